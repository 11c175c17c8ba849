using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Figures;

/// <summary>The shapes figure parts are drawn with; each fills the part's rectangle.</summary>
public enum PartShape
{
    /// <summary>An oval: heads, bodies, hands.</summary>
    Ellipse,
    /// <summary>A rounded bar: limbs, handles.</summary>
    Capsule,
    /// <summary>A box with soft corners: armour plates, belts, boots.</summary>
    Box,
    /// <summary>Wide at the top, narrower at the bottom: torsos, thighs.</summary>
    Taper,
    /// <summary>A straight blade with a point at the top.</summary>
    Blade,
    /// <summary>A point at the top: horns, ears, spikes, hair locks.</summary>
    Spike,
    /// <summary>Pointed at both ends: feathers, leaves, wings, fins.</summary>
    Leaf,
    /// <summary>An arc bulging to the right, open to the left: bows, axe heads, crescents.</summary>
    Crescent,
    /// <summary>A soft round glow without an edge: auras, flashes, orbs.</summary>
    Glow,
    /// <summary>A soft glowing ring without an edge: shock waves, auras on the ground.</summary>
    Ring,
    /// <summary>A soft four-pointed sparkle without an edge.</summary>
    Star,
}

/// <summary>
/// The pictures of figure parts: white shapes with a dark rim and a light from the upper left, made once
/// per renderer for each shape, aspect and rim width, and tinted by the part's colour when drawn. A rim
/// is kept about as thick on a thin arm as on a wide body by keying it to the part's short side. They share
/// one large picture per renderer (a page, placed in rows as they are first asked for), so that a whole
/// field of figures draws from one texture.
/// </summary>
public static class FigureParts
{
    const string Prefix = "figure:";
    const int LongSide = 96;
    /// <summary>The rim's thickness in skeleton units.</summary>
    public const float RimUnits = 2.2f;

    public const int PageSize = 2048;
    const int Gap = 2;

    sealed class Page(ITexture texture)
    {
        public readonly ITexture Texture = texture;
        public readonly Dictionary<PartKey, Rect> Parts = new();
        public int X = Gap, Y = Gap, RowHeight;
    }

    static readonly ConditionalWeakTable<IRenderer, List<Page>> Pages = new();

    /// <summary>The key of a part's picture: its shape, its aspect and its rim, rounded so that parts share pictures.</summary>
    public static string Key(PartShape shape, float width, float height)
    {
        var k = PartKey.Of(shape, width, height);
        return string.Create(CultureInfo.InvariantCulture, $"{Prefix}{shape}:{k.Aspect}:{k.Rim}");
    }

    // A part's picture as values: quarter steps of a doubling of the aspect, and twentieths of the short side for the rim.
    readonly record struct PartKey(PartShape Shape, int AspectQuarters, int RimTwentieths)
    {
        public float Aspect => AspectQuarters / 4f + 0f; // no "-0"
        public float Rim => RimTwentieths / 20f;

        public static PartKey Of(PartShape shape, float width, float height)
        {
            width = MathF.Max(width, 1e-3f);
            height = MathF.Max(height, 1e-3f);
            int aspect = (int)MathF.Round(MathF.Log2(width / height) * 4);
            int rim = IsSoft(shape) ? 0 : (int)MathF.Round(Math.Clamp(RimUnits / MathF.Min(width, height), 0, 0.45f) * 20);
            return new PartKey(shape, aspect, rim);
        }
    }

    /// <summary>Shapes drawn as light: soft, without a rim or shading.</summary>
    public static bool IsSoft(PartShape shape) => shape is PartShape.Glow or PartShape.Ring or PartShape.Star;

