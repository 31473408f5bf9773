/*
 * Checks that logins and phone codes draw on one shared limit and that guest registration does
 * not. StrictServer lowers the limit to three attempts; the test spends them on failed logins,
 * then expects 429 for a fourth login and for its very first phone code.
 */
using System.Net;

namespace Gemfall.Server.Tests;

public class RateLimitTests(RateLimitTests.StrictServer server) : IClassFixture<RateLimitTests.StrictServer>
{
    public sealed class StrictServer : TestServer
    {
        protected override void Configure(KolvaneServerOptions options)
        {
            options.AuthAttemptsPerWindow = 3;
            // Long enough that the window cannot end during the test and let the fourth attempt
            // through.
            options.AuthAttemptWindow = TimeSpan.FromHours(1);
        }
    }

    [Fact]
    public async Task Logins_and_codes_past_the_limit_get_429_while_other_endpoints_still_answer()
    {
        KolvaneCaller caller = server.NewCaller();

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++)
        {
            statuses.Add((await caller.LoginEmail("x@example.com", "wrong password")).Status);
        }
        KolvaneCaller.Reply blocked = await caller.LoginEmail("x@example.com", "wrong password");
        KolvaneCaller.Reply code = await caller.Post("/verifyphone?appGameUid=gemfall", "CV", KolvaneCaller.Body(("otp", "1"), ("phone_number", "+15551234567")));

        // A wrong password is still answered with 200, so a 429 can only come from the limit.
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, blocked.Status);
        Assert.Equal("false", (string?)blocked.Json["success"]);
        Assert.Contains("Too many attempts", blocked.Message, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.TooManyRequests, code.Status);
        Assert.True((await caller.RegisterGuest("still-served")).Success);
    }
}
