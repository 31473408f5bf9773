/*
 * Tests the simulator from its parts up to its command line. Whole games are run through SimRunner
 * and SimGame and compared by seed, while the move finder is held against what a real board
 * accepts on small hand-written layouts. The time compressor is stepped by hand with routines that
 * wait in different ways. The command tests pass arguments in and read the status, the error text,
 * the parsed options or the JSON.
 */
using System.Collections;
using System.Text.Json;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Tests.Board;
using Gemfall.Tools.Sim;

namespace Gemfall.Game.Tests.Sim;

/// <summary>The headless simulator: whole games of shipped levels, the bots' choices, time compression, the command line.</summary>
[Collection(BoardCollection.Name)]
public class SimTests
{
    /// <summary>
    /// The frame step is fixed here so that runs differ only in the arguments a test passes.
    /// </summary>
    private static LevelSummary Run(int level, int games, int seed, SimBot bot, int jobs) =>
        SimRunner.RunLevel(level, games, seed, bot, jobs, SimGame.DefaultFrameStep);

    // Everything but the wall-clock figures.
    private static object Outcome(LevelSummary s) =>
        (s.Level, s.Games, s.Wins, s.MeanScore, s.MedianScore, s.MeanStars, s.MeanMoves, s.Stuck, s.TotalMoves);

    [Theory]
    [InlineData(12, SimBot.Greedy)]
    [InlineData(4, SimBot.Random)]
    public void The_same_seed_gives_the_same_results_on_one_thread_or_several(int level, SimBot bot)
    {
        LevelSummary first = Run(level, 4, 7, bot, jobs: 1);
        LevelSummary again = Run(level, 4, 7, bot, jobs: 1);
        // Four games over three jobs cannot be shared evenly, so the result must not depend on
        // which job plays which game.
        LevelSummary parallel = Run(level, 4, 7, bot, jobs: 3);

        // The outcomes are tuples boxed as objects, and they still compare value by value.
        Assert.Equal(Outcome(first), Outcome(again));
        Assert.Equal(Outcome(first), Outcome(parallel));
        Assert.Equal(0, first.Stuck);
        Assert.True(first.TotalMoves > 0);
    }

    [Fact]
    public void A_game_is_played_to_its_end_through_the_real_status_machine()
    {
        GameResult result = new SimGame(12, SimBot.Greedy).Play(SimRunner.GameSeed(1, 12, 0), SimRunner.BotSeed(1, 12, 0));

        Assert.False(result.Stuck);
        Assert.InRange(result.Moves, 1, 30);
        // A win needs at least one star. A loss may have any number from 0 to 3, because a level
        // can be lost on its goal with a good score.
        Assert.InRange(result.Stars, result.Won ? 1 : 0, 3);
        Assert.True(result.Score > 0);
    }

    [Fact]
    public void The_move_finder_lists_only_accepted_swaps_and_the_greedy_bot_takes_the_richest()
    {
        // (0,0) to the right makes a row of three 1s; (2,2) down makes a row of four 3s, worth more.
        using var b = BoardFixture.Items(
            "1 0 1 1 2",
            "2 4 2 0 1",
            "3 3 4 3 2",
            "2 4 3 0 4",
            "4 2 0 2 1");

        List<SwapMove> moves = new MoveFinder().Find(b.Board);

        Assert.NotEmpty(moves);
        foreach (SwapMove move in moves)
        {
            Assert.True(Accepted(b, move), $"({move.Col}, {move.Row}) {(move.Down ? "down" : "right")} would be refused");
        }

        // The last argument is the points, 10 for each item in the line. Moving the 1 at (0, 0)
        // right turns the top row into 0 1 1 1 2, worth 30; moving the 4 at (2, 2) down brings up
        // a 3 and makes 3 3 3 3, worth 40.
        Assert.Contains(new SwapMove(0, 0, false, 30), moves);
        Assert.Contains(new SwapMove(2, 2, true, 40), moves);
        SwapMove best = new BotPlayer(SimBot.Greedy, 1).Choose(moves)!.Value;
        // Points are compared, not the move itself, so another swap of equal worth would pass too.
        Assert.Equal(moves.Max(m => m.Points), best.Points);
    }

    // Boards where lines run through the exchanged cells from both sides, and specials (stripes, a package, a colour
    // bomb) that are taken without a line of their own.
    [Theory]
    [InlineData("1 0 1 1 2|2 1 2 0 1|3 3 1 3 2|1 4 3 3 4|4 2 0 2 1")]
    [InlineData("0 1 2 0 1|1 2 0 1 2|2 0 1 2 0|0 1 2 0 1|1 2 0 1 2")]
    [InlineData("1 2h 1 1 2|2 4 2 0 1|3 3v 4 3 2|2 4 3p 0 4|4 B 0 2 1")]
    public void The_move_finder_lists_exactly_the_swaps_the_board_takes(string rows)
    {
        using var b = BoardFixture.Items(rows.Split('|'));

        List<SwapMove> moves = new MoveFinder().Find(b.Board);

        // Tries each cell with its right and lower neighbour, which covers each pair once: a board
        // of 5 by 5 has 20 pairs across and 20 down. Checking both ways catches swaps that are
        // missing from the list as well as wrong ones in it.
        for (int row = 0; row < b.Board.maxRows; row++)
        {
            for (int col = 0; col < b.Board.maxCols; col++)
            {
                foreach (bool down in new[] { false, true })
                {
                    // Skips the pair when the neighbour would lie beyond the last row or column.
                    if ((down ? row + 1 : col + 1) >= (down ? b.Board.maxRows : b.Board.maxCols))
                    {
                        continue;
                    }

                    bool listed = moves.Exists(m => m.Col == col && m.Row == row && m.Down == down);
                    Assert.True(listed == Accepted(b, new SwapMove(col, row, down, 0)), $"({col}, {row}) {(down ? "down" : "right")}: listed {listed}");
                }
            }
        }
    }

