using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>A collapsible help section: a title, its text, and an arrow showing whether it is open.</summary>
public sealed class ExpandableTextItem : Behaviour
{
    public Label? headerLabel, textLabel, openOrClosedToggleLabel;
    public string openArrow = "▸", closeArrow = "▾";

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
}
