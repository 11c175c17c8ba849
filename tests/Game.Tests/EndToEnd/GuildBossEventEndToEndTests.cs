using System.Text.Json;
using Game.Battle;
using Game.Core;
using Game.Core.MainPage;
using Game.Core.Startup;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild boss event against the local game server: the veteran S1100002 of 星辰之約 opens the raid hub and the event
/// page in the preparation, fights the boss once the start is pushed and comes back to the page; 鐵衛 of 鐵血軍團 (a raw
/// connection) joins and challenges the veteran, whose page shows the line; past the end the result shows the guild's
/// rank and the fund the world's guild gained.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildBossEventEndToEndTests
{
    const string Player = "S1100002", Rival = "S1100014";
    const string Star = "665f0a1b2c3d4e5f6075a001", Iron = "665f0a1b2c3d4e5f6114a001";

    [Fact]
    public async Task The_veteran_prepares_fights_the_boss_returns_is_challenged_and_sees_the_result_with_the_guilds_fund()
    {
        await using var server = await DevServer.StartAsync(user: Player);
        using var quiet = new DailyPopupsOff();
        using var redirect = Disposable.Create(() => MainPageControl.redirectPage = PageSignature.Null);
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterMainScene();
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
        var boss = game.Get<GuildBossEventManager>();

        // The event the server opened from its clock: into its preparation.
        await server.SetClockAsync(frozen: true);
        var record = (await World(server)).GetProperty("guildBossEvents")[0].GetProperty("record");
        var prep = record.GetProperty("prepTime").GetDateTime().ToUniversalTime();
        var start = record.GetProperty("startTime").GetDateTime().ToUniversalTime();
        var end = record.GetProperty("endTime").GetDateTime().ToUniversalTime();
        await server.SetClockAsync(set: prep.AddSeconds(30), frozen: true);
        GameTime.Instance.SetServerTime(prep.AddSeconds(30));

        ((MainPageBg)game.UIManager.CurrentPage!).OnClickRaidButton();
        RaidPage? hub = null;
        e2e.Until(() => (hub = game.UIManager.CurrentPage as RaidPage) is { menu: not null } && !game.UIManager.Transitions.Busy, "the raid hub");
        hub!.OnClickGuildEventOccupiedButton();
        GuildEventBossPage? page = null;
        e2e.Until(() => (page = game.UIManager.CurrentPage as GuildEventBossPage) != null && boss.currentLobbyData?.myMemberData != null
            && page._currentLayout == DisplayLayout.Preparing, "the event page preparing, joined");
        Assert.True(Count(await server.GetLogAsync(), GuildBossEventManager.Join, Player) >= 1);

        // The start: the push plays the effect and the page turns to the event.
        await server.SetClockAsync(set: start.AddSeconds(1), frozen: true);
        GameTime.Instance.SetServerTime(start.AddSeconds(1));
        e2e.Until(() => page!._currentLayout == DisplayLayout.Started && page.battleButton!.ActiveInHierarchy, "the event started");

        // The opening's join, and one on entering each of the preparation and the event.
        var joinsBefore = (await server.WaitForAsync(GuildBossEventManager.Join, count: 3, kind: "socket")).Count;
        page!.battleButton!.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => loop.Scenes.ActiveScene == GameStartup.BattleScene && game.Scenes.CoreGameSystem is { battleStart: true }, "the boss battle");
        var battle = game.Get<BattleManager>();
        Assert.Equal(BattleType.GuildEventBoss, battle.battleType);
        var served = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event == GuildBossEventManager.BossChallenge).ToList();
        Assert.Single(served);
        Assert.Equal("GBE" + record.GetProperty("eventIndex").GetInt32(), battle.battleLogs![0].battleId);
        var scene = game.Scenes.CoreGameSystem!;
        scene.OnClickSkipBattle();
        e2e.Until(() => scene.resultPage is { } r && r.vicFullPageBtn is { ActiveInHierarchy: true }, "the result of the battle");
        scene.resultPage!.vicFullPageBtn!.GetComponent<Engine.Ui.Button>()!.Click();
        GuildEventBossPage? back = null;
        e2e.Until(() => (back = game.UIManager.CurrentPage as GuildEventBossPage) != null && back != page && !game.UIManager.Transitions.Busy
            && back._currentLayout == DisplayLayout.Started, "the event page again");

        // Back on the page: no join sent after the battle, and the server's score shown.
        var own = (await World(server)).GetProperty("guildBossEvents")[0].GetProperty("members").EnumerateArray().First(m => m.GetProperty("userId").GetString() == Player);
        var score = own.GetProperty("score").GetInt64();
        Assert.True(score > 0);
        e2e.Until(() => back!.myScoreText!.Value == NumberHelper.SimplifyAsChinese(score, "0.0"), "the server's score");
        Assert.Equal(joinsBefore, Count(await server.GetLogAsync(), GuildBossEventManager.Join, Player));

        // 鐵衛 joins and challenges the veteran: the veteran's message line shows it.
        var rival = await server.LoginOfAsync(Rival);
        using var socket = await DevServerTests.ConnectAsync(server);
        var inbox = new DevServerTests.Inbox(socket, "User:Login", GuildBossEventManager.Join, GuildBossEventManager.Lobby, GuildBossEventManager.UserChallenge, "error");
        await socket.EmitAsync("User:Login", new { prefix = rival.Prefix, token = rival.Token, accountId = rival.AccountId, deviceId = "r", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        await socket.EmitAsync(GuildBossEventManager.Join, new { guildId = Iron });
        await inbox.Next(GuildBossEventManager.Join);
        // The veteran's page names the challenger from its lobby, which its once-a-second poll brings.
        e2e.Until(() => boss.currentLobbyData?.opponents?.Any(o => o.userId == Rival) == true, "鐵衛 in the veteran's lobby");
        await socket.EmitAsync(GuildBossEventManager.Lobby, new { guildId = Iron });
        var opponents = (await inbox.Next(GuildBossEventManager.Lobby)).GetProperty("data").GetProperty("opponents").EnumerateArray().ToList();
        string RecordOf(string userId) => opponents.First(o => o.GetProperty("userId").GetString() == userId).GetProperty("memberRecordId").GetString()!;
        await socket.EmitAsync(GuildBossEventManager.UserChallenge, new { memberRecordId = RecordOf(Rival), targetUserId = Player, targetMemberRecordId = RecordOf(Player) });
        await inbox.Next(GuildBossEventManager.UserChallenge);
        e2e.Until(() => back!.messageText!.Value.Contains("鐵衛", StringComparison.Ordinal), "the challenge in the message line");
        Assert.Contains(Rival, boss.userIdThatChallengedMe);

        // Past the end: the result shows the guild's rank and its fund, which the world's guild gained.
        var fundBefore = Fund(await World(server), Star);
        await server.SetClockAsync(set: end.AddSeconds(2), frozen: true);
        GameTime.Instance.SetServerTime(end.AddSeconds(2));
        GuildEventBossResultPopup? result = null;
        e2e.Until(() => (result = game.UIManager.popupCanvas.GetComponentsInChildren<GuildEventBossResultPopup>().FirstOrDefault()) != null, "the result popup");
        var world = await World(server);
        Assert.Equal(5000, Fund(world, Star) - fundBefore);
        var rank = boss.currentLobbyData!.myGuildData!.ranking;
        Assert.Contains("第" + rank + "名", result!.descriptionText!.Value);
        Assert.Contains("5000", result.descriptionText.Value);
    }

    static async Task<JsonElement> World(DevServer server) => await server.GetWorldAsync();

    static long Fund(JsonElement world, string guildId) =>
        world.GetProperty("guilds").EnumerateArray().First(g => g.GetProperty("guildId").GetString() == guildId).GetProperty("guildFund").GetInt64();

    static int Count(IReadOnlyList<DevLogEntry> log, string @event, string userId) =>
        log.Count(e => e.Kind == "socket" && e.Event == @event && e.UserId == userId);
}
