/*
 * Drives the profile windows by setting KolvanePrefs, showing a window and calling its button
 * handlers directly. Tests of pure decisions use OverlayHarness, which has no server. Those about
 * sending use Client, either with CannedHttpServer, where the exact reply matters, or with the
 * fixture's real server, where the picture, terms and rules must make the round trip. Results are
 * read from the popups, the switched-on windows, the stored preferences and the requests sent.
 */
using System.Text;
using Gemfall.Engine;
using Gemfall.Game.Board.HandOver;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>
/// The account, edit-profile, password and terms windows as built: the decisions by registration state, what a
/// save sends, the picture reaching the server and leaving it, and the terms laid out line by line.
/// </summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class ProfileWindowsTests(ServerFixture server)
{
    private const int Guest = 7, Registered = 1;

    /// <summary>
    /// The caller owns H and must dispose of it; the tests do so with a using on the deconstructed
    /// harness, since the tuple itself cannot be disposed. The user status is not set here, so
    /// tests that depend on it set it afterwards.
    /// </summary>
    private static (ClientHarness H, KolvaneWindows W) Client(string baseUrl)
    {
        var h = new ClientHarness(baseUrl);
        var w = KolvaneWindows.Build(h.World, OverlayHarness.Art);
        h.UI.EnableUI(true);
        h.Loop.Tick(1f / 60f);
        return (h, w);
    }

    /// <summary>
    /// Compares the path without host or query and takes the latest match, so after two saves it
    /// reads the second. A request with no body reads as an empty string, and a path never
    /// requested makes Last throw.
    /// </summary>
    private static string LastBody(ClientHarness h, string path) =>
        Encoding.UTF8.GetString(h.Http.Sent.Last(s => new Uri(s.Request.Url).AbsolutePath == path).Request.Body ?? []);

    private static int Sent(ClientHarness h, string path) => h.Http.Paths.Count(p => p == path);

    [Theory]
    // status, e-mail stored, phone verified, Facebook id stored → what the link button does
    [InlineData(Registered, true, true, true, "popup")]
    [InlineData(Registered, true, false, false, "link")]
    [InlineData(Registered, false, true, true, "link")]
    [InlineData(Guest, false, false, false, "sign-up")]
    public void The_link_button_by_what_the_account_has(int status, bool email, bool phone, bool facebook, string outcome)
    {
        using var o = new OverlayHarness(status);
        var popups = new List<(string, string)>();
        o.UI.PopupShown += (t, m) => popups.Add((t, m));
        // Written after the harness, whose constructor sets the user status, and before the window
        // is shown and its button pressed.
        KolvanePrefs.Email = email ? "me@gemfall.example" : "";
        KolvanePrefs.IsPhoneVerified = phone;
        KolvanePrefs.FacebookID = facebook ? "fb" : "";
        o.UI.EnableUI(true);
        o.UI.ShowMyAccountWindow();
        o.Frame();
        o.Lobby.myAccountWindow!.GetComponent<MyAccountWindowUI>()!.LinkAccountBtn_OnClick();
        o.Frame();

        var landing = o.Landing.landingWindow!.GetComponent<LandingWindowUI>()!;
        // The popup needs all three links. With the phone alone missing, or the e-mail alone, the
        // landing window opens instead, so this case ends here after checking that it stayed
        // closed.
        if (outcome == "popup")
        {
            Assert.Equal([("Already Linked", "Your account is already linked.")], popups);
            Assert.False(landing.node.activeInHierarchy);
            return;
        }
        Assert.True(landing.node.activeInHierarchy);
        // IsLogin is false both ways; IsLinking tells the two apart. A registered player gets
        // (false, true) and a guest gets (false, false).
        Assert.Equal((false, outcome == "link"), (landing.IsLogin, landing.IsLinking));
    }

    [Theory]
    [InlineData(Guest, "", "register-now")]
    [InlineData(Registered, "me@gemfall.example", "password")]
    [InlineData(Registered, "", "link-email")]
    public void The_password_button_by_registration_and_email(int status, string email, string outcome)
    {
        using var o = new OverlayHarness(status);
        KolvanePrefs.Email = email;
        o.UI.EnableUI(true);
        o.UI.ShowMyAccountWindow();
        o.Frame();
        o.Lobby.myAccountWindow!.GetComponent<MyAccountWindowUI>()!.UpdatePassword_OnClick();
        o.Frame();

        var alert = o.Windows.alertDialogHandler!;
        // The three checks run for every row, so each row also proves that the other two windows
        // stayed closed.
        Assert.Equal(outcome == "register-now", o.Onboarding.registerNowKolvaneTutorialWindow!.activeSelf);
        Assert.Equal(outcome == "password", o.Lobby.updatePasswordWindow!.activeSelf);
        Assert.Equal(outcome == "link-email", alert.node.activeSelf);
        // Only the link-email dialog leads further: its positive button must close it and open the
        // landing window in linking mode, not as a login or a new sign-up.
        if (outcome != "link-email") return;
        Assert.Equal(("Link Email", "Link Now", "Link Later"), (alert.headingTxt!.text, alert.positiveBtnTxt!.text, alert.negativeBtnTxt!.text));
        alert.positiveBtn!.onClick.Invoke();
        o.Frame();
        var landing = o.Landing.landingWindow!.GetComponent<LandingWindowUI>()!;
        Assert.False(alert.node.activeSelf);
        Assert.True(landing.node.activeInHierarchy);
        Assert.Equal((false, true), (landing.IsLogin, landing.IsLinking));
    }

    [Theory]
    [InlineData(Guest, true)]
    [InlineData(Registered, false)]
    public void Logging_out_asks_a_guest_first_and_a_registered_player_not(int status, bool asked)
    {
        using var o = new OverlayHarness(status);
        // A stored token stands for being logged in, so its presence below shows whether the
        // logout has happened yet.
        KolvanePrefs.AccessToken = "token";
        o.UI.EnableUI(true);
        o.UI.ShowMyAccountWindow();
        o.Frame();
        o.Lobby.myAccountWindow!.GetComponent<MyAccountWindowUI>()!.LogoutBtn_OnClick();
        o.Frame();

        var alert = o.Windows.alertDialogHandler!;
        Assert.Equal(asked, alert.node.activeSelf);
        // A guest's token survives until the dialog is confirmed; a registered player's is already
        // gone one frame after the press.
        Assert.Equal(asked, KolvanePrefs.AccessToken.Length > 0);
        if (asked)
        {
            Assert.Equal(("Confirmation", MyAccountWindowUI.LogoutWarning, "Log Out", "Cancel"),
                (alert.headingTxt!.text, alert.messageTxt!.text, alert.positiveBtnTxt!.text, alert.negativeBtnTxt!.text));
            alert.positiveBtn!.onClick.Invoke();
            o.Frame();
            Assert.Equal("", KolvanePrefs.AccessToken);
        }
        // Both ways end on the onboarding start window: the guest after confirming, the registered
        // player straight away.
        Assert.True(o.Onboarding.onboardingTutorialStartWindow!.activeInHierarchy);
    }

    /// <summary>
    /// Each of the first three rows breaks one rule: an old password of 7 characters, a new one of
    /// 7, and a confirmation that differs in its last digit. The other three pass the form and
    /// differ in the reply. The last has an empty message, so the window falls back on its own
    /// text.
    /// </summary>
    [Theory]
    [InlineData("short77", "newpass11", "newpass11", 0, "{}", "ERROR", "Must enter your last password")]
    [InlineData("oldpass11", "new7777", "new7777", 0, "{}", "ERROR", "Please enter a new password.  New password must be at least 8 characters long.")]
    [InlineData("oldpass11", "newpass11", "newpass12", 0, "{}", "ERROR", "Password and confirm password do not match.")]
    [InlineData("oldpass11", "newpass11", "newpass11", 200, "{\"success\":\"true\"}", "SUCCESS", "Successfully updated your password.")]
    [InlineData("oldpass11", "newpass11", "newpass11", 200, "{\"success\":\"false\",\"message\":\"The current password is wrong.\"}", "ERROR", "The current password is wrong.")]
    [InlineData("oldpass11", "newpass11", "newpass11", 200, "{\"success\":\"false\",\"message\":\"\"}", "ERROR", "Failed to update password.  Please try again.")]
    public void Saving_a_password_checks_in_order_then_says_what_the_server_said(string old, string updated, string confirm, int status, string body, string heading, string message)
    {
        // Status 0: the form refuses, nothing is sent.
        using var canned = new CannedHttpServer().On("/change_password", Math.Max(status, 200), body).On("/view_profile", 200, "{\"success\":\"false\"}");
        var (h, w) = Client(canned.BaseUrl);
        using var _ = h;
        // The password window is for registered players; a guest would be shown the register-now
        // window instead.
        KolvanePrefs.UserStatus = Registered;
        h.UI.ShowUpdateProfileWindow();
        h.Loop.Tick(1f / 60f);
        var window = w.tournamentLobbyScreenUI!.updatePasswordWindow!.GetComponent<UpdatePasswordWindowUI>()!;
        window.oldPasswordField!.text = old;
        window.newPasswordField!.text = updated;
        window.newPasswordConfirmField!.text = confirm;
        window.UpdateBtn_OnClick();
        h.Settle();

        // Single also fails on a second popup, so a refused form must stop at its first complaint.
        Assert.Equal((heading, message), h.Popups.Single());
        // Success moves on to the account window; after an error that window must not be showing.
        Assert.Equal(heading == "SUCCESS", w.tournamentLobbyScreenUI.myAccountWindow!.activeSelf);
        // Status 0 expects no request. The canned server would still answer one with 200, so a
        // form that sent by mistake is caught by this count.
        Assert.Equal(status > 0 ? 1 : 0, canned.Paths.Count(p => p == "/change_password"));
    }

    /// <summary>
    /// The path in each row is the only one given a canned reply, so the expected message also
    /// shows that the request went to the right place.
    /// </summary>
    [Theory]
    [InlineData(true, "/resend_confirmation_email", "{\"success\":\"true\"}", "SUCCESS", TournamentRankingAndHistoryWindowUI.EmailSentText)]
    [InlineData(true, "/resend_confirmation_email", "{\"success\":\"false\",\"message\":\"Already confirmed.\"}", "ERROR", "Already confirmed.")]
    [InlineData(false, "/login_phone", "{\"success\":\"true\"}", "SUCCESS", TournamentRankingAndHistoryWindowUI.CodeSentText)]
    [InlineData(false, "/login_phone", "{\"success\":\"false\",\"message\":\"Too many codes asked for.\"}", "ERROR", "Too many codes asked for.")]
    public void Verifying_the_account_says_a_refusal_as_one_and_a_code_goes_to_the_phone(bool email, string path, string body, string heading, string message)
    {
        using var canned = new CannedHttpServer().On(path, 200, body);
        var (h, w) = Client(canned.BaseUrl);
        using var _ = h;
        KolvanePrefs.UserStatus = 5;
        // The two ways exclude each other: a stored e-mail with an unverified phone asks for the
        // confirmation mail again, while no e-mail with a verified phone asks for a code by phone.
        KolvanePrefs.Email = email ? "me@gemfall.example" : "";
        KolvanePrefs.IsPhoneVerified = !email;
        KolvanePrefs.PhoneNumber = "+15550100123";
        w.tournamentLobbyScreenUI!.tournamentRankingAndHistoryWindow!.GetComponent<TournamentRankingAndHistoryWindowUI>()!.VerifyAccountBtn_OnClick();
        h.Settle();
        Assert.Equal((heading, message), h.Popups.Single());
        // The loading bar must be gone after a refusal as well as after a success, or it would
        // stay over the window.
        Assert.False(h.UI.IsLoadingBarShown);
    }

    [Fact]
    public void An_edit_is_built_from_the_fields_each_time_so_an_address_erased_after_a_failed_save_is_not_sent()
    {
        // The refusal carries no message, so the window must supply its own "Failed to save
        // changes."
        using var canned = new CannedHttpServer()
            .On("/view_profile", 200, "{\"success\":\"true\",\"data\":{\"username\":\"Ann\",\"status\":1}}")
            .On("/edit_profile", 200, "{\"success\":\"false\"}");
        var (h, w) = Client(canned.BaseUrl);
        using var _ = h;
        KolvanePrefs.UserStatus = Registered;
        KolvanePrefs.Username = "Ann";
        h.UI.ShowEditProfileWindow();
        h.Settle();
        var edit = w.tournamentLobbyScreenUI!.editProfileWindow!.GetComponent<EditProfileWindowUI>()!;
        Assert.Equal("Ann", edit.nameField!.text);
        Assert.True(edit.emailAddressField!.node.activeSelf);
        Assert.False(edit.phoneNumberField!.node.activeSelf);

        // The addresses differ by one letter, so the form refuses and no request leaves.
        edit.emailAddressField.text = "ann@gemfall.example";
        edit.confirmEmailAddressField!.text = "anne@gemfall.example";
        edit.SaveBtn_OnClick();
        Assert.Equal(("ERROR", EditProfileWindowUI.EmailsDifferText), h.Popups.Single());
        Assert.Equal(0, Sent(h, "/edit_profile"));

        edit.confirmEmailAddressField.text = "ann@gemfall.example";
        edit.SaveBtn_OnClick();
        h.Settle();
        // The mismatch popup from the first press is still in the list, so the latest is taken by
        // index; Single would fail here.
        Assert.Equal(("ERROR", "Failed to save changes."), h.Popups[^1]);
        // The name still equals the stored one, so it is left out and the address is the whole
        // body.
        Assert.Equal("{\"email\":\"ann@gemfall.example\"}", LastBody(h, "/edit_profile"));

        // From here the same path answers with success, so the next save can go through.
        canned.On("/edit_profile", 200, "{\"success\":\"true\"}");
        edit.emailAddressField.text = "";
        edit.confirmEmailAddressField.text = "";
        edit.SaveBtn_OnClick();
        h.Settle();
        Assert.Equal("{}", LastBody(h, "/edit_profile"));
        Assert.Equal("", KolvanePrefs.Email);
        Assert.True(w.tournamentLobbyScreenUI.tournamentLobby!.activeSelf);
        Assert.False(edit.node.activeSelf);
    }

    [Fact]
    public void A_picked_picture_is_shown_downscaled_uploaded_and_not_kept_in_the_store_and_removing_it_reaches_the_server()
    {
        var (h, w) = Client(server.BaseUrl);
        using var _ = h;
        h.RegisterGuest();
        string dir = Directory.CreateTempSubdirectory().FullName;
        string png = Path.Combine(dir, "me.png");
        var big = new Texture("big", 1500, 1000);
        // Starts at byte 3 and steps by 4, so just the alpha bytes are set and the picture is
        // opaque.
        for (int i = 3; i < big.Pixels.Length; i += 4) big.Pixels[i] = 255;
        File.WriteAllBytes(png, h.World.Services.Images.EncodePng(big));

        h.UI.ShowMyAccountWindow();
        h.Settle();
        var account = w.tournamentLobbyScreenUI!.myAccountWindow!.GetComponent<MyAccountWindowUI>()!;
        // Kept by reference, so the later checks prove that this very texture is back and not
        // merely some other picture.
        var placeholder = account.picPlaceholder;
        Assert.Same(placeholder, account.profilePicImg!.texture);

        // Opening the picker and cancelling must send nothing; the count is taken before the real
        // pick, which uploads once.
        account.ProfilePic_OnClick();
        Assert.True(account.imagePicker!.IsOpen);
        Assert.Equal(MyAccountWindowUI.PickerTitle, account.imagePicker.titleTxt!.text);
        account.imagePicker.Cancel();
        Assert.Equal(0, Sent(h, "/image_upload"));

        account.ProfilePic_OnClick();
        account.imagePicker.Pick(png);
        // The reply comes from a real server after an unknown number of frames, so the wait is for
        // the popup and not for a fixed count.
        h.RunUntil(() => h.Popups.Count > 0, "the upload");
        h.Settle();
        Assert.Equal(("SUCCESS", "Successfully uploaded profile picture."), h.Popups.Single());
        // 1500 by 1000 is halved to 750 by 500, which keeps the 3 to 2 shape.
        Assert.Equal((750, 500), (account.profilePicImg.texture!.width, account.profilePicImg.texture.height));
        // ProfilePic stays empty: the preferences keep the address the server gave, not the
        // picture.
        Assert.Equal("", KolvanePrefs.ProfilePic);
        var profile = h.Call<ViewProfileResponse>((r, f) => h.Web.ViewProfile("", r, f)).Reply.data!;
        Assert.False(string.IsNullOrEmpty(profile.image));
        Assert.Equal(profile.image, KolvanePrefs.ProfilePicUrl);

        account.RemovePicBtn_OnClick();
        h.Settle();
        Assert.Same(placeholder, account.profilePicImg.texture);
        // The server may give a missing or an empty image once it is removed; both count as none.
        Assert.Equal("", h.Call<ViewProfileResponse>((r, f) => h.Web.ViewProfile("", r, f)).Reply.data!.image ?? "");

        // The next showing does not bring it back.
        h.UI.ShowTournamentLobby();
        h.UI.ShowMyAccountWindow();
        h.Settle();
        Assert.Same(placeholder, account.profilePicImg.texture);
    }

    [Fact]
    public void The_terms_reuse_their_lines_leave_none_stale_start_at_the_top_and_empty_when_hidden()
    {
        var (h, w) = Client(server.BaseUrl);
        using var _ = h;
        // The terms are long, which gives the shorter text set below old lines to reuse and a
        // surplus to get rid of.
        h.UI.ShowTermsOfUseOrPrivacyWindow(RegistrationWindowUI.TermsOfUse, isSignup: false);
        h.Settle();
        var terms = w.tournamentLobbyScreenUI!.termsOfUseAndRulesWindow!.GetComponent<TermsOfUseAndRulesWindow>()!;
        Assert.Equal("Terms of Use", terms.headerLabelTxt!.text);
        int lines = terms.textBoxes.Count;
        Assert.True(lines > 5, "the terms have lines");
        Assert.Equal(["", ""], terms.textBoxes.Take(2).Select(t => t.text));
        // Strip takes out the rich-text tags the label understands, so a remaining < would be
        // markup shown to the player as text.
        Assert.DoesNotContain(terms.textBoxes, t => RichText.Strip(t.text).Contains('<', StringComparison.Ordinal));
        // Moves away from the top first; otherwise the later check for 1 could pass without any
        // reset.
        terms.scrollbarForText!.value = 0;

        terms.SetTextObjects("one\ntwo");
        // Lets a few frames pass before the lines and the scrollbar are read, so the checks see
        // the settled state.
        h.Loop.Tick(1f / 60f);
        h.Loop.Tick(1f / 60f);
        h.Loop.Tick(1f / 60f);
        Assert.Equal(["one", "two"], terms.textBoxes.Select(t => t.text));
        // Destroyed nodes can still be listed among the children, so they are skipped. Line0 and
        // Line1 alone must remain from the longer text.
        Assert.Equal(["Line0", "Line1"], terms.contentHolderForText!.Children.Where(c => !c.IsDestroyed && c.name.StartsWith("Line", StringComparison.Ordinal)).Select(c => c.name));
        Assert.Equal(1f, terms.scrollbarForText.value);

        terms.CloseTermsAndConditions();
        Assert.False(terms.node.activeSelf);
        // Hiding empties the text of the boxes; the check covers those still in the list.
        Assert.All(terms.textBoxes, t => Assert.Equal("", t.text));
    }

    [Fact]
    public void A_tournaments_rules_lay_out_as_an_empty_line_each_rule_and_an_empty_last_line()
    {
        var (h, w) = Client(server.BaseUrl);
        using var _ = h;
        h.RegisterGuest();
        // Takes whichever tournament the server lists first, since the expected lines are built
        // from that tournament's own rules.
        var tournament = h.Call<LevelsResponse>((r, f) => h.Web.GetLevels("gemfall", GameType.TOURNAMENT, r, f)).Reply.data!.First();
        var rules = h.Call<TournamentRulesResponse>((r, f) => h.Web.GetTournamentRules(tournament.id, r, f)).Reply.data!;
        Assert.NotEmpty(rules);

        h.UI.ShowRulesWindow(tournament);
        h.Settle();
        var terms = w.tournamentLobbyScreenUI!.termsOfUseAndRulesWindow!.GetComponent<TermsOfUseAndRulesWindow>()!;
        Assert.Equal("Tournament Rules", terms.headerLabelTxt!.text);
        // Three rules would give five boxes: an empty one, the three descriptions in order, and an
        // empty one. A rule with no description still takes a line.
        Assert.Equal(["", .. rules.Select(r => r.description ?? ""), ""], terms.textBoxes.Select(t => t.text));

        // Above the rules, the help block: its header opens and closes it, each section's title row its text.
        Assert.True(terms.helpSections!.activeSelf);
        var sections = new List<ExpandableTextItem>();
        // Inactive nodes are included, so a section that is switched off is still compared with
        // the help entries.
        terms.helpSections.GetComponentsInChildren(sections, includeInactive: true);
        Assert.Equal(TermsOfUseAndRulesWindow.TournamentHelp.Select(e => e.Title), sections.Select(s => s.headerLabel!.text));
        var first = sections[0];
        Assert.Equal((false, "▸"), (first.textLabel!.node.activeSelf, first.openOrClosedToggleLabel!.text));
        first.accordionToggle!.OnPointerClick(default);
        Assert.Equal((true, "▾"), (first.textLabel.node.activeSelf, first.openOrClosedToggleLabel.text));
        Assert.Equal(TermsOfUseAndRulesWindow.TournamentHelp[0].Text, first.textLabel.text);
        // The text was switched on by the click just now; its height is read after two frames,
        // when the layout has run.
        h.Loop.Tick(1f / 60f);
        h.Loop.Tick(1f / 60f);
        Assert.True(first.textLabel.node.size.Y > 60, "the open text is laid out on its lines");
        var header = terms.helpSections.GetComponentInChildren<ExpandableHeaderItem>()!;
        header.toggleAccordianBtn!.OnPointerClick(default);
        Assert.False(header.section!.activeSelf);
        Assert.Equal(ExpandableHeaderItem.ClosedMark, header.markLabel!.text);

        // The same window is reused for another text, so the help block shown for the rules must
        // be switched off again.
        h.UI.ShowTermsOfUseOrPrivacyWindow(RegistrationWindowUI.PrivacyPolicy, isSignup: false);
        h.Settle();
        Assert.Equal("Privacy Policy", terms.headerLabelTxt.text);
        Assert.False(terms.helpSections.activeSelf);
    }
}
