using Game.Core.Records;
using Game.Net.Records;

namespace Game.Screens.Home.Welfare;

/// <summary>What a section's claim block shows.</summary>
public enum BonusSectionState
{
    /// <summary>Before the section: the not-yet mark.</summary>
    NotYet,
    /// <summary>Inside the section, not collected: the free claim button.</summary>
    Claim,
    /// <summary>After the section, not collected: the claim button with its cost.</summary>
    ClaimWithCost,
    /// <summary>Collected: the claimed mark.</summary>
    Claimed,
}

/// <summary>What tapping a section's claim button does.</summary>
public enum BonusClaimDecision
{
    AlreadyClaimed,
    NotYet,
    /// <summary>Inside the section (both ends included): claimed for free.</summary>
    Free,
    /// <summary>After the section, the recovery cost affordable: claimed once the player confirms it.</summary>
    ConfirmCost,
    NotEnoughCost,
}

/// <summary>
/// The daily stamina bonus's states and claim decisions. Both read the server time, never the device clock,
/// so a phone set to another hour neither opens a section early nor makes a free claim cost.
/// </summary>
public static class DailyBonusRules
{
    public static BonusSectionState StateOf(WelfareDeliverSection section, DateTime now)
    {
        // A section whose times do not read is treated as one that has not begun.
        if (section.StartAsDateTime is not { } start || now < start) return BonusSectionState.NotYet;
        if (section.isDelivered) return BonusSectionState.Claimed;
        return section.EndAsDateTime is { } end && now > end ? BonusSectionState.ClaimWithCost : BonusSectionState.Claim;
    }

    public static BonusClaimDecision Decide(WelfareDeliverSection section, DateTime now, CostData[]? recoveryCost, long gems, long gold)
    {
        if (section.isDelivered) return BonusClaimDecision.AlreadyClaimed;
        if (section.StartAsDateTime is not { } start || now < start) return BonusClaimDecision.NotYet;
        if (section.EndAsDateTime is not { } end || now <= end) return BonusClaimDecision.Free;
        return CanAfford(recoveryCost, gems, gold) ? BonusClaimDecision.ConfirmCost : BonusClaimDecision.NotEnoughCost;
    }

    /// <summary>Every gem cost within the gems and every gold cost within the gold; costs of other kinds do not block.</summary>
    public static bool CanAfford(CostData[]? costs, long gems, long gold) =>
        (costs ?? []).Where(c => c != null).All(c => c.assetType switch
        {
            "GEM" => c.amount <= gems,
            "GOLD" => c.amount <= gold,
            _ => true,
        });
}
