using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Core;
using Game.Core.Startup;
using Game.Net;

namespace Game.Desktop;

/// <summary>
/// Puts the engine together for one run: data directory, logging, preferences, renderer (window or
/// headless), audio, web requests and the frame loop, each registered as a loop service; then the
/// game's start-up builds the container and the scenes, and the run begins in the login scene.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string AppName = "heroes-client";
    public const string FirstScene = GameStartup.LoginScene;
    public const int TargetFps = 60;
    public static readonly Color Background = new(16, 18, 26);

    readonly DesktopOptions _options;
    volatile bool _stop;

    /// <param name="settings">the deployment settings, with "--server" applied</param>
    /// <param name="autoLogin">the login confirms the download and taps start by itself (screenshots)</param>
    public DesktopHost(DesktopOptions options, ClientSettings? settings = null, bool autoLogin = false)
    {
        _options = options;
        // First, before anything is set up: no display fails here, with nothing to undo.
        using var display = options.Headless ? null : DisplayHold.Open();
        var root = Path.GetFullPath(DataDirectory.ResolveRoot(AppName, options.DataDir));
        // Before anything writes there: a folder that cannot be written is said in a sentence, not a crash deep in the start-up.
        UnwritableFolderException.EnsureWritable(root);
        Data = new DataDirectory(root);
        Config.UsePersistentDataPath(Data.Root);
        if (options.DebugLog) Logger.EnableDebugOutput(Path.Combine(Data.Root, "logs", "client.log"));
        EngineLog.Sink = ForwardEngineLog;

        Preferences = new PreferenceStore(Data);
        Renderer = options.Headless
            ? new HeadlessRenderer()
            : new RaylibRenderer(new WindowOptions { Title = "Heroes", TargetFps = TargetFps });
        if (!options.Headless) XWindowGuard.Install(RequestStop);
        Audio = options.Headless ? AudioSystem.Silent() : AudioSystem.Open();

        Loop = new GameLoop(new Vector2(Renderer.Width, Renderer.Height));
        GameLoop.Main = Loop;
        Loop.MainThread.InstallOnCurrentThread();
        Loop.InstallAsR3Defaults();
        Web = new WebRequests(Loop);
        Loop.SetService(Data);
        Loop.SetService(Preferences);
        Loop.SetService(Renderer);
        Loop.SetService(Audio);
        Loop.SetService(Web);
        Loop.AddSystem(FramePhase.Animate, Audio);

        Game = GameStartup.Start(Loop, Renderer, new GameStartupOptions
        {
            Data = Data,
            Preferences = Preferences,
            Web = Web,
            Settings = settings ?? new ClientSettings(),
            Input = options.Headless ? null : new RaylibInputSource(),
            UiManagesFrame = false, // Run begins and ends each frame
            AutoLogin = autoLogin,
        });
    }

    public GameStartup Game { get; }

    public DataDirectory Data { get; }
    public PreferenceStore Preferences { get; }
    public IRenderer Renderer { get; }
    public AudioSystem Audio { get; }
    public WebRequests Web { get; }
    public GameLoop Loop { get; }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void RequestStop() => _stop = true;

    /// <summary>Runs frames until the window closes, a stop is asked for, or the frame count is reached.</summary>
    public int Run()
    {
        Loop.Scenes.Load(FirstScene);
        var window = Renderer as RaylibRenderer;
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        while (!_stop && !(window?.CloseRequested ?? false))
        {
            frame++;
            bool lastFrame = _options.Frames is { } n && frame >= n;
            if (lastFrame && _options.Screenshot != null) Renderer.RequestScreenshot(_options.Screenshot);

            var size = new Vector2(Renderer.Width, Renderer.Height);
            if (size != Loop.ScreenSize) Loop.ScreenSize = size;

            Renderer.BeginFrame(Background);
            Loop.Step(FrameDelta(window, clock, ref last));
            Renderer.EndFrame();

            if (lastFrame) break;
            // Without a window nothing paces the loop; a fixed frame count runs flat out.
            if (window == null && _options.Frames == null) Pace(clock, last);
        }
        Preferences.SaveIfDirty();
        Logger.Debug(_stop ? "the client closes" : "the window was closed; the client closes");
        return 0;
    }

    static float FrameDelta(RaylibRenderer? window, Stopwatch clock, ref double last)
    {
        if (window != null)
        {
            float dt = Raylib_cs.Raylib.GetFrameTime();
            return dt > 0 ? dt : 1f / TargetFps;
        }
        // Headless frames are one fixed step each, so a run of N frames is N/60 seconds of game time.
        last = clock.Elapsed.TotalSeconds;
        return 1f / TargetFps;
    }

    static void Pace(Stopwatch clock, double frameStart)
    {
        var wait = frameStart + 1.0 / TargetFps - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    static void ForwardEngineLog(EngineLogLevel level, string message)
    {
        switch (level)
        {
            case EngineLogLevel.Error: Logger.Error(message); break;
            case EngineLogLevel.Warning: Logger.Warning(message); break;
            default: Logger.Debug(message); break;
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Loop.Dispose();
        if (GameLoop.Main == Loop) GameLoop.Main = null;
        Audio.Dispose();
        Renderer.Dispose();
        EngineLog.Sink = null;
    }
}
