/*
 * Drives the sign-up, login and one-time-code windows as a player would, by setting field text and
 * calling the click handlers, then reads the marks, buttons, popups and stored values. Checks of
 * form state use OverlayHarness and send no login or sign-up. The server flows build a
 * ClientHarness against the shared local server, click, let Settle deal with the reply, and then
 * look at KolvanePrefs, the recorded game events and the open window. Failing replies come from a
 * CannedHttpServer with fixed answers. KolvanePrefs is static, so one client is disposed before a
 * test makes the next.
 */
using System.Text;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>
/// The sign-up and login forms in the built windows: indicators and buttons by what is typed, the mode's texts,
/// and what each reply of the local server leaves stored and on screen.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class SignUpAndLoginFormsTests(ServerFixture server)
{
    /// <summary>
    /// Makes ten digits in all: 55 and an eight-digit number, since the lower bound is 10,000,000
    /// and the upper bound is excluded. Ten is the smallest length the phone forms accept. The
    /// random part keeps tests on the shared server from meeting a number that is already taken.
    /// </summary>
    private static string NewNumber() => "55" + Random.Shared.NextInt64(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Twelve hex digits of a new Guid make each address practically unique, so a refusal in a test
    /// comes from the address being used twice in that test.
    /// </summary>
    private static string NewEmail() => "f" + Guid.NewGuid().ToString("N")[..12] + "@gemfall.example";

    /// <summary>A client with its windows built and the game listening, not yet logged in.</summary>
    private static (ClientHarness H, KolvaneWindows W, RecordingGame Game) Client(string baseUrl)
    {
        // The windows are built before the listener is attached and the UI enabled, and one frame
        // runs before the tuple is returned. Callers can therefore open a window at once. The
        // caller owns the harness and has to dispose it.
        var h = new ClientHarness(baseUrl);
        var w = KolvaneWindows.Build(h.World, OverlayHarness.Art);
        var game = new RecordingGame();
        h.Kolvane.landingOptionsListener = game;
        h.UI.EnableUI(true);
        h.Loop.Tick(1f / 60f);
        return (h, w, game);
    }

    /// <summary>
    /// Looks on the window's own node, not its children, and gives the component back as non-null.
    /// A window that was not built fails at the first use in the test.
    /// </summary>
    private static T Window<T>(Node? window) where T : Behaviour => window!.GetComponent<T>()!;

    /// <summary>
    /// Sets the text in one step, not key by key. Several tests read the marks straight afterwards
    /// without running a frame, so the forms have to react to the change itself.
    /// </summary>
    private static void Type(InputField f, string text) => f.text = text;

    /// <summary>
    /// Finds the last request sent to the path, comparing the path without host or query. A request
    /// without a body gives an empty string, and Last throws when nothing was sent there, which
    /// fails the test.
    /// </summary>
    private static string BodyOf(ClientHarness h, string path) =>
        Encoding.UTF8.GetString(h.Http.Sent.Last(s => new Uri(s.Request.Url).AbsolutePath == path).Request.Body ?? []);

    /// <summary>
    /// The linking flag alone decides title, button caption and whether the terms are shown. Email
    /// or phone must make no difference to them.
    /// </summary>
    [Theory]
    [InlineData(false, "Create your account", "CREATE ACCOUNT", true)]
    [InlineData(true, "Link your account", "LINK ACCOUNT", false)]
    public void The_registration_window_by_mode(bool linking, string title, string caption, bool termsShown)
    {
        using var o = new OverlayHarness();
        o.UI.EnableUI(true);
        var main = Window<RegistrationWindowUI>(o.Landing.registrationWindow);
        // The same window is shown twice, email first and then phone, so the second pass also
        // proves that the email section is switched off again. Both forms are checked in each
        // pass, because the mode's texts must reach the hidden form too.
        foreach (bool email in new[] { true, false })
        {
            o.UI.ShowRegistrationWindow(isEmail: email, IsLinking: linking);
            o.Frame();
            Assert.Equal(title, main.titleTxt!.text);
            Assert.Equal((caption, termsShown), (main.emailForm!.saveBtnTxt!.text, main.emailForm.termsAndConditionsView!.activeSelf));
            Assert.Equal((caption, termsShown), (main.phoneForm!.saveBtnTxt!.text, main.phoneForm.termsAndConditionsView!.activeSelf));
            Assert.Equal(email, main.emailSection!.activeSelf);
        }
    }

    /// <summary>
    /// The two marks are independent. "seven77" has seven characters and fails beside a valid
    /// address, while "eight888" has exactly eight and passes even beside "me@gemfall", whose
    /// domain has no dot.
    /// </summary>
    [Theory]
    [InlineData("me@gemfall.example", "seven77", true, false)]
    [InlineData("me@gemfall.example", "eight888", true, true)]
    [InlineData("me@gemfall", "eight888", false, true)]
    public void The_email_form_marks_a_valid_address_and_a_password_of_eight_or_more(string email, string password, bool emailMark, bool passwordMark)
    {
        using var o = new OverlayHarness();
        o.UI.EnableUI(true);
        o.UI.ShowRegistrationWindow(isEmail: true, IsLinking: false);
        o.Frame();
        var form = Window<RegistrationWindowUI>(o.Landing.registrationWindow).emailForm!;
        Type(form.emailField!, email);
        Type(form.passwordField!, password);
        Assert.Equal((emailMark, passwordMark), (form.isValidEmail!.activeSelf, form.isValidPassword!.activeSelf));
    }

    /// <summary>
    /// Nine digits leave the number mark off and ten turn it on, whatever the prefix mark says. An
    /// empty prefix is unmarked and "+1" is marked.
    /// </summary>
    [Theory]
    [InlineData("", "123456789", false, false)]
    [InlineData("+1", "123456789", true, false)]
    [InlineData("+1", "1234567890", true, true)]
    public void The_phone_form_marks_a_prefix_and_a_number_of_ten_or_more(string prefix, string number, bool prefixMark, bool numberMark)
    {
        using var o = new OverlayHarness();
        o.UI.EnableUI(true);
        o.UI.ShowRegistrationWindow(isEmail: false, IsLinking: false);
        o.Frame();
        var form = Window<RegistrationWindowUI>(o.Landing.registrationWindow).phoneForm!;
        Type(form.phoneNumberPrefixField!, prefix);
        Type(form.phoneNumberField!, number);
        Assert.Equal((prefixMark, numberMark), (form.isValidPrefix!.activeSelf, form.isValidNumber!.activeSelf));
    }

    /// <summary>
    /// Both conditions are needed: seven characters with a good address, or eight with a bad one,
    /// leave the button disabled.
    /// </summary>
    [Theory]
    [InlineData("me@gemfall.example", "seven77", false)]
    [InlineData("me@gemfall.example", "eight888", true)]
    [InlineData("not an address", "eight888", false)]
    public void The_email_login_button_waits_for_a_valid_address_and_password(string email, string password, bool enabled)
    {
        using var o = new OverlayHarness();
        o.UI.EnableUI(true);
        o.UI.ShowLoginWindow(isEmail: true);
        o.Frame();
        var form = o.Landing.loginWindow!.GetComponentInChildren<LoginEmailUI>()!;
        // The untouched form must start disabled. Without this check, the two cases that expect a
        // disabled button could not tell a button that waits from one that is switched off later.
        Assert.False(form.loginBtn!.interactable);
        Type(form.emailField!, email);
        Type(form.passwordField!, password);
        Assert.Equal(enabled, form.loginBtn.interactable);

        // The caption names what the next click will do: "HIDE" while the password is readable,
        // "SHOW" while it is masked. The second click must restore both the masking and the
        // caption.
        form.ShowPasswordBtn_OnClick();
        Assert.Equal((false, "HIDE"), (form.passwordField!.isPassword, form.showPasswordTxt!.text));
        form.ShowPasswordBtn_OnClick();
        Assert.Equal((true, "SHOW"), (form.passwordField.isPassword, form.showPasswordTxt.text));
    }

    /// <summary>
    /// Only the number is typed, with no prefix, so its length decides: nine digits keep the button
    /// off, ten enable it.
    /// </summary>
    [Theory]
    [InlineData("123456789", false)]
    [InlineData("1234567890", true)]
    public void The_phone_login_button_waits_for_ten_digits(string number, bool enabled)
    {
        using var o = new OverlayHarness();
        o.UI.EnableUI(true);
        o.UI.ShowLoginWindow(isEmail: false);
        o.Frame();
        var form = o.Landing.loginWindow!.GetComponentInChildren<LoginPhoneUI>()!;
        Type(form.phoneNumberField!, number);
        Assert.Equal(enabled, form.continueBtn!.interactable);
    }

    /// <summary>
    /// Three sources for the text shown: a 401 gets the client's own wording and not the reply's
    /// "Unauthorized", a 500 with an empty object falls back to the status line, and a 200 whose
    /// success is the string "false" shows the reply's message. The status code alone does not mean
    /// success.
    /// </summary>
    [Theory]
    [InlineData(401, "{\"success\":\"false\",\"message\":\"Unauthorized\"}", "Invalid email/password.")]
    [InlineData(500, "{}", "500 Internal Server Error")]
    [InlineData(200, "{\"success\":\"false\",\"message\":\"This account is closed.\"}", "This account is closed.")]
    public void An_email_login_that_fails_says_why_and_stores_nothing(int status, string body, string shown)
    {
        using var canned = new CannedHttpServer().On("/login", status, body);
        using var h = new ClientHarness(canned.BaseUrl);
        // The form is put together by hand with just the two fields a login reads, so the click
        // handler has to work without the rest of the window.
        var form = new Node(h.World, "Form").AddComponent<LoginEmailUI>();
        form.emailField = new Node(h.World, "Email").AddComponent<InputField>();
        form.passwordField = new Node(h.World, "Password").AddComponent<InputField>();
        form.emailField.text = "me@gemfall.example";
        form.passwordField.text = "password1";
        form.LoginBtn_OnClick();
        h.Settle();
        Assert.Equal(("ERROR", shown), h.Popups[^1]);
        // Address and token are checked together, because a failed login must leave neither of
        // them behind.
        Assert.Equal(("", ""), (KolvanePrefs.Email, KolvanePrefs.AccessToken));
    }

    /// <summary>
    /// The same address is used by two clients in turn. The first takes it on the server, which is
    /// what makes the server refuse the second.
    /// </summary>
    [Fact]
    public void An_email_sign_up_with_eight_characters_is_kept_and_reported_and_one_refused_keeps_no_address()
    {
        string email = NewEmail();
        var (h, w, game) = Client(server.BaseUrl);
        using (h)
        {
            h.RegisterGuest();
            h.UI.ShowRegistrationWindow(isEmail: true, IsLinking: false);
            h.Loop.Tick(1f / 60f);
            var main = Window<RegistrationWindowUI>(w.landingScreenUI!.registrationWindow);
            var form = main.emailForm!;
            Type(form.emailField!, email);
            Type(form.confirmEmailField!, email);
            Type(form.passwordField!, "eight888");
            // The agreement is ticked because this is a plain sign-up. In link mode the form goes
            // through with the box left off.
            main.agreementCheckboxEmail!.isOn = true;
            form.ContinueBtn_OnClick();
            h.Settle();

            Assert.Empty(h.Popups);
            Assert.Equal(email, KolvanePrefs.Email);
            // Comparing the whole list proves that the game was told exactly once, with the id
            // stored at that moment.
            Assert.Equal(["registered " + KolvanePrefs.UserId], game.Events);
            var success = Window<RegistrationSuccessUI>(w.landingScreenUI.registrationSuccessWindow);
            Assert.True(success.node.activeInHierarchy);
            // An email account gets the resend button and the instructions. The phone sign-up ends
            // on the same window with both hidden.
            Assert.True(success.resendEmailButton!.node.activeSelf);
            Assert.True(success.emailInstructions!.activeSelf);
        }

        // The first harness is already disposed here, so the second client does not share the
        // static preferences with a live one.
        var (h2, w2, game2) = Client(server.BaseUrl);
        using (h2)
        {
            h2.RegisterGuest();
            h2.UI.ShowRegistrationWindow(isEmail: true, IsLinking: false);
            h2.Loop.Tick(1f / 60f);
            var main = Window<RegistrationWindowUI>(w2.landingScreenUI!.registrationWindow);
            Type(main.emailForm!.emailField!, email);
            Type(main.emailForm.confirmEmailField!, email);
            Type(main.emailForm.passwordField!, "eight888");
            main.agreementCheckboxEmail!.isOn = true;
            main.emailForm.ContinueBtn_OnClick();
            h2.Settle();

            // Single also rules out a second popup for the same refusal. The stored address stays
            // empty, no event is raised, and the window stays open with the typed address still in
            // its field.
            Assert.Equal(("ERROR", RegistrationEmailUI.RegisterRefusedText), h2.Popups.Single());
            Assert.Equal("", KolvanePrefs.Email);
            Assert.Empty(game2.Events);
            Assert.True(main.node.activeInHierarchy);
            Assert.Equal(email, main.emailForm.emailField!.text);
        }
    }

    /// <summary>
    /// Follows one number through both steps: the form sends it and opens the code window, a wrong
    /// code changes nothing, and the right code reports the registration.
    /// </summary>
    [Fact]
    public void A_phone_sign_up_sends_plus_one_and_ten_digits_then_the_code_ends_on_the_result_without_the_resend_button()
    {
        string number = NewNumber();
        var (h, w, game) = Client(server.BaseUrl);
        using var _ = h;
        h.RegisterGuest();
        h.UI.ShowRegistrationWindow(isEmail: false, IsLinking: false);
        h.Loop.Tick(1f / 60f);
        var main = Window<RegistrationWindowUI>(w.landingScreenUI!.registrationWindow);
        Type(main.phoneForm!.phoneNumberField!, number);
        main.agreementCheckboxPhone!.isOn = true;
        main.phoneForm.ContinueBtn_OnClick();
        h.Settle();

        // The test types only the ten digits, so the "+1" in the request comes from the form. A
        // typed 5512345678 must leave as +15512345678, and the same full number is stored and
        // handed to the code window.
        Assert.Contains("\"phoneNumber\":\"+1" + number + "\"", BodyOf(h, "/edit_profile"), StringComparison.Ordinal);
        Assert.Equal("+1" + number, KolvanePrefs.PhoneNumber);
        var verify = Window<VerifyPhoneWindowUI>(w.landingScreenUI.verifyPhoneWindow);
        Assert.True(verify.node.activeInHierarchy);
        Assert.Equal(("+1" + number, true), (verify.PhoneNumberToVerify, verify.IsRegistering));

        // A wrong code comes first, to show that the window stays open with the typed code and can
        // be used again. Single proves that sending the number raised no popup of its own.
        Type(verify.otpField!, "000000");
        verify.VerifyBtn_OnClick();
        h.Settle();
        Assert.Equal(("ERROR", "Invalid OTP."), h.Popups.Single());
        Assert.True(verify.node.activeInHierarchy);
        Assert.Equal("000000", verify.otpField!.text);

        Type(verify.otpField, ServerFixture.OneTimeCode);
        verify.VerifyBtn_OnClick();
        h.Settle();
        var success = Window<RegistrationSuccessUI>(w.landingScreenUI.registrationSuccessWindow);
        Assert.True(success.node.activeInHierarchy);
        Assert.False(success.resendEmailButton!.node.activeSelf);
        Assert.False(success.emailInstructions!.activeSelf);
        // Two codes were entered but only one event is expected, so the refused attempt must not
        // have reported a registration.
        Assert.Equal(["registered " + KolvanePrefs.UserId], game.Events);
    }

    /// <summary>
    /// Covers the link variant up to the code window and then the way back, which has to undo the
    /// stored number and bring back the same form in the same mode.
    /// </summary>
    [Fact]
    public void In_link_mode_the_phone_form_asks_no_agreement_and_going_back_from_the_code_forgets_the_number()
    {
        string number = NewNumber();
        var (h, w, _) = Client(server.BaseUrl);
        using var __ = h;
        h.RegisterGuest();
        h.UI.ShowRegistrationWindow(isEmail: false, IsLinking: true);
        h.Loop.Tick(1f / 60f);
        var main = Window<RegistrationWindowUI>(w.landingScreenUI!.registrationWindow);
        Type(main.phoneForm!.phoneNumberField!, number);
        // The box is confirmed to be off before the click. The empty popup list after it then
        // shows that link mode does not insist on the agreement.
        Assert.False(main.agreementCheckboxPhone!.isOn);
        main.phoneForm.ContinueBtn_OnClick();
        h.Settle();
        Assert.Empty(h.Popups);

        var verify = Window<VerifyPhoneWindowUI>(w.landingScreenUI.verifyPhoneWindow);
        Assert.True(verify.node.activeInHierarchy);
        // Goes through the button's own event and not a handler method, so the test also covers
        // the wiring of the button.
        verify.backBtn!.onClick.Invoke();
        h.Loop.Tick(1f / 60f);
        Assert.Equal("", KolvanePrefs.PhoneNumber);
        Assert.Equal("", main.phoneForm.phoneNumberField!.text);
        Assert.True(main.node.activeInHierarchy);
        // The window must come back as phone and still linking. Losing the second flag would turn
        // the link into a plain sign-up, with its terms and captions.
        Assert.Equal((false, true), (main.IsEmail, main.IsLinking));
        Assert.True(main.phoneSection!.activeSelf);
    }

    /// <summary>
    /// Needs two accounts: an owner whose number is already verified, and a guest who logs in with
    /// that number and must end up as the owner.
    /// </summary>
    [Fact]
    public void A_phone_login_stores_the_accounts_id_and_tokens_from_the_code_reply_and_reports_the_login()
    {
        string number = NewNumber();
        int accountId;
        // The owner's client sets the number and confirms it with the code, directly through the
        // web service. It is disposed before the second client starts, and only the account id is
        // carried over.
        using (var owner = new ClientHarness(server.BaseUrl))
        {
            accountId = owner.RegisterGuest().data!.userId;
            Assert.True(owner.Call<EditProfileResponse>((r, f) => owner.Web.EditProfile("", "+1" + number, "", r, f)).Reply.IsSuccess);
            Assert.True(owner.Call<LoginResponse>((r, f) => owner.Web.VerifyOtp(ServerFixture.OneTimeCode, "+1" + number, false, r, f)).Reply.IsSuccess);
        }

        var (h, w, game) = Client(server.BaseUrl);
        using var _ = h;
        h.RegisterGuest();
        // Kept to prove that the login replaces the guest's token. The id check alone would miss a
        // stale token.
        string guestToken = KolvanePrefs.AccessToken;
        // A code window opened earlier to link a number must not make this one a link.
        h.UI.ShowVerifyPhoneWindowFromEdit("+15550000000", null);
        h.UI.ShowLoginWindow(isEmail: false);
        h.Loop.Tick(1f / 60f);
        var form = w.landingScreenUI!.loginWindow!.GetComponentInChildren<LoginPhoneUI>()!;
        Type(form.phoneNumberField!, number);
        form.ContinueBtn_OnClick();
        h.Settle();

        var verify = Window<VerifyPhoneWindowUI>(w.landingScreenUI.verifyPhoneWindow);
        Assert.True(verify.node.activeInHierarchy);
        // Both flags must be false, which makes this a login. The link window opened above is what
        // could have left one of them set.
        Assert.Equal(("+1" + number, false, false), (verify.PhoneNumberToVerify, verify.IsRegistering, verify.IsLinking));
        Type(verify.otpField!, ServerFixture.OneTimeCode);
        verify.VerifyBtn_OnClick();
        h.Settle();

        Assert.Equal(accountId, KolvanePrefs.UserId);
        Assert.NotEqual(guestToken, KolvanePrefs.AccessToken);
        Assert.Equal(["login " + accountId], game.Events);
    }

    /// <summary>
    /// On success the text is the client's own and not the reply's message. A 200 with success
    /// "false" shows the server's reason, and a 503 without a message shows the status line.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"success\":\"true\",\"message\":\"A code has been sent to your phone.\"}", "OTP RESENT", "OTP has been resent successfully.")]
    [InlineData(200, "{\"success\":\"false\",\"message\":\"Too many codes asked for.\"}", "ERROR", "Too many codes asked for.")]
    [InlineData(503, "{}", "ERROR", "503 Service Unavailable")]
    public void Resending_the_code_says_whether_it_went(int status, string body, string heading, string message)
    {
        using var canned = new CannedHttpServer().On("/login_phone", status, body);
        using var h = new ClientHarness(canned.BaseUrl);
        var verify = new Node(h.World, "Verify").AddComponent<VerifyPhoneWindowUI>();
        verify.PhoneNumberToVerify = "+15550100123";
        verify.ResendBtn_OnClick();
        h.Settle();
        Assert.Equal((heading, message), h.Popups[^1]);
    }

    /// <summary>
    /// The check happens before any request. The popup is there right after the click, without
    /// Settle, and the sent list stays empty.
    /// </summary>
    [Fact]
    public void An_empty_code_is_asked_for_and_not_sent()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var verify = new Node(h.World, "Verify").AddComponent<VerifyPhoneWindowUI>();
        verify.otpField = new Node(h.World, "Otp").AddComponent<InputField>();
        verify.VerifyBtn_OnClick();
        Assert.Equal(("ERROR", "Please enter your OTP."), h.Popups.Single());
        Assert.Empty(h.Http.Sent);
    }

    /// <summary>
    /// Shows the start window twice, before and after the player has an account, and counts the
    /// guest registrations over both.
    /// </summary>
    [Fact]
    public void The_start_window_stores_the_guest_once_and_a_logged_in_player_neither_gets_another_nor_moves_on()
    {
        var (h, w, _) = Client(server.BaseUrl);
        using var _ = h;
        h.UI.ShowOnboardingStartWindow();
        h.Settle();
        Assert.True(KolvanePrefs.AccessToken.Length > 0);
        Assert.True(KolvanePrefs.RefreshToken.Length > 0);
        Assert.True(KolvanePrefs.UserId > 0);
        Assert.True(KolvanePrefs.Username.Length > 0);
        Assert.Equal(1, h.Http.Paths.Count(p => p == "/register_newuser"));

        var start = w.onboardingTutorialUI!.onboardingTutorialStartWindow!;
        // Opening the lobby hides the start window, so the later check that it is active can only
        // be met by the second showing.
        h.UI.ShowTournamentLobby();
        h.Settle();
        Assert.False(start.activeInHierarchy);
        h.UI.ShowOnboardingStartWindow();
        // Runs one second past the page time, so an automatic move to the next page would have
        // happened by now. The window must still be active and the registration count still one.
        h.Loop.RunFor(OnboardingTutorialStartUI.PageSeconds + 1);
        h.Settle();
        Assert.Equal(1, h.Http.Paths.Count(p => p == "/register_newuser"));
        Assert.True(start.activeInHierarchy);
    }
}
