/*
 * Writes a 44-byte header, then each sample as two bytes, with -1 to 1 as full scale.
 */
namespace Gemfall.Tools.Art;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int bytes = samples.Length * 2;
        // The u8 literals go out as raw bytes; a string would get a length prefix and break the
        // header.
        w.Write("RIFF"u8);
        // Counts what follows this field: 36 more header bytes plus the samples.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float s in samples)
        {
            // Clamping clips samples that are too loud; the cast to short alone could wrap them
            // round to the opposite sign.
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
    }
}
