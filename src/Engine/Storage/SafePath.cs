namespace Engine.Storage;

/// <summary>Thrown when a relative path would leave the folder it is meant to stay in.</summary>
public sealed class UnsafePathException(string relative, string reason)
    : ArgumentException($"unsafe path \"{relative}\": {reason}")
{
    public string RelativePath { get; } = relative;
}

/// <summary>
/// The one way to turn an outside name (a downloaded file name, a zip entry, a server id) into a path:
/// the result always lies inside the given folder.
/// </summary>
public static class SafePath
{
    /// <summary>
    /// <paramref name="root"/> joined with <paramref name="relative"/> ('/'-separated). Refuses empty names,
    /// absolute paths, drive letters, backslashes, NUL characters and ".." segments.
    /// </summary>
    public static string Combine(string root, string relative)
    {
        if (Check(root, relative, out var path) is { } reason) throw new UnsafePathException(relative, reason);
        return path;
    }

    public static bool TryCombine(string root, string relative, out string path) => Check(root, relative, out path) == null;

    /// <summary>
    /// Whether an outside id may become part of a file name: one or more of A–Z, a–z, 0–9, '_' and '-' and
    /// nothing else, so that it can neither add a folder nor leave one.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    static string? Check(string root, string relative, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(relative)) return "empty";
        if (relative.Contains('\0')) return "contains NUL";
        if (relative.Contains('\\')) return "contains a backslash";
        if (relative[0] == '/') return "absolute";
        if (relative.Length >= 2 && relative[1] == ':' && char.IsAsciiLetter(relative[0])) return "has a drive letter";
        if (Path.IsPathRooted(relative)) return "absolute";
        foreach (var segment in relative.Split('/'))
            if (segment == "..") return "climbs out with ..";
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        // Belt and braces: what the checks let through must still resolve under the root.
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) && full != fullRoot) return "resolves outside its folder";
        if (full == fullRoot) return "names the folder itself";
        path = full;
        return null;
    }
}
