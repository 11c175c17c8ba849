using System.Globalization;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Heroes.MonsterGods;

/// <summary>Which buttons the star-upgrade sub-page offers.</summary>
public readonly record struct UpgradeButtons(bool Unlock, bool Upgrade, bool Evolve);

/// <summary>The arithmetic and states of the monster-god screens, without a tree.</summary>
public static class MonsterGodRules
{
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The profile key of a hero team: its team number as decimal text.</summary>
    public static string TeamKey(int teamId) => N(teamId);

    /// <summary>The stored profile of the team, or a fresh empty one that is stored nowhere.</summary>
    public static UserMonsterGodProfile TeamProfile(IReadOnlyDictionary<string, UserMonsterGodProfile> profiles, int teamId) =>
        profiles.TryGetValue(TeamKey(teamId), out var stored) && stored != null ? stored : new UserMonsterGodProfile { formationId = TeamKey(teamId), slot1 = "", slot2 = "", slot3 = "" };

    public static UserMonsterGodProfile Copy(UserMonsterGodProfile p) => new() { formationId = p.formationId, slot1 = p.slot1 ?? "", slot2 = p.slot2 ?? "", slot3 = p.slot3 ?? "" };

    /// <summary>The god id in slot 1, 2 or 3; none for any other slot.</summary>
    public static string? Slot(UserMonsterGodProfile p, int slot) => slot switch { 1 => p.slot1, 2 => p.slot2, 3 => p.slot3, _ => null };

    static void SetSlot(UserMonsterGodProfile p, int slot, string id)
    {
        if (slot == 1) p.slot1 = id;
        else if (slot == 2) p.slot2 = id;
        else if (slot == 3) p.slot3 = id;
    }

    public static bool InTeam(UserMonsterGodProfile p, string? id) => !string.IsNullOrEmpty(id) && (p.slot1 == id || p.slot2 == id || p.slot3 == id);

    /// <summary>
    /// A copy of the profile with god <paramref name="id"/> moved to <paramref name="slot"/>: the slot's old god goes to
    /// the slot the god left (a swap), or nowhere when it came from outside. None when nothing changes.
    /// </summary>
    public static UserMonsterGodProfile? Move(UserMonsterGodProfile stored, string id, int slot)
    {
        if (slot is < 1 or > 3 || string.IsNullOrEmpty(id) || Slot(stored, slot) == id) return null;
        var copy = Copy(stored);
        var old = Slot(copy, slot) ?? "";
        for (int s = 1; s <= 3; s++)
            if (s != slot && Slot(copy, s) == id) SetSlot(copy, s, old);
        SetSlot(copy, slot, id);
        return copy;
    }

    /// <summary>A copy with the backpack god put in the slot, replacing what was there.</summary>
    public static UserMonsterGodProfile? Place(UserMonsterGodProfile stored, string id, int slot)
    {
        if (slot is < 1 or > 3 || string.IsNullOrEmpty(id)) return null;
        var copy = Copy(stored);
        SetSlot(copy, slot, id);
        return copy;
    }

    // ---------------- shards and steps ----------------

    /// <summary>The shards the next step wants: the next star of the rarity, else the next rarity at this star; none without a row.</summary>
    public static int? ProgressTarget(MonsterGodEnhancementSettingManager table, MonsterGodRarity original, MonsterGodRarity rarity, int star) =>
        (table.GetSetting(MonsterGodEnhancementSettingManager.KeyFormat(original, rarity, star + 1))
         ?? table.GetSetting(MonsterGodEnhancementSettingManager.KeyFormat(original, rarity + 1, star)))?.costAmount;

    /// <summary>"shards/target" and the fill (not capped); the plain count and a full bar without a target.</summary>
    public static (string text, float fill) Progress(int shards, int? target) =>
        target is { } t ? (N(shards) + "/" + N(t), t == 0 ? 1 : shards / (float)t) : (N(shards), 1);

