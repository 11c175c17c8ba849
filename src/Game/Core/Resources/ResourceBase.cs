using Engine.Audio;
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
