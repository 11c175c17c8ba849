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
