/*
 * Times levels by driving a fresh headless game for each one and printing a row of results. Main
 * takes the rounds and levels from TryParse and calls Measure once per round of each level, one
 * after another. Measure first brings the game to a settled map with untimed ticks, then starts
 * its clocks and sends further ticks through its local Frame, which counts them and keeps the
 * slowest. The game is read through static instances such as LevelManager.THIS, so these are
 * fetched only after the world is current and the app installed. An exception in Measure is not
 * caught and ends the run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Engine.CommandLine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Meta.Map;
using Gemfall.Game.Presentation;

namespace Gemfall.MapPlayTiming;

/// <summary>
/// How long a player waits from tapping a level's marker on the map to a board that takes a swap: the whole
/// game headless on a 540 × 960 screen, the taps fed as pointer presses at the marker and at the start menu's
/// Play, the loop stepped at 60 frames a second. Game time is what the player waits in the window (which runs at
/// 60 fps); the wall time is what the frames cost to compute, with the slowest frame, where a hitch would show.
/// The start menu's Play is pressed on the first frame after its opening clip ends.
/// </summary>
public static class Program
{
    /// <summary>
    /// Seconds of game time per tick, whatever the tick costs to compute, so 90 ticks are 1.5 game
    /// seconds even if they ran in 0.2 real ones.
    /// </summary>
    private const float Step = 1f / 60f;

    public static int Main(string[] args)
    {
        // Errors win over help: "--help 0" prints the problem and exits with 2, because the words
        // are checked before help is looked at here.
        if (!TryParse(args, out int rounds, out int[] levels, out bool help, out string? problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        Console.WriteLine("level  round  menu-open(game s)  play->board(game s)  click->board(game s)  wall ms  frames  slowest frame ms");
        foreach (int level in levels)
        {
            for (int round = 1; round <= rounds; round++)
            {
                // Rounds share one process, so the first row also pays for whatever is compiled or
                // cached on first use.
                var r = Measure(level);
                // The click->board column is the sum of the two spans before it: 0.533 and 1.200
                // give 1.733. It leaves no gap, as Measure starts the second span at the game time
                // where the first one ends.
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,5}  {2,17:F3}  {3,19:F3}  {4,20:F3}  {5,7:F1}  {6,6}  {7,16:F2}",
                    level, round, r.MenuOpen, r.PlayToBoard, r.MenuOpen + r.PlayToBoard, r.WallMs, r.Frames, r.SlowestMs));
            }
        }
        return 0;
    }

    private const string Usage =
        """
        usage: Gemfall.MapPlayTiming [--rounds R] [--levels L,L,...]   or   Gemfall.MapPlayTiming [R] [L,L,...]
          --rounds R        measurements per level (default 5)
          --levels L,L,...  the levels to open from the map (default 1,2,12,28)
          --help            show this text
        """;

    // The old form, rounds then levels as plain words, still works: the README quotes it.
    private static bool TryParse(string[] args, out int rounds, out int[] levels, out bool help, out string? error)
    {
        (rounds, levels, help) = (5, [1, 2, 12, 28], false);
        var helpFlag = Cli.Flag("--help", "-h");
        var roundsOption = Cli.Option("--rounds", text => Rounds("--rounds", text));
        var levelsOption = Cli.Option("--levels", text => Levels("--levels", text));
        var words = Cli.Words("ROUNDS LEVELS");
        if (!Cli.TryParse(Cli.Command(helpFlag, roundsOption, levelsOption, words), args, token => $"unknown option {token}", out var parsed, out error)) return false;
        help = parsed.GetValue(helpFlag);
        string[] given = parsed.GetValue(words) ?? [];
        // The checks report through FormatException; the catch turns it into the same false and
        // error text that a failed Cli parse gives, so Main has one failure path.
        try
        {
            if (given.Length > 2) throw new FormatException($"too many words: {string.Join(' ', given[2..])}");
            // A value may come as an option or as a word, not both. Mixing is fine when they
            // differ: "3 --levels 2" gives three rounds of level 2.
            if (given.Length > 0 && parsed.GetResult(roundsOption) is not null) throw new FormatException("the rounds are given twice: as --rounds and as a word.");
            if (given.Length > 1 && parsed.GetResult(levelsOption) is not null) throw new FormatException("the levels are given twice: as --levels and as a word.");
            // With neither word nor option the default set at the top stays.
            if (given.Length > 0) rounds = Rounds("rounds", given[0]);
            else if (parsed.GetResult(roundsOption) is not null) rounds = parsed.GetValue(roundsOption);
            if (given.Length > 1) levels = Levels("levels", given[1]);
            else if (parsed.GetResult(levelsOption) is not null) levels = parsed.GetValue(levelsOption)!;
        }
        catch (FormatException bad)
        {
            error = bad.Message;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Surrounding spaces and a leading plus are accepted, so "+3" is 3. Zero, negatives, "1.5" and
    /// numbers too large for an int are refused with the name and text in the message.
    /// </summary>
    private static int Rounds(string name, string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new FormatException(text is null ? $"{name} needs a number." : $"{name} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// Order and duplicates are kept, so "2,2" measures level 2 twice. One bad item refuses the
    /// whole list: "1,,2" fails on its empty middle item.
    /// </summary>
    private static int[] Levels(string name, string? text)
    {
        if (text is null) throw new FormatException($"{name} needs levels, like 1,2,12.");
        return text.Split(',').Select(s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new FormatException($"{name} wants level numbers above 0 separated by commas, not '{text}'.")).ToArray();
    }

    /// <summary>
    /// MenuOpen and PlayToBoard are game seconds; WallMs and SlowestMs are real milliseconds.
    /// Frames counts only ticks made through Frame.
    /// </summary>
    private sealed record Result(double MenuOpen, double PlayToBoard, double WallMs, int Frames, double SlowestMs);

    private static Result Measure(int level)
    {
        // A new store for each measurement, so progress saved in one round cannot reach the next.
        var store = new MemoryStore();
        // Every level up to the measured one is open.
        for (int i = 1; i < level; i++) store.SetInt(InitScript.GetLevelKey(i), 3);
        // Disposed on the way out, also when one of the checks below throws.
        using var world = new World(new Services { Store = store, Audio = new SilentAudio(), Log = new RecordingLog() }) { ScreenWidth = 540, ScreenHeight = 960 };
        world.MakeCurrent();
        var loop = new GameLoop(world);
        GemfallApp.Install(world);
        loop.Tick(Step);
        Click(world, loop, UiRect.ScreenCentre(FindActive(world, "Play")));
        // The map settles (the character walks to the latest open level, the art is ready) before the tap.
        loop.RunFor(3f, Step);
        // Blocks until the painting is done, so waiting for it does not land in the timed frames.
        BoardArt.PaintInBackground().Wait();

        LevelManager board = LevelManager.THIS!;
        // Markers are found by name: level 12 needs a node called "Level12".
        Node marker = LevelsMap.Instance!.node.Find("Level" + level.ToString(CultureInfo.InvariantCulture))!;
        // Taken after the map has settled, since press and release both use this one point.
        Vector2 at = world.MainCamera!.WorldToScreenPoint(new Vector2(marker.position.X, marker.position.Y));

        long start = Stopwatch.GetTimestamp();
        double slowest = 0;
        int frames = 0;
        double gameStart = Time.timeAsDouble;
        // The only way to tick once the clocks run; a direct loop.Tick would be missing from both
        // the frame count and the slowest frame.
        void Frame()
        {
            long t = Stopwatch.GetTimestamp();
            loop.Tick(Step);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
        }

        // Press and release go into separate ticks so that the game sees them in different frames.
        // Those two frames are part of the measured wait, about 0.033 s.
        world.Input.FeedPointerDown(at.X, at.Y);
        Frame();
        world.Input.FeedPointerUp(at.X, at.Y);
        Frame();
        Node menu = Menus.Find("MenuPlay") ?? throw new InvalidOperationException("no start menu");
        // Without this check a tap that missed would be timed as if the menu had opened.
        if (!menu.activeSelf) throw new InvalidOperationException($"the tap at {at} on level {level} did not open the start menu");
        // A menu without an Animation counts as open at once, because the pattern below does not
        // match null.
        var clip = menu.GetComponent<Animation>();
        while (clip is { isPlaying: true }) Frame();
        double menuOpen = Time.timeAsDouble - gameStart;

        double playAt = Time.timeAsDouble;
        Vector2 play = UiRect.ScreenCentre(menu.Find("Image/Play")!);
        world.Input.FeedPointerDown(play.X, play.Y);
        Frame();
        world.Input.FeedPointerUp(play.X, play.Y);
        Frame();
        // Both conditions matter: the status can be Playing while drags are still blocked, and
        // then a swap is not taken.
        while (!(board.gameStatus == GameState.Playing && !board.dragBlocked))
        {
            // The limit is in game time and counts from the tap on the marker, not from Play: 60 *
            // 30 is 1800 frames, the menu's included.
            if (frames > 60 * 30) throw new InvalidOperationException($"level {level} was not playable after 30 s: {board.gameStatus}");
            Frame();
        }

        double playToBoard = Time.timeAsDouble - playAt;
        return new Result(menuOpen, playToBoard, Stopwatch.GetElapsedTime(start).TotalMilliseconds, frames, slowest);
    }

    /// <summary>
    /// Press and release for the setup, outside the timed frames.
    /// </summary>
    private static void Click(World world, GameLoop loop, Vector2 at)
    {
        world.Input.FeedPointerDown(at.X, at.Y);
        loop.Tick(Step);
        world.Input.FeedPointerUp(at.X, at.Y);
        loop.Tick(Step);
    }

    /// <summary>
    /// Takes the first canvas, in list order, whose match is active. FindDeep offers one node per
    /// canvas, and an inactive one sends the search on to the next canvas.
    /// </summary>
    private static Node FindActive(World world, string name)
    {
        foreach (Canvas canvas in world.CanvasList)
        {
            if (canvas.node.activeInHierarchy && canvas.node.FindDeep(name) is { activeInHierarchy: true } n)
            {
                return n;
            }
        }

        throw new InvalidOperationException($"no active '{name}'");
    }
}
