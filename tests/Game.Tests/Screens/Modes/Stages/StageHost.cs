using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Rendering;
using Game.Battle;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Tutorial;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Game.Tests.Screens.Formation;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Screens.Modes.Stages;

/// <summary>The battle-team editor as the campaign map sees it: it records its set-up and presses.</summary>
public sealed class FakeTeamEditor(UIManager uiManager) : PageContainer(uiManager), IBattleCoreTeamEditPage
{
    public readonly Subject<bool> start = new();
    public EnemySetting[]? enemies;
    public int battlePresses;

    public Observable<bool> startBattleSubj => start;
    public IReadOnlyList<int> selectedHeroIndex => [];
    public void SetBattleCondition(BattleConditionSetting? condition) { }
    public Node? startButton { get; set; }
    public void SetupSingleTeamBattle(EnemySetting[]? enemySettings, bool isPve, string? battleRequest = null) => enemies = enemySettings;
    public void OnClickBattleButton() => battlePresses++;
}

/// <summary>
/// The campaign map headless (or in a window) on the demo settings tables and the local server's demo player (at 6-2,
/// level 20, 96 stamina), each profile field changeable; the tutorial complete unless a step is given. The team
/// editor is a fake; the battle scene is an empty scene.
/// </summary>
sealed class StageHost : IDisposable
{
    public StageHost(Action<JsonObject>? profile = null, TutorNewbieStep step = TutorNewbieStep.Msg_End, IRenderer? renderer = null)
    {
        F = new FormationHost(renderer, profile: profile, more: o => o.Page<FakeTeamEditor>(InjectedObjectID.BattleCoreTeamEditPage, PageSignature.BattleCoreTeamEditPage,
            (page, node) => page.startButton = Engine.Ui.UI.Node("StartButton").Anchor(Engine.Ui.AnchorPreset.Bottom).Size(200, 80).Under(node).Node));
        Host.Loop.Scenes.Register(GameStartup.BattleScene, _ => { });
        Chapters = Get<UserChapterManager>();
        Chapters.Register();
        Get<NewbieTutorialManager>().currentStep = step;
    }

    public FormationHost F { get; }
    public TestHost.ScreenHost Host => F.Host;
    public UserChapterManager Chapters { get; }
    public StageSelectionPage? Page { get; private set; }

    public T Get<T>() where T : notnull => F.Get<T>();

    /// <summary>Opens the map as the home page does and runs its entry animation to the end.</summary>
    public StageSelectionPage Open(bool waitForEntry = true)
    {
        Page = Host.Push<StageSelectionPage>(InjectedObjectID.StageSelectionPage);
        Page.SetData();
        if (waitForEntry) Settle();
        return Page;
    }

    /// <summary>Runs frames until the map's animations are over.</summary>
    public void Settle(int maxFrames = 900) => Host.RunUntil(() => Page is { isAnimationPlaying: false } && !Host.UIManager.IsTransitionShowing, maxFrames, "the map settled");

    public JsonElement[] Sent(string name) => F.Sent(name);

    public void Receive(string name, object? data) => F.Receive(name, data);

    public void Refuse(string name, string error = "refused") => F.Refuse(name, error);

    /// <summary>The texts of the alerts showing now.</summary>
    public string[] Alerts() => Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonAlertBar>())
        .Where(a => a is { IsRemoved: false, contentText: not null } && a.Node.ActiveInHierarchy).Select(a => a!.contentText!.Value).ToArray();

    /// <summary>A battle log the server could send for a stage.</summary>
    public static object Log(string battleId) => new
    {
        isWin = true, battleId, background = "bg_battle_6",
        attackTeam = new { heroes = Array.Empty<object>() }, defenseTeam = new { heroes = Array.Empty<object>() }, roundLogs = Array.Empty<object>(),
    };

    public void Dispose() => F.Dispose();
}
