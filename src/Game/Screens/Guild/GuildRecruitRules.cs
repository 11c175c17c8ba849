namespace Game.Screens.Guild;

/// <summary>The recruiting pages' arithmetic: the joining power in steps of ten thousand, and when a manager may send it.</summary>
public static class GuildRecruitRules
{
    public const long MightRuleStep = 10_000, MightRuleMax = 10_000_000;

    /// <summary>Toward zero to a step: 12,345 is 10,000, 9,999 is 0.</summary>
    public static long RoundMightRule(long value) => value / MightRuleStep * MightRuleStep;

    /// <summary>The confirm beside the field shows to a manager whose rounded value is not the guild's rule yet.</summary>
    public static bool MightRuleConfirmShown(bool canManage, long value, long guildMightRule) =>
        canManage && RoundMightRule(value) != guildMightRule;
}
