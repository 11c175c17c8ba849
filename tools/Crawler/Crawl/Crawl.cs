using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Crawler;

public sealed class CrawlOptions
{
    public int Taps { get; init; } = 1500;
    /// <summary>A wall-clock guard against a crawl that hangs; none by default: a crawl is budgeted by its taps.</summary>
    public TimeSpan Time { get; init; } = TimeSpan.MaxValue;
    /// <summary>Rows of a list tapped first: the first few show what a row does; past them, one row of each kind.</summary>
    public int CellsPerList { get; init; } = 3;
    /// <summary>States explored of one stack of templates: more of them are mostly other data in the same screen.</summary>
    public int StatesPerStack { get; init; } = 8;
    /// <summary>Controls tapped on one state.</summary>
    public int ControlsPerState { get; init; } = 80;
    /// <summary>Settles waited, at most, while the game's own blocker is up: a screen is judged once it comes down.</summary>
    public int BlockedSettles { get; init; } = 30;
    /// <summary>
    /// Steps of back, close and outside taps tried on the way home before a state is called a trap: enough for a few
    /// taps that wait out a count-up (a sweep's result takes no tap until its lines are counted) and the backs after them.
    /// </summary>
    public int WayHomeSteps { get; init; } = 12;
    /// <summary>
    /// What the crawl types into a text field: a short name that is valid wherever a name is asked for (a new guild's)
    /// and that a search finds in the demo world (a part of its guilds' names).
    /// </summary>
    public string TypedText { get; init; } = "星辰";
    /// <summary>The home page's control (the end of its address) whose area alone is crawled; every area when null.</summary>
    public string? Area { get; init; }
    /// <summary>
    /// The span the server's stopped clock is moved on by in a "time passes" step, offered once on each stack of screens
    /// once its controls have been tried; no such step when null.
    /// </summary>
    public TimeSpan? PassTime { get; init; }
    /// <summary>
    /// Fresh starts of the world the time steps may cost (time moved stays moved: a path with one is replayed from the
    /// start, and the crawl goes on in a world no step has moved): past this many, no time step is offered and no path
    /// with one is walked again.
    /// </summary>
    public int TimeRestarts { get; init; } = 40;
    /// <summary>
    /// The taps after which the server goes and comes back, once in the crawl, on the next screen other than home explored
    /// two taps or more from home (or, in a crawl that ends before, on the deepest it can reach again): a player's session through a
    /// restart of the server. Never when null.
    /// </summary>
    public int? ServerReturnsAfter { get; init; } = 300;
    /// <summary>Fresh starts on the saved world, at most, for states whose way in the crawl's own taps took away.</summary>
    public int Restarts { get; init; } = 60;
    /// <summary>Taps a follow (a fight watched on at once, what a time step showed) may spend on the states found on from it.</summary>
    public int FollowTaps { get; init; } = 400;
    /// <summary>Screens built fresh after an action to hold what it left on screen against, at most, a crawl.</summary>
    public int StaleChecks { get; init; } = 60;
    public TextWriter? Progress { get; init; }
}

/// <summary>One state the crawl reached: its key, its templates and the taps from home that reach it.</summary>
public sealed record State(int Id, string Key, string Templates, IReadOnlyList<string> Path)
{
    /// <summary>The state's screens, area and controls: its looks with other data (other rows, other numbers) share it.</summary>
    public string View { get; set; } = "";
    /// <summary>What became of it (<see cref="Fates"/>): tapped into, or why not.</summary>
    public string Fate { get; set; } = "";
    /// <summary>The templates a player sees (<see cref="Screen.SeenTemplates"/>): its views, share and tried controls go by them.</summary>
    public string Seen { get => field ?? Templates; set; }
}

/// <summary>What became of a state by the crawl's end: tapped into, or why it was not.</summary>
public static class Fates
{
    public const string TappedInto = "tapped into";
    /// <summary>Admitted, its turn not come when the budget ended.</summary>
    public const string Queued = "queued";
    /// <summary>Reached with every control already tried on another look, its turn to tap them again not come when the budget ended.</summary>
    public const string ControlsTried = "reached, every control tried on another look";
    /// <summary>Its path, walked again, no longer leads to it (its way in gone, with no fresh start to bring it back).</summary>
    public const string NotReached = "not reached again";
    /// <summary>Reached again, none of its controls was there to tap.</summary>
    public const string ControlsGone = "reached, its controls gone";
    /// <summary>Nothing on it takes a tap.</summary>
    public const string NoControl = "no control";
    public const string OffArea = "off area";
    /// <summary>Another look of a view explored (other rows, other numbers), past its screens' share of looks.</summary>
    public const string AnotherLook = "another look";
    /// <summary>A view of its own refused by its screens' share of looks: a fate only reports of earlier crawls carry, a new view being admitted past any share.</summary>
    public const string ShareSpent = "share spent";
    public const string PlayedThrough = "played through";
}

/// <summary>One tap: from which state, on what, what it did, and where it led.</summary>
public sealed record TapRecord(int From, string Control, string Did, int To, string[] Requests, string[] Refusals);

/// <summary>
/// The robot player: breadth first over the distinct states of the screen from the home page, tapping every control
/// a player can see and reach, judging what each tap did, and checking what each state draws.
/// </summary>
public sealed partial class Crawl(ICrawlTarget target, CrawlOptions options)
{
    readonly Dictionary<string, State> _states = new();
    readonly Dictionary<string, int> _perStack = new();
    readonly List<TapRecord> _taps = new();
    readonly Dictionary<string, Fault> _faults = new();
    readonly HashSet<string> _trapChecked = new();
    // The states whose way home was found: a back tap that leads to one of them leads home.
    readonly HashSet<string> _wayHomeFound = new();
    readonly Stopwatch _clock = new();
    Screen _home = null!;
    Screen _now = null!;
    int _tapCount;

    public IReadOnlyCollection<State> States => _states.Values;
    public IReadOnlyList<TapRecord> Taps => _taps;
    public IReadOnlyCollection<Fault> Faults => _faults.Values;
    public int TapCount => _tapCount;
    /// <summary>The states at least one of whose controls was tapped (the state reached, then the tap judged).</summary>
    public int TappedInto => _taps.Select(t => t.From).Distinct().Count();
    public TimeSpan Elapsed => _clock.Elapsed;

    bool OutOfBudget => _tapCount >= options.Taps || _clock.Elapsed >= options.Time;

    public void Run()
    {
        _clock.Start();
        // What the login wrote (a text missing, an error line) is the home page's: the player meets it there.
        Settle();
        _home = Look();
        var first = Add(_home, []);
        CheckErrors(TakeEvents(), first.Templates, []);
        var queue = _queue = new Frontier(options.Area) { Urgent = AwaitedByGrant };
        _perStack[first.Templates + "|" + queue.AreaOf(first)] = 1;
        queue.Enqueue(first);
        // The screens only a fresh start shows (the day's first login with its popups, the login page) begin paths of
        // their own; an area crawl keeps to its area.
        if (options.Area == null)
            foreach (var kind in target.FreshStarts) OfferFreshStart(kind, queue);
        else LearnOtherAreas(queue);
        while (!OutOfBudget)
        {
            if (queue.Count > 0)
            {
                var state = queue.Dequeue(_states.TryGetValue(_now.Key, out var here) ? here.Path : []);
                Explore(state, queue);
                if (!OutOfBudget) GrantsExplored(queue);
            }
            else if (_later.Count > 0)
            {
                var (state, controls) = _later.Dequeue();
                if (Reach(state)) { TapAll(state, controls, queue); Left(state, OutOfBudget ? Fates.ControlsTried : Fates.ControlsGone); }
                else Left(state, OutOfBudget ? Fates.ControlsTried : Fates.NotReached);
            }
            else break;
        }
        // The last states found but not explored still get their way home checked when time allows.
        while (queue.Count > 0 && !OutOfBudget) { var s = queue.Dequeue(); if (Reach(s)) CheckWayHome(s); }
        // A crawl that ended before still has its server go and come back, on the deepest state it reaches again.
        if (!_serverReturned && options.ServerReturnsAfter != null)
            foreach (var s in _states.Values.Where(s => s.Path.Count > 0 && MovedBy(s.Path).Length == 0).OrderByDescending(s => s.Path.Count).ThenBy(s => s.Id).Take(10))
        {
            ServerReturnsOn(s, queue);
            if (_serverReturned) break;
        }
    }

    // The states whose controls were all tried on another look, to tap again once every state has had its untried ones.
    readonly Queue<(State State, List<string> Controls)> _later = new();

    // A state explored: reached, its controls tapped, its motion waited out, its way home checked. One explored inside
    // another's (a fight followed) has its taps counted in that one's; one opened by a control of a state still being
    // tapped (a popup over a fight's result) is left by a step back to that state, whose way home is checked after.
    void Explore(State state, Frontier queue, bool inside = false, bool wayHome = true)
    {
        int spent = _tapCount;
        bool reached = Reach(state);
        if (!reached) Left(state, OutOfBudget ? Fates.Queued : Fates.NotReached);
        // A path that now leads to other screens (a popup shown on a page's first opening only) gives a state of
        // its own, explored as any other.
        if (!reached && _walked && !_states.ContainsKey(_now.Key)) Admit(Add(_now, state.Path), queue);
        if (reached)
        {
            // On an area crawl's home page, only the controls that begin its chains: the rest lead out of it. So too
            // on home reached again from inside the area (a hall's back, home reading otherwise since).
            bool home = state.Path.Count == 0 || state.Templates == _home.Templates;
            var controls = _now.Controls.Where(c => !home || queue.Accepts(new State(-1, "", "", [c.ToString()]))).Take(options.ControlsPerState).ToList();
            // A screen whose every control waits for its turn (a battle's entrance, before its rounds) is no trap
            // when one comes live within a bounded number of settles; its way home is then checked as any other's.
            if (controls.Count == 0)
            {
                if (ControlComesLive()) controls = _now.Controls.Take(options.ControlsPerState).ToList();
                else AddFault(FaultClass.Trap, state.Templates, "no enabled control on screen", state.Path);
            }
            // A control already tapped in another state of the same screens (another row, other numbers) waits
            // until every state has had its untried controls tapped: the budget goes deeper first.
            var filled = Filled();
            var tried = controls.Where(c => _tried.Contains(TriedKey(state, c, filled))).ToList();
            // On a fight's screens, its ways out go last: the rest are tapped while the crawl can still step back to them.
            if (WithinFollowed(state)) controls = controls.OrderBy(FightOrder).ToList();
            var untried = controls.Where(c => !_tried.Contains(TriedKey(state, c, filled))).ToList();
            // A view of its own whose every control was tapped on other views of its screens (a tab whose list has the same
            // rows as another's, a page with fewer buttons) gets its own tap now, not only once every state has had its
            // untried ones: what a control does hangs on the view it is tapped in. The one tapped least so far.
            if (untried.Count == 0 && tried.Count > 0 && state.View.Length > 0 && !_viewsTapped.Contains(state.View))
            {
                var own = tried.OrderBy(c => _tapsOf.GetValueOrDefault(TriedKey(state, c, filled))).First();
                untried.Add(own);
                tried.Remove(own);
            }
            var again = tried.SelectMany(Steps).ToList();
            TapAll(state, untried.SelectMany(Steps).ToList(), queue);
            if (again.Count > 0) { _later.Enqueue((state, again)); Left(state, Fates.ControlsTried); }
            else Left(state, OutOfBudget ? Fates.Queued : controls.Count == 0 ? Fates.NoControl : Fates.ControlsGone);
            WaitOut(state, queue);
            // Whether this state has a way home, by back, close and outside taps alone.
            if (wayHome) CheckWayHome(state);
            PassTimeOn(state, queue);
            // Deep in a screen: on another look of home, a return that leaves the player home shows nothing lost.
            if (_tapCount >= options.ServerReturnsAfter && state.Path.Count >= 2 && state.Templates != _home.Templates) ServerReturnsOn(state, queue);
        }
        if (!inside) queue.Spent(state, _tapCount - spent);
    }

