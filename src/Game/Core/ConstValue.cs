namespace Game.Core;

public static class ConstValue
{
    /// <summary>Servers per category in the server selection popup.</summary>
    public const int MAX_SERVER_PER_CATEGORY = 10;
}
