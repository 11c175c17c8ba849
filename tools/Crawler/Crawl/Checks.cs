using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Ui;

namespace Crawler;

/// <summary>The fault classes a player meets, in the order the crawl reports them.</summary>
public enum FaultClass
{
    Trap = 1,
    DeadTap = 2,
    Covered = 3,
    TextAsKey = 4,
    SilentAnswer = 5,
    ImpossibleNumber = 6,
    Crowded = 7,
    EmptyWithoutWord = 8,
    Error = 9,
    Unreadable = 10,
    Stale = 11,
    ShownAgainstGranted = 12,
    ShownAgainstCharged = 13,
    CountAgainstWorld = 14,
    LostSession = 15,
    SaidWrongFirst = 16,
    PlusGetsOther = 17,
    WrongPicture = 18,
}

/// <summary>One fault: its class, what it is about, the screen's templates and the taps that reach it.</summary>
public sealed record Fault(FaultClass Class, string Templates, string Detail, IReadOnlyList<string> Path)
{
    public string? Picture { get; init; }
    public string Slug => Class switch
    {
        FaultClass.Trap => "trap",
        FaultClass.DeadTap => "dead tap",
        FaultClass.Covered => "covered control",
        FaultClass.TextAsKey => "text as a key",
        FaultClass.SilentAnswer => "silent answer",
        FaultClass.ImpossibleNumber => "impossible number",
        FaultClass.Crowded => "crowded",
        FaultClass.EmptyWithoutWord => "empty without a word",
        FaultClass.Unreadable => "unreadable",
        FaultClass.Stale => "stale",
        FaultClass.ShownAgainstGranted => "shown against granted",
        FaultClass.ShownAgainstCharged => "shown against charged",
        FaultClass.CountAgainstWorld => "count against the world",
        FaultClass.LostSession => "lost session",
        FaultClass.SaidWrongFirst => "said wrong first",
        FaultClass.PlusGetsOther => "plus gets another",
        FaultClass.WrongPicture => "wrong picture",
        _ => "error",
    };
}

/// <summary>The checks of what one screen draws: keys as texts, impossible numbers, crowded texts, empty lists.</summary>
public static partial class Checks
{
    /// <summary>Latin letters, digits and '_' without spaces, with at least one '_' between letters or digits: a key or an id.</summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex KeyShape();

    public static bool LooksLikeKey(string text) => KeyShape().IsMatch(text.Trim());

    /// <summary>
    /// A raw value where a word belongs, or copy left from a mock-up: an id with a bare English word ("1301 normal"), a
    /// lower-case English word alone ("hard"), an account id alone ("S1100003"; not in a node that shows ids), a bare
    /// number in a name, title or leader label, a run of digits counted up ("123456789") or a designer's placeholder.
    /// The reason, or null.
    /// </summary>
    public static string? RawValue(string text, string nodeName)
    {
        var t = text.Trim();
        if (IdWithWord().IsMatch(t)) return "an id with a bare word";
        if (BareWord().IsMatch(t)) return "a bare English word";
        if (AccountId().IsMatch(t) && !IdNode().IsMatch(nodeName)) return "an account id";
        if (BareNumber().IsMatch(t) && NamedLabel().IsMatch(nodeName)) return $"a bare number in a {NamedLabel().Match(nodeName).Value.ToLowerInvariant()} label";
        if (CountedUp().IsMatch(t) || Placeholder().IsMatch(t)) return "placeholder copy";
        return null;
    }

    [GeneratedRegex(@"^\d+[\s_]+[a-z]+$")]
    private static partial Regex IdWithWord();

    [GeneratedRegex(@"^[a-z]{3,}$")]
    private static partial Regex BareWord();

    [GeneratedRegex(@"^[A-Z]\d{7}$")]
    private static partial Regex AccountId();

    [GeneratedRegex(@"^Id|Id(Text|Label|Value)?$|ID|Uid|UID|Code", RegexOptions.None)]
    private static partial Regex IdNode();

    [GeneratedRegex(@"Name|Title|Leader|Boss", RegexOptions.IgnoreCase)]
    private static partial Regex NamedLabel();

    [GeneratedRegex(@"(?<!\d)123456\d*")]
    private static partial Regex CountedUp();

    [GeneratedRegex(@"玩家名字|粒字|Lorem|ipsum|^New Text$|^Text$|^Label$|^Button$|^(文字|標題|內容|名稱)$|XXX|xxx|^測試")]
    private static partial Regex Placeholder();

