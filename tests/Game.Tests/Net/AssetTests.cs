/*
 * Tests the asset download from the server's list of files down to single downloaders and zip
 * extraction. A download test makes a NetHost, puts an AssetServer behind its fake web client,
 * fills the server's list and bodies, and starts an operation of host.Assets. Nothing moves until
 * frames are stepped, which Run does while it gathers the outcome; the test then looks at the
 * files on disk, the recorded lists and the requests made. The server writes static domains in
 * APIPath, so the classes using it share one collection. The zip tests need no host and work on a
 * temporary folder, borrowing only the server's zip writer.
 */
using System.Security.Cryptography;
using System.Text;
using Game.Core;
using Game.Net;
using Game.Net.Assets;
using Game.Net.Records;
using Game.Tests.Core;
using ICSharpCode.SharpZipLib.Zip;
using R3;

namespace Game.Tests.Net;

/// <summary>A server of asset files behind the fake web client: the latest list and the files by url.</summary>
sealed class AssetServer
{
    /// <summary>
    /// Encoded anew at each list request, so a test may change an entry after adding it and the
    /// next request serves the change.
    /// </summary>
    public readonly List<DownloadInfo> Latest = new();
    /// <summary>
    /// Keyed by the entry's url, query included and domain left out, as in "a.txt?v=1". An entry of
    /// the list with no body here answers 404.
    /// </summary>
    public readonly Dictionary<string, byte[]> Bodies = new();
    /// <summary>File urls whose answer the test gives by hand.</summary>
    public bool HoldFiles;
    /// <summary>
    /// Fails the list request only; files are still answered.
    /// </summary>
    public bool ListFails;
    /// <summary>The answer of a failing list: an error status, or 0 for no answer at all.</summary>
    public int ListFailure = 503;
    /// <summary>File urls that get no answer (the network fails on them).</summary>
    public readonly HashSet<string> Unreachable = new();

    /// <summary>
    /// Takes over the host's web handler, so it must be made before the first request of the test.
    /// A test that sets host.Web.Handler afterwards replaces this server whole.
    /// </summary>
    public AssetServer(NetHost host)
    {
        // Static values that outlive the test; both end in '/' because urls are made, and cut
        // again below, by plain joining.
        APIPath.API_MAIN_DOMAIN = "https://api.test/";
        APIPath.DOWNLOAD_DOMAIN = "https://cdn.test/files/";
        host.Web.Handler = r =>
        {
            // The list is answered before HoldFiles is looked at, so a test can hold the files and
            // still let the update learn what to fetch.
            if (r.Path == "/api/game-data/hash/latest")
                return !ListFails ? FakeAnswer.Ok(WireJson.Encode(Latest.ToArray())) : ListFailure == 0 ? FakeAnswer.Down() : FakeAnswer.Http(ListFailure);
            if (!r.Url.StartsWith(APIPath.DOWNLOAD_DOMAIN, StringComparison.Ordinal)) return FakeAnswer.Http(404);
            // A null answer leaves the request open until the test calls Answer on it. This comes
            // before the two checks below, so while files are held even an unreachable or unknown
            // one just waits.
            if (HoldFiles) return null;
            if (Unreachable.Contains(r.Url[APIPath.DOWNLOAD_DOMAIN.Length..])) return FakeAnswer.Down();
            return Bodies.TryGetValue(r.Url[APIPath.DOWNLOAD_DOMAIN.Length..], out var b) ? FakeAnswer.Ok(b) : FakeAnswer.Http(404);
        };
    }

    /// <summary>
    /// Lists a file and stores its body, with the size and the SHA-256 hash taken from the body
    /// unless given. Giving them makes the list disagree with the body, as the 64-bit test does
    /// with empty bodies listed at 3,000,000,000 bytes.
    /// </summary>
    public DownloadInfo Add(string fileName, byte[] body, string? url = null, string timestamp = "2025-01-01T00:00:00.000Z", long? size = null, string? hash = null)
    {
        var info = new DownloadInfo
        {
            fileName = fileName,
            hash = hash ?? Convert.ToHexStringLower(SHA256.HashData(body)),
            size = size ?? body.Length,
            url = url ?? fileName + "?v=1",
            timestamp = timestamp,
        };
        Latest.Add(info);
        // Adding a url a second time replaces its body but leaves two entries in the list; a new
        // version of a file therefore needs a url of its own.
        Bodies[info.url!] = body;
        // The very object in Latest, so that changing it later changes what the server lists.
        return info;
    }

