using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>The header of a collapsible help section.</summary>
public sealed class ExpandableHeaderItem : Behaviour
{
    public Label? textLabel;
    public Toggle? toggleAccordianBtn;

    public void SetValues(string text)
    {
        if (textLabel != null) textLabel.text = text;
    }
}
