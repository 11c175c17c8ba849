using System.Globalization;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Screens.Home.Welfare;

/// <summary>The bonus events a welfare row can lead to (5 is a value no row takes).</summary>
public enum BonusEventType
{
    Event_UR = 0,
    Event_DailyBonus = 1,
    Event_Newbie7 = 2,
    Event_Newbie14 = 3,
    Event_DailyLogin = 4,
    Event_GlobalArena = 6,
    Event_GuildRank = 7,
    Event_Spring = 8,
    Event_GuildOccupiedEvent = 9,
    Event_LocalArena = 10,
    Event_Novice = 11,
    Event_Skin = 12,
    Event_SevenDaysLogin = 13,
}

/// <summary>One row of the welfare list. An unset time is the zero date-time.</summary>
public sealed class BonusEventData
{
    public BonusEventType eventType;
    public string eventId = "";
    public string bgPath = "";
    public ItemData[]? rewardList;
    public DateTime startTime;
    public DateTime endTime;

    public bool HasEnd => endTime != default;
}

/// <summary>What the welfare rows are decided from, taken at the moment the tab is built.</summary>
public sealed record WelfareRowInputs
{
    /// <summary>The server time.</summary>
    public DateTime Now { get; init; }
    public int Level { get; init; }
    public DateTime PlayerCreateTime { get; init; }
    /// <summary>The release date of the server the player is logged in to.</summary>
    public DateTime ServerStartTime { get; init; }
    public ThreeDayArenaRecord? ThreeDayArena { get; init; }
    public SkinEventUserRecord? SkinEvent { get; init; }
    /// <summary>The one end of the seven-day check-in; null while nothing gives it (no row then).</summary>
    public DateTime? SevenDaysEnd { get; init; }
    public WelfareDeliverSection[]? DeliverSections { get; init; }
    public ItemData[]? DailyBonusRewards { get; init; }
}

/// <summary>
/// Which bonus events the welfare list shows for the player, in which order and in which windows. A pure
/// function of the server time, the player's level and creation time, the server's release date and the
/// event records; the reset moments are the game clock's (21:00 UTC days).
/// </summary>
public static class WelfareRows
{
    public const string BgPathFormat = "/Images/EventBanner/{0}.png";
    public const int GuildRankLevel = 40;
    public const int GlobalArenaServerDays = 4;
    /// <summary>A weekly window closes this long after the Sunday reset that follows its start.</summary>
    public static readonly TimeSpan WeeklyEndAfterSunday = TimeSpan.FromHours(17);

    public const int Sunday = 0, Monday = 1, Saturday = 6;

    public static string BgPath(string banner) => string.Format(CultureInfo.InvariantCulture, BgPathFormat, banner);

    /// <summary>
    /// The week's window of an event that opens at the reset of <paramref name="startWeekday"/>: it lies around now,
    /// whenever the player logged in. The start is the latest such reset not after now; the end the first Sunday
    /// reset after the start, plus 17 hours.
    /// </summary>
    public static (DateTime start, DateTime end) WeeklyWindow(GameTime clock, DateTime now, int startWeekday)
    {
        var start = clock.WeeklyResetTimeOf(now, startWeekday).AddDays(-7);
        var end = clock.WeeklyResetTimeOf(start, Sunday) + WeeklyEndAfterSunday;
        return (start, end);
    }

    /// <summary>The delivery section running now: the last whose start is not after now and whose end is after now.</summary>
    public static WelfareDeliverSection? CurrentSection(WelfareDeliverSection[]? sections, DateTime now) =>
        sections?.LastOrDefault(s => s?.StartAsDateTime is { } start && s.EndAsDateTime is { } end && start <= now && end > now);

    /// <summary>The rows of a tab, in their order.</summary>
    public static List<BonusEventData> Build(WelfarePageType tab, WelfareRowInputs x, GameTime clock)
    {
        var rows = new List<BonusEventData>();
        var now = x.Now;
        switch (tab)
        {
            case WelfarePageType.TimeLimit:
                if (x.ThreeDayArena?.eventRecord is { } arena && now <= arena.endTime)
                    rows.Add(Row(BonusEventType.Event_LocalArena, "101", "event_banner_08", null, x.ServerStartTime, arena.endTime));
                if (x.SkinEvent is { } skin && now <= skin.expiryTime)
                    rows.Add(Row(BonusEventType.Event_Skin, "001", "1401_S01_EventSkin_event", null, x.PlayerCreateTime, skin.expiryTime));
                if (x.SevenDaysEnd is { } sevenDays && now <= sevenDays)
                    rows.Add(Row(BonusEventType.Event_SevenDaysLogin, "001", "event_banner_13", null, x.PlayerCreateTime, sevenDays));
                break;
            case WelfarePageType.Once:
            {
                var section = CurrentSection(x.DeliverSections, now);
                rows.Add(Row(BonusEventType.Event_DailyBonus, "001", "event_banner_01", x.DailyBonusRewards,
                    section?.StartAsDateTime ?? default, section?.EndAsDateTime ?? default));
                rows.Add(Row(BonusEventType.Event_DailyLogin, "001", "event_banner_02", null, default, default));
                break;
            }
            case WelfarePageType.Weekly:
            {
                var (arenaStart, arenaEnd) = WeeklyWindow(clock, now, Saturday);
                if (now >= clock.DailyResetTimeOf(x.ServerStartTime.AddDays(GlobalArenaServerDays)) && arenaStart <= now && now < arenaEnd)
                    rows.Add(Row(BonusEventType.Event_GlobalArena, "001", "event_banner_08", null, arenaStart, arenaEnd));
                var (rankStart, rankEnd) = WeeklyWindow(clock, now, Monday);
                if (x.Level >= GuildRankLevel && rankStart <= now && now < rankEnd)
                    rows.Add(Row(BonusEventType.Event_GuildRank, "002", "event_banner_09", null, rankStart, rankEnd));
                break;
            }
        }
        return rows;
    }

    static BonusEventData Row(BonusEventType type, string id, string banner, ItemData[]? rewards, DateTime start, DateTime end) =>
        new() { eventType = type, eventId = id, bgPath = BgPath(banner), rewardList = rewards, startTime = start, endTime = end };
}

/// <summary>What a welfare row shows of its times: the locked panel with its message, and the remaining-time line.</summary>
public readonly record struct RowTimeView(bool Locked, string LockedText, bool RemainShown, string RemainText)
{
    public const string NotStartKey = "Welfare_Row_NotStart", FinishKey = "Welfare_Row_Finish", RemainTimeKey = "Welfare_Row_RemainTime";
    public const string StartFormat = "yyyy'-'MM'-'dd' 'HH':'mm':'ss";

    /// <summary>The row's time state at <paramref name="now"/> (server time).</summary>
    public static RowTimeView Of(BonusEventData row, DateTime now)
    {
        var notStarted = now < row.startTime;
        var notStartText = notStarted ? Localization.Format(NotStartKey, row.startTime.ToString(StartFormat, CultureInfo.InvariantCulture)) : "";
        if (!row.HasEnd) return new RowTimeView(notStarted, notStartText, false, "");
        long left = Math.Max(0, (long)(row.endTime - now).TotalSeconds);
        var remain = Localization.Format(RemainTimeKey, Utility.TimeLeftStringTwoUnit(left));
        if (notStarted) return new RowTimeView(true, notStartText, true, remain);
        if (now > row.endTime) return new RowTimeView(true, Localization.Get(FinishKey), true, remain);
        return new RowTimeView(false, "", true, remain);
    }
}
