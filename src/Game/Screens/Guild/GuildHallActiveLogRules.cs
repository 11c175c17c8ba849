using System.Globalization;
using Game.Core;
using Game.Net.Records;
using Game.Settings;
using Engine.Ui;

namespace Game.Screens.Guild;

/// <summary>The lines of the guild's log: newest first, each a short date and one sentence from the record's type and parameters.</summary>
public static class GuildHallActiveLogRules
{
    public const string KeyPrefix = "GuildHallMemberDynamicPage_";
    public const string UnknownName = "Unknown";

    static readonly CultureInfo? TaiwanCulture = Culture("zh-TW");

    static CultureInfo? Culture(string name)
    {
        try { return CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return null; }
    }

    /// <summary>Newest first; records of the same time keep their order.</summary>
    public static List<GuildRecord> Ordered(IEnumerable<GuildRecord> records) => records.OrderByDescending(r => ToUtc(r.datetime)).ToList();

    /// <summary>The record's date alone, as Taiwan writes it short (2025/1/3), of its time in UTC.</summary>
    public static string ShortDate(DateTime time)
    {
        var utc = ToUtc(time);
        return TaiwanCulture != null ? utc.ToString("d", TaiwanCulture) : utc.ToString("yyyy/M/d", CultureInfo.InvariantCulture);
    }

    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>
    /// The sentence of a record: the member's name (escaped; "Unknown" without one) for the membership types, the building
    /// and its new level for a level-up; empty for a level-up without both or a type the log does not know.
    /// </summary>
    public static string Sentence(GuildRecord record)
    {
        var param = record.param ?? [];
        switch (record.messId)
        {
            case GuildMessType.GUILD_CREATE or GuildMessType.GUILD_PRESIDENT or GuildMessType.GUILD_VICE or GuildMessType.GUILD_ELITE
                or GuildMessType.GUILD_JOIN or GuildMessType.GUILD_QUIT:
                var name = param.Length > 0 && !string.IsNullOrEmpty(param[0]) ? RichText.Escape(param[0]) : UnknownName;
                return Localization.Format(KeyPrefix + record.messId, name);
            case GuildMessType.GUILD_LV_UP when param.Length >= 2 && Enum.TryParse<GuildBuildingType>(param[0], false, out var building)
                && Enum.IsDefined(building) && building.ToString() == param[0]:
                return Localization.Format(KeyPrefix + GuildMessType.GUILD_LV_UP, Localization.Get("GuildHallBuildingPage" + building), RichText.Escape(param[1]));
            default:
                return "";
        }
    }
}
