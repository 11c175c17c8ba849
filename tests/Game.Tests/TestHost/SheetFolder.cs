namespace Game.Tests.TestHost;

/// <summary>
/// Where a window test's pictures go: with SHEET_DIR set, its own folder under it, kept for a look;
/// otherwise a fresh temporary folder. Every picture a test saves there is checked when the test ends
/// (<see cref="CheckSheetPicturesAttribute"/>).
/// </summary>
public static class SheetFolder
{
    public static string For(string sheet)
    {
        var keep = Environment.GetEnvironmentVariable("SHEET_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory(sheet + "-").FullName : Path.Combine(keep, sheet);
        Directory.CreateDirectory(dir);
        Watching.Value?.Add(new Watched(dir, Pictures(dir).ToDictionary(p => p, File.GetLastWriteTimeUtc)));
        return dir;
    }

    /// <summary>A folder handed out to the running test, with the pictures it held before.</summary>
    internal sealed record Watched(string Folder, Dictionary<string, DateTime> Before)
    {
        public IEnumerable<string> Saved() =>
            Pictures(Folder).Where(p => !Before.TryGetValue(p, out var t) || File.GetLastWriteTimeUtc(p) != t);
    }

    /// <summary>The folders handed out to the running test.</summary>
    internal static readonly AsyncLocal<List<Watched>?> Watching = new();

    static IEnumerable<string> Pictures(string dir) => Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories);
}
