using System.Runtime.InteropServices;

namespace Gemfall.Desktop.Launch;

/// <summary>
/// On Windows the game is a windowed program, which starts without a console, so `Gemfall.exe --version` run from
/// a terminal would print nowhere. Joining the terminal it was started from (if any) makes standard output and
/// error reach it; started by a double-click there is none, and nothing changes.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    /// <summary>Call before anything writes to the console.</summary>
    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
