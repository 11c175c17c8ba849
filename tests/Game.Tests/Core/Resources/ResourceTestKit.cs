/*
 * Supplies what the resource tests run on: a file source, an isolated environment, generated files
 * and a stream recorder. ResourceHarness points the static Config folders at temporary
 * directories, creates the manager with NextFrameFiles as its source, and restores the folders
 * when disposed. TestImages builds small valid KTX, PNG and bundle files in memory, so no binary
 * fixtures are needed. Watch turns a stream into a Probe that fills as the test runs the loop.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Core.Resources;

namespace Game.Tests.Core.Resources;

/// <summary>Reads files at once and delivers them on the next frame, counting reads per file.</summary>
sealed class NextFrameFiles(GameLoop loop) : IFileSource
{
    /// <summary>
    /// Keyed by the full path as requested; failed reads count too.
    /// </summary>
    public Dictionary<string, int> Reads { get; } = new();

    /// <summary>
    /// Adds up the paths that end with the suffix, so a short suffix can match more than one file.
    /// </summary>
    public int ReadsOf(string suffix) => Reads.Where(r => r.Key.EndsWith(suffix, StringComparison.Ordinal)).Sum(r => r.Value);

    public void ReadAllBytes(string path, Action<byte[]?, Exception?> done)
    {
        Reads[path] = Reads.GetValueOrDefault(path) + 1;
        byte[]? bytes = null;
        Exception? error = null;
        // A failure is kept and handed to the callback with null bytes, not thrown at the caller.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { error = e; }
        // The content is fixed at the request, but the callback waits for the loop. Calling it
        // here would finish a load inside the request, and no two requests could overlap.
        loop.MainThread.Post(() => done(bytes, error));
    }
}

/// <summary>A loop, a headless renderer, a data directory and a built-in folder of their own.</summary>
sealed class ResourceHarness : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the folder in force before
    /// the redirect.
    /// </summary>
    readonly string _savedData = Config.PersistentDataPath;
    readonly string _savedBuiltin = Config.Builtin.Folder;

    public TempDir Data { get; } = new();
    public TempDir Builtin { get; } = new();
    public GameLoop Loop { get; } = new();
    public HeadlessRenderer Renderer { get; } = new();
    public NextFrameFiles Files { get; }
    public ResourceManager Manager { get; }

    /// <summary>
    /// The callback may use Data, Builtin, Loop and Renderer, but Files and Manager are still null
    /// while it runs.
    /// </summary>
    public ResourceHarness(Action<ResourceHarness>? beforeManager = null)
    {
        Config.UsePersistentDataPath(Data.Path);
        Config.UseBuiltinResources(Builtin.Path);
        beforeManager?.Invoke(this);
        Files = new NextFrameFiles(Loop);
        Manager = ResourceManager.Create(Loop, Renderer, Files);
        Loop.RunFrames(1);
    }

    /// <summary>Writes a file below the download root ("/Images/a.png").</summary>
    public string Download(string relative, byte[] bytes) => Data.Write("Assets" + relative, bytes);

    /// <summary>
    /// The path is taken from the built-in folder itself, so callers write Native/Assets in full,
    /// while Download adds its Assets prefix.
    /// </summary>
    public string Ship(string relative, byte[] bytes) => Builtin.Write(relative, bytes);

    public void Dispose()
    {
        // The loop stops first, and Config is restored before the directories go, so it never
        // names a deleted folder.
        Loop.Dispose();
        Config.UsePersistentDataPath(_savedData);
        Config.UseBuiltinResources(_savedBuiltin);
        Data.Dispose();
        Builtin.Dispose();
    }
}

static class TestImages
{
    /// <summary>A scrambled KTX texture of one solid ETC2 block repeated.</summary>
    public static byte[] ScrambledKtx(int width = 4, int height = 4, int r = 10, int g = 20, int b = 30)
    {
        // Three equal corners make a flat block. Red and blue have six bits and green seven, so
        // 10, 20, 30 decode to 40, 40, 121.
        var block = Etc2TestEncoder.Bytes(Etc2TestEncoder.Planar((r, g, b), (r, g, b), (r, g, b)));
        // Part blocks count as whole ones: 8×4 needs two blocks, 5×5 needs four.
        var blocks = ((width + 3) / 4) * ((height + 3) / 4);
        var level = Enumerable.Range(0, blocks).SelectMany(_ => block).ToArray();
        return ScrambleTestEncoder.ScrambleTexture(ScrambleTestEncoder.Ktx(37492, width, height, [level]), "0123456789abcdef");
    }

    /// <summary>A minimal RGBA PNG of a solid colour.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 100, byte b = 50, byte a = 255) =>
        Png(width, height, (_, _) => (r, g, b, a));

    /// <summary>A minimal RGBA PNG whose pixel (x, y from the top) is given.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // PNG puts a filter byte before each row; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a);
            }
        }
        var compressed = new MemoryStream();
        // The compressor must be closed before the bytes are taken, or the end of the data would
        // be missing.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); the remaining zeros select the standard
        // compression and filter and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers the type and the data, so IEND has
    /// length 0 and still a checksum over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked bit by bit from the lowest: it starts with all ones and
    /// is inverted at the end.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A bundle zip with an atlas object of the given sprites (and optionally more files).</summary>
    public static byte[] AtlasBundle(string atlasName, params string[] spriteNames)
    {
        // Sprite i gets the 4×4 cell at x = 4i. Names become dictionary keys, so a duplicate
        // throws.
        var frames = new { frames = spriteNames.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => new { x = p.i * 4, y = 0, w = 4, h = 4 }) };
        // The file names given here must match the zip entries below. With no sprites the picture
        // is still 4 pixels wide, as a PNG may not have zero width.
        var manifest = new { main = atlasName, objects = new object[] { new { name = atlasName, type = "atlas", file = atlasName + ".png", frames = atlasName + ".json" } } };
        return Zip(new()
        {
            ["manifest.json"] = JsonSerializer.SerializeToUtf8Bytes(manifest),
            [atlasName + ".png"] = Png(4 * Math.Max(1, spriteNames.Length), 4),
            [atlasName + ".json"] = JsonSerializer.SerializeToUtf8Bytes(frames),
        });
    }

    public static byte[] Zip(Dictionary<string, byte[]> files)
    {
        var ms = new MemoryStream();
        // The zip directory is written on disposal, so the archive must close before ToArray.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in files)
            {
                // Disposed at the end of each pass, because a zip being created allows one open
                // entry at a time.
                using var e = zip.CreateEntry(name).Open();
                e.Write(data);
            }
        return ms.ToArray();
    }
}

static class ObservableTestExtensions
{
    /// <summary>Subscribes and collects what arrives.</summary>
    public sealed class Probe<T>
    {
        public List<T> Values { get; } = [];
        /// <summary>
        /// Null while the stream is still running, so a test can tell waiting from finished.
        /// </summary>
        public R3.Result? Completion { get; set; }
        /// <summary>
        /// Null both while running and after a normal end.
        /// </summary>
        public Exception? Error => Completion is { IsFailure: true } c ? c.Exception : null;
    }

    public static Probe<T> Watch<T>(this R3.Observable<T> source)
    {
        var probe = new Probe<T>();
        // The probe exists before subscribing, so values delivered during the call are kept too.
        R3.ObservableSubscribeExtensions.Subscribe(source, probe.Values.Add, r => probe.Completion = r);
        return probe;
    }
}
