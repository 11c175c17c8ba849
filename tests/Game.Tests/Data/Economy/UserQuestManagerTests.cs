/*
 * Feeds UserQuestManager with server replies and checks the lists, notices and achievement
 * progress it derives from them together with the config tables. Host builds a fresh economy host
 * with small fixed sources for souls, monster gods and the horoscope level, then registers the
 * tower manager and gives it a floor. A test registers the quest manager on that host, replies to
 * its requests and reads its public methods. The last test takes its players and expected progress
 * from a JSON case table in the repository.
 */
using System.Text.Json;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>Quest lists and their order, the daily unlocks, the notices, and achievement progress by the table both sides share.</summary>
[Collection(CoreStatics.Name)]
public sealed class UserQuestManagerTests
{
    /// <summary>
    /// A fixed list behind IUserSouls. The map is built anew at every read and throws on a
    /// duplicate userSoulId, so the souls passed in must have distinct ids.
    /// </summary>
    sealed class Souls(UserSoul[] souls) : IUserSouls
    {
        public IReadOnlyList<UserSoul> userSoulList => souls;
        public IReadOnlyDictionary<string, UserSoul> userSoulMap => souls.ToDictionary(s => s.userSoulId!);
        public string GetDisplayName(UserSoul soul) => "";
    }

    /// <summary>
    /// One object answers for both interfaces, so a case sets gods and horoscope level together. A
    /// null level means the player has none, and monsterGodId must be present and unique because it
    /// becomes the dictionary key.
    /// </summary>
    sealed class Others(UserMonsterGod[] gods, int? horoscope) : IUserMonsterGods, IHoroscopeLevel
    {
        public IReadOnlyDictionary<string, UserMonsterGod> userMonsterGodDic => gods.ToDictionary(g => g.monsterGodId!);
        public int? HoroscopeLevel => horoscope;
    }

    /// <summary>
    /// A to C have no unlock condition, while the other daily rows each carry one kind: hard
    /// battle, level, guild, tower floor or account age. The order ids differ from the row order
    /// and from the alphabet, so a list that comes out sorted owes it to the sort.
    /// </summary>
    static readonly Dictionary<string, string> QuestTables = new()
    {
        ["/ConfigData/DailyQuestSettings.json"] = """
            [{"questId":"A","count":1,"orderId":3},{"questId":"B","count":2,"orderId":1},{"questId":"C","count":1,"orderId":2},
             {"questId":"H","count":1,"orderId":4,"unlockParam":{"BattleId":"H3-5"}},{"questId":"N","count":1,"orderId":5,"unlockParam":{"BattleId":"0","UserLv":10}},
             {"questId":"G","count":1,"orderId":6,"unlockParam":{"IsJoinGuild":true}},{"questId":"T","count":1,"orderId":7,"unlockParam":{"TowerFloor":4}},
             {"questId":"D","count":1,"orderId":8,"unlockParam":{"CreateUserDay":3}}]
            """,
        ["/ConfigData/WeeklyQuestSettings.json"] = """[{"questId":"W1","count":5,"orderId":2},{"questId":"W2","count":1,"orderId":1}]""",
        ["/ConfigData/DailyActivityRewardSettings.json"] = """[{"id":"1","activityPoint":20},{"id":"2","activityPoint":40}]""",
        ["/ConfigData/AchievementSettings.json"] = """
            [{"active":true,"achievementId":"a1","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":5,"catId":2,"orderId":2},
             {"active":true,"achievementId":"a2","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":1,"catId":2,"orderId":3},
             {"active":false,"achievementId":"a3","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":1,"catId":1,"orderId":1},
             {"active":true,"achievementId":"a4","gameSystem":"Battle","subGameSystem":"BattleWin","paramCount":0,"count":1,"catId":1,"orderId":9}]
            """,
    };

