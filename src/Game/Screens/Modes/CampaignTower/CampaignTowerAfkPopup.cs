using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>
/// The rewards of the time away: the accrued time (up to the cap), the cleared level's rates per tick and what the
/// ticks so far have earned, updated live; the claim sends "Tower:ClaimOfflineReward". Without a tick length or a
/// level row nothing is estimated. A refused or unanswered claim frees the button again with an alert.
/// </summary>
public sealed partial class CampaignTowerAfkPopup : PopupContainer
{
    public const string ClaimEvent = "Tower:ClaimOfflineReward";
    public const string RateKey = "CampaignTowerAfkPopupRewardAmount";
    public const string StoneItem = "1005001", ShardItem = "1002018", DropItem = "1003002";
    public const float IconScale = 0.65f;

    readonly PendingRequests pending;
    readonly CampaignTowerSystemSettingManager systemSettingManager;
    readonly CampaignTowerLevelSettingManager levelSettingManager;
    readonly GameTime? gameTime;

    // ---- set by the template
    public Text? titleText, timeText;
    public Art[] rewardBoxSprite = [];
    public ThemedImage? boxImage;
    public Text[] rewardTexts = [];
    public ItemIconController[] itemIcons = [];

    // ---- state
    public CampaignTowerRecord? record;
    public CampaignTowerSystemSetting? systemSetting;
    public CampaignTowerLevelSetting? levelSetting;
    public string capTimeString = "";
    public int boxSpriteIndex = -1;
    /// <summary>The ticks the shown rewards count.</summary>
    public int ticks;
    /// <summary>Seconds to the first reward refresh after the popup opened; none without a tick length.</summary>
    public double? firstRefresh;
    public bool wait;
    IDisposable? _clock, _refresh, _hold;
    bool _listening;

    public CampaignTowerAfkPopup(IServiceProvider diContainer, PendingRequests pending, CampaignTowerSystemSettingManager systemSettingManager,
        CampaignTowerLevelSettingManager levelSettingManager, GameTime? gameTime = null) : base(diContainer)
    {
        this.pending = pending;
        this.systemSettingManager = systemSettingManager;
        this.levelSettingManager = levelSettingManager;
        this.gameTime = gameTime;
    }

    GameTime Clock => gameTime ?? GameTime.Instance;

    TimeSpan Elapsed => record == null ? TimeSpan.Zero : Clock.ServerTime - record.lastOfflineRewardTime;

    void Listen()
    {
        if (_listening) return;
        _listening = true;
        socket.SubscribeResponseForArray<RewardData>(ClaimEvent).Subscribe(rewards =>
        {
            if (!wait || rewards == null) return;
            CommonRewardPopup.Open(_diContainer, uiManager, rewards.Select(r => new ItemData(r)).ToList());
            OnClose();
        }).AddTo(this);
    }

    public void SetData(CampaignTowerRecord record)
    {
        Listen();
        this.record = record;
        systemSetting = systemSettingManager.ConfigMap.Values.FirstOrDefault();
        capTimeString = TowerRules.CapTimeString(systemSetting?.accumulateOfflineTimeCap ?? 0);
        levelSetting = levelSettingManager.GetSetting(record.level.ToString(CultureInfo.InvariantCulture));
        if (titleText != null) titleText.Value = Localization.Format(CampaignTowerPage.LevelTitleKey, record.level);
        StartTimers();
        boxSpriteIndex = TowerRules.BoxSprite(Elapsed);
        if (boxImage != null && boxSpriteIndex < rewardBoxSprite.Length) boxImage.Art = rewardBoxSprite[boxSpriteIndex];
        int[] rates = levelSetting == null ? [] : [levelSetting.offline_reward_1005001, levelSetting.offline_reward_1002018, levelSetting.goldDrop];
        for (int i = 0; i < rewardTexts.Length; i++)
        {
            rewardTexts[i].Node.SetActive(i < rates.Length);
            if (i < rates.Length) rewardTexts[i].Value = Localization.Format(RateKey, rates[i]);
        }
        UpdateRewards();
        if (itemIcons.Length > 3)
        {
            var drop = record.drop_1003002;
            itemIcons[3].Node.SetActive(drop > 0);
            if (drop > 0) itemIcons[3].Setup(new ItemData(AssetType.ITEM, DropItem, drop), null, null, IconScale, IconScale, true, true);
        }
    }

