using System.Collections;
using System.Security.Cryptography;
using Engine.Core;
using Engine.Storage;
using Game.Core;
using Game.Net.Records;
using R3;

namespace Game.Net.Assets;

/// <summary>
/// Keeps the downloaded-assets folder in step with the server: fetches the latest file list, works out
/// what is missing, downloads it through the pool (at most <see cref="Config.MaxDownloadThread"/> at a time),
/// extracts the packs and records what was downloaded. A file is recorded only once its size and hash
/// matched and it was written under its name; a file name or pack entry that would leave the folder is
/// refused; a pack that does not extract fails the update, so it is fetched again next time.
/// </summary>
public sealed partial class DownloadAssetManager
{
    public const string AssetDataList = "/assetData.byte";
    public const string AssetOddList = "/assetOdd.byte";
    const string LatestListPath = "api/game-data/hash/latest";
    static readonly IReadOnlyDictionary<string, string> JsonHeader = new Dictionary<string, string> { ["Content-Type"] = "application/json" };

    readonly GameLoop _loop;
    readonly IWebClient _web;
    readonly DownloadManager _downloads;
    readonly ClientSettings _settings;
    readonly Subject<int> _downloadedFiles = new();
    readonly Subject<long> _downloadedFilesSize = new();
    ReplaySubject<bool> _onDownloadComplete = new();

