using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.Stages;

/// <summary>What the auto-battle chain waits for.</summary>
public enum WaitState
{
    NONE = 0,
    STAGE = 1,
    BATTLE = 2,
    RESULT = 3,
    AVG = 4,
    REWARD = 5,
}

/// <summary>
/// Plays campaign stages one after another: at each link of the chain it waits for the next screen to be ready and
/// presses, 2 s later, the button the player would press (the map's battle button, the story's skip or auto-play,
/// the battle's skip, the result's next). The battle scene reports to it. The chain ends below 5 stamina, on a battle
/// that is not won, or on its own stop button. It lives under the alert layer, which outlasts scene loads.
/// </summary>
public sealed class StageBattleAutoController(GameAccountManager gameAccountManager, AVGManager avgManager) : Component
{
    public const string WinReason = "Atk Win";
    public const float PressDelay = 2f;
    public const float DestroyDelay = 0.5f;

    sealed class Slot
    {
        public StageBattleAutoController? current;
    }

    /// <summary>
    /// The running controller of this loop, or none. A stopped one, in its half second before it goes, is none: the map
    /// shown again in that time must not take a chain the player ended for one still running.
    /// </summary>
    public static StageBattleAutoController? InstanceIn(GameLoop? loop) => loop?.GetService<Slot>()?.current is { IsRemoved: false, IsStopped: false } c ? c : null;

    public WaitState state = WaitState.NONE;
    public bool isSkipStory;
    public string autoID = "";
    public Text? chapterText;

    IAutoBattleScene? coreGameSystem;
    IAutoResultPage? resultPage;
    object? avgplayer;
    IDisposable? skipBattleClick, reultPageClick, avgPlyerClick, _destroyLater;
    bool _registered, _stopped;

    /// <summary>True once the chain has ended; the controller goes 0.5 s later.</summary>
    public bool IsStopped => _stopped;

    /// <summary>The chain has ended (its stop button, too little stamina, a battle not won).</summary>
    public event Action? Stopped;

    public AVGManager Stories => avgManager;

    protected override void Awake() => Register();

    protected override void Start() => Register();

    // The one running controller: an older one is stopped.
    void Register()
    {
        if (_registered || Node.Loop is not { } loop) return;
        _registered = true;
        var slot = loop.GetOrAddService(_ => new Slot());
        if (slot.current is { IsRemoved: false } old && old != this)
        {
            Logger.Error("May not use old Instance");
            old.StopAutoBattle();
        }
        slot.current = this;
        Node.SurvivesSceneLoad = true;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        DisposeWatches();
        if (Node.Loop?.GetService<Slot>() is { } slot && slot.current == this) slot.current = null;
    }

    /// <summary>Logs the change of state; every entry checks the stamina, and below 5 the chain ends.</summary>
    public void SetState(WaitState s)
    {
        Logger.Debug($"{state} >>> {s}");
        state = s;
        if ((gameAccountManager.currentUserProfile?.ap ?? 0) < StageRules.StaminaCost)
        {
            Logger.Debug("Auto Contronller no stamina");
            StopAutoBattle();
        }
    }

    /// <summary>The map is shown (again): the chain waits on it and runs the map's routine that presses its battle button.</summary>
    public void StageOnStartAuto(ChapterSetting? setting, IEnumerator startBattleProcess)
    {
        Register();
        SetState(WaitState.STAGE);
        DisposeWatches();
        if (chapterText != null) chapterText.Value = Localization.Get("ChapterTitle" + setting?.chapterId);
        // An ended chain presses nothing more.
        if (_stopped) return;
        autoID = "stage";
        StartRoutine(startBattleProcess);
    }

    /// <summary>A story started (before a battle, or after a won one): 2 s later it is skipped or played on auto.</summary>
    public void EnableAutoStory(IAVGPlayer? player)
    {
        if (player == null) Logger.Debug("avg player null");
        avgplayer = player;
        SetState(WaitState.AVG);
        avgPlyerClick?.Dispose();
        if (_stopped) return;
        // The first value of the control group's state, whatever it is.
        avgPlyerClick = Watch(() => true, () =>
        {
            if (avgplayer is not IAutoStoryPlayer story || avgplayer is Component { IsRemoved: true }) return;
            if (isSkipStory) story.OnClickSkipButton();
            else story.StartAuto();
        });
    }

