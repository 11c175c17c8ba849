namespace Game.Data.Progression;

/// <summary>
/// Stat identifiers: an integer on the wire and in settings files, the member name in keys
/// (stat ids, localization keys of stat names). Values that no screen or rule names yet are
/// still read and written as their numbers.
/// </summary>
public enum StatType
{
    NONE = 0,
    HP = 1,
    MAX_HP = 2,
    CURRENT_HP = 3,
    ATK = 4,
    MAX_SP = 5,
    CURRENT_SP = 6,
    DMG_INCR_RATE = 11,
    DMG_DECR_RATE = 12,
    PHY_DEF = 25,
    MAG_DEF = 27,
    PHY_MAG_DEF = 28,
    CRIT_RATE = 35,
    CRIT_RES_RATE = 37,
    HIT_RATE = 47,
    EVA_RATE = 49,
    MG_ATK = 62,
    MG_CRIT = 63,
    MG_CRIT_DMG = 64,
    MG_DMG_INC = 65,
    MG_DMG_RES = 66,
    MG_ATK_RATE = 67,
    TM_HP = 72,
}
