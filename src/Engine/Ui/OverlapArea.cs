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

    public void OnFrame(GameLoop loop)
    {
        var exits = new List<(OverlapArea, OverlapArea)>(_removedPairs);
        _removedPairs.Clear();
        var enters = new List<(OverlapArea, OverlapArea)>();
        var stays = new List<(OverlapArea, OverlapArea)>();
        var areas = _areas.ToArray();
        var rects = areas.Select(a => a.ScreenRect).ToArray();
        for (int i = 0; i < areas.Length; i++)
        for (int j = i + 1; j < areas.Length; j++)
        {
            var pair = (areas[i], areas[j]);
            bool now = rects[i].Overlaps(rects[j]);
            bool was = _touching.Contains(pair);
            if (now && !was) { _touching.Add(pair); enters.Add(pair); }
            else if (now) stays.Add(pair);
            else if (was) { _touching.Remove(pair); exits.Add(pair); }
        }
        Raise(exits, a => a.Exit);
        Raise(enters, a => a.Enter);
        Raise(stays, a => a.Stay);
    }

    static void Raise(List<(OverlapArea a, OverlapArea b)> pairs, Func<OverlapArea, Subject<OverlapArea>> subject)
    {
        foreach (var (a, b) in pairs.OrderBy(p => p.a.Order).ThenBy(p => p.b.Order))
        {
            if (!a.IsRemoved) Guard(() => subject(a).OnNext(b), a);
            if (!b.IsRemoved) Guard(() => subject(b).OnNext(a), b);
        }
    }

    static void Guard(Action call, Component source)
    {
        try { call(); }
        catch (Exception e) { EngineErrors.Report(e, source); }
    }
}
