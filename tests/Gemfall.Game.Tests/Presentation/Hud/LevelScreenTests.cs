/*
 * Drives the level screen through a real board and reads back what its nodes show. Screen writes a
 * small level text, builds the world, board and canvas from it and ticks once, so a test starts
 * with the counters already filled in. Tests then change the board, tick again and look up labels,
 * images and active flags by node name. Sounds land in a list, which lets the alarms be counted.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.App;

namespace Gemfall.Game.Tests.Presentation.Hud;

[Collection(BoardCollection.Name)]
public class LevelScreenTests
{
    /// <summary>
    /// Knows only the level that Screen opens; any other name gets null.
    /// </summary>
    private sealed class LevelTexts(string text) : IResources
    {
        public string? LoadText(string name) => name == "Levels/7" ? text : null;

        public byte[]? LoadBytes(string name) => null;
    }

    /// <summary>
    /// Keeps the names of sounds in the order they are played and drops music requests, so counts
    /// of a sound are not mixed with music. HasClip says yes to every name, so no clips need
    /// registering.
    /// </summary>
    private sealed class RecordingAudio : IAudio
    {
        public List<string> Played { get; } = new();

        public void RegisterClip(string name, float[] samples, int sampleRate) { }

        public bool HasClip(string name) => true;

        public void PlaySound(string name, float volume = 1f) => Played.Add(name);

        public void PlayMusic(string name, bool loop = true) { }

        public void StopMusic() { }

        public string? CurrentMusic => null;

        public float SoundVolume { get; set; } = 1f;

        public float MusicVolume { get; set; } = 1f;

        public bool SoundMuted { get; set; }

        public bool MusicMuted { get; set; }
    }

    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The services are put in place before the board is created, because the level text is
        /// loaded and the first sounds may be played from then on. The header supplies the mode,
        /// limit and goals, and firstCell replaces only the first of the 25 cells.
        /// </summary>
        public Screen(string header, string firstCell = "11")
        {
            World = new World();
            World.Services.Random = new GameRandom(7);
            World.Services.Log = new RecordingLog();
            World.Services.Audio = Audio;
            World.Services.Resources = new LevelTexts(
                "SIZE 5/5\nCOLOR LIMIT 4\nSTARS 300/750/1200\n" + header + "\n"
                + firstCell + " 11 11 11 11\n" + string.Join("\n", Enumerable.Repeat("11 11 11 11 11", 4)) + "\n");
            Loop = new GameLoop(World);
            Board = BoardScene.Create(World, 7, skipIntro: true);
            Assert.True(Board.levelLoaded, Board.levelError);
            // Single fails the test if there is no canvas of this name or more than one.
            Canvas = World.CanvasList.Single(c => c.node.name == LevelScreen.CanvasName).node;
            Loop.Tick(1f / 60f);
        }

        public World World { get; }

        public GameLoop Loop { get; }

        public LevelManager Board { get; }

        /// <summary>
        /// Property initialisers run before the constructor's body, so the recorder already exists
        /// when it is handed to the services.
        /// </summary>
        public RecordingAudio Audio { get; } = new();

        public Node Canvas { get; }

        /// <summary>
        /// Searches the whole tree below the canvas and throws with the name, so a renamed node
        /// fails clearly instead of as a null reference later.
        /// </summary>
        public Node Find(string name) => Canvas.FindDeep(name) ?? throw new InvalidOperationException("No node " + name);

        public Label Text(string name) => Find(name).GetComponent<Label>()!;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The first number of LIMIT picks moves (0) or time (1) and the second is the amount: 95
    /// seconds reads 01:35. Five moves are already inside the alarm range, so the sound comes with
    /// the first tick, while a clock starting at 30 is red but still silent.
    /// </summary>
    [Theory]
    [InlineData("moves", "LIMIT 0/25", "25", false, 0, false)]
    [InlineData("five moves left alarm at once", "LIMIT 0/5", "5", true, 1, false)]
    [InlineData("a timed level shows minutes and seconds", "LIMIT 1/95", "01:35", false, 0, true)]
    [InlineData("the last thirty seconds are red, the warning waits for 30 s of game time", "LIMIT 1/30", "00:30", true, 0, true)]
    public void TheLimitCounterShowsMovesOrTheClock(string name, string limit, string text, bool alarming, int sounds, bool timed)
    {
        using var screen = new Screen("MODE 0\n" + limit);

        Label counter = screen.Text("Limit");

        Assert.True(text == counter.text, $"{name}: {counter.text}");
        Assert.Equal(alarming ? Counter_.AlertText : Counter_.NormalText, counter.color);
        Assert.Equal(alarming ? Counter_.AlertOutline : Counter_.NormalOutline, counter.outlineColor);
        Assert.Equal(sounds, screen.Audio.Played.Count(s => s is "alert" or "timeOut"));
        Assert.Equal(timed ? "TIME" : "MOVES", screen.Find("LimitBox").Find("Caption")!.GetComponent<Label>()!.text);
        Assert.Equal(timed ? 70f * Counter_.ClockSizeFactor : 70f, counter.fontSize, 3);
    }

    [Fact]
    public void TheMovesAlarmSoundsOnceEachTimeTheMovesDropToFive()
    {
        using var screen = new Screen("MODE 0\nLIMIT 0/7");
        Label counter = screen.Text("Limit");

        // Of these, 6 is quiet, the first 5 sounds, and 4 and 3 stay in the alarm without
        // sounding. Going up to 8 ends the alarm, so the second 5 sounds again, which makes two.
        foreach (int moves in new[] { 6, 5, 4, 3, 8, 5 })
        {
            screen.Board.Limit = moves;
            screen.Loop.Tick(1f / 60f);
        }

        Assert.Equal("5", counter.text);
        Assert.Equal(2, screen.Audio.Played.Count(s => s == "alert"));
        Assert.Equal(Counter_.AlertText, counter.color);
    }

    [Fact]
    public void TheClockCountsDownAndWarnsInItsLastThirtySeconds()
    {
        using var screen = new Screen("MODE 0\nLIMIT 1/62");
        Label counter = screen.Text("Limit");

        // The extra 0.05 s keeps the reading clear of the exact second: 62 - 3 = 59, and after
        // another 30 seconds 29.
        screen.Loop.RunFor(3.05f);
        Assert.Equal("00:59", counter.text);
        Assert.Equal(Counter_.NormalText, counter.color);

        screen.Loop.RunFor(30f);
        Assert.Equal("00:29", counter.text);
        Assert.Equal(Counter_.AlertText, counter.color);
        // The clock has passed the thirty-second mark once and the warning must not repeat while
        // it stays below.
        Assert.Equal(1, screen.Audio.Played.Count(s => s == "timeOut"));
    }

    [Fact]
    public void AScoreShowsInTheCounterFillsTheBarAndLightsTheStarsReached()
    {
        using var screen = new Screen("MODE 0\nLIMIT 0/20");
        Node fill = screen.Find("Fill");
        Assert.Equal(0f, fill.localScale.X);
        // Stars stand at their share of the top score: 300 / 1200 = 0.25 and 750 / 1200 = 0.625.
        // Both positions fit a bar 592 wide that starts at -298, as -298 + 148 = -150 and -298 +
        // 370 = 72.
        Assert.Equal(-150f, screen.Find("Star1").localPosition.X, 3);
        Assert.Equal(72f, screen.Find("Star2").localPosition.X, 3);

        screen.Board.PopupScore(300, Vector3.Zero, 1);
        screen.Loop.Tick(1f / 60f);

        Assert.Equal("300", screen.Text("Score").text);
        // 300 of the 1200 needed for the third star fills a quarter of the bar, and reaching the
        // threshold exactly is enough to light the first star.
        Assert.Equal(0.25f, fill.localScale.X, 4);
        Assert.True(screen.Find("Star1").Find("Lit")!.activeSelf);
        Assert.False(screen.Find("Star2").Find("Lit")!.activeSelf);
        Node popup = Assert.Single(screen.Find("Scores").Children);
        Assert.Equal("300", popup.GetComponent<Label>()!.text);

        screen.Board.PopupScore(2000, Vector3.Zero, 1);
        screen.Loop.Tick(1f / 60f);

        Assert.Equal("2300", screen.Text("Score").text);
        // 2300 is past the 1200 of the last star, and the fill stops at full width instead of
        // growing out of the bar.
        Assert.Equal(1f, fill.localScale.X);
        Assert.True(screen.Find("Star3").Find("Lit")!.activeSelf);
    }

    /// <summary>
    /// Counts and items pair up by position, and item n shows gem n - 1. Equal items are merged, 10
    /// + 5 = 15, and a slot with a count of zero is left out; a slot that remains alone moves to
    /// the centre.
    /// </summary>
    [Theory]
    [InlineData("two colours, two slots", "COLLECT COUNT 10/5\nCOLLECT ITEMS 1/4", "Ingr1@-105.2=gem0 x10, Ingr2@33.5=gem3 x5")]
    [InlineData("the same colour twice is one centred slot", "COLLECT COUNT 10/5\nCOLLECT ITEMS 2/2", "Ingr1@0=gem1 x15")]
    [InlineData("only the second slot, centred", "COLLECT COUNT 0/8\nCOLLECT ITEMS 0/6", "Ingr2@0=gem5 x8")]
    public void TheGoalSlotsShowTheMergedGoalsOfACollectLevel(string name, string goal, string expected)
    {
        using var screen = new Screen("MODE 1\nLIMIT 0/20\n" + goal);
        Node items = screen.Find("Items");

        // Writes each visible slot as name, position, picture and count, so one string comparison
        // covers them all. The invariant culture keeps the decimal point the same on every
        // machine.
        string shown = string.Join(", ", items.Children.Where(s => s.activeSelf).Select(s =>
            $"{s.name}@{s.localPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
            + $"={s.GetComponent<Image>()!.sprite?.name} x{s.Children[0].GetComponent<Label>()!.text}"));

        Assert.True(expected == shown, $"{name}: {shown}");
        Assert.True(items.activeSelf);
        Assert.False(screen.Find("ScoreGoal").activeSelf);
        Assert.False(screen.Find("Blocks").activeSelf);
    }

    [Fact]
    public void ItemsAndBlocksTogetherStandSideBySide()
    {
        // The first cell is 21 instead of 11, which gives the level one block to clear beside its
        // four items.
        using var screen = new Screen("MODE 1\nLIMIT 0/20\nCOLLECT COUNT 4/0\nCOLLECT ITEMS 2/0", firstCell: "21");

        Assert.True(screen.Find("Items").activeSelf && screen.Find("Blocks").activeSelf);
        Assert.True(screen.Find("Items").localPosition.X < -60f);
        Assert.True(screen.Find("Blocks").localPosition.X > 40f);
        Assert.Equal("1", screen.Text("TargetBlocks").text);
        Assert.Equal("4", screen.Text("TargetIngr1").text);
    }

    [Fact]
    public void ASlotWhoseGoalIsMetIsTicked()
    {
        using var screen = new Screen("MODE 1\nLIMIT 0/20\nCOLLECT COUNT 2/3\nCOLLECT ITEMS 1/2");
        Assert.False(screen.Find("Ingr1").Find("Done")!.activeSelf);

        // Sets the remaining count directly, without playing a move; the screen picks it up on the
        // next tick.
        screen.Board.ingrCountTarget[0] = 0;
        screen.Loop.Tick(1f / 60f);

        Assert.Equal("0", screen.Text("TargetIngr1").text);
        Assert.True(screen.Find("Ingr1").Find("Done")!.activeSelf);
        Assert.False(screen.Find("Ingr2").Find("Done")!.activeSelf);
    }

    [Fact]
    public void AScoreLevelShowsItsScoreGoal()
    {
        using var screen = new Screen("MODE 0\nLIMIT 0/20");

        Assert.True(screen.Find("ScoreGoal").activeSelf);
        Assert.Equal("300", screen.Text("TargetScore").text);
        Assert.Equal("7", screen.Text("Level").text);
    }

    [Theory]
    [InlineData("gratzWord1", LevelManager.GratzSeconds)]
    [InlineData("NoMoreMatches", LevelManager.NoMatchesLabelSeconds)]
    [InlineData("CompleteLabel", LevelScreen.CompleteLabelSeconds)]
    [InlineData("PreCompleteBanner", LevelScreen.PreCompleteSeconds)]
    public void ABannerHidesItselfWhenItsAnimationEnds(string name, float seconds)
    {
        using var screen = new Screen("MODE 0\nLIMIT 0/20");
        // Banners with Complete in their name are looked up through Menus, as the game's flow
        // does, and the others on the level's canvas.
        Node banner = name.Contains("Complete", StringComparison.Ordinal)
            ? Menus.Find(name) ?? throw new InvalidOperationException("The flow cannot open " + name)
            : screen.Find(name);

        banner.SetActive(true);
        // Looks a tenth of a second before the end and a tenth after it, so the banner must hide
        // within that 0.2 s window.
        screen.Loop.RunFor(seconds - 0.1f);
        Assert.True(banner.activeSelf);

        screen.Loop.RunFor(0.2f);
        Assert.False(banner.activeSelf);
    }
}
