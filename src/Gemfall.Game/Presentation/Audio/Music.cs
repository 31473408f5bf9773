using static Gemfall.Game.Presentation.Audio.Synth;

namespace Gemfall.Game.Presentation.Audio;

/// <summary>
/// The two music loops. Both are rendered in looping mode: notes that ring past the end of the loop continue
/// at its start, so the loop has no seam.
/// </summary>
internal static class Music
{
    /// <summary>The map and the menus: slow and dreamy, 80 beats a minute, four bars (12 s).</summary>
    public static float[] Menu()
    {
        const float beat = 0.75f;
        var s = new Synth(16 * beat, loop: true, seed: 200);
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 67]];
        int[] roots = [36, 33, 29, 31];
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (int n in chords[bar]) s.Pad(t0, 4.6f * beat, Hz(n), 0.1f);
            s.Tone(t0, 4f * beat, Hz(roots[bar] + 12), Hz(roots[bar] + 12), 0.16f, Wave.Triangle, 0.05f, 0f, 0f, 0.5f);
            // A celesta arpeggio: up and back down the chord, one note an eighth.
            int[] order = [0, 1, 2, 3, 2, 1, 2, 1];
            for (int i = 0; i < 8; i++)
            {
                int note = chords[bar][order[i]] + 12;
                s.Bell(t0 + i * beat / 2f, Hz(note), i == 0 ? 0.13f : 0.09f, 0.22f);
            }

            // A sparkle at the end of every other bar.
            if (bar % 2 == 1) s.Bell(t0 + 3.5f * beat, Hz(chords[bar][3] + 24), 0.05f, 0.3f);
        }

        s.Echo(beat * 0.75f, 0.28f, 3);
        return s.Finish(0.6f);
    }

    /// <summary>In a level: light and bouncy, 120 beats a minute, eight bars (16 s).</summary>
    public static float[] Level()
    {
        const float beat = 0.5f;
        var s = new Synth(32 * beat, loop: true, seed: 201);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] roots = [45, 41, 36, 43];
        // A pentatonic tune for the second half, in (beat, note, beats) steps.
        (float At, int Note, float Len)[] tune =
        [
            (0f, 76, 1f), (1f, 74, 0.5f), (1.5f, 72, 0.5f), (2f, 69, 1.5f),
            (4f, 72, 1f), (5f, 74, 0.5f), (5.5f, 76, 0.5f), (6f, 79, 1.5f),
            (8f, 76, 1f), (9f, 74, 0.5f), (9.5f, 76, 0.5f), (10f, 72, 1.5f),
            (12f, 71, 1f), (13f, 74, 1f), (14f, 67, 2f),
        ];
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * beat;
            int[] chord = chords[bar % 4];
            int root = roots[bar % 4];
            foreach (int n in chord) s.Pad(t0, 4.3f * beat, Hz(n + 12), 0.05f);
            for (int e = 0; e < 8; e++)
            {
                float t = t0 + e * beat / 2f;
                // Bass: root, root, fifth, octave.
                int bass = e % 4 == 2 ? root + 7 : e % 4 == 3 ? root + 12 : root;
                s.Pluck(t, Hz(bass), e % 2 == 0 ? 0.28f : 0.18f, 0.12f);
                // The arpeggio, higher up.
                s.Pluck(t + beat / 4f, Hz(chord[(e * 2 + bar) % 3] + 24), 0.1f, 0.09f);
                // Hats on the off-beats.
                s.Noise(t + beat / 4f, 0.05f, 9000f, 7000f, e % 2 == 1 ? 0.1f : 0.06f, 0.001f, 0.012f, 6000f);
            }

            for (int b = 0; b < 4; b++)
            {
                float t = t0 + b * beat;
                if (b % 2 == 0) s.Tone(t, 0.22f, 130f, 45f, 0.42f, Wave.Sine, 0.001f, 0.08f);
                else s.Noise(t, 0.16f, 4000f, 1500f, 0.22f, 0.001f, 0.04f, 600f);
            }
        }

        foreach (var (at, note, len) in tune)
        {
            float t = 16 * beat + at * beat;
            s.Bell(t, Hz(note), 0.16f, 0.3f);
            s.Tone(t, len * beat, Hz(note), Hz(note), 0.07f, Wave.Triangle, 0.01f, 0f, 0.008f, 0.08f);
        }

        s.Echo(beat * 0.75f, 0.22f, 2);
        return s.Finish(0.6f);
    }
}