    public DownloadInfo Add(string fileName, string text, string? url = null) => Add(fileName, Encoding.UTF8.GetBytes(text), url);

    /// <summary>
    /// A zip whose entries carry names as given: the writer cleans a leading '/', so such a name is written
    /// with a stand-in first character and patched into the stored bytes.
    /// </summary>
    public static byte[] Zip(string? password, params (string name, string? text)[] entries)
    {
        var rooted = entries.Where(e => e.name.StartsWith('/')).Select(e => e.name).ToList();
        var bytes = PlainZip(password, entries.Select(e => (e.name.StartsWith('/') ? "#" + e.name[1..] : e.name, e.text)).ToArray());
        foreach (var name in rooted)
        {
            // Both names have the same length ("#etc/z.txt" and "/etc/z.txt"), so the patch shifts
            // no offset in the archive.
            var from = Encoding.ASCII.GetBytes("#" + name[1..]);
            var to = Encoding.ASCII.GetBytes(name);
            // Goes through the whole archive and does not stop at the first match: a zip holds
            // each name twice, in the entry's own header and in the directory at its end. The
            // texts must not contain the patched name, since a match there would be changed too.
            for (int i = 0; i + from.Length <= bytes.Length; i++)
                if (bytes.AsSpan(i, from.Length).SequenceEqual(from)) to.CopyTo(bytes, i);
        }
        return bytes;
    }

    /// <summary>
    /// Writes the entries in the order given, which the tests use to put a good entry before a bad
    /// one. A null text writes no content, as for a folder entry such as "Data/".
    /// </summary>
    static byte[] PlainZip(string? password, params (string name, string? text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The inner block closes the writer before the buffer is read: the zip's directory is only
        // written on closing, and without it the bytes are no full archive. A MemoryStream still
        // gives its bytes once closed.
        using (var zip = new ZipOutputStream(buffer))
        {
            // Set before the first entry, so that it covers them all; with null the archive is not
            // encrypted.
            if (password != null) zip.Password = password;
            foreach (var (name, text) in entries)
            {
                zip.PutNextEntry(new ZipEntry(name));
                if (text != null) zip.Write(Encoding.UTF8.GetBytes(text));
                zip.CloseEntry();
            }
        }
        return buffer.ToArray();
    }
}

/// <summary>
/// AssetServer and the download code meet in static APIPath values. xUnit runs the classes of one
/// collection one after another, so no other class in it changes them in the middle of a test.
/// </summary>
[Collection(CoreStatics.Name)]
public class DownloadAssetManagerTests
{
    /// <summary>
    /// Subscribes to a download, steps the frames and returns what came out: (true, null) or
    /// (false, null) for a value, (null, message) for a failure that came before any value. With a
    /// frame count it returns after just those frames, so a download still held gives (null, null).
    /// </summary>
    static (bool? ok, string? error) Run(NetHost host, Observable<bool> download, int? frames = null)
    {
        bool? ok = null;
        string? error = null;
        // The second handler gets the result at the end of the stream; after a success its
        // Exception is null and error stays null.
        download.Subscribe(v => ok = v, r => error = r.Exception?.Message);
        // A pack is extracted off the main thread: without a frame count of its own, the frames go on until the download
        // has ended, however long a loaded machine takes, then a few more for what follows its end.
        if (frames == null) Game.Tests.EndToEnd.RealTimeFrames.StepUntil(host.Loop, () => ok != null || error != null, () => "the download's end");
        host.Frame(frames ?? 10);
        return (ok, error);
    }

    /// <summary>
    /// Reading host.Assets makes the manager if it is not there yet, so a test that prepares the
    /// folder beforehand must build its path from host.Folder instead.
    /// </summary>
    static string Asset(NetHost host, string name) => Path.Join(host.Assets.AssetsDirectory, name);

    /// <summary>
    /// Checks and downloads twice: the first round finds both files missing and stores them, the
    /// second finds none and asks for the list alone. The recorded list must keep the server's
    /// order, which the comparison of urls also checks.
    /// </summary>
    [Fact]
    public void A_full_update_downloads_what_is_missing_records_the_list_and_then_has_nothing_left()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        server.Add("ConfigData/HeroSettings.json", "[{\"heroId\":\"1001\"}]");
        server.Add("Data/Localization.csv", "key,zh\nhello,你好\n");
        DownloadInfo[]? missing = null;
        host.Assets.CheckLatestFiles().Subscribe(l => missing = l);
        host.Frame();
        Assert.Equal(2, missing!.Length); // no local list: everything is missing

