using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Common;

/// <summary>
/// A bubble with two countdowns of a regenerating resource: until the next point and until it is full.
/// Times run on the server clock, the same clock as the last-regeneration time it is given.
/// </summary>
public partial class CommonCountDownBubble : CommonBubblePopup
{
    public const string FullText = "Full";
    /// <summary>First and longest wait before a finish callback is repeated while the owner has not passed a new value.</summary>
    public const double FirstRetrySeconds = 5, MaxRetrySeconds = 60;

    public Text? oneCD_Label, oneCD_Text, fullCD_Label, fullCD_Text;

    int currValue, maxValue;
    DateTime lastUpdateTime;
    int regenPeriod;
    Action? oneTimeFinishAction, fullTimeFinishAction;
    double remainRegenTime;
    DateTime targetTime_One, targetTime_Full;
    Routine? timer;
    readonly Retry _oneRetry = new(), _fullRetry = new();

    /// <summary>The clock; the game's server clock unless a test gives another.</summary>
    public GameTime Clock { get; set; } = GameTime.Instance;

    DateTime Now => Clock.ServerTime;

    public void SetupTimer(string oneCDLabel, string fullCDLabel, int currValue, int maxValue, DateTime lastUpdateTime, int regenPeriod,
        Action? oneTimeFinishAction = null, Action? fullTimeFinishAction = null)
    {
        if (oneCD_Label != null) oneCD_Label.Value = oneCDLabel;
        if (fullCD_Label != null) fullCD_Label.Value = fullCDLabel;
        this.maxValue = maxValue;
        this.regenPeriod = regenPeriod;
        this.oneTimeFinishAction = oneTimeFinishAction;
        this.fullTimeFinishAction = fullTimeFinishAction;
        UpdateTimer(currValue, lastUpdateTime);
        StopRoutine(timer);
        timer = IsActiveAndEnabled ? StartRoutine(Tick()) : null;
    }

    /// <summary>Takes new values (whenever the resource changes) and recomputes the due times.</summary>
    public void UpdateTimer(int currValue, DateTime lastUpdateTime)
    {
        this.currValue = currValue;
        this.lastUpdateTime = lastUpdateTime;
        var now = Now;
        if (currValue == maxValue || regenPeriod <= 0) remainRegenTime = 0;
        else
        {
            double elapsed = (now - lastUpdateTime).TotalMinutes;
            remainRegenTime = regenPeriod - elapsed % regenPeriod;
        }
        targetTime_One = now.AddMinutes(remainRegenTime);
        targetTime_Full = now.AddMinutes(remainRegenTime + Math.Max(0, maxValue - currValue - 1) * regenPeriod);
        _oneRetry.Reset();
        _fullRetry.Reset();
    }

    public override void OnClose()
    {
        StopRoutine(timer);
        timer = null;
        base.OnClose();
    }

    IEnumerator Tick()
    {
        while (true)
        {
            TickOnce();
            if (currValue >= maxValue) yield break;
            yield return new WaitForSecondsRealtime(1);
        }
    }

    internal void TickOnce()
    {
        var now = Now;
        var left = targetTime_One - now;
        if (left.TotalSeconds > 0) Write(oneCD_Text, left);
        else if ((maxValue - currValue - 1) * regenPeriod <= 0)
        {
            if (oneCD_Text != null) oneCD_Text.Value = FullText;
            // Once when due, then again only after a growing wait: the owner is expected to pass the new value.
            if (_oneRetry.Due(now)) oneTimeFinishAction?.Invoke();
        }
        else targetTime_One = now.AddMinutes(regenPeriod);

        var full = targetTime_Full - now;
        if (full.TotalSeconds > 0) Write(fullCD_Text, full);
        else
        {
            if (fullCD_Text != null) fullCD_Text.Value = FullText;
            if (_fullRetry.Due(now)) fullTimeFinishAction?.Invoke();
        }
    }

    static void Write(Text? text, TimeSpan left)
    {
        if (text == null) return;
        text.Value = left.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", left.Minutes, left.Seconds);
    }

    sealed class Retry
    {
        DateTime? _next;
        double _wait = FirstRetrySeconds;

        public void Reset() { _next = null; _wait = FirstRetrySeconds; }

        public bool Due(DateTime now)
        {
            if (_next is { } next && now < next) return false;
            _next = now.AddSeconds(_wait);
            _wait = Math.Min(_wait * 2, MaxRetrySeconds);
            return true;
        }
    }
}
