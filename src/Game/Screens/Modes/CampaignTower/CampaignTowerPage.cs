using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Records;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>
/// The idle tower: the next level to fight, the reward box that fills while the player is away, the quick claim, the
/// dispatch missions and, behind it all, an idle battle of three of the player's heroes. A battle goes through the
/// team editor; its start holds on the server's answer behind the page-out cover, and a refusal or no answer
/// uncovers the page again with an alert.
/// </summary>
public sealed partial class CampaignTowerPage : PageContainer
{
    public const string BattleEvent = "Tower:Battle";
    public const string BattleAlertKey = "CampaignTowerPageBattleAlert", RewardAlertKey = "CampaignTowerPageRewardAlert",
        SpeedUpAlertKey = "CampaignTowerPageSpeedUpAlert", MissionAlertKey = "CampaignTowerPageMissionAlert", LevelTitleKey = "CampaignTowerPageLevelTitle";
    public const string HelpFolder = "CampaignTower", HelpTitleKey = "CampaignTowerTutorialPopupTitle", HelpDetailTitleKey = "CampaignTowerTutorialPopupDetailTitle";

    readonly IServiceProvider services;
    readonly NodeSocket socket;
    readonly PendingRequests pending;
    readonly UserCampaignTowerManager towerManager;
    readonly CampaignTowerSystemSettingManager systemSettingManager;
    readonly CampaignTowerLevelSettingManager levelSettingManager;
    readonly CampaignTowerLevelConditionSettingManager conditionSettingManager;
    readonly CampaignTowerEnemySettingManager enemySettingManager;
    readonly GameAccountManager gameAccountManager;
    readonly BattleManager? battleManager;
    readonly IIdleFigures figures;
    readonly GameTime? gameTime;

    // ---- set by the template
    public ThemedImage? backLayer, groundLayer, frontLayer;
    /// <summary>The reward box's four looks, fullest first.</summary>
    public Art[] rewardBoxSprite = [];
    public Text? levelTitle, rewardTimeText, conditionText;
    public Node? rewardBox, autoBattleOnIcon, autoBattleOffIcon;
    public ThemedImage? rewardBoxImage;
    public CurrencyNavbar? currencyNavbar;
    public TowerIdleBattle? idleBattle;

    // ---- state
    public CampaignTowerRecord? record;
    public CampaignTowerLevelSetting? levelSetting;
    public CampaignTowerSystemSetting? systemSetting;
    public string capTimeString = "";
    public bool isAutoBattle;
    /// <summary>The reward box's sprite index of the last refresh.</summary>
    public int rewardBoxSpriteIndex = -1;
    /// <summary>Every skeleton bundle the page loaded; released on leaving and before a battle.</summary>
    public readonly List<AssetBundleRes> loadedBundles = new();
    IDisposable? rewardTimeCount, _battleHold, _editorStart;
    bool _battleAsked;
    bool _started;

    public CampaignTowerPage(UIManager uiManager, IServiceProvider services, NodeSocket socket, PendingRequests pending, UserCampaignTowerManager towerManager,
        CampaignTowerSystemSettingManager systemSettingManager, CampaignTowerLevelSettingManager levelSettingManager,
        CampaignTowerLevelConditionSettingManager conditionSettingManager, CampaignTowerEnemySettingManager enemySettingManager,
        GameAccountManager gameAccountManager, IIdleFigures figures, BattleManager? battleManager = null, GameTime? gameTime = null) : base(uiManager)
    {
        this.services = services;
        this.socket = socket;
        this.pending = pending;
        this.towerManager = towerManager;
        this.systemSettingManager = systemSettingManager;
        this.levelSettingManager = levelSettingManager;
        this.conditionSettingManager = conditionSettingManager;
        this.enemySettingManager = enemySettingManager;
        this.gameAccountManager = gameAccountManager;
        this.figures = figures;
        this.battleManager = battleManager;
        this.gameTime = gameTime;
        pageSignature = PageSignature.CampaignTower;
    }

    GameTime Clock => gameTime ?? GameTime.Instance;

