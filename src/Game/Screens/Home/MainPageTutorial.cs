/*
 * Maps newbie tutorial steps to the home page's reactions and carries them out. OnTutorialStep
 * asks HookOf for a hook and switches on it: some hooks hand a node and an action to the tutorial
 * manager through Checker, others open the stage selection page or a dialog. The pointed steps go
 * through Tutor instead, whose routine waits before it touches the page. Progress lives in
 * newbieTutorialManager, so OnSecretaryPageShown compares its currentStep before acting.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home;

/// <summary>What the home page does on a newbie tutorial step.</summary>
public enum TutorialHook
{
    /// <summary>
    /// Matches no case in OnTutorialStep, so the home page does nothing on such a step.
    /// </summary>
    None,
    /// <summary>The tutorial's own handling, with the home page as the element.</summary>
    CheckerWithPage,
    /// <summary>The tutorial's own handling, with no element and no action.</summary>
    Checker,
    OpenStageSelection,
    MainPageDialog,
    GachaIntro,
    FormationIntro,
    SecretaryIntro,
    StageChapterReward,
    End,
}

/// <summary>What the home page does on each newbie step it takes part in.</summary>
public static class MainPageTutorial
{
    public const string MainPageVoice = "VoTut_04";
    public const string MainPageMessageKey = "TutorMsg_Newbie_MainPageMsg_1";

    /// <summary>
    /// Steps not listed fall to None. A new reaction needs an arm here and a case in
    /// OnTutorialStep: Msg_Main_Page2, for example, becomes FormationIntro, which passes
    /// teamEditButtonGo and OnClickFormationButton to Checker.
    /// </summary>
    public static TutorialHook HookOf(TutorNewbieStep step) => step switch
    {
        TutorNewbieStep.Msg_Avg3 or TutorNewbieStep.Msg_Avg4 or TutorNewbieStep.Player_Enter_Name or TutorNewbieStep.Msg_Avg5
            or TutorNewbieStep.Msg_Avg11 => TutorialHook.CheckerWithPage,
        TutorNewbieStep.Stage_1_1 => TutorialHook.OpenStageSelection,
        TutorNewbieStep.Msg_Avg8 or TutorNewbieStep.Msg_Avg9 => TutorialHook.Checker,
        TutorNewbieStep.Msg_Main_Page => TutorialHook.MainPageDialog,
        TutorNewbieStep.Msg_Gacha_Intro => TutorialHook.GachaIntro,
        TutorNewbieStep.Msg_Main_Page2 => TutorialHook.FormationIntro,
        TutorNewbieStep.Msg_Secretary_Intro => TutorialHook.SecretaryIntro,
        TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button => TutorialHook.StageChapterReward,
        TutorNewbieStep.Msg_End => TutorialHook.End,
        _ => TutorialHook.None,
    };
}

// The home page's part of the newbie tutorial.
public sealed partial class MainPageBg
{
    void Checker(Node? element, Action? action) => newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, element, action);

    void OnTutorialStep(TutorNewbieStep step)
    {
        switch (MainPageTutorial.HookOf(step))
        {
            case TutorialHook.CheckerWithPage: Checker(Node, null); break;
            case TutorialHook.Checker: Checker(null, null); break;
            case TutorialHook.OpenStageSelection: OpenStageSelection(); break;
            case TutorialHook.MainPageDialog:
                newbieTutorialManager.RemoveBlackBlokerWithoutWait();
                SoundManager.Instance?.PlayAvgVoice(MainPageTutorial.MainPageVoice, null);
                // Without a dialog the voice still plays, but no click action is set, so this
                // branch does not call Next.
                if (tutorManager.OpenTutorDialogPopup() is { } dialog)
                {
                    dialog.SetDialog(Localization.Get(MainPageTutorial.MainPageMessageKey), Vector2.Zero);
                    dialog.SetClickAction(newbieTutorialManager.Next, false);
                }
                break;
            case TutorialHook.GachaIntro: Checker(gachaButtonGo, OnClickGachaButton); break;
            case TutorialHook.FormationIntro: Checker(teamEditButtonGo, OnClickFormationButton); break;
            // Goes through the delayed routine rather than Checker, because this step builds its
            // own dialog around the button.
            case TutorialHook.SecretaryIntro: Tutor(TutorNewbieStep.Msg_Secretary_Intro); break;
            case TutorialHook.StageChapterReward:
                // The step is passed on only if the page opened; the page's interface takes it as
                // a number, hence the cast.
                if (OpenStageSelection() is { } page)
                    ScreenSetup.Call<IStageSelectionTutor>(page, p => p.Tutor((int)TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button));
                break;
            case TutorialHook.End: newbieTutorialManager.End(); break;
        }
    }

    /// <summary>Runs the home page's pointed tutorial step on the UI manager (it outlasts the page's own routines).</summary>
    public void Tutor(TutorNewbieStep step) => uiManager.StartRoutine(OpenTutorPopup(step));

    IEnumerator OpenTutorPopup(TutorNewbieStep step)
    {
        // One frame and then 0.3 seconds pass before the buttons are used. The UI manager runs
        // this routine, so the page can go away meanwhile; IsGone must be checked after the waits.
        yield return null;
        yield return new WaitForSeconds(0.3f);
        if (IsGone) yield break;
        switch (step)
        {
            // HookOf gives None for this step, so it is reached by calling Tutor directly, not
            // through OnTutorialStep.
            case TutorNewbieStep.Msg_Main_Page_To_Stage_Page:
                Checker(stageButtonBo, OnClickTutorialStoryButton);
                break;
            case TutorNewbieStep.Msg_Secretary_Intro when secretaryButtonGo != null:
                if (tutorManager.OpenTutorDialogPopup() is not { } dialog) yield break;
                var p = dialog.ConvertTutorElementPosition(secretaryButtonGo);
                dialog.CloneTutorElement(secretaryButtonGo, p);
                // Both positions derive from the button's converted position p, the second 120
                // further along Y and turned 180 degrees: p = (40, -200) gives (40, -80).
                dialog.SetPointer(true, new Vector3(p.X, p.Y, 0), Vector3.Zero, false, Vector3.Zero, Vector3.Zero,
                    true, new Vector3(p.X, p.Y + 120, 0), new Vector3(0, 0, 180), Vector3.Zero,
                    false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
                // Next comes last, so currentStep is still the companion step while
                // OnClickSecretaryList runs.
                dialog.SetClickAction(() =>
                {
                    dialog.OnClose();
                    OnClickSecretaryList();
                    newbieTutorialManager.Next();
                }, false);
                break;
        }
    }

    /// <summary>The stage selection page for the tutorial: its first back goes home; later backs are ordinary.</summary>
    public void OnClickTutorialStoryButton()
    {
        // The container is looked for on the page node first, then among its children, inactive
        // ones included. Binding the subscription to it ends the wait for a first back when the
        // container goes.
        if (OpenStageSelection() is not { } node) return;
        if ((node.GetComponent<PageContainer>() ?? node.GetComponentInChildren<PageContainer>(includeInactive: true)) is { } page)
            page.onPageBack.Take(1).Subscribe(_ => uiManager.OnMainPage()).AddTo(page);
    }

    // The companion page was shown: the tutorial goes on if it still waits for it.
    void OnSecretaryPageShown()
    {
        // Showing the page at any other step, or after the newbie section is complete, leaves the
        // tutorial alone.
        if (!tutorManager.IsTutorComplete(TutorSection.Newbie) && newbieTutorialManager.currentStep == TutorNewbieStep.Msg_Secretary_Intro)
            Checker(null, newbieTutorialManager.Next);
    }

    /// <summary>
    /// Shared by the step hooks and the story button; callers must handle null, when there is no
    /// page to work on.
    /// </summary>
    Node? OpenStageSelection() =>
        _screens.OpenPage(InjectedObjectID.StageSelectionPage, n => ScreenSetup.Call<IStageSelectionPageRedirect>(n, p => p.SetData()));
}
