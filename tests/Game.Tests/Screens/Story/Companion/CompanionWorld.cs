/*
 * Builds a ready-made host for tests of the companion screens. The constructor feeds JSON tables
 * through the home world's host options, loads the managers from them, then plants a user record,
 * energy and items straight into those managers. A test changes that state with Record, Give or
 * PushRecord, opens the page with Open, and reads the outcome through Owned, Sent and Alert.
 * Record and Give write into the managers directly, while PushRecord goes through a server reply,
 * so choose by which path the test is about.
 */
using System.Text.Json;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Screens.Story.Companion;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Story.Companion;

/// <summary>
/// The companion screens' world: the home page's host with small companion tables (a story chapter, a tap chapter
/// with phase 2 at 30 and the target at 60, a third locked one), their stories, the player's record and items.
/// </summary>
sealed class CompanionWorld : IDisposable
{
    /// <summary>
    /// These ids are repeated in the JSON below and must change together with it: the ticket pays
    /// the chapters' unlockCost, the candy is chapter 2's gameCost, and the photo and the ring are
    /// gifts worth 20 and 50 exp.
    /// </summary>
    public const string Candy = "T1", Ticket = "1007007", Photo = "G1", Ring = "G2";

    public HomeWorld Home { get; } = new();
    public ScreenHost Host { get; }

