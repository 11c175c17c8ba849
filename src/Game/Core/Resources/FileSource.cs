using Engine.Core;

namespace Game.Core.Resources;

/// <summary>Reads whole files for the resource manager; results arrive on the main thread in a later frame.</summary>
public interface IFileSource
{
    void ReadAllBytes(string path, Action<byte[]?, Exception?> done);
}

/// <summary>Reads on a worker thread and hands the result to the loop's main-thread queue.</summary>
public sealed class BackgroundFileSource(MainThreadQueue mainThread) : IFileSource
{
    public void ReadAllBytes(string path, Action<byte[]?, Exception?> done)
    {
        Task.Run(() =>
        {
            byte[]? bytes = null;
            Exception? error = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) { error = e; }
            mainThread.Post(() => done(bytes, error));
        });
    }
}

/// <summary>The relative paths and versions of a file list (built-in or downloaded).</summary>
public sealed class AssetVersionList
{
    public Dictionary<string, string> hashDict { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> versionDict { get; set; } = new(StringComparer.Ordinal);
    public int version { get; set; }

    public bool TryGetVersion(string path, out int v) => versionDict.TryGetValue(path, out v);
}
