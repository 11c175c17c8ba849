/*
 * Tests WelfareRows.Build as a function of a tab, a WelfareRowInputs and a GameTime: which rows a
 * tab lists, in what order, and from when to when. The current time is passed in as Now, while the
 * GameTime carries the last login, so no host or page is needed. The cases sit on the edges, a
 * second before or after a reset, an end or a level limit. The last test takes a single row
 * through RowTimeView.Of, which turns its start, its end and the time into the lock and the
 * remaining-time text. All times are UTC.
 */
using System.Globalization;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Home.Welfare;
using Game.Tests.Core;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Home.Welfare;

/// <summary>The welfare rows as a function of the clock, the player and the records; the rows' time texts.</summary>
[Collection(CoreStatics.Name)]
public sealed class WelfareRowsTests : IDisposable
{
    /// <summary>
    /// The four time formats are days with hours, hours with minutes, minutes alone and seconds
    /// alone; the row's time left picks one of them by its size.
    /// </summary>
    readonly LocalizationScope _texts = new(
        "key,cn\nWelfare_Row_NotStart,{0} 開始\nWelfare_Row_Finish,已結束\nWelfare_Row_RemainTime,剩餘 {0}\n" +
        "TimeFormat_1,{0}天{1}小時\nTimeFormat_2,{0}小時{1}分鐘\nTimeFormat_3,{0}分鐘\nTimeFormat_4,{0}秒\n");

    public void Dispose() => _texts.Dispose();

    /// <summary>
    /// Both styles are needed to stay in UTC: a text without a zone is read as UTC, and the result
    /// is not turned into the machine's local time. Comparing DateTime values ignores their kind,
    /// so a local one would be off by the zone's hours.
    /// </summary>
    static DateTime T(string iso) => DateTime.Parse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Only the last login is set. The time the rows are judged by comes from WelfareRowInputs.Now,
    /// not from this clock.
    /// </summary>
    static GameTime Clock(string lastLogin) => new(new FakeTimeProvider()) { lastLoginTime = T(lastLogin) };

    /// <summary>
    /// Reduces the rows to their types, in list order, for tests that do not look at the times.
    /// </summary>
    static List<BonusEventType> Types(WelfarePageType tab, WelfareRowInputs x, string lastLogin = "2025-03-04T09:00:00Z") =>
        WelfareRows.Build(tab, x, Clock(lastLogin)).Select(r => r.eventType).ToList();

    // 2025-03-03 is a Monday; resets fall at 21:00 UTC.
    [Theory]
    [InlineData("2025-03-04T10:00:00Z", "2025-03-04T09:00:00Z", 40, "Event_GuildRank")] // logged in on Tuesday
    [InlineData("2025-03-09T10:00:00Z", "2025-03-09T09:00:00Z", 40, "Event_GlobalArena,Event_GuildRank")] // logged in on Sunday
    [InlineData("2025-03-09T10:00:00Z", "2025-03-04T09:00:00Z", 40, "Event_GlobalArena,Event_GuildRank")] // an old login changes nothing
    [InlineData("2025-03-09T10:00:00Z", "2025-03-09T09:00:00Z", 39, "Event_GlobalArena")]
    [InlineData("2025-03-08T20:59:59Z", "2025-03-08T09:00:00Z", 40, "Event_GuildRank")]
    [InlineData("2025-03-08T21:00:00Z", "2025-03-08T09:00:00Z", 40, "Event_GlobalArena,Event_GuildRank")]
    [InlineData("2025-03-10T13:59:59Z", "2025-03-10T09:00:00Z", 40, "Event_GlobalArena,Event_GuildRank")]
    [InlineData("2025-03-10T14:00:00Z", "2025-03-10T09:00:00Z", 40, "")] // both windows closed until Monday's reset
    [InlineData("2025-03-10T21:00:00Z", "2025-03-10T09:00:00Z", 40, "Event_GuildRank")]
    [InlineData("2025-03-10T21:00:00Z", "2025-03-10T09:00:00Z", 39, "")]
    public void The_weekly_windows_lie_around_the_server_time(string now, string lastLogin, int level, string expected)
    {
        // The global arena runs from Saturday 21:00 to Monday 14:00, the guild rank from Monday
        // 21:00 to the next Monday 14:00 and only from level 40. So on Sunday level 40 sees both
        // and level 39 the arena alone, and on Monday between 14:00 and 21:00 there is neither.
        // The server start in January keeps the four-day wait out of these cases.
        var x = new WelfareRowInputs { Now = T(now), Level = level, ServerStartTime = T("2025-01-01T00:00:00Z") };
        Assert.Equal(expected, string.Join(",", Types(WelfarePageType.Weekly, x, lastLogin)));
    }

