using Gemfall.Game.Presentation.Ui;
using Gemfall.Game.App;
using Gemfall.Game.Presentation;

namespace Gemfall.Desktop.Tests.App;

/// <summary>
/// The sounds the first frame does not need are made after it: the click is there at once, the music comes once
/// the host says the first frame is shown, or after a few frames from a host that never says.
/// </summary>
public class StartupWarmUpTests
{
    /// <summary>Ticks until the condition holds; synthesis runs on workers, so this waits in real time.</summary>
    private static bool TickUntil(TestWorld tw, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) return false;
            tw.Frame();
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void The_click_is_ready_at_once_and_the_menu_music_starts_once_the_first_frame_is_shown()
    {
        using var tw = new TestWorld();
        var app = GemfallApp.Install(tw.World);
        tw.Frames(2);

        Assert.True(tw.Audio.HasClip(UiSounds.Click));
        Assert.False(tw.Audio.HasClip(GameSounds.MenuMusic), "the music is made before the first frame is shown");
        Assert.Equal(GameSounds.MenuMusic, tw.Audio.CurrentMusic);

        app.FirstFrameShown();
        app.FirstFrameShown();

        Assert.True(TickUntil(tw, () => tw.Audio.HasClip(GameSounds.MenuMusic) && tw.Audio.HasClip(GameSounds.LevelMusic)));
        Assert.Equal(GameSounds.MenuMusic, tw.Audio.CurrentMusic);
        Assert.Empty(tw.Log.Errors);
    }

    [Fact]
    public void A_host_that_never_says_gets_the_sounds_a_few_frames_in()
    {
        using var tw = new TestWorld();
        GemfallApp.Install(tw.World);

        tw.Frames(2);
        Assert.False(tw.Audio.HasClip(GameSounds.MenuMusic));

        Assert.True(TickUntil(tw, () => tw.Audio.HasClip(GameSounds.MenuMusic)));
    }
}
