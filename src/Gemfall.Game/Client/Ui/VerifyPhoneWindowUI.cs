/*
 * Takes a one-time code for a phone number, has the web service check it and sends the player on
 * by the flow that asked for it. Build lays out the window once and subscribes it to the landing
 * screen's WindowModeSet, which delivers the number, the flow flags and the back action. OnShown
 * and that handler both write the number, so it is right whichever comes last. Verifying ends in
 * one of three ways: registration success, a stored login, or a stored login that closes a link.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Takes the one-time code sent to a phone, for a registration, a login or a link.</summary>
public sealed class VerifyPhoneWindowUI : KolvaneWindowUI
{
    public string PhoneNumberToVerify = "";
    public bool IsRegistering;
    public bool IsLinking;

    public const string OutboxPath = "/outbox";
    public const string LocalServerNote = "Test service: a server on this computer sends no text messages. Its codes page lists your code.";

    public InputField? otpField;
    public Button? backBtn;
    public Label? numberTxt;
    /// <summary>Shown only against a server on this machine: where its code is, since no text message comes.</summary>
    public Node? localServerNote, outboxBtn;

    protected override void OnShown()
    {
        otpField?.SetTextWithoutNotify("");
        ShowNumber();
        // A non-null page is the test for a local server; the note and the link are shown or
        // hidden together on each showing.
        bool local = AccountForms.LocalServerPage(OutboxPath) != null;
        AccountForms.Show(localServerNote, local);
        AccountForms.Show(outboxBtn, local);
    }

    /// <summary>The local server's page of the codes it would have sent, in the browser.</summary>
    public void OutboxBtn_OnClick()
    {
        if (AccountForms.LocalServerPage(OutboxPath) is { } page) world.Services.Urls.OpenURL(page);
    }

    private void ShowNumber()
    {
        if (numberTxt != null) numberTxt.text = "Enter the code we sent to " + PhoneNumberToVerify;
    }

    public void SetBackBtnAction(Action? action)
    {
        // Replaces the listeners instead of adding one, so reopening the window from another flow
        // cannot run the previous flow's action as well.
        if (backBtn is null) return;
        backBtn.onClick.RemoveAllListeners();
        if (action != null) backBtn.onClick.AddListener(action);
    }

    public override void Back()
    {
        // Goes through the button's own listeners, so leaving this way does what a click does; the
        // node is switched off directly only when there is no button.
        if (backBtn != null) backBtn.onClick.Invoke();
        else node.SetActive(false);
    }

    public void VerifyBtn_OnClick()
    {
        string code = AccountForms.Text(otpField);
        if (code.Length == 0) { AccountForms.Popup(AccountForms.Error, "Please enter your OTP."); return; }
        // The reply comes later, when WindowModeSet may have changed the fields, so the flow is
        // fixed at the moment of the click.
        bool registering = IsRegistering, linking = IsLinking;
        Web?.VerifyOtp(code, PhoneNumberToVerify, isRegistering: false, r =>
        {
            if (!r.IsSuccess) { AccountForms.Popup(AccountForms.Error, "Invalid OTP."); return; }
            // A registration ends here without reading r.data; only login and link go on to store
            // a login.
            if (registering)
            {
                UI?.ShowRegistrationSuccessWindow(isEmail: false);
                AccountForms.ReportRegistered();
                return;
            }
            // If the login cannot be stored, nothing is reported and the window stays as it is.
            if (!AccountForms.StoreLogin(r.data)) return;
            if (!linking)
            {
                AccountForms.ReportLoggedIn();
                return;
            }
            // The number is the account's now: the account window must not offer to link it again, and the edit
            // window under this one, still showing the number as typed, reads the profile that now holds it.
            KolvanePrefs.IsPhoneVerified = true;
            UI?.BackFromVerifyOTP();
            if (KolvaneWindows.Instance?.tournamentLobbyScreenUI?.editProfileWindow is { activeInHierarchy: true } edit)
                edit.GetComponent<EditProfileWindowUI>()?.Refresh();
        }, e => Log.Info("Code not checked: " + KolvaneWebService.StatusOf(e)));
    }

    public void ResendBtn_OnClick() =>
        Web?.LoginPhone(PhoneNumberToVerify, r =>
        {
            // Only a popup results: the number, the flags and whatever is typed in the field stay
            // as they were.
            if (r.IsSuccess) AccountForms.Popup("OTP RESENT", "OTP has been resent successfully.");
            else AccountForms.Popup(AccountForms.Error, r.message ?? "");
        }, e => AccountForms.Popup(AccountForms.Error, e));

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(VerifyPhoneWindowUI), 260, 700);
        var ui = w.AddComponent<VerifyPhoneWindowUI>();
        AccountForms.WindowTitle(panel, "Verify your phone", 44);
        ui.backBtn = look.BackButton(panel);
        ui.numberTxt = ClientLook.Text(panel, "Number", "", 40, 130, 560, 80, 28, ClientLook.SoftInk);
        var otp = CustomInput.Build(look, panel, "OtpField", "Code", 120, 230, 400);
        ui.otpField = otp.textInput;
        look.Button(panel, "VerifyBtn", "VERIFY", 70, 350, 500, ClientLook.Pill.Orange).onClick.AddListener(ui.VerifyBtn_OnClick);
        ClientLook.Text(panel, "NoCode", "No code?", 40, 470, 560, 50, 28, ClientLook.SoftInk);
        AccountForms.Link(panel, "ResendBtn", "RESEND CODE", 170, 520, 300).onClick.AddListener(ui.ResendBtn_OnClick);
        var note = ClientLook.Text(panel, "LocalServerNote", LocalServerNote, 40, 585, 560, 60, 22, ClientLook.SoftInk);
        note.wrap = true;
        ui.localServerNote = note.node;
        var outbox = AccountForms.Link(panel, "OutboxBtn", "OPEN THE CODES PAGE", 120, 640, 400, 44, 24);
        outbox.onClick.AddListener(ui.OutboxBtn_OnClick);
        ui.outboxBtn = outbox.node;
        var screen = parent.GetComponent<LandingScreenUI>()!;
        // The parent must carry LandingScreenUI, or this fails during Build. The number and the
        // back action are read from the screen when the event is raised, so the screen has to set
        // both first. The event names its window, and other names are ignored.
        screen.WindowModeSet += (window, registering, linking) =>
        {
            if (window != "verifyPhoneWindow") return;
            ui.PhoneNumberToVerify = screen.phoneNumberToVerify;
            ui.IsRegistering = registering;
            ui.IsLinking = linking;
            ui.SetBackBtnAction(screen.verifyBackBtnAction);
            ui.ShowNumber();
        };
        return w;
    }
}
