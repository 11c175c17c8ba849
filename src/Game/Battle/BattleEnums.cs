namespace Game.Battle;

/// <summary>What an action is; chooses its performance. Values outside the list pass through unchanged.</summary>
public enum ActionDisplayType
{
    Attack = 0,
    Skill = 1,
    BattleEnd = 2,
    PassiveSkill = 3,
    TriggerSkill = 4,
    GodSkill = 5,
    PetSkill = 6,
    DOT = 7,
    Heal = 8,
    Aura = 9,
    Death = 10,
    Shield = 11,
    Strengthen = 12,
    Evade = 13,
    SyncStat = 14,
    GodSPRegen = 15,
    AddBuff = 16,
    RemoveBuff = 17,
    SPRegen = 18,
}

/// <summary>The kind of an effect's amount; chooses how the number is shown.</summary>
public enum InfoSkillType
{
    Physical = 0,
    Magical = 1,
    TrueDamage = 2,
    ReflectDamage = 3,
    Direct = 4,
    Shield = 5,
    Heal = 6,
    SPRegen = 7,
    SPDebuff = 8,
    PercentageDOT = 9,
    GodDamage = 10,
    SharedDamage = 11,
    Evade = 12,
}

/// <summary>Label kinds; travels as the member name in <see cref="ActionInfo.displayBattleEffectType"/>.</summary>
public enum BattleEffectType
{
    Kizuna = 0,
    Soul = 1,
    Buff = 2,
    Debuff = 3,
    ActiveSkill = 4,
    PassiveSkill = 5,
    Line = 6,
}

public enum BattleEffectDisplayPhase
{
    /// <summary>When the action starts.</summary>
    Instant = 0,
    /// <summary>When the attack animation ends.</summary>
    AttackEnd = 1,
}

/// <summary>The kind of battle; chooses the music and the end handling.</summary>
public enum BattleType
{
    None = 0,
    TestBattle = 1,
    Normal = 2,
    ClanTower = 3,
    MultiBoss = 4,
    MultiBossUnlock = 5,
    LocalArena = 6,
    GlobalArena = 7,
    GlobalArenaReplay = 8,
    Maze = 9,
    CampaignTower = 10,
    GuildBoss = 11,
    GuildEventBossChallenge = 12,
    GuildEventBoss = 13,
    SideStory = 14,
}
