/*
 * Carries the player's heroes, formations, gear, souls, monster gods, titles, poses and visits as
 * plain mutable objects that System.Text.Json can read and write. A UserFormation holds positions,
 * and each position points to a hero by id and to its own grade, which holds the gear. Small
 * computed properties derive display values from stored ones and are marked JsonIgnore so that
 * they are not sent. Copy constructors on gear, souls and soul effects make separate objects,
 * though soul copies still share nested ones. Constructors and lookups do no validation beyond the
 * null handling in the formation lookups and counts.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Battle;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Net.Records;

// Heroes

public class UserHero
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? heroId { get; set; }
    public HeroRarity rarity { get; set; }
    public int grade { get; set; }
    public int star { get; set; }
    public string? skinId { get; set; }
    public int itemValue { get; set; }
    public float might { get; set; }
    /// <summary>
    /// Any value above 0 makes heroRarity report UR while rarity keeps the stored one. With
    /// awakening 1 heroRarity is UR; with 0 it equals rarity. Use heroRarity for what is shown and
    /// rarity for what the record holds.
    /// </summary>
    public int awakening { get; set; }
    public UserHeroPotential[]? heroPotential { get; set; }
    public UserFormationPosition[]? fomationPosition { get; set; }

    /// <summary>
    /// Needed by System.Text.Json: the other constructor takes a battleHeroInfo, which matches no
    /// property, so deserializing through it would fail.
    /// </summary>
    public UserHero() { }

    /// <summary>A hero as a battle log shows it: id, rarity, star and skin; the rest stays default.</summary>
    public UserHero(BattleHeroInfo battleHeroInfo)
    {
        // Awakening is not among the copied values and stays 0, so heroRarity of a hero built here
        // is the rarity given by the battle log.
        heroId = battleHeroInfo.heroId;
        rarity = battleHeroInfo.rarity;
        star = battleHeroInfo.star;
        skinId = battleHeroInfo.skinId;
    }

    /// <summary>An awakened hero counts as UR whatever its own rarity.</summary>
    [JsonIgnore]
    public HeroRarity heroRarity => awakening > 0 ? HeroRarity.UR : rarity;
}

public class UserHeroPotential
{
    public string? userId { get; set; }
    public string? heroId { get; set; }
    public int heroTalent { get; set; }
    public string? heroPotentialId { get; set; }
}

// Formations

public class UserFormation
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public FormationType formationType { get; set; }
    public string? name { get; set; }
    public string? Param1 { get; set; }
    public string? Param2 { get; set; }
    public string? Param3 { get; set; }
    public int teamId { get; set; }
    /// <summary>
    /// May be null or contain null entries, and the members below allow for both. With six entries,
    /// of which one is null and two have no hero id, teamMemberCount is 3; with a null array it is
    /// 0.
    /// </summary>
    public UserFormationPosition[]? formationPosition { get; set; }

    /// <summary>
    /// Returns the first match in array order, so with two entries of the same type the later one
    /// is never found. The result is null when nothing matches, and it is the stored object itself,
    /// so changes to it change the formation.
    /// </summary>
    public UserFormationPosition? GetFormationPosition(FormationPositionType positionType) =>
        formationPosition?.FirstOrDefault(p => p != null && p.positionType == positionType);

    /// <summary>
    /// Compares ids exactly, including case. A null id is not rejected: it matches the first
    /// position whose own id is null.
    /// </summary>
    public UserFormationPosition? GetFormationPosition(string? id) =>
        formationPosition?.FirstOrDefault(p => p != null && p.id == id);

    /// <summary>Positions where a hero stands (a null or empty hero id is an empty position).</summary>
    [JsonIgnore]
    public int teamMemberCount => formationPosition?.Count(p => p != null && !string.IsNullOrEmpty(p.heroId)) ?? 0;
}

public class UserFormationPosition
{
    public string? id { get; set; }
    /// <summary>Empty or null when no hero stands there.</summary>
    public string? heroId { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Names the grade in use at this position. The grade object repeats the id, so after a swap of
    /// grades both this and positionGrade have to be updated.
    /// </summary>
    public int formationGradeId { get; set; }
    /// <summary>
    /// positionIndex counts the other way, as 5 minus this value: a type with value 2 has index 3.
    /// Values from 0 to 5 give indexes from 5 to 0, so renumbering the enum would move heroes in
    /// code that uses the index.
    /// </summary>
    public FormationPositionType positionType { get; set; }
    public UserFormationPositionGrade? positionGrade { get; set; }
    public UserSoulSlot? userSoulSlot { get; set; }

    /// <summary>BACK_RIGHT is 0, FRONT_LEFT is 5.</summary>
    [JsonIgnore]
    public int positionIndex => 5 - (int)positionType;
}

/// <summary>What a position has earned; level, talent and gear belong to the position, not to its hero.</summary>
public class UserFormationPositionGrade
{
    public int formationGradeId { get; set; }
    public int heroTalent { get; set; }
    public int heroLevel { get; set; }
    public int heroLevelExp { get; set; }
    /// <summary>
    /// Starts as an empty array, so a grade whose JSON leaves the property out can be looped over.
    /// An explicit null in the JSON still replaces it, so a null check remains necessary.
    /// </summary>
    public UserGear[]? userGears { get; set; } = [];
}

/// <summary>
/// Has the level and talent values of UserFormationPositionGrade but no gear. Copy the four values
/// onto the existing grade; building a new grade from this reply would drop the gear.
/// </summary>
public class FormationLevelUpResponse
{
    public int formationGradeId { get; set; }
    public int heroTalent { get; set; }
    public int heroLevel { get; set; }
    public int heroLevelExp { get; set; }
}

/// <summary>
/// A position together with the formationType and teamId of its formation. UserFormationPosition
/// lacks those two, so use them to find the right UserFormation before updating the position.
/// </summary>
public class FormationPositionResponse
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public FormationType formationType { get; set; }
    public int teamId { get; set; }
    public string? heroId { get; set; }
    public FormationPositionType positionType { get; set; }
    public int formationGradeId { get; set; }
    public UserSoulSlot? userSoulSlot { get; set; }
    public UserFormationPositionGrade? positionGrade { get; set; }
}

/// <summary>
/// Tells which grade now belongs to one position, found by team, formation type and position type.
/// No hero id is included, because the swap moves grades and not heroes.
/// </summary>
public class FormationSwapGradePositionResponse
{
    public int teamId { get; set; }
    public FormationType formationType { get; set; }
    public FormationPositionType positionType { get; set; }
    public int formationGradeId { get; set; }
}

// Gear

public class UserGear
{
    public string? id { get; set; }
    public string? userGearId { get; set; }
    public string? userId { get; set; }
    public int formationGradeId { get; set; }
    /// <summary>A position's name.</summary>
    public string? positionType { get; set; }
    public GearType gearType { get; set; }
    public int levelRank { get; set; }
    public int rarityRank { get; set; }
    public int valueRank { get; set; }
    public int valueExp { get; set; }
    public int upgradeRank { get; set; }
    public int qualityRank { get; set; }
    public DateTime createTime { get; set; }

    public UserGear() { }

    /// <summary>
    /// Six ranks and experience values of type int stand side by side, so a wrong order compiles.
    /// The copy constructor passes its arguments in this same order; change both together.
    /// </summary>
    public UserGear(string? id, string? userGearId, string? userId, int formationGradeId, string? positionType, GearType gearType,
        int levelRank, int rarityRank, int valueRank, int valueExp, int upgradeRank, int qualityRank, DateTime createTime)
    {
        this.id = id;
        this.userGearId = userGearId;
        this.userId = userId;
        this.formationGradeId = formationGradeId;
        this.positionType = positionType;
        this.gearType = gearType;
        this.levelRank = levelRank;
        this.rarityRank = rarityRank;
        this.valueRank = valueRank;
        this.valueExp = valueExp;
        this.upgradeRank = upgradeRank;
        this.qualityRank = qualityRank;
        this.createTime = createTime;
    }

    /// <summary>
    /// The copy is independent for the text, number and date values it passes on. A property added
    /// to this class must also be added here, or copies will silently hold its default. A null
    /// argument throws.
    /// </summary>
    public UserGear(UserGear copy) : this(copy.id, copy.userGearId, copy.userId, copy.formationGradeId, copy.positionType, copy.gearType,
        copy.levelRank, copy.rarityRank, copy.valueRank, copy.valueExp, copy.upgradeRank, copy.qualityRank, copy.createTime) { }
}

// Souls

/// <summary>The four soul sockets of a position.</summary>
public class UserSoulSlot
{
    public string? soulSlotId { get; set; }
    public string? userId { get; set; }
    public string? userFormationPositionId { get; set; }
    /// <summary>
    /// Each socket is its own property, not an array element. UserSoul has no link back to a slot,
    /// so finding out whether a soul is in use means comparing its userSoulId with these four ids.
    /// </summary>
    public string? p1UserSoulId { get; set; }
    public string? p2UserSoulId { get; set; }
    public string? p3UserSoulId { get; set; }
    public string? p4UserSoulId { get; set; }
    public DateTime createTime { get; set; }
}

/// <summary>
/// typeIndex turns typeId into an index by subtracting 1: "3" gives 2. Null, "abc" and "0" all give
/// -1, so check for a negative index before using it on an array. Parsing is culture-invariant, so
/// the result does not depend on the player's language.
/// </summary>
public class UserSoul
{
    public string? userSoulId { get; set; }
    public SoulPositionType soulPosition { get; set; }
    /// <summary>A decimal number as text.</summary>
    public string? typeId { get; set; }
    public int rank { get; set; }
    public int level { get; set; }
    public int exp { get; set; }
    public DateTime createTime { get; set; }
    public UserSoulRandomEffect[]? soulRandomEffects { get; set; }
    public bool isLocked { get; set; }

    public UserSoul() { }

    /// <summary>Every field copied; the random effects are a new array holding the same effect records.</summary>
    public UserSoul(UserSoul copy)
    {
        userSoulId = copy.userSoulId;
        soulPosition = copy.soulPosition;
        typeId = copy.typeId;
        rank = copy.rank;
        level = copy.level;
        exp = copy.exp;
        createTime = copy.createTime;
        // A null array stays null, as Clone cannot be called on it. Replacing an entry in the copy
        // leaves the source alone, but changing an effect's rank shows in both souls; use the copy
        // constructor of UserSoulRandomEffect where that matters.
        soulRandomEffects = copy.soulRandomEffects == null ? null : (UserSoulRandomEffect[])copy.soulRandomEffects.Clone();
        isLocked = copy.isLocked;
    }

    /// <summary><see cref="typeId"/> as a zero-based index; -1 when it is not a decimal number.</summary>
    [JsonIgnore]
    public int typeIndex =>
        int.TryParse(typeId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n - 1 : -1;

    /// <summary>
    /// Looks up a type text and a position text and puts them into the format in that order. The
    /// keys use the raw typeId and the enum name, so typeId "3" asks for SoulName_Type_3, and
    /// renaming a SoulPositionType member changes its key.
    /// </summary>
    [JsonIgnore]
    public string displayname => Localization.Format("SoulName_Format",
        Localization.Get("SoulName_Type_" + typeId),
        Localization.Get("SoulName_Position_" + soulPosition));

    /// <summary>
    /// Soul list order: type id texts, then higher rank, then more experience, then soul position,
    /// then the soul id text. The level takes no part.
    /// </summary>
    public static int Compare(UserSoul x, UserSoul y)
    {
        // Ordinal text order, not numeric: "10" comes before "2". A null typeId sorts before any
        // text. The souls themselves must not be null, since their properties are read directly.
        if (!string.Equals(x.typeId, y.typeId, StringComparison.Ordinal)) return string.CompareOrdinal(x.typeId, y.typeId);
        // Subtracting x from y puts the larger first: ranks 5 and 3 give 3 - 5 = -2, so x leads.
        // This and the next line rely on the difference fitting in an int, which holds for
        // non-negative values.
        if (x.rank != y.rank) return y.rank - x.rank;
        if (x.exp != y.exp) return y.exp - x.exp;
        // Reversed against the two lines above, so the lower enum value comes first.
        if (x.soulPosition != y.soulPosition) return x.soulPosition - y.soulPosition;
        // Gives souls that tie on everything else a fixed order, which matters because List.Sort
        // does not preserve the order of equal items.
        return string.CompareOrdinal(x.userSoulId, y.userSoulId);
    }
}

public class UserSoulRandomEffect
{
    public int rank { get; set; }
    public StatModify? statModify { get; set; }

    public UserSoulRandomEffect() { }

    /// <summary>The rank copied; the same <see cref="StatModify"/> shared.</summary>
    public UserSoulRandomEffect(UserSoulRandomEffect copy)
    {
        rank = copy.rank;
        statModify = copy.statModify;
    }
}

// Monster gods

public class UserMonsterGod
{
    public string? monsterGodId { get; set; }
    public MonsterGodRarity rarity { get; set; }
    public int star { get; set; }
    public int talentGrade { get; set; }
    public int initialTalentValue { get; set; }
    public int intermediateTalentValue { get; set; }
    public int advancedTalentValue { get; set; }
    public int shards { get; set; }
}

public class MonsterGodTalentUpData
{
    /// <summary>
    /// A whole monster god, so a caller can replace its stored object instead of adding up talent
    /// values.
    /// </summary>
    public UserMonsterGod? userMonsterGod { get; set; }
}

/// <summary>The monster gods placed on a team.</summary>
public class UserMonsterGodProfile
{
    public string? formationId { get; set; }
    public string? slot1 { get; set; }
    public string? slot2 { get; set; }
    public string? slot3 { get; set; }
}

public class EnhancementMonsterGodQuery
{
    public string? monsterGodId { get; set; }
    /// <summary>
    /// Rarities are text here but a MonsterGodRarity in UserMonsterGod, so the caller has to
    /// convert.
    /// </summary>
    public string? originalRarity { get; set; }
    public string? targetRarity { get; set; }
    public int star { get; set; }
    public CostData[]? costs { get; set; }
}

public class UserMonsterGodOnTalentLevelUpQuery
{
    public string? monsterGodId { get; set; }
    public string? talentType { get; set; }
    /// <summary>
    /// Both levels are sent, the present one and the wanted one. Nothing checks that desiredLevel
    /// is the higher.
    /// </summary>
    public int currentLevel { get; set; }
    public int desiredLevel { get; set; }
    public CostData[]? costs { get; set; }
}

public class UserMonsterGodResonanceProfile
{
    public string[]? activatedResonance { get; set; }
}

public class UserMonsterGodResonanceProfileData
{
    /// <summary>
    /// An extra layer around the profile; it and the activatedResonance array inside can each be
    /// null, so check both.
    /// </summary>
    public UserMonsterGodResonanceProfile? userMonsterGodResonanceProfile { get; set; }
}

public class UserMonsterGodResonanceProfileQuery
{
    public string? resonanceSettingId { get; set; }
}

// Hero gallery

public class UserHeroGalleryResponse
{
    public UserHeroGalleryRecord[]? records { get; set; }
}

public class UserHeroGalleryRecord
{
    public string? heroId { get; set; }
    public int level { get; set; }
}

public class UserHeroGalleryParam
{
    public string? heroId { get; set; }
    public int level { get; set; }

    /// <summary>
    /// Keep this constructor: the other one's names id and lv match no property, so
    /// System.Text.Json could not use it. PromoteParam, UpgradeSkillParam and PoseUnlockPoseQuery
    /// depend on theirs for the same reason.
    /// </summary>
    public UserHeroGalleryParam() { }

    public UserHeroGalleryParam(string? id, int lv)
    {
        heroId = id;
        level = lv;
    }
}

// Titles and title abilities

public class PromoteParam
{
    public int titleRank { get; set; }

    public PromoteParam() { }
    public PromoteParam(int rank) => titleRank = rank;
}

public class UserTitleRecord
{
    public int titleRank { get; set; }
    public int titleAbilityPoint { get; set; }
    public TacticSkillRecord[]? titleAbilities { get; set; }
}

public class TacticSkillRecord
{
    public string? titleAbilityName { get; set; }
    public int level { get; set; }
}

public class TacticSkillUpgradeResponse
{
    public int titleAbilityPoint { get; set; }
    /// <summary>
    /// Only the upgraded ability, not the whole list. Find its entry in
    /// UserTitleRecord.titleAbilities by titleAbilityName, and take over the point total along with
    /// it.
    /// </summary>
    public TacticSkillRecord? titleAbility { get; set; }
}

/// <summary>
/// The tactic settings sent by the server. The rows are settings-table rows, kept here as the JSON
/// the server sent so that the tactic settings service reads them with its own row types.
/// </summary>
public class TacticSettingResponse
{
    public string? version { get; set; }
    public JsonElement[]? setting { get; set; }
    public JsonElement[]? skillSetting { get; set; }
}

public class ResetParam
{
    public string[]? groupIds { get; set; }

    public ResetParam() { }
    /// <summary>
    /// Keeps the caller's array and not a copy, so changing that array before the request is sent
    /// changes the request.
    /// </summary>
    public ResetParam(string[]? groupIds) => this.groupIds = groupIds;
}

public class UpgradeSkillParam
{
    public string? titleAbilityName { get; set; }
    public string? groupId { get; set; }
    public int level { get; set; }

    public UpgradeSkillParam() { }

    public UpgradeSkillParam(string? skillId, string? groupId, int level)
    {
        titleAbilityName = skillId;
        this.groupId = groupId;
        this.level = level;
    }
}

// Poses and skins

public class PoseSkinUserRecord
{
    public string? characterId { get; set; }
    public int poseId { get; set; }
    public string? skinId { get; set; }
    /// <summary>
    /// A record can exist for a pose or skin that is not owned, so test this flag and not just the
    /// presence of the record.
    /// </summary>
    public bool obtained { get; set; }
}

public class PoseUnlockPoseQuery
{
    public string? characterId { get; set; }
    public int poseId { get; set; }
    /// <summary>"HERO" or "GOD".</summary>
    public string? characterType { get; set; }

    public PoseUnlockPoseQuery() { }

    public PoseUnlockPoseQuery(string? charId, int poseId, PoseSkinType type)
    {
        characterId = charId;
        this.poseId = poseId;
        // Only MONSTERGOD becomes "GOD"; every other type becomes "HERO", so a new PoseSkinType
        // member would be sent as a hero until it gets its own case. The empty constructor leaves
        // characterType null.
        characterType = type == PoseSkinType.MONSTERGOD ? "GOD" : "HERO";
    }
}

public class PoseUnlockSkinQuery
{
    public string? characterId { get; set; }
    public string? skinId { get; set; }
    /// <summary>
    /// The enum itself, unlike the "HERO" or "GOD" text in PoseUnlockPoseQuery, so its written form
    /// depends on the serializer's enum settings.
    /// </summary>
    public PoseSkinType characterType { get; set; }
}

public class PoseSkinPlayerData
{
    public PoseSkinType poseSkinType { get; set; }
    public string? skinId { get; set; }
    /// <summary>
    /// Hero and monster ids have separate properties; read poseSkinType first to choose between
    /// them.
    /// </summary>
    public string? heroId { get; set; }
    public string? monsterId { get; set; }
    public int pose { get; set; }
}

public class PoseSkinPlayerDataList
{
    /// <summary>
    /// Starts empty so that entries can be added at once, but an explicit null in the JSON makes it
    /// null.
    /// </summary>
    public List<PoseSkinPlayerData>? datas { get; set; } = [];
}

// Visits

public class UserVisitRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Stored apart from vistedList and not computed from its length, so code that records a visit
    /// locally must change both.
    /// </summary>
    public int visitCount { get; set; }
    public DateTime visitResetTime { get; set; }
    /// <summary>The hero ids visited.</summary>
    public string[]? vistedList { get; set; }
}

public class VisitHeroParam
{
    public string? heroId { get; set; }

    public VisitHeroParam() { }
    public VisitHeroParam(string? heroId) => this.heroId = heroId;
}
