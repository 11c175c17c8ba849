namespace Game.Tests.Core;

/// <summary>Tests that change process-wide state (configuration, built-in resource root, singletons) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CoreStatics
{
    public const string Name = "Core statics";
}

/// <summary>A temporary folder removed at the end of a test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("core-test-").FullName;

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Join(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public string Write(string relative, byte[] bytes)
    {
        var file = System.IO.Path.Join(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
