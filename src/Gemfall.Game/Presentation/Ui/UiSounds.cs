using Gemfall.Engine;
using Gemfall.Game.Presentation;

namespace Gemfall.Game.Presentation.Ui;

/// <summary>
/// The game's sounds, synthesised at start-up so the game ships no audio files. The click is made at once (the
/// start screen's buttons need it); everything else, music included, is made off the loop once the first frame
/// is shown and registered on it a few frames later.
/// </summary>
public static class UiSounds
{
    public const string Click = GameSounds.Click;
    public const int SampleRate = GameSounds.SampleRate;

    /// <summary>Registers the click now and the other sounds in the background (at once when no world is current).</summary>
    public static void Register(IAudio audio)
    {
        RegisterClick(audio);
        if (World.HasCurrent)
        {
            World world = World.Current;
            Sounds = GameSounds.RegisterInBackground(audio, world.Dispatcher, world.Services.Log);
        }
        else
        {
            GameSounds.RegisterAll(audio);
            Sounds = Task.CompletedTask;
        }
    }

    /// <summary>Registers the click alone, which is quick to make; the buttons play it from the first frame.</summary>
    public static void RegisterClick(IAudio audio)
    {
        if (!audio.HasClip(Click)) audio.RegisterClip(Click, SynthesiseClick(), SampleRate);
    }

    /// <summary>Completes when every sound of the last <see cref="Register"/> is registered.</summary>
    public static Task Sounds { get; private set; } = Task.CompletedTask;

    /// <summary>A short wooden "tock": a falling tone with a fast decay over a tiny noise transient.</summary>
    public static float[] SynthesiseClick() => GameSounds.SynthesiseClick();
}
