/*
 * Checks the sound manager on top of a real resource manager with test files. Music uses two
 * sources, a current and a non-current one, which swap roles at the end of a cross-fade. Effects
 * go through the back end's numbered tracks and its table of loaded handles, while hero voices use
 * a player of their own. A request has to load its clip first, so the tests run a few frames
 * before they look at the sources or at the recorded one-shot plays.
 */
using Engine.Audio;
using Engine.Storage;
using Game.Core.Sound;
using Game.Tests.Core.Resources;

namespace Game.Tests.Core.Sound;

[Collection(CoreStatics.Name)]
public sealed class SoundManagerTests : IDisposable
{
    static readonly byte[] Mp3 = [0x49, 0x44, 0x33, 3, 0, 0, 0, 0, 0, 0];

    readonly ResourceHarness _h = new();
    readonly PreferenceStore _prefs;
    readonly List<(AudioSource source, string clip, float volume)> _plays = [];
    SoundManager? _sound;

    /// <summary>
    /// Field initializers run before this body, so the harness folder already exists.
    /// </summary>
    public SoundManagerTests() => _prefs = new PreferenceStore(Path.Join(_h.Data.Path, "prefs.json"));

    /// <summary>
    /// Created on first use, so a test can store preferences beforehand. A volume meant to apply
    /// from the start has to be written before anything touches this property, because creation
    /// reads it. The play recorder is attached here too, before a test can play a sound.
    /// </summary>
    SoundManager Sound
    {
        get
        {
            if (_sound != null) return _sound;
            _sound = SoundManager.Create(_h.Loop, _h.Manager, _prefs);
            _sound.OneShotPlayed += (source, clip, volume) => _plays.Add((source, clip.Name, volume));
            return _sound;
        }
    }

    RaylibSoundManager BackEnd => (RaylibSoundManager)Sound.soundManager;

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Music_starts_from_its_path_and_the_current_track_is_not_restarted()
    {
        _h.Download("/bgm/00_LandingTheme.mp3", Mp3);
        _h.Download("/bgm/01_MainPageTheme.mp3", Mp3);
        Sound.PlayBgm("00_LandingTheme.mp3");
        _h.Loop.RunFrames(2);

        Assert.Equal("00_LandingTheme.mp3", Sound.currentBgm);
        Assert.Equal("00_LandingTheme.mp3", Sound.CurrentBGMPlayer.Clip?.Name);
        Assert.Equal(1, _h.Files.ReadsOf("/bgm/00_LandingTheme.mp3"));

        Sound.PlayBgm("00_LandingTheme.mp3");
        _h.Loop.RunFrames(2);
        // Asking for the current track again reads no file, so the total stays at one.
        Assert.Single(_h.Files.Reads);

        // The name works with or without its extension: the file read is the same, and currentBgm
        // keeps the name as it was given.
        Sound.PlayBgm("01_MainPageTheme");
        _h.Loop.RunFrames(2);
        Assert.Equal(1, _h.Files.ReadsOf("/bgm/01_MainPageTheme.mp3"));
        Assert.Equal("01_MainPageTheme", Sound.currentBgm);
    }

    [Fact]
    public void Missing_music_plays_nothing_and_keeps_the_previous_name()
    {
        _h.Download("/bgm/A.mp3", Mp3);
        Sound.PlayBgm("A");
        _h.Loop.RunFrames(2);
        Sound.PlayBgm("Nowhere");
        _h.Loop.RunFrames(2);
        // The name changes only when a clip is found, so it still tells what is playing.
        Assert.Equal("A", Sound.currentBgm);
    }

    [Fact]
    public void A_cross_fade_of_zero_seconds_swaps_the_sources_at_once()
    {
        // Stored before Sound is first used, so the manager starts with 0.6, and the incoming
        // source must end at that volume and not at 1.
        _prefs.SetFloat(SoundManager.MusicVolumeKey, 0.6f);
        _h.Download("/bgm/A.mp3", Mp3);
        Sound.PlayBgm("A");
        _h.Loop.RunFrames(2);
        var first = Sound.CurrentBGMPlayer;
        _h.Download("/bgm/B.mp3", Mp3);

        Sound.CrossfadeBGM("B", 0);
        // Even a fade of zero seconds has to wait for its clip.
        _h.Loop.RunFrames(2);

        Assert.False(Sound.isCrossFading);
        Assert.NotSame(first, Sound.CurrentBGMPlayer);
        Assert.Equal("B", Sound.CurrentBGMPlayer.Clip?.Name);
        Assert.Equal(0.6f, Sound.CurrentBGMPlayer.Volume, 3);
        Assert.Same(first, Sound.NonCurrentBGMPlayer);
    }

