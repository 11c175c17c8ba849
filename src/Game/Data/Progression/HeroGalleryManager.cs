using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

/// <summary>
/// The hero gallery: the level claimed for each hero as the server reports it, the fetch and claim requests,
/// and the gallery table read by ladders (the rows of one original rarity by level). Every claimed level gives
/// fixed stats; their sum over all heroes is a player-wide bonus of every team position.
/// </summary>
public sealed class HeroGalleryManager
{
    public const string ClaimHero = "Gallery:ClaimHero";
    public const string GetUserRecord = "Gallery:GetUserRecord";

    /// <summary>Hero id to the claimed level; empty until the first record reply.</summary>
    public Dictionary<string, UserHeroGalleryRecord> userRecords { get; } = new(StringComparer.Ordinal);

    /// <summary>The record of each successful claim.</summary>
    public Subject<UserHeroGalleryRecord> userHeroRecordOnUpdate { get; } = new();

    readonly NodeSocket socket;
    readonly OnceLog _log = new();
    readonly HeroSettingManager heroSettingManager;
    readonly HeroGallerySettingManager heroGallerySettingManager;
    // Original rarity to level to row; of two rows of one level the first stays.
    readonly TableIndex<HeroGallerySetting, Dictionary<HeroRarity, SortedDictionary<int, HeroGallerySetting>>> _ladders;

    public HeroGalleryManager(NodeSocket socket, HeroSettingManager heroSettingManager, HeroGallerySettingManager heroGallerySettingManager)
    {
        this.socket = socket;
        this.heroSettingManager = heroSettingManager;
        this.heroGallerySettingManager = heroGallerySettingManager;
        _ladders = new(heroGallerySettingManager, rows =>
        {
            var ladders = new Dictionary<HeroRarity, SortedDictionary<int, HeroGallerySetting>>();
            foreach (var row in rows)
            {
                if (!ladders.TryGetValue(row.oriRarity, out var ladder)) ladders[row.oriRarity] = ladder = new SortedDictionary<int, HeroGallerySetting>();
                ladder.TryAdd(row.level, row);
            }
            return ladders;
        });
    }

    public void Register()
    {
        socket.SubscribeResponseFor<UserHeroGalleryResponse>(GetUserRecord).Subscribe(reply =>
        {
            Logger.Debug("receive records" + WireJson.Encode(reply));
            if (reply?.records == null) return;
            foreach (var record in reply.records)
                if (record?.heroId != null) userRecords[record.heroId] = record;
        });
        socket.SubscribeResponseFor<UserHeroGalleryRecord>(ClaimHero).Subscribe(record =>
        {
            Logger.Debug("receive records" + WireJson.Encode(record));
            if (record?.heroId == null) return;
            userRecords[record.heroId] = record;
            userHeroRecordOnUpdate.OnNext(record);
        });
    }

    public void EmitGetUserHeroGallery() => socket.EmitAction(GetUserRecord, "", true);

    public void EmitClaimHeroGallery(string heroId, int level) => socket.EmitData(ClaimHero, new UserHeroGalleryParam(heroId, level));

    /// <summary>The sum of every claimed level's row: always the four entries HP, ATK, PHY_DEF, MAG_DEF.</summary>
    public Dictionary<StatType, float> GetTotalStat()
    {
        var total = new HeroGallerySetting();
        foreach (var record in userRecords.Values)
        {
            var row = GetHeroGallerySetting(record.heroId, record.level);
            if (row == null)
            {
                _log.Error($"gallery: no row of level {record.level} for hero {record.heroId}");
                continue;
            }
            total.hp += row.hp;
            total.atk += row.atk;
            total.def += row.def;
            total.magicDef += row.magicDef;
        }
        return GetStatDict(total);
    }

    /// <summary>The row of that level on the ladder of the hero's original rarity; null for an unknown hero or level.</summary>
    public HeroGallerySetting? GetHeroGallerySetting(string? heroId, int level)
    {
        var hero = heroSettingManager.GetSetting(heroId);
        return hero == null ? null : GetHeroGallerySetting(hero.rarity, level);
    }

    public HeroGallerySetting? GetHeroGallerySetting(HeroRarity original, int level) =>
        Ladders().TryGetValue(original, out var ladder) && ladder.TryGetValue(level, out var row) ? row : null;

    public HeroGallerySetting? GetHeroGallerySetting(HeroRarity original, HeroRarity current, int star) =>
        heroGallerySettingManager.GetSetting(original, current, star);

    /// <summary>The ladder of an original rarity, level to row in ascending level; of two rows of one level the first stays.</summary>
    public SortedDictionary<int, HeroGallerySetting> GetHeroGallerySettingMap(HeroRarity original) =>
        new(Ladders().TryGetValue(original, out var ladder) ? ladder : new SortedDictionary<int, HeroGallerySetting>());

    /// <summary>The rows of <paramref name="level"/> and the next level, each only when present.</summary>
    public HeroGallerySetting[] GetHeroGalleryUpgradeSettings(HeroRarity original, int level) =>
        new[] { GetHeroGallerySetting(original, level), GetHeroGallerySetting(original, level + 1) }.OfType<HeroGallerySetting>().ToArray();

    /// <summary>
    /// The row a hero's progress has reached: (original rarity, the effective rarity or SSR once awakened,
    /// awakening + star); null for a hero without a hero row.
    /// </summary>
    public HeroGallerySetting? GetUserHeroReachedSetting(UserHero userHero)
    {
        var hero = heroSettingManager.GetSetting(userHero.heroId);
        if (hero == null) return null;
        var current = userHero.awakening < 1 ? userHero.heroRarity : HeroRarity.SSR;
        return GetHeroGallerySetting(hero.rarity, current, userHero.awakening + userHero.star);
    }

    public Dictionary<StatType, float> GetHeroGalleryStatDict(string? heroId, int level) =>
        GetStatDict(GetHeroGallerySetting(heroId, level) ?? new HeroGallerySetting());

    /// <summary>The four stats of a row in field order, zeros included; empty for no row.</summary>
    public Dictionary<StatType, float> GetStatDict(HeroGallerySetting? setting)
    {
        var stats = new Dictionary<StatType, float>();
        if (setting == null) return stats;
        stats[fieldToStatType("hp")] = setting.hp;
        stats[fieldToStatType("atk")] = setting.atk;
        stats[fieldToStatType("def")] = setting.def;
        stats[fieldToStatType("magicDef")] = setting.magicDef;
        return stats;
    }

    /// <summary>The stat of a gallery row's field; NONE for a field that gives none.</summary>
    public static StatType fieldToStatType(string field) => field switch
    {
        "hp" => StatType.HP,
        "atk" => StatType.ATK,
        "def" => StatType.PHY_DEF,
        "magicDef" => StatType.MAG_DEF,
        _ => StatType.NONE,
    };

    Dictionary<HeroRarity, SortedDictionary<int, HeroGallerySetting>> Ladders() => _ladders.Value;
}
