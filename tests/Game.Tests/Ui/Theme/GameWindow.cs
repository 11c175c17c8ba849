using Engine.Rendering;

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
    RaylibRenderer? _renderer;

    public const int Width = 1280, Height = 1024;

    public RaylibRenderer Renderer => _renderer ??= Open();

    // A display that cannot be reached fails the window tests instead of crashing the test host.
    static RaylibRenderer Open()
    {
        using var display = DisplayHold.Open();
        return new RaylibRenderer(new WindowOptions { Width = Width, Height = Height, Title = "game tests", TargetFps = 0, Resizable = false });
    }

    public void Dispose() => _renderer?.Dispose();
}

/// <summary>A window test: skipped without a display.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run, as ./test does)";
    }
}
