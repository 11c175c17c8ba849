/*
 * Plays purchases and draws through the real client against a server started for each test.
 * EnterGame brings the client to a settled home page; the test then acts through a manager or a
 * store cell and steps frames with Until until the client shows the outcome. The result is checked
 * on both sides, in the client's managers and in the server's log and world. DailyPopupsOff has to
 * be created before EnterGame, which fails if the login reward popup opens.
 */
using System.Text.Json;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Home.DailyRewards;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The economy through the game's own composition against the local game server: a ten-draw the server decides
/// (and a dry run predicted), and a purchase paid through the desktop platform's callback and collected once.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class EconomyEndToEndTests
{
    /// <summary>
    /// The asset id of the item a draw is paid with, one for each draw.
    /// </summary>
    const string DrawItem = "1008001";

    /// <summary>
    /// Enters the home page with the items and the pending payments answered, and lets the start of its daily popups go
    /// by. The tests run with those popups off: the login reward's opens by itself and claims the day's reward (gems and a
    /// draw item on some days), which would land in the middle of the exact balances checked here.
    /// </summary>
    static EndToEndGame EnterGame(DevServer server)
    {
        // The caller owns the returned game and has to dispose it.
        var e2e = new EndToEndGame(server, autoLogin: true);
        var (game, ui) = (e2e.Game, e2e.Game.UIManager);
        var items = game.Get<UserItemManager>();
        var pendingAnswered = false;
        // Subscribed before the login scene loads so that an early answer is not missed; the
        // subscription ends when the method returns.
        using var _pending = game.Get<UserPaymentManager>().pendingTransactionList.Subscribe(_ => pendingAnswered = true);
        e2e.Loop.Scenes.Load(GameStartup.LoginScene);
        // The page alone is not enough, since the items and pending payments come in answers of
        // their own and the tests read balances right away.
        e2e.Until(() => ui.CurrentPage is MainPageBg && !ui.Transitions.Busy && items.userItemMap.Count > 0 && pendingAnswered,
            "the home page with the items and the pending payments");
        // Turns the delay in seconds into frames at 60 a second, rounded up, with two to spare:
        // 0.51 s would be 30.6, so 31 + 2 = 33 frames.
        e2e.Frames((int)MathF.Ceiling(EventPopupChain.StartDelay * 60) + 2);
        // Fails here with a clear reason, rather than later with a balance that is off by the
        // day's reward.
        Assert.False(ui.popupCanvas.Children.Concat(ui.popup.Children).Any(n => n.GetComponent<LoginRewardPopup>() != null),
            "the login reward popup opened: it claims the day's reward by itself");
        return e2e;
    }

    [Fact]
    public async Task A_ten_draw_gives_the_predicted_heroes_pays_the_draw_items_claims_the_track_and_counts_the_draws()
    {
        await using var server = await DevServer.StartAsync(seed: 7);
        using var quiet = new DailyPopupsOff();
        using var e2e = EnterGame(server);
        var (game, gacha) = (e2e.Game, e2e.Game.Get<GachaManager>());
        var items = game.Get<UserItemManager>();
        var heroes = game.Get<UserHeroManager>();
        Assert.Equal(20, items.GetUserItemById(DrawItem)!.amount);

        var records = new List<UserGachaRecord>();
        // Each record is kept, because the count before the draw and the one after it are both
        // needed.
        using var _records = gacha.userGachaRecord.Subscribe(records.Add);
        gacha.EmitGetRecord("1001");
        e2e.Until(() => records.Count == 1, "the gacha record");
        // The later check is relative to this count, so it does not depend on how many draws the
        // user starts with.
        var before = records[0].record!.gachaCount;

        // Asked before the real draw, so that the prediction starts from the state the draw will
        // find.
        var predicted = (await server.DryRunAsync("Gacha:Draw", new { gachaId = "1001", count = 10 })).GetProperty("reply").GetProperty("data");
        GachaDraw? result = null;
        // Subscribed before the draw is emitted, so the result cannot slip past.
        using var _draws = gacha.gachaDrawResult.Subscribe(d => result = d);
        Assert.True(gacha.EmitDraw("1001", 10));
        e2e.Until(() => result != null, "the draw result");

        // Each reward becomes type/id/amount and the list one string, so order counts and a
        // mismatch shows both lists whole.
        static string Text(IEnumerable<Game.Core.Records.RewardData> rewards) => string.Join(",", rewards.Select(r => $"{(int)r.assetType}/{r.assetId}/{r.amount}"));
        var expected = predicted.GetProperty("gachaRewards").EnumerateArray().Select(r => $"{r.GetProperty("assetType").GetInt32()}/{r.GetProperty("assetId").GetString()}/{r.GetProperty("amount").GetInt32()}");
        Assert.Equal(string.Join(",", expected), Text(result!.gachaRewards!));
        Assert.Contains(result.gachaRewards!, r => r.assetType == AssetType.HERO);

        // The draw can hand back some of the item it costs, through the track rewards claimed with
        // it, so that amount goes into the expected balance.
        var trackItems = result.autoClaimRewards!.Where(r => r.assetType == AssetType.ITEM && r.assetId == DrawItem).Sum(r => r.amount);
        Assert.True(trackItems > 0, "ten points reach the track's first step");
        // Twenty at the start, ten paid, plus the track's share: a share of 2 would leave 12. A
        // missing item compares as unequal and the wait goes on.
        e2e.Until(() => items.GetUserItemById(DrawItem)?.amount == 20 - 10 + trackItems, "the draw items paid and the track reward received");
        // The draw result does not by itself prove that the hero manager has been updated, so each
        // hero is waited for.
        foreach (var hero in result.gachaRewards!.Where(r => r.assetType == AssetType.HERO))
            e2e.Until(() => heroes.IsUserHeroUnlocked(hero.assetId), "hero " + hero.assetId + " in the hero manager");

        gacha.EmitGetRecord("1001");
        // Looks through the records received so far for exactly one with the new count; the first
        // one, holding the old count, stays in the list.
        e2e.Until(() => records.Count(r => r.record?.gachaCount == before + 10) == 1, "the record counting the ten draws");
        // Ten draws go out as one request, and the dry run must not appear as a second one.
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == "Gacha:Draw");
    }

    [Fact]
    public async Task A_package_paid_through_the_platform_callback_is_collected_once_and_a_cancelled_one_not_at_all()
    {
        await using var server = await DevServer.StartAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = EnterGame(server);
        var game = e2e.Game;
        var packages = game.Get<UserPackageManager>();
        var accounts = game.Get<Game.Net.GameAccountManager>();
        var gems = accounts.currentUserProfile!.gems;

        var rewards = new List<Game.Core.Records.RewardData[]>();
        var ended = 0;
        // The second callback receives the completion, which in R3 carries success or failure
        // alike, so the rewards checked next are what show that the purchase went through.
        packages.PurchasePackage("102", 1).Subscribe(rewards.Add, _ => ended++);
        e2e.Until(() => ended == 1, "the purchase");
        Assert.Equal(300, Assert.Single(rewards).Single(r => r.assetType == AssetType.GEM).amount);
        // The balance and the package record are waited for, as the end of the purchase does not
        // promise that both have been updated.
        e2e.Until(() => accounts.currentUserProfile!.gems == gems + 300 && packages.GetRecord(102)?.purchaseCount == 1, "the gems and the package record");

        var log = await server.GetLogAsync();
        Assert.Single(log, e => e.Event == "POST api/payment/paymentCallback");
        Assert.Single(log, e => e.Event == "Payment:CollectTransaction");

        // Switched only after the first purchase has ended, so it affects the second one alone.
        await server.SetHttpAsync(payment: "cancel");
        var failed = 0;
        packages.PurchasePackage("401", 1).Subscribe(_ => { }, _ => failed++);
        e2e.Until(() => failed == 1, "the cancelled purchase");
        log = await server.GetLogAsync();
        // The cancelled payment goes through the callback as well, making two calls, while the
        // number of collections stays at one.
        Assert.Equal(2, log.Count(e => e.Event == "POST api/payment/paymentCallback"));
        Assert.Single(log, e => e.Event == "Payment:CollectTransaction");
        var orders = (await server.GetWorldAsync()).GetProperty("orders").EnumerateArray().Select(o => o.GetProperty("state").GetInt32());
        // One order for each purchase, in the order they were made.
        Assert.Equal([(int)PaymentState.Claimed, (int)PaymentState.Cancel], orders);
    }

    /// <summary>
    /// A gem-store purchase the client counts as paid for (its gems as it last heard them) that the server refuses for
    /// want of gems, a package or the stamina (two of it: the day's first is free): the store shows the refusal's text,
    /// nothing is bought, and the store is left uncovered.
    /// </summary>
    [Theory]
    [InlineData("potion", "貨幣不足")]
    [InlineData("energy", "鑽石不足")]
    public async Task A_gem_store_purchase_the_server_refuses_for_too_few_gems_shows_why_and_buys_nothing(string row, string alert)
    {
        await using var server = await DevServer.StartAsync();
        using var quiet = new DailyPopupsOff();
        using var e2e = EnterGame(server);
        var (game, ui) = (e2e.Game, e2e.Game.UIManager);
        var accounts = game.Get<Game.Net.GameAccountManager>();
        // The client has to hold enough gems in its own view, or the case of a refusal by the
        // server would not be reached.
        Assert.True(accounts.currentUserProfile!.gems >= 100);

        // The gems go on the server's side (spent elsewhere) while the client still shows them.
        var profile = System.Text.Json.Nodes.JsonNode.Parse((await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile").GetRawText())!;
        profile["gems"] = 10;
        // The whole profile goes back with only the gems changed, so its other values can serve as
        // the expected ones at the end.
        await server.ResetAsync(new { users = new Dictionary<string, object> { ["S1100001"] = new { profile } } });

        ((MainPageBg)ui.CurrentPage!).OnClickStoreButton();
        e2e.Until(() => ui.CurrentPage is Game.Screens.Store.StorePage { Current: Game.Screens.Store.StoreSubPage.PackageStore } && !ui.Transitions.Busy, "the store");
        var store = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Screens.Store.PackageStore>()).First(s => s != null)!;
        store.Setup(Game.Screens.Store.PackageStoreSubPageIndex.GemStore);
        Game.Screens.Store.Packages.PackageCell? cell = null;
        // The cells may not be there yet after Setup, so the search is repeated until an active
        // one is found, and the assignment inside the condition keeps it. The potion is package
        // 501; the stamina cell is the one with an energy setting.
        e2e.Until(() => (cell = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Screens.Store.Packages.PackageCell>())
            .FirstOrDefault(c => c is { Node.ActiveInHierarchy: true } && (row == "potion" ? c.packageSetting?.packageId == 501 : c.energySetting != null))) != null, "the gem store's " + row);
        cell!.OnClick();
        Game.Screens.Store.Packages.PackageSelectionConfirmPopup? picker = null;
        e2e.Until(() => (picker = e2e.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<Game.Screens.Store.Packages.PackageSelectionConfirmPopup>())
            .FirstOrDefault(p => p is { Node.ActiveInHierarchy: true })) != null, "the amount picker");
        // Raises the amount to two. One alone would be the free one and need no gems, so there
        // would be no refusal.
        if (row == "energy") picker!.inputField!.OnClickAdd(1);
        picker!.OnClickConfirm();

        e2e.Until(() => Alerts(game).Contains(alert), "the refusal's text");
        // The two rows are sent as different requests, so the log is searched for the one that
        // belongs to the row.
        var request = row == "potion" ? UserPackageManager.PurchasePackageEvent : UserEnergyPurchaseManager.PurchaseEvent;
        // Exactly one request shows that the purchase did reach the server and was not sent again
        // after the refusal.
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == request);
        var after = (await server.GetWorldAsync()).GetProperty("users").GetProperty("S1100001").GetProperty("profile");
        Assert.Equal(10, after.GetProperty("gems").GetInt32());
        // Stamina must equal the value sent with the reset, so the refused purchase added none.
        Assert.Equal(profile["ap"]!.GetValue<int>(), after.GetProperty("ap").GetInt32());
        Assert.Null(game.Get<UserPackageManager>().GetRecord(501));
        // The blocker is a count, so each one raised during the purchase has to be taken away
        // again before it reaches zero.
        e2e.Until(() => ui.alphaBlockerCount == 0 && !ui.IsTransitionShowing, "the store uncovered");
    }

    /// <summary>
    /// Collects the text of the alert bars found under the UI manager's node. OfType drops the
    /// nodes without such a bar; a bar without a text object gives null.
    /// </summary>
    static List<string?> Alerts(Game.Core.Startup.GameStartup game) => game.UIManager.Node.DescendantsAndSelf().Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>())
        .OfType<Game.Ui.Common.CommonAlertBar>().Select(a => a.contentText?.Value).ToList();
}
