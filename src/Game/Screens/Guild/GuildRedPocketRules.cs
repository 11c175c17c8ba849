using System.Globalization;
using Game.Core;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Guild;

/// <summary>What the red-pocket tab decides itself: titles, the two lists' filters and order, the claim allowance and the grabbed total.</summary>
public static class GuildRedPocketRules
{
    /// <summary>Title lengths in text elements: the own list's cell, and the guild list's cell and the popups.</summary>
    public const int OwnTitleLength = 10, TitleLength = 8;

    /// <summary>The first <paramref name="length"/> text elements and "...", or the whole text when it is not longer.</summary>
    public static string Cut(string text, int length)
    {
        var info = new StringInfo(text);
        return info.LengthInTextElements <= length ? text : info.SubstringByTextElements(0, length) + "...";
    }

    public static string Title(string? redPocketId, int length) => Cut(Localization.Get("GuildRedPocketTitle_" + redPocketId), length);

    /// <summary>The guild's red pockets other than the player's own, those still claimable first, the order kept within each group.</summary>
    public static List<GuildRedPocket> GuildList(IEnumerable<GuildRedPocket> pockets, string? ownUserId, Func<GuildRedPocket, bool> canBeClaimed)
    {
        var others = pockets.Where(p => p.userId != ownUserId).ToList();
        return [.. others.Where(canBeClaimed), .. others.Where(p => !canBeClaimed(p))];
    }

    /// <summary>
    /// The own list: the reached achievement rows, then the granted red pockets, ordered as sent and not claimed
    /// by the owner, unsent (achievement rows count so), then sent and claimed; the order kept within each group.
    /// </summary>
    public static List<object> OwnList(IEnumerable<GuildRedPocketSetting> achievements, IEnumerable<GuildUserHaveRedPocket>? granted)
    {
        List<object> all = [.. achievements, .. granted ?? []];
        static int Group(object p) =>
            !UserGuildManager.IsUserRedPocketSent(p) ? 1 : UserGuildManager.IsUserRedPocketClaimed(p) ? 2 : 0;
        return [.. all.Select((p, i) => (p, i)).OrderBy(x => Group(x.p)).ThenBy(x => x.i).Select(x => x.p)];
    }

    /// <summary>Claims left today; nothing without the own member record. Not clamped: more claims than the limit read negative.</summary>
    public static int Allowance(int limit, GuildMember? own) => own == null ? 0 : limit - own.obtainedRedPocket;

    /// <summary>
    /// The gems grabbed from the red pockets on show and from the player's own sent ones; the own ones count only when
    /// the list of them is held.
    /// </summary>
    public static int Grabbed(IEnumerable<GuildRedPocket> shown, IEnumerable<GuildUserHaveRedPocket>? own, Func<GuildRedPocket?, int> claimedAmount) =>
        shown.Sum(claimedAmount) + (own?.Where(p => !p.canUse).Sum(p => claimedAmount(p.redPocketData)) ?? 0);

    /// <summary>Claims of a red pocket, their total and the own claim, for the result popup.</summary>
    public static (int count, int total, GuildMemberGotRedPocket? own) Claims(GuildRedPocket pocket, string? ownUserId)
    {
        var claims = pocket.memberGotRedPocket ?? [];
        return (claims.Length, claims.Sum(c => c.reward), ownUserId == null ? null : claims.FirstOrDefault(c => c.userId == ownUserId));
    }
}
