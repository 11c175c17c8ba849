// Frame time of the idle tower's page in the game's own composition: its idle battle of three generated figures
// (hits, deaths, new monsters) and its one-second timers, with the time-away popup open for a while.
// Run: xvfb-run -a dotnet run -c Release --project bench/Modes.Bench [-- --headless] [--frames N] [--hide name ...]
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
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.CampaignTower;
using Game.Settings;
using Game.Ui;
using Microsoft.Extensions.DependencyInjection;

// --map: the campaign map's entry animation instead (CampaignMapBench.cs).
if (args.Contains("--map"))
{
    CampaignMapBench.Run(args);
    return;
}

var options = new BenchArgs(args);
int phase = options.Int("--frames", 600);

IRenderer renderer = BenchWindow.Open(options, "tower page bench");
var folder = BenchData.Folder("modes");
using var bench = BenchGame.Start(renderer, folder, typeof(CampaignTowerSystemSettingManager), typeof(CampaignTowerLevelSettingManager), typeof(CampaignTowerEnemySettingManager));
var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile { userId = "S1100001", name = "見習英雄", level = 40, chapter = 6, battleIndex = 2, gems = 1200, gold = 58000, ap = 96, serverPrefix = "S1" };
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });
game.Get<NodeSocket>().Connect();
game.Get<UserHeroManager>().Register();
game.Get<UserCampaignTowerManager>().Register();
loop.Step(1f / 60f);
wire.Deliver(UserHeroManager.GetUserAllHeroEvent, new[] { "1001", "1002", "1101", "1203", "1201", "1102" }.Select(id => new UserHero { heroId = id, star = 3, rarity = HeroRarity.SR }).ToArray());
wire.Deliver(UserCampaignTowerManager.GetUserRecord, new CampaignTowerRecord { level = 3, lastOfflineRewardTime = DateTime.UtcNow.AddHours(-2.5) });

loop.Scenes.Load(GameStartup.MainScene);
for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
var ui = game.UIManager;
ui.ShowPage(game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.CampaignTowerPage), null, false, true);
for (int i = 0; i < 600 && ui.CurrentPage is not CampaignTowerPage; i++) loop.Step(1f / 60f);
var page = (CampaignTowerPage)ui.CurrentPage!;
for (int i = 0; i < 180; i++) loop.Step(1f / 60f); // warm-up: the figures load, the monster walks in
// The popups the main scene opens for the demo player (the day's login reward) would hide the page: closed.
ui.CloseAllPopup();
for (int i = 0; i < 60; i++) loop.Step(1f / 60f);

var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++)
    {
        each?.Invoke(f);
        BenchWindow.HideNodes(loop.Root, options.Hide);
        times.Time(name, () => loop.Step(1f / 60f));
    }
    times.NoteDraws(name, renderer);
}

long allocated = GC.GetAllocatedBytesForCurrentThread();
var battle = page.idleBattle!;
Run("idle battle", phase);
// Turns faster than their figures: a hit every 15 frames, so the monster falls and another walks in every few.
Run("hits", phase, f =>
{
    if (f % 15 != 0) return;
    battle.AttackOnce();
    battle.HeroEvent(TowerIdleBattle.HitEvent, "hit_slash");
    battle.HeroEvent(TowerIdleBattle.AttackEndEvent, null);
});
page.OnClickRewardButton();
Run("time away", phase / 2);
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
int nodes = loop.Root.DescendantsAndSelf().Count();
renderer.Dispose();
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: tower page, {all.Count} frames, {nodes} nodes, attacker turn {battle.attacker}, monster hp {battle.enemyHp}",
    string.Create(CultureInfo.InvariantCulture, $"; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame"));
FloorMeasure.Print(all, times.Floor, times.Processor);
