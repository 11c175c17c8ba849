using System.Globalization;
using Game.Core.Records;
using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Progression;

/// <summary>
/// Souls of one type counted in a slot: four entries of (type id, count, lowest rank). The major type has the
/// highest count, the earlier entry on equal counts; with no souls it is the first, empty entry.
/// </summary>
public sealed class SoulTypeTally
{
    public sealed class Entry
    {
        public string? typeId;
        public int count;
        public int lowestRank;
    }

    public readonly Entry[] entries = [new(), new(), new(), new()];

    public void Feed(UserSoul soul)
    {
        var same = entries.FirstOrDefault(e => e.count > 0 && e.typeId == soul.typeId);
        if (same != null)
        {
            same.count++;
            same.lowestRank = Math.Min(same.lowestRank, soul.rank);
            return;
        }
        var free = entries.FirstOrDefault(e => e.count == 0);
        if (free == null) return;
        free.typeId = soul.typeId;
        free.count = 1;
        free.lowestRank = soul.rank;
    }

    public Entry Major
    {
        get
        {
            var best = entries[0];
            foreach (var e in entries)
                if (e.count > best.count) best = e;
            return best;
        }
    }
}

// The calculations the soul screens and the battle power run on the collection; none sends or changes anything.
public sealed partial class UserSoulManager
{
    /// <summary>The level-up material filter's default: souls of rank 5 or lower and items from BLUE to DIAMOND.</summary>
    public const int DefaultMaterialFilter = 63;

    // ---------------- stats ----------------

    /// <summary>
    /// One equipped soul: its row's stats at its level (value + multiplier × (level − 1)) and its random effects
    /// (value + multiplier × rank); the soul is fed into the tally. An empty id gives nothing and feeds nothing.
    /// A soul the collection does not hold, or one without its row, fails.
    /// </summary>
    public List<StatModify> _GetEquipedStatModify_EachPosition(string? userSoulId, SoulTypeTally typeArrayCounter)
    {
        var list = new List<StatModify>();
        if (string.IsNullOrEmpty(userSoulId)) return list;
        var soul = userSoulMap.TryGetValue(userSoulId, out var s) ? s : throw new KeyNotFoundException($"soul {userSoulId} is not in the collection");
        var row = soulSettingManager.GetSetting(soul) ?? throw new KeyNotFoundException($"no soul setting {soul.soulPosition}-{soul.rank}");
        foreach (var g in row.growthStats ?? []) list.Add(new StatModify(g, soul.level - 1));
        foreach (var effect in soul.soulRandomEffects ?? [])
            if (effect?.statModify != null) list.Add(new StatModify(effect.statModify, effect.rank));
        typeArrayCounter.Feed(soul);
        return list;
    }

    /// <summary>The set-effect rows, fewest souls first (table order among equals).</summary>
    public List<SoulSetEffectSetting> SortedSetEffects() => soulSetEffectSettingManager.GetAllSetting().OrderBy(r => r.requiredNumberOfSoul).ToList();

    /// <summary>
    /// The parts of a slot's stats for the soul page: the souls' stats simplified, every set effect with whether the
    /// major type triggers it, and the type skill of a full set of one type (at its lowest rank).
    /// </summary>
    public void GetEquipedStatModifyDisplay(UserSoulSlot? userSoulSlot, out List<StatModify> totalBasic, out List<SoulSetEffectSetting> totalSetEffectSettings,
        out List<bool> totalSetEffectSettingsIsTriggered, out SoulSkillSetting? typeSkill)
    {
        var tally = new SoulTypeTally();
        totalBasic = new List<StatModify>();
        if (userSoulSlot != null)
            foreach (var id in Sockets(userSoulSlot)) totalBasic.AddRange(_GetEquipedStatModify_EachPosition(id, tally));
        StatModifyHelper.SimplifyList(totalBasic);
        var major = tally.Major;
        totalSetEffectSettings = SortedSetEffects();
        totalSetEffectSettingsIsTriggered = totalSetEffectSettings.Select(r => major.count >= r.requiredNumberOfSoul).ToList();
        typeSkill = major.count == 4 ? soulSkillSettingManager.GetSetting(major.typeId, major.lowestRank) : null;
    }

