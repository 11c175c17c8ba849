/*
 * Checks how the desktop client reads its command line, then starts the built client as a child
 * process and judges it from outside. Run launches it through dotnet with a controlled environment
 * and returns its exit code and output; PngSize reads the size from the screenshot it left. Each
 * test has its own temporary directory, removed in Dispose. WindowFact skips the test that needs a
 * real window when DISPLAY is unset, while the other runs remove or replace that variable
 * themselves.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Game.Desktop;

namespace Game.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Both "--frames 30" and "--frames=5" are accepted. A frame count that is no number or is
    /// negative leaves Frames null, and so does a data directory option with no value after it for
    /// DataDir.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/d", "--frames", "30", "--screenshot", "s.png" }, "/tmp/d", false, 30, "s.png", false)]
    [InlineData(new[] { "--headless", "--debug-log", "--frames=5" }, null, true, 5, null, true)]
    [InlineData(new[] { "--server", "http://127.0.0.1:3000", "--unknown", "--headless" }, null, true, null, null, false)]
    [InlineData(new[] { "--frames", "zero", "--frames", "-3" }, null, false, null, null, false)]
    [InlineData(new[] { "--data-dir" }, null, false, null, null, false)]
    public void Parses_known_options_and_ignores_the_rest(string[] args, string? dataDir, bool headless, int? frames, string? shot, bool debug)
    {
        var o = DesktopOptions.Parse(args);
        // Compares against a newly built instance, so DesktopOptions has to compare by value.
        Assert.Equal(new DesktopOptions { DataDir = dataDir, Headless = headless, Frames = frames, Screenshot = shot, DebugLog = debug }, o);
    }
}

[Collection(ClientProcesses.Name)]
public sealed class DesktopRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("desktop-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Window_run_exits_cleanly_with_a_screenshot_of_the_window()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output) = Run("--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--server", "http://127.0.0.1:1");
        // The child's output is the failure message; otherwise a failed run would show no reason.
        Assert.True(code == 0, output);
        Assert.Equal((540, 960), PngSize(shot));
        // The test only names this directory, so its existence shows that the client made it.
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")));
    }

    [Fact]
    public void Headless_run_needs_no_display()
    {
        var shot = Path.Combine(_dir, "headless.png");
        // DISPLAY is removed even where one exists, so the run can't quietly lean on it.
        var (code, output) = Run(["--headless", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"), "--debug-log"],
            withoutDisplay: true);
        Assert.True(code == 0, output);
        Assert.Equal((540, 960), PngSize(shot));
    }

    // A window asked of a display no server answers (unset, or one whose server is gone or resetting)
    // ended the process in native code; it is a plain refusal with a word on what to do.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_without_a_reachable_display_is_refused_not_a_crash(bool displaySet)
    {
        var (code, output) = Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--server", "http://127.0.0.1:1"],
            withoutDisplay: true, display: displaySet ? UnservedDisplay() : null);
        Assert.True(code == 2, $"exit {code}: {output}");
        Assert.Contains("no display", output);
        Assert.Contains("--headless", output);
    }

    // A display number with no X server listening on this machine.
    static string UnservedDisplay()
    {
        // A lock file or a socket marks a number as taken. If either exists for 900, the result is
        // ":901".
        int n = 900;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        return ":" + n;
    }

    static (int code, string output) Run(params string[] args) => Run(args, withoutDisplay: false);

    static (int code, string output) Run(string[] args, bool withoutDisplay, string? display = null)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A value inherited from the developer's shell could otherwise influence where the child
        // keeps its data.
        psi.Environment.Remove("GAME_DATA_DIR");
        if (withoutDisplay) psi.Environment.Remove("DISPLAY");
        // Comes after the removal, so a caller can ask for no inherited display and still supply
        // one of its own.
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. Waiting first could hang: a child blocks
        // once a pipe it writes to is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A guard against a hung child, not a timing check.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
        // Reading the results waits for both streams to end. Standard error follows standard
        // output as a whole, so the text doesn't show how they interleaved.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    static (int, int) PngSize(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // The first 24 bytes are enough: the signature, the header chunk's length and type, then
        // width at byte 16 and height at byte 20, both big-endian. A width of 540 is stored as 00
        // 00 02 1C.
        var head = File.ReadAllBytes(path).AsSpan(0, 24);
        Assert.True(head[1] == 'P' && head[2] == 'N' && head[3] == 'G', "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }
}

/// <summary>A test that opens a real window: it runs wherever a display is present (./test uses xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// The check runs when xUnit creates the attribute. A non-null Skip reports the test as skipped
    /// with this reason, so a machine without a display shows no failure.
    /// </summary>
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-noreset -screen 0 1280x1024x24\", as ./test does; without -noreset the display resets between windows and one can lose it)";
    }
}
