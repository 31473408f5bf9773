/*
 * Checks the lesson that level 1 lays over the board: a shade, copies of the hinted items and a
 * moving hand. Most tests open a level directly through the nested Play class, run the loop until
 * the move search has produced a hint, and then inspect the overlay or touch the board. The last
 * test goes through the map's status changes instead, with one overlay living across several
 * plays. Levels 1 and 2 share their text, so a difference in behaviour comes from the level
 * number.
 */
using System.Numerics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Tutorial;
using Gemfall.Game.Tests.Board;
using Gemfall.Game.App;

namespace Gemfall.Game.Tests.Presentation.Tutorial;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because AI.THIS
/// is static and would be shared by tests running side by side.
/// </summary>
[Collection(BoardCollection.Name)]
public class TutorialOverlayTests
{
    // The same small board as level 1 and level 2, so only the level number differs.
    private const string Level =
        "MODE 0\nSIZE 6/6\nLIMIT 0/20\nCOLOR LIMIT 4\nSTARS 100/200/300\n"
        + "11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n"
        + "11 11 11 11 11 11\n11 11 11 11 11 11\n11 11 11 11 11 11\n";

    private sealed class LevelTexts : IResources
    {
        public string? LoadText(string name) => name is "Levels/1" or "Levels/2" ? Level : null;

        public byte[]? LoadBytes(string name) => null;
    }

    /// <summary>
    /// Owns one world with a directly opened level. The random seed is fixed, so the board and its
    /// hint are the same on each run, and the services are set before the board is created because
    /// loading the level needs them.
    /// </summary>
    private sealed class Play : IDisposable
    {
        public Play(int level)
        {
            World = new World();
            World.Services.Random = new GameRandom(3);
            World.Services.Log = new RecordingLog();
            World.Services.Resources = new LevelTexts();
            Loop = new GameLoop(World);
            Board = BoardScene.Create(World, level, skipIntro: true);
            Assert.True(Board.levelLoaded, Board.levelError);
            // The overlay is expected on the board's node as soon as the scene is created, even
            // for level 2, where it must stay idle.
            Lesson = Board.node.GetComponent<TutorialOverlay>()!;
            Assert.NotNull(Lesson);
        }

        public World World { get; }

        public GameLoop Loop { get; }

        public LevelManager Board { get; }

        public TutorialOverlay Lesson { get; }

        /// <summary>
        /// Looks at the scene itself, so it catches nodes left behind when IsShowing already says
        /// false. Destroyed nodes that are still listed do not count.
        /// </summary>
        public bool AnyTutorialNode => World.RootNodes.Any(n => n.name == TutorialOverlay.RootName && !n.IsDestroyed);

        public void Touch()
        {
            // A press on the shade's corner, away from the lesson's items: any touch on the board counts.
            World.Input.FeedPointerDown(5f, 5f);
            Loop.Tick(1f / 60f);
            World.Input.FeedPointerUp(5f, 5f);
            Loop.Tick(1f / 60f);
        }

