/*
 * Pins down the arithmetic of two mini-games and the daily play gate by calling the static rule
 * classes directly, with no screen or host. The note-time, grade and shake cases go through
 * MiniGame2Rules, the portion and speed cases through MiniGame1Rules. The gate cases go through
 * MainGameRules and come from a JSON table on disk: GateCases hands xUnit the case names, and the
 * test reads the table again to find its case by name. Expected values are written as literals, so
 * a changed formula shows up as a failed row.
 */
using System.Text.Json;
using Game.Screens.Modes.MainGame;
using Game.Screens.Modes.MiniGames;
using Game.Settings;
using Game.Tests.EndToEnd;

namespace Game.Tests.Screens.Modes.MiniGames;

/// <summary>The mini-games' arithmetic: note times, grades, shakes, portions, the arrow's speed and the daily gate shared with the local server.</summary>
public sealed class MiniGameRulesTests
{
    /// <summary>
    /// Builds a setting with a single GREAT_COUNT step: after each full group of param Greats, sec
    /// is multiplied by value once more.
    /// </summary>
    static MiniGameSetting Rhythm(float sec, int param, float value) => new() { gameType = 2, sec = sec, speed = [new MiniGameSpeed { type = SpeedType.GREAT_COUNT, param = param, value = value }] };

    /// <summary>
    /// The comparison is to three decimals, so the unrounded 1.215 would fail against 1.2. In the
    /// fourth row 2.0 × 0.5²⁰ is about 0.000002, which rounds to 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2, 0.9f, 5, 1.2f)]   // 1.5 × 0.9² = 1.215
    [InlineData(1.5f, 2, 0.9f, 1, 1.5f)]   // one Great: no step yet
    [InlineData(1.5f, 0, 0.9f, 9, 1.5f)]   // param 0: always sec
    [InlineData(2.0f, 1, 0.5f, 20, 0f)]    // shrinks to nothing, never below 0
    [InlineData(1.25f, 1, 1f, 3, 1.2f)]    // a half rounds to the even digit
    public void Note_time_quickens_with_the_greats_and_rounds_to_one_decimal(float sec, int param, float value, int greats, float expected) =>
        Assert.Equal(expected, MiniGame2Rules.NoteDuration(Rhythm(sec, param, value), greats), 3);

    [Fact]
    public void Without_a_setting_the_note_time_is_zero() => Assert.Equal(0, MiniGame2Rules.NoteDuration(null, 3));

    /// <summary>
    /// A smaller scale earns a better grade and both limits are inclusive: 1.15 is still Great and
    /// 1.3 still Nice, while 1.31 is already Poor.
    /// </summary>
    [Theory]
    [InlineData(1.0f, MiniGame2NoteGrade.Great)]
    [InlineData(1.15f, MiniGame2NoteGrade.Great)]
    [InlineData(1.2f, MiniGame2NoteGrade.Nice)]
    [InlineData(1.3f, MiniGame2NoteGrade.Nice)]
    [InlineData(1.31f, MiniGame2NoteGrade.Poor)]
    public void A_tap_is_graded_by_the_circles_scale(float scale, MiniGame2NoteGrade grade) => Assert.Equal(grade, MiniGame2Rules.Grade(scale));

    /// <summary>
    /// The 33 passed with every row is the current range. It comes back only for value 7, so that
    /// event keeps the caller's range while the others set their own.
    /// </summary>
    [Theory]
    [InlineData(0, 0.06667f, 18, ShakeDirection.Vertical)]
    [InlineData(1, 0.25f, 24, ShakeDirection.Anywhere)]
    [InlineData(2, 0.25f, 48, ShakeDirection.Anywhere)]
    [InlineData(3, 0.25f, 96, ShakeDirection.Anywhere)]
    [InlineData(4, 0.25f, 192, ShakeDirection.Anywhere)]
    [InlineData(5, 0.06667f, 18, ShakeDirection.Horisonal)]
    [InlineData(7, 0.25f, 33, ShakeDirection.Anywhere)]
    public void Shake_events_set_time_range_and_direction(int value, float seconds, float range, ShakeDirection direction) =>
        Assert.Equal((seconds, range, direction), MiniGame2Rules.Shake(value, 33));

