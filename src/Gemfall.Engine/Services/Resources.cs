namespace Gemfall.Engine;

/// <summary>The current world's resources, in the shape game code expects.</summary>
public static class Resources
{
    /// <summary>Text of the resource, or null when there is none of that name.</summary>
    public static string? LoadText(string name) => World.Current.Services.Resources.LoadText(name);
    public static byte[]? LoadBytes(string name) => World.Current.Services.Resources.LoadBytes(name);
}
