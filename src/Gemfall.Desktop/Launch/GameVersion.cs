using System.Reflection;
using System.Runtime.InteropServices;

namespace Gemfall.Desktop.Launch;

/// <summary>The version the build stamped on the program (the project's version plus <c>git describe</c>).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What <c>--version</c> prints and the window's title shows.</summary>
    public static string Title => "Gemfall " + Text;

    /// <summary>The log's first line: enough to tell which build on which machine wrote the rest.</summary>
    public static string StartLine =>
        $"{Title} on {RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription}), .NET {Environment.Version}";
}
