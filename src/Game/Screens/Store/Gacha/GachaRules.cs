using System.Globalization;
using Engine.Storage;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Store.Gacha;

/// <summary>One wish slot of a gacha sub page: the wished hero (none for an empty slot) and whether it was obtained.</summary>
public readonly record struct WishSlot(string? HeroId, bool Obtained);

/// <summary>A result card: the drawn hero and whether the player had none before.</summary>
public sealed record ResultCard(HeroSetting Setting, bool IsNew)
{
    public string HeroId => Setting.heroId ?? "";
}

/// <summary>What a hero draw shows: its cards in draw order and the encounters to play, each hero's once.</summary>
public sealed record DrawShow(IReadOnlyList<ResultCard> Cards, IReadOnlyList<string> Encounters);

/// <summary>
/// The gacha page's arithmetic: which settings get tabs and in what order, the astrology lock, draw costs, the pity
/// counter, the wish slots and their unlock, the point-track box, and how a hero draw turns into cards and encounters.
/// </summary>
public static class GachaRules
{
    public const int AstrologyLevel = 50, AstrologyVip = 10, WishUnlockDraws = 100;
    /// <summary>The most cards a result shows (the largest draw).</summary>
    public const int MaxCards = 10;
    /// <summary>Hero ids have four characters; an encounter's name carries the pose after them.</summary>
    public const int HeroIdLength = 4;

    /// <summary>
    /// The settings that get a tab, by <c>sorting</c> (equal values keep the table order); the tutorial's gacha gets none.
    /// The friendship pool has its tab: it is the draw a player pays with the friend points every draw and friend brings.
    /// </summary>
    public static List<GachaSetting> TabSettings(IEnumerable<GachaSetting> settings) =>
        settings.OrderBy(s => s.sorting).Where(s => s.gachaType != GachaType.TUTOR).ToList();

