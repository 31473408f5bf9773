using System.Globalization;
using Gemfall.Engine;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>
/// The stored best score of the level under "OpenLevel", written into its child "Slot"'s "Score" label while it
/// is shown; hidden, the label is emptied, so the next level never shows the last one's score.
/// </summary>
public sealed class Offlineleadboard : Behaviour
{
    protected override void OnEnable()
    {
        int level = PlayerPrefs.GetInt("OpenLevel");
        int best = PlayerPrefs.GetInt("Score" + level.ToString(CultureInfo.InvariantCulture));
        SetText(best.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDisable() => SetText("");

    private void SetText(string text)
    {
        if (node.Find("Slot/Score")?.GetComponent<Label>() is { } label)
        {
            label.text = text;
        }
    }
}
