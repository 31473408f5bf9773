/*
 * Turns the world's pointer state into mouse callbacks on MapLevel markers, once per Update. A
 * press picks the candidate marker and the start position, movement may cancel it, and the release
 * decides between a tap and an exit. The steps run in that order, so a press and release within
 * one frame can still be a tap.
 */
using System.Numerics;
using Gemfall.Engine;

namespace Gemfall.Game.Meta.Map;

/// <summary>
/// Tells the markers about the pointer: coming over one, pressing it, leaving it, and a release over the
/// marker that was pressed (a tap). A press that turns into a drag of the map is no tap.
/// </summary>
internal sealed class MapPointer : Behaviour
{
    public MapCamera? MapCamera;

    private MapLevel? _hovered;
    private MapLevel? _pressed;
    private Vector2 _pressPosition;
    private bool _dragged;

    protected override void OnDisable()
    {
        _hovered = null;
        _pressed = null;
    }

    protected override void Update()
    {
        var input = world.Input;
        var camera = world.MainCamera;
        if (camera == null) return;
        var hit = world.UiEvents.PointerCapturedByUi ? null : MarkerAt(camera.ScreenToWorldPoint(input.PointerPosition));

        if (input.PointerDown)
        {
            _pressed = world.UiEvents.PressConsumed ? null : hit;
            _pressPosition = input.PointerDownPosition;
            _dragged = false;
            SetHovered(_pressed);
            _pressed?.OnMouseDown();
        }
        else if (!input.PointerHeld && !input.PointerUp)
        {
            // Runs only while the pointer is up, so dragging across other markers does not enter
            // them.
            SetHovered(hit);
        }

        if (_pressed != null && !_dragged && (MapCamera is { IsDragging: true } || Moved(input.PointerPosition)))
        {
            // Stays set until the next press, so returning to the start point cannot revive the
            // tap.
            _dragged = true;
            _pressed.OnMouseExit();
        }

        if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = null;
            bool tap = pressed != null && !_dragged && !Moved(input.PointerUpPosition) && ReferenceEquals(hit, pressed) && pressed.isActiveAndEnabled;
            if (tap) pressed!.OnMouseUpAsButton();
            else pressed?.OnMouseExit();
            // Forgetting the marker makes the next idle frame call OnMouseEnter again, even if the
            // pointer never left it.
            _hovered = null;
        }
    }

    private void SetHovered(MapLevel? hit)
    {
        if (ReferenceEquals(hit, _hovered)) return;
        _hovered?.OnMouseExit();
        _hovered = hit;
        hit?.OnMouseEnter();
    }

    /// <summary>
    /// The threshold is in thousandths of the screen height: 12 at height 1500 allows a travel of
    /// 18.
    /// </summary>
    private bool Moved(Vector2 p) =>
        Vector2.Distance(p, _pressPosition) > (MapCamera?.DragThreshold ?? 12f) * world.ScreenHeight / 1000f;

    private static MapLevel? MarkerAt(Vector2 point) => Physics2D.OverlapPoint(point)?.node.GetComponent<MapLevel>();
}
