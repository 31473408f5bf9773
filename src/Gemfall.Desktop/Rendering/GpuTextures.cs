using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Gemfall.Engine.Texture;

namespace Gemfall.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU. Each engine texture carries its GPU copy in <see cref="EngineTexture.HostHandle"/>
/// and is uploaded again only when its <see cref="EngineTexture.Version"/> moved. Pixels are premultiplied on
/// the way up, so edges of transparent pictures filter without dark fringes.
/// </summary>
public sealed class GpuTextures
{
    private readonly GraphicsDevice _device;
    private byte[] _scratch = Array.Empty<byte>();

    public GpuTextures(GraphicsDevice device) => _device = device;

    public int Uploads { get; private set; }

    public Texture2D Get(EngineTexture t)
    {
        var tex = t.HostHandle as Texture2D;
        if (tex != null && !tex.IsDisposed && t.HostVersion == t.Version && tex.GraphicsDevice == _device) return tex;
        if (tex == null || tex.IsDisposed || tex.Width != t.width || tex.Height != t.height || tex.GraphicsDevice != _device)
        {
            tex?.Dispose();
            tex = new Texture2D(_device, t.width, t.height, false, SurfaceFormat.Color);
        }
        var src = t.Pixels;
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        var dst = _scratch;
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = (byte)a;
        }
        tex.SetData(dst, 0, src.Length);
        t.HostHandle = tex;
        t.HostVersion = t.Version;
        Uploads++;
        return tex;
    }
}