    [Fact]
    public void A_cross_fade_moves_the_volumes_over_its_time_and_then_swaps()
    {
        _h.Download("/bgm/A.mp3", Mp3);
        _h.Download("/bgm/B.mp3", Mp3);
        Sound.PlayBgm("A");
        _h.Loop.RunFrames(2);
        // Both sources are kept in locals because the two properties trade places when the fade
        // ends.
        var outgoing = Sound.CurrentBGMPlayer;
        var incoming = Sound.NonCurrentBGMPlayer;

        Sound.CrossfadeBGM("B", 1f);
        _h.Loop.RunFrames(2); // the clip arrives, the fade starts
        Assert.True(Sound.isCrossFading);
        _h.Loop.RunSeconds(0.5f);
        // Halfway through one second both volumes should be near 0.5; the wide range allows for
        // the size of a frame step. Their sum stays at 1 because one rises as fast as the other
        // falls.
        Assert.InRange(outgoing.Volume, 0.35f, 0.65f);
        Assert.InRange(incoming.Volume, 0.35f, 0.65f);
        Assert.Equal(1f, outgoing.Volume + incoming.Volume, 2);

        // 0.5 + 0.6 seconds passes the end of the one-second fade.
        _h.Loop.RunSeconds(0.6f);
        Assert.False(Sound.isCrossFading);
        Assert.Same(incoming, Sound.CurrentBGMPlayer);
        Assert.Equal(1f, incoming.Volume);
        Assert.Equal("B", incoming.Clip?.Name);
    }

    [Fact]
    public void A_cross_fade_during_a_cross_fade_starts_from_where_the_first_left_off()
    {
        foreach (var n in new[] { "A", "B", "C" }) _h.Download($"/bgm/{n}.mp3", Mp3);
        Sound.PlayBgm("A");
        _h.Loop.RunFrames(2);
        var outgoing = Sound.CurrentBGMPlayer;
        var incoming = Sound.NonCurrentBGMPlayer;
        Sound.CrossfadeBGM("B", 1f);
        _h.Loop.RunFrames(2);
        _h.Loop.RunSeconds(0.5f);
        var left = outgoing.Volume;

        Sound.CrossFade(incoming.Clip!, 1f, 1f); // stands for a third track arriving now
        Assert.InRange(outgoing.Volume, left - 0.05f, left); // not reset: one frame further down
        // Starting a second fade does not swap the sources; that happens only when a fade
        // completes.
        Assert.Equal(Sound.NonCurrentBGMPlayer, incoming);
        _h.Loop.RunSeconds(1.2f);
        Assert.Same(incoming, Sound.CurrentBGMPlayer);
        Assert.Equal(0f, outgoing.Volume, 2);
    }

    [Fact]
    public void Starting_music_cancels_a_running_cross_fade()
    {
        foreach (var n in new[] { "A", "B", "C" }) _h.Download($"/bgm/{n}.mp3", Mp3);
        Sound.PlayBgm("A");
        _h.Loop.RunFrames(2);
        Sound.CrossfadeBGM("B", 1f);
        _h.Loop.RunFrames(2);
        Sound.PlayBgm("C");
        // Runs past the second the old fade would have taken, so a fade still alive would swap or
        // stop the sources by now.
        _h.Loop.RunSeconds(1.5f);
        Assert.False(Sound.isCrossFading);
        Assert.Equal("C", Sound.CurrentBGMPlayer.Clip?.Name); // the fade did not stop it when it would have ended
    }

    /// <summary>
    /// The number is padded to three digits, as in 7 to Sfx007. None is no exception: it plays
    /// Sfx000.
    /// </summary>
    [Theory]
    [InlineData(SoundEffect.AlertBar, "/sfx/Sfx052.mp3")]
    [InlineData(SoundEffect.Click, "/sfx/Sfx007.mp3")]
    [InlineData(SoundEffect.None, "/sfx/Sfx000.mp3")]
    public void Effects_by_number_play_their_file_through_the_back_end(SoundEffect effect, string path)
    {
        _h.Download(path, Mp3);
        Sound.PlayOneShot(effect);
        _h.Loop.RunFrames(2);
        Assert.Equal(1, _h.Files.ReadsOf(path));
        var play = Assert.Single(_plays);
        Assert.Same(BackEnd.Track(0), play.source);
    }

