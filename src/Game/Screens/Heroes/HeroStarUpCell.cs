using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Ui;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

/// <summary>
/// One grade step of a star: a pip with its line to the next, lit once the step is taken, with a light when it
/// lights; the next step carries its gain. Shared by the training sub-page and the formation level-up page.
/// </summary>
public partial class HeroStarUpCell : Component
{
    public bool active;
    public ThemedImage? image, line;
    /// <summary>The marker of the next step, and its text.</summary>
    public Node? statusGO;
    public Text? tmp;
    public SkeletonGraphic? effect;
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
        if (image != null) image.Art = res[on ? 1 : 0];
        if (line != null) line.Art = res[on ? 3 : 2];
        if (!on || effect == null) return;
        effect.Node.SetActive(true);
        effect.SetAnimation(0, FigureClips.Flourish, false);
    }

    /// <summary>A step: the pip, its line to the right (none for the last) and the marker above it.</summary>
    public static Node Build(TemplateContext ctx, bool withLine = true)
    {
        var root = UI.Node(nameof(HeroStarUpCell)).Size(80, 124).Node;
        var cell = root.AddComponent<HeroStarUpCell>();
        if (withLine)
            cell.line = Themed.Image("Line", Pictures[2]).Anchor(AnchorPreset.Center).Pivot(0, 0.5f).Pos(16, -26).Size(66, 6).Under(root).Node.GetComponent<ThemedImage>();
        cell.image = Themed.Image("Image", Pictures[0]).Anchor(AnchorPreset.Center).Pos(0, -26).Size(42, 42).Under(root).Node.GetComponent<ThemedImage>();
        var light = FigureEffects.CreateNode(FigureEffects.Burst, new Vector2(110, 110));
        light.Name = "Effect";
        light.AnchorMin = light.AnchorMax = new Vector2(0.5f, 0.5f);
        light.AnchoredPosition = new Vector2(0, -26);
        light.SetParent(root);
        cell.effect = light.GetComponentInChildren<SkeletonGraphic>();
        var status = Themed.Panel("StatusGO", PanelStyle.Bubble).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(118, 42).Active(false).Under(root).Node;
        cell.statusGO = status;
        cell.tmp = HeroUi.Fit(Themed.Label("Tmp", "", TextRole.Caption).Fill().Stretch(4, 0, 4, 0).Under(status).Node.GetComponent<Text>()!, UiTheme.TextSize.Caption, 10);
        cell.tmp.Color = UiTheme.Colors.Positive;
        return root;
    }
}
