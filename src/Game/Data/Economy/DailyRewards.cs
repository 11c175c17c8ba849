using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;
using R3;

namespace Game.Data.Economy;

/// <summary>The monthly login calendar: the (month, day) pairs taken, and today's claim.</summary>
public sealed class LoginRewardManager(NodeSocket socket, PendingRequests pending, LoginRewardSettingManager loginRewardSettingManager)
{
    public const string GetTakenRecords = "LoginReward:GetTakenRecords";
    public const string GetTodayReward = "LoginReward:GetTodayReward";

    readonly Subject<List<ItemData>> _todayRewards = new();

    /// <summary>The days taken; null until the taken-records reply.</summary>
    public ReactiveProperty<List<DayData>?> loginRewardTakenRecords { get; } = new(null);

    /// <summary>The rewards of each successful claim.</summary>
    public Observable<List<ItemData>> todayRewards => _todayRewards;

    public void Register()
    {
        // A reply without records holds an empty list: the calendar then shows every day untaken.
        socket.SubscribeResponseFor<LoginRewardTakenRecords>(GetTakenRecords)
            .Subscribe(r => loginRewardTakenRecords.Value = r?.records?.Where(d => d != null).ToList() ?? new List<DayData>());
        socket.SubscribeResponseFor<LoginRewardTodayReward>(GetTodayReward).Subscribe(OnTodayReward);
    }

    void OnTodayReward(LoginRewardTodayReward? reply)
    {
        if (reply == null) return;
        var taken = loginRewardTakenRecords.Value ??= new List<DayData>();
        taken.Add(new DayData { month = reply.month, day = reply.day });
        _todayRewards.OnNext((reply.rewards ?? []).Select(r => r.ToItemData()).ToList());
    }

    public void FetchUserRecord() => socket.EmitAction(GetTakenRecords, "", true);

    Observable<RequestResult>? _claim;

    /// <summary>
    /// Claims the reward of that day; the outcome releases the caller (a refusal changes nothing). While a
    /// claim waits for its answer, a second one sends nothing and shares the first one's outcome, so the page
    /// and the popup that both claim on opening send one request.
    /// </summary>
    public Observable<RequestResult> EmitGetTodayReward(int month, int day)
    {
        if (_claim != null && pending.IsWaiting(GetTodayReward)) return _claim;
        return _claim = pending.Send(GetTodayReward, () => socket.EmitData(GetTodayReward, new DayParam(month, day)));
    }

    public bool IsTakenReward(int month, int day) =>
        loginRewardTakenRecords.Value?.Any(d => d.month == month && d.day == day) ?? false;

    public LoginRewardSetting? GetSpecificSetting(int month, int day) => loginRewardSettingManager.GetSpecificSetting(month, day);

    public List<LoginRewardSetting> GetMonthSetting(int month) => loginRewardSettingManager.GetMonthSetting(month);
}

/// <summary>
/// The new player's seven-day check-in: the days taken, claiming a day (a missed one late, for gems), and the
/// event's periods. Day 0 is the daily period in which the account was made, day n the n-th one after it; the
/// event ends with the last daily reset before eight days from the creation. Every screen that shows or gates
/// the check-in takes these moments from here, so they agree.
/// </summary>
public sealed class CheckInRewardManager(NodeSocket socket, PendingRequests pending, CheckInRewardSettingManager checkInRewardSettingManager,
    IUserAccount gameAccountManager) : ISevenDayCheckIn
{
    public const string GetTakenRecords = "CheckinReward:GetTakenRecords";
    public const string GetTodayReward = "CheckinReward:GetTodayReward";

    readonly Subject<List<ItemData>> _takenRewards = new();

    /// <summary>Length of the check-in event from the player's creation: eight days, in seconds.</summary>
    public double eventEndPeriod = 691200;

    /// <summary>The days taken; null until the taken-records reply.</summary>
    public ReactiveProperty<List<CheckInTakenData>?> checkInTakenRecords { get; } = new(null);

    public Observable<List<ItemData>> takenRewards => _takenRewards;

    public void Register()
    {
        socket.SubscribeResponseFor<CheckInTakenRecords>(GetTakenRecords)
            .Subscribe(r => checkInTakenRecords.Value = r?.records?.Where(d => d != null).ToList() ?? new List<CheckInTakenData>());
        socket.SubscribeResponseFor<CheckInRewardData>(GetTodayReward).Subscribe(OnTakenReward);
    }

    void OnTakenReward(CheckInRewardData? reply)
    {
        if (reply == null) return;
        checkInTakenRecords.Value = [.. checkInTakenRecords.Value ?? [], new CheckInTakenData { day = reply.day }];
        _takenRewards.OnNext((reply.rewards ?? []).Select(r => r.ToItemData()).ToList());
    }

    public void FetchUserRecord() => socket.EmitAction(GetTakenRecords, "", true);

    /// <summary>Claims a day: <paramref name="requriedGem"/> 0 on the day itself, the row's late price for a missed day.</summary>
    public Observable<RequestResult> EmitGetTodayReward(int day, int requriedGem) =>
        pending.Send(GetTodayReward, () => socket.EmitData(GetTodayReward, new CheckInTodayRewardParam(day, requriedGem)));

    public CheckInRewardSetting? GetSetting(int day) => checkInRewardSettingManager.GetSetting(day);

    /// <summary>The end of the event (E) for an account made at <paramref name="createTime"/>: DailyResetTimeOf(createTime + 691200 s) − 1 day.</summary>
    public DateTime EventEndOf(DateTime createTime) =>
        GameTime.Instance.DailyResetTimeOf(createTime.AddSeconds(eventEndPeriod)).AddDays(-1);

    /// <summary>The end of day <paramref name="day"/>'s period (T(n)): DailyResetTimeOf(createTime + (n + 1) days) − 1 day.</summary>
    public DateTime PeriodEndOf(DateTime createTime, int day) =>
        GameTime.Instance.DailyResetTimeOf(createTime.AddDays(day + 1)).AddDays(-1);

    DateTime? CreateTime => gameAccountManager.currentUserProfile?.createTime;

    /// <summary>When the check-in of the signed-in account ends (UTC); the earliest moment before the profile is known.</summary>
    public DateTime EventEndTime => CreateTime is { } created ? EventEndOf(created) : DateTime.MinValue;

    /// <summary>The end of day <paramref name="day"/>'s period for the signed-in account.</summary>
    public DateTime PeriodEnd(int day) => CreateTime is { } created ? PeriodEndOf(created, day) : DateTime.MinValue;

    public List<CheckInRewardSetting> GetAllSetting() => checkInRewardSettingManager.GetAllSetting().OrderBy(r => r.day).ToList();
}

