using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;
using static Game.Ui.Figures.FigureClips;

namespace Game.Screens.Heroes;

/// <summary>
/// Every active hero of the hero table as a card, one tab per camp and one for all camps. A tap opens the hero's
/// info page, or activates a hero whose held fragments reach its row's; the activation reply plays the hero's
/// entrance over the list. Cards sit in a recycling grid: each one rebinds to the row it scrolls to.
/// </summary>
public sealed partial class HeroListPage : PageContainer, IRedirectSetup
{
    readonly IServiceProvider diContainer;
    readonly HeroSettingManager heroSettingManager;
    readonly UserFormationManager userFormationManager;
    readonly UserHeroManager userHeroManager;
    readonly IHeroSpines heroSpines;

    public Dictionary<Campsite, List<HeroSetting>> settingDict = new();
    public int curTabIndex = -1;
    public bool isInited;

    // Set by the template.
    public UiTemplate? heroInfoPage;
    public SelectMenu? selectMenu;
    public UIScrollModule? scrollview;
    public ScrollRect? scrollRect;
    public UiTemplate? cellTemplate;
    public Node? spineHolder;
    /// <summary>Where the entrance figure stands inside the holder (below its close button).</summary>
    public Node? spineStage;
    public Node? spineBtn;

    /// <summary>The activation figure shown over the list, and its skeleton.</summary>
    public Node? spineObject;
    public SkeletonGraphic? spine;

    IDisposable? _cellAnimation, _loading;
    Routine? _rebuild;

