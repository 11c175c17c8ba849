using System.Diagnostics;
using System.Text.Json.Nodes;
using Crawler;
using Engine.Rendering;
using Game.Core;
using Game.Tests.EndToEnd;

// ./crawl [--user ID] [--area CONTROL[>CONTROL..][,..]] [--report FILE] [--window DIR] [--seed N] [--taps N] [--seconds N] [--world FILE] [--verbose]
// Crawls the client against a fresh local server; prints the faults, then the coverage line last. Exits 1 on a fault.
// A world file's top-level "crawlPassTime": SECONDS (taken out before the server gets the world) lets time pass on
// each screen once its controls are tried: the server's stopped clock moves on by that many seconds. Its
// "crawlPreferences": {KEY: VALUE} are what the client kept from an earlier session (a returning player's last view).
// Crawler --merge REPORT...: the templates no report's crawl reached, each with its reason, and the coverage together.
if (args.Length > 0 && args[0] == "--merge") return Merge(args[1..]);

string? user = null, report = null, window = null, worldFile = null, area = null;
// Taps are the budget: the seconds only guard against a crawl that hangs, far over what a loaded machine takes.
int seed = 1, taps = 4000, seconds = 2400;
bool verbose = false;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--user": user = Value(); break;
        case "--report": report = Value(); break;
        case "--window": window = Value(); break;
        case "--seed": seed = int.Parse(Value()); break;
        case "--taps": taps = int.Parse(Value()); break;
        case "--seconds": seconds = int.Parse(Value()); break;
        case "--world": worldFile = Value(); break;
        case "--area": area = Value(); break;
        case "--verbose": verbose = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
user ??= DevServer.NewPlayer;
var root = DevServer.FindRepositoryRoot();
// The new player is crawled from where the tutorial ends (the tutorial has tests of its own).
worldFile ??= user == DevServer.NewPlayer ? Path.Combine(root, "tools", "Crawler", "worlds", "S1100006-tutorial-end.json") : null;
JsonNode? world = null;
TimeSpan? passTime = null;
JsonObject? preferences = null;
if (worldFile != null)
{
    world = JsonNode.Parse(File.ReadAllText(worldFile));
    (world as JsonObject)?.Remove("_comment");
    // The crawl's own key, not the server's: the seconds a "time passes" step moves the stopped clock on by.
    if ((world as JsonObject)?["crawlPassTime"] is { } span)
    {
        passTime = TimeSpan.FromSeconds(span.GetValue<double>());
        (world as JsonObject)!.Remove("crawlPassTime");
    }
    if ((world as JsonObject)?["crawlPreferences"] is JsonObject kept)
    {
        preferences = kept;
        (world as JsonObject)!.Remove("crawlPreferences");
    }
}

// The game's debug lines are what the crawl reads its requests and errors from; they stay off the console.
var stdout = Console.Out;
var progress = verbose ? Console.Error : null;
Console.SetOut(TextWriter.Null);
if (!verbose) Console.SetError(TextWriter.Null);
Logger.EnableDebugOutput(null);

var clock = Stopwatch.StartNew();
// The server keeps its world in a save, as a player's does: what it acknowledged is there when it comes back.
var saveDir = Directory.CreateTempSubdirectory("crawl-save-").FullName;
await using var server = await DevServer.StartAsync(seed: seed, user: user, save: Path.Combine(saveDir, "world.json"));
// After the server has stopped (its disposal ends the program's scope).
AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(saveDir, recursive: true); } catch (IOException) { } };
IRenderer? renderer = null;
if (window != null)
{
    Directory.CreateDirectory(window);
    renderer = new RaylibRenderer(new WindowOptions { Width = 720, Height = 1280, Title = "crawl", TargetFps = 0, Resizable = false });
}
using var target = new GameTarget(server, world, renderer, window, preferences, seed);
var crawl = new Crawl(target, new CrawlOptions { Taps = taps, Time = TimeSpan.FromSeconds(seconds), Area = area, PassTime = passTime, Progress = progress });
crawl.Run();

