using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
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

namespace Game.Screens.Formation.TeamEdit;

/// <summary>
/// What the three team editors share: the grid of six positions with its hidden base, the hero list whose icons drag
/// a grid cell out, the faction filter, the enemy cells and the round buttons. Every set-up replaces the subscriptions
/// of the one before it, so the list shows each hero once and a drop sends one request.
/// </summary>
public abstract class TeamEditPageBase : PageContainer
{
    protected readonly IServiceProvider diContainer;
    protected readonly UserFormationManager userFormationManager;
    protected readonly UserHeroManager userHeroManager;
    protected readonly HeroSettingManager heroSettingManager;

    public CommonDragDrop? petCellDragDrop;
    public CommonDragDropBase? hiddenBase;
    public FormationTeamEditPagePetCell? hiddenCell;
    public Node? bottomPetList;
    public UIScrollModule? backpackScrollView;
    public UiTemplate? heroBackPackCell, teamEditPetCellPrefab;
    public TabBar? filterBar;
    public readonly List<Node> enemyBases = new();
    public readonly List<FormationTeamEditPagePetCell> _petCells = new();
    public readonly List<TeamEditHeroIconController> heroIconList = new();
    public FormationTeamEditPagePetCell? dragingCell;
    public bool isPetListOn;
    public string formationMainPage = InjectedObjectID.FormationMainPage;
    public Node? backButton, detailButton, petListButton, petListCloseButton;
    /// <summary>The grid's board, and what stands on the grid's line above it (round buttons, presets, the team's name): they rise together.</summary>
    public Node? gridBoard;
    public readonly List<Node> gridRiders = new();
    /// <summary>The enemy side, which makes way while the team has risen above the open hero list.</summary>
    public Node? enemyArea;

    // Rounds (battle editors only).
    public ThemedImage? bg;
    public Art[] tempBackgrounds = [];
    public Node? roundButtonGroup, refreshButton, startButton, nextButton, requirementGroup;
    public readonly List<Node> roundButtons = new();
    public readonly List<Text> roundButtonTexts = new();
    public readonly List<Node> roundButtonEffects = new();
    // Quieter than the chosen round's white, yet readable on the round button's blue.
    public Color roundFalseColor = UiTheme.Colors.ReadableOn(UiTheme.Colors.TextSecondary, UiTheme.Style(ButtonStyle.Secondary).Middle);
    public Text? teamConditionText;
    public int roundIndex, maxRound;

    /// <summary>Subscriptions of the last set-up: a new set-up disposes them.</summary>
    protected readonly SerialDisposable setupBag = new();
    protected List<UserHero> listedHeroes = new();

    protected readonly NodeSocket nodeSocket;

    protected TeamEditPageBase(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        HeroSettingManager heroSettingManager, NodeSocket nodeSocket) : base(uiManager)
    {
        this.nodeSocket = nodeSocket;
        this.diContainer = diContainer;
        this.userFormationManager = userFormationManager;
        this.userHeroManager = userHeroManager;
        this.heroSettingManager = heroSettingManager;
    }

    protected override void Start()
    {
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(detailButton, OnClickDetailButton, this);
        Clicks.Bind(petListButton, () => OnClickPetListButton(!isPetListOn), this);
        Clicks.Bind(petListCloseButton, () => OnClickPetListButton(false), this);
        Clicks.Bind(nextButton, OnClickNextButton, this);
        Clicks.Bind(startButton, OnClickBattleButton, this);
        for (var i = 0; i < roundButtons.Count; i++)
        {
            var round = i;
            Clicks.Bind(roundButtons[i], () => OnClickRoundButton(round), this);
        }
        foreach (var slot in petCellDragDrop?.commonDragDropBases ?? [])
            Clicks.Bind(slot.Node, OnClickEmptyBase, this);
        // A refused placement says why (the manager has put the old hero back, the grid follows it).
        nodeSocket.onRefused.Subscribe(refusal =>
        {
            if (ShowsRefusals && (refusal.Names(UserFormationManager.SetPositionEvent) || refusal.Names(UserFormationManager.SwapPositionEvent)))
                uiManager.ShowAlert(Localization.Get(refusal.error ?? "", Localization.Get(RequestAlert.FailedKey, "操作失敗，請稍後再試")), 2);
        }).AddTo(this);
    }

