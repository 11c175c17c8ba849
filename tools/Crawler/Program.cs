using System.Diagnostics;
using System.Text.Json.Nodes;
using Crawler;
using Engine.Rendering;
using Game.Core;
using Game.Tests.EndToEnd;

// ./crawl [--user ID] [--tutorial] [--area CONTROL[>CONTROL..][,..]] [--report FILE] [--window DIR] [--seed N] [--taps N] [--seconds N] [--world FILE] [--verbose]
// Crawls the client against a fresh local server; prints the faults, then the coverage line last. Exits 1 on a fault.
// The budget is --taps (4000); --seconds N (2400) only stops a crawl that hangs.
// A world file's top-level "crawlPassTime": SECONDS (taken out before the server gets the world) lets time pass on
// each screen once its controls are tried: the server's stopped clock moves on by that many seconds. Its
// "crawlPreferences": {KEY: VALUE} are what the client kept from an earlier session (a returning player's last view).
// Crawler --merge REPORT...: the templates no report's crawl reached, each with its reason, and the coverage together.
if (args.Length > 0 && args[0] == "--merge") return Merge(args[1..]);

string? user = null, report = null, window = null, worldFile = null, area = null;
// Taps are the budget: the seconds only guard against a crawl that hangs, far over what a loaded machine takes.
int seed = 1, taps = 4000, seconds = 2400;
bool verbose = false;
// The new player's lesson played through from its first story, instead of a crawl from the home page.
bool tutorial = false;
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
        case "--tutorial": tutorial = true; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
user ??= DevServer.NewPlayer;
var root = DevServer.FindRepositoryRoot();
// The crawl as ./test's CRAWLS names it (USER[+tutorial][:AREA][@WORLD]), for the merge's list of what each crawl left.
string crawlName = $"{user}{(tutorial ? "+tutorial" : "")}{(area == null ? "" : ":" + area)}{(worldFile == null ? "" : "@" + Path.GetFileName(worldFile))}";
// The new player is crawled from where the tutorial ends (the tutorial has tests of its own).
worldFile ??= user == DevServer.NewPlayer && !tutorial ? Path.Combine(root, "tools", "Crawler", "worlds", "S1100006-tutorial-end.json") : null;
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
// A whole-account crawl also begins paths with the day's first login (its popups) and with the login page.
using var target = new GameTarget(server, world, renderer, window, preferences, seed, tutorial)
{
    FreshStarts = area == null && !tutorial ? [GameTarget.DayStart, GameTarget.LoginStart] : [],
};
var crawl = new Crawl(target, new CrawlOptions { Taps = taps, Time = TimeSpan.FromSeconds(seconds), Area = area, PassTime = passTime, Progress = progress });
if (tutorial) crawl.PlayThrough();
else crawl.Run();

