/*
 * Plays the gacha screens from button to popup in a GachaWorld, where the test answers requests
 * with Reply or Refuse and moves time with RunFrames, RunSeconds and RunUntil. A draw raises a
 * blocker and sends its request. The reply to a hero draw makes a result page that goes from its
 * opening through the encounters to the cards, and leaving it shows GachaResultPopup; a friendship
 * draw goes to that popup without the page. A test calls Start before it opens a page, and waits
 * for the result page to exist before it reads it.
 */
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Store.Gacha;
using Game.Ui;
using Game.Core;
using Game.Net;
using Game.Ui.Common;
using Game.Settings;

namespace Game.Tests.Screens.Store;

public sealed class GachaScreenTests
{
    /// <summary>
    /// Works only while a normal draw's tab is open; on another kind of sub-page the cast throws.
    /// </summary>
    static string Counter(GachaMainPage page) => ((GachaSubPageNormal)page.CurrentSubPage!).ssrCountText!.Value;

    static string Hero(string id) => Localization.Get("hero_name_" + id);
    static string Shards(string id) => Localization.Format("item_name_hero_shard", Hero(id));
    /// <summary>
    /// Gives one string for each slot, such as "name x10". Rich text marks are stripped so that the
    /// names compare equal to the plain localized ones.
    /// </summary>
    static IEnumerable<string> Listed(GachaResultPopup popup) =>
        popup.slots.Select(s => Engine.Ui.RichText.Strip(s.itemNameText!.Value) + " " + s.amountText!.Value);

