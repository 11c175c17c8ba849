/*
 * Runs one client against the fixture's server and compares what its managers hold with the JSON
 * world the server reports. The single test goes through login, using a box and receiving a hero
 * push in that order, and each stage builds on the state the one before it left. Answers reach the
 * managers only while the game is stepped, so an assertion on client state first waits through
 * Until for the change it reads. The world snapshot is read again after the box is used, and the
 * hero for the push is taken from that second snapshot.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Web;
using Game.Core.Resources;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The player's data through the game's own composition against the local game server: the login's
/// registrations and fetches fill the managers with the world, an item is used, and a push replaces a hero.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class PlayerDataEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";

    [Fact]
    public async Task The_login_fills_the_managers_with_the_world_an_item_is_used_and_a_push_replaces_a_hero()
    {
        var server = fixture.Server;
        // The fixture's server outlives a single test, so the world is reset before the client
        // logs in; the fixed ids and amounts below rely on its starting state.
        await server.ResetAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        void Until(Func<bool> done, string what) => e2e.Until(done, what);
        var items = game.Get<UserItemManager>();
        var heroes = game.Get<UserHeroManager>();
        var formations = game.Get<UserFormationManager>();
        var titles = game.Get<TitleManager>();
        var poses = game.Get<UserPoseSkinManager>();
        var accounts = game.Get<GameAccountManager>();
        e2e.EnterMainScene();
        // Each manager is filled by its own answer, so the wait needs all five; stopping at the
        // first would let the comparisons below read a manager that is still empty.
        Until(() => items.userItemMap.Count > 0 && heroes.userHeroDic.Count > 0 && formations.curFormationPostion.Count > 0
            && titles.userTitleRecord.Value != null && poses.userRecord.Count > 0, "the initial fetches answered");

        // 1. The pose records are asked for while registering, then the fetches go in the login's order.
        var log = await server.GetLogAsync();
        string[] mine = ["Pose:GetRecord", "UserProfile:GetGadgetInfo", "GetUserItemList", "Hero:GetUserAllHero", "UserTitle:GetMyTitle", "Formation:GetUserAllFormation"];
        // Other events in the log are filtered out, but the order and number of these six must
        // match exactly, so a fetch sent twice fails as well.
        Assert.Equal(mine, log.Where(e => e.Kind == "socket" && mine.Contains(e.Event)).Select(e => e.Event));

        // 2. The managers hold the world.
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        // Compared as dictionaries, so the order of the stacks does not matter; the heroes below
        // are compared as sequences, where it does.
        Assert.Equal(world.GetProperty("items").EnumerateArray().ToDictionary(s => s.GetProperty("itemId").GetString()!, s => s.GetProperty("amount").GetInt32()),
            items.userItemMap.ToDictionary(s => s.Key, s => s.Value.amount));
        Assert.Equal(world.GetProperty("heroes").EnumerateArray().Select(h => h.GetProperty("heroId").GetString()), heroes.userHeroDic.Keys);
        Assert.False(heroes.IsUserHeroUnlocked("1301")); // known by its shards
        Assert.Equal("NORMAL-0", formations.normalTeamId);
        Assert.Equal(6, formations.GetCurrentUserFormation().formationPosition!.Length);
        Assert.Equal(["NORMAL-0", "NORMAL-1"], formations.allFormation.Keys);
        Assert.Equal(world.GetProperty("title").GetProperty("titleRank").GetInt32(), titles.userTitleRecord.Value!.titleRank);
        Assert.Equal(world.GetProperty("poses").GetArrayLength(), poses.userRecord.Count);
        Assert.True(heroes.OwnedPose("1001", 1));
        Assert.False(heroes.OwnedPose("1001", 2));

        // 3. A box: the stack drops, the gold follows the pushed profile, the popup shows what the server drew.
        UseItemRewardPopup? draw = null;
        // Subscribed before the item is used, so the reply cannot pass unseen; the sums and the
        // slot count below are worked out from it.
        using var _draws = game.Get<NodeSocket>().SubscribeResponseFor<UseItemRewardPopup>(UserItemManager.UseItemRewardPopupEvent).Subscribe(r => draw = r);
        var shown = 0;
        using var _shown = items.onItemReward.Subscribe(_ => shown++);
        var goldBefore = accounts.currentUserProfile!.gold;
        var expBefore = items.GetUserItemById("1001001")?.amount ?? 0;
        items.UseItem(items.GetUserItemById("1006001")!, 1);
        // One box is used and four must remain, so the stack starts at five.
        Until(() => shown == 1 && items.GetUserItemById("1006001")!.amount == 4, "the box used");
        Until(() => accounts.currentUserProfile!.gold != goldBefore || items.GetUserItemById("1001001")?.amount != expBefore, "the draw applied");

        world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        // Sums over the rewards because one asset may be drawn more than once, and gives 0 for an
        // asset not drawn. If only gold came, the item check below becomes expBefore + 0.
        long Drawn(AssetType type, string id) => draw!.rewardList!.Where(r => r.assetType == type && r.assetId == id).Sum(r => (long)r.amount);
        Assert.Equal(world.GetProperty("profile").GetProperty("gold").GetInt64(), accounts.currentUserProfile!.gold);
        Assert.Equal(goldBefore + Drawn(AssetType.GOLD, "0"), accounts.currentUserProfile.gold);
        Assert.Equal(expBefore + Drawn(AssetType.ITEM, "1001001"), items.GetUserItemById("1001001")?.amount ?? 0);
        Assert.Equal(4, Stack(world, "1006001"));
        // Single also proves that exactly one reward popup is in the scene tree.
        var popup = loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<CommonRewardPopup>()).Single(p => p != null)!;
        Assert.Equal(draw!.rewardList!.Length, popup.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true).Count());

        // 4. A push from elsewhere replaces the hero and tells the heroes of the push.
        var pushed = new List<Dictionary<string, UserHero>>();
        using var _pushes = heroes.onUserHeroUpdateList.Subscribe(pushed.Add);
        var stored = world.GetProperty("heroes").EnumerateArray().Single(h => h.GetProperty("heroId").GetString() == "1101");
        // Kept as raw JSON fields so that the pushed record differs from the stored hero in its
        // star alone.
        var record = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(stored.GetRawText())!;
        record["star"] = JsonSerializer.SerializeToElement(4);
        Assert.Equal(1, await server.PushAsync(DevEmit.Reply(new[] { record }, UserHeroManager.UserHeroUpdateEvent)));
        Until(() => pushed.Count == 1, "the hero push");
        Assert.Equal(["1101"], pushed[0].Keys);
        Assert.Equal(4, heroes.GetUserHero("1101")!.star);
    }

    /// <summary>
    /// Returns 0 when the user has no such stack, and throws if two stacks share the item id.
    /// </summary>
    static int Stack(JsonElement user, string itemId) =>
        user.GetProperty("items").EnumerateArray().Where(s => s.GetProperty("itemId").GetString() == itemId).Select(s => s.GetProperty("amount").GetInt32()).SingleOrDefault();
}
