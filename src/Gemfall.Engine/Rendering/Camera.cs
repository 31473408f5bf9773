using System.Numerics;

namespace Gemfall.Engine;

/// <summary>
/// The orthographic world camera: its node's position is the view centre; <see cref="orthographicSize"/> is
/// half the view height in world units; the width follows the window's aspect.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = Color.black;

    public static Camera? main => World.Current.MainCamera;

    protected internal override void Awake()
    {
        world.MainCamera ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(world.MainCamera, this)) world.MainCamera = null;
    }

    public float aspect => world.ScreenHeight == 0 ? 1f : (float)world.ScreenWidth / world.ScreenHeight;

    /// <summary>Window pixels (origin top left, y down) to world units.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float h = world.ScreenHeight, w = world.ScreenWidth;
        float unitsPerPixel = orthographicSize * 2f / h;
        var c = node.position;
        return new Vector2(c.X + (screen.X - w / 2f) * unitsPerPixel, c.Y - (screen.Y - h / 2f) * unitsPerPixel);
    }

    public Vector2 WorldToScreenPoint(Vector2 p)
    {
        float h = world.ScreenHeight, w = world.ScreenWidth;
        float pixelsPerUnit = h / (orthographicSize * 2f);
        var c = node.position;
        return new Vector2(w / 2f + (p.X - c.X) * pixelsPerUnit, h / 2f - (p.Y - c.Y) * pixelsPerUnit);
    }
}
