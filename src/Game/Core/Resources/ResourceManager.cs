using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using R3;

namespace Game.Core.Resources;

/// <summary>
/// Turns relative asset paths ("/AssetBundle/atlas/…", "/bgm/…", "/sfx/…") into loaded objects:
/// bundles, atlases, textures and sound clips. Each object is wrapped in a reference-counted record
/// shared by every caller of the same path and handed out through an observable that emits once the
/// object is there; one load per key at a time. A load that fails errors its waiters and is tried
/// again on the next request.
/// </summary>
public sealed partial class ResourceManager : Component
{
    /// <summary>OpenGL internal formats of the compressed textures the reader knows.</summary>
    public enum ETC2_FMT
    {
        ETC2_RGB8 = 37492,
        ETC2_RGB8A1 = 37494,
        ETC2_RGBA8 = 37496,
    }

    public const string NodeName = "_resourceManager";
    public const string AtlasFolder = "/AssetBundle/atlas/";

    /// <summary>Seconds before the first look for an atlas bundle that is not there yet, then between looks.</summary>
    public static float AtlasFirstCheckSeconds = 6f, AtlasCheckIntervalSeconds = 3f;

    static ResourceManager? _instance;

    /// <summary>The manager of the main loop, made on first use on a node kept across scene loads.</summary>
    public static ResourceManager Instance
    {
        get
        {
            if (_instance is { IsRemoved: false }) return _instance;
            var loop = GameLoop.Main ?? throw new InvalidOperationException("the resource manager needs the main loop");
            var renderer = loop.GetService<IRenderer>() ?? loop.GetService<Engine.Ui.UiSystem>()?.Renderer;
            if (renderer == null)
            {
                Logger.Warning("ResourceManager: no renderer on the main loop; textures are made headless");
                renderer = new HeadlessRenderer();
            }
            return _instance = Create(loop, renderer, new BackgroundFileSource(loop.MainThread), loop.GetService<AudioSystem>());
        }
    }

    /// <summary>Makes a manager on its own node in <paramref name="loop"/> (the desktop start-up and tests).</summary>
    public static ResourceManager Create(GameLoop loop, IRenderer renderer, IFileSource files, AudioSystem? audio = null)
    {
        var node = new Node(NodeName) { SurvivesSceneLoad = true };
        var manager = node.AddComponent(new ResourceManager(renderer, files, audio ?? AudioSystem.Silent()));
        loop.Add(node);
        return manager;
    }

    /// <summary>Makes <paramref name="manager"/> the instance (null: the next use makes one).</summary>
    public static void UseInstance(ResourceManager? manager) => _instance = manager;

    public ResourceManager(IRenderer renderer, IFileSource files, AudioSystem audio)
    {
        Renderer = renderer;
        Files = files;
        Audio = audio;
        hashDictCombo = LoadResourceDict("/assetData");
        zipDictCombo = LoadResourceDict("/zipAssetData");
    }

    public IRenderer Renderer { get; }
    public IFileSource Files { get; }
    public AudioSystem Audio { get; }

    /// <summary>The built-in files and built-in packed files.</summary>
    public AssetVersionList hashDictCombo, zipDictCombo;

    /// <summary>The downloaded files and downloaded voices, kept up to date by the asset downloader.</summary>
    public AssetVersionList DownloadedFiles { get; set; } = new();
    public AssetVersionList DownloadedVoices { get; set; } = new();

    readonly Dictionary<string, ReactiveProperty<AssetBundleRes?>> assetBundleResCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, ReactiveProperty<TextureRes?>> texResCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, ReactiveProperty<AtlasRes?>> altasResCache = new(StringComparer.Ordinal);

    /// <summary>A built-in file list (JSON) when one ships; empty with version 0 otherwise.</summary>
    static AssetVersionList LoadResourceDict(string name)
    {
        var text = Config.Builtin.ReadAllText(ResFullPath(name));
        if (text == null) return new AssetVersionList();
        try { return System.Text.Json.JsonSerializer.Deserialize<AssetVersionList>(text) ?? new AssetVersionList(); }
        catch (System.Text.Json.JsonException e)
        {
            Logger.Warning($"built-in list {name} unreadable: {e.Message}");
            return new AssetVersionList();
        }
    }

