/*
 * Loads music and effect clips and shares each one under the caller's key, counting its holders.
 * LoadSound serves both kinds: it joins the slot already cached for the key, or else fills a new
 * one from a downloaded file or the built-in resources. A slot stays null while its read is under
 * way, and the returned streams skip null, so a subscriber may get its clip in a later frame.
 * References taken by loading are given back through the unload methods.
 */
using Engine.Audio;
using Engine.Core;
using R3;

namespace Game.Core.Resources;

/// <summary>Result of <see cref="ResourceManager.UnloadSfxByPath"/>.</summary>
public enum UnloadStatus
{
    UNLOAD_KEY_NOT_FOUND = 0,
    /// <summary>
    /// The key is known but its slot holds no record, as while a load is pending; no reference was
    /// given back.
    /// </summary>
    UNLOAD_RES_IS_NULL = 1,
    /// <summary>
    /// The reference was given back, but other holders keep the clip loaded.
    /// </summary>
    UNLOAD_RES_STILL_HAS_REFERENCE = 2,
    UNLOAD_SUCESS = 3,
}

public sealed partial class ResourceManager
{
    /// <summary>
    /// A path with this text anywhere in it is loaded from the built-in resources within the call,
    /// without consulting the version list.
    /// </summary>
    const string BuiltinMarker = "Resources/";

    /// <summary>Music clips by the caller's key.</summary>
    readonly Dictionary<string, ReactiveProperty<AudioClipRes?>> bgmDict = new(StringComparer.Ordinal);

    /// <summary>Effect and voice clips by the caller's key.</summary>
    readonly Dictionary<string, ReactiveProperty<AudioClipRes?>> sfxDict = new(StringComparer.Ordinal);

    public Observable<AudioClipRes> LoadBGM(string path, string key) => LoadSound(path, key, bgmDict);

    /// <summary>
    /// Music and effects have separate tables, so the same key in both names two independent
    /// records.
    /// </summary>
    public Observable<AudioClipRes> LoadSFX(string path, string key) => LoadSound(path, key, sfxDict);

    public bool UnloadBGM(AudioClipRes res) => Unload<AudioClipRes, AudioClip>(bgmDict, res, Audio.Unload);

    public bool UnloadSFX(AudioClipRes res) => Unload<AudioClipRes, AudioClip>(sfxDict, res, Audio.Unload);

    /// <summary>Gives back one reference of the clip cached under <paramref name="path"/> (the cache key).</summary>
    public UnloadStatus UnloadSfxByPath(string path)
    {
        if (!sfxDict.TryGetValue(path, out var slot)) return UnloadStatus.UNLOAD_KEY_NOT_FOUND;
        var res = slot.Value;
        if (res == null) return UnloadStatus.UNLOAD_RES_IS_NULL;
        // The count drops even when the clip stays: with two holders the first call goes from 2 to
        // 1 and stops here, the second reaches 0 and frees the clip.
        if (res.Release() > 0) return UnloadStatus.UNLOAD_RES_STILL_HAS_REFERENCE;
        if (res.res != null) Audio.Unload(res.res);
        // Clearing the record keeps anyone still holding it from reaching the freed clip; removing
        // the slot makes the next load start afresh.
        res.res = null;
        sfxDict.Remove(path);
        return UnloadStatus.UNLOAD_SUCESS;
    }

