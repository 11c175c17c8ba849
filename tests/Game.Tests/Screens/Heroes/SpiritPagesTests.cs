/*
 * Plays the spirit pages through their real nodes: entries are activated and starred up, a chapter
 * is reset, a skill star is unlocked, and the totals are opened. The tests share one pattern: open
 * a page, click, check what was sent, then feed in the server's answer or refusal and check what
 * shows. The gain effect is the main thing watched, as it may appear only after an answer, never
 * on the click. Helpers open a chapter, find an entry's cell and look for the effect; each test
 * has its own world.
 */
using System.Text.Json.Nodes;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Screens.Heroes.Spirits;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Heroes;

/// <summary>
/// The spirit pages over the demo player: E1 active at star 0 (chapter 1 at 10 points), the spirits "1009001" ×3 and
/// "1009002" ×2 (so E1 and E3 are covered, E2 wants "1009003"), 12 talent stones for the skills.
/// </summary>
// The texts come from the process-wide localization table, which some tests replace.
[Collection(Game.Tests.Core.CoreStatics.Name)]
public sealed class SpiritPagesTests
{
    /// <summary>
    /// The frames after Setup let the page build its cells before a test looks for one.
    /// </summary>
    static SpiritListChapterPage Chapter(HeroWorld world, int chapter = 1)
    {
        var host = world.Host;
        var page = host.Push<SpiritListChapterPage>(InjectedObjectID.SpiritListChapterPage);
        page.Setup(chapter);
        host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Looks the cell up by its entry id at the time of the call, so a test has to ask again after
    /// an answer that may have rebuilt the list.
    /// </summary>
    static SpiritListEffectCell Entry(ScreenHost host, string entryId) => host.Find<SpiritListEffectCell>(c => c.setting?.entryId == entryId);

    /// <summary>
    /// Searches the whole tree from the root, since the effect need not sit under the page. An
    /// effect component that has already been removed does not count.
    /// </summary>
    static bool GainShown(ScreenHost host) => host.Loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<FormationLevelUpEffect>() is { IsRemoved: false });


    static void Score(JsonObject state, int score) => state["spirit"]!["chapters"]![0]!["score"] = score;

    [Fact]
    public void Activating_an_entry_sends_one_of_each_spirit_and_the_gain_shows_on_the_answer_only()
    {
        using var world = new HeroWorld();
        Chapter(world);
        var host = world.Host;
        var e3 = Entry(host, "E3");
        // Not yet active: the awake button shows, while the star-up button and the star grid stay
        // hidden.
        Assert.Equal((true, false, false), (e3.awakeButton!.ActiveSelf, e3.starUpButton!.ActiveSelf, e3.starGrid!.ActiveSelf));
        Assert.False(Entry(host, "E2").awakeButton!.ActiveSelf, "a spirit of E2 is not held");

        host.Click(e3.awakeButton);
        var sent = Assert.Single(world.Sent(UserSpiritManager.PerformSpiritEntryEvent));
        Assert.Equal(("E3", 0), (sent.GetProperty("spiritEntryId").GetString(), sent.GetProperty("star").GetInt32()));
        // The player holds three of the first spirit and two of the second, but an entry costs one
        // of each.
        Assert.Equal(["ITEM:1009001:1", "ITEM:1009002:1"],
            sent.GetProperty("costs").EnumerateArray().Select(c => $"{c.GetProperty("assetType").GetString()}:{c.GetProperty("assetId").GetString()}:{c.GetProperty("amount").GetInt32()}"));
        Assert.False(GainShown(host));

        // The answer carries the new score and the entry at star 0, which is the state of an entry
        // that is active without stars.
        world.Receive(UserSpiritManager.PerformSpiritEntryEvent, new SpiritActionResponse
        {
            chapterRecord = new UserSpiritChapterRecord { chapter = 1, score = 20 },
            spiritEntryRecord = new UserSpiritEntry { userSpiritEntryId = HeroWorld.UserId + "-E3", chapter = 1, star = 0 },
        });
        host.RunFrames(2);
        Assert.True(GainShown(host));
        e3 = Entry(host, "E3");
        // The record is at star 0 while the cell's setting is at star 1: the cell now stands for
        // the next step, and star-up has replaced awake.
        Assert.Equal((1, true, true), (e3.setting!.star, e3.starUpButton!.ActiveSelf, e3.starGrid!.ActiveSelf));
    }