    // ---------- paths ----------

    const string FileScheme = "file://";

    public static string FullPath(string path) => FileScheme + Config.PersistentAssetsDirectory + path;

    public static string ResFullPath(string path) => Config.ResourceAssetsDirectory + path;

    public static string GetAltasPartialPath(string name) => $"{AtlasFolder}{name}.{Config.AssetsBundleExtension}";

    public static string GetAtlasFileName(string name) => $"{name}.{Config.AssetsBundleExtension}";

    /// <summary>
    /// The file a full path or file URL names. A path below the download root is resolved through the
    /// guarded path helper, so a relative part built from data cannot leave the root; null when refused.
    /// </summary>
    public static string? LocalFile(string uri)
    {
        var path = uri.StartsWith(FileScheme, StringComparison.Ordinal) ? uri[FileScheme.Length..] : uri;
        var root = Config.PersistentAssetsDirectory;
        if (path.StartsWith(root + "/", StringComparison.Ordinal))
            return SafePath.TryCombine(root, path[(root.Length + 1)..], out var file) ? file : null;
        return path;
    }

    public static bool IsExist(string uri) => LocalFile(uri) is { } file && File.Exists(file);

    public bool IsExistEx(string fullPath)
    {
        if (IsExist(fullPath)) return true;
        var path = fullPath.StartsWith(FileScheme, StringComparison.Ordinal) ? fullPath[FileScheme.Length..] : fullPath;
        var root = Config.PersistentAssetsDirectory;
        var at = path.IndexOf(root, StringComparison.Ordinal);
        if (at >= 0) path = path.Remove(at, root.Length);
        return IsResourceFileExist(path);
    }

    /// <summary>Whether the built-in lists name the file.</summary>
    public bool IsResourceFileExist(string name) =>
        hashDictCombo.hashDict.ContainsKey(name) || hashDictCombo.versionDict.ContainsKey(name)
        || zipDictCombo.hashDict.ContainsKey(name.TrimStart('/'));

    /// <summary>
    /// Where a file is taken from: the downloaded file when it exists and the built-in list has no
    /// version of it, or the downloaded version is newer; otherwise the built-in copy.
    /// </summary>
    internal bool UseDownloaded(string path, bool includeVoices = false)
    {
        if (!IsExist(FullPath(path))) return false;
        if (!hashDictCombo.TryGetVersion(path, out var builtin)) return true;
        if (DownloadedFiles.TryGetVersion(path, out var downloaded) && downloaded > builtin) return true;
        return includeVoices && DownloadedVoices.TryGetVersion(path, out var voice) && voice > builtin;
    }

