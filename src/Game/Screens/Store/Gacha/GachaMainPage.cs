using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Login;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Store.Gacha;

/// <summary>
/// The gacha page: a tab per gacha down the left, the selected gacha's sub page, and the draw's results, heroes on the
/// result page and items in the result popup. Every draw is the server's; the page checks the cost, holds the input
/// blocker until the result shows, and fetches the gacha's record again after each draw.
/// </summary>
public sealed partial class GachaMainPage : PageContainer, IGachaMainPage
{
    readonly IServiceProvider diContainer;
    readonly GachaManager gachaManager;
    readonly NodeSocket socket;
    readonly HeroSettingManager heroSettingManager;
    readonly UserHeroManager userHeroManager;
    readonly GameAccountManager gameAccountManager;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly ScreenOpener _screens;
    readonly UserFriendManager? friendManager;

    // ---- set by the template
    public UiTemplate? gachaResultPopup, gachaResultPage, normalGachaPrefab, astrologyGachaPrefab, friendshipGachaPrefab, tabCellPrefab;
    public Node? backToMainPageButton, leftBarContainer, pageContainer, emptyHint;
    /// <summary>Where the page's own alerts stand: over the banner's figure, clear of the pity line and the draw buttons.</summary>
    public Node? alertHolder;
    public CurrencyNavbar? currencyNavbar;
    public TabBar? leftBar;

    // ---- state
    public Node? _curPageObj, resultPage;
    public Dictionary<string, GachaSetting> gachaSettingDict = new(StringComparer.Ordinal);
    public GachaSetting? gachaSetting;
    public readonly List<string> cachedOwnedHeroIds = new();
    public GachaDrawHold drawHold { get; }
    bool _drawSubscribed;

