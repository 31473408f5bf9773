using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Delivers pointer presses, drags, releases and clicks to the topmost UI element under the pointer.
/// An element is hit when it is active, its rect holds the point, and it either catches rays (a graphic
/// with <see cref="Graphic.raycastTarget"/>) or handles the pointer; events go to the nearest handler at or
/// above the hit node. A click is a release over the same handler that took the press.
/// </summary>
public sealed class UiEvents
{
    private readonly World _world;
    private IPointerHandler? _pressed;
    private Canvas? _pressedCanvas;
    private Vector2 _lastCanvasPoint;

    internal UiEvents(World world) => _world = world;

    /// <summary>True when the pointer was pressed this frame over UI (so the world below should ignore it).</summary>
    public bool PressConsumed { get; private set; }

    /// <summary>True while a press that began over UI is held.</summary>
    public bool PointerCapturedByUi => _pressed != null;

    internal void Process()
    {
        var input = _world.Input;
        PressConsumed = false;
        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerDownPosition, out var canvas);
            if (hit != null)
            {
                PressConsumed = true;
                var handler = HandlerOf(hit);
                _pressed = handler;
                _pressedCanvas = canvas;
                if (handler != null && canvas != null)
                {
                    _lastCanvasPoint = canvas.ScreenToCanvas(input.PointerDownPosition);
                    Deliver(handler, 0, _lastCanvasPoint, default);
                }
            }
        }
        // A handler destroyed or hidden while pressed gets nothing more.
        if (_pressed != null && !Alive(_pressed)) { _pressed = null; _pressedCanvas = null; }
        if (_pressed != null && _pressedCanvas != null && input.PointerHeld && !input.PointerDown)
        {
            var p = _pressedCanvas.ScreenToCanvas(input.PointerPosition);
            if (p != _lastCanvasPoint)
            {
                var delta = p - _lastCanvasPoint;
                _lastCanvasPoint = p;
                Deliver(_pressed, 1, p, delta);
            }
        }
        if (input.PointerUp)
        {
            var pressed = _pressed;
            var pc = _pressedCanvas;
            _pressed = null;
            _pressedCanvas = null;
            if (pressed != null && pc != null)
            {
                var p = pc.ScreenToCanvas(input.PointerUpPosition);
                Deliver(pressed, 2, p, default);
                var hit = HitTest(input.PointerUpPosition, out _);
                if (hit != null && ReferenceEquals(HandlerOf(hit), pressed) && Alive(pressed)) Deliver(pressed, 3, p, default);
            }
        }
    }

    private static bool Alive(IPointerHandler h) => h is not Behaviour b || b.isActiveAndEnabled;

    private void Deliver(IPointerHandler h, int kind, Vector2 p, Vector2 delta)
    {
        // A failing handler must not take the frame down with it.
        try
        {
            switch (kind)
            {
                case 0: h.OnPointerDown(p); break;
                case 1: h.OnDrag(p, delta); break;
                case 2: h.OnPointerUp(p); break;
                default: h.OnPointerClick(p); break;
            }
        }
        catch (Exception e)
        {
            _world.Services.Log.Error($"A pointer handler ({h.GetType().Name}) failed: {e}");
        }
    }

    /// <summary>The topmost UI node under a window point that catches the pointer, or null.</summary>
    public Node? HitTest(Vector2 screen, out Canvas? canvas)
    {
        var canvases = _world.Canvases;
        Canvas? best = null;
        Node? bestHit = null;
        // Highest sorting order first; among equals, the later one is drawn on top.
        for (int pass = 0; pass < canvases.Count; pass++)
        {
            Canvas? pick = null;
            foreach (var c in canvases)
            {
                if (!c.isActiveAndEnabled) continue;
                if (best != null && (c.sortingOrder > best.sortingOrder || (c.sortingOrder == best.sortingOrder && canvases.IndexOf(c) >= canvases.IndexOf(best)))) continue;
                if (pick == null || c.sortingOrder > pick.sortingOrder || (c.sortingOrder == pick.sortingOrder && canvases.IndexOf(c) > canvases.IndexOf(pick))) pick = c;
            }
            if (pick == null) break;
            best = pick;
            var p = pick.ScreenToCanvas(screen);
            bestHit = HitNode(pick.node, p);
            if (bestHit != null) { canvas = pick; return bestHit; }
        }
        canvas = null;
        return null;
    }

    /// <summary>The topmost UI node under a point of the 720 × 1280 reference (origin top left).</summary>
    public Node? HitTestReference(Vector2 reference)
    {
        foreach (var c in _world.Canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            return HitTest(c.ReferenceToScreen(reference), out _);
        }
        return null;
    }

    private static Node? HitNode(Node node, Vector2 p)
    {
        if (!node.activeInHierarchy) return null;
        // Later children are drawn on top, so they are tried first.
        for (int i = node.children.Count - 1; i >= 0; i--)
        {
            var r = HitNode(node.children[i], p);
            if (r != null) return r;
        }
        if (node.GetComponent<Canvas>() != null) return null;
        bool catches = false;
        foreach (var b in node.behaviours)
        {
            if (!b.isActiveAndEnabled) continue;
            if (b is Graphic g && g.raycastTarget && g.color.a > 0.001f) { catches = true; break; }
            if (b is IPointerHandler) { catches = true; break; }
        }
        return catches && UiRect.Contains(node, p) ? node : null;
    }

    private static IPointerHandler? HandlerOf(Node hit)
    {
        for (var n = hit; n != null; n = n.parent)
        {
            foreach (var b in n.behaviours)
                if (b is IPointerHandler h && b.isActiveAndEnabled) return h;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
