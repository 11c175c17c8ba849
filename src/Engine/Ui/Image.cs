using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>A picture (sprite) or a plain colour, simple, 9-sliced, tiled or filled; tinted by its colour.</summary>
public class Image : Graphic, ILayoutElement
{
    Sprite? _sprite;
    ImageType _type;
    float _fillAmount = 1;

    bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    FillMethod _fillMethod = FillMethod.Horizontal;
    FillOrigin _fillOrigin = FillOrigin.Default;
    float _pixelsPerUnit = 1;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetLayoutDirty(); SetVisualDirty(); } } }

    /// <summary>What the image shows, as a picture is told from another: its sprite's name. Null when it shows none.</summary>
    public virtual string? Picture => _sprite?.Name;

    /// <summary>The asset a picture made up in its place stands for (drawn from the asset's name, its own art missing); null otherwise.</summary>
    public virtual string? MadeUpFor => null;
    public ImageType Type { get => _type; set { _type = value; SetLayoutDirty(); SetVisualDirty(); } }
    /// <summary>Simple and filled images keep the sprite's aspect ratio inside the rect.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }
    /// <summary>Sliced and tiled images: draw the centre part.</summary>
    public bool FillCenter { get => _fillCenter; set => Set(ref _fillCenter, value); }
    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }
    public FillOrigin FillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }
    public bool FillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }
    /// <summary>Share of a filled image that shows, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => Set(ref _fillAmount, Math.Clamp(value, 0, 1)); }
    /// <summary>Scales the borders of a sliced image and the tiles of a tiled one.</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnit; set => Set(ref _pixelsPerUnit, value); }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVisualDirty();
    }

    /// <summary>Sizes the rect to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null) Node.Size = _sprite.Size;
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var color = ctx.Resolve(DrawColor);
        if (color.A == 0 && !ctx.IsEffectPass) return;
        if (UiMath.IsRotated(Node))
        {
            DrawRotated(ctx, color);
            return;
        }
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var sprite = _sprite;
        switch (_type)
        {
            case ImageType.Sliced when sprite != null && !sprite.Border.IsZero:
                DrawSliced(r, sprite, dest, color, BorderScale(sprite));
                return;
            case ImageType.Tiled when sprite != null:
                DrawTiled(r, sprite, dest, color);
                return;
            case ImageType.Filled:
                if (PreserveAspect && sprite != null) dest = Fit(dest, sprite.Size);
                DrawFilledImage(ctx, sprite, dest, color);
                return;
            default:
                if (sprite == null) { r.FillRect(dest, color); return; }
                if (PreserveAspect) dest = Fit(dest, sprite.Size);
                r.DrawTexture(sprite.Texture, sprite.Source, dest, color);
                return;
        }
    }

    // A plain opaque colour (a page's backdrop, a panel) hides everything drawn before it under it.
    protected internal override Rect? OpaqueArea() =>
        _sprite == null && _type is (ImageType.Simple or ImageType.Sliced) && DrawColor.A == 255 ? UnturnedBounds() : null;

    float BorderScale(Sprite sprite) => UiMath.ScaleOf(Node) * PixelsPerUnitMultiplier / sprite.PixelsPerUnit;

    void DrawFilledImage(UiDrawContext ctx, Sprite? sprite, Rect dest, Color color)
    {
        var r = ctx.Renderer;
        if (_fillAmount <= 0) return;
        if (sprite != null) { r.DrawFilled(sprite.Texture, sprite.Source, dest, color, FillMethod, _fillAmount, FillOrigin, FillClockwise); return; }
        if (FillMethod == FillMethod.Radial360)
        {
            if (ctx.Ui?.WhiteTexture is { } white)
                r.DrawFilled(white, new Rect(0, 0, 1, 1), dest, color, FillMethod, _fillAmount, FillOrigin, FillClockwise);
            return;
        }
        var (_, d) = FillGeometry.Linear(new Rect(0, 0, 1, 1), dest, FillMethod, _fillAmount, FillOrigin);
        r.FillRect(d, color);
    }

    void DrawRotated(UiDrawContext ctx, Color color)
    {
        // Draw the rect at its screen size around the pivot, turned by the node's screen rotation.
        var node = Node;
        float sx = UiMath.ScaleXOf(node), sy = UiMath.ScaleOf(node);
        var local = node.LocalRect;
        var size = new Vector2(local.Width * sx, local.Height * sy);
        var pivotScreen = Vector2.Transform(Vector2.Zero, node.LocalToWorld) + ctx.Offset;
        var pivot = new Vector2(-local.X / MathF.Max(local.Width, 1e-6f), 1 - -local.Y / MathF.Max(local.Height, 1e-6f));
        var dest = new Rect(pivotScreen.X - pivot.X * size.X, pivotScreen.Y - pivot.Y * size.Y, size.X, size.Y);
        float rotation = UiMath.ScreenRotation(node);
        if (_sprite != null) ctx.Renderer.DrawTexture(_sprite.Texture, _sprite.Source, dest, color, rotation, pivot);
        else if (ctx.Ui?.WhiteTexture is { } white) ctx.Renderer.DrawTexture(white, new Rect(0, 0, 1, 1), dest, color, rotation, pivot);
    }

    /// <summary>The largest rect of the sprite's aspect inside <paramref name="dest"/>, centred.</summary>
    internal static Rect Fit(Rect dest, Vector2 spriteSize)
    {
        if (spriteSize.X <= 0 || spriteSize.Y <= 0) return dest;
        float aspect = spriteSize.X / spriteSize.Y;
        if (dest.Width / dest.Height > aspect)
        {
            float w = dest.Height * aspect;
            return dest with { X = dest.X + (dest.Width - w) / 2, Width = w };
        }
        float h = dest.Width / aspect;
        return dest with { Y = dest.Y + (dest.Height - h) / 2, Height = h };
    }

    /// <summary>
    /// Nine parts: corners keep their size (times <paramref name="borderScale"/>), edges stretch one way,
    /// the centre both. Borders shrink together when the rect is smaller than two of them.
    /// </summary>
    internal void DrawSliced(IRenderer r, Sprite sprite, Rect dest, Color color, float borderScale)
    {
        Span<Rect> src = stackalloc Rect[9];
        Span<Rect> dst = stackalloc Rect[9];
        int n = SliceGeometry.Slices(sprite.Source, sprite.Border, dest, borderScale, FillCenter, src, dst);
        for (int i = 0; i < n; i++) r.DrawTexture(sprite.Texture, src[i], dst[i], color);
    }

    void DrawTiled(IRenderer r, Sprite sprite, Rect dest, Color color)
    {
        float scale = BorderScale(sprite);
        float tw = sprite.Source.Width * scale, th = sprite.Source.Height * scale;
        if (tw < 1 || th < 1) { r.DrawTexture(sprite.Texture, sprite.Source, dest, color); return; }
        // Whole tiles from the top-left; the last row and column show part of a tile.
        int cols = (int)MathF.Ceiling(dest.Width / tw), rows = (int)MathF.Ceiling(dest.Height / th);
        if (cols * rows > 4096) { r.DrawTexture(sprite.Texture, sprite.Source, dest, color); return; }
        for (int row = 0; row < rows; row++)
        for (int col = 0; col < cols; col++)
        {
            float x = dest.X + col * tw, y = dest.Y + row * th;
            float w = MathF.Min(tw, dest.XMax - x), h = MathF.Min(th, dest.YMax - y);
            var s = sprite.Source with { Width = sprite.Source.Width * w / tw, Height = sprite.Source.Height * h / th };
            r.DrawTexture(sprite.Texture, s, new Rect(x, y, w, h), color);
        }
    }

    // ---- layout

    public virtual float MinWidth => _type is ImageType.Sliced or ImageType.Tiled && _sprite != null ? (_sprite.Border.Left + _sprite.Border.Right) / _sprite.PixelsPerUnit : 0;
    public virtual float MinHeight => _type is ImageType.Sliced or ImageType.Tiled && _sprite != null ? (_sprite.Border.Top + _sprite.Border.Bottom) / _sprite.PixelsPerUnit : 0;
    public virtual float PreferredWidth => _sprite?.Size.X ?? 0;
    public virtual float PreferredHeight => _sprite?.Size.Y ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}

