using System.Globalization;
using Game.Core;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Home.Welfare;

/// <summary>The UR event page's texts and orders.</summary>
public static class UrEventRules
{
    /// <summary>
    /// A quest's text: its description with "$n", "$x" and "$p" standing for the count and the two parameters.
    /// A description that is no valid format shows with the placeholders replaced as they stand. Every kind of UR quest
    /// names a hero by its id in the first parameter: it is shown by the hero's name (the id when the hero has none).
    /// </summary>
    public static string Description(UrEventQuestSetting quest)
    {
        var hero = Localization.Exists("hero_name_" + quest.prarm1) ? Localization.Get("hero_name_" + quest.prarm1) : quest.prarm1;
        var text = Localization.Get(quest.questDesc).Replace("$n", "{0}", StringComparison.Ordinal)
            .Replace("$x", "{1}", StringComparison.Ordinal).Replace("$p", "{2}", StringComparison.Ordinal);
        try { return string.Format(CultureInfo.InvariantCulture, text, quest.count, hero, quest.prarm2); }
        catch (FormatException) { return text; }
    }

    /// <summary>The quests of one kind, by order id; equal order ids keep the list's order.</summary>
    public static List<UrEventQuestSetting> QuestsOfKind(IEnumerable<UrEventQuestSetting> quests, int kind) =>
        quests.Where(q => (int)q.questType == kind).OrderBy(q => q.orderId).ToList();

    /// <summary>The distinct event ids of the quests, in table order.</summary>
    public static List<string> EventIds(IEnumerable<UrEventQuestSetting> quests) =>
        quests.Select(q => q.eventId ?? "").Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Whether the player's record marks the quest claimed; no record, not claimed.</summary>
    public static bool IsClaimed(UrEventRecord? record, string? eventId, string? questId) =>
        record?.userQuestRecord?.Any(r => r != null && r.eventId == eventId && r.questId == questId && r.isClaimed) == true;
}