        Assert.Equal((true, null), Run(host, host.Assets.DownloadLatestFiles()));
        Assert.Equal("key,zh\nhello,你好\n", File.ReadAllText(Asset(host, "Data/Localization.csv")));
        Assert.Equal(server.Latest.Select(d => d.url), host.Assets.GetDownloadedList().Select(d => d.url));
        Assert.StartsWith("[{\"fileName\":\"ConfigData/HeroSettings.json\",\"hash\":", File.ReadAllText(Asset(host, "assetData.byte")));

        host.Assets.CheckLatestFiles().Subscribe(l => missing = l);
        host.Frame();
        Assert.Empty(missing);
        var before = host.Web.Requests.Count;
        Assert.Equal((true, null), Run(host, host.Assets.DownloadLatestFiles()));
        Assert.Equal(before + 1, host.Web.Requests.Count); // the list only
    }

    /// <summary>
    /// The url alone decides whether a listed file is needed. A new hash and timestamp under the
    /// recorded url ask for nothing, while a second entry with the same file name and the url
    /// "a.txt?v=2" is the one returned.
    /// </summary>
    [Fact]
    public void An_entry_already_recorded_by_url_is_never_fetched_again()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        var a = server.Add("a.txt", "a");
        Assert.Equal((true, null), Run(host, host.Assets.DownloadLatestFiles()));
        a.hash = "00";
        a.timestamp = "2030-01-01T00:00:00.000Z";
        Assert.Empty(DownloadAssetManager.DiffRequiredDownload(server.Latest, host.Assets.GetDownloadedList()));
        server.Add("a.txt", "a2", url: "a.txt?v=2");
        Assert.Equal(["a.txt?v=2"], DownloadAssetManager.DiffRequiredDownload(server.Latest, host.Assets.GetDownloadedList()).Select(d => d.url));
    }

    [Fact]
    public void At_most_eight_files_are_under_way_and_progress_counts_files_and_bytes()
    {
        using var host = new NetHost();
        var server = new AssetServer(host) { HoldFiles = true };
        // Sizes run from 100 to 109 bytes, which makes 1000 + 45 = 1045 in all; the different
        // sizes let the byte total show that each file was counted once.
        for (int i = 0; i < 10; i++) server.Add($"f{i}.bin", new byte[100 + i]);
        var files = new List<int>();
        var bytes = new List<long>();
        host.Assets.downloadedFiles.Subscribe(files.Add);
        host.Assets.downloadedFilesSize.Subscribe(bytes.Add);
        // Two frames are enough for the list and the first file requests. The files are held, so
        // waiting for the end here would not finish.
        var (ok, _) = Run(host, host.Assets.DownloadLatestFiles(), frames: 2);
        var fileRequests = host.Web.Requests.Where(r => r.Url.Contains("/files/")).ToList();
        Assert.Equal(8, fileRequests.Count);
        Assert.Equal((10, 1045L), (host.Assets.totalDownload, host.Assets.totalDownloadSize));

        // One answer frees one downloader, so exactly one more request, the ninth, may start.
        fileRequests[0].Answer(FakeAnswer.Ok(server.Bodies[server.Latest[0].url!]));
        host.Frame(2);
        Assert.Equal(9, host.Web.Requests.Count(r => r.Url.Contains("/files/")));
        // ToList fixes the set of open requests before any is answered, as the request list may
        // grow while the loop runs. These are eight; the tenth starts after them and is answered
        // by the next loop.
        foreach (var r in host.Web.Requests.Where(r => r.Url.Contains("/files/") && !r.Response.IsDone).ToList())
            r.Answer(FakeAnswer.Ok(server.Bodies[r.Url[APIPath.DOWNLOAD_DOMAIN.Length..]]));
        host.Frame(3);
        foreach (var r in host.Web.Requests.Where(r => !r.Response.IsDone).ToList())
            r.Answer(FakeAnswer.Ok(server.Bodies[r.Url[APIPath.DOWNLOAD_DOMAIN.Length..]]));
        host.Frame(3);
        Assert.Equal(10, host.Web.Requests.Count(r => r.Url.Contains("/files/")));
        // The file count goes up one at a time with no 0 at the start, while the byte progress
        // does begin with 0.
        Assert.Equal(Enumerable.Range(1, 10), files);
        Assert.Equal(0, bytes[0]);
        Assert.Equal(1045, bytes[^1]);
        // The sum is 10 only if the pool holds 8 downloaders again.
        Assert.Equal(10, host.Downloads.downloaderPool.Count + 2); // every downloader came back (8 of 8)
    }

    /// <summary>
    /// Two files of 3,000,000,000 bytes add up to 6,000,000,000, past the range of both int and
    /// uint. The files are held, so the empty bodies are never compared with those sizes.
    /// </summary>
    [Fact]
    public void Byte_totals_are_64_bit()
    {
        using var host = new NetHost();
        var server = new AssetServer(host) { HoldFiles = true };
        server.Add("big1.pak", [], size: 3_000_000_000);
        server.Add("big2.pak", [], size: 3_000_000_000);
        Run(host, host.Assets.DownloadLatestFiles(), frames: 2);
        Assert.Equal(6_000_000_000L, host.Assets.totalDownloadSize);
    }

    public static TheoryData<string> BadFiles => new() { "truncated", "bad hash", "missing", "escaping name" };

    /// <summary>
    /// Each case has one good file beside the bad one and breaks a single thing, so that the fault
    /// reported can be told apart: only the missing file counts as Missing, the other three as
    /// Damaged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_the_listed_one_fails_the_update_and_is_not_recorded(string fault)
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        server.Add("good.txt", "good");
        var body = Encoding.UTF8.GetBytes("0123456789");
        var bad = server.Add(fault == "escaping name" ? "../outside.txt" : "data/bad.txt", body);
        switch (fault)
        {
            // Five bytes arrive where the list says ten.
            case "truncated": server.Bodies[bad.url!] = body[..5]; break;
            // Ten bytes as listed with only the last digit changed, so the size agrees and the
            // hash alone gives it away.
            case "bad hash": server.Bodies[bad.url!] = Encoding.UTF8.GetBytes("0123456780"); break;
            case "missing": server.Bodies.Remove(bad.url!); break;
        }
        Exception? failure = null;
        // Subscribes by hand and not through Run, which keeps only the message: the type and the
        // Fault of the exception are needed here.
        host.Assets.DownloadLatestFiles().Subscribe(_ => { }, r => failure = r.Exception);
        host.Frame(10);
        var error = Assert.IsType<DownloadException>(failure);
        Assert.Equal(fault == "missing" ? DownloadFault.Missing : DownloadFault.Damaged, error.Fault);
        if (fault == "missing") Assert.Equal("File Not Found!", error.Message);
        Assert.DoesNotContain(host.Assets.GetDownloadedList(), d => d.url == bad.url);
        Assert.False(File.Exists(Asset(host, "data/bad.txt")));
        // From the assets folder "../outside.txt" leads to the host's folder, so this is where an
        // escaping file would land. Its body is correct; the name alone must get it refused.
        Assert.False(File.Exists(Path.Join(host.Folder, "outside.txt")));
        // A refused download must not leave its half-written file behind either.
        Assert.Empty(Directory.EnumerateFiles(host.Assets.AssetsDirectory, "*.tmp", SearchOption.AllDirectories));
    }

    // A first download cut short goes on from the files it stored: the next one fetches only the rest.
    [Fact]
    public void An_interrupted_download_goes_on_from_the_files_it_has()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        var stored = new[] { server.Add("ConfigData/A.json", "a"), server.Add("ConfigData/B.json", "b") };
        var lost = server.Add("ConfigData/C.json", "c");
        // Only the third file gets no answer. The update fails as a whole with a Network fault,
        // yet the two files stored are already recorded.
        server.Unreachable.Add(lost.url!);
        Exception? failure = null;
        host.Assets.DownloadLatestFiles().Subscribe(_ => { }, r => failure = r.Exception);
        host.Frame(10);
        Assert.Equal(DownloadFault.Network, Assert.IsType<DownloadException>(failure).Fault);
        Assert.Equal(stored.Select(d => d.url), host.Assets.GetDownloadedList().Select(d => d.url));

        server.Unreachable.Clear();
        var before = host.Web.Requests.Count;
        Run(host, host.Assets.DownloadLatestFiles(), frames: 10);
        // Leaves out the request for the list, which the second run makes again, and compares the
        // file requests by url.
        Assert.Equal([lost.url], host.Web.Requests.Skip(before).Where(r => r.Url.StartsWith(APIPath.DOWNLOAD_DOMAIN, StringComparison.Ordinal))
            .Select(r => r.Url[APIPath.DOWNLOAD_DOMAIN.Length..]));
        Assert.Equal(server.Latest.Select(d => d.url), host.Assets.GetDownloadedList().Select(d => d.url));
    }

    [Fact]
    public void Temp_files_of_writes_cut_short_are_swept_at_start_and_nothing_else()
    {
        using var host = new NetHost();
        var config = Path.Join(host.Folder, "Assets", "ConfigData");
        Directory.CreateDirectory(config);
        // A temp file's name is a dot, the target's name, 32 hex digits and ".tmp". The files to
        // be kept each miss part of that: the finished file has no ".tmp", ".hidden.tmp" has no
        // digits and "notes.tmp" has no leading dot either.
        string[] temps = [Path.Join(config, ".SoulSetting.json." + Guid.NewGuid().ToString("N") + ".tmp"), Path.Join(host.Folder, "Assets", ".assetData.byte." + Guid.NewGuid().ToString("N") + ".tmp")];
        string[] kept = [Path.Join(config, "SoulSetting.json"), Path.Join(config, ".hidden.tmp"), Path.Join(config, "notes.tmp")];
        // Must come before host.Assets is first read, since the sweep happens when the manager is
        // made.
        foreach (var f in temps.Concat(kept)) File.WriteAllText(f, "x");
        _ = host.Assets; // the manager is made at start
        Assert.All(temps, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void An_assets_folder_that_cannot_be_made_is_named_in_its_error()
    {
        // A path under a regular file cannot be a folder, for root too.
        using var host = new NetHost();
        File.WriteAllText(Path.Join(host.Folder, "Assets"), "not a folder");
        var e = Assert.Throws<UnwritableFolderException>(() => host.Assets);
        Assert.Equal(Path.Join(host.Folder, "Assets"), e.Folder);
    }

    [Fact]
    public void A_pack_is_extracted_with_the_pack_password_deleted_and_recorded()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        // The entry with a null text is a folder, which must be made although no file lies in it.
        server.Add("content.zip", AssetServer.Zip("mqlx", ("ConfigData/VipSetting.json", "[{\"level\":1}]"), ("Data/", null)));
        Assert.Equal((true, null), Run(host, host.Assets.DownloadLatestFiles()));
        Assert.Equal("[{\"level\":1}]", File.ReadAllText(Asset(host, "ConfigData/VipSetting.json")));
        Assert.True(Directory.Exists(Asset(host, "Data")));
        Assert.False(File.Exists(Asset(host, "content.zip")));
        // The one record is the pack's own; the files that came out of it get none. The pack
        // itself is deleted, so this record is what keeps it from being fetched again.
        Assert.Single(host.Assets.GetDownloadedList());
    }

    /// <summary>
    /// The three ways to fail are a name that climbs out of the folder, a name from the root and a
    /// wrong password.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt", "mqlx")]
    [InlineData("/tmp/escaped.txt", "mqlx")]
    [InlineData("ok.txt", "wrong")]
    public void A_pack_that_does_not_extract_is_not_recorded_so_it_is_fetched_again(string entry, string password)
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        // A harmless entry comes first, so a bad name is met when extraction has already begun;
        // the pack must still count as failed as a whole.
        server.Add("content.zip", AssetServer.Zip(password, ("first.txt", "1"), (entry, "x")));
        var (ok, error) = Run(host, host.Assets.DownloadLatestFiles());
        Assert.Null(ok);
        Assert.Equal("cannot extract content.zip", error);
        Assert.False(File.Exists(Path.Join(host.Folder, "escaped.txt")));
        // The machine's /tmp is shared, so a file of that name may be there already; only one with
        // this test's content counts as escaped.
        Assert.False(File.Exists("/tmp/escaped.txt") && File.ReadAllText("/tmp/escaped.txt") == "x");
        Assert.Empty(host.Assets.GetDownloadedList());
        Assert.False(File.Exists(Asset(host, "content.zip")));
        // With no record, the pack still counts as needed, so the next update tries it again.
        Assert.Single(host.Assets.CheckDownloadInfos(server.Latest));
    }

    [Fact]
    public void Announcement_files_are_added_to_the_local_list_and_not_fetched_again_by_the_full_update()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        var banner = server.Add("Announcement/banner.png", new byte[] { 1, 2, 3 });
        server.Add("other.txt", "o");
        // Only the banner is asked about, so other.txt stays out of this download and is left for
        // the full update.
        var todo = host.Assets.CheckDownloadInfos([banner]);
        Assert.Single(todo);
        Assert.Equal((true, null), Run(host, host.Assets.DownloadDownloadInfos(todo)));
        Assert.Empty(host.Assets.CheckDownloadInfos([banner]));
        var before = host.Web.Requests.Count(r => r.Url.Contains("banner"));
        Assert.Equal((true, null), Run(host, host.Assets.DownloadLatestFiles()));
        Assert.Equal(before, host.Web.Requests.Count(r => r.Url.Contains("banner")));
    }

    /// <summary>
    /// The path comes from host.Assets, so the manager and its folder exist before the broken list
    /// is written. The update then simply sees every file as missing.
    /// </summary>
    [Fact]
    public void An_unreadable_local_list_counts_as_empty()
    {
        using var host = new NetHost();
        File.WriteAllText(Asset(host, "assetData.byte"), "{broken");
        Assert.Empty(host.Assets.GetDownloadedList());
    }

    /// <summary>
    /// The full update and the on-demand download both ask for the list first, so both end with its
    /// error and give no value.
    /// </summary>
    [Fact]
    public void A_failed_list_request_ends_every_list_operation_with_its_error()
    {
        using var host = new NetHost();
        var server = new AssetServer(host) { ListFails = true };
        Assert.Equal((null, "HTTP 503"), Run(host, host.Assets.DownloadLatestFiles()));
        Assert.Equal((null, "HTTP 503"), Run(host, host.Assets.DownloadOddFile("/a.bundle")));
    }

    /// <summary>
    /// The wrong file is listed first and its name begins with the right one's, so a search by
    /// prefix or by part would take it. A path not in the list gives false and no error.
    /// </summary>
    [Fact]
    public void The_on_demand_file_is_the_one_at_that_exact_path()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        server.Add("Spines/Heros/1001/HeroBG10011.bundle", "wrong one");
        server.Add("Spines/Heros/1001/HeroBG1001.bundle", "right one");
        Assert.Equal((true, null), Run(host, host.Assets.DownloadOddFile("/Spines/Heros/1001/HeroBG1001.bundle")));
        Assert.Equal("right one", File.ReadAllText(Asset(host, "Spines/Heros/1001/HeroBG1001.bundle")));
        Assert.False(File.Exists(Asset(host, "Spines/Heros/1001/HeroBG10011.bundle")));
        Assert.Equal((false, null), Run(host, host.Assets.DownloadOddFile("/Spines/Heros/1002/HeroBG1002.bundle")));
    }

    /// <summary>
    /// The path asked for ends in .bundle while the server lists a .zip: the pack is found for it,
    /// extracted and deleted. Here a later timestamp brings a new fetch although the url stays the
    /// same, unlike in the full update, which goes by url.
    /// </summary>
    [Fact]
    public void An_on_demand_file_is_fetched_again_only_for_a_later_version()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        var entry = server.Add("Spines/Heros/1001/HeroBG1001.zip", AssetServer.Zip("mqlx", ("Spines/Heros/1001/HeroBG1001.bundle", "v1")));
        const string odd = "/Spines/Heros/1001/HeroBG1001.bundle";
        Assert.Equal((true, null), Run(host, host.Assets.DownloadOddFile(odd)));
        Assert.Equal("v1", File.ReadAllText(Asset(host, "Spines/Heros/1001/HeroBG1001.bundle")));
        Assert.False(File.Exists(Asset(host, "Spines/Heros/1001/HeroBG1001.zip")));
        var fetches = host.Web.Requests.Count(r => r.Url.Contains("/files/"));

        Assert.Equal((true, null), Run(host, host.Assets.DownloadOddFile(odd))); // same timestamp
        Assert.Equal(fetches, host.Web.Requests.Count(r => r.Url.Contains("/files/")));

        server.Bodies[entry.url!] = AssetServer.Zip("mqlx", ("Spines/Heros/1001/HeroBG1001.bundle", "v2"));
        // Size and hash must follow the new body, or the download would be refused as damaged
        // before the timestamp could show its effect.
        entry.size = server.Bodies[entry.url!].Length;
        entry.hash = Convert.ToHexStringLower(SHA256.HashData(server.Bodies[entry.url!]));
        entry.timestamp = "2025-06-01T00:00:00.000Z";
        Assert.Equal((true, null), Run(host, host.Assets.DownloadOddFile(odd)));
        Assert.Equal("v2", File.ReadAllText(Asset(host, "Spines/Heros/1001/HeroBG1001.bundle")));
    }

    /// <summary>
    /// The on-demand download keeps the same rule as the full update: a pack whose entry climbs out
    /// fails by name and leaves no record in the list for on-demand files.
    /// </summary>
    [Fact]
    public void A_single_pack_that_does_not_extract_is_not_recorded()
    {
        using var host = new NetHost();
        var server = new AssetServer(host);
        server.Add("Spines/x.zip", AssetServer.Zip("mqlx", ("../../x.bundle", "evil")));
        var (ok, error) = Run(host, host.Assets.DownloadOddFile("/Spines/x.bundle"));
        Assert.Equal((null, "cannot extract Spines/x.zip"), (ok, error));
        Assert.Empty(host.Assets.GetODddDownloadedist());
    }
}

