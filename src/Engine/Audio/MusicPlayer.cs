/*
 * Holds at most two pieces, the current one and the one fading out, each in a slot with its own
 * gain. Play, Stop and Pause rearrange the slots and set fade targets; Update, which must run once
 * per frame, feeds the streams, moves the gains and drops the outgoing piece once it is silent.
 * The volume sent to the backend is the player's volume times the slot's gain, or 0 when muted.
 */
namespace Engine.Audio;

/// <summary>
/// Background music: one piece at a time, streamed, with cross-fades. While a fade runs, the old
/// piece fades out as the new one fades in; asking again for the piece that is fading out turns it back.
/// </summary>
public sealed class MusicPlayer
{
    readonly IAudioBackend _backend;
    Slot? _current, _outgoing;
    float _volume = 1, _pitch = 1;
    bool _mute, _paused;

    sealed class Slot(MusicClip clip)
    {
        public MusicClip Clip { get; } = clip;
        public float Gain;       // 0..1, the fade position
        public float Target;     // where the gain is heading
        public float Speed;      // gain per second (0: jump)
    }

    internal MusicPlayer(IAudioBackend backend) => _backend = backend;

    public MusicClip? Current => _current?.Clip;
    public bool IsPlaying => _current != null && !_paused;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0, 1); Apply(_current); Apply(_outgoing); }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, 0.01f, 4f);
            if (_current != null) _backend.SetMusicPitch(_current.Clip.Music, _pitch);
            if (_outgoing != null) _backend.SetMusicPitch(_outgoing.Clip.Music, _pitch);
        }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; Apply(_current); Apply(_outgoing); }
    }

    /// <summary>Plays <paramref name="clip"/>, cross-fading over <paramref name="fadeSeconds"/> from what plays now.</summary>
    public void Play(MusicClip clip, float fadeSeconds = 0, bool loop = true)
    {
        // Asking for the current piece leaves its fade and looping as they are; only a pause is
        // lifted.
        if (_current?.Clip == clip)
        {
            if (_paused) Resume();
            return;
        }
        // The stream is still running, so swapping the slots carries on from its present place and
        // gain. After a fading Stop there is no current piece, so the outgoing slot may be null
        // after the swap.
        if (_outgoing?.Clip == clip)
        {
            (_current, _outgoing) = (_outgoing, _current);
            FadeTo(_current!, 1, fadeSeconds);
            Apply(_current);
            if (_outgoing != null) FadeTo(_outgoing, 0, fadeSeconds);
            return;
        }
        // There is room for one outgoing piece only: a third piece arriving in mid-fade cuts the
        // oldest at once.
        if (_outgoing != null) StopSlot(_outgoing);
        _outgoing = _current;
        if (_outgoing != null) FadeTo(_outgoing, 0, fadeSeconds);
        _current = new Slot(clip) { Gain = fadeSeconds > 0 ? 0 : 1 };
        FadeTo(_current, 1, fadeSeconds);
        _paused = false;
        _backend.SetMusicPitch(clip.Music, _pitch);
        // Volume and pitch are set before the stream starts, so a fade-in does not begin with a
        // loud moment.
        Apply(_current);
        _backend.PlayMusic(clip.Music, loop);
        if (_outgoing != null && fadeSeconds <= 0) { StopSlot(_outgoing); _outgoing = null; }
    }

    /// <summary>Fades out over <paramref name="fadeSeconds"/> (0: at once) and stops.</summary>
    public void Stop(float fadeSeconds = 0)
    {
        if (_current == null) return;
        if (_outgoing != null) StopSlot(_outgoing);
        _outgoing = _current;
        _current = null;
        FadeTo(_outgoing, 0, fadeSeconds);
        if (fadeSeconds <= 0) { StopSlot(_outgoing); _outgoing = null; }
    }

    public void Pause()
    {
        if (_current == null || _paused) return;
        _paused = true;
        _backend.PauseMusic(_current.Clip.Music);
        // Update does nothing while paused, so a fade-out could not finish; the outgoing piece is
        // cut instead.
        if (_outgoing != null) { StopSlot(_outgoing); _outgoing = null; }
    }

    public void Resume()
    {
        if (_current == null || !_paused) return;
        _paused = false;
        _backend.ResumeMusic(_current.Clip.Music);
    }

    /// <summary>The fade position of a piece (1 playing fully, 0 silent or not playing); for tests and meters.</summary>
    public float GainOf(MusicClip clip) => _current?.Clip == clip ? _current.Gain : _outgoing?.Clip == clip ? _outgoing.Gain : 0;

    /// <summary>
    /// Runs before the clip's stream is unloaded, so that no slot keeps a handle that is gone.
    /// </summary>
    internal void Forget(MusicClip clip)
    {
        if (_current?.Clip == clip) { StopSlot(_current); _current = null; }
        if (_outgoing?.Clip == clip) { StopSlot(_outgoing); _outgoing = null; }
    }

    internal void Update(float delta)
    {
        if (_paused) return;
        Advance(_current, delta);
        Advance(_outgoing, delta);
        if (_outgoing is { Gain: <= 0 })
        {
            StopSlot(_outgoing);
            _outgoing = null;
        }
    }

    void Advance(Slot? slot, float delta)
    {
        if (slot == null) return;
        // Feeding comes before the early return, because a stream needs it even when its gain is
        // at rest.
        _backend.UpdateMusic(slot.Clip.Music);
        if (slot.Gain == slot.Target) return;
        float step = slot.Speed * delta;
        // Min and Max stop the gain exactly on its target, which the equality test above relies
        // on. With a speed of 0.5 and a delta of 0.1 the gain moves by 0.05.
        slot.Gain = slot.Gain < slot.Target ? MathF.Min(slot.Target, slot.Gain + step) : MathF.Max(slot.Target, slot.Gain - step);
        Apply(slot);
    }

    static void FadeTo(Slot slot, float target, float seconds)
    {
        slot.Target = target;
        // The speed is that of a full sweep from 0 to 1, so a fade that starts part-way ends
        // sooner: from 0.4 to 1 with 2 seconds given, the speed is 0.5 and it takes 1.2 seconds.
        if (seconds <= 0) { slot.Gain = target; slot.Speed = 0; }
        else slot.Speed = 1 / seconds;
    }

    void Apply(Slot? slot)
    {
        if (slot != null) _backend.SetMusicVolume(slot.Clip.Music, _mute ? 0 : _volume * slot.Gain);
    }

    /// <summary>
    /// Stops the stream only; the caller has to clear or replace the field that holds the slot.
    /// </summary>
    void StopSlot(Slot slot) => _backend.StopMusic(slot.Clip.Music);
}
