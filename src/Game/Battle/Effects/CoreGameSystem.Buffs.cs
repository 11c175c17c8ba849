using System.Collections;
using Game.Battle.Actions;
using Game.Core;

namespace Game.Battle.Scene;

// What an action's infos say beyond the numbers: the buffs it granted and removed, the immunities, the
// effects on its source and target, and the banners (bond, soul, buff, debuff, skill, line) with their phase.
public partial class CoreGameSystem
{
    /// <summary>The effects of granted buffs (their own bundle, else the lookup tables), then the source and target display effects.</summary>
    public void ShowGrantedBuffs(List<ActionInfo>? infos)
    {
        if (infos == null) return;
        foreach (var info in infos)
        {
            if (info.buffGranted is not { buffId: { Length: > 0 } buffId } buff || FindPet(info.targetSerialId) is not { } actor) continue;
            if (IsBuffEffectExist(buffId)) ShowBuffEffect(buffId, null, actor, buff.roundLeft, false);
            else if (FindEffectFromEffectId(buffId) is { Length: > 0 } byEffect) ShowBuffEffect(byEffect, null, actor, buff.roundLeft, false);
            else if (FindEffectFromBuffId(buff.buff.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { Length: > 0 } byValue)
                ShowBuffEffect(byValue, null, actor, buff.roundLeft, false);
        }
        DisplayEffectOnSource(infos);
        DisplayEffectOnTarget(infos);
    }

    /// <summary>Each info's effect on its target, for the granted buff's rounds (a 5 s one-off without them).</summary>
    public void DisplayEffectOnTarget(List<ActionInfo>? infos)
    {
        foreach (var info in infos ?? [])
            if (!string.IsNullOrEmpty(info.targetSerialId) && !string.IsNullOrEmpty(info.displayEffectOnTarget))
                ShowBuffEffect(info.displayEffectOnTarget, info.displayEffectOnTargetAttachJoint, FindPet(info.targetSerialId), DisplayRounds(info), false);
    }

    /// <summary>Each info's effect on its source, for the granted buff's rounds (a 5 s one-off without them).</summary>
    public void DisplayEffectOnSource(List<ActionInfo>? infos)
    {
        foreach (var info in infos ?? [])
            if (!string.IsNullOrEmpty(info.sourceSerialId) && !string.IsNullOrEmpty(info.displayEffect))
                ShowBuffEffect(info.displayEffect, info.displayEffectAttachJoint, FindPet(info.sourceSerialId), DisplayRounds(info), false);
    }

    static int DisplayRounds(ActionInfo info) => info.buffGranted?.roundLeft is { } r && r != 0 ? r : -1;

    /// <summary>The banners of one phase, one after the other in the infos' order, each on its info's target.</summary>
    public IEnumerator DisplayBattleEffectOnSource(List<ActionInfo>? infos, BattleEffectDisplayPhase displayPhase)
    {
        if (infos == null) yield break;
        foreach (var info in infos)
        {
            if (string.IsNullOrEmpty(info.targetSerialId) || string.IsNullOrEmpty(info.displayBattleEffectType)) continue;
            if (info.displayBattleEffectPhase != displayPhase || FindPet(info.targetSerialId) is not { } actor) continue;
            if (!Enum.TryParse<BattleEffectType>(info.displayBattleEffectType, ignoreCase: false, out var kind)) continue;
            yield return actor.ShowBattleEffect(kind, info.displayBattleEffectDuration, info.displayBattleEffectText);
        }
    }

    /// <summary>An immunity takes away the first effect of the buff the target was immune to.</summary>
    public void RemoveImmuneBuffEffectFromInfo(List<ActionInfo>? infos)
    {
        foreach (var info in infos ?? [])
            if (!string.IsNullOrEmpty(info.immunedBuff)) DropEffects(info.targetSerialId, info.immunedBuff, all: false);
    }

    /// <summary>
    /// After a skill: a removed buff takes every effect of it off its target, an immunity the first. (The
    /// heal and damage-over-time numbers are the skill's own to show.)
    /// </summary>
    public void DisplayTextAndUpdateBuffInfoFromInfo(List<ActionInfo>? infos, bool displayedHitDamage)
    {
        foreach (var info in infos ?? [])
        {
            foreach (var removed in info.buffRemoved ?? [])
                if (!string.IsNullOrEmpty(removed.buffId)) DropEffects(info.targetSerialId, removed.buffId, all: true);
            if (!string.IsNullOrEmpty(info.immunedBuff)) DropEffects(info.targetSerialId, info.immunedBuff, all: false);
        }
    }

    public void DisplayBuffEffectOnSource(List<ActionInfo>? infos) => Logger.Debug("DisplayBuffEffectOnSource " + (infos?.Count ?? 0));
}
