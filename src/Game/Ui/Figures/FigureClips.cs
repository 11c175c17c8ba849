namespace Game.Ui.Figures;

/// <summary>
/// The clips and keyed events the generated figures carry: what the battle replay plays on its actors
/// and listens for. Every clip that ends ends with its end event ("attack" with "AttackEnd").
/// </summary>
public static class FigureClips
{
    public const string Idle = "idle", Attack = "attack", Win = "win", Attacked = "attacked", Down = "down", Die = "die", In = "in";
    public const string Skill1 = "skill1", Skill2 = "skill2";
    public const string GodSkill = "skill", TeleportOut = "move1", TeleportIn = "move2";

    /// <summary>
    /// The hero screens' clips: the large figure's entrance ("encounter") and its reaction to a tap ("touch"),
    /// the glow loop of a card of the highest rarity ("light") and a one-shot flourish ("animation").
    /// </summary>
    public const string Encounter = "encounter", Touch = "touch", Light = "light", Flourish = "animation";

    /// <summary>The skill clips every hero has (the clip ids of the skill display table; "skill0" means none).</summary>
    public static readonly string[] SkillClips = [Skill1, Skill2];

    /// <summary>"attack" → "AttackEnd".</summary>
    public static string EndEvent(string clip) => clip.Length == 0 ? "End" : char.ToUpperInvariant(clip[0]) + clip[1..] + "End";

    // Keyed events.
    public const string Move = "Move", Hit = "Hit", EffectShow = "EffectShow", PlaySound = "PlaySound", Shake = "Shake";
    public const string SlowMotionOn = "SlowMotionOn", SlowMotionOff = "SlowMotionOff", Tackle = "Tackle";
    public const string CamFollowSourceWeight = "cam_follow_source_weight", CamFollowSourceTransition = "cam_follow_source_transition";
    public const string CamFollowTargetWeight = "cam_follow_target_weight", CamFollowTargetTransition = "cam_follow_target_transition";
    public const string CamZoomWeight = "cam_zoom_weight", CamZoomDuration = "cam_zoom_duration";
    public const string CamShakeWeight = "cam_shake_weight", CamShakeDuration = "cam_shake_duration";

    /// <summary>The bone labels over a figure follow.</summary>
    public const string HeadBone = "head";
}
