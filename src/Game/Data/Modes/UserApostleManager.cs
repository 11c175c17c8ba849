/*
 * Carries the companion feature between server and pages: each request goes out over the socket by
 * event name, and nothing is stored until its reply arrives. Register ties the reply events to
 * handlers, so it has to run before replies can be taken. Those handlers end in two store methods,
 * one for companion records and one for tap-game records, which replace the stored entry and then
 * notify listeners. Storing a companion whose current chapter is a tap game sends a further
 * request, whose reply fills the game records. The response and query classes are plain payloads
 * for these exchanges.
 */
using Engine.Core;
using Game.Core.Records;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Data.Modes;

/// <summary>The player's companion energy (conversation energy and its purchases).</summary>
public class UserApostleSystemRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    /// <summary>
    /// Replaced together with the rest of the record by a reply; this manager neither spends nor
    /// regenerates energy itself.
    /// </summary>
    public int energy { get; set; }
    public DateTime lastRegenTime { get; set; }
    public int dailyEnPurchase { get; set; }
    public DateTime lastENPurchaseTime { get; set; }
}

/// <summary>The tap-game record of one companion chapter.</summary>
public class UserApostleGameRecord
{
    /// <summary>
    /// Key of the manager's gameRecords; a record that arrives without it is dropped.
    /// </summary>
    public string? id { get; set; }
    public string? userId { get; set; }
    public string? apostleId { get; set; }
    /// <summary>
    /// Together with apostleId this is what GetUserApostleGameRecord searches by, since the
    /// dictionary is keyed by id.
    /// </summary>
    public int chapter { get; set; }
    public int score { get; set; }
    public bool finished { get; set; }
    public DateTime finshTime { get; set; }
}

public class ApostleGetRecordResponse
{
    public UserApostleSystemRecord? userRecord { get; set; }
    public UserApostleRecord[]? apostles { get; set; }
}

/// <summary>
/// Shared reply of a finished talk and a sent gift. OnAction handles each half on its own, so
/// either may be null.
/// </summary>
public class ApostleActionResponse
{
    public UserApostleSystemRecord? userRecord { get; set; }
    public UserApostleRecord? userApostle { get; set; }
}

/// <summary>
/// Both halves are optional: the companion record is stored first, then the game record, without an
/// OnGameRecord event.
/// </summary>
public class ApostleUnlockChapterResponse
{
    public UserApostleRecord? userApostle { get; set; }
    public UserApostleGameRecord? gameRecord { get; set; }
}

public class ApostleAddGameScoreResponse
{
    public UserApostleGameRecord? gameRecord { get; set; }
}

public class ApostleGetGameRecordResponse
{
    /// <summary>One record, under a plural name.</summary>
    public UserApostleGameRecord? gameRecords { get; set; }
}

/// <summary>
/// Shared reply of finishing a chapter and claiming its reward. Null rewards raise no event, while
/// an empty array is still published.
/// </summary>
public class ApostleFinishChapterResponse
{
    public RewardData[]? rewards { get; set; }
    public UserApostleRecord? userApostle { get; set; }
}

