using System.Numerics;

namespace Gemfall.Game.Meta.Map;

/// <summary>An axis-aligned rectangle in the map's world units, y up.</summary>
public readonly record struct MapRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Center => new((MinX + MaxX) / 2f, (MinY + MaxY) / 2f);
}
