using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Game.Battle.Actions;
using Game.Battle.Hud;
using Game.Core;
using Game.Ui.Figures;
using R3;

namespace Game.Battle.Scene;

// The round loop: the entry, then the rounds and their actions with their pauses, and the copies of the
// server's states onto the display.
public partial class CoreGameSystem
{
    public const float MinEntryTime = 0.7f, TeamInWait = 0.3f, JumpInWait = 0.5f, BannerSeconds = 1.6f;
    /// <summary>An effect younger than this (in scaled seconds) when its rounds run out is given this long before it goes.</summary>
    public const float EffectGrace = 0.5f;

    /// <summary>Plays the current battle: the entry, then every round.</summary>
    public virtual IEnumerator StartBattle()
    {
        battleEnd = false;
        roundLogs = battleLog.roundLogs;
        foreach (var round in roundLogs ?? [])
            foreach (var action in round.actions ?? [])
                if (action.displayType == ActionDisplayType.BattleEnd) preEndReason = action.executor;

        if (battleLogs.Count <= 1)
        {
            roundDisplayBlackBlocker?.Node.SetActive(false);
            yield return uiManager.ShowPageIn(null, MinEntryTime);
        }
        else
        {
            uiManager.lessAlphaBlocker();
            var wait = uiManager.GetPageInWaitTime(MinEntryTime);
            if (wait > 0) yield return new WaitForSeconds(wait);
            yield return SequenceBanner();
        }

        PlayTeamIn();
        yield return new WaitForSeconds(TeamInWait);
        foreach (var pet in atkTeamPets?.Values ?? Enumerable.Empty<BattlePet>()) pet.PerformJumpIn();
        yield return new WaitForSeconds(JumpInWait);

        if (currentAtkGod?.skeletonGraphic is { } god)
        {
            var entry = currentAtkGod.PerformBattleIn();
            god.Node.SetActive(true);
            yield return Wait(entry, e =>
            {
                if (e.Name == FigureClips.PlaySound && !string.IsNullOrEmpty(e.String)) SFX(e.String);
            });
        }

        timeScale = playerPrefManager?.LoadFloat(BattleTimeScaleKey, 1) ?? 1;
        Loop.Time.TimeScale = timeScale;
        SetSpeedIcon();
        battleStart = true;

        var rounds = roundLogs ?? [];
        for (int i = 0; i < rounds.Count; i++) yield return ProcessRoundLog(rounds[i], i == rounds.Count - 1);
    }

    /// <summary>The banner of a battle of a sequence: its black cover, its text, half the banner's length, the cover's fade, the other half.</summary>
    IEnumerator SequenceBanner()
    {
        uiManager.pageOutSpine?.Node.SetActive(false);
        uiManager.loadingScreen?.SetActive(false);
        if (roundDisplayBlackBlocker != null)
        {
            roundDisplayBlackBlocker.Node.SetActive(gameCount == 0);
            roundDisplayBlackBlocker.Alpha = 1;
        }
        var key = gameCount switch
        {
            0 => "battle_core_first_battle",
            1 when battleLogs.Count == 2 => "battle_core_second_battle",
            1 => "battle_core_middle_battle",
            _ => "battle_core_final_battle",
        };
        if (battleRoundDisplayText != null) battleRoundDisplayText.Value = Localization.Get(key);
        if (battleRoundDisplayEffect != null)
        {
            battleRoundDisplayEffect.SetActive(true);
            battleRoundDisplayEffect.LocalScale = new Vector2(1.3f);
            battleRoundDisplayEffect.ScaleTo(1, BannerSeconds / 4);
        }
        yield return new WaitForSeconds(BannerSeconds / 2);
        if (roundDisplayBlackBlocker is { Node.ActiveSelf: true } cover) cover.FadeTo(0, BannerSeconds / 4);
        yield return new WaitForSeconds(BannerSeconds / 2);
        roundDisplayBlackBlocker?.Node.SetActive(false);
        battleRoundDisplayEffect?.SetActive(false);
    }

    /// <summary>The attackers come in from the left as their panel slides and fades in (the tween "BattleSceneAtkTeamIn").</summary>
    void PlayTeamIn()
    {
        if (atkTeamPanel == null) return;
        var tweens = Tweens.For(Loop);
        tweens.Kill(AtkTeamInTweenId);
        atkTeamPanel.LocalPosition = new Vector2(-260, 0);
        atkTeamPanel.MoveLocal(Vector2.Zero, TeamInWait).SetId(AtkTeamInTweenId);
        if (atkTeamPanel.GetComponent<Engine.Ui.FadeGroup>() is { } fade)
        {
            fade.Alpha = 0;
            fade.FadeTo(1, TeamInWait).SetId(AtkTeamInTweenId);
        }
    }

    /// <summary>Plays one round: its counter, every action with its pauses, the round-end states and the ageing of effects.</summary>
    public IEnumerator ProcessRoundLog(RoundLog roundLog, bool isLast)
    {
        currentRound = roundLog.round;
        battleTurnInfoGroup?.SetActive(true);
        if (battleTurnDisplayText != null)
            battleTurnDisplayText.Value = string.Format(CultureInfo.InvariantCulture,
                Localization.Get("battle_core_turn", "第<#66DDDD>{0}</color>回"), Math.Max(1, roundLog.round));
        var actions = roundLog.actions ?? [];
        foreach (var pet in defTeamPets?.Values ?? Enumerable.Empty<BattlePet>()) pet.UpdatePetIcons();
        foreach (var pet in atkTeamPets?.Values ?? Enumerable.Empty<BattlePet>()) pet.UpdatePetIcons();

        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            if (WaitsBefore(action.displayType)) yield return new WaitForSeconds(petAtkWaitTime);
            yield return ProcessPetAction(action, isLast && i == actions.Count - 1);
            yield return actionWaitTime > 0 ? new WaitForSeconds(actionWaitTime) : null;
        }

