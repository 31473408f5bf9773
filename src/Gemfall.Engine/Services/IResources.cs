namespace Gemfall.Engine;

/// <summary>Read-only resources shipped with the game, by name without extension ("Levels/7").</summary>
public interface IResources
{
    string? LoadText(string name);
    byte[]? LoadBytes(string name);
}
