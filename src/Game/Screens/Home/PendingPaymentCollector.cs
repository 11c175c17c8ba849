using System.Collections;
using Engine.Core;
using Game.Core;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Net.Records;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// Collects the payments the platform completed but whose rewards were never collected, one order at a
/// time: each collect waits for its answer ("Payment:CollectTransaction", held by the payment manager), shows the
/// rewards, and the next order goes out only after that popup closed. One routine serves every published list,
/// and an order id is collected at most once per collector, however often the lists name it. A refusal or a
/// time-out (the answer ends without rewards) passes on to the next order.
/// </summary>
public sealed class PendingPaymentCollector : IDisposable
{
    /// <summary>Shows the rewards of one order and calls the action once the popup has closed (or is gone); false when nothing opened.</summary>
    public delegate bool ShowRewards(RewardData[] rewards, Action closed);

    readonly UserPaymentManager userPaymentManager;
    readonly ShowRewards _showRewards;
    readonly Func<IEnumerator, Routine> _run;
    readonly HashSet<string> _taken = new(StringComparer.Ordinal);
    readonly Queue<string> _queue = new();
    readonly CompositeDisposable _current = new();
    Routine? _routine;

    /// <param name="run">starts the collection routine (on the UI manager: it goes on while other pages show)</param>
    public PendingPaymentCollector(UserPaymentManager userPaymentManager, ShowRewards showRewards, Func<IEnumerator, Routine> run)
    {
        this.userPaymentManager = userPaymentManager;
        _showRewards = showRewards;
        _run = run;
    }

    /// <summary>Orders waiting for their turn.</summary>
    public int Waiting => _queue.Count;

    public bool IsCollecting => _routine is { IsDone: false };

    /// <summary>Takes a published list: new order ids join the queue, and the routine starts unless it runs.</summary>
    public void ClaimPendingTransaction(PaymentTransactionRecord[]? records)
    {
        foreach (var record in records ?? [])
        {
            var id = record?.orderId;
            if (string.IsNullOrEmpty(id) || !_taken.Add(id)) continue;
            _queue.Enqueue(id);
        }
        if (_queue.Count > 0 && !IsCollecting) _routine = _run(Collect());
    }

    IEnumerator Collect()
    {
        while (_queue.Count > 0)
        {
            var orderId = _queue.Dequeue();
            bool done = false, answered = false;
            _current.Clear();
            userPaymentManager.CollectTransaction(orderId).Subscribe(rewards =>
            {
                answered = true;
                if (!_showRewards(rewards, () => done = true)) done = true;
            }, _ =>
            {
                if (answered) return;
                Logger.Warning($"MainPageBg: order {orderId} was not collected (refused or no answer)");
                done = true;
            }).AddTo(_current);
            yield return new WaitUntil(() => done);
        }
        _current.Clear();
    }

    public void Dispose()
    {
        _routine?.Stop();
        _current.Dispose();
    }
}
