using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The tournament client's overlay: a canvas of its own over the game scene, for the whole run, with the three
/// screens under <see cref="uiParent"/> and the common dialogs beside it (a popup or the spinner can show while
/// the overlay itself is closed). <see cref="KolvaneUI"/> drives it; windows call <see cref="KolvaneUI"/>.
/// </summary>
public sealed class KolvaneWindows : SingletonBehaviour<KolvaneWindows>, IKolvaneWindows
{
    public const string CanvasName = "KolvaneCanvas";
    public const int SortingOrder = 30;

    public Node? uiParent;
    public OnboardingTutorialScreenUI? onboardingTutorialUI;
    public LandingScreenUI? landingScreenUI;
    public TournamentLobbyScreenUI? tournamentLobbyScreenUI;
    public AlertDialogHandler? alertDialogHandler;
    public PopupHandler? popupHandler;
    public LoadingBar? loadingBar;
    public BuyCoinsSuccessScreen? tokenPurchaseSuccessWindow;
    public Node? freeTokensUI;

    /// <summary>The look the windows were built with, for windows built later on the same overlay.</summary>
    public ClientLook? look;

    /// <summary>The warning icon of the credits and registration alerts.</summary>
    public Texture? coinsWarningIcon;

    [ThreadStatic] private static bool s_building;

    /// <summary>True while the overlay is being built: windows are switched on then, which is not a showing.</summary>
    public static bool IsBuilding => s_building;

    protected override bool LivesForTheRun => true;

    /// <summary>
    /// Builds the overlay (closed) and hooks it into the window manager; once per run. The screens' windows are
    /// made by <see cref="KolvaneWindowsLayout"/>; a window not built yet is a labelled placeholder.
    /// </summary>
    public static KolvaneWindows Build(World world, MenuArt art)
    {
        if (Instance is { } existing) return existing;
        var look = new ClientLook(art);
        s_building = true;
        try
        {
            var canvas = UiBuild.Canvas(world, CanvasName, SortingOrder);
            var overlay = canvas.AddComponent<KolvaneWindows>();
            overlay.look = look;
            overlay.coinsWarningIcon = TokenArt.Coin(96);
            KolvaneWindowsLayout.BuildAll(overlay, canvas, look);
            overlay.onboardingTutorialUI?.FillWindows();
            overlay.landingScreenUI?.FillWindows();
            overlay.tournamentLobbyScreenUI?.FillWindows();
            overlay.HideAllOnboardingWindows();
            overlay.HideAllLandingWindows();
            overlay.HideAllLobbyWindows();
            overlay.landingScreenUI?.termsOfUseAndRulesWindow?.SetActive(false);
            overlay.tournamentLobbyScreenUI?.background?.SetActive(false);
            overlay.landingScreenUI?.background?.SetActive(false);
            overlay.onboardingTutorialUI?.registerNowKolvaneTutorialWindow?.SetActive(false);
            overlay.alertDialogHandler?.node.SetActive(false);
            overlay.popupHandler?.node.SetActive(false);
            overlay.tokenPurchaseSuccessWindow?.node.SetActive(false);
            overlay.freeTokensUI?.SetActive(false);
            overlay.uiParent?.SetActive(false);
            if (KolvaneUI.Instance is { } ui) overlay.AttachTo(ui);
            return overlay;
        }
        finally
        {
            s_building = false;
        }
    }

    [ThreadStatic] private static bool s_backPressTaken;

    /// <summary>A client window took this press of the back key; its release is the window's too.</summary>
    internal static void NoteBackKeyTaken() => s_backPressTaken = true;

    /// <summary>
    /// True once for the release of a back-key press a client window took, so the map under the overlay does not
    /// also act on it (the board reads the release, the windows the press).
    /// </summary>
    public static bool TakeBackKeyRelease()
    {
        bool taken = s_backPressTaken;
        s_backPressTaken = false;
        return taken;
    }