    /// <summary>Everything a slot gives, as one list: the souls, the triggered set effects, the type skill. A failure gives nothing (logged).</summary>
    public List<StatModify> GetEquipedStatModify(UserSoulSlot? userSoulSlot)
    {
        try
        {
            GetEquipedStatModifyDisplay(userSoulSlot, out var basic, out var sets, out var triggered, out var skill);
            for (var i = 0; i < sets.Count; i++)
                if (triggered[i]) basic.AddRange(sets[i].growthStats ?? []);
            basic.AddRange(skill?.growthStats ?? []);
            return basic;
        }
        catch (Exception e)
        {
            _log.Error($"soul slot {userSoulSlot?.soulSlotId}: its stats cannot be computed: {e.Message}");
            return new List<StatModify>();
        }
    }

    /// <summary>One soul's parts for its detail bubble.</summary>
    public void GetStatModify(UserSoul userSoul, out List<StatModify> basic, out List<StatModify> randoms, out List<int> randomsLevel,
        out List<SoulSetEffectSetting> setEffectSettings, out SoulSkillSetting? skillSetting)
    {
        basic = (soulSettingManager.GetSetting(userSoul)?.growthStats ?? []).ToList();
        var effects = (userSoul.soulRandomEffects ?? []).Where(e => e?.statModify != null).ToList();
        randoms = effects.Select(e => e.statModify!).ToList();
        randomsLevel = effects.Select(e => e.rank).ToList();
        setEffectSettings = SortedSetEffects();
        skillSetting = soulSkillSettingManager.GetSetting(userSoul);
    }

    // ---------------- recommendation and candidates ----------------

    /// <summary>
    /// The soul to put in each socket, p1 to p4 (null for none): for an empty socket the first free soul of the
    /// slot's major type, else the first free one; for a filled socket the first free one of its soul's type with a
    /// higher rank, else none (the soul stays). Free: of that socket, of the filter's type, not in the formation.
    /// </summary>
    public UserSoul?[] GetRecommendEquipSoulList(UserSoulSlot? userSoulSlot, UserFormation? userFormation, string? filterTypeId)
    {
        var current = GetEquipedUserSoul(userSoulSlot);
        var tally = new SoulTypeTally();
        foreach (var soul in current)
            if (soul != null) tally.Feed(soul);
        var major = tally.Major;
        var result = new UserSoul?[4];
        for (var i = 0; i < 4; i++)
        {
            var position = (SoulPositionType)(i + 1);
            var now = current[i];
            UserSoul? first = null, firstOfMajor = null, better = null;
            foreach (var soul in userSoulList)
            {
                if (soul.soulPosition != position || _IsEquipedInUserFormation(userFormation, soul.userSoulId)) continue;
                if (!string.IsNullOrEmpty(filterTypeId) && soul.typeId != filterTypeId) continue;
                first ??= soul;
                if (now == null)
                {
                    if (firstOfMajor == null && major.count > 0 && soul.typeId == major.typeId) firstOfMajor = soul;
                }
                else if (better == null && soul.typeId == now.typeId && soul.rank > now.rank) better = soul;
            }
            result[i] = now == null ? firstOfMajor ?? first : better;
        }
        return result;
    }

    /// <summary>The souls of the socket (Any: all) and type (empty: all) that the formation does not hold.</summary>
    public List<UserSoul> GetUserSoulListForEquip(UserFormation? userFormation, SoulPositionType positionType, string? typeFilter) =>
        userSoulList.Where(s => (positionType == SoulPositionType.Any || s.soulPosition == positionType)
                                && (string.IsNullOrEmpty(typeFilter) || s.typeId == typeFilter)
                                && !_IsEquipedInUserFormation(userFormation, s.userSoulId)).ToList();

