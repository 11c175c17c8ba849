namespace Game.Data.Progression;

/// <summary>How a stat value is written; the value name is also the localization key of its format.</summary>
public enum StatDisplayType
{
    NONE = 0,
    INT = 1,
    FLOAT = 2,
    INT_PERCENTGE = 3,
    FLOAT_PERCENTGE = 4,
}
