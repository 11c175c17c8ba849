using System.Collections;
using System.Numerics;
using Engine.Core;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Tutorial;

namespace Game.Screens.Modes.ClanTower;

// The first steps of the clan tower tutorial: the welcome, the flag of the camp in play, the first chapter; the
// battle editor takes the steps after that.
public sealed partial class ClanTowerPage
{
    public static readonly Vector2 TutorDialogPos = new(-270, 20);

    public void TutorCheck()
    {
        if (tutorManager.IsTutorComplete(TutorSection.ClanTower)) return;
        if (tutorManager.GetTutorLastStep(TutorSection.ClanTower) is not { } last)
        {
            // The section records only a level-up seen in this run: a player who reached the tower in an earlier run has
            // no record and no tutorial, which is no fault.
            Logger.Debug("Tutor record not found : " + TutorSection.ClanTower);
            return;
        }
        if (ClanTowerRules.TutorialResetStep(last.index) is { } back) tutorManager.ResetTutorProcess(TutorSection.ClanTower, back);
        RunTutor();
    }

    void RunTutor()
    {
        if (!tutorManager.IsTutorComplete(TutorSection.ClanTower)) StartRoutine(TutorStep());
    }

    IEnumerator TutorStep()
    {
        yield return new WaitUntil(() => !isAnimationPlaying);
        yield return null;
        var step = tutorManager.GetTutorLastStep(TutorSection.ClanTower)?.index ?? 0;
        if (tutorManager.OpenTutorDialogPopup() is not { } dialog) yield break;
        switch ((TutorClanTowerStep)step)
        {
            case TutorClanTowerStep.NewFunctionUnlock:
                dialog.SetDialog(Localization.Get("TutorMsg_ClanTower_1", "歡迎來到氏族之塔！"), TutorDialogPos);
                dialog.SetClickAction(() =>
                {
                    dialog.OnClose();
                    tutorManager.SaveTutorProcess(TutorSection.ClanTower, (int)TutorClanTowerStep.Msg_MainPage);
                    RunTutor();
                }, true);
                break;
            case TutorClanTowerStep.Msg_MainPage:
            {
                var camp = Setting?.SearchOpenedCampsite()?.campsite ?? Camp;
                var flag = clanFlags.FirstOrDefault(f => f.campsiteType == camp);
                if (flag != null) Point(dialog, flag.Node);
                dialog.SetClickAction(() =>
                {
                    dialog.OnClose();
                    tutorManager.SaveTutorProcess(TutorSection.ClanTower, (int)TutorClanTowerStep.Pointer_Flag);
                    OnClickClanButton(camp);
                    RunTutor();
                }, false);
                break;
            }
            case TutorClanTowerStep.Pointer_Flag:
                if (stagePoints.Length > 0)
                {
                    var clone = Point(dialog, stagePoints[0].Node);
                    clone?.GetComponentInChildren<ClanTowerStageIcon>(includeInactive: true)?.PlayScaleIn(0);
                }
                dialog.SetClickAction(() =>
                {
                    dialog.OnClose();
                    tutorManager.SaveTutorProcess(TutorSection.ClanTower, (int)TutorClanTowerStep.Pointer_Chapter);
                    OpenTeamEditPage();
                    teamEditor.StartTutorial();
                }, false);
                break;
            default:
                dialog.OnClose();
                break;
        }
    }

    /// <summary>A copy of <paramref name="target"/> on the dialog with the circle on it and the hand beside it.</summary>
    static Node? Point(ITutorDialogPopup dialog, Node target)
    {
        var pos = dialog.ConvertTutorElementPosition(target);
        var clone = dialog.CloneTutorElement(target, pos);
        dialog.SetPointer(true, pos, Vector3.One, false, Vector3.Zero, Vector3.Zero, true, pos + new Vector3(60, -60, 0), Vector3.Zero, Vector3.One,
            false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        return clone;
    }
}
