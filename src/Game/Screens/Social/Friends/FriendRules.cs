using Game.Data.Guild;
using Game.Net.Records;

namespace Game.Screens.Social.Friends;

/// <summary>The friend screens' rules without a tree: the list order, the order buttons and what a row offers.</summary>
public static class FriendRules
{
    /// <summary>A stable sort of the rows: ties, and <see cref="UserFriendManager.SortOrder.None"/>, keep the record's order; no guild sorts as an empty name.</summary>
    public static List<UserProfileLite> Sort(IEnumerable<UserProfileLite> rows, UserFriendManager.SortOrder order) => order switch
    {
        UserFriendManager.SortOrder.Power => rows.OrderBy(p => p.power).ToList(),
        UserFriendManager.SortOrder.PowerDescending => rows.OrderByDescending(p => p.power).ToList(),
        UserFriendManager.SortOrder.Guild => rows.OrderBy(GuildName, StringComparer.Ordinal).ToList(),
        UserFriendManager.SortOrder.GuildDescending => rows.OrderByDescending(GuildName, StringComparer.Ordinal).ToList(),
        UserFriendManager.SortOrder.OnlineTime => rows.OrderBy(p => p.lastUpdate).ToList(),
        UserFriendManager.SortOrder.OnlineTimeDescending => rows.OrderByDescending(p => p.lastUpdate).ToList(),
        _ => rows.ToList(),
    };

    static string GuildName(UserProfileLite p) => p.guildInfo?.guildName ?? "";

    /// <summary>The order after pressing a button: ascending first, then descending, and so on; and whether its arrow turns.</summary>
    public static (UserFriendManager.SortOrder order, bool turned) Press(UserFriendManager.SortOrder current, UserFriendManager.SortOrder ascending)
    {
        var descending = ascending + 1;
        return current == ascending ? (descending, true) : (ascending, false);
    }

    /// <summary>Who a row is set up for.</summary>
    public enum Owner { DeletePopup, AddFriend, Requests, FriendList }

    /// <summary>What a row shows and lets the player press.</summary>
    public readonly record struct Buttons(bool CheckBox, bool Add, bool AddEnabled, bool AcceptReject, bool Info, bool Unblock, bool Message,
        bool SendPoint, bool SendEnabled, bool ReceivePoint, bool ReceiveEnabled, bool FriendMark = false);

    public static Buttons CellButtons(string? userId, UserFriendManager.FriendRecord? record, Owner owner, FriendPage.friendType type)
    {
        var onList = owner == Owner.FriendList;
        var blocked = onList && type == FriendPage.friendType.BlackList;
        var points = onList && !blocked;
        // A friend found by a search is no player to ask again.
        var friend = Contains(record?.friendIds, userId) || Contains(record?.crossFriendIds, userId);
        return new Buttons(
            CheckBox: owner == Owner.DeletePopup,
            Add: owner == Owner.AddFriend && !friend,
            AddEnabled: owner == Owner.AddFriend && !friend && !Contains(record?.waitingList, userId),
            AcceptReject: owner == Owner.Requests,
            Info: onList,
            Unblock: blocked,
            Message: points,
            SendPoint: points,
            SendEnabled: points && !Contains(record?.FP_SendList, userId),
            ReceivePoint: points,
            ReceiveEnabled: points && CanReceive(record, userId),
            FriendMark: owner == Owner.AddFriend && friend);
    }

    /// <summary>Whether the friend's point of the day waits for the player: sent to him and not claimed yet.</summary>
    public static bool CanReceive(UserFriendManager.FriendRecord? record, string? userId) =>
        Contains(record?.FP_ReceiveList, userId) && !Contains(record?.FP_ClaimList, userId);

    /// <summary>Whether any friend's point waits to be claimed: without one, claiming them all has nothing to do.</summary>
    public static bool AnyToReceive(UserFriendManager.FriendRecord? record) =>
        (record?.FP_ReceiveList ?? []).Any(id => CanReceive(record, id));

    /// <summary>The players of the add-all button: the suggested ones neither friends nor already asked.</summary>
    public static List<string> ToRequest(IEnumerable<UserProfileLite> suggested, UserFriendManager.FriendRecord? record) =>
        Suggested(suggested, record).Select(p => p.userId).Where(id => id != null && !Contains(record?.waitingList, id)).Select(id => id!).ToList();

    /// <summary>The suggested players that are no friends: a suggestion made before an accept goes with it.</summary>
    public static List<UserProfileLite> Suggested(IEnumerable<UserProfileLite> suggested, UserFriendManager.FriendRecord? record) =>
        suggested.Where(p => !Contains(record?.friendIds, p.userId) && !Contains(record?.crossFriendIds, p.userId)).ToList();

    /// <summary>The count line over the list of a tab: the tab's own list and its limit.</summary>
    public static string CountLine(UserFriendManager.FriendRecord? record, FriendPage.friendType type) => type switch
    {
        FriendPage.friendType.CrossWorld => Game.Core.Localization.Format("FriendPage_CrossPlayerCount", record?.crossFriendIds?.Length ?? 0, record?.maxCrossFriend ?? 0),
        FriendPage.friendType.BlackList => Game.Core.Localization.Format("FriendPage_BlackListCount", record?.blackList?.Length ?? 0, record?.maxBlackList ?? 0),
        _ => Game.Core.Localization.Format("FriendPage_SameServerPlayerCount", record?.friendIds?.Length ?? 0, record?.maxFriend ?? 0),
    };

    static bool Contains(string[]? list, string? id) => id != null && list != null && Array.IndexOf(list, id) >= 0;
}
