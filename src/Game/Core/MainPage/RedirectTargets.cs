using System.Collections;

namespace Game.Core.MainPage;

// The calls the main-scene entry makes on the pages it reopens after a battle. Each page class of a
// redirect row implements the interface of its row; a page that does not is opened without the call.

/// <summary>A screen whose set-up takes no argument: the reopened pages (multi-player boss, guild, guild boss, support, area) and most screens the home page opens.</summary>
public interface IRedirectSetup
{
    void Setup();
}

/// <summary>The formation main page: <c>Setup(false)</c>, no jump to the detail page.</summary>
public interface IFormationMainPageRedirect
{
    void Setup(bool redirectToDetailPage);
}

/// <summary>The stage selection page: selects the difficulty of the last battle.</summary>
public interface IStageSelectionPageRedirect
{
    void SetData();
}

/// <summary>The clan tower page: set-up, then back to the stage group, or on to the next battle.</summary>
public interface IClanTowerPageRedirect : IRedirectSetup
{
    IEnumerator RedirectStageGroup();

    /// <summary>Goes on to the next battle's team editor; starts the page-in transition itself.</summary>
    void RedirectNextBattle();
}

/// <summary>The PVP hub: set-up, then the local or the global arena over it.</summary>
public interface IPvpEntryPageRedirect : IRedirectSetup
{
    void OnClickLocalArenaBanner();
    void OnClickGlobalArenaBanner(bool redirect);
}

/// <summary>The global arena battle report popup, back to the replay list after a replay.</summary>
public interface IGlobalArenaBattleReportPopupRedirect
{
    void SetupReplayEnd();
}

/// <summary>The maze page.</summary>
public interface IMazePageRedirect
{
    void Setup(bool nextRound);
}

/// <summary>The tabs of the side-content hub; the tab bar's cell index equals the value.</summary>
public enum MainGameSubPage
{
    MiniGame = 0,
    SideStory = 1,
    Visit = 2,
}

/// <summary>The side-content hub, opened on one of its tabs.</summary>
public interface IMainGameMainPageRedirect
{
    void Setup(MainGameSubPage page);
}

/// <summary>The newbie tutorial as the main-scene entry sees it: whether it is complete, and the routine that resumes it.</summary>
public interface IMainSceneTutorial
{
    bool IsNewbieTutorialComplete { get; }
    IEnumerator ForceRedirect();
}
