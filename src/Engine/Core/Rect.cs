/*
 * Stores a corner and a size and derives the far edges, treating the area as half-open: left and
 * top edges are inside, right and bottom are not.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>An axis-aligned rectangle in pixels, y growing downwards (screen space).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Empty = default;

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// With X=0 and Width=10, x=0 is inside and x=10 belongs to a neighbour starting there.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Spans 0..10 and 20..30 give x0=20, x1=10; without this check the width would be -10.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// Margins wider than the rectangle give a negative size, which IsEmpty reports as empty.
    /// </summary>
    public Rect Inset(float left, float top, float right, float bottom) => new(X + left, Y + top, Width - left - right, Height - top - bottom);
}
