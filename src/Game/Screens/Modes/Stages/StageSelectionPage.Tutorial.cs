using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Battle;
using Game.Core;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.Stages;

/// <summary>What the campaign map does on a newbie tutorial step.</summary>
public enum StageTutorialAction
{
    None,
    /// <summary>Point at the newbie challenge button; its tap starts the tutorial battle 1-1.</summary>
    FirstBattle,
    /// <summary>The tutorial's own handling of the step (its story).</summary>
    Story,
    /// <summary>Point at the newbie challenge button; its tap picks team 0 and opens the team editor (battle 1-2).</summary>
    SecondBattle,
    /// <summary>Point at the newbie challenge button; its tap opens the team editor (battle 1-3).</summary>
    ThirdBattle,
    /// <summary>Point at the chapter reward button; its tap claims or shows the chapter reward and moves on.</summary>
    ChapterReward,
}

/// <summary>The campaign map's part of the newbie tutorial: the first three stages and the chapter reward button.</summary>
public static class StageTutorial
{
    public const string TeamEditVoice = "VoTut_01";
    public const string TeamEditMessageKey = "TutorMsg_Newbie_TeamEditMsg_1";

    public static StageTutorialAction ActionOf(TutorNewbieStep step) => step switch
    {
        TutorNewbieStep.Stage_1_1 => StageTutorialAction.FirstBattle,
        TutorNewbieStep.Msg_Avg6 or TutorNewbieStep.Msg_Avg7 => StageTutorialAction.Story,
        TutorNewbieStep.Stage_1_2 => StageTutorialAction.SecondBattle,
        TutorNewbieStep.Stage_1_3 => StageTutorialAction.ThirdBattle,
        TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button => StageTutorialAction.ChapterReward,
        _ => StageTutorialAction.None,
    };

    /// <summary>The stage a tutorial step plays; none outside the three stage steps.</summary>
    public static string? StageOf(TutorNewbieStep step) => step switch
    {
        TutorNewbieStep.Stage_1_1 => "1-1",
        TutorNewbieStep.Stage_1_2 => "1-2",
        TutorNewbieStep.Stage_1_3 => "1-3",
        _ => null,
    };
}

public sealed partial class StageSelectionPage
{
    IBattleCoreTeamEditPage? _teamEditor;
    readonly HashSet<TutorNewbieStep> _handledSteps = new();

    void StartTutorial()
    {
        // The tutorial's battles go through the newbie challenge button, which stands over the battle button.
        var running = !tutorManager.IsTutorComplete(TutorSection.Newbie);
        newbieTutorialChallengeButton?.SetActive(running);
        battleButton?.SetActive(!running);
        if (!running) return;
        StartRoutine(OpenTutorPopup(newbieTutorialManager.currentStep));
        newbieTutorialManager.newbieTutorialStepObserver.Subscribe(step => StartRoutine(OpenTutorPopup(step))).AddTo(this);
    }

    /// <summary>Runs the map's hook of a tutorial step (the home page calls it at step 48).</summary>
    public void Tutor(int step) => StartRoutine(OpenTutorPopup((TutorNewbieStep)step));

