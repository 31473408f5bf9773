using System.Diagnostics.CodeAnalysis;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    /// <summary>Moves an extra-moves booster adds in a move level.</summary>
    public const int BoostExtraMoves = 5;

    /// <summary>Seconds an extra-moves or extra-time booster adds in a timed level.</summary>
    public const int BoostExtraSeconds = 30;

    /// <summary>The armed in-game booster, or none.</summary>
    public BoostIcon? activatedBoost;

    private BoostIcon? _emptyBoostIcon;

    /// <summary>
    /// The in-game booster bar. Element 0 (extra moves) shows in move levels only and element 1 (extra time) in
    /// the other levels; the rest always.
    /// </summary>
    public BoostIcon?[] InGameBoosts = [];

    /// <summary>The stand-in icon of type <see cref="BoostType.None"/> that <see cref="ActivatedBoost"/> gives while nothing is armed.</summary>
    public BoostIcon emptyBoostIcon
    {
        get
        {
            if (_emptyBoostIcon is null || _emptyBoostIcon.IsDestroyed)
            {
                // Never shown: it only answers "which booster is armed" with "none".
                var n = new Node(world, "EmptyBoostIcon", node);
                n.SetActive(false);
                _emptyBoostIcon = n.AddComponent<BoostIcon>();
                _emptyBoostIcon.placeholder = true;
            }

            return _emptyBoostIcon;
        }
    }

    /// <summary>
    /// The armed booster; the empty icon while none is. Arming locks the rest of the bar, and extra moves or extra
    /// time add to the limit and are spent at once. Setting none (null or the empty icon) while in play spends the
    /// armed booster: that is how a booster is used up. Outside play it disarms for free.
    /// </summary>
    [AllowNull]
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost is { IsDestroyed: false } armed ? armed : emptyBoostIcon;
        set
        {
            BoostIcon? next = value is null || value.placeholder || value.type == BoostType.None ? null : value;
            if (next is null && activatedBoost is { } armed && gameStatus == GameState.Playing)
            {
                HandOver?.SpendBoost(armed.type);
            }

            activatedBoost = next;
            if (next is null)
            {
                return;
            }

            LockBoosts();
            if (next.type is BoostType.ExtraMoves or BoostType.ExtraTime)
            {
                // The amount follows the level's limit, whichever of the two was tapped.
                Limit += limitType == LIMIT.MOVES ? BoostExtraMoves : BoostExtraSeconds;
                ActivatedBoost = null;
            }
        }
    }

    /// <summary>Locks every icon of the bar but the armed one.</summary>
    public void LockBoosts()
    {
        foreach (BoostIcon? icon in InGameBoosts)
        {
            if (icon is { IsDestroyed: false } && !ReferenceEquals(icon, activatedBoost))
            {
                icon.LockBoost();
            }
        }
    }

    // A new level starts with the whole bar usable and the extra-moves or extra-time icon that fits its limit.
    private void PrepareBoostBar()
    {
        bool moves = limitType == LIMIT.MOVES;
        for (int i = 0; i < InGameBoosts.Length; i++)
        {
            if (InGameBoosts[i] is not { IsDestroyed: false } icon)
            {
                continue;
            }

            icon.UnLockBoost();
            if (i == 0)
            {
                icon.node.SetActive(moves);
            }
            else if (i == 1)
            {
                icon.node.SetActive(!moves);
            }
        }
    }
}