    [Fact]
    public void A_refused_star_up_shows_the_alert_and_no_gain()
    {
        using var world = new HeroWorld();
        Chapter(world);
        var host = world.Host;
        host.Click(Entry(host, "E1").starUpButton!);
        world.Refuse(UserSpiritManager.PerformSpiritEntryEvent, "Spirit_NotEnoughSpirit");
        host.RunFrames(2);
        Assert.False(GainShown(host));
        Assert.Equal([Localization.Get("Spirit_NotEnoughSpirit")], HeroScreens.Alerts(host));
        // The refusal has to end the waiting state too, or the cell would stay stuck on a request
        // that is already over.
        Assert.False(Entry(host, "E1").IsWaiting);
    }

    [Fact]
    public void The_wish_list_lists_the_chapter_and_a_stat_tab_the_entries_of_every_chapter_with_that_stat()
    {
        using var world = new HeroWorld();
        var page = Chapter(world);
        // Groups are listed by the entry id of their first setting, so an entry counts once here
        // however many settings its group holds.
        string Listed() => string.Join(",", page.groups.Select(g => g[0].entryId));
        Assert.Equal("E1,E2,E3", Listed());
        page.UpdateEffectCellList(SpiritEntryFilterType.WISH_LIST);
        Assert.Equal("E1,E2,E3", Listed());
        page.UpdateEffectCellList(SpiritEntryFilterType.ATK);
        // E4 is not in the list of chapter 1 above, so a stat tab reaches past the chapter on
        // show; E2 and E3 drop out.
        Assert.Equal("E1,E4", Listed());
        Assert.Equal(2, page.skillCells.Count(c => c.Node.ActiveSelf));
    }

