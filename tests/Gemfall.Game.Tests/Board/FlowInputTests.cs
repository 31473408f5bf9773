/*
 * Checks the keys and touches that steer the game as a whole: back, the W and L shortcuts, the
 * touch that starts play, and F2 and F3 for saving and restoring the item colours. Tests start
 * from `FlowWorld.Playing()`, set the status or limit they need, feed input and let the loop tick.
 * The nested `LevelState` tests write real files, each in a temporary folder that is deleted
 * afterwards.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;

namespace Gemfall.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class FlowInputTests
{
    /// <summary>
    /// The key is down for one frame and up for the next, so the game sees both the press and the
    /// release, and a second press of the same key counts as new.
    /// </summary>
    private static void Press(BoardFixture b, KeyCode key)
    {
        b.World.Input.FeedKeyDown(key);
        b.Loop.Tick(1f / 60f);
        b.World.Input.FeedKeyUp(key);
        b.Loop.Tick(1f / 60f);
    }

    [Theory]
    [InlineData(GameState.Playing, "MenuPause", false)]
    [InlineData(GameState.Map, null, true)]
    [InlineData(GameState.Pause, null, false)]
    [InlineData(GameState.PreFailed, null, false)]
    public void TheBackKeyPausesPlayAndQuitsTheMap(GameState status, string? menu, bool quits)
    {
        using BoardFixture b = FlowWorld.Playing();
        var flow = new FlowWorld(b.World);
        b.Board.GameStatus = status;
        bool quit = false;
        LevelManager.OnQuitRequested += () => quit = true;

        Press(b, KeyCode.Escape);

        Assert.Equal(menu is null ? [] : [menu], flow.OpenedMenus);
        Assert.Equal(quits, quit);
        // The key opens the menu or asks to quit but does not change the status itself, even when
        // the pause menu opens.
        Assert.Equal(status, b.Board.gameStatus);
    }

    [Fact]
    public void WWinsAtOnceAndLLeavesOneMove()
    {
        using BoardFixture b = FlowWorld.Playing();
        // 12 is well away from the 1 expected after L, so the key must really have set the limit.
        b.Board.Limit = 12;

        Press(b, KeyCode.L);
        Assert.Equal(1, b.Board.Limit);

        Press(b, KeyCode.W);
        Assert.Equal(GameState.PreWinAnimations, b.Board.gameStatus);
    }

    [Theory]
    [InlineData(GameState.Playing, 1)]
    [InlineData(GameState.Map, 0)]
    public void ATouchStartsPlayOnlyInPlay(GameState status, int raised)
    {
        using BoardFixture b = FlowWorld.Playing();
        b.Board.GameStatus = status;
        int count = 0;
        LevelManager.OnStartPlay += () => count++;

        // The pointer is never released, so the press alone has to raise the event, and only once.
        b.World.Input.FeedPointerDown(10f, 10f);
        b.Loop.Tick(1f / 60f);

        Assert.Equal(raised, count);
    }

    public sealed class LevelState : IDisposable
    {
        /// <summary>
        /// xUnit makes a new instance for each test, so each gets its own folder name. Nothing is
        /// created on disk here.
        /// </summary>
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfall-levelstate-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // A test that saves nothing leaves no folder, and `Directory.Delete` would throw on a
            // missing one.
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, true);
            }
        }

        [Fact]
        public void F2SavesTheColoursInTheDataFolderAndF3PutsThemBack()
        {
            using BoardFixture b = FlowWorld.Playing();
            b.Board.levelStateFolder = _folder;
            string before = b.ItemsText();

            Press(b, KeyCode.F2);
            // The file holds one line of colours for each row, with a line feed after the last row
            // too.
            Assert.Equal(string.Join("\n", FlowWorld.QuietBoard) + "\n", File.ReadAllText(Path.Combine(_folder, "levelstate.txt")));
            Assert.Equal(["levelstate.txt"], Directory.GetFiles(_folder).Select(Path.GetFileName));

            // Gives the items one and the same colour, so the old text can return only if F3
            // really reads the file.
            foreach (Item item in b.Board.GetItems())
            {
                item.SetColor(3);
            }

            Press(b, KeyCode.F3);
            Assert.Equal(before, b.ItemsText());
        }

        [Theory]
        [InlineData("1 1 x", false, "0 0 1 0 2")]           // not numbers: nothing changes
        [InlineData("4 4", true, "4 4 1 0 2")]              // short: only the first cells
        [InlineData("9 -1 3\n", true, "0 0 3 0 2")]         // no such colour, no item: skipped
        public void ReadingBackTakesOnlyWhatFits(string text, bool read, string firstRow)
        {
            using BoardFixture b = FlowWorld.Playing();

            // The first row starts as "0 0 1 0 2". In "9 -1 3" the first two values are skipped
            // but keep their places, so the 3 lands in the third cell. In "1 1 x" one bad word
            // rejects the whole text, including the numbers before it.
            Assert.Equal(read, b.Board.ApplyLevelState(text));

            Assert.Equal(firstRow, b.ItemsText().Split('\n')[0]);
        }

        [Fact]
        public void NoSavedFileChangesNothing()
        {
            using BoardFixture b = FlowWorld.Playing();
            b.Board.levelStateFolder = _folder;
            string before = b.ItemsText();

            // The folder does not exist yet, so loading must return false and log a warning
            // instead of throwing.
            Assert.False(b.Board.LoadLevelState());

            Assert.Equal(before, b.ItemsText());
            Assert.Contains(b.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("levelstate.txt", StringComparison.Ordinal));
        }
    }
}
