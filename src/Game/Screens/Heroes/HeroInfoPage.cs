using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;
using static Game.Ui.Figures.FigureClips;

namespace Game.Screens.Heroes;

/// <summary>
/// One hero, owned or not: its large figure in the equipped skin, its name, rarity, camp and stars, and a bar of
/// tabs over four sub-pages (info, training, skin, story), each made on first use and kept while the page lives.
/// The page follows the hero's record while open; a set-up with another id shows that hero.
/// </summary>
public sealed partial class HeroInfoPage : PageContainer, IHeroInfoPage
{
    public enum HeroInfoPageSubPage
    {
        Info = 0,
        Training = 1,
        Skin = 2,
        Story = 3,
    }

    /// <summary>The tab cells of the training sub-page's three forms.</summary>
    public const int AwakeningCell = 4, StarUpCell = 5, RarityUpCell = 6;

    readonly IServiceProvider diContainer;
    readonly HeroSettingManager heroSettingManager;
    readonly UserHeroManager userHeroManager;
    readonly UserPoseSkinManager userPoseSkinManager;
    readonly IHeroSpines heroSpines;

    public bool isPetClicked;
    public Node? heroBgSpineParent;
    /// <summary>The figure shown, and the node that holds it.</summary>
    public SkeletonGraphic? petBgSpine;
    public Node? petBgObject;
    public Node? heroSpineBg;
    public readonly ReactiveProperty<HeroSetting?> curHeroSetting = new();
    public UserHero? userHero;
    public TabBar? leftBar;
    public HeroInfoPageSubPage currPage;
    public Node? pageContainer;
    public Node? currPageGo;
    public Text? heroName;
    public ThemedImage? campsite, rare;
    public HeroStarListBase? heroStar;
    public ThemedImage? backdrop;
    public readonly List<Node> unlockedHeroUIs = new();
    public string heroId = "";
    public readonly Dictionary<HeroInfoPageSubPage, Node> pagsGo = new();

    readonly SerialDisposable _figure = new();

