using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>The map's sounds, synthesised so the game ships no audio files.</summary>
public static class MapSounds
{
    public const string Select = "map_select";
    public const string Locked = "map_locked";
    public const int SampleRate = 22050;

    public static void Register(IAudio audio)
    {
        if (!audio.HasClip(Select)) audio.RegisterClip(Select, Chime(), SampleRate);
        if (!audio.HasClip(Locked)) audio.RegisterClip(Locked, Thud(), SampleRate);
    }

    /// <summary>Two bright bell partials rising a fifth: the sound of an open level answering.</summary>
    public static float[] Chime()
    {
        int n = SampleRate * 260 / 1000;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 880f : 1318.5f;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-(t < 0.07f ? t : t - 0.07f) / 0.09f);
            float v = MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2.76f * f * t);
            s[i] = Math.Clamp(0.35f * env * v, -1f, 1f);
        }
        return s;
    }

    /// <summary>A low, short knock on stone: the level is still closed.</summary>
    public static float[] Thud()
    {
        int n = SampleRate * 120 / 1000;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 140f + 120f * MathF.Exp(-t / 0.02f);
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.035f);
            s[i] = Math.Clamp(0.6f * env * MathF.Sin(2f * MathF.PI * f * t), -1f, 1f);
        }
        return s;
    }
}