    [Fact]
    public void A_chapter_reset_is_confirmed_first_and_its_returned_items_open_the_reward_popup()
    {
        using var world = new HeroWorld();
        Chapter(world);
        var host = world.Host;
        host.Click("ResetButton");
        host.RunSeconds(0.4f);
        // The reset button has only opened the question; nothing goes out until it is confirmed.
        Assert.Empty(world.Sent(UserSpiritManager.ChapterResetEvent));
        host.Click("ConfirmBtn");
        Assert.Equal(1, Assert.Single(world.Sent(UserSpiritManager.ChapterResetEvent)).GetProperty("chapter").GetInt32());
        // The answer replaces the whole profile with an empty one under the same id and returns
        // one spirit, which should fill a single slot in the reward popup.
        world.Receive(UserSpiritManager.ChapterResetEvent, new UserSpiritResponse
        {
            userSpiritProfile = new UserSpiritProfile { profileId = (string?)world.State["spirit"]!["profileId"], chapters = [], skillList = [], spiritEntries = [] },
            returnCosts = [new CostData("ITEM", "1009001", 1)],
        });
        host.RunSeconds(0.5f);
        var reward = host.Find<CommonRewardPopup>();
        Assert.Single(reward.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        // -1 means not active, as against 0 for an entry that is active without stars.
        Assert.Equal(-1, world.Get<UserSpiritManager>().GetUserEntryStar("E1"));
    }

    [Fact]
    public void A_skill_star_needs_the_chapter_score_first_and_its_answer_brings_the_bubble_then_the_gain()
    {
        using var world = new HeroWorld();
        Chapter(world);
        var host = world.Host;
        host.Find<SpiritListSkillCell>(c => c.spiritSkillId == "01").OnClickAwakeButton();
        host.RunSeconds(0.4f);
        var popup = host.Find<SpiritListSkillAwakePopup>();
        // The popup sets the present stat beside that of the next star: 0 now, 10 after it.
        Assert.Equal(("0", "10"), (popup.statTexts[0].Value, popup.nextStatTexts[0].Value));
        host.Click(host.Find("AwakeButton", popup.Node));
        // The demo score of 10 is too low, so the page itself stops the click with an alert and
        // the server hears nothing.
        Assert.Empty(world.Sent(UserSpiritManager.SpiritSkillUnlockEvent));
        Assert.Equal([Localization.Get("SpiritList_skill_score_req_alert")], HeroScreens.Alerts(host));

        // An answer that holds just a chapter record lifts the score to 30. The popup stays open
        // through it, and the same button now goes ahead.
        world.Receive(UserSpiritManager.PerformSpiritEntryEvent, new SpiritActionResponse { chapterRecord = new UserSpiritChapterRecord { chapter = 1, score = 30 } });
        host.RunSeconds(0.3f);
        host.Click(host.Find("AwakeButton", popup.Node));
        var sent = Assert.Single(world.Sent(UserSpiritManager.SpiritSkillUnlockEvent));
        // What is sent is the id of the star's own row, "100011", while the cell was found by the
        // skill's id "01"; the last assert maps the record back to "01" and finds star 1.
        Assert.Equal("100011", sent.GetProperty("skillId").GetString());
        Assert.False(host.Exists(nameof(SpiritListSkillUpgradeSuccessBubble)), "nothing shows before the answer");

        world.Receive(UserSpiritManager.SpiritSkillUnlockEvent, new SpiritActionResponse { skill = new UserSpiritSkill { skillId = "100011", chapter = 1 } });
        host.RunSeconds(0.5f);
        Assert.True(popup.IsClosing);
        var bubble = host.Find<SpiritListSkillUpgradeSuccessBubble>();
        // The gain waits behind the bubble and may start only when that is closed.
        Assert.False(GainShown(host));
        bubble.OnClose();
        host.RunSeconds(0.2f);
        Assert.True(GainShown(host));
        Assert.Equal(1, world.Get<UserSpiritManager>().GetUserSkillStar("01"));
    }

    [Fact]
    public void Each_missing_cost_opens_its_own_item_source_popup_and_nothing_is_sent()
    {
        // This row replaces the skill table. A required score of 0 takes the score out of the way,
        // 99 stones are more than the 12 held, and the gold price is set out of reach, so both
        // costs fall short together.
        var tables = new JsonObject
        {
            ["SpiritSkillSetting"] = JsonNode.Parse("""
                [{"id":"1","skillId":"100011","chapter":1,"star":1,"requiredScore":0,
                  "costs":[{"assetType":"ITEM","assetId":"1005001","amount":99},{"assetType":"GOLD","assetId":"0","amount":999999999}],
                  "stats":[{"statType":4,"value":10}]}]
                """),
        };
        using var world = new HeroWorld(tables: tables);
        Chapter(world);
        var host = world.Host;
        host.Find<SpiritListSkillCell>(c => c.spiritSkillId == "01").OnClickAwakeButton();
        host.RunSeconds(0.4f);
        host.Click(host.Find("AwakeButton", host.Find<SpiritListSkillAwakePopup>().Node));
        host.RunSeconds(0.4f);
        // One popup per missing cost: two costs, two popups open at once.
        Assert.Equal(2, host.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<CommonRedirectPopup>() != null));
        Assert.Empty(world.Sent(UserSpiritManager.SpiritSkillUnlockEvent));
    }

    [Fact]
    public void The_total_stats_of_a_player_without_entries_are_all_0_and_the_main_page_counts_every_chapter()
    {
        // Only the entries are emptied. The chapters keep their scores, which is why the total
        // below still ends in 10 while the stats are 0.
        using var world = new HeroWorld(s => s["spirit"]!["spiritEntries"] = new JsonArray());
        var host = world.Host;
        var main = host.Push<SpiritListMainPage>(InjectedObjectID.SpiritListMainPage);
        host.RunFrames(2);
        Assert.Equal(2, main.cells.Count);
        // Only the end is compared, so the test does not depend on any wording before the number.
        Assert.EndsWith("10", main.totalScoreText!.Value);
        main.OnClickTotalStat();
        host.RunSeconds(0.3f);
        var bubble = host.Find<SpiritListTotalStatBubble>();
        Assert.All(bubble.group!.heroStatCells, c => Assert.Equal(0, c.statValue.Value));
        bubble.OnClose();
        host.RunSeconds(0.3f);

        // The backpack opens on its spirit tab.
        host.Click("BackpackBtn");
        // The click starts a page change, and CurrentPage may be cast only once the backpack is
        // there and the transition has ended.
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Home.Items.ItemBackpackPage && !host.UIManager.Transitions.Busy, because: "the backpack");
        var backpack = (Game.Screens.Home.Items.ItemBackpackPage)host.UIManager.CurrentPage!;
        Assert.Equal(2, backpack.sideMenu!.curTabbar!.Value!.index);
    }
}
