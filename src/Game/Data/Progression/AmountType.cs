namespace Game.Data.Progression;

/// <summary>How the amount of a reward row is decided.</summary>
public enum AmountType
{
    FIXED = 0,
    RANDOM = 1,
    DailyQuestIncreaseByLevel = 2,
}
