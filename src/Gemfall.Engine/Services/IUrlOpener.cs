namespace Gemfall.Engine;

public interface IUrlOpener
{
    /// <summary>Opens an http(s) or mailto link in the user's browser; other schemes are refused.</summary>
    void OpenURL(string url);
}

/// <summary>Records and logs the links asked for; the headless default.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void OpenURL(string url)
    {
        Opened.Add(url);
        Log.Info("Open link: " + url);
    }
}

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