    void StartTimers()
    {
        _clock?.Dispose();
        _clock = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ =>
        {
            if (timeText != null && systemSetting != null) timeText.Value = TowerRules.AccruedText(Elapsed, systemSetting);
        });
        _clock.AddTo(this);
        _refresh?.Dispose();
        firstRefresh = TowerRules.FirstRefresh(Elapsed, systemSetting);
        if (firstRefresh is not { } first) return;
        _refresh = Observable.Timer(TimeSpan.FromSeconds(first), TimeSpan.FromSeconds(systemSetting!.offlineTickTime), Loop.UnscaledTimeProvider)
            .Subscribe(_ => UpdateRewards());
        _refresh.AddTo(this);
    }

    /// <summary>Icons 0 to 2: the three rates times the ticks so far; hidden without a level row.</summary>
    public void UpdateRewards()
    {
        ticks = TowerRules.Ticks(Elapsed, systemSetting);
        var l = levelSetting;
        ItemData?[] shown = l == null ? [null, null, null] :
        [
            new ItemData(AssetType.ITEM, StoneItem, (long)l.offline_reward_1005001 * ticks),
            new ItemData(AssetType.ITEM, ShardItem, (long)l.offline_reward_1002018 * ticks),
            new ItemData(AssetType.GOLD, "0", (long)l.goldDrop * ticks),
        ];
        for (int i = 0; i < Math.Min(3, itemIcons.Length); i++)
        {
            itemIcons[i].Node.SetActive(shown[i] != null);
            if (shown[i] is { } item) itemIcons[i].Setup(item, null, null, IconScale, IconScale, true, true);
        }
    }

    /// <summary>Claims once a tick has passed; before that it only closes.</summary>
    public void OnClickConfirmButton()
    {
        if (wait) return;
        if (systemSetting is not { offlineTickTime: > 0 } s || Elapsed.TotalSeconds < s.offlineTickTime)
        {
            OnClose();
            return;
        }
        Listen();
        wait = true;
        _hold = pending.Wait(ClaimEvent, result =>
        {
            _hold = null;
            if (result.IsReplied || IsRemoved) return;
            wait = false;
            RequestAlert.Show(uiManager, result);
        });
        socket.EmitAction(ClaimEvent, "", true);
    }

    protected override void OnDestroy()
    {
        _hold?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// The quick claim: for the day's gem price, the rewards of a fixed stretch of idle time at once, a few times a day.
/// The server charges its own price; a refusal or no answer frees the button again with an alert.
/// </summary>
public sealed partial class CampaignTowerSpeedupRewardPopup(IServiceProvider diContainer, PendingRequests pending) : PopupContainer(diContainer)
{
    public const string QuickClaimEvent = "Tower:QuickClaim";
    public const string CounterKey = "CampaignTowerSpeedupReward_Counter", ContentKey = "CampaignTowerSpeedupReward_Content", LimitKey = "CampaignTowerSpeedupRewardPopupLimit";

    public sealed class QuickClaimParam
    {
        public int cost { get; set; }
    }

    public Text? counterText, contentText, costText;
    public int remainTime, cost;
    public bool wait;
    IDisposable? _hold;
    bool _listening;

    void Listen()
    {
        if (_listening) return;
        _listening = true;
        socket.SubscribeResponseForArray<RewardData>(QuickClaimEvent).Subscribe(rewards =>
        {
            if (!wait || rewards == null) return;
            CommonRewardPopup.Open(_diContainer, uiManager, rewards.Select(r => new ItemData(r)).ToList());
            OnClose();
        }).AddTo(this);
    }

    public void SetData(int remainTime, int speedUpTime, int cost)
    {
        Listen();
        this.remainTime = remainTime;
        this.cost = cost;
        if (counterText != null) counterText.Value = Localization.Format(CounterKey, remainTime);
        if (contentText != null) contentText.Value = Localization.Format(ContentKey, speedUpTime);
        if (costText != null) costText.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickConfirm()
    {
        if (wait) return;
        if (remainTime <= 0)
        {
            uiManager.ShowAlert(Localization.Get(LimitKey), 2);
            return;
        }
        Listen();
        wait = true;
        _hold = pending.Wait(QuickClaimEvent, result =>
        {
            _hold = null;
            if (result.IsReplied || IsRemoved) return;
            wait = false;
            RequestAlert.Show(uiManager, result);
        });
        socket.EmitData(QuickClaimEvent, new QuickClaimParam { cost = cost });
    }

    protected override void OnDestroy()
    {
        _hold?.Dispose();
        base.OnDestroy();
    }
}

/// <summary>A reward bubble of the tower family filled with placeholder items; no screen opens it.</summary>
public sealed partial class CampaignTowerRewardBubble : Engine.Core.Component
{
    public ItemIconController[] itemIcons = [];
    public Engine.Core.Node[] layoutGroup = [];

    protected override void Start()
    {
        foreach (var icon in itemIcons) icon.Setup(new ItemData(AssetType.ITEM, "0", 100), null, null, 1, 1, true, true);
        StartRoutine(Relayout());
    }

    System.Collections.IEnumerator Relayout()
    {
        yield return null;
        foreach (var group in layoutGroup) LayoutRebuilder.ForceRebuild(group);
    }
}
