/*
 * Shows the player's account and runs the actions on it. OnShown first draws what KolvanePrefs
 * holds, then asks for the profile, whose reply updates the name, the store and the picture.
 * Picture changes appear at once and go to the server afterwards, with isPhotoRemoved keeping a
 * late download from undoing a removal. Most other buttons only open another window, some of them
 * choosing by whether the user is registered. Logout is static and works on the store and the
 * service, so it needs no open window.
 */
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Client.Ui;

/// <summary>The player's account: name, picture, balance, link, log out, withdraw and the terms.</summary>
public sealed class MyAccountWindowUI : KolvaneWindowUI, ICreditUI
{
    public const int MaxPictureSize = 750;
    public const string PickerTitle = "Select your profile photo";
    public const string UploadErrorText = "Error uploading profile image.  Please try again.";
    public const string LogoutWarning = "You are about to logout without saving your progress.  If you don't save your account, all progress, tokens, and history will be lost. \n<color=#FF4500>Are you sure you want to logout?</color>";

    public Label? userTokensTxt, userNameLabel;
    public RawImage? profilePicImg;
    public Texture? picPlaceholder;
    public Button? loginBtn, logoutBtn;
    public Texture? warningIcon;
    public ImagePicker? imagePicker;
    /// <summary>
    /// Set by RemovePicBtn_OnClick and cleared by a new showing or a new pick. OnProfile reads it
    /// when the download ends, not when it starts.
    /// </summary>
    public bool isPhotoRemoved;

    protected override void Awake()
    {
        base.Awake();
        // Falls back on the picture the image already has, and only if no placeholder was given.
        picPlaceholder ??= profilePicImg?.texture;
    }

    protected override void OnShown()
    {
        UpdateCreditUI();
        if (userNameLabel != null) userNameLabel.text = KolvanePrefs.Username;
        // The placeholder stands in until the profile reply and then the image download have both
        // arrived.
        ShowPicture(picPlaceholder);
        isPhotoRemoved = false;
        Web?.ViewProfile("", OnProfile, e => Log.Info("Own profile not read: " + KolvaneWebService.StatusOf(e)));
        // The two buttons share one place in the layout, so one must be hidden whenever the other
        // is shown.
        AccountForms.Show(logoutBtn, true);
        AccountForms.Show(loginBtn, false);
    }

    private void OnProfile(ViewProfileResponse r)
    {
        // A refused or empty reply leaves the stored name and the placeholder on screen.
        if (!r.IsSuccess || r.data is not { } d) return;
        if (userNameLabel != null) userNameLabel.text = d.username ?? "";
        StoreProfile(d);
        Web?.FetchImage(d.image ?? "", picture =>
        {
            // The player may have removed the photo while it was loading; without this check the
            // old one would come back.
            if (!isPhotoRemoved) ShowPicture(picture);
        }, e => Log.Info("Profile picture not loaded: " + e), isSilent: true);
    }

    /// <summary>What a profile reply keeps in the login store.</summary>
    public static void StoreProfile(ViewProfileData d)
    {
        KolvanePrefs.ProfilePicUrl = d.image ?? "";
        KolvanePrefs.Username = d.username ?? "";
        // A reply without a status counts as unregistered, and missing texts are stored as empty
        // strings, so a value from an earlier profile does not survive.
        KolvanePrefs.UserStatus = d.status ?? (int)RegistationStatus.UNREGISTERED;
        KolvanePrefs.CurrentTokenBalance = d.clientBalance;
        KolvanePrefs.FacebookID = d.facebookLoginId ?? "";
    }

    /// <summary>The picture in its square, cut to the middle square of the picture rather than squeezed into it.</summary>
    private void ShowPicture(Texture? picture)
    {
        if (profilePicImg is null) return;
        profilePicImg.texture = picture;
        // The crop is worked out again for each picture, as a crop left over from a wide one would
        // cut the next wrongly. No picture means the full area.
        profilePicImg.uvRect = picture is null ? new Vector4(0, 0, 1, 1) : MiddleSquare(picture.width, picture.height);
    }

    /// <summary>The middle square of a picture of that size, as a part of it (x, y, width, height in 0..1).</summary>
    public static Vector4 MiddleSquare(int width, int height)
    {
        // A square needs no cut, and a size of zero or less returns here before it could reach the
        // divisions below.
        if (width <= 0 || height <= 0 || width == height) return new Vector4(0, 0, 1, 1);
        if (width > height)
        {
            // The cast avoids integer division, which would give 0. For 400 by 300 the part is
            // 0.75 and the result (0.125, 0, 0.75, 1): an eighth is cut from each side.
            float part = (float)height / width;
            return new Vector4((1 - part) / 2, 0, part, 1);
        }
        // The same for a tall picture: 300 by 600 gives 0.5 and (0, 0.25, 1, 0.5), so a quarter
        // goes at the top and at the bottom.
        float tall = (float)width / height;
        return new Vector4(0, (1 - tall) / 2, 1, tall);
    }

