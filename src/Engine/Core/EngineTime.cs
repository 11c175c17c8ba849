namespace Engine.Core;

/// <summary>The loop's clock. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public sealed class EngineTime
{
    /// <summary>Longest frame the simulation accepts, so a stall does not jump timers and tweens.</summary>
    public const float MaxDelta = 1f / 3f;

    float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the loop started (double: it must stay exact over long sessions).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        if (unscaledDelta > MaxDelta) unscaledDelta = MaxDelta;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        FrameCount++;
    }
}