[Collection(CoreStatics.Name)]
public class DownloadPoolTests
{
    /// <summary>
    /// The pool gives out eight different downloaders and then null, without waiting. Once one is
    /// returned it is the only one free, so the next call must give that same one.
    /// </summary>
    [Fact]
    public void With_every_downloader_taken_there_is_none_until_one_comes_back()
    {
        using var host = new NetHost();
        var taken = Enumerable.Range(0, 8).Select(_ => host.Downloads.GetDownloader()).ToList();
        Assert.All(taken, Assert.NotNull);
        Assert.Equal(8, taken.Distinct().Count());
        Assert.Null(host.Downloads.GetDownloader());
        host.Downloads.ReturnDownloader(taken[3]!);
        Assert.Same(taken[3], host.Downloads.GetDownloader());
        Assert.Equal("Download Manager/downloader", taken[0]!.Node.Path);
    }

    /// <summary>
    /// A status of 0 means no answer at all. The texts are compared whole, and the state after a
    /// failure differs: a 404 leaves the downloader in downloading, the other two in fail.
    /// </summary>
    [Theory]
    [InlineData(404, "File Not Found!", Downloader.Status.downloading)]
    [InlineData(500, "Network Protocol Error: 500", Downloader.Status.fail)]
    [InlineData(0, "Network Connection Error On https://cdn.test/x with error: Connection refused", Downloader.Status.fail)]
    public void Failed_downloads_give_their_texts(int status, string text, Downloader.Status after)
    {
        using var host = new NetHost();
        host.Web.Handler = _ => status == 0 ? FakeAnswer.Down() : FakeAnswer.Http(status);
        var downloader = host.Downloads.GetDownloader()!;
        string? error = null;
        downloader.Download("https://cdn.test/x").Subscribe(_ => { }, r => error = r.Exception?.Message);
        host.Frame(2);
        Assert.Equal(text, error);
        Assert.Equal(after, downloader.GetStatus());
    }

