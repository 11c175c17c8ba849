using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Modes.MainGame;

/// <summary>The side-content hub: the mini-games, the side stories and the hero visits, one sub-page per tab, built when its tab is chosen.</summary>
public sealed partial class MainGameMainPage : PageContainer, IMainGameMainPageRedirect
{
    public const int VisitLevel = 23;
    public const string VisitLockedKey = "MainGameMainPageTabVisitLockAlert";

    readonly GameAccountManager gameAccountManager;

    public UiTemplate?[] subPages = new UiTemplate?[3];
    public MainGameSubPage currPage;
    public TabBar? tabBar;
    public Node? pageContainer, currPageGo, LockVisitButton;
    bool _started;

    public MainGameMainPage(UIManager uiManager, GameAccountManager gameAccountManager) : base(uiManager)
    {
        this.gameAccountManager = gameAccountManager;
        pageSignature = PageSignature.AdventureMainPage;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        base.Start();
        if (tabBar?.curTabbar == null) return;
        tabBar.curTabbar.Subscribe(cell =>
        {
            if (cell != null) SwitchPage((MainGameSubPage)cell.index);
        }).AddTo(tabBar);
        if (tabBar.curTabbar.Value == null) Setup(currPage);
    }

    protected override void OnEnable() => LockVisitButton?.SetActive((gameAccountManager.currentUserProfile?.level ?? 0) < VisitLevel);

    public void Setup(MainGameSubPage page)
    {
        currPage = page;
        if (tabBar?.curTabbar is { } current && (int)page < tabBar.cells.Count) current.Value = tabBar.cells[(int)page];
    }

    public void SwitchPage(MainGameSubPage page)
    {
        currPageGo?.Destroy();
        currPageGo = null;
        currPage = page;
        if (pageContainer == null || subPages[(int)page] is not { } template) return;
        currPageGo = uiManager.Instantiate(template, pageContainer);
        currPageGo.GetComponentInChildren<IRedirectSetup>(includeInactive: true)?.Setup();
    }

    public void OnClickVisitLocked() => uiManager.ShowAlert(Localization.Get(VisitLockedKey), 2);
}

/// <summary>The mini-games' entries, the most each can pay, and the daily gate on the server time.</summary>
public sealed partial class MainGameSubPageMiniGame(UIManager uiManager, IServiceProvider services, NodeSocket socket, ProcessLockManager processLockManager,
    MiniGameSettingManager miniGameSettingManager, MiniGameRewardSettingManager miniGameRewardSettingManager, GameTime? gameTime = null) : Component, IRedirectSetup
{
    public const string LimitKey = "MiniGameReachDailyLimit";

    readonly ScreenOpener screens = new(services, uiManager);
    public UserMiniGameRecord[]? records;
    public ItemIconController[] rewardIcons = [];
    public Node? miniGame1Block, miniGame2Block;
    public Text? hintsText;
    bool _listening;

    GameTime Clock => gameTime ?? GameTime.Instance;

    public void Setup()
    {
        var open = processLockManager.CheckFunctionActive(FunctionLock.MiniGame);
        miniGame1Block?.SetActive(open);
        // The second game's entry is set by its template: it follows the same lock here.
        miniGame2Block?.SetActive(open);
        hintsText?.Node.SetActive(!(miniGame1Block?.ActiveSelf ?? false) && !(miniGame2Block?.ActiveSelf ?? false));
        // A game pays the best tier its score reaches: the icon shows the top tier's reward with its amount, under
        // 「最高可獲得」, so the most a player can win reads the same on the icon, in its detail and in the result.
        for (var i = 0; i < rewardIcons.Length; i++)
        {
            var gameType = i + 1;
            var top = miniGameRewardSettingManager.ConfigMap.Values.Where(r => r.gameType == gameType && r.rewards is { Length: > 0 }).MaxBy(r => r.score);
            if (top != null) rewardIcons[i].Setup(top.rewards![0].ToItemData(), null, null, 1, 1, true, true);
        }
    }

    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        socket.SubscribeResponseFor<UserMiniGameManager.UserMiniGameRecordResponse>(UserMiniGameManager.GetUserData).Subscribe(r =>
        {
            if (r != null) records = r.userRecords ?? [];
        }).AddTo(this);
        socket.EmitAction(UserMiniGameManager.GetUserData, "", true);
    }

    protected override void OnEnable()
    {
        if (_listening) socket.EmitAction(UserMiniGameManager.GetUserData, "", true);
    }

    /// <summary>The start of the current period: one day before the first daily reset after the last login (now, before any login is known).</summary>
    DateTime PeriodStart => Clock.DailyResetTimeOf(Clock.lastLoginTime == default ? Clock.ServerTime : Clock.lastLoginTime).AddDays(-1);

    bool Gate(UserMiniGameRecord record)
    {
        if (MainGameRules.CanPlay(record, miniGameSettingManager.GetMiniGameSetting(record.gameType), PeriodStart, Clock.ServerTime)) return true;
        uiManager.ShowAlert(Localization.Get(LimitKey), 2);
        return false;
    }

    public void OnClickMiniGame1()
    {
        if (records?.FirstOrDefault(r => r.gameType == 1) is { } record && !Gate(record)) return;
        screens.OpenPage(InjectedObjectID.MiniGame1Page);
    }

    public void OnClickMiniGame2()
    {
        if (records == null) return;
        var record = records.FirstOrDefault(r => r.gameType == 2);
        if (record != null && !Gate(record)) return;
        var best = record?.highestScore ?? 0;
        screens.OpenPage(InjectedObjectID.MiniGame2Page, n => ScreenSetup.Call<IMiniGame2Page>(n, p => p.Setup(best)));
    }
}

