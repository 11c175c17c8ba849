using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Store.DailyWish;

/// <summary>The wheel's rules: which slots still show, and the record list, newest first.</summary>
public static class DailyWishRules
{
    public const int Slots = 12;

    /// <summary>Every slot shows without a record; with one, the slots not drawn yet.</summary>
    public static bool SlotShown(int slotId, int[]? drawRecord) => drawRecord == null || !drawRecord.Contains(slotId);

    /// <summary>The rows of the drawn slots, newest first; a drawn id without a row is skipped.</summary>
    public static List<DailyWishRewardSetting> Record(DailyWishUserRecord? record, Func<int, DailyWishRewardSetting?> row)
    {
        var list = new List<DailyWishRewardSetting>();
        foreach (var id in record?.drawRecord ?? [])
            if (row(id) is { } r) list.Add(r);
        list.Reverse();
        return list;
    }

    public static bool CanSpin(DailyWishUserRecord? record) => record is { drawChance: > 0 };
}