    protected override void Update()
    {
        if (s_backPressTaken && !Input.GetKey(KeyCode.Escape) && !Input.GetKeyUp(KeyCode.Escape)) s_backPressTaken = false;
    }

    protected override void Start()
    {
        // The manager may have started after the overlay was built.
        if (KolvaneUI.Instance is { } ui && !ReferenceEquals(ui.windows, this)) AttachTo(ui);
    }

    private void AttachTo(KolvaneUI ui)
    {
        ui.AttachWindows(this);
        ui.showFreeTokensPanel = ShowFreeTokensPanel;
    }

    /// <summary>Opens the free-tokens panel; false when this overlay has none.</summary>
    public bool ShowFreeTokensPanel()
    {
        if (freeTokensUI?.GetComponent<FreeTokensUI>() is not { } panel) return false;
        panel.ShowFreeTokensPanel(true);
        return true;
    }

    // ---- IKolvaneWindows

    public void SetOverlayShown(bool shown)
    {
        uiParent?.SetActive(shown);
        if (!shown) loadingBar?.HideAll();
    }

    public void HideAllOnboardingWindows() => onboardingTutorialUI?.HideAllWindows();
    public void HideAllLandingWindows() => landingScreenUI?.HideAllWindows();
    public void HideAllLobbyWindows() => tournamentLobbyScreenUI?.HideAllWindows();

    public bool IsLeaderboardWindowActive => tournamentLobbyScreenUI?.IsLeaderboardWindowActive ?? false;
    public bool IsAnyLobbyWindowActive => tournamentLobbyScreenUI?.IsAnyWindowActive ?? false;

    public void ShowOnboardingWindow(string window) => onboardingTutorialUI?.ShowByName(window);
    public void ShowRegisterNowKolvaneWindow() => onboardingTutorialUI?.ShowRegisterNowKolvaneWindow();
    public void ShowTournamentLobby() => tournamentLobbyScreenUI?.ShowTournamentLobby();
    public void ShowLandingWindow(bool IsLogin, bool IsLinking) => landingScreenUI?.ShowLandingWindow(IsLogin, IsLinking);

    public void ShowLoginWindow(bool isEmail)
    {
        if (isEmail) landingScreenUI?.ShowLoginWindowEmail();
        else landingScreenUI?.ShowLoginWindowPhone();
    }

    public void ShowRegistrationWindow(bool isEmail, bool IsLinking)
    {
        if (isEmail) landingScreenUI?.ShowRegistrationWindowEmail(IsLinking);
        else landingScreenUI?.ShowRegistrationWindowPhone(IsLinking);
    }

    public void ShowRegistrationSuccessWindow(bool isEmail) => landingScreenUI?.ShowRegistrationSuccessWindow(isEmail);

    public void ShowVerifyPhoneWindow(string phoneNumberToVerify, bool isRegistering, Action? backBtnAction) =>
        landingScreenUI?.ShowVerifyPhoneWindow(phoneNumberToVerify, isRegistering, backBtnAction);

    public void ShowVerifyPhoneWindowFromEdit(string phoneNumberToVerify, Action? backBtnAction) =>
        landingScreenUI?.ShowVerifyPhoneWindowEdit(phoneNumberToVerify, backBtnAction);

    public void BackFromVerifyOTP() => landingScreenUI?.BackFromVerifyOTP();
    public void ShowMyAccountWindow() => tournamentLobbyScreenUI?.ShowMyAccountWindow();
    public void ShowEditProfileWindow() => tournamentLobbyScreenUI?.ShowEditProfileWindow();
    public void ShowUpdatePasswordWindow() => tournamentLobbyScreenUI?.ShowUpdatePasswordWindow();
    public void ShowStoreWindow(float credits, bool addToExisting) => tournamentLobbyScreenUI?.ShowStoreWindow(credits, addToExisting);
    public void HideStoreWindow() => tournamentLobbyScreenUI?.HideStoreWindow();
    public void ShowSingleTournamentLobbyWindow(LevelsResponseData? levelInfo) => tournamentLobbyScreenUI?.ShowSingleTournamentLobbyWindow(levelInfo);
    public void ShowSinglePracticeLobbyWindow() => tournamentLobbyScreenUI?.ShowSinglePracticeLobbyWindow();
    public void ShowLevelSelectionWindow() => tournamentLobbyScreenUI?.ShowLevelSelectionWindow();

