using Engine.Core;

namespace Game.Ui;

/// <summary>A full-screen blocker: covers the screen, stops taps from reaching what lies behind, and runs <see cref="clickAction"/> when tapped.</summary>
public sealed class BlackBlocker : Component
{
    public Action? clickAction;

    /// <summary>Called by the blocker's input handling when it is tapped.</summary>
    public void OnClick() => clickAction?.Invoke();

    /// <summary>A full-screen blocker node of the given colour (transparent for the input blocker).</summary>
    public static BlackBlocker Build(string name, Color color, IServiceProvider services)
    {
        var node = new Node(name);
        node.Stretch();
        return node.AddComponent(new BlackBlocker());
    }
}

/// <summary>The full-page button a popup puts behind its content: a tap outside the content closes the popup.</summary>
public sealed class FullPageButton : Component
{
    public event Action? Clicked;

    public void Click() => Clicked?.Invoke();

    public static Node Build()
    {
        var node = new Node("FullPageButton");
        node.Stretch();
        node.AddComponent(new FullPageButton());
        return node;
    }
}

/// <summary>Marker that screen templates may carry; it has no behaviour.</summary>
public sealed class ReferencedFrom : Component { }
