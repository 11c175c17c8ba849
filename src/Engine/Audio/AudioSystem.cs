using Engine.Core;

namespace Engine.Audio;

/// <summary>A decoded sound. Several plays may overlap: each takes a voice (the sound or one of its aliases).</summary>
public sealed class AudioClip
{
    internal readonly List<Voice> Voices = [];
    internal AudioClip(string name, int sound, float length)
    {
        Name = name;
        Sound = sound;
        Length = length;
    }

    public string Name { get; }
    /// <summary>False when the file was missing or unreadable, or there is no audio device: plays are silent.</summary>
    public bool IsValid => Sound != 0;
    /// <summary>Seconds; 0 when not loaded.</summary>
    public float Length { get; }
    internal int Sound { get; private set; }
    internal void Invalidate() => Sound = 0;

    internal sealed class Voice(int handle, bool isAlias)
    {
        public int Handle { get; } = handle;
        public bool IsAlias { get; } = isAlias;
        /// <summary>Who holds the voice (a source or a one-shot); null when free.</summary>
        public object? Owner;
        public long StartedAt;
    }
}

/// <summary>Streamed music.</summary>
public sealed class MusicClip
{
    internal MusicClip(string name, int music, float length)
    {
        Name = name;
        Music = music;
        Length = length;
    }

    public string Name { get; }
    public bool IsValid => Music != 0;
    public float Length { get; }
    internal int Music { get; private set; }
    internal void Invalidate() => Music = 0;
}

