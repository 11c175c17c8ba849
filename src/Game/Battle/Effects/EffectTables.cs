using Game.Battle.Scene;

namespace Game.Battle.Effects;

/// <summary>
/// The effect lookup tables of the battle scene for the demo's ids: which effect an info's effect id, a
/// buff's value or a skill shows, and which bone an effect is fixed to ("wholeBody": none).
/// </summary>
public static class EffectTables
{
    /// <summary>Effect ids of the infos (the damage-over-time and regeneration ticks name their buffs), and granted buffs without a bundle.</summary>
    public static readonly CoreGameSystem.BuffEffect[] ByEffectId =
    [
        new("B101", "fx_burn"), new("B103", "fx_poison"), new("B004", "fx_regen"), new("B002", "fx_def_up"),
    ];

    /// <summary>Buff values written in decimal.</summary>
    public static readonly CoreGameSystem.BuffEffect[] ByBuffValue = [new("30", "fx_def_up")];

    public static readonly CoreGameSystem.BuffEffect[] BySkillId = [new("20011", "fx_god_2001"), new("20021", "fx_god_2002")];

    /// <summary>The first row of an effect counts.</summary>
    public static readonly CoreGameSystem.EffectJoint[] EffectJoints =
    [
        new("B102", "head"), new("fx_stun", "head"), new("B003", "wholeBody"), new("B003", "head"),
    ];
}
