/*
 * Checks the side-content hub in two ways: the rules for play times, visit order and condition
 * texts are called directly, while the tabs run in a hosted world. There Start loads the settings
 * and registers the visit and side-story managers, Open shows one tab, and the tests feed server
 * answers through the world's Reply and read the tab, the alerts and the requests sent. Records
 * reach a tab only through such an answer, so what is checked before and after a Reply differs on
 * purpose.
 */
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Screens.Modes.MainGame;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Modes;

/// <summary>The side-content hub: its tabs, the mini-games' daily gate, the side stories and the visits.</summary>
[Collection(CoreStatics.Name)]
public sealed class MainGameTests : IDisposable
{
    /// <summary>
    /// The rows cover the alerts and texts the tests compare; the placeholders show which numbers
    /// the page filled in.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nMiniGameReachDailyLimit,次數已達上限\nMainGameMainPageTabVisitLockAlert,23 級開放\nMainGameSubPageVisitRemainCount,剩餘 {0} 次\n"
        + "MainGameSubPageVisitConditionHard,困難 {0}-{1}\nMainGameSubPageVisitConditionNormal,主線 {0}-{1}\nMainGameSubPageVisitCountExhaustedAlert,拜訪次數已用完\n"
        + "AvgIdNotFoundAlert,找不到故事\nVisit_VisitedToday,今天已經拜訪過這位英雄\n");
    /// <summary>
    /// Stays null in the tests that call the rules directly and never start a world.
    /// </summary>
    ModesWorld? _world;

    /// <summary>
    /// The world is disposed before the texts it reads, and is skipped when no world was started.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The fixed start of the current period, 21:00, from which the waits in the gate cases are
    /// counted.
    /// </summary>
    static readonly DateTime PeriodStart = ModesWorld.T("2026-03-09T21:00:00Z");

    /// <summary>
    /// Waits are 30 and 3600 seconds from the period's start at 21:00. The first play opens after
    /// 21:00:30, not at it; the second after 22:00. With both plays used the gate stays shut for
    /// the rest of the period. In the last row the reset lies before the period's start, so the
    /// five plays no longer count.
    /// </summary>
    public static TheoryData<int, string, string, bool> GateCases => new()
    {
        // plays today, last reset, now, allowed
        { 0, "2026-03-09T22:00:00Z", "2026-03-09T21:00:31Z", true },
        { 0, "2026-03-09T22:00:00Z", "2026-03-09T21:00:30Z", false },
        { 1, "2026-03-09T22:00:00Z", "2026-03-09T22:00:01Z", true },
        { 1, "2026-03-09T22:00:00Z", "2026-03-09T21:59:59Z", false },
        { 2, "2026-03-09T22:00:00Z", "2026-03-10T12:00:00Z", false },
        { 5, "2026-03-08T22:00:00Z", "2026-03-10T12:00:00Z", true },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void A_mini_game_opens_after_its_next_play_time_or_in_a_new_period(int plays, string lastReset, string now, bool allowed)
    {
        // The list holds one wait for each play of a period, so its length, two here, is also the
        // daily limit.
        var setting = new MiniGameSetting { gameType = 1, playCountTime = [30, 3600] };
        var record = new UserMiniGameRecord { gameType = 1, playCount = plays, lastResetTime = ModesWorld.T(lastReset) };
        Assert.Equal(allowed, MainGameRules.CanPlay(record, setting, PeriodStart, ModesWorld.T(now)));
    }

    [Fact]
    public void Visits_order_unlocked_then_unvisited_then_rarer_and_a_hard_requirement_decides_the_text()
    {
        // Local builders keep each holder to the values the order depends on: rarity, camp,
        // unlocked and visited.
        HeroSetting Hero(string id, HeroRarity r, Campsite c) => new() { heroId = id, rarity = r, campsite = c };
        VisitBlockSettingHolder H(string id, HeroRarity r, bool unlocked, bool visited, Campsite c = Campsite.OLYMPUS) =>
            new() { visitSetting = new VisitSetting { heroId = id }, heroSetting = Hero(id, r, c), isUnlocked = unlocked, isVisited = visited };
        var holders = new[]
        {
            H("a", HeroRarity.SSR, false, false), H("b", HeroRarity.R, true, true), H("c", HeroRarity.SR, true, false), H("d", HeroRarity.UR, true, false, Campsite.OCEAN),
            H("e", HeroRarity.SR, true, false),
        };
        // Here -1 stands for all camps. The UR hero d leads, c and e tie as SR and keep their
        // given order, b falls behind as already visited, and a comes last because it is locked,
        // although SSR outranks SR.
        Assert.Equal(["d", "c", "e", "b", "a"], MainGameRules.Order(holders, -1).Select(h => h.visitSetting!.heroId));
        // Choosing a camp only drops the others: d belongs to OCEAN and goes, and the rest keep
        // their order.
        Assert.Equal(["c", "e", "b", "a"], MainGameRules.Order(holders, (int)Campsite.OLYMPUS).Select(h => h.visitSetting!.heroId));
        // The hard stage alone is enough to choose the hard text. Its chapter was left unset, so 0
        // is returned, and the normal 3-1 is ignored.
        Assert.Equal(("MainGameSubPageVisitConditionHard", 0, 2), MainGameRules.ConditionText(new VisitSetting { unlockChapter = 3, unlockStage = 1, unlockHStage = 2 }));
        Assert.Equal(("MainGameSubPageVisitConditionNormal", 3, 1), MainGameRules.ConditionText(new VisitSetting { unlockChapter = 3, unlockStage = 1 }));
    }

    /// <summary>
    /// The defaults put the player past the level and chapter gates of the hub, so a test names
    /// only the value it wants to hold back.
    /// </summary>
    ScreenHost Start(int level = 40, int chapter = 8, int battleIndex = 2)
    {
        _world = new ModesWorld(level, chapter, battleIndex);
        var host = _world.Start(o => o.AddServices(s => s.AddSingleton<IIdleFigures>(new FakeFigures())), settings: new()
        {
            ["/ConfigData/MiniGameSetting.json"] = """[{"id":"1","gameType":1,"playCountTime":[30,60]},{"id":"2","gameType":2,"playCountTime":[30,60]}]""",
            ["/ConfigData/MiniGameRewardSetting.json"] = """
                [{"id":"r0","gameType":2,"score":10,"rewards":[]},{"id":"r1","gameType":2,"score":100,"rewards":[{"assetType":1,"assetId":"0","amount":500}]},
                 {"id":"r2","gameType":1,"score":100,"rewards":[{"assetType":0,"assetId":"0","amount":5}]},
                 {"id":"r3","gameType":1,"score":300,"rewards":[{"assetType":0,"assetId":"0","amount":15}]},{"id":"r4","gameType":1,"score":200,"rewards":[{"assetType":0,"assetId":"0","amount":10}]}]
                """,
            ["/ConfigData/VisitSetting.json"] = """
                [{"heroId":"1001","avgId":"avg_v","unlockChapter":1,"unlockStage":6,"rewards":[{"assetType":7,"assetId":"1001","amount":5}]},
                 {"heroId":"1002","avgId":"avg_v","unlockChapter":9,"unlockStage":1,"rewards":[]},
                 {"heroId":"1101","avgId":"avg_v","unlockChapter":1,"unlockStage":1,"unlockHChapter":1,"unlockHStage":2,"rewards":[]}]
                """,
            ["/ConfigData/SideStorySetting.json"] = """
                [{"id":"SS1","name":"森林","description":"往事","icon":"SideStory_01","avgId":"avg_v","rewards":[],"unlockChapter":1,"unlockStage":1},
                 {"id":"SS2","name":"深海","description":"來信","icon":"side_2","avgId":"","rewards":[],"unlockChapter":1,"unlockStage":1}]
                """,
            ["/ConfigData/AVGSetting.json"] = """[{"id":"avg_v","name":"v","conversationIds":["c1"],"startId":"c1"}]""",
        });
        // Loaded by hand before the managers are registered and before a page is pushed, because
        // the tabs build their lists from these tables.
        foreach (var t in new[] { typeof(MiniGameSettingManager), typeof(MiniGameRewardSettingManager), typeof(VisitSettingManager), typeof(SideStorySettingManager),
                     typeof(SideStoryBattleSettingManager), typeof(AVGSettingManager) })
            ((ISettingTable)host.Services.GetRequiredService(t)).LoadSetting();
        // Both managers have to be registered before a test answers their requests, as those
        // answers are what changes the visits and the side stories on show.
        host.Get<UserVisitManager>().Register();
        host.Get<UserSideStoryManager>().Register();
        return host;
    }

    /// <summary>
    /// Setup chooses the tab, and the few frames after it let the tab's object be built, so
    /// currPageGo can be read on return.
    /// </summary>
    MainGameMainPage Open(ScreenHost host, MainGameSubPage tab)
    {
        var page = host.Push<MainGameMainPage>(InjectedObjectID.MainGameMainPage);
        page.Setup(tab);
        host.RunFrames(3);
        return page;
    }

    [Fact]
    public void The_hub_builds_the_chosen_tab_and_covers_visits_below_level_23()
    {
        // One level below the 23 that visits need.
        var host = Start(level: 22);
        var page = Open(host, MainGameSubPage.SideStory);
        Assert.NotNull(page.currPageGo!.GetComponent<MainGameSubPageSideStory>());
        Assert.True(page.LockVisitButton!.ActiveSelf);
        host.Click(page.LockVisitButton);
        Assert.Equal("23 級開放", _world!.Alert());
        // Writing the bar's current cell is what a tap on a tab comes down to; the page reacts to
        // the change and replaces currPageGo, which is why it is read again below.
        page.tabBar!.curTabbar!.Value = page.tabBar.cells[0];
        host.RunFrames(2);
        Assert.Equal(MainGameSubPage.MiniGame, page.currPage);
        Assert.NotNull(page.currPageGo!.GetComponent<MainGameSubPageMiniGame>());
    }

    [Fact]
    public void Mini_game_2_waits_for_the_records_and_the_gate_follows_them()
    {
        var host = Start();
        var page = Open(host, MainGameSubPage.MiniGame);
        var games = page.currPageGo!.GetComponent<MainGameSubPageMiniGame>()!;
        // Chapter 8 shows the games and hides the hint that takes their place earlier in the
        // campaign.
        Assert.True(games.miniGame1Block!.ActiveSelf);
        Assert.False(games.hintsText!.Node.ActiveSelf);
        // The most a game pays (its top tier), with its amount on the icon: the first tier's alone undersold a better score.
        Assert.Equal(15, games.rewardIcons[0].itemData!.amount);
        // Game 2 has a tier at score 10 without rewards and one at 100 that pays 500. Game 1 lists
        // its tiers as 100, 300, 200, so its 15 has to come from the highest score and not from
        // the last row.
        Assert.Equal(500, games.rewardIcons[1].itemData!.amount);
        Assert.All(games.rewardIcons, i => Assert.True(i.userItemIconController!.amountText!.Node.ActiveSelf, "the icon shows its amount"));
        // Opening the tab asks for the records; the clicks that follow happen before the answer.
        Assert.NotEmpty(_world!.Sent(UserMiniGameManager.GetUserData));

        // Without a record the click must not claim that the limit is reached.
        games.OnClickMiniGame2();
        Assert.Null(_world.Alert());
        games.OnClickMiniGame1();
        Assert.Null(_world.Alert());

        // The server's own time as last reset puts the record into the current period, so its two
        // plays count against the two waits of the setting.
        var now = _world.Time.ServerTime;
        _world.Reply(UserMiniGameManager.GetUserData, new UserMiniGameManager.UserMiniGameRecordResponse
        {
            userRecords = [new UserMiniGameRecord { gameType = 2, playCount = 2, highestScore = 90, lastResetTime = now }],
        });
        games.OnClickMiniGame2();
        Assert.Equal("次數已達上限", _world.Alert());
    }

    [Fact]
    public void Mini_games_stay_hidden_before_their_chapter()
    {
        // The tenth battle of chapter 7 is still too early, while the default of chapter 8, battle
        // 2 shows the games.
        var host = Start(chapter: 7, battleIndex: 10);
        var games = Open(host, MainGameSubPage.MiniGame).currPageGo!.GetComponent<MainGameSubPageMiniGame>()!;
        Assert.False(games.miniGame1Block!.ActiveSelf);
        Assert.True(games.hintsText!.Node.ActiveSelf);
    }

    [Fact]
    public void Side_stories_list_the_unlocked_unfinished_ones_and_one_without_a_battle_is_claimed_after_its_story()
    {
        var host = Start();
        var page = Open(host, MainGameSubPage.SideStory);
        var stories = page.currPageGo!.GetComponent<MainGameSubPageSideStory>()!;
        // An empty list of finished stories means that both stories are still open.
        _world!.Reply(UserSideStoryManager.GetUserRecord, new SideStoryGetUserRecordResponse { records = [] });
        Assert.False(stories.noDataGroup!.ActiveSelf);
        // Bars are collected from the whole scene and those without data are skipped, as they show
        // no story.
        var bars = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<MainGameSideStroyBar>()).OfType<MainGameSideStroyBar>().Where(b => b.data != null).ToList();
        Assert.Equal(["SS1", "SS2"], bars.Select(b => b.data!.id));
        Assert.Equal("森林", bars[0].title!.Value);
        // A story's own icon key is no hero: the bar keeps its emblem instead of a stand-in spelling the key.
        Assert.All(bars, b => Assert.IsNotType<Game.Ui.Theme.PortraitArt>(((Game.Ui.Theme.ThemedImage)b.heroIcon!).Art));

        // SS2 has an empty story id, so there is nothing to play and the click ends in an alert;
        // no claim is sent for it.
        stories.OnClickGoButton(bars[1].data!);
        Assert.Equal("找不到故事", _world.Alert());
        stories.OnClickGoButton(bars[0].data!);
        host.RunFrames(3);
        // The single entry shows that only SS1 was claimed. It has no battle, so the claim follows
        // its story directly.
        Assert.Equal(["""{"id":"SS1"}"""], _world.Sent(UserSideStoryManager.Claim));
        _world.Reply(UserSideStoryManager.Claim, new SideStoryClaimRewardResponse { record = "SS1", rewards = [] });
        // Once the server lists both stories as finished none is left, and the empty state takes
        // the list's place.
        _world.Reply(UserSideStoryManager.GetUserRecord, new SideStoryGetUserRecordResponse { records = ["SS1", "SS2"] });
        Assert.True(stories.noDataGroup.ActiveSelf);
    }

    [Fact]
    public void Visits_count_down_from_three_mark_the_visited_and_alert_when_used_up()
    {
        var host = Start();
        var page = Open(host, MainGameSubPage.Visit);
        var visits = page.currPageGo!.GetComponent<MainGameSubPageVisit>()!;
        host.RunFrames(2);

        var holders = visits.visitHolderDictByHeroId;
        // The player stands at 8-2: 1-6 is passed and 9-1 is not. Hero 1101 needs only 1-1 in the
        // normal campaign but also hard 1-2, and the missing hard progress keeps it locked.
        Assert.True(holders["1001"].isUnlocked);
        Assert.False(holders["1002"].isUnlocked);
        Assert.False(holders["1101"].isUnlocked, "judged by hard progress");
        Assert.Equal(["1001", "1002", "1101"], visits.ShownHeroes());

        // One visit used of three leaves two, and the listed hero is marked as visited on the
        // holder that was already read above.
        _world!.Reply(UserVisitManager.GetUserRecord, new UserVisitRecord { visitCount = 1, vistedList = ["1001"] });
        Assert.Equal("剩餘 2 次", visits.remainCountText!.Value);
        Assert.True(holders["1001"].isVisited);
        // Only blocks in view that have a setting count. ToDictionary throws if two of them show
        // the same hero, which guards against duplicates as well.
        var blocks = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<MainGameVisitBlock>()).OfType<MainGameVisitBlock>()
            .Where(b => b.visitSetting != null && b.Node.ActiveInHierarchy).ToDictionary(b => b.visitSetting!.heroId!);
        Assert.True(blocks["1001"].goButton!.isDisabled);
        Assert.Equal("困難 1-2", blocks["1101"].lockedConditionText!.Value);
        Assert.Equal("主線 9-1", blocks["1002"].lockedConditionText!.Value);
        Assert.True(blocks["1002"].lockedGroup!.ActiveSelf);

        _world.Reply(UserVisitManager.GetUserRecord, new UserVisitRecord { visitCount = 3, vistedList = ["1001"] });
        Assert.Equal("剩餘 0 次", visits.remainCountText.Value);
        // The handler is called directly because this hero's button is disabled. The hero is both
        // visited and out of visits, and the alert shows that the used-up count is checked first.
        blocks["1001"].OnClickGoButton();
        Assert.Equal("拜訪次數已用完", _world.Alert());
        // The frames leave time for a story and its request, so the empty list below means that
        // none was started.
        host.RunFrames(3);
        Assert.Empty(_world.Sent(UserVisitManager.VisitHero));
    }

    [Fact]
    public void A_camp_without_visits_says_so_instead_of_an_empty_list()
    {
        var host = Start();
        var page = Open(host, MainGameSubPage.Visit);
        var visits = page.currPageGo!.GetComponent<MainGameSubPageVisit>()!;
        host.RunFrames(2);
        Assert.False(visits.noDataGroup!.ActiveSelf);
        // The first tab is the one for all camps and is skipped. First throws if no camp is empty,
        // so the settings have to leave at least one without a visit.
        var empty = visits.tabIds.Skip(1).First(camp => !MainGameRules.Order(visits.visitHolderDictByHeroId.Values, camp).Any());
        // Tab cells and tabIds run in the same order, so the camp's position in one is its cell in
        // the other.
        host.Click(visits.tabBar!.cells[Array.IndexOf(visits.tabIds, empty)].Node);
        host.RunFrames(2);
        Assert.Empty(visits.ShownHeroes());
        Assert.True(visits.noDataGroup.ActiveInHierarchy);
        // Back on all camps the list has entries again, so the empty state must be taken away and
        // not just left behind.
        visits.SwitchTab(-1);
        Assert.False(visits.noDataGroup.ActiveSelf);
    }

    [Fact]
    public void A_visit_the_server_refuses_after_its_story_says_why_and_gives_no_reward()
    {
        var host = Start();
        var page = Open(host, MainGameSubPage.Visit);
        var visits = page.currPageGo!.GetComponent<MainGameSubPageVisit>()!;
        host.RunFrames(2);
        // One visit used and no hero listed leaves 1001 open, so the page itself has no reason to
        // stop the visit.
        _world!.Reply(UserVisitManager.GetUserRecord, new UserVisitRecord { visitCount = 1, vistedList = [] });
        var block = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<MainGameVisitBlock>()).OfType<MainGameVisitBlock>()
            .Single(b => b.visitSetting?.heroId == "1001" && b.Node.ActiveInHierarchy);

        block.OnClickGoButton();
        host.RunFrames(3);
        // The request is sent only once the story is over, so the refusal arrives at a player who
        // has already watched it.
        Assert.Equal(["""{"heroId":"1001"}"""], _world.Sent(UserVisitManager.VisitHero));
        // The refusal carries a text key, and the alert shows that key's row from the table.
        host.Refuse(UserVisitManager.VisitHero, "Visit_VisitedToday");
        host.RunFrames(2);
        Assert.Equal("今天已經拜訪過這位英雄", _world.Alert());
        // The reward popup belongs to an accepted visit only.
        Assert.False(host.Exists("CommonRewardPopup"));
    }
}
