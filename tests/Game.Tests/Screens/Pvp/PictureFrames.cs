using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Tests.Ui.Theme;
using Raylib_cs;
using Color = Engine.Core.Color;

namespace Game.Tests.Screens.Pvp;

/// <summary>Frames of small trees in the real window, for tests that a picture kept of several images looks as the images drawn one over the other.</summary>
static class PictureFrames
{
    // The frame of a tree built on a canvas of a phone's shape, once its pictures are made.
    public static Color[] Of(GameWindowFixture window, Action<Node> build)
    {
        var renderer = new PortraitWindow(window.Renderer);
        using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
        UiSystem.Install(loop, renderer, new FakeInputSource());
        var canvas = UI.Canvas("Canvas").Node;
        loop.Add(canvas);
        build(canvas);
        var shot = Path.Combine(Path.GetTempPath(), $"kept-picture-{Environment.ProcessId}.png");
        for (int i = 0; i < 4; i++)
        {
            if (i == 3) renderer.RequestScreenshot(shot);
            loop.Step(1f / 60f);
        }
        var image = Raylib.LoadImage(shot);
        try
        {
            var pixels = new Color[renderer.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < renderer.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * renderer.Width + x] = new Color(c.R, c.G, c.B);
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    // Rounding where see-through layers meet in a picture moves a pixel by a step or three, no more.
    public static void AssertSame(Color[] layered, Color[] one)
    {
        Assert.Equal(layered.Length, one.Length);
        int differing = layered.Zip(one).Count(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))) > 3);
        Assert.True(differing == 0, $"{differing} pixels differ");
    }
}