    public void ShowLeaderboardWindow(GameType gameType, RankingType rankingType, int withScore, string? withLevel, string? matchId) =>
        tournamentLobbyScreenUI?.ShowLeaderboardWindow(gameType, rankingType, withScore, withLevel, matchId);

    public void ShowViewProfileWindow(string userCode) => tournamentLobbyScreenUI?.ShowViewProfileWindow(userCode);

    public void ShowSingleTournamentRankingAndHistoryWindow(GameType gameType, RankingType rankingType, LevelsResponseData? tournament) =>
        tournamentLobbyScreenUI?.ShowSingleTournamentRankingAndHistoryWindow(gameType, rankingType, tournament);

    public void ShowRulesWindow(LevelsResponseData? levelInfo) => tournamentLobbyScreenUI?.ShowRulesWindow(levelInfo);

    public void ShowTermsOfUseOrPrivacyWindow(string informationType, bool isSignup)
    {
        if (isSignup)
        {
            landingScreenUI?.termsOfUseAndRulesWindow?.GetComponent<ITermsWindow>()?.Init(informationType, isSignup: true);
            landingScreenUI?.ShowTermsOfUseOrPrivacyWindow();
        }
        else tournamentLobbyScreenUI?.ShowTermsOfUseOrPrivacyWindow(informationType);
    }

    public void HideTermsOfUseOrRulesWindows()
    {
        tournamentLobbyScreenUI?.HideTermsOfUseOrRulesWindow();
        landingScreenUI?.HideTermsOfUseOrPrivacyWindow();
    }

    public void ShowAlertDialog(Texture? icon, string heading, string message, string positiveBtnTxt, string negativeBtnTxt,
        Action? positiveBtnAction, Action? negativeBtnAction, Action? closeBtnAction) =>
        alertDialogHandler?.ShowAlertDialog(icon, heading, message, positiveBtnTxt, negativeBtnTxt, positiveBtnAction, negativeBtnAction, closeBtnAction);

    public void HideAlertDialog() => alertDialogHandler?.HideAlertDialog();
    public void ShowPopup(string heading, string message) => popupHandler?.ShowPopup(heading, message);

    public void SetLoadingBarShown(bool shown)
    {
        if (shown) loadingBar?.ShowLoadingBar();
        else loadingBar?.HideLoadingBar();
    }

    public void ShowBuyCoinsSuccessScreen(int tokenQuanity) => tokenPurchaseSuccessWindow?.ShowBuyCoinsSuccessScreen(tokenQuanity);
    public void HideBuyCoinsSuccessScreen() => tokenPurchaseSuccessWindow?.HideBuyCoinsSuccessScreen();
    public void ShowCreditsWarning() => tournamentLobbyScreenUI?.ShowCreditsWarning();
    public void ShowUnregisteredUserWarning() => tournamentLobbyScreenUI?.ShowUnregisteredUserWarning();
    public void UpdateTokenUI() => tournamentLobbyScreenUI?.UpdateTokenUI();

    public const string RetryCaption = "Retry";
    public const string LaterCaption = "Later";

    public void ShowScoreNotSaved(UnsavedScore unsaved, string heading, string message)
    {
        if (alertDialogHandler is not { } alert || !unsaved.CanRetry)
        {
            popupHandler?.ShowPopup(heading, message);
            return;
        }
        popupHandler?.HidePopup();
        alert.ShowAlertDialog(null, heading, message, RetryCaption, LaterCaption,
            () =>
            {
                alert.HideAlertDialog();
                Kolvane.Instance?.RetrySaveScore();
            },
            alert.HideAlertDialog);
    }
}
