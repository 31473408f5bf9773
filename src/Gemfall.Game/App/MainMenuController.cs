using Gemfall.Engine;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.App;

/// <summary>
/// The start screen. "Play" opens the game scene for map play; "Play_Tournament" opens the same scene with the
/// tournament client over it.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    internal GemfallApp? app;
    private bool _leaving;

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
        if (app != null) app.OpenTournament = tournament;
        node.Find("Loading")?.SetActive(true);
        node.Find("Play")?.SetActive(false);
        node.Find("Play_Tournament")?.SetActive(false);
        world.Scenes.LoadScene(GemfallApp.GameScene);
    }
}
