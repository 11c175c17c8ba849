using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.Ui.Theme;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Game.Tests.TestHost;

/// <summary>
/// Frames from the real window for the tests that a kept picture looks as what it stands for: a page drawn directly
/// and from the kept pictures of its still parts, or a small tree whose several images are kept as one.
/// </summary>
public static class KeptPictures
{
    /// <summary>The host's frame drawn directly, then from its kept pictures.</summary>
    public static (Color[] direct, Color[] kept) Frames(ScreenHost host)
    {
        var shot = Shot();
        try
        {
            host.Ui.KeepSubtreePictures = false;
            host.Screenshot(shot, frames: 4);
            var direct = Pixels(shot, int.MaxValue);
            host.Ui.KeepSubtreePictures = true;
            host.Screenshot(shot, frames: 4);
            return (direct, Pixels(shot, int.MaxValue));
        }
        finally { File.Delete(shot); }
    }

    /// <summary>The frame of a tree built on a canvas of a phone's shape, once its pictures are made.</summary>
    /// <param name="prepare">set-up of the canvas's own renderer (the art pictures it keeps)</param>
    public static Color[] Of(GameWindowFixture window, Action<Node> build, Action<IRenderer>? prepare = null)
    {
        var renderer = new PortraitWindow(window.Renderer);
        prepare?.Invoke(renderer);
        using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
        UiSystem.Install(loop, renderer, new FakeInputSource());
        var canvas = UI.Canvas("Canvas").Node;
        loop.Add(canvas);
        build(canvas);
        var shot = Shot();
        try
        {
            for (int i = 0; i < 4; i++)
            {
                if (i == 3) renderer.RequestScreenshot(shot);
                loop.Step(1f / 60f);
            }
            return Pixels(shot, renderer.Width);
        }
        finally { File.Delete(shot); }
    }

    /// <summary>
    /// A live game's frame (its clock held still) drawn directly, then from its kept pictures; <paramref name="step"/> runs
    /// a frame (a real-time step against a server).
    /// </summary>
    public static (Color[] direct, Color[] kept) Frames(GameLoop loop, IRenderer renderer, Action step)
    {
        var direct = Frame(loop, renderer, step, keep: false);
        return (direct, Frame(loop, renderer, step, keep: true));
    }

    /// <summary>A live game's frame (its clock held still), from its kept pictures or drawn directly; its picture copied to <paramref name="saveAs"/>.</summary>
    public static Color[] Frame(GameLoop loop, IRenderer renderer, Action step, bool keep, string? saveAs = null)
    {
        var ui = loop.GetService<UiSystem>()!;
        var shot = Shot();
        float scale = loop.Time.TimeScale;
        loop.Time.TimeScale = 0;
        try
        {
            ui.KeepSubtreePictures = keep;
            for (int i = 0; i < 4; i++)
            {
                if (i == 3) renderer.RequestScreenshot(shot);
                step();
            }
            if (saveAs != null) File.Copy(shot, saveAs, overwrite: true);
            return Pixels(shot, renderer.Width);
        }
        finally
        {
            ui.KeepSubtreePictures = true;
            loop.Time.TimeScale = scale;
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Pixels inside <paramref name="area"/> (screen pixels of a frame <paramref name="width"/> wide) that differ between
    /// two frames by more than the rounding of see-through layers.
    /// </summary>
    public static int Differing(Color[] a, Color[] b, int width, Rect area)
    {
        Assert.Equal(a.Length, b.Length);
        int height = a.Length / width, count = 0;
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.X + area.Width)), y1 = Math.Min(height, (int)MathF.Ceiling(area.Y + area.Height));
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (Apart(a[y * width + x], b[y * width + x])) count++;
        return count;
    }

    static bool Apart(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 3;

    // Rounding where see-through layers meet in a picture moves a channel by a step or three, no more.
    public static void AssertSame(Color[] expected, Color[] actual, string? what = null)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differing = expected.Zip(actual).Count(p => Apart(p.First, p.Second));
        Assert.True(differing == 0, $"{what}{(what == null ? "" : ": ")}{differing} pixels differ");
    }

    static string Shot() => Path.Combine(Path.GetTempPath(), $"kept-pictures-{Environment.ProcessId}.png");

    // The picture's pixels, its columns left of maxWidth (a phone-shaped canvas in a wider window).
    static Color[] Pixels(string shot, int maxWidth)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            int width = Math.Min(image.Width, maxWidth);
            var pixels = new Color[width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * width + x] = new Color(c.R, c.G, c.B);
            }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
