namespace Game.Screens.Guild;

/// <summary>The price of blessings: the free ones left cost nothing, each further one the worship row's gems.</summary>
public static class GuildBlessingRules
{
    public static int Gems(int count, int freeLeft, int gemCost) => Math.Max(0, count - freeLeft) * gemCost;
}
