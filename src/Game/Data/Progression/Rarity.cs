namespace Game.Data.Progression;

/// <summary>The rarity of items, gadgets, companion gift replies and dispatch tasks.</summary>
public enum Rarity
{
    NONE = 0,
    GREEN = 1,
    BLUE = 2,
    PURPLE = 3,
    GOLD = 4,
    DIAMOND = 5,
}
