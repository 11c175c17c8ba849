using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using R3;

namespace Game.Data.Guild;

/// <summary>
/// The player's friend record (friends, requests, the block list, friendship points) and the suggested players;
/// every "Friend:" request. The server takes the player from the login: the own id the requests carry is the
/// protocol's, never what decides.
/// </summary>
public sealed class UserFriendManager : IFriendPoints
{
    public const string GetFriendRecord = "Friend:GetFriendRecord";
    public const string GetSuggestedFriend = "Friend:GetSuggestedFriend";
    public const string RequestFriend = "Friend:RequestFriend";
    public const string AcceptFriend = "Friend:AcceptFriend";
    public const string RejectFriend = "Friend:RejectFriend";
    public const string BlockFriend = "Friend:BlockFriend";
    public const string UnblockFriend = "Friend:UnblockFriend";
    public const string SendFriendPoint = "Friend:SendFriendPoint";
    public const string SendAllFriendPoint = "Friend:SendAllFriendPoint";
    public const string ReceiveFriendPoint = "Friend:ReceiveFriendPoint";
    public const string ReceiveAllFriendPoint = "Friend:ReceiveAllFriendPoint";
    public const string SearchFriend = "Friend:SearchFriend";
    public const string Unfriend = "Friend:Unfriend";

    /// <summary>The friend list's orders; each descending one follows its ascending one.</summary>
    public enum SortOrder { Power = 0, PowerDescending = 1, Guild = 2, GuildDescending = 3, OnlineTime = 4, OnlineTimeDescending = 5, None = 6 }

    /// <summary>The player's friend record, the data of every friend reply but the suggestions and the search.</summary>
    public class FriendRecord
    {
        public string? userId { get; set; }
        public int dailyFriendPoint { get; set; }
        public DateTime lastFriendPointReset { get; set; }
        public int friendPoint { get; set; }
        public string[]? friendIds { get; set; }
        public string[]? crossFriendIds { get; set; }
        public string[]? blackList { get; set; }
        public string[]? pendingList { get; set; }
        public string[]? waitingList { get; set; }
        public int maxFriend { get; set; }
        public int maxCrossFriend { get; set; }
        public string[]? FP_SendList { get; set; }
        public string[]? FP_ReceiveList { get; set; }
        public string[]? FP_ClaimList { get; set; }
        public int maxBlackList { get; set; }
        public int maxWaiting { get; set; }
        public int maxPending { get; set; }
    }

    public class FriendID
    {
        public string? userId { get; set; }
        public string? friendId { get; set; }
    }

    public class SearchFriendID
    {
        public string? text { get; set; }
    }

    readonly NodeSocket socket;
    readonly ReactiveProperty<FriendRecord?> _record = new(null, ReferenceEqualityComparer.Instance);

    public UserFriendManager(NodeSocket socket, UserProfileLiteManager userProfileLiteManager)
    {
        this.socket = socket;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    public UserProfileLiteManager userProfileLiteManager { get; }

    /// <summary>Null until the first friend reply.</summary>
    public FriendRecord? record => _record.Value;
    public ReadOnlyReactiveProperty<FriendRecord?> recordUpdate => _record;

    public UserProfileLite[] suggestedFriends = [];

    /// <summary>The friendship-point balance (the FD_POINT currency).</summary>
    public int friendPoint => _record.Value?.friendPoint ?? 0;

    public void Register()
    {
        socket.SubscribeResponseFor<FriendRecord>(GetFriendRecord).Subscribe(r => { if (r != null) OnEmitRecord(r); });
        socket.SubscribeResponseForArray<UserProfileLite>(GetSuggestedFriend).Subscribe(list => { if (list != null) OnEmitGetSuggestedFriend(list); });
    }

    public void EmitGetFriendRecord() => socket.EmitAction(GetFriendRecord, "", true);
    public void EmitGetSuggestedFriend() => socket.EmitAction(GetSuggestedFriend, "", true);
    public void EmitRequestFriend(string friendId) => Send(RequestFriend, friendId);
    public void EmitAcceptFriend(string friendId) => Send(AcceptFriend, friendId);
    public void EmitRejectFriend(string friendId) => Send(RejectFriend, friendId);
    public void EmitBlockFriend(string friendId) => Send(BlockFriend, friendId);
    public void EmitUnblockFriend(string friendId) => Send(UnblockFriend, friendId);
    public void EmitSendFriendPoint(string friendId) => Send(SendFriendPoint, friendId);
    public void EmitSendAllFriendPoint() => socket.EmitAction(SendAllFriendPoint, "", true);
    public void EmitReceiveFriendPoint(string friendId) => Send(ReceiveFriendPoint, friendId);
    public void EmitReceiveAllFriendPoint() => socket.EmitAction(ReceiveAllFriendPoint, "", true);
    public void EmitSearchFriend(string name) => socket.EmitData(SearchFriend, new SearchFriendID { text = name });
    public void EmitUnfriend(string friendId) => Send(Unfriend, friendId);

    void Send(string eventName, string friendId) => socket.EmitData(eventName, new FriendID { userId = _record.Value?.userId, friendId = friendId });

    /// <summary>
    /// Takes a friend record (the friend screens and the profile popup hand theirs here too) and asks for the profiles it
    /// names that are not cached; the blocked players' too, or the black list would never show anybody.
    /// </summary>
    public void OnEmitRecord(FriendRecord friendRecord)
    {
        _record.Value = friendRecord;
        var missing = new List<string>();
        foreach (var id in (friendRecord.friendIds ?? []).Concat(friendRecord.pendingList ?? []).Concat(friendRecord.crossFriendIds ?? []).Concat(friendRecord.blackList ?? []))
            userProfileLiteManager.GetUserProfileLite(id, missing);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing);
    }

    public void OnEmitGetSuggestedFriend(UserProfileLite[] list) => suggestedFriends = list;

    public bool IsFriend(string? userId) =>
        userId != null && _record.Value is { } r && ((r.friendIds?.Contains(userId) ?? false) || (r.crossFriendIds?.Contains(userId) ?? false));
}
