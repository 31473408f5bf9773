/*
 * Greets a new player and obtains a guest account in the background. When shown without a login,
 * it sends the registration request and starts a countdown side by side, so the tour can move on
 * before the server replies. A usable reply is stored in KolvanePrefs, and the new user id is then
 * passed to push notifications and the native wrapper. The Start button and the end of the
 * countdown share one handler.
 */
using System.Collections;
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// The first page of the onboarding. Shown to a player with no login, it asks the server for a guest account and
/// moves on by itself after a few seconds.
/// </summary>
public sealed class OnboardingTutorialStartUI : KolvaneWindowUI
{
    /// <summary>
    /// Also sets the countdown of the OnboardingTimedPageUI pages, so changing it alters the pace
    /// of the whole tour.
    /// </summary>
    public const float PageSeconds = 7f;

    public Label? gameDescriptionLabel;
    public float currCountdownValue;

    public static string DescriptionFor(string productName) =>
        "You can now play " + productName + " and win prizes powered by Kolvane!";

    protected override void OnShown()
    {
        // A player who is logged in gets neither a second account nor a countdown; the page then
        // waits for a tap on Start.
        if (Kolvane.IsUserLoggedIn) return;
        Web?.RegisterNewUser(OnRegisterNewUserResponse, e => Log.Info("Guest account not made: " + e));
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        currCountdownValue = PageSeconds;
        while (currCountdownValue > 0)
        {
            Log.Info("Countdown: " + currCountdownValue.ToString(CultureInfo.InvariantCulture));
            yield return Wait.RealSeconds(1f);
            currCountdownValue--;
        }
        StartBtn_OnClick();
    }

    public void StartBtn_OnClick() => UI?.ShowOnboardingHowWindow();

    public void OnRegisterNewUserResponse(RegisterFirstTimeResponse r)
    {
        // A reply marked successful but carrying no data is handled as a failure too, since
        // everything below reads from it.
        if (!r.IsSuccess || r.data is not { } d)
        {
            UI?.ShowPopup("ERROR", r.message ?? "");
            return;
        }
        // Tokens go first: if they are refused, the method stops before a name or id is stored for
        // an account that cannot be used.
        if (!KolvanePrefs.TryStoreTokens(d.token, d.refresh))
        {
            Log.Warning("The guest account's tokens were not usable.");
            return;
        }
        KolvanePrefs.Username = d.username ?? "";
        KolvanePrefs.UserId = d.userId;
        KolvanePrefs.SMSAvailable = d.sms;
        // Written out once, after all the values are set.
        PlayerPrefs.Save();
        var push = world.Services.Push;
        // Asks for permission only if the player has not been prompted before; the answer is just
        // logged, and the steps below do not wait for it.
        if (!push.HasPrompted) push.PromptForPermission(granted => Log.Info("Notification permission " + (granted ? "granted" : "not granted")));
        // Formatted independently of the device's language, so push and the native wrapper get the
        // same text for an id everywhere.
        string userId = d.userId.ToString(CultureInfo.InvariantCulture);
        push.SetExternalUserId(userId);
        KolvaneNativeWrapper.RegisterUserWithUserId(userId, Kolvane.Instance?.GameUID ?? "", world.Services.Device.productName);
    }

    /// <summary>Closing the onboarding closes the client.</summary>
    public override void Back() => node.GetComponentInParent<OnboardingTutorialScreenUI>()?.CloseOnboardingBtn_OnClick();

    public static Node Build(ClientLook look, Node parent, OnboardingTutorialScreenUI screen)
    {
        var w = ClientLook.Fill(parent, nameof(OnboardingTutorialStartUI));
        look.SkyBackdrop(w);
        var ui = w.AddComponent<OnboardingTutorialStartUI>();
        OnboardingTimedPageUI.CloseButton(look, w, screen);
        ClientLook.Title(w, "Title", "Tournaments", 60, 150, 600, 110, 72);
        var gems = ClientLook.Box(w, "Gems", 138, 300, 444, 76);
        // Six pictures 72 wide, set 74 apart: the last starts at 370 and ends at 442, inside the
        // 444 wide box.
        for (int i = 0; i < 6; i++) UiBuild.Image(ClientLook.Box(gems, "Gem" + i, i * 74, 0, 72, 72), look.Gem(i));
        var panel = ClientLook.Box(w, "Panel", 60, 430, 600, 380);
        look.PanelOn(panel);
        ui.gameDescriptionLabel = ClientLook.Text(panel, "gameDescriptionLabel", DescriptionFor(parent.world.Services.Device.productName), 40, 40, 520, 180, 38, bold: true);
        ClientLook.Text(panel, "Hint", "Compete with players everywhere on the same boards.", 40, 230, 520, 110, 30, ClientLook.SoftInk);
        look.Button(w, "StartBtn", "Start", 160, 880, 400, ClientLook.Pill.Orange, 100, 46).onClick.AddListener(ui.StartBtn_OnClick);
        return w;
    }
}
