// Frame time of the chat in the game's own composition: 50 bullet lines and the top banner flying over the home
// page; then the overlay over the home page with 1,000 messages in the Server channel, scrolling, a new message
// every 10 frames.
// Run: xvfb-run -a dotnet run -c Release --project bench/Chat.Bench [-- --headless] [--frames N] [--hide name ...]
// "home" is the page below with nothing of the chat on it, the yardstick of what the overlay and the bullets add.
using System.Diagnostics;
using Bench.Kit;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Social.Chat;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

var options = new BenchArgs(args);
int phase = options.Int("--frames", 600);

IRenderer renderer = BenchWindow.Open(options, "chat bench");
var folder = BenchData.Folder("chat");
using var bench = BenchGame.Start(renderer, folder);
var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);
var settings = game.Get<SettingManagerController>();

var accounts = game.Get<GameAccountManager>();
var profile = new UserProfile
{
    userId = "S1100001", name = "見習英雄", level = 40, exp = 70000, chapter = 12, battleIndex = 2, gems = 1200, gold = 58000, ap = 96,
    icon = 1, iconBorder = 1, titleLevel = 1, power = 15230, serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-30),
};
accounts.HandleUserLoginSucess(new UserWithProfile { userId = "S1100001", serverPrefix = "S1", name = profile.name, profile = profile });
game.Get<NodeSocket>().Connect();
var lites = game.Get<UserProfileLiteManager>();
lites.Register();
game.Get<UserGuildManager>().Register();
var chat = game.Get<ChatManager>();
chat.Register();
string[] names = ["雷霆戰神", "月影", "風行者", "墨染青衣", "星月", "晨曦", "夜歌", "赤焰"];
lites._OnReceiveGetProfileList(names.Select((n, i) => new UserProfileLite { userId = "S11000" + (10 + i), name = n, level = 30 + i, icon = 1101 + i, titleLevel = i % 4 }).ToArray());

// 1,000 messages of every kind a player writes, in the Server channel.
var server = chat.GetChannelData(ChatChannelType.Server);
server.channelId = "Server::S1";
server.hasGotHistory = true;
var start = DateTime.UtcNow.AddHours(-5);
for (int i = 0; i < 1000; i++)
{
    var (type, text) = (i % 5) switch
    {
        0 => ("STICKER", $"Sticker_{i % 3}_{i % 8}"),
        1 => ("TEXT", "今晚八點公會戰，大家準時集合！<sprite=" + (i % 25) + ">"),
        _ => ("TEXT", "第 " + i + " 則訊息：這是一段用來測量聊天列表的文字，有時候長一點會換行，看看泡泡的寬度規則如何。"),
    };
    server.chatRecords.Add(new ChatRecord
    {
        chatRecordId = "r" + i, senderId = i % 7 == 0 ? "S1100001" : "S11000" + (10 + i % names.Length), channelId = "Server::S1",
        content = text, contentType = type, createTime = start.AddSeconds(i * 15),
    });
}

loop.Scenes.Load(GameStartup.MainScene);
var ui = game.UIManager;
for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) loop.Step(1f / 60f);
for (int i = 0; i < 120; i++) loop.Step(1f / 60f);
BenchGame.ClosePopups(ui, loop);

var times = new FrameTimes(FloorMeasure.For(renderer, loop));
// The draws are noted at the phase's last frame, or at noteAt.
void Run(string name, int frames, Action<int>? each = null, int? noteAt = null)
{
    for (int f = 0; f < frames; f++)
    {
        each?.Invoke(f);
        BenchWindow.HideNodes(loop.Root, options.Hide);
        times.Time(name, () => loop.Step(1f / 60f));
        if (f == noteAt) times.NoteDraws(name, renderer);
    }
    if (noteAt == null) times.NoteDraws(name, renderer);
}

times.Floor?.Take();
Run("home", phase / 2);
// The bullets fly over the home page as measured alone (closing the overlay may bring back the login's popups with
// their blocker), their draws noted while all of them are in the air.
Run("bullets", phase, f =>
{
    if (f == 0)
    {
        for (int i = 0; i < 50; i++) chat.WriteLocalCustomMessage("彈幕 " + i + "：今晚八點公會戰，大家準時集合！<sprite=" + (i % 25) + ">", false, ChatChannelType.System);
        chat.WriteLocalTopAnnouncement("競技場第一名 雷霆戰神 上線了！");
    }
}, noteAt: 240);
for (int i = 0; i < 1200; i++) loop.Step(1f / 60f); // every line landed

var template = game.Services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(InjectedObjectID.ChatOverlay);
var open = Stopwatch.StartNew();
var overlay = ui.ShowOverlay<ChatOverlay>(template);
loop.Step(1f / 60f);
overlay.OnChannelTapBtn((int)ChatChannelType.Server);
loop.Step(1f / 60f);
open.Stop(); // the first showing of the channel's 1,000 rows
for (int i = 0; i < 120; i++) loop.Step(1f / 60f); // warm-up
times.Floor?.Take();

long allocated = GC.GetAllocatedBytesForCurrentThread();
int collections = GC.CollectionCount(0);
int n = 0;
Run("overlay", phase, f =>
{
    if (overlay.messageScollRect is { } scroll) scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(f / 90f);
    if (f % 10 == 0)
        wire.Deliver(ChatManager.Message, new
        {
            channelId = "Server::S1", senderId = "S11000" + (10 + n % names.Length), chatRecordId = "live" + n,
            message = new { content = "新訊息 " + (n++) + "：公會首領已出現！<sprite=3>", contentType = "TEXT", channelType = "Server" },
        });
});
overlay.OnClose();
for (int i = 0; i < 60; i++) loop.Step(1f / 60f);
allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
collections = GC.CollectionCount(0) - collections;
int nodes = loop.Root.DescendantsAndSelf().Count();
renderer.Dispose();
try { Directory.Delete(folder, true); } catch (IOException) { }

var all = times.All;
times.Print($"{(options.Headless ? "headless" : "window")}: chat over the home page, {all.Count} frames, {nodes} nodes",
    string.Create(CultureInfo.InvariantCulture, $"; first overlay showing with 1,000 rows {open.Elapsed.TotalMilliseconds:0.0} ms; {collections} collections"));
var (home, _, _) = FrameTimes.Of(times.Phases["home"]);
var (bullets, _, _) = FrameTimes.Of(times.Phases["bullets"]);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the bullets add {bullets - home:0.000} ms to the home page's median"));
FloorMeasure.Print(all, times.Floor, times.Processor);
