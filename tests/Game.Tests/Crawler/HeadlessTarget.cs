using Crawler;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// A client under crawl built here with no server: a headless window of 720x1280, the layers its fixture names, nothing
/// blocking, alerting or chosen, and a fresh start that only goes home.
/// </summary>
abstract class HeadlessTarget : ICrawlTarget, IDisposable
{
    readonly HashSet<string> _seen = new();

    protected HeadlessTarget()
    {
        Loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
        UiSystem.Install(Loop, new HeadlessRenderer(720, 1280), Input);
    }

    public GameLoop Loop { get; }
    public FakeInputSource Input { get; } = new();
    public CrawlEvents Events { get; } = new();
    public abstract IReadOnlyCollection<string> AllTemplates { get; }
    public IReadOnlyCollection<string> TemplatesSeen() => _seen;

    /// <summary>The layers on screen, the lowest first.</summary>
    protected abstract IEnumerable<Layer> Shown();

    public IReadOnlyList<Layer> Layers()
    {
        var layers = Shown().ToList();
        foreach (var l in layers) _seen.Add(l.Template);
        return layers;
    }

    public void Settle() => Loop.RunFrames(3, 1f / 60f);
    public bool Blocked() => false;
    public bool Quiet() => false;
    public bool IsDisabled(Component control) => false;
    public bool IsChosen(Node node) => false;
    public bool IsBackControl(Node node) => Screen.LooksLikeBack(node);
    public abstract bool GoHome();
    public virtual bool Restart() => GoHome();
    public string? Picture(string name) => null;
    public void Dispose() => Loop.Dispose();

    protected static void On(Node root, string name, Action act, bool there = true)
    {
        if (there) root.FindDeep(name)!.GetComponent<Button>()!.OnClick.Subscribe(_ => act());
    }
}