    /// <summary>The cost row of the upgrade sub-page's next step: the rarity at <paramref name="rarityUpStar"/>, else the star.</summary>
    public static MonsterGodEnhancementSetting? NextStep(MonsterGodEnhancementSettingManager table, MonsterGodRarity original, UserMonsterGod god, int rarityUpStar) =>
        table.GetSetting(god.star == rarityUpStar
            ? MonsterGodEnhancementSettingManager.KeyFormat(original, god.rarity + 1, god.star)
            : MonsterGodEnhancementSettingManager.KeyFormat(original, god.rarity, god.star + 1));

    /// <summary>Unlock at star 0, upgrade below the rarity step, evolve from it; nothing without a cost row.</summary>
    public static UpgradeButtons Buttons(int star, int rarityUpStar, bool hasCost) =>
        !hasCost ? default : new(star == 0, star >= 1 && star < rarityUpStar, star >= rarityUpStar);

    /// <summary>"shards/cost", the shards in red while short; "-/-" without a cost row.</summary>
    public static string ShardText(int shards, int? cost) =>
        cost is not { } c ? "-/-" : (shards < c ? "<color=#ee5555>" + N(shards) + "</color>" : N(shards)) + "/" + N(c);

    /// <summary>The star whose skill texts the skill bubble heads with: 1 below star 2.</summary>
    public static int SkillStar(int star) => star < 2 ? 1 : star;

    // ---------------- talents ----------------

    /// <summary>The cap of a talent in a grade: the first bound of its type; 0 without one.</summary>
    public static int Cap(MonsterGodTalentSetting? grade, MonsterGodTalentType type) =>
        grade?.upperBounds?.FirstOrDefault(b => b != null && b.type == type)?.level ?? 0;

    public static int Value(UserMonsterGod god, MonsterGodTalentType type) => type switch
    {
        MonsterGodTalentType.INITIAL => god.initialTalentValue,
        MonsterGodTalentType.INTERMEDIATE => god.intermediateTalentValue,
        _ => god.advancedTalentValue,
    };

    /// <summary>The levels the all-in button asks for: what is left to the cap, no more than each cost affords.</summary>
    public static int AllInLevels(int cap, int value, IEnumerable<CostData> perLevel, Func<CostData, long> owned)
    {
        long n = cap - value;
        foreach (var cost in perLevel)
            if (cost.amount > 0) n = Math.Min(n, owned(cost) / cost.amount);
        return (int)Math.Max(0, n);
    }

    public static CostData[] Times(IEnumerable<CostData> perLevel, int levels) =>
        perLevel.Select(c => new CostData(c.assetType, c.assetId, c.amount * levels)).ToArray();

    // ---------------- resonance ----------------

    /// <summary>Every member owned at its star or above.</summary>
    public static bool CanActive(MonsterGodResonanceSetting level, IReadOnlyDictionary<string, UserMonsterGod> owned) =>
        (level.monsterGods ?? []).All(m => m?.monsterGodId != null && owned.TryGetValue(m.monsterGodId, out var god) && god.star >= m.star);

    /// <summary>The level number a resonance shows: its first member's required star.</summary>
    public static int Level(MonsterGodResonanceSetting level) => level.monsterGods?.FirstOrDefault()?.star ?? 0;
}

/// <summary>The states of an evolve heart.</summary>
public enum HeartState
{
    None = 0,
    Active = 1,
    Current = 2,
}

/// <summary>The hearts of the evolve page: each press lights the first unlit one; the last lit starts them over.</summary>
public sealed class HeartRow(int count)
{
    public HeartState[] States { get; } = Reset(count);

    static HeartState[] Reset(int count)
    {
        var s = new HeartState[count];
        if (count > 0) s[0] = HeartState.Current;
        return s;
    }

    /// <summary>Lights the next heart; true when that made them all lit (they start over, the success popup opens).</summary>
    public bool Press()
    {
        for (int i = 0; i < States.Length; i++)
        {
            if (States[i] == HeartState.Active) continue;
            States[i] = HeartState.Active;
            if (i + 1 < States.Length) States[i + 1] = HeartState.Current;
            break;
        }
        if (States.Length == 0 || States.Any(s => s != HeartState.Active)) return false;
        var fresh = Reset(States.Length);
        Array.Copy(fresh, States, fresh.Length);
        return true;
    }
}
