using System.ComponentModel;
using System.Diagnostics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// Opens links in the user's browser. Only absolute http, https and mailto links are opened, and the link is
/// handed over as one argument (never through a shell), so a link from a server cannot run anything.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly ILog _log;

    public DesktopUrlOpener(ILog log) => _log = log;

    public static bool IsAllowed(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    public void OpenURL(string url)
    {
        if (!IsAllowed(url, out var uri) || uri == null)
        {
            _log.Warning("Refused to open a link that is not an http, https or mailto address.");
            return;
        }
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        try
        {
            using var p = Process.Start(psi);
            _log.Info($"Opened a link to {uri.Scheme}:{uri.Host} in the browser.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open the browser: {e.Message}");
        }
    }
}
