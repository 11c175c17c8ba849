namespace Engine.Storage;

/// <summary>
/// The persistent data directory: downloads, preferences and logs live here. One instance per run,
/// handed to whoever needs it (no process-wide cache, so each test can use its own folder).
/// Paths given to the helpers are relative, '/'-separated, and may start with one '/'
/// (asset paths are written "/ConfigData/X.json"); they go through <see cref="SafePath"/>.
/// </summary>
public sealed class DataDirectory
{
    /// <summary>Environment variable that overrides the default location.</summary>
    public const string EnvironmentVariable = "GAME_DATA_DIR";

    public DataDirectory(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// The folder to use: <paramref name="commandLine"/> (the --data-dir option) when given, else
    /// $GAME_DATA_DIR, else $XDG_DATA_HOME/<paramref name="appName"/>, else ~/.local/share/<paramref name="appName"/>.
    /// </summary>
    public static string ResolveRoot(string appName, string? commandLine = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appName);
    }

    /// <summary>The full path of a file under the root; throws <see cref="UnsafePathException"/> if it would leave it.</summary>
    public string PathOf(string relative) => SafePath.Combine(Root, Trim(relative));

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    public byte[]? ReadAllBytes(string relative)
    {
        var path = PathOf(relative);
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"could not read {path}: {e.Message}");
            return null;
        }
    }

    public string? ReadAllText(string relative) => ReadAllBytes(relative) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>Writes a whole file atomically, creating its folders.</summary>
    public void WriteAllBytes(string relative, ReadOnlySpan<byte> data) => AtomicFile.WriteAllBytes(PathOf(relative), data);

    public void WriteAllText(string relative, string text) => AtomicFile.WriteAllText(PathOf(relative), text);

    public bool Delete(string relative)
    {
        var path = PathOf(relative);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    static string Trim(string relative) => relative.Length > 0 && relative[0] == '/' ? relative[1..] : relative;
}