    [Fact]
    public void A_weekly_row_runs_from_its_reset_to_monday_14_00()
    {
        var x = new WelfareRowInputs { Now = T("2025-03-09T10:00:00Z"), Level = 45, ServerStartTime = T("2025-01-01T00:00:00Z") };
        var rows = WelfareRows.Build(WelfarePageType.Weekly, x, Clock("2025-03-01T00:00:00Z"));
        // Both windows close together on Monday 10 March at 14:00. The arena opened on Saturday
        // the 8th, the guild rank on Monday the 3rd, each at its 21:00 reset, though the last
        // login was earlier than both.
        Assert.Equal([(T("2025-03-08T21:00:00Z"), T("2025-03-10T14:00:00Z")), (T("2025-03-03T21:00:00Z"), T("2025-03-10T14:00:00Z"))],
            rows.Select(r => (r.startTime, r.endTime)));
        Assert.Equal(["/Images/EventBanner/event_banner_08.png", "/Images/EventBanner/event_banner_09.png"], rows.Select(r => r.bgPath));
    }

    [Theory]
    [InlineData("2025-03-06T10:00:00Z", false)] // release + 4 days = 03-10 10:00, its reset 03-10 21:00
    [InlineData("2025-03-04T21:30:00Z", true)] // release + 4 days = 03-08 21:30, its reset 03-09 21:00, an hour before now
    [InlineData("2025-03-04T10:00:00Z", true)] // release + 4 days = 03-08 10:00, its reset 03-08 21:00
    public void The_global_arena_waits_for_the_server_to_be_four_days_old(string release, bool listed)
    {
        // The wait does not end exactly four days after the release but at the first 21:00 reset
        // after that. A release at 21:30 therefore waits almost a day longer than one at 20:30
        // would. Level 1 shows that the arena has no level limit like the guild rank's.
        var x = new WelfareRowInputs { Now = T("2025-03-09T22:00:00Z") /* Sunday after its reset */, Level = 1, ServerStartTime = T(release) };
        Assert.Equal(listed, Types(WelfarePageType.Weekly, x).Contains(BonusEventType.Event_GlobalArena));
    }

    [Theory]
    [InlineData("2025-03-09T20:59:59Z", true)]
    [InlineData("2025-03-09T21:00:00Z", true)] // the end itself
    [InlineData("2025-03-09T21:00:01Z", false)]
    public void The_seven_day_row_ends_at_the_check_in_s_one_end(string now, bool listed)
    {
        // The end counts as inside: at 21:00:00 the row is still listed, one second later it is
        // gone. Player creation gives the start.
        var x = new WelfareRowInputs { Now = T(now), PlayerCreateTime = T("2025-03-01T10:00:00Z"), SevenDaysEnd = T("2025-03-09T21:00:00Z") };
        var rows = WelfareRows.Build(WelfarePageType.TimeLimit, x, Clock("2025-03-01T10:00:00Z"));
        Assert.Equal(listed, rows.Any(r => r.eventType == BonusEventType.Event_SevenDaysLogin));
        // With no arena or skin record given, the seven-day row is the first and can be read at
        // index 0.
        if (listed) Assert.Equal((T("2025-03-01T10:00:00Z"), T("2025-03-09T21:00:00Z")), (rows[0].startTime, rows[0].endTime));
    }

    [Fact]
    public void Without_the_check_in_s_end_there_is_no_seven_day_row()
    {
        // The end is not worked out from the creation date when it is missing; the row is left
        // out, even one day after the player was created.
        var x = new WelfareRowInputs { Now = T("2025-03-02T10:00:00Z"), PlayerCreateTime = T("2025-03-01T10:00:00Z") };
        Assert.Empty(Types(WelfarePageType.TimeLimit, x));
    }

    [Fact]
    public void The_time_limited_rows_follow_the_arena_and_skin_records_in_their_order()
    {
        // The arena's end equals Now, so this also covers the inclusive end: the row is there at
        // 10:00:00 and drops out at 10:00:01 below, while the other two keep their order.
        var x = new WelfareRowInputs
        {
            Now = T("2025-03-05T10:00:00Z"), PlayerCreateTime = T("2025-03-01T10:00:00Z"), ServerStartTime = T("2025-03-02T00:00:00Z"),
            ThreeDayArena = new ThreeDayArenaRecord { eventRecord = new EventRecord { endTime = T("2025-03-05T10:00:00Z") } },
            SkinEvent = new SkinEventUserRecord { expiryTime = T("2025-03-08T10:00:00Z") },
            SevenDaysEnd = T("2025-03-08T21:00:00Z"),
        };
        var rows = WelfareRows.Build(WelfarePageType.TimeLimit, x, Clock("2025-03-05T09:00:00Z"));
        Assert.Equal([BonusEventType.Event_LocalArena, BonusEventType.Event_Skin, BonusEventType.Event_SevenDaysLogin], rows.Select(r => r.eventType));
        // The arena row starts with the server, the skin and seven-day rows with the player's
        // creation, so the two dates here differ to tell them apart.
        Assert.Equal([T("2025-03-02T00:00:00Z"), T("2025-03-01T10:00:00Z"), T("2025-03-01T10:00:00Z")], rows.Select(r => r.startTime));

        Assert.Equal([BonusEventType.Event_Skin, BonusEventType.Event_SevenDaysLogin],
            Types(WelfarePageType.TimeLimit, x with { Now = T("2025-03-05T10:00:01Z") }));
        // Without a skin record there is no skin row, and the seven-day row does not depend on it.
        Assert.Equal([BonusEventType.Event_SevenDaysLogin],
            Types(WelfarePageType.TimeLimit, x with { Now = T("2025-03-05T10:00:01Z"), SkinEvent = null }));
    }

