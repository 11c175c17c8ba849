/*
 * Runs the entry into the main scene on a ScreenHost and checks which pages end up open, in what
 * order, and how many page-in transitions start. A test calls Host to register fake pages, sets
 * the static redirectPage and redirectOption, then calls Enter to add the control's node and run
 * frames. The fakes write every redirect call into one shared Journal, which the tests compare
 * with the page stack. Host has to come first, since Enter, Stack and Journal read the host it
 * creates. Dispose resets the static redirect after each test.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Tests.TestHost;
using Game.Tests.Ui;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Core;

/// <summary>The redirect is static state of the run: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MainSceneCollection
{
    /// <summary>
    /// The definition and the test class both use this constant; xUnit joins them by the name, so
    /// they must stay equal for the tests to run apart from others.
    /// </summary>
    public const string Name = "main scene entry";
}

/// <summary>
/// One class stands in for several target pages. Its entries begin with the node's name, so that
/// pages registered under different ids can be told apart in the journal.
/// </summary>
public sealed class RedirectPage(UIManager ui, Journal journal) : TestPage(ui, journal),
    IRedirectSetup, IFormationMainPageRedirect, IStageSelectionPageRedirect, IMazePageRedirect, IMainGameMainPageRedirect
{
    public void Setup() => Journal.Add(this, Node.Name + ".Setup()");
    /// <summary>
    /// The argument is part of the entry, so a test also pins which value was passed: false gives
    /// "FormationMainPage.Setup(False)".
    /// </summary>
    public void Setup(bool flag) => Journal.Add(this, Node.Name + $".Setup({flag})");
    public void SetData() => Journal.Add(this, Node.Name + ".SetData()");
    public void Setup(MainGameSubPage page) => Journal.Add(this, Node.Name + $".Setup({page})");
}

public sealed class FakeClanTowerPage(UIManager ui, Journal journal) : TestPage(ui, journal), IClanTowerPageRedirect
{
    public void Setup() => Journal.Add(this, "ClanTower.Setup()");
    /// <summary>
    /// As an iterator, this writes its entry only when the routine is advanced. Finding the entry
    /// therefore proves that the routine was run, not merely called.
    /// </summary>
    public IEnumerator RedirectStageGroup()
    {
        Journal.Add(this, "ClanTower.RedirectStageGroup()");
        yield return null;
    }
    public void RedirectNextBattle()
    {
        Journal.Add(this, "ClanTower.RedirectNextBattle()");
        // The page starts the page-in transition itself, which is the one the next-battle test
        // counts.
        uiManager.StartRoutine(uiManager.ShowPageIn());
    }
}

public sealed class FakePvpEntryPage(UIManager ui, Journal journal, IServiceProvider services) : TestPage(ui, journal), IPvpEntryPageRedirect
{
    public void Setup() => Journal.Add(this, "Pvp.Setup()");
    public void OnClickLocalArenaBanner() => Journal.Add(this, "Pvp.OnClickLocalArenaBanner()");
    public void OnClickGlobalArenaBanner(bool redirect)
    {
        Journal.Add(this, $"Pvp.OnClickGlobalArenaBanner({redirect})");
        // The hub opens the arena page itself, so the arena reaches the stack only if the control
        // calls this method.
        uiManager.ShowPage(services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.GlobalArenaPage));
    }
}

public sealed class FakeReportPopup(IServiceProvider sp, Journal journal) : PopupContainer(sp), IGlobalArenaBattleReportPopupRedirect
{
    public void SetupReplayEnd() => journal.Add(this, "Report.SetupReplayEnd()");
}

/// <summary>
/// Lets a test choose whether the tutorial is finished and count how often it was resumed.
/// </summary>
public sealed class FakeTutorial : IMainSceneTutorial
{
    public bool IsNewbieTutorialComplete { get; set; }
    public int Resumed;
    public IEnumerator ForceRedirect()
    {
        // The count rises on the first step of the routine, so a call whose result is never
        // started leaves it at 0.
        Resumed++;
        yield return null;
    }
}

[Collection(MainSceneCollection.Name)]
public sealed class MainPageControlTests : IDisposable
{
    ScreenHost? _host;
    /// <summary>
    /// Finished by default, so that the redirect tests are not mixed up with a resumed tutorial.
    /// xUnit creates the class anew for each test, so a changed flag does not carry over.
    /// </summary>
    readonly FakeTutorial _tutorial = new() { IsNewbieTutorialComplete = true };

    public void Dispose()
    {
        _host?.Dispose();
        // The redirect is static and outlives this instance; without the reset the next test would
        // start with this one's target.
        MainPageControl.redirectPage = PageSignature.Null;
        MainPageControl.redirectOption = MainPageControl.RedirectOption.Win;
    }

    ScreenHost Host(bool withTargets = true)
    {
        _host = new ScreenHost(o =>
        {
            o.AddServices(s => { s.AddSingleton<Journal>(); s.AddSingleton<IMainSceneTutorial>(_tutorial); });
            o.Page<RedirectPage>(InjectedObjectID.MainPageBG, PageSignature.MainPage);
            if (!withTargets)
            {
                // Without targets just the home page is replaced by a fake, and the guild event
                // boss page is taken out, so a redirect there has nothing to open.
                o.Without(InjectedObjectID.GuildEventBossPage);
                return;
            }
            o.Page<RedirectPage>(InjectedObjectID.StageSelectionPage, PageSignature.StageSelectionPage);
            o.Page<RedirectPage>(InjectedObjectID.FormationMainPage, PageSignature.FormationPage);
            o.Page<RedirectPage>(InjectedObjectID.MainGameMainPage, PageSignature.AdventureMainPage);
            o.Page<RedirectPage>(InjectedObjectID.GuildMainPage, PageSignature.GuildMainPage);
            o.Page<RedirectPage>(InjectedObjectID.GuildBossMainPage, PageSignature.GuildBossMainPage);
            o.Page<FakeClanTowerPage>(InjectedObjectID.ClanTowerPage, PageSignature.ClanTowerPage);
            o.Page<FakePvpEntryPage>(InjectedObjectID.PvpEntryPage, PageSignature.PvpEntryPage);
            o.Page<RedirectPage>(InjectedObjectID.GlobalArenaPage, PageSignature.GlobalArenaPage);
            o.Popup<FakeReportPopup>(InjectedObjectID.GlobalArenaBattleReportPopup);
        });
        // Short transitions let several pages open one after another within the two seconds that
        // Enter runs.
        _host.UIManager.pageInSpine!.Duration = 0.1f;
        _host.UIManager.pageOutSpine!.Duration = 0.1f;
        return _host;
    }

    /// <summary>
    /// The pages write to this same singleton, so entries from all of them stand in one order and
    /// their indexes can be compared.
    /// </summary>
    List<string> Journal => _host!.Get<Journal>().Entries;
    /// <summary>
    /// Names run from the bottom page to the top one, with the home page first. Popups are not in
    /// this list.
    /// </summary>
    string[] Stack() => _host!.UIManager.basicUIPageList.Select(p => p.Node.Name).ToArray();

    /// <summary>Enters the main scene and runs two seconds; returns how many page-in transitions started.</summary>
    int Enter()
    {
        var host = _host!;
        host.Loop.Add(MainPageControl.CreateNode(host.Services));
        var pageIns = 0;
        var wasActive = false;
        // 120 frames make up the two seconds, which is 60 frames a second.
        for (int i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            var active = host.UIManager.pageInSpine!.Node.ActiveSelf;
            // Counts only the change from inactive to active: a transition seen as off, on, on,
            // off over four frames adds one, not two.
            if (active && !wasActive) pageIns++;
            wasActive = active;
        }
        return pageIns;
    }

    [Fact]
    public void The_first_entry_opens_the_home_page_alone_then_the_page_in()
    {
        Host();
        Assert.Equal(1, Enter());
        Assert.Equal([InjectedObjectID.MainPageBG], Stack());
        Assert.True(_host!.UIManager.basicUIPageList[0].isRoot);
    }

    [Theory]
    [InlineData(PageSignature.StageSelectionPage, InjectedObjectID.StageSelectionPage, "StageSelectionPage.SetData()")]
    [InlineData(PageSignature.FormationPage, InjectedObjectID.FormationMainPage, "FormationMainPage.Setup(False)")]
    [InlineData(PageSignature.AdventureMainPage, InjectedObjectID.MainGameMainPage, "MainGameMainPage.Setup(SideStory)")]
    public void After_a_battle_the_page_it_came_from_opens_over_the_home_page(PageSignature from, string target, string setup)
    {
        Host();
        MainPageControl.redirectPage = from;
        // A single page-in shows that opening a second page over the home page does not start
        // another transition.
        Assert.Equal(1, Enter());
        Assert.Equal([InjectedObjectID.MainPageBG, target], Stack());
        Assert.Contains(setup, Journal);
        // The target opens from the home page's shown callback, and its set-up comes before it is shown.
        Assert.True(Journal.IndexOf(InjectedObjectID.MainPageBG + " loading") < Journal.IndexOf(setup));
        Assert.True(Journal.IndexOf(setup) < Journal.IndexOf(target + " shown"));

        // Going back closes just the target and uncovers the home page, so the redirect must have
        // opened the home page beneath it. The short run gives the closing time to finish.
        _host!.UIManager.Onback();
        _host.RunSeconds(0.2f);
        Assert.Equal([InjectedObjectID.MainPageBG], Stack());
    }

    [Fact]
    public void The_clan_tower_next_battle_leaves_the_page_in_to_the_page()
    {
        Host();
        MainPageControl.redirectPage = PageSignature.ClanTowerPage;
        MainPageControl.redirectOption = MainPageControl.RedirectOption.Next;
        Assert.Equal(1, Enter());
        Assert.Equal([InjectedObjectID.MainPageBG, InjectedObjectID.ClanTowerPage], Stack());
        // The full list is compared, so a call to RedirectStageGroup as well would fail the test.
        Assert.Equal(["ClanTower.Setup()", "ClanTower.RedirectNextBattle()"], Journal.Where(e => e.StartsWith("ClanTower.")));
    }

    [Fact]
    public void The_clan_tower_otherwise_returns_to_its_stage_group()
    {
        Host();
        MainPageControl.redirectPage = PageSignature.ClanTowerPage;
        // Same page, other option: Setup still comes first, but the stage group routine follows
        // and the next battle is not started.
        MainPageControl.redirectOption = MainPageControl.RedirectOption.Leave;
        Assert.Equal(1, Enter());
        Assert.Equal(["ClanTower.Setup()", "ClanTower.RedirectStageGroup()"], Journal.Where(e => e.StartsWith("ClanTower.")));
    }

    [Fact]
    public void After_a_replay_the_hub_the_arena_and_the_report_open_in_order()
    {
        Host();
        MainPageControl.redirectPage = PageSignature.GlobalArenaBattleReportPopup;
        Assert.Equal(1, Enter());
        // The arena page is opened by the fake hub's banner method, not registered as a redirect
        // of its own.
        Assert.Equal([InjectedObjectID.MainPageBG, InjectedObjectID.PvpEntryPage, InjectedObjectID.GlobalArenaPage], Stack());
        Assert.Equal(["Pvp.Setup()", "Pvp.OnClickGlobalArenaBanner(True)", "Report.SetupReplayEnd()"],
            Journal.Where(e => e.StartsWith("Pvp.") || e.StartsWith("Report.")));
        // The report is a popup and so is missing from the stack; its node has to be looked up and
        // checked as active.
        Assert.True(_host!.Find(InjectedObjectID.GlobalArenaBattleReportPopup).ActiveInHierarchy);
    }

    [Fact]
    public void The_guild_boss_opens_over_the_guild_page_and_the_page_in_follows_it()
    {
        Host();
        MainPageControl.redirectPage = PageSignature.GuildBossMainPage;
        Assert.Equal(1, Enter());
        Assert.Equal([InjectedObjectID.MainPageBG, InjectedObjectID.GuildMainPage, InjectedObjectID.GuildBossMainPage], Stack());
        // The guild page must be set up before the boss page that opens over it.
        Assert.True(Journal.IndexOf("GuildMainPage.Setup()") < Journal.IndexOf("GuildBossMainPage.Setup()"));
    }

    [Theory]
    [InlineData(PageSignature.GuildEventBossPage, false)] // the target screens are not built
    [InlineData(PageSignature.GachaMainPage, true)]       // no way back to that page
    public void Otherwise_the_home_page_opens_alone(PageSignature from, bool withTargets)
    {
        Host(withTargets);
        MainPageControl.redirectPage = from;
        // A redirect that cannot be followed still gets its one page-in, so the player lands on a
        // visible home page.
        Assert.Equal(1, Enter());
        Assert.Equal([InjectedObjectID.MainPageBG], Stack());
    }

    [Fact]
    public void The_redirect_is_left_for_the_page_it_leads_to()
    {
        Host();
        MainPageControl.redirectPage = PageSignature.ClanTowerPage;
        MainPageControl.redirectOption = MainPageControl.RedirectOption.Next;
        Enter();
        // Entering reads the redirect without clearing it, so the opened page can still read both
        // values. A change that resets them on entry would break this.
        Assert.Equal(PageSignature.ClanTowerPage, MainPageControl.redirectPage);
        Assert.Equal(MainPageControl.RedirectOption.Next, MainPageControl.redirectOption);
    }

    [Theory]
    [InlineData(PageSignature.Null)]
    [InlineData(PageSignature.StageSelectionPage)]
    public void An_unfinished_tutorial_resumes_on_every_entry(PageSignature from)
    {
        Host();
        // The host already holds this same tutorial object, so changing the flag after Host still
        // takes effect, as long as it happens before Enter.
        _tutorial.IsNewbieTutorialComplete = false;
        MainPageControl.redirectPage = from;
        Enter();
        // Exactly one resume is expected, with a redirect pending or without.
        Assert.Equal(1, _tutorial.Resumed);
    }
}
