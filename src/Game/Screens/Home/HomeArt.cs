using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Screens.Home;

/// <summary>
/// The home hub's backdrop drawn in code: a temple terrace at dusk. A violet sky warming towards the
/// horizon, a low moon with its halo, far peaks, two colonnades framing the middle, and a lit floor
/// with a glowing dais where the home character stands.
/// </summary>
public sealed class HomeBackdropArt : Art
{
    static readonly Color SkyTop = Color.Hex("#1A1638");
    static readonly Color SkyMiddle = Color.Hex("#3A2A5C");
    static readonly Color Horizon = Color.Hex("#A0607A");
    static readonly Color Peaks = Color.Hex("#2A2147");
    static readonly Color Stone = Color.Hex("#1C1A33");
    static readonly Color StoneLight = Color.Hex("#2C2A4A");
    static readonly Color Floor = Color.Hex("#161428");

    static readonly (float x, float y, float size)[] Stars =
    [
        (0.07f, 0.05f, 7), (0.19f, 0.12f, 5), (0.33f, 0.03f, 6), (0.52f, 0.08f, 5), (0.66f, 0.04f, 8),
        (0.88f, 0.10f, 6), (0.12f, 0.22f, 4), (0.42f, 0.18f, 4), (0.93f, 0.24f, 5), (0.58f, 0.26f, 4),
    ];

    // The sky and the floor are opaque gradients over the whole rectangle, overlapping where they meet.
    public override bool Opaque => true;

    public override void Draw(in ArtCanvas c)
    {
        var d = c.Dest;
        var r = c.Renderer;
        float unit = MathF.Min(d.Width, d.Height) / 720f;
        float horizon = d.Y + d.Height * 0.60f;
        r.PushClip(d);

        ShapePainter.Gradient(r, d with { Height = d.Height * 0.34f }, 0, SkyTop, SkyMiddle, c.Paint);
        ShapePainter.Gradient(r, d with { Y = d.Y + d.Height * 0.34f - 1, Height = horizon - d.Y - d.Height * 0.34f + 2 }, 0, SkyMiddle, Horizon, c.Paint);

        StarField(c, Stars, 2f, glow: 0.2f);

        // The moon, low over the terrace, behind the character.
        var moon = new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.26f);
        Mask(c, MaskShape.Glow, Around(moon, MathF.Min(d.Width * 1.3f, 1100 * unit)), UiTheme.Colors.Glow.Fade(0.6f));
        float disc = 190 * unit;
        Mask(c, MaskShape.Glow, Around(moon, disc * 2.1f), UiTheme.Colors.GoldLight.Fade(0.3f));
        Mask(c, MaskShape.Circle, Around(moon, disc), Color.Hex("#FFF1CF").Fade(0.6f));
        Mask(c, MaskShape.Glow, Around(moon, disc * 0.9f), Color.White.Fade(0.35f));

        // Far peaks along the horizon.
        foreach (var (x, w, h) in new[] { (0.05f, 0.5f, 0.16f), (0.38f, 0.42f, 0.11f), (0.72f, 0.55f, 0.18f), (1.0f, 0.4f, 0.12f) })
        {
            float pw = d.Width * w, ph = d.Height * h;
            Mask(c, MaskShape.Diamond, new Rect(d.X + d.Width * x - pw / 2, horizon - ph, pw, ph * 2), Peaks);
        }

        // The terrace floor: a band of light at the horizon fading into the stone.
        ShapePainter.Gradient(r, d with { Y = horizon, Height = d.YMax - horizon + 1 }, 0, UiTheme.Colors.Lighter(Floor, 0.18f), Floor, c.Paint);
        r.FillRect(new Rect(d.X, horizon, d.Width, MathF.Max(2, 3 * unit)), c.Paint(UiTheme.Colors.GoldLight.Fade(0.35f)));

        // Two colonnades framing the middle.
        Columns(c, d, horizon, unit, left: true);
        Columns(c, d, horizon, unit, left: false);

