using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;

namespace Game.Ui.Theme;

/// <summary>Where a piece of art is drawn: the renderer, the screen rectangle, the scale and the colour mapping.</summary>
public readonly struct ArtCanvas(IRenderer renderer, Rect dest, float scale, Func<Color, Color> paint)
{
    public IRenderer Renderer { get; } = renderer;
    public Rect Dest { get; } = dest;
    /// <summary>Screen pixels per layout unit.</summary>
    public float Scale { get; } = scale;
    /// <summary>Turns one of the art's colours into the colour drawn (the image's tint and fade).</summary>
    public Func<Color, Color> Paint { get; } = paint;
    public IFont Font => Renderer.DefaultFont;

    public ArtCanvas With(Rect dest) => new(Renderer, dest, Scale, Paint);

    /// <summary>The largest centred square inside the rectangle, shrunk by <paramref name="share"/>.</summary>
    public Rect Square(float share = 1f)
    {
        float side = MathF.Min(Dest.Width, Dest.Height) * share;
        return new Rect(Dest.X + (Dest.Width - side) / 2, Dest.Y + (Dest.Height - side) / 2, side, side);
    }
}

/// <summary>
/// A picture drawn in code. Every themed image shows one while no sprite has arrived for it, so a
/// screen looks finished with no downloaded art; the sprite replaces it once it is there.
/// </summary>
public abstract class Art
{
    public abstract void Draw(in ArtCanvas canvas);

    /// <summary>
    /// Names what this art draws, for art worth keeping as a picture (many layered shapes): two pieces of one key
    /// draw the same at the same size. Null: drawn from its shapes every time.
    /// </summary>
    public virtual string? PictureKey => null;

    /// <summary>Paints every pixel of its rectangle opaquely (a backdrop laid on a full gradient): nothing under it can show.</summary>
    public virtual bool Opaque => false;

    /// <summary>
    /// How far in from its rectangle's edges, in layout units, it paints every pixel opaquely (a panel within its rounded
    /// corners): what lies wholly under that part cannot show. Below zero: nowhere.
    /// </summary>
    public virtual float OpaqueInset => Opaque ? 0 : -1;

    /// <summary>How far, in screen pixels at <paramref name="scale"/>, the art draws outside its rectangle (a shadow).</summary>
    public virtual float Overhang(float scale) => 0;

    /// <summary>Draws a line of text centred on a point, with a soft shadow below it.</summary>
    public static void Glyph(in ArtCanvas c, string text, Vector2 centre, float size, Color color, bool shadow = true)
    {
        if (string.IsNullOrEmpty(text) || size < 2) return;
        var box = c.Font.Measure(text, size);
        var pos = centre - box / 2;
        // Through the renderer's texts laid out lately: a badge's glyph drawn again (an emblem in each row a list binds) is not laid out again.
        KeptGlyphs? kept = null;
        if (shadow) c.Renderer.DrawText(c.Font, text, pos + new Vector2(0, MathF.Max(1, size / 14)), size, c.Paint(new Color(0, 0, 0, 150)), 0, ref kept);
        c.Renderer.DrawText(c.Font, text, pos, size, c.Paint(color), 0, ref kept);
    }

    /// <summary>
    /// Stars at shares of the canvas (x, y) with their sizes, each a gold star in a soft glow; sizes
    /// are in layout units of the 720-unit reference, times <paramref name="scale"/>.
    /// </summary>
    public static void StarField(in ArtCanvas c, ReadOnlySpan<(float x, float y, float size)> stars, float scale, float glow = 0.25f)
    {
        var d = c.Dest;
        float unit = MathF.Min(d.Width, d.Height) / 720f;
        foreach (var (x, y, size) in stars)
        {
            float s = size * unit * scale;
            var centre = new Vector2(d.X + d.Width * x, d.Y + d.Height * y);
            Mask(c, MaskShape.Glow, new Rect(centre.X - s, centre.Y - s, 2 * s, 2 * s), UiTheme.Colors.GoldLight.Fade(glow));
            Mask(c, MaskShape.Star, new Rect(centre.X - s / 2, centre.Y - s / 2, s, s), UiTheme.Colors.GoldLight.Fade(0.85f));
        }
    }

