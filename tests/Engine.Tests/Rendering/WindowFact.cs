namespace Engine.Tests.Rendering;

/// <summary>A test that opens a real window: it runs wherever a display is present (./test uses xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: DISPLAY is unset (run under xvfb-run -a -s \"-noreset -screen 0 1280x1024x24\", as ./test does; without -noreset the display resets between windows and one can lose it)";
    }
}

/// <summary>Raylib allows one window per process: every window test shares this one, one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

public sealed class WindowFixture : IDisposable
{
    Engine.Rendering.RaylibRenderer? _renderer;

    public Engine.Rendering.RaylibRenderer Renderer =>
        _renderer ??= new Engine.Rendering.RaylibRenderer(new Engine.Rendering.WindowOptions { Width = 540, Height = 960, Title = "engine tests", TargetFps = 0 });

    public void Dispose() => _renderer?.Dispose();
}
