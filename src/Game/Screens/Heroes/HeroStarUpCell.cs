using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>One grade step of a star: a pip with the line to the next, lit once the step is taken; the next step carries its gain.</summary>
public class HeroStarUpCell : Component
{
    public bool active;
    public Image? image, line;
    /// <summary>The marker of the next step, with its text.</summary>
    public Node? statusGO;
    public Text? tmp;
    /// <summary>The light that plays when the step turns on.</summary>
    public Node? effect;
    /// <summary>Step off, step on, line off, line on.</summary>
    public Art[] res = Pictures;

    public static readonly Art[] Pictures =
    [
        new MaskArt(MaskShape.Diamond, UiTheme.Colors.Darker(UiTheme.Colors.PanelEdge, 0.3f), UiTheme.Colors.NightDeep),
        new MaskArt(MaskShape.Diamond, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark),
        new PanelArt(new ShapeStyle { Top = UiTheme.Colors.WellEdge, Bottom = UiTheme.Colors.WellEdge, Radius = 3 }),
        new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldLight, Bottom = UiTheme.Colors.Gold, Radius = 3 }),
    ];

    public void ChangeActive(bool on)
    {
        if (on == active) return;
        active = on;
        if (image is ThemedImage pip && res.Length > 1) pip.Art = res[on ? 1 : 0];
        if (line is ThemedImage bar && res.Length > 3) bar.Art = res[on ? 3 : 2];
        if (!on || effect == null) return;
        effect.SetActive(true);
        var group = effect.GetOrAddComponent<FadeGroup>();
        group.Alpha = 1;
        effect.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
        effect.ScaleTo(new System.Numerics.Vector2(1.6f, 1.6f), 0.45f);
        group.FadeTo(0, 0.45f).OnComplete(() => effect.SetActive(false));
    }

    /// <summary>A step cell: the pip, its line to the right and the marker above it.</summary>
    public static Node Build(TemplateContext ctx, bool withLine = true)
    {
        var root = UI.Node("HeroStarUpCell").Size(86, 120).Node;
        var cell = root.AddComponent<HeroStarUpCell>();
        if (withLine)
            cell.line = Themed.Image("Line", Pictures[2]).Anchor(AnchorPreset.Center).Pivot(0, 0.5f).Pos(14, -20).Size(72, 6).Under(root).Node.GetComponent<ThemedImage>();
        cell.effect = Themed.Image("Effect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, -20).Size(80, 80).Active(false).Under(root).Node;
        cell.image = Themed.Image("Image", Pictures[0]).Anchor(AnchorPreset.Center).Pos(0, -20).Size(40, 40).Under(root).Node.GetComponent<ThemedImage>();
        var status = Themed.Panel("StatusGO", PanelStyle.Bubble).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(112, 40).Active(false).Under(root).Node;
        cell.statusGO = status;
        cell.tmp = Themed.Label("Tmp", "", TextRole.Caption).Fill().Stretch(4, 0, 4, 0).Under(status).Node.GetComponent<Text>();
        cell.tmp!.Color = UiTheme.Colors.Positive;
        cell.tmp.BestFit = true;
        cell.tmp.MinSize = 10;
        cell.tmp.MaxSize = UiTheme.TextSize.Caption;
        return root;
    }
}
