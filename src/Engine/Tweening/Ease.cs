/*
 * Turns progress or time into a value in two independent ways. Easing picks a fixed formula by its
 * Ease member and works on progress from 0 to 1, while Curve interpolates between keys the caller
 * supplies. Curve sorts those keys once on construction, and its Evaluate relies on that order to
 * find the segment around a time. Nothing is remembered between calls, so a result depends only on
 * the arguments and, for a curve, on its keys.
 */
namespace Engine.Tweening;

/// <summary>Easing curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; back and elastic overshoot between).</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// mirrors it at about 1.1 near 0.58.
    /// </summary>
    const float Back = 1.70158f;
    /// <summary>
    /// InOutBack halves the swing of each half, so it takes a larger factor to overshoot by about
    /// the same 0.1.
    /// </summary>
    const float BackInOut = Back * 1.525f;
    /// <summary>
    /// Radians per unit of the sine's argument: with 10t inside, the wave repeats every 0.3 of
    /// progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends must be exact: the InExpo formula alone would give 2^-10, about 0.001, at 0,
        // and OutExpo would stop as far short of 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // The InOut cases run the in shape over the first half and its mirror over the second,
        // meeting at 0.5: InOutCubic gives 0.0625 at 0.25 and 0.9375 at 0.75. A value outside the
        // enum falls back to linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => (Back + 1f) * t * t * t - Back * t * t,
            Ease.OutBack => 1f + (Back + 1f) * Cube(t - 1f) + Back * Sq(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Sq(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                : (Sq(2f * t - 2f) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own low point and lifted so that
    /// neighbours meet at 1. At t = 0.5 the second applies: t becomes about -0.045, giving 0.0156 +
    /// 0.75 = 0.766.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A custom easing or value curve from keyframes, smooth (cubic Hermite) between keys; before the
/// first key and after the last it holds their values.
/// </summary>
public sealed class Curve
{
    readonly Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        // Evaluate reads the first and last key without checking.
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        // Sorts into a new array, leaving the caller's untouched. The sort is stable, so keys
        // sharing a time keep their given order and form a step.
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Straight segments through the points (tangents set to each segment's slope).</summary>
    public static Curve Linear(params (float time, float value)[] points)
    {
        var p = points.OrderBy(x => x.time).ToArray();
        var keys = new Keyframe[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            // The outer tangents stay 0, since Evaluate holds the end values there and never uses
            // them.
            float inT = i > 0 ? Slope(p[i - 1], p[i]) : 0, outT = i < p.Length - 1 ? Slope(p[i], p[i + 1]) : 0;
            keys[i] = new Keyframe(p[i].time, p[i].value, inT, outT);
        }
        return new Curve(keys);
    }

    /// <summary>
    /// Points at the same time get slope 0 instead of a division by zero.
    /// </summary>
    static float Slope((float time, float value) a, (float time, float value) b)
        => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        // The last key lies past the time here, so the search stops within the array.
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        // Tangents are slopes per unit of time, so they are scaled by dt to fit s. From (0, 0) to
        // (2, 10) with both slopes 5, time 1 gives 1.25 + 5 - 1.25 = 5.
        return (2 * s3 - 3 * s2 + 1) * a.Value + (s3 - 2 * s2 + s) * dt * a.OutTangent
             + (-2 * s3 + 3 * s2) * b.Value + (s3 - s2) * dt * b.InTangent;
    }
}
