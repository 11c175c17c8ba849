/*
 * Turns a sound path or clip into a one-shot on an audio source. The base back end loads through
 * the resource manager and plays on the sources its owner, the sound manager, holds. The desktop
 * back end has sources of its own, so Initialize must run before a play, stop or effect volume
 * call reaches them. There a play by path goes to HandlePlay, which replays a decoded clip or
 * loads it first, then through AddAndPlay to Play. Sound started on either set of sources goes out
 * through the owner's PlayOneShotOn.
 */
using Engine.Audio;
using Game.Core.Resources;
using R3;

namespace Game.Core.Sound;

/// <summary>The operations a sound back end offers the sound manager.</summary>
public interface ISound
{
    Dictionary<string, ReactiveProperty<AudioClipRes?>> bgmDict { get; }
    Dictionary<string, ReactiveProperty<AudioClipRes?>> sfxDict { get; }
    AudioClip? CurrentBgm { get; }
    void Initialize();
    void PlaySfx(string path, float volume);
    void PlayTutorialVoice(string path, float volume);
    void PlayPetEventVoice(string path, float volume);
    void PlayBgm(string name, float volume);
    void PlayOneShot(AudioClip clip, float volume);
    void PlayOneShotVoice(AudioClip clip, float volume);
    void PlayOneShotTutorial(AudioClip clip, float volume);
    void PlayOneShotPetEventVoice(AudioClip clip, float volume);
    void StopCurrSfx();
    void StopCurrVoice();
    void StopCurrTutorialVoice();
    void StopCurrPetEventConversationVoice();
}

/// <summary>The base back end: plays on the sound manager's engine audio sources.</summary>
public class PlatformSoundManager : ISound
{
    protected readonly SoundManager owner;
    protected readonly ResourceManager resources;
    protected readonly Dictionary<string, ReactiveProperty<AudioClipRes?>> myBgmDic = new(StringComparer.Ordinal);
    /// <summary>
    /// One slot per load key, compared with case. A slot is entered while its clip is still loading
    /// and holds null until then, so a reader must expect a null value.
    /// </summary>
    protected readonly Dictionary<string, ReactiveProperty<AudioClipRes?>> mySfxDic = new(StringComparer.Ordinal);
    protected AudioClip? myCurrentBgm;

    public PlatformSoundManager(SoundManager owner, ResourceManager resources)
    {
        this.owner = owner;
        this.resources = resources;
    }

    public Dictionary<string, ReactiveProperty<AudioClipRes?>> bgmDict => myBgmDic;
    public Dictionary<string, ReactiveProperty<AudioClipRes?>> sfxDict => mySfxDic;
    public AudioClip? CurrentBgm => myCurrentBgm;

    /// <summary>
    /// Nothing to make here: the owner's constructor has created the sources this class plays on.
    /// </summary>
    public virtual void Initialize() { }
    public virtual void StopCurrSfx() => owner.sfxPlayer.Stop();
    public virtual void StopCurrVoice() => owner.voicePlayer.Stop();
    public virtual void StopCurrTutorialVoice() => owner.tutorialPlayer.Stop();
    public virtual void StopCurrPetEventConversationVoice() => owner.petEventConversationPlayer.Stop();
    public virtual void SetSfxVolume(float volume) => owner.sfxPlayer.Volume = volume;

    /// <summary>
    /// Sets both music sources because they trade roles after a cross-fade. The desktop back end
    /// inherits this as it is, since music plays on the manager's sources and not on its tracks.
    /// </summary>
    public virtual void SetBgmVolume(float volume)
    {
        owner.CurrentBGMPlayer.Volume = volume;
        owner.NonCurrentBGMPlayer.Volume = volume;
    }

    public virtual void SetPetEventConversationVolume(float volume) => owner.petEventConversationPlayer.Volume = volume;

    /// <summary>
    /// The volume is captured at the call, so a change made while the clip loads does not reach
    /// this play.
    /// </summary>
    public virtual void PlaySfx(string path, float volume) => LoadThen(path, clip => PlayOneShot(clip, volume));
    public virtual void PlayVoice(string path, float volume) => LoadThen(path, clip => PlayOneShotVoice(clip, volume));
    public virtual void PlayTutorialVoice(string path, float volume) => LoadThen(path, clip => PlayOneShotTutorial(clip, volume));
    public virtual void PlayPetEventVoice(string path, float volume) => LoadThen(path, clip => PlayOneShotPetEventVoice(clip, volume));

