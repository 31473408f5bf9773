using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// UI behaviours that are dragged (scroll views, scroll bars). A press on a child that only clicks (a button
/// in a list) becomes a drag of the nearest drag handler above it once the pointer has moved
/// <see cref="UiEvents.DragThreshold"/> canvas units: the child's press is cancelled and it gets no click.
/// Positions are in canvas units.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint) { }
    void OnDragMove(Vector2 canvasPoint, Vector2 canvasDelta) { }
    void OnEndDrag(Vector2 canvasPoint) { }
}

/// <summary>UI behaviours that take the mouse wheel while the pointer is over them (positive: away from the player).</summary>
public interface IScrollHandler
{
    void OnScroll(float delta);
}
