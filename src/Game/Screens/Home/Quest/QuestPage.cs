using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home.Quest;

/// <summary>
/// The daily quests with the day's activity points and their reward box, the weekly quests with the time to the
/// weekly reset, and the achievements. Everything comes from the quest manager and every change it reports redraws
/// the list and notice dot it touches. A claim hides its row's buttons and holds on its answer: an accepted one asks
/// for that list again (the manager reads only the lists), a refused or timed-out one puts the row back with an alert.
/// </summary>
public sealed partial class QuestPage : PageContainer
{
    public const int VisibleRows = 5;
    public const int DailyTab = 0, EmptyTab = 1, WeeklyTab = 2, AchievementTab = 3;
    public const string IdleAnimation = "idle", FullAnimation = "full";

    readonly DailyActivityRewardSettingManager dailyActivityRewardSettingManager;
    readonly UserQuestManager userQuestManager;
    readonly DailyQuestSettingManager dailyQuestSettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly PendingRequests _pending;
    readonly IServiceProvider _services;
    readonly GameTime? _gameTime;

    // ---- set by the template
    public TabBar? questTabBar;
    public Node? dailyQuestPanel, weeklyQuestPanel, achievementPanel, emptyPanel;
    public Node? dailyQuestNotice, weeklyQuestNotice, achievementNotice;
    public SkeletonGraphic? rewardBox;
    public ThemedImage? rewardBoxStandIn;
    public Text? activePointText, weeklyResetTimeText;
    public UIScrollModule? dailyQuestScrollModule, weeklyQuestScrollModule, achievementScrollModule;
    public UiTemplate? questBar, achievementBar;

    // ---- state
    public int activeRewardPoint;
    IDisposable? _claimAll, _pointClaim;
    bool _started;

    public QuestPage(UIManager uiManager, IServiceProvider services, DailyActivityRewardSettingManager dailyActivityRewardSettingManager, UserQuestManager userQuestManager,
        DailyQuestSettingManager dailyQuestSettingManager, GameAccountManager gameAccountManager, PendingRequests pending, GameTime? gameTime = null) : base(uiManager)
    {
        this.dailyQuestSettingManager = dailyQuestSettingManager;
        this.gameAccountManager = gameAccountManager;
        _services = services;
        this.dailyActivityRewardSettingManager = dailyActivityRewardSettingManager;
        this.userQuestManager = userQuestManager;
        _pending = pending;
        _gameTime = gameTime;
        pageSignature = PageSignature.QuestPage;
    }

    GameTime Clock => _gameTime ?? GameTime.Instance;

    public UserQuestManager Quests => userQuestManager;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        EventParts.Follow(questTabBar, OnClickQuestTabBar, this, initial: null);

        dailyQuestNotice?.SetActive(userQuestManager.CheckDailyQuestNotice());
        UpdateDailyActivePoint();
        Fill(dailyQuestScrollModule, questBar, DailyRows(), OnDailyCellUpdate);
        userQuestManager.onDailyActivePointUpdate.Subscribe(_ =>
        {
            dailyQuestNotice?.SetActive(userQuestManager.CheckDailyQuestNotice());
            UpdateDailyActivePoint();
        }).AddTo(this);
        userQuestManager.onDailyPointRewardClaimed.Subscribe(rewards =>
        {
            dailyQuestNotice?.SetActive(userQuestManager.CheckDailyQuestNotice());
            UpdateDailyActivePoint();
            if (rewards.Length > 0) CommonRewardPopup.Open(_services, uiManager, rewards.Select(r => new ItemData(r)).ToList());
        }).AddTo(this);
        userQuestManager.onDailyQuestUpdate.Subscribe(_ =>
        {
            dailyQuestNotice?.SetActive(userQuestManager.CheckDailyQuestNotice());
            Refill(dailyQuestScrollModule, questBar, DailyRows(), OnDailyCellUpdate);
        }).AddTo(this);