    [Fact]
    public void Cancel_aborts_only_a_request_under_way()
    {
        using var host = new NetHost();
        host.Web.Handler = _ => FakeAnswer.Ok("body");
        var downloader = host.Downloads.GetDownloader()!;
        downloader.Download("https://cdn.test/x").Subscribe(_ => { });
        host.Frame(2);
        Assert.Equal(Downloader.Status.downloaded, downloader.GetStatus());
        Assert.False(downloader.Cancel());
        Assert.Equal(Downloader.Status.downloaded, downloader.GetStatus());

        // The null answer keeps the second request open, so Cancel finds something to abort. No
        // frame is stepped in between: a download counts as under way as soon as it is started.
        host.Web.Handler = _ => null;
        downloader.Download("https://cdn.test/y").Subscribe(_ => { }, _ => { });
        Assert.True(downloader.Cancel());
        Assert.Equal(Downloader.Status.abort, downloader.GetStatus());
    }
}

/// <summary>
/// Uses only the static zip writer of AssetServer and no APIPath value, so it needs no place in the
/// shared collection.
/// </summary>
public class ZipWrapperTests : IDisposable
{
    // The target lies in a folder of the test's own, so that what an entry escaping it would write there is the test's
    // to find: the machine's temporary folder may hold any file.
    readonly string _root = Directory.CreateTempSubdirectory("zip-test-").FullName;
    /// <summary>
    /// One level below _root, so that "../b.txt" lands in _root, where the test can look and
    /// Dispose clears it away.
    /// </summary>
    readonly string _out;

