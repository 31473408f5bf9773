using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// The scrolling view of the map. It drives the world's main camera while the map is shown: dragging with the
/// mouse or a finger scrolls the map (with a little glide after letting go), the mouse wheel scrolls it too, and
/// the view never leaves <see cref="Bounds"/>. Presses that start over the interface are left to it. When the
/// map is hidden the camera gets back the place and size it had, so the board finds it as it left it.
/// </summary>
public sealed class MapCamera : Behaviour
{
    /// <summary>The part of the world the view must stay inside.</summary>
    public MapRect Bounds = new(-4.5f, -2f, 4.5f, 20f);

    /// <summary>A press must move this far (in window pixels, per 1000 of window height) before it drags.</summary>
    public float DragThreshold = 12f;

    /// <summary>World units per notch of the mouse wheel.</summary>
    public float WheelStep = 1.4f;

    /// <summary>How fast a glide after a drag dies away (per second).</summary>
    public float GlideDamping = 5f;

    /// <summary>How fast the view catches up with a followed node (per second).</summary>
    public float FollowSharpness = 4f;

    private Camera? _camera;
    private Vector3 _savedPosition;
    private float _savedSize;
    private bool _pressed;
    private bool _dragging;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private Vector2 _velocity;
    private Node? _follow;
    private int _screenWidth, _screenHeight;

    /// <summary>True while the current press is scrolling the map rather than tapping it.</summary>
    public bool IsDragging => _dragging;

    /// <summary>The view's centre.</summary>
    public Vector2 Position
    {
        get
        {
            var c = EnsureCamera();
            return c == null ? Vector2.Zero : new Vector2(c.node.localPosition.X, c.node.localPosition.Y);
        }
    }

    public Camera? Camera => EnsureCamera();

    protected override void OnEnable() => EnsureCamera();

    protected override void OnDisable()
    {
        if (_camera != null && !_camera.IsDestroyed)
        {
            _camera.node.localPosition = _savedPosition;
            _camera.orthographicSize = _savedSize;
        }
        _camera = null;
        _pressed = _dragging = false;
        _velocity = Vector2.Zero;
        _follow = null;
    }

    private Camera? EnsureCamera()
    {
        if (_camera is { IsDestroyed: false }) return _camera;
        _camera = world.MainCamera;
        if (_camera == null) return null;
        _savedPosition = _camera.node.localPosition;
        _savedSize = _camera.orthographicSize;
        _camera.orthographicSize = ViewSize(world, (Bounds.MaxX - Bounds.MinX) / 2f);
        (_screenWidth, _screenHeight) = (world.ScreenWidth, world.ScreenHeight);
        return _camera;
    }

    /// <summary>
    /// The map's half view height for the window's shape: the map's width from wall to wall fills the window's
    /// width, within limits that keep the markers readable on a wide window and not tiny on a very tall one.
    /// </summary>
    public static float ViewSize(World world, float halfWidth = MapHalfWidth) =>
        world.ScreenWidth <= 0 || world.ScreenHeight <= 0
            ? 7f
            : Math.Clamp(halfWidth * world.ScreenHeight / world.ScreenWidth, MinViewSize, MaxViewSize);

    /// <summary>Half the width of the map's cavern, wall to wall.</summary>
    public const float MapHalfWidth = 4.1f;

    public const float MinViewSize = 5f;

    public const float MaxViewSize = 11f;

    /// <summary>Moves the view to <paramref name="position"/>, kept inside the bounds.</summary>
    public void SetPosition(Vector2 position)
    {
        var c = EnsureCamera();
        if (c == null) return;
        var p = Clamp(position);
        c.node.localPosition = new Vector3(p, c.node.localPosition.Z);
        _velocity = Vector2.Zero;
    }

    /// <summary>Keeps the view on <paramref name="target"/> until the player drags or the target stops moving.</summary>
    public void Follow(Node? target) => _follow = target;

    /// <summary>The nearest view centre that shows only what lies inside the bounds.</summary>
    public Vector2 Clamp(Vector2 p)
    {
        var c = EnsureCamera();
        float halfH = c?.orthographicSize ?? 7f;
        float halfW = halfH * (c?.aspect ?? 9f / 16f);
        return new Vector2(Axis(p.X, Bounds.MinX, Bounds.MaxX, halfW), Axis(p.Y, Bounds.MinY, Bounds.MaxY, halfH));
    }

