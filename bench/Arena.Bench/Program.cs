// Frame time of the arena in the game's own composition: the local arena page with its challengers' generated figures,
// the matchup cut-scene over it, then the global arena's rank popup scrolled through 1,000 rows.
// Run: xvfb-run -a dotnet run -c Release --project bench/Arena.Bench [-- --headless] [--frames N] [--hide name ...]
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.Ui;
using Game.Battle;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Pvp.GlobalArena;
using Game.Screens.Pvp.LocalArena;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;
using static Game.Data.Modes.GlobalArenaManager;

var options = new BenchArgs(args);
int phase = options.Int("--frames", 600);

IRenderer renderer = BenchWindow.Open(options, "arena bench");
// A temporary folder of its own, filled with copies of the demo tables; it is deleted once the
// measuring is done.
var folder = BenchData.Folder("arena");
using var bench = BenchGame.Start(renderer, folder,
    typeof(LocalArenaSystemSettingManager), typeof(LocalArenaDailyRankingRewardSettingManager), typeof(LocalArenaBattleWinRewardSettingManager),
    typeof(BotSettingManager), typeof(BotTeamDetailManager), typeof(HeroSettingManager), typeof(GlobalArenaRankGroupSettingManager));
var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);
// Only the variable's presence counts, so any value, even 0, turns the kept pictures on; with a
// window this block is skipped.
if (renderer.IsHeadless && Environment.GetEnvironmentVariable("BENCH_KEEP") != null)
{
    loop.GetService<Engine.Ui.UiSystem>()!.KeepSubtreePictures = true;
    Game.Ui.Theme.ArtPictures.For(renderer).Enabled = true;
}

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile { userId = "S1100002", name = "星月", level = 45, chapter = 10, battleIndex = 3, gems = 1200, gold = 58000, serverPrefix = "S1" };
// No server answers a login here, so the finished login is handed straight to the account manager.
accounts.HandleUserLoginSucess(new UserWithProfile { userId = profile.userId, serverPrefix = "S1", name = profile.name, profile = profile });
game.Get<NodeSocket>().Connect();
var arena = game.Get<LocalArenaManager>();
// The wire drops a delivery whose name has no handler, so both managers register before the first
// Deliver.
arena.Register();
game.Get<GlobalArenaManager>().Register();
loop.Step(1f / 60f);
wire.Deliver(LocalArenaManager.GetUserRecordEvent, new LocalArenaUserRecord
{
    currentRanking = 4, userRecord = new LocalArenaUserDataInfo { serverPrefix = "S1", battleCount = 1, highestRank = 4, lastResetTime = DateTime.UtcNow.Date },
});

loop.Scenes.Load(GameStartup.MainScene);
for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
var ui = game.UIManager;
ui.CloseAllPopup();
ui.ShowPage(game.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.LocalArenaPage), null, false, true);
// Waits at most 600 steps, ten seconds of game time; if another page is still current after that,
// the cast below throws.
for (int i = 0; i < 600 && ui.CurrentPage is not LocalArenaPage; i++) loop.Step(1f / 60f);
var page = (LocalArenaPage)ui.CurrentPage!;
page.Setup();
string[] leaders = ["1001", "1102", "1201", "1302"];
// Each opponent has either a botId or a userId, the other left empty. The detail reply further
// down covers the two users and the bench's own player, not the bots.
wire.Deliver(LocalArenaManager.OpponentListEvent, new OpponentListRespone
{
    opponentList = [new() { botId = "BOT3", userId = "", rank = 2 }, new() { userId = "S1100005", botId = "", rank = 3 }, new() { botId = "BOT2", userId = "", rank = 5 },
        new() { userId = "S1100003", botId = "", rank = 6 }],
});
loop.Step(1f / 60f);
wire.Deliver(LocalArenaManager.OpponentDetailEvent, new OpponentDetailList
{
    opponentDetailList = new[] { "S1100005", "S1100003", "S1100002" }.Select((id, i) => new OpponentDetail { userId = id, name = "玩家" + i, power = 40000 + i * 9000, level = 40, leaderId = leaders[i], titleLevel = 2 }).ToArray(),
});
for (int i = 0; i < 180; i++) loop.Step(1f / 60f); // warm-up: the figures load
ui.CloseAllPopup();
for (int i = 0; i < 60; i++) loop.Step(1f / 60f);

// Without a window there is no floor and Take is skipped. With one, Take spends an untimed step on
// the first picture, without which no floor frames are drawn.
var times = new FrameTimes(FloorMeasure.For(renderer, loop));
times.Floor?.Take();
void Run(string name, int frames, Action<int>? each = null)
{
    for (int f = 0; f < frames; f++)
    {
        each?.Invoke(f);
        // Repeated every frame because the game may make nodes anew; like the each callback, it
        // stays outside the timed lambda.
        BenchWindow.HideNodes(loop.Root, options.Hide);
        times.Time(name, () => loop.Step(1f / 60f));
    }
    times.NoteDraws(name, renderer);
}

// This counter covers the current thread alone, so both readings must be taken on the thread that
// steps the loop.
long allocated = GC.GetAllocatedBytesForCurrentThread();
Run("arena page", phase);
// The cut-scene stays up: its battle is not started.
var cut = game.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.LocalArenaMatchupCutscene).Instantiate(game.Services, page.Node).GetComponent<LocalArenaMatchupCutscene>()!;
cut.Setup(new UserProfileLite { name = "星月", leaderId = "1203", power = 61000, level = 45 }, new UserProfileLite { name = "小雪球", leaderId = "1102", power = 42000, level = 38 }, null, 9999);
Run("cut-scene", phase / 2);
// Removed so that the next phase doesn't draw it too.
cut.Node.Destroy();

var global = game.Get<GlobalArenaManager>();
// The wire's Emit does nothing, so no ranking would ever arrive; the cache is filled before the
// popup opens. Row 300, for example, gets elo 2700, rankGroup 300 / 300 + 1 = 2, power 78000 and
// prefix S1.
global.globalRankListCache = new CurrentRankListResponse
{
    rankType = RankType.GLOBAL,
    rankList = Enumerable.Range(1, 1000).Select(r => new GlobalArenaPlayerRankData
    {
        userId = "U" + r, name = "玩家" + r, rank = r, elo = 3000 - r, rankGroup = 1 + r / 300, power = 90000 - r * 40, serverPrefix = "S" + (r % 5 + 1), level = 40, guildName = "公會",
    }).ToArray(),
};
var popup = ui.ShowPopup<GlobalArenaRankPopup>(game.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.GlobalArenaRankPopup),
    Game.Ui.AnimationType.FadeIn, Game.Ui.AnimationType.FadeOut, true, null, true);
// Untimed steps, one second of game time, so the fade-in stays out of the scroll's times.
for (int i = 0; i < 60; i++) loop.Step(1f / 60f);
var scroll = popup.rankScrollModule!.scrollView;
// Moves evenly from 1 at frame 0 to 1/600 at the last of 600 frames. Without the float cast the
// integer division would give 0 and the list would stand still.
Run("rank popup scroll", phase, f => scroll.VerticalNormalizedPosition = 1f - (float)f / phase);
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
// Counted while the popup is still open, so its nodes are included.
int nodes = loop.Root.DescendantsAndSelf().Count();
renderer.Dispose();
// A file still in use must not cost the run its report, which is printed afterwards.
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: arena, {all.Count} frames, {nodes} nodes",
    string.Create(CultureInfo.InvariantCulture, $"; {allocated / all.Count / 1024.0:0.0} KiB allocated per frame"));
FloorMeasure.Print(all, times.Floor, times.Processor);

