using Gemfall.Game.Board.HandOver;
using Gemfall.Engine;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The client's window manager, as far as the core needs it: whether the overlay is shown, which window was asked
/// for last, the loading bar, the message popup, the landing window and a score that did not reach the server.
/// Until the windows exist it writes what it would show to the log and keeps it for whoever asks.
/// </summary>
public sealed class KolvaneUI : SingletonBehaviour<KolvaneUI>
{
    /// <summary>Names of the windows <see cref="LastWindow"/> reports.</summary>
    public const string OnboardingStartWindow = "OnboardingTutorialStartWindow";
    public const string TournamentLobbyWindow = "TournamentLobby";
    public const string LeaderboardWindow = "LeaderboardWindow";
    public const string StoreWindow = "StoreWindow";
    public const string CreditsWarning = "CreditsWarning";
    public const string UnregisteredUserWarning = "UnregisteredUserWarning";

    /// <summary>Said when a finished match's score could not be submitted.</summary>
    public const string ScoreNotSavedTitle = "Score not submitted";
    public const string ScoreNotSavedText = "Your score of {0} could not be sent to the tournament. It is kept: press Retry to send it again.";
    public const string ScoreLostText = "Your score of {0} could not be sent: this match has no entry on the server.";

    public bool UIenabled { get; private set; }

    public bool isUIenabled => UIenabled;

    public bool IsLoadingBarShown { get; private set; }

    public (string Title, string Message)? LastPopup { get; private set; }

    /// <summary>The window the client was last asked to show (one of the names above), or null.</summary>
    public string? LastWindow { get; private set; }

    /// <summary>The arguments of the last leaderboard opened with a score.</summary>
    public (GameType GameType, RankingType RankingType, int Score, string Level, string MatchId)? LastLeaderboardWithScore { get; private set; }

    /// <summary>The score that was last reported as not submitted, with whether a Retry is offered.</summary>
    public UnsavedScore? LastUnsavedScore { get; private set; }

    public GameType backToLeaderboardGameType;
    public RankingType backToLeaderboardRankingType;

    /// <summary>Raised for each popup shown, with its title and text.</summary>
    public event Action<string, string>? PopupShown;

    /// <summary>Raised when the landing window is asked for, with IsLogin and IsLinking.</summary>
    public event Action<bool, bool>? LandingWindowShown;

    /// <summary>Raised with the window's name each time one is asked for.</summary>
    public event Action<string>? WindowShown;

    /// <summary>Raised when a score could not be submitted; the windows offer Retry when it can be sent again.</summary>
    public event Action<UnsavedScore>? ScoreNotSaved;

    public void EnableUI(bool enable)
    {
        UIenabled = enable;
        if (!enable) LastWindow = null;
    }

    public void BackToGame() => EnableUI(false);

    public void ShowOnboardingStartWindow() => Show(OnboardingStartWindow);

    public void ShowTournamentLobby() => Show(TournamentLobbyWindow);

    public void ShowLeaderboardWithScore(GameType gameType, RankingType rankingType, int score, string level, string matchId)
    {
        backToLeaderboardGameType = gameType;
        backToLeaderboardRankingType = rankingType;
        LastLeaderboardWithScore = (gameType, rankingType, score, level, matchId);
        Show(LeaderboardWindow);
    }

    public void ShowStoreWindow() => Show(StoreWindow);

    public void ShowCreditsWarning() => Show(CreditsWarning);

    public void ShowUnregisteredUserWarning() => Show(UnregisteredUserWarning);

    public void OpenIntercom() => KolvaneNativeWrapper.ShowIntercom();

    /// <summary>
    /// Tells the player a score did not get through and lands on the lobby, so no empty overlay is left over the
    /// map; Retry (<see cref="Kolvane.RetrySaveScore"/>) is offered when the score can be sent again.
    /// </summary>
    public void ShowScoreNotSaved(UnsavedScore unsaved)
    {
        LastUnsavedScore = unsaved;
        string score = unsaved.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowPopup(ScoreNotSavedTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture,
            unsaved.CanRetry ? ScoreNotSavedText : ScoreLostText, score));
        ShowTournamentLobby();
        ScoreNotSaved?.Invoke(unsaved);
    }

    public void ShowLoadingBar() => IsLoadingBarShown = true;

    public void HideLoadingBar() => IsLoadingBarShown = false;

    public void ShowPopup(string title, string message)
    {
        LastPopup = (title, message);
        // The text may be the server's message, which is its reply text: the log gets the title only.
        Log.Info($"Popup: {title}");
        PopupShown?.Invoke(title, message);
    }

    public void ShowLandingWindow(bool IsLogin, bool IsLinking)
    {
        Log.Info($"Landing window (login {IsLogin}, linking {IsLinking})");
        LandingWindowShown?.Invoke(IsLogin, IsLinking);
    }

    /// <summary>Raised with the pack's tokens when the purchase-success screen is asked for.</summary>
    public event Action<int>? BuyCoinsSuccessShown;

    /// <summary>The tokens of the last purchase-success screen asked for, or null.</summary>
    public int? LastBuyCoinsSuccess { get; private set; }

    public void ShowBuyCoinsSuccessScreen(int quantity)
    {
        LastBuyCoinsSuccess = quantity;
        Log.Info($"Purchase success screen: {quantity} tokens");
        BuyCoinsSuccessShown?.Invoke(quantity);
    }

    private void Show(string window)
    {
        LastWindow = window;
        Log.Info("Client window: " + window);
        WindowShown?.Invoke(window);
    }
}
