namespace Game.Core;

/// <summary>
/// The one guarded way to turn a relative path built from data (downloaded lists, server ids,
/// settings rows) into a file path: anything that would leave its root folder is refused.
/// </summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="relative"/> below <paramref name="root"/>, or null when it escapes the root or is rooted elsewhere.</summary>
    public static string? Resolve(string root, string relative)
    {
        if (relative == null || relative.IndexOf('\0') >= 0) return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var rel = relative.Replace('\\', '/').TrimStart('/');
        string full;
        try { full = Path.GetFullPath(Path.Join(fullRoot, rel)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (string.Equals(full, fullRoot, StringComparison.Ordinal)) return full;
        return full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Whether <paramref name="relative"/> stays inside <paramref name="root"/>.</summary>
    public static bool IsInside(string root, string relative) => Resolve(root, relative) != null;
}
