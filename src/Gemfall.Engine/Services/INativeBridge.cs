namespace Gemfall.Engine;

/// <summary>
/// Static methods of a native plugin class, called by name. The desktop has no such plugin: its bridge records
/// and logs the calls and says which features it cannot offer.
/// </summary>
public interface INativeBridge
{
    /// <summary>Whether the native support chat is there to show; false on the desktop.</summary>
    bool HasSupportChat { get; }

    /// <summary>Calls <paramref name="methodName"/> of <paramref name="className"/>; throws when the call fails.</summary>
    void CallStatic(string className, string methodName, object[] args);
}

/// <summary>
/// The bridge of a platform without native plugins: it keeps each call for whoever asks and logs the class and
/// method with the number of arguments only, since some arguments are keys of outside services.
/// </summary>
public sealed class LoggingNativeBridge : INativeBridge
{
    public List<(string ClassName, string MethodName, object[] Args)> Calls { get; } = new();

    public bool HasSupportChat => false;

    public void CallStatic(string className, string methodName, object[] args)
    {
        Calls.Add((className, methodName, args));
        Log.Info($"Native call (test bridge, no plugin): {className}.{methodName} with {args.Length} argument(s)");
    }
}
