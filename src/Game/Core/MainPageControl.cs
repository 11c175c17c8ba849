using Engine.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Engine.Ui;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Core;

/// <summary>
/// Starts the main scene: opens the home page as the root page and, when the scene was entered from a
/// battle, reopens on top of it the page the battle was started from (<see cref="redirectPage"/>,
/// set by the battle scene); resumes the newbie tutorial while it is not finished.
/// </summary>
public sealed class MainPageControl : Component
{
    /// <summary>How the player left the battle's result page; only the clan tower reads it.</summary>
    public enum RedirectOption
    {
        Win = 0,
        Lose = 1,
        Leave = 2,
        Retry = 3,
        Next = 4,
    }

    /// <summary>The page to return to after a battle; Null at start.</summary>
    public static PageSignature redirectPage;
    public static RedirectOption redirectOption;
    /// <summary>The clan tower page's stage index after a battle (the clan tower page reads it).</summary>
    public static int clanTowerPageIndex;
    /// <summary>Set when a local-arena battle was won (the local arena page reads it).</summary>
    public static bool localArenaIsRankup;

    readonly IServiceProvider _services;
    readonly ScreenTemplateRegistry? _registry;
    public readonly UIManager uiManager;
    readonly IMainSceneTutorial? _tutorial;

    // The templates it opens, by id.
    public string mainPageBg = InjectedObjectID.MainPageBG;
    public string stageSelectionPage = InjectedObjectID.StageSelectionPage;
    public string clanTowerPage = InjectedObjectID.ClanTowerPage;
    public string multiBossPage = InjectedObjectID.MultiBossPage;
    public string pvpEntryPage = InjectedObjectID.PvpEntryPage;
    public string mazePage = InjectedObjectID.MazePage;
    public string campaignTowerPage = InjectedObjectID.CampaignTowerPage;
    public string guildMainPage = InjectedObjectID.GuildMainPage;
    public string guildBossMainPage = InjectedObjectID.GuildBossMainPage;
    public string guildEventBossPage = InjectedObjectID.GuildEventBossPage;
    public string mainGameMainPage = InjectedObjectID.MainGameMainPage;
    public string globalArenaBattleReportPopup = InjectedObjectID.GlobalArenaBattleReportPopup;
    public string formationMainPage = InjectedObjectID.FormationMainPage;
    public string supportPage = InjectedObjectID.SupportPage;
    public string areaPage = InjectedObjectID.AreaPage;

    public MainPageControl(IServiceProvider services, UIManager uiManager)
    {
        _services = services;
        this.uiManager = uiManager;
        _registry = services.GetService<ScreenTemplateRegistry>();
        _tutorial = services.GetService<IMainSceneTutorial>();
    }

    /// <summary>A node carrying the entry, for the main scene's builder.</summary>
    public static Node CreateNode(IServiceProvider services)
    {
        var node = new Node(nameof(MainPageControl));
        node.AddComponent(ActivatorUtilities.CreateInstance<MainPageControl>(services));
        return node;
    }

    /// <summary>A reopening after a battle: the pages it opens, in order, with their set-up calls.</summary>
    public sealed record RedirectPlan(
        string Target,
        Action<MainPageControl, Node>? Setup = null,
        bool PageInWhenShown = true,
        string? Next = null,
        Action<MainPageControl, Node>? NextSetup = null,
        string? Popup = null,
        Action<MainPageControl, Node>? PopupSetup = null)
    {
        public IEnumerable<string> Templates => new[] { Target, Next, Popup }.OfType<string>();
    }

