/*
 * Builds the game's clips as float sample arrays and hands them to an IAudio under string names. A
 * table maps each clip name to a recipe; the recipes written here create their own Synth with a
 * fixed length and seed, layer tones, noise and bells into it, apply Echo last where they use it,
 * and return what Finish gives. Synthesise runs one recipe on demand, while SynthesiseAll runs the
 * whole table in parallel, so a recipe must not depend on another having run or on shared mutable
 * state. Both ways of registering go through Register, which needs the complete set because
 * aliases are looked up in it.
 */
using System.Diagnostics;
using Gemfall.Engine;
using Gemfall.Game.Board;
using Gemfall.Game.Presentation.Audio;
using static Gemfall.Game.Presentation.Audio.Synth;

namespace Gemfall.Game.Presentation;

/// <summary>
/// Every sound of the game and its two music loops, synthesised in code. Clips that come in sets are named with
/// a number from 1 (<c>destroy1</c>…); the bare name of a set (<c>swish</c>, <c>star</c>, <c>gameOver</c>,
/// <c>complete</c>) plays its first clip.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The one rate for the class: Register passes it with each clip, and FuseBoom uses it to turn
    /// seconds into a sample index.
    /// </summary>
    public const int SampleRate = Synth.Rate;

    /// <summary>
    /// Names taken from BoardSounds are the same strings the board code uses, and they are also the
    /// keys of Recipes. Changing a value there therefore renames the registered clip too, with no
    /// edit needed here.
    /// </summary>
    public const string Click = BoardSounds.Click;
    public const string BlockDestroy = BoardSounds.BlockDestroy;
    public const string WrongMatch = BoardSounds.WrongMatch;
    public const string NoMatch = BoardSounds.NoMatch;
    public const string AppearStipedColorBomb = BoardSounds.AppearStipedColorBomb;
    public const string AppearPackage = BoardSounds.AppearPackage;
    public const string StrippedExplosion = BoardSounds.StrippedExplosion;
    public const string DestroyPackage = BoardSounds.DestroyPackage;
    public const string Explosion = BoardSounds.Explosion;
    public const string ColorBombExpl = BoardSounds.ColorBombExpl;
    public const string Alert = "alert";
    public const string TimeOut = "timeOut";
    public const string Cash = "cash";
    public const string BoostBomb = BoardSounds.BoostBomb;
    public const string BoostColorReplace = BoardSounds.BoostColorReplace;
    public const string MenuMusic = BoardSounds.MapMusic;
    public const string LevelMusic = "music_level";
    /// <summary>A soft knock: a swap tried while the board is still moving.</summary>
    public const string Bump = "bump";
    /// <summary>One step of the win screen's score counting up.</summary>
    public const string CountTick = "countTick";

    /// <summary>
    /// These are the same array instances BoardSounds holds, not copies. Aliases and Recipes read
    /// their elements once, while this class initialises, so replacing an element later would not
    /// rename a clip.
    /// </summary>
    public static readonly string[] Destroy = BoardSounds.Destroy;
    public static readonly string[] Drop = BoardSounds.Drop;
    /// <summary>[0] a menu opens, [1] a menu closes.</summary>
    public static readonly string[] Swish = ["swish1", "swish2"];
    /// <summary>The stars of the win screen and the score bar, one note higher each.</summary>
    public static readonly string[] Star = BoardSounds.Star;
    /// <summary>[0] the continue offer opens.</summary>
    public static readonly string[] GameOver = ["gameOver1"];
    /// <summary>Level complete: [0] when the goal is met, [1] the fanfare of the win.</summary>
    public static readonly string[] Complete = BoardSounds.Complete;

    /// <summary>Bare set names and the clip they play.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["swish"] = Swish[0], ["star"] = Star[0], ["gameOver"] = GameOver[0], ["complete"] = Complete[0],
        ["destroy"] = Destroy[0], ["drop"] = Drop[0],
    };

    /// <summary>
    /// Maps a clip's name to the method that makes it; nothing is synthesised until a delegate is
    /// called. Static fields initialise from top to bottom, so the name arrays must stay declared
    /// above this table and Aliases. The indexes used here need three names each in Destroy, Drop
    /// and Star and two in Complete, otherwise the class fails to initialise. Two equal names would
    /// not throw: with this initialiser syntax the later recipe silently replaces the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        [Click] = SynthesiseClick,
        [Swish[0]] = () => SwishSound(up: true),
        [Swish[1]] = () => SwishSound(up: false),
        [Destroy[0]] = () => Crystal(0),
        [Destroy[1]] = () => Crystal(1),
        [Destroy[2]] = () => Crystal(2),
        [Drop[0]] = () => DropSound(0),
        [Drop[1]] = () => DropSound(1),
        [Drop[2]] = () => DropSound(2),
        [BlockDestroy] = IceBreak,
        [WrongMatch] = Wrong,
        [Bump] = BumpSound,
        [CountTick] = CountTickSound,
        [NoMatch] = NoMatches,
        [AppearStipedColorBomb] = AppearSpecial,
        [AppearPackage] = AppearBox,
        [StrippedExplosion] = Zap,
        [DestroyPackage] = PackagePop,
        [Explosion] = Boom,
        [ColorBombExpl] = ColourBomb,
        [Star[0]] = () => StarSound(0),
        [Star[1]] = () => StarSound(1),
        [Star[2]] = () => StarSound(2),
        [Complete[0]] = GoalMet,
        [Complete[1]] = Fanfare,
        [Alert] = AlertSound,
        [TimeOut] = Tick,
        [Cash] = Coins,
        [GameOver[0]] = Sad,
        [BoostBomb] = FuseBoom,
        [BoostColorReplace] = Magic,
        [MenuMusic] = Music.Menu,
        [LevelMusic] = Music.Level,
    };

    /// <summary>Every clip's name (aliases not included).</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>The music loops; every other clip is a one-shot.</summary>
    public static readonly IReadOnlyList<string> MusicNames = [MenuMusic, LevelMusic];

    /// <summary>Synthesises every clip, spread over the cores.</summary>
    public static IReadOnlyDictionary<string, float[]> SynthesiseAll()
    {
        // Several workers store results at once, which a plain Dictionary does not support.
        // Ordering by a bool descending puts true first, so the two music loops lead the queue.
        var result = new System.Collections.Concurrent.ConcurrentDictionary<string, float[]>(StringComparer.Ordinal);
        // The music first: it is by far the longest.
        Parallel.ForEach(Recipes.OrderByDescending(r => MusicNames.Contains(r.Key)), r => result[r.Key] = r.Value());
        // ForEach returns only once every recipe has finished, and throws if one failed, so each
        // key is present here. The copy gives callers an ordinary dictionary that no worker writes
        // to.
        return Recipes.Keys.ToDictionary(k => k, k => result[k], StringComparer.Ordinal);
    }

    /// <summary>
    /// Resolves an alias first and then looks up the recipe: "swish" becomes "swish1", which runs
    /// SwishSound(up: true). A name that is no alias passes through unchanged. Each call runs the
    /// recipe again, as no result is kept here.
    /// </summary>
    public static float[] Synthesise(string name) => Recipes.TryGetValue(Aliases.GetValueOrDefault(name, name), out var recipe)
        ? recipe()
        : throw new KeyNotFoundException("No sound named '" + name + "'.");

    /// <summary>Registers every clip and alias at once, on the calling thread.</summary>
    public static void RegisterAll(IAudio audio) => Register(audio, SynthesiseAll());

    /// <summary>
    /// Synthesises off the loop and registers on it (through <paramref name="dispatcher"/>), so start-up does
    /// not wait for the music. Clips already registered are kept; a music loop that was asked for in the
    /// meantime starts playing. Completes when everything is registered.
    /// </summary>
    public static Task RegisterInBackground(IAudio audio, MainThreadDispatcher dispatcher, ILog? log = null)
    {
        // The result is set inside the dispatcher's callback. Without this option, code awaiting
        // the task could run inline there, in the middle of the dispatcher's work.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The task returned by Task.Run is dropped, so callers learn of a synthesis failure only
        // through the catch below, which passes it to done.
        Task.Run(() =>
        {
            try
            {
                var watch = Stopwatch.StartNew();
                var clips = SynthesiseAll();
                log?.Info($"Sounds synthesised in {watch.ElapsedMilliseconds} ms.");
                // Only the finished sample arrays cross over from the worker; each call on audio
                // waits for this callback, so it runs wherever the dispatcher runs its posts.
                dispatcher.Post(() =>
                {
                    Register(audio, clips);
                    // Music asked for before its clip existed could not start; start it now.
                    if (audio.CurrentMusic is { } music && MusicNames.Contains(music)) audio.PlayMusic(music);
                    // Set last, so whoever awaits the task finds the clips registered and any
                    // waiting music already asked to play.
                    done.TrySetResult();
                });
            }
            catch (Exception e)
            {
                // A recipe that throws arrives wrapped in the AggregateException of
                // Parallel.ForEach, so the log and the awaiting caller get that wrapper rather
                // than the recipe's own exception.
                log?.Error("Synthesising the sounds failed: " + e.Message);
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Adds what is missing and leaves existing clips alone, so running it again, or after a single
    /// clip was registered early, replaces nothing. The clips argument must hold every alias
    /// target, or the lookup below throws KeyNotFoundException.
    /// </summary>
    private static void Register(IAudio audio, IReadOnlyDictionary<string, float[]> clips)
    {
        foreach (var (name, samples) in clips)
        {
            if (!audio.HasClip(name)) audio.RegisterClip(name, samples, SampleRate);
        }

        foreach (var (alias, target) in Aliases)
        {
            // The alias is registered as a clip of its own with its target's sample array. The
            // samples come from clips and not from audio, so this works even when the target
            // itself was skipped above.
            if (!audio.HasClip(alias)) audio.RegisterClip(alias, clips[target], SampleRate);
        }
    }

    // ---- the clips ----

    /// <summary>A short wooden "tock": a falling tone with a fast decay over a tiny noise transient.</summary>
    public static float[] SynthesiseClick()
    {
        var s = new Synth(0.07f, seed: 7);
        s.Tone(0f, 0.07f, 1500f, 600f, 0.5f, Wave.Sine, 0.0015f, 0.016f);
        s.Tone(0f, 0.05f, 3000f, 1200f, 0.17f, Wave.Sine, 0.0015f, 0.01f);
        s.Noise(0f, 0.004f, 6000f, 3000f, 0.25f, 0.0005f);
        return s.Finish(0.55f);
    }

    /// <summary>
    /// One recipe for both menu sounds: opening sweeps the noise up from 500 to 5000 and the tone
    /// from 300 to 700, closing sweeps them down from 4000 to 500 and from 700 to 280.
    /// </summary>
    private static float[] SwishSound(bool up)
    {
        var s = new Synth(0.32f, seed: up ? 11 : 12);
        s.Noise(0f, 0.3f, up ? 500f : 4000f, up ? 5000f : 500f, 1f, 0.08f, 0f, up ? 300f : 200f);
        s.Tone(0.02f, 0.26f, up ? 300f : 700f, up ? 700f : 280f, 0.12f, Wave.Sine, 0.06f, 0.12f);
        return s.Finish(0.5f);
    }

    // A pentatonic set of glassy notes, so cascades of destroys sound like a tune.
    private static float[] Crystal(int variant)
    {
        // The variant indexes this array, so it must be 0 to 2. Variant 1 plays note 88 at once
        // and note 95 (88 + 7) 0.03 s later, with seed 21.
        int[] notes = [84, 88, 91];
        var s = new Synth(0.5f, seed: 20 + variant);
        s.Bell(0f, Hz(notes[variant]), 0.5f, 0.12f, 1.2f);
        s.Bell(0.03f, Hz(notes[variant] + 7), 0.2f, 0.08f);
        s.Noise(0f, 0.03f, 9000f, 4000f, 0.25f, 0.001f, 0.01f, 2500f);
        return s.Finish(0.5f);
    }

    private static float[] DropSound(int variant)
    {
        // Base pitches for variants 0 to 2; the other frequencies are multiples of them. Variant 0
        // falls from 342 (190 × 1.8) to 190, with a fainter layer from 760 to 570.
        float[] f = [190f, 215f, 240f];
        var s = new Synth(0.16f, seed: 30 + variant);
        s.Tone(0f, 0.16f, f[variant] * 1.8f, f[variant], 0.6f, Wave.Sine, 0.002f, 0.035f);
        s.Tone(0f, 0.06f, f[variant] * 4f, f[variant] * 3f, 0.12f, Wave.Triangle, 0.001f, 0.012f);
        return s.Finish(0.35f);
    }

    private static float[] IceBreak()
    {
        var s = new Synth(0.45f, seed: 40);
        s.Noise(0f, 0.3f, 8000f, 1500f, 1f, 0.001f, 0.06f, 1200f);
        // A generator with its own fixed seed, so the splinters fall the same way on each run.
        // Each pass draws the time first and the pitch second; adding or reordering draws changes
        // all the splinters after it.
        var rnd = new Random(41);
        for (int i = 0; i < 7; i++)
        {
            // Splinters start 0.025 s apart plus a jitter below 0.02 s, so they never swap order.
            // Pitches lie between 2200 and 4800, and the strength drops from 0.25 to about 0.083
            // at i = 6; dividing by 9 rather than 7 keeps the last ones from fading out.
            float t = i * 0.025f + (float)rnd.NextDouble() * 0.02f;
            s.Bell(t, 2200f + (float)rnd.NextDouble() * 2600f, 0.25f * (1f - i / 9f), 0.04f);
        }

        s.Tone(0f, 0.12f, 420f, 160f, 0.35f, Wave.Sine, 0.001f, 0.04f);
        return s.Finish(0.6f);
    }

    private static float[] Wrong()
    {
        var s = new Synth(0.34f, seed: 50);
        s.Tone(0f, 0.14f, Hz(57), Hz(57) * 0.98f, 0.35f, Wave.Square, 0.004f, 0.1f);
        s.Tone(0.15f, 0.18f, Hz(52), Hz(52) * 0.97f, 0.35f, Wave.Square, 0.004f, 0.12f);
        // The low layer glides from note 45 to note 40, staying 12 below the two notes above it,
        // which step from 57 to 52.
        s.Tone(0f, 0.33f, Hz(45), Hz(40), 0.3f, Wave.Sine, 0.004f, 0.2f);
        return s.Finish(0.42f);
    }

    private static float[] BumpSound()
    {
        var s = new Synth(0.12f, seed: 52);
        s.Tone(0f, 0.1f, 320f, 220f, 0.35f, Wave.Sine, 0.002f, 0.05f);
        s.Noise(0f, 0.03f, 1800f, 600f, 0.12f, 0.001f, 0.015f, 400f);
        return s.Finish(0.3f);
    }

    private static float[] CountTickSound()
    {
        var s = new Synth(0.06f, seed: 53);
        s.Tone(0f, 0.05f, 1760f, 1900f, 0.3f, Wave.Sine, 0.001f, 0.02f);
        return s.Finish(0.22f);
    }

    private static float[] NoMatches()
    {
        var s = new Synth(1.0f, seed: 51);
        int[] notes = [72, 68, 65, 60];
        // Four falling notes start 0.16 s apart and last 0.4 s, so neighbours overlap. The last
        // runs from 0.48 to 0.88 s, leaving 0.12 s of the one-second buffer for the echo.
        for (int i = 0; i < notes.Length; i++) s.Tone(i * 0.16f, 0.4f, Hz(notes[i]), Hz(notes[i]) * 0.99f, 0.3f, Wave.Triangle, 0.01f, 0.18f, 0.01f);
        s.Echo(0.12f, 0.3f, 2);
        return s.Finish(0.5f);
    }

    private static float[] AppearSpecial()
    {
        var s = new Synth(0.9f, seed: 60);
        int[] notes = [79, 83, 86, 91, 95];
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.045f, Hz(notes[i]), 0.32f, 0.12f);
        s.Noise(0f, 0.35f, 2000f, 9000f, 0.25f, 0.1f, 0f, 3000f);
        s.Echo(0.09f, 0.35f, 3);
        return s.Finish(0.55f);
    }

    private static float[] AppearBox()
    {
        var s = new Synth(0.7f, seed: 61);
        s.Tone(0f, 0.12f, 180f, 420f, 0.5f, Wave.Sine, 0.003f, 0.06f);
        s.Bell(0.06f, Hz(88), 0.35f, 0.15f);
        s.Bell(0.12f, Hz(93), 0.3f, 0.15f);
        s.Echo(0.1f, 0.3f, 2);
        return s.Finish(0.55f);
    }

    private static float[] Zap()
    {
        var s = new Synth(0.6f, seed: 70);
        // The saw and the square sweep down almost together, 2200 to 140 and 2250 to 150; the
        // small gap between them roughens the sound.
        s.Tone(0f, 0.4f, 2200f, 140f, 0.35f, Wave.Saw, 0.002f, 0.15f);
        s.Tone(0f, 0.4f, 2250f, 150f, 0.25f, Wave.Square, 0.002f, 0.12f);
        s.Noise(0f, 0.5f, 9000f, 800f, 0.6f, 0.004f, 0.12f, 400f);
        return s.Finish(0.7f);
    }

    private static float[] PackagePop()
    {
        var s = new Synth(0.5f, seed: 71);
        s.Tone(0f, 0.2f, 600f, 90f, 0.7f, Wave.Sine, 0.001f, 0.06f);
        s.Noise(0f, 0.25f, 5000f, 900f, 0.7f, 0.001f, 0.05f);
        var rnd = new Random(72);
        for (int i = 0; i < 6; i++) s.Bell(0.05f + i * 0.035f, 1800f + (float)rnd.NextDouble() * 2500f, 0.12f, 0.05f);
        return s.Finish(0.7f);
    }

    /// <summary>
    /// Also called by FuseBoom, which mixes the finished samples into its own clip, so a change
    /// here alters the bomb booster's sound as well.
    /// </summary>
    private static float[] Boom()
    {
        var s = new Synth(1.1f, seed: 73);
        s.Tone(0f, 0.8f, 120f, 38f, 0.9f, Wave.Sine, 0.002f, 0.25f);
        s.Noise(0f, 1.0f, 3000f, 120f, 1f, 0.002f, 0.22f);
        s.Noise(0f, 0.06f, 8000f, 3000f, 0.4f, 0.0005f, 0.02f);
        return s.Finish(0.85f);
    }

    private static float[] ColourBomb()
    {
        var s = new Synth(1.6f, seed: 74);
        s.Tone(0f, 1.2f, 80f, 600f, 0.25f, Wave.Saw, 0.05f, 0.5f);
        s.Noise(0f, 1.3f, 400f, 8000f, 0.5f, 0.3f, 0.6f, 300f);
        int[] notes = [72, 76, 79, 84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++) s.Bell(0.1f + i * 0.07f, Hz(notes[i]), 0.28f, 0.14f);
        // The low drop waits until the rising bells are done: the seventh starts at 0.1 + 6 × 0.07
        // = 0.52 s, this at 0.55 s.
        s.Tone(0.55f, 0.9f, 110f, 40f, 0.6f, Wave.Sine, 0.003f, 0.3f);
        s.Echo(0.11f, 0.35f, 3);
        return s.Finish(0.85f);
    }

    /// <summary>
    /// Takes k from 0 to 2, one per star; a larger value runs past the note array.
    /// </summary>
    private static float[] StarSound(int k)
    {
        int[] notes = [84, 88, 91];
        var s = new Synth(1.2f, seed: 80 + k);
        s.Bell(0f, Hz(notes[k]), 0.5f, 0.25f, 1.3f);
        s.Bell(0.05f, Hz(notes[k] + 12), 0.22f, 0.18f);
        s.Noise(0f, 0.4f, 6000f, 12000f, 0.12f, 0.05f, 0.15f, 5000f);
        s.Echo(0.14f, 0.3f, 3);
        return s.Finish(0.6f);
    }

    private static float[] GoalMet()
    {
        var s = new Synth(1.4f, seed: 90);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Pluck(i * 0.1f, Hz(notes[i]), 0.4f, 0.2f);
            s.Bell(i * 0.1f, Hz(notes[i] + 12), 0.15f, 0.15f);
        }

        // The held chord comes in at 0.4 s, one step after the last plucked note at 0.3 s, and
        // repeats the first three notes of the run.
        s.Pad(0.4f, 0.9f, Hz(72), 0.25f);
        s.Pad(0.4f, 0.9f, Hz(76), 0.2f);
        s.Pad(0.4f, 0.9f, Hz(79), 0.2f);
        return s.Finish(0.65f);
    }

    private static float[] Fanfare()
    {
        var s = new Synth(2.6f, seed: 91);
        (float T, int Note, float Len)[] melody = [(0f, 67, 0.14f), (0.15f, 72, 0.14f), (0.3f, 76, 0.14f), (0.45f, 79, 0.3f), (0.8f, 76, 0.14f), (0.95f, 79, 0.9f)];
        foreach (var (t, note, len) in melody)
        {
            // Each note sounds 0.15 s longer than its written length, so it overlaps the next: the
            // first lasts until 0.29 s while the second starts at 0.15 s. The square layer below
            // is tuned 0.4 % higher to thicken the tone.
            s.Tone(t, len + 0.15f, Hz(note), Hz(note), 0.28f, Wave.Saw, 0.02f, 0f, 0.006f, 0.12f);
            s.Tone(t, len + 0.15f, Hz(note) * 1.004f, Hz(note) * 1.004f, 0.2f, Wave.Square, 0.02f, 0f, 0.006f, 0.12f);
            s.Bell(t, Hz(note + 12), 0.12f, 0.2f);
        }

        // The chord and the bass start at 0.95 s together with the last melody note, so these
        // times must move with the melody. The chord ends at 2.45 s, inside the 2.6 s buffer.
        foreach (int n in (int[])[60, 64, 67, 72]) s.Pad(0.95f, 1.5f, Hz(n), 0.3f);
        s.Tone(0.95f, 1.2f, Hz(48), Hz(48), 0.35f, Wave.Triangle, 0.01f, 0.6f);
        s.Echo(0.18f, 0.25f, 3);
        return s.Finish(0.75f);
    }

    private static float[] AlertSound()
    {
        var s = new Synth(0.5f, seed: 92);
        // Two beeps of two notes each, at 0 to 0.13 s and 0.18 to 0.31 s, with a gap of 0.05 s
        // between them.
        for (int i = 0; i < 2; i++)
        {
            s.Tone(i * 0.18f, 0.13f, Hz(81), Hz(81), 0.35f, Wave.Square, 0.004f, 0.08f);
            s.Tone(i * 0.18f, 0.13f, Hz(88), Hz(88), 0.2f, Wave.Sine, 0.004f, 0.08f);
        }

        return s.Finish(0.5f);
    }

    private static float[] Tick()
    {
        var s = new Synth(1.2f, seed: 93);
        // Four ticks a quarter second apart alternate between a higher and a lower pitch. The
        // closing beep takes the fifth beat at 1.0 s and ends exactly at the clip's 1.2 s.
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.25f;
            s.Noise(t, 0.03f, 7000f, 3000f, 0.6f, 0.0005f, 0.008f, 1500f);
            s.Tone(t, 0.06f, i % 2 == 0 ? 2100f : 1700f, i % 2 == 0 ? 2000f : 1600f, 0.3f, Wave.Sine, 0.001f, 0.015f);
        }

        s.Tone(1.0f, 0.2f, Hz(84), Hz(84), 0.3f, Wave.Square, 0.003f, 0.08f);
        return s.Finish(0.55f);
    }

    private static float[] Coins()
    {
        var s = new Synth(0.9f, seed: 94);
        s.Bell(0f, Hz(88), 0.45f, 0.1f, 1.4f);
        s.Bell(0.07f, Hz(93), 0.5f, 0.22f, 1.4f);
        s.Noise(0.07f, 0.2f, 9000f, 6000f, 0.15f, 0.002f, 0.05f, 4000f);
        return s.Finish(0.55f);
    }

    private static float[] Sad()
    {
        var s = new Synth(2.0f, seed: 95);
        int[] notes = [67, 66, 65, 64];
        for (int i = 0; i < notes.Length; i++)
        {
            // The fourth note is the long one: it starts at 0.96 s and ends at 1.96 s, just inside
            // the 2 s buffer. It also sags to 0.97 of its pitch while the layer 12 notes below
            // holds still.
            float len = i == 3 ? 1.0f : 0.3f;
            s.Tone(i * 0.32f, len, Hz(notes[i]), Hz(notes[i]) * (i == 3 ? 0.97f : 1f), 0.3f, Wave.Saw, 0.02f, 0f, i == 3 ? 0.015f : 0.005f, 0.15f);
            s.Tone(i * 0.32f, len, Hz(notes[i] - 12), Hz(notes[i] - 12), 0.2f, Wave.Triangle, 0.02f, 0f, 0f, 0.15f);
        }

        return s.Finish(0.6f);
    }

    private static float[] FuseBoom()
    {
        var s = new Synth(1.3f, seed: 96);
        s.Noise(0f, 0.45f, 5000f, 7000f, 0.35f, 0.02f, 0f, 2500f);
        var boom = Boom();
        var buffer = s.Buffer;
        // The boom begins 0.42 s in, just before the fuse noise ends at 0.45 s, so the two overlap
        // without a gap.
        int at = (int)(0.42f * SampleRate);
        // Adds to the samples instead of overwriting them, which keeps the end of the fuse noise.
        // The second bound is needed because the boom is made 1.1 s long and would run to 1.52 s
        // in a clip of 1.3 s; its tail is cut off. This must come before Finish, so that the sum
        // is what gets finished.
        for (int i = 0; i < boom.Length && at + i < buffer.Length; i++) buffer[at + i] += boom[i];
        return s.Finish(0.85f);
    }

    private static float[] Magic()
    {
        var s = new Synth(1.3f, seed: 97);
        int[] notes = [76, 79, 83, 88, 91, 95, 100];
        // Seven rising bells start within the first 0.3 s, over a tone and a noise that sweep
        // upwards beneath them.
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.05f, Hz(notes[i]), 0.25f, 0.1f);
        s.Tone(0f, 0.8f, 300f, 1200f, 0.12f, Wave.Sine, 0.1f, 0.4f, 0.03f);
        s.Noise(0f, 0.6f, 3000f, 10000f, 0.2f, 0.1f, 0.2f, 3000f);
        s.Echo(0.1f, 0.4f, 3);
        return s.Finish(0.6f);
    }
}