    /// <summary>
    /// Souls, gods and horoscope level are empty unless a test passes them. The tower manager is
    /// registered before the floor is replied, so the reply finds it ready. The caller owns the
    /// host and disposes it.
    /// </summary>
    static EconomyHost Host(Dictionary<string, string> tables, Others? others = null, UserSoul[]? souls = null, int tower = 0)
    {
        var host = EconomyFixtures.Host(tables, more: o => o.Installers.Add(new ServicesInstaller(s =>
        {
            var o2 = others ?? new Others([], null);
            s.AddSingleton<IUserMonsterGods>(o2);
            s.AddSingleton<IHoroscopeLevel>(o2);
            s.AddSingleton<IUserSouls>(new Souls(souls ?? []));
        })));
        host.Registered<UserCampaignTowerManager>(m => m.Register());
        host.Reply(UserCampaignTowerManager.GetUserRecord, new { level = tower });
        return host;
    }

    /// <summary>
    /// One quest record as the server sends it. The order is 0 unless given, which lets a test tell
    /// an order id taken from the config row from one that came with the reply.
    /// </summary>
    static object Quest(string id, int count, bool claimed = false, int order = 0) => new { questId = id, count, isClaimed = claimed, orderId = order };

    [Fact]
    public void Daily_quests_sort_unclaimed_then_complete_then_by_order_weekly_by_claim_and_order_and_all_four_lists_fire_once_complete()
    {
        using var host = Host(QuestTables);
        var quests = host.Registered<UserQuestManager>(m => m.Register());
        var all = 0;
        // Counts how often the manager reports all of its lists as updated. Subscribed before the
        // first reply, so an early signal would be counted too.
        using var _ = quests.onAllRecordUpdate.Subscribe(_ => all++);
        quests.EmitGetUserQuest();
        // The order of the four requests matters to this check. The filter drops other messages
        // the host has sent, which the test does not care about.
        Assert.Equal([UserQuestManager.GetDailyQuestList, UserQuestManager.GetWeeklyQuestList, UserQuestManager.GetAchievementList, UserQuestManager.GetUserHistory],
            host.Wire.Sent.Select(s => s.name).Where(n => n.Contains("Quest", StringComparison.Ordinal) || n.StartsWith("Achievement", StringComparison.Ordinal)));

        // Unclaimed and complete comes first (B, 2 of 2), then unclaimed and incomplete by order
        // id (Z with 0, A with 3), then claimed (C). Z's count of 9 does not help it, as no row
        // says how many it needs.
        host.Reply(UserQuestManager.GetDailyQuestList, new
        {
            dailyQuestList = new[] { Quest("A", 0, order: 3), Quest("B", 2, order: 1), Quest("C", 1, claimed: true, order: 2), Quest("Z", 9, order: 0) },
            dailyActivePointRecord = new { activityPoint = 19 },
        });
        // B is complete; A incomplete; Z has no row, so it counts as incomplete; C is claimed.
        Assert.Equal(["B", "Z", "A", "C"], quests.dailyQuestDict.Keys);
        // W1 is complete at 5 of 5 but has order 2, W2 is at 0 of 1 with order 1. W2 leads, so
        // completeness plays no part here.
        host.Reply(UserQuestManager.GetWeeklyQuestList, new { weeklyQuestList = new[] { Quest("W1", 5, order: 2), Quest("W2", 0, order: 1) } });
        Assert.Equal(["W2", "W1"], quests.weeklyQuestDict.Keys); // no completeness key
        host.Reply(UserQuestManager.GetAchievementList, new { achievementList = Array.Empty<object>() });
        // Three of the four lists have arrived, which is not enough for the signal.
        Assert.Equal(0, all);
        host.Reply(UserQuestManager.GetUserHistory, new { userHistory = Array.Empty<object>(), userHeroHistory = Array.Empty<object>() });
        Assert.Equal(1, all);
        host.Reply(UserQuestManager.GetWeeklyQuestList, new { weeklyQuestList = Array.Empty<object>() });
        // After the first full set a single list is enough: this weekly reply raises the signal
        // again without the other three.
        Assert.Equal(2, all);

        // C has its count but is claimed, and Z has no row to be complete by, which leaves B.
        Assert.Equal(["B"], quests.GetCanClaimDailyQuestIds());
        Assert.True(quests.CheckDailyQuestNotice());
        // The notice is still expected after the empty weekly reply, so W1, at 5 of 5 and
        // unclaimed, has to survive that reply.
        Assert.True(quests.CheckWeeklyQuestNotice());
    }

