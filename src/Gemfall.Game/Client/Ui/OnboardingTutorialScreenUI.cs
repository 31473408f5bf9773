/*
 * Holds the windows of the onboarding and switches between them. FillWindows hands the nodes to
 * the base screen, after which the Show methods, or ShowByName with one of KolvaneUI's window
 * names, bring up a page through ShowWindow. The register-now window is the exception: it is laid
 * over the current page and closed separately, so that page is still there afterwards.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The first-run tutorial pages and the register-now window; no background of its own.</summary>
public sealed class OnboardingTutorialScreenUI : KolvaneScreenUI
{
    public Node? onboardingTutorialStartWindow;
    public Node? howKolvaneTutorialWindow;
    public Node? prizesKolvaneTutorialWindow;
    public Node? boosterKolvaneTutorialWindow;
    public Node? leaderboardKolvaneTutorialWindow;
    public Node? freeTokensKolvaneTutorialWindow;
    public Node? detailsKolvaneTutorialWindow;
    public Node? registerNowKolvaneTutorialWindow;

    /// <summary>
    /// A new window needs its field listed here as well as a Show method and, if KolvaneUI opens it
    /// by name, a case in ShowByName.
    /// </summary>
    public override void FillWindows() => Fill(onboardingTutorialStartWindow, howKolvaneTutorialWindow, prizesKolvaneTutorialWindow,
        boosterKolvaneTutorialWindow, leaderboardKolvaneTutorialWindow, freeTokensKolvaneTutorialWindow,
        detailsKolvaneTutorialWindow, registerNowKolvaneTutorialWindow);

    public void ShowStartWindow() => ShowWindow(onboardingTutorialStartWindow);
    public void ShowHowKolvaneWindow() => ShowWindow(howKolvaneTutorialWindow);
    public void ShowPrizesKolvaneWindow() => ShowWindow(prizesKolvaneTutorialWindow);
    public void ShowDetailsKolvaneWindow() => ShowWindow(detailsKolvaneTutorialWindow);
    public void ShowBoosterKolvaneWindow() => ShowWindow(boosterKolvaneTutorialWindow);
    public void ShowLeaderboardKolvaneWindow() => ShowWindow(leaderboardKolvaneTutorialWindow);
    public void ShowTokensKolvaneWindow() => ShowWindow(freeTokensKolvaneTutorialWindow);

    /// <summary>The page of <see cref="KolvaneUI"/>'s window name.</summary>
    public void ShowByName(string window)
    {
        // A name without a case changes nothing, so the current page stays. The register-now
        // window has no case because it does not replace a page.
        switch (window)
        {
            case KolvaneUI.OnboardingStartWindow: ShowStartWindow(); break;
            case KolvaneUI.HowWindow: ShowHowKolvaneWindow(); break;
            case KolvaneUI.PrizesWindow: ShowPrizesKolvaneWindow(); break;
            case KolvaneUI.DetailsWindow: ShowDetailsKolvaneWindow(); break;
            case KolvaneUI.BoosterWindow: ShowBoosterKolvaneWindow(); break;
            case KolvaneUI.LeaderboardTutorialWindow: ShowLeaderboardKolvaneWindow(); break;
            case KolvaneUI.FreeTokensTutorialWindow: ShowTokensKolvaneWindow(); break;
        }
    }

    public override void ShowWindow(Node? windowToShow)
    {
        // Requests that come before the window list exists are dropped here instead of reaching
        // the base class.
        if (windows is null) return;
        base.ShowWindow(windowToShow);
    }

    /// <summary>Over whatever is shown.</summary>
    public void ShowRegisterNowKolvaneWindow() => ShowOver(registerNowKolvaneTutorialWindow);

    /// <summary>
    /// Switches off this one window and leaves the page underneath untouched.
    /// </summary>
    public void CloseOnboardingRegisterNowBtn_OnClick() => registerNowKolvaneTutorialWindow?.SetActive(false);

    public void LoginToAccount() => KolvaneUI.Instance?.ShowLandingWindow(IsLogin: true, IsLinking: false);

    /// <summary>
    /// Turns off the client's UI through KolvaneUI, not just the current page; the pages' close
    /// buttons and Back both lead here.
    /// </summary>
    public void CloseOnboardingBtn_OnClick() => KolvaneUI.Instance?.EnableUI(false);
}
