/*
 * Checks that the audio service keeps its clips, current music and volume whether or not the
 * machine can play sound. The same calls run in both cases, and only the expected number of "No
 * audio device" lines depends on IsSilent.
 */
using Gemfall.Desktop.Platform;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Desktop.Tests.Platform;

public class MonoGameAudioTests
{
    [Fact]
    public void Keeps_every_setting_with_or_without_a_device_and_says_once_when_it_has_none()
    {
        var log = new RecordingLog();
        using var audio = new MonoGameAudio(log);

        audio.RegisterClip(UiSounds.Click, UiSounds.SynthesiseClick(), UiSounds.SampleRate);
        // A tenth of a second of silence, enough to register a tune.
        audio.RegisterClip("tune", new float[UiSounds.SampleRate / 10], UiSounds.SampleRate);
        audio.PlaySound(UiSounds.Click);
        audio.PlayMusic("tune");
        audio.MusicVolume = 0.3f;
        audio.SoundMuted = true;
        // Playing while muted must be harmless, and must not add a second no-device line.
        audio.PlaySound(UiSounds.Click);

        Assert.True(audio.HasClip(UiSounds.Click));
        Assert.Equal("tune", audio.CurrentMusic);
        Assert.Equal(0.3f, audio.MusicVolume);
        audio.StopMusic();
        Assert.Null(audio.CurrentMusic);
        // On a machine without sound (CI) the game goes silent with a single line; with a device, it says nothing.
        int noDeviceLines = log.Lines.Count(l => l.Message.StartsWith("No audio device", StringComparison.Ordinal));
        Assert.Equal(audio.IsSilent ? 1 : 0, noDeviceLines);
        Assert.Empty(log.Errors);
    }
}
