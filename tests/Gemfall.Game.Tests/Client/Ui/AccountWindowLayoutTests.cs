/*
 * Checks the account windows from two sides. The layout tests open them in a headless overlay,
 * turn nodes into boxes and compare those with measured text, so cut lines, overlaps and
 * see-through panels are found without a screen. The path tests drive a full client against a
 * server, a canned one where the reply's timing matters and the shared local one where a real
 * account is needed. They then read the stored prefs, the open windows and the logs kept by the
 * native bridge and the URL opener. Those prefs are static, so each path test sets the ones it
 * relies on before it acts.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>What the account windows looked like in the real window: text drawn over text, titles under buttons.</summary>
public sealed class AccountWindowLayoutTests
{
    private static (Vector2 Min, Vector2 Max) Box(Node n)
    {
        var (min, size) = UiRect.Rect(n);
        return (min, min + size);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch do not overlap: a line ending at Y 40
    /// and the next starting at 40 pass. Both axes must intersect.
    /// </summary>
    private static bool Overlap(Node a, Node b)
    {
        var (amin, amax) = Box(a);
        var (bmin, bmax) = Box(b);
        return amin.X < bmax.X && bmin.X < amax.X && amin.Y < bmax.Y && bmin.Y < amax.Y;
    }

    [Fact]
    public void The_terms_lay_out_each_paragraph_as_tall_as_it_wraps_with_nothing_drawn_over_it_or_through_the_panel()
    {
        using var h = new OverlayHarness();
        h.UI.EnableUI(true);
        h.UI.ShowRegistrationWindow(isEmail: true, IsLinking: false);
        h.UI.ShowTermsOfUseOrPrivacyWindow(RegistrationWindowUI.TermsOfUse, isSignup: true);
        h.Frame();
        var terms = h.Landing.termsOfUseAndRulesWindow!.GetComponent<TermsOfUseAndRulesWindow>()!;
        Assert.True(terms.node.activeInHierarchy);
        var html = File.ReadAllText(Path.Combine(HtmlReductionTests.RepoRoot(), "src", "Gemfall.Server", "Content", "terms-of-use.html"));
        terms.SetTextObjects(TermsOfUseAndRulesWindow.HTMLDataToText(html));
        // The text is set after the window's first frame, so further frames run before any size is
        // read.
        for (int i = 0; i < 3; i++) h.Frame();

        var lines = terms.textBoxes;
        // Makes sure the document has a paragraph of at least three lines at this width; with
        // single lines alone, the height checks below would prove little about wrapping.
        Assert.Contains(lines, l => TextLayout.LineCount(l, l.node.size.X) > 2);
        for (int k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            // Half a unit is allowed for rounding: text 60.3 high passes in a box of 60 but fails
            // in one of 59.
            Assert.True(l.node.size.Y + 0.5f >= TextLayout.Height(l, l.node.size.X), $"line {k} '{l.text}' is cut: {l.node.size.Y} high");
            if (k + 1 < lines.Count)
                Assert.False(Overlap(l.node, lines[k + 1].node), $"line {k} '{l.text}' and the next are drawn over each other");
        }

        // The window opens over the sign-up form; its panel hides the form's text rather than laying its own over it.
        var fill = terms.node.Find("Panel")?.Find("Fill")?.GetComponent<Image>();
        // The pattern also fails on null, so a missing panel, fill or image is reported just like
        // a transparent one.
        Assert.True(fill is { color.a: >= 1f }, "the terms panel has no opaque fill under its text");
    }

    [Fact]
    public void The_photo_sheet_hides_the_account_window_under_its_text()
    {
        using var h = new OverlayHarness();
        var account = h.Lobby.myAccountWindow!.GetComponent<MyAccountWindowUI>()!;
        var fill = account.imagePicker!.sheet!.Find("Panel")?.Find("Fill")?.GetComponent<Image>();
        Assert.True(fill is { color.a: >= 1f }, "the photo sheet has no opaque fill under its text");
    }

    /// <summary>
    /// The expected numbers are fractions of the picture: left, top or bottom offset, width and
    /// height. For 750 by 500 the square is 500 wide, 2/3 of the width, and the remaining 1/3 is
    /// split into 1/6 on each side. For 540 by 960 the height is 540/960 = 0.5625, with 0.4375 / 2
    /// = 0.21875 beyond each end. A picture of size 0 by 0 yields the whole area rather than a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(750, 750, 0f, 0f, 1f, 1f)]
    [InlineData(750, 500, 1f / 6, 0f, 2f / 3, 1f)]
    [InlineData(540, 960, 0f, 0.21875f, 1f, 0.5625f)]
    [InlineData(0, 0, 0f, 0f, 1f, 1f)]
    public void A_picture_shows_its_middle_square_unsqueezed(int width, int height, float x, float y, float w, float hh)
    {
        var part = MyAccountWindowUI.MiddleSquare(width, height);
        Assert.Equal(x, part.X, 0.0001f);
        Assert.Equal(y, part.Y, 0.0001f);
        Assert.Equal(w, part.Z, 0.0001f);
        Assert.Equal(hh, part.W, 0.0001f);
    }

    [Fact]
    public void The_sign_up_windows_titles_sit_clear_of_their_corner_buttons_and_fit_between_them()
    {
        using var h = new OverlayHarness();
        var windows = new[] { h.Landing.landingWindow!, h.Landing.registrationWindow!, h.Landing.loginWindow!, h.Landing.verifyPhoneWindow! };
        foreach (var w in windows)
        {
            var panel = w.Find("Panel")!;
            var title = panel.Find("Title")!.GetComponent<Label>()!;
            // The text is centred in its box, shrunk to the box when it may shrink; the headless measure is a little wide.
            var (min, max) = Box(title.node);
            float width = TextLayout.Width(title);
            // A best-fit label shrinks to its box, so its drawn width is capped there; other
            // labels may run past the box and keep the full measured width.
            if (title.bestFit) width = MathF.Min(width, max.X - min.X);
            // Centres the text on the box: for a box from 100 to 500 and a width of 300, left is
            // (600 - 300) / 2 = 150 and right is 450.
            float left = (min.X + max.X - width) / 2, right = (min.X + max.X + width) / 2;
            foreach (var corner in new[] { "BackBtn", "CloseBtn" })
            {
                // A window need not have both corner buttons; a missing one is skipped.
                if (panel.Find(corner) is not { } button) continue;
                var (bmin, bmax) = Box(button);
                // Only the horizontal extents are compared, so a button beside the title must
                // clear it even if their heights differ.
                Assert.False(left < bmax.X && bmin.X < right, $"{w.name}: the {corner} lies over '{title.text}'");
            }
        }
    }
}

/// <summary>Faults the real window showed on the account paths that need a peer: the logout's late reply, the codes page.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class AccountPathTests(ServerFixture server)
{
    private const string LoggedOut = "{\"success\":\"true\",\"message\":\"\"}";

    /// <summary>
    /// In the first row the reply finds no new user, so the chat is logged out once and the stored
    /// id ends at 0. In the second a guest has taken over before the reply is handled, so a chat
    /// logout would hit the wrong user: none may occur and id 42 must survive.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_logout_reply_logs_the_chat_out_only_when_no_next_guest_has_been_registered_with_it(bool nextGuestFirst, int chatLogouts)
    {
        // The 600 ms delay holds the reply back until the test has stored and registered the next
        // guest.
        using var canned = new CannedHttpServer().OnAuthorization("/logout", "Bearer old-access", 200, LoggedOut, delayMs: nextGuestFirst ? 600 : 0);
        using var h = new ClientHarness(canned.BaseUrl);
        var bridge = (LoggingNativeBridge)h.World.Services.Native;
        KolvanePrefs.AccessToken = "old-access";
        KolvanePrefs.RefreshToken = "old-refresh";
        KolvanePrefs.UserId = 41;

        MyAccountWindowUI.Logout(rewriteDeviceToken: true);
        // Taken after Logout returns, so the count below covers only bridge calls made from here
        // on, including those caused by the reply.
        int before = bridge.Calls.Count;
        if (nextGuestFirst)
        {
            // What the start window does with the next guest before the logout is answered.
            KolvanePrefs.AccessToken = "guest-access";
            KolvanePrefs.RefreshToken = "guest-refresh";
            KolvanePrefs.UserId = 42;
            KolvaneNativeWrapper.RegisterUserWithUserId("42", "gemfall", "Gemfall");
        }
        h.Settle();

        Assert.Equal(chatLogouts, bridge.Calls.Skip(before).Count(c => c.MethodName == "LogOut"));
        Assert.Equal(nextGuestFirst ? 42 : 0, KolvanePrefs.UserId);
    }

    /// <summary>
    /// Follows one phone number through three steps: saving it in the edit window, confirming it in
    /// the code window on top, and returning to the edit window, which must then have dropped its
    /// phone field.
    /// </summary>
    [Fact]
    public void A_phone_linked_from_the_edit_window_is_the_accounts_so_the_window_under_the_code_stops_offering_it()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        // The cut leaves "link" and ten hex digits, a fresh address for each run, since the server
        // and its accounts are shared with other tests.
        string email = $"link{Guid.NewGuid():N}"[..14] + "@example.com";
        Assert.True(h.Call<RegisterResponse>((ok, fail) => h.Web.RegisterEmail(email, "garnet-8chars", ok, fail)).Reply.IsSuccess);
        KolvanePrefs.UserStatus = 5;
        KolvanePrefs.Email = email;
        // With SMS on and no verified phone, the edit window is expected to offer the phone field;
        // these prefs are therefore written before it opens.
        KolvanePrefs.SMSAvailable = true;
        var windows = KolvaneWindows.Build(h.World, OverlayHarness.Art);
        h.UI.EnableUI(true);
        h.UI.ShowEditProfileWindow();
        h.Settle();
        var edit = windows.tournamentLobbyScreenUI!.editProfileWindow!.GetComponent<EditProfileWindowUI>()!;
        Assert.True(edit.phoneNumberField!.node.activeSelf);

        // Seven random digits after 555 make a number unlikely to be linked already by another
        // account on the shared server.
        edit.phoneNumberField.text = "555" + Random.Shared.Next(1_000_000, 9_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        edit.SaveBtn_OnClick();
        h.Settle();
        var otp = windows.landingScreenUI!.verifyPhoneWindow!.GetComponent<VerifyPhoneWindowUI>()!;
        Assert.True(otp.node.activeInHierarchy);
        Assert.True(otp.IsLinking);
        // The fixture starts the server with this fixed code, so no message has to be read.
        otp.otpField!.text = ServerFixture.OneTimeCode;
        otp.VerifyBtn_OnClick();
        h.Settle();

        Assert.False(otp.node.activeInHierarchy);
        Assert.True(edit.node.activeInHierarchy);
        Assert.False(edit.phoneNumberField.node.activeSelf);
        Assert.True(KolvanePrefs.IsPhoneVerified);
    }

    /// <summary>
    /// The local case uses the fixture's loopback address, the other a remote host name. Only the
    /// address differs, so it alone must decide whether the note and the button appear.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_code_window_says_where_a_local_server_lists_the_code_and_opens_that_page(bool local)
    {
        using var h = new ClientHarness(local ? server.BaseUrl : "https://kolvane.example.com");
        var urls = (LoggingUrlOpener)h.World.Services.Urls;
        var windows = KolvaneWindows.Build(h.World, OverlayHarness.Art);
        h.UI.EnableUI(true);
        h.UI.ShowVerifyPhoneWindow("+15551234567", isRegistering: false, backBtnAction: null);
        h.Loop.Tick(1f / 60f);

        var otp = windows.landingScreenUI!.verifyPhoneWindow!.GetComponent<VerifyPhoneWindowUI>()!;
        Assert.True(otp.node.activeInHierarchy);
        Assert.Equal(local, otp.localServerNote!.activeInHierarchy);
        Assert.Equal(local, otp.outboxBtn!.activeInHierarchy);
        // Checked in both cases: the label carries its text even while the note is hidden.
        Assert.StartsWith("Test service:", otp.localServerNote.GetComponent<Label>()!.text);
        // Calls the handler directly, even when its button is hidden, so the remote case proves
        // that the handler itself opens nothing.
        otp.OutboxBtn_OnClick();
        Assert.Equal(local ? [server.BaseUrl + "/outbox"] : [], urls.Opened);
    }
}
