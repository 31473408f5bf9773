/*
 * Takes a phone number on the registration window, saves it to the player's profile and then opens
 * the check of the code sent to it. Build lays the form into its section, fills the fields and
 * connects them to OnEdit and ContinueBtn_OnClick. Pressing continue tests the length, then the
 * agreement box held by the window, and then calls EditProfile; a success stores the number and
 * opens the verify window. Whether the player is linking is read from the window each time, so the
 * form keeps no copy that could go stale.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The phone form of the registration window: the number, sent with "+1" in front, then the code.</summary>
public sealed class RegistrationPhoneUI : Behaviour
{
    public const string CountryPrefix = "+1";
    public const string NoNumberText = "Please enter your phone number.";

    public RegistrationWindowUI? mainRegistrationUI;
    public InputField? phoneNumberPrefixField, phoneNumberField;
    public Node? isValidPrefix, isValidNumber, termsAndConditionsView;
    public Label? saveBtnTxt;
    public string combinedCountryCodeAndPhoneNumber = "";

    protected override void OnEnable()
    {
        // No refresh while the windows are still being built; RegistrationWindowUI.OnShown calls
        // Refresh again at each showing.
        if (KolvaneWindows.IsBuilding) return;
        Refresh();
    }

    private bool Linking => mainRegistrationUI?.IsLinking ?? false;

    public void Refresh()
    {
        AccountForms.ShowRegistrationMode(saveBtnTxt, termsAndConditionsView, Linking);
    }

    public void OnEdit(string _)
    {
        isValidPrefix?.SetActive(AccountForms.Text(phoneNumberPrefixField).Length > 0);
        // The same limit as in ContinueBtn_OnClick, seen from the other side: nine characters give
        // no mark and are refused, ten give the mark and pass. Change both together.
        isValidNumber?.SetActive(AccountForms.Text(phoneNumberField).Length > 9);
    }

    public void ContinueBtn_OnClick()
    {
        string number = AccountForms.Text(phoneNumberField);
        if (number.Length < 10) { AccountForms.Popup(AccountForms.Error, NoNumberText); return; }
        // The constant is put in front, so "5551234567" is sent and stored as "+15551234567".
        string combined = CountryPrefix + number;
        combinedCountryCodeAndPhoneNumber = combined;
        // Linking asks for no agreement. Without a window both reads fall back to false, so the
        // form counts as a new account with nothing accepted and stops here.
        if (!Linking && !(mainRegistrationUI?.IsAgreementAcceptedPhone ?? false))
        {
            AccountForms.Popup(AccountForms.Error, RegistrationEmailUI.AcceptTermsText);
            return;
        }
        var ui = KolvaneUI.Instance;
        KolvaneWebService.Instance?.EditProfile(KolvanePrefs.Username, combined, null!, r =>
        {
            // A refusal by the server arrives in this callback too, with its own message or the
            // general save text; the second callback shows a fixed text instead.
            if (!r.IsSuccess)
            {
                AccountForms.Popup(AccountForms.Error, string.IsNullOrEmpty(r.message) ? RegistrationEmailUI.SaveFailedText : r.message);
                return;
            }
            // Kept only once the server took it: a refused number is no number of this account.
            KolvanePrefs.PhoneNumber = combined;
            // The last argument undoes this step: it empties the field, drops the number stored
            // just above and reopens the phone form in linking mode, where the agreement is not
            // asked for.
            ui?.ShowVerifyPhoneWindow(combined, isRegistering: true, () =>
            {
                phoneNumberField?.SetTextWithoutNotify("");
                KolvanePrefs.PhoneNumber = "";
                KolvaneUI.Instance?.ShowRegistrationWindow(isEmail: false, IsLinking: true);
            });
        }, _ => AccountForms.Popup(RegistrationEmailUI.UpdateErrorTitle, RegistrationEmailUI.UpdateErrorText));
    }

    public static RegistrationPhoneUI Build(Node section, ClientLook look, RegistrationWindowUI main)
    {
        var form = section.AddComponent<RegistrationPhoneUI>();
        form.mainRegistrationUI = main;
        var prefix = CustomInput.Build(look, section, "PhoneNumberPrefixField", "+1", 40, 10, 150);
        // Set before OnEdit is attached further down, and without notifying, so filling in the
        // prefix does not run the form's checks.
        prefix.textInput!.SetTextWithoutNotify(CountryPrefix);
        var number = CustomInput.Build(look, section, "PhoneNumberField", "Phone number", 200, 10, 400);
        form.phoneNumberPrefixField = prefix.textInput;
        form.phoneNumberField = number.textInput;
        form.isValidPrefix = prefix.isValidImage;
        form.isValidNumber = number.isValidImage;
        prefix.textInput.onValueChanged.AddListener(form.OnEdit);
        number.textInput!.onValueChanged.AddListener(form.OnEdit);
        ClientLook.Text(section, "Note", "We will send a code to this number.", 40, 100, 560, 50, 26, ClientLook.SoftInk);
        var (view, box) = RegistrationWindowUI.TermsView(look, section, main, 170);
        form.termsAndConditionsView = view;
        // The box sits in this form's view, but the window must hold it: IsAgreementAcceptedPhone
        // reads it there, and without this line each new phone sign-up would be refused.
        main.agreementCheckboxPhone = box;
        var save = look.Button(section, "ContinueBtn", "CREATE ACCOUNT", 70, 330, 500, ClientLook.Pill.Orange);
        form.saveBtnTxt = LandingWindowUI.Caption(save);
        save.onClick.AddListener(form.ContinueBtn_OnClick);
        ClientLook.Text(section, "HaveAccount", "Have an account?", 40, 440, 560, 50, 28, ClientLook.SoftInk);
        AccountForms.Link(section, "LoginBtn", "LOG IN", 220, 490, 200).onClick.AddListener(main.LoginBtn_OnClickPhone);
        return form;
    }
}
