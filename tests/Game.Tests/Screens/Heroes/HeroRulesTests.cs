/*
 * Feeds small hand-built settings rows and player records to the static rule classes of the hero
 * screens and compares what they return, without opening a screen. Row builds a settings row and
 * Hero a player record; StarTables loads star and awakening costs from JSON into setting managers,
 * because the cost rules look their numbers up there. The Chinese texts in the results come from
 * the table in _texts, set up with the test instance and released by Dispose.
 */
using Engine.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Settings;

namespace Game.Tests.Screens.Heroes;

/// <summary>The hero screens' decisions over small tables: order, card progress, tabs, steps, update order, potentials, bonds, bubbles.</summary>
[Collection(CoreStatics.Name)]
public sealed class HeroRulesTests : IDisposable
{
    /// <summary>
    /// The expected strings below are built from these rows, so the two must change together. The
    /// effect text of talent 2 says +4 while its stat row gives +6, which lets the bubble test tell
    /// which source was used.
    /// </summary>
    readonly LocalizationScope _texts = new(
        "key,cn\nATK,攻擊\nHP,生命\nPHY_DEF,物防\nMAG_DEF,魔防\nOLYMPUS,奧林帕斯\nWARRIOR,戰士\nHeroPassiveUnlock,（{0} 星解鎖）\n" +
        "1001_passive1_name,戰意\nHeroAwakeSkillBubble_Unlock,覺醒 {0} 解鎖\nHeroAdvancedTalentBubble_TalentLevel,天賦 +{0}\n" +
        "HeroAdvancedTalentBubble_TalentEffect_1001_2,攻擊 +4\nHeroAdvancedTalentBubble_TalentEffect_1001_0,初始天賦\nOLYMPUSStatFormat,奧林帕斯營地：\nOCEANStatFormat,海洋營地：\n");

    public void Dispose() => _texts.Dispose();

    static HeroSetting Row(string heroId, HeroRarity rarity, string? id = null, bool active = true, int itemValue = 30, Campsite camp = Campsite.OLYMPUS) =>
        new() { heroId = heroId, id = id ?? heroId, rarity = rarity, active = active, itemValue = itemValue, campsite = camp };

    [Fact]
    public void The_list_groups_active_rows_by_camp_and_orders_formation_then_owned_then_shards_then_the_rest()
    {
        HeroSetting[] rows =
        [
            Row("a", HeroRarity.R, "3", camp: Campsite.OCEAN), Row("b", HeroRarity.SSR, "2"), Row("c", HeroRarity.R, "9"),
            Row("d", HeroRarity.R, "10"), Row("e", HeroRarity.SR, "5"), Row("f", HeroRarity.UR, "1", active: false), Row("g", HeroRarity.R, "7"),
        ];
        var groups = HeroListRules.Groups(rows);
        Assert.Equal(["a", "b", "c", "d", "e", "g"], groups[Campsite.ALL].Select(r => r.heroId));
        Assert.Equal(["a"], groups[Campsite.OCEAN].Select(r => r.heroId));
        Assert.False(groups.ContainsKey(Campsite.UNDERWORLD)); // a camp without heroes has no group: the tab keeps the cards shown

        // The star in the record decides the place: b, c and g have at least one and count as
        // owned, e has star 0 with 5 fragments and counts as shards, a and d have no record.
        var heroes = new Dictionary<string, UserHero>
        {
            ["b"] = new() { heroId = "b", star = 1 }, ["e"] = new() { heroId = "e", star = 0, itemValue = 5 }, ["g"] = new() { heroId = "g", star = 3 },
            ["c"] = new() { heroId = "c", star = 2 },
        };
        // The lookup gives null for a hero without a record, which is how the sort learns that a
        // and d are not owned. Compared as numbers, their ids would come the other way round, 3
        // before 10.
        var sorted = HeroListRules.Sort(groups[Campsite.ALL], new HashSet<string> { "b" }, id => id != null && heroes.TryGetValue(id, out var h) ? h : null);
        // b stands in the formation (first despite SSR); c and g are owned (R, ids "9" and "7"); e has shards; a and d are not owned: "10" before "3".
        Assert.Equal(["b", "g", "c", "e", "d", "a"], sorted.Select(r => r.heroId));
    }

