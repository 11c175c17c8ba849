/*
 * Builds the character popup and the card it lists, and hands the popup the nodes, tab bars and
 * templates it works with. The normal and developer layouts share one panel, and the developer one
 * starts inactive. Both lists start empty: the popup gets a template for cards and one for name
 * buttons, and each use of a template runs its build function. Tabs carry a number in their index,
 * which ties a tapped tab to a catalogue or a TabIndex value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home.Character;

// The character popup's tree: the category tabs and the faction tabs over a sideways list of character cards,
// the confirm button; and the developer layout, a grid of name buttons.
public sealed partial class MainPageHeroSelectionPopup
{
    /// <summary>
    /// One bar holds the filters of both catalogues, so the two skin tabs share a label but differ
    /// in TabIndex. At 116 wide with gaps of 8, five tabs take 612 of the row's 640, while all
    /// seven would take 860.
    /// </summary>
    static readonly (TabIndex tab, string key, string label)[] FilterTabs =
    [
        (TabIndex.OLYMPUS, "Campsite_OLYMPUS", "奧林帕斯"), (TabIndex.OCEAN, "Campsite_OCEAN", "海洋"), (TabIndex.THEBES, "Campsite_THEBES", "底比斯"),
        (TabIndex.UNDERWORLD, "Campsite_UNDERWORLD", "冥界"), (TabIndex.HEROSKIN, "MainPageSelectHeroPopup_Skin", "造型"),
        (TabIndex.MGOD_ALL, "MainPageSelectHeroPopup_MGodAll", "全部"), (TabIndex.MGODSKIN, "MainPageSelectHeroPopup_MGodSkin", "造型"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<MainPageHeroSelectionPopup>(ctx, nameof(MainPageHeroSelectionPopup), 680, 700,
            Localization.Get("MainPageSelectHeroPopup_Title", "選擇角色"));

        var normal = UI.Node("NormalLayout").Fill().Under(panel).Node;
        popup.normalLayout = normal;
        popup.CatalogTabBar = Tabs(normal, "CatalogTabBar", -60, 200, [(0, Localization.Get("MainPageSelectHeroPopup_Hero", "英雄")), (1, Localization.Get("MainPageSelectHeroPopup_MGod", "神獸"))]);
        // The enum value becomes the cell's index, so a filter cell is matched by its TabIndex and
        // not by its place in the bar.
        popup.filterTabBar = Tabs(normal, "FilterTabBar", -126, 116, FilterTabs.Select(t => ((int)t.tab, Localization.Get(t.key, t.label))).ToArray());

        // The top inset of 196 clears the filter row, which ends 182 down (126 + 56); the 118
        // below leaves room for the confirm button.
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Fill().Stretch(24, 118, 24, 196).Under(normal).Node;
        popup.emptyHint = Themed.Label("Empty", Localization.Get("MainPageSelectHeroPopup_Empty", "暫無可選角色"), TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(well).Node;
        var scroll = UI.ScrollView("CellScroll", vertical: false, horizontal: true).Fill().Stretch(8, 8, 8, 8).Under(well).Node;
        var content = scroll.GetComponent<ScrollRect>()!.Content!;
        // Anchored to the left edge over the full height, with the pivot on the left, the content
        // grows to the right as cards are added.
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        var row = content.AddComponent(new HorizontalLayoutGroup { Spacing = 12, ChildAlignment = TextAnchor.MiddleLeft, Padding = new Padding(8, 8, 0, 0) });
        // The width follows the cards: three of them need 3 * 150 + 2 * 12 = 474 plus the padding.
        // The height is not fitted and stays that of the anchors.
        content.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        popup.cellContainer = content;
        popup.selectMenu = scroll.AddComponent(new SelectMenu { selectFirstOnStart = false });
        popup.selectObj = new Engine.Ui.UiTemplate("CharacterSelectCell", CharacterSelectCell.Build);

        var confirm = PopupParts.BottomButton(normal, "ConfirmButton", Localization.Get("MainPageSelectHeroPopup_Confirm", "確定"), ButtonStyle.Primary);
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);

        var debug = UI.Node("DebugLayout").Fill().Stretch(24, 24, 24, 70).Active(false).Under(panel).Node;
        popup.debugLayout = debug;
        // Three columns of 200 with two gaps of 10 fill the width of 620 exactly; change these
        // numbers together.
        var grid = UI.Grid("HeroButtonGrid", new Vector2(200, 60), new Vector2(10, 10), columns: 3).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(620, 600).Under(debug).Node;
        popup.heroButtonGrid = grid;
        // The label is built empty, so whoever creates a button has to write its text.
        popup.heroButton = new Engine.Ui.UiTemplate("HeroButton", _ => PopupParts.Button("HeroButton", "", ButtonStyle.Secondary, 200, 60, UiTheme.TextSize.Small));
        return root;
    }

    // A row of tabs; the bar is current-cell driven (a tap or the popup sets it).
    static TabBar Tabs(Node parent, string name, float y, float width, (int index, string label)[] tabs)
    {
        var rowNode = UI.Row(name, spacing: 8, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(56).InsetX(20, 20).Under(parent).Node;
        var bar = rowNode.AddComponent<TabBar>();
        // The property is set before any cell is handed the bar, and its null value means no tab
        // is current yet.
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        foreach (var (index, label) in tabs)
        {
            var cell = PopupParts.TextTab("Tab" + index, label, width, 52);
            var node = cell.Node;
            node.SetParent(rowNode);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
            // The caller's number, not the position in the row.
            cell.index = index;
        }
        return bar;
    }
}

public sealed partial class CharacterSelectCell
{
    /// <summary>
    /// Width sets both the card's size and its preferred width in the list, so the two stay equal.
    /// </summary>
    public const float Width = 150, Height = 236;

    /// <summary>A card: the character, its rarity frame, the selection glow, the lock and the in-use ribbon.</summary>
    public static Node Build(TemplateContext ctx)
    {
        // Fade adds the FadeGroup that is read back into canvasGroup below; without it that field
        // would be null.
        var root = Themed.Panel("CharacterSelectCell", PanelStyle.Card).Size(Width, Height).Fade().Node;
        root.AddComponent<LayoutElement>().PreferredWidth = Width;
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var cell = root.AddComponent<CharacterSelectCell>();
        cell.canvasGroup = root.GetComponent<FadeGroup>();
        // Children are added from back to front: glow, picture, rarity frame, then the selection,
        // lock and ribbon on top.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Fill().Stretch(10, 40, 10, 10).Under(root);
        cell.cellImg = Themed.Image("CellImg").Fill().Stretch(8, 8, 8, 8).Under(root).Node.GetComponent<ThemedImage>();
        cell.rarityImg = Themed.Image("RarityImg", ArtCatalog.ItemFrame(0)).Fill().Under(root).Node.GetComponent<ThemedImage>();
        // Negative insets push the outline 5 beyond the card on each side, which fits in the gap
        // of 12 between cards.
        var selected = Themed.Image("Selected", ArtCatalog.Selection).Fill().Stretch(-5, -5, -5, -5).Active(false).Under(root).Node;
        cell.OnSelectImage = selected;
        cell.OnLockImage = Themed.Image("Lock", new EmblemArt(MaskShape.Shield, UiTheme.Colors.PanelTop, UiTheme.Colors.PanelEdge, "鎖"))
            .Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -8).Size(40, 40).Active(false).Under(root).Node;
        var inUse = Themed.Panel("InUse", PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(34).InsetX(14, 14).Active(false).Under(root).Node;
        Themed.Label("InUseText", Localization.Get("MainPageSelectHeroPopup_InUse", "使用中"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(inUse);
        cell.inUseGroup = inUse;
        return root;
    }

    /// <summary>
    /// The search for a ScrollRect begins at the parent, and a card outside such a list simply
    /// forwards no drags.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        // Drags across the cards move the list.
        if (Node.Parent?.GetComponentInParent<ScrollRect>() is { } scroll)
            DragForwarding.To(scroll, Node.GetOrAddComponent<ObservablePointerTrigger>(), this);
    }
}
