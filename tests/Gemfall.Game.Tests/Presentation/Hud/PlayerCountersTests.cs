/*
 * Checks the texts that counters write on the HUD and the picture drawn behind the board. The
 * constructor opens level 7 directly, without a map, on a world with its own economy. Counter
 * tests change a stored or live number, run a frame and read the label, so the text is seen as a
 * player would see it after that frame. The background tests check the band arithmetic by itself,
 * then the picture in the scene.
 */
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Presentation.Hud;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Tests.Presentation.Hud;

/// <summary>The counters of the player's own numbers and the goal sentence, and the level background by band.</summary>
[Collection(BoardCollection.Name)]
public sealed class PlayerCountersTests : IDisposable
{
    private readonly World _world = new();
    private readonly GameLoop _loop;
    private readonly InitScript _economy;
    private readonly LevelManager _board;

    /// <summary>
    /// The economy is added before the board. The assertion at the end makes a level that fails to
    /// load stop here with its own error, not later as a puzzling counter text.
    /// </summary>
    public PlayerCountersTests()
    {
        _world.Services.Log = new RecordingLog();
        _world.Services.Resources = new FlowWorld.LevelTexts(new Dictionary<string, string>
        {
            ["Levels/7"] = "MODE 0\nSIZE 4/4\nLIMIT 0/15\nCOLOR LIMIT 4\nSTARS 300/900/1000\n" + string.Concat(Enumerable.Repeat("11 11 11 11\n", 4)),
        });
        _world.MakeCurrent();
        _loop = new GameLoop(_world);
        _economy = new Node(_world, "InitScript").AddComponent<InitScript>();
        _board = BoardScene.Create(_world, 7, skipIntro: true);
        Assert.True(_board.levelLoaded, _board.levelError);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a label whose node name decides which number it shows. The label starts empty and the
    /// tests read it after the next tick.
    /// </summary>
    private Label Counter(string name)
    {
        Node canvas = UiBuild.Canvas(_world, "Test");
        Node n = UiBuild.Node(canvas, name, new System.Numerics.Vector2(200f, 50f), System.Numerics.Vector2.Zero);
        Label label = UiBuild.Label(n, "", 30f);
        n.AddComponent<Counter_>().txt = label;
        return label;
    }

    /// <summary>
    /// Each row holds a counter name, a change made before the counter exists, and the text
    /// expected after one frame. Both %n marks in the score sentence become 300, the first star
    /// score of level 7. With BLOCKS as the target, the sentence is a different one.
    /// </summary>
    public static TheoryData<string, Action<InitScript, LevelManager>, string> Counters => new()
    {
        { "BestScore", (_, _) => PlayerPrefs.SetInt("OpenLevel", 3), "Best score:0" },
        { "BestScore", (_, _) => { PlayerPrefs.SetInt("OpenLevel", 3); PlayerPrefs.SetInt("Score3", 1234); }, "Best score:1234" },
        // More lives stored than the cap reads as the cap.
        { "Lifes", (e, _) => e.Lifes = 9, "5" },
        { "Lifes", (e, _) => e.Lifes = 2, "2" },
        { "Gems", (e, _) => e.Gems = 31, "31" },
        { "TargetDescription1", (_, b) => b.targetDiscriptions[0] = "Score %n, then %n more", "Score 300, then 300 more" },
        { "TargetDescription1", (_, b) => (b.target, b.targetBlocks) = (Target.BLOCKS, 4), "Break all the ice" },
        // A level opened by number shows the level on the board, whatever the map stored last.
        { "Level", (_, _) => PlayerPrefs.SetInt("OpenLevel", 3), "7" },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void ACounterWritesItsNumberByItsName(string name, Action<InitScript, LevelManager> setUp, string expected)
    {
        setUp(_economy, _board);
        Label label = Counter(name);
        _loop.Tick(1f / 60f);

        Assert.Equal(expected, label.text);
        // The reference is kept because the last check is by identity: an equal string built anew
        // would fail it.
        string first = label.text;
        _loop.Tick(1f / 60f);
        // Standing still, the counter keeps its text rather than writing a new one each frame.
        Assert.Same(first, label.text);
    }

    [Fact]
    public void ACounterFollowsTheNumberWhenItChanges()
    {
        // Both counters are built before the numbers change, so a value read once at creation
        // would fail here.
        Label gems = Counter("Gems");
        Label best = Counter("BestScore");
        PlayerPrefs.SetInt("OpenLevel", 4);
        _loop.Tick(1f / 60f);
        Assert.Equal("Best score:0", best.text);

        _economy.Gems = 3;
        PlayerPrefs.SetInt("Score4", 90);
        _loop.Tick(1f / 60f);
        Assert.Equal(("3", "Best score:90"), (gems.text, best.text));

        // The best score belongs to the open level: Score4 still holds 90, but nothing is stored
        // for level 5, so the text returns to 0.
        PlayerPrefs.SetInt("OpenLevel", 5);
        _loop.Tick(1f / 60f);
        Assert.Equal("Best score:0", best.text);
    }

    /// <summary>
    /// The rows sit on both sides of each border. They agree with (level - 1) / 20 in whole
    /// numbers: 20 gives 19 / 20 = 0 and 21 gives 20 / 20 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 2)]
    [InlineData(60, 2)]
    public void TheBackgroundChangesEveryTwentyLevels(int level, int band) => Assert.Equal(band, Background.Band(level));

    [Fact]
    public void TheBackgroundShowsItsBandsPictureBehindEveryPieceOfTheBoard()
    {
        _loop.Tick(1f / 60f);
        Background background = _world.RootNodes.Select(n => n.GetComponent<Background>()).Single(b => b is not null)!;
        SpriteRenderer picture = background.node.GetComponent<SpriteRenderer>()!;

        Assert.True(picture.enabled);
        Assert.Equal(3, background.pictures.Length);
        // Level 7 lies in band 0, so the first picture is expected.
        Assert.Same(background.pictures[0], picture.sprite);
        var sprites = new List<SpriteRenderer>();
        // The background's own node is left out, since its order could not be below a minimum that
        // includes itself.
        foreach (Node root in _world.RootNodes.Where(n => n != background.node)) root.GetComponentsInChildren(sprites);
        Assert.NotEmpty(sprites);
        Assert.True(picture.sortingOrder < sprites.Min(r => r.sortingOrder));
        // It covers the whole view of the camera.
        Camera camera = _world.MainCamera!;
        // The orthographic size is half the view's height, and the width follows from the screen's
        // shape: a size of 5 on a screen twice as wide as high needs 10 by 20. The 0.001 allows
        // for rounding.
        Assert.True(picture.drawSize.Y >= camera.orthographicSize * 2f - 0.001f);
        Assert.True(picture.drawSize.X >= camera.orthographicSize * 2f * _world.ScreenWidth / _world.ScreenHeight - 0.001f);
    }
}
