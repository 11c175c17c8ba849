/*
 * Plays the horoscope page through three presses of its level-up button and checks the request,
 * the client's balances and the server's world after each. The steps build on one another: the
 * gold and shards left by the first press are the starting point of the refused second, and the
 * third needs the shards put back. Between presses the test edits the player's record as JSON and
 * resets the server with it, which the connected client does not notice until an item push
 * arrives. Costs and Held turn payload and world into values that can be compared directly.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Net;
using Game.Data.Progression;
using Game.Screens.Heroes.Horoscope;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The horoscope through the game's own composition against the local game server: at level 2 one press raises the
/// rest of the page (levels 3 to 5) for their summed rows, taken on both sides; when the server has lost the star
/// shards behind the client's back, the next press is refused with the common alert and nothing changes, and after
/// the next item push the button goes through again.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HoroscopeEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// The shard id ties together the request's cost row, the client's item map, the server's item
    /// list and the push.
    /// </summary>
    const string Player = "S1100001", Shards = "1005002";

    [Fact]
    public async Task A_press_raises_the_page_for_its_rows_and_a_refused_press_changes_nothing_until_the_items_return()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        var horoscope = game.Get<HoroscopeManager>();
        var items = game.Get<UserItemManager>();
        var account = game.Get<GameAccountManager>();
        var quiet = new DailyPopupsOff();
        try
        {
            e2e.EnterMainScene();
            e2e.Until(() => game.UIManager.CurrentPage is Game.Screens.Home.MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
            // Profile, items and gold come from separate fetches, so each is awaited; the balances
            // read on the next line are the base of the later sums.
            e2e.Until(() => horoscope.horoscopeProfile?.level == 2 && items.userItemMap.Count > 0 && account.currentUserProfile?.gold > 0, "the initial fetches answered");
            long gold = account.currentUserProfile!.gold, shards = items.GetUserItemById(Shards)!.amount;

            var node = game.UIManager.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.HoroscopePage), null, false, true);
            ScreenSetup.Call<IRedirectSetup>(node, p => p.Setup());
            var page = node.GetComponent<HoroscopePage>()!;
            e2e.Until(() => game.UIManager.CurrentPage == page && !game.UIManager.Transitions.Busy, "the horoscope page");
            // At level 2 the page ends at 5, so one press can raise 5 - 2 = 3 levels.
            Assert.Equal(3, page.maxLevelup);

            // 1. One press: levels 3 to 5 for the rows of 3, 4 and 5.
            page.OnClickLevelUP();
            var sent = (await server.WaitForAsync(HoroscopeManager.LevelUpEvent, kind: "socket"))[0].Payload;
            Assert.Equal((2, 5), (sent.GetProperty("currentLevel").GetInt32(), sent.GetProperty("desiredLevel").GetInt32()));
            // One row for each level gained: 6000 + 8000 + 10000 = 24000 gold and 3 + 4 + 5 = 12
            // shards.
            long gold3to5 = 6000 + 8000 + 10000, shards3to5 = 3 + 4 + 5;
            Assert.Equal([("GOLD", "0", gold3to5), ("ITEM", Shards, shards3to5)], Costs(sent));
            // The manager's profile, the page's own level and the button lock change separately;
            // the next press needs all three settled.
            e2e.Until(() => horoscope.horoscopeProfile?.level == 5 && page.horoscopeNowLevel == 5 && !page.buttonLock, "level 5 on the page");
            // The balances are awaited apart from the level, since they are held by other managers
            // and need not change in the same frame.
            e2e.Until(() => account.currentUserProfile!.gold == gold - gold3to5 && items.GetUserItemById(Shards)!.amount == shards - shards3to5, "the balances taken");
            Assert.Equal("LV\n2", page.levelText!.Value); // the second page of five, empty
            var user = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            Assert.Equal((5, gold - gold3to5, shards - shards3to5), (user.GetProperty("horoscope").GetProperty("level").GetInt32(), user.GetProperty("profile").GetProperty("gold").GetInt64(), Held(user, Shards)));

            // 2. The server loses the shards; the client still counts six, enough for level 6, and is refused.
            var lost = JsonNode.Parse(user.GetRawText())!.AsObject();
            // DeepClone is needed because a JsonNode can have only one parent: the kept items
            // still belong to the old array when the new one is built.
            var kept = lost["items"]!.AsArray().Where(i => (string?)i!["itemId"] != Shards).Select(i => i!.DeepClone()).ToArray();
            lost["items"] = new JsonArray(kept);
            // The player's whole edited record goes back, so level 5 and the reduced gold survive
            // the reset and only the shards are gone.
            await server.ResetAsync(new JsonObject { ["users"] = new JsonObject { [Player] = lost } });
            // Worked out from the client's own counts, which still include the shards, so the
            // press is sent and it is the server that refuses it.
            Assert.Equal(1, page.maxLevelup);
            page.OnClickLevelUP();
            e2e.Until(() => !page.buttonLock && HeroScreensAlerts(game).Count > 0, "the refusal");
            Assert.Contains(Localization.Get("Horoscope_NotEnoughCost"), HeroScreensAlerts(game));
            Assert.Equal((5, 5), (horoscope.horoscopeProfile!.level, page.horoscopeNowLevel));
            // The refusal does not correct the client's shard count: it stays at the old balance
            // while the server's, checked below, is 0.
            Assert.Equal((gold - gold3to5, shards - shards3to5), (account.currentUserProfile!.gold, items.GetUserItemById(Shards)!.amount));
            user = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            Assert.Equal((5, gold - gold3to5, 0L), (user.GetProperty("horoscope").GetProperty("level").GetInt32(), user.GetProperty("profile").GetProperty("gold").GetInt64(), Held(user, Shards)));

            // 3. The shards come back with an item push; the next press goes through.
            var back = JsonNode.Parse(user.GetRawText())!.AsObject();
            // Six shards are the price of level 6, as the last wait shows: after the press none
            // are left.
            back["items"]!.AsArray().Add(new JsonObject { ["userId"] = Player, ["itemId"] = Shards, ["amount"] = 6 });
            await server.ResetAsync(new JsonObject { ["users"] = new JsonObject { [Player] = back } });
            // The reset changes the server's world alone; the push is how the connected client
            // hears of the items.
            Assert.Equal(1, await server.PushAsync(DevEmit.Reply(new[] { new { userId = Player, itemId = Shards, amount = 6 } }, "UserItemUpdate")));
            e2e.Until(() => items.GetUserItemById(Shards)!.amount == 6, "the item push");
            page.OnClickLevelUP();
            // Index 0 is a request from 5 to 6 and not the first press from 2 to 5, because the
            // resets in between start the log afresh.
            sent = (await server.WaitForAsync(HoroscopeManager.LevelUpEvent, kind: "socket"))[0].Payload;
            Assert.Equal((5, 6), (sent.GetProperty("currentLevel").GetInt32(), sent.GetProperty("desiredLevel").GetInt32()));
            // An item spent down to nothing may be missing from the client's map, so a missing
            // entry counts as 0.
            e2e.Until(() => page.horoscopeNowLevel == 6 && (items.GetUserItemById(Shards)?.amount ?? 0) == 0, "level 6");
        }
        finally
        {
            quiet.Dispose();
        }
    }

    /// <summary>
    /// Keeps the order of the payload, so the comparison above also fixes gold before shards.
    /// </summary>
    static List<(string, string, long)> Costs(JsonElement sent) =>
        sent.GetProperty("costs").EnumerateArray().Select(c => (c.GetProperty("assetType").GetString()!, c.GetProperty("assetId").GetString()!, c.GetProperty("amount").GetInt64())).ToList();

    /// <summary>
    /// Sums the matching rows and gives 0 when there are none, which is how the lost shards are
    /// read.
    /// </summary>
    static long Held(JsonElement user, string itemId) =>
        user.GetProperty("items").EnumerateArray().Where(i => i.GetProperty("itemId").GetString() == itemId).Sum(i => i.GetProperty("amount").GetInt64());

    static List<string> HeroScreensAlerts(Game.Core.Startup.GameStartup game) => Game.Tests.Screens.Heroes.HeroScreens.Alerts(game.UIManager.popupCanvas);
}