    /// <summary>A level below zero, or a fraction with a negative part: what no count, cost or experience can be.</summary>
    [GeneratedRegex(@"(Lv\.?\s*-\d)|(-\d[\d,]*\s*/\s*\d)|(\d\s*/\s*-\d)|(^\s*-\d[\d,]*\s*$)", RegexOptions.IgnoreCase)]
    private static partial Regex Negative();

    /// <summary>A level over its cap, as "Lv.120/100" reads.</summary>
    [GeneratedRegex(@"Lv\.?\s*(\d+)\s*/\s*(\d+)", RegexOptions.IgnoreCase)]
    private static partial Regex LevelOfCap();

    public static string? Impossible(string text)
    {
        if (Negative().IsMatch(text)) return "below zero";
        var m = LevelOfCap().Match(text);
        if (m.Success && long.TryParse(m.Groups[1].Value, out var a) && long.TryParse(m.Groups[2].Value, out var b) && b > 0 && a > b) return "over its cap";
        return null;
    }

    [GeneratedRegex(@"^\s*\d+\s*$")]
    private static partial Regex BareNumber();

    /// <summary>A rank or a band of ranks as a reward list labels its rows: 第3名, 第4～10名, 51名以後; or N-M in a node named for ranks.</summary>
    [GeneratedRegex(@"^(第)?\s*(\d+)\s*(?:[～~\-－—–至到]\s*(\d+))?\s*(名)?\s*(以後|之後|以下|\+)?$")]
    private static partial Regex RankLabel();

    [GeneratedRegex("Rank", RegexOptions.IgnoreCase)]
    private static partial Regex RankNode();

    /// <summary>The ranks a label names, the last one open (int.MaxValue) for "51名以後"; null when it names none.</summary>
    public static (int From, int To)? RankBand(string text, string nodeName)
    {
        var m = RankLabel().Match(text.Trim());
        if (!m.Success || !m.Groups[1].Success && !m.Groups[4].Success && !(RankNode().IsMatch(nodeName) && (m.Groups[3].Success || m.Groups[5].Success))) return null;
        if (!int.TryParse(m.Groups[2].Value, out var from)) return null;
        if (m.Groups[5].Success) return m.Groups[3].Success ? null : (from, int.MaxValue);
        if (!m.Groups[3].Success) return (from, from);
        return int.TryParse(m.Groups[3].Value, out var to) && to >= from ? (from, to) : null;
    }

