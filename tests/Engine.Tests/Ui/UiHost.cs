using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A headless UI test host: loop, headless renderer, scripted input and the UI system.</summary>
public sealed class UiHost : IDisposable
{
    public UiHost(int width = 720, int height = 1280)
    {
        Loop = new GameLoop();
        Renderer = new HeadlessRenderer(width, height);
        Input = new FakeInputSource();
        Ui = UiSystem.Install(Loop, Renderer, Input);
    }

    public GameLoop Loop { get; }
    public HeadlessRenderer Renderer { get; }
    public FakeInputSource Input { get; }
    public UiSystem Ui { get; }

    /// <summary>A reference-scaled canvas with <paramref name="content"/> under it, live in the loop, laid out by one frame.</summary>
    public Node Show(params UiBuilder[] content)
    {
        var canvas = UI.Canvas().Children(content).Node;
        Loop.Add(canvas);
        Loop.RunFrames(1);
        return canvas;
    }

    public void Resize(int width, int height)
    {
        Renderer.Resize(width, height);
        Loop.RunFrames(1);
    }

    public IReadOnlyList<DrawCall> Frame()
    {
        Loop.RunFrames(1);
        return Renderer.Calls;
    }

    public void Dispose() => Loop.Dispose();
}

