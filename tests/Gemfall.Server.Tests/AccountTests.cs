/*
 * Exercises accounts and sessions over HTTP: guest and email registration, login, token refresh,
 * password change and reset, and logout. A KolvaneCaller stands for one device and holds its
 * access and refresh tokens, so several callers on one account show which sessions survive an
 * action. The tests share one server through the class fixture, so they use fresh GUIDs in emails
 * and device tokens to stay apart. A call to /show_credit serves as the probe for whether an
 * access token is still accepted.
 */
using System.Net;

namespace Gemfall.Server.Tests;

public class AccountTests(TestServer server) : IClassFixture<TestServer>
{
    [Fact]
    public async Task A_guest_registers_logs_in_elsewhere_and_refreshes_and_the_old_refresh_token_is_void()
    {
        KolvaneCaller guest = await server.NewGuest();
        string email = $"ada{Guid.NewGuid():N}@example.com";
        KolvaneCaller.Reply registered = await guest.RegisterEmail(email, "correct horse");
        Assert.True(registered.Success, registered.Text);
        Assert.Equal(5, (int)registered.Data["status_id"]!);
        Assert.Null(registered.Data["password"]);

        KolvaneCaller device = server.NewCaller();
        KolvaneCaller.Reply login = await device.LoginEmail(email, "correct horse");
        Assert.True(login.Success, login.Text);
        Assert.Null(login.Data["password"]);
        // Taken before Refresh, which replaces both tokens in the caller; afterwards the old pair
        // could not be replayed.
        string oldAccess = device.AccessToken!, oldRefresh = device.RefreshToken!;

        KolvaneCaller.Reply refreshed = await device.Refresh();
        Assert.True(refreshed.Success, refreshed.Text);
        Assert.NotEqual(oldAccess, device.AccessToken);
        Assert.NotEqual(oldRefresh, device.RefreshToken);
        // Checked before the replay below, because presenting a spent refresh token ends the
        // session for its rightful holder too.
        Assert.True((await device.Get("/show_credit", "ACV")).Success);

        KolvaneCaller replay = server.NewCaller();
        replay.AccessToken = oldAccess;
        replay.RefreshToken = oldRefresh;
        Assert.False((await replay.Refresh()).Success);
        Assert.Equal(HttpStatusCode.Unauthorized, (await replay.Get("/show_credit", "ACV")).Status);
    }

    [Fact]
    public async Task A_refresh_token_used_twice_ends_the_session_for_both_holders()
    {
        KolvaneCaller player = await server.NewGuest();
        KolvaneCaller copy = server.NewCaller();
        // The copy holds the same pair as the player, as if the tokens had been taken from the
        // device.
        copy.AccessToken = player.AccessToken;
        copy.RefreshToken = player.RefreshToken;

        Assert.True((await player.Refresh()).Success);
        Assert.False((await copy.Refresh()).Success);

        // The player's own refresh succeeded, yet its new access token is refused: the second use
        // of the old refresh token ended the whole session, not only the copy's part in it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Get("/show_credit", "ACV")).Status);
    }

    /// <summary>
    /// The emails are made at run time and cannot stand in this table, so "right" marks the
    /// registered one. Each row gets exactly one of the two parts wrong.
    /// </summary>
    public static TheoryData<string, string> WrongLogins => new()
    {
        { "right", "wrong password" },
        { "nobody", "correct horse" },
    };

    [Theory]
    [MemberData(nameof(WrongLogins))]
    public async Task A_wrong_email_or_password_is_refused_without_tokens(string who, string password)
    {
        KolvaneCaller guest = await server.NewGuest();
        string email = $"bo{Guid.NewGuid():N}@example.com";
        Assert.True((await guest.RegisterEmail(email, "correct horse")).Success);

        KolvaneCaller.Reply login = await server.NewCaller().LoginEmail(who == "right" ? email : "nobody@example.com", password);

        // A refused login is still HTTP 200, with the failure told in the body. Both rows expect
        // the same message, so the reply does not show whether the email or the password was
        // wrong.
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.False(login.Success);
        Assert.Equal("Invalid email/password.", login.Message);
        Assert.Null(login.Json["data"]);
    }

    [Fact]
    public async Task An_expired_access_token_gets_401_until_the_refresh()
    {
        // This test moves the server's clock, which would expire the tokens of other tests on the
        // shared server, so it starts its own.
        await using KolvaneServerHost own = await KolvaneServer.StartAsync(new KolvaneServerOptions
        {
            AccessTokenLifetime = TimeSpan.FromSeconds(30),
            PasswordHashIterations = 1_000,
            ConfigureLogging = _ => { },
        });
        using var http = new HttpClient();
        var player = new KolvaneCaller(http, own.BaseUrl);
        Assert.True((await player.RegisterGuest("expiring")).Success);
        Assert.True((await player.Get("/show_credit", "ACV")).Success);

        // 31 seconds is just past the 30-second lifetime, so the access token expires without a
        // real wait. The refresh token must outlast it for the Refresh below to work.
        own.AdvanceClock(TimeSpan.FromSeconds(31));

        KolvaneCaller.Reply expired = await player.Get("/show_credit", "ACV");
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        Assert.Equal("false", (string?)expired.Json["success"]);
        Assert.True((await player.Refresh()).Success);
        Assert.True((await player.Get("/show_credit", "ACV")).Success);
    }

