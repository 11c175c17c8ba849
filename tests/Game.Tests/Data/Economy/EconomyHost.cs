/*
 * Runs the game without a window for the economy tests, with the test playing the server. The
 * constructor puts a fake clock behind the static GameTime, builds the ScreenHost over in-memory
 * settings, connects the socket and loads the setting tables. A test then calls a manager from
 * Get, reads what went out with Sent, and answers with Reply or Refuse, which run a frame before
 * they return. GameTime is shared by the whole process, so two hosts must not be alive at once,
 * and Dispose has to run to clear it.
 */
using System.Text.Json;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Data.Economy;

/// <summary>
/// The game's container headless (installers, UI manager, socket over the fake wire) with small settings tables,
/// a fake server clock and the player's profile; the server's side is answered by hand.
/// </summary>
public sealed class EconomyHost : IDisposable
{
    /// <summary>A Saturday noon: the day's reset is at 21:00, the week's on Sunday 21:00.</summary>
    public static readonly DateTimeOffset Now = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Starts at Now. GameTime reads this clock, so a test that moves it moves the game's time as
    /// well.
    /// </summary>
    public FakeTimeProvider Clock { get; } = new(Now);
    public ScreenHost Screen { get; }

    /// <param name="renderer">a window's renderer for pictures; headless when not given</param>
    public EconomyHost(Action<ScreenHostOptions>? configure = null, Engine.Rendering.IRenderer? renderer = null)
    {
        // Set before the ScreenHost is built, so that a service reading the time while it is made
        // gets the fake clock.
        GameTime.UseInstance(new GameTime(Clock) { lastLoginTime = Now.UtcDateTime });
        Screen = new ScreenHost(o =>
        {
            // The defaults go in first and configure runs after them, so a test that sets the same
            // path replaces that whole table, not single rows of it.
            foreach (var (path, json) in Tables) o.SettingsFiles[path] = json;
            configure?.Invoke(o);
        }, renderer);
        Screen.ConnectSocket();
        // A table type the container does not hold comes back as null and is passed over, so the
        // list below may contain more types than are registered.
        foreach (var t in SettingTables) (Screen.Services.GetService(t) as Game.Settings.ISettingTable)?.LoadSetting();
    }

