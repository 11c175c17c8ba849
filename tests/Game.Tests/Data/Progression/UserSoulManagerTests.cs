/*
 * Checks UserSoulManager from the soul list through slot stats, recommendations and level-up
 * materials to the equip, level-up, merge and recycle exchanges. The constructor loads the tables
 * and registers the item and formation managers beside the soul manager, because several tests
 * need owned items or a team that holds souls. `Souls` and `Team` feed that state in as received
 * messages, `Soul` and `Slot` build the records, and `Show` turns stats into comparable text.
 * Request tests run in a fixed order: emit, look at what was sent, then answer with `Receive` or
 * `Refuse` and check the state. Most expected numbers are worked out from `Tables`.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Settings;
using R3;

namespace Game.Tests.Data.Progression;

[Collection(LogCaptureCollection.Name)]
public class UserSoulManagerTests : IDisposable
{
    // Soul rows: every socket and rank gives ATK 10 × rank (+2 a level); p1 levels cost 10, 20, 30, 40 experience.
    // Set effects need 1, 2, 3 and 4 souls of the major type; type 2 has a skill at rank 3. Experience: item "i100"
    // (BLUE) 100, item "i30" (GREEN) 30; a rank-1 soul 20 (and 100 gold), a rank-5 soul 50 (and 500 gold).
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/SoulSetting.json"] = "[" + string.Join(",",
            from p in Enumerable.Range(1, 4)
            from r in Enumerable.Range(1, 5)
            select $$"""{"soulPosition":{{p}},"rank":{{r}},"levelUpLimit":{{r}},"growthStats":[{"statType":4,"value":{{10 * r}},"multiplier":2}]}""") + "]",
        ["/ConfigData/SoulLevelSetting.json"] = "[" + string.Join(",",
            from l in Enumerable.Range(1, 5) select $$"""{"soulPosition":1,"level":{{l}},"requiredExp":{{(l - 1) * 10}}}""") + "]",
        ["/ConfigData/SoulSetEffectSetting.json"] = """
            [{"effectId":"E4","requiredNumberOfSoul":4,"growthStats":[{"statType":1,"value":4}]},
             {"effectId":"E1","requiredNumberOfSoul":1,"growthStats":[{"statType":4,"value":1}]},
             {"effectId":"E2","requiredNumberOfSoul":2,"growthStats":[{"statType":4,"value":2}]},
             {"effectId":"E3","requiredNumberOfSoul":3,"growthStats":[{"statType":4,"value":3}]}]
            """,
        ["/ConfigData/SoulSkillSetting.json"] = """[{"skillId":"K","typeId":"2","rank":3,"growthStats":[{"statType":35,"value":9}]}]""",
        ["/ConfigData/SoulExpSetting.json"] = """
            [{"expId":"X30","costs":[{"assetType":"ITEM","assetId":"i30","amount":1}],"exp":30},
             {"expId":"X100","costs":[{"assetType":"ITEM","assetId":"i100","amount":1}],"exp":100},
             {"expId":"XS1","costs":[{"assetType":"GOLD","assetId":"0","amount":100},{"assetType":"SOUL","assetId":"1","amount":1}],"exp":20},
             {"expId":"XS5","costs":[{"assetType":"GOLD","assetId":"0","amount":500},{"assetType":"SOUL","assetId":"5","amount":1}],"exp":50}]
            """,
        ["/ConfigData/SoulMergeSetting.json"] = """[{"rank":1,"costs":[{"assetType":"GOLD","assetId":"0","amount":5000}]}]""",
        ["/ConfigData/ItemSetting.json"] = """[{"itemId":"i100","rarity":2},{"itemId":"i30","rarity":1}]""",
    };

    readonly PlayerDataHost _host = new(Tables);
    readonly UserSoulManager _souls;

    public UserSoulManagerTests()
    {
        _host.LoadAllTables();
        // Items and formations arrive through their own managers, so both are registered here
        // along with the soul manager that uses their data.
        _host.Get<UserItemManager>().Register();
        _host.Get<UserFormationManager>().Register();
        _souls = _host.Get<UserSoulManager>();
        _souls.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Level and experience are set independently and nothing derives one from the other, so a soul
    /// may hold 60 experience while its level field still says 1.
    /// </summary>
    static UserSoul Soul(string id, SoulPositionType p, string type, int rank, int level = 1, int exp = 0, bool locked = false) =>
        new() { userSoulId = id, soulPosition = p, typeId = type, rank = rank, level = level, exp = exp, isLocked = locked };

    /// <summary>
    /// An empty id stands for an empty socket, so a test names only the sockets it fills.
    /// </summary>
    static UserSoulSlot Slot(string id, string? p1 = "", string? p2 = "", string? p3 = "", string? p4 = "") =>
        new() { soulSlotId = id, p1UserSoulId = p1, p2UserSoulId = p2, p3UserSoulId = p3, p4UserSoulId = p4 };

    void Souls(params UserSoul[] souls) => _host.Receive(UserSoulManager.ListEvent, new UserSoulsResponse { userSouls = souls });

    /// <summary>The NORMAL-0 team with one position holding <paramref name="slot"/> (and an ARENA team holding <paramref name="arena"/>).</summary>
    void Team(UserSoulSlot slot, UserSoulSlot? arena = null)
    {
        // The id is built from the type, which gives "NORMAL-id", the formation id the equip test
        // passes and expects in the request. The slot always sits at FRONT_LEFT, where that test
        // later looks it up.
        UserFormation F(FormationType type, UserSoulSlot s) => new()
        {
            id = type + "-id", formationType = type, teamId = 0,
            formationPosition = [new UserFormationPosition { heroId = "h", formationGradeId = 1, positionType = FormationPositionType.FRONT_LEFT, userSoulSlot = s, positionGrade = new() }],
        };
        var list = new List<UserFormation> { F(FormationType.NORMAL, slot) };
        if (arena != null) list.Add(F(FormationType.ARENA, arena));
        _host.Receive(UserFormationManager.GetUserAllFormationEvent, list);
    }

    /// <summary>
    /// The text keeps the order of the list, so comparing it checks the order of the entries as
    /// well as their values.
    /// </summary>
    static string Show(IEnumerable<StatModify> list) => string.Join(" ", list.Select(m => $"{m.statType}:{m.value}"));

    [Fact]
    public void A_slots_stats_are_its_souls_then_the_set_effects_of_the_major_type_then_the_type_skill()
    {
        Souls(Soul("a", SoulPositionType.p1, "1", 1, level: 3), Soul("b1", SoulPositionType.p2, "2", 5), Soul("b2", SoulPositionType.p3, "2", 3),
            Soul("b3", SoulPositionType.p4, "2", 4), Soul("b4", SoulPositionType.p1, "2", 5));
        // A, B, B, B: major B with 3; the souls' ATK summed into one entry (10 + 2 × 2, 50, 30, 40)
        _souls.GetEquipedStatModifyDisplay(Slot("s", "a", "b1", "b2", "b3"), out var basic, out var sets, out var triggered, out var skill);
        Assert.Equal("ATK:134", Show(basic));
        // The table lists E4 first; the effects come back ordered by the number of souls they
        // need.
        Assert.Equal(["E1", "E2", "E3", "E4"], sets.Select(s => s.effectId));
        Assert.Equal([true, true, true, false], triggered);
        // Three souls of type 2 are not enough for the type skill. The next case fills all four
        // sockets with type 2, and the skill's CRIT_RATE then comes last, after the set effects.
        Assert.Null(skill);
        // four of type 2 with ranks 5, 3, 4, 5: the skill of rank 3 and every set effect
        Assert.Equal("ATK:170 ATK:1 ATK:2 ATK:3 HP:4 CRIT_RATE:9", Show(_souls.GetEquipedStatModify(Slot("s", "b4", "b1", "b2", "b3"))));
        // A, A, B, B is led by A: a count of 2
        Souls(Soul("a1", SoulPositionType.p1, "1", 1), Soul("a2", SoulPositionType.p2, "1", 1), Soul("c1", SoulPositionType.p3, "2", 1), Soul("c2", SoulPositionType.p4, "2", 1));
        _souls.GetEquipedStatModifyDisplay(Slot("s", "a1", "a2", "c1", "c2"), out _, out _, out triggered, out _);
        // Only the major type's own souls are counted: two and two do not add up to four, so E3
        // and E4 stay off.
        Assert.Equal([true, true, false, false], triggered);
        // The level bonus is multiplied by the level minus one, so it is 0 at level 1. `Take(1)`
        // leaves out the set effects, because a single soul already meets E1.
        Assert.Equal("ATK:10", Show(_souls.GetEquipedStatModify(Slot("s", "a1")).Take(1))); // level 1: the row's value exactly
        _souls.GetEquipedStatModifyDisplay(Slot("s"), out basic, out _, out triggered, out _);
        // Without souls the major count is 0, below the lowest requirement of 1, so no effect is
        // triggered.
        Assert.Empty(basic);
        Assert.All(triggered, Assert.False);
    }

    [Fact]
    public void A_slot_holding_an_unknown_soul_gives_nothing_and_is_logged()
    {
        Souls(Soul("a", SoulPositionType.p1, "1", 1));
        using var log = new LogCapture();
        // Soul "a" is known and would give stats alone, but one id that cannot be found empties
        // the result for the whole slot.
        Assert.Empty(_souls.GetEquipedStatModify(Slot("s", "a", "ghost")));
        Assert.Single(log.Errors(l => l.Contains("soul slot s")));
    }

    [Fact]
    public void Souls_are_sorted_and_counted_by_type_and_a_type_outside_one_to_eight_is_logged_not_counted()
    {
        using var log = new LogCapture();
        Souls(Soul("z", SoulPositionType.p2, "2", 1), Soul("y", SoulPositionType.p1, "2", 3), Soul("x", SoulPositionType.p1, "9", 1), Soul("w", SoulPositionType.p1, "1", 1));
        // Type decides first: "w" leads with rank 1, before the rank 3 soul of type 2. The soul of
        // type 9 stays in the list, at its end.
        Assert.Equal(["w", "y", "z", "x"], _souls.userSoulList.Select(s => s.userSoulId));
        // The index is the type minus one, so type 1 has one soul and type 2 has two. "x" is
        // missing from the counts although it is in the list.
        Assert.Equal([1, 2, 0, 0, 0, 0, 0, 0], _souls.numSoulByType);
        Assert.Single(log.Errors(l => l.Contains("outside 1 to 8")));
    }

    [Fact]
    public void The_recommendation_fills_an_empty_socket_with_the_major_type_and_replaces_a_soul_only_with_a_higher_rank()
    {
        Souls(Soul("now", SoulPositionType.p1, "1", 3), Soul("p2a", SoulPositionType.p2, "2", 5), Soul("p2b", SoulPositionType.p2, "1", 1),
            Soul("same", SoulPositionType.p1, "1", 3), Soul("p3", SoulPositionType.p3, "3", 1), Soul("held", SoulPositionType.p4, "1", 5));
        var slot = Slot("s", "now", "", "", "held");
        // The team must hold this slot before the formation is read, since souls held by the
        // formation are not offered.
        Team(slot);
        var formation = _host.Get<UserFormationManager>().GetCurrentUserFormation();
        // The result has one entry per socket, p1 to p4, with null where nothing should change.
        // The major type is 1 here, from "now" and "held", so the rank 1 "p2b" beats the rank 5
        // "p2a". For p3 there is no soul of type 1, and the only candidate is taken whatever its
        // type.
        var pick = _souls.GetRecommendEquipSoulList(slot, formation, null);
        Assert.Null(pick[0]); // "same" is of equal rank: the current soul stays
        Assert.Equal("p2b", pick[1]!.userSoulId); // the major type 1 before the first candidate
        Assert.Equal("p3", pick[2]!.userSoulId);
        Assert.Null(pick[3]); // "held" is in the formation
        Souls(Soul("now", SoulPositionType.p1, "1", 3), Soul("up", SoulPositionType.p1, "1", 4));
        Assert.Equal("up", _souls.GetRecommendEquipSoulList(slot, formation, null)[0]!.userSoulId);
        // The last argument restricts the choice to a type: "up" has the higher rank but is of
        // type 1, so asking for type 2 leaves the socket unchanged.
        Assert.Null(_souls.GetRecommendEquipSoulList(slot, formation, "2")[0]);
    }

    [Theory]
    [InlineData(1, "r5")] // souls of rank 5 only
    [InlineData(0, "")]
    [InlineData(63, "i100 i100 i100 r1 r3 r5")] // BLUE items (GREEN are not in the default), one entry per unit; souls from the end of the list
    [InlineData(64 + 4, "i30 r1 r3")]
    public void Level_up_materials_pass_the_filter_items_first_and_held_souls_never(int filter, string expected)
    {
        // The filter is read from the saved preferences, so it has to be stored before the list is
        // asked for.
        _host.Get<PlayerPrefsManager>().SaveInt(true, UserSoulManager.UserSoulLevelupMeterialFilter, filter);
        _host.Receive(UserItemManager.UserItemUpdateEvent, new[] { new UserItem("u", "i100", 3), new UserItem("u", "i30", 1) });
        // Each soul tests a different rule: "r1" is listed although it is locked, "held" is left
        // out because the team wears it, and "r6" passes none of the filters tried here.
        Souls(Soul("r1", SoulPositionType.p1, "1", 1, locked: true), Soul("r3", SoulPositionType.p2, "1", 3), Soul("r5", SoulPositionType.p3, "1", 5),
            Soul("held", SoulPositionType.p4, "1", 5), Soul("r6", SoulPositionType.p1, "1", 6));
        Team(Slot("s", p4: "held"));
        var list = _souls.GetUserSoulListForLevelup();
        Assert.Equal(expected, string.Join(" ", list.Select(m => m is ItemData i ? i.asset_id : ((UserSoul)m).userSoulId)));
    }

    [Fact]
    public void Selection_adds_and_takes_worth_removes_an_item_entry_at_zero_and_ignores_what_is_not_selected()
    {
        var list = new List<SoulCostData>();
        var unit = new ItemData(AssetType.ITEM, "i100", 1);
        var soul = Soul("m", SoulPositionType.p1, "1", 1, exp: 5);
        // The running experience and gold are not kept by the manager: they are passed in and the
        // new totals returned, so each call must get the result of the one before it. The cost
        // list is changed in place.
        var t = _souls.SelectItemForLevelUp_SelectItemData(list, unit, 0, 0);
        t = _souls.SelectItemForLevelUp_SelectItemData(list, unit, t.exp, t.gold);
        t = _souls.SelectItemForLevelUp_SelectUserSoul(list, soul, t.exp, t.gold);
        Assert.Equal((225, 100), t); // 2 × 100, then 20 + 5 and 100 gold
        // The second unit raises the amount of the existing item entry and adds no new one. A soul
        // entry carries the rank in `assetId` and names the soul itself in `userSoulId`.
        Assert.Equal(["ITEM:i100:2:", "SOUL:1:1:m"], list.Select(c => $"{c.assetType}:{c.assetId}:{c.amount}:{c.userSoulId}"));
        // Experience falls from 225 to 125 to 25 while the gold stays at 100. The third removal
        // finds no item entry and changes nothing, then the soul takes away its 25 experience and
        // 100 gold, and its second removal is ignored as well.
        t = _souls.SelectItemForLevelUp_UnSelectItemData(list, unit, t.exp, t.gold);
        t = _souls.SelectItemForLevelUp_UnSelectItemData(list, unit, t.exp, t.gold);
        t = _souls.SelectItemForLevelUp_UnSelectItemData(list, unit, t.exp, t.gold);
        t = _souls.SelectItemForLevelUp_UnSelectUserSoul(list, soul, t.exp, t.gold);
        t = _souls.SelectItemForLevelUp_UnSelectUserSoul(list, soul, t.exp, t.gold);
        Assert.Equal((0, 0), t);
        Assert.Empty(list);
    }

    [Fact]
    public void Automatic_fill_stops_at_the_material_that_reaches_the_cap_skips_locked_souls_and_adds_nothing_at_the_cap()
    {
        // a rank-3 p1 soul is capped at level 4 (limit 3 + 1): 60 experience
        var target = Soul("t", SoulPositionType.p1, "1", 3, exp: 0);
        var data = new List<object> { Soul("lock", SoulPositionType.p2, "1", 1, locked: true), new ItemData(AssetType.ITEM, "i30", 1), Soul("m", SoulPositionType.p2, "1", 1, exp: 15),
            new ItemData(AssetType.ITEM, "i100", 1) };
        var list = new List<SoulCostData>();
        var items = new List<ItemData>();
        // The cap of 60 is the sum of the first three level costs, 10 + 20 + 30. "m" is worth 20
        // from its row plus its own 15, and the total may pass the cap with the last material, so
        // "i100" after it is not taken.
        Assert.Equal((65, 100), _souls.SelectItemForLevelUp_AutoAdd(list, items, data, target)); // 30, then 35: 65 reaches 60
        Assert.Equal(["i30", "m"], list.Select(c => c.userSoulId is { Length: > 0 } id ? id : c.assetId));
        Assert.Single(items);
        // This soul's level field is 1, yet nothing is added: its 60 experience decides that the
        // cap is reached.
        Assert.Equal((0, 0), _souls.SelectItemForLevelUp_AutoAdd(new(), new(), data, Soul("full", SoulPositionType.p1, "1", 3, exp: 60)));
    }

    [Fact]
    public void A_merge_carries_the_materials_experience_and_a_recycle_pays_it_out_in_the_largest_rows()
    {
        // Type, rank and position come from the arguments, not from the materials. The sum of 15 +
        // 20 = 35 would pay for level 3 (10 + 20), but a rank 1 soul stops at level 2; the surplus
        // experience is still kept.
        var merged = _souls.GetMergedUserSoul([Soul("a", SoulPositionType.p2, "1", 1, exp: 15), Soul("b", SoulPositionType.p3, "2", 1, exp: 20)], "3", 1, SoulPositionType.p1);
        Assert.Equal(("3", 1, SoulPositionType.p1, 35, 2), (merged.typeId, merged.rank, merged.soulPosition, merged.exp, merged.level)); // capped at 2
        // 200 own + 50 of the rank-5 row = 250: two of the 100 row, one of the 30 row, 20 lost
        var back = _souls.GetRecycleReceiveItemList([Soul("r", SoulPositionType.p1, "1", 5, exp: 200), null]);
        // The larger row is paid out first, yet the smaller item stands first in the result. The
        // null in the input is skipped.
        Assert.Equal(["ITEM:i30x1", "ITEM:i100x2"], back.Select(i => i.ToString()));
    }

    [Fact]
    public void Every_equip_reply_is_applied_and_the_stat_change_shows_once_after_the_last()
    {
        Souls(Soul("a", SoulPositionType.p1, "1", 1), Soul("b", SoulPositionType.p2, "1", 1), Soul("c", SoulPositionType.p3, "1", 1));
        Team(Slot("s"), arena: Slot("s2"));
        var slots = new List<UserSoulSlot[]>();
        using var _ = _souls.userSoulSlotsSubject.Subscribe(slots.Add);
        // The null entry sends no request, so three are sent, each taking its position from the
        // soul. The stat change has to wait for three answers.
        _souls.EmitSoulEquipMulti([_souls.userSoulMap["a"], null, _souls.userSoulMap["b"], _souls.userSoulMap["c"]], "s", "NORMAL-id");
        Assert.Equal(3, _host.Sent(UserSoulManager.EquipEvent).Length);
        Assert.Equal("""{"userSoulId":"a","soulSlotId":"s","position":"p1","formationId":"NORMAL-id"}""", _host.Sent(UserSoulManager.EquipEvent)[0].GetRawText());
        _host.Receive(UserSoulManager.EquipEvent, new UserSoulSlotArrayResponse { userSoulSlots = [Slot("s", "a")] });
        var held = _souls.GetUserSoulSlot(FormationPositionType.FRONT_LEFT)!;
        Assert.Equal("a", held.p1UserSoulId);
        Assert.Equal(0, Effects());
        // A refusal counts as an answer too. Otherwise the reply after it would not be the last,
        // and the effect would never show. It publishes no slots, which is why only two arrays are
        // received in the end.
        _host.Refuse(UserSoulManager.EquipEvent);
        _host.Receive(UserSoulManager.EquipEvent, new UserSoulSlotArrayResponse { userSoulSlots = [Slot("s", "a", "", "c")] });
        // `held` is not fetched again, so the reply must have updated the slot object already in
        // use.
        Assert.Equal(("a", "c"), (held.p1UserSoulId, held.p3UserSoulId));
        Assert.Equal(2, slots.Count);
        Assert.Equal(1, Effects());
        // a take-off of a soul the current formation does not hold sends nothing
        _souls.EmitSoulDisrobe(_souls.userSoulMap["b"]);
        Assert.Empty(_host.Sent(UserSoulManager.DisrobeEvent));
        _souls.EmitSoulDisrobeAll(Slot("s", "", "b", "", "d"));
        // The slot passed in decides what is taken off, not the formation: "b" is not worn there
        // and "d" is no received soul, yet both are sent. Empty sockets send nothing.
        Assert.Equal(["p2", "p4"], _host.Sent(UserSoulManager.DisrobeEvent).Select(p => p.GetProperty("position").GetString()));
    }

    /// <summary>
    /// Counts the live effect nodes in the whole scene tree; nodes already destroyed but still
    /// attached are left out.
    /// </summary>
    int Effects() => _host.Host.Loop.Root.DescendantsAndSelf().Count(n => n.GetComponent<Game.Ui.Common.FormationLevelUpEffect>() != null && !n.IsDestroyed);

    [Fact]
    public void A_level_up_sends_the_gold_in_a_copy_holds_until_its_answer_and_its_reply_removes_the_materials()
    {
        _host.Receive(UserItemManager.UserItemUpdateEvent, new[] { new UserItem("u", "i100", 3) });
        Souls(Soul("t", SoulPositionType.p1, "1", 3, level: 1, exp: 5), Soul("m", SoulPositionType.p2, "2", 1));
        Team(Slot("s", "t"));
        var chosen = new List<SoulCostData> { new("ITEM", "i100", 1, ""), new("SOUL", "1", 1, "m") };
        _souls.EmitSoulLevelUp(_souls.userSoulMap["t"], chosen, 120, 100);
        // The gold entry is added to a copy as the third cost, so the caller's list keeps its two
        // entries.
        Assert.Equal(2, chosen.Count);
        var sent = _host.Sent(UserSoulManager.LevelUpEvent).Single();
        Assert.Equal("GOLD", sent.GetProperty("levelUpCosts")[2].GetProperty("assetType").GetString());
        // The gain of 120 is added to the soul's own 5. That is enough for level 5, which needs 10
        // + 20 + 30 + 40 = 100, but rank 3 caps the level at 4.
        Assert.Equal((125, 4), (sent.GetProperty("desiredSoulState").GetProperty("exp").GetInt32(), sent.GetProperty("desiredSoulState").GetProperty("level").GetInt32()));
        // The first request is still unanswered, so this call sends nothing.
        _souls.EmitSoulLevelUp(_souls.userSoulMap["t"], chosen, 120, 100);
        Assert.Single(_host.Sent(UserSoulManager.LevelUpEvent));

        var done = new List<UserSoulLevelupCompleteData>();
        using var _ = _souls.userSoulLevelupSubject.Subscribe(done.Add);
        // The reply carries only the levelled soul. The materials to remove are those remembered
        // from the request: soul "m" leaves the map, the list and the type counts, and "i100"
        // drops from 3 to 2.
        _host.Receive(UserSoulManager.LevelUpEvent, new UserSoulResponse { userSoul = Soul("t", SoulPositionType.p1, "1", 3, level: 4, exp: 125) });
        Assert.False(_souls.userSoulMap.ContainsKey("m"));
        Assert.DoesNotContain(_souls.userSoulList, s => s.userSoulId == "m");
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0], _souls.numSoulByType);
        Assert.Equal(4, _souls.userSoulList.Single().level);
        Assert.Equal(2, _host.Get<UserItemManager>().GetUserItemById("i100")!.amount);
        Assert.NotNull(done.Single().showPowerChangeAction); // equipped and its level moved

        // A refused level-up frees the next one and drops its materials.
        _souls.EmitSoulLevelUp(_souls.userSoulMap["t"], [new("ITEM", "i100", 1, "")], 100, 0);
        _host.Refuse(UserSoulManager.LevelUpEvent);
        _souls.EmitSoulLevelUp(_souls.userSoulMap["t"], [], 0, 0);
        // The three are the first request, the refused one and the one after it; the call made
        // while waiting was never sent.
        Assert.Equal(3, _host.Sent(UserSoulManager.LevelUpEvent).Length);
        _host.Receive(UserSoulManager.LevelUpEvent, new UserSoulResponse { userSoul = Soul("t", SoulPositionType.p1, "1", 3, level: 4, exp: 125) });
        // Had the refused request's materials been kept, this reply would have used up one more
        // "i100".
        Assert.Equal(2, _host.Get<UserItemManager>().GetUserItemById("i100")!.amount);
        Assert.Null(done[^1].showPowerChangeAction); // the level did not move
    }

    [Fact]
    public void A_push_replaces_known_souls_and_adds_new_ones_and_a_recycle_reply_is_sorted()
    {
        Souls(Soul("a", SoulPositionType.p1, "1", 5), Soul("b", SoulPositionType.p1, "1", 5));
        var replaced = new List<string?>();
        var listed = 0;
        using var _ = _souls.userSoulUpdateSubject.Subscribe(s => replaced.Add(s.userSoulId));
        using var __ = _souls.userSoulListUpdateSubject.Subscribe(_ => listed++);
        // "a" is known and is announced by itself as replaced, while "n" is new and is announced
        // through the list update, once for the message.
        _host.Receive(UserSoulManager.UserSoulUpdateEvent, new[] { Soul("a", SoulPositionType.p1, "1", 5, locked: true), Soul("n", SoulPositionType.p2, "1", 1) });
        Assert.Equal(["a"], replaced);
        Assert.Equal(1, listed);
        Assert.True(_souls.userSoulMap["a"].isLocked);
        Assert.Equal(3, _souls.userSoulList.Count);

        CostData[]? back = null;
        using var ___ = _souls.userSoulRecycleSubject.Subscribe(c => back = c);
        _souls.EmitSoulRecycle([_souls.userSoulMap["a"], _souls.userSoulMap["b"]]);
        _host.Receive(UserSoulManager.RecycleEvent, new UserSoulRecycleResponse
        {
            returnCosts = [new("GOLD", "", 10), new("ITEM", "1001", 1), new("ITEM", "1002", 1)],
        });
        // The reply named gold first and item 1001 before 1002; the published array puts the items
        // first, with 1002 leading, and the gold last.
        Assert.Equal(["ITEM:1002x1", "ITEM:1001x1", "GOLD:x10"], back!.Select(c => c.ToString()));
        // The reply lists only the returned goods, so the two recycled souls are removed by what
        // the request named.
        Assert.Equal(["n"], _souls.userSoulList.Select(s => s.userSoulId));
    }
}