        if (roundLog.attackTeamState != null) SyncRoundEndState(roundLog.attackTeamState, true);
        if (roundLog.defenseTeamState != null) SyncRoundEndState(roundLog.defenseTeamState, false);
        if (currentRound > 0) AgeEffects();
        foreach (var hero in (battleLog.attackTeam?.heroes ?? []).Concat(battleLog.defenseTeam?.heroes ?? []))
            if (!string.IsNullOrEmpty(hero.serialId)) petDelayDict[hero.serialId] = 0;
    }

    /// <summary>The performed actions wait before they start.</summary>
    public static bool WaitsBefore(ActionDisplayType type) =>
        type is ActionDisplayType.Attack or ActionDisplayType.Skill or ActionDisplayType.PassiveSkill or ActionDisplayType.TriggerSkill or ActionDisplayType.Heal;

    /// <summary>A round has ended: effects on their last round go (a very young one half a second later), the others lose a round.</summary>
    public void AgeEffects()
    {
        var now = Loop.Time.Time;
        foreach (var entry in pendingDestroyGoList.ToArray())
        {
            if (entry.duration < 2)
            {
                pendingDestroyGoList.Remove(entry);
                if (entry.effectGo.IsDestroyed) continue;
                var young = (now - entry.triggerTime) * Loop.Time.TimeScale < EffectGrace;
                entry.effectGo.Destroy(young ? EffectGrace : 0);
            }
            else entry.duration--;
        }
    }

    // ---------- state copies

    public void SyncPet(List<BattleStatLog>? petStats)
    {
        if (petStats == null) return;
        foreach (var stat in petStats) SyncPet(stat);
    }

    public void SyncPet(BattleStatLog petStat)
    {
        if (FindPet(petStat.ID) is { } pet) pet.SyncState(petStat);
    }

    /// <summary>The attacker's god SP and cool-downs; a ready god the SP can pay for takes its share before the next icon.</summary>
    public void SyncTeam(List<TeamStateLog>? teamStates)
    {
        if (teamStates == null) return;
        foreach (var state in teamStates)
        {
            if (state.teamId != atkTeamId) continue;
            atkTeamGodSp = state.godSP;
            var sp = state.godSP;
            var gods = state.gods ?? [];
            for (int i = 0; i < gods.Count && i < atkGodIcons.Count; i++)
            {
                var icon = atkGodIcons[i];
                icon.SetCooldown(gods[i].roundLeft, sp);
                if (gods[i].roundLeft == 0 && sp >= icon.requiredSp) sp -= icon.requiredSp;
            }
            ShowGodSp(state.godSP);
        }
    }

    void ShowGodSp(double godSp)
    {
        if (atkTeamGodSpText != null) atkTeamGodSpText.Value = godSp.ToString("0", CultureInfo.InvariantCulture);
        if (atkTeamGodSpBar != null) atkTeamGodSpBar.FillAmount = HpBar.Share(godSp, GodSpFull);
    }

    /// <summary>A side's round-end state: the buff rows of its units and, for the attacker, the god icons in rotation order.</summary>
    public void SyncRoundEndState(RoundEndTeamState teamState, bool isAttatkTeam)
    {
        foreach (var hero in teamState.heroes ?? [])
            if (FindPet(hero.serialId) is { hpBar: { } bar }) bar.SetBuff(hero.buffs);
        if (!isAttatkTeam || teamState.gods is not { Count: > 0 } gods) return;
        var n = gods.Count;
        var sp = atkTeamGodSp;
        for (int i = 0; i < n; i++)
        {
            var index = ((i + atkLastSkillGodPosition + 1) % n + n) % n;
            if (i == 0 && gods[index].roundLeft > 0) sp = 0;
            if (index >= atkGodIcons.Count) continue;
            var icon = atkGodIcons[index];
            icon.SetCooldown(gods[index].roundLeft, sp);
            sp -= icon.requiredSp;
        }
    }

    public IEnumerator ProcessRoundStart(ActionLog actionLog) { yield return null; }
    public IEnumerator ProcessRoundEndAction(ActionLog actionLog) { yield return null; }

    // ---------- waiting on clip streams

    /// <summary>Waits until a clip stream completes, handing each of its events to <paramref name="onEvent"/>.</summary>
    public static IWait Wait(Observable<Engine.Animation.SkeletonEvent> stream, Action<Engine.Animation.SkeletonEvent>? onEvent = null,
        Action<Exception>? onError = null) => new StreamWait(stream, onEvent, onError);

    sealed class StreamWait : IWait
    {
        bool _done;
        public StreamWait(Observable<Engine.Animation.SkeletonEvent> stream, Action<Engine.Animation.SkeletonEvent>? onEvent, Action<Exception>? onError) =>
            stream.Subscribe(e =>
            {
                try { onEvent?.Invoke(e); }
                catch (Exception ex) { Logger.LogException(ex); }
            }, ex => onError?.Invoke(ex), r =>
            {
                if (r.IsFailure) onError?.Invoke(r.Exception);
                _done = true;
            });
        public bool IsOver => _done;
    }

    /// <summary>Plays a sound an animation names (its line ends trimmed).</summary>
    public void SFX(string? file)
    {
        var name = file?.Trim('\r', '\n');
        if (!string.IsNullOrEmpty(name)) Game.Core.Sound.SoundManager.Instance?.PlayOneShotLite(name);
    }
}