    public HeroInfoPage(UIManager uiManager, IServiceProvider diContainer, HeroSettingManager heroSettingManager, UserHeroManager userHeroManager,
        UserPoseSkinManager userPoseSkinManager, IHeroSpines heroSpines) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.heroSettingManager = heroSettingManager;
        this.userHeroManager = userHeroManager;
        this.userPoseSkinManager = userPoseSkinManager;
        this.heroSpines = heroSpines;
        pageSignature = PageSignature.HeroInfoPage;
    }

    protected override void Start()
    {
        _figure.AddTo(this);
        // Opened without a hero (the formation page's hero button does): the team's first hero, else the first owned.
        if (curHeroSetting.Value == null && DefaultHeroId() is { } first) Setup(first, HeroInfoPageSubPage.Info, false);
        leftBar?.curTabbar?.Subscribe(cell =>
        {
            if (cell != null) SwitchPage(cell.index >= AwakeningCell ? HeroInfoPageSubPage.Training : (HeroInfoPageSubPage)cell.index);
        }).AddTo(this);
        // Only this hero's figure follows an equip (another screen over this page may equip another hero's skin).
        userPoseSkinManager.onSkinEquipped.Where(id => id == heroId).Subscribe(ChangeHeroSpine).AddTo(this);
        curHeroSetting.Subscribe(row =>
        {
            if (row?.heroId != null) ChangeHeroSpine(row.heroId);
        }).AddTo(this);
        userHeroManager.userHeroUpdateSubject.Subscribe(hero =>
        {
            if (hero.heroId != null && hero.heroId == curHeroSetting.Value?.heroId) Setup(heroId, HeroInfoPageSubPage.Info, false);
        }).AddTo(this);
    }

    string? DefaultHeroId()
    {
        var team = (diContainer.GetService(typeof(UserFormationManager)) as UserFormationManager)?.curFormationPostion;
        var inTeam = team?.OrderBy(p => p.Key).Select(p => p.Value?.heroId).FirstOrDefault(id => heroSettingManager.GetSetting(id) != null);
        return inTeam ?? userHeroManager.userHeroDic.Keys.Order(StringComparer.Ordinal).FirstOrDefault(id => heroSettingManager.GetSetting(id) != null);
    }

    /// <summary>Shows a hero (a row of the hero table, owned or not); with <paramref name="isChangePage"/> also the tab of <paramref name="Page"/>.</summary>
    void IHeroInfoPage.Setup(string heroId, int subPage, bool isChangePage) => Setup(heroId, (HeroInfoPageSubPage)subPage, isChangePage);

    public void Setup(string heroId, HeroInfoPageSubPage Page, bool isChangePage)
    {
        this.heroId = heroId;
        ChangeHero(heroId);
        if (curHeroSetting.Value is not { } row)
        {
            Logger.Warning($"HeroInfoPage: hero {heroId} is not in the hero table");
            return;
        }
        userHero = userHeroManager.GetUserHero(row.heroId);
        if (userHero != null) heroStar?.Setup(userHero);
        else heroStar?.Setup(row.rarity, 1, 0);
        if (heroName != null) heroName.Value = Localization.Get(row.FullKeyHeroName, row.name);
        HeroUtility.LoadHeroRarityImageFromFile(LoadFromFileHeroRarityImageType.heroRare, userHero?.heroRarity ?? row.rarity, rare);
        HeroUtility.LoadHeroFactionImageFromFile(row.campsite, campsite, false);
        if (backdrop != null) backdrop.Art = HeroUi.Backdrop(UiTheme.Colors.Camp(row.campsite));
        var isUnlocked = userHeroManager.IsUserHeroUnlocked(heroId);
        foreach (var ui in unlockedHeroUIs) ui.SetActive(isUnlocked);
        ApplyTrainingTabs();
        if (isChangePage && leftBar?.curTabbar != null && (int)Page < leftBar.cells.Count) leftBar.curTabbar.Value = TabOf(Page);
    }

    // The bar shows the training tab as the cell of the record's form (cell 1 stands behind them, hidden).
    TabBarCell TabOf(HeroInfoPageSubPage page) => page == HeroInfoPageSubPage.Training
        ? new[] { AwakeningCell, StarUpCell, RarityUpCell }.Select(i => leftBar!.cells[i]).FirstOrDefault(c => c.Node.ActiveSelf) ?? leftBar!.cells[(int)page]
        : leftBar!.cells[(int)page];

    /// <summary>Shows the training tab cell of the record's form (none without a record).</summary>
    void ApplyTrainingTabs()
    {
        if (leftBar == null || leftBar.cells.Count <= RarityUpCell) return;
        var (awakening, starUp, rarityUp) = HeroTrainingRules.TrainingTabs(userHero);
        leftBar.cells[AwakeningCell].Node.SetActive(awakening);
        leftBar.cells[StarUpCell].Node.SetActive(starUp);
        leftBar.cells[RarityUpCell].Node.SetActive(rarityUp);
    }

    /// <summary>After a promotion: shows the form's tab cell again and selects it (through the bar's cool-down), or the info tab.</summary>
    public void LeftBarHandle()
    {
        ApplyTrainingTabs();
        if (leftBar == null) return;
        var target = new[] { AwakeningCell, StarUpCell, RarityUpCell }.Where(i => i < leftBar.cells.Count && leftBar.cells[i].Node.ActiveSelf)
            .Select(i => leftBar.cells[i]).FirstOrDefault() ?? leftBar.cells.FirstOrDefault();
        if (target != null) leftBar.tabBarSubject.OnNext(target);
    }

    /// <summary>Shows one sub-page, made on first use; the skin list is built once per page, the others set up on every visit.</summary>
    public void SwitchPage(HeroInfoPageSubPage Page)
    {
        currPage = Page;
        var row = curHeroSetting.Value;
        switch (Page)
        {
            case HeroInfoPageSubPage.Info:
                // No sub-page is made before the page knows its hero: its texts are keyed by the hero.
                if (row != null && SubPage(Page, InjectedObjectID.HeroInfoPageSubPageInfo, out _)?.GetComponent<HeroInfoPageSubPageInfo>() is { } info)
                    info.Setup(userHero, heroId);
                break;
            case HeroInfoPageSubPage.Training:
                if (row != null && SubPage(Page, InjectedObjectID.HeroInfoPageSubPageLevelUp, out _)?.GetComponent<HeroInfoPageSubPageLevelUp>() is { } training)
                {
                    training.Setup(row);
                    training.mainpage = this;
                }
                break;
            case HeroInfoPageSubPage.Skin:
                if (row != null && SubPage(Page, InjectedObjectID.HeroInfoPageSubPageSkin, out var made) is { } skin && made)
                    skin.GetComponent<HeroInfoPageSubPageSkin>()?.Setup(row.heroId ?? "");
                break;
            case HeroInfoPageSubPage.Story:
                if (row != null && SubPage(Page, InjectedObjectID.HeroInfoPageSubPageStory, out _)?.GetComponent<HeroInfoPageSubPageStory>() is { } story)
                    story.Setup(HeroUtility.GetHeroStory(row.heroId ?? ""));
                break;
            default:
                return;
        }
        foreach (var (key, node) in pagsGo) node.SetActive(key == Page);
    }

    Node? SubPage(HeroInfoPageSubPage page, string id, out bool made)
    {
        made = false;
        if (!pagsGo.TryGetValue(page, out var node))
        {
            if (pageContainer == null) return null;
            node = HeroUi.Template(diContainer, id).Instantiate(diContainer, pageContainer);
            node.Stretch();
            pagsGo[page] = node;
            made = true;
        }
        currPageGo = node;
        return node;
    }

    public void ChangeHero(string HeroId) => curHeroSetting.Value = heroSettingManager.GetSetting(HeroId);

    /// <summary>
    /// Replaces the figure with the hero's background figure in the skin equipped on this device. A figure that
    /// arrives after the page closed, or after a newer one was asked for, is dropped.
    /// </summary>
    public void ChangeHeroSpine(string heroId)
    {
        if (petBgObject != null && !petBgObject.IsDestroyed) petBgObject.Destroy();
        petBgObject = null;
        petBgSpine = null;
        isPetClicked = false;
        if (heroBgSpineParent == null) return;
        _figure.Disposable = heroSpines.LoadBackground(heroId, 1, userPoseSkinManager.LocalLoadSkinEquipped(heroId)).Take(1).Subscribe(figure =>
        {
            if (IsGone || heroBgSpineParent.IsDestroyed)
            {
                figure.Destroy();
                return;
            }
            figure.SetParent(heroBgSpineParent);
            figure.LocalScale = new System.Numerics.Vector2(0.5f, 0.5f);
            foreach (var g in figure.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            petBgObject = figure;
            petBgSpine = figure.GetComponentInChildren<SkeletonGraphic>(includeInactive: true);
            heroSpineBg?.SetActive(false);
        });
    }

    /// <summary>A tap on the figure plays its entrance once; "idle" loops again when it ends. A figure without one ignores taps.</summary>
    public void OnClickPetBg()
    {
        if (isPetClicked || petBgSpine is not { } figure || !figure.HasAnimation(Encounter)) return;
        isPetClicked = true;
        var entry = figure.SetAnimation(0, Encounter, false);
        entry.Complete += _ =>
        {
            if (figure != petBgSpine) return;
            isPetClicked = false;
            if (figure.HasAnimation(Idle)) figure.SetAnimation(0, Idle, true);
        };
    }

    /// <summary>The pose page of the hero (pose 1, own look), as a child of this page.</summary>
    public void OnClickEnlargeButton()
    {
        var pose = HeroUi.Template(diContainer, InjectedObjectID.MonsterGodPosePage).Instantiate(diContainer, Node);
        posePage.Show(Node, pose);
        ScreenSetup.Call<IHeroPosePage>(pose, p => p.Setup(curHeroSetting.Value?.heroId ?? heroId, 1, "0"));
    }

    public readonly PoseOverPage posePage = new();

    protected override void Update()
    {
        base.Update();
        posePage.Update();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        curHeroSetting.Dispose();
    }
}

/// <summary>
/// A pose page opened as a child of a page stands in for it: the rest of the page (header, tabs, sub-pages) is hidden
/// while it shows, so nothing of the page lies under its chooser or takes a tap through it, and comes back once it is gone.
/// </summary>
public sealed class PoseOverPage
{
    readonly List<Node> _hidden = new();
    Node? _pose;

    public void Show(Node page, Node pose)
    {
        Update();
        _pose = pose;
        foreach (var child in page.Children)
            if (child != pose && child.ActiveSelf)
            {
                child.SetActive(false);
                _hidden.Add(child);
            }
    }

    public bool Showing => _pose is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Gives the page its controls back once the pose page closed.</summary>
    public void Update()
    {
        if (_pose == null || Showing) return;
        _pose = null;
        foreach (var node in _hidden)
            if (!node.IsDestroyed) node.SetActive(true);
        _hidden.Clear();
    }
}

/// <summary>The pose page's set-up as the hero info page calls it (the page is another part's).</summary>
public interface IHeroPosePage
{
    void Setup(string characterId, int poseId, string skinId);
}