    /// <summary>
    /// Level-up materials passing the filter: item units first (smallest experience first, one entry per unit), then
    /// the souls no formation holds, from the end of the list. Locked souls are included.
    /// </summary>
    public List<object> GetUserSoulListForLevelup()
    {
        var filter = playerPrefsManager.LoadInt(UserSoulLevelupMeterialFilter, DefaultMaterialFilter);
        var list = new List<object>();
        var items = soulExpSettingManager.itemTypeSettingList;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var id = items[i].costs?.FirstOrDefault()?.assetId;
            if (id == null || userItemManager.GetUserItemById(id) is not { amount: > 0 } stack) continue;
            var rarity = (int)(itemSettingManager.GetSetting(id)?.rarity ?? Rarity.NONE);
            if (!Bit(filter, 7 - rarity)) continue;
            for (var n = 0; n < stack.amount; n++) list.Add(new ItemData(AssetType.ITEM, id, 1));
        }
        for (var i = userSoulList.Count - 1; i >= 0; i--)
        {
            var soul = userSoulList[i];
            if (soul.rank <= 5 && Bit(filter, 5 - Math.Max(soul.rank, 3)) && !IsEquippedAnywhere(soul)) list.Add(soul);
        }
        return list;
    }

    static bool Bit(int filter, int bit) => bit is >= 0 and < 31 && (filter & (1 << bit)) != 0;

    public List<UserSoul> GetUserSoulListForRecycle(SoulPositionType positionType) =>
        userSoulList.Where(s => s.rank >= 5 && (positionType == SoulPositionType.Any || s.soulPosition == positionType) && !IsEquippedAnywhere(s)).ToList();

    public List<UserSoul> GetUserSoulListForMerge(int rank) => userSoulList.Where(s => s.rank == rank && !IsEquippedAnywhere(s)).ToList();

    /// <summary>The souls of that type and rank per socket, p1 to p4, held or not.</summary>
    public int[] GetUserSoulCountsForMerge(string? typeId, int rank)
    {
        var counts = new int[4];
        foreach (var soul in userSoulList)
            if (soul.typeId == typeId && soul.rank == rank && soul.soulPosition is >= SoulPositionType.p1 and <= SoulPositionType.p4)
                counts[(int)soul.soulPosition - 1]++;
        return counts;
    }

    /// <summary>The soul a merge makes: the chosen type, rank and socket with the materials' experience, at the level it reaches.</summary>
    public UserSoul GetMergedUserSoul(IEnumerable<UserSoul> selectedUserSouls, string? typeId, int rank, SoulPositionType soulPositionType)
    {
        var exp = selectedUserSouls.Where(s => s != null).Sum(s => s.exp);
        var soul = new UserSoul { typeId = typeId, rank = rank, soulPosition = soulPositionType, exp = exp, level = 1 };
        soul.level = LevelAt(soulPositionType, rank, exp, out _);
        return soul;
    }

    /// <summary>The level of the curve at <paramref name="exp"/>, capped one above the soul row's limit; whether a next level exists.</summary>
    int LevelAt(SoulPositionType position, int rank, int exp, out bool hasNext)
    {
        var row = soulSettingManager.GetSetting(position, rank);
        if (row == null) _log.Error($"no soul setting {position}-{rank}");
        soulLevelSettingManager.GetLevel(position, exp, (row?.levelUpLimit ?? 0) + 1, out var level, out _, out var next);
        hasNext = next != -1;
        return level;
    }

    /// <summary>
    /// What recycling the souls gives back: their experience (with their rank rows') paid out in item rows, largest
    /// first; a remainder below the smallest row is lost. Sorted by asset type, then asset id, both descending.
    /// </summary>
    public List<ItemData> GetRecycleReceiveItemList(IEnumerable<UserSoul?> userSouls)
    {
        long total = 0;
        foreach (var soul in userSouls)
            if (soul != null) total += soul.exp + (ExpRow(soul.rank)?.exp ?? 0);
        var result = new List<ItemData>();
        foreach (var row in soulExpSettingManager.itemTypeSettingList)
        {
            if (row.exp <= 0) continue;
            var n = total / row.exp;
            if (n <= 0) continue;
            total -= n * row.exp;
            var units = (row.costs ?? []).Select(c => c.TryToItemData()).OfType<ItemData>().Select(c => new ItemData(c.asset_type, c.asset_id, c.amount * n));
            result = ItemData.Combine(result, units).ToList();
        }
        return result.OrderByDescending(i => i.asset_type).ThenByDescending(i => i.asset_id, StringComparer.Ordinal).ToList();
    }

    // ---------------- level-up selection ----------------

    SoulExpSetting? ExpRow(int rank) => soulExpSettingManager.GetSetting(rank.ToString(CultureInfo.InvariantCulture));

    static int GoldOf(SoulExpSetting? row) => row?.costs?.LastOrDefault(c => c.assetType == "GOLD")?.amount ?? 0;

    (int exp, int gold) Worth(UserSoul soul)
    {
        var row = ExpRow(soul.rank);
        return ((row?.exp ?? 0) + soul.exp, GoldOf(row));
    }

    (int exp, int gold) Worth(ItemData unit)
    {
        var row = soulExpSettingManager.GetSetting(unit.asset_id);
        return (row?.exp ?? 0, GoldOf(row));
    }

    public (int exp, int gold) SelectItemForLevelUp_SelectUserSoul(List<SoulCostData> list, UserSoul soul, int exp, int gold)
    {
        list.Add(new SoulCostData("SOUL", soul.rank.ToString(CultureInfo.InvariantCulture), 1, soul.userSoulId));
        var (e, g) = Worth(soul);
        return (exp + e, gold + g);
    }

    /// <summary>Removes the soul's entry and its worth; a soul that is not selected changes nothing.</summary>
    public (int exp, int gold) SelectItemForLevelUp_UnSelectUserSoul(List<SoulCostData> list, UserSoul soul, int exp, int gold)
    {
        var i = SelectItemForLevelUp_FindIndex(list, soul);
        if (i < 0) return (exp, gold);
        list.RemoveAt(i);
        var (e, g) = Worth(soul);
        return (exp - e, gold - g);
    }

    public (int exp, int gold) SelectItemForLevelUp_SelectItemData(List<SoulCostData> list, ItemData itemData, int exp, int gold)
    {
        var entries = list.Where(c => string.IsNullOrEmpty(c.userSoulId) && c.assetId == itemData.asset_id).ToList();
        if (entries.Count > 0) entries.ForEach(c => c.amount++);
        else list.Add(new SoulCostData(itemData.asset_type.ToString(), itemData.asset_id, 1, ""));
        var (e, g) = Worth(itemData);
        return (exp + e, gold + g);
    }

    /// <summary>Takes one unit off the item's entry, removing the entry at 0; an item that is not selected changes nothing.</summary>
    public (int exp, int gold) SelectItemForLevelUp_UnSelectItemData(List<SoulCostData> list, ItemData itemData, int exp, int gold)
    {
        var entries = list.Where(c => string.IsNullOrEmpty(c.userSoulId) && c.assetId == itemData.asset_id).ToList();
        if (entries.Count == 0) return (exp, gold);
        foreach (var entry in entries)
            if (--entry.amount <= 0) list.Remove(entry);
        var (e, g) = Worth(itemData);
        return (exp - e, gold - g);
    }

    public int SelectItemForLevelUp_FindIndex(List<SoulCostData> list, UserSoul soul) => list.FindIndex(c => c.userSoulId == soul.userSoulId && !string.IsNullOrEmpty(c.userSoulId));

    /// <summary>
    /// Selects materials in order until the target reaches its level cap (the one that reaches it included): locked
    /// souls are passed over; item units also go to <paramref name="selectedItemData"/>. The totals count only what it
    /// adds; a target already at its cap gets nothing.
    /// </summary>
    public (int exp, int gold) SelectItemForLevelUp_AutoAdd(List<SoulCostData> list, List<ItemData> selectedItemData, IEnumerable<object> dataList, UserSoul targetUserSoul)
    {
        int exp = 0, gold = 0;
        LevelAt(targetUserSoul.soulPosition, targetUserSoul.rank, targetUserSoul.exp, out var hasNext);
        if (!hasNext) return (0, 0);
        foreach (var material in dataList)
        {
            switch (material)
            {
                case UserSoul { isLocked: true }:
                    continue;
                case UserSoul soul:
                    (exp, gold) = SelectItemForLevelUp_SelectUserSoul(list, soul, exp, gold);
                    break;
                case ItemData unit:
                    (exp, gold) = SelectItemForLevelUp_SelectItemData(list, unit, exp, gold);
                    selectedItemData.Add(unit);
                    break;
                default:
                    continue;
            }
            LevelAt(targetUserSoul.soulPosition, targetUserSoul.rank, targetUserSoul.exp + exp, out hasNext);
            if (!hasNext) break;
        }
        return (exp, gold);
    }
}
