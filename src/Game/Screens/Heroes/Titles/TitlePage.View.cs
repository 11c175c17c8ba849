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

        var top = HeroPageParts.TopBar(root, Localization.Get("TitlePage_Title", "頭銜"), page.OnBackBtnClicked, page);
        page.powerText = HeroPageParts.Chip(top, "PowerChip", Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力")).Size(40, 40).Node, -222, 198, null, page);
        var gemIcon = Themed.Image("GemIcon").Size(40, 40).Node.GetComponent<ThemedImage>()!;
        UiSprites.Load("ItemIcon", "GEM", gemIcon);
        page.gemsText = HeroPageParts.Chip(top, "GemsChip", gemIcon.Node, -14, 196, page.OnClickGemsPlus, page);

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
        // The page beneath is put away while the promotion shows: its texts and buttons would only sit under the dim.
        promote.GetComponent<TitlePromotePage>()!.hideUIList.AddRange([top, bar, content]);
        page.detailPage!.promotePage = promote;
        return root;
    }
}
