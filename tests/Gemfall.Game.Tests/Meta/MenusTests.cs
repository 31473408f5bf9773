/*
 * Exercises Menus in a bare World holding just the nodes a test adds: canvas layers with hidden
 * children serve as menus, a recording log catches warnings and a handler on Menus.Opened notes
 * the names. Menus is static and works on the current world, so the constructor makes the new
 * world current before a test calls it.
 */
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Meta;
using Gemfall.Game.Tests.Board;

namespace Gemfall.Game.Tests.Meta;

[Collection(BoardCollection.Name)]
public sealed class MenusTests : IDisposable
{
    private readonly World _world = new();
    private readonly RecordingLog _log = new();
    private readonly List<string> _opened = new();

    public MenusTests()
    {
        _world.Services.Log = _log;
        _world.MakeCurrent();
        Menus.Opened += _opened.Add;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a root node with a Canvas, named as the layer under which Menus looks for its menus.
    /// </summary>
    private Node Layer(string name)
    {
        var node = new Node(_world, name);
        node.AddComponent<Canvas>();
        return node;
    }

    [Fact]
    public void AMenuThatDoesNotExistYetIsLoggedAndStillAnnounced()
    {
        Menus.Open("MenuComplete");

        Assert.False(Menus.IsOpen("MenuComplete"));
        Assert.Equal(["MenuComplete"], _opened);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"MenuComplete\" does not exist yet", StringComparison.Ordinal));
    }

    // The message of the last missing menu is kept; each name asked for in turn still gets its own.
    [Fact]
    public void MissingMenusAskedForInTurnAreEachLoggedByName()
    {
        // A name repeated at once and one that returns after another cover both a kept message and
        // a replaced one; four calls must give four warnings in order.
        string[] names = ["PrePlay", "PrePlay", "MenuComplete", "PrePlay"];
        foreach (string name in names)
        {
            Menus.Open(name);
        }

        Assert.Equal(names.Select(n => $"Menu \"{n}\" does not exist yet; nothing was opened."), _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void AMenuOpensAndClosesOnItsLayer()
    {
        Node global = Layer(Menus.GlobalCanvas);
        var pause = new Node(_world, "MenuPause", global);
        pause.SetActive(false);

        Menus.Open("MenuPause");
        Assert.True(pause.activeSelf);
        Assert.True(Menus.IsOpen("MenuPause"));

        Menus.Close("MenuPause");
        Assert.False(pause.activeSelf);
        // An empty log shows the menu was found, since a missing one leaves a warning.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheTargetBannerLivesOnTheLevelScreen()
    {
        Node global = Layer(Menus.GlobalCanvas);
        Node level = Layer(Menus.LevelCanvas);
        var wrong = new Node(_world, "PrePlay", global);
        var banner = new Node(_world, "PrePlay", level);
        // Both start hidden, so an active node afterwards is the one Open chose.
        wrong.SetActive(false);
        banner.SetActive(false);

        Menus.Open("PrePlay");

        Assert.True(banner.activeSelf);
        Assert.False(wrong.activeSelf);
    }

    [Theory]
    [InlineData(GameState.Pause, GameState.WaitAfterClose)]
    [InlineData(GameState.Playing, GameState.Playing)]
    public void ClosingAMenuWhilePausedLeavesTheLevelWaiting(GameState status, GameState after)
    {
        var board = new Node(_world, "LevelManager").AddComponent<LevelManager>();
        board.GameStatus = status;

        // The test adds no Settings node, yet the close must still move a paused board to
        // WaitAfterClose.
        Menus.Close("Settings");

        Assert.Equal(after, board.gameStatus);
    }
}
