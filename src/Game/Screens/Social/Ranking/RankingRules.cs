using System.Globalization;
using Engine.Storage;
using Engine.Core;
using Game.Core;
using Game.Core.Resources;
using Game.Settings;

namespace Game.Screens.Social.Ranking;

/// <summary>The ranking pages' rules without a tree: the board value and rank texts, the figure shown for a top player.</summary>
public static class RankingRules
{
    /// <summary>The hero of a top player whose leader cannot be shown.</summary>
    public const string FallbackHero = "1203";

    /// <summary>A board value as a whole number, never in exponent form (10,000,000 and more included).</summary>
    public static string ValueText(float value) => Math.Round((double)value).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Ranks 1 to 3 are medals (null text); -1 (and 0) is out of the ranking; others their number.</summary>
    public static string? RankText(int rank) => rank switch
    {
        >= 1 and <= 3 => null,
        > 3 => rank.ToString(CultureInfo.InvariantCulture),
        _ => Localization.Get("GuildBossRankPageNotInRank"),
    };

    /// <summary>The leader's figure bundle, "/Spines/Heros/{0}/Hero{0}.bundle"; null when the id would leave its folder.</summary>
    public static string? FigurePath(string? leaderId)
    {
        if (!SafePath.IsPlainName(leaderId)) return null;
        var relative = string.Format(CultureInfo.InvariantCulture, "Spines/Heros/{0}/Hero{0}", leaderId) + "." + Config.AssetsBundleExtension;
        return SafePath.TryCombine("/", relative, out _) ? "/" + relative : null;
    }

    /// <summary>
    /// The hero whose figure a top player shows: the leader when its path is safe and a figure of it exists (a bundle,
    /// or the generator's for a hero of the table), else hero 1203.
    /// </summary>
    public static string FigureHero(string? leaderId, Func<string, bool> bundleExists, Func<string, bool> knownHero)
    {
        if (FigurePath(leaderId) is not { } path) return FallbackHero;
        return bundleExists(path) || knownHero(leaderId!) ? leaderId! : FallbackHero;
    }

    /// <summary>The figure a player shows for its leader: a downloaded bundle, or the generator's for a hero of the table, else hero 1203.</summary>
    public static string FigureHero(string? leaderId, HeroSettingManager heroes) => FigureHero(leaderId, BundleExists, id => heroes.GetSetting(id) != null);

    static bool BundleExists(string path)
    {
        if (GameLoop.Main == null) return false;
        return ResourceManager.IsExist(ResourceManager.FullPath(path)) || ResourceManager.Instance.IsResourceFileExist(path);
    }
}
