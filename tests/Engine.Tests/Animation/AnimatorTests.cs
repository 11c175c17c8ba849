/*
 * Checks the animator by stepping a game loop a quarter second at a time and comparing state
 * names, alpha values and finished states with timings worked out by hand. Triggers and Play
 * change the state at once, while motions advance only as the loop runs frames. The presets write
 * alpha through the setter they are given, so a captured local shows the motion's value without
 * any rendering.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using R3;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Switch_trigger_runs_its_states_in_order_and_reports_each_finished()
    {
        var loop = new GameLoop();
        float alpha = 0;
        var animator = loop.Add(new Node("curtain")).AddComponent(new Animator(AnimatorPresets.Curtain(() => alpha, a => alpha = a, fadeIn: 0.25f, fadeOut: 0.5f)));
        var finished = new List<string>();
        animator.StateFinished.Subscribe(s => finished.Add($"{s}@{loop.Time.FrameCount}"));
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("switch");
        Assert.Equal("SwitchIn", animator.CurrentState);
        Assert.Equal(0.25f, animator.CurrentStateLength);
        var states = new List<string?>();
        var alphas = new List<float>();
        // At 0.25 s a frame the fade-in fills frame 1 and the fade-out frames 2 and 3, so SwitchIn
        // is reported at frame 1 and SwitchOut at frame 3.
        for (int i = 0; i < 4; i++)
        {
            loop.RunFrames(1, 0.25f);
            states.Add(animator.CurrentState);
            alphas.Add(alpha);
        }

        Assert.Equal(new[] { "SwitchOut", "SwitchOut", "Idle", "Idle" }, states);
        Assert.Equal(new[] { 1f, 0.5f, 0f, 0f }, alphas);
        Assert.Equal(new[] { "SwitchIn@1", "SwitchOut@3" }, finished);
    }

    [Fact]
    public void Popup_rests_in_its_finish_states_keeps_early_triggers_and_freezes_while_disabled()
    {
        var loop = new GameLoop();
        float alpha = 1;
        var graph = AnimatorPresets.Popup(() => alpha, a => alpha = a, duration: 0.5f)
            .Trigger("close", "FadeOut", from: "FinishIn");
        var animator = loop.Add(new Node("popup")).AddComponent(new Animator(graph));

        animator.SetTrigger("close"); // only leads from FinishIn: waits for it
        animator.SetTrigger("FadeIn");
        Assert.Equal("FadeIn", animator.CurrentState);
        Assert.Equal(0f, alpha);
        loop.RunFrames(1, 0.25f);
        animator.Enabled = false;
        loop.RunFrames(4, 0.25f);
        Assert.Equal(0.5f, alpha, 4);
        animator.Enabled = true;
        // The last 0.25 s of FadeIn ends it, and the waiting close trigger leads on from FinishIn
        // within the same frame, so FinishIn is not seen between frames.
        loop.RunFrames(1, 0.25f);
        Assert.Equal("FadeOut", animator.CurrentState);
        loop.RunFrames(2, 0.25f);
        Assert.Equal("FinishOut", animator.CurrentState);
        Assert.Equal(0f, alpha);

        animator.Play("FadeIn");
        Assert.Equal("FadeIn", animator.CurrentState);
    }

    [Fact]
    public void A_motion_killed_from_outside_still_ends_its_state()
    {
        var loop = new GameLoop();
        var graph = new AnimatorGraph("Grow")
            .State("Grow", a => a.Node.ScaleTo(2, 1f), next: "Done")
            .State("Done");
        var animator = loop.Add(new Node("n")).AddComponent(new Animator(graph));
        var finished = new List<string>();
        animator.StateFinished.Subscribe(finished.Add);
        loop.RunFrames(2, 0.25f);

        // Half way through the one-second growth. The kill itself moves the state on, with no
        // further frame, so a state can't hang on a motion that is gone.
        Assert.Equal(1, animator.Node.KillTweens());
        Assert.Equal("Done", animator.CurrentState);
        Assert.Equal(new[] { "Grow" }, finished);
    }
}
