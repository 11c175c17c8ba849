/*
 * Builds the settings panel for bloom, blur and volume as one column of rows and stores each
 * toggle and slider in the popup's fields. Row makes the card and its label, and SliderRow and
 * ToggleRow put a control at its right end. The blur toggle and the close button are wired here;
 * the sliders are only given their ranges, and each starts at its minimum.
 */
using Engine.Core;
using Engine.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Ui.Common;

public partial class PostProcessController
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame("PostProcessPanel", 620, 760);
        var popup = ctx.Add<PostProcessController>(root);
        PopupParts.Title(panel).Value = "畫面與音量";
        // The nine rows of 62 units with eight gaps of 8 need 622 of the 640 units of height. A
        // tenth row would need 692 and run past the column.
        var column = UI.Column("Rows", spacing: 8).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -64).Height(640).InsetX(30, 30).Under(panel).Node;
        popup.bloomToggle = ToggleRow(ctx, column, "光暈");
        popup.bloomThresholdSlider = SliderRow(column, "光暈門檻", 0, 1);
        popup.bloomIntensitySlider = SliderRow(column, "光暈強度", 0, 1);
        popup.bloomScatterSlider = SliderRow(column, "光暈擴散", 0, 1);
        popup.blurToggle = ToggleRow(ctx, column, "背景模糊");
        popup.blurDownSampleSlider = SliderRow(column, "模糊縮小", 1, 4);
        popup.blurStrengthSlider = SliderRow(column, "模糊強度", 0, 16);
        popup.bgmVolumeSlider = SliderRow(column, "音樂", 0, 1);
        popup.sfxVolumeSlider = SliderRow(column, "音效", 0, 1);
        // AddTo ties the subscription to the popup, so it ends with the popup and does not keep
        // calling it afterwards.
        popup.blurToggle.OnValueChanged.Subscribe(on => popup.OnToggleBlur(on)).AddTo(popup);
        Clicks.Bind(PopupParts.Close(panel), popup.OnClose, popup);
        return root;
    }

    /// <summary>
    /// The label text also serves as the row's node name. Its right inset of 300 leaves that side
    /// of the card to the control.
    /// </summary>
    static Node Row(Node column, string label)
    {
        var row = Themed.Panel(label, PanelStyle.Card).Size(560, 62).Under(column).Node;
        Themed.Label("Label", label, TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(20, 0, 300, 0).Under(row);
        return row;
    }

    static Slider SliderRow(Node column, string label, float min, float max)
    {
        var row = Row(column, label);
        var node = UI.Slider("Slider", min, max, min).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 0).Size(280, 18).Under(row).Node;
        node.GetComponent<Image>()!.Color = Color.Clear;
        // The track is added after the slider's own parts, so it has to be moved to first place;
        // otherwise it would cover the fill and the handle.
        UiTheme.Panel(UI.Node("Track").Fill().Under(node).Node, PanelStyle.BarTrack).Node.SetAsFirstSibling();
        var slider = node.GetComponent<Slider>()!;
        var fill = slider.FillRect!;
        fill.GetComponent<Image>()!.Color = UiTheme.Colors.Gold;
        var handle = slider.HandleRect!;
        // The handle itself is made invisible and the round knob is its child, so the knob follows
        // the handle as the slider moves it.
        handle.GetComponent<Image>()!.Color = Color.Clear;
        handle.Size = new System.Numerics.Vector2(34, 34);
        Themed.Image("Knob", new MaskArt(MaskShape.Circle, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark)).Fill().Under(handle);
        return slider;
    }

    static Toggle ToggleRow(TemplateContext ctx, Node column, string label)
    {
        var row = Row(column, label);
        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        // The toggle was built 500 units wide with a label of its own. Here it is cut to a 52-unit
        // square at the right edge, its label stays empty, and the row's label names it.
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new System.Numerics.Vector2(1, 0.5f);
        toggle.AnchoredPosition = new System.Numerics.Vector2(-24, 0);
        toggle.SizeDelta = new System.Numerics.Vector2(52, 52);
        toggle.SetParent(row);
        return toggle.GetComponent<Toggle>()!;
    }
}
