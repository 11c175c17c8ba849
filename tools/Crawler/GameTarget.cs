using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;
using Engine.Web;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Core.Startup;
using Game.Net;
using Game.Net.Login;
using Game.Screens.Home;
using Game.Tests.EndToEnd;
using Game.Ui;
using R3;

namespace Crawler;

/// <summary>
/// The client's own composition, pointed at the local game server, as the crawl sees it: its pages and popups with
/// their templates, its requests and answers, its error lines. A restart builds a fresh client on the world reset.
/// </summary>
sealed partial class GameTarget : ICrawlTarget, IDisposable
{
    readonly DevServer _server;
    readonly JsonNode _world;
    readonly IRenderer _renderer;
    readonly string? _pictures;
    readonly JsonObject? _preferences;
    readonly HashSet<string> _serverLines = new();
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<WeakReference<Node>>> _built = new(StringComparer.Ordinal);
    readonly ConditionalWeakTable<Node, string> _templateOf = new();
    Action<UiTemplate, Node>? _onBuilt;
    readonly object _builtGate = new();
    DailyPopupsOff? _quiet;
    GameLoop _loop = null!;
    GameStartup _game = null!;
    string _folder = "";
    IDisposable? _socketHooks;
    AwaitedAnswers _answers = new();
    int _pictureCount;
    readonly int _seed;
    readonly IDisposable _engineReports;

    public GameTarget(DevServer server, JsonNode? world, IRenderer? window, string? pictures, JsonObject? preferences = null, int seed = 1, bool tutorial = false)
    {
        Tutorial = tutorial;
        _server = server;
        _seed = seed;
        _preferences = preferences;
        _world = AtCrawlTime(world);
        _renderer = window ?? new HeadlessRenderer(720, 1280);
        _pictures = pictures;
        Emptiness.PictureOf = PictureOf;
        Emptiness.HoldsContent = n => n.GetComponent<Game.Ui.Common.IconBase>() is { content.ActiveInHierarchy: true };
        Logger.LineWritten += OnLogLine;
        Localization.TextMissing += OnMissing;
        _engineReports = ErrorLines.Capture(Events);
        Start();
    }

    /// <summary>
    /// The moment every crawl plays at, the server's clock stopped there: what a run sees (the day's events, the resets,
    /// what regenerates) does not hang on the time of day it runs at, nor on how fast the machine goes through it.
    /// </summary>
    public static readonly DateTime CrawlTime = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    // The world with the server's clock stopped at the crawl's moment, unless the world keeps a clock of its own.
    static JsonNode AtCrawlTime(JsonNode? world)
    {
        var at = world?.DeepClone() as JsonObject ?? new JsonObject();
        at["clock"] ??= new JsonObject { ["offsetMs"] = 0, ["frozenMs"] = new DateTimeOffset(CrawlTime).ToUnixTimeMilliseconds() };
        return at;
    }

