/*
 * Decodes screenshots to four bytes a pixel, so both measures can step through Data by 4 and leave
 * the alpha byte out.
 */
using StbImageSharp;

namespace Gemfall.Desktop.Tests.Window;

internal static class Png
{
    public static ImageResult Read(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    public static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        // Red, green and blue pack into one int, so (1, 2, 0) becomes 513.
        for (int i = 0; i < img.Data.Length; i += 4) set.Add(img.Data[i] | (img.Data[i + 1] << 8) | (img.Data[i + 2] << 16));
        return set.Count;
    }

    /// <summary>Share of pixels whose colour differs by more than a little between two pictures of one size.</summary>
    public static double ChangedShare(ImageResult a, ImageResult b)
    {
        int changed = 0, n = a.Data.Length / 4;
        for (int i = 0; i < a.Data.Length; i += 4)
        {
            int d = Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
            // A pixel 8 off in each channel sums to 24 and is not counted; 25 is.
            if (d > 24) changed++;
        }
        return (double)changed / n;
    }
}
