using Game.Data.Economy;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Guild;

// Red pockets: the player's granted ones, those sent in the guild, sending and claiming, and the queries of the
// red-pocket page. Without the own member record nothing counts as claimable or claimed.
public sealed partial class UserGuildManager
{
    /// <summary>Claims a day when the guild table has no row.</summary>
    public const int DefaultRedPocketLimit = 20;

    readonly Lazy<RedPocketAchievements> redPocketAchievements;
    readonly GuildRedPocketSettingManager guildRedPocketSettingManager;
    // One reply handler for both ways of sending; each its own slot, so that a refusal ends its own call.
    readonly RequestSlot<GuildUseRedPocketResponse> _onUseRedPocket;
    readonly RequestSlot<GuildUseRedPocketResponse> _onCreateAndUseRedPocket;
    readonly RequestSlot<GuildRedPocket> _onClaimRedPocket;
    readonly Subject<GuildRedPocket> _onReceiveRedPocket = new();
    readonly Subject<List<GuildUserHaveRedPocket>> _onUserRedPocketUpdate = new();

    /// <summary>Every red pocket sent in the guild, the player's own included (its chest is announced too).</summary>
    public Observable<GuildRedPocket> onReceiveRedPocket => _onReceiveRedPocket;
    public Observable<List<GuildUserHaveRedPocket>> onUserRedPocketUpdate => _onUserRedPocketUpdate;

    void RegisterRedPockets()
    {
        socket.SubscribeResponseFor<GuildUserHaveRedPocketResponse>(GetUserHaveRedPocket).Subscribe(r =>
        {
            if (r != null) _userRedPockets.Value = [.. r.userHaveRedPocket ?? []];
        });
        socket.SubscribeResponseFor<GuildUseRedPocketResponse>(UseRedPocket).Subscribe(r => OnUseRedPocket(r, _onUseRedPocket));
        socket.SubscribeResponseFor<GuildUseRedPocketResponse>(CreateAndUseRedPocket).Subscribe(r => OnUseRedPocket(r, _onCreateAndUseRedPocket));
        socket.SubscribeResponseFor<GuildGetRedPocketRewardResponse>(GetRedPocketReward).Subscribe(OnClaimRedPocket);
        socket.SubscribeResponseFor<GuildRedPocket>(ReceiveOthersRedPocket).Subscribe(OnReceiveRedPocket);
        socket.SubscribeResponseFor<GuildUserHaveRedPocketResponse>(UserRedPocketUpdate).Subscribe(OnUserRedPocketPush);
        socket.SubscribeResponseFor<GuildUserHaveRedPocket>(MemberGetRedPocket).Subscribe(_ => { });
    }

    void OnUseRedPocket(GuildUseRedPocketResponse? r, RequestSlot<GuildUseRedPocketResponse> slot)
    {
        if (r?.memberRedPocket is not { } used) return;
        used.redPocketData = r.guildRedPocket;
        var list = _userRedPockets.Value is { } held ? new List<GuildUserHaveRedPocket>(held) : new List<GuildUserHaveRedPocket>();
        var i = list.FindIndex(p => p.userHaveRedPocketId == used.userHaveRedPocketId);
        if (i >= 0) list[i] = used;
        else list.Add(used);
        _userRedPockets.Value = list;
        slot.Answer(r);
    }

    void OnClaimRedPocket(GuildGetRedPocketRewardResponse? r)
    {
        if (r?.gotRedPocketRecord is not { } after) return;
        if (_guildRedPockets.Value is { } guildList && guildList.FindIndex(p => p.guildRedPocketId == after.guildRedPocketId) is var g and >= 0)
        {
            var copy = new List<GuildRedPocket>(guildList) { [g] = after };
            _guildRedPockets.Value = copy;
        }
        if (_userRedPockets.Value is { } own && own.FindIndex(p => p.userHaveRedPocketId == after.userHaveRedPocketId) is var u and >= 0)
        {
            own[u].redPocketData = after;
            _userRedPockets.Value = [.. own];
        }
        EmitGetGuildUserData();
        _onClaimRedPocket.Answer(after);
    }

