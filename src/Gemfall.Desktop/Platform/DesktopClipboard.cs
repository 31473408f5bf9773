using Gemfall.Engine;
using ClipboardService = TextCopy.ClipboardService;

namespace Gemfall.Desktop.Platform;

/// <summary>
/// The system clipboard. Where the desktop has none the game can reach (no clipboard tool on Linux, a locked
/// session), copy and paste still work inside the game, and the log says why once.
/// </summary>
public sealed class DesktopClipboard : Gemfall.Engine.IClipboard
{
    private readonly ILog _log;
    private readonly MemoryClipboard _inGame = new();
    private bool _systemFailed;

    public DesktopClipboard(ILog log) => _log = log;

    public string GetText()
    {
        if (!_systemFailed)
        {
            try { return ClipboardService.GetText() ?? ""; }
            catch (Exception e) { Failed(e); }
        }
        return _inGame.GetText();
    }

    public void SetText(string text)
    {
        _inGame.SetText(text);
        if (_systemFailed) return;
        try { ClipboardService.SetText(text ?? ""); }
        catch (Exception e) { Failed(e); }
    }

    private void Failed(Exception e)
    {
        _systemFailed = true;
        _log.Warning($"The system clipboard is not available ({e.GetType().Name}); copy and paste stay inside the game.");
    }
}
