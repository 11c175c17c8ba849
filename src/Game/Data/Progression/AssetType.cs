using Game.Core.Records;

namespace Game.Data.Progression;

/// <summary>
/// Every kind of asset the player can own, receive or pay. The member names are also the text
/// form used by cost records and settings tables, so they must not be renamed.
/// </summary>
public enum AssetType
{
    GEM = 0,
    GOLD = 1,
    USER_EXP = 2,
    USER_ENERGY = 3,
    GOD = 4,
    GOD_SHARD = 5,
    HERO = 6,
    HERO_SHARD = 7,
    SPIRIT = 8,
    PET = 9,
    ITEM = 10,
    TALISMAN = 11,
    SOUL = 12,
    GEAR = 13,
    DAILY_ACTIVITY_POINT = 14,
    WEEKLY_ACTIVITY_POINT = 15,
    REAL_MONEY = 16,
    VIP_EXP = 17,
    PVP_COIN = 18,
    GUILD_COIN = 19,
    PROFILE_ICON = 20,
    PROFILE_ICON_BORDER = 21,
    CHAT_BUBBLE = 22,
    CHAT_STICKER = 23,
    BP = 24,
    FD_POINT = 25,
    SKIN = 26,
    APOSTLE_ENERGY = 27,
    RED_POCKET = 28,
    POWER = 29,
}

public static class AssetTypeNames
{
    /// <summary>
    /// Reads an asset type written as its exact (case-sensitive) member name or as its number in decimal.
    /// Unlike <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/> it refuses lower case, blanks,
    /// comma lists and numbers that name no member.
    /// </summary>
    public static bool TryParse(string? text, out AssetType type) => EnumText.TryParse(text, out type);

    /// <summary>As <see cref="TryParse"/>, failing with an <see cref="ArgumentException"/> on text that names no asset type.</summary>
    public static AssetType Parse(string? text) =>
        TryParse(text, out var type) ? type : throw new ArgumentException($"'{text}' is not an asset type name", nameof(text));
}
