using Engine.Core;
using Engine.Ui;

namespace Game.Ui;

/// <summary>A full-screen blocker: covers the screen, stops taps from reaching what lies behind, and runs <see cref="clickAction"/> when tapped.</summary>
public sealed class BlackBlocker : Component
{
    public Image? blockerImage;
    public Image? alphaImage;
    public FadeGroup? canvasGroup;
    public Action? clickAction;

    /// <summary>Called by the blocker's input handling when it is tapped.</summary>
    public void OnClick() => clickAction?.Invoke();

    /// <summary>A full-screen blocker node of the given colour (transparent for the input blocker).</summary>
    public static BlackBlocker Build(string name, Color color)
    {
        Node node = UI.Image(name, color).Stretch();
        var blocker = node.AddComponent(new BlackBlocker());
        blocker.blockerImage = node.GetComponent<Image>();
        blocker.canvasGroup = node.AddComponent(new FadeGroup());
        return blocker;
    }

    /// <summary>The popups' black blocker template: a dimming full-screen panel.</summary>
    public static Node BuildPopupBlocker(TemplateContext ctx) => Build("BlackBlocker", new Color(0, 0, 0, 160)).Node;
}

/// <summary>The full-page button a popup puts behind its content: a tap outside the content closes the popup.</summary>
public sealed class FullPageButton : Component
{
    public event Action? Clicked;

    public void Click() => Clicked?.Invoke();

    public static Node Build(TemplateContext ctx)
    {
        Node node = UI.Image("FullPageButton", new Color(0, 0, 0, 0)).Stretch();
        node.AddComponent(new FullPageButton());
        return node;
    }
}

/// <summary>Marker that screen templates may carry; it has no behaviour.</summary>
public sealed class ReferencedFrom : Component { }
