using Gemfall.Game.Board.HandOver;
using System.Net;
using Gemfall.Engine;
using Gemfall.Game.Ads;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The tournament client's facade: the game's platform settings, the way into the client's windows, the current
/// tournament and match token, and score and token submission. It sits on the client's root node with
/// <see cref="KolvaneWebService"/>, <see cref="KolvaneUI"/>, <see cref="JoinMatchAssistant"/> and the ad manager.
/// </summary>
public sealed class Kolvane : SingletonBehaviour<Kolvane>
{
    // Settings, given with the object.
    public string withdrawURL = "https://gemfall.example/withdraw";
    public string gameUID = "gemfall";
    public Texture? gameIcon;
    public Texture? gameTexture;
    public string AndroidIntercomAppId = "";
    public string AndroidIntercomAppKey = "";
    public string IOSIntercomAppId = "";
    public string IOSIntercomAppKey = "";
    public string tokenPurchase200ProductID = "gemfall.tokens.200";
    public string tokenPurchase1000ProductID = "gemfall.tokens.1000";
    public string tokenPurchase3000ProductID = "gemfall.tokens.3000";
    public string tokenPurchase10000ProductID = "gemfall.tokens.10000";
    public Deployment deployment = Deployment.Development;
    public string customDeployment = "";
    public string AdvertisingID = "";

    /// <summary>Base URLs of the three hosted servers; development is the local server on this machine.</summary>
    public string developmentBaseUrl = "http://127.0.0.1:5080";
    public string stagingBaseUrl = "https://staging-api.kolvane.example";
    public string productionBaseUrl = "https://api.kolvane.example";

    // State.
    public string currentTournamentToken = "";
    public ILandingOptionsListener? landingOptionsListener;
    public IJoinGameCallback? joinGameCallback;
    public AdsManager? m_AdsManager;
    public List<LevelsResponseData>? m_AllTournaments;
    public int CurrentTournamentId;
    public int CurrentTounamentFreeEntries;
    public bool CurrentUsingFreeEntry;

    /// <summary>The last score that did not reach the server, kept until a retry succeeds or another is saved.</summary>
    public UnsavedScore? UnsavedScore { get; private set; }

    /// <summary>False while the server this run starts itself is not answering yet; requests wait for it.</summary>
    public bool IsServerReady { get; private set; } = true;

    /// <summary>Why the run's own server could not be started, or null.</summary>
    public string? ServerProblem { get; private set; }

    /// <summary>Raised once the run's own server answers (at once for a server given from outside).</summary>
    public event Action? ServerReady;

    public string GameUID => gameUID;
    public Texture? GameIcon => gameIcon;
    public Texture? GameTexture => gameTexture;
    public string ProductID200Tokens => tokenPurchase200ProductID;
    public string ProductID1000Tokens => tokenPurchase1000ProductID;
    public string ProductID3000Tokens => tokenPurchase3000ProductID;
    public string ProductID10000Tokens => tokenPurchase10000ProductID;
    public string WithdrawURL => withdrawURL;

    public static bool IsUserLoggedIn => !string.IsNullOrEmpty(KolvanePrefs.AccessToken);

    private KolvaneWebService? Web => node.GetComponent<KolvaneWebService>();

    private static KolvaneUI? UI => KolvaneUI.Instance;

