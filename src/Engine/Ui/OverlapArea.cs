using Engine.Core;
using R3;

namespace Engine.Ui;

/// <summary>
/// A UI rectangle that reports overlapping other areas, for drag and drop: enter when two areas
/// start to overlap, stay every later frame while they do, exit when they stop (or one is disabled).
/// Raised once per frame after layout, exits first, then enters, then stays, each in the order the
/// areas were enabled.
/// </summary>
public sealed class OverlapArea : Component
{
    internal readonly Subject<OverlapArea> Enter = new(), Stay = new(), Exit = new();
    internal long Order;

    public Observable<OverlapArea> OnEnter => Enter;
    public Observable<OverlapArea> OnStay => Stay;
    public Observable<OverlapArea> OnExit => Exit;

    /// <summary>The area's rect on screen.</summary>
    public Rect ScreenRect => Node.WorldBounds;

    protected internal override void OnEnable() => Loop.GetOrAddService(OverlapSystem.Create).Add(this);
    protected internal override void OnDisable() => Node.Loop?.GetService<OverlapSystem>()?.Remove(this);

    protected internal override void OnDestroy()
    {
        foreach (var s in new[] { Enter, Stay, Exit }) { s.OnCompleted(); s.Dispose(); }
    }
}

/// <summary>Finds overlapping <see cref="OverlapArea"/> pairs once per frame and raises their events.</summary>
public sealed class OverlapSystem : IFrameSystem
{
    readonly List<OverlapArea> _areas = [];
    readonly HashSet<(OverlapArea, OverlapArea)> _touching = [];
    readonly List<(OverlapArea a, OverlapArea b)> _removedPairs = [];
    long _next;

    internal static OverlapSystem Create(GameLoop loop)
    {
        var s = new OverlapSystem();
        loop.AddSystem(FramePhase.Layout, s);
        return s;
    }

    internal void Add(OverlapArea area)
    {
        area.Order = _next++;
        _areas.Add(area);
    }

    internal void Remove(OverlapArea area)
    {
        _areas.Remove(area);
        foreach (var pair in _touching.Where(p => p.Item1 == area || p.Item2 == area).ToList())
        {
            _touching.Remove(pair);
            _removedPairs.Add(pair);
        }
    }

    // Kept from frame to frame: a frame of overlaps allocates nothing.
    readonly List<(OverlapArea a, OverlapArea b)> _exits = [], _enters = [], _stays = [];
    readonly List<OverlapArea> _frameAreas = [];
    readonly List<Rect> _rects = [];
    static readonly Comparison<(OverlapArea a, OverlapArea b)> ByOrder = (x, y) =>
        x.a.Order != y.a.Order ? x.a.Order.CompareTo(y.a.Order) : x.b.Order.CompareTo(y.b.Order);

    public void OnFrame(GameLoop loop)
    {
        _exits.Clear();
        _exits.AddRange(_removedPairs);
        _removedPairs.Clear();
        _enters.Clear();
        _stays.Clear();
        _frameAreas.Clear();
        _frameAreas.AddRange(_areas);
        _rects.Clear();
        foreach (var a in _frameAreas) _rects.Add(a.ScreenRect);
        for (int i = 0; i < _frameAreas.Count; i++)
        for (int j = i + 1; j < _frameAreas.Count; j++)
        {
            var pair = (_frameAreas[i], _frameAreas[j]);
            bool now = _rects[i].Overlaps(_rects[j]);
            bool was = _touching.Contains(pair);
            if (now && !was) { _touching.Add(pair); _enters.Add(pair); }
            else if (now) _stays.Add(pair);
            else if (was) { _touching.Remove(pair); _exits.Add(pair); }
        }
        Raise(_exits, Kind.Exit);
        Raise(_enters, Kind.Enter);
        Raise(_stays, Kind.Stay);
    }

    enum Kind { Exit, Enter, Stay }

    static void Raise(List<(OverlapArea a, OverlapArea b)> pairs, Kind kind)
    {
        // Stable, as the sort of pairs by their areas' order always was: equal pairs keep their order.
        if (pairs.Count > 1) StableSort(pairs);
        foreach (var (a, b) in pairs)
        {
            if (!a.IsRemoved) Send(kind, a, b);
            if (!b.IsRemoved) Send(kind, b, a);
        }
    }

    static void StableSort(List<(OverlapArea a, OverlapArea b)> pairs)
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && ByOrder(pairs[j], p) > 0) { pairs[j + 1] = pairs[j]; j--; }
            pairs[j + 1] = p;
        }
    }

    static void Send(Kind kind, OverlapArea to, OverlapArea other)
    {
        try
        {
            var subject = kind switch { Kind.Exit => to.Exit, Kind.Enter => to.Enter, _ => to.Stay };
            subject.OnNext(other);
        }
        catch (Exception e) { EngineErrors.Report(e, to); }
    }
}