    /// <summary>Whether a battle start waits for the server's answer.</summary>
    public bool IsBattlePending => _battleHold != null;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        base.Start();
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "0", gameAccountManager.currentUserProfile?.gems ?? 0);
        systemSetting = systemSettingManager.ConfigMap.Values.FirstOrDefault();
        capTimeString = TowerRules.CapTimeString(systemSetting?.accumulateOfflineTimeCap ?? 0);
        UpdateUserRecord();
        towerManager.onTowerRecordUpdated.Subscribe(_ => UpdateUserRecord()).AddTo(this);
        socket.SubscribeResponseFor<CampaignTowerBattleStartResponse>(BattleEvent).Subscribe(OnBattleReply).AddTo(this);
    }

    public void UpdateUserRecord()
    {
        record = towerManager.towerRecord;
        if (record == null)
        {
            levelSetting = null;
            rewardBox?.SetActive(false);
            conditionText?.Node.Parent?.SetActive(false);
            SetBackground(null);
            return;
        }
        levelSetting = levelSettingManager.GetSetting(Num(record.level + 1));
        if (levelTitle != null) levelTitle.Value = Localization.Format(LevelTitleKey, record.level);
        // The next level's own conditions, before the editor is opened (the top has none).
        var condition = levelSetting == null ? null : TowerRules.ConditionLine(conditionSettingManager.GetSetting(Num(levelSetting.towerLevel)), levelSetting.towerLevel);
        if (conditionText != null) conditionText.Value = condition ?? "";
        conditionText?.Node.Parent?.SetActive(condition != null);
        // At the top there is no next level: the last cleared one keeps its place.
        SetBackground((levelSetting ?? levelSettingManager.GetSetting(Num(record.level)))?.background);
        SetRewardTimeCount();
        if (record.level == 1) towerManager.EmitGetDispatchTaskList();
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The three layers of the level's background; a layer without its picture keeps the field drawn in code.</summary>
    void SetBackground(string? background)
    {
        var name = BattleAssetPaths.BackgroundName(background, null);
        var (sky, ground, front) = BattleAssetPaths.BackgroundFiles(name);
        Layer(backLayer, sky, BattleFieldArt.Sky(name));
        Layer(groundLayer, ground, BattleFieldArt.Ground(name));
        Layer(frontLayer, front, BattleFieldArt.Front(name));
    }

    void Layer(ThemedImage? layer, string file, BattleFieldArt art)
    {
        if (layer == null) return;
        layer.Art = BattleFieldArt.Baked(art);
        layer.Node.GetComponent<ImageFromFile>()?.LoadTex(file);
    }

    /// <summary>The reward box: hidden before the first clear; its look by the time away, its clock every second until the cap.</summary>
    public void SetRewardTimeCount()
    {
        if (record == null || record.level <= 0)
        {
            rewardBox?.SetActive(false);
            return;
        }
        var last = record.lastOfflineRewardTime;
        rewardBoxSpriteIndex = TowerRules.BoxSprite(Clock.ServerTime - last);
        if (rewardBoxImage != null && rewardBoxSpriteIndex < rewardBoxSprite.Length) rewardBoxImage.Art = rewardBoxSprite[rewardBoxSpriteIndex];
        rewardTimeCount?.Dispose();
        var cap = systemSetting?.accumulateOfflineTimeCap ?? 0;
        rewardTimeCount = Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ =>
        {
            var elapsed = Clock.ServerTime - last;
            if (elapsed.TotalSeconds < cap)
            {
                if (rewardTimeText != null) rewardTimeText.Value = TowerRules.Clock(elapsed);
                return;
            }
            if (rewardTimeText != null) rewardTimeText.Value = capTimeString;
            rewardTimeCount?.Dispose();
        });
        rewardTimeCount.AddTo(this);
        rewardBox?.SetActive(true);
    }

    // ---- battle

    /// <summary>The team editor for the next level: its condition and its enemies as one team against the level.</summary>
    public void OnClickBattleButton()
    {
        if (IsBattlePending) return;
        var enemies = levelSetting == null ? null : enemySettingManager.GetBattleEnemySetting(Num(levelSetting.towerLevel));
        if (levelSetting == null || enemies is not { Length: > 0 })
        {
            uiManager.ShowAlert(Localization.Get(BattleAlertKey), 2);
            return;
        }
        var open = uiManager.ShowPage(services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.BattleCoreTeamEditPage), null, false, true);
        if ((open.GetComponent<IBattleTeamEditPage>() ?? open.GetComponentInChildren<IBattleTeamEditPage>(includeInactive: true)) is not { } editor)
        {
            Logger.Warning("CampaignTowerPage: the team editor takes no battle");
            return;
        }
        editor.SetBattleCondition(conditionSettingManager.GetSetting(Num(levelSetting.towerLevel)));
        editor.SetupSingleTeamBattle(enemies.Select(e => e.ToEnemySetting()).ToArray(), true, BattleEvent);
        // The start signal is this page's: a reused editor does not send twice.
        _editorStart?.Dispose();
        _editorStart = editor.startBattleSubj.Subscribe(_ =>
        {
            var heroIndex = editor.selectedHeroIndex.ToArray();
            var runner = editor as Component ?? (Component)uiManager;
            runner.StartRoutine(uiManager.ShowPageOut(() => StartBattle(heroIndex)));
        });
        _editorStart.AddTo(this);
    }

    /// <summary>Sends the battle of the chosen positions, holding on its answer; a refusal or a time-out uncovers the page with an alert.</summary>
    public void StartBattle(int[] heroIndex)
    {
        CleanUpResource();
        _battleHold?.Dispose();
        _battleAsked = true;
        // Joint: the editor's start button holds on the same request from before this one, and the answer releases both.
        _battleHold = pending.Wait(BattleEvent, result =>
        {
            _battleHold = null;
            if (result.IsReplied) return;
            _battleAsked = false;
            uiManager.StartRoutine(uiManager.ShowPageIn());
            RequestAlert.Show(uiManager, result);
        }, joint: true);
        socket.EmitData(BattleEvent, new CampaignTowerBattleStartParam { teamId = "0", heroIndex = heroIndex });
    }

    void OnBattleReply(CampaignTowerBattleStartResponse? reply)
    {
        // Only the answer to this page's own request starts a battle, whichever of the hold and this hears it first.
        if (!_battleAsked || reply?.log is not { } log) return;
        _battleAsked = false;
        if (battleManager == null)
        {
            Logger.Warning("CampaignTowerPage: no battle scene; the tower battle is not played");
            return;
        }
        battleManager.rewards = reply.rewards;
        battleManager.StartBattle([log], BattleType.CampaignTower, null, false);
    }

    // ---- buttons

    public void OnClickAutoBattleButton()
    {
        isAutoBattle = !isAutoBattle;
        autoBattleOnIcon?.SetActive(isAutoBattle);
        autoBattleOffIcon?.SetActive(!isAutoBattle);
    }

    public void OnClickRewardButton()
    {
        if (record == null)
        {
            uiManager.ShowAlert(Localization.Get(RewardAlertKey), 2);
            return;
        }
        uiManager.ShowPopup<CampaignTowerAfkPopup>(InjectedObjectID.CampaignTowerAfkPopup)?.SetData(record);
    }

    public void OnClickSpeedUpButton()
    {
        if (record == null || systemSetting == null)
        {
            uiManager.ShowAlert(Localization.Get(SpeedUpAlertKey), 2);
            return;
        }
        var (remainTime, speedUpTime, cost) = TowerRules.SpeedUp(systemSetting, record);
        uiManager.ShowPopup<CampaignTowerSpeedupRewardPopup>(InjectedObjectID.CampaignTowerSpeedupRewardPopup)?.SetData(remainTime, speedUpTime, cost);
    }

    public void OnClickMissionButton()
    {
        if (record == null)
        {
            uiManager.ShowAlert(Localization.Get(MissionAlertKey), 2);
            return;
        }
        uiManager.ShowPopup<CampaignTowerMissionPopup>(InjectedObjectID.CampaignTowerMissionPopup);
    }

    public void OnClickHelpButton() =>
        uiManager.ShowPopup<HelpInfoPopup>(InjectedObjectID.HelpInfoPopup)?.Setup(HelpFolder, HelpTitleKey, HelpDetailTitleKey, "");

    public void OnClickRankingButton() { }

    public const string RankingLockedKey = "CampaignTowerPage_RankingLocked";

    /// <summary>The locked ranking button says why it does nothing.</summary>
    public void OnClickLockedRankingButton() => uiManager.ShowAlert(Localization.Get(RankingLockedKey, "塔的排行榜尚未開放"), 2);

    public override void OnBackBtnClicked()
    {
        CleanUpResource();
        base.OnBackBtnClicked();
    }

    public override void OnHomeBtnClick()
    {
        CleanUpResource();
        base.OnHomeBtnClick();
    }

    /// <summary>Gives every loaded bundle back once.</summary>
    public void CleanUpResource()
    {
        if (idleBattle != null)
        {
            loadedBundles.AddRange(idleBattle.loadedBundles);
            idleBattle.loadedBundles.Clear();
        }
        foreach (var bundle in loadedBundles) figures.Release(bundle);
        loadedBundles.Clear();
    }

    protected override void OnDestroy()
    {
        CleanUpResource();
        base.OnDestroy();
    }
}