    private static float Axis(float v, float min, float max, float half) =>
        max - min <= 2f * half ? (min + max) / 2f : Math.Clamp(v, min + half, max - half);

    protected override void Update()
    {
        bool had = _camera is { IsDestroyed: false };
        var c = EnsureCamera();
        if (c == null) return;
        // A window resized while the map shows: the view follows its shape and stays inside the bounds.
        if (had && (world.ScreenWidth != _screenWidth || world.ScreenHeight != _screenHeight))
        {
            c.orthographicSize = ViewSize(world, (Bounds.MaxX - Bounds.MinX) / 2f);
            SetPosition(Position);
        }
        (_screenWidth, _screenHeight) = (world.ScreenWidth, world.ScreenHeight);
        // A camera made after the map was shown: look at the character first.
        if (!had) LevelsMap.Instance?.SetCameraToCharacter();
        var map = LevelsMap.Instance;
        bool enabled = map == null || map.ScrollingEnabled;
        var input = world.Input;
        float dt = Time.deltaTime;

        if (input.PointerDown && !world.UiEvents.PressConsumed && enabled)
        {
            _pressed = true;
            _dragging = false;
            _pressPosition = _lastPointer = input.PointerDownPosition;
            _velocity = Vector2.Zero;
        }

        if (_pressed && input.PointerHeld)
        {
            var p = input.PointerPosition;
            if (!_dragging && Vector2.Distance(p, _pressPosition) > DragThreshold * world.ScreenHeight / 1000f)
            {
                _dragging = true;
                _follow = null;
                _lastPointer = _pressPosition;
            }
            if (_dragging)
            {
                float unitsPerPixel = c.orthographicSize * 2f / Math.Max(1, world.ScreenHeight);
                var d = p - _lastPointer;
                _lastPointer = p;
                // The map follows the finger: the view goes the other way.
                var move = new Vector2(-d.X * unitsPerPixel, d.Y * unitsPerPixel);
                MoveBy(c, move);
                if (dt > 0f) _velocity = Vector2.Lerp(_velocity, move / dt, 0.5f);
            }
        }

        if (input.PointerUp || (_pressed && !input.PointerHeld))
        {
            if (!_dragging) _velocity = Vector2.Zero;
            _pressed = false;
            _dragging = false;
        }

        if (!enabled) return;

        if (input.ScrollDelta != 0f && !world.UiEvents.PointerCapturedByUi)
        {
            _follow = null;
            _velocity = Vector2.Zero;
            MoveBy(c, new Vector2(0f, input.ScrollDelta * WheelStep));
        }

        if (!_pressed && _velocity != Vector2.Zero && dt > 0f)
        {
            MoveBy(c, _velocity * dt);
            _velocity *= MathF.Exp(-GlideDamping * dt);
            if (_velocity.LengthSquared() < 0.01f) _velocity = Vector2.Zero;
        }
    }

    protected override void LateUpdate()
    {
        if (_follow == null || _pressed) return;
        var c = EnsureCamera();
        if (c == null) return;
        if (_follow.IsDestroyed) { _follow = null; return; }
        var here = new Vector2(c.node.localPosition.X, c.node.localPosition.Y);
        var goal = Clamp(new Vector2(_follow.position.X, _follow.position.Y));
        float k = 1f - MathF.Exp(-FollowSharpness * Time.deltaTime);
        var p = Vector2.Lerp(here, goal, k);
        c.node.localPosition = new Vector3(p, c.node.localPosition.Z);
        var mover = LevelsMap.Instance?.WaypointsMover;
        if (mover is { IsMoving: false } && Vector2.Distance(p, goal) < 0.01f) _follow = null;
    }

    private void MoveBy(Camera c, Vector2 delta)
    {
        var here = new Vector2(c.node.localPosition.X, c.node.localPosition.Y);
        var p = Clamp(here + delta);
        // Against an edge the glide stops instead of pressing on.
        if (p.X != here.X + delta.X) _velocity.X = 0f;
        if (p.Y != here.Y + delta.Y) _velocity.Y = 0f;
        c.node.localPosition = new Vector3(p, c.node.localPosition.Z);
    }
}
