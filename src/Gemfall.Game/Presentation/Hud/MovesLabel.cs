using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Presentation.Hud;

/// <summary>The caption over the limit counter: what runs out in this level, moves or time.</summary>
public sealed class MovesLabel : Behaviour
{
    /// <summary>The caption of a moves level and of a timed level.</summary>
    public string[] captions = ["MOVES", "TIME"];

    private Label? _label;

    protected override void Awake() => _label = node.GetComponent<Label>();

    // A level can change while the screen stays up (the map shows it again for the next), so every frame.
    protected override void Update()
    {
        if (_label is not null && LevelManager.THIS is { } board)
        {
            _label.text = captions[board.limitType == LIMIT.TIME ? 1 : 0];
        }
    }
}
