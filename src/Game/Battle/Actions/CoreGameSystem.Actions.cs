using System.Collections;
using Game.Battle.Actions;
using Game.Core;

namespace Game.Battle.Scene;

// The action table: every action of a round enters the presentation here and its display type chooses
// the performance. The state copies of every row are the server's.
public partial class CoreGameSystem
{
    /// <summary>Heard once for every performance an action reaches, with its name (the routine it runs).</summary>
    public event Action<ActionLog, string>? performanceStarted;

    /// <summary>Plays one action by its display type; <paramref name="isLast"/> marks the battle's last action.</summary>
    public IEnumerator ProcessPetAction(ActionLog actionLog, bool isLast)
    {
        // The performances change their target lists: they work on a copy, the log stays as decoded.
        var action = Copy(actionLog);
        var executor = FindPet(action.executor);
        if (executor != null)
        {
            var panel = executor.isEnemy ? defTeamPanel : atkTeamPanel;
            panel?.SetAsLastSibling();
        }
        RemoveImmuneBuffEffectFromInfo(action.infos);
        if (ActionRows.TryGetValue(action.displayType, out var row) && row(this, action, executor, isLast) is { } performance)
            yield return performance;
        yield return null;
    }

    static ActionLog Copy(ActionLog a) => new()
    {
        executor = a.executor, source = a.source, targets = a.targets?.ToList(), displayType = a.displayType, showAnimation = a.showAnimation,
        skillId = a.skillId, infos = a.infos?.ToList(), amount = a.amount, state = a.state?.ToList(), teamState = a.teamState?.ToList(),
    };

    delegate IEnumerator? ActionRow(CoreGameSystem scene, ActionLog action, BattlePet? executor, bool isLast);

    /// <summary>The rows by display type; a type without a row shows nothing.</summary>
    static readonly Dictionary<ActionDisplayType, ActionRow> ActionRows = new()
    {
        [ActionDisplayType.Attack] = (s, a, e, _) => s.AttackRow(a, e),
        [ActionDisplayType.Skill] = (s, a, e, _) => s.SkillRow(a, e),
        [ActionDisplayType.PassiveSkill] = (s, a, e, _) => s.SkillRow(a, e),
        [ActionDisplayType.TriggerSkill] = (s, a, e, _) => s.SkillRow(a, e),
        [ActionDisplayType.BattleEnd] = (s, a, _, _) =>
        {
            s.PlayPlayerWinAnimation(s.battleLog.isWin);
            return s.BattleEnd(a.executor, false);
        },
        [ActionDisplayType.GodSkill] = (s, a, _, _) => s.GodSkillRow(a),
        [ActionDisplayType.DOT] = (s, a, e, _) => s.DotRow(a, e),
        [ActionDisplayType.Heal] = (s, a, e, _) => s.HealRow(a),
        [ActionDisplayType.Death] = (s, a, e, last) => s.DeathRow(a, e, last),
        [ActionDisplayType.SyncStat] = (s, a, _, _) => s.SyncRow(a),
        [ActionDisplayType.AddBuff] = (s, a, _, _) => s.SyncRow(a),
        [ActionDisplayType.RemoveBuff] = (s, a, _, _) => s.SyncRow(a),
        [ActionDisplayType.GodSPRegen] = (s, a, _, _) =>
        {
            s.SyncTeam(a.teamState);
            return null;
        },
        [ActionDisplayType.SPRegen] = (s, a, _, _) =>
        {
            s.Performed(a, "SPRegen");
            s.StartRoutine(s.ShowBattleEffect(s.FindPet(a.executor), SpRegenEffect));
            s.SyncPet(a.state);
            return null;
        },
    };

    /// <summary>The one-shot effects of a heal and of energy regained.</summary>
    public const string HealEffect = "effect0006", SpRegenEffect = "effect0005";

    void Performed(ActionLog action, string performance) => performanceStarted?.Invoke(action, performance);

    IEnumerator? SyncRow(ActionLog action)
    {
        SyncPet(action.state);
        return null;
    }

