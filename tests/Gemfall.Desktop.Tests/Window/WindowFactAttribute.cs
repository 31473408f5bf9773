namespace Gemfall.Desktop.Tests.Window;

/// <summary>
/// A test that opens the real window. Skipped on a machine with neither a display nor xvfb-run, except in CI
/// (CI=true), where a missing xvfb is a broken machine and the test runs to fail with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProgram.CanOpenWindow && !DesktopProgram.InCi)
            Skip = "No display and no xvfb-run on this machine (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
