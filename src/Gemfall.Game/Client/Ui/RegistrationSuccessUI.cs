/*
 * Tells the player that the account exists and, after an e-mail sign-up, shows a note and a button
 * to have the verification mail sent again. Build subscribes to the WindowModeSet event of
 * LandingScreenUI, which passes the mode to SetMode; Lay then shows or hides the two e-mail parts
 * to match IsEmail. Continue and Back both lead to the tournament lobby.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The registration result; after an e-mail sign-up it asks the player to confirm the address.</summary>
public sealed class RegistrationSuccessUI : KolvaneWindowUI
{
    public const string EmailInstructionsText = "We have sent you an email. Open its link to confirm your address.";

    public bool IsEmail = true;
    public Button? resendEmailButton;
    public Node? emailInstructions;

    protected override void Awake()
    {
        base.Awake();
        Lay();
    }

    public void SetMode(bool isEmail)
    {
        IsEmail = isEmail;
        Lay();
    }

    /// <summary>
    /// IsEmail is public and can change without SetMode, so the e-mail parts are matched to it
    /// again at each showing.
    /// </summary>
    protected override void OnShown() => Lay();

    private void Lay()
    {
        AccountForms.Show(resendEmailButton, IsEmail);
        AccountForms.Show(emailInstructions, IsEmail);
    }

    public void ResendEmailBtn_OnClick()
    {
        // Held in a local so that the loading bar is hidden on the same object that showed it.
        // Both callbacks must hide it, or it would stay up after the answer.
        var ui = UI;
        ui?.ShowLoadingBar();
        Web?.ResendEmailVerification(r =>
        {
            ui?.HideLoadingBar();
            if (r.IsSuccess) AccountForms.Popup("Success", "Please check your email for a new verification link.");
            else AccountForms.Popup(AccountForms.Error, r.message ?? "");
        }, e =>
        {
            ui?.HideLoadingBar();
            AccountForms.Popup(AccountForms.Error, e);
        });
    }

    public void ContinueBtn_OnClick() => UI?.ShowTournamentLobby();

    /// <summary>
    /// Back goes on to the lobby, since the registration behind this window is already done.
    /// </summary>
    public override void Back() => ContinueBtn_OnClick();

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(RegistrationSuccessUI), 300, 640);
        var ui = w.AddComponent<RegistrationSuccessUI>();
        ClientLook.Title(panel, "Title", "Account created!", 30, 40, 580, 80, 48);
        ClientLook.Text(panel, "Description", "Your progress, tokens and history are now saved to your Kolvane account.", 40, 140, 560, 120, 30, ClientLook.SoftInk).wrap = true;
        var instructions = ClientLook.Text(panel, "EmailInstructions", EmailInstructionsText, 40, 270, 560, 100, 28, ClientLook.Gold);
        instructions.wrap = true;
        ui.emailInstructions = instructions.node;
        ui.resendEmailButton = look.Button(panel, "ResendEmailButton", "Resend email", 120, 390, 400, ClientLook.Pill.Teal, 72, 32);
        ui.resendEmailButton.onClick.AddListener(ui.ResendEmailBtn_OnClick);
        look.Button(panel, "ContinueBtn", "Continue", 120, 500, 400, ClientLook.Pill.Orange).onClick.AddListener(ui.ContinueBtn_OnClick);
        // Run again here because both e-mail parts are assigned only after AddComponent, so an
        // earlier Lay could have found them null.
        ui.Lay();
        // The parent must already carry a LandingScreenUI, or Build throws here. The event names
        // its window, so modes meant for others are passed over; the second flag has no use here.
        parent.GetComponent<LandingScreenUI>()!.WindowModeSet += (window, a, _) =>
        {
            if (window == "registrationSuccessWindow") ui.SetMode(a);
        };
        return w;
    }
}
