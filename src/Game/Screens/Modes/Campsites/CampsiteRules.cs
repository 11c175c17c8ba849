using System.Globalization;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Modes.Campsites;

/// <summary>The campsite's arithmetic: a camp's total, its texts, the reachable camps, the one-click choice, a camp's notice value.</summary>
public static class CampsiteRules
{
    public const int FactionCamps = 4, LastCamp = 7, Slots = 4;

    /// <summary>The highest camp index the player reaches: the hero-type camps need the full readiness.</summary>
    public static int HighestCamp(bool allReady) => allReady ? LastCamp : FactionCamps - 1;

    /// <summary>The next camp from <paramref name="index"/>, kept within 0 and the highest reachable one.</summary>
    public static int Step(int index, bool next, bool allReady) => Math.Clamp(index + (next ? 1 : -1), 0, HighestCamp(allReady));

    /// <summary>The camp's total: each stationed hero of one star or more by its stored rarity and star, plus 2 with four open slots.</summary>
    public static float Total(CampsiteRecord record, Func<string, UserHero?> hero, Func<HeroRarity, int, float?> bonus)
    {
        float sum = 0;
        foreach (var id in record.HeroIds)
            if (!string.IsNullOrEmpty(id) && hero(id) is { star: > 0 } h) sum += bonus(h.rarity, h.star) ?? 0;
        return record.slotCount >= Slots ? sum + CampsiteManager.FullCampBonus : sum;
    }

    /// <summary>
    /// The price of opening slot <paramref name="slot"/> (from 0), as the server takes it: the row of the slots opened
    /// past the initial ones when that slot is the next to open, the last row beyond; none without rows.
    /// </summary>
    public static ItemData? SlotPrice(CampsiteSystemSetting? setting, int slot)
    {
        if (setting?.Costs is not { Length: > 0 } costs) return null;
        return costs[Math.Clamp(slot - setting.initialSlotCount, 0, costs.Length - 1)];
    }

    /// <summary>"+3%", "+4.5%": the value in its shortest text form.</summary>
    public static string Percent(float value) => "+" + value.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The one-click choice: the camp's eligible heroes that no other camp holds, with one star or more, best bonus first
    /// (the eligible order for equal ones), as many as the camp has open slots.
    /// </summary>
    public static List<string> OneClick(IEnumerable<string> eligible, ICollection<string?> elsewhere, Func<string, UserHero?> hero, Func<UserHero, float> bonus, int slotCount) =>
        eligible.Where(id => !elsewhere.Contains(id)).Select(hero).OfType<UserHero>().Where(h => h.star > 0)
            .Select((h, i) => (h, i)).OrderByDescending(x => bonus(x.h)).ThenBy(x => x.i).Take(Math.Max(slotCount, 0)).Select(x => x.h.heroId!).ToList();

    /// <summary>The notice value of a camp: the list follows the profile's camp records, so the camp is found by its type.</summary>
    public static float? Notice(CampsiteUserProfile? profile, IReadOnlyList<float>? notice, CampsiteType camp)
    {
        if (profile?.campsites is not { } camps || notice == null) return null;
        var i = Array.FindIndex(camps, c => c != null && c.campsiteType == camp);
        return i >= 0 && i < notice.Count ? notice[i] : null;
    }
}
