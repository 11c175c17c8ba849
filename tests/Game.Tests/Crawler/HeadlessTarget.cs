using Crawler;
using Engine.Core;
using Engine.Ui;
using R3;

namespace Game.Tests.Crawler;

/// <summary>
/// A client under crawl built here with no server, on the stage the checks are tried on (a headless window of 720x1280):
/// the layers its fixture names, nothing blocking, alerting or chosen, no purse, no lesson, a server that never goes, and
/// a fresh start that only goes home. A fixture that answers more of the crawl's questions says so again as
/// <see cref="ICrawlTarget"/>.
/// </summary>
abstract class HeadlessTarget : CrawlerStage, ICrawlTarget
{
    readonly HashSet<string> _seen = new();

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

    public virtual void Settle() => Loop.RunFrames(3, 1f / 60f);
    public virtual bool Blocked() => false;
    public virtual bool Quiet() => false;
    public virtual bool Alerting() => false;
    public bool IsDisabled(Component control) => false;
    public bool IsChosen(Node node) => false;
    public bool IsBackControl(Node node) => Screen.LooksLikeBack(node);
    public abstract bool GoHome();
    public virtual bool Restart() => GoHome();
    public virtual bool TutorialDone() => true;
    public virtual IReadOnlyDictionary<string, long>? Purse() => null;
    public virtual ServerReturn? ServerGoesAndComesBack() => null;
    public string? Picture(string name) => null;

    protected static void On(Node root, string name, Action act, bool there = true)
    {
        if (there) root.FindDeep(name)!.GetComponent<Button>()!.OnClick.Subscribe(_ => act());
    }
}