    /// <summary>
    /// Plays a clip from the effects folder once on the effect source, so "win" reads
    /// "/sfx/win.mp3". The looping music is run by the sound manager itself.
    /// </summary>
    public virtual void PlayBgm(string name, float volume) =>
        resources.LoadSFX("/sfx/" + name + ".mp3", name).Take(1).Subscribe(r => { if (r.Get != null) PlayOneShot(r.Get, volume); });

    public virtual void PlayOneShot(AudioClip clip, float volume) => owner.PlayOneShotOn(owner.sfxPlayer, clip, volume);
    public virtual void PlayOneShotVoice(AudioClip clip, float volume) => owner.PlayOneShotOn(owner.voicePlayer, clip, volume);
    public virtual void PlayOneShotTutorial(AudioClip clip, float volume) => owner.PlayOneShotOn(owner.tutorialPlayer, clip, volume);
    public virtual void PlayOneShotPetEventVoice(AudioClip clip, float volume) => owner.PlayOneShotOn(owner.petEventConversationPlayer, clip, volume);

    /// <summary>
    /// Take(1) ends the subscription after the first result, so one request gives at most one play.
    /// A result without a clip is skipped. The empty second callback takes R3's completion result,
    /// so a load that ends in failure stays silent instead of reaching the unhandled-exception
    /// handler.
    /// </summary>
    void LoadThen(string path, Action<AudioClip> play) =>
        resources.LoadSFX(path, Path.GetFileName(path)).Take(1).Subscribe(r => { if (r.Get != null) play(r.Get); }, _ => { });
}

/// <summary>
/// The desktop back end standing in for the phone's native audio plugin: five tracks (0 effects,
/// 1 voices, 2 tutorial voices, 3 companion-event voices), each an engine source whose one-shots
/// overlap; every effect file is read and decoded once, on its first play, and replays come from the
/// handle table. Volumes never go below 0.01.
/// </summary>
public sealed class RaylibSoundManager : PlatformSoundManager
{
    public const int TrackCount = 5;
    public const float MinimumVolume = 0.01f;

    /// <summary>Native play options, reused for every play.</summary>
    public struct PlayOptions
    {
        public float volume;
        public float pan;
        public float offsetSeconds;
        public bool sourceLoop;
    }

    readonly AudioSource?[] _tracks = new AudioSource?[TrackCount];
    PlayOptions playOption;

    /// <summary>The handle table: full path to the clip decoded on its first play.</summary>
    readonly Dictionary<string, AudioClip> nativeSourceDict = new(StringComparer.Ordinal);

    public RaylibSoundManager(SoundManager owner, ResourceManager resources) : base(owner, resources) { }

    /// <summary>The engine source of a track (tests look at it).</summary>
    public AudioSource Track(int index) => _tracks[index] ?? throw new InvalidOperationException("the back end is not initialised");

    /// <summary>Full paths in the handle table.</summary>
    public IReadOnlyCollection<string> Handles { get { lock (nativeSourceDict) return nativeSourceDict.Keys.ToArray(); } }

    public override void Initialize()
    {
        // The ??= keeps sources that already exist, so a second call neither replaces a playing
        // track nor leaks its source.
        for (var i = 0; i < TrackCount; i++) _tracks[i] ??= resources.Audio.CreateSource();
    }

    public override void StopCurrSfx() => Track(0).Stop();
    public override void StopCurrVoice() => Track(1).Stop();
    public override void StopCurrTutorialVoice() => Track(2).Stop();
    public override void StopCurrPetEventConversationVoice() => Track(3).Stop();
    /// <summary>
    /// The floor applies to the track's own volume: 0 becomes 0.01, while 0.5 stays 0.5.
    /// </summary>
    public override void SetSfxVolume(float volume) => Track(0).Volume = Math.Max(MinimumVolume, volume);
    public override void SetPetEventConversationVolume(float volume) => Track(3).Volume = Math.Max(MinimumVolume, volume);

    /// <summary>
    /// The file name is the slot key and the number is the track, so "/sfx/Sfx084.mp3" loads under
    /// "Sfx084.mp3" and plays on track 0. The stop methods above use the same track numbers and
    /// must change with these.
    /// </summary>
    public override void PlaySfx(string path, float volume) => HandlePlay(path, Path.GetFileName(path), 0, volume);
    public override void PlayVoice(string path, float volume) => HandlePlay(path, Path.GetFileName(path), 1, volume);
    public override void PlayTutorialVoice(string path, float volume) => HandlePlay(path, Path.GetFileName(path), 2, volume);
    public override void PlayPetEventVoice(string path, float volume) => HandlePlay(path, Path.GetFileName(path), 3, volume);
    public override void PlayBgm(string name, float volume) => HandlePlay("/sfx/" + name + ".mp3", name, 0, volume);

