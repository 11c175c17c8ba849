/*
 * Measures the time and the allocations of one total power calculation for a fully equipped team.
 * Setup loads the demo tables through DemoTables, builds the managers by hand around them and
 * writes a player's state straight into those managers; the benchmark method then only asks for
 * the power. The managers share the same hero and formation instances, so state placed in one is
 * seen by the others that hold it. The order matters: tables first, then the managers, then the
 * power manager they refer back to, and the player's state last.
 */
using BenchmarkDotNet.Attributes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// <see cref="TotlePowerManager.GetPower"/> of a full team over the demo settings tables: six heroes with bonds, four
/// gears and four souls (with random effects, set effects and a type skill) on every position, gallery records,
/// spirit entries, a horoscope level, two monster gods with talents and resonances, a title with tactic skills and
/// the campsite bonus. Nothing is cached between calls, as in the game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BattlePowerBenchmarks
{
    TotlePowerManager _power = null!;

    /// <summary>
    /// Stands in for the campsite feature, reading its bonus straight from the settings rows.
    /// </summary>
    sealed class CampsiteRows(CampsiteBonusSettingManager rows) : ICampsiteBonus
    {
        /// <summary>
        /// Returns a fresh, empty setting instead of null when there is no hero, when its star is 0
        /// or less, or when the table gives no row for its rarity and star.
        /// </summary>
        public CampsiteSystemBonusSetting GetBonusSetting(UserHero? hero) =>
            (hero is not { star: > 0 } ? null : rows.GetSetting(hero.heroRarity, hero.star)) ?? new CampsiteSystemBonusSetting();
    }

    /// <summary>
    /// Runs once before the measured calls, so none of this work is part of the result.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var sp = DemoTables();
        // Throws if a table is not registered, so a wrong setup stops here and is not measured.
        T S<T>() where T : notnull => sp.GetRequiredService<T>();
        // The managers and the power manager need each other. The managers get a Lazy that reads
        // this local, which is filled in once they all exist. Nothing may read its Value before
        // then, as Lazy would keep the null it found.
        TotlePowerManager? power = null;
        var lazyPower = new Lazy<TotlePowerManager>(() => power!);
        // The calculators need no connection: the player's state is put in place as the replies would.
        var formations = new UserFormationManager(null!, null!, lazyPower, null!, null!, null!, null!);
        var heroes = new UserHeroManager(null!, formations, S<HeroSettingManager>(), null!, lazyPower, null!, S<CharacterPoseUnlockSettinggManager>(), null!);
        // Not registered in the container, which holds only the tables, so it is built here with
        // its constructor arguments resolved from there.
        var gearStats = ActivatorUtilities.CreateInstance<GearStatManager>(sp);
        var heroStats = new HeroStatManager(S<HeroSettingManager>(), S<HeroRaritySettingManager>(), S<HeroStarSettingManager>(), S<HeroAwakeningSettingManager>(),
            S<HeroTalentStatSettingManager>(), heroes, formations, S<HeroKizunaSettingManager>(), S<HeroHeroSpecialKizunaSettingManager>(), gearStats);
        var gallery = new HeroGalleryManager(null!, S<HeroSettingManager>(), S<HeroGallerySettingManager>());
        var titles = new TitleManager(null!, S<TitleSettingManager>());
        var tactics = new TacticSkillManager(null!, titles, S<TacticGroupSettingManager>(), S<TacticSkillSettingManager>());
        var spirits = new UserSpiritManager(null!, S<SpiritEntrySettingManager>(), S<SpiritSkillSettingManager>());
        var horoscope = new HoroscopeManager(null!, S<HoroscopeLevelSettingManager>());
        var gods = new UserMonsterGodManager(null!, S<MonsterGodSettingManager>(), S<MonsterGodTalentSettingManager>(), S<MonsterGodTalentLevelSettingManager>(),
            S<MonsterGodResonanceSettingManager>(), S<MonsterGodEnhancementSettingManager>(), lazyPower, null!);
        var souls = new UserSoulManager(null!, formations, S<SoulSettingManager>(), S<SoulSetEffectSettingManager>(), S<SoulSkillSettingManager>(),
            S<SoulExpSettingManager>(), S<SoulLevelSettingManager>(), S<SoulMergeSettingManager>(), null!, null!, S<ItemSettingManager>(), lazyPower,
            null!, sp, null!, null!);
        // Fills the local that lazyPower reads, so this must stay ahead of the state updates
        // below, which may ask for it.
        power = new TotlePowerManager(new(formations), new(heroes), new(heroStats), new(gearStats), new(gallery), new(titles), new(tactics), new(spirits),
            new(horoscope), new(gods), new(souls), new CampsiteRows(S<CampsiteBonusSettingManager>()));
        _power = power;

        // The index in this list drives the rest: hero i gets position type i and grade id i + 1.
        // The last one, 1202, is the only UR hero and the only awakened one.
        string[] team = ["1001", "1002", "1101", "1201", "1203", "1202"];
        var allSouls = new List<UserSoul>();
        // The lambda also fills the hero dictionary, the gallery records and allSouls. ToArray
        // makes it run here and just once; left lazy, allSouls would still be empty when the soul
        // list is handed over.
        var positions = team.Select((heroId, i) =>
        {
            heroes.userHeroDic[heroId] = new UserHero { heroId = heroId, rarity = heroId == "1202" ? HeroRarity.UR : HeroRarity.SSR, star = 5, grade = 3, awakening = i == 5 ? 1 : 0 };
            gallery.userRecords[heroId] = new UserHeroGalleryRecord { heroId = heroId, level = 2 };
            var ids = new string?[4];
            for (var p = 0; p < 4; p++)
            {
                // Four souls a position, 24 in all, with ids from both indexes: position 2, p 3
                // gives s23 at soul position 4. They share one type id, so each position holds
                // four of a kind.
                var soul = new UserSoul
                {
                    userSoulId = $"s{i}{p}", soulPosition = (SoulPositionType)(p + 1), typeId = "2", rank = 5, level = 12, exp = 2000,
                    soulRandomEffects = [new() { rank = 5, statModify = new() { statType = StatType.ATK, value = 5, multiplier = 1 } }, new() { rank = 3, statModify = new() { statType = StatType.HP, value = 20, multiplier = 4 } }],
                };
                allSouls.Add(soul);
                ids[p] = soul.userSoulId;
            }
            // The position, its grade and its four gears carry the same formationGradeId, and the
            // soul slot names its souls by id only. Keep these in step when changing the team.
            return new UserFormationPosition
            {
                id = "pos" + i, heroId = heroId, formationGradeId = i + 1, positionType = (FormationPositionType)i,
                positionGrade = new UserFormationPositionGrade
                {
                    formationGradeId = i + 1, heroLevel = 40, heroTalent = 3,
                    userGears = Enumerable.Range(0, 4).Select(g => new UserGear
                    {
                        userGearId = $"g{i}{g}", formationGradeId = i + 1, gearType = (GearType)g, rarityRank = 5, levelRank = 15, valueRank = 6, valueExp = 2100, upgradeRank = 10,
                    }).ToArray(),
                },
                userSoulSlot = new UserSoulSlot { soulSlotId = "slot" + i, p1UserSoulId = ids[0], p2UserSoulId = ids[1], p3UserSoulId = ids[2], p4UserSoulId = ids[3] },
            };
        }).ToArray();
        // Must hold the souls under the ids that the positions name.
        souls.OnSoulListUpdate(allSouls.ToArray());
        var formation = new UserFormation { id = "f", formationType = FormationType.NORMAL, teamId = 0, formationPosition = positions };
        // The key is made of the formation's type and team id, so it has to change along with
        // them. The same object is also set as the current formation.
        formations.allFormation["NORMAL-0"] = formation;
        formations.curUserFormation.Value = formation;
        formations.OnFormationPositionUpdate(positions);

        spirits.spiritProfiles["p"] = new UserSpiritProfile
        {
            profileId = "p", chapters = [new() { chapter = 1, score = 60 }], skillList = [],
            spiritEntries = [new() { userSpiritEntryId = "u-E1", chapter = 1, star = 3 }, new() { userSpiritEntryId = "u-E2", chapter = 1, star = 2 }],
        };
        horoscope.OnEmitProfile(new DataProfile { profile = new HoroscopeProfile { level = 5 } });
        gods.userMonsterGodDic["2001"] = new UserMonsterGod { monsterGodId = "2001", rarity = MonsterGodRarity.SSR, star = 4, talentGrade = 2, initialTalentValue = 3, intermediateTalentValue = 2, advancedTalentValue = 1 };
        gods.userMonsterGodDic["2002"] = new UserMonsterGod { monsterGodId = "2002", rarity = MonsterGodRarity.SSR1, star = 3, talentGrade = 1, initialTalentValue = 2, intermediateTalentValue = 2, advancedTalentValue = 2 };
        // The slots name gods by their keys in the dictionary above, and the profile's id 0 is the
        // formation's team id.
        gods.userProfile["0"] = new UserMonsterGodProfile { formationId = "0", slot1 = "2001", slot2 = "2002", slot3 = "" };
        gods.activatedResonance.AddRange(["MR1", "MR2", "MR3"]);
        titles.userTitleRecord.Value = new UserTitleRecord { titleRank = 5, titleAbilityPoint = 0, titleAbilities = [] };
        foreach (var (name, level) in new[] { ("Sharpen", 5), ("Sharpen-1", 3), ("Bulwark", 4), ("Command", 2) }) tactics.userSkillData[name] = level;
    }

    /// <summary>
    /// The result is returned so that the call can't be optimised away as unused.
    /// </summary>
    [Benchmark]
    public float GetPower() => _power.GetPower();

    /// <summary>
    /// Registers and loads every concrete settings table found in the game's settings assembly, so
    /// a new table there needs no change here.
    /// </summary>
    static ServiceProvider DemoTables()
    {
        // Climbs from the output folder to the one holding Game.slnx, since the depth of a
        // benchmark's output folder can vary. Past the root dir becomes null, and the path below
        // throws.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir);
        var services = new ServiceCollection();
        services.AddSingleton(new SettingsSource(Path.Combine(dir ?? throw new DirectoryNotFoundException("repository root"), "content")));
        var tables = typeof(ISettingTable).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(ISettingTable).IsAssignableFrom(t)).ToArray();
        // Registered as a singleton under its own type, so the instance loaded below is the one
        // that Setup gets later.
        foreach (var type in tables) services.AddSingleton(type);
        var sp = services.BuildServiceProvider();
        foreach (var type in tables) ((ISettingTable)sp.GetRequiredService(type)).LoadSetting();
        return sp;
    }
}
