using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// A screen of the overlay: a group of windows of which one is shown at a time, kept in <see cref="windows"/> in a
/// fixed order by <see cref="FillWindows"/>.
/// </summary>
public abstract class KolvaneScreenUI : Behaviour
{
    /// <summary>The screen's windows in their fixed order; null until <see cref="FillWindows"/> ran.</summary>
    public List<Node?>? windows;

    /// <summary>Shown with each window of the screen; none on the onboarding screen.</summary>
    public Node? background;

    /// <summary>Empties (or makes) the list and adds the windows in the screen's order.</summary>
    public abstract void FillWindows();

    protected void Fill(params Node?[] inOrder)
    {
        windows ??= new List<Node?>();
        windows.Clear();
        windows.AddRange(inOrder);
    }

    protected override void Start()
    {
        if (windows is null) FillWindows();
    }

    public virtual void HideAllWindows()
    {
        if (windows is null) return;
        foreach (var w in windows) w?.SetActive(false);
    }

    /// <summary>Shows <paramref name="windowToShow"/> and the background, hides the rest of the list.</summary>
    public virtual void ShowWindow(Node? windowToShow)
    {
        if (windows is null) return;
        // Hide first, then show: a window's on-show step may open another window of the same screen.
        foreach (var w in windows)
            if (w != null && w != windowToShow && w != background) w.SetActive(false);
        background?.SetActive(true);
        windowToShow?.SetActive(true);
    }

    /// <summary>Whether any window of the list other than the background is switched on.</summary>
    public bool IsAnyWindowActive => windows?.Any(w => w != null && w != background && w.activeSelf) ?? false;

    /// <summary>Shows a window over whatever is shown, leaving the others as they are.</summary>
    public static void ShowOver(Node? window)
    {
        if (window is null) return;
        window.SetActive(true);
        window.SetAsLastSibling();
    }
}