    [Fact]
    public void Shake_offsets_stay_in_their_band_and_move_only_their_axes()
    {
        // The fixed seed makes the 200 draws the same on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var wide = MiniGame2Rules.ShakeOffset(96, ShakeDirection.Anywhere, random);
            Assert.InRange(wide.X, -12, 12);
            Assert.InRange(wide.Y, -12, 12);
            var small = MiniGame2Rules.ShakeOffset(18, ShakeDirection.Vertical, random);
            Assert.Equal(0, small.X);
            Assert.InRange(small.Y, -18, 0);
            Assert.Equal(0, MiniGame2Rules.ShakeOffset(18, ShakeDirection.Horisonal, random).Y);
        }
    }

    /// <summary>
    /// The portions are percentages of the bar. On a bar of 500 they end at 300, 450 and 500.
    /// </summary>
    static readonly MiniGamePortion[] Portions =
        [new() { portion = 60, optionId = 1 }, new() { portion = 30, optionId = 2 }, new() { portion = 10, optionId = 3 }];

    /// <summary>
    /// A top belongs to its own portion: 300 still gives option 1 and 301 gives option 2. Past 500
    /// no portion is left, so the result is null.
    /// </summary>
    [Theory]
    [InlineData(290f, 1)]
    [InlineData(300f, 1)]
    [InlineData(301f, 2)]
    [InlineData(451f, 3)]
    [InlineData(500f, 3)]
    [InlineData(501f, null)]
    public void The_arrow_stands_in_the_first_portion_whose_top_it_has_not_passed(float y, int? option) =>
        Assert.Equal(option, MiniGame1Rules.Portion(Portions, y, 500));

    /// <summary>
    /// Half of 500 ends at 250, so 260 lies above the only portion. The last portion is not
    /// stretched to fill the bar.
    /// </summary>
    [Fact]
    public void Short_portions_leave_the_top_of_the_bar_without_a_result() =>
        Assert.Null(MiniGame1Rules.Portion([new MiniGamePortion { portion = 50, optionId = 3 }], 260, 500));

    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(0, 2, 3f / 4.5f)]     // two or fewer shots left: +1.5
    [InlineData(300, 5, 3f / 4f)]     // from 200 points: +1
    [InlineData(300, 1, 3f / 5.5f)]   // both
    public void The_arrow_runs_faster_as_the_score_rises_and_the_shots_run_out(int score, int shotsLeft, float factor)
    {
        // The factor is 3 / (3 + the values of the entries that apply), so 300 points with one
        // shot left gives 3 / (3 + 1 + 1.5). The GREAT_COUNT entry must be ignored here: counting
        // its 9 would turn the first row's 1 into 0.25.
        MiniGameSpeed[] speed = [new() { type = SpeedType.SCORE, param = 200, value = 1 }, new() { type = SpeedType.REMAIN_CHANCE, param = 2, value = 1.5f },
            new() { type = SpeedType.GREAT_COUNT, param = 0, value = 9 }];
        Assert.Equal(factor, MiniGame1Rules.DurationFactor(speed, score, shotsLeft), 4);
    }

    /// <summary>
    /// Passes only names, which keeps each case readable in the test list. They must be unique,
    /// because the test looks its case up with Single.
    /// </summary>
    public static TheoryData<string> GateCases()
    {
        var data = new TheoryData<string>();
        foreach (var c in Gate().GetProperty("cases").EnumerateArray()) data.Add(c.GetProperty("name").GetString()!);
        return data;
    }

    static JsonElement Gate() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test", "cases", "mini-game-gate.json"))).RootElement;

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_daily_gate_follows_the_table_the_local_server_shares(string name)
    {
        var table = Gate();
        var c = table.GetProperty("cases").EnumerateArray().Single(e => e.GetProperty("name").GetString() == name);
        var setting = new MiniGameSetting { gameType = 1, playCountTime = table.GetProperty("playCountTime").EnumerateArray().Select(e => e.GetInt32()).ToArray() };
        var record = new Game.Data.Economy.UserMiniGameRecord { gameType = 1, playCount = c.GetProperty("plays").GetInt32(), lastResetTime = T(c.GetProperty("lastReset")) };
        Assert.Equal(c.GetProperty("allowed").GetBoolean(), MainGameRules.CanPlay(record, setting, T(table.GetProperty("periodStart")), T(c.GetProperty("now"))));
    }

    /// <summary>
    /// Gives a UTC time whatever the text holds: a time without an offset is taken as UTC, and
    /// 08:00+08:00 becomes 00:00.
    /// </summary>
    static DateTime T(JsonElement e) => DateTime.Parse(e.GetString()!, System.Globalization.CultureInfo.InvariantCulture,
        System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
}
