using System.Text.Json;
using Engine.Storage;

namespace Game.Core;

/// <summary>Static configuration: the build settings, the download root and the built-in data folder.</summary>
public static class Config
{
    static ConfigData? _data;
    static BuiltinResources? _builtin;
    static string? _persistentDataPath;
    static string? _persistentAssetsDirectory;
    static readonly object Gate = new();

    /// <summary>The folder of the built-in resources that hold shipped data.</summary>
    public const string ResourceAssetsDirectory = "Native/Assets";

    /// <summary>Number of download workers.</summary>
    public const int MaxDownloadThread = 8;

    /// <summary>File extension of asset bundles ("/AssetBundle/atlas/{name}.{ext}").</summary>
    public const string AssetsBundleExtension = "bundle";

    /// <summary>Folder name of the persistent data directory under the user's data home.</summary>
    public const string AppName = "heroes-client";

    /// <summary>
    /// The application's built-in resources, rooted at the application folder: "Native/Assets/…" holds
    /// shipped data, and sounds needed before the first download sit at the root ("bgm/…").
    /// Resources are named without extension.
    /// </summary>
    public static BuiltinResources Builtin
    {
        get
        {
            if (_builtin != null) return _builtin;
            lock (Gate) return _builtin ??= new BuiltinResources(AppContext.BaseDirectory);
        }
    }

    /// <summary>Roots the built-in resources elsewhere (tests, tools).</summary>
    public static void UseBuiltinResources(string folder)
    {
        lock (Gate) _builtin = new BuiltinResources(folder);
    }

    /// <summary>The build settings: the built-in "ConfigData" when present, else the defaults. Cached for the run.</summary>
    public static ConfigData Data
    {
        get
        {
            if (_data != null) return _data;
            lock (Gate) return _data ??= LoadData();
        }
    }

    /// <summary>The platform's persistent data directory (the download root lives below it).</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath != null) return _persistentDataPath;
            lock (Gate) return _persistentDataPath ??= DefaultPersistentDataPath();
        }
    }

    /// <summary>
    /// The download root: the persistent data directory followed by "/Assets". Created on first use,
    /// then cached without touching the file system again.
    /// </summary>
    public static string PersistentAssetsDirectory
    {
        get
        {
            if (_persistentAssetsDirectory != null) return _persistentAssetsDirectory;
            lock (Gate)
            {
                if (_persistentAssetsDirectory != null) return _persistentAssetsDirectory;
                var dir = PersistentDataPath.TrimEnd('/') + "/Assets";
                Directory.CreateDirectory(dir);
                return _persistentAssetsDirectory = dir;
            }
        }
    }

    /// <summary>
    /// Points the persistent data directory somewhere else (the desktop's data-directory option, tests);
    /// the download root is computed again on its next use.
    /// </summary>
    public static void UsePersistentDataPath(string path)
    {
        lock (Gate)
        {
            _persistentDataPath = Path.GetFullPath(path);
            _persistentAssetsDirectory = null;
        }
    }

    /// <summary>Replaces the build settings (tests, tools); null reads the built-in asset again on next use.</summary>
    public static void UseData(ConfigData? data)
    {
        lock (Gate) _data = data;
    }

    static ConfigData LoadData()
    {
        var text = Builtin.ReadAllText(ResourceAssetsDirectory + "/ConfigData");
        if (string.IsNullOrWhiteSpace(text)) return new ConfigData();
        try
        {
            return JsonSerializer.Deserialize<ConfigData>(text, JsonOptions) ?? new ConfigData();
        }
        catch (JsonException e)
        {
            Logger.LogException(e);
            return new ConfigData();
        }
    }

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static string DefaultPersistentDataPath() => DataDirectory.ResolveRoot(AppName);
}
