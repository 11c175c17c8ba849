/*
 * Runs the auto pass as a loop of routines, one chapter a turn. RunAutoBattle checks the guards
 * and starts AutoStep, which shows the fight and sends the battle; the reply enters at
 * ReceiveAutoBattleResponse, and a win runs AutoWon, which refreshes the lobby and calls
 * RunAutoBattle again. Two flags carry the state: isAutoBattleBtnPress is what the player asked
 * for, isAutoBattle marks a chapter in progress. Switching off therefore lets the current chapter
 * finish and stops the loop at the next RunAutoBattle.
 */
using System.Collections;
using Game.Core;
using Game.Net.Records;
using Game.Ui.Common;

namespace Game.Screens.Modes.ClanTower;

// The automatic quick pass: chapter after chapter with teams 0 and 1, shown on the path without the battle scene,
// until the camp is done, a battle is lost, no battle is left, a request fails, or the player switches it off.
public sealed partial class ClanTowerPage
{
    public static readonly int[] AutoTeams = [0, 1];

    public void OnClickAutoBattleButton()
    {
        if (IsStageFinish(false))
        {
            Alert(Localization.Get("clanTower_warning_stageFinish", "已全部通關"));
            return;
        }
        var required = Setting?.quickPassRequiredBattle ?? 0;
        // With quickPassRequiredBattle at 10, index 9 gets the alert and index 10 toggles the
        // pass. A missing Setting counts as 0, so index 0 already passes.
        if (currentIndex >= required)
        {
            ChangeAutoBattleBtnState(!isAutoBattleBtnPress);
            RunAutoBattle();
        }
        else Alert(Localization.Format("clanTower_warning_autoBattleBlock", required));
    }

    public void ChangeAutoBattleBtnState(bool isOn)
    {
        isAutoBattleBtnPress = isOn;
        autoBattleOn?.SetActive(isOn);
        autoBattleOff?.SetActive(!isOn);
    }

    public void RunAutoBattle()
    {
        if (!isAutoBattleBtnPress || isAutoBattle) return;
        // The server would refuse: stop here as the manual battle button does.
        if ((lobbyUserData?.battleRemainingCount ?? 0) <= 0)
        {
            ChangeAutoBattleBtnState(false);
            Alert(Localization.Get("clanTower_warning_noBattleRemainTimes", "今日挑戰次數已用完"));
            return;
        }
        isAutoBattle = true;
        StartRoutine(AutoStep());
    }

    IEnumerator AutoStep()
    {
        // s is the chapter's place in the group on screen. Arrow s - 1 leads to point s, so the
        // first point has none: in groups of 5, index 7 gives s = 2 and lights arrows[1].
        var s = currentIndex % ClanTowerRules.GroupSize;
        if (s > 0 && s - 1 < arrows.Length) arrows[s - 1].Art = arrowOn;
        if (s < stagePoints.Length)
        {
            stagePoints[s].SetState(StageState.OnBattle);
            yield return stagePoints[s].PlayFightingEffect();
        }
        // The page may have gone while the effect played; no battle is sent for it then.
        if (IsGone) yield break;
        StartBattle(AutoTeams);
        // Nothing was sent (no current formation): the loop ends here.
        if (_chapterHold == null) StopAuto();
    }

    /// <summary>A refused or lost battle: the effect stops and auto is off.</summary>
    void StopAuto()
    {
        var s = currentIndex % ClanTowerRules.GroupSize;
        if (s < stagePoints.Length)
        {
            stagePoints[s].StopFightingEffect();
            stagePoints[s].SetState(ClanTowerRules.PointState(currentIndex, currentIndex, IsStageFinish(false)));
        }
        ChangeAutoBattleBtnState(false);
        isAutoBattle = false;
    }

    public void ReceiveAutoBattleResponse(ClanTowerChapterBattle reply)
    {
        if (!reply.isWin)
        {
            StopAuto();
            isLobbyUpdating = false;
            return;
        }
        StartRoutine(AutoWon());
    }

    IEnumerator AutoWon()
    {
        var s = currentIndex % ClanTowerRules.GroupSize;
        if (s < stagePoints.Length)
        {
            stagePoints[s].StopFightingEffect();
            yield return stagePoints[s].PlayCompleledMarkAnimation();
        }
        // Cleared before the loop goes on, or RunAutoBattle would return at its first guard.
        isAutoBattle = false;
        uiManager.AddAlphaBlocker();
        try
        {
            var boss = ClanTowerRules.IsBoss(currentIndex);
            if (boss)
            {
                var until = Time.UnscaledTime + TreasureWaitLimit;
                // Waits until the manager holds a treasure, but only up to the limit, so one that
                // does not come cannot stall the pass behind the blocker.
                yield return new Engine.Core.WaitUntil(() => clanTowerManager.chapterTreasureReward.Count > 0 || Time.UnscaledTime >= until);
                if (clanTowerManager.chapterTreasureReward.Count > 0 && CommonRewardPopup.Open(_services, uiManager, [.. clanTowerManager.chapterTreasureReward]) is { } popup)
                {
                    // The popup was given its own copy of the list, so clearing leaves it intact.
                    // Left uncleared, the next boss's wait would pass at once on these rewards.
                    clanTowerManager.ClearTreasureClaim();
                    yield return popup.AutoCloseBySecond(AutoTreasureClose);
                }
                if (!IsStageFinish(true)) HideStages();
            }
            // Set before the request, so the wait below cannot pass on an old false. The time
            // limit ends that wait when no answer comes.
            isLobbyUpdating = true;
            clanTowerManager.EmitLobby();
            var lobbyUntil = Time.UnscaledTime + Game.Net.PendingRequests.DefaultTimeout.TotalSeconds;
            yield return new Engine.Core.WaitUntil(() => !isLobbyUpdating || Time.UnscaledTime >= lobbyUntil);
            isLobbyUpdating = false;
            if (IsStageFinish(false)) ChangeAutoBattleBtnState(false);
            else if (boss)
            {
                yield return StageEnterAnimation();
                RunAutoBattle();
            }
            else RunAutoBattle();
        }
        finally
        {
            // Pairs with AddAlphaBlocker, and runs as well when a step above throws.
            uiManager.lessAlphaBlocker();
        }
    }
}
