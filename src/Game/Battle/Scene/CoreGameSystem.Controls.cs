using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Battle.Hud;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Ui;
using R3;

namespace Game.Battle.Scene;

// The player's controls: the speed (1, 2 or 3 times, the third behind its lock), the skip (behind its
// lock), the pause popup and its give-up.
public partial class CoreGameSystem
{
    public Node? speedButton, skipButton;
    /// <summary>The pause popup's template.</summary>
    public UiTemplate pauseGameController = PauseGameController.Template;
    /// <summary>The end started by a skip, or none.</summary>
    public Routine? skipEndRoutine;
    /// <summary>The pause popup while it is open.</summary>
    public PauseGameController? pausePopup;

    void BindControls()
    {
        Bind(speedButton, OnClickSpeedButton, this);
        Bind(skipButton, OnClickSkipBattle, this);
        Bind(pauseButton, OnClickPauseGameButton, this);
    }

    // Speed, pause and skip act only while the rounds play (not during the entrance, nor paused, nor after the end): they look it.
    void ShowControlsLive()
    {
        bool live = battleStart && !battleEnd && pausePopup is not { IsDestroyed: false, Node.ActiveInHierarchy: true };
        foreach (var node in (Node?[])[speedButton, pauseButton, skipButton])
            if (node?.GetComponent<Button>() is { } button && button.Interactable != live) button.Interactable = live;
    }

    static void Bind(Node? button, Action onClick, Component owner) =>
        button?.GetComponent<Button>()?.OnClick.Subscribe(_ => onClick()).AddTo(owner);

    /// <summary>1 → 2 → 3 → 1; without the triple-speed unlock a press at 2 alternates between the lock's alert and 1. The choice is kept.</summary>
    public void OnClickSpeedButton()
    {
        if (!battleStart) return;
        timeScale = NextSpeed(timeScale, processLockManager.CheckFunctionActive(FunctionLock.BattleTimeScale3), ref showSpeedLockTips, out var alert);
        if (alert) uiManager.ShowAlert(Localization.Get("BattleTimeScale3LockedTips"), 2);
        Loop.Time.TimeScale = timeScale;
        SetSpeedIcon();
        playerPrefManager?.SaveFloat(true, BattleTimeScaleKey, timeScale);
    }

    /// <summary>The speed after a press of the speed button.</summary>
    public static float NextSpeed(float speed, bool tripleUnlocked, ref bool showLockTips, out bool alert)
    {
        alert = false;
        switch (speed)
        {
            case 1: return 2;
            case 3: return 1;
            case 2 when tripleUnlocked: return 3;
            case 2 when showLockTips:
                showLockTips = false;
                alert = true;
                return 2;
            case 2:
                showLockTips = true;
                return 1;
            default: return speed;
        }
    }

    /// <summary>
    /// Skips the rest of the battle: the next battle of a won sequence plays at once (and the sequence goes
    /// on after it), otherwise the battle ends with its logged reason. Once per battle.
    /// </summary>
    public void OnClickSkipBattle()
    {
        if (!battleStart || battleEnd) return;
        if (!processLockManager.CheckFunctionActive(FunctionLock.SkipBattle))
        {
            uiManager.ShowAlert(Localization.Get("SkipBattleLockedTips"), 2);
            return;
        }
        StopAllRoutines();
        battleEnd = true;
        // A performance stopped half way leaves the HUD as it had it (a god's skill fades it out).
        if (sceneUICanvasGroup != null) sceneUICanvasGroup.Alpha = 1;
        if (battleLogs.Count > 1 && gameCount < battleLogs.Count - 1 && battleLogs[gameCount].isWin)
        {
            ResetCameraEvent();
            sceneController?.ResetCamera(0);
            gameCount++;
            sequenceRoutine = StartRoutine(PlaySequenceFrom(gameCount));
        }
        else skipEndRoutine = StartRoutine(BattleEnd(preEndReason, true));
    }

    /// <summary>Opens the pause popup over the battle, which freezes the figures until it closes.</summary>
    public void OnClickPauseGameButton()
    {
        if (!battleStart || pausePopup is { IsDestroyed: false, Node.ActiveInHierarchy: true }) return;
        pausePopup = uiManager.ShowPopup<PauseGameController>(pauseGameController, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        var graphics = petPanel?.GetComponentsInChildren<SkeletonGraphic>(includeInactive: true).ToList() ?? new List<SkeletonGraphic>();
        var animators = uICanvas?.GetComponentsInChildren<Animator>(includeInactive: true).ToList() ?? new List<Animator>();
        pausePopup.Setup(this, graphics, animators);
    }

    /// <summary>The player gives up: back to the main scene with no request and no result page.</summary>
    public void OnClickGiveUpButton()
    {
        if (!battleStart) return;
        CleanUpResource();
        SwitchReplayRedirect();
    }
}
