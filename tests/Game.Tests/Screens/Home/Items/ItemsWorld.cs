using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Data.Economy;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Home.Items;

/// <summary>
/// The item screens on the game's container: a small item table with one item of every kind, the usage rows
/// of the boxes, the soul types, the player's level and stacks, and the texts the screens format with.
/// </summary>
public sealed class ItemsWorld : IDisposable
{
    public const string Texts =
        "key,cn\nresources_own_amount,擁有：{0}\nresources_own_text,擁有：\nitem_usable_level_alert,等級{0}可使用\n" +
        "treasure_box_confirm_title,確認\ntreasure_box_confirm_text,獲得{0}個{1}\nitem_name_1006002,英雄自選箱\nitem_name_1005001,天賦石\n" +
        "hero_name_h1,阿波羅\nitem_name_hero_shard,{0}碎片\nTag_A,英雄\nTag_B,材料\nSoulPosition_p1,一號位\nSoulPosition_p2,二號位\n" +
        "SoulPosition_p3,三號位\nSoulPosition_p4,四號位\nitem_name_1004001,體力藥劑\nItemUse_StaminaGained,體力 +{0}\nitem_name_9000000,無色之石\n";

    // itemId, type, rarity, ui, usableLevel, maxUsage, consumeAmount
    static readonly (string id, int type, int rarity, int ui, int level, int max, int consume)[] Rows =
    [
        ("1004001", 0, 2, 4, 1, 99, 1),   // energy potion: AP
        ("1001001", 2, 1, 0, 0, 0, 0),    // material
        ("1006001", 1, 2, 1, 5, 10, 1),   // random box
        ("1006002", 1, 4, 2, 10, 99, 1),  // choose-one box
        ("1006003", 1, 1, 3, 30, 99, 1),  // fixed box, level 30
        ("1006004", 6, 3, 2, 1, 99, 1),   // soul box
        ("1006005", 1, 3, 1, 1, 99, 3),   // a box opened three at a time
        ("1006006", 1, 3, 2, 1, 99, 0),   // a choose-one box that consumes nothing
        ("1009001", 3, 2, 0, 0, 0, 0),    // spirit
        ("1010001", 4, 1, 0, 0, 0, 0),    // other
        ("1011001", 5, 2, 0, 0, 0, 0),    // soul: on no tab
        ("9000000", 2, 0, 0, 0, 0, 0),    // a material of no rarity
    ];

    public static Dictionary<string, string> Tables() => new()
    {
        ["/ConfigData/ItemSetting.json"] = EconomyHost.Json(Rows.Select(i => new
        {
            itemId = i.id, itemType = i.type, rarity = i.rarity, ui = i.ui, usableLevel = i.level, maxUsage = i.max, consumeAmount = i.consume,
            iconPath = "Item_" + i.id + ".png",
        })),
        ["/ConfigData/ItemUsageSetting.json"] = EconomyHost.Json(new object[]
        {
            Usage("U1", "1006002", 7, "h1", 10, "Tag_A"),
            Usage("U2", "1006002", 10, "1005001", 5, "Tag_B"),
            Usage("U3", "1006002", 7, "h2", 10, "Tag_A"),
            Usage("U4", "1006004", 12, "5", 1, ""),
            Usage("U5", "1006006", 10, "1005001", 1, "Tag_B"),
            Usage("U6", "1006001", 1, "0", 100, ""),
        }),
        ["/ConfigData/SoulSkillSetting.json"] = EconomyHost.Json(new (string type, int rank)[] { ("1", 5), ("2", 4), ("3", 5), ("4", 5) }
            .Select(s => new { skillId = "S" + s.type + s.rank, s.rank, typeId = s.type })),
    };

    static object Usage(string id, string item, int type, string asset, int amount, string tag) =>
        new { id, itemId = item, usageType = 1, reward = new { assetType = type, assetId = asset, amount }, tag };

    readonly LocalizationScope _texts;

    public EconomyHost Host { get; }
    public ScreenHost Screen => Host.Screen;
    public UserItemManager Items => Host.Get<UserItemManager>();

    public ItemsWorld(int level = 20, params (string id, int amount)[] stacks) : this(null, level, stacks) { }

    public ItemsWorld(Engine.Rendering.IRenderer? renderer, int level, params (string id, int amount)[] stacks) : this(renderer, level, null, null, stacks) { }

    /// <param name="tables">setting files in place of the fixture's (the demo data's, for pictures)</param>
    /// <param name="texts">the localization table in place of the fixture's</param>
    public ItemsWorld(Engine.Rendering.IRenderer? renderer, int level, Dictionary<string, string>? tables, string? texts, params (string id, int amount)[] stacks)
    {
        _texts = new LocalizationScope(texts ?? Texts);
        Host = new EconomyHost(o => { foreach (var (path, json) in tables ?? Tables()) o.SettingsFiles[path] = json; }, renderer);
        Host.Get<GameAccountManager>().HandleUserProfileUpdate(new UserProfile { userId = "S1100001", level = level, gems = 100, gold = 5000 });
        Items.Register();
        Stacks(stacks);
    }

    /// <summary>The inventory push of these stacks.</summary>
    public void Stacks(params (string id, int amount)[] stacks)
    {
        Items.UpdateItems(stacks.Select(s => new UserItem("S1100001", s.id, s.amount)).ToArray());
        Screen.RunFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        _texts.Dispose();
    }
}
