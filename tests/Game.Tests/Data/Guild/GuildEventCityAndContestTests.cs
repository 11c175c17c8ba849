/*
 * Feeds server replies and pushes to the managers of two guild events, the city war (declaration
 * and fight) and the contest, and checks the state they hold, the notifications they raise and the
 * requests they send. The constructor registers the managers and delivers the own guild
 * membership. CityWarRecord, EnterCity and EnterStage then replay the messages in the order the
 * managers need: event record, entry, and the state of the place entered. Later pushes patch that
 * held state, and the ones used here carry the event id and place name they are meant for.
 */
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;
using City = Game.Data.Guild.Events.GuildEventOccupiedGameManager;
using Contest = Game.Data.Guild.Events.GuildEventContestManager;
using Declare = Game.Data.Guild.Events.GuildEventOccupiedDeclareWarManager;

namespace Game.Tests.Data.Guild;

/// <summary>The city war's declaration and city fight, and the guild contest: phases, state patches from pushes, targets and orders.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventCityAndContestTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string OwnGuild = "g1";

    /// <summary>
    /// The two city war rows differ in isTesting, which decides the row a record uses. The city row
    /// links Small Camp 1 to map m1, and the region rows of that map supply area5, the type 3
    /// region, which the tests expect as the pillar's place.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildOccupiedEventSetting.json"] = """
            [{"id":"live","readyDuration":600,"attackDuration":1800,"challengeWinnerTroopPointReduction":1,"challengeLoserTroopPointReduction":3,"refillEnergyDuration":60,"isTesting":false},
             {"id":"test","readyDuration":60,"attackDuration":120,"challengeWinnerTroopPointReduction":1,"challengeLoserTroopPointReduction":3,"refillEnergyDuration":10,"isTesting":true}]
            """,
        ["/ConfigData/GuildOccupiedEventCitySetting.json"] = """[{"cityName":"Small Camp 1","mapId":"m1","level":1}]""",
        ["/ConfigData/GuildOccupiedEventRegionSetting.json"] = """[{"mapId":"m1","region":"area5","type":3},{"mapId":"m1","region":"area2","type":2}]""",
        ["/ConfigData/GuildContestEventSetting.json"] = """
            [{"id":"live","readyDuration":300,"attackDuration":900,"challengePlayerCooldownDuration":20,"challengeBossCooldownDuration":30,"refillEnergyDuration":60,"isTesting":false}]
            """,
    };

    /// <summary>
    /// Phase ends are computed from this start plus the durations in the tables, so the expected
    /// times are plain additions to it.
    /// </summary>
    static readonly DateTime Start = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The alert texts print their arguments with bars between them, so a test sees the order of
    /// name, own loss and other loss. The contest texts give the real, fake and last-hit cases
    /// different endings.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\n"
        + "GuildEventOccupiedAttackAlert_SelfStart_Win,勝{0}|{1}|{2}\nGuildEventOccupiedAttackAlert_SelfStart_Lose,敗{0}|{1}|{2}\n"
        + "GuildEventOccupiedAttackAlert_OtherStart_Win,守勝{0}|{1}|{2}\nGuildEventOccupiedAttackAlert_OtherStart_Lose,守敗{0}|{1}|{2}\n"
        + "GuildEventContest_s1,山谷\nGuildEventContest_boss_real_death,{0}真\nGuildEventContest_boss_fake_death,{0}假\nGuildEventContest_boss_real_death_lastHit,{0}真最後\n");
    readonly PlayerDataHost _host;
    readonly Declare _declare;
    readonly City _city;
    readonly Contest _contest;

    /// <summary>
    /// The membership reply comes last, after the managers have registered, so the own guild is
    /// known before any event message arrives. The tests tell guild mates from opponents by it.
    /// </summary>
    public GuildEventCityAndContestTests()
    {
        _host = new PlayerDataHost(Tables);
        _host.LoadAllTables();
        _host.Get<UserProfileLiteManager>().Register();
        _host.Get<UserGuildManager>().Register();
        _host.Get<ChatManager>().Register();
        _declare = _host.Get<Declare>();
        _city = _host.Get<City>();
        _contest = _host.Get<Contest>();
        _declare.Register();
        _city.Register();
        _contest.Register();
        _host.Receive(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { new { guildMemberId = "m1", guildId = OwnGuild, userId = Own, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約" } } },
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    // ---------------- declaration ----------------

    void CityWarRecord(bool testing = false) =>
        _host.Receive(Declare.GetCurrentEventRecord, new { eventRecordId = "e1", groupId = "g", startTime = Start, status = 0, isTesting = testing });

    /// <summary>
    /// The attack duration is added to the end of the ready phase, not to the start: 600 + 1800 =
    /// 2400 for the live row and 60 + 120 = 180 for the test row.
    /// </summary>
    [Theory]
    [InlineData(false, 600, 2400)]
    [InlineData(true, 60, 180)]
    public void The_record_takes_its_phase_ends_from_its_row_and_asks_for_the_channel_and_state(bool testing, int readyEnd, int eventEnd)
    {
        CityWarRecord(testing);
        var record = _declare.currentEventRecord!;
        Assert.Equal((Start.AddSeconds(readyEnd), Start.AddSeconds(eventEnd)), (record.readyEndTime, record.eventEndTime));
        Assert.Equal((1, 1), (_host.Sent(Declare.JoinChannel).Length, _host.Sent(Declare.GetEventState).Length));
    }

    /// <summary>
    /// A phase push that arrives before any state still notifies, with null, because there is
    /// nothing to patch yet. The state reply and the end of city A bring the notifications to
    /// three. That end moves A and the record to END while B stays READY.
    /// </summary>
    [Fact]
    public void Phase_pushes_patch_the_held_event_only_and_the_end_of_one_city_only_that_city()
    {
        var states = new List<GuildEventOccupiedEventState?>();
        _declare.onEventStateUpdate.Subscribe(states.Add);
        CityWarRecord();
        _host.Receive(Declare.StartReadyPhase, new { eventRecordId = "e1", status = 1 });
        Assert.Equal([null], states);
        _host.Receive(Declare.GetEventState, new { cityStates = new[] { new { cityName = "A", status = 1, declaredBy = new[] { "g2" } }, new { cityName = "B", status = 1, declaredBy = new[] { "g2" } } } });
        _host.Receive(Declare.EndAttackPhase, new { eventRecordId = "e1", cityName = "A", status = 3 });
        Assert.Equal([GuildEventOccupiedEventStatus.END, GuildEventOccupiedEventStatus.READY], _declare.currentEventState!.cityStates!.Select(c => c.status));
        Assert.Equal(GuildEventOccupiedEventStatus.END, _declare.currentEventRecord!.status);

        // The id differs from the held e1, so the push neither changes the status nor raises a
        // fourth notification.
        _host.Receive(Declare.StartAttackPhase, new { eventRecordId = "old", status = 2 });
        Assert.Equal(GuildEventOccupiedEventStatus.END, _declare.currentEventRecord.status);
        Assert.Equal(3, states.Count);
    }

    /// <summary>
    /// The first call is dropped because no record supplies an event id. Of the two state requests,
    /// one follows the record and the other follows the declaration reply.
    /// </summary>
    [Fact]
    public void A_declaration_reply_asks_the_state_again_and_requests_need_a_record()
    {
        _declare.EmitDeclareWar("A");
        Assert.Empty(_host.Sent(Declare.DeclareWar));
        CityWarRecord();
        _declare.EmitDeclareWar("A");
        _host.Receive(Declare.DeclareWar, new { });
        Assert.Equal(2, _host.Sent(Declare.GetEventState).Length);
        Assert.Equal(("e1", "A"), (_host.Sent(Declare.DeclareWar)[0].GetProperty("eventRecordId").GetString(), _host.Sent(Declare.DeclareWar)[0].GetProperty("cityName").GetString()));
    }

    // ---------------- city fight ----------------

    void EnterCity(object[] players)
    {
        // The record must be held first: its id e1 is the one that the entry and the later pushes
        // refer to.
        CityWarRecord();
        _host.Receive(City.EnterCity, new { userId = "", cityName = "Small Camp 1", eventRecordId = "e1" });
        // The reply mixes cases on purpose: a fallen door and a standing one, a pillar at zero
        // health, and two guilds with equal damage, listed g3 before g2 with rank 0. Order and
        // ranks therefore have to be worked out by the manager.
        _host.Receive(City.GetEventCityState, new
        {
            cityName = "Small Camp 1", players,
            doors = new[] { new { region = "area2", health = 0f }, new { region = "area5", health = 40f } },
            pillar = new { health = 0f, occupiedBy = "g2" },
            damageRankings = new[] { new { guildId = "g3", damage = 10f, rank = 0 }, new { guildId = "g2", damage = 10f, rank = 0 } },
        });
    }

    /// <summary>
    /// Serves the city and the contest alike. The default guild g2 makes a player an opponent, and
    /// five troop points make them a possible target.
    /// </summary>
    static object Player(string userId, string region, string guildId = "g2", int troops = 5) => new { userId, region, guildId, troopPoints = troops, points = 0, winCount = 0 };

    /// <summary>
    /// The player stands in area5. S3 drops out for having no troops, S4 as a guild mate and S5 for
    /// standing in area2, which leaves S2. The pillar is listed even at zero health, and the order
    /// is door, pillar, players. The damage tie is settled by guild id, giving g2 rank 1 and g3
    /// rank 2.
    /// </summary>
    [Fact]
    public void The_own_enter_reply_finds_the_map_and_pillar_and_the_targets_are_live_doors_the_pillar_and_others_with_troops()
    {
        EnterCity([Player(Own, "area5", OwnGuild), Player("S2", "area5"), Player("S3", "area5", troops: 0), Player("S4", "area5", OwnGuild), Player("S5", "area2")]);
        Assert.Equal(("m1", "area5"), (_city.currentMapId, _city.pillarRegion));
        Assert.Single(_host.Sent(City.GetGatheredPosition));
        var targets = _city.GetAttackTargetList();
        Assert.Collection(targets,
            t => Assert.Equal("area5", Assert.IsType<GuildEventOccupiedDoorState>(t).region),
            t => Assert.IsType<GuildEventOccupiedPillarState>(t),
            t => Assert.Equal("S2", Assert.IsType<GuildEventOccupiedPlayerState>(t).userId));
        Assert.Equal(["g2", "g3"], _city.currentCityState!.guildPillarDamageList.Select(d => d.guildId));
        Assert.Equal([1, 2], _city.currentCityState.guildPillarDamageList.Select(d => d.rank));
    }

    /// <summary>
    /// Health goes from 0 to 30 by the repair, with the two damage entries untouched, then to 20 by
    /// the attack, where g4's 50 damage ranks above the two entries of 10. Destruction hands the
    /// pillar to the new holder, resets it to full health and clears the damage list.
    /// </summary>
    [Fact]
    public void A_repair_changes_the_health_only_and_a_fallen_pillar_starts_again_full_for_its_holder()
    {
        EnterCity([Player(Own, "area5", OwnGuild)]);
        _host.Receive("GuildOccupiedEventSystem:RepairPillar", new { eventRecordId = "e1", cityName = "Small Camp 1", region = "", pillarHealth = 30f, guildId = "", guildDamage = 0f });
        Assert.Equal((30f, 2), (_city.currentCityState!.pillar!.health, _city.currentCityState.guildPillarDamageList.Count));
        _host.Receive("GuildOccupiedEventSystem:AttackPillar", new { eventRecordId = "e1", cityName = "Small Camp 1", region = "", pillarHealth = 20f, guildId = "g4", guildDamage = 50f });
        Assert.Equal(("g4", 1), (_city.currentCityState.guildPillarDamageList[0].guildId, _city.currentCityState.guildPillarDamageList[0].rank));
        _host.Receive("GuildOccupiedEventSystem:PillarDestroyed", new { eventRecordId = "e1", cityName = "Small Camp 1", region = "", occupiedBy = OwnGuild, occupiedRequiredEndTime = Start });
        Assert.Equal((City.FullHealth, OwnGuild, 0), (_city.currentCityState.pillar.health, _city.currentCityState.pillar.occupiedBy, _city.currentCityState.guildPillarDamageList.Count));
    }

    /// <summary>
    /// The subscription starts after entering, so it sees just the three pushes. The one from g2 is
    /// ignored, the own guild's set reports area4, and the own clear reports an empty string in
    /// place of a region.
    /// </summary>
    [Fact]
    public void Gather_positions_of_other_guilds_change_nothing_and_the_own_clear_reports_empty()
    {
        EnterCity([Player(Own, "area5", OwnGuild)]);
        var shown = new List<string>();
        _city.onSetGatheredPosition.Subscribe(shown.Add);
        _host.Receive("GuildOccupiedEventSystem:SetGatheredPosition", new { eventRecordId = "e1", stageName = "Small Camp 1", region = "area3", guildId = "g2" });
        _host.Receive("GuildOccupiedEventSystem:SetGatheredPosition", new { eventRecordId = "e1", stageName = "Small Camp 1", region = "area4", guildId = OwnGuild });
        _host.Receive("GuildOccupiedEventSystem:UnsetGatheredPosition", new { eventRecordId = "e1", stageName = "Small Camp 1", region = "area4", guildId = OwnGuild });
        Assert.Equal(["area4", ""], shown);
    }

    /// <summary>
    /// The wording depends on the player's role and the result: the challenger gets 勝 or 敗, the
    /// target 守勝 or 守敗. The loss arguments are 1 for the winner and 3 for the loser, so a player
    /// who wins reads 1|3 and one who loses reads 3|1. A fight between two others gives null.
    /// </summary>
    [Theory]
    [InlineData(Own, "S2", Own, "勝對手|1|3")]
    [InlineData(Own, "S2", "S2", "敗對手|3|1")]
    [InlineData("S2", Own, Own, "守勝對手|1|3")]
    [InlineData("S2", Own, "S2", "守敗對手|3|1")]
    [InlineData("S2", "S3", "S2", null)]
    public void A_fight_alert_names_the_opponent_and_puts_the_own_troop_loss_first(string challenger, string target, string winner, string? alert) =>
        Assert.Equal(alert, GuildEventRules.ChallengeAlert(Own, challenger, target, winner, _ => "對手", 1, 3));

    // ---------------- contest ----------------

    void EnterStage(object[] players, int status = 2)
    {
        // The order matters: the record supplies the event id, the event state says which region
        // holds the real boss and which the fake, and the stage's own state follows the entry.
        _host.Receive(Contest.GetCurrentEventRecord, new { eventRecordId = "c1", startTime = Start, status, isTesting = false });
        _host.Receive(Contest.GetEventState, new { stageStates = new[] { new { stageName = "s1", status, realBossRegion = "area7", fakeBossRegion = "area8" } } });
        _host.Receive(Contest.EnterStage, new { userId = "", stageName = "s1", eventRecordId = "c1" });
        // As in the city, the two rankings tie on damage and arrive in the wrong order with rank
        // 0, so the manager has to sort and number them.
        _host.Receive(Contest.GetEventStageState, new
        {
            stageName = "s1", status, players,
            bosses = new[] { new { region = "area7", health = 80f } },
            damageRankings = new[] { new { stageName = "s1", region = "area7", guildId = "g3", damage = 5f, rank = 0 }, new { stageName = "s1", region = "area7", guildId = "g2", damage = 5f, rank = 0 } },
        });
    }

    /// <summary>
    /// A push with health 80 equals what is held, so its damage is dropped too and no refresh is
    /// raised. With 60 both count, and the own guild's 9 damage goes ahead of the two entries of 5.
    /// The test keeps one boss reference throughout, so pushes must patch that object and not
    /// replace it.
    /// </summary>
    [Fact]
    public void Boss_rankings_break_ties_by_guild_and_a_push_that_does_not_lower_the_health_changes_nothing()
    {
        EnterStage([Player(Own, "area7", OwnGuild)]);
        var boss = _contest.currentStageState!.bosses![0];
        Assert.Equal([("g2", 1), ("g3", 2)], boss.damageRankingList.Select(r => (r.guildId!, r.rank)));
        var refreshed = 0;
        _contest.refreshBossState.Subscribe(_ => refreshed++);
        object Hit(float health) => new { eventRecordId = "c1", stageName = "s1", region = "area7", bossHealth = health, guildId = OwnGuild, guildDamage = 9f };
        _host.Receive("GuildContestEventSystem:ChallengeBoss", Hit(80));
        Assert.Equal((0, 2), (refreshed, boss.damageRankingList.Count));
        _host.Receive("GuildContestEventSystem:ChallengeBoss", Hit(60));
        Assert.Equal((1, 60f), (refreshed, boss.health));
        Assert.Equal([(OwnGuild, 1), ("g2", 2), ("g3", 3)], boss.damageRankingList.Select(r => (r.guildId!, r.rank)));
    }

    /// <summary>
    /// S2 always shares the player's region. In area0 even S2 is no target, in area7 with status 1
    /// S2 is the one target, and with status 2 the boss there makes it two.
    /// </summary>
    [Theory]
    [InlineData("area0", 2, 0)]
    [InlineData("area7", 1, 1)]
    [InlineData("area7", 2, 2)]
    public void Targets_are_none_in_the_spawn_region_and_no_boss_while_getting_ready(string region, int status, int count)
    {
        EnterStage([Player(Own, region, OwnGuild), Player("S2", region)], status);
        Assert.Equal(count, _contest.GetAttackTargetList().Count);
    }

    /// <summary>
    /// S4 enters stage s9 while the player is in s1, so S4 joins the guild member list but not the
    /// current stage's players. S9 is missing from the held stage, so the move still notifies once
    /// and the whole stage state is requested again.
    /// </summary>
    [Fact]
    public void An_enter_push_of_another_stage_lists_a_guild_mate_only_and_an_unknown_mover_asks_for_the_stage()
    {
        EnterStage([Player(Own, "area1", OwnGuild)]);
        _host.Receive("GuildContestEventSystem:EnterStage", new { userId = "S4", guildId = OwnGuild, region = "area1", stageName = "s9", eventRecordId = "c1" });
        Assert.Contains(_contest.GetMyGuildMember(), m => m.userId == "S4");
        Assert.DoesNotContain(_contest.currentStageState!.playerList, p => p.userId == "S4");

        var moves = 0;
        _contest.onOtherMoveRegion.Subscribe(_ => moves++);
        // Taken just before the push, so the comparison covers the request caused by the unknown
        // mover and nothing sent while entering.
        var asked = _host.Sent(Contest.GetEventStageState).Length;
        _host.Receive("GuildContestEventSystem:MoveRegion", new { eventRecordId = "c1", stageName = "s1", region = "area2", userId = "S9" });
        Assert.Equal((1, asked + 1), (moves, _host.Sent(Contest.GetEventStageState).Length));
    }

    /// <summary>
    /// The event state places the fake boss in area8 and the real one in area7. The first death,
    /// struck by g2, must read 山谷假, and the second, struck by the own guild, must read 山谷真最後. The
    /// player stands in area1, so the lines do not depend on being near the boss.
    /// </summary>
    [Fact]
    public void A_boss_death_writes_which_boss_fell_and_whether_the_own_guild_struck_last()
    {
        EnterStage([Player(Own, "area1", OwnGuild)]);
        _host.Receive("GuildContestEventSystem:BossDeath", new { eventRecordId = "c1", stageName = "s1", region = "area8", lastHitGuildId = "g2" });
        _host.Receive("GuildContestEventSystem:BossDeath", new { eventRecordId = "c1", stageName = "s1", region = "area7", lastHitGuildId = OwnGuild });
        // The lines are looked up in the system chat channel and matched by fragment, so other
        // records or surrounding text there do not disturb the test.
        var lines = _host.Get<ChatManager>().GetChannelData(ChatChannelType.System).chatRecords.Select(r => r.message).ToList();
        Assert.Contains(lines, l => l != null && l.Contains("山谷假"));
        Assert.Contains(lines, l => l != null && l.Contains("山谷真最後"));
    }
}
