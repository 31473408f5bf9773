using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>The marker's number label: its text is the number in the marker's name ("Level12" → "12").</summary>
public sealed class MapLevelNumber : Behaviour
{
    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        // The label sits on the marker's number holder, so the marker is its grandparent.
        if (MapTargetIcon.TryNumber(node.parent?.parent?.name, out int number))
            label.text = number.ToString(CultureInfo.InvariantCulture);
    }
}
