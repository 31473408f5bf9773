/*
 * Checks the synthesised sounds both as data and as registered clips. SoundSet holds the finished
 * samples, and the tests on loudness, endings and loops read them from there. The registration
 * tests instead fill a SilentAudio, once directly and once through the background route, where the
 * clips appear only when the game loop ticks. The names to look for are gathered by reflection and
 * by scanning the game's source text.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Gemfall.Engine;
using Gemfall.Game.App;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation;
using Gemfall.Game.Presentation.Ui;

namespace Gemfall.Game.Tests.Presentation;

/// <summary>
/// As a class fixture it is built once and shared by the tests of the class, so the synthesis
/// behind Clips is not repeated for each case. The arrays are shared too, so tests must only read
/// them.
/// </summary>
public sealed class SoundSet
{
    public IReadOnlyDictionary<string, float[]> Clips { get; } = GameSounds.SynthesiseAll();
}

public class GameSoundsTests(SoundSet set) : IClassFixture<SoundSet>
{
    /// <summary>Every name the game's code can play: the names the board's and the menus' sound classes hold, and literals passed to PlaySound.</summary>
    private static IEnumerable<string> NamesTheCodePlays()
    {
        foreach (Type type in new[] { typeof(BoardSounds), typeof(UiSounds), typeof(GameSounds) })
        {
            // Public constants count as static fields here, so both constants and static fields
            // are found, and neither needs an instance to read its value.
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (f.FieldType == typeof(string) && f.Name != nameof(GameSounds.SampleRate)) yield return (string)f.GetValue(null)!;
                if (f.FieldType == typeof(string[])) foreach (string s in (string[])f.GetValue(null)!) yield return s;
            }
        }

        // Climbs from the test's output folder until a parent contains the game's source. At the
        // root GetDirectoryName gives null, which ends the climb; the scan is then skipped and
        // only the reflected names are returned.
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !Directory.Exists(Path.Combine(dir, "src", "Gemfall.Game"))) dir = Path.GetDirectoryName(dir);
        if (dir is null) yield break;
        // Matches only a string literal directly after the opening bracket. A name passed through
        // a variable or constant has to come from the fields read above.
        var literal = new Regex("PlaySound\\(\"([^\"]+)\"");
        foreach (string file in Directory.EnumerateFiles(Path.Combine(dir, "src", "Gemfall.Game"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in literal.Matches(File.ReadAllText(file))) yield return m.Groups[1].Value;
        }
    }

    [Fact]
    public void EveryClipTheGamePlaysIsRegistered()
    {
        var audio = new SilentAudio();
        GameSounds.RegisterAll(audio);
        string[] missing = NamesTheCodePlays().Distinct().Where(n => !audio.HasClip(n)).ToArray();
        Assert.Empty(missing);
        // These names are asked for outright, so they are checked even when the source folder is
        // not found.
        foreach (string name in new[] { "swish", "star", "gameOver", "complete", "alert", "timeOut", "cash", "noMatch", "boostBomb", "boostColorReplace" })
        {
            Assert.True(audio.HasClip(name), name);
        }
    }

    [Fact]
    public void NoClipClipsOrIsSilent()
    {
        foreach (var (name, samples) in set.Clips)
        {
            Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, name));
            Assert.True(samples.Max(MathF.Abs) > 0.1f, $"{name} is (nearly) silent");
        }
    }

    [Fact]
    public void OneShotsEndInSilence()
    {
        // A clip cut off mid-wave ends in a click.
        foreach (var (name, samples) in set.Clips.Where(c => !GameSounds.MusicNames.Contains(c.Key)))
        {
            Assert.True(MathF.Abs(samples[^1]) < 0.01f, $"{name} ends at {samples[^1]}");
            // Length over sample rate is the duration in seconds, so a one-shot must last between
            // 30 ms and 3 s.
            Assert.InRange(samples.Length / (float)GameSounds.SampleRate, 0.03f, 3f);
        }
    }

    [Theory]
    [InlineData(GameSounds.MenuMusic)]
    [InlineData(GameSounds.LevelMusic)]
    public void MusicLoopsWithoutASeam(string name)
    {
        float[] m = set.Clips[name];
        Assert.InRange(m.Length / (float)GameSounds.SampleRate, 8f, 16.5f);
        // Across the loop point the wave moves no more than it does between neighbouring samples anywhere else.
        float jump = MathF.Abs(m[^1] - m[0]);
        // Sorts the steps between neighbouring samples and takes the one 99% of the way up: of
        // 1,000 samples there are 999 steps and index 990 is used. Taking the largest step instead
        // would let one sharp attack excuse an audible seam.
        float typical = Enumerable.Range(1, m.Length - 1).Select(i => MathF.Abs(m[i] - m[i - 1])).OrderBy(x => x).ElementAt((int)(m.Length * 0.99));
        Assert.True(jump <= typical, $"the loop jumps by {jump}, 99% of steps are under {typical}");
        // Quiet at neither end: the music plays through the join.
        Assert.True(m.Take(2000).Max(MathF.Abs) > 0.01f && m.TakeLast(2000).Max(MathF.Abs) > 0.01f);
    }

    [Fact]
    public async Task BackgroundSynthesisRegistersOnTheLoopNotBefore()
    {
        using var world = new World();
        var audio = new MusicLog();
        var loop = new GameLoop(world);
        Task done = GameSounds.RegisterInBackground(audio, world.Dispatcher);
        // The menu asks for its music before the music exists.
        audio.PlayMusic(GameSounds.MenuMusic);
        // Waits for the background work to queue something, without ticking, so the next assertion
        // sees the moment when the work is queued but the clips are not yet registered.
        SpinWait.SpinUntil(() => world.Dispatcher.Pending > 0, TimeSpan.FromSeconds(30));
        Assert.False(audio.HasClip(GameSounds.Explosion));
        loop.Tick(0f);
        // The time limit turns a registration that never completes into a failure instead of a
        // hung test run.
        await done.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(audio.HasClip(GameSounds.Explosion));
        Assert.True(audio.HasClip(GameSounds.LevelMusic));
        // The first request is the test's own, made before the clip existed. The second comes from
        // the registration, which asks again for the wanted music once it can be played.
        Assert.Equal([GameSounds.MenuMusic, GameSounds.MenuMusic], audio.Asked);
    }

    /// <summary>
    /// Notes each request before passing it on, so a request for music that has no clip yet is
    /// counted as well.
    /// </summary>
    private sealed class MusicLog : SilentAudio
    {
        public List<string> Asked { get; } = [];

        public override void PlayMusic(string name, bool loop = true)
        {
            Asked.Add(name);
            base.PlayMusic(name, loop);
        }
    }
}
