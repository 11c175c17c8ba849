using Engine.Rendering;
using R3;
using UiSprite = Engine.Rendering.Sprite;

namespace Game.Ui.Images;

/// <summary>A reference-counted sprite atlas handed out by the resource manager.</summary>
public interface IAtlasRes
{
    string Name { get; }
    int ReferenceCount { get; }
    void AddReference();
    /// <summary>Gives one reference back; returns the count left.</summary>
    int ReleaseReference();
    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    UiSprite? GetSprite(string spriteName);
}

/// <summary>A reference-counted texture handed out by the resource manager.</summary>
public interface ITextureRes
{
    ITexture Texture { get; }
}

public enum TextureWrapMode { Repeat = 0, Clamp = 1, Mirror = 2, MirrorOnce = 3 }

public enum TextureFilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>
/// What the UI's image loaders ask of the resource manager: atlases by name and pictures of the
/// downloaded asset folder, each delivered once loaded with one reference added, and given back
/// through <see cref="Unload"/>. The resource manager registers itself on the loop as this service.
/// </summary>
public interface IUiResources
{
    Observable<IAtlasRes> LoadAltasAsync(string atlasName);
    Observable<ITextureRes> LoadTextureFromDocumentPathAsync(string path, TextureWrapMode wrap, TextureFilterMode filter, int aniso);
    void Unload(ITextureRes texture);
}