// Each template the crawl cannot reach, by its exact name, with the reason: a template added later is never excused by a rule.
static string WhyUnreached(string template) => template switch
{
    "UI/Guild/TalismanBuilding/GuildTalismanChancePopup" or "UI/Guild/TalismanBuilding/GuildTalismanPopup"
        => "no way in from the game (README: the guild talisman popups)",
    "UI/Talisman/TalismanMainPage" or "UI/Talisman/TalismanSubPageInfo" or "UI/Talisman/TalismanSubPageEnhancement"
        or "UI/Talisman/TalismanSubPageInherite" or "UI/Talisman/TalismanItemIcon" or "UI/Talisman/Popup/TalismanDecomposeAllPopup"
        or "UI/Talisman/Popup/TalismanDecomposeConfirmPopup" or "UI/Talisman/Popup/TalismanDetailPopup" or "UI/Talisman/Popup/TalismanIdentifyPopup"
        or "UI/Talisman/Popup/TalismanInheritPopup" or "UI/Talisman/Popup/TalismanOverallPopup" or "UI/Talisman/Popup/TalismanRefinePopup"
        => "no way in from the game (the support page's talisman entry is always locked, and nothing else opens its pages)",
    "UI/GuildBoss/GuildBossMainPage"
        => "no way in from the game (README: the guild boss demo page)",
    "UI/GuildBoss/Popup/GuildBossConquestPopup" or "UI/GuildBoss/Popup/GuildBossGiftBoxPopup" or "UI/GuildBoss/Popup/GuildBossRankingBar"
        or "UI/GuildBoss/Popup/GuildBossRankingPopup" or "UI/GuildBoss/Popup/GuildBossReportLogPopup" or "UI/GuildBoss/Popup/GuildBossRescueBar"
        or "UI/GuildBoss/Popup/GuildBossRescueLogCell" or "UI/GuildBoss/Popup/GuildBossRescueLogCellBar"
        or "UI/GuildBoss/Popup/GuildBossRescueLogPopup" or "UI/GuildBoss/Popup/GuildBossRescuePopup" or "UI/GuildBoss/Popup/GuildBossRewardBar"
        or "UI/GuildBoss/Popup/GuildBossRewardPopup"
        => "no way in from the game (README: the guild boss demo page, and its popups opened only from it)",
    "UI/GuildEventContest/GuildEventContestMainPage" or "UI/GuildEventContest/GuildEventContestGamePage" or "UI/GuildEventContest/DamageRankingBar"
        or "UI/GuildEventContest/GuildEventContestAttackMenuCell" or "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopup"
        or "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopupCell" or "UI/GuildEventContest/GuildEventContestBattlefieldStatusPopupCell_2"
        or "UI/GuildEventContest/GuildEventContestPlayer" or "UI/GuildEventContest/GuildEventContestRewardDetailPopup"
        or "UI/GuildEventContest/ReviveAlert" or "UI/GuildEventContest/WinningStreakAlert"
        => "no way in from the game (README: the guild contest, whose entrance says coming soon, and what only it opens)",
    "UI/GuildEventOccupied/GuildEventOccupiedMainPage" or "UI/GuildEventOccupied/GuildEventOccupiedGamePage"
        or "UI/GuildEventOccupied/GuildEventOccupiedCityMap1" or "UI/GuildEventOccupied/GuildEventOccupiedCityMap2"
        or "UI/GuildEventOccupied/GuildEventOccupiedEndPopup" or "UI/GuildEventOccupied/GuildEventOccupiedPlayer"
        or "UI/GuildEventOccupied/GuildEventOccupiedPointInfoPopup" or "UI/GuildEventOccupied/GuildEventOccupiedRankingBar"
        or "UI/GuildEventOccupied/GuildEventOccupiedRankingPopup"
        => "no way in from the game (README: the city war, whose entrance says coming soon, and what only it opens)",
    "UI/FriendPage/FriendBlackListPopup"
        => "no way in from the game (README: the black-list popup)",
    "UI/SpiritList/SpiritListMainPage" or "UI/SpiritList/SpiritListChapterPage" or "UI/SpiritList/SpiritListChapterCell"
        or "UI/SpiritList/SpiritListSkillAwakePopup" or "UI/SpiritList/SpiritListSkillDetailPopup"
        or "UI/SpiritList/SpiritListSkillUpgradeSuccessBubble" or "UI/SpiritList/SpiritListTotalStatBubble"
        => "no way in from the game (the support page's spirit-list entry is always locked, and nothing else opens it)",
    "UI/Welfare/WelfareUREvent/WelfareUREventPage" or "UI/Welfare/WelfareUREvent/WelfareURMissionRow" or "UI/Welfare/WelfareUREvent/WelfareURPageBtn"
        or "Common/Template/CharacterSkinPreviewPopup"
        => "no way in from the game (the welfare page lists no UR event row; the skin preview opens only from that event's page)",
    "UI/Welfare/WelfareNewbieEvent/WelfareNewbieEventPage" or "UI/Welfare/WelfareNewbieEvent/WelfareNewbieMissionRow"
        => "no way in from the game (the welfare page lists no newbie event row)",
    "UI/Event_Spring/EventSpringMainPage" or "UI/Event_Spring/EventSpringPopup"
        => "no way in from the game (the welfare page lists no spring event row, and no flow opens its popup)",
    "UI/LoginPage/LoginPage" or "UI/LoginPage/AnnouncementPopup" or "UI/LoginPage/LoginDownloadPopup" or "UI/LoginPage/ServerSelectPopup"
        => "opened by the login, before the home page the crawl starts from",
    "UI/Tutor/TutorDialogPopup" or "UI/Tutor/UserNameInputPopup"
        => "opened by the tutorial, which ends before the crawl starts",
    "Common/CheatPanel" => "no way in from the game (the developer panel: the game opens none)",
    "UI/Formation/FormationUpGradeSuccessBubble" or "UI/Formation/FormationUpGradeTalentActiveBubble"
        => "no way in from the game (opened only by the level-up page's test hook, which nothing calls)",
    "UI/Formation/Blitz/BlitzRestoreStaminalPopup" => "no way in from the game (nothing opens it: the stamina button opens the item-use popup)",
    "UI/MonsterGod/MonsterGodSkinCell" or "UI/MonsterGod/Popup/MonsterGodSkinStatBubble"
        => "no way in from the game (the monster god's skin tab uses the hero skin cell and opens no stat bubble)",
    "UI/Secretary/SecretaryListPage" => "no way in from the game (no screen opens it)",
    "UI/Maze/Popup/MazeClearPopup" => "no way in from the game (nothing opens it: its name is only a preference key elsewhere)",
    "UI/Maze/Popup/MazeBackpackPopup" => "no way in from the game (nothing opens it)",
    "UI/Gallery/HeroGallery/HeroGalleryUnlockSuccessBubble" => "no way in from the game (the gallery detail's unlock sends its claim and closes; nothing opens the bubble)",
    "UI/ProcessUnlock/ProcessUnlockPopup" => "no way in from the game (registered, but no screen opens the feature-unlock popup)",
    "UI/Ranking/RankingSpeechEditPopup" => "no way in from the game (the rankings' 留言 opens the profile's signature editor, which says its price)",
    "UI/Ranking/MainRankingSubPageMiniGame" => "no way in from the game (the rankings' catalog offers the level, power and hero-count boards only)",
    "UI/AVG/AVGTransitionText" => "opened by the tutorial's opening story only (the one story with a transition), before the home page",
    "Common/Template/CommonObtainRewardBar" => "no way in from the game (no screen makes it)",
    "Common/Template/CommonBattlePowerBar" => "no way in from the game (shown only by the talisman's refine, whose entry on the support page is always locked)",
    "UI/Item/ItemListPopup" => "no way in from the game (opened only by the guild boss demo page's reward claim: README)",
    "UI/NoviceEvent/NoviceEventPage" => "no way in from the game (the welfare page lists no novice event row)",
    "UI/GuildEventOccupied/GuildEventOccupiedEventPage" => "no way in from the game (the welfare page lists no city-war event row)",
    "UI/Welfare/WelfareRedirectPopup" => "no way in from the game (no screen opens it)",
    "UI/FriendPage/FriendInfoPopup" => "no way in from the game (a friend's row opens the player's profile popup; nothing opens this one)",
    "UI/CampaignTower/CampaignTowerAfkRewardPopup" => "no way in from the game (no screen opens it: the tower's idle rewards show in the common reward popup)",
    "UI/Ranking/MainRankingSubPagePetPower" => "no way in from the game (the rankings' catalog offers the level, power and hero-count boards only)",
    "UI/PostProcessing/PostProcessPanel" => "no way in from the game (a developer control: the home page shows it only with the developer controls on)",
    "Common/InputTextPopup" => "opened by the demo platform's login only, before the home page",
    "UI/LoginReward/LoginRewardPopup" or "UI/SevenDaysLogin/SevenDaysLoginPopup" or "UI/Event_Skin/EventSkinPopup" or "UI/Store/Topup/TopupPopup"
        or "UI/Pvp/LocalArena/LocalArenaEventPopup" => "opened by the home page's daily popups at login, which the crawl keeps off",
    _ => "not reached in this run",
};

