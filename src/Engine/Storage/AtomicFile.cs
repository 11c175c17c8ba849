/*
 * Replaces a file's content through a temporary sibling, so a failed write leaves the old file in
 * place and the exception reaches the caller.
 */
namespace Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file: write beside, flush, rename over.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // Sharing the target's folder keeps the move a rename within one volume; the GUID keeps
        // concurrent writers apart.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                // Data must reach the disk before the rename exposes it under the final name.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Swallows I/O and access errors so the rethrow after it reports the original failure.
    /// </summary>
    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
