using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Ui;

namespace Crawler;

public sealed partial class Crawl
{
    /// <summary>
    /// Plays a new player's lesson through once, from its first story to the home page it leaves him on, as the player
    /// does: every look on the way judged as any state's, every tap judged as any tap. The lesson is one way: no state of
    /// it is replayed, and no way home is asked of it (it has none until it ends). A look the taps cannot move on from
    /// is a fault: the lesson stops there.
    /// </summary>
    public void PlayThrough()
    {
        _clock.Start();
        Settle();
        _home = Look();
        CheckErrors(TakeEvents(), _home.Templates, []);
        var path = new List<string>();
        var state = StateOf(_home, path);
        int still = 0, same = 0;
        while (!OutOfBudget && !target.TutorialDone())
        {
            // As a player reads a line before tapping on: a story's choice comes a moment after its last line.
            var read = ReadIt();
            if (read.Key != state.Key) { same = 0; state = StateOf(read, path); }
            var candidates = WaysOn(_now);
            if (candidates.Count == 0)
            {
                // A story line typing itself out, a battle's round, a wait on the server: the lesson goes on by itself.
                target.Settle();
                // Nothing to tap and the screen stands: the lesson may ask for a drag.
                if (still == 2 && Drag(state, path) is { } moved)
                {
                    still = same = 0;
                    state = StateOf(moved, path);
                    continue;
                }
                var looked = Look();
                if (++still > StillSettles)
                {
                    options.Progress?.WriteLine("  controls: " + string.Join(" | ", _now.Controls.Select(c => $"{c.Kind} {c}")));
                    AddFault(FaultClass.Trap, state.Templates, "the new player's lesson goes no further here: nothing to tap while it goes on by itself", path);
                    return;
                }
                if (looked.Key != state.Key) { same = 0; state = StateOf(looked, path); }
                continue;
            }
            // Every tap tried once and the look stays: the lesson may ask for a drag ("drag the hero onto the slot").
            if (same >= candidates.Count && Drag(state, path) is { } dragged)
            {
                same = 0;
                state = StateOf(dragged, path);
                continue;
            }
            // A tap that left the look as it was: the next way on is tried, as a player tries another tap.
            if (same >= 3 * candidates.Count)
            {
                options.Progress?.WriteLine("  controls: " + string.Join(" | ", _now.Controls.Select(c => $"{c.Kind} {c}")));
                AddFault(FaultClass.Trap, state.Templates, $"the new player's lesson goes no further here: {same} taps ({string.Join(", ", candidates.Select(c => c.ToString()))}) leave it as it is", path);
                return;
            }
            // Back at a look the walk has tapped on before (a choice that came round again): the next way on.
            int before = _tappedOn.GetValueOrDefault(state.Key);
            var control = candidates[before % candidates.Count];
            // What else a player can tap on a view of the lesson is tapped once, before its way on.
            if (TapAsides(ref state, control, path)) { still = same = 0; continue; }
            _tappedOn[state.Key] = before + 1;
            var (next, _) = TapAndJudge(state, control);
            still = 0;
            path.Add(control.ToString());
            var now = next ?? _now;
            if (now.Key == state.Key) same++;
            else { same = 0; state = StateOf(now, path); }
        }
        if (!target.TutorialDone())
            AddFault(FaultClass.Trap, state.Templates, $"the new player's lesson was not over after {_tapCount} taps", path);
        else
        {
            // A popup the lesson ends on (a chapter's reward over the map) takes the player's taps as any screen's, and so
            // does the page its close leaves him on (the map as the lesson shows it), a view no crawl from home sees.
            state = StateOf(Look(), path);
            if (_now.Layers.Count > 0 && _now.Layers[^1].IsPopup)
                for (int i = 0; i < EndLooks && !OutOfBudget && TapAsides(ref state, null, path); i++) { }
        }
        // A look passed by the lesson's taps (a line typing itself out, a battle's round) whose view was tapped into on
        // another look is that view's other look.
        foreach (var s in _states.Values.Where(s => s.Fate == Fates.PlayedThrough && _viewsTapped.Contains(s.View))) s.Fate = Fates.AnotherLook;
    }

    // The views of the lesson whose other controls were tapped.
    readonly HashSet<string> _asidesTapped = new(StringComparer.Ordinal);

