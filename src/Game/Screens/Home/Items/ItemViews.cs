/*
 * Builds the node trees of the backpack page and the item popups in code. Each static Build
 * creates a root, puts the screen's component on it, stores the nodes that component needs in its
 * fields, wires the buttons and returns the root. The instance methods, such as the Setup of the
 * use, reward and source popups, work only through those fields and skip the ones that are null,
 * so a Build has to fill them before Setup runs. List rows and tabs are not built here but handed
 * over as templates, whose build functions make one cell at a time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Items;

// The item screens' trees. The backpack: the side tabs at the left, the grid of the tab beside them and the
// info panel along the bottom. The popups: a framed panel with the item, the amount field and the confirm.
public sealed partial class ItemBackpackPage
{
    /// <summary>
    /// The side column, the grid well, the tab cells and the info panel all derive their layout
    /// from these two, so a change moves them together. The info panel starts 12 above the bottom
    /// and ends at 412, and the column and the well stop at InfoHeight + 24 = 424, which leaves a
    /// gap of 12.
    /// </summary>
    public const float SideWidth = 120, InfoHeight = 400;
    /// <summary>
    /// One row per side tab: text key, fallback label, emblem glyph, shape and colour. The order
    /// here is the order on screen and in the tab bar's cells, so a row inserted in the middle
    /// shifts the index of those after it.
    /// </summary>
    static readonly (string key, string label, string glyph, MaskShape shape, string color)[] Tabs =
    [
        ("ItemBackpack_Tab_Item", "道具", "道", MaskShape.Hexagon, "#E8B54A"),
        ("ItemBackpack_Tab_Material", "材料", "材", MaskShape.Diamond, "#5AD999"),
        ("ItemBackpack_Tab_Spirit", "精靈", "靈", MaskShape.Drop, "#60D5DC"),
        ("ItemBackpack_Tab_Other", "其他", "他", MaskShape.Shield, "#B25CFF"),
    ];

    /// <summary>
    /// Makes the header first, since the currency row hangs in it, then the side tabs, the two
    /// grids and the info panel, storing each in the page's fields on the way.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(ItemBackpackPage));
        var page = ctx.Add<ItemBackpackPage>(root);
        page.pageSignature = PageSignature.ItemBackpackPage;
        // Header returns an element that lies inside the header bar; its parent is the bar itself,
        // which the currency row needs as its parent.
        var header = PageParts.Header(root, page, Localization.Get("ItemBackpack_Title", "背包")).Node.Parent!;

        var currencies = UI.Row("CurrencyNavbar", spacing: 10, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.Right).Pivot(1, 0.5f)
            .Pos(-16, 0).Size(440, 60).Under(header).Node;
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        navbar.Content = currencies;
        navbar.currencyHolder = new UiTemplate(InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        page.currencyNavbar = navbar;

        // The side tabs.
        var side = UI.Column("SideMenu", spacing: 10, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.StretchLeft).Pivot(0, 1)
            .Width(SideWidth).Node;
        side.SetParent(root);
        side.AnchorMin = new Vector2(0, 0);
        side.AnchorMax = new Vector2(0, 1);
        // The pivot is the top left corner, so this offset moves the top edge to 16 below the
        // header.
        side.AnchoredPosition = new Vector2(0, -PageParts.HeaderHeight - 16);
        // The anchors span the full height, so the negative height is what is taken off the
        // parent's: the header and its 16, then the info panel and 24. The column's bottom
        // therefore ends 424 above the root's, level with the bottom of the grid well.
        side.SizeDelta = new Vector2(SideWidth, -PageParts.HeaderHeight - 16 - InfoHeight - 24);
        var tabBar = side.AddComponent<TabBar>();
        foreach (var (key, label, glyph, shape, color) in Tabs)
        {
            var cell = TabCell(Localization.Get(key, label), glyph, shape, Color.Hex(color));
            cell.SetParent(side);
            // The tab bar works on TabBarCell components, so the node made by TabCell must carry
            // one.
            var tab = cell.GetComponent<TabBarCell>()!;
            tabBar.cells.Add(tab);
            tab.SetupEditor(tabBar);
        }
        page.sideMenu = tabBar;

        // The grids: items from the shared icon pool, spirits from their own template; one is shown.
        var well = Themed.Panel("GridWell", PanelStyle.Inset).Fill().Stretch(SideWidth + 4, InfoHeight + 24, 12, PageParts.HeaderHeight + 16).Under(root).Node;
        // The width is five cells of 104, four gaps of 8 and 12 of padding on both sides: 520 + 32
        // + 24 = 576. These numbers repeat the ones inside Grid and must change with them. The
        // height of 880 only goes into building the list; Grid then stretches the node to the
        // well.
        var gridSize = new Vector2(5 * 104 + 4 * 8 + 24, 880);
        page.normalScroll = Grid(ctx, well, "NormalScroll", gridSize);
        page.spiritScroll = Grid(ctx, well, "SpiritScroll", gridSize);
        // Both grids fill the same place in the well, so one of them has to be inactive; the page
        // starts on the normal one.
        page.spiritScroll.Node.SetActive(false);
        page.itemIconPrefab = new UiTemplate("BackpackItemCell", ItemIconController.Build);
        // GetService gives null when no pool is registered, so the field can stay empty.
        page.itemIconPool = ctx.Services.GetService<ItemIconController.Pool>();
        // This lookup tolerates a missing template, but BuildInfoPanel requires the same key and
        // throws without it, so the page can't be built unless the spirit template is registered.
        page.spiritIconPrefab = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.HeroSpirit);

        BuildInfoPanel(ctx, page, root);
        return root;
    }

    /// <summary>
    /// Builds a five-column list of 104 × 104 cells and centres it in the well. The width stays
    /// fixed at size.X, while the height follows the well.
    /// </summary>
    static UIScrollModule Grid(TemplateContext ctx, Node well, string name, Vector2 size)
    {
        var list = UIScrollModule.Build(ctx, name, size, new Vector2(104, 104), new Vector2(8, 10), new Padding(12, 12, 12, 12), 5);
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        // With the anchors at the bottom and top of the well, -8 makes the list 8 shorter than the
        // well, 4 at either end.
        view.SizeDelta = new Vector2(size.X, -8);
        view.AnchoredPosition = Vector2.Zero;
        return list;
    }

    // A tab: an emblem over its label on a card; gold when current.
    static Node TabCell(string label, string glyph, MaskShape shape, Color color) => PopupParts.IconTab("TabCell", label, glyph, shape, color, SideWidth - 12, 120);

    /// <summary>
    /// Fills the bottom panel: the icon frame at the left, name and owned count beside it, a rule,
    /// the description, and the two buttons in the lower right corner. Texts start empty and are
    /// written through the page's fields.
    /// </summary>
    static void BuildInfoPanel(TemplateContext ctx, ItemBackpackPage page, Node root)
    {
        var panel = Themed.Panel("InfoPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 12).Height(InfoHeight).InsetX(12, 12).Under(root).Node;
        var frame = UI.Node("IconFrame").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(24, -24).Size(96, 96).Under(panel).Node;
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
        icon.Name = "InfoPanelItemIcon";
        icon.SetParent(frame);
        page.infoPanelItemIcon = icon.GetComponent<ItemIconController>();
        // The panel describes the selected item: its icon is the picture of it.
        page.infoPanelItemIcon!.isPicture = true;
        var spirit = ctx.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.HeroSpirit).Instantiate(ctx.Services, frame);
        spirit.AnchorMin = spirit.AnchorMax = new Vector2(0.5f, 0.5f);
        spirit.Name = "InfoPanelHeroSpirit";
        // The spirit shares the frame with the item icon, so it starts inactive to keep the two
        // from overlapping.
        spirit.SetActive(false);
        page.infoPanelHeroSpirte = spirit.GetComponent<HeroSpirit>();

        page.itemNameText = Themed.Label("ItemNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(140, -26).Size(520, 44).Under(panel).Node.GetComponent<Text>();
        page.itemNameText!.RichText = true;
        page.itemOwnAmountText = Themed.Label("ItemOwnAmountText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(140, -76).Size(400, 34).Under(panel).Node.GetComponent<Text>();
        Themed.Panel("Rule", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -140).Height(2).InsetX(24, 24).Under(panel);
        // In the 400 high panel the text gets 400 - 156 - 96 = 148. The upper inset clears the
        // rule at 140, the lower one the buttons, which reach from 20 to 88.
        var desc = Themed.Label("ItemDescText", "", TextRole.Body, TextAnchor.UpperLeft).Fill().Stretch(28, 96, 28, 156).Under(panel).Node.GetComponent<Text>()!;
        desc.Color = UiTheme.Colors.TextSecondary;
        desc.Wrap = true;
        page.itemDescText = desc;

        // The use button is 190 wide and ends 24 from the right edge, so its left side is at 214;
        // ending this one at 230 leaves 16 between them. A wider button needs a new offset here.
        page.sourceButton = Button(panel, "SourceButton", Localization.Get("ItemBackpack_Source", "來源"), ButtonStyle.Secondary, -230);
        page.useButton = Button(panel, "UseButton", Localization.Get("ItemBackpack_Use", "使用"), ButtonStyle.Primary, -24);
        Clicks.Bind(page.useButton, page.OnClickUseButton, page);
        Clicks.Bind(page.sourceButton, page.OnClickSourceButton, page);
    }

    /// <summary>
    /// Places a button by its lower right corner: anchors and pivot are all (1, 0), so right is the
    /// negative distance from the panel's right edge to the button's.
    /// </summary>
    static Node Button(Node panel, string name, string label, ButtonStyle style, float right)
    {
        var b = PopupParts.Button(name, label, style, 190, 68);
        b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(1, 0);
        b.AnchoredPosition = new Vector2(right, 20);
        b.SetParent(panel);
        return b;
    }
}

public sealed partial class ItemUsePopup
{
    /// <summary>
    /// One tree serves both modes: Setup fills it for using an item, SetupCost for paying a cost.
    /// Cost mode can hide the amount field with ShowAmountField.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<ItemUsePopup>(ctx, nameof(ItemUsePopup), 600, 560, Localization.Get("item_use_popup_title", "使用道具"));
        popup.titleText = title;
        // The component is enabled only when the key has a text; otherwise the title keeps the
        // fallback given above. SetupCost looks it up on this node and disables it before writing
        // the opener's title.
        title.Node.AddComponent(new AutoGetLocalization { key = "item_use_popup_title" }).Enabled = Localization.Exists("item_use_popup_title");

        // Centred on the same point as the icon, 150 below the panel's top, and added before it so
        // that it lies behind.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0, -150).Size(240, 240).Under(panel);
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 1);
        icon.AnchoredPosition = new Vector2(0, -150);
        icon.SetParent(panel);
        popup.itemIcon = icon.GetComponent<ItemIconController>();
        popup.itemNameText = Themed.Label("ItemNameText", "", TextRole.Heading, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -226).Height(44).InsetX(30, 30).Under(panel).Node.GetComponent<Text>();
        // ColoredItemName wraps the name in a colour tag when its rarity has a colour; without
        // rich text the tag would show as plain characters.
        popup.itemNameText!.RichText = true;
        popup.amountText = Themed.Label("AmountText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1)
            .Pos(0, -274).Height(34).InsetX(30, 30).Under(panel).Node.GetComponent<Text>();
        // CostAmountText puts a colour tag before the owned count when it is below the cost, for
        // example 3 owned against a cost of 5.
        popup.amountText!.RichText = true;

        var field = UI.Node("AmountField").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 104).Height(150).InsetX(40, 40).Under(panel).Node;
        (popup.inputField, _) = CommonConfirmPopup.NumberField(field);

        var confirm = PopupParts.BottomButton(panel, "ConfirmBtn", Localization.Get("item_use_popup_confirm", "使用"), ButtonStyle.Primary);
        popup.confirmBtn = confirm.GetComponent<CommonButton>();
        // Use mode is the default for the button. SetupCost and AddConfirmListener only add
        // listeners, so an opener that must not trigger UseItem has to call
        // removeConfirmAllListeners before adding its own action.
        popup.confirmBtn!.onClick += popup.OnClickConfirmBtn;
        return root;
    }
}

public sealed partial class TreasureBoxPopup
{
    /// <summary>
    /// Lays out, from the top, the hint, a row for tabs, the reward list, the amount field and the
    /// submit button. The tab row and the list are left empty, with the templates for their cells
    /// stored beside them.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<TreasureBoxPopup>(ctx, nameof(TreasureBoxPopup), 660, 960, Localization.Get("treasure_box_title", "自選寶箱"));
        Themed.Label("Hint", Localization.Get("treasure_box_hint", "選擇一項獎勵"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -44).Height(36).InsetX(24, 24).Under(panel);

        var tabs = UI.Row("TabBar", spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -86).Height(60).InsetX(24, 24).Under(panel).Node;
        popup.tabBarContent = tabs;
        popup.tabbarCell = new UiTemplate("TreasureBoxTab", BuildTab);

        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 250, 24, 156).Under(panel).Node;
        // Two columns: 2 × 288 + 10 between them + 6 of padding on each side = 598, just inside
        // the width of 600. The card size must match the one in TreasureBoxItem.Build.
        var list = UIScrollModule.Build(ctx, "RewardList", new Vector2(600, 540), new Vector2(288, 124), new Vector2(10, 10), new Padding(6, 6, 8, 8), 2);
        list.Node.SetParent(well);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = Vector2.Zero;
        popup.scrollModule = list;
        popup.rewardCell = new UiTemplate("TreasureBoxItem", TreasureBoxItem.Build);

        var field = UI.Node("AmountField").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 102).Height(140).InsetX(40, 40).Under(panel).Node;
        (popup.inputField, _) = CommonConfirmPopup.NumberField(field);

        var submit = PopupParts.BottomButton(panel, "SubmitBtn", Localization.Get("treasure_box_submit", "確定"), ButtonStyle.Primary);
        Clicks.Bind(submit, popup.OnClickSubmitBtn, popup);
        popup.submitButton = submit.GetComponent<CommonButton>();
        // Taps on the disabled button arrive in a stream of their own and go to a separate
        // handler; the subscription is tied to the popup's lifetime.
        popup.submitButton?.OnClickDisableAction.Subscribe(_ => popup.OnClickDisabledSubmit()).AddTo(popup);
        return root;
    }

    /// <summary>
    /// The label is empty because the template knows nothing of the tab it will stand for.
    /// </summary>
    static Node BuildTab(TemplateContext ctx) => PopupParts.TextTab("Tab", "", 140, 54).Node;
}

public sealed partial class TreasureBoxItem
{
    /// <summary>A card: the icon at the left, the name and the shard progress beside it, the gold frame when selected.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("TreasureBoxItem", PanelStyle.Card).Size(288, 124).Node;
        // Lets the card's own background take pointer input, so a tap counts anywhere on the card.
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = ctx.Add<TreasureBoxItem>(root);
        cell.iconHolder = UI.Node("IconHolder").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(62, 0).Size(80, 80).Under(root).Node;
        cell.nameText = Themed.Label("NameText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(118, 56, 12, 14).Under(root).Node.GetComponent<Text>();
        // The name box is only 288 - 118 - 12 = 158 wide, so a long name shrinks from the body
        // size down to 14 at the least.
        cell.nameText!.BestFit = true;
        cell.nameText.MinSize = 14;
        cell.nameText.MaxSize = UiTheme.TextSize.Body;
        cell.amountText = Themed.Label("AmountText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(118, 14, 12, 66).Under(root).Node.GetComponent<Text>();
        // Negative insets push the frame 4 beyond the card on each side, to 296 × 132. It starts
        // hidden, so a fresh card is unselected.
        cell.selectedImg = Themed.Image("SelectedImg", ArtCatalog.Selection).Fill().Stretch(-4, -4, -4, -4).Active(false).Under(root).Node;
        return root;
    }
}

public sealed partial class ItemRewardPopup
{
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<ItemRewardPopup>(ctx, nameof(ItemRewardPopup), 640, 360, Localization.Get("commonpopup_reward", "獲得獎勵"));
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Anchor(AnchorPreset.Center).Pos(0, 10).Size(580, 150).Under(panel).Node;
        // A single row that scrolls sideways: 104 + 13 + 13 fills the height of 130 exactly. Five
        // cells need 5 × 104 + 4 × 8 + 16 = 568 of the 570 width, which agrees with VisibleCells.
        var list = UIScrollModule.Build(ctx, "RewardList", new Vector2(570, 130), new Vector2(104, 104), new Vector2(8, 8), new Padding(8, 8, 13, 13), 1,
            UIScrollModule.ScrollViewType.Horizontal);
        list.Node.SetParent(well);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = Vector2.Zero;
        popup.scrollModule = list;
        // Wraps the icon in a node of the list's cell size and centres it there. Setup finds the
        // controller by searching the cell's children, so the icon may sit at any depth, but a
        // cell without one would stay blank.
        popup.rewardCell = new UiTemplate("ItemRewardCell", c =>
        {
            var cell = UI.Node("ItemRewardCell").Size(104, 104).Node;
            var icon = ItemIconController.Build(c);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            icon.SetParent(cell);
            return cell;
        });
        var ok = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("LoginReward_Confirm", "確定"), ButtonStyle.Primary, 200, 64, 22);
        // The button only closes the popup; nothing is claimed or granted by it.
        Clicks.Bind(ok, popup.OnClose, popup);
        return root;
    }
}

public sealed partial class ItemSourcePopup
{
    /// <summary>
    /// The upper part describes the item and the lower part holds the source list. Setup writes the
    /// texts and fills the list from GetSources.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<ItemSourcePopup>(ctx, nameof(ItemSourcePopup), 620, 720, Localization.Get("item_source_title", "獲取途徑"));
        popup.itemIcon = CommonItemDetailPopup.Icon(ctx, panel, new Vector2(32, -76), 1);
        popup.itemNameText = Themed.Label("ItemNameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(160, -80).Size(420, 44).Under(panel).Node.GetComponent<Text>();
        popup.amountText = Themed.Label("AmountText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(160, -128).Size(420, 34).Under(panel).Node.GetComponent<Text>();
        var desc = PopupParts.BodyText(panel, "ItemDescText", 32, 430, 32, 214, TextRole.Secondary);
        // These settings replace what BodyText chose, so they have to come after it.
        desc.Alignment = TextAnchor.UpperLeft;
        desc.BestFit = false;
        desc.Color = UiTheme.Colors.Text;
        popup.itemDescText = desc;
        Themed.Label("SourceCaption", Localization.Get("item_source_caption", "獲取途徑"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 376).Height(40).InsetX(36, 36).Under(panel);
        var well = Themed.Panel("SourceWell", PanelStyle.Inset).Fill().Stretch(32, 32, 32, 350).Under(panel).Node;
        // Nothing switches this label off. It is added before the list, so source rows would be
        // drawn over it, and with the empty result of GetSources it is what the well shows.
        Themed.Label("NoSource", Localization.Get("item_source_none", "暫無獲取途徑"), TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(well);
        // One column: a row of 530 and 5 of padding on either side make up the width of 540. The
        // row size repeats the one in ItemSourceBar.Build.
        var list = UIScrollModule.Build(ctx, "SourceList", new Vector2(540, 320), new Vector2(530, 72), new Vector2(0, 8), new Padding(5, 5, 5, 5), 1);
        list.Node.SetParent(well);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = Vector2.Zero;
        popup.sourceList = list;
        popup.sourceBar = new UiTemplate("ItemSourceBar", ItemSourceBar.Build);
        return root;
    }
}

public sealed partial class ItemSourceBar
{
    /// <summary>
    /// Builds one row with an empty title. Setup on the list finds the ItemSourceBar component and
    /// passes it the source, from which Title picks the text.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("ItemSourceBar", PanelStyle.Card).Size(530, 72).Node;
        var bar = root.AddComponent<ItemSourceBar>();
        Themed.Image("Icon", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "途"))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(52, 52).Under(root);
        // The icon ends at 12 + 52 = 64, so the left inset of 78 leaves 14 before the title.
        bar.titleText = Themed.Label("TitleText", "", TextRole.Body, TextAnchor.MiddleLeft).Fill().Stretch(78, 0, 16, 0).Under(root).Node.GetComponent<Text>();
        return root;
    }
}