    [Fact]
    public void A_missing_effect_plays_nothing()
    {
        Sound.PlayOneShot("BattleSfx084.wav");
        Sound.PlayOneShotLite("Nothing");
        Sound.PlayHeroVoice(1001, "greet");
        _h.Loop.RunFrames(3);
        Assert.Empty(_plays);
        // Nothing is read for a missing file, so the empty play list does not come from a clip
        // that failed to decode.
        Assert.Empty(_h.Files.Reads);
    }

    [Fact]
    public void With_the_sound_volume_stored_at_zero_voices_are_silent_and_effects_play_at_the_floor()
    {
        _prefs.SetFloat(SoundManager.SoundVolumeKey, 0f);
        _h.Download("/voice/hero/1001/greet.mp3", Mp3);
        _h.Download("/sfx/Sfx007.mp3", Mp3);

        Assert.Equal(0f, Sound.sfxVloumn);
        // The stored 0 stays 0 in the manager, but the back end raises its track to the minimum
        // volume.
        Assert.Equal(RaylibSoundManager.MinimumVolume, BackEnd.Track(0).Volume);
        Sound.PlayHeroVoice(1001, "greet");
        Sound.PlayOneShot(SoundEffect.Click);
        _h.Loop.RunFrames(3);

        // Voice and effect are both requested and both files exist, yet one play is recorded. It
        // is the effect's, on track 0.
        var play = Assert.Single(_plays);
        Assert.Same(BackEnd.Track(0), play.source);
        Assert.Equal(RaylibSoundManager.MinimumVolume, play.volume);
    }

    [Fact]
    public void Voices_of_the_same_name_in_two_heroes_folders_stay_apart()
    {
        _h.Download("/voice/hero/1001/greet.mp3", Mp3);
        _h.Download("/voice/hero/1002/greet.mp3", Mp3);
        var heard = new List<string>();
        Sound.PlayHeroVoice(1001, "greet", Game.Core.GameSystem.Hero, 0, "", c => heard.Add(c.Name));
        Sound.PlayHeroVoice(1002, "greet", Game.Core.GameSystem.Hero, 0, "", c => heard.Add(c.Name));
        _h.Loop.RunFrames(3);
        // The clip's name is its whole path. Were it only "greet", the second hero would get the
        // first one's clip from the cache.
        Assert.Equal(["/voice/hero/1001/greet.mp3", "/voice/hero/1002/greet.mp3"], heard);
        Assert.All(_plays, p => Assert.Same(Sound.voicePlayer, p.source));
        Assert.Equal(2, _plays.Count);
    }

    [Fact]
    public void The_back_end_reads_a_new_effect_once_and_replays_it_from_the_handle_table()
    {
        _h.Download("/sfx/Sfx009.mp3", Mp3);
        Sound.PlayOneShot(SoundEffect.GetReward);
        Sound.PlayOneShot(SoundEffect.GetReward); // same frame, while the first is in flight
        _h.Loop.RunFrames(2);
        Assert.Equal(1, _h.Files.ReadsOf("Sfx009.mp3"));
        Assert.Single(BackEnd.Handles);
        // Two requests in one frame give one read and one play: the second does not queue another
        // play behind the first.
        Assert.Single(_plays);

        Sound.PlayOneShot(SoundEffect.GetReward);
        Assert.Equal(2, _plays.Count); // at once, from the table
        Assert.Equal(1, _h.Files.ReadsOf("Sfx009.mp3"));
    }

    [Fact]
    public void Volume_setters_reach_the_tracks_with_their_floor()
    {
        Sound.SetSfxVolume(0);
        // Zero is raised to the floor of 0.01 on an effect track.
        Assert.Equal(0.01f, BackEnd.Track(0).Volume);
        Sound.SetPetEventConversationVolume(0.5f);
        Assert.Equal(0.5f, BackEnd.Track(3).Volume);
        Sound.SetBgmVolume(0.3f);
        // Both sources take the new music volume, so a later swap does not bring back an old one.
        Assert.Equal(0.3f, Sound.CurrentBGMPlayer.Volume);
        Assert.Equal(0.3f, Sound.NonCurrentBGMPlayer.Volume);
    }

    [Fact]
    public void IsPlaying_answers_false_for_an_unknown_track() =>
        Assert.False(Sound.IsPlaying((SoundTrackType)5, "unused"));
}
