using System.Globalization;
using Gemfall.Tools.Sim;

namespace Gemfall.Game.Tests.Sim;

/// <summary>
/// Whole games of a few shipped levels with fixed seeds, game by game, against a table written down when it was
/// known good. Work on the speed of the loop, the routines or the board must leave every line as it stands; a
/// deliberate change to the rules or to a level changes the table, and the failure prints the new one to paste.
/// </summary>
[Collection(Board.BoardCollection.Name)]
public class SimExpectedTableTests
{
    private const int Seed = 11;
    private const int Games = 3;

    // level, bot, game: won, score, stars, moves, stuck
    private static readonly string[] Expected =
    [
        "1 Greedy 0: won 3390 2 30 ended",
        "1 Greedy 1: won 4960 3 30 ended",
        "1 Greedy 2: won 3570 2 30 ended",
        "5 Greedy 0: won 1230 1 22 ended",
        "5 Greedy 1: won 1330 1 22 ended",
        "5 Greedy 2: won 1500 2 22 ended",
        "8 Greedy 0: won 11020 2 85 ended",
        "8 Greedy 1: won 9280 2 72 ended",
        "8 Greedy 2: won 9440 2 85 ended",
        "12 Greedy 0: won 2660 2 6 ended",
        "12 Greedy 1: won 2800 2 11 ended",
        "12 Greedy 2: won 2510 2 13 ended",
        "4 Random 0: lost 1470 2 25 ended",
        "4 Random 1: lost 1670 2 25 ended",
        "4 Random 2: lost 1380 2 25 ended",
        "9 Random 0: lost 1010 0 25 ended",
        "9 Random 1: won 1380 1 25 ended",
        "9 Random 2: won 1290 1 25 ended",
    ];

    private static readonly (int Level, SimBot Bot)[] Plays =
    [
        (1, SimBot.Greedy),
        (5, SimBot.Greedy),
        (8, SimBot.Greedy),
        (12, SimBot.Greedy),
        (4, SimBot.Random),
        (9, SimBot.Random),
    ];

    [Fact]
    public void A_few_levels_played_with_fixed_seeds_give_the_games_of_the_table()
    {
        var actual = new List<string>();
        foreach ((int level, SimBot bot) in Plays)
        {
            var game = new SimGame(level, bot);
            for (int g = 0; g < Games; g++)
            {
                GameResult r = game.Play(SimRunner.GameSeed(Seed, level, g), SimRunner.BotSeed(Seed, level, g));
                actual.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{level} {bot} {g}: {(r.Won ? "won" : "lost")} {r.Score} {r.Stars} {r.Moves} {(r.Stuck ? "stuck" : "ended")}"));
                Assert.Null(game.FirstError);
            }
        }

        Assert.True(Expected.SequenceEqual(actual),
            "The games differ from the table. If the rules were meant to change, the new table is:\n"
            + string.Join("\n", actual.Select(l => $"        \"{l}\",")));
    }
}
