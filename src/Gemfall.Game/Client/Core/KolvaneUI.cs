using System.Globalization;
using Gemfall.Game.Board.HandOver;
using Gemfall.Engine;
using Gemfall.Game.Ads;

namespace Gemfall.Game.Client.Core;

/// <summary>
/// The tournament client's window manager and the one way into its windows, for the facade, the web service,
/// the purchase flow, the ad glue and the windows themselves.
/// <para>
/// Shape of the client window kit (Client/Ui): <c>KolvaneWindows</c> is the overlay, a canvas of its own that lives
/// for the run, built once by the app with <c>KolvaneWindows.Build(world, art)</c>; it hooks itself in here with
/// <see cref="AttachWindows"/> and implements <see cref="IKolvaneWindows"/>, the drawing half of each operation
/// below. It holds the three screens — <c>OnboardingTutorialScreenUI</c>, <c>LandingScreenUI</c>,
/// <c>TournamentLobbyScreenUI</c>, each a <c>KolvaneScreenUI</c> with one <c>Node</c> field per window, its
/// <c>background</c> and its <c>windows</c> list from <c>FillWindows</c> — and the common dialogs
/// (<c>AlertDialogHandler</c>, <c>PopupHandler</c>, <c>LoadingBar</c> on the engine's spinner,
/// <c>BuyCoinsSuccessScreen</c>), which sit beside the screens so a popup shows with the overlay closed.
/// A window is a node named after its class carrying a <c>KolvaneWindowUI</c>: <c>Awake</c> on creation,
/// <c>OnShown</c> each showing, <c>Back</c> for the back key (the topmost window takes it), the root's shared
/// <c>MatchAssistant</c> and <c>Web</c>; a window that shows the balance implements <c>ICreditUI</c>, the store
/// <c>IStoreWindow</c>, the terms window <c>ITermsWindow</c>; the landing windows hear their mode from
/// <c>LandingScreenUI.WindowModeSet</c>. Each window has a static <c>Build(look, parent)</c> laid out with
/// <c>ClientLook</c> (the sky, the menus' panels, teal/orange/blue pills, fields, lists, texts placed from the top
/// left in 720 × 1280 units), and <c>KolvaneWindowsLayout</c> puts it into its screen's field; a field without its
/// window yet holds a labelled <c>PlaceholderWindowUI</c>. Reusable parts: <c>CustomButton</c>, <c>CustomInput</c>,
/// <c>GroupToggleUI</c>, <c>ListBox</c>, <c>CountdownTimer</c>, <c>LeaderboardItem</c>. Windows never show each
/// other across screens: they call the operations below.
/// </para>
/// Without the overlay (headless tests, tools) every operation still keeps its record: the overlay flag, the
/// loading bar flag, the last popup, the landing window, the last window asked for and the last leaderboard opened
/// with a score, so tests read what a player would have been shown.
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
    public const string RegisterNowWindow = "RegisterNowKolvaneTutorialWindow";
    public const string MyAccountWindow = "MyAccountWindow";
    public const string EditProfileWindow = "EditProfileWindow";
    public const string UpdatePasswordWindow = "UpdatePasswordWindow";
    public const string RankingAndHistoryWindow = "TournamentRankingAndHistoryWindow";
    public const string RulesWindow = "TermsOfUseAndRulesWindow";
    public const string LoginWindow = "LoginWindow";
    public const string RegistrationWindow = "RegistrationWindow";
    public const string RegistrationSuccessWindow = "RegistrationSuccessWindow";
    public const string VerifyPhoneWindow = "VerifyPhoneWindow";
    public const string HowWindow = "HowKolvaneTutorialWindow";
    public const string PrizesWindow = "PrizesKolvaneTutorialWindow";
    public const string DetailsWindow = "DetailsKolvaneTutorialWindow";
    public const string BoosterWindow = "BoosterKolvaneTutorialWindow";
    public const string LeaderboardTutorialWindow = "LeaderboardKolvaneTutorialWindow";
    public const string FreeTokensTutorialWindow = "FreeTokensKolvaneTutorialWindow";
    public const string SingleTournamentLobbyWindow = "SingleTournamentLobbyWindow";
    public const string SinglePracticeLobbyWindow = "SinglePracticeLobbyWindow";
    public const string LevelSelectionWindow = "LevelSelectionWindowUI";
    public const string ViewProfileWindow = "ViewProfileWindow";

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

    /// <summary>The overlay this manager drives, or none (headless).</summary>
    public IKolvaneWindows? windows { get; private set; }

    /// <summary>Raised for each popup shown, with its title and text.</summary>
    public event Action<string, string>? PopupShown;

    /// <summary>Raised when the landing window is asked for, with IsLogin and IsLinking.</summary>
    public event Action<bool, bool>? LandingWindowShown;

    /// <summary>Raised with the window's name each time one is asked for.</summary>
    public event Action<string>? WindowShown;

    /// <summary>Raised when a score could not be submitted; the windows offer Retry when it can be sent again.</summary>
    public event Action<UnsavedScore>? ScoreNotSaved;

    /// <summary>Raised with the pack's tokens when the purchase-success screen is asked for.</summary>
    public event Action<int>? BuyCoinsSuccessShown;

    /// <summary>The tokens of the last purchase-success screen asked for, or null.</summary>
    public int? LastBuyCoinsSuccess { get; private set; }

    protected override bool LivesForTheRun => true;

    /// <summary>
    /// Builds the overlay when it is first needed, if it was not built yet: making its windows takes a moment the
    /// start screen's first frame should not wait for.
    /// </summary>
    public Action? windowsFactory;

    /// <summary>The overlay, built now if it has not been.</summary>
    public IKolvaneWindows? EnsureWindows()
    {
        if (windows is null && windowsFactory is { } build)
        {
            windowsFactory = null;
            build();
        }
        return windows;
    }

    private IKolvaneWindows? W => EnsureWindows();

    /// <summary>Hooks the overlay in; it is closed to begin with.</summary>
    public void AttachWindows(IKolvaneWindows overlay)
    {
        windows = overlay;
        overlay.SetOverlayShown(UIenabled);
    }

    private static AdsManager? Ads => Kolvane.Instance?.m_AdsManager ?? AdsManager.instance;

    /// <summary>Shows the free-tokens panel; false when this build has none. Set by the overlay.</summary>
    public Func<bool>? showFreeTokensPanel;

    private AdsManager? _connectedAds;

    protected override void Start() => ConnectAds();

    /// <summary>The ad manager asks the client whether it is open, opens its free-tokens panel and refreshes its balances.</summary>
    private void ConnectAds()
    {
        _connectedAds = Ads;
        if (_connectedAds is not { } ads) return;
        ads.isUIenabled = () => UIenabled;
        ads.openFreeTokensPanel = ShowFreeTokensPanel;
        ads.updateAllTokenTexts = UpdateAllTokenTexts;
    }

    /// <summary>The free-tokens panel (a video and the offer wall); without one, the offer wall itself.</summary>
    public void ShowFreeTokensPanel()
    {
        Log.Info("Client window: FreeTokensUI");
        if (showFreeTokensPanel?.Invoke() == true) return;
        Ads?.OpenMediationOfferWall();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(_connectedAds, Ads)) ConnectAds();
        // A house banner under the open overlay must not take a tap meant for a window.
        if (UIenabled && Ads?.redirectionButtonBanner is { } b && b.interactable) b.interactable = false;
    }

    // ---- The overlay

    public void EnableUI(bool enable)
    {
        UIenabled = enable;
        W?.SetOverlayShown(enable);
        if (enable)
        {
            Ads?.DisplayBanner(false);
            return;
        }
        LastWindow = null;
        W?.HideAllOnboardingWindows();
        W?.HideAllLandingWindows();
        W?.HideAllLobbyWindows();
        if (IsLoadingBarShown) HideLoadingBar();
        BannerHandBack();
    }

    public void BackToGame() => EnableUI(false);

    private void BannerHandBack()
    {
        if (Ads is not { } ads) return;
        ads.ApiCall_Banner(showMediation =>
        {
            if (!showMediation || UIenabled) return;
            ads.adImage?.node.SetActive(false);
            ads.adImage1?.node.SetActive(false);
            ads.DisplayBanner(true);
        });
    }

    // ---- Screens

    public void ShowOnboardingStartWindow()
    {
        W?.HideAllLobbyWindows();
        Show(OnboardingStartWindow);
        W?.ShowOnboardingWindow(OnboardingStartWindow);
    }

    public void ShowOnboardingHowWindow() => ShowOnboardingPage(HowWindow);
    public void ShowOnboardingPrizesWindow() => ShowOnboardingPage(PrizesWindow);
    public void ShowOnboardingDetailsWindow() => ShowOnboardingPage(DetailsWindow);
    public void ShowOnboardingBoosterWindow() => ShowOnboardingPage(BoosterWindow);
    public void ShowOnboardingLeaderboardWindow() => ShowOnboardingPage(LeaderboardTutorialWindow);
    public void ShowOnboardingFreeTokensWindow() => ShowOnboardingPage(FreeTokensTutorialWindow);

    private void ShowOnboardingPage(string window)
    {
        Show(window);
        W?.ShowOnboardingWindow(window);
    }

    public void ShowTournamentLobby()
    {
        W?.HideAllOnboardingWindows();
        W?.HideAllLandingWindows();
        Show(TournamentLobbyWindow);
        W?.ShowTournamentLobby();
    }

    public void ShowLandingWindow(bool IsLogin, bool IsLinking)
    {
        Log.Info($"Landing window (login {IsLogin}, linking {IsLinking})");
        LandingWindowShown?.Invoke(IsLogin, IsLinking);
        W?.ShowLandingWindow(IsLogin, IsLinking);
    }

    /// <summary>
    /// Hides the landing windows. Opened over the lobby (or the results), the client stays open on it; opened from
    /// anywhere else the overlay closes and the banner is handed back.
    /// </summary>
    public void HideLandingWindow()
    {
        W?.HideAllLandingWindows();
        bool keepOpen = W is { } w && (w.IsLeaderboardWindowActive || w.IsAnyLobbyWindowActive);
        UIenabled = keepOpen;
        W?.SetOverlayShown(keepOpen);
        if (!keepOpen)
        {
            LastWindow = null;
            BannerHandBack();
        }
    }

    public void ShowLoginWindow(bool isEmail)
    {
        W?.HideAllOnboardingWindows();
        W?.HideAllLobbyWindows();
        W?.HideAllLandingWindows();
        Show(LoginWindow);
        W?.ShowLoginWindow(isEmail);
    }

    public void ShowRegistrationWindow(bool isEmail, bool IsLinking)
    {
        Show(RegistrationWindow);
        W?.ShowRegistrationWindow(isEmail, IsLinking);
    }

    public void ShowRegistrationSuccessWindow(bool isEmail)
    {
        W?.HideAllLobbyWindows();
        Show(RegistrationSuccessWindow);
        W?.ShowRegistrationSuccessWindow(isEmail);
    }

    public void ShowVerifyPhoneWindow(string phoneNumberToVerify, bool isRegistering, Action? backBtnAction)
    {
        Show(VerifyPhoneWindow);
        W?.ShowVerifyPhoneWindow(phoneNumberToVerify, isRegistering, backBtnAction);
    }

    public void ShowVerifyPhoneWindowFromEdit(string phoneNumberToVerify, Action? backBtnAction)
    {
        Show(VerifyPhoneWindow);
        W?.ShowVerifyPhoneWindowFromEdit(phoneNumberToVerify, backBtnAction);
    }

    public void BackFromVerifyOTP() => W?.BackFromVerifyOTP();

    public void ShowMyAccountWindow()
    {
        W?.HideAllLandingWindows();
        Show(MyAccountWindow);
        W?.ShowMyAccountWindow();
    }

    public void ShowEditProfileWindow()
    {
        W?.HideAllLandingWindows();
        Show(EditProfileWindow);
        W?.ShowEditProfileWindow();
    }

    /// <summary>Registered players only: a guest gets the register-now window instead.</summary>
    public void ShowUpdateProfileWindow()
    {
        if (!Registered()) return;
        W?.HideAllLandingWindows();
        Show(UpdatePasswordWindow);
        W?.ShowUpdatePasswordWindow();
    }

    /// <summary>Registered players only: a guest gets the register-now window instead.</summary>
    public void ShowStoreWindow()
    {
        if (!Registered()) return;
        InAppPurchaser.Instance?.GetProducts();
        Show(StoreWindow);
        W?.ShowStoreWindow(KolvanePrefs.CurrentTokenBalance, false);
    }

    public void BackFromStoreWindow() => W?.HideStoreWindow();

    /// <summary>One tournament's own window: its fee, play, leaderboard, scores and rules.</summary>
    public void ShowSingleTournamentLobbyWindow(LevelsResponseData? levelInfo)
    {
        windows?.HideAllLandingWindows();
        Show(SingleTournamentLobbyWindow);
        windows?.ShowSingleTournamentLobbyWindow(levelInfo);
    }

    public void ShowSinglePracticeLobbyWindow()
    {
        windows?.HideAllLandingWindows();
        Show(SinglePracticeLobbyWindow);
        windows?.ShowSinglePracticeLobbyWindow();
    }

    /// <summary>The list of every running tournament with its fee.</summary>
    public void ShowLevelSelectionWindow()
    {
        windows?.HideAllLandingWindows();
        Show(LevelSelectionWindow);
        windows?.ShowLevelSelectionWindow();
    }

    /// <summary>Registered players only: a guest gets the register-now window instead.</summary>
    public void ShowLeaderboard(GameType gameType, RankingType rankingType)
    {
        if (!Registered()) return;
        W?.HideAllLandingWindows();
        backToLeaderboardGameType = gameType;
        backToLeaderboardRankingType = rankingType;
        Show(LeaderboardWindow);
        W?.ShowLeaderboardWindow(gameType, rankingType, 0, null, null);
    }

    /// <summary>After a saved score: no registration check, a guest sees the result too.</summary>
    public void ShowLeaderboardWithScore(GameType gameType, RankingType rankingType, int score, string level, string matchId)
    {
        W?.HideAllLandingWindows();
        backToLeaderboardGameType = gameType;
        backToLeaderboardRankingType = rankingType;
        LastLeaderboardWithScore = (gameType, rankingType, score, level, matchId);
        Show(LeaderboardWindow);
        W?.ShowLeaderboardWindow(gameType, rankingType, score, level, matchId);
    }

    /// <summary>Another player's profile; its back button returns to the leaderboard last opened.</summary>
    public void ShowViewProfileWindow(string userCode)
    {
        W?.HideAllLandingWindows();
        Show(ViewProfileWindow);
        W?.ShowViewProfileWindow(userCode);
    }

    public void BackFromUserProfile()
    {
        W?.HideAllLandingWindows();
        Show(LeaderboardWindow);
        W?.ShowLeaderboardWindow(backToLeaderboardGameType, backToLeaderboardRankingType, 0, null, null);
    }

    public void ShowSingleTournamentRankingAndHistoryWindow(GameType gameType, RankingType rankingType, LevelsResponseData? tournament)
    {
        Show(RankingAndHistoryWindow);
        W?.ShowSingleTournamentRankingAndHistoryWindow(gameType, rankingType, tournament);
    }

    public void ShowRulesWindow(LevelsResponseData? levelInfo)
    {
        Show(RulesWindow);
        W?.ShowRulesWindow(levelInfo);
    }

    public void ShowTermsOfUseOrPrivacyWindow(string informationType, bool isSignup)
    {
        Show(RulesWindow);
        W?.ShowTermsOfUseOrPrivacyWindow(informationType, isSignup);
    }

    public void BackFromTermsOfUseOrRulesWindow() => W?.HideTermsOfUseOrRulesWindows();

    public void ShowCreditsWarning()
    {
        Show(CreditsWarning);
        W?.ShowCreditsWarning();
    }

    public void ShowUnregisteredUserWarning()
    {
        Show(UnregisteredUserWarning);
        W?.ShowUnregisteredUserWarning();
    }

    public void UpdateAllTokenTexts() => W?.UpdateTokenUI();

    /// <summary>Free tokens: the free-tokens panel when a rewarded video is ready, else the offer wall.</summary>
    public void ShowOfferwall() => Ads?.ShowOfferwall();

    public void OpenIntercom() => KolvaneNativeWrapper.ShowIntercom();

    public void ShowHelp() { }

    public void HideHelp() { }

    /// <summary>False, with the register-now window shown over the current one, for a player who is not registered.</summary>
    private bool Registered()
    {
        if (KolvanePrefs.IsRegisteredKolvaneUser) return true;
        Show(RegisterNowWindow);
        W?.ShowRegisterNowKolvaneWindow();
        return false;
    }

    // ---- Common dialogs

    public void ShowAlertDialog(Texture? icon, string heading, string message, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction) =>
        ShowAlertDialog(icon, heading, message, positiveBtnTxt, negativeBtnTxt, positiveBtnAction, negativeBtnAction, null);

    public void ShowAlertDialog(Texture? icon, string heading, string message, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction, Action? closeBtnAction)
    {
        LastAlert = (heading, message, positiveBtnTxt, negativeBtnTxt);
        Log.Info("Alert: " + heading);
        W?.ShowAlertDialog(icon, heading, message, positiveBtnTxt, negativeBtnTxt, positiveBtnAction, negativeBtnAction, closeBtnAction);
    }

    /// <summary>The texts of the last alert dialog asked for, or null.</summary>
    public (string Heading, string Message, string Positive, string Negative)? LastAlert { get; private set; }

    public void HideAlertDialog() => W?.HideAlertDialog();

    /// <summary>
    /// Tells the player a score did not get through and lands on the lobby, so no empty overlay is left over the
    /// map; Retry (<see cref="Kolvane.RetrySaveScore"/>) is offered when the score can be sent again.
    /// </summary>
    public void ShowScoreNotSaved(UnsavedScore unsaved)
    {
        LastUnsavedScore = unsaved;
        string score = unsaved.Score.ToString(CultureInfo.InvariantCulture);
        string text = string.Format(CultureInfo.InvariantCulture, unsaved.CanRetry ? ScoreNotSavedText : ScoreLostText, score);
        LastPopup = (ScoreNotSavedTitle, text);
        Log.Info($"Popup: {ScoreNotSavedTitle}");
        PopupShown?.Invoke(ScoreNotSavedTitle, text);
        if (!UIenabled) EnableUI(true);
        ShowTournamentLobby();
        W?.ShowScoreNotSaved(unsaved, ScoreNotSavedTitle, text);
        ScoreNotSaved?.Invoke(unsaved);
    }

    public void ShowLoadingBar()
    {
        IsLoadingBarShown = true;
        W?.SetLoadingBarShown(true);
    }

    public void HideLoadingBar()
    {
        IsLoadingBarShown = false;
        W?.SetLoadingBarShown(false);
    }

    public void ShowPopup(string title, string message)
    {
        LastPopup = (title, message);
        // The text may be the server's message, which is its reply text: the log gets the title only.
        Log.Info($"Popup: {title}");
        PopupShown?.Invoke(title, message);
        W?.ShowPopup(title, message);
    }

    public void ShowBuyCoinsSuccessScreen(int quantity)
    {
        LastBuyCoinsSuccess = quantity;
        Log.Info($"Purchase success screen: {quantity} tokens");
        BuyCoinsSuccessShown?.Invoke(quantity);
        W?.ShowBuyCoinsSuccessScreen(quantity);
    }

    public void HideBuyCoinsSuccessScreen() => W?.HideBuyCoinsSuccessScreen();

    private void Show(string window)
    {
        LastWindow = window;
        Log.Info("Client window: " + window);
        WindowShown?.Invoke(window);
    }
}