    /// <summary>
    /// The text is shared by each world and only copied from, so a test that needs other rows
    /// passes them through the constructor's hook instead of editing this. The rows lean on one
    /// another: chapter 2 needs the relationship level 2 that chapter 1 unlocks, and its scores
    /// step by 10, so three gains make 30 and six make 60.
    /// </summary>
    static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/ApostleSetting.json"] = """[{"apostleId":"A1","baseAtk":100,"baseHP":1000,"baseDef":50,"baseMDef":50,"lvAtk":10,"lvHP":100,"lvDef":5,"lvMDef":5,"relationStatMultiplier":[1.0,1.2,1.5]}]""",
        ["/ConfigData/ApostleObeyLevelSetting.json"] = """[{"level":1,"expRequired":100},{"level":2,"expRequired":200},{"level":3,"expRequired":300}]""",
        ["/ConfigData/ApostleSystemSetting.json"] = """[{"id":"1","maxConversationEnergy":10,"conversationEnergyCost":1,"regenPeriod":1800,"regenAmount":1}]""",
        ["/ConfigData/ApostleTalkConversation.json"] = """
            [{"id":"t1","apostleId":"A1","conversationId":"C1","minLevel":1,"maxLevel":9,"messageCat":1,"message":"早安。","voice":"v_c1","expProvide":5},
             {"id":"t2","apostleId":"A1","conversationId":"C2","minLevel":1,"maxLevel":9,"messageCat":6,"message":"喜歡你。","voice":"","expProvide":8},
             {"id":"t3","apostleId":"A1","conversationId":"C3","minLevel":1,"maxLevel":9,"messageCat":1,"message":"吃了嗎？","voice":"","expProvide":5}]
            """,
        ["/ConfigData/ApostleChapterSetting.json"] = """
            [{"id":"c1","apostleId":"A1","chapterId":1,"requireRelationshipLevel":1,"requireObeyLevel":1,"unlockCost":{"assetType":"ITEM","assetId":"1007007","amount":1},
              "beginAVG":"b1","endingAVG":"e1","unlockRelationshipLevel":2,"gameMode":0,"completeReward":[{"assetType":0,"assetId":"0","amount":50}]},
             {"id":"c2","apostleId":"A1","chapterId":2,"requireRelationshipLevel":2,"requireObeyLevel":1,"unlockCost":{"assetType":"ITEM","assetId":"1007007","amount":2},
              "beginAVG":"b2","endingAVG":"e2","unlockRelationshipLevel":3,"gameMode":1,"gameCost":{"assetType":"ITEM","assetId":"T1","amount":1},
              "gameTargetScore":60,"gameScoreEarn":10,"phase2Score":30,"completeReward":[{"assetType":0,"assetId":"0","amount":100}]},
             {"id":"c3","apostleId":"A1","chapterId":3,"requireRelationshipLevel":3,"requireObeyLevel":3,"unlockCost":{"assetType":"ITEM","assetId":"1007007","amount":3},
              "beginAVG":"nothing","endingAVG":"nothing","unlockRelationshipLevel":4,"gameMode":0,"completeReward":[]}]
            """,
        ["/ConfigData/ApostleGreetingConversation.json"] = """[{"id":"g1","apostleId":"A1","relationLevel":1,"message":"你來啦。","voice":"v_hi"}]""",
        ["/ConfigData/ApostleGiftSetting.json"] = """[{"itemId":"G1","minLevel":1,"maxLevel":9,"expProvide":20},{"itemId":"G2","minLevel":1,"maxLevel":9,"expProvide":50}]""",
        ["/ConfigData/ApostleGiftConversation.json"] = """[{"id":"gc1","apostleId":"A1","giftRarity":1,"message":"謝謝！","voice":"v_thanks"}]""",
        ["/ConfigData/ApostleChapterPoseConversation.json"] = """
            [{"id":"p1","apostleId":"A1","chapterId":2,"pose":1,"messageId":"hand_flirty","message":"手被牽住了。","voice":"v_hand"},
             {"id":"p2","apostleId":"A1","chapterId":2,"pose":2,"messageId":"head_happy","message":"頭髮亂了。","voice":""}]
            """,
        ["/ConfigData/ItemSetting.json"] = """
            [{"itemId":"G1","rarity":1,"iconPath":"","itemType":4},{"itemId":"G2","rarity":3,"iconPath":"","itemType":4},
             {"itemId":"T1","rarity":1,"iconPath":"","itemType":0},{"itemId":"1007007","rarity":4,"iconPath":"","itemType":0}]
            """,
        ["/ConfigData/AVGSpineSetting.json"] = "[]",
        ["/ConfigData/AVGAlbumSetting.json"] = "[]",
    };

    /// <summary>
    /// Home is set by its initializer before this body runs, so its Host method can be used here.
    /// The order inside matters: the table files go in first, then the managers load them, then the
    /// player's state is planted.
    /// </summary>
    public CompanionWorld(Action<ScreenHostOptions>? more = null, Engine.Rendering.IRenderer? renderer = null)
    {
        Host = Home.Host(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            // The four stories are the ones chapters 1 and 2 name as beginAVG and endingAVG. Each
            // has one conversation, such as "b1_1", and the id plus "_1" must match the lines
            // table built next. Chapter 3's "nothing" gets no row here.
            o.SettingsFiles["/ConfigData/AVGSetting.json"] = JsonSerializer.Serialize(new[] { "b1", "e1", "b2", "e2" }.Select(id => StoryFixture.Story(id, id + "_1", true, id + "_1")));
            o.SettingsFiles["/ConfigData/AVGConversationSetting.json"] =
                JsonSerializer.Serialize(new[] { "b1", "e1", "b2", "e2" }.Select(id => StoryFixture.Line(id + "_1", 0, "", "", 0, "故事" + id)));
            // The caller's hook runs last, so a test can replace a table set above.
            more?.Invoke(o);
        }, renderer);
        // A table counts only once its manager has loaded it, so a new entry in Settings needs its
        // type in this list too. A type the services don't know comes back as null and throws on
        // LoadSetting.
        foreach (var t in new[] { typeof(ApostleSettingManager), typeof(ApostleObeyLevelManager), typeof(ApostleSystemSettingManager), typeof(ApostleTalkConversationManager),
                     typeof(ApostleChapterManager), typeof(ApostleGreetingConversationManager), typeof(ApostleGiftSettingManager), typeof(ApostleGiftConversationManager),
                     typeof(ApostleChapterPoseConversationManager), typeof(ItemSettingManager), typeof(AVGSettingManager), typeof(AVGConversationSettingManager),
                     typeof(AVGSpineSettingManager), typeof(AVGAlbumSettingManager), typeof(EnergyPurchaseSettingManager) })
            ((ISettingTable)Host.Services.GetService(t)!).LoadSetting();
        Apostles.Register();
        // The result is dropped; the call is there to have the manager resolved before a test
        // starts.
        Host.Get<UserAvgRecordManager>();
        // At level 2 and relationship 1 chapter 1's demands (1 and 1) are met and its one ticket
        // is covered by the three given below, while chapter 2 still lacks relationship level 2.
        Record(level: 2, rel: 1, chapter: 0);
        // Energy starts at 6 of the table's 10, below the cap. Regeneration counts from the
        // current server time, so no waiting time has built up when the test begins.
        Apostles.userSystemRecord.Value = new UserApostleSystemRecord { energy = 6, lastRegenTime = Game.Core.GameTime.Instance.ServerTime };
        Give(Ticket, 3);
        Give(Candy, 20);
        Give(Photo, 2);
    }

    public UserApostleManager Apostles => Host.Get<UserApostleManager>();

    /// <summary>
    /// Puts a new object in place of the "A1" entry, so a reference taken earlier goes stale.
    /// Claimed values follow exp by position: Record(2, 1, 1, 40, 1) claims 1, and leaving them out
    /// gives an empty array, not null.
    /// </summary>
    public UserApostleRecord Record(int level, int rel, int chapter, int exp = 40, params int[] claimed)
    {
        var r = new UserApostleRecord { id = "r1", apostleId = "A1", level = level, exp = exp, relationshipLevel = rel, chapter = chapter, rewardClaimed = claimed };
        Apostles.userApostles["A1"] = r;
        return r;
    }

    /// <summary>The server's record of the companion, as a reply pushes it.</summary>
    public void PushRecord(int level, int rel, int chapter, int exp = 40, params int[] claimed) => Host.Reply(UserApostleManager.FinishTalk, new
    {
        userApostle = new { id = "r1", apostleId = "A1", level, exp, relationshipLevel = rel, chapter, rewardClaimed = claimed },
    });

    /// <summary>
    /// Sets the amount rather than adding to it: Give(Ticket, 3) and then Give(Ticket, 1) leaves 1.
    /// </summary>
    public void Give(string item, int amount) =>
        Host.Get<UserItemManager>().userItemMap[item] = new UserItem(HomeWorld.UserId, item, amount);

    public long Owned(string item) => Host.Get<UserItemManager>().GetUserItemCount(new ItemData(AssetType.ITEM, item, 0));

    /// <summary>
    /// Setup comes right after the push, and three frames pass before the page is handed over. Set
    /// the record and the items first if the opening itself should see them.
    /// </summary>
    public SecretaryPage Open()
    {
        var page = Host.Push<SecretaryPage>(InjectedObjectID.SecretaryPage);
        page.Setup("A1");
        Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// The payloads are raw JSON in sending order, copied into a list, so a message sent later
    /// needs a new call.
    /// </summary>
    public List<string> Sent(string name) => Host.Wire.Sent.Where(s => s.name == name).Select(s => s.payload.GetRawText()).ToList();

    /// <summary>
    /// The bar is looked up only after Exists confirms it. Null means either no bar or a bar
    /// without a text.
    /// </summary>
    public string? Alert() => Host.Exists("CommonAlertBar") ? Host.Find<Game.Ui.Common.CommonAlertBar>().contentText?.Value : null;

    /// <summary>Skips the story now playing to its end, once it shows its first line.</summary>
    public static void EndStory(ScreenHost host, AVGManager avg)
    {
        // Flow and its first conversation appear some frames after the story is asked for, and
        // skipping before that would meet a null Flow. The two frames after the skip let the
        // ending run.
        host.RunUntil(() => avg.curPlayer is AVGPlayer { Flow.currentConversation: not null }, because: "a story playing");
        ((AVGPlayer)avg.curPlayer!).Flow!.SkipStory();
        host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}
