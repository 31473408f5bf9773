/*
 * Checks that secret values in log lines are replaced by *** while the text around them stays
 * readable. The cases call LogRedactor.Redact directly, and the last test goes through a log to
 * show that masking happens before a line is stored.
 */
namespace Gemfall.Engine.Tests.Logging;

public sealed class LogRedactorTests
{
    /// <summary>
    /// Pairs of input and expected output. JSON strings keep their quotes, and an escaped quote
    /// does not end the value; a quoted value after = loses its quotes with its text. "Token
    /// refresh failed:" is left alone, as no separator directly follows either keyword.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "Authorization: Bearer eyJhbGciOi.J9.x-y_z", "Authorization: Bearer ***" },
        { "{\"email\":\"a@b.c\",\"password\":\"hunter2\"}", "{\"email\":\"a@b.c\",\"password\":\"***\"}" },
        { "{\"accessToken\": \"a\\\"b\", \"n\": 1}", "{\"accessToken\": \"***\", \"n\": 1}" },
        { "{\"token\": 123456}", "{\"token\": ***}" },
        { "GET /api?match_token=abc123&level=7", "GET /api?match_token=***&level=7" },
        { "login password=\"two words\" ok", "login password=*** ok" },
        { "secret: s3cr3t", "secret: ***" },
        { "level 7 won with 1200 points", "level 7 won with 1200 points" },
        { "reply token=t0k&refresh=r3fr3sh&x=1", "reply token=***&refresh=***&x=1" },
        { "{\"token\":\"t0k\",\"refresh\":\"r3fr3sh\"}", "{\"token\":\"***\",\"refresh\":\"***\"}" },
        { "{\"Refresh\": 123}", "{\"Refresh\": ***}" },
        { "refresh: r3fr3sh", "refresh: ***" },
        { "Token refresh failed: HTTP status 500", "Token refresh failed: HTTP status 500" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Secrets_are_masked_and_other_text_is_left_alone(string line, string expected)
    {
        Assert.Equal(expected, LogRedactor.Redact(line));
    }

    [Fact]
    public void Every_log_masks_before_it_keeps_a_line()
    {
        var log = new RecordingLog();
        log.Error("refused: {\"password\":\"hunter2\"}");
        Assert.DoesNotContain("hunter2", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
    }
}
