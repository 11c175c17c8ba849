using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Animation;
using Engine.Rendering;
using Engine.Storage;

namespace Game.Core.Resources;

/// <summary>
/// Our asset bundle: a zip archive (or a folder) with a "manifest.json" that lists its objects:
/// textures (PNG, JPEG or scrambled KTX), atlases (a picture plus the engine's JSON of frame rects), skeleton
/// descriptions, audio and plain data. Objects are read from the bundle on demand.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    public const string ManifestName = "manifest.json";

    public sealed class Manifest
    {
        /// <summary>Name of the bundle's main object (what an empty name asks for).</summary>
        [JsonPropertyName("main")] public string? Main { get; set; }
        [JsonPropertyName("objects")] public List<ObjectEntry> Objects { get; set; } = [];
    }

    public sealed class ObjectEntry
    {
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        /// <summary>"texture", "atlas", "skeleton", "audio" or "data".</summary>
        [JsonPropertyName("type")] public string Type { get; set; } = "data";
        /// <summary>The file of the object inside the bundle (for an atlas: its texture).</summary>
        [JsonPropertyName("file")] public string File { get; set; } = "";
        /// <summary>For an atlas: the JSON file of its frames.</summary>
        [JsonPropertyName("frames")] public string? Frames { get; set; }
    }

    readonly Func<string, byte[]?> _read;
    readonly IDisposable? _owner;
    readonly Dictionary<string, ObjectEntry> _objects = new(StringComparer.Ordinal);
    readonly List<IDisposable> _loaded = [];
    bool _unloaded;

    AssetBundle(string name, Manifest manifest, Func<string, byte[]?> read, IDisposable? owner)
    {
        this.name = name;
        _read = read;
        _owner = owner;
        MainAssetName = manifest.Main;
        foreach (var entry in manifest.Objects)
            if (entry.Name.Length > 0) _objects.TryAdd(entry.Name, entry);
    }

    /// <summary>The bundle's name (its file name without extension).</summary>
    public string name { get; }

    public string? MainAssetName { get; }

    public IEnumerable<string> GetAllAssetNames() => _objects.Keys;

    public bool Contains(string objectName) => _objects.ContainsKey(objectName);

    public ObjectEntry? GetEntry(string objectName) =>
        _objects.TryGetValue(string.IsNullOrEmpty(objectName) ? MainAssetName ?? "" : objectName, out var e) ? e : null;

    /// <summary>A bundle from the bytes of a zip archive; null when they are not one or have no manifest.</summary>
    public static AssetBundle? FromZip(string name, byte[] bytes)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException) { return null; }
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries) entries.TryAdd(entry.FullName.Replace('\\', '/'), entry);
        byte[]? Read(string file)
        {
            if (!entries.TryGetValue(file.TrimStart('/'), out var entry)) return null;
            using var stream = entry.Open();
            var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
        var manifest = ParseManifest(Read(ManifestName));
        if (manifest == null) { zip.Dispose(); return null; }
        return new AssetBundle(name, manifest, Read, zip);
    }

    /// <summary>A bundle kept as a folder with its manifest; null when there is no manifest.</summary>
    public static AssetBundle? FromFolder(string name, string folder)
    {
        byte[]? Read(string file)
        {
            if (!SafePath.TryCombine(folder, file.TrimStart('/'), out var path) || !System.IO.File.Exists(path)) return null;
            return System.IO.File.ReadAllBytes(path);
        }
        var manifest = ParseManifest(Read(ManifestName));
        return manifest == null ? null : new AssetBundle(name, manifest, Read, null);
    }

    /// <summary>A bundle from file bytes: descrambled first when they carry the scrambled-bundle signature.</summary>
    public static AssetBundle? FromMemory(string path, byte[] bytes)
    {
        var plain = ScrambledFiles.BundleBytes(path, bytes);
        return plain == null ? null : FromZip(Path.GetFileNameWithoutExtension(path), plain);
    }

    static Manifest? ParseManifest(byte[]? bytes)
    {
        if (bytes == null) return null;
        try { return JsonSerializer.Deserialize<Manifest>(bytes); }
        catch (JsonException e)
        {
            Logger.Warning("bundle manifest unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>The raw bytes of an object (empty name: the main object), or null.</summary>
    public byte[]? LoadBytes(string objectName)
    {
        if (_unloaded) return null;
        var entry = GetEntry(objectName);
        return entry == null ? null : _read(entry.File);
    }

    public string? LoadText(string objectName) => LoadBytes(objectName) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>A texture object made into an engine texture, or null; freed with the bundle.</summary>
    public ITexture? LoadTexture(string objectName, IRenderer renderer)
    {
        var bytes = LoadBytes(objectName);
        if (bytes == null) return null;
        var texture = ResourceManager.CreateTextureFromMemory(renderer, GetEntry(objectName)!.Name, bytes);
        if (texture == null) return null;
        _loaded.Add(texture);
        return texture;
    }

    /// <summary>
    /// An atlas object: its picture and its frame file (the engine's atlas format,
    /// <c>{"frames": {"name": {"x", "y", "w", "h", "border"}}}</c>, sprites in file order); null when the
    /// bundle has no atlas of that name.
    /// </summary>
    public SpriteAtlas? LoadAtlas(string objectName, IRenderer renderer)
    {
        var entry = GetEntry(objectName);
        if (entry == null || entry.Type != "atlas" || entry.Frames == null) return null;
        var frames = _read(entry.Frames);
        var texture = LoadTexture(entry.Name, renderer);
        if (texture == null || frames == null) return null;
        return SpriteAtlas.FromJson(renderer, entry.Name, texture, System.Text.Encoding.UTF8.GetString(frames));
    }

    /// <summary>A file of the bundle by its path inside it (a skeleton's picture), or null; it never reads outside the bundle.</summary>
    public byte[]? LoadFile(string file) => _unloaded || string.IsNullOrEmpty(file) ? null : _read(file);

    /// <summary>
    /// A skeleton object (empty name: the main object) read as the engine's skeleton description, or null when
    /// the bundle has no skeleton of that name or it does not parse. <paramref name="folder"/> is the description's
    /// folder inside the bundle, where its skins' pictures are named from.
    /// </summary>
    public SkeletonData? LoadSkeleton(string? objectName, out string folder)
    {
        folder = "";
        var entry = GetEntry(objectName ?? "");
        if (entry == null || entry.Type != "skeleton") return null;
        var text = LoadText(entry.Name);
        if (text == null) return null;
        folder = Path.GetDirectoryName(entry.File.TrimStart('/'))?.Replace('\\', '/') ?? "";
        try { return SkeletonData.Parse(text, entry.Name); }
        catch (JsonException e)
        {
            Logger.Warning($"skeleton {entry.Name} of bundle {name} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Unloads the bundle; with <paramref name="unloadAllLoadedObjects"/> the objects made from it are freed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        _unloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var obj in _loaded) obj.Dispose();
        _loaded.Clear();
        _owner?.Dispose();
    }

    public bool IsUnloaded => _unloaded;

    public void Dispose() => Unload(true);

    public override string ToString() => $"AssetBundle({name})";
}
