using System.Diagnostics;
using Gemfall.Desktop.Launch;
using Gemfall.Desktop.Platform;
using Gemfall.Desktop.Rendering;
using Gemfall.Desktop.Scripting;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Art;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Gemfall.Desktop;

/// <summary>
/// The window: runs one world at 60 frames a second, feeds it the mouse and keyboard (or a replay script),
/// and draws its node tree. Portrait 9:16 by default, resizable, Alt+Enter for full screen.
/// </summary>
public sealed class GemfallGame : Microsoft.Xna.Framework.Game, IScriptHost
{
    private const int MeasureWarmUpFrames = 120;
    // Ten minutes of frames at 60 a second; a longer measured run times its first ten minutes.
    private const int MeasureCapacity = 36_000;
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly LaunchOptions _options;
    private readonly EmbeddedServer _server = new();
    private string? _embeddedServerUrl;
    private readonly ILog _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly IReadOnlyList<ScriptCommand>? _script;
    private readonly DesktopInput _input = new();
    private readonly bool _replay;
    private readonly MenuArt _art;
    private readonly Task<TextRenderer> _text;
    private World _world = null!;
    private GemfallApp? _app;
    private GameLoop _loop = null!;
    private NodeRenderer _renderer = null!;
    private MonoGameAudio? _audio;
    private ScriptRunner? _runner;
    private readonly List<string> _pendingShots = new();
    private long _framesDrawn;
    private bool _quitRequested;
    private bool _resizing;
    private bool _fullScreenKeyHeld;

    // Measurement of the host's own cost per frame, after warm-up.
    private long _drawBytes, _tickBytes, _measuredFrames;
    // Draw calls, sprites and texture switches the graphics device counted in the measured frames.
    private long _drawCalls, _spritesDrawn, _textureSwitches, _mostDrawCalls;
    private readonly FrameTimes? _tickTimes, _drawTimes;
    private long _measureStarted;
    private ClockDrops _dropsAtWarmUp;
    private bool _picturesPreloaded;

    /// <summary>0 when the run ended normally, 3 when a script step failed, 4 when a frame could not be saved.</summary>
    public int ExitCode { get; private set; }

