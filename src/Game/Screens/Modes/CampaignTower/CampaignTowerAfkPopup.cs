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
    /// <summary>What each of the three rates earns, in their order.</summary>
    public static ItemData[] RateItems => [new(AssetType.ITEM, StoneItem, 0), new(AssetType.ITEM, ShardItem, 0), new(AssetType.GOLD, "0", 0)];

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
    readonly RewardClaim _claim;
    IDisposable? _clock, _refresh;

    /// <summary>A claim has been sent and waits for its answer.</summary>
    public bool wait => _claim.wait;

    public CampaignTowerAfkPopup(IServiceProvider diContainer, PendingRequests pending, CampaignTowerSystemSettingManager systemSettingManager,
        CampaignTowerLevelSettingManager levelSettingManager, GameTime? gameTime = null) : base(diContainer)
    {
        this.pending = pending;
        this.systemSettingManager = systemSettingManager;
        this.levelSettingManager = levelSettingManager;
        this.gameTime = gameTime;
        _claim = new RewardClaim(this, pending, ClaimEvent);
    }

    GameTime Clock => gameTime ?? GameTime.Instance;

    TimeSpan Elapsed => record == null ? TimeSpan.Zero : Clock.ServerTime - record.lastOfflineRewardTime;

    public void SetData(CampaignTowerRecord record)
    {
        _claim.Listen();
        this.record = record;
        systemSetting = systemSettingManager.ConfigMap.Values.FirstOrDefault();
        capTimeString = TowerRules.CapTimeString(systemSetting?.accumulateOfflineTimeCap ?? 0);
        levelSetting = levelSettingManager.GetSetting(record.level.ToString(CultureInfo.InvariantCulture));
        if (titleText != null) titleText.Value = Localization.Format(CampaignTowerPage.LevelTitleKey, record.level);
        StartTimers();
        boxSpriteIndex = TowerRules.BoxSprite(Elapsed);
        if (boxImage != null && boxSpriteIndex < rewardBoxSprite.Length) boxImage.Art = rewardBoxSprite[boxSpriteIndex];
        var rates = Rates();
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

    /// <summary>The cleared level's three rates per tick, in the order of <see cref="RateItems"/>; none without a level row.</summary>
    int[] Rates() => levelSetting is not { } l ? [] : [l.offline_reward_1005001, l.offline_reward_1002018, l.goldDrop];

    /// <summary>
    /// Icons 0 to 2: the three rates times the ticks so far; hidden without a level row, and for a rate of 0, which earns
    /// nothing at this level (the claim grants no such item).
    /// </summary>
    public void UpdateRewards()
    {
        ticks = TowerRules.Ticks(Elapsed, systemSetting);
        var rates = Rates();
        var items = RateItems;
        for (int i = 0; i < Math.Min(3, itemIcons.Length); i++)
        {
            var earns = i < rates.Length && rates[i] > 0;
            itemIcons[i].Node.SetActive(earns);
            if (earns) itemIcons[i].Setup(new ItemData(items[i].asset_type, items[i].asset_id, (long)rates[i] * ticks), null, null, IconScale, IconScale, true, true);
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
        _claim.Send(() => socket.EmitAction(ClaimEvent, "", true));
    }

    protected override void OnDestroy()
    {
        _claim.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// The quick claim: for the day's gem price, the rewards of a fixed stretch of idle time at once, a few times a day.
/// The server charges its own price; a refusal or no answer frees the button again with an alert.
/// </summary>
public sealed partial class CampaignTowerSpeedupRewardPopup : PopupContainer
{
    public const string QuickClaimEvent = "Tower:QuickClaim";
    public const string CounterKey = "CampaignTowerSpeedupReward_Counter", ContentKey = "CampaignTowerSpeedupReward_Content", LimitKey = "CampaignTowerSpeedupRewardPopupLimit";

    public sealed class QuickClaimParam
    {
        public int cost { get; set; }
    }

    public Text? counterText, contentText, costText;
    public int remainTime, cost;
    readonly RewardClaim _claim;

    public CampaignTowerSpeedupRewardPopup(IServiceProvider diContainer, PendingRequests pending) : base(diContainer) =>
        _claim = new RewardClaim(this, pending, QuickClaimEvent);

    /// <summary>A claim has been sent and waits for its answer.</summary>
    public bool wait => _claim.wait;

    public void SetData(int remainTime, int speedUpTime, int cost)
    {
        _claim.Listen();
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
        _claim.Send(() => socket.EmitData(QuickClaimEvent, new QuickClaimParam { cost = cost }));
    }

    protected override void OnDestroy()
    {
        _claim.Dispose();
        base.OnDestroy();
    }
}

/// <summary>
/// A reward claim of a tower popup, one at a time: its answer (the rewards) opens the common reward popup and closes
/// the popup; a refusal or no answer frees it again with an alert.
/// </summary>
sealed class RewardClaim(PopupContainer popup, PendingRequests pending, string eventName) : IDisposable
{
    public bool wait;
    IDisposable? _hold;
    bool _listening;

    public void Listen()
    {
        if (_listening) return;
        _listening = true;
        popup.socket.SubscribeResponseForArray<RewardData>(eventName).Subscribe(rewards =>
        {
            if (!wait || rewards == null) return;
            CommonRewardPopup.Open(popup.uiManager.Services, popup.uiManager, rewards.Select(r => new ItemData(r)).ToList());
            popup.OnClose();
        }).AddTo(popup);
    }

    public void Send(Action emit)
    {
        Listen();
        wait = true;
        _hold = pending.Wait(eventName, result =>
        {
            _hold = null;
            if (result.IsReplied || popup.IsRemoved) return;
            wait = false;
            RequestAlert.Show(popup.uiManager, result);
        });
        emit();
    }

    public void Dispose() => _hold?.Dispose();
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
