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
    /// <summary>How far (canvas units) a press must move before a drag handler above it takes it over.</summary>
    public const float DragThreshold = 12f;

    private readonly World _world;
    private IPointerHandler? _pressed;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Canvas? _pressedCanvas;
    private Vector2 _lastCanvasPoint, _pressCanvasPoint;

    internal UiEvents(World world) => _world = world;

    /// <summary>True when the pointer was pressed this frame over UI (so the world below should ignore it).</summary>
    public bool PressConsumed { get; private set; }

    /// <summary>True while a press that began over UI is held.</summary>
    public bool PointerCapturedByUi => _pressed != null || _dragTarget != null;

    /// <summary>The drag handler that is being dragged, if any.</summary>
    public IDragHandler? Dragging => _dragging ? _dragTarget : null;

    /// <summary>The text field that has the keyboard, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Gives a field the keyboard (null takes it away); the field losing it ends its edit.</summary>
    public void SetFocus(InputField? field)
    {
        if (ReferenceEquals(field, Focused)) return;
        var old = Focused;
        Focused = field;
        old?.FocusLost();
        field?.FocusGained();
    }

    internal void Process()
    {
        var input = _world.Input;
        PressConsumed = false;
        if (input.PointerDown)
        {
            var hit = HitTest(input.PointerDownPosition, out var canvas);
            var handler = hit != null ? HandlerOf(hit) : null;
            // A press anywhere but on the focused field ends its edit.
            if (Focused != null && !ReferenceEquals(handler, Focused)) SetFocus(null);
            if (hit != null)
            {
                PressConsumed = true;
                _pressed = handler;
                _dragTarget = DragHandlerOf(hit);
                _dragging = false;
                _pressedCanvas = canvas;
                if (canvas != null)
                {
                    _lastCanvasPoint = _pressCanvasPoint = canvas.ScreenToCanvas(input.PointerDownPosition);
                    if (handler != null) Deliver(handler, 0, _lastCanvasPoint, default);
                }
            }
        }
        // A handler destroyed or hidden while pressed gets nothing more.
        if (_pressed != null && !Alive(_pressed)) _pressed = null;
        if (_dragTarget != null && !Alive(_dragTarget)) { _dragTarget = null; _dragging = false; }
        if (_pressed == null && _dragTarget == null) _pressedCanvas = null;
        if (_pressedCanvas != null && input.PointerHeld && !input.PointerDown)
        {
            var p = _pressedCanvas.ScreenToCanvas(input.PointerPosition);
            if (p != _lastCanvasPoint)
            {
                var delta = p - _lastCanvasPoint;
                _lastCanvasPoint = p;
                if (_dragging) DeliverDrag(_dragTarget!, 1, p, delta);
                else if (_dragTarget != null && Vector2.Distance(p, _pressCanvasPoint) >= DragThreshold)
                {
                    // The press becomes a drag of the list: the child under it lets go and will not click.
                    if (_pressed != null && !ReferenceEquals(_pressed, _dragTarget)) Deliver(_pressed, 2, p, default);
                    _pressed = null;
                    _dragging = true;
                    DeliverDrag(_dragTarget, 0, _pressCanvasPoint, default);
                    DeliverDrag(_dragTarget, 1, p, p - _pressCanvasPoint);
                }
                else if (_pressed != null) Deliver(_pressed, 1, p, delta);
            }
        }
        if (input.PointerUp)
        {
            var pressed = _pressed;
            var pc = _pressedCanvas;
            var drag = _dragging ? _dragTarget : null;
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
            _pressedCanvas = null;
            if (pc != null)
            {
                var p = pc.ScreenToCanvas(input.PointerUpPosition);
                if (drag != null)
                {
                    // The move that came with the release is part of the drag.
                    if (p != _lastCanvasPoint) DeliverDrag(drag, 1, p, p - _lastCanvasPoint);
                    DeliverDrag(drag, 2, p, default);
                }
                if (pressed != null)
                {
                    Deliver(pressed, 2, p, default);
                    var hit = HitTest(input.PointerUpPosition, out _);
                    if (hit != null && ReferenceEquals(HandlerOf(hit), pressed) && Alive(pressed)) Deliver(pressed, 3, p, default);
                }
            }
        }
        // A field that took the focus with this press has the keys of this frame too.
        if (Focused != null) input.SetCaptured(true);
        if (input.ScrollDelta != 0f)
        {
            var hit = HitTest(input.PointerPosition, out _);
            for (var n = hit; n != null; n = n.parent)
            {
                IScrollHandler? found = null;
                foreach (var b in n.behaviours)
                    if (b is IScrollHandler s && b.isActiveAndEnabled) { found = s; break; }
                if (found != null)
                {
                    try { found.OnScroll(input.ScrollDelta); }
                    catch (Exception e) { _world.Services.Log.Error($"A scroll handler ({found.GetType().Name}) failed: {e}"); }
                    break;
                }
                if (n.GetComponent<Canvas>() != null) break;
            }
        }
    }

    /// <summary>
    /// The keyboard's turn, after the pointer's and before any Update: the focused field edits and keeps the keys
    /// from the game; otherwise the back key goes to the topmost window that takes it.
    /// </summary>
    internal void ProcessKeyboard()
    {
        var input = _world.Input;
        if (Focused != null && !Focused.CanHaveFocus) SetFocus(null);
        bool captured = Focused != null;
        if (Focused != null)
        {
            try { Focused.HandleKeyboard(input, _world.Clock.UnscaledDeltaTime); }
            catch (Exception e) { _world.Services.Log.Error($"The text field '{Focused.node.name}' failed on a key: {e}"); }
        }
        captured |= Focused != null;
        input.SetCaptured(captured);
        if (!captured && input.RawKeyDown(KeyCode.Escape))
        {
            var target = TopmostBackTarget();
            if (target != null)
            {
                input.ConsumeKeyDown(KeyCode.Escape);
                try { target.Back(); }
                catch (Exception e) { _world.Services.Log.Error($"The window '{target.node.name}' failed on the back key: {e}"); }
            }
        }
    }

    /// <summary>The window the back key would close now: the topmost active one that handles it, or null.</summary>
    public UiWindow? TopmostBackTarget()
    {
        var canvases = _world.Canvases;
        UiWindow? best = null;
        Canvas? bestCanvas = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            if (bestCanvas != null && c.sortingOrder < bestCanvas.sortingOrder) continue;
            var w = TopmostWindow(c.node, isRoot: true);
            if (w != null) { best = w; bestCanvas = c; }
        }
        return best;
    }

    private static UiWindow? TopmostWindow(Node node, bool isRoot)
    {
        if (!node.activeInHierarchy) return null;
        if (!isRoot && node.GetComponent<Canvas>() != null) return null;
        for (int i = node.children.Count - 1; i >= 0; i--)
        {
            var r = TopmostWindow(node.children[i], isRoot: false);
            if (r != null) return r;
        }
        var w = node.GetComponent<UiWindow>();
        return w != null && w.isActiveAndEnabled && w.handlesBackKey ? w : null;
    }

    private static bool Alive(object h) => h is not Behaviour b || b.isActiveAndEnabled;

    private void DeliverDrag(IDragHandler h, int kind, Vector2 p, Vector2 delta)
    {
        try
        {
            switch (kind)
            {
                case 0: h.OnBeginDrag(p); break;
                case 1: h.OnDragMove(p, delta); break;
                default: h.OnEndDrag(p); break;
            }
        }
        catch (Exception e)
        {
            _world.Services.Log.Error($"A drag handler ({h.GetType().Name}) failed: {e}");
        }
    }

    private static IDragHandler? DragHandlerOf(Node hit)
    {
        for (var n = hit; n != null; n = n.parent)
        {
            foreach (var b in n.behaviours)
                if (b is IDragHandler h && b.isActiveAndEnabled) return h;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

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
        // Outside a mask nothing under it can be hit, the mask's own node included.
        if (node.GetComponent<ClipMask>() is { isActiveAndEnabled: true } && !UiRect.Contains(node, p)) return null;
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
            if (b is IPointerHandler or IDragHandler) { catches = true; break; }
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
