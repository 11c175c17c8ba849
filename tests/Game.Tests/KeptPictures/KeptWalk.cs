using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Startup;
using Game.Screens.Home;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Color = Engine.Core.Color;

namespace Game.Tests.Kept;

/// <summary>
/// A player's walk in the real window against the local game server, its pages reached by their buttons: after each
/// step the frame from the kept pictures must look as the same frame drawn directly. The art pictures are held to
/// <c>artCapacity</c>, so that a small one evicts pictures while kept subtrees are drawn. Synchronous throughout: the
/// window's drawing context belongs to the thread that made it.
/// </summary>
sealed class KeptWalk : IDisposable
{
    /// <summary>The art-picture capacities a walk runs with: the game's own, and a few pictures.</summary>
    public static readonly TheoryData<int> Capacities = new() { 384, 3 };

    readonly DevServer _server;
    readonly DailyPopupsOff _quiet;
    readonly PortraitWindow _renderer;
    readonly FakeInputSource _input = new();
    readonly EndToEndGame _e2e;
    readonly UiTestDriver _driver;
    readonly int _capacity;
    readonly TimeProvider _heldClock;
    readonly string _frames = Directory.CreateTempSubdirectory("kept-walk-").FullName;
    Color[]? _last;
    bool _failed;

    public KeptWalk(GameWindowFixture window, int artCapacity, string user = "S1100002", Action<IServiceCollection>? services = null)
    {
        _server = DevServer.StartAsync(user: user).GetAwaiter().GetResult();
        // The game's clock stands still, so that a count-down shows the same second in the two frames compared.
        _heldClock = GameTime.Instance.Clock;
        GameTime.Instance.Clock = Clock;
        _quiet = new DailyPopupsOff();
        _renderer = new PortraitWindow(window.Renderer);
        _capacity = artCapacity;
        Art.Capacity = artCapacity;
        _e2e = new EndToEndGame(_server, _input, autoLogin: true, services: services, renderer: _renderer);
        _driver = new UiTestDriver(_e2e.Loop, _input);
    }

    public DevServer Server => _server;
    /// <summary>The device clock the game's time follows: still unless a step moves it.</summary>
    public FakeTimeProvider Clock { get; } = new(DateTimeOffset.UtcNow);
    public GameLoop Loop => _e2e.Loop;
    public GameStartup Game => _e2e.Game;
    public UIManager Ui => _e2e.Game.UIManager;
    public UiTestDriver Driver => _driver;
    public ArtPictures Art => ArtPictures.For(_renderer);

    public void Until(Func<bool> done, string what) => _e2e.Until(done, what);
    public void Frames(int count) => _e2e.Frames(count);

    /// <summary>Logs in and waits on the home page, then checks its frame.</summary>
    public MainPageBg Home()
    {
        Loop.Scenes.Load(GameStartup.LoginScene);
        Until(() => Ui.CurrentPage is MainPageBg && !Ui.Transitions.Busy, $"the home page (on {Ui.CurrentPage?.GetType().Name})");
        Frames(90);
        Same("home");
        return (MainPageBg)Ui.CurrentPage!;
    }

    /// <summary>The frame from the kept pictures is the one drawn directly (and every picture shown passed its check).</summary>
    public void Same(string what)
    {
        // The pictures of the step last checked stay in a folder of the walk, to look at what differs.
        var direct = KeptPictures.Frame(Loop, _renderer, () => _e2e.Frames(1), keep: false, Path.Combine(_frames, "direct.png"));
        var kept = KeptPictures.Frame(Loop, _renderer, () => _e2e.Frames(1), keep: true, Path.Combine(_frames, "kept.png"));
        _last = kept;
        var at = KeptPictures.Differing(direct, kept, _renderer.Width, new Rect(0, 0, _renderer.Width, _renderer.Height)) > 0
            ? $"{Where(direct, kept)}, frames in {_frames}" : "";
        _failed |= at.Length > 0;
        KeptPictures.AssertSame(direct, kept, $"{what} (at {at}, art capacity {_capacity})");
        Assert.Empty(Loop.GetService<UiSystem>()!.StalePictures);
    }

