namespace Game.Net.Assets;

/// <summary>One downloadable file of the asset lists. A url names one version of a file.</summary>
public class DownloadInfo
{
    /// <summary>Name in the assets folder; a name ending in ".zip" is a pack.</summary>
    public string? fileName { get; set; }
    /// <summary>SHA-256 (or MD5) of the file in hexadecimal; empty when the server gives none.</summary>
    public string? hash { get; set; }
    /// <summary>Size in bytes.</summary>
    public long size { get; set; }
    /// <summary>Location below the download base.</summary>
    public string? url { get; set; }
    public string? path { get; set; }
    /// <summary>Date and time of the file's version (read for single files only).</summary>
    public string? timestamp { get; set; }

    public bool IsPack => fileName != null && fileName.EndsWith(".zip", StringComparison.Ordinal);
}