    /// <summary>Whether this editor tells of its refused placements (an editor inside a page that tells of them does not).</summary>
    protected virtual bool ShowsRefusals => true;

    /// <summary>A tap on an empty grid position: the hero list opens, to drag a hero onto it; a tap while it is open closes it.</summary>
    protected virtual void OnClickEmptyBase() => OnClickPetListButton(!isPetListOn);

    // ---------------- the grid ----------------

    protected CommonDragDropBase? GridBase(int index) =>
        petCellDragDrop != null && index >= 0 && index < petCellDragDrop.commonDragDropBases.Count ? petCellDragDrop.commonDragDropBases[index] : null;

    protected static FormationTeamEditPagePetCell? CellOf(CommonDragDropBase? b) => b?.cell.Value?.Node.GetComponent<FormationTeamEditPagePetCell>();

    /// <summary>The hero ids standing on the grid, by position.</summary>
    public string?[] GridHeroes() => Enumerable.Range(0, 6).Select(i => CellOf(GridBase(i))?.heroId).ToArray();

    public FormationTeamEditPagePetCell? GridCell(int index) => CellOf(GridBase(index));

    /// <summary>Shows the hero of an arrangement entry or record on its grid position (a cell made or set up again).</summary>
    protected FormationTeamEditPagePetCell? ShowOnGrid(UserFormationPosition p, Action<FormationTeamEditPagePetCell> onTap)
    {
        if (string.IsNullOrEmpty(p.heroId) || GridBase((int)p.positionType) is not { } slot || petCellDragDrop == null) return null;
        var hero = userHeroManager.GetUserHero(p.heroId) ?? new UserHero { heroId = p.heroId };
        if (CellOf(slot) is { } existing)
        {
            existing.Setup(hero, () => onTap(existing));
            return existing;
        }
        var drag = petCellDragDrop.Create((int)p.positionType, out var node);
        if (drag == null || node?.GetComponent<FormationTeamEditPagePetCell>() is not { } cell) return null;
        drag.droppedOnlyCallSelf = true;
        cell.Setup(hero, () => onTap(cell));
        drag.onDroppedBaseIndex.Subscribe(i => { if (cell.heroId != null) OnCellDropped(i, cell.heroId); }).AddTo(cell);
        return cell;
    }

    /// <summary>Destroys every cell standing on the grid and empties its base.</summary>
    public void ClearAll()
    {
        foreach (var slot in petCellDragDrop?.commonDragDropBases ?? [])
        {
            if (slot.cell.Value is { } cell) cell.Node.DestroyNow();
            slot.cell.Value = null;
        }
    }

    /// <summary>A cell of the grid (or the hidden one) landed on grid base <paramref name="index"/>.</summary>
    protected abstract void OnCellDropped(int index, string heroId);

    /// <summary>A tap on a placed cell (or the dragged one) opens the hero list, and closes it when it is open.</summary>
    protected virtual void OnClickPetCell(FormationTeamEditPagePetCell cell) => OnClickPetListButton(!isPetListOn);

    // ---------------- the hero list ----------------

    /// <summary>Fills the hero list (heroes of at least <paramref name="minStar"/> stars) and wires the hidden cell's drops and the faction filter.</summary>
    protected void SetupHeroList(CompositeDisposable bag, int minStar)
    {
        if (hiddenCell?.dragDropCell is { } hidden)
            hidden.onDroppedBaseIndex.Subscribe(i => { if (hiddenCell.heroId != null) OnCellDropped(i, hiddenCell.heroId); }).AddTo(bag);
        listedHeroes = userHeroManager.userHeroDic.Values.Where(h => h != null && h.star >= minStar).ToList();
        heroIconList.Clear();
        FillList(true);
        if (filterBar?.curTabbar is { } tab) tab.Skip(1).Subscribe(_ => FillList(true)).AddTo(bag);
        userFormationManager.pointChangeSubject.Subscribe(_ => RefreshIcons()).AddTo(bag);
    }

    /// <summary>The heroes the faction tab keeps (-1: all), in the roster's order.</summary>
    protected List<UserHero> Filtered() => FormationMainPage.Filter(listedHeroes, filterBar?.curTabbar?.Value?.index ?? -1, heroSettingManager);

