using System.Numerics;

namespace Gemfall.Engine;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Scrolls a content node inside a viewport (its own node unless set), by dragging, by the mouse wheel
/// (vertical lists) and from code or a linked scroll bar. Positions are normalised per axis: horizontal
/// 0 = left edge shown, 1 = right edge; vertical 1 = top, 0 = bottom. With <see cref="MovementType.Elastic"/>
/// the content can be pulled past its ends, with growing resistance, and springs back in about
/// <see cref="elasticity"/> seconds; with <see cref="inertia"/> a released drag coasts and slows by
/// <see cref="decelerationRate"/> a second. It runs on real time, so it moves while the game is paused.
/// A layout group on the content sizes it before each frame's bounds are taken.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler
{
    public Node? content;
    public Node? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time, in seconds, the content takes to spring back after an overscroll (also read by snapping lists).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved by one notch of the wheel.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Raised with the normalised position whenever the content moved.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();
    public UiEvent<Vector2> onBeginDrag { get; } = new();
    public UiEvent<Vector2> onDrag { get; } = new();
    public UiEvent<Vector2> onEndDrag { get; } = new();

    private Scrollbar? _hBar, _vBar;
    private readonly Action<float> _fromHBar, _fromVBar;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;
    private Vector2 _lastContentMin;
    private bool _haveLast;
    private Vector2 _viewMin, _viewSize, _contentMin, _contentSize;

    public ScrollView()
    {
        _fromHBar = v => { if (!_updatingBars) SetNormalized(0, v); };
        _fromVBar = v => { if (!_updatingBars) SetNormalized(1, v); };
    }

    private bool _updatingBars;

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        set { _hBar?.onValueChanged.RemoveListener(_fromHBar); _hBar = value; _hBar?.onValueChanged.AddListener(_fromHBar); UpdateBars(); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { _vBar?.onValueChanged.RemoveListener(_fromVBar); _vBar = value; _vBar?.onValueChanged.AddListener(_fromVBar); UpdateBars(); }
    }

    /// <summary>Canvas units a second the content moves at (drag speed while dragged, then its coasting).</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    /// <summary>How far, in canvas units, the content is past its bounds now (0 when inside them).</summary>
    public Vector2 Overscroll
    {
        get
        {
            if (!UpdateBounds()) return Vector2.Zero;
            return -OffsetToBounds(_contentMin);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops any coasting or spring at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private float Normalized(int axis)
    {
        if (!UpdateBounds()) return axis == 1 ? 1f : 0f;
        float range = Get(_contentSize, axis) - Get(_viewSize, axis);
        if (range <= 0.001f) return axis == 1 ? 1f : 0f;
        return (Get(_viewMin, axis) - Get(_contentMin, axis)) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (!UpdateBounds()) return;
        float range = Get(_contentSize, axis) - Get(_viewSize, axis);
        if (range <= 0.001f) return;
        var target = _contentMin;
        Set(ref target, axis, Get(_viewMin, axis) - value * range);
        MoveContentTo(target);
        NotifyIfMoved();
    }

    protected internal override void LateUpdate()
    {
        if (!UpdateBounds()) return;
        float dt = world.Clock.UnscaledDeltaTime;
        if (!_dragging && dt > 0f)
        {
            var offset = OffsetToBounds(_contentMin);
            if (offset != Vector2.Zero || _velocity != Vector2.Zero)
            {
                var pos = _contentMin;
                for (int axis = 0; axis < 2; axis++)
                {
                    if (!Enabled(axis)) { Set(ref _velocity, axis, 0); continue; }
                    float o = Get(offset, axis), v = Get(_velocity, axis), p = Get(pos, axis);
                    if (movementType == MovementType.Elastic && MathF.Abs(o) > 0.01f)
                    {
                        float target = p + o;
                        p = SmoothDamp(p, target, ref v, MathF.Max(0.01f, elasticity), dt);
                        // The last hair of the spring would take many frames; land on the end instead.
                        if (MathF.Abs(target - p) < 0.05f) { p = target; v = 0f; }
                    }
                    else if (inertia)
                    {
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    Set(ref pos, axis, p);
                    Set(ref _velocity, axis, v);
                }
                if (movementType == MovementType.Clamped) pos += OffsetToBounds(pos);
                MoveContentTo(pos);
            }
        }
        if (_dragging && inertia && dt > 0f && _haveLast)
        {
            var now = (_contentMin - _lastContentMin) / dt;
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        NotifyIfMoved();
    }

    public void OnBeginDrag(Vector2 p)
    {
        if (!UpdateBounds()) return;
        _dragging = true;
        _pointerStart = p;
        _contentStart = _contentMin;
        _velocity = Vector2.Zero;
        onBeginDrag.Invoke(p);
    }

    public void OnDragMove(Vector2 p, Vector2 delta)
    {
        if (!_dragging || !UpdateBounds()) return;
        var pos = _contentStart + Mask(p - _pointerStart);
        var offset = OffsetToBounds(pos);
        if (movementType == MovementType.Clamped) pos += offset;
        else if (movementType == MovementType.Elastic)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float o = Get(offset, axis);
                // Held at the end, then let out by less than the pull.
                if (o != 0f) Set(ref pos, axis, Get(pos, axis) + o - RubberDelta(o, Get(_viewSize, axis)));
            }
        }
        MoveContentTo(pos);
        onDrag.Invoke(p);
    }

    public void OnEndDrag(Vector2 p)
    {
        if (!_dragging) return;
        _dragging = false;
        if (!inertia) _velocity = Vector2.Zero;
        onEndDrag.Invoke(p);
    }

    public void OnScroll(float delta)
    {
        if (!UpdateBounds()) return;
        var pos = _contentMin;
        // The wheel scrolls a vertical list; a list that only scrolls sideways takes it sideways.
        if (vertical) pos.Y -= delta * scrollSensitivity;
        else if (horizontal) pos.X += delta * scrollSensitivity;
        else return;
        if (movementType != MovementType.Unrestricted) pos += OffsetToBounds(pos);
        _velocity = Vector2.Zero;
        MoveContentTo(pos);
        NotifyIfMoved();
    }

    // ---- geometry ----

    private bool Enabled(int axis) => axis == 0 ? horizontal : vertical;
    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    private bool UpdateBounds()
    {
        if (content == null || content.IsDestroyed) return false;
        content.GetComponent<LayoutGroup>()?.Arrange();
        (_viewMin, _viewSize) = UiRect.Rect(viewport ?? node);
        (_contentMin, _contentSize) = UiRect.Rect(content);
        return true;
    }

    /// <summary>How far content whose rect starts at <paramref name="min"/> must move to be back inside its bounds.</summary>
    private Vector2 OffsetToBounds(Vector2 min)
    {
        var o = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Enabled(axis)) continue;
            float vMin = Get(_viewMin, axis), vSize = Get(_viewSize, axis), cSize = Get(_contentSize, axis), m = Get(min, axis);
            float range = cSize - vSize;
            float lo, hi;
            if (range <= 0f)
            {
                // Content smaller than the view rests at the top (vertical) or the left (horizontal).
                lo = hi = axis == 1 ? vMin + vSize - cSize : vMin;
            }
            else { lo = vMin - range; hi = vMin; }
            if (m > hi) Set(ref o, axis, hi - m);
            else if (m < lo) Set(ref o, axis, lo - m);
        }
        return o;
    }

    private void MoveContentTo(Vector2 min)
    {
        var delta = min - _contentMin;
        if (delta == Vector2.Zero || content == null) return;
        var scale = content.parent != null ? UiRect.ScaleOf(content.parent) : Vector2.One;
        var lp = content.localPosition;
        content.localPosition = new Vector3(lp.X + delta.X / (scale.X == 0 ? 1 : scale.X), lp.Y + delta.Y / (scale.Y == 0 ? 1 : scale.Y), lp.Z);
        _contentMin = min;
    }

    private void NotifyIfMoved()
    {
        if (_haveLast && _contentMin == _lastContentMin) return;
        bool first = !_haveLast;
        _lastContentMin = _contentMin;
        _haveLast = true;
        UpdateBars();
        if (!first) onValueChanged.Invoke(normalizedPosition);
    }

    private void UpdateBars()
    {
        if ((_hBar == null && _vBar == null) || !UpdateBounds()) return;
        _updatingBars = true;
        try
        {
            if (_hBar != null)
            {
                _hBar.size = _contentSize.X > 0 ? Math.Clamp(_viewSize.X / _contentSize.X, 0f, 1f) : 1f;
                _hBar.SetValueWithoutNotify(Normalized(0));
            }
            if (_vBar != null)
            {
                _vBar.size = _contentSize.Y > 0 ? Math.Clamp(_viewSize.Y / _contentSize.Y, 0f, 1f) : 1f;
                _vBar.SetValueWithoutNotify(Normalized(1));
            }
        }
        finally { _updatingBars = false; }
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past its end shows: less and less of each further unit.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards a target, reaching it in about <paramref name="smoothTime"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never past the target.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = 0f; }
        return output;
    }
}
