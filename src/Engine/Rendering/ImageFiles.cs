using Raylib_cs;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>Image decoding and encoding on the CPU through raylib (no window needed).</summary>
internal static unsafe class ImageFiles
{
    static ImageFiles() => RaylibSetup.QuietLogs();

    // raylib's file helpers keep results in static buffers (extensions, lower-cased names), so two
    // threads decoding or encoding at once can corrupt each other: one at a time.
    static readonly object Gate = new();

    /// <summary>".png" or ".jpg" from the first bytes, or null when neither.</summary>
    public static string? FileType(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G') return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        return null;
    }

    /// <summary>Decodes PNG or JPG into an RGBA8 image; false (nothing to unload) when the bytes are not a picture.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Image image)
    {
        image = default;
        var type = FileType(data);
        if (type == null) return false;
        var typeZ = type == ".png" ? ".png\0"u8 : ".jpg\0"u8;
        lock (Gate)
        {
            fixed (byte* p = data)
            fixed (byte* t = typeZ)
                image = Raylib.LoadImageFromMemory((sbyte*)t, p, data.Length);
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return true;
        }
    }

    public static byte[]? ReadFile(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static (int width, int height)? Probe(ReadOnlySpan<byte> data)
    {
        if (!TryDecode(data, out var image)) return null;
        var size = (image.Width, image.Height);
        lock (Gate) Raylib.UnloadImage(image);
        return size;
    }

    public static (int width, int height)? ProbeFile(string path) => ReadFile(path) is { } d ? Probe(d) : null;

    /// <summary>Writes an RGBA8 pixel buffer as PNG, creating the folder.</summary>
    public static bool SavePng(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Export(image, path);
        }
    }

    public static bool SaveSolidPng(string path, int width, int height, Color color)
    {
        lock (Gate)
        {
            var image = Raylib.GenImageColor(Math.Max(width, 1), Math.Max(height, 1), new Raylib_cs.Color(color.R, color.G, color.B, color.A));
            try { return Export(image, path); }
            finally { Raylib.UnloadImage(image); }
        }
    }

    public static bool Export(Image image, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib picks the encoder by extension.
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
            bool ok;
            lock (Gate) ok = Raylib.ExportImage(image, path);
            if (!ok) EngineLog.Error($"could not write image {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not write image {path}: {e.Message}");
            return false;
        }
    }
}