    static (HeroStarSettingManager stars, HeroAwakeningCostSettingManager costs) StarTables(SettingsTestHost settings)
    {
        // The stat columns hold totals at a grade, so a step's gain is a difference: in star 2,
        // grade 2 adds phyDef 2 to what grade 1 had, and grade 3 raises atk from 5 to 6. The SR
        // cases find the rows of rarity 1, the SSR cases those of rarity 2.
        var stars = settings.Load<HeroStarSettingManager>("""
            [{"oriRarity":1,"rarity":1,"star":1,"grade":0,"upgradeChip":0},{"oriRarity":1,"rarity":1,"star":2,"grade":1,"upgradeChip":6,"atk":5,"hp":10},
             {"oriRarity":1,"rarity":1,"star":2,"grade":2,"upgradeChip":7,"atk":5,"hp":10,"phyDef":2},{"oriRarity":1,"rarity":1,"star":2,"grade":3,"upgradeChip":8,"atk":6,"hp":10,"phyDef":2},
             {"oriRarity":2,"rarity":2,"star":1,"grade":0,"upgradeChip":5},{"oriRarity":2,"rarity":2,"star":5,"grade":0,"upgradeChip":0}]
            """);
        // The first awakening at rarity 2 costs 40 fragments. A hero already at awakening 1 finds
        // no next row and shows a bare count.
        var costs = settings.Load<HeroAwakeningCostSettingManager>("""[{"rarity":2,"awakening":1,"fragment":40,"costs":[]}]""");
        return (stars, costs);
    }

    /// <summary>
    /// The numbers after the rarity are star, grade, awakening and fragments held. SR at star 2,
    /// grade 1 with 4 held meets the grade 2 row, upgradeChip 7, and so shows 4/7.
    /// </summary>
    [Theory]
    [InlineData(HeroRarity.SR, 2, 1, 0, 4, "4/7", false)]   // grade 2 of star 2 next, what the star-up page asks (not 7 + 8 of the star)
    [InlineData(HeroRarity.SR, 2, 3, 0, 9, "9", false)]     // the star's last grade: nothing left, a full bar
    [InlineData(HeroRarity.SSR, 0, 0, 0, 5, "5/5", true)]   // star 0: the row's worth that activates it
    [InlineData(HeroRarity.SSR, 0, 0, 0, 3, "3/5", false)]
    [InlineData(HeroRarity.SSR, 5, 0, 0, 12, "12/40", false)] // five stars: the next awakening's fragment
    [InlineData(HeroRarity.SSR, 5, 0, 1, 12, "12", false)]  // no row for awakening 2
    public void A_card_measures_its_fragments_against_the_next_star_or_awakening(HeroRarity rarity, int star, int grade, int awakening, int held, string text, bool canUnlock)
    {
        using var settings = new SettingsTestHost();
        var (stars, costs) = StarTables(settings);
        var row = Row("h", rarity, itemValue: 5);
        var hero = new UserHero { heroId = "h", rarity = rarity, star = star, grade = grade, awakening = awakening, itemValue = held };
        var (fill, shown) = HeroListRules.Progress(held, HeroListRules.Need(row, hero, stars, costs));
        Assert.Equal(text, shown);
        // A slash means there is a need, so the bar must be held / need, at most 1: 3/5 gives 0.6
        // and 12/40 gives 0.3. Without a slash nothing is left to reach and the bar is full.
        Assert.Equal(text.Contains('/') ? Math.Min(1f, held / float.Parse(text.Split('/')[1])) : 1f, Math.Min(fill, 1f), 3);
        // The unlock mark is compared together with the lock, as it counts only on a locked card:
        // at star 0, 5 of 5 sets it and 3 of 5 does not.
        var (locked, unlock) = HeroListRules.Lock(row, hero);
        Assert.Equal(star <= 0, locked);
        Assert.Equal(canUnlock, locked && unlock);
        Assert.Equal((true, false), HeroListRules.Lock(row, null)); // not owned: grey, no mark
    }

