/*
 * Checks how claimed gallery levels, the horoscope level and completed spirit entries turn into
 * stat bonuses. No socket is involved: small tables are loaded from inline JSON, managers are
 * built by hand with null as their first argument, and state is written straight into their
 * dictionaries or passed to OnEmitProfile. The tests therefore keep to calculations and never
 * register or send. Where a level or an entry has no row, they also count the errors logged.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Settings;

namespace Game.Tests.Data.Progression;

/// <summary>The player-wide bonuses of the gallery, the horoscope and the spirits, from small tables.</summary>
[Collection(LogCaptureCollection.Name)]
public class CollectionStatsTests : IDisposable
{
    readonly SettingsTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Prints the stats in the order they are enumerated, so the expected strings fix the order as
    /// well as the values.
    /// </summary>
    static string Show(IEnumerable<KeyValuePair<StatType, float>> s) => string.Join(" ", s.Select(e => $"{e.Key}={e.Value}"));

    /// <summary>
    /// Heroes a and b climb the ladder of original rarity 1, and hero c that of original rarity 2.
    /// </summary>
    HeroGalleryManager Gallery()
    {
        _host.Load<HeroSettingManager>("""[{"heroId":"a","rarity":1},{"heroId":"b","rarity":1},{"heroId":"c","rarity":2}]""");
        // The SR ladder has levels 1 to 3 (totals, not increments); the SSR ladder only level 1.
        _host.Load<HeroGallerySettingManager>("""
            [{"oriRarity":1,"rarity":1,"star":1,"level":1,"hp":10,"atk":1,"def":0.5,"magicDef":0.25},
             {"oriRarity":1,"rarity":1,"star":3,"level":2,"hp":30,"atk":3,"def":1,"magicDef":1},
             {"oriRarity":1,"rarity":2,"star":5,"level":3,"hp":70,"atk":7,"def":2,"magicDef":2},
             {"oriRarity":2,"rarity":2,"star":7,"level":1,"hp":500,"atk":50,"def":20,"magicDef":20}]
            """);
        return new HeroGalleryManager(null!, _host.Get<HeroSettingManager>(), _host.Get<HeroGallerySettingManager>());
    }

    [Fact]
    public void The_gallery_bonus_adds_the_row_of_each_claimed_level_and_skips_levels_without_a_row()
    {
        var gallery = Gallery();
        // With nothing claimed the result still has its four stats, all at zero, rather than being
        // empty.
        Assert.Equal("HP=0 ATK=0 PHY_DEF=0 MAG_DEF=0", Show(gallery.GetTotalStat()));
        gallery.userRecords["a"] = new UserHeroGalleryRecord { heroId = "a", level = 1 };
        gallery.userRecords["b"] = new UserHeroGalleryRecord { heroId = "b", level = 3 };
        using var log = new LogCapture();
        gallery.userRecords["c"] = new UserHeroGalleryRecord { heroId = "c", level = 4 };
        // Row 1 for a plus row 3 for b: HP 10 + 70, ATK 1 + 7, PHY_DEF 0.5 + 2, MAG_DEF 0.25 + 2.
        // Rows are totals, so b does not add rows 1 and 2 as well. Hero c's level 4 has no row and
        // adds nothing.
        Assert.Equal("HP=80 ATK=8 PHY_DEF=2.5 MAG_DEF=2.25", Show(gallery.GetTotalStat()));
        // Meets the same missing row again; one error in all means that it is not logged on every
        // calculation.
        gallery.GetTotalStat();
        Assert.Single(log.Errors(l => l.Contains("gallery")));
    }

    [Fact]
    public void Gallery_ladders_reached_rows_and_upgrade_rows()
    {
        var gallery = Gallery();
        // The ladder is picked by original rarity, so level 3 belongs to it although that row's
        // current rarity is 2.
        Assert.Equal([1, 2, 3], gallery.GetHeroGallerySettingMap(HeroRarity.SR).Keys);
        Assert.Equal([3], gallery.GetHeroGalleryUpgradeSettings(HeroRarity.SR, 3).Select(r => r.level));
        Assert.Equal([1, 2], gallery.GetHeroGalleryUpgradeSettings(HeroRarity.SR, 1).Select(r => r.level));
        // awakened: SSR as the current rarity, awakening + star as the star
        Assert.Equal(500, gallery.GetUserHeroReachedSetting(new UserHero { heroId = "c", rarity = HeroRarity.SSR, star = 5, awakening = 2 })!.hp);
        // Star 3 satisfies the rows of level 1 and level 2, and the higher one is returned: 30,
        // not 10.
        Assert.Equal(30, gallery.GetUserHeroReachedSetting(new UserHero { heroId = "a", rarity = HeroRarity.SR, star = 3 })!.hp);
        Assert.Null(gallery.GetUserHeroReachedSetting(new UserHero { heroId = "nobody" }));
        // An unknown level gives four zeros, whereas a null row gives an empty dictionary.
        Assert.Equal("HP=0 ATK=0 PHY_DEF=0 MAG_DEF=0", Show(gallery.GetHeroGalleryStatDict("a", 9)));
        Assert.Empty(gallery.GetStatDict(null));
    }

    [Fact]
    public void The_horoscope_gives_the_non_zero_bonuses_of_its_level()
    {
        var table = _host.Load<HoroscopeLevelSettingManager>("""
            [{"level":1,"bonusStats":{"hp":100,"atk":0,"monsterGodCritRate":5}},{"level":2,"bonusStats":{"hp":100,"atk":20}}]
            """);
        var horoscope = new HoroscopeManager(null!, table);
        Assert.Empty(horoscope.GetHeroStat().statDic);
        horoscope.OnEmitProfile(new DataProfile { profile = new HoroscopeProfile { level = 0 } });
        Assert.Empty(horoscope.GetHeroStat().statDic);
        horoscope.OnEmitProfile(new DataProfile { profile = new HoroscopeProfile { level = 1 } });
        // The row's atk of 0 is left out instead of being listed as ATK=0.
        Assert.Equal("HP=100 MG_CRIT=5", Show(horoscope.GetHeroStat().statDic));
        using var log = new LogCapture();
        // Level 7 has no row in the two-level table: the bonus is empty, not that of the nearest
        // level, and one error is logged.
        horoscope.OnEmitProfile(new DataProfile { profile = new HoroscopeProfile { level = 7 } });
        Assert.Empty(horoscope.GetHeroStat().statDic);
        Assert.Single(log.Errors(l => l.Contains("horoscope")));
    }

    [Fact]
    public void Horoscope_levels_compare_field_by_field()
    {
        var now = new HoroscopeBonusStats { hp = 100, atk = 20, monsterGodDmgIncr = 3 };
        var next = new HoroscopeBonusStats { hp = 100, atk = 35, monsterGodDmgIncr = 3 };
        var gain = now.CompareStats(next);
        Assert.Equal(("ATK", 15), (gain.statsName, gain.index));
        Assert.Equal("No Data", now.CompareStats(now).statsName);
        // The sign is the reverse of CompareStats: this one subtracts the argument, 20 - 35 = -15,
        // while CompareStats gives the gain towards it, 35 - 20 = 15.
        Assert.Equal("ATK=-15", Show(now.CompareStatsToDictionary(next)));
        Assert.Equal(["MG_DMGR"], now.GetMosterStats().Select(s => s.statsName));
    }

    [Fact]
    public void Spirits_count_every_completed_star_level_of_each_entry()
    {
        // With E1 at star 3, its first three rows count: ATK 5 + 10 = 15 and HP 50. The star 4 row
        // with 1000 is not reached, and the multiplier of 9 does not enter the sum.
        var entries = _host.Load<SpiritEntrySettingManager>("""
            [{"entryId":"E1","star":1,"stats":[{"statType":4,"value":5,"multiplier":9}]},
             {"entryId":"E1","star":2,"stats":[{"statType":4,"value":10}]},
             {"entryId":"E1","star":3,"stats":[{"statType":1,"value":50}]},
             {"entryId":"E1","star":4,"stats":[{"statType":4,"value":1000}]},
             {"entryId":"E2","star":1,"stats":[{"statType":25,"value":2}]}]
            """);
        var spirits = new UserSpiritManager(null!, entries, _host.Get<SpiritSkillSettingManager>());
        Assert.Empty(spirits.GetTotalStat().statDic);
        Assert.Equal(-1, spirits.GetUserEntryStar("E1"));
        spirits.spiritProfiles["p"] = new UserSpiritProfile
        {
            profileId = "p",
            chapters = [new UserSpiritChapterRecord { chapter = 1, score = 30 }],
            skillList = [new UserSpiritSkill { skillId = "100012" }, new UserSpiritSkill { skillId = "100011" }],
            spiritEntries = [new UserSpiritEntry { userSpiritEntryId = "S1100001-E1", star = 3 }, new UserSpiritEntry { userSpiritEntryId = "E2", star = 1 }],
        };
        using var log = new LogCapture();
        Assert.Equal("ATK=15 HP=50", Show(spirits.GetTotalStat().statDic)); // "E2" has no "-": no entry id, no rows
        Assert.Single(log.Errors(l => l.Contains("spirits")));
        Assert.Equal(3, spirits.GetUserEntryStar("E1"));
        Assert.Equal(-1, spirits.GetUserEntryStar("E2"));
        // A chapter without a record scores 0, so the total is that of chapter 1 alone.
        Assert.Equal((30, 0, 30), (spirits.GetChapterScore(1), spirits.GetChapterScore(2), spirits.GetAllChapterScore()));
        // Both held skills match "01" and differ in their last digit, which is the star; the
        // higher one counts, giving 2. No held skill matches "02", hence 0.
        Assert.Equal((2, 0), (spirits.GetUserSkillStar("01"), spirits.GetUserSkillStar("02")));
    }
}
