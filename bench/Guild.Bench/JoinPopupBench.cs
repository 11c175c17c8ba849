/*
 * Times the guild join popup while its long list scrolls and while its filter is switched. Run
 * logs in a user, waits for the home page, opens the popup and only then delivers the search reply
 * made by Guilds. The two phases follow on the same popup, so the second starts from the scroll
 * position where the first one ended. Frames are timed one by one around the loop step, and the
 * figures are printed after the renderer is gone.
 */
using System.Numerics;
using Bench.Kit;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Home;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// Frame time of the guild join popup in the game's own composition, over the home page: 5,000 guilds of the
/// server (a third of them full, pending entries among their members), the list scrolled up and down, and the
/// hide-full box toggled every 60 frames.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Guild.Bench -- --join-popup [--headless] [--frames N]
/// </summary>
public static class JoinPopupBench
{
    public static void Run(string[] arguments)
    {
        var args = new BenchArgs(arguments);
        // Used for each of the two phases, so the default gives 1,200 timed frames.
        int phase = args.Int("--frames", 600);
        IRenderer renderer = BenchWindow.Open(args, "guild join popup bench");
        var folder = BenchData.Folder("guild");
        using var bench = BenchGame.Start(renderer, folder);
        var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

        var profile = new UserProfile
        {
            userId = "S1100008", name = "流浪劍客", level = 26, chapter = 3, battleIndex = 1, gems = 300, gold = 12000, ap = 68,
            icon = 3, iconBorder = 1, titleLevel = 1, power = 42_000, serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-30),
        };
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = profile.userId, serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<NodeSocket>().Connect();
        var guild = game.Get<UserGuildManager>();
        guild.Register();
        loop.Scenes.Load(GameStartup.MainScene);
        var ui = game.UIManager;
        // Goes on as soon as the home page is current, or after 600 frames at the latest.
        for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) loop.Step(1f / 60f);
        for (int i = 0; i < 60; i++) loop.Step(1f / 60f);

        var popup = ui.ShowPopup<GuildJoinPopup>(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.GuildJoinPopup));
        popup.Setup();
        // The popup is already open when the reply arrives, and it then gets 120 untimed frames,
        // so filling the list does not weigh on the first phase.
        wire.Deliver(UserGuildManager.SearchGuild, Guilds(5000));
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f);

        var times = new FrameTimes(FloorMeasure.For(renderer, loop));
        times.Floor?.Take();
        var scroll = popup.guildInfoScrollview!.scrollView;
        for (int f = 0; f < phase; f++)
        {
            // Starts in the middle, is near 1 at frame 63 and near 0 at frame 188, so the list is
            // crossed in both directions every 251 frames or so.
            scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(f / 40f);
            times.Time("scrolling", () => loop.Step(1f / 60f));
        }
        times.NoteDraws("scrolling", renderer);
        for (int f = 0; f < phase; f++)
        {
            // The toggle itself happens outside the timed call; the frames after it carry the work
            // it leaves for the loop. The default 600 frames make ten toggles, so the box ends as
            // it began, and the shown count printed at the end depends on that.
            if (f % 60 == 0) popup.hideFullGuildCheckBox!.IsOn = !popup.hideFullGuildCheckBox.IsOn;
            times.Time("hide-full", () => loop.Step(1f / 60f));
        }
        times.NoteDraws("hide-full", renderer);
        // Read while the game and the popup are still alive, for the heading printed after the
        // clean-up.
        int shown = popup.ShownGuilds.Count;
        renderer.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        times.Print($"{(args.Headless ? "headless" : "window")}: guild join popup, 5,000 guilds ({shown} shown at the end)");
        FloorMeasure.Print(times.All, times.Floor, times.Processor);
    }

    /// <summary>
    /// Guilds whose number divides by 3 get 30 members and the others 8, which makes 76,674 members
    /// for 5,000 guilds. The first six of each have status 0 and the rest 1: 24 of 30, or 2 of 8.
    /// </summary>
    static object[] Guilds(int count) => Enumerable.Range(0, count).Select(i => (object)new
    {
        // Short cycles of different lengths mix the rows without randomness: guild 7 has icon 7,
        // hall level 2 and a might rule of 30,000.
        guildId = "g" + i, guildName = "公會" + i, guildIcon = i % 12, hallLevel = 1 + i % 3, mightRule = i % 4 * 10_000L,
        members = Enumerable.Range(0, i % 3 == 0 ? 30 : 8).Select(m => new
        {
            guildMemberId = $"g{i}m{m}", userId = $"U{i}-{m}", positionType = m == 0 ? 0 : 3, memberStatus = m < 6 ? 0 : 1,
            userData = new { userId = $"U{i}-{m}", name = "會員" + m, profile = new { level = 30, power = 20_000, titleLevel = m == 0 ? 2 : 0 } },
        }).ToArray(),
    }).ToArray();
}