    public GemfallGame(LaunchOptions options, ILog log, IReadOnlyList<ScriptCommand>? script)
    {
        // Pictures and fonts need no window: get them ready on workers while the window and GL context open.
        _art = MenuArt.PaintInBackground();
        _text = Task.Run(LoadFonts);
        _options = options;
        _log = log;
        _script = script;
        if (options.Measure)
        {
            _tickTimes = new FrameTimes(MeasureCapacity);
            _drawTimes = new FrameTimes(MeasureCapacity);
        }
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            HardwareModeSwitch = false,
        };
        // A scripted or counted run steps exactly 1/60 s per frame, one update per drawn frame, as fast as the
        // machine draws: the same script gives the same pictures on a fast desktop and on a software renderer.
        // Interactive play keeps real time at 60 frames a second.
        _replay = options.Frames != null || script != null;
        IsFixedTimeStep = !_replay;
        _graphics.SynchronizeWithVerticalRetrace = !_replay;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = GameVersion.Title;
        FitWindowToDisplay();
    }

    public World World => _world;

    protected override void Initialize()
    {
        Mark("window and GL context ready");
        _audio = new MonoGameAudio(_log);
        var services = HostServices.Create(_options, _log, _audio);
        _world = new World(services);
        _loop = new GameLoop(_world);
        _server.HouseAds = _options.HouseAds;
        var dispatcher = _world.Dispatcher;
        var network = services.Ads as SimulatedAdNetwork;
        _server.Started = (url, key) =>
        {
            Volatile.Write(ref _embeddedServerUrl, url);
            // The simulated ad network reports rewards to the game's own server, as a real network calls the studio's.
            if (network != null) dispatcher.Post(() => network.ConfigureRewardCallback(url, key));
        };
        SyncScreenSize();
        Window.ClientSizeChanged += (_, _) => OnResize();
        Window.TextInput += (_, e) =>
        {
            if (_runner is { Finished: false }) return;
            var s = DesktopInput.TypedText(e.Character);
            if (s != null) _world.Input.FeedText(s);
        };
        Window.FileDrop += (_, e) =>
        {
            if (_runner is { Finished: false }) return;
            foreach (var f in e.Files) _world.Input.FeedFileDrop(f);
        };
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _renderer = new NodeRenderer(GraphicsDevice, _text.Result);
        Mark("fonts loaded");
        _world.Services.TextMeasure = _text.Result.Measure;
        if (_options.Gallery) WidgetGallery.Install(_world);
        else _app = GemfallApp.Install(_world, new AppOptions
        {
            Level = _options.Level, DataDirectory = _options.DataDirectory, Art = _art,
            ServerUrl = _options.ServerUrl, EmbeddedServer = _options.ServerUrl == null ? _server.StartAsync : null,
            ReuseItems = !_options.NoItemReuse,
        });
        Mark("first scene built");
        if (_script != null) _runner = new ScriptRunner(_script, this);
    }

    protected override void Update(GameTime gameTime)
    {
        float dt = _replay ? (float)FrameSeconds : (float)gameTime.ElapsedGameTime.TotalSeconds;
        var keys = Keyboard.GetState();
        bool altEnter = keys.IsKeyDown(Keys.Enter) && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt));
        if (altEnter && !_fullScreenKeyHeld) ToggleFullScreen();
        _fullScreenKeyHeld = altEnter;

        if (_runner is { Finished: false } runner)
        {
            try { runner.Advance(dt); }
            catch (ScriptException e)
            {
                _log.Error(e.Message);
                ExitCode = 3;
                _quitRequested = true;
            }
        }
        else _input.Poll(_world.Input, IsActive);

        if (_options.DebugCrash && _framesDrawn >= 3) DebugCrash();

        bool measuring = _options.Measure && _framesDrawn >= MeasureWarmUpFrames;
        long before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
        if (measuring) _tickTimes!.Begin();
        _loop.Tick(dt);
        if (measuring)
        {
            _tickTimes!.End();
            _tickBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        bool measuring = _options.Measure && _framesDrawn >= MeasureWarmUpFrames;
        long before = measuring ? GC.GetAllocatedBytesForCurrentThread() : 0;
        if (_framesDrawn == 0) Mark("first draw begins");
        if (measuring && _measuredFrames == 0)
        {
            _measureStarted = Stopwatch.GetTimestamp();
            _dropsAtWarmUp = ClockDrops.Of(_world.Clock);
        }
        if (measuring) _drawTimes!.Begin();
        // The device's counts run from one present to the next: taken before and after, they are this draw's.
        var metricsBefore = GraphicsDevice.Metrics;
        // Once the warm-up has painted the board's pictures, they all go up at once, not each on the frame that first shows it.
        if (!_picturesPreloaded && BoardArt.PaintingFinished)
        {
            _renderer.Textures.Preload(GameArt.PaintedPictures());
            _renderer.PreloadPictures(_world);
            _picturesPreloaded = true;
        }
        _renderer.Draw(_world);
        if (measuring)
        {
            _drawTimes!.End();
            _drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _measuredFrames++;
            var metrics = GraphicsDevice.Metrics;
            long calls = metrics.DrawCount - metricsBefore.DrawCount;
            _drawCalls += calls;
            _mostDrawCalls = Math.Max(_mostDrawCalls, calls);
            _spritesDrawn += metrics.SpriteCount - metricsBefore.SpriteCount;
            _textureSwitches += metrics.TextureCount - metricsBefore.TextureCount;
        }
        _framesDrawn++;

        foreach (var path in _pendingShots) SaveShotNow(path);
        _pendingShots.Clear();

        bool last = _quitRequested || (_options.Frames is int n && _framesDrawn >= n);
        if (last)
        {
            if (_options.ScreenshotPath != null) SaveShotNow(_options.ScreenshotPath);
            ReportMeasurements();
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_framesDrawn != 1) return;
        Mark("first frame shown");
        _app?.FirstFrameShown();
        SetIcon();
    }

    /// <summary>With --measure, logs how long after the process started a step of start-up was done.</summary>
    private void Mark(string what)
    {
        if (!_options.Measure) return;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _log.Info($"measure: {what} {sinceStart.TotalMilliseconds:F0} ms after the process started");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Whatever the game changed and did not save yet is written before the window goes.
        _world?.SendApplicationQuit();
        _world?.Services.Store.Save();
        base.OnExiting(sender, args);
    }

    // Losing the focus may be the last the game sees of this process (the player closes it from the task bar,
    // the machine sleeps), so progress is written then as well as on a normal exit.
    protected override void OnDeactivated(object? sender, EventArgs args)
    {
        _world?.SendApplicationPause(true);
        _world?.Services.Store.Save();
        base.OnDeactivated(sender, args);
    }

    protected override void OnActivated(object? sender, EventArgs args)
    {
        _world?.SendApplicationPause(false);
        base.OnActivated(sender, args);
    }

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _server.Dispose();
        base.UnloadContent();
    }

    /// <summary>The ruby gem of the board as the window's icon, set once the first frame is shown.</summary>
    private void SetIcon()
    {
        var gem = GameArt.Get(GameArt.Gem(0));
        if (!SdlShell.SetWindowIcon(Window.Handle, gem.Pixels, gem.width, gem.height))
            _log.Info("The window's icon could not be set.");
    }

    /// <summary>
    /// --debug-crash: a crash from inside the frame loop, with a password and a token in the log and in the
    /// exception, so a test can see that the report is written and that it masks them.
    /// </summary>
    private void DebugCrash()
    {
        _log.Info("debug crash: the last reply was {\"access_token\":\"debug-access-4711\",\"password\":\"debug-secret-4711\"}");
        throw new InvalidOperationException("Crash asked for by --debug-crash; password=debug-secret-4711 token=debug-access-4711");
    }

    private static TextRenderer LoadFonts()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "Fonts");
        return new TextRenderer(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")), File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
    }

    void IScriptHost.SaveShot(string path) => _pendingShots.Add(path);

    void IScriptHost.Quit() => _quitRequested = true;

    string? IScriptHost.ServerBaseUrl => _options.ServerUrl ?? Volatile.Read(ref _embeddedServerUrl);

    // A script's resize is what a player dragging the window's corner does, so the game sees it the same way.
    void IScriptHost.Resize(int width, int height)
    {
        if (_graphics.IsFullScreen) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _resizing = false;
        SyncScreenSize();
    }

    private void SaveShotNow(string path)
    {
        try
        {
            Screenshot.Save(GraphicsDevice, path);
            _log.Info($"Saved the frame to {Path.GetFullPath(path)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or NotImplementedException)
        {
            _log.Error($"Could not save the frame to {path}: {e.Message}");
            ExitCode = ExitCode == 0 ? 4 : ExitCode;
        }
    }

    private void ReportMeasurements()
    {
        if (!_options.Measure) return;
        if (_measuredFrames == 0)
        {
            _log.Info($"measure: no frames after the {MeasureWarmUpFrames}-frame warm-up; run with --frames {MeasureWarmUpFrames + 600} or more");
            return;
        }
        _log.Info($"measure: {_measuredFrames} frames after warm-up; host draw allocated {_drawBytes} bytes ({(double)_drawBytes / _measuredFrames:F1} per frame); " +
                  $"loop tick allocated {_tickBytes} bytes ({(double)_tickBytes / _measuredFrames:F1} per frame); textures uploaded {_renderer.Textures.Uploads}");
        // Wall time from the first measured draw to the last, over the frames between: what the screen shows.
        double seconds = (double)(Stopwatch.GetTimestamp() - _measureStarted) / Stopwatch.Frequency;
        double fps = _measuredFrames > 1 && seconds > 0 ? (_measuredFrames - 1) / seconds : 0;
        _log.Info($"measure: update CPU {_tickTimes!.Summary()}; draw submission CPU {_drawTimes!.Summary()} ({_tickTimes.Count} frames timed); {fps:F1} frames per second");
        _log.Info($"measure: {ClockDrops.Summary(_world.Clock, _dropsAtWarmUp)}");
        _log.Info(FormattableString.Invariant(
            $"measure: draw calls {(double)_drawCalls / _measuredFrames:F1} per frame (most {_mostDrawCalls}), sprites {(double)_spritesDrawn / _measuredFrames:F1} per frame, texture switches {(double)_textureSwitches / _measuredFrames:F1} per frame"));
    }

    /// <summary>
    /// Portrait 9:16, 960 pixels tall or as tall as the display allows with room for the title bar and panels.
    /// Chosen before the window is made, so it opens at its size instead of being resized after.
    /// </summary>
    private void FitWindowToDisplay()
    {
        int displayHeight = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height;
        int h = Math.Min(960, Math.Max(320, displayHeight - 64));
        _graphics.PreferredBackBufferHeight = h;
        _graphics.PreferredBackBufferWidth = h * 9 / 16;
    }

    private void ToggleFullScreen()
    {
        _graphics.ToggleFullScreen();
        SyncScreenSize();
    }

    private void OnResize()
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        _resizing = true;
        if (!_graphics.IsFullScreen && (b.Width != _graphics.PreferredBackBufferWidth || b.Height != _graphics.PreferredBackBufferHeight))
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        _resizing = false;
        SyncScreenSize();
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _world.ScreenWidth = pp.BackBufferWidth;
        _world.ScreenHeight = pp.BackBufferHeight;
    }
}
