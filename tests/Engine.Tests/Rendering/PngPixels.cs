/*
 * Loads a PNG through raylib and keeps its pixels in a managed array, so that tests can read
 * single colours or count matching ones.
 */
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>A PNG read back into RGBA pixels for assertions.</summary>
public sealed unsafe class PngPixels
{
    readonly byte[] _rgba;
    public int Width { get; }
    public int Height { get; }

    public PngPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"not a readable picture: {path}");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Width = image.Width;
        Height = image.Height;
        // Copied before UnloadImage frees the native memory, and after ImageFormat has made every
        // pixel four bytes.
        _rgba = new Span<byte>(image.Data, Width * Height * 4).ToArray();
        Raylib.UnloadImage(image);
    }

    public Engine.Core.Color this[int x, int y]
    {
        get
        {
            // Rows follow one another from the top; at width 120, pixel (5,5) starts at byte (5 *
            // 120 + 5) * 4 = 2420.
            int o = (y * Width + x) * 4;
            return new Engine.Core.Color(_rgba[o], _rgba[o + 1], _rgba[o + 2], _rgba[o + 3]);
        }
    }

    /// <summary>Pixels inside [x0,x1)×[y0,y1) that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Engine.Core.Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(y0, 0); y < Math.Min(y1, Height); y++)
        for (int x = Math.Max(x0, 0); x < Math.Min(x1, Width); x++)
            if (match(this[x, y])) n++;
        return n;
    }

    /// <summary>
    /// Compares each colour channel on its own and leaves alpha out.
    /// </summary>
    public static bool Near(Engine.Core.Color a, Engine.Core.Color b, int tolerance = 24) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
