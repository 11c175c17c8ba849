using System.Globalization;

namespace Game.Screens.Store.Vip;

/// <summary>What a VIP level's row shows.</summary>
public readonly record struct VipRowView(bool claim, bool redirect, bool locked, bool progress, bool alreadyClaimed);

/// <summary>The VIP page's rules: a row's bar and buttons, and the help tab's table of score ratios.</summary>
public static class VipRules
{
    /// <summary>The experience over the level's need, clamped to [0, 1]; a level needing none is full.</summary>
    public static float Fill(int vipExp, int requireExp) => requireExp <= 0 ? 1 : Math.Clamp(vipExp / (float)requireExp, 0, 1);

    /// <summary>
    /// A level more than one above the player's is locked; a reached one can be claimed once; a near one leads on.
    /// A level without a reward has neither a claim nor a claimed stamp: there is nothing to take. The bar shows on an open
    /// level that needs experience.
    /// </summary>
    public static VipRowView Row(int vipLv, int requireExp, int vipExp, int vipLevel, bool claimed, bool hasReward = true)
    {
        var locked = vipLevel + 1 < vipLv;
        // A level that needs no experience (the one every player starts at) has no progress to show: "60/0" reads as nonsense.
        return new VipRowView(hasReward && !claimed && vipExp >= requireExp, !locked && vipExp < requireExp, locked, !locked && requireExp > 0, hasReward && claimed);
    }

    /// <summary>Row k of the help table (1 to 12): 6k, then 6k × 1.25, 1.48k and 4.9k in single precision.</summary>
    public static double[] HelpRow(int k)
    {
        var score = 6 * k;
        return [score, (float)score * 1.25f, 1.48f * k, 4.9f * k];
    }

    /// <summary>A score with at most one decimal place, the same on every machine.</summary>
    public static string Score(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
