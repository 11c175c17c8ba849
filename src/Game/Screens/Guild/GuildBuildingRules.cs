using System.Globalization;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Guild;

/// <summary>What the building tab shows of one building: its level, the next level's row, and which groups a member or manager sees.</summary>
public static class GuildBuildingRules
{
    /// <summary>The next level of a building as the page reads it: its fund, the guild level it asks (0 for none), and nothing past the top.</summary>
    public readonly record struct NextLevel(int FundCost, int RequireGuildLevel);

    public readonly record struct View(
        GuildBuildingType Type, int Level, NextLevel? Next, bool LevelMet, bool Enough,
        bool MemberGroup, bool UpgradeGroup, bool UnlockText, bool CostText);

    public static int LevelOf(GuildData guild, GuildBuildingType type) => type switch
    {
        GuildBuildingType.HALL => guild.hallLevel,
        GuildBuildingType.ALCHEMY_COURT => guild.alchemyCourtLevel,
        GuildBuildingType.SHOP => guild.shopLevel,
        GuildBuildingType.WORSHIP => guild.worshipLevel,
        _ => 0,
    };

    /// <summary>
    /// A building's view: members see the member group; managers see the cost and either the upgrade (guild level met)
    /// or the unlock line, nothing past the top level, and only name and description of the alchemy court, which has no levels to raise.
    /// </summary>
    public static View For(GuildBuildingType type, GuildData guild, bool canManage, NextLevel? next)
    {
        var level = LevelOf(guild, type);
        if (type == GuildBuildingType.ALCHEMY_COURT) next = null;
        var met = next is { } n && guild.hallLevel >= n.RequireGuildLevel;
        var enough = next is { } m && guild.guildFund >= m.FundCost;
        if (!canManage) return new(type, level, next, met, enough, true, false, false, false);
        if (next == null) return new(type, level, null, false, false, false, false, false, false);
        return new(type, level, next, met, enough, false, met, !met, true);
    }

    /// <summary>The fund against the cost, the fund in red while it falls short.</summary>
    public static string FundAmounts(long fund, int requireFund, bool enough)
    {
        var have = fund.ToString(CultureInfo.InvariantCulture);
        var need = requireFund.ToString(CultureInfo.InvariantCulture);
        return enough ? $"{have}/{need}" : $"<#EE5555>{have}</color>/{need}";
    }

    /// <summary>The key stem of a building's texts: "Hall", "AlchemyCourt", "Shop", "Worship".</summary>
    public static string Stem(GuildBuildingType type) => type switch
    {
        GuildBuildingType.HALL => "Hall",
        GuildBuildingType.ALCHEMY_COURT => "AlchemyCourt",
        GuildBuildingType.SHOP => "Shop",
        _ => "Worship",
    };
}
