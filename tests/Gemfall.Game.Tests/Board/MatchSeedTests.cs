using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Tests.Client;

namespace Gemfall.Game.Tests.Board;

/// <summary>Fair seeds: every entrant of one tournament run gets the same board from the join reply's seed.</summary>
[Collection(BoardCollection.Name)]
public sealed class MatchSeedTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Level = "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 5\nSTARS 100/200/300\n"
        + "11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n";

    /// <summary>A new guest joins the run and comes back with the meta-data the game would be given.</summary>
    private Dictionary<string, string?> JoinAsNewPlayer(int runId)
    {
        using var h = new ClientHarness(server.BaseUrl);
        var join = h.Kolvane.node.AddComponent<JoinMatchAssistant>();
        var game = new RecordingGame();
        h.RegisterGuest();
        h.Kolvane.ShowTournamentLobby(game, game);
        join.JoinTournamentMatch(runId);
        h.RunUntil(() => game.Started.Count > 0);
        return game.Started[0].Meta;
    }

    private int FreeRunId()
    {
        using var h = new ClientHarness(server.BaseUrl);
        h.RegisterGuest();
        var list = h.Call<LevelsResponse>((ok, fail) => h.Web.GetLevels("gemfall", GameType.TOURNAMENT, ok, fail)).Reply.data!;
        return list.First(t => t.secondsLeft > 0 && t.entryFee == 0 && !t.askPassword).id;
    }

    /// <summary>
    /// The colours of the board the game builds for the match, in a world whose random source has been used
    /// differently before (as two players' games would have been).
    /// </summary>
    private static int[] FirstBoard(Dictionary<string, string?> meta, int priorDraws)
    {
        var world = new World();
        world.Services.Resources = new FlowWorld.LevelTexts(Enumerable.Range(1, 60).ToDictionary(n => "Levels/" + n, _ => Level));
        world.Services.Log = new RecordingLog();
        world.Services.Random = new GameRandom(priorDraws);
        world.MakeCurrent();
        try
        {
            var loop = new GameLoop(world);
            var flow = new FlowWorld(world);
            new Node(world, "Main Camera") { localPosition = new Vector3(3f, 4f, -10f) }.AddComponent<Camera>();
            var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
            board.boostsPanel = new Node(world, "Boosts");
            loop.Tick(0f);
            for (int i = 0; i < priorDraws; i++) GameRandom.Current.Range(0, 100);

            flow.Glue.StartGame(GameType.TOURNAMENT, meta);
            board.gameStatus = GameState.PrepareGame;
            // The target banner's end, which has no menu here to play it.
            board.gameStatus = GameState.WaitForPopup;
            Assert.True(loop.RunUntil(() => board.gameStatus == GameState.Playing, 20f), "the match's board never came into play");
            // New items take their colours when they start, the frame after the board is built.
            loop.RunFor(0.1f);

            var colours = new int[6 * 6];
            for (int row = 0; row < 6; row++)
                for (int col = 0; col < 6; col++)
                    colours[row * 6 + col] = board.GetSquare(col, row)?.item?.COLOR ?? -1;
            return colours;
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void Two_players_of_one_run_get_the_same_first_board_and_another_seed_gives_another()
    {
        int run = FreeRunId();
        var first = JoinAsNewPlayer(run);
        var second = JoinAsNewPlayer(run);
        Assert.Equal(first["seed"], second["seed"]);

        int[] a = FirstBoard(first, priorDraws: 3);
        int[] b = FirstBoard(second, priorDraws: 250);

        Assert.DoesNotContain(-1, a);
        Assert.Equal(a, b);
        var other = new Dictionary<string, string?>(first) { ["seed"] = (long.Parse(first["seed"]!) + 1).ToString() };
        Assert.NotEqual(a, FirstBoard(other, priorDraws: 3));
    }

    [Theory]
    [InlineData("12345", 12345)]
    [InlineData("-7", -7)]
    [InlineData("8589934593", 3)] // 2^33 + 1, folded
    [InlineData("seven", null)]
    [InlineData(null, null)]
    public void The_seed_is_read_from_the_meta_data_as_a_whole_number(string? text, int? seed)
    {
        var meta = new Dictionary<string, string?> { ["level"] = "1" };
        if (text != null) meta["seed"] = text;

        Assert.Equal(seed, KolvaneHelper.SeedOf(meta));
    }
}
