/*
 * Plays real-money purchases end to end with the server and the payment platform both answered by
 * hand. A purchase first asks for an order; OrderArrives gives it, which opens the platform
 * payment; the fake SDK's Answer or Fail settles that; a paid order is then collected, and the
 * collection's reply carries the rewards. OrderArrives must come before Answer or Fail, because
 * the fake has no payment to answer until Purchase has been called on it. Watch gathers results in
 * lists and a counter shared by the whole test, so expected counts add up over its purchases.
 */
using Game.Core.Records;
using Game.Data.Economy;
using Game.Net;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>The one real-money road of packages, month cards and battle passes, over a platform the test answers.</summary>
[Collection(CoreStatics.Name)]
public sealed class PaymentRoadTests : IDisposable
{
    /// <summary>
    /// Package 102 costs real money and takes the payment road, while 103 costs gems and does not.
    /// The two battle pass prices differ on purpose: 68.0 is a whole number and can be ordered,
    /// 68.5 has a fraction and is refused. There is no row for the Tower pass, which the
    /// missing-product test relies on.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/MallPackageSetting.json"] = """
            [{"packageId":102,"packageType":0,"name":"成長禮包","description":"內容","isFree":false,"cost":[{"assetType":"REAL_MONEY","assetId":"0","amount":30}],"purchaseLimit":1},
             {"packageId":103,"packageType":0,"name":"金幣禮包","isFree":false,"cost":[{"assetType":"GEM","assetId":"0","amount":50}],"purchaseLimit":0}]
            """,
        ["/ConfigData/MonthCardSetting.json"] = """[{"id":"1","monthCardId":"MC1","cardType":"NORMAL","cost":{"assetType":"REAL_MONEY","assetId":"0","amount":150},"duration":30}]""",
        ["/ConfigData/BattlePassProductSetting.json"] = """
            [{"id":"a","passType":0,"grade":1,"productId":"bp_0_1","price":68.0},{"id":"b","passType":1,"grade":1,"productId":"bp_1_1","price":68.5}]
            """,
    };

    readonly FakePaymentSdk _sdk = new();
    readonly EconomyHost _host;
    readonly UserPaymentManager _payments;
    readonly UserPackageManager _packages;
    /// <summary>
    /// One entry for each reward array a watched purchase emits, so an empty list means that
    /// nothing was paid out, whatever the way the purchase ended.
    /// </summary>
    readonly List<RewardData[]> _rewards = new();
    /// <summary>
    /// Holds only the exceptions of failed endings; a purchase that stops without an error adds to
    /// _completions alone.
    /// </summary>
    readonly List<Exception> _failures = new();
    // Ends without rewards: the purchase stopped short and the caller may let go.
    int _completions;

    /// <summary>
    /// Registering hooks up the socket handlers, so it must happen before a test plays a server
    /// reply. Only the payment and package managers are registered here; a test that needs replies
    /// to reach the month card or battle pass manager registers it itself.
    /// </summary>
    public PaymentRoadTests()
    {
        _host = EconomyFixtures.Host(Tables, _sdk);
        _payments = _host.Registered<UserPaymentManager>(m => m.Register());
        _packages = _host.Registered<UserPackageManager>(m => m.Register());
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// R3 reports success and failure through the same completion callback, so _completions goes up
    /// for both and _failures tells them apart. A purchase that delivers rewards and then ends
    /// counts as one completion too.
    /// </summary>
    void Watch(Observable<RewardData[]> result) =>
        result.Subscribe(_rewards.Add, r =>
        {
            _completions++;
            if (r.IsFailure) _failures.Add(r.Exception);
        });

    /// <summary>
    /// A blocker that does not exist yet compares as null with true and so reads as not blocked.
    /// </summary>
    bool Blocked => _host.Screen.UIManager.LoadingBlocker?.ActiveSelf == true;

    /// <summary>
    /// Plays the server's answer to the order request. The defaults fit package 102; other products
    /// must pass their own id and type.
    /// </summary>
    void OrderArrives(string orderId = "o1", string productId = "102", string productType = "Package") =>
        _host.Reply(UserPaymentManager.CreateTransactionAPI, new { userId = "S1100001", orderId, info = new { productId, productType }, state = 1 });

    static object Rewards => new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 300 } } };

    [Fact]
    public void A_paid_package_is_collected_then_refreshed_shown_and_announced()
    {
        var announced = new List<MallPackageSetting>();
        using var _ = _packages.OnTransactionPurchasePackage.Subscribe(announced.Add);
        Watch(_packages.PurchasePackage("102", 3));
        // The quantity of 3 does not travel with the order: only the product id and type are sent.
        Assert.Equal("""{"productId":"102","productType":"Package"}""", _host.Sent(UserPaymentManager.CreateTransactionAPI).Single().GetRawText());
        // Waiting for the order does not block the screen; the blocker goes up once the order is
        // there and the platform payment starts.
        Assert.False(Blocked);

        OrderArrives();
        Assert.True(Blocked);
        var purchase = _sdk.Purchases.Single();
        Assert.Equal(("o1", "成長禮包", "", "30", "內容"), (purchase.order, purchase.name, purchase.image, purchase.price, purchase.description));
        Assert.EndsWith("api/payment/paymentCallback", purchase.callback);

        _sdk.Answer(true);
        // The collection request is looked for only after a frame has run, so tests that expect it
        // pump one after Answer.
        _host.Frames();
        Assert.False(Blocked);
        Assert.Equal("""{"orderId":"o1"}""", _host.Sent(UserPaymentManager.CollectTransactionAPI).Single().GetRawText());
        // A successful payment yields nothing by itself; rewards come only from the reply to the
        // collection.
        Assert.Empty(_rewards);

        _host.Reply(UserPaymentManager.CollectTransactionAPI, Rewards);
        Assert.Equal(300, _rewards.Single().Single().amount);
        Assert.Equal(1, _completions);
        Assert.Single(_host.Sent(UserPackageManager.GetUserData));
        Assert.Equal(102, announced.Single().packageId);
        _host.Frames(2);
        Assert.NotNull(_host.Screen.UIManager.popupCanvas.GetComponentInChildren<CommonRewardPopup>(includeInactive: true));
    }

    /// <summary>
    /// Both rows pass success as false and differ only in the status text. No frame is run after
    /// the answer, so the blocker has to fall within the Answer call itself.
    /// </summary>
    [Theory]
    [InlineData(false, "FAIL")]
    [InlineData(false, "CANCEL")]
    public void A_failed_or_cancelled_payment_is_not_collected_and_leaves_the_order_to_the_sweep(bool success, string status)
    {
        Watch(_packages.PurchasePackage("102", 1));
        OrderArrives();
        _sdk.Answer(success, status);
        Assert.False(Blocked);
        Assert.Empty(_host.Sent(UserPaymentManager.CollectTransactionAPI));
        Assert.Equal(1, _completions);
        Assert.Empty(_rewards);
    }

    /// <summary>
    /// Fail ends the SDK's stream with a failure and no status value, a different way out from a
    /// status that says the payment failed. It must still end the purchase exactly once.
    /// </summary>
    [Fact]
    public void A_platform_error_drops_the_blocker_and_ends_the_purchase()
    {
        Watch(_packages.PurchasePackage("102", 1));
        OrderArrives();
        _sdk.Fail("no network");
        Assert.False(Blocked);
        Assert.Empty(_host.Sent(UserPaymentManager.CollectTransactionAPI));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void No_platform_answer_in_time_drops_the_blocker()
    {
        // Has to be shortened before the purchase starts, so that the 90 frames below are enough
        // to run it out.
        _payments.PlatformTimeout = TimeSpan.FromSeconds(1);
        Watch(_packages.PurchasePackage("102", 1));
        OrderArrives();
        _host.Frames(90);
        Assert.False(Blocked);
        Assert.Equal(1, _completions);
        _sdk.Answer(true); // too late: the order waits for the sweep
        _host.Frames();
        Assert.Empty(_host.Sent(UserPaymentManager.CollectTransactionAPI));
    }

    /// <summary>
    /// The server can refuse at two points. A refused order needs nothing beforehand, but a refused
    /// collection is reached only after the order has arrived and the payment has succeeded.
    /// </summary>
    [Theory]
    [InlineData(UserPaymentManager.CreateTransactionAPI)]
    [InlineData(UserPaymentManager.CollectTransactionAPI)]
    public void A_refused_order_or_collection_ends_the_purchase(string refused)
    {
        Watch(_packages.PurchasePackage("102", 1));
        if (refused == UserPaymentManager.CollectTransactionAPI)
        {
            OrderArrives();
            _sdk.Answer(true);
            _host.Frames();
        }
        _host.Refuse(refused, "Store_LimitReached");
        Assert.False(Blocked);
        Assert.Equal(1, _completions);
        Assert.Empty(_rewards);
        // Neither request may stay pending after a refusal, since a pending one makes the next
        // order or collection fail at once.
        Assert.False(_payments.currentTransaction.IsPending || _payments.currentClaimTranction.IsPending);
    }

    [Fact]
    public void A_second_order_or_collection_while_one_waits_is_not_sent_and_fails_at_once()
    {
        var first = new List<string?>();
        _payments.CreateTransaction("102", ProductType.Package).Subscribe(o => first.Add(o.orderId));
        // Mapping to an empty reward array only makes the types fit Watch; the mapping never runs
        // if the order is rejected.
        Watch(_payments.CreateTransaction("MC1", ProductType.MonthlyCard).Select(_ => Array.Empty<RewardData>()));
        Assert.Single(_host.Sent(UserPaymentManager.CreateTransactionAPI));
        Assert.Equal(1, _completions); // the second ended at once
        OrderArrives();
        Assert.Equal(["o1"], first);

        Watch(_payments.CollectTransaction("o1"));
        Watch(_payments.CollectTransaction("o2"));
        Assert.Single(_host.Sent(UserPaymentManager.CollectTransactionAPI));
        _host.Reply(UserPaymentManager.CollectTransactionAPI, Rewards);
        Assert.Single(_rewards);
        // One completion from the rejected order, one from the collection of o1 and one from the
        // rejected o2 make 3. The first order was subscribed without Watch, so its ending is not
        // counted.
        Assert.Equal(3, _completions);
    }

    /// <summary>
    /// Covers both sides of the waiting time: the first reply comes before any call, the second
    /// after the call has timed out. The time-out is set on PendingRequests before the call is
    /// made, and neither reply may reach the subscriber.
    /// </summary>
    [Fact]
    public void A_reply_without_a_waiting_call_is_dropped_and_a_late_one_reaches_no_old_caller()
    {
        OrderArrives();
        var got = new List<string?>();
        _host.Get<PendingRequests>().Timeout = TimeSpan.FromSeconds(1);
        _payments.CreateTransaction("102", ProductType.Package).Subscribe(o => got.Add(o.orderId), _ => _completions++);
        _host.Frames(90);
        OrderArrives("late");
        Assert.Empty(got);
        Assert.Equal(1, _completions); // ended by the time-out
        Assert.False(_payments.currentTransaction.IsPending);
    }

    [Fact]
    public void Month_card_and_battle_pass_name_their_order_and_show_the_price_as_whole_units()
    {
        var cards = _host.Registered<MonthCardManager>(m => m.Register());
        var passes = _host.Registered<UserBattlePassManager>(m => m.Register());
        var cardRows = new List<MonthCardSetting>();
        using var _ = cards.onPurchasePass.Subscribe(cardRows.Add);
        Watch(cards.PurchaseMonthCard("MC1"));
        OrderArrives(productId: "MC1", productType: "MonthlyCard");
        // The display name is the localised text of the key MonthCard_ plus the card id, and the
        // product type doubles as the description. The price 150 goes out as text.
        Assert.Equal((Game.Core.Localization.Get("MonthCard_MC1"), "150", "MonthlyCard"), (_sdk.Purchases[0].name, _sdk.Purchases[0].price, _sdk.Purchases[0].description));
        _sdk.Answer(true);
        _host.Frames();
        _host.Reply(UserPaymentManager.CollectTransactionAPI, Rewards);
        Assert.Equal("MC1", cardRows.Single().monthCardId);

        var passRows = new List<BattlePassProductSetting>();
        using var __ = passes.onPurchasePass.Subscribe(passRows.Add);
        // This second order can be sent only because the card's order and collection are finished;
        // it is therefore at index 1 in both the sent requests and the SDK's purchases.
        Watch(passes.PurchaseBattlePass(BattlePassType.NormalBattle, 1));
        Assert.Equal("""{"productId":"bp_0_1","productType":"BattlePass"}""", _host.Sent(UserPaymentManager.CreateTransactionAPI)[1].GetRawText());
        OrderArrives("o2", "bp_0_1", "BattlePass");
        // The table's 68.0 must reach the platform as 68, without a decimal point.
        Assert.Equal(("BattlePass_bp_0_1", "68", "BattlePass"), (_sdk.Purchases[1].name, _sdk.Purchases[1].price, _sdk.Purchases[1].description));
        _sdk.Answer(true);
        _host.Frames();
        _host.Reply(UserPaymentManager.CollectTransactionAPI, Rewards);
        Assert.Equal("bp_0_1", passRows.Single().productId);
        Assert.Equal(2, _rewards.Count);
    }

    [Fact]
    public void A_price_with_a_fraction_is_refused_with_an_alert_before_any_order()
    {
        var passes = _host.Get<UserBattlePassManager>();
        // HardBattle at grade 1 selects the row priced 68.5. The refusal happens before anything
        // is sent, so the manager needs no registered handlers here.
        Watch(passes.PurchaseBattlePass(BattlePassType.HardBattle, 1));
        Assert.Empty(_host.Sent(UserPaymentManager.CreateTransactionAPI));
        Assert.Equal(1, _completions);
        Assert.NotNull(_host.Screen.UIManager.popupAlert.GetComponentInChildren<Game.Ui.IAlertBar>(includeInactive: true));
    }

    [Fact]
    public void A_product_without_a_row_fails_without_a_request()
    {
        var cards = _host.Get<MonthCardManager>();
        var passes = _host.Get<UserBattlePassManager>();
        Watch(_packages.PurchasePackage("999", 1));
        Watch(cards.PurchaseMonthCard("MC9"));
        Watch(passes.PurchaseBattlePass(BattlePassType.Tower, 1));
        // The package, card and pass lookups all fail with the same message, so the three misses
        // are counted together.
        Assert.Equal(3, _failures.Count(f => f.Message == UserPackageManager.ProductSettingNotFound));
        Assert.DoesNotContain(_host.Wire.Sent, s => s.name.StartsWith("Payment:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Package 103 costs gems, so its own event carries the id and quantity with no order or
    /// platform payment. The server's answer goes out on OnPurchaseSubject, and the returned stream
    /// just completes without a value.
    /// </summary>
    [Fact]
    public void An_in_game_purchase_sends_the_package_answers_on_the_purchase_subject_and_ends_without_rewards()
    {
        var answers = new List<UserPackageManager.PurchasePackageResponse>();
        using var _ = _packages.OnPurchaseSubject.Subscribe(answers.Add);
        Watch(_packages.PurchasePackage("103", 2));
        Assert.Equal("""{"packageId":103,"amount":2}""", _host.Sent(UserPackageManager.PurchasePackageEvent).Single().GetRawText());
        _host.Reply(UserPackageManager.PurchasePackageEvent, new { userRecord = new { packageId = 103, packageType = 0, purchaseCount = 2 }, rewards = Array.Empty<object>() });
        Assert.Single(answers);
        Assert.Equal(2, _packages.GetRecord(103)!.purchaseCount);
        Assert.Equal(1, _completions); // the caller may let go
        Assert.Empty(_rewards);
    }
}
