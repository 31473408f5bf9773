using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Where a player picks how to log in, sign up or link a further sign-in method.</summary>
public sealed class LandingWindowUI : KolvaneWindowUI
{
    public bool IsLogin;
    public bool IsLinking;

    public Button? facebookBtn, emailBtn, phoneBtn, loginOrSignUpInsteadBtn;
    public Label? facebookTxt, emailTxt, phoneTxt, questionTxt, switchTxt, descriptionTxt;
    public Node? smsRegistrationOption;

    public const string LoginDescription = "Log in to your Kolvane account to get back into the tournament arena";
    public const string SignUpDescription = "Choose the most convenient way to save your progress and create your Kolvane account";

    public void SetMode(bool isLogin, bool isLinking)
    {
        IsLogin = isLogin;
        IsLinking = isLinking;
        if (node.activeInHierarchy) OnShown();
    }

    protected override void OnShown()
    {
        AccountForms.Show(facebookBtn, true);
        AccountForms.Show(emailBtn, true);
        AccountForms.Show(phoneBtn, true);
        updateUIForLoginOrSignUp();
    }

    public void updateUIForLoginOrSignUp()
    {
        AccountForms.Show(smsRegistrationOption, KolvanePrefs.SMSAvailable);
        if (!IsLogin && IsLinking)
        {
            // Only what the account lacks; the question and description stay as they were.
            Set(emailTxt, "Link email");
            Set(facebookTxt, "Link FB");
            Set(phoneTxt, "Link phone");
            AccountForms.Show(loginOrSignUpInsteadBtn, false);
            AccountForms.Show(emailBtn, KolvanePrefs.Email.Length == 0);
            // The phone button is the SMS option itself: a number can only be linked where codes can be sent.
            AccountForms.Show(phoneBtn, KolvanePrefs.SMSAvailable && !KolvanePrefs.IsPhoneVerified);
            AccountForms.Show(facebookBtn, KolvanePrefs.FacebookID.Length == 0);
            // The question belongs to the switch button: without it, it would ask and offer nothing.
            AccountForms.Show(questionTxt, false);
            StackButtons();
            return;
        }
        Set(facebookTxt, IsLogin ? "Log in with FB" : "Use FB");
        Set(emailTxt, IsLogin ? "Log in with email" : "Use email");
        Set(phoneTxt, IsLogin ? "Log in with phone" : "Use phone");
        Set(questionTxt, IsLogin ? "Need an account?" : "Have an account?");
        Set(switchTxt, IsLogin ? "REGISTER" : "LOG IN");
        Set(descriptionTxt, IsLogin ? LoginDescription : SignUpDescription);
        AccountForms.Show(loginOrSignUpInsteadBtn, true);
        AccountForms.Show(questionTxt, true);
        StackButtons();
    }

    private Node? _facebookNote;

    /// <summary>The shown sign-in buttons one under the other from the top, with no gap where one is hidden.</summary>
    private void StackButtons()
    {
        float y = ButtonsTop;
        foreach (var b in new[] { emailBtn, phoneBtn, facebookBtn })
        {
            if (b is null || !b.node.activeSelf) continue;
            b.node.localPosition = new System.Numerics.Vector3(b.node.localPosition.X, -y, 0);
            y += ButtonStep;
        }
        if (_facebookNote is null || facebookBtn is null) return;
        _facebookNote.SetActive(facebookBtn.node.activeSelf);
        _facebookNote.localPosition = new System.Numerics.Vector3(_facebookNote.localPosition.X, facebookBtn.node.localPosition.Y - 90, 0);
    }

    private const float ButtonsTop = 300, ButtonStep = 110;

    private static void Set(Label? l, string text)
    {
        if (l != null) l.text = text;
    }

    public void ToggleLoginSignUpBtn_OnClick()
    {
        IsLogin = !IsLogin;
        updateUIForLoginOrSignUp();
    }

    public void LoginWithEmailBtn_OnClick()
    {
        if (IsLogin) UI?.ShowLoginWindow(isEmail: true);
        else Screen?.ShowRegistrationWindowEmail(IsLinking);
    }

    public void LoginWithPhoneBtn_OnClick()
    {
        if (IsLogin) UI?.ShowLoginWindow(isEmail: false);
        else Screen?.ShowRegistrationWindowPhone(IsLinking);
    }

    public void CloseBtn_OnClick() => UI?.HideLandingWindow();

    public override void Back() => CloseBtn_OnClick();

    private LandingScreenUI? Screen => node.parent?.GetComponent<LandingScreenUI>();

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(LandingWindowUI), 180, 920);
        var ui = w.AddComponent<LandingWindowUI>();
        AccountForms.WindowTitle(panel, "Your Kolvane Account", 46);
        ui.descriptionTxt = ClientLook.Text(panel, "Description", "", 40, 120, 560, 140, 30, ClientLook.SoftInk);
        ui.descriptionTxt.wrap = true;
        // Link mode keeps the texts it finds: a first showing in that mode finds the sign-up ones.
        ui.descriptionTxt.text = SignUpDescription;
        ui.emailBtn = look.Button(panel, "EmailBtn", "", 70, 300, 500, ClientLook.Pill.Orange);
        ui.emailTxt = Caption(ui.emailBtn);
        ui.phoneBtn = look.Button(panel, "PhoneBtn", "", 70, 410, 500);
        ui.phoneTxt = Caption(ui.phoneBtn);
        ui.smsRegistrationOption = ui.phoneBtn.node;
        ui.facebookBtn = look.Button(panel, "FacebookBtn", "", 70, 520, 500, ClientLook.Pill.Blue);
        ui.facebookTxt = Caption(ui.facebookBtn);
        ui._facebookNote = ClientLook.Text(panel, "FacebookNote", "Facebook sign-in is not part of this version.", 40, 610, 560, 40, 22, ClientLook.SoftInk).node;
        ui.questionTxt = ClientLook.Text(panel, "Question", "Have an account?", 40, 680, 560, 50, 30, ClientLook.SoftInk);
        ui.loginOrSignUpInsteadBtn = look.Button(panel, "LoginOrSignUpInsteadBtn", "", 170, 740, 300, ClientLook.Pill.Teal, 72, 32);
        ui.switchTxt = Caption(ui.loginOrSignUpInsteadBtn);
        var close = look.Button(panel, "CloseBtn", "✕", 560, 18, 64, ClientLook.Pill.Blue, 64, 34);
        ui.emailBtn.onClick.AddListener(ui.LoginWithEmailBtn_OnClick);
        ui.phoneBtn.onClick.AddListener(ui.LoginWithPhoneBtn_OnClick);
        ui.loginOrSignUpInsteadBtn.onClick.AddListener(ui.ToggleLoginSignUpBtn_OnClick);
        close.onClick.AddListener(ui.CloseBtn_OnClick);
        parent.GetComponent<LandingScreenUI>()!.WindowModeSet += (window, a, b) =>
        {
            if (window == "landingWindow") ui.SetMode(a, b);
        };
        return w;
    }

    internal static Label Caption(Button b) => b.node.Find("Text")!.GetComponent<Label>()!;
}
