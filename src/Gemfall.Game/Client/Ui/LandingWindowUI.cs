/*
 * Draws the sign-in choices in one of three layouts, log in, sign up or link, and sends each click
 * on to the matching form. LandingScreenUI raises WindowModeSet before it shows the window; the
 * handler added in Build stores the two flags through SetMode, and OnShown draws texts and buttons
 * from them. IsLogin also steers the clicks: login goes through UI, registration through the
 * screen component on the parent node.
 */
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

    /// <summary>
    /// A window already on screen is redrawn at once, while a hidden one keeps the flags until
    /// OnShown draws from them.
    /// </summary>
    public void SetMode(bool isLogin, bool isLinking)
    {
        IsLogin = isLogin;
        IsLinking = isLinking;
        if (node.activeInHierarchy) OnShown();
    }

    protected override void OnShown()
    {
        // Linking may have hidden some of these at an earlier showing, so all three come back
        // before the mode decides again.
        AccountForms.Show(facebookBtn, true);
        AccountForms.Show(emailBtn, true);
        AccountForms.Show(phoneBtn, true);
        updateUIForLoginOrSignUp();
    }

    public void updateUIForLoginOrSignUp()
    {
        AccountForms.Show(smsRegistrationOption, KolvanePrefs.SMSAvailable);
        Set(facebookTxt, IsLogin ? "Log in with FB" : "Use FB");
        Set(emailTxt, IsLogin ? "Log in with email" : "Use email");
        Set(phoneTxt, IsLogin ? "Log in with phone" : "Use phone");
        Set(questionTxt, IsLogin ? "Need an account?" : "Have an account?");
        Set(switchTxt, IsLogin ? "REGISTER" : "LOG IN");
        Set(descriptionTxt, IsLogin
            ? "Log in to your Kolvane account to get back into the tournament arena"
            : "Choose the most convenient way to save your progress and create your Kolvane account");
        AccountForms.Show(loginOrSignUpInsteadBtn, true);
        // Login wins over linking: with IsLogin true the texts above stand whatever IsLinking
        // says. Plain sign-up (false, false) ends here too, and false with true goes on to the
        // link layout.
        if (IsLogin || !IsLinking) return;
        Set(emailTxt, "Link email");
        Set(facebookTxt, "Link FB");
        Set(phoneTxt, "Link phone");
        AccountForms.Show(loginOrSignUpInsteadBtn, false);
        // A stored email hides this button, since there is nothing left to link; an empty one
        // keeps it.
        AccountForms.Show(emailBtn, KolvanePrefs.Email.Length == 0);
        AccountForms.Show(phoneBtn, !KolvanePrefs.IsPhoneVerified);
        AccountForms.Show(facebookBtn, KolvanePrefs.FacebookID.Length == 0);
    }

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

    /// <summary>
    /// Looked up at each use. With no parent, or no such component on it, a registration click does
    /// nothing.
    /// </summary>
    private LandingScreenUI? Screen => node.parent?.GetComponent<LandingScreenUI>();

    /// <summary>
    /// The parent must already hold its LandingScreenUI, because the subscription below
    /// dereferences it. Captions start empty and get their words from updateUIForLoginOrSignUp.
    /// </summary>
    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(LandingWindowUI), 180, 920);
        var ui = w.AddComponent<LandingWindowUI>();
        AccountForms.WindowTitle(panel, "Your Kolvane Account", 46);
        ui.descriptionTxt = ClientLook.Text(panel, "Description", "", 40, 120, 560, 140, 30, ClientLook.SoftInk);
        ui.descriptionTxt.wrap = true;
        ui.emailBtn = look.Button(panel, "EmailBtn", "", 70, 300, 500, ClientLook.Pill.Orange);
        ui.emailTxt = Caption(ui.emailBtn);
        ui.phoneBtn = look.Button(panel, "PhoneBtn", "", 70, 410, 500);
        ui.phoneTxt = Caption(ui.phoneBtn);
        // The option is the phone button's own node, so for login and sign-up SMSAvailable decides
        // whether that button stays after OnShown has switched it on.
        ui.smsRegistrationOption = ui.phoneBtn.node;
        ui.facebookBtn = look.Button(panel, "FacebookBtn", "", 70, 520, 500, ClientLook.Pill.Blue);
        ui.facebookTxt = Caption(ui.facebookBtn);
        ClientLook.Text(panel, "FacebookNote", "Facebook sign-in is not part of this version.", 40, 610, 560, 40, 22, ClientLook.SoftInk);
        ui.questionTxt = ClientLook.Text(panel, "Question", "", 40, 680, 560, 50, 30, ClientLook.SoftInk);
        ui.loginOrSignUpInsteadBtn = look.Button(panel, "LoginOrSignUpInsteadBtn", "", 170, 740, 300, ClientLook.Pill.Teal, 72, 32);
        ui.switchTxt = Caption(ui.loginOrSignUpInsteadBtn);
        var close = look.Button(panel, "CloseBtn", "✕", 560, 18, 64, ClientLook.Pill.Blue, 64, 34);
        ui.emailBtn.onClick.AddListener(ui.LoginWithEmailBtn_OnClick);
        ui.phoneBtn.onClick.AddListener(ui.LoginWithPhoneBtn_OnClick);
        ui.loginOrSignUpInsteadBtn.onClick.AddListener(ui.ToggleLoginSignUpBtn_OnClick);
        close.onClick.AddListener(ui.CloseBtn_OnClick);
        parent.GetComponent<LandingScreenUI>()!.WindowModeSet += (window, a, b) =>
        {
            // One event serves all the screen's windows, each named by its field, so this text
            // must match the field name landingWindow there.
            if (window == "landingWindow") ui.SetMode(a, b);
        };
        return w;
    }

    /// <summary>
    /// Needs a child named "Text" that carries a Label; a button without one throws here, while the
    /// window is being built.
    /// </summary>
    internal static Label Caption(Button b) => b.node.Find("Text")!.GetComponent<Label>()!;
}