    public ZipWrapperTests() => _out = Directory.CreateDirectory(Path.Join(_root, "out")).FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Records what the extraction reports: Seen holds the entries offered, Written those that were
    /// stored, Finished the result of each extraction.
    /// </summary>
    sealed class Counting : ZipWrapper.UnzipCallback
    {
        public readonly List<bool> Finished = new();
        public readonly List<string> Written = new();
        public readonly List<string> Seen = new();
        public string? Skip;
        public override bool OnPreUnzip(ZipEntry _entry)
        {
            Seen.Add(_entry.Name);
            // False tells the extraction to leave the entry out. With Skip left null no name
            // matches, so every entry goes through.
            return _entry.Name != Skip;
        }
        public override void OnPostUnzip(ZipEntry _entry) => Written.Add(_entry.Name);
        public override void OnFinished(bool _result) => Finished.Add(_result);
    }

    /// <summary>
    /// Covers a nested file whose folders do not exist, a file already there with other content,
    /// and an entry refused by the callback. The refused one is neither stored nor reported as
    /// written, and the extraction still succeeds.
    /// </summary>
    [Fact]
    public void Files_land_in_folders_made_on_the_way_and_replace_existing_ones()
    {
        File.WriteAllText(Path.Join(_out, "top.txt"), "old");
        var cb = new Counting { Skip = "skip.txt" };
        var zip = AssetServer.Zip(null, ("deep/er/file.txt", "deep"), ("top.txt", "new"), ("skip.txt", "no"));
        Assert.True(ZipWrapper.UnzipFile(zip, _out, null, cb));
        Assert.Equal("deep", File.ReadAllText(Path.Join(_out, "deep/er/file.txt")));
        Assert.Equal("new", File.ReadAllText(Path.Join(_out, "top.txt")));
        Assert.False(File.Exists(Path.Join(_out, "skip.txt")));
        Assert.Equal(["deep/er/file.txt", "top.txt"], cb.Written);
        Assert.Equal([true], cb.Finished);
    }

