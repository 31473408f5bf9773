using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A collapsible help section: a title, its text, and an arrow showing whether it is open.</summary>
public sealed class ExpandableTextItem : Behaviour
{
    public Label? headerLabel, textLabel, openOrClosedToggleLabel;
    public string openArrow = "▸", closeArrow = "▾";

    /// <summary>The section's accordion toggle: its title row.</summary>
    public Toggle? accordionToggle;

    public void SetValues(string title, string text)
    {
        if (headerLabel != null) headerLabel.text = title;
        if (textLabel != null) textLabel.text = text;
    }

    /// <summary>Called by the section's toggle with its new state each time it opens or closes.</summary>
    public void toggleOnButton(bool isOn)
    {
        if (openOrClosedToggleLabel != null) openOrClosedToggleLabel.text = isOn ? closeArrow : openArrow;
        textLabel?.node.SetActive(isOn);
    }

    /// <summary>A closed section of the given width: the title row, then the text, which grows to fit.</summary>
    public static ExpandableTextItem Build(Node parent, string name, float width, string title, string text)
    {
        var n = ClientLook.Centred(ClientLook.Box(parent, name, 0, 0, width, 60));
        var layout = n.AddComponent<VerticalLayout>();
        layout.fitSize = true;
        layout.spacing = 2;
        var item = n.AddComponent<ExpandableTextItem>();

        var header = ClientLook.Centred(ClientLook.Box(n, "Header", 0, 0, width, 60));
        var bg = header.AddComponent<Image>();
        bg.color = ClientLook.RowTint;
        bg.raycastTarget = true;
        item.openOrClosedToggleLabel = ClientLook.Text(header, "Arrow", item.openArrow, 8, 0, 40, 60, 30, ClientLook.Accent, bold: true);
        item.headerLabel = ClientLook.Text(header, "HeaderLabel", "", 52, 0, width - 64, 60, 30, ClientLook.Ink, TextAnchor.MiddleLeft, bold: true);
        var toggle = header.AddComponent<Toggle>();
        toggle.onValueChanged.AddListener(item.toggleOnButton);
        item.accordionToggle = toggle;

        var body = ClientLook.Centred(ClientLook.Box(n, "TextLabel", 0, 0, width - 32, 40));
        item.textLabel = ClientLook.TextOn(body, "", 28, ClientLook.SoftInk, TextAnchor.UpperLeft, fit: false);
        item.textLabel.wrap = true;
        var fit = body.AddComponent<FitHeightToText>();
        fit.paddingTop = 6;
        fit.paddingBottom = 10;
        item.SetValues(title, text);
        item.toggleOnButton(false);
        return item;
    }
}
