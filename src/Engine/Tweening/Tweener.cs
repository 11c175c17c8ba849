using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween first
/// plays (after its delay) unless given with <see cref="From"/>.
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _evaluate;
    readonly float _duration;
    bool _hasFrom;

    internal Tweener(Tweens manager, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> evaluate) : base(manager)
    {
        _get = get;
        _set = set;
        EndValue = end;
        _duration = Math.Max(0, duration);
        _evaluate = evaluate;
    }

    public override double Duration => _duration;
    public T StartValue { get; private set; } = default!;
    public T EndValue { get; private set; }

    /// <summary>Starts from this value instead of the current one; it is set at once.</summary>
    public Tweener<T> From(T start)
    {
        StartValue = start;
        _hasFrom = true;
        _set(start);
        return this;
    }

    /// <summary>Changes the end value; a running tween heads there from its own start.</summary>
    public Tweener<T> ChangeEnd(T end)
    {
        EndValue = end;
        return this;
    }

    protected override void OnFirstStart()
    {
        if (!_hasFrom) StartValue = _get();
    }

    protected override void Render(double from, double to, bool inclusiveStart, bool backwards)
    {
        var e = Duration <= 0 ? (backwards ? 0f : 1f) : Eased(to);
        _set(_evaluate(StartValue, EndValue, e));
    }
}

/// <summary>Interpolations of the value types the tweens know.</summary>
public static class Lerp
{
    public static readonly Func<float, float, float, float> Float = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = Engine.Core.Color.Lerp;
}

/// <summary>Punches and shakes: offsets around the start value that die down to nothing at the end.</summary>
static class Wobble
{
    /// <summary>A spring-like swing along <paramref name="punch"/>: it overshoots back and forth <paramref name="vibrato"/> times.</summary>
    public static Func<Vector2, Vector2, float, Vector2> Punch(Vector2 punch, int vibrato, float elasticity)
    {
        var swings = Math.Max(1, vibrato);
        var decay = 1f + Math.Clamp(elasticity, 0f, 1f) * 2f;
        return (start, _, t) => t >= 1f ? start
            : start + punch * MathF.Sin(t * swings * MathF.PI) * MathF.Pow(1f - t, decay);
    }

    /// <summary>Random jumps within <paramref name="strength"/>, <paramref name="vibrato"/> per second, shrinking to zero.</summary>
    public static Func<Vector2, Vector2, float, Vector2> Shake(Vector2 strength, float duration, int vibrato, Random random)
    {
        var steps = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(duration, 0.01f)));
        var points = new Vector2[steps + 1];
        for (int i = 1; i < steps; i++)
        {
            var angle = random.NextSingle() * MathF.PI * 2f;
            points[i] = new Vector2(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y) * (1f - (float)i / steps);
        }
        return (start, _, t) =>
        {
            if (t >= 1f) return start;
            var x = Math.Clamp(t, 0f, 1f) * steps;
            var i = Math.Min((int)x, steps - 1);
            return start + System.Numerics.Vector2.Lerp(points[i], points[i + 1], x - i);
        };
    }
}
