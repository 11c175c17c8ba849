/*
 * Exercises the tactic skill tree: level bonuses, point prices, unlock conditions, resets and the
 * order of branches. The tables below define the groups and skills, and learned levels arrive as a
 * title record that the host delivers to the TitleManager. TacticSkillManager answers its
 * questions from that record and patches it when an upgrade or reset reply comes in. Both managers
 * are therefore registered in the constructor, before a test sends anything.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Tests.Data.Progression;

public class TacticSkillManagerTests : IDisposable
{
    // Groups: A (open), B needs 5 points in A, C needs 1 in B; D and E need each other (a loop).
    // Skills of A: "s-1" (max 10, +55 value, +7 %, prices 1:2 2:3 3:5), "ss-1" (needs "s-1" at 2), "t" (its own branch "0").
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/TitleAbilityGroupSetting.json"] = """
            [{"groupId":"A","requiredPointInGroup":null},{"groupId":"B","requiredPointInGroup":{"groupId":"A","point":5}},
             {"groupId":"C","requiredPointInGroup":{"groupId":"B","point":1}},
             {"groupId":"D","requiredPointInGroup":{"groupId":"E","point":1}},{"groupId":"E","requiredPointInGroup":{"groupId":"D","point":1}}]
            """,
        ["/ConfigData/TitleAbilitySetting.json"] = """
            [{"titleAbilityName":"ss-1","groupId":"A","maxLevel":3,"requiredCertainTitleAbilityLevel":{"groupId":"A","titleAbilityName":"s-1","level":2},
              "requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":1}]},
             {"titleAbilityName":"s-1","groupId":"A","maxLevel":10,"requiredCertainTitleAbilityLevel":null,
              "attributeBonuses":[{"target":1,"statType":4,"valueIncrease":55,"percentageIncrease":7}],
              "requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":2},{"level":2,"pointsRequired":3},{"level":3,"pointsRequired":5}]},
             {"titleAbilityName":"t","groupId":"A","maxLevel":1},
             {"titleAbilityName":"b-2","groupId":"B","maxLevel":1,"requiredTitleAbilityPointEachLevel":[{"level":1,"pointsRequired":1}]}]
            """,
    };

    readonly PlayerDataHost _host = new(Tables);
    readonly TacticSkillManager _tactics;
    readonly TitleManager _titles;

    public TacticSkillManagerTests()
    {
        _host.Table<TacticGroupSettingManager>();
        _host.Table<TacticSkillSettingManager>();
        _titles = _host.Get<TitleManager>();
        _titles.Register();
        _tactics = _host.Get<TacticSkillManager>();
        _tactics.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Delivers a whole title record, which replaces the levels and points of an earlier call. The
    /// points are those still unspent, not the sum spent on the abilities.
    /// </summary>
    void Learned(int points, params (string name, int level)[] abilities) =>
        _host.Receive(TitleManager.userRecord, new UserTitleRecord
        {
            titleRank = 3,
            titleAbilityPoint = points,
            titleAbilities = abilities.Select(a => new TacticSkillRecord { titleAbilityName = a.name, level = a.level }).ToArray(),
        });

    [Theory]
    [InlineData(3, 16f, 2f)] // floor(55 × 0.3), floor(0.3 × 7)
    [InlineData(5, 27f, 3f)]
    [InlineData(12, 55f, 7f)] // past the last level: the whole bonus
    [InlineData(0, 0f, 0f)]
    public void Bonuses_scale_with_the_level_and_are_floored(int level, float value, float percentage)
    {
        // Level 3 of 10 gives 16.5 and 2.1, floored to 16 and 2; level 5 gives 27.5 and 3.5,
        // floored to 27 and 3.
        var stat = Assert.Single(_tactics.GetSkillStatList("s-1", level));
        Assert.Equal((StatType.ATK, value, percentage), (stat.statType, stat.valueIncrease, stat.percentageIncrease));
        Assert.Null(stat.multiplier);
        Assert.Empty(_tactics.GetSkillStatList("nobody", 1));
    }

    [Fact]
    public void Points_spent_prices_and_the_conditions_of_skills_and_groups()
    {
        Learned(4, ("s-1", 2));
        // Points spent are the prices of the levels reached, 2 + 3 for level 2, and have nothing
        // to do with the 4 points in hand.
        Assert.Equal(5, _tactics.GetTacticPointSpentOnSkill("s-1"));
        Assert.Equal(5, _tactics.GetTacticPointSpentOnGroup("A"));
        // Level 4 lies below the maximum of 10 but has no price row, so its cost reads 0.
        Assert.Equal((5, 0), (_tactics.GetTacticSkillCostPoint("s-1", 3), _tactics.GetTacticSkillCostPoint("s-1", 4)));
        var s = _tactics.GetTacticSkillSetting("s-1")!;
        // A cost of 0 from a missing price does not make a level free: the check on level 4 has to
        // fail although 4 points are at hand.
        Assert.Equal((false, false), (_tactics.IsEnoughPoint(s, 3), _tactics.IsEnoughPoint(s, 4))); // 4 points for a price of 5; no price
        Assert.True(_tactics.IsEnoughPoint(s, 2));
        Assert.True(_tactics.isSatisfied("ss-1")); // s-1 at 2
        Assert.True(_tactics.GroupIsUnlocked("B"));
        // C needs a point spent in B, where nothing has been learned; B being open is not enough.
        Assert.False(_tactics.GroupIsUnlocked("C"));
        Assert.True(_tactics.isSatisfied("b-2")); // 5 points in A open B
        Learned(4, ("s-1", 1));
        Assert.False(_tactics.isSatisfied("ss-1"));
        Assert.False(_tactics.isSatisfied("b-2")); // 2 points in A, 5 needed
        Assert.False(_tactics.isSatisfied("nobody"));
    }

    [Fact]
    public void Reset_groups_follow_the_unlock_sequence_and_a_loop_ends()
    {
        Assert.Equal(["A", "B", "C", "D", "E"], _tactics.GetResetGroupIds(null)!);
        // A reset reaches the groups that depend on the given one, directly or through another: A
        // opens B, and B opens C. D and E hang on each other, so the walk must stop at a group it
        // has already taken.
        Assert.Equal(["A", "B", "C"], _tactics.GetResetGroupIds("A")!);
        Assert.Equal(["D", "E"], _tactics.GetResetGroupIds("D")!);
        Assert.Null(_tactics.GetResetGroupIds("Z"));
        _tactics.EmitResetGroup("B");
        // The message carries B and its dependent C, but not A, which B itself depends on.
        Assert.Equal("""{"groupIds":["B","C"]}""", _host.Sent(TacticSkillManager.resetGroup).Single().GetRawText());
    }

    [Fact]
    public void The_tree_puts_each_branch_shortest_name_first()
    {
        var tree = _tactics.GetTacticSkillDict("A")!;
        // The branch key is the part of the name after the dash, "1" for "s-1" and "ss-1", while
        // "t" has none and falls under "0". The table lists "ss-1" first, so the order within the
        // branch comes from sorting by name length.
        Assert.Equal(["1", "0"], tree.Keys);
        Assert.Equal(["s-1", "ss-1"], tree["1"].Select(r => r.titleAbilityName));
        // C exists as a group but has no skills, which gives null and not an empty tree.
        Assert.Null(_tactics.GetTacticSkillDict("C"));
    }

    [Fact]
    public void A_learned_skill_patches_the_title_record_and_a_reset_names_the_groups_left_empty()
    {
        var updates = new List<List<string>>();
        using var _ = _tactics.userSkillOnUpdate.Subscribe(updates.Add);
        Learned(9, ("s-1", 1));
        _host.Receive(TacticSkillManager.upgradeSkill, new TacticSkillUpgradeResponse { titleAbilityPoint = 6, titleAbility = new TacticSkillRecord { titleAbilityName = "s-1", level = 2 } });
        // This skill was not in the record yet, so it must be appended, whereas the reply before
        // it raises the level of an entry already there.
        _host.Receive(TacticSkillManager.upgradeSkill, new TacticSkillUpgradeResponse { titleAbilityPoint = 5, titleAbility = new TacticSkillRecord { titleAbilityName = "b-2", level = 1 } });
        var record = _titles.userTitleRecord.Value!;
        // The upgrade replies carry no rank, so rank 3 has to survive from the first record while
        // the points follow the latest reply.
        Assert.Equal((3, 5), (record.titleRank, record.titleAbilityPoint));
        Assert.Equal([("s-1", 2), ("b-2", 1)], record.titleAbilities!.Select(a => (a.titleAbilityName!, a.level)));
        Assert.Equal(2, _tactics.GetSkillLevel("s-1"));

        var resets = 0;
        using var __ = _tactics.userResetOnUpdate.Subscribe(_ => resets++);
        _host.Receive(TacticSkillManager.resetGroup, new UserTitleRecord { titleRank = 3, titleAbilityPoint = 8, titleAbilities = [new TacticSkillRecord { titleAbilityName = "b-2", level = 1 }] });
        // B is absent because "b-2" is still learned after the reset. C, D and E are named
        // although they never held a skill: what counts is being empty now, not having been
        // emptied.
        Assert.Equal(["group:A", "group:C", "group:D", "group:E"], updates[^1]);
        Assert.Equal(1, resets);
        Assert.Equal(0, _tactics.GetSkillLevel("s-1"));
    }
}
