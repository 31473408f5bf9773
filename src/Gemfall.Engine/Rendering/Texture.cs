namespace Gemfall.Engine;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. The host uploads it to the GPU when
/// first drawn and again whenever <see cref="Version"/> changes; the engine itself never needs a GPU.
/// </summary>
public sealed class Texture
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Host-owned GPU object; the engine never reads it.</summary>
    public object? HostHandle { get; set; }
    public int HostVersion { get; set; } = -1;
    /// <summary>Smooth (linear) sampling; off for pixel art.</summary>
    public bool Smooth { get; set; } = true;

    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer size does not match.");
    }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        uint v = c.ToRgba32();
        Pixels[i] = (byte)v; Pixels[i + 1] = (byte)(v >> 8); Pixels[i + 2] = (byte)(v >> 16); Pixels[i + 3] = (byte)(v >> 24);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
