using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Battle;

// The battle log: what the server computed, replayed as it stands. Units are named by serial ids.

/// <summary>One battle.</summary>
public class BattleLog
{
    /// <summary>True when the attacking team won.</summary>
    public bool isWin { get; set; }
    public UserProfileLite? userDetail { get; set; }
    public UserProfileLite? opponentDetail { get; set; }
    /// <summary>A number selects a numbered background, other text a named one, empty the default.</summary>
    public string? background { get; set; }
    public string? battleId { get; set; }
    public TeamLog? attackTeam { get; set; }
    public TeamLog? defenseTeam { get; set; }
    public List<RoundLog>? roundLogs { get; set; }

    public BattleLog() { }

    public BattleLog(bool isWin, UserProfileLite? userDetail, UserProfileLite? opponentDetail, string? background,
        string? battleId, TeamLog? attackTeam, TeamLog? defenseTeam, List<RoundLog>? roundLogs)
    {
        this.isWin = isWin;
        this.userDetail = userDetail;
        this.opponentDetail = opponentDetail;
        this.background = background;
        this.battleId = battleId;
        this.attackTeam = attackTeam;
        this.defenseTeam = defenseTeam;
        this.roundLogs = roundLogs;
    }
}

/// <summary>One side of a battle.</summary>
public class TeamLog
{
    public string? teamId { get; set; }
    public int teamPower { get; set; }
    public List<BattleHeroLog>? heroes { get; set; }
    public List<BattleBossLog>? bosses { get; set; }
    public List<BattleGodLog>? gods { get; set; }
}

public class BattleHeroLog
{
    public BattleHeroInfo? heroInfo { get; set; }
    public string? serialId { get; set; }
    /// <summary>Slot 0 to 5 on its side.</summary>
    public int position { get; set; }
    public BattleStatLog? stat { get; set; }
}

public class BattleHeroInfo
{
    public string? heroId { get; set; }
    public HeroRarity rarity { get; set; }
    public int star { get; set; }
    public string? skinId { get; set; }
    public string? name { get; set; }
    public HeroGender sex { get; set; }
    public Campsite camp { get; set; }
    public HeroType job { get; set; }
}

public class BattleBossLog
{
    public BattleBossInfo? bossInfo { get; set; }
    public string? serialId { get; set; }
    public int position { get; set; }
    public BattleStatLog? stat { get; set; }
}

public class BattleBossInfo
{
    public string? bossId { get; set; }
}

/// <summary>A monster god of a side.</summary>
public class BattleGodLog
{
    public BattleGodInfo? godInfo { get; set; }
    public string? serialId { get; set; }
    /// <summary>The god's place in its team's rotation.</summary>
    public int position { get; set; }
    /// <summary>Rounds until the skill is ready; 0 is ready.</summary>
    public int roundLeft { get; set; }
    public BattleStatLog? stat { get; set; }
}

public class BattleGodInfo
{
    public string? godId { get; set; }
    public string? name { get; set; }
    public MonsterGodRarity rarity { get; set; }
    public int star { get; set; }
    public int CD { get; set; }
    public int requiredGodSP { get; set; }
}

/// <summary>The state of one unit; the upper-case names are the wire keys.</summary>
public class BattleStatLog
{
    public string? ID { get; set; }
    public double MAX_HP { get; set; }
    public double CURRENT_HP { get; set; }
    public double MAX_SP { get; set; }
    public double CURRENT_SP { get; set; }
    public List<BuffInfo>? Buffs { get; set; }
}

/// <summary>One buff instance on a unit.</summary>
public class BuffInfo
{
    public int buff { get; set; }
    public string? buffId { get; set; }
    /// <summary>Two instances of one buff differ by it.</summary>
    public string? serialId { get; set; }
    public int roundLeft { get; set; }
    public bool isPassive { get; set; }
}

/// <summary>One round; round 0 carries the battle-start effects.</summary>
public class RoundLog
{
    public int round { get; set; }
    /// <summary>Missing means an empty round.</summary>
    public List<ActionLog>? actions { get; set; }
    public RoundEndTeamState? attackTeamState { get; set; }
    public RoundEndTeamState? defenseTeamState { get; set; }
}

