using Gemfall.Engine;

namespace Gemfall.Tools.Sim;

/// <summary>The log of a simulated game: information is dropped, warnings and errors are counted and the first kept.</summary>
public sealed class SimLog : ILog
{
    public int Warnings { get; private set; }

    public int Errors { get; private set; }

    public string? FirstError { get; private set; }

    /// <summary>Forgets what was logged, for the next game.</summary>
    public void Clear()
    {
        Warnings = 0;
        Errors = 0;
        FirstError = null;
    }

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                Warnings++;
                break;
            case LogLevel.Error:
                Errors++;
                FirstError ??= message;
                break;
        }
    }
}
