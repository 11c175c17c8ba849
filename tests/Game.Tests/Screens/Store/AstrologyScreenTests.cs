/*
 * Drives the gacha pages and the wish list popup against a fake wire and checks what they show and
 * what they send. A test builds a world, opens a gacha by number, answers its record request with
 * a reply of its own making, and then taps buttons or calls the handlers directly. Nothing answers
 * a draw or a saved wish list unless the test does so, which lets it look at the state between
 * request and reply. The simulated clock moves when a test runs frames or seconds, so assertions
 * about animated or deferred changes come after such a run.
 */
using System.Numerics;
using Game.Core;
using Game.Data.Economy;
using Game.Net.Records;
using Game.Screens.Store.Gacha;
using Game.Ui.Common;

namespace Game.Tests.Screens.Store;

/// <summary>The astrology page of gacha "1004", the wish list editor in both modes and the point-track preview.</summary>
public sealed class AstrologyScreenTests
{
    /// <summary>
    /// Kept as text because the requests and records carry the id as a string; the tests parse it
    /// to a number to open the page.
    /// </summary>
    const string Astrology = "1004";

    /// <summary>
    /// Builds the world with its gems and config tables set before the host is handed back, so a
    /// test can open a page at once. The default 2480 gems do not reach the 3000 that ten draws
    /// cost; tests that depend on the cost pass their own amount.
    /// </summary>
    internal static GachaWorld World(int level = 50, int gems = 2480, Engine.Rendering.IRenderer? renderer = null)
    {
        var world = new GachaWorld(level: level);
        world.Home.Profile.gems = gems;
        world.Start(renderer: renderer, more: o =>
        {
            // The preview items are spliced in by exact text match. If the fragment in the shared
            // settings changes by a single character, Replace returns the text untouched and the
            // side prizes go missing without an error here. Three items are given although the
            // page has two icons, so that the tests can see the surplus one left out.
            o.SettingsFiles["/ConfigData/GachaSetting.json"] = GachaWorld.Settings["/ConfigData/GachaSetting.json"].Replace(
                "\"gachaItemAmount\":300,\"wishItemCount\":1}",
                "\"gachaItemAmount\":300,\"wishItemCount\":1,\"previewItems\":[{\"itemId\":\"1002001\",\"percent\":2.5},{\"itemId\":\"1091201\",\"percent\":7.5},{\"itemId\":\"1008001\",\"percent\":5}]}");
            // Gacha 1004 and gacha 1001 get four candidates each, and heroes 1101 and 1301 are in
            // both, so a list that ignored the group would show the wrong heroes. Row order
            // matters: the popup lists candidates in this order, and its first row is the fallback
            // pick in the astrology list.
            o.SettingsFiles["/ConfigData/GachaWishGroup.json"] = """
                [{"id":"1004-1101","groupId":"1004","assetType":6,"assetId":"1101","amount":1},{"id":"1004-1201","groupId":"1004","assetType":6,"assetId":"1201","amount":1},
                 {"id":"1004-1301","groupId":"1004","assetType":6,"assetId":"1301","amount":1},{"id":"1004-1202","groupId":"1004","assetType":6,"assetId":"1202","amount":1},
                 {"id":"1001-1101","groupId":"1001","assetType":6,"assetId":"1101","amount":1},{"id":"1001-1301","groupId":"1001","assetType":6,"assetId":"1301","amount":1},
                 {"id":"1001-1302","groupId":"1001","assetType":6,"assetId":"1302","amount":1},{"id":"1001-1102","groupId":"1001","assetType":6,"assetId":"1102","amount":1}]
                """;
        });
        world.Host.Settings<Game.Settings.GachaWishItemSettingManager>();
        return world;
    }

    /// <summary>
    /// Needs an opened astrology gacha: with another kind of sub page in front, the cast throws.
    /// </summary>
    static GachaSubPageAstrology Page(GachaWorld world) => (GachaSubPageAstrology)world.Host.Find<GachaMainPage>().CurrentSubPage!;

