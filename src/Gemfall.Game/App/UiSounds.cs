using Gemfall.Engine;

namespace Gemfall.Game.App;

/// <summary>The sounds of the menus, synthesised at start-up so the game ships no audio files.</summary>
public static class UiSounds
{
    public const string Click = "click";
    public const int SampleRate = 22050;

    public static void Register(IAudio audio)
    {
        if (!audio.HasClip(Click)) audio.RegisterClip(Click, SynthesiseClick(), SampleRate);
    }

    /// <summary>A short wooden "tock": a falling tone with a fast decay over a tiny noise transient.</summary>
    public static float[] SynthesiseClick()
    {
        int n = SampleRate * 70 / 1000;
        var s = new float[n];
        var noise = new Random(7);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 600f + 900f * MathF.Exp(-t / 0.012f);
            phase += 2 * Math.PI * freq / SampleRate;
            float env = MathF.Min(1f, t / 0.0015f) * MathF.Exp(-t / 0.016f);
            float tone = (float)(Math.Sin(phase) + 0.35 * Math.Sin(2 * phase));
            float click = t < 0.003f ? ((float)noise.NextDouble() * 2f - 1f) * (1f - t / 0.003f) : 0f;
            s[i] = Math.Clamp(0.5f * env * tone + 0.25f * click, -1f, 1f);
        }
        return s;
    }
}
