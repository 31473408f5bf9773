using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Desktop.Scripting;

/// <summary>
/// One line of a replay script. Points are in the 720 × 1280 reference canvas, origin top left, y down.
/// </summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind)
{
    public float Seconds { get; init; }
    public Vector2 From { get; init; }
    public Vector2 To { get; init; }
    public KeyCode Key { get; init; }
    /// <summary>Keys held down around <see cref="Key"/> (Ctrl+A), pressed before it and released after it.</summary>
    public IReadOnlyList<KeyCode> Modifiers { get; init; } = [];
    /// <summary>The node name or path for tap, the typed text, the shot's file, or whom a code was sent to.</summary>
    public string Text { get; init; } = "";
}
