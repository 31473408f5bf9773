/*
 * Lets the player change the name and add one missing contact detail, with the stored preferences
 * updated only after the server accepts. Each showing requests the profile, and the reply fills in
 * the name and decides which contact fields appear. A save reads only the fields on show, checks
 * them, and keeps what it sends in three pending strings, because the reply handler needs them to
 * know what to store. A save without a phone number ends in the lobby, while one with a number
 * goes on to its verification.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Changing the name, and adding an e-mail address or a phone number the account lacks.</summary>
public sealed class EditProfileWindowUI : KolvaneWindowUI, ICreditUI
{
    public const string NoNameText = "Please enter your name.";
    public const string EmailsDifferText = "The email addresses do not match.";

    public Label? userTokensTxt;
    public InputField? nameField, emailAddressField, confirmEmailAddressField, phoneNumberField, phoneNumberPrefixField;

    /// <summary>What the save in flight sends; set from the fields at each save, cleared once saved.</summary>
    public string updatedUserName = "", addedEmailAddress = "", addedPhoneNumber = "";

    protected override void OnShown() => Refresh();

    /// <summary>The showing's work again, for a window that stayed open under another that changed the account.</summary>
    public void Refresh()
    {
        UpdateCreditUI();
        // Set without notifying, as the name field's change listener lights its rim, which should
        // happen only when the player edits it.
        nameField?.SetTextWithoutNotify("");
        // An unregistered player gets no contact fields whatever the reply says, so they are
        // hidden at once; for a registered one they stay as they were until the reply arrives.
        if (!KolvanePrefs.IsRegisteredKolvaneUser) ShowExtraFields(false, false);
        RequestProfile();
    }

    /// <summary>
    /// A failed request is only logged and an unsuccessful reply is dropped; either way the name
    /// and the contact fields stay as they are.
    /// </summary>
    private void RequestProfile() =>
        Web?.ViewProfile("", r => { if (r.IsSuccess && r.data is { } d) OnProfile(d); },
            e => Log.Info("Own profile not read: " + KolvaneWebService.StatusOf(e)));

    public void OnProfile(ViewProfileData d)
    {
        nameField?.SetTextWithoutNotify(d.username ?? "");
        var (email, phone) = ExtraFields(KolvanePrefs.IsRegisteredKolvaneUser, d.email, d.phoneNumber, KolvanePrefs.SMSAvailable);
        ShowExtraFields(email, phone);
    }

    /// <summary>Which extra fields the reply allows: an e-mail to a registered account without one, else a phone when SMS is offered.</summary>
    public static (bool Email, bool Phone) ExtraFields(bool registered, string? email, string? phoneNumber, bool smsAvailable)
    {
        if (!registered) return (false, false);
        // At most one of the pair is true, which the layout relies on. With no email, no phone and
        // SMS on offer the result is (true, false); once the profile has an email it becomes
        // (false, true).
        if (string.IsNullOrEmpty(email)) return (true, false);
        if (string.IsNullOrEmpty(phoneNumber) && smsAvailable) return (false, true);
        return (false, false);
    }

    private void ShowExtraFields(bool email, bool phone)
    {
        AccountForms.Show(emailAddressField, email);
        AccountForms.Show(confirmEmailAddressField, email);
        AccountForms.Show(phoneNumberField, phone);
        AccountForms.Show(phoneNumberPrefixField, phone);
    }

    /// <summary>
    /// Tests the field's own active flag, so text left in a field that has since been hidden is not
    /// sent.
    /// </summary>
    private static bool Shown(InputField? f) => f != null && f.node.activeSelf;

    public void SaveBtn_OnClick()
    {
        string name = AccountForms.Text(nameField);
        // The name must be valid even when only a contact detail is being added.
        if (!KolvaneUtils.IsUsernameValid(name)) { AccountForms.Popup(AccountForms.Error, NoNameText); return; }
        // Built from the fields as they are now: a value typed for a failed save and since erased is not sent.
        string newName = name != KolvanePrefs.Username ? name : "";
        string email = "", phone = "";
        // An empty address counts as nothing to add, and the confirmation is then not looked at.
        if (Shown(emailAddressField) && AccountForms.Text(emailAddressField).Length > 0)
        {
            email = AccountForms.Text(emailAddressField);
            if (Shown(confirmEmailAddressField) && AccountForms.Text(confirmEmailAddressField) != email)
            {
                AccountForms.Popup(AccountForms.Error, EmailsDifferText);
                return;
            }
        }
        if (Shown(phoneNumberField) && AccountForms.Text(phoneNumberField).Length > 0)
        {
            string number = AccountForms.Text(phoneNumberField);
            // The number is checked without its country prefix, which is put in front only
            // afterwards.
            if (!KolvaneUtils.IsPhoneNumberValid(number)) { AccountForms.Popup(AccountForms.Error, RegistrationPhoneUI.NoNumberText); return; }
            phone = RegistrationPhoneUI.CountryPrefix + number;
        }
        // Reached only when every check has passed. An empty string means nothing to store for
        // that value, as with a name equal to the stored one.
        updatedUserName = newName;
        addedEmailAddress = email;
        addedPhoneNumber = phone;
        // The phone goes before the email; both are strings, so swapping them would still compile.
        Web?.EditProfile(newName, phone, email, OnEdited, _ => AccountForms.Popup(RegistrationEmailUI.UpdateErrorTitle, RegistrationEmailUI.UpdateErrorText));
    }

    private void OnEdited(EditProfileResponse r)
    {
        // A refusal leaves the preferences untouched and the window open with its entries; the
        // pending strings stay until the next save overwrites them.
        if (!r.IsSuccess) { AccountForms.Popup(AccountForms.Error, RegistrationEmailUI.SaveFailedText); return; }
        if (updatedUserName.Length > 0)
        {
            // The next save compares the name with this value, so the same name is not sent again.
            KolvanePrefs.Username = updatedUserName;
            KolvaneNativeWrapper.UpdateUsernameToIntercom(updatedUserName);
            updatedUserName = "";
        }
        if (addedEmailAddress.Length > 0)
        {
            KolvanePrefs.Email = addedEmailAddress;
            addedEmailAddress = "";
        }
        // Tested last, so a name or email saved along with a phone number is already stored before
        // either way out.
        if (addedPhoneNumber.Length == 0)
        {
            UI?.ShowTournamentLobby();
            return;
        }
        string phone = addedPhoneNumber;
        KolvanePrefs.PhoneNumber = phone;
        // The callback brings the player back to this window from the verification.
        KolvaneWindows.Instance?.landingScreenUI?.ShowVerifyPhoneWindowEdit(phone, () => UI?.ShowEditProfileWindow());
        addedPhoneNumber = "";
        // Read again so the contact fields follow the account as it now is; a reply that has both
        // email and phone hides them all.
        RequestProfile();
    }

    public void UpdatePassword_OnClick() => UI?.ShowUpdateProfileWindow();

    public void SaveAcctBtn_OnClick() => UI?.ShowLandingWindow(IsLogin: false, IsLinking: false);

    public void BackBtn_OnClick() => UI?.ShowMyAccountWindow();

    public override void Back() => BackBtn_OnClick();

    public void LogoutBtn_OnClick() => MyAccountWindowUI.Logout(rewriteDeviceToken: false);

    public void UpdateCreditUI()
    {
        // Shown as a whole number without separators in any locale, so 1250 reads "1250".
        if (userTokensTxt != null) userTokensTxt.text = KolvanePrefs.CurrentTokenBalance.ToString("0", CultureInfo.InvariantCulture);
    }

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(EditProfileWindowUI), 100, 1100);
        var ui = w.AddComponent<EditProfileWindowUI>();
        AccountForms.WindowTitle(panel, "Edit Profile", 46);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ui.userTokensTxt = look.TokenBalance(panel, "UserTokens", 420, 120);
        ClientLook.Text(panel, "NameLabel", "Name", 40, 200, 560, 40, 28, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        ui.nameField = CustomInput.Build(look, panel, "NameField", "Your name", 40, 245, 560).textInput;
        ui.emailAddressField = look.Field(panel, "EmailAddressField", "Add an email address", 40, 350, 560);
        ui.confirmEmailAddressField = look.Field(panel, "ConfirmEmailAddressField", "Confirm email address", 40, 440, 560);
        // The phone row takes the same place as the email field, at 350, since the two are not
        // shown together. The prefix ends at 190 and the number runs from 200 to 600, level with
        // the email field's right edge.
        ui.phoneNumberPrefixField = look.Field(panel, "PhoneNumberPrefixField", "+1", 40, 350, 150);
        ui.phoneNumberPrefixField.SetTextWithoutNotify(RegistrationPhoneUI.CountryPrefix);
        ui.phoneNumberField = look.Field(panel, "PhoneNumberField", "Add a phone number", 200, 350, 400);
        // Hidden until a profile reply says which of them the account lacks.
        ui.ShowExtraFields(false, false);
        look.Button(panel, "SaveBtn", "SAVE", 70, 560, 500, ClientLook.Pill.Orange).onClick.AddListener(ui.SaveBtn_OnClick);
        look.Button(panel, "UpdatePasswordBtn", "Password", 70, 670, 500, ClientLook.Pill.Teal, 76, 32).onClick.AddListener(ui.UpdatePassword_OnClick);
        look.Button(panel, "LogoutBtn", "Log Out", 70, 770, 500, ClientLook.Pill.Blue, 76, 32).onClick.AddListener(ui.LogoutBtn_OnClick);
        return w;
    }
}