    /// <summary>
    /// Each node shows in the frame last checked: drawn directly without it, its place looks otherwise.
    /// </summary>
    public void Drawn(string what, params Node[] nodes)
    {
        Assert.NotNull(_last);
        foreach (var node in nodes)
        {
            Assert.True(node.ActiveInHierarchy, $"{what}: {node.Name} is hidden");
            var area = node.WorldBounds;
            node.SetActive(false);
            Color[] without;
            try { without = KeptPictures.Frame(Loop, _renderer, () => _e2e.Frames(1), keep: false); }
            finally { node.SetActive(true); }
            int shown = KeptPictures.Differing(_last!, without, _renderer.Width, area);
            Assert.True(shown >= area.Width * area.Height / 20, $"{what}: {node.Name} is not drawn ({shown} pixels of {area} show it)");
        }
        Frames(2);
    }

    /// <summary>Presses a node as a player does, once a press on it reaches it.</summary>
    public void Tap(Node node, string what)
    {
        Until(() => Takes(node), $"{what} taking input");
        _driver.Click(node);
    }

    /// <summary>Presses the page's back button, whichever of the pages' headers it has.</summary>
    public void TapBack(Component page) =>
        Tap(page.Node.FindDeep("BackButton") ?? page.Node.FindDeep("BackBtn") ?? throw new InvalidOperationException("no back button on " + page.Node.Name), "the back button");

    /// <summary>Closes a popup by its close button (or its confirmation, or a tap beside it) and waits until it is gone.</summary>
    public void TapClose(Component popup)
    {
        var button = popup.Node.FindDeep("CloseBtn") is { ActiveInHierarchy: true } close ? close : popup.Node.FindDeep("ConfirmBtn");
        if (button != null) Tap(button, "the popup's close button");
        else
        {
            // A popup closed by a tap outside its panel: near the screen's bottom edge.
            Frames(30);
            _driver.Click(new System.Numerics.Vector2(_renderer.Width / 2f, _renderer.Height - 30));
        }
        Until(() => popup.IsRemoved || !popup.Node.ActiveInHierarchy, "the popup closed");
    }

    /// <summary>Presses the home page's button of that name.</summary>
    public void TapHome(MainPageBg home, string button) => Tap(home.Node.FindDeep(button) ?? throw new InvalidOperationException("no " + button), button);

    public bool Takes(Node node) =>
        Loop.GetService<UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));

    public T? Popup<T>() where T : Component =>
        Loop.Root.DescendantsAndSelf().Select(n => n.ActiveInHierarchy ? n.GetComponent<T>() : null).FirstOrDefault(p => p is { IsRemoved: false });

    /// <summary>A page on top that no transition moves.</summary>
    public T Page<T>(string what, Func<T, bool>? ready = null) where T : PageContainer
    {
        Until(() => Ui.CurrentPage is T page && !Ui.Transitions.Busy && (ready?.Invoke(page) ?? true), what);
        return (T)Ui.CurrentPage!;
    }

    /// <summary>The walk's end: with a small capacity, pictures went and came back on the way.</summary>
    public void Done()
    {
        Assert.Empty(Loop.GetService<UiSystem>()!.StalePictures);
        Assert.True(Art.Count <= _capacity, $"{Art.Count} art pictures kept");
        if (_capacity < 10) Assert.True(Art.Made > 2 * _capacity, $"only {Art.Made} art pictures made with room for {_capacity}");
    }

    // The box around the differing pixels, to find the part that went stale.
    string Where(Color[] a, Color[] b)
    {
        int width = _renderer.Width, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int i = 0; i < a.Length; i++)
        {
            if (KeptPictures.Differing(a, b, width, new Rect(i % width, i / width, 1, 1)) == 0) continue;
            minX = Math.Min(minX, i % width); maxX = Math.Max(maxX, i % width);
            minY = Math.Min(minY, i / width); maxY = Math.Max(maxY, i / width);
        }
        return maxX < 0 ? "nowhere" : $"x {minX}..{maxX}, y {minY}..{maxY}";
    }

    public void Dispose()
    {
        try
        {
            _e2e.Dispose();
            _quiet.Dispose();
            GameTime.Instance.Clock = _heldClock;
            if (!_failed) Directory.Delete(_frames, recursive: true);
        }
        finally { _server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }
}
