/*
 * Plays one player's first visit of the day from login to the seven-day board, checking each step
 * on the client and in the server's world. The world is seeded and its clock frozen before the
 * game starts, because the login and the popups work from that state. Every step then acts on a
 * popup, waits with Until for the visible result, and only afterwards reads the server's log or
 * world. The popup flags are process-wide, so they are replaced before the game is built and again
 * at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Screens.Home;
using Game.Screens.Home.DailyRewards;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The home page's daily chain through the game's own composition against the local game server: the login
/// reward popup claims today's reward, and closing it opens the seven-day check-in, whose free and late
/// claims the server grants and charges.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class DailyRewardsEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// The same id as DevServer.VeteranUser, which the fixture's server hands out at login, so the
    /// automatic login plays the account seeded here.
    /// </summary>
    const string Player = "S1100001";
    // Made at 10:00 on 12 March; the clock stands at 16:00 the next day: day 0 is over, day 1 runs.
    static readonly DateTime Created = new(2025, 3, 12, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// 30 hours after Created, which gives day index 1 whether counted in 24-hour spans (30 / 24 =
    /// 1) or in UTC dates (13 - 12 = 1).
    /// </summary>
    static readonly DateTime Now = new(2025, 3, 13, 16, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task The_chain_claims_the_login_reward_then_the_check_in_takes_today_free_and_a_missed_day_for_its_price()
    {
        var server = fixture.Server;
        // The server is shared by the class, so this first reset brings back the seed world before
        // the profile is read from it. The second reset sends that profile back whole with two
        // fields changed.
        await server.ResetAsync();
        var seed = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
        var profile = JsonNode.Parse(seed.GetProperty("profile").GetRawText())!.AsObject();
        profile["level"] = 20;
        profile["createTime"] = Created.ToString("O");
        await server.ResetAsync(new
        {
            users = new Dictionary<string, object>
            {
                [Player] = new
                {
                    profile,
                    loginReward = new { taken = Array.Empty<object>() },
                    checkinReward = new { taken = Array.Empty<int>() },
                    // The skin event of this player is over: the chain passes it.
                    skinEvent = new { id = "e2e-skin", userId = Player, expiryTime = "2025-03-01T00:00:00.000Z", process = 0, claimRecord = Array.Empty<int>(), sentMail = false },
                },
            },
        });
        // Frozen, so the date cannot roll over during the waits, however slow the run.
        await server.SetClockAsync(set: Now, frozen: true);
        // Both balances come from the seeded JSON, before any client connects, so the later
        // differences cover everything the chain grants or charges.
        var gemsBefore = profile["gems"]!.GetValue<long>();
        var goldBefore = profile["gold"]!.GetValue<long>();

        EventPopupFlags.Process = new EventPopupFlags();
        try
        {
            // Declared inside the try, so the game is disposed before the finally block replaces
            // the flags.
            using var e2e = new EndToEndGame(server, autoLogin: true);
            var game = e2e.Game;
            e2e.Loop.Scenes.Load(GameStartup.LoginScene);
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg, "the home page");

            // 1. The login reward popup opens first and claims today, by the server's date, once.
            e2e.Until(() => Open<LoginRewardPopup>(game) != null && Open<CommonRewardPopup>(game) != null, "the login reward popup and its reward");
            var claims = (await server.GetLogAsync()).Where(e => e.Event == LoginRewardManager.GetTodayReward).ToList();
            // Compares the raw JSON, so key order counts too; a second claim in the log would fail
            // Assert.Single.
            Assert.Equal("""{"month":3,"day":13}""", Assert.Single(claims).Payload.GetRawText());
            var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            var taken = Assert.Single(world.GetProperty("loginReward").GetProperty("taken").EnumerateArray());
            Assert.Equal((3, 13), (taken.GetProperty("month").GetInt32(), taken.GetProperty("day").GetInt32()));
            Assert.Equal(goldBefore + 26000, world.GetProperty("profile").GetProperty("gold").GetInt64());

            // 2. Closing it (and its reward) opens the seven-day popup: day 0 is late, day 1 claimable.
            Open<CommonRewardPopup>(game)!.OnClose();
            // Open skips a popup that is already closing, so this wait can end before its node is
            // gone.
            e2e.Until(() => Open<CommonRewardPopup>(game) == null, "the reward popup closed");
            Open<LoginRewardPopup>(game)!.OnClose();
            e2e.Until(() => Open<SevenDaysLoginPopup>(game) != null, "the seven-day popup");
            var cells = Open<SevenDaysLoginPopup>(game)!.board.rewardCells;
            // The popup can be found before its cells have their states, hence a second wait.
            e2e.Until(() => cells[1].State == CheckInCellState.Claimable, "the cells set up");
            Assert.Equal([CheckInCellState.LateClaimable, CheckInCellState.Claimable, CheckInCellState.NotClaimable], cells.Take(3).Select(c => c.State));
            Assert.True(cells[0].lateClaimButton!.ActiveSelf && cells[1].claimButton!.ActiveSelf && cells[2].notClaimButton!.ActiveSelf);

            // 3. Day 1 free, then day 0 late for the table's price.
            Click(cells[1].claimButton!);
            e2e.Until(() => Open<CommonRewardPopup>(game) != null && cells[1].State == CheckInCellState.Claimed, "day 1 claimed");
            Open<CommonRewardPopup>(game)!.OnClose();
            // Without this wait, the one for day 0 could be met by day 1's reward popup.
            e2e.Until(() => Open<CommonRewardPopup>(game) == null, "its reward popup closed");
            // This click only brings up the question; the claim follows from its confirm button.
            Click(cells[0].lateClaimButton!);
            e2e.Until(() => Open<CommonConfirmPopup>(game) != null, "the late claim's question");
            Click(Open<CommonConfirmPopup>(game)!.confirmBtn!);
            e2e.Until(() => Open<CommonRewardPopup>(game) != null && cells[0].State == CheckInCellState.Claimed, "day 0 claimed late");

            world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            // Listed in the order claimed, not by day.
            Assert.Equal([1, 0], world.GetProperty("checkinReward").GetProperty("taken").EnumerateArray().Select(d => d.GetInt32()));
            var price = game.Get<CheckInRewardManager>().GetSetting(0)!.lateGetRequiredGem;
            Assert.Equal(10, price);
            // Only the late claim may cost gems: a charge for day 1 would make the difference
            // larger than 10.
            Assert.Equal(gemsBefore - price, world.GetProperty("profile").GetProperty("gems").GetInt64());
            // The client's own balance may lag behind the server's world, so it is awaited rather
            // than asserted at once.
            e2e.Until(() => game.Get<Game.Net.GameAccountManager>().currentUserProfile!.gems == gemsBefore - price, "the gems on the client");
            var requests = (await server.GetLogAsync()).Where(e => e.Event == CheckInRewardManager.GetTodayReward).Select(e => e.Payload.GetRawText());
            Assert.Equal(["""{"day":1,"requriedGem":0}""", """{"day":0,"requriedGem":10}"""], requests);
            Assert.True(cells[0].claimedButton!.ActiveSelf && cells[1].claimedButton!.ActiveSelf && cells[2].notClaimButton!.ActiveSelf);
            // Whatever its state, a cell shows exactly one of its four buttons.
            Assert.All(cells, c => Assert.Single(new[] { c.notClaimButton!, c.claimButton!, c.lateClaimButton!, c.claimedButton! }, b => b.ActiveSelf));
        }
        finally
        {
            EventPopupFlags.Process = new EventPopupFlags();
        }
    }

    /// <summary>An open popup of that kind, on the popup layer or waiting under a newer one.</summary>
    static T? Open<T>(GameStartup game) where T : PopupContainerBase =>
        game.UIManager.popupCanvas.Children.Concat(game.UIManager.popup.Children).Select(c => c.GetComponent<T>()).FirstOrDefault(p => p is { IsClosing: false });

    static void Click(Engine.Core.Node button) => button.GetComponent<CommonButton>()!.Click();
}
