/*
 * Offers a guest registration in a dialog laid over the current window. Build creates the veil and
 * panel and keeps the owning screen, which handles closing; Sign Up instead hides the dialog
 * itself and passes control to the landing screen.
 */
using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>Invites a guest who reached a feature that needs an account to sign up; shown over the current window.</summary>
public sealed class OnboardingRegisterNowWindowUI : KolvaneWindowUI
{
    public Label? gameDescriptionLabel;
    public OnboardingTutorialScreenUI? screen;

    public void SignUpBtn_OnClick()
    {
        node.SetActive(false);
        KolvaneWindows.Instance?.landingScreenUI?.ShowLandingWindow(false, false);
    }

    /// <summary>
    /// Uses the same handler as the ✕ button, so both ways out behave alike. Without a screen set
    /// by Build it does nothing.
    /// </summary>
    public override void Back() => screen?.CloseOnboardingRegisterNowBtn_OnClick();

    public static Node Build(ClientLook look, Node parent, OnboardingTutorialScreenUI screen)
    {
        var w = ClientLook.Veil(parent, nameof(OnboardingRegisterNowWindowUI));
        var ui = w.AddComponent<OnboardingRegisterNowWindowUI>();
        ui.screen = screen;
        var panel = ClientLook.Box(w, "Panel", 60, 360, 600, 560);
        look.DialogPanelOn(panel);
        ClientLook.Title(panel, "Title", "Register Now", 30, 30, 540, 80, 50);
        // Takes its wording from the start page's DescriptionFor, so a change there shows here
        // too.
        ui.gameDescriptionLabel = ClientLook.Text(panel, "gameDescriptionLabel", OnboardingTutorialStartUI.DescriptionFor(parent.world.Services.Device.productName), 40, 120, 520, 140, 34, bold: true);
        ClientLook.Text(panel, "Hint", "An account keeps your tokens and lets you buy more and see your history.", 40, 260, 520, 120, 28, ClientLook.SoftInk);
        look.Button(panel, "SignUpBtn", "Sign Up", 100, 400, 400, ClientLook.Pill.Orange).onClick.AddListener(ui.SignUpBtn_OnClick);
        look.Button(panel, "CloseOnboardingRegisterNowBtn", "✕", 520, 18, 64, ClientLook.Pill.Blue, 64, 34).onClick.AddListener(screen.CloseOnboardingRegisterNowBtn_OnClick);
        return w;
    }
}
