namespace Bench.Kit;

/// <summary>The data directory a page bench starts the game in: a new temporary folder holding the demo settings tables.</summary>
public static class BenchData
{
    /// <summary>The repository's <c>content/</c> folder, from the bench's build output.</summary>
    public static string Content => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));

    public static string Folder(string name)
    {
        var folder = Directory.CreateTempSubdirectory(name + "-bench-").FullName;
        var config = Path.Combine(folder, "Assets", "ConfigData");
        Directory.CreateDirectory(config);
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "ConfigData"), "*.json")) File.Copy(file, Path.Combine(config, Path.GetFileName(file)));
        return folder;
    }
}