    public static void Mask(in ArtCanvas c, MaskShape shape, Rect dest, Color color)
    {
        if (color.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        var tex = ShapeMasks.Get(c.Renderer, shape);
        c.Renderer.DrawTexture(tex, new Rect(0, 0, tex.Width, tex.Height), dest, c.Paint(color));
    }
}

/// <summary>A panel, frame or slot drawn from a <see cref="ShapeStyle"/>.</summary>
public sealed class PanelArt(ShapeStyle style, string? glyph = null, Color? glyphColor = null) : Art
{
    public ShapeStyle Style { get; } = style;

    /// <summary>What the panel looks like, as text: two panels of one key draw the same.</summary>
    public string Key => _key ??= $"{Style}|{glyph}|{glyphColor}";
    string? _key;

    public override string? PictureKey => Key;

    // A square-cornered body of opaque colours paints its whole rectangle (a page's ground): pages below it need no drawing.
    public override bool Opaque => Style.Radius <= 0 && Style.Top.A == 255 && Style.Bottom.A == 255;

    public override float OpaqueInset => Style.Top.A == 255 && Style.Bottom.A == 255 ? MathF.Max(0, Style.Radius) : -1;

    public override float Overhang(float scale) =>
        Style.Shadow.A > 0 && Style.ShadowSize > 0 ? (Style.ShadowSize + MathF.Max(MathF.Abs(Style.ShadowOffset.X), MathF.Abs(Style.ShadowOffset.Y))) * scale : 0;

    public override void Draw(in ArtCanvas c)
    {
        ShapePainter.Draw(c.Renderer, c.Dest, c.Scale, Style, c.Paint);
        if (glyph != null)
            Glyph(c, glyph, c.Dest.Center, MathF.Min(c.Dest.Width, c.Dest.Height) * 0.42f, glyphColor ?? UiTheme.Colors.TextMuted, shadow: false);
    }
}

/// <summary>
/// A glossy emblem: a shape in an edge colour, its body, a light facet over the upper part and a
/// glyph in the middle. Coins, gems, class and faction badges are emblems.
/// </summary>
public sealed class EmblemArt(MaskShape shape, Color body, Color edge, string? glyph = null, Color? glyphColor = null, float share = 0.9f) : Art
{
    public MaskShape Shape { get; } = shape;
    public Color Body { get; } = body;
    public string? GlyphText { get; } = glyph;

    // Four layered shapes and a glyph: kept as a picture, as the panels are.
    public override string? PictureKey => _key ??= $"Emblem|{Shape}|{Body}|{edge}|{GlyphText}|{glyphColor}|{share}";
    string? _key;

    public override void Draw(in ArtCanvas c)
    {
        var outer = c.Square(share);
        float s = outer.Width;
        Mask(c, Shape, outer with { Y = outer.Y + s * 0.04f }, new Color(0, 0, 0, 110));
        Mask(c, Shape, outer, edge);
        var inner = Inset(outer, s * 0.08f);
        Mask(c, Shape, inner, Body);
        // A bevel: the same shape, smaller and lighter, nudged up so the lower rim stays darker.
        var facet = Inset(inner, inner.Width * 0.14f);
        facet = facet with { Y = facet.Y - inner.Height * 0.04f };
        Mask(c, Shape, facet, UiTheme.Colors.Lighter(Body, 0.35f).Fade(0.45f));
        if (GlyphText != null) Glyph(c, GlyphText, inner.Center + new Vector2(0, s * 0.02f), s * (GlyphText.Length > 1 ? 0.3f : 0.46f), glyphColor ?? Color.White);
    }

    static Rect Inset(Rect r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
}

/// <summary>One tinted shape (a star of a star row, a glow).</summary>
public sealed class MaskArt(MaskShape shape, Color color, Color? edge = null, float share = 1f) : Art
{
    public MaskShape Shape { get; } = shape;
    public Color Color { get; } = color;

    public override void Draw(in ArtCanvas c)
    {
        var r = c.Square(share);
        if (edge is { } e)
        {
            Mask(c, Shape, r, e);
            float d = r.Width * 0.12f;
            r = new Rect(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);
        }
        Mask(c, Shape, r, Color);
    }
}

/// <summary>A stand-in portrait: a card in a colour of its own with the first character of a name.</summary>
public sealed class PortraitArt(string glyph, Color hue) : Art
{
    public string GlyphText { get; } = glyph;