    void FillList(bool resetPosition)
    {
        if (backpackScrollView == null || heroBackPackCell == null) return;
        var rows = Filtered().Cast<object?>().ToList();
        if (backpackScrollView.objectList.Count == 0) backpackScrollView.SetData(ListCellsInView, heroBackPackCell, rows, BindIcon);
        else backpackScrollView.UpdateData(rows, BindIcon, true, resetPosition);
    }

    /// <summary>Icons the list keeps in its window (two rows, about five in view); scrolling re-binds them.</summary>
    public const int ListCellsInView = 12;

    void BindIcon(Node node, object? data)
    {
        if (node.GetComponent<TeamEditHeroIconController>() is not { } icon || data is not UserHero hero) return;
        if (!heroIconList.Contains(icon)) heroIconList.Add(icon);
        icon.Setup(hero, () => Logger.Debug("team edit: list tap " + hero.heroId), () => OnStartDrag(hero), OnEndDrag);
        icon.heroiconController?.inTeam?.SetActive(IsInTeamShown(hero.heroId));
        icon.SetStatusLabel(StatusLabelOf(hero.heroId));
    }

    /// <summary>The in-team marks and status labels of the icons in view, again.</summary>
    protected void RefreshIcons()
    {
        foreach (var icon in heroIconList)
        {
            if (icon.Node == null || icon.Node.IsDestroyed) continue;
            icon.heroiconController?.inTeam?.SetActive(IsInTeamShown(icon.heroId));
            icon.SetStatusLabel(StatusLabelOf(icon.heroId));
        }
    }

    /// <summary>Whether the hero's in-team mark shows.</summary>
    protected abstract bool IsInTeamShown(string? heroId);

    protected virtual string StatusLabelOf(string? heroId) => "";

    /// <summary>A hero of the list is picked up: its grid cell when it stands on the grid, else the hidden cell showing it.</summary>
    protected virtual void OnStartDrag(UserHero hero)
    {
        dragingCell = Enumerable.Range(0, 6).Select(GridCell).FirstOrDefault(c => c != null && c.heroId == hero.heroId);
        if (dragingCell == null && hiddenBase != null)
        {
            dragingCell = CellOf(hiddenBase);
            if (dragingCell == null && teamEditPetCellPrefab != null)
            {
                var node = teamEditPetCellPrefab.Instantiate(diContainer, hiddenBase.CellParent);
                dragingCell = node.GetComponent<FormationTeamEditPagePetCell>();
                if (dragingCell?.dragDropCell is { } drop)
                {
                    drop.droppedOnlyCallSelf = true;
                    hiddenBase.DropToBase(drop);
                    var made = dragingCell;
                    drop.onDroppedBaseIndex.Subscribe(i => { if (made.heroId != null) OnCellDropped(i, made.heroId); }).AddTo(made);
                }
            }
            var cell = dragingCell;
            cell?.Setup(hero, () => { if (cell != null) OnClickPetCell(cell); });
        }
        if (dragingCell?.dragDropCell is not { } dragCell) return;
        dragCell.movePivot = false;
        dragCell.Drag();
        dragCell.movePivot = true;
    }

    /// <summary>The end of a drag on an icon (also one that only scrolled): the dragged cell is dropped where it is.</summary>
    protected virtual void OnEndDrag()
    {
        if (dragingCell?.dragDropCell is { IsDragging: true } cell) cell.Drop(true);
    }

    public void OnClickPetListButton(bool isOn)
    {
        if (isOn == isPetListOn) return;
        isPetListOn = isOn;
        if (bottomPetList == null) return;
        bottomPetList.SetActive(true);
        // The list slides up from below the screen when opened and back down when closed.
        var from = isOn ? -bottomPetList.SizeDelta.Y : ListOpenY;
        var to = isOn ? ListOpenY : -bottomPetList.SizeDelta.Y;
        bottomPetList.AnchoredPosition = new System.Numerics.Vector2(bottomPetList.AnchoredPosition.X, from);
        bottomPetList.MoveAnchoredY(to, ListSlideTime).SetId("ButtonPetList").OnComplete(() => bottomPetList.SetActive(isPetListOn));
        LiftTeam(isOn ? ListLift() : 0);
    }

    /// <summary>The open list's distance from the page's bottom, and the room it leaves below the grid's lowest position.</summary>
    public const float ListOpenY = 10, ListGap = 16, ListSlideTime = 0.2f;

