/*
 * Checks and sends the e-mail login form. Each edit runs OnEdit, which enables the login button
 * only while both fields are valid, and the click checks them again before the request goes out. A
 * good reply passes through AccountForms.StoreLogin first; only then is the e-mail stored and the
 * login reported. Build creates the fields inside a section that LoginWindowUI switches on and
 * off, and OnEnable empties them each time the section comes back.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Login by e-mail and password, and the password-reset mail.</summary>
public sealed class LoginEmailUI : Behaviour
{
    public const string InvalidCredentialsText = "Invalid email/password.";

    public InputField? emailField, passwordField;
    public Button? loginBtn;
    public Label? showPasswordTxt;

    protected override void Awake()
    {
        AccountForms.SetInteractable(loginBtn, false);
    }

    protected override void OnEnable()
    {
        // While the windows are being built the form is left alone; Build sets the button's first
        // state itself.
        if (KolvaneWindows.IsBuilding) return;
        emailField?.SetTextWithoutNotify("");
        passwordField?.SetTextWithoutNotify("");
        // SetTextWithoutNotify raises no change event, so the button is brought up to date by hand
        // after the fields are emptied.
        OnEdit("");
    }

    public bool IsFormValid => KolvaneUtils.IsEmailValid(AccountForms.Text(emailField)) && KolvaneUtils.IsPasswordValid(AccountForms.Text(passwordField));

    public void OnEdit(string _)
    {
        AccountForms.SetInteractable(loginBtn, IsFormValid);
    }

    public void ShowPasswordBtn_OnClick() => AccountForms.TogglePassword(passwordField, showPasswordTxt);

    public void LoginBtn_OnClick()
    {
        string email = AccountForms.Text(emailField);
        string password = AccountForms.Text(passwordField);
        // The e-mail is checked first, so with both fields wrong only the e-mail message appears.
        if (!KolvaneUtils.IsEmailValid(email)) { AccountForms.Popup(AccountForms.Error, RegistrationEmailUI.InvalidEmailText); return; }
        if (!KolvaneUtils.IsPasswordValid(password)) { AccountForms.Popup(AccountForms.Error, RegistrationEmailUI.ShortPasswordText); return; }
        // The callbacks use the local copies, so the address stored after the reply is the one
        // that was sent, even if the field has been edited since.
        KolvaneWebService.Instance?.LoginEmail(email, password, r =>
        {
            if (!r.IsSuccess)
            {
                AccountForms.Popup(AccountForms.Error, r.message ?? "");
                return;
            }
            // The reply's id is the account now logged in; keeping the guest's would send rewards and chat elsewhere.
            if (!AccountForms.StoreLogin(r.data)) return;
            KolvanePrefs.Email = email;
            // An error containing "401" is shown as wrong credentials; other errors are shown as
            // they came.
            AccountForms.ReportLoggedIn();
        }, e => AccountForms.Popup(AccountForms.Error, e.ToLowerInvariant().Contains("401", StringComparison.Ordinal) ? InvalidCredentialsText : e));
    }

    /// <summary>
    /// Needs only a valid e-mail, not a password. The server's answer is shown whether it succeeded
    /// or not, while a request that fails outright is only logged.
    /// </summary>
    public void ResetPasswordBtn_OnClick()
    {
        string email = AccountForms.Text(emailField);
        if (!KolvaneUtils.IsEmailValid(email)) { AccountForms.Popup(AccountForms.Error, RegistrationEmailUI.InvalidEmailText); return; }
        KolvaneWebService.Instance?.ResetPassword(email,
            r => AccountForms.Popup(r.IsSuccess ? "SUCCESS" : AccountForms.Error, r.message ?? ""),
            e => Log.Info("Password reset not sent: " + KolvaneWebService.StatusOf(e)));
    }

    public static LoginEmailUI Build(Node section, ClientLook look)
    {
        var email = CustomInput.Build(look, section, "EmailField", "Email address", 40, 10, 560);
        var (password, show, caption) = AccountForms.PasswordField(look, section, "PasswordField", "Password", 40, 100, 560);
        var login = look.Button(section, "LoginBtn", "LOG IN", 70, 220, 500, ClientLook.Pill.Orange);
        var form = section.AddComponent<LoginEmailUI>();
        form.emailField = email.textInput;
        form.passwordField = password.textInput;
        form.loginBtn = login;
        form.showPasswordTxt = caption;
        // Repeats what Awake does, because Awake may run inside AddComponent, before loginBtn has
        // been assigned.
        AccountForms.SetInteractable(login, false);
        show.onClick.AddListener(form.ShowPasswordBtn_OnClick);
        login.onClick.AddListener(form.LoginBtn_OnClick);
        form.emailField!.onValueChanged.AddListener(form.OnEdit);
        form.passwordField!.onValueChanged.AddListener(form.OnEdit);
        AccountForms.Link(section, "ResetPasswordBtn", "Forgot your password?", 120, 330, 400).onClick.AddListener(form.ResetPasswordBtn_OnClick);
        return form;
    }
}
