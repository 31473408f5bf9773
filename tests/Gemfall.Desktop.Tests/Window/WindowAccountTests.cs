/*
 * Plays two account stories through the built game and checks them from what the run left behind.
 * Each test writes a script, has DesktopProgram.Run play it in a child process, and asserts once
 * that process has ended. A `nodes` step in the script dumps the window's node tree, which Tree
 * reads back under the same name; One and Tappable find nodes in it by the end of their path.
 * Finally Open, Scalar and StoredUserId compare the server's SQLite database with the user id the
 * game stored, so a right-looking screen over wrong data still fails.
 */
using System.Text.Json;
using Gemfall.Server;
using Microsoft.Data.Sqlite;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The account windows in the real window. A guest who has played the onboarding's free match registers by
/// e-mail from the account window (reading the terms on the way), logs out, logs in again, renames themselves and
/// finds the new name on the tournament's leaderboard from the lobby; a second player signs up by phone and logs
/// back in with the code the local server lists on its outbox page.
/// </summary>
public sealed class WindowAccountTests() : WindowRunFolder("gemfall-account-")
{
    private const string Email = "ruby.falls@example.com", Password = "garnet-8chars", NewName = "RubyFalls";
    /// <summary>
    /// The script types Number without its country code; Phone, +15551234567, is the form the
    /// window shows, the outbox addresses and the database stores.
    /// </summary>
    private const string Number = "5551234567", Phone = "+1" + Number;

    /// <summary>
    /// One line per node, with a star after those that can be tapped; failure messages print it to
    /// show what was on screen.
    /// </summary>
    private static string Dump(WindowShapeTests.NodeTree tree) => string.Join('\n', tree.Nodes.Select(n => $"{n.Path} {n.Text} {(n.Interactable ? "*" : "")}"));

    /// <summary>
    /// The path end must fit exactly one node: none fails with the dump, two make SingleOrDefault
    /// throw. Keep enough parents in it: "EmailField/Field" would also fit ConfirmEmailField, while
    /// "EmailSection/EmailField/Field" does not.
    /// </summary>
    private static WindowShapeTests.TreeNode One(WindowShapeTests.NodeTree tree, string pathEnd) =>
        tree.Nodes.SingleOrDefault(n => n.Path.EndsWith(pathEnd, StringComparison.Ordinal))
        ?? throw new Xunit.Sdk.XunitException($"no node ending '{pathEnd}' in:\n{Dump(tree)}");

    private static void Tappable(WindowShapeTests.NodeTree tree, string pathEnd) =>
        Assert.True(One(tree, pathEnd).Interactable, $"'{pathEnd}' cannot be tapped:\n{Dump(tree)}");

    /// <summary>The start window after a logout, through the pages to the login window.</summary>
    private static readonly string[] OnboardingToLogin =
    [
        .. WindowSteps.ToTheOnboardingEnd[3..],
        "tap OnboardingDetailsTutorialWindowUI/LoginBtn", "wait 1",
    ];

