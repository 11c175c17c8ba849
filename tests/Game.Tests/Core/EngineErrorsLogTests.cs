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
}
