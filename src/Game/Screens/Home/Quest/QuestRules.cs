using Game.Core;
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
