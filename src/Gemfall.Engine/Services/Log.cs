namespace Gemfall.Engine;

/// <summary>The current world's diagnostic log, in the shape game code expects.</summary>
public static class Log
{
    private static ILog L => World.HasCurrent ? World.Current.Services.Log : Fallback;
    private static readonly ILog Fallback = new ConsoleLog();

    public static void Info(string message) => L.Write(LogLevel.Information, message);
    public static void Warning(string message) => L.Write(LogLevel.Warning, message);
    public static void Error(string message) => L.Write(LogLevel.Error, message);
}
