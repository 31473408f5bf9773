/*
 * Checks the reduction of HTML pages to simple text, and the registration, login, logout, profile
 * and picture windows of the client. The window tests open a ClientHarness on the shared test
 * server, build a form from bare nodes, call its click handler and then read the recorded popups
 * or KolvanePrefs. Replies come later than the click, so tests that depend on one call Settle
 * before asserting. KolvanePrefs is static state, which is why the order of harnesses,
 * registrations and clicks matters.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client;

/// <summary>
/// The reducer is a pure text function, so these tests need no client. The rows fix its rules: the
/// result starts with two line breaks, as does each paragraph or list item, headings turn bold, and
/// bold is closed at a line's end and opened again on the next. Escaped angle brackets become
/// single angle quotes, so the angle brackets left in the result belong to bold marks.
/// </summary>
public sealed class HtmlReductionTests
{
    [Theory]
    [InlineData("<p>Play <strong>fair</strong>.</p>", "\n\nPlay <b>fair</b>.")]
    [InlineData("<p>a <span style=\"color:red\">word</span></p>", "\n\na word")]
    [InlineData("<h1>Terms</h1>\n<p>One</p>", "\n\n<b>Terms</b>\n\nOne")]
    [InlineData("one<br>two<br/>three", "\n\none\ntwo\nthree")]
    [InlineData("Tom &amp; Jerry &ldquo;x&rdquo; 1&ndash;2", "\n\nTom & Jerry \"x\" 1–2")]
    [InlineData("<b>bold<br>still bold</b> plain", "\n\n<b>bold</b>\n<b>still bold</b> plain")]
    [InlineData("open <b>never closed", "\n\nopen <b>never closed</b>")]
    [InlineData("stray </b>close", "\n\nstray close")]
    [InlineData("&lt;b&gt;not markup&lt;/b&gt;", "\n\n‹b›not markup‹/b›")]
    [InlineData("<ol><li>first</li><li>second</li></ol>", "\n\n• first\n\n• second")]
    [InlineData("a <s and&nbsp;more", "\n\na ‹s and more")]
    public void Reduces_html_to_bold_only_lines(string html, string expected) =>
        Assert.Equal(expected, TermsOfUseAndRulesWindow.HTMLDataToText(html));

    [Fact]
    public void The_local_servers_own_pages_leave_no_tag_or_entity()
    {
        foreach (var file in new[] { "terms-of-use.html", "privacy-policy.html" })
        {
            var html = File.ReadAllText(Path.Combine(RepoRoot(), "src", "Gemfall.Server", "Content", file));
            var text = TermsOfUseAndRulesWindow.HTMLDataToText(html);
            var withoutBold = text.Replace("<b>", "").Replace("</b>", "");
            Assert.DoesNotContain("<", withoutBold);
            Assert.DoesNotContain(">", withoutBold);
            Assert.DoesNotMatch("&[a-z]+;", withoutBold);
            // Bold may not run across a line break, so opening and closing marks have to balance
            // within each line, not just over the whole text.
            foreach (var line in text.Split('\n'))
                Assert.Equal(CountOf(line, "<b>"), CountOf(line, "</b>"));
        }
    }

    /// <summary>
    /// Counts by the length that removal takes away: a three-letter mark found twice shortens the
    /// line by 6, and 6 / 3 = 2. The text looked for must not be empty, as Replace throws on that.
    /// </summary>
    private static int CountOf(string s, string what) => (s.Length - s.Replace(what, "").Length) / what.Length;

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file or the
    /// server's source folder. Either one is enough; a run from outside the repository finds
    /// neither and fails here.
    /// </summary>
    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Gemfall.slnx")) && !Directory.Exists(Path.Combine(d.FullName, "src", "Gemfall.Server"))) d = d.Parent;
        return d!.FullName;
    }
}

[Collection(KolvaneClientCollection.Name)]
public sealed class AccountWindowsTests(ServerFixture server)
{
    private static InputField Field(World w, string text)
    {
        var f = new Node(w, "Field").AddComponent<InputField>();
        f.SetTextWithoutNotify(text);
        return f;
    }

    /// <summary>
    /// The agreement box and the linking flag sit on the main window, and the form reaches them
    /// through mainRegistrationUI. No confirm field is set, so the form must work without one.
    /// </summary>
    private static (RegistrationEmailUI Form, RegistrationWindowUI Main, Toggle Agree) EmailForm(World w, bool linking)
    {
        var main = new Node(w, "Main").AddComponent<RegistrationWindowUI>();
        main.IsLinking = linking;
        var agree = new Node(w, "Agree").AddComponent<Toggle>();
        main.agreementCheckboxEmail = agree;
        var form = new Node(w, "Form").AddComponent<RegistrationEmailUI>();
        form.mainRegistrationUI = main;
        return (form, main, agree);
    }

    /// <summary>
    /// Each refused row breaks a single rule: the address, then the password length (7 characters
    /// fail, 8 pass), then the agreement. The last row leaves the box unticked too, but linking an
    /// existing account does not ask for it.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "password1", true, false, "Please enter a valid email address.")]
    [InlineData("a@gemfall.example", "seven77", true, false, "Password must be at least 8 characters long.")]
    [InlineData("a@gemfall.example", "eight888", false, false, "Please accept our Terms of Use and Privacy Policy.")]
    [InlineData("a@gemfall.example", "eight888", false, true, null)]
    public void Email_registration_checks_in_order(string email, string password, bool agreed, bool linking, string? popup)
    {
        using var h = new ClientHarness(server.BaseUrl);
        var (form, _, agree) = EmailForm(h.World, linking);
        agree.isOn = agreed;
        form.emailField = Field(h.World, email);
        form.passwordField = Field(h.World, password);
        form.ContinueBtn_OnClick();
        // The null row rules out only the agreement popup, as the click goes on past the checks.
        // For the others, Single also proves that checking stopped at the first refusal.
        if (popup is null) Assert.DoesNotContain(h.Popups, p => p.Message == RegistrationEmailUI.AcceptTermsText);
        else Assert.Equal(("ERROR", popup), h.Popups.Single());
    }

    /// <summary>
    /// Both addresses are valid, the password is long enough and the box is ticked, so the
    /// difference is the only thing left to refuse.
    /// </summary>
    [Fact]
    public void A_confirm_email_that_differs_is_refused()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var (form, _, agree) = EmailForm(h.World, linking: false);
        agree.isOn = true;
        form.emailField = Field(h.World, "a@gemfall.example");
        form.confirmEmailField = Field(h.World, "b@gemfall.example");
        form.passwordField = Field(h.World, "eight888");
        form.ContinueBtn_OnClick();
        Assert.Equal(("ERROR", RegistrationEmailUI.EmailsDifferText), h.Popups.Single());
    }

    /// <summary>
    /// The box is never ticked, so ten digits get past the number check and stop at the agreement,
    /// while nine stop before it. Neither click may store the number.
    /// </summary>
    [Theory]
    [InlineData("123456789", "Please enter your phone number.")]
    [InlineData("1234567890", "Please accept our Terms of Use and Privacy Policy.")]
    public void Phone_registration_wants_ten_digits_then_the_agreement(string number, string popup)
    {
        using var h = new ClientHarness(server.BaseUrl);
        var main = new Node(h.World, "Main").AddComponent<RegistrationWindowUI>();
        main.agreementCheckboxPhone = new Node(h.World, "Agree").AddComponent<Toggle>();
        var form = new Node(h.World, "Form").AddComponent<RegistrationPhoneUI>();
        form.mainRegistrationUI = main;
        form.phoneNumberField = Field(h.World, number);
        form.ContinueBtn_OnClick();
        Assert.Equal(("ERROR", popup), h.Popups.Single());
        Assert.Equal("", KolvanePrefs.PhoneNumber);
    }

    /// <summary>
    /// An extra field is offered only to a registered player. With neither address nor phone it is
    /// the email field alone; with an address but no phone it is the phone field, and only while
    /// sms is on. With both there is nothing to add.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, true, false, false)]
    [InlineData(true, null, null, true, true, false)]
    [InlineData(true, "a@b.example", null, true, false, true)]
    [InlineData(true, "a@b.example", null, false, false, false)]
    [InlineData(true, "a@b.example", "+11234567890", true, false, false)]
    public void Edit_profile_extra_fields(bool registered, string? email, string? phone, bool sms, bool showEmail, bool showPhone) =>
        Assert.Equal((showEmail, showPhone), EditProfileWindowUI.ExtraFields(registered, email, phone, sms));

    /// <summary>
    /// The button needs an old and a new password of at least 8 characters, a new one that differs
    /// from the old, and a matching confirmation. Each false row breaks one of these; short77 and
    /// new7777 have 7 characters.
    /// </summary>
    [Theory]
    [InlineData("oldpass11", "newpass11", "newpass11", true)]
    [InlineData("oldpass11", "samepass1", "samepass2", false)]
    [InlineData("samepass1", "samepass1", "samepass1", false)]
    [InlineData("short77", "newpass11", "newpass11", false)]
    [InlineData("oldpass11", "new7777", "new7777", false)]
    public void Password_save_rule(string old, string updated, string confirm, bool enabled) =>
        Assert.Equal(enabled, UpdatePasswordWindowUI.IsFormValid(old, updated, confirm));

    [Fact]
    public void Email_login_stores_the_accounts_id_and_tokens()
    {
        // The server is shared between tests, so the address has to be unused: "login" plus 11
        // random hex digits makes the 16 characters kept.
        string email = $"login{Guid.NewGuid():N}"[..16] + "@gemfall.example";
        int accountId;
        using (var first = new ClientHarness(server.BaseUrl))
        {
            accountId = first.RegisterGuest().data!.userId;
            Assert.True(first.Call<RegisterResponse>((r, f) => first.Web.RegisterEmail(email, "password1", r, f)).Reply.IsSuccess);
        }
        // The first harness is closed before this one opens, and registering here gives a
        // different guest. The stored id can therefore only become accountId through the login
        // itself.
        using var h = new ClientHarness(server.BaseUrl);
        int guestId = h.RegisterGuest().data!.userId;
        Assert.NotEqual(accountId, guestId);
        var form = new Node(h.World, "Form").AddComponent<LoginEmailUI>();
        form.emailField = Field(h.World, email);
        form.passwordField = Field(h.World, "password1");
        // Read before the click, because a successful login overwrites the stored token.
        string guestToken = KolvanePrefs.AccessToken;
        form.LoginBtn_OnClick();
        h.Settle();
        Assert.Equal(accountId, KolvanePrefs.UserId);
        Assert.Equal(email, KolvanePrefs.Email);
        Assert.NotEqual(guestToken, KolvanePrefs.AccessToken);
    }

    /// <summary>
    /// Nobody registered this address, so the server refuses it. The stored id must remain the
    /// guest's, and the address must not be saved just because it was typed.
    /// </summary>
    [Fact]
    public void A_failed_email_login_keeps_the_guest_and_not_the_typed_address()
    {
        using var h = new ClientHarness(server.BaseUrl);
        int guestId = h.RegisterGuest().data!.userId;
        var form = new Node(h.World, "Form").AddComponent<LoginEmailUI>();
        form.emailField = Field(h.World, "nobody-here@gemfall.example");
        form.passwordField = Field(h.World, "password1");
        form.LoginBtn_OnClick();
        h.Settle();
        Assert.Equal(guestId, KolvanePrefs.UserId);
        Assert.Equal("", KolvanePrefs.Email);
        Assert.Contains(h.Popups, p => p.Title == "ERROR");
    }

    /// <summary>
    /// Logout clears the stored token at once, without waiting for the server. Its reply is handled
    /// only after the next guest has been stored, so clearing the prefs again at that point would
    /// wipe out the new guest.
    /// </summary>
    [Fact]
    public void A_late_logout_reply_leaves_the_new_guest_intact()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        MyAccountWindowUI.Logout(rewriteDeviceToken: true);
        Assert.Equal("", KolvanePrefs.AccessToken);
        // The next guest arrives before the logout's reply does.
        var next = h.RegisterGuest();
        h.Settle();
        Assert.Equal(next.data!.token, KolvanePrefs.AccessToken);
        Assert.Equal(next.data.userId, KolvanePrefs.UserId);
        Assert.Equal(1, h.Http.Paths.Count(p => p == "/logout"));
    }

    [Fact]
    public void Picker_reads_a_picture_downscaled_and_refuses_what_is_none()
    {
        using var h = new ClientHarness(server.BaseUrl);
        var codec = h.World.Services.Images;
        var big = new Texture("big", 1500, 1000);
        string dir = Directory.CreateTempSubdirectory().FullName;
        string png = Path.Combine(dir, "big.png");
        File.WriteAllBytes(png, codec.EncodePng(big));
        string junk = Path.Combine(dir, "junk.png");
        File.WriteAllText(junk, "not a picture");

        var picture = ImagePicker.Load(png, MyAccountWindowUI.MaxPictureSize, codec)!;
        // The longer side is brought down to 750 and the shape is kept: 1500 x 1000 is halved to
        // 750 x 500. A file that is no picture, whatever its extension, and a missing file both
        // give null instead of an exception.
        Assert.Equal((750, 500), (picture.width, picture.height));
        Assert.Null(ImagePicker.Load(junk, 750, codec));
        Assert.Null(ImagePicker.Load(Path.Combine(dir, "missing.png"), 750, codec));

        var picker = new Node(h.World, "Picker").AddComponent<ImagePicker>();
        picker.sheet = new Node(h.World, "Sheet", picker.node);
        picker.messageTxt = new Node(h.World, "Msg", picker.sheet).AddComponent<Label>();
        int calls = 0;
        picker.PickImage((_, _) => calls++, 750, MyAccountWindowUI.PickerTitle);
        // An unreadable file shows the message and leaves the sheet open for another choice,
        // without calling back. Cancel drops the waiting callback, so the good file picked after
        // it still leaves calls at 0. Only a new PickImage makes the same file count, once, and
        // closes the sheet.
        picker.Pick(junk);
        Assert.Equal(ImagePicker.UnreadableText, picker.messageTxt.text);
        Assert.True(picker.IsOpen);
        picker.Cancel();
        picker.Pick(png);
        Assert.Equal(0, calls);
        picker.PickImage((_, _) => calls++, 750, MyAccountWindowUI.PickerTitle);
        picker.Pick(png);
        Assert.Equal(1, calls);
        Assert.False(picker.IsOpen);
    }
}