    /// <summary>
    /// Lists whose rows are labelled by ranks or bands of ranks (three rows or more, each row's first such label, one a band
    /// at least) that do not cover the span from their first rank to their last: ranks no band names, or ranks two bands name.
    /// </summary>
    public static IEnumerable<string> RankBandGaps(IReadOnlyList<Layer> layers)
    {
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (!n.ActiveInHierarchy || n.GetComponent<LayoutGroup>() is not { Enabled: true } && n.GetComponentInParent<ScrollRect>()?.Content != n) continue;
                    var bands = new List<(int From, int To, string Label)>();
                    foreach (var row in n.Children.Where(r => r.ActiveInHierarchy))
                        foreach (var d in row.DescendantsAndSelf())
                            if (d.ActiveInHierarchy && d.GetComponent<Text>() is { Enabled: true } t && RankBand(t.VisibleText, d.Name) is { } band)
                            {
                                bands.Add((band.From, band.To, t.VisibleText.Trim()));
                                break;
                            }
                    // Ranks one a row, none a band, are of players ranked (the challengers a ladder offers), who may skip ranks.
                    if (bands.Count < 3 || bands.All(b => b.From == b.To)) continue;
                    bands.Sort((x, y) => x.From != y.From ? x.From.CompareTo(y.From) : x.To.CompareTo(y.To));
                    for (int i = 1; i < bands.Count; i++)
                    {
                        var (prev, next) = (bands[i - 1], bands[i]);
                        if (prev.To != int.MaxValue && next.From == prev.To + 1) continue;
                        var what = next.From > prev.To + 1
                            ? $"leave {(next.From - 1 > prev.To + 1 ? $"{prev.To + 1}–{next.From - 1}" : $"{prev.To + 1}")} in no band"
                            : $"name {next.From}{(Math.Min(prev.To, next.To) > next.From ? $"–{Math.Min(prev.To, next.To)}" : "")} twice";
                        yield return $"the ranks of {n.Path} {what} ({prev.Label} then {next.Label})";
                        break;
                    }
                }
    }

    /// <summary>The visible texts of the screen: active, shown, with something in them, at least partly inside their clips.</summary>
    public static IEnumerable<Text> VisibleTexts(ICrawlTarget target, IReadOnlyList<Layer> layers)
    {
        var screen = new Rect(0, 0, target.Loop.ScreenSize.X, target.Loop.ScreenSize.Y);
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (!n.ActiveInHierarchy) continue;
                    if (n.GetComponent<Text>() is not { Enabled: true } t || string.IsNullOrWhiteSpace(t.Value)) continue;
                    if (t.Color.A < 8 || Screen.SeenAlpha(n) < 0.05f) continue;
                    if (Screen.VisibleBounds(n, screen).IsEmpty && !n.WorldBounds.IsEmpty) continue;
                    yield return t;
                }
    }

    /// <summary>The drawn checks of one screen, each finding with its layer's template.</summary>
    public static IEnumerable<(FaultClass Class, string Detail)> OfScreen(ICrawlTarget target, Screen screen)
    {
        var texts = VisibleTexts(target, screen.Layers).ToList();
        var rect = new Rect(0, 0, target.Loop.ScreenSize.X, target.Loop.ScreenSize.Y);
        foreach (var t in texts)
        {
            var shown = t.VisibleText;
            if (string.IsNullOrWhiteSpace(shown)) continue;
            if (LooksLikeKey(shown)) yield return (FaultClass.TextAsKey, $"\"{shown}\" at {t.Node.Path}");
            else if (RawValue(shown, t.Node.Name) is { } raw) yield return (FaultClass.TextAsKey, $"{raw} \"{Short(shown)}\" at {t.Node.Path}");
            if (Impossible(shown) is { } why) yield return (FaultClass.ImpossibleNumber, $"\"{shown}\" ({why}) at {t.Node.Path}");
        }
        foreach (var f in Crowded(texts, rect, t => Screen.LayerOf(screen.Layers, t.Node))) yield return (FaultClass.Crowded, f);
        Layer? LayerOfNode(Node n) => Screen.LayerOf(screen.Layers, n);
        var pictures = Crowding.OpaquePictures(screen.Layers, rect);
        foreach (var f in Crowding.PicturesOverTexts(texts, pictures.Where(p => Screen.InPagePopup(target, p.Node, LayerOfNode(p.Node), rect) == null && !target.IsPassing(p.Node)).ToList(), LayerOfNode)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.TextsOverNeighbours(texts, pictures.Where(p => !target.IsPassing(p.Node)).ToList(), LayerOfNode)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.TextsOverPicturesUnder(texts, pictures.Where(p => !target.IsPassing(p.Node)).ToList(), LayerOfNode, rect)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.TextsPastTheirPill(texts)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.BrokenLines(texts)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.TextsPastTheirColumn(texts, rect)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.BoxesPastTheWindow(pictures, rect)) yield return (FaultClass.Crowded, f);
        foreach (var f in Crowding.MovingTextsOverControls(texts, screen.Controls, LayerOfNode)) yield return (FaultClass.Crowded, f);
        foreach (var f in Readable.Unreadable(texts, screen.Draws, d => d.Source is Engine.Rendering.ITexture { Width: <= 2, Height: <= 2 } ? Color.White : target.AverageColor(d)))
            yield return (FaultClass.Unreadable, f);
        foreach (var f in RankBandGaps(screen.Layers)) yield return (FaultClass.ImpossibleNumber, f);
        foreach (var f in Emptiness.DetailsOfNoRow(screen.Layers, texts, rect)) yield return (FaultClass.Stale, f);
        foreach (var f in Emptiness.Of(screen.Layers, texts, screen.Controls, rect, target.IsBackControl)) yield return (FaultClass.EmptyWithoutWord, f);
        foreach (var (control, hitBy) in screen.Covered)
            yield return (FaultClass.Covered, $"{control.Address} is covered at ({control.Point.X:0},{control.Point.Y:0}) by {hitBy}");
    }

    // How far a glyph may stand outside its box before it counts (outlines, a font's overhang).
    const float Slack = 4;

    /// <summary>Texts running outside their own rect or the screen, and two texts whose glyphs overlap.</summary>
    public static IEnumerable<string> Crowded(IReadOnlyList<Text> texts, Rect screen, Func<Text, Layer?>? layerOf = null)
    {
        layerOf ??= _ => null;
        var ink = new List<(Text Text, List<Rect> Glyphs, Rect Box)>();
        foreach (var t in texts)
        {
            // Only the parents' clips: a glyph past the text's own rect is what this looks for.
            var clip = Screen.Clipped(t.Node, screen with { X = -1e6f, Y = -1e6f, Width = 2e6f, Height = 2e6f });
            var glyphs = new List<Rect>();
            foreach (var (g, r) in t.GetGlyphScreenRects())
            {
                if (r.Width <= 0 || r.Height <= 0) continue;
                // A space draws no ink: one hung at a wrapped line's end lies past the rect by design.
                if (g.Codepoint <= 0xFFFF && char.IsWhiteSpace((char)g.Codepoint)) continue;
                // What a clip cuts away is not drawn.
                if (!clip.Overlaps(r)) continue;
                glyphs.Add(r.Intersect(clip));
            }
            if (glyphs.Count == 0) continue;
            var box = glyphs.Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
            // A field's line longer than the field shows its end and scrolls past its padding, cut at the field's edge.
            var own = t.Node.Parent?.GetComponent<InputField>() is { } field && field.TextComponent == t ? t.Node.Parent.WorldBounds : t.Node.WorldBounds;
            string shown = Short(t.VisibleText);
            if (!own.IsEmpty && (box.X < own.X - Slack || box.XMax > own.XMax + Slack || box.Y < own.Y - Slack || box.YMax > own.YMax + Slack))
                yield return $"\"{shown}\" runs outside its rect ({Fmt(box)} in {Fmt(own)}) at {t.Node.Path}";
            else if (box.X < screen.X - 1 || box.XMax > screen.XMax + 1 || box.Y < screen.Y - 1 || box.YMax > screen.YMax + 1)
                yield return $"\"{shown}\" runs off the screen ({Fmt(box)}) at {t.Node.Path}";
            ink.Add((t, glyphs, box));
        }
        for (int i = 0; i < ink.Count; i++)
            for (int j = i + 1; j < ink.Count; j++)
            {
                var (a, b) = (ink[i], ink[j]);
                if (!a.Box.Overlaps(b.Box)) continue;
                // Texts of different screens overlap by design: the popup is drawn over the page.
                if (layerOf(a.Text) != layerOf(b.Text)) continue;
                // A glyph used as an icon (a heart, a cross) with its number on it; a text's shadow or outline copy.
                if (IsIconGlyph(a.Text.VisibleText) || IsIconGlyph(b.Text.VisibleText)) continue;
                if (a.Text.VisibleText == b.Text.VisibleText && Near(a.Box, b.Box)) continue;
                if (a.Text.Node.IsDescendantOf(b.Text.Node) || b.Text.Node.IsDescendantOf(a.Text.Node)) continue;
                if (GlyphsOverlap(a.Glyphs, b.Glyphs) && !DrawnOver(a.Text.Node, b.Text.Node, a.Box.Intersect(b.Box)))
                    yield return $"\"{Short(a.Text.VisibleText)}\" and \"{Short(b.Text.VisibleText)}\" overlap at {a.Text.Node.Path} and {b.Text.Node.Path}";
            }
    }

    /// <summary>
    /// Whether the one of two texts drawn first is out of sight where they meet: an opaque graphic (a menu, a bubble,
    /// a page's ground) drawn after it and no later than the other covers all of <paramref name="where"/>. Tree order
    /// is draw order, so that graphic is any node between the two in it: the later text's own panel, or a sibling page
    /// laid over the first.
    /// </summary>
    public static bool DrawnOver(Node a, Node b, Rect where)
    {
        var (first, later) = DrawnBefore(a, b) ? (a, b) : (b, a);
        var top = later;
        while (top.Parent != null) top = top.Parent;
        bool between = false;
        foreach (var n in top.DescendantsAndSelf())
        {
            if (n == first) { between = true; continue; }
            if (!between) continue;
            if (n.ActiveInHierarchy && !first.IsDescendantOf(n))
                foreach (var c in n.Components)
                    if (c is Graphic { Enabled: true } g and not Text && g.Color.A >= 200 && Screen.SeenAlpha(n) >= 0.8f && Covers(n.WorldBounds, where))
                        return true;
            if (n == later) break;
        }
        return false;
    }

    /// <summary>Whether <paramref name="picture"/> is drawn after <paramref name="text"/> (and is not what the text lies on).</summary>
    public static bool DrawsAfter(Node picture, Node text) => !text.IsDescendantOf(picture) && DrawnBefore(text, picture);


    static bool Covers(Rect outer, Rect inner) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    // Tree order is draw order: a parent before its children, a node's children in turn.
    static bool DrawnBefore(Node a, Node b)
    {
        if (b.IsDescendantOf(a)) return true;
        if (a.IsDescendantOf(b)) return false;
        var chainA = new List<Node>();
        for (var n = a; n != null; n = n.Parent) chainA.Add(n);
        for (Node? n = b, below = null; n != null; below = n, n = n.Parent)
        {
            int i = chainA.IndexOf(n);
            if (i <= 0 || below == null) continue;
            var children = n.Children.ToList();
            return children.IndexOf(chainA[i - 1]) < children.IndexOf(below);
        }
        return true;
    }

    static bool IsIconGlyph(string s)
    {
        var t = s.Trim();
        return t.Length is > 0 and <= 2 && !t.Any(char.IsLetterOrDigit);
    }

    static bool Near(Rect a, Rect b) => MathF.Abs(a.X - b.X) <= 6 && MathF.Abs(a.Y - b.Y) <= 6 && MathF.Abs(a.Width - b.Width) <= 6 && MathF.Abs(a.Height - b.Height) <= 6;

    // Two glyphs overlap when their common part is a third of the smaller one: touching edges and kerning are no fault.
    static bool GlyphsOverlap(List<Rect> a, List<Rect> b)
    {
        foreach (var ga in a)
            foreach (var gb in b)
            {
                if (!ga.Overlaps(gb)) continue;
                var common = ga.Intersect(gb);
                float smaller = MathF.Min(ga.Width * ga.Height, gb.Width * gb.Height);
                if (smaller > 0 && common.Width * common.Height >= smaller / 3) return true;
            }
        return false;
    }

    static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
    static string Fmt(Rect r) => $"{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}";
}

