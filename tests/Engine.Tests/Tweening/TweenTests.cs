/*
 * Steps a GameLoop by hand and checks what the tween service does to plain locals and to a Node.
 * Most tests call Make for a fresh loop, register tweens, then call RunFrames with a fixed frame
 * length, usually 0.25 s, so expected values can be worked out on paper. Node shortcuts such as
 * MoveAnchored land in the same Tweens object that Make returns, which is why counts, kills by id
 * and FinishAll see them too. Callbacks write to locals captured by the test, and asserting on
 * those shows both order and frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// An empty component, needed because routines are started from a component on a node.
    /// </summary>
    sealed class Host : Component { }

    static (GameLoop loop, Tweens tweens, Node node) Make()
    {
        var loop = new GameLoop();
        var node = loop.Add(new Node("n"));
        return (loop, Tweens.For(loop), node);
    }

    /// <summary>
    /// Points are picked so the curves can be checked by hand: InOutQuad at 0.25 is 2 * 0.25 * 0.25
    /// = 0.125, and InExpo at 0.5 is 2^-5 = 0.03125. Back and elastic rows leave the 0 to 1 range,
    /// so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Ease_values_at_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends are compared exactly, without a tolerance. The bare formula 2^(10t - 10) gives
        // about 0.001 at 0, so an exponential ease has to treat its end specially.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Keyframe_curve_eases_a_tween()
    {
        var (loop, tweens, _) = Make();
        // The curve reaches 1 halfway and then stays flat, so the one-second tween to 10 reads 5
        // after 0.25 s and is already at 10 after 0.5 s.
        var curve = Curve.Linear((0, 0), (0.5f, 1), (1, 1));
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 5);
        Assert.Equal(1f, curve.Evaluate(0.75f), 5);
        float v = 0;
        tweens.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(5f, v, 4);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(10f, v, 4);
    }

    [Fact]
    public void Sequence_callbacks_and_tweens_fire_in_order_at_their_frames()
    {
        var (loop, tweens, node) = Make();
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{loop.Time.FrameCount}");
        // Timeline: the move runs from 0 to 0.5 and the joined scale starts with it, ending at
        // 0.25. "half" sits at 0.5, and the interval pushes "end" to 0.75. InsertCallback takes an
        // absolute time, so "quarter" lands at 0.25 and adds no length.
        var seq = tweens.Sequence()
            .AppendCallback(() => Mark("start"))
            .Append(node.MoveAnchoredX(100, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))
            .Join(node.ScaleTo(2, 0.25f).OnComplete(() => Mark("scaled")))
            .AppendCallback(() => Mark("half"))
            .AppendInterval(0.25f)
            .AppendCallback(() => Mark("end"))
            .InsertCallback(0.25, () => Mark("quarter"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(0.75, seq.Duration, 6);

        loop.RunFrames(1, 0.25f);
        Assert.Equal(50f, node.AnchoredPosition.X, 3);
        loop.RunFrames(3, 0.25f);

        // Several entries share a frame, so this also fixes the order inside one: a tween's
        // completion comes before a callback at the same time, and the sequence's own OnComplete
        // comes last.
        Assert.Equal(new[] { "start@1", "scaled@1", "quarter@1", "moved@2", "half@2", "end@3", "done@3" }, log);
        Assert.Equal(100f, node.AnchoredPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Looping_sequence_restores_its_start_and_replays_its_callbacks()
    {
        var (loop, tweens, node) = Make();
        var starts = 0;
        var xs = new List<float>();
        var seq = tweens.Sequence()
            .AppendCallback(() => starts++)
            .Append(node.MoveAnchoredX(100, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnUpdate(() => xs.Add(node.AnchoredPosition.X));
        loop.RunFrames(4, 0.25f);
        // The second value is 0, not 100: at 0.5 s the first pass ends and the second begins,
        // which puts the node back at its start before OnUpdate runs. The last pass has no
        // successor, so it stays at 100.
        Assert.Equal(new[] { 50f, 0f, 50f, 100f }, xs);
        Assert.Equal(2, starts);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_by_id_stops_only_that_tween_and_complete_jumps_to_the_end()
    {
        var (loop, tweens, _) = Make();
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        tweens.To(() => a, x => a = x, 1f, 1f).SetId("fade").OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        tweens.To(() => b, x => b = x, 1f, 1f).SetId("other");
        tweens.To(() => c, x => c = x, 1f, 1f).SetId("finish").OnComplete(() => log.Add("c done"));
        loop.RunFrames(2, 0.25f);

        // Kill returns how many tweens matched. A plain kill runs OnKill and leaves the value
        // where it was; with complete set, the value jumps to the end and OnComplete runs.
        Assert.Equal(1, tweens.Kill("fade"));
        Assert.Equal(1, tweens.Kill("finish", complete: true));
        Assert.Equal(0, tweens.Kill("nothing"));
        var aAtKill = a;
        // Six frames make 1.5 s in total, enough for "other" to finish its second while the killed
        // value must stay put.
        loop.RunFrames(4, 0.25f);

        Assert.Equal(new[] { "a killed", "c done" }, log);
        Assert.Equal(aAtKill, a);
        Assert.Equal(1f, b);
        Assert.Equal(1f, c);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var (loop, tweens, _) = Make();
        float scaled = 0, unscaled = 0;
        tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        // With the scale at 0, four frames pass one real second: the unscaled tween finishes and
        // the scaled one gets no time. At scale 2, one 0.25 s frame then counts as 0.5 s.
        loop.Time.TimeScale = 0;
        loop.RunFrames(4, 0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        loop.Time.TimeScale = 2;
        loop.RunFrames(1, 0.25f);
        Assert.Equal(0.5f, scaled, 4);
    }

    [Fact]
    public void A_tween_on_a_destroyed_node_dies_without_calling_back()
    {
        var (loop, tweens, node) = Make();
        var calls = 0;
        // Each callback adds a different power of ten, so the total tells which ones ran. A total
        // of 1 means one update and nothing else.
        var move = node.MoveAnchored(new Vector2(100, 0), 1f).OnUpdate(() => calls++).OnComplete(() => calls += 100).OnKill(() => calls += 1000);
        var seq = tweens.Sequence().Append(node.ScaleTo(2, 0.5f)).AppendCallback(() => calls += 10000);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(1, calls);

        node.DestroyNow();
        // Two seconds outlast both tweens, so a callback that survived the node would have shown
        // up by now.
        loop.RunFrames(8, 0.25f);

        Assert.Equal(1, calls);
        Assert.False(move.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(0, tweens.Count);
        // The task must still complete although OnComplete and OnKill stay silent, or code
        // awaiting the tween would hang.
        Assert.True(move.AsTask().IsCompleted);
    }

    [Fact]
    public void A_newer_tween_on_the_same_property_kills_the_older_one()
    {
        var (loop, _, node) = Make();
        var log = new List<string>();
        var first = node.MoveAnchored(new Vector2(100, 0), 1f).OnKill(() => log.Add("first killed")).OnComplete(() => log.Add("first done"));
        // Scale is a different property, so replacing the move must leave it alone. Its 2 s end on
        // the eighth frame, and OnKill then runs for a natural finish as well.
        var scale = node.ScaleTo(3, 2f).OnKill(() => log.Add("scale killed"));
        loop.RunFrames(2, 0.25f);

        var second = node.MoveAnchored(new Vector2(0, 50), 1f).SetEase(Ease.Linear);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(new[] { "first killed" }, log);
        Assert.False(first.IsActive);

        // A part of the property ("Position.Y" under "Position") counts as the same property.
        var y = node.MoveAnchoredY(-10, 0.25f);
        loop.RunFrames(1, 0.25f);
        Assert.False(second.IsActive);
        Assert.Equal(-10f, node.AnchoredPosition.Y);
        Assert.True(scale.IsActive);
        loop.RunFrames(4, 0.25f);
        Assert.Equal(new[] { "first killed", "scale killed" }, log);
        Assert.Equal(new Vector2(3), node.LocalScale);
        Assert.False(y.IsActive);
    }

    [Fact]
    public void Delay_reads_the_start_value_when_the_tween_begins()
    {
        var (loop, tweens, _) = Make();
        float v = 0;
        var t = tweens.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        loop.RunFrames(1, 0.25f);
        // Changed during the delay: the tween begins at 0.5 s and reads 4 there, so halfway
        // through it stands at 4 + (10 - 4) * 0.5 = 7.
        v = 4;
        loop.RunFrames(1, 0.25f);
        Assert.Equal(4f, t.StartValue);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(7f, v, 4);
    }

    [Fact]
    public void Loops_restart_and_yoyo()
    {
        var (loop, tweens, _) = Make();
        float restart = 0, yoyo = 0, forever = 0;
        var steps = 0;
        tweens.To(() => restart, x => restart = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2).OnStepComplete(() => steps++);
        var y = tweens.To(() => yoyo, x => yoyo = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var f = tweens.To(() => forever, x => forever = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // At 0.75 s each tween is halfway through its second pass: restart is climbing again, yoyo
        // is coming back down, and both read 0.5.
        loop.RunFrames(3, 0.25f);
        Assert.Equal(0.5f, restart, 4);
        Assert.Equal(0.5f, yoyo, 4);
        Assert.Equal(1, steps);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(1f, restart);
        Assert.Equal(0f, yoyo);
        Assert.False(y.IsActive);
        loop.RunFrames(20, 0.25f);
        Assert.True(f.IsActive);
        Assert.Equal(0f, forever, 4);
        // 24 frames are 6 s, or twelve passes of 0.5 s. An even number of yoyo passes ends at the
        // start value, hence the 0 above.
        Assert.Equal(12, f.CompletedLoops);
    }

    [Fact]
    public void Kept_tween_plays_backwards_and_restarts_by_id()
    {
        var (loop, tweens, node) = Make();
        node.AnchoredPosition = new Vector2(10, 0);
        var rewound = 0;
        // Without SetAutoKill(false) the tween would be gone once complete, leaving nothing to
        // play backwards or restart.
        var move = node.MoveAnchored(new Vector2(110, 0), 0.5f).SetEase(Ease.Linear).SetAutoKill(false).SetId("go").OnRewind(() => rewound++);
        loop.RunFrames(3, 0.25f);
        Assert.True(move.IsComplete);
        Assert.True(move.IsActive);
        Assert.Equal(110f, node.AnchoredPosition.X);

        // Matched here by its target node, and below by its id. Halfway between 10 and 110 is 60
        // in either direction.
        Assert.Equal(1, tweens.PlayBackwards(node));
        loop.RunFrames(1, 0.25f);
        Assert.Equal(60f, node.AnchoredPosition.X, 3);
        loop.RunFrames(2, 0.25f);
        Assert.Equal(10f, node.AnchoredPosition.X);
        Assert.Equal(1, rewound);

        tweens.Restart("go");
        loop.RunFrames(1, 0.25f);
        Assert.Equal(60f, node.AnchoredPosition.X, 3);
        // Rewind takes effect at once, with no frame in between, and leaves the tween paused.
        tweens.Rewind("go");
        Assert.Equal(10f, node.AnchoredPosition.X);
        Assert.False(move.IsPlaying);
    }

    [Fact]
    public void Routines_yield_tweens_and_async_code_awaits_them()
    {
        var (loop, tweens, node) = Make();
        var host = node.AddComponent<Host>();
        long resumedAt = -1, awaitedAt = -1;
        IEnumerator Body()
        {
            yield return node.ScaleTo(2, 0.5f);
            resumedAt = loop.Time.FrameCount;
        }
        host.StartRoutine(Body());
        async Task Await()
        {
            // The getter and setter do nothing useful; the tween serves purely as a 0.75 s timer
            // to await.
            await tweens.To(() => 0f, _ => { }, 1f, 0.75f);
            awaitedAt = loop.Time.FrameCount;
        }
        loop.MainThread.Post(() => _ = Await());
        loop.RunFrames(6, 0.25f);
        // The tween completes in frame 2's animate phase; the routine sees it in frame 3.
        Assert.Equal(3, resumedAt);
        Assert.InRange(awaitedAt, 4, 5);
    }

    [Fact]
    public void FinishAll_plays_everything_to_its_end_including_what_callbacks_start()
    {
        var (_, tweens, node) = Make();
        float v = 0;
        // The follow-up tween does not exist until the sequence completes, so FinishAll has to
        // pick up work added while it runs. The endless loop has no end to jump to and stays as
        // the one remaining tween.
        tweens.Sequence().Append(node.MoveAnchoredX(5, 1f)).OnComplete(() => tweens.To(() => v, x => v = x, 3f, 2f));
        var forever = node.ScaleTo(2, 1f).SetLoops(-1);
        tweens.FinishAll();
        Assert.Equal(5f, node.AnchoredPosition.X);
        Assert.Equal(3f, v);
        Assert.True(forever.IsActive);
        Assert.Equal(1, tweens.Count);
    }

    [Fact]
    public void Punch_and_shake_return_to_the_start()
    {
        var (loop, _, node) = Make();
        node.AnchoredPosition = new Vector2(5, 5);
        var moved = false;
        // Records any departure from the start; without it, a shake that did nothing would pass
        // the final checks.
        node.ShakeAnchored(0.5f, new Vector2(20, 20)).OnUpdate(() => moved |= node.AnchoredPosition != new Vector2(5, 5));
        node.PunchScale(new Vector2(0.5f), 0.5f);
        // 40 frames at 1/60 s are about 0.67 s, past the 0.5 s of both effects.
        loop.RunFrames(40, 1f / 60f);
        Assert.True(moved);
        Assert.Equal(new Vector2(5, 5), node.AnchoredPosition);
        Assert.Equal(Vector2.One, node.LocalScale);
    }

    [Fact]
    public void Local_position_is_the_pivot_in_the_parent_space()
    {
        var (loop, _, parent) = Make();
        parent.SizeDelta = new Vector2(200, 100);
        var child = parent.AddChild(new Node("c") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, AnchoredPosition = new Vector2(10, 20) });
        // The parent's pivot is its centre, so its lower-left corner is (-100, -50).
        Assert.Equal(new Vector2(-90, -30), child.LocalPosition);
        // Zero in local space is the parent's pivot, which lies (100, 50) from the lower-left
        // corner the child is anchored to.
        child.MoveLocal(Vector2.Zero, 0.25f);
        loop.RunFrames(1, 0.25f);
        Assert.Equal(new Vector2(100, 50), child.AnchoredPosition);
    }
}
