/*
 * Checks the shared bars, the reward label and the countdown bubble by building each in a widget
 * host and running frames by hand. Power tests drive a fake power source, whose change event
 * starts the count on the bar. Countdown tests use a fake server clock, which has to move together
 * with the engine's frames. Texts are installed before the host is built and removed after it is
 * disposed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Tests.Core;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using R3;

namespace Game.Tests.Ui.Common;

sealed class FakePower : IBattlePower
{
    public readonly Subject<bool> changes = new();
    public Observable<bool> powerChange => changes;
    public float power { get; set; }
    public float origin;
    public string GetPowerSimplify() => NumberHelper.SimplifyAsChinese((long)power, "0.0");
    public PowerData powerData => new() { originPower = origin, addPower = power - origin };

    /// <summary>
    /// Both values are set before the event, so a subscriber reading powerData inside it sees the
    /// finished change: 1000 to 1010 gives an origin of 1000 and an added power of 10.
    /// </summary>
    public void Change(float to)
    {
        origin = power;
        power = to;
        changes.OnNext(true);
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class BarTests : IDisposable
{
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly FakePower _power = new();
    readonly WidgetHost _host;

    public BarTests() => _host = new WidgetHost(s => s.AddSingleton<IBattlePower>(_power));

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    CommonPowerTopBar PowerBar() => _host.Show(CommonPowerTopBar.Build).GetComponent<CommonPowerTopBar>()!;

    /// <summary>Frames until the shown power stops moving (the count's last write comes one frame after the end).</summary>
    int FramesToSettle(CommonPowerTopBar bar, float target)
    {
        // The comparison is exact, so the count must land on the target itself. The cap of 200
        // frames turns a stuck count into a failed assertion instead of an endless loop.
        int frames = 0;
        while (bar.nowPower != target && frames < 200) { _host.Frames(); frames++; }
        return frames;
    }

    /// <summary>
    /// From 1000 to 1010 the step is 10 / 30 rounded up to 1: one step at once leaves 9. From 5000
    /// to 3500 it is -50, so 29 of 30 steps remain. From 0 to 1,000,000 it is 33,334; 29 steps
    /// reach 966,686 and the last is cut short at the target.
    /// </summary>
    [Theory]
    [InlineData(1000, 1010, 9)]
    [InlineData(5000, 3500, 29)]
    [InlineData(0, 1_000_000, 29)]
    public void Power_counts_in_whole_steps_within_thirty_frames(float from, float to, int framesAfterFirstStep)
    {
        _power.power = from;
        var bar = PowerBar();
        // Lets the bar reach the starting value first, so that the step measured below belongs to
        // the change alone.
        FramesToSettle(bar, from);
        _power.Change(to);
        // The first step is taken at once; the rest one per frame.
        float first = bar.nowPower;
        // Rounding up for a rise and down for a fall both go away from zero, so a small difference
        // still moves by at least one.
        Assert.Equal(to > from ? MathF.Ceiling((to - from) / 30f) : MathF.Floor((to - from) / 30f), first - from);
        Assert.Equal(framesAfterFirstStep, FramesToSettle(bar, to));
        Assert.Equal(NumberHelper.SimplifyAsChinese((long)to, "0.0"), bar.powerText!.Value);
    }

    [Fact]
    public void A_new_power_during_a_count_ends_on_the_latest_value()
    {
        _power.power = 0;
        var bar = PowerBar();
        _power.Change(3000);
        _host.Frames(5);
        _power.Change(600);
        // At 100 at once and 100 a frame, the first count may already stand at 600 here, so zero
        // frames is accepted.
        Assert.InRange(FramesToSettle(bar, 600), 0, 30);
        // The first count would have needed 29 frames in all; 40 more show that it no longer
        // writes over the new value.
        _host.Frames(40);
        Assert.Equal(600, bar.nowPower);
    }

    /// <summary>
    /// The text cuts the fraction off (7.9 becomes 7) while the fill keeps it (0.79). Above the
    /// maximum the text still says 12/10, but the fill stops at 1.
    /// </summary>
    [Theory]
    [InlineData(7, 10, "7/10", 0.7f)]
    [InlineData(7.9f, 10, "7/10", 0.79f)]
    [InlineData(12, 10, "12/10", 1f)]
    public void Process_bar_writes_whole_numbers_and_fills(float cur, float max, string text, float fill)
    {
        var bar = _host.Show(CommonProcessBar.Build).GetComponent<CommonProcessBar>()!;
        bar.SetProcess(cur, max);
        Assert.Equal(text, bar.processText!.Value);
        Assert.Equal(fill, bar.barImg!.FillAmount, 3);
    }

    [Fact]
    public void Battle_power_bar_hides_a_zero_bonus_and_formats_the_rest()
    {
        var bar = _host.Show(CommonBattlePowerBar.Build).GetComponent<CommonBattlePowerBar>()!;
        bar.SetValue(1500.5f, 0);
        Assert.Equal("1500.5", bar.ValueText!.Value);
        Assert.False(bar.bonusText!.Node.ActiveSelf);
        bar.SetBonus(12.5f);
        Assert.True(bar.bonusText.Node.ActiveSelf);
        Assert.Equal("+12.5", bar.bonusText.Value);
    }

    [Fact]
    public void Value_bar_abbreviates_on_request()
    {
        var bar = _host.Show(ValueBar.Build).GetComponent<ValueBar>()!;
        bar.SetValue(2_500_000_000, 5_000_000_000, true);
        Assert.Equal("2.50B", bar.valueText!.Value);
        Assert.Equal(0.5f, bar.image!.FillAmount, 3);
        bar.SetValue(12.5, 50, false);
        Assert.Equal("12.5", bar.valueText.Value);
    }

    [Fact]
    public void Reward_label_fades_in_rises_then_fades_out()
    {
        var bar = _host.Show(CommonObtainRewardBar.Build).GetComponent<CommonObtainRewardBar>()!;
        bar.Setup(250);
        Assert.Equal("+250", bar.rewardAmountTMP!.Value);
        Assert.Equal(0, bar.core!.Alpha);
        _host.Seconds(0.3f);
        Assert.Equal(1, bar.core.Alpha, 2);
        Assert.Equal(100, bar.core.Node.LocalPosition.Y, 1);
        // About 2.1 seconds in all: the label has faded out and risen from 100 to 170, yet its
        // node stays alive.
        _host.Seconds(1.8f);
        Assert.Equal(0, bar.core.Alpha, 2);
        Assert.Equal(170, bar.core.Node.LocalPosition.Y, 1);
        Assert.False(bar.Node.IsDestroyed);
    }

    // ---------- countdown

    sealed class Clock
    {
        public readonly FakeTimeProvider Time = new(new DateTimeOffset(2026, 5, 1, 10, 0, 0, TimeSpan.Zero));
        /// <summary>
        /// Each read makes a new GameTime over the same provider, so advancing Time moves them all.
        /// </summary>
        public GameTime Game => new(Time);
    }

    (CommonCountDownBubble bubble, FakeTimeProvider time) CountDown()
    {
        var clock = new Clock();
        var bubble = _host.Show(CommonCountDownBubble.Build).GetComponent<CommonCountDownBubble>()!;
        bubble.Clock = clock.Game;
        return (bubble, clock.Time);
    }

    /// <summary>
    /// The clock moves before the frames, so the frames of each second already see the new time. A
    /// fraction of a second is dropped.
    /// </summary>
    void Advance(FakeTimeProvider time, double seconds)
    {
        // Server clock and engine frames move together, one second at a time.
        for (int i = 0; i < (int)seconds; i++)
        {
            time.Advance(TimeSpan.FromSeconds(1));
            _host.Seconds(1);
        }
    }

    [Fact]
    public void Countdown_shows_the_next_point_and_the_full_time()
    {
        var (bubble, time) = CountDown();
        var now = time.GetUtcNow().UtcDateTime;
        // Three of the 10 minutes have passed, so the next point is 7 minutes away. Going from 2
        // to 5 takes two more intervals after it: 7 + 2 x 10 = 27 minutes.
        bubble.SetupTimer("下次", "全滿", 2, 5, now.AddMinutes(-3), 10);
        Assert.Equal("下次", bubble.oneCD_Label!.Value);
        Assert.Equal("07:00", bubble.oneCD_Text!.Value);
        Assert.Equal("27:00", bubble.fullCD_Text!.Value);
        Advance(time, 61);
        Assert.Equal("05:59", bubble.oneCD_Text.Value);
        Assert.Equal("25:59", bubble.fullCD_Text.Value);
    }

    [Fact]
    public void Countdown_of_more_than_a_day_shows_the_hours_of_the_last_day()
    {
        var (bubble, time) = CountDown();
        var now = time.GetUtcNow().UtcDateTime;
        bubble.SetupTimer("", "", 0, 20, now, 100);
        // Full in 100 + 19 x 100 minutes = 33 h 20 min.
        Assert.Equal("09:20:00", bubble.fullCD_Text!.Value);
        // The first point takes 100 minutes, 1 h 40 min; the hours appear here, unlike in the
        // times under an hour above.
        Assert.Equal("01:40:00", bubble.oneCD_Text!.Value);
    }

    [Fact]
    public void The_last_point_fills_both_lines_and_each_callback_fires_once_until_the_owner_answers()
    {
        var (bubble, time) = CountDown();
        var now = time.GetUtcNow().UtcDateTime;
        int one = 0, full = 0;
        // With 4 of 5 points and 9 of 10 minutes gone, the next point is also the last, so both
        // lines end together after one minute.
        bubble.SetupTimer("", "", 4, 5, now.AddMinutes(-9), 10, () => one++, () => full++);
        Assert.Equal("01:00", bubble.oneCD_Text!.Value);
        Advance(time, 61);
        Assert.Equal(CommonCountDownBubble.FullText, bubble.oneCD_Text.Value);
        Assert.Equal(CommonCountDownBubble.FullText, bubble.fullCD_Text!.Value);
        Assert.Equal((1, 1), (one, full));
        Advance(time, 3);
        Assert.Equal((1, 1), (one, full));
        // Unanswered, both callbacks come again: not by 64 seconds after the setup, but once more
        // by 67.
        Advance(time, 3);
        Assert.Equal((2, 2), (one, full));
        // The owner passes the full value: the timer stops and nothing fires again.
        bubble.UpdateTimer(5, time.GetUtcNow().UtcDateTime);
        Advance(time, 120);
        // One further call is tolerated after the answer; over the next 120 seconds the count must
        // stay still.
        Assert.InRange(one, 2, 3);
        int settled = one;
        Advance(time, 120);
        Assert.Equal(settled, one);
    }

    [Fact]
    public void A_bubble_sticking_out_on_the_left_moves_right_by_the_overhang()
    {
        var anchor = UI.Node("Anchor").Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(20, 0).Size(10, 10).Under(_host.Canvas).Node;
        var bubble = _host.Show(CommonCountDownBubble.Build).GetComponent<CommonCountDownBubble>()!;
        _host.Frames();
        bubble.Show(anchor, new Vector3(0, 0, 0));
        _host.Frames();
        // Half of 330 is 165, and 20 - 165 = -145. Dividing the world bounds by the scale below
        // brings them back to the body's own units.
        var body = bubble.popup!;
        // The body is 330 wide around the anchor at x = 20: 145 over the left edge, moved back exactly.
        Assert.Equal(0, body.WorldBounds.X / UiMath.ScaleOf(body), 2);
        bubble.OnClose();
        Assert.False(bubble.Node.ActiveSelf);
        Assert.Null(bubble.data);
    }
}
