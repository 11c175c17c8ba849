using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Ui.Common;

/// <summary>
/// A headless host for single widgets: a loop with the headless renderer, scripted input, the UI
/// system, a reference-scaled canvas and a container with the services a test adds.
/// </summary>
sealed class WidgetHost : IDisposable
{
    public WidgetHost(Action<IServiceCollection>? services = null)
    {
        Loop = new GameLoop(new Vector2(720, 1280));
        Renderer = new HeadlessRenderer(720, 1280);
        Input = new FakeInputSource();
        Ui = UiSystem.Install(Loop, Renderer, Input);
        Driver = new UiTestDriver(Loop, Input);
        var collection = new ServiceCollection();
        collection.AddSingleton(Loop);
        services?.Invoke(collection);
        Services = collection.BuildServiceProvider();
        Canvas = UI.Canvas("Canvas").Node;
        Loop.Add(Canvas);
        Loop.RunFrames(1);
    }

    public GameLoop Loop { get; }
    public HeadlessRenderer Renderer { get; }
    public FakeInputSource Input { get; }
    public UiSystem Ui { get; }
    public UiTestDriver Driver { get; }
    public ServiceProvider Services { get; }
    public Node Canvas { get; }

    /// <summary>Builds a template with the host's services, puts it on the canvas and runs a frame.</summary>
    public Node Show(Func<TemplateContext, Node> build, Node? parent = null)
    {
        var node = new UiTemplate("test", build).Instantiate(Services, parent ?? Canvas);
        Loop.RunFrames(1);
        return node;
    }

    public Node Show(Node node, Node? parent = null)
    {
        node.SetParent(parent ?? Canvas);
        Loop.RunFrames(1);
        return node;
    }

    public void Frames(int n = 1) => Loop.RunFrames(n);

    /// <summary>Runs a frame and returns what it drew.</summary>
    public IReadOnlyList<DrawCall> Frame()
    {
        Loop.RunFrames(1);
        return Renderer.Calls;
    }

    public void Seconds(float s) => Loop.RunSeconds(s);

    public void Dispose()
    {
        Loop.Dispose();
        Services.Dispose();
    }
}
