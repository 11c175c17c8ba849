using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Economy;

/// <summary>
/// The top-up events: the player's total paid per event, the steps reached and the reward days claimed, and
/// the top-up screens' questions (which step to advertise, which tab shows, which state a reward day is in).
/// Every time test reads the server clock, never the device's.
/// </summary>
public sealed class PaymentEventRewardManager(NodeSocket socket, PaymentEventRewardSettingManager paymentEventRewardSettingManager)
{
    public const string Profile = "PaymentEvent:Profile";
    public const string Claim = "PaymentEvent:Claim";

    public enum claimState
    {
        buy = 0,
        canClaim = 1,
        claimed = 2,
    }

    public class PaymentEventProfile
    {
        public PaymentEventProfileData[]? profileData { get; set; }
    }

    public class PaymentEventProfileData
    {
        public string? eventName { get; set; }
        public int totalPaymentAmount { get; set; }
        public PaymentEventStepData[]? stepData { get; set; }
    }

    public class PaymentEventStepData
    {
        public int step { get; set; }
        public DateTime accomplishedOn { get; set; }
        public PaymentEventClaimedRecord[]? claimedRecords { get; set; }
    }

    public class PaymentEventClaimedRecord
    {
        public string? id { get; set; }
        public string? recordId { get; set; }
        public string? userId { get; set; }
        public string? eventName { get; set; }
        public int step { get; set; }
        public int day { get; set; }
        public DateTime createTime { get; set; }
    }

    public class PaymentEventRewardClaim
    {
        public string? eventName { get; set; }
        public int step { get; set; }
        public int day { get; set; }

        public PaymentEventRewardClaim() { }

        public PaymentEventRewardClaim(PaymentEventRewardSetting row)
        {
            eventName = row.eventName;
            step = row.step;
            day = row.day;
        }
    }

    public class PaymentEventClaimRewards
    {
        public RewardData[]? rewards { get; set; }
    }

    public class PaymentEventAccomplishRecord
    {
        public string? id { get; set; }
        public string? recordId { get; set; }
        public string? userId { get; set; }
        public string? eventName { get; set; }
        public int step { get; set; }
    }

    /// <summary>The clock of the claim states; the process-wide one unless set.</summary>
    public GameTime? Clock { get; set; }

    DateTime Now => (Clock ?? GameTime.Instance).ServerTime;

    /// <summary>The events of the last profile reply, in reply order.</summary>
    public List<PaymentEventProfileData> paymentProfileData { get; private set; } = new();

    /// <summary>Every claimed record of the profile, keyed eventName "_" step "_" day.</summary>
    public Dictionary<string, PaymentEventClaimedRecord> PaymentClaimedRecords { get; } = new(StringComparer.Ordinal);

    /// <summary>The total of the last event of the last profile reply.</summary>
    public int totalPaymentAmount { get; private set; }

    readonly R3.Subject<bool> _onProfileUpdated = new();

    /// <summary>Pushes after each profile reply has been read.</summary>
    public R3.Observable<bool> onProfileUpdated => _onProfileUpdated;

    public void Register() => socket.SubscribeResponseFor<PaymentEventProfile>(Profile).Subscribe(p =>
    {
        OnProfile(p);
        _onProfileUpdated.OnNext(true);
    });

    public void EmitFetch() => socket.EmitAction(Profile, "", true);

    /// <summary>Sends the claim of a reward day; the top-up page listens to its answer.</summary>
    public void EmitClaim(PaymentEventRewardSetting row) => socket.EmitData(Claim, new PaymentEventRewardClaim(row));

    /// <summary>Replaces the profile; the top-up page hands its own copy of the reply here too, which gives the same state.</summary>
    public void OnProfile(PaymentEventProfile? profile)
    {
        paymentProfileData = (profile?.profileData ?? []).Where(e => e != null).ToList();
        PaymentClaimedRecords.Clear();
        foreach (var e in paymentProfileData)
        {
            totalPaymentAmount = e.totalPaymentAmount;
            foreach (var step in e.stepData ?? [])
                foreach (var claimed in step?.claimedRecords ?? [])
                    if (claimed != null) PaymentClaimedRecords[Key(claimed.eventName, claimed.step, claimed.day)] = claimed;
        }
    }

    public static string Key(string? eventName, int step, int day) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{eventName}_{step}_{day}");

    IEnumerable<PaymentEventStepData> AllSteps(int step) =>
        paymentProfileData.SelectMany(e => e.stepData ?? []).Where(s => s != null && s.step == step);

    PaymentEventStepData? StepDataOf(PaymentEventRewardSetting row) =>
        paymentProfileData.FirstOrDefault(e => e.eventName == row.eventName)?.stepData?.FirstOrDefault(s => s != null && s.step == row.step);

