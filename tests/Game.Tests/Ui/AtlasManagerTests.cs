/*
 * Checks how sprites reach images through the atlas manager, and how references to a shared atlas
 * are counted. The constructor replaces the manager's loader with one fed by a subject, so an
 * atlas arrives only when a test calls OnNext. Images asked for before that wait; later requests
 * are served from the cache. The last test covers an image loaded from a file instead.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Resources;
using Game.Tests.TestHost;
using Game.Ui.Images;
using R3;

namespace Game.Tests.Ui;

public sealed class AtlasManagerTests : IDisposable
{
    readonly ScreenHost _host = new();
    readonly Subject<AtlasRes> _arrives = new();
    readonly AtlasManager _atlases;
    /// <summary>
    /// Counts calls of the loader, which tells a cached request from one that loads again.
    /// </summary>
    int _loads;

    public AtlasManagerTests()
    {
        _atlases = AtlasManager.For(_host.Loop);
        // As the resource manager does: every emission to a requester carries one reference.
        _atlases.LoadAltasAsync = _ => { _loads++; return _arrives.Do(r => r.AddRef()); };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A 64 by 64 texture at four bytes a pixel, with two 32 by 32 frames side by side: "gem" at x
    /// = 0 and "gold" at x = 32.
    /// </summary>
    AtlasRes Atlas(string name)
    {
        var texture = _host.Renderer.CreateTexture(name, 64, 64, new byte[64 * 64 * 4]);
        var atlas = SpriteAtlas.FromJson(_host.Renderer, name, texture, """{"frames":{"gem":{"x":0,"y":0,"w":32,"h":32},"gold":{"x":32,"y":0,"w":32,"h":32}}}""");
        var res = new AtlasRes(atlas, name, ResourceType.Default);
        res.Reset();
        return res;
    }

    Image NewImage()
    {
        Node node = UI.Image("Icon");
        _host.Loop.Add(node);
        return node.GetComponent<Image>()!;
    }

    [Fact]
    public void Images_waiting_for_an_atlas_get_their_sprites_when_it_arrives_and_it_is_cached_once()
    {
        var a = NewImage();
        var b = NewImage();
        _atlases.LoadSpriteFromAtlas("Frame_Item", "gem", a);
        _atlases.LoadSpriteFromAtlas("Frame_Item", "gold", b);
        Assert.Null(a.Sprite);

        var res = Atlas("Frame_Item");
        _arrives.OnNext(res);
        Assert.Equal("gem", a.Sprite!.Name);
        Assert.Equal("gold", b.Sprite!.Name);
        Assert.Single(_atlases.atlasDict);
        // One cache entry but two references, as each waiting request received its own emission.
        Assert.Equal(2, res.RefRount);
    }

    [Fact]
    public void A_cached_atlas_counts_every_request_and_the_last_release_drops_it()
    {
        var image = NewImage();
        _atlases.LoadSpriteFromAtlas("Icons", "gem", image);
        var res = Atlas("Icons");
        _arrives.OnNext(res);

        _atlases.LoadSpriteFromAtlas("Icons", "gold", image);
        Assert.Equal("gold", image.Sprite!.Name);
        _atlases.LoadSpriteFromAtlas("Icons", "missing", image);
        Assert.Equal("gold", image.Sprite!.Name); // unknown sprite: unchanged, still counted
        // One reference from the arrival and one from each of the two cached requests, the failed
        // "missing" included, so three releases are needed below.
        Assert.Equal(3, res.RefRount);
        Assert.Equal(1, _loads);

        _atlases.UnloadSpriteFromAtlas("Icons");
        _atlases.UnloadSpriteFromAtlas("Icons");
        Assert.True(_atlases.atlasDict.ContainsKey("Icons"));
        _atlases.UnloadSpriteFromAtlas("Icons");
        Assert.False(_atlases.atlasDict.ContainsKey("Icons"));

        // The entry is gone, so this request must call the loader a second time.
        _atlases.LoadSpriteFromAtlas("Icons", "gem", image);
        Assert.Equal(2, _loads);
    }

    [Fact]
    public void A_file_image_shows_nothing_until_asked_and_keeps_aspect_one()
    {
        var node = UI.Image("Banner").Node;
        var loader = node.AddComponent(new ImageFromFile { awakeLoad = false });
        _host.Loop.Add(node);
        Assert.Equal(1f, loader.GetAspectRatio());
        Assert.False(loader.HasImage);
        loader.loaded = "/Images/a.png";
        loader.LoadTex("/Images/a.png"); // already shown: nothing is asked
        Assert.Null(loader.texRes);
    }
}
