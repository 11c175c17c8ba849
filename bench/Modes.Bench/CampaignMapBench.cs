// Frame time of the campaign map's entry animation in the game's own composition: the map opened on the demo
// player's chapter, then shown again on each normal chapter in turn (its path built anew where the design
// changes), each entry run to its end.
// Run: xvfb-run -a dotnet run -c Release --project bench/Modes.Bench -- --map [--headless] [--rounds N] [--hide name ...]
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.Stages;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

static class CampaignMapBench
{
    public static void Run(string[] args)
    {
        var options = new BenchArgs(args);
        int rounds = options.Int("--rounds", 3);

        IRenderer renderer = BenchWindow.Open(options, "campaign map bench");
        using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
        GameLoop.Main = loop;

        // The demo's settings tables where the game reads its downloads.
        var repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
        var folder = Directory.CreateTempSubdirectory("modes-bench-").FullName;
        var configData = Path.Combine(folder, "Assets", "ConfigData");
        Directory.CreateDirectory(configData);
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "content", "ConfigData"), "*.json")) File.Copy(file, Path.Combine(configData, Path.GetFileName(file)));

        using var game = GameStartup.Start(loop, renderer, new GameStartupOptions { Data = new DataDirectory(folder) });
        if (renderer.IsHeadless && Environment.GetEnvironmentVariable("BENCH_KEEP") != null)
        {
            // Headless as the window draws: kept pictures on, so that BENCH_FILLS shows the window's fills.
            loop.GetService<Engine.Ui.UiSystem>()!.KeepSubtreePictures = true;
            Game.Ui.Theme.ArtPictures.For(renderer).Enabled = true;
        }
        var settings = game.Get<SettingManagerController>();
        var loading = loop.Routines.Start(settings.LoadRequiredSettings());
        while (!loading.IsDone) loop.Step(1f / 60f);

        // The demo player, its tutorial done.
        var world = Path.Combine(repo, "devserver", "world", "users", "S1100001");
        var profile = JsonSerializer.Deserialize<UserProfile>(File.ReadAllText(Path.Combine(world, "profile.json")), WireJson.Options)!;
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<UserFormationManager>().OnFetchUserFormations(JsonSerializer.Deserialize<UserFormation[]>(File.ReadAllText(Path.Combine(world, "formations.json")), WireJson.Options)!);
        game.Get<NewbieTutorialManager>().currentStep = TutorNewbieStep.Msg_End;

        loop.Scenes.Load(GameStartup.MainScene);
        var ui = game.UIManager;
        for (int i = 0; i < 600 && ui.CurrentPage == null; i++) loop.Step(1f / 60f);
        var template = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.StageSelectionPage);
        var page = ui.ShowPage(template, skipAnim: true).GetComponentInChildren<StageSelectionPage>(includeInactive: true)!;
        page.SetData();
        for (int i = 0; i < 120; i++) loop.Step(1f / 60f); // warm-up: the first entry, glyphs

        var chapters = game.Get<ChapterSettingManager>();
        var times = new FrameTimes(FloorMeasure.For(renderer, loop));
        times.Floor?.Take();
        int entries = 0;
        for (int r = 0; r < rounds; r++)
            for (int c = 1; c <= 9; c++)
            {
                page.SetChapterData(chapters.GetSetting(c.ToString(CultureInfo.InvariantCulture)), 1 + (c + r) % 10);
                entries++;
                for (int f = 0; f < 600 && (f == 0 || page.isAnimationPlaying); f++)
                {
                    BenchWindow.HideNodes(loop.Root, options.Hide);
                    times.Time("entries", () => loop.Step(1f / 60f));
                }
                times.NoteDraws("entries", renderer);
            }
        int nodes = loop.Root.DescendantsAndSelf().Count();
        renderer.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }

        var all = times.All;
        times.Print($"{(options.Headless ? "headless" : "window")}: campaign map, {entries} entries, {all.Count} frames, {nodes} nodes");
        FloorMeasure.Print(all, times.Floor, times.Processor);
    }
}
