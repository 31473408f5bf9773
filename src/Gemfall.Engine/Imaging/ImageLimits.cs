namespace Gemfall.Engine.Imaging;

/// <summary>Bounds checked against the header before any pixel is decoded, so a small file cannot claim a huge picture.</summary>
public sealed record ImageLimits(int MaxWidth = 4096, int MaxHeight = 4096, long MaxPixels = 4096L * 4096, int MaxFrames = 300, long MaxTotalFramePixels = 64L * 1024 * 1024)
{
    public static readonly ImageLimits Default = new();
}