    // Whether the board itself takes the swap: the real drag, then a look at the spent move.
    private static bool Accepted(BoardFixture b, SwapMove move)
    {
        // The swap is made on a copy built from the board's text, so the caller's board stays as
        // it was for the next move.
        using var copy = BoardFixture.Items(b.ItemsText().Split('\n'));
        copy.Board.gameStatus = GameState.Playing;
        int before = copy.Board.moveID;
        Item item = copy[move.Col, move.Row];
        item.StartDrag(System.Numerics.Vector3.Zero);
        item.SwitchDirection(BoardFixture.Drag(move.Down ? "down" : "right"));
        copy.Run(0.5f);
        // An accepted swap raises the move number by exactly one; a refused one leaves it
        // unchanged.
        return copy.Board.moveID == before + 1;
    }

    [Fact]
    public void Time_jumps_to_the_next_wake_up_when_nothing_needs_every_frame()
    {
        using var world = new World();
        world.MakeCurrent();
        var loop = new GameLoop(world);
        var clock = new TimeCompressor(world, loop, 0.02f);
        bool woke = false;
        // The 5 second wait is the only routine, so a single step can go straight to its end and
        // count as one jump.
        world.Routines.Start(null, WaitThen(5f, () => woke = true));

        clock.Step();

        Assert.True(woke);
        Assert.InRange(world.Clock.GameTime, 5.0, 5.001);
        Assert.Equal(1, clock.Jumps);

        // A routine that waits frame by frame is run frame by frame.
        world.Routines.Start(null, Frames(3));
        clock.Step();
        Assert.Equal(1, clock.Jumps);
        // One ordinary frame of 0.02 was added to 5.0, and the jump count stayed at 1.
        Assert.InRange(world.Clock.GameTime, 5.019, 5.022);

        // A jump never goes past the limit it is given.
        world.Routines.Start(null, WaitThen(10f, () => { }));
        // Two more frames finish the three-frame routine at about 5.06. The limit then stops the
        // jump near 6.06, although the remaining wait would last until about 15.
        clock.Step();
        clock.Step();
        clock.Step(world.Clock.GameTime + 1);
        Assert.InRange(world.Clock.GameTime, 6.0, 6.1);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>
    /// Asks to be resumed on each of n frames, which keeps the clock from jumping.
    /// </summary>
    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            yield return Wait.Frame;
        }
    }

    [Theory]
    [InlineData(new[] { "--games", "3" }, "--level is required")]
    [InlineData(new[] { "--level", "x" }, "whole number")]
    [InlineData(new[] { "--level", "0" }, "at least 1")]
    [InlineData(new[] { "--level", "5-3" }, "backwards")]
    [InlineData(new[] { "--level", "1", "--bot", "clever" }, "unknown bot")]
    [InlineData(new[] { "--level", "1", "--jobs" }, "needs a value")]
    [InlineData(new[] { "--level", "1", "--frame", "2" }, "--frame")]
    [InlineData(new[] { "--level", "1", "--colour" }, "unknown argument")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        // Each row holds one fault. Normal output is thrown away, and the reason needs to appear
        // only somewhere in the error text.
        var error = new StringWriter();
        int status = SimCommand.Run(args, TextWriter.Null, error);

        Assert.Equal(2, status);
        Assert.Contains(reason, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Levels_are_given_as_numbers_ranges_or_all()
    {
        // The seed shows that a value may begin with a dash without being taken for an option, and
        // 1-3,7 opens out to 1, 2, 3, 7.
        SimOptions options = SimCommand.Parse(["--level", "1-3,7", "--games", "5", "--seed", "-4", "--bot", "random", "--jobs", "2", "--json"]);

        Assert.Equal([1, 2, 3, 7], options.Levels);
        Assert.Equal((5, -4, SimBot.Random, 2, true), (options.Games, options.Seed, options.Bot, options.Jobs, options.Json));
        Assert.True(SimCommand.Parse(["--level", "all"]).AllLevels);
        Assert.Contains(60, SimCommand.ShippedLevels());
    }

    [Fact]
    public void Json_output_is_one_object_a_level_with_the_agreed_keys()
    {
        var output = new StringWriter();
        int status = SimCommand.Run(["--level", "12", "--games", "2", "--seed", "3", "--json"], output, TextWriter.Null);

        Assert.Equal(0, status);
        // The whole object must sit on one line, so indented JSON would fail here. Empty entries
        // are dropped because of the line break at the end.
        string line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using JsonDocument json = JsonDocument.Parse(line);
        // The sequence is compared, so the order of the keys is part of the agreement, not just
        // their names.
        Assert.Equal(
            ["level", "games", "wins", "win_rate", "mean_score", "median_score", "mean_stars", "mean_moves", "moves_per_second"],
            json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12, json.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(2, json.RootElement.GetProperty("games").GetInt32());
    }
}
