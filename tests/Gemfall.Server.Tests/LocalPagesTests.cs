/*
 * Checks the server's own web pages for mail and withdrawals, and the removal of a profile
 * picture. The pages are fetched with a plain HttpClient, as a browser would, while the steps that
 * need a player go through KolvaneCaller on the shared server.
 */
using System.Net;

namespace Gemfall.Server.Tests;

public class LocalPagesTests(TestServer server) : IClassFixture<TestServer>
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    [Fact]
    public async Task The_outbox_page_lists_a_sent_mail_link_escaped()
    {
        KolvaneCaller guest = await server.NewGuest();
        // The slice keeps "out" and eleven hex digits, giving a short address that is unique on
        // the shared server.
        string email = $"out{Guid.NewGuid():N}"[..14] + "@example.com";
        Assert.True((await guest.RegisterEmail(email, "correct horse")).Success);
        string page = await Http.GetStringAsync(server.Host.BaseUrl + "/outbox");
        Assert.Contains(email, page);
        Assert.Contains(server.Host.Outbox.Last(m => m.To == email).Secret, page);
    }

    [Fact]
    public async Task The_withdraw_page_says_there_are_no_withdrawals_here()
    {
        string page = await Http.GetStringAsync(server.Host.BaseUrl + "/withdraw");
        Assert.Contains("Withdrawals are not available on a local server.", page);
    }

    [Fact]
    public async Task A_removed_picture_is_gone_from_the_profile()
    {
        KolvaneCaller guest = await server.NewGuest();
        // A new caller has no token, so the endpoint must answer 401 before the guest's own
        // request is tried.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.NewCaller().Post("/image_remove", "ACV", "{}")).Status);
        KolvaneCaller.Reply removed = await guest.Post("/image_remove", "ACV", "{}");
        Assert.True(removed.Success, removed.Text);
        KolvaneCaller.Reply profile = await guest.Get("/view_profile?appGameUid=gemfall", "AV");
        // The field must be present and empty; a missing one would read as null and fail.
        Assert.Equal("", (string?)profile.Data["image"]);
    }
}
