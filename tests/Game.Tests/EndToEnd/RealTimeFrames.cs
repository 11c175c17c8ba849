using Engine.Core;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Steps a loop against a real server: one 1/60 s frame at a time, and between frames, while the
/// condition does not hold and nothing is queued for the main thread, it waits for the socket or
/// HTTP threads to post their answers, instead of spinning or sleeping. The wait is capped short so
/// that what only needs frames (tweens, the settings load) is not held up.
/// </summary>
public static class RealTimeFrames
{
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);
    static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(2);

    public static void StepUntil(GameLoop loop, Func<bool> condition, Func<string> because)
    {
        var deadline = DateTime.UtcNow + Guard;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"not reached: {because()}");
            loop.Step(1f / 60f);
            if (!condition()) loop.MainThread.WaitForWork(MaxWait);
        }
    }

    /// <summary>Steps a number of frames, each followed by a short wait for the socket or HTTP threads.</summary>
    public static void Step(GameLoop loop, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.Step(1f / 60f);
            loop.MainThread.WaitForWork(MaxWait);
        }
    }
}