    public GachaMainPage(UIManager uiManager, IServiceProvider diContainer, GachaManager gachaManager, NodeSocket socket, HeroSettingManager heroSettingManager,
        UserHeroManager userHeroManager, GameAccountManager gameAccountManager, NewbieTutorialManager newbieTutorialManager, PendingRequests pending, UserFriendManager? friendManager = null) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.gachaManager = gachaManager;
        this.socket = socket;
        this.heroSettingManager = heroSettingManager;
        this.userHeroManager = userHeroManager;
        this.gameAccountManager = gameAccountManager;
        this.newbieTutorialManager = newbieTutorialManager;
        this.friendManager = friendManager;
        _screens = new ScreenOpener(diContainer, uiManager);
        drawHold = new GachaDrawHold(uiManager, pending);
        pageSignature = PageSignature.GachaMainPage;
    }

    /// <summary>Fills the tabs and selects the one of <paramref name="gachaId"/>; −1 (or a gacha without a tab) the first.</summary>
    public void Setup(int gachaId)
    {
        gachaSettingDict = new Dictionary<string, GachaSetting>(gachaManager.GetActiveGachaSetting(), StringComparer.Ordinal);
        SetupTabbar(gachaSettingDict.Values.ToList());
        if (leftBar != null)
        {
            leftBar.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
            var key = gachaId.ToString(CultureInfo.InvariantCulture);
            var cell = gachaId != -1 && gachaSettingDict.ContainsKey(key) ? leftBar.cells.FirstOrDefault(c => c.index == gachaId) : null;
            leftBar.curTabbar.Value = cell ?? leftBar.cells.FirstOrDefault();
        }
        emptyHint?.SetActive(leftBar == null || leftBar.cells.Count == 0);
        cachedOwnedHeroIds.Clear();
        cachedOwnedHeroIds.AddRange(userHeroManager.userHeroDic.Keys);
        if (_drawSubscribed) return;
        _drawSubscribed = true;
        gachaManager.gachaDrawResult.Subscribe(OnDrawResult, result =>
        {
            if (!result.IsFailure) return;
            Logger.LogException(result.Exception!);
            drawHold.Lower();
        }).AddTo(this);
        // Friend points live on the friend record, which no push follows: the bar and the buttons read it again when it comes.
        friendManager?.recordUpdate.Skip(1).Subscribe(_ =>
        {
            currencyNavbar?.UpdateNavbarDisplay();
            CurrentSubPage?.ShowAffordable();
        }).AddTo(this);
    }

    public void SetupTabbar(List<GachaSetting> settings)
    {
        if (leftBar == null || leftBarContainer == null) return;
        foreach (var child in leftBarContainer.Children.ToArray()) child.Destroy();
        leftBar.cells.Clear();
        leftBar.cellCount = settings.Count;
        var profile = gameAccountManager.currentUserProfile;
        foreach (var setting in GachaRules.TabSettings(settings))
        {
            if (tabCellPrefab == null || GachaRules.TabIndex(setting.gachaId) is not { } index) continue;
            var cell = tabCellPrefab.Instantiate(diContainer, leftBarContainer).GetComponentInChildren<GachaTabBarCell>(includeInactive: true);
            if (cell == null) continue;
            cell._tabBar = leftBar;
            cell.index = index;
            cell.Setup(setting);
            leftBar.cells.Add(cell);
            if (setting.gachaType == GachaType.ASTROLOGY)
                cell.SetLock(GachaRules.IsAstrologyLocked(profile?.level ?? 0, profile?.vipLevel ?? 0),
                    () => uiManager.ShowAlert(Localization.Get("AstrologyGachaNotUnlockAlert"), 2, alertHolder));
        }
    }

    protected override void Start()
    {
        if (leftBar?.curTabbar is { } current)
            current.Subscribe(cell =>
            {
                if (cell != null) SwitchPage(cell.index);
            }).AddTo(leftBar);
        // Every refusal shows while the page lives; a draw's own blocker comes down through its hold.
        socket.onError.Subscribe(error => uiManager.ShowAlert(RequestAlert.Text(new RequestResult("", RequestOutcome.Refused, error)), 2, alertHolder))
            .AddTo(this);
        if (newbieTutorialManager.currentStep == TutorNewbieStep.Msg_Gacha_First_Draw) StartTutorial();
    }

    public void SwitchPage(int gachaId)
    {
        if (!gachaSettingDict.TryGetValue(gachaId.ToString(CultureInfo.InvariantCulture), out var setting)) return;
        gachaSetting = setting;
        if (currencyNavbar != null)
        {
            currencyNavbar.Clear();
            currencyNavbar.AddDisplayCurrency((int)setting.gachaItemType, setting.gachaItemId ?? "", 0);
        }
        _curPageObj?.Destroy();
        _curPageObj = null;
        var template = setting.gachaType switch
        {
            GachaType.ASTROLOGY => astrologyGachaPrefab,
            GachaType.FRIENDSHIP => friendshipGachaPrefab,
            GachaType.NORMAL or GachaType.TUTOR => normalGachaPrefab,
            _ => null,
        };
        if (template == null || pageContainer == null) return;
        _curPageObj = template.Instantiate(diContainer, pageContainer);
        if (_curPageObj.GetComponentInChildren<GachaSubPage>(includeInactive: true) is { } sub)
        {
            sub.drawHold = drawHold;
            sub.Setup(setting);
        }
    }

    public GachaSubPage? CurrentSubPage => _curPageObj?.GetComponentInChildren<GachaSubPage>(includeInactive: true);

    void OnDrawResult(GachaDraw draw)
    {
        if (IsGone) return;
        if (gachaSetting?.gachaType is GachaType.ASTROLOGY or GachaType.FRIENDSHIP)
        {
            ShowGachaDrawResultPopup(draw);
            gachaManager.EmitGetRecord(gachaManager.lastGachaId);
            if (gachaSetting.gachaType == GachaType.FRIENDSHIP) friendManager?.EmitGetFriendRecord();
            return;
        }
        var ids = GachaRules.DrawnHeroIds(draw.gachaRewards, heroSettingManager.GetSetting);
        // The heroes owned before the draw: what it gave, should the player leave before its cards.
        var ownedBefore = cachedOwnedHeroIds.ToList();
        resultPage?.Destroy();
        resultPage = null;
        uiManager.StartRoutine(uiManager.ShowPageInPageOut(() =>
        {
            if (IsGone || gachaResultPage == null)
            {
                drawHold.Lower();
                return;
            }
            resultPage = gachaResultPage.Instantiate(diContainer, Node);
            gachaManager.EmitGetRecord(gachaManager.lastGachaId);
            if (resultPage.GetComponentInChildren<GachaResultPage>(includeInactive: true) is not { } page)
            {
                drawHold.Lower();
                return;
            }
            page.lowerBlocker = drawHold.Lower;
            page.Setup(ids, cachedOwnedHeroIds, DrawAgain, () => OnResultClosed(draw, page.CardsShown ? null : ownedBefore));
        }));
    }

    /// <summary>The item path: the blocker comes down, the popup shows the draw and its bonus; its close shows the track's rewards claimed with it.</summary>
    public void ShowGachaDrawResultPopup(GachaDraw draw)
    {
        drawHold.Lower();
        var auto = Items(draw.autoClaimRewards);
        var drawn = GachaRules.AsReceived(Items(draw.gachaRewards), cachedOwnedHeroIds, heroSettingManager.GetSetting);
        OpenResultPopup(drawn, Items(draw.bonusRewards), auto.Count > 0 ? () => OpenResultPopup(auto, null, null) : null);
    }

    static List<ItemData> Items(Game.Core.Records.RewardData[]? rewards) => (rewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();

    GachaResultPopup? OpenResultPopup(List<ItemData> rewards, List<ItemData>? bonus, Action? close)
    {
        if (gachaResultPopup == null) return null;
        var popup = uiManager.ShowPopup<GachaResultPopup>(gachaResultPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        popup.Setup(rewards, bonus, close);
        return popup;
    }

    /// <summary>Draw again: always one draw of the last gacha drawn, with no cost check on the page.</summary>
    public void DrawAgain() => drawHold.Draw(() => gachaManager.EmitDraw(gachaManager.lastGachaId, 1));

    /// <summary>
    /// The result page left. Left before its cards (back during the opening or an encounter), <paramref name="ownedBefore"/>
    /// holds the heroes owned before the draw, and the popup lists what the draw gave, each copy of a hero already owned
    /// as its shards, the track's rewards after it; left from the cards (null), the track's rewards show at once.
    /// </summary>
    void OnResultClosed(GachaDraw draw, List<string>? ownedBefore)
    {
        resultPage = null;
        var auto = Items(draw.autoClaimRewards);
        var unseen = ownedBefore == null ? [] : GachaRules.AsReceived(Items(draw.gachaRewards), ownedBefore, heroSettingManager.GetSetting);
        if (unseen.Count > 0) OpenResultPopup(unseen, null, auto.Count > 0 ? () => OpenResultPopup(auto, null, null) : null);
        else if (auto.Count > 0) OpenResultPopup(auto, null, null);
        if (newbieTutorialManager.currentStep == TutorNewbieStep.Gacha_Result_Point_Back_To_Main_Page)
            newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, backToMainPageButton, OnHomeBtnClick);
    }

    public void StartTutorial() => (CurrentSubPage as GachaSubPageNormal)?.StartTutorial();

    protected override void OnDestroy()
    {
        drawHold.Dispose();
        base.OnDestroy();
    }
}

