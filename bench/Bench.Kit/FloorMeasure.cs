using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Rendering;

namespace Bench.Kit;

/// <summary>
/// The floor of a page's frame: its own last frame, taken from the window, drawn as one texture in the same window
/// and run. No renderer can show that picture for less, so a page's time over its floor holds from machine to machine
/// where its time alone does not.
/// </summary>
public static class FloorMeasure
{
    /// <summary>
    /// Takes the next frame of <paramref name="loop"/> as a picture, then draws it alone <paramref name="frames"/> times;
    /// null without a window. Call it last: the loop's own drawing is left out while it runs.
    /// </summary>
    public static List<double>? Run(IRenderer renderer, GameLoop loop, int frames = 300)
    {
        if (renderer.IsHeadless) return null;
        var shot = Path.Combine(Path.GetTempPath(), $"bench-floor-{Environment.ProcessId}.png");
        renderer.RequestScreenshot(shot);
        loop.Step(1f / 60f);
        var picture = renderer.LoadTexture(shot);
        File.Delete(shot);
        if (!picture.IsValid) return null;
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        var whole = new Rect(0, 0, renderer.Width, renderer.Height);
        var source = new Rect(0, 0, picture.Width, picture.Height);
        for (int i = 0; i < frames + 30; i++)
        {
            clock.Restart();
            renderer.BeginFrame(Color.Black);
            renderer.DrawTexture(picture, source, whole, Color.White);
            renderer.EndFrame();
            clock.Stop();
            if (i >= 30) times.Add(clock.Elapsed.TotalMilliseconds); // the first frames warm the driver up
        }
        picture.Dispose();
        return times;
    }

    /// <summary>The page's median and 99th percentile beside the floor's, and their ratios.</summary>
    public static void Print(IReadOnlyCollection<double> page, IReadOnlyCollection<double>? floor)
    {
        if (floor == null || floor.Count == 0) return;
        var (pm, pp, _) = FrameTimes.Of(page);
        var (fm, fp, _) = FrameTimes.Of(floor);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  floor (the last frame as one texture): median {fm:0.000} ms, 99th percentile {fp:0.000} ms; page over floor: median {pm / fm:0.00}x, 99th percentile {pp / fp:0.00}x"));
        if (File.Exists("/proc/loadavg")) Console.WriteLine($"  load average {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
