using System.Collections;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;

namespace Gemfall.Game.Board;

public partial class LevelManager
{
    private RoutineHandle? _timeTick;

    /// <summary>Pre-level boosters chosen on the start menu, placed when the board has been filled.</summary>
    public int BoostColorfullBomb;

    public int BoostPackage;

    public int BoostStriped;

    /// <summary>Bonus stripes a timed level gets at its end, whatever time is left.</summary>
    public const int TimeLevelBonusItems = 8;

    /// <summary>Starts the countdown of a timed level, ending any countdown still running from an earlier level.</summary>
    public void StartTimeTick()
    {
        StopCoroutine(_timeTick);
        _timeTick = StartCoroutine(TimeTick());
    }

    /// <summary>Whether the countdown of a timed level is running.</summary>
    public bool IsTimeTickRunning => _timeTick is { IsRunning: true };

    /// <summary>
    /// The countdown of a timed level: one second off the limit per second of play, then the win and fail test
    /// when nothing is falling. It stands still in every other status (and so while paused) and ends on the map.
    /// </summary>
    public IEnumerator TimeTick()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (gameStatus == GameState.Map)
            {
                yield break;
            }

            if (gameStatus == GameState.Playing && limitType == LIMIT.TIME)
            {
                Limit -= 1;
                if (IsAllItemsFallDown())
                {
                    CheckWinLose();
                }
            }
        }
    }

    /// <summary>Whether the level's goal is still open: pieces left to collect or bring down, or blocks left.</summary>
    public bool IsGoalOpen() => target switch
    {
        Target.COLLECT or Target.INGREDIENT => ingrCountTarget[0] > 0 || ingrCountTarget[1] > 0,
        Target.BLOCKS => targetBlocks > 0,
        _ => false,
    };

    /// <summary>
    /// The win and fail test. With moves or time left, a collect, ingredient or block level whose goal is met
    /// and whose score has reached the first star goes to the bonus phase; a score level plays on. With the limit
    /// used up the level is won if its goal is met with the first star, else the continue offer opens. Outside
    /// play it does nothing.
    /// </summary>
    public void CheckWinLose()
    {
        // Only a level in play can end: the cascades and flights of the bonus phase end in this test too.
        if (gameStatus != GameState.Playing)
        {
            return;
        }

        if (Limit > 0)
        {
            if (target != Target.SCORE && !IsGoalOpen() && ScoreKeeper.Score >= star1)
            {
                gameStatus = GameState.PreWinAnimations;
            }

            return;
        }

        Limit = 0;
        gameStatus = IsGoalOpen() || ScoreKeeper.Score < star1 ? GameState.PreFailed : GameState.PreWinAnimations;
    }

    /// <summary>
    /// The end-of-level bonus: the moves left (or eight items in a timed level) turn into striped items, every
    /// special on the board goes off in turn, and once the board rests the result is stored and the level is won.
    /// </summary>
    public IEnumerator PreWinAnimationsCor()
    {
        HandOver?.GiveBackLife();

        HandOver?.OpenMenu("CompleteLabel");
        yield return Wait.Seconds(1f);

        int count = limitType == LIMIT.MOVES ? Limit : TimeLevelBonusItems;
        // Each pick changes half a second after the last, while what the earlier ones set off clears the board: a
        // pick gone meanwhile and back as a new item (a board that reuses items) is not the item picked.
        // On the board's kept lists, lent to one run of this routine at a time as the set below is.
        List<Item> picked = GetRandomItems(count, _preWinPicked ?? new List<Item>());
        List<ItemRef> picks = _preWinPicks ?? new List<ItemRef>();
        _preWinPicked = null;
        _preWinPicks = null;
        picks.Clear();
        for (int i = 0; i < picked.Count; i++)
        {
            picks.Add(picked[i].Ref);
        }

        picked.Clear();
        _preWinPicked = picked;
        for (int p = 0; p < picks.Count; p++)
        {
            ItemRef pick = picks[p];
            if (limitType == LIMIT.MOVES)
            {
                Limit -= 1;
            }

            ItemsTypes stripe = GameRandom.Current.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
            if (pick.Item.life == pick.Life)
            {
                pick.Item.nextType = stripe;
                pick.Item.ChangeType();
            }

            yield return Wait.Seconds(0.5f);
        }

        picks.Clear();
        _preWinPicks = picks;
        yield return Wait.Seconds(0.3f);

        // An item that would not go off (one not yet started) is passed over, so the loop always ends. The set is
        // the board's, lent to one run of this routine at a time.
        HashSet<ItemRef> tried = _preWinTried ?? new HashSet<ItemRef>();
        _preWinTried = null;
        tried.Clear();
        while (gameStatus != GameState.Win)
        {
            Item? special = NextSpecialToFire(tried);
            if (special is null)
            {
                break;
            }

            special.DestroyItem(false, "", false);
            dragBlocked = true;
            yield return Wait.Seconds(0.1f);
            RunCoroutine(FallingDown());
            yield return Wait.Seconds(1f);
            while (dragBlocked)
            {
                yield return Wait.FixedStep;
            }
        }

        tried.Clear();
        _preWinTried = tried;
        yield return Wait.Seconds(1f);
        while (dragBlocked || GetMatches(FindSeparating.NONE, 3).Count > 0)
        {
            if (!dragBlocked)
            {
                // Lines left standing with no cascade to clear them would hold the win back for ever.
                dragBlocked = true;
                RunCoroutine(FallingDown());
            }

            yield return Wait.Seconds(0.2f);
        }

        HandOver?.CloseMenu("CompleteLabel");
        BoardSounds.Play(CompleteSounds[0]);
        HandOver?.OpenMenu("PreCompleteBanner");
        yield return Wait.Seconds(3f);
        HandOver?.CloseMenu("PreCompleteBanner");

        if (HandOver is { gameType: GameType.OFFLINE } handOver)
        {
            string starsKey = StarsKey(handOver);
            if (PlayerPrefs.GetInt(starsKey) < stars)
            {
                PlayerPrefs.SetInt(starsKey, stars);
            }
        }

        string scoreKey = ScoreKey();
        if (ScoreKeeper.Score > PlayerPrefs.GetInt(scoreKey))
        {
            PlayerPrefs.SetInt(scoreKey, ScoreKeeper.Score);
        }

        PlayerPrefs.Save();
        gameStatus = GameState.Win;
    }

    // The stored keys of this level's stars and best score, made once for the level (ahead, as it starts) rather than
    // at its win; made again for another level, or for the stars' key of another hand-over.
    private int _scoreKeyLevel;
    private string? _scoreKey;
    private int _starsKeyLevel;
    private IBoardHandOver? _starsKeyOf;
    private string? _starsKey;

    /// <summary>The stored best score's key of the level on the board.</summary>
    private string ScoreKey()
    {
        if (_scoreKey is null || _scoreKeyLevel != currentLevel)
        {
            _scoreKeyLevel = currentLevel;
            _scoreKey = "Score" + currentLevel.ToString(CultureInfo.InvariantCulture);
        }

        return _scoreKey;
    }

    private string StarsKey(IBoardHandOver handOver)
    {
        if (_starsKey is null || _starsKeyLevel != currentLevel || !ReferenceEquals(_starsKeyOf, handOver))
        {
            (_starsKeyLevel, _starsKeyOf) = (currentLevel, handOver);
            _starsKey = handOver.GetLevelKey(currentLevel);
        }

        return _starsKey;
    }

    /// <summary>Makes the keys the win stores under for the level on the board, and the next level's name the win screen looks up.</summary>
    private void MakeWinKeys()
    {
        _ = ScoreKey();
        _ = LevelName(currentLevel + 1);
        if (HandOver is { gameType: GameType.OFFLINE } handOver)
        {
            _ = StarsKey(handOver);
        }
    }

    // Lives of items, not items: a special tried and gone may come back as a new special on a board that reuses items.
    private HashSet<ItemRef>? _preWinTried;

    private List<Item>? _preWinPicked;
    private List<ItemRef>? _preWinPicks;

    /// <summary>
    /// The cascade's runner and lists and the end-of-level bonus's, made before play with room for a board of
    /// <paramref name="cells"/>, so the first cascade of a shown level (perhaps the bonus's) makes none of them.
    /// </summary>
    internal void MakePlayAhead(int cells)
    {
        Cascade.MakeAhead(cells);
        combineManager.MakeAhead(cells, CascadeRunner.LinesMadeAhead, CascadeRunner.LinesMadeAhead);
        newCombines.EnsureCapacity(cells);
        _regenLine.EnsureCapacity(cells);
        // Made on first use, which is the bonus's first pick (an item of a pick is hashed and compared by it).
        _ = EqualityComparer<Item>.Default;
        _preWinTried ??= new HashSet<ItemRef>(cells);
        _preWinPicked ??= new List<Item>(cells);
        _preWinPicks ??= new List<ItemRef>(cells);
    }

    // The first special on the board, row by row from the top and left to right (as GetAllExtaItems lists them),
    // that is not on its way out and has not been tried yet; it is counted as tried.
    private Item? NextSpecialToFire(HashSet<ItemRef> tried)
    {
        for (int row = 0; row < maxRows; row++)
        {
            for (int col = 0; col < maxCols; col++)
            {
                if (GetSquare(col, row)?.item is { } item && item.currentType != ItemsTypes.NONE && !item.destroying && tried.Add(item.Ref))
                {
                    return item;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The continue offer was bought: more moves (or seconds in a timed level) and play goes on.
    /// </summary>
    public void ContinueFailedLevel()
    {
        Limit += limitType == LIMIT.MOVES ? ExtraFailedMoves : ExtraFailedSecs;
        gameStatus = GameState.Playing;
    }

    /// <summary>The continue offer ran out or was declined: it closes, and with the limit still used up the level is lost.</summary>
    public void EndContinueOffer()
    {
        HandOver?.CloseMenu(MenuNames.PreFailed);
        if (Limit <= 0)
        {
            gameStatus = GameState.GameOver;
        }
    }

    /// <summary>
    /// Places the pre-level boosters still pending on random plain items (packages, then colour bombs, then
    /// stripes), spending one of each kind used. Pending counts are cleared, so later refills place nothing.
    /// </summary>
    public void SetPreBoosts()
    {
        PlacePreBoost(ref BoostPackage, BoostType.Packages, static _ => ItemsTypes.PACKAGE);
        PlacePreBoost(ref BoostColorfullBomb, BoostType.Colorful_bomb, static _ => ItemsTypes.BOMB);
        PlacePreBoost(ref BoostStriped, BoostType.Stripes, static random =>
            random.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED);
    }

    private void PlacePreBoost(ref int pending, BoostType type, Func<GameRandom, ItemsTypes> kind)
    {
        if (pending < 1)
        {
            return;
        }

        HandOver?.SpendBoost(type);
        foreach (Item item in GetRandomItems(pending))
        {
            item.nextType = kind(GameRandom.Current);
            item.ChangeType();
            item.boost = true;
        }

        pending = 0;
    }
}
