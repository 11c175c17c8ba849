using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Core.Resources;

/// <summary>
/// A skeleton whose skin pictures are files of the asset bundle it came from (archive or folder), read
/// when a skin is first drawn. Once the bundle is unloaded a new picture draws the placeholder.
/// </summary>
public sealed class BundleSkeletonGraphic : SkeletonGraphic
{
    AssetBundle _bundle;
    string _folder;
    ITexture? _picture;
    string? _pictureFile;

    public BundleSkeletonGraphic(SkeletonData data, AssetBundle bundle, string folder) : base(data)
    {
        _bundle = bundle;
        _folder = folder;
    }

    /// <summary>Another description of a bundle, in place.</summary>
    public void SetData(SkeletonData data, AssetBundle bundle, string folder)
    {
        _bundle = bundle;
        _folder = folder;
        SetData(data);
    }

    /// <summary>The picture drawn last (a placeholder when the skin names none or the bundle lacks it).</summary>
    public ITexture? BundlePicture => _picture;

    protected override void OnDraw(UiDrawContext ctx)
    {
        var color = ctx.Resolve(DrawColor);
        if (color.A == 0 && !ctx.IsEffectPass) return;
        var dest = ctx.Place(Node.WorldBounds);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var picture = PictureFor(ctx.Renderer);
        var source = new Rect(0, 0, Math.Max(picture.Width, 1), Math.Max(picture.Height, 1));
        if (picture.IsValid) dest = Fit(dest, source.Width / source.Height);
        if (FlipX) source = source with { Width = -source.Width };
        ctx.Renderer.DrawTexture(picture, source, dest, color);
    }

    ITexture PictureFor(IRenderer renderer)
    {
        var picture = Player.Skin?.Picture;
        var file = string.IsNullOrEmpty(picture) ? null : _folder.Length == 0 ? picture : _folder + "/" + picture;
        if (_picture != null && file == _pictureFile) return _picture;
        _picture?.Dispose();
        _pictureFile = file;
        ITexture? texture = null;
        if (file != null && _bundle.LoadFile(file) is { } bytes)
        {
            try { texture = ResourceManager.CreateTextureFromMemory(renderer, _bundle.name + "/" + file, bytes); }
            catch (InvalidDataException e) { Logger.Warning($"skeleton picture {file} of bundle {_bundle.name} unreadable: {e.Message}"); }
        }
        return _picture = texture ?? renderer.MissingTexture(file ?? Data.Name);
    }

    // The largest rect of that aspect inside dest, centred.
    static Rect Fit(Rect dest, float aspect)
    {
        if (dest.Width / dest.Height > aspect)
        {
            float w = dest.Height * aspect;
            return dest with { X = dest.X + (dest.Width - w) / 2, Width = w };
        }
        float h = dest.Width / aspect;
        return dest with { Y = dest.Y + (dest.Height - h) / 2, Height = h };
    }

    protected override void OnDestroy()
    {
        _picture?.Dispose();
        _picture = null;
        base.OnDestroy();
    }
}
