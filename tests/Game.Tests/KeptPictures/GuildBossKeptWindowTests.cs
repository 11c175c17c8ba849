using Game.Core;
using Game.Core.Startup;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// The guild boss battle in the window, as the guild president reaches it from the home page once the event has
/// begun: the raid hub, the event page, the battle at its first speed and after a speed change, its skip and the
/// result. Each frame from the kept pictures is the one drawn directly; the speed and skip buttons stay drawn.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildBossKeptWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [MemberData(nameof(KeptWalk.Capacities), MemberType = typeof(KeptWalk))]
    public void The_boss_battle_with_a_speed_change_and_a_skip_looks_as_drawn_directly(int artCapacity)
    {
        using var walk = new KeptWalk(window, artCapacity);
        // The event the server opened from its clock, held a second past its start.
        var server = walk.Server;
        server.SetClockAsync(frozen: true).GetAwaiter().GetResult();
        var record = server.GetWorldAsync().GetAwaiter().GetResult().GetProperty("guildBossEvents")[0].GetProperty("record");
        var start = record.GetProperty("startTime").GetDateTime().ToUniversalTime().AddSeconds(1);
        server.SetClockAsync(set: start, frozen: true).GetAwaiter().GetResult();
        GameTime.Instance.SetServerTime(start);
        var home = walk.Home();

        walk.TapHome(home, "RaidButton");
        var hub = walk.Page<RaidPage>("the raid hub", p => p.menu != null);
        walk.Frames(40);
        walk.Same("the raid hub");
        walk.Tap(hub.menu!.guildOccupiedEventButton!.Node, "the guild event's slot");
        var boss = walk.Game.Get<GuildBossEventManager>();
        var page = walk.Page<GuildEventBossPage>("the event page, started", p => p._currentLayout == DisplayLayout.Started && p.battleButton!.ActiveInHierarchy
            && boss.currentLobbyData?.myMemberData != null);
        walk.Frames(40);
        walk.Same("the event page");

        walk.Tap(page.battleButton!, "the battle button");
        walk.Until(() => walk.Loop.Scenes.ActiveScene == GameStartup.BattleScene && walk.Game.Scenes.CoreGameSystem is { battleStart: true }, "the boss battle");
        var battle = walk.Game.Scenes.CoreGameSystem!;
        walk.Frames(60);
        walk.Same("the boss battle at its first speed");
        walk.Drawn("the boss battle", battle.speedButton!, battle.skipButton!);

        walk.Tap(battle.speedButton!, "the speed button");
        walk.Until(() => walk.Loop.Time.TimeScale == 2, "the double speed");
        walk.Frames(30);
        walk.Same("the boss battle at double speed");
        walk.Drawn("the boss battle at double speed", battle.gameSpeedIcon!.Node, battle.skipButton!);
        walk.Frames(60);
        walk.Same("the boss battle on at double speed");

        walk.Tap(battle.skipButton!, "the skip button");
        walk.Until(() => battle.resultPage is { vicFullPageBtn.ActiveInHierarchy: true }, "the result of the battle");
        walk.Frames(60);
        walk.Same("the result");
        walk.Done();
    }
}