/// <summary>
/// The player's companions: the energy record, one record per companion and the tap-game records. It sends
/// the companion requests and publishes their replies; the companion pages reach the companion tables through it.
/// </summary>
public sealed class UserApostleManager(
    NodeSocket socket,
    ApostleSettingManager apostleSettingManager,
    ApostleSystemSettingManager apostleSystemSettingManager,
    ApostleTalkConversationManager apostleTalkConversationManager,
    ApostleChapterManager apostleChapterManager,
    ApostleGreetingConversationManager apostleGreetingConversationManager,
    ApostleObeyLevelManager apostleObeyLevelManager,
    ApostleGiftSettingManager apostleGiftSettingManager,
    ApostleGiftConversationManager apostleGiftConversationManager,
    ApostleChapterPoseConversationManager apostleChapterPoseConversationManager)
{
    /// <summary>
    /// Each of these names is used both to send the request and to subscribe to its reply, so it
    /// must match the server's event name exactly.
    /// </summary>
    public const string GetRecord = "Apostle:GetRecord";
    public const string FinishTalk = "Apostle:FinishTalk";
    public const string SendGift = "Apostle:SendGift";
    public const string UnlockChapter = "Apostle:UnlockChapter";
    public const string GetGameRecord = "Apostle:GetGameRecord";
    public const string AddGameScore = "Apostle:AddGameScore";
    public const string FinishChapter = "Apostle:FinishChapter";
    public const string ClaimChapterReward = "Apostle:ClaimChapterReward";

    /// <summary>
    /// The chapter is called chapterId in the queries but chapter in the records; both hold the
    /// same number.
    /// </summary>
    public class ApostleAddScoreQuery
    {
        public string? apostleId { get; set; }
        public int chapterId { get; set; }
        public int count { get; set; }
    }

    public class ApostleChapterQuery
    {
        public string? apostleId { get; set; }
        public int chapterId { get; set; }
    }

    public class ApostleFinishTalkQuery
    {
        public string? apostleId { get; set; }
        public string? conversationId { get; set; }
    }

    public class ApostleSendGiftQuery
    {
        public string? apostleId { get; set; }
        public string? itemId { get; set; }
    }

    /// <summary>
    /// In these initializers the name on the right is the constructor parameter; inside method
    /// bodies the same name means the property.
    /// </summary>
    public ApostleSettingManager apostleSettingManager { get; } = apostleSettingManager;
    public ApostleSystemSettingManager apostleSystemSettingManager { get; } = apostleSystemSettingManager;
    public ApostleTalkConversationManager apostleTalkConversationManager { get; } = apostleTalkConversationManager;
    public ApostleChapterManager apostleChapterManager { get; } = apostleChapterManager;
    public ApostleGreetingConversationManager apostleGreetingConversationManager { get; } = apostleGreetingConversationManager;
    public ApostleObeyLevelManager apostleObeyLevelManager { get; } = apostleObeyLevelManager;
    public ApostleGiftSettingManager apostleGiftSettingManager { get; } = apostleGiftSettingManager;
    public ApostleGiftConversationManager apostleGiftConversationManager { get; } = apostleGiftConversationManager;
    public ApostleChapterPoseConversationManager apostleChapterPoseConversationManager { get; } = apostleChapterPoseConversationManager;

    /// <summary>Null until the first reply.</summary>
    public ReactiveProperty<UserApostleSystemRecord?> userSystemRecord { get; } = new(null);
    /// <summary>By companion id.</summary>
    public ReactiveDictionary<string, UserApostleRecord> userApostles { get; } = new(StringComparer.Ordinal);
    /// <summary>By the game record's id.</summary>
    public ReactiveDictionary<string, UserApostleGameRecord> gameRecords { get; } = new(StringComparer.Ordinal);
    /// <summary>The energy record after a talk or a gift.</summary>
    public Subject<UserApostleSystemRecord> onSystemRecordUpdate { get; } = new();
    /// <summary>Every companion record stored.</summary>
    public Subject<UserApostleRecord> onUserApostle { get; } = new();
    /// <summary>A stored record whose relationship level rose (before it is stored).</summary>
    public Subject<UserApostleRecord> onApostleRelationshipUpdate { get; } = new();
    /// <summary>A stored record whose obedience level rose (before it is stored).</summary>
    public Subject<UserApostleRecord> onApostleLevelUpdate { get; } = new();
    /// <summary>A game record fetched or scored.</summary>
    public Subject<UserApostleGameRecord> OnGameRecord { get; } = new();
    /// <summary>The rewards of a finished chapter or a claimed chapter reward.</summary>
    public Subject<RewardData[]> OnApostleReward { get; } = new();

    /// <summary>
    /// Call once: the subscriptions add up, so a second call would handle each reply twice and, for
    /// example, publish the same rewards twice.
    /// </summary>
    public void Register()
    {
        socket.SubscribeResponseFor<ApostleGetRecordResponse>(GetRecord).Subscribe(r =>
        {
            if (r == null) return;
            // Sets only the property; onSystemRecordUpdate stays silent here, so its listeners
            // react to talks and gifts but not to a full fetch.
            if (r.userRecord != null) userSystemRecord.Value = r.userRecord;
            // Merges by companion: one missing from the reply keeps its stored record. Each one
            // stored may also send its own game record request.
            foreach (var a in r.apostles ?? []) if (a != null) UpdateApostleRecord(a);
        });
        socket.SubscribeResponseFor<ApostleActionResponse>(FinishTalk).Subscribe(OnAction);
        socket.SubscribeResponseFor<ApostleActionResponse>(SendGift).Subscribe(OnAction);
        socket.SubscribeResponseFor<ApostleUnlockChapterResponse>(UnlockChapter).Subscribe(r =>
        {
            if (r?.userApostle != null) UpdateApostleRecord(r.userApostle);
            // Stored without an event; if the unlocked chapter is the companion's current tap
            // game, the line above has already requested the record, and that reply is published.
            if (r?.gameRecord != null) UpdateGameRecord(r.gameRecord, false);
        });
        socket.SubscribeResponseFor<ApostleGetGameRecordResponse>(GetGameRecord).Subscribe(r =>
        {
            if (r?.gameRecords != null) UpdateGameRecord(r.gameRecords, true);
        });
        socket.SubscribeResponseFor<ApostleAddGameScoreResponse>(AddGameScore).Subscribe(r =>
        {
            if (r?.gameRecord != null) UpdateGameRecord(r.gameRecord, true);
        });
        socket.SubscribeResponseFor<ApostleFinishChapterResponse>(FinishChapter).Subscribe(OnChapterReward);
        socket.SubscribeResponseFor<ApostleFinishChapterResponse>(ClaimChapterReward).Subscribe(OnChapterReward);
    }

    // ---------------- requests ----------------

    public void EmitGetRecord() => socket.EmitAction(GetRecord, "", true);

    public void EmitFinishTalk(string apostleId, string conversationId) =>
        socket.EmitData(FinishTalk, new ApostleFinishTalkQuery { apostleId = apostleId, conversationId = conversationId });

    public void EmitSendGift(string apostleId, string itemId) =>
        socket.EmitData(SendGift, new ApostleSendGiftQuery { apostleId = apostleId, itemId = itemId });

    public void EmitUnlockChapter(string apostleId, int chapterId) => socket.EmitData(UnlockChapter, Chapter(apostleId, chapterId));

    public void EmitGetGameRecord(string apostleId, int chapterId) => socket.EmitData(GetGameRecord, Chapter(apostleId, chapterId));

    /// <summary>
    /// The count is not added to the stored score here; the new score comes with the record in the
    /// reply.
    /// </summary>
    public void EmitAddGameScore(string apostleId, int chapterId, int count) =>
        socket.EmitData(AddGameScore, new ApostleAddScoreQuery { apostleId = apostleId, chapterId = chapterId, count = count });

    public void EmitFinishChapter(string apostleId, int chapterId) => socket.EmitData(FinishChapter, Chapter(apostleId, chapterId));

    public void EmitClaimChapterReward(string apostleId, int chapterId) => socket.EmitData(ClaimChapterReward, Chapter(apostleId, chapterId));

    /// <summary>
    /// Common payload of the four requests that need only a companion and a chapter.
    /// </summary>
    static ApostleChapterQuery Chapter(string apostleId, int chapterId) => new() { apostleId = apostleId, chapterId = chapterId };

    // ---------------- getters ----------------

    public UserApostleRecord? GetUserApostleRecord(string apostleId) => userApostles.TryGetValue(apostleId, out var r) ? r : null;

    /// <summary>
    /// Scans the values because the key is the record's own id; null until a matching record has
    /// been stored.
    /// </summary>
    public UserApostleGameRecord? GetUserApostleGameRecord(string apostleId, int chapter) =>
        gameRecords.Values.FirstOrDefault(g => g.apostleId == apostleId && g.chapter == chapter);

    // ---------------- replies ----------------

    void OnAction(ApostleActionResponse? r)
    {
        if (r == null) return;
        if (r.userRecord != null)
        {
            // Set before the event, so a listener of onSystemRecordUpdate already reads the new
            // energy from userSystemRecord.
            userSystemRecord.Value = r.userRecord;
            onSystemRecordUpdate.OnNext(r.userRecord);
        }
        if (r.userApostle != null) UpdateApostleRecord(r.userApostle);
    }

    void OnChapterReward(ApostleFinishChapterResponse? r)
    {
        // The companion is stored before the rewards go out, so a reward listener finds the
        // updated record and any level events have already fired.
        if (r?.userApostle != null) UpdateApostleRecord(r.userApostle);
        if (r?.rewards != null) OnApostleReward.OnNext(r.rewards);
    }

    /// <summary>
    /// Stores a companion record, telling first a risen relationship, then a risen obedience level, then the
    /// record; then asks for the game record of the companion's current chapter when that chapter is a tap game.
    /// </summary>
    public void UpdateApostleRecord(UserApostleRecord record)
    {
        // A null key would make the dictionary throw, so a record without a companion id is
        // ignored.
        if (record.apostleId == null) return;
        // A companion seen for the first time has nothing to compare with, so the initial fetch
        // raises no level events.
        if (userApostles.TryGetValue(record.apostleId, out var old))
        {
            // Only a rise counts, and once however large: from level 2 to 4 fires one event, from
            // 4 to 4 none. Listeners can still read the old record from userApostles at this
            // point.
            if (old.relationshipLevel < record.relationshipLevel) onApostleRelationshipUpdate.OnNext(record);
            if (old.level < record.level) onApostleLevelUpdate.OnNext(record);
        }
        userApostles[record.apostleId] = record;
        onUserApostle.OnNext(record);
        // A chapter without a setting sends nothing. The reply goes to UpdateGameRecord, which
        // never comes back here, so this cannot loop.
        if (apostleChapterManager.GetSetting(record.apostleId, record.chapter)?.gameMode == ApostleChapterGameMode.TAP_GAME)
            EmitGetGameRecord(record.apostleId, record.chapter);
    }

    /// <summary>
    /// Pass push as false to store the record without telling OnGameRecord listeners, as the
    /// chapter unlock does; the gameRecords dictionary changes either way.
    /// </summary>
    public void UpdateGameRecord(UserApostleGameRecord record, bool push)
    {
        if (record.id == null) return;
        gameRecords[record.id] = record;
        if (push) OnGameRecord.OnNext(record);
    }
}