    [Fact]
    public void Every_extraction_that_returns_calls_OnFinished_once_with_its_result()
    {
        // One callback serves all five calls, so Finished must hold five results in call order; a
        // missing or doubled call would change the list.
        var cb = new Counting();
        // The cast picks the overload for bytes, as there is also one that takes a path.
        Assert.False(ZipWrapper.UnzipFile((byte[]?)null, _out, null, cb));
        Assert.False(ZipWrapper.UnzipFile(AssetServer.Zip(null, ("a.txt", "a"), ("../b.txt", "b")), _out, null, cb));
        Assert.False(ZipWrapper.UnzipFile(AssetServer.Zip("pw", ("a.txt", "a")), _out, "bad", cb));
        Assert.False(ZipWrapper.UnzipFile(AssetServer.Zip(null, ("/etc/z.txt", "z")), _out, null, cb));
        Assert.True(ZipWrapper.UnzipFile(AssetServer.Zip("pw", ("a.txt", "a")), _out, "pw", cb));
        Assert.Equal([false, false, false, false, true], cb.Finished);
        // Shows that the callback is given the rooted name as stored, before the entry is refused,
        // and so also that the zip really carried the leading '/'.
        Assert.Contains("/etc/z.txt", cb.Seen);
        Assert.False(File.Exists(Path.Join(Path.GetDirectoryName(_out)!, "b.txt")));
    }

