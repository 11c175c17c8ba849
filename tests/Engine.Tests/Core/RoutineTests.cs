/*
 * Tests the two ways code can wait in the engine: routines owned by a component, and work from
 * other threads or timers that comes back to the loop. Time moves only when a test runs frames, so
 * the frame or second at which something resumes can be checked exactly. In the threading tests,
 * work is posted from elsewhere, seen to be pending, and then run by a frame or by RunPosted.
 */
using System.Collections;
using Engine.Core;
using R3;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty component is enough to own routines; its node is in the loop and active, so it can
    /// start them at once.
    /// </summary>
    sealed class Host : Component { }

    static (GameLoop loop, Host host) Make()
    {
        var loop = new GameLoop();
        var host = loop.Add(new Node("host")).AddComponent<Host>();
        return (loop, host);
    }

    [Fact]
    public void Scaled_wait_follows_time_scale_and_unscaled_ignores_it()
    {
        var (loop, host) = Make();
        loop.Time.TimeScale = 0.5f;
        // -1 means not finished yet. Both moments are read from the unscaled clock so they can be
        // compared: at half speed, 0.5 scaled seconds take 1.0 unscaled second.
        double scaledDoneAt = -1, unscaledDoneAt = -1;
        host.StartRoutine(Wait(new WaitForSeconds(0.5f), () => scaledDoneAt = loop.Time.UnscaledTime));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), () => unscaledDoneAt = loop.Time.UnscaledTime));
        loop.RunFrames(120, 1f / 60f);
        Assert.Equal(1.0, scaledDoneAt, 3);
        Assert.Equal(0.5, unscaledDoneAt, 3);
    }

    /// <summary>
    /// Hands the given wait to the loop and calls done when the routine is resumed, which marks the
    /// moment the wait ended.
    /// </summary>
    static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_start_then_once_per_frame()
    {
        var (loop, host) = Make();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(loop.Time.FrameCount);
            yield return null;
            steps.Add(loop.Time.FrameCount);
            yield return new WaitFrames(2);
            steps.Add(loop.Time.FrameCount);
        }
        // The body runs up to its first yield inside this call, while the frame count is still 0.
        // A null yield resumes in frame 1, and WaitFrames(2) from there in frame 3.
        host.StartRoutine(Body());
        loop.RunFrames(5);
        Assert.Equal(new long[] { 0, 1, 3 }, steps);
    }

    [Fact]
    public void Nested_routines_conditions_and_tasks()
    {
        var (loop, host) = Make();
        var log = new List<string>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        // Yields a different kind of thing at each step: a bare enumerator, a condition, a task,
        // and the handle of a routine started separately.
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after-inner");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return tcs.Task;
            log.Add("task");
            var other = host.StartRoutine(Inner());
            yield return other;
            log.Add("done");
        }
        var r = host.StartRoutine(Outer());
        loop.RunFrames(3);
        // The nested body has ended and its caller has gone on, but the flag is still false, so
        // further frames add nothing.
        Assert.Equal(new[] { "inner", "inner-end", "after-inner" }, log);
        flag = true;
        loop.RunFrames(1);
        // Completing the task logs nothing by itself; the routine notices in the frames that
        // follow.
        tcs.SetResult();
        loop.RunFrames(4);
        Assert.Equal(new[] { "inner", "inner-end", "after-inner", "flag", "task", "inner", "inner-end", "done" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routines_stop_with_their_component()
    {
        var (loop, host) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = host.StartRoutine(Forever());
        loop.RunFrames(2);
        // Deactivating the node ends the routine for good: its handle reads as done, and
        // activating the node again does not bring it back.
        host.Node.SetActive(false);
        loop.RunFrames(2);
        Assert.True(a.IsDone);
        // Taken after the stop, so the count at the end covers b alone; a revived first routine
        // would push it higher.
        var seen = ticks;
        host.Node.SetActive(true);
        var b = host.StartRoutine(Forever());
        host.Node.Destroy();
        loop.RunFrames(3);
        Assert.True(b.IsDone);
        Assert.Equal(seen + 2, ticks); // its start step, and the frame that ends with the destroy
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var (loop, host) = Make();
        IEnumerator Forever() { while (true) yield return null; }
        var a = host.StartRoutine(Forever());
        var b = host.StartRoutine(Forever());
        // Stopping takes effect in the call, with no frame run, and leaves the other routine of
        // the same component going.
        host.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        host.StopAllRoutines();
        Assert.True(b.IsDone);
    }
}

public class MainThreadTests
{
    [Fact]
    public void Await_of_background_work_resumes_in_the_next_frames_pump_on_the_loop_thread()
    {
        var loop = new GameLoop();
        var loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        long resumedFrame = -1;
        // Holds the background work until the first frame is over, so the continuation cannot
        // arrive too early and be run by that same frame.
        var gate = new TaskCompletionSource();

        async Task Flow()
        {
            await Task.Run(() => gate.Task.Wait());
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = loop.Time.FrameCount;
        }

        // Start the flow inside a frame so its continuation captures the loop's context.
        Task? flow = null;
        var starter = loop.Add(new Node("s")).AddComponent(new Starter(() => flow = Flow()));
        loop.RunFrames(1);
        gate.SetResult();
        Assert.True(SpinWait.SpinUntil(() => loop.MainThread.Pending > 0, TimeSpan.FromMinutes(3))); // a hang guard only
        // The continuation is queued but has not run: it needs the next frame, which is why the
        // resumed frame is 2.
        Assert.Null(resumedOn);
        loop.RunFrames(1);
        Assert.Equal(loopThread, resumedOn);
        Assert.Equal(2, resumedFrame);
        Assert.True(flow!.IsCompleted);
        GC.KeepAlive(starter);
    }

    /// <summary>
    /// Runs the given action from Start, that is, inside a frame, where the loop's context is
    /// current.
    /// </summary>
    sealed class Starter(Action run) : Component
    {
        protected internal override void Start() => run();
    }

    [Fact]
    public void Waiting_for_work_wakes_on_a_post_and_gives_up_when_nothing_comes()
    {
        var loop = new GameLoop();
        Assert.False(loop.MainThread.WaitForWork(TimeSpan.FromMilliseconds(1)));
        var poster = new Thread(() => loop.MainThread.Post(() => { }));
        poster.Start();
        Assert.True(loop.MainThread.WaitForWork(TimeSpan.FromMinutes(3))); // a hang guard only
        poster.Join();
        // The frame empties the queue. The last wait must then time out again, which shows that
        // the earlier wake-up does not linger.
        loop.RunFrames(1);
        Assert.Equal(0, loop.MainThread.Pending);
        Assert.False(loop.MainThread.WaitForWork(TimeSpan.FromMilliseconds(1)));
    }

    [Fact]
    public void Posted_work_run_between_frames_runs_on_the_loop_with_no_time_passing()
    {
        var loop = new GameLoop();
        loop.RunFrames(2);
        var (time, frames) = (loop.Time.UnscaledTime, loop.Time.FrameCount);
        bool? onLoop = null;
        // Both checks are made inside the posted action, as they describe the thread and context
        // it runs under rather than the one that posted it.
        var poster = new Thread(() => loop.MainThread.Post(() => onLoop = loop.MainThread.IsMainThread && SynchronizationContext.Current == loop.MainThread));
        poster.Start();
        // Joining first makes sure the action is queued before RunPosted looks for it.
        poster.Join();
        loop.RunPosted();
        Assert.True(onLoop);
        Assert.Equal((time, frames), (loop.Time.UnscaledTime, loop.Time.FrameCount));
        Assert.Equal(0, loop.MainThread.Pending);
    }

    [Fact]
    public void R3_timer_fires_on_the_frame_engine_time_passes_it()
    {
        var loop = new GameLoop();
        long firedFrame = -1;
        Observable.Timer(TimeSpan.FromSeconds(0.25), loop.TimeProvider).Subscribe(_ => firedFrame = loop.Time.FrameCount);
        loop.RunFrames(20, 0.02f); // 0.25 s is passed at frame 13 (0.26 s)
        Assert.Equal(13, firedFrame);
    }

    [Fact]
    public void Scaled_timer_follows_time_scale_unscaled_does_not()
    {
        var loop = new GameLoop();
        loop.Time.TimeScale = 0.5f;
        int scaled = 0, unscaled = 0;
        Observable.Interval(TimeSpan.FromSeconds(1), loop.TimeProvider).Subscribe(_ => scaled++);
        Observable.Interval(TimeSpan.FromSeconds(1), loop.UnscaledTimeProvider).Subscribe(_ => unscaled++);
        // The extra 0.01 s carries the run past the fourth second, so the unscaled timer has fired
        // 4 times. The scaled clock has covered just over 2 s by then and fired twice.
        loop.RunSeconds(4.01f, 0.05f);
        Assert.Equal(2, scaled);
        Assert.Equal(4, unscaled);
    }

    [Fact]
    public async Task Frame_provider_and_observe_on_main_thread()
    {
        var loop = new GameLoop();
        int frames = 0;
        Observable.EveryUpdate(loop.FrameProvider).Subscribe(_ => frames++);
        var subject = new Subject<int>();
        var got = new List<int>();
        subject.ObserveOnMainThread(loop).Subscribe(got.Add);
        // The value is sent from a pool thread, so it must wait in the queue; the list stays empty
        // until a frame delivers it, and it is delivered once.
        await Task.Run(() => subject.OnNext(7));
        Assert.Empty(got);
        loop.RunFrames(3);
        Assert.Equal(new[] { 7 }, got);
        Assert.Equal(3, frames);
    }
}
