/*
 * Provides in-memory fakes for the user's items, account and souls, and builds a ScreenHost with
 * them registered as services. WidgetWorld.Host copies the shared settings rows into the host's
 * files, registers the fakes, lets the caller adjust the options and then loads the setting
 * managers. A test that passes in its own fake keeps the reference, so it can change the data or
 * push an update while the widgets are running.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Tests.TestHost;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Ui.Common;

/// <summary>The user's counts as the widgets read them, set by the test.</summary>
sealed class FakeUserItems : IUserItemCounts
{
    public readonly Dictionary<string, long> Backpack = new();
    public long Gems, Gold, Energy, FriendPoints = 0;
    public readonly Subject<bool> Backpacks = new();
    public readonly Subject<Dictionary<string, UserItem>> Updates = new();

    /// <summary>
    /// Currencies come from their own fields, but guild coins are read from the backpack under
    /// 1005004, so Set with that id changes them. An unknown id counts as 0, and a null id is
    /// replaced because a dictionary lookup throws on a null key.
    /// </summary>
    public long GetUserItemCount(ItemData item) => item.asset_type switch
    {
        AssetType.GEM => Gems,
        AssetType.GOLD => Gold,
        AssetType.USER_ENERGY => Energy,
        AssetType.FD_POINT => FriendPoints,
        AssetType.GUILD_COIN => Backpack.GetValueOrDefault("1005004"),
        _ => Backpack.GetValueOrDefault(item.asset_id ?? ""),
    };

    /// <summary>
    /// An item missing from the backpack gives null here, while its count is 0. The cast to int
    /// means that amounts should stay within the int range.
    /// </summary>
    public UserItem? GetUserItemById(string item_id) =>
        Backpack.TryGetValue(item_id, out var n) ? new UserItem("u1", item_id, (int)n) : null;

    public Observable<bool> onBackpackUpdated => Backpacks;
    public Observable<Dictionary<string, UserItem>> onUserItemUpdataList => Updates;

    /// <summary>Changes a backpack count and pushes both update streams, as the manager does.</summary>
    public void Set(string itemId, long amount)
    {
        // The count is stored before the pushes, because subscribers run inside OnNext and may
        // read it back at once.
        Backpack[itemId] = amount;
        // The pushed map holds just the changed item, not the whole backpack.
        Updates.OnNext(new() { [itemId] = new UserItem("u1", itemId, (int)amount) });
        Backpacks.OnNext(true);
    }
}

sealed class FakeAccount : IUserAccount
{
    public User? currentUser { get; set; } = new() { userId = "u1" };
    public UserProfile? currentUserProfile { get; set; } = new() { level = 10, exp = 500, ap = 60, power = 12345 };
    public readonly Subject<UserProfile> Updates = new();
    public Observable<UserProfile> OnUserProfileUpdated => Updates;
    /// <summary>
    /// Change currentUserProfile first and then call this; subscribers receive that same instance.
    /// </summary>
    public void Push() => Updates.OnNext(currentUserProfile!);
}

sealed class FakeSouls : IUserSouls
{
    public readonly Dictionary<string, UserSoul> Map = new();
    /// <summary>
    /// The list is a fresh copy on each read, while userSoulMap exposes the live dictionary. Souls
    /// added to Map later are seen through both.
    /// </summary>
    public IReadOnlyList<UserSoul> userSoulList => Map.Values.ToList();
    public IReadOnlyDictionary<string, UserSoul> userSoulMap => Map;
    public string GetDisplayName(UserSoul soul) => "魂" + soul.typeId;
}

/// <summary>The settings rows the widget tests use, and a screen host with the fakes bound.</summary>
static class WidgetWorld
{
    /// <summary>Loads the level tables too (for hosts that write them).</summary>
    public static ScreenHost Loaded(this ScreenHost host)
    {
        host.Settings<Game.Settings.UserLevelSettingManager>();
        host.Settings<Game.Settings.GameSystemReqiureLevelSettingManager>();
        return host;
    }

    /// <summary>
    /// Tests also depend on what is absent: item 1002999, hero 9999 and god 9999 have no row, and
    /// adding one would change the results of the name tests.
    /// </summary>
    public static readonly Dictionary<string, string> Settings = new()
    {
        ["/ConfigData/ItemSetting.json"] = """
            [{"itemId":"1002001","rarity":3,"iconPath":"Item_1002001.png","itemType":2},
             {"itemId":"1002009","rarity":1,"iconPath":"","itemType":2},
             {"itemId":"1091205","rarity":4,"iconPath":"Item_1091205.png","itemType":3},
             {"itemId":"1005004","rarity":2,"iconPath":"Item_1005004.png","itemType":4},
             {"itemId":"1004001","rarity":2,"iconPath":"Item_1004001.png","itemType":0}]
            """,
        ["/ConfigData/HeroSettings.json"] = """
            [{"heroId":"1205","rarity":2,"heroType":1,"campsite":0,"gender":1},
             {"heroId":"1401","rarity":3,"heroType":3,"campsite":2,"gender":0}]
            """,
        ["/ConfigData/GadgetSetting.json"] = """[{"id":"12","rarity":4}]""",
        ["/ConfigData/CharacterSkinSetting.json"] = """[{"characterId":"1205","skinId":"2","rarity":3}]""",
        ["/ConfigData/MonsterGodSetting.json"] = """[{"monsterGodId":"9001","rarity":2,"star":1},{"monsterGodId":"9002","rarity":5,"star":1}]""",
    };

    public static ScreenHost Host(FakeUserItems? items = null, FakeAccount? account = null, FakeSouls? souls = null, Action<ScreenHostOptions>? more = null,
        Engine.Rendering.IRenderer? renderer = null)
    {
        var host = new ScreenHost(o =>
        {
            foreach (var (path, json) in Settings) o.SettingsFiles[path] = json;
            o.AddServices(s =>
            {
                s.AddSingleton<ItemIconUtility>();
                s.AddSingleton<IUserItemCounts>(items ?? new FakeUserItems());
                s.AddSingleton<IUserAccount>(account ?? new FakeAccount());
                s.AddSingleton<IUserSouls>(souls ?? new FakeSouls());
            });
            // Running the caller's changes after the shared rows lets a test replace one of these
            // files by writing to the same path.
            more?.Invoke(o);
        }, renderer);
        // The managers are loaded once the host exists, since they read the files given in its
        // options.
        host.Settings<Game.Settings.ItemSettingManager>();
        host.Settings<Game.Settings.HeroSettingManager>();
        host.Settings<Game.Settings.GadgetSettingManager>();
        host.Settings<Game.Settings.CharacterSkinSettingManager>();
        host.Settings<Game.Settings.MonsterGodSettingManager>();
        return host;
    }
}
