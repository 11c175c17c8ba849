/*
 * Checks the popups through which items are used, chosen from, described or traced to a source,
 * along with the ItemUseRules behind the amount field. A test builds an ItemsWorld with the stacks
 * it needs, shows a popup, and calls Setup on it before anything else, because the popup has no
 * item until then. It then clicks or types and checks the texts, the selection and the UseItem
 * messages recorded by the host. Server answers are played in by hand with Host.Reply.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Screens.Home.Items;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Screens.Home.Items;

[Collection(CoreStatics.Name)]
public sealed class ItemPopupTests
{
    /// <summary>
    /// The upper end is owned divided by consume, rounded down and capped at maxUsage: 10 / 3 gives
    /// 3, and 50 / 1 is cut to 10. A consume of 0 gives 0 instead of a division by zero. The start
    /// is 0 only for an empty stack, so 2 owned at 3 a use yields 1 to 0, a range with nothing in
    /// it, which is why Usable is asked separately.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 99, false, 0, 0)]     // the stamina popup without potions: nothing to choose
    [InlineData(5, 1, 99, true, 1, 5)]
    [InlineData(50, 1, 10, true, 1, 10)]    // maxUsage below the owned count
    [InlineData(10, 3, 99, true, 1, 3)]     // three items a use: at most 3 uses of 10
    [InlineData(2, 3, 99, false, 1, 0)]
    [InlineData(8, 0, 99, false, 1, 0)]     // a use that consumes nothing cannot be made
    public void The_amount_field_runs_from_one_to_the_uses_the_stack_pays_for(long owned, int consume, int maxUsage, bool usable, long start, long max)
    {
        var row = new ItemSetting { consumeAmount = consume, maxUsage = maxUsage };
        Assert.Equal(usable, ItemUseRules.Usable(owned, consume));
        Assert.Equal((start, max), ItemUseRules.UseRange(owned, row));
    }

    [Theory]
    [InlineData(Rarity.GREEN, "<color=#399666>石</color>")]
    [InlineData(Rarity.DIAMOND, "<color=#00BBBB>石</color>")]
    [InlineData(Rarity.NONE, "石")] // no rarity colour: the text's own plain colour
    public void A_name_takes_its_rarity_colour(Rarity rarity, string text) => Assert.Equal(text, ItemUseRules.ColoredName("石", rarity));

    /// <summary>
    /// Only shows the popup. The caller still has to run Setup or SetupCost on it.
    /// </summary>
    static T Popup<T>(ItemsWorld world, string id) where T : Game.Ui.PopupContainerBase => world.Screen.ShowPopup<T>(id);

    [Fact]
    public void The_use_popup_sends_the_chosen_number_of_uses_and_closes()
    {
        using var world = new ItemsWorld(20, ("1006001", 7));
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        ((IItemUsePopup)popup).Setup(world.Items.GetUserItemById("1006001")!);
        Assert.Equal(("擁有：7", "<color=#2288CC>冒險者寶箱</color>"), (popup.amountText!.Value, popup.itemNameText!.Value));
        Assert.Equal((1L, 7L), (popup.inputField!.inputValue.Value, popup.inputField.maximum));
        // The field starts at 1, so adding 2 gives the 3 uses expected in the message.
        popup.inputField.OnClickAdd(2);
        world.Screen.Click(popup.confirmBtn!.Node);
        // Single also proves that one click sent one request. The choices stay null because this
        // kind of box offers none.
        Assert.Equal("""{"itemId":"1006001","amount":3,"choices":null}""", world.Host.Sent("UseItem").Single().GetRawText());
        world.Screen.RunSeconds(0.3f);
        // The popup may be gone or still playing its closing animation at this moment, and either
        // counts as closed.
        Assert.True(popup.Node.IsDestroyed || popup.IsClosing);
    }

    // An item's icon that its screen gives no tap of its own opens the item's detail; the detail's own icon, and that of
    // every panel describing its item (the redirect popup here), is a picture: the tap falls to the panel and opens nothing more.
    [Fact]
    public void An_items_icon_opens_its_detail_and_the_icon_of_a_panel_describing_it_is_a_picture()
    {
        using var world = new ItemsWorld(20, ("1006001", 7));
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        ((IItemUsePopup)popup).Setup(world.Items.GetUserItemById("1006001")!);
        world.Screen.Click(popup.itemIcon!.iconBase!.Node);
        world.Screen.RunSeconds(0.4f);
        var detail = world.Screen.Find<CommonItemDetailPopup>();
        Assert.Equal("1006001", detail.itemIcon!.itemData!.asset_id);

        // The first check runs with the detail itself open, so the panel the tap should reach is
        // the detail's own background.
        AssertPicture(world, detail.itemIcon, detail.bg!);
        detail.OnClose();
        world.Screen.RunSeconds(0.4f);

        var redirect = Popup<CommonRedirectPopup>(world, InjectedObjectID.CommonRedirectPopup);
        redirect.Setup(new ItemData(AssetType.ITEM, "1006001", 7));
        world.Screen.RunSeconds(0.4f);
        AssertPicture(world, redirect.itemIconController!, redirect.Node);
    }

    [Fact]
    public void A_second_items_detail_is_shown_in_the_one_open_so_one_tap_outside_closes_it()
    {
        using var world = new ItemsWorld(20, ("1006001", 7), ("1004002", 3));
        var ui = world.Host.Get<UIManager>();
        // Show returns the popup it used, which lets the test compare the two calls by reference:
        // the second must refill the open detail, not stack another on top.
        var first = ItemDetail.Show(world.Screen.Services, ui, new ItemData(AssetType.ITEM, "1006001", 7), ui.popupCanvas)!;
        world.Screen.RunSeconds(0.4f);
        var second = ItemDetail.Show(world.Screen.Services, ui, new ItemData(AssetType.ITEM, "1004002", 3), ui.popupCanvas)!;
        world.Screen.RunSeconds(0.4f);
        Assert.Same(first, second);
        Assert.Equal(1, Details(world));
        Assert.Equal("1004002", second.itemIcon!.itemData!.asset_id);
    }

    /// <summary>
    /// Casts a ray at the icon's centre and requires the hit to lie in the panel but not below the
    /// icon, then clicks that same point. The number of open details is compared before and after,
    /// not with zero, because the panel under test can itself be a detail. On failure the message
    /// is the path of the node that was hit.
    /// </summary>
    static void AssertPicture(ItemsWorld world, ItemIconController picture, Engine.Core.Node panel)
    {
        var at = picture.Node.WorldBounds.Center;
        var hit = world.Screen.Ui.Raycast(at);
        Assert.True(hit is { } h && (h.Node == panel || h.Node.IsDescendantOf(panel)) && !h.Node.IsDescendantOf(picture.Node), hit?.Node.Path);
        int open = Details(world);
        // The click goes to a screen position, not to a node, so whatever lies on top there
        // receives it, just as with a player's tap.
        world.Screen.Driver.Click(at);
        world.Screen.RunSeconds(0.4f);
        Assert.Equal(open, Details(world));
    }

    /// <summary>
    /// Popups that are closing remain in the tree until their animation ends, so they are left out
    /// of the count.
    /// </summary>
    static int Details(ItemsWorld world) =>
        world.Screen.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<CommonItemDetailPopup>() is { IsClosing: false });

    // The boss page's bar counts boss stamina: the stamina a potion brings is said by a toast wherever it is used.
    [Fact]
    public void A_stamina_potion_used_says_the_stamina_it_brought()
    {
        using var world = new ItemsWorld(20, ("1004001", 3));
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        popup.Setup(world.Items.GetUserItemById("1004001")!);
        world.Screen.Click(popup.confirmBtn!.Node);
        // Plays the server's answer to the use. The reward's amount of 30 fills the {0} of the
        // stamina text, giving 體力 +30.
        world.Host.Reply(UserItemManager.UseItemRewardPopupEvent, new { itemId = "1004001", rewardList = new[] { new { assetType = 3, assetId = "0", amount = 30 } } });
        world.Screen.RunFrames(2);
        Assert.Equal("體力 +30", world.Screen.Find<CommonAlertBar>().contentText!.Value);
        // The toast replaces the general reward popup here, so the player is not told twice.
        Assert.False(world.Screen.Exists(nameof(CommonRewardPopup)));
    }

    // The player types the count: letters never stand in the field, and a count past the potions held is held at their number.
    [Fact]
    public void The_stamina_popup_takes_a_typed_count_in_digits_up_to_the_potions_held()
    {
        using var world = new ItemsWorld(20, ("1004001", 3));
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        popup.Setup(world.Items.GetUserItemById("1004001")!);
        // Lets the popup finish opening before the field is clicked.
        world.Screen.RunSeconds(0.5f);
        var input = popup.inputField!.inputField!;
        world.Screen.Click(input.Node);
        // End and Backspace remove the 1 the field starts with, so that the text checked below
        // comes from typing alone. Each key gets a frame of its own to be handled.
        foreach (var key in new[] { Engine.Input.Key.End, Engine.Input.Key.Backspace })
        {
            world.Screen.Input.PressKey(key);
            world.Screen.RunFrames(1);
        }
        world.Screen.Input.Type("星辰1");
        world.Screen.RunFrames(1);
        Assert.Equal(("1", 1L), (input.Value, popup.Amount));
        // The 9 lands behind the 1 and makes 19, which is above the 3 potions held, so both the
        // text and the amount drop to 3.
        world.Screen.Input.Type("9");
        world.Screen.RunFrames(1);
        Assert.Equal(("3", 3L), (input.Value, popup.Amount));
        world.Screen.Click(popup.confirmBtn!.Node);
        Assert.Equal("""{"itemId":"1004001","amount":3,"choices":null}""", world.Host.Sent("UseItem").Single().GetRawText());
    }

    [Fact]
    public void The_stamina_popup_without_potions_disables_the_field_and_the_confirm()
    {
        using var world = new ItemsWorld(20);
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        // The inventory holds no such stack to look up, so an item with amount 0 is made by hand.
        // That gives the range starting at 0.
        popup.Setup(new UserItem("S1100001", "1004001", 0));
        Assert.Equal(0, popup.inputField!.inputValue.Value);
        Assert.False(popup.inputField.isEnabled);
        // Switched off, the amount's box fades: it reads as a shown value, not as a box to type in.
        world.Screen.RunFrames(1);
        var input = popup.inputField.inputField!;
        // The tint belongs to the graphic named Well, the box around the number, and is read after
        // a frame has passed since the field was switched off.
        Assert.Equal(("Well", FieldLook.Off.Disabled), (input.TargetGraphic!.Node.Name, input.TargetGraphic.StateTint));
        Assert.True(popup.confirmBtn!.isDisabled);
        // A click on the disabled button must not reach the server, so looking disabled is not
        // enough.
        world.Screen.Click(popup.confirmBtn.Node);
        Assert.Empty(world.Host.Sent("UseItem"));
    }

    [Fact]
    public void Cost_mode_shows_a_short_count_in_red_and_a_caller_can_take_the_confirm_over()
    {
        using var world = new ItemsWorld(20, ("1006001", 2));
        var popup = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        int extra = 0, own = 0;
        // Two boxes are owned against a cost of 5. The owned count turns red, while the icon
        // carries the required 5 and not the 2 in stock.
        popup.SetupCost(new ItemData(AssetType.ITEM, "1006001", 5), world.Items.GetUserItemById("1006001")!, "解鎖姿勢", () => extra++);
        Assert.Equal("擁有：<#EE5555>2", popup.amountText!.Value);
        Assert.Equal("解鎖姿勢", popup.titleText!.Value);
        Assert.Equal(5, popup.itemIcon!.itemData!.amount);

        // This drops the callback given to SetupCost along with the popup's own handling, so the
        // click below raises own alone and sends no UseItem. It has to come before the new
        // subscription, or that one could be removed too.
        popup.removeConfirmAllListeners();
        popup.confirmBtn!.OnClickAction.Subscribe(_ => own++);
        popup.confirmBtn.Click();
        Assert.Equal((0, 1), (extra, own));
        Assert.Empty(world.Host.Sent("UseItem"));

        var enough = Popup<ItemUsePopup>(world, InjectedObjectID.ItemUsePopup);
        // Owning exactly the cost is enough, so the count carries no colour. The callback may be
        // null.
        enough.SetupCost(new ItemData(AssetType.ITEM, "1006001", 2), world.Items.GetUserItemById("1006001")!, "", null);
        Assert.Equal("擁有：2", enough.amountText!.Value);
    }

    /// <summary>
    /// Opens a box the world must already own, then runs two frames so that the scroll list has its
    /// cells before a test reaches into them.
    /// </summary>
    static TreasureBoxPopup Box(ItemsWorld world, string itemId)
    {
        var popup = Popup<TreasureBoxPopup>(world, InjectedObjectID.TreasureBoxPopup);
        popup.Setup(world.Items.GetUserItemById(itemId)!);
        world.Screen.RunFrames(2);
        return popup;
    }

    /// <summary>
    /// The list can hold inactive cells and cells without a reward, which are skipped. Sorting by
    /// the reward's place in dataList makes index 0 the tab's first reward, whatever order the cell
    /// objects are in.
    /// </summary>
    static List<TreasureBoxItem> Shown(TreasureBoxPopup popup) =>
        popup.scrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<TreasureBoxItem>()!).Where(c => c.reward != null)
            .OrderBy(c => popup.scrollModule.dataList.IndexOf(c.reward)).ToList();

    [Fact]
    public void A_choose_one_box_shows_a_tab_per_tag_in_order_and_keeps_one_selection_across_tabs()
    {
        using var world = new ItemsWorld(20, ("1006002", 3));
        var popup = Box(world, "1006002");
        Assert.Equal(["英雄", "材料"], popup.tabBar!.cells.Select(c => c.text!.Value));
        // The h1 and h2 rows share Tag_A but have the Tag_B row between them in the table, so
        // rewards are gathered by tag and not by neighbouring rows.
        Assert.Equal(["h1", "h2"], popup.scrollModule!.dataList.Cast<RewardSetting>().Select(r => r.assetId));
        Assert.Equal(3, popup.maxAmount);

        var first = Shown(popup)[0];
        world.Screen.Click(first.Node);
        Assert.True(first.selectedImg!.ActiveSelf);
        world.Screen.Click(popup.tabBar.cells[1].Node);
        world.Screen.RunFrames(2);
        Assert.Equal(["1005001"], popup.scrollModule.dataList.Cast<RewardSetting>().Select(r => r.assetId));
        // The first cell of the new tab must not carry over the mark set on h1 in the previous
        // one.
        Assert.False(Shown(popup)[0].selectedImg!.ActiveSelf);
        world.Screen.Click(Shown(popup)[0].Node);
        Assert.Equal("1005001", popup.selectedReward!.assetId);
        world.Screen.RunSeconds(0.3f); // the tabs' cool-down
        world.Screen.Click(popup.tabBar.cells[0].Node);
        world.Screen.RunFrames(2);
        Assert.Equal(2, Shown(popup).Count);
        // Choosing 1005001 on the other tab replaced h1, so on returning neither hero reward is
        // marked.
        Assert.All(Shown(popup), c => Assert.False(c.selectedImg!.ActiveSelf));
    }

    [Fact]
    public void Submitting_three_boxes_of_a_reward_of_ten_asks_about_thirty_and_sends_three_with_one_choice_of_three()
    {
        using var world = new ItemsWorld(20, ("1006002", 3));
        var popup = Box(world, "1006002");
        world.Screen.Click(popup.scrollModule!.objectList.Select(n => n.GetComponent<TreasureBoxItem>()!).First(c => c.reward?.assetId == "h1").Node);
        popup.inputField!.OnClickMax();
        popup.OnClickSubmitBtn();
        world.Screen.RunSeconds(0.3f);
        var confirm = world.Screen.Find<CommonConfirmPopup>();
        // Three boxes of 10 pieces make the 30. The name is built in two steps: the hero's name
        // goes into the shard text, and the result into the confirm text.
        Assert.Equal(("確認", "獲得30個阿波羅碎片"), (confirm.titleText!.Value, confirm.contextext!.Value));
        // Submitting only asks. The request must wait for the click on the confirm button.
        Assert.Empty(world.Host.Sent("UseItem"));
        world.Screen.Click(confirm.confirmBtn!);
        // Both amounts count boxes: the choice says 3, not the 30 pieces shown in the question.
        Assert.Equal("""{"itemId":"1006002","amount":3,"choices":[{"id":"h1","amount":3}]}""", world.Host.Sent("UseItem").Single().GetRawText());
    }

    [Fact]
    public void Nothing_is_submitted_without_a_selection_or_without_a_box_to_open()
    {
        using var world = new ItemsWorld(20, ("1006002", 1), ("1006006", 4));
        var popup = Box(world, "1006002");
        // Greyed until a reward is chosen, and a tap on it says what is missing.
        Assert.True(popup.submitButton!.isDisabled);
        world.Screen.Click("SubmitBtn");
        world.Screen.RunSeconds(0.3f);
        Assert.False(world.Screen.Exists("CommonConfirmPopup"));
        Assert.Equal(Localization.Get("treasure_box_hint", "選擇一項獎勵"), world.Screen.Find<CommonAlertBar>().contentText!.Value);
        // A tap on the chosen reward lets it go again.
        var first = Shown(popup)[0];
        world.Screen.Click(first.Node);
        Assert.False(popup.submitButton.isDisabled);
        world.Screen.Click(first.Node);
        Assert.Equal((null, false, true), (popup.selectedReward, first.selectedImg!.ActiveSelf, popup.submitButton.isDisabled));

        // Consuming nothing, the box cannot be opened at all: its field starts at 1 and submit does nothing.
        var free = Box(world, "1006006");
        // The owned 4 do not help: a consumeAmount of 0 makes the maximum 0.
        Assert.Equal(0, free.maxAmount);
        Assert.Equal(1, free.inputValue);
        world.Screen.Click(free.scrollModule!.objectList[0]);
        // With a reward chosen, the disabled button below can only come from the amount, not from
        // a missing choice.
        Assert.NotNull(free.selectedReward);
        Assert.True(free.submitButton!.isDisabled);
        // Calling the handler directly goes around the disabled button, so the submit method has
        // to refuse by itself as well.
        free.OnClickSubmitBtn();
        world.Screen.RunSeconds(0.3f);
        Assert.False(world.Screen.Exists("CommonConfirmPopup"));
        Assert.Empty(world.Host.Sent("UseItem"));
    }

    [Fact]
    public void A_soul_box_lists_under_each_position_one_soul_of_its_rank_per_soul_type()
    {
        using var world = new ItemsWorld(20, ("1006004", 2));
        var popup = Box(world, "1006004");
        Assert.Equal(["一號位", "二號位", "三號位", "四號位"], popup.tabBar!.cells.Select(c => c.text!.Value));
        Assert.Equal(["p1", "p2", "p3", "p4"], popup.rewardDict.Select(g => g.Name));
        // An id joins rank, position and soul type with "::". The box's reward names rank 5, and
        // the soul table has types 1, 3 and 4 at that rank but type 2 at rank 4, so type 2 is
        // missing under each position.
        Assert.All(popup.rewardDict, g => Assert.Equal([$"5::{g.Name}::1", $"5::{g.Name}::3", $"5::{g.Name}::4"], g.Rewards.Select(r => r.assetId)));
        Assert.All(popup.rewardDict.SelectMany(g => g.Rewards), r => Assert.Equal((AssetType.SOUL, 1), (r.assetType, r.amount)));
        // Exactly one child means that filling a cell puts in one icon and leaves no second one
        // behind it.
        Assert.All(Shown(popup), c => Assert.Single(c.iconHolder!.Children));
    }

    /// <summary>
    /// A valid id has exactly three parts, a numeric rank first and a known position second. The
    /// failing cases break one of these each: two parts, position p9, rank x, four parts.
    /// </summary>
    [Theory]
    [InlineData("5::p1::1", true)]
    [InlineData("5::p1", false)]
    [InlineData("5::p9::1", false)]
    [InlineData("x::p1::1", false)]
    [InlineData("5::p1::1::2", false)]
    public void A_malformed_soul_id_leaves_its_cell_empty(string assetId, bool icon)
    {
        using var world = new ItemsWorld(20, ("1006004", 1));
        var cell = new Engine.Ui.UiTemplate("cell", TreasureBoxItem.Build).Instantiate(world.Screen.Services, world.Screen.UIManager.popupCanvas)
            .GetComponent<TreasureBoxItem>()!;
        // The placeholder shows whether Setup wrote the name: a malformed id must leave it as it
        // was, whereas the amount text is blanked in either case.
        cell.nameText!.Value = "before";
        cell.Setup(new RewardSetting { assetType = AssetType.SOUL, assetId = assetId, amount = 1 }, null);
        Assert.Equal(icon, cell.iconHolder!.ChildCount == 1);
        Assert.Equal("", cell.amountText!.Value);
        if (!icon) Assert.Equal("before", cell.nameText.Value);
    }

    [Fact]
    public void The_reward_and_source_popups_show_their_items_and_the_owned_against_the_required_count()
    {
        using var world = new ItemsWorld(20, ("1006001", 7));
        var reward = world.Screen.UIManager.ShowPopup<ItemRewardPopup>(new Engine.Ui.UiTemplate("ItemRewardPopup", ItemRewardPopup.Build));
        reward.Setup([new ItemData(AssetType.GEM, "0", 50), new ItemData(AssetType.ITEM, "1006001", 2)]);
        world.Screen.RunFrames(2);
        Assert.Equal([50L, 2L], reward.scrollModule!.objectList.Take(2).Select(n => n.GetComponentInChildren<ItemIconController>()!.itemData!.amount));

        var source = world.Screen.UIManager.ShowPopup<ItemSourcePopup>(new Engine.Ui.UiTemplate("ItemSourcePopup", ItemSourcePopup.Build));
        // The second argument is the required count. With 10 the text reads owned / required, and
        // with 0 it shows the owned count alone, as the repeated Setup on the same popup proves.
        source.Setup(new ItemData(AssetType.ITEM, "1006001", 1), 10);
        Assert.Equal("擁有：7 / 10", source.amountText!.Value);
        source.Setup(new ItemData(AssetType.ITEM, "1006001", 1), 0);
        Assert.Equal("擁有：7", source.amountText!.Value);
        Assert.Empty(ItemSourcePopup.GetSources(new ItemData(AssetType.ITEM, "1006001", 1)));
    }

    [Theory]
    [InlineData(3, 2, "裝備強化")]
    [InlineData(3, 5, "裝備")] // no text of its own: the system's
    [InlineData(0, 2, "個人資料")] // system 0 has no sub systems
    public void A_source_title_names_the_sub_system_where_it_has_a_text(int system, int sub, string text)
    {
        // The table does hold a text for system 0 with sub 2, so the third case proves that Title
        // skips the sub system lookup there and does not merely fall back for want of a text. Sub
        // 5 of system 3 has none and takes the system's own.
        using var texts = new LocalizationScope("key,cn\nsource_system_3_2,裝備強化\nsource_system_3,裝備\nsource_system_0,個人資料\nsource_system_0_2,不該用到\n");
        Assert.Equal(text, ItemSourceBar.Title(system, sub));
    }
}
