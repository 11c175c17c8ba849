/*
 * Lets the player pick a formation position and then equip its souls or level them up. The outer
 * page owns the position and the open tab; strip moves and tab taps reach it as subscriptions, and
 * it passes the position to the tab in front. The equip tab asks the soul manager for sockets,
 * recommendations and fitting souls, sends equip and unequip requests to it, and draws again when
 * the manager's subjects fire. Setup makes those subscriptions, so it has to run before taps and
 * moves have an effect, and a repeated Setup replaces the earlier ones.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Soul;

/// <summary>
/// The soul edit page: a hero strip picks the position, a left tab bar switches between the equip tab and the
/// level-up tab (and an awakening panel without logic); buttons lead to the merge and recycle pages.
/// </summary>
public class FormationSoulEditPage : PageContainer
{
    /// <summary>
    /// The numbers double as tab indexes: switchPage casts a cell's index to this type and
    /// DirectPage looks a cell up by it, so the order of the labels in Build must match.
    /// </summary>
    public enum SoulEditPage { EquipSoul = 0, LevelupSoul = 1, BreakSoul = 2 }

    readonly UserFormationManager _userFormationManager;
    public SoulEditPage currPage = SoulEditPage.EquipSoul;
    public TabBar? leftBar;
    public FormationSoulEquipPage? equipSoulPage;
    public FormationSoulLevelupPage? levelupSoulPage;
    public Node? AwakenSoulPage, backButton, helpButton, fusionButton, breakdownButton;
    public UserFormation? _currentUserFormation;
    public HeroScrollGroup? heroScrollGroup;
    /// <summary>
    /// One-shot flag from DirectPage: the next switch to the level-up tab then keeps the soul list
    /// that tab already holds instead of loading the position's souls over it. switchPage clears it
    /// whichever tab it opened, so later taps on the tab bar load the position again.
    /// </summary>
    public bool _isSingleSoul;
    public string formationSoulFusionPage = InjectedObjectID.FormationSoulMergePage;
    public string formationSoulRecyclePage = InjectedObjectID.FormationSoulRecyclePage;
    public string commonDescriptionPopup = InjectedObjectID.CommonDescriptionPopup;
    readonly SerialDisposable _setup = new();

    public FormationSoulEditPage(UIManager uiManager, UserFormationManager userFormationManager) : base(uiManager) => _userFormationManager = userFormationManager;

    protected override void Start()
    {
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(helpButton, OnClickHelpBtn, this);
        Clicks.Bind(fusionButton, OnClickFusion, this);
        Clicks.Bind(breakdownButton, OnClickBreakdown, this);
    }

    // The position the strip stands on: the set-up's, then each one the strip moves to.
    FormationPositionType _position = FormationPositionType.FRONT_LEFT;

    FormationPositionType PositionShown => _position;

    public void Setup(FormationPositionType formationPositionType)
    {
        var bag = new CompositeDisposable();
        _setup.Disposable = bag;
        _currentUserFormation = _userFormationManager.GetCurrentUserFormation();
        _position = formationPositionType;
        heroScrollGroup?.Setup(_currentUserFormation, formationPositionType);
        equipSoulPage?.Setup(_currentUserFormation);
        levelupSoulPage?.Setup();
        SetUserSoulSlot(formationPositionType);
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) switchPage(cell.index); }).AddTo(bag);
        // The strip reports a scroll index, which indexMap turns into a position; an index without
        // an entry leaves the shown position alone. _position is written before SetUserSoulSlot
        // because the level-up branch there reads PositionShown and not the argument.
        heroScrollGroup?.scrollBar?.indexChangeSubject.Subscribe(i =>
        {
            if (!heroScrollGroup.indexMap.TryGetValue(i, out var t)) return;
            _position = t;
            SetUserSoulSlot(t);
        }).AddTo(bag);
    }

    /// <summary>
    /// Refreshes just the tab in front; switchPage loads the position into the other one when it is
    /// opened. The awakening panel has nothing to refresh and falls through both tests.
    /// </summary>
    public void SetUserSoulSlot(FormationPositionType index)
    {
        if (currPage == SoulEditPage.LevelupSoul) levelupSoulPage?.SetUserSoulSlot(PositionShown, SoulPositionType.Any);
        else if (currPage == SoulEditPage.EquipSoul) equipSoulPage?.SetUserSoulSlot(index);
    }

    /// <summary>
    /// Hides the three panels first and then shows the chosen one, so two are not left visible
    /// together. An index outside SoulEditPage would show none of them, yet still be stored in
    /// currPage.
    /// </summary>
    void switchPage(int page)
    {
        var position = PositionShown;
        equipSoulPage?.Node.SetActive(false);
        levelupSoulPage?.Node.SetActive(false);
        AwakenSoulPage?.SetActive(false);
        switch ((SoulEditPage)page)
        {
            case SoulEditPage.BreakSoul:
                AwakenSoulPage?.SetActive(true);
                break;
            case SoulEditPage.LevelupSoul:
                levelupSoulPage?.Node.SetActive(true);
                if (!_isSingleSoul) levelupSoulPage?.SetUserSoulSlot(position, SoulPositionType.Any);
                break;
            case SoulEditPage.EquipSoul:
                equipSoulPage?.Node.SetActive(true);
                equipSoulPage?.SetUserSoulSlot(position);
                // Index 0 stands for all sockets, so opening the equip tab drops the socket choice
                // of an earlier visit, while the chosen soul type stays in force.
                equipSoulPage?.OnTapBtn(0);
                break;
        }
        currPage = (SoulEditPage)page;
        _isSingleSoul = false;
    }

    /// <summary>
    /// Opens a tab by assigning its cell to the tab bar, whose subscription from Setup then calls
    /// switchPage. From the equip tab, DirectPage(LevelupSoul, true) finds the cell with index 1,
    /// assigns it, and switchPage(1) shows the tab without loading the position.
    /// </summary>
    public void DirectPage(SoulEditPage page, bool isSingleSoul)
    {
        _isSingleSoul = isSingleSoul;
        if (leftBar?.curTabbar is { } current && leftBar.cells.FirstOrDefault(c => c.index == (int)page) is { } cell)
        {
            // A reactive property does not notify its subscribers when it is given the value it
            // already has, so the tab in front is refreshed by a direct call.
            if (current.Value == cell) switchPage((int)page);
            else current.Value = cell;
        }
    }

    public void OnClickHelpBtn() => uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup)?.SetText(
        Localization.Get("FormationSoulEditPage_HelpInfo_Content"), Localization.Get("FormationSoulEditPage_HelpInfo_Title"));

    public void OnClickFusion() => uiManager.ShowPage(formationSoulFusionPage);

    public void OnClickBreakdown() => uiManager.ShowPage(formationSoulRecyclePage);

    protected override void OnDestroy()
    {
        _setup.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = FormationUi.PageRoot(nameof(FormationSoulEditPage));
        var page = ctx.Add<FormationSoulEditPage>(root);
        page.pageSignature = PageSignature.FormationSoulEditPage;
        var (_, _, back, help) = FormationUi.Header(root, Localization.Get("FormationSoulEditPage_Title"));
        page.backButton = back;
        page.helpButton = help;
        page.heroScrollGroup = FormationUi.Strip(ctx, root);
        page.leftBar = FormationUi.LeftTabs(root, [
            Localization.Get("FormationSoulEditPage_Tab_Equip"), Localization.Get("FormationSoulEditPage_Tab_Levelup"), Localization.Get("FormationSoulEditPage_Tab_Awaken"),
        ], -300);
        var area = UI.Node("Area").Stretch(126, 0, 0, 290).Under(root).Node;
        page.equipSoulPage = FormationSoulEquipPage.Build(ctx, area);
        page.levelupSoulPage = FormationSoulLevelupPage.Build(ctx, area);
        page.levelupSoulPage.Node.SetActive(false);
        page.AwakenSoulPage = Themed.Label("AwakenSoulPage", Localization.Get("FormationSoulEditPage_AwakenSoon"), TextRole.Heading).Fill().Active(false).Under(area).Node;
        var buttons = UI.Column("PageButtons", spacing: 12, alignment: TextAnchor.UpperCenter).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(8, 30).Size(110, 2 * 90 + 12).Under(root).Node;
        page.fusionButton = FormationUi.Button("FusionButton", Localization.Get("FormationSoulEditPage_Fusion"), ButtonStyle.Secondary, 104, 90).Under(buttons).Node;
        page.breakdownButton = FormationUi.Button("BreakdownButton", Localization.Get("FormationSoulEditPage_Breakdown"), ButtonStyle.Secondary, 104, 90).Under(buttons).Node;
        root.FindDeep("Header")?.SetAsLastSibling();
        return root;
    }
}

/// <summary>The equip tab: the four sockets with recommendation dots, the owned souls that fit, the type filter and the summary.</summary>
public class FormationSoulEquipPage : Component
{
    readonly UserSoulManager _userSoulManager;
    readonly UIManager uiManager;
    public readonly List<SoulSlotController> soulSlots = new();
    public TabBar? positionTabBar;
    public UIScrollModule? soulSlotScrollModule, soulTypeFilterScrollModule;
    public UiTemplate? soulIconPrefab, soulSetTableCellPrefab;
    public Node? recommendEquipNoti, equipAllButton, unEquipAllButton, filterButton, skillButton;
    public SoulSummary? summary;
    /// <summary>
    /// Both the number of cells asked for when a list is first filled and the least length of the
    /// soul grid's data: with five columns, twenty frames make four rows.
    /// </summary>
    public const int emptySlotCount = 20;
    public UserSoulSlot? _currentSoulSlot;
    public UserFormation? _currentUserFormation;
    public FormationPositionType _currentFormationPositionType;
    public List<StatModify> _currentStatModifyForBasic = new();
    public int _currentTapIndex;
    /// <summary>
    /// Soul type that narrows the grid and equip-all: null until a type is tapped, then one of "01"
    /// to "08". It outlives changes of position and socket tab.
    /// </summary>
    public string? _currentFilterTypeId;
    /// <summary>
    /// Recommended soul for each socket, null where there is none. It is computed without regard to
    /// the chosen type, so it drives the dots but not the equip-all button.
    /// </summary>
    public UserSoul?[] _recommendEquipUserSouls = new UserSoul?[4];
    public SoulSkillSetting? _currentSoulSkillSetting;
    public string formationSoulInfoBubble = InjectedObjectID.FormationSoulInfoBubble;
    public string formationSoulSetInfoBubble = InjectedObjectID.FormationSoulSetInfoBubble;
    readonly SerialDisposable _setup = new();

    public FormationSoulEquipPage(UserSoulManager userSoulManager, UIManager uiManager)
    {
        _userSoulManager = userSoulManager;
        this.uiManager = uiManager;
    }

    protected override void Start()
    {
        Clicks.Bind(equipAllButton, OnClickEquipAllBtn, this);
        Clicks.Bind(unEquipAllButton, OnClickUnEquipAllBtn, this);
        Clicks.Bind(filterButton, OnClickFilterBtn, this);
        Clicks.Bind(skillButton, OnClickSoulTypeSkillBtn, this);
    }

    /// <summary>
    /// Slot and soul changes redraw sockets and grid, while a changed soul list refills the grid
    /// alone. The position is not set here, so the owner calls SetUserSoulSlot afterwards; the
    /// recommendations there need the formation stored here.
    /// </summary>
    public void Setup(UserFormation currentUserFormation)
    {
        var bag = new CompositeDisposable();
        _setup.Disposable = bag;
        _currentUserFormation = currentUserFormation;
        positionTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnTapBtn(cell.index); }).AddTo(bag);
        _userSoulManager.userSoulSlotsSubject.Subscribe(_ => Redraw()).AddTo(bag);
        _userSoulManager.userSoulUpdateSubject.Subscribe(_ => Redraw()).AddTo(bag);
        _userSoulManager.userSoulListUpdateSubject.Subscribe(_ => OnTapBtn(_currentTapIndex)).AddTo(bag);
    }

    /// <summary>
    /// SetUserSoulSlot leaves the grid alone and OnTapBtn leaves the sockets alone, so both are
    /// needed; the stored position and tab index keep the player's place.
    /// </summary>
    void Redraw()
    {
        SetUserSoulSlot(_currentFormationPositionType);
        OnTapBtn(_currentTapIndex);
    }

    public void SetUserSoulSlot(FormationPositionType currentFormationPositionType)
    {
        _currentFormationPositionType = currentFormationPositionType;
        _currentSoulSlot = _userSoulManager.GetUserSoulSlot(currentFormationPositionType);
        _recommendEquipUserSouls = _userSoulManager.GetRecommendEquipSoulList(_currentSoulSlot, _currentUserFormation, "");
        var souls = _userSoulManager.GetEquipedUserSoul(_currentSoulSlot);
        for (var i = 0; i < soulSlots.Count; i++)
        {
            var socket = soulSlots[i];
            // The worn souls may be fewer than the sockets or hold nulls; both cases count as an
            // empty socket.
            if (i < souls.Length && souls[i] is { } soul)
            {
                socket.Setup(soul, true, true, true, false, false);
                socket.SetClick(() => OnClickSoulSlot(socket));
            }
            else
            {
                // An empty socket has no card to open.
                socket.SetEquipEmpty(i + 1);
                socket.SetClick(null);
            }
            soulSlots[i].notification?.SetActive(i < _recommendEquipUserSouls.Length && _recommendEquipUserSouls[i] != null);
        }
        recommendEquipNoti?.SetActive(_recommendEquipUserSouls.Any(s => s != null));
        // Nothing to put on, or nothing to take off: the button cannot act, and looks it.
        RefreshEquipAll();
        unEquipAllButton?.GetComponent<CommonButton>()?.SetEnable(souls.Any(s => s != null));
        if (summary != null) (_currentStatModifyForBasic, _currentSoulSkillSetting) = summary.Draw(_userSoulManager, _currentSoulSlot);
    }

    // Equip-all puts on only souls of the chosen type, so whether it can act is judged by that type too.
    void RefreshEquipAll() => equipAllButton?.GetComponent<CommonButton>()?.SetEnable(
        _userSoulManager.GetRecommendEquipSoulList(_currentSoulSlot, _currentUserFormation, _currentFilterTypeId).Any(s => s != null));

    /// <summary>The owned souls of a socket (0: all), padded with empty frames to twenty.</summary>
    public static List<object?> Padded(IEnumerable<UserSoul> souls)
    {
        // Seven souls get thirteen nulls; twenty-three come back as they are, since twenty is a
        // minimum and not a limit.
        var data = souls.Cast<object?>().ToList();
        while (data.Count < emptySlotCount) data.Add(null);
        return data;
    }

    /// <summary>
    /// Refills the soul grid for one socket tab and brings it to the front, so a redraw also closes
    /// an open type list. The index is cast to SoulPositionType and combined with the chosen type.
    /// </summary>
    public void OnTapBtn(int index)
    {
        _currentTapIndex = index;
        soulSlotScrollModule?.Node.SetActive(true);
        soulTypeFilterScrollModule?.Node.SetActive(false);
        var souls = _userSoulManager.GetUserSoulListForEquip(_currentUserFormation, (SoulPositionType)index, _currentFilterTypeId).ToList();
        Fill(soulSlotScrollModule, soulIconPrefab, Padded(souls), SetupIcon);
        // Counts the souls before padding: the padded list holds at least twenty entries and would
        // not look empty.
        SoulPicking.SayEmpty(soulSlotScrollModule, souls.Count == 0, "FormationSoulEquipPage_Empty");
    }

    /// <summary>
    /// The first call, while the list has no cells yet, goes through SetData; later calls go
    /// through UpdateData with the new data. Without a list or a template nothing happens.
    /// </summary>
    static void Fill(UIScrollModule? list, UiTemplate? template, List<object?> data, UIScrollModule.OnCellUpdate bind)
    {
        if (list == null || template == null) return;
        if (list.objectList.Count == 0) list.SetData(emptySlotCount, template, data, bind);
        else list.UpdateData(data, bind, true, true);
    }

    /// <summary>
    /// Binds one grid cell. A cell can be bound again on a refill, so an empty frame gets a null
    /// click handler; otherwise a tap could still open the soul shown there before.
    /// </summary>
    void SetupIcon(Node go, object? data)
    {
        if (go.GetComponent<SoulIconController>() is not { } icon) return;
        var soul = data as UserSoul;
        icon.Setup(soul, true, false, 0.863f, 0.863f, true);
        icon.childButtonBlocker?.SetActive(false);
        icon.selection?.SetActive(false);
        icon.soulSlotController?.SetClick(soul == null ? null : () => OnClickUserSoul(soul));
    }

    void _RefreshSoulTypeFilterScrollModule()
    {
        var types = Enumerable.Range(1, 8).Select(i => (object?)("0" + i.ToString(CultureInfo.InvariantCulture))).ToList();
        Fill(soulTypeFilterScrollModule, soulSetTableCellPrefab, types, (go, data) =>
        {
            if (go.GetComponent<SoulSetTableCell>() is not { } cell || data is not string typeId) return;
            // Ids count from 1 and the counters from 0: "03" parses to 3 and reads
            // numSoulByType[2], so that collection needs at least eight entries.
            cell.Setup(typeId, _userSoulManager.numSoulByType[int.Parse(typeId, CultureInfo.InvariantCulture) - 1]);
            if (cell.btn != null)
            {
                // The cell may be bound again when the list is refilled; without clearing, a tap
                // would run the handlers of earlier fills as well.
                cell.btn.RemoveAllListeners();
                cell.btn.onClick += () => OnClickTypeFilter(typeId);
            }
        });
    }

    /// <summary>
    /// Switches between grid and type list by looking at whether the grid is active. Leaving the
    /// type list goes through OnTapBtn, which swaps the two and refills the grid under the current
    /// type.
    /// </summary>
    public void OnClickFilterBtn()
    {
        if (soulSlotScrollModule?.Node.ActiveSelf == true)
        {
            soulSlotScrollModule.Node.SetActive(false);
            soulTypeFilterScrollModule?.Node.SetActive(true);
            _RefreshSoulTypeFilterScrollModule();
            return;
        }
        OnTapBtn(_currentTapIndex);
    }

    /// <summary>
    /// Stores the type first, since both following calls read it. The tap comes from the type list,
    /// when the grid is hidden, so OnClickFilterBtn takes its second path and returns to the grid,
    /// now filtered.
    /// </summary>
    public void OnClickTypeFilter(string typeId)
    {
        _currentFilterTypeId = typeId;
        RefreshEquipAll();
        OnClickFilterBtn();
    }

    /// <summary>
    /// A soul from the grid is passed with position NONE and gets the detail buttons; a worn one,
    /// in OnClickSoulSlot, is passed with its position and gets the buttons for an equipped soul.
    /// </summary>
    public void OnClickUserSoul(UserSoul userSoul)
    {
        var bubble = uiManager.ShowPopup<FormationSoulInfoBubble>(formationSoulInfoBubble);
        bubble?.Setup(userSoul, _currentSoulSlot, _currentUserFormation, FormationPositionType.NONE);
        bubble?.ButtonSetup(FormationSoulInfoBubbleButtons.SoulDetail);
    }

    public void OnClickSoulSlot(SoulSlotController soulSlotController)
    {
        if (soulSlotController.currentUserSoul is not { } soul) return;
        var bubble = uiManager.ShowPopup<FormationSoulInfoBubble>(formationSoulInfoBubble);
        bubble?.Setup(soul, _currentSoulSlot, _currentUserFormation, _currentFormationPositionType);
        bubble?.ButtonSetup(FormationSoulInfoBubbleButtons.EquipedSlot);
    }

    /// <summary>
    /// Asks for the recommendations again instead of using _recommendEquipUserSouls, because that
    /// array ignores the chosen type. The sockets are not touched here; they change when the
    /// manager's subjects fire.
    /// </summary>
    public void OnClickEquipAllBtn()
    {
        if (_currentSoulSlot == null) return;
        _userSoulManager.EmitSoulEquipMulti(_userSoulManager.GetRecommendEquipSoulList(_currentSoulSlot, _currentUserFormation, _currentFilterTypeId),
            _currentSoulSlot.soulSlotId, _currentUserFormation?.id);
    }

    public void OnClickUnEquipAllBtn()
    {
        if (_currentSoulSlot != null) _userSoulManager.EmitSoulDisrobeAll(_currentSoulSlot);
    }

    public void OnClickSoulTypeSkillBtn()
    {
        if (_currentSoulSkillSetting is not { } skill)
        {
            uiManager.ShowAlert(Localization.Get("FormationSoulPage_OnClickShow_Need4ToActivateSkill"), 2);
            return;
        }
        uiManager.ShowPopup<FormationSoulSetInfoBubble>(formationSoulSetInfoBubble)?.Setup(skill.typeId ?? "", skill.rank, (soulSlots.FirstOrDefault()?.icon as ThemedImage)?.Art);
    }

    protected override void OnDestroy() => _setup.Dispose();

    /// <summary>
    /// Stacks the parts downwards with gaps of 10: sockets end at 170, buttons run from 180 to 244,
    /// tabs from 254 to 302, the list from 312 to 612, and the summary is placed at 622. Changing
    /// one height means moving what stands below it.
    /// </summary>
    public static FormationSoulEquipPage Build(TemplateContext ctx, Node area)
    {
        var root = UI.Node(nameof(FormationSoulEquipPage)).Fill().Under(area).Node;
        var page = ctx.Add<FormationSoulEquipPage>(root);
        var sockets = Themed.Panel("Sockets", PanelStyle.Card).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(170).InsetX(10, 10).Under(root).Node;
        page.soulSlots.AddRange(SoulSummary.Sockets(ctx, sockets, -85, 100));
        page.recommendEquipNoti = Themed.Image("RecommendEquipNoti", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -10).Size(20, 20).Active(false).Under(sockets).Node;
        var row = UI.Row("Actions", spacing: 10, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(64).Pos(0, -180).Under(root).Node;
        page.equipAllButton = FormationUi.Button("EquipAllButton", Localization.Get("FormationSoulEditPage_EquipAll"), ButtonStyle.Primary, 140, 56).Under(row).Node;
        page.unEquipAllButton = FormationUi.Button("UnEquipAllButton", Localization.Get("FormationSoulEditPage_UnEquipAll"), ButtonStyle.Secondary, 140, 56).Under(row).Node;
        page.filterButton = FormationUi.Button("FilterButton", Localization.Get("FormationSoulEditPage_TypeFilter"), ButtonStyle.Secondary, 140, 56).Under(row).Node;
        page.skillButton = FormationUi.Button("SkillButton", Localization.Get("FormationSoulEditPage_TypeSkill"), ButtonStyle.Secondary, 120, 56).Under(row).Node;
        page.positionTabBar = TabBarTemplates.Build(root, "PositionTabBar", [Localization.Get("SoulPosition_Any"), "1", "2", "3", "4"], new Vector2(100, 48), spacing: 6);
        page.positionTabBar.Node.AnchorMin = page.positionTabBar.Node.AnchorMax = page.positionTabBar.Node.Pivot = new Vector2(0.5f, 1);
        page.positionTabBar.Node.AnchoredPosition = new Vector2(0, -254);
        page.positionTabBar.Node.SizeDelta = new Vector2(5 * 100 + 24, 48);
        var list = UIScrollModule.Build(ctx, "SoulSlotScrollModule", new Vector2(570, 300), new Vector2(100, 100), new Vector2(12, 12), new Padding(10, 10, 10, 10),
            constraintCount: 5, type: UIScrollModule.ScrollViewType.Vertical);
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -312);
        list.Node.SetParent(root);
        page.soulSlotScrollModule = list;
        page.soulIconPrefab = new UiTemplate("SoulIconController", SoulIconController.Build);
        var types = UIScrollModule.Build(ctx, "SoulTypeFilterScrollModule", new Vector2(570, 300), new Vector2(560, 110), new Vector2(0, 8), new Padding(5, 5, 5, 5),
            constraintCount: 1, type: UIScrollModule.ScrollViewType.Vertical);
        types.Node.AnchorMin = types.Node.AnchorMax = types.Node.Pivot = new Vector2(0.5f, 1);
        types.Node.AnchoredPosition = new Vector2(0, -312);
        types.Node.SetParent(root);
        // Shares its place with the soul grid, so one of the two has to be hidden; OnTapBtn and
        // OnClickFilterBtn keep it that way.
        types.Node.SetActive(false);
        page.soulTypeFilterScrollModule = types;
        page.soulSetTableCellPrefab = new UiTemplate("SoulSetTableCell", SoulSetTableCell.Build);
        page.summary = SoulSummary.Build(ctx, root, -622, 2);
        return page;
    }
}