    [Fact]
    public async Task The_same_device_token_gets_the_same_guest_until_it_registers()
    {
        string device = "device-" + Guid.NewGuid();
        KolvaneCaller first = server.NewCaller();
        KolvaneCaller.Reply a = await first.RegisterGuest(device);
        KolvaneCaller.Reply b = await server.NewCaller().RegisterGuest(device);
        Assert.Equal((long)a.Data["userId"]!, (long)b.Data["userId"]!);

        // Passing the device token along with the email turns this guest into a registered
        // account. The token then no longer leads to that user, so the next guest registration
        // with it gets a new id.
        Assert.True((await first.RegisterEmail($"cy{Guid.NewGuid():N}@example.com", "correct horse", device)).Success);
        KolvaneCaller.Reply c = await server.NewCaller().RegisterGuest(device);

        Assert.NotEqual((long)a.Data["userId"]!, (long)c.Data["userId"]!);
    }

    [Fact]
    public async Task Changing_the_password_needs_the_old_one_and_logs_other_devices_out()
    {
        KolvaneCaller guest = await server.NewGuest();
        string email = $"di{Guid.NewGuid():N}@example.com";
        Assert.True((await guest.RegisterEmail(email, "first password")).Success);
        KolvaneCaller other = server.NewCaller();
        // The second device must be logged in before the change, or there would be no session for
        // the change to end.
        Assert.True((await other.LoginEmail(email, "first password")).Success);

        KolvaneCaller.Reply wrong = await guest.Post("/change_password", "ACJV", KolvaneCaller.Body(("oldPassword", "not it at all"), ("newPassword", "second password")));
        // Sent after the wrong attempt, so its success also shows that the refused call left the
        // first password in place.
        KolvaneCaller.Reply right = await guest.Post("/change_password", "ACJV", KolvaneCaller.Body(("oldPassword", "first password"), ("newPassword", "second password")));

        Assert.Equal(HttpStatusCode.OK, wrong.Status);
        Assert.False(wrong.Success);
        Assert.True(right.Success, right.Text);
        Assert.Equal(HttpStatusCode.Unauthorized, (await other.Get("/show_credit", "ACV")).Status);
        // The caller that made the change keeps its session; only the other device is logged out.
        Assert.True((await guest.Get("/show_credit", "ACV")).Success);
        Assert.True((await server.NewCaller().LoginEmail(email, "second password")).Success);
    }

    [Fact]
    public async Task A_password_reset_link_from_the_outbox_sets_a_new_password_once()
    {
        KolvaneCaller guest = await server.NewGuest();
        string email = $"ed{Guid.NewGuid():N}@example.com";
        Assert.True((await guest.RegisterEmail(email, "first password")).Success);

        Assert.True((await guest.Post("/forgot_password", "CJV", KolvaneCaller.Body(("email", email)))).Success);
        // The outbox belongs to the shared server and may hold mail from other tests, so the
        // search goes by address and kind. Last takes the newest match.
        OutboxMessage mail = server.Host.Outbox.Last(m => m.To == email && m.Kind == "reset-password");
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent([new("code", mail.Secret), new("password", "reset password")]);
        Assert.Contains("has been changed", await (await http.PostAsync(server.Host.BaseUrl + "/reset_password", form)).Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The same code again with a different password: it must be refused, and the login with
        // "reset password" below shows that this third password was not stored.
        var again = new FormUrlEncodedContent([new("code", mail.Secret), new("password", "third password")]);
        Assert.Contains("not valid", await (await http.PostAsync(server.Host.BaseUrl + "/reset_password", again)).Content.ReadAsStringAsync(), StringComparison.Ordinal);

        Assert.False((await server.NewCaller().LoginEmail(email, "first password")).Success);
        Assert.True((await server.NewCaller().LoginEmail(email, "reset password")).Success);
        // Unlike a password change, a reset also ends the session of the guest who asked for it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await guest.Get("/show_credit", "ACV")).Status);
    }

    [Fact]
    public async Task Logout_voids_the_token_it_was_sent_with()
    {
        KolvaneCaller player = await server.NewGuest();

        Assert.True((await player.Post("/logout?appGameUid=gemfall", "ACV", "{}")).Success);

        // The token has not run out by age here; the logout alone makes the server refuse it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Get("/show_credit", "ACV")).Status);
    }
}
