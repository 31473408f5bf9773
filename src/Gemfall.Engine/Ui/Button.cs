namespace Gemfall.Engine;

/// <summary>
/// A clickable UI element. Handlers are replaceable: <see cref="onClick"/> keeps an ordered list that
/// callers can add to, remove from or clear. A press squeezes the button slightly as feedback.
/// </summary>
public sealed class Button : Behaviour, IPointerHandler
{
    public ButtonClickedEvent onClick { get; } = new();
    private bool _interactable = true;
    private bool _pressed;
    /// <summary>Sound played on click, if any (by clip name).</summary>
    public string? clickSound;
    public float pressedScale = 0.94f;

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsPressed => _pressed;

    public void OnPointerDown(System.Numerics.Vector2 p)
    {
        if (!_interactable) return;
        _pressed = true;
    }

    public void OnPointerUp(System.Numerics.Vector2 p) => _pressed = false;

    public void OnPointerClick(System.Numerics.Vector2 p)
    {
        if (!_interactable || !isActiveAndEnabled) return;
        Click();
    }

    /// <summary>Runs the click handlers as a pointer click would.</summary>
    public void Click()
    {
        if (!_interactable) return;
        if (clickSound != null) world.Services.Audio.PlaySound(clickSound);
        onClick.Invoke();
    }

    protected internal override void OnDisable() => _pressed = false;
}

public sealed class ButtonClickedEvent
{
    private readonly List<Action> _handlers = new();

    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke()
    {
        // Handlers may replace the handlers (a window rewiring its buttons); run the ones present at the click.
        var snapshot = _handlers.ToArray();
        foreach (var h in snapshot)
        {
            try { h(); }
            catch (Exception e) { Log.Error("A click handler failed: " + e); }
        }
    }
}
