using System.Runtime.CompilerServices;

namespace Gemfall.Game.Presentation.Audio;

/// <summary>
/// A small additive synthesiser writing into a mono buffer: tones with pitch glides, bells, plucks, filtered
/// noise and an echo. In looping mode everything that runs past the end wraps to the start, so a loop joins
/// without a seam.
/// </summary>
internal sealed class Synth
{
    public enum Wave { Sine, Triangle, Saw, Square }

    public const int Rate = 22050;
    private readonly bool _loop;
    private readonly Random _noise;

    public float[] Buffer { get; }

    public Synth(float seconds, bool loop = false, int seed = 1)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * Rate))];
        _loop = loop;
        _noise = new Random(seed);
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Put(int i, float v)
    {
        if (_loop) Buffer[((i % Buffer.Length) + Buffer.Length) % Buffer.Length] += v;
        else if ((uint)i < (uint)Buffer.Length) Buffer[i] += v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin((float)(p * Math.PI * 2)),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 0.8f : -0.8f,
        };
    }

    /// <summary>A tone gliding from f0 to f1 (exponentially), with an attack and an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float start, float length, float f0, float f1, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float vibrato = 0f, float release = 0.02f)
    {
        int s = (int)(start * Rate), n = (int)(length * Rate);
        // Glide and decay are exponential, so both step by a constant factor a sample.
        double f = f0, glide = n > 1 ? Math.Pow(f1 / f0, 1.0 / (n - 1)) : 1.0;
        double fall = decay > 0f ? Math.Exp(-1.0 / (decay * Rate)) : 1.0, env = 1.0;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            double fi = vibrato != 0f ? f * (1f + vibrato * MathF.Sin(t * 2f * MathF.PI * 5.5f)) : f;
            phase += fi / Rate;
            f *= glide;
            float shape = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            Put(s + i, amp * (float)env * shape * Osc(wave, phase));
            env *= fall;
            // Nothing audible is left.
            if (env * amp < 1e-5) break;
        }
    }

    /// <summary>A struck bell or glass: inharmonic partials, the higher ones dying sooner.</summary>
    public void Bell(float start, float freq, float amp, float decay = 0.5f, float brightness = 1f)
    {
        ReadOnlySpan<(float Ratio, float Gain, float Life)> partials = [(1f, 1f, 1f), (2.01f, 0.5f, 0.6f), (3.0f, 0.3f * brightness, 0.4f), (4.16f, 0.22f * brightness, 0.28f), (5.43f, 0.12f * brightness, 0.2f)];
        foreach (var (ratio, gain, life) in partials)
        {
            float f = freq * ratio;
            if (f > Rate / 2.2f) continue;
            Tone(start, decay * life * 5f, f, f, amp * gain, Wave.Sine, 0.002f, decay * life);
        }
    }

    /// <summary>A soft plucked string (two detuned triangles through a fast decay).</summary>
    public void Pluck(float start, float freq, float amp, float decay = 0.25f)
    {
        Tone(start, decay * 5f, freq, freq, amp * 0.6f, Wave.Triangle, 0.003f, decay);
        Tone(start, decay * 5f, freq * 1.003f, freq * 1.003f, amp * 0.3f, Wave.Sine, 0.003f, decay * 1.4f);
        Tone(start, decay * 2f, freq * 2f, freq * 2f, amp * 0.15f, Wave.Sine, 0.002f, decay * 0.5f);
    }

    /// <summary>A pad note: slow attack, held, slow release; a few detuned voices.</summary>
    public void Pad(float start, float length, float freq, float amp)
    {
        for (int v = -1; v <= 1; v++)
        {
            float f = freq * (1f + v * 0.004f);
            Tone(start, length, f, f, amp / 3f, Wave.Triangle, length * 0.3f, 0f, 0f, length * 0.45f);
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose cut-off glides from c0 to c1 Hz, optionally made band-like by
    /// taking away a lower low-pass (<paramref name="highPass"/> Hz).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, float c0, float c1, float amp, float attack = 0.003f, float decay = 0f, float highPass = 0f)
    {
        int s = (int)(start * Rate), n = (int)(length * Rate);
        float lp = 0f, hp = 0f;
        double cut = c0, glide = n > 1 ? Math.Pow(c1 / c0, 1.0 / (n - 1)) : 1.0;
        double fall = decay > 0f ? Math.Exp(-1.0 / (decay * Rate)) : 1.0, env = 1.0;
        float b = highPass > 0f ? 1f - MathF.Exp(-2f * MathF.PI * highPass / Rate) : 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float a = 1f - MathF.Exp(-2f * MathF.PI * (float)cut / Rate);
            cut *= glide;
            float white = (float)(_noise.NextDouble() * 2 - 1);
            lp += a * (white - lp);
            float v = lp;
            if (highPass > 0f)
            {
                hp += b * (lp - hp);
                v = lp - hp;
            }

            float shape = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / 0.01f);
            Put(s + i, amp * (float)env * shape * v);
            env *= fall;
            if (env * amp < 1e-5) break;
        }
    }

    /// <summary>Adds delayed, quieter copies of what is in the buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Echo(float delay, float feedback, int repeats = 3)
    {
        int d = (int)(delay * Rate);
        var dry = (float[])Buffer.Clone();
        float g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
        {
            for (int i = 0; i < dry.Length; i++) Put(i + d * r, dry[i] * g);
        }
    }

    /// <summary>Scales to the given peak (never above 1) and softens the first and last milliseconds of a one-shot.</summary>
    public float[] Finish(float peak)
    {
        float max = 0f;
        foreach (float v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0f ? MathF.Min(peak, 0.98f) / max : 0f;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        if (!_loop)
        {
            int fade = Math.Min(Buffer.Length / 2, Rate / 200);
            for (int i = 0; i < fade; i++)
            {
                Buffer[Buffer.Length - 1 - i] *= i / (float)fade;
            }
        }

        return Buffer;
    }
}