    /// <summary>
    /// The controls a player can tap on a view of the lesson besides its way on (a battle's skip, a report's tabs, a
    /// story's log), each judged as any tap, once a view; what one opens over the look is tapped into as well (its ways
    /// out last), then left by its way back, and the lesson goes on from wherever that leaves it. Never a text field, nor
    /// a page's back or close, which would leave the lesson's page; a skip and an automatic play after the rest, since
    /// they move the lesson on (a story's skip stops at its next choice). Whether the look was left for another (the
    /// state then stands there).
    /// </summary>
    bool TapAsides(ref State state, Control? wayOn, List<string> path, int depth = 0)
    {
        if (state.View.Length == 0 || !_asidesTapped.Add(state.View)) return false;
        var view = state.View;
        var asides = _now.Controls.Where(c => c.Kind is not (Screen.Under or Screen.Disabled or "input") && c.Address != wayOn?.Address
                && !(IsLeaving(c) && !MovesStoryOn(c) && !_now.Layers.Any(l => l.IsPopup && l.Template == c.Layer)))
            .OrderBy(c => MovesStoryOn(c) ? 2 : IsLeaving(c) || c.Kind == Control.Outside ? 1 : 0).Select(c => c.Address).Distinct().ToList();
        foreach (var address in asides)
        {
            if (OutOfBudget || target.TutorialDone() && wayOn != null) break;
            if (Find(address) is not { } control) continue;
            var (next, _) = TapAndJudge(state, control);
            path.Add(control.ToString());
            // What the tap left is read before it counts, as the player reads it: a skip runs on to its next choice, and
            // the look it passes on the way is gone before a player could tap it.
            if (next != null && next.Key != state.Key) next = ReadIt();
            if (next != null && next.Key != state.Key) StateOf(next, path);
            // What the tap opened over the look: its own controls, then its way back, judged as any.
            if (Over(state) && depth < AsideDepth)
            {
                var opened = StateOf(_now, path);
                TapAsides(ref opened, null, path, depth + 1);
            }
            for (int i = 0; i < BackStepsOnTheWay && Over(state); i++)
            {
                if (WayBack() is not { } back) break;
                TapAndJudge(StateOf(_now, path), back);
                path.Add(back.ToString());
                Look();
            }
            if (_now.Templates != state.Templates) { state = StateOf(ReadIt(), path); return true; }
            if (_now.Key != state.Key) state = StateOf(_now, path);
        }
        return state.View != view;
    }

    // Looks the lesson's end leaves the player on whose controls are tapped in turn: its popup, and the page under it.
    const int EndLooks = 2;

    // Whether screens stand over the look's own (a popup it opened).
    bool Over(State state) => _now.Templates.StartsWith(state.Templates + " > ", StringComparison.Ordinal);

    // Screens opened over a look of the lesson whose controls are tapped in turn: a popup, and one it opens.
    const int AsideDepth = 2;

    readonly Dictionary<string, int> _tappedOn = new(StringComparer.Ordinal);

    /// <summary>
    /// A drag a player would try where the lesson points: from a thing that takes a drag and lies free under the pointer,
    /// onto a marker the lesson draws (a ring that takes no tap), or onto a control out of reach under its shade. The look
    /// it leads to, or null when no drag moved the lesson on.
    /// </summary>
    Screen? Drag(State state, List<string> path)
    {
        var ui = target.Loop.GetService<UiSystem>()!;
        var nodes = _now.Layers.SelectMany(l => l.Roots).SelectMany(r => r.DescendantsAndSelf()).Where(n => n.ActiveInHierarchy).ToList();
        var sources = nodes.Where(n => n.Components.Any(c => c.Enabled && c is Engine.Input.IBeginDragHandler) && !Screen.Spans(n.WorldBounds, ScreenRect)
            && ui.Raycast(n.WorldBounds.Center) is { } h && (h.Node == n || h.Node.IsDescendantOf(n))).ToList();
        var drops = nodes.Where(n => n.Components.Any(c => c.Enabled && (c is Selectable || c is Engine.Input.IPointerClickHandler)) && !n.DescendantsAndSelf().Any(d => d.ActiveInHierarchy && d.GetComponent<Graphic>() is { RaycastTarget: true, Enabled: true }))
            .Select(n => n.WorldBounds.Center).Concat(_now.Covered.Select(c => c.Control.Point)).Distinct().ToList();
        options.Progress?.WriteLine($"  drags from {string.Join(", ", sources.Select(n => n.Path))} onto {string.Join(", ", drops)}");
        foreach (var source in sources.Take(4))
            foreach (var drop in drops.Take(4))
            {
                var from = source.WorldBounds.Center;
                _tapCount++;
                TakeEvents();
                target.Input.Press(from);
                target.Frames(2);
                for (int i = 1; i <= 12; i++)
                {
                    target.Input.MoveTo(System.Numerics.Vector2.Lerp(from, drop, i / 12f));
                    target.Frames(1);
                }
                target.Input.Release();
                Settle();
                var events = TakeEvents();
                var step = $"drag {source.Path} onto ({drop.X:0},{drop.Y:0})";
                var after = Look();
                CheckErrors(events, state.Templates, path.Append(step).ToList());
                if (after.Key == state.Key) continue;
                _taps.Add(new TapRecord(state.Id, step, "draw changed", _states.TryGetValue(after.Key, out var to) ? to.Id : -1, events.Requests, []));
                // A drag is a player's tap on the look as any other.
                state.Fate = Fates.TappedInto;
                _viewsTapped.Add(state.View);
                path.Add(step);
                return after;
            }
        return null;
    }

