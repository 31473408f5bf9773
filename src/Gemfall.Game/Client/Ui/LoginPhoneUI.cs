/*
 * Starts a login by phone number. OnEdit enables the continue button while the number is valid,
 * and the click checks it again and asks the server to send a code. When the server accepts, the
 * number is stored and the verification window takes over, so no login is stored here.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Login by phone: the server sends a code to the number, the OTP window takes it.</summary>
public sealed class LoginPhoneUI : Behaviour
{
    public InputField? phoneNumberPrefixField, phoneNumberField;
    public Button? continueBtn;

    protected override void Awake()
    {
        AccountForms.SetInteractable(continueBtn, false);
    }

    protected override void OnEnable()
    {
        if (KolvaneWindows.IsBuilding) return;
        // Only the number is emptied; the prefix set in Build stays. The button is then updated by
        // hand, since this setter raises no change event.
        phoneNumberField?.SetTextWithoutNotify("");
        OnEdit("");
    }

    public void OnEdit(string _)
    {
        AccountForms.SetInteractable(continueBtn, KolvaneUtils.IsPhoneNumberValid(AccountForms.Text(phoneNumberField)));
    }

    public void ContinueBtn_OnClick()
    {
        string typed = AccountForms.Text(phoneNumberField);
        if (!KolvaneUtils.IsPhoneNumberValid(typed)) { AccountForms.Popup(AccountForms.Error, RegistrationPhoneUI.NoNumberText); return; }
        // The country prefix constant goes in front of the typed digits, and this same string is
        // sent, stored and handed to the verification window, so the three agree.
        string number = RegistrationPhoneUI.CountryPrefix + typed;
        KolvaneWebService.Instance?.LoginPhone(number, r =>
        {
            if (!r.IsSuccess)
            {
                AccountForms.Popup(AccountForms.Error, r.message ?? "");
                return;
            }
            // Stored once the server has accepted the number, which is before the player has
            // entered the code.
            KolvanePrefs.PhoneNumber = number;
            // The last argument leads back to the login window on its e-mail tab.
            KolvaneUI.Instance?.ShowVerifyPhoneWindow(number, isRegistering: false, () => KolvaneUI.Instance?.ShowLoginWindow(isEmail: true));
        }, e => Log.Info("Phone login not sent: " + KolvaneWebService.StatusOf(e)));
    }

    public static LoginPhoneUI Build(Node section, ClientLook look)
    {
        var prefix = CustomInput.Build(look, section, "PhoneNumberPrefixField", "+1", 40, 10, 150);
        prefix.textInput!.SetTextWithoutNotify(RegistrationPhoneUI.CountryPrefix);
        var number = CustomInput.Build(look, section, "PhoneNumberField", "Phone number", 200, 10, 400);
        ClientLook.Text(section, "Note", "We will send a code to this number.", 40, 100, 560, 50, 26, ClientLook.SoftInk);
        var go = look.Button(section, "ContinueBtn", "CONTINUE", 70, 180, 500, ClientLook.Pill.Orange);
        var form = section.AddComponent<LoginPhoneUI>();
        form.phoneNumberPrefixField = prefix.textInput;
        form.phoneNumberField = number.textInput;
        form.continueBtn = go;
        AccountForms.SetInteractable(go, false);
        go.onClick.AddListener(form.ContinueBtn_OnClick);
        // Both fields report to OnEdit, but the check there looks only at the number.
        prefix.textInput.onValueChanged.AddListener(form.OnEdit);
        number.textInput!.onValueChanged.AddListener(form.OnEdit);
        return form;
    }
}
