using Game.Core;
using Game.Net.Records;
using Game.Data.Progression;

namespace Game.Screens.Home.Quest;

/// <summary>What a quest or achievement row shows: its progress bar, the completed text, and which of its buttons.</summary>
public readonly record struct QuestRowView(bool Progress, bool Completed, bool Redirect, bool Claim, bool ClaimedBlock)
{
    public static readonly QuestRowView Claimed = new(false, true, false, false, true);
    public static readonly QuestRowView InProgress = new(true, false, true, false, false);
    public static readonly QuestRowView Reached = new(false, true, false, true, false);

    /// <summary>While a claim waits for its answer: the buttons are hidden, the rest as it was.</summary>
    public QuestRowView Claiming => this with { Redirect = false, Claim = false };
}

/// <summary>The quest page's rules without a screen.</summary>
public static class QuestRules
{
    public const int ScrollableRewards = 4;

    public static QuestRowView ViewOf(bool isClaimed, long count, int target) =>
        isClaimed ? QuestRowView.Claimed : count < target ? QuestRowView.InProgress : QuestRowView.Reached;

    /// <summary>A reward as shown: one that grows with the level shows its amount times the player's level.</summary>
    public static ItemData RewardItem(RewardSetting reward, int level)
    {
        var item = reward.ToItemData();
        if (reward.amountType == AmountType.DailyQuestIncreaseByLevel) item.amount = (long)reward.amount * level;
        return item;
    }

    /// <summary>Days and hours from the server time to the next Sunday reset.</summary>
    public static (int days, int hours) WeeklyResetLeft(GameTime clock, DateTime now)
    {
        var left = clock.WeeklyResetTimeOf(now, 0) - now;
        return (left.Days, left.Hours);
    }
}

/// <summary>Where a quest row's 前往 leads: the home page's entry to the game system the row counts.</summary>
public enum QuestRedirect
{
    None,
    MainStory,
    Campaign,
    Store,
    Heroes,
    Guild,
}

public static class QuestRedirects
{
    /// <summary>The entry of a row's game system (its name as the tables write it); none for what no page does (logging in, levelling up).</summary>
    public static QuestRedirect Of(string? gameSystem) => gameSystem switch
    {
        nameof(GameSystem.Battle) or nameof(GameSystem.Mainline) => QuestRedirect.MainStory,
        nameof(GameSystem.Tower) or nameof(GameSystem.Maze) or nameof(GameSystem.MultiBoss) => QuestRedirect.Campaign,
        nameof(GameSystem.Shop) => QuestRedirect.Store,
        nameof(GameSystem.Hero) or nameof(GameSystem.Formation) => QuestRedirect.Heroes,
        nameof(GameSystem.Guild) => QuestRedirect.Guild,
        _ => QuestRedirect.None,
    };

    /// <summary>Whether the entry opens for this profile: the campaign hub and the guild have the home page's locks.</summary>
    public static bool Opens(QuestRedirect redirect, UserProfile? profile, Func<string, int> openLevel) => redirect switch
    {
        QuestRedirect.None => false,
        QuestRedirect.Campaign => MainPageRules.IsUnlocked(HomeFeature.Campaign, profile, openLevel),
        QuestRedirect.Guild => MainPageRules.IsUnlocked(HomeFeature.Guild, profile, openLevel),
        _ => true,
    };
}
