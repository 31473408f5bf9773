namespace Gemfall.Desktop.Scripting;

/// <summary>A replay script that cannot be read or carried out; the message names the line.</summary>
public sealed class ScriptException : Exception
{
    public int Line { get; }

    public ScriptException(int line, string message) : base($"script line {line}: {message}") => Line = line;
}