    public HeroListPage(UIManager uiManager, IServiceProvider diContainer, HeroSettingManager heroSettingManager, UserFormationManager userFormationManager,
        UserHeroManager userHeroManager, IHeroSpines heroSpines) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.heroSettingManager = heroSettingManager;
        this.userFormationManager = userFormationManager;
        this.userHeroManager = userHeroManager;
        this.heroSpines = heroSpines;
        pageSignature = PageSignature.HeroListPage;
    }

    /// <summary>The rows the grid shows now, in display order.</summary>
    public IReadOnlyList<HeroSetting> Shown { get; private set; } = [];

    Action? _whenLive;

    protected override void Start()
    {
        userHeroManager.activateHeroSubject.Subscribe(LoadSpine).AddTo(this);
        var pending = _whenLive;
        _whenLive = null;
        pending?.Invoke();
    }

    // Routines and tweens need the page in the live tree: what is asked before it is waits for the start.
    void WhenLive(Action action)
    {
        if (IsActiveAndEnabled && Node.Loop != null) action();
        else _whenLive += action;
    }

    /// <summary>Builds the camp groups, wires the tabs and shows every camp; a second call does nothing.</summary>
    public void Setup()
    {
        if (isInited) return;
        settingDict = HeroListRules.Groups(heroSettingManager.ConfigMap.Values);
        if (selectMenu != null)
        {
            selectMenu.selectingCell.Subscribe(cell =>
            {
                LayoutRebuilder.ForceRebuild(selectMenu.Node);
                SwitchTab(cell.id);
            }).AddTo(this);
            WhenLive(() => Utility.CellAnimateMoveVertical(selectMenu.Node, null, -100).AddTo(this));
        }
        isInited = true;
        SwitchTab((int)HeroListRules.All);
    }

    /// <summary>Shows the heroes of one camp value; the tab already shown does nothing, a camp without heroes leaves the cards.</summary>
    public void SwitchTab(int tabIndex)
    {
        if (curTabIndex != -1 && curTabIndex == tabIndex) return;
        curTabIndex = tabIndex;
        if (!settingDict.TryGetValue((Campsite)tabIndex, out var rows)) return;
        var sorted = SortHeroList(rows);
        WhenLive(() =>
        {
            StopRoutine(_rebuild);
            _rebuild = StartRoutine(SetupScrollview(sorted.Cast<object?>().ToList()));
        });
    }

    /// <summary>The display order of the rows (the current formation first; see <see cref="HeroListRules.Sort"/>).</summary>
    public List<HeroSetting> SortHeroList(IEnumerable<HeroSetting> rows)
    {
        var inFormation = userFormationManager.curUserFormation.Value?.formationPosition?
            .Select(p => p?.heroId).OfType<string>().ToHashSet(StringComparer.Ordinal) ?? [];
        return HeroListRules.Sort(rows, inFormation, userHeroManager.GetUserHero);
    }

    /// <summary>Binds the grid to the rows at the end of the frame, then slides the visible cards in from the right.</summary>
    public IEnumerator SetupScrollview(List<object?> rows)
    {
        yield return null;
        if (scrollview == null || cellTemplate == null) yield break;
        Shown = rows.OfType<HeroSetting>().ToList();
        if (scrollview.objectList.Count == 0) scrollview.SetData(VisibleCells(), cellTemplate, rows, OnCellUpdate);
        else scrollview.UpdateData(rows, OnCellUpdate);
        _cellAnimation?.Dispose();
        _cellAnimation = Utility.CellAnimateMoveHorizontal(scrollview.grid.Node, () => { }, 100).AddTo(this);
    }

    // The cards a screenful shows: the rows the view holds, one more started.
    int VisibleCells()
    {
        if (scrollview == null) return 0;
        var grid = scrollview.grid;
        var height = scrollview.scrollView.Node.Size.Y;
        var rowsVisible = (int)MathF.Ceiling(height / (grid.CellSize.Y + grid.Spacing.Y)) + 1;
        return rowsVisible * Math.Max(1, grid.ConstraintCount);
    }

    /// <summary>Binds one card to one row; anything else is ignored.</summary>
    public void OnCellUpdate(Node cell, object? data)
    {
        if (data is not HeroSetting row || cell.GetComponent<HeroListHeroCell>() is not { } card) return;
        card.Setup(row);
        card.AddOnClickListener(() => OnClickCell(row, card));
    }

    /// <summary>A tap on a card: the activation when its mark shows, else the hero's info page (owned or not).</summary>
    public void OnClickCell(HeroSetting row, HeroListHeroCell cell)
    {
        if (cell.canBeUnlockGroup?.ActiveSelf == true)
        {
            userHeroManager.HeroActivateHero(row.heroId ?? "");
            return;
        }
        var node = uiManager.ShowPage(heroInfoPage ??= HeroUi.Template(diContainer, InjectedObjectID.HeroInfoPage), null, false, true);
        node.GetComponent<HeroInfoPage>()?.Setup(row.heroId ?? "", HeroInfoPage.HeroInfoPageSubPage.Info, true);
    }

    /// <summary>
    /// Plays a hero's entrance over the list: its large figure fades in when "encounter" starts (the one shown
    /// before goes then), and "idle" loops with the close button once it ends. A figure that does not load shows nothing.
    /// </summary>
    public void LoadSpine(string heroId)
    {
        if (spineHolder == null) return;
        _loading?.Dispose();
        _loading = heroSpines.LoadBackground(heroId, 1, "0").Take(1).Subscribe(figure =>
        {
            if (IsGone)
            {
                figure.Destroy();
                return;
            }
            spineHolder.SetActive(true);
            UiFx.SetFadeAlpha(figure, 0);
            figure.SetParent(spineStage ?? spineHolder);
            figure.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
            var previous = spineObject;
            spineObject = figure;
            spine = figure.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            foreach (var g in figure.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            void Show()
            {
                UiFx.SetFadeAlpha(figure, 1);
                if (previous != null && !previous.IsDestroyed) previous.Destroy();
            }
            if (spine == null || !spine.HasAnimation(Encounter))
            {
                Show();
                spineBtn?.SetActive(true);
                return;
            }
            var entry = spine.AddAnimation(0, Encounter, false, 0.2f);
            entry.Start += _ => Show();
            entry.Complete += _ =>
            {
                if (spine == null || figure.IsDestroyed) return;
                if (spine.HasAnimation(Idle)) spine.SetAnimation(0, Idle, true);
                spineBtn?.SetActive(true);
            };
        }).AddTo(this);
    }

    /// <summary>Closes the entrance: its figure goes and the close button hides.</summary>
    public void OnClickSpine()
    {
        if (spineObject != null && !spineObject.IsDestroyed) spineObject.Destroy();
        spineObject = null;
        spine = null;
        spineBtn?.SetActive(false);
        spineHolder?.SetActive(false);
    }

    /// <summary>The entrance of hero "1203", for trying the overlay out.</summary>
    public void TextSpine() => LoadSpine("1203");
}

/// <summary>A camp tab of the hero list: larger while selected.</summary>
public sealed class HeroListSelectMenuCell : SelectMenuCell
{
    public bool isSelecting;

    public override void SetSelected(bool isSelected)
    {
        base.SetSelected(isSelected);
        isSelecting = isSelected;
        Node.SizeDelta = isSelected ? new System.Numerics.Vector2(100, 100) : new System.Numerics.Vector2(77, 77);
    }
}
