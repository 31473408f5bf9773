using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

/// <summary>
/// One tappable booster: on the level's start menu (the boosters placed when the board is filled) or in the bar
/// under the board (the ones used during play). It shows the owned count, a "+" when none is owned (a tap then
/// opens the booster shop), a check mark once a start-menu booster is chosen, and a lock while another booster of
/// the bar is armed. Its visual parts are found by name under it: "Indicator" (holding "Image/Count",
/// "Image/Check" and "Plus") and "Lock".
/// </summary>
public sealed class BoostIcon : Behaviour
{
    /// <summary>Name of the lock overlay.</summary>
    public const string LockPath = "Lock";

    /// <summary>The group of the count, the check mark and the shop badge.</summary>
    public const string IndicatorPath = "Indicator";

    public const string CountPath = "Indicator/Image/Count";

    public const string CheckPath = "Indicator/Image/Check";

    public const string PlusPath = "Indicator/Plus";

    /// <summary>Shows the owned count; <see cref="BoostCount"/> reads it back.</summary>
    public Label? boostCount;

    /// <summary>Which booster the icon stands for.</summary>
    public BoostType type = BoostType.None;

    /// <summary>A start-menu booster is chosen for the coming level.</summary>
    public bool check;

    /// <summary>The board's stand-in for "nothing armed": it never shows and never refreshes.</summary>
    internal bool placeholder;

    private static LevelManager? Board => LevelManager.THIS;

    // What Update last wrote into the count label, and the count it stood for.
    private string? _shownText;
    private int _shownCount;

    protected override void OnEnable()
    {
        if (placeholder || Board is not { } board)
        {
            return;
        }

        // A choice left over from a start menu that was closed without playing does not show on the map.
        if (board.gameStatus == GameState.Map)
        {
            Show(CheckPath, false);
        }

        if (!board.enableInApps)
        {
            node.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (placeholder || boostCount is null)
        {
            return;
        }

        // Formatted only when the count moves: a count past the runtime's few cached numbers would be a new
        // string every frame.
        int owned = (BoardHandOver.Current?.BoostCount(type) ?? 0);
        if (owned != _shownCount || !ReferenceEquals(boostCount.text, _shownText))
        {
            _shownText = owned.ToString(CultureInfo.InvariantCulture);
            _shownCount = owned;
            boostCount.text = _shownText;
        }

        if (!check)
        {
            ShowPlus(BoostCount() < 1);
        }
    }

    /// <summary>
    /// The tap: disarms the armed icon for free; otherwise, unless locked or chosen and only on the map or in
    /// play, opens the shop when none is owned, arms an in-game booster (not while the board is busy) or chooses a
    /// start-menu booster for the coming level.
    /// </summary>
    public void ActivateBoost()
    {
        LevelManager? board = Board;
        if (board is not null && ReferenceEquals(board.activatedBoost, this))
        {
            UnCheckBoost();
            return;
        }

        if (IsLocked() || check || placeholder)
        {
            return;
        }

        if (board is null || board.gameStatus is not (GameState.Map or GameState.Playing))
        {
            return;
        }

        if (BoostCount() < 1)
        {
            OpenBoostShop(type);
            return;
        }

        switch (type)
        {
            case BoostType.Colorful_bomb:
                board.BoostColorfullBomb = 1;
                Check();
                break;
            case BoostType.Packages:
                board.BoostPackage = 5;
                Check();
                break;
            case BoostType.Stripes:
                board.BoostStriped = 5;
                Check();
                break;
            default:
                if (!board.dragBlocked)
                {
                    board.ActivatedBoost = this;
                }

                break;
        }
    }

    /// <summary>Disarms this booster without spending it.</summary>
    public void UnCheckBoost()
    {
        if (Board is { } board && ReferenceEquals(board.activatedBoost, this))
        {
            board.activatedBoost = null;
        }
    }

    /// <summary>The start menu opens: nothing chosen, the count shown, and no booster pending on the board.</summary>
    public void InitBoost()
    {
        Show(CheckPath, false);
        Show(CountPath, true);
        check = false;
        if (Board is { } board)
        {
            board.BoostColorfullBomb = 0;
            board.BoostPackage = 0;
            board.BoostStriped = 0;
        }
    }

    /// <summary>Marks a start-menu booster as chosen: the check mark replaces the count.</summary>
    public void Check()
    {
        check = true;
        Show(CheckPath, true);
        Show(CountPath, false);
        ShowPlus(false);
    }

    /// <summary>Another booster is armed: the lock covers this icon and its badge goes.</summary>
    public void LockBoost()
    {
        Show(LockPath, true);
        Show(IndicatorPath, false);
    }

    /// <summary>The icon can be used again.</summary>
    public void UnLockBoost()
    {
        Show(LockPath, false);
        Show(IndicatorPath, true);
    }

    public bool IsLocked() => node.Find(LockPath) is { activeSelf: true };

    /// <summary>The count the icon shows; the stored count while it has no label (or its text is not a number).</summary>
    public int BoostCount() =>
        boostCount is not null && int.TryParse(boostCount.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown)
            ? shown
            : (BoardHandOver.Current?.BoostCount(type) ?? 0);

    /// <summary>Opens the booster shop on <paramref name="boostType"/>.</summary>
    public void OpenBoostShop(BoostType boostType)
    {
        BoardSounds.Play(BoardSounds.Click);
        BoardHandOver.Current?.OpenBoostShop(boostType);
    }

    /// <summary>Shows or hides the "+" badge that says a tap opens the shop.</summary>
    public void ShowPlus(bool show) => Show(PlusPath, show);

    private void Show(string path, bool show)
    {
        if (node.Find(path) is { } part && part.activeSelf != show)
        {
            part.SetActive(show);
        }
    }
}
