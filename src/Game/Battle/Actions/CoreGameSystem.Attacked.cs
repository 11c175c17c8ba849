using System.Collections;
using Engine.Animation;
using Engine.Core;
using Game.Battle.Actions;
using Game.Core;
using Game.Ui.Figures;

namespace Game.Battle.Scene;

// The receiving end: hit reactions and deaths. The numbers and HP changes are the number routines';
// here the units play their clips and the clips' events add sound, shake and slow motion.
public partial class CoreGameSystem
{
    /// <summary>Sound, shake and slow motion of a reaction or death clip (slow motion never below a tenth of the speed).</summary>
    void ReactionEvent(SkeletonEvent e)
    {
        switch (e.Name)
        {
            case FigureClips.PlaySound:
                if (!string.IsNullOrEmpty(e.String)) SFX(e.String);
                break;
            case FigureClips.Shake:
                ShakeEffect(e);
                break;
            case FigureClips.SlowMotionOn:
                SwitchSlowMotion(e.Float);
                break;
            case FigureClips.SlowMotionOff:
                SwitchSlowMotion(1);
                break;
        }
    }

    /// <summary>One unit's hit reaction, to its end.</summary>
    public IEnumerator PerformSingleAttacked(BattlePet target, List<ActionInfo>? info)
    {
        yield return Wait(target.PerformAttacked(), ReactionEvent);
    }

    /// <summary>Every unit's hit reaction at once; the replay goes on a frame later without waiting for them.</summary>
    public IEnumerator PerformAttacked(List<BattlePet> targets, List<ActionInfo>? info)
    {
        var waits = new List<IWait>();
        foreach (var target in targets)
        {
            var petId = target.petId;
            waits.Add(Wait(target.PerformAttacked(), ReactionEvent, error => Logger.Debug("PerformAttacked Error : " + petId + " " + error.Message)));
        }
        yield return null;
    }

    /// <summary>A death in mid-battle: the unit's timed effects go at once and its death clip plays without holding the replay.</summary>
    public void PerformDead(BattlePet executor, List<ActionInfo>? info)
    {
        DeleteSkillEffectOnDied(executor);
        Wait(executor.PerformDead(), e => DeathEvent(executor, e, markDead: true));
    }

    /// <summary>The death that ends the battle, waited to its end; the unit's effects stay.</summary>
    public IEnumerator PerformDeadLast(BattlePet executor, List<ActionInfo>? info)
    {
        yield return Wait(executor.PerformDead(), e => DeathEvent(executor, e, markDead: false));
    }

    void DeathEvent(BattlePet pet, SkeletonEvent e, bool markDead)
    {
        if (string.Equals(e.Name, "DieEnd", StringComparison.OrdinalIgnoreCase))
        {
            if (markDead) pet.isDead = true;
            if (pet.hpBar is { } bar)
            {
                if (!bar.IsRemoved) bar.Node.Destroy();
                pet.hpBar = null;
            }
            if (pet.petSpineGo is { } figure)
            {
                figure.Destroy();
                pet.petSpineGo = null;
            }
            return;
        }
        ReactionEvent(e);
    }

    /// <summary>Heal numbers of the infos on their targets (no replay step calls it).</summary>
    public void PerformHeal(BattlePet executor, List<ActionInfo>? infos)
    {
        if (infos == null) return;
        foreach (var info in infos)
            if (FindPet(info.targetSerialId) is { } target) ShowDamageText(target, Whole(info.amount), info.skillType, true, false, false);
    }
}
