namespace Gemfall.Engine;

/// <summary>Draws a sprite at its node in the world. Order: sortingOrder, then the node's z (nearer last), then tree order.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    /// <summary>Draw size in world units; the sprite's own size when zero.</summary>
    public System.Numerics.Vector2 drawSize;
}
