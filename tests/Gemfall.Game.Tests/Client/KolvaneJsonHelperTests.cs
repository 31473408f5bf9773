/*
 * Pins how server replies become typed responses and how a request is written as JSON. The tests
 * share no state: each gives literal text to FromJson, or an object to ToJson. Together they fix
 * the difference between an absent field, which keeps the type's default, and an explicit null,
 * which a nullable field takes as no value and a non-nullable one refuses.
 */
using System.Text.Json;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

public sealed class KolvaneJsonHelperTests
{
    /// <summary>
    /// The 0 for an absent counter is a default, since the property itself can hold null. The last
    /// case shows that names match whatever their letter case.
    /// </summary>
    [Theory]
    [InlineData("{\"username\":\"g\"}", 0)]
    [InlineData("{\"tournamentsWon\":null}", null)]
    [InlineData("{\"TOURNAMENTSWON\":3}", 3)]
    public void A_profile_reads_an_absent_counter_as_0_and_a_null_one_as_no_value(string data, int? won)
    {
        var r = KolvaneJsonHelper.FromJson<ViewProfileResponse>("{\"success\":\"true\",\"data\":" + data + "}");
        Assert.Equal(won, r.data!.tournamentsWon);
    }

    [Fact]
    public void A_profile_reads_its_fields_and_a_null_status_as_no_value()
    {
        // The unknown array must be skipped without an error, so that a server can add fields.
        var r = KolvaneJsonHelper.FromJson<ViewProfileResponse>(
            "{\"success\":\"true\",\"data\":{\"username\":\"g\",\"clientBalance\":12.5,\"status\":null,\"highestPracticeScore\":null,\"isPhoneVerified\":true,\"unknown\":[1]}}");
        Assert.Equal(12.5f, r.data!.clientBalance);
        Assert.Null(r.data.status);
        Assert.Null(r.data.highestPracticeScore);
        Assert.Equal(0, r.data.highestTournamentScore);
        Assert.True(r.data.isPhoneVerified);
    }

    [Fact]
    public void A_leaderboard_line_with_a_null_score_has_no_score()
    {
        // 9000000000 is above int's limit of 2147483647, so the score has to be read as a long.
        var r = KolvaneJsonHelper.FromJson<ViewLeaderboardResponse>(
            "{\"success\":\"true\",\"total_pages\":2,\"data\":{\"players\":[{\"score\":null,\"username\":\"a\",\"position\":1},{\"score\":9000000000,\"position\":2}],\"me\":{\"score\":null,\"position\":0}}}");
        Assert.Equal(2, r.total_pages);
        Assert.Null(r.data!.players![0].score);
        Assert.Equal(9_000_000_000L, r.data.players[1].score);
        Assert.Null(r.data.me!.score);
    }

    /// <summary>
    /// The opposite of a leaderboard line, where a null score is allowed.
    /// </summary>
    [Fact]
    public void A_scoreboard_line_with_a_null_score_fails_the_read() =>
        Assert.ThrowsAny<JsonException>(() => KolvaneJsonHelper.FromJson<ViewScoreboardResponse>("{\"data\":[{\"score\":null}]}"));

    [Fact]
    public void Join_metadata_reads_numbers_as_text()
    {
        var r = KolvaneJsonHelper.FromJson<JoinMatchResponse>("{\"success\":\"true\",\"data\":{\"token\":\"m\",\"metaData\":{\"level\":\"3\",\"seed\":77}}}");
        Assert.Equal("3", r.data!.metaData!["level"]);
        Assert.Equal("77", r.data.metaData["seed"]);
    }

    [Fact]
    public void Any_value_fields_keep_whatever_json_they_hold()
    {
        // These fields keep the JSON node, so an object and a number both fit; a JSON null becomes
        // a C# null, not a node.
        var r = KolvaneJsonHelper.FromJson<LoginResponse>("{\"data\":{\"gender\":{\"a\":1},\"date_of_birth\":null,\"role_id\":3}}");
        Assert.Equal("{\"a\":1}", r.data!.gender!.ToJsonString());
        Assert.Null(r.data.date_of_birth);
        Assert.Equal("3", r.data.role_id!.ToJsonString());
    }

    [Fact]
    public void A_request_writes_its_own_fields()
    {
        // The exact text pins names, order and the absence of extra fields.
        var json = new SaveScoreRequest { token = "t", score = 3 }.ToJson();
        Assert.Equal("{\"token\":\"t\",\"score\":3}", json);
    }
}
