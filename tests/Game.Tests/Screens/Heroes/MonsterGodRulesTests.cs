/*
 * Checks the rules behind the monster-god screens as plain functions: team slots, shard progress,
 * upgrade buttons, talent caps, bulk levels, resonance and the heart row. No page or window is
 * built; the tests hand MonsterGodRules or HeartRow small records and compare what comes back. P
 * builds a team from three strings and Slots writes one out as text, so an expectation such as
 * "|B|A" shows all three slots at once. Steps makes a new enhancement table on each call for the
 * progress and upgrade tests, and no test leaves state behind for another.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes.MonsterGods;
using Game.Settings;

namespace Game.Tests.Screens.Heroes;

public sealed class MonsterGodRulesTests
{
    static UserMonsterGodProfile P(string s1, string s2, string s3) => new() { formationId = "0", slot1 = s1, slot2 = s2, slot3 = s3 };

    /// <summary>
    /// A null profile reads "none", which is how a move that changes nothing or is not allowed is
    /// told from a real one.
    /// </summary>
    static string Slots(UserMonsterGodProfile? p) => p == null ? "none" : $"{p.slot1}|{p.slot2}|{p.slot3}";

    /// <summary>
    /// The team starts as A in slot 1, B in slot 2 and nothing in slot 3. Slot 4 lies outside the
    /// range 1 to 3 and gives null, just like a move onto the god's own slot.
    /// </summary>
    [Theory]
    [InlineData("A", 3, "|B|A")] // slot 1 onto slot 3: the two swap
    [InlineData("B", 1, "B|A|")] // onto a filled slot: its god goes to the slot left
    [InlineData("A", 1, "none")] // already there: nothing is sent
    [InlineData("C", 3, "A|B|C")] // from outside: a plain move
    [InlineData("A", 4, "none")]
    public void A_slot_cell_moved_changes_a_copy_of_the_profile(string id, int slot, string expected)
    {
        var stored = P("A", "B", "");
        Assert.Equal(expected, Slots(MonsterGodRules.Move(stored, id, slot)));
        // Move must not write to its input: the stored team still reads as before, whatever the
        // copy holds.
        Assert.Equal("A|B|", Slots(stored));
    }

    [Fact]
    public void A_team_without_a_stored_profile_has_a_fresh_empty_one_keyed_by_its_number()
    {
        // P gives this profile formationId "0" although it is filed under "1", so the lookup of
        // team 1 below has to go by the dictionary key.
        var stored = new Dictionary<string, UserMonsterGodProfile> { ["1"] = P("A", "", "") };
        var fresh = MonsterGodRules.TeamProfile(stored, 0);
        Assert.Equal(("0", "||"), (fresh.formationId, Slots(fresh)));
        Assert.Same(stored["1"], MonsterGodRules.TeamProfile(stored, 1));
        var placed = MonsterGodRules.Place(fresh, "B", 2)!;
        Assert.Equal(("|B|", "||"), (Slots(placed), Slots(fresh)));
    }

    /// <summary>
    /// Five star steps within SR cost 5, 10, 15, 20 and 25 shards, each requiring the star below
    /// it; the sixth row, "r", takes a god with five stars from SR to SSR for 30.
    /// </summary>
    static MonsterGodEnhancementSettingManager Steps()
    {
        var rows = new List<MonsterGodEnhancementSetting>();
        for (int star = 1; star <= 5; star++)
            rows.Add(new() { settingId = "s" + star, costAmount = 5 * star, originalRarity = MonsterGodRarity.SR, targetRarity = MonsterGodRarity.SR, requiredStar = star - 1, star = star });
        rows.Add(new() { settingId = "r", costAmount = 30, originalRarity = MonsterGodRarity.SR, targetRarity = MonsterGodRarity.SSR, requiredStar = 5, star = 5 });
        var table = new MonsterGodEnhancementSettingManager(new SettingsSource("/no-files"));
        // Each row is filed under the key the table itself derives from it, so the test need not
        // know the key's form.
        foreach (var row in rows) table.ConfigMap[table.ConvertKey(row)] = row;
        return table;
    }

    /// <summary>
    /// The target is the cost of the row that starts from the god's rarity and star. At star 2 that
    /// is s3 with 15, so 30 shards give 30 / 15 = 2; at SSR no row starts, and the text is the bare
    /// count with a full bar.
    /// </summary>
    [Theory]
    [InlineData(MonsterGodRarity.SR, 0, 3, "3/5", 0.6f)] // not owned: toward star 1
    [InlineData(MonsterGodRarity.SR, 2, 30, "30/15", 2f)] // above the target: not capped
    [InlineData(MonsterGodRarity.SR, 5, 12, "12/30", 0.4f)] // stars full: the next rarity
    [InlineData(MonsterGodRarity.SSR, 5, 7, "7", 1f)] // no next step
    public void The_backpack_progress_aims_at_the_next_step(MonsterGodRarity rarity, int star, int shards, string text, float fill)
    {
        var (shown, bar) = MonsterGodRules.Progress(shards, MonsterGodRules.ProgressTarget(Steps(), MonsterGodRarity.SR, rarity, star));
        Assert.Equal((text, fill), (shown, bar));
    }

    /// <summary>
    /// The star picks the button: 0 unlocks, a star between 0 and the maximum of 5 upgrades, and 5
    /// evolves. At star 3 the next row is s4, so 2 shards are shown against 20 and turn red.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "s1", true, false, false, "<color=#ee5555>4</color>/5")]
    [InlineData(0, 5, "s1", true, false, false, "5/5")] // exactly the cost: not red
    [InlineData(3, 2, "s4", false, true, false, "<color=#ee5555>2</color>/20")]
    [InlineData(5, 40, "r", false, false, true, "40/30")] // the rarity step: evolve
    public void The_upgrade_step_buttons_and_shard_text_follow_the_star(int star, int shards, string row, bool unlock, bool upgrade, bool evolve, string text)
    {
        var god = new UserMonsterGod { monsterGodId = "g", rarity = MonsterGodRarity.SR, star = star, shards = shards };
        var step = MonsterGodRules.NextStep(Steps(), MonsterGodRarity.SR, god, 5);
        Assert.Equal(row, step?.settingId);
        Assert.Equal(new UpgradeButtons(unlock, upgrade, evolve), MonsterGodRules.Buttons(star, 5, step != null));
        Assert.Equal(text, MonsterGodRules.ShardText(shards, step?.costAmount));
        // Without a next step no button shows, whatever the star, and the text has no numbers.
        Assert.Equal((default(UpgradeButtons), "-/-"), (MonsterGodRules.Buttons(star, 5, false), MonsterGodRules.ShardText(shards, null)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void The_skill_bubble_heads_with_star_one_below_star_two(int star, int shown) => Assert.Equal(shown, MonsterGodRules.SkillStar(star));

    /// <summary>
    /// INITIAL is listed twice, with 5 and then 7, and 5 wins; ADVANCED is not listed, so its cap
    /// is 0.
    /// </summary>
    [Fact]
    public void A_talent_cap_is_the_first_bound_of_its_type()
    {
        var grade = new MonsterGodTalentSetting
        {
            grade = 1,
            upperBounds = [new() { type = MonsterGodTalentType.INTERMEDIATE, level = 9 }, new() { type = MonsterGodTalentType.INITIAL, level = 5 }, new() { type = MonsterGodTalentType.INITIAL, level = 7 }],
        };
        Assert.Equal((5, 9, 0), (MonsterGodRules.Cap(grade, MonsterGodTalentType.INITIAL), MonsterGodRules.Cap(grade, MonsterGodTalentType.INTERMEDIATE), MonsterGodRules.Cap(grade, MonsterGodTalentType.ADVANCED)));
    }

    /// <summary>
    /// The result is the smaller of cap minus value and owned divided by the price per level,
    /// rounded down. With 5 owned at 2 a level that is 2; with 2 owned at 3 a level it is 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1, 3, 3)] // 1 a level, 3 owned, 10 left: 3 levels
    [InlineData(10, 0, 2, 5, 2)] // 2 a level, 5 owned: 2 levels
    [InlineData(5, 3, 1, 99, 2)] // the cap first
    [InlineData(5, 5, 1, 99, 0)]
    [InlineData(5, 0, 3, 2, 0)]
    public void All_in_asks_for_what_the_cap_and_the_materials_allow(int cap, int value, int perLevel, long owned, int levels)
    {
        CostData[] costs = [new("GOLD", "0", 100), new("ITEM", "1005001", perLevel)];
        // A million gold at 100 a level pays for 10,000 levels, so the item is what limits these
        // cases.
        Assert.Equal(levels, MonsterGodRules.AllInLevels(cap, value, costs, c => c.assetType == "GOLD" ? 1_000_000 : owned));
        Assert.Equal([200, 2 * perLevel], MonsterGodRules.Times(costs, 2).Select(c => c.amount));
    }

    /// <summary>
    /// B meets its star in each case, so A's star alone decides the first answer.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void A_resonance_level_wants_every_member_owned_at_its_star(int star, int required, bool can)
    {
        var level = new MonsterGodResonanceSetting { settingId = "R", monsterGods = [new() { monsterGodId = "A", star = required }, new() { monsterGodId = "B", star = 1 }] };
        var owned = new Dictionary<string, UserMonsterGod> { ["A"] = new() { monsterGodId = "A", star = star }, ["B"] = new() { monsterGodId = "B", star = 1 } };
        Assert.Equal(can, MonsterGodRules.CanActive(level, owned));
        // A missing member fails the level even where A's star is enough.
        owned.Remove("B");
        Assert.False(MonsterGodRules.CanActive(level, owned));
    }

    /// <summary>
    /// Press returns true on the press that completes the row, and the row is then back in its
    /// starting state, ready for another five.
    /// </summary>
    [Fact]
    public void Five_presses_light_five_hearts_and_the_fifth_starts_over()
    {
        var row = new HeartRow(5);
        Assert.Equal([HeartState.Current, HeartState.None, HeartState.None, HeartState.None, HeartState.None], row.States);
        for (int i = 0; i < 4; i++) Assert.False(row.Press());
        Assert.Equal([HeartState.Active, HeartState.Active, HeartState.Active, HeartState.Active, HeartState.Current], row.States);
        Assert.True(row.Press());
        Assert.Equal([HeartState.Current, HeartState.None, HeartState.None, HeartState.None, HeartState.None], row.States);
    }
}
