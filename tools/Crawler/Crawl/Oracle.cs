using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Ui;

namespace Crawler;

/// <summary>
/// The server as the oracle: it decides every count, so after each request the crawl knows the truth. What a tap was
/// granted must be what the player is shown; what it was charged must have been shown before, on the control or in
/// its confirm; every count the screen's bars show must be the world's; and the screen after an action must read as
/// the same screen built fresh along the same path.
/// </summary>
public sealed partial class Crawl
{
    // The world's amounts as last read, and the count of moves of the world (requests sent, fresh starts, time passed)
    // they were read at: read again only once the world may have moved.
    IReadOnlyDictionary<string, long>? _purse;
    int _purseAt = -1, _worldMoves;
    int _staleChecks;
    readonly HashSet<string> _staleTried = new();

    CrawlEvents.Taken TakeEvents()
    {
        var taken = target.Events.Take();
        if (taken.Requests.Length > 0) _worldMoves++;
        return taken;
    }

    IReadOnlyDictionary<string, long>? Purse()
    {
        if (_purseAt == _worldMoves && _purse != null) return _purse;
        _purse = target.Purse();
        _purseAt = _worldMoves;
        return _purse;
    }

    /// <summary>The key prefix of what the server holds on the player's behalf, out of his purse (a leading bid's gems).</summary>
    public const string Held = "HELD:";

    /// <summary>Whether a request changes the world, by its name: not a read (Get, List, Query, Search, Check...).</summary>
    public static bool Changes(string request)
    {
        var action = request[(request.IndexOf(':') + 1)..];
        return !ReadAction().IsMatch(action);
    }

    [GeneratedRegex(@"^(Get|List|Query|Fetch|Load|Search|Check|Peek|Watch|Sync|Info|Preview|Enter|Join|Leave|Read|Set(Read|Seen))")]
    private static partial Regex ReadAction();

