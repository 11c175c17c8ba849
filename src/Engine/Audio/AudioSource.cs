namespace Engine.Audio;

/// <summary>
/// An engine audio source: one clip that plays (looping or not), pauses and stops, and any number
/// of overlapping one-shots. Volume, pitch and mute apply to both.
/// </summary>
public sealed class AudioSource
{
    readonly AudioSystem _system;
    AudioClip.Voice? _voice;
    float _volume = 1, _pitch = 1;
    bool _mute, _paused;

    internal AudioSource(AudioSystem system) => _system = system;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); Apply(); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.01f, 4f); if (_voice != null) _system.Backend.SetPitch(_voice.Handle, _pitch); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Apply(); }
    }

    float Effective => _mute ? 0 : _volume;

    /// <summary>The clip is sounding (or paused part-way).</summary>
    public bool IsPlaying => _voice != null && !_paused && (_system.Backend.IsPlaying(_voice.Handle) || Loop);
    public bool IsPaused => _paused;

    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    public void Play()
    {
        StopClip();
        if (Clip == null) return;
        _voice = _system.Acquire(Clip, this);
        if (_voice == null) return;
        _system.Backend.SetVolume(_voice.Handle, Effective);
        _system.Backend.SetPitch(_voice.Handle, _pitch);
        _system.Backend.Play(_voice.Handle);
    }

    public void Play(AudioClip clip, bool loop = false)
    {
        Clip = clip;
        Loop = loop;
        Play();
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> of this source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1) =>
        _system.PlayOneShot(this, clip, Effective * Math.Clamp(volumeScale, 0, 1), _pitch);

    public void Pause()
    {
        if (_voice == null || _paused) return;
        _system.Backend.Pause(_voice.Handle);
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == null || !_paused) return;
        _system.Backend.Resume(_voice.Handle);
        _paused = false;
    }

    /// <summary>Stops the clip and this source's one-shots.</summary>
    public void Stop()
    {
        StopClip();
        _system.StopOneShots(this);
    }

    /// <summary>Stops everything and forgets the source.</summary>
    public void Destroy() => _system.Remove(this);

    void StopClip()
    {
        if (_voice == null) return;
        _system.Backend.Stop(_voice.Handle);
        _system.Release(_voice);
        _voice = null;
        _paused = false;
    }

    void Apply()
    {
        if (_voice != null) _system.Backend.SetVolume(_voice.Handle, Effective);
        _system.SetOneShotVolume(this, Effective);
    }

    /// <summary>Once a frame: a looping clip that ended starts again; a finished one lets its voice go.</summary>
    internal void Tick()
    {
        if (_voice == null || _paused || _system.Backend.IsPlaying(_voice.Handle)) return;
        if (Loop) _system.Backend.Play(_voice.Handle);
        else StopClip();
    }
}
