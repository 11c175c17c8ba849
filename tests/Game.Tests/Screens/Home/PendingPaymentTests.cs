/*
 * Plays the payment server for the home page's queue of pending orders. The constructor opens the
 * page, Publish delivers a list of orders, Answer replies to a collect request, and Collected
 * reads the order IDs sent so far. Since that list is cumulative and in sending order, comparing
 * it whole proves order, waiting and the lack of repeats at once.
 */
using Game.Core.Installers;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.Net;
using Game.Tests.TestHost;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home;

/// <summary>Pending payments on the home page: one order at a time, each once, and a refusal passes on.</summary>
[Collection(CoreStatics.Name)]
public sealed class PendingPaymentTests : IDisposable
{
    readonly ScreenHost _host;
    readonly MainPageBg _page;

    public PendingPaymentTests()
    {
        EventPopupFlags.Process = new EventPopupFlags();
        _host = new HomeWorld().Host();
        _page = _host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        // Leaves time for the page's first frames, in which it asks for the pending list.
        _host.RunSeconds(0.5f);
    }

    public void Dispose()
    {
        _host.Dispose();
        EventPopupFlags.Process = new EventPopupFlags();
    }

    static object Order(string id) => new { userId = HomeWorld.UserId, serverPrefix = "S1", orderId = id, state = (int)PaymentState.Success };

    /// <summary>
    /// IDs may repeat within a list or across calls, which is how the tests provoke duplicates.
    /// </summary>
    void Publish(params string[] ids)
    {
        _host.Wire.Receive("Payment:GetPendingTransaction", NetHost.Envelope(ids.Select(Order).ToArray(), name: "Payment:GetPendingTransaction"));
        _host.RunFrames(2);
    }

    List<string?> Collected() => _host.Wire.Sent.Where(s => s.name == Game.Data.Economy.UserPaymentManager.CollectTransactionAPI).Select(s => s.payload.GetProperty("orderId").GetString()).ToList();

    /// <summary>
    /// The reply names no order, so it settles whichever collect is outstanding; call it only while
    /// one is.
    /// </summary>
    void Answer(int gems)
    {
        _host.Wire.Receive(Game.Data.Economy.UserPaymentManager.CollectTransactionAPI, NetHost.Envelope(new { rewards = new[] { new { assetType = 0, assetId = "", amount = gems } } },
            name: Game.Data.Economy.UserPaymentManager.CollectTransactionAPI));
        _host.RunSeconds(0.5f);
    }

    CommonRewardPopup? RewardPopup() => _host.Exists("CommonRewardPopup") ? _host.Find<CommonRewardPopup>(p => !p.IsClosing) : null;

    [Fact]
    public void Orders_are_collected_in_order_each_after_the_last_reward_popup_closed_and_never_twice()
    {
        Assert.Contains("Payment:GetPendingTransaction", _host.Wire.SentNames); // asked once at the first frame
        // o1 stands twice in this list and once more in the next, yet must be collected once.
        Publish("o1", "o2", "o1");
        Assert.Equal(["o1"], Collected());

        Answer(300);
        var popup = RewardPopup();
        Assert.NotNull(popup);
        _host.RunSeconds(1);
        Assert.Equal(["o1"], Collected()); // the second waits for the popup

        Publish("o1", "o3"); // a second list joins the same queue
        // Closing the popup releases the queue: o2 goes out, and o3 waits behind it.
        popup!.OnClose();
        _host.RunSeconds(0.5f);
        Assert.Equal(["o1", "o2"], Collected());

        // A refusal passes on to the next order.
        _host.Wire.Receive("error", NetHost.Envelope(null, error: "ORDER_NOT_PAID", name: Game.Data.Economy.UserPaymentManager.CollectTransactionAPI));
        _host.RunSeconds(0.5f);
        Assert.Equal(["o1", "o2", "o3"], Collected());
        Assert.Null(RewardPopup());

        Answer(60);
        RewardPopup()!.OnClose();
        _host.RunSeconds(0.5f);
        // After o3's popup closes the queue is empty and must report itself idle.
        Assert.False(_page.Payments!.IsCollecting);
        Assert.Equal(["o1", "o2", "o3"], Collected());
    }

    [Fact]
    public void A_collect_that_is_never_answered_times_out_and_the_next_order_goes_out()
    {
        Publish("a", "b");
        Assert.Equal(["a"], Collected());
        // Runs one second past the default request timeout without any answer, so only the timeout
        // can free the queue for b.
        _host.RunSeconds((float)Game.Net.PendingRequests.DefaultTimeout.TotalSeconds + 1);
        Assert.Equal(["a", "b"], Collected());
    }
}