    // Granted and charged against what the screens showed, and the bars against the world, after a tap that changed it.
    void JudgeAgainstWorld(State from, Screen before, IReadOnlyList<string> beforeTexts, IReadOnlyList<string> afterTexts, IReadOnlyDictionary<string, long>? was,
        Control control, CrawlEvents.Taken events, IReadOnlyList<string> path, bool ledOn)
    {
        // Joining (a team, through an invitation) reads as no change of amounts, but a walk that joins again starts over.
        if (events.Requests.Any(r => Changes(r) || r[(r.IndexOf(':') + 1)..].StartsWith("Join", StringComparison.Ordinal)) && !events.Answers.Any(a => a.Error != null))
            _changedBy.Add(string.Join("\n", path));
        if (was == null || !events.Requests.Any(Changes) || events.Answers.Any(a => a.Error != null)) return;
        var now = Purse();
        if (now == null) return;
        JudgePlus(from, before, control, path, was, now);
        IReadOnlyList<string>? stood = null;
        foreach (var key in was.Keys.Union(now.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            long delta = now.GetValueOrDefault(key) - was.GetValueOrDefault(key);
            if (delta == 0 || key.StartsWith(Held, StringComparison.Ordinal) || !target.Counted(key)) continue;
            // A grant not shown at once may be shown once what it opened has played out (a battle's result, a draw's show):
            // it is looked for in the screens of the taps after it, and is a fault only when none of them says it.
            // A count on screen that went from what was held to what is held now (the energy bar after a potion) shows it too,
            // as do the two put up side by side (a level-up's energy, old and new).
            // One of a thing is said by its name shown where it was not (a spirit's slot in a reward popup: its icon and
            // name, no count).
            string? one = delta == 1 && target.NameOf(key) is var name && name != key ? name : null;
            bool Said(IReadOnlyList<string> texts) => CountMoved(beforeTexts, texts, was.GetValueOrDefault(key), now.GetValueOrDefault(key)) || ShownWhole(texts, delta)
                || one != null && NamedAnew(beforeTexts, texts, one);
            // One not said at once may be said a moment later (a result's reward row popping in after its entrance): the
            // screen is let stand a while, as a player looks at what he got, before it is looked for further on.
            if (delta > 0 && !Said(afterTexts) && !Said(stood ??= Stand()))
                _grants.Add(new Grant(FaultClass.ShownAgainstGranted, from.Templates, $"tapping {control} was granted {delta} {target.NameOf(key)}, and nothing shown says {delta}", path, [delta], GrantTaps, ledOn)
                {
                    One = one, Seen = [stood], Left = now.GetValueOrDefault(key),
                    // What was held as a later screen may put it beside the new count: as it was, or less a price shown on the way
                    // that the same tap paid (a level-up after a fight counts from what the fight's energy left).
                    Held = [.. NumbersIn(ShownOnTheWay(from.Path)).Where(p => p < was.GetValueOrDefault(key)).Append(0).Distinct().Select(p => was.GetValueOrDefault(key) - p)],
                });
            // A price may be shown a screen or two before what spends it: a stage's energy on its start, spent when its
            // fight ends.
            // What the server held of the player's and the tap released went into its price too: a buy-out by the item's
            // leader is charged its price less his bid, held since he made it.
            long price = -delta + Math.Max(0, was.GetValueOrDefault(Held + key) - now.GetValueOrDefault(Held + key));
            if (delta < 0) JudgePricePicture(from, before, control, path, key, price);
            if (delta < 0 && !beforeTexts.Any(t => Shows(t, price)) && !ShownOnTheWay(from.Path).Any(t => Shows(t, price)))
            {
                var detail = $"tapping {control} charged {-delta} {target.NameOf(key)}, a price shown nowhere before it";
                // The purse holds only the net of a tap: a price shown before that pays part of the same item back (a
                // draw's track returning a ticket) nets to less. Such a price is read as shown once its pay-back is.
                var backs = PayBacks(beforeTexts, price, was.GetValueOrDefault(key), now.GetValueOrDefault(key));
                if (backs.Count == 0)
                    AddFault(FaultClass.ShownAgainstCharged, from.Templates, detail, path);
                else if (!afterTexts.Any(t => backs.Any(b => Shows(t, b))))
                    _grants.Add(new Grant(FaultClass.ShownAgainstCharged, from.Templates, detail, path, backs, GrantTaps, ledOn));
            }
        }
    }

    // The looks, frame by frame, of the screens the tap being judged opened, each with whether the client then waited
    // for the server; and the templates on screen before it.
    readonly List<(bool Awaiting, Dictionary<string, LateWords.Reading> Look)> _frameLooks = new();
    HashSet<string> _lookedFrom = new(StringComparer.Ordinal);

    // Frames a tap's looks are kept for: more than a settle takes.
    const int FrameLooks = 600;

    void LookEachFrame(Screen before)
    {
        _frameLooks.Clear();
        _lookedFrom = before.Layers.Select(l => l.Template).ToHashSet(StringComparer.Ordinal);
        target.EachFrame(awaiting =>
        {
            if (_frameLooks.Count >= FrameLooks) return;
            var opened = target.Layers().Where(l => !_lookedFrom.Contains(l.Template)).ToList();
            _frameLooks.Add((awaiting, opened.Count == 0 ? [] : LateWords.Read(target.Loop, opened, target.IsPassing, unseenToo: Entrances.Running(target.Loop))));
        });
    }

    /// <summary>
    /// A screen a tap opened says, while the client still waits for what the screen asked of the server, only what stays
    /// true once the answer is in: a player on a slow link reads it for a second or more. A text it then shows that the
    /// answer changes at once (a pity count of 50 that becomes 49, "no ranking yet" over the board to come) said
    /// something wrong first (<see cref="LateWords.SaidWhileAwaited"/>).
    /// </summary>
    void JudgeWordsFirst(Control control, Screen after, CrawlEvents.Taken events, IReadOnlyList<string> path)
    {
        target.EachFrame(null);
        // A tap that acts (a fight's end, a purchase) is answered by what its answer shows: before it, the screen rightly
        // shows the world before the act. Only what a screen asks to show itself is held against what it showed first.
        // A way back leads to the screen as the player left it, brought up to date as its answer comes.
        if (events.Requests.Any(Changes) || IsLeaving(control) || !_frameLooks.Any(f => f.Awaiting && f.Look.Count > 0)) return;
        var opened = after.Layers.Where(l => !_lookedFrom.Contains(l.Template)).ToList();
        if (opened.Count == 0) return;
        // Settled, a text still there but not yet seen (an icon's count waiting for its turn to pop in) is not gone.
        var settled = LateWords.Read(target.Loop, opened, target.IsPassing, unseenToo: true);
        var roots = opened.SelectMany(l => l.Roots).Where(r => !r.IsDestroyed).Select(Screen.AddressOf).ToList();
        foreach (var c in LateWords.SaidWhileAwaited(_frameLooks, settled, roots).Take(3))
            AddFault(FaultClass.SaidWrongFirst, after.Templates, LateWords.SayAwaited(c), path);
    }

    // The views watched standing, once each: what a screen says after it looked settled.
    readonly HashSet<string> _watchedStanding = new(StringComparer.Ordinal);

    /// <summary>
    /// A new view, once it looked settled, is let stand untouched and read every few frames: a text that then changes
    /// by itself and stays so (<see cref="LateWords"/>) said something else first. Not a fight being followed, whose
    /// field plays on, nor a screen with a blocker up, a notice passing or a clip playing to its end; and a push from the server (or a late answer to
    /// a request sent before) is a cause a player sees, which leaves the watch unjudged.
    /// </summary>
    void WatchStanding(Screen screen, IReadOnlyList<string> path)
    {
        // Nor while a grant waits for its word: what shows it is read as it comes, not as it stands a while later (a
        // result's list scrolled on).
        if (screen.Layers.Count == 0 || _followed != null || _grants.Count > 0 || OutOfBudget || !_watchedStanding.Add(ViewOf(screen.Templates, screen))) return;
        // A screen still in motion (a fight playing on, a clip playing once: a figure's encounter, its controls hidden until it
        // ends) is not settled: it changes as it ends, and waiting would let it run out unexplored.
        // Nor the new player's lesson, whose story and fights play on by their own clock.
        if (target.Blocked() || target.Alerting() || InMotion() || !target.TutorialDone()) return;
        var layers = screen.Layers;
        // Read seen or not: a row scrolled out of view or a count waiting to pop in has not gone.
        var readings = new List<Dictionary<string, LateWords.Reading>> { LateWords.Read(target.Loop, layers, target.IsPassing, unseenToo: true) };
        var asked = new HashSet<string>(StringComparer.Ordinal);
        bool Watch()
        {
            for (int frame = 0; frame < LateWords.Frames; frame += LateWords.Step)
            {
                target.Frames(LateWords.Step);
                var events = TakeEvents();
                CheckErrors(events, screen.Templates, path);
                asked.UnionWith(events.Requests);
                // A screen that moves on by itself (a story playing on to its next scene) is left to the crawl at once.
                if (events.Answers.Any(a => !asked.Contains(a.Event)) || Screen.TemplatesOf(target.Layers()) != screen.Templates || InMotion()) return false;
                readings.Add(LateWords.Read(target.Loop, layers, target.IsPassing, unseenToo: true));
            }
            return true;
        }
        // What changed is watched as long again: a text that comes round (a tip, a banner) changes once more.
        if (Watch() && LateWords.Changed(readings).Any() && Watch())
            foreach (var c in LateWords.Changed(readings).Take(3))
                AddFault(FaultClass.SaidWrongFirst, screen.Templates, LateWords.Say(c), path);
        // The screen as it stands now: its controls may have moved meanwhile (a list built again under its popup's close).
        Look();
    }

    // The texts of the screen let stand a second and a half, and those that went by meanwhile.
    List<string> Stand()
    {
        target.TextsGlimpsed();
        long start = target.Loop.Time.FrameCount;
        while (target.Loop.Time.FrameCount - start < StandFrames) target.Settle();
        Look();
        return TextsNow().Concat(target.TextsGlimpsed()).ToList();
    }

    const int StandFrames = 90;

    // The paths whose last tap changed the world.
    readonly HashSet<string> _changedBy = new(StringComparer.Ordinal);

    // What each control tapped on the way said on it and beside it (a stage's energy cost under its 挑戰), by the path
    // that tap made: a price read on the way to what spends it.
    readonly Dictionary<string, IReadOnlyList<string>> _saidBeside = new(StringComparer.Ordinal);

    // How far from a control a text still reads as its own: its price tag under or beside it.
    const float BesideControl = 48;

    void SaidBeside(IReadOnlyList<string> path, Control control)
    {
        if (control.Node is not { } node || node.WorldBounds.IsEmpty) return;
        var b = node.WorldBounds;
        var near = new Rect(b.X - BesideControl, b.Y - BesideControl, b.Width + 2 * BesideControl, b.Height + 2 * BesideControl);
        var beside = Checks.VisibleTexts(target, _now.Layers).Where(t => near.Overlaps(t.Node.WorldBounds)).ToList();
        _saidBeside.TryAdd(string.Join("\n", path), beside.Select(t => t.VisibleText).ToList());
        _picturedBeside.TryAdd(string.Join("\n", path), Priced(beside, _now));
        foreach (var (asset, icon) in target.BarIcons())
            if (icon.GetComponent<Image>() is { Picture: { } picture } image) _barPicture[asset] = (picture, image.MadeUpFor);
        // A 「+」 beside a count: the count as it reads, for what its use must change. Its count is among the texts it stands
        // with (a bar's holder holds its amount and its plus), else the nearest: a neighbour's is another count.
        if (IsPlus(node, _now))
        {
            var others = beside.Where(t => !t.Node.IsDescendantOf(node)).ToList();
            var own = others.Where(t => node.Parent is { } holder && t.Node.IsDescendantOf(holder)).ToList();
            var count = (own.Count > 0 ? own : others).Where(t => t.VisibleText.Any(char.IsAsciiDigit))
                .OrderBy(t => System.Numerics.Vector2.Distance(t.Node.WorldBounds.Center, b.Center)).FirstOrDefault();
            if (count != null) _plusTaps.TryAdd(string.Join("\n", path), (control.ToString(), Screen.AddressOf(count.Node)));
        }
        // A tap that may use what a 「+」 offers: the count as it stands just before it. The 「+」 was tapped on this walk
        // on its way here, but read when first judged, maybe in another moment of the world (an earlier use).
        for (int back = 1; back <= PlusSteps && back < path.Count; back++)
            if (_plusTaps.TryGetValue(string.Join("\n", path.Take(path.Count - back)), out var plus))
            {
                _countBeforeUse[string.Join("\n", path)] = CountText(plus.Count);
                break;
            }
    }

    // What each text beside a control tapped on the way wore as its icon, by the path of the tap.
    readonly Dictionary<string, IReadOnlyList<(string Text, string Picture, string? MadeUpFor)>> _picturedBeside = new(StringComparer.Ordinal);

    // The picture each currency bar last drew for its asset: what a price in that asset wears.
    readonly Dictionary<string, (string Picture, string? MadeUpFor)> _barPicture = new(StringComparer.Ordinal);

    // How far from a price its icon stands, and how large an icon is at most.
    const float IconGap = 24, IconSide = 96;

    /// <summary>The texts with a number among <paramref name="texts"/>, each with the icon it sits beside (on its line, just before or after it).</summary>
    static List<(string Text, string Picture, string? MadeUpFor)> Priced(IEnumerable<Text> texts, Screen screen)
    {
        var found = new List<(string, string, string?)>();
        var icons = screen.Layers.SelectMany(l => l.Roots).SelectMany(r => r.DescendantsAndSelf())
            .Where(n => n.ActiveInHierarchy && n.GetComponent<Image>() is { Enabled: true, Picture: not null } && n.WorldBounds is { Width: > 8 and <= IconSide, Height: > 8 and <= IconSide })
            .ToList();
        foreach (var t in texts)
        {
            if (!t.VisibleText.Any(char.IsAsciiDigit) || t.GetGlyphScreenRects().Select(g => g.Item2).Where(r => r.Width > 0).ToList() is not { Count: > 0 } glyphs) continue;
            var ink = Rect.FromMinMax(glyphs.Min(r => r.X), glyphs.Min(r => r.Y), glyphs.Max(r => r.XMax), glyphs.Max(r => r.YMax));
            var icon = icons.Where(n => n.WorldBounds is var b && b.Y < ink.YMax && b.YMax > ink.Y && (MathF.Abs(b.XMax - ink.X) <= IconGap || MathF.Abs(ink.XMax - b.X) <= IconGap))
                .OrderBy(n => MathF.Min(MathF.Abs(n.WorldBounds.XMax - ink.X), MathF.Abs(ink.XMax - n.WorldBounds.X))).FirstOrDefault();
            if (icon?.GetComponent<Image>() is { Picture: { } picture } image) found.Add((t.VisibleText, picture, image.MadeUpFor));
        }
        return found;
    }

    /// <summary>
    /// A price charged wears the picture of its currency, the one the currency bar draws beside its count: a price shown
    /// before the tap that charged it (on the control, in its confirm) by an icon of another picture, or by one made up
    /// from a name where the bar draws the asset's own, tells the player he pays in something else.
    /// </summary>
    void JudgePricePicture(State from, Screen before, Control control, IReadOnlyList<string> path, string asset, long price)
    {
        if (!_barPicture.TryGetValue(asset, out var bar) || bar.MadeUpFor != null) return;
        // Beside the control, then anywhere on the screen it was tapped on (a confirm's line), then beside the taps on the way.
        var worn = _picturedBeside.GetValueOrDefault(string.Join("\n", path), []).Where(p => Shows(p.Text, price)).ToList();
        if (worn.Count == 0 && before.Layers.Count > 0)
            worn = Priced(Checks.VisibleTexts(target, [before.Layers[^1]]), before).Where(p => Shows(p.Text, price)).ToList();
        for (int n = path.Count - 1; n >= 1 && worn.Count == 0; n--)
            if (_picturedBeside.TryGetValue(string.Join("\n", path.Take(n)), out var beside)) worn = beside.Where(p => Shows(p.Text, price)).ToList();
        if (worn.Count == 0 || worn.Any(w => w.Picture == bar.Picture)) return;
        var w = worn[0];
        AddFault(FaultClass.WrongPicture, from.Templates, $"tapping {control} charged {price} {target.NameOf(asset)}, and its price \"{Short(w.Text)}\" wears "
            + (w.MadeUpFor != null ? $"a picture made up from the name {w.MadeUpFor}" : $"the picture {Short(w.Picture)}") + $" where the currency bar draws {Short(bar.Picture)}", path);
    }

    // The 「+」 tapped on the way, by the path of their tap, with where the count beside each stands.
    readonly Dictionary<string, (string Plus, string Count)> _plusTaps = new(StringComparer.Ordinal);

    // The count beside a 「+」 as it stood just before each tap that may use what it offers, by the path of that tap.
    readonly Dictionary<string, string?> _countBeforeUse = new(StringComparer.Ordinal);

    string? CountText(string address) =>
        target.Loop.Root.DescendantsAndSelf().FirstOrDefault(n => n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } && Screen.AddressOf(n) == address)
            ?.GetComponent<Text>()!.VisibleText;