/// <summary>The 9-slice geometry, shared by sliced images and tested on its own.</summary>
public static class SliceGeometry
{
    /// <summary>Writes up to nine source and destination rects; returns how many are non-empty.</summary>
    public static int Slices(Rect source, Borders border, Rect dest, float borderScale, bool fillCenter, Span<Rect> src, Span<Rect> dst)
    {
        float dl = border.Left * borderScale, dr = border.Right * borderScale;
        float dt = border.Top * borderScale, db = border.Bottom * borderScale;
        if (dl + dr > dest.Width && dl + dr > 0) { float k = dest.Width / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > dest.Height && dt + db > 0) { float k = dest.Height / (dt + db); dt *= k; db *= k; }
        float sw = MathF.Abs(source.Width), sh = MathF.Abs(source.Height);
        ReadOnlySpan<float> sx = [source.X, source.X + border.Left, source.X + sw - border.Right, source.X + sw];
        ReadOnlySpan<float> sy = [source.Y, source.Y + border.Top, source.Y + sh - border.Bottom, source.Y + sh];
        ReadOnlySpan<float> dx = [dest.X, dest.X + dl, dest.XMax - dr, dest.XMax];
        ReadOnlySpan<float> dy = [dest.Y, dest.Y + dt, dest.YMax - db, dest.YMax];
        int n = 0;
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            var d = Rect.FromMinMax(dx[col], dy[row], dx[col + 1], dy[row + 1]);
            var s = Rect.FromMinMax(sx[col], sy[row], sx[col + 1], sy[row + 1]);
            if (d.Width <= 0 || d.Height <= 0 || s.Width <= 0 || s.Height <= 0) continue;
            src[n] = s;
            dst[n] = d;
            n++;
        }
        return n;
    }
}

/// <summary>A whole texture (or the <see cref="UvRect"/> part of it, 0..1) stretched over the rect.</summary>
public sealed class RawImage : Graphic
{
    public ITexture? Texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVisualDirty(); } } }
    ITexture? _texture;

    /// <summary>The part of the texture shown, normalized (0,0 top-left).</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVisualDirty(); } } }
    Rect _uvRect = new(0, 0, 1, 1);

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var dest = ctx.Place(Node.WorldBounds);
        var color = ctx.Resolve(DrawColor);
        if (Texture == null) { ctx.Renderer.FillRect(dest, color); return; }
        var uv = UvRect;
        var src = new Rect(uv.X * Texture.Width, uv.Y * Texture.Height, uv.Width * Texture.Width, uv.Height * Texture.Height);
        ctx.Renderer.DrawTexture(Texture, src, dest, color);
    }
}
