using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Pictures drawn in code from a shape: the shape answers "is this point inside" for x and y in -1..1 across the
/// texture (y down, whatever its aspect), and each texel's alpha is the share of its samples inside, so edges are
/// smooth. White on clear, so an image's colour tints it. Made on any thread; no engine is needed.
/// </summary>
public static class ShapeMask
{
    /// <summary>A <paramref name="width"/> x <paramref name="height"/> mask of <paramref name="inside"/> with <paramref name="samples"/> x <paramref name="samples"/> samples a texel.</summary>
    public static Texture2D Draw(int width, int height, string name, Func<float, float, bool> inside, int samples = 4)
    {
        ArgumentNullException.ThrowIfNull(inside);
        if (samples < 1) throw new ArgumentOutOfRangeException(nameof(samples), $"mask '{name}' needs at least one sample a texel, not {samples}");
        var t = new Texture2D(width, height, name) { Repeat = false };
        var px = t.Pixels;
        int all = samples * samples;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / samples) / width * 2f - 1f;
                        float v = (y + (sy + 0.5f) / samples) / height * 2f - 1f;
                        if (inside(u, v)) hits++;
                    }
                int i = (y * width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(hits * 255 / all);
            }
        t.MarkChanged();
        return t;
    }
}

/// <summary>Inside tests of the shapes pictures are drawn from, in the mask's -1..1 square (y down); combine them with || and &amp;&amp; !.</summary>
public static class Shapes
{
    /// <summary>Within <paramref name="r"/> of (cx, cy).</summary>
    public static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>Between radius <paramref name="r0"/> and <paramref name="r1"/>.</summary>
    public static bool Ring(float x, float y, float cx, float cy, float r0, float r1) => Circle(x, y, cx, cy, r1) && !Circle(x, y, cx, cy, r0);

    /// <summary>The rectangle from (x0, y0) to (x1, y1), edges included.</summary>
    public static bool Box(float x, float y, float x0, float y0, float x1, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>Inside the ellipse about (cx, cy) with half-axes <paramref name="rx"/> and <paramref name="ry"/>.</summary>
    public static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry) =>
        (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1f;

    /// <summary>Within <paramref name="w"/> of the segment from a to b (a line with round ends).</summary>
    public static bool Segment(float x, float y, float ax, float ay, float bx, float by, float w)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float len2 = d.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p, d) / len2, 0f, 1f) : 0f;
        return (p - d * t).LengthSquared() <= w * w;
    }

    /// <summary>Inside the triangle a, b, c (either winding).</summary>
    public static bool Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        float d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        float d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Inside the polygon of corners x0, y0, x1, y1, ... (even-odd rule, so it may be concave).</summary>
    public static bool Polygon(float x, float y, params float[] xy)
    {
        bool inside = false;
        for (int i = 0, j = xy.Length - 2; i < xy.Length - 1; j = i, i += 2)
        {
            float xi = xy[i], yi = xy[i + 1], xj = xy[j], yj = xy[j + 1];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>A five-pointed star about (0, 0), one point straight up, tips at <paramref name="r"/> and the notches at <paramref name="inner"/> of it.</summary>
    public static bool Star(float x, float y, float r, float inner = 0.45f)
    {
        // Folded into one point's wedge: inside when on the centre's side of the line from the tip to the notch.
        float a = MathF.Atan2(x, -y);
        const float wedge = MathF.Tau / 5f;
        a = MathF.Abs(a - wedge * MathF.Round(a / wedge));
        float d = MathF.Sqrt(x * x + y * y);
        var p = new Vector2(MathF.Sin(a) * d, MathF.Cos(a) * d);
        var tip = new Vector2(0f, r);
        var notch = new Vector2(MathF.Sin(wedge / 2f), MathF.Cos(wedge / 2f)) * (r * inner);
        var edge = notch - tip;
        // Cross product of the edge with the point, relative to the tip: the centre lies on the positive side.
        float side = edge.X * (p.Y - tip.Y) - edge.Y * (p.X - tip.X);
        float centre = edge.X * (0f - tip.Y) - edge.Y * (0f - tip.X);
        return side * centre >= 0f;
    }
}
