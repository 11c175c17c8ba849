/*
 * Adds up the drawing work of frames in static totals and prints it as per-frame averages for a
 * named phase. CountWindow reads the window renderer's LastFrame and pairs with PrintWindow, while
 * Count walks a headless renderer's recorded calls and pairs with Print, which also breaks down
 * the calls still held by the renderer it is given. Both pairs share the same counts and both
 * printing methods zero them, so each phase must be printed before the next one is counted. The
 * caller owns the redraws dictionary: Count stores starting numbers in it, and Print compares
 * against them and empties it.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

// What a recorded frame sent to the screen (not into kept pictures), and which kept pictures a phase made anew.
static class ScreenDraws
{
    static int _passes, _frames, _draws, _switches;
    /// <summary>
    /// Measured in whole windows, so a frame that covers the screen twice adds 2. Only CountWindow
    /// adds to it, which is why only PrintWindow reports and clears it.
    /// </summary>
    static double _filled;

    /// <summary>After a window frame: its passes, draws, switches and pixels, for the phase's averages.</summary>
    public static void CountWindow(IRenderer renderer)
    {
        // With another renderer nothing is counted, _frames stays zero and PrintWindow stays
        // silent.
        if (renderer is not RaylibRenderer window) return;
        var f = window.LastFrame;
        _passes += f.TargetPasses;
        _draws += f.TotalCalls;
        _switches += f.TextureSwitches;
        // For a 1280x720 window, 1,843,200 filled pixels add 2.0.
        _filled += f.PixelsFilled / (renderer.Width * (double)renderer.Height);
        _frames++;
    }

    public static void PrintWindow(string phase)
    {
        if (_frames > 0) Console.WriteLine($"  {phase}: per frame {_passes / (double)_frames:0.00} passes, {_draws / (double)_frames:0.0} draws, {_switches / (double)_frames:0.0} switches, filled {_filled / _frames:0.00} windows over {_frames} frames");
        _passes = _frames = _draws = _switches = 0;
        _filled = 0;
    }

    /// <summary>
    /// Without a renderer this only notes the starting redraw numbers and counts no frame.
    /// </summary>
    public static void Count(Node root, Dictionary<BufferedContainer, int> redraws, HeadlessRenderer? r = null)
    {
        if (r != null && r.Calls.Count > 0)
        {
            string? target = null, last = null;
            foreach (var c in r.Calls)
            {
                // A pass starts whenever drawing moves to a picture from the screen or from
                // another picture: the targets A, A, screen, A make two passes.
                if (c.Target != null && c.Target != target) _passes++;
                target = c.Target;
                // Draws into pictures leave last alone, so a texture switch is judged between
                // neighbouring screen draws even when a picture was drawn between them.
                if (c.Target != null) continue;
                _draws++;
                var t = c.Texture ?? "shapes";
                if (last != null && t != last) _switches++;
                last = t;
            }
            _frames++;
        }
        // Only the first sighting of a picture is stored, so calling Count on later frames of the
        // phase does not move the starting number.
        foreach (var n in root.DescendantsAndSelf())
            if (n.GetComponent<BufferedContainer>() is { } b && !redraws.ContainsKey(b)) redraws[b] = b.Redraws;
    }

    public static void Print(string phase, HeadlessRenderer r, Node root, Dictionary<BufferedContainer, int> redraws)
    {
        float window = r.Width * r.Height;
        var onScreen = r.Calls.Where(c => c.Target == null).ToList();
        double filled = onScreen.Sum(c => Area(c));
        int switches = 0;
        string? last = null;
        foreach (var c in onScreen) { var t = c.Texture ?? "shapes"; if (last != null && t != last) switches++; last = t; }
        var passes = new List<string>();
        // A target is added when it differs from the last one added, and screen draws in between
        // do not break a run: A, A, B, A gives A, B, A and prints as Ax2 Bx1.
        foreach (var c in r.Calls) if (c.Target != null && (passes.Count == 0 || passes[^1] != c.Target)) passes.Add(c.Target);
        Console.WriteLine($"  {phase}: {passes.Count} passes: {string.Join(" ", passes.GroupBy(p => p).Select(g => $"{g.Key}x{g.Count()}"))}");
        Console.WriteLine($"  {phase}: screen {onScreen.Count} draws, filled {filled / window:0.00} windows, {switches} texture switches; into pictures {r.Calls.Count - onScreen.Count} draws, {r.Calls.Where(c => c.Target != null).Select(c => c.Target).Distinct().Count()} pictures");
        // Lists the draws whose visible part covers more than a twentieth of the window.
        foreach (var c in onScreen.Where(c => Area(c) / window > 0.05))
            Console.WriteLine($"    {Area(c) / window,5:0.00} {c.Kind} {c.Texture ?? c.Text} {c.Dest.X:0},{c.Dest.Y:0} {c.Dest.Width:0}x{c.Dest.Height:0} {c.Color}");
        // Neighbouring draws with one texture fold into a run, in drawing order: a, a, shapes, a
        // becomes a:2 shapes:1 a:1.
        var runs = new List<(string t, int n)>();
        foreach (var c in onScreen) { var t = c.Texture ?? "shapes"; if (runs.Count > 0 && runs[^1].t == t) runs[^1] = (t, runs[^1].n + 1); else runs.Add((t, 1)); }
        if (Environment.GetEnvironmentVariable("BENCH_RUNS") != null) Console.WriteLine("    runs: " + string.Join(" ", runs.Select(r => $"{r.t}:{r.n}")));
        foreach (var g in onScreen.GroupBy(c => c.Texture ?? "shapes").OrderByDescending(g => g.Count()).Take(8))
            Console.WriteLine($"    from {g.Key}: {g.Count()} draws");
        // A picture that Count never saw has no stored number and compares against 0, so its whole
        // redraw count is reported.
        foreach (var n in root.DescendantsAndSelf())
            if (n.GetComponent<BufferedContainer>() is { } b && b.Redraws > redraws.GetValueOrDefault(b))
                Console.WriteLine($"    made anew {b.Redraws - redraws.GetValueOrDefault(b)}x: {n.Path}");
        redraws.Clear();
        if (_frames > 0) Console.WriteLine($"  {phase}: per frame {_passes / (double)_frames:0.00} passes, {_draws / (double)_frames:0.0} screen draws, {_switches / (double)_frames:0.0} switches over {_frames} frames");
        _passes = _frames = _draws = _switches = 0;
    }

    static double Area(DrawCall c)
    {
        // Only the part inside the clip counts. Both sides are tested because two negative sides
        // would multiply into a positive area.
        var seen = c.Clip is { } clip ? c.Dest.Intersect(clip) : c.Dest;
        return seen.Width > 0 && seen.Height > 0 ? seen.Width * seen.Height : 0;
    }
}
