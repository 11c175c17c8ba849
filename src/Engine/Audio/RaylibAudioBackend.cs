/*
 * Keeps raylib's sound and music structs in lists and hands out their indexes as handles. Open is
 * the only way in: it looks for signs of an audio server or card, starts the device and gives an
 * instance only if raylib reports it ready. Loads append an entry and unloads blank it in place,
 * so the other handles keep their meaning. The playback calls check the handle first and do
 * nothing for 0, an index out of range or an unloaded entry. Dispose releases what is still loaded
 * before it closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>raylib's audio device. Music streams from its file (or from pinned bytes), sounds are decoded whole.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// The first entry of these lists is a filler, so real handles start at 1 and 0 can mean
    /// "none". This list and the alias flags share indexes and must grow together.
    /// </summary>
    readonly List<Sound> _voices = [default];
    readonly List<bool> _isAlias = [false];
    readonly List<(Music music, GCHandle pin)> _music = [default];

    RaylibAudioBackend() { }

    /// <summary>Opens the device; null when there is none (the caller goes silent).</summary>
    public static RaylibAudioBackend? Open()
    {
        RaylibSetup.QuietLogs();
        if (!LooksLikeAudioIsPresent()) return null;
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        return null;
    }

    // Trying a device where there is plainly none makes ALSA print a page of errors; skip that.
    static bool LooksLikeAudioIsPresent()
    {
        // Any one sign is enough: an entry under the sound device folder, a PulseAudio or PipeWire
        // socket in the user's runtime folder, or a PulseAudio server named in the environment.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    public bool Available => true;
    public float MasterVolume { set => Raylib.SetMasterVolume(value); }

    public int LoadSound(string path)
    {
        if (!File.Exists(path)) return 0;
        return Add(Raylib.LoadSound(path), alias: false);
    }

    public int LoadSound(string name, byte[] data, string fileType)
    {
        fixed (byte* d = data)
        {
            // raylib expects a C string, so the closing zero byte is added by hand.
            var typeZ = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
            fixed (byte* t = typeZ)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)t, d, data.Length);
                if (!Raylib.IsWaveValid(wave)) return 0;
                var sound = Raylib.LoadSoundFromWave(wave);
                // The sound has its own copy of the samples by now, so the decoded wave can go,
                // and the caller's bytes need pinning only during this method.
                Raylib.UnloadWave(wave);
                return Add(sound, alias: false);
            }
        }
    }

    int Add(Sound sound, bool alias)
    {
        // A sound that raylib could not load takes no entry; the 0 goes back to the caller as
        // "none".
        if (!Raylib.IsSoundValid(sound)) return 0;
        _voices.Add(sound);
        _isAlias.Add(alias);
        return _voices.Count - 1;
    }

    public int CreateAlias(int sound) => Valid(sound) ? Add(Raylib.LoadSoundAlias(_voices[sound]), alias: true) : 0;

    /// <summary>
    /// Frames divided by the sample rate: 88200 frames at 44100 per second give 2 seconds. The rate
    /// is tested first to avoid dividing by zero.
    /// </summary>
    public float SoundLength(int sound) =>
        Valid(sound) && _voices[sound].Stream.SampleRate > 0 ? _voices[sound].FrameCount / (float)_voices[sound].Stream.SampleRate : 0;

    public void UnloadVoice(int voice, bool isAlias)
    {
        if (!Valid(voice)) return;
        // The choice follows the flag stored at load time, not the argument. An alias must not
        // free the samples, as they belong to its sound.
        if (_isAlias[voice]) Raylib.UnloadSoundAlias(_voices[voice]);
        else Raylib.UnloadSound(_voices[voice]);
        // Blanking sets the frame count to 0, which makes Valid refuse this handle from now on.
        // Removing the entry would shift the handles after it.
        _voices[voice] = default;
    }

    bool Valid(int voice) => voice > 0 && voice < _voices.Count && _voices[voice].FrameCount > 0;

    public void Play(int voice) { if (Valid(voice)) Raylib.PlaySound(_voices[voice]); }
    public void Stop(int voice) { if (Valid(voice)) Raylib.StopSound(_voices[voice]); }
    public void Pause(int voice) { if (Valid(voice)) Raylib.PauseSound(_voices[voice]); }
    public void Resume(int voice) { if (Valid(voice)) Raylib.ResumeSound(_voices[voice]); }
    public bool IsPlaying(int voice) => Valid(voice) && Raylib.IsSoundPlaying(_voices[voice]);
    public void SetVolume(int voice, float volume) { if (Valid(voice)) Raylib.SetSoundVolume(_voices[voice], volume); }
    public void SetPitch(int voice, float pitch) { if (Valid(voice)) Raylib.SetSoundPitch(_voices[voice], pitch); }

    public int LoadMusic(string path)
    {
        if (!File.Exists(path)) return 0;
        var music = Raylib.LoadMusicStream(path);
        return AddMusic(music, default);
    }

    public int LoadMusic(string name, byte[] data, string fileType)
    {
        // The stream decodes from these bytes while it plays: keep them pinned until unloaded.
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        var typeZ = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
        Music music;
        fixed (byte* t = typeZ)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)pin.AddrOfPinnedObject(), data.Length);
        int id = AddMusic(music, pin);
        // A stream that was refused has no entry to own the pin, so it is freed here; otherwise
        // UnloadMusic frees it.
        if (id == 0) pin.Free();
        return id;
    }

    int AddMusic(Music music, GCHandle pin)
    {
        if (!Raylib.IsMusicValid(music)) return 0;
        _music.Add((music, pin));
        return _music.Count - 1;
    }

    /// <summary>
    /// Blanked entries and the filler at 0 have no frames, so the last test turns them away.
    /// </summary>
    bool ValidMusic(int m) => m > 0 && m < _music.Count && _music[m].music.FrameCount > 0;

    public float MusicLength(int music) => ValidMusic(music) ? Raylib.GetMusicTimeLength(_music[music].music) : 0;

    public void UnloadMusic(int music)
    {
        if (!ValidMusic(music)) return;
        var (m, pin) = _music[music];
        // The stream is closed before its bytes are unpinned, since it reads from them until then.
        Raylib.UnloadMusicStream(m);
        if (pin.IsAllocated) pin.Free();
        _music[music] = default;
    }

    public void PlayMusic(int music, bool loop)
    {
        if (!ValidMusic(music)) return;
        var entry = _music[music];
        entry.music.Looping = loop;
        // Music is a struct, so the entry is a copy. It is written back because later updates pass
        // the stored struct to raylib, which reads the looping flag from it.
        _music[music] = entry;
        Raylib.PlayMusicStream(entry.music);
    }

    public void StopMusic(int music) { if (ValidMusic(music)) Raylib.StopMusicStream(_music[music].music); }
    public void PauseMusic(int music) { if (ValidMusic(music)) Raylib.PauseMusicStream(_music[music].music); }
    public void ResumeMusic(int music) { if (ValidMusic(music)) Raylib.ResumeMusicStream(_music[music].music); }
    public void UpdateMusic(int music) { if (ValidMusic(music)) Raylib.UpdateMusicStream(_music[music].music); }
    public bool IsMusicPlaying(int music) => ValidMusic(music) && Raylib.IsMusicStreamPlaying(_music[music].music);
    public void SetMusicVolume(int music, float volume) { if (ValidMusic(music)) Raylib.SetMusicVolume(_music[music].music, volume); }
    public void SetMusicPitch(int music, float pitch) { if (ValidMusic(music)) Raylib.SetMusicPitch(_music[music].music, pitch); }

    public void Dispose()
    {
        // Music goes first, then aliases in pass 0 and whole sounds in pass 1. Entries unloaded
        // earlier are skipped by the validity checks.
        for (int i = 1; i < _music.Count; i++) UnloadMusic(i);
        // Aliases share their sound's samples: release them before the sounds.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < _voices.Count; i++)
                if (Valid(i) && _isAlias[i] == (pass == 0)) UnloadVoice(i, _isAlias[i]);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
