/*
 * Builds the overlay's node tree and stores the windows and dialogs in the fields through which
 * they are later shown. BuildAll makes uiParent with the three screens, then puts the dialogs on
 * the canvas beside it; its helpers each fill one screen or return one dialog. Later siblings draw
 * over earlier ones, so the order of calls decides what covers what. KolvaneWindows.Build runs
 * this, then fills the screens' window lists from these fields and switches the windows off.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Lays out the overlay: the three screens with their windows in drawing order (lobby, then onboarding, then the
/// landing windows, which open over the lobby), then the dialogs. To add a window, build it here into its screen's
/// field in place of its placeholder.
/// </summary>
internal static class KolvaneWindowsLayout
{
    public static void BuildAll(KolvaneWindows overlay, Node canvas, ClientLook look)
    {
        var uiParent = ClientLook.Fill(canvas, "uiParent");
        overlay.uiParent = uiParent;

        var lobby = ClientLook.Fill(uiParent, nameof(TournamentLobbyScreenUI)).AddComponent<TournamentLobbyScreenUI>();
        overlay.tournamentLobbyScreenUI = lobby;
        BuildLobbyScreen(lobby, look);
        // Must follow BuildLobbyScreen, which makes the panel; copied earlier it would be null,
        // and KolvaneWindows.ShowFreeTokensPanel would return false.
        overlay.freeTokensUI = lobby.freeTokensUI;

        var onboarding = ClientLook.Fill(uiParent, nameof(OnboardingTutorialScreenUI)).AddComponent<OnboardingTutorialScreenUI>();
        overlay.onboardingTutorialUI = onboarding;
        BuildOnboardingScreen(onboarding, look);

        var landing = ClientLook.Fill(uiParent, nameof(LandingScreenUI)).AddComponent<LandingScreenUI>();
        overlay.landingScreenUI = landing;
        BuildLandingScreen(landing, look);

        // These hang on the canvas and not on uiParent, so SetOverlayShown(false), which switches
        // uiParent off, leaves the alert, popup and purchase dialogs as they are. Made last, they
        // also draw over the three screens.
        overlay.alertDialogHandler = BuildAlert(canvas, look);
        overlay.popupHandler = BuildPopup(canvas, look);
        overlay.tokenPurchaseSuccessWindow = BuildBuyCoinsSuccess(canvas, look);
        overlay.loadingBar = BuildLoadingBar(canvas);
    }

    private static void ToLobby() => KolvaneUI.Instance?.ShowTournamentLobby();

    private static void BuildLobbyScreen(TournamentLobbyScreenUI screen, ClientLook look)
    {
        Node n = screen.node;
        // Made first so that it lies behind the windows. The sky also catches the pointer, which
        // keeps presses on empty areas from reaching what is under the overlay.
        var bg = ClientLook.Fill(n, "background");
        UiBuild.Image(bg, look.Sky, catchesPointer: true);
        screen.background = bg;
        screen.tournamentLobby = TournamentLobbyUI.Build(look, n);
        screen.editProfileWindow = EditProfileWindowUI.Build(n, look);
        screen.leaderboardWindow = LeaderboardWindowUI.Build(look, n);
        screen.storeWindow = StoreWindowUI.Build(n, look);
        screen.updatePasswordWindow = UpdatePasswordWindowUI.Build(n, look);
        screen.myAccountWindow = MyAccountWindowUI.Build(n, look);
        screen.tournamentRankingAndHistoryWindow = TournamentRankingAndHistoryWindowUI.Build(look, n);
        screen.termsOfUseAndRulesWindow = TermsOfUseAndRulesWindow.Build(n, look);
        screen.singleTournamentLobbyWindow = SingleTournamentLobbyWindow.Build(n, look);
        screen.singlePracticeLobbyWindow = SinglePracticeLobbyWindow.Build(n, look);
        screen.levelSelectionWindow = LevelSelectionWindowUI.Build(n, look);
        screen.viewProfileWindow = ViewProfileWindowUI.Build(n, look);
        // The store opens over every window of the screen, the entry windows included.
        screen.storeWindow?.SetAsLastSibling();
        // Made after the store was moved to the end, so the panel starts out above it;
        // ShowFreeTokensPanel(true) moves it to the end again on each opening.
        screen.freeTokensUI = FreeTokensUI.Build(n, look);
        TournamentEntryButtons.AddTo(screen.tournamentLobby, look);
    }

    /// <summary>
    /// No background is made here, so the field stays null and the base ShowWindow skips it. The
    /// start, details and register windows are given the screen itself; the timed pages get an
    /// index from 0 to 4 in the order listed.
    /// </summary>
    private static void BuildOnboardingScreen(OnboardingTutorialScreenUI screen, ClientLook look)
    {
        Node n = screen.node;
        screen.onboardingTutorialStartWindow = OnboardingTutorialStartUI.Build(look, n, screen);
        screen.howKolvaneTutorialWindow = OnboardingTimedPageUI.Build<OnboardingHowTutorialWindowUI>(look, n, 0);
        screen.prizesKolvaneTutorialWindow = OnboardingTimedPageUI.Build<OnboardingPrizesTutorialWindowUI>(look, n, 1);
        screen.boosterKolvaneTutorialWindow = OnboardingTimedPageUI.Build<OnBoardingBoostYourChanceWindowUI>(look, n, 2);
        screen.leaderboardKolvaneTutorialWindow = OnboardingTimedPageUI.Build<OnBoardingCheckLeaderboardWindowUI>(look, n, 3);
        screen.freeTokensKolvaneTutorialWindow = OnboardingTimedPageUI.Build<OnBoardingFreeTokensWindowUI>(look, n, 4);
        screen.detailsKolvaneTutorialWindow = OnboardingDetailsTutorialWindowUI.Build(look, n, screen);
        screen.registerNowKolvaneTutorialWindow = OnboardingRegisterNowWindowUI.Build(look, n, screen);
    }

    private static void BuildLandingScreen(LandingScreenUI screen, ClientLook look)
    {
        Node n = screen.node;
        var bg = ClientLook.Fill(n, "background");
        UiBuild.Image(bg, look.Sky, catchesPointer: true);
        screen.background = bg;
        screen.landingWindow = LandingWindowUI.Build(n, look);
        screen.registrationWindow = RegistrationWindowUI.Build(n, look);
        screen.verifyPhoneWindow = VerifyPhoneWindowUI.Build(n, look);
        screen.loginWindow = LoginWindowUI.Build(n, look);
        screen.registrationSuccessWindow = RegistrationSuccessUI.Build(n, look);
        // A second terms window, separate from the lobby's:
        // KolvaneWindows.ShowTermsOfUseOrPrivacyWindow uses this one during sign-up and the
        // lobby's otherwise.
        screen.termsOfUseAndRulesWindow = TermsOfUseAndRulesWindow.Build(n, look);
    }

    /// <summary>
    /// Heading, message and captions start empty and no click listener is added here, because
    /// ShowAlertDialog is given the texts and actions with each call.
    /// </summary>
    private static AlertDialogHandler BuildAlert(Node canvas, ClientLook look)
    {
        var root = ClientLook.Veil(canvas, nameof(AlertDialogHandler));
        var panel = ClientLook.Box(root, "Panel", 50, 320, 620, 644);
        look.DialogPanelOn(panel);
        var a = root.AddComponent<AlertDialogHandler>();
        var icon = ClientLook.Box(panel, "Icon", 262, 28, 96, 96);
        a.icon = icon.AddComponent<RawImage>();
        a.headingTxt = ClientLook.Title(panel, "Heading", "", 30, 130, 560, 70, 44);
        a.messageTxt = ClientLook.Text(panel, "Message", "", 40, 205, 540, 220, 32, ClientLook.SoftInk, fit: true);
        a.messageTxt.wrap = true;
        a.positiveBtn = look.Button(panel, "PositiveBtn", "", 50, 440, 520, ClientLook.Pill.Orange);
        // Relies on look.Button naming its caption child "Text"; under another name Find would
        // give null and the overlay build would throw here.
        a.positiveBtnTxt = a.positiveBtn.node.Find("Text")!.GetComponent<Label>();
        a.negativeBtn = look.Button(panel, "NegativeBtn", "", 50, 530, 520, ClientLook.Pill.Teal, 72, 32);
        a.negativeBtnTxt = a.negativeBtn.node.Find("Text")!.GetComponent<Label>();
        a.closeBtn = look.Button(panel, "CloseBtn", "✕", 540, 18, 64, ClientLook.Pill.Blue, 64, 34);
        return a;
    }

    private static PopupHandler BuildPopup(Node canvas, ClientLook look)
    {
        var root = ClientLook.Veil(canvas, nameof(PopupHandler));
        var panel = ClientLook.Box(root, "Panel", 60, 400, 600, 480);
        look.DialogPanelOn(panel);
        var p = root.AddComponent<PopupHandler>();
        p.headingTxt = ClientLook.Title(panel, "Heading", "", 30, 36, 540, 80, 46);
        p.messageTxt = ClientLook.Text(panel, "Message", "", 40, 130, 520, 200, 32, ClientLook.SoftInk);
        p.okBtn = look.Button(panel, "OkBtn", "OK", 150, 360, 300);
        p.okBtn.onClick.AddListener(p.OkBtn_OnClick);
        return p;
    }

    private static BuyCoinsSuccessScreen BuildBuyCoinsSuccess(Node canvas, ClientLook look)
    {
        var root = ClientLook.Veil(canvas, nameof(BuyCoinsSuccessScreen));
        var panel = ClientLook.Box(root, "Panel", 60, 380, 600, 520);
        look.DialogPanelOn(panel);
        var s = root.AddComponent<BuyCoinsSuccessScreen>();
        ClientLook.Title(panel, "Title", "Thank you!", 30, 30, 540, 80, 50);
        UiBuild.Image(ClientLook.Box(panel, "TokenIcon", 252, 120, 96, 96), look.Token);
        s.descriptionText = ClientLook.Text(panel, "Description", "", 40, 230, 520, 140, 34);
        s.continueBtn = look.Button(panel, "ContinueBtn", "Continue", 140, 400, 320, ClientLook.Pill.Orange);
        // KolvaneUI is looked up at the press, not now, as it may start after the overlay is
        // built. With no instance the press does nothing.
        s.continueBtn.onClick.AddListener(() => KolvaneUI.Instance?.HideBuyCoinsSuccessScreen());
        return s;
    }

    private static LoadingBar BuildLoadingBar(Node canvas)
    {
        var root = ClientLook.Fill(canvas, nameof(LoadingBar));
        var overlay = ClientLook.Fill(root, "Overlay");
        var veil = overlay.AddComponent<Image>();
        veil.color = new Color(0.05f, 0.02f, 0.12f, 0.5f);
        var wheel = new Node(canvas.world, "Wheel", overlay) { size = new Vector2(140, 140) };
        const int dots = 10;
        for (int i = 0; i < dots; i++)
        {
            // Equal steps of 36 degrees: dot 0 sits at (0, 56) and dot 5 at (0, -56). With dots of
            // 20 the ring spans 2 * 56 + 20 = 132, inside the wheel's 140.
            float a = MathF.Tau * i / dots;
            var dot = new Node(canvas.world, $"Dot{i}", wheel) { size = new Vector2(20, 20) };
            dot.localPosition = new Vector3(MathF.Sin(a) * 56, MathF.Cos(a) * 56, 0);
            // Colour and opacity rise with i, so the ring fades along its length: alpha is 0.35
            // for dot 0, 0.675 for dot 5 and 0.935 for dot 9. The cast matters, as i / dots in
            // integers would be 0 for every dot.
            dot.AddComponent<Image>().color = Color.Lerp(ClientLook.Accent, Color.white, i / (float)dots).WithAlpha(0.35f + 0.65f * i / dots);
        }
        var spinner = root.AddComponent<Spinner>();
        spinner.overlay = overlay;
        spinner.wheel = wheel;
        // Hidden here because KolvaneWindows.Build does not switch the loading bar off as it does
        // the other dialogs. Only this child goes off; the root with Spinner and LoadingBar stays
        // on.
        overlay.SetActive(false);
        var bar = root.AddComponent<LoadingBar>();
        bar.spinner = spinner;
        return bar;
    }
}
