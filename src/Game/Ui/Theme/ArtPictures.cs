using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Game.Ui.Theme;

/// <summary>
/// Pictures of still art, kept per renderer: a panel of layered shapes (a soft shadow, a gradient, gloss and edges)
/// that shows at the same look and size on a later frame is drawn once into a layer texture and from then on as one
/// textured quad, until its look, size, scale or grey changes. A size seen only once (a panel growing in a tween)
/// is drawn from its shapes. Off for headless renderers unless switched on, so that recorded frames show the shapes.
/// </summary>
public sealed class ArtPictures
{
    static readonly ConditionalWeakTable<IRenderer, ArtPictures> ByRenderer = new();
    const int MaxSide = 1536, MaxSightings = 4096;

    readonly IRenderer _renderer;
    readonly Dictionary<PictureKey, LinkedListNode<(PictureKey key, IRenderTexture picture)>> _pictures = new();
    readonly LinkedList<(PictureKey key, IRenderTexture picture)> _byUse = new();
    readonly Dictionary<PictureKey, long> _sightings = new();

    ArtPictures(IRenderer renderer)
    {
        _renderer = renderer;
        Enabled = !renderer.IsHeadless;
    }

    public static ArtPictures For(IRenderer renderer) => ByRenderer.GetValue(renderer, r => new ArtPictures(r));

    public bool Enabled { get; set; }
    /// <summary>Pictures kept at most; the least recently drawn goes first.</summary>
    public int Capacity { get; set; } = 384;
    /// <summary>Pictures made so far (for tests and diagnostics).</summary>
    public int Made { get; private set; }
    public int Count => _pictures.Count;

    readonly record struct PictureKey(string Art, int Width, int Height, float Scale, bool Grey);

    /// <summary>
    /// Draws <paramref name="art"/> into <paramref name="dest"/> from its kept picture (made now when the same
    /// picture was wanted on an earlier frame), tinted by <paramref name="tint"/>; false when the caller must draw the
    /// art itself (no key, too large, first sighting).
    /// </summary>
    public bool TryDraw(Art art, Rect dest, float scale, bool grey, Color tint, long frame)
    {
        if (!Enabled || art.PictureKey is not { } name) return false;
        int w = (int)MathF.Round(dest.Width), h = (int)MathF.Round(dest.Height);
        int margin = (int)MathF.Ceiling(art.Overhang(scale)) + 1;
        if (w < 1 || h < 1 || w + 2 * margin > MaxSide || h + 2 * margin > MaxSide) return false;
        var key = new PictureKey(name, w, h, scale, grey);
        if (!_pictures.TryGetValue(key, out var kept))
        {
            // Made only for a picture wanted again on a later frame.
            if (!_sightings.TryGetValue(key, out var seen) || seen == frame)
            {
                if (_sightings.Count >= MaxSightings) _sightings.Clear();
                _sightings[key] = frame;
                return false;
            }
            _sightings.Remove(key);
            kept = _byUse.AddFirst((key, Make(art, w, h, margin, scale, grey)));
            _pictures[key] = kept;
            // The new picture's pass drew every earlier draw of the frame: nothing pending uses what goes now.
            while (_pictures.Count > Capacity) Evict(_byUse.Last!);
        }
        else if (kept != _byUse.First)
        {
            _byUse.Remove(kept);
            _byUse.AddFirst(kept);
        }
        var picture = kept.Value.picture;
        float x = MathF.Round(dest.X) - margin, y = MathF.Round(dest.Y) - margin;
        _renderer.DrawTexture(picture, new Rect(0, 0, picture.Width, picture.Height), new Rect(x, y, picture.Width, picture.Height), tint);
        return true;
    }

    IRenderTexture Make(Art art, int w, int h, int margin, float scale, bool grey)
    {
        Made++;
        var picture = _renderer.CreateLayerTexture(w + 2 * margin, h + 2 * margin);
        _renderer.BeginRenderTexture(picture, Color.Clear);
        try { art.Draw(new ArtCanvas(_renderer, new Rect(margin, margin, w, h), scale, grey ? UiTheme.Colors.Grey : c => c)); }
        finally { _renderer.EndRenderTexture(); }
        return picture;
    }

    void Evict(LinkedListNode<(PictureKey key, IRenderTexture picture)> node)
    {
        _byUse.Remove(node);
        _pictures.Remove(node.Value.key);
        node.Value.picture.Dispose();
    }

    /// <summary>Lets every picture go (they are made again when wanted).</summary>
    public void Clear()
    {
        while (_byUse.Last is { } last) Evict(last);
        _sightings.Clear();
    }
}
