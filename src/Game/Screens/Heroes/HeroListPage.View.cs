/*
 * Builds the node tree of the hero list page and hands the live pieces to the page component
 * through its public fields. Build creates the root and page first, then adds the card grid, the
 * camp tab rail, the header and the entrance overlay in that order, since later siblings draw over
 * earlier ones. No hero data is read here: the page's Setup groups the rows and subscribes to the
 * tab menu, and its LoadSpine and OnClickSpine show and hide the overlay. Those methods skip their
 * work when a field they need is null, so a missed assignment here shows up as a part that
 * silently does nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Heroes;

// The hero list's tree, back to front: the backdrop, the grid of cards to the right of the camp tabs, the
// header, and the entrance overlay (a dimmed layer holding the activated hero's figure and its close button).
public sealed partial class HeroListPage
{
    const float MenuWidth = 120;

    public static Node Build(TemplateContext ctx)
    {
        var root = HeroUi.PageRoot(nameof(HeroListPage), out _);
        var page = ctx.Add<HeroListPage>(root);

        var columns = 3;
        // Three cards of 180 with two gaps of 12 take 564, which fits the 590 width given to the
        // module; a wider card or a fourth column would not.
        var cell = new Vector2(HeroListHeroCell.Width, HeroListHeroCell.Height);
        var spacing = new Vector2(12, 14);
        var module = UIScrollModule.Build(ctx, "HeroScroll", new Vector2(590, 1000), cell, spacing, new Padding(8, 8, 12, 24), columns);
        module.Node.SetParent(root);
        // The insets run left, bottom, right, top, so the grid starts right of the rail and 6
        // below the header.
        module.Node.Stretch(MenuWidth, 0, 0, HeroUi.HeaderHeight + 6);
        // A card is a dozen small pictures from as many textures: a still card is shown as one kept picture of it.
        module.keepCellPictures = true;
        page.scrollview = module;
        page.scrollRect = module.scrollView;
        page.cellTemplate = new UiTemplate(nameof(HeroListHeroCell), HeroListHeroCell.Build);

        BuildMenu(page, root);
        HeroUi.Header(root, HeroUi.Text("HeroListPage_Title", "英雄"), page);
        BuildEntrance(page, root);
        BakedArt.BakePanels(root);
        return root;
    }

    static void BuildMenu(HeroListPage page, Node root)
    {
        // The anchors span the parent's full height, so the negative height shortens the rail by
        // the header and the equal offset moves its top below it.
        var rail = Themed.Image("MenuRail", new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.NightDeep.WithAlpha(0.75f), Bottom = UiTheme.Colors.NightDeep.WithAlpha(0.35f), Radius = 0,
        })).Anchor(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 1).Pos(0, -HeroUi.HeaderHeight).Size(MenuWidth, -HeroUi.HeaderHeight).Under(root).Node;
        Themed.Image("RailRule", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.GoldDark.Fade(0.6f), Bottom = UiTheme.Colors.GoldDark.Fade(0.1f), Radius = 0 }))
            .Anchor(AnchorPreset.StretchRight).Pivot(1, 0.5f).Width(2).Under(rail);

        // Five tabs of 77 with four gaps of 40 need 545, or 568 with the selected one grown to
        // 100, so 760 leaves room.
        var menuNode = UI.Column("SelectMenu", spacing: 40, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -30)
            .Size(MenuWidth, 760).Under(rail).Node;
        var menu = menuNode.AddComponent(new SelectMenu());
        foreach (var camp in HeroListRules.Tabs)
        {
            var tab = UI.Node("Tab_" + camp).Size(77, 77).Under(menuNode).Node;
            // The id is the camp's numeric value, which SwitchTab casts back to look up the group,
            // not the tab's position in the menu.
            var cellComp = tab.AddComponent(new HeroListSelectMenuCell { id = (int)camp, selectMenu = menu });
            var glow = Themed.Image("OnSelectImage", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-26, -26, -26, -26).Under(tab).Node;
            glow.SetActive(false);
            cellComp.OnSelectImage = glow;
            var icon = Themed.Image("Icon", camp == Campsite.ALL
                ? new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "全", UiTheme.Colors.TextOnGold)
                : null, raycast: true).Fill().Under(tab).Node.GetComponent<ThemedImage>()!;
            if (camp != Campsite.ALL) HeroUtility.LoadHeroFactionImageFromFile(camp, icon, false);
            var name = HeroUi.Label(tab, "Name", CampName(camp), TextRole.Caption);
            // Anchored to the tab's bottom edge, the name follows it when selection resizes the
            // tab; 4 down plus 26 high stays within the 40 gap.
            name.Node.AnchorMin = name.Node.AnchorMax = new Vector2(0.5f, 0);
            name.Node.Pivot = new Vector2(0.5f, 1);
            name.Node.SizeDelta = new Vector2(MenuWidth, 26);
            name.Node.AnchoredPosition = new Vector2(0, -4);
            cellComp.normalText = name;
            menu.cells.Add(cellComp);
        }
        page.selectMenu = menu;
    }

    /// <summary>The tab label of a camp value.</summary>
    public static string CampName(Campsite camp) => camp == Campsite.ALL
        ? HeroUi.Text("HeroListPage_Tab_All", "全部")
        : Localization.Get("Campsite_" + camp, camp.ToString());

    static void BuildEntrance(HeroListPage page, Node root)
    {
        var holder = UI.Node("SpineHolder").Stretch().Active(false).Under(root).Node;
        // Taking raycasts keeps taps off the cards and tabs underneath while the entrance shows.
        Themed.Image("Dim", new PanelArt(new ShapeStyle { Top = new Color(4, 6, 14, 200), Bottom = new Color(4, 6, 14, 235), Radius = 0 }), raycast: true)
            .Fill().Under(holder);
        Themed.Image("Halo", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Pos(0, 40).Size(900, 1100).Under(holder);
        // LoadSpine parents the figure here rather than to the holder, so it stays behind the
        // button, which is a later sibling.
        page.spineStage = UI.Node("Stage").Anchor(AnchorPreset.Center).Pos(0, 40).Size(0, 0).Under(holder).Node;
        // Starts hidden because LoadSpine shows it only once the encounter animation completes, or
        // at once for a figure without one.
        var button = HeroUi.Button("SpineBtn", HeroUi.Text("HeroListPage_CloseEntrance", "點擊繼續"), ButtonStyle.Secondary, 260, 70)
            .Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 90).Active(false).Under(holder).Node;
        Clicks.Bind(button, page.OnClickSpine, page);
        page.spineHolder = holder;
        page.spineBtn = button;
    }
}