if (report != null)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(report))!);
    using var w = new StreamWriter(report);
    crawl.WriteReport(w, Unreached.Reason);
    w.WriteLine(System.Text.Json.JsonSerializer.Serialize(new { record = "crawl", name = crawlName },
        new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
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
    // States taken together by their look: one found in a crawl and tapped into in another is tapped into.
    var fateOf = new Dictionary<string, (string View, string Fate, string Templates, string Path, string File)>(StringComparer.Ordinal);
    // A report's crawl as CRAWLS names it; a report written before it said so goes by its file's name.
    var crawlOf = reports.ToDictionary(f => f, f => Path.GetFileNameWithoutExtension(f) is var n && n.StartsWith("crawl-", StringComparison.Ordinal) ? n[6..] : n, StringComparer.Ordinal);
    var tappedKeys = new HashSet<string>(StringComparer.Ordinal);
    var byClass = new SortedDictionary<string, int>(StringComparer.Ordinal);
    foreach (var file in reports)
    {
        var here = new Dictionary<string, string>(StringComparer.Ordinal);
        var keyOf = new Dictionary<int, string>();
        foreach (var line in File.ReadLines(file))
        {
            var record = JsonNode.Parse(line);
            if ((string?)record?["record"] == "state")
            {
                var key = $"{file}#{(int)record!["id"]!}";
                if ((string?)record["key"] is { } look) key = (string)record["templates"]! + "#" + look;
                keyOf[(int)record["id"]!] = key;
                var (view, fate) = ((string?)record["view"] ?? "", (string?)record["fate"] ?? "");
                // Of a state found by several crawls, the fate nearest to being tapped into.
                if (!fateOf.TryGetValue(key, out var was) || Rank(fate) < Rank(was.Fate))
                    fateOf[key] = (view.Length > 0 ? view : key, fate, (string?)record["templates"] ?? "",
                        record["path"] is JsonArray steps && steps.Count > 0 ? string.Join(" → ", steps.Select(p => (string?)p)) : "(home)", file);
            }
            if ((string?)record?["record"] == "tap" && keyOf.TryGetValue((int)record!["from"]!, out var from)) tappedKeys.Add(from);
            if ((string?)record?["record"] == "fault") byClass[$"{(int)record!["class"]!} {(string)record["kind"]!}"] = byClass.GetValueOrDefault($"{(int)record["class"]!} {(string)record["kind"]!}") + 1;
            if ((string?)record?["record"] == "crawl" && (string?)record!["name"] is { } name) crawlOf[file] = name;
            if ((string?)record?["record"] == "unreached") here[(string)record!["template"]!] = (string?)record["why"] ?? "";
            if ((string?)record?["record"] == "coverage" && (string?)record["line"] is { } cover
                && System.Text.RegularExpressions.Regex.Match(cover, @"of (\d+)\)") is { Success: true } m) all = int.Parse(m.Groups[1].Value);
        }
        unreached = unreached == null ? here : unreached.Where(p => here.ContainsKey(p.Key)).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
    }
    unreached ??= new();
    // The views no crawl tapped into, by what became of them and by the crawl that came nearest: which screens are left, and why.
    // First: ./test keeps the last lines, the templates not reached and the coverage.
    var viewsTapped = fateOf.Where(p => tappedKeys.Contains(p.Key)).Select(p => p.Value.View).ToHashSet(StringComparer.Ordinal);
    var viewsLeft = fateOf.Where(p => !tappedKeys.Contains(p.Key) && !viewsTapped.Contains(p.Value.View)).Select(p => p.Value)
        .GroupBy(v => v.View, StringComparer.Ordinal)
        .Select(g => (Nearest: g.OrderBy(v => Rank(v.Fate)).ThenBy(v => v.Path.Length).ThenBy(v => v.Path, StringComparer.Ordinal).First(), Looks: g.Count()))
        .ToList();
    if (viewsLeft.Count > 0) Console.WriteLine($"views never tapped into: {viewsLeft.Count} ({viewsLeft.Sum(v => v.Looks)} states), by fate and by the crawl that came nearest:");
    foreach (var byFate in viewsLeft.GroupBy(v => v.Nearest.Fate).OrderBy(g => Rank(g.Key)).ThenBy(g => g.Key, StringComparer.Ordinal))
    {
        Console.WriteLine($"  {(byFate.Key.Length > 0 ? byFate.Key : "no fate")}: {byFate.Count()} views ({byFate.Sum(v => v.Looks)} states)");
        foreach (var byCrawl in byFate.GroupBy(v => crawlOf[v.Nearest.File]).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"    crawl {byCrawl.Key}: {byCrawl.Count()} views");
            foreach (var (v, looks) in byCrawl.OrderBy(v => v.Nearest.Templates, StringComparer.Ordinal).ThenBy(v => v.Nearest.Path, StringComparer.Ordinal))
                Console.WriteLine($"      [{v.Templates}]{(looks > 1 ? $" ({looks} states)" : "")} path: {v.Path}");
        }
    }
    foreach (var (template, why) in unreached.OrderBy(p => p.Value, StringComparer.Ordinal).ThenBy(p => p.Key, StringComparer.Ordinal))
        Console.WriteLine($"unreached {template}: {why}");
    int open = unreached.Count(p => !p.Value.StartsWith("no way in", StringComparison.Ordinal) && !p.Value.StartsWith("opened ", StringComparison.Ordinal));
    foreach (var (cls, count) in byClass) Console.WriteLine($"faults of class {cls}: {count}");
    var left = fateOf.Where(p => !tappedKeys.Contains(p.Key)).Select(p => p.Value).ToList();
    int otherLooks = left.Count(v => viewsTapped.Contains(v.View));
    var unexplored = left.Where(v => !viewsTapped.Contains(v.View)).ToList();
    Console.WriteLine($"states tapped into {tappedKeys.Count} of {fateOf.Count}, views {viewsTapped.Count} of {fateOf.Values.Select(v => v.View).Distinct().Count()}; "
        + $"of the states not tapped into, {otherLooks} are other looks of a view tapped into, and {unexplored.Count} lie in views never tapped into: "
        + $"{unexplored.Count(v => v.Fate == Fates.OffArea)} off their crawl's area, {unexplored.Count(v => v.Fate is Fates.Queued or Fates.ControlsTried)} left by the tap budget, "
        + $"{unexplored.Count(v => v.Fate is Fates.ShareSpent or Fates.AnotherLook)} past their screens' share, {unexplored.Count(v => v.Fate == Fates.NotReached)} not reached again, "
        + $"{unexplored.Count(v => v.Fate is not (Fates.OffArea or Fates.Queued or Fates.ControlsTried or Fates.ShareSpent or Fates.AnotherLook or Fates.NotReached))} other");
    Console.WriteLine($"crawls {reports.Length}: states tapped into {tappedKeys.Count} of {fateOf.Count}; templates {all - unreached.Count} of {all} reached together; {unreached.Count - open} without a way in from the home page, {open} not reached");
    return 0;

    // Fates from nearest to being tapped into to farthest.
    static int Rank(string fate) => Array.IndexOf([Fates.TappedInto, Fates.PlayedThrough, Fates.ControlsTried, Fates.Queued, Fates.ControlsGone,
        Fates.NotReached, Fates.NoControl, Fates.ShareSpent, Fates.AnotherLook, Fates.OffArea], fate) is var i and >= 0 ? i : int.MaxValue;
}
