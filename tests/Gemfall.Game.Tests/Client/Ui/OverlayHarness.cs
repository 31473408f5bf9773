using Gemfall.Engine;
using Gemfall.Game.Client.Core;
using Gemfall.Game.Client.Ui;
using Gemfall.Game.Presentation.Art;

namespace Gemfall.Game.Tests.Client.Ui;

/// <summary>A headless world with the window manager and the real overlay built on it, with no server.</summary>
internal sealed class OverlayHarness : IDisposable
{
    // Painted once for every test: the pictures do not change.
    internal static readonly MenuArt Art = MenuArt.PaintInBackground();

    public World World { get; }
    public GameLoop Loop { get; }
    public KolvaneUI UI { get; }
    public KolvaneWindows Windows { get; }

    public OverlayHarness(int userStatus = 7)
    {
        World = new World();
        World.Services.Log = new RecordingLog();
        World.MakeCurrent();
        Loop = new GameLoop(World);
        KolvanePrefs.UserStatus = userStatus;
        var root = new Node(World, "KolvaneRoot");
        UI = root.AddComponent<KolvaneUI>();
        Windows = KolvaneWindows.Build(World, Art);
        Loop.Tick(1f / 60f);
    }

    public TournamentLobbyScreenUI Lobby => Windows.tournamentLobbyScreenUI!;
    public OnboardingTutorialScreenUI Onboarding => Windows.onboardingTutorialUI!;
    public LandingScreenUI Landing => Windows.landingScreenUI!;

    public void Frame() => Loop.Tick(1f / 60f);

    public void Key(KeyCode key)
    {
        World.Input.FeedKeyDown(key);
        Frame();
        World.Input.FeedKeyUp(key);
        Frame();
    }

    /// <summary>Names of the switched-on windows of a screen's list, in its order.</summary>
    public static string Shown(KolvaneScreenUI screen) =>
        string.Join(",", screen.windows!.Where(w => w != null && w.activeSelf).Select(w => w!.name));

    public void Dispose() => World.Dispose();
}