/// <summary>
/// The audio device and everything playing on it. With no device (or when opened silent) every
/// call still works and nothing is heard. Runs on the main thread; advance it once per frame
/// (it is a frame system: add it to the loop, or call <see cref="Update"/>).
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    const int MaxVoicesPerClip = 16;

    readonly IAudioBackend _backend;
    readonly List<AudioSource> _sources = [];
    readonly List<AudioClip> _clips = [];
    readonly List<MusicClip> _musicClips = [];
    readonly List<(AudioClip clip, AudioClip.Voice voice, AudioSource source)> _oneShots = [];
    float _masterVolume = 1;
    bool _muted;
    long _plays;

    internal AudioSystem(IAudioBackend backend)
    {
        _backend = backend;
        Music = new MusicPlayer(backend);
    }

    /// <summary>Opens the audio device, or gives a silent system (logged once) when there is none.</summary>
    public static AudioSystem Open()
    {
        var device = RaylibAudioBackend.Open();
        if (device == null) EngineLog.WarningOnce("audio:device", "no audio device: sound is off");
        return new AudioSystem(device ?? (IAudioBackend)new SilentAudioBackend());
    }

    /// <summary>A system that never touches a device (headless runs, tests).</summary>
    public static AudioSystem Silent() => new(new SilentAudioBackend());

    public bool IsAvailable => _backend.Available;
    public MusicPlayer Music { get; }

    public float MasterVolume
    {
        get => _masterVolume;
        set { _masterVolume = Math.Clamp(value, 0, 1); ApplyMaster(); }
    }

    /// <summary>Silences everything (music included) without stopping it.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyMaster(); }
    }

    void ApplyMaster() => _backend.MasterVolume = _muted ? 0 : _masterVolume;

    public AudioClip LoadClip(string path) =>
        AddClip(Path.GetFileNameWithoutExtension(path), IsAvailable ? _backend.LoadSound(path) : 0, path);

    /// <summary>From encoded bytes; <paramref name="fileType"/> is the extension: ".wav", ".mp3", ".ogg".</summary>
    public AudioClip LoadClip(string name, byte[] data, string fileType) =>
        AddClip(name, IsAvailable ? _backend.LoadSound(name, data, fileType) : 0, name);

    AudioClip AddClip(string name, int sound, string source)
    {
        if (sound == 0 && IsAvailable) EngineLog.WarningOnce("sound:" + name, $"sound not found or unreadable: {source}");
        var clip = new AudioClip(name, sound, sound != 0 ? _backend.SoundLength(sound) : 0);
        if (sound != 0)
        {
            clip.Voices.Add(new AudioClip.Voice(sound, isAlias: false));
            _clips.Add(clip);
        }
        return clip;
    }

    public MusicClip LoadMusic(string path) =>
        AddMusic(Path.GetFileNameWithoutExtension(path), IsAvailable ? _backend.LoadMusic(path) : 0, path);

    public MusicClip LoadMusic(string name, byte[] data, string fileType) =>
        AddMusic(name, IsAvailable ? _backend.LoadMusic(name, data, fileType) : 0, name);

    MusicClip AddMusic(string name, int music, string source)
    {
        if (music == 0 && IsAvailable) EngineLog.WarningOnce("music:" + name, $"music not found or unreadable: {source}");
        var clip = new MusicClip(name, music, music != 0 ? _backend.MusicLength(music) : 0);
        if (music != 0) _musicClips.Add(clip);
        return clip;
    }

    public void Unload(AudioClip clip)
    {
        if (!clip.IsValid) return;
        foreach (var s in _sources) if (s.Clip == clip) s.Stop();
        _oneShots.RemoveAll(o => o.clip == clip);
        foreach (var v in clip.Voices) { _backend.Stop(v.Handle); }
        // Aliases go first: they share the sound's samples.
        foreach (var v in clip.Voices.OrderByDescending(v => v.IsAlias)) _backend.UnloadVoice(v.Handle, v.IsAlias);
        clip.Voices.Clear();
        clip.Invalidate();
        _clips.Remove(clip);
    }

    public void Unload(MusicClip clip)
    {
        if (!clip.IsValid) return;
        Music.Forget(clip);
        _backend.UnloadMusic(clip.Music);
        clip.Invalidate();
        _musicClips.Remove(clip);
    }

    /// <summary>A new source: a clip that plays, loops and stops, plus overlapping one-shots.</summary>
    public AudioSource CreateSource()
    {
        var source = new AudioSource(this);
        _sources.Add(source);
        return source;
    }

    internal void Remove(AudioSource source)
    {
        source.Stop();
        _sources.Remove(source);
    }

    /// <summary>Takes a free voice of the clip, making an alias when all are busy (at most 16; then the oldest one-shot is cut).</summary>
    internal AudioClip.Voice? Acquire(AudioClip clip, object owner)
    {
        if (!clip.IsValid) return null;
        AudioClip.Voice? voice = null;
        foreach (var v in clip.Voices)
        {
            if (v.Owner != null && !(v.Owner is OneShot && !_backend.IsPlaying(v.Handle))) continue;
            voice = v;
            break;
        }
        if (voice == null && clip.Voices.Count < MaxVoicesPerClip)
        {
            int alias = _backend.CreateAlias(clip.Sound);
            if (alias != 0) clip.Voices.Add(voice = new AudioClip.Voice(alias, isAlias: true));
        }
        if (voice == null)
        {
            voice = clip.Voices.Where(v => v.Owner is OneShot).MinBy(v => v.StartedAt);
            if (voice == null) return null;
            _backend.Stop(voice.Handle);
        }
        _oneShots.RemoveAll(o => o.voice == voice);
        voice.Owner = owner;
        voice.StartedAt = ++_plays;
        return voice;
    }

    internal void Release(AudioClip.Voice voice) => voice.Owner = null;

    internal IAudioBackend Backend => _backend;

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        var voice = Acquire(clip, OneShot.Instance);
        if (voice == null) return;
        _backend.SetVolume(voice.Handle, volume);
        _backend.SetPitch(voice.Handle, pitch);
        _backend.Play(voice.Handle);
        _oneShots.Add((clip, voice, source));
    }

    internal void StopOneShots(AudioSource source)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].source != source) continue;
            _backend.Stop(_oneShots[i].voice.Handle);
            Release(_oneShots[i].voice);
            _oneShots.RemoveAt(i);
        }
    }

    internal void SetOneShotVolume(AudioSource source, float volume)
    {
        foreach (var o in _oneShots) if (o.source == source) _backend.SetVolume(o.voice.Handle, volume);
    }

    internal sealed class OneShot
    {
        public static readonly OneShot Instance = new();
    }

    public void OnFrame(GameLoop loop) => Update(loop.Time.UnscaledDeltaTime);

    /// <summary>Feeds music streams, runs fades, restarts looping sounds and frees finished voices.</summary>
    public void Update(float unscaledDelta)
    {
        if (!IsAvailable) { Music.Update(unscaledDelta); return; }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (_, voice, _) = _oneShots[i];
            if (_backend.IsPlaying(voice.Handle)) continue;
            Release(voice);
            _oneShots.RemoveAt(i);
        }
        foreach (var s in _sources) s.Tick();
        Music.Update(unscaledDelta);
    }

    public void Dispose()
    {
        foreach (var c in _clips.ToArray()) Unload(c);
        foreach (var m in _musicClips.ToArray()) Unload(m);
        _backend.Dispose();
    }
}
