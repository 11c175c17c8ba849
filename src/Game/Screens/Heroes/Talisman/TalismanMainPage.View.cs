/*
 * Builds the node trees of the talisman page, its card, slot cells, stat bars and three sub-pages,
 * and gives each component the nodes and templates its behaviour works on. TalismanMainPage.Build
 * adds the card and the slot cells directly, but for the sub-pages it only looks up templates by
 * key and leaves pageContainer empty. Each sub-page has its own Build, which needs no reference to
 * the main page. Popups are held as templates too, found through TalismanMainPage.Template. The
 * slot groups and the no-card panel start inactive, as they depend on what the player has
 * equipped.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Heroes.Talisman;

// The talisman page's tree: the card of the current slot between its arrows, the four slots, the three tabs and the
// holder of the sub-page below them.
public sealed partial class TalismanMainPage
{
    /// <summary>
    /// Distances down from the page's top, each past the end of the block above: the card of 460
    /// ends at 580 and the slot row of 150 at 750. A taller block means moving the values after it.
    /// </summary>
    public const float CardTop = 120, SlotsTop = 600, TabsTop = 770, SubPageTop = 846;

    /// <summary>
    /// Build casts the enum value to int as the tab's id, so reordering this array moves the tabs
    /// without changing which sub-page each one stands for.
    /// </summary>
    static readonly (TalismanSubPage page, string key, string label)[] Tabs =
    [
        (TalismanSubPage.Info, "Talisman_Tab_Info", "資訊"), (TalismanSubPage.Enhancement, "Talisman_Tab_Enhancement", "強化"),
        (TalismanSubPage.Inherite, "Talisman_Tab_Inherite", "傳承"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(TalismanMainPage));
        var page = ctx.Add<TalismanMainPage>(root);
        page.pageSignature = PageSignature.TalismanMainPage;
        PageParts.Header(root, page, Localization.Get("Talisman_Title", "法寶"));
        Themed.Image("Stars", new StarFieldArt(Color.Hex("#3FA37F"))).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight).Height(520).Under(root);

        page.talismanCard = TalismanCard.Build(ctx, root);
        // The handler is a method of this page instance, so the component has to exist before the
        // arrows are made.
        page.prevTalismanButton = Arrow(root, "PrevTalismanButton", "◀", -250, page.OnClickPrevCardButton, page);
        page.nextTalismanButton = Arrow(root, "NextTalismanButton", "▶", 250, page.OnClickNextCardButton, page);

        var slots = UI.Row("TalismanTabMenu", spacing: 22, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -SlotsTop).Height(150).Under(root).Node;
        page.talismanTabMenu = slots.AddComponent<SelectMenu>();
        // Each cell joins two lists in slot order, the menu's for selection and the page's own, so
        // list index, cell id and slot number agree.
        for (int i = 0; i < TalismanRules.SlotCount; i++)
        {
            var cell = TalismanTabCell.Build(ctx, i);
            // TalismanTabCell.Build returns the cell without a parent, so this loop has to place
            // it in the row.
            cell.Node.SetParent(slots);
            // The link runs both ways: the cell knows its menu, and the menu lists its cells.
            cell.selectMenu = page.talismanTabMenu;
            page.talismanTabMenu.cells.Add(cell);
            page.talismanTabCells.Add(cell);
        }

        page.tabBar = HeroTabs.TextRow(root, TabsTop, Tabs.Select(t => ((int)t.page, Localization.Get(t.key, t.label))), 200, 30, 12);
        // Drops the reference to each tab's lock image, so code that goes through lockImg finds
        // none on these tabs.
        foreach (var cell in page.tabBar.cells) cell.lockImg = null;

        // Only the top is a fixed distance; the other sides keep a margin of 20, so the panel
        // takes whatever height the screen leaves.
        page.pageContainer = Themed.Panel("PageContainer", PanelStyle.Inset).Fill().Stretch(20, 20, 20, SubPageTop).Under(root).Node;
        page.talismanSubPageInfo = Template(ctx, InjectedObjectID.TalismanSubPageInfo);
        page.talismanSubPageEnhancement = Template(ctx, InjectedObjectID.TalismanSubPageEnhancement);
        page.talismanSubPageInherite = Template(ctx, InjectedObjectID.TalismanSubPageInherite);
        return root;
    }

    /// <summary>
    /// Gives null when no template is registered under the id, because GetKeyedService does not
    /// throw on a miss. It is internal so that the card and the sub-pages can use it as well.
    /// </summary>
    internal static UiTemplate? Template(TemplateContext ctx, string id) => ctx.Services.GetKeyedService<UiTemplate>(id);

    /// <summary>
    /// The offset x is counted from the page's centre, so −250 and 250 mirror the arrows about the
    /// card, whose half width is 165.
    /// </summary>
    static Node Arrow(Node root, string name, string glyph, float x, Action click, Component owner)
    {
        var button = PopupParts.Button(name, glyph, ButtonStyle.Secondary, 70, 90);
        button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 1);
        // Half the card's height of 460 is 230, which sets the arrow level with the card's middle,
        // 350 below the top.
        button.AnchoredPosition = new Vector2(x, -CardTop - 230);
        button.SetParent(root);
        Clicks.Bind(button, click, owner);
        return button;
    }
}

public sealed partial class TalismanTabCell
{
    /// <summary>
    /// Makes one slot's cell with a group for each of its looks: equipped, add and locked. They
    /// fill the same area, so showing one means hiding the other two.
    /// </summary>
    public static TalismanTabCell Build(TemplateContext ctx, int slot)
    {
        var node = Themed.Panel("TalismanTabCell" + slot, PanelStyle.Card).Size(128, 144).Node;
        // Gives the row's layout the same width as the panel's own size; change both together.
        node.AddComponent<LayoutElement>().PreferredWidth = 128;
        // The panel itself has to receive the taps, since no separate button is added to the cell.
        node.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = node.AddComponent<TalismanTabCell>();
        // Counted from 0, as it comes from the page's loop up to SlotCount.
        cell.id = slot;
        // The negative insets make the selection frame stand 5 outside the cell on each side.
        cell.OnSelectImage = Themed.Image("Selected", ArtCatalog.Selection).Fill().Stretch(-5, -5, -5, -5).Active(false).Under(node).Node;

        var equiped = UI.Node("EquipedGroup").Fill().Active(false).Under(node).Node;
        cell.icon = Themed.Image("Icon", TalismanArt.Charm).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -10).Size(90, 90).Under(equiped).Node.GetComponent<ThemedImage>();
        cell.gradeText = Themed.Label("GradeText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 8).Height(30).Under(equiped).Node.GetComponent<Text>();
        cell.starText = Themed.Label("StarText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 34).Height(20).Under(equiped).Node.GetComponent<Text>();
        cell.equipedGroup = equiped;

        var add = UI.Node("AddGroup").Fill().Active(false).Under(node).Node;
        Themed.Image("Plus", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.GoldDark, "+")).Anchor(AnchorPreset.Center).Pos(0, 14).Size(64, 64).Under(add);
        Themed.Label("AddText", Localization.Get("Talisman_Add", "裝備"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(28).Under(add);
        cell.addGroup = add;

        var locked = UI.Node("LockGroup").Fill().Active(false).Under(node).Node;
        Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Panel, UiTheme.Colors.PanelEdge, "鎖")).Anchor(AnchorPreset.Center).Pos(0, 14).Size(56, 56).Under(locked);
        // Starts with the general locked message; because the text is kept in a field, it can be
        // replaced for a single slot.
        cell.lockText = Themed.Label("LockText", Localization.Get("system_function_locked", "未開放"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Pos(0, 10).Height(28).Under(locked).Node.GetComponent<Text>();
        cell.lockGroup = locked;
        return cell;
    }
}

public sealed partial class TalismanCard
{
    /// <summary>
    /// Unlike a slot cell, the card attaches itself to the root it is given, at the page's CardTop.
    /// </summary>
    public static TalismanCard Build(TemplateContext ctx, Node root)
    {
        var node = UI.Node("TalismanCard").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -TalismanMainPage.CardTop).Size(330, 460).Under(root).Node;
        var card = ctx.Add<TalismanCard>(node);
        // Added first so that the glow lies behind the card. It reaches 120 past the sides and 80
        // past top and bottom, which makes 570 × 620 around a card of 330 × 460.
        card.effect = Themed.Image("Effect", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(-120, -80, -120, -80).Under(node).Node;
        // Raycast is on because this image is the tap area for OnClick. The first card art stands
        // until another is set.
        var image = Themed.Image("CardImg", TalismanArt.Cards[0], raycast: true).Fill().Under(node).Node;
        card.cardImg = image.GetComponent<ThemedImage>();
        Clicks.Bind(image, card.OnClick, card);
        // Comes after the image, so it draws over the card when it is shown.
        var none = Themed.Panel("NoCardGroup", PanelStyle.Inset).Fill().Stretch(20, 20, 20, 20).Active(false).Under(node).Node;
        Themed.Image("Slot", new EmblemArt(MaskShape.Diamond, UiTheme.Colors.Panel, UiTheme.Colors.PanelEdge, "符")).Anchor(AnchorPreset.Center).Pos(0, 30).Size(150, 150).Under(none);
        Themed.Label("NoCardText", Localization.Get("Talisman_NoCard", "此欄位尚未裝備法寶"), TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0)
            .Pos(0, 60).Height(40).Under(none);
        card.noCardGroup = none;
        card.talismanDetailPopup = TalismanMainPage.Template(ctx, InjectedObjectID.TalismanDetailPopup);
        return card;
    }
}

public sealed partial class TalismanSubPageInfo
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TalismanSubPageInfo)).Fill().Node;
        var info = ctx.Add<TalismanSubPageInfo>(root);
        string[] lines = ["生命 +8400", "攻擊 +1400", "物理防禦 +840", "魔法防禦 +840"];
        Themed.Label("Heading", Localization.Get("Talisman_Info_Heading", "法寶屬性"), TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -18).Height(40).InsetX(30, 30).Under(root);
        // Rows are 40 high on a step of 44, below a heading that ends at 58: they begin at 70,
        // 114, 158 and 202, and the last ends at 242.
        for (int i = 0; i < lines.Length; i++)
            Themed.Label("Stat" + i, lines[i], TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -70 - i * 44).Height(40).InsetX(40, 30).Under(root);
        var overall = PopupParts.BottomButton(root, "OverallButton", Localization.Get("Talisman_Overall", "總覽"), ButtonStyle.Secondary, 220, 64, 20);
        Clicks.Bind(overall, info.OnClickOverall, info);
        info.talismanOverallPopup = TalismanMainPage.Template(ctx, InjectedObjectID.TalismanOverallPopup);
        return root;
    }
}

public sealed partial class TalismanSubPageEnhancement
{
    /// <summary>
    /// The order fixes the bars: bar i in statbars belongs to the type of Stats[i]. The key serves
    /// both for the localized label and as the ending of the bar's node name.
    /// </summary>
    static readonly (StatType type, string key, string label, string glyph)[] Stats =
    [
        (StatType.HP, "HP", "生命", "命"), (StatType.ATK, "ATK", "攻擊", "攻"), (StatType.PHY_DEF, "PHY_DEF", "物防", "物"), (StatType.MAG_DEF, "MAG_DEF", "魔防", "魔"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TalismanSubPageEnhancement)).Fill().Node;
        var page = ctx.Add<TalismanSubPageEnhancement>(root);
        // Bars are 54 high on a step of 62, which leaves 8 between them: they begin at 20, 82, 144
        // and 206, and the last ends at 260.
        for (int i = 0; i < Stats.Length; i++) page.statbars.Add(TalismanEnhancementStatBar.Build(ctx, root, Stats[i].key, Localization.Get(Stats[i].key, Stats[i].label), Stats[i].glyph, -20 - i * 62));
        // Anchored to the bottom edge, so the buttons keep their distance from it at any panel
        // height.
        var row = UI.Row("Buttons", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 18).Height(68).Under(root).Node;
        TalismanInheritPopup.Button(row, "EnhancementAllButton", Localization.Get("Talisman_EnhanceAll", "一鍵強化"), ButtonStyle.Secondary, page.OnClickEnhancementAll, page);
        TalismanInheritPopup.Button(row, "EnhancementButton", Localization.Get("Talisman_Enhance", "強化"), ButtonStyle.Primary, page.OnClickEnhancement, page);
        return root;
    }
}

public sealed partial class TalismanEnhancementStatBar
{
    /// <summary>
    /// Makes one row at y, a negative distance from the parent's top. Nothing here registers the
    /// bar, so the caller has to keep the one returned.
    /// </summary>
    public static TalismanEnhancementStatBar Build(TemplateContext ctx, Node parent, string name, string label, string glyph, float y)
    {
        var node = UI.Node("StatBar_" + name).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(54).InsetX(24, 24).Under(parent).Node;
        var bar = node.AddComponent<TalismanEnhancementStatBar>();
        bar.statTypeIcon = Themed.Image("StatTypeIcon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.PanelTop, UiTheme.Colors.Gold, glyph)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Size(46, 46).Under(node).Node.GetComponent<ThemedImage>();
        bar.statTypeText = Themed.Label("StatTypeText", label, TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(56, 0).Size(90, 40).Under(node).Node.GetComponent<Text>();
        // The insets leave room for both texts: the label ends at 56 + 90 = 146, before the track
        // starts at 150, and the value takes the last 170 of the 180 on the right.
        var track = Themed.Panel("Track", PanelStyle.BarTrack).Anchor(AnchorPreset.StretchMiddle).Pivot(0, 0.5f).Height(22).InsetX(150, 180).Under(node).Node;
        var fill = Themed.Panel("ValueBar", PanelStyle.BarFill).Fill().Stretch(3, 3, 3, 3).Under(track).Node.GetComponent<ThemedImage>()!;
        // FillAmount is the shown share of the bar, from 0 to 1, and needs the Filled type to have
        // an effect. It starts at 0 to agree with the text 0/0.
        fill.Type = ImageType.Filled;
        fill.FillMethod = Engine.Rendering.FillMethod.Horizontal;
        fill.FillAmount = 0;
        bar.valueBar = fill;
        bar.statValueText = Themed.Label("StatValueText", "0/0", TextRole.Number, TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Size(170, 40).Under(node).Node.GetComponent<Text>();
        return bar;
    }
}

public sealed partial class TalismanSubPageInherite
{
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(TalismanSubPageInherite)).Fill().Node;
        var page = ctx.Add<TalismanSubPageInherite>(root);
        // Exactly five columns wide: 5 × 104 for the cells, 4 × 10 for the gaps and 24 for the
        // side padding of 12 each, 584 in all. A change to cell, gap, padding or column count in
        // the call below has to be made here too.
        var size = new Vector2(5 * 104 + 4 * 10 + 24, 300);
        var list = UIScrollModule.Build(ctx, "Scrollview", size, new Vector2(104, 104), new Vector2(10, 10), new Padding(12, 12, 10, 10), 5);
        var view = list.Node;
        view.SetParent(root);
        // Anchor and pivot both move to the top centre, so the list hangs 8 below the sub-page's
        // top edge.
        view.AnchorMin = view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 1);
        view.AnchoredPosition = new Vector2(0, -8);
        page.scrollview = list;
        // The list places a holder per cell; the icon inside it is free to pop in.
        page.talismanItemIconPrefab = new UiTemplate("TalismanIconCell", c =>
        {
            // The size has to equal the cell size passed to UIScrollModule.Build, or the icons
            // would not match the grid.
            var holder = UI.Node("TalismanIconCell").Size(104, 104).Node;
            // Uses c, the context of the cell being built, and not the page's ctx, because the
            // lambda runs later, whenever a cell is made from the template.
            var icon = TalismanItemIcon.Build(c);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            icon.SetParent(holder);
            return holder;
        });
        // Each of the three popups can be null when its key has no registration, so code that
        // opens one has to allow for that.
        page.talismanDecomposeAllPopup = TalismanMainPage.Template(ctx, InjectedObjectID.TalismanDecomposeAllPopup);
        page.talismanIdentifyPopup = TalismanMainPage.Template(ctx, InjectedObjectID.TalismanIdentifyPopup);
        page.talismanInheritPopup = TalismanMainPage.Template(ctx, InjectedObjectID.TalismanInheritPopup);
        var row = UI.Row("Buttons", spacing: 30, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 14).Height(68).Under(root).Node;
        // The row sets the position of its buttons, so only label, style and handler are given
        // here.
        TalismanInheritPopup.Button(row, "ObtainButton", Localization.Get("Talisman_Obtain", "獲取"), ButtonStyle.Secondary, page.OnClickObtain, page);
        TalismanInheritPopup.Button(row, "DecomposeButton", Localization.Get("Talisman_DecomposeAll", "一鍵分解"), ButtonStyle.Danger, page.OnClickDecompose, page);
        return root;
    }
}
