/*
 * Builds the node trees of the gacha page and of its normal and friendship sub pages, and hands
 * their parts to the components' fields. Build runs once per page and makes the fixed frame; tabs,
 * sub pages and result views are only stored there as templates. The page's other half
 * instantiates them later: SetupTabbar makes a tab per gacha, and SwitchPage destroys the old sub
 * page and runs the matching builder again. Text, icons and counts are mostly left blank here for
 * the components to fill in their Setup. Within a parent, nodes added later lie over earlier ones,
 * so the order of the calls is part of the layout.
 */
using R3;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Store.Gacha;

// The gacha page's tree: the header with the draw item's count, the gacha tabs down the left, and the sub page
// beside them; a hint stands there while no gacha has a tab.
public sealed partial class GachaMainPage
{
    /// <summary>
    /// Shared by the bar, the tabs in it (6 narrower, so 144) and the sub page's left inset (16
    /// more, so 166); changing it moves all three together.
    /// </summary>
    public const float SideWidth = 150;

    /// <summary>
    /// The page component is added before the rest of the tree, because the steps after it store
    /// nodes, components and templates in its public fields. Setup and SwitchPage read those fields
    /// and skip what is null, so a field left unset here shows up as a missing part rather than an
    /// error.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GachaMainPage));
        var page = ctx.Add<GachaMainPage>(root);
        var title = PageParts.Header(root, page, Localization.Get("GachaMainPage_Title", "召喚"));
        // Header hands back only the title, so the header node is reached through the title's
        // parent. The back button is then found by its name; First throws if no child is called
        // "BackButton". The page keeps it for the tutorial step that points the player home after
        // a result.
        var header = title.Node.Parent!;
        page.backToMainPageButton = header.Children.First(c => c.Name == "BackButton");
        var currencies = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-16, 0).Size(300, 60).Under(header).Node;
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        // The navbar sits on the same row that holds its entries. SwitchPage clears it and adds
        // the selected gacha's draw item, so the row stays empty until a tab is selected.
        navbar.Content = currencies;
        navbar.currencyHolder = StoreParts.Template(ctx, InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        page.currencyNavbar = navbar;

        page.leftBar = StoreParts.SideBar(root, SideWidth, 14, 8);
        // SetupTabbar destroys every child of this node before it adds the new tabs, so a fixed
        // decoration placed under it would be lost at the next Setup.
        page.leftBarContainer = page.leftBar.Node;
        page.tabCellPrefab = new UiTemplate("GachaTabBarCell", BuildTab);

        // Holds one sub page at a time, to the right of the side bar and below the header. It is
        // added before the alert holder so that alerts lie over whatever sub page is put in it.
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(SideWidth + 16, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        // The middle of the banner (16 below the page's top, 620 tall), in front of the sub pages.
        page.alertHolder = UI.Node("AlertHolder").Anchor(AnchorPreset.Top).Pos(0, -(PageParts.HeaderHeight + 16 + 310)).Size(600, 76).Under(root).Node;
        // Hidden at first; Setup shows it when the tab bar ends up with no cells. It is centred on
        // the whole page, side bar included.
        page.emptyHint = Themed.Label("EmptyHint", Localization.Get("GachaMainPage_Empty", "目前沒有開放的召喚"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Size(460, 60).Active(false).Under(root).Node;

        // SwitchPage uses this template for both the NORMAL and the TUTOR gacha type. As each
        // switch builds a new tree, nothing kept on a sub page's nodes outlives a change of tab.
        page.normalGachaPrefab = new UiTemplate(nameof(GachaSubPageNormal), BuildNormal);
        page.friendshipGachaPrefab = new UiTemplate(nameof(GachaSubPageFriendship), BuildFriendship);
        page.astrologyGachaPrefab = new UiTemplate(nameof(GachaSubPageAstrology), GachaSubPageAstrology.Build);
        page.gachaResultPage = StoreParts.Template(ctx, InjectedObjectID.GachaResultPage, GachaResultPage.Build);
        page.gachaResultPopup = StoreParts.Template(ctx, InjectedObjectID.GachaResultPopup, GachaResultPopup.Build);
        return root;
    }

    // One banner per draw, taken by its id in turn (1001 the heroes', 1002 the friendship's, 1003 the astrology's).
    static readonly (string glyph, string color)[] Banners = [("英", "#E8574F"), ("友", "#5AD999"), ("星", "#5B8CE0"), ("導", "#E8B54A")];

    /// <summary>
    /// Runs once per tab from SetupTabbar, which looks for the GachaTabBarCell in the result and
    /// then calls its Setup and, for the astrology gacha, SetLock.
    /// </summary>
    static Node BuildTab(TemplateContext ctx)
    {
        var node = UI.Node("GachaTab").Size(SideWidth - 6, 150).Node;
        node.AddComponent<LayoutElement>().PreferredHeight = 150;
        var cell = node.AddComponent<GachaTabBarCell>();
        var normal = Themed.Panel("Normal", PanelStyle.Card).Fill().Under(node).Node;
        // The card is the tab's touch surface: the cell's pointer handling needs something under
        // the finger that takes raycasts.
        normal.GetComponent<ThemedImage>()!.RaycastTarget = true;
        cell.normalImage = normal;
        // Each cell carries the art of all the banners; its Setup picks one with
        // GachaRules.BannerIndex, which is given the array's length.
        cell.tempBannerSprites = Banners.Select(b => (Art)new EmblemArt(MaskShape.Shield, Color.Hex(b.color), UiTheme.Colors.Darker(Color.Hex(b.color), 0.5f), b.glyph)).ToArray();
        // The first banner is only the starting art. Setup replaces it, but leaves it standing
        // when the index it gets is negative.
        cell.bannerImage = Themed.Image("Banner", cell.tempBannerSprites[0]).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -12).Size(84, 84).Under(node).Node.GetComponent<ThemedImage>();
        cell.label = Themed.Label("Label", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(36).InsetX(6, 6).Under(node).Node.GetComponent<Text>();
        cell.label!.BestFit = true;
        cell.label.MinSize = 12;
        // A frame with a clear middle, so the banner and the label show through. Setup turns it on
        // for tabs that are not current and off for the current one.
        cell.broderLine = Themed.Image("BorderLine", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 14, Edge = UiTheme.Colors.PanelEdge, EdgeWidth = 2 }))
            .Fill().Under(node).Node;
        // Added last so the dimming covers banner, label and frame. It starts hidden, and SetLock
        // is called only for the astrology gacha, so the other tabs never show it.
        var locked = Themed.Panel("LockedImage", PanelStyle.Dim).Fill().Active(false).Under(node).Node;
        Themed.Image("Padlock", new EmblemArt(MaskShape.Shield, Color.Hex("#A8ADBD"), Color.Hex("#363A47"), "鎖")).Anchor(AnchorPreset.Center).Size(60, 60).Under(locked);
        cell.lockedImage = locked;
        return node;
    }

    /// <summary>
    /// The root has no parent yet; it fills the page container once the template is instantiated
    /// there.
    /// </summary>
    static Node SubRoot(string name) => UI.Node(name).Fill().Node;

    /// <summary>
    /// Makes one draw button, anchored by its bottom centre 40 above the sub page's foot; x is the
    /// offset of its middle. At 250 wide, offsets of -136 and 136 cover -261 to -11 and 11 to 261,
    /// which leaves a gap of 22 between the pair.
    /// </summary>
    static GachaDrawButton DrawButton(TemplateContext ctx, Node parent, string name, float x)
    {
        var node = PopupParts.Button(name, "", ButtonStyle.Primary, 250, 110);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = new Vector2(x, 40);
        node.SetParent(parent);
        // The button's own label is hidden, since the description, icon and amount below take its
        // place. First throws if the button has no child named "Label".
        node.Children.First(c => c.Name == "Label").SetActive(false);
        var button = ctx.Add<GachaDrawButton>(node);
        button.commonButton = node.GetComponent<CommonButton>();
        button.descLabel = Themed.Label("DescLabel", "", TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(44).Under(node).Node.GetComponent<Text>();
        button.currencyIcon = Themed.Image("CurrencyIcon").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(-40, 12).Size(44, 44).Under(node).Node.GetComponent<Image>();
        button.amountLabel = Themed.Label("AmountLabel", "", TextRole.Number, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Bottom).Pivot(0, 0).Pos(-12, 12).Size(100, 44).Under(node).Node.GetComponent<Text>();
        return button;
    }

    /// <summary>
    /// Draws the backdrop with the hero whose id is given. The figure is optional: without a
    /// registered HeroFigures service the well shows only its glow.
    /// </summary>
    static void Banner(Node root, string featured, TemplateContext ctx)
    {
        var well = Themed.Panel("Banner", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -16).Height(620).InsetX(8, 16).Under(root).Node;
        // Clips the glow and the figure to the well's rectangle.
        well.AddComponent<RectMask>();
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Center).Size(620, 620).Under(well);
        if (ctx.Services.GetService<HeroFigures>() is { } figures)
        {
            var figure = FigureBackground.Create("FeaturedHero", figures.Look(featured), new Vector2(540, 620));
            figure.SetParent(well);
        }
    }

    /// <summary>
    /// The bubble goes in after the banner and the buttons, so that it covers them when it opens.
    /// </summary>
    static Node BuildFriendship(TemplateContext ctx)
    {
        var root = SubRoot(nameof(GachaSubPageFriendship));
        var sub = ctx.Add<GachaSubPageFriendship>(root);
        Banner(root, "1101", ctx);
        Common(ctx, root, sub);
        InfoBubble(ctx, root, sub);
        return root;
    }

    /// <summary>The item bubble a reward icon of the sub page opens, over the whole sub page; a tap anywhere closes it.</summary>
    internal static void InfoBubble(TemplateContext ctx, Node root, GachaSubPage sub)
    {
        var bubble = ItemInfoBubble.Build(ctx);
        bubble.SetParent(root);
        bubble.SetActive(false);
        sub.infoBubble = bubble.GetComponent<ItemInfoBubble>();
        // An invisible sheet that still takes taps, and fills the bubble's node to catch those
        // beside the popup.
        var close = Themed.Image("BubbleCloser", new MaskArt(MaskShape.Circle, Color.Clear), raycast: true).Fill().Under(bubble).Node;
        // Moved behind its siblings, so the sheet does not cover the popup's own content.
        close.SetSiblingIndex(0);
        Clicks.Bind(close, () => sub.infoBubble?.OnClose(), sub);
        // The bubble opens over the icon that asked: a tap on the bubble itself closes it as well.
        Clicks.Bind(sub.infoBubble?.popup, () => sub.infoBubble?.OnClose(), sub);
    }

    /// <summary>
    /// The controls that the normal and friendship pages share: the draw buttons and, in the top
    /// right corner, the probability button.
    /// </summary>
    static void Common(TemplateContext ctx, Node root, GachaSubPage sub)
    {
        DrawButtons(ctx, root, sub);
        var prob = PopupParts.Button("ProbabilityButton", Localization.Get("GachaProbabilityButton", "機率"), ButtonStyle.Secondary, 110, 56);
        prob.AnchorMin = prob.AnchorMax = prob.Pivot = new Vector2(1, 1);
        prob.AnchoredPosition = new Vector2(-28, -30);
        prob.SetParent(root);
        Clicks.Bind(prob, sub.OnClickProbabilityButton, sub);
    }

    /// <summary>The one-draw and ten-draw buttons at the sub page's foot, and the first extra reward above them.</summary>
    internal static void DrawButtons(TemplateContext ctx, Node root, GachaSubPage sub)
    {
        sub.oneDrawButton = DrawButton(ctx, root, "OneDrawButton", -136);
        sub.tenDrawButton = DrawButton(ctx, root, "TenDrawButton", 136);
        Clicks.Bind(sub.oneDrawButton.Node, () => sub.OnClickDrawButton(1), sub);
        Clicks.Bind(sub.tenDrawButton.Node, () => sub.OnClickDrawButton(10), sub);
        // A draw the player cannot pay for looks disabled, and a tap on it still says what is missing.
        sub.oneDrawButton.commonButton?.OnClickDisableAction.Subscribe(_ => sub.OnClickDrawButton(1)).AddTo(sub);
        sub.tenDrawButton.commonButton?.OnClickDisableAction.Subscribe(_ => sub.OnClickDrawButton(10)).AddTo(sub);
        var bonus = CurrencyHolder.Build(ctx);
        bonus.SetParent(root);
        bonus.AnchorMin = bonus.AnchorMax = bonus.Pivot = new Vector2(0.5f, 0);
        // The draw buttons end at 40 + 110 = 150 above the foot, so 166 leaves 16 between them and
        // the reward.
        bonus.AnchoredPosition = new Vector2(0, 166);
        sub.bonusCurrencyHolder = bonus.GetComponentInChildren<CurrencyHolder>(includeInactive: true);
        // The holder shows a reward here, not a balance to top up, so its add button is hidden.
        sub.bonusCurrencyHolder?.addButton?.SetActive(false);
    }

    static Node BuildNormal(TemplateContext ctx)
    {
        var root = SubRoot(nameof(GachaSubPageNormal));
        var sub = ctx.Add<GachaSubPageNormal>(root);
        Banner(root, "1001", ctx);
        Common(ctx, root, sub);
        var preview = PopupParts.Button("PreviewButton", Localization.Get("GachaPreviewButton", "預覽"), ButtonStyle.Secondary, 110, 56);
        preview.AnchorMin = preview.AnchorMax = preview.Pivot = new Vector2(1, 1);
        // The probability button above ends at 30 + 56 = 86 below the top; starting at 96 leaves a
        // gap of 10.
        preview.AnchoredPosition = new Vector2(-28, -96);
        preview.SetParent(root);
        Clicks.Bind(preview, sub.OnClickPreviewButton, sub);

        // Lies over the lower edge of the banner: it spans 560 to 620 below the top, while the
        // banner ends at 16 + 620 = 636.
        var pity = Themed.Panel("SsrCount", PanelStyle.Toast).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -560).Size(420, 60).Under(root).Node;
        sub.ssrCountText = Themed.Label("SsrCountText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(14, 4, 14, 4).Under(pity).Node.GetComponent<Text>();
        sub.ssrCountText!.BestFit = true;
        sub.ssrCountText.MinSize = 14;

        var wish = Themed.Panel("WishList", PanelStyle.Card).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 230).Height(250).InsetX(8, 16).Under(root).Node;
        Themed.Label("WishTitle", Localization.Get("GachaWishListTitle", "心願單"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -10).Size(200, 44).Under(wish);
        var icons = UI.Row("WishListHeroIcons", spacing: 16, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, -6).Size(330, 100).Under(wish).Node;
        // Select is lazy, so ToArray is what actually creates the icons and puts them in the row,
        // left to right. Three of 96 with two gaps of 16 take 320 of the row's 330.
        sub.wishListHeroIcons = Enumerable.Range(0, 3).Select(i => WishIcon(ctx, icons, i)).ToArray();
        // A clear sheet with the same position and size as the icon row, added after it, so a tap
        // on any icon or gap counts as one button for the whole wish list.
        var wishButton = Themed.Image("WishListButton", new MaskArt(MaskShape.Circle, Color.Clear), raycast: true).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, -6).Size(330, 100).Under(wish).Node;
        PopupParts.Tappable(wishButton).scaler = false;
        Clicks.Bind(wishButton, sub.OnClickWishListButton, sub);
        sub.unlockWishlistText = Themed.Label("UnlockWishlistText", "", TextRole.Caption, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(20, 12).Size(340, 36).Under(wish).Node.GetComponent<Text>();
        var box = PopupParts.Button("TreasureBoxButton", "", ButtonStyle.Secondary, 150, 150);
        box.AnchorMin = box.AnchorMax = box.Pivot = new Vector2(1, 0.5f);
        box.AnchoredPosition = new Vector2(-20, 0);
        box.SetParent(wish);
        box.Children.First(c => c.Name == "Label").SetActive(false);
        Themed.Image("Chest", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "寶")).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -10).Size(84, 84).Under(box);
        sub.treasureBoxText = Themed.Label("TreasureBoxText", "", TextRole.Number, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(40).Under(box).Node.GetComponent<Text>();
        Clicks.Bind(box, sub.OnClickTreasureBoxButton, sub);
        // Stays last, after the wish list, so the open bubble and its closing sheet cover that
        // panel too.
        InfoBubble(ctx, root, sub);
        return root;
    }

    /// <summary>
    /// The row reads the width from the layout element, so the preferred width must match the
    /// node's size of 96.
    /// </summary>
    static GachaWishListItemIcon WishIcon(TemplateContext ctx, Node row, int i)
    {
        var node = UI.Node("WishIcon" + i).Size(96, 96).Node;
        node.AddComponent<LayoutElement>().PreferredWidth = 96;
        node.SetParent(row);
        return BuildWishIcon(ctx, node);
    }

    /// <summary>A wish slot filling <paramref name="node"/>: the empty frame, the portrait and the obtained mark.</summary>
    internal static GachaWishListItemIcon BuildWishIcon(TemplateContext ctx, Node node)
    {
        // Created by hand so that the figures service can be passed as null when it is not
        // registered.
        var icon = node.AddComponent(new GachaWishListItemIcon(ctx.Services.GetService<HeroFigures>()));
        // A new slot reads as empty: only this frame is active, while the portrait and the mark
        // start hidden. The portrait is added after the frame and the mark after both, so each
        // covers what came before it.
        icon.emptyMark = Themed.Panel("Empty", PanelStyle.Inset).Fill().Under(node).Node;
        Themed.Label("Plus", "+", TextRole.Title, TextAnchor.MiddleCenter).Fill().Under(icon.emptyMark);
        icon.heroImage = Themed.Image("HeroImage").Fill().Active(false).Under(node).Node.GetComponent<ThemedImage>();
        icon.getMark = Themed.Panel("GetMark", PanelStyle.Header).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, -6).Size(80, 28).Active(false).Under(node).Node;
        Themed.Label("Label", Localization.Get("GachaWishObtained", "已獲得"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(icon.getMark);
        return icon;
    }
}