    /// <summary>The battle scene set up a battle of its sequence: 2 s after the battle starts it is skipped.</summary>
    public void BattleOnStarted(IAutoBattleScene coreGame)
    {
        coreGameSystem = coreGame;
        SetState(WaitState.BATTLE);
        skipBattleClick?.Dispose();
        if (_stopped) return;
        skipBattleClick = Watch(() => coreGame.battleStart, () => coreGameSystem?.OnClickSkipBattle());
    }

    /// <summary>A result page is shown: a win is passed on 2 s after the victory shows; any other end stops the chain.</summary>
    public void BattleEnded(string? reason, IAutoResultPage page)
    {
        if (reason != WinReason)
        {
            Logger.Debug("Auto Contronller battle defeat");
            StopAutoBattle();
            return;
        }
        resultPage = page;
        SetState(WaitState.RESULT);
        reultPageClick?.Dispose();
        if (_stopped) return;
        reultPageClick = Watch(() => page.IsVictoryShown, () => resultPage?.PressNext());
    }

    public void OnClickStop()
    {
        Logger.Debug("Auto Contronller UI Click Stop");
        StopAutoBattle();
    }

    /// <summary>Ends the chain: the watches and the routines stop and the bar leaves sight now, the controller goes 0.5 s later.</summary>
    public void StopAutoBattle()
    {
        coreGameSystem = null;
        resultPage = null;
        avgplayer = null;
        DisposeWatches();
        autoID = "";
        isSkipStory = false;
        StopAllRoutines();
        if (_stopped) return;
        _stopped = true;
        Stopped?.Invoke();
        if (Node.Loop is { } loop)
            _destroyLater = Observable.Timer(TimeSpan.FromSeconds(DestroyDelay), loop.TimeProvider).Subscribe(_ => { if (!Node.IsDestroyed) Node.Destroy(); });
        else Node.Destroy();
        // The bar goes from sight at once: a stop that left it standing half a second read as a button that did nothing.
        if (!Node.IsDestroyed) Node.SetActive(false);
    }

    // The first true value of the condition, checked each frame; 2 s of engine time later the action, once.
    IDisposable Watch(Func<bool> condition, Action act)
    {
        var loop = Loop;
        return Observable.EveryUpdate(loop.FrameProvider).Where(_ => condition()).Take(1)
            .SelectMany(_ => Observable.Timer(TimeSpan.FromSeconds(PressDelay), loop.TimeProvider))
            .Subscribe(_ =>
            {
                try { act(); }
                catch (Exception e) { Logger.LogException(e); }
            });
    }

    void DisposeWatches()
    {
        skipBattleClick?.Dispose();
        reultPageClick?.Dispose();
        avgPlyerClick?.Dispose();
        skipBattleClick = reultPageClick = avgPlyerClick = null;
    }

    /// <summary>The controller's bar: the chain's chapter and the stop button.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(StageBattleAutoController), PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -110).Size(460, 72).Node;
        var controller = ctx.Add<StageBattleAutoController>(root);
        Themed.Label("AutoLabel", Localization.Get("StageBattleAutoController_Running", "自動戰鬥中"), TextRole.Caption, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -8).Size(260, 24).Under(root);
        controller.chapterText = Themed.Label("ChapterText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0)
            .Pos(20, 6).Size(270, 36).Under(root).Node.GetComponent<Text>();
        var stop = PopupParts.Button("StopButton", Localization.Get("StageBattleAutoController_Stop", "停止"), ButtonStyle.Danger, 130, 54);
        stop.AnchorMin = stop.AnchorMax = stop.Pivot = new System.Numerics.Vector2(1, 0.5f);
        stop.AnchoredPosition = new System.Numerics.Vector2(-12, 0);
        stop.SetParent(root);
        Clicks.Bind(stop, controller.OnClickStop, controller);
        return root;
    }
}