    public DownloadAssetManager(GameLoop loop, IWebClient web, DownloadManager downloads, DataDirectory data, ClientSettings settings)
    {
        _loop = loop;
        _web = web;
        _downloads = downloads;
        _settings = settings;
        AssetsDirectory = Path.Join(data.Root, "Assets");
        try { Directory.CreateDirectory(AssetsDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new UnwritableFolderException(AssetsDirectory, e); }
        SweepTempFiles();
    }

    // The temp file of a write cut short (".SoulSetting.json.<id>.tmp" beside its file) is never renamed into place.
    [System.Text.RegularExpressions.GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    private static partial System.Text.RegularExpressions.Regex TempFileName();

    /// <summary>Removes the temp files that downloads killed in the middle of a write left in the assets folder; returns how many.</summary>
    internal int SweepTempFiles()
    {
        var swept = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(AssetsDirectory, ".*.tmp", SearchOption.AllDirectories))
            {
                if (!TempFileName().IsMatch(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    swept++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Warning($"cannot remove the temp file {file}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Warning($"cannot look for temp files in {AssetsDirectory}: {e.Message}"); }
        if (swept > 0) Logger.Warning($"removed {swept} temp file(s) of downloads cut short");
        return swept;
    }

    /// <summary>The downloaded-assets folder (the data folder + "/Assets").</summary>
    public string AssetsDirectory { get; }

    /// <summary>The result of the current download (true, then completion, or the error).</summary>
    public Observable<bool> onDownloadComplete => _onDownloadComplete;
    /// <summary>Files finished in the current download.</summary>
    public Observable<int> downloadedFiles => _downloadedFiles;
    /// <summary>Bytes finished in the current download.</summary>
    public Observable<long> downloadedFilesSize => _downloadedFilesSize;
    public int totalDownload { get; private set; }
    public long totalDownloadSize { get; private set; }

    /// <summary>Pushes 0 bytes done (the repair starts its bar again).</summary>
    public void ResetDownloadedSize() => _downloadedFilesSize.OnNext(0);

    // ---------------- lists ----------------

    /// <summary>The latest list from the server (a request per subscription).</summary>
    public Observable<DownloadInfo[]> DoCheckLatestFiles() => Observable.Create<DownloadInfo[]>(observer =>
        _web.Get(APIPath.API_MAIN_DOMAIN + LatestListPath, JsonHeader).AsObservable().Subscribe(r =>
        {
            if (!r.Succeeded)
            {
                var error = new DownloadException(r.Error ?? "the asset list could not be fetched", DownloadException.Of(r));
                Logger.Error($"the asset list could not be fetched ({error.Fault}): {error.Message}");
                observer.OnCompleted(Result.Failure(error));
                return;
            }
            if (ParseList(r.Text) is not { } list)
            {
                observer.OnCompleted(Result.Failure(new DownloadException("the asset list could not be read", DownloadFault.Damaged)));
                return;
            }
            observer.OnNext(list);
            observer.OnCompleted();
        }));

    /// <summary>The entries of the latest list that were never downloaded.</summary>
    public Observable<DownloadInfo[]> CheckLatestFiles() =>
        DoCheckLatestFiles().Select(latest => DiffRequiredDownload(latest, GetDownloadedList()));

    /// <summary>The given entries that were never downloaded.</summary>
    public DownloadInfo[] CheckDownloadInfos(IEnumerable<DownloadInfo>? downloadInfos) =>
        DiffRequiredDownload(downloadInfos ?? [], GetDownloadedList());

    /// <summary>The entries whose url is not in the local list, in the latest list's order.</summary>
    public static DownloadInfo[] DiffRequiredDownload(IEnumerable<DownloadInfo> latestFiles, IEnumerable<DownloadInfo> downloadedList)
    {
        var have = new HashSet<string>(downloadedList.Select(d => d.url).OfType<string>(), StringComparer.Ordinal);
        return latestFiles.Where(f => f.url == null || !have.Contains(f.url)).ToArray();
    }

    public List<DownloadInfo> GetDownloadedList() => ReadList(AssetDataList);
    public List<DownloadInfo> GetODddDownloadedist() => ReadList(AssetOddList);

    /// <summary>Forgets every downloaded file, so that the next difference is the whole latest list.</summary>
    public void DeleteAssetDataList()
    {
        var path = AssetsDirectory + AssetDataList;
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Drops the named files ("/ConfigData/HeroSettings.json") from the list of downloaded files, so that the
    /// next update fetches them again. Returns how many entries were dropped (none for a file that came in a pack).
    /// </summary>
    public int ForgetDownloaded(IEnumerable<string> fileNames)
    {
        static string Key(string? name) => (name ?? "").Replace('\\', '/').TrimStart('/');
        var forget = fileNames.Select(Key).ToHashSet(StringComparer.Ordinal);
        var list = GetDownloadedList();
        var kept = list.Where(d => !forget.Contains(Key(d.fileName))).ToList();
        if (kept.Count != list.Count) UpdateDownloadedFiles(kept, AssetDataList);
        return list.Count - kept.Count;
    }

    // ---------------- downloads ----------------

    /// <summary>Downloads the given entries, extracts the packs and adds the entries to the local list.</summary>
    public Observable<bool> DownloadDownloadInfos(IReadOnlyList<DownloadInfo> downloadInfos)
    {
        var complete = _onDownloadComplete = new ReplaySubject<bool>();
        _loop.Routines.Start(DownloadAndRecord(downloadInfos, complete,
            () => UpdateDownloadedFiles([.. GetDownloadedList(), .. downloadInfos], AssetDataList)));
        return complete;
    }

    /// <summary>Downloads what the latest list has and the local list lacks, extracts the packs, then records the whole latest list.</summary>
    public Observable<bool> DownloadLatestFiles()
    {
        var complete = _onDownloadComplete = new ReplaySubject<bool>();
        DoCheckLatestFiles().Subscribe(
            latest => _loop.Routines.Start(DownloadAndRecord(DiffRequiredDownload(latest, GetDownloadedList()), complete,
                () => UpdateDownloadedFiles(latest, AssetDataList))),
            r => { if (r.IsFailure) complete.OnCompleted(r); });
        return complete;
    }

    IEnumerator DownloadAndRecord(IReadOnlyList<DownloadInfo> list, ReplaySubject<bool> complete, Action record)
    {
        var run = new DownloadRun { Record = RecordStored };
        yield return BeginDownload(list, run, WriteFile);
        RecordStored(run);
        if (run.Error == null && UnzipFileInDirectory() is { } unzipError) run.Error = new DownloadException(unzipError, DownloadFault.Damaged);
        if (run.Error == null)
        {
            try { record(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { run.Error = DownloadException.Writing("the downloaded list", AssetsDirectory, e); }
        }
        Finish(complete, run.Error);
    }

    /// <summary>Fetches one file on demand (the file of the latest list at the same path, whatever its extension).</summary>
    public Observable<bool> DownloadOddFile(string oddPath)
    {
        var complete = new ReplaySubject<bool>();
        DoCheckLatestFiles().Subscribe(latest =>
        {
            var entry = GetOddDownloadInfoFromOddFileList(oddPath, latest);
            if (entry == null)
            {
                Finish(complete, null, false);
                return;
            }
            var odd = GetODddDownloadedist();
            var stored = odd.FirstOrDefault(e => e.url == entry.url);
            if (stored != null && IsSameOrLater(stored.timestamp, entry.timestamp))
            {
                Finish(complete, null);
                return;
            }
            _loop.Routines.Start(DownloadOdd(entry, odd, complete));
        }, r => { if (r.IsFailure) complete.OnCompleted(r); });
        return complete;
    }

    IEnumerator DownloadOdd(DownloadInfo entry, List<DownloadInfo> odd, ReplaySubject<bool> complete)
    {
        var run = new DownloadRun();
        // A pack fetched on its own is extracted straight from the bytes; any other file is written.
        yield return BeginDownload([entry], run, (info, target, bytes) => info.IsPack
            ? ZipWrapper.UnzipFile(bytes, AssetsDirectory, _settings.PackPassword) ? null : new DownloadException("cannot extract " + info.fileName, DownloadFault.Damaged)
            : WriteFile(info, target, bytes));
        if (run.Error == null)
        {
            try { UpdateDownloadedFiles([.. odd, entry], AssetOddList); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { run.Error = DownloadException.Writing("the downloaded list", AssetsDirectory, e); }
        }
        Finish(complete, run.Error);
    }

    internal static DownloadInfo? GetOddDownloadInfoFromOddFileList(string odddPath, IEnumerable<DownloadInfo> downloadList)
    {
        var wanted = Stem(odddPath);
        return downloadList.FirstOrDefault(d => d.fileName != null && Stem(d.fileName) == wanted);
    }

    // The path without its leading '/' and its extension: "Spines/Heros/1001/HeroBG1001.bundle" and its ".zip" pack match.
    static string Stem(string path)
    {
        var p = path.Replace('\\', '/').TrimStart('/');
        var ext = Path.GetExtension(p);
        return ext.Length > 0 ? p[..^ext.Length] : p;
    }

    static bool IsSameOrLater(string? stored, string? latest) =>
        WireJson.ParseDate(stored) is { } s && WireJson.ParseDate(latest) is { } l && s >= l;

    sealed class DownloadRun
    {
        public Exception? Error;
        /// <summary>Files stored and not yet in the list of downloaded files.</summary>
        public readonly List<DownloadInfo> Stored = new();
        public Action<DownloadRun>? Record;
        public double RecordedAt = double.NegativeInfinity;
    }

    /// <summary>How often the files stored so far are added to the list of downloaded files while a download runs.</summary>
    public static readonly TimeSpan RecordEvery = TimeSpan.FromSeconds(1);

    // A download cut short (a failure, a closed client) goes on next time from the files it stored: each stored file goes
    // into the list of downloaded files, a few at a time, before the whole run is recorded. A pack is extracted only at
    // the end of its run, so it is recorded with the run.
    void RecordStored(DownloadRun run)
    {
        run.RecordedAt = _loop.Time.UnscaledTime;
        if (run.Stored.Count == 0) return;
        var list = GetDownloadedList();
        var have = list.Select(d => d.url).ToHashSet(StringComparer.Ordinal);
        list.AddRange(run.Stored.Where(d => !have.Contains(d.url)));
        run.Stored.Clear();
        try { UpdateDownloadedFiles(list, AssetDataList); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Warning($"cannot record the files downloaded so far: {e.Message}"); }
    }

    /// <summary>Stores one verified file; returns why it could not, or null.</summary>
    delegate DownloadException? Store(DownloadInfo info, string target, byte[] bytes);

    // Starts at most as many downloads as the pool has downloaders; the first failure ends the run at once
    // (downloads under way still finish and give their downloaders back, but are no longer stored).
    IEnumerator BeginDownload(IReadOnlyList<DownloadInfo> downloadList, DownloadRun run, Store store)
    {
        totalDownload = downloadList.Count;
        totalDownloadSize = downloadList.Sum(d => Math.Max(0, d.size));
        int finishedFiles = 0, inFlight = 0;
        long finishedBytes = 0;
        _downloadedFilesSize.OnNext(0);
        foreach (var entry in downloadList)
        {
            if (run.Error != null) break;
            if (!TryTarget(entry, out var target))
            {
                run.Error = new DownloadException("refused file name: " + entry.fileName, DownloadFault.Damaged);
                break;
            }
            Downloader? downloader;
            while ((downloader = _downloads.GetDownloader()) == null && run.Error == null) yield return null;
            if (run.Error != null)
            {
                if (downloader != null) _downloads.ReturnDownloader(downloader);
                break;
            }
            inFlight++;
            downloader!.Download(APIPath.DOWNLOAD_DOMAIN + entry.url).Subscribe(
                bytes =>
                {
                    if (run.Error != null) return;
                    var problem = Verify(entry, bytes) is { } mismatch ? new DownloadException(mismatch, DownloadFault.Damaged) : store(entry, target, bytes);
                    if (problem != null)
                    {
                        // What a full disk still has to take: this file and those not stored yet.
                        if (problem.Fault == DownloadFault.NoSpace) problem.NeededBytes = Math.Max(0, totalDownloadSize - finishedBytes);
                        run.Error = problem;
                        return;
                    }
                    finishedFiles++;
                    finishedBytes += Math.Max(0, entry.size);
                    if (run.Record != null && !entry.IsPack)
                    {
                        run.Stored.Add(entry);
                        if (_loop.Time.UnscaledTime - run.RecordedAt >= RecordEvery.TotalSeconds) run.Record(run);
                    }
                    _downloadedFiles.OnNext(finishedFiles);
                    _downloadedFilesSize.OnNext(finishedBytes);
                },
                result =>
                {
                    _downloads.ReturnDownloader(downloader);
                    inFlight--;
                    if (result.IsFailure) run.Error ??= result.Exception;
                });
        }
        while (run.Error == null && inFlight > 0) yield return null;
    }

    /// <summary>Writes the file (replaceable for tests of a full or read-only disk).</summary>
    internal Action<string, byte[]> WriteBytes { get; set; } = (path, bytes) => AtomicFile.WriteAllBytes(path, bytes);

    DownloadException? WriteFile(DownloadInfo info, string target, byte[] bytes)
    {
        try
        {
            WriteBytes(target, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DownloadException.Writing(info.fileName ?? target, Path.GetDirectoryName(target) ?? AssetsDirectory, e);
        }
    }

    /// <summary>Why the bytes are not the listed file, or null when size and hash match.</summary>
    internal static string? Verify(DownloadInfo info, byte[] bytes)
    {
        if (bytes.LongLength != info.size) return $"{info.fileName}: expected {info.size} bytes, got {bytes.LongLength}";
        var expected = info.hash?.Trim() ?? "";
        if (expected.Length == 0) return null;
        string actual;
        if (expected.Length == 64) actual = Convert.ToHexString(SHA256.HashData(bytes));
        else if (expected.Length == 32) actual = Convert.ToHexString(MD5.HashData(bytes));
        else return $"{info.fileName}: unknown hash format";
        return string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase) ? null : $"{info.fileName}: hash mismatch";
    }

    bool TryTarget(DownloadInfo info, out string target)
    {
        target = "";
        var name = info.fileName;
        if (string.IsNullOrEmpty(name)) return false;
        if (name[0] == '/') name = name[1..];
        return SafePath.TryCombine(AssetsDirectory, name, out target);
    }

    /// <summary>
    /// Extracts every ".zip" directly in the assets folder with the pack password and deletes it.
    /// Returns why a pack failed (the rest are still extracted), or null.
    /// </summary>
    internal string? UnzipFileInDirectory()
    {
        var failed = new List<string>();
        var packs = Directory.EnumerateFiles(AssetsDirectory)
            .Where(f => string.Equals(Path.GetExtension(f), ".zip", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        foreach (var pack in packs)
        {
            bool ok;
            try { ok = ZipWrapper.UnzipFile(File.ReadAllBytes(pack), AssetsDirectory, _settings.PackPassword); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ICSharpCode.SharpZipLib.SharpZipBaseException)
            {
                Logger.Error($"cannot extract {Path.GetFileName(pack)}: {e.Message}");
                ok = false;
            }
            // A failed pack is removed too: it is not recorded, so the next update fetches it again.
            try { File.Delete(pack); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Logger.Warning($"cannot delete {pack}: {e.Message}"); }
            if (!ok) failed.Add(Path.GetFileName(pack));
        }
        return failed.Count == 0 ? null : "cannot extract " + string.Join(", ", failed);
    }

    void UpdateDownloadedFiles(IEnumerable<DownloadInfo> newList, string fileName) =>
        AtomicFile.WriteAllText(AssetsDirectory + fileName, WireJson.Encode(newList.ToArray()));

    List<DownloadInfo> ReadList(string fileName)
    {
        var path = AssetsDirectory + fileName;
        if (!File.Exists(path)) return [];
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"cannot read {fileName}: {e.Message}; taken as empty");
            return [];
        }
        if (ParseList(text) is { } list) return [.. list];
        Logger.Warning($"{fileName} is not a file list; taken as empty");
        return [];
    }

    static DownloadInfo[]? ParseList(string text) =>
        WireJson.TryDecode<DownloadInfo?[]>(text, out var list, out _) ? list!.OfType<DownloadInfo>().ToArray() : null;

    static void Finish(ReplaySubject<bool> complete, Exception? error, bool value = true)
    {
        if (error != null)
        {
            Logger.Error("download failed: " + error.Message);
            complete.OnCompleted(Result.Failure(error));
            return;
        }
        complete.OnNext(value);
        complete.OnCompleted();
    }
}