    [Fact]
    public void An_archive_written_here_reads_back_with_its_names()
    {
        var src = Directory.CreateDirectory(Path.Join(_out, "src"));
        File.WriteAllText(Path.Join(src.FullName, "a.txt"), "a");
        File.WriteAllText(Path.Join(src.FullName, "a.txt.meta"), "m");
        Directory.CreateDirectory(Path.Join(src.FullName, "sub"));
        File.WriteAllText(Path.Join(src.FullName, "sub", "b.txt"), "b");
        var lone = Path.Join(_out, "lone.txt");
        File.WriteAllText(lone, "l");
        var archive = Path.Join(_out, "out.zip");
        Assert.True(ZipWrapper.Zip([src.FullName, lone], archive, "pw"));
        // Names start at the given folder's own name, folders end in '/', and a.txt.meta is left
        // out. The lone file goes in under its bare name, after the folder given before it.
        Assert.Equal(["src/", "src/a.txt", "src/sub/", "src/sub/b.txt", "lone.txt"], ZipWrapper.GetZipFileNames(archive, "pw"));
        var target = Path.Join(_out, "back");
        // The target does not exist yet; the extraction makes it.
        Assert.True(ZipWrapper.UnzipFile(archive, target, "pw"));
        Assert.Equal("b", File.ReadAllText(Path.Join(target, "src/sub/b.txt")));
    }
}
