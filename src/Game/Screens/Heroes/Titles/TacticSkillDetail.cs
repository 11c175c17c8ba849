using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Heroes.Titles;

/// <summary>What the detail popup of a skill offers: learning it is locked, it is at its top level, or the next level can be bought.</summary>
public enum TacticDetailMode
{
    Locked,
    Max,
    Upgrade,
}

/// <summary>One stat row of the detail popup: the bonus at the level shown, and at the next one when there is a next.</summary>
public sealed record TacticStatRow(TacticSkillStat Stat, TacticSkillStat? Next);

/// <summary>The detail popup of a skill at a level, decided without the popup.</summary>
public sealed record TacticDetailState(
    TacticDetailMode Mode,
    int CurrentShown,
    int? NextShown,
    IReadOnlyList<TacticStatRow> Stats,
    string Requirement,
    int Cost,
    /// <summary>The tips of the skills this one opens; none leaves the tips texts as they are (the top level).</summary>
    string? Tips);

public static class TacticSkillDetail
{
    public const string KeyRequiredGroup = "TitlePage_TacticSkillPopup_RequiredGroup", RequiredGroupText = "{0}戰法投入{1} 戰法點後可解鎖{2}戰法 ";
    public const string KeyRequiredSkill = "TitlePage_TacticSkillPopup_RequiredSkilll", RequiredSkillText = "[{0}] 達到{1}級及以上({2}/{1})";
    public const string KeyNoPoint = "TitlePage_TacticSkillPopup_NoPoint", NoPointText = "Not Enough Point";
    public const string KeyNextSkillTips = "TitlePage_TacticSkillPopup_Unlock", NextSkillTipsText = "升至{0}級後解鎖後續戰法";
    public const string KeySkillMaxLevel = "TitlePage_TacticSkillPopup_LevelMax", SkillMaxLevelText = "已達最高等級";
    public const string KeyTargetGroup = "TitlePage_TacticSkill_TargetGroup_";

    /// <summary>The popup of <paramref name="row"/> at <paramref name="currentLevel"/> (−1: locked).</summary>
    public static TacticDetailState Describe(TacticSkillManager manager, TacticSkillSetting row, int currentLevel)
    {
        var name = row.titleAbilityName;
        var unlocks = manager.GetUnlockSkillSetting(name);
        string tips = unlocks.Count == 0 ? "" : HeroScreenTexts.Format(KeyNextSkillTips, NextSkillTipsText, unlocks[0].requireSkillLevel);
        if (currentLevel < 0)
            return new TacticDetailState(TacticDetailMode.Locked, 0, 1, Rows(manager, name, 0, 1), Requirement(manager, row), 0, tips);
        if (currentLevel >= row.maxLevel)
            return new TacticDetailState(TacticDetailMode.Max, currentLevel, null, Rows(manager, name, currentLevel, null), "", 0, null);
        return new TacticDetailState(TacticDetailMode.Upgrade, currentLevel, currentLevel + 1, Rows(manager, name, currentLevel, currentLevel + 1), "",
            manager.GetTacticSkillCostPoint(row, currentLevel + 1), tips);
    }

    static List<TacticStatRow> Rows(TacticSkillManager manager, string? name, int level, int? next)
    {
        var stats = manager.GetSkillStatList(name, level);
        var nexts = next is { } n ? manager.GetSkillStatList(name, n) : null;
        return stats.Select((s, i) => new TacticStatRow(s, nexts != null && i < nexts.Count ? nexts[i] : null)).ToList();
    }

    /// <summary>What a locked skill still needs: points in its group's required group, and its required skill's level.</summary>
    public static string Requirement(TacticSkillManager manager, TacticSkillSetting row)
    {
        var part1 = "";
        if (manager.GetGroupSetting(row.groupId) is { requiredGroupId: { } required } group
            && manager.GetTacticPointSpentOnGroup(required) < group.requiredGroupSpendPoint)
            part1 = HeroScreenTexts.Format(KeyRequiredGroup, RequiredGroupText,
                Localization.Get(TacticSetting.KeyGroupNamePrefix + required, "基礎加護"), group.requiredGroupSpendPoint,
                Localization.Get(TacticSetting.KeyGroupNamePrefix + row.groupId, "職業加護"));
        var part2 = "";
        if (row.requireSkillId is { } skill)
            part2 = (part1.Length > 0 ? "\n" : "") + HeroScreenTexts.Format(KeyRequiredSkill, RequiredSkillText,
                Localization.Get(TacticSetting.KeySkillNamePrefix + skill, "上一招Skill"), row.requireSkillLevel, manager.GetSkillLevel(skill),
                manager.GetTacticSkillSetting(skill)?.maxLevel ?? 0);
        return part1 + part2;
    }

    /// <summary>A bonus as the rows write it: the value, else the percentage with "%", else none.</summary>
    public static string? Value(TacticSkillStat stat)
    {
        if (stat.valueIncrease is { } value) return value.ToString(CultureInfo.InvariantCulture);
        if (stat.percentageIncrease is { } percent) return percent.ToString(CultureInfo.InvariantCulture) + "%";
        return null;
    }

    /// <summary>Who the bonus reaches and which stat: "全體" + "攻擊".</summary>
    public static string StatName(TacticSkillStat stat) => Localization.Get(KeyTargetGroup + stat.target) + Localization.Get(stat.statType.ToString());

    /// <summary>The localized name of a skill.</summary>
    public static string SkillName(string? name) => Localization.Get(TacticSetting.KeySkillNamePrefix + name, "陣型基礎 1");
}
