using System.Runtime.CompilerServices;
using Engine.Rendering;
using Xunit.Sdk;

namespace Game.Tests.Ui.Theme;

/// <summary>
/// Raylib allows one window per process: every test of this project that draws into a real window
/// shares this one, one at a time. Runs wherever a display is present (./test uses xvfb-run).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection : ICollectionFixture<GameWindowFixture>
{
    public const string Name = "game window";
}

public sealed class GameWindowFixture : IDisposable
{
    static RaylibRenderer? _renderer;
    static int _thread;

    public const int Width = 1280, Height = 1024;

    /// <summary>Set by the running test when it takes the window (see <see cref="TestHost.CheckSheetPicturesAttribute"/>).</summary>
    internal static readonly AsyncLocal<StrongBox<bool>?> UsedByTest = new();

    /// <summary>
    /// The window, on the thread that opened it: its drawing context answers there only, and a window
    /// driven from another thread draws black frames without a word.
    /// </summary>
    public RaylibRenderer Renderer
    {
        get
        {
            if (UsedByTest.Value is { } used) used.Value = true;
            if (_renderer == null)
            {
                _renderer = Open();
                _thread = Environment.CurrentManagedThreadId;
            }
            else if (OffItsThread() is { } moved)
                throw new InvalidOperationException($"the window is driven from a thread not its own ({moved}): "
                    + "a window test must be a [GameWindowFact] or [GameWindowTheory], which run on the window's thread");
            return _renderer;
        }
    }

    /// <summary>Null on the window's thread (or with no window), else which threads differ.</summary>
    internal static string? OffItsThread() =>
        _renderer == null || Environment.CurrentManagedThreadId == _thread ? null
            : $"opened on thread {_thread}, now on {Environment.CurrentManagedThreadId}";

    // A display that cannot be reached fails the window tests instead of crashing the test host.
    static RaylibRenderer Open()
    {
        using var display = DisplayHold.Open();
        return new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Title = "game tests", TargetFps = 0, Resizable = false });
    }

    public void Dispose() => WindowThread.Invoke(() =>
    {
        _renderer?.Dispose();
        _renderer = null;
    });
}

/// <summary>A window test, run on the window's thread: skipped without a display.</summary>
[XunitTestCaseDiscoverer("Game.Tests.Ui.Theme.WindowFactDiscoverer", "Game.Tests")]
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-noreset -screen 0 1280x1024x24\", as ./test does; without -noreset the display resets between windows and one can lose it)";
    }
}

/// <summary>A window test for each row of data, run on the window's thread: skipped without a display.</summary>
[XunitTestCaseDiscoverer("Game.Tests.Ui.Theme.WindowTheoryDiscoverer", "Game.Tests")]
public sealed class GameWindowTheoryAttribute : TheoryAttribute
{
    public GameWindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-noreset -screen 0 1280x1024x24\")";
    }
}
