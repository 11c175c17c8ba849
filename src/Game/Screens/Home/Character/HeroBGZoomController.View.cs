/*
 * Builds the framing editor as one node tree with the controller on its root, so destroying that
 * root takes the whole editor away. Build hands the slider and the reset button to the controller
 * and binds the three clicks. The controller's Setup then gives the slider its range and starting
 * value and enables or disables the reset button. Build has to come first, since Setup stops
 * before wiring the slider when there is none.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Character;

// The framing editor's tree: a clear layer over the whole screen that takes the drags, a hint at the top,
// and at the bottom a panel with the zoom slider between its two end marks and the three buttons.
public sealed partial class HeroBGZoomController
{
    public static Node Build(TemplateContext ctx)
    {
        // The image is invisible but fills the screen, and the controller's Start puts its drag
        // trigger on this same node.
        Node root = UI.Image(nameof(HeroBGZoomController), Color.Clear).Stretch().Node;
        var controller = ctx.Add<HeroBGZoomController>(root);

        var hint = Themed.Panel("Hint", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -190).Size(520, 64).Under(root).Node;
        Themed.Label("HintText", Localization.Get("HeroBGZoom_Hint", "拖曳移動角色，滑桿調整大小"), TextRole.Body).Fill().Stretch(20, 0, 20, 0).Under(hint);

        var panel = Themed.Panel("ZoomPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 24).Height(210).InsetX(24, 24).Under(root).Node;
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;

        var row = UI.Node("SliderRow").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -26).Height(60).InsetX(24, 24).Under(panel).Node;
        Themed.Image("Smaller", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "－")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(54, 54).Under(row);
        Themed.Image("Larger", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "＋")).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(54, 54).Under(row);
        controller.scaleSlider = Slider(row);

        var close = PopupParts.Button("CloseBtn", Localization.Get("HeroBGZoom_Close", "取消"), ButtonStyle.Secondary, 170, 70);
        var reset = PopupParts.Button("ResetBtn", Localization.Get("HeroBGZoom_Reset", "重置"), ButtonStyle.Danger, 170, 70);
        var confirm = PopupParts.Button("ConfirmBtn", Localization.Get("HeroBGZoom_Confirm", "確定"), ButtonStyle.Primary, 170, 70);
        // Centres fall at -200, 0 and 200, so buttons 170 wide leave gaps of 30 and the three
        // together span 570.
        float x = -200;
        foreach (var button in new[] { close, reset, confirm })
        {
            button.AnchorMin = button.AnchorMax = button.Pivot = new Vector2(0.5f, 0);
            button.AnchoredPosition = new Vector2(x, 24);
            button.SetParent(panel);
            x += 200;
        }
        Clicks.Bind(close, controller.OnClickCloseBtn, controller);
        Clicks.Bind(reset, controller.OnClickResetBtn, controller);
        Clicks.Bind(confirm, controller.OnClickConfirmBtn, controller);
        controller.resetButton = reset.GetComponent<Game.Ui.CommonButton>();
        return root;
    }

    // A themed slider: a recessed track, a gold fill up to the value and a round handle on it.
    static Slider Slider(Node row)
    {
        // The side insets of 64 clear the 54-wide end marks by 10; 18 above and below leave a bar
        // 24 high in the 60-high row.
        var track = Themed.Panel("ScaleSlider", PanelStyle.BarTrack).Fill().Stretch(64, 18, 64, 18).Under(row).Node;
        track.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var fill = Themed.Panel("Fill", PanelStyle.Header).Fill().Under(track).Node;
        // Pointer hits pass through the fill to the track, the node that carries the Slider.
        fill.GetComponent<ThemedImage>()!.RaycastTarget = false;
        var handle = Themed.Image("Handle", new EmblemArt(MaskShape.Circle, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark)).Size(48, 48).Under(track).Node;
        var slider = track.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        // With no size of its own beyond its anchors, the fill covers just the span they mark out.
        fill.SizeDelta = Vector2.Zero;
        return slider;
    }
}
