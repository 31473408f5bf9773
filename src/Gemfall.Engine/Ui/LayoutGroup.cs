using System.Numerics;

namespace Gemfall.Engine;

/// <summary>Places the active children of its node in a row or a column, in child order, once per frame.</summary>
public abstract class LayoutGroup : Behaviour
{
    public float spacing;
    public Vector4 padding; // left, bottom, right, top
    /// <summary>Where the line of children sits across its axis and along it: 0 start, 0.5 centre, 1 end.</summary>
    public float childAlignment = 0.5f;
    /// <summary>Resize the node along the axis to fit its children.</summary>
    public bool fitSize;

    protected abstract bool Vertical { get; }

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var n = node;
        var kids = n.children;
        float total = 0;
        int count = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (!c.activeSelf) continue;
            total += Vertical ? c.size.Y * c.localScale.Y : c.size.X * c.localScale.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        if (fitSize)
        {
            if (Vertical) n.size = new Vector2(n.size.X, total + padding.Y + padding.W);
            else n.size = new Vector2(total + padding.X + padding.Z, n.size.Y);
        }
        // Children are anchored at the centre of this node's rect, so its edges are at ± size / 2 in their
        // coordinates whatever this node's own pivot is.
        if (Vertical)
        {
            float avail = n.size.Y - padding.Y - padding.W;
            float top = n.size.Y / 2f - padding.W - (avail - total) * childAlignment;
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                if (!c.activeSelf) continue;
                float h = c.size.Y * c.localScale.Y;
                c.anchor = new Vector2(0.5f, 0.5f);
                c.localPosition = new Vector3(c.localPosition.X, top - h * (1 - c.pivot.Y), c.localPosition.Z);
                top -= h + spacing;
            }
        }
        else
        {
            float avail = n.size.X - padding.X - padding.Z;
            float left = -n.size.X / 2f + padding.X + (avail - total) * childAlignment;
            for (int i = 0; i < kids.Count; i++)
            {
                var c = kids[i];
                if (!c.activeSelf) continue;
                float w = c.size.X * c.localScale.X;
                c.anchor = new Vector2(0.5f, 0.5f);
                c.localPosition = new Vector3(left + w * c.pivot.X, c.localPosition.Y, c.localPosition.Z);
                left += w + spacing;
            }
        }
    }
}

public sealed class VerticalLayout : LayoutGroup
{
    protected override bool Vertical => true;
}

public sealed class HorizontalLayout : LayoutGroup
{
    protected override bool Vertical => false;
}
