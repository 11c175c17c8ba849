using Engine.Core;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The contest against the local game server in its attack phase: the lobby of 「星月」 (S1100002, president of
/// 「星辰之約」) enters a stage, the stage page opens on the server's entry, and a walk planned on the client's copy
/// of the map sends its first step, which the server, checking the move by the same map, confirms.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildContestEndToEndTests
{
    const string President = "S1100002";

    static T? Find<T>(GameLoop loop) where T : Component =>
        loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().FirstOrDefault(c => !c.IsDestroyed);

    [Fact]
    public async Task A_stage_entered_from_the_lobby_takes_the_first_step_of_a_walk_the_server_confirms()
    {
        await using var server = await DevServer.StartAsync(user: President);
        await server.SetClockAsync(set: new DateTime(2026, 3, 10, 20, 15, 0, DateTimeKind.Utc));
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var contest = game.Get<GuildEventContestManager>();

        new ScreenOpener(game.Services, game.UIManager).OpenPage(InjectedObjectID.GuildEventContestMainPage);
        e2e.Until(() => Find<GuildEventContestMainPage>(loop) != null && contest.currentEventState != null, "the lobby with the stages' state");
        Assert.Equal(GuildContestEventStatus.ATTACK, contest.currentEventRecord!.status);
        var lobby = Find<GuildEventContestMainPage>(loop)!;
        e2e.Until(() => lobby.bossPrefabs[0].inwarIcon!.ActiveSelf, "the first stage in war");
        lobby.bossPrefabs[0].OnClick();
        e2e.Until(() => Find<GuildEventContestGamePage>(loop)?.userPlayerObj != null, "the stage page with the player's marker");
        var page = Find<GuildEventContestGamePage>(loop)!;
        Assert.Equal("boss1", contest.currentStageName);
        Assert.Equal("area0", contest.GetPlayerState(President, true, false)!.region);

        Assert.True(page.StartAutoMove(GuildEventContestManager.GetRegionLinkId("boss1", "area4")));
        Assert.Equal(["area1", "area4"], page._autoMovePath);
        e2e.Until(() => contest.GetPlayerState(President, true, false)!.region == "area1", "the server's confirmation of the first step");
        Assert.Equal(["area4"], page._autoMovePath);
        var world = await server.GetWorldAsync();
        var stage = world.GetProperty("guildContest").EnumerateObject().Single().Value.GetProperty("stages").GetProperty("boss1");
        Assert.Equal("area1", stage.GetProperty("players").EnumerateArray().Single(p => p.GetProperty("userId").GetString() == President).GetProperty("region").GetString());
    }
}