    // What a slot shows as words: its amount is said by one of them only.
    static void EachAmountSaidOnce(GachaResultPopup popup)
    {
        foreach (var slot in popup.slots)
        {
            // "x10" becomes "10", so that a text counts whether or not it writes the x.
            var amount = slot.amountText!.Value.TrimStart('x');
            // Looks through the slot's active texts for the amount as a whole number. The digit
            // guards on both sides keep an amount of 1 from being found in 10 or 21.
            var said = slot.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>()?.VisibleText)
                .OfType<string>().Where(t => System.Text.RegularExpressions.Regex.IsMatch(t, $@"(?<!\d){amount}(?!\d)")).ToList();
            Assert.True(said.Count == 1, $"{Engine.Ui.RichText.Strip(slot.itemNameText!.Value)} says its amount {said.Count} times: {string.Join(" | ", said)}");
        }
    }

    [Fact]
    public void The_page_opens_on_the_first_tab_with_its_record_fetched_and_a_locked_astrology_tab_alerts()
    {
        // Level 20 is below the 50 that astrology asks for, so its tab is locked here.
        using var world = new GachaWorld(level: 20);
        world.Start();
        var page = world.Open();
        // The cells do not stand in id order, so cells[1] below is 1004, the astrology tab.
        Assert.Equal([1001, 1004, 1003, 1002], page.leftBar!.cells.Select(c => c.index));
        Assert.Equal("1001", page.gachaSetting!.gachaId);
        Assert.Contains("""{"gachaId":"1001"}""", world.Sent(GachaManager.getRecord));
        Assert.Equal("20", page.currencyNavbar!.currencyPairList.Single().currencyHolder.amountText!.Value);

        var astrology = page.leftBar.cells[1];
        Assert.Equal(TabbarCellState.Block, astrology.state.Value);
        world.Host.Click(astrology.Node);
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("AstrologyGachaNotUnlockAlert"), world.Alert());
        // The tap on the locked cell gave an alert, but the page stays on the gacha it had.
        Assert.Equal("1001", page.gachaSetting!.gachaId);
        var alert = world.Host.Find<Game.Ui.Common.CommonAlertBar>().Node.WorldBounds;
        Assert.False(alert.Overlaps(world.Host.Find("SsrCount").WorldBounds), "the alert lies over the pity line");
    }

    [Fact]
    public void The_draw_pages_toasts_show_in_the_pages_place_clear_of_the_pity_line()
    {
        using var world = new GachaWorld(level: 20);
        world.Start();
        var page = world.Open();
        ((GachaSubPageNormal)page.CurrentSubPage!).OnClickPreviewButton();
        world.Host.RunFrames(2);
        var alert = world.Host.Find<Game.Ui.Common.CommonAlertBar>();
        // Checks the parent as well as the position: the toast has to hang under the page's own
        // alertHolder.
        Assert.True(alert.Node.IsDescendantOf(page.alertHolder!), "the toast shows in the page's place");
        Assert.False(alert.Node.WorldBounds.Overlaps(world.Host.Find("SsrCount").WorldBounds), "the toast lies over the pity line");
    }

    [Fact]
    public void Each_tab_of_the_shipped_draws_wears_the_emblem_of_its_kind()
    {
        using var world = new GachaWorld(demoTables: true);
        world.Start();
        var page = world.Open();
        // Reads the character drawn in each tab's emblem, keyed by gacha id. With the demo tables
        // 1003 is the astrology draw, while in the default tables above it is 1004, so ids cannot
        // be carried from one set to the other.
        var glyphs = page.leftBar!.cells.Cast<GachaTabBarCell>().ToDictionary(c => c.index, c => ((Game.Ui.Theme.EmblemArt)c.bannerImage!.Art!).GlyphText);
        Assert.Equal("英", glyphs[1001]);
        Assert.Equal("友", glyphs[1002]); // 友情召喚
        Assert.Equal("星", glyphs[1003]); // 星象召喚
    }

    [Fact]
    public void The_friendship_pool_has_its_tab_and_draws_for_friend_points()
    {
        using var world = new GachaWorld(demoTables: true);
        world.Start();
        var page = world.Open();
        Assert.Contains(1002, page.leftBar!.cells.Select(c => c.index));
        // Setting curTabbar changes the tab just as a choice by the player would, and the two
        // frames let the sub-page follow.
        page.leftBar.curTabbar!.Value = page.leftBar.cells.Single(c => c.index == 1002);
        world.Host.RunFrames(2);
        var friendship = Assert.IsType<GachaSubPageFriendship>(page.CurrentSubPage);
        Assert.Equal(GachaType.FRIENDSHIP, page.gachaSetting!.gachaType);
        Assert.Contains("""{"gachaId":"1002"}""", world.Sent(GachaManager.getRecord));
        // The cost is what sets this pool apart: it is paid in friend points and not in tickets.
        Assert.Equal(AssetType.FD_POINT, GachaRules.DrawCost(page.gachaSetting, 1).asset_type);
        Assert.NotNull(friendship.oneDrawButton);
    }

    [Fact]
    public void A_friendship_draw_reads_the_friend_points_again_and_the_bar_and_buttons_follow()
    {
        using var world = new GachaWorld();
        var host = world.Start();
        var friends = host.Get<Game.Data.Guild.UserFriendManager>();
        // The friend manager is registered and given 100 points before the page opens, so the bar
        // has its amount from the start.
        friends.Register();
        world.Reply(Game.Data.Guild.UserFriendManager.GetFriendRecord, new { userId = Game.Tests.Screens.Home.HomeWorld.UserId, friendPoint = 100 });
        var page = world.Open(1002);
        var amount = page.currencyNavbar!.currencyPairList.Single().currencyHolder.amountText!;
        Assert.Equal("100", amount.Value);

        world.Host.Click("TenDrawButton");
        // This reply carries rewards but no balance. The new amount has to come from another
        // GetFriendRecord request, which the assert below expects exactly once.
        world.Reply(GachaManager.draw, new { gachaRewards = new[] { new { assetType = (int)AssetType.GOLD, assetId = "0", amount = 10 } } });
        world.Host.RunFrames(2);
        Assert.Single(world.Sent(Game.Data.Guild.UserFriendManager.GetFriendRecord));
        world.Reply(Game.Data.Guild.UserFriendManager.GetFriendRecord, new { userId = Game.Tests.Screens.Home.HomeWorld.UserId, friendPoint = 0 });
        world.Host.RunFrames(2);
        Assert.Equal("0", amount.Value);
        // At 0 points even a single draw is out of reach, so the one draw button has to turn off
        // with the same update that changes the bar.
        Assert.True(page.CurrentSubPage!.oneDrawButton!.commonButton!.isDisabled, "a draw the player cannot pay looks enabled");
    }

    [Fact]
    public void A_friendship_draw_lists_a_hero_owned_or_drawn_again_as_the_shards_it_became()
    {
        using var world = new GachaWorld();
        world.Start();
        world.Open(1002);
        world.Host.Click("TenDrawButton");
        // 1201 is owned (10 shards a copy); 1302 arrives new, and its second copy comes as its 10 shards.
        world.Reply(GachaManager.draw, GachaWorld.Draw("1201", "1302", "1302", "1201"));
        // No result page is awaited: a friendship draw shows its popup directly.
        world.Host.RunSeconds(1f);
        var popup = world.Host.Find<GachaResultPopup>();
        // Four ids give four rows in the order drawn. 1201 is owned, so both copies turn into 10
        // shards; 1302 is a hero the first time and 10 shards the second.
        Assert.Equal([Shards("1201") + " x10", Hero("1302") + " x1", Shards("1302") + " x10", Shards("1201") + " x10"], Listed(popup));
        // Rows of shards carry the hero's icon as well, not an item icon.
        Assert.All(popup.slots, s => Assert.NotNull(s.objectLoader!.GetComponentInChildren<Game.Ui.Common.HeroIconController>(includeInactive: true)));
        EachAmountSaidOnce(popup);
        // The shards still look like shards: their mark stays on the hero's icon.
        Assert.True(popup.slots[0].objectLoader!.GetComponentInChildren<Game.Ui.Common.HeroIconController>(includeInactive: true)!.shardGroup!.ActiveInHierarchy);
    }

    [Fact]
    public void A_hero_draw_left_before_its_cards_lists_what_it_gave_and_then_the_track_s_rewards()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open();
        world.Host.Click("TenDrawButton");
        // 1201 is owned (10 shards a copy); 1302 arrives new, and its second copy comes as its 10 shards.
        world.Reply(GachaManager.draw, GachaWorld.Draw("1201", "1302", "1302", "1101"));
        // The page is not there in the frame of the reply, so its component can be read only after
        // this wait.
        world.Host.RunUntil(() => page.resultPage != null, because: "result page made");
        var result = page.resultPage!.GetComponent<GachaResultPage>()!;
        // Waits for the encounter and also for PageIn to be gone, so that the click below lands on
        // the page and not on the transition.
        world.Host.RunUntil(() => result.taps.View == ResultView.Encounter && !world.Host.Exists("PageIn"), because: "the first encounter");
        world.Host.Click(result.backButton!);
        // Two conditions, since the page must be gone and the popup must have come up after it.
        world.Host.RunUntil(() => page.resultPage == null && world.Host.Exists(nameof(GachaResultPopup)), because: "result left");
        world.Host.RunSeconds(1f);
        var drawn = world.Host.Find<GachaResultPopup>();
        // The player left before seeing the cards, so this popup has to tell what the draw gave.
        // The rows follow the rule of the friendship draw: a hero when new, shards when owned or
        // repeated.
        Assert.Equal([Shards("1201") + " x10", Hero("1302") + " x1", Shards("1302") + " x10", Hero("1101") + " x1"], Listed(drawn));
        EachAmountSaidOnce(drawn);

        drawn.myFullPageBtn!.Click();
        world.Host.RunSeconds(1f);
        var track = world.Host.Find<GachaResultPopup>();
        // Both popups are of one type, so Find could return the first again; this makes sure that
        // closing it brought up a second one.
        Assert.NotSame(drawn, track);
        Assert.Equal(["x1"], track.slots.Select(s => s.amountText!.Value));
    }

    [Fact]
    public void The_rates_popup_shows_the_words_of_its_tabs_and_texts()
    {
        const string key = "normal";
        using var world = new GachaWorld(level: 20);
        world.Start();
        world.Open(1001);
        world.Host.Click("ProbabilityButton");
        world.Host.RunFrames(2);
        var popup = world.Host.Find<CommonMultiDescriptionPopup>();
        Assert.Equal(Localization.Get($"GachaProbPopup_{key}_title"), popup.titleText!.Value);
        var tabs = popup.selectMenu!.cells.Select(c => c.normalText!.Value).ToList();
        Assert.Equal(["召喚池", "機率"], tabs);
        Assert.Equal(Localization.Get($"GachaProbPopup_{key}_subContent_pool"), popup.contentText!.Value);
        // The checks above compare with the same lookup, so this one makes sure that real words
        // are shown and not the raw key.
        Assert.DoesNotContain("GachaProbPopup", popup.contentText.Value);
        // Index 1 is the second tab, 機率, and the text has to change with it.
        popup.OnTabChanged(1);
        Assert.Equal(Localization.Get($"GachaProbPopup_{key}_subContent_prob"), popup.contentText.Value);
    }

    [Fact]
    public void The_pity_counter_box_and_wish_line_stay_blank_until_the_own_record_arrives_and_a_known_one_shows_at_once()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open();
        var sub = (GachaSubPageNormal)page.CurrentSubPage!;
        // No count is guessed before the reply: the full pity, 0 points and the whole 100 draws to a wish list would all be wrong for a veteran.
        Assert.Equal(("", ""), (Counter(page), sub.treasureBoxText!.Value));
        Assert.False(sub.unlockWishlistText!.Node.ActiveSelf);
        // Without a record neither button can tell what to show, so both stay silent: no alert
        // with a guessed count and no empty preview.
        sub.OnClickWishListButton();
        sub.OnClickTreasureBoxButton();
        world.Host.RunFrames(2);
        Assert.Null(world.Alert());
        Assert.False(world.Host.Exists(nameof(GachaTreasurePreviewPopup)));
        // The replies share one request name, so the page has to match the gacha id: a record of
        // 1003 must not fill the texts of 1001.
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1003", 5, 70));
        Assert.Equal("", Counter(page)); // another gacha's record
        // 99 draws made, pity step 37, 120 points and step 1 claimed. That leaves 90 - 37 = 53 to
        // the pity, 120 points capped to 100/100, and 100 - 99 = 1 draw to the wish list.
        world.Reply(GachaManager.getRecord, GachaWorld.Record("1001", 99, 37, point: 120, rewardStep: 1));
        Assert.Contains("53", Counter(page));
        Assert.Equal("100/100", sub.treasureBoxText!.Value);
        Assert.True(sub.unlockWishlistText!.Node.ActiveSelf);
        sub.OnClickWishListButton();
        world.Host.RunFrames(2);
        // The alert names the 99 draws made, while the line on the page names the 1 still missing.
        Assert.Equal(Localization.Format("NormalGachaWishListNotUnlockAlert", 99), world.Alert());
        Assert.Equal(Localization.Format("GachaSubPageNormalWishListUnlockText", 1), sub.unlockWishlistText.Value);

        // Opened again: the record known shows from the first frame, before the new reply.
        page.Node.Destroy();
        world.Host.RunFrames(2);
        var again = world.Open();
        var sub2 = (GachaSubPageNormal)again.CurrentSubPage!;
        // No reply was given since the page opened again, so these numbers can come only from the
        // record kept outside the destroyed page.
        Assert.Contains("53", Counter(again));
        Assert.Equal("100/100", sub2.treasureBoxText!.Value);
    }

    [Fact]
    public void A_ten_draw_short_of_its_full_cost_looks_disabled_alerts_and_sends_nothing()
    {
        // One ticket short: ten draws cost 1500, while a single one is still within reach.
        using var world = new GachaWorld { Tickets = 1499 };
        world.Start();
        var page = world.Open(1003);
        Assert.Equal("1003", page.gachaSetting!.gachaId);
        var sub = page.CurrentSubPage!;
        Assert.Equal((false, true), (sub.oneDrawButton!.commonButton!.isDisabled, sub.tenDrawButton!.commonButton!.isDisabled));
        // The button looks disabled but still takes the click, because the player is to be told
        // why. The check fails before anything is sent, so no blocker goes up either.
        world.Host.Click("TenDrawButton");
        world.Host.RunFrames(2);
        Assert.Equal(Localization.Get("GachaNormalNotEnoughCostAlert"), world.Alert());
        Assert.Empty(world.Sent(GachaManager.draw));
        Assert.Equal(0, world.Blockers);
        // Tickets that arrive enable it.
        world.Reply(UserItemManager.UserItemUpdateEvent, new[] { new UserItem(Game.Tests.Screens.Home.HomeWorld.UserId, GachaWorld.Ticket, 1500) });
        // The tickets arrive as an item update and not through the page, so this shows that the
        // button listens to the balance.
        world.Host.RunFrames(1);
        Assert.False(sub.tenDrawButton.commonButton.isDisabled);
    }

    [Fact]
    public void A_ten_draw_holds_the_blocker_until_the_result_page_starts_and_marks_the_new_heroes()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open();
        world.Host.Click("TenDrawButton");
        Assert.Equal(["""{"gachaId":"1001","count":10}"""], world.Sent(GachaManager.draw));
        Assert.Equal(1, world.Blockers);

        world.Reply(GachaManager.draw, GachaWorld.Draw("1101", "1201", "1101", "1301", "1202", "1102", "1302", "1101", "1201", "1301"));
        world.Host.RunUntil(() => page.resultPage != null, because: "result page made");
        var result = page.resultPage!.GetComponent<GachaResultPage>()!;
        // Neither the reply nor the making of the page lowers the blocker; it goes down within the
        // next 0.4 s, when the page starts.
        Assert.Equal(1, world.Blockers);
        world.Host.RunSeconds(0.4f);
        Assert.Equal(0, world.Blockers);
        world.AwaitPageIn();
        // 1201 is owned and so not new. 1101, 1301, 1202, 1102 and 1302 are new on their first
        // card, and the last three cards repeat heroes seen before.
        Assert.Equal([true, false, false, true, true, true, true, false, false, false], result.Cards.Select(c => c.IsNew));
        // The second card is the owned 1201, so it shows the fragments it became.
        Assert.True(result.resultCardCells[1].FragmentsShown);
        // One request came from opening the page and one follows the draw, which changed the
        // counts in the record.
        Assert.Equal(2, world.Sent(GachaManager.getRecord).Count);

        // Skip in the opening: the cards at once, no encounter.
        world.Host.Click("SkipButton");
        Assert.Equal(ResultView.Cards, result.taps.View);
        Assert.False(result.encounterGroup!.ActiveSelf);
        world.Host.RunSeconds(1.2f);
        // Ten cards stand in two rows of five, which take taps 1.3 s after the reveal starts: at
        // 1.2 s not yet, at 1.5 s they do.
        Assert.False(result.taps.canProcess);
        world.Host.RunSeconds(0.3f);
        Assert.True(result.taps.canProcess);

        // Tapping out shows the track rewards claimed with the draw.
        result.OnClick();
        world.Host.RunUntil(() => page.resultPage == null && world.Host.Exists(nameof(GachaResultPopup)), because: "result left");
        // The cards were seen, so the drawn heroes are not listed again and the first popup is
        // already that of the track, with its single reward.
        Assert.Single(world.Host.Find<GachaResultPopup>().slots);
        Assert.Equal(0, world.Blockers);
    }

    [Fact]
    public void Draw_again_sends_one_draw_of_the_last_gacha()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open();
        world.Host.Click("TenDrawButton");
        world.Reply(GachaManager.draw, GachaWorld.Draw("1101"));
        world.Host.RunUntil(() => page.resultPage != null, because: "result page made");
        world.AwaitPageIn();
        page.resultPage!.GetComponent<GachaResultPage>()!.OnClickDrawAgainButton();
        // The first draw asked for ten, and this newest request asks for one of the same gacha.
        Assert.Equal("""{"gachaId":"1001","count":1}""", world.Sent(GachaManager.draw)[^1]);
        Assert.Equal(1, world.Blockers);
    }

    [Fact]
    public void A_refusal_of_the_draw_lowers_its_blocker_one_of_another_request_only_alerts()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open();
        // With one blocker already up, the counts show that the draw lowers just its own and
        // leaves the other in place.
        world.Host.UIManager.AddAlphaBlocker(); // another screen's
        page.CurrentSubPage!.OnClickDrawButton(1);
        Assert.Equal(2, world.Blockers);
        // The draw is still waiting, so the refusal of another request must not count as its
        // answer.
        world.Refuse("Hero:LevelUp", "Hero_NotEnough");
        Assert.Equal(2, world.Blockers);
        Assert.Equal(RequestAlert.Text(new RequestResult("", RequestOutcome.Refused, "Hero_NotEnough")), world.Alert());
        // The draw's own refusal takes the count from 2 to 1, which is the other screen's blocker.
        world.Refuse(GachaManager.draw, "GachaNormalNotEnoughCostAlert");
        Assert.Equal(1, world.Blockers);
    }

    [Fact]
    public void The_bonus_icon_is_a_picture_that_takes_no_tap()
    {
        using var world = new GachaWorld();
        world.Start();
        var page = world.Open(1001);
        var holder = page.CurrentSubPage!.bonusCurrencyHolder!;
        Assert.True(holder.Node.ActiveInHierarchy);
        // The holder is visible but its button is off, so a tap on the icon does nothing.
        Assert.False(holder.iconButton!.GetComponent<CommonButton>()!.Enabled);
    }

    [Fact]
    public void The_result_page_offers_its_way_back_during_the_encounter_and_the_single_card_keeps_only_its_own()
    {
        using var world = new GachaWorld();
        world.Start();
        var (page, result) = world.DrawOne();
        world.Host.RunUntil(() => result.taps.View == ResultView.Encounter, because: "the opening ends");
        Assert.True(result.backButton!.ActiveInHierarchy);
        // Leaves in the middle of the encounter, before any card was shown, so two popups follow
        // and both have to be closed before the next draw.
        world.Host.Click(result.backButton);
        world.Host.RunUntil(() => page.resultPage == null, because: "result left from the encounter");

        world.Host.RunSeconds(0.6f);
        world.Host.Find<GachaResultPopup>().myFullPageBtn!.Click(); // what the draw gave
        world.Host.RunSeconds(0.6f);
        world.Host.Find<GachaResultPopup>().myFullPageBtn!.Click(); // the track's rewards
        world.Host.RunSeconds(0.6f);
        world.Host.Click("OneDrawButton");
        world.Reply(GachaManager.draw, GachaWorld.Draw("1301"));
        world.Host.RunUntil(() => page.resultPage != null, because: "second result page made");
        var second = page.resultPage!.GetComponent<GachaResultPage>()!;
        world.AwaitPageIn();
        // Skipping goes straight to the cards. With a single card the general back button gives
        // way to the one made for that view.
        second.OnClickSkipButton();
        Assert.False(second.backButton!.ActiveInHierarchy);
        Assert.True(second.singleResultBackButton!.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_during_the_opening_flourish_ends_it_at_once()
    {
        using var world = new GachaWorld();
        world.Start();
        var (page, result) = world.DrawOne();
        // The flourish has to be visible and the page transition over, or the tap would hit
        // something else.
        world.Host.RunUntil(() => result.animationGroup!.ActiveInHierarchy && !world.Host.Exists("PageIn"), because: "the flourish shows");
        Assert.Equal(ResultView.Opening, result.taps.View);
        world.Host.Click("OnClickButton");
        world.Host.RunSeconds(0.1f); // well inside the flourish
        // The step to the encounter comes within 0.1 s, so it is the tap that ended the flourish
        // and not its own length.
        Assert.Equal(ResultView.Encounter, result.taps.View);
        Assert.False(result.animationGroup!.ActiveInHierarchy);
    }

    [Fact]
    public void A_single_result_is_left_by_its_back_button_and_an_empty_one_by_a_tap()
    {
        using var world = new GachaWorld();
        world.Start();
        var (page, result) = world.DrawOne();
        world.Host.RunSeconds(0.4f);
        Assert.Equal(ResultView.Opening, result.taps.View);
        world.Host.RunUntil(() => result.taps.View == ResultView.Encounter, because: "the opening ends"); 
        Assert.Equal(ResultView.Encounter, result.taps.View);
        Assert.False(result.taps.canSkip); // before its flash a tap does nothing
        // The tap comes before canSkip is set, so it neither cuts the encounter nor finishes it.
        result.OnClick();
        Assert.False(result.taps.encounterFinished);
        // Here the encounter runs to its end by itself, after which a tap may move on.
        world.Host.RunSeconds(3f);
        Assert.True(result.taps.canProcess);
        // There was just one encounter, so moving on leads to the card.
        result.OnClick();
        world.Host.RunSeconds(0.3f);
        Assert.True(result.singleDrawCardCell!.IsNewShown);
        // The full-screen tap area is off for a single card, so the back button is the way out.
        Assert.False(result.onClickButton!.Node.ActiveSelf);
        world.Host.Click("SingleResultBackButton");
        world.Host.RunUntil(() => page.resultPage == null, because: "result left");
        world.Host.Find<GachaResultPopup>().myFullPageBtn!.Click(); // the track's rewards
        world.Host.RunSeconds(0.6f);

        world.Host.Click("OneDrawButton");
        // A reply without rewards but with a track record: there is nothing to reveal, yet the
        // page must still open and let itself be left.
        world.Reply(GachaManager.draw, new { gachaRewards = Array.Empty<object>(), trackRecord = new { trackId = "TR1", point = 11, rewardStep = 1 } });
        world.Host.RunUntil(() => page.resultPage != null, because: "empty result page made");
        var empty = page.resultPage!.GetComponent<GachaResultPage>()!;
        world.AwaitPageIn();
        empty.OnClickSkipButton();
        // With no cards there is no reveal to wait for, so taps count right after the skip, with
        // no time run in between.
        Assert.True(empty.taps.canProcess);
        empty.OnClick();
        world.Host.RunUntil(() => page.resultPage == null, because: "empty result left");
        Assert.Equal(0, world.Blockers);
    }

    [Fact]
    public void The_result_popup_pops_its_slots_in_and_runs_its_close_action_on_a_background_tap()
    {
        using var world = new GachaWorld();
        world.Start();
        var popup = world.Host.ShowPopup<GachaResultPopup>();
        var closed = 0;
        // One item of each case: a hero, a spirit and a gem. The null in second place means no
        // bonus reward, so the bonus slot is hidden.
        popup.Setup([new ItemData(AssetType.HERO, "1301", 1), new ItemData(AssetType.ITEM, "1091201", 2), new ItemData(AssetType.GEM, "0", 50)], null, () => closed++);
        Assert.False(popup.BonusRewardSlot!.ActiveSelf);
        // No frame has run yet, so the slots are at the start of the pop-in curve, at scale 0.
        // Half a second later they have settled at 1.
        Assert.All(popup.slots, s => Assert.Equal(0, s.Node.LocalScale.X));
        world.Host.RunSeconds(0.5f);
        Assert.All(popup.slots, s => Assert.Equal(1, s.Node.LocalScale.X, 2));
        Assert.NotNull(popup.slots[0].Node.GetComponentInChildren<HeroIconController>(includeInactive: true));
        Assert.NotNull(popup.slots[1].Node.GetComponentInChildren<HeroSpirit>(includeInactive: true));
        // A gem has no icon of its own here, so nothing is loaded and the loader stays empty.
        Assert.Empty(popup.slots[2].objectLoader!.Children);
        popup.myFullPageBtn!.Click();
        world.Host.RunSeconds(0.5f);
        // The counter shows that one tap runs the close action exactly once, also after the
        // closing has had time to finish.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Result_slots_say_each_amount_once_and_keep_names_inside_their_cells_clear_of_the_icons()
    {
        using var world = new GachaWorld(demoTables: true);
        world.Start();
        var popup = world.Host.ShowPopup<GachaResultPopup>();
        // The H is a mark of this test for heroes and is cut off again by id[1..]; the other ids
        // are items.
        popup.Setup(new[] { "1005002", "H1207", "1001003", "1005002", "1001003", "1005002" }
            .Select(id => id[0] == 'H' ? new ItemData(AssetType.HERO, id[1..], 1) : new ItemData(AssetType.ITEM, id, 1)).ToList());
        world.Host.RunSeconds(1f);
        foreach (var slot in popup.slots)
        {
            Assert.Equal("x1", slot.amountText!.Value);
            var icon = slot.objectLoader!.GetComponentInChildren<UserItemIconController>(includeInactive: true);
            // A hero's slot has no item icon, so icon is null there and the comparison with true
            // lets it pass.
            Assert.False(icon?.amountText?.Node.ActiveInHierarchy == true, "the icon repeats the amount");
            var name = slot.itemNameText!.Node.WorldBounds;
            // Takes the active parts of the one loaded icon that are wider than 40, so small marks
            // do not count as the icon's area.
            var shown = slot.objectLoader.Children.Single().DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.Size.X > 40).Select(n => n.WorldBounds).ToList();
            Assert.All(shown, b => Assert.False(b.Overlaps(name), "the name lies over its icon"));
        }
        // Starts at 1 because each name is compared with the one before it.
        for (var i = 1; i < popup.slots.Count; i++)
            Assert.False(popup.slots[i - 1].itemNameText!.Node.WorldBounds.Overlaps(popup.slots[i].itemNameText!.Node.WorldBounds), "two names touch");
    }
}
