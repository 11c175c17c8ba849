using Raylib_cs;
using Color = Engine.Core.Color;

namespace Game.Tests.TestHost;

/// <summary>
/// The same frame drawn directly and from the kept pictures of its still parts, in a real window: what a page keeps as a
/// picture must look as it does drawn node by node.
/// </summary>
public static class KeptPictures
{
    public static (Color[] direct, Color[] kept) Frames(ScreenHost host)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kept-pictures-{Environment.ProcessId}.png");
        try
        {
            var direct = Frame(host, shot, keep: false);
            return (direct, Frame(host, shot, keep: true));
        }
        finally { File.Delete(shot); }
    }

    // Rounding where see-through layers meet in a picture moves a channel by a step or three, no more.
    public static void AssertSame(Color[] direct, Color[] kept)
    {
        int differing = direct.Zip(kept).Count(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))) > 3);
        Assert.True(differing == 0, $"{differing} pixels differ");
    }

    static Color[] Frame(ScreenHost host, string shot, bool keep)
    {
        host.Ui.KeepSubtreePictures = keep;
        host.Screenshot(shot, frames: 4);
        var image = Raylib.LoadImage(shot);
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = new Color(c.R, c.G, c.B);
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