    /// <summary>
    /// The first activity reward costs 20 points. Quest A stays at 0 of 1, so no claimable quest
    /// can light the notice and the points alone decide between 19 and 20.
    /// </summary>
    [Fact]
    public void The_daily_notice_also_lights_at_the_first_activity_reward_and_not_one_point_short()
    {
        using var host = Host(QuestTables);
        var quests = host.Registered<UserQuestManager>(m => m.Register());
        Assert.False(quests.CheckDailyQuestNotice()); // no point record yet
        host.Reply(UserQuestManager.GetDailyQuestList, new { dailyQuestList = new[] { Quest("A", 0) }, dailyActivePointRecord = new { activityPoint = 19 } });
        Assert.False(quests.CheckDailyQuestNotice());
        host.Reply(UserQuestManager.GetDailyQuestList, new { dailyQuestList = Array.Empty<object>(), dailyActivePointRecord = new { activityPoint = 20 } });
        Assert.True(quests.CheckDailyQuestNotice());
    }

    /// <summary>
    /// The battle condition is strict and the others are inclusive: hard 3-6 opens H and 3-5 does
    /// not, while level 10 opens N, floor 4 opens T and level 9 or floor 3 falls short. Normal
    /// battle 9-9 does not open H either, since its BattleId names a hard battle.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 0, 0, 10, false, 0, "A B C N")]
    [InlineData(3, 6, 0, 0, 9, false, 0, "A B C")]
    [InlineData(4, 0, 3, 6, 10, true, 4, "A B C H N G T")]
    [InlineData(9, 9, 3, 5, 10, true, 3, "A B C N G")]
    public void Daily_quests_show_past_their_battle_level_guild_tower_and_account_day(int chapter, int battle, int hChapter, int hBattle, int level,
        bool inGuild, int tower, string expected)
    {
        using var host = Host(QuestTables, tower: tower);
        var quests = host.Registered<UserQuestManager>(m => m.Register());
        // The account is two daily resets old: D (3 days) stays hidden.
        host.PushProfile(new { userId = "S1100001", level, chapter, battleIndex = battle, HChapter = hChapter, HBattleIndex = hBattle, joinGuild = inGuild, createTime = "2025-03-01T12:00:00.000Z" });
        // The server sends all eight quests, so whatever is missing from the result was hidden by
        // the manager.
        host.Reply(UserQuestManager.GetDailyQuestList, new { dailyQuestList = new[] { "A", "B", "C", "H", "N", "G", "T", "D" }.Select(q => Quest(q, 0)).ToArray() });
        // Sorted back into table order, because this test is about which quests show and not about
        // their order.
        Assert.Equal(expected, string.Join(" ", quests.GetUserDailyQuest().Select(q => q.questId).OrderBy(q => Array.IndexOf(["A", "B", "C", "H", "N", "G", "T", "D"], q))));
        Assert.Equal(3, quests.GetUserDailyQuest().First(q => q.questId == "A").orderId); // the row's order id is copied
    }

