/*
 * Pins the JSON form of the battle records: the logs and the messages that start and end a battle.
 * Small fragments for a stat, a buff, a god and an effect are spliced into one large battle log,
 * which the tests reuse inside the messages that carry a log. Wire.RoundTrip takes such a text and
 * returns the decoded record, whose fields are then checked where the mapping is not obvious.
 * Further tests decode partial or unknown input and check the argument order of the constructors.
 */
using Game.Battle;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.Net.Records;

namespace Game.Tests.Battle;

public class BattleLogRecordsTests
{
    /// <summary>
    /// MAX_HP has a fraction so that a record that kept whole numbers only would be noticed.
    /// </summary>
    const string Stat = """{"ID":"u-1","MAX_HP":1200.5,"CURRENT_HP":800,"MAX_SP":100,"CURRENT_SP":35,"Buffs":[{"buff":2,"buffId":"b100","serialId":"bs-1","roundLeft":2,"isPassive":false}]}""";
    const string Buff = """{"buff":1,"buffId":"b200","serialId":"bs-2","roundLeft":3,"isPassive":true}""";
    /// <summary>
    /// The god's stat is null on purpose; the heroes and bosses of the log carry a filled one.
    /// </summary>
    const string God = """{"godInfo":{"godId":"mg1","name":"芬里爾","rarity":5,"star":2,"CD":3,"requiredGodSP":50},"serialId":"g-1","position":0,"roundLeft":1,"stat":null}""";

    /// <summary>
    /// With two dollar signs only double braces are holes, so the single braces of the JSON stand
    /// as they are. Where three close in a row, two end the hole and the last is JSON.
    /// </summary>
    static readonly string Info = $$"""
        {"effectId":"e1","sourceSerialId":"u-1","targetSerialId":"u-7","skillId":"sk1","skillType":10,"displayEffect":"fx","displayEffectAttachJoint":"hand",
         "displayEffectOnTarget":"hit","displayEffectOnTargetAttachJoint":"head","displayBattleEffectType":"Debuff","displayBattleEffectText":"破甲",
         "displayBattleEffectPhase":1,"displayBattleEffectDuration":1.5,"immunedBuff":null,"amount":321.25,"addTarget":false,"isCrit":true,
         "buffGranted":{{Buff}},"buffRemoved":[{{Buff}}],"buffId":"b200"}
        """;

    /// <summary>
    /// Has to stay below Info: static fields are initialised in textual order, and an Info that is
    /// still null would be spliced in as nothing, leaving the infos list empty. The log mixes null,
    /// empty and filled lists, and its second action ends the battle with the result text in
    /// executor, where other actions name a unit.
    /// </summary>
    static readonly string Log = $$"""
        {"isWin":true,
         "userDetail":{"userId":"S1000001","level":30,"vipLevel":0,"chapter":3,"battleIndex":2,"HChapter":0,"HBattleIndex":0,"name":"我","description":null,"power":5000,"icon":1,"iconBorder":0,
                       "titleLevel":2,"leaderId":"10001","joinGuild":false,"serverPrefix":"S1","guildInfo":null,"lastUpdate":"2023-05-11T08:25:18.464Z"},
         "opponentDetail":null,"background":"3","battleId":"1-2",
         "attackTeam":{"teamId":"A","teamPower":5000,
            "heroes":[{"heroInfo":{"heroId":"10001","rarity":2,"star":5,"skinId":"","name":"雅典娜","sex":1,"camp":0,"job":3},"serialId":"u-1","position":0,"stat":{{Stat}}}],
            "bosses":[],"gods":[{{God}}]},
         "defenseTeam":{"teamId":"D","teamPower":4000,"heroes":[],"bosses":[{"bossInfo":{"bossId":"boss1"},"serialId":"u-7","position":4,"stat":{{Stat}}}],"gods":null},
         "roundLogs":[
           {"round":0,"actions":null,"attackTeamState":null,"defenseTeamState":null},
           {"round":1,"actions":[
              {"executor":"u-1","source":"u-1","targets":["u-7"],"displayType":1,"showAnimation":true,"skillId":"sk1","infos":[{{Info}}],"amount":321.25,
               "state":[{{Stat}}],"teamState":[{"teamId":"A","godSP":45.5,"gods":[{{God}}]}]},
              {"executor":"Atk Win","source":null,"targets":[],"displayType":2,"showAnimation":false,"skillId":"","infos":[],"amount":0,"state":[],"teamState":[]}],
            "attackTeamState":{"heroes":[{"heroId":"10001","serialId":"u-1","buffs":[{{Buff}}]}],"gods":[{"godId":"mg1","serialId":"g-1","roundLeft":0}],"bosses":null},
            "defenseTeamState":{"heroes":null,"gods":null,"bosses":[{"bossId":"boss1","serialId":"u-7","buffs":[]}]} }]}
        """;

