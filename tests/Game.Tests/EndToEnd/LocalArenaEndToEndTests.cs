using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The local arena through the game's own composition against the local game server: the day's battles are
/// used up, the next start is refused and the arena stays usable, and the daily reset gives the battles back.
/// The login's other game-mode fetches are answered on the way.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class LocalArenaEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";
    static readonly DateTime Morning = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public async Task The_days_battles_are_used_the_next_is_refused_and_released_and_the_daily_reset_gives_them_back()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        await server.SetClockAsync(set: Morning, frozen: true);
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var arena = game.Get<LocalArenaManager>();
        loop.Scenes.Load(GameStartup.LoginScene);
        var (maze, boss, companions) = (game.Get<UserMazeManager>(), game.Get<MultiBossManager>(), game.Get<UserApostleManager>());
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.MainScene && arena.userDataInfo.Value != null && arena.threeDayArenaRecord.Value != null
            && maze.mazeData != null && boss.multiBossUserProfile.Value != null && companions.userSystemRecord.Value != null, "the game-mode fetches of the login");
        Assert.Equal(3, maze.mazeData!.userRecord!.nextOpponents!.Length);
        Assert.Equal(["A1", "A2"], companions.userApostles.Keys);
        Assert.Equal((8, 0), (arena.userDataInfo.Value!.currentRanking, arena.userDataInfo.Value.userRecord!.battleCount));

        var answered = 0;
        using var _logs = arena.BattleStartLogSubject.Subscribe(_ => answered++);
        var refusals = new List<SocketRefusal>();
        using var _refused = game.Get<NodeSocket>().onRefused.Subscribe(refusals.Add);

        // Each battle against an offered opponent; a win changes the offer, so it is asked for again first.
        int Fight()
        {
            var maps = 0;
            using var _maps = arena.opponentListSubject.Subscribe(_ => maps++);
            arena.FetchOpponentList();
            e2e.Until(() => maps == 1, "the offered opponents");
            var me = arena.userDataInfo.Value!.currentRanking;
            var target = arena.opponentList.Values.Where(o => o.userId != Player).Min(o => o.rank);
            arena.BattleStart(new LocalArenaBattleStart { currentRank = me, opponentRank = target });
            Assert.True(arena.battleApiBlock);
            e2e.Until(() => !arena.battleApiBlock, "the battle answered");
            return target;
        }

        const int limit = 5; // battleCountLimit of the demo tables
        for (var i = 1; i <= limit; i++)
        {
            Fight();
            Assert.Equal(i, answered);
            Assert.Equal(i, arena.userDataInfo.Value!.userRecord!.battleCount);
        }

        Fight();
        Assert.Equal(limit, answered);
        Assert.Equal("LocalArena_BattleCountNotEnough", refusals.Single().error);
        Assert.False(arena.battleApiBlock);

        // Past 21:00 UTC a new game day begins.
        await server.SetClockAsync(set: new DateTime(2026, 3, 10, 21, 0, 1, DateTimeKind.Utc));
        var records = 0;
        using var _records = arena.userDataInfo.Subscribe(_ => records++);
        arena.FetchUserData();
        e2e.Until(() => records == 2, "the record of the new day");
        Assert.Equal(0, arena.userDataInfo.Value!.userRecord!.battleCount);
        Assert.Equal(new DateTime(2026, 3, 10, 21, 0, 0, DateTimeKind.Utc), arena.userDataInfo.Value.userRecord.lastResetTime);
        Fight();
        Assert.Equal(limit + 1, answered);

        var log = await server.GetLogAsync();
        var starts = log.Where(e => e.Kind == "socket" && e.Event == LocalArenaManager.BattleStartEvent).ToList();
        Assert.Equal(limit + 2, starts.Count);
        Assert.All(starts, s => Assert.Equal(["currentRank", "opponentRank"], s.Payload.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(8, starts[0].Payload.GetProperty("currentRank").GetInt32());
        Assert.Equal("[]", log.First(e => e.Event == LocalArenaManager.GetUserRecordEvent).Payload.GetRawText());
        var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player).GetProperty("localArena");
        Assert.Equal(1, world.GetProperty("battleCount").GetInt32());
        Assert.Equal(1, arena.userDataInfo.Value!.userRecord!.battleCount);
        var ranks = (await server.GetWorldAsync()).GetProperty("localArena").GetProperty("ranks").EnumerateArray()
            .Select(e => e.TryGetProperty("userId", out var u) ? u.GetString() : null).ToList();
        Assert.Equal(ranks.IndexOf(Player) + 1, arena.userDataInfo.Value.currentRanking);
    }
}