        weeklyQuestNotice?.SetActive(userQuestManager.CheckWeeklyQuestNotice());
        var (days, hours) = QuestRules.WeeklyResetLeft(Clock, Clock.ServerTime);
        if (weeklyResetTimeText != null) weeklyResetTimeText.Value = Localization.Format("QuestPageWeeklyQuestResetTime", days, hours);
        Fill(weeklyQuestScrollModule, questBar, WeeklyRows(), OnWeeklyCellUpdate);
        userQuestManager.onWeeklyQuestUpdate.Subscribe(_ =>
        {
            weeklyQuestNotice?.SetActive(userQuestManager.CheckWeeklyQuestNotice());
            Refill(weeklyQuestScrollModule, questBar, WeeklyRows(), OnWeeklyCellUpdate);
        }).AddTo(this);

        achievementNotice?.SetActive(userQuestManager.CheckAchievementNotice());
        Fill(achievementScrollModule, achievementBar, AchievementRows(), OnAchievementCellUpdate);
        void Achievements()
        {
            achievementNotice?.SetActive(userQuestManager.CheckAchievementNotice());
            Refill(achievementScrollModule, achievementBar, AchievementRows(), OnAchievementCellUpdate);
        }
        userQuestManager.onAchievementUpdate.Subscribe(_ => Achievements()).AddTo(this);
        userQuestManager.onAchievementHistoryUpdate.Subscribe(_ => Achievements()).AddTo(this);