    void OnReceiveRedPocket(GuildRedPocket? pocket)
    {
        if (pocket == null) return;
        if (pocket.userId != _currentMemberData.Value?.userId && _guildRedPockets.Value is { } list) _guildRedPockets.Value = [.. list, pocket];
        _onReceiveRedPocket.OnNext(pocket);
    }

    void OnUserRedPocketPush(GuildUserHaveRedPocketResponse? r)
    {
        if (r?.userHaveRedPocket is not { } granted || _userRedPockets.Value is not { } held) return;
        var list = new List<GuildUserHaveRedPocket>(held);
        foreach (var pocket in granted)
            if (!list.Exists(p => p.userHaveRedPocketId == pocket.userHaveRedPocketId)) list.Add(pocket);
        _userRedPockets.Value = list;
        _onUserRedPocketUpdate.OnNext([.. list]);
    }

    // ---------------- requests ----------------

    public void EmitGetUserHaveRedPocket() => socket.EmitAction(GetUserHaveRedPocket, "", true);

    public Observable<GuildUseRedPocketResponse> EmitUseRedPocket(string userHaveRedPocketId) =>
        AsMember(_onUseRedPocket, g => socket.EmitData(UseRedPocket, new GuildUseRedPocketParam(g, userHaveRedPocketId)));

    public Observable<GuildUseRedPocketResponse> EmitCreateAndUseRedPocket(string redPocketId) =>
        AsMember(_onCreateAndUseRedPocket, g => socket.EmitData(CreateAndUseRedPocket, new GuildCreateAndUseRedPocketParam(g, redPocketId)));

    /// <summary>Claims a share; the reply's subject yields the red pocket after the claim.</summary>
    public Observable<GuildRedPocket> EmitGetRedPocketReward(string guildRedPocketId) =>
        AsMember(_onClaimRedPocket, g => socket.EmitData(GetRedPocketReward, new GuildClaimRedPocketParam(g, guildRedPocketId)));

    // ---------------- queries ----------------

    public int GetRedPocketLimit() => currentGuildSetting?.redPocketLimit ?? DefaultRedPocketLimit;

    public GuildRedPocketSetting? GetGuildRedPocketSetting(string? redPocketId) =>
        redPocketId == null ? null : guildRedPocketSettingManager.GetSetting(redPocketId);

    public List<GuildRedPocketSetting?> GetGuildRedPocketSettings() =>
        _currentGuildData.Value?.guildRedPocket is { } pockets ? pockets.Select(p => GetGuildRedPocketSetting(p.redPocketId)).ToList() : [];

    /// <summary>A granted red pocket once sent; an achievement one (a settings row) never is.</summary>
    public static bool IsUserRedPocketSent(object? redPocket) => redPocket is GuildUserHaveRedPocket { canUse: false };

    /// <summary>True when the sender has grabbed a share of the own sent red pocket.</summary>
    public static bool IsUserRedPocketClaimed(object? redPocket) =>
        redPocket is GuildUserHaveRedPocket { redPocketData.memberGotRedPocket: { } claims } own && claims.Any(c => c.userId == own.userId);

    public bool IsGuildRedPocketCanBeClaim(GuildRedPocket? redPocket)
    {
        if (redPocket == null || redPocket.netBalance <= 0 || _currentMemberData.Value?.userId is not { } me) return false;
        return redPocket.memberGotRedPocket is not { } claims || !claims.Any(c => c.userId == me);
    }

    public bool IsGuildRedPocketClaimedByUser(GuildRedPocket? redPocket) => OwnClaim(redPocket) != null;

    public int GetGuildRedPocketUserClaimedAmount(GuildRedPocket? redPocket) => OwnClaim(redPocket)?.reward ?? 0;

    GuildMemberGotRedPocket? OwnClaim(GuildRedPocket? redPocket) =>
        _currentMemberData.Value?.userId is { } me ? redPocket?.memberGotRedPocket?.FirstOrDefault(c => c.userId == me) : null;

    /// <summary>The achievement red pockets the player has reached and the server has not granted yet.</summary>
    public List<GuildRedPocketSetting> GetUserHaveRedPockets() => redPocketAchievements.Value.GetUserHaveRedPockets(_userRedPockets.Value);
}
