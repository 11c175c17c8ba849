using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one loop, played once per frame at <see cref="FramePhase.Animate"/>. Tweens are
/// found again by id or target (<c>targetOrId</c>: a tween matches when its id equals the key or it
/// animates that very object). A tween dies, without any callback, when a node it animates is destroyed.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    /// <summary>The easing a new tween gets.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    readonly List<Tween> _tweens = new();
    readonly Dictionary<object, List<Tween>> _byTarget = new(ReferenceEqualityComparer.Instance);

    Tweens(GameLoop loop) { Loop = loop; }

    /// <summary>The loop's tweens, installed on first use.</summary>
    public static Tweens For(GameLoop loop) => loop.GetOrAddService(l =>
    {
        var tweens = new Tweens(l);
        l.AddSystem(FramePhase.Animate, tweens);
        return tweens;
    });

    public GameLoop Loop { get; }

    /// <summary>Randomness of shakes; seeded so that a run repeats.</summary>
    public Random Random { get; set; } = new(0);

    /// <summary>Live tweens played by the manager (not those inside sequences), including completed ones kept with auto-kill off.</summary>
    public int Count => _tweens.Count(t => t.IsActive && t.Parent == null);

    // ---------- making ----------

    public Tweener<float> To(Func<float> get, Action<float> set, float end, float duration) => Add(new Tweener<float>(this, get, set, end, duration, Lerp.Float));
    public Tweener<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => Add(new Tweener<Vector2>(this, get, set, end, duration, Lerp.Vector2));
    public Tweener<Color> To(Func<Color> get, Action<Color> set, Color end, float duration) => Add(new Tweener<Color>(this, get, set, end, duration, Lerp.Color));

    /// <summary>Any value type, with its own interpolation (eased progress 0..1, may overshoot).</summary>
    public Tweener<T> To<T>(Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp) => Add(new Tweener<T>(this, get, set, end, duration, lerp));

    /// <summary>A punch: the value swings around its start along <paramref name="punch"/> and settles back.</summary>
    public Tweener<Vector2> Punch(Func<Vector2> get, Action<Vector2> set, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Add(new Tweener<Vector2>(this, get, set, default, duration, Wobble.Punch(punch, vibrato, elasticity))).SetEase(Ease.Linear);

    /// <summary>A shake: random jumps within <paramref name="strength"/> around the start, dying down, back at the start at the end.</summary>
    public Tweener<Vector2> Shake(Func<Vector2> get, Action<Vector2> set, float duration, Vector2 strength, int vibrato = 10)
        => Add(new Tweener<Vector2>(this, get, set, default, duration, Wobble.Shake(strength, duration, vibrato, Random))).SetEase(Ease.Linear);

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public Sequence DelayedCall(float seconds, Action action) => Sequence().AppendInterval(seconds).AppendCallback(action);

    T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    // ---------- finding and controlling ----------

    public List<Tween> Find(object targetOrId)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent == null && Matches(t, targetOrId)) list.Add(t);
        return list;
    }

    public bool IsTweening(object targetOrId) => _tweens.Any(t => t.IsActive && t.Parent == null && t.IsPlaying && Matches(t, targetOrId));

    static bool Matches(Tween t, object key) => Equals(t.Id, key) || t.Animates(key);

    int ForEach(object targetOrId, Action<Tween> action)
    {
        var found = Find(targetOrId);
        foreach (var t in found) action(t);
        return found.Count;
    }

    /// <summary>Kills the matching tweens; with <paramref name="complete"/> they first jump to their end. Returns how many matched.</summary>
    public int Kill(object targetOrId, bool complete = false) => ForEach(targetOrId, t => t.Kill(complete));
    public int Complete(object targetOrId) => ForEach(targetOrId, t => t.Complete());
    public int Pause(object targetOrId) => ForEach(targetOrId, t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, t => t.Play());
    public int PlayForward(object targetOrId) => ForEach(targetOrId, t => t.PlayForward());
    public int PlayBackwards(object targetOrId) => ForEach(targetOrId, t => t.PlayBackwards());
    public int Rewind(object targetOrId) => ForEach(targetOrId, t => t.Rewind());
    public int Restart(object targetOrId) => ForEach(targetOrId, t => t.Restart());

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Parent == null) t.Kill(complete);
    }

    /// <summary>
    /// Plays every playing tween to where it is heading (the end, or the start when going backwards), firing
    /// its callbacks, until none is left; tweens that loop forever keep running. For tests that skip the waiting.
    /// </summary>
    public void FinishAll()
    {
        for (int round = 0; round < 1000; round++)
        {
            var pending = _tweens.Where(t => t.IsActive && t.Parent == null && t.IsPlaying && t.FullDuration != double.PositiveInfinity).ToList();
            if (pending.Count == 0) return;
            foreach (var t in pending)
            {
                if (!t.IsActive) continue;
                if (t.LinkDead) t.KillCore(silent: true);
                else if (t.IsBackwards) t.Goto(0f);
                else t.Complete();
            }
        }
        throw new InvalidOperationException("tweens keep making tweens: FinishAll gave up");
    }

    // ---------- frames ----------

    void IFrameSystem.OnFrame(GameLoop loop)
    {
        double dt = loop.Time.DeltaTime, unscaled = loop.Time.UnscaledDeltaTime;
        var count = _tweens.Count; // tweens made during this pass start next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            try
            {
                if (t.LinkDead) t.KillCore(silent: true);
                else t.Advance(t.IsUnscaled ? unscaled : dt);
            }
            catch (Exception e)
            {
                t.KillCore(silent: true);
                EngineErrors.Report(e, t);
            }
        }
        _tweens.RemoveAll(t => !t.IsActive || t.Parent != null);
    }

    // ---------- one tween per property ----------

    /// <summary>A tween starting on (target, property) kills the others on it (or on a part of it, such as "Position.X" under "Position").</summary>
    internal void Claim(Tween tween)
    {
        var target = tween.Target!;
        if (!_byTarget.TryGetValue(target, out var list)) _byTarget[target] = list = new();
        foreach (var other in list.ToArray())
            if (other != tween && other.IsActive && other.Root != tween.Root && Overlap(other.Property!, tween.Property!))
                other.Kill();
        list.Add(tween);
    }

    internal void Release(Tween tween)
    {
        if (!_byTarget.TryGetValue(tween.Target!, out var list)) return;
        list.Remove(tween);
        if (list.Count == 0) _byTarget.Remove(tween.Target!);
    }

    static bool Overlap(string a, string b) =>
        a == b || a.Length > b.Length && a.StartsWith(b, StringComparison.Ordinal) && a[b.Length] == '.'
               || b.Length > a.Length && b.StartsWith(a, StringComparison.Ordinal) && b[a.Length] == '.';
}
