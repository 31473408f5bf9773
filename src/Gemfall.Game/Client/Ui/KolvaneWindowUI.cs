using Gemfall.Engine;

namespace Gemfall.Game.Client.Ui;

/// <summary>
/// Base of every tournament window and dialog. <c>Awake</c> runs when the window is first shown (its creation, as
/// far as its logic goes), <see cref="OnShown"/> each time it is shown, and the back key reaches the topmost
/// window's <see cref="Back"/> (by default it hides the window).
/// </summary>
public abstract class KolvaneWindowUI : Behaviour
{
    /// <summary>False for a window that lets the back key fall through to what is under it.</summary>
    protected virtual bool HandlesBackKey => true;

    protected override void Awake()
    {
        var w = node.GetOrAddComponent<UiWindow>();
        w.handlesBackKey = HandlesBackKey;
        w.onBack.AddListener(() =>
        {
            KolvaneWindows.NoteBackKeyTaken();
            Back();
        });
    }

    protected override void OnEnable()
    {
        // The overlay is built with its windows switched on (text fields lay out their parts then); that is not a showing.
        if (KolvaneWindows.IsBuilding) return;
        OnShown();
    }

    /// <summary>Runs each time the window is shown.</summary>
    protected virtual void OnShown() { }

    /// <summary>What the back key does on this window.</summary>
    public virtual void Back() => node.SetActive(false);

    /// <summary>The join assistant of the client's root, shared by every window so one join runs at a time.</summary>
    protected static Core.JoinMatchAssistant? MatchAssistant =>
        Core.Kolvane.Instance?.node.GetComponent<Core.JoinMatchAssistant>();

    protected static Core.KolvaneWebService? Web => Core.Kolvane.Instance?.node.GetComponent<Core.KolvaneWebService>();

    protected static Core.KolvaneUI? UI => Core.KolvaneUI.Instance;
}