    public override void PlayOneShot(AudioClip clip, float volume) => Play(clip, 0, volume);
    public override void PlayOneShotPetEventVoice(AudioClip clip, float volume) => Play(clip, 3, volume);

    /// <summary>
    /// Tries three sources in order: the handle table, a file on disk, then a sound built into the
    /// game. When none has the path, nothing plays. The handle table is keyed by full path, while
    /// the loading slots are keyed by the shorter key.
    /// </summary>
    void HandlePlay(string path, string key, int track, float volume)
    {
        var fullPath = ResourceManager.FullPath(path);
        if (nativeSourceDict.TryGetValue(fullPath, out var handle))
        {
            Play(handle, track, volume);
            return;
        }
        if (ResourceManager.IsExist(fullPath))
        {
            LoadClip(fullPath, key).Subscribe(r => AddAndPlay(fullPath, r.Get, track, volume));
            return;
        }
        if (resources.IsResourceFileExist(path))
        {
            // A fresh slot goes to the built-in loader and is then awaited. A result without a
            // clip is logged here and dropped by AddAndPlay, so it never enters the handle table.
            var slot = new ReactiveProperty<AudioClipRes?>(null);
            mySfxDic[key] = slot;
            resources.LoadBuiltinSoundAsync(path, key, slot);
            ResourceManager.Ready(slot).Subscribe(r =>
            {
                if (r.Get == null) Logger.Debug($"built-in sound {path} not found");
                AddAndPlay(fullPath, r.Get, track, volume);
            });
        }
    }

    /// <summary>
    /// Ends a first play. If the same file is requested twice before it is decoded, both requests
    /// arrive here: the first to arrive stores the handle and plays with its own track and volume,
    /// the second finds the handle and returns, so one sound is heard. Later requests replay from
    /// the table.
    /// </summary>
    void AddAndPlay(string fullPath, AudioClip? clip, int track, float volume)
    {
        if (clip == null) return;
        lock (nativeSourceDict)
        {
            if (nativeSourceDict.ContainsKey(fullPath)) return; // a play already in flight made the handle
            nativeSourceDict[fullPath] = clip;
            Play(clip, track, volume);
        }
    }

    void Play(AudioClip clip, int track, float volume)
    {
        // The options struct is shared by all plays, so its fields are set again each time and
        // nothing carries over from the play before.
        playOption.volume = Math.Max(MinimumVolume, volume);
        playOption.pan = 0;
        playOption.offsetSeconds = 0;
        playOption.sourceLoop = false;
        owner.PlayOneShotOn(Track(track), clip, playOption.volume);
    }

    /// <summary>The back end's own loader: one read per key, the clip kept for the run.</summary>
    Observable<AudioClipRes> LoadClip(string fullPath, string key)
    {
        // Without a key there is no slot to share, and Never means the caller's play callback is
        // not run.
        if (string.IsNullOrEmpty(key)) return Observable.Never<AudioClipRes>();
        if (mySfxDic.TryGetValue(key, out var existing))
        {
            // Takes one more reference for this request when the clip is loaded. While it is still
            // loading the value is null and no reference is added; the caller just waits on the
            // same slot.
            existing.Value?.AddRef();
            return ResourceManager.Ready(existing);
        }
        var slot = new ReactiveProperty<AudioClipRes?>(null);
        // Entered before the read starts, so a request made meanwhile joins this slot instead of
        // reading the file again.
        mySfxDic[key] = slot;
        var file = ResourceManager.LocalFile(fullPath);
        if (file == null) return Observable.Never<AudioClipRes>();
        resources.Files.ReadAllBytes(file, (bytes, error) =>
        {
            // Null bytes mean the read failed. The slot then stays empty and nothing plays, and
            // the log gets the reader's error or, without one, an exception naming the path.
            if (bytes == null)
            {
                Logger.LogException(error ?? new IOException("sound unreadable: " + fullPath));
                return;
            }
            // Filling the slot is what releases the requests waiting on it. The file's extension
            // tells the decoder the format.
            slot.Value = new AudioClipRes(resources.Audio.LoadClip(key, bytes, Path.GetExtension(file)), key, ResourceType.Default);
        });
        return ResourceManager.Ready(slot);
    }
}
