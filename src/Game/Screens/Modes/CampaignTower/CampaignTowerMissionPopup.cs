using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>How a mission bar looks: its record's state at a moment.</summary>
public enum MissionBarState
{
    /// <summary>No hero sent yet: the duration and the dispatch button.</summary>
    Waiting,
    /// <summary>Heroes out, the end time still ahead: the countdown and the heroes.</summary>
    Counting,
    /// <summary>Heroes out and the end time reached: the claim button.</summary>
    Claimable,
    /// <summary>Claimed: the finished text and the claimed mark.</summary>
    Claimed,
}

/// <summary>The dispatch missions of the tower, one bar per task record in the manager's order; a task without a settings row is left out.</summary>
public sealed partial class CampaignTowerMissionPopup(IServiceProvider diContainer, UserCampaignTowerManager towerManager,
    CampaignTowerDispatchTaskSettingManager taskSettingManager) : PopupContainer(diContainer)
{
    public const int VisibleRows = 6;

    public UIScrollModule? scrollModule;
    public UiTemplate? missionBar;
    bool _started;

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        scrollModule?.SetData(VisibleRows, missionBar!, Rows(), OnCellUpdate);
        towerManager.onTaskRecordUpdated.Subscribe(_ => scrollModule?.UpdateData(Rows(), OnCellUpdate, true, true)).AddTo(this);
    }

    /// <summary>The task records that have a settings row, in the manager's order.</summary>
    public List<object?> Rows() => towerManager.taskRecordDict.Values
        .Where(r => r.taskId != null && taskSettingManager.GetSetting(r.taskId) != null).Cast<object?>().ToList();

    void OnCellUpdate(Node cell, object? data)
    {
        if (data is CampaignTowerDispatchTaskRecord record) cell.GetComponentInChildren<CampaignTowerMissionBar>(includeInactive: true)?.SetData(record);
    }
}

