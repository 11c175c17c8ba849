/*
 * Lets the player work on one formation position through tabbed sub-pages that share the position
 * held in _formationGrade. Setup stores the position and picks a tab; a change of the tab bar's
 * current cell runs SwitchPage, which destroys the old sub-page and creates the next one with the
 * stored position. An icon picked in the hero strip goes through SetPosition to ShowOnSubPage,
 * which refills the existing sub-page instead of rebuilding it. Start makes the tab subscription,
 * so a Setup that runs before it selects a cell without creating a sub-page itself. Build
 * assembles the node tree and fills the fields that Start and Setup read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The page that raises one position of the current formation: a left tab bar switches between its level-up,
/// gear and soul sub-pages, and the hero strip above them hands another position to the shown sub-page.
/// </summary>
public class HeroTabBarPage : PageContainer
{
    /// <summary>
    /// The values must match the cell indexes of the left bar, since a cell's index is cast
    /// straight to this type; they also index HelpKeys.
    /// </summary>
    public enum TabBarPage
    {
        HeroPage = 0,
        EquipmentPage = 1,
        BattleSoulPage = 2,
        FantasyWeaponPage = 3,
    }

    /// <summary>
    /// Ordered by the values of TabBarPage: HelpOf reads entry 2 for BattleSoulPage, so a new tab
    /// needs its pair at the same place.
    /// </summary>
    static readonly (string content, string title)[] HelpKeys =
    [
        ("FormationLevelUp_Help_Hero_Content", "FormationLevelUp_Help_Hero_Title"),
        ("FormationLevelUp_Help_Equipment_Content", "FormationLevelUp_Help_Equipment_Title"),
        ("FormationLevelUp_Help_BattleSoul_Content", "FormationLevelUp_Help_BattleSoul_Title"),
        ("FormationLevelUp_Help_FantasyWeapon_Content", "FormationLevelUp_Help_FantasyWeapon_Title"),
    ];

    readonly IServiceProvider diContainer;
    readonly UserFormationManager _userFormationManager;
    readonly GameAccountManager gameAccountManager;
    public TabBar? leftBar;
    public Node? leftBarObject, pageContainer;
    public string formationLevelUpPage = InjectedObjectID.FormationLevelUpPage;
    public string formationGearaPage = InjectedObjectID.FormationGearPage;
    public string formationSoulPage = InjectedObjectID.FormationSoulPage;
    public string commonDescriptionPopup = InjectedObjectID.CommonDescriptionPopup;
    public Node? nowPage;
    /// <summary>
    /// Written by SwitchPage alone; ShowOnSubPage and the help button read it to know which kind of
    /// sub-page nowPage holds.
    /// </summary>
    public TabBarPage nowTabBarPage;
    /// <summary>
    /// The position the sub-pages work on. It outlives a tab switch, which is how the next sub-page
    /// opens on the same hero.
    /// </summary>
    public UserFormationPosition? _formationGrade;
    /// <summary>
    /// The formation as of the last Setup; strip picks are looked up here, not in the manager's
    /// current value.
    /// </summary>
    public UserFormation? _currentUserFormation;
    public HeroScrollGroup? heroScrollGroup;
    public Node? backButton, helpButton;
    // The strip's index stream of the last set-up: a new set-up replaces it.
    readonly SerialDisposable _strip = new();
    /// <summary>
    /// True once Start has run. Until then no sub-page hangs on the tab subscription, so Setup must
    /// not take the shortcut of refilling one.
    /// </summary>
    bool _started;

    readonly NodeSocket nodeSocket;

    /// <summary>The soul requests of the pages opened from this one, whose refusals it tells of.</summary>
    public static readonly string[] SoulRequests =
    [
        UserSoulManager.EquipEvent, UserSoulManager.DisrobeEvent, UserSoulManager.LevelUpEvent, UserSoulManager.LockEvent,
        UserSoulManager.UnlockEvent, UserSoulManager.RecycleEvent, UserSoulManager.MergeEvent,
    ];

    public HeroTabBarPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, GameAccountManager gameAccountManager,
        NodeSocket nodeSocket)
        : base(uiManager)
    {
        this.nodeSocket = nodeSocket;
        this.diContainer = diContainer;
        _userFormationManager = userFormationManager;
        this.gameAccountManager = gameAccountManager;
    }

    /// <summary>The sub-page shown now (its component), or none.</summary>
    public FormationLevelUpPage? LevelUpPage => nowPage?.GetComponent<FormationLevelUpPage>();

    protected override void Start()
    {
        _started = true;
        // The soul screens (tab, equip, level-up, merge and recycle) open from here: a refused soul request says why.
        nodeSocket.onRefused.Subscribe(refusal =>
        {
            // The refusal's error text serves as a localization key; the general failure message
            // is passed as the fallback, itself with a literal fallback.
            if (SoulRequests.Any(refusal.Names))
                uiManager.ShowAlert(Localization.Get(refusal.error ?? "", Localization.Get(RequestAlert.FailedKey, "操作失敗，請稍後再試")), 2);
        }).AddTo(this);
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(helpButton, OnClickHelpButton, this);
        if (leftBar?.curTabbar is { } tab)
            tab.Subscribe(cell =>
            {
                // The current cell can be null while no tab is chosen; the sub-page then stays as
                // it is.
                if (cell != null) SwitchPage((TabBarPage)cell.index);
            }).AddTo(this);
        // A tap on the locked gear tab says why it stays closed.
        if (leftBar?.cells.FirstOrDefault(c => c.index == (int)TabBarPage.EquipmentPage) is { } gear)
            gear.Node.GetOrAddComponent<ObservablePointerTrigger>().OnPointerClickAsObservable().Subscribe(_ =>
            {
                // The state is read at the time of the tap, because a later Setup can open or
                // close this tab.
                if (gear.state.Value == TabbarCellState.Block) uiManager.ShowAlert(Localization.Get("FormationMainPage_notUnlockGear"), 2);
            }).AddTo(this);
        // The artifact has no page yet: its tab stays closed, looks it, and a tap says it is coming (it opened a blank area).
        if (leftBar?.cells.FirstOrDefault(c => c.index == (int)TabBarPage.FantasyWeaponPage) is { } weapon)
        {
            weapon.state.Value = TabbarCellState.Block;
            weapon.Node.GetOrAddComponent<ObservablePointerTrigger>().OnPointerClickAsObservable().Subscribe(_ =>
                uiManager.ShowAlert(Localization.Get("FormationLevelUp_Help_FantasyWeapon_Content"), 2)).AddTo(this);
        }
    }

    /// <summary>
    /// A type without a record gives null here, which the other overload replaces with the
    /// formation's first existing position.
    /// </summary>
    public void Setup(TabBarPage Page, FormationPositionType formationPositionType) =>
        Setup(Page, _userFormationManager.curUserFormation.Value.GetFormationPosition(formationPositionType));

    public void Setup(TabBarPage Page, UserFormationPosition? formationGrade)
    {
        _currentUserFormation = _userFormationManager.curUserFormation.Value;
        // Must be stored before the tab changes below: that assignment can run SwitchPage at once,
        // and it hands this field to the new sub-page.
        _formationGrade = formationGrade ?? _currentUserFormation.formationPosition?.FirstOrDefault(p => p != null);
        var cell = leftBar?.cells.FirstOrDefault(c => c.index == (int)Page);
        if (leftBar?.curTabbar is { } current && cell != null)
        {
            // The same tab again shows the new position on the sub-page that is there.
            if (current.Value == cell && _started) ShowOnSubPage(_formationGrade);
            else current.Value = cell;
        }
        if (heroScrollGroup != null && _currentUserFormation != null)
        {
            // With no position at all the strip has no icons either, so NONE merely leads to start
            // index 0.
            heroScrollGroup.Setup(_currentUserFormation, _formationGrade?.positionType ?? FormationPositionType.NONE);
            // Subscribed after the strip's own set-up, which moves to its start icon without
            // sending an index. From then on taps, arrows and ended drags send one as the glide
            // begins. The index counts heroes, not positions: with an empty position left out,
            // icon 1 may be the third position, hence the lookup in indexMap.
            _strip.Disposable = heroScrollGroup.scrollBar?.indexChangeSubject.Subscribe(index =>
            {
                if (heroScrollGroup.indexMap.TryGetValue(index, out var type)) SetPosition(type);
            });
        }
        var gearOpen = FormationRules.IsGearUnlocked(gameAccountManager.currentUserProfile);
        // Runs after the tab change, so the comparison sees the new current cell and an open gear
        // tab that was just chosen keeps its Selected look instead of dropping to Normal.
        if (leftBar?.cells.FirstOrDefault(c => c.index == (int)TabBarPage.EquipmentPage) is { } gear)
            gear.state.Value = gearOpen ? (leftBar.curTabbar?.Value == gear ? TabbarCellState.Selected : TabbarCellState.Normal) : TabbarCellState.Block;
    }

    public void SwitchPage(TabBarPage Page)
    {
        // The old sub-page goes first, and the reference is cleared so that a tab without a page,
        // or a missing template, leaves nowPage null rather than pointing at a destroyed node.
        if (nowPage != null)
        {
            nowPage.Destroy();
            nowPage = null;
        }
        nowTabBarPage = Page;
        switch (Page)
        {
            case TabBarPage.BattleSoulPage:
                // The strip is shown for the soul and gear tabs and hidden for the rest.
                heroScrollGroup?.Node.SetActive(true);
                nowPage = Create(formationSoulPage);
                nowPage?.GetComponentInChildren<IFormationSoulPage>(includeInactive: true)?.Setup(_formationGrade);
                break;
            case TabBarPage.EquipmentPage:
                heroScrollGroup?.Node.SetActive(true);
                nowPage = Create(formationGearaPage);
                nowPage?.GetComponentInChildren<IFormationGearPage>(includeInactive: true)?.SetUp(_formationGrade);
                break;
            case TabBarPage.HeroPage:
                heroScrollGroup?.Node.SetActive(false);
                nowPage = Create(formationLevelUpPage);
                // The bar is handed over before Setup and this page after it, so during this first
                // Setup call the sub-page has not yet received heroTabBarPage from here.
                if (LevelUpPage is { } levelUp)
                {
                    levelUp.heroTabBarPageBar = leftBarObject;
                    levelUp.Setup(_formationGrade);
                    levelUp.heroTabBarPage = this;
                }
                break;
            default:
                heroScrollGroup?.Node.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Gives null when the container or the template is missing; callers pass that on with null
    /// checks, and the tab then shows an empty area.
    /// </summary>
    Node? Create(string id)
    {
        if (pageContainer == null || ScreenTemplates.TryGet(diContainer, id) is not { } template) return null;
        var node = template.Instantiate(diContainer, pageContainer);
        node.Stretch();
        return node;
    }

    /// <summary>Shows the position of that type on the current sub-page; a type without a record changes nothing.</summary>
    public void SetPosition(FormationPositionType index)
    {
        if (_currentUserFormation?.GetFormationPosition(index) is not { } position) return;
        ShowOnSubPage(position);
    }

    /// <summary>
    /// Stores the position even when no sub-page is there, so the next SwitchPage still opens on
    /// it.
    /// </summary>
    void ShowOnSubPage(UserFormationPosition? position)
    {
        _formationGrade = position;
        switch (nowTabBarPage)
        {
            case TabBarPage.BattleSoulPage: nowPage?.GetComponentInChildren<IFormationSoulPage>(includeInactive: true)?.Setup(position); break;
            case TabBarPage.EquipmentPage: nowPage?.GetComponentInChildren<IFormationGearPage>(includeInactive: true)?.SetUp(position); break;
            case TabBarPage.HeroPage: LevelUpPage?.Setup(position); break;
        }
    }

    /// <summary>
    /// A value outside the table gives two empty strings; (TabBarPage)4, for instance, fails the
    /// length check against four entries.
    /// </summary>
    public static (string content, string title) HelpOf(TabBarPage tab) =>
        (int)tab >= 0 && (int)tab < HelpKeys.Length ? HelpKeys[(int)tab] : ("", "");

    public void OnClickHelpButton()
    {
        var (content, title) = HelpOf(nowTabBarPage);
        // Empty keys are kept away from the localization lookup and shown as empty text.
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup)?.SetText(
            content.Length > 0 ? Localization.Get(content) : "", title.Length > 0 ? Localization.Get(title) : "");
    }

    /// <summary>The back button closes the level-up page's upgrade view first.</summary>
    public override void OnBackBtnClicked()
    {
        // A null levelUpPage fails the pattern as well, so back then goes to the base page. With
        // the upgrade view open, the first press closes it and the next one reaches the base.
        if (LevelUpPage is { } levelUp && levelUp.levelUpPage is { ActiveSelf: true })
        {
            levelUp.OnClickLevelUPPageClose();
            return;
        }
        base.OnBackBtnClicked();
    }

    protected override void OnDestroy()
    {
        // The strip subscription is not tied to this component through AddTo as those in Start
        // are, so it has to end here.
        _strip.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(HeroTabBarPage));
        var page = ctx.Add<HeroTabBarPage>(root);
        page.pageSignature = PageSignature.HeroTabBarPage;
        var (_, _, back, help) = FormationUi.Header(root, Localization.Get("HeroTabBarPage_Title"));
        page.backButton = back;
        page.helpButton = help;

        var bar = UI.Node("LeftBar").Anchor(AnchorPreset.StretchLeft).Pivot(0, 1).Width(118).InsetY(20, FormationUi.HeaderHeight + 16).Under(root).Node;
        page.leftBarObject = bar;
        Themed.Panel("LeftBarBg", PanelStyle.Dark).Fill().Under(bar);
        // The titles stand in the order of TabBarPage, so that each cell's index names its page.
        var tabs = TabBarTemplates.Build(bar, "Tabs", [
            Localization.Get("HeroTabBarPage_Tab_Hero"), Localization.Get("HeroTabBarPage_Tab_Equipment"),
            Localization.Get("HeroTabBarPage_Tab_BattleSoul"), Localization.Get("HeroTabBarPage_Tab_FantasyWeapon"),
        ], new Vector2(96, 96), vertical: true, spacing: 14);
        tabs.Node.AnchorMin = new Vector2(0.5f, 1);
        tabs.Node.AnchorMax = new Vector2(0.5f, 1);
        tabs.Node.Pivot = new Vector2(0.5f, 1);
        tabs.Node.AnchoredPosition = new Vector2(0, -20);
        // Four cells of 96 with three gaps of 14 make 426 high; a change in tab count, size or
        // spacing above has to be repeated here.
        tabs.Node.SizeDelta = new Vector2(96, 4 * 96 + 3 * 14);
        page.leftBar = tabs;

        var strip = HeroScrollGroup.Build(ctx, 580);
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        // Moved right by about half the bar's width of 118, which centres the strip over the area
        // beside the bar.
        strip.AnchoredPosition = new Vector2(60, -FormationUi.HeaderHeight - 8);
        strip.SetParent(root);
        page.heroScrollGroup = strip.GetComponent<HeroScrollGroup>();

        // Sub-pages fill the area right of the bar; the ones with the strip leave its height free themselves.
        page.pageContainer = UI.Node("PageContainer").Stretch(126, 0, 0, FormationUi.HeaderHeight).Under(root).Node;
        // Drawn over the sub-pages, so the strip stays above a sub-page that covers its area.
        strip.SetAsLastSibling();
        // Raised after the strip, so the bar ends up on top of both the strip and the sub-pages.
        bar.SetAsLastSibling();
        return root;
    }
}
