using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Heroes.Titles;

// The title page's tree, back to front: the backdrop, the top bar (back, name, power, gems), the left tab bar,
// the two sub-pages in the content area, and the promotion page over everything.
public sealed partial class TitlePage
{
    /// <summary>The content area beside the left tab bar (left, bottom, right, top insets).</summary>
    public static readonly Vector4 Content = new(134, 24, 14, 122);

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(TitlePage)).Stretch();
        var page = ctx.Add<TitlePage>(root);
        Themed.Image("Backdrop", new TitleBackdropArt(), raycast: true).Fill().Under(root);

        var top = TopBar(root, Localization.Get("TitlePage_Title", "頭銜"), page.OnBackBtnClicked, page);
        page.powerText = Chip(top, "PowerChip", Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力")).Size(40, 40).Node, -222, 198, null, page);
        var gemIcon = Themed.Image("GemIcon").Size(40, 40).Node.GetComponent<ThemedImage>()!;
        UiSprites.Load("ItemIcon", "GEM", gemIcon);
        page.gemsText = Chip(top, "GemsChip", gemIcon.Node, -14, 196, page.OnClickGemsPlus, page);

        var bar = UI.Column("LeftBar", spacing: 14, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -Content.W)
            .Size(112, 400).Under(root).Node;
        var tabs = HeroTabs.Bar(bar);
        HeroTabs.Cell(tabs, bar, "TitleDetailTab", Localization.Get("TitlePage_Tab_TitleDetail", "頭銜"), new Vector2(112, 176), "銜");
        HeroTabs.Cell(tabs, bar, "TacticSkillTab", Localization.Get("TitlePage_Tab_TacticSkill", "戰法"), new Vector2(112, 176), "戰");
        page.leftBar = tabs;

        var content = UI.Node("Content").Fill().Stretch(Content.X, Content.Y, Content.Z, Content.W).Under(root).Node;
        var detail = TitleDetailPage.Build(ctx);
        detail.SetParent(content);
        page.detailPage = detail.GetComponent<TitleDetailPage>();
        var tactic = TacticPage.Build(ctx);
        tactic.SetParent(content);
        tactic.SetActive(false);
        page.tacticPage = tactic;

        var promote = TitlePromotePage.Build(ctx);
        promote.SetParent(root);
        promote.SetActive(false);
        page.detailPage!.promotePage = promote;
        return root;
    }

    /// <summary>The top bar of a collection page: the back button and the page's name; returns the bar for its chips.</summary>
    public static Node TopBar(Node root, string title, Action onBack, Component owner)
    {
        var top = Themed.Panel("TopBar", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, 0).Height(108).Under(root).Node;
        UiTheme.Panel(top, PanelStyle.Dark).Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with { Radius = 0, Top = UiTheme.Colors.Night.WithAlpha(0.95f), Bottom = UiTheme.Colors.PanelBottom.WithAlpha(0.9f) });
        Themed.Panel("GoldRule", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(3).Under(top);
        var back = PopupParts.Button("BackBtn", "◀", ButtonStyle.Close, 72, 72);
        back.AnchorMin = back.AnchorMax = new Vector2(0, 0.5f);
        back.Pivot = new Vector2(0, 0.5f);
        back.AnchoredPosition = new Vector2(16, 0);
        back.SetParent(top);
        Clicks.Bind(back, onBack, owner);
        var name = Themed.Label("PageTitle", title, TextRole.Title, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(102, 0).Size(190, 60).Under(top).Node.GetComponent<Text>()!;
        name.BestFit = true;
        name.MinSize = 18;
        name.MaxSize = UiTheme.TextSize.Title;
        return top;
    }

    /// <summary>A figure chip on the top bar (an icon and a number, with a plus button when given), right-aligned at <paramref name="right"/>.</summary>
    public static Text Chip(Node top, string name, Node icon, float right, float width, Action? onPlus, Component owner)
    {
        var chip = Themed.Panel(name, PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(right, 0).Size(width, 52).Under(top).Node;
        var iconNode = icon;
        iconNode.AnchorMin = iconNode.AnchorMax = new Vector2(0, 0.5f);
        iconNode.Pivot = new Vector2(0, 0.5f);
        iconNode.AnchoredPosition = new Vector2(6, 0);
        iconNode.SetParent(chip);
        var text = Themed.Label("Value", "0", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(48, 0, onPlus != null ? 50 : 14, 0).Under(chip).Node.GetComponent<Text>()!;
        text.FontSize = UiTheme.TextSize.Body;
        text.Color = UiTheme.Colors.GoldLight;
        if (onPlus != null)
        {
            var plus = PopupParts.Button("PlusBtn", "+", ButtonStyle.Primary, 40, 40, UiTheme.TextSize.Heading);
            plus.AnchorMin = plus.AnchorMax = plus.Pivot = new Vector2(1, 0.5f);
            plus.AnchoredPosition = new Vector2(-6, 0);
            plus.SetParent(chip);
            Clicks.Bind(plus, onPlus, owner);
        }
        return text;
    }
}
