namespace Gemfall.Engine;

/// <summary>
/// Listeners of a widget's event (a toggle's change, a field's edit, a scroll view's move). Listeners may be
/// added or removed from inside a call; the call goes to the listeners present when it started. Raising it
/// allocates nothing, so a scroll view can raise it every frame.
/// </summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _handlers = [];

    public void AddListener(Action<T> a) => _handlers = [.. _handlers, a];

    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(_handlers, a);
        if (i < 0) return;
        var list = _handlers.ToList();
        list.RemoveAt(i);
        _handlers = list.ToArray();
    }

    public void RemoveAllListeners() => _handlers = [];
    public int Count => _handlers.Length;

    public void Invoke(T value)
    {
        var snapshot = _handlers;
        foreach (var h in snapshot)
        {
            try { h(value); }
            catch (Exception e) { Log.Error("A UI event handler failed: " + e); }
        }
    }
}
