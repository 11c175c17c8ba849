namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Tweens put into it are driven by it (the manager no
/// longer plays them) and must not have started. Callbacks fire when playing forwards passes their
/// time, in time order; playing backwards restores the tweens' values without calling them.
/// </summary>
public sealed class Sequence : Tween
{
    const double Eps = 1e-7;

    sealed class Entry(double start, Tween? tween, Action? callback)
    {
        public readonly double Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public double End => Tween == null ? Start : Start + Tween.Delay + Tween.FullDuration;
    }

    readonly List<Entry> _entries = new();
    double _duration, _lastTweenStart, _cursor;

    internal Sequence(Tweens manager) : base(manager) { Ease = Ease.Linear; }

    public override double Duration => _duration;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds a tween at the same time as the tween added last (at 0 when none).</summary>
    public Sequence Join(Tween tween) => Insert(_lastTweenStart, tween);

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(double time, Tween tween)
    {
        Adopt(tween);
        _lastTweenStart = time;
        Add(new Entry(Math.Max(0, time), tween, null));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Pushes everything already in the timeline later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        var s = Math.Max(0, seconds);
        var moved = _entries.Select(e => new Entry(e.Start + s, e.Tween, e.Callback)).ToList();
        _entries.Clear();
        _entries.AddRange(moved);
        _duration += s;
        _lastTweenStart += s;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(double time, Action callback)
    {
        CheckOpen();
        Add(new Entry(Math.Max(0, time), null, callback));
        return this;
    }

    void Add(Entry e)
    {
        // Kept in time order; entries at the same time stay in the order they were added.
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        _duration = Math.Max(_duration, e.End);
    }

    void Adopt(Tween tween)
    {
        CheckOpen();
        if (tween.Manager != Manager) throw new InvalidOperationException("the tween belongs to another loop");
        if (tween.Parent != null) throw new InvalidOperationException("the tween is already in a sequence");
        if (tween.HasStarted) throw new InvalidOperationException("a tween that has started cannot go into a sequence");
        if (tween == this || tween is Sequence s && s.Contains(this)) throw new InvalidOperationException("a sequence cannot contain itself");
        if (tween.FullDuration == double.PositiveInfinity) throw new InvalidOperationException("a tween that loops forever cannot go into a sequence");
        if (!tween.IsActive) throw new InvalidOperationException("the tween was killed");
        tween.Parent = this;
    }

    bool Contains(Tween t) => _entries.Any(e => e.Tween == t || e.Tween is Sequence s && s.Contains(t));

    void CheckOpen()
    {
        if (HasStarted) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    protected override void Render(double from, double to, bool inclusiveStart, bool backwards)
    {
        var d = Duration;
        var target = EaseTime(to, d);
        var start = EaseTime(from, d);
        // A restarting loop comes back from the end: restore the start first, quietly.
        if (Math.Abs(_cursor - start) > Eps) Move(_cursor, start, false);
        Move(start, target, inclusiveStart);
    }

    double EaseTime(double t, double d) => d <= 0 || Ease == Ease.Linear && Curve == null ? t : Eased(t) * d;

    void Move(double from, double to, bool inclusiveStart)
    {
        _cursor = to;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count && IsActive; i++)
            {
                var e = _entries[i];
                if (e.Start > to + Eps) break;
                if (e.Callback != null)
                {
                    if (e.Start > from + Eps || inclusiveStart && e.Start >= from - Eps) e.Callback();
                    continue;
                }
                var t = e.Tween!;
                if (!t.IsActive || e.End < from - Eps && t.HasStarted) continue;
                t.GotoFromParent(to - e.Start);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && IsActive; i--)
            {
                var e = _entries[i];
                var t = e.Tween;
                if (t == null || !t.IsActive || !t.HasStarted || e.Start > from + Eps || e.End < to - Eps) continue;
                t.GotoFromParent(Math.Max(0, to - e.Start));
            }
        }
    }

    internal override void KillCore(bool silent)
    {
        if (!IsActive) return;
        base.KillCore(silent);
        foreach (var e in _entries) e.Tween?.KillCore(silent);
    }

    /// <summary>A sequence dies with any node one of its tweens animates.</summary>
    internal override bool LinkDead => base.LinkDead || _entries.Any(e => e.Tween is { IsActive: true, LinkDead: true });

    internal override bool Animates(object target) => base.Animates(target) || _entries.Any(e => e.Tween != null && e.Tween.Animates(target));
}
