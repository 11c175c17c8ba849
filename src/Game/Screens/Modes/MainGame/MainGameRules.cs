using Game.Data.Economy;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Modes.MainGame;

/// <summary>The side content's rules: the mini-games' daily gate, the order of the visit list, a locked visit's condition text.</summary>
public static class MainGameRules
{
    public const string HardConditionKey = "MainGameSubPageVisitConditionHard", NormalConditionKey = "MainGameSubPageVisitConditionNormal";

    /// <summary>
    /// Whether a game may be played now: a record of an earlier period always may; else while plays are left and the
    /// next play's time (seconds after the period start) has come. The period starts one day before the first daily
    /// reset after the last login.
    /// </summary>
    public static bool CanPlay(UserMiniGameRecord record, MiniGameSetting? setting, DateTime periodStart, DateTime now)
    {
        if (record.lastResetTime < periodStart) return true;
        var times = setting?.playCountTime ?? [];
        return record.playCount >= 0 && record.playCount < times.Length && now > periodStart.AddSeconds(times[record.playCount]);
    }

    /// <summary>A visit row is judged by hard progress when it sets any hard requirement, by normal progress otherwise.</summary>
    public static bool IsHard(VisitSetting row) => row.unlockHChapter != 0 || row.unlockHStage != 0;

    /// <summary>The condition text follows the rule that decides: hard text (with the hard chapter and stage) whenever a hard requirement is set.</summary>
    public static (string key, int chapter, int stage) ConditionText(VisitSetting row) =>
        IsHard(row) ? (HardConditionKey, row.unlockHChapter, row.unlockHStage) : (NormalConditionKey, row.unlockChapter, row.unlockStage);

    /// <summary>The visit list of a tab: unlocked first, then not visited today, then rarer heroes first; table order otherwise.</summary>
    public static List<VisitBlockSettingHolder> Order(IEnumerable<VisitBlockSettingHolder> holders, int tab) => holders
        .Where(h => tab == -1 || (h.heroSetting != null && (int)h.heroSetting.campsite == tab))
        .OrderByDescending(h => h.isUnlocked).ThenBy(h => h.isVisited).ThenByDescending(h => h.heroSetting?.rarity ?? HeroRarity.R).ToList();
}

/// <summary>The record behind one visit block.</summary>
public sealed class VisitBlockSettingHolder
{
    public VisitSetting? visitSetting;
    public HeroSetting? heroSetting;
    public Game.Net.Records.UserHero? userHero;
    public bool isVisited;
    public bool isUnlocked;
    public int fragment;
    public int fragmentLimit = 60;
}
