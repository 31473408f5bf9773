/*
 * Lets a player change the password by typing the old one and the new one twice. Each edit runs
 * OnEdit, which turns the save button on or off by IsFormValid, and UpdateBtn_OnClick checks the
 * texts again with a message for what is wrong before it sends them. A success returns to the
 * account window, while a refusal keeps this one open with what was typed. Build connects the
 * fields and buttons, and OnShown empties the form at each showing.
 */
using System.Globalization;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>Changing the password: the old one, the new one twice.</summary>
public sealed class UpdatePasswordWindowUI : KolvaneWindowUI, ICreditUI
{
    public InputField? oldPasswordField, newPasswordField, newPasswordConfirmField;
    public Button? showCurrentPasswordBtn, showNewPasswordBtn, showConfirmPasswordBtn, savePasswordBtn;
    public Label? userTokensTxt;

    protected override void OnShown()
    {
        UpdateCreditUI();
        // Emptied without notifying, so that the edit handler does not run on a half-cleared form.
        // The one OnEdit call below then sets the save button for three empty fields, which means
        // off.
        oldPasswordField?.SetTextWithoutNotify("");
        newPasswordField?.SetTextWithoutNotify("");
        newPasswordConfirmField?.SetTextWithoutNotify("");
        OnEdit("");
    }

    /// <summary>All three longer than 7 characters, the new one confirmed and different from the old one.</summary>
    public static bool IsFormValid(string oldPassword, string newPassword, string confirm) =>
        oldPassword.Length > 7 && newPassword.Length > 7 && confirm.Length > 7 && newPassword == confirm && newPassword != oldPassword;

    /// <summary>
    /// The argument is ignored, because one field's text cannot settle it and all three are read
    /// again. With 8 characters in the old and new fields and 7 in the confirmation the button
    /// stays off; the eighth turns it on if the new ones match and differ from the old.
    /// </summary>
    public void OnEdit(string _)
    {
        AccountForms.SetInteractable(savePasswordBtn, IsFormValid(AccountForms.Text(oldPasswordField), AccountForms.Text(newPasswordField), AccountForms.Text(newPasswordConfirmField)));
    }

    public void ShowCurrentPasswordBtn_OnClick() => AccountForms.TogglePassword(oldPasswordField, Caption(showCurrentPasswordBtn));
    public void ShowNewPasswordBtn_OnClick() => AccountForms.TogglePassword(newPasswordField, Caption(showNewPasswordBtn));
    public void ShowConfirmPasswordBtn_OnClick() => AccountForms.TogglePassword(newPasswordConfirmField, Caption(showConfirmPasswordBtn));

    /// <summary>
    /// Lets the toggles run before their buttons have been set; the caption is then simply null.
    /// </summary>
    private static Label? Caption(Button? b) => b == null ? null : LandingWindowUI.Caption(b);

    /// <summary>
    /// Stops at the first check that fails, so the player gets one message at a time. A length
    /// below 8 is the same limit as the form's more than 7, and the confirmation needs no length
    /// check because it must equal the new password.
    /// </summary>
    public void UpdateBtn_OnClick()
    {
        string old = AccountForms.Text(oldPasswordField), updated = AccountForms.Text(newPasswordField), confirm = AccountForms.Text(newPasswordConfirmField);
        if (old.Length < 8) { AccountForms.Popup(AccountForms.Error, "Must enter your last password"); return; }
        if (updated.Length < 8) { AccountForms.Popup(AccountForms.Error, "Please enter a new password.  New password must be at least 8 characters long."); return; }
        if (updated != confirm) { AccountForms.Popup(AccountForms.Error, "Password and confirm password do not match."); return; }
        // A reply from the server leads to a popup whether it accepts or refuses, with a general
        // text when the refusal carries no message. A request that fails altogether is only
        // logged, by its status.
        Web?.UpdatePassword(old, updated, r =>
        {
            if (r.IsSuccess)
            {
                AccountForms.Popup("SUCCESS", "Successfully updated your password.");
                // Only a success leaves the window; after a refusal the fields keep their text for
                // another try.
                UI?.ShowMyAccountWindow();
            }
            else AccountForms.Popup(AccountForms.Error, string.IsNullOrEmpty(r.message) ? "Failed to update password.  Please try again." : r.message);
        }, e => Log.Info("Password not changed: " + KolvaneWebService.StatusOf(e)));
    }

    public void BackBtn_OnClick() => UI?.ShowMyAccountWindow();

    public override void Back() => BackBtn_OnClick();

    public void UpdateCreditUI()
    {
        // The "0" format writes the balance without decimals.
        if (userTokensTxt != null) userTokensTxt.text = KolvanePrefs.CurrentTokenBalance.ToString("0", CultureInfo.InvariantCulture);
    }

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(UpdatePasswordWindowUI), 160, 780);
        var ui = w.AddComponent<UpdatePasswordWindowUI>();
        AccountForms.WindowTitle(panel, "Password", 46);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ui.userTokensTxt = look.TokenBalance(panel, "UserTokens", 420, 120);
        // Captions over the fields: once typed and masked, the placeholders no longer tell them apart.
        ClientLook.Text(panel, "OldPasswordLabel", "Current password", 44, 196, 400, 34, 24, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        // Each caption sits 36 above its field, and the three blocks are 120 apart: fields at 232,
        // 352 and 472.
        var (oldF, oldB, _) = AccountForms.PasswordField(look, panel, "OldPasswordField", "Current password", 40, 232, 560);
        ClientLook.Text(panel, "NewPasswordLabel", "New password", 44, 316, 400, 34, 24, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        var (newF, newB, _) = AccountForms.PasswordField(look, panel, "NewPasswordField", "8 or more characters", 40, 352, 560);
        ClientLook.Text(panel, "NewPasswordConfirmLabel", "Confirm new password", 44, 436, 400, 34, 24, ClientLook.SoftInk, TextAnchor.MiddleLeft);
        var (conF, conB, _) = AccountForms.PasswordField(look, panel, "NewPasswordConfirmField", "The new password again", 40, 472, 560);
        // The component keeps the inner text inputs, since those are what OnShown empties and
        // OnEdit reads.
        ui.oldPasswordField = oldF.textInput; ui.newPasswordField = newF.textInput; ui.newPasswordConfirmField = conF.textInput;
        ui.showCurrentPasswordBtn = oldB; ui.showNewPasswordBtn = newB; ui.showConfirmPasswordBtn = conB;
        oldB.onClick.AddListener(ui.ShowCurrentPasswordBtn_OnClick);
        newB.onClick.AddListener(ui.ShowNewPasswordBtn_OnClick);
        conB.onClick.AddListener(ui.ShowConfirmPasswordBtn_OnClick);
        // All three fields are watched because the form's validity depends on all of them;
        // changing the old password alone can make it valid or invalid.
        foreach (var f in new[] { ui.oldPasswordField, ui.newPasswordField, ui.newPasswordConfirmField }) f!.onValueChanged.AddListener(ui.OnEdit);
        ui.savePasswordBtn = look.Button(panel, "SavePasswordBtn", "SAVE", 70, 600, 500, ClientLook.Pill.Orange);
        ui.savePasswordBtn.onClick.AddListener(ui.UpdateBtn_OnClick);
        // Starts off, as the fields are empty until the player types.
        AccountForms.SetInteractable(ui.savePasswordBtn, false);
        return w;
    }
}
