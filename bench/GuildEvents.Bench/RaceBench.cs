/*
 * Times the airship race page under a steady stream of broadcasts. RunRace fills in a hook called
 * by Main; it logs in a member of the first guild, registers the managers, names the rival guilds
 * and sends one broadcast before the page opens. The timed part then plays race seconds of 60
 * frames each, with Second sending the ships and ranks and Use wrapping a single item use. The
 * ships are worked out from the guild number and the second alone, so a run can be repeated
 * exactly.
 */
using Bench.Kit;
using Engine.Rendering;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Screens.GuildEvents.Race;
using Game.Screens.Home;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;
using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Bench;

/// <summary>
/// Frame time of the airship race page in the game's own composition, over the home page: the own ship and four
/// rivals, a race broadcast and a rank list each second for 60 race seconds, and every second a missile and a laser
/// between ships on screen, with their animations.
/// Run: xvfb-run -a dotnet run -c Release --project bench/GuildEvents.Bench -- --race [--headless] [--seconds N]
/// </summary>
public static partial class Program
{
    /// <summary>
    /// Must equal the id that Ship builds for number 0, so that the user's guild owns that ship.
    /// </summary>
    const string OwnGuild = "g0";

    static partial void RunRace(string[] arguments, ref bool ran)
    {
        // Set so that Main does not print the usage line.
        ran = true;
        var args = new BenchArgs(arguments);
        int seconds = args.Int("--seconds", 60);
        IRenderer renderer = BenchWindow.Open(args, "airship race bench");
        var folder = BenchData.Folder("race");
        using var bench = BenchGame.Start(renderer, folder, typeof(AirshipRacingSettingManager), typeof(AirshipRacingItemSettingManager),
            typeof(AirshipRacingCheerSettingManager), typeof(AirshipRacingGuildRankRewardSettingManager), typeof(AirshipRacingMailRewardSettingManager));
        var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

        var profile = new UserProfile { userId = "S1100002", name = "星月", level = 50, gold = 50_000, gems = 2000, serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-30) };
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = profile.userId, serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<NodeSocket>().Connect();
        game.Get<UserProfileLiteManager>().Register();
        game.Get<UserGuildManager>().Register();
        var race = game.Get<GuildEventRaceManager>();
        race.Register();
        loop.Scenes.Load(GameStartup.MainScene);
        var ui = game.UIManager;
        for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) loop.Step(1f / 60f);
        wire.Deliver(UserGuildManager.GetUserMemberData, new { member = new[] { new { guildMemberId = "m", guildId = OwnGuild, userId = profile.userId, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約" } } } });
        var lite = game.Get<UserProfileLiteManager>();
        string[] names = ["星辰之約", "鐵血軍團", "晨光旅團", "龍吟閣", "夜鷹"];
        // Starts at 1 because the name of guild 0 came with the member data above. The rivals are
        // written straight into the dictionary under the ids their ships use.
        for (int g = 1; g < names.Length; g++) lite.guildDataLiteDictionary["g" + g] = new GuildDataLite { guildId = "g" + g, guildName = names[g], guildIcon = g };

        // A ship gains about 100 a second and sways by up to 15; ship 1 at second 2 is at about
        // 242 (200 + 40 + 2). Neighbours are 40 apart, so the sway cannot change their order. Each
        // ship has five users, and ship 0 also gets the logged-in one; for the others a null is
        // appended and filtered out again.
        object Ship(int g, int t) => new
        {
            guildId = "g" + g, hp = 1000, speed = 100, speedBoost = 20, location = 100f * t + 40 * g + 15 * MathF.Sin(t + g), isShieldsUp = false,
            users = Enumerable.Range(0, 5).Select(u => new { userId = $"S{g}{u}", hp = 100, deadTimeRemaining = 0, damage = 0, items = new[]
            {
                new { itemId = "AI1", amount = 30 }, new { itemId = "AI2", amount = 5 }, new { itemId = "AI3", amount = 30 }, new { itemId = "AI4", amount = 2 },
            } }).Append(g == 0 ? new { userId = profile.userId, hp = 100, deadTimeRemaining = 0, damage = 0, items = new[] { new { itemId = "AI1", amount = 30 } } } : null).Where(u => u != null).ToArray(),
            trackNumber = g + 1, onUseItems = Array.Empty<object>(), bossMeetUp = (object?)null, rank = 0, duration = 0,
        };
        void Second(int t)
        {
            // ToArray builds the ships once, so the race data and the rank list carry the same
            // objects.
            var ships = Enumerable.Range(0, names.Length).Select(g => Ship(g, t)).ToArray();
            wire.DeliverBare(RaceData, new { shipData = ships, time = t });
            wire.DeliverBare(RankListData, new { rankList = ships });
        }
        // Gives the race manager its ships before the page opens; the timed loop goes on from
        // second 2.
        Second(1);
        loop.Step(1f / 60f);
        var page = ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.GuildEventRaceGamePage)).GetComponent<GuildEventRaceGamePage>()!;
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
        BenchWindow.HideNodes(page.Node, args.Hide);

        var times = new FrameTimes(FloorMeasure.For(renderer, loop));
        times.Floor?.Take();
        object Use(int from, int to, string item, int amount) => new { data = new[] { new { item = new { guildId = "g" + from, targetGuildId = "g" + to, itemId = item, amount }, isTargetShieldsUp = false } } };
        // Second 1 is already used, so running from 2 to seconds + 1 gives exactly the asked
        // number of race seconds, or 3,600 timed frames by default.
        for (int t = 2; t <= seconds + 1; t++)
        {
            for (int f = 0; f < 60; f++)
            {
                // A for variable is shared by the lambdas made in its loop; the copy gives each
                // lambda its own frame number.
                var frame = f;
                times.Time("racing", () =>
                {
                    // The deliveries run inside the timed call, so their cost counts. They fall on
                    // frames 0, 10 and 30, which keeps the broadcast and the two item uses in
                    // separate frames.
                    if (frame == 0) Second(t);
                    // User and target move on by one ship each second: at second 2, g2 uses AI1 on
                    // g3 and, at frame 30, g4 uses AI3 on g0. Over five seconds each ship uses
                    // both items once.
                    if (frame == 10) wire.DeliverBare(RaceUseItem, Use(t % 5, (t + 1) % 5, "AI1", 3));
                    if (frame == 30) wire.DeliverBare(RaceUseItem, Use((t + 2) % 5, (t + 3) % 5, "AI3", 1));
                    loop.Step(1f / 60f);
                });
            }
        }
        times.NoteDraws("racing", renderer);
        renderer.Dispose();
        // An I/O error here only leaves the folder behind; the figures below are still printed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        times.Print($"{(args.Headless ? "headless" : "window")}: airship race page, four rivals, a missile and a laser a second, {seconds} s of broadcasts");
        FloorMeasure.Print(times.All, times.Floor, times.Processor);
    }
}
