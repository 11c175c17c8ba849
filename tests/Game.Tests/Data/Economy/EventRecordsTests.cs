/*
 * Checks four event managers against small setting tables and server replies written by hand.
 * Progress pushes how far the player has come in the normal and hard campaigns, which decides what
 * visits and side stories are open. The other tests register a manager, let the host reply with a
 * record, and read back what the manager derives by joining that record with its setting rows.
 * Several subscribers look at the manager's state from inside the callback, because the order of
 * storing and notifying is what they test.
 */
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>Visits, side stories, the UR event's points and the skin event's hero.</summary>
[Collection(CoreStatics.Name)]
public sealed class EventRecordsTests : IDisposable
{
    /// <summary>
    /// The rows are chosen to tell cases apart. S3 is the one story with a hard requirement, b2
    /// belongs to another story than b1 and b3, event V reuses quest id 1 with 500 points, and skin
    /// event 2 names a hero that HeroSettings lacks.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/SideStorySetting.json"] = """
            [{"id":"S1","unlockChapter":1,"unlockStage":0},{"id":"S2","unlockChapter":5,"unlockStage":10},{"id":"S3","unlockChapter":0,"unlockStage":0,"unlockHChapter":2,"unlockHStage":0}]
            """,
        ["/ConfigData/SideStoryBattleSetting.json"] = """[{"id":"b1","sideStoryId":"S1","heroId":"1003"},{"id":"b2","sideStoryId":"S2"},{"id":"b3","sideStoryId":"S1","heroId":"1302"}]""",
        ["/ConfigData/UrEventQuestSettings.json"] = """
            [{"eventId":"U","questId":"1","rewardPoint":10},{"eventId":"U","questId":"2","rewardPoint":20},{"eventId":"V","questId":"1","rewardPoint":500}]
            """,
        ["/ConfigData/NewbieSkinEventSetting.json"] = """[{"eventId":1,"heroId":"1001"},{"eventId":2,"heroId":"4242"}]""",
        ["/ConfigData/HeroSettings.json"] = """[{"heroId":"1001","rarity":2}]""",
    };

    readonly EconomyHost _host = EconomyFixtures.Host(Tables);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The hard campaign stays at 0-0 unless given. The names are those of the profile message,
    /// including the capital H.
    /// </summary>
    void Progress(int chapter, int battle, int hChapter = 0, int hBattle = 0) =>
        _host.PushProfile(new { userId = "S1100001", chapter, battleIndex = battle, HChapter = hChapter, HBattleIndex = hBattle });

    /// <summary>
    /// The visit asks for 5-10, and standing on that battle is not enough: 5-10 is locked, 5-11 is
    /// open, and 6-0 is open because the chapter is higher. The last two rows are far past 5-10 but
    /// name hard 2-0, so 2-1 opens and 2-0 does not.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 0, 0, 0, 0, false)]
    [InlineData(5, 11, 0, 0, 0, 0, true)]
    [InlineData(6, 0, 0, 0, 0, 0, true)]
    [InlineData(9, 9, 2, 0, 2, 1, true)] // a hard requirement decides alone
    [InlineData(9, 9, 2, 0, 2, 0, false)]
    public void A_visit_unlocks_past_its_battle_on_the_hard_campaign_when_it_names_one(int chapter, int battle, int needHChapter, int needHStage,
        int hChapter, int hBattle, bool unlocked)
    {
        var visits = _host.Registered<UserVisitManager>(m => m.Register());
        Progress(chapter, battle, hChapter, hBattle);
        var row = new VisitSetting { unlockChapter = 5, unlockStage = 10, unlockHChapter = needHChapter, unlockHStage = needHStage };
        Assert.Equal(unlocked, visits.IsUserUnlockedVisit(row));
    }

    [Fact]
    public void Three_visits_a_day_and_a_visit_yields_once_the_new_record_is_held()
    {
        var visits = _host.Registered<UserVisitManager>(m => m.Register());
        // Before any record has arrived the full three visits are left.
        Assert.Equal((3, false), (visits.GetRemainVisitCount(), visits.IsReachedVisitLimit()));
        var done = new List<int>();
        // Reads the manager's record at the moment the callback fires. If the record were stored
        // after notifying, CurrentValue would still be null here.
        visits.EmitVisitHero("1101").Subscribe(_ => done.Add(visits.userRecord.CurrentValue!.visitCount));
        // visitCount is the number of visits made, not those left, so 3 leaves 0 and reaches the
        // limit.
        _host.Reply(UserVisitManager.VisitHero, new { visitCount = 3 });
        Assert.Equal([3], done);
        Assert.Equal((0, true), (visits.GetRemainVisitCount(), visits.IsReachedVisitLimit()));
    }

    [Fact]
    public void Side_stories_listed_are_the_unlocked_ones_not_completed_and_a_claim_refreshes_and_clears_the_battle()
    {
        var stories = _host.Registered<UserSideStoryManager>(m => m.Register());
        // At 5-10 and hard 2-1, S1 (1-0) is open, S2 (5-10) is not because its battle is only
        // equalled, and S3 is open since 2-1 lies past its hard 2-0.
        Progress(5, 10, hChapter: 2, hBattle: 1);
        _host.Reply(UserSideStoryManager.GetUserRecord, new { records = Array.Empty<string>() });
        Assert.Equal(["S1", "S3"], stories.userRecords.CurrentValue.Select(s => s.id));
        // The reply lists completed stories. With S1 and S3 done and S2 still locked, nothing is
        // left to show.
        _host.Reply(UserSideStoryManager.GetUserRecord, new { records = new[] { "S1", "S2", "S3" } });
        Assert.Empty(stories.userRecords.CurrentValue);
        Assert.Equal(["b1", "b3"], stories.GetBattleSetting("S1").Select(b => b.id));

        var logs = new List<SideStoryBattleResponse>();
        stories.EmitBattle(0, "S1").Subscribe(logs.Add);
        // Set by the call itself, before the server has answered, and kept through the battle
        // reply until the claim clears it.
        Assert.Equal("S1", stories.curSideStoryId);
        _host.Reply(UserSideStoryManager.Battle, new { log = new { isWin = true } });
        Assert.Single(logs);
        // Registering and the steps above may have fetched already, so the claim is measured
        // against the count so far. The new fetch must be out by the time the claim's subscriber
        // runs.
        var fetches = _host.Sent(UserSideStoryManager.GetUserRecord).Count;
        stories.EmitClaimReward("S1").Subscribe(_ => Assert.Equal(fetches + 1, _host.Sent(UserSideStoryManager.GetUserRecord).Count));
        _host.Reply(UserSideStoryManager.Claim, new { record = "S1", rewards = Array.Empty<object>() });
        Assert.Equal("", stories.curSideStoryId);
    }

    [Fact]
    public void Ur_points_count_only_the_events_claimed_quests_and_completion_is_against_that_events_quests()
    {
        var ur = _host.Registered<UrEventManager>(m => m.Register());
        // Without a record the points are 0 rather than an error.
        Assert.Equal(0, ur.GetUrEventQuestPoint("U"));
        object Rec(string eventId, string questId, bool claimed) => new { eventId, questId, isClaimed = claimed };
        _host.Reply(UrEventManager.GetUserRecord, new
        {
            userQuestRecord = Array.Empty<object>(),
            userPointRecord = new[] { Rec("U", "1", true), Rec("U", "2", false), Rec("V", "1", true), Rec("U", "9", true) },
        });
        Assert.Equal(10, ur.GetUrEventQuestPoint("U")); // other events, unclaimed records and records without a row give nothing
        // Only quest 1 gives points, 10 of the 30 that event U offers.
        Assert.False(ur.IsUrEventComplete("U"));
        // This reply replaces the earlier records. Quests 1 and 2 now give 10 + 20 = 30; with
        // event V's row in the target it would be 530 and out of reach.
        _host.Reply(UrEventManager.GetUserRecord, new { userPointRecord = new[] { Rec("U", "1", true), Rec("U", "2", true) } });
        Assert.True(ur.IsUrEventComplete("U")); // 30 of this event's 30, whatever event V holds
        Assert.Equal(["1", "2"], ur.GetQuestSettingList("U").Select(q => q.questId));
    }

    [Fact]
    public void The_skin_events_hero_is_the_players_own_and_missing_events_or_heroes_give_null()
    {
        // The skin manager finds the hero id in its event row and the hero among those held by
        // UserHeroManager, so both must be registered before the hero reply arrives.
        var skins = _host.Registered<UserSkinEventManager>(m => m.Register());
        _host.Registered<UserHeroManager>(m => m.Register());
        _host.Reply(UserHeroManager.GetUserAllHeroEvent, new[] { new { heroId = "1001", star = 3 } });
        Assert.Equal(3, skins.GetEventTargetHero(1)!.star);
        // Two different gaps: event 7 has no row at all, while event 2 has a row whose hero 4242
        // the player does not own.
        Assert.Null(skins.GetEventTargetHero(7));
        Assert.Null(skins.GetEventTargetHero(2));
        // The setting lookup goes to HeroSettings instead of the player's heroes. Hero 1001 has
        // rarity 2 there, which reads as SSR, and 4242 has no row.
        Assert.Equal(HeroRarity.SSR, skins.GetEventTargetHeroSetting(1)!.rarity);
        Assert.Null(skins.GetEventTargetHeroSetting(2));

        var claims = new List<SkinEventResponse>();
        skins.EmitClaim(2).Subscribe(claims.Add);
        Assert.Equal("""{"rewardId":2}""", _host.Sent(UserSkinEventManager.Claim).Single().GetRawText());
        // The record inside the claim reply becomes the held one without a further fetch, and the
        // subscriber gets the response as well.
        _host.Reply(UserSkinEventManager.Claim, new { userRecord = new { process = 3, claimRecord = new[] { 2 } }, rewards = Array.Empty<object>() });
        Assert.Equal([2], skins.userRecord.CurrentValue!.claimRecord!);
        Assert.Single(claims);
    }
}
