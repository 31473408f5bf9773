namespace Gemfall.Engine;

/// <summary>A rectangle of a texture with a pivot, drawn at <see cref="pixelsPerUnit"/> in the world.</summary>
public sealed class Sprite
{
    public Texture texture { get; }
    public int x { get; }
    public int y { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>0..1 from the left and from the bottom.</summary>
    public System.Numerics.Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top), for sliced UI images.</summary>
    public System.Numerics.Vector4 border { get; init; }
    public string name { get; init; }

    public Sprite(Texture texture, int x, int y, int width, int height, System.Numerics.Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.x = x; this.y = y; this.width = width; this.height = height;
        this.pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Whole(Texture t, float pixelsPerUnit = 100f) => new(t, 0, 0, t.width, t.height, null, pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
}
