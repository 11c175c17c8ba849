using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Ui;
using Engine.Rendering;

namespace Game.Core.Resources;

/// <summary>Where a loaded object came from; decides how it is freed.</summary>
public enum ResourceType
{
    /// <summary>Read from a downloaded file.</summary>
    Default = 0,
    /// <summary>Loaded from the built-in resources.</summary>
    Resources = 1,
}

/// <summary>
/// The shared, reference-counted handle of one loaded object. Whoever receives one gives it back
/// once through the matching unload of the resource manager.
/// </summary>
public class ResourceBase<T> where T : class
{
    protected ResourceBase(T? res, string name, ResourceType type)
    {
        this.res = res;
        this.name = name;
        this.type = type;
        AddRef(); // the holder that asked for the load
    }

    public int referenceRount;
    public T? res;
    public string name;
    public ResourceType type;

    public T? Get => res;
    public int RefRount => referenceRount;
    public int AddRef() => ++referenceRount;
    public int Release() => --referenceRount;
    public void Reset() => referenceRount = 0;

    public override string ToString() => $"{GetType().Name}({name}, refs {referenceRount})";
}

public sealed class AssetBundleRes : ResourceBase<AssetBundle>
{
    internal AssetBundleRes(AssetBundle? res, string name, ResourceType type) : base(res, name, type) { }

    /// <summary>A record without a bundle, for a figure whose bundle is missing: its holder shows a stand-in.</summary>
    public static AssetBundleRes StandIn(string name) => new(null, name, ResourceType.Default);

    /// <summary>
    /// The template of a skeleton of the bundle (empty name: its main object): each instance is a node of that
    /// name with a <see cref="BundleSkeletonGraphic"/>. Null when the bundle has no such skeleton. Our skeletons
    /// need no shader set up after loading.
    /// </summary>
    public UiTemplate? GetSpinePrefab(string? name)
    {
        if (res is not { } bundle || bundle.LoadSkeleton(name, out var folder) is not { } data) return null;
        return new UiTemplate(data.Name, _ =>
        {
            var node = new Node(data.Name);
            node.AddComponent(new BundleSkeletonGraphic(data, bundle, folder));
            return node;
        });
    }

    /// <summary>The same for skeletons shown in the world: one kind of skeleton serves both.</summary>
    public UiTemplate? GetSpineAnimationPrefab(string? name) => GetSpinePrefab(name);

    /// <summary>
    /// A skeleton made from the bundle's description <paramref name="skeletonDataName"/>: on a new node, or added
    /// to <paramref name="go"/>; with the skin <paramref name="skinName"/> and <paramref name="animationName"/>
    /// looping on track 0 when given. The atlas and material objects of other runtimes have no part here: the
    /// description names its pictures. Null when the bundle has no such description, or <paramref name="go"/>
    /// already carries a skeleton of another kind.
    /// </summary>
    public SkeletonGraphic? CreateSpine(string? assetName, string skeletonDataName, string? skinName, string? materialName, string? animationName, Node? go = null)
    {
        if (res is not { } bundle || bundle.LoadSkeleton(skeletonDataName, out var folder) is not { } data) return null;
        var node = go ?? new Node(data.Name);
        BundleSkeletonGraphic skeleton;
        switch (node.GetComponent<SkeletonGraphic>())
        {
            case null:
                skeleton = node.AddComponent(new BundleSkeletonGraphic(data, bundle, folder));
                break;
            case BundleSkeletonGraphic existing:
                existing.SetData(data, bundle, folder);
                skeleton = existing;
                break;
            default:
                Logger.Warning($"CreateSpine: {node.Name} already has a skeleton");
                return null;
        }
        if (!string.IsNullOrEmpty(skinName) && !skeleton.Player.SetSkin(skinName))
            Logger.Warning($"skeleton {data.Name} has no skin {skinName}");
        if (!string.IsNullOrEmpty(animationName)) skeleton.SetAnimation(0, animationName, true);
        return skeleton;
    }
}

public sealed class AtlasRes : ResourceBase<SpriteAtlas>
{
    internal AtlasRes(SpriteAtlas? res, string name, ResourceType type) : base(res, name, type) { }
}

public sealed class TextureRes : ResourceBase<ITexture>
{
    internal TextureRes(ITexture? res, string name, ResourceType type) : base(res, name, type) { }
}


public sealed class AudioClipRes : ResourceBase<AudioClip>
{
    internal AudioClipRes(AudioClip? res, string name, ResourceType type) : base(res, name, type) { }
}
