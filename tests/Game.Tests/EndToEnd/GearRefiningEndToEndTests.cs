/*
 * Calls the gear manager directly, with no page involved, to send one honest and one altered
 * refining request. The test works out rolls, experience, rank and cost itself, as a page would,
 * then compares client and world after each request. The second part starts from the gear, cost
 * and experience the first part left behind, so the order matters. Current fetches the client's
 * gear by id, while WorldGear and Stack read the same facts from the server's JSON.
 */
using System.Text.Json;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Gear refining through the game's own composition against the local game server: the multipliers rolled with a
/// fresh seed are accepted and the world follows; tampered ones are refused and the client falls back to the
/// server's gear and stones. The battle power after login is the server's.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GearRefiningEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";
    const string Stone = "1002018";

    [Fact]
    public async Task Rolled_multipliers_are_accepted_tampered_ones_refused_and_the_power_is_the_servers()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        void Until(Func<bool> done, string what) => e2e.Until(done, what);
        var items = game.Get<UserItemManager>();
        var formations = game.Get<UserFormationManager>();
        var gears = game.Get<UserGearManager>();
        var souls = game.Get<UserSoulManager>();
        var gods = game.Get<UserMonsterGodManager>();
        var gallery = game.Get<HeroGalleryManager>();
        var spirits = game.Get<UserSpiritManager>();
        var horoscope = game.Get<HoroscopeManager>();
        var power = game.Get<TotlePowerManager>();
        e2e.EnterMainScene();
        // Waits for every listed manager to have its data, because a power compared earlier could
        // be built from half the account.
        Until(() => items.userItemMap.Count > 0 && formations.curFormationPostion.Count > 0 && souls.userSoulList.Count > 0 && gods.userProfile.Count > 0
            && gallery.userRecords.Count > 0 && spirits.spiritProfiles.Count > 0 && horoscope.horoscopeProfile != null
            && game.Get<TitleManager>().userTitleRecord.Value != null && game.Get<UserHeroManager>().userHeroDic.Count > 0, "the initial fetches answered");

        // The power shown is the one the server keeps in the profile.
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        Assert.Equal(world.GetProperty("profile").GetProperty("power").GetInt32(), power.power);
        var log = await server.GetLogAsync();
        string[] mine = ["Soul:List", "UserSpirit:Profile", "Horoscope:Profile", "UserMonsterGod:GetUserRecords", "UserMonsterGod:GetAllProfile",
            "UserMonsterGod:GetUserResonanceProfile", "Gallery:GetUserRecord"];
        // No Distinct here: the order must match, and a request sent twice at login fails the
        // test.
        Assert.Equal(mine, log.Where(e => e.Kind == "socket" && mine.Contains(e.Event)).Select(e => e.Event));

        // 1. A fresh seed, three rolls, the cost of three uses of the stone of value rank 0.
        var gear = formations.GetCurrentUserFormation().formationPosition!.Select(p => p.positionGrade).OfType<UserFormationPositionGrade>()
            .SelectMany(g => g.userGears ?? []).First(g => g.valueRank == 0 && g.rarityRank >= 1);
        var weights = game.Get<GearValueRankUpCritWeightSettingManager>().GetCritWeightSettings();
        var stone = game.Get<GearValueUpgradeItemSettingManager>().GetSetting(gear.gearType, gear.valueRank)!;
        var next = game.Get<GearValueSettingManager>().GetSetting(gear.gearType, gear.valueRank + 1)!;
        var seed = PseudoRandom.RandomSeed();
        // Roll k is worked out from the seed, its index and the weights, so the seed sent along
        // with the rolls is enough to work them out again.
        var rolls = Enumerable.Range(0, 3).Select(k => PseudoRandom.ValueMultiplier(seed, k, weights)).ToArray();
        // Each roll multiplies the stone's experience. With 10 per stone and rolls of 1, 2 and 1,
        // a gear at 0 reaches 40.
        var exp = gear.valueExp + rolls.Sum(m => stone.exp * m);
        // Reaching the threshold exactly is enough to rank up, and at most one rank is gained.
        var rank = exp >= next.requiredTotalExp ? next.rank : gear.valueRank;
        // The cost follows the number of rolls, not their multipliers, so a high roll gives more
        // experience for the same stones. The wait below expects exactly 3 fewer, which relies on
        // one stone per use.
        var cost = new CostData("ITEM", stone.itemId, stone.amount * rolls.Length);
        var stonesBefore = items.GetUserItemById(Stone)!.amount;
        var placed = new List<UserGear>();
        // Subscribed before the request so the reply can't be missed; the wait then expects
        // exactly one gear from it.
        using var _placed = gears.userGearSubject.Subscribe(placed.Add);
        // The new rank and experience go in first, followed by the values the gear had before.
        gears.GearValueRankUp(gear, [cost], rolls, seed, rank, exp, gear.valueRank, gear.valueExp);
        items.LocalConsumeItems([cost]);
        Until(() => placed.Count == 1 && items.GetUserItemById(Stone)!.amount == stonesBefore - 3, "the refining reply and the stones' push");

        // 2. The request went with its seed and rolls; the world's gear and stones are the client's.
        var sent = (await server.WaitForAsync(UserGearManager.ValueRankUpEvent)).Single().Payload;
        Assert.Equal(seed, sent.GetProperty("seed").GetString());
        Assert.Equal(rolls, sent.GetProperty("multipliers").EnumerateArray().Select(m => m.GetInt32()));
        // Looked up again by id, so the checks read what the formation holds now and not a
        // reference taken before the reply.
        var refined = Current(formations, gear.userGearId!);
        world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        var stored = WorldGear(world, gear.userGearId!);
        Assert.Equal((rank, exp), (refined.valueRank, refined.valueExp));
        Assert.Equal((stored.GetProperty("valueRank").GetInt32(), stored.GetProperty("valueExp").GetInt32()), (refined.valueRank, refined.valueExp));
        Assert.Equal(Stack(world, Stone), items.GetUserItemById(Stone)!.amount);
        Assert.Equal(world.GetProperty("profile").GetProperty("power").GetInt32(), power.power);

        // 3. Tampered rolls: the "error" names the request, the world stays, the client goes back to the server's.
        var refusals = new List<SocketRefusal>();
        using var _refused = game.Get<NodeSocket>().onRefused.Subscribe(refusals.Add);
        // The user's whole record is kept as raw text, so the later comparison catches any change
        // to it, not just to gear and stones.
        var before = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetRawText();
        var seed2 = PseudoRandom.RandomSeed();
        // Adding 1 makes each multiplier differ from what its seed gives: a roll of 2 is sent as
        // 3.
        var tampered = Enumerable.Range(0, 3).Select(k => PseudoRandom.ValueMultiplier(seed2, k, weights) + 1).ToArray();
        // Login already caused such fetches, so the count is taken first and the wait below asks
        // for one more.
        var fetches = (await server.GetLogAsync()).Count(e => e.Event == "GetUserItemList");
        gears.GearValueRankUp(refined, [cost], tampered, seed2, refined.valueRank, refined.valueExp + tampered.Sum(m => stone.exp * m), refined.valueRank, refined.valueExp);
        items.LocalConsumeItems([cost]);
        Assert.NotEqual(exp, refined.valueExp); // shown at once
        // The value to return to is the experience reached by the accepted request, not the one
        // from login.
        Until(() => refusals.Count == 1 && refined.valueExp == exp, "the refusal and the gear put back");
        Assert.True(refusals[0].Names(UserGearManager.ValueRankUpEvent));
        await server.WaitForAsync("GetUserItemList", fetches + 1);
        // The world read after the first request still serves, because a refused request must
        // leave the stones as they were.
        Until(() => items.GetUserItemById(Stone)!.amount == Stack(world, Stone), "the stones back to the server's");
        Assert.Equal(before, (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetRawText());
    }

    /// <summary>
    /// Reads the current formation only; a position without a grade adds no gear, and Single throws
    /// when the id is missing or doubled.
    /// </summary>
    static UserGear Current(UserFormationManager formations, string id) =>
        formations.GetCurrentUserFormation().formationPosition!.SelectMany(p => p.positionGrade?.userGears ?? []).Single(g => g.userGearId == id);

    /// <summary>
    /// Only the first formation in the world is searched, so the gear under test has to be placed
    /// there.
    /// </summary>
    static JsonElement WorldGear(JsonElement user, string id) =>
        user.GetProperty("formations").EnumerateArray().First().GetProperty("formationPosition").EnumerateArray()
            .SelectMany(p => p.GetProperty("positionGrade").GetProperty("userGears").EnumerateArray()).Single(g => g.GetProperty("userGearId").GetString() == id);

    /// <summary>
    /// An item without an entry gives 0; two entries for one item throw.
    /// </summary>
    static int Stack(JsonElement user, string itemId) =>
        user.GetProperty("items").EnumerateArray().Where(s => s.GetProperty("itemId").GetString() == itemId).Select(s => s.GetProperty("amount").GetInt32()).SingleOrDefault();
}
