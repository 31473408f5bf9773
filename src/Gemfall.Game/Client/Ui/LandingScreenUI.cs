using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Sign-up, login, phone verification and the registration result. The terms window is outside the list, so
/// hiding the landing windows leaves it as it was.
/// </summary>
public sealed class LandingScreenUI : KolvaneScreenUI
{
    public Node? landingWindow;
    public Node? registrationWindow;
    public Node? verifyPhoneWindow;
    public Node? loginWindow;
    public Node? registrationSuccessWindow;
    public Node? termsOfUseAndRulesWindow;

    /// <summary>Raised as each landing window is asked for, so its controller takes its mode (set before showing where it matters).</summary>
    public event Action<string, bool, bool>? WindowModeSet;

    public override void FillWindows() => Fill(background, landingWindow, registrationWindow, verifyPhoneWindow, loginWindow, registrationSuccessWindow);

    public void ShowLandingWindow(bool isLogin, bool isLinking)
    {
        HideAllWindows();
        WindowModeSet?.Invoke(nameof(landingWindow), isLogin, isLinking);
        ShowWindow(landingWindow);
    }

    public void ShowRegistrationWindowEmail(bool isLinking) => ShowRegistration(true, isLinking);

    public void ShowRegistrationWindowPhone(bool isLinking) => ShowRegistration(false, isLinking);

    private void ShowRegistration(bool isEmail, bool isLinking)
    {
        WindowModeSet?.Invoke(nameof(registrationWindow), isEmail, isLinking);
        ShowWindow(registrationWindow);
    }

    public void ShowLoginWindowEmail() => ShowLogin(true);

    public void ShowLoginWindowPhone() => ShowLogin(false);

    private void ShowLogin(bool isEmail)
    {
        WindowModeSet?.Invoke(nameof(loginWindow), isEmail, false);
        ShowWindow(loginWindow);
    }

    public void ShowRegistrationSuccessWindow(bool isEmail)
    {
        WindowModeSet?.Invoke(nameof(registrationSuccessWindow), isEmail, false);
        ShowWindow(registrationSuccessWindow);
    }

    /// <summary>What the OTP window is to confirm, set with each showing (its controller reads them when shown).</summary>
    public string phoneNumberToVerify = "";
    public bool isRegistering;
    public bool isLinkingPhone;
    public Action? verifyBackBtnAction;

    public void ShowVerifyPhoneWindow(string phoneNumber, bool registering, Action? backBtnAction)
    {
        ShowWindow(verifyPhoneWindow);
        phoneNumberToVerify = phoneNumber;
        isRegistering = registering;
        // Only the edit window's showing links a number; left set from one, a later phone login would not log in.
        isLinkingPhone = false;
        verifyBackBtnAction = backBtnAction;
        WindowModeSet?.Invoke(nameof(verifyPhoneWindow), registering, isLinkingPhone);
    }

    public void ShowVerifyPhoneWindowEdit(string phoneNumber, Action? backBtnAction)
    {
        phoneNumberToVerify = phoneNumber;
        isRegistering = false;
        isLinkingPhone = true;
        verifyBackBtnAction = backBtnAction;
        WindowModeSet?.Invoke(nameof(verifyPhoneWindow), false, true);
        ShowWindow(verifyPhoneWindow);
    }

    public void BackFromVerifyOTP()
    {
        background?.SetActive(false);
        verifyPhoneWindow?.SetActive(false);
    }

    public void ShowTermsOfUseOrPrivacyWindow() => ShowOver(termsOfUseAndRulesWindow);

    public void HideTermsOfUseOrPrivacyWindow() => termsOfUseAndRulesWindow?.SetActive(false);

    public void HideLinkToWindow()
    {
        landingWindow?.SetActive(false);
        background?.SetActive(false);
    }
}
