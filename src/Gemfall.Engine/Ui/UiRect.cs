using System.Numerics;

namespace Gemfall.Engine;

/// <summary>Rects of UI nodes in canvas units. Rotation is not applied to UI rects.</summary>
public static class UiRect
{
    /// <summary>The canvas a node belongs to, or null for world nodes.</summary>
    public static Canvas? CanvasOf(Node node)
    {
        for (var n = node; n != null; n = n.parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Bottom-left corner and size of the node's rect in canvas units, scale included.</summary>
    public static (Vector2 Min, Vector2 Size) Rect(Node node)
    {
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            var sz = new Vector2(canvas.referenceWidth, canvas.referenceHeight);
            return (-sz / 2f, sz);
        }
        if (node.parent == null) return (new Vector2(node.localPosition.X, node.localPosition.Y) - node.size * node.pivot, node.size);
        var (pmin, psize) = Rect(node.parent);
        var pscale = ScaleOf(node.parent);
        var scale = pscale * node.localScale;
        if (node.stretch)
        {
            var inset = node.stretchInset * new Vector4(pscale.X, pscale.Y, pscale.X, pscale.Y);
            var min = pmin + new Vector2(inset.X, inset.Y) + new Vector2(node.localPosition.X, node.localPosition.Y) * pscale;
            var size = psize - new Vector2(inset.X + inset.Z, inset.Y + inset.W);
            var centre = min + size / 2f;
            size *= node.localScale;
            return (centre - size / 2f, size);
        }
        var anchorPoint = pmin + psize * node.anchor;
        var pivotPoint = anchorPoint + new Vector2(node.localPosition.X, node.localPosition.Y) * pscale;
        var s = node.size * scale;
        return (pivotPoint - s * node.pivot, s);
    }

    /// <summary>The product of the local scales from the node up to its canvas: canvas units per local unit.</summary>
    internal static Vector2 ScaleOf(Node node)
    {
        var s = Vector2.One;
        for (var n = node; n != null && n.GetComponent<Canvas>() == null; n = n.parent) s *= n.localScale;
        return s;
    }

    public static bool Contains(Node node, Vector2 canvasPoint)
    {
        var (min, size) = Rect(node);
        var max = min + size;
        float x0 = MathF.Min(min.X, max.X), x1 = MathF.Max(min.X, max.X);
        float y0 = MathF.Min(min.Y, max.Y), y1 = MathF.Max(min.Y, max.Y);
        return canvasPoint.X >= x0 && canvasPoint.X <= x1 && canvasPoint.Y >= y0 && canvasPoint.Y <= y1;
    }

    /// <summary>Centre of the node's rect in window pixels.</summary>
    public static Vector2 ScreenCentre(Node node)
    {
        var c = CanvasOf(node);
        var (min, size) = Rect(node);
        var centre = min + size / 2f;
        return c != null ? c.CanvasToScreen(centre) : centre;
    }
}
