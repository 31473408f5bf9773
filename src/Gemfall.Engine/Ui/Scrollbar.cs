using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// A bar with a handle that slides along it. <see cref="value"/> is 0..1: a vertical bar has 1 with the handle
/// at the top (a list at its top), a horizontal one 0 at the left. <see cref="size"/> is the handle's share of
/// the bar (a linked scroll view sets it to the share of the content in view). Dragging the handle moves it;
/// a press on the bar beside the handle brings the handle's centre there.
/// </summary>
public sealed class Scrollbar : Behaviour, IPointerHandler
{
    /// <summary>A child of the bar's node; the bar places and sizes it.</summary>
    public Node? handle;
    public bool vertical = true;
    public bool interactable = true;
    /// <summary>Shortest the handle gets, in the bar's units, so a long list keeps a handle one can grab.</summary>
    public float minimumHandleLength = 24f;
    public UiEvent<float> onValueChanged { get; } = new();

    private float _value, _size = 0.2f;

    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            Place();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        _value = Math.Clamp(v, 0f, 1f);
        Place();
    }

    public float size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); Place(); }
    }

    protected internal override void Awake() => Place();
    protected internal override void Start() => Place();

    public void OnPointerDown(Vector2 p)
    {
        if (!interactable || handle == null) return;
        if (UiRect.Contains(handle, p)) return;
        var (min, sz) = UiRect.Rect(node);
        float track = Axis(sz), handleLen = HandleLength() * track / MathF.Max(1f, Axis(node.size));
        float free = track - handleLen;
        if (free <= 0f) return;
        value = (Axis(p) - Axis(min) - handleLen / 2f) / free;
    }

    public void OnDrag(Vector2 p, Vector2 delta)
    {
        if (!interactable) return;
        var (_, sz) = UiRect.Rect(node);
        float track = Axis(sz), handleLen = HandleLength() * track / MathF.Max(1f, Axis(node.size));
        float free = track - handleLen;
        if (free <= 0f) return;
        value += Axis(delta) / free;
    }

    private float Axis(Vector2 v) => vertical ? v.Y : v.X;

    private float HandleLength()
    {
        float track = Axis(node.size);
        return Math.Clamp(track * _size, MathF.Min(minimumHandleLength, track), track);
    }

    private void Place()
    {
        if (handle == null || !Awoken) return;
        float track = Axis(node.size), len = HandleLength(), at = (track - len) * _value;
        if (vertical)
        {
            handle.anchor = new Vector2(0.5f, 0f);
            handle.pivot = new Vector2(0.5f, 0f);
            handle.size = new Vector2(handle.size.X, len);
            handle.localPosition = new Vector3(handle.localPosition.X, at, handle.localPosition.Z);
        }
        else
        {
            handle.anchor = new Vector2(0f, 0.5f);
            handle.pivot = new Vector2(0f, 0.5f);
            handle.size = new Vector2(len, handle.size.Y);
            handle.localPosition = new Vector3(at, handle.localPosition.Y, handle.localPosition.Z);
        }
    }
}
