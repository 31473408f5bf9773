using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The game's side of the tournament client: which kind of level is being played, the best score of the match,
/// starting a match's level and handing its score back, and what follows a login. One per run, reached through
/// <see cref="m_Instance"/>.
/// </summary>
public sealed class KolvaneHelper : SingletonBehaviour<KolvaneHelper>, ILandingOptionsListener, IJoinGameCallback
{
    [ThreadStatic] private static bool s_shouldOpenKolvane;

    static KolvaneHelper() => World.Reset += static () => s_shouldOpenKolvane = false;

    /// <summary>The glue of this world, or none before one has woken.</summary>
    public static KolvaneHelper? m_Instance => Instance;

    /// <summary>Set by the start screen's tournament button: every start of the game scene opens the client.</summary>
    public static bool m_ShoudlOpenKolvane
    {
        get => s_shouldOpenKolvane;
        set => s_shouldOpenKolvane = value;
    }

    /// <summary>Kind of the level being played; <see cref="GameType.OFFLINE"/> outside tournament play.</summary>
    public GameType gameType = GameType.OFFLINE;

    /// <summary>Best score since the last <see cref="StartGame"/>.</summary>
    public int bestScore;

    /// <summary>True after a tournament match ended; false after a practice match or when a replay starts.</summary>
    public bool m_WasPlayingTournament;

    public GameType GameType
    {
        get => gameType;
        set => gameType = value;
    }

    public int BestScore
    {
        get => bestScore;
        set => bestScore = value;
    }

    /// <summary>Whether the client's overlay is shown; the level map reads it.</summary>
    public static bool isUIEnabled => KolvaneUI.Instance?.isUIenabled ?? false;

    /// <summary>Raised with the score and its meta-data each time a score is handed to the client.</summary>
    public event Action<int, string, GameType>? ScoreSaving;

    protected override bool LivesForTheRun => true;

    public void ShowKolvane() => Kolvane.Instance?.ShowKolvane(this, this);

    public void ShowLandingScreen() => Kolvane.Instance?.ShowLandingScreen(this, this);

    public void OnPlayGameClicked() { }

    public void OnUserLoggedIn(string userId)
    {
        Kolvane.Instance?.ShowTournamentLobby(this, this);
        OnUserRegistered(userId);
    }

    public void OnUserRegistered(string userId)
    {
        var push = world.Services.Push;
        if (!push.HasPrompted)
        {
            push.PromptForPermission(granted => Log.Info("Notification permission " + (granted ? "granted" : "not granted")));
        }
        push.SetExternalUserId(userId);
        KolvaneNativeWrapper.RegisterUserWithUserId(userId, Kolvane.Instance?.GameUID ?? "", world.Services.Device.productName);
    }

    public void PurchaseTokens(int numberOfTokens) => Log.Info("Did purchase tokens");

    /// <summary>
    /// Starts the level of a joined match: remembers the kind of match, stores the level under "OpenLevel", has the
    /// board load it and opens the booster offer. Meta-data without a whole-number "level" starts nothing. A "seed"
    /// in the meta-data seeds the board's first fill and refills, so every entrant of a run gets the same board.
    /// </summary>
    public void StartGame(GameType type, IReadOnlyDictionary<string, string?>? metaData)
    {
        gameType = type;
        bestScore = 0;
        if (metaData is null || !metaData.TryGetValue("level", out string? text)
            || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            Log.Warning("The match named no level to play; nothing was started.");
            return;
        }

        PlayerPrefs.SetInt("OpenLevel", level);
        PlayerPrefs.Save();
        if (LevelManager.THIS is { } board)
        {
            board.boardSeed = SeedOf(metaData);
            board.MenuPlayEvent();
            board.LoadLevel();
        }

        Menus.Open("MenuOfferBooster");
        Menus.Find("MenuFailed")?.SetActive(false);
        Menus.Find("MenuComplete")?.SetActive(false);
    }

    /// <summary>The match's board seed, or none when the reply carries no whole number under "seed".</summary>
    public static int? SeedOf(IReadOnlyDictionary<string, string?>? metaData)
    {
        if (metaData is null || !metaData.TryGetValue("seed", out string? text)
            || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long seed))
        {
            return null;
        }
        // The server's seeds fit an int; a longer one is folded so that all its bits still count.
        return seed is >= int.MinValue and <= int.MaxValue ? (int)seed : (int)(seed ^ (seed >> 32));
    }

    /// <summary>Hands a finished match's score to the tournament client, which sends it with the match token.</summary>
    public void SaveUserScore(int withScore, string metaData)
    {
        ScoreSaving?.Invoke(withScore, metaData, gameType);
        if (Kolvane.Instance is not { } client)
        {
            Log.Warning("Error saving user score: no tournament client is running.");
            return;
        }

        client.SaveScore(withScore, metaData, gameType,
            () => Log.Info("User score saved"),
            error => Log.Info("Error saving user score"));
    }
}