    static List<PaymentEventRewardSetting>? Rows(PaymentEventRewardSettingManager table, int step) =>
        table.paymentEventRewardSettingByStep.TryGetValue(step, out var rows) ? rows : null;

    /// <summary>The largest total over the events; 0 with none.</summary>
    public int GettotalPaymentAmount() => paymentProfileData.Count == 0 ? 0 : paymentProfileData.Max(e => e.totalPaymentAmount);

    /// <summary>True when the largest total reaches the step's amount, or, for a later step, the previous step's.</summary>
    public bool GetUserPayment(int step)
    {
        var total = GettotalPaymentAmount();
        if (Rows(paymentEventRewardSettingManager, step) is [var row, ..] && total >= row.amount) return true;
        return step != 1 && Rows(paymentEventRewardSettingManager, step - 1) is [var previous, ..] && total >= previous.amount;
    }

    public DateTime GetPaymentTime(int step) => AllSteps(step).FirstOrDefault()?.accomplishedOn ?? DateTime.MinValue;

    /// <summary>True when every reward day of the step is claimed, and for a step no event has reached.</summary>
    public bool GetUserAllClamed(int step)
    {
        var data = AllSteps(step).FirstOrDefault();
        if (data == null) return true;
        return (data.claimedRecords?.Length ?? 0) == (Rows(paymentEventRewardSettingManager, step)?.Count ?? 0);
    }

    /// <summary>The rows of the earliest reached step with unclaimed days; step 1 for a player with no event; null when all are claimed.</summary>
    public List<PaymentEventRewardSetting>? GetNowEvent()
    {
        foreach (var (_, rows) in paymentEventRewardSettingManager.paymentEventRewardSettingByStep)
            if (rows.Count > 0 && !GetUserAllClamed(rows[0].step)) return rows;
        if (paymentProfileData.Count > 0) return null;
        return Rows(paymentEventRewardSettingManager, 1);
    }

    /// <summary>
    /// When a reward day opens: the start of the game day (from one daily reset to the next) of the step's
    /// accomplishment, plus the days before it.
    /// </summary>
    DateTime DayOpens(PaymentEventStepData data, int day) => (Clock ?? GameTime.Instance).DailyResetTimeOf(data.accomplishedOn).AddDays(day - 2);

    /// <summary>
    /// The day's state: <c>buy</c> before the step is reached, <c>claimed</c> once claimed, <c>canClaim</c> from its
    /// day on; a day still to come also reads <c>claimed</c> (the cell then shows its claim button disabled).
    /// </summary>
    public claimState CheckClaim(PaymentEventRewardSetting row)
    {
        if (StepDataOf(row) is not { } data) return claimState.buy;
        if (data.claimedRecords?.Any(c => c != null && c.day == row.day) == true) return claimState.claimed;
        return Now >= DayOpens(data, row.day) ? claimState.canClaim : claimState.claimed;
    }

    /// <summary>True when the step is reached and the day has come; claimed days are not looked at.</summary>
    public bool CanClaim(PaymentEventRewardSetting row) => StepDataOf(row) is { } data && Now >= DayOpens(data, row.day);

    public bool isClaimed(PaymentEventRewardSetting row) => StepDataOf(row)?.claimedRecords?.Any(c => c != null && c.day == row.day) == true;

    /// <summary>
    /// True when the step's tab is gone: no event holds the step, or an event reached the step before it and that
    /// step's duration has run out. False as soon as an event holds the step.
    /// </summary>
    public bool isExpire(int step)
    {
        var now = Now;
        var previousDuration = Rows(paymentEventRewardSettingManager, step - 1) is [var previous, ..] ? previous.duration : 0;
        foreach (var e in paymentProfileData)
        {
            var steps = e.stepData ?? [];
            if (steps.Any(s => s != null && s.step == step)) return false;
            if (steps.FirstOrDefault(s => s != null && s.step == step - 1) is { } before && now > before.accomplishedOn.AddDays(previousDuration).Date) return true;
        }
        return true;
    }

    /// <summary>False when the step was reached longer ago than its duration; true otherwise and for a step nobody reached.</summary>
    public bool GetEventStepData(int step, int day)
    {
        var data = AllSteps(step).FirstOrDefault();
        if (data == null) return true;
        var duration = Rows(paymentEventRewardSettingManager, step) is [var row, ..] ? row.duration : 0;
        return !(data.accomplishedOn.AddDays(duration) < Now);
    }

    /// <summary>True when a reward day of a step the largest total reaches has come (latest steps and days first).</summary>
    public bool isAnyCanCliam()
    {
        var total = GettotalPaymentAmount();
        foreach (var rows in paymentEventRewardSettingManager.paymentEventRewardSettingByStep.Values.Reverse())
        {
            if (rows.Count == 0 || rows[0].amount > total) continue;
            for (var i = rows.Count - 1; i >= 0; i--)
                if (CanClaim(rows[i])) return true;
        }
        return false;
    }
}