    /// <summary>
    /// The states still to explore. A state new to the crawl comes first: its top screen no explored state has shown yet,
    /// or its view (its screens and controls: a hero's 培養, a tab's content) none has; other looks of known views (other
    /// rows, other numbers) come after. New screens and new views of known ones take turns: behind a stream of new
    /// screens a new view would wait until the budget ends, and behind the views of every page the screens deeper in.
    /// Among each kind, by area (the home page's control a path begins with): the next
    /// comes from the area that has spent the fewest taps so far, breadth first within it, so that one large area (a
    /// guild with many events) cannot take the whole budget from the small ones and each goes as deep as its share allows.
    /// <paramref name="only"/> keeps the crawl to some areas: alternatives split by ',', each a chain of controls split
    /// by '>' that a path must begin with ("GuildButton>EntryGuildEvent"); areas are then told apart one tap deeper.
    /// </summary>
    sealed class Frontier(string? only)
    {
        readonly string[][] _chains = only == null ? [] : only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(c => c.Split('>', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();

        readonly Dictionary<string, List<State>> _byArea = new();
        readonly Dictionary<string, int> _spent = new();
        readonly List<string> _order = new();
        readonly HashSet<string> _explored = new(), _viewsExplored = new();

        public int Count { get; private set; }

        static string TopOf(State state) => state.Templates.Split(" > ")[^1];

        bool IsNewTop(State state) => !_explored.Contains(TopOf(state));

        bool IsNewView(State state) => !IsNewTop(state) && state.View.Length > 0 && !_viewsExplored.Contains(state.View);

        /// <summary>Whether the state is new to the crawl: its top screen or its view not explored yet.</summary>
        public bool IsNew(State state) => IsNewTop(state) || IsNewView(state);

        State Take(string area, int at)
        {
            var state = _byArea[area][at];
            _byArea[area].RemoveAt(at);
            _explored.Add(TopOf(state));
            _viewsExplored.Add(state.View);
            Count--;
            return state;
        }

        // The chain a path keeps to (its taps so far begin it, or it begins with the whole chain); null when none. A way
        // back onto the chain's own screens keeps to the chain its last tap was made on.
        string[]? ChainOf(State state)
        {
            if (_chains.Length == 0) return [];
            var path = _returns.Contains(string.Join("\n", state.Path)) ? state.Path.Take(state.Path.Count - 1).ToList() : state.Path;
            return _chains.FirstOrDefault(chain => Begins(path, chain));
        }

        /// <summary>Whether a path keeps to a chain by its own taps (a way back taken in aside).</summary>
        public bool OnChain(IReadOnlyList<string> path) => _chains.Length == 0 || _chains.Any(chain => Begins(path, chain));

        static bool Begins(IReadOnlyList<string> path, string[] chain) => path.Take(chain.Length).Select((tap, i) => tap.EndsWith("/" + chain[i], StringComparison.Ordinal)).All(b => b);

        // The paths whose last tap, made inside the area, went back onto a screen its chain passed through.
        readonly HashSet<string> _returns = new(StringComparer.Ordinal);

        /// <summary>
        /// Takes into the area a state its chain led off by one last tap, back onto a screen the chain passed through on
        /// the way (the hero's page a fusion's back returns to): the area's own taps changed what it shows, a view no
        /// other crawl sees. What is found from it is off the area again.
        /// </summary>
        public void Returned(State state) => _returns.Add(string.Join("\n", state.Path));

        public string AreaOf(State state)
        {
            int depth = (ChainOf(state) ?? []).Length + 1;
            return string.Join(" > ", state.Path.Take(depth));
        }

        public bool Accepts(State state) => ChainOf(state) != null;

        public void Enqueue(State state)
        {
            if (ChainOf(state) == null) return;
            var area = AreaOf(state);
            if (!_byArea.TryGetValue(area, out var queue))
            {
                _byArea[area] = queue = new List<State>();
                _spent[area] = 0;
                _order.Add(area);
            }
            queue.Add(state);
            Count++;
        }

        public bool Any(Func<State, bool> which) => _byArea.Values.Any(q => q.Any(which));

        /// <summary>Takes a state out of its turn, explored now: the one the crawl stands on when it is one, else the first found.</summary>
        public State? TakeOut(Func<State, bool> which, string? here = null)
        {
            (string Area, int At)? first = null;
            foreach (var area in _order)
                for (int i = 0; i < _byArea[area].Count; i++)
                {
                    if (!which(_byArea[area][i])) continue;
                    if (_byArea[area][i].Key == here) return Take(area, i);
                    if (first == null || _byArea[area][i].Id < _byArea[first.Value.Area][first.Value.At].Id) first = (area, i);
                }
            return first is { } f ? Take(f.Area, f.At) : null;
        }

        /// <summary>States explored before any other (the screens a grant's word is awaited on).</summary>
        public Func<State, bool>? Urgent { get; init; }

        /// <summary>The next state to explore; <paramref name="here"/> is the path of the state the crawl stands on.</summary>
        public State Dequeue(IReadOnlyList<string>? here = null)
        {
            if (Urgent != null)
                foreach (var area in _order)
                    if (_byArea[area].FindIndex(s => Urgent(s)) is var u and >= 0) return Take(area, u);
            // New screens and new views take turns, so that neither stream starves the other; other looks come after
            // both. Ties go to the area found first, and within an area to the state found first: the crawl stays repeatable.
            here ??= [];
            var pick = _viewsTurn ? Best(IsNewView, here) ?? Best(IsNewTop, here) : Best(IsNewTop, here) ?? Best(IsNewView, here);
            if (pick is { } p) _viewsTurn = IsNewTop(_byArea[p.Area][p.At]);
            var (a, at) = pick ?? Best(_ => true, here)!.Value;
            _lastArea = a;
            return Take(a, at);
        }

        bool _viewsTurn;
        string? _lastArea;

        /// <summary>
        /// Taps an area may have spent past the least an area with a state of the kind has, and keep its turn: the walk
        /// to another area's state costs the way home and that state's whole path, the walk to a state near the one
        /// explored last a tap or two.
        /// </summary>
        public const int StaySlack = 40;

        // The area that has spent the fewest taps among those with a state of the kind (the area explored last while it
        // has spent little more), and its state nearest where the crawl stands: the one whose path shares the longest
        // beginning with the path of the state it stands on (a state the last one found, a sibling of it), else the first.
        (string Area, int At)? Best(Predicate<State> which, IReadOnlyList<string> here)
        {
            string? best = null;
            foreach (var area in _order)
                if (_byArea[area].Exists(which) && (best == null || _spent[area] < _spent[best])) best = area;
            if (best == null) return null;
            if (_lastArea is { } last && last != best && _byArea.TryGetValue(last, out var stay) && stay.Exists(which) && _spent[last] <= _spent[best] + StaySlack) best = last;
            var states = _byArea[best];
            int at = -1, shared = -1;
            for (int i = 0; i < states.Count; i++)
            {
                if (!which(states[i])) continue;
                int common = 0;
                while (common < here.Count && common < states[i].Path.Count && states[i].Path[common] == here[common]) common++;
                if (common > shared) (at, shared) = (i, common);
            }
            return (best, at);
        }

        public void Spent(State state, int taps) => _spent[AreaOf(state)] += taps;
    }

    readonly HashSet<string> _tried = new();
    // How many times each tried control was tapped, and the views some tap was judged on.
    readonly Dictionary<string, int> _tapsOf = new(StringComparer.Ordinal);
    readonly HashSet<string> _viewsTapped = new(StringComparer.Ordinal);

    // What became of a state not tapped into (yet): a tap from it later says it was.
    void Left(State state, string fate)
    {
        if (state.Fate == Fates.TappedInto) return;
        state.Fate = fate;
        options.Progress?.WriteLine($"  state {state.Id}: {fate}");
    }

    // A control as tapped on the screens a player sees, its rows' places among same-named siblings left out; with the text
    // fields that hold text then (<see cref="Filled"/>), since what a form's 建立 does hangs on what was typed.
    static string TriedKey(State state, Control control, string filled = "") =>
        state.Seen + "|" + (control.Kind == Control.Outside ? Control.Outside : (control.Kind == Screen.Under ? "under " : "") + Ordinal().Replace(control.Address, ""))
        + (filled.Length > 0 ? "|" + filled : "");

    // The text fields on screen that hold text: a control tried while a name was still to be typed is not tried once it is.
    string Filled() => string.Join(",", _now.Layers.SelectMany(l => l.Roots).SelectMany(r => r.DescendantsAndSelf())
        .Where(n => n.ActiveInHierarchy && n.GetComponent<InputField>() is { Value.Length: > 0 }).Select(n => Ordinal().Replace(n.Path, "")).Order(StringComparer.Ordinal));

    [GeneratedRegex(@"\[\d+\]")]
    private static partial Regex Ordinal();

    [GeneratedRegex(@"^(Bad request|Server error|Internal|Unhandled)", RegexOptions.IgnoreCase)]
    private static partial Regex Malformed();

    // Taps each control of a state (found by its address), the state reached again before each; new states join the queue.
    void TapAll(State state, List<string> addresses, Frontier queue)
    {
        foreach (var address in addresses)
        {
            if (OutOfBudget) break;
            if (_now.Key != state.Key && !Reach(state)) break;
            // The way back may have spent the last tap of the budget.
            if (OutOfBudget) break;
            // The state may have been built again on the way back: its controls are found anew by address.
            var control = Find(address);
            // Reached again in its entrance (a battle replayed to), the state's controls are not live yet: they are waited for.
            if (control == null && _now.Controls.Count == 0 && ControlComesLive()) control = Find(address);
            if (control == null) continue;
            var triedKey = TriedKey(state, control, Filled());
            _tried.Add(triedKey);
            _tapsOf[triedKey] = _tapsOf.GetValueOrDefault(triedKey) + 1;
            if (!AwaitCourse(control, address)) continue;
            var beforeTap = _now;
            var rowSaid = RowSaid(control.Node);
            var (next, _) = TapAndJudge(state, control, Timed(address).Course == null ? null : address);
            var afterTap = _now;
            var events = LastEvents;
            var stepPath = state.Path.Append(Timed(address).Course == null ? control.ToString() : address).ToList();
            if (rowSaid != null) _rowSaid[string.Join("\n", stepPath)] = rowSaid;
            State? fight = null;
            if (next is { } n && !_states.ContainsKey(n.Key))
            {
                // A battle's field is no page: a screen of none is new as a fight's is.
                bool newTop = !_topsSeen.Contains(n.Layers.Count > 0 ? n.Layers[^1].Template : "");
                var added = Found(n, stepPath, queue);
                if (OpenedWithPopup(beforeTap, n)) _putUp[string.Join("\n", stepPath)] = n.Layers.Skip(TopPage(n) + 1).Select(l => l.Template).ToHashSet(StringComparer.Ordinal);
                if (_followed == null && newTop && events.Requests.Length > 0 && (InMotion() || _grants.Any(g => g.Along && g.Path.SequenceEqual(stepPath)))) fight = added;
                // What a list's row opened over where the crawl stands (a popup, a view of the same screens), new to the crawl,
                // is explored then and there, and so are the popups that open over that in turn (its other views wait their
                // turn: a screen's every view explored at once would be a walk into each): the row is what the world holds now, and
                // the crawl's own taps may take it away (a wish list's row bid on, a message scrolled off by the next sent)
                // with no fresh start to bring it back. Standing on it costs no walk; a row opens a popup or a view, not a
                // screen of its own, so the frontier's turns among the areas hold.
                // So is a popup a page put up over itself as the tap opened it (its rules, shown on its first opening only: what
                // the client remembers outlives a fresh start).
                else if (_followed == null && (rowSaid != null && (PopupOver(state, n) || n.Templates == state.Templates) || _rowOpened != null && Extends(state.Path, _rowOpened) && PopupOver(state, n)
                        || OpenedWithPopup(beforeTap, n))
                    && added.Fate == Fates.Queued && queue.IsNew(added) && !_grants.Any(g => g.Along && g.Path.SequenceEqual(stepPath)) && queue.TakeOut(s => s == added) != null)
                {
                    options.Progress?.WriteLine($"  exploring state {added.Id}, there once, at once");
                    // What opens over the row's state is left by a step back to it: the way home, walked from there, would
                    // leave the row's state for good. The row's state has its way home checked as any other.
                    var was = _rowOpened;
                    _rowOpened ??= added.Path;
                    try { Explore(added, queue, inside: true, wayHome: was == null); }
                    finally { _rowOpened = was; }
                }
                // Another look of the fight's own screens (its speed switched) is no screen it led on to; another look of
                // what a time step showed (a tab of its result) is one of its views, and so is a new view of a popup over
                // the fight's (its report's next tab), there no longer once the fight is left.
                else if (added.Templates != state.Templates || _followedStands || n.Layers is [.., { IsPopup: true }] && queue.IsNew(added))
                    FollowOn(added, queue, wayHome: false);
            }
            if (fight != null) FollowAtOnce(fight, queue);
            else FollowGrant(stepPath);
            CheckStale(state, control, beforeTap, afterTap, events, Timed(address).Course == null ? control.ToString() : address);
        }
    }

    // A state the last tap found, new to the crawl: added, queued, and named by the tap's record.
    State Found(Screen screen, List<string> path, Frontier queue)
    {
        var added = Add(screen, path);
        if (_taps.Count > 0 && _taps[^1].To < 0) _taps[^1] = _taps[^1] with { To = added.Id };
        Admit(added, queue);
        return added;
    }

    // The path of the state a row opened that is being explored at once; null when none is.
    IReadOnlyList<string>? _rowOpened;

    // A page the tap opened, with a popup over it already.
    static bool OpenedWithPopup(Screen before, Screen next)
    {
        int page = TopPage(next);
        return page >= 0 && page < next.Layers.Count - 1 && before.Layers.All(l => l.Template != next.Layers[page].Template);
    }

    // The highest layer that is no popup; -1 when none is.
    static int TopPage(Screen screen)
    {
        int page = screen.Layers.Count - 1;
        while (page >= 0 && screen.Layers[page].IsPopup) page--;
        return page;
    }

    // The popups a page put up over itself as a tap opened it, by the path of that tap: on the way to a state past them, a
    // step on one that is not there (shown on the page's first opening only) is left out, as a skipped close is.
    readonly Dictionary<string, HashSet<string>> _putUp = new(StringComparer.Ordinal);

    bool OnAPopupPutUp(IReadOnlyList<string> path, int at, string step)
    {
        for (int k = 1; k <= at; k++)
            if (_putUp.TryGetValue(string.Join("\n", path.Take(k)), out var popups) && popups.Any(t => step.Contains("/" + LastPart(t) + "/", StringComparison.Ordinal)))
                return !_now.Layers.Any(l => l.IsPopup && popups.Contains(l.Template));
        return false;
    }

    // A popup over the state's own screens.
    static bool PopupOver(State state, Screen next) =>
        next.Layers is [.., { IsPopup: true }] && next.Templates.StartsWith(state.Templates + " > ", StringComparison.Ordinal);

    /// <summary>
    /// A grant whose tap opened screens of their own (a fight) is watched on at once, as a player watches his fight: what
    /// plays by itself plays out, then the screen's way on (a skip, a close, 點擊繼續) is taken, screen after screen up to
    /// <see cref="GrantDepth"/>, until its word is seen. The crawl cannot always come back to it later: a fight won is
    /// not there to replay.
    /// </summary>
    void FollowGrant(IReadOnlyList<string> path)
    {
        for (int depth = 0; depth < GrantDepth && !OutOfBudget && _grants.Any(g => g.Along && g.Path.SequenceEqual(path)); depth++)
        {
            AwaitEnd();
            _at = path;
            SeeGrants(TextsNow());
            _at = null;
            if (!_grants.Any(g => g.Along && g.Path.SequenceEqual(path))) return;
            // The way on: a skip, a close, 點擊繼續, a tap outside a popup, or else a page's tap anywhere.
            var controls = Look().Controls;
            var on = controls.FirstOrDefault(c => c.Kind != Screen.Under && (IsLeaving(c) || c.Kind == Control.Outside))
                ?? controls.FirstOrDefault(c => c.Kind != Screen.Under && c.Node is { } n && Screen.Spans(n.WorldBounds, ScreenRect));
            if (on == null) return;
            _at = path.Append(FollowStep).ToList();
            Tap(on, "following a grant");
            Look();
        }
    }

    /// <summary>
    /// What may be there once only is explored at once, and so is each state found from there on while the crawl still
    /// stands on it, for up to <see cref="FollowTaps"/> taps however deep, before the crawl goes back to the screen it was opened from:
    /// the screens of their own that a tap asking the server for something opened, that play by themselves or owe a grant
    /// (a fight, a draw's show: a stage's unlock is fought once), watched as a player watches his fight; and what a time
    /// step opened (an event's result, claimed as it shows: a fresh start's clock brings it no more).
    /// </summary>
    void FollowAtOnce(State opened, Frontier queue, bool stands = false)
    {
        _followed = opened.Path;
        _followedStands = stands;
        _followFrom = _tapCount;
        try
        {
            FollowOn(opened, queue);
            // What was found on from it but not explored at once (a state the crawl had left by then).
            while (!OutOfBudget && queue.TakeOut(s => FollowsOn(s, queue), _now.Key) is { } next) Explore(next, queue, inside: true);
            // What the fight gave, said on none of its screens explored, may be said as they are left (the page it was
            // started from, a rewards popup over it): the way home from where its exploring ended is walked along them.
            if (!OutOfBudget && !AtHome() && _grants.Any(g => g.Along && Extends(opened.Path, g.Path))) TapHome(opened.Path);
        }
        finally { _followed = null; _followedStands = false; }
    }

    // A way out of one of a fight's screens (the skip, a pause's 繼續) goes after the rest, and what gives the fight up (a
    // pause's 放棄) after those: tapped first, it ended the fight there and then, so a fight that is there once was never
    // skipped nor watched to its end, and what its win opens (the next chapter's map) never came.
    int FightOrder(Control control) =>
        control.Node is { } n && GivesUp(n) ? 2 : IsLeaving(control) || control.Kind == Control.Outside ? 1 : 0;

    static bool GivesUp(Node node) => GiveUpName().IsMatch(node.Name)
        || node.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { } t && GiveUpLabel().IsMatch(t.Value));

