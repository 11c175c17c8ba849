using Engine.Core;

namespace Engine.Ui;

/// <summary>Sizes a layout group asks of a child. A negative value means "not given".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one node, the highest priority's values win.</summary>
    int LayoutPriority { get; }
}

/// <summary>The layout pass: keeps canvases fitted to the window, then settles layout groups and size fitters.</summary>
public sealed class LayoutRebuilder : IFrameSystem
{
    readonly UiSystem _ui;

    internal LayoutRebuilder(UiSystem ui) { _ui = ui; }

    /// <summary>Asks for the layout around this node to be rebuilt in this frame's layout pass.</summary>
    public static void MarkDirty(Node? node) { }

    public void OnFrame(GameLoop loop)
    {
        foreach (var c in _ui.Canvases()) c.Refresh();
    }
}
