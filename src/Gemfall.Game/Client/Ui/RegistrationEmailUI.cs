/*
 * Collects an e-mail address and password, then either creates an account or, in linking mode,
 * adds the address to the current profile. Build wires the fields into the owning
 * RegistrationWindowUI, which supplies the mode and the agreement state. Enabling the form clears
 * it, typing updates the validity marks through OnEdit, and ContinueBtn_OnClick repeats the checks
 * before sending anything. Each request raises the loading bar, and both its success and its error
 * callback lower it.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The e-mail form of the registration window: e-mail, confirmation, password and the agreement.</summary>
public sealed class RegistrationEmailUI : Behaviour
{
    public const string InvalidEmailText = "Please enter a valid email address.";
    public const string EmailsDifferText = "The email addresses do not match.";
    public const string ShortPasswordText = "Password must be at least 8 characters long.";
    public const string AcceptTermsText = "Please accept our Terms of Use and Privacy Policy.";
    public const string SaveFailedText = "Failed to save changes.";
    public const string UpdateErrorTitle = "Error";
    public const string UpdateErrorText = "Error updating profile.  Please try again.";
    public const string RegisterRefusedText = "Sorry there was an issue with your email or password.  Please try again.";

    public RegistrationWindowUI? mainRegistrationUI;
    public InputField? emailField, confirmEmailField, passwordField;
    public Node? isValidEmail, isValidPassword, termsAndConditionsView;
    public Label? saveBtnTxt, showPasswordTxt;

    protected override void OnEnable()
    {
        // Nodes may be enabled while the windows are still being built, before the fields and the
        // main window are set up.
        if (KolvaneWindows.IsBuilding) return;
        // Cleared without notifying, so OnEdit does not run on a half-cleared form; the single
        // call below then resets both marks.
        emailField?.SetTextWithoutNotify("");
        confirmEmailField?.SetTextWithoutNotify("");
        passwordField?.SetTextWithoutNotify("");
        OnEdit("");
        Refresh();
    }

    /// <summary>
    /// Read from the main window at each use, so a mode change takes effect without being copied
    /// here. Without a main window the form counts as creating an account.
    /// </summary>
    private bool Linking => mainRegistrationUI?.IsLinking ?? false;

    /// <summary>The save button's text and the terms view by mode.</summary>
    public void Refresh()
    {
        AccountForms.ShowRegistrationMode(saveBtnTxt, termsAndConditionsView, Linking);
    }

    /// <summary>
    /// The argument is ignored because two fields share this handler; both are read afresh and both
    /// marks updated.
    /// </summary>
    public void OnEdit(string _)
    {
        isValidEmail?.SetActive(KolvaneUtils.IsEmailValid(AccountForms.Text(emailField)));
        // The same limit as in ContinueBtn_OnClick, written the other way round: 7 characters fail
        // and 8 pass. Change the two together, along with ShortPasswordText and the field's
        // caption.
        isValidPassword?.SetActive(AccountForms.Text(passwordField).Length > 7);
    }

    public void ShowPasswordBtn_OnClick() => AccountForms.TogglePassword(passwordField, showPasswordTxt);

    public void ContinueBtn_OnClick()
    {
        string email = AccountForms.Text(emailField);
        string password = AccountForms.Text(passwordField);
        // The checks run in the order of the form and stop at the first failure, so the player
        // sees one message at a time.
        if (!KolvaneUtils.IsEmailValid(email)) { AccountForms.Popup(AccountForms.Error, InvalidEmailText); return; }
        // A mistyped address would lock the player out of their own account.
        if (confirmEmailField != null && AccountForms.Text(confirmEmailField) != email) { AccountForms.Popup(AccountForms.Error, EmailsDifferText); return; }
        if (password.Length < 8) { AccountForms.Popup(AccountForms.Error, ShortPasswordText); return; }
        // Agreement is demanded only for a new account. A missing main window counts as not
        // accepted.
        if (!Linking && !(mainRegistrationUI?.IsAgreementAcceptedEmail ?? false)) { AccountForms.Popup(AccountForms.Error, AcceptTermsText); return; }
        var web = KolvaneWebService.Instance;
        // Held in a local so that the callbacks lower the bar on the same instance that raised it.
        var ui = KolvaneUI.Instance;
        ui?.ShowLoadingBar();
        if (Linking)
        {
            web?.EditProfile(null!, null!, email, r =>
            {
                ui?.HideLoadingBar();
                if (r.IsSuccess)
                {
                    // Kept locally only after the server has accepted the address, so a refused
                    // one is not remembered.
                    KolvanePrefs.Email = email;
                    ui?.ShowTournamentLobby();
                }
                else AccountForms.Popup(AccountForms.Error, string.IsNullOrEmpty(r.message) ? SaveFailedText : r.message);
            }, _ =>
            {
                ui?.HideLoadingBar();
                AccountForms.Popup(UpdateErrorTitle, UpdateErrorText);
            });
            // Ends the linking path here; falling through would also send a registration for a new
            // account.
            return;
        }
        web?.RegisterEmail(email, password, r =>
        {
            ui?.HideLoadingBar();
            if (r.IsSuccess)
            {
                KolvanePrefs.Email = email;
                // Reported only for a newly created account, not when an address is linked.
                AccountForms.ReportRegistered();
                ui?.ShowRegistrationSuccessWindow(isEmail: true);
            }
            else AccountForms.Popup(AccountForms.Error, RegisterRefusedText);
        }, e =>
        {
            ui?.HideLoadingBar();
            // Shows the error text as received, unlike a refused reply, which gets the fixed
            // RegisterRefusedText.
            AccountForms.Popup(AccountForms.Error, e);
        });
    }

    public static RegistrationEmailUI Build(Node section, ClientLook look, RegistrationWindowUI main)
    {
        var form = section.AddComponent<RegistrationEmailUI>();
        form.mainRegistrationUI = main;
        var email = CustomInput.Build(look, section, "EmailField", "Email address", 40, 10, 560);
        var confirm = CustomInput.Build(look, section, "ConfirmEmailField", "Confirm email address", 40, 100, 560);
        var (password, show, caption) = AccountForms.PasswordField(look, section, "PasswordField", "Password (8 or more)", 40, 190, 560);
        form.emailField = email.textInput;
        form.confirmEmailField = confirm.textInput;
        form.passwordField = password.textInput;
        form.isValidEmail = email.isValidImage;
        form.isValidPassword = password.isValidImage;
        form.showPasswordTxt = caption;
        show.onClick.AddListener(form.ShowPasswordBtn_OnClick);
        // The confirmation field has no listener because it has no mark; it is compared with the
        // address only on Continue.
        form.emailField!.onValueChanged.AddListener(form.OnEdit);
        form.passwordField!.onValueChanged.AddListener(form.OnEdit);
        var (view, box) = RegistrationWindowUI.TermsView(look, section, main, 290);
        form.termsAndConditionsView = view;
        // Handed to the main window, because the form asks that window, not the checkbox, whether
        // the agreement is accepted.
        main.agreementCheckboxEmail = box;
        var save = look.Button(section, "ContinueBtn", "CREATE ACCOUNT", 70, 450, 500, ClientLook.Pill.Orange);
        // Keeps the button's label so that Refresh can change its text with the mode.
        form.saveBtnTxt = LandingWindowUI.Caption(save);
        save.onClick.AddListener(form.ContinueBtn_OnClick);
        ClientLook.Text(section, "HaveAccount", "Have an account?", 40, 560, 560, 50, 28, ClientLook.SoftInk);
        AccountForms.Link(section, "LoginBtn", "LOG IN", 220, 610, 200).onClick.AddListener(main.LoginBtn_OnClickEmail);
        AccountForms.Link(section, "LearnMoreBtn", "Learn more about Kolvane", 120, 680, 400).onClick.AddListener(main.LearnMoreBtn_OnClick);
        return form;
    }
}