    [GeneratedRegex(@"^GiveUp\w*(Btn|Button)$")]
    private static partial Regex GiveUpName();

    [GeneratedRegex(@"^\W*放棄(戰鬥|挑戰)?\W*$")]
    private static partial Regex GiveUpLabel();

    // The path of the fight (or time step) being followed; null when none is.
    IReadOnlyList<string>? _followed;
    // Whether what is followed stands still (a time step's result, not a fight's field that plays on): its states may be
    // walked to again in the world the step moved.
    bool _followedStands;

    // Taps a follow may spend on what it found, however deep: the fight, its result, the pages after; what a time step
    // showed and every screen found on from it, none of which may be there once the crawl has left the world it moved.
    int FollowTaps => options.FollowTaps;
    int _followFrom;

    bool WithinFollowed(State state) => _followed != null && Extends(state.Path, _followed) && _tapCount - _followFrom < FollowTaps;

    // Past a follow's taps, what a time step showed still has its new views explored (its result's close, spent on the
    // screens its first controls led to): each walked to again costs a fresh start, and those are bounded. Other looks wait.
    bool FollowsOn(State state, Frontier queue) => WithinFollowed(state)
        || _followedStands && _followed != null && Extends(state.Path, _followed) && MovedBy(state.Path) == _moved && queue.IsNew(state);

    // A state found while a fight (or a time step) is followed, the crawl standing on it: explored now, before the crawl leaves it.
    void FollowOn(State state, Frontier queue, bool wayHome = true)
    {
        if (state.Fate != Fates.Queued || !FollowsOn(state, queue) || OutOfBudget || queue.TakeOut(s => s == state) == null) return;
        options.Progress?.WriteLine($"  following on into state {state.Id}");
        Explore(state, queue, inside: true, wayHome);
    }

    // The step of a path that follows a grant's screens on: never a state's, only the grant's own look.
    const string FollowStep = "on, for what it gave";

    // A new state joins the queue while its stack of screens has had fewer than its share explored; states the crawl
    // keeps out (off its area) take none of that share.
    // The share is counted per area (the store's tabs, each an area of its own under the store, are one page's looks).
    // A look with controls no admitted look of its stack has (a view of its own in the same page: a hero's 培養, a tab's
    // content, a zoom) is admitted past that share whatever its count: the share limits other data, not other views, and
    // a page's views are bounded by its controls, while the frontier's turns keep them from starving its areas' new screens.
    void Admit(State state, Frontier queue)
    {
        var controls = ControlsOf(_now);
        state.View = ViewOf(state.Seen, _now);
        if (!queue.Accepts(state) && BackOnChain(state, queue)) queue.Returned(state);
        if (!queue.Accepts(state) || _otherAreas.Contains(state.Templates.Split(" > ")[^1])) { state.Fate = Fates.OffArea; return; }
        var key = state.Seen + "|" + queue.AreaOf(state);
        if (!_viewsOf.TryGetValue(key, out var views)) _viewsOf[key] = views = new HashSet<string>(StringComparer.Ordinal);
        int admitted = _perStack.GetValueOrDefault(key);
        bool newView = !views.Contains(controls);
        if (admitted >= options.StatesPerStack && !newView) { state.Fate = Fates.AnotherLook; return; }
        state.Fate = Fates.Queued;
        views.Add(controls);
        _perStack[key] = admitted + 1;
        queue.Enqueue(state);
    }

