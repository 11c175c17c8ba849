/*
 * Checks how the hero, collection, gear, soul, title, tactic and spirit tables build keys, index
 * rows and derive values. Most tests load inline JSON rows through the host and assert on the
 * typed table that comes back. Tests of pure calculations, such as colours, sprite names and id
 * parsing, ask the host for the table without supplying rows, and the title and tactic tests build
 * setting objects directly. Enumerations are written as numbers in most rows but appear by name in
 * the keys, so a renamed or renumbered member would break lookups.
 */
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Tests.Settings;

/// <summary>Heroes, collections (gallery, horoscope, poses, skins, monster gods), gear, souls, titles, tactics and spirits.</summary>
public class HeroAndGearTableTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own host, since xUnit creates the class anew per case and disposes
    /// it afterwards.
    /// </summary>
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The chip amounts differ in their leading digit or power of ten, so an expected sum shows
    /// exactly which rows were added. The row with 10000 has another original rarity, and those
    /// with 1000 and 4000 lie at grades that must stay out of the sums.
    /// </summary>
    const string StarRows = """
        [
          {"oriRarity":1,"rarity":1,"star":3,"grade":4,"upgradeChip":1},
          {"oriRarity":1,"rarity":1,"star":3,"grade":5,"upgradeChip":10},
          {"oriRarity":1,"rarity":3,"star":3,"grade":6,"upgradeChip":100},
          {"oriRarity":1,"rarity":1,"star":3,"grade":7,"upgradeChip":1000},
          {"oriRarity":2,"rarity":2,"star":3,"grade":5,"upgradeChip":10000},
          {"oriRarity":1,"rarity":1,"star":1,"grade":2,"upgradeChip":20},
          {"oriRarity":1,"rarity":2,"star":1,"grade":2,"upgradeChip":300},
          {"oriRarity":1,"rarity":1,"star":1,"grade":3,"upgradeChip":4000}
        ]
        """;

    /// <summary>
    /// At star 3 and grade 4 the grades 5 and 6 add up to 10 + 100 = 110; grade 7 is left out, and
    /// so grade 6 gives 0. Star 0 reads the star 1 rows and includes grade 2 itself: 20 + 300 =
    /// 320, without grade 3. Rows count by original rarity whatever their current rarity is, and an
    /// original rarity without rows gives 0.
    /// </summary>
    [Theory]
    [InlineData(HeroRarity.SR, 3, 4, 110)]
    [InlineData(HeroRarity.SR, 0, 2, 320)]
    [InlineData(HeroRarity.SR, 3, 6, 0)]
    [InlineData(HeroRarity.UR, 3, 4, 0)]
    public void Shards_to_the_next_star_add_the_grades_above_at_the_star_or_star_one_at_star_zero(HeroRarity rarity, int star, int grade, int chips)
    {
        var table = _host.Load<HeroStarSettingManager>(StarRows);
        Assert.Equal(chips, table.GetNextStarTotalUpgradeChip(rarity, star, grade));
    }

    [Fact]
    public void Hero_keys_write_enumerations_by_name()
    {
        var star = _host.Load<HeroStarSettingManager>(StarRows);
        // The key is original rarity, current rarity, star and grade, joined by hyphens.
        Assert.Equal("SR-SR-3-4", star.ConfigMap.Keys.First());
        // The shorter overload uses one rarity as both original and current. The grade 6 row went
        // from SR to UR, so it is found only with both given, and UR alone finds nothing.
        Assert.Equal(1, star.GetSetting(HeroRarity.SR, 3, 4)!.upgradeChip);
        Assert.Equal(100, star.GetSetting(HeroRarity.SR, HeroRarity.UR, 3, 6)!.upgradeChip);
        Assert.Null(star.GetSetting(HeroRarity.UR, 3, 6));
        // No row matches, yet the sum is an object with zero stats rather than null.
        Assert.Equal(0, star.GetSumSetting(HeroRarity.R, 1, 1).hp);

        var rarity = _host.Load<HeroRaritySettingManager>("""[{"rarity":3,"heroType":0,"hp":1.5}]""");
        Assert.Equal(1.5f, rarity.GetSetting(HeroRarity.UR, HeroType.TANK)!.hp);
        Assert.Equal("UR-TANK", rarity.ConfigMap.Keys.Single());

        var awakening = _host.Load<HeroAwakeningCostSettingManager>("""[{"rarity":2,"awakening":3,"fragment":70}]""");
        Assert.Equal(70, awakening.GetSetting(HeroRarity.SSR, 3)!.fragment);

        // The same rows are reachable in two ways: by the text key that Key builds, and through a
        // nested dictionary of hero id, then talent number.
        var talent = _host.Load<HeroTalentSettingManager>("""[{"heroId":"h","heroTalent":2},{"heroId":"h","heroTalent":3}]""");
        Assert.NotNull(talent.GetSetting(talent.Key("h", 3)));
        Assert.Equal([2, 3], talent.settingDic["h"].Keys);
    }

    [Fact]
    public void Hero_indexes_follow_the_table_order_rules()
    {
        // An inactive hero is still loaded and found. Both localization keys are derived from the
        // hero id and not stored in the row.
        var heroes = _host.Load<HeroSettingManager>("""[{"heroId":"h1","active":false,"rarity":2}]""");
        Assert.Equal(HeroRarity.SSR, heroes.GetSetting("h1")!.rarity);
        Assert.Equal(("hero_name_h1", "full_hero_name_h1"), (heroes.GetSetting("h1")!.KeyHeroName, heroes.GetSetting("h1")!.FullKeyHeroName));

        // For a repeated hero pair the later row wins. Row 3 names no related hero and is left out
        // of the index, so a has a single entry.
        var bonds = _host.Load<HeroKizunaSettingManager>(
            """[{"id":"1","heroId":"a","relationHeroId":"b","name":"first"},{"id":"2","heroId":"a","relationHeroId":"b","name":"second"},{"id":"3","heroId":"a"}]""");
        Assert.Equal("second", bonds.settingDic["a"]["b"].name);
        Assert.Single(bonds.settingDic["a"]);

        // Here the first of two rows with the same type, talent and index is kept, the reverse of
        // the bond rule above. Changing the order of rows therefore affects the two tables
        // differently.
        var potentials = _host.Load<HeroPotentialSettingManager>(
            """[{"heroPotentialId":"p1","heroType":1,"heroTalent":2,"potentialIndex":1},{"heroPotentialId":"p2","heroType":1,"heroTalent":2,"potentialIndex":1}]""");
        Assert.Equal("p1", potentials.settingDic[HeroType.WARRIOR][2][1].heroPotentialId);
    }

    /// <summary>
    /// Building a key needs no rows, so the table is fetched without loading any. R is written out
    /// by name like the others, and star 0 is kept in the key.
    /// </summary>
    [Theory]
    [InlineData(HeroRarity.SR, HeroRarity.UR, 5, "SR-UR-5")]
    [InlineData(HeroRarity.R, HeroRarity.R, 0, "R-R-0")]
    public void Gallery_keys(HeroRarity original, HeroRarity current, int star, string key) =>
        Assert.Equal(key, _host.Get<HeroGallerySettingManager>().ConvertKey(original, current, star));

    /// <summary>
    /// The two rows differ only in character type, so the type name has to be part of the key or
    /// they would collide. The rarity is given as text here, and the cast of 2 to SSR reaches the
    /// same key as the name.
    /// </summary>
    [Fact]
    public void Pose_unlocks_are_found_by_character_type_rarity_name_and_pose()
    {
        var table = _host.Load<CharacterPoseUnlockSettinggManager>(
            """[{"id":"1","characterType":0,"originRarity":"SSR","poseId":2},{"id":"2","characterType":1,"originRarity":"SSR","poseId":2}]""");
        Assert.Equal(["HERO-SSR-2", "MONSTERGOD-SSR-2"], table.ConfigMap.Keys);
        Assert.Equal("1", table.GetHeroSetting(HeroRarity.SSR, 2)!.id);
        Assert.Equal("2", table.GetMonsterGodSetting((HeroRarity)2, 2)!.id);
        Assert.Null(table.GetHeroSetting(HeroRarity.SR, 2));
    }

    /// <summary>
    /// Level 0 gives zero stats even though the table has a level 0 row with 5 hp, and level 9,
    /// which has no row, does the same. Callers thus get a row with bonusStats set in all three
    /// cases. Stats that a row omits keep the defaults of HoroscopeBonusStats.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 20)]
    [InlineData(9, 0)]
    public void Horoscope_levels_give_an_empty_row_for_level_zero_and_missing_levels(int level, int hp)
    {
        var table = _host.Load<HoroscopeLevelSettingManager>("""[{"level":0,"bonusStats":{"hp":5}},{"level":2,"bonusStats":{"hp":20}}]""");
        var row = table.GetRewardSettingSetting(level);
        Assert.Equal(hp, row.bonusStats!.hp);
        Assert.Equal(new HoroscopeBonusStats().atk, row.bonusStats.atk);
    }

    [Fact]
    public void Skins_poses_and_monster_gods_keep_table_order()
    {
        // The skin key joins character and skin id, because skin ids repeat between characters.
        // The shop list takes the rows marked showInShop, so h2 is left out.
        var skins = _host.Load<CharacterSkinSettingManager>(
            """[{"characterId":"h1","skinId":"1","showInShop":true},{"characterId":"h2","skinId":"1"},{"characterId":"h1","skinId":"2","showInShop":true}]""");
        Assert.Equal(["h1_1", "h2_1", "h1_2"], skins.ConfigMap.Keys);
        Assert.Equal(["1", "2"], skins.GetStoreDisplaySkinSettings().Select(s => s.skinId));
        Assert.Equal(2, skins.GetCharacterSkinSetting("h1").Count);
        Assert.Empty(_host.Load<CharacterSkinSettingManager>("[]").GetStoreDisplaySkinSettings());

        var poses = _host.Load<CharacterPoseConversationSettingManager>("""[{"characterId":"h1","poseId":2},{"characterId":"h1","poseId":1}]""");
        Assert.Equal("h1_2", poses.ConvertKey("h1", 2));
        Assert.Equal([2, 1], poses.GetPoseSetting("h1").Select(p => p.poseId));

        // Outer and inner keys follow first appearance, not sorting: m2 comes before m1, and under
        // m1 SSR precedes SR because its row is read first.
        var gods = _host.Load<MonsterGodSettingManager>(
            """[{"monsterGodId":"m2","rarity":1,"star":1},{"monsterGodId":"m1","rarity":2,"star":1,"stats":{"atk":3}},{"monsterGodId":"m1","rarity":1,"star":0}]""");
        Assert.Equal(["m2", "m1"], gods.monsterGodDic.Keys);
        Assert.Equal([MonsterGodRarity.SSR, MonsterGodRarity.SR], gods.monsterGodDic["m1"].Keys);
        Assert.Equal(3f, gods.GetSetting(MonsterGodSettingManager.KeyFormat("m1", MonsterGodRarity.SSR, 1))!.stats["atk"]);
        // A row without stats gets an empty dictionary, so it can be enumerated without a null
        // check.
        Assert.Empty(gods.GetSetting("m2-SR-1")!.stats);

        // The key is the type name followed directly by the level, with no separator.
        var talentLevels = _host.Load<MonsterGodTalentLevelSettingManager>("""[{"level":3,"type":0},{"level":3,"type":2}]""");
        Assert.Equal(["INITIAL3", "ADVANCED3"], talentLevels.ConfigMap.Keys);
        Assert.NotNull(talentLevels.settingDic[MonsterGodTalentType.ADVANCED][3]);

        // Resonances match on the whole list of gods in order, so a, b finds r1 and r2 but not r3,
        // which holds b, a. The overload that takes a setting searches with that setting's own
        // gods and therefore also returns the setting itself.
        var resonance = _host.Load<MonsterGodResonanceSettingManager>(
            """[{"settingId":"r1","monsterGods":[{"monsterGodId":"a"},{"monsterGodId":"b"}]},{"settingId":"r2","monsterGods":[{"monsterGodId":"a"},{"monsterGodId":"b"}]},{"settingId":"r3","monsterGods":[{"monsterGodId":"b"},{"monsterGodId":"a"}]}]""");
        Assert.Equal(["r1", "r2"], resonance.GetListByMonsterId(["a", "b"]).Select(r => r.settingId));
        Assert.Equal(["r3"], resonance.GetListByMonsterId(resonance.GetSetting("r3")!).Select(r => r.settingId));
        Assert.Empty(resonance.GetListByMonsterId(["c"]));
    }

    /// <summary>
    /// The current tier counts a requirement that is just met, while the next tier must be strictly
    /// higher: rank 10 gives 10 and 20. Below the lowest requirement there is no current tier, and
    /// at the highest there is no next. The rows are unsorted, so the result cannot depend on their
    /// order.
    /// </summary>
    [Theory]
    [InlineData(25, 20, 30)]
    [InlineData(5, null, 10)]
    [InlineData(30, 30, null)]
    [InlineData(10, 10, 20)]
    public void Master_tiers_are_the_highest_requirement_reached_and_the_lowest_one_ahead(int lowestRank, int? tier, int? next)
    {
        var table = _host.Load<GearMasterRaritySettingManager>(
            """[{"masterId":"m30","requiredRarity":30},{"masterId":"m10","requiredRarity":10},{"masterId":"m20","requiredRarity":20},{"masterId":"m20b","requiredRarity":20}]""");
        Assert.Equal(tier, table.GetSetting(lowestRank)?.requiredRarity);
        Assert.Equal(next, table.GetNextSetting(lowestRank)?.requiredRarity);
        // Two rows require 20, and the one that stands first in the table is chosen.
        if (tier == 20) Assert.Equal("m20", table.GetSetting(lowestRank)!.masterId);
    }

    [Fact]
    public void Gear_talents_and_levels_are_per_gear_type()
    {
        var talents = _host.Load<GearValueTalentSettingManager>(
            """[{"valueTalentId":"a","gearType":0,"requiredValue":3},{"valueTalentId":"b","gearType":1,"requiredValue":1},{"valueTalentId":"c","gearType":0,"requiredValue":6}]""");
        Assert.Equal(["a", "c"], talents.GetGearValueTalentSettings(GearType.HELMET).Select(t => t.valueTalentId));
        // A talent counts once its required value is reached: 2 is below the first helmet
        // requirement of 3 and gives null, 5 reaches a, and the next one ahead is c at 6. The
        // armour row b, which needs only 1, must not be picked for a helmet.
        Assert.Null(talents.GetGearValueTalentSetting(GearType.HELMET, 2));
        Assert.Equal("a", talents.GetGearValueTalentSetting(GearType.HELMET, 5)!.valueTalentId);
        Assert.Equal("c", talents.GetNextValueTalentSetting(GearType.HELMET, 5)!.valueTalentId);

        var levels = _host.Load<GearLevelSettingManager>("""[{"gearType":3,"rank":3},{"gearType":3,"rank":9},{"gearType":0,"rank":20}]""");
        Assert.Equal(["BOOTS-3", "BOOTS-9", "HELMET-20"], levels.ConfigMap.Keys);
        // The highest level is the largest rank among the rows of that gear type; a type without
        // rows gives 0.
        Assert.Equal(9, levels.GetMaxLevel(GearType.BOOTS));
        Assert.Equal(0, levels.GetMaxLevel(GearType.GLOVES));
        Assert.NotNull(levels.GetSetting(GearType.BOOTS, 3));

        // Weights keep table order and are not sorted by multiplier.
        var weights = _host.Load<GearValueRankUpCritWeightSettingManager>("""[{"multiplier":3,"weight":5},{"multiplier":1,"weight":80}]""");
        Assert.Equal([3, 1], weights.GetCritWeightSettings().Select(w => w.multiplier));

        // The cost data carries the asset type as the text ITEM and takes its id and amount from
        // the row.
        var item = _host.Load<GearValueUpgradeItemSettingManager>("""[{"itemId":"1002018","gearType":2,"amount":3,"rank":1}]""").GetSetting(GearType.GLOVES, 1)!.ToCostData();
        Assert.Equal(("ITEM", "1002018", 3), (item.assetType, item.assetId, item.amount));
    }

    /// <summary>
    /// Rarity colours step up at ranks 1, 2, 3, 4 and 7, and ranks outside the known range fall to
    /// SSR below zero and at zero, not to the lowest colour. Upgrade colours have their own steps:
    /// 0 is N, 1 to 4 are R, 6 and 7 SR, 10 SSR and 15 UR, while -1 gives R.
    /// </summary>
    [Theory]
    [InlineData(0, RarityColorGrade.SSR, RarityColorGrade.N)]
    [InlineData(1, RarityColorGrade.N, RarityColorGrade.R)]
    [InlineData(2, RarityColorGrade.R, RarityColorGrade.R)]
    [InlineData(3, RarityColorGrade.SR, RarityColorGrade.R)]
    [InlineData(4, RarityColorGrade.SSR, RarityColorGrade.R)]
    [InlineData(6, RarityColorGrade.SSR, RarityColorGrade.SR)]
    [InlineData(7, RarityColorGrade.UR, RarityColorGrade.SR)]
    [InlineData(10, RarityColorGrade.UR, RarityColorGrade.SSR)]
    [InlineData(15, RarityColorGrade.UR, RarityColorGrade.UR)]
    [InlineData(-1, RarityColorGrade.SSR, RarityColorGrade.R)]
    public void Gear_rank_colours(int rank, RarityColorGrade rarityColor, RarityColorGrade upgradeColor)
    {
        Assert.Equal(rarityColor, _host.Get<GearRaritySettingManager>().GetRarityColor(rank));
        Assert.Equal(upgradeColor, _host.Get<GearUpgradeSettingManager>().GetUpgradeColor(rank));
    }

    /// <summary>
    /// Ranks that share a colour share a picture named after the first of them: 4, 5 and 6 use 4,
    /// and 8 uses 7. The item rarity follows the same steps, so rank 8 becomes 5 and rank 6 becomes
    /// 4.
    /// </summary>
    [Theory]
    [InlineData(GearType.BOOTS, 6, "Item_eq_boots_4", 4)]
    [InlineData(GearType.HELMET, 4, "Item_eq_helmet_4", 4)]
    [InlineData(GearType.ARMOR, 5, "Item_eq_armor_4", 4)]
    [InlineData(GearType.GLOVES, 8, "Item_eq_gloves_7", 5)]
    [InlineData(GearType.GLOVES, 2, "Item_eq_gloves_2", 2)]
    public void Gear_sprites_and_item_rarities(GearType type, int rarityRank, string sprite, int itemRarity)
    {
        var gear = _host.Get<GearSettingManager>();
        Assert.Equal(sprite, gear.GetSpriteName(type, rarityRank));
        Assert.Equal(itemRarity, gear.GearRarityToItemRarity(rarityRank));
    }

    [Fact]
    public void Gear_names_add_the_value_rank_only_above_zero()
    {
        var gear = _host.Get<GearSettingManager>();
        var name = Localization.Get("GearName_BOOTS_3");
        // The plus suffix needs both the flag and a value rank above zero: rank 0 with the flag
        // and rank 4 without it both leave the plain name.
        Assert.Equal(name, gear.GetGearNameText(GearType.BOOTS, 3, withValueRank: true, valueRank: 0, withRarityRank: false));
        Assert.Equal(name + "+4", gear.GetGearNameText(new UserGear { gearType = GearType.BOOTS, rarityRank = 3, valueRank = 4 }, withValueRank: true, withRarityRank: false));
        Assert.Equal(name, gear.GetGearNameText(GearType.BOOTS, 3, withValueRank: false, valueRank: 4, withRarityRank: false));
        Assert.Equal(name, gear.GetGearNameText(GearType.BOOTS, 3, withValueRank: false, valueRank: 0, withRarityRank: true)); // the demo names carry their rarity already
        // This method writes to the label instead of returning text, setting both the string and
        // the colour. Rank 7 is the first UR rank, hence the expected colour.
        var label = new Engine.Ui.Text();
        gear.SetGearNameText(label, GearType.BOOTS, 7, setRarityColor: true, withValueRank: true, valueRank: 2, withRarityRank: false);
        Assert.Equal(Localization.Get("GearName_BOOTS_7") + "+2", label.Value);
        Assert.Equal(RarityColorGrade.UR.ToColor(), label.Color);
        // The placeholder stats are four entries with value zero, not an empty array, so code that
        // reads all four still finds them.
        Assert.Equal(4, gear.GearMasterEmptyStat.Length);
        Assert.All(gear.GearMasterEmptyStat, s => Assert.Equal(0f, s.value));
    }

    /// <summary>
    /// Each requiredExp is the cost of one step, not a running total: position 1 reaches level 2 at
    /// 100 and level 3 at 300. Position 2 asks for 50 already at level 1, position 3 has no level
    /// 2, and position 4 has no rows.
    /// </summary>
    const string SoulLevels = """
        [
          {"soulPosition":1,"level":1,"requiredExp":0},{"soulPosition":1,"level":2,"requiredExp":100},{"soulPosition":1,"level":3,"requiredExp":200},
          {"soulPosition":2,"level":1,"requiredExp":50},
          {"soulPosition":3,"level":1,"requiredExp":10},{"soulPosition":3,"level":3,"requiredExp":10}
        ]
        """;

    /// <summary>
    /// With 150 exp in position 1, 100 is spent on level 2, 50 remains and the next step costs 200.
    /// Next is -1 when the limit or the last row is reached, and unspent exp stays in the
    /// remainder: 300 at limit 2 leaves 200. Level 1 is the lowest result even if its cost is unmet
    /// (p2 with 10) or rows are absent (p4). In p3 the gap at level 2 ends the climb, leaving 500 -
    /// 10 = 490.
    /// </summary>
    [Theory]
    [InlineData(SoulPositionType.p1, 150, 3, 2, 50, 200)]
    [InlineData(SoulPositionType.p1, 300, 3, 3, 0, -1)]
    [InlineData(SoulPositionType.p1, 300, 2, 2, 200, -1)]
    [InlineData(SoulPositionType.p1, 99, 3, 1, 99, 100)]
    [InlineData(SoulPositionType.p1, 1000, 8, 3, 700, -1)]
    [InlineData(SoulPositionType.p2, 10, 1, 1, 10, -1)]
    [InlineData(SoulPositionType.p2, 60, 1, 1, 10, -1)]
    [InlineData(SoulPositionType.p3, 500, 3, 1, 490, -1)]
    [InlineData(SoulPositionType.p4, 40, 3, 1, 40, -1)]
    public void Soul_levels_follow_the_accumulated_curve_up_to_the_limit(SoulPositionType position, int exp, int limit, int level, int remain, int next)
    {
        var table = _host.Load<SoulLevelSettingManager>(SoulLevels);
        table.GetLevel(position, exp, limit, out var l, out var r, out var n);
        Assert.Equal((level, remain, next), (l, r, n));
    }

    /// <summary>
    /// The key is the asset id of the first cost that is a soul or an item. Row a skips its gold
    /// cost and gets x, b gets s from its soul cost, and d, with gold only, gets an empty key.
    /// </summary>
    [Fact]
    public void Soul_exp_rows_are_keyed_by_their_first_soul_or_item_cost()
    {
        var table = _host.Load<SoulExpSettingManager>("""
            [
              {"expId":"a","exp":10,"costs":[{"assetType":"GOLD","assetId":"0","amount":1},{"assetType":"ITEM","assetId":"x","amount":1}]},
              {"expId":"b","exp":5,"costs":[{"assetType":"SOUL","assetId":"s","amount":1},{"assetType":"ITEM","assetId":"y","amount":1}]},
              {"expId":"c","exp":30,"costs":[{"assetType":"ITEM","assetId":"z","amount":1}]},
              {"expId":"d","exp":1,"costs":[{"assetType":"GOLD","assetId":"0","amount":1}]}
            ]
            """);
        Assert.Equal(["x", "s", "z", ""], table.ConfigMap.Keys);
        // The list holds the rows whose key came from an item, so b is absent although it also has
        // an item cost. Row c with 30 exp comes before a with 10, so table order is not kept.
        Assert.Equal(["c", "a"], table.itemTypeSettingList.Select(r => r.expId));
    }

    /// <summary>
    /// The overloads that take a user's soul build the key from it: position and rank for the soul
    /// row, type id and rank for the skill.
    /// </summary>
    [Fact]
    public void Soul_keys_use_the_position_name()
    {
        var souls = _host.Load<SoulSettingManager>("""[{"soulPosition":2,"rank":3,"levelUpLimit":11}]""");
        Assert.Equal(11, souls.GetSetting(new UserSoul { soulPosition = SoulPositionType.p2, rank = 3 })!.levelUpLimit);
        var skills = _host.Load<SoulSkillSettingManager>("""[{"skillId":"k","typeId":"3","rank":2}]""");
        Assert.Equal("k", skills.GetSetting(new UserSoul { typeId = "3", rank = 2 })!.skillId);
        Assert.Equal("3-2", skills.ConfigMap.Keys.Single());
    }

    /// <summary>
    /// At rank 0 the static name gives picture 01 while the instance icon gives 00; from rank 3 on
    /// they agree. The stone count is the place within the tier, and tiers differ in size: 7 is the
    /// fourth of its tier, 8 the first of the next and 12 the second of the last.
    /// </summary>
    [Theory]
    [InlineData(0, "title_rank_01", "title_rank_00", "title_rank_logo_01", 0)]
    [InlineData(3, "title_rank_03", "title_rank_03", "title_rank_logo_01", 3)]
    [InlineData(7, "title_rank_07", "title_rank_07", "title_rank_logo_02", 4)]
    [InlineData(8, "title_rank_08", "title_rank_08", "title_rank_logo_03", 1)]
    [InlineData(12, "title_rank_12", "title_rank_12", "title_rank_logo_04", 2)]
    public void Title_pictures_follow_the_four_tiers(int rank, string iconName, string icon, string logo, int stoneCount)
    {
        var title = new TitleSetting { titleRank = rank };
        Assert.Equal(iconName, TitleSetting.TitleIconName(rank));
        Assert.Equal(icon, title.icon);
        Assert.Equal(logo, title.largeIcon);
        // The stone picture carries the same tier number as the logo, so only that one word in the
        // name differs.
        Assert.Equal(logo.Replace("logo", "stone"), title.stoneIcon);
        Assert.Equal(stoneCount, title.stoneCount);
    }

    [Fact]
    public void Title_stats_items_and_tactic_requirements()
    {
        // Bonuses of zero are left out of the dictionary. With all four set, the order is fixed as
        // HP, ATK, PHY_DEF, MAG_DEF, whatever order the initializer uses.
        Assert.Equal(["ATK"], new TitleSetting { atkBonus = 10 }.StatDict.Keys);
        Assert.Equal(["HP", "ATK", "PHY_DEF", "MAG_DEF"], new TitleSetting { atkBonus = 1, hpBonus = 1, defBonus = 1, mDefBonus = 1 }.StatDict.Keys);
        // An empty list of required items gives null, not an empty list, so callers must check
        // before indexing.
        Assert.Null(new TitleSetting { requiredItems = [] }.requiredItemdata);
        var items = new TitleSetting { requiredItems = [new ItemInfo { item = "1005001", count = 4 }] }.requiredItemdata!;
        Assert.Equal((AssetType.ITEM, "1005001", 4L), (items[0].asset_type, items[0].asset_id, items[0].amount));

        // An empty ability name means no requirement: the id becomes null and the level 0, even
        // though the row says 3. A missing requirement object gives the same pair.
        Assert.Equal((null, 0), Requirement(new TacticSkillSetting { requiredCertainTitleAbilityLevel = new() { titleAbilityName = "", level = 3 } }));
        Assert.Equal((null, 0), Requirement(new TacticSkillSetting()));
        Assert.Equal(("Sharpen", 3), Requirement(new TacticSkillSetting { requiredCertainTitleAbilityLevel = new() { titleAbilityName = "Sharpen", level = 3 } }));
        // Groups follow the same rule: an empty group id reads as null, and a setting with no
        // group requirement asks for 0 points.
        Assert.Equal((null, 0), (new TacticSetting { requiredPointInGroup = new() { groupId = "", point = 5 } }.requiredGroupId, new TacticSetting().requiredGroupSpendPoint));

        static (string?, int) Requirement(TacticSkillSetting s) => (s.requireSkillId, s.requireSkillLevel);
    }

    /// <summary>
    /// In a six-character id the last character is the star and the two before it are the skill:
    /// 100042 splits into 04 and 2. An id that is too short, or null, gives skill 0 and star 0
    /// instead of throwing. The skill part is not checked for digits, so 0x passes through.
    /// </summary>
    [Theory]
    [InlineData("100042", "04", 2)]
    [InlineData("10042", "0", 0)]
    [InlineData("1000x2", "0x", 2)]
    [InlineData(null, "0", 0)]
    public void Spirit_skill_ids_hold_the_skill_and_the_star(string? skillId, string spiritSkillId, int star)
    {
        var table = _host.Get<SpiritSkillSettingManager>();
        Assert.Equal(spiritSkillId, table.GetSpiritSkillIdBySkillId(skillId));
        Assert.Equal(star, table.GetSpiritSkillStarBySkillId(skillId));
    }

    [Fact]
    public void Spirit_entries_and_skills_are_read_in_table_order()
    {
        var entries = _host.Load<SpiritEntrySettingManager>(
            """[{"entryId":"E","star":1},{"entryId":"E","star":2},{"entryId":"E","star":3},{"entryId":"E","star":4},{"entryId":"F","star":1,"requiredSpiritIds":["s"],"stats":[{"statType":4}]}]""");
        // The active entries are those with a star up to the one given, so star 4 is left out at
        // star 3.
        Assert.Equal([1, 2, 3], entries.GetSpiritEntrySettingsActived("E", 3).Select(e => e.star));
        // The stat is stored as number 4 but searched by its name. The E rows have neither stats
        // nor required spirits and must be passed over without an error.
        Assert.Equal("F", entries.GetSpiritEntrySettingsByStatType("ATK").Single().entryId);
        Assert.Equal("F", entries.GetSpiritEntrySettingsBySpirit("s").Single().entryId);
        Assert.NotNull(entries.GetSpiritEntrySetting("E", 4));

        // Skill ids 100021 and 100022 are two stars of skill 02, which is listed once, at its
        // first appearance. The list stays in table order, 02 before 01, and leaves out skill 03
        // from chapter 2.
        var skills = _host.Load<SpiritSkillSettingManager>(
            """[{"id":"1","skillId":"100021","chapter":1},{"id":"2","skillId":"100011","chapter":1},{"id":"3","skillId":"100022","chapter":1},{"id":"4","skillId":"100031","chapter":2}]""");
        Assert.Equal(["02", "01"], skills.GetSpiritSkillIds(1));
        // The lookup matches both parts taken from the skill id: 02 with star 2 is row 3, and star
        // 3 has no row and gives null.
        Assert.Equal("3", skills.GetSpiritSkillSetting("02", 2)!.id);
        Assert.Null(skills.GetSpiritSkillSetting("02", 3));
    }
}