        // The dais under the character.
        var dais = new Vector2(d.X + d.Width * 0.5f, d.Y + d.Height * 0.74f);
        Mask(c, MaskShape.Glow, new Rect(dais.X - 380 * unit, dais.Y - 90 * unit, 760 * unit, 180 * unit), UiTheme.Colors.Glow);
        Mask(c, MaskShape.Circle, new Rect(dais.X - 250 * unit, dais.Y - 38 * unit, 500 * unit, 76 * unit), UiTheme.Colors.GoldLight.Fade(0.18f));
        r.PopClip();
    }

    static void Columns(in ArtCanvas c, Rect d, float horizon, float unit, bool left)
    {
        var r = c.Renderer;
        float colW = 46 * unit, gap = 70 * unit;
        for (int i = 0; i < 3; i++)
        {
            float depth = 1 - i * 0.18f;
            float w = colW * depth, h = (d.YMax - horizon) * 0.2f + d.Height * (0.42f - i * 0.07f);
            float x = left ? d.X + 10 * unit + i * gap : d.XMax - 10 * unit - i * gap - w;
            float bottom = horizon + (d.YMax - horizon) * (0.55f - i * 0.2f);
            var shaft = new Rect(x, bottom - h, w, h);
            var stone = Color.Lerp(Stone, StoneLight, i * 0.3f);
            r.FillRect(shaft, c.Paint(stone));
            r.FillRect(shaft with { Width = w * 0.28f }, c.Paint(UiTheme.Colors.Lighter(stone, 0.08f)));
            r.FillRect(new Rect(x - w * 0.2f, shaft.Y - 14 * unit * depth, w * 1.4f, 14 * unit * depth), c.Paint(UiTheme.Colors.Lighter(stone, 0.12f)));
            r.FillRect(new Rect(x - w * 0.2f, bottom, w * 1.4f, 12 * unit * depth), c.Paint(UiTheme.Colors.Lighter(stone, 0.05f)));
        }
    }

    static Rect Around(Vector2 centre, float size) => new(centre.X - size / 2, centre.Y - size / 2, size, size);
}

/// <summary>
/// A picture drawn in code once and then shown from a render target: for art that never changes (the
/// backdrop, the emblems of the buttons). The first frame draws the art directly; the picture is made
/// after it, outside the draw pass, and drawn from then on, stretched while its node is scaled by up to
/// <see cref="Tolerance"/> (a pressed button); a size beyond that makes it again.
/// </summary>
public sealed class CachedArtImage : Graphic
{
    /// <summary>The art shown; another one forgets the picture of the last.</summary>
    public Art? Art
    {
        get => _art;
        set
        {
            if (ReferenceEquals(_art, value)) return;
            _art = value;
            _picture?.Dispose();
            _picture = null;
            _renderer = null;
            _wanted = false;
            SetVisualDirty();
        }
    }
    Art? _art;

    /// <summary>How far (a share) the drawn size may stray from the picture's before it is made again.</summary>
    public float Tolerance { get; set; }

    IRenderTexture? _picture;
    IRenderer? _renderer;
    (int w, int h) _size;
    float _scale;
    bool _wanted;

    public CachedArtImage() { RaycastTarget = false; }

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (Art == null || ctx.IsEffectPass) return;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width < 1 || dest.Height < 1) return;
        var size = ((int)MathF.Ceiling(dest.Width), (int)MathF.Ceiling(dest.Height));
        // A probe of what would be drawn sees what the renderer that keeps the picture draws, and changes nothing.
        if (_picture != null && (_renderer == ctx.Renderer || ctx.Renderer.IsProbe) && Near(_size, size))
        {
            ctx.Renderer.DrawTexture(_picture, new Rect(0, 0, _size.w, _size.h), dest, ctx.Resolve(DrawColor));
            return;
        }
        var own = DrawColor;
        Art.Draw(new ArtCanvas(ctx.Renderer, dest, UiMath.ScaleOf(Node), c => ctx.Resolve(c.Multiply(own))));
        if (ctx.Renderer.IsProbe) return;
        _renderer = ctx.Renderer;
        _size = size;
        _scale = UiMath.ScaleOf(Node);
        _wanted = true;
    }

    // Opaque art over the whole screen (the backdrop) hides everything drawn before it.
    protected override Rect? OpaqueArea() => Art is { Opaque: true } && DrawColor.A == 255 ? UnturnedBounds() : null;

    bool Near((int w, int h) made, (int w, int h) now) =>
        made == now || (Math.Abs(now.w - made.w) <= made.w * Tolerance && Math.Abs(now.h - made.h) <= made.h * Tolerance);

    // After the frame's drawing has begun or before it (never inside another render target).
    protected override void LateUpdate()
    {
        if (!_wanted || _renderer == null || Art == null) return;
        _wanted = false;
        _picture?.Dispose();
        // A layer: the picture keeps the coverage of its see-through shapes and shows as the art drawn directly does
        // (opaque art stays opaque).
        _picture = _renderer.CreateLayerTexture(_size.w, _size.h);
        _renderer.BeginRenderTexture(_picture, Color.Clear);
        try { Art.Draw(new ArtCanvas(_renderer, new Rect(0, 0, _size.w, _size.h), _scale, c => c)); }
        finally { _renderer.EndRenderTexture(); }
        // Drawn from the picture from now on: what keeps a picture of the screen (a blur above) takes it again.
        SetVisualDirty();
    }

    protected override void OnDestroy()
    {
        _picture?.Dispose();
        _picture = null;
    }
}
