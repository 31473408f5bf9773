namespace Gemfall.Game.Presentation.Art;

/// <summary>
/// Signed distance functions of the shapes the menus' and the map's pictures are made of, in pixels, negative
/// inside. Coordinates: y down, origin at the centre.
/// </summary>
internal static class Shapes
{
    public static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    /// <summary>A box of half-size (bx, by) with corners rounded by <paramref name="round"/>.</summary>
    public static float RoundedBox(float x, float y, float bx, float by, float round)
    {
        float qx = MathF.Abs(x) - bx + round, qy = MathF.Abs(y) - by + round;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
    }

    /// <summary>An equilateral triangle pointing up, <paramref name="r"/> half its side.</summary>
    public static float Triangle(float x, float y, float r)
    {
        const float k = 1.7320508f;
        float px = MathF.Abs(x) - r, py = -y + r / k;
        if (px + k * py > 0f)
        {
            float nx = (px - k * py) / 2f, ny = (-k * px - py) / 2f;
            px = nx; py = ny;
        }
        px -= Math.Clamp(px, -2f * r, 0f);
        return -MathF.Sqrt(px * px + py * py) * MathF.Sign(py);
    }

    /// <summary>A hexagon with a point at the top, <paramref name="r"/> its inner radius.</summary>
    public static float Hexagon(float x, float y, float r)
    {
        const float kx = -0.8660254f, ky = 0.5f, kz = 0.57735027f;
        float px = MathF.Abs(y), py = MathF.Abs(x);
        float d = 2f * MathF.Min(kx * px + ky * py, 0f);
        px -= d * kx; py -= d * ky;
        px -= Math.Clamp(px, -kz * r, kz * r);
        py -= r;
        return MathF.Sqrt(px * px + py * py) * MathF.Sign(py);
    }

    /// <summary>A drop: round at the bottom, pointed at the top, fitting a circle of radius <paramref name="r"/>.</summary>
    public static float Drop(float x, float y, float r)
    {
        float r1 = 0.6f * r, r2 = 0.06f * r, h = 1.3f * r;
        float px = MathF.Abs(x), py = -(y - 0.38f * r);
        float b = (r1 - r2) / h, a = MathF.Sqrt(1f - b * b);
        float k = -b * px + a * py;
        if (k < 0f) return MathF.Sqrt(px * px + py * py) - r1;
        if (k > a * h) return MathF.Sqrt(px * px + (py - h) * (py - h)) - r2;
        return px * a + py * b - r1;
    }

    /// <summary>A five-pointed star pointing up, outer radius <paramref name="r"/>, inner ratio <paramref name="rf"/>.</summary>
    public static float Star(float x, float y, float r, float rf = 0.5f)
    {
        const float k1x = 0.809017f, k1y = -0.58778525f;
        const float k2x = -k1x, k2y = k1y;
        float px = MathF.Abs(x), py = -y;
        float d = 2f * MathF.Max(k1x * px + k1y * py, 0f);
        px -= d * k1x; py -= d * k1y;
        d = 2f * MathF.Max(k2x * px + k2y * py, 0f);
        px -= d * k2x; py -= d * k2y;
        px = MathF.Abs(px);
        py -= r;
        float bax = rf * -k1y * r, bay = rf * k1x * r - r;
        float h = Math.Clamp((px * bax + py * bay) / (bax * bax + bay * bay), 0f, 1f);
        float ex = px - bax * h, ey = py - bay * h;
        return MathF.Sqrt(ex * ex + ey * ey) * MathF.Sign(py * bax - px * bay);
    }

    public static float Ellipse(float x, float y, float rx, float ry)
    {
        // Close enough for soft shadows and pebbles: the circle distance in stretched space, scaled back.
        float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
        return (k - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A ring of radius <paramref name="r"/> and half thickness <paramref name="half"/>.</summary>
    public static float Ring(float x, float y, float r, float half) => MathF.Abs(MathF.Sqrt(x * x + y * y) - r) - half;

    /// <summary>A regular polygon of <paramref name="sides"/> with circumradius <paramref name="r"/>, turned by <paramref name="turn"/>.</summary>
    public static float Polygon(float x, float y, float r, int sides, float turn = 0f)
    {
        float a = MathF.Atan2(x, -y) + turn;
        float seg = 2f * MathF.PI / sides;
        float local = a - seg * MathF.Floor(a / seg + 0.5f);
        float len = MathF.Sqrt(x * x + y * y);
        return len * MathF.Cos(local) - r * MathF.Cos(seg / 2f);
    }

    /// <summary>A line segment from (ax, ay) to (bx, by), <paramref name="half"/> thick on each side.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float half)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - half;
    }
}