    readonly Dictionary<Node, float> _restY = new();
    float _lift;

    /// <summary>
    /// How far the team must rise for the open list to leave every position free: a hero is dropped on a position, so
    /// none may lie under the list. Measured on the page's own height, which a tall screen makes larger.
    /// </summary>
    public float ListLift()
    {
        if (bottomPetList == null || gridBoard == null || petCellDragDrop == null || Node == null) return 0;
        float bottom = 0;
        foreach (var b in petCellDragDrop.commonDragDropBases)
            bottom = MathF.Max(bottom, -b.Node.AnchoredPosition.Y + b.Node.SizeDelta.Y * b.Node.Pivot.Y);
        bottom -= RestY(gridBoard);
        var listTop = Node.LocalRect.Height - ListOpenY - bottomPetList.SizeDelta.Y;
        return MathF.Max(0, bottom + ListGap - listTop);
    }

    float RestY(Node node)
    {
        if (!_restY.TryGetValue(node, out var y)) _restY[node] = y = node.AnchoredPosition.Y;
        return y;
    }

    // The team rises with the list and comes back down with it; the enemies fade out of its way and back.
    void LiftTeam(float lift)
    {
        if (lift == _lift) return;
        _lift = lift;
        foreach (var part in gridRiders.Prepend(gridBoard))
            if (part != null) part.MoveAnchoredY(RestY(part) + lift, ListSlideTime).SetId("ButtonPetList");
        if (enemyArea == null) return;
        if (lift > 0)
            UiFx.TweenFadeAlpha(enemyArea, 0, ListSlideTime, Game.Core.Utility.EaseInOutCurve).SetId("ButtonPetList").OnComplete(() => enemyArea.SetActive(_lift == 0));
        else
        {
            enemyArea.SetActive(true);
            UiFx.TweenFadeAlpha(enemyArea, 1, ListSlideTime, Game.Core.Utility.EaseInOutCurve).SetId("ButtonPetList");
        }
    }

    // ---------------- enemies and rounds ----------------

    /// <summary>The enemy cells of one round: the old ones destroyed, one cell per enemy on its anchor.</summary>
    protected void ShowEnemies(EnemySetting[]? enemies)
    {
        foreach (var cell in _petCells) cell.Node.Destroy();
        _petCells.Clear();
        if (enemies == null || teamEditPetCellPrefab == null) return;
        foreach (var enemy in enemies)
        {
            if (enemy == null || enemy.position < 0 || enemy.position >= enemyBases.Count) continue;
            var node = teamEditPetCellPrefab.Instantiate(diContainer, enemyBases[enemy.position]);
            if (node.GetComponent<FormationTeamEditPagePetCell>() is not { } cell) continue;
            cell.SetupEnemy(enemy, true);
            _petCells.Add(cell);
        }
    }

    /// <summary>The round buttons for the round shown: next until the last round, start from it.</summary>
    public void SetupRoundInfo(int index)
    {
        nextButton?.SetActive(index + 1 < maxRound);
        startButton?.SetActive(index + 1 >= maxRound);
        for (var i = 0; i < roundButtons.Count; i++)
        {
            if (i < roundButtonTexts.Count) roundButtonTexts[i].Color = i == index ? Color.White : roundFalseColor;
            if (i < roundButtonEffects.Count) roundButtonEffects[i].SetActive(i == index);
            // The round shown is a chosen tab, not a button: a tap on it would load the same team again and show nothing.
            if (roundButtons[i].GetComponent<CommonButton>() is { } button) button.isDisabled = i == index;
        }
    }

    protected void ShowRoundButtons()
    {
        for (var i = 0; i < roundButtons.Count; i++) roundButtons[i].SetActive(i < maxRound);
    }

    public abstract void OnClickBattleButton();

    public virtual void OnClickNextButton() => OnClickRoundButton(roundIndex + 1);

    public abstract void OnClickRoundButton(int index);

    /// <summary>The formation main page straight on its detail view.</summary>
    public virtual void OnClickDetailButton() =>
        uiManager.ShowPage(formationMainPage)?.GetComponent<FormationMainPage>()?.Setup(true);

    protected void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    protected static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        setupBag.Dispose();
        base.OnDestroy();
    }
}
