using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// Root of a UI tree laid out on a reference resolution (720 × 1280 by default), scaled uniformly to fit the
/// window and centred (letter-boxed when the aspect differs). Canvas units: origin at the centre, y up.
/// </summary>
public sealed class Canvas : Behaviour
{
    public float referenceWidth = 720f;
    public float referenceHeight = 1280f;
    /// <summary>Canvases draw in this order, after the world; higher is on top and is hit first.</summary>
    public int sortingOrder;

    protected internal override void Awake()
    {
        node.size = new Vector2(referenceWidth, referenceHeight);
    }

    /// <summary>Pixels of the window per canvas unit.</summary>
    public float Scale => MathF.Min(world.ScreenWidth / referenceWidth, world.ScreenHeight / referenceHeight);

    /// <summary>Window pixels (origin top left, y down) to canvas units (origin centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        return new Vector2((screen.X - world.ScreenWidth / 2f) / s, -(screen.Y - world.ScreenHeight / 2f) / s);
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = Scale;
        return new Vector2(world.ScreenWidth / 2f + p.X * s, world.ScreenHeight / 2f - p.Y * s);
    }

    /// <summary>Reference-canvas pixels (origin top left, y down, as the replay script uses) to window pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) =>
        CanvasToScreen(new Vector2(reference.X - referenceWidth / 2f, referenceHeight / 2f - reference.Y));
}
