using System.Numerics;
using Engine.Core;

namespace Game.Core;

/// <summary>Geometry and child helpers for nodes, and list shuffling.</summary>
public static class Extensions
{
    /// <summary>The generator shared by the run for <see cref="Shuffle{T}"/>.</summary>
    public static Random rng = new();

    /// <summary>The node's rectangle in world (screen) space: its first corner and its size to the opposite corner.</summary>
    public static Rect GetWorldRect(this Node rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>Destroys every current child (collected first, then destroyed).</summary>
    public static void RemoveAllChilds(this Node node)
    {
        foreach (var child in node.Children.ToArray()) child.Destroy();
    }

    /// <summary>Whether a screen point lies inside the node's quadrilateral (even-odd rule over its four world corners).</summary>
    public static bool PolyContainsPoint(this Node rectTransform, Vector2 input)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rectTransform.GetWorldCorners(corners);
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var c = corners[i];
            var p = corners[j];
            if ((c.Y > input.Y) != (p.Y > input.Y) && input.X < (p.X - c.X) * (input.Y - c.Y) / (p.Y - c.Y) + c.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Local position zero, scale one, no rotation.</summary>
    public static void Reset(this Node trans)
    {
        trans.AnchoredPosition = Vector2.Zero;
        trans.LocalScale = Vector2.One;
        trans.Rotation = 0;
    }

    /// <summary>Shuffles in place: for n from the count down to 2, swaps element n − 1 with a uniformly drawn k in [0, n).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}

public static class ConversionHelper
{
    /// <summary>A new list of untyped elements in order, for the recycling list.</summary>
    public static List<object?> ToObjectList<T>(IEnumerable<T> list) => list.Select(x => (object?)x).ToList();
}
