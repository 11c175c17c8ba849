// Frame time of the story player in the game's own composition: the demo story "1" at AutoX3 (choices taken as they
// come), then a story of three portraits whose one line carries every effect id. Frames after the preload only.
// Then the companion's tap game. Run: xvfb-run -a dotnet run -c Release --project bench/Story.Bench [-- --headless] [--hide name ...]
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Startup;
using Game.Data.Economy;
using Game.Screens.Story.Player;
using Game.Settings;

var options = new BenchArgs(args);
IRenderer renderer = BenchWindow.Open(options, "story bench");
using var loop = new GameLoop(new Vector2(renderer.Width, renderer.Height));
GameLoop.Main = loop;

var folder = BenchData.Folder("story");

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
foreach (var table in new ISettingTable[] { game.Get<AVGSettingManager>(), game.Get<AVGConversationSettingManager>(), game.Get<AVGSpineSettingManager>() })
    if (table.LoadStatus != SettingLoadStatus.Loaded) table.LoadSetting();

// Three portraits and one line with every effect id.
var lines = game.Get<AVGConversationSettingManager>();
var every = "[" + string.Join(",", Enumerable.Range(1, 57).Select(id => $"{{\"id\":{id},\"effectParams\":{{\"atStart\":\"{id % 2}\",\"param1\":\"{(id is 32 or 33 ? "bench" : "1.2")}\"}}}}")) + "]";
for (int i = 0; i < 3; i++)
    lines.ConfigMap["bench_" + i] = new AVGConversationSetting
    {
        id = "bench_" + i, avgMode = AVGConversationMode.Basic, characterId = (1001 + i).ToString(CultureInfo.InvariantCulture), characterPosition = i, characterScale = 1,
        displayName = "角色" + i, aniName = "idle", loop = true, nextConversationId = i < 2 ? "bench_" + (i + 1) : "",
        messages = [new AVGMessageSetting { msg = "所有效果一起上場。", effect = i == 2 ? every : "" }],
    };
game.Get<AVGSettingManager>().ConfigMap["bench"] = new AVGSetting { id = "bench", background = "3", skipable = true, canAuto = true, conversationIds = ["bench_0", "bench_1", "bench_2"], startId = "bench_0" };

var avg = game.Get<AVGManager>();
var stories = new FrameTimes(FloorMeasure.For(renderer, loop));
// --taps: the tap game alone.
foreach (var story in options.Has("--taps") ? [] : new[] { "1", "bench" })
{
    avg.PlayAVGById(story, null, null);
    var player = (AVGPlayer)avg.curPlayer!;
    for (int i = 0; i < 600 && player.Flow?.currentConversation == null; i++) loop.Step(1f / 60f);
    player.Flow!.SetCurrentAutoMode(AVGAutoMode.AutoX3);
    stories.Floor?.Take();
    var name = "story " + story;
    for (int f = 0; f < 60 * 90 && !player.IsRemoved; f++)
    {
        if (player.choiceGroup!.ActiveSelf) player.choiceButtons[0].Click();
        // Transitions and Beginnings wait for a tap even on auto.
        if (f % 120 == 119) player.OnClickContext();
        BenchWindow.HideNodes(loop.Root, options.Hide);
        stories.Time(name, () => loop.Step(1f / 60f));
        if (f % 600 == 599 && !player.IsRemoved) stories.NoteDraws(name, renderer);
    }
}
stories.Print($"{(options.Headless ? "headless" : "window")}: the story player at AutoX3");
FloorMeasure.Print(stories.All, stories.Floor, stories.Processor);

// The companion's tap game: ten taps a second on its touch areas (two of three score, with pop-ups and cost
// pop-ups), through the flash into pose 2; the score is held below the target so that the game goes on.
foreach (var table in new ISettingTable[] { game.Get<ApostleChapterManager>(), game.Get<ApostleChapterPoseConversationManager>(), game.Get<ItemSettingManager>() })
    if (table.LoadStatus != SettingLoadStatus.Loaded) table.LoadSetting();
var row = game.Get<ApostleChapterManager>().GetSetting("A1", 1)!; // the first chapter is the tap game
var userItems = game.Get<Game.Data.Progression.UserItemManager>();
userItems.userItemMap[row.gameCost!.assetId!] = new Game.Data.Progression.UserItem("bench", row.gameCost.assetId!, 1_000_000);
var templates = game.Get<Game.Core.Installers.ScreenTemplateRegistry>();
var tapNode = game.UIManager.ShowPage(templates.Get(Game.Core.Installers.InjectedObjectID.SecretaryMiniGamePage));
var tapPage = tapNode.GetComponent<Game.Screens.Story.Companion.SecretaryMiniGamePage>()!;
tapPage.Setup(row, false);
for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
var taps = new FrameTimes(FloorMeasure.For(renderer, loop));
taps.Floor?.Take();
string[] areas = ["head_happy", "hand_flirty", "shoulder_unhappy"];
for (int f = 0; f < 60 * 20; f++)
{
    if (f % 6 == 0)
    {
        if (tapPage.score.localScore >= row.gameTargetScore - 2 * row.gameScoreEarn) tapPage.score.localScore = row.phase2Score;
        tapPage.OnClickArea(areas[f / 6 % 3], new Vector2(360 + f % 90, 520 + f % 160));
    }
    BenchWindow.HideNodes(tapNode, options.Hide);
    taps.Time("taps", () => loop.Step(1f / 60f));
    if (f % 600 == 599) taps.NoteDraws("taps", renderer);
}
taps.Print($"{(options.Headless ? "headless" : "window")}: the companion's tap game, pose {tapPage.currentPose}");
FloorMeasure.Print(taps.All, taps.Floor, taps.Processor);
