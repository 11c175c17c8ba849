using System.Numerics;
using Engine.Core;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// Text in the node's rect: size, colour, alignment, line spacing, wrapping, vertical overflow,
/// best fit and the rich-text subset of <see cref="RichText"/>. Layout runs in layout units through
/// <see cref="TextLayout"/> and is cached until the text, a setting or the rect size changes.
/// </summary>
/// <summary>How one character is drawn off its place: moved by <see cref="Offset"/> (layout units, y up) and scaled about its centre.</summary>
public readonly record struct GlyphTransform(Vector2 Offset, float Scale)
{
    public static readonly GlyphTransform Identity = new(Vector2.Zero, 1);
}

public sealed class Text : Graphic, ILayoutElement
{
    string _value = "";
    IFont? _font;
    TextSettings _settings = new();
    TextLayoutResult? _layout;
    // The last layout, kept as room for the next one while the text is laid out anew.
    TextLayoutResult? _room;
    Vector2 _layoutBox;
    IFont? _layoutFont;
    RichText? _parsed;
    (float width, IFont? font) _preferredWidth = (-1, null);
    (float width, float height, IFont? font) _preferredHeight = (-1, 0, null);
    KeptGlyphs?[] _keptRuns = [];

    /// <summary>The text, with rich-text markup when <see cref="RichText"/> is on.</summary>
    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; Changed(); } } }

    public void SetText(string? value) => Value = value ?? "";

    /// <summary>The font; null uses the renderer's default font.</summary>
    public IFont? Font { get => _font; set { if (_font != value) { _font = value; Changed(); } } }

    /// <summary>All layout settings at once.</summary>
    public TextSettings Settings { get => _settings; set { if (_settings != value) { _settings = value; Changed(); } } }

    public float FontSize { get => _settings.FontSize; set => Settings = _settings with { FontSize = value } ; }
    public TextAnchor Alignment { get => _settings.Alignment; set => Settings = _settings with { Alignment = value }; }
    public float LineSpacing { get => _settings.LineSpacing; set => Settings = _settings with { LineSpacing = value }; }
    public float CharacterSpacing { get => _settings.CharacterSpacing; set => Settings = _settings with { CharacterSpacing = value }; }
    public bool Wrap { get => _settings.Wrap; set => Settings = _settings with { Wrap = value }; }
    public VerticalOverflow VerticalOverflow { get => _settings.VerticalOverflow; set => Settings = _settings with { VerticalOverflow = value }; }
    public bool RichText { get => _settings.RichText; set => Settings = _settings with { RichText = value }; }
    /// <summary>With rich text off, the sprite tags numbered below this still draw as their pictures (0: none).</summary>
    public int PlainSprites { get => _settings.PlainSprites; set => Settings = _settings with { PlainSprites = value }; }
    public bool BestFit { get => _settings.BestFit; set => Settings = _settings with { BestFit = value }; }
    public float MinSize { get => _settings.MinSize; set => Settings = _settings with { MinSize = value }; }
    public float MaxSize { get => _settings.MaxSize; set => Settings = _settings with { MaxSize = value }; }

    /// <summary>The font layout and drawing use.</summary>
    public IFont ResolvedFont => _font ?? Node?.Loop?.GetService<UiSystem>()?.Renderer.DefaultFont ?? FixedFont.Instance;

    /// <summary>
    /// Moves and scales single characters (the glyphs of <see cref="Layout"/>, by index): null draws the text as
    /// laid out. Entries past the list leave their characters as they are.
    /// </summary>
    public IReadOnlyList<GlyphTransform>? GlyphTransforms { get => _glyphTransforms; set { _glyphTransforms = value; SetVisualDirty(); } }
    IReadOnlyList<GlyphTransform>? _glyphTransforms;

    /// <summary>The text laid out in the current rect; laying out again refills the same result, so read it, don't keep it.</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var box = Node.LocalRect.Size;
            var font = ResolvedFont;
            if (_layout == null || box != _layoutBox || font != _layoutFont)
            {
                _layout = _room = TextLayout.Layout(Parsed, font, _settings, box, _room);
                _layoutBox = box;
                _layoutFont = font;
            }
            return _layout;
        }
    }

    /// <summary>The size best fit chose (or <see cref="FontSize"/>).</summary>
    public float ResolvedFontSize => Layout.FontSize;

    /// <summary>The text as shown, without markup.</summary>
    public string VisibleText => Layout.VisibleText;

    /// <summary>Screen rects of the visible characters (for links and carets), in text order.</summary>
    public List<(GlyphBox glyph, Rect screen)> GetGlyphScreenRects()
    {
        var layout = Layout;
        var list = new List<(GlyphBox, Rect)>(layout.Glyphs.Count);
        foreach (var g in layout.Glyphs) list.Add((g, BoxToScreen(g.Rect)));
        return list;
    }

    /// <summary>Maps a rect in layout space of the text box (y down from its top-left) to screen pixels.</summary>
    public Rect BoxToScreen(Rect boxRect)
    {
        var r = Node.LocalRect;
        return UiMath.LocalToScreen(Node, Rect.FromMinMax(r.X + boxRect.X, r.YMax - boxRect.YMax, r.X + boxRect.XMax, r.YMax - boxRect.Y));
    }

    // The value parsed once for every box it is laid out or measured in; a new value is parsed into the old parse's room.
    RichText Parsed
    {
        get
        {
            if (_parsed == null || !ReferenceEquals(_parsed.Source, _value) && _parsed.Source != _value || _parsed.Rich != _settings.RichText
                || !_settings.RichText && _parsed.PlainSprites != _settings.PlainSprites)
                _parsed = Engine.Ui.RichText.Parse(_value, _settings.RichText, _parsed, _settings.PlainSprites);
            return _parsed;
        }
    }

    void Changed()
    {
        _layout = null;
        _preferredWidth = (-1, null);
        _preferredHeight = (-1, 0, null);
        if (Node != null)
        {
            SetLayoutDirty();
            SetExtentDirty();
        }
    }

    /// <summary>The rect, widened by the laid-out text where it overflows (y up, local space).</summary>
    public override Rect? LocalDrawExtent
    {
        get
        {
            var r = Node.LocalRect;
            var layout = Layout;
            if (layout.Lines.Count == 0) return r;
            var c = layout.ContentSize;
            var first = layout.Lines[0];
            // The text box is y down from the rect's top-left (see BoxToScreen).
            float bx = MathF.Min(0, first.X), by = MathF.Min(0, first.Y), bw = MathF.Max(c.X, r.Width), bh = c.Y;
            var content = Rect.FromMinMax(r.X + bx, r.YMax - (by + bh), r.X + bx + bw, r.YMax - by);
            return Rect.FromMinMax(MathF.Min(r.X, content.X), MathF.Min(r.Y, content.Y), MathF.Max(r.XMax, content.XMax), MathF.Max(r.YMax, content.YMax));
        }
    }

    protected internal override Rect DrawBounds => DrawExtent.TransformBounds(LocalDrawExtent!.Value, Node.LocalToWorld);

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var layout = Layout;
        if (layout.Runs.Count == 0 && !layout.HasSprites) return;
        var font = ResolvedFont;
        float sy = UiMath.ScaleOf(Node), sx = UiMath.ScaleXOf(Node);
        var r = Node.LocalRect;
        var origin = Vector2.Transform(new Vector2(r.X, r.YMax), Node.LocalToWorld) + ctx.Offset;
        var baseColor = DrawColor;
        if (GlyphTransforms is { } transforms)
        {
            DrawGlyphs(ctx, layout, transforms, font, origin, sx, sy, baseColor);
            return;
        }
        // Each run keeps its laid-out glyphs while its string, size and spacing stand: a text that only moves is not laid
        // out again, and a new text is laid out into the old one's room.
        if (_keptRuns.Length < layout.Runs.Count) Array.Resize(ref _keptRuns, layout.Runs.Count);
        var runs = layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = run.Color is { } tag ? tag.WithAlpha(tag.Alpha * baseColor.Alpha).Multiply(StateTint with { A = 255 }) : baseColor;
            color = ctx.Resolve(color);
            if (color.A == 0) continue;
            var pos = origin + new Vector2(run.Position.X * sx, run.Position.Y * sy);
            float size = run.Size * sy;
            float spacing = _settings.CharacterSpacing * sx;
            ctx.Renderer.DrawText(font, run.Text, pos, size, color, spacing, ref _keptRuns[i]);
            // Fonts come in one weight: bold draws a second copy a hair to the right.
            if (run.Bold) ctx.Renderer.DrawText(font, run.Text, pos + new Vector2(MathF.Max(1, size / 24), 0), size, color, spacing, ref _keptRuns[i]);
        }
        if (layout.HasSprites) DrawSprites(ctx, layout, origin, sx, sy, baseColor);
    }

    // Sprites come from the loop's sprite set; without one they draw nothing.
    void DrawSprites(UiDrawContext ctx, TextLayoutResult layout, Vector2 origin, float sx, float sy, Color baseColor)
    {
        if (Node.Loop?.GetService<ITextSpriteSet>() is not { } set) return;
        var tint = ctx.Resolve(Color.White.WithAlpha(baseColor.Alpha)); // pictures keep their own colours
        foreach (var g in layout.Glyphs)
        {
            if (!Engine.Ui.RichText.IsSprite(g.Codepoint)) continue;
            var side = g.Size;
            var y = g.Rect.Y + (g.Rect.Height - side) / 2;
            set.Draw(ctx.Renderer, g.Codepoint - Engine.Ui.RichText.SpriteBase, new Rect(origin.X + g.Rect.X * sx, origin.Y + y * sy, side * sx, side * sy), tint);
        }
    }

    Color RunColor(UiDrawContext ctx, TextRun run, Color baseColor) =>
        ctx.Resolve(run.Color is { } tag ? tag.WithAlpha(tag.Alpha * baseColor.Alpha).Multiply(StateTint with { A = 255 }) : baseColor);

    /// <summary>Character by character, each moved by its offset and scaled about its centre.</summary>
    void DrawGlyphs(UiDrawContext ctx, TextLayoutResult layout, IReadOnlyList<GlyphTransform> transforms, IFont font, Vector2 origin, float sx, float sy, Color baseColor)
    {
        Span<char> one = stackalloc char[2];
        for (int i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            if (g.Run < 0) continue;
            var run = layout.Runs[g.Run];
            var color = RunColor(ctx, run, baseColor);
            if (color.A == 0) continue;
            var t = i < transforms.Count ? transforms[i] : GlyphTransform.Identity;
            var s = t.Scale;
            var box = g.Rect;
            var centre = new Vector2(box.X + box.Width / 2 + t.Offset.X, box.Y + box.Height / 2 - t.Offset.Y);
            var topLeft = centre - new Vector2(box.Width * s / 2, box.Height * s / 2);
            var pos = origin + new Vector2(topLeft.X * sx, topLeft.Y * sy);
            float size = g.Size * s * sy;
            var text = char.ConvertFromUtf32(g.Codepoint).AsSpan();
            text.CopyTo(one);
            ctx.Renderer.DrawText(font, one[..text.Length], pos, size, color);
            if (run.Bold) ctx.Renderer.DrawText(font, one[..text.Length], pos + new Vector2(MathF.Max(1, size / 24), 0), size, color);
        }
    }

    // ---- layout: preferred width is the unwrapped width; preferred height the height at the current width.

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public float PreferredWidth
    {
        get
        {
            var font = ResolvedFont;
            if (_preferredWidth.width < 0 || _preferredWidth.font != font)
                _preferredWidth = (TextLayout.Measure(Parsed, font, _settings, float.PositiveInfinity).X, font);
            return _preferredWidth.width;
        }
    }

    public float PreferredHeight
    {
        get
        {
            var font = ResolvedFont;
            float width = Node.LocalRect.Width;
            if (_preferredHeight.width != width || _preferredHeight.font != font)
                _preferredHeight = (width, TextLayout.Measure(Parsed, font, _settings, width).Y, font);
            return _preferredHeight.height;
        }
    }
}
