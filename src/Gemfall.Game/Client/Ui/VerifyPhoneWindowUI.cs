using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Client.Ui;

/// <summary>Takes the one-time code sent to a phone, for a registration, a login or a link.</summary>
public sealed class VerifyPhoneWindowUI : KolvaneWindowUI
{
    public string PhoneNumberToVerify = "";
    public bool IsRegistering;
    public bool IsLinking;

    public InputField? otpField;
    public Button? backBtn;
    public Label? numberTxt;

    /// <summary>Said only with a server on this machine, which sends no text messages: where its codes are listed.</summary>
    public Node? localServerNote;

    public const string LocalServerNoteText = "TEST SERVER ON THIS COMPUTER: no text message is sent. Its codes are listed on its page of codes and mail.";

    protected override void OnShown()
    {
        otpField?.SetTextWithoutNotify("");
        ShowNumber();
        localServerNote?.SetActive(AccountForms.LocalServerUrl() != null);
    }

    public void OpenCodesPage()
    {
        if (AccountForms.LocalServerUrl() is { } local) world.Services.Urls.OpenURL(local + "/outbox");
    }

    private void ShowNumber()
    {
        if (numberTxt != null) numberTxt.text = "Enter the code we sent to " + PhoneNumberToVerify;
    }

    public void SetBackBtnAction(Action? action)
    {
        if (backBtn is null) return;
        backBtn.onClick.RemoveAllListeners();
        if (action != null) backBtn.onClick.AddListener(action);
    }

    public override void Back()
    {
        if (backBtn != null) backBtn.onClick.Invoke();
        else node.SetActive(false);
    }

    public void VerifyBtn_OnClick()
    {
        string code = AccountForms.Text(otpField);
        if (code.Length == 0) { AccountForms.Popup(AccountForms.Error, "Please enter your OTP."); return; }
        bool registering = IsRegistering, linking = IsLinking;
        Web?.VerifyOtp(code, PhoneNumberToVerify, isRegistering: false, r =>
        {
            if (!r.IsSuccess) { AccountForms.Popup(AccountForms.Error, "Invalid OTP."); return; }
            if (registering)
            {
                UI?.ShowRegistrationSuccessWindow(isEmail: false);
                AccountForms.ReportRegistered();
                return;
            }
            if (!AccountForms.StoreLogin(r.data)) return;
            if (linking) UI?.BackFromVerifyOTP();
            else AccountForms.ReportLoggedIn();
        }, e => Log.Info("Code not checked: " + KolvaneWebService.StatusOf(e)));
    }

    public void ResendBtn_OnClick() =>
        Web?.LoginPhone(PhoneNumberToVerify, r =>
        {
            if (r.IsSuccess) AccountForms.Popup("OTP RESENT", "OTP has been resent successfully.");
            else AccountForms.Popup(AccountForms.Error, r.message ?? "");
        }, e => AccountForms.Popup(AccountForms.Error, e));

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(VerifyPhoneWindowUI), 220, 820);
        var ui = w.AddComponent<VerifyPhoneWindowUI>();
        ClientLook.Title(panel, "Title", "Verify your phone", 120, 30, 400, 80, 42);
        ui.backBtn = look.BackButton(panel);
        ui.numberTxt = ClientLook.Text(panel, "Number", "", 40, 130, 560, 80, 28, ClientLook.SoftInk);
        var otp = CustomInput.Build(look, panel, "OtpField", "Code", 120, 230, 400);
        ui.otpField = otp.textInput;
        look.Button(panel, "VerifyBtn", "VERIFY", 70, 350, 500, ClientLook.Pill.Orange).onClick.AddListener(ui.VerifyBtn_OnClick);
        ClientLook.Text(panel, "NoCode", "No code?", 40, 470, 560, 50, 28, ClientLook.SoftInk);
        AccountForms.Link(panel, "ResendBtn", "RESEND CODE", 170, 520, 300).onClick.AddListener(ui.ResendBtn_OnClick);
        var note = ClientLook.Box(panel, "LocalServerNote", 40, 590, 560, 190);
        ui.localServerNote = note;
        UiBuild.Image(note, look.SmallPanel);
        ClientLook.Text(note, "Text", LocalServerNoteText, 20, 10, 520, 100, 24, ClientLook.Gold).wrap = true;
        AccountForms.Link(note, "OpenCodesBtn", "Open the page of codes", 80, 120, 400).onClick.AddListener(ui.OpenCodesPage);
        note.SetActive(false);
        var screen = parent.GetComponent<LandingScreenUI>()!;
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
