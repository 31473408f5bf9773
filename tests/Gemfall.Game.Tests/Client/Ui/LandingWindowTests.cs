/*
 * Opens the landing window in its log-in, sign-up and link modes and checks its texts, its visible
 * buttons and where those buttons lead. Each test writes the prefs it depends on first, then calls
 * Landing, which shows the window in the wanted mode and runs a frame. The first two tests read
 * the returned component, while the last presses a button and searches the landing screen's window
 * list for what opened.
 */
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>The landing window's texts by mode, and in link mode only the sign-in methods the account lacks.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class LandingWindowTests
{
    private const string LoginDescription = "Log in to your Kolvane account to get back into the tournament arena";
    private const string SignUpDescription = "Choose the most convenient way to save your progress and create your Kolvane account";

    /// <summary>
    /// Calling this again on the same harness shows the same window anew, so whatever an earlier
    /// mode left in it is still there; the link test depends on that.
    /// </summary>
    private static LandingWindowUI Landing(OverlayHarness h, bool isLogin, bool isLinking)
    {
        h.UI.EnableUI(true);
        h.UI.ShowLandingWindow(IsLogin: isLogin, IsLinking: isLinking);
        h.Frame();
        return h.Landing.landingWindow!.GetComponent<LandingWindowUI>()!;
    }

    /// <summary>
    /// The mode alone decides the texts, which is why the rows come in pairs that differ only in
    /// sms; sms decides only whether the phone option shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Log in with FB", "Log in with email", "Log in with phone", "Need an account?", "REGISTER", LoginDescription)]
    [InlineData(true, false, "Log in with FB", "Log in with email", "Log in with phone", "Need an account?", "REGISTER", LoginDescription)]
    [InlineData(false, true, "Use FB", "Use email", "Use phone", "Have an account?", "LOG IN", SignUpDescription)]
    [InlineData(false, false, "Use FB", "Use email", "Use phone", "Have an account?", "LOG IN", SignUpDescription)]
    public void Texts_by_mode_and_the_phone_option_only_with_sms(bool isLogin, bool sms, string fb, string email, string phone,
        string question, string switchCaption, string description)
    {
        using var h = new OverlayHarness();
        KolvanePrefs.SMSAvailable = sms;
        var w = Landing(h, isLogin, isLinking: false);
        Assert.Equal((fb, email, phone), (w.facebookTxt!.text, w.emailTxt!.text, w.phoneTxt!.text));
        Assert.Equal((question, switchCaption, description), (w.questionTxt!.text, w.switchTxt!.text, w.descriptionTxt!.text));
        Assert.True(w.loginOrSignUpInsteadBtn!.node.activeSelf);
        Assert.Equal(sms, w.smsRegistrationOption!.activeSelf);
        Assert.True(w.emailBtn!.node.activeSelf);

        w.ToggleLoginSignUpBtn_OnClick();
        Assert.Equal(!isLogin, w.IsLogin);
        // The caption names the mode the button leads to, not the current one: a window that was
        // in log-in mode is now in sign-up mode and offers LOG IN.
        Assert.Equal(isLogin ? "LOG IN" : "REGISTER", w.switchTxt.text);
    }

    /// <summary>
    /// E-mail and Facebook depend only on their own stored value, but the phone button needs both
    /// an unverified phone and SMS. In the last row the phone is unverified and SMS is off, so
    /// Facebook alone remains.
    /// </summary>
    [Theory]
    // e-mail stored, phone verified, Facebook id stored, SMS offered → e-mail, phone, Facebook buttons shown
    [InlineData(false, false, false, true, true, true, true)]
    [InlineData(true, false, false, true, false, true, true)]
    [InlineData(false, true, false, true, true, false, true)]
    [InlineData(false, false, true, true, true, true, false)]
    [InlineData(true, true, true, true, false, false, false)]
    [InlineData(true, false, false, false, false, false, true)]
    public void Link_mode_offers_only_the_methods_the_account_lacks(bool hasEmail, bool phoneVerified, bool hasFacebook, bool sms,
        bool emailShown, bool phoneShown, bool facebookShown)
    {
        using var h = new OverlayHarness(userStatus: 1);
        KolvanePrefs.Email = hasEmail ? "me@gemfall.example" : "";
        KolvanePrefs.IsPhoneVerified = phoneVerified;
        KolvanePrefs.FacebookID = hasFacebook ? "fb-1" : "";
        KolvanePrefs.SMSAvailable = sms;
        // Shown once in log-in mode first: link mode keeps the question and description it found.
        Landing(h, isLogin: true, isLinking: false);
        var w = Landing(h, isLogin: false, isLinking: true);

        Assert.Equal(("Link FB", "Link email", "Link phone"), (w.facebookTxt!.text, w.emailTxt!.text, w.phoneTxt!.text));
        Assert.False(w.loginOrSignUpInsteadBtn!.node.activeSelf);
        Assert.Equal((emailShown, phoneShown, facebookShown), (w.emailBtn!.node.activeSelf, w.phoneBtn!.node.activeSelf, w.facebookBtn!.node.activeSelf));
        // These are the log-in texts although this showing asked for isLogin false; sign-up texts
        // here would mean that link mode had rewritten them.
        Assert.Equal(("Need an account?", LoginDescription), (w.questionTxt!.text, w.descriptionTxt!.text));
    }

    /// <summary>
    /// Two independent choices meet here: the mode picks the window, and the button pressed picks
    /// the section shown inside it.
    /// </summary>
    [Theory]
    [InlineData(true, false, "LoginWindowUI", true)]
    [InlineData(true, true, "LoginWindowUI", false)]
    [InlineData(false, false, "RegistrationWindowUI", true)]
    [InlineData(false, true, "RegistrationWindowUI", false)]
    public void The_email_and_phone_buttons_open_the_login_or_the_registration_on_their_form(bool isLogin, bool phone, string window, bool emailSection)
    {
        using var h = new OverlayHarness();
        KolvanePrefs.SMSAvailable = true;
        var w = Landing(h, isLogin, isLinking: false);
        if (phone) w.LoginWithPhoneBtn_OnClick();
        else w.LoginWithEmailBtn_OnClick();
        h.Frame();
        // The background sits in the same list and may be active behind any window, so it is left
        // out; empty slots are skipped.
        var shown = h.Landing.windows!.Where(n => n != null && n.activeSelf && n != h.Landing.background).Select(n => n!.name).ToList();
        // Comparing the whole list also catches a second window left open beside the right one.
        Assert.Equal([window], shown);
        var open = h.Landing.windows!.First(n => n != null && n.name == window)!;
        Assert.Equal(emailSection, open.Find("Panel/EmailSection")!.activeSelf);
        // Checked along with the e-mail section, so that showing both forms at once, or neither,
        // fails.
        Assert.Equal(!emailSection, open.Find("Panel/PhoneSection")!.activeSelf);
    }
}