    public override void Draw(in ArtCanvas c)
    {
        var style = new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(hue, 0.15f), Bottom = UiTheme.Colors.Darker(hue, 0.55f),
            Radius = UiTheme.Metrics.IconRadius, Gloss = new Color(255, 255, 255, 28),
        };
        ShapePainter.Draw(c.Renderer, c.Dest, c.Scale, style, c.Paint);
        var glow = c.Square(0.9f);
        Mask(c, MaskShape.Glow, glow, UiTheme.Colors.Lighter(hue, 0.6f).Fade(0.45f));
        Glyph(c, GlyphText, c.Dest.Center, MathF.Min(c.Dest.Width, c.Dest.Height) * 0.5f, Color.White);
    }
}

/// <summary>Several pieces drawn over each other.</summary>
public sealed class LayeredArt(params Art[] layers) : Art
{
    public IReadOnlyList<Art> Layers => layers;

    public override bool Opaque => layers.Any(l => l.Opaque);

    // Over the array itself: an enumerator of the read-only list would be an allocation per draw.
    public override void Draw(in ArtCanvas c)
    {
        foreach (var layer in layers) layer.Draw(c);
    }
}

/// <summary>
/// Large still art drawn once into a picture of a fixed size, then drawn from that picture: a full-screen
/// scene costs one textured quad a frame instead of its hundreds of shapes. Pictures are kept per renderer
/// by <paramref name="key"/>, so art of the same key is drawn once per run.
/// </summary>
public sealed class BakedArt(string key, Art inner, int width, int height) : Art
{
    static readonly ConditionalWeakTable<IRenderer, Dictionary<string, IRenderTexture>> Baked = new();

    public Art Inner { get; } = inner;

    public override bool Opaque => Inner.Opaque;

    /// <summary>What the picture is kept by: art of the same key is drawn once per renderer.</summary>
    public string Key => key;

    /// <summary>
    /// Draws every panel look under <paramref name="root"/> from a picture of its size (one per look and size):
    /// for a screen whose panels stay as they are and are drawn every frame.
    /// </summary>
    public static void BakePanels(Node root)
    {
        foreach (var image in root.GetComponentsInChildren<ThemedImage>(includeInactive: true))
        {
            if (image.Art is not PanelArt panel) continue;
            var size = image.Node.Size;
            int w = (int)MathF.Ceiling(size.X), h = (int)MathF.Ceiling(size.Y);
            if (w < 2 || h < 2 || w > 2048 || h > 2048) continue;
            image.Art = new BakedArt($"panel:{panel.Key}:{w}x{h}", panel, w, h);
        }
    }

    /// <summary>
    /// Draws the stand-in an image shows for its requested atlas sprite from a picture of <paramref name="size"/>
    /// pixels (one per sprite name): for small icons drawn many times a frame. The atlas's sprite still replaces it.
    /// </summary>
    public static void Bake(ThemedImage image, int size)
    {
        if (image.SpriteKey is not { } key || image.Art is null or BakedArt) return;
        image.Art = new BakedArt($"sprite:{key.Atlas}:{key.Sprite}:{size}", image.Art, size, size);
    }

    public override void Draw(in ArtCanvas c)
    {
        var r = c.Renderer;
        // A probe of what would be drawn sees the art itself (what the picture holds) and keeps no picture.
        if (r.IsProbe)
        {
            Inner.Draw(c);
            return;
        }
        var byKey = Baked.GetOrCreateValue(r);
        if (!byKey.TryGetValue(key, out var texture))
        {
            texture = r.CreateRenderTexture(width, height);
            r.BeginRenderTexture(texture, Color.Clear);
            Inner.Draw(new ArtCanvas(r, new Rect(0, 0, width, height), 1, color => color));
            r.EndRenderTexture();
            byKey[key] = texture;
        }
        r.DrawTexture(texture, new Rect(0, 0, width, height), c.Dest, c.Paint(Color.White));
    }
}