    readonly Dictionary<string, HashSet<string>> _viewsOf = new(StringComparer.Ordinal);

    // Whether the state's last tap, made on another screen of the area's chain, went back to the screens of a state its
    // path passed through inside the area (home aside), in a view of them no state has shown: the area's screen again, as
    // its own taps left it. A tap that changes the look of the screen it was made on (a page's own tab) goes back nowhere,
    // and another look of a view known (other numbers) is no more than that.
    bool BackOnChain(State state, Frontier queue)
    {
        if (state.Path.Count < 2 || !queue.OnChain(state.Path.Take(state.Path.Count - 1).ToList())) return false;
        if (!_byPath.TryGetValue(string.Join("\n", state.Path.Take(state.Path.Count - 1)), out var from) || from.Seen == state.Seen) return false;
        if (_states.Values.Any(s => s != state && s.View == state.View)) return false;
        for (int k = 1; k < state.Path.Count - 1; k++)
            if (_byPath.TryGetValue(string.Join("\n", state.Path.Take(k)), out var on) && on.Seen == state.Seen && queue.Accepts(on)) return true;
        return false;
    }

    // The pages the home page's controls outside an area crawl's chains open (the formation's, from the multi-boss's
    // team editor too): another area's, crawled there. What the area's own controls open stays its own.
    readonly HashSet<string> _otherAreas = new(StringComparer.Ordinal);

    // Each control of home tapped once, its page noted, and home again: what an area crawl would only drift into.
    void LearnOtherAreas(Frontier queue)
    {
        var own = new HashSet<string>(StringComparer.Ordinal);
        var others = new HashSet<string>(StringComparer.Ordinal);
        foreach (var address in _home.Controls.Where(c => c.Kind is not (Control.Outside or Screen.Under)).Select(c => c.ToString()).Distinct().ToList())
        {
            // Home again, and in its own mode (a tap may have left it moving the figure).
            if (OutOfBudget || !GoHome()) break;
            var control = Find(address);
            // A menu still on its way in (the home page's columns enter one after another).
            for (int wait = 0; wait < 4 && control == null; wait++) { target.Frames(20); Look(); control = Find(address); }
            options.Progress?.WriteLine($"  learning {address}: {(control == null ? "not there" : "tapped")}");
            if (control == null) continue;
            TakeEvents();
            Tap(control, "learning the areas");
            CheckErrors(TakeEvents(), _now.Templates, [address]);
            Look();
            if (!AtHome() && _now.Layers.Count > 0 && !_now.Layers[^1].IsPopup)
                (queue.Accepts(new State(-1, "", "", [address])) ? own : others).Add(_now.Layers[^1].Template);
        }
        GoHome();
        _otherAreas.UnionWith(others.Except(own));
        options.Progress?.WriteLine($"  other areas' pages: {string.Join(", ", _otherAreas)}");
    }

    // A screen's controls, their rows' places and their numbers in a numbered set (a socket's, a slot's: SoulSlot1 and
    // SoulSlot3 filled or all four) left out: what its looks with other data share.
    // A control switched off (drawn as on) is another control than itself switched on: what a tap on it does differs.
    static string ControlsOf(Screen screen) => string.Join("\n", screen.Controls
        .Select(c => SetNumber().Replace(Ordinal().Replace(c.Address, ""), "") + (c.Kind == Screen.Disabled ? " (off)" : "")).Distinct().Order(StringComparer.Ordinal));

    // The number that ends a name: its place in a set of siblings drawn alike.
    [GeneratedRegex(@"(?<=[A-Za-z])\d+(?=/|$)")]
    private static partial Regex SetNumber();

