/*
 * Defines the log contract and its severity levels, with shorthands that forward to Write.
 */
namespace Gemfall.Engine;

/// <summary>
/// Order matters: ConsoleLog compares levels with &lt;, so they must run from least to most severe.
/// </summary>
public enum LogLevel { Information, Warning, Error }

/// <summary>The diagnostic log. Implementations pass every line through <see cref="LogRedactor"/>.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Information, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}
