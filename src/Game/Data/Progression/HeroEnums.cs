namespace Game.Data.Progression;

// Hero, formation and gear enumerations shared by the settings files and the wire records.
// Integers in records; member names in keys and in a few request fields, so names must stay as they are.

public enum HeroRarity
{
    R = 0,
    SR = 1,
    SSR = 2,
    UR = 3,
}

public enum HeroType
{
    TANK = 0,
    WARRIOR = 1,
    RANGER = 2,
    SUPPORT = 3,
    BREAKER = 4,
    ALL = 5,
    UNKNOWN = 6,
}

public enum HeroGender
{
    M = 0,
    F = 1,
    UNKNOWN = 2,
}

/// <summary>A hero's camp. Numbered differently from <see cref="CampsiteType"/>; requests carry the name.</summary>
public enum Campsite
{
    OLYMPUS = 0,
    THEBES = 1,
    OCEAN = 2,
    UNDERWORLD = 3,
    ALL = 999,
    UNKNOWN = 1001,
}

/// <summary>A campsite: a camp or a hero class.</summary>
public enum CampsiteType
{
    OLYMPUS = 0,
    OCEAN = 1,
    THEBES = 2,
    UNDERWORLD = 3,
    TANK = 4,
    SUPPORT = 5,
    WARRIOR = 6,
    RANGER = 7,
    UNKNOWN = 8,
}

public enum HeroKizunaType
{
    HERO = 0,
    DIFF_CAMPSITE = 1,
    OLYMPUS = 2,
    OCEAN = 3,
    THEBES = 4,
    UNDERWORLD = 5,
    TANK = 6,
    SUPPORT = 7,
    WARRIOR = 8,
    RANGER = 9,
    M = 10,
    F = 11,
    DIFF_HERO_TYPE = 12,
}

public enum FormationType
{
    NORMAL = 0,
    ARENA = 1,
    GUILD = 2,
    EXPEDITION = 3,
    WORLDBOSS = 4,
    RAID = 5,
    TOWER = 6,
}

public enum FormationPositionType
{
    NONE = -1,
    FRONT_LEFT = 0,
    FRONT_CENTRE = 1,
    FRONT_RIGHT = 2,
    BACK_LEFT = 3,
    BACK_CENTRE = 4,
    BACK_RIGHT = 5,
}

public enum GearType
{
    HELMET = 0,
    ARMOR = 1,
    GLOVES = 2,
    BOOTS = 3,
}

public enum SoulPositionType
{
    Any = 0,
    p1 = 1,
    p2 = 2,
    p3 = 3,
    p4 = 4,
}

public enum MonsterGodRarity
{
    R = 0,
    SR = 1,
    SSR = 2,
    SSR1 = 3,
    SSR2 = 4,
    UR1 = 5,
    UR2 = 6,
    UR3 = 7,
    NONE = 8,
}

public enum PoseSkinType
{
    HERO = 0,
    MONSTERGOD = 1,
}