    /// <summary>
    /// Takes the page's own handler as the way in, since the astrology and the hero gacha open the
    /// same popup from different buttons. It returns once the grid has stopped, because the list
    /// drops taps while it is moving and a pick made too early would be lost.
    /// </summary>
    internal static GachaWishListPopup OpenWishList(GachaWorld world, Action open)
    {
        open();
        world.Host.RunSeconds(0.4f);
        var popup = world.Host.Find<GachaWishListPopup>();
        world.Host.RunUntil(() => !popup.Scrolling, because: "the grid at rest");
        return popup;
    }

    /// <summary>
    /// Searches the grid and not the slots, so a picked hero shown in both places still gives one
    /// match. Inactive icons are skipped, so Single throws for a hero that the current tab hides.
    /// </summary>
    static HeroIconController Cell(GachaWishListPopup popup, string heroId) =>
        popup.scrollview!.grid.Node.GetComponentsInChildren<HeroIconController>(includeInactive: false).Single(i => i.heroId == heroId);

    /// <summary>
    /// With no gems and no wish hero both reasons to refuse a draw hold, so the alert that appears
    /// tells which check runs first. The main prize's chance is what remains of 100 after the shown
    /// side prizes: 100 - 2.5 - 7.5 = 90. Counting the third item's 5 as well would give 85.
    /// </summary>
    [Fact]
    public void Without_a_wish_hero_a_draw_alerts_before_the_cost_and_the_chances_show_what_the_side_prizes_leave()
    {
        using var world = World(gems: 0);
        world.Open(int.Parse(Astrology));
        var page = Page(world);
        // Opening the page is enough to request the record; the test has tapped nothing yet.
        Assert.Contains($$"""{"gachaId":"{{Astrology}}"}""", world.Sent(GachaManager.getRecord));
        Assert.Equal(["2.50%", "7.50%"], page.prizeIcons.Select(i => i.probabilityText!.Value));
        Assert.Equal("90.00%", page.mainPrizeProbability!.Value); // two icons: the third preview item is left out
        Assert.Equal("", page.jackpotCountText!.Value); // no count guessed before the record
        // The count shown is 60 less the record's last number: 0 gives 60 here, and 59 gives 1 in
        // a later test.
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 0, 0));
        Assert.Equal(Localization.Format("GachaSubPageAstrologyJackpotCount", 60), page.jackpotCountText!.Value);
        Assert.Null(page.mainPrizeIcon!.HeroId);
        Assert.False(page.heroInfoHolder!.ActiveInHierarchy); // no rarity, camp or name of a hero not chosen

        world.Host.Click("TenDrawButton");
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("GachaAstrologyWishListNotSetAlert"), world.Alert());
        // The refusal happens before anything is sent, and no blocker may stay up, or the page
        // would take no more taps.
        Assert.Empty(world.Sent(GachaManager.draw));
        Assert.Equal(0, world.Blockers);
    }

    /// <summary>
    /// The later taps go through the driver at a screen position, so they meet whatever lies on top
    /// there. That covers the case where the open bubble, or something it puts over the page, takes
    /// the tap meant for the icon.
    /// </summary>
    [Fact]
    public void A_second_tap_on_a_prize_icon_closes_its_bubble_and_a_third_opens_it_again()
    {
        using var world = World();
        world.Open(int.Parse(Astrology));
        var page = Page(world);
        var icon = page.prizeIcons[0].Node;
        world.Host.Click(icon);
        world.Host.RunFrames(2);
        Assert.True(page.infoBubble!.Node.ActiveSelf);
        // Looked up before the tap, because the tap may change what lies at that point; the path
        // is used in the failure message.
        var hit = world.Host.Loop.GetService<Engine.Ui.UiSystem>()!.Raycast(icon.WorldBounds.Center)?.Node;
        world.Host.Driver.Click(icon.WorldBounds.Center);
        world.Host.RunFrames(2);
        Assert.False(page.infoBubble.Node.ActiveSelf, $"the tap met {hit?.Path} and left the bubble open");
        world.Host.RunSeconds(0.5f);
        world.Host.Driver.Click(icon.WorldBounds.Center);
        world.Host.RunFrames(2);
        Assert.True(page.infoBubble.Node.ActiveSelf);
    }

    /// <summary>
    /// 5000 gems cover both buttons, ten draws costing 3000, so the alert can't come from the cost.
    /// Together with the test at zero gems this shows that the missing wish hero stops a draw
    /// whatever the player holds.
    /// </summary>
    [Theory]
    [InlineData("OneDrawButton")]
    [InlineData("TenDrawButton")]
    public void Without_a_wish_hero_an_affordable_draw_alerts_too(string button)
    {
        using var world = World(gems: 5000);
        world.Open(int.Parse(Astrology));
        world.Host.RunFrames(2);
        world.Host.Click(button);
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("GachaAstrologyWishListNotSetAlert"), world.Alert());
        Assert.Empty(world.Sent(GachaManager.draw));
    }

    /// <summary>
    /// Follows one page through a series of records: a hero arrives, the same hero comes again, the
    /// wish is emptied, the hero returns, and a record of another gacha comes in. The 400 gems are
    /// chosen to lie between the price of one draw and that of ten.
    /// </summary>
    [Fact]
    public void The_records_wish_hero_shows_large_once_and_the_draw_then_checks_the_cost()
    {
        using var world = World(gems: 400);
        world.Open(int.Parse(Astrology));
        var page = Page(world);
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 3, 59, wishes: ["1301"]));
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Format("GachaSubPageAstrologyJackpotCount", 1), page.jackpotCountText!.Value);
        Assert.Equal("1301", page.mainPrizeIcon!.HeroId);
        Assert.Equal(Localization.Get("hero_name_1301"), page.heroName!.Value);
        // The emblem is part of the hero info that fades in, so the test waits for full alpha
        // before tapping it.
        world.Host.RunUntil(() => page.heroInfoHolder!.GetComponent<Engine.Ui.FadeGroup>()!.Alpha >= 1, because: "the hero's name slid in");
        world.Host.Click("HeroTypeImg"); // the camp emblem names the camp
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get(world.Host.Settings<Game.Settings.HeroSettingManager>().GetSetting("1301")!.campsite.ToString()), world.Alert());
        // The reference is kept to compare identity later: an equal but newly built figure would
        // fail the check, which is how a needless reload is noticed.
        var figure = page.spine;
        Assert.NotNull(figure);
        Assert.Equal(page.spineHolder, figure!.Parent);
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 4, 60, wishes: ["1301"]));
        world.Host.RunFrames(2);
        Assert.Same(figure, page.spine); // the same hero again: not loaded again
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 4, 60, wishes: [""]));
        world.Host.RunFrames(2);
        Assert.Equal((null, false), (page.spine, page.heroInfoHolder!.ActiveInHierarchy)); // the wish emptied: its hero goes
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 4, 60, wishes: ["1301"]));
        world.Host.RunFrames(2);
        Assert.NotNull(page.spine);
        Assert.True(page.heroInfoHolder.ActiveInHierarchy);
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 120, 5, wishes: ["1101"]));
        Assert.Equal("1301", page.wishRewardId); // another gacha's record

        world.Host.Click("TenDrawButton"); // 3000 gems for ten, 400 held
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("GachaAstrologyNotEnoughCostAlert"), world.Alert());
        // One draw is within the 400 gems, so this tap does send. The list compared holds a single
        // request, which also proves that the refused ten-draw sent nothing, and the blocker stays
        // up because the draw has not been answered.
        world.Host.Click("OneDrawButton");
        Assert.Equal([$$"""{"gachaId":"{{Astrology}}","count":1}"""], world.Sent(GachaManager.draw));
        Assert.Equal(1, world.Blockers);
    }

    /// <summary>
    /// Each cell keeps a drawn picture and counts its redraws. Moving the pick from 1101 to 1201
    /// changes two ticks, one off and one on, so those two counters must rise while 1301 and 1202
    /// keep their old pictures.
    /// </summary>
    [Fact]
    public void With_kept_cell_pictures_a_pick_draws_anew_only_the_cells_whose_tick_changed()
    {
        using var world = World();
        world.Host.Ui.KeepSubtreePictures = true;
        // The cells' own pictures: the frame's layers would keep the whole still list in one.
        world.Host.Ui.KeepFrameLayers = false;
        world.Open(int.Parse(Astrology));
        var page = Page(world);
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 3, 0, wishes: ["1101"]));
        var popup = OpenWishList(world, page.OnClickSetWishListButton);
        world.Host.RunFrames(3);
        // The buffer sits on the icon's parent node, not on the icon itself. The frames run just
        // before let every cell draw once, so that each has a picture to keep.
        var kept = new[] { "1101", "1201", "1301", "1202" }.ToDictionary(id => id, id => Cell(popup, id).Node.Parent!.GetComponent<Engine.Ui.BufferedContainer>()!);
        Assert.All(kept.Values, k => Assert.True(k.HasPicture));
        // The counts are copied as numbers before the pick, since the containers go on counting; a
        // cell was redrawn if its count now exceeds this one.
        var before = kept.ToDictionary(k => k.Key, k => k.Value.Redraws);

        Cell(popup, "1201")._onClickAction!();
        world.Host.RunFrames(3);
        Assert.Equal(["1101", "1201"], kept.Where(k => k.Value.Redraws > before[k.Key]).Select(k => k.Key));
        Assert.True(Cell(popup, "1201").tick!.ActiveSelf);
        Assert.False(Cell(popup, "1101").tick!.ActiveSelf);
    }

    /// <summary>
    /// The astrology list holds exactly one hero: a tap on another replaces it, and a tap on the
    /// chosen one can't empty it. The test then closes the popup with a confirm and answers the
    /// request twice, first with a refusal and then with a record, to show that the page takes over
    /// the new wish from the reply and not from the tap.
    /// </summary>
    [Fact]
    public void In_the_astrology_list_a_tap_replaces_the_one_hero_taps_during_a_fling_are_dropped_and_confirm_sends_hero_ids()
    {
        using var world = World();
        world.Open(int.Parse(Astrology));
        var page = Page(world);
        // A wish hero that is no longer a candidate: the first candidate is picked.
        world.Reply(GachaManager.getRecord, GachaWorld.Record(Astrology, 3, 0, wishes: ["1999"]));
        var popup = OpenWishList(world, page.OnClickSetWishListButton);
        Assert.Equal(["1101"], popup.selection!.Selected);
        Assert.False(popup.normalGroup!.ActiveSelf);
        Assert.True(popup.astrologyGroup!.ActiveSelf);
        Assert.Equal(Localization.Format("GachaWishListPopupFragmentText", 0, 5), popup.heroFragmentCountText!.Value);
        Assert.True(Cell(popup, "1101").tick!.ActiveSelf);

        Cell(popup, "1201")._onClickAction!(); // held as fragments only: measured as the hero list measures it, against its activation
        Assert.Equal(["1201"], popup.selection.Selected);
        Assert.Equal(Localization.Format("GachaWishListPopupFragmentText", 0, 10), popup.heroFragmentCountText.Value);
        Assert.False(Cell(popup, "1101").tick!.ActiveSelf);
        Assert.True(Cell(popup, "1201").tick!.ActiveSelf);
        // The one hero again, in the grid or in its slot: it stays, and the alert says how to change it.
        Cell(popup, "1201")._onClickAction!();
        Assert.Equal(["1201"], popup.selection.Selected);
        Assert.Equal(Localization.Get("GachaWishListAstrologyChosenAlert"), world.Alert());
        // The next tap raises the same text, so the old alert must be gone first; otherwise it
        // would satisfy the check by itself.
        world.Host.RunUntil(() => world.Alert() == null, because: "the alert gone");
        popup.selectingHeroIcon[0]._onClickAction!();
        Assert.Equal(Localization.Get("GachaWishListAstrologyChosenAlert"), world.Alert());
        Assert.Equal(["1201"], popup.selection.Selected);

        // A speed is set by hand to stand for a fling. The tap on 1301 must leave 1201 selected,
        // and the movement is stopped afterwards so that it can't affect the confirm.
        popup.scrollview!.scrollView.Velocity = new Vector2(0, 800);
        Cell(popup, "1301")._onClickAction!();
        Assert.Equal(["1201"], popup.selection.Selected);
        popup.scrollview.scrollView.StopMovement();

        world.Host.Click("ConfirmButton");
        world.Host.RunSeconds(0.4f);
        Assert.Equal([$$"""{"gachaId":"{{Astrology}}","wishItems":["1201"]}"""], world.Sent(GachaManager.setWishItems));
        // The popup closes on confirm without waiting for the server, which is why a refusal has
        // to be reported by the page behind it.
        Assert.False(world.Host.Exists(nameof(GachaWishListPopup)));
        // Refused: the gacha page's alert, and the page keeps the wish it had.
        world.Refuse(GachaManager.setWishItems, "Gacha_WishNotFound");
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("Gacha_WishNotFound"), world.Alert());
        // The page still holds 1999, the id from the record, although the popup had already moved
        // on to 1101 and then 1201.
        Assert.Equal("1999", page.wishRewardId);
        world.Reply(GachaManager.setWishItems, new GachaRecord { gachaId = Astrology, wishRewardIds = ["1201"] });
        Assert.Equal("1201", page.mainPrizeIcon!.HeroId);
    }

    /// <summary>
    /// This list holds three heroes. The record brings two, 1302 fills the last place, and 1102 is
    /// then turned away with an alert. Hero 1101 is already obtained, so neither a tap in the grid
    /// nor one on its slot can remove it.
    /// </summary>
    [Fact]
    public void The_hero_gachas_list_keeps_obtained_wishes_fills_to_its_count_and_keeps_ticks_across_faction_tabs()
    {
        using var world = World();
        var main = world.Open(1001);
        var sub = (GachaSubPageNormal)main.CurrentSubPage!;
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 100, 0, wishes: ["1101", "1301"], obtained: ["1101"]));
        var popup = OpenWishList(world, sub.OnClickWishListButton);
        Assert.True(popup.normalGroup!.ActiveSelf);
        Assert.Equal(["1101", "1301", "1302", "1102"], popup.Shown.Select(h => h.heroId));
        Assert.Equal(["1101", "1301"], popup.selection!.Selected);
        Assert.Contains(Localization.Get("hero_name_1301"), popup.selectingHeroIcon[1].nameText!.Value);

        Cell(popup, "1101")._onClickAction!();
        Assert.Equal(Localization.Get("NormalGachaWishListHeroRecruitedAlert"), world.Alert());
        world.Host.RunUntil(() => world.Alert() == null, because: "the alert gone");
        Cell(popup, "1302")._onClickAction!();
        Cell(popup, "1102")._onClickAction!();
        world.Host.RunFrames(1);
        Assert.Equal(Localization.Get("NormalGachaWishListIsFulledAlert"), world.Alert());
        Assert.Equal(["1101", "1301", "1302"], popup.selection.Selected);

        // The tab is chosen by its index value and not by its place in the list. Filtering changes
        // which cells are shown but not the selection, so the picks must still be ticked here and
        // 1101, hidden by this tab, must still be sent.
        popup.tabBar!.curTabbar!.Value = popup.tabBar.cells.Single(c => c.index == 2);
        world.Host.RunFrames(2);
        Assert.Equal(["1301", "1302"], popup.Shown.Select(h => h.heroId)); // OCEAN only
        Assert.True(Cell(popup, "1302").tick!.ActiveSelf);

        popup.OnTapSlot(1); // 1301 leaves; the obtained one in slot 0 stays
        popup.OnTapSlot(0);
        // With 1301 gone, 1302 moves up behind 1101; the order of the slots is also the order sent
        // on confirm.
        Assert.Equal(["1101", "1302"], popup.selection.Selected);
        Assert.False(Cell(popup, "1301").tick!.ActiveSelf);
        popup.OnConfirmButton();
        Assert.Equal(["""{"gachaId":"1001","wishItems":["1101","1302"]}"""], world.Sent(GachaManager.setWishItems));
    }

    /// <summary>
    /// Unlike the astrology list, this one picks no hero by itself and may be confirmed empty. The
    /// request then carries an empty array instead of being held back.
    /// </summary>
    [Fact]
    public void An_empty_hero_gacha_list_confirms_an_empty_array_and_a_long_press_opens_the_hero_in_front()
    {
        using var world = World();
        var main = world.Open(1001);
        var sub = (GachaSubPageNormal)main.CurrentSubPage!;
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 120, 0));
        var popup = OpenWishList(world, sub.OnClickWishListButton);
        Assert.Empty(popup.selection!.Selected);
        popup.selectingHeroIcon[0]._onClickAction!();
        Assert.Equal(Localization.Get("GachaWishListEmptySlotAlert"), world.Alert());
        Cell(popup, "1302")._onLongPointerDownAction!();
        world.Host.RunUntil(() => world.Host.UIManager.CurrentPage is Game.Screens.Heroes.HeroInfoPage, because: "the hero's page in front");
        Assert.Equal("1302", ((Game.Screens.Heroes.HeroInfoPage)world.Host.UIManager.CurrentPage!).heroId);
        // Confirmed while the hero's page is in front: the popup has lived on behind it and the
        // long press has picked nothing.
        popup.OnConfirmButton();
        Assert.Equal(["""{"gachaId":"1001","wishItems":[]}"""], world.Sent(GachaManager.setWishItems));
    }

    /// <summary>
    /// The record has 30 points and the next step needs 100, so the preview names the 70 still
    /// missing while the button on the page shows 30/100.
    /// </summary>
    [Fact]
    public void The_treasure_box_previews_the_next_steps_rewards_with_the_points_missing()
    {
        using var world = World();
        var main = world.Open(1001);
        var sub = (GachaSubPageNormal)main.CurrentSubPage!;
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 40, 0, point: 30, rewardStep: 1));
        world.Host.Click("TreasureBoxButton");
        world.Host.RunSeconds(0.4f);
        var preview = world.Host.Find<GachaTreasurePreviewPopup>();
        Assert.Equal(Localization.Format("GachaTreasurePreviewPopup_desc", 70), preview.descText!.Value);
        Assert.Single(preview.slots);
        Assert.Equal("30/100", sub.treasureBoxText!.Value);
    }

    /// <summary>
    /// Each case gives the star, the fragments held and the expected text, which is checked against
    /// both the popup and the hero list's own calculation. If one of the two changes its way of
    /// counting, the case fails.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/50")]    // not held: one copy's worth, as the hero list's card says
    [InlineData(1, 400, "400/6")]  // held at one star: its next grade's need, the hero list's count and the star-up page's
    public void The_wish_list_counts_a_hero_s_fragments_as_the_hero_list_does(int star, int held, string count)
    {
        using var world = new GachaWorld(demoTables: true);
        world.Owned.Clear();
        var host = world.Start();
        host.Settings<Game.Settings.HeroStarSettingManager>();
        host.Settings<Game.Settings.HeroAwakeningCostSettingManager>();
        var row = host.Get<Game.Settings.HeroSettingManager>().GetSetting("1001")!;
        UserHero? hero = null;
        // At star 0 the hero stays null and is not entered among the owned ones, so the need is
        // worked out for a hero the player lacks.
        if (star > 0) host.Get<Game.Data.Progression.UserHeroManager>().userHeroDic["1001"] = hero = new UserHero { heroId = "1001", rarity = row.rarity, star = star, itemValue = held };
        var popup = host.ShowPopup<GachaWishListPopup>(Game.Core.Installers.InjectedObjectID.GachaWishListPopup);
        Assert.Equal(Localization.Format("GachaWishListPopupFragmentText", count.Split('/')[0], count.Split('/')[1]), popup.FragmentText(row));
        var need = Game.Data.Progression.HeroShards.Need(row, hero, host.Get<Game.Settings.HeroStarSettingManager>(), host.Get<Game.Settings.HeroAwakeningCostSettingManager>());
        Assert.Equal(count, Game.Screens.Heroes.HeroListRules.Progress(held, need).text);
    }
}
