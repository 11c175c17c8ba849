/*
 * Checks the rules and the screens for a hero's souls: wearing, strengthening, merging and
 * recycling them. The first class calls static rule functions with hand-made input and needs no
 * host. The second builds a headless FormationHost for each test, pushes pages or popups, runs
 * frames so that they settle, then acts by real clicks or by calling the handlers. Results are
 * read from page fields, node visibility, the alert bar's text and the events the host recorded as
 * sent. Tests that edit the player's soul list publish the change through
 * userSoulListUpdateSubject, which is how open pages hear of it.
 */
using Game.Core;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation.Soul;
using Game.Screens.Formation.Widgets;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Lists;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// These rules are static functions called directly, without a screen. The collection is shared
/// with the screen tests, so xUnit does not run the two classes at the same time.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class SoulRulesTests
{
    /// <summary>
    /// Each row holds the configuration, whether there is a soul, whether it is equipped, and the
    /// four visibility flags expected in the order ButtonsOf returns them. The two HeroPage rows
    /// differ only in being equipped, which turns the third flag on. The last row repeats
    /// SoulDetail without a soul, and every flag goes off.
    /// </summary>
    public static TheoryData<FormationSoulInfoBubbleButtons, bool, bool, bool[]> Buttons => new()
    {
        { FormationSoulInfoBubbleButtons.None, true, true, [false, false, false, false] },
        { FormationSoulInfoBubbleButtons.HeroPage, true, false, [true, true, false, false] },
        { FormationSoulInfoBubbleButtons.HeroPage, true, true, [true, true, true, false] },
        { FormationSoulInfoBubbleButtons.SoulDetail, true, true, [true, true, false, false] },
        { FormationSoulInfoBubbleButtons.EquipedSlot, true, true, [true, false, true, false] },
        { FormationSoulInfoBubbleButtons.ToSoulPage, true, true, [false, false, false, true] },
        { FormationSoulInfoBubbleButtons.SoulDetail, false, false, [false, false, false, false] },
    };

    /// <summary>
    /// The arrays are compared element by element, so the order of the flags counts as well as
    /// their number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_info_cards_buttons_follow_its_configuration_and_a_card_without_a_soul_has_none(FormationSoulInfoBubbleButtons config, bool hasSoul, bool equipped, bool[] shown) =>
        Assert.Equal(shown, FormationSoulInfoBubble.ButtonsOf(config, hasSoul, equipped));

    /// <summary>
    /// A minimal soul of rank 2, unlocked unless asked otherwise; ids tell the souls of a test
    /// apart.
    /// </summary>
    static UserSoul S(string id, bool locked = false) => new() { userSoulId = id, isLocked = locked, rank = 2 };

    /// <summary>
    /// Traces three places against five souls. AutoAdd passes over the locked "a" and places b, c
    /// and d, which leaves "e" without room. Toggling "e" is then refused, while toggling "c" takes
    /// it out and leaves a hole at index 1; the others do not move up. The locked "a" is still
    /// refused although that place is now free.
    /// </summary>
    [Fact]
    public void Picking_skips_locked_souls_fills_free_places_in_order_and_refuses_a_full_row()
    {
        var listed = new[] { S("a", locked: true), S("b"), S("c"), S("d"), S("e") };
        var places = new UserSoul?[3];
        SoulPicking.AutoAdd(places, listed);
        Assert.Equal(["b", "c", "d"], places.Select(p => p!.userSoulId));
        Assert.False(SoulPicking.Toggle(places, listed[4]));
        Assert.True(SoulPicking.Toggle(places, listed[2]));
        Assert.Null(places[1]);
        Assert.False(SoulPicking.Toggle(places, listed[0]));

        // With fewer souls than places, the rest stay null: two souls in four places fill the
        // first two.
        var four = new UserSoul?[4];
        SoulPicking.AutoAdd(four, [S("x"), S("y")]);
        Assert.Equal([true, true, false, false], four.Select(p => p != null));
    }

    /// <summary>
    /// The offered "me" is a separate object from the target, so leaving it out cannot rest on
    /// object reference alone. Of the three things offered, the item and "other" remain, which
    /// shows that materials which are not souls pass through.
    /// </summary>
    [Fact]
    public void The_level_up_materials_never_hold_the_soul_itself()
    {
        var target = S("me");
        var offered = new List<object> { new ItemData(AssetType.ITEM, "1", 1), S("me"), S("other") };
        Assert.DoesNotContain(FormationSoulLevelupPage.Materials(offered, target), m => m is UserSoul { userSoulId: "me" });
        Assert.Equal(2, FormationSoulLevelupPage.Materials(offered, target).Count);
    }

    /// <summary>
    /// Toggle i, counted from 0, adds 2 to the power i. Toggles 2 and 5 give 4 + 32 = 36, and all
    /// six give 63. Reordering the toggles would change the meaning of a stored value.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true, true, true, true }, 63)]
    [InlineData(new[] { true, false, false, false, false, false }, 1)]
    [InlineData(new[] { false, false, true, false, false, true }, 36)]
    public void The_material_filter_stores_one_bit_per_toggle(bool[] on, int value) => Assert.Equal(value, FormationSoulFilterMaterialPopup.Value(on));

    /// <summary>
    /// Both keys run downwards: GOLD, ITEM 100, ITEM 200 goes in and ITEM 200, ITEM 100, GOLD comes
    /// out.
    /// </summary>
    [Fact]
    public void The_recycle_result_is_sorted_by_asset_type_then_id_descending()
    {
        var sorted = SoulPicking.Sorted([new CostData("GOLD", "", 5), new CostData("ITEM", "100", 1), new CostData("ITEM", "200", 2)]);
        Assert.Equal(["ITEM:200", "ITEM:100", "GOLD:"], sorted.Select(c => c.assetType + ":" + c.assetId));
    }

    /// <summary>
    /// Three souls get 17 empty frames to reach 20, while 25 souls are neither padded nor cut.
    /// </summary>
    [Fact]
    public void The_equip_list_is_padded_to_twenty_frames_only_when_shorter()
    {
        Assert.Equal(20, FormationSoulEquipPage.Padded([S("a"), S("b"), S("c")]).Count);
        Assert.Equal(25, FormationSoulEquipPage.Padded(Enumerable.Range(0, 25).Select(i => S("s" + i))).Count);
    }
}