    public void UpdateCreditUI()
    {
        // The "0" format rounds to whole tokens, so 12.7 is shown as 13; the stored balance keeps
        // its fraction.
        if (userTokensTxt != null) userTokensTxt.text = KolvanePrefs.CurrentTokenBalance.ToString("0", CultureInfo.InvariantCulture);
    }

    public void LinkAccountBtn_OnClick()
    {
        // Counts as linked only when e-mail, phone and Facebook are all present. If one is
        // missing, the landing window opens, in linking mode for a registered user and for signing
        // up otherwise.
        if (KolvanePrefs.Email.Length > 0 && KolvanePrefs.IsPhoneVerified && KolvanePrefs.FacebookID.Length > 0)
        {
            AccountForms.Popup("Already Linked", "Your account is already linked.");
            return;
        }
        UI?.ShowLandingWindow(IsLogin: false, IsLinking: KolvanePrefs.IsRegisteredKolvaneUser);
    }

    public void UpdatePassword_OnClick()
    {
        // Only a registered user without an e-mail, such as one who signed up by phone, goes on to
        // the dialog below. Guests and users with an e-mail go straight to the profile window.
        if (!KolvanePrefs.IsRegisteredKolvaneUser || KolvanePrefs.Email.Length > 0)
        {
            UI?.ShowUpdateProfileWindow();
            return;
        }
        // Held in a local so the dialog's buttons act on the same UI that opened it. They can use
        // it without a null check, since no dialog is opened when it is null.
        var ui = UI;
        ui?.ShowAlertDialog(warningIcon, "Link Email",
            "Please link your email address before you are able to add or update your password. Would you like to link your email now?",
            "Link Now", "Link Later",
            () => { ui.HideAlertDialog(); ui.ShowLandingWindow(IsLogin: false, IsLinking: KolvanePrefs.IsRegisteredKolvaneUser); },
            () => ui.HideAlertDialog());
    }

    public void TermsOfUseAndPrivacyBtn_OnClick() => UI?.ShowTermsOfUseOrPrivacyWindow(RegistrationWindowUI.TermsOfUse, isSignup: false);

    public void ProfilePic_OnClick() => imagePicker?.PickImage(OnPicked, MaxPictureSize, PickerTitle);

    /// <summary>A picked picture: shown at once and uploaded. It is not kept in the store: the server's URL is.</summary>
    public void OnPicked(Texture picture, string path)
    {
        isPhotoRemoved = false;
        ShowPicture(picture);
        KolvanePrefs.ProfilePic = "";
        // Without the web service the picture is shown but not uploaded.
        if (Web is not { } web) return;
        // The coroutine runs on the web service rather than on this window, so the upload does not
        // depend on this component to host it.
        web.StartCoroutine(web.UploadProfilePic(picture, _ =>
        {
            AccountForms.Popup("SUCCESS", "Successfully uploaded profile picture.");
            // The upload's own result is ignored here, so the profile is read again to learn the
            // new URL. A failure of this second read is passed over, as the upload has already
            // been reported.
            web.ViewProfile("", r => { if (r.IsSuccess && r.data is { } d) KolvanePrefs.ProfilePicUrl = d.image ?? ""; }, _ => { });
        }, _ => AccountForms.Popup(AccountForms.Error, UploadErrorText)));
    }

    public void RemovePicBtn_OnClick()
    {
        // Set before anything else so a download still under way is dropped. The stored URLs are
        // cleared without waiting for the server, and a failed request is only logged.
        isPhotoRemoved = true;
        ShowPicture(picPlaceholder);
        KolvanePrefs.ProfilePic = "";
        KolvanePrefs.ProfilePicUrl = "";
        Web?.RemoveProfilePic(r => { if (!r.IsSuccess) Log.Info("Picture not removed on the server."); },
            e => Log.Info("Picture not removed on the server: " + KolvaneWebService.StatusOf(e)));
    }

    public void EditAccountBtn_OnClick() => UI?.ShowEditProfileWindow();

    public void BackBtn_OnClick() => UI?.ShowTournamentLobby();

    public override void Back()
    {
        // An open picker takes the back action first, and only the next one leaves the window.
        if (imagePicker is { IsOpen: true }) imagePicker.Cancel();
        else BackBtn_OnClick();
    }

    public void SaveAcctBtn_OnClick() => UI?.ShowLandingWindow(IsLogin: false, IsLinking: false);

    public void LoginBtn_OnClick() => UI?.ShowLandingWindow(IsLogin: true, IsLinking: false);

    /// <summary>The withdraw page in the browser; a server on this machine has its own page saying there is none.</summary>
    public void WithdrawBtnClicked()
    {
        var k = Kolvane.Instance;
        if (k is null) return;
        world.Services.Urls.OpenURL(AccountForms.LocalServerPage("/withdraw") ?? k.WithdrawURL);
    }