/// <summary>A gacha's tab: its banner, smaller and outlined unless current, a lock over it while locked.</summary>
public sealed class GachaTabBarCell : TabBarCell
{
    public Game.Ui.Theme.Art[] tempBannerSprites = [];
    public Action? lockAction;
    public Game.Ui.Theme.ThemedImage? bannerImage;
    public Text? label;

    public void Setup(GachaSetting setting)
    {
        base.Setup();
        _tabBar?.curTabbar?.Subscribe(cell =>
        {
            var current = cell == this;
            Node.LocalScale = new System.Numerics.Vector2(current ? 1 : 0.9f);
            broderLine?.SetActive(!current);
        }).AddTo(this);
        var i = GachaRules.BannerIndex(GachaRules.TabIndex(setting.gachaId) ?? 0, tempBannerSprites.Length);
        if (bannerImage != null && i >= 0) bannerImage.Art = tempBannerSprites[i];
        if (label != null) label.Value = setting.name ?? "";
    }

    public void SetLock(bool isLock, Action lockAction)
    {
        this.lockAction = lockAction;
        state.Value = isLock ? TabbarCellState.Block : TabbarCellState.Normal;
        lockedImage?.SetActive(isLock);
    }

    protected override void Start()
    {
        base.Start();
        var trigger = Node.GetOrAddComponent<ObservablePointerTrigger>();
        trigger.OnPointerDownAsObservable().Subscribe(_ =>
        {
            if (state.Value == TabbarCellState.Block) lockAction?.Invoke();
            Node.LocalScale = System.Numerics.Vector2.One;
        }).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ =>
        {
            if (_tabBar?.curTabbar?.Value != this) Node.LocalScale = new System.Numerics.Vector2(0.9f);
        }).AddTo(this);
    }
}
