using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Board;

/// <summary>
/// The effect of a bomb or colour booster tapped onto a cell. Its clip ("boost", in game time) shows the booster
/// coming down onto the cell, raises <see cref="ShowEffect"/> for the burst and, at its end,
/// <see cref="OnFinished"/>, which does the booster's work on the board and removes the effect. The clip runs
/// with or without pictures, so a board with no screen (the simulator, the tests) gets the same result in the
/// same game time.
/// </summary>
public sealed class BoostAnimation : Behaviour
{
    /// <summary>The effect's clip.</summary>
    public const string ClipName = "boost";

    /// <summary>When the burst shows.</summary>
    public const float ShowEffectAt = 0.3f;

    /// <summary>Length of the clip: the booster's work is done at its end.</summary>
    public const float Seconds = 0.45f;

    /// <summary>Name of the effect's node on the board.</summary>
    public const string NodeName = "BoostAnimation";

    /// <summary>The cell that was tapped.</summary>
    public Square? square;

    /// <summary>Which booster this is the effect of.</summary>
    public BoostType kind = BoostType.None;

    private LevelManager? _board;

    /// <summary>Starts the effect of <paramref name="kind"/> at <paramref name="item"/>, in its cell <paramref name="square"/>.</summary>
    public static BoostAnimation Create(LevelManager board, Item item, Square square, BoostType kind)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(square);
        Node parent = board.GameField is { IsDestroyed: false } field ? field : board.node;
        var n = new Node(board.world, NodeName, parent);
        Vector3 at = item.node.position;
        n.position = new Vector3(at.X, at.Y, at.Z - 0.8f);
        BoostAnimation effect = n.AddComponent<BoostAnimation>();
        effect.square = square;
        effect.kind = kind;
        effect._board = board;

        var clip = new AnimationClip(ClipName);
        BoardEvents.RaiseBoostStarted(board, effect, clip);
        clip.Event(ShowEffectAt, nameof(ShowEffect), effect.ShowEffect);
        clip.length = Seconds;
        var animation = n.AddComponent<Animation>();
        animation.AddClip(clip);
        animation.Play(ClipName, () => effect.OnFinished(kind));
        return effect;
    }

    /// <summary>The burst: a firework in the item's colour for the bomb, white with a ring for the colours.</summary>
    public void ShowEffect()
    {
        LevelManager? board = _board ?? LevelManager.THIS;
        if (board is null || node.IsDestroyed)
        {
            return;
        }

        int colour = kind == BoostType.Bomb && square?.item is { } item ? item.COLOR : -1;
        BoardEvents.RaiseBoostBurst(board, this, colour);
    }

    /// <summary>
    /// The booster's work: the bomb destroys the item now in the cell (which fires it if it is special); the
    /// colours give the plain items of the 3×3 block new colours. Then the board resolves, and the effect goes.
    /// </summary>
    public void OnFinished(BoostType boostType)
    {
        LevelManager? board = _board ?? LevelManager.THIS;
        if (board is { IsDestroyed: false } && square is { IsDestroyed: false } cell)
        {
            if (boostType == BoostType.Bomb)
            {
                cell.item?.DestroyItem(false, "", false);
            }
            else if (boostType == BoostType.Random_color)
            {
                // Cells at the edge are counted twice by the block; each item changes once.
                foreach (Item item in board.GetItemsAround(cell).Distinct())
                {
                    if (item.currentType == ItemsTypes.NONE && !item.destroying)
                    {
                        item.GenColor(-1, true);
                    }
                }
            }

            board.FindMatchDelay();
        }

        BoardSounds.Play(BoardSounds.Explosion);
        Node.Destroy(node);
    }
}
