using System.Globalization;
using System.Text;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Heroes.Spirits;

/// <summary>The tabs of the chapter page, in this order; the names after WISH_LIST are stat type names.</summary>
public enum SpiritEntryFilterType
{
    ALL = 0,
    WISH_LIST = 1,
    THEBES_SUPPRESS = 2,
    OLYMPUS_SUPPRESS = 3,
    OCEAN_SUPPRESS = 4,
    UNDERWORLD_SUPPRESS = 5,
    THEBES_RESIST = 6,
    OLYMPUS_RESIST = 7,
    OCEAN_RESIST = 8,
    UNDERWORLD_RESIST = 9,
    ATK = 10,
    HP = 11,
    PHY_MAG_DEF = 12,
}

/// <summary>A chapter's score against the sum of its entries' scores.</summary>
public readonly record struct ChapterScore(int Score, int Total)
{
    public float Fill => Total > 0 ? Math.Clamp((float)Score / Total, 0, 1) : 0;
    public string ScoreText => Score.ToString(CultureInfo.InvariantCulture) + "/";
    public string TotalText => Total.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What an entry's cell shows for the player's star of it (−1: not activated).</summary>
public sealed record SpiritEntryState(
    SpiritEntrySetting? Row,
    int Star,
    bool ShowDetail,
    bool ShowStars,
    int StarSlots,
    int LitStars,
    CostData[] Costs,
    bool Covered,
    bool ShowAwake,
    bool ShowStarUp,
    bool ShowStarMax);

/// <summary>What the skill star button decides.</summary>
public enum SkillAwakeDecision
{
    Send,
    ScoreTooLow,
    MissingCosts,
}

/// <summary>The decisions of the spirit list, without a screen.</summary>
public static class SpiritRules
{
    /// <summary>The asset type the entries' costs name (spirits are items).</summary>
    public const string CostType = "ITEM";

    public static ChapterScore Score(IEnumerable<SpiritEntrySetting> chapterRows, int score) => new(score, chapterRows.Sum(r => r.spiritListScore));

    /// <summary>The rows of a tab: the chapter's for ALL and WISH_LIST, else the rows of every chapter with a stat of the tab's name.</summary>
    public static List<SpiritEntrySetting> Rows(SpiritEntryFilterType filter, List<SpiritEntrySetting> chapterRows, SpiritEntrySettingManager table) =>
        filter is SpiritEntryFilterType.ALL or SpiritEntryFilterType.WISH_LIST ? chapterRows : table.GetSpiritEntrySettingsByStatType(filter.ToString());

    /// <summary>The rows by entry: entries in order of first appearance, each entry's rows in table order.</summary>
    public static List<List<SpiritEntrySetting>> Group(IEnumerable<SpiritEntrySetting> rows)
    {
        var groups = new List<List<SpiritEntrySetting>>();
        var byEntry = new Dictionary<string, List<SpiritEntrySetting>>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            var key = row.entryId ?? "";
            if (!byEntry.TryGetValue(key, out var group))
            {
                byEntry[key] = group = new();
                groups.Add(group);
            }
            group.Add(row);
        }
        return groups;
    }

    /// <summary>One of each required spirit.</summary>
    public static CostData[] Costs(SpiritEntrySetting row) => (row.requiredSpiritIds ?? []).Select(id => new CostData(CostType, id, 1)).ToArray();

    /// <summary>
    /// An entry's cell: before activation its star-0 row, else the next star's row (the top one once there). Activate
    /// shows on the star-0 row with the spirits owned, star-up on a later row below the top, the top mark at the top.
    /// </summary>
    public static SpiritEntryState Entry(IReadOnlyList<SpiritEntrySetting> rows, int star, Func<CostData[], bool> covers)
    {
        var row = star < 0 ? rows.FirstOrDefault(r => r.star == 0) : rows.FirstOrDefault(r => r.star == star + 1) ?? rows.FirstOrDefault(r => r.star == star);
        var costs = row == null ? [] : Costs(row);
        var covered = row != null && covers(costs);
        var top = rows.Count - 1;
        return new SpiritEntryState(row, star, rows.Count > 1, star >= 0, Math.Max(0, top), Math.Max(0, star),
            costs, covered, row?.star == 0 && covered, covered && row?.star > 0 && star < top, rows.Count == star + 1);
    }

    /// <summary>A row's stats as one line ("攻擊+5 ") with its score at the end when it has one.</summary>
    public static string StatsText(SpiritEntrySetting row)
    {
        var text = new StringBuilder();
        foreach (var stat in row.stats ?? [])
            text.Append(Localization.Get("abbr_" + stat.statType)).Append('+').Append(stat.value.ToString(CultureInfo.InvariantCulture)).Append(' ');
        if (row.spiritListScore != 0)
            text.Append(Localization.Get("SpiritList_score")).Append('+').Append(row.spiritListScore.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>The star table of an entry: for every star above 0, the stats gathered from the activation up to it, merged per type.</summary>
    public static List<(int star, List<StatModify> stats)> StarTable(IEnumerable<SpiritEntrySetting> rows)
    {
        var running = new List<StatModify>();
        var table = new List<(int, List<StatModify>)>();
        foreach (var row in rows)
        {
            running.AddRange((row.stats ?? []).Select(s => new StatModify(s)));
            StatModifyHelper.SimplifyList(running);
            if (row.star > 0) table.Add((row.star, running.Select(s => new StatModify(s)).ToList()));
        }
        return table;
    }

    /// <summary>A spirit skill's rows for the player's star: the star's row and the next; only the next becomes both before the first star.</summary>
    public static (SpiritSkillSetting? setting, SpiritSkillSetting? next) Skill(SpiritSkillSettingManager table, string spiritSkillId, int currentStar)
    {
        var setting = table.GetSpiritSkillSetting(spiritSkillId, currentStar);
        var next = table.GetSpiritSkillSetting(spiritSkillId, currentStar + 1);
        return (setting ?? next, next);
    }

    /// <summary>The skill star button: the costs first, then the chapter score.</summary>
    public static SkillAwakeDecision Awake(SpiritSkillSetting next, bool ownsCosts, int chapterScore)
    {
        if (!ownsCosts) return SkillAwakeDecision.MissingCosts;
        return chapterScore < next.requiredScore ? SkillAwakeDecision.ScoreTooLow : SkillAwakeDecision.Send;
    }

    /// <summary>What a skill star adds: the next row's stats over the current star's (none before the first star).</summary>
    public static Dictionary<StatType, float> SkillGains(SpiritSkillSetting? setting, SpiritSkillSetting next, int currentStar) =>
        HeroStatManager.Compare(Sum(next.stats), currentStar > 0 && setting != null ? Sum(setting.stats) : new());

    /// <summary>What the spirit list's total stats gained.</summary>
    public static Dictionary<StatType, float> Gains(HeroStat before, HeroStat after) => HeroStatManager.Compare(after.statDic, before.statDic);

    static Dictionary<StatType, float> Sum(IEnumerable<StatModify>? stats)
    {
        var sum = new Dictionary<StatType, float>();
        foreach (var s in stats ?? []) sum[s.statType] = sum.GetValueOrDefault(s.statType) + s.value;
        return sum;
    }
}
