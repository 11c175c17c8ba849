/*
 * Tests the guild hall screens by playing both the player and the server. A test builds its world
 * with World, delivers the membership with Join, opens a screen through Hall, OpenShop,
 * OpenBlessing or OpenUsage, and then alternates taps, running time and answers given by Reply or
 * Refuse. Requests are read back with Sent, and results are read from the live page, popup and
 * cell objects. Expected numbers follow from the rows in Tables, so a changed row can break
 * several tests at once. World and Join are also used by GuildHallTabsSheetTests, which draws the
 * same screens.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Guild;

/// <summary>
/// The guild hall's active-point and building tabs, the shop, the blessing popups, the log and the talisman popups,
/// headless on a fake wire: what they send, show and release when the server refuses.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildHallTabsTests
{
    /// <summary>
    /// One reward of 20 pieces of item 1005004, spliced as JSON into several tables below. It has
    /// to stay above Tables: static fields are initialised in the order they are written, and a
    /// later declaration would splice in null, leaving "rewards": without a value.
    /// </summary>
    static readonly string Coins = """[{"assetType":10,"assetId":"1005004","amount":20}]""";

    /// <summary>
    /// The hall's tables: active boxes 100/200/300, activities 1 (airship), 2 (worship), 3 (boss, twice) and 5 (worship) every day,
    /// worship level 1 with 3 free blessings of 10 a day at 20 gems, boxes at 5/10/15; shop levels offering 4, 5 and 6 items.
    /// </summary>
    public static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildMainTowerLevelSetting.json"] = $$"""
            [{"level":1,"fundCost":0,"memberLimit":20,"viceLimit":1,"rewards":{{Coins}}},{"level":2,"fundCost":4000,"memberLimit":25,"viceLimit":1,"rewards":[]},
             {"level":3,"fundCost":6000,"memberLimit":30,"viceLimit":2,"rewards":{{Coins}}},{"level":4,"fundCost":8000,"memberLimit":35,"viceLimit":2,"rewards":{{Coins}}}]
            """,
        ["/ConfigData/GuildActiveRewardSetting.json"] = $$"""
            [{"id":"1","requireActivePoint":100,"rewards":{{Coins}}},{"id":"2","requireActivePoint":200,"rewards":{{Coins}}},{"id":"3","requireActivePoint":300,"rewards":{{Coins}}}]
            """,
        ["/ConfigData/GuildActivitySourceSetting.json"] = """
            [{"id":"1","openDates":[0,1,2,3,4,5,6],"systemId":0,"times":1,"pointGain":20},{"id":"2","openDates":[0,1,2,3,4,5,6],"systemId":1,"times":1,"pointGain":10},
             {"id":"3","openDates":[0,1,2,3,4,5,6],"systemId":2,"times":2,"pointGain":30},{"id":"5","openDates":[0,1,2,3,4,5,6],"systemId":1,"times":3,"pointGain":10},
             {"id":"9","openDates":[1],"systemId":1,"times":1,"pointGain":10}]
            """,
        ["/ConfigData/GuildWeeklyRankingRewardSetting.json"] = """
            [{"rank":1,"rankTo":1,"rewards":[{"assetType":0,"assetId":"0","amount":500}]},{"rank":2,"rankTo":5,"rewards":[{"assetType":0,"assetId":"0","amount":300},{"assetType":10,"assetId":"1005004","amount":200}]}]
            """,
        ["/ConfigData/GuildWorshipLevelSetting.json"] = """
            [{"level":1,"requireGuildLevel":1,"fundCost":1500,"dailyFree":3,"gemCost":20,"pointGain":10,"fundGain":100,"activePoint":10,"maxActivePoint":10,"dailyWorshipRewardSetting":"WR1"},
             {"level":2,"requireGuildLevel":4,"fundCost":3000,"dailyFree":3,"gemCost":20,"pointGain":10,"fundGain":100,"activePoint":10,"maxActivePoint":10,"dailyWorshipRewardSetting":"WR1"}]
            """,
        ["/ConfigData/GuildWorshipRewardSetting.json"] = $$"""
            [{"id":"WR1-1","settingId":"WR1","index":1,"requireWorship":5,"rewards":{{Coins}}},{"id":"WR1-2","settingId":"WR1","index":2,"requireWorship":10,"rewards":{{Coins}}},
             {"id":"WR1-3","settingId":"WR1","index":3,"requireWorship":15,"rewards":{{Coins}}}]
            """,
        ["/ConfigData/GuildShopLevelSetting.json"] = """
            [{"level":1,"requireGuildLevel":2,"fundCost":3000,"shopPool":"P","shopItemLimit":4},{"level":2,"requireGuildLevel":3,"fundCost":6000,"shopPool":"P","shopItemLimit":5},
             {"level":3,"requireGuildLevel":4,"fundCost":9000,"shopPool":"P","shopItemLimit":6}]
            """,
        ["/ConfigData/GuildShopPoolSetting.json"] = """
            [{"id":"1","poolId":"P","uniqueId":"GS-1","item":{"assetType":10,"assetId":"1001002","amount":5},"cost":100,"discount":0},
             {"id":"2","poolId":"P","uniqueId":"GS-2","item":{"assetType":10,"assetId":"1002018","amount":10},"cost":150,"discount":20},
             {"id":"3","poolId":"P","uniqueId":"GS-3","item":{"assetType":10,"assetId":"1005001","amount":2},"cost":300,"discount":0},
             {"id":"4","poolId":"P","uniqueId":"GS-4","item":{"assetType":10,"assetId":"1001002","amount":1},"cost":50,"discount":0}]
            """,
    };

    /// <summary>
    /// Builds the guild world on the shared tables and prepares the managers the hall needs. The
    /// player isn't in a guild yet; a test calls Join for that. Gems default to 2480, enough for
    /// any blessing price here, and the tests about price pass their own amount. The caller owns
    /// the world and disposes it.
    /// </summary>
    internal static GuildWorld World(int gems = 2480, Engine.Rendering.IRenderer? renderer = null, Action<Game.Tests.TestHost.ScreenHostOptions>? more = null)
    {
        var w = new GuildWorld(o =>
        {
            // The shared tables go in first and the caller's changes run after them, so a test can
            // replace a single table by writing to the same path. The sheet tests swap in the demo
            // world's activities this way.
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            more?.Invoke(o);
        }, renderer, gems);
        // The returned managers are dropped; the calls are made for their effect on the host,
        // before a test opens its first page.
        w.Host.Settings<Game.Settings.GuildHallLevelSettingManager>();
        w.Host.Settings<Game.Settings.GuildActiveRewardSettingManager>();
        w.Host.Settings<Game.Settings.GuildActivitySourceSettingManager>();
        w.Host.Settings<Game.Settings.GuildWeeklyRankingRewardSettingManager>();
        w.Host.Settings<Game.Settings.GuildWorshipSettingManager>();
        w.Host.Settings<Game.Settings.GuildWorshipRewardSettingManager>();
        w.Host.Settings<Game.Settings.GuildShopLevelSettingManager>();
        w.Host.Settings<Game.Settings.GuildShopPoolSettingManager>();
        // Rankings and items are registered here as well, because tests answer the guild ranking
        // request and hand the player guild coins.
        w.Host.Get<UserRankingManager>().Register();
        w.Host.Get<UserItemManager>().Register();
        return w;
    }

    /// <summary>The guild g1 as the hall reads it, the player a member in <paramref name="position"/>.</summary>
    internal static void Join(GuildWorld w, GuildPositionType position = GuildPositionType.BASIC, int fund = 12800, int hall = 3, int shop = 1, int worship = 1,
        int activePoints = 150, int dailyWorship = 0, string[]? activeRewards = null, string[]? bought = null, object? worshipRecord = null,
        object[]? members = null, object[]? worshipMsg = null)
    {
        // The guild's own state. Its dailyActivePoint is the guild's total, which fills the boxes,
        // while the member record below carries a separate figure of 30 for the player. Members
        // and worship messages stay null unless a test is about them.
        var guild = new
        {
            guildId = GuildWorld.GuildId, guildName = "星辰之約", hallLevel = hall, alchemyCourtLevel = 1, shopLevel = shop, worshipLevel = worship, guildFund = fund,
            dailyActivePoint = activePoints, dailyWorship, members, worshipMsg,
        };
        // The membership wraps the guild as guildData, so one reply brings both. Claimed boxes and
        // bought offers are kept on the member, and a null argument becomes an empty list, meaning
        // nothing claimed or bought.
        var own = new
        {
            guildMemberId = "m-own", guildId = GuildWorld.GuildId, userId = GuildWorld.Own, positionType = (int)position, memberStatus = 0, dailyActivePoint = 30,
            activeRewards = activeRewards ?? [], shopPurchased = bought ?? [], guildData = guild,
        };
        // Delivered as an answer to the member data request, so a test can call Join again later
        // to change the state under an open popup or to restore a membership that was dropped. A
        // null worshipRecord stands for a player who hasn't blessed today.
        w.Host.Reply(UserGuildManager.GetUserMemberData, new { member = new[] { own }, worshipRecord });
    }

    /// <summary>
    /// Opens the hall on one tab and returns the page of that tab. The type and the tab have to
    /// match, since the page is looked up by type once three frames have run. Callers join the
    /// guild beforehand, so the page finds its data when it is set up.
    /// </summary>
    static T Hall<T>(GuildWorld w, GuildHallTabBarPage.GuildHallPage tab) where T : Component
    {
        var hall = w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage);
        hall.Setup(tab);
        w.Host.RunFrames(3);
        return w.Host.Find<T>();
    }

    /// <summary>
    /// Copies the list but not the cells, so a state read through it is the current one, even after
    /// a reply has changed the bar.
    /// </summary>
    static List<TreasureRewardProgressCellStyle2> Boxes(TreasureRewardProgressBarStyle2 bar) => [.. bar.rewardProgressCells];

    // ---------------- active points ----------------

    [Fact]
    public void Activities_of_today_list_the_unfinished_first_with_counts_icons_and_their_way_in()
    {
        // One blessing is on record. It completes activity 2, which asks for one, and counts as
        // one of three for activity 5, so the two worship rows share a count but differ in their
        // state.
        using var w = World();
        Join(w, worshipRecord: new { dailyWorshipCount = 1, rewarded = Array.Empty<string>() });
        var page = Hall<GuildActivePointPage>(w, GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        // Saturday: row 9 (Mondays only) is not open; the worship row of times 1 is done and goes last.
        Assert.Equal(["1", "3", "5", "2"], page.shownActivities.Select(a => a.id));
        // Rows that are inactive or have no setting are skipped, because they have no id to be
        // keyed by. ToDictionary also throws on a repeated id, so an activity shown twice would
        // fail here.
        var rows = w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GuildActivePointRedirectBar>()).OfType<GuildActivePointRedirectBar>()
            .Where(r => r.Node.ActiveInHierarchy && r.setting != null).ToDictionary(r => r.setting!.id!);
        Assert.Equal(Localization.Get("GuildActivePointRedirectTitle_Worship") + " (1/3)", rows["5"].gameSystemNameText!.Value);
        Assert.Same(rows["5"].iconSprites[0], rows["5"].gameSystemIcon!.Art); // id 5 wraps to the first icon
        // Id 3 takes the icon at index 2, one below its id.
        Assert.Same(rows["3"].iconSprites[2], rows["3"].gameSystemIcon!.Art);
        Assert.Equal((true, false), (rows["2"].completedGroup!.ActiveSelf, rows["2"].redirectButton!.Node.ActiveSelf));
        Assert.Equal((false, true), (rows["5"].completedGroup!.ActiveSelf, rows["5"].redirectButton!.Node.ActiveSelf));
        // The description names the 30 points of a single boss fight, not the 60 that its two
        // times add up to.
        Assert.Equal(Localization.Format("GuildActivePointRedirectDesc_GuildEventBoss", 30), rows["3"].gameSystemDescriptionText!.Value);
    }

    /// <summary>
    /// The guild's main page is pushed before the hall, so that there is a page to return to when
    /// the hall closes. The blessing popup must end up over that page and the hall must be gone.
    /// </summary>
    [Fact]
    public void The_worship_row_leaves_the_hall_and_opens_the_blessing_from_the_guilds_main_page()
    {
        using var w = World();
        Join(w);
        w.Host.Push<GuildMainPage>(InjectedObjectID.GuildMainPage);
        var page = Hall<GuildActivePointPage>(w, GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        // The tap waits until the list has stopped moving, so it isn't made on a scrolling row.
        w.Host.RunUntil(() => page.redirectBarScrollModule!.scrollView.Velocity == System.Numerics.Vector2.Zero, 300, "the list at rest");
        var worship = w.Host.Find<GuildActivePointRedirectBar>(r => r.setting?.id == "2");
        worship.redirectButton!.Click();
        // Three things have to hold together: the main page is current, the transition is over and
        // the popup exists. Checking them one after another could catch a moment in the middle of
        // the change.
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildMainPage && !w.Host.UIManager.Transitions.Busy && w.Host.Exists(nameof(GuildBlessingPopup)), 300,
            "back on the main page with the blessing popup");
        Assert.False(w.Host.Exists(nameof(GuildHallTabBarPage)));
    }

    /// <summary>
    /// Follows one box through a refused and then an accepted claim. The blocker count must return
    /// to zero both times, or the screen would stay shut to the player, and the box must remain
    /// claimable after the refusal.
    /// </summary>
    [Fact]
    public void A_reached_box_is_claimed_once_behind_the_blocker_and_a_refusal_lets_go_of_it_with_the_alert()
    {
        using var w = World();
        Join(w, activePoints: 250, activeRewards: ["1"]);
        var page = Hall<GuildActivePointPage>(w, GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        var bar = page.activePointProgressBar!;
        // The bar runs one step past its last box: boxes at 100, 200 and 300 give a maximum of
        // 400.
        Assert.Equal(400, bar.maxProgress);
        Assert.Equal([RewardProgressState.CLAIMED, RewardProgressState.UNCLAIMED, RewardProgressState.DISABLED], Boxes(bar).Select(b => b.rewardProgressState));

        // Taps the same box twice while no answer has come. The single request and the blocker
        // count of 1 show that the second tap neither sends nor blocks again.
        Boxes(bar)[1].rewardBtn!.Click();
        w.Host.RunSeconds(0.5f);
        Boxes(bar)[1].rewardBtn!.Click();
        w.Host.RunFrames(1);
        Assert.Equal("2", Assert.Single(w.Sent(UserGuildManager.GetActiveReward)).GetProperty("id").GetString());
        Assert.Equal(1, w.Host.UIManager.alphaBlockerCount);
        // The refusal takes the blocker down and raises the alert, and the box stays UNCLAIMED,
        // which makes the second attempt below possible.
        w.Host.Refuse(UserGuildManager.GetActiveReward, "GuildActivePointNotEnough");
        Assert.Equal(0, w.Host.UIManager.alphaBlockerCount);
        Assert.Contains(GuildWorld.Text("GuildActivePointNotEnough"), w.Alerts);
        Assert.Equal(RewardProgressState.UNCLAIMED, Boxes(bar)[1].rewardProgressState);

        w.Host.RunSeconds(0.5f);
        Boxes(bar)[1].rewardBtn!.Click();
        w.Host.RunFrames(1);
        // The answer names the asset type as text, where the tables write it as a number. It
        // carries the reward shown in the popup, and the box turns CLAIMED on this reply without
        // new member data.
        w.Host.Reply(UserGuildManager.GetActiveReward, new { rewards = new[] { new { assetType = "ITEM", assetId = "1005004", amount = 20 } } });
        Assert.Equal(0, w.Host.UIManager.alphaBlockerCount);
        Assert.Equal(RewardProgressState.CLAIMED, Boxes(bar)[1].rewardProgressState);
        w.Host.RunSeconds(0.5f);
        var gained = w.Host.Find<CommonRewardPopup>();
        // Inactive slots are counted too, so a hidden spare slot left in the popup would fail the
        // test.
        var slot = Assert.Single(gained.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        Assert.Contains(Localization.Get("item_name_1005004"), slot.itemNameText!.Value);
    }

    /// <summary>
    /// Reaching a box is judged before having claimed it. With 150 points the box at 300 is
    /// DISABLED although its id is among the claimed ones, and a tap on it leads to the preview and
    /// sends no claim.
    /// </summary>
    [Fact]
    public void A_claimed_box_above_the_points_keeps_its_locked_look_and_opens_the_preview()
    {
        using var w = World();
        Join(w, activePoints: 150, activeRewards: ["1", "3"]);
        var page = Hall<GuildActivePointPage>(w, GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        var boxes = Boxes(page.activePointProgressBar!);
        Assert.Equal([RewardProgressState.CLAIMED, RewardProgressState.DISABLED, RewardProgressState.DISABLED], boxes.Select(b => b.rewardProgressState));
        boxes[2].rewardBtn!.Click();
        w.Host.RunSeconds(0.4f);
        var preview = w.Host.Find<GuildBlessingRewardPreview>();
        // The preview names the box's requirement of 300, not the 150 points still missing.
        Assert.Equal(Localization.Format("GuildActivePointPreviewRequirementNotAchieved", 300), preview.requirementTxt!.Value);
        Assert.Empty(w.Sent(UserGuildManager.GetActiveReward));
    }

    /// <summary>
    /// The page asks for the ranking once when it opens, and each answer redraws the block. The
    /// first answer leaves the own guild out, the second places it at rank 2.
    /// </summary>
    [Fact]
    public void The_ranking_block_shows_the_guilds_place_or_the_last_band_at_zero()
    {
        using var w = World();
        Join(w);
        var page = Hall<GuildActivePointPage>(w, GuildHallTabBarPage.GuildHallPage.ActivePointPage);
        Assert.Single(w.Sent(UserRankingManager.GetGuildRankEvent));
        // Without the own guild in the list the page shows the text for no rank and a score of 0.
        // It still draws the two rewards of the last band, ranks 2 to 5, but with amounts of zero.
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = new[] { new { guildId = "other", rank = 1, guildScore = 900 } } });
        Assert.Equal((GuildWorld.Text("GuildBossRankPageNotInRank"), "0"), (page.guildRankingText!.Value, page.guildPointText!.Value));
        Assert.Equal([0L, 0L], page.tempIcon.Where(i => i.Node.ActiveSelf).Select(i => i.itemData!.amount));

        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new
        {
            guildRank = new[] { new { guildId = "other", rank = 1, guildScore = 900 }, new { guildId = GuildWorld.GuildId, rank = 2, guildScore = 420 }, new { guildId = "third", rank = 3, guildScore = 100 } },
        });
        Assert.Equal(("2", "420"), (page.guildRankingText.Value, page.guildPointText.Value));
        // Rank 2 falls into the band from 2 to 5, so the amounts are that row's 300 and 200.
        // Inactive icons are filtered out, as the page may hold more of them than a band has
        // rewards.
        Assert.Equal([300L, 200L], page.tempIcon.Where(i => i.Node.ActiveSelf).Select(i => i.itemData!.amount));
    }

    // ---------------- buildings ----------------

    [Fact]
    public void A_basic_member_sees_each_building_and_the_member_group_never_the_cost()
    {
        // Join's default position is BASIC, a member without the right to upgrade. Even with a
        // fund of 12800, well above the 8000 for the next hall level, no cost is shown.
        using var w = World();
        Join(w);
        var page = Hall<GuildHallBuildingPage>(w, GuildHallTabBarPage.GuildHallPage.BuildingPage);
        // The tabs are the hall, the alchemy court, the shop and the worship building, in that
        // order. The four flags stand for the member group, the upgrade group, the unlock line and
        // the cost.
        foreach (var tab in new[] { 0, 1, 2, 3 })
        {
            page.tabBar!.curTabbar!.Value = page.tabBar.cells[tab];
            w.Host.RunFrames(1);
            Assert.Equal((true, false, false, false), (page.memberGroup!.ActiveSelf, page.upgradeGroup!.ActiveSelf, page.unlockText!.Node.ActiveSelf, page.costText!.Node.ActiveSelf));
        }
        // The loop ended on tab 3, so the name and description are those of the worship building
        // at level 1.
        Assert.Equal(Localization.Format("GuildHallBuildingPageWorshipLevel", 1), page.buildingName!.Value);
        Assert.Equal(Localization.Get("GuildHallBuildingPageWorshipDesc_Level1"), page.buildingDescription!.Value);
        Assert.Equal(Localization.Format("GuildHallBuildingPageBuildingLevel", 3), page.tabBarCells[0].levelText!.Value);
        // The alchemy court's tab shows no level, although the guild data gives it level 1.
        Assert.Equal("", page.tabBarCells[1].levelText!.Value);
        // The reward record is requested once for the page, not again with each change of tab.
        Assert.Single(w.Sent(UserGuildManager.GetGuildLevelRewardRecord));
    }

    /// <summary>
    /// Takes a manager through the upgrade states in one session: fund too low, guild level too
    /// low, top level reached, fund exactly enough, and a building that has no upgrade. The guild
    /// data changes through replies while the page stays open.
    /// </summary>
    [Fact]
    public void A_manager_upgrades_with_an_equal_fund_sees_the_unlock_line_when_short_of_guild_level_and_nothing_at_the_top()
    {
        using var w = World();
        Join(w, GuildPositionType.VICE, fund: 6000, hall: 3, shop: 2, worship: 1);
        var page = Hall<GuildHallBuildingPage>(w, GuildHallTabBarPage.GuildHallPage.BuildingPage);
        // Hall level 4 costs 8000 and the guild holds 6000, so the held amount is wrapped in the
        // red colour tag. The price after the slash stays plain.
        Assert.Equal(Localization.Format("GuildHallBuildingPageRequireFund", "<#EE5555>6000</color>/8000"), page.costText!.Value);

        page.tabBar!.curTabbar!.Value = page.tabBar.cells[2]; // shop 3 asks for guild level 4
        w.Host.RunFrames(1);
        Assert.Equal((false, false, true), (page.memberGroup!.ActiveSelf, page.upgradeGroup!.ActiveSelf, page.unlockText!.Node.ActiveSelf));
        Assert.Equal(Localization.Format("GuildHallBuildingPageRequireGuildLevel", 4), page.unlockText.Value);

        // The shop tab is still selected when the shop reaches level 3, the last row of its table.
        // With no next level to offer, all four parts disappear, and the page follows the reply
        // without a change of tab.
        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = GuildWorld.GuildId, hallLevel = 4, alchemyCourtLevel = 1, shopLevel = 3, worshipLevel = 1, guildFund = 3000 });
        Assert.Equal((false, false, false, false), (page.memberGroup.ActiveSelf, page.upgradeGroup.ActiveSelf, page.unlockText.Node.ActiveSelf, page.costText.Node.ActiveSelf));

        page.tabBar.curTabbar.Value = page.tabBar.cells[3]; // worship 2 costs 3,000: equal, not red
        w.Host.RunFrames(1);
        Assert.Equal(Localization.Format("GuildHallBuildingPageRequireFund", "3000/3000"), page.costText.Value);
        Assert.True(page.upgradeGroup.ActiveSelf);
        // Worship level 2 asks for guild level 4, which the last reply supplied, so the button is
        // open. The request names the building as WORSHIP and sends 3000 as the fund.
        w.Host.Click(w.Host.Find("UpgradeButton", page.Node));
        w.Host.RunFrames(1);
        var sent = Assert.Single(w.Sent(UserGuildManager.BuildingLvUp));
        Assert.Equal(("WORSHIP", 3000), (sent.GetProperty("buildingType").GetString(), sent.GetProperty("fund").GetInt32()));
        w.Host.Reply(UserGuildManager.BuildingLvUp, new { guildId = GuildWorld.GuildId, hallLevel = 4, alchemyCourtLevel = 1, shopLevel = 3, worshipLevel = 2, guildFund = 0 });
        // The alert takes the building's name and its new level, 2, from after the upgrade.
        Assert.Contains(Localization.Format("GuildHallBuildingPageUpgradeSuccessAlert", GuildWorld.Text("GuildHallBuildingPageWORSHIP"), 2), w.Alerts);

        page.tabBar.curTabbar.Value = page.tabBar.cells[1]; // the alchemy court: name and description only
        w.Host.RunFrames(1);
        Assert.Equal((false, false, false, false), (page.memberGroup.ActiveSelf, page.upgradeGroup.ActiveSelf, page.unlockText.Node.ActiveSelf, page.costText.Node.ActiveSelf));
        // The level rewards can't be opened from the alchemy court's tab either.
        Assert.False(page.upgradeRewardButton!.ActiveSelf);
    }

    /// <summary>
    /// The president may upgrade, but a fund of 100 doesn't cover the 8000 for hall level 4.
    /// Calling the handler directly shows that it checks the fund itself and doesn't lean on the
    /// look of the button.
    /// </summary>
    [Fact]
    public void Short_of_fund_the_upgrade_alerts_and_sends_nothing()
    {
        using var w = World();
        Join(w, GuildPositionType.PRESIDENT, fund: 100);
        var page = Hall<GuildHallBuildingPage>(w, GuildHallTabBarPage.GuildHallPage.BuildingPage);
        page.OnClickUpgradeButton();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildHallBuildingPageNotEnoughFundAlert"), w.Alerts);
        Assert.Empty(w.Sent(UserGuildManager.BuildingLvUp));
    }

    /// <summary>
    /// With the hall at level 3 and level 3 claimed, the list shows all three states: level 1 can
    /// be claimed, level 3 carries the claimed tag and level 4 isn't reached.
    /// </summary>
    [Fact]
    public void Hall_level_rewards_list_rows_with_rewards_claimable_from_their_level()
    {
        using var w = World();
        Join(w, hall: 3);
        var page = Hall<GuildHallBuildingPage>(w, GuildHallTabBarPage.GuildHallPage.BuildingPage);
        w.Host.Reply(UserGuildManager.GetGuildLevelRewardRecord, new { id = "r", rewarded = new[] { 3 } });
        page.OnClickRewardPopup();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<GuildHallBuildingRewardPopup>();
        Assert.Equal([1, 3, 4], popup.shownRows.Select(r => r.level)); // level 2 has no reward
        // Keeps the cells that are visible and bound to a row, keyed by level. The later checks
        // after the claim use these same cells, so the popup has to update them in place.
        var cells = popup.Node.DescendantsAndSelf().Select(n => n.GetComponent<GuildHallBuildingRewardCell>()).OfType<GuildHallBuildingRewardCell>()
            .Where(c => c.setting != null && c.Node.ActiveInHierarchy).ToDictionary(c => c.setting!.level);
        Assert.Equal((true, false, false), (cells[1].claimButton!.Node.ActiveSelf, cells[1].claimedTag!.ActiveSelf, cells[1].notCompleteButton!.ActiveSelf));
        Assert.Equal((false, true), (cells[3].claimButton!.Node.ActiveSelf, cells[3].claimedTag!.ActiveSelf));
        Assert.Equal((false, true), (cells[4].claimButton!.Node.ActiveSelf, cells[4].notCompleteButton!.ActiveSelf));
        Assert.True(cells[4].notCompleteButton!.GetComponent<Game.Ui.CommonButton>()!.isDisabled); // 未達成 takes no tap
        // Coins holds a single reward, so the row must hold exactly one icon.
        Assert.Single(cells[1].rewardHolder!.Children);

        // The list has to be at rest before the claim button is tapped.
        w.Host.RunUntil(() => popup.scrollview!.scrollView.Velocity == System.Numerics.Vector2.Zero, 300, "the list at rest");
        cells[1].claimButton!.Click();
        w.Host.RunFrames(1);
        Assert.Equal(1, Assert.Single(w.Sent(UserGuildManager.ClaimGuildLevelReward)).GetProperty("level").GetInt32());
        // The answer lists the claimed levels in full, the earlier 3 along with the new 1. Level 1
        // swaps its button for the tag on this reply.
        w.Host.Reply(UserGuildManager.ClaimGuildLevelReward, new { id = "r", rewarded = new[] { 1, 3 } });
        Assert.True(cells[1].claimedTag!.ActiveSelf);
        Assert.False(cells[1].claimButton!.Node.ActiveSelf);
    }

    // ---------------- shop ----------------

    static List<GuildShopItemCell> OpenShop(GuildWorld w)
    {
        // Two frames are run so that the page can send its request for the offers. The answer is
        // left to the test, which can therefore look at the cells while the request is still open.
        // The returned list is the page's own, so its states stay current.
        var shop = w.Host.Push<GuildShopPage>(InjectedObjectID.GuildShopPage);
        shop.Setup();
        w.Host.RunFrames(2);
        return shop.itemCells;
    }

    /// <summary>
    /// Shop level 1 offers four items while the page has six cells. The answer mixes a normal
    /// offer, a bought one and an id missing from the pool, to show what each cell makes of it.
    /// </summary>
    [Fact]
    public void Four_offers_fill_four_cells_on_sale_or_bought_and_two_stay_locked_naming_their_levels()
    {
        using var w = World();
        Join(w, bought: ["GS-2"]);
        var cells = OpenShop(w);
        Assert.Single(w.Sent(UserGuildManager.GetShopItems));
        // While the offer is on its way no cell says what opens it: none is known to be shut.
        Assert.All(cells, c => Assert.Equal("", c.lockText!.Value));
        // "nope" isn't in the pool table. Its cell is locked and keeps its place, so GS-4 stays in
        // the fourth cell and doesn't move up into the third.
        w.Host.Reply(UserGuildManager.GetShopItems, new { id = "s", guildId = GuildWorld.GuildId, items = new[] { "GS-1", "GS-2", "nope", "GS-4" } });
        Assert.Equal([GuildShopItemCell.PackageState.Normal, GuildShopItemCell.PackageState.Disable, GuildShopItemCell.PackageState.Lock, GuildShopItemCell.PackageState.Normal,
            GuildShopItemCell.PackageState.Lock, GuildShopItemCell.PackageState.Lock], cells.Select(c => c.State.Value));
        // The fifth cell opens with shop level 2, whose limit is 5 items, and the sixth with level
        // 3, whose limit is 6. The texts name these shop levels, not the guild levels they
        // require.
        Assert.Equal(Localization.Format("GuildShop_purchase_need_unlock", 2), cells[4].lockText!.Value);
        Assert.Equal(Localization.Format("GuildShop_purchase_need_unlock", 3), cells[5].lockText!.Value);
        Assert.True(cells[1].disableObject!.ActiveSelf);
        Assert.Equal((true, false), (cells[2].lockObject!.ActiveSelf, cells[2].itemobject!.Parent!.ActiveSelf));
        // Set up again for its offer, a cell holds one icon: the offer's.
        Assert.Equal("1001002", Assert.Single(cells[3].itemobject!.Children, c => !c.IsDestroyed).GetComponentInChildren<ItemIconController>()!.itemData!.asset_id);
        // GS-2 has a discount of 20 in the pool table, and the tag stays on although the item is
        // already bought.
        Assert.Equal("20%off", cells[1].discountText!.Value);

        // A locked cell, tapped, says what opens it; the price's coin is no control of its own, its tap is the cell's.
        w.Host.Click(cells[4].Node);
        w.Host.RunFrames(1);
        Assert.Equal(Localization.Format("GuildShop_purchase_need_unlock", 2), w.Alerts.Last());
        var coin = cells[0].holder!.iconButton!;
        Assert.True(coin.GetComponent<Game.Ui.CommonButton>()!.isDisabled);
        Assert.False(coin.GetComponent<Image>()!.RaycastTarget);
    }

    /// <summary>
    /// Plays three taps with 100 guild coins: an offer for 300, an offer for 100 and the bought
    /// offer again. The coins are checked after the confirmation, so the player is asked even when
    /// the purchase can't go through.
    /// </summary>
    [Fact]
    public void Buying_asks_first_checks_the_coins_and_the_reply_marks_the_cell_bought()
    {
        using var w = World();
        Join(w);
        var cells = OpenShop(w);
        w.Host.Reply(UserGuildManager.GetShopItems, new { id = "s", items = new[] { "GS-1", "GS-3" } });
        w.Host.Get<UserItemManager>().UpdateItems([new UserItem(GuildWorld.Own, UserItemManager.GuildCoinItemId, 100)]);

        cells[1].ItemOnClick(); // 300 coins: short
        w.Host.RunSeconds(0.4f);
        w.Host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        w.Host.RunSeconds(0.4f);
        Assert.Contains(GuildWorld.Text("GuildShop_purchase_cost_not_enoungh"), w.Alerts);
        Assert.Empty(w.Sent(UserGuildManager.PurchaseShopItem));

        cells[0].ItemOnClick(); // 100 coins: exactly enough
        w.Host.RunSeconds(0.4f);
        // The first confirm popup may still be closing, so the search asks for one that isn't.
        // Otherwise the confirmation could land on the old popup.
        w.Host.Find<CommonConfirmPopup>(p => !p.IsClosing).OnClickConfirmButton();
        w.Host.RunSeconds(0.4f);
        Assert.Equal("GS-1", Assert.Single(w.Sent(UserGuildManager.PurchaseShopItem)).GetProperty("uniqueId").GetString());
        // The answer is a member record whose shopPurchased list holds GS-1. The cell turns to
        // Disable from that list, without a new request for the offers.
        w.Host.Reply(UserGuildManager.PurchaseShopItem, new { guildMemberId = "m-own", guildId = GuildWorld.GuildId, userId = GuildWorld.Own, memberStatus = 0, shopPurchased = new[] { "GS-1" } });
        Assert.Equal(GuildShopItemCell.PackageState.Disable, cells[0].State.Value);
        // A tap on the bought cell raises the alert that the purchase is done.
        cells[0].ItemOnClick();
        w.Host.RunFrames(1);
        Assert.Contains(GuildWorld.Text("GuildShop_purchase_done"), w.Alerts);
    }

    /// <summary>
    /// Covers a purchase that fails before anything reaches the wire. The player must get the
    /// general failure alert, and the attempt mustn't leave the cell waiting for an answer that
    /// will never come.
    /// </summary>
    [Fact]
    public void A_purchase_the_manager_cannot_send_says_so_and_the_next_tap_goes_through()
    {
        using var w = World();
        Join(w);
        var cells = OpenShop(w);
        w.Host.Reply(UserGuildManager.GetShopItems, new { id = "s", items = new[] { "GS-1", "GS-3" } });
        w.Host.Get<UserItemManager>().UpdateItems([new UserItem(GuildWorld.Own, UserItemManager.GuildCoinItemId, 200)]);
        w.Host.Get<UserGuildManager>().LeaveGuild(); // the own member record is gone: the manager sends nothing

        cells[0].ItemOnClick();
        w.Host.RunSeconds(0.4f);
        w.Host.Find<CommonConfirmPopup>().OnClickConfirmButton();
        w.Host.RunSeconds(0.4f);
        Assert.Empty(w.Sent(UserGuildManager.PurchaseShopItem));
        Assert.Contains(GuildWorld.Text(RequestAlert.FailedKey), w.Alerts);

        // Joining again restores the member record, so the same tap that failed before now sends
        // its request.
        Join(w);
        w.Host.RunSeconds(2.5f);
        cells[0].ItemOnClick();
        w.Host.RunSeconds(0.4f);
        w.Host.Find<CommonConfirmPopup>(p => !p.IsClosing).OnClickConfirmButton();
        w.Host.RunSeconds(0.4f);
        Assert.Equal("GS-1", Assert.Single(w.Sent(UserGuildManager.PurchaseShopItem)).GetProperty("uniqueId").GetString());
    }

    // ---------------- blessing ----------------

    static GuildBlessingPopup OpenBlessing(GuildWorld w)
    {
        // Opens the popup over whatever page is current and runs one frame. Tests that need a
        // certain blessing count or box state have to call Join first.
        var popup = w.Popup<GuildBlessingPopup>(InjectedObjectID.GuildBlessingPopup);
        popup.Setup();
        w.Host.RunFrames(1);
        return popup;
    }

    static GuildBlessingUsagePopup OpenUsage(GuildWorld w, GuildBlessingPopup blessing)
    {
        // Goes through the blessing button, as a player would, so it needs at least one blessing
        // left for the day. With none left the usage popup doesn't open and there is nothing to
        // find.
        blessing.OnClickBlessing();
        w.Host.RunSeconds(0.4f);
        return w.Host.Find<GuildBlessingUsagePopup>(p => !p.IsClosing);
    }

    /// <summary>
    /// Covers a day without any blessing. All 10 are left, 3 of them free, and the field starts at
    /// the 3 free ones, so the player isn't offered a paid count unasked.
    /// </summary>
    [Fact]
    public void Without_a_record_three_free_blessings_start_the_field_free_and_a_fourth_shows_one_gem_price()
    {
        using var w = World();
        Join(w);
        var usage = OpenUsage(w, OpenBlessing(w));
        Assert.Equal((10, 10, 3, 3L), (usage.reaminingBlessingTimes, usage.maxBlessingTimes, usage.freeTimes, usage.Count));
        Assert.Equal((true, false), (usage.freeTimesTxt!.Node.ActiveSelf, usage.consumeHolder!.Node.ActiveSelf));
        Assert.Equal(Localization.Format("GuildBlessingPopupRemaining", 10, 10), usage.remainingBlessingTxt!.Value);

        // The fourth blessing is the first paid one: the free text gives way to a price of 20
        // gems. The gain counts all four at 10 each, which makes 40.
        usage.blessingCountField!.OnClickAdd(1);
        w.Host.RunFrames(1);
        Assert.Equal((false, true, "20"), (usage.freeTimesTxt.Node.ActiveSelf, usage.consumeHolder.Node.ActiveSelf, usage.consumeHolder.amountText!.Value));
        Assert.Equal("40", usage.gainHolder!.amountText!.Value);
        // Back from 4 to 1, which is covered by the free ones, so the request carries a gem cost
        // of 0.
        usage.blessingCountField.OnClickMinus(3);
        w.Host.RunFrames(1);
        usage.OnClickConfirm();
        w.Host.RunFrames(1);
        var sent = Assert.Single(w.Sent(UserGuildManager.Worship));
        Assert.Equal((1, 0), (sent.GetProperty("count").GetInt32(), sent.GetProperty("gemCost").GetInt32()));
    }

    /// <summary>
    /// Two blessings are used, so one of the three free ones is left and the field starts at 1. The
    /// player's 40 gems pay for two more at 20 each, which makes 3 the highest count that can be
    /// confirmed.
    /// </summary>
    [Fact]
    public void A_blessing_sends_the_shown_price_then_shows_the_coins_counted_by_the_client_and_closes_the_usage_popup()
    {
        using var w = World(gems: 40);
        Join(w, worshipRecord: new { dailyWorshipCount = 2, rewarded = Array.Empty<string>() });
        var blessing = OpenBlessing(w);
        var usage = OpenUsage(w, blessing);
        Assert.Equal(1L, usage.Count);
        usage.blessingCountField!.OnClickSet(4); // one free, three paid: 60 gems of 40
        usage.OnClickConfirm();
        w.Host.RunFrames(1);
        Assert.True(w.AlertInside(usage.Node, GuildWorld.Text("GuildBlessingPopupNotEnoughCostAlert")));
        Assert.Empty(w.Sent(UserGuildManager.Worship));

        // One free and two paid blessings cost 40 gems, exactly what the player has; an equal
        // amount is enough.
        usage.blessingCountField.OnClickSet(3);
        usage.OnClickConfirm();
        w.Host.RunFrames(1);
        var sent = Assert.Single(w.Sent(UserGuildManager.Worship));
        Assert.Equal((3, 40), (sent.GetProperty("count").GetInt32(), sent.GetProperty("gemCost").GetInt32()));
        // The answer holds the guild and the new record but no list of rewards. The amount in the
        // reward popup is therefore worked out by the client: 3 blessings at 10 each are 30.
        w.Host.Reply(UserGuildManager.Worship, new
        {
            guild = new { guildId = GuildWorld.GuildId, hallLevel = 3, worshipLevel = 1, dailyWorship = 5 },
            worshipRecord = new { dailyWorshipCount = 5, rewarded = Array.Empty<string>() },
        });
        w.Host.RunSeconds(0.4f);
        Assert.True(usage.IsClosing);
        var reward = w.Host.Find<CommonRewardPopup>();
        Assert.Single(reward.Node.DescendantsAndSelf(), n => n.GetComponent<ExtensionSlot>() != null);
        Assert.Contains(reward.Node.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<Text>()?.Value is "30" or "x30");
        // The guild's count of 5 reaches the first box, which needs 5. The notice on the blessing
        // button is off all the same, so a waiting box doesn't light it.
        Assert.Equal(RewardProgressState.UNCLAIMED, blessing.blessingProgressBar!.rewardProgressCells[0].rewardProgressState);
        Assert.False(blessing.blessingBtnNotice!.ActiveSelf);
    }

    /// <summary>
    /// The text is rebuilt when new guild data arrives while the popup is open. Names come from the
    /// member list, so a message is readable only together with its member.
    /// </summary>
    [Fact]
    public void The_record_shows_the_newest_blessings_by_name_and_hides_its_well_while_it_has_none()
    {
        using var w = World();
        Join(w);
        var blessing = OpenBlessing(w);
        Assert.False(blessing.blessingRecord!.Node.Parent!.ActiveSelf);

        static object Member(string id, string name) => new { guildMemberId = id, guildId = GuildWorld.GuildId, userId = "u" + id, userData = new { userId = "u" + id, name } };
        static object Msg(string member, int value) => new { id = member + value, guildMemberId = member, guildId = GuildWorld.GuildId, worshipValue = value };
        // Five messages go in and three lines come out. The one from "gone" is skipped because no
        // member has that id, and the last one, m2 with 5, no longer fits. The order of the
        // messages is kept.
        Join(w, members: [Member("m1", "風行者"), Member("m2", "<b>墨染</b>")],
            worshipMsg: [Msg("m2", 3), Msg("gone", 9), Msg("m1", 1), Msg("m1", 2), Msg("m2", 5)]);
        w.Host.RunFrames(1);
        Assert.True(blessing.blessingRecord.Node.Parent!.ActiveSelf);
        // The opening brackets in the name are escaped, so a name with markup is shown as text and
        // can't change the style of the record.
        Assert.Equal(string.Join("\n", Localization.Format("GuildBlessingRecordFormat", "&lt;b>墨染&lt;/b>", 3), Localization.Format("GuildBlessingRecordFormat", "風行者", 1),
            Localization.Format("GuildBlessingRecordFormat", "風行者", 2)), blessing.blessingRecord.Value);
    }

    /// <summary>
    /// All 10 blessings of the day are used. The guild's 12 fill the boxes at 5 and 10 but not the
    /// one at 15, and the first is already claimed, which gives the three states below.
    /// </summary>
    [Fact]
    public void With_no_blessing_left_the_usage_popup_stays_shut_and_a_refused_box_claim_releases_the_blocker()
    {
        using var w = World();
        Join(w, dailyWorship: 12, worshipRecord: new { dailyWorshipCount = 10, rewarded = new[] { "1" } });
        var blessing = OpenBlessing(w);
        Assert.Equal([RewardProgressState.CLAIMED, RewardProgressState.UNCLAIMED, RewardProgressState.DISABLED],
            blessing.blessingProgressBar!.rewardProgressCells.Select(c => c.rewardProgressState));
        // As with the active points, the bar goes one step beyond its last box: 5, 10 and 15 lead
        // to 20.
        Assert.Equal(20, blessing.blessingProgressBar.maxProgress);
        blessing.OnClickBlessing();
        w.Host.RunSeconds(0.4f);
        Assert.True(w.AlertInside(blessing.Node, GuildWorld.Text("GuildBlessingOverLimitAlert")));
        Assert.False(w.Host.Exists(nameof(GuildBlessingUsagePopup)));

        // The cell at position 1 sends index 2, the index its row has in the table, which starts
        // at 1.
        blessing.blessingProgressBar.rewardProgressCells[1].rewardBtn!.Click();
        w.Host.RunFrames(1);
        Assert.Equal(2, Assert.Single(w.Sent(UserGuildManager.GetWorshipReward)).GetProperty("index").GetInt32());
        Assert.Equal(1, w.Host.UIManager.alphaBlockerCount);
        // The refusal has to take down the blocker raised by the tap, and its alert appears inside
        // the blessing popup.
        w.Host.Refuse(UserGuildManager.GetWorshipReward, "GuildWorshipRewardTaken");
        Assert.Equal(0, w.Host.UIManager.alphaBlockerCount);
        Assert.True(w.AlertInside(blessing.Node, GuildWorld.Text("GuildWorshipRewardTaken")));
    }

    // ---------------- log ----------------

    internal static object Record(int messId, string[]? param, string time) => new { id = time + messId, messId, param, datetime = time };

    /// <summary>
    /// Follows the log from opening it without records, through twenty lines, to an empty list. A
    /// reply without records leaves the list as it is, while an empty array clears it.
    /// </summary>
    [Fact]
    public void The_log_lists_the_newest_first_keeping_equal_times_in_order_with_a_sentence_each()
    {
        using var w = World();
        Join(w);
        var hall = w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage);
        hall.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage);
        w.Host.RunFrames(2);
        w.Host.Click(w.Host.Find("ActiveLogButton"));
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is GuildHallActiveLogPage && !w.Host.UIManager.Transitions.Busy, 300, "the log page");
        var log = (GuildHallActiveLogPage)w.Host.UIManager.CurrentPage!;
        Assert.NotEmpty(w.Sent(UserGuildManager.GetGuildData));
        Assert.Empty(log.shownRecords); // no records held: the list is left alone

        // Twenty records in mixed order. Two share the time of January 2, a join followed by a
        // quit, and must keep that order. The sixteen made by the range fall on December 2 to 17,
        // so the founding on December 1 is the oldest and has to come last.
        object[] records =
        [
            Record(4, ["<b>青嵐</b>"], "2025-01-02T09:00:00Z"), Record(6, ["WORSHIP", "3"], "2025-01-03T10:00:00Z"),
            Record(5, [], "2025-01-02T09:00:00Z"), Record(0, ["星月"], "2024-12-01T00:00:00Z"),
            .. Enumerable.Range(1, 16).Select(d => Record(4, ["成員" + d], $"2024-12-{d + 1:00}T08:00:00Z")),
        ];
        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = GuildWorld.GuildId, hallLevel = 3, records });
        // Waits for all 20 records and for the scroll to be ready to update its cells; before
        // that, the visible lines can't be compared.
        w.Host.RunUntil(() => log.dynamicUIScroll!.shouldUpdateCell && log.shownRecords.Count == 20, 300, "the lines measured");
        Assert.Equal([GuildMessType.GUILD_LV_UP, GuildMessType.GUILD_JOIN, GuildMessType.GUILD_QUIT], log.shownRecords.Take(3).Select(r => r.messId));
        Assert.Equal(GuildMessType.GUILD_CREATE, log.shownRecords[^1].messId);
        w.Host.RunFrames(2);
        // Collects the visible lines as pairs of date and sentence, leaving out cells whose name
        // ends in (Calc). The set ignores order, which the checks on shownRecords have already
        // covered.
        var lines = log.Node.DescendantsAndSelf().Select(n => n.GetComponent<GuildHallActiveLogCell>()).OfType<GuildHallActiveLogCell>()
            .Where(c => c.Node.ActiveInHierarchy && !c.Node.Name.EndsWith("(Calc)")).Select(c => (c.DateText!.Value, c.ContentText!.Value)).ToHashSet();
        Assert.Contains(("2025/1/3", Localization.Format("GuildHallMemberDynamicPage_GUILD_LV_UP", GuildWorld.Text("GuildHallBuildingPageWORSHIP"), "3")), lines);
        Assert.Contains(("2025/1/2", Localization.Format("GuildHallMemberDynamicPage_GUILD_JOIN", "&lt;b>青嵐&lt;/b>")), lines);
        // The quit record has no parameters, so "Unknown" stands in for the name.
        Assert.Contains(("2025/1/2", Localization.Format("GuildHallMemberDynamicPage_GUILD_QUIT", "Unknown")), lines);
        Assert.Equal(1f, log.dynamicUIScroll!.scrollView.VerticalNormalizedPosition, 3); // the newest line at the top

        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = GuildWorld.GuildId, hallLevel = 3, records = Array.Empty<object>() });
        Assert.Empty(log.shownRecords);
    }

    /// <summary>
    /// A null key expects an empty sentence. The last argument tells whether the sentence carries
    /// the first parameter or falls back to "Unknown", as it does when there are no parameters at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "星月" }, "GuildHallMemberDynamicPage_GUILD_PRESIDENT", true)]
    [InlineData(3, new[] { "墨染" }, "GuildHallMemberDynamicPage_GUILD_ELITE", true)]
    [InlineData(2, null, "GuildHallMemberDynamicPage_GUILD_VICE", false)]
    [InlineData(6, new[] { "HALL" }, null, false)]                 // a level-up without its level
    [InlineData(6, new[] { "GuildShopLocked", "1" }, null, false)] // no building: not a key to look up
    [InlineData(9, new[] { "x" }, null, false)]
    public void Every_record_type_reads_its_own_sentence_or_clears_it(int messId, string[]? param, string? key, bool named)
    {
        // The rule is called directly with a record, so no world is needed. For type 6 it takes
        // both a known building and a level, and leaving out either one gives an empty sentence.
        var sentence = GuildHallActiveLogRules.Sentence(new GuildRecord { messId = (GuildMessType)messId, param = param });
        Assert.Equal(key == null ? "" : Localization.Format(key, named ? param![0] : "Unknown"), sentence);
    }

    // ---------------- talisman ----------------

    [Fact]
    public void The_talisman_rarity_stays_within_0_and_8_and_a_hundred_creations_end_the_day()
    {
        using var w = World();
        // The number of messages sent is noted before the popup opens and compared at the end,
        // which shows that creating talismans stays on the client.
        var sentBefore = w.Host.Wire.Sent.Count;
        var popup = w.Popup<GuildTalismanPopup>(InjectedObjectID.GuildTalismanPopup);
        popup.Setup();
        // The rarity starts at 0, so the left arrow has nowhere to go and the value must not turn
        // negative.
        popup.OnClickArrowButton(false);
        Assert.Equal((0, Localization.Get("GuildTalisman_RankTitle_0")), (popup.curRariry, popup.rarityText!.Value));
        // Ten steps to the right from 0 would reach 10, but the rarity stops at 8.
        for (var i = 0; i < 10; i++) popup.OnClickArrowButton(true);
        Assert.Equal((8, Localization.Get("GuildTalisman_RankTitle_8")), (popup.curRariry, popup.rarityText.Value));

        popup.OnClickCreateButton();
        Assert.Equal(GuildTalismanPopup.TriggerAnimation, popup.effect!.Player.GetCurrent(0)!.Animation);
        // The text shows the count from before the creation: after the first one it still reads
        // 100.
        Assert.Equal(Localization.Format("GuildTalisman_TodayRemain", 100), popup.remainText!.Value);
        // With the first tap this makes 121. The hundredth creation writes 1 and brings the count
        // to 0; the 21 taps after it change neither, so the text keeps its 1 while remain is 0.
        for (var i = 0; i < 120; i++) popup.OnClickCreateButton();
        Assert.Equal((0, Localization.Format("GuildTalisman_TodayRemain", 1)), (popup.remain, popup.remainText.Value));
        Assert.Equal(sentBefore, w.Host.Wire.Sent.Count);
    }
}
