using System.Globalization;
using Game.Settings;

namespace Game.Screens.Guild;

/// <summary>The arithmetic of the hall's reward bars and activity rows: where the bar ends, which icon a row takes, the rows' order.</summary>
public static class GuildActivePointRules
{
    /// <summary>
    /// The end of a reward bar over ascending <paramref name="steps"/>: one lowest step past the last, so the last box
    /// sits inside the bar (100, 200, 300 end at 400; uneven steps keep their last box in place too). 0 without steps.
    /// </summary>
    public static int BarMaximum(IReadOnlyList<int> steps) => steps.Count == 0 ? 0 : steps[^1] + steps.Min();

    /// <summary>The icon of an activity id among <paramref name="count"/> icons: ids start at 1 and wrap; an id that is no number takes the first.</summary>
    public static int IconIndex(string? id, int count)
    {
        if (count <= 0) return 0;
        var n = int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 1;
        return ((n - 1) % count + count) % count;
    }

    /// <summary>Today's activities, those not completed first, each group in table order.</summary>
    public static List<GuildActivitySourceSetting> Ordered(IEnumerable<GuildActivitySourceSetting> today, Func<GuildActivitySourceSetting, bool> completed) =>
        today.OrderBy(s => completed(s) ? 1 : 0).ToList();
}
