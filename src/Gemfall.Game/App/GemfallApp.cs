using Gemfall.Engine;
using Gemfall.Game.Presentation.Art;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>
/// The game's wiring: registers the menu sounds and the two scenes, then opens the first one.
/// Holds what must outlive a scene switch (the art of the menus, the choice made on the start screen).
/// </summary>
public sealed class GemfallApp
{
    public const string StartScene = "start";
    public const string GameScene = "game";

    public World World { get; }
    public AppOptions Options { get; }

    /// <summary>Set by "Play_Tournament", cleared by "Play": the game scene opens the tournament client over the map.</summary>
    public bool OpenTournament
    {
        get => Client.Core.KolvaneHelper.m_ShoudlOpenKolvane;
        set => Client.Core.KolvaneHelper.m_ShoudlOpenKolvane = value;
    }

    /// <summary>The level the game scene opens, if one was asked for.</summary>
    public int? Level { get; set; }

    private GemfallApp(World world, AppOptions options)
    {
        World = world;
        Options = options;
        Level = options.Level;
        Art = options.Art ?? MenuArt.PaintInBackground();
        Server = new TournamentServer(world, options);
    }

    /// <summary>The tournament server of this run (given, or started in the background at install).</summary>
    internal TournamentServer Server { get; }

    /// <summary>Wires the game into <paramref name="world"/> and builds its first scene.</summary>
    public static GemfallApp Install(World world, AppOptions? options = null)
    {
        var app = new GemfallApp(world, options ?? new AppOptions());
        world.MakeCurrent();
        // The start screen's buttons need the click at once; the rest waits for the first frame.
        UiSounds.RegisterClick(world.Services.Audio);
        var switches = new Node(world, "AudioSwitches");
        switches.AddComponent<AudioSwitches>();
        switches.AddComponent<StartupWarmUp>().app = app;
        world.Scenes.DontDestroyOnLoad(switches);
        world.Scenes.Register(StartScene, w => StartScreen.Build(w, app));
        world.Scenes.Register(GameScene, w => GameScenePlaceholder.Build(w, app));
        world.Scenes.LoadSceneImmediate(app.Level != null ? GameScene : StartScene);
        return app;
    }

    /// <summary>
    /// The host calls this once its first frame is on screen: the pictures and sounds that frame did not need
    /// start being made then (or a few frames after start-up when no host calls). Only the first call counts.
    /// </summary>
    public void FirstFrameShown()
    {
        if (_warmUpStarted) return;
        _warmUpStarted = true;
        StartupWarmUp.Begin(World);
        Server.BeginStart();
    }

    private bool _warmUpStarted;

    /// <summary>Painted once and kept, so coming back to the start screen costs nothing.</summary>
    internal MenuArt Art { get; }
}
