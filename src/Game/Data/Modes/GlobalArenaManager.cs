/*
 * Sends the arena's requests over a socket, keeps the latest replies in memory and passes them on
 * to observers through R3 subjects. Register has to run before the requests, because it sets up
 * the handlers for their replies; a request method returns at once and its answer arrives later
 * under the same event name. The held user record is shared state: its own reply sets it whole,
 * claim replies replace one part of it, and the battle start and the reward notice read it. A
 * replay-detail reply goes to the battle hand-off instead of a subject. Shared replays travel as
 * short text links, which are parsed strictly before a request is built from them.
 */
using System.Globalization;
using Game.Battle;
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using R3;

namespace Game.Data.Modes;

/// <summary>
/// Requests carry the member's name, not its number, so renaming a member changes what is sent. In
/// a reply the value decides which of the two list caches is filled.
/// </summary>
public enum RankType
{
    LOCAL = 0,
    GLOBAL = 1,
}

/// <summary>
/// Sent by name as well: asking for OWN puts the text "OWN" in the query.
/// </summary>
public enum ReplayType
{
    OWN = 0,
    GLOBAL = 1,
    ALL = 2,
    LOCAL = 3,
}

/// <summary>
/// The client side of the cross-server arena: the season record, the server and global rank lists, matched
/// battles, the daily battle quests and rank-group rewards, replays, and replays shared to a chat channel as links.
/// </summary>
public sealed class GlobalArenaManager(NodeSocket socket, IChatSender chatManager, GameAccountManager gameAccountManager,
    GlobalArenaDailyQuestRewardSettingManager globalArenaDailyQuestRewardSettingManager,
    GlobalArenaRankGroupQuestRewardSettingManager globalArenaRankGroupQuestRewardSettingManager,
    IBattleReplayHandOff? battleManager = null)
{
    /// <summary>
    /// The same constant is used to send the request and to subscribe to its reply, which keeps the
    /// two in step.
    /// </summary>
    public const string UserRecordEvent = "GlobalArena:UserRecord";
    public const string CurrentRankListEvent = "GlobalArena:CurrentRankList";
    public const string BattleStartEvent = "GlobalArena:BattleStart";
    public const string ClaimDailyQuestEvent = "GlobalArena:ClaimDailyQuest";
    public const string ClaimRankRewardEvent = "GlobalArena:ClaimRankReward";
    public const string ReplayListEvent = "GlobalArena:ReplayList";
    public const string ReplayDetailEvent = "GlobalArena:ReplayDetail";

    /// <summary>
    /// Counted in characters of the whole link. Two numbers of up to ten digits, three separators
    /// and the swap digit take at most 24, which leaves 104 for the user id.
    /// </summary>
    const int MaxReplayKey = 128;

    public class GlobalArenaUserRecord
    {
        public Season? currentSeason { get; set; }
        public RankRecord? rankRecord { get; set; }
        public RankGroupRecord? rankGroupRecord { get; set; }
        public DailyRewardRecord? dailyRewardRecord { get; set; }
        public int currentRankGroup { get; set; }
        public int lastSeasonRank { get; set; }
    }

    public class Season
    {
        public int seasonId { get; set; }
        public DateTime startTime { get; set; }
        public DateTime endTime { get; set; }
    }

    public class RankRecord
    {
        public int seasonId { get; set; }
        public string? userId { get; set; }
        public string? prefix { get; set; }
        public int elo { get; set; }
        public int totalWin { get; set; }
        public int totalBattle { get; set; }
    }

    public class RankGroupRecord
    {
        /// <summary>The best rank group reached; 1 is the top group.</summary>
        public int maxRankGroup { get; set; }
        /// <summary>
        /// Only the length is read here, as the number of groups already claimed; null counts as
        /// zero.
        /// </summary>
        public int[]? claimedRewards { get; set; }
    }

    public class DailyRewardRecord
    {
        public int battleCount { get; set; }
        public int winCount { get; set; }
        /// <summary>
        /// Only the length is read here, against the number of daily quest settings; null counts as
        /// zero.
        /// </summary>
        public int[]? claimedQuest { get; set; }
    }

    public class CurrentRankListQuery
    {
        /// <summary>A <see cref="RankType"/> name.</summary>
        public string? type { get; set; }
    }

    public class CurrentRankListResponse
    {
        public RankType rankType { get; set; }
        public GlobalArenaPlayerRankData[]? rankList { get; set; }
        /// <summary>
        /// Overwritten with the player's own entry when the list holds one; otherwise it stays as
        /// received.
        /// </summary>
        public GlobalArenaPlayerRankData? myRank { get; set; }
    }

    public class GlobalArenaPlayerRankData
    {
        public string? userId { get; set; }
        public string? serverPrefix { get; set; }
        public string? name { get; set; }
        public int level { get; set; }
        public int icon { get; set; }
        public int iconBorder { get; set; }
        public string? guildId { get; set; }
        public string? guildName { get; set; }
        public int elo { get; set; }
        public int rankGroup { get; set; }
        public int rank { get; set; }
        public long power { get; set; }
        public Position[]? formation { get; set; }
        public bool isBot { get; set; }
        public int titleLevel { get; set; }
    }

    public class Position
    {
        public FormationPositionType positionType { get; set; }
        public UserHero? UserHeroData { get; set; }
    }

    public class BattleStartQuery
    {
        public int currentElo { get; set; }
    }

    public class BattleStartResponse
    {
        public UserProfileLite? userInfo { get; set; }
        public UserProfileLite? opponentInfo { get; set; }
        public RankRecord? rankRecord { get; set; }
        public int currentRankGroup { get; set; }
        public BattleLog? log { get; set; }
        public int beforeUserRankGroup { get; set; }
        public int beforeOpponentRankGroup { get; set; }
        public int beforeUserElo { get; set; }
        public int beforeOpponentElo { get; set; }
    }

    /// <summary>
    /// Shared by both claims; the event it is sent under tells a daily quest id from a rank-group
    /// id.
    /// </summary>
    public class ClaimRewardQuery
    {
        public int rewardId { get; set; }
    }

    public class ClaimDailyQuestResponse
    {
        public RewardData[]? rewardList { get; set; }
        public DailyRewardRecord? dailyRewardRecord { get; set; }
    }

    public class ClaimRankRewardResponse
    {
        public RewardData[]? rewardList { get; set; }
        public RankGroupRecord? rankGroupRecord { get; set; }
    }

    public class ReplayListQuery
    {
        /// <summary>A <see cref="ReplayType"/> name.</summary>
        public string? type { get; set; }
    }

    public class ReplayListResponse
    {
        public ReplayType type { get; set; }
        public ReplayDetail[]? replayList { get; set; }
    }

    /// <summary>
    /// The user id, season id and replay index together name a replay, and are the parts a link
    /// carries.
    /// </summary>
    public class ReplayDetail
    {
        /// <summary>The attacker.</summary>
        public string? userId { get; set; }
        public int seasonId { get; set; }
        public int replayIndex { get; set; }
        public string? prefix { get; set; }
        public GlobalArenaPlayerInfo? userInfo { get; set; }
        public GlobalArenaPlayerInfo? opponentInfo { get; set; }
        /// <summary>
        /// The defender. Comparing it with the player's own id decides whether names, teams and
        /// link are seen from the other side.
        /// </summary>
        public string? opponentId { get; set; }
        public bool battleResult { get; set; }
        [Game.Net.Records.WireSigned] public int eloDiff { get; set; }
        public int userElo { get; set; }
        public int opponentElo { get; set; }
        /// <summary>
        /// A reply without a log starts no battle.
        /// </summary>
        public BattleLog? actionLog { get; set; }
        public DateTime createTime { get; set; }
    }

    public class GlobalArenaPlayerInfo
    {
        public string? name { get; set; }
        public string? serverPrefix { get; set; }
        public int level { get; set; }
        public int icon { get; set; }
        public int iconBorder { get; set; }
        public int power { get; set; }
        public int titleLevel { get; set; }
        public string? leaderId { get; set; }
    }

    public class ReplayDetailQuery
    {
        public string? userId { get; set; }
        public int seasonId { get; set; }
        public int replayIndex { get; set; }
    }

    public class ReplayDetailResponse
    {
        public ReplayDetail? replayDetail { get; set; }
    }

    /// <summary>
    /// The subjects keep no past values: a late subscriber hears nothing until the next reply and
    /// has to read the held record or caches for what came before.
    /// </summary>
    public Subject<GlobalArenaUserRecord> onGetGlobalArenaUserRecord { get; } = new();
    public Subject<CurrentRankListResponse> onGetCurrentRankList { get; } = new();
    public Subject<BattleStartResponse> onBattleStart { get; } = new();
    public Subject<ClaimDailyQuestResponse> onClaimDailyQuest { get; } = new();
    public Subject<ClaimRankRewardResponse> onClaimRankReward { get; } = new();
    public Subject<ReplayListResponse> onReplayListResponse { get; } = new();
    /// <summary>Null until the first reply.</summary>
    public GlobalArenaUserRecord? currentUserRecord;
    /// <summary>The last replay list (the report popup reopens on it after a replay).</summary>
    public ReplayListResponse? currentReplayListResponse;
    /// <summary>
    /// Holds the last reply of its list, null until one arrives. Requests do not consult it, so
    /// asking again always goes to the server.
    /// </summary>
    public CurrentRankListResponse? serverRankListCache;
    public CurrentRankListResponse? globalRankListCache;
    /// <summary>The player's rank in the last list that holds the player.</summary>
    public int currentLocalRank;

    /// <summary>
    /// Read afresh on each use, so it follows the current account. It is empty while no user is
    /// held, which RankListUpdate rules out before matching entries.
    /// </summary>
    string MyId => gameAccountManager.currentUser?.userId ?? "";

    /// <summary>
    /// Call once: a second call would add a second set of handlers, and the subscriptions are not
    /// kept for disposal. Handlers that hold state store it before they fire the subject, so
    /// observers can read the new state from this object.
    /// </summary>
    public void Register()
    {
        socket.SubscribeResponseFor<GlobalArenaUserRecord>(UserRecordEvent).Subscribe(r =>
        {
            if (r == null) return;
            currentUserRecord = r;
            onGetGlobalArenaUserRecord.OnNext(r);
        });
        socket.SubscribeResponseFor<CurrentRankListResponse>(CurrentRankListEvent).Subscribe(r =>
        {
            if (r != null) RankListUpdate(r);
        });
        socket.SubscribeResponseFor<BattleStartResponse>(BattleStartEvent).Subscribe(r =>
        {
            if (r != null) onBattleStart.OnNext(r);
        });
        socket.SubscribeResponseFor<ClaimDailyQuestResponse>(ClaimDailyQuestEvent).Subscribe(r =>
        {
            // With no held record there is nothing to update, so the reply is dropped and
            // observers are not told of the rewards either.
            if (r == null || currentUserRecord == null) return;
            currentUserRecord.dailyRewardRecord = r.dailyRewardRecord;
            onClaimDailyQuest.OnNext(r);
        });
        socket.SubscribeResponseFor<ClaimRankRewardResponse>(ClaimRankRewardEvent).Subscribe(r =>
        {
            if (r == null || currentUserRecord == null) return;
            currentUserRecord.rankGroupRecord = r.rankGroupRecord;
            onClaimRankReward.OnNext(r);
        });
        socket.SubscribeResponseFor<ReplayListResponse>(ReplayListEvent).Subscribe(r =>
        {
            if (r == null) return;
            // One field serves every replay type, so the latest list replaces the previous one
            // whatever its type.
            currentReplayListResponse = r;
            onReplayListResponse.OnNext(r);
        });
        socket.SubscribeResponseFor<ReplayDetailResponse>(ReplayDetailEvent).Subscribe(r =>
        {
            // Playback begins straight from the reply, with no subject in between, so requesting a
            // detail is in effect asking to play it.
            if (r?.replayDetail != null) StartReplay(r.replayDetail);
        });
    }

    // ---------------- requests ----------------

    public void EmitUserRecord() => socket.EmitAction(UserRecordEvent, "", true);

    public void EmitCurrentRankList(RankType rankType) => socket.EmitData(CurrentRankListEvent, new CurrentRankListQuery { type = rankType.ToString() });

    /// <summary>Sends the held ELO as the request carries it; the server matches by its own.</summary>
    public void EmitBattleStart()
    {
        // The user record must have arrived first. Without its rank record nothing is sent, and
        // the caller gets no sign of it.
        if (currentUserRecord?.rankRecord is not { } rank) return;
        socket.EmitData(BattleStartEvent, new BattleStartQuery { currentElo = rank.elo });
    }

    /// <summary>
    /// The id is not checked here. Success shows up through onClaimDailyQuest, after the held daily
    /// record has been replaced.
    /// </summary>
    public void EmitClaimDailyQuest(int rewardId) => socket.EmitData(ClaimDailyQuestEvent, new ClaimRewardQuery { rewardId = rewardId });

    public void EmitClaimRankReward(int rewardId) => socket.EmitData(ClaimRankRewardEvent, new ClaimRewardQuery { rewardId = rewardId });

    public void EmitReplayList(ReplayType replayType) => socket.EmitData(ReplayListEvent, new ReplayListQuery { type = replayType.ToString() });

    /// <summary>Asks for the replay of a link; a link that is not exactly userId|seasonId|replayIndex|swap sends nothing.</summary>
    public bool EmitReplayDetail(string? key)
    {
        if (!TryParseReplayLink(key, out var query))
        {
            Logger.Warning("GlobalArena: a replay link that is not one was ignored");
            return false;
        }
        socket.EmitData(ReplayDetailEvent, query);
        // True means only that the request was sent, not that the replay exists.
        return true;
    }

    // ---------------- replay links ----------------

    /// <summary>The link text of a replay as the sharing player sees it: the swap part is 1 when the player defended.</summary>
    public string ReplayLink(ReplayDetail replay) =>
        string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}", replay.userId, replay.seasonId, replay.replayIndex, replay.opponentId == MyId ? 1 : 0);

    /// <summary>
    /// Reads a link of another player's message: four parts, a plain user id, two whole numbers and a 0 or 1.
    /// The last part is not used: the server's replay says which side the viewer was on.
    /// </summary>
    public static bool TryParseReplayLink(string? key, out ReplayDetailQuery query)
    {
        // Set up front because an out parameter needs a value on the early returns too; a refused
        // link yields a blank query, not null.
        query = new ReplayDetailQuery();
        if (string.IsNullOrEmpty(key) || key.Length > MaxReplayKey) return false;
        var parts = key.Split('|');
        // Split keeps empty parts, so "a|1|2|0|" makes five and is refused here, while "a||2|0"
        // makes four and fails at the season number.
        if (parts.Length != 4) return false;
        // The length test is needed because All is true for an empty string. Letters and digits
        // outside ASCII are refused.
        if (parts[0].Length == 0 || !parts[0].All(char.IsAsciiLetterOrDigit)) return false;
        // NumberStyles.None admits digits only: "-1", "+7" and " 7" fail, as does 2147483648,
        // which overflows an int. Leading zeros pass, so "007" reads as 7.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seasonId)) return false;
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var replayIndex)) return false;
        // Checked for form although its value is dropped: "abc1|3|12|1" and "abc1|3|12|0" give the
        // same query, user abc1, season 3, index 12.
        if (parts[3] is not ("0" or "1")) return false;
        query = new ReplayDetailQuery { userId = parts[0], seasonId = seasonId, replayIndex = replayIndex };
        return true;
    }

    /// <summary>The chat content of a shared replay, the player's own name first.</summary>
    public string ReplayShareContent(ReplayDetail replayDetail)
    {
        // Anyone who is not the defender is treated as the attacker's side, so a replay between
        // two other players lists the attacker first.
        var defended = replayDetail.opponentId == MyId;
        var own = defended ? replayDetail.opponentInfo?.name : replayDetail.userInfo?.name;
        var other = defended ? replayDetail.userInfo?.name : replayDetail.opponentInfo?.name;
        var share = new ChatMessageContentSystemTypeContent_GlobalArenaReplay(own, other, ReplayLink(replayDetail));
        return WireJson.Encode(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY, (object)share));
    }

    public void EmitPostReplay(ReplayDetail replayDetail, ChatChannelType chatChannel, string privateChannelTargetId) =>
        chatManager.EmitChatSendMessage(chatChannel, ReplayShareContent(replayDetail), ChatMessageContentType.CUSTOM, privateChannelTargetId);

    /// <summary>
    /// Plays a fetched replay from the viewer's side: when the viewer was the defender the teams are exchanged and
    /// the result inverted. The side comes from the server's replay, never from the link.
    /// </summary>
    void StartReplay(ReplayDetail replay)
    {
        if (replay.actionLog == null) return;
        if (battleManager == null)
        {
            Logger.Warning($"GlobalArena: no battle hand-off bound; replay {replay.userId}|{replay.seasonId}|{replay.replayIndex} not played");
            return;
        }
        // False also for a viewer who took no part, who then watches from the attacker's side.
        var swap = replay.opponentId == MyId;
        battleManager.atkPlayerName = swap ? replay.opponentInfo?.name : replay.userInfo?.name;
        battleManager.defPlayerName = swap ? replay.userInfo?.name : replay.opponentInfo?.name;
        // The log has to be swapped under the same condition as the names above, or the names
        // would label the wrong teams.
        var log = swap ? battleManager.SwapBattleLogAttackAndDefenceSide(replay.actionLog, true) : replay.actionLog;
        battleManager.resultPageExtraData = PageSignature.MainPage;
        battleManager.StartBattle([log], BattleType.GlobalArenaReplay, null, false);
    }

    // ---------------- other ----------------

    void RankListUpdate(CurrentRankListResponse reply)
    {
        // The test for an empty id keeps an entry with an empty user id from matching while no
        // user is held. Null entries are skipped, and the first match wins.
        var mine = reply.rankList?.FirstOrDefault(e => e?.userId == MyId && !string.IsNullOrEmpty(MyId));
        if (mine != null)
        {
            reply.myRank = mine;
            // Both list types write this field: rank 12 from a LOCAL list followed by 340 from a
            // GLOBAL one leaves 340. A list without the player leaves the earlier value.
            currentLocalRank = mine.rank;
        }
        if (reply.rankType == RankType.GLOBAL) globalRankListCache = reply;
        else serverRankListCache = reply;
        onGetCurrentRankList.OnNext(reply);
    }

    /// <summary>Whether a daily-quest or rank-group reward waits (the entry page's red dot).</summary>
    public bool DoShowRewardNoti()
    {
        var record = currentUserRecord;
        if (record?.dailyRewardRecord == null) return false;
        // Compares counts, not ids: with 3 settings and 2 claimed the answer is true at once; with
        // 3 claimed the rank groups decide.
        if (globalArenaDailyQuestRewardSettingManager.GetAllSetting().Count != (record.dailyRewardRecord.claimedQuest?.Length ?? 0)) return true;
        if (record.rankGroupRecord is not { } groups) return false;
        // Group numbers fall towards 1 at the top, so the groups reached run from the highest
        // number down to the best one. With 10 settings and a best group of 8, 10 - 8 + 1 = 3 are
        // earned; 2 claimed gives true, 3 gives false.
        var earned = globalArenaRankGroupQuestRewardSettingManager.GetAllSetting().Count - groups.maxRankGroup + 1;
        return earned > (groups.claimedRewards?.Length ?? 0);
    }

    /// <summary>
    /// The number is appended to the localization key, so group 3 looks up
    /// "GlobalArenaRankingTitle3"; a new group needs a matching text entry.
    /// </summary>
    public static string GetRankGroupDisplayName(int rankGroup) =>
        Localization.Get("GlobalArenaRankingTitle" + rankGroup.ToString(CultureInfo.InvariantCulture));
}
