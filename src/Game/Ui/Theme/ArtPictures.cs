using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Theme;

/// <summary>
/// Pictures of still art, kept per renderer: a panel of layered shapes (a soft shadow, a gradient, gloss and edges)
/// that shows at the same look and size on the next frame is drawn once into a layer texture and from then on as one
/// textured quad, until its look, size, scale or grey changes. A size seen only once (a panel growing in a tween)
/// is drawn from its shapes. A picture is drawn at whole pixels and holds the art at the position's part of a pixel,
/// so that its shapes land on the same pixels as when drawn directly; while a panel moves by parts of a pixel (a list
/// scrolling), a picture of its look and size made elsewhere in a pixel stands in, to the nearest pixel, until it rests. Off for headless renderers unless switched on, so that recorded frames show the shapes.
/// </summary>
public sealed class ArtPictures
{
    static readonly ConditionalWeakTable<IRenderer, ArtPictures> ByRenderer = new();
    const int MaxSide = 1536, MaxSightings = 4096;

    readonly IRenderer _renderer;
    readonly Dictionary<PictureKey, LinkedListNode<(PictureKey key, IRenderTexture picture)>> _pictures = new();
    readonly LinkedList<(PictureKey key, IRenderTexture picture)> _byUse = new();
    readonly Dictionary<PictureKey, long> _sightings = new();
    // The latest picture of each look and size, wherever in a pixel it stands.
    readonly Dictionary<PictureKey, LinkedListNode<(PictureKey key, IRenderTexture picture)>> _bySize = new();

    ArtPictures(IRenderer renderer)
    {
        _renderer = renderer;
        Enabled = !renderer.IsHeadless;
    }

    public static ArtPictures For(IRenderer renderer) => ByRenderer.GetValue(renderer, r => new ArtPictures(r));

    public bool Enabled { get; set; }
    /// <summary>Pictures kept at most; the least recently drawn goes first.</summary>
    public int Capacity { get; set; } = 384;
    /// <summary>Pixels of all pictures kept at most (four bytes each).</summary>
    public long PixelBudget { get; set; } = 24L << 20;
    long _pixels;
    /// <summary>Pictures made so far (for tests and diagnostics).</summary>
    public int Made { get; private set; }
    public int Count => _pictures.Count;

    // The exact size and the position's part of a pixel: the bands and gloss of a gradient step at whole pixels of the screen.
    readonly record struct PictureKey(string Art, float Width, float Height, float X, float Y, float Scale, bool Grey);

    /// <summary>
    /// Draws <paramref name="art"/> into <paramref name="dest"/> from its kept picture (made now when the same
    /// picture was wanted on an earlier frame), tinted by <paramref name="tint"/>; false when the caller must draw the
    /// art itself (no key, faded, into a render texture, too large, first sighting).
    /// </summary>
    public bool TryDraw(Art art, Rect dest, float scale, bool grey, Color tint, long frame)
    {
        // A faded panel shows its layers through each other; its picture, faded whole, would not. A render texture
        // other than a layer keeps less alpha of see-through draws than a picture brings: there, the shapes are drawn.
        if (!Enabled || art.PictureKey is not { } name || tint.A != 255) return false;
        // Into a layer (a kept subtree's picture, made of a subtree that stood still) the picture goes as to the screen,
        // made at once and never stood in for, so the subtree's picture looks as the subtree drawn directly.
        bool intoLayer = _renderer.InLayerTexture;
        if (_renderer.InRenderTexture && !intoLayer) return false;
        var exact = dest;
        dest = Snapped(dest);
        float w = dest.Width, h = dest.Height;
        var (x0, fx) = Split(dest.X);
        var (y0, fy) = Split(dest.Y);
        int margin = (int)MathF.Ceiling(art.Overhang(scale)) + 1;
        int pw = (int)MathF.Ceiling(fx + w) + 2 * margin, ph = (int)MathF.Ceiling(fy + h) + 2 * margin;
        if (w < 1 || h < 1 || pw > MaxSide || ph > MaxSide) return false;
        var key = new PictureKey(name, w, h, fx, fy, scale, grey);
        if (!_pictures.TryGetValue(key, out var kept))
        {
            // Made only for a picture wanted again on the next frame: art at rest, or moving by whole pixels. One seen at this
            // size and part of a pixel some frames ago is another panel of a scrolled list passing by, gone the frame after.
            if (!intoLayer && (!_sightings.TryGetValue(key, out var seen) || seen >= 0 && seen != frame - 1))
            {
                if (_sightings.Count >= MaxSightings) _sightings.Clear();
                _sightings[key] = frame;
                if (!_bySize.TryGetValue(key with { X = 0, Y = 0 }, out var near)) return false;
                var (k, p) = near.Value;
                _renderer.DrawTexture(p, new Rect(0, 0, p.Width, p.Height),
                    new Rect(MathF.Round(dest.X - k.X) - margin, MathF.Round(dest.Y - k.Y) - margin, p.Width, p.Height), tint);
                return true;
            }
            _sightings.Remove(key);
            // Made at the art's own place and size: drawn where it is made, it looks as its shapes drawn there.
            var inside = new Rect(margin + exact.X - x0, margin + exact.Y - y0, exact.Width, exact.Height);
            kept = _byUse.AddFirst((key, Make(art, pw, ph, inside, scale, grey)));
            _pictures[key] = kept;
            _bySize[key with { X = 0, Y = 0 }] = kept;
            _pixels += (long)pw * ph;
            // The new picture's pass drew every earlier draw of the frame: nothing pending uses what goes now.
            while ((_pictures.Count > Capacity || _pixels > PixelBudget) && _byUse.Last != kept) Evict(_byUse.Last!);
        }
        else if (kept != _byUse.First)
        {
            _byUse.Remove(kept);
            _byUse.AddFirst(kept);
        }
        var picture = kept.Value.picture;
        _renderer.DrawTexture(picture, new Rect(0, 0, picture.Width, picture.Height), new Rect(x0 - margin, y0 - margin, picture.Width, picture.Height), tint);
        return true;
    }

