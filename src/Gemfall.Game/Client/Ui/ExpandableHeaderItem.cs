using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>The header of a collapsible help block: its toggle opens and closes the block's sections.</summary>
public sealed class ExpandableHeaderItem : Behaviour
{
    public const string OpenMark = "−", ClosedMark = "+";

    public Label? textLabel;
    public Toggle? toggleAccordianBtn;

    /// <summary>What the header opens and closes, and the mark that says which it is.</summary>
    public Node? section;
    public Label? markLabel;

    public void SetValues(string text)
    {
        if (textLabel != null) textLabel.text = text;
    }

    public void OnToggle(bool isOn)
    {
        section?.SetActive(isOn);
        if (markLabel != null) markLabel.text = isOn ? OpenMark : ClosedMark;
    }

    /// <summary>A header row of the given width over <paramref name="section"/>, open.</summary>
    public static ExpandableHeaderItem Build(Node parent, string name, float width, Node section, string text)
    {
        var row = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, width, 64));
        var bg = row.AddComponent<Image>();
        bg.color = ClientLook.Accent.WithAlpha(0.22f);
        bg.raycastTarget = true;
        var item = row.AddComponent<ExpandableHeaderItem>();
        item.textLabel = ClientLook.Text(row, "TextLabel", "", 16, 0, width - 80, 64, 32, ClientLook.Ink, TextAnchor.MiddleLeft, bold: true);
        item.markLabel = ClientLook.Text(row, "Mark", OpenMark, width - 60, 0, 48, 64, 40, ClientLook.Accent, bold: true);
        item.section = section;
        var toggle = row.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(true);
        toggle.onValueChanged.AddListener(item.OnToggle);
        item.toggleAccordianBtn = toggle;
        item.SetValues(text);
        return item;
    }
}
