/*
 * Splits playback from the hardware: AudioSystem, AudioSource and MusicPlayer talk only to this
 * contract, passing int handles that they got from the load and alias calls. Sounds and music have
 * separate sets of calls, so a sound handle means nothing to the music calls and the other way
 * round. The silent version answers 0 or false throughout, which lets callers run the same paths
 * when there is no device.
 */
namespace Engine.Audio;

/// <summary>
/// What the audio layer needs of the device. Handles are small positive ints; 0 means "none".
/// A voice is one playable instance of a sound (the sound itself or an alias sharing its samples).
/// </summary>
internal interface IAudioBackend : IDisposable
{
    bool Available { get; }
    float MasterVolume { set; }

    int LoadSound(string path);
    int LoadSound(string name, byte[] data, string fileType);
    /// <summary>
    /// Gives one more voice on a loaded sound so that it can overlap itself. The result can be 0,
    /// so test it before storing it as a voice.
    /// </summary>
    int CreateAlias(int sound);
    float SoundLength(int sound);
    void UnloadVoice(int voice, bool isAlias);

    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    int LoadMusic(string path);
    int LoadMusic(string name, byte[] data, string fileType);
    float MusicLength(int music);
    void UnloadMusic(int music);
    void PlayMusic(int music, bool loop);
    void StopMusic(int music);
    void PauseMusic(int music);
    void ResumeMusic(int music);
    /// <summary>
    /// Keeps a stream fed and has to be called again and again while it plays; MusicPlayer does so
    /// from its own update.
    /// </summary>
    void UpdateMusic(int music);
    bool IsMusicPlaying(int music);
    void SetMusicVolume(int music, float volume);
    void SetMusicPitch(int music, float pitch);
}

/// <summary>No device: loads give "none", everything else does nothing.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// AudioSystem reads this before loading, so clips get handle 0 without a warning being logged.
    /// </summary>
    public bool Available => false;
    public float MasterVolume { set { } }
    public int LoadSound(string path) => 0;
    public int LoadSound(string name, byte[] data, string fileType) => 0;
    public int CreateAlias(int sound) => 0;
    public float SoundLength(int sound) => 0;
    public void UnloadVoice(int voice, bool isAlias) { }
    public void Play(int voice) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public int LoadMusic(string path) => 0;
    public int LoadMusic(string name, byte[] data, string fileType) => 0;
    public float MusicLength(int music) => 0;
    public void UnloadMusic(int music) { }
    public void PlayMusic(int music, bool loop) { }
    public void StopMusic(int music) { }
    public void PauseMusic(int music) { }
    public void ResumeMusic(int music) { }
    public void UpdateMusic(int music) { }
    public bool IsMusicPlaying(int music) => false;
    public void SetMusicVolume(int music, float volume) { }
    public void SetMusicPitch(int music, float pitch) { }
    public void Dispose() { }
}
