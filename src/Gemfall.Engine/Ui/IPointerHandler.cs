using System.Numerics;

namespace Gemfall.Engine;

/// <summary>UI behaviours that take pointer events. Positions are in canvas units.</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 canvasPoint) { }
    void OnPointerUp(Vector2 canvasPoint) { }
    void OnPointerClick(Vector2 canvasPoint) { }
    void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) { }
}
