using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Store.BattlePass;

/// <summary>One level row of a grade: its setting and what the player has of it.</summary>
public sealed class BattlePassCellHolder
{
    public required BattlePassSetting setting;
    public bool isUnlocked, isPurchased, basicRewardClaimed, unlockRewardClaimed;
}

/// <summary>What a tap on a row's reward does.</summary>
public enum BattlePassClaimAction { Locked, AlreadyClaimed, Claim, GoPurchase }

/// <summary>What a benefit bar shows.</summary>
public readonly record struct BenefitBarView(bool claimButton, bool unfinished, bool claimed);

/// <summary>The battle pass screens' rules: the rows of a grade and their claims, and the benefit bars.</summary>
public static class BattlePassRules
{
    /// <summary>The rows of a grade from its settings and record (none: nothing claimed, not bought).</summary>
    public static List<BattlePassCellHolder> Holders(IEnumerable<BattlePassSetting> rows, BattlePassUserRecord? record, int level) =>
        rows.Select(r => new BattlePassCellHolder
        {
            setting = r, isUnlocked = level >= r.requireLevel, isPurchased = record?.purchased == true,
            basicRewardClaimed = record?.basicRewardClaimed?.Contains(r.requireLevel) == true,
            unlockRewardClaimed = record?.unlockRewardClaimed?.Contains(r.requireLevel) == true,
        }).ToList();

    /// <summary>A claim's record marks the claimed rows and the purchase in place; the rows stay the same objects.</summary>
    public static void ApplyClaim(List<BattlePassCellHolder> holders, BattlePassUserRecord record)
    {
        foreach (var h in holders)
        {
            if (record.basicRewardClaimed?.Contains(h.setting.requireLevel) == true) h.basicRewardClaimed = true;
            if (record.unlockRewardClaimed?.Contains(h.setting.requireLevel) == true) h.unlockRewardClaimed = true;
            h.isPurchased = record.purchased;
        }
    }

    /// <summary>A tap on the free (or deluxe) reward of a row: the lock cover first, then what is known to be claimed, then the pass.</summary>
    public static BattlePassClaimAction Claim(BattlePassCellHolder holder, bool deluxe)
    {
        if (!holder.isUnlocked) return BattlePassClaimAction.Locked;
        if (!deluxe) return holder.basicRewardClaimed ? BattlePassClaimAction.AlreadyClaimed : BattlePassClaimAction.Claim;
        if (!holder.isPurchased) return BattlePassClaimAction.GoPurchase;
        return holder.unlockRewardClaimed ? BattlePassClaimAction.AlreadyClaimed : BattlePassClaimAction.Claim;
    }

    public static BenefitBarView Bar(bool isReached, bool isClaimed) => new(isReached && !isClaimed, !isReached, isClaimed);

    /// <summary>The row a benefit claim's answer names; the tapped bar's own row when it names none of the track's.</summary>
    public static BattlePassBenefitSetting ClaimedRow(IEnumerable<BattlePassBenefitSetting> rows, string? claimedSetting, BattlePassBenefitSetting tapped) =>
        rows.FirstOrDefault(r => r.settingId == claimedSetting) ?? tapped;
}
