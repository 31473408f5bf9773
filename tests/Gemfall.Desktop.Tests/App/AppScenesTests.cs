/*
 * Checks how the app moves between its start scene and its game scene, and what each shows,
 * without opening a window. Each test builds its own TestWorld, installs the app on it and runs
 * frames by hand, because installed scenes and fed input are only looked at after a frame has run.
 * Click and Key turn one user action into two frames, and Find and LabelText read the node tree by
 * path. Tests that open the tournament client also start a SilentServer, whose address must reach
 * the app through its options at install.
 */
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Desktop.Tests.App;

/// <summary>The two scenes, driven headless through the same pointer and key input the window feeds.</summary>
public class AppScenesTests
{
    /// <summary>
    /// Presses and releases on separate frames, so the world runs a frame with the pointer down
    /// before it comes up. The centre is read once, before the press, so the release lands on the
    /// same point even if the press moves the node.
    /// </summary>
    private static void Click(TestWorld tw, Node node)
    {
        var p = UiRect.ScreenCentre(node);
        tw.World.Input.FeedPointerDown(p.X, p.Y);
        tw.Frame();
        tw.World.Input.FeedPointerUp(p.X, p.Y);
        tw.Frame();
    }

    /// <summary>
    /// Runs two frames, one with the key down and one after its release, so two calls in a row are
    /// two distinct presses.
    /// </summary>
    private static void Key(TestWorld tw, KeyCode key)
    {
        tw.World.Input.FeedKeyDown(key);
        tw.Frame();
        tw.World.Input.FeedKeyUp(key);
        tw.Frame();
    }

    /// <summary>
    /// Throws with the path when no active node matches, so a failure names what was missing. Tests
    /// that expect absence call FindActive directly and check for null.
    /// </summary>
    private static Node Find(World w, string path) =>
        Desktop.Scripting.ScriptRunner.FindActive(w, path) ?? throw new Xunit.Sdk.XunitException($"no active node '{path}'");

    private static string LabelText(World w, string path) => Find(w, path).GetComponent<Label>()!.text;

    /// <summary>
    /// A loopback server that takes connections and never answers, so the guest request the onboarding sends stays
    /// in flight: with nothing listening its refusal raises an error popup at a moment the test does not choose,
    /// and the back key under test would close that popup instead of the client's window.
    /// </summary>
    private sealed class SilentServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers of tests running side by side do not
        /// collide.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        /// <summary>
        /// Keeps accepted connections referenced until Dispose; an unreferenced one could be
        /// finalised and closed, which would end the request that has to stay pending.
        /// </summary>
        private readonly List<System.Net.Sockets.TcpClient> _held = new();

        /// <summary>
        /// Starts listening before the accept loop and before anyone reads Url, since the real port
        /// is known only once the listener is bound.
        /// </summary>
        public SilentServer()
        {
            _listener.Start();
            _ = HoldAsync();
        }

