/*
 * Checks the geometry of partly filled pictures: the source and target rectangles of a linear
 * fill, and the point fan of a radial one. Both tests are tables of hand-worked cases that call
 * FillGeometry directly, with no renderer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FillGeometryTests
{
    /// <summary>
    /// Offsets and sizes all differ between the two, so a mix-up of axis or rectangle shows in the
    /// result.
    /// </summary>
    static readonly Rect Src = new(10, 20, 40, 80), Dst = new(100, 200, 200, 100);

    /// <summary>
    /// At 0.25 a horizontal fill keeps 40 * 0.25 = 10 of the source and 50 of the target; from the
    /// right it starts at 10 + 30 = 40 and 100 + 150 = 250. The vertical default keeps the bottom.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 10, 20, 10, 80, 100, 200, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 40, 20, 10, 80, 250, 200, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 10, 80, 40, 20, 100, 275, 200, 25)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 10, 20, 40, 20, 100, 200, 200, 25)]
    public void Linear_fill_keeps_the_part_next_to_its_origin(FillMethod method, FillOrigin origin,
        float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh)
    {
        var (s, d) = FillGeometry.Linear(Src, Dst, method, 0.25f, origin);
        Assert.Equal(new Rect(sx, sy, sw, sh), s);
        Assert.Equal(new Rect(dx, dy, dw, dh), d);
    }

    [Theory]
    [InlineData(0.25f, FillOrigin.Default, true, 0.5f, 0f, 1f, 0.5f)]    // top, clockwise, to the right edge
    [InlineData(0.25f, FillOrigin.Default, false, 0f, 0.5f, 0.5f, 0f)]   // top, counter-clockwise, from the left edge
    [InlineData(0.5f, FillOrigin.Left, true, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(1f, FillOrigin.Bottom, true, 0.5f, 1f, 0.5f, 1f)]
    public void Radial_fan_runs_from_the_start_to_the_end_of_the_sweep(float amount, FillOrigin origin, bool clockwise,
        float x0, float y0, float x1, float y1)
    {
        Span<Vector2> pts = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.Radial(amount, origin, clockwise, pts);
        Assert.Equal(new Vector2(0.5f, 0.5f), pts[0]);
        AssertNear(new Vector2(x0, y0), pts[1]);
        AssertNear(new Vector2(x1, y1), pts[n - 1]);
        // Every outline point is on the square's edge, and a full turn passes all four corners.
        for (int i = 1; i < n; i++) Assert.True(MathF.Abs(pts[i].X - 0.5f) > 0.499f || MathF.Abs(pts[i].Y - 0.5f) > 0.499f);
        // Seven points are the centre, the start, four corners and the end, which meets the start
        // again.
        if (amount == 1) Assert.Equal(7, n);
    }

    static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