    /// <summary>
    /// Five stars is the turning point: below it the hero raises stars, at five R and SR go on to a
    /// rarity step and SSR to awakening. An awakening above 0 leads to the awakening tab even with
    /// SR in the record.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, false, false, false)]
    [InlineData(HeroRarity.SR, 3, 0, false, true, false)]
    [InlineData(HeroRarity.SR, 5, 0, false, false, true)]
    [InlineData(HeroRarity.R, 5, 0, false, false, true)]
    [InlineData(HeroRarity.SSR, 5, 0, true, false, false)]
    [InlineData(HeroRarity.SR, 5, 1, true, false, false)] // awakened: UR
    [InlineData(HeroRarity.UR, 4, 0, false, true, false)]
    public void The_training_tab_cells_follow_the_record(HeroRarity? rarity, int star, int awakening, bool awake, bool starUp, bool rarityUp)
    {
        var hero = rarity is { } r ? new UserHero { heroId = "h", rarity = r, star = star, awakening = awakening } : null;
        Assert.Equal((awake, starUp, rarityUp), HeroTrainingRules.TrainingTabs(hero));
        if (hero != null)
            Assert.Equal(starUp ? TrainingForm.StarUp : rarityUp ? TrainingForm.RarityUp : TrainingForm.Awakening, HeroTrainingRules.FormOf(hero));
    }

    [Fact]
    public void The_star_up_form_lights_the_steps_taken_marks_the_next_with_its_gain_and_reds_a_short_cost()
    {
        using var settings = new SettingsTestHost();
        var (stars, _) = StarTables(settings);
        // Grade 1 is taken, so the first cell is on, grade 2 is next and the two after it are off;
        // the 4 is the number of cells. Holding 6 against the next row's 7 is short, and the red
        // tag goes around the held number alone.
        var state = HeroTrainingRules.StarUp(new UserHero { heroId = "h", rarity = HeroRarity.SR, star = 2, grade = 1, itemValue = 6 }, stars, 4);
        Assert.Equal([StepLook.On, StepLook.Next, StepLook.Off, StepLook.Off], state.Cells);
        Assert.Equal("物防+2", state.NextGain); // ATK and HP stay from grade 1 to 2: the first gain among ATK, HP, PHY_DEF, MAG_DEF
        Assert.Equal(2, state.Next!.grade);
        Assert.Equal("<#ff7777>6</color>/7", state.Cost);
        Assert.Equal("7/7", HeroTrainingRules.CostText(7, 7)); // exactly enough is not short

        Assert.Equal("攻擊+1", HeroTrainingRules.StarUp(new UserHero { rarity = HeroRarity.SR, star = 2, grade = 2 }, stars, 4).NextGain);
        var end = HeroTrainingRules.StarUp(new UserHero { rarity = HeroRarity.SR, star = 2, grade = 3 }, stars, 4);
        Assert.Null(end.Next); // the star's end: no action, the form keeps what it showed
    }

    /// <summary>
    /// The label is printed when a case fails. Completing a star takes the grade from 6 back to 0,
    /// which must not count as a grade change, and the first awakening is reported as Rarity alone.
    /// </summary>
    public static TheoryData<string, UserHero, UserHero, TrainingChange[]> Updates => new()
    {
        { "grade step", Hero(2, 1), Hero(2, 2), [TrainingChange.Grade] },
        { "star completed", Hero(2, 6), Hero(3, 0), [TrainingChange.Star] },
        { "rarity up", Hero(5, 0, HeroRarity.SR), Hero(5, 0, HeroRarity.SSR), [TrainingChange.Rarity] },
        { "first awakening: one change", Hero(5, 0, HeroRarity.SSR), Hero(5, 0, HeroRarity.SSR, 1), [TrainingChange.Rarity] },
        { "later awakening", Hero(5, 0, HeroRarity.SSR, 1), Hero(5, 0, HeroRarity.SSR, 2), [TrainingChange.Awakening] },
        { "shards only", Hero(2, 1), Hero(2, 1), [] },
    };

    static UserHero Hero(int star, int grade, HeroRarity rarity = HeroRarity.SR, int awakening = 0) =>
        new() { heroId = "h", star = star, grade = grade, rarity = rarity, awakening = awakening };

    [Theory]
    [MemberData(nameof(Updates))]
    public void A_record_update_shows_star_then_grade_then_rarity_then_awakening(string what, UserHero old, UserHero updated, TrainingChange[] expected) =>
        Assert.True(expected.SequenceEqual(HeroTrainingRules.Changes(old, updated)), what);

