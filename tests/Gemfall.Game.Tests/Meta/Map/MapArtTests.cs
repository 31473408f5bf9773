using Gemfall.Engine.Imaging;
using Gemfall.Game.Meta.Map;

namespace Gemfall.Game.Tests.Meta.Map;

public sealed class MapArtTests
{
    /// <summary>
    /// Every picture of the map is painted with something visible and survives the PNG round trip the host's
    /// screenshots use. Set GEMFALL_ART_DUMP to a folder to get the pictures as PNG files to look at.
    /// </summary>
    [Fact]
    public void Every_map_picture_has_visible_pixels_and_encodes_as_png()
    {
        var codec = new ImageCodec();
        string? dump = Environment.GetEnvironmentVariable("GEMFALL_ART_DUMP");
        if (dump != null) Directory.CreateDirectory(dump);
        var names = new HashSet<string>();

        foreach (var sprite in MapArt.Instance.All())
        {
            var t = sprite.texture;
            Assert.True(names.Add(t.name), "two pictures are called " + t.name);
            int visible = 0;
            for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 16) visible++;
            Assert.True(visible > t.width * t.height / 50, t.name + " is all but empty");

            byte[] png = codec.EncodePng(t);
            var back = codec.Decode(png, t.name);
            Assert.Equal((t.width, t.height), (back.width, back.height));
            if (dump != null) File.WriteAllBytes(Path.Combine(dump, t.name + ".png"), png);
        }
    }
}
