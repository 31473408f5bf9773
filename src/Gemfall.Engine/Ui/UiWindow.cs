namespace Gemfall.Engine;

/// <summary>
/// A window or dialog of an overlay. The back key (Escape) goes to the topmost active window that handles it,
/// before any game code sees it: its <see cref="onBack"/> listeners run, or, with none, the window hides.
/// Tab and Shift+Tab move the focus between the text fields of one window.
/// </summary>
public sealed class UiWindow : Behaviour
{
    /// <summary>Off for a window the back key should pass by (a screen's background).</summary>
    public bool handlesBackKey = true;
    public ButtonClickedEvent onBack { get; } = new();

    /// <summary>What the back key does to this window.</summary>
    public void Back()
    {
        if (onBack.Count > 0) onBack.Invoke();
        else node.SetActive(false);
    }
}
