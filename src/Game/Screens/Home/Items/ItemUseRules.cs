using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Home.Items;

/// <summary>The arithmetic of using items: how many uses are possible, and how names and owned counts are written.</summary>
public static class ItemUseRules
{
    /// <summary>The colour tag of an owned count below the cost.</summary>
    public const string ShortTag = "<#EE5555>";

    /// <summary>Whole uses the owned stack pays for; none when one use consumes nothing.</summary>
    public static long Uses(long owned, int consumeAmount) => consumeAmount == 0 ? 0 : owned / consumeAmount;

    public static bool Usable(long owned, int consumeAmount) => Uses(owned, consumeAmount) >= 1;

    /// <summary>The amount field of the use popup: the start min(1, owned), the most min(owned ÷ consume, maxUsage).</summary>
    public static (long start, long max) UseRange(long owned, ItemSetting? row) =>
        (Math.Min(1, owned), Math.Min(Uses(owned, row?.consumeAmount ?? 0), row?.maxUsage ?? 0));

    /// <summary>The name in its rarity's colour; an item of no rarity keeps the text's own (plain) colour.</summary>
    public static string ColoredName(string name, Rarity rarity) =>
        ItemSettingManager.ItemRarityColorCode.TryGetValue(rarity, out var code) ? string.Format(CultureInfo.InvariantCulture, "<color=" + code + ">{0}</color>", name) : name;

    /// <summary>The localized name of an item, coloured by the rarity of its row.</summary>
    public static string ColoredItemName(string? itemId, ItemSetting? row) => ColoredName(Localization.Get("item_name_" + itemId), row?.rarity ?? Rarity.NONE);

    /// <summary>"Owned" and the owned count, in red when it is below the cost.</summary>
    public static string CostAmountText(long owned, long cost) =>
        Localization.Format("resources_own_text") + (owned < cost ? ShortTag : "") + owned.ToString(CultureInfo.InvariantCulture);
}
