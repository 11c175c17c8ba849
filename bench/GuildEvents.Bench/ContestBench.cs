/*
 * Times the contest stage page while its sixty markers keep changing region. RunContest is the
 * body of a hook that Main calls; it logs in a guild member, fills in the profiles and guild
 * names, opens the page, enters the stage and delivers its full state. After that the bench keeps
 * each player's current region itself and sends moves that follow the map's own neighbour links.
 * The user, guild, event and stage ids recur in the payloads and have to agree for them to
 * describe one stage.
 */
using Bench.Kit;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.Home;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// Frame time of a contest stage page in the game's own composition: 60 players of four guilds on the stage map,
/// every one of them teleporting to a neighbouring region once a second (their move pushes), the attack menu and the
/// damage ranking shown.
/// Run: xvfb-run -a dotnet run -c Release --project bench/GuildEvents.Bench -- --contest [--headless] [--frames N]
/// </summary>
public static partial class Program
{
    const string ContestPush = "GuildContestEventSystem:";

    static partial void RunContest(string[] args, ref bool ran)
    {
        // Tells Main that the hook has a body. A partial method without one is dropped along with
        // its call, ran stays false and Main prints the usage line.
        ran = true;
        var options = new BenchArgs(args);
        int frames = options.Int("--frames", 1800);
        IRenderer renderer = BenchWindow.Open(options, "contest stage bench");
        var folder = BenchData.Folder("contest");
        using var bench = BenchGame.Start(renderer, folder, typeof(GuildContestEventSettingManager), typeof(GuildContestEventStageSettingManager));
        // Needs both a headless renderer and BENCH_KEEP set to something; a window run skips this
        // block.
        if (renderer.IsHeadless && Environment.GetEnvironmentVariable("BENCH_KEEP") != null)
        {
            // Headless as the window draws: kept pictures on, so that BENCH_FILLS shows the window's fills.
            bench.Loop.GetService<Engine.Ui.UiSystem>()!.KeepSubtreePictures = true;
            Game.Ui.Theme.ArtPictures.For(renderer).Enabled = true;
        }
        var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

        const string own = "S1100002", guildId = "665f0a1b2c3d4e5f6075a001";
        var profile = new UserProfile
        {
            userId = own, name = "星月", level = 50, chapter = 6, battleIndex = 1, gems = 3000, gold = 120_000, icon = 3, iconBorder = 1, power = 240_000,
            serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-30),
        };
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = own, serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<NodeSocket>().Connect();
        game.Get<UserProfileLiteManager>().Register();
        game.Get<UserGuildManager>().Register();
        game.Get<ChatManager>().Register();
        var contest = game.Get<GuildEventContestManager>();
        contest.Register();
        loop.Scenes.Load(GameStartup.MainScene);
        var ui = game.UIManager;
        for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) loop.Step(1f / 60f);
        wire.Deliver(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { new { guildMemberId = "m1", guildId, userId = own, positionType = 0, memberStatus = 0, guildData = new { guildId, guildName = "星辰之約" } } },
        });

        // The user's own guild comes first, and the order also sets the damage ranking: 30, 25, 20
        // and 15 for ranks 1 to 4.
        var guilds = new[] { guildId, "g-iron", "g-dawn", "g-dragon" };
        var map = GuildEventMapFile.Stage;
        // The fixed seed gives the same starting regions and the same moves on every run, so
        // timings can be compared.
        var random = new Random(7);
        // Each guild gets 15 players. ToArray is needed because the query draws random numbers:
        // run again for each payload, it would place the players somewhere else each time.
        var players = Enumerable.Range(0, 60).Select(i => (id: "P" + i, guild: guilds[i % 4], region: map.regions[random.Next(map.regions.Count)].region)).ToArray();
        // Power depends only on the length of the id: P5 gets 52,000 and P12 gets 53,000.
        wire.Deliver(UserProfileLiteManager.GetProfileListEvent, players.Select(p => new { userId = p.id, name = "玩家" + p.id, power = 50_000 + 1000 * p.id.Length, leaderId = "1101", level = 30 }).ToArray());
        foreach (var (id, name) in new[] { (guildId, "星辰之約"), ("g-iron", "鐵血軍團"), ("g-dawn", "晨光旅團"), ("g-dragon", "龍吟閣") })
            game.Get<UserProfileLiteManager>()._UpdateGuildName(new GuildData { guildId = id, guildName = name });

        var start = DateTime.UtcNow.AddMinutes(-15);
        wire.Deliver(GuildEventContestManager.GetCurrentEventRecord, new { eventRecordId = "c1", groupId = "S1", startTime = start, status = 2, isTesting = false });
        ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.GuildEventContestGamePage));
        for (int i = 0; i < 30; i++) loop.Step(1f / 60f);
        // The entry names the same stage and event record as the state delivered next, and places
        // the user in area6.
        wire.Deliver(GuildEventContestManager.EnterStage, new { userId = "", stageName = "boss1", eventRecordId = "c1", region = "area6", guildId, troopPoints = 10 });
        // The user is appended to the sixty, so the state holds 61 players. Only the sixty are
        // moved later; the user stays in area6.
        wire.Deliver(GuildEventContestManager.GetEventStageState, new
        {
            stageName = "boss1", status = 2,
            players = players.Select(p => new { userId = p.id, p.region, guildId = p.guild, troopPoints = 10, points = 3 })
                .Append(new { userId = own, region = "area6", guildId, troopPoints = 10, points = 12 }).ToArray(),
            bosses = new[] { new { region = "area6", health = 70f }, new { region = "area8", health = 100f } },
            damageRankings = guilds.Select((g, i) => new { stageName = "boss1", region = "area6", guildId = g, damage = 30f - 5 * i, rank = i + 1 }).ToArray(),
        });
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
        BenchWindow.HideNodes(ui.CurrentPage!.Node, options.Hide);

        var times = new FrameTimes(FloorMeasure.For(renderer, loop));
        times.Floor?.Take();
        // The players' regions as the moves change them; the players array keeps the starting
        // ones.
        var at = players.Select(p => p.region).ToArray();
        for (int f = 0; f < frames; f++)
        {
            // Sixty pushes go out ahead of frames 0, 60, 120 and so on, outside the timed call.
            // The default 1,800 frames hold 30 such rounds.
            if (f % 60 == 0)
                for (int i = 0; i < players.Length; i++)
                {
                    // Starting from the last region sent keeps each step between neighbours. Each
                    // region must have at least one neighbour, since picking from an empty list
                    // would throw.
                    var next = map.Neighbours(at[i])!;
                    at[i] = next[random.Next(next.Count)];
                    wire.Deliver(ContestPush + "MoveRegion", new { eventRecordId = "c1", stageName = "boss1", region = at[i], userId = players[i].id });
                }
            times.Time("teleports", () => loop.Step(1f / 60f));
        }
        // Has to come before the renderer is disposed.
        times.NoteDraws("teleports", renderer);
        renderer.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        times.Print($"{(options.Headless ? "headless" : "window")}: contest stage, 60 markers teleporting each second, {frames} frames");
        FloorMeasure.Print(times.All, times.Floor, times.Processor);
    }
}
