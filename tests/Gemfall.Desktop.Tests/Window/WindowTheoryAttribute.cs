namespace Gemfall.Desktop.Tests.Window;

/// <summary>A table of cases that open the real window; skipped or failed like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopProgram.CanOpenWindow && !DesktopProgram.InCi)
            Skip = "No display and no xvfb-run on this machine (apt-get install xvfb xauth libgl1-mesa-dri).";
    }
}
