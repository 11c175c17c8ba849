using System.Globalization;
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Heroes.Titles;

/// <summary>Why a promotion tap sends nothing; the first check that fails, in this order.</summary>
public enum PromoteCheck
{
    Ok,
    NoNextRank,
    NotEnoughLevel,
    NotEnoughPower,
    NotEnoughCost,
}

/// <summary>What the title detail shows for a rank: its card, the next rank's card and what the promotion asks.</summary>
public sealed record TitleDetailState(
    TitleSetting? Current,
    TitleSetting? Next,
    bool IsMax,
    ItemData? CostItem,
    bool CostCovered,
    string RequirementText,
    bool CanPromote);

/// <summary>
/// The decisions of the title pages, without a screen. One power decides everything: the profile's battle power,
/// which the server checks a promotion against, for the button, the requirement line and the tap alike.
/// </summary>
public static class TitleRules
{
    public const string KeyDescLevel = "TitlePage_TitleDetail_DescLevelText", DescLevelText = "所需等級: ";
    public const string KeyDescPower = "TitlePage_TitleDetail_DescPowerText", DescPowerText = "所需戰力: ";
    public const string KeyDescBonus = "TitlePage_TitleDetail_DescBonusText", DescBonusText = "<#ee5555>與玩家對戰時，對頭銜等級低於自己的玩家造成{0}%增傷";
    public const string KeyDescNone = "TitlePage_TitleDetail_DescNone", DescNoneText = "無";
    public const string KeyNotLevel = "TitlePage_NotEnoughLevel", NotLevelText = "Not Enough Level";
    public const string KeyNotPower = "TitlePage_NotEnoughPower", NotPowerText = "Not Enough Power";
    public const string KeyNotCost = "TitlePage_NotEnoughCost", NotCostText = "Not Enough Cost";
    /// <summary>The damage bonus against lower ranks that the third requirement line names.</summary>
    public const int PvpDamageBonus = 20;
    /// <summary>A figure below its requirement.</summary>
    public const string ShortColor = "#ee5555";

    /// <summary>The detail of <paramref name="rank"/> (0: no title yet) for a player of that level and profile power.</summary>
    public static TitleDetailState Detail(int rank, Func<int, TitleSetting?> rowOf, int maxRank, int level, long power, Func<ItemData[]?, bool> owns)
    {
        var current = rank > 0 ? rowOf(rank) : null;
        var next = rank >= maxRank ? null : rowOf(rank + 1);
        // At the top (or where the table has a gap) there is nothing to promote to.
        if (next == null) return new TitleDetailState(current, null, true, null, true, "", false);

        var items = next.requiredItemdata;
        var covered = owns(items);
        var lines = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}",
            Localization.Get(KeyDescLevel, DescLevelText) + Requirement(level, next.requiredLevel),
            Localization.Get(KeyDescPower, DescPowerText) + Requirement(power, next.requiredPower),
            HeroScreenTexts.Format(KeyDescBonus, DescBonusText, PvpDamageBonus));
        var can = Reaches(level, next.requiredLevel) && Reaches(power, next.requiredPower);
        return new TitleDetailState(current, next, false, items?.FirstOrDefault(), covered, lines, can);
    }

    static bool Reaches(long have, long need) => need <= 0 || have >= need;

    /// <summary>"have/need", the figure in red while below; the none text for no requirement.</summary>
    public static string Requirement(long have, long need)
    {
        if (need <= 0) return Localization.Get(KeyDescNone, DescNoneText);
        var figure = have.ToString(CultureInfo.InvariantCulture);
        if (have < need) figure = $"<{ShortColor}>{figure}</color>";
        return figure + "/" + need.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The tap's checks, in order: a next rank, the level, the profile power, the items.</summary>
    public static PromoteCheck Check(TitleSetting? next, int level, long power, bool ownsItems)
    {
        if (next == null) return PromoteCheck.NoNextRank;
        if (level < next.requiredLevel) return PromoteCheck.NotEnoughLevel;
        if (power < next.requiredPower) return PromoteCheck.NotEnoughPower;
        return ownsItems ? PromoteCheck.Ok : PromoteCheck.NotEnoughCost;
    }

    /// <summary>The alert of a failed check; none for <see cref="PromoteCheck.Ok"/> and a missing rank (logged only).</summary>
    public static string? Alert(PromoteCheck check) => check switch
    {
        PromoteCheck.NotEnoughLevel => Localization.Get(KeyNotLevel, NotLevelText),
        PromoteCheck.NotEnoughPower => Localization.Get(KeyNotPower, NotPowerText),
        PromoteCheck.NotEnoughCost => Localization.Get(KeyNotCost, NotCostText),
        _ => null,
    };

    /// <summary>What a promotion added: each bonus of the new rank less the previous rank's bonus of that stat.</summary>
    public static Dictionary<string, float> Gains(TitleSetting row, TitleSetting? previous)
    {
        var before = previous?.StatDict ?? new Dictionary<string, float>();
        var gains = new Dictionary<string, float>();
        foreach (var (stat, value) in row.StatDict) gains[stat] = value - before.GetValueOrDefault(stat);
        return gains;
    }

    /// <summary>
    /// The home character of the stored "MainPageHeroSelected": "id_LvN" is hero id and pose N, any other text a hero
    /// id at pose 0; an unreadable pose counts as 0. Nothing stored gives the default character.
    /// </summary>
    public static (string heroId, int pose) HomeHero(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return (MainPageSetting.DefaultHeroId, 0);
        if (!stored.Contains("_Lv", StringComparison.Ordinal)) return (stored, 0);
        var parts = stored.Split('_');
        var pose = parts.Length > 1 && int.TryParse(parts[1].Replace("Lv", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;
        return (parts[0], pose);
    }

    /// <summary>The promotion page's three power texts: the team power after the reply, before the tap, and the difference.</summary>
    public static (string after, string before, string bonus) PowerTexts(float before, float after)
    {
        long b = (long)before, a = (long)after, d = a - b;
        var sign = d >= 0 ? "+" : "";
        return (a.ToString(CultureInfo.InvariantCulture), b.ToString(CultureInfo.InvariantCulture), sign + d.ToString(CultureInfo.InvariantCulture));
    }
}
