using System.Globalization;
using Game.Core;
using Game.Settings;

namespace Game.Screens.Social.Profile;

/// <summary>The profile popups' rules without a tree: the experience bar, the edit price and the checks of a new name or description.</summary>
public static class ProfileRules
{
    /// <summary>The gems a name or description change costs when the value it replaces is not empty.</summary>
    public const int ChangeCost = 300;
    /// <summary>The server's limits, in code points.</summary>
    public const int NameMax = 12, DescriptionMax = 100;

    public static int PriceOf(string? stored) => string.IsNullOrEmpty(stored) ? 0 : ChangeCost;

    /// <summary>
    /// The experience text and the bar's fill at a level: the way to the next level, or the highest-level text and a
    /// full bar. Experience the level's range does not hold (below the level's start, past the next level's) is drawn
    /// at the range's end: never a negative or an overflowing count.
    /// </summary>
    public static (string text, float fill) Experience(UserLevelSettingManager levels, int level, long exp)
    {
        var a = levels.GetSetting(level.ToString(CultureInfo.InvariantCulture));
        var b = levels.GetSetting((level + 1).ToString(CultureInfo.InvariantCulture));
        if (a == null || b == null || b.totalExp <= a.totalExp) return (Localization.Get("PlayerInfo_Exp_Max"), 1f);
        var span = b.totalExp - a.totalExp;
        var into = Math.Clamp(exp - a.totalExp, 0, span);
        return (Localization.Format("PlayerInfo_Exp_Format", into, span), Math.Clamp((float)into / span, 0f, 1f));
    }

    /// <summary>The warning key of a new name, or null when it may be sent: not empty, within the limit, not the same, gems enough.</summary>
    public static string? CheckName(string? input, string? current, long gems, int cost)
    {
        if (string.IsNullOrWhiteSpace(input)) return "PlayerInfoEditName_Warning_Empty";
        if (CodePoints(input.Trim()) > NameMax) return "PlayerProfile_Error_NameTooLong";
        if (input == current) return "PlayerInfoEditName_Warning_SameName";
        return gems < cost ? "PlayerInfoEditName_Warning_NotEnoughGems" : null;
    }

    static int CodePoints(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++, n++)
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
        return n;
    }

    /// <summary>The warning key of a new description (an empty one is allowed), or null.</summary>
    public static string? CheckDescription(long gems, int cost) => gems < cost ? "PlayerInfoEditName_Warning_NotEnoughGems" : null;

    /// <summary>
    /// The profile's clock lines: the server's time (UTC), the player's zone as its offset, and the server's moment in
    /// that zone.
    /// </summary>
    public static (string serverTime, string area, string areaTime) Clock(DateTime serverUtc, TimeZoneInfo zone)
    {
        var utc = DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc);
        var offset = zone.GetUtcOffset(utc);
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var area = "UTC" + sign + offset.Duration().ToString(@"hh\:mm", CultureInfo.InvariantCulture);
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return (utc.ToString(TimeFormat, CultureInfo.InvariantCulture), area, local.ToString(TimeFormat, CultureInfo.InvariantCulture));
    }

    public const string TimeFormat = "MM/dd HH:mm";
}