    IEnumerator? AttackRow(ActionLog action, BattlePet? executor)
    {
        var targets = FindPets(action.targets);
        if (executor == null || targets.Count == 0) return null;
        return Then(PerformAttack(executor, targets, action.infos, action.state), () => ShowDamageSum(action.infos, executor), action, nameof(PerformAttack));
    }

    IEnumerator? SkillRow(ActionLog action, BattlePet? executor)
    {
        var targets = FindPets(action.targets);
        if (executor == null || targets.Count == 0) return null;
        Logger.Debug($"[Camera] Pet [{executor.Name}] perform Skill.");
        return Then(PerformSkill(executor, targets, action.skillId, action.infos, action.state), () => ShowDamageSum(action.infos, executor), action, nameof(PerformSkill));
    }

    IEnumerator Then(IEnumerator performance, Action after, ActionLog action, string name)
    {
        Performed(action, name);
        yield return performance;
        after();
    }

    /// <summary>Each tick's number on its target at once, then the states and every target's hit reaction.</summary>
    IEnumerator? DotRow(ActionLog action, BattlePet? executor)
    {
        if (executor == null) return null;
        Performed(action, "DOT");
        var hit = new List<BattlePet>();
        foreach (var info in action.infos ?? [])
        {
            if (FindPet(info.targetSerialId) is not { } target) continue;
            var damage = Whole(info.amount);
            DamageToPet(target, damage, 0);
            ShowDamageText(target, damage, ActionDisplayType.DOT, true, false, false);
            ShowDamageSum(info, executor);
            hit.Add(target);
        }
        SyncPet(action.state);
        return PerformAttacked(hit, action.infos);
    }

    /// <summary>Each heal raises its target's HP at once, with its number and the heal effect.</summary>
    IEnumerator? HealRow(ActionLog action)
    {
        Performed(action, "Heal");
        var executor = FindPet(action.executor);
        foreach (var info in action.infos ?? [])
        {
            if (FindPet(info.targetSerialId) is not { } target) continue;
            StartRoutine(ShowBattleEffect(target, HealEffect));
            var amount = Whole(info.amount);
            DamageToPet(target, -amount, 0);
            ShowDamageText(target, amount, info.skillType, true, false, false);
            if (executor != null) ShowDamageSum(info, executor);
        }
        SyncPet(action.state);
        return null;
    }

    /// <summary>The battle's last death holds the replay to its end; any other is not waited.</summary>
    IEnumerator? DeathRow(ActionLog action, BattlePet? executor, bool isLast)
    {
        if (executor == null) return null;
        if (isLast)
        {
            Performed(action, nameof(PerformDeadLast));
            return PerformDeadLast(executor, action.infos);
        }
        Performed(action, nameof(PerformDead));
        PerformDead(executor, action.infos);
        return null;
    }

    /// <summary>An amount as the replay shows it: cut toward zero.</summary>
    public static long Whole(double amount) => double.IsFinite(amount) ? (long)Math.Truncate(amount) : 0;

    /// <summary>
    /// A monster god's skill: the team states, the side's display god dimming the field, the teleport
    /// (swapping the display to the acting god when another god of the side acts), then the skill.
    /// </summary>
    IEnumerator GodSkillRow(ActionLog action)
    {
        SyncTeam(action.teamState);
        var targets = FindPets(action.targets);
        var god = FindGod(action.executor);
        if (god == null) yield break;
        Performed(action, nameof(PerformGodSkill));
        targetPets = new List<BattlePet>(targets);
        var display = god.isEnemyGod ? currentDefGod : currentAtkGod;
        sceneController?.PerformDim(targetPets, display, sceneController.dimSpeed, 1, 1);
        if (!god.isEnemyGod) atkLastSkillGodPosition = god.position;
        if (display == null) yield break;
        var changeGod = display.serialId != god.serialId;
        yield return PerformGodTp(display, changeGod ? god : null, changeGod);
        display = god.isEnemyGod ? currentDefGod : currentAtkGod;
        if (display != null)
        {
            yield return PerformGodSkill(display, action.skillId, targets, action.infos, action.state);
            ShowDamageSum(action.infos, action.executor);
        }
    }

    /// <summary>Waits one frame; the round loop hands auras to the table above.</summary>
    public IEnumerator ProcessAuraAction(ActionLog actionLog) { yield return null; }
}