    // A look on the lesson's way: a state of its own the first time it shows (judged then), the one known after.
    State StateOf(Screen screen, List<string> path)
    {
        if (_states.TryGetValue(screen.Key, out var known)) return known;
        var added = Add(screen, path.ToList());
        // Its view, as any state's: a line typing itself out is another look of the line it ends at.
        added.View = ViewOf(screen.Templates, screen);
        added.Fate = screen.Controls.Count == 0 ? Fates.NoControl : Fates.PlayedThrough;
        if (_taps.Count > 0 && _taps[^1].To < 0) _taps[^1] = _taps[^1] with { To = added.Id };
        return added;
    }

    // The look once it has held still as long as a player reads it (a line typed out, a choice come), or once a moving
    // screen (a battle) has been watched a while.
    Screen ReadIt()
    {
        var last = Look();
        for (int frames = 0, stable = 0; frames < WatchFrames && stable < ReadFrames; frames += LookEvery)
        {
            target.Frames(LookEvery);
            var now = Look();
            if (now.Key == last.Key) stable += LookEvery;
            else (stable, last) = (0, now);
        }
        return last;
    }

    const int LookEvery = 10, ReadFrames = 150, WatchFrames = 600;

    // Settles a look may stand still with nothing to tap before the lesson counts as stopped.
    const int StillSettles = 40;

    /// <summary>
    /// What a player taps to go on, in the order he tries them: a control that says it goes on (繼續, 確定, 挑戰…), one
    /// that offers a choice or names what it does, one without words (an icon the lesson points at), and last a tap
    /// anywhere. Never a skip, an automatic play, a story's log, a text field or a way back: the lesson is played, not left.
    /// </summary>
    List<Control> WaysOn(Screen screen)
    {
        var live = screen.Controls.Where(c => c.Kind is not (Screen.Under or Screen.Disabled or "input") && !IsLeaving(c) && !Aside(c)).ToList();
        int Rank(Control c)
        {
            var label = LabelOf(c);
            if (label != null && OnWord().IsMatch(label)) return 0;
            if (c.Kind == Control.Outside || c.Node is { } n && Screen.Spans(n.WorldBounds, ScreenRect)) return 3;
            return label != null ? 1 : 2;
        }
        return live.Select((c, i) => (c, i)).OrderBy(p => Rank(p.c)).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    static string? LabelOf(Control c) => c.Node?.DescendantsAndSelf().Where(d => d.ActiveInHierarchy).Select(d => d.GetComponent<Text>()?.Value)
        .FirstOrDefault(t => !string.IsNullOrWhiteSpace(t));

    // The story's own controls beside its lines, which leave the lesson's story rather than play it.
    static bool Aside(Control c) => c.Node is { } n && (AsideName().IsMatch(n.Name) || LabelOf(c) is { } label && AsideLabel().IsMatch(label));

    static bool MovesStoryOn(Control c) => c.Node is { } n && (SkipOrAutoName().IsMatch(n.Name) || LabelOf(c) is { } label && SkipOrAutoLabel().IsMatch(label));

    [GeneratedRegex(@"^(Skip|Auto)")]
    private static partial Regex SkipOrAutoName();

    [GeneratedRegex(@"^\W*(跳過|自動)\W*$")]
    private static partial Regex SkipOrAutoLabel();

    [GeneratedRegex(@"^\W*(繼續|確定|確認|下一步|挑戰|開始|出戰|戰鬥|領取|前往|點擊繼續|好的?)")]
    private static partial Regex OnWord();

    [GeneratedRegex(@"^(Skip|Auto|Log|History)")]
    private static partial Regex AsideName();

    [GeneratedRegex(@"^\W*(跳過|自動|紀錄|記錄)\W*$")]
    private static partial Regex AsideLabel();
}
