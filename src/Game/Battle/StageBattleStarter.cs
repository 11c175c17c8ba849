using Game.Core;
using Game.Net;
using Game.Settings;
using R3;

namespace Game.Battle;

/// <summary>
/// Asks the server for a stage battle ("Battle:NormalBattle" with the stage, battle type "0", the NORMAL
/// formation and the team) and hands its log to <see cref="BattleManager.StartBattle"/>; a refusal or a
/// time-out is logged and starts nothing. The stage page sends the same request.
/// </summary>
public sealed class StageBattleStarter(NodeSocket socket, PendingRequests pending, BattleManager battleManager, BattleSettingManager battleSettings)
{
    public const string NormalBattleEvent = "Battle:NormalBattle";

    /// <summary>
    /// Sends the request; <paramref name="done"/> hears how it ended, <paramref name="onStarted"/> gets the reply right after
    /// its battle was handed over (the hand-off resets the battle's flags). Disposing the result drops the wait.
    /// </summary>
    public IDisposable Start(string battleId, int teamId = 0, Action<RequestResult>? done = null, Action<BattleStartResponse>? onStarted = null)
    {
        var started = false;
        var reply = socket.SubscribeResponseFor<BattleStartResponse>(NormalBattleEvent).Take(1).Subscribe(r =>
        {
            if (started || r?.log == null) return;
            started = true;
            battleManager.StartBattle([r.log], BattleType.Normal, battleSettings.GetSetting(battleId), false);
            onStarted?.Invoke(r);
        });
        // Joint: the team editor in between waits on the same request.
        var hold = pending.Wait(NormalBattleEvent, result =>
        {
            if (!result.IsReplied) Logger.Warning($"{NormalBattleEvent} {battleId}: {result.Outcome} {result.Error}");
            done?.Invoke(result);
        }, joint: true);
        socket.EmitData(NormalBattleEvent, new BattleStartParam { battleId = battleId, battleType = "0", formationType = "NORMAL", teamId = teamId });
        return Disposable.Combine(reply, hold);
    }
}
