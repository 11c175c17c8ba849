/*
 * Converts the screen point to local space and counts the polygon edges crossed to its right; an
 * odd count is a hit.
 */
using System.Numerics;
using Engine.Ui;

namespace Game.Ui;

/// <summary>An image that takes clicks only inside a polygon (points in the node's local space).</summary>
public sealed class CustomPolygonButton : Image
{
    public Vector2[] polygon = [];

    public override bool HitTest(Vector2 screenPoint) => IsRaycastLocationValid(screenPoint);

    public bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        // Under three points, as by default, nothing is hit.
        if (polygon.Length < 3 || Node.WorldToLocal(screenPoint) is not { } p) return false;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first test skips horizontal edges, so the division by b.Y - a.Y never meets
            // zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