    [Fact]
    public void After_a_promotion_the_form_follows_the_new_record()
    {
        // Awakening 4 still has a step ahead; 5 is the last, so null says there is no form to go
        // to.
        Assert.Equal(TrainingForm.StarUp, HeroTrainingRules.FormAfterPromotion(Hero(3, 0)));
        Assert.Equal(TrainingForm.RarityUp, HeroTrainingRules.FormAfterPromotion(Hero(5, 0, HeroRarity.SR)));
        Assert.Equal(TrainingForm.Awakening, HeroTrainingRules.FormAfterPromotion(Hero(5, 0, HeroRarity.SSR, 4)));
        Assert.Null(HeroTrainingRules.FormAfterPromotion(Hero(5, 0, HeroRarity.SSR, 5)));
    }

    /// <summary>
    /// Keys and potentialIndex count from 1, but the index PotentialRules.Of returns counts from 0:
    /// at talent 10 the ids are p101 and p102, and a stored p102 comes back as 1.
    /// </summary>
    static Dictionary<int, HeroPotentialSetting> Level(int talent) => new()
    {
        [1] = new() { heroPotentialId = "p" + talent + "1", heroTalent = talent, potentialIndex = 1 },
        [2] = new() { heroPotentialId = "p" + talent + "2", heroTalent = talent, potentialIndex = 2 },
    };

    /// <summary>
    /// The lock comes before the choice: without a grade, or with a talent below the level's (10
    /// against 15), the level stays locked. An equal talent opens it.
    /// </summary>
    [Theory]
    [InlineData(10, null, null, HeroInfoPotentialCell.Status.Lock, null)]         // the hero info page: no grade
    [InlineData(10, null, "p102", HeroInfoPotentialCell.Status.Lock, null)]       // no grade, even with a choice
    [InlineData(15, 10, null, HeroInfoPotentialCell.Status.Lock, null)]
    [InlineData(10, 10, null, HeroInfoPotentialCell.Status.Unlock, null)]         // the talent reached
    [InlineData(5, 10, null, HeroInfoPotentialCell.Status.Unlock, null)]
    [InlineData(10, 10, "p102", HeroInfoPotentialCell.Status.Selected, 1)]
    [InlineData(10, 10, "p101@5", HeroInfoPotentialCell.Status.Unlock, null)]     // the right id stored for another talent
    public void A_potential_level_is_locked_open_or_chosen(int levelTalent, int? gradeTalent, string? stored, HeroInfoPotentialCell.Status status, int? index)
    {
        var rows = Level(levelTalent);
        var grade = gradeTalent is { } t ? new UserFormationPositionGrade { heroTalent = t } : null;
        // In p101@5 the part before the @ is the id, and the @ makes the choice one stored for
        // talent 5 instead of 10. The id then matches a row but the talent does not, so the level
        // is open and not chosen.
        UserHeroPotential[] potentials = stored == null ? [] : [new UserHeroPotential { heroPotentialId = stored.Split('@')[0], heroTalent = stored.Contains('@') ? 5 : 10 }];
        var hero = new UserHero { heroId = "h", heroPotential = potentials };
        Assert.Equal((status, index), PotentialRules.Of(rows, grade, hero));
    }

    /// <summary>
    /// The expected text lists each icon's value with + for lit or - for grey. The string after the
    /// kind is the number of icons wanted, and a skipped value does not shorten the row:
    /// DIFF_CAMPSITE with 3 gives 0, 1 and 3. A count of 5 against two icons lights both.
    /// </summary>
    public static TheoryData<HeroKizunaType, string, bool, int, string> Bonds => new()
    {
        { HeroKizunaType.OLYMPUS, "3", true, 2, "0+,1+,2-" },
        { HeroKizunaType.OLYMPUS, "3", false, 2, "0-,1-,2-" },           // the hero info page: no position
        { HeroKizunaType.DIFF_CAMPSITE, "3", true, 1, "0+,1-,3-" },      // an OCEAN hero: its own camp (2) is skipped
        { HeroKizunaType.DIFF_HERO_TYPE, "2", true, 5, "0+,2+" },        // a WARRIOR: its own class (1) is skipped
        { HeroKizunaType.F, "2", true, 1, "0+,1-" },
        { HeroKizunaType.OCEAN, "x", true, 3, "" },                      // an unreadable number gives no icons
        { (HeroKizunaType)40, "2", true, 3, "" },
    };

