using Engine.Core;
using Engine.Ui;

namespace Game.Ui;

/// <summary>
/// The layer chat messages fly across: one canvas above every other, made once and kept across scene loads,
/// so the bullet screen draws over whatever scene is shown. <see cref="container"/> holds the bullet screen
/// itself; it takes no input, so nothing below it is covered.
/// </summary>
public sealed class BulletScreenLayer
{
    public const string CanvasName = "BulletScreenCanvas";
    public const string ContainerName = "BulletScreenContainer";
    /// <summary>Above the UI manager's pages, popups and alerts.</summary>
    public const int SortingOrder = 10_000;

    BulletScreenLayer(Node canvas, Node container)
    {
        this.canvas = canvas;
        this.container = container;
    }

    public Node canvas { get; }
    public Node container { get; }

    /// <summary>Made from the canvas template (as every screen is, so that what watches templates being built sees it too).</summary>
    public static BulletScreenLayer Create(GameLoop loop)
    {
        var canvas = new UiTemplate(Game.Core.Installers.InjectedObjectID.BulletScreenCanvas, BuildCanvas).Instantiate();
        loop.Add(canvas);
        return new BulletScreenLayer(canvas, canvas.Find(ContainerName)!);
    }

    /// <summary>The canvas template: the canvas and the area the lines fly in, clipped to the canvas so that nothing flies beyond the game's picture.</summary>
    public static Node BuildCanvas(TemplateContext ctx) => BuildCanvas();

    static Node BuildCanvas()
    {
        Node canvas = UI.Canvas(CanvasName, SortingOrder);
        canvas.SurvivesSceneLoad = true;
        UI.Node(ContainerName).Stretch().Clip().Under(canvas);
        return canvas;
    }
}

/// <summary>What flies on the bullet-screen layer; the chat model hands it the layer once it has made it.</summary>
public interface IBulletScreenContent
{
    void Attach(BulletScreenLayer layer);
}
