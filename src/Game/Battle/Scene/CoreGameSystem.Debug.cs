using System.Text.Json;
using Engine.Core;
using Game.Core;
using Game.Net;
using Game.Net.Records;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Battle.Scene;

// The developers' entry points: a battle fetched from the local debug server, the sequence played again,
// and the way back to the main scene. Their buttons exist in debug builds only.
public partial class CoreGameSystem
{
    public const string DebugBattlePath = "startKVBattle?battleId=1&serverPrefix=SVA";

    /// <summary>Fetches a battle from the local debug server and plays it as a normal battle; nothing plays when it fails or holds no logs.</summary>
    public void DebugSetBattle()
    {
        if (services.GetService<BattleServer>() is not { } server) return;
        var host = server.Settings.localServer ?? LocalServerHost();
        if (!host.EndsWith('/')) host += "/";
        server.StartBattle(BattleServer.Address(host) + DebugBattlePath).Subscribe(text =>
        {
            ListOfBattleLog? doc;
            try { doc = JsonSerializer.Deserialize<ListOfBattleLog>(text, WireJson.Options); }
            catch (JsonException e)
            {
                Logger.Warning("battle: the debug battle is not a battle list: " + e.Message);
                return;
            }
            battleManager.battleLogs = doc?.battleLogs;
            battleManager.battleType = BattleType.Normal;
            if (doc?.battleLogs is { Length: > 0 } logs) sequenceRoutine = StartRoutine(StartBattles(logs));
        }, _ => { }, _ => { }).AddTo(this);
    }

    /// <summary>The client's game server as host and port (the local server in development).</summary>
    static string LocalServerHost()
    {
        var domain = APIPath.API_MAIN_DOMAIN;
        var scheme = domain.IndexOf("://", StringComparison.Ordinal);
        return scheme < 0 ? domain : domain[(scheme + 3)..];
    }

    /// <summary>Plays the scene's battles again, over whatever is running.</summary>
    public void OnClickDebugReplayBattle() => sequenceRoutine = StartRoutine(StartBattles(battleLogs.ToList()));

    /// <summary>Back to the main scene at once, without cleaning up or forgetting the hand-off.</summary>
    public void OnClickDebugBackToDemoScene()
    {
        PauseGame(true);
        uiManager.ShowPageOut(() => Loop.Scenes.LoadAsync(Game.Core.Startup.GameStartup.MainScene));
    }
}
