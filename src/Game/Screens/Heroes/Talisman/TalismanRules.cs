using System.Globalization;
using Game.Data.Progression;

namespace Game.Screens.Heroes.Talisman;

/// <summary>A talisman as the client holds it (never exchanged with the server): its id, the rarity of its frames and whether it is identified.</summary>
public sealed record UserTalisman(string id, int rarity, bool identified, bool canEquip);

public enum TalismanSubPage
{
    Info = 0,
    Enhancement = 1,
    Inherite = 2,
}

/// <summary>One row of the enhancement sub-page: a stat, its value and its ceiling.</summary>
public sealed class TalismanEnhancementStatTemp
{
    public StatType statType;
    public int curValue;
    public int maxValue;
}

/// <summary>The talisman screens' built-in sample data and its few rules: slots, enhancement rows, the inheritance list.</summary>
public static class TalismanRules
{
    public const int SlotCount = 4;
    /// <summary>The last slot never opens.</summary>
    public const int LockedSlot = 3;
    public const int EmptySlotCount = 28;
    public const int EnhancementStep = 10;
    /// <summary>Cells the inheritance list is made with.</summary>
    public const int ListCells = 30;

    /// <summary>The four slots as a fresh page holds them: two talismans, two empty.</summary>
    public static UserTalisman?[] SampleSlots() => [new("0", 0, true, true), new("1", 1, true, true), null, null];

    public static bool IsLocked(int slot) => slot == LockedSlot;

    public static int ClampSlot(int slot) => Math.Clamp(slot, 0, SlotCount - 1);

    /// <summary>The next arrow shows below slot 3 when the next slot opens; the previous one above slot 0.</summary>
    public static (bool next, bool prev) Arrows(int current) => (current < SlotCount - 1 && !IsLocked(current + 1), current > 0);

    /// <summary>The four stat rows of a slot, rebuilt from its number.</summary>
    public static List<TalismanEnhancementStatTemp> EnhancementRows(int slot) =>
    [
        new() { statType = StatType.HP, curValue = 8400 + 1000 * slot, maxValue = 84000 },
        new() { statType = StatType.ATK, curValue = 1400 + 1000 * slot, maxValue = 14000 },
        new() { statType = StatType.PHY_DEF, curValue = 840 + 1000 * slot, maxValue = 8400 },
        new() { statType = StatType.MAG_DEF, curValue = 840 + 1000 * slot, maxValue = 8400 },
    ];

    /// <summary>One enhancement: every row gains <see cref="EnhancementStep"/>, kept within 0 … its ceiling.</summary>
    public static void Enhance(IEnumerable<TalismanEnhancementStatTemp> rows)
    {
        foreach (var row in rows) row.curValue = Math.Clamp(row.curValue + EnhancementStep, 0, row.maxValue);
    }

    /// <summary>
    /// The inheritance list of a slot: an unidentified talisman of rarity 0, identified ones of rarity 1 to 3, then
    /// <paramref name="slot"/> more (their rarity their place in the list), then empty entries up to <see cref="EmptySlotCount"/>.
    /// </summary>
    public static List<UserTalisman?> InheritanceList(int slot)
    {
        var id = slot.ToString(CultureInfo.InvariantCulture);
        var list = new List<UserTalisman?> { new(id, 0, false, false), new(id, 1, true, true), new(id, 2, true, true), new(id, 3, true, true) };
        for (int i = 0; i < slot; i++) list.Add(new UserTalisman(id, list.Count, true, true));
        while (list.Count < EmptySlotCount) list.Add(null);
        return list;
    }

    /// <summary>The card picture of a talisman: its id as a number (0 when it is not one) among the card pictures.</summary>
    public static int CardIndex(string? id, int pictures)
    {
        if (pictures <= 0) return 0;
        var n = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        return (n % pictures + pictures) % pictures;
    }

    /// <summary>The value a bar shows, to the nearest whole number with halves to even.</summary>
    public static string BarText(float shown, int max) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Round(shown, MidpointRounding.ToEven), max);

    /// <summary>The frame sprites of a rarity: "frame_item_base_0" and "frame_item_frame_0" with the rarity appended.</summary>
    public static (string itemBase, string frame) FrameSprites(int rarity)
    {
        var r = rarity.ToString(CultureInfo.InvariantCulture);
        return ("frame_item_base_0" + r, "frame_item_frame_0" + r);
    }
}
