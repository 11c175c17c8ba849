using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests.Desktop;

/// <summary>The window taken away from outside (a tool closing it): the client ends as a closed window ends it, with its last line logged.</summary>
/// <summary>
/// The tests that start the client as its own process, each in turn: a window destroyed from outside is found by its
/// title among the display's windows, and another test's client window, come up meanwhile, would be taken for it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ClientProcesses
{
    public const string Name = "client processes";
}

[Collection(ClientProcesses.Name)]
public sealed class WindowClosedTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("desktop-closed-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void A_window_destroyed_from_outside_ends_the_client_cleanly_with_a_closing_line()
    {
        var display = X.XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "the test's display cannot be opened");
        try
        {
            var before = X.Windows(display, "Heroes").ToHashSet();
            var data = Path.Combine(_dir, "data");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"), "--data-dir", data, "--server", "http://127.0.0.1:1", "--debug-log" })
                psi.ArgumentList.Add(a);
            psi.Environment.Remove("GAME_DATA_DIR");
            using var p = Process.Start(psi)!;
            var output = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            try
            {
                // Guards against a hung child only: the window comes when the client has drawn its first frames.
                var guard = Stopwatch.StartNew();
                IntPtr window = IntPtr.Zero;
                while (window == IntPtr.Zero && !p.HasExited && guard.Elapsed < TimeSpan.FromMinutes(3))
                {
                    window = X.Windows(display, "Heroes").FirstOrDefault(w => !before.Contains(w));
                    if (window == IntPtr.Zero) p.WaitForExit(100);
                }
                Assert.True(window != IntPtr.Zero, "no window: " + (p.HasExited ? output.Result : "none within the guard"));
                p.WaitForExit(1000); // a few frames drawn into it
                X.XDestroyWindow(display, window);
                X.XSync(display, false);
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the client did not end");
                Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result}");
                var log = File.ReadAllText(Path.Combine(data, "logs", "client.log"));
                Assert.Contains("the window is gone", log);
                Assert.Contains("the client closes", log.TrimEnd().Split('\n')[^1]);
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            X.XCloseDisplay(display);
        }
    }

    static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string? name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
        [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] public static extern int XDestroyWindow(IntPtr display, IntPtr window);
        [DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);

        /// <summary>The top-level windows of that name.</summary>
        public static List<IntPtr> Windows(IntPtr display, string name)
        {
            var found = new List<IntPtr>();
            if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return found;
            for (var i = 0; i < count; i++)
            {
                var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out var text) != 0 && text != IntPtr.Zero)
                {
                    if (Marshal.PtrToStringUTF8(text) == name) found.Add(w);
                    XFree(text);
                }
            }
            if (children != IntPtr.Zero) XFree(children);
            return found;
        }
    }
}
