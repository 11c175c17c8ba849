/*
 * Runs skeleton-driven widgets without a window and checks the state they end in: the picture
 * behind a hero, the blur pass, the hero background's tracks and events, and the loader that swaps
 * hero spines. Skeletons turns short lists of bones and slots into skeleton JSON, so a test names
 * just the parts it depends on. The background tests drive the loop of a ResourceHarness, the
 * others the loop of a WidgetHost. Time stands still unless a test runs frames or seconds, so an
 * assertion placed straight after a call checks immediate effects, and one placed after frames
 * checks deferred ones. xUnit builds a new instance of the class for each test, so no loop or
 * canvas is carried over.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Resources;
using Game.Tests.Core;
using Game.Tests.Core.Resources;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Ui.Common;

static class Skeletons
{
    /// <summary>A skeleton description with the given bones (and slots on bones as "slot@bone").</summary>
    public static SkeletonData With(string[] bones, string[]? slots = null, string? animations = null)
    {
        // Doubled braces are literal braces in an interpolated string, so "root" becomes
        // {"name":"root"}.
        var boneJson = string.Join(",", bones.Select(b => $"{{\"name\":\"{b}\"}}"));
        // "BG_sky@root" becomes a slot named BG_sky on bone root whose attachment is also BG_sky;
        // tests rely on that equal name when they check which attachments remain. An entry without
        // "@" fails on p[1].
        var slotJson = string.Join(",", (slots ?? []).Select(s => { var p = s.Split('@'); return $"{{\"name\":\"{p[0]}\",\"bone\":\"{p[1]}\",\"attachment\":\"{p[0]}\"}}"; }));
        // The animations argument is the inside of the JSON object, without its outer braces. Null
        // gives a single one-second "idle".
        return SkeletonData.Parse($"{{\"bones\":[{boneJson}],\"slots\":[{slotJson}],\"animations\":{{{animations ?? "\"idle\":{\"duration\":1}"}}}}}", "test");
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; StatCellTests carries
/// the same collection name.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class SkeletonBackgroundTests : IDisposable
{
    readonly ResourceHarness _res = new();
    readonly Node _canvas;

    public SkeletonBackgroundTests()
    {
        // The UI system is installed on the harness's own loop before the canvas is built, so the
        // canvas and the resource loads advance with the same frames.
        UiSystem.Install(_res.Loop, _res.Renderer);
        _canvas = UI.Canvas().Node;
        _res.Loop.Add(_canvas);
    }

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Puts a skeleton on the canvas and runs one frame, so the graphic has been through the loop
    /// before a background is attached. The node name carries the hero number, such as 1401 in
    /// HeroBG1401_Lv2, which also appears in the expected picture folder.
    /// </summary>
    Node Hero(string name, SkeletonData data)
    {
        var go = UI.Node(name).Size(400, 600).Under(_canvas).Node;
        go.AddComponent(new SkeletonGraphic(data));
        _res.Loop.RunFrames(1);
        return go;
    }

    [Fact]
    public void The_bone_names_the_picture_in_the_heros_folder_and_the_picture_follows_the_bone()
    {
        _res.Download("/Spines/Heros/1401/bgimage_1401_lv2.jpg", TestImages.Png(64, 32));
        var go = Hero("HeroBG1401_Lv2", Skeletons.With(["root", "YmdpbWFnZQ==_bgimage_1401_lv2"]));
        int updated = 0;
        // No texture is handed in, so the picture has to be found from the skeleton; the typed
        // null gives overload resolution a type to work with.
        var bg = SkeletonGraphicBackground.AddBackgroundImage(go, (TextureRes?)null, OnBackgroundUpdated: () => updated++, resources: _res.Manager);
        // Gives the load a few frames to finish. The counter must then be exactly 1, so a callback
        // repeated on each frame would fail here.
        _res.Loop.RunFrames(3);
        Assert.Equal(1, updated);
        var image = bg.GetBgImage()!;
        Assert.Equal("/Spines/Heros/1401/bgimage_1401_lv2.jpg", image.Sprite!.Texture.Name);
        // The image takes the pixel size of the picture, 64 by 32, not the 400 by 600 of the hero
        // node.
        Assert.Equal(new System.Numerics.Vector2(64, 32), image.Node.SizeDelta);
        Assert.Equal("BackgroundHolder", image.Node.Parent!.Name);
        Assert.Equal(0, image.Node.Parent.SiblingIndex);
        Assert.Equal("YmdpbWFnZQ==_bgimage_1401_lv2", image.Node.GetComponent<BoneFollower>()!.BoneName);
    }

    [Fact]
    public void A_slot_with_the_prefix_wins_over_a_legacy_bone_and_missing_files_fall_back()
    {
        // The default picture is the one file provided, so the name taken from the slot cannot be
        // found and the fallback has to be used.
        _res.Download(SkeletonGraphicBackground.DefaultPicture, TestImages.Png(8, 8));
        // Two candidates compete: the bone BgImage_old and the prefixed slot. The expected answer
        // is "bgbone", the bone the slot hangs on, not the name of the slot.
        var go = Hero("HeroBG1205", Skeletons.With(["root", "BgImage_old", "bgbone"], ["YmdpbWFnZQ==_slot@bgbone"]));
        var bg = SkeletonGraphicBackground.AddBackgroundImage(go, (TextureRes?)null, resources: _res.Manager);
        _res.Loop.RunFrames(3);
        Assert.Equal("bgbone", bg.BackgroundImageBone);
        Assert.Equal(SkeletonGraphicBackground.DefaultPicture, bg.GetBgImage()!.Sprite!.Texture.Name);
    }

    [Fact]
    public void Without_a_background_bone_the_callback_runs_at_once_and_shows_the_skeleton()
    {
        var go = Hero("HeroBG1001", Skeletons.With(["root"]));
        var fade = go.AddComponent(new FadeGroup { Alpha = 0 });
        int updated = 0;
        var bg = SkeletonGraphicBackground.AddBackgroundImage(go, (TextureRes?)null, OnBackgroundUpdated: () => updated++, resources: _res.Manager);
        // No frame is run between the call and this check, so the callback has to run inside
        // AddBackgroundImage itself.
        Assert.Equal(1, updated);
        // The group started at alpha 0; with no picture to wait for, the hero must become visible
        // straight away.
        Assert.Equal(1, fade.Alpha);
        Assert.Null(bg.GetBgImage());
    }

    [Fact]
    public void A_picture_name_that_would_leave_the_asset_folder_is_not_read()
    {
        _res.Download(SkeletonGraphicBackground.DefaultPicture, TestImages.Png(8, 8));
        _res.Data.Write("secret.jpg", TestImages.Png(2, 2));
        var go = Hero("HeroBG1205", Skeletons.With(["root", "YmdpbWFnZQ==_../../secret"]));
        var bg = SkeletonGraphicBackground.AddBackgroundImage(go, (TextureRes?)null, resources: _res.Manager);
        _res.Loop.RunFrames(3);
        // A bone name containing parent-folder steps ends in the same default picture as a name
        // whose file is absent.
        Assert.Equal(SkeletonGraphicBackground.DefaultPicture, bg.GetBgImage()!.Sprite!.Texture.Name);
    }

    [Fact]
    public void Fading_the_skeleton_fades_its_picture_and_destroying_releases_the_texture()
    {
        _res.Download("/Spines/Heros/1401/bgimage_1401_lv2.jpg", TestImages.Png(8, 8));
        var go = Hero("HeroBG1401", Skeletons.With(["root", "YmdpbWFnZQ==_bgimage_1401_lv2"]));
        var bg = SkeletonGraphicBackground.AddBackgroundImage(go, (TextureRes?)null, resources: _res.Manager);
        _res.Loop.RunFrames(3);
        var skeleton = go.GetComponent<SkeletonGraphic>()!;
        // The texture is held in a local because it has to be checked after the hero, and the
        // image with it, has been destroyed.
        var texture = bg.GetBgImage()!.Sprite!.Texture;
        skeleton.Color = new Color(255, 255, 255, 0);
        // The skeleton's alpha reaches the picture during a frame, not at the moment the colour is
        // assigned.
        _res.Loop.RunFrames(1);
        Assert.Equal(0, bg.GetBgImage()!.Color.A);
        go.Destroy();
        _res.Loop.RunFrames(1);
        Assert.False(texture.IsValid);
    }
}

public sealed class BlurFeatureTests : IDisposable
{
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Settings_reach_the_pass_on_the_next_frame_and_every_switch_captures_again()
    {
        var node = UI.Node("BlurFeature").Fill().Under(_host.Canvas).Node;
        var feature = node.AddComponent<BlurFeature>();
        feature.SetActive(true);
        _host.Frames();
        Assert.True(feature.Active);
        Assert.Equal(1, feature.Pass.Captures);
        // Three more frames without a change must leave the count at 1: the blur keeps its capture
        // instead of taking a new one per frame.
        _host.Frames(3);
        Assert.Equal(1, feature.Pass.Captures);
        // Settings are written to passSettings and read back from Pass, which takes them over
        // while frames run.
        feature.passSettings.downsample = 2;
        feature.passSettings.blurStrength = 9;
        _host.Frames(2);
        Assert.Equal((2, 9), (feature.Pass.Downsample, feature.Pass.Strength));
        // Read after the settings change, so the next check does not depend on whether that change
        // caused captures of its own.
        int before = feature.Pass.Captures;
        // The feature is already active here; switching it on again still counts as a switch and
        // adds one capture.
        feature.SetActive(true);
        _host.Frames();
        Assert.Equal(before + 1, feature.Pass.Captures);
        feature.SetActive(false);
        _host.Frames();
        Assert.False(feature.Active);
    }
}

public sealed class HeroSkeletonTests : IDisposable
{
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names differ in case and form on purpose of the checks below: the event EventLoop3 has to
    /// find the animation eventLoop3, while Loop2 and looped must not start as loop layers.
    /// </summary>
    const string Animations =
        "\"idle\":{\"duration\":1,\"events\":[{\"time\":0.2,\"name\":\"EventLoop3\",\"int\":1}]}," +
        "\"touch\":{\"duration\":0.5},\"blink\":{\"duration\":0.2},\"eventLoop3\":{\"duration\":1}," +
        "\"loop1\":{\"duration\":2},\"Loop2\":{\"duration\":2},\"looped\":{\"duration\":2}";

    (HeroBG bg, SkeletonGraphic skeleton) Background(Random? random = null)
    {
        // The skeleton, trigger and optional random source are assigned before the frame runs,
        // because the loop layers are expected to be playing when this returns. Without a random
        // argument HeroBG keeps the one it has.
        var node = UI.Image("HeroBG1205", Color.White).Size(300, 500).Under(_host.Canvas).Node;
        var skeleton = node.AddComponent(new SkeletonGraphic(Skeletons.With(["root"], ["BG_sky@root", "body@root"], Animations)));
        var bg = node.AddComponent<HeroBG>();
        bg.skeleton = skeleton;
        bg.clickTrigger = node.AddComponent<Engine.Input.ObservablePointerTrigger>();
        if (random != null) bg.random = random;
        _host.Frames();
        return (bg, skeleton);
    }

    [Fact]
    public void Loop_layers_start_on_their_tracks()
    {
        var (_, skeleton) = Background();
        // The layer loop1 plays on track 2. Track 3 stays empty although the data holds Loop2,
        // since the lower-case prefix does not match it.
        Assert.Equal("loop1", skeleton.Player.GetCurrent(2)?.Animation);
        Assert.Null(skeleton.Player.GetCurrent(3));
        Assert.True(skeleton.Player.GetCurrent(2)!.Loop);
    }

    [Fact]
    public void An_event_loop_starts_once_until_the_main_animation_changes()
    {
        var (bg, skeleton) = Background();
        // Runs past the event at 0.2 seconds in idle, which starts eventLoop3 on track 5.
        _host.Seconds(0.3f);
        var entry = skeleton.Player.GetCurrent(5);
        Assert.Equal("eventLoop3", entry?.Animation);
        Assert.True(entry!.Loop);
        skeleton.Player.ClearTrack(5);
        // Total time is now 1.3 seconds, past 1.2 where the one-second idle meets its event again
        // when it loops. The cleared track must stay empty, as this event loop has already been
        // started once.
        _host.Seconds(1.0f);
        Assert.Null(skeleton.Player.GetCurrent(5));
        // Changing to the same animation name still counts as a change, so the next pass over the
        // event may start the loop again.
        bg.OnChangeAnimation("idle");
        _host.Seconds(1.0f);
        Assert.Equal("eventLoop3", skeleton.Player.GetCurrent(5)?.Animation);
    }

    [Fact]
    public void Two_quick_taps_play_the_touch_once_and_then_idle()
    {
        var (bg, skeleton) = Background();
        _host.Driver.Click(bg.Node);
        Assert.Equal("touch", skeleton.Player.GetCurrent(0)?.Animation);
        var first = skeleton.Player.GetCurrent(0);
        _host.Driver.Click(bg.Node);
        // Compares the track entry itself, because a restarted touch would have the same name but
        // a new entry.
        Assert.Same(first, skeleton.Player.GetCurrent(0));
        // The touch lasts 0.5 seconds, so 0.6 carries it past its end and back to idle.
        _host.Seconds(0.6f);
        Assert.Equal("idle", skeleton.Player.GetCurrent(0)?.Animation);
        Assert.False(bg.IsTouchPlaying);
    }

    [Fact]
    public void A_blink_event_plays_the_blink_when_the_roll_is_five_or_more()
    {
        var (bg, skeleton) = Background();
        var player = skeleton.Player;
        int blinks = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            // Empties the track first, so that a blink left from the previous seed is not counted
            // for this one.
            player.SetEmptyAnimation(HeroBG.BlinkTrack, 0);
            bg.random = new Random(seed);
            // Two Random objects with one seed produce the same sequence, so this predicts the
            // roll in HeroBG. It holds as long as the blink roll is the first draw there and uses
            // the same range. The upper bound is exclusive: 0 to 9, where 5 to 9 means a blink.
            bool expected = new Random(seed).Next(0, 10) >= 5;
            // The mixed case shows that the event name is matched without regard to case.
            FireEvent(skeleton, "bLiNk");
            bool played = player.GetCurrent(HeroBG.BlinkTrack)?.Animation == "blink";
            Assert.Equal(expected, played);
            if (played) blinks++;
        }
        // About 20 of 40 rolls should blink. The wide band just makes sure that both outcomes
        // really occurred.
        Assert.InRange(blinks, 8, 32);
    }

    static void FireEvent(SkeletonGraphic skeleton, string name)
    {
        // Events reach listeners through the player's Event; a one-frame animation with the event raises it.
        var data = skeleton.Data;
        data.Animations["blinkEvent"] = new AnimationData { Name = "blinkEvent", Duration = 0.05f, Events = { new EventKey { Time = 0, Name = name } } };
        skeleton.SetAnimation(11, "blinkEvent", false);
        // The event sits at time 0 and this step of 0.01 stays inside the 0.05-second animation,
        // so listeners have run by the time the method returns, without a frame of the loop.
        skeleton.Player.Update(0.01f);
    }

    [Fact]
    public void Background_slots_lose_their_attachments()
    {
        var (bg, skeleton) = Background();
        bg.HideBackgroundAttachment(byDrawOrder: true);
        var sky = skeleton.Player.FindSlot("BG_sky")!;
        Assert.Null(sky.Attachment);
        Assert.False(sky.InDrawOrder);
        // The body slot keeps its attachment, so hiding is limited to the background slot.
        Assert.Equal("body", skeleton.Player.FindSlot("body")!.Attachment);
    }

    /// <summary>
    /// The number follows the last occurrence of the prefix: loopEventLoop12 with EventLoop gives
    /// 12. The result is -1 when the case differs, as in Loop2 with loop, or when no number
    /// follows, as in loopx.
    /// </summary>
    [Theory]
    [InlineData("EventLoop3", "EventLoop", 3)]
    [InlineData("loopEventLoop12", "EventLoop", 12)]
    [InlineData("Loop2", "loop", -1)]
    [InlineData("loopx", "loop", -1)]
    public void Numbers_are_read_after_the_last_prefix(string name, string prefix, int expected) =>
        Assert.Equal(expected, HeroBG.FindValueFromNameAndPrefix(name, prefix));

    /// <summary>
    /// Lets the test decide when, and in which order, each spine load completes, and records what
    /// the loader gives back.
    /// </summary>
    sealed class FakeSpines : IHeroSpines
    {
        public readonly Dictionary<string, Subject<AssetBundleRes>> Requests = new();
        public readonly List<string> Unloaded = new();

        public Observable<AssetBundleRes> GetHeroSpine(string heroId)
        {
            var s = new Subject<AssetBundleRes>();
            // Keyed by hero id; a later request for the same id takes the place of the earlier
            // subject.
            Requests[heroId] = s;
            return s;
        }

        public Observable<Node> LoadBackground(string heroId, int poseId, string skinId) => Observable.Empty<Node>();

        public Node? CreateSpine(AssetBundleRes bundle)
        {
            // The node name carries the bundle name, which is how the test tells which hero is on
            // show.
            var node = new Node("Spine_" + bundle.name);
            node.AddComponent(new SkeletonGraphic());
            return node;
        }

        public void Unload(AssetBundleRes bundle) => Unloaded.Add(bundle.name);
    }

    /// <summary>
    /// The constructor is not public, so it is reached by reflection. The compiler does not check
    /// the argument list: a change to the constructor's parameters shows up here as an exception at
    /// run time.
    /// </summary>
    static AssetBundleRes Bundle(string name) =>
        (AssetBundleRes)Activator.CreateInstance(typeof(AssetBundleRes), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [null, name, ResourceType.Default], null)!;

    [Fact]
    public void The_loader_shows_the_hero_swaps_it_and_keeps_the_same_id()
    {
        var spines = new FakeSpines();
        var loader = UI.Node("Loader").Under(_host.Canvas).Node.AddComponent(new HeroSpineLoader(spines));
        loader.SetSpine("1205");
        spines.Requests["1205"].OnNext(Bundle("1205"));
        Assert.Equal("Spine_1205", loader.skeletonGraphic!.Node.Name);
        loader.SetSpine("1205");
        Assert.Single(spines.Requests);

        loader.SetSpine("1401");
        loader.SetSpine("1502");
        spines.Requests["1502"].OnNext(Bundle("1502"));
        // The answer for 1401 arrives after 1502 has replaced it. The loader must keep showing
        // 1502 and ignore the late bundle.
        spines.Requests["1401"].OnNext(Bundle("1401"));
        Assert.Equal("Spine_1502", loader.skeletonGraphic!.Node.Name);
        _host.Frames();
        // The hero that was replaced has been unloaded, while the one on show has not.
        Assert.Equal(["1205"], spines.Unloaded);

        // An empty id clears the loader: after a frame the child node is gone and the last bundle
        // has been unloaded too.
        loader.SetSpine("");
        _host.Frames();
        Assert.Null(loader.skeletonGraphic);
        Assert.Equal(0, loader.Node.ChildCount);
        Assert.Equal(["1205", "1502"], spines.Unloaded);
    }
}
