using Gemfall.Engine.Imaging;
using Microsoft.Xna.Framework.Graphics;

namespace Gemfall.Desktop.Rendering;

/// <summary>Saves what was drawn into the back buffer as a PNG.</summary>
public static class Screenshot
{
    private static readonly ImageCodec Codec = new();

    /// <summary>Reads the back buffer back (call after drawing, before the frame is shown) and writes it to <paramref name="path"/>.</summary>
    public static void Save(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var data = new byte[w * h * 4];
        device.GetBackBufferData(data);
        for (int i = 3; i < data.Length; i += 4) data[i] = 255;
        WritePng(path, data, w, h);
    }

    public static void WritePng(string path, byte[] rgba, int width, int height)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside the target and moved in place, so a reader never sees half a picture.
        var tmp = full + ".tmp";
        File.WriteAllBytes(tmp, Codec.EncodePng(new Gemfall.Engine.Texture("screenshot", width, height, rgba)));
        File.Move(tmp, full, overwrite: true);
    }
}
