using System.Globalization;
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

    /// <summary>From this level the raid and the guild open.</summary>
    public const int RaidGuildLevel = 26;

    /// <summary>Whether a feature is open to the profile; the buttons, lock overlays and click handlers all ask here.</summary>
    public static bool IsUnlocked(HomeFeature feature, UserProfile? profile)
    {
        if (profile == null) return false;
        return feature switch
        {
            HomeFeature.Chat or HomeFeature.Pvp => profile.HasCompletedChapter(8, 10),
            HomeFeature.Quest => profile.HasCompletedChapter(5, 10),
            HomeFeature.Campaign => profile.HasCompletedChapter(4, 10),
            HomeFeature.BonusEvent => profile.level >= EventLevel,
            HomeFeature.Raid or HomeFeature.Guild => profile.level >= RaidGuildLevel,
            _ => false,
        };
    }

    /// <summary>The alert key a locked feature shows, for the features whose handler says so.</summary>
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
