/*
 * Checks the audio system against a fake device that records what it is told, so volumes, voices
 * and playing state can be read back without sound. A test makes clips, music and sources through
 * the system, then calls Update, which is where ended sounds are noticed and fades move on. The
 * first two tests leave the fake aside: one uses the silent system, the other opens whatever
 * device the machine has. The music tests check a piece's own gain apart from the volume that
 * reaches the device.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioTests
{
    readonly FakeBackend _device = new();
    readonly AudioSystem _audio;

    /// <summary>
    /// xUnit makes a new instance of the class per test, so handles and counts start afresh each
    /// time.
    /// </summary>
    public AudioTests() => _audio = new AudioSystem(_device);

    [Fact]
    public void Without_a_device_everything_is_silent_and_nothing_throws()
    {
        // Reaching the asserts without an exception is most of the test. The missing file gives a
        // clip that is invalid and of length 0, yet can still be played and unloaded.
        using var audio = AudioSystem.Silent();
        var clip = audio.LoadClip("/no/such/click.wav");
        var music = audio.LoadMusic("bgm", [1, 2, 3], ".mp3");
        var source = audio.CreateSource();
        source.Play(clip, loop: true);
        source.PlayOneShot(clip);
        source.Volume = 0.5f;
        source.Pitch = 2;
        source.Pause();
        source.UnPause();
        audio.Music.Play(music, fadeSeconds: 1);
        audio.Update(0.5f);
        audio.Music.Stop(1);
        audio.Muted = true;
        audio.Update(2);
        source.Destroy();
        audio.Unload(clip);
        Assert.False(audio.IsAvailable);
        Assert.False(clip.IsValid);
        Assert.Equal(0, clip.Length);
    }

    [Fact]
    public void Opening_the_real_device_never_throws()
    {
        // No asserts, since the result depends on the machine: with or without a device, only an
        // exception fails it.
        using var audio = AudioSystem.Open();
        var source = audio.CreateSource();
        source.PlayOneShot(audio.LoadClip("/no/such/file.wav"));
        audio.Update(1f / 60);
    }

    [Fact]
    public void Overlapping_plays_take_aliases_and_finished_voices_are_reused()
    {
        var clip = _audio.LoadClip("hit.wav");
        var source = _audio.CreateSource();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        // The clip's own voice takes the first play, so three overlapping plays need just two
        // aliases.
        Assert.Equal(2, _device.Aliases);
        Assert.Equal(3, _device.Playing.Count);

        _device.FinishAll();
        // The device doesn't call back; Update has to run before the ended voices are taken again.
        _audio.Update(1f / 60);
        source.PlayOneShot(clip);
        Assert.Equal(2, _device.Aliases);

        // One voice plays already, and 20 more would make 21. The cap of 16 is the clip's own
        // voice plus 15 aliases.
        for (int i = 0; i < 20; i++) source.PlayOneShot(clip);
        Assert.Equal(15, _device.Aliases); // at most 16 voices per clip; the oldest one-shot gives way
        Assert.Equal(16, _device.Playing.Count);
    }

    [Fact]
    public void Looping_sounds_restart_and_others_let_their_voice_go()
    {
        var loop = _audio.LoadClip("engine.wav");
        var once = _audio.LoadClip("bell.wav");
        var a = _audio.CreateSource();
        var b = _audio.CreateSource();
        a.Play(loop, loop: true);
        b.Play(once);
        _device.FinishAll();
        // Both sounds have ended on the device. Update starts the looping one again on the same
        // voice, hence a play count of 2, and clears the owner of the other's voice.
        _audio.Update(1f / 60);

        Assert.True(a.IsPlaying);
        Assert.Equal(2, _device.PlayCount[loop.Voices[0].Handle]);
        Assert.False(b.IsPlaying);
        Assert.Null(once.Voices[0].Owner);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_the_voices()
    {
        var clip = _audio.LoadClip("voice.mp3");
        var source = _audio.CreateSource();
        source.Volume = 0.8f;
        source.Pitch = 1.5f;
        source.Play(clip);
        int voice = clip.Voices[0].Handle;
        Assert.Equal((0.8f, 1.5f), (_device.Volume[voice], _device.Pitch[voice]));
        // Mute sends 0 to the device but keeps the source's volume, which comes back on unmuting.
        source.Mute = true;
        Assert.Equal(0f, _device.Volume[voice]);
        source.Mute = false;
        Assert.Equal(0.8f, _device.Volume[voice]);
        _audio.Muted = true;
        Assert.Equal(0f, _device.Master);
        // Set while muted, the master volume must be remembered and reach the device once the mute
        // is lifted.
        _audio.MasterVolume = 0.3f;
        _audio.Muted = false;
        Assert.Equal(0.3f, _device.Master);
        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        source.Stop();
        Assert.Empty(_device.Playing);
    }

    [Fact]
    public void Music_cross_fades_and_the_old_piece_stops_when_silent()
    {
        var a = _audio.LoadMusic("home.mp3");
        var b = _audio.LoadMusic("battle.mp3");
        _audio.Music.Volume = 0.5f;
        _audio.Music.Play(a);
        Assert.Equal(0.5f, _device.MusicVolume[a.Music]);

        _audio.Music.Play(b, fadeSeconds: 1);
        // Half of the one-second fade: both gains are 0.5, and the device gets gain times music
        // volume, 0.5 × 0.5 = 0.25. Both streams must be updated while they overlap.
        _audio.Update(0.5f);
        Assert.Equal(0.5f, _audio.Music.GainOf(a), 3);
        Assert.Equal(0.5f, _audio.Music.GainOf(b), 3);
        Assert.Equal(0.25f, _device.MusicVolume[b.Music], 3);
        Assert.True(_device.MusicUpdates[a.Music] > 0 && _device.MusicUpdates[b.Music] > 0);

        // 0.5 + 0.6 = 1.1 s runs past the fade, so the old piece is stopped and not just left at
        // gain 0.
        _audio.Update(0.6f);
        Assert.Equal(b, _audio.Music.Current);
        Assert.DoesNotContain(a.Music, _device.MusicPlaying);
        Assert.Contains(b.Music, _device.MusicPlaying);
        Assert.True(_device.MusicLooping[b.Music]);

        _audio.Music.Mute = true;
        Assert.Equal(0f, _device.MusicVolume[b.Music]);
        _audio.Music.Stop();
        Assert.Empty(_device.MusicPlaying);
    }

    [Fact]
    public void Asking_again_for_the_piece_that_fades_out_turns_it_back()
    {
        var a = _audio.LoadMusic("home.mp3");
        var b = _audio.LoadMusic("battle.mp3");
        _audio.Music.Play(a);
        _audio.Music.Play(b, fadeSeconds: 1);
        _audio.Update(0.25f);
        // Here a is at 0.75 and b at 0.25, and the fade turns round from there: 0.3 s takes a to 1
        // (capped) and b to 0. A fade-in from silence would have a at only 0.3.
        _audio.Music.Play(a, fadeSeconds: 1);
        Assert.Equal(a, _audio.Music.Current);
        _audio.Update(0.3f);
        Assert.Equal(1f, _audio.Music.GainOf(a), 3);
        Assert.Equal(0f, _audio.Music.GainOf(b), 3);
        Assert.Equal([a.Music], _device.MusicPlaying);
    }

    /// <summary>A device that plays until told the sound ended.</summary>
    sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Sounds, aliases and music draw handles from one counter, so none share a number and 0 is
        /// not handed out.
        /// </summary>
        int _next = 1;
        public readonly HashSet<int> Playing = [];
        public readonly Dictionary<int, int> PlayCount = [];
        public readonly Dictionary<int, float> Volume = [], Pitch = [];
        public readonly HashSet<int> MusicPlaying = [];
        public readonly Dictionary<int, float> MusicVolume = [];
        public readonly Dictionary<int, int> MusicUpdates = [];
        public readonly Dictionary<int, bool> MusicLooping = [];
        /// <summary>
        /// Counts aliases ever made; unloading a voice doesn't lower it.
        /// </summary>
        public int Aliases;
        public float Master = 1;

        /// <summary>
        /// Ends the sounds without telling the audio system, which has to find out through
        /// IsPlaying. Music isn't touched.
        /// </summary>
        public void FinishAll() => Playing.Clear();

        public bool Available => true;
        public float MasterVolume { set => Master = value; }
        public int LoadSound(string path) => _next++;
        public int LoadSound(string name, byte[] data, string fileType) => _next++;
        public int CreateAlias(int sound) { Aliases++; return _next++; }
        public float SoundLength(int sound) => 1.5f;
        public void UnloadVoice(int voice, bool isAlias) { }
        /// <summary>
        /// Only Play counts as a start; Resume puts the voice back without raising the count.
        /// </summary>
        public void Play(int voice) { Playing.Add(voice); PlayCount[voice] = PlayCount.GetValueOrDefault(voice) + 1; }
        public void Stop(int voice) => Playing.Remove(voice);
        /// <summary>
        /// Paused and stopped voices look the same to IsPlaying, so telling them apart is left to
        /// the caller.
        /// </summary>
        public void Pause(int voice) => Playing.Remove(voice);
        public void Resume(int voice) => Playing.Add(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetVolume(int voice, float volume) => Volume[voice] = volume;
        public void SetPitch(int voice, float pitch) => Pitch[voice] = pitch;
        public int LoadMusic(string path) => _next++;
        public int LoadMusic(string name, byte[] data, string fileType) => _next++;
        public float MusicLength(int music) => 120;
        public void UnloadMusic(int music) { }
        public void PlayMusic(int music, bool loop) { MusicPlaying.Add(music); MusicLooping[music] = loop; }
        public void StopMusic(int music) => MusicPlaying.Remove(music);
        public void PauseMusic(int music) { }
        public void ResumeMusic(int music) { }
        public void UpdateMusic(int music) => MusicUpdates[music] = MusicUpdates.GetValueOrDefault(music) + 1;
        public bool IsMusicPlaying(int music) => MusicPlaying.Contains(music);
        public void SetMusicVolume(int music, float volume) => MusicVolume[music] = volume;
        public void SetMusicPitch(int music, float pitch) { }
        public void Dispose() { }
    }
}
