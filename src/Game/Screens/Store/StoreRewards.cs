using Game.Data.Progression;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Store;

/// <summary>What the pass, card, top-up, trigger and VIP screens share: the reward popup of a purchase or claim, and the alert of a refused claim.</summary>
public static class StoreRewards
{
    /// <summary>The rewards without red pockets, as a new list: every red pocket goes, however they lie.</summary>
    public static List<ItemData> WithoutRedPockets(IEnumerable<ItemData?>? rewards) =>
        (rewards ?? []).Where(r => r != null && r.asset_type != AssetType.RED_POCKET).Select(r => r!).ToList();

    /// <summary>Opens the reward popup (empty title) with the rewards that are not red pockets; none when nothing else remains.</summary>
    public static CommonRewardPopup? Show(IServiceProvider services, UIManager uiManager, IEnumerable<ItemData?>? rewards)
    {
        var items = WithoutRedPockets(rewards);
        return items.Count == 0 ? null : CommonRewardPopup.Open(services, uiManager, items);
    }

    /// <summary>
    /// Waits beside the sender on a request's answer and shows the two-second alert of a refusal or time-out; the hold is
    /// joint, so it goes with whichever hold the answer releases. <paramref name="ended"/> hears the outcome first.
    /// </summary>
    public static IDisposable AlertOnRefusal(PendingRequests pending, UIManager uiManager, string eventName, Action<RequestResult>? ended = null) =>
        pending.Wait(eventName, r =>
        {
            ended?.Invoke(r);
            RequestAlert.Show(uiManager, r);
        }, joint: true);

    /// <summary>
    /// Runs a manager's request that answers on its own result (one of a kind at a time): <paramref name="onAnswer"/> hears
    /// the answer, <paramref name="onEnd"/> the end either way, and a refusal or time-out shows its alert. A request the
    /// manager did not send (another of its kind waits) ends at once, without an alert.
    /// </summary>
    public static IDisposable Request<T>(PendingRequests pending, UIManager uiManager, string eventName, Func<Observable<T>> send, Action<T> onAnswer, Action onEnd)
    {
        var ended = false;
        var result = send().Subscribe(onAnswer, _ =>
        {
            ended = true;
            onEnd();
        });
        if (ended) return result;
        return Disposable.Combine(result, AlertOnRefusal(pending, uiManager, eventName));
    }
}
