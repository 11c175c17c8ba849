using Game.Data.Progression;
using Game.Net;

namespace Game.Ui.Common;

/// <summary>
/// How a claim tells the player what it gave: the claim's answer opens the common reward popup with the rewards the
/// claimed row or record holds, a refusal or a time-out shows its alert. Every claim screen goes through here, so a
/// grant never pays in silence.
/// </summary>
public static class RewardGrant
{
    /// <summary>The rewards, same assets summed, nothing of no amount; the popup opens only when something is left.</summary>
    public static CommonRewardPopup? Show(IServiceProvider services, UIManager uiManager, IEnumerable<ItemData?>? rewards, string title = "")
    {
        var items = Combine(rewards);
        return items.Count == 0 || uiManager.IsRemoved ? null : CommonRewardPopup.Open(services, uiManager, items, title);
    }

    public static List<ItemData> Combine(IEnumerable<ItemData?>? rewards)
    {
        var items = new List<ItemData>();
        foreach (var r in rewards ?? [])
        {
            if (r is not { amount: > 0 }) continue;
            if (items.Find(i => i.asset_type == r.asset_type && i.asset_id == r.asset_id) is { } same) same.amount += r.amount;
            else items.Add(new ItemData(r.asset_type, r.asset_id, r.amount));
        }
        return items;
    }

    /// <summary>
    /// Waits on a claim just sent: its answer shows <paramref name="rewards"/> (read when the answer comes), a refusal or
    /// time-out its alert. <paramref name="ended"/> hears the outcome first; disposing drops the wait silently.
    /// </summary>
    public static IDisposable OnClaim(this PendingRequests pending, IServiceProvider services, UIManager uiManager, string eventName,
        Func<IEnumerable<ItemData?>?> rewards, Action<RequestResult>? ended = null, bool joint = false) =>
        pending.Wait(eventName, r =>
        {
            ended?.Invoke(r);
            Answer(services, uiManager, r, rewards);
        }, joint: joint);

    /// <summary>A claim's outcome: an answer shows <paramref name="rewards"/>, a refusal or time-out its alert.</summary>
    public static void Answer(IServiceProvider services, UIManager uiManager, RequestResult result, Func<IEnumerable<ItemData?>?> rewards)
    {
        if (uiManager.IsRemoved) return;
        if (result.IsReplied) Show(services, uiManager, rewards());
        else RequestAlert.Show(uiManager, result);
    }
}
