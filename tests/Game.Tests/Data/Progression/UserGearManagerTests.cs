/*
 * Checks UserGearManager against small config tables and a simulated server. The constructor loads
 * the tables and then registers the item, formation and gear managers, because costs are checked
 * against held items and gear replies change the formations UserFormationManager keeps. One group
 * of tests asks for notice points and level limits, which come from the tables, the user's level
 * and what is owned. The other delivers gear events or sends rank-up requests, and reads the
 * result from the formations, the gear object or the recorded payloads.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Settings;

namespace Game.Tests.Data.Progression;

/// <summary>
/// Other gear types have just enough rows for edge cases: type 1 has a single level row of rank 15,
/// and type 3 has a first rarity rank costing 999999 gold. A new row can change the expectations
/// about the highest rank or the empty slot.
/// </summary>
public class UserGearManagerTests : IDisposable
{
    // HELMET: rarity ranks 1 and 2 (2 costs 3 of "stone"), level ranks 1 to 30 (rank r needs user level r, 1 gold),
    // value ranks 0 and 1 (1 needs rarity 2 and user level 5; refining at rank 0 takes one "fine"), upgrade rank 1 (1 gold).
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/gearRaritySetting.json"] = """
            [{"gearType":0,"rank":1,"rankUpCosts":[{"assetType":"GOLD","assetId":"0","amount":1}]},
             {"gearType":0,"rank":2,"rankUpCosts":[{"assetType":"ITEM","assetId":"stone","amount":3}]},
             {"gearType":3,"rank":1,"rankUpCosts":[{"assetType":"GOLD","assetId":"0","amount":999999}]}]
            """,
        ["/ConfigData/gearLevelSetting.json"] = "[" + string.Join(",", Enumerable.Range(1, 30).Select(r =>
            $$"""{"gearType":0,"rank":{{r}},"requiredUserLevel":{{r}},"rankUpCosts":[{"assetType":"GOLD","assetId":"0","amount":1}]}""")) +
            """,{"gearType":1,"rank":15,"requiredUserLevel":1}]""",
        ["/ConfigData/gearValueSetting.json"] = """
            [{"gearType":0,"rank":0,"requiredExp":0,"requiredTotalExp":0},{"gearType":0,"rank":1,"requiredExp":100,"requiredTotalExp":100,"requiredRarity":2,"requiredUserLevel":5}]
            """,
        ["/ConfigData/gearValueUpgradeItemSetting.json"] = """[{"gearType":0,"rank":0,"itemId":"fine","exp":50,"amount":1}]""",
        ["/ConfigData/gearUpgradeSetting.json"] = """[{"gearType":0,"rank":1,"rankUpCosts":[{"assetType":"GOLD","assetId":"0","amount":1}]}]""",
    };

    readonly PlayerDataHost _host = new(Tables);
    readonly UserGearManager _gears;

    /// <summary>
    /// Register comes before any event is delivered, since each manager takes part only in events
    /// it is listening for. The tables are in place before the managers are used.
    /// </summary>
    public UserGearManagerTests()
    {
        _host.LoadAllTables();
        _host.Get<UserItemManager>().Register();
        _host.Get<UserFormationManager>().Register();
        _gears = _host.Get<UserGearManager>();
        _gears.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults describe a gear at the first rarity rank, with no level or value rank, and at
    /// upgrade rank 1. That is the highest upgrade row in the table, so a default gear has no
    /// upgrade left.
    /// </summary>
    static UserGear Gear(string id, int grade, int rarity = 1, int level = 0, int value = 0, int upgrade = 1, GearType type = GearType.HELMET) =>
        new() { userGearId = id, formationGradeId = grade, gearType = type, rarityRank = rarity, levelRank = level, valueRank = value, upgradeRank = upgrade };

    /// <summary>
    /// Delivers the stacks as a server push instead of setting them directly, so the item manager
    /// must already be registered.
    /// </summary>
    void Items(params (string id, int amount)[] stacks) =>
        _host.Receive(UserItemManager.UserItemUpdateEvent, stacks.Select(s => new UserItem("u", s.id, s.amount)).ToArray());

    /// <summary>
    /// User level is 10 throughout. In the Value case that succeeds, rank 1 asks for rarity 2 and
    /// user level 5, and refining from rank 0 takes one "fine", which is exactly what is held.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, GearPageTab.Rarity, false)] // rank 2 costs 3 stones; 2 are held
    [InlineData(2, 0, 0, 1, GearPageTab.Rarity, false)] // the last rarity rank: nothing above, whatever is held
    [InlineData(1, 9, 0, 1, GearPageTab.Level, true)] // level rank 10 at user level 10
    [InlineData(1, 10, 0, 1, GearPageTab.Level, false)] // level rank 11 needs user level 11
    [InlineData(2, 0, 0, 1, GearPageTab.Value, true)] // the item row of the current value rank 0
    [InlineData(1, 0, 0, 1, GearPageTab.Value, false)] // rarity 1 is below the next rank's 2
    [InlineData(1, 0, 0, 0, GearPageTab.Upgrade, true)]
    [InlineData(1, 0, 0, 1, GearPageTab.Upgrade, false)]
    public void A_notice_point_needs_the_next_rank_its_conditions_and_its_costs(int rarity, int level, int value, int upgrade, GearPageTab tab, bool expected)
    {
        Items(("stone", 2), ("fine", 1));
        // Ten gold covers every 1-gold cost in the HELMET rows, so gold never decides a case here.
        _host.Get<GameAccountManager>().currentUserProfile!.gold = 10;
        Assert.Equal(expected, _gears.GetNoticePoint(Gear("g", 1, rarity, level, value, upgrade), tab));
    }

    [Fact]
    public void Positions_the_level_cap_the_empty_slot_and_the_refining_experience_shown()
    {
        _host.Get<GameAccountManager>().currentUserProfile!.gold = 10;
        // Upgrade rank 0 leaves rank 1 open for 1 gold, so both the question about the whole
        // position and the one about the Upgrade tab can be true.
        var position = new UserFormationPosition { positionGrade = new UserFormationPositionGrade { userGears = [Gear("g", 1, upgrade: 0)] } };
        Assert.True(_gears.GetNoticePoint(position));
        Assert.True(_gears.GetNoticePoint(position, GearPageTab.Upgrade));
        // A position without gears gives no notice here; free slots are asked about by gear type
        // through GetEmptySlotNoticePoint.
        Assert.False(_gears.GetNoticePoint(new UserFormationPosition { positionGrade = new UserFormationPositionGrade { userGears = [] } }));
        Assert.Equal(20, _gears.GetGearLevelMax(GearType.HELMET)); // 2 × user level 10 below the table's 30
        Assert.Equal(15, _gears.GetGearLevelMax(GearType.ARMOR)); // the table's last rank
        // An empty slot is announced when the first rarity rank of its type can be paid. HELMET's
        // costs 1 of the 10 gold; a price of 999999 is out of reach, and a type without a rarity
        // row has no first rank to forge.
        Assert.True(_gears.GetEmptySlotNoticePoint(GearType.HELMET));
        Assert.False(_gears.GetEmptySlotNoticePoint(GearType.BOOTS));
        Assert.False(_gears.GetEmptySlotNoticePoint(GearType.GLOVES));
        // Total experience 170 less the 100 required for value rank 1 leaves 70 to show within the
        // rank.
        Assert.Equal(70, _gears.GetGearDisplayValueExp(170, Gear("g", 1, value: 1)));
    }

    /// <summary>
    /// Grade 1 carries the given gears and grade 2 starts with none, which makes it the target of
    /// the swap. Both positions belong to the same team, "NORMAL-0" or "ARENA-0" by key.
    /// </summary>
    UserFormation Formation(FormationType type, params UserGear[] gears) => new()
    {
        formationType = type, teamId = 0,
        formationPosition = [new UserFormationPosition { heroId = "h", formationGradeId = 1, positionGrade = new UserFormationPositionGrade { formationGradeId = 1, userGears = gears } },
            new UserFormationPosition { heroId = "k", formationGradeId = 2, positionGrade = new UserFormationPositionGrade { formationGradeId = 2, userGears = [] } }],
    };

    /// <summary>
    /// Reads from the manager on each call, so a gear array that was replaced is seen too. Single
    /// throws when the grade is missing or occurs twice.
    /// </summary>
    UserGear[] GearsOf(string key, int grade) =>
        _host.Get<UserFormationManager>().allFormation[key].formationPosition!.Single(p => p.formationGradeId == grade).positionGrade!.userGears!;

    [Fact]
    public void A_gear_reply_changes_the_NORMAL_formations_and_a_swap_moves_gears_everywhere()
    {
        _host.Receive(UserFormationManager.GetUserAllFormationEvent, new[] { Formation(FormationType.NORMAL, Gear("a", 1)), Formation(FormationType.ARENA, Gear("a", 1)) });
        var placed = new List<UserGear>();
        // Called by its full name because this code does not import the R3 namespace.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(_gears.userGearSubject, placed.Add);
        // Both formations hold gear "a" at grade 1. The new rarity 2 reaches NORMAL-0, while
        // ARENA-0 keeps rarity 1.
        _host.Receive(UserGearManager.RarityRankUpEvent, new UserGearResponse { userGear = Gear("a", 1, rarity: 2) });
        Assert.Equal(2, GearsOf("NORMAL-0", 1).Single().rarityRank);
        Assert.Equal(1, GearsOf("ARENA-0", 1).Single().rarityRank);
        // Gear "b" is not yet known at grade 1, so it is appended after "a" instead of replacing
        // it. Each of the two replies so far is published once.
        _host.Receive(UserGearManager.ForgingEvent, new UserGearResponse { userGear = Gear("b", 1, type: GearType.BOOTS) });
        Assert.Equal(["a", "b"], GearsOf("NORMAL-0", 1).Select(g => g.userGearId));
        Assert.Equal(2, placed.Count);

        // originalUserGears tells where a gear was, userGears what it is now and where it goes:
        // "a" leaves grade 1 and arrives at grade 2. Unlike the rank reply, the removal reaches
        // ARENA-0 as well, and "b" stays where it is.
        _host.Receive(UserGearManager.SwapEvent, new UserGearSwapResponse
        {
            originalUserGears = [new SwapGearData { userGearId = "a", formationGradeId = 1 }],
            userGears = [Gear("a", 2, rarity: 2)],
        });
        Assert.Equal(["b"], GearsOf("NORMAL-0", 1).Select(g => g.userGearId));
        Assert.Empty(GearsOf("ARENA-0", 1));
        Assert.Equal(["a"], GearsOf("NORMAL-0", 2).Select(g => g.userGearId));
    }

    [Fact]
    public void A_rank_up_shows_at_once_and_a_refusal_puts_the_old_rank_back_and_asks_for_the_items_again()
    {
        var gear = Gear("a", 1);
        // The 2 is the rank wanted and the 1 the rank held. They are sent as desiredState and
        // gearState, and the held rank is what a refusal restores.
        _gears.GearRarityRankUp(gear, [new CostData("ITEM", "stone", 3)], 2, 1);
        Assert.Equal(2, gear.rarityRank);
        var sent = _host.Sent(UserGearManager.RarityRankUpEvent).Single().GetRawText();
        Assert.Contains("\"desiredState\":{\"rarity\":{\"rank\":2}}", sent);
        Assert.Contains("\"gearState\":{\"rarity\":{\"rank\":1}}", sent);
        Assert.Contains("\"gearType\":\"HELMET\"", sent);
        _host.Refuse(UserGearManager.RarityRankUpEvent);
        Assert.Equal(1, gear.rarityRank);
        Assert.Single(_host.Sent("GetUserItemList"));

        // Value rank 1 and experience 150 are written to the gear before any answer. Multipliers
        // and seed are passed on unchanged in the request.
        _gears.GearValueRankUp(gear, [new CostData("ITEM", "fine", 2)], [1, 2], "SEED", 1, 150, 0, 0);
        Assert.Equal((1, 150), (gear.valueRank, gear.valueExp));
        Assert.Contains("\"multipliers\":[1,2],\"seed\":\"SEED\"", _host.Sent(UserGearManager.ValueRankUpEvent).Single().GetRawText());
        _host.Receive(UserGearManager.ValueRankUpEvent, new UserGearResponse { userGear = Gear("a", 1, value: 1) });
        // Still the one item request caused by the earlier refusal: an accepted rank-up does not
        // ask for the list again.
        Assert.Single(_host.Sent("GetUserItemList"));
    }
}
