namespace Gemfall.Server.Pictures;

/// <summary>
/// Writes looping animated GIFs from frames of palette indices: one global palette of up to 256 colours, a delay per
/// frame, LZW with a clear code whenever the code table fills. Enough for the house ads this server draws.
/// </summary>
internal static class GifWriter
{
    /// <param name="palette">RGB triples, at most 256.</param>
    /// <param name="frames">Each frame's palette indices, row by row, width × height of them.</param>
    /// <param name="delayCentiseconds">How long each frame stays, in hundredths of a second.</param>
    public static byte[] Encode(int width, int height, (byte R, byte G, byte B)[] palette, IReadOnlyList<byte[]> frames, int delayCentiseconds)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(palette.Length, 256);
        ArgumentOutOfRangeException.ThrowIfLessThan(palette.Length, 2);
        ArgumentOutOfRangeException.ThrowIfZero(frames.Count);
        int bits = 1;
        while ((1 << bits) < palette.Length) bits++;

        using var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        Short(gif, width);
        Short(gif, height);
        gif.WriteByte((byte)(0x80 | ((bits - 1) << 4) | (bits - 1))); // global table, colour resolution, table size
        gif.WriteByte(0); // background colour
        gif.WriteByte(0); // square pixels
        for (int i = 0; i < 1 << bits; i++)
        {
            var (r, g, b) = i < palette.Length ? palette[i] : ((byte)0, (byte)0, (byte)0);
            gif.WriteByte(r);
            gif.WriteByte(g);
            gif.WriteByte(b);
        }

        // Loop for ever.
        gif.Write([0x21, 0xFF, 0x0B]);
        gif.Write("NETSCAPE2.0"u8);
        gif.Write([0x03, 0x01, 0x00, 0x00, 0x00]);

        int minCodeSize = Math.Max(2, bits);
        foreach (byte[] frame in frames)
        {
            ArgumentOutOfRangeException.ThrowIfNotEqual(frame.Length, width * height);
            gif.Write([0x21, 0xF9, 0x04, 0x00]);
            Short(gif, delayCentiseconds);
            gif.Write([0x00, 0x00]);

            gif.WriteByte(0x2C);
            Short(gif, 0);
            Short(gif, 0);
            Short(gif, width);
            Short(gif, height);
            gif.WriteByte(0); // no local table, not interlaced
            gif.WriteByte((byte)minCodeSize);
            WriteSubBlocks(gif, Lzw(frame, minCodeSize));
        }
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    private static byte[] Lzw(byte[] indices, int minCodeSize)
    {
        int clear = 1 << minCodeSize;
        int end = clear + 1;
        var output = new BitPacker();
        var table = new Dictionary<int, int>(4096);
        int codeSize = minCodeSize + 1;
        int next = end + 1;
        output.Write(clear, codeSize);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int k = indices[i];
            int key = (prefix << 8) | k;
            if (table.TryGetValue(key, out int code))
            {
                prefix = code;
                continue;
            }
            output.Write(prefix, codeSize);
            if (next < 4096)
            {
                table[key] = next;
                // The decoder widens its codes once the code just added no longer fits.
                if (next == (1 << codeSize) && codeSize < 12)
                {
                    codeSize++;
                }
                next++;
            }
            else
            {
                output.Write(clear, codeSize);
                table.Clear();
                codeSize = minCodeSize + 1;
                next = end + 1;
            }
            prefix = k;
        }
        output.Write(prefix, codeSize);
        // The decoder adds an entry for that last code too, and may widen before it reads the end code.
        if (next < 4096 && next == (1 << codeSize) && codeSize < 12)
        {
            codeSize++;
        }
        output.Write(end, codeSize);
        return output.ToArray();
    }

    private static void WriteSubBlocks(Stream gif, byte[] data)
    {
        for (int i = 0; i < data.Length; i += 255)
        {
            int n = Math.Min(255, data.Length - i);
            gif.WriteByte((byte)n);
            gif.Write(data, i, n);
        }
        gif.WriteByte(0);
    }

    private static void Short(Stream s, int value)
    {
        s.WriteByte((byte)(value & 0xFF));
        s.WriteByte((byte)((value >> 8) & 0xFF));
    }

    private sealed class BitPacker
    {
        private readonly MemoryStream bytes = new();
        private int buffer;
        private int count;

        public void Write(int code, int size)
        {
            buffer |= code << count;
            count += size;
            while (count >= 8)
            {
                bytes.WriteByte((byte)(buffer & 0xFF));
                buffer >>= 8;
                count -= 8;
            }
        }

        public byte[] ToArray()
        {
            if (count > 0)
            {
                bytes.WriteByte((byte)(buffer & 0xFF));
                buffer = 0;
                count = 0;
            }
            return bytes.ToArray();
        }
    }
}
