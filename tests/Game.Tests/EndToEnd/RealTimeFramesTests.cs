using Engine.Core;

namespace Game.Tests.EndToEnd;

/// <summary>The end-to-end waits give up after a count of frames, the frames in which the client awaited an answer not counted.</summary>
public sealed class RealTimeFramesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void A_wait_that_cannot_be_met_fails_after_its_frames_that_awaited_no_answer(int awaitedFrames)
    {
        var loop = new GameLoop();
        var answers = new AwaitedAnswers { Held = () => loop.Time.FrameCount < awaitedFrames ? 1 : 0 };
        RealTimeFrames.Track(loop, answers);
        var e = Assert.Throws<TimeoutException>(() => RealTimeFrames.StepUntil(loop, () => false, () => "nothing", frames: 40));
        Assert.StartsWith("not reached in 40 frames", e.Message);
        Assert.Equal(40 + awaitedFrames, loop.Time.FrameCount);
    }

    [Fact]
    public void A_wait_ends_on_the_frame_its_condition_holds()
    {
        var loop = new GameLoop();
        RealTimeFrames.StepUntil(loop, () => loop.Time.FrameCount == 7, () => "frame 7", frames: 40);
        Assert.Equal(7, loop.Time.FrameCount);
    }
}
