/*
 * Tests UserItemManager: how much of an asset the user owns, whether costs can be paid, how stacks
 * change, and what using an item sends and shows. The constructor builds a host with a small item
 * table, registers the manager and pushes five starting stacks on which the expected amounts rest.
 * Amounts come from several sources, namely the profile, the stacks, the hero and god records and
 * an optional friend service, and many cases are set up so that reading the wrong source gives a
 * different number. Later tests push more stacks or events and read the map, the streams, the log
 * and the popup in the node tree.
 */
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Data.Progression;

[Collection(CoreStatics.Name)]
public sealed class UserItemManagerTests : IDisposable
{
    /// <summary>
    /// Item 1002002 has no icon path, for the fallback name. The guild-coin item 1005004 is left
    /// out although a stack of it is pushed, so the manager also meets a stack without settings.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/ItemSetting.json"] = """
            [{"itemId":"1001001","itemType":0,"iconPath":"Item_1001001.png"},
             {"itemId":"1002001","itemType":2,"iconPath":"Item_1002001.png"},
             {"itemId":"1002002","itemType":2,"iconPath":""},
             {"itemId":"1006001","itemType":1,"iconPath":"Item_1006001.png"}]
            """,
    };

    /// <summary>
    /// A fixed balance of 7 makes it plain that the number came from this service.
    /// </summary>
    sealed class Friends : IFriendPoints
    {
        public int friendPoint => 7;
    }

    readonly PlayerDataHost _host;
    readonly UserItemManager _items;

    /// <summary>
    /// xUnit uses this public constructor. The private one lets a test build a second instance
    /// whose host has the friend service.
    /// </summary>
    public UserItemManagerTests() : this(friends: false) { }

    UserItemManagerTests(bool friends)
    {
        // Without friends no options are passed and IFriendPoints is not added, which is the case
        // where friend points count as 0.
        _host = new PlayerDataHost(Tables, friends ? o => o.AddServices(s => s.AddSingleton<IFriendPoints>(new Friends())) : null);
        _host.Table<ItemSettingManager>();
        _items = _host.Get<UserItemManager>();
        _items.Register();
        // The zero stack of 1002002 is dropped on arrival, so four stacks remain.
        Push(("1001001", 25), ("1002001", 3), ("1002002", 0), ("1005004", 150), ("1006001", 2));
    }

    public void Dispose() => _host.Dispose();

    void Push(params (string id, int amount)[] stacks) =>
        _host.Receive(UserItemManager.UserItemUpdateEvent, stacks.Select(s => new { userId = PlayerDataHost.UserId, itemId = s.id, amount = s.amount }).ToArray());

    /// <summary>
    /// 100, 5000 and 60 are the values of the host's profile. For GUILD_COIN the given id is
    /// ignored and stack 1005004, with 150, is read.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GEM, null, 100)]
    [InlineData(AssetType.GOLD, "", 5000)]
    [InlineData(AssetType.USER_ENERGY, null, 60)]
    [InlineData(AssetType.GUILD_COIN, "anything", 150)] // always the guild-coin stack
    [InlineData(AssetType.FD_POINT, null, 0)] // no friend record yet
    [InlineData(AssetType.ITEM, "1001001", 25)]
    [InlineData(AssetType.ITEM, "9999999", 0)]
    public void Owned_amounts_come_from_the_profile_the_stacks_or_the_friend_record(AssetType type, string? id, long expected) =>
        Assert.Equal(expected, _items.GetUserItemCount(new ItemData(type, id, 1)));

    /// <summary>
    /// Each type is asked for with asset id "0" while a stack of 230 lies under that same id. A
    /// result of 230 would mean that the lookup had gone to the backpack.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GEM, 100)]
    [InlineData(AssetType.GOLD, 5000)]
    [InlineData(AssetType.PVP_COIN, 0)] // the profile's pvpCoin
    [InlineData(AssetType.VIP_EXP, 0)]
    [InlineData(AssetType.USER_EXP, 0)]
    [InlineData(AssetType.REAL_MONEY, 0)]
    [InlineData(AssetType.FD_POINT, 0)]
    public void A_stack_under_a_currency_s_asset_id_is_never_read_as_that_currency(AssetType type, long expected)
    {
        Push(("0", 230)); // what a grant filed as an item "0" leaves in the backpack
        Assert.Equal(expected, _items.GetUserItemCount(new ItemData(type, "0", 1)));
    }

    [Theory]
    [InlineData(AssetType.HERO_SHARD, "1001001", 60)] // the hero's record, not the stack of the same id
    [InlineData(AssetType.HERO_SHARD, "1002", 0)] // a hero not owned
    [InlineData(AssetType.GOD_SHARD, "2001", 45)]
    [InlineData(AssetType.GOD_SHARD, "2999", 0)] // a god not owned
    [InlineData(AssetType.ITEM, "1001001", 25)]
    public void Shards_are_counted_on_the_hero_and_monster_god_records(AssetType type, string id, long expected)
    {
        // These two managers are registered in this test alone, because shard counts are read from
        // their records.
        _host.Get<UserHeroManager>().Register();
        _host.Get<UserMonsterGodManager>().Register();
        // Hero 1001001 shares its id with an item stack of 25, so the 60 can only come from the
        // hero record.
        _host.Receive(UserHeroManager.UserHeroUpdateEvent, new[] { new { heroId = "1001001", star = 1, itemValue = 60 } });
        _host.Receive(UserMonsterGodManager.UserMonsterGodUpdateEvent, new[] { new { monsterGodId = "2001", star = 1, shards = 45 } });
        Assert.Equal(expected, _items.GetUserItemCount(new ItemData(type, id, 1)));
        // The cost of 45 sits on the edge: 60 and exactly 45 are enough, 25 and 0 are not.
        Assert.Equal(expected >= 45, _items.CheckEnoughCost(new CostData(type.ToString(), id, 45)));
    }

    [Fact]
    public void Friend_points_come_from_the_friend_record_when_there_is_one()
    {
        // The second instance has its own host, hence the using. Paying 7 out of 7 checks that the
        // comparison includes equality.
        using var withFriends = new UserItemManagerTests(friends: true);
        Assert.Equal(7, withFriends._items.GetUserItemCount(new ItemData(AssetType.FD_POINT, null, 1)));
        Assert.True(withFriends._items.CheckEnoughCost(new CostData("FD_POINT", "", 7)));
    }

    /// <summary>
    /// No costs, whether null or empty, count as affordable. One short entry fails the whole list,
    /// as with 4 of the 3 held of 1002001.
    /// </summary>
    public static TheoryData<CostData[]?, bool> Costs => new()
    {
        { null, true },
        { [], true },
        { [new("GOLD", "", 5000), new("ITEM", "1002001", 3)], true },
        { [new("GOLD", "", 100), new("ITEM", "1002001", 4)], false }, // the second is short
        { [new("GUILD_COIN", "0", 150)], true },
        { [new("GEMS", "", 1)], false }, // no such asset type
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void Costs_are_affordable_when_every_one_is_owned_in_full(CostData[]? costs, bool expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, _items.CheckEnoughCost(costs));
        // An asset type that cannot be read makes the cost unaffordable and is logged; an ordinary
        // shortage must not produce that message.
        Assert.Equal(costs?.Any(c => c.assetType == "GEMS") == true, log.Has("unknown asset type"));
    }

    [Fact]
    public void A_push_replaces_the_stacks_it_names_drops_empty_ones_and_lets_the_last_record_of_an_id_win()
    {
        var changes = new List<Dictionary<string, UserItem>>();
        var backpack = 0;
        using var _1 = _items.onUserItemUpdataList.Subscribe(changes.Add);
        using var _2 = _items.onBackpackUpdated.Subscribe(_ => backpack++);

        // Covers a removal, a repeated id and a stack that is first filled and then emptied. The
        // last record decides: 1002001 ends at 4 and 1006001 is gone.
        Push(("1001001", 0), ("1002001", 9), ("1002001", 4), ("1006001", 5), ("1006001", 0));

        Assert.False(_items.userItemMap.ContainsKey("1001001"));
        Assert.Equal(4, _items.GetUserItemById("1002001")!.amount);
        Assert.Null(_items.GetUserItemById("1006001"));
        Assert.Equal(150, _items.GetUserItemById("1005004")!.amount); // not named: kept
        var change = Assert.Single(changes);
        // Removed stacks stay in the emitted change with amount 0, although they have left the
        // map. Listeners need that entry to learn of the removal.
        Assert.Equal(["1001001", "1002001", "1006001"], change.Keys);
        Assert.Equal(0, change["1001001"].amount);
        Assert.Equal(4, change["1002001"].amount);
        // Five records in one push raise one backpack notification.
        Assert.Equal(1, backpack);
    }

    [Fact]
    public void Stacks_by_type_are_the_owned_ones_of_the_type_list()
    {
        // 1002002 has the same type in the table but is not owned, so it is left out.
        Assert.Equal(["1002001"], _items.GetUserItemByType(ItemType.MATERIAL).Select(s => s.itemId));
        Assert.Equal(["1006001"], _items.GetUserItemByType(ItemType.BOX).Select(s => s.itemId));
        // SOUL does not narrow the result: every owned stack comes back, even 1005004, which has
        // no row in the item table.
        Assert.Equal(["1001001", "1002001", "1005004", "1006001"], _items.GetUserItemByType(ItemType.SOUL).Select(s => s.itemId));
    }

    [Fact]
    public void Local_consumption_takes_stacks_logs_shortages_and_leaves_currencies_to_the_profile_push()
    {
        using var log = new LogCapture();
        var backpack = 0;
        using var _ = _items.onBackpackUpdated.Subscribe(_ => backpack++);
        // 25 less 5 leaves 20. The 4 asked of 1002001 exceed the 3 held, so that stack is left
        // whole instead of being emptied, and one line is logged. Gold and gems are skipped
        // without a log line.
        _items.LocalConsumeItems([new("ITEM", "1001001", 5), new("ITEM", "1002001", 4), new("GOLD", "", 100), new("GEM", null, 1)]);

        Assert.Equal(20, _items.GetUserItemById("1001001")!.amount);
        Assert.Equal(3, _items.GetUserItemById("1002001")!.amount);
        Assert.Equal(5000, _items.GetUserItemCount(new ItemData(AssetType.GOLD, "", 0)));
        Assert.Single(log.Lines, l => l.Contains("Not enough item to consume", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("\"assetId\":\"1002001\"", StringComparison.Ordinal));
        // One notification for the whole call, not one for each cost.
        Assert.Equal(1, backpack);
    }

    [Fact]
    public void Using_an_item_sends_its_id_and_amount_and_the_chosen_outcome()
    {
        var stack = _items.GetUserItemById("1006001")!;
        _items.UseItem(stack, 2);
        // The chosen reward is reduced to its asset id and amount. When nothing is chosen, choices
        // is still sent, as null.
        _items.UseItem(stack, 1, new RewardSetting { assetType = AssetType.HERO, assetId = "1203", amount = 1 });
        var sent = _host.Sent("UseItem");
        Assert.Equal("""{"itemId":"1006001","amount":2,"choices":null}""", sent[0].GetRawText());
        Assert.Equal("""{"itemId":"1006001","amount":1,"choices":[{"id":"1203","amount":1}]}""", sent[1].GetRawText());
        _items.FetchUserItems();
        Assert.Equal("", _host.Sent("GetUserItemList").Single().GetString());
    }

    /// <summary>
    /// The number is the count of reward slots shown, and 0 means no popup at all. Stamina is
    /// hidden only when it is the sole reward: together with gold, both are shown.
    /// </summary>
    public static TheoryData<AssetType[], int> RewardLists => new()
    {
        { [AssetType.USER_ENERGY], 0 },
        { [AssetType.USER_ENERGY, AssetType.GOLD], 2 },
        { [AssetType.ITEM, AssetType.RED_POCKET, AssetType.RED_POCKET], 1 },
        { [AssetType.RED_POCKET, AssetType.RED_POCKET], 0 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(RewardLists))]
    public void The_reward_popup_of_a_used_item_leaves_out_red_pockets_and_a_lone_stamina_reward(AssetType[] rewards, int shown)
    {
        var fired = 0;
        using var _ = _items.onItemReward.Subscribe(_ => fired++);
        _host.Receive(UserItemManager.UseItemRewardPopupEvent, new
        {
            itemId = "1006001",
            rewardList = rewards.Select((t, i) => new { assetType = (int)t, assetId = "1001001", amount = i + 1 }).ToArray(),
        });
        // The popup is looked for in the node tree, so the loop runs a few frames first to let it
        // appear.
        _host.Host.RunFrames(5);
        var popup = _host.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonRewardPopup>()).FirstOrDefault(p => p != null);
        Assert.Equal(shown > 0, popup != null);
        // The reward event fires once when a popup is shown and not at all when everything was
        // filtered out.
        Assert.Equal(shown > 0 ? 1 : 0, fired);
        // Inactive slots are counted too, so a slot that is not yet active does not lower the
        // number.
        if (popup != null) Assert.Equal(shown, popup.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());
    }

    /// <summary>
    /// Item names are the icon path without its extension. GUILD_COIN uses the icon of 1005004
    /// whatever the id, and an item with an empty path falls back to the name of its asset type.
    /// </summary>
    [Theory]
    [InlineData(AssetType.GOLD, "", "Gold")]
    [InlineData(AssetType.USER_ENERGY, "", "Stamina")]
    [InlineData(AssetType.GUILD_COIN, "x", "Item_1005004")]
    [InlineData(AssetType.ITEM, "1002001", "Item_1002001")]
    [InlineData(AssetType.ITEM, "1002002", "ITEM")] // no icon path
    public void Atlas_icon_names(AssetType type, string id, string expected) =>
        Assert.Equal(expected, _items.GetAtlasIconName(new ItemData(type, id, 1)));

    /// <summary>
    /// Each interface has to resolve to the same instance as its concrete class. A second
    /// UserItemManager would hold none of the stacks pushed to this one, and a widget reading it
    /// would show wrong amounts.
    /// </summary>
    [Fact]
    public void The_widgets_read_this_manager()
    {
        Assert.Same(_items, _host.Get<IUserItemCounts>());
        Assert.Same(_host.Get<Game.Net.GameAccountManager>(), _host.Get<IUserAccount>());
        Assert.Same(_host.Get<Game.Net.PlayerPrefsManager>(), _host.Get<IPlayerPrefs>());
    }
}