if (report != null)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(report))!);
    using var w = new StreamWriter(report);
    crawl.WriteReport(w, WhyUnreached);
}
if (window != null) ContactSheets.Write(window, crawl);
foreach (var f in crawl.Faults.OrderBy(f => f.Class))
    stdout.WriteLine($"fault {(int)f.Class} {f.Slug}: [{f.Templates}] {f.Detail}\n    path: {(f.Path.Count == 0 ? "(home)" : string.Join(" → ", f.Path))}");
stdout.WriteLine($"crawl of {user}{(area == null ? "" : " in " + area)}: {clock.Elapsed.TotalSeconds:0} s");
if (crawl.ServerReturnLine != null) stdout.WriteLine(crawl.ServerReturnLine);
stdout.WriteLine(crawl.CoverageLine());
return crawl.Faults.Count == 0 ? 0 : 1;

static int Merge(string[] reports)
{
    Dictionary<string, string>? unreached = null;
    int all = 0;
    foreach (var file in reports)
    {
        var here = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(file))
        {
            var record = JsonNode.Parse(line);
            if ((string?)record?["record"] == "unreached") here[(string)record!["template"]!] = (string?)record["why"] ?? "";
            if ((string?)record?["record"] == "coverage" && (string?)record["line"] is { } cover
                && System.Text.RegularExpressions.Regex.Match(cover, @"of (\d+)\)") is { Success: true } m) all = int.Parse(m.Groups[1].Value);
        }
        unreached = unreached == null ? here : unreached.Where(p => here.ContainsKey(p.Key)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }
    unreached ??= new();
    foreach (var (template, why) in unreached.OrderBy(p => p.Value, StringComparer.Ordinal).ThenBy(p => p.Key, StringComparer.Ordinal))
        Console.WriteLine($"unreached {template}: {why}");
    int open = unreached.Count(p => !p.Value.StartsWith("no way in", StringComparison.Ordinal) && !p.Value.StartsWith("opened ", StringComparison.Ordinal));
    Console.WriteLine($"crawls {reports.Length}: templates {all - unreached.Count} of {all} reached together; {unreached.Count - open} without a way in from the home page, {open} not reached");
    return 0;
}
