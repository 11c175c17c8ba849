namespace Engine.Storage;

/// <summary>
/// The resources shipped with the executable ("Native/Assets" beside it), loaded by name without
/// extension: "Data/Localization" finds "Data/Localization.csv" (or .txt, .json …).
/// </summary>
public sealed class BuiltinResources(string folder)
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Native", "Assets");

    public BuiltinResources() : this(DefaultFolder) { }

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The file whose path without extension is <paramref name="name"/> (or the file itself when named in full), or null. A leading '/' is allowed.</summary>
    public string? Find(string name)
    {
        if (name.Length > 0 && name[0] == '/') name = name[1..];
        if (!SafePath.TryCombine(Folder, name, out var wanted)) return null;
        if (File.Exists(wanted)) return wanted; // given with its extension
        var dir = Path.GetDirectoryName(wanted)!;
        if (!Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(wanted);
        string? found = null;
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(file), stem, StringComparison.Ordinal)) continue;
            // Several files with the same stem: the first in name order, so the pick is stable.
            if (found == null || string.CompareOrdinal(file, found) < 0) found = file;
        }
        return found;
    }

    public byte[]? ReadAllBytes(string name) => Find(name) is { } path ? File.ReadAllBytes(path) : null;

    public string? ReadAllText(string name) => Find(name) is { } path ? File.ReadAllText(path) : null;
}
