using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Geometry of filled images, shared by the back ends and tested without a window.</summary>
public static class FillGeometry
{
    public const int MaxRadialPoints = 8;

    /// <summary>The part of the source and of the destination a horizontal or vertical fill shows.</summary>
    public static (Rect source, Rect dest) Linear(Rect source, Rect dest, FillMethod method, float amount, FillOrigin origin)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (method == FillMethod.Horizontal)
        {
            float sw = source.Width * amount, dw = dest.Width * amount;
            return origin == FillOrigin.Right
                ? (source with { X = source.X + source.Width - sw, Width = sw }, dest with { X = dest.XMax - dw, Width = dw })
                : (source with { Width = sw }, dest with { Width = dw });
        }
        float sh = source.Height * amount, dh = dest.Height * amount;
        return origin == FillOrigin.Top
            ? (source with { Height = sh }, dest with { Height = dh })
            : (source with { Y = source.Y + source.Height - sh, Height = sh }, dest with { Y = dest.YMax - dh, Height = dh });
    }

    /// <summary>
    /// The triangle fan of a radial fill in the unit square (0..1, y down): the centre first, then the
    /// outline from where the sweep starts to where it ends. Returns the number of points written.
    /// </summary>
    public static int Radial(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0, 1);
        float start = origin switch { FillOrigin.Right => 90, FillOrigin.Bottom => 180, FillOrigin.Left => 270, _ => 0 };
        float sweep = 360 * amount;
        // Degrees measured clockwise from straight up; a counter-clockwise fill covers the mirror range.
        float from = clockwise ? start : start - sweep, to = clockwise ? start + sweep : start;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(from);
        // The corners (45, 135, 225, 315 degrees) between the two ends keep the outline on the square.
        float corner = MathF.Floor((from - 45) / 90) * 90 + 45 + 90;
        for (; corner < to && n < points.Length - 1; corner += 90) points[n++] = OnSquare(corner);
        points[n++] = OnSquare(to);
        return n;
    }

    static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float t = 1 / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * t * 0.5f, 0.5f + dy * t * 0.5f);
    }
}