    public static bool IsKey(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The picture of a key (on a shared page, not to be disposed by the caller); null for a key that is not a part's.</summary>
    public static SkeletonPart? Get(IRenderer renderer, string key) =>
        TryParse(key, out var shape, out var aspect, out var rim) ? Get(renderer, new PartKey(shape, (int)MathF.Round(aspect * 4), (int)MathF.Round(rim * 20))) : null;

    /// <summary>The picture of a part of this shape and size (as <see cref="Get(IRenderer, string)"/> of its <see cref="Key"/>, without making the key).</summary>
    public static SkeletonPart Get(IRenderer renderer, PartShape shape, float width, float height) => Get(renderer, PartKey.Of(shape, width, height));

    static SkeletonPart Get(IRenderer renderer, PartKey key)
    {
        var pages = Pages.GetOrCreateValue(renderer);
        lock (pages)
        {
            foreach (var page in pages)
                if (page.Parts.TryGetValue(key, out var found)) return new SkeletonPart(page.Texture, found);
            var ratio = MathF.Pow(2, key.Aspect);
            int w = ratio >= 1 ? LongSide : Math.Max(4, (int)MathF.Round(LongSide * ratio));
            int h = ratio >= 1 ? Math.Max(4, (int)MathF.Round(LongSide / ratio)) : LongSide;
            var target = pages.Count > 0 ? pages[^1] : null;
            (int X, int Y) at = default;
            if (target == null || !Place(target, w, h, out at))
            {
                target = new Page(renderer.CreateTexture("figure-parts-" + pages.Count, PageSize, PageSize, new byte[PageSize * PageSize * 4]));
                pages.Add(target);
                Place(target, w, h, out at);
            }
            var rect = new Rect(at.X, at.Y, w, h);
            renderer.UpdateTexture(target.Texture, rect, Render(key.Shape, w, h, key.Rim));
            target.Parts[key] = rect;
            return new SkeletonPart(target.Texture, rect);
        }
    }

    // Rows left to right, top to bottom; false when the page has no room left.
    static bool Place(Page page, int w, int h, out (int X, int Y) at)
    {
        at = default;
        if (page.X + w + Gap > PageSize) { page.X = Gap; page.Y += page.RowHeight + Gap; page.RowHeight = 0; }
        if (page.Y + h + Gap > PageSize) return false;
        at = (page.X, page.Y);
        page.X += w + Gap;
        page.RowHeight = Math.Max(page.RowHeight, h);
        return true;
    }

    static bool TryParse(string key, out PartShape shape, out float aspect, out float rim)
    {
        shape = default; aspect = 0; rim = 0;
        if (!IsKey(key)) return false;
        var parts = key[Prefix.Length..].Split(':');
        return parts.Length == 3 && Enum.TryParse(parts[0], out shape)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out aspect)
            && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out rim);
    }

    /// <summary>RGBA pixels of a shape filling a w×h picture; <paramref name="rim"/> is the rim's share of the short side.</summary>
    public static byte[] Render(PartShape shape, int w, int h, float rim)
    {
        var pixels = new byte[w * h * 4];
        float shortSide = MathF.Min(w, h);
        float rimPx = MathF.Max(1.2f, rim * shortSide);
        var half = new Vector2(w / 2f - 1, h / 2f - 1);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Shape space: origin at the centre, y up, in pixels.
            var p = new Vector2(x + 0.5f - w / 2f, h / 2f - (y + 0.5f));
            float cover, shade;
            if (IsSoft(shape))
            {
                cover = SoftCover(shape, p / new Vector2(w / 2f, h / 2f));
                shade = 1;
            }
            else
            {
                float sd = Distance(shape, p, half);
                cover = Math.Clamp(0.5f - sd, 0, 1);
                // Light from the upper left, a darker lower right, and a dark rim inside the edge.
                var n = new Vector2(p.X / MathF.Max(half.X, 1), p.Y / MathF.Max(half.Y, 1));
                shade = 0.86f + 0.14f * Math.Clamp(-n.X * 0.55f + n.Y * 0.75f, -1, 1);
                var sheen = Vector2.Distance(n, new Vector2(-0.35f, 0.45f));
                if (sheen < 0.35f) shade += (0.35f - sheen) * 0.35f;
                float rimMix = Math.Clamp(sd + rimPx + 0.5f, 0, 1);
                shade = float.Lerp(MathF.Min(shade, 1), 0.3f, rimMix);
            }
            int i = (y * w + x) * 4;
            byte v = (byte)Math.Clamp(MathF.Round(shade * 255), 0, 255);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
            pixels[i + 3] = (byte)Math.Clamp(MathF.Round(cover * 255), 0, 255);
        }
        return pixels;
    }

    // How much of a soft shape covers a point of its unit square (centre at 0, edges at ±1).
    static float SoftCover(PartShape shape, Vector2 q)
    {
        var d = q.Length();
        switch (shape)
        {
            case PartShape.Ring:
            {
                var c = Math.Clamp(1 - MathF.Abs(d - 0.8f) / 0.18f, 0, 1);
                return c * c * (3 - 2 * c);
            }
            case PartShape.Star:
            {
                float Ray(float along, float across)
                {
                    var a = MathF.Abs(along);
                    if (a >= 1) return 0;
                    var width = 0.16f * (1 - a) + 0.01f;
                    var c = Math.Clamp(1 - MathF.Abs(across) / width, 0, 1);
                    return c * (1 - a);
                }
                var core = Math.Clamp(1 - d / 0.3f, 0, 1);
                return Math.Clamp(core * core + Ray(q.X, q.Y) + Ray(q.Y, q.X), 0, 1);
            }
            default:
            {
                var c = Math.Clamp(1 - d, 0, 1);
                return c * c;
            }
        }
    }

    // Signed distance (about) to the shape's edge, in pixels: negative inside.
    static float Distance(PartShape shape, Vector2 p, Vector2 half)
    {
        switch (shape)
        {
            case PartShape.Ellipse:
            {
                var q = p / half;
                return (q.Length() - 1) * MathF.Min(half.X, half.Y);
            }
            case PartShape.Capsule:
                return RoundBox(p, half, MathF.Min(half.X, half.Y));
            case PartShape.Box:
                return RoundBox(p, half, MathF.Min(half.X, half.Y) * 0.35f);
            case PartShape.Taper:
            {
                // Half-width narrows from the top to 70 % at the bottom; round ends.
                float t = Math.Clamp((half.Y - p.Y) / (2 * half.Y), 0, 1);
                float hw = half.X * (1 - 0.3f * t);
                float r = MathF.Min(hw, half.Y) * 0.5f;
                return RoundBox(p, new Vector2(hw, half.Y), r);
            }
            case PartShape.Blade:
            {
                float tipStart = half.Y - MathF.Min(half.Y * 0.5f, half.X * 2.2f);
                float hw = p.Y <= tipStart ? half.X : half.X * Math.Clamp((half.Y - p.Y) / (half.Y - tipStart), 0, 1);
                return MathF.Max(MathF.Abs(p.X) - hw, MathF.Abs(p.Y) - half.Y);
            }
            case PartShape.Spike:
            {
                float t = Math.Clamp((half.Y - p.Y) / (2 * half.Y), 0, 1);
                float hw = half.X * MathF.Sqrt(t);
                return MathF.Max(MathF.Abs(p.X) - hw, MathF.Abs(p.Y) - half.Y);
            }
            case PartShape.Leaf:
            {
                float t = Math.Clamp(p.Y / half.Y, -1, 1);
                float hw = half.X * MathF.Sqrt(MathF.Max(0, 1 - t * t)) * (1 - 0.25f * t);
                return MathF.Max(MathF.Abs(p.X) - hw, MathF.Abs(p.Y) - half.Y);
            }
            case PartShape.Crescent:
            {
                var q = p / half;
                float outer = (q.Length() - 1) * MathF.Min(half.X, half.Y);
                var inner = (q + new Vector2(0.55f, 0)) / 0.85f;
                float cut = (1 - inner.Length()) * MathF.Min(half.X, half.Y) * 0.85f;
                return MathF.Max(outer, cut);
            }
            default:
                return RoundBox(p, half, 0);
        }
    }

    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }
}
