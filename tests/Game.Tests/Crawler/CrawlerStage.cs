using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Tests.Crawler;

/// <summary>
/// The small fake of the game the robot player's checks are tried on: a headless window of the client's size with the
/// UI installed, canvases added to it, and the texts it shows.
/// </summary>
public class CrawlerStage : IDisposable
{
    public static readonly Rect Window = new(0, 0, 720, 1280);

    public GameLoop Loop { get; } = new(new System.Numerics.Vector2(720, 1280));
    public FakeInputSource Input { get; } = new();

    public CrawlerStage() => UiSystem.Install(Loop, new HeadlessRenderer(720, 1280), Input);

    public Node Canvas(string name = "Canvas")
    {
        var canvas = UI.Canvas(name).Node;
        Loop.Add(canvas);
        return canvas;
    }

    /// <summary>The texts shown: active, enabled, with words in them.</summary>
    public List<Text> Texts() => Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value))
        .Select(n => n.GetComponent<Text>()!).ToList();

    public void Dispose()
    {
        Loop.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// A stage the crawl plays as its target: nothing blocks, passes or is switched off, a back control is one by its look,
/// and home is what <see cref="GoHome"/> puts back. The fake names its templates and the layers it shows; one that
/// answers more of the target (its purse, its frames) names the target again, so that its own members are the target's.
/// </summary>
public abstract class CrawlerTarget : CrawlerStage, global::Crawler.ICrawlTarget
{
    protected readonly HashSet<string> Seen = new();

    public global::Crawler.CrawlEvents Events { get; } = new();
    public abstract IReadOnlyCollection<string> AllTemplates { get; }
    public IReadOnlyCollection<string> TemplatesSeen() => Seen;

    public abstract IReadOnlyList<global::Crawler.Layer> Layers();
    public abstract bool GoHome();

    public virtual void Settle() => Loop.RunFrames(3, 1f / 60f);
    public bool Blocked() => false;
    public bool Quiet() => false;
    public bool IsDisabled(Component control) => false;
    public bool IsChosen(Node node) => false;
    public bool IsBackControl(Node node) => global::Crawler.Screen.LooksLikeBack(node);
    public bool Restart() => GoHome();
    public string? Picture(string name) => null;

    /// <summary>The layers shown, their templates counted as seen.</summary>
    protected IReadOnlyList<global::Crawler.Layer> Shown(params global::Crawler.Layer[] layers)
    {
        foreach (var l in layers) Seen.Add(l.Template);
        return layers;
    }
}

/// <summary>An icon whose picture is named here: what a sprite's name, or the art drawn in its place, tells apart.</summary>
public sealed class Pictured(string picture, string? madeUpFor = null) : Engine.Ui.Image
{
    public override string? Picture => picture;
    public override string? MadeUpFor => madeUpFor;
}