        // The page opens on the daily quests.
        if (questTabBar?.curTabbar is { Value: null } current) current.Value = questTabBar.cells[DailyTab];
    }

    List<object?> DailyRows() => userQuestManager.GetUserDailyQuest().Cast<object?>().ToList();

    List<object?> WeeklyRows() => userQuestManager.weeklyQuestDict.Values.Cast<object?>().ToList();

    List<object?> AchievementRows() => userQuestManager.GetActiveAchievementList().Cast<object?>().ToList();

    static void Fill(UIScrollModule? list, UiTemplate? row, List<object?> rows, UIScrollModule.OnCellUpdate bind)
    {
        if (list == null || row == null) return;
        list.SetData(VisibleRows, row, rows, bind);
    }

    // A list follows its manager's push where the player had scrolled it.
    static void Refill(UIScrollModule? list, UiTemplate? row, List<object?> rows, UIScrollModule.OnCellUpdate bind)
    {
        if (list == null || row == null) return;
        if (list.objectList.Count == 0) list.SetData(VisibleRows, row, rows, bind);
        else list.UpdateData(rows, bind, true, false);
    }

    void OnDailyCellUpdate(Node cell, object? data) => Bind(cell, data, true);

    void OnWeeklyCellUpdate(Node cell, object? data) => Bind(cell, data, false);

    void Bind(Node cell, object? data, bool daily)
    {
        if (data is QuestRecord record) cell.GetComponentInChildren<QuestBar>(includeInactive: true)?.SetData(record, daily);
    }

    void OnAchievementCellUpdate(Node cell, object? data)
    {
        if (data is AchievementSetting setting) cell.GetComponentInChildren<AchievementBar>(includeInactive: true)?.SetData(setting);
    }

    /// <summary>Shows one panel for a tab: 0 daily, 1 none, 2 weekly, 3 achievements; the list shown starts at its top.</summary>
    public void OnClickQuestTabBar(int index)
    {
        dailyQuestPanel?.SetActive(index == DailyTab);
        weeklyQuestPanel?.SetActive(index == WeeklyTab);
        achievementPanel?.SetActive(index == AchievementTab);
        emptyPanel?.SetActive(index == EmptyTab);
        var list = index switch { DailyTab => dailyQuestScrollModule, WeeklyTab => weeklyQuestScrollModule, AchievementTab => achievementScrollModule, _ => null };
        list?.ResetScrollViewPosition();
    }

    int Points => userQuestManager.dailyActivePointRecord?.activityPoint ?? 0;

    /// <summary>Whether every activity reward of the day is taken: the box stays open and empty until the reset.</summary>
    public bool AllPointRewardsClaimed => userQuestManager.NextPointReward == null && userQuestManager.PointRewards().Count > 0;

    /// <summary>The box and the points toward the day's next activity reward (the last one once all are taken).</summary>
    public void UpdateDailyActivePoint()
    {
        var next = userQuestManager.NextPointReward;
        activeRewardPoint = next?.activityPoint ?? userQuestManager.PointRewards().LastOrDefault()?.activityPoint ?? 0;
        if (activeRewardPoint > 0)
        {
            var animation = next != null && Points >= activeRewardPoint ? FullAnimation : IdleAnimation;
            rewardBox?.SetAnimation(0, animation, true);
            if (rewardBoxStandIn != null)
                rewardBoxStandIn.Art = ArtCatalog.TreasureBox(next == null ? "Unlocked" : animation == FullAnimation ? "On" : "Locked");
        }
        if (activePointText != null) activePointText.Value = Localization.Format("QuestPageCurrentActivePoint", Points, activeRewardPoint);
    }

    /// <summary>
    /// The reward box: claims the day's next activity reward once the points reach it. An accepted claim shows its
    /// rewards and asks for the daily list again, whose points redraw the box; a refused one says why. The server
    /// refuses with "Quest_NoPointReward" when the rewards within the points were taken (in an earlier session):
    /// the box then shows them taken.
    /// </summary>
    public void OnClickDailyActiveRewardButton()
    {
        // With no activity table the server alone knows what there is to claim.
        var next = userQuestManager.NextPointReward;
        if (_pointClaim != null) return;
        if (userQuestManager.PointRewards().Count > 0 && (next == null || Points < next.activityPoint))
        {
            // Nothing to claim yet, or nothing left today: the tap says which.
            uiManager.ShowAlert(next == null ? Localization.Get(NoPointRewardError)
                : Localization.Format(PointsShortKey, next.activityPoint.ToString(CultureInfo.InvariantCulture)), 2);
            return;
        }
        _pointClaim = _pending.Wait(UserQuestManager.ClaimDailyPointReward, result =>
        {
            _pointClaim = null;
            if (result.Error == NoPointRewardError) userQuestManager.OnNoPointReward();
            if (IsGone) return;
            if (result.IsReplied || result.Error == NoPointRewardError) userQuestManager.EmitGetDailyQuestList();
            RequestAlert.Show(uiManager, result);
        });
        userQuestManager.ClaimDailyActivePointReward();
    }

    public const string NoPointRewardError = "Quest_NoPointReward", PointsShortKey = "QuestPage_ActivityPointShort";

    public const string NothingToClaimKey = "QuestPage_NothingToClaim";

    /// <summary>Claims every finished daily quest at once; nothing to claim sends nothing and says so.</summary>
    public void OnClickClaimAllButton()
    {
        if (_claimAll != null) return;
        var ids = userQuestManager.GetCanClaimDailyQuestIds();
        if (ids.Count == 0)
        {
            uiManager.ShowAlert(Localization.Get(NothingToClaimKey), 2);
            return;
        }
        var level = gameAccountManager.currentUserProfile?.level ?? 0;
        var rewards = ids.SelectMany(id => dailyQuestSettingManager.GetSetting(id)?.rewardList ?? []).Where(r => r != null)
            .Select(r => QuestRules.RewardItem(r, level)).ToList();
        _claimAll = _pending.OnClaim(_services, uiManager, UserQuestManager.ClaimDailyMultiReward, () => IsGone ? [] : rewards, result =>
        {
            _claimAll = null;
            if (!IsGone && result.IsReplied) userQuestManager.EmitGetDailyQuestList();
        });
        userQuestManager.ClaimAllDailyQuest(ids);
    }
}