    Observable<AudioClipRes> LoadSound(string path, string key, Dictionary<string, ReactiveProperty<AudioClipRes?>> dict)
    {
        // The stream neither emits nor completes, so a caller waiting on it hears nothing.
        if (string.IsNullOrEmpty(path) || string.IsNullOrEmpty(key)) return Observable.Never<AudioClipRes>();

        if (path.Contains(BuiltinMarker, StringComparison.Ordinal))
        {
            if (dict.TryGetValue(key, out var hit))
            {
                hit.Value?.AddRef();
                return hit.Where(r => r != null).Select(r => r!);
            }
            var clip = LoadBuiltinClip(WithoutExtension(path.Replace(BuiltinMarker, "", StringComparison.Ordinal)));
            // Nothing is cached for a missing clip, so a later call looks for it again.
            if (clip == null) return Observable.Never<AudioClipRes>();
            var ready = new ReactiveProperty<AudioClipRes?>(new AudioClipRes(clip, key, ResourceType.Resources));
            dict[key] = ready;
            return ready.Where(r => r != null).Select(r => r!);
        }

        if (dict.TryGetValue(key, out var existing))
        {
            // A finished record is counted at the call. A pending one does not exist yet, so the
            // reference is taken when it reaches the subscriber: the constructor counts the first
            // caller, and this Do makes it 2.
            if (existing.Value != null) existing.Value.AddRef();
            else return existing.Where(r => r != null).Select(r => r!).Do(r => r.AddRef());
            return existing.Where(r => r != null).Select(r => r!);
        }

        var slot = new ReactiveProperty<AudioClipRes?>(null);
        // The slot is registered before the read starts so that a second call for the key joins it
        // instead of reading the file again.
        dict[key] = slot;
        if (UseDownloaded(path, includeVoices: true))
        {
            Files.ReadAllBytes(LocalFile(FullPath(path))!, (bytes, error) =>
            {
                if (bytes != null)
                {
                    slot.Value = new AudioClipRes(Audio.LoadClip(key, bytes, Path.GetExtension(path)), key, ResourceType.Default);
                    return;
                }
                // An unreadable download is logged and the built-in copy fills the same slot, so
                // those already waiting still get an answer.
                Logger.LogException(new IOException($"sound {path}: {error?.Message}", error));
                LoadBuiltinSoundAsync(path, key, slot);
            });
        }
        else if (hashDictCombo.TryGetVersion(path, out _))
        {
            LoadBuiltinSoundAsync(path, key, slot);
        }
        else
        {
            // Looked up at the root of the built-in resources ("bgm/01_MainPageTheme").
            var clip = LoadBuiltinClip(WithoutExtension(path.TrimStart('/')));
            if (clip == null)
            {
                Fail(dict, key, slot, new FileNotFoundException("sound not found: " + path));
                return slot.Where(r => r != null).Select(r => r!);
            }
            // This lookup finishes within the call, so the slot is already filled when the stream
            // is returned.
            slot.Value = new AudioClipRes(clip, key, ResourceType.Resources);
        }
        return slot.Where(r => r != null).Select(r => r!);
    }

    /// <summary>A clip from the built-in resources, named without extension; null when there is none.</summary>
    AudioClip? LoadBuiltinClip(string name)
    {
        // The name has no extension; the file found supplies it for LoadClip.
        var file = Config.Builtin.Find(name);
        if (file == null) return null;
        try { return Audio.LoadClip(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), Path.GetExtension(file)); }
        catch (IOException e)
        {
            Logger.LogException(e);
            return null;
        }
    }

    /// <summary>Loads the built-in copy of a sound into the slot (a record without a clip when there is none).</summary>
    internal void LoadBuiltinSoundAsync(string path, string key, ReactiveProperty<AudioClipRes?> slot)
    {
        var file = Config.Builtin.Find(WithoutExtension(ResFullPath(path)));
        if (file == null)
        {
            // Waiting subscribers are answered even without a file, so they must check the
            // record's res for null. Posting delivers this through the main-thread queue, not
            // inside the call.
            Loop.MainThread.Post(() => slot.Value = new AudioClipRes(null, key, ResourceType.Resources));
            return;
        }
        Files.ReadAllBytes(file, (bytes, _) =>
        {
            // A failed read also ends in a record with a null clip.
            var clip = bytes == null ? null : Audio.LoadClip(key, bytes, Path.GetExtension(file));
            slot.Value = new AudioClipRes(clip, key, ResourceType.Resources);
        });
    }
}