        /// <summary>
        /// Press and release get a frame each, so the game sees the key go down and come up as
        /// separate events.
        /// </summary>
        public void Press(KeyCode key)
        {
            World.Input.FeedKeyDown(key);
            Loop.Tick(1f / 60f);
            World.Input.FeedKeyUp(key);
            Loop.Tick(1f / 60f);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void LevelOneShowsTheHintedMoveAboveTheShadeOnceTheSearchHasFoundIt()
    {
        using var play = new Play(1);

        // The search waits a second of quiet before it looks; until then the board is left alone.
        play.Loop.RunFor(0.5f);
        Assert.False(play.Lesson.IsShowing);
        Assert.False(play.AnyTutorialNode);

        // RunUntil gives false if five seconds pass without the lesson, so a missing hint fails
        // here.
        Assert.True(play.Loop.RunUntil(() => play.Lesson.IsShowing, 5f));
        AI ai = AI.THIS!;
        Item mover = ai.tipItem!;
        List<Item> shown = play.Lesson.ShownItems.ToList();
        Assert.Same(mover, shown[0]);
        Assert.Equal(4, shown.Count);
        Assert.All(ai.nextMoveItems, i => Assert.Contains(i, shown));
        // The second is the item the mover swaps with: its neighbour in the hinted direction.
        Square from = mover.square!;
        Square partnerCell = shown[1].square!;
        // Columns grow along X, but rows are counted downwards while Y points up, hence the minus:
        // a hint of (0, 1) from row 3 leads to row 2.
        Assert.Equal(from.col + (int)ai.vDirection.X, partnerCell.col);
        Assert.Equal(from.row - (int)ai.vDirection.Y, partnerCell.row);

        Node root = play.Lesson.Root!;
        SpriteRenderer shade = root.Find("Shade")!.GetComponent<SpriteRenderer>()!;
        List<SpriteRenderer> copies = root.Children.Where(c => c.name == "Item").Select(c => c.GetComponent<SpriteRenderer>()!).ToList();
        // Finds the highest order drawn by the board. The overlay's own nodes are left out, and so
        // are renderers at or above the flying piece order, which the shade is not required to
        // cover.
        int boardTop = play.World.RootNodes.SelectMany(Descendants).Where(n => !IsUnder(n, root))
            .SelectMany(n => n.Behaviours.OfType<SpriteRenderer>()).Where(r => r.sortingOrder < LevelManager.FlyingPieceSortingOrder)
            .Max(r => r.sortingOrder);
        Assert.True(shade.sortingOrder > boardTop, "the shade covers every layer of the board");
        Assert.Equal(4, copies.Count);
        for (int i = 0; i < 4; i++)
        {
            // Copies are compared by index, so they must be children of the root in the same order
            // as ShownItems.
            Assert.True(copies[i].sortingOrder > shade.sortingOrder);
            Assert.Same(shown[i].node.GetComponent<SpriteRenderer>()!.sprite, copies[i].sprite);
            Assert.Equal(shown[i].node.position.X, copies[i].node.position.X, 3);
            Assert.Equal(shown[i].node.position.Y, copies[i].node.position.Y, 3);
        }

        // The board's own drawing is not touched: its items keep their order.
        Assert.All(shown, i => Assert.Equal(Item.ItemSortingOrder, i.node.GetComponent<SpriteRenderer>()!.sortingOrder));
        Assert.True(play.Lesson.Hand!.GetComponent<SpriteRenderer>()!.sortingOrder > copies.Max(c => c.sortingOrder));
    }

    [Fact]
    public void TheHandGoesFromTheItemToMoveOntoItsPartnerAgainAndAgain()
    {
        using var play = new Play(1);
        Assert.True(play.Loop.RunUntil(() => play.Lesson.IsShowing, 5f));
        List<Item> shown = play.Lesson.ShownItems.ToList();
        Vector3 from = shown[0].square!.node.position;
        Vector3 to = shown[1].square!.node.position;

        // These count arrivals, not frames. The path records false at the item and true at the
        // partner, and a count rises only when the last entry was the other place; a hand resting
        // for ten frames counts once. The partner does not count until the item has been visited.
        int atFrom = 0, atTo = 0;
        var path = new List<bool>();
        // Two and a half loops at 60 frames a second leave room for two arrivals at both ends: a
        // loop of 2 seconds would give 300 frames.
        for (int frame = 0; frame < (int)(TutorialOverlay.HandLoopSeconds * 2.5f * 60f); frame++)
        {
            play.Loop.Tick(1f / 60f);
            Node hand = play.Lesson.Hand!;
            float alpha = hand.GetComponent<SpriteRenderer>()!.color.a;
            // A faded hand is ignored, so passing a spot while nearly invisible is no arrival.
            if (alpha < 0.9f)
            {
                continue;
            }

            Vector3 p = hand.position;
            if (Vector2.Distance(new(p.X, p.Y), new(from.X, from.Y)) < 0.05f)
            {
                if (path.Count == 0 || path[^1])
                {
                    atFrom++;
                }

                path.Add(false);
            }
            else if (Vector2.Distance(new(p.X, p.Y), new(to.X, to.Y)) < 0.05f)
            {
                if (path.Count > 0 && !path[^1])
                {
                    atTo++;
                }

                path.Add(true);
            }
        }

        Assert.True(play.Lesson.IsShowing);
        Assert.True(atFrom >= 2, $"the hand came back to the item to move {atFrom} times");
        Assert.True(atTo >= 2, $"the hand reached the partner {atTo} times");
    }

    public static TheoryData<string> Touches => new() { "pointer", "keys" };

    [Theory]
    [MemberData(nameof(Touches))]
    public void TheFirstTouchTakesTheLessonAwayForGood(string how)
    {
        using var play = new Play(1);
        Assert.True(play.Loop.RunUntil(() => play.Lesson.IsShowing, 5f));
        // The list is copied while the lesson shows, because the items are checked again after it
        // has gone.
        List<Item> shown = play.Lesson.ShownItems.ToList();

        if (how == "pointer")
        {
            play.Touch();
        }
        else
        {
            // The first key shows the cursor; the second picks the item under it.
            play.Press(KeyCode.Space);
            play.Press(KeyCode.Space);
        }

        Assert.False(play.Lesson.IsShowing);
        Assert.Null(play.Lesson.Root);
        // The root reference is already cleared; one more frame is allowed before the nodes must
        // be gone from the scene.
        play.Loop.Tick(1f / 60f);
        Assert.False(play.AnyTutorialNode);
        Assert.All(shown, i => Assert.Equal(Item.ItemSortingOrder, i.node.GetComponent<SpriteRenderer>()!.sortingOrder));

        // The hint keeps coming back every couple of seconds; the lesson does not.
        play.Loop.RunFor(6f);
        Assert.False(play.Lesson.IsShowing);
        Assert.False(play.AnyTutorialNode);
    }

    [Fact]
    public void ATouchBeforeTheMoveIsFoundMeansNoLesson()
    {
        using var play = new Play(1);
        // 0.3 seconds is well inside the second of quiet, so no hint has been found when the touch
        // comes.
        play.Loop.RunFor(0.3f);

        play.Touch();
        play.Loop.RunFor(5f);

        // The search object exists, so the missing lesson is not due to a board without a search.
        Assert.NotNull(AI.THIS);
        Assert.False(play.Lesson.IsShowing);
        Assert.False(play.AnyTutorialNode);
    }

    [Fact]
    public void OtherLevelsHaveNoLesson()
    {
        using var play = new Play(2);

        // Waiting for a real hint gives the test its meaning: without one, no level would show a
        // lesson. The pattern is also false while AI.THIS is null.
        bool hinted = play.Loop.RunUntil(() => AI.THIS is { gotTip: true }, 5f);
        play.Loop.RunFor(3f);

        Assert.True(hinted);
        Assert.False(play.Lesson.IsShowing);
        Assert.False(play.AnyTutorialNode);
    }

    [Fact]
    public void InMapPlayEachPlayOfLevelOneTeachesAgainAndOtherLevelsDoNot()
    {
        using var world = new World();
        world.Services.Random = new GameRandom(5);
        world.Services.Log = new RecordingLog();
        world.Services.Resources = new LevelTexts();
        world.MakeCurrent();
        var loop = new GameLoop(world);
        _ = new FlowWorld(world);
        new Node(world, "Main Camera") { localPosition = new Vector3(0f, 0f, -10f) }.AddComponent<Camera>();
        var board = new Node(world, "LevelManager").AddComponent<LevelManager>();
        // This board is built by hand, not by BoardScene, so the overlay has to be added here.
        TutorialOverlay lesson = TutorialOverlay.AddTo(board.node);
        loop.Tick(0f);

        // The number is stored first, because the status changes then start the level it names.
        // The overlay stays the same object from one play to the next.
        void Play(int level)
        {
            PlayerPrefs.SetInt("OpenLevel", level);
            board.gameStatus = GameState.PrepareGame;
            board.gameStatus = GameState.WaitForPopup;
        }

        void Touch()
        {
            world.Input.FeedPointerDown(5f, 5f);
            loop.Tick(1f / 60f);
            world.Input.FeedPointerUp(5f, 5f);
            loop.Tick(1f / 60f);
        }

        Play(1);
        Assert.True(loop.RunUntil(() => lesson.IsShowing, 6f), "the first play of level 1 teaches");
        Touch();
        Assert.False(lesson.IsShowing);

        // Back on the map while the lesson shows: it goes with the board.
        board.gameStatus = GameState.Map;
        Play(1);
        Assert.True(loop.RunUntil(() => lesson.IsShowing, 6f), "a new play of level 1 teaches again");
        board.gameStatus = GameState.Map;
        loop.Tick(1f / 60f);
        Assert.False(lesson.IsShowing);
        Assert.DoesNotContain(world.RootNodes, n => n.name == TutorialOverlay.RootName && !n.IsDestroyed);

        Play(2);
        loop.RunFor(5f);
        // Proves that level 2 was really running, since a board still on its way in would show no
        // lesson either.
        Assert.Equal(GameState.Playing, board.gameStatus);
        Assert.False(lesson.IsShowing);
    }

    /// <summary>
    /// Gives the node itself first, then all nodes below it, depth first.
    /// </summary>
    private static IEnumerable<Node> Descendants(Node n) => n.Children.SelectMany(Descendants).Prepend(n);

    /// <summary>
    /// Walks up the parents from the node; the root counts as under itself, so its own renderers
    /// are excluded too.
    /// </summary>
    private static bool IsUnder(Node n, Node root)
    {
        for (Node? p = n; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, root))
            {
                return true;
            }
        }

        return false;
    }
}