/// <summary>One thing that happened in a round.</summary>
public class ActionLog
{
    /// <summary>Serial id of the actor; for <see cref="ActionDisplayType.BattleEnd"/> the end reason.</summary>
    public string? executor { get; set; }
    public string? source { get; set; }
    public List<string>? targets { get; set; }
    public ActionDisplayType displayType { get; set; }
    public bool showAnimation { get; set; }
    public string? skillId { get; set; }
    public List<ActionInfo>? infos { get; set; }
    public double amount { get; set; }
    /// <summary>States of the touched units after the action.</summary>
    public List<BattleStatLog>? state { get; set; }
    public List<TeamStateLog>? teamState { get; set; }
}

/// <summary>One effect of an action on one target.</summary>
public class ActionInfo
{
    public string? effectId { get; set; }
    public string? sourceSerialId { get; set; }
    public string? targetSerialId { get; set; }
    public string? skillId { get; set; }
    public InfoSkillType skillType { get; set; }
    public string? displayEffect { get; set; }
    public string? displayEffectAttachJoint { get; set; }
    public string? displayEffectOnTarget { get; set; }
    public string? displayEffectOnTargetAttachJoint { get; set; }
    /// <summary>A <see cref="BattleEffectType"/> member name.</summary>
    public string? displayBattleEffectType { get; set; }
    public string? displayBattleEffectText { get; set; }
    public BattleEffectDisplayPhase displayBattleEffectPhase { get; set; }
    public float displayBattleEffectDuration { get; set; }
    public string? immunedBuff { get; set; }
    public double amount { get; set; }
    public bool addTarget { get; set; }
    public bool isCrit { get; set; }
    public BuffInfo? buffGranted { get; set; }
    public List<BuffInfo>? buffRemoved { get; set; }
    public string? buffId { get; set; }
}

public class TeamStateLog
{
    public string? teamId { get; set; }
    public double godSP { get; set; }
    public List<BattleGodLog>? gods { get; set; }
}

public class RoundEndTeamState
{
    public List<RoundEndHeroState>? heroes { get; set; }
    public List<RoundEndGodState>? gods { get; set; }
    public List<RoundEndBossState>? bosses { get; set; }
}

public class RoundEndHeroState
{
    public string? heroId { get; set; }
    public string? serialId { get; set; }
    public List<BuffInfo>? buffs { get; set; }
}

public class RoundEndGodState
{
    public string? godId { get; set; }
    public string? serialId { get; set; }
    public int roundLeft { get; set; }
}

public class RoundEndBossState
{
    public string? bossId { get; set; }
    public string? serialId { get; set; }
    public List<BuffInfo>? buffs { get; set; }
}

// Start and end of a stage battle, and the wrappers that carry logs.

public class BattleStartParam
{
    public string? battleId { get; set; }
    public string? battleType { get; set; }
    public string? formationType { get; set; }
    public int teamId { get; set; }
}

public class BattleStartResponse
{
    public BattleStartRecord? record { get; set; }
    public BattleLog? log { get; set; }
}

/// <summary>The server's record of a battle attempt.</summary>
public class BattleStartRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? battleId { get; set; }
    public bool battleResult { get; set; }
    public int battlePower { get; set; }
    public int challengeCount { get; set; }
    public UserHero[]? heroList { get; set; }
    public DateTime lastUpdate { get; set; }
    public DateTime createTime { get; set; }
}

public class BattleEndParam
{
    public string? battleId { get; set; }
}

public class BattleEndResponse
{
    public int expGain { get; set; }
    public RewardSetting[]? rewards { get; set; }
}

public class TutorialBattleStartResponse
{
    public BattleLog? log { get; set; }
}

public class TestBattleStartResponse
{
    public BattleLog? log { get; set; }
}

public class ListOfBattleLog
{
    public BattleLog[]? battleLogs { get; set; }
}

/// <summary>One battle of a multi-team sequence, with the outcome of the whole sequence.</summary>
public class BattleLogMultipleTeamReplayData
{
    public bool isFinalWin { get; set; }
    public int battleIndex { get; set; }
    public BattleLog? log { get; set; }

    public BattleLogMultipleTeamReplayData() { }

    public BattleLogMultipleTeamReplayData(bool isFinalWin, int battleIndex, BattleLog? log)
    {
        this.isFinalWin = isFinalWin;
        this.battleIndex = battleIndex;
        this.log = log;
    }
}
