using Engine.Core;
using Engine.Tests.Rendering;

namespace Game.Tests.TestHost;

/// <summary>
/// How much of a picture is drawn: the share of its screen, below the header, where a pixel differs
/// clearly from the one <c>reach</c> pixels to its right or below. Grounds and gradients mark none, a
/// black frame marks none; with a reach of one, glows and sparse stars mark almost none while panels,
/// icons and texts mark many; a longer reach counts soft shapes (glows, rings, flashes) too.
/// </summary>
public static class DrawnShare
{
    /// <param name="screenWidth">the width of the screen drawn in the picture's left part; by default up to the last column
    /// that differs from the colour the window was cleared to (its bottom right corner)</param>
    public static double Of(string picture, int? screenWidth = null, int reach = 1, int threshold = 60)
    {
        var png = new PngPixels(picture);
        int width = Math.Min(screenWidth ?? DrawnWidth(png), png.Width);
        int top = png.Height / 8, bottom = png.Height - 8 - reach;
        int marked = 0, total = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < width - reach; x += 2)
            {
                total++;
                var p = png[x, y];
                if (Differs(p, png[x + reach, y], threshold) || Differs(p, png[x, y + reach], threshold)) marked++;
            }
        return total == 0 ? 0 : (double)marked / total;
    }

    // A portrait screen fills the left part of the landscape test window and leaves the rest clear.
    static int DrawnWidth(PngPixels png)
    {
        var clear = png[png.Width - 1, png.Height - 1];
        for (int x = png.Width - 1; x >= 0; x--)
            for (int y = 0; y < png.Height; y += 2)
                if (Differs(png[x, y], clear, 60)) return x + 1;
        return 0;
    }

    static bool Differs(Color a, Color b, int threshold) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > threshold;
}
