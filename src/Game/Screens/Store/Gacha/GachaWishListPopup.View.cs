/*
 * Builds the node trees of two popups and hands the parts their logic needs to the popup's fields.
 * For the wish list, Build only lays out and wires: Setup later fills the grid, picks the mode's
 * group and shows as many slots as the wish count asks for, and taps go back to the popup's
 * handlers. For the treasure preview, Build leaves an empty row and a slot template, which SetData
 * uses to add the rewards.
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

namespace Game.Screens.Store.Gacha;

// The wish list's tree: the title, the faction tabs (all first), the grid of candidates, the selected slots below it
// with the mode's tip (and, for astrology, the fragments held), and the confirm button.
public sealed partial class GachaWishListPopup
{
    /// <summary>
    /// Slots is the number of selected-hero holders built, and so the most that Setup can show.
    /// </summary>
    public const int Slots = 3, Columns = 5;
    /// <summary>
    /// Five cells of 120, four gaps of 5 and 10 of padding on either side make 640, which is also
    /// the panel's 680 less the two insets of 20. Changing the column count, spacing or padding
    /// means changing this too.
    /// </summary>
    const float GridWidth = 5 * 120 + 4 * 5 + 20;

    /// <summary>
    /// The index is what SwitchTab compares with a hero's campsite number, with -1 for no filter.
    /// The entry for all must stay first, because Build selects the first cell.
    /// </summary>
    static readonly (int index, string key, string label)[] Tabs =
    [
        (-1, "GachaWishListTab_All", "全部"), (0, "Campsite_OLYMPUS", "奧林帕斯"), (1, "Campsite_THEBES", "底比斯"), (2, "Campsite_OCEAN", "海洋"),
        (3, "Campsite_UNDERWORLD", "冥界"),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, title) = PopupParts.Titled<GachaWishListPopup>(ctx, nameof(GachaWishListPopup), 680, 1120, Localization.Get("GachaWishListPopupTitle", "心願單"));
        PopupParts.Close(panel, popup);
        var tabs = UI.Row("TabBar", spacing: 6, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -76).Height(56).InsetX(20, 20).Under(panel).Node;
        var bar = tabs.AddComponent<TabBar>();
        bar.curTabbar = new R3.ReactiveProperty<TabBarCell?>(null);
        foreach (var (index, key, label) in Tabs)
        {
            // Adding 1 to the index turns -1 to 3 into the node names Tab0 to Tab4.
            var cell = PopupParts.TextTab("Tab" + (index + 1), Localization.Get(key, label), 118, 52);
            cell.Node.SetParent(tabs);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
            cell.index = index;
        }
        // Selected before the popup's Start subscribes, so that subscription receives this cell at
        // once and calls SwitchTab with -1.
        bar.curTabbar.Value = bar.cells[0];
        popup.tabBar = bar;

        var well = Themed.Panel("GridWell", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -142).Height(560).InsetX(20, 20).Under(panel).Node;
        // The spacing and bottom padding here are those of the normal mode; Setup sets both again
        // for the mode it is given.
        var grid = UIScrollModule.Build(ctx, "HeroGrid", new Vector2(GridWidth, 540), new Vector2(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize), new Vector2(5, 22),
            new Padding(10, 10, 10, 30), Columns);
        grid.Node.SetParent(well);
        grid.Node.AnchorMin = grid.Node.AnchorMax = grid.Node.Pivot = new Vector2(0.5f, 0.5f);
        grid.Node.AnchoredPosition = Vector2.Zero;
        popup.scrollview = grid;
        // The icon sits inside a plain cell node, and BindCell finds it by searching the children.
        // Its tap and long press are wired there on the first bind, not here. Setup fills the grid
        // only if both this template and the scroll view are set.
        popup.heroItemIconPrefab = new UiTemplate("WishHeroCell", c =>
        {
            var cell = UI.Node("WishHeroCell").Size(UiTheme.Metrics.IconSize, UiTheme.Metrics.IconSize).Node;
            var icon = HeroIconController.Build(c);
            icon.SetParent(cell);
            icon.Stretch();
            return cell;
        });

        var slots = Themed.Panel("SelectingGroup", PanelStyle.Card).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 124).Height(250).InsetX(20, 20).Under(panel).Node;
        var row = UI.Row("SelectingHeroIcon", spacing: 36, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -56).Height(150).Under(slots).Node;
        var icons = new List<HeroIconController>();
        var slotNodes = new List<Node>();
        // All the holders are made up front, and Setup activates those whose index is below the
        // wish count. The two arrays filled here share that index, which is also the position in
        // the selection.
        for (int i = 0; i < Slots; i++)
        {
            var holder = UI.Node("Slot" + i).Size(UiTheme.Metrics.IconSize, 150).Under(row).Node;
            holder.AddComponent<LayoutElement>().PreferredWidth = UiTheme.Metrics.IconSize;
            var icon = HeroIconController.Build(ctx);
            icon.SetParent(holder);
            icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 1);
            icon.AnchoredPosition = Vector2.Zero;
            var controller = icon.GetComponent<HeroIconController>()!;
            // A copy for each pass: the loop variable is shared by the closures, so using it
            // directly would make each slot report 3 after the loop.
            var slot = i;
            controller._onClickAction = () => popup.OnTapSlot(slot);
            icons.Add(controller);
            slotNodes.Add(holder);
        }
        popup.selectingHeroIcon = [.. icons];
        popup.selectingSlots = [.. slotNodes];
        // The tip and the astrology group occupy the same strip at the bottom of the card, so
        // Setup shows each only in its own mode.
        popup.normalGroup = Themed.Label("NormalGroup", Localization.Get("GachaWishListPopupNormalTip", "已獲得的心願英雄會保留在心願單中"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 14).Height(40).InsetX(16, 16).Under(slots).Node;
        var astro = UI.Node("AstrologyGroup").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 10).Height(70).Active(false).Under(slots).Node;
        Themed.Label("Tip", Localization.Get("GachaWishListPopupAstrologyTip", "選擇一名心願英雄作為星象召喚的大獎"), TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop)
            .Pivot(0.5f, 1).Height(34).InsetX(16, 16).Under(astro);
        // Left empty here; ShowSelection writes the count for the first selected hero and hides
        // the text while nothing is selected.
        popup.heroFragmentCountText = Themed.Label("HeroFragmentCountText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom)
            .Pivot(0.5f, 0).Height(32).InsetX(16, 16).Under(astro).Node.GetComponent<Text>();
        popup.astrologyGroup = astro;

        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("GachaWishListPopupConfirm", "確認"), ButtonStyle.Primary, 260, 76, 30);
        // Confirming sends the current selection, even an empty one, and then closes the popup.
        Clicks.Bind(confirm, popup.OnConfirmButton, popup);
        return root;
    }
}

public sealed partial class GachaTreasurePreviewPopup
{
    /// <summary>
    /// The description and the row start empty, and SetData must run to fill them.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GachaTreasurePreviewPopup>(ctx, nameof(GachaTreasurePreviewPopup), 600, 460,
            Localization.Get("GachaTreasurePreviewPopupTitle", "累積獎勵"));
        PopupParts.Close(panel, popup);
        popup.descText = Themed.Label("DescText", "", TextRole.Body, TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -80).Height(50).InsetX(24, 24)
            .Under(panel).Node.GetComponent<Text>();
        popup.content = UI.Row("Content", spacing: 16, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -150).Height(200).InsetX(24, 24)
            .Under(panel).Node;
        // Kept as a template because the number of rewards is known only in SetData, which
        // instantiates it into the row once for each reward that is not null.
        popup.extensionSlot = StoreParts.Template(ctx, InjectedObjectID.ExtensionSlot, ExtensionSlot.Build);
        return root;
    }
}
