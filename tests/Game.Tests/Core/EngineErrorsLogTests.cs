using Engine.Core;
using Game.Core;
using Game.Tests.Net.LoginScene;

namespace Game.Tests.Core;

/// <summary>An exception a screen's component throws is in the game's log, where a player's report and the robot player read it.</summary>
[Collection(CoreStatics.Name)]
public sealed class EngineErrorsLogTests
{
    sealed class FailingStart : Component
    {
        public bool Started { get; private set; }

        protected override void Start()
        {
            Started = true;
            throw new InvalidOperationException("a page's start failed");
        }
    }

    [Fact]
    public void An_exception_in_a_components_start_is_logged_as_an_exception()
    {
        using var host = new LoginSceneHost();
        var lines = new List<string>();
        void Line(string line) { lock (lines) lines.Add(line); }
        Logger.LineWritten += Line;
        try
        {
            var failing = new Node("Failing");
            failing.AddComponent<FailingStart>();
            // Under the root, which is active from the first frame on: the UI's layer waits for the login scene.
            host.Loop.Root.AddChild(failing);
            host.Loop.RunFrames(2, LoginSceneHost.FrameTime);
            Assert.True(failing.GetComponent<FailingStart>()!.Started, "the component never started");
        }
        finally { Logger.LineWritten -= Line; }
        Assert.Contains(lines, l => l.Contains(" [EXCEPTION] ", StringComparison.Ordinal) && l.Contains("a page's start failed", StringComparison.Ordinal));
    }

    // The robot player takes the engine's reports while it plays a screen; a sink set meanwhile (the game's log sets
    // its own as it is first used) still takes them once the robot gives them back.
    [Fact]
    public void A_sink_set_while_the_robot_takes_the_engines_reports_stays_when_it_gives_them_back()
    {
        var before = EngineErrors.Sink;
        var reached = false;
        try
        {
            using var loop = new GameLoop(new System.Numerics.Vector2(720, 1280));
            using (global::Crawler.ErrorLines.Capture(new global::Crawler.CrawlEvents(), loop))
                EngineErrors.Sink = (_, _) => reached = true;
            EngineErrors.Sink(new InvalidOperationException("after the robot"), null);
        }
        finally { EngineErrors.Sink = before; }
        Assert.True(reached, "the sink set meanwhile was put aside");
    }
}