    protected override bool LivesForTheRun => true;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance) return;
        m_AdsManager = node.GetComponent<AdsManager>() ?? AdsManager.instance;
        KolvaneNativeWrapper.InitIntercom(AndroidIntercomAppId, AndroidIntercomAppKey);
    }

    /// <summary>
    /// Marks the server as still starting: the base URL is not known yet. <see cref="SetServerReady"/> or
    /// <see cref="SetServerFailed"/> ends the wait.
    /// </summary>
    public void SetServerStarting()
    {
        IsServerReady = false;
        ServerProblem = null;
    }

    /// <summary>The run's own server answers at <paramref name="baseUrl"/>: it becomes the custom deployment.</summary>
    public void SetServerReady(string baseUrl)
    {
        deployment = Deployment.Custom;
        customDeployment = baseUrl;
        IsServerReady = true;
        ServerProblem = null;
        ServerReady?.Invoke();
    }

    public void SetServerFailed(string reason)
    {
        ServerProblem = reason;
        Log.Error("The tournament server could not be started: " + reason);
    }

    /// <summary>
    /// The base URL of the chosen server. Throws <see cref="ArgumentOutOfRangeException"/> for an unknown
    /// deployment, and <see cref="InvalidOperationException"/> for an address that is not HTTPS: tokens and
    /// passwords travel in headers, so plain HTTP is allowed only to this machine.
    /// </summary>
    public string ServerBaseUrl()
    {
        var url = deployment switch
        {
            Deployment.Development => developmentBaseUrl,
            Deployment.Staging => stagingBaseUrl,
            Deployment.Production => productionBaseUrl,
            Deployment.Custom => customDeployment,
            _ => throw new ArgumentOutOfRangeException(nameof(deployment), deployment, "Unknown deployment."),
        };
        if (!IsAllowedBaseUrl(url))
            throw new InvalidOperationException("The server address must be an HTTPS address (plain HTTP only to this machine).");
        return url;
    }

    /// <summary>An absolute HTTPS URL, or HTTP to a loopback address.</summary>
    public static bool IsAllowedBaseUrl(string? url)
    {
        // Every request asks about the same address: the last answer is kept with it.
        var last = _lastChecked;
        if (last != null && ReferenceEquals(last.Url, url)) return last.Allowed;
        bool allowed = CheckBaseUrl(url);
        if (url != null) _lastChecked = new CheckedUrl(url, allowed);
        return allowed;
    }

    private sealed record CheckedUrl(string Url, bool Allowed);

    private static volatile CheckedUrl? _lastChecked;

    private static bool CheckBaseUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (!string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        if (u.Scheme == Uri.UriSchemeHttps) return true;
        if (u.Scheme != Uri.UriSchemeHttp) return false;
        if (string.Equals(u.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    // ---- Into the client's windows

    /// <summary>The landing windows when no login is stored, else the lobby.</summary>
    public void ShowKolvane(IJoinGameCallback joinGameCallback, ILandingOptionsListener landingOptionsListener)
    {
        if (IsUserLoggedIn) ShowTournamentLobby(joinGameCallback, landingOptionsListener);
        else ShowLandingScreen(joinGameCallback, landingOptionsListener);
    }

    public void ShowLandingScreen(IJoinGameCallback joinGameCallback, ILandingOptionsListener landingOptionsListener)
    {
        this.joinGameCallback = joinGameCallback;
        this.landingOptionsListener = landingOptionsListener;
        UI?.EnableUI(true);
        UI?.ShowOnboardingStartWindow();
    }

    public void ShowTournamentLobby(IJoinGameCallback joinGameCallback, ILandingOptionsListener landingOptionsListener)
    {
        this.joinGameCallback = joinGameCallback;
        this.landingOptionsListener = landingOptionsListener;
        UI?.EnableUI(true);
        UI?.ShowTournamentLobby();
    }

    // ---- Reports from the windows to the game

    public void ReportUserLoggedIn(string userId) => landingOptionsListener?.OnUserLoggedIn(userId);

    public void ReportUserRegistered(string userId) => landingOptionsListener?.OnUserRegistered(userId);

    public void ReportPlayGameClicked() => landingOptionsListener?.OnPlayGameClicked();

    public void ReportPurchaseTokens(int numberOfTokens) => joinGameCallback?.PurchaseTokens(numberOfTokens);

    /// <summary>Keeps the match token and has the game start the match's level; nothing without a stored callback.</summary>
    public void ReportStartGame(string tournamentToken, int tournamentID, GameType gameType, IReadOnlyDictionary<string, string?>? metaData)
    {
        if (joinGameCallback is null) return;
        currentTournamentToken = tournamentToken;
        joinGameCallback.StartGame(gameType, metaData);
    }

    // ---- The ad manager, as the client's windows reach it

    /// <summary>The free-tokens offer: the panel when a rewarded video is ready, else the offer wall.</summary>
    public void ShowOfferwall() => m_AdsManager?.ShowOfferwall();

    /// <summary>A mediation interstitial, when the house-ad server says mediation ads are to be shown.</summary>
    public void ShowInterstitialIfAsked()
    {
        if (m_AdsManager is not { } ads) return;
        ads.ApiCall_FullScreen(showMediation =>
        {
            if (showMediation) ads.ShowInterstitial();
        });
    }

    /// <summary>The score multiplier for a video back at its minimum.</summary>
    public void ResetRewardMultiplier()
    {
        if (m_AdsManager is { } ads) ads.m_VideRewardMultiplier = ads.m_MinMultiplier;
    }

    // ---- The current tournament

    /// <summary>The record of <see cref="CurrentTournamentId"/> in the last list, or none (no list, or not in it).</summary>
    public LevelsResponseData? GetCurrentTournamentData()
    {
        if (m_AllTournaments is null) return null;
        foreach (var t in m_AllTournaments)
            if (t != null && t.id == CurrentTournamentId) return t;
        return null;
    }

    /// <summary>Position of the current tournament in the last list, or -1.</summary>
    public int GetCurrentTournamentIndex()
    {
        if (m_AllTournaments is null) return -1;
        for (int i = 0; i < m_AllTournaments.Count; i++)
            if (m_AllTournaments[i] is { } t && t.id == CurrentTournamentId) return i;
        return -1;
    }

    // ---- Scores and tokens

    /// <summary>
    /// Shows the client again and sends a finished match's score with its match token; on success the leaderboard
    /// opens with it. A score that does not get through is kept with its token (<see cref="UnsavedScore"/>) and
    /// the window manager is told, so the player can send it again instead of losing it.
    /// </summary>
    public void SaveScore(int score, string metaString, GameType gameType, Action? onScoreSaved, Action<string>? onFailed)
    {
        UI?.EnableUI(true);
        if (string.IsNullOrEmpty(currentTournamentToken))
        {
            Log.Info("No Tournament token found");
            KeepUnsaved(new UnsavedScore(score, metaString, gameType, "", "No match to submit this score to."));
            return;
        }
        Submit(new UnsavedScore(score, metaString, gameType, currentTournamentToken, ""), onScoreSaved, onFailed);
    }

    /// <summary>Sends the kept score again with its own match token. False when there is nothing to retry.</summary>
    public bool RetrySaveScore(Action? onScoreSaved = null, Action<string>? onFailed = null)
    {
        if (UnsavedScore is not { CanRetry: true } kept) return false;
        UI?.EnableUI(true);
        Submit(kept, onScoreSaved, onFailed);
        return true;
    }

    private void Submit(UnsavedScore attempt, Action? onScoreSaved, Action<string>? onFailed)
    {
        var web = Web;
        if (web is null)
        {
            KeepUnsaved(attempt with { Reason = "The tournament client is not running." });
            onFailed?.Invoke("The tournament client is not running.");
            return;
        }
        web.SaveScore(attempt.TournamentToken, attempt.Score,
            reply =>
            {
                if (reply.IsSuccess)
                {
                    if (ReferenceEquals(UnsavedScore, attempt) || UnsavedScore?.TournamentToken == attempt.TournamentToken) UnsavedScore = null;
                    onScoreSaved?.Invoke();
                    UI?.ShowLeaderboardWithScore(attempt.GameType, RankingType.LEADERBOARD, attempt.Score, attempt.MetaString, attempt.TournamentToken);
                }
                else
                {
                    string message = reply.message ?? "";
                    KeepUnsaved(attempt with { Reason = message });
                    onFailed?.Invoke(message);
                }
            },
            error =>
            {
                // A 401 with a login stored is refreshed and sent again by the service: keep the score meanwhile,
                // but let the resend's outcome speak to the player.
                bool resending = KolvaneWebService.StatusOf(error) == 401
                    && !string.IsNullOrEmpty(KolvanePrefs.AccessToken) && !string.IsNullOrEmpty(KolvanePrefs.RefreshToken);
                if (resending) UnsavedScore = attempt with { Reason = error };
                else KeepUnsaved(attempt with { Reason = error });
                onFailed?.Invoke(error);
            });
    }

    private void KeepUnsaved(UnsavedScore unsaved)
    {
        UnsavedScore = unsaved;
        Log.Warning($"A score of {unsaved.Score} was not submitted: {unsaved.Reason}");
        UI?.ShowScoreNotSaved(unsaved);
    }

    /// <summary>
    /// Has the server credit a store purchase. Accepted: the balance becomes the one the server answers (a purchase
    /// it had credited before adds nothing twice), the store window opens, then <paramref name="onSuccess"/>.
    /// Refused: <paramref name="onFailure"/> with the server's message. When the request did not get through (no
    /// connection, a 5xx, 401, 408 or 429) the failure goes to <paramref name="onNotReached"/> when one is given,
    /// so a purchaser can keep the purchase for a resend instead of taking it as refused.
    /// </summary>
    public void SaveTokens(string transactionNumber, string receipt, string productId, int numberOfTokens, Action? onSuccess, Action<string>? onFailure, Action<string>? onNotReached = null)
    {
        var web = Web;
        if (web is null)
        {
            (onNotReached ?? onFailure)?.Invoke("The tournament client is not running.");
            return;
        }
        web.BuyTokens(GameUID, numberOfTokens, transactionNumber, productId, receipt,
            reply =>
            {
                if (reply.IsSuccess)
                {
                    KolvanePrefs.CurrentTokenBalance = float.TryParse(reply.data, System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out float balance) && float.IsFinite(balance)
                        ? balance
                        : KolvanePrefs.CurrentTokenBalance + numberOfTokens;
                    UI?.ShowStoreWindow();
                    onSuccess?.Invoke();
                }
                else
                {
                    onFailure?.Invoke(reply.message ?? "");
                }
            },
            error => (onNotReached is not null && !ReachedServer(error) ? onNotReached : onFailure)?.Invoke(error));
    }

    /// <summary>False for a failure that says nothing about the request itself: it may be sent again as it is.</summary>
    public static bool ReachedServer(string error)
    {
        int status = KolvaneWebService.StatusOf(error ?? "");
        return status is not (0 or 401 or 408 or 429) && status < 500;
    }
}