    /// <summary>
    /// Read-only mode makes a missing database an error instead of creating an empty one. Without
    /// pooling, disposing the connection releases the file, so it does not hold up the removal of
    /// the folder.
    /// </summary>
    private static SqliteConnection Open(string db)
    {
        var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// A query that finds no row gives 0, because Convert.ToInt64 turns null into 0; a lookup of a
    /// missing user therefore shows up in the assertions that follow it, not here.
    /// </summary>
    private static long Scalar(SqliteConnection db, string sql, params (string Name, object Value)[] args)
    {
        using var q = db.CreateCommand();
        q.CommandText = sql;
        foreach (var (name, value) in args) q.Parameters.AddWithValue(name, value);
        return Convert.ToInt64(q.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The id the game keeps on its own side, at values / Kolvane_UserId / value in store.json. A
    /// missing entry throws, so a game that stored no user fails the test.
    /// </summary>
    private static int StoredUserId(string data)
    {
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store.json")));
        return store.RootElement.GetProperty("values").GetProperty("Kolvane_UserId").GetProperty("value").GetInt32();
    }

    /// <summary>
    /// One run covers the whole story, because each stage needs the account state left by the one
    /// before: the guest's match, the registration, the logout, the login and the new name.
    /// </summary>
    [WindowFact]
    public void A_guest_registers_by_email_from_the_account_window_logs_out_and_in_again_and_the_new_name_reaches_the_leaderboard()
    {
        // A field is tapped before its text is typed, since the text goes to the field in focus.
        // How long the match runs on after W varies with the board, so the script waits for
        // ContinueBtn to appear instead of for a set time. OnboardingToLogin leaves out the first
        // three onboarding steps, as the logout already ends on the start window. Ctrl+A selects
        // the old name so that typing replaces it.
        var script = Script("email.txt",
        [
            .. WindowSteps.ToTheOnboardingEnd,
            "tap PlayGameBtn", "wait 4",
            "tap MenuOfferBooster/Image/Play", "wait 6",
            "key W", "until ContinueBtn 90", "wait 1",
            "tap ContinueBtn", "wait 2", "tap LobbyBtn", "wait 3",
            // The guest's account window, and from it the sign-up.
            "tap MyAccountBtn", "wait 1.5", "nodes account-guest.json",
            "tap LinkAccountBtn", "wait 0.5", "nodes landing.json",
            "tap LandingWindowUI/Panel/EmailBtn", "wait 0.5",
            "tap EmailSection/EmailField", "text " + Email,
            "tap EmailSection/ConfirmEmailField", "text " + Email,
            "tap EmailSection/PasswordField", "text " + Password,
            "wait 0.2", "nodes form.json", "shot form.png",
            "tap EmailSection/TermsAndConditionsView/TermsOfUseBtn", "wait 2", "nodes terms.json", "shot terms.png",
            "tap TermsOfUseAndRulesWindow/Panel/CloseBtn", "wait 0.5",
            "tap EmailSection/TermsAndConditionsView/AgreementCheckbox", "wait 0.2",
            "tap EmailSection/ContinueBtn", "wait 2", "nodes registered.json",
            "tap RegistrationSuccessUI/Panel/ContinueBtn", "wait 2",
            // A registered player logs out at once; the start window makes the next guest.
            "tap MyAccountBtn", "wait 1.5", "nodes account-registered.json",
            "tap LogoutBtn", "wait 2", "nodes logged-out.json",
            .. OnboardingToLogin,
            "tap LoginWindowUI/Panel/EmailSection/EmailField", "text " + Email,
            "tap LoginWindowUI/Panel/EmailSection/PasswordField", "text " + Password,
            "tap LoginWindowUI/Panel/EmailSection/LoginBtn", "wait 3", "nodes lobby-back.json",
            // The new name, saved from the edit window.
            "tap MyAccountBtn", "wait 1.5",
            "tap EditAccountBtn", "wait 1.5",
            "tap EditProfileWindowUI/Panel/NameField", "key Ctrl+A", "text " + NewName, "wait 0.2", "nodes edit.json", "shot edit.png",
            "tap EditProfileWindowUI/Panel/SaveBtn", "wait 2", "nodes lobby-renamed.json",
            "tap LeaderboardBtn", "wait 2", "nodes leaderboard.json", "shot leaderboard.png",
            "quit",
        ]);
        var data = Data;
        // With the ads off, the results offer no doubling and ContinueBtn is live, which the
        // script relies on. No server address is given, so the accounts land in kolvane.db in the
        // data folder, opened below.
        var result = DesktopProgram.Run(Dir, "--seed", "1", "--ads", "off", "--house-ads", "mediation", "--data-dir", data, "--script", script);
        // Checked before any dump is read, so a run that broke off reports the game's output and
        // not a missing dump.
        Assert.True(result.ExitCode == 0, result.ToString());

        var guest = Tree("account-guest.json");
        // Kept for two later checks: registering must leave this name as it is, and renaming must
        // take it off the leaderboard.
        string guestName = One(guest, "MyAccountWindowUI/Panel/UserName").Text ?? "";
        Assert.StartsWith("Gemmer", guestName);
        Tappable(guest, "MyAccountWindowUI/Panel/LinkAccountBtn");

        var landing = Tree("landing.json");
        Assert.Equal("Use email", One(landing, "LandingWindowUI/Panel/EmailBtn/Text").Text);
        // The button offers the other way in, so "LOG IN" here means the window opened for signing
        // up.
        Assert.Equal("LOG IN", One(landing, "LandingWindowUI/Panel/LoginOrSignUpInsteadBtn/Text").Text);

        var form = Tree("form.json");
        // This dump was taken before the agreement box was ticked, so ContinueBtn has to be live
        // even then.
        foreach (var field in new[] { "EmailSection/EmailField/Field", "EmailSection/ConfirmEmailField/Field", "EmailSection/PasswordField/Field",
                     "TermsAndConditionsView/AgreementCheckbox", "TermsAndConditionsView/TermsOfUseBtn", "EmailSection/ContinueBtn" })
            Tappable(form, field);
        Assert.Equal(Email, One(form, "EmailSection/EmailField/Field/Text Area/Text").Text);
        Assert.Equal("CREATE ACCOUNT", One(form, "EmailSection/ContinueBtn/Text").Text);

        var terms = Tree("terms.json");
        Assert.Equal("Terms of Use", One(terms, "TermsOfUseAndRulesWindow/Panel/HeaderLabel").Text);
        // Matched by a part of the path and not its end, to gather the numbered lines of the text
        // together.
        var lines = terms.Nodes.Where(n => n.Path.Contains("TermsOfUseAndRulesWindow/Panel/Viewport/ContentHolderForText/Line", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, n => n.Text == "<b>1. Accounts</b>");
        // Bold is the one tag allowed to remain in the text. "<b>1. Accounts</b>" is reduced to
        // "1. Accounts" and passes, while a leftover "<p>" or "</p>" matches and fails.
        Assert.DoesNotContain(lines, n => n.Text != null && System.Text.RegularExpressions.Regex.IsMatch(n.Text.Replace("<b>", "").Replace("</b>", ""), "<[a-zA-Z/]"));
        Tappable(terms, "TermsOfUseAndRulesWindow/Panel/CloseBtn");
        Assert.True(Png.DistinctColours(Png.Read(Path.Combine(Dir, "terms.png"))) > 100, "the terms picture is nearly blank");

        var registered = Tree("registered.json");
        Tappable(registered, "RegistrationSuccessUI/Panel/ContinueBtn");
        // Signing up by e-mail offers to send the message again; the phone test checks that this
        // button is absent there.
        Assert.Contains(registered.Nodes, n => n.Path.EndsWith("RegistrationSuccessUI/Panel/ResendEmailButton", StringComparison.Ordinal));

        Assert.Equal(guestName, One(Tree("account-registered.json"), "MyAccountWindowUI/Panel/UserName").Text);
        Tappable(Tree("logged-out.json"), "OnboardingTutorialStartUI/StartBtn");
        Assert.Contains(Tree("lobby-back.json").Nodes, n => n.Path.EndsWith("TournamentLobbyUI/Title", StringComparison.Ordinal));

        var edit = Tree("edit.json");
        // Equality also proves that the old name was replaced: had Ctrl+A not selected it, the
        // field would hold both.
        Assert.Equal(NewName, One(edit, "EditProfileWindowUI/Panel/NameField/Field/Text Area/Text").Text);
        Assert.Contains(Tree("lobby-renamed.json").Nodes, n => n.Path.EndsWith("TournamentLobbyUI/Title", StringComparison.Ordinal));

        var board = Tree("leaderboard.json");
        Assert.True(board.Nodes.Any(n => n.Text == NewName + " (you)"), "the leaderboard does not show the new name:\n" + Dump(board));
        // A search within the text, so the old name is caught even with " (you)" after it.
        Assert.DoesNotContain(board.Nodes, n => n.Text?.Contains(guestName, StringComparison.Ordinal) == true);

        using var db = Open(Path.Combine(data, "kolvane.db"));
        long id = Scalar(db, "SELECT id FROM users WHERE email = @e", ("@e", Email));
        // Name and status are tested in one query, so a wrong value in either, or no such user,
        // gives 0 instead of 1.
        Assert.Equal(1, Scalar(db, "SELECT COUNT(*) FROM users WHERE id = @id AND username = @n AND status = 5", ("@id", id), ("@n", NewName)));
        // The guest's match stayed with the account it became, and the login after the logout is that account.
        Assert.Equal(1, Scalar(db, "SELECT COUNT(*) FROM matches WHERE user_id = @id AND score IS NOT NULL", ("@id", id)));
        Assert.Equal(id, StoredUserId(data));
        Assert.True(Scalar(db, "SELECT COUNT(*) FROM sessions WHERE user_id = @id AND revoked = 1", ("@id", id)) >= 1, "the logout did not end the session");
    }

    /// <summary>
    /// The server runs inside the test process, which lets the test read its outbox directly and
    /// compare it with what the game showed and typed.
    /// </summary>
    [WindowFact]
    public async Task A_player_signs_up_by_phone_and_logs_in_again_with_the_code_read_from_the_servers_outbox()
    {
        var database = Path.Combine(Dir, "server.db");
        // It stays up until the method ends, so the outbox can still be read after the game has
        // exited. The database connection is declared later and is therefore closed first.
        await using var server = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            DatabasePath = database,
            PasswordHashIterations = 1_000,
            ConfigureLogging = _ => { },
        });
        // The `code` step types the code sent to that number. It comes twice, for the sign-up and
        // for the login, and by the second time the outbox holds two messages for the number.
        var script = Script("phone.txt",
        [
            "wait 0.5", "tap Play_Tournament", "wait 2",
            // Out of the onboarding once the guest is made; the client's button on the map then opens the lobby.
            "tap StartBtn", "wait 0.3", "tap OnboardingHowTutorialWindowUI/CloseOnboardingBtn", "wait 1",
            "tap InGameUI/OpenKolvaneBtn", "wait 2",
            "tap MyAccountBtn", "wait 1.5",
            "tap LinkAccountBtn", "wait 0.5",
            "tap LandingWindowUI/Panel/PhoneBtn", "wait 0.5",
            "tap PhoneSection/PhoneNumberField", "text " + Number,
            "tap PhoneSection/TermsAndConditionsView/AgreementCheckbox", "wait 0.2",
            "tap PhoneSection/ContinueBtn", "wait 2", "nodes otp-register.json", "shot otp-register.png",
            "tap VerifyPhoneWindowUI/Panel/OtpField", "code " + Phone, "wait 0.2", "nodes otp-typed.json",
            "tap VerifyPhoneWindowUI/Panel/VerifyBtn", "wait 2", "nodes registered.json",
            "tap RegistrationSuccessUI/Panel/ContinueBtn", "wait 2",
            "tap MyAccountBtn", "wait 1.5",
            "tap LogoutBtn", "wait 2",
            .. OnboardingToLogin,
            "tap LoginWindowUI/Panel/PhoneBtn", "wait 0.3",
            "tap LoginWindowUI/Panel/PhoneSection/PhoneNumberField", "text " + Number, "wait 0.2",
            "tap LoginWindowUI/Panel/PhoneSection/ContinueBtn", "wait 2", "nodes otp-login.json",
            "tap VerifyPhoneWindowUI/Panel/OtpField", "code " + Phone,
            "tap VerifyPhoneWindowUI/Panel/VerifyBtn", "wait 3", "nodes lobby.json",
            "tap MyAccountBtn", "wait 1.5", "nodes account.json",
            "quit",
        ]);
        var data = Data;
        // Run blocks until the game exits. On a pool thread it does not hold the test's own thread
        // while the server in this process answers the game.
        var result = await Task.Run(() => DesktopProgram.Run(Dir, "--seed", "1", "--ads", "off", "--house-ads", "mediation",
            "--data-dir", data, "--server", server.BaseUrl, "--script", script));
        Assert.True(result.ExitCode == 0, result.ToString());

        var sent = server.Outbox.Where(m => m.To == Phone).ToList();
        // Compares order and count together: one code for the sign-up, then one for the login, and
        // no further message to this number.
        Assert.Equal(["phone-code", "login-code"], sent.Select(m => m.Kind));

        var otp = Tree("otp-register.json");
        // The script typed ten digits, so the +1 shown here was added by the game.
        Assert.Equal("Enter the code we sent to " + Phone, One(otp, "VerifyPhoneWindowUI/Panel/Number").Text);
        Tappable(otp, "VerifyPhoneWindowUI/Panel/VerifyBtn");
        // A server on this machine sends no text message: the window says where its code is.
        Assert.StartsWith("Test service:", One(otp, "VerifyPhoneWindowUI/Panel/LocalServerNote").Text);
        Tappable(otp, "VerifyPhoneWindowUI/Panel/OutboxBtn");
        // The first message is the sign-up code; the check of both kinds above guarantees that it
        // exists.
        Assert.Equal(sent[0].Secret, One(Tree("otp-typed.json"), "VerifyPhoneWindowUI/Panel/OtpField/Field/Text Area/Text").Text);

        var registered = Tree("registered.json");
        Tappable(registered, "RegistrationSuccessUI/Panel/ContinueBtn");
        Assert.DoesNotContain(registered.Nodes, n => n.Path.EndsWith("RegistrationSuccessUI/Panel/ResendEmailButton", StringComparison.Ordinal));

        Assert.Equal("Enter the code we sent to " + Phone, One(Tree("otp-login.json"), "VerifyPhoneWindowUI/Panel/Number").Text);
        Assert.Contains(Tree("lobby.json").Nodes, n => n.Path.EndsWith("TournamentLobbyUI/Title", StringComparison.Ordinal));

        using var db = Open(database);
        // The row must have the full number, the verified mark and the status together; otherwise
        // the id comes back as 0 and is compared with the stored one next.
        long id = Scalar(db, "SELECT id FROM users WHERE phone_number = @p AND phone_verified = 1 AND status = 11", ("@p", Phone));
        Assert.Equal(id, StoredUserId(data));
        string name = One(Tree("account.json"), "MyAccountWindowUI/Panel/UserName").Text ?? "";
        using var q = db.CreateCommand();
        q.CommandText = "SELECT username FROM users WHERE id = @id";
        q.Parameters.AddWithValue("@id", id);
        // The name is text, which Scalar cannot return, so it has its own query. It ties the
        // account window after the second login to the row found by phone number.
        Assert.Equal(name, (string?)q.ExecuteScalar());
    }
}