    /// <summary>
    /// The section carries its times as text, so Build has to parse them.
    /// </summary>
    static WelfareDeliverSection Section(string from, string to) => new() { startTime = from, endTime = to };

    [Theory]
    [InlineData("2025-03-13T12:30:00Z", "2025-03-13T12:00:00Z", "2025-03-13T14:00:00Z")]
    [InlineData("2025-03-13T14:00:00Z", null, null)] // the end is not inside
    [InlineData("2025-03-13T18:00:00Z", "2025-03-13T18:00:00Z", "2025-03-13T20:00:00Z")]
    [InlineData("2025-03-13T11:00:00Z", null, null)]
    public void The_daily_bonus_row_spans_the_section_running_now(string now, string? start, string? end)
    {
        // A section includes its start but not its end: 18:00 gives the second one, 14:00 gives
        // none, unlike the other rows, which last through their end. Outside the sections the
        // daily bonus row stays in the list, with both times left at default.
        var x = new WelfareRowInputs
        {
            Now = T(now), DeliverSections = [Section("2025-03-13T12:00:00Z", "2025-03-13T14:00:00Z"), Section("2025-03-13T18:00:00Z", "2025-03-13T20:00:00Z")],
            DailyBonusRewards = [new ItemData(AssetType.USER_ENERGY, "0", 60)],
        };
        var rows = WelfareRows.Build(WelfarePageType.Once, x, Clock(now));
        Assert.Equal([BonusEventType.Event_DailyBonus, BonusEventType.Event_DailyLogin], rows.Select(r => r.eventType));
        Assert.Equal((start == null ? default : T(start), end == null ? default : T(end)), (rows[0].startTime, rows[0].endTime));
        Assert.Equal(60, rows[0].rewardList![0].amount);
        // The login row has no end, so no remaining time can be shown for it.
        Assert.False(rows[1].HasEnd);
    }

    /// <summary>
    /// Level 99 and a Sunday are given, when the weekly tab could have rows, so the empty list
    /// comes from the tab itself.
    /// </summary>
    [Fact]
    public void The_special_tab_has_no_row() =>
        Assert.Empty(WelfareRows.Build(WelfarePageType.Special, new WelfareRowInputs { Now = T("2025-03-09T10:00:00Z"), Level = 99 }, Clock("2025-03-09T10:00:00Z")));

    /// <summary>
    /// The lock and the time left are decided separately. A start still ahead or an end gone by
    /// locks the row; an end, when there is one, gives a remaining time, even before the start.
    /// Smaller units are cut off, not rounded: 2 days, 2 hours and 30 minutes show as 2天2小時, and 7
    /// minutes 30 seconds as 7分鐘. Past the end the time left stops at 0 seconds.
    /// </summary>
    [Theory]
    [InlineData(null, null, "2025-03-05T10:00:00Z", false, "", false, "")] // no times: nothing shows
    [InlineData("2025-03-06T08:30:00Z", null, "2025-03-05T10:00:00Z", true, "2025-03-06 08:30:00 開始", false, "")]
    [InlineData("2025-03-05T09:00:00Z", "2025-03-07T12:30:00Z", "2025-03-05T10:00:00Z", false, "", true, "剩餘 2天2小時")]
    [InlineData("2025-03-05T09:00:00Z", "2025-03-05T12:30:00Z", "2025-03-05T10:00:00Z", false, "", true, "剩餘 2小時30分鐘")]
    [InlineData("2025-03-05T09:00:00Z", "2025-03-05T10:07:30Z", "2025-03-05T10:00:00Z", false, "", true, "剩餘 7分鐘")]
    [InlineData("2025-03-05T09:00:00Z", "2025-03-05T10:00:42Z", "2025-03-05T10:00:00Z", false, "", true, "剩餘 42秒")]
    [InlineData("2025-03-06T09:00:00Z", "2025-03-07T09:00:00Z", "2025-03-05T10:00:00Z", true, "2025-03-06 09:00:00 開始", true, "剩餘 1天23小時")]
    [InlineData("2025-03-01T09:00:00Z", "2025-03-05T09:59:59Z", "2025-03-05T10:00:00Z", true, "已結束", true, "剩餘 0秒")]
    public void A_row_shows_its_start_its_end_or_the_time_left(string? start, string? end, string now, bool locked, string lockedText, bool remain, string remainText)
    {
        // A null in the cases becomes the default DateTime, which the row treats as having no such
        // time.
        var row = new BonusEventData { startTime = start == null ? default : T(start), endTime = end == null ? default : T(end) };
        Assert.Equal(new RowTimeView(locked, lockedText, remain, remainText), RowTimeView.Of(row, T(now)));
    }
}