    public IEnumerator OpenTutorPopup(TutorNewbieStep step)
    {
        while (isAnimationPlaying) yield return null;
        yield return null;
        // The map's own start and the home page may both hand it the same step: it is handled once.
        if (_handledSteps.Contains(step)) yield break;
        _handledSteps.Add(step);
        tutorialStep = step;
        switch (StageTutorial.ActionOf(step))
        {
            case StageTutorialAction.FirstBattle:
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                Highlight(newbieTutorialChallengeButton, null, () => StartTutorialBattle("1-1"));
                break;
            case StageTutorialAction.Story:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, Node, null);
                break;
            case StageTutorialAction.SecondBattle:
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                Highlight(newbieTutorialChallengeButton, null, () =>
                {
                    userFormationManager.SetTeamId(FormationType.NORMAL, "0");
                    OnClickBattleButton();
                });
                break;
            case StageTutorialAction.ThirdBattle:
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                Highlight(newbieTutorialChallengeButton, null, OnClickBattleButton);
                break;
            case StageTutorialAction.ChapterReward:
                Highlight(chapterRewardButton, null, () =>
                {
                    OnClickCompleteRewardButton();
                    newbieTutorialManager.Next();
                }, closeFirst: false);
                break;
        }
    }

    /// <summary>
    /// Opens the tutorial dialog over the element: a copy of it (or of <paramref name="clone"/>) in place, the pointer
    /// at it, and the action on its tap. Returns the dialog, or null when it cannot open.
    /// </summary>
    ITutorDialogPopup? Highlight(Node? element, Node? clone, Action action, bool closeFirst = true)
    {
        if (element == null || tutorManager.OpenTutorDialogPopup() is not { } dialog) return null;
        var p = dialog.ConvertTutorElementPosition(element);
        dialog.CloneTutorElement(clone ?? element, p);
        dialog.SetPointer(true, p, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, new Vector3(p.X, p.Y + 120, 0), new Vector3(0, 0, 180), Vector3.Zero,
            false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        dialog.SetClickAction(() =>
        {
            if (closeFirst) dialog.OnClose();
            action();
            if (!closeFirst) dialog.OnClose();
        }, false);
        return dialog;
    }

    /// <summary>The team editor opened from the battle button has been shown: the tutorial's steps 12 and 14 go on in it.</summary>
    public void OnTeamEditPageShown()
    {
        switch (tutorialStep)
        {
            case TutorNewbieStep.Stage_1_3:
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                // The editor's start button, pictured bright in the circle (the map's challenge button is hidden under
                // the editor and would picture nothing), starts the battle at once.
                if (_teamEditor?.startButton is { } start) Highlight(start, null, () => StartTutorialBattle("1-3"));
                break;
            case TutorNewbieStep.Stage_1_2:
                SoundManager.Instance?.PlayAvgVoice(StageTutorial.TeamEditVoice, null);
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                // The message asks the player to set the team and then press 戰鬥: its tap leaves the editor to them.
                if (tutorManager.OpenTutorDialogPopup() is { } message)
                {
                    message.SetDialog(Localization.Get(StageTutorial.TeamEditMessageKey), Vector2.Zero);
                    message.SetClickAction(message.OnClose, false);
                }
                break;
        }
    }

    /// <summary>
    /// The newbie challenge button tapped by itself (no dialog pointing at it): the team editor with the player's team for the
    /// stage the tutorial is at (the current stage once its stages are played), whose start sends that stage.
    /// </summary>
    public void OnClickTutorialBattleButton()
    {
        if (isAnimationPlaying) return;
        if (!HasCurrentStage)
        {
            Alert(StageRules.AllClearKey(Difficulty));
            return;
        }
        if (Ap < StageRules.StaminaCost)
        {
            OnClickCurrencyPlusBtn(AssetType.USER_ENERGY);
            return;
        }
        var step = newbieTutorialManager.currentStep;
        if (StageTutorial.StageOf(step) is not { } stage)
        {
            OnClickBattleButton();
            return;
        }
        tutorialStep = step;
        _handledSteps.Add(step);
        if (step != TutorNewbieStep.Stage_1_1) userFormationManager.SetTeamId(FormationType.NORMAL, "0");
        if (OpenTeamEditor(() => OnTutorialTeamEditorShown(stage)) is not { } editor) return;
        _teamEditor = editor;
        editor.SetupSingleTeamBattle(enemySettingManager.GetBattleEnemySetting(stage), true, StageBattleStarter.NormalBattleEvent);
        editor.startBattleSubj.Take(1).Subscribe(_ => StartTutorialBattle(stage)).AddTo(this);
    }

    // The editor opened by the challenge button: steps 12 and 14 as from the battle button; at step 10 its start button is pointed at.
    void OnTutorialTeamEditorShown(string stage)
    {
        if (tutorialStep != TutorNewbieStep.Stage_1_1)
        {
            OnTeamEditPageShown();
            return;
        }
        newbieTutorialManager.RemoveBlackBlokerWithoutWait();
        if (_teamEditor?.startButton is { } start) Highlight(start, null, () => StartTutorialBattle(stage));
    }

    /// <summary>
    /// A tutorial stage battle: the page-out transition, then the request with team 0. The page sends it itself so that
    /// the reply it starts is the one it asked for.
    /// </summary>
    public void StartTutorialBattle(string battleId)
    {
        isAnimationPlaying = true;
        uiManager.StartRoutine(uiManager.ShowPageOut(() =>
        {
            newbieTutorialManager.RemoveBlackBlock();
            SendBattle(battleId, 0);
        }));
    }
}
