namespace Gemfall.Engine;

/// <summary>The tint of whatever draws a node: its first UI graphic, else its sprite renderer.</summary>
public static class NodeTint
{
    public static bool TryGet(Node node, out Color color)
    {
        foreach (var b in node.behaviours)
        {
            if (b.IsDestroyed) continue;
            if (b is Graphic g) { color = g.color; return true; }
            if (b is SpriteRenderer s) { color = s.color; return true; }
        }
        color = Color.white;
        return false;
    }

    public static void Set(Node node, Color color)
    {
        foreach (var b in node.behaviours)
        {
            if (b.IsDestroyed) continue;
            if (b is Graphic g) { g.color = color; return; }
            if (b is SpriteRenderer s) { s.color = color; return; }
        }
    }
}