/// <summary>
/// A screen that said something else before it filled in: once it stood settled, a text that changes by itself, with no
/// tap, no push from the server and no clock, and then stays as it changed (a record's count coming in over the 0 it
/// first showed, a board replacing its "no ranking yet"). What moves on its own changes again and again, or moves
/// (a ticking count, a number counting up, a typing effect, a marquee), and is no such text.
/// </summary>
public static partial class LateWords
{
    /// <summary>Frames a settled screen is watched, and again when a text changed (for one that changes again), read every few.</summary>
    public const int Frames = 150, Step = 3;

    /// <summary>Readings a changed text must stand for, as it changed, to be what the screen then says: a quarter of a second.</summary>
    const int Stands = 5;

    public readonly record struct Reading(string Words, System.Numerics.Vector2 At);

    /// <summary>
    /// The words a player reads on the layers now, by node address; passing notices and texts with a clock reading left out.
    /// <paramref name="unseenToo"/> reads what is there but not seen now as well: what a screen still fading or sliding in
    /// brings, as it will stand.
    /// </summary>
    public static Dictionary<string, Reading> Read(GameLoop loop, IReadOnlyList<Layer> layers, Func<Node, bool> passing, bool unseenToo = false)
    {
        var found = new Dictionary<string, Reading>(StringComparer.Ordinal);
        var screen = new Rect(0, 0, loop.ScreenSize.X, loop.ScreenSize.Y);
        foreach (var layer in layers)
            foreach (var root in layer.Roots)
            {
                if (root.IsDestroyed) continue;
                foreach (var n in root.DescendantsAndSelf())
                {
                    if (!n.ActiveInHierarchy || n.GetComponent<Text>() is not { Enabled: true } t || string.IsNullOrWhiteSpace(t.Value)) continue;
                    if (t.Color.A < 8 || passing(n)) continue;
                    // A text with a clock reading in it (a countdown) moves by the clock.
                    if (Screen.Timeless(t.VisibleText) != t.VisibleText) continue;
                    if (!unseenToo && (Screen.SeenAlpha(n) < 0.05f || Screen.VisibleBounds(n, screen).IsEmpty && !n.WorldBounds.IsEmpty)) continue;
                    found.TryAdd(Screen.AddressOf(n), new Reading(t.VisibleText.Trim(), n.WorldBounds.Position));
                }
            }
        return found;
    }

