/*
 * Drives JoinMatchAssistant and checks which game starts, with what level and type, and what the
 * client remembers of the tournament. Session registers a guest and opens the lobby with a
 * RecordingGame, which notes each start. Most tests choose a running tournament from the server's
 * list, join it and run frames until a game has started or the join has ended. The list is also
 * kept in m_AllTournaments, where the client looks up the current tournament's record.
 */
using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.Tests.Client;

/// <summary>Joining a tournament against the local server: the game type, free entries, levels, and the faults around them.</summary>
[Collection(KolvaneClientCollection.Name)]
public sealed class JoinMatchTests(ServerFixture server)
{
    private sealed class Session : IDisposable
    {
        public ClientHarness H { get; }
        public RecordingGame Game { get; } = new();
        public JoinMatchAssistant Join { get; }

        public Session(string baseUrl)
        {
            H = new ClientHarness(baseUrl);
            Join = H.Kolvane.node.AddComponent<JoinMatchAssistant>();
            H.RegisterGuest();
            // The same recorder is passed for both arguments, so whatever the client reports to
            // either ends up in one place.
            H.Kolvane.ShowTournamentLobby(Game, Game);
        }

        public List<LevelsResponseData> Tournaments()
        {
            var list = H.Call<LevelsResponse>((ok, fail) => H.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
            // Stored by hand, because a join reads the entry fee and free entries from this list;
            // each call replaces it with the server's current state.
            H.Kolvane.m_AllTournaments = list;
            return list;
        }

        /// <summary>
        /// First throws when nothing matches, so a server without a suitable tournament fails the
        /// test at this point.
        /// </summary>
        public LevelsResponseData Running(Func<LevelsResponseData, bool> which) =>
            Tournaments().First(t => t.secondsLeft > 0 && which(t));

        public void Settle() => H.Settle();

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The second row picks a tournament with 2 free entries; joining spends one, so the client
    /// must know of 1.
    /// </summary>
    public static TheoryData<string, GameType, bool, int> Entries => new()
    {
        // tournament, game type, used a free entry, free entries left as the client knows them
        { "free", GameType.PRACTICE, false, 0 },
        { "free entries", GameType.TOURNAMENT, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_join_starts_the_level_as_its_fee_and_free_entries_say(string kind, GameType type, bool usedFreeEntry, int freeLeft)
    {
        using var s = new Session(server.BaseUrl);
        var t = s.Running(kind == "free" ? x => x.entryFee == 0 && !x.askPassword : x => x.freeEntriesRemaining == 2 && !x.askPassword);

        s.Join.JoinTournamentMatch(t.id);
        s.H.RunUntil(() => s.Game.Started.Count > 0);

        var (startedAs, meta) = Assert.Single(s.Game.Started);
        Assert.Equal(type, startedAs);
        Assert.True(int.TryParse(meta["level"], out _));
        Assert.True(long.TryParse(meta["seed"], out _));
        Assert.Equal(usedFreeEntry, s.H.Kolvane.CurrentUsingFreeEntry);
        Assert.Equal(freeLeft, s.H.Kolvane.CurrentTounamentFreeEntries);
        // The token has to reach Kolvane as well as the assistant.
        Assert.Equal(s.Join.tournamentToken, s.H.Kolvane.currentTournamentToken);
        Assert.False(s.H.UI.isUIenabled);
    }

    [Fact]
    public void A_join_without_the_tournaments_record_plays_it_as_a_tournament_with_no_free_entry()
    {
        using var s = new Session(server.BaseUrl);
        int id = s.Running(x => x.freeEntriesRemaining == 2 && !x.askPassword).id;
        // Must come after Running, which fills the list. Without a record the client cannot know
        // of the 2 free entries, so it reports none.
        s.H.Kolvane.m_AllTournaments = null;

        s.Join.JoinTournamentMatch(id);
        s.H.RunUntil(() => s.Game.Started.Count > 0);

        Assert.Equal(GameType.TOURNAMENT, s.Game.Started[0].Type);
        Assert.False(s.H.Kolvane.CurrentUsingFreeEntry);
        Assert.Equal(0, s.H.Kolvane.CurrentTounamentFreeEntries);
        Assert.Null(s.H.Kolvane.GetCurrentTournamentData());
        Assert.Equal(-1, s.H.Kolvane.GetCurrentTournamentIndex());
    }

    /// <summary>
    /// The ids cover zero, a negative and one too large to be in the list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void An_absent_current_tournament_has_no_record_and_no_index(int currentId)
    {
        using var s = new Session(server.BaseUrl);
        s.Tournaments();
        s.H.Kolvane.CurrentTournamentId = currentId;

        Assert.Null(s.H.Kolvane.GetCurrentTournamentData());
        Assert.Equal(-1, s.H.Kolvane.GetCurrentTournamentIndex());
    }

    [Fact]
    public void A_second_join_while_the_first_is_in_flight_is_ignored_and_pays_once()
    {
        using var s = new Session(server.BaseUrl);
        var t = s.Running(x => x.freeEntriesRemaining == 2 && !x.askPassword);
        // Forgets the requests of registering and listing, so that the paths below hold the join
        // alone.
        s.H.Http.Clear();

        s.Join.JoinTournamentMatch(t.id);
        // No frame runs between these three calls, so the first join is still in flight when the
        // second join and the replay are tried.
        s.Join.JoinTournamentMatch(t.id);
        s.Join.ReplayTournamentMatch();
        s.H.RunUntil(() => s.Game.Started.Count > 0);
        s.Settle();

        Assert.Single(s.Game.Started);
        Assert.Equal(["/enter_tournament"], s.H.Http.Paths);
        // Fetched anew from the server: 2 free entries less one, so only one join was paid.
        Assert.Equal(1, s.Running(x => x.id == t.id).freeEntriesRemaining);
    }

    [Fact]
    public void A_paid_join_without_enough_tokens_warns_a_guest_to_register()
    {
        using var s = new Session(server.BaseUrl);
        // The fee is above what a new guest starts with, so the balance cannot cover it.
        var t = s.Running(x => x.entryFee > ServerFixture.Options().StartingCredits && !x.askPassword);

        s.Join.JoinTournamentMatch(t.id);
        // No game will start, so the end of the join is awaited instead.
        s.H.RunUntil(() => !s.Join.IsJoining);
        s.Settle();

        Assert.Empty(s.Game.Started);
        Assert.Equal(KolvaneUI.UnregisteredUserWarning, s.H.UI.LastWindow);
    }

    /// <summary>
    /// The fourth row shows the precedence: once metaData is present, a level beside it is not
    /// used, even when metaData has none. The last shows that a level must be a number.
    /// </summary>
    public static TheoryData<string, string?> Replies => new()
    {
        // the reply's data, the level the game is asked to play (none: nothing starts)
        { """{"token":"t1","metaData":{"level":"12","seed":"7"}}""", "12" },
        { """{"token":"t1","level":"12"}""", "12" },
        { """{"token":"t1"}""", null },
        { """{"token":"t1","metaData":{"seed":"7"},"level":"12"}""", null },
        { """{"token":"t1","metaData":{"level":"twelve"}}""", null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_join_reply_starts_its_level_or_goes_back_to_the_lobby_with_a_word(string data, string? level)
    {
        using var s = new Session(server.BaseUrl);
        s.Tournaments();
        // Id 0 matches no tournament, so the outcome depends on the reply alone.
        s.H.Kolvane.CurrentTournamentId = 0;
        var reply = KolvaneJsonHelper.FromJson<JoinMatchResponse>("{\"success\":\"true\",\"data\":" + data + "}");

        // The success callback is called directly, with no request, so replies of any shape can be
        // tried.
        s.Join.OnJoinTournamentMatchSuccess(reply);

        if (level is null)
        {
            Assert.Empty(s.Game.Started);
            Assert.True(s.H.UI.isUIenabled);
            Assert.Equal(KolvaneUI.TournamentLobbyWindow, s.H.UI.LastWindow);
            Assert.Equal((JoinMatchAssistant.NoLevelTitle, JoinMatchAssistant.NoLevelText), s.H.UI.LastPopup);
            // A reply that starts nothing must not leave its token behind as the current one.
            Assert.Equal("", s.H.Kolvane.currentTournamentToken);
        }
        else
        {
            Assert.Equal(level, Assert.Single(s.Game.Started).Meta["level"]);
            Assert.False(s.H.UI.isUIenabled);
            Assert.Equal("t1", s.H.Kolvane.currentTournamentToken);
        }
    }

    [Fact]
    public void A_practice_join_plays_as_practice()
    {
        using var s = new Session(server.BaseUrl);

        s.Join.JoinPracticeMatch();
        s.H.RunUntil(() => s.Game.Started.Count > 0);

        Assert.Equal(GameType.PRACTICE, s.Game.Started[0].Type);
        // Practice gets a token as well, although it has no tournament to enter.
        Assert.NotEqual("", s.H.Kolvane.currentTournamentToken);
    }
}