    /// <summary>
    /// Found by reflection, so a new table class is picked up without being listed here. Abstract
    /// types and open generic definitions are left out because they cannot be instantiated. Being
    /// static, the scan runs once for all hosts.
    /// </summary>
    static readonly Type[] SettingTables = typeof(Game.Settings.ISettingTable).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(Game.Settings.ISettingTable).IsAssignableFrom(t) && !t.IsGenericTypeDefinition).ToArray();

    /// <summary>The fixture's tables (setting path → JSON); a test may replace one before the host is made.</summary>
    public static Dictionary<string, string> Tables => new()
    {
        ["/ConfigData/AVGSetting.json"] = Json(Enumerable.Range(1, 14).Select(i => new { id = i.ToString(), name = "s" + i, conversationIds = new[] { "c" + i }, startId = "c" + i })),
        ["/ConfigData/LoginRewardItemSetting.json"] = Json(new[] { new { id = "3-14", month = 3, day = 14, rewards = new[] { new { assetType = 1, assetId = "0", amount = 500 } } } }),
        ["/ConfigData/CheckinRewardSetting.json"] = Json(new[] { 3, 1, 2 }.Select(d => new { day = d, lateGetRequiredGem = 10 * d, rewards = Array.Empty<object>() })),
        ["/ConfigData/WelfareDailyAPBonusSetting.json"] = Json(new[] { new { id = "1", recoveryCost = new[] { new { assetType = "GEM", assetId = "0", amount = 50 } } } }),
        ["/ConfigData/ClanTowerSetting.json"] = Json(new[] { new { id = "1", requiredUserLevel = 15 } }),
        ["/ConfigData/GameSystemReqiureLevelSetting.json"] = Json(new[] { new { systemKey = "MultiBoss", requireLevel = 20 } }),
        ["/ConfigData/ClanTowerChapterSetting.json"] = Json(new[] { 9, 10 }.Select(ch => new
        {
            id = "c" + ch, campsite = 0, chapterIndex = ch,
            treasureRewards = new[] { new { assetType = 10, assetId = "T" + ch, amountType = 0, amount = ch } },
        })),
        ["/ConfigData/CampsiteSetting.json"] = Json(new[] { new
        {
            // The Profile method's defaults, level 20 at chapter 2 battle 3, lie below the battle
            // index of 6 and the level of 25 in this row. A test that needs them reached has to
            // pass higher numbers.
            settingId = "1", matchTypeMultiplier = 2, initialSlotCount = 2, maxSlotCount = 4, campsiteRequiredChapterIndex = 2, campsiteRequiredBattleIndex = 6,
            heroTypeRequiredUserLevel = 25, slotUnlockCosts = new[] { new { assetType = "GEM", assetId = "0", amount = 200 } },
        } }),
        ["/ConfigData/CampsiteStatBonusSetting.json"] = Json(new[] { (1, 1.5f), (2, 2.5f), (3, 3.0f), (4, 2.0f), (5, 2.5f) }
            .Select(b => new { rarity = 1, star = b.Item1, bonusValue = b.Item2 })),
        ["/ConfigData/HeroSettings.json"] = Json(new[] { ("h1", 2, 1), ("h2", 2, 3), ("h3", 2, 1), ("h4", 2, 1), ("h5", 0, 0) }
            .Select(h => new { heroId = h.Item1, campsite = h.Item2, heroType = h.Item3, active = true })),
        ["/ConfigData/StoreItemPoolSetting.json"] = Json(new object[]
        {
            new { storeId = 3, storeItemId = 1, level = 1, purchaseLimit = 5, resetDetail = new { resetType = 1 } },
            new { storeId = 3, storeItemId = 2, level = 1, purchaseLimit = 5, resetDetail = new { resetType = 0 } },
            new { storeId = 3, storeItemId = 3, level = 1, purchaseLimit = 0, resetDetail = new { resetType = 1 } },
            new { storeId = 3, storeItemId = 4, level = 1, purchaseLimit = -3, resetDetail = new { resetType = 1 } },
            new { storeId = 3, storeItemId = 5, level = 30, purchaseLimit = 5, resetDetail = new { resetType = 2 } },
        }),
        ["/ConfigData/EnergyPurchaseSetting.json"] = Json(new object[]
        {
            new { id = "1", gameSystem = 0, dailyFree = 1, purchaseLimit = 5, costs = new[] { new { assetType = "GEM", assetId = "0", amount = 50 } } },
            new { id = "2", gameSystem = 15, dailyFree = 0, purchaseLimit = 0 },
        }),
        ["/ConfigData/ChapterUnlockRequirement.json"] = Json(new object[]
        {
            new { chapterId = "1-5", heroQuality = 5, qualityCount = 0, userLevel = 20 },
            new { chapterId = "1-6", eqLevel = 3, eqLevelCount = 6 },
            new { chapterId = "1-7", heroQuality = 2, qualityCount = 2 },
            new { chapterId = "1-8" },
        }),
        ["/ConfigData/ChapterProgressReward.json"] = Json(new[] { new { chapterId = "3", count = 10, rewards = new[] { new { assetType = 0, assetId = "0", amount = 30 } } } }),
    };

    /// <summary>
    /// Uses the serializer's default options, which apply no naming policy, so property names go
    /// out exactly as the anonymous objects spell them.
    /// </summary>
    public static string Json(object value) => JsonSerializer.Serialize(value);

    public T Get<T>() where T : notnull => Screen.Get<T>();

    public FakeSocketTransport Wire => Screen.Wire;

    public void Frames(int n = 1) => Screen.RunFrames(n);

    /// <summary>The server answers <paramref name="name"/> with <paramref name="data"/>; the frame that delivers it runs.</summary>
    public void Reply(string name, object? data, string? error = null)
    {
        // The name goes in twice, as the event the socket receives and inside the envelope. With
        // an error given and data null, this is the second form of refusal, a reply that carries
        // its own error.
        Wire.Receive(name, NetHost.Envelope(data, error, name: name));
        Frames();
    }

    /// <summary>The server refuses <paramref name="name"/> with the "error" event.</summary>
    public void Refuse(string name, string error = "Refused")
    {
        // The event is called "error" whichever request failed, so the name inside the envelope is
        // what ties the refusal to its request.
        Wire.Receive("error", NetHost.Envelope(null, error, name: name));
        Frames();
    }

    /// <summary>
    /// Holds the payloads under this name since the host was made, in sending order. The list is a
    /// copy, so a test that wants to see later messages must call again. A test that expects one
    /// more message has to note the count beforehand.
    /// </summary>
    public IReadOnlyList<JsonElement> Sent(string name) => Wire.Sent.Where(s => s.name == name).Select(s => s.payload).ToList();

    /// <summary>
    /// Hands the profile straight to the account manager without using the wire, so no frame is
    /// run. createTime is nullable because Now is not a constant and cannot be a default value;
    /// left out, the account was created at Now.
    /// </summary>
    public void Profile(int level = 20, int chapter = 2, int battleIndex = 3, Dictionary<string, string>? tutorialProgress = null, DateTime? createTime = null) =>
        Get<GameAccountManager>().HandleUserProfileUpdate(new UserProfile
        {
            userId = "S1100001", level = level, chapter = chapter, battleIndex = battleIndex, tutorialProgress = tutorialProgress,
            createTime = createTime ?? Now.UtcDateTime,
        });

    public void Dispose()
    {
        // The screen goes first, while GameTime still has the fake clock, so that anything reading
        // the time during shutdown finds it. Clearing the static keeps this clock out of the next
        // test.
        Screen.Dispose();
        GameTime.UseInstance(null);
    }
}