    [Fact]
    public void Battle_log_round_trips_with_its_wire_keys()
    {
        var log = Wire.RoundTrip<BattleLog>(Log);
        var hero = log.attackTeam!.heroes![0];
        // The enums travel as numbers: rarity 2 is SSR, sex 1 is F, camp 0 is OLYMPUS and job 3 is
        // SUPPORT.
        Assert.Equal((HeroRarity.SSR, HeroGender.F, Campsite.OLYMPUS, HeroType.SUPPORT), (hero.heroInfo!.rarity, hero.heroInfo.sex, hero.heroInfo.camp, hero.heroInfo.job));
        Assert.Equal(1200.5, hero.stat!.MAX_HP);
        var rounds = log.roundLogs!;
        // A null list stays null and does not become an empty one, so readers of a round must
        // allow for it.
        Assert.Null(rounds[0].actions);
        var info = rounds[1].actions![0].infos![0];
        Assert.Equal((InfoSkillType.GodDamage, BattleEffectDisplayPhase.AttackEnd, 1.5f), (info.skillType, info.displayBattleEffectPhase, info.displayBattleEffectDuration));
        Assert.Equal("Atk Win", rounds[1].actions![1].executor);
        Assert.Equal(ActionDisplayType.BattleEnd, rounds[1].actions![1].displayType);
        // Gods have a rarity scale of their own, in which 5 is UR1; the hero's 2 above belongs to
        // a different enum.
        Assert.Equal(MonsterGodRarity.UR1, log.attackTeam.gods![0].godInfo!.rarity);
    }

    /// <summary>
    /// An action kind that the enum does not name must not fail the whole log: 42 is kept as a bare
    /// enum value and written back as 42.
    /// </summary>
    [Fact]
    public void Unknown_action_kinds_pass_through_as_numbers()
    {
        var action = WireJson.Decode<ActionLog>("""{"displayType":42,"executor":"u-1"}""")!;
        Assert.Equal((ActionDisplayType)42, action.displayType);
        // GetInt32 throws unless the value is a JSON number, so this also rules out an enum
        // written as text.
        Assert.Equal(42, Wire.Written(action).GetProperty("displayType").GetInt32());
    }

    /// <summary>
    /// Absent keys are no error. References are left null, and skillType falls to Physical, so an
    /// absent skill type cannot be told from a physical one.
    /// </summary>
    [Fact]
    public void Missing_keys_leave_empty_fields()
    {
        var round = WireJson.Decode<RoundLog>("""{"round":3}""")!;
        Assert.Equal((3, null as List<ActionLog>, null as RoundEndTeamState), (round.round, round.actions, round.attackTeamState));
        var info = WireJson.Decode<ActionInfo>("{}")!;
        Assert.Null(info.buffGranted);
        Assert.Equal(InfoSkillType.Physical, info.skillType);
    }

    /// <summary>
    /// Neighbouring arguments share a type, the two texts as well as the two teams, so swapping
    /// them would still compile; only these checks would show it.
    /// </summary>
    [Fact]
    public void Log_constructors_take_their_fields_in_order()
    {
        var attack = new TeamLog { teamId = "A" };
        var defense = new TeamLog { teamId = "D" };
        var rounds = new List<RoundLog>();
        var log = new BattleLog(false, null, new UserProfileLite(), "bg", "1-1", attack, defense, rounds);
        Assert.Equal((false, "bg", "1-1"), (log.isWin, log.background, log.battleId));
        // Same compares references: the log keeps the objects it is given and does not copy them.
        Assert.Same(attack, log.attackTeam);
        Assert.Same(defense, log.defenseTeam);
        Assert.Same(rounds, log.roundLogs);
        var replay = new BattleLogMultipleTeamReplayData(true, 2, log);
        Assert.Equal((true, 2), (replay.isFinalWin, replay.battleIndex));
        Assert.Same(log, replay.log);
    }

    [Fact]
    public void Start_and_end_records_round_trip()
    {
        // The battle type is the text "0" here, not a number as the enums inside the log are.
        Wire.RoundTrip<BattleStartParam>("""{"battleId":"1-2","battleType":"0","formationType":"NORMAL","teamId":1}""");
        var start = Wire.RoundTrip<BattleStartResponse>($$"""
            {"record":{"id":"6463a1f2c9e77c0012345678","userId":"S1000001","battleId":"1-2","battleResult":true,"battlePower":5000,"challengeCount":1,
                       "heroList":[{"id":"h","userId":"u","heroId":"10001","rarity":0,"grade":0,"star":1,"skinId":null,"itemValue":0,"might":0,"awakening":0,"heroPotential":null,"fomationPosition":null}],
                       "lastUpdate":"2023-05-11T08:25:18.464Z","createTime":"2023-05-11T08:25:18.464Z"},
             "log":{{Log}}}
            """);
        Assert.Equal("1-2", start.log!.battleId);
        Wire.RoundTrip<BattleEndParam>("""{"battleId":"1-2"}""");
        Wire.RoundTrip<BattleEndResponse>("""{"expGain":120,"rewards":[{"assetType":1,"assetId":"","amountType":0,"amount":300,"minAmount":0,"maxAmount":0}]}""");
        Wire.RoundTrip<TutorialBattleStartResponse>($$"""{"log":{{Log}}}""");
        // A response without a log is accepted too.
        Wire.RoundTrip<TestBattleStartResponse>("""{"log":null}""");
        // The same log is spliced in twice, so the array must come back with two entries.
        Assert.Equal(2, Wire.RoundTrip<ListOfBattleLog>($$"""{"battleLogs":[{{Log}},{{Log}}]}""").battleLogs!.Length);
        Wire.RoundTrip<BattleLogMultipleTeamReplayData>($$"""{"isFinalWin":false,"battleIndex":1,"log":{{Log}}}""");
    }
}
