/*
 * Checks how the companion manager stores records from server messages, in which order it
 * publishes the changes, and when it asks for a tap-game record. The constructor loads a small
 * chapter table, registers the manager and lets five streams write into the one list _pushes, so
 * the order between streams can be compared. Each test then plays replies with _host.Receive and
 * looks at the pushes, the stored records and the requests sent.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Modes;

[Collection(CoreStatics.Name)]
public sealed class UserApostleManagerTests : IDisposable
{
    // Companion A has a story chapter 1 and a tap-game chapter 2; companion B a tap-game chapter 1.
    const string Chapters = """
        [{"id":"A-1","apostleId":"A","chapterId":1,"gameMode":0},{"id":"A-2","apostleId":"A","chapterId":2,"gameMode":1},
         {"id":"B-1","apostleId":"B","chapterId":1,"gameMode":1}]
        """;

    readonly PlayerDataHost _host = new(new() { ["/ConfigData/ApostleChapterSetting.json"] = Chapters });
    readonly UserApostleManager _apostles;
    readonly List<string> _pushes = new();

    /// <summary>
    /// Each push is written as its kind and the id or energy it carries, which lets one list show
    /// the order across all five streams.
    /// </summary>
    public UserApostleManagerTests()
    {
        _host.Table<ApostleChapterManager>();
        _apostles = _host.Get<UserApostleManager>();
        _apostles.Register();
        _apostles.onApostleRelationshipUpdate.Subscribe(r => _pushes.Add("relationship " + r.apostleId));
        _apostles.onApostleLevelUpdate.Subscribe(r => _pushes.Add("level " + r.apostleId));
        _apostles.onUserApostle.Subscribe(r => _pushes.Add("record " + r.apostleId));
        _apostles.onSystemRecordUpdate.Subscribe(r => _pushes.Add("energy " + r.energy));
        _apostles.OnGameRecord.Subscribe(r => _pushes.Add("game " + r.id));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A companion as the server sends it. Its chapter, looked up in the chapter table, decides
    /// whether a game record is requested.
    /// </summary>
    static object Companion(string id, int level, int relationship, int chapter) =>
        new { id = "r" + id, apostleId = id, level, exp = 0, relationshipLevel = relationship, chapter, rewardClaimed = Array.Empty<int>() };

    /// <summary>
    /// Lists the game-record requests in the order sent, as companion and chapter: "B1" is chapter
    /// 1 of B.
    /// </summary>
    string[] GameRecordAsks() => _host.Sent(UserApostleManager.GetGameRecord).Select(p => $"{p.GetProperty("apostleId").GetString()}{p.GetProperty("chapterId").GetInt32()}").ToArray();

    [Fact]
    public void A_stored_record_tells_relationship_then_level_then_the_record_and_asks_only_its_own_tap_game_chapter()
    {
        // The first record of a companion has nothing to be compared with, so no relationship or
        // level push comes before it.
        _host.Receive(UserApostleManager.GetRecord, new { userRecord = new { energy = 7 }, apostles = new[] { Companion("A", 1, 1, 1), Companion("B", 1, 1, 1) } });
        Assert.Equal(7, _apostles.userSystemRecord.Value!.energy);
        Assert.Equal(["record A", "record B"], _pushes); // the first records, and no energy push for a fetch
        Assert.Equal(["B1"], GameRecordAsks()); // A's chapter 1 is a story, B's chapter 1 a tap game

        _pushes.Clear();
        // Level, relationship and chapter of A all go from 1 to 2. Both changes are told before
        // the record itself, and the new chapter 2 is a tap game, so A2 is requested while B1 is
        // not asked again.
        _host.Receive(UserApostleManager.FinishTalk, new { userRecord = new { energy = 6 }, userApostle = Companion("A", 2, 2, 2) });
        Assert.Equal(["energy 6", "relationship A", "level A", "record A"], _pushes);
        Assert.Equal(["B1", "A2"], GameRecordAsks());
        Assert.Equal(2, _apostles.GetUserApostleRecord("A")!.level);
    }

    [Fact]
    public void Game_records_from_an_unlock_are_kept_silently_others_are_told_finish_and_claim_are_handled_alike()
    {
        // The record is stored under companion and chapter although no game push is made, so a
        // reader has to fetch it.
        _host.Receive(UserApostleManager.UnlockChapter, new { userApostle = Companion("A", 1, 1, 2), gameRecord = new { id = "g1", apostleId = "A", chapter = 2, score = 0 } });
        Assert.Equal(0, _apostles.GetUserApostleGameRecord("A", 2)!.score);
        Assert.DoesNotContain("game g1", _pushes);
        // The same record with a new score replaces the old one and is pushed this time.
        _host.Receive(UserApostleManager.AddGameScore, new { gameRecord = new { id = "g1", apostleId = "A", chapter = 2, score = 40 } });
        Assert.Equal(40, _apostles.GetUserApostleGameRecord("A", 2)!.score);
        Assert.Contains("game g1", _pushes);
        // A chapter without a game record gives null.
        Assert.Null(_apostles.GetUserApostleGameRecord("A", 3));

        var rewards = new List<int>();
        _apostles.OnApostleReward.Subscribe(r => rewards.Add(r.Single().amount));
        // The amount is worked out before each message is played: the list is empty first, giving
        // 1, and holds one entry next, giving 2. Each reply must therefore push its rewards
        // exactly once.
        foreach (var name in new[] { UserApostleManager.FinishChapter, UserApostleManager.ClaimChapterReward })
            _host.Receive(name, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = rewards.Count + 1 } }, userApostle = Companion("A", 1, 3, 2) });
        Assert.Equal([1, 2], rewards);
        // The companion in these replies is stored too, not just the rewards: its relationship
        // went from 1 to 3.
        Assert.Equal(3, _apostles.GetUserApostleRecord("A")!.relationshipLevel);
    }
}