    /// <summary>Where the picture <see cref="TryDraw"/> would show the art from lies, when one is kept of it now; else null.</summary>
    public Rect? KeptPlace(Art art, Rect dest, float scale, bool grey, Color tint)
    {
        if (!Enabled || art.PictureKey is not { } name || tint.A != 255) return null;
        dest = Snapped(dest);
        var (x0, fx) = Split(dest.X);
        var (y0, fy) = Split(dest.Y);
        if (!_pictures.TryGetValue(new PictureKey(name, dest.Width, dest.Height, fx, fy, scale, grey), out var kept)) return null;
        int margin = (int)MathF.Ceiling(art.Overhang(scale)) + 1;
        var picture = kept.Value.picture;
        return new Rect(x0 - margin, y0 - margin, picture.Width, picture.Height);
    }

    // A place and size to a 256th of a pixel, for the key: a layout's float rounding moves a panel at rest by a
    // ten-thousandth of a pixel now and then, which draws the same pixels but would be another picture, and another
    // sighting of a panel seen frames before.
    const float Subpixels = 256;
    static float Snap(float v) => MathF.Round(v * Subpixels) / Subpixels;
    static Rect Snapped(Rect r) => new(Snap(r.X), Snap(r.Y), Snap(r.Width), Snap(r.Height));

    // A coordinate as its whole pixel and the rest.
    static (int whole, float part) Split(float v)
    {
        float whole = MathF.Floor(v);
        return ((int)whole, v - whole);
    }

    IRenderTexture Make(Art art, int width, int height, Rect inside, float scale, bool grey)
    {
        Made++;
        var picture = _renderer.CreateLayerTexture(width, height);
        _renderer.BeginRenderTexture(picture, Color.Clear);
        try { art.Draw(new ArtCanvas(_renderer, inside, scale, grey ? UiTheme.Colors.Grey : c => c)); }
        finally { _renderer.EndRenderTexture(); }
        return picture;
    }

    void Evict(LinkedListNode<(PictureKey key, IRenderTexture picture)> node)
    {
        _byUse.Remove(node);
        _pictures.Remove(node.Value.key);
        // Wanted on earlier frames already: when wanted again it is made at once, not stood in for by a picture of
        // the same size elsewhere in a pixel, which would show a panel at rest a pixel off while pictures are short.
        if (_sightings.Count >= MaxSightings) _sightings.Clear();
        _sightings[node.Value.key] = -1;
        var size = node.Value.key with { X = 0, Y = 0 };
        if (_bySize.TryGetValue(size, out var latest) && latest == node) _bySize.Remove(size);
        _pixels -= (long)node.Value.picture.Width * node.Value.picture.Height;
        node.Value.picture.Dispose();
    }

    /// <summary>Lets every picture go (they are made again when wanted).</summary>
    public void Clear()
    {
        while (_byUse.Last is { } last) Evict(last);
        _sightings.Clear();
    }
}
