using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Ui.Theme;

/// <summary>
/// An image that draws its <see cref="Art"/> while it has no sprite: a downloaded sprite, once set,
/// replaces the procedural look. <see cref="Request"/> names the atlas sprite it should show; the art
/// for that name (<see cref="ArtCatalog"/>) stands in until the atlas supplies it.
/// </summary>
public class ThemedImage : Image
{
    /// <summary>What is drawn while there is no sprite; with neither, nothing is drawn.</summary>
    public Art? Art { get => _art; set { if (!ReferenceEquals(_art, value)) { _art = value; SetVisualDirty(); } } }
    Art? _art;

    // A sprite arrived, or else the art drawn in its place, by what it draws.
    public override string? Picture => Sprite?.Name ?? (Art is { } art ? art.PictureKey ?? art.GetType().Name : null);

    public override string? MadeUpFor => Sprite == null && Art is { } art ? ArtCatalog.MadeUpFrom(art) : null;

    /// <summary>The atlas and sprite last asked for, or none.</summary>
    public (string Atlas, string Sprite)? SpriteKey { get; private set; }

    /// <summary>The greyed look of an inactive icon (the grey material of the templates).</summary>
    public bool Grey { get => _grey; set { if (_grey != value) { _grey = value; SetVisualDirty(); } } }
    bool _grey;

    /// <summary>
    /// Asks for a named atlas sprite. A new name clears the sprite shown for the previous one, so the
    /// new name's art shows until its sprite arrives; the art is kept when the catalogue has none for it.
    /// </summary>
    public void Request(string atlas, string sprite)
    {
        if (SpriteKey is { } k && k.Atlas == atlas && k.Sprite == sprite) return;
        SpriteKey = (atlas, sprite);
        Sprite = null;
        _sourceAsked = Node.Loop != null;
        if (ArtFor(Node.Loop, atlas, sprite) is { } art) Art = _standIn = art;
        _atlasAsked = false;
        if (IsActiveAndEnabled) AskAtlas();
    }

    bool _atlasAsked, _sourceAsked;
    Art? _standIn;

    static Art? ArtFor(Engine.Core.GameLoop? loop, string atlas, string sprite) =>
        loop?.GetService<IArtSource>()?.For(atlas, sprite) ?? ArtCatalog.For(atlas, sprite);

    // The atlas is asked once per name, when the image is shown (a template is built off-tree).
    protected override void OnEnable() => AskAtlas();

    void AskAtlas()
    {
        if (SpriteKey is not { } key || Node.Loop is not { } loop) return;
        // Asked off-tree, the stand-in came from the fixed catalogue: the loop's data may draw it better.
        if (!_sourceAsked)
        {
            _sourceAsked = true;
            if (ReferenceEquals(Art, _standIn) && loop.GetService<IArtSource>()?.For(key.Atlas, key.Sprite) is { } art) Art = _standIn = art;
        }
        if (_atlasAsked) return;
        _atlasAsked = true;
        Images.AtlasManager.For(loop).LoadSpriteFromAtlas(key.Atlas, key.Sprite, this);
    }

    /// <summary>Forgets the requested sprite and shows <paramref name="art"/> (none: nothing but the colour).</summary>
    public void Clear(Art? art = null)
    {
        SpriteKey = null;
        _standIn = null;
        _atlasAsked = false;
        Sprite = null;
        Art = art;
    }

    // Only art that says so is opaque; sprites may be see-through anywhere.
    protected override Rect? OpaqueArea() =>
        // Within rounded corners, a pixel more for the rounding of their edges.
        Sprite == null && Art is { OpaqueInset: >= 0 } art && Type != ImageType.Filled && DrawColor.A == 255
            ? UnturnedBounds(art.OpaqueInset > 0 ? art.OpaqueInset * UiMath.ScaleOf(Node) + 1 : 0) : null;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (Sprite == null && Art == null) return;
        if (Sprite != null)
        {
            if (!Grey) { base.OnDraw(ctx); return; }
            // The grey tint is on only while it draws: no change to a kept picture.
            var tint = StateTint;
            using (Node.UnseenChanges())
            {
                StateTint = new Color(150, 150, 150);
                try { base.OnDraw(ctx); }
                finally { StateTint = tint; }
            }
            return;
        }
        var art = Art!;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var own = DrawColor;
        // Every shape of the art is painted in the image's colour: see-through, it draws nothing (a title badge of no rank,
        // kept in place), as a sprite does not.
        if (ctx.Resolve(own).A == 0 && !ctx.IsEffectPass) return;
        bool grey = Grey;
        // Layered art drawn whole shows from its kept picture; shadow and outline copies recolour every layer, so they draw the shapes.
        if (Type != ImageType.Filled && !ctx.IsEffectPass && Node.Loop is { } loop
            && ArtPictures.For(ctx.Renderer).TryDraw(art, dest, UiMath.ScaleOf(Node), grey, ctx.Resolve(own), loop.Time.FrameCount)) return;
        (_paintCtx, _paintOwn, _paintGrey) = (ctx, own, grey);
        var canvas = new ArtCanvas(ctx.Renderer, dest, UiMath.ScaleOf(Node), _paint ??= Paint);
        // A filled image shows its art whole, cut to the filled part (bars keep their rounded ends).
        if (Type == ImageType.Filled && FillMethod != FillMethod.Radial360)
        {
            if (FillAmount <= 0) return;
            ctx.Renderer.PushClip(FilledPart(dest));
            art.Draw(canvas);
            ctx.Renderer.PopClip();
            return;
        }
        art.Draw(canvas);
    }

    // Drawn to the screen, art held in a kept picture is that one texture, however many shapes it is made of.
    protected override Rect? OneTextureOn(IRenderer screen, UiDrawContext ctx)
    {
        if (Sprite != null || Art is not { } art || Type == ImageType.Filled) return null;
        var dest = ctx.Place(Node.WorldBounds);
        return ArtPictures.For(screen).KeptPlace(art, dest, UiMath.ScaleOf(Node), Grey, ctx.Resolve(DrawColor));
    }

    // One delegate for every draw (a lambda here was most of what a scrolled list allocated a frame): it reads the draw's state from fields.
    Func<Color, Color>? _paint;
    UiDrawContext? _paintCtx;
    Color _paintOwn;
    bool _paintGrey;

    /// <summary>
    /// The colour the middle of a plate is drawn in now (greyed, tinted), a see-through one over the panels' night blue:
    /// what a label on it lies on. Null for other art.
    /// </summary>
    public Color? Face
    {
        get
        {
            if (Art is not PanelArt panel) return null;
            var face = (Grey ? UiTheme.Colors.Grey(panel.Style.Middle) : panel.Style.Middle).Multiply(DrawColor);
            return Color.Lerp(UiTheme.Colors.Panel, face with { A = 255 }, face.A / 255f);
        }
    }

    Color Paint(Color c)
    {
        if (_paintGrey) c = UiTheme.Colors.Grey(c);
        return _paintCtx!.Resolve(c.Multiply(_paintOwn));
    }

    Rect FilledPart(Rect dest)
    {
        float f = FillAmount;
        if (FillMethod == FillMethod.Vertical)
        {
            float h = dest.Height * f;
            return FillOrigin == FillOrigin.Top ? dest with { Height = h } : dest with { Y = dest.YMax - h, Height = h };
        }
        float w = dest.Width * f;
        return FillOrigin == FillOrigin.Right ? dest with { X = dest.XMax - w, Width = w } : dest with { Width = w };
    }
}
