using Engine.Core;
using Game.Core;

namespace Game.Net.Assets;

/// <summary>
/// The pool of downloaders: a fixed number (<see cref="Config.MaxDownloadThread"/>) made once, each on
/// its own engine object under "Download Manager", which survives scene loads; the pool size bounds the
/// parallel downloads.
/// </summary>
public sealed class DownloadManager : Component
{
    IWebClient _web = null!;

    public ObjectPool<Node> downloaderPool { get; private set; } = null!;
    public int downloaderCount { get; private set; } = 8;

    /// <summary>Makes the manager's engine object in <paramref name="loop"/> with its pool.</summary>
    public static DownloadManager Create(GameLoop loop, IWebClient web)
    {
        var node = new Node("Download Manager") { SurvivesSceneLoad = true };
        loop.Add(node);
        var manager = new DownloadManager { _web = web };
        node.AddComponent(manager);
        manager.downloaderCount = Config.MaxDownloadThread;
        manager.downloaderPool = new ObjectPool<Node>(manager.downloaderCount, manager.SpawnDownloader);
        return manager;
    }

    Node SpawnDownloader()
    {
        var node = new Node("downloader");
        Node.AddChild(node);
        node.AddComponent(new Downloader { web = _web });
        return node;
    }

    public Downloader? GetDownloader() => downloaderPool.Get()?.GetComponent<Downloader>();

    public void ReturnDownloader(Downloader downloader) => downloaderPool.Return(downloader.Node);
}
