/*
 * Tests the talisman screens from two sides. The rule tests call TalismanRules directly and need
 * no screen. The others build a HeroesWorld, put an icon, page or popup on its screen, drive it
 * through clicks or handlers and let simulated time run before reading the resulting state. Open
 * is the shared way onto the main page and leaves slot 0 chosen on the Info sub page. Nothing
 * passes between tests, since each screen test makes and disposes its own world.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Heroes.Talisman;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// Tests that share a collection run one after another in xUnit, so this class never overlaps
/// others that carry the same collection name.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TalismanTests
{
    /// <summary>
    /// The number wraps around the picture count and the result stays non-negative: 4 over 3
    /// pictures gives 1, and -1 gives 2 where C#'s plain % would give -1. With no pictures the
    /// index is 0, so the count never acts as a divisor of zero.
    /// </summary>
    [Theory]
    [InlineData("0", 3, 0)]
    [InlineData("4", 3, 1)]
    [InlineData("-1", 3, 2)]  // a negative number still names a picture
    [InlineData("T01", 3, 0)] // not a number: the first picture
    [InlineData("2", 0, 0)]
    public void The_card_picture_is_read_from_the_id(string id, int pictures, int index) => Assert.Equal(index, TalismanRules.CardIndex(id, pictures));

    /// <summary>
    /// Both 1.5 and 2.5 show 2, because a value exactly halfway goes to the even neighbour; 2.51 is
    /// past halfway and shows 3. Rounding halves upwards would break the first and third rows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0/10")]   // halves to even
    [InlineData(1.5f, "2/10")]
    [InlineData(2.5f, "2/10")]
    [InlineData(2.51f, "3/10")]
    public void The_bar_shows_the_nearest_whole_value(float shown, string text) => Assert.Equal(text, TalismanRules.BarText(shown, 10));

    [Fact]
    public void The_inheritance_list_holds_the_samples_of_the_slot_and_empty_entries()
    {
        // The list has 28 entries whatever the slot here, padded with nulls. OfType drops the
        // nulls, so the checks on rarity and identification see the samples alone, in list order.
        var zero = TalismanRules.InheritanceList(0);
        Assert.Equal(28, zero.Count);
        Assert.Equal([0, 1, 2, 3], zero.OfType<UserTalisman>().Select(t => t.rarity));
        Assert.Equal([false, true, true, true], zero.OfType<UserTalisman>().Select(t => t.identified));
        var two = TalismanRules.InheritanceList(2);
        Assert.Equal(6, two.OfType<UserTalisman>().Count());
        // 6 samples and 22 nulls again make 28.
        Assert.Equal(22, two.Count(t => t == null));
        Assert.All(two.OfType<UserTalisman>(), t => Assert.Equal("2", t.id));
        Assert.Equal(5, two.OfType<UserTalisman>().Last().rarity);
    }

    [Fact]
    public void Ten_enhancements_add_a_hundred_and_the_ceiling_holds()
    {
        // Slot 0 starts at 8400, 1400, 840 and 840, and each Enhance call adds 10 to every row, so
        // ten calls give 8500, 1500, 940 and 940.
        var rows = TalismanRules.EnhancementRows(0);
        for (int i = 0; i < 10; i++) TalismanRules.Enhance(rows);
        Assert.Equal([8500, 1500, 940, 940], rows.Select(r => r.curValue));
        var top = TalismanRules.EnhancementRows(7); // the defences start at 7840 of 8400
        // A hundred calls would add 1000. The first two rows have room for it (15400 to 16400,
        // 8400 to 9400), but the defences would reach 8840 and stop at their ceiling of 8400.
        for (int i = 0; i < 100; i++) TalismanRules.Enhance(top);
        Assert.Equal([16400, 9400, 8400, 8400], top.Select(r => r.curValue));
    }

    [Fact]
    public void A_talisman_reward_shows_rarity_zero_frames_and_the_identify_mark_and_no_record_an_empty_slot()
    {
        using var world = new HeroesWorld();
        var parent = UI.Node("Icons").Under(world.Screen.UIManager.Node).Node;
        // The reward carries only an id, so the icon makes its own UserTalisman with rarity 0 and
        // not identified. That is why the frames end in 00 and the identify mark is on.
        var icon = (TalismanItemIcon)world.Get<ItemIconUtility>().CreateIconObject(new ItemData(AssetType.TALISMAN, "T1", 1), parent, 0.9f, 0.9f, null, true);
        Assert.Equal(("Frame_Item", "frame_item_base_00"), icon.itemBase!.SpriteKey);
        Assert.Equal(("Frame_Item", "frame_item_frame_00"), icon.frame!.SpriteKey);
        Assert.True(icon.canIdentifyGroup!.ActiveSelf);
        Assert.Equal(("T1", 0, false), (icon.id, icon.userTalisman!.rarity, icon.userTalisman.identified));
        Assert.Null(icon._onClickAction);

        // The same icon is set up again, which shows that Setup switches the content off for a
        // null record and, on the next call, picks the frame from the new rarity: 3 gives
        // frame_03.
        icon.Setup(null, null, 1, 1, true, true);
        Assert.True(icon.empty!.Node.ActiveSelf);
        Assert.False(icon.content!.ActiveSelf);
        icon.Setup(new UserTalisman("2", 3, true, true), null, 1, 1, true, true);
        Assert.Equal(("Frame_Item", "frame_item_frame_03"), icon.frame.SpriteKey);
        icon.SetCanInherit(true);
        Assert.Equal((true, false), (icon.canInheritGroup!.ActiveSelf, icon.canEquipGroup!.ActiveSelf));
    }

    /// <summary>
    /// Setup follows the push and chooses the first sub page. The half second lets that page come
    /// up, since callers read currPageGo straight afterwards. The caller keeps ownership of the
    /// world.
    /// </summary>
    static TalismanMainPage Open(HeroesWorld world)
    {
        var page = world.Screen.Push<TalismanMainPage>(InjectedObjectID.TalismanMainPage);
        page.Setup(TalismanSubPage.Info);
        world.Screen.RunSeconds(0.5f);
        return page;
    }

    [Fact]
    public void An_empty_slot_blocks_two_tabs_and_opens_the_inheritance_where_equipping_fills_it()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        Assert.NotNull(page.currPageGo!.GetComponent<TalismanSubPageInfo>());
        // Slot 0 is the first one, so there is only a way forward.
        Assert.Equal((true, false), (page.nextTalismanButton!.ActiveSelf, page.prevTalismanButton!.ActiveSelf));

        world.Screen.Click(page.talismanTabCells[2].Node);
        world.Screen.RunSeconds(0.5f);
        // The click asked only for slot 2; the page moved to the inheritance by itself because
        // that slot is empty. The two blocked tabs are the ones that need a talisman. Slot 2 is
        // also the last one that can be reached, hence no next button.
        Assert.Equal((2, TalismanSubPage.Inherite), (page.curTalismanId, page.currentPage));
        Assert.True(page.talismanCard!.noCardGroup!.ActiveSelf);
        Assert.Equal([TabbarCellState.Block, TabbarCellState.Block], page.tabBar!.cells.Take(2).Select(c => c.state.Value));
        Assert.Equal((false, true), (page.nextTalismanButton.ActiveSelf, page.prevTalismanButton.ActiveSelf));
        var inherit = page.currPageGo!.GetComponent<TalismanSubPageInherite>()!;
        Assert.Equal(6, inherit.Entries.OfType<UserTalisman>().Count());
        Assert.Equal(22, inherit.Entries.Count(e => e == null));

        // The first was chosen without a popup; choosing another opens its popup, and equipping fills the slot.
        Assert.Same(inherit.Entries[0], inherit.currSelected);
        Assert.False(world.Screen.Exists(nameof(TalismanIdentifyPopup)));
        var second = (UserTalisman)inherit.Entries[1]!;
        inherit.OnItemIconSelected(second, inherit.currSelectedTII!);
        world.Screen.RunSeconds(0.5f);
        var popup = world.Screen.Find<TalismanInheritPopup>();
        // With nothing in the slot there is no current talisman to compare with or inherit into,
        // so equipping is the one action offered.
        Assert.Equal((true, false, false), (popup.equipButton!.ActiveSelf, popup.inheritButton!.ActiveSelf, popup.currTalismanBubble!.ActiveSelf));
        popup.OnClickEquip();
        world.Screen.RunSeconds(0.8f);
        // Same compares references: the page's tempData holds the very instance picked from the
        // list, not an equal copy.
        Assert.Same(second, page.tempData[2]);
        Assert.False(page.talismanCard.noCardGroup.ActiveSelf);
        Assert.Equal([TabbarCellState.Normal, TabbarCellState.Normal], page.tabBar.cells.Take(2).Select(c => c.state.Value));
        Assert.False(world.Screen.Exists(nameof(TalismanInheritPopup)));
    }

    [Fact]
    public void The_decompose_confirmation_names_what_it_gives_before_the_amount()
    {
        using var world = new HeroesWorld();
        var popup = world.Screen.ShowPopup<TalismanDecomposeConfirmPopup>(InjectedObjectID.TalismanDecomposeConfirmPopup);
        // The pattern wants a name without spaces, the multiplication sign and then digits up to
        // the end, so the amount cannot come first.
        Assert.Matches(@"^\S+ × \d+$", popup.gainValueText!.Value);
    }

    [Fact]
    public void The_locked_slot_is_never_chosen_and_enhancement_taps_last_until_the_slot_changes()
    {
        using var world = new HeroesWorld();
        var page = Open(world);
        // Slot 3 is tried by both routes, the direct switch and the tab menu's selection stream,
        // and each must leave slot 0 chosen.
        page.SwitchTalisman(3);
        page.talismanTabMenu!.selectingCell.OnNext(page.talismanTabCells[3]);
        Assert.Equal(0, page.curTalismanId);
        page.OnClickNextCardButton();
        page.OnClickNextCardButton();
        Assert.Equal(2, page.curTalismanId);
        Assert.False(page.nextTalismanButton!.ActiveSelf);
        // A third step forward would land on the locked slot 3. The handler is called although its
        // button is hidden, so the limit has to hold in the handler too.
        page.OnClickNextCardButton();
        Assert.Equal(2, page.curTalismanId);
        page.OnClickPrevCardButton();
        Assert.Equal(1, page.curTalismanId);

        page.tabBar!.curTabbar!.Value = page.tabBar.cells[1];
        world.Screen.RunSeconds(1.2f);
        var enhancement = page.currPageGo!.GetComponent<TalismanSubPageEnhancement>()!;
        // Slot 1 starts at 9400, which is 1000 above slot 0, and one tap adds 10.
        Assert.Equal("9400/84000", enhancement.statbars[0].statValueText!.Value);
        enhancement.OnClickEnhancement();
        Assert.Equal("9410/84000", enhancement.statbars[0].statValueText!.Value);
        // The same enhancement component is read again after the move, so its bars must reload for
        // slot 0: 8400, without the 10 added to slot 1.
        page.OnClickPrevCardButton();
        world.Screen.RunSeconds(1.2f);
        Assert.Equal("8400/84000", enhancement.statbars[0].statValueText!.Value);
    }

    [Fact]
    public void The_refine_confirm_shows_the_power_bar_then_closes()
    {
        using var world = new HeroesWorld();
        var popup = world.Screen.ShowPopup<TalismanRefinePopup>(InjectedObjectID.TalismanRefinePopup);
        popup.OnClickConfirm();
        world.Screen.RunFrames(3);
        Assert.Equal("123456", popup.Node.GetComponentInChildren<CommonBattlePowerBar>()!.ValueText!.Value);
        world.Screen.RunSeconds(2.5f);
        // Any form of closing counts. The order matters little to the result, but the hierarchy is
        // looked at only when the popup is neither removed nor destroyed.
        Assert.True(popup.IsRemoved || popup.Node.IsDestroyed || !popup.Node.ActiveInHierarchy);
    }
}
