/*
 * Checks how ResourceManager finds, shares, counts and frees textures, bundles and atlases. Each
 * test creates a ResourceHarness, which supplies temporary download and built-in folders and a
 * game loop that moves only when told to. Tests of loading place files with Download or Ship,
 * subscribe to a request through Watch, run frames or seconds, and then read the probe's values or
 * error. File results arrive through the loop, so a probe has to be read after enough frames have
 * run.
 */
using Game.Core;
using Game.Core.Resources;

namespace Game.Tests.Core.Resources;

/// <summary>
/// ResourceHarness redirects the static Config folders, so these tests must not run beside others
/// that use them; sharing a collection makes xUnit run them one after another.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ResourceManagerTests
{
    [Fact]
    public void Two_requests_in_flight_share_one_read_and_one_record()
    {
        using var h = new ResourceHarness();
        h.Download("/Images/hero.ktx", TestImages.ScrambledKtx(8, 4));

        var first = h.Manager.LoadTextureFromDocumentPathAsync("/Images/hero.ktx").Watch();
        var second = h.Manager.LoadTextureFromDocumentPathAsync("/Images/hero.ktx").Watch();
        // Nothing has arrived yet because the file source posts its result to the loop. Both
        // requests are therefore pending together, which is the case under test.
        Assert.Empty(first.Values);
        h.Loop.RunFrames(2);

        var record = Assert.Single(first.Values);
        Assert.Same(record, Assert.Single(second.Values));
        Assert.Equal(1, h.Files.ReadsOf("hero.ktx"));
        // Each request holds its own reference, even though one read and one record serve both.
        Assert.Equal(2, record.RefRount);
        Assert.Equal(ResourceType.Default, record.type);
        var texture = record.Get!;
        Assert.Equal((8, 4), (texture.Width, texture.Height));

        // Unload returns true only for the call that drops the last reference. Until then the
        // texture must stay valid for the other holder; afterwards the record's Get is null as
        // well.
        Assert.False(h.Manager.Unload(record));
        Assert.True(texture.IsValid);
        Assert.True(h.Manager.Unload(record));
        Assert.False(texture.IsValid);
        Assert.Null(record.Get);
    }

    [Fact]
    public void A_request_for_a_loaded_texture_takes_its_reference_at_once()
    {
        using var h = new ResourceHarness();
        h.Download("/Images/a.png", TestImages.Png(3, 2));
        var first = h.Manager.LoadTextureFromDocumentPathAsync("/Images/a.png").Watch();
        h.Loop.RunFrames(2);
        var record = Assert.Single(first.Values);
        Assert.Equal((3, 2), (record.Get!.Width, record.Get.Height));

        // No frame runs between this request and the checks, so the count can only have changed
        // inside the call.
        h.Manager.LoadTextureFromDocumentPathAsync("/Images/a.png?v=7");
        Assert.Equal(2, record.RefRount); // counted at the request, even unsubscribed; the query string shares the slot
        Assert.Equal(1, h.Files.ReadsOf("a.png"));
    }

    [Fact]
    public void After_the_last_unload_the_next_request_reads_the_file_again()
    {
        using var h = new ResourceHarness();
        h.Download("/Images/a.ktx", TestImages.ScrambledKtx());
        var first = h.Manager.LoadTextureFromDocumentPathAsync("/Images/a.ktx").Watch();
        h.Loop.RunFrames(2);
        // One request was made, so this single unload brings the count to zero and frees the slot.
        Assert.True(h.Manager.Unload(first.Values[0]));

        var again = h.Manager.LoadTextureFromDocumentPathAsync("/Images/a.ktx").Watch();
        h.Loop.RunFrames(2);
        Assert.Equal(2, h.Files.ReadsOf("a.ktx"));
        // The freed record is not revived: the second load gives a new one whose count starts at
        // 1.
        Assert.NotSame(first.Values[0], again.Values[0]);
        Assert.Equal(1, again.Values[0].RefRount);
    }

    /// <summary>
    /// One path names a missing file, the other climbs out of the download root. Both must end in
    /// the same error, with the full path in its message.
    /// </summary>
    [Theory]
    [InlineData("/Images/none.png")]
    [InlineData("/../../outside.png")]
    public void A_texture_found_nowhere_fails_with_file_not_found_and_is_tried_again(string path)
    {
        using var h = new ResourceHarness();
        var probe = h.Manager.LoadTextureFromDocumentPathAsync(path).Watch();
        h.Loop.RunFrames(1);
        Assert.Empty(probe.Values);
        Assert.Equal("File Not Found: " + ResourceManager.FullPath(path), Assert.IsType<FileNotFoundException>(probe.Error).Message);

        // The climbing path stops here, because preparing its retry would write a file above the
        // test's own data directory.
        if (path.Contains("..")) return;
        h.Download(path, TestImages.Png(2, 2));
        // The earlier failure must not be remembered: once the file exists, the same path loads.
        var retry = h.Manager.LoadTextureFromDocumentPathAsync(path).Watch();
        h.Loop.RunFrames(2);
        Assert.Single(retry.Values);
    }

    [Fact]
    public void A_broken_download_falls_back_to_the_listed_built_in_copy()
    {
        // The callback runs before the manager is created, so the built-in list and picture are
        // already in place when it starts.
        using var h = new ResourceHarness(h =>
        {
            h.Ship("Native/Assets/assetData.json", """{ "versionDict": { "/Images/icon.png": 1 } }"""u8.ToArray());
            h.Ship("Native/Assets/Images/icon.png", TestImages.Png(5, 5));
        });
        h.Download("/Images/icon.png", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30]);
        // With version 2 against 1 the download is tried first. At equal versions the built-in
        // copy would win outright and the fallback would go untested.
        h.Manager.DownloadedFiles.versionDict["/Images/icon.png"] = 2; // newer than the built-in one

        var probe = h.Manager.LoadTextureFromDocumentPathAsync("/Images/icon.png").Watch();
        h.Loop.RunFrames(3);

        var record = Assert.Single(probe.Values);
        // The type tells where the content came from: Resources for the built-in folder, Default
        // for a download.
        Assert.Equal(ResourceType.Resources, record.type);
        Assert.Equal(5, record.Get!.Width);
    }

    [Fact]
    public void A_listed_built_in_copy_is_used_when_the_download_is_not_newer()
    {
        using var h = new ResourceHarness(h =>
        {
            h.Ship("Native/Assets/assetData.json", """{ "versionDict": { "/Images/icon.png": 3 } }"""u8.ToArray());
            h.Ship("Native/Assets/Images/icon.png", TestImages.Png(5, 5));
        });
        h.Download("/Images/icon.png", TestImages.Png(9, 9));
        // Equal versions count as not newer, so the built-in copy wins the tie. The widths, 5
        // against 9, show which picture was loaded.
        h.Manager.DownloadedFiles.versionDict["/Images/icon.png"] = 3;

        var probe = h.Manager.LoadTextureFromDocumentPathAsync("/Images/icon.png").Watch();
        h.Loop.RunFrames(3);
        Assert.Equal(5, Assert.Single(probe.Values).Get!.Width);
    }

    [Fact]
    public void A_broken_download_without_a_built_in_copy_gives_an_empty_record_and_loads_again_next_time()
    {
        using var h = new ResourceHarness();
        // Sixty-four zero bytes are no picture. Unlike a missing file, which gives an error, an
        // undecodable one gives a record whose Get is null.
        h.Download("/Images/broken.png", new byte[64]);
        var probe = h.Manager.LoadTextureFromDocumentPathAsync("/Images/broken.png").Watch();
        h.Loop.RunFrames(3);
        var empty = Assert.Single(probe.Values);
        Assert.Null(empty.Get);

        // The empty record was never unloaded, yet it must not answer the next request; the
        // replaced file has to be read and decoded.
        h.Download("/Images/broken.png", TestImages.Png(2, 2));
        var again = h.Manager.LoadTextureFromDocumentPathAsync("/Images/broken.png").Watch();
        h.Loop.RunFrames(3);
        Assert.NotNull(Assert.Single(again.Values).Get);
    }

    [Fact]
    public void Bundles_are_shared_and_freed_at_zero()
    {
        using var h = new ResourceHarness();
        h.Download("/AssetBundle/ui.bundle", TestImages.AtlasBundle("ui", "a", "b"));

        var first = h.Manager.LoadAssetBundleAsync("/AssetBundle/ui.bundle").Watch();
        var second = h.Manager.LoadAssetBundleAsync("/AssetBundle/ui.bundle").Watch();
        h.Loop.RunFrames(2);

        var record = Assert.Single(first.Values);
        Assert.Same(record, Assert.Single(second.Values));
        Assert.Equal(2, record.RefRount);
        Assert.Equal(1, h.Files.ReadsOf("ui.bundle"));
        // The list holds the object named in the manifest, not the picture and frame files or the
        // sprites a and b.
        Assert.Equal(["ui"], record.Get!.GetAllAssetNames());

        Assert.False(h.Manager.Unload(record));
        Assert.True(h.Manager.Unload(record));
        Assert.Null(record.Get);
        Assert.False(h.Manager.Unload(record)); // a further unload only lowers the count
        Assert.Equal(-1, record.RefRount);
    }

    [Fact]
    public void A_failed_bundle_errors_its_waiters_and_the_next_request_tries_again()
    {
        using var h = new ResourceHarness();
        h.Download("/AssetBundle/bad.bundle", "not a zip at all"u8.ToArray());
        var first = h.Manager.LoadAssetBundleAsync("/AssetBundle/bad.bundle").Watch();
        // This request joins the first while its read is pending, so the failure has to reach both
        // subscribers.
        var waiting = h.Manager.LoadAssetBundleAsync("/AssetBundle/bad.bundle").Watch();
        h.Loop.RunFrames(2);
        Assert.NotNull(first.Error);
        Assert.NotNull(waiting.Error);

        // Replacing the file shows that a failed load leaves nothing behind that would block a
        // later one.
        h.Download("/AssetBundle/bad.bundle", TestImages.AtlasBundle("bad", "x"));
        var retry = h.Manager.LoadAssetBundleAsync("/AssetBundle/bad.bundle").Watch();
        h.Loop.RunFrames(2);
        Assert.Single(retry.Values);
    }

    [Fact]
    public void Empty_paths_never_emit()
    {
        using var h = new ResourceHarness();
        var probes = new object[]
        {
            h.Manager.LoadAssetBundleAsync("").Watch(), h.Manager.LoadTextureFromDocumentPathAsync("").Watch(), h.Manager.LoadAltasAsync("").Watch(),
        };
        h.Loop.RunFrames(3);
        // A null Completion means the stream has neither ended nor failed. The probes have
        // different type arguments and no common base with that property, hence dynamic.
        Assert.All(probes, p => Assert.Null(((dynamic)p).Completion));
        Assert.Empty(h.Files.Reads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_atlas_loads_from_its_bundle_in_the_data_directory(bool scrambled)
    {
        using var h = new ResourceHarness();
        var bundle = TestImages.AtlasBundle("heroes", "icon_1001", "icon_1002", "frame");
        // The atlas name heroes maps to atlas/heroes.bundle, and scrambling takes the bundle's
        // file name as an input. Plain and scrambled bundles must give the same atlas.
        h.Download("/AssetBundle/atlas/heroes.bundle", scrambled ? ScrambleTestEncoder.ScrambleBundle("heroes.bundle", bundle) : bundle);

        var probe = h.Manager.LoadAltasAsync("heroes").Watch();
        var second = h.Manager.LoadAltasAsync("heroes").Watch();
        h.Loop.RunFrames(3);

        var atlas = Assert.Single(probe.Values);
        Assert.Same(atlas, Assert.Single(second.Values));
        Assert.Equal(2, atlas.RefRount);
        Assert.Equal(ResourceType.Default, atlas.type);
        Assert.Equal(["icon_1001", "icon_1002", "frame"], ResourceManager.GetSpriteNames(atlas));
        // AtlasBundle sets sprites side by side in 4-pixel cells, so the second one starts at x =
        // 4.
        Assert.Equal(new Engine.Core.Rect(4, 0, 4, 4), atlas.Get!.GetSprite("icon_1002").Source);
        Assert.Same(atlas, h.Manager.GetAtlas("heroes"));
        Assert.Equal(2, atlas.RefRount); // GetAtlas takes no reference
    }

    [Fact]
    public void An_atlas_whose_bundle_is_not_downloaded_yet_is_delivered_at_the_first_check_that_finds_it()
    {
        using var h = new ResourceHarness();
        var probe = h.Manager.LoadAltasAsync("late").Watch();

        h.Loop.RunSeconds(5f);
        h.Download("/AssetBundle/atlas/late.bundle", TestImages.AtlasBundle("late", "s"));
        h.Loop.RunSeconds(0.9f);
        Assert.Empty(probe.Values); // the first check is at 6 s

        // The clock goes from 5.9 s to 6.2 s, past the check; the three frames then let the found
        // bundle load.
        h.Loop.RunSeconds(0.3f);
        h.Loop.RunFrames(3);
        Assert.Single(probe.Values);
    }

    /// <summary>
    /// After the check at 6 s the next is due at 9 s. The file appears at 7 s, is still unnoticed
    /// at 8.5 s and is found by 9.2 s.
    /// </summary>
    [Fact]
    public void A_late_atlas_is_looked_for_every_three_seconds()
    {
        using var h = new ResourceHarness();
        var probe = h.Manager.LoadAltasAsync("later").Watch();
        h.Loop.RunSeconds(7f); // the first check found nothing
        h.Download("/AssetBundle/atlas/later.bundle", TestImages.AtlasBundle("later", "s"));
        h.Loop.RunSeconds(1.5f);
        Assert.Empty(probe.Values);
        h.Loop.RunSeconds(0.7f);
        h.Loop.RunFrames(3);
        Assert.Single(probe.Values);
    }

    [Fact]
    public void A_built_in_scrambled_atlas_bundle_is_taken_when_listed_and_not_downloaded()
    {
        using var h = new ResourceHarness(h =>
        {
            // Atlas bundles are listed by bare file name, whereas pictures are listed by their
            // path from the root.
            h.Ship("Native/Assets/assetData.json", """{ "versionDict": { "common.bundle": 1 } }"""u8.ToArray());
            h.Ship("Native/Assets/AssetBundle/atlas/common.bundle", ScrambleTestEncoder.ScrambleBundle("common.bundle", TestImages.AtlasBundle("common", "btn")));
        });
        var probe = h.Manager.LoadAltasAsync("common").Watch();
        h.Loop.RunFrames(3);
        var atlas = Assert.Single(probe.Values);
        Assert.Equal(ResourceType.Resources, atlas.type);
        Assert.Equal(["btn"], ResourceManager.GetSpriteNames(atlas));
    }

    [Fact]
    public void Paths_below_the_download_root_cannot_leave_it()
    {
        // The calls below are static; the harness is needed because it points Config at a
        // temporary data directory.
        using var h = new ResourceHarness();
        // Two folders down and three steps up ends one level above the root, so there is no local
        // file and the result is null.
        Assert.Null(ResourceManager.LocalFile(ResourceManager.FullPath("/voice/hero/../../../secret")));
        Assert.False(ResourceManager.IsExist(ResourceManager.FullPath("/../Assets/x")));
        Assert.Equal(Path.Join(Config.PersistentAssetsDirectory, "sfx", "a.mp3"), ResourceManager.LocalFile(ResourceManager.FullPath("/sfx/a.mp3")));
    }
}
