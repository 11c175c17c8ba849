using System.Globalization;
using Engine.Storage;
using Game.Core;
using Game.Core.Records;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Modes.CampaignTower;

/// <summary>The idle tower's arithmetic: the accrued time and its cap, the reward box's look, the ticks earned, the quick claim's figures.</summary>
public static class TowerRules
{
    /// <summary>
    /// A level's conditions in one line, "第 6 層條件：…" (its team limit, then its win condition); null for a level that asks
    /// nothing beyond winning. It names its level: the page's title is the last level cleared, one below the level the
    /// conditions are for, and "本層條件" under it read as that cleared level's.
    /// </summary>
    public static string? ConditionLine(BattleConditionSetting? condition, int level)
    {
        if (condition == null) return null;
        var parts = new List<string>();
        if (condition.teamCondition == BttleTeamCondition.HeroLimit)
            parts.Add(Localization.Format("CampaignTowerTeamConditionHeroMax", condition.teamConParam));
        // Defeating every enemy is what any battle asks: only the other win conditions are the level's own.
        if (condition.winCondition != BattleWinCondition.DefeatAll && Game.Screens.Formation.TeamEdit.TeamEditRules.ConditionTexts(condition, 0).win is { } win) parts.Add(win);
        return parts.Count == 0 ? null : Localization.Format("CampaignTowerPage_LevelCondition", level, string.Join("　", parts));
    }

    public const string SkillFolder = "/skill/";

    /// <summary>The cap as total hours, minutes and seconds: 43,200 s reads "12:00:00", 129,600 s "36:00:00".</summary>
    public static string CapTimeString(int capSeconds)
    {
        var cap = TimeSpan.FromSeconds(Math.Max(capSeconds, 0));
        return ((long)cap.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + cap.Minutes.ToString("00", CultureInfo.InvariantCulture)
               + ":" + cap.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Time as the mode screens count it: the hours component (0 to 23), minutes and seconds.</summary>
    public static string Clock(TimeSpan span) => (span < TimeSpan.Zero ? TimeSpan.Zero : span).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>The accrued time's text: the clock below the cap, the cap's own text from it on.</summary>
    public static string AccruedText(TimeSpan elapsed, CampaignTowerSystemSetting system) =>
        elapsed.TotalSeconds < system.accumulateOfflineTimeCap ? Clock(elapsed) : CapTimeString(system.accumulateOfflineTimeCap);

    /// <summary>The reward box's sprite, fullest first: 24 h or more 0, 12 h 1, 2 h 2, less 3.</summary>
    public static int BoxSprite(TimeSpan elapsed) => elapsed.TotalHours switch
    {
        >= 24 => 0,
        >= 12 => 1,
        >= 2 => 2,
        _ => 3,
    };

    /// <summary>Ticks earned: whole minutes (as seconds) within the cap, divided by the tick; none without a tick length.</summary>
    public static int Ticks(TimeSpan elapsed, CampaignTowerSystemSetting? system)
    {
        if (system is not { offlineTickTime: > 0 }) return 0;
        var seconds = Math.Max(0, (long)Math.Floor(elapsed.TotalMinutes)) * 60;
        return (int)(Math.Min(seconds, system.accumulateOfflineTimeCap) / system.offlineTickTime);
    }

    /// <summary>Seconds to the first reward refresh, just after the next tick boundary; none without a tick length.</summary>
    public static double? FirstRefresh(TimeSpan elapsed, CampaignTowerSystemSetting? system)
    {
        if (system is not { offlineTickTime: > 0 } s) return null;
        var whole = Math.Max(0, (long)Math.Floor(elapsed.TotalSeconds));
        return s.offlineTickTime - whole % s.offlineTickTime + 0.1;
    }

    /// <summary>The quick claim's figures: claims left today, minutes of rewards, the gem price of this claim.</summary>
    public static (int remainTime, int speedUpTime, int cost) SpeedUp(CampaignTowerSystemSetting system, CampaignTowerRecord record) =>
        (system.quickFinishDailyLimit - record.QFCount, system.qucikFinishTime / 60, system.GetQuickFinishCost(record.QFCount));

    /// <summary>
    /// The bundle of a skill effect an attack names: "/skill/" and the name without line breaks, with the bundle
    /// extension; none for a name that could leave the folder.
    /// </summary>
    public static string? SkillEffectBundle(string? eventValue)
    {
        var name = eventValue?.Trim('\r', '\n');
        if (!SafePath.IsPlainName(name)) return null;
        return SkillFolder + name + "." + Config.AssetsBundleExtension;
    }
}