    // The crawl's moment, moved on by the loop's unscaled time.
    sealed class FrameClock(GameLoop loop) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(CrawlTime).AddSeconds(loop.Time.UnscaledTime);
    }

    public GameLoop Loop => _loop;
    public FakeInputSource Input { get; private set; } = new();
    public CrawlEvents Events { get; } = new();
    public IReadOnlyCollection<string> AllTemplates { get; private set; } = [];
    UIManager Ui => _game.UIManager;

    /// <summary>How a start goes on from the login: to the home page with the day's popups closed, with them shown, or
    /// not at all (the login page waits for the player's taps).</summary>
    enum StartAt { Home, DailyPopups, LoginPage, Lesson }

    /// <summary>The client starts as a new player whose lesson has not begun, and stands at its first screen.</summary>
    public bool Tutorial { get; }

    bool StoryPlaying() => _game.Get<Game.Data.Economy.AVGManager>().curPlayer is Game.Screens.Story.Player.AVGPlayer { IsRemoved: false };

    public bool TutorialDone() => _game.Get<Game.Data.Tutorial.NewbieTutorialManager>().IsNewbieTutorialComplete
        && !Ui.Transitions.Busy && Ui.popupCanvas.GetComponentsInChildren<TutorDialogPopup>().All(p => p.IsClosing);

    public const string DayStart = "a day's first login";
    public const string LoginStart = "the login page";

    /// <summary>The fresh starts a whole-account crawl begins paths with: the day's popups, the login page.</summary>
    public IReadOnlyList<string> FreshStarts { get; init; } = [];

    public bool FreshStart(string kind)
    {
        Stop();
        try
        {
            Start(at: kind == DayStart ? StartAt.DailyPopups : kind == LoginStart ? StartAt.LoginPage : StartAt.Home);
            return true;
        }
        catch (TimeoutException e)
        {
            // A start that never got home is a fault of the game's, told by the error line; the crawl goes on from a plain start.
            Events.Error($"[crawl] {kind}: {e.Message.Split('\n')[0]}");
            Stop();
            Start();
            return false;
        }
    }

    // A start on the saved world (its clock as saved too), or on the world as the server holds it now (a new login).
    void Start(bool reset = true, StartAt at = StartAt.Home)
    {
        if (at == StartAt.Home && Tutorial) at = StartAt.Lesson;
        if (reset) _server.ResetAsync(_world).GetAwaiter().GetResult();
        _quiet?.Dispose();
        _quiet = at == StartAt.DailyPopups ? null : new DailyPopupsOff();
        // A run of the client shows each of the day's popups once: a new run's flags are all up.
        if (at == StartAt.DailyPopups) Game.Screens.Home.EventPopupFlags.Process = new Game.Screens.Home.EventPopupFlags();
        Input = new FakeInputSource();
        _folder = Directory.CreateTempSubdirectory("crawl-game-").FullName;
        KeepPreferences();
        // The client's dice seeded as the server's random is: every fresh start plays what only looks random the same way.
        _loop = new GameLoop(new Vector2(720, 1280), _seed);
        GameLoop.Main = _loop;
        // The client's own clock is the loop's: the server's time it reckons from its answers moves on with the frames the
        // crawl steps, not with the machine's clock, so what a run shows does not hang on how fast the machine goes.
        GameTime.UseInstance(new GameTime(new FrameClock(_loop)));
        // The waits learn when the client awaits the server (a request held, an HTTP request on its way), so that a
        // loaded machine's late answer costs no more of the game's frames than a quick one.
        _answers = new AwaitedAnswers();
        RealTimeFrames.Track(_loop, _answers);
        var settings = new ClientSettings();
        if (!settings.UseServer(_server.BaseUrl)) throw new InvalidOperationException($"the client refuses the server {_server.BaseUrl}");
        // Counted afresh: what the client before this start left on its way never comes back to this loop.
        (_http, _reads) = (new Outstanding(), new Outstanding());
        _web = new WebRequests(_loop, new WholeAnswers(_answers.Http(), _http)) { RequestTimeout = DevServer.Timeout };
        _game = GameStartup.Start(_loop, _renderer, new GameStartupOptions
        {
            Data = new DataDirectory(_folder),
            Settings = settings,
            Web = _web,
            Input = Input,
            AutoLogin = at != StartAt.LoginPage,
            Files = new CountedFiles(new BackgroundFileSource(_loop.MainThread), _reads),
        });
        TagTemplates(_game.Get<ScreenTemplateRegistry>());
        _warmUp = _game.Get<Game.Settings.SettingManagerController>().WarmUp;
        var held = _game.Get<PendingRequests>();
        _answers.Held = () => held.Count;
        var socket = _game.Get<NodeSocket>();
        _socket = socket;
        _server.ScriptReplyAsync(SyncEvent, new JsonObject()).GetAwaiter().GetResult();
        socket.Watch(SyncEvent);
        _sent = _synced = _syncing = 0;
        _socketHooks = Disposable.Combine(
            socket.onRefused.Subscribe(r => Events.Arrived(new Answer(r.EventName, r.error ?? "refused"))),
            socket.onArrival.Subscribe(a =>
            {
                if (a.EventName == SyncEvent) _synced = Math.Max(_synced, _syncing);
                else Events.Arrived(new Answer(a.EventName, a.Error));
            }));
        _loop.Scenes.Load(GameStartup.LoginScene);
        // The login too goes a frame at a time after what the client awaits has come in: the home page comes on the same
        // frame of every run, its looping parts in the same phase.
        var waits = new AnswerWaits();
        if (at == StartAt.LoginPage)
        {
            // The login page, once its first prompt (the download's) is up and nothing moves: what the player first taps.
            for (int i = 0; i < 120; i++) { Frame(waits); if (i % 10 == 9) TemplatesSeen(); }
            Settle();
            return;
        }
        if (at == StartAt.Lesson)
        {
            // The lesson's first screen, once the login has given way to the game's scene and nothing moves.
            for (int frame = 0; _loop.Scenes.ActiveScene != GameStartup.MainScene && !StoryPlaying(); frame++)
            {
                if (frame >= LoginFrames) throw new TimeoutException($"the game's scene not reached in {LoginFrames} frames\n" + _server.RecentOutput);
                Frame(waits);
                if (frame % 10 == 9) TemplatesSeen();
            }
            // The opening story's first lines come and go by themselves (its transition): seen as they go by.
            for (int i = 0; i < 90; i++) { Frame(waits); if (i % 10 == 9) TemplatesSeen(); }
            Settle();
            return;
        }
        // The home page is in (the day's popups may have opened a page of their own over it).
        bool Home() => (at == StartAt.DailyPopups ? Ui.basicUIPageList.Any(p => p is MainPageBg) : Ui.CurrentPage is MainPageBg) && !Ui.Transitions.Busy;
        for (int frame = 0; !Home(); frame++)
        {
            if (frame >= LoginFrames) throw new TimeoutException($"the home page not reached in {LoginFrames} frames\n" + _server.RecentOutput);
            Frame(waits);
            // The login's own screens are seen on the way (they come and go by themselves on an automatic login).
            if (frame % 10 == 9) TemplatesSeen();
        }
        // The home page's entrance, and the popups it queues on its first showing: closed, or (the day's first login)
        // left for the player.
        for (int i = 0; i < 90; i++) Frame(waits);
        if (at != StartAt.DailyPopups) Ui.CloseAllPopup();
        Settle();
    }

    // What a returning player's client kept from its earlier sessions, written as the client writes it.
    void KeepPreferences()
    {
        if (_preferences == null) return;
        var store = new PreferenceStore(new DataDirectory(_folder));
        foreach (var (key, value) in _preferences)
        {
            if (value is JsonValue v && v.TryGetValue<int>(out var i)) store.SetInt(key, i);
            else if (value is JsonValue f && f.TryGetValue<double>(out var d)) store.SetFloat(key, (float)d);
            else store.SetString(key, value?.GetValue<string>() ?? "");
        }
        store.SaveIfDirty();
    }

    void Stop()
    {
        _socketHooks?.Dispose();
        ResourceManager.UseInstance(null);
        _game.Dispose();
        _loop.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public void Dispose()
    {
        Stop();
        _quiet?.Dispose();
        Logger.LineWritten -= OnLogLine;
        Localization.TextMissing -= OnMissing;
        _engineReports.Dispose();
        if (_onBuilt != null) UiTemplate.Built -= _onBuilt;
    }

    // Each builder of the registry is wrapped to remember which template a tree was built from.
    void TagTemplates(ScreenTemplateRegistry registry)
    {
        var field = typeof(ScreenTemplateRegistry).GetField("_builderByPath", BindingFlags.NonPublic | BindingFlags.Instance)
                    ?? throw new InvalidOperationException("the template registry keeps its builders elsewhere now");
        var builders = (Dictionary<string, Func<TemplateContext, Node>>)field.GetValue(registry)!;
        AllTemplates = registry.Paths.Values.Distinct(StringComparer.Ordinal).ToHashSet(StringComparer.Ordinal);
        foreach (var (path, build) in builders.ToList())
        {
            builders[path] = ctx =>
            {
                var node = build(ctx);
                Tag(node, path);
                return node;
            };
        }
        // A screen also builds its parts from templates of its own making, named by the registry's id or by the
        // last part of the path (a sub-page, a list's cell): those count as that path too.
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in AllTemplates) byName.TryAdd(path[(path.LastIndexOf('/') + 1)..], path);
        // A part a screen builds by calling its builder (no template between) is known by its own component, the class
        // the path is named after.
        _byClass = byName.Where(p => AllTemplates.Contains(p.Value) && p.Value.EndsWith("/" + p.Key, StringComparison.Ordinal))
            .ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        foreach (var (id, path) in registry.Paths) byName[id] = path;
        foreach (var path in AllTemplates) byName[path] = path;
        if (_onBuilt != null) UiTemplate.Built -= _onBuilt;
        _onBuilt = (template, node) =>
        {
            if (!_templateOf.TryGetValue(node, out _) && byName.TryGetValue(template.Name, out var path)) Tag(node, path);
        };
        UiTemplate.Built += _onBuilt;
    }

    void Tag(Node node, string path)
    {
        _templateOf.AddOrUpdate(node, path);
        lock (_builtGate)
        {
            if (_seen.Contains(path)) return;
            if (!_built.TryGetValue(path, out var list)) _built[path] = list = new();
            list.Add(new WeakReference<Node>(node));
        }
    }

    Dictionary<string, string> _byClass = new(StringComparer.Ordinal);

    void SeenByClass(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
            if (_byClass.TryGetValue(c.GetType().Name, out var path)) _seen.Add(path);
        foreach (var child in node.Children) SeenByClass(child);
    }

    public IReadOnlyCollection<string> TemplatesSeen()
    {
        lock (_builtGate)
        {
            if (_game != null) SeenByClass(_loop.Root);
            foreach (var (path, list) in _built.ToList())
            {
                if (list.Any(w => w.TryGetTarget(out var n) && !n.IsDestroyed && n.ActiveInHierarchy))
                {
                    _seen.Add(path);
                    _built.Remove(path);
                }
                else list.RemoveAll(w => !w.TryGetTarget(out var n) || n.IsDestroyed);
            }
            return _seen.ToList();
        }
    }

    readonly HashSet<string> _glimpsed = new(StringComparer.Ordinal);

    // The templates and the texts on screen at a moment of a settle.
    void Glimpse()
    {
        TemplatesSeen();
        foreach (var n in _loop.Root.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value) && t.Color.A >= 8 && Screen.SeenAlpha(n) >= 0.05f)
                _glimpsed.Add(t.VisibleText);
    }

    public IReadOnlyCollection<string> TextsGlimpsed()
    {
        var texts = _glimpsed.ToList();
        _glimpsed.Clear();
        return texts;
    }

    string TemplateOf(Node node, Component? screen) =>
        _templateOf.TryGetValue(node, out var path) ? path : screen?.GetType().Name ?? node.Name;

    public IReadOnlyList<Layer> Layers()
    {
        TemplatesSeen();
        var layers = new List<Layer>();
        // The login scene's page stands on a canvas of its own, under the UI manager's popups: no page of its list.
        if (_game.Scenes.LoginPage is { IsRemoved: false, Node: { IsDestroyed: false, ActiveInHierarchy: true } } login)
            layers.Add(new Layer(TemplateOf(login.Node, login), [login.Node], false));
        foreach (var page in Ui.basicUIPageList)
        {
            if (page.IsGone || !page.Node.ActiveInHierarchy) continue;
            var roots = new List<Node> { page.Node };
            if (page is PerspectiveMenuPage { menuObj: { } menu } && menu.ActiveInHierarchy) roots.Add(menu);
            layers.Add(new Layer(TemplateOf(page.Node, page), roots, false));
        }
        // A screen the game shows over the pages in their own layer, that is no page of theirs (the story player).
        foreach (var child in Ui.basicUI.Children)
            if (child.ActiveInHierarchy && _templateOf.TryGetValue(child, out var shown) && !Ui.basicUIPageList.Any(p => p.Node == child)
                && !Ui.overlayPageList.Any(o => o.Node == child))
                layers.Add(new Layer(shown, [child], false));
        foreach (var overlay in Ui.overlayPageList)
            if (overlay.Node is { IsDestroyed: false, ActiveInHierarchy: true } && !overlay.IsClosing)
                layers.Add(new Layer(TemplateOf(overlay.Node, overlay), [overlay.Node], true));
        foreach (var holder in new[] { Ui.popup, Ui.popupCanvas }.Distinct())
            foreach (var child in holder.Children)
                if (child.ActiveInHierarchy && child.GetComponent<PopupContainerBase>() is { IsClosing: false } popup && !Ui.overlayPageList.Contains(popup))
                    layers.Add(new Layer(TemplateOf(child, popup), [child], true));
        return layers;
    }

    public void Settle()
    {
        // A tap's answer may need the server, a page's entrance some frames: at least a fifth of a second, then until
        // quiet: no transition, no answer awaited.
        var wait = new AnswerWaits();
        // What shows only for a moment (an arena's lead-in while the transitions are held, a bought item floating up)
        // is gone when the crawl looks next: the shown templates are taken every few frames of the settle.
        for (int i = 0; i < 12; i++)
        {
            Frame(wait);
            if (i % 6 == 5) Glimpse();
        }
        // The last frames may send the next request of a chain (a payment's collection once the platform has paid):
        // the settle goes on until that is in too.
        for (int frame = 0; frame < SettleFrames; frame++)
        {
            if (!Awaiting && !Unsynced && !Ui.Transitions.Busy && !_loop.Scenes.Loading && !LoginGoesOn) break;
            Frame(wait);
            if (frame % 10 == 9) Glimpse();
        }
        for (int i = 0; i < 8; i++) Frame(wait);
        // A list still gliding or springing into place takes a tap as the finger that stops it: a player taps a row once
        // the list looks still, moving less than half a pixel a frame (what still moves under that is the game's own).
        for (int i = 0; i < ListRestFrames && ListsMoving(); i++) Frame(wait);
        ServerErrors();
    }

    // A second and a half of the game's time: a list filled as its popup opens springs into place within it.
    const int ListRestFrames = 90;

    bool ListsMoving() => _loop.Root.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<Engine.Ui.ScrollRect>() is { IsActiveAndEnabled: true } list
        && list.Velocity.Length() > 30);

    Outstanding _http = new(), _reads = new();
    WebRequests _web = null!;
    // The settings' warm-up on a worker thread, which the login waits for frame by frame.
    Task? _warmUp;

    bool WarmingUp => _warmUp is { IsCompleted: false };

    // Five minutes of the game's time.
    const int LoginFrames = 5 * 60 * 60;

    // The login page between its prompts: checking servers and assets, a download on its way, its timed steps after
    // it. It asks nothing of the player until it stops at a prompt or at its start button.
    bool LoginGoesOn => _game.Scenes.LoginPage is { IsRemoved: false } login && login.Flow.Stage.CurrentValue is
        LoginStage.CheckingServers or LoginStage.Announcements or LoginStage.Gates or LoginStage.PlatformLogin or LoginStage.AccountLogin
        or LoginStage.CheckingAssets or LoginStage.Downloading or LoginStage.PostLogin;

    bool Awaiting => _answers.Awaiting || _http.Count > 0 || _web.Pending > 0;

    sealed class Outstanding
    {
        int _count;
        public int Count => Volatile.Read(ref _count);
        public void Begin() => Interlocked.Increment(ref _count);
        public void End() => Interlocked.Decrement(ref _count);
    }

    // An HTTP answer counts as awaited until its whole body is in, not only its headers: the body of a loaded server
    // comes later, and the client takes it in on the frame after.
    sealed class WholeAnswers(HttpMessageHandler inner, Outstanding inFlight) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            inFlight.Begin();
            try
            {
                var response = await base.SendAsync(request, cancellationToken);
                await response.Content.LoadIntoBufferAsync(cancellationToken);
                return response;
            }
            finally { inFlight.End(); }
        }
    }

    // A file the resource manager reads on a worker thread counts as outstanding until its result is taken in on the
    // loop: a picture or a figure then shows on the same frame of a run however busy the machine's disk and cores are.
    sealed class CountedFiles(IFileSource inner, Outstanding reading) : IFileSource
    {
        public void ReadAllBytes(string path, Action<byte[]?, Exception?> done)
        {
            reading.Begin();
            try
            {
                inner.ReadAllBytes(path, (bytes, error) =>
                {
                    reading.End();
                    done(bytes, error);
                });
            }
            catch
            {
                reading.End();
                throw;
            }
        }
    }

    sealed class AnswerWaits
    {
        // Whether this settle has waited its longest once already: what is still awaited is left to the client's time-out.
        public bool GaveUp;
    }

    // The socket requests the client sent, and how many of them a sync's answer has shown answered: the server handles
    // a connection's requests one at a time, in order, and answers each before it reads the next, so once the answer
    // to a request of the crawl's own comes in, every earlier request's answer (or push) is in too.
    const string SyncEvent = "Crawl:Sync";
    NodeSocket _socket = null!;
    int _sent, _synced, _syncing;

    bool Unsynced => Volatile.Read(ref _sent) > _synced;

    // One frame, after what the server owes the client has come in: the crawl takes it in as it arrives without a frame,
    // so the client's clock stands while the server is slow, and neither the client's own time-outs nor what the frames
    // show hang on how loaded the machine is. Whether it waited.
    bool Frame(AnswerWaits wait)
    {
        _eachFrame?.Invoke(!wait.GaveUp && InFlight);
        bool waited = !wait.GaveUp && TakeAnswers(wait);
        _loop.Step(1f / 60f);
        return waited;
    }

    // What the server still owes the client: an HTTP answer on its way, or the answers to socket requests sent since the
    // last sync; and the client's own work on other threads (a file read, the settings' warm-up). A request the client
    // holds whose answer is not owed (the server has had every request sent, and answered them) waits for the client's
    // own frames: it is not sent yet, or what answers it follows from the client's doing.
    Action<bool>? _eachFrame;

    public void EachFrame(Action<bool>? look) => _eachFrame = look;

    bool InFlight => _http.Count > 0 || _web.Pending > 0 || _reads.Count > 0 || WarmingUp || Unsynced;

    bool TakeAnswers(AnswerWaits wait)
    {
        if (!InFlight) return false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            // A request sent while the socket is down gets no answer: the client's reconnection takes it from there.
            if (!_socket.IsConnected) _synced = _syncing = Volatile.Read(ref _sent);
            if (Unsynced && _syncing <= _synced)
            {
                _syncing = Volatile.Read(ref _sent);
                _socket.EmitAction(SyncEvent, "", true);
            }
            if (!InFlight) return true;
            var left = HangGuard - System.Diagnostics.Stopwatch.GetElapsedTime(start);
            if (left <= TimeSpan.Zero)
            {
                Console.Error.WriteLine($"crawl: waited {HangGuard.TotalMinutes} minutes for the client's answers (http {_http.Count}, web {_web.Pending}, reads {_reads.Count}, warm-up {WarmingUp}, unsynced {_sent - _synced})");
                wait.GaveUp = true;
                return true;
            }
            // A web request's count drops just after its outcome is queued, with nothing queued after it: the wait looks
            // again every few milliseconds instead of sleeping on to the hang guard.
            if (WarmingUp) _warmUp!.Wait(left);
            else if (_loop.MainThread.WaitForWork(left < CountPoll ? left : CountPoll)) _loop.RunPosted();
        }
    }

    // The steps of one settle, at most: ten seconds of the game's time, more than any entrance needs.
    const int SettleFrames = 600;
    // Far over what a loaded machine's server takes to answer: a hang guard. An answer that does not come in this long
    // is left to the client's own time-out, whose error line the crawl reports.
    static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);
    static readonly TimeSpan CountPoll = TimeSpan.FromMilliseconds(5);

    public bool Blocked() => Ui.alphaBlocker is { IsRemoved: false } alpha && alpha.Node.ActiveInHierarchy
        || Ui.LoadingBlocker is { ActiveInHierarchy: true }
        || Ui.IsTransitionShowing;

    void ServerErrors()
    {
        foreach (var line in _server.RecentOutput.Split('\n'))
            if (HandlerError().IsMatch(line) && _serverLines.Add(line)) Events.Error("server: " + line);
    }

    [GeneratedRegex(@"error in the handler of|Unhandled|TypeError|ReferenceError")]
    private static partial Regex HandlerError();

    void OnLogLine(string line)
    {
        // "> [ EmitAction ] action : Hero:LevelUp // data: ..." is a request sent.
        var m = Emit().Match(line);
        if (m.Success)
        {
            if (m.Groups[1].Value == SyncEvent) return;
            Interlocked.Increment(ref _sent);
            Events.Request(m.Groups[1].Value);
            return;
        }
        // A text missing from the table is reported where it is asked for, as a key (the table's own warning says the same).
        if (line.Contains("Localization: no text for", StringComparison.Ordinal)) return;
        if (ErrorLines.Judge(line, _returning) is { } error) Events.Error(error);
    }

    [GeneratedRegex(@"\[ EmitAction \] action : (\S+) //")]
    private static partial Regex Emit();

    void OnMissing(Localization table, string key)
    {
        if (table.HoldsGameTexts) Events.MissingText(key);
    }

    public bool Alerting() => AlertBars().Any(c => c.ActiveInHierarchy);

    public bool IsPassing(Node node) => node.GetComponentInParent<Game.Ui.Common.CommonAlertBar>() != null;

    // The alert layer, and the popup layer's "popupAlert" node where the floating alert bars go. The auto battle's bar
    // stands in the alert layer as long as its chain runs: no alert that goes by itself.
    IEnumerable<Node> AlertBars() => Ui.alert.Children.Where(n => n.GetComponent<Game.Screens.Modes.Stages.StageBattleAutoController>() == null).Concat(
        Ui.popupCanvas.Children.Where(n => n.Name == "popupAlert" && !n.IsDestroyed).SelectMany(n => n.Children));

    public bool Quiet()
    {
        bool any = false;
        var wait = new AnswerWaits();
        for (int i = 0; i < 240 && Alerting(); i++)
        {
            any = true;
            Frame(wait);
            // What goes by while the alert does (a result page of a chain that plays by itself) was shown.
            if (i % 10 == 9) Glimpse();
        }
        return any;
    }

    public void Frames(int count)
    {
        var wait = new AnswerWaits();
        for (int i = 0; i < count; i++) Frame(wait);
    }

    public bool IsDisabled(Component control) => control is CommonButton { isDisabled: true }
        || control.Node.GetComponent<TabBarCell>() is { } tab && tab.state.Value == TabbarCellState.Block
        // An item or hero icon given no tap action is a picture (its press may still show details).
        || control is ObservablePointerTrigger && control.Node.GetComponent<Game.Ui.Common.IconBase>() is { _onClickAction: null };

    // A hero's figure names the hero and its colours; other drawn art its picture key.
    static string? PictureOf(Engine.Ui.Graphic g) => g is Game.Ui.Theme.ThemedImage { Art: { } art } ? KeyOf(art) : null;

    // Art laid in layers is named by its layers: a sticker is a hero's portrait (a figure on its backdrop) on the set's
    // colour, and stickers of different heroes are different pictures, not a row of one empty look.
    public static string? KeyOf(Game.Ui.Theme.Art art) => art switch
    {
        Game.Ui.Figures.FigureArt f => $"Figure|{f.Look.Id}|{f.Look.PaletteShift}",
        Game.Ui.Theme.LayeredArt l when l.Layers.Select(KeyOf).ToList() is var keys && keys.Any(k => k != null) => "Layers|" + string.Join("|", keys.Select(k => k ?? "?")),
        _ => art.PictureKey,
    };

    public bool LooksDisabledButOn(Node node) =>
        node.GetComponent<CommonButton>() is { isDisabled: true, Enabled: true } b && node.GetComponent<Button>() == null
        && b.image is { } image && image.StateTint == Engine.Core.Color.White && image is not Game.Ui.Theme.ThemedImage { Grey: true };

    // What a player reads as tappable: an item or hero icon, a price tag to unlock or buy with, words in a link's blue,
    // a node named as a button that shows a picture.
    public string? LooksTappable(Node node)
    {
        if (node.GetComponent<Game.Ui.Common.IconBase>() is { Enabled: true }) return "icon";
        if (node.GetComponent<Text>() is { Enabled: true } text && !string.IsNullOrWhiteSpace(text.Value))
        {
            if (PriceTag().IsMatch(text.Value.Trim())) return "price tag";
            // Words of a chat message in a link's blue or underlined (a rare item's blue name elsewhere is its rarity).
            if (InChat(node) && (LinkBlue(text.DrawColor) || text.Value.Contains("<u>", StringComparison.Ordinal)
                || ColourTag().Matches(text.Value).Any(m => Engine.Core.Color.TryParseHex(m.Groups[1].Value, out var c) && LinkBlue(c)))) return "link";
            return null;
        }
        return (node.Name.EndsWith("Button", StringComparison.Ordinal) || node.Name.EndsWith("Btn", StringComparison.Ordinal))
            && node.GetComponent<Graphic>() is { Enabled: true } ? "looks like a button" : null;
    }

    static bool InChat(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Name.Contains("Chat", StringComparison.Ordinal) || n.Name.Contains("Message", StringComparison.Ordinal)) return true;
        return false;
    }

    // The blue of a link: blue well above red and green.
    static bool LinkBlue(Engine.Core.Color c) => c.B >= 180 && c.R <= 110 && c.G <= 190 && c.B - c.R >= 100;

    [GeneratedRegex(@"<color=(#?[0-9A-Fa-f]{6,8})>")]
    private static partial Regex ColourTag();

    [GeneratedRegex(@"^\d[\d,]*\s*(解鎖|購買|兌換)$")]
    private static partial Regex PriceTag();

    public bool IsChosen(Node node)
    {
        for (var n = node; n != null && n != node.Parent?.Parent; n = n.Parent)
            if (n.GetComponent<TabBarCell>() is { } tab && tab.state.Value == TabbarCellState.Selected) return true;
        // A menu's current choice, which its menu draws as chosen.
        return node.GetComponent<SelectMenuCell>() is { selectMenu: { } menu } cell && menu.currCell == cell;
    }

    public bool IsBackControl(Node node) => Screen.LooksLikeBack(node)
        // A button labelled as a way back, whatever its node is called; or as the way on out of a show played over a page
        // (a hero's entrance once unlocked): "tap to go on" is what a player taps to have the page back.
        || node.GetComponent<CommonButton>()?.buttonText?.Value is { } label && (Screen.IsBackLabel(label) || GoOnLabel().IsMatch(label));

    [GeneratedRegex(@"^\W*點擊繼續\W*$")]
    private static partial Regex GoOnLabel();

    public bool GoHome()
    {
        Ui.CloseAllPopup();
        foreach (var overlay in Ui.overlayPageList.ToList()) Ui.CloseOverlay(overlay.Node);
        Settle();
        for (int i = 0; i < 8 && Ui.basicUIPageList.Count > 1 && Ui.CurrentPage is not MainPageBg; i++)
        {
            Ui.Onback();
            Settle();
        }
        Ui.CloseAllPopup();
        Settle();
        return Ui.CurrentPage is MainPageBg;
    }

    public bool PassTime(TimeSpan span)
    {
        _server.SetClockAsync(advance: span).GetAwaiter().GetResult();
        // The server has run its timed updates and sent their pushes by its answer: a sync takes them in, then the
        // screen settles on what they opened.
        Interlocked.Increment(ref _sent);
        Settle();
        return true;
    }

    public bool Restart()
    {
        Stop();
        Start();
        return true;
    }

    public bool LogInAgain()
    {
        Stop();
        Start(reset: false);
        return true;
    }

    public string? Picture(string name)
    {
        if (_pictures == null) return null;
        var path = Path.Combine(_pictures, name + ".png");
        _renderer.RequestScreenshot(path);
        Frame(new AnswerWaits());
        _pictureCount++;
        return path;
    }
}
