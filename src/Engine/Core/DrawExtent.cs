using System.Numerics;

namespace Engine.Core;

/// <summary>A component that draws: it says what part of its node's local space (y up) it may cover.</summary>
public interface IDrawnExtent
{
    /// <summary>Bounds of what it draws in its node's local space, or null when it cannot say (it is then never skipped).</summary>
    Rect? LocalDrawExtent { get; }
}

/// <summary>A picture kept of a subtree, told when something in the subtree changes what it draws.</summary>
public interface IDrawingCache
{
    void Invalidate();
}

/// <summary>What a subtree may draw: nothing, something within a rect, or something it cannot bound.</summary>
public readonly record struct DrawExtent
{
    enum Kind : byte { Nothing, Bounded, Unknown }

    readonly Kind _kind;
    readonly Rect _bounds;

    DrawExtent(Kind kind, Rect bounds) { _kind = kind; _bounds = bounds; }

    public static readonly DrawExtent Nothing = default;
    public static readonly DrawExtent Unknown = new(Kind.Unknown, default);
    public static DrawExtent Of(Rect bounds) => new(Kind.Bounded, bounds);

    public bool IsNothing => _kind == Kind.Nothing;
    public bool IsUnknown => _kind == Kind.Unknown;
    /// <summary>The bounds when there are some.</summary>
    public Rect Bounds => _bounds;

    /// <summary>Whether what it draws may show inside <paramref name="area"/> (given in the same space).</summary>
    public bool MayShowIn(Rect area) => _kind switch
    {
        Kind.Nothing => false,
        Kind.Unknown => true,
        _ => area.Overlaps(_bounds),
    };

    public DrawExtent Union(DrawExtent o)
    {
        if (_kind == Kind.Unknown || o._kind == Kind.Nothing) return this;
        if (o._kind == Kind.Unknown || _kind == Kind.Nothing) return o;
        return Of(Rect.FromMinMax(MathF.Min(_bounds.X, o._bounds.X), MathF.Min(_bounds.Y, o._bounds.Y),
            MathF.Max(_bounds.XMax, o._bounds.XMax), MathF.Max(_bounds.YMax, o._bounds.YMax)));
    }

    /// <summary>The axis-aligned bounds of the extent carried through <paramref name="m"/>.</summary>
    public DrawExtent Transform(Matrix3x2 m) => _kind != Kind.Bounded ? this : Of(TransformBounds(_bounds, m));

    /// <summary>The axis-aligned bounds of a rect carried through a transform.</summary>
    public static Rect TransformBounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return Rect.FromMinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
