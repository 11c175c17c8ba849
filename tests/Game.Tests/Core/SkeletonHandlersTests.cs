/*
 * Checks the event handlers that play extra skeleton animations, and the building of skeleton
 * nodes from an asset bundle. The handler tests hook a handler to a track, step the player past an
 * event time and look at that track. The bundle tests serve the same files from a zip or a folder,
 * then ask AssetBundleRes for a template or a finished component. Both groups use one skeleton
 * description, so its event times and durations are tied to the run lengths in the tests.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Core;
using Game.Core;
using Game.Core.Resources;
using Game.Tests.Core.Resources;

namespace Game.Tests.Core;

[Collection(CoreStatics.Name)]
public sealed class SkeletonHandlersTests : IDisposable
{
    /// <summary>
    /// The winter picture climbs two levels from spine/hero.json and so leaves the bundle.
    /// "nothing" names no animation in the list, while "wave" and "idle_blink" are the ones the
    /// handlers should find.
    /// </summary>
    const string Description = """
        { "skins": [ { "name": "default", "picture": "hero.png" }, { "name": "winter", "picture": "../../secret.png" } ],
          "animations": {
            "idle": { "duration": 1, "events": [ { "time": 0.5, "name": "Blink" } ] },
            "idle_blink": { "duration": 0.2 },
            "talk": { "duration": 1, "events": [ { "time": 0.25, "name": "Fadeout", "string": "wave" }, { "time": 0.5, "name": "Fadeout", "string": "nothing" } ] },
            "wave": { "duration": 0.3 } } }
        """;

    readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Fixes the roll. Just the two-argument Next is overridden, so the handler has to draw through
    /// that overload for the value to count.
    /// </summary>
    sealed class Dice(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }

    /// <summary>
    /// Small steps let an event, the animation it starts and that animation's end fall in separate
    /// updates, as they would in frames.
    /// </summary>
    static void Run(SkeletonPlayer player, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) player.Update(0.05f);
    }

    [Fact]
    public void Fadeout_plays_the_named_animation_once_then_empties_its_track()
    {
        var skeleton = new SkeletonGraphic(SkeletonData.Parse(Description));
        Utility.HandleFadeoutEventOnSpine(skeleton, 2);
        // A missing skeleton has to be accepted without an exception.
        Utility.HandleFadeoutEventOnSpine(null, 2);
        skeleton.SetAnimation(0, "talk", true);
        // Passes the event at 0.25, which starts wave on track 2. Wave lasts 0.3, so it ends near
        // 0.55, within the next run.
        Run(skeleton.Player, 0.3f);
        var wave = skeleton.Player.GetCurrent(2);
        Assert.Equal(("wave", false), (wave?.Animation, wave?.Loop));
        Run(skeleton.Player, 0.3f); // wave completes; "nothing" names no animation
        Assert.True(skeleton.Player.GetCurrent(2)?.IsEmpty ?? true);
        Run(skeleton.Player, 0.2f);
        Assert.Null(skeleton.Player.GetCurrent(2));
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(9, true)]
    public void Blink_plays_the_firing_animations_blink_three_times_in_ten(int roll, bool blinks)
    {
        var skeleton = new SkeletonGraphic(SkeletonData.Parse(Description));
        Utility.HandleBlinkOnSpine(skeleton, 5, new Dice(roll));
        // Idle plays without a SetAnimation call, and its Blink event fires at 0.5. The animation
        // started is the firing one's name plus "_blink". Rolls 7, 8 and 9 pass, and the blink is
        // over by about 0.7, before the second check.
        Run(skeleton.Player, 0.55f);
        Assert.Equal(blinks ? "idle_blink" : null, skeleton.Player.GetCurrent(5)?.Animation);
        Run(skeleton.Player, 0.4f);
        Assert.True(skeleton.Player.GetCurrent(5)?.IsEmpty ?? true);
    }

    static readonly object Manifest = new
    {
        main = "hero",
        objects = new object[]
        {
            new { name = "hero", type = "skeleton", file = "spine/hero.json" },
            new { name = "broken", type = "skeleton", file = "broken.json" },
            new { name = "notes", type = "data", file = "notes.txt" },
        },
    };

    /// <summary>
    /// Must stay below Manifest: static fields are set in the order they are written, and Manifest
    /// would still be null if this ran first.
    /// </summary>
    static readonly Dictionary<string, byte[]> Files = new()
    {
        ["manifest.json"] = JsonSerializer.SerializeToUtf8Bytes(Manifest),
        ["spine/hero.json"] = System.Text.Encoding.UTF8.GetBytes(Description),
        ["spine/hero.png"] = TestImages.Png(8, 16),
        ["broken.json"] = "{ not json"u8.ToArray(),
        ["notes.txt"] = "x"u8.ToArray(),
    };

    AssetBundleRes Bundle(bool zip)
    {
        if (zip) return Res(AssetBundle.FromZip("bundle", TestImages.Zip(Files)));
        foreach (var (file, bytes) in Files) _dir.Write("bundle/" + file, bytes);
        // Lies where the winter skin's path leads from the folder bundle, so a reader that
        // followed the path would find a real picture.
        _dir.Write("secret.png", TestImages.Png(8, 8));
        return Res(AssetBundle.FromFolder("bundle", Path.Combine(_dir.Path, "bundle")));
    }

    static AssetBundleRes Res(AssetBundle? bundle) => new(bundle, "key", ResourceType.Default);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundles_skeleton_becomes_a_template_drawing_its_picture_from_the_bundle(bool zip)
    {
        var res = Bundle(zip);
        using var host = new Game.Tests.Ui.Common.WidgetHost();
        // An empty name picks the manifest's main object, "hero".
        var template = res.GetSpinePrefab("");
        var node = host.Show(template!.Instantiate());
        node.Size = new System.Numerics.Vector2(100, 100);
        host.Frames();
        var graphic = node.GetComponent<BundleSkeletonGraphic>()!;
        Assert.Equal("hero", node.Name);
        Assert.True(graphic.HasAnimation("talk"));
        // The 8 x 16 picture keeps its shape inside 100 x 100: full height, and 100 * 8 / 16 = 50
        // wide.
        Assert.Contains(host.Renderer.Calls, c => c.Kind == Engine.Rendering.DrawKind.Texture && c.Texture == "bundle/spine/hero.png" && c.Dest.Width == 50);

        // A picture named outside the bundle is never read.
        graphic.Player.SetSkin("winter");
        host.Frames();
        Assert.False(graphic.BundlePicture!.IsValid);
        Assert.NotSame(node, template.Instantiate());

        // Null covers a file that does not parse, an object of another type, an unknown name and a
        // missing bundle.
        Assert.Null(res.GetSpinePrefab("broken"));
        Assert.Null(res.GetSpineAnimationPrefab("notes"));
        Assert.Null(res.GetSpinePrefab("absent"));
        Assert.Null(Res(null).GetSpinePrefab(""));
    }

    [Fact]
    public void CreateSpine_sets_skin_and_looping_animation_on_a_new_or_given_node()
    {
        var res = Bundle(zip: true);
        var made = res.CreateSpine("atlas", "hero", "winter", "material", "talk")!;
        Assert.Equal("winter", made.Player.Skin?.Name);
        Assert.Equal(("talk", true), (made.Player.GetCurrent(0)?.Animation, made.Player.GetCurrent(0)?.Loop));

        var go = new Node("Holder");
        var added = res.CreateSpine(null, "hero", null, null, null, go)!;
        Assert.Same(go, added.Node);
        Assert.Equal("default", added.Player.Skin?.Name);
        // The node already has the component, so it is reused and no second one is added.
        Assert.Same(added, res.CreateSpine(null, "hero", null, null, "wave", go));
        Assert.Null(res.CreateSpine(null, "notes", null, null, null, go));
    }
}
