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
    public ITexture? BundlePicture => Picture;

    // The skin's picture is a file of the bundle, under the skeleton's folder.
    protected override string? PictureKey()
    {
        var picture = Player.Skin?.Picture;
        return string.IsNullOrEmpty(picture) ? null : _folder.Length == 0 ? picture : _folder + "/" + picture;
    }

    // An attachment's picture is a file of the bundle too.
    protected override string? PartKey(AttachmentData attachment) =>
        string.IsNullOrEmpty(attachment.Picture) ? null : _folder.Length == 0 ? attachment.Picture : _folder + "/" + attachment.Picture;

    protected override ITexture? LoadPicture(IRenderer renderer, string file)
    {
        if (_bundle.LoadFile(file) is not { } bytes) return renderer.MissingTexture(file);
        try { return ResourceManager.CreateTextureFromMemory(renderer, _bundle.name + "/" + file, bytes); }
        catch (InvalidDataException e)
        {
            Logger.Warning($"skeleton picture {file} of bundle {_bundle.name} unreadable: {e.Message}");
            return renderer.MissingTexture(file);
        }
    }
}