    public void LogoutBtn_OnClick()
    {
        // A registered user can log in again, so no question is asked. A guest could lose
        // everything, so the logout waits for the dialog to be confirmed.
        if (KolvanePrefs.IsRegisteredKolvaneUser)
        {
            Logout(rewriteDeviceToken: true);
            return;
        }
        var ui = UI;
        ui?.ShowAlertDialog(warningIcon, "Confirmation", LogoutWarning, "Log Out", "Cancel",
            () => { ui.HideAlertDialog(); Logout(rewriteDeviceToken: true); },
            () => ui.HideAlertDialog());
    }

    /// <summary>
    /// Logs out at once: the request goes out with the old token, the login is cleared without waiting, and the
    /// start window asks for the next guest. The reply only finishes the old login: it must not touch a guest
    /// stored meanwhile (nor log the chat out under it), nor show the start window again (that would ask for a
    /// second guest).
    /// </summary>
    public static void Logout(bool rewriteDeviceToken)
    {
        var web = KolvaneWebService.Instance;
        // Reply and error both end in AfterLogoutReply, because the login on this device is
        // cleared whatever the server says.
        web?.Logout(_ => AfterLogoutReply(), e =>
        {
            Log.Info("Logout not confirmed: " + KolvaneWebService.StatusOf(e));
            AfterLogoutReply();
        });
        KolvanePrefs.ClearPrefs();
        // Written after ClearPrefs so that the clearing cannot take it away again.
        if (rewriteDeviceToken) KolvanePrefs.DeviceTokens = DeviceInfo.DeviceToken;
        KolvaneUI.Instance?.ShowOnboardingStartWindow();
    }

    /// <summary>
    /// Finishes the old login unless the next guest is already stored: then the chat has that guest registered, and
    /// logging the chat out would leave the new player without one.
    /// </summary>
    private static void AfterLogoutReply()
    {
        // A token present now belongs to a login stored after ClearPrefs, so its user id and
        // picture must stay.
        if (KolvanePrefs.AccessToken.Length != 0) return;
        KolvanePrefs.UserId = 0;
        KolvanePrefs.ProfilePicUrl = "";
        KolvaneNativeWrapper.LogoutFromIntercom();
    }

    public static Node Build(Node parent, ClientLook look)
    {
        var (w, panel) = AccountForms.Frame(look, parent, nameof(MyAccountWindowUI), 100, 1100);
        var ui = w.AddComponent<MyAccountWindowUI>();
        AccountForms.WindowTitle(panel, "My Account", 46);
        look.BackButton(panel).onClick.AddListener(ui.BackBtn_OnClick);
        ui.userTokensTxt = look.TokenBalance(panel, "UserTokens", 420, 120);
        var pic = ClientLook.Box(panel, "ProfilePic", 40, 120, 200, 200);
        ui.profilePicImg = pic.AddComponent<RawImage>();
        ui.picPlaceholder = ClientLook.AvatarPlaceholder();
        ui.profilePicImg.texture = ui.picPlaceholder;
        ui.profilePicImg.raycastTarget = true;
        pic.AddComponent<Button>().onClick.AddListener(ui.ProfilePic_OnClick);
        AccountForms.Link(panel, "ChangePicBtn", "Change photo", 250, 200, 200).onClick.AddListener(ui.ProfilePic_OnClick);
        AccountForms.Link(panel, "RemovePicBtn", "Remove photo", 250, 260, 200).onClick.AddListener(ui.RemovePicBtn_OnClick);
        ui.userNameLabel = ClientLook.Text(panel, "UserName", "", 40, 340, 560, 70, 40, bold: true);
        // Row moves y down by 92 each time, a 76 high button and a gap of 16. Five rows take it
        // from 430 to 890, where the log-out button goes, so a further Row call shifts everything
        // below it.
        float y = 430;
        void Row(string name, string caption, Action a, ClientLook.Pill kind = ClientLook.Pill.Teal)
        {
            look.Button(panel, name, caption, 70, y, 500, kind, 76, 32).onClick.AddListener(a);
            y += 92;
        }
        Row("EditAccountBtn", "Edit profile", ui.EditAccountBtn_OnClick);
        Row("UpdatePasswordBtn", "Password", ui.UpdatePassword_OnClick);
        Row("LinkAccountBtn", "Link account", ui.LinkAccountBtn_OnClick);
        Row("WithdrawBtn", "Withdraw", ui.WithdrawBtnClicked);
        Row("TermsBtn", "Terms of Use", ui.TermsOfUseAndPrivacyBtn_OnClick);
        ui.logoutBtn = look.Button(panel, "LogoutBtn", "Log Out", 70, y, 500, ClientLook.Pill.Orange, 76, 32);
        ui.logoutBtn.onClick.AddListener(ui.LogoutBtn_OnClick);
        ui.loginBtn = look.Button(panel, "LoginBtn", "Log In", 70, y, 500, ClientLook.Pill.Orange, 76, 32);
        ui.loginBtn.onClick.AddListener(ui.LoginBtn_OnClick);
        // Lies exactly over the log-out button, so it starts hidden.
        ui.loginBtn.node.SetActive(false);
        ui.warningIcon = KolvaneWindows.Instance?.coinsWarningIcon;
        ui.imagePicker = ImagePicker.Build(w, look);
        return w;
    }
}
