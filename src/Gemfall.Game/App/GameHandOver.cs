/*
 * Answers the board's requests by passing them on to the menus, the economy, the ad manager and
 * the tournament glue. The board reaches the single instance through BoardHandOver.Current, which
 * BoardWiring sets, while StartMatchLevel is handed over separately as a static delegate. Those
 * objects are looked up at call time and not cached here, so one created later is picked up by the
 * next call.
 */
using Gemfall.Game.Ads;
using Gemfall.Game.Board;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Meta;

namespace Gemfall.Game.App;

/// <summary>
/// The board's hand-over as the game answers it: menus by name, the economy of <see cref="InitScript"/>, the
/// <see cref="AdsManager"/> and the tournament glue <see cref="KolvaneHelper"/>, each of this world and each
/// optional (a world without one simply does without).
/// </summary>
internal sealed class GameHandOver : IBoardHandOver
{
    public static readonly GameHandOver Instance = new();

    /// <summary>Every fifth tournament game ends with a full-screen ad.</summary>
    private const int TournamentGamesPerAd = 5;

    private GameHandOver()
    {
    }

    public void OpenMenu(string name) => Menus.Open(name);

    public void CloseMenu(string name) => Menus.Close(name);

    public bool BackKeyTaken => AnimationManager.BackKeyTakenThisFrame || AnimationManager.BackKeyMenus.Any(Menus.IsOpen);

    public void OpenBoostShop(BoostType type)
    {
        // The shop is opened before it is told the boost; when no such menu is found, the type is
        // silently dropped.
        Menus.Open(BoostShop.MenuName);
        Menus.Find(BoostShop.MenuName)?.GetComponent<BoostShop>()?.SetBoost(type);
    }

    public int BoostCount(BoostType type) => InitScript.BoostCount(type);

    public void SpendBoost(BoostType type) => InitScript.Instance?.SpendBoost(type);

    public void CheckAdsEvents(GameState state) => InitScript.Instance?.CheckAdsEvents(state);

    public void LeavingMap()
    {
        if (InitScript.Instance is { } economy)
        {
            economy.DateOfExit = InitScript.NowText();
        }
    }

    public void GiveBackLife()
    {
        // With losingLifeEveryGame set, or without an economy, no life is added.
        if (InitScript.Instance is { losingLifeEveryGame: false } economy)
        {
            economy.AddLife(1);
        }
    }

    public string GetLevelKey(int level) => InitScript.GetLevelKey(level);

    public bool BannersInUse => AdsManager.instance is { bannersInUse: true };

    public void RequestFullScreen() => AdsManager.instance?.RequestFullScreen();

    public GameType gameType
    {
        // Without the glue a read gives OFFLINE and a write is dropped, so a value set then does
        // not read back.
        get => KolvaneHelper.m_Instance?.gameType ?? GameType.OFFLINE;
        set
        {
            if (KolvaneHelper.m_Instance is { } glue)
            {
                glue.gameType = value;
            }
        }
    }

    public int bestScore
    {
        get => KolvaneHelper.m_Instance?.bestScore ?? 0;
        set
        {
            if (KolvaneHelper.m_Instance is { } glue)
            {
                glue.bestScore = value;
            }
        }
    }

    /// <summary>
    /// Practice asks for an ad after each match, a tournament only on a full count: 4 becomes 5, 5
    /// % 5 is 0, so the ad is requested and the count restarts at 0. The count lives on the ad
    /// manager and stands still without one. Other kinds change nothing, so m_WasPlayingTournament
    /// keeps its last value.
    /// </summary>
    public void MatchEnded(GameType kind)
    {
        AdsManager? ads = AdsManager.instance;
        KolvaneHelper? glue = KolvaneHelper.m_Instance;
        if (kind == GameType.TOURNAMENT)
        {
            if (ads is not null)
            {
                ads.m_TournamentPlayCount += 1;
                if (ads.m_TournamentPlayCount % TournamentGamesPerAd == 0)
                {
                    ads.RequestFullScreen();
                    ads.m_TournamentPlayCount = 0;
                }
            }

            glue?.m_WasPlayingTournament = true;
        }
        else if (kind == GameType.PRACTICE)
        {
            ads?.RequestFullScreen();
            glue?.m_WasPlayingTournament = false;
        }
    }

    public void SaveUserScore(int withScore, string metaData) => KolvaneHelper.m_Instance?.SaveUserScore(withScore, metaData);

    /// <summary>A joined match's level: the board loads it from the match's seed, then the booster offer opens.</summary>
    public static void StartMatchLevel(int? boardSeed)
    {
        if (LevelManager.THIS is { } board)
        {
            // Set before LoadLevel, which needs it; a null is stored too, so an earlier match's
            // seed does not linger.
            board.boardSeed = boardSeed;
            board.MenuPlayEvent();
            board.LoadLevel();
        }

        // Runs even without a board. The result menus are hidden through their nodes, not through
        // Menus.Close.
        Menus.Open(MenuNames.MenuOfferBooster);
        Menus.Find(MenuNames.MenuFailed)?.SetActive(false);
        Menus.Find(MenuNames.MenuComplete)?.SetActive(false);
    }
}