/// <summary>The soul screens headless on the demo player: FRONT_CENTRE holds a type-01 soul on p1; spare souls of ranks 1 to 5, one locked.</summary>
[Collection(CoreStatics.Name)]
public sealed class SoulScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test starts with its own host
    /// and may change souls, pages and choices without touching the next test.
    /// </summary>
    readonly FormationHost _host = new(profile: p => { p["chapter"] = 6; p["level"] = 20; });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The manager is the one registered in this test's host, so a change made through it is a
    /// change to the player's data that the screens work with.
    /// </summary>
    UserSoulManager Souls => _host.Get<UserSoulManager>();

    /// <summary>
    /// The sockets are read only after frames have run, once the tab bar has a current page. One
    /// worn soul fills the first socket and leaves three empty, and that soul alone must be enough
    /// to give basic stats.
    /// </summary>
    [Fact]
    public void The_soul_tab_draws_the_equipped_socket_and_empty_ones()
    {
        var tab = _host.Host.Push<Game.Screens.Formation.HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
        tab.Setup(Game.Screens.Formation.HeroTabBarPage.TabBarPage.BattleSoulPage, FormationPositionType.FRONT_CENTRE);
        _host.Host.RunFrames(5);
        var page = tab.nowPage!.GetComponent<FormationSoulPage>()!;
        Assert.Equal([true, false, false, false], page.soulSlots.Select(s => s.currentUserSoul != null));
        Assert.NotEmpty(page._currentStatModifyForBasic);
    }

    /// <summary>
    /// The card is set up with null for the soul, the slot and the formation. SoulDetail would show
    /// buttons for a soul, so the hidden group proves that the missing soul decides.
    /// </summary>
    [Fact]
    public void A_card_without_a_soul_shows_an_empty_socket_and_the_set_rows_and_no_buttons()
    {
        var card = _host.Host.ShowPopup<FormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble);
        card.Setup(null, null, null, FormationPositionType.NONE);
        card.ButtonSetup(FormationSoulInfoBubbleButtons.SoulDetail);
        _host.Host.RunFrames(2);
        Assert.Null(card.soulSlotController!.currentUserSoul);
        Assert.False(card.buttonGroup!.ActiveSelf);
        // The third attribute block follows the set effects: it shows exactly when the player's
        // sorted list of them is not empty.
        Assert.Equal(Souls.SortedSetEffects().Count > 0, card.infoAttributes[2]!.Node.ActiveSelf);
        // The handlers are called directly, as their buttons are hidden; without a soul they must
        // neither throw nor send an equip event.
        card.OnClickStrengthen();
        card.OnClickEquip();
        Assert.Empty(_host.Sent(UserSoulManager.EquipEvent));
    }

    /// <summary>
    /// Ownership is read from the soul's id. The same card is set up twice, first for the reward
    /// and then for the owned soul, so the lock controls must also come back after being hidden.
    /// </summary>
    [Fact]
    public void A_card_of_a_soul_the_player_does_not_own_offers_no_lock_and_an_owned_one_does()
    {
        // A box's reward shown by its soul: the server has no such soul of the player's to lock.
        var owned = Souls.GetEquipedUserSoulWithoutEmpty(FormationPositionType.FRONT_CENTRE).Single();
        // Type, rank and socket position are copied from the worn soul, which leaves the null id
        // as the mark of a soul that is not the player's.
        var reward = new UserSoul { userSoulId = null, typeId = owned.typeId, rank = owned.rank, soulPosition = owned.soulPosition, level = 1 };
        var card = _host.Host.ShowPopup<FormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble);
        card.Setup(reward, null, null, FormationPositionType.NONE);
        _host.Host.RunFrames(2);
        Assert.False(card._lockBtn!.ActiveSelf || card._unlockBtn!.ActiveSelf);
        card.Setup(owned, null, null, FormationPositionType.NONE);
        _host.Host.RunFrames(2);
        Assert.True(card._lockBtn!.ActiveSelf || card._unlockBtn!.ActiveSelf);
    }

    /// <summary>
    /// The card is opened over no edit page, so strengthening has to bring one up, set it to the
    /// soul's hero and move it to the level-up tab with that very soul chosen. The demo hero must
    /// wear exactly one soul, or Single throws.
    /// </summary>
    [Fact]
    public void Strengthen_from_a_card_with_no_edit_page_open_shows_one_set_up_on_the_souls_position()
    {
        var soul = Souls.GetEquipedUserSoulWithoutEmpty(FormationPositionType.FRONT_CENTRE).Single();
        var card = _host.Host.ShowPopup<FormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble);
        card.Setup(soul, Souls.GetUserSoulSlot(FormationPositionType.FRONT_CENTRE), null, FormationPositionType.FRONT_CENTRE);
        card.ButtonSetup(FormationSoulInfoBubbleButtons.HeroPage);
        card.OnClickStrengthen();
        _host.Host.RunFrames(5);
        var page = _host.Host.Find<FormationSoulEditPage>();
        Assert.Equal(FormationSoulEditPage.SoulEditPage.LevelupSoul, page.currPage);
        Assert.Equal(soul.userSoulId, page.levelupSoulPage!._currentUserSoul!.userSoulId);
        // The soul being strengthened must be missing from its own materials, here checked on the
        // live page and not only on the static rule.
        Assert.DoesNotContain(page.levelupSoulPage._currentMeterialList, m => m is UserSoul s && s.userSoulId == soul.userSoulId);

        // One-click add, then strengthen: one "Soul:LevelUp" with the materials and a gold entry.
        page.levelupSoulPage.OnClickStrengthenSoul();
        Assert.NotEmpty(page.levelupSoulPage._selectedSoulCostDatas);
        // The same handler does two jobs: with nothing chosen it fills in the costs, and with
        // costs chosen it sends them. Single also proves that the first call sent nothing.
        page.levelupSoulPage.OnClickStrengthenSoul();
        var sent = _host.Sent(UserSoulManager.LevelUpEvent).Single();
        Assert.Equal(soul.userSoulId, sent.GetProperty("userSoulId").GetString());
        Assert.Contains(sent.GetProperty("levelUpCosts").EnumerateArray(), c => c.GetProperty("assetType").GetString() == "GOLD");
    }

    /// <summary>
    /// Goes through the button's states in order: too few souls, then three, then a change of rank.
    /// The enabled state in the middle also depends on the demo player having the gold.
    /// </summary>
    [Fact]
    public void The_merge_page_enables_its_button_only_with_three_souls_and_the_gold_and_a_rank_change_empties_the_choice()
    {
        var page = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
        _host.Host.RunFrames(3);
        // The argument is an index counted from 0, so 1 stands for rank 2. The demo player has too
        // few souls of that rank for auto-add to fill three places, which keeps the button
        // disabled.
        page._OnChangeRank(1);
        page.OnClickAutoAdd();
        Assert.True(page._selectedUserSouls.Count < 3);
        Assert.True(page.confirmBtn!.isDisabled);
        // Three made-up souls of the chosen rank are put in directly, so reaching the full count
        // does not depend on what the player owns.
        page.UpdateSelectedList([new UserSoul { userSoulId = "a", rank = 2, exp = 10 }, new UserSoul { userSoulId = "b", rank = 2, exp = 20 }, new UserSoul { userSoulId = "c", rank = 2, exp = 30 }]);
        Assert.False(page.confirmBtn.isDisabled);
        // Index 3 is rank 4. Souls chosen for another rank cannot stay, so the choice must be
        // empty afterwards.
        page._OnChangeRank(3);
        Assert.Empty(page._selectedUserSouls);
    }

    // The soul types' names shrink on their one line in their narrow tabs: fitted wrapped, 烈焰之魂 stood broken in two.
    [Fact]
    public void The_merge_pages_soul_type_tabs_keep_each_name_on_one_line()
    {
        var page = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
        _host.Host.RunFrames(3);
        // Each laid-out glyph carries the index of its line, so a name that wrapped would have
        // glyphs on a line other than 0.
        Assert.All(page.typeTabBar!.cells, c => Assert.All(c.text!.Layout.Glyphs, g => Assert.Equal(0, g.Line)));
    }

    /// <summary>
    /// An empty place hides its socket and shows a separate frame instead, and a tap there must
    /// still work.
    /// </summary>
    [Fact]
    public void The_merge_page_shows_its_three_empty_places_and_its_sockets_without_a_level()
    {
        var page = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
        _host.Host.RunFrames(3);
        Assert.Empty(page._selectedUserSouls);
        foreach (var place in page.SoulSlotList)
        {
            Assert.False(place.activate!.ActiveInHierarchy);
            // The frame is a sibling of the place, found by name with the place's index: the
            // second place pairs with "EmptySlot1". Single fails if a frame is missing or doubled,
            // so these node names must be kept.
            var frame = place.Node.Parent!.Children.Single(n => n.Name == "EmptySlot" + page.SoulSlotList.IndexOf(place));
            Assert.True(frame.ActiveInHierarchy);
            // Equal bounds mean the frame covers exactly the area of the place it stands in for.
            Assert.Equal(place.Node.WorldBounds, frame.WorldBounds);
        }
        // A socket to merge into is no soul yet: no "+0" on it.
        Assert.All(page.PositionSelectionCells, c => Assert.False(c.soulSlot!.strengthenLabel!.Node.ActiveInHierarchy));
        // The "+" of a place opens the choice of materials.
        _host.Host.Click(page.SoulSlotList[1].Node);
        // Half a second gives the popup time to open before it is looked for.
        _host.Host.RunSeconds(0.5f);
        Assert.True(_host.Host.Exists(nameof(FormationSoulMergeSelectionPopup)));
    }

    /// <summary>
    /// The list may hold only souls of rank 5 or higher, and the button depends on whether any
    /// place is filled, unlike merging, which needs three.
    /// </summary>
    [Fact]
    public void The_recycle_page_lists_rank_five_and_up_unequipped_and_enables_its_button_with_one_place_filled()
    {
        var page = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
        _host.Host.RunFrames(3);
        Assert.All(page._currentDataList, s => Assert.True(s.rank >= 5));
        Assert.True(page._confirmBtn!.isDisabled);
        page.OnClickAutoAdd();
        // Auto-add must place every unlocked soul listed; the equality holds only as long as the
        // demo player has no more of them than there are places.
        Assert.Equal(page._currentDataList.Count(s => !s.isLocked), page._selectedUserSouls.Count(s => s != null));
        Assert.False(page._confirmBtn.isDisabled);
        // Each index is removed, whether or not auto-add filled it, so the button must go back to
        // disabled once the last soul is out.
        for (var i = 0; i < page._selectedUserSouls.Length; i++) page.OnClickRemove(i);
        Assert.True(page._confirmBtn.isDisabled);
    }

    /// <summary>
    /// The level is measured by its drawn glyphs and not by its label's box, so only visible digits
    /// count as covered.
    /// </summary>
    [Fact]
    public void A_chosen_souls_remove_button_lies_clear_of_its_level_and_takes_it_out()
    {
        var page = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
        _host.Host.RunFrames(3);
        page.OnClickAutoAdd();
        _host.Host.RunFrames(2);
        var cell = page.selectedCell[0];
        Assert.NotNull(page._selectedUserSouls[0]);
        var button = cell.removeBtn!.WorldBounds;
        var glyphs = cell.soulIcon!.soulSlotController!.strengthenLabel!.GetGlyphScreenRects();
        // Without glyphs the overlap check would pass with nothing to look at, so the label must
        // have drawn something.
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.False(g.screen.Overlaps(button), $"remove {button} over {g.screen}"));

        // A click on the node and not a call of the handler, which also proves that the button can
        // be reached where it lies.
        _host.Host.Click(cell.removeBtn);
        Assert.Null(page._selectedUserSouls[0]);
    }

    /// <summary>
    /// The text of the last visible alert bar in tree order, or null when none is up. Nodes without
    /// the component drop out in OfType.
    /// </summary>
    string? Alert() => _host.Host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>()).OfType<Game.Ui.Common.CommonAlertBar>().LastOrDefault()?.contentText?.Value;

    /// <summary>
    /// Walks one soul through refusal, confirmation and result. The soul is put straight into the
    /// page's places, so the outcome depends only on its experience.
    /// </summary>
    [Fact]
    public void A_decompose_that_gives_nothing_is_refused_with_its_reason_and_one_that_gives_names_its_souls_and_its_items()
    {
        var page = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
        _host.Host.RunFrames(3);
        // A soul of rank 5 with no experience gives nothing back, so breaking it down must raise
        // the alert and open no confirmation.
        var worthless = new UserSoul { userSoulId = "w", rank = 5, exp = 0, soulPosition = SoulPositionType.p1 };
        page._selectedUserSouls[0] = worthless;
        page.OnClickBreakdown();
        _host.Host.RunFrames(2);
        Assert.Equal(Localization.Get("FormationSoulRecyclePage_NothingBack"), Alert());
        Assert.False(_host.Host.Exists(nameof(FormationSoulRecycleConfirmPopup)));

        // The same object still lies in the first place, so raising its experience to 400 is
        // enough for the second press to get through.
        worthless.exp = 400;
        page.OnClickBreakdown();
        _host.Host.RunSeconds(0.5f);
        var confirm = _host.Host.Find<FormationSoulRecycleConfirmPopup>();
        // The confirmation's text is formatted with the number of souls chosen, here 1.
        Assert.Equal(Localization.Format("FormationSoulRecycleConfirm_Content", 1), confirm.contentText!.Value);
        Assert.NotEmpty(confirm.RewardScrollModule!.dataList);

        // The success handler is called directly with chosen rewards, so no server answer is
        // needed. Gold takes its name from a key by asset type and the item from a key by its id.
        page.OnRecycleSuccess([new CostData { assetType = "GOLD", assetId = "0", amount = 100 }, new CostData { assetType = "ITEM", assetId = "1011001", amount = 1 }]);
        _host.Host.RunSeconds(0.5f);
        var names = _host.Host.Find<FormationSoulItemBubble>().itemList.Select(c => c.itemName!.Value).ToList();
        // Both sides are sorted by ordinal comparison, since the test is about which names appear
        // and not about their order.
        Assert.Equal(new[] { Localization.Get("common_itemName_GOLD"), Localization.Get("item_name_1011001") }.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
    }
    /// <summary>
    /// A tab filled while hidden begins to follow the soul list without ever having been shown.
    /// Destroying its edit page must end that as well, or a later change would reach a tab that no
    /// longer exists.
    /// </summary>
    [Fact]
    public void A_level_up_tab_never_shown_stops_following_the_soul_list_when_its_edit_page_is_gone()
    {
        // The edit page fills its level-up tab while that tab is hidden (never awake): a soul page's level-up button does so.
        var edit = EditPage();
        var levelup = edit.levelupSoulPage!;
        levelup.SetUserSoulSlot(FormationPositionType.FRONT_CENTRE, SoulPositionType.Any);
        // Proves that the hidden tab really was filled; otherwise the checks after its destruction
        // would say nothing.
        Assert.NotEmpty(levelup.soulSlotScrollModule!.objectList);
        edit.Node.DestroyNow();
        _host.Host.RunFrames(2);
        // The reference is kept so that the last assertion can tell an untouched list from a
        // rebuilt one with equal contents.
        var shown = levelup._currentMeterialList;
        var errors = new List<string>();
        void OnLine(string line) { if (line.Contains("EXCEPTION", StringComparison.Ordinal)) errors.Add(line); }
        // Errors are looked for as log lines containing EXCEPTION. The log event is static, so the
        // handler is taken off again in the finally block; otherwise it would go on listening
        // during later tests.
        Logger.LineWritten += OnLine;
        try
        {
            // A recycle elsewhere (the recycle page) changes the list.
            Souls.userSoulListUpdateSubject.OnNext(null);
            _host.Host.RunFrames(2);
        }
        finally { Logger.LineWritten -= OnLine; }
        Assert.Empty(errors);
        Assert.Same(shown, levelup._currentMeterialList); // the gone tab drew nothing anew
    }

    /// <summary>
    /// Compares a hero with a soul against one without, then takes away the spare souls so that
    /// both actions run out of work. Only a disabled look together with no event sent counts as
    /// passing.
    /// </summary>
    [Fact]
    public void Equip_all_and_take_off_all_look_disabled_when_they_have_nothing_to_do()
    {
        static bool Off(Node? button) => button!.GetComponent<Game.Ui.CommonButton>()!.isDisabled;
        var worn = EditPage(FormationPositionType.FRONT_CENTRE).equipSoulPage!;
        Assert.False(Off(worn.unEquipAllButton));
        // A second edit page is pushed for the bare hero. Nothing is worn there, so taking off is
        // disabled, while the spare souls keep equip-all enabled.
        var bare = EditPage(FormationPositionType.FRONT_LEFT).equipSoulPage!;
        Assert.True(Off(bare.unEquipAllButton));
        Assert.False(Off(bare.equipAllButton)); // spare souls to put on

        // With no spare soul left to put on, equip-all has nothing to do either.
        foreach (var soul in Souls.userSoulList.ToList())
            if (Souls.GetUserSoulSlotThatEquipUserSoul(soul) == null) Souls.userSoulList.Remove(soul);
        // The soul list was edited directly, so the change is published by hand. Setting the slot
        // again then has the page work out its buttons for a list with no spare soul.
        Souls.userSoulListUpdateSubject.OnNext(null);
        bare.SetUserSoulSlot(FormationPositionType.FRONT_LEFT);
        Assert.True(Off(bare.equipAllButton));
        // The list of souls to put on, all empty frames now, says why.
        var word = bare.soulSlotScrollModule!.Node.Find(SoulPicking.EmptyWordName);
        // The pattern covers both failures at once: a word that was never made, where Find gives
        // null, and one that exists but is hidden.
        Assert.True(word is { ActiveInHierarchy: true });
        Assert.Equal(Game.Core.Localization.Get("FormationSoulEquipPage_Empty"), word!.GetComponentInChildren<Text>()!.Value);
        // Real clicks on both disabled buttons, so the test shows that they are inert and not
        // merely drawn as disabled.
        _host.Host.Click(bare.unEquipAllButton!);
        _host.Host.Click(bare.equipAllButton!);
        Assert.Empty(_host.Sent(UserSoulManager.EquipEvent));
    }

    /// <summary>
    /// The filter belongs to the page and not to one hero, so a choice made on the first hero must
    /// still rule equip-all after a step along the strip.
    /// </summary>
    [Fact]
    public void Equip_all_follows_the_chosen_type_filter_on_every_hero_of_the_strip()
    {
        static bool Off(Node? button) => button!.GetComponent<Game.Ui.CommonButton>()!.isDisabled;
        var edit = EditPage(FormationPositionType.FRONT_LEFT);
        var equip = edit.equipSoulPage!;
        // No spare soul of type 02 is owned; type 01 has some.
        foreach (var soul in Souls.userSoulList.Where(s => s.typeId == "02" && Souls.GetUserSoulSlotThatEquipUserSoul(s) == null).ToList()) Souls.userSoulList.Remove(soul);
        // Taking out the spare type 02 souls makes that filter a choice with nothing behind it;
        // worn ones are kept, because they do not count as spare.
        Souls.userSoulListUpdateSubject.OnNext(null);
        _host.Host.RunFrames(2);
        // Chooses a type as a player would. The filter button is clicked only while the panel is
        // closed, so a panel left open by an earlier choice is not clicked shut.
        void Choose(string typeId)
        {
            if (!equip.soulTypeFilterScrollModule!.Node.ActiveSelf) _host.Host.Click(equip.filterButton!);
            var cell = equip.soulTypeFilterScrollModule.objectList.Select(n => n.GetComponent<SoulSetTableCell>()!).First(c => c.currentTypeId == typeId);
            _host.Host.Click(cell.btn!.Node);
            _host.Host.RunFrames(2);
        }

        // Only type 02 chosen: equip-all has nothing to put on, here and on the next hero.
        Choose("02");
        Assert.True(Off(equip.equipAllButton));
        // The arrow is looked up beneath the edit page, so a node of the same name elsewhere in
        // the tree is not taken for it.
        _host.Host.Click(_host.Host.Find("RightButton", edit.Node));
        _host.Host.RunFrames(5);
        Assert.True(Off(equip.equipAllButton));

        // Going from 02 to 01 must enable the button again on the hero now shown, and the click
        // must send at least one equip event.
        Choose("01");
        Assert.False(Off(equip.equipAllButton));
        _host.Host.Click(equip.equipAllButton!);
        Assert.NotEmpty(_host.Sent(UserSoulManager.EquipEvent));
    }

    /// <summary>
    /// One bubble is shown twice, so the empty text must appear for no stats and also go away when
    /// stats arrive.
    /// </summary>
    [Fact]
    public void The_stats_of_a_hero_without_souls_say_there_are_none()
    {
        var bubble = _host.Host.ShowPopup<FormationSoulStateBubble>(InjectedObjectID.FormationSoulStateBubble);
        bubble.Show([]);
        _host.Host.RunFrames(1);
        Assert.True(bubble.emptyText!.ActiveInHierarchy);
        bubble.Show([new StatModify { statType = StatType.ATK, value = 5 }]);
        _host.Host.RunFrames(1);
        Assert.False(bubble.emptyText.ActiveSelf);
    }

    /// <summary>
    /// Pushes a new edit page at each call and sets it up before the frames run, so tabs and
    /// sockets are ready on return. The default hero is the one who wears a soul.
    /// </summary>
    FormationSoulEditPage EditPage(FormationPositionType position = FormationPositionType.FRONT_CENTRE)
    {
        var page = _host.Host.Push<FormationSoulEditPage>(InjectedObjectID.FormationSoulEditPage);
        page.Setup(position);
        _host.Host.RunFrames(5);
        return page;
    }

    /// <summary>
    /// Gives the same hero's sockets from either screen: "equip" takes them from the edit page, and
    /// any other value from the soul tab.
    /// </summary>
    List<SoulSlotController> Sockets(string screen)
    {
        if (screen == "equip") return EditPage().equipSoulPage!.soulSlots;
        var tab = _host.Host.Push<Game.Screens.Formation.HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
        tab.Setup(Game.Screens.Formation.HeroTabBarPage.TabBarPage.BattleSoulPage, FormationPositionType.FRONT_CENTRE);
        _host.Host.RunFrames(5);
        return tab.nowPage!.GetComponent<FormationSoulPage>()!.soulSlots;
    }

    /// <summary>
    /// The hero wears a soul in the first socket only, so the other three are the disabled ones.
    /// The click must open a card holding the soul of that very socket.
    /// </summary>
    [Theory]
    [InlineData("soul tab")]
    [InlineData("equip")]
    public void An_empty_socket_is_no_button_and_a_filled_one_opens_its_card(string screen)
    {
        var sockets = Sockets(screen);
        Assert.Equal([false, true, true, true], sockets.Select(s => s.commonButton!.isDisabled));
        _host.Host.Click(sockets[0].Node);
        _host.Host.RunSeconds(0.5f);
        Assert.Equal(sockets[0].currentUserSoul, _host.Host.Find<FormationSoulInfoBubble>()._currentUserSoul);
    }

    /// <summary>
    /// The icon is shared by places that display and lists that choose, so each user has to set its
    /// socket button correctly. A button left on in a display place could take a tap meant for what
    /// lies around it.
    /// </summary>
    [Fact]
    public void Souls_shown_only_to_be_looked_at_have_their_socket_button_off_and_listed_ones_take_the_tap()
    {
        var merge = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
        _host.Host.RunFrames(3);
        merge.OnClickFusionSelection();
        _host.Host.RunSeconds(0.5f);
        var popup = _host.Host.Find<FormationSoulMergeSelectionPopup>();
        // Three display places while the selection popup is open: the merge target, the first
        // material place and the popup's first chosen icon.
        Assert.All(new[] { merge.SoulSlot_Target!, merge.SoulSlotList[0], popup.selectedIconControllers[0] },
            icon => Assert.True(icon.soulSlotController!.commonButton!.isDisabled));
        // The popup is closed before the recycle page is pushed, so it does not lie over the next
        // screen.
        popup.OnClose();
        var recycle = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
        _host.Host.RunFrames(3);
        recycle.OnClickAutoAdd();
        Assert.True(recycle.selectedCell[0].soulIcon!.soulSlotController!.commonButton!.isDisabled);
        var listed = recycle.userSoulScrollModule!.objectList[0].GetComponent<SoulIconController>()!;
        Assert.False(listed.soulSlotController!.commonButton!.isDisabled);
        // The last cell must be an empty frame, which holds as long as the list shows more cells
        // than the player has souls to recycle.
        var empty = recycle.userSoulScrollModule.objectList[^1].GetComponent<SoulIconController>()!;
        Assert.True(empty.soulSlotController!.commonButton!.isDisabled);
    }

    /// <summary>
    /// The same list for two heroes. With a soul to strengthen a tap chooses the material, and
    /// without one it only opens the item's details.
    /// </summary>
    [Theory]
    [InlineData(FormationPositionType.FRONT_CENTRE, true)]
    [InlineData(FormationPositionType.FRONT_LEFT, false)]
    public void An_item_material_of_the_level_up_list_takes_its_tap_through_the_soul_icon_over_it_only_with_a_soul_to_strengthen(FormationPositionType position, bool hasSoul)
    {
        var page = EditPage(position);
        page.DirectPage(FormationSoulEditPage.SoulEditPage.LevelupSoul, false);
        _host.Host.RunFrames(5);
        var levelup = page.levelupSoulPage!;
        Assert.Equal(hasSoul, levelup._currentUserSoul != null);
        var cells = levelup.soulSlotScrollModule!.objectList.Select(n => n.GetComponent<SoulLevelUpCell>()!).ToList();
        // A cell shows an item when its item icon is active; souls and items share one kind of
        // cell.
        var cell = cells.First(c => c.itemIconController!.Node.ActiveSelf);
        // With nothing to strengthen, the soul cells' socket buttons must be off, and otherwise
        // on. Only cells that show a soul are looked at.
        Assert.All(cells.Where(c => c.soulIconController!.activate!.ActiveSelf),
            c => Assert.Equal(!hasSoul, c.soulIconController!.soulSlotController!.commonButton!.isDisabled));
        // The click goes to the item icon although the soul icon lies over it, so it fails if the
        // upper icon keeps the tap for itself.
        _host.Host.Click(cell.itemIconController!.userItemIconController!.Node);
        _host.Host.RunSeconds(0.4f);
        // With nothing to strengthen the material is only shown: its tap tells what it is and chooses nothing.
        Assert.Equal(hasSoul ? 1 : 0, levelup._selectedItemData.Count);
        Assert.Equal(hasSoul, cell.soulIconController!.selection!.ActiveSelf);
        Assert.Equal(!hasSoul, _host.Host.Exists(nameof(Game.Ui.Common.CommonItemDetailPopup)));
    }

    /// <summary>
    /// Lines are counted by the distinct heights of a name's glyphs. None is allowed as well as
    /// one, so a cell without a name passes.
    /// </summary>
    [Fact]
    public void A_socket_choice_cells_name_keeps_to_one_line_under_its_stars()
    {
        var page = EditPage(FormationPositionType.FRONT_CENTRE);
        page.DirectPage(FormationSoulEditPage.SoulEditPage.LevelupSoul, false);
        _host.Host.RunFrames(5);
        var cells = page.levelupSoulPage!.soulSelectionSlotCells;
        // At least one cell must show stars, or the overlap check below would have nothing to
        // compare.
        Assert.Contains(cells, c => c.soulSlot!.starList.Any(s => s.ActiveInHierarchy));
        Assert.All(cells, c => Assert.True(c.nameLabel!.GetGlyphScreenRects().Select(g => g.screen.Y).Distinct().Count() <= 1, c.nameLabel.VisibleText));
        Assert.All(cells, c => Assert.All(c.nameLabel!.GetGlyphScreenRects(), g => Assert.DoesNotContain(c.soulSlot!.starList.Where(s => s.ActiveInHierarchy), s => s.WorldBounds.Overlaps(g.screen))));
    }

    /// <summary>
    /// The chosen cell turns its own pointer trigger off, and choosing another must turn it on
    /// again. Starting from the first cell, a tap on the third gives on, on, off, on.
    /// </summary>
    [Fact]
    public void A_socket_choice_cell_takes_a_tap_on_its_socket_and_the_chosen_one_takes_none()
    {
        var page = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
        _host.Host.RunFrames(3);
        var cells = page.PositionSelectionCells;
        Assert.False(cells[0].Node.GetComponent<Engine.Input.ObservablePointerTrigger>()!.Enabled);
        _host.Host.Click(cells[2].soulSlot!.Node);
        Assert.Equal(SoulPositionType.p3, page._currentPosition);
        Assert.Equal([true, true, false, true], cells.Select(c => c.Node.GetComponent<Engine.Input.ObservablePointerTrigger>()!.Enabled));
        Assert.True(cells[2].Selection!.ActiveSelf);
    }

    /// <summary>
    /// An arrow is off exactly when no hero lies beyond it, so the strip is tried at its first
    /// hero, one step in, and at its last.
    /// </summary>
    [Fact]
    public void The_hero_strips_arrow_looks_off_at_its_end_and_on_again_after_a_step()
    {
        // The position is taken from the strip's own order, so the page opens at the left end
        // whichever hero stands there.
        var first = Game.Screens.Formation.HeroScrollGroup.Strip(_host.Get<UserFormationManager>().GetCurrentUserFormation()).map[0];
        var strip = EditPage(first).heroScrollGroup!;
        // With a single hero both arrows would be off, so the right one could not be tested.
        Assert.True(strip.scrollBar!.heroList.Count > 1);
        Assert.True(strip.leftButton!.isDisabled);
        Assert.False(strip.rightButton!.isDisabled);
        _host.Host.Click(strip.rightButton.Node);
        _host.Host.RunSeconds(0.5f);
        Assert.Equal(1, strip.GetCurrentIndex());
        Assert.False(strip.leftButton.isDisabled);
        // Jumps to the last index directly. No click happens here, so the arrows must follow the
        // index and not the button.
        strip.SetCurrentIndex(strip.scrollBar.heroList.Count - 1);
        _host.Host.RunSeconds(0.5f);
        Assert.True(strip.rightButton.isDisabled);
    }

    /// <summary>
    /// Checks the icon before and after a step, because growing and scrolling together must still
    /// end with it in the middle of the frame.
    /// </summary>
    [Fact]
    public void The_hero_strips_selected_icon_grows_about_its_middle_and_stays_inside_the_strips_frame()
    {
        var strip = EditPage(FormationPositionType.FRONT_CENTRE).heroScrollGroup!;
        var frame = strip.Node.Find("StripBg")!.WorldBounds;
        foreach (var step in new[] { false, true })
        {
            if (step) _host.Host.Click(strip.rightButton!.Node);
            // Half a second lets the growing and moving finish before anything is measured.
            _host.Host.RunSeconds(0.5f);
            var icon = strip.scrollBar!.heroList[strip.GetCurrentIndex()].WorldBounds;
            Assert.True(icon.Width > 130, $"{icon.Width}"); // drawn larger than its neighbours
            Assert.True(icon.Y >= frame.Y && icon.YMax <= frame.YMax, $"icon {icon} frame {frame}");
            // One unit of tolerance in each direction allows for rounding in the layout.
            Assert.Equal(frame.Center.X, icon.Center.X, 1f);
            Assert.Equal(frame.Center.Y, icon.Center.Y, 1f);
        }
    }

    /// <summary>
    /// Nothing to add and no room to add are different reasons, and each must raise its own
    /// message.
    /// </summary>
    [Theory]
    [InlineData("merge", "FormationSoulPage_NothingToAdd")]
    [InlineData("recycle", "FormationSoulPage_NothingToAdd")]
    [InlineData("recycle full", "FormationSoulPage_PlacesFull")]
    public void An_auto_add_that_places_nothing_says_why(string screen, string key)
    {
        if (screen == "merge")
        {
            var merge = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
            _host.Host.RunFrames(3);
            // Looks for a rank with no soul to merge and throws if each of the five has one. The
            // page takes an index counted from 0, hence the rank minus one below.
            var rank = Enumerable.Range(1, 5).First(r => Souls.GetUserSoulListForMerge(r).Count == 0);
            merge._OnChangeRank(rank - 1);
            merge.OnClickAutoAdd();
        }
        else
        {
            var recycle = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
            _host.Host.RunFrames(3);
            // Either every place is filled with a made-up soul, or the list itself is emptied, so
            // only one of the two reasons can apply.
            if (screen == "recycle full")
                for (var i = 0; i < recycle._selectedUserSouls.Length; i++) recycle._selectedUserSouls[i] = new UserSoul { userSoulId = "f" + i, rank = 5 };
            else recycle._currentDataList.Clear();
            recycle.OnClickAutoAdd();
        }
        _host.Host.RunFrames(2);
        Assert.Equal(Localization.Get(key), Alert());
    }

    /// <summary>Taps the listed icon of that soul through its socket button.</summary>
    void TapListed(UIScrollModule list, UserSoul soul)
    {
        // Empty frames have no soul and some cells may have no icon, so each step allows for null.
        // The soul is matched by id, and First throws if it is not listed.
        var icon = list.objectList.Select(n => n.GetComponentInChildren<SoulIconController>(includeInactive: true))
            .First(i => i?.soulSlotController?.currentUserSoul?.userSoulId == soul.userSoulId)!;
        _host.Host.Click(icon.soulSlotController!.Node);
        _host.Host.RunFrames(2);
    }

    /// <summary>
    /// Covers both refusals on both screens. The places are filled only for the unlocked soul, so a
    /// locked one is refused for its lock while there is still room.
    /// </summary>
    [Theory]
    [InlineData("merge", true)]
    [InlineData("merge", false)]
    [InlineData("recycle", true)]
    [InlineData("recycle", false)]
    public void A_tap_on_a_soul_that_picks_nothing_says_why(string screen, bool locked)
    {
        // Made-up souls that only take up places. Merging uses three of them and recycling one per
        // place, so the five must cover the recycle page's places.
        var fillers = Enumerable.Range(0, 5).Select(i => new UserSoul { userSoulId = "f" + i, rank = 5 }).ToList();
        UIScrollModule list;
        Func<int> picked;
        UserSoul soul;
        if (screen == "merge")
        {
            var merge = _host.Host.Push<FormationSoulMergePage>(InjectedObjectID.FormationSoulMergePage);
            _host.Host.RunFrames(3);
            var souls = Souls.GetUserSoulListForMerge(2);
            soul = souls.First(s => s.isLocked == locked);
            // Index 1 is rank 2, the rank the tapped soul was looked up in, so that soul appears
            // in the popup's list.
            merge._OnChangeRank(1);
            if (!locked) merge.UpdateSelectedList(fillers.Take(3).ToList());
            merge.OnClickFusionSelection();
            _host.Host.RunSeconds(0.5f);
            var popup = _host.Host.Find<FormationSoulMergeSelectionPopup>();
            (list, picked) = (popup.OwnedSoulScrollModule!, () => popup._selectedUserSouls.Count);
        }
        else
        {
            var recycle = _host.Host.Push<FormationSoulRecyclePage>(InjectedObjectID.FormationSoulRecyclePage);
            _host.Host.RunFrames(3);
            soul = recycle._currentDataList[0];
            // The lock is set on the listed soul itself, so one soul serves both cases whatever
            // its state in the demo data.
            soul.isLocked = locked;
            if (!locked) for (var i = 0; i < recycle._selectedUserSouls.Length; i++) recycle._selectedUserSouls[i] = fillers[i];
            (list, picked) = (recycle.userSoulScrollModule!, () => recycle._selectedUserSouls.Count(s => s != null));
        }
        // The count is a delegate that reads the live choice at each call, so before and after are
        // two readings and not one stored number.
        var before = picked();
        TapListed(list, soul);
        Assert.Equal(before, picked());
        Assert.Equal(Localization.Get(locked ? SoulPicking.LockedKey : "FormationSoulPage_PlacesFull"), Alert());
    }

    /// <summary>
    /// Two refusals are tried on one page, first the lock and then the level limit, and neither may
    /// leave anything among the chosen costs.
    /// </summary>
    [Fact]
    public void A_strengthen_material_tap_that_adds_nothing_says_why()
    {
        var page = EditPage(FormationPositionType.FRONT_CENTRE);
        page.DirectPage(FormationSoulEditPage.SoulEditPage.LevelupSoul, false);
        _host.Host.RunFrames(5);
        var levelup = page.levelupSoulPage!;
        var souls = levelup._currentMeterialList.OfType<UserSoul>().ToList();
        // The list runs past the screen's foot: the cells' own tap handler, as their socket button calls it.
        var cell = levelup.soulSlotScrollModule!.objectList[0].GetComponent<SoulLevelUpCell>()!;
        // The handler receives the soul separately from the cell, so the first cell can stand in
        // for the one that would have shown this soul.
        levelup.OnClickSoulSlot(cell, souls.First(s => s.isLocked));
        Assert.Equal(Localization.Get(SoulPicking.LockedKey), Alert());
        Assert.Empty(levelup._selectedSoulCostDatas);

        // The limit is set by hand instead of being reached through strengthening. An unlocked
        // soul follows, so the limit is the only reason left to refuse it.
        levelup._hasReachLevelupLimit = true;
        levelup.OnClickSoulSlot(cell, souls.First(s => !s.isLocked));
        Assert.Equal(Localization.Get(FormationSoulLevelupPage.ReachLevelLimitKey), Alert());
        Assert.Empty(levelup._selectedSoulCostDatas);
    }
}
