using System.Numerics;

namespace Squadfire.Engine;

/// <summary>An axis-aligned rectangle in interface coordinates (y down): X, Y is the top-left corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle from two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>A rectangle from its corner and size.</summary>
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>Top-left corner.</summary>
    public Vector2 Position => new(X, Y);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>Top-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>Bottom-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Centre point.</summary>
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    /// <summary>Right edge.</summary>
    public float XMax => X + Width;
    /// <summary>Bottom edge.</summary>
    public float YMax => Y + Height;

    /// <summary>True when the rectangle has no area (nothing is drawn or hit).</summary>
    public bool IsEmpty => !(Width > 0f && Height > 0f);

    /// <summary>True when the point is inside (left and top edges included, right and bottom excluded).</summary>
    public bool Contains(Vector2 p) => !IsEmpty && p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>True when the two rectangles share any area.</summary>
    public bool Overlaps(Rect o) => !IsEmpty && !o.IsEmpty && o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The rectangle moved by an offset.</summary>
    public Rect Offset(Vector2 d) => new(X + d.X, Y + d.Y, Width, Height);

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
