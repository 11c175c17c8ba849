using Game.Core.Records;
using Game.Data.Economy;
using Game.Net;
using R3;

namespace Game.Screens.Modes.MiniGames;

/// <summary>A finished game to the server: answered once, with the reply's rewards, or with none on a refusal or after 5 s without a reply.</summary>
static class MiniGameFinish
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);

    /// <summary>Disposing the result before the answer drops it (the page went away).</summary>
    public static IDisposable Send(UserMiniGameManager games, PendingRequests pending, int gameType, int score, string[]? optionData, Action<RewardData[]?> answer)
    {
        var done = false;
        void Once(RewardData[]? rewards)
        {
            if (done) return;
            done = true;
            answer(rewards);
        }
        var reply = games.EmitActionFinish(gameType, score, optionData).Take(1).Subscribe(r => Once(r.rewards));
        var wait = pending.Wait(UserMiniGameManager.ActionFinish, r =>
        {
            if (!r.IsReplied) Once(null);
        }, Wait);
        return Disposable.Combine(reply, wait);
    }
}
