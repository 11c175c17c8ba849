using Engine.Tests.Rendering;
using Game.Data.Tutorial;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The whole newbie tutorial in a real window, as a new player plays it against the local game server: from the first
/// story to the tutorial's end in one run, tapping only what each step points at. Each step's picture, taken as its
/// first tap is due, must draw its screen (not a black or bare frame); the pictures go to the "tutorial" sheet. Two
/// stories are left with their skip button: it ends a story at once, or brings its choice at once.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class TutorialWindowTests(GameWindowFixture window)
{
    // The most of a step's picture that may be black: the naming shows its popup on black.
    const double MaxBlack = 0.95;
    // A skipped story is gone within its fade: a handful of frames, not the length of its lines.
    const int SkipFrames = 30;

    [GameWindowFact]
    // Synchronous from start to end, its server started and stopped by blocking waits: the window's drawing context
    // belongs to the thread that made it, and an await could go on on another thread.
    public void A_new_player_plays_the_whole_tutorial_and_every_step_draws_its_screen()
    {
        var server = DevServer.StartAsync(user: DevServer.NewPlayer).GetAwaiter().GetResult();
        try { Play(server); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    void Play(DevServer server)
    {
        var dir = SheetFolder.For("tutorial");
        using var run = new TutorialRun(server, new PortraitWindow(window.Renderer));
        var shots = new SortedDictionary<TutorNewbieStep, string>();
        string Shoot(string name)
        {
            var path = Path.Combine(dir, name + ".png");
            window.Renderer.RequestScreenshot(path);
            run.E2E.Frames(1);
            return path;
        }
        var taps = new Dictionary<TutorNewbieStep, int>();
        run.BeforeTap = step =>
        {
            var n = taps[step] = taps.GetValueOrDefault(step) + 1;
            if (n == 1) shots[step] = Shoot($"{(int)step:00}-{step}");
            // Every lesson of stage 1-3, one step of several pointers: no earlier pointer may stay beside the next one.
            else if (step == TutorNewbieStep.Stage_1_3) Shoot($"{(int)step:00}-{step}-{n}");
        };
        // The first story stops its skip at its choice, the eighth has none.
        run.SkipStoriesAt.UnionWith([TutorNewbieStep.Msg_Avg1_0, TutorNewbieStep.Msg_Avg5]);

        run.PlayUntil(() => run.Tutorial.IsNewbieTutorialComplete, "the tutorial's end");
        run.E2E.Frames(30);
        shots[TutorNewbieStep.Msg_End] = Shoot($"{(int)TutorNewbieStep.Msg_End:00}-{TutorNewbieStep.Msg_End}");

        var report = new List<string>();
        var failures = new List<string>();
        foreach (var (step, picture) in shots)
        {
            var (drawn, black) = Look(picture);
            report.Add($"{(int)step:00} {step}: {drawn:P1} drawn, {black:P1} black");
            if (drawn < CheckSheetPicturesAttribute.MinDrawn) failures.Add($"{step}: draws next to nothing ({drawn:P1})");
            if (black > MaxBlack) failures.Add($"{step}: a black frame ({black:P1} black)");
        }
        report.AddRange(run.Alerts.Select(a => $"alert at {a.step}: {a.text}"));
        File.WriteAllLines(Path.Combine(dir, "steps.txt"), report);
        var missing = Enum.GetValues<TutorNewbieStep>().Where(s => !shots.ContainsKey(s)).ToList();
        Assert.True(missing.Count == 0, "steps without a picture: " + string.Join(", ", missing));
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n--\n" + string.Join("\n", report));

        Assert.Equal([(TutorNewbieStep.Msg_Avg1_0, "a choice"), (TutorNewbieStep.Msg_Avg1_0, "the end"), (TutorNewbieStep.Msg_Avg5, "the end")],
            run.Skipped.Select(s => (s.step, s.to)));
        Assert.All(run.Skipped, s => Assert.True(s.frames <= SkipFrames, $"a skip at {s.step} took {s.frames} frames to reach {s.to}"));
        // No tap meets an alert; from the companion's story on nothing needs closing but what a lesson points at (before
        // it, the login's announcement and the rewards and level-ups of the stages are closed as a player would).
        report.AddRange(run.Closed.Select(c => $"closed at {c.step}: {c.popup}"));
        File.WriteAllLines(Path.Combine(dir, "steps.txt"), report);
        Assert.Empty(run.Alerts);
        Assert.DoesNotContain(run.Closed, c => c.step >= TutorNewbieStep.Msg_Avg11);
    }

    // The share of the portrait screen that shows a shape, and the share that is black.
    static (double drawn, double black) Look(string picture)
    {
        int width = GameWindowFixture.Height * 9 / 16;
        var png = new PngPixels(picture);
        var black = (double)png.Count(0, 0, width, png.Height, c => c.R < 12 && c.G < 12 && c.B < 12) / (width * png.Height);
        return (DrawnShare.Of(picture, screenWidth: width, reach: 6, threshold: CheckSheetPicturesAttribute.ShapeStep), black);
    }
}
