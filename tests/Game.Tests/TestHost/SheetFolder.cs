namespace Game.Tests.TestHost;

/// <summary>
/// Where a window test's pictures go: with SHEET_DIR set, its own folder under it, kept for a look;
/// otherwise a fresh temporary folder.
/// </summary>
public static class SheetFolder
{
    public static string For(string sheet)
    {
        var keep = Environment.GetEnvironmentVariable("SHEET_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory(sheet + "-").FullName : Path.Combine(keep, sheet);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
