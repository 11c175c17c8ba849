namespace Game.Net.Assets;

public sealed class DownloadedCombo
{
    public Dictionary<string, string> hashDict { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> versionDict { get; } = new(StringComparer.Ordinal);
    public int version { get; set; }
}

/// <summary>
/// The download-side lookup the resource loader consults when it chooses between a downloaded and a
/// built-in file. Nothing in the client fills it; it starts empty.
/// </summary>
public sealed class AssetsDownloader
{
    public AssetsDownloader() => Init();

    public DownloadedCombo hashDictCombo { get; private set; } = new();
    public DownloadedCombo hashDictComboVoice { get; private set; } = new();

    public void Init()
    {
        hashDictCombo.hashDict.Clear();
        hashDictCombo.versionDict.Clear();
        hashDictComboVoice.hashDict.Clear();
        hashDictComboVoice.versionDict.Clear();
    }
}
