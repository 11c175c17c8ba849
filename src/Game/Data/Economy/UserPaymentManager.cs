using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Core.Records;
using Game.Net;
using Game.Net.Platform;
using Game.Net.Records;
using Game.Ui;
using R3;

namespace Game.Data.Economy;

/// <summary>What a real-money order is for; it travels as the member name.</summary>
public enum ProductType
{
    Package = 0,
    MonthlyCard = 1,
    Gem = 2,
    BattlePass = 3,
}

/// <summary>What the platform's payment screen shows of a product besides its price.</summary>
public readonly record struct RealMoneyProduct(string name, string description);

/// <summary>
/// The player's real-money orders: opens an order for a product, collects the rewards of a paid order, lists
/// the paid orders not collected yet, and runs the one purchase road every real-money product takes.
/// </summary>
public sealed class UserPaymentManager
{
    public const string GetPendingTransactions = "Payment:GetPendingTransaction";
    public const string CreateTransactionAPI = "Payment:CreateTransaction";
    public const string CollectTransactionAPI = "Payment:CollectTransaction";

    /// <summary>The alert of a product whose price the platform cannot take (it takes whole units only).</summary>
    public const string PriceNotWholeAlert = "PaymentPriceNotWhole";

    readonly NodeSocket socket;
    readonly IPlatformSDK platformSDK;
    readonly Lazy<UIManager> uiManager;
    readonly GameLoop loop;
    readonly Subject<PaymentTransactionRecord[]> _pendingTransactionList = new();

    public UserPaymentManager(NodeSocket socket, PendingRequests pending, IPlatformSDK platformSDK, Lazy<UIManager> uiManager, GameLoop loop)
    {
        this.socket = socket;
        this.platformSDK = platformSDK;
        this.uiManager = uiManager;
        this.loop = loop;
        currentTransaction = new RequestSlot<PaymentTransactionRecord>(pending, CreateTransactionAPI);
        currentClaimTranction = new RequestSlot<RewardData[]>(pending, CollectTransactionAPI);
    }

    /// <summary>Every answer of <see cref="FetchAllPendingPayment"/>.</summary>
    public Observable<PaymentTransactionRecord[]> pendingTransactionList => _pendingTransactionList;

    /// <summary>The order being opened.</summary>
    public RequestSlot<PaymentTransactionRecord> currentTransaction { get; }

    /// <summary>The collection under way.</summary>
    public RequestSlot<RewardData[]> currentClaimTranction { get; }

    /// <summary>How long the loading blocker waits for the platform's answer; the order then stays for the pending sweep.</summary>
    public TimeSpan PlatformTimeout { get; set; } = TimeSpan.FromMinutes(3);

    public void Register()
    {
        socket.SubscribeResponseForArray<PaymentTransactionRecord>(GetPendingTransactions).Subscribe(list => _pendingTransactionList.OnNext(list ?? []));
        socket.SubscribeResponseFor<PaymentTransactionRecord>(CreateTransactionAPI).Subscribe(order =>
        {
            if (order != null) currentTransaction.Answer(order);
        });
        socket.SubscribeResponseFor<ClaimPaymentTransactionResult>(CollectTransactionAPI).Subscribe(r =>
        {
            if (r != null) currentClaimTranction.Answer(r.rewards ?? []);
        });
    }

    /// <summary>Opens an order; yields the server's order once.</summary>
    public Observable<PaymentTransactionRecord> CreateTransaction(string productId, ProductType productType) =>
        currentTransaction.Begin(() => socket.EmitData(CreateTransactionAPI, new PaymentProductInfo { productId = productId, productType = productType.ToString() }));

    /// <summary>Collects a paid order; yields its rewards once.</summary>
    public Observable<RewardData[]> CollectTransaction(string orderId) =>
        currentClaimTranction.Begin(() => socket.EmitData(CollectTransactionAPI, new ClaimPaymentParam(orderId)));

    /// <summary>Asks for the paid orders not collected yet; they arrive on <see cref="pendingTransactionList"/>.</summary>
    public void FetchAllPendingPayment() => socket.EmitAction(GetPendingTransactions, "", true);

    /// <summary>The price as the platform takes it: whole units in invariant digits ("68"); null for a price with a fraction.</summary>
    public static string? PriceText(decimal price) =>
        price == decimal.Truncate(price) && price >= 0 ? decimal.Truncate(price).ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The real-money road: opens the order, lets the platform take the payment (the loading blocker is up
    /// meanwhile), and collects the order's rewards once the platform reports success. A failed or cancelled
    /// payment leaves the order to the home page's sweep of pending orders. The result yields the rewards once;
    /// it ends without them when the road stops short (a refused order or collection, a platform error or failure,
    /// no answer in time), so the caller can let go of what it holds. <paramref name="price"/> is only shown by the platform
    /// (the server prices the order from its own tables); a price with a fraction, which the platform cannot
    /// take, is refused with an alert before any order is opened. <paramref name="onCollected"/> runs once with the
    /// rewards before the result yields them, whether or not anyone subscribes.
    /// </summary>
    public Observable<RewardData[]> PurchaseWithRealMoney(string productId, ProductType productType, decimal price,
        Func<PaymentTransactionRecord, RealMoneyProduct> describe, Action<RewardData[]>? onCollected = null)
    {
        if (PriceText(price) is not { } priceText)
        {
            uiManager.Value.ShowAlert(Localization.Get(PriceNotWholeAlert));
            return RequestSlot<RewardData[]>.NotSent(CreateTransactionAPI, $"the price {price.ToString(CultureInfo.InvariantCulture)} of {productId} is not whole");
        }
        var result = new ReplaySubject<RewardData[]>(1);
        var ordered = false;
        CreateTransaction(productId, productType).Subscribe(order =>
        {
            ordered = true;
            PayAndCollect(order, priceText, describe(order), onCollected, result);
        }, _ =>
        {
            if (!ordered) result.OnCompleted();
        });
        return result;
    }

    void PayAndCollect(PaymentTransactionRecord order, string price, RealMoneyProduct product, Action<RewardData[]>? onCollected, ReplaySubject<RewardData[]> result)
    {
        var orderId = order.orderId ?? "";
        var ui = uiManager.Value;
        ui.ShowLoadingBlocker();
        var ended = false;
        ITimer? timer = null;

        // A payment that stops short is the player's or the platform's answer, not a fault: the order stays for the sweep.
        void End(string? stopped)
        {
            if (ended) return;
            ended = true;
            timer?.Dispose();
            ui.HideLoadingBlocker();
            if (stopped == null) return;
            Logger.Warning($"payment of order {orderId} not collected: {stopped}");
            result.OnCompleted();
        }

        timer = loop.UnscaledTimeProvider.CreateTimer(_ => loop.MainThread.Post(() => End("no answer from the platform in time")),
            null, PlatformTimeout, Timeout.InfiniteTimeSpan);
        platformSDK.Purchase(orderId, product.name, "", price, product.description, APIPath.PaymentCallback()).Take(1).Subscribe(status =>
        {
            if (ended) return;
            if (!status.success)
            {
                End($"the platform reports {status.status} {status.message}");
                return;
            }
            End(null);
            var collected = false;
            CollectTransaction(orderId).Subscribe(rewards =>
            {
                collected = true;
                try { onCollected?.Invoke(rewards); }
                catch (Exception e) { Logger.LogException(e); }
                result.OnNext(rewards);
                result.OnCompleted();
            }, _ =>
            {
                if (!collected) result.OnCompleted();
            });
        }, done => End(done.IsFailure ? "the platform failed: " + done.Exception.Message : "the platform gave no payment status"));
    }
}