    /// <summary>
    /// Battle wins stand at 2, so a2 (needs 1) is reached and a1 (needs 5) is not. That puts a2
    /// first although its order id is 3 against a1's 2. Of the rows in category 1, a3 is inactive
    /// and a4 is claimed.
    /// </summary>
    [Fact]
    public void Active_achievements_leave_out_claimed_and_inactive_rows_and_put_the_reached_ones_first()
    {
        using var host = Host(QuestTables);
        var quests = host.Registered<UserQuestManager>(m => m.Register());
        host.Reply(UserQuestManager.GetAchievementList, new { achievementList = new[] { new { achievementId = "a4", isClaimed = true } } });
        host.Reply(UserQuestManager.GetUserHistory, new
        {
            userHistory = new[] { new { gameSystemKey = "Battle|BattleWin", param1 = "", count = 2 } },
            userHeroHistory = Array.Empty<object>(),
        });
        Assert.Equal(["a2", "a1"], quests.GetActiveAchievementList().Select(a => a.achievementId));
        Assert.True(quests.CheckAchievementNotice());
        // No daily or weekly list was replied, so the page notice can only come from the reached
        // achievement a2.
        Assert.True(quests.CheckQuestPageNotice());
    }

    /// <summary>
    /// One player of the case table. The parameter names are the JSON keys and must match them in
    /// case. A null formation means the player has set none.
    /// </summary>
    sealed record Player(UserFormation? formation, UserHero[] heroes, UserSoul[] souls, UserMonsterGod[] monsterGods, int? horoscopeLevel, int titleLevel,
        AchievementHistory[] history, UserHeroHistory[] heroHistory);

    /// <summary>
    /// One expectation: the progress this player should have on this achievement row. The player
    /// field must be a key of CaseTable.players, as cases are picked by that name.
    /// </summary>
    sealed record Case(string name, string player, AchievementSetting row, long progress);

    sealed record CaseTable(Dictionary<string, int> heroRarities, Dictionary<string, Player> players, Case[] cases);

    [Fact]
    public void Achievement_progress_follows_the_case_table_the_local_server_is_tested_on()
    {
        var path = Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test", "cases", "achievement-progress.json");
        // Public fields are left out by System.Text.Json unless IncludeFields is set, and a record
        // type that keeps its data in fields would then arrive empty.
        var options = new JsonSerializerOptions { IncludeFields = true, PropertyNameCaseInsensitive = false };
        var table = JsonSerializer.Deserialize<CaseTable>(File.ReadAllText(path), options)!;
        // Turns the id-to-rarity map into rows of the hero config, so rarity conditions are judged
        // by the case table's own heroes.
        var heroTable = JsonSerializer.Serialize(table.heroRarities.Select(h => new { heroId = h.Key, rarity = h.Value }));
        foreach (var (name, p) in table.players)
        {
            // A new host per player keeps one player's heroes and history out of the next one's
            // progress. The table dictionary is copied, since adding the hero rows to the shared
            // static one would change it for the other tests.
            using var host = Host(new(QuestTables) { ["/ConfigData/HeroSettings.json"] = heroTable },
                new Others(p.monsterGods, p.horoscopeLevel), p.souls);
            host.Registered<UserHeroManager>(m => m.Register());
            var formations = host.Registered<UserFormationManager>(m => m.Register());
            var quests = host.Registered<UserQuestManager>(m => m.Register());
            host.Reply(UserHeroManager.GetUserAllHeroEvent, p.heroes);
            // A player without a formation gets no call at all, not an empty formation.
            if (p.formation != null) formations.OnFetchUserFormations([p.formation]);
            host.PushProfile(new { userId = "S1100001", titleLevel = p.titleLevel });
            host.Reply(UserQuestManager.GetUserHistory, new { userHistory = p.history, userHeroHistory = p.heroHistory });
            // The first mismatch ends the whole test, so the message carries the case name and
            // both numbers.
            foreach (var c in table.cases.Where(c => c.player == name))
                Assert.True(c.progress == quests.GetUserAchievementProgress(c.row), $"{c.name}: {quests.GetUserAchievementProgress(c.row)}, not {c.progress}");
        }
    }
}
