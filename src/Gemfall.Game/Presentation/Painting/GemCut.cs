using System.Numerics;

namespace Gemfall.Game.Presentation.Painting;

/// <summary>
/// The cut of one gem colour: its outline, the point its facets radiate from, and the directions of the facet
/// edges. Each colour has its own outline, so colour-blind players can tell the gems apart by shape.
/// </summary>
internal sealed class GemCut
{
    public required Bitmap.Sdf Shape { get; init; }
    public required Vector2 Centre { get; init; }
    /// <summary>Angles (radians, y down) of the edges between crown facets, ascending in 0..2π.</summary>
    public required float[] FacetEdges { get; init; }
    /// <summary>Size of the flat top facet relative to the whole gem.</summary>
    public float Table { get; init; } = 0.5f;
    /// <summary>
    /// The scale at which the gem's widest reach is <see cref="Reach"/> of the picture's half-width, so every cut
    /// fills the same share of its cell however its outline is drawn.
    /// </summary>
    public float Fit { get; private init; } = 1f;

    /// <summary>The middle of the painted highlight, in the cut's units (y down): up and left of the facets' centre.</summary>
    public Vector2 Highlight => Centre + new Vector2(-0.3f, -0.33f);

    /// <summary>How far a plain gem reaches, as a share of the item picture's half-width: 0.96 units of a 1.2 cell.</summary>
    public const float Reach = 0.985f;

    /// <summary>Gem cuts by colour index: ruby circle, amber square, topaz triangle, emerald hexagon, sapphire drop, amethyst star.</summary>
    public static readonly GemCut[] ByColour = [Fitted(Circle()), Fitted(Square(), 0.93f), Fitted(Triangle()), Fitted(Hexagon(), 0.98f), Fitted(Drop()), Fitted(Star())];

    /// <summary>A rounded square for a colour outside the six.</summary>
    public static readonly GemCut Unknown = Fitted(new GemCut
    {
        Shape = (x, y) => Sdf.Box(x, y, 0.6f, 0.6f, 0.3f),
        Centre = Vector2.Zero,
        FacetEdges = Even(4, 45f),
    }, 0.9f);

    /// <summary>
    /// The cut with <see cref="Fit"/> set from its outline's reach; <paramref name="weight"/> below 1 keeps a
    /// heavy outline (a square fills its box) from looking bigger than the rest.
    /// </summary>
    private static GemCut Fitted(GemCut cut, float weight = 1f)
    {
        float reach = 0f;
        const int steps = 90;
        for (int i = 0; i < steps; i++)
        {
            // Walk out from the middle along each direction until the outline is passed.
            float a = MathF.PI * 2f * i / steps;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float r = 0f;
            while (r < 3f && cut.Shape(dx * r, dy * r) < 0f) r += 0.005f;
            reach = MathF.Max(reach, MathF.Max(MathF.Abs(dx * r), MathF.Abs(dy * r)));
        }

        return new GemCut { Shape = cut.Shape, Centre = cut.Centre, FacetEdges = cut.FacetEdges, Table = cut.Table, Fit = Reach * weight / reach };
    }

    private static GemCut Circle() => new()
    {
        Shape = (x, y) => Sdf.Circle(x, y, 0.8f),
        Centre = Vector2.Zero,
        FacetEdges = Even(8, 22.5f),
        Table = 0.52f,
    };

    private static GemCut Square() => new()
    {
        Shape = (x, y) => Sdf.Box(x, y, 0.76f, 0.76f, 0.16f),
        Centre = Vector2.Zero,
        FacetEdges = Even(4, 45f),
        Table = 0.56f,
    };

    private static GemCut Triangle()
    {
        Vector2[] v = [new(0f, -0.8f), new(0.86f, 0.68f), new(-0.86f, 0.68f)];
        var c = new Vector2(0f, 0.2f);
        return new GemCut
        {
            Shape = (x, y) => Sdf.Polygon(x, y, v) - 0.1f,
            Centre = c,
            FacetEdges = Towards(v, c),
            Table = 0.45f,
        };
    }

    private static GemCut Hexagon()
    {
        Vector2[] v = Sdf.Regular(6, 0.93f, -90f);
        return new GemCut
        {
            Shape = (x, y) => Sdf.Polygon(x, y, v) - 0.02f,
            Centre = Vector2.Zero,
            FacetEdges = Towards(v, Vector2.Zero),
            Table = 0.52f,
        };
    }

    private static GemCut Drop()
    {
        // A round bottom and a point at the top, joined by the two tangents from the point to the circle.
        var centre = new Vector2(0f, 0.24f);
        const float r = 0.62f;
        var tip = new Vector2(0f, -0.94f);
        float dist = centre.Y - tip.Y;
        float half = MathF.Asin(r / dist);
        float len = MathF.Sqrt(dist * dist - r * r);
        var left = tip + new Vector2(-MathF.Sin(half), MathF.Cos(half)) * len;
        var right = tip + new Vector2(MathF.Sin(half), MathF.Cos(half)) * len;
        Vector2[] cone = [tip, right, centre, left];
        return new GemCut
        {
            Shape = (x, y) => MathF.Min(Sdf.Circle(x - centre.X, y - centre.Y, r), Sdf.Polygon(x, y, cone)),
            Centre = new Vector2(0f, 0.14f),
            FacetEdges = Even(7, -90f + 360f / 14f),
            Table = 0.5f,
        };
    }

    private static GemCut Star()
    {
        var c = new Vector2(0f, 0.06f);
        Vector2[] v = Sdf.Star(5, 0.98f, 0.46f, c);
        return new GemCut
        {
            Shape = (x, y) => Sdf.Polygon(x, y, v) - 0.05f,
            Centre = c,
            FacetEdges = Towards(v, c),
            Table = 0.42f,
        };
    }

    private static float[] Even(int n, float startDegrees)
    {
        var a = new float[n];
        for (int i = 0; i < n; i++) a[i] = Wrap((startDegrees + 360f * i / n) * MathF.PI / 180f);
        Array.Sort(a);
        return a;
    }

    private static float[] Towards(Vector2[] vertices, Vector2 centre)
    {
        var a = new float[vertices.Length];
        for (int i = 0; i < a.Length; i++) a[i] = Wrap(MathF.Atan2(vertices[i].Y - centre.Y, vertices[i].X - centre.X));
        Array.Sort(a);
        return a;
    }

    public static float Wrap(float a)
    {
        const float tau = MathF.PI * 2f;
        a %= tau;
        return a < 0 ? a + tau : a;
    }
}
