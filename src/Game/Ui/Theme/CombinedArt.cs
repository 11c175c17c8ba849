using System.Numerics;
using Engine.Core;

namespace Game.Ui.Theme;

/// <summary>
/// Two pieces of art sharing one rectangle, the first over its upper half and the second over the lower: one picture
/// (and, both opaque, a cover of the screen) where two half-screen images would each be drawn over what lies below.
/// </summary>
public sealed class SplitArt(Art top, Art bottom) : Art
{
    public Art Top => top;
    public Art Bottom => bottom;

    public override string? PictureKey =>
        top.PictureKey is { } t && bottom.PictureKey is { } b ? _key ??= $"Split|{t}|{b}" : null;
    string? _key;

    public override bool Opaque => top.Opaque && bottom.Opaque;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        float half = d.Height / 2;
        top.Draw(c.With(new Rect(d.X, d.Y, d.Width, half)));
        bottom.Draw(c.With(new Rect(d.X, d.Y + half, d.Width, d.Height - half)));
    }
}

/// <summary>
/// A ground with a glow laid over it, kept as one picture: the glow, large and mostly see-through, costs nothing more
/// than the ground once both are one texture. The glow's centre is given from the ground's centre, in layout units
/// (y up), its side too; what of it falls outside the ground cannot show on a full-screen ground anyway.
/// </summary>
public sealed class GlowGroundArt(Art ground, MaskShape shape, Color color, Vector2 offset, float side) : Art
{
    public Art Ground => ground;

    public override string? PictureKey => ground.PictureKey is { } g ? _key ??= $"Glow|{g}|{shape}|{color}|{offset}|{side}" : null;
    string? _key;

    public override bool Opaque => ground.Opaque;

    public override void Draw(in ArtCanvas c)
    {
        ground.Draw(c);
        float s = side * c.Scale;
        var centre = c.Dest.Center + new Vector2(offset.X, -offset.Y) * c.Scale;
        Mask(c, shape, new Rect(centre.X - s / 2, centre.Y - s / 2, s, s), color);
    }
}

/// <summary>
/// A panel with another laid inside it at fixed insets (layout units), kept as one picture: the inner panel, drawn on
/// its own, would be a second picture filling most of the first one's pixels again.
/// </summary>
public sealed class InlaidArt(Art outer, Art inner, float left, float top, float right, float bottom) : Art
{
    public Art Outer => outer;
    public Art Inner => inner;

    public override string? PictureKey =>
        outer.PictureKey is { } o && inner.PictureKey is { } i ? _key ??= $"Inlay|{o}|{i}|{left},{top},{right},{bottom}" : null;
    string? _key;

    public override bool Opaque => outer.Opaque;

    /// <summary>
    /// Lays <paramref name="inner"/>'s art into <paramref name="outer"/>'s at the insets where the inner image lies, and
    /// stops the inner image drawing; for an inner image nothing else is drawn between or over before its own children.
    /// Null (nothing changed) when either has no art.
    /// </summary>
    public static InlaidArt? Lay(ThemedImage? outer, ThemedImage? inner, float left, float top, float right, float bottom)
    {
        if (outer?.Art is not { } o || inner?.Art is not { } i) return null;
        var art = new InlaidArt(o, i, left, top, right, bottom);
        outer.Art = art;
        inner.Enabled = false;
        return art;
    }

    public override float Overhang(float scale) => outer.Overhang(scale);

    public override void Draw(in ArtCanvas c)
    {
        outer.Draw(c);
        var d = c.Dest;
        float s = c.Scale;
        inner.Draw(c.With(new Rect(d.X + left * s, d.Y + top * s, d.Width - (left + right) * s, d.Height - (top + bottom) * s)));
    }
}

/// <summary>Art drawn from a picture kept under a key of its own: for a piece that has none.</summary>
public sealed class KeptArt(Art inner, string key) : Art
{
    public Art Inner => inner;
    public override string? PictureKey => key;
    public override bool Opaque => inner.Opaque;
    public override float Overhang(float scale) => inner.Overhang(scale);
    public override void Draw(in ArtCanvas c) => inner.Draw(c);
}