    /// <summary>A screen's view: its screens and controls (<see cref="ControlsOf"/>).</summary>
    public static string ViewOf(string templates, Screen screen) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(templates + "\n" + ControlsOf(screen))))[..16];

    Screen Look() => _now = Screen.Look(target, options.CellsPerList);

    CrawlEvents.Taken LastEvents { get; set; } = new([], [], [], []);
    // The top screens some state has shown, and the queue the crawl explores (for states found on the way home).
    readonly HashSet<string> _topsSeen = new(StringComparer.Ordinal);
    Frontier? _queue;

    State Add(Screen screen, IReadOnlyList<string> path)
    {
        var state = new State(_states.Count, screen.Key, screen.Templates, path) { Seen = Screen.SeenTemplates(target.Loop, screen.Layers) };
        _states[screen.Key] = state;
        _byPath.TryAdd(string.Join("\n", path), state);
        if (screen.Layers.Count > 0) _topsSeen.Add(screen.Layers[^1].Template);
        string? picture = target.Picture($"state-{state.Id:0000}");
        foreach (var (cls, detail) in Checks.OfScreen(target, screen))
            AddFault(cls, screen.Templates, detail, path, picture);
        JudgeCounts(screen.Templates, path);
        WatchStanding(screen, path);
        options.Progress?.WriteLine($"state {state.Id} {state.Templates} ({path.Count} taps)");
        return state;
    }

    void AddFault(FaultClass cls, string templates, string detail, IReadOnlyList<string> path, string? picture = null)
    {
        // The same fault seen again, on the same screen, is one fault.
        // A finding about a node (its path in the detail) is the same under any popup drawn over it.
        var key = $"{(int)cls}|{(detail.Contains('/') ? "" : templates)}|{Regex.Replace(detail, @"\d+", "#")}";
        if (_faults.ContainsKey(key)) return;
        _faults[key] = new Fault(cls, templates, detail, path.ToList()) { Picture = picture ?? target.Picture($"fault-{_faults.Count:0000}") };
        options.Progress?.WriteLine($"FAULT {(int)cls} {_faults[key].Slug}: {templates}: {detail}");
    }

    // ---------------- a tap and what it did ----------------

    (Screen? Next, string Did) TapAndJudge(State from, Control control, string? step = null)
    {
        step ??= control.ToString();
        // An alert left from the way here goes first: what this tap answers is told apart from it.
        if (target.Alerting() && target.Quiet())
        {
            Look();
            if (control.Node != null && Find(step) is { } again) control = again;
        }
        var before = _now;
        TakeEvents();
        var purse = Purse();
        var beforeTexts = TextsNow();
        _at = from.Path.Append(step).ToList();
        SaidBeside(_at, control);
        LookEachFrame(before);
        Tap(control, "judged");
        var events = TakeEvents();
        var afterTexts = TextsNow().Concat(_glimpsed).ToList();
        var after = Look();
        JudgeWordsFirst(control, after, events, from.Path.Append(step).ToList());
        // A tap that led back home is a way home: the state is the home page once its menus are in.
        if (before.Templates != _home.Templates && AtHome()) { AwaitHome(); after = _now; }
        var refusals = events.Answers.Where(a => a.Error != null).Select(a => $"{a.Event}: {a.Error}").ToArray();
        string did;
        bool stackChanged = after.Templates != before.Templates;
        bool drawChanged = after.DrawHash != before.DrawHash;
        if (stackChanged) did = Opened(before, after);
        else if (drawChanged) did = "draw changed";
        else did = "nothing";
        if (events.Requests.Length > 0) did += $"; sent {string.Join(",", events.Requests.Distinct())}";
        if (refusals.Length > 0) did += $"; refused {string.Join(",", refusals)}";
        var path = from.Path.Append(step).ToList();
        if (!stackChanged && !drawChanged)
        {
            if (refusals.Length > 0)
                AddFault(FaultClass.SilentAnswer, from.Templates, $"tapping {control} was refused ({string.Join("; ", refusals)}) with nothing shown", path);
            else if (events.Answers.Any(a => a.Error == null && IsGrant(a.Event)))
                AddFault(FaultClass.SilentAnswer, from.Templates, $"tapping {control} was granted ({string.Join(",", events.Answers.Where(a => IsGrant(a.Event)).Select(a => a.Event).Distinct())}) with nothing on screen changing", path);
            // An alert said something (a refusal the game judged itself, sending nothing): an answer, though its bar
            // is still moving in and so left out of the draw list.
            else if (target.Alerting())
                did = "an alert";
            // A text field takes the keyboard on a tap, which draws no change until the player types (the crawl does not).
            else if (events.Requests.Length == 0 && control.Kind == "input")
                did = "focused";
            // A tap outside a popup that keeps it open is no control that failed: the popup has its own way out.
            else if (events.Requests.Length == 0 && control.Kind == Control.Outside)
                did = "nothing (the popup stays)";
            // Only a tab or a toggle shows by its look that it is chosen already: a button's look (a notice dot) says nothing of the kind.
            // What the game holds as its current choice (a tab, a menu's cell) is chosen whatever its name.
            else if (events.Requests.Length == 0 && control.Node != null && (target.IsChosen(control.Node)
                || (IsTabOrToggle(control) || control.Kind == Screen.Disabled && Screen.IsCell(control.Node)) && Screen.LooksChosen(target, control.Node)))
                did = "nothing (looks chosen)";
            else if (events.Requests.Length == 0)
                if (control.Kind == Screen.Under)
                    AddFault(FaultClass.Covered, from.Templates, $"{control} lies under a bubble left open, and a tap there does nothing", path);
                else AddFault(FaultClass.DeadTap, from.Templates, control.Kind == Screen.Disabled
                    ? $"tapping {control} (switched off, drawn as on) says nothing: a control that cannot act must look it"
                    : IsLeaving(control) ? LeavesNothing(control)
                    : $"tapping {control} ({control.Kind}) changes nothing drawn, sends nothing and opens nothing", path);
        }
        else if (events.Requests.Length == 0 && refusals.Length == 0 && !target.Alerting() && control.Node != null && !stackChanged)
        {
            // A change is no answer when it is only the control's own look (a press that stays, a tick on a button), or when
            // a way out (結束, 離開, a back) leaves its screen where it was.
            if (IsLeaving(control) && control.Node is { IsDestroyed: false, ActiveInHierarchy: true } && Find(step) != null && Screen.ChangedShare(before.Draws, after.Draws) < 0.3
                && !WordsPutUp(before, after))
                AddFault(FaultClass.DeadTap, from.Templates, LeavesNothing(control), path);
            else if (control.Kind is not ("toggle" or "input" or Control.Press) && ChangedOnlyWithin(before, after, control.Node) && SamePictures(before, after, control.Node))
                AddFault(FaultClass.DeadTap, from.Templates, $"tapping {control} ({control.Kind}) changes only its own look, sends nothing and opens nothing", path);
        }
        // Feedback that goes by itself (an alert) is not part of the state the tap led to.
        if (target.Quiet())
        {
            afterTexts.AddRange(target.TextsGlimpsed());
            after = Look();
            stackChanged = after.Templates != before.Templates;
            drawChanged = after.DrawHash != before.DrawHash;
        }
        // Where the tap led: a state known, the state it was made on when nothing changed, or (set once it is added) a new one.
        from.Fate = Fates.TappedInto;
        if (from.View.Length > 0) _viewsTapped.Add(from.View);
        _taps.Add(new TapRecord(from.Id, step, did, _states.TryGetValue(after.Key, out var to) ? to.Id : !stackChanged && !drawChanged ? from.Id : -1, events.Requests, refusals));
        CheckErrors(events, from.Templates, path);
        JudgeAgainstWorld(from, before, beforeTexts, afterTexts, purse, control, events, path, stackChanged);
        if (events.Requests.Any(Changes)) JudgeCounts(after.Templates, path);
        LastEvents = events;
        return (stackChanged || drawChanged ? after : null, did);
    }

    // A way out that puts up words where none stood has answered: a skip in a sequence of battles goes on to the next,
    // announced by its banner over the same field. Words changed in place (a timer stopped) are no answer.
    static bool WordsPutUp(Screen before, Screen after)
    {
        // A text draw is placed by where its words begin; words within a line of where some stood before are in place.
        var said = before.Draws.Where(d => d.Text != null).Select(d => d.Dest.Position).ToList();
        return after.Draws.Any(d => d.Text is { } t && t.Any(char.IsLetter) && !said.Any(p => System.Numerics.Vector2.Distance(p, d.Dest.Position) < 32));
    }

    static string LeavesNothing(Control control) => $"tapping {control} ({control.Kind}) leaves nothing: its screen stays";

    // A tab by its name, by the selected mark it alone of its set wears, or as one of a numbered set of choices.
    static bool IsTabOrToggle(Control control) => control.Kind == "toggle" || control.Node is { } n
        && (n.Name.Contains("Tab", StringComparison.Ordinal) || n.Parent?.Name.Contains("Tab", StringComparison.Ordinal) == true || Screen.WearsChoiceMark(n)
            || Screen.OfNumberedSet(n));

    // A way out by its name or its label: back, close, 結束, 離開, 退出.
    bool IsLeaving(Control control) => control.Node is { } n && (target.IsBackControl(n)
        || n.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Text>() is { } t && Screen.IsLeaveLabel(t.Value)));

    // Whether every draw outside the control's rect is as it was.
    static bool ChangedOnlyWithin(Screen before, Screen after, Node control)
    {
        var own = control.WorldBounds;
        var grown = Rect.FromMinMax(own.X - 4, own.Y - 4, own.XMax + 4, own.YMax + 4);
        return Screen.HashOutside(before.Draws, grown) == Screen.HashOutside(after.Draws, grown);
    }

    // Whether the control shows the same pictures and words as before (only its colours or its place moved: a press
    // look that stays), not another (a switch's tick, a sort's marker: the answer a switch gives).
    static bool SamePictures(Screen before, Screen after, Node control)
    {
        var own = control.WorldBounds;
        string What(Screen s) => string.Join("\n", s.Draws.Where(d => own.Contains(d.Dest.Center))
            .Select(d => d.Text ?? (d.Source as Engine.Rendering.ITexture)?.Name ?? d.Kind.ToString()).Order(StringComparer.Ordinal));
        return What(before) == What(after);
    }

    static bool IsGrant(string eventName) => eventName.Contains("Reward", StringComparison.OrdinalIgnoreCase)
        || eventName.EndsWith("Update", StringComparison.Ordinal) || eventName.Contains("Claim", StringComparison.OrdinalIgnoreCase);

    void CheckErrors(CrawlEvents.Taken events, string templates, IReadOnlyList<string> path)
    {
        // A request the server refuses as malformed is the client's fault or the server's, whatever the screen then says.
        foreach (var a in events.Answers)
            if (a.Error is { } e && Malformed().IsMatch(e))
                AddFault(FaultClass.Error, templates, $"the server refused {a.Event} as malformed: {e}", path);
        foreach (var line in events.Errors) AddFault(FaultClass.Error, templates, line.Length > 300 ? line[..300] : line, path);
        foreach (var key in events.MissingTexts)
            AddFault(FaultClass.TextAsKey, templates, $"the text \"{key}\" is missing from the table", path);
    }

    static string Opened(Screen before, Screen after)
    {
        var b = before.Layers.Select(l => l.Template).ToList();
        var a = after.Layers.Select(l => l.Template).ToList();
        int common = 0;
        while (common < b.Count && common < a.Count && b[common] == a[common]) common++;
        var parts = new List<string>();
        if (b.Count > common) parts.Add("closed " + string.Join(",", b.Skip(common)));
        if (a.Count > common) parts.Add("opened " + string.Join(",", a.Skip(common)));
        return string.Join("; ", parts);
    }

    void Tap(Control control, string purpose)
    {
        _tapCount++;
        _spentOn[purpose] = _spentOn.GetValueOrDefault(purpose) + 1;
        target.TextsGlimpsed();
        target.Input.Press(control.Point);
        target.Frames(1);
        target.Input.Release();
        if (control.Kind == "input") TypeInto(control);
        Settle();
        if (_followed != null) AwaitStill();
        _glimpsed = target.TextsGlimpsed();
        // What the screens now say may be a grant's, shown once its battle or show has played out.
        SeeGrants(TextsNow().Concat(_glimpsed).ToList());
        _at = null;
    }

    // Taps by what they were for: judged, or spent getting to a state (a path walked, a step back, the way home).
    readonly Dictionary<string, int> _spentOn = new(StringComparer.Ordinal);
    // States reached, by how: there already, by a step back, on the way home, from home or a fresh start.
    readonly Dictionary<string, int> _reachedBy = new(StringComparer.Ordinal);
    void Reached(string how) => _reachedBy[how] = _reachedBy.GetValueOrDefault(how) + 1;

    /// <summary>The taps by what they were for (judged, walking a path, stepping back, home, following a grant).</summary>
    public IReadOnlyDictionary<string, int> SpentOn => _spentOn;

    /// <summary>The states reached, by how (there, by a step back, on the way, from home, from a fresh start).</summary>
    public IReadOnlyDictionary<string, int> ReachedBy => _reachedBy;

    /// <summary>How a state past a time step was reached when the crawl stood on its way in the world that step moved.</summary>
    public const string OnTheWayPastTime = "on the way, past a time step";

    // What went by while the last tap's screen settled.
    IReadOnlyCollection<string> _glimpsed = [];

    // A text field a player taps is typed into: the tap gives it the keyboard, the text goes in through the engine's
    // input as typing does, and the keyboard is put away (ending the edit, as a player's done). A field that holds the
    // text already is left as it is: typing it again would only make a longer name of the same.
    void TypeInto(Control control)
    {
        target.Frames(1);
        if (control.Node?.GetComponent<InputField>() is not { IsFocused: true } field) return;
        if (!field.Value.Contains(options.TypedText, StringComparison.Ordinal)) target.Input.Type(options.TypedText);
        target.Frames(1);
        target.Input.PressKey(Key.Escape);
        target.Frames(1);
    }

    // Until quiet, and on while the game's own blocker is up (bounded: a blocker that stays is the game's fault, judged then).
    void Settle()
    {
        target.Settle();
        for (int i = 0; i < options.BlockedSettles && target.Blocked(); i++) target.Settle();
        // Rows sliding in, a panel fading in: the state is what they end at, not the frame the answer left them at.
        // An alert's own fold is no entrance: waited out, it would take with it the only sign the tap gave.
        for (int i = 0; i < EntranceSettles && Entrances.Running(target.Loop) && !target.Alerting(); i++) target.Settle();
    }

    // Settles of at least a third of a second each: more than any entrance takes.
    const int EntranceSettles = 8;

    // A fight's result and the popups after it are read as a player reads them, once their numbers stand still (a
    // reward count rolling up to what was won) and what moves into place is there. Not on the field itself, which has
    // no page and may move until its fight ends; nor longer than a few seconds on a screen whose words never rest.
    void AwaitStill()
    {
        if (target.Layers().Count == 0) return;
        long start = target.Loop.Time.FrameCount, still = start;
        var was = Reading();
        while (target.Loop.Time.FrameCount - still < StillFrames && target.Loop.Time.FrameCount - start < StillWait)
        {
            target.Frames(StillStep);
            var now = Reading();
            if (!now.SequenceEqual(was) || Entrances.Running(target.Loop)) still = target.Loop.Time.FrameCount;
            was = now;
        }

        List<string> Reading() => TextsNow().Select(Screen.Timeless).ToList();
    }

    // Frames the words must stand still for, looked at every few frames: a quarter of a second.
    const int StillFrames = 15;
    const int StillStep = 3;
    // Frames watched at most for them to: five seconds.
    const int StillWait = 300;

    // ---------------- timed presses ----------------

    // A control that acts on the press and is in motion (a note shrinking to its ring, graded by how far it has come) is
    // pressed as players press it: at once, and also three quarters of the way through its motion and just before its
    // end. A timed step names its moment: "ADDRESS @75%".
    static readonly int[] PressCourses = [75, 95];
    // Motions shorter than this are an entrance's, not a moment to press at.
    const double MinPressMotion = 0.5;

    IEnumerable<string> Steps(Control control)
    {
        yield return control.ToString();
        if (control.Kind != Control.Press || control.Node == null || Entrances.MotionOf(control.Node) is not { Whole: >= MinPressMotion } motion) yield break;
        foreach (var course in PressCourses)
            if (motion.Played < motion.Whole * course / 100) yield return $"{control} @{course}%";
    }

    static (string Address, int? Course) Timed(string step)
    {
        var at = step.LastIndexOf(" @", StringComparison.Ordinal);
        if (at < 0 || !step.EndsWith('%') || !int.TryParse(step.AsSpan(at + 2, step.Length - at - 3), out var course)) return (step, null);
        return (step[..at], course);
    }

    // Frames go by until the control's motion has come to the step's moment; false when the control went before it.
    bool AwaitCourse(Control control, string step)
    {
        if (Timed(step).Course is not { } course) return true;
        for (int frame = 0; frame < WaitOutFrames; frame++)
        {
            if (control.Node is not { IsDestroyed: false, ActiveInHierarchy: true } node || Entrances.MotionOf(node) is not { } motion) return false;
            if (motion.Played >= motion.Whole * course / 100) return true;
            target.Frames(1);
        }
        return false;
    }

    /// <summary>The step of a path that waits a screen in motion out (<see cref="WaitOut"/>), tapping nothing.</summary>
    public const string Wait = "wait";
    /// <summary>The step of a path that watches a screen in motion until it brings something to press (a note), tapping nothing.</summary>
    public const string WaitForPress = "wait for a press";

    // Frames a screen in motion is watched, at most, once its controls have been tried: more than a mini-game's round.
    const int WaitOutFrames = 3000;

    // A screen still in motion once its controls have been tried is watched, as a player who has tried everything
    // watches: until it brings something new to press (the first note a count-down brings), and to its end (a game's
    // round runs out, its result shows). What each ends at, when it is other screens or has something new to tap, is a
    // state of its own, reached by the same path and the wait.
    void WaitOut(State state, Frontier queue)
    {
        foreach (var forPress in new[] { true, false })
        {
            if (OutOfBudget || !Reach(state) || !InMotion()) return;
            var before = Look();
            TakeEvents();
            bool pressed = AwaitEnd(forPress);
            CheckErrors(TakeEvents(), state.Templates, state.Path);
            var after = Look();
            bool other = after.Templates != state.Templates || after.Controls.Any(c => before.Controls.All(b => b.Address != c.Address));
            if (other && !_states.ContainsKey(after.Key))
            {
                var found = Add(after, state.Path.Append(pressed ? WaitForPress : Wait).ToList());
                Admit(found, queue);
                FollowOn(found, queue);
            }
            // Nothing came to press: that wait was the whole one.
            if (forPress && !pressed) return;
        }
    }

    bool InMotion() => Entrances.Running(target.Loop) || Entrances.Playing(target.Loop);

    // Watches the screen's motion to its end, or (forPress) until a control to press shows that was not there: whether one did.
    bool AwaitEnd(bool forPress = false)
    {
        var known = forPress ? Look().Controls.Select(c => c.Address).ToHashSet() : null;
        long start = target.Loop.Time.FrameCount;
        while (target.Loop.Time.FrameCount - start < WaitOutFrames && InMotion())
        {
            target.Settle();
            if (known != null && Look().Controls.Any(c => c.Kind == Control.Press && !known.Contains(c.Address))) return true;
        }
        Settle();
        return false;
    }

    // ---------------- time passing ----------------

    /// <summary>The step of a path that lets time pass on the server's clock (<see cref="CrawlOptions.PassTime"/>), tapping nothing.</summary>
    public const string PassTime = "time passes";

    // The path up to the time step that moved the clock of the world now running; empty while no step has moved it.
    string _moved = "";
    int _timeRestarts;
    readonly HashSet<string> _timePassedOn = new();

    public int TimeRestartCount => _timeRestarts;

    static string MovedBy(IReadOnlyList<string> path)
    {
        int at = -1;
        for (int i = 0; i < path.Count; i++) if (path[i] == PassTime) at = i;
        return at < 0 ? "" : string.Join("\n", path.Take(at + 1));
    }

    // A player who has tried every control of a screen may also just wait: what the server's timed updates then bring
    // (an event's end, its result) is a state of its own when it shows other screens; when it shows the same, time
    // passing did nothing here, which is no fault. Once a stack of screens, on paths that moved no clock yet. What it
    // shows is followed at once (outside a fight being followed): walked to again from a fresh start, it may be gone.
    void PassTimeOn(State state, Frontier queue)
    {
        if (options.PassTime == null || OutOfBudget || MovedBy(state.Path).Length > 0 || _timeRestarts >= options.TimeRestarts) return;
        if (!_timePassedOn.Add(state.Templates) || !Reach(state)) return;
        var path = state.Path.Append(PassTime).ToList();
        var before = _now;
        PassTimeHere(state.Templates, path);
        _moved = string.Join("\n", path);
        var after = Look();
        if (after.Templates == before.Templates || _states.ContainsKey(after.Key)) return;
        var opened = Add(after, path);
        Admit(opened, queue);
        if (_followed == null) FollowAtOnce(opened, queue, stands: true);
    }

    void PassTimeHere(string templates, IReadOnlyList<string> path)
    {
        TakeEvents();
        _worldMoves++;
        if (target.PassTime(options.PassTime ?? TimeSpan.Zero)) Settle();
        CheckErrors(TakeEvents(), templates, path);
        Look();
    }

    // A fresh start of the world for a path with a time step (bounded), or back to a world no step has moved (always:
    // each such start follows a step the bound allowed).
    bool FreshForTime(bool forTimedPath)
    {
        if (forTimedPath && _timeRestarts >= options.TimeRestarts || OutOfBudget) return false;
        _timeRestarts++;
        options.Progress?.WriteLine(forTimedPath ? "  a path with a time step: starting afresh" : "  the clock was moved: starting afresh");
        if (!Restart()) return false;
        TakeEvents();
        Look();
        return AtHome() && SettleHome();
    }

    /// <summary>The first step of a path that begins with a fresh start of a kind the target offers: this, then the kind.</summary>
    public const string FreshStartStep = "starts afresh: ";
    int _freshStarts;

    bool FreshStartFor(string kind)
    {
        if (_freshStarts >= options.TimeRestarts || OutOfBudget) return false;
        _freshStarts++;
        _worldMoves++;
        _worldStarts++;
        _moved = "";
        if (!target.FreshStart(kind)) return false;
        Settle();
        TakeEvents();
        Look();
        _beforeGame = !AtHome();
        return true;
    }

    // A fresh start whose first screen is not home is a state of its own, its path the start alone. What the start
    // wrote (an error line, a text missing) is that screen's.
    void OfferFreshStart(string kind, Frontier queue)
    {
        if (OutOfBudget || _freshStarts >= options.TimeRestarts) return;
        _freshStarts++;
        _worldMoves++;
        _worldStarts++;
        _moved = "";
        if (!target.FreshStart(kind)) return;
        Settle();
        var events = TakeEvents();
        var screen = Look();
        _beforeGame = !AtHome();
        var path = new List<string> { FreshStartStep + kind };
        if (screen.Templates != _home.Templates && !_states.ContainsKey(screen.Key)) Admit(Add(screen, path), queue);
        CheckErrors(events, screen.Templates, path);
        if (Restart()) { TakeEvents(); Look(); if (AtHome()) SettleHome(); }
    }

    // Fresh starts so far: each puts the world back as saved, undoing what the crawl's taps did to it.
    int _worldStarts;

    // Every fresh start puts the world, and its clock, back as saved.
    bool Restart()
    {
        _worldMoves++;
        _worldStarts++;
        _beforeGame = false;
        if (!target.Restart()) return false;
        _moved = "";
        return true;
    }

    // ---------------- the server goes and comes back ----------------

    /// <summary>The step of a path where the local server stops and starts again on its save, tapping nothing.</summary>
    public const string ServerReturns = "the server goes and comes back";

    bool _serverReturned;

    // Three seconds of the game's time: longer than any page's own timed offer after it opens.
    const int StandingFrames = 180;

    /// <summary>What the server's going and coming back did, for the crawl's summary; null before it has.</summary>
    public string? ServerReturnLine { get; private set; }

    // A player in the middle of a session whose server goes and comes back must be told at once that it went, be logged
    // in again by the client itself and told so, and be left where he was, the screen's controls answered as before it
    // went. Once a crawl, on a state past the home page whose path moved no clock.
    void ServerReturnsOn(State state, Frontier queue)
    {
        if (_serverReturned || options.ServerReturnsAfter == null || state.Path.Count == 0 || MovedBy(state.Path).Length > 0 || !Reach(state)) return;
        // A screen that still changes by itself (a page that offers its treasures a second after it opens, over what the
        // player opened meanwhile) is no place to judge where the return left him: the step waits for one that stands.
        target.Frames(StandingFrames);
        Settle();
        var before = Look();
        // Before a login (the login page, a download turned down) there is no session to find its way back to.
        if (before.Templates != state.Templates || !target.InSession) return;
        var path = state.Path.Append(ServerReturns).ToList();
        TakeEvents();
        var back = target.ServerGoesAndComesBack();
        if (back == null) return;
        _serverReturned = true;
        // The client logs in again and reads its world anew: the amounts last read are read again.
        _worldMoves++;
        Settle();
        var events = TakeEvents();
        CheckErrors(events, state.Templates, path);
        var after = Look();
        if (!back.SawLoss) AddFault(FaultClass.LostSession, state.Templates, "the server went and the client did not notice", path);
        else if (back.ToldGone == null) AddFault(FaultClass.LostSession, state.Templates, "the server went without a word to the player", path);
        if (!back.LoggedInAgain) AddFault(FaultClass.LostSession, state.Templates, "the server came back and the client did not log in again by itself", path);
        else if (back.ToldBack == null) AddFault(FaultClass.LostSession, state.Templates, "the client logged in again without a word to the player", path);
        if (after.Templates != before.Templates)
            AddFault(FaultClass.LostSession, state.Templates, $"the server came back and the player is no longer where he was ({Opened(before, after)})", path);
        // What the screen shows on return is judged as any screen: a new look of it is a state of its own.
        if (!_states.TryGetValue(after.Key, out var to)) Admit(to = Add(after, path), queue);
        var did = $"told \"{back.ToldGone}\", then \"{back.ToldBack}\"" + (after.Templates == before.Templates ? "" : "; " + Opened(before, after));
        state.Fate = Fates.TappedInto;
        _taps.Add(new TapRecord(state.Id, ServerReturns, did, to.Id, events.Requests, events.Answers.Where(a => a.Error != null).Select(a => $"{a.Event}: {a.Error}").ToArray()));
        ServerReturnLine = $"the server went and came back on {state.Templates}: {did}";
        options.Progress?.WriteLine("  " + ServerReturnLine);
        // The controls of the screen that sent requests before the server went (from this state or another look of the
        // same screens) are tapped again, a player's next taps: the server may refuse them for what they ask, never for a
        // session it does not know.
        var same = _states.Values.Where(s => s.Templates == state.Templates).Select(s => s.Id).ToHashSet();
        foreach (var step in _taps.Where(t => same.Contains(t.From) && t.Requests.Length > 0 && t.Control != ServerReturns).Select(t => t.Control).Distinct().Take(3).ToList())
        {
            if (OutOfBudget || !Reach(to)) break;
            if (Find(step) is not { } control) continue;
            var (next, _) = TapAndJudge(to, control, step);
            if (next is { } n && !_states.ContainsKey(n.Key)) Found(n, path.Append(step).ToList(), queue);
            var lost = _taps[^1].Refusals.Where(r => target.SessionRefusals.Any(e => r.EndsWith(": " + e, StringComparison.Ordinal))).ToList();
            if (lost.Count > 0)
                AddFault(FaultClass.LostSession, to.Templates, $"after the server came back, tapping {step} was refused as from no session ({string.Join("; ", lost)})", path.Append(step).ToList());
        }
    }

    // ---------------- getting about ----------------

    // Whether the last Reach walked the whole of its state's path (wherever it led).
    bool _walked;

    /// <summary>Goes to a state: home (by taps where they lead there), then the state's path; false when it is not reached.</summary>
    bool Reach(State state)
    {
        _walked = false;
        // The screens of a fight being followed are not walked to again (the fight may be there once), nor stepped back
        // from (a step back from a popup over its result would leave the result too): they are where the crawl stands,
        // the field's look moving on as the fight plays. A time step's stand still: they are reached as any.
        if (WithinFollowed(state) && !_followedStands) return _now.Templates == state.Templates;
        var moved = MovedBy(state.Path);
        if (moved == _moved)
        {
            if (_now.Key == state.Key) { Reached("there"); return true; }
            if (StepBack(state)) { Reached("by a step back"); return true; }
            // Where the step back left the player, or a few more back taps on the way home, may be a state on this
            // state's path (the page under a popup just closed, the page a tab's look was left on): the walk goes on
            // from there, as it would have gone on past it from home.
            // So too in a world a time step moved, past that step: each state found after the clock moved would
            // otherwise cost a fresh start of its own, and those are bounded.
            if (BackOnTheWay(state) is { } back && Walk(state, back, moved, onTheWay: true) is { } done)
            {
                Reached(moved.Length == 0 ? "on the way" : OnTheWayPastTime);
                return done;
            }
        }
        int from = 0;
        // A path that begins with a fresh start of its own kind is walked from that start.
        if (state.Path.Count > 0 && state.Path[0].StartsWith(FreshStartStep, StringComparison.Ordinal))
        {
            if (!FreshStartFor(state.Path[0][FreshStartStep.Length..])) return false;
            from = 1;
        }
        // A path that moved the clock is walked again only from a fresh start of the world, and a path that did not
        // only in a world whose clock no step has moved.
        else if (moved != _moved || moved.Length > 0)
        {
            if (!FreshForTime(moved.Length > 0)) { options.Progress?.WriteLine($"  state {state.Id}: no fresh start left for its time step"); return false; }
        }
        else if (!GoHome()) { options.Progress?.WriteLine($"  cannot get home from {_now.Templates}"); return false; }
        Reached(from == 0 && moved.Length == 0 ? "from home" : "from a fresh start");
        return Walk(state, from, moved, onTheWay: false) ?? false;
    }

    // The state's path from its step <paramref name="from"/> on. Begun on the way (past home), a step not there or a
    // walk that ends on other screens gives null: the state is walked to again from home.
    bool? Walk(State state, int from, string moved, bool onTheWay)
    {
        for (int at = from; at < state.Path.Count; at++)
        {
            var step = state.Path[at];
            if (OutOfBudget) return false;
            if (step == PassTime)
            {
                PassTimeHere(state.Templates, state.Path);
                _moved = string.Join("\n", state.Path.Take(at + 1));
                continue;
            }
            // The server came back on the world it kept: the way to what it showed is the same taps without it.
            if (step == ServerReturns) continue;
            if (step is Wait or WaitForPress)
            {
                TakeEvents();
                AwaitEnd(step == WaitForPress);
                CheckErrors(TakeEvents(), _now.Templates, state.Path);
                Look();
                continue;
            }
            var control = Find(step);
            // A menu still on its way in (the home page's columns enter one after another).
            for (int wait = 0; wait < 4 && control == null; wait++) { target.Frames(20); Look(); control = Find(step); }
            if (control == null && (SkippedClose(step) || OnAPopupPutUp(state.Path, at, step))) continue;
            // The world may have moved on so that the state's screens come sooner (the guild joined, its button opens the
            // hall the join led to): the state is there, its view shown, with steps of its path left.
            if (control == null && IsViewOf(state)) break;
            if (control == null && onTheWay) return null;
            if (control == null && moved.Length == 0 && RestartFor(state)) return Reach(state);
            if (control == null) { options.Progress?.WriteLine($"  state {state.Id}: no {step} on {_now.Templates}"); return false; }
            if (!AwaitCourse(control, step)) { options.Progress?.WriteLine($"  state {state.Id}: {step} went before its moment"); return false; }
            TakeEvents();
            _at = state.Path.Take(at + 1).ToList();
            if (RowSaid(control.Node) is { } says)
            {
                var key = string.Join("\n", _at);
                if (_rowSaid.TryGetValue(key, out var said) && says != said) _rowMoved = true;
                _rowSaid[key] = says;
            }
            Tap(control, "walking a path");
            CheckErrors(TakeEvents(), _now.Templates, state.Path);
            Look();
        }
        _walked = true;
        if (_now.Templates == state.Templates) _restartedFor.Remove(state.Id);
        if (_now.Templates != state.Templates && onTheWay) return null;
        // The crawl's own taps may have spent what the path's taps need (the day's plays of a mini-game): a fresh start
        // on the saved world brings it back, once a state.
        if (_now.Templates != state.Templates && moved.Length == 0 && RestartFor(state)) return Reach(state);
        // Another look of the same screens (a count that moved, a list that loaded) still lets the state be crawled.
        if (_now.Templates != state.Templates) options.Progress?.WriteLine($"  state {state.Id}: its path now leads to {_now.Templates}");
        return _now.Templates == state.Templates;
    }

    // Back taps tried, at most, on the way home for a screen the state's path passes through.
    const int BackStepsOnTheWay = 3;

    // The step of the state's path the screen now stands at (a state its path passes through, of the same screens and
    // controls), after as few back taps as it takes, up to BackStepsOnTheWay; null when none is met before home.
    int? BackOnTheWay(State state)
    {
        // Paths that begin with a fresh start, or wait on the server, are walked from their beginning.
        if (state.Path.Count < 2 || _beforeGame || state.Path.Any(p => p == ServerReturns || p.StartsWith(FreshStartStep, StringComparison.Ordinal))) return null;
        for (int i = 0; ; i++)
        {
            if (OnTheWay(state) is { } at) return at;
            if (i >= BackStepsOnTheWay || AtHome() || OutOfBudget) return null;
            if (WayBack() is not { } back) return null;
            if (target.Alerting()) { target.Quiet(); Look(); }
            var was = _now.Key;
            TakeEvents();
            Tap(back, "home");
            CheckErrors(TakeEvents(), _now.Templates, []);
            Look();
            if (_now.Key == was) return null;
        }
    }

    // Whether the screen now shows the state's view: its screens and its controls (other data, other numbers aside).
    bool IsViewOf(State state) => _now.Key == state.Key || state.View.Length > 0 && state.Templates == _now.Templates && state.View == ViewNow();

    Screen? _viewLook;
    string _viewNow = "";

    // The view the screen now shows, kept as a state's is: by the templates a player sees (a page under the chat is no
    // part of it). Once a look: the templates seen are found by raycasting a grid.
    string ViewNow()
    {
        if (!ReferenceEquals(_viewLook, _now)) (_viewLook, _viewNow) = (_now, ViewOf(Screen.SeenTemplates(target.Loop, _now.Layers), _now));
        return _viewNow;
    }

    // The longest beginning of the state's path that a known state was reached by and that the screen now shows.
    // A beginning short of the path's last time step is none: walked on from there, the clock would move again.
    int? OnTheWay(State state)
    {
        int past = state.Path.ToList().LastIndexOf(PassTime) + 1;
        for (int k = state.Path.Count - 1; k >= Math.Max(1, past); k--)
            if (_byPath.TryGetValue(string.Join("\n", state.Path.Take(k)), out var s)
                && (s.Key == _now.Key || s.View.Length > 0 && s.Templates == _now.Templates && s.View == ViewNow()))
                return k;
        return null;
    }

    // The known states by the path that found them.
    readonly Dictionary<string, State> _byPath = new(StringComparer.Ordinal);

    // The states a fresh start was made for that were not reached since: another start would not bring them back.
    readonly HashSet<int> _restartedFor = new();
    int _restarts;

    public int RestartCount => _restarts;

    // The crawl's own taps may have changed the world so that a state's way in is gone (the player joined a guild, and
    // the guild button no longer opens the list to join one): a fresh start on the saved world brings it back. The taps
    // that follow may take it away again (the next look of the list joins too), so a state reached after its start may
    // have another; one that its start did not bring back has no other. A bounded number of times a crawl.
    bool RestartFor(State state)
    {
        if (_restarts >= options.Restarts || !_restartedFor.Add(state.Id) || OutOfBudget) return false;
        options.Progress?.WriteLine($"  state {state.Id}: its way in is gone; starting afresh");
        _restarts++;
        if (!Restart()) return false;
        TakeEvents();
        Look();
        return AtHome() && SettleHome();
    }

    // What the last tap opened over a state (a popup, a page, a view) is mostly left by one back, close or outside tap of
    // its own: one tap instead of the way home and the state's path again. Only where it can lead to the state: over the
    // state's own screens, or on another view of them (a page's detail, its back the way to the page). Elsewhere (the page
    // a popup's close left, for a state of another popup over it) it would leave a screen the state's path goes on from.
    bool StepBack(State state)
    {
        if (state.Path.Count == 0 || AtHome() || OutOfBudget) return false;
        if (_now.Templates != state.Templates && !_now.Templates.StartsWith(state.Templates + " > ", StringComparison.Ordinal)) return false;
        var top = _now.Layers.Count > 0 ? _now.Layers[^1].Template : "";
        var back = _now.Controls.FirstOrDefault(c => c.Node != null && c.Layer == top && target.IsBackControl(c.Node))
                   ?? _now.Controls.FirstOrDefault(c => c.Kind == Control.Outside);
        if (back == null) return false;
        TakeEvents();
        Tap(back, "stepping back");
        CheckErrors(TakeEvents(), _now.Templates, []);
        Look();
        return _now.Key == state.Key;
    }

    Control? Find(string step)
    {
        step = Timed(step).Address;
        if (step.StartsWith(Control.Outside, StringComparison.Ordinal))
            return _now.Controls.FirstOrDefault(c => c.Kind == Control.Outside);
        // The same control in another row of its kind when its own row is not there (a lane drawn anew, a list in
        // another order): a player taps the one that is.
        return _now.Controls.FirstOrDefault(c => c.Address == step)
               ?? _now.Controls.FirstOrDefault(c => c.Kind == Control.Press && Ordinal().Replace(c.Address, "") == Ordinal().Replace(step, ""));
    }

    // A way out of a popup that a page shows on its first opening only (its rules): on the way to a state, the popup is
    // not there to be closed again, and the path goes on without that step.
    bool SkippedClose(string step)
    {
        if (step.StartsWith(Control.Outside, StringComparison.Ordinal)) return _now.Layers.Count == 0 || !_now.Layers[^1].IsPopup;
        var name = step[(step.LastIndexOf('/') + 1)..];
        return Screen.NamedBack(Ordinal().Replace(name, "")) && !_now.Layers.Any(l => l.IsPopup && step.Contains("/" + LastPart(l.Template) + "/", StringComparison.Ordinal));
    }

    static string LastPart(string template) => template[(template.LastIndexOf('/') + 1)..];

    bool AtHome() => _now.Templates == _home.Templates;

    Rect ScreenRect => new(0, 0, target.Loop.ScreenSize.X, target.Loop.ScreenSize.Y);

    bool GoHome()
    {
        Look();
        if (AtHome()) return SettleHome();
        // The state being left, when it is one the crawl knows: a failed way home is its fault.
        var leaving = _states.GetValueOrDefault(_now.Key);
        if (TapHome(leaving?.Path))
        {
            // A way home found from a known state is its way home: it needs no check of its own.
            if (leaving != null && (HomeLike() || HomeModeLeft())) { _trapChecked.Add(leaving.Key); _wayHomeFound.Add(leaving.Key); }
            return SettleHome();
        }
        if (leaving != null && !_trapChecked.Contains(leaving.Key) && !OutOfBudget)
        {
            _trapChecked.Add(leaving.Key);
            AddFault(FaultClass.Trap, leaving.Templates, "no back, close or outside tap leads home from here", leaving.Path);
        }
        if (target.GoHome()) { Look(); if (AtHome()) return true; }
        if (Restart()) { TakeEvents(); Look(); return AtHome(); }
        return false;
    }

    /// <summary>
    /// The home page in another mode than the crawl began with (moving the figure, zoomed) is left by its own back or
    /// close control; what it then shows is home (its counts may have moved since).
    /// </summary>
    bool SettleHome()
    {
        if (!HomeModeLeft())
        {
            if (!OutOfBudget && _states.GetValueOrDefault(_now.Key) is { } stuck && _trapChecked.Add(stuck.Key))
                AddFault(FaultClass.Trap, stuck.Templates, "no back, close or outside tap leads home from here", stuck.Path);
            if (!Restart()) return false;
            TakeEvents();
            Look();
            if (!HomeLike()) return false;
        }
        _home = _now;
        _beforeGame = false;
        return true;
    }

    // On the home page in another mode: its own back or close taps, until it is the home page as the crawl knows it.
    bool HomeModeLeft()
    {
        AwaitHome();
        for (int i = 0; i < 3 && AtHome() && (!HomeLike() || RunningOn() != null) && !OutOfBudget; i++)
        {
            var back = RunningOn() ?? _now.Controls.FirstOrDefault(c => c.Node != null && target.IsBackControl(c.Node));
            if (back == null) break;
            TakeEvents();
            Tap(back, "home");
            CheckErrors(TakeEvents(), _now.Templates, []);
            Look();
            // The menus may come back with a fade of their own.
            for (int wait = 0; wait < 4 && AtHome() && !HomeLike(); wait++) { target.Frames(20); Look(); }
        }
        return AtHome() && HomeLike();
    }

    HashSet<string>? _homeControls;

    // What the crawl's taps set running that outlives the screen it was started on (an automatic chain of battles, its
    // stop standing over every page in no layer of theirs) plays on into each path walked from home after: a player
    // back home to go elsewhere stops it, and every walk begins on the home the crawl found its states from.
    Control? RunningOn()
    {
        _homeControls ??= _home.Controls.Select(c => c.Address).ToHashSet();
        return _now.Controls.FirstOrDefault(c => c.Layer.Length == 0 && c.Node != null && !_homeControls.Contains(c.Address) && target.IsBackControl(c.Node));
    }

    // The home page just reached again may still be bringing its menus in: a bounded number of frames for them.
    void AwaitHome()
    {
        for (int wait = 0; wait < HomeEntranceWaits && AtHome() && !HomeLike(); wait++) { target.Frames(20); Look(); }
    }

    const int HomeEntranceWaits = 8;

    // The home page as the crawl began with it: most of its controls there again (its counts may have moved since).
    bool HomeLike()
    {
        if (!AtHome()) return false;
        _homeControls ??= _home.Controls.Select(c => c.Address).ToHashSet();
        if (_homeControls.Count == 0) return true;
        int there = _now.Controls.Count(c => _homeControls.Contains(c.Address));
        return there >= 0.8 * _homeControls.Count;
    }

    /// <summary>Back, close and outside taps, a bounded number, until home; whether it got there.</summary>
    /// <summary>
    /// Back, close and outside taps, a bounded number, until home; whether it got there. Walked from a known state
    /// (<paramref name="from"/>, its path), a screen on the way whose top no state has shown yet (a battle's result once
    /// its skip is tapped, the rewards or level-up after it) is a state of its own, judged and explored as any other.
    /// </summary>
    bool TapHome(IReadOnlyList<string>? from = null, bool untilHomeKnown = false)
    {
        var walked = from?.ToList();
        // A way back that answered with an alert, or with nothing at all, and left its screens as they were (a battle's
        // skip, locked until the battle ends; a page's back while an automatic run holds it) is not tapped again on
        // those screens: the crawl takes another (the run's stop) or waits for one, as a player does.
        var spent = new HashSet<string>();
        for (int i = 0; i < options.WayHomeSteps && !OutOfBudget; i++)
        {
            var back = WayBack(spent);
            // A way back not live yet (a battle's skip during its entrance, a battle whose skip is locked until it ends) is
            // waited for, as a player waits, a bounded number of the game's frames.
            long start = target.Loop.Time.FrameCount;
            while (back == null && target.Loop.Time.FrameCount - start < WayBackFrames && !AtHome()) { target.Settle(); Look(); back = WayBack(spent); }
            // The last tap's screens led home once they had finished (a login, a page-out).
            if (AtHome()) return true;
            if (back == null)
            {
                options.Progress?.WriteLine($"  no way back on {_now.Templates}: {string.Join(", ", _now.Controls.Take(12).Select(c => c.ToString().Split('/')[^1]))}");
                return false;
            }
            // An alert left from before goes first: what this tap answers is told apart from it.
            if (target.Alerting()) { target.Quiet(); Look(); }
            var was = _now;
            TakeEvents();
            walked?.Add(back.ToString());
            // The way home from a fight being followed passes its result (a look of it known from another fight, so no
            // state of its own): what the fight gave is looked for there too.
            if (_followed != null && walked != null && Extends(walked, _followed)) _at = walked;
            Tap(back, "home");
            var events = TakeEvents();
            CheckErrors(events, _now.Templates, walked ?? []);
            Look();
            State? onTheWay = null;
            if (walked != null && _queue != null && !AtHome() && _now.Templates != was.Templates && !_states.ContainsKey(_now.Key)
                && _now.Layers.Count > 0 && _topsSeen.Add(_now.Layers[^1].Template))
                Admit(onTheWay = Add(_now, walked.ToList()), _queue);
            options.Progress?.WriteLine($"  back from {was.Templates} by {back}: to {_now.Templates}"
                + string.Concat(events.Requests.Select(r => "; sent " + r)) + string.Concat(events.Answers.Where(a => a.Error != null).Select(a => "; refused " + a.Event)));
            if (AtHome()) return true;
            // Found on the way home from a fight being followed (its result, once its skips are tapped): explored before
            // the way home goes on from wherever that left the crawl.
            if (onTheWay != null && _queue != null && WithinFollowed(onTheWay))
            {
                FollowOn(onTheWay, _queue);
                // Where that exploring left the crawl is no step of a path from the state the way home began on.
                walked = null;
                Look();
                if (AtHome()) return true;
                spent.Clear();
                continue;
            }
            if (untilHomeKnown && _states.TryGetValue(_now.Key, out var known) && _wayHomeFound.Contains(known.Key)) return true;
            if (_now.Templates != was.Templates) spent.Clear();
            else if (target.Alerting() || _now.Key == was.Key) spent.Add(back.Address);
        }
        return false;
    }

    const int WayBackWaits = 15;

    // Three minutes of the game's time: longer than a battle left to play itself out.
    const int WayBackFrames = 3 * 60 * 60;

    bool ControlComesLive()
    {
        for (int wait = 0; wait < WayBackWaits; wait++)
        {
            target.Settle();
            if (Look().Controls.Count > 0) return true;
        }
        return false;
    }

    // Whether the screens now are before the game (a fresh start at the login page, home not reached since): their way
    // home is their way on (a download's confirm, a start), not their cancel.
    bool _beforeGame;

    Control? WayBack(IReadOnlySet<string>? spent = null)
    {
        var top = _now.Layers.Count > 0 ? _now.Layers[^1].Template : "";
        IReadOnlyList<Control> controls = spent is { Count: > 0 } ? _now.Controls.Where(c => !spent.Contains(c.Address)).ToList() : _now.Controls;
        if (_beforeGame && controls.FirstOrDefault(c => c.Node != null && Screen.LooksLikeOn(c.Node)) is { } on) return on;
        return controls.FirstOrDefault(c => c.Node != null && c.Layer == top && target.IsBackControl(c.Node))
               ?? controls.FirstOrDefault(c => c.Kind == Control.Outside)
               ?? controls.FirstOrDefault(c => c.Node != null && target.IsBackControl(c.Node))
               // A page left by a tap anywhere (a battle's result without back or next) has that as its way on.
               ?? controls.FirstOrDefault(c => c.Node != null && c.Layer == top && Screen.Spans(c.Node.WorldBounds, ScreenRect))
               // A screen before the game (the login's) is left by its way on: its start, its confirm.
               ?? controls.FirstOrDefault(c => c.Node != null && c.Layer == top && Screen.LooksLikeOn(c.Node))
               ?? OnlyAChoice(controls);
    }

    // A screen that offers nothing but a choice among like options (a bonus to pick before the maze goes on, a story's
    // answers) is left by making it, as a player must: its first option is the way on. Beside the one choice may stand
    // single controls that are no option (the story's log, to read before answering).
    Control? OnlyAChoice(IEnumerable<Control> controls)
    {
        // What lies under a choice drawn inside its page (the page's own cards below it) is out of reach, no option.
        var options = controls.Where(c => c.Node != null && c.Kind != Control.Outside && c.Kind != Screen.Under).ToList();
        if (options.Count < 2) return null;
        var kind = Digits().Replace(options[0].Address, "");
        if (options.All(c => Digits().Replace(c.Address, "") == kind)) return options[0];
        // Beside a choice of buttons may stand a few single controls that are no option (a story's log, skip and auto);
        // a row of icons (a result's rewards) or a page's many controls is no choice.
        var choices = options.Where(c => c.Kind is "button" or "CommonButton").GroupBy(c => Digits().Replace(c.Address, "")).Where(g => g.Count() >= 2).ToList();
        return choices.Count == 1 && options.Count - choices[0].Count() <= 3 ? choices[0].First() : null;
    }

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    void CheckWayHome(State state)
    {
        if (_trapChecked.Contains(state.Key) || state.Path.Count == 0) return;
        if (!Reach(state) || OutOfBudget) return;
        _trapChecked.Add(state.Key);
        // The way home may pass a state whose own way home was found: it goes on from there as it did, and the crawl
        // stays near the states it explores next.
        if (AtHome() ? HomeModeLeft() : TapHome(state.Path, untilHomeKnown: true) && (!AtHome() || HomeLike() || HomeModeLeft()))
        {
            _wayHomeFound.Add(state.Key);
            return;
        }
        // A way home cut short by the end of the budget is no trap.
        if (OutOfBudget) return;
        AddFault(FaultClass.Trap, state.Templates, "no back, close or outside tap leads home from here", state.Path);
        GoHome();
    }

    // ---------------- the report ----------------

    public string CoverageLine()
    {
        var seen = target.TemplatesSeen();
        return $"screens {_states.Count} (tapped into {TappedInto} of {_states.Count}; templates {seen.Count} of {target.AllTemplates.Count}), taps {_tapCount}, faults {_faults.Count}";
    }

    static readonly JsonSerializerOptions Json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One record a line: every state, every tap, every fault, the templates not reached, the coverage.</summary>
    public void WriteReport(TextWriter to, Func<string, string>? whyUnreached = null)
    {
        foreach (var s in _states.Values.OrderBy(s => s.Id))
            to.WriteLine(JsonSerializer.Serialize(new { record = "state", id = s.Id, key = s.Key, view = s.View, fate = s.Fate, templates = s.Templates, path = s.Path }, Json));
        foreach (var t in _taps)
            to.WriteLine(JsonSerializer.Serialize(new { record = "tap", from = t.From, control = t.Control, did = t.Did, to = t.To, requests = t.Requests, refusals = t.Refusals }, Json));
        foreach (var f in _faults.Values)
            to.WriteLine(JsonSerializer.Serialize(new { record = "fault", @class = (int)f.Class, kind = f.Slug, templates = f.Templates, detail = f.Detail, path = f.Path, picture = f.Picture }, Json));
        var seen = target.TemplatesSeen();
        foreach (var t in target.AllTemplates.Where(t => !seen.Contains(t)).OrderBy(t => t, StringComparer.Ordinal))
            to.WriteLine(JsonSerializer.Serialize(new { record = "unreached", template = t, why = whyUnreached?.Invoke(t) ?? "not reached in this run" }, Json));
        to.WriteLine(JsonSerializer.Serialize(new { record = "coverage", line = CoverageLine(), seconds = Math.Round(_clock.Elapsed.TotalSeconds, 1), spent = _spentOn, reached = _reachedBy }, Json));
    }
}