    /// <summary>The reopening for a page, or null when the page has none (the home page opens alone).</summary>
    public RedirectPlan? PlanFor(PageSignature page, RedirectOption option) => page switch
    {
        PageSignature.FormationPage => new(formationMainPage, (_, n) => Call<IFormationMainPageRedirect>(n, p => p.Setup(false))),
        PageSignature.StageSelectionPage => new(stageSelectionPage, (_, n) => Call<IStageSelectionPageRedirect>(n, p => p.SetData())),
        PageSignature.ClanTowerPage when option == RedirectOption.Next =>
            new(clanTowerPage, (_, n) => Call<IClanTowerPageRedirect>(n, p => { p.Setup(); p.RedirectNextBattle(); }), PageInWhenShown: false),
        PageSignature.ClanTowerPage => new(clanTowerPage, (_, n) => Call<IClanTowerPageRedirect>(n, p =>
        {
            p.Setup();
            if (p is Component c && c.IsActiveAndEnabled) c.StartRoutine(p.RedirectStageGroup());
        })),
        PageSignature.MultiBossPage => new(multiBossPage, (_, n) => Call<IRedirectSetup>(n, p => p.Setup())),
        PageSignature.LocalArenaPage => new(pvpEntryPage, (_, n) => Call<IPvpEntryPageRedirect>(n, p => { p.Setup(); p.OnClickLocalArenaBanner(); })),
        PageSignature.PvpEntryPage => new(pvpEntryPage, (_, n) => Call<IPvpEntryPageRedirect>(n, p => p.Setup())),
        PageSignature.GlobalArenaPage => new(pvpEntryPage, GlobalArena),
        PageSignature.GlobalArenaBattleReportPopup => new(pvpEntryPage, GlobalArena, Popup: globalArenaBattleReportPopup,
            PopupSetup: (_, n) => Call<IGlobalArenaBattleReportPopupRedirect>(n, p => p.SetupReplayEnd())),
        PageSignature.MazePage => new(mazePage, (_, n) => Call<IMazePageRedirect>(n, p => p.Setup(true))),
        PageSignature.CampaignTower => new(campaignTowerPage),
        PageSignature.GuildBossMainPage => new(guildMainPage, GuildMain, Next: guildBossMainPage,
            NextSetup: (_, n) => Call<IRedirectSetup>(n, p => p.Setup())),
        PageSignature.GuildEventBossPage => new(guildMainPage, GuildMain, Next: guildEventBossPage),
        PageSignature.AdventureMainPage => new(mainGameMainPage, (_, n) => Call<IMainGameMainPageRedirect>(n, p => p.Setup(MainGameSubPage.SideStory))),
        PageSignature.SupportPage => new(supportPage, (_, n) => Call<IRedirectSetup>(n, p => p.Setup())),
        PageSignature.AreaPage => new(areaPage, (_, n) => Call<IRedirectSetup>(n, p => p.Setup())),
        _ => null,
    };

    static void GlobalArena(MainPageControl _, Node n) => Call<IPvpEntryPageRedirect>(n, p => { p.Setup(); p.OnClickGlobalArenaBanner(true); });

    static void GuildMain(MainPageControl _, Node n) => Call<IRedirectSetup>(n, p => p.Setup());

    static void Call<T>(Node node, Action<T> call) where T : class => ScreenSetup.Call(node, call);

    protected override void Start()
    {
        var page = redirectPage;
        var option = redirectOption;
        var plan = page > PageSignature.MainPage ? PlanFor(page, option) : null;
        if (plan != null && !plan.Templates.All(IsBuilt))
        {
            Logger.Warning($"MainPageControl: the screens to reopen {page} are not built; opening the home page");
            plan = null;
        }
        else if (plan == null && page > PageSignature.MainPage)
        {
            Logger.Warning($"MainPageControl: no way back to {page}; opening the home page");
        }

        if (plan == null) OpenHome(() => StartPageIn());
        else OpenHome(() => OpenTarget(plan));

        // Not reset here: the reopened page may read it later (the guild event boss page clears its own value),
        // and the next battle sets it again.

        if (_tutorial is { IsNewbieTutorialComplete: false } tutorial) StartRoutine(tutorial.ForceRedirect());
    }

    bool IsBuilt(string id) => _registry?.IsBuilt(id) ?? true;

    void OpenHome(Action onPageShown)
    {
        if (Template(mainPageBg) is not { } home)
        {
            Logger.Error("MainPageControl: the home page template is not available");
            return;
        }
        uiManager.ShowPage(home, rootPage: true, skipAnim: true, onPageShown: onPageShown);
    }

    void OpenTarget(RedirectPlan plan)
    {
        if (Template(plan.Target) is not { } target) { StartPageIn(); return; }
        Action? shown = plan.Next != null ? () => OpenNext(plan)
            : plan.PageInWhenShown ? StartPageIn
            : null;
        var node = uiManager.ShowPage(target, skipAnim: true, onPageShown: shown);
        plan.Setup?.Invoke(this, node);
        if (plan.Popup != null && Template(plan.Popup) is { } popup)
        {
            var shownPopup = uiManager.ShowPopup<PopupContainer>(popup, AnimationType.FadeIn, AnimationType.FadeOut, needAnim: true, moveBackgroundPopup: true);
            plan.PopupSetup?.Invoke(this, shownPopup.Node);
        }
    }

    void OpenNext(RedirectPlan plan)
    {
        if (Template(plan.Next!) is not { } next) { StartPageIn(); return; }
        var node = uiManager.ShowPage(next, skipAnim: true, onPageShown: StartPageIn);
        plan.NextSetup?.Invoke(this, node);
    }

    void StartPageIn() => uiManager.StartRoutine(uiManager.ShowPageIn(null, UIManager.DefaultMinLoadTime));

    UiTemplate? Template(string id)
    {
        try { return _services.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Error($"MainPageControl: template {id} is not available ({e.Message})");
            return null;
        }
    }
}