    internal static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path[..dot] : path;
    }

    /// <summary>The slot's record once it is there: first emission only.</summary>
    internal static Observable<T> Ready<T>(ReactiveProperty<T?> slot) where T : class =>
        slot.Where(r => r != null).Select(r => r!).Take(1);

    internal static void Fail<T>(Dictionary<string, ReactiveProperty<T?>> cache, string key, ReactiveProperty<T?> slot, Exception error) where T : class
    {
        if (cache.TryGetValue(key, out var current) && current == slot) cache.Remove(key);
        slot.OnCompleted(Result.Failure(error));
    }

    // ---------- bundles ----------

    /// <summary>The bundle at a relative path; one emission; shared per full path.</summary>
    public Observable<AssetBundleRes> LoadAssetBundleAsync(string path)
    {
        if (string.IsNullOrEmpty(path)) return Observable.Never<AssetBundleRes>();
        return LoadBundle(FullPath(path), path);
    }

    /// <summary>The bundle at the built-in "Temp" folder + path (kept for completeness; no caller).</summary>
    public Observable<AssetBundleRes> LoadAssetBundleAsync(string path, bool fromLocal)
    {
        if (string.IsNullOrEmpty(path)) return Observable.Never<AssetBundleRes>();
        return LoadBundle(Path.Join(Config.Builtin.Folder, "Temp") + path, path);
    }

    Observable<AssetBundleRes> LoadBundle(string key, string path)
    {
        if (assetBundleResCache.TryGetValue(key, out var existing))
            return Ready(existing).Do(r => r.AddRef());
        var slot = new ReactiveProperty<AssetBundleRes?>(null);
        assetBundleResCache[key] = slot;
        var file = LocalFile(key);
        if (file == null)
        {
            Fail(assetBundleResCache, key, slot, new UnsafePathException(path, "outside the asset folder"));
            return Ready(slot);
        }
        ReadBundle(file, path, (bundle, error) =>
        {
            if (bundle != null) slot.Value = new AssetBundleRes(bundle, key, ResourceType.Default);
            else
            {
                Logger.Debug($"bundle {path}: {error}");
                Fail(assetBundleResCache, key, slot, new IOException($"bundle {path} could not be loaded: {error}"));
            }
        });
        return Ready(slot);
    }

    /// <summary>Reads a bundle kept as a zip file (scrambled or not) or as a folder with its manifest.</summary>
    void ReadBundle(string file, string path, Action<AssetBundle?, string?> done)
    {
        if (Directory.Exists(file))
        {
            var folder = AssetBundle.FromFolder(Path.GetFileNameWithoutExtension(file), file);
            Loop.MainThread.Post(() => done(folder, folder == null ? "no manifest" : null));
            return;
        }
        Files.ReadAllBytes(file, (bytes, error) =>
        {
            if (bytes == null) { done(null, error?.Message ?? "unreadable"); return; }
            var bundle = AssetBundle.FromMemory(path, bytes);
            done(bundle, bundle == null ? "not a bundle" : null);
        });
    }

    public bool Unload(AssetBundleRes res) => Unload<AssetBundleRes, AssetBundle>(assetBundleResCache, res, b => b.Unload(true));

    /// <summary>Gives one reference back; at zero the key leaves the cache and the object is freed.</summary>
    static bool Unload<TRes, T>(Dictionary<string, ReactiveProperty<TRes?>> cache, TRes res, Action<T> free)
        where TRes : ResourceBase<T> where T : class
    {
        if (res.Release() > 0) return false;
        if (cache.TryGetValue(res.name, out var slot) && slot.Value == res) cache.Remove(res.name);
        if (res.res == null) return false;
        free(res.res);
        res.res = null;
        return true;
    }

    // ---------- textures ----------

    /// <summary>
    /// The texture at a relative path (a query string is dropped); downloaded files may be scrambled.
    /// Fails with "File Not Found: " + full path when there is no downloaded file and no built-in copy.
    /// </summary>
    public Observable<TextureRes> LoadTextureFromDocumentPathAsync(string path, TextureWrapMode wrap = TextureWrapMode.Clamp,
        FilterMode filter = FilterMode.Bilinear, int anisoLevel = 1)
    {
        if (string.IsNullOrEmpty(path)) return Observable.Never<TextureRes>();
        var q = path.IndexOf('?');
        if (q >= 0) path = path[..q];
        var key = FullPath(path);
        if (texResCache.TryGetValue(key, out var existing))
        {
            if (existing.Value is { res: not null } ready)
            {
                ready.AddRef();
                return Observable.Return<TextureRes>(ready);
            }
            if (existing.Value == null) return Ready(existing).Do(r => r.AddRef()); // in flight
            texResCache.Remove(key); // a record without a texture: load again
        }
        var slot = new ReactiveProperty<TextureRes?>(null);
        texResCache[key] = slot;

        if (UseDownloaded(path))
        {
            var file = LocalFile(key)!;
            Files.ReadAllBytes(file, (bytes, error) =>
            {
                ITexture? texture = null;
                if (bytes != null)
                {
                    try { texture = CreateTextureFromMemory(Renderer, path, bytes, wrap, filter, anisoLevel); }
                    catch (Exception e) when (e is InvalidDataException or InvalidOperationException) { error = e; }
                }
                if (texture != null) { slot.Value = new TextureRes(texture, key, ResourceType.Default); return; }
                Logger.Debug($"texture {path}: {error?.Message ?? "undecodable"}; trying the built-in copy");
                LoadBuiltinTexture(path, key, slot, wrap, filter, anisoLevel, emptyWhenMissing: true);
            });
            return Ready(slot);
        }
        if (!IsResourceFileExist(path))
        {
            Fail(texResCache, key, slot, new FileNotFoundException("File Not Found: " + key));
            return Ready(slot);
        }
        LoadBuiltinTexture(path, key, slot, wrap, filter, anisoLevel, emptyWhenMissing: false);
        return Ready(slot);
    }

    void LoadBuiltinTexture(string path, string key, ReactiveProperty<TextureRes?> slot, TextureWrapMode wrap, FilterMode filter, int aniso, bool emptyWhenMissing)
    {
        var file = Config.Builtin.Find(WithoutExtension(ResFullPath(path)));
        void Missing(string why)
        {
            if (emptyWhenMissing) slot.Value = new TextureRes(null, key, ResourceType.Resources); // the next request loads again
            else Fail(texResCache, key, slot, new FileNotFoundException($"built-in texture {path}: {why}"));
        }
        if (file == null) { Loop.MainThread.Post(() => Missing("not found")); return; }
        Files.ReadAllBytes(file, (bytes, error) =>
        {
            ITexture? texture = null;
            if (bytes != null)
            {
                try { texture = CreateTextureFromMemory(Renderer, path, bytes, wrap, filter, aniso); }
                catch (Exception e) when (e is InvalidDataException or InvalidOperationException) { error = e; }
            }
            if (texture != null) slot.Value = new TextureRes(texture, key, ResourceType.Resources);
            else Missing(error?.Message ?? "undecodable");
        });
    }

    /// <summary>A plain image file as a texture (kept for completeness; no caller).</summary>
    public Observable<TextureRes> LoadTextureAsync(string path, TextureWrapMode wrap = TextureWrapMode.Clamp, FilterMode filter = FilterMode.Bilinear, int anisoLevel = 1) =>
        LoadTextureFromDocumentPathAsync(path, wrap, filter, anisoLevel);

    public bool Unload(TextureRes res) => Unload<TextureRes, ITexture>(texResCache, res, t => t.Dispose());

    /// <summary>
    /// A texture from a whole file: a scrambled KTX (decoded here to RGBA) or a plain image. Null when
    /// the image cannot be decoded; throws <see cref="InvalidDataException"/> for a broken scrambled file.
    /// The sampling settings are kept for the renderer's sampler; the renderer samples linearly with clamped edges.
    /// </summary>
    public static ITexture? CreateTextureFromMemory(IRenderer renderer, string name, byte[] bytes,
        TextureWrapMode wrap = TextureWrapMode.Clamp, FilterMode filter = FilterMode.Bilinear, int anisoLevel = 1)
    {
        var payload = ScrambledFiles.ReadTexture(bytes);
        var texture = payload.IsPlainImage
            ? renderer.LoadTexture(name, payload.ImageFile)
            : renderer.CreateTexture(name, payload.Width, payload.Height, payload.DecodeLevelRgba(0));
        if (texture.IsValid) return texture;
        texture.Dispose();
        return null;
    }

    public static void Decrypt(byte[] data, int nStartOffset, int nSizeToDecrypt, string randomKey) =>
        ScrambledFiles.Decrypt(data, nStartOffset, nSizeToDecrypt, randomKey);

    public static bool IsKTXFile(byte[] data, int offset) => ScrambledFiles.IsKTXFile(data, offset);

    public static byte[]? DecryptMemory(string strPath, byte[] enryptedMemory) => ScrambledFiles.DecryptMemory(strPath, enryptedMemory);

    /// <summary>A bundle from file bytes, descrambled when they carry the signature.</summary>
    public static AssetBundle? LoadAssetBundleFromMemory(string strPath, byte[] bytes) => AssetBundle.FromMemory(strPath, bytes);

    // ---------- atlases ----------

    /// <summary>
    /// The sprite atlas of a name, from its bundle "/AssetBundle/atlas/{name}.bundle". Every emission
    /// to a requester carries one reference. A bundle not yet downloaded is waited for.
    /// </summary>
    public Observable<AtlasRes> LoadAltasAsync(string name)
    {
        if (string.IsNullOrEmpty(name)) return Observable.Never<AtlasRes>();
        var partial = GetAltasPartialPath(name);
        var key = FullPath(partial);
        if (altasResCache.TryGetValue(key, out var existing))
            return existing.Where(r => r != null).Select(r => r!).Do(r => r.AddRef());
        var slot = new ReactiveProperty<AtlasRes?>(null);
        altasResCache[key] = slot;

        if (!IsExist(key) && !IsResourceFileExist(GetAtlasFileName(name)))
            Loop.Routines.Start(WaitForAtlasFile(name, partial, key, slot));
        else
            LoadAtlasInto(name, partial, key, slot);
        return slot.Where(r => r != null).Select(r => r!);
    }

    System.Collections.IEnumerator WaitForAtlasFile(string name, string partial, string key, ReactiveProperty<AtlasRes?> slot)
    {
        yield return new WaitForSecondsRealtime(AtlasFirstCheckSeconds);
        while (!IsExist(key) && !IsResourceFileExist(GetAtlasFileName(name)))
            yield return new WaitForSecondsRealtime(AtlasCheckIntervalSeconds);
        if (altasResCache.TryGetValue(key, out var current) && current == slot)
            LoadAtlasInto(name, partial, key, slot);
    }

    void LoadAtlasInto(string name, string partial, string key, ReactiveProperty<AtlasRes?> slot)
    {
        if (!UseDownloaded(partial) && Config.Builtin.Find(WithoutExtension(ResFullPath(partial))) is { } builtinFile)
        {
            LoadAtlasFromResourceAsync(name, partial, key, slot, builtinFile);
            return;
        }
        LoadAssetBundleAsync(partial).Subscribe(
            bundle =>
            {
                if (bundle.Get == null) Logger.Debug("loadedAb.Get == null");
                var atlas = bundle.Get?.LoadAtlas(name, Renderer);
                slot.Value = new AtlasRes(atlas, key, ResourceType.Default);
            },
            result =>
            {
                if (result.IsFailure)
                {
                    Logger.Debug("loadedAb == null");
                    Fail(altasResCache, key, slot, result.Exception);
                }
            });
    }

    void LoadAtlasFromResourceAsync(string name, string partial, string key, ReactiveProperty<AtlasRes?> slot, string builtinFile)
    {
        Files.ReadAllBytes(builtinFile, (bytes, error) =>
        {
            var bundle = bytes == null ? null : AssetBundle.FromMemory(partial, bytes);
            if (bundle == null)
            {
                Fail(altasResCache, key, slot, new IOException($"built-in atlas bundle {partial}: {error?.Message ?? "not a bundle"}"));
                return;
            }
            slot.Value = new AtlasRes(bundle.LoadAtlas(name, Renderer), key, ResourceType.Resources);
            if (!assetBundleResCache.ContainsKey(key))
                assetBundleResCache[key] = new ReactiveProperty<AssetBundleRes?>(new AssetBundleRes(bundle, key, ResourceType.Resources));
        });
    }

    /// <summary>The cached atlas record, without waiting and without a reference.</summary>
    public AtlasRes? GetAtlas(string name) =>
        altasResCache.TryGetValue(FullPath(GetAltasPartialPath(name)), out var slot) ? slot.Value : null;

    /// <summary>Every sprite name of the atlas, in the atlas's order.</summary>
    public static List<string> GetSpriteNames(AtlasRes atlas) =>
        atlas.Get?.SpriteNames.Select(s => s.Replace("(Clone)", "", StringComparison.Ordinal)).ToList() ?? [];

    /// <summary>Late binding: hands the atlas of a name to a callback once it is loaded.</summary>
    public void AtlasRequested(string name, Action<SpriteAtlas> callback) =>
        LoadAltasAsync(name).Take(1).Subscribe(r => { if (r.Get != null) callback(r.Get); }).AddTo(this);

    public void AtlasRegistered(SpriteAtlas atlas) { }
}
