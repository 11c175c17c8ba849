/*
 * Checks how the resource manager shares sound clips and counts their users. A load is filed under
 * its key; requests for the same key join one read and get the same record, and each unload gives
 * back one reference until the clip is dropped. Downloaded files arrive after some frames of the
 * harness loop, while built-in resources answer within the call. The tests also cover sounds that
 * are missing and requests with an empty path or key.
 */
using Game.Core.Resources;
using Game.Tests.Core.Resources;

namespace Game.Tests.Core.Sound;

[Collection(CoreStatics.Name)]
public sealed class SoundClipCacheTests
{
    static readonly byte[] Mp3 = [0x49, 0x44, 0x33, 3, 0, 0, 0, 0, 0, 0];

    [Fact]
    public void UnloadSfxByPath_walks_the_reference_states()
    {
        using var h = new ResourceHarness();
        h.Download("/sfx/Click.mp3", Mp3);
        Assert.Equal(UnloadStatus.UNLOAD_KEY_NOT_FOUND, h.Manager.UnloadSfxByPath("Click.mp3"));

        var first = h.Manager.LoadSFX("/sfx/Click.mp3", "Click.mp3").Watch();
        // The key is known but its clip has not arrived. This unload takes no reference away: the
        // count below still reaches 2.
        Assert.Equal(UnloadStatus.UNLOAD_RES_IS_NULL, h.Manager.UnloadSfxByPath("Click.mp3")); // still in flight
        var second = h.Manager.LoadSFX("/sfx/Click.mp3", "Click.mp3").Watch();
        h.Loop.RunFrames(2);

        var record = Assert.Single(first.Values);
        Assert.Same(record, Assert.Single(second.Values));
        Assert.Equal(2, record.RefRount);
        // The second request joined the one in flight, so the file was read once.
        Assert.Equal(1, h.Files.ReadsOf("Click.mp3"));
        Assert.Equal(ResourceType.Default, record.type);

        // The first unload lowers the count from 2 to 1. The second reaches 0, clears the record's
        // clip and removes the key, which is why the last call no longer finds it.
        Assert.Equal(UnloadStatus.UNLOAD_RES_STILL_HAS_REFERENCE, h.Manager.UnloadSfxByPath("Click.mp3"));
        Assert.Equal(UnloadStatus.UNLOAD_SUCESS, h.Manager.UnloadSfxByPath("Click.mp3"));
        Assert.Null(record.Get);
        Assert.Equal(UnloadStatus.UNLOAD_KEY_NOT_FOUND, h.Manager.UnloadSfxByPath("Click.mp3"));
    }

    [Fact]
    public void A_loaded_clip_takes_its_reference_at_the_request()
    {
        using var h = new ResourceHarness();
        h.Download("/bgm/01_MainPageTheme.mp3", Mp3);
        var first = h.Manager.LoadBGM("/bgm/01_MainPageTheme.mp3", "01_MainPageTheme").Watch();
        h.Loop.RunFrames(2);
        // Nobody subscribes to this result, yet the count rises. Each load call therefore needs
        // its own unload, whether or not its value is used.
        h.Manager.LoadBGM("/bgm/01_MainPageTheme.mp3", "01_MainPageTheme");
        var record = Assert.Single(first.Values);
        Assert.Equal(2, record.RefRount);
        Assert.False(h.Manager.UnloadBGM(record));
        Assert.True(h.Manager.UnloadBGM(record));
    }

    [Fact]
    public void Music_without_a_download_or_a_list_entry_is_looked_up_at_the_root_of_the_built_in_resources()
    {
        using var h = new ResourceHarness(h => h.Ship("bgm/00_LandingTheme.mp3", Mp3));
        var probe = h.Manager.LoadBGM("/bgm/00_LandingTheme.mp3", "00_LandingTheme.mp3").Watch();
        var record = Assert.Single(probe.Values); // found synchronously
        Assert.Equal(ResourceType.Resources, record.type);
        Assert.NotNull(record.Get);
    }

    [Fact]
    public void A_path_naming_the_built_in_resources_is_loaded_at_once()
    {
        using var h = new ResourceHarness(h => h.Ship("sound/voice_a.wav", Mp3)); // named with "Resources/", found without it
        var probe = h.Manager.LoadSFX("sound/Resources/voice_a.wav", "voice_a").Watch();
        Assert.Equal(ResourceType.Resources, Assert.Single(probe.Values).type);
        // A built-in path that matches nothing emits no value.
        Assert.Empty(h.Manager.LoadSFX("Resources/none.wav", "none").Watch().Values);
    }

    [Fact]
    public void A_sound_found_nowhere_fails_and_is_looked_for_again()
    {
        using var h = new ResourceHarness();
        var probe = h.Manager.LoadSFX("/sfx/Missing.mp3", "Missing.mp3").Watch();
        // The error comes within the call, before a frame has run. The failure is not kept under
        // the key, so the same request succeeds once the file exists.
        Assert.NotNull(probe.Error);
        h.Download("/sfx/Missing.mp3", Mp3);
        var again = h.Manager.LoadSFX("/sfx/Missing.mp3", "Missing.mp3").Watch();
        h.Loop.RunFrames(2);
        Assert.Single(again.Values);
    }

    [Fact]
    public void Empty_paths_or_keys_never_emit()
    {
        using var h = new ResourceHarness();
        var a = h.Manager.LoadSFX("", "k").Watch();
        var b = h.Manager.LoadBGM("/bgm/x.mp3", "").Watch();
        h.Loop.RunFrames(2);
        // There is no value and no completion either, so a caller must not wait for the end of
        // such a request. One empty argument is enough: b has a valid path.
        Assert.Null(a.Completion);
        Assert.Null(b.Completion);
        Assert.Empty(a.Values);
    }
}
