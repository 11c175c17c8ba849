using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home;

// The tutorial dialog's tree, back to front: the dark layer around its cut-out, the plane of copied
// controls, the message box, and the pointers (circle and square click targets, hand, arrow, drag).
public sealed partial class TutorDialogPopup
{
    /// <summary>How far the dark layer reaches beyond its cut-out: past any screen.</summary>
    const float Reach = 8000;

    static readonly Color ShadowColor = new(4, 6, 12, 185);

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TutorDialogPopup)).Fill().Node;
        var popup = ctx.Add<TutorDialogPopup>(root);

        var shadow = UI.Node("ShadowLayer").Anchor(AnchorPreset.Center).Size(0, 0).Under(root).Node;
        Shadow("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(Reach, Reach)).Under(shadow);
        Shadow("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(Reach, Reach)).Under(shadow);
        Shadow("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(Reach, 0)).Under(shadow);
        Shadow("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(Reach, 0)).Under(shadow);
        popup.shadowLayer = shadow;

        popup.cloneObjectPlane = UI.Node("CloneObjectPlane").Fill().Under(root).Node;

        var dialog = Themed.Panel("DialogObj", PanelStyle.Light).Anchor(AnchorPreset.Center).Size(620, 190).Under(root).Node;
        Themed.Image("Guide", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "導", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(30, -4).Size(84, 84).Under(dialog);
        var text = Themed.Label("MsgBoxText", "", TextRole.BodyOnLight, TextAnchor.MiddleLeft).Fill().Stretch(80, 22, 34, 22).Under(dialog).Node.GetComponent<Text>()!;
        text.BestFit = true;
        text.MinSize = 16;
        text.MaxSize = UiTheme.TextSize.Body;
        var hint = Themed.Label("Hint", Localization.Get("TutorDialog_TapHint", "點擊繼續"), TextRole.Caption, TextAnchor.LowerRight)
            .Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-18, 8).Size(200, 26).Under(dialog).Node;
        hint.GetComponent<Text>()!.Color = UiTheme.Colors.GoldDark;
        popup.tapHint = hint;
        popup.dialogObj = dialog;
        popup.msgBoxText = text;
        // The box says "tap to continue": a tap on it counts as a tap beside it.
        // While the lesson waits for its pointer the box takes no tap, and keeps its look: it is no button turned off.
        popup.dialogButton = dialog.AddComponent(new Button { Colors = ColorBlock.Default with { Disabled = Color.White } });
        popup.dialogButton.OnClick.Subscribe(_ => popup.OnClickDialog());

        var pointers = UI.Node("PointerObj").Fill().Under(root).Node;
        popup.circleBtn = Target(pointers, "CircleBtn", 150, new LayeredArt(
            new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow),
            new RingArt(UiTheme.Colors.GoldLight, UiTheme.Colors.Gold)));
        popup.squareBtn = Target(pointers, "SquareBtn", 170, new PanelArt(new ShapeStyle
        {
            Top = Color.Clear, Bottom = Color.Clear, Radius = 20, Edge = UiTheme.Colors.GoldLight, EdgeWidth = 5,
            InnerEdge = UiTheme.Colors.Gold.Fade(0.6f), InnerInset = 8, Shadow = UiTheme.Colors.Glow, ShadowSize = 14,
        }));
        popup.hand = Pointer(pointers, "Hand", MaskShape.Drop, new Vector2(64, 84), UiTheme.Colors.GoldLight);
        popup.arrow = Pointer(pointers, "Arrow", MaskShape.Diamond, new Vector2(60, 60), UiTheme.Colors.Gold);
        popup.drag = Pointer(pointers, "Drag", MaskShape.Circle, new Vector2(70, 70), UiTheme.Colors.Info);
        popup.pointerObj = pointers;

        dialog.SetActive(false);
        pointers.SetActive(false);
        return root;
    }

    static UiBuilder Shadow(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size)
    {
        var b = UI.Image(name, ShadowColor).Anchor(min, max).Pivot(pivot.X, pivot.Y).Size(size.X, size.Y);
        return b;
    }

    static CommonButton Target(Node parent, string name, float size, Art art)
    {
        var node = Themed.Image(name, art, raycast: true).Anchor(AnchorPreset.Center).Size(size, size).Under(parent).Node;
        var button = node.AddComponent(new CommonButton { scaler = true, needCooldown = false });
        return button;
    }

    static Node Pointer(Node parent, string name, MaskShape shape, Vector2 size, Color color)
    {
        var node = UI.Node(name).Anchor(AnchorPreset.Center).Size(size.X, size.Y).Under(parent).Node;
        node.AddComponent(new MaskImage { Shape = shape, Color = color, RaycastTarget = false });
        return node;
    }
}

/// <summary>A theme mask shape as an image, so that it turns with its node (pointers point).</summary>
public sealed class MaskImage : Image
{
    MaskShape _shape;

    /// <summary>The shape; a new one is drawn on the next frame (the kept picture of its node is redrawn).</summary>
    public MaskShape Shape
    {
        get => _shape;
        set
        {
            if (_shape == value) return;
            _shape = value;
            Sprite = null;
            SetVisualDirty();
        }
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        Sprite ??= new Engine.Rendering.Sprite(ShapeMasks.Get(ctx.Renderer, Shape));
        base.OnDraw(ctx);
    }
}
