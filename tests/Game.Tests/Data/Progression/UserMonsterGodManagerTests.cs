/*
 * Checks UserMonsterGodManager and the static helpers of MonsterGodUtility against small JSON
 * tables held in memory. The constructor loads those tables into a PlayerDataHost, takes the
 * manager from it and registers it; tests then push messages through `_host.Receive` and read the
 * manager's dictionaries, queries and subjects. Records therefore reach the manager through its
 * message handlers and are not written into its state directly. Expected numbers come from
 * `Tables`, so a changed row there changes results in several tests. The colour and picture tests
 * use no received records.
 */
using Engine.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Settings;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Data.Progression;

public class UserMonsterGodManagerTests : IDisposable
{
    // Gods "a" (first row SR) and "b" (first row R); talent rows of grade 2 give ATK 10 each; enhancement: "a" at SR star 1 has
    // both a next star (8 shards) and a next rarity (2 shards); "b" only a next rarity (5 shards).
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/MonsterGodSetting.json"] = """
            [{"monsterGodId":"a","rarity":1,"star":0,"stats":{"hp":1}},{"monsterGodId":"a","rarity":1,"star":1,"stats":{"hp":2}},
             {"monsterGodId":"b","rarity":0,"star":0,"stats":{"hp":3}}]
            """,
        ["/ConfigData/MonsterGodTalentLevelSetting.json"] = """
            [{"type":0,"level":2,"stats":[{"statType":4,"value":10}]},{"type":1,"level":2,"stats":[{"statType":4,"value":10}]},
             {"type":2,"level":2,"stats":[{"statType":4,"value":10}]}]
            """,
        ["/ConfigData/MonsterGodEnhancementSetting.json"] = """
            [{"originalRarity":1,"targetRarity":1,"star":2,"costAmount":8},{"originalRarity":1,"targetRarity":2,"star":1,"costAmount":2},
             {"originalRarity":0,"targetRarity":1,"star":0,"costAmount":5}]
            """,
        ["/ConfigData/MonsterGodResonanceSetting.json"] = """
            [{"settingId":"R1","monsterGods":[{"monsterGodId":"a","star":1}],"statsBonus":[{"statType":4,"value":7}]},
             {"settingId":"R2","monsterGods":[{"monsterGodId":"a","star":1},{"monsterGodId":"b","star":1}],"statsBonus":[{"statType":1,"value":9}]}]
            """,
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// host and manager, and records received in one test are not carried into the next.
    /// </summary>
    readonly PlayerDataHost _host = new(Tables);
    readonly UserMonsterGodManager _gods;

    public UserMonsterGodManagerTests()
    {
        _host.LoadAllTables();
        _gods = _host.Get<UserMonsterGodManager>();
        _gods.Register();
    }

    public void Dispose() => _host.Dispose();

    static UserMonsterGod God(string id, MonsterGodRarity rarity, int star, int shards = 0) => new() { monsterGodId = id, rarity = rarity, star = star, shards = shards };

    [Fact]
    public void A_god_known_only_from_the_table_is_at_star_zero_and_its_talents_follow_its_grade()
    {
        // God "b" was never received, so its record is made from its first table row: rarity 0
        // (R), star 0, no shards. The dictionary check after it shows that the made-up record is
        // not stored, and an id without any table row gives null.
        var unknown = _gods.GetUserMonsterGod("b")!;
        Assert.Equal((MonsterGodRarity.R, 0, 0), (unknown.rarity, unknown.star, unknown.shards));
        Assert.False(_gods.userMonsterGodDic.ContainsKey("b"));
        Assert.Null(_gods.GetUserMonsterGod("nobody"));
        Assert.Equal(3f, _gods.GetCurMonsterGodSetting("b")!.stats["hp"]);

        _host.Receive(UserMonsterGodManager.GetUserRecordsEvent, new[]
        {
            new UserMonsterGod { monsterGodId = "a", rarity = MonsterGodRarity.SR, star = 1, talentGrade = 2, initialTalentValue = 3, intermediateTalentValue = 0, advancedTalentValue = 1 },
        });
        // Grade 2 selects the level 2 row of each talent type, and each talent value multiplies
        // its row: 3 × 10 + 0 × 10 + 1 × 10 = 40.
        Assert.Equal(40f, _gods.GetMonsterGodTalentStat("a")[StatType.ATK]);
        Assert.Equal(2f, _gods.GetCurMonsterGodSetting("a")!.stats["hp"]);
    }

    [Fact]
    public void Hints_judge_the_next_star_before_the_next_rarity()
    {
        _host.Receive(UserMonsterGodManager.GetUserRecordsEvent, new[] { God("a", MonsterGodRarity.SR, 1, shards: 5) });
        Assert.Empty(_gods.GetMonsterGodTip()); // 5 of the next star's 8, though the next rarity would take 2
        // The second message lifts "a" to exactly the 8 shards of its next star, so reaching the
        // cost is enough. "b" has no row for a next star, so it is judged by its next rarity,
        // whose cost of 5 it also meets exactly.
        _host.Receive(UserMonsterGodManager.GetUserRecordsEvent, new[] { God("a", MonsterGodRarity.SR, 1, shards: 8), God("b", MonsterGodRarity.R, 0, shards: 5) });
        Assert.Equal(["a", "b"], _gods.GetMonsterGodTip());
    }

    [Fact]
    public void Resonances_announce_the_new_one_and_count_only_when_activated()
    {
        var announced = new List<string>();
        using var _ = _gods.activatedResonanceSubject.Subscribe(announced.Add);
        _host.Receive(UserMonsterGodManager.GetUserRecordsEvent, new[] { God("a", MonsterGodRarity.SR, 1) });
        Assert.True(_gods.GetResonanceTip()); // R1 is met
        Reply("R1");
        Assert.False(_gods.GetResonanceTip()); // R2 needs "b" at star 1
        // Each reply makes one announcement. Here R2 and NOPE are both new and only the last,
        // NOPE, is announced; the identical reply after it brings nothing new and announces an
        // empty string.
        Reply("R1", "R2", "NOPE");
        Reply("R1", "R2", "NOPE");
        Assert.Equal(["R1", "NOPE", ""], announced);
        // What counts is the list in the reply, not whether the condition is met: R2 adds its HP 9
        // although "b" was never received. NOPE has no table row and adds nothing.
        Assert.Equal(["ATK:7", "HP:9"], _gods.GetActivatedResonanceStat().Select(m => $"{m.statType}:{m.value}"));

        void Reply(params string[] ids) => _host.Receive(UserMonsterGodManager.ActivateResonanceEvent,
            new UserMonsterGodResonanceProfileData { userMonsterGodResonanceProfile = new UserMonsterGodResonanceProfile { activatedResonance = ids } });
    }

    [Fact]
    public void In_an_update_push_the_last_record_of_an_id_wins_and_the_power_is_not_announced()
    {
        var powers = 0;
        using var _ = _host.Get<TotlePowerManager>().powerChange.Subscribe(_ => powers++);
        // Both records carry the id "a", so the later one, at star 3, must overwrite the earlier
        // one within a single message.
        _host.Receive(UserMonsterGodManager.UserMonsterGodUpdateEvent, new[] { God("a", MonsterGodRarity.SR, 1), God("a", MonsterGodRarity.SR, 3) });
        Assert.Equal(3, _gods.userMonsterGodDic["a"].star);
        Assert.Equal(0, powers);
        _host.Receive(UserMonsterGodManager.GetAllProfileEvent, new[] { new UserMonsterGodProfile { formationId = "0", slot1 = "a" } });
        Assert.Equal("a", _gods.userProfile["0"].slot1);
        // The counter has run since the start of the test, so the 1 below covers all three
        // messages: the update push stayed silent, and the profile and the record list together
        // raised one power change.
        _host.Receive(UserMonsterGodManager.GetUserRecordsEvent, new[] { God("b", MonsterGodRarity.R, 1) });
        Assert.Equal(1, powers);
    }

    /// <summary>
    /// The expected colour is the hex value with its alpha replaced by 229, so a change of opacity
    /// alone also fails these cases.
    /// </summary>
    [Theory]
    [InlineData(MonsterGodRarity.R, "#2288CC")]
    [InlineData(MonsterGodRarity.SSR1, "#00BBBB")]
    [InlineData(MonsterGodRarity.UR3, "#5FE6FF")] // above SSR1: the theme's top rarity colour
    public void Rarity_colours(MonsterGodRarity rarity, string hex) => Assert.Equal(Color.Hex(hex) with { A = 229 }, MonsterGodUtility.RarityColor(rarity));

    [Fact]
    public void Picture_paths_from_ids_stay_inside_the_asset_folder()
    {
        Assert.Equal("/Images/MonsterGod/2001/MonsterGod_Character_Avatar_2001.png", MonsterGodUtility.LoadIconImageFromFile("2001"));
        Assert.Equal("/Images/MonsterGod/2001/MonsterGod_Characte_StandPose_2001_bw.png", MonsterGodUtility.LoadBWStandPoseFromFile("2001"));
        // An id that contains path parts gives an empty path and is not built into the folder
        // name.
        Assert.Equal("", MonsterGodUtility.LoadBigImageFromFile("../../x"));
        Assert.Equal("", MonsterGodUtility.LoadIconImageFromFile(""));
        Assert.Equal(("FrameHero", "frame_heroitem_frame_04"), MonsterGodUtility.RaritySprite(LoadFromFileMonsterGodRarityImageType.mgItem, MonsterGodRarity.SSR1));
        // The number 9 is cast to the enum to get a kind without a sprite; the lookup answers null
        // and does not throw.
        Assert.Null(MonsterGodUtility.RaritySprite((LoadFromFileMonsterGodRarityImageType)9, MonsterGodRarity.R));
    }
}
