/*
 * Checks the backpack page at two levels. The theories at the top call BackpackRules directly,
 * with no screen, for tab contents, padding, panel layout and the action behind the use button.
 * The later tests build an ItemsWorld with a player level and stacks, open the page on a tab
 * through Open, then click cells or push inventory and read the page's selection, texts and
 * buttons. Animations and redraws need simulated time, so a test runs frames or seconds after an
 * action before it looks at the result.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Home.Items;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.Items;

/// <summary>
/// xUnit runs classes of one collection one after another. ItemsWorld swaps in its own localization
/// table and puts it back on Dispose, so a parallel test could otherwise read the wrong texts.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class ItemBackpackPageTests
{
    /// <summary>
    /// The box 1006001 stands before the potion 1004001 here, so a tab that merely kept this order
    /// would fail the first case below, which wants the potion in front.
    /// </summary>
    static readonly (string, int)[] Owned =
    [
        ("1001001", 5), ("1006001", 2), ("1004001", 3), ("1009001", 1), ("1011001", 4), ("1006004", 1), ("1006002", 2), ("9000000", 1),
    ];

    /// <summary>
    /// Tabs 3 and 7 match nothing in Owned, and they must still give a full set of empty slots
    /// rather than an empty list.
    /// </summary>
    [Theory]
    [InlineData(0, "1004001,1006001,1006004,1006002")] // normal items first, then the boxes and soul boxes, each in the map's order
    [InlineData(1, "1001001,9000000")]
    [InlineData(2, "1009001")]
    [InlineData(3, "")]
    [InlineData(7, "")]
    public void A_tab_lists_the_owned_items_of_its_types_padded_to_thirty(int tab, string ids)
    {
        using var world = new ItemsWorld(20, Owned);
        var entries = BackpackRules.Entries(world.Items, tab);
        Assert.Equal(BackpackRules.EmptySlotCount, entries.Count);
        // OfType drops the null fillers, so this compares the real items and their order only.
        Assert.Equal(ids, string.Join(",", entries.OfType<UserItem>().Select(i => i.itemId)));
        Assert.DoesNotContain(entries, e => e is UserItem { itemId: "1011001" }); // a soul is on no tab
    }

    /// <summary>
    /// The count is the larger of the item count and thirty: 29 items gain one empty slot, while 34
    /// stay 34 and are not filled up to a further full row.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(29, 30)]
    [InlineData(34, 34)]
    public void A_short_list_is_padded_with_empty_slots_and_a_long_one_keeps_every_item(int items, int cells)
    {
        var entries = BackpackRules.Padded(Enumerable.Range(0, items).Select(i => new UserItem("u", "m" + i, 1)));
        Assert.Equal(cells, entries.Count);
        Assert.Equal(items, entries.Count(e => e is UserItem));
        // The fillers are nulls and come after the items, so an item's index in the list is also
        // its cell's index.
        Assert.All(entries.Skip(items), e => Assert.Null(e));
    }

    /// <summary>
    /// The flags are, in order, the item icon, the spirit picture, the use button and the source
    /// button. A null type stands for an empty slot, which keeps the item icon area but offers
    /// neither button.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, false, false)]
    [InlineData(ItemType.SPIRIT, false, true, false, true)]
    [InlineData(ItemType.BOX, true, false, true, true)]
    [InlineData(ItemType.SOULBOX, true, false, true, true)]
    [InlineData(ItemType.SOUL, true, false, true, true)]
    [InlineData(ItemType.NORMAL, true, false, false, true)]
    [InlineData(ItemType.MATERIAL, true, false, false, true)]
    [InlineData(ItemType.OTHER, true, false, false, true)]
    public void The_info_panel_offers_use_only_for_boxes_and_souls_and_spirits_only_their_source(ItemType? type, bool item, bool spirit, bool use, bool source)
    {
        var entry = type == null ? null : new UserItem("u", "x", 1);
        var row = type is { } t ? new ItemSetting { itemId = "x", itemType = t } : null;
        Assert.Equal(new InfoPanelLook(item, spirit, use, source), BackpackRules.InfoPanel(entry, row));
    }

    /// <summary>
    /// The row's usableLevel is 10, so level 20 passes and the popup type decides, while level 9
    /// gives LevelTooLow although Random would otherwise open the use popup.
    /// </summary>
    [Theory]
    [InlineData(ItemUsagePopupType.Random, 20, ItemUseAction.UsePopup)]
    [InlineData(ItemUsagePopupType.Fixed, 20, ItemUseAction.UsePopup)]
    [InlineData(ItemUsagePopupType.AP, 20, ItemUseAction.UsePopup)]
    [InlineData(ItemUsagePopupType.Chosen, 20, ItemUseAction.TreasureBox)]
    [InlineData(ItemUsagePopupType.None, 20, ItemUseAction.Nothing)]
    [InlineData(ItemUsagePopupType.Random, 9, ItemUseAction.LevelTooLow)]
    public void The_use_button_leads_by_the_rows_ui_once_the_level_allows(ItemUsagePopupType ui, int level, ItemUseAction action) =>
        Assert.Equal(action, BackpackRules.UseAction(new ItemSetting { ui = ui, usableLevel = 10 }, level));

    /// <summary>
    /// Setup has to follow the push, since it picks the tab on the page just created. The second of
    /// simulated time lets the cells finish fading in, which the opacity check in the first page
    /// test relies on.
    /// </summary>
    static ItemBackpackPage Open(ItemsWorld world, int tab)
    {
        var page = world.Screen.Push<ItemBackpackPage>(InjectedObjectID.ItemBackpackPage);
        ((IItemBackpackPage)page).Setup(tab);
        world.Screen.RunSeconds(1f);
        return page;
    }

    static List<Node> Cells(ItemBackpackPage page, bool spirits = false) => (spirits ? page.spiritScroll : page.normalScroll)!.objectList;

    [Fact]
    public void The_first_tab_selects_its_first_item_and_shows_it_and_an_inventory_push_draws_the_tab_again()
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 0);
        Assert.Equal(["GOLD", "GEM"], page.currencyNavbar!.currencyPairList.Select(p => p.itemData.asset_type.ToString()));
        Assert.Equal(30, page.itemCount);
        Assert.Equal("1004001", page.currSelected!.itemId);
        Assert.True(page.currSelectedIIC!.selected!.Node.ActiveSelf);
        // The item's rarity 2 gives the colour #2288CC, and the stack of 3 fills the {0} of the
        // owned text.
        Assert.Equal(("<color=#2288CC>體力藥劑</color>", "擁有：3"), (page.itemNameText!.Value, page.itemOwnAmountText!.Value));
        Assert.False(page.useButton!.ActiveSelf); // a normal item is used elsewhere (the energy plus)
        Assert.True(page.sourceButton!.ActiveSelf);
        // Every entry came in: opaque and in place.
        Assert.All(Cells(page).Take(4), c => Assert.Equal(1f, c.GetComponent<ItemIconController>()!.iconBase!.canvasGroup!.Alpha, 2));

        // Tab 0 reads 1004001, 1006001, 1006004, 1006002, so index 2 is the soul box.
        world.Screen.Click(Cells(page)[2]);
        Assert.Equal("1006004", page.currSelected!.itemId);
        Assert.True(page.useButton!.ActiveSelf);
        // An amount of 0 removes the stack. The selected 1006004 is still owned, yet the redraw
        // moves the selection back to the first entry instead of keeping it.
        world.Host.Get<UserItemManager>().UpdateItems([new UserItem("S1100001", "1004001", 0)]);
        world.Screen.RunFrames(2);
        Assert.Equal("1006001", page.currSelected!.itemId); // used up: gone, and the new first entry is selected
        // One mark in total shows that the redraw cleared the one on the cell selected before.
        Assert.Equal(1, Cells(page).Count(c => c.GetComponent<ItemIconController>()!.selected?.Node.ActiveSelf == true));
    }

    [Fact]
    public void An_empty_tab_shows_thirty_empty_cells_the_first_marked_a_panel_saying_so_and_no_button()
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 3);
        Assert.Null(page.currSelected);
        Assert.All(Cells(page), c => Assert.Null(c.GetComponent<ItemIconController>()!.itemData));
        Assert.True(Cells(page)[0].GetComponent<ItemIconController>()!.selected!.Node.ActiveSelf);
        // The message takes the place of the name, and the description and amount are blanked so
        // that no earlier item's text can stay beside it.
        Assert.Equal((Game.Core.Localization.Get(ItemBackpackPage.EmptyTabKey), "", ""), (page.itemNameText!.Value, page.itemDescText!.Value, page.itemOwnAmountText!.Value));
        Assert.False(page.useButton!.ActiveSelf);
        Assert.False(page.sourceButton!.ActiveSelf);
        Assert.False(page.infoPanelHeroSpirte!.Node.ActiveSelf);
    }

    [Fact]
    public void The_spirit_tab_shows_spirit_icons_and_a_spirit_offers_only_its_source()
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 2);
        Assert.False(page.normalScroll!.Node.ActiveSelf);
        Assert.True(page.spiritScroll!.Node.ActiveSelf);
        Assert.Equal("1009001", page.currSelected!.itemId);
        Assert.True(page.infoPanelHeroSpirte!.Node.ActiveSelf);
        Assert.False(page.infoPanelItemIcon!.Node.ActiveSelf);
        Assert.False(page.useButton!.ActiveSelf);
        Assert.True(page.sourceButton!.ActiveSelf);
        world.Screen.Click(page.sourceButton);
        world.Screen.RunSeconds(0.3f);
        Assert.NotNull(world.Screen.Find<CommonRedirectPopup>());
    }

    /// <summary>
    /// The usage popup type in the item's row decides: 1006001 has ui 1, while the two others have
    /// ui 2 although one is a soul box and the other a plain box.
    /// </summary>
    [Theory]
    [InlineData("1006001", "ItemUsePopup")]
    [InlineData("1006004", "TreasureBoxPopup")]
    [InlineData("1006002", "TreasureBoxPopup")]
    public void Use_opens_the_popup_of_the_items_ui(string itemId, string popup)
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 0);
        // Padding cells have no itemData, hence the null-conditional access in the search.
        var cell = Cells(page).First(c => c.GetComponent<ItemIconController>()!.itemData?.asset_id == itemId);
        world.Screen.Click(cell);
        Assert.Equal(itemId, page.currSelected!.itemId);
        world.Screen.Click(page.useButton!);
        world.Screen.RunSeconds(0.3f);
        Assert.True(world.Screen.Exists(popup));
    }

    [Fact]
    public void Below_the_usable_level_use_shows_the_level_alert_and_opens_nothing()
    {
        // The player's level 4 is one short of the box's usableLevel 5, and as the only stack the
        // box is selected on opening.
        using var world = new ItemsWorld(4, ("1006001", 2));
        var page = Open(world, 0);
        world.Screen.Click(page.useButton!);
        world.Screen.RunFrames(3);
        Assert.Equal("等級5可使用", world.Screen.Find<CommonAlertBar>().contentText!.Value);
        Assert.False(world.Screen.Exists("ItemUsePopup"));
    }

    [Theory]
    [InlineData("1004001", "CommonRedirectPopup")] // the first, selected on opening: a normal item shows where it comes from
    [InlineData("1006001", "ItemUsePopup")] // a box: its use
    [InlineData("1006004", "TreasureBoxPopup")]
    public void A_tap_selects_an_item_and_a_tap_on_the_selected_one_opens_what_its_panel_offers(string itemId, string popup)
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 0);
        var cell = Cells(page).First(c => c.GetComponent<ItemIconController>()!.itemData?.asset_id == itemId);
        // Opening the page has already selected 1004001, so a first click on it would count as the
        // second tap and open its popup at once.
        if (page.currSelected?.itemId != itemId)
        {
            world.Screen.Click(cell);
            // Waiting as long as a popup is given below makes its absence meaningful, since it
            // would have appeared by now.
            world.Screen.RunSeconds(0.3f);
            Assert.Equal(itemId, page.currSelected!.itemId);
            Assert.False(world.Screen.Exists(popup));
        }
        world.Screen.Click(cell);
        world.Screen.RunSeconds(0.3f);
        Assert.True(world.Screen.Exists(popup));
        Assert.Equal(itemId, page.currSelected!.itemId);
    }

    [Fact]
    public void An_empty_slot_takes_no_tap()
    {
        using var world = new ItemsWorld(20, Owned);
        var page = Open(world, 0);
        // Four items fill tab 0, so index 10 lies well inside the padding.
        var empty = Cells(page)[10].GetComponent<ItemIconController>()!;
        Assert.Null(empty.itemData);
        Assert.Null(empty.iconBase!._onClickAction);
        Assert.NotNull(Cells(page)[0].GetComponent<ItemIconController>()!.iconBase!._onClickAction);
    }

    [Fact]
    public void The_spirit_tab_without_a_spirit_says_so_in_its_info_panel()
    {
        using var world = new ItemsWorld(20, [("1004001", 3)]);
        var page = Open(world, BackpackRules.SpiritTab);
        Assert.Equal(Game.Core.Localization.Get(ItemBackpackPage.EmptyTabKey), page.itemNameText!.Value);
        Assert.False(page.useButton!.ActiveSelf);
    }
}