    /// <summary>
    /// The texts of the first reading that changed once and stood as they changed to the last reading, each as the words
    /// before, the words after (null: gone) and the reading it changed at.
    /// </summary>
    public static IEnumerable<(string Address, string Was, string? Became, int At)> Changed(IReadOnlyList<Dictionary<string, Reading>> readings)
    {
        if (readings.Count < 2) yield break;
        foreach (var (address, first) in readings[0])
        {
            string? last = first.Words;
            int changes = 0, at = 0;
            bool moved = false;
            for (int i = 1; i < readings.Count; i++)
            {
                string? now = null;
                if (readings[i].TryGetValue(address, out var r))
                {
                    now = r.Words;
                    // A text that slides (a marquee, a carousel's page) shows what comes round by moving.
                    if (System.Numerics.Vector2.Distance(r.At, first.At) > 1) moved = true;
                }
                if (now == last) continue;
                changes++;
                at = i;
                last = now;
            }
            if (moved || changes != 1 || readings.Count - at < Stands) continue;
            // A word that the screen is still loading is true until it has.
            if (Loading().IsMatch(first.Words)) continue;
            yield return (address, first.Words, last, at);
        }
    }

    [GeneratedRegex(@"載入|讀取|加載|請稍候|稍等|連線中|Loading", RegexOptions.IgnoreCase)]
    private static partial Regex Loading();
    /// <summary>
    /// The texts a screen showed while the client waited for the server that the answer then changed straight to what
    /// the screen settles at (or took away), under the screens' <paramref name="roots"/> (node addresses), each as the words while waiting, the words settled (null: gone) and the
    /// frame it first showed them at. A text that goes through other words on its way (a number counting up to what
    /// came, a line typed out) is an animation of the answer; a loading word or a dash is no claim.
    /// </summary>
    public static IEnumerable<(string Address, string Was, string? Became, int At)> SaidWhileAwaited(
        IReadOnlyList<(bool Awaiting, Dictionary<string, Reading> Look)> frames, Dictionary<string, Reading> settled, IReadOnlyCollection<string> roots)
    {
        var judged = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < frames.Count; i++)
        {
            if (!frames[i].Awaiting) continue;
            foreach (var (address, r) in frames[i].Look)
            {
                // Only the screens the tap left open: what went by on the way (a page passed through) is not judged here.
                if (!roots.Any(root => address == root || address.StartsWith(root + "/", StringComparison.Ordinal)) || !judged.Add(address)) continue;
                var became = settled.TryGetValue(address, out var s) ? s.Words : null;
                if (became == r.Words || Loading().IsMatch(r.Words) || NoClaim().IsMatch(r.Words)) continue;
                // Words gone from their place that stand elsewhere (a row built anew in another cell) did not change.
                if (became == null && settled.Values.Any(v => v.Words == r.Words)) continue;
                // The words it showed from here on, and settled: the waiting words, then the settled ones, once.
                var seen = new List<string>();
                for (int j = i; j < frames.Count; j++)
                    if (frames[j].Look.TryGetValue(address, out var later) && (seen.Count == 0 || seen[^1] != later.Words)) seen.Add(later.Words);
                if (became != null && seen[^1] != became) seen.Add(became);
                if (seen.Count > (became == null ? 1 : 2)) continue;
                yield return (address, r.Words, became, i);
            }
        }
    }

    [GeneratedRegex(@"^[\s\-–—－.…?？·*/]*$")]
    private static partial Regex NoClaim();

    /// <summary>A finding of <see cref="SaidWhileAwaited"/> as the fault says it.</summary>
    public static string SayAwaited((string Address, string Was, string? Became, int At) c) =>
        $"\"{Short(c.Was)}\" shown while the screen waited for the server, {(c.Became == null ? "gone" : $"\"{Short(c.Became)}\"")} once the answer came, at {c.Address}";

    /// <summary>A finding as the fault says it: what the text read and what it came to read, and when.</summary>
    public static string Say((string Address, string Was, string? Became, int At) c) =>
        $"\"{Short(c.Was)}\" {(c.Became == null ? "went" : $"became \"{Short(c.Became)}\"")} {c.At * Step / 60.0:0.0} s after the screen stood, with no tap, push or clock, at {c.Address}";

    static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
}