    [Theory]
    [MemberData(nameof(Bonds))]
    public void A_special_bond_shows_one_icon_per_wanted_hero_lit_up_to_the_formation_count(HeroKizunaType kind, string value, bool hasGrade, int count, string expected)
    {
        // One owner serves the whole table: OCEAN is camp number 2 and WARRIOR class number 1, the
        // values the two DIFF kinds leave out.
        var owner = new HeroSetting { heroId = "h", campsite = Campsite.OCEAN, heroType = HeroType.WARRIOR };
        var icons = HeroBondRules.RelationIcons(new HeroSpecialKizunaSetting { heroId = "h", heroRelationType = kind, relationValue = value }, owner, hasGrade, count, false);
        Assert.Equal(expected, string.Join(",", icons.Select(i => i.Value + (i.Active ? "+" : "-"))));
        // For HERO the relationValue is a hero id, not a number of icons. With no position and a
        // count of 0, the last argument is what lights it.
        var hero = HeroBondRules.RelationIcons(new HeroSpecialKizunaSetting { heroRelationType = HeroKizunaType.HERO, relationValue = "1201" }, owner, false, 0, true);
        Assert.Equal(("1201", true), (hero.Single().HeroId, hero.Single().Active)); // the hero kind follows the formation without a position
    }

    [Fact]
    public void The_bubble_texts_come_from_the_records_and_the_text_table()
    {
        // Stats missing from the dictionary still get a value, 0 or 0%, so the array keeps its
        // length and lines up with StateStats.
        var values = HeroBubbleTexts.StateValues(new Dictionary<StatType, float> { [StatType.HP] = 1500.5f, [StatType.ATK] = 120, [StatType.HIT_RATE] = 12.5f });
        Assert.Equal(19, values.Length);
        Assert.Equal(["1500.5", "120", "0", "0", "0%"], values[..5]); // no defences, no crit rate
        Assert.Equal("12.5%", values[Array.IndexOf(HeroBubbleTexts.StateStats, "HIT_RATE")]);
        Assert.Equal("0%", values[^1]); // a stat the game does not know yet
        Assert.Equal("奧林帕斯|戰士", HeroBubbleTexts.CampAndType(new HeroSetting { campsite = Campsite.OLYMPUS, heroType = HeroType.WARRIOR }));

        // A talent's effect is what the talent table gives at it (the hero's own text says other numbers); one that gives nothing keeps its text.
        HeroTalentSetting[] talents = [new() { heroTalent = 2 }, new() { heroTalent = 0 }];
        HeroTalentStatSetting? Stats(int t) => t == 2 ? new() { heroTalent = 2, hp = 6, atk = 6, magicDef = 4 } : new() { heroTalent = t };
        // The talents go in as 2, 0 and come out ascending. With a formation talent of 1, talent 0
        // is reached and white, while talent 2 is not and gets the Inactive colour.
        var lines = HeroBubbleTexts.TalentLines("1001", talents, new UserFormationPositionGrade { heroTalent = 1 }, Stats);
        Assert.Equal([0, 2], lines.Select(l => l.talent));
        Assert.Equal(("生命 +6 攻擊 +6 魔防 +4", "天賦 +2", HeroBubbleTexts.Inactive), (lines[1].line.Name, lines[1].line.Text, lines[1].line.Color!.Value));
        Assert.Equal(("初始天賦", Color.White), (lines[0].line.Name, lines[0].line.Color!.Value));
        Assert.Null(HeroBubbleTexts.TalentLines("1001", talents, null, Stats)[0].line.Color); // no position: the template's colour

        Assert.Equal("戰意（2 星解鎖）", HeroBubbleTexts.Passives("1001", 4)[0].Name);
        // The third skill needs awakening 5, so with 3 it is inactive and its Extra names the
        // awakening that opens it.
        var awake = HeroBubbleTexts.AwakeSkills("1001", 3, 3);
        Assert.Equal([HeroBubbleTexts.Active, HeroBubbleTexts.Active, HeroBubbleTexts.Inactive], awake.Select(l => l.Color!.Value));
        Assert.Equal("覺醒 5 解鎖", awake[2].Extra);
        // OCEAN is added first but OLYMPUS is written first, so the order does not follow the
        // filling of the dictionary. Values get a sign and one decimal: 3 becomes +3.0%.
        Assert.Equal("奧林帕斯營地：+3.0%\n海洋營地：+0.5%\n",
            HeroBubbleTexts.StationBuff(new Dictionary<CampsiteType, float> { [CampsiteType.OCEAN] = 0.5f, [CampsiteType.OLYMPUS] = 3 }));
    }
}
