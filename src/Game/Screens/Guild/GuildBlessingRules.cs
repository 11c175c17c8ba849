using Game.Net.Records;

namespace Game.Screens.Guild;

/// <summary>The price of blessings: the free ones left cost nothing, each further one the worship row's gems.</summary>
public static class GuildBlessingRules
{
    public static int Gems(int count, int freeLeft, int gemCost) => Math.Max(0, count - freeLeft) * gemCost;

    /// <summary>The first <paramref name="max"/> blessings of the guild's record that name a member still in the guild, with that member's name.</summary>
    public static List<(string name, int count)> RecordLines(GuildData guild, int max) => (guild.worshipMsg ?? [])
        .Select(m => (name: guild.members?.FirstOrDefault(x => x.guildMemberId == m.guildMemberId)?.userData?.name, count: m.worshipValue))
        .Where(l => !string.IsNullOrEmpty(l.name)).Take(max).Select(l => (l.name!, l.count)).ToList();
}