        public string Url => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}";

        private async Task HoldAsync()
        {
            try
            {
                while (true)
                {
                    var c = await _listener.AcceptTcpClientAsync().ConfigureAwait(false);
                    // The loop may resume on a pool thread while the test's thread disposes, so
                    // both take this lock around the list.
                    lock (_held) _held.Add(c);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException) { }
        }

        /// <summary>
        /// Stopping the listener makes the pending accept throw, which HoldAsync catches as its
        /// normal end; the held connections are closed after that.
        /// </summary>
        public void Dispose()
        {
            _listener.Stop();
            lock (_held) foreach (var c in _held) c.Dispose();
        }
    }

    [Fact]
    public void The_start_screen_has_the_title_and_the_two_named_buttons()
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World);
        tw.Frame();

        Assert.Equal(GemfallApp.StartScene, tw.World.Scenes.ActiveScene);
        Assert.Equal("Gemfall", LabelText(tw.World, "Title"));
        Assert.Equal("Play", LabelText(tw.World, "Play/Text"));
        Assert.Equal("Tournaments", LabelText(tw.World, "Play_Tournament/Text"));
        Assert.NotNull(Find(tw.World, "Play").GetComponent<Button>());
        Assert.NotNull(Find(tw.World, "Play_Tournament").GetComponent<Button>());
        Assert.Null(Desktop.Scripting.ScriptRunner.FindActive(tw.World, "Loading"));
        Assert.True(tw.Audio.HasClip(UiSounds.Click));
    }

    [Theory]
    [InlineData("Play", false, 540, 960)]
    [InlineData("Play_Tournament", true, 540, 960)]
    [InlineData("Play", false, 1200, 900)]
    public void A_button_clicks_with_a_sound_into_the_game_scene_and_the_back_key_returns(string button, bool tournament, int width, int height)
    {
        // Declared before the world, so it is disposed after it: the connections stay open while
        // the world is torn down.
        using var server = new SilentServer();
        using var tw = new TestWorld(width, height);
        var app = GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.Url });
        tw.Frame();

        Click(tw, Find(tw.World, button));

        Assert.Equal(GemfallApp.GameScene, tw.World.Scenes.ActiveScene);
        // Compares the whole list, so a second click sound fails as surely as a missing one.
        Assert.Equal(new[] { UiSounds.Click }, tw.Audio.Played);
        Assert.Equal(tournament, app.OpenTournament);
        tw.Frame();
        // Both open on the map; the tournament button opens the client over it (onboarding: no login is stored),
        // and map play leaves it closed with the map's own button to open it.
        Assert.NotNull(Desktop.Scripting.ScriptRunner.FindActive(tw.World, "LevelsMap"));
        var client = Gemfall.Game.Client.Core.KolvaneUI.Instance!;
        Assert.Equal(tournament, client.isUIenabled);
        Assert.Equal(tournament ? Gemfall.Game.Client.Core.KolvaneUI.OnboardingStartWindow : null, client.LastWindow);
        // The map's button and the open client exclude each other: with tournament false the
        // button must be active, with true it must not be found.
        Assert.Equal(!tournament, Desktop.Scripting.ScriptRunner.FindActive(tw.World, InGameUIHelper.OpenKolvaneButton) != null);

        if (tournament)
        {
            // The back key closes the client's window first and stays on the map.
            Key(tw, KeyCode.Escape);
            Assert.False(client.isUIenabled);
            Assert.Equal(GemfallApp.GameScene, tw.World.Scenes.ActiveScene);
        }
        // For the tournament row this is the second press, the first having closed the client; for
        // the map rows it is the first.
        Key(tw, KeyCode.Escape);

        // The scene change may come later than the two frames Key runs, so the loop goes on until
        // it happens or the limit is reached.
        Assert.True(tw.Loop.RunUntil(() => tw.World.Scenes.ActiveScene == GemfallApp.StartScene, 1f));
        Assert.NotNull(Desktop.Scripting.ScriptRunner.FindActive(tw.World, "Play"));
        Assert.Empty(tw.Log.Errors);
    }

    [Fact]
    public void Play_after_the_tournaments_opens_the_map_without_the_client_and_the_client_lives_for_the_run()
    {
        using var server = new SilentServer();
        using var tw = new TestWorld();
        var app = GemfallApp.Install(tw.World, new AppOptions { ServerUrl = server.Url });
        tw.Frame();
        // Taken before the first click and compared by reference at the end, so a client rebuilt
        // on either scene change would fail the test.
        var client = Gemfall.Game.Client.Core.Kolvane.Instance;
        Click(tw, Find(tw.World, "Play_Tournament"));
        tw.Frame();
        Assert.True(Gemfall.Game.Client.Core.KolvaneUI.Instance!.isUIenabled);
        // The back key closes the client's topmost window first (here the whole onboarding), then leaves the map.
        Key(tw, KeyCode.Escape);
        Assert.False(Gemfall.Game.Client.Core.KolvaneUI.Instance!.isUIenabled);
        Assert.Equal(GemfallApp.GameScene, tw.World.Scenes.ActiveScene);
        Key(tw, KeyCode.Escape);
        Assert.True(tw.Loop.RunUntil(() => tw.World.Scenes.ActiveScene == GemfallApp.StartScene, 1f));

        Click(tw, Find(tw.World, "Play"));
        tw.Frame();

        Assert.False(app.OpenTournament);
        Assert.False(Gemfall.Game.Client.Core.KolvaneUI.Instance!.isUIenabled);
        Assert.Same(client, Gemfall.Game.Client.Core.Kolvane.Instance);
        Assert.NotNull(Desktop.Scripting.ScriptRunner.FindActive(tw.World, InGameUIHelper.OpenKolvaneButton));
        Assert.Empty(tw.Log.Errors);
    }

    [Fact]
    public void A_press_beside_the_buttons_stays_on_the_start_screen()
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World);
        tw.Frame();
        var play = Find(tw.World, "Play");
        var p = UiRect.ScreenCentre(play);

        // Pressed on the button, released far from it: no click, as with any button.
        tw.World.Input.FeedPointerDown(p.X, p.Y);
        tw.Frame();
        tw.World.Input.FeedPointerUp(p.X, 5);
        tw.Frame();
        // A full click on a node that is not a button; the asserts below cover this and the
        // dragged-off release together.
        Click(tw, Find(tw.World, "Title"));

        Assert.Equal(GemfallApp.StartScene, tw.World.Scenes.ActiveScene);
        Assert.Empty(tw.Audio.Played);
    }

    [Fact]
    public void A_level_asked_for_at_launch_opens_its_board_and_the_back_key_returns()
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { Level = 12 });
        tw.Frame();

        Assert.Equal(GemfallApp.GameScene, tw.World.Scenes.ActiveScene);
        var board = Gemfall.Game.Board.LevelManager.THIS;
        Assert.NotNull(board);
        Assert.True(board!.levelLoaded);
        Assert.Equal(12, board.currentLevel);

        Key(tw, KeyCode.Escape);
        Assert.Equal(GemfallApp.StartScene, tw.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(Gemfall.Game.Board.GameState.Win, "MenuComplete")]
    [InlineData(Gemfall.Game.Board.GameState.GameOver, "MenuFailed")]
    [InlineData(Gemfall.Game.Board.GameState.PreFailed, "PreFailed")]
    public void A_level_asked_for_at_launch_ends_on_its_own_screens(Gemfall.Game.Board.GameState end, string screen)
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { Level = 1 });
        // Lets the board open before its status is forced, as no game is played to reach the end
        // state.
        tw.Frames(10);
        var board = Gemfall.Game.Board.LevelManager.THIS!;

        board.gameStatus = end;
        tw.Frames(30);

        Assert.True(Gemfall.Game.Meta.Menus.IsOpen(screen), $"{screen} did not open");
        Assert.DoesNotContain(tw.Log.Lines, l => l.Message.Contains("does not exist", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene still changes to the game scene, but a message takes the board's place and the
    /// logged error names the level.
    /// </summary>
    [Fact]
    public void A_level_that_cannot_be_read_shows_a_word_and_no_board()
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World, new AppOptions { Level = 999 });
        tw.Frame();

        Assert.Equal(GemfallApp.GameScene, tw.World.Scenes.ActiveScene);
        Assert.Equal("This level could not be loaded.", LabelText(tw.World, "Panel/Title"));
        Assert.Null(Desktop.Scripting.ScriptRunner.FindActive(tw.World, "LevelManager"));
        Assert.Contains(tw.Log.Errors, e => e.Contains("999"));
    }

    [Fact]
    public void The_stored_sound_and_music_switches_are_obeyed_and_S_and_M_flip_them()
    {
        using var tw = new TestWorld();
        // Stored before Install so that startup finds it. Nothing is stored for music, which shows
        // that a missing entry counts as on.
        tw.World.Services.Store.SetInt("Sound", 0);
        GemfallApp.Install(tw.World);
        tw.Frame();

        Assert.True(tw.Audio.SoundMuted);
        Assert.False(tw.Audio.MusicMuted);

        Key(tw, KeyCode.S);
        Key(tw, KeyCode.M);

        Assert.False(tw.Audio.SoundMuted);
        Assert.True(tw.Audio.MusicMuted);
        // The flips are written back too: sound goes from 0 to 1, and music from no entry to 0.
        Assert.Equal(1, tw.World.Services.Store.GetInt("Sound"));
        Assert.Equal(0, tw.World.Services.Store.GetInt("Music"));

        // Repeats the M key in the game scene, where it must flip the music back on.
        Click(tw, Find(tw.World, "Play"));
        Key(tw, KeyCode.M);
        Assert.False(tw.Audio.MusicMuted);
    }
}
