using Engine.Core;
using Engine.Rendering;

namespace Bench.Kit;

/// <summary>The window every page bench draws in (540×960, no frame cap), or the recording renderer with <c>--headless</c>.</summary>
public static class BenchWindow
{
    public const int Width = 540, Height = 960;

    public static IRenderer Open(BenchArgs args, string title, int headlessWidth = 720, int headlessHeight = 1280)
    {
        // Headless, BENCH_KEPT=1 keeps subtree pictures as a window does: the recorded frame is what a window draws.
        if (args.Headless && Environment.GetEnvironmentVariable("BENCH_KEPT") != null) Engine.Ui.UiSystem.KeepPicturesHeadless = true;
        if (Environment.GetEnvironmentVariable("BENCH_LAYERS") != null) Engine.Ui.UiSystem.ReportLayersByDefault = true;
        return args.Headless
            ? new HeadlessRenderer(headlessWidth, headlessHeight)
            : new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Title = title, TargetFps = 0, Resizable = false });
    }

    /// <summary>Switches off every node under <paramref name="root"/> named in <paramref name="names"/>; call again after nodes are made anew.</summary>
    public static void HideNodes(Node root, IReadOnlySet<string> names)
    {
        if (names.Count == 0) return;
        foreach (var n in root.DescendantsAndSelf().Where(n => n.ActiveSelf && names.Contains(n.Name)).ToList()) n.SetActive(false);
    }

    /// <summary>The draws of the last recorded frame that cover the most pixels (headless), largest first: where fill rate goes.</summary>
    public static IEnumerable<string> LargestDraws(IRenderer renderer, int count = 25)
    {
        if (renderer is not HeadlessRenderer recorded) yield break;
        float window = renderer.Width * renderer.Height;
        foreach (var c in recorded.Calls.Select(c => (call: c, seen: c.Clip is { } clip ? c.Dest.Intersect(clip) : c.Dest))
                     .OrderByDescending(c => c.seen.Width * c.seen.Height).Take(count))
            yield return $"{c.seen.Width * c.seen.Height / window,5:0.00} windows  {c.call.Kind} {c.call.Texture ?? c.call.Text} {c.call.Dest} {c.call.Color}{(c.call.Target is { } t ? " into " + t : "")}";
    }

    /// <summary>What the renderer drew in its last frame, one line (draws by kind, pixels, switches, passes).</summary>
    public static string? DrawsOfLastFrame(IRenderer renderer) => renderer switch
    {
        RaylibRenderer window => window.LastFrame.Describe(renderer.Width * renderer.Height),
        HeadlessRenderer recorded => string.Join(", ", recorded.Calls.GroupBy(c => c.Kind).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"))
            + $"; {recorded.Calls.Count} draws; quads in {Math.Round(recorded.Calls.Where(c => c.Kind == DrawKind.Quad).Sum(c => 1 / Math.Max(1, c.Value)))} batches",
        _ => null,
    };
}
