using Gemfall.Game.App;
using StbImageSharp;

namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// The widget gallery in the real window, driven by a script: both fields take typing, the password shows on
/// demand, the list and the strip move under a drag, and while the list scrolls nothing of it is drawn outside
/// its viewport (the clip mask holds in the window's scaling and letter-boxing).
/// </summary>
public sealed class WindowGalleryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gemfall-gallery-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A rect of the 720 × 1280 reference (origin top left) in a shot's pixels.</summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(ImageResult img, float x, float y, float w, float h)
    {
        float s = MathF.Min(img.Width / 720f, img.Height / 1280f);
        float ox = (img.Width - 720f * s) / 2f, oy = (img.Height - 1280f * s) / 2f;
        return ((int)MathF.Floor(ox + x * s), (int)MathF.Floor(oy + y * s), (int)MathF.Ceiling(ox + (x + w) * s), (int)MathF.Ceiling(oy + (y + h) * s));
    }

    private static int Changed(ImageResult a, ImageResult b, (int X0, int Y0, int X1, int Y1) r)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Y0); y < Math.Min(a.Height, r.Y1); y++)
            for (int x = Math.Max(0, r.X0); x < Math.Min(a.Width, r.X1); x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_gallery_script_types_shows_the_password_and_scrolls_the_list_only_inside_its_viewport()
    {
        var script = Path.Combine(_dir, "gallery.txt");
        File.WriteAllText(script, """
            wait 0.3
            shot empty.png
            tap NameField
            text Ada
            tap PasswordField
            text hunter2
            wait 0.1
            shot typed.png
            tap ShowPassword
            wait 0.1
            shot shown.png
            drag 200 880 200 560 0.4
            shot scrolling.png
            wait 0.2
            shot scrolled.png
            drag 560 1050 200 1050 0.3
            wait 1
            shot paged.png
            quit
            """);

        var result = DesktopProgram.Run(_dir, "--gallery", "--data-dir", Path.Combine(_dir, "data"), "--script", script);

        Assert.True(result.ExitCode == 0, result.ToString());
        var empty = Png.Read(Path.Combine(_dir, "empty.png"));
        var typed = Png.Read(Path.Combine(_dir, "typed.png"));
        var shown = Png.Read(Path.Combine(_dir, "shown.png"));
        var scrolling = Png.Read(Path.Combine(_dir, "scrolling.png"));
        var scrolled = Png.Read(Path.Combine(_dir, "scrolled.png"));
        var paged = Png.Read(Path.Combine(_dir, "paged.png"));

        var nameField = Pixels(empty, 20, 100, 680, 70);
        var passwordField = Pixels(empty, 20, 190, 540, 70);
        Assert.True(Changed(empty, typed, nameField) > 50, "the name field shows no typing");
        Assert.True(Changed(empty, typed, passwordField) > 50, "the password field shows no typing");
        // Dots become letters.
        Assert.True(Changed(typed, shown, passwordField) > 50, "showing the password changed nothing");

        var (lx, ly, lw, lh) = WidgetGallery.ListViewport;
        Assert.True(Changed(shown, scrolling, Pixels(empty, lx, ly, lw, lh)) > 500, "the list did not move");
        Assert.True(Changed(scrolling, scrolled, Pixels(empty, lx, ly, lw, lh)) > 0, "the list did not coast");
        // Right above and below the viewport, across its width: rows would show here if the clip failed.
        foreach (var band in new[] { Pixels(empty, lx, ly - 60, lw, 60), Pixels(empty, lx, ly + lh, lw, 36) })
        {
            Assert.Equal(0, Changed(shown, scrolling, band));
            Assert.Equal(0, Changed(shown, scrolled, band));
        }

        var (sx, sy, sw, sh) = WidgetGallery.StripViewport;
        Assert.True(Changed(scrolled, paged, Pixels(empty, sx, sy, sw, sh)) > 500, "the strip did not move to the next page");
    }
}
