namespace Game.Core;

/// <summary>
/// The application's built-in resources: a folder shipped beside the executable ("Native/Assets/…",
/// "bgm/…"). Resources are addressed by path without file extension, as the loaders drop it.
/// </summary>
public static class BuiltinResources
{
    static string? _root;

    /// <summary>The folder that holds the built-in resources; the application folder unless set.</summary>
    public static string Root
    {
        get => _root ??= AppContext.BaseDirectory;
        set => _root = Path.GetFullPath(value);
    }

    /// <summary>
    /// The file of a built-in resource named without extension (an exact file name is taken too),
    /// or null when there is none or the name would leave the resource folder.
    /// </summary>
    public static string? FindFile(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var candidate = SafePath.Resolve(Root, name.TrimStart('/'));
        if (candidate == null) return null;
        if (File.Exists(candidate)) return candidate;
        var dir = Path.GetDirectoryName(candidate);
        if (dir == null || !Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(candidate);
        string? found = null;
        foreach (var file in Directory.EnumerateFiles(dir, stem + ".*"))
        {
            // "a.b" must not match "a.b.c" by accident of the pattern: the stem is the whole name before the last dot.
            if (!string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.Ordinal)) continue;
            if (found == null || string.CompareOrdinal(file, found) < 0) found = file;
        }
        return found;
    }

    public static bool Exists(string name) => FindFile(name) != null;

    /// <summary>The bytes of a built-in resource, or null when it is missing.</summary>
    public static byte[]? ReadBytes(string name)
    {
        var file = FindFile(name);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The UTF-8 text of a built-in resource, or null when it is missing.</summary>
    public static string? ReadText(string name)
    {
        var file = FindFile(name);
        return file == null ? null : File.ReadAllText(file);
    }
}
