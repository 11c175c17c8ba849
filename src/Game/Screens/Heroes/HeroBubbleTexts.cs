using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Common;

namespace Game.Screens.Heroes;

/// <summary>One line of a bubble: its texts and the colour they take (none: the template's own).</summary>
public readonly record struct BubbleLine(string Name, string Text, string Extra = "", Color? Color = null);

/// <summary>
/// The texts of the hero detail bubbles, built from the settings tables, the localization table and the records
/// they are given; none sends a request or follows later changes.
/// </summary>
public static class HeroBubbleTexts
{
    /// <summary>The lit and unlit colours of the bubbles.</summary>
    public static readonly Color Active = new(96, 213, 220), Inactive = Color.FromFloats(0.5f, 0.5f, 0.5f);

    /// <summary>The stats of the state bubble: four values, then fifteen rates.</summary>
    public static readonly string[] StateStats =
    [
        "HP", "ATK", "PHY_DEF", "MAG_DEF",
        "CRIT_RATE", "CRIT_RES_RATE", "DMG_INCR_RATE", "DMG_DECR_RATE", "HIT_RATE", "EVA_RATE", "CRIT_DMG",
        "OLYMPUS_SUPPRESS", "THEBES_SUPPRESS", "OCEAN_SUPPRESS", "UNDERWORLD_SUPPRESS",
        "OLYMPUS_RESIST", "THEBES_RESIST", "OCEAN_RESIST", "UNDERWORLD_RESIST",
    ];

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The nineteen values of the state bubble: the four main stats as numbers (0 when absent), the rates with "%" ("0%" when absent).</summary>
    public static string[] StateValues(IReadOnlyDictionary<StatType, float> stats)
    {
        var values = new string[StateStats.Length];
        for (var i = 0; i < StateStats.Length; i++)
        {
            var has = Enum.TryParse<StatType>(StateStats[i], out var type) && Enum.IsDefined(type) && stats.ContainsKey(type);
            var v = has ? stats[type] : 0;
            values[i] = i < 4 ? F(v) : has ? F(v) + "%" : "0%";
        }
        return values;
    }

    /// <summary>The state bubble's second line: the camp and the class, localized by their names.</summary>
    public static string CampAndType(HeroSetting row) => Localization.Get(row.campsite.ToString()) + "|" + Localization.Get(row.heroType.ToString());

    /// <summary>
    /// The talent bubble's lines in ascending talent level: each level's effect and its level text; with a grade, grey
    /// below the position's talent and white from it; without one, the template's colour.
    /// </summary>
    public static List<(int talent, BubbleLine line)> TalentLines(string heroId, IEnumerable<HeroTalentSetting> rows, UserFormationPositionGrade? grade,
        Func<int, HeroTalentStatSetting?> stats) =>
        rows.OrderBy(r => r.heroTalent).Select(r => (r.heroTalent, new BubbleLine(
            TalentEffect(heroId, r.heroTalent, stats(r.heroTalent)),
            Localization.Format("HeroAdvancedTalentBubble_TalentLevel", r.heroTalent),
            Color: grade == null ? null : grade.heroTalent < r.heroTalent ? Inactive : Color.White))).ToList();

    /// <summary>
    /// The effect of a hero's talent level: the stats the talent table gives at it (the table the hero's stats and power
    /// add), so the text cannot say other numbers than those applied; a level that gives nothing has the hero's own text
    /// of it. No hero (an empty position) has none, rather than a key without its id.
    /// </summary>
    public static string TalentEffect(string? heroId, int talent, HeroTalentStatSetting? stats)
    {
        if (string.IsNullOrEmpty(heroId)) return "";
        var gains = stats == null ? [] : new (StatType type, int value)[]
            { (StatType.HP, stats.hp), (StatType.ATK, stats.atk), (StatType.PHY_DEF, stats.phyDef), (StatType.MAG_DEF, stats.magicDef) }.Where(g => g.value != 0).ToArray();
        if (gains.Length == 0) return Localization.Get(string.Format(CultureInfo.InvariantCulture, "HeroAdvancedTalentBubble_TalentEffect_{0}_{1}", heroId, talent));
        return string.Join(" ", gains.Select(g => Gallery.StatNames.Of(g.type) + " +" + g.value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A bond of the bond bubble: its name, its text, whether it is on, and the texts' colour.</summary>
    public static BubbleLine Bond(string name, string description, bool active) =>
        new(name, description, Localization.Get(active ? "HeroKizunaBubbleCell_Active" : "HeroKizunaBubbleCell_Inactive"), active ? Active : Inactive);

    /// <summary>The camp bonuses of a hero, one line per camp type in type order: "name+bonus%".</summary>
    public static string StationBuff(IReadOnlyDictionary<CampsiteType, float> bonuses)
    {
        var text = new StringBuilder();
        foreach (var (type, bonus) in bonuses.OrderBy(kv => kv.Key))
            text.Append(Localization.Get(type + "StatFormat")).Append('+').Append(bonus.ToString("0.0", CultureInfo.InvariantCulture)).Append("%\n");
        return text.ToString();
    }

    /// <summary>The hero's own camp bonus, of its rarity and star: the line that explains the info row's number.</summary>
    public static string OwnStationBuff(float bonus) => Localization.Format("HeroStationBuffBubble_Own", bonus.ToString("0.0", CultureInfo.InvariantCulture));

    /// <summary>The normal attack's name and text.</summary>
    public static BubbleLine NormalAttack(string heroId) => new(HeroUtility.GetNormalAttackName(heroId), HeroUtility.GetNormalAttackContent(heroId));

    /// <summary>The holy attack's name and text.</summary>
    public static BubbleLine HolyAttack(string heroId) => new(HeroUtility.GetHolyAttackName(heroId), HeroUtility.GetHolyAttackContent(heroId));

    /// <summary>Passive skill n (from 1) with the star that unlocks it (n + 1), for <paramref name="count"/> lines.</summary>
    public static List<BubbleLine> Passives(string heroId, int count) => Enumerable.Range(0, count).Select(i =>
    {
        var n = (i + 1).ToString(CultureInfo.InvariantCulture);
        return new BubbleLine(HeroUtility.GetPassiveSkillName(heroId, n) + Localization.Format("HeroPassiveUnlock", i + 2), HeroUtility.GetPassiveSkillContent(heroId, n));
    }).ToList();

    /// <summary>The awakening skills of levels 1, 3, 5, …: name, text and unlock line, lit from the hero's awakening on.</summary>
    public static List<BubbleLine> AwakeSkills(string heroId, int awakening, int count) => Enumerable.Range(0, count).Select(i =>
    {
        var level = HeroTrainingRules.AwakeSkillLevel(i);
        return new BubbleLine(HeroUtility.GetAwakeSkillName(heroId, level), HeroUtility.GetAwakeSkillContent(heroId, level),
            Localization.Format("HeroAwakeSkillBubble_Unlock", level), awakening >= level ? Active : Inactive);
    }).ToList();
}
