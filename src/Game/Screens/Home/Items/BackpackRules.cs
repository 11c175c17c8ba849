using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Home.Items;

/// <summary>What the use button of an item leads to.</summary>
public enum ItemUseAction
{
    Nothing,
    /// <summary>The player's level is below the item's usable level: an alert.</summary>
    LevelTooLow,
    UsePopup,
    TreasureBox,
}

/// <summary>What the backpack's info panel shows for a selection.</summary>
public readonly record struct InfoPanelLook(bool ItemIcon, bool SpiritIcon, bool UseButton, bool SourceButton);

/// <summary>The backpack's rules: the lists of its tabs, the info panel, and where the use button leads.</summary>
public static class BackpackRules
{
    /// <summary>The least number of cells a tab shows; a shorter list is padded with empty slots.</summary>
    public const int EmptySlotCount = 30;

    public const int SpiritTab = 2;

    /// <summary>The item types of a tab, in their order on it (the box list holds the soul boxes too); none outside 0 to 3.</summary>
    public static ItemType[] TypesOf(int tab) => tab switch
    {
        0 => [ItemType.NORMAL, ItemType.BOX],
        1 => [ItemType.MATERIAL],
        SpiritTab => [ItemType.SPIRIT],
        3 => [ItemType.OTHER],
        _ => [],
    };

    /// <summary>The tab's entries: the owned items of its types in the order of the user's item map, then empty slots (null) up to <see cref="EmptySlotCount"/>.</summary>
    public static List<object?> Entries(UserItemManager items, int tab) => Padded(TypesOf(tab).SelectMany(items.GetUserItemByType));

    /// <summary>The items, then empty slots (null) up to <see cref="EmptySlotCount"/>; a longer list keeps all its items.</summary>
    public static List<object?> Padded(IEnumerable<UserItem> items)
    {
        var list = items.Cast<object?>().ToList();
        while (list.Count < EmptySlotCount) list.Add(null);
        return list;
    }

    /// <summary>
    /// Nothing selected: an empty item icon and no button. A spirit: its spirit icon and the source button. Any other
    /// item: its icon and both buttons, though only boxes, souls and soul boxes can be used from here.
    /// </summary>
    public static InfoPanelLook InfoPanel(UserItem? item, ItemSetting? row)
    {
        if (item == null) return new InfoPanelLook(true, false, false, false);
        if (row?.itemType == ItemType.SPIRIT) return new InfoPanelLook(false, true, false, true);
        bool usable = row?.itemType is not (ItemType.NORMAL or ItemType.MATERIAL or ItemType.OTHER);
        return new InfoPanelLook(true, false, usable, true);
    }

    /// <summary>Where the use button leads for the item's row and the player's level.</summary>
    public static ItemUseAction UseAction(ItemSetting? row, int level)
    {
        if (row == null) return ItemUseAction.Nothing;
        if (level < row.usableLevel) return ItemUseAction.LevelTooLow;
        return row.ui switch
        {
            ItemUsagePopupType.Random or ItemUsagePopupType.Fixed or ItemUsagePopupType.AP => ItemUseAction.UsePopup,
            ItemUsagePopupType.Chosen => ItemUseAction.TreasureBox,
            _ => ItemUseAction.Nothing,
        };
    }
}