/// <summary>
/// One dispatch task: its title in its rarity's colour, duration, stars, rewards, and its state. The claim shows the
/// claimed look at once; a refused or unanswered claim puts the bar back to its record's state with an alert.
/// </summary>
public sealed partial class CampaignTowerMissionBar(UIManager uiManager, UserCampaignTowerManager towerManager, CampaignTowerDispatchTaskSettingManager taskSettingManager,
    UserHeroManager userHeroManager, GameTime? gameTime = null) : Component
{
    public const string DurationKey = "CampaignTowerMissonPopupDuration";
    public const float RewardScale = 0.65f, HeroScale = 0.5f;

    // ---- set by the template
    public Text? titleText, durationText, timeText, finishedText;
    public Node? countDownPanel, dispatchButton, heroPanel, claimButton, claimedMark, extraMark;
    public Image? fillBar;
    public Node[] stars = [];
    public ItemIconController? rewardIcon, extraRewardIcon;
    public HeroIconController[] selectedHeroIcons = [];

    // ---- state
    public CampaignTowerDispatchTaskRecord? taskRecord;
    public CampaignTowerDispatchTaskSetting? taskSetting;
    public MissionBarState state;
    IDisposable? taskCountDown, _claim;

    GameTime Clock => gameTime ?? GameTime.Instance;

    public void SetData(CampaignTowerDispatchTaskRecord taskRecord)
    {
        this.taskRecord = taskRecord;
        taskSetting = taskRecord.taskId == null ? null : taskSettingManager.GetSetting(taskRecord.taskId);
        if (taskSetting == null) return;
        if (titleText != null)
        {
            titleText.Value = Localization.Get("TowerMissionTitle_" + taskRecord.taskId);
            if (ItemSettingManager.ItemRarityColorCode.TryGetValue(taskSetting.rarity, out var hex) && Color.TryParseHex(hex, out var color)) titleText.Color = color;
        }
        if (durationText != null) durationText.Value = Localization.Format(DurationKey, taskSetting.taskDuration / 3600);
        for (int k = 0; k < stars.Length; k++) stars[k].SetActive(k < taskSetting.star);
        Reward(rewardIcon, taskSetting.rewardList);
        Reward(extraRewardIcon, taskSetting.extraRewardList);
        extraMark?.SetActive(taskSetting.extraRewardList is { Length: > 0 });
        UpdateTaskState();
    }

    void Reward(ItemIconController? icon, RewardData[]? list) => TowerIcons.FirstReward(icon, list, RewardScale);

    /// <summary>The state of the record now.</summary>
    public static MissionBarState StateOf(CampaignTowerDispatchTaskRecord record, DateTime now) =>
        record.finished ? MissionBarState.Claimed
        : record.heroIds is not { Length: > 0 } ? MissionBarState.Waiting
        : record.taskEndTime > now ? MissionBarState.Counting : MissionBarState.Claimable;

    public void UpdateTaskState()
    {
        taskCountDown?.Dispose();
        if (taskRecord == null) return;
        Show(StateOf(taskRecord, Clock.ServerTime));
        if (state is MissionBarState.Counting)
        {
            var ids = taskRecord.heroIds ?? [];
            for (int i = 0; i < selectedHeroIcons.Length; i++)
            {
                var hero = i < ids.Length && ids[i] != null ? userHeroManager.userHeroDic.GetValueOrDefault(ids[i]!) : null;
                selectedHeroIcons[i].Node.SetActive(hero != null);
                if (hero != null) selectedHeroIcons[i].Setup(hero, HeroScale, HeroScale, true);
            }
            taskCountDown = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ => Tick());
            taskCountDown.AddTo(this);
        }
    }

    void Tick()
    {
        if (taskRecord == null || taskSetting == null) return;
        var remaining = taskRecord.taskEndTime - Clock.ServerTime;
        if (remaining > TimeSpan.Zero)
        {
            if (fillBar != null) fillBar.FillAmount = taskSetting.taskDuration <= 0 ? 1 : 1 - (float)(remaining.TotalSeconds / taskSetting.taskDuration);
            if (timeText != null) timeText.Value = TowerRules.Clock(remaining);
            return;
        }
        UpdateTaskState();
    }

    void Show(MissionBarState shown)
    {
        state = shown;
        durationText?.Node.SetActive(shown == MissionBarState.Waiting);
        countDownPanel?.SetActive(shown == MissionBarState.Counting);
        finishedText?.Node.SetActive(shown is MissionBarState.Claimable or MissionBarState.Claimed);
        if (finishedText != null) finishedText.Color = Color.Black;
        dispatchButton?.SetActive(shown == MissionBarState.Waiting);
        heroPanel?.SetActive(shown == MissionBarState.Counting);
        claimButton?.SetActive(shown == MissionBarState.Claimable);
        claimedMark?.SetActive(shown == MissionBarState.Claimed);
    }

    public void OnClickSelectHeroButton()
    {
        if (taskSetting == null || taskRecord?.id == null) return;
        uiManager.ShowPopup<CampaignTowerHeroSelectPopup>(InjectedObjectID.CampaignTowerHeroSelectPopup)?.SetData(taskSetting, taskRecord.id);
    }

    public void OnClickClaimRewardButton()
    {
        if (taskRecord?.id == null || _claim != null) return;
        Show(MissionBarState.Claimed);
        var claimed = taskRecord;
        _claim = towerManager.EmitClaimTask(taskRecord.id).Subscribe(result =>
        {
            _claim = null;
            if (result.IsReplied || IsRemoved) return;
            // The record is as it was: so is the bar.
            if (taskRecord == claimed) UpdateTaskState();
            RequestAlert.Show(uiManager, result);
        });
        _claim.AddTo(this);
    }
}

/// <summary>The reward icons of a dispatch task.</summary>
static class TowerIcons
{
    /// <summary>The first reward of the list at a scale; the icon hides for an empty list.</summary>
    public static void FirstReward(ItemIconController? icon, RewardData[]? list, float scale)
    {
        if (icon == null) return;
        icon.Node.SetActive(list is { Length: > 0 });
        if (list is { Length: > 0 }) icon.Setup(new ItemData(list[0]), null, null, scale, scale, true, true);
    }
}