public enum WelfarePageType
{
    TimeLimit = 0,
    Once = 1,
    Weekly = 2,
    Special = 3,
    None = 999,
}

/// <summary>
/// The welfare page's daily stamina bonus (time sections collected in time for free, or bought back when missed),
/// the newbie quest event records, and the tab the welfare page opens next.
/// </summary>
public sealed class WelfareManager(NodeSocket socket, PendingRequests pending, WelfareDailyAPBonusSettingManager welfareDailyAPBonusSetting)
{
    public const string GetAllDailyBonusData = "Welfare:DailyAPBonusData";
    public const string ClaimBonus = "Welfare:DailyAPBonus";
    public const string NewbieQuestEventGetUserRecord = "NewbieQuestEvent:GetUserRecord";

    readonly Subject<DailyAPBonusDataResponse> _dailyAPBonusDataUpdate = new();
    readonly Subject<List<ItemData>> _dailyAPBonusRewards = new();
    readonly Subject<bool> _onNewbieQuestEventRecordUpdate = new();

    /// <summary>The first row of the stamina bonus table, taken at registration; null when the table is empty.</summary>
    public WelfareDailyAPBonusSetting? dailyAPBonusSetting { get; private set; }

    /// <summary>Today's stamina sections; null until the first reply.</summary>
    public DailyAPBonusDataResponse? dailyAPBonusData { get; private set; }

    public Observable<DailyAPBonusDataResponse> dailyAPBonusDataUpdate => _dailyAPBonusDataUpdate;
    public Observable<List<ItemData>> dailyAPBonusRewards => _dailyAPBonusRewards;
    public Observable<bool> onNewbieQuestEventRecordUpdate => _onNewbieQuestEventRecordUpdate;

    public Dictionary<string, NewbieQuestEventEventRecord> newbieQuestEventEventRecordDict { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, NewbieQuestEventQuestRecord> newbieQuestEventQuestRecordDict { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, NewbieQuestEventPointRecord> newbieQuestEventPointRecordDict { get; } = new(StringComparer.Ordinal);

    public WelfarePageType redirectPage { get; private set; } = WelfarePageType.None;

    public void Register()
    {
        dailyAPBonusSetting = welfareDailyAPBonusSetting.GetSetting();
        socket.SubscribeResponseFor<DailyAPBonusDataResponse>(GetAllDailyBonusData).Subscribe(r =>
        {
            if (r == null) return;
            dailyAPBonusData = r;
            _dailyAPBonusDataUpdate.OnNext(r);
        });
        socket.SubscribeResponseFor<DailyAPBonusResponse>(ClaimBonus).Subscribe(r =>
        {
            if (r?.rewards is not { Length: > 0 } rewards) return;
            _dailyAPBonusRewards.OnNext(rewards.Select(c => c?.TryToItemData()).OfType<ItemData>().ToList());
            GetDailyAPBonusData();
        });
        socket.SubscribeResponseFor<NewbieQuestEventResponse>(NewbieQuestEventGetUserRecord).Subscribe(r =>
        {
            if (r != null) UpdateNewbieQuestEventRecord(r);
        });
    }

    public void GetDailyAPBonusData() => socket.EmitAction(GetAllDailyBonusData, "", true);

    /// <summary>Claims a stamina section; a section in its window is free, a missed one costs the row's price (the server charges its own).</summary>
    public Observable<RequestResult> ClaimDailyAPBonus(int sectionIndex, CostData[]? costs) =>
        pending.Send(ClaimBonus, () => socket.EmitData(ClaimBonus, new ClaimDailyBonusData { sectionIndex = sectionIndex, costs = costs }));

    public void UpdateNewbieQuestEventRecord(NewbieQuestEventResponse response)
    {
        if (response.userEventRecord is { eventId: { } eventId } e) newbieQuestEventEventRecordDict[eventId] = e;
        foreach (var q in response.userQuestRecord ?? [])
            if (q != null) newbieQuestEventQuestRecordDict[q.eventId + "-" + q.questId] = q;
        if (response.userPointRecord is { eventId: { } pointEventId } p) newbieQuestEventPointRecordDict[pointEventId] = p;
        _onNewbieQuestEventRecordUpdate.OnNext(true);
    }

    public void RedirectToPage(WelfarePageType type) => redirectPage = type;

    public void ResetRedirectPage() => redirectPage = WelfarePageType.None;
}