/// <summary>
/// The side stories the player has unlocked and not finished: each plays its story, then gives its reward, or starts
/// its battle; a won battle's reward is claimed when the page comes back from it.
/// </summary>
public sealed partial class MainGameSubPageSideStory(UIManager uiManager, IServiceProvider services, UserSideStoryManager sideStoryManager,
    AVGManager avgManager, UserFormationManager userFormationManager, BattleManager? battleManager = null) : Component, IRedirectSetup
{
    public const string StoryMissingKey = "AvgIdNotFoundAlert";
    public const int VisibleRows = 6;

    public UiTemplate? mainGameSideStoryBarPrefab;
    public UIScrollModule? barScrollview;
    public Node? noDataGroup;
    bool _started;

    public void Setup()
    {
        if (UserSideStoryManager.isBackFromBattle && !string.IsNullOrEmpty(sideStoryManager.curSideStoryId))
        {
            UserSideStoryManager.isBackFromBattle = false;
            sideStoryManager.EmitClaimReward(sideStoryManager.curSideStoryId).Subscribe(ShowRewards).AddTo(this);
        }
        sideStoryManager.EmitGetUserRecord();
    }

    void ShowRewards(SideStoryClaimRewardResponse reply) =>
        CommonRewardPopup.Open(services, uiManager, (reply.rewards ?? []).Select(r => new ItemData(r)).ToList(), "");

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        sideStoryManager.userRecords.Subscribe(Fill).AddTo(this);
    }

    void Fill(List<SideStorySetting>? stories)
    {
        if (stories == null || barScrollview == null || mainGameSideStoryBarPrefab == null) return;
        noDataGroup?.SetActive(stories.Count == 0);
        barScrollview.Node.SetActive(stories.Count > 0);
        if (stories.Count == 0) return;
        var rows = stories.Cast<object?>().ToList();
        if (barScrollview.objectList.Count > 0) barScrollview.UpdateData(rows, OnCellUpdate, true, false);
        else barScrollview.SetData(VisibleRows, mainGameSideStoryBarPrefab, rows, OnCellUpdate);
    }

    void OnCellUpdate(Node cell, object? data)
    {
        if (data is not SideStorySetting setting || cell.GetComponentInChildren<MainGameSideStroyBar>(includeInactive: true) is not { } bar) return;
        bar.SetData(setting);
        bar.RegisterGoButtonCallback(() => OnClickGoButton(setting));
    }

    public void OnClickGoButton(SideStorySetting setting)
    {
        if (!avgManager.HasAVGSetting(setting.avgId))
        {
            uiManager.ShowAlert(Localization.Get(StoryMissingKey), 2);
            return;
        }
        avgManager.PlayAVGById(setting.avgId!, () =>
        {
            if (IsRemoved || setting.id == null) return;
            if (sideStoryManager.GetBattleSetting(setting.id).Count == 0)
                sideStoryManager.EmitClaimReward(setting.id).Subscribe(ShowRewards).AddTo(this);
            else
                sideStoryManager.EmitBattle(userFormationManager.normalTeamIdInt, setting.id).Subscribe(reply =>
                {
                    if (reply.log is { } log) uiManager.StartRoutine(uiManager.ShowPageOut(() => StartBattle(log)));
                }).AddTo(this);
        }, null);
    }

    public void StartBattle(BattleLog log)
    {
        if (battleManager == null)
        {
            Logger.Warning("MainGameSubPageSideStory: no battle scene; the side-story battle is not played");
            uiManager.StartRoutine(uiManager.ShowPageIn());
            return;
        }
        battleManager.StartBattle([log], BattleType.SideStory, null, false);
    }
}

/// <summary>One side story of the list: its hero, name and text, and its go button.</summary>
public sealed partial class MainGameSideStroyBar : Component
{
    public Image? heroIcon;
    public Text? title, content;
    public CommonButton? goButton;
    public SideStorySetting? data { get; private set; }
    IDisposable? _go;

    public void SetData(SideStorySetting data)
    {
        this.data = data;
        // A hero's id names its portrait; any other icon key (a story's own picture) keeps the story emblem, since the
        // hero stand-in would print the key's first letters.
        var icon = data.icon ?? "";
        if (IsHeroId(icon) && heroIcon is Game.Ui.Theme.ThemedImage image)
            image.Art = Game.Ui.Theme.ArtCatalog.For("IconHero", icon) ?? image.Art;
        if (title != null) title.Value = data.name ?? "";
        if (content != null) content.Value = data.description ?? "";
    }

    static bool IsHeroId(string icon) => icon.Length > 0 && icon.All(char.IsAsciiDigit);

    /// <summary>The go button's one action.</summary>
    public void RegisterGoButtonCallback(Action callback)
    {
        _go?.Dispose();
        if (goButton == null) return;
        _go = goButton.OnClickAction.Subscribe(_ => callback());
        _go.AddTo(this);
    }
}
