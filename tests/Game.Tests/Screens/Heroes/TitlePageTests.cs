/*
 * Runs the title page against a HeroWorld whose server side is played by the test. Open starts the
 * world, optionally with edited JSON state, and shows the page. A test then taps, looks at what
 * was sent, and answers with Receive or Refuse, or lets the request time out. Frames or seconds
 * must run after an answer before the effects on the page are read. Further tests cover the tab
 * switch, the cards at both ends of the ladder and the way to the store.
 */
using System.Text.Json.Nodes;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Screens.Heroes.Titles;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>The title page over the demo player: rank 1, level 20, 12 talent stones; rank 2 asks level 10, 12000 power and 4 stones.</summary>
// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class TitlePageTests
{
    /// <summary>
    /// The edit works on the player's JSON before the page exists, so the first drawing already
    /// shows it. The returned world is the caller's to dispose, which the tests do with a using
    /// right after the call.
    /// </summary>
    static (HeroWorld world, TitlePage page) Open(Action<JsonObject>? edit = null)
    {
        var world = new HeroWorld(edit);
        var page = world.Host.Push<TitlePage>(InjectedObjectID.TitlePage);
        page.Setup();
        world.Host.RunSeconds(0.3f);
        return (world, page);
    }

    /// <summary>
    /// Serves both as a starting title in the player's state and as the server's reply to a
    /// promotion. The abilities are always an empty array.
    /// </summary>
    static JsonObject Record(int rank, int points) => new() { ["titleRank"] = rank, ["titleAbilityPoint"] = points, ["titleAbilities"] = new JsonArray() };


    [Fact]
    public void A_promotion_sends_the_next_rank_and_its_reply_shows_the_promotion_page_with_the_real_team_power()
    {
        var (world, page) = Open();
        using var _ = world;
        var host = world.Host;
        var detail = page.detailPage!;
        Assert.Equal((1, 2), (detail.State!.Current!.titleRank, detail.State.Next!.titleRank));
        Assert.True(detail.State.CanPromote);
        var power = world.Get<TotlePowerManager>();
        // The power has to be read before the reply arrives, because the new rank's bonuses change
        // what GetPower returns.
        var before = power.GetPower();
        // Both nodes are looked up while they are visible and kept, so that their state can still
        // be checked once the promotion page has covered them.
        var (rankUp, back) = (host.Find("RankUpButton"), host.Find("BackBtn"));

        host.Click("RankUpButton");
        // Single also proves that one tap made exactly one request. It carries the rank wanted, 2,
        // and not the current one. IsPromoting then stays set until an answer or a time-out.
        Assert.Equal(2, Assert.Single(world.Sent(TitleManager.upgradeTitle)).GetProperty("titleRank").GetInt32());
        Assert.True(detail.IsPromoting);
        world.Receive(TitleManager.upgradeTitle, Record(2, 4));
        host.RunFrames(2);

        var promote = detail.promotePage!.GetComponent<TitlePromotePage>()!;
        Assert.True(promote.Node.ActiveSelf);
        var after = power.GetPower();
        Assert.True(after > before, "the rank's bonuses raise the team power");
        Assert.Equal(((long)before).ToString(), promote.popupPowerText!.Value);
        Assert.Equal(((long)after).ToString(), promote.promotePowerText!.Value);
        // Both powers are cut to whole numbers before they are subtracted, so the three texts
        // always add up. With 100.6 and 162.4, for instance, the bonus is 162 - 100 = +62, not the
        // 61.8 between the raw values.
        Assert.Equal("+" + ((long)after - (long)before), promote.popupPowerBonusText!.Value);
        // The order counts here as well as the names: the cells are compared as a sequence.
        Assert.Equal(["HP", "ATK", "PHY_DEF", "MAG_DEF"], promote.promoteStatGroup!.cellDict.Keys);
        Assert.Equal(50, promote.promoteStatGroup.cellDict["HP"].Value);
        // The detail follows the new rank: the next one wants 27000 power.
        Assert.Equal((2, 3, false), (detail.State.Current!.titleRank, detail.State.Next!.titleRank, detail.State.CanPromote));
        Assert.False(detail.IsPromoting);

        // The banners: after a frame and half a second the first, two seconds later the point reward.
        host.RunSeconds(0.6f);
        Assert.True(promote.popShowList[0].ActiveSelf);
        host.RunSeconds(2.5f);
        Assert.True(promote.popShowList[1].ActiveSelf);
        // The second banner announces the ability point gained with the rank, and its amount reads
        // x 1.
        Assert.Contains("x 1", promote.popShowList[1].GetComponentInChildren<CommonAlertBar>()!.contentText!.Value);
        // The page beneath is put away under the promotion (nothing of it to tap or read through the dim), and a tap
        // anywhere brings it back.
        Assert.False(page.detailPage!.Node.ActiveInHierarchy);
        Assert.False(rankUp.ActiveInHierarchy);
        Assert.False(back.ActiveInHierarchy);
        host.Click("TapToClose");
        Assert.False(promote.Node.ActiveSelf);
        Assert.True(rankUp.ActiveInHierarchy);
        Assert.True(back.ActiveInHierarchy);
    }

    [Fact]
    public void The_players_own_name_shows_with_its_tags_as_written()
    {
        // A name that holds markup must not colour the text around it. Each < is expected as &lt;
        // while > stays as it is, which is enough to keep the tag from being read as one.
        var (world, page) = Open(s => s["profile"]!["name"] = "<color=#ff0000>紅</color>");
        using var _ = world;
        page.detailPage!.OnClickPromote();
        // The promotion page writes the name when the reply comes in, so the text is there without
        // running any frames.
        world.Receive(TitleManager.upgradeTitle, Record(2, 4));
        var info = page.detailPage.promotePage!.GetComponent<TitlePromotePage>()!.promoteInfoText!.Value;
        Assert.StartsWith("&lt;color=#ff0000>紅&lt;/color>", info);
    }

    [Fact]
    public void A_refused_promotion_shows_the_common_alert_and_leaves_the_page_as_it_was()
    {
        var (world, page) = Open();
        using var _ = world;
        world.Host.Click("RankUpButton");
        // A refusal takes the place of the reply. It must clear IsPromoting and free the button
        // again, or the player could not try a second time.
        world.Refuse(TitleManager.upgradeTitle, "TitlePowerNotReached");
        world.Host.RunFrames(2);
        Assert.Contains(Localization.Get("TitlePowerNotReached"), HeroScreens.Alerts(world.Host));
        Assert.False(page.detailPage!.promotePage!.ActiveSelf);
        Assert.Equal(1, page.detailPage.State!.Current!.titleRank);
        Assert.False(page.detailPage.IsPromoting);
        Assert.False(page.detailPage.rankUpButton!.isDisabled);

        // An unanswered one lets go after its time-out, with an alert of its own.
        world.Get<PendingRequests>().Timeout = TimeSpan.FromSeconds(1);
        world.Host.RunSeconds(0.3f); // the button's cool-down
        world.Host.Click("RankUpButton");
        // The count includes the refused request, so 2 means that the second tap really sent a new
        // one.
        Assert.Equal(2, world.Sent(TitleManager.upgradeTitle).Length);
        world.Host.RunSeconds(1.2f);
        Assert.Contains(Localization.Get(Game.Screens.Heroes.HeroScreenTexts.KeyTimeout), HeroScreens.Alerts(world.Host));
        Assert.False(page.detailPage.IsPromoting);
    }

    /// <summary>
    /// Each row misses one demand of rank 2 by the smallest step: level 9 of 10, power 11999 of
    /// 12000, 3 stones of 4. Missing stones leave the button enabled, unlike the other two, but a
    /// tap still only alerts.
    /// </summary>
    [Theory]
    // level, power, stones: the alert of a tap, and whether the button is enabled
    [InlineData(9, 13000, 12, TitleRules.KeyNotLevel, false)]
    [InlineData(20, 11999, 12, TitleRules.KeyNotPower, false)]
    [InlineData(20, 13000, 3, TitleRules.KeyNotCost, true)]
    public void A_tap_short_of_level_power_or_stones_alerts_and_sends_nothing(int level, long power, int stones, string alertKey, bool enabled)
    {
        var (world, page) = Open(s =>
        {
            s["profile"]!["level"] = level;
            // Item 1005001 is the talent stone; the other stacks keep their amounts.
            foreach (var stack in s["items"]!.AsArray()) if ((string?)stack!["itemId"] == "1005001") stack["amount"] = stones;
        });
        using var _ = world;
        // The power is pushed after the page has opened, so the page has to follow a profile
        // change while it is showing.
        world.PushProfile(p => p["power"] = power);
        var detail = page.detailPage!;
        Assert.Equal(enabled, !detail.rankUpButton!.isDisabled);
        world.Host.Click("RankUpButton");
        Assert.Empty(world.Sent(TitleManager.upgradeTitle));
        // The whole list is compared, so a second alert would fail the test. Even a disabled
        // button answers a tap with its reason.
        Assert.Equal([Localization.Get(alertKey, "?")], HeroScreens.Alerts(world.Host));
        // The unmet value is marked red in the requirement text, but missing stones are not
        // checked for that here.
        if (!enabled) Assert.Contains("<#ee5555>", detail.State!.RequirementText);
    }

    [Fact]
    public void Without_a_title_the_no_rank_card_shows_and_at_the_top_the_next_card_gives_way()
    {
        // Rank 0 stands for having no title, which leaves Current without a row and makes rank 1
        // the next.
        var (none, nonePage) = Open(s => s["title"] = Record(0, 0));
        using (none)
        {
            Assert.True(nonePage.detailPage!.noRankPanel!.ActiveSelf);
            Assert.False(nonePage.detailPage.currentRankDetail!.Node.ActiveSelf);
            Assert.Equal(1, nonePage.detailPage.State!.Next!.titleRank);
        }
        // Rank 12 is the top of the ladder, so the next card, the arrow, the rank-up group and the
        // requirement text all give way to the max group.
        var (top, topPage) = Open(s => s["title"] = Record(12, 0));
        using (top)
        {
            var d = topPage.detailPage!;
            Assert.Equal((true, false, false, false, ""), (d.rankMaxGroup!.ActiveSelf, d.nextRankDetail!.Node.ActiveSelf, d.promoteArrowIcon!.ActiveSelf,
                d.rankUpGroup!.ActiveSelf, d.promoteRequirementDescText!.Value));
        }
    }

    [Fact]
    public void The_tabs_switch_between_the_detail_and_the_tactic_tree()
    {
        var (world, page) = Open();
        using var _ = world;
        world.Host.Click("TacticSkillTab");
        world.Host.RunFrames(3);
        // The chosen tab is checked together with both panels, because exactly one of them may be
        // showing.
        Assert.Equal(TitlePage_Subpage.TacticSkill, page.currentPage.Value);
        Assert.True(page.tacticPage!.ActiveSelf, "tactic shown");
        Assert.False(page.detailPage!.Node.ActiveSelf, "detail hidden");
        world.Host.RunSeconds(0.3f); // the tab bar's cool-down
        world.Host.Click("TitleDetailTab");
        world.Host.RunFrames(3);
        Assert.True(page.detailPage.Node.ActiveSelf);
    }

    [Fact]
    public void The_gems_plus_opens_the_store_at_its_top_up_tab()
    {
        var (world, _) = Open();
        using var _w = world;
        // The search for PlusBtn starts from the gems chip, so a button of the same name elsewhere
        // is not picked.
        world.Host.Click(world.Host.Find("PlusBtn", world.Host.Find("GemsChip")));
        world.Host.RunSeconds(1);
        // The store has become the current page of the UI manager, and its Current tells which tab
        // it opened on.
        Assert.Equal(Game.Screens.Store.StoreSubPage.TopUp, Assert.IsType<Game.Screens.Store.StorePage>(world.Host.UIManager.CurrentPage).Current);
    }
}
