using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Game.Ui;

/// <summary>A full-screen blocker: covers the screen, stops taps from reaching what lies behind, and runs <see cref="clickAction"/> when tapped.</summary>
public sealed class BlackBlocker : Component, IPointerClickHandler
{
    public Image? blockerImage;
    public Image? alphaImage;
    public FadeGroup? canvasGroup;
    public Action? clickAction;

    public void OnPointerClick(PointerEvent e) => clickAction?.Invoke();

    /// <summary>A full-screen blocker node of the given colour (transparent for the input blocker).</summary>
    public static BlackBlocker Build(string name, Color color)
    {
        Node node = UI.Image(name, color).Stretch();
        var blocker = node.AddComponent(new BlackBlocker());
        blocker.blockerImage = node.GetComponent<Image>();
        blocker.canvasGroup = node.AddComponent(new FadeGroup());
        return blocker;
    }

    /// <summary>The manager's black blocker, which is also the page-switch curtain: its animator's "switch" fades it in and out.</summary>
    public static BlackBlocker BuildCurtain()
    {
        var blocker = Build("BlackBlocker", Color.Black);
        blocker.Node.AddComponent(new Animator(AnimatorPresets.Curtain(blocker.canvasGroup!)));
        return blocker;
    }

    /// <summary>The popups' black blocker template: a dimming full-screen panel whose animator fades it "in" and "out".</summary>
    public static Node BuildPopupBlocker(TemplateContext ctx)
    {
        var blocker = Build("BlackBlocker", new Color(0, 0, 0, 150));
        blocker.Node.AddComponent(new Animator(AnimatorPresets.Blocker(blocker.canvasGroup!)));
        return blocker.Node;
    }
}

/// <summary>The full-page button a popup puts behind its content: a tap outside the content closes the popup.</summary>
public sealed class FullPageButton : Component, IPointerClickHandler
{
    public event Action? Clicked;

    public void Click() => Clicked?.Invoke();

    public void OnPointerClick(PointerEvent e) => Click();

    public static Node Build(TemplateContext ctx)
    {
        // Large enough to cover the screen around the popup's content wherever the popup sits.
        Node node = UI.Image("FullPageButton", new Color(0, 0, 0, 0)).Size(4000, 4000);
        node.AddComponent(new FullPageButton());
        return node;
    }
}

/// <summary>Marker that screen templates may carry; it has no behaviour.</summary>
public sealed class ReferencedFrom : Component { }
