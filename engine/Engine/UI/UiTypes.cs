using System.Numerics;

namespace Engine.UI;

/// <summary>An axis-aligned rectangle in UI units, y up: (X, Y) is the bottom-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public readonly bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The overlap of two rectangles (zero size when they do not meet).</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>A point given as fractions of the size (0,0 bottom-left, 1,1 top-right).</summary>
    public readonly Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})";
}

public enum Axis { Horizontal = 0, Vertical = 1 }

public enum Edge { Left, Right, Top, Bottom }

/// <summary>Where content sits inside a box; used by labels and layout groups.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards, as layouts fill from the top).</summary>
    public static float VerticalFromTop(this TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>Padding inside a box, in UI units.</summary>
public struct Padding : IEquatable<Padding>
{
    public float Left, Right, Top, Bottom;
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public Padding(float all) : this(all, all, all, all) { }
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
    public readonly bool Equals(Padding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}