    /// <summary>A tab's index is its gacha id as a number; an id that is not one has no index.</summary>
    public static int? TabIndex(string? gachaId) =>
        int.TryParse(gachaId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null;

    /// <summary>The astrology gacha opens at level 50 or VIP 10.</summary>
    public static bool IsAstrologyLocked(int level, int vipLevel) => level < AstrologyLevel && vipLevel < AstrologyVip;

    /// <summary>The banner of a tab: (id − 1) mod n, never negative; −1 without banners.</summary>
    public static int BannerIndex(int gachaId, int count) => count <= 0 ? -1 : ((gachaId - 1) % count + count) % count;

    /// <summary><paramref name="count"/> draws cost <c>gachaItemAmount</c> each, ten as much as one times ten.</summary>
    public static ItemData DrawCost(GachaSetting setting, int count) =>
        new(setting.gachaItemType, setting.gachaItemId, (long)setting.gachaItemAmount * count);

    /// <summary>Draws left to the jackpot: the full count without a record.</summary>
    public static int PityLeft(GachaSetting setting, UserGachaRecord? record) =>
        record?.record == null ? setting.maxJackpotCount : setting.maxJackpotCount - record.record.jackpotStep;

    public static int DrawsMade(UserGachaRecord? record) => record?.record?.gachaCount ?? 0;

    public static bool WishUnlocked(UserGachaRecord? record) => DrawsMade(record) >= WishUnlockDraws;

    /// <summary>
    /// The wish slots up to <paramref name="wishItemCount"/> (and the icons there are): the wished heroes in order, obtained
    /// ones marked, the rest empty; every slot empty without a record.
    /// </summary>
    public static List<WishSlot> WishSlots(int wishItemCount, int iconCount, GachaRecord? record)
    {
        var wished = record?.wishRewardIds ?? [];
        var obtained = record?.obtainedWishRewardIds ?? [];
        var slots = new List<WishSlot>();
        for (int i = 0; i < wishItemCount && i < iconCount; i++)
            slots.Add(record != null && i < wished.Length ? new WishSlot(wished[i], obtained.Contains(wished[i])) : new WishSlot(null, false));
        return slots;
    }

    /// <summary>
    /// The point-track box: the points towards the next step (steps count from 1, the record holds the last one claimed),
    /// capped at the step's need. With every step claimed (no next row) the last row stands full; without any row, 0/0.
    /// </summary>
    public static (int have, int need, GachaTrackRewardSetting? row) Treasure(GachaTrackRecord? track, Func<int, GachaTrackRewardSetting?> stepRow)
    {
        var claimed = track?.rewardStep ?? 0;
        if (stepRow(claimed + 1) is { } next)
            return (Math.Min(track?.point ?? 0, next.point), next.point, next);
        if (claimed > 0 && stepRow(claimed) is { } last) return (last.point, last.point, last);
        return (0, 0, null);
    }

    /// <summary>The hero ids of a hero draw: each reward's asset looked up in the hero table; rewards that name no hero are logged and left out.</summary>
    public static List<string> DrawnHeroIds(IEnumerable<Game.Core.Records.RewardData?>? rewards, Func<string, HeroSetting?> hero)
    {
        var ids = new List<string>();
        foreach (var reward in rewards ?? [])
        {
            if (reward?.assetId is { } id && hero(id)?.heroId is { } heroId) ids.Add(heroId);
            else Logger.Warning($"gacha result: reward {reward?.assetType}:{reward?.assetId} names no hero; it is not shown");
        }
        return ids;
    }

    /// <summary>
    /// The rewards of a draw as the player got them: a hero already owned, or drawn before in the same draw, comes as
    /// its shards (the hero's fragment value each time), so the list says what was added. <paramref name="owned"/>
    /// grows with every hero that arrives new.
    /// </summary>
    public static List<ItemData> AsReceived(IEnumerable<ItemData> rewards, List<string> owned, Func<string, HeroSetting?> hero)
    {
        var received = new List<ItemData>();
        foreach (var reward in rewards)
        {
            if (reward.asset_type != AssetType.HERO || reward.asset_id is not { } id || hero(id) is not { } setting || reward.amount < 1)
            {
                received.Add(reward);
                continue;
            }
            var copies = reward.amount;
            if (!owned.Contains(id))
            {
                owned.Add(id);
                received.Add(new ItemData(AssetType.HERO, id, 1));
                copies--;
            }
            if (copies > 0 && setting.itemValue > 0) received.Add(new ItemData(AssetType.HERO_SHARD, id, copies * setting.itemValue));
        }
        return received;
    }

    /// <summary>
    /// The cards and encounters of a hero draw. A hero is new on its first card when <paramref name="owned"/> lacks it; the
    /// list grows with every hero shown, so a hero drawn again later in the same opening is no longer new. Ids past the
    /// tenth, ids that are not plain names and heroes without a settings row are logged and skipped.
    /// </summary>
    public static DrawShow Arrange(IReadOnlyList<string> ids, List<string> owned, Func<string, HeroSetting?> hero, Func<string, string> encounterName)
    {
        var cards = new List<ResultCard>();
        var encounters = new List<string>();
        for (int i = 0; i < ids.Count; i++)
        {
            var id = ids[i];
            if (i >= MaxCards)
            {
                Logger.Warning($"gacha result: hero {id} past the tenth card is not shown");
                continue;
            }
            if (!SafePath.IsPlainName(id) || hero(id) is not { } setting)
            {
                Logger.Warning($"gacha result: hero {id} has no settings row; it is not shown");
                continue;
            }
            var isNew = !owned.Contains(id);
            if (isNew) owned.Add(id);
            cards.Add(new ResultCard(setting, isNew));
            var encounter = encounterName(id);
            if (!encounters.Contains(encounter)) encounters.Add(encounter);
        }
        return new DrawShow(cards, encounters);
    }

    /// <summary>The hero of an encounter's name: its first four characters (the whole name when shorter).</summary>
    public static string EncounterHeroId(string name) => name.Length > HeroIdLength ? name[..HeroIdLength] : name;

    /// <summary>The encounter of a hero: its first-level pose when that bundle exists, else its plain one (which the generated figure stands in for).</summary>
    public static string EncounterName(string heroId, Func<string, bool> bundleExists) =>
        bundleExists(EncounterPath(heroId + "_Lv1", heroId)) ? heroId + "_Lv1" : heroId;

    /// <summary>The bundle path of an encounter (with the bundle extension).</summary>
    public static string EncounterPath(string name, string? heroId = null) =>
        "/Spines/Heros/" + (heroId ?? EncounterHeroId(name)) + "/HeroBG" + name + "." + Config.AssetsBundleExtension;
}
