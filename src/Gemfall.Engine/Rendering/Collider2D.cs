using System.Numerics;

namespace Gemfall.Engine;

/// <summary>A box in world units centred on its node (plus offset), for finding the object under the pointer.</summary>
public sealed class Collider2D : Behaviour
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    public bool OverlapPoint(Vector2 p)
    {
        var c = node.position;
        var s = node.lossyScale;
        float hw = MathF.Abs(size.X * s.X) / 2f, hh = MathF.Abs(size.Y * s.Y) / 2f;
        float cx = c.X + offset.X * s.X, cy = c.Y + offset.Y * s.Y;
        return p.X >= cx - hw && p.X <= cx + hw && p.Y >= cy - hh && p.Y <= cy + hh;
    }
}

/// <summary>Point queries over the active colliders of the current world.</summary>
public static class Physics2D
{
    /// <summary>The collider under the point drawn on top (highest sorting order of its sprite, then nearest z), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        int bestOrder = int.MinValue;
        float bestZ = float.MaxValue;
        foreach (var c in World.Current.Colliders)
        {
            if (!c.isActiveAndEnabled || !c.OverlapPoint(point)) continue;
            var sr = c.node.GetComponent<SpriteRenderer>();
            int order = sr?.sortingOrder ?? 0;
            float z = c.node.position.Z;
            if (best == null || order > bestOrder || (order == bestOrder && z < bestZ))
            {
                best = c; bestOrder = order; bestZ = z;
            }
        }
        return best;
    }
}
