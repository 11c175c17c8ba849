using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Sound;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Home;

/// <summary>What the home page does on a newbie tutorial step.</summary>
public enum TutorialHook
{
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

/// <summary>The newbie steps the home page takes part in, by number, and what it does on each.</summary>
public static class MainPageTutorial
{
    public const int Msg_Avg3 = 6, Msg_Avg4 = 7, Player_Enter_Name = 8, Msg_Avg5 = 9, Stage_1_1 = 10, Msg_Avg8 = 15, Msg_Main_Page = 16,
        Msg_Gacha_Intro = 17, Msg_Avg9 = 21, Msg_Main_Page2 = 22, Msg_Avg11 = 35, Msg_Secretary_Intro = 36,
        Msg_Main_Page_To_Stage_Page = 47, Stage_Page_Press_Chapter_Reward_Button = 48, Msg_End = 49;

    public const string MainPageVoice = "VoTut_04";
    public const string MainPageMessageKey = "TutorMsg_Newbie_MainPageMsg_1";

    public static TutorialHook HookOf(int step) => step switch
    {
        Msg_Avg3 or Msg_Avg4 or Player_Enter_Name or Msg_Avg5 or Msg_Avg11 => TutorialHook.CheckerWithPage,
        Stage_1_1 => TutorialHook.OpenStageSelection,
        Msg_Avg8 or Msg_Avg9 => TutorialHook.Checker,
        Msg_Main_Page => TutorialHook.MainPageDialog,
        Msg_Gacha_Intro => TutorialHook.GachaIntro,
        Msg_Main_Page2 => TutorialHook.FormationIntro,
        Msg_Secretary_Intro => TutorialHook.SecretaryIntro,
        Stage_Page_Press_Chapter_Reward_Button => TutorialHook.StageChapterReward,
        Msg_End => TutorialHook.End,
        _ => TutorialHook.None,
    };
}

// The home page's part of the newbie tutorial.
public sealed partial class MainPageBg
{
    void OnTutorialStep(int step)
    {
        if (newbieTutorialManager is not { } tutorial) return;
        switch (MainPageTutorial.HookOf(step))
        {
            case TutorialHook.CheckerWithPage: tutorial.TutorStepChecker(Node, null); break;
            case TutorialHook.Checker: tutorial.TutorStepChecker(null, null); break;
            case TutorialHook.OpenStageSelection: OpenStageSelection(fromTutorial: true); break;
            case TutorialHook.MainPageDialog:
                tutorial.RemoveBlackBlokerWithoutWait();
                SoundManager.Instance?.PlayAvgVoice(MainPageTutorial.MainPageVoice, null);
                if (tutorial.OpenTutorDialogPopup() is { } dialog)
                {
                    dialog.SetDialog(Localization.Get(MainPageTutorial.MainPageMessageKey), Vector2.Zero);
                    dialog.SetClickAction(tutorial.Next, false);
                }
                break;
            case TutorialHook.GachaIntro: tutorial.TutorStepChecker(gachaButtonGo, OnClickGachaButton); break;
            case TutorialHook.FormationIntro: tutorial.TutorStepChecker(teamEditButtonGo, OnClickFormationButton); break;
            case TutorialHook.SecretaryIntro: Tutor(MainPageTutorial.Msg_Secretary_Intro); break;
            case TutorialHook.StageChapterReward:
                if (OpenStageSelection(fromTutorial: true) is { } page)
                    ScreenSetup.Call<IStageSelectionTutor>(page, p => p.Tutor(MainPageTutorial.Stage_Page_Press_Chapter_Reward_Button));
                break;
            case TutorialHook.End: tutorial.End(); break;
        }
    }

    /// <summary>Runs the home page's pointed tutorial step on the UI manager (it outlasts the page's own routines).</summary>
    public void Tutor(int step) => uiManager.StartRoutine(OpenTutorPopup(step));

    IEnumerator OpenTutorPopup(int step)
    {
        yield return null;
        yield return new WaitForSeconds(0.3f);
        if (IsGone || newbieTutorialManager is not { } tutorial) yield break;
        switch (step)
        {
            case MainPageTutorial.Msg_Main_Page_To_Stage_Page:
                tutorial.TutorStepChecker(stageButtonBo, OnClickTutorialStoryButton);
                break;
            case MainPageTutorial.Msg_Secretary_Intro when secretaryButtonGo != null:
                if (tutorial.OpenTutorDialogPopup() is not { } dialog) yield break;
                var p = dialog.ConvertTutorElementPosition(secretaryButtonGo);
                dialog.CloneTutorElement(secretaryButtonGo, p);
                dialog.SetPointer(true, new Vector3(p.X, p.Y, 0), handOn: true, handPos: new Vector3(p.X, p.Y + 120, 0), handRotation: 180);
                dialog.SetClickAction(() =>
                {
                    dialog.OnClose();
                    OnClickSecretaryList();
                    tutorial.Next();
                }, false);
                break;
        }
    }

    /// <summary>The stage selection page for the tutorial: its first back goes home; later backs are ordinary.</summary>
    public void OnClickTutorialStoryButton()
    {
        if (OpenStageSelection(fromTutorial: true) is not { } node) return;
        if ((node.GetComponent<PageContainer>() ?? node.GetComponentInChildren<PageContainer>(includeInactive: true)) is { } page)
            page.onPageBack.Take(1).Subscribe(_ => uiManager.OnMainPage()).AddTo(page);
    }

    // The companion page was shown: the tutorial goes on if it still waits for it.
    void OnSecretaryPageShown()
    {
        if (newbieTutorialManager is { IsNewbieComplete: false, currentStep: MainPageTutorial.Msg_Secretary_Intro } tutorial)
            tutorial.TutorStepChecker(null, tutorial.Next);
    }

    // A tutorial step towards a page that is not built yet waits there (logged); a tap shows the "not ready" alert.
    Node? OpenStageSelection(bool fromTutorial)
    {
        if (fromTutorial && !_screens.IsBuilt(InjectedObjectID.StageSelectionPage))
        {
            Logger.Warning("MainPageBg: the tutorial asks for the stage selection page, which is not built; the tutorial waits");
            return null;
        }
        return _screens.OpenPage(InjectedObjectID.StageSelectionPage, n => ScreenSetup.Call<IStageSelectionPageRedirect>(n, p => p.SetData()));
    }
}
