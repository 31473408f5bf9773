using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Meta;

/// <summary>
/// What the level's goal asked for when play began (items to collect, blocks to clear), so the continue offer
/// can tell a near miss from a level that was far from done.
/// </summary>
public sealed class GoalAtStart : Behaviour
{
    /// <summary>Items of the two goal slots at the start (collected colours or ingredients).</summary>
    public int[] items = new int[2];

    /// <summary>Blocks to clear at the start.</summary>
    public int blocks;

    protected override void Awake() => LevelManager.OnEnterGame += Remember;

    protected override void OnDestroy() => LevelManager.OnEnterGame -= Remember;

    private void Remember()
    {
        if (LevelManager.THIS is { } board)
        {
            Remember(board);
        }
    }

    public void Remember(LevelManager board)
    {
        ArgumentNullException.ThrowIfNull(board);
        items[0] = Math.Max(0, board.ingrCountTarget[0]);
        items[1] = Math.Max(0, board.ingrCountTarget[1]);
        blocks = Math.Max(0, board.targetBlocks);
    }
}
