using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using R3;

namespace Game.Ui.Images;

/// <summary>
/// The one place that puts named sprites of downloaded atlases into images, counting one reference of
/// the atlas per request. It lives on a node "_atlasManager" that survives scene loads, one per loop.
/// </summary>
public sealed class AtlasManager : Component
{
    /// <summary>The atlases this manager has handed sprites from.</summary>
    public readonly Dictionary<string, AtlasRes> atlasDict = new();

    /// <summary>Where atlases come from: the resource manager of the loop, which delivers each with one reference added.</summary>
    public Func<string, Observable<AtlasRes>>? LoadAltasAsync;

    /// <summary>The manager of the running game's loop.</summary>
    public static AtlasManager Instance => For(GameLoop.Main ?? throw new InvalidOperationException("no main loop"));

    /// <summary>The manager of a loop, made on first use.</summary>
    public static AtlasManager For(GameLoop loop) => loop.GetOrAddService(l =>
    {
        var node = new Node("_atlasManager") { SurvivesSceneLoad = true };
        l.Add(node);
        return node.AddComponent(new AtlasManager());
    });

    /// <summary>
    /// Sets the sprite <paramref name="spriteName"/> of atlas <paramref name="atlasName"/> on the image: at
    /// once when the atlas is cached, else when it arrives. Counts one reference either way; a missing
    /// sprite leaves the image as it was.
    /// </summary>
    public void LoadSpriteFromAtlas(string atlasName, string spriteName, Image? image)
    {
        if (atlasDict.TryGetValue(atlasName, out var cached))
        {
            if (SpriteOf(cached, spriteName) is { } sprite && image != null) image.Sprite = sprite;
            cached.AddRef();
            return;
        }
        var load = LoadAltasAsync ?? (ResourcesOf(Node.Loop) is { } rm ? rm.LoadAltasAsync : null);
        if (load == null)
        {
            Logger.Warning($"AtlasManager: no resource manager; sprite {atlasName}/{spriteName} not loaded");
            return;
        }
        load(atlasName).Take(1).Subscribe(atlas =>
        {
            atlasDict.TryAdd(atlasName, atlas);
            try
            {
                if (image != null && !image.IsRemoved && SpriteOf(atlas, spriteName) is { } sprite) image.Sprite = sprite;
            }
            catch (Exception e)
            {
                Logger.Debug($"AtlasManager: sprite {spriteName} of {atlasName} not set: {e.Message}");
            }
        }, _ => { });
    }

    /// <summary>Gives one reference of the atlas back; the last one drops it from the cache.</summary>
    public void UnloadSpriteFromAtlas(string atlasName)
    {
        if (!atlasDict.TryGetValue(atlasName, out var atlas)) return;
        if (atlas.Release() <= 0) atlasDict.Remove(atlasName);
    }

    /// <summary>The resource manager living in the loop (the game's, or one a test made there), or null.</summary>
    internal static ResourceManager? ResourcesOf(GameLoop? loop)
    {
        if (loop == null) return null;
        if (loop.Find(ResourceManager.NodeName)?.GetComponent<ResourceManager>() is { } inLoop) return inLoop;
        return GameLoop.Main == loop ? ResourceManager.Instance : null;
    }

    static Engine.Rendering.Sprite? SpriteOf(AtlasRes atlas, string name) =>
        atlas.Get is { } a && a.TryGetSprite(name, out var sprite) ? sprite : null;
}

/// <summary>Swaps a template's placeholder sprite for the downloaded sprite of the same name from <see cref="atlasname"/>.</summary>
public sealed class ImageFromAtlas : Component
{
    public Image? image;
    public string? atlasname;
    string? _loadedSprite;

    protected override void Awake()
    {
        image = Node.GetComponent<Image>();
        if (!string.IsNullOrEmpty(atlasname) && image?.Sprite != null) LoadImage();
    }

    public void LoadImage()
    {
        if (image?.Sprite == null || string.IsNullOrEmpty(atlasname) || Node.Loop is not { } loop) return;
        _loadedSprite = image.Sprite.Name;
        AtlasManager.For(loop).LoadSpriteFromAtlas(atlasname, _loadedSprite, image);
    }

    protected override void OnDestroy()
    {
        if (_loadedSprite != null && !string.IsNullOrEmpty(atlasname) && Node.Loop is { } loop)
            AtlasManager.For(loop).UnloadSpriteFromAtlas(atlasname);
    }
}

/// <summary>An engine component with no behaviour that some image templates carry.</summary>
public sealed class ImageFromAtlasExtension : Component { }
