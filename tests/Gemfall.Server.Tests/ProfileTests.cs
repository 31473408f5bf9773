/*
 * Checks over HTTP what a profile shows to its owner and to other players, which edits it accepts,
 * and how its status follows the state of the account. The tests share one TestServer through the
 * class fixture, so accounts made by one test are still there for the next. For that reason each
 * test makes its own guest, and Registered turns one into an account with an email address where a
 * test needs that.
 */
namespace Gemfall.Server.Tests;

public class ProfileTests(TestServer server) : IClassFixture<TestServer>
{
    private async Task<(KolvaneCaller Player, string Email)> Registered()
    {
        KolvaneCaller player = await server.NewGuest();
        // An address that is already taken is refused, so each account on the shared server gets a
        // random one.
        string email = $"fay{Guid.NewGuid():N}@example.com";
        Assert.True((await player.RegisterEmail(email, "correct horse")).Success);
        return (player, email);
    }

    [Fact]
    public async Task The_own_profile_shows_balance_email_and_statistics()
    {
        var (player, email) = await Registered();
        Assert.True((await player.BuyTokens("GPA." + Guid.NewGuid())).Success);
        long cup = await player.TournamentId("Amethyst Cash Cup");
        // Enters the cup and scores in one go: the token in the entry's reply is what SaveScore
        // needs, and the practice game below works the same way.
        Assert.True((await player.SaveScore((string)(await player.Enter(cup)).Data["token"]!, 640)).Success);
        string practice = (string)(await player.Get("/enter_practice?appGameUid=gemfall", "ACV")).Data["token"]!;
        Assert.True((await player.SaveScore(practice, 320)).Success);

        KolvaneCaller.Reply profile = await player.Get("/view_profile?appGameUid=gemfall", "AV");

        Assert.True(profile.Success, profile.Text);
        Assert.Equal(email, (string?)profile.Data["email"]);
        // The 1000 tokens bought less the cup's fee of 200; the practice game costs nothing.
        Assert.Equal(800, (double)profile.Data["clientBalance"]!);
        // Status 5 is an account whose email address is not confirmed yet; it becomes 1 after the
        // confirmation link, and a guest has 7.
        Assert.Equal(5, (int)profile.Data["status"]!);
        Assert.Equal(1, (int)profile.Data["tournamentsEntered"]!);
        // This is the only test of the class that enters a tournament, so the player is alone in
        // the run and ranks first.
        Assert.Equal(1, (int)profile.Data["highestRank"]!);
        // Leading a run that is still open does not count as a win.
        Assert.Equal(0, (int)profile.Data["tournamentsWon"]!);
        Assert.Equal(640, (double)profile.Data["highestTournamentScore"]!);
        Assert.Equal(1, (int)profile.Data["practiceGames"]!);
        // Practice is counted apart: its 320 neither replaces the 640 above nor adds to the
        // tournaments entered.
        Assert.Equal(320, (double)profile.Data["highestPracticeScore"]!);
    }

    [Fact]
    public async Task Another_players_profile_by_code_leaves_out_email_phone_and_balance()
    {
        var (owner, _) = await Registered();
        // The owner reads the code from the own profile, which is what the endpoint returns when
        // no code is given.
        string code = (string)(await owner.Get("/view_profile?appGameUid=gemfall", "AV")).Data["code"]!;
        KolvaneCaller viewer = await server.NewGuest();

        KolvaneCaller.Reply profile = await viewer.Get($"/view_profile?appGameUid=gemfall&code={code}", "AV");

        Assert.True(profile.Success, profile.Text);
        Assert.False(string.IsNullOrEmpty((string?)profile.Data["username"]));
        // The JSON indexer gives null both for a missing property and for a null value, so either
        // form of leaving the field out passes.
        Assert.Null(profile.Data["email"]);
        Assert.Null(profile.Data["phoneNumber"]);
        Assert.Null(profile.Data["clientBalance"]);
    }

    [Fact]
    public async Task A_guest_reads_status_7_and_a_new_name_is_kept()
    {
        KolvaneCaller guest = await server.NewGuest();

        KolvaneCaller.Reply edited = await guest.Post("/edit_profile", "VAC", KolvaneCaller.Body(("username", "  Opal Miner ")));
        KolvaneCaller.Reply profile = await guest.Get("/view_profile?appGameUid=gemfall", "AV");

        Assert.True(edited.Success, edited.Text);
        // The spaces around the name are trimmed, while the one inside it stays.
        Assert.Equal("Opal Miner", (string?)profile.Data["username"]);
        Assert.Equal(7, (int)profile.Data["status"]!);
    }

    /// <summary>
    /// Each row is a field, a bad value and a piece of the expected message. Blanks alone do not
    /// count as a name, and neither does one of 25 characters.
    /// </summary>
    public static TheoryData<string, string, string> BadEdits => new()
    {
        { "username", "   ", "user name" },
        { "username", new string('x', 25), "user name" },
        { "phoneNumber", "call me", "phone number" },
        { "email", "not-an-address", "email address" },
    };

    [Theory]
    [MemberData(nameof(BadEdits))]
    public async Task An_edit_with_a_value_that_is_no_name_number_or_address_is_refused(string key, string value, string message)
    {
        KolvaneCaller guest = await server.NewGuest();

        KolvaneCaller.Reply edited = await guest.Post("/edit_profile", "VAC", KolvaneCaller.Body((key, value)));

        Assert.False(edited.Success);
        Assert.Contains(message, edited.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_email_address_of_another_account_is_refused()
    {
        var (_, email) = await Registered();
        KolvaneCaller guest = await server.NewGuest();

        // Sent in upper case to show that addresses are compared without regard to case; the
        // registration below tries the exact spelling.
        Assert.False((await guest.Post("/edit_profile", "VAC", KolvaneCaller.Body(("email", email.ToUpperInvariant())))).Success);
        Assert.False((await guest.RegisterEmail(email, "correct horse")).Success);
    }

    [Fact]
    public async Task The_confirmation_link_confirms_the_email_address()
    {
        var (player, email) = await Registered();
        // Tests share the outbox, so the mail is picked by address and kind rather than by
        // position alone.
        OutboxMessage mail = server.Host.Outbox.Last(m => m.To == email && m.Kind == "confirm-email");
        using var http = new HttpClient();

        // A plain client without tokens: the code in the link is enough. GetStringAsync throws on
        // an error status, so a refused link fails here.
        string page = await http.GetStringAsync(server.Host.BaseUrl + "/confirm_email?code=" + mail.Secret);

        Assert.Contains("confirmed", page, StringComparison.Ordinal);
        Assert.Equal(1, (int)(await player.Get("/view_profile?appGameUid=gemfall", "AV")).Data["status"]!);
    }
}