    // Taps within what a 「+」 opened that may be the use of what it offers: its own, and a confirm over it.
    const int PlusSteps = 2;

    /// <summary>Whether a control reads as a 「+」: by its name, its own text, or a plus its picture draws on it.</summary>
    public static bool IsPlus(Node node, Screen screen)
    {
        if (PlusName().IsMatch(node.Name)) return true;
        if (node.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { Enabled: true } t && t.VisibleText.Trim() is "+" or "＋")) return true;
        var b = node.WorldBounds;
        return screen.Draws.Any(d => d.Text?.Trim() is "+" or "＋" && b.Contains(d.Dest.Center));
    }

    [GeneratedRegex(@"^(Add|Plus)(Btn|Button)$|^Plus")]
    private static partial Regex PlusName();

    /// <summary>
    /// A 「+」 beside a count offers more of what it counts: a use of what it opened (a tap in the popup it put up, or in
    /// the confirm over that) that spent an item and gave the player something must change the count beside it. One that leaves the count
    /// where it stood gave him something else (the stage's stamina potion offered beside the boss stamina).
    /// </summary>
    void JudgePlus(State from, Screen before, Control control, IReadOnlyList<string> path, IReadOnlyDictionary<string, long> was, IReadOnlyDictionary<string, long> now)
    {
        if (before.Layers.Count == 0 || !before.Layers[^1].IsPopup) return;
        bool Counted(string k) => !k.StartsWith(Held, StringComparison.Ordinal) && target.Counted(k);
        var keys = was.Keys.Union(now.Keys).Where(Counted).ToList();
        if (!keys.Any(k => now.GetValueOrDefault(k) > was.GetValueOrDefault(k))) return;
        // A use spends something the player held that no currency bar counts (an item): a purchase of refills (paid in
        // a currency, or in money) gives what he then uses, and is no use itself.
        if (!keys.Any(k => now.GetValueOrDefault(k) < was.GetValueOrDefault(k) && !_barPicture.ContainsKey(k))) return;
        for (int back = 1; back <= PlusSteps && back < path.Count; back++)
        {
            if (!_plusTaps.TryGetValue(string.Join("\n", path.Take(path.Count - back)), out var plus)) continue;
            // The count where it stood (a bar built again on the change is another node in the same place).
            var shown = CountText(plus.Count);
            if (shown == null || shown != _countBeforeUse.GetValueOrDefault(string.Join("\n", path))) return;
            AddFault(FaultClass.PlusGetsOther, from.Templates,
                $"using what {plus.Plus} offers (tapping {control}) left the count beside it at \"{Short(shown)}\": it gave something else", path);
            return;
        }
    }

    IEnumerable<string> ShownOnTheWay(IReadOnlyList<string> path)
    {
        for (int n = path.Count; n >= 1; n--)
            if (_saidBeside.TryGetValue(string.Join("\n", path.Take(n)), out var texts))
                foreach (var t in texts) yield return t;
    }

    /// <summary>
    /// What a tap that netted <paramref name="charged"/> may have paid back, for each larger price shown before it: the
    /// counts held before and after (the bar's own numbers) are no price and no pay-back.
    /// </summary>
    public static IReadOnlyList<long> PayBacks(IEnumerable<string> beforeTexts, long charged, long held, long left)
    {
        var backs = new SortedSet<long>();
        foreach (var t in beforeTexts)
            foreach (Match m in Amount().Matches(t))
                if (m.Groups[2].Value.Length == 0 && long.TryParse(m.Groups[1].Value.Replace(",", ""), NumberStyles.None, CultureInfo.InvariantCulture, out var price)
                    && price > charged && price != held && price - charged != left)
                    backs.Add(price - charged);
        return backs.ToList();
    }

    /// <summary>
    /// A grant or pay-back still waiting for its word. One whose tap led on to other screens (a battle, a draw's show) is
    /// looked for along them (the taps that go on from it), which the crawl explores next, as a player watches his fight
    /// to its result: it is a fault once the crawl has gone <see cref="GrantDepth"/> taps on from it, or has explored all
    /// it opened, and none of those screens said it. Any other is looked for in the <see cref="GrantTaps"/> taps after
    /// it, wherever they are.
    /// </summary>
    sealed record Grant(FaultClass Class, string Templates, string Detail, IReadOnlyList<string> Path, IReadOnlyList<long> Amounts, int TapsLeft, bool Along)
    {
        // The name of the one thing granted, which says it as well as a count would.
        public string? One { get; init; }

        // The count held after the tap, and the counts it may be put up beside as the one before it.
        public long? Left { get; init; }
        public IReadOnlyList<long> Held { get; init; } = [];

        // The texts of each screen it was looked for on, the first the one its tap led to: a grant along screens of its
        // own may be said in parts across them.
        public IReadOnlyList<IReadOnlyList<string>> Seen { get; init; } = [];
    }
    readonly List<Grant> _grants = new();

    /// <summary>Taps after a grant within which what it gave must have been shown.</summary>
    const int GrantTaps = 8;

    /// <summary>Screens on from a grant's tap within which what it gave must have been shown: a fight, its result, the page after.</summary>
    const int GrantDepth = 4;

    // The path of the tap being made, when it goes on along a known path (null for a way back or home).
    IReadOnlyList<string>? _at;

    static bool Extends(IReadOnlyList<string> path, IReadOnlyList<string> prefix) =>
        path.Count >= prefix.Count && prefix.Select((step, i) => path[i] == step).All(b => b);

    /// <summary>Whether a state lies on the way of a grant still waiting for its word: explored first.</summary>
    bool AwaitedByGrant(State state) => _grants.Any(g => g.Along && Extends(state.Path, g.Path));

    // The grants still waiting for their word: seen in these texts, they are shown; a tap more gone for the rest.
    void SeeGrants(IReadOnlyList<string> texts)
    {
        for (int i = _grants.Count - 1; i >= 0; i--)
        {
            var g = _grants[i];
            if (g.Along && (_at == null || !Extends(_at, g.Path))) continue;
            if (g.Along) _grants[i] = g = g with { Seen = [.. g.Seen, texts] };
            // A grant along its tap's screens may be said in parts: a chapter's last stage gives its clear reward, said by the
            // battle's result, and the chapter's progress reward, said by the map's popup after it, in one answer.
            if (g.Amounts.Any(a => ShownWhole(texts, a)) || g.One != null && texts.Any(t => t.Trim() == g.One)
                || g.Left is { } left && texts.Any(t => Shows(t, left)) && g.Held.Any(h => h != left && texts.Any(t => Shows(t, h)))
                || g.Along && g.Class == FaultClass.ShownAgainstGranted && g.Amounts.Any(a => ShownInParts(g.Seen, a))) { _grants.RemoveAt(i); continue; }
            // A fight being followed is explored screen by screen (its pause, its speed) before it ends: its depth is no
            // measure of how far on its word should have come; the fight's screens all explored, it is judged then.
            if (g.Along && _followed != null && Extends(g.Path, _followed)) continue;
            if (g.Along ? _at!.Count - g.Path.Count >= GrantDepth : g.TapsLeft <= 1)
            {
                _grants.RemoveAt(i);
                AddFault(g.Class, g.Templates, g.Detail, g.Path);
            }
            else if (!g.Along) _grants[i] = g with { TapsLeft = g.TapsLeft - 1 };
        }
    }

    // The grants along screens the crawl has explored all of, their word said on none.
    void GrantsExplored(Frontier queue)
    {
        for (int i = _grants.Count - 1; i >= 0; i--)
            if (_grants[i] is { Along: true } g && !queue.Any(s => Extends(s.Path, g.Path)))
            {
                _grants.RemoveAt(i);
                AddFault(g.Class, g.Templates, g.Detail, g.Path);
            }
    }

    /// <summary>Whether a count on screen went from what was held to what is held now, the new count shown nowhere before.</summary>
    public static bool CountMoved(IReadOnlyList<string> before, IReadOnlyList<string> after, long held, long left) =>
        (before.Any(t => Shows(t, held)) || after.Any(t => Shows(t, held))) && !before.Any(t => Shows(t, left)) && after.Any(t => Shows(t, left));

    /// <summary>Whether a name stands as a text of its own more often than it did before: one of the thing it names, said.</summary>
    public static bool NamedAnew(IReadOnlyList<string> before, IReadOnlyList<string> after, string name) =>
        after.Count(t => t.Trim() == name) > before.Count(t => t.Trim() == name);

    /// <summary>
    /// Whether texts show an amount: in one text, or as the equal parts it was paid in, each a count of its own ("x30" on
    /// each of two cards of a draw that brought the same hero twice, its shards netted to 60).
    /// </summary>
    public static bool ShownWhole(IReadOnlyList<string> texts, long amount)
    {
        if (texts.Any(t => Shows(t, amount))) return true;
        var parts = new Dictionary<long, int>();
        foreach (var part in CountsIn(texts))
            parts[part] = parts.GetValueOrDefault(part) + 1;
        return parts.Any(p => p.Value >= 2 && amount % p.Key == 0 && amount / p.Key <= p.Value);
    }

    /// <summary>
    /// Whether screens that followed each other show an amount in parts that add up to it: a count of its own on each of
    /// two or more of them, one a screen, each come on where the screen before did not show it (a popup over a result
    /// page still showing its own count adds only the popup's).
    /// </summary>
    public static bool ShownInParts(IReadOnlyList<IReadOnlyList<string>> screens, long amount)
    {
        var sums = new HashSet<long> { 0 };
        var last = new HashSet<long>();
        foreach (var texts in screens)
        {
            var counts = CountsIn(texts).ToHashSet();
            // Each part is less than the whole (the whole is said by one text), so a sum that reaches it has two or more.
            var fresh = counts.Where(c => c < amount && !last.Contains(c)).ToList();
            foreach (var sum in sums.ToList())
                foreach (var c in fresh)
                    if (sum + c <= amount) sums.Add(sum + c);
            last = counts;
        }
        return sums.Contains(amount);
    }

    // The counts of their own among texts ("x30", "+240"): what a reward's slot says of its item.
    // Every whole number in the texts.
    static IEnumerable<long> NumbersIn(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            foreach (Match m in Regex.Matches(t, @"\d+"))
                if (long.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) yield return n;
    }

    static IEnumerable<long> CountsIn(IEnumerable<string> texts)
    {
        foreach (var t in texts)
            if (CountLabel().Match(t.Trim()) is { Success: true } m && long.TryParse(m.Groups[1].Value.Replace(",", ""), NumberStyles.None, CultureInfo.InvariantCulture, out var part) && part > 0)
                yield return part;
    }

    [GeneratedRegex(@"^[x×+]\s*(\d[\d,]*)$")]
    private static partial Regex CountLabel();

    void JudgeCounts(string templates, IReadOnlyList<string> path)
    {
        if (Purse() is not { } purse) return;
        var found = target.CountsAgainstWorld(purse).ToList();
        // The world also moves by requests the crawl does not see (a chain of fights the game plays by itself): a count
        // that differs from the world as last read is held against the world read now before it is called wrong.
        if (found.Count > 0 && target.Purse() is { } now)
        {
            (_purse, _purseAt) = (now, _worldMoves);
            found = target.CountsAgainstWorld(now).ToList();
        }
        foreach (var f in found) AddFault(FaultClass.CountAgainstWorld, templates, f, path);
    }

    /// <summary>Whether a text shows an amount: as a number of its own ("5000", "x5,000", "+5000"), or abbreviated ("5千", "0.5萬", "5K").</summary>
    public static bool Shows(string text, long amount)
    {
        foreach (Match m in Amount().Matches(text))
            if (Reads(m, amount)) return true;
        return false;
    }

    /// <summary>The amounts a text shows, each as the match of its number and unit.</summary>
    public static IEnumerable<Match> AmountsIn(string text) => Amount().Matches(text);

    /// <summary>Whether a shown number reads as the amount: exactly, or to the last place an abbreviation keeps.</summary>
    public static bool Reads(Match m, long amount)
    {
        var digits = m.Groups[1].Value.Replace(",", "");
        if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return false;
        double unit = m.Groups[2].Value switch { "千" or "K" or "k" => 1e3, "萬" or "W" or "w" => 1e4, "M" => 1e6, "億" => 1e8, "B" => 1e9, _ => 1 };
        if (unit == 1) return !digits.Contains('.') && (long)value == amount;
        int places = digits.Contains('.') ? digits.Length - digits.IndexOf('.') - 1 : 0;
        double step = unit * Math.Pow(10, -places);
        return Math.Abs(value * unit - amount) < step;
    }

    [GeneratedRegex(@"(?<![\d.])(\d[\d,]*(?:\.\d+)?)\s*(千|萬|億|K|k|W|w|M|B)?(?![\d])")]
    private static partial Regex Amount();

    /// <summary>Every visible text under the UI's root, alerts and toasts included: what a player reads at this moment.</summary>
    List<string> TextsNow()
    {
        var found = new List<string>();
        foreach (var n in target.Loop.Root.DescendantsAndSelf())
            if (n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value) && t.Color.A >= 8 && Screen.SeenAlpha(n) >= 0.05f)
                found.Add(t.VisibleText);
        return found;
    }

    // The texts of a screen's layers, by node address, clock readings left out. A list's rows are read together, in
    // order of their words (rows that only moved, a claimed one sorted down, read the same).
    static Dictionary<string, string> TextsOf(ICrawlTarget target, IReadOnlyList<Layer> layers)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        var lists = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var t in Checks.VisibleTexts(target, layers))
        {
            if (t.Node.GetComponentInParent<ScrollRect>() is { Content: { } content } && t.Node.IsDescendantOf(content))
                lists.TryAdd(Screen.AddressOf(content), content);
            else found.TryAdd(Screen.AddressOf(t.Node), Screen.Timeless(t.VisibleText));
        }
        // A list is read whole, its rows scrolled out of view too: a list that sorts a changed row elsewhere (an activated
        // hero among the owned ones) moves other rows in and out of view, and nothing on them reads wrongly.
        foreach (var (key, content) in lists)
            found[key] = string.Join(" | ", content.DescendantsAndSelf()
                .Where(n => n.ActiveInHierarchy && n.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value))
                .Select(n => Screen.Timeless(n.GetComponent<Text>()!.VisibleText)).Order(StringComparer.Ordinal));
        return found;
    }

    /// <summary>
    /// After an action that changed the world and left its screen where it was, the screen is built fresh along the same
    /// path (home, then the state's taps) and read again: a text that differs was stale. Once a control of a stack of
    /// screens, within <see cref="CrawlOptions.StaleChecks"/> a crawl.
    /// </summary>
    void CheckStale(State from, Control control, Screen before, Screen after, CrawlEvents.Taken events, string step)
    {
        // A path with a time step or a fresh start of its own is walked again on the saved world: the action would be gone.
        if (_staleChecks >= options.StaleChecks || OutOfBudget || from.Path.Contains(PassTime)
            || from.Path.Count > 0 && from.Path[0].StartsWith(FreshStartStep, StringComparison.Ordinal)) return;
        if (!events.Requests.Any(Changes) || events.Answers.Any(a => a.Error != null)) return;
        // A path that itself changes the world (joining a team on the way to its lobby) does it again when walked fresh:
        // what it leads to is then another moment (a new member is not ready), not the same screen built again.
        if (Enumerable.Range(1, from.Path.Count).Any(n => _changedBy.Contains(string.Join("\n", from.Path.Take(n))))) return;
        // The screens the action was made on, still there (a popup it opened over them may be left open).
        int common = from.Templates.Split(" > ").Length;
        if (after.Layers.Count < common || Screen.TemplatesOf(after.Layers.Take(common).ToList()) != from.Templates) return;
        // The action may have left for another view of the same page (a fight over, its page set up anew on its first
        // view): the screen built fresh along the path is the view the action was made on, another look altogether.
        if (SharedControls(before, after) < 0.5) return;
        // A tab, a toggle or a field shows what the player chose or typed, which the same path built fresh does not.
        if (IsTabOrToggle(control) || control.Kind == "input") return;
        if (!_staleTried.Add(TriedKey(from, control))) return;
        _staleChecks++;
        var shown = TextsOf(target, after.Layers.Take(common).ToList());
        // A walk that had to start the world afresh (its path's screens gone) reads the world as saved, the action undone.
        int starts = _worldStarts;
        // The home page is built fresh by a new login on the same world; any other screen by its path from home.
        if (from.Path.Count == 0)
        {
            if (!target.LogInAgain()) return;
            TakeEvents();
            Look();
            if (!AtHome() || !SettleHome()) return;
        }
        else if (!GoHome() || !WalkedOnSameRows(from) || OutOfBudget) return;
        if (_worldStarts != starts) return;
        var fresh = TextsOf(target, _now.Layers.Take(common).ToList());
        // What moves by itself (a race's distances, a boss's phase) reads otherwise a few seconds later too: not stale.
        for (int i = 0; i < MovingSettles; i++) Settle();
        var later = TextsOf(target, Look().Layers.Take(common).ToList());
        var differ = shown.Where(p => fresh.TryGetValue(p.Key, out var f) && f != p.Value && later.GetValueOrDefault(p.Key) == f).ToList();
        // A choice made on the way, on the screen the action was made on (a material put in), is spent by the action and
        // made again by the walk: the same screens as they were before it, latest first, may be what the action rightly left.
        foreach (var earlier in EarlierLooks(from).Take(EarlierLooksTried))
        {
            if (differ.Count == 0 || !GoHome() || !WalkedOnSameRows(earlier) || OutOfBudget) break;
            if (_worldStarts != starts) return;
            var then = TextsOf(target, _now.Layers.Take(common).ToList());
            differ = differ.Where(p => !then.TryGetValue(p.Key, out var o) || o != p.Value).ToList();
        }
        differ = differ.Take(3).ToList();
        if (differ.Count == 0) return;
        var detail = string.Join("; ", differ.Select(p => Differs(p.Value, fresh[p.Key]) + $" at {p.Key}"));
        AddFault(FaultClass.Stale, from.Templates, $"after tapping {control}: {detail}", from.Path.Append(step).ToList());
    }

    // What a list's row said when a path last tapped through it (a room's players, a message's sender), by the path up
    // to and with that tap.
    readonly Dictionary<string, string> _rowSaid = new(StringComparer.Ordinal);
    // Whether a walk passed a row that says otherwise than when its path was last walked.
    bool _rowMoved;

    static string? RowSaid(Node? node) => node is { IsDestroyed: false } n && Screen.RowOf(n) is { } row
        ? string.Join(" | ", row.DescendantsAndSelf().Where(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value))
            .Select(d => Screen.Timeless(d.GetComponent<Text>()!.VisibleText)))
        : null;

    // The state reached along its path through the same rows: a list whose rows moved since (a player invited sorted to
    // its end, a room's members or a channel's messages come and gone) puts another row in the tapped one's place, and
    // what the walk then builds is another player's screen, not the same one built fresh.
    bool WalkedOnSameRows(State state)
    {
        _rowMoved = false;
        return Reach(state) && !_rowMoved;
    }

    // The states on the way to this one that show the same screens, the latest first: its looks before the taps on it.
    IEnumerable<State> EarlierLooks(State state)
    {
        var byPath = _states.Values.GroupBy(s => string.Join("\n", s.Path), StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        for (int n = state.Path.Count - 1; n >= 0; n--)
            if (byPath.TryGetValue(string.Join("\n", state.Path.Take(n)), out var s) && s.Templates == state.Templates) yield return s;
    }

    const int EarlierLooksTried = 3;

    // The share of the controls of the screen before a tap that the screen after it still has, rows' places left out.
    static double SharedControls(Screen before, Screen after)
    {
        var a = before.Controls.Select(c => Ordinal().Replace(c.Address, "")).ToHashSet(StringComparer.Ordinal);
        if (a.Count == 0) return 1;
        var b = after.Controls.Select(c => Ordinal().Replace(c.Address, "")).ToHashSet(StringComparer.Ordinal);
        return (double)a.Count(b.Contains) / a.Count;
    }

    // Settles watched for a text that moves by itself: a race's runners step every few seconds.
    const int MovingSettles = 30;

    // What reads otherwise: the text, or for a list's rows those only one of the two shows.
    static string Differs(string shown, string fresh)
    {
        if (!shown.Contains(" | ", StringComparison.Ordinal) && !fresh.Contains(" | ", StringComparison.Ordinal))
            return $"\"{Short(shown)}\" where built fresh it reads \"{Short(fresh)}\"";
        var a = shown.Split(" | ").ToList();
        var b = fresh.Split(" | ").ToList();
        foreach (var x in a.ToList()) if (b.Remove(x)) a.Remove(x);
        return $"the list shows \"{Short(string.Join(" | ", a.Take(3)))}\" where built fresh it shows \"{Short(string.Join(" | ", b.Take(3)))}\"";
    }

    static string Short(string s) => s.Length <= 40 ? s.Replace('\n', ' ') : s[..40].Replace('\n', ' ') + "…";
}
