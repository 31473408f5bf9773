using Gemfall.Engine;
using Gemfall.Game.Client.Core;

namespace Gemfall.Game.App;

/// <summary>
/// The start screen. "Play" opens the game scene for map play; "Play_Tournament" opens the same scene with the
/// tournament client over it. It makes the tournament client's long-lived objects for the whole run.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    internal GemfallApp? app;
    private bool _leaving;

    protected override void Start()
    {
        if (app != null) ClientRoot.Ensure(world, app);
    }

    /// <summary>"Play": map play.</summary>
    public void Play() => Leave(tournament: false);

    /// <summary>"Play_Tournament": the same scene, with the tournament client asked to open over it.</summary>
    public void PlayTournament() => Leave(tournament: true);

    private void Leave(bool tournament)
    {
        // A second click while the scene is switching must not start another switch.
        if (_leaving) return;
        _leaving = true;
        world.Services.Audio.PlaySound(UiSounds.Click);
        // Cleared by "Play" too: the flag outlives the scene, and map play must not open the client.
        KolvaneHelper.m_ShoudlOpenKolvane = tournament;
        // The client's overlay outlives the scene too; map play starts without it.
        if (!tournament) KolvaneUI.Instance?.EnableUI(false);
        node.Find("Loading")?.SetActive(true);
        node.Find("Play")?.SetActive(false);
        node.Find("Play_Tournament")?.SetActive(false);
        world.Scenes.LoadScene(GemfallApp.GameScene);
    }
}
