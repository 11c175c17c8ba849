using System.Globalization;
using Game.Core;
using Game.Net.Records;

namespace Game.Screens.Home;

/// <summary>The home page's features that open with progress.</summary>
public enum HomeFeature
{
    Chat,
    BonusEvent,
    Quest,
    Raid,
    Pvp,
    Campaign,
    Guild,
}

/// <summary>The home page's arithmetic: unlock rules, the chat badge, the level bar.</summary>
public static class MainPageRules
{
    /// <summary>Width of the level bar's fill when full, in layout units.</summary>
    public const float LevelBarWidth = 260;
    public const float LevelBarHeight = 6;

    /// <summary>From this level the daily popup chain runs and the welfare button shows.</summary>
    public const int EventLevel = 15;

    /// <summary>The game systems of the challenge hub (the campaign button): it opens with the first of them.</summary>
    public static readonly string[] CampaignSystems =
        [nameof(GameSystem.Tower), nameof(GameSystem.ClanTowerDailyTrial), nameof(GameSystem.MultiBoss), nameof(GameSystem.Maze)];

    /// <summary>
    /// The level that opens a feature of the levels table (<paramref name="openLevel"/>: a system's level as the table
    /// names it): the arena with the local arena, the raid hub (the guild events) and the guild with the guild, the
    /// challenge hub with the first of its systems; null for a feature of campaign progress.
    /// </summary>
    public static int? OpenLevel(HomeFeature feature, Func<string, int> openLevel) => feature switch
    {
        HomeFeature.Pvp => openLevel(nameof(GameSystem.LocalArena)),
        HomeFeature.Raid or HomeFeature.Guild => openLevel(nameof(GameSystem.Guild)),
        HomeFeature.Campaign => Game.Data.Tutorial.SystemUnlock.FirstOpenLevel(openLevel, CampaignSystems),
        _ => null,
    };

    /// <summary>Whether a feature is open to the profile; the buttons, lock overlays and click handlers all ask here.</summary>
    public static bool IsUnlocked(HomeFeature feature, UserProfile? profile, Func<string, int> openLevel)
    {
        if (profile == null) return false;
        if (OpenLevel(feature, openLevel) is { } level) return profile.level >= level;
        return feature switch
        {
            HomeFeature.Chat => profile.HasCompletedChapter(8, 10),
            HomeFeature.Quest => profile.HasCompletedChapter(5, 10),
            HomeFeature.BonusEvent => profile.level >= EventLevel,
            _ => false,
        };
    }

    /// <summary>The alert key a locked feature shows, for the features whose handler says so; its text takes the opening level.</summary>
    public static string? LockAlertKey(HomeFeature feature) => feature switch
    {
        HomeFeature.Campaign => "MainPageCompaignUnlockAlert",
        HomeFeature.Raid => "MainPageRaidPageUnlockAlert",
        HomeFeature.Pvp => "MainPagePvpEntryPageUnlockAlert",
        HomeFeature.Guild => "MainPageGuildUnlockAlert",
        _ => null,
    };

    /// <summary>The chat badge: hidden (null) for none, the number below 100, "99+" from 100.</summary>
    public static string? ChatBadgeText(int unread) =>
        Game.Ui.Common.CountBadge.Text(unread);

    /// <summary>
    /// The level bar's fill width: the share of this level's experience reached, of <see cref="LevelBarWidth"/>.
    /// Without the row of the next level (the last level) the bar is full; without the row of the
    /// current level nothing is known and the bar stays as it was (null).
    /// </summary>
    public static float? LevelBarFill(long exp, long? levelTotalExp, long? nextLevelTotalExp)
    {
        if (levelTotalExp is not { } start) return null;
        if (nextLevelTotalExp is not { } end || end <= start) return LevelBarWidth;
        var share = (double)(exp - start) / (end - start);
        return (float)(Math.Clamp(share, 0, 1) * LevelBarWidth);
    }

    /// <summary>The current stage as the panel shows it: chapter and stage joined by "-".</summary>
    public static string StageText(UserProfile profile) =>
        profile.chapter.ToString(CultureInfo.InvariantCulture) + "-" + profile.battleIndex.ToString(CultureInfo.InvariantCulture);
}
