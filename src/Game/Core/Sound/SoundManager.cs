/*
 * Decides what sound plays, on which source and how loud. Effects by name or number go to the
 * platform back end, while voices, music and PlayOneShotLite load through the resource manager and
 * play here when the clip arrives. Awake readies the back end and applies the stored volumes, so
 * it must run before sounds are requested. Music uses two looping sources: a cross-fade raises the
 * idle one, lowers the current one, then swaps the two fields. The current track's name, the
 * fading flag and the fade routine are shared by the music methods and must change together.
 */
using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Core.Resources;
using R3;

namespace Game.Core.Sound;

/// <summary>
/// Background music, sound effects and voices. Music and voices play on engine audio sources the
/// manager owns; effects started by name or by <see cref="SoundEffect"/> go through the platform
/// back end. Music cross-fades between two sources. Kept across scene loads.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MusicVolumeKey = "music_setting_value";
    public const string SoundVolumeKey = "sound_setting_value";

    /// <summary>
    /// Set by Awake and cleared on destruction, so it is null outside the manager's life.
    /// </summary>
    public static SoundManager? Instance { get; private set; }

    /// <summary>Makes the manager for the main loop, with the resource manager and the loop's preference store.</summary>
    public static SoundManager Create(GameLoop loop) =>
        Create(loop, ResourceManager.Instance, loop.GetService<PreferenceStore>());

    /// <summary>Makes the manager on its own node in the loop (the start-up does this once).</summary>
    public static SoundManager Create(GameLoop loop, ResourceManager resources, PreferenceStore? preferences)
    {
        var node = new Node(nameof(SoundManager)) { SurvivesSceneLoad = true };
        var manager = node.AddComponent(new SoundManager(resources, preferences));
        loop.Add(node);
        return manager;
    }

    readonly ResourceManager _resources;
    readonly PreferenceStore? _preferences;

    public PlatformSoundManager soundManager;
    public AudioSource tutorialPlayer;
    public AudioSource sfxPlayer;
    public AudioSource voicePlayer;
    public AudioSource petEventConversationPlayer;
    /// <summary>
    /// This field and newBgmPlayer swap sources at the end of a cross-fade. Read them afresh
    /// instead of keeping a source across a fade.
    /// </summary>
    public AudioSource currentBgmPlayer;
    public AudioSource newBgmPlayer;
    public bool isCrossFading;
    /// <summary>
    /// The running fade, or null when there is none to stop.
    /// </summary>
    public Routine? crosssFadeCorountine;
    /// <summary>
    /// Scales voices as well as effects.
    /// </summary>
    public float sfxVloumn = 1;
    public float petEventConversationVolume = 1;
    /// <summary>
    /// The name as the caller gave it, not the path, so "theme" and "theme.mp3" count as two
    /// different tracks.
    /// </summary>
    public string currentBgm = "";

    public SoundManager(ResourceManager resources, PreferenceStore? preferences)
    {
        _resources = resources;
        _preferences = preferences;
        var audio = resources.Audio;
        tutorialPlayer = audio.CreateSource();
        sfxPlayer = audio.CreateSource();
        voicePlayer = audio.CreateSource();
        petEventConversationPlayer = audio.CreateSource();
        currentBgmPlayer = audio.CreateSource();
        currentBgmPlayer.Loop = true;
        newBgmPlayer = audio.CreateSource();
        newBgmPlayer.Loop = true;
        // The back end only stores this reference for now. Its own tracks are made later, when
        // Awake calls Initialize.
        soundManager = new RaylibSoundManager(this, resources);
    }

    public AudioSource CurrentBGMPlayer => currentBgmPlayer;
    public AudioSource NonCurrentBGMPlayer => newBgmPlayer;

    protected override void Awake()
    {
        Instance = this;
        // Must come before the volume calls below: they reach the back end's tracks, and Track
        // throws while those do not exist.
        soundManager.Initialize();
        if (_preferences?.HasKey(MusicVolumeKey) == true)
            soundManager.SetBgmVolume(_preferences.GetFloat(MusicVolumeKey, 1));
        // One stored setting drives both effects and companion-event voices. Without a stored
        // value the fields keep their initial 1.
        if (_preferences?.HasKey(SoundVolumeKey) == true)
        {
            var volume = _preferences.GetFloat(SoundVolumeKey, 1);
            sfxVloumn = volume;
            petEventConversationVolume = volume;
            soundManager.SetSfxVolume(volume);
            soundManager.SetPetEventConversationVolume(volume);
        }
        isCrossFading = false;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this manager, so a newer one that has taken its
        // place stays registered.
        if (Instance == this) Instance = null;
        foreach (var source in new[] { tutorialPlayer, sfxPlayer, voicePlayer, petEventConversationPlayer, currentBgmPlayer, newBgmPlayer })
            source.Destroy();
    }

    // ---------- paths ----------

    public static string EffectPath(SoundEffect effect) => "/sfx/Sfx" + ((int)effect).ToString("000", CultureInfo.InvariantCulture) + ".mp3";
    /// <summary>
    /// A dot anywhere in the name counts as an extension: "theme" gives "/bgm/theme.mp3" and
    /// "theme.ogg" gives "/bgm/theme.ogg".
    /// </summary>
    public static string MusicPath(string bgm) => "/bgm/" + bgm + (bgm.Contains('.') ? "" : ".mp3");

    // ---------- effects ----------

    public void PlayOneShot(SoundEffect effect) => PlayThroughBackEnd(EffectPath(effect));

    /// <summary>An effect named with its extension ("BattleSfx084.wav").</summary>
    public void PlayOneShot(string name) => PlayThroughBackEnd("/sfx/" + name);

    /// <summary>
    /// A path that does not exist is dropped here without a sound or an error. The volume passed on
    /// is the one at the moment of the request.
    /// </summary>
    void PlayThroughBackEnd(string path)
    {
        if (_resources.IsExistEx(ResourceManager.FullPath(path))) soundManager.PlaySfx(path, sfxVloumn);
    }

    /// <summary>An effect named without extension, played directly on the effect source.</summary>
    public void PlayOneShotLite(string name)
    {
        var path = "/sfx/" + name + ".mp3";
        if (!_resources.IsExistEx(ResourceManager.FullPath(path))) return;
        // The volume is read inside the callback, so a change made while the clip loads applies to
        // this play.
        _resources.LoadSFX(path, Path.GetFileName(path)).Take(1).Subscribe(r =>
        {
            if (r.Get != null) PlayOneShotOn(sfxPlayer, r.Get, sfxVloumn);
        }, _ => { });
    }

    // ---------- voices ----------

    public void PlayVoiceLite(string file) => PlayVoice("/voice/" + file + ".mp3", null);
    public void PlayVoiceByPath(string path) => PlayVoice(path, null);
    public void PlayHeroVoice(int heroId, string voice) => PlayVoice(HeroVoicePath(heroId, voice), null);

    public void PlayHeroVoice(int heroId, string voice, GameSystem gameSystem, int subSystem, string parameter, Action<AudioClip>? callback) =>
        PlayVoice(HeroVoicePath(heroId, voice), callback);

    public void PlayGodVoice(string voice) => PlayVoice("/voice/god/" + voice + ".mp3", null);
    public void PlayAvgVoice(string voice, Action<AudioClip>? callback) => PlayVoice("/voice/avg/" + voice + ".mp3", callback);
    public void PlaySecretaryVoice(string voice) => PlayVoice("/voice/secretary/" + voice + ".mp3", null);

    /// <summary>
    /// Hero 12 with voice "hello" gives "/voice/hero/12/hello.mp3". The invariant culture keeps the
    /// number's form the same on every system.
    /// </summary>
    static string HeroVoicePath(int heroId, string voice) => "/voice/hero/" + heroId.ToString(CultureInfo.InvariantCulture) + "/" + voice + ".mp3";

    /// <summary>
    /// Voices are cached by their relative path, so two heroes' voice files of the same name stay
    /// apart. A voice does not stop the one before it.
    /// </summary>
    void PlayVoice(string path, Action<AudioClip>? callback)
    {
        if (!_resources.IsExistEx(ResourceManager.FullPath(path))) return;
        _resources.LoadSFX(path, path).Take(1).Subscribe(r =>
        {
            if (r.Get == null) return;
            // The callback gets the clip even when the volume is 0 and nothing is played, so a
            // caller that depends on the clip still works with sound off. It runs before the voice
            // starts.
            callback?.Invoke(r.Get);
            if (sfxVloumn > 0) PlayOneShotOn(voicePlayer, r.Get, sfxVloumn);
        }, _ => { });
    }

    /// <summary>Raised for every one-shot the manager or its back end starts (diagnostics and tests).</summary>
    internal event Action<AudioSource, AudioClip, float>? OneShotPlayed;

    /// <summary>
    /// The back end calls this too, so the event also covers its plays. The volume reported is the
    /// one handed to the source: a back-end effect asked for at 0 reports 0.01.
    /// </summary>
    internal void PlayOneShotOn(AudioSource source, AudioClip clip, float volume)
    {
        source.PlayOneShot(clip, volume);
        OneShotPlayed?.Invoke(source, clip, volume);
    }

    public void StopSfx()
    {
        // Both stops are needed: effects through the back end sound on its own track, while
        // PlayOneShotLite plays on sfxPlayer.
        soundManager.StopCurrSfx();
        sfxPlayer.Stop();
    }

    public void StopVoice() => voicePlayer.Stop();
    public void StopTutorialVoice() => tutorialPlayer.Stop();
    public void StopPetEventVoice() => petEventConversationPlayer.Stop();

    // ---------- volumes ----------

    public void SetBgmVolume(float volume) => soundManager.SetBgmVolume(volume);

    public void SetSfxVolume(float volume)
    {
        // Kept in the field as well, because later effects and voices take their volume from it.
        sfxVloumn = volume;
        soundManager.SetSfxVolume(volume);
    }

    public void SetPetEventConversationVolume(float volume)
    {
        petEventConversationVolume = volume;
        soundManager.SetPetEventConversationVolume(volume);
    }

    public void SetGlobalVolume(float volume)
    {
        SetSfxVolume(volume);
        SetPetEventConversationVolume(volume);
        SetBgmVolume(volume);
    }

    /// <summary>
    /// Read from the preferences at each music start, with 1 as the default. The volume setters
    /// here do not write the preferences, so a value that should hold for the next track has to be
    /// stored under the key by the caller.
    /// </summary>
    float MusicVolume => _preferences?.GetFloat(MusicVolumeKey, 1) ?? 1;

    // ---------- music ----------

    /// <summary>Starts music at once (nothing when it is the current track). A running cross-fade is cancelled.</summary>
    public void PlayBgm(string bgm)
    {
        if (bgm == currentBgm) return;
        var volume = MusicVolume;
        currentBgmPlayer.Volume = volume;
        newBgmPlayer.Volume = volume;
        // The state changes only once the clip is there. If the load yields none, the old music
        // plays on and the name stays, so the same request can be made again.
        _resources.LoadBGM(MusicPath(bgm), bgm).Take(1).Subscribe(r =>
        {
            if (r.Get == null) return;
            // The fade would otherwise end by stopping the source this start has just taken.
            if (isCrossFading) CancelCrossFade();
            // During a fade currentBgmPlayer is still the outgoing source. The new clip takes that
            // one over, and stopping the other silences the track that was fading in.
            currentBgm = bgm;
            currentBgmPlayer.Clip = r.Get;
            currentBgmPlayer.Play();
            newBgmPlayer.Stop();
        }, _ => { });
    }

    /// <summary>Starts music with a cross-fade over <paramref name="fadingTime"/> seconds.</summary>
    public void CrossfadeBGM(string bgm, float fadingTime)
    {
        if (bgm == currentBgm) return;
        var volume = MusicVolume;
        currentBgmPlayer.Volume = volume;
        _resources.LoadBGM(MusicPath(bgm), bgm).Take(1).Subscribe(r =>
        {
            if (r.Get == null) return;
            // Set before the fade ends, so asking for the same track during the fade returns at
            // once instead of starting it over.
            currentBgm = bgm;
            CrossFade(r.Get, volume, fadingTime);
        }, _ => { });
    }

    /// <summary>Cross-fades the music sources to the clip, ending at <paramref name="endVol"/>.</summary>
    public void CrossFade(AudioClip clipToPlay, float endVol, float fadingTime)
    {
        isCrossFading = true;
        newBgmPlayer.Clip = clipToPlay;
        newBgmPlayer.Play();
        newBgmPlayer.Volume = 0;
        // An older fade has to stop first, or two routines would write the same volumes and the
        // older would swap the sources at its end.
        if (crosssFadeCorountine != null) StopRoutine(crosssFadeCorountine);
        crosssFadeCorountine = null;
        // An inactive component does not get a fade routine; the switch is made at once, with the
        // new clip at its end volume.
        if (!IsActiveAndEnabled)
        {
            FinishFade(currentBgmPlayer, newBgmPlayer, endVol);
            return;
        }
        var routine = StartRoutine(FadeSource(currentBgmPlayer, newBgmPlayer, endVol, fadingTime));
        // With a fading time of 0 the loop is skipped and FinishFade may already have cleared the
        // field. Storing the finished routine would undo that.
        if (!routine.IsDone) crosssFadeCorountine = routine;
    }

    IEnumerator FadeSource(AudioSource outgoing, AudioSource incoming, float endVol, float duration)
    {
        var t = 0f;
        // Starts from the volume the source has now, so the outgoing track does not jump on the
        // first step.
        var startVolume = outgoing.Volume;
        while (t < duration)
        {
            t += Time.DeltaTime;
            // Clamped because the last frame can overshoot the duration. With a duration of 2, a
            // start volume of 0.8 and an end volume of 0.5, t = 0.5 gives k = 0.25: outgoing 0.6,
            // incoming 0.125. The loop runs only for a duration above 0, so the division is never
            // by zero.
            var k = Math.Clamp(t / duration, 0f, 1f);
            outgoing.Volume = startVolume * (1 - k);
            incoming.Volume = k * endVol;
            yield return null;
        }
        FinishFade(outgoing, incoming, endVol);
    }

    /// <summary>
    /// Swaps the roles, so the source that faded in is the current one and the stopped one is free
    /// for the next fade. The sources come in as arguments because the fields are overwritten here.
    /// </summary>
    void FinishFade(AudioSource outgoing, AudioSource incoming, float endVol)
    {
        incoming.Volume = endVol;
        currentBgmPlayer = incoming;
        newBgmPlayer = outgoing;
        outgoing.Stop();
        isCrossFading = false;
        crosssFadeCorountine = null;
    }

    /// <summary>
    /// Stops the routine without swapping, so both fields keep the sources they had when the fade
    /// began.
    /// </summary>
    void CancelCrossFade()
    {
        if (crosssFadeCorountine != null) StopRoutine(crosssFadeCorountine);
        crosssFadeCorountine = null;
        isCrossFading = false;
    }

    public void StopBgm()
    {
        currentBgmPlayer.Stop();
        newBgmPlayer.Stop();
        // With the name cleared, asking for the same track again starts it instead of being
        // skipped as already current.
        currentBgm = "";
    }

    /// <summary>Whether the track's engine source is playing (effects through the back end are not seen).</summary>
    public bool IsPlaying(SoundTrackType type, string? path = null)
    {
        switch (type)
        {
            case SoundTrackType.tutorialPlayer: return tutorialPlayer.IsPlaying;
            case SoundTrackType.sfxPlayer: return sfxPlayer.IsPlaying;
            case SoundTrackType.voicePlayer: return voicePlayer.IsPlaying;
            case SoundTrackType.petEventConversationPlayer: return petEventConversationPlayer.IsPlaying;
            // During a cross-fade this is the outgoing source, since the swap comes at the end.
            case SoundTrackType.bgmPlayer: return currentBgmPlayer.IsPlaying;
            default:
                Logger.Debug("Sound track type not found: " + type);
                return false;
        }
    }
}
