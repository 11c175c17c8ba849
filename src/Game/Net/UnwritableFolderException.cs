namespace Game.Net;

/// <summary>A folder the client must write (its data folder or a part of it) cannot be written; the executable says so in one sentence.</summary>
public sealed class UnwritableFolderException(string folder, Exception cause)
    : IOException($"cannot write the folder {folder}: {cause.Message}", cause)
{
    public string Folder { get; } = folder;

    /// <summary>Creates <paramref name="folder"/> if needed and writes and removes a probe file in it: the write itself decides, so a folder that
    /// only looks writable (any folder, to root) still fails where it truly is read-only, full or not a folder.</summary>
    public static void EnsureWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe.{Guid.NewGuid():N}.tmp");
            File.WriteAllBytes(probe, [0]);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnwritableFolderException(folder, e);
        }
    }

    /// <summary>The exception of this kind in <paramref name="e"/> or its causes.</summary>
    public static UnwritableFolderException? Find(Exception? e)
    {
        for (; e != null; e = e.InnerException)
            if (e is UnwritableFolderException found) return found;
        return null;
    }
}
