using Gemfall.Engine;
using Gemfall.Game.App.Art;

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
        UiSounds.Register(world.Services.Audio);
        // The board's and the map's pictures are painted while the player is still on the start screen.
        _ = Board.BoardArt.PaintInBackground();
        _ = Meta.Map.MapScene.PrepareArt();
        var switches = new Node(world, "AudioSwitches");
        switches.AddComponent<AudioSwitches>();
        world.Scenes.DontDestroyOnLoad(switches);
        world.Scenes.Register(StartScene, w => StartScreen.Build(w, app));
        world.Scenes.Register(GameScene, w => GameScenePlaceholder.Build(w, app));
        world.Scenes.LoadSceneImmediate(app.Level != null ? GameScene : StartScene);
        return app;
    }

    /// <summary>Painted once and kept, so coming back to the start screen costs nothing.</summary>
    internal MenuArt Art { get; }
}
