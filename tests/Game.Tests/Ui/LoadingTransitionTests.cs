/*
 * Drives the UI manager's page-out, loading screen and page-in, and its timed loading blocker, on
 * a simulated loop that the tests step by hand. A test starts a sequence, moves the host on with
 * RunUntil or RunSeconds, and then reads the flags, nodes and counters left behind. A page-out
 * raises alphaBlockerCount and the matching page-in lowers it, so a wrong count would leave input
 * blocked. xUnit builds the class anew for each test case, so no state passes between them.
 */
using Engine.Core;
using Game.Tests.TestHost;
using Game.Ui;
using R3;

namespace Game.Tests.Ui;

public sealed class LoadingTransitionTests : IDisposable
{
    readonly ScreenHost _host = new();
    UIManager Ui => _host.UIManager;

    /// <summary>
    /// Both graphics are cut to 0.1 s so that they end well before the minimum loading time, which
    /// is then what the first test measures.
    /// </summary>
    public LoadingTransitionTests()
    {
        Ui.pageOutSpine!.Duration = 0.1f;
        Ui.pageInSpine!.Duration = 0.1f;
    }

    public void Dispose() => _host.Dispose();

    double Now => _host.Loop.Time.Time;

    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(2f, 0f)]
    public void The_page_in_waits_out_the_minimum_loading_time(float startAfter, float expectedWait)
    {
        var pageOutStart = Now;
        var called = false;
        Ui.StartRoutine(Ui.ShowPageOut(() => called = true));
        Assert.Equal(1, Ui.alphaBlockerCount);
        _host.RunUntil(() => called, because: "page-out callback");
        Assert.True(Ui.loadingScreen!.ActiveSelf);
        // The page-out has already used part of startAfter, so only the rest is run: if the
        // callback came at 0.1 s, the first case runs 0.1 s more and asks for the page-in at 0.2
        // s. The expected wait of 0.5 s then starts the graphic at 0.7 s.
        _host.RunSeconds(startAfter - (float)(Now - pageOutStart));

        var pageInAsked = Now;
        var ended = false;
        Ui.StartRoutine(Ui.ShowPageIn(() => ended = true));
        Assert.Equal(0, Ui.alphaBlockerCount);
        _host.RunUntil(() => Ui.pageInSpine!.Node.ActiveSelf, because: "page-in started");
        Assert.InRange(Now - pageInAsked, expectedWait - 0.001, expectedWait + 0.05);

        _host.RunUntil(() => ended, because: "page-in ended");
        Assert.False(Ui.loadingScreen.ActiveSelf);
        Assert.False(Ui.pageInSpine!.Node.ActiveSelf);
        Assert.False(Ui.pageOutSpine!.Node.ActiveSelf);
        Assert.False(Ui.IsTransitionShowing);
    }

    [Fact]
    public void Skipping_the_page_in_drops_the_loading_screen_right_after_the_callback()
    {
        var loadingSeenActive = false;
        var ended = false;
        var r = Ui.StartRoutine(Ui.ShowPageInPageOut(() => loadingSeenActive = Ui.loadingScreen!.ActiveSelf, () => ended = true, skipPageIn: true));
        _host.RunUntil(() => r.IsDone, because: "done");
        Assert.True(loadingSeenActive);
        Assert.True(ended);
        Assert.False(Ui.loadingScreen!.ActiveSelf);
        Assert.False(Ui.pageInSpine!.Node.ActiveSelf);
        Assert.Equal(0, Ui.alphaBlockerCount);
    }

    [Fact]
    public void A_transition_graphic_that_never_ends_is_given_up_after_its_grace()
    {
        _host.Loop.Time.TimeScale = 0; // the graphics run on scaled time: they stand still
        var ended = false;
        var r = Ui.StartRoutine(Ui.ShowPageInPageOut(endAction: () => ended = true));
        // TimeScale 0 stops the graphics but not the grace, which therefore has to run on unscaled
        // time. One grace ends the page-out only, so the routine is not done yet.
        _host.RunSeconds(UIManager.TransitionGrace);
        Assert.False(r.IsDone);
        _host.RunSeconds(UIManager.TransitionGrace + 0.5f); // the page-out's grace, then the page-in's
        Assert.True(ended);
        Assert.False(Ui.IsTransitionShowing);
    }

    [Fact]
    public void A_scene_load_is_let_through_once_it_reaches_ninety_percent()
    {
        var built = 0;
        _host.Loop.Scenes.Register("Battle", _ => built++);
        SceneLoadOperation? op = null;
        var post = false;
        Ui.ShowPageOut(() => op = _host.Loop.Scenes.LoadAsync("Battle"), () => post = true);
        _host.RunUntil(() => post, because: "page-out done");
        // The page-out reports its end while the load is still held before activation, so the
        // scene's builder has not run.
        Assert.Equal(0, built);
        _host.RunUntil(() => op!.IsDone, because: "scene activated");
        Assert.Equal(1, built);
        Assert.Equal(1, Ui.alphaBlockerCount); // the next scene's page-in lowers it
    }

    [Fact]
    public void A_failing_callback_does_not_leave_the_screen_covered()
    {
        Action failing = () => throw new InvalidOperationException("boom");
        // No page-in is asked for here, so the zero count below shows that the page-out takes its
        // own blocker back when the callback throws.
        Ui.StartRoutine(Ui.ShowPageOut(failing));
        _host.RunSeconds(2f);
        Assert.Equal(0, Ui.alphaBlockerCount);
        Assert.False(Ui.IsTransitionShowing);
    }

    [Fact]
    public void The_async_loading_blocker_times_out_without_a_value()
    {
        var errors = 0;
        var values = 0;
        var result = Ui.ShowLoadingBlockerAsyn(new Subject<int>(), 10f, onError: () => errors++);
        result.Subscribe(_ => values++);
        Assert.True(Ui.LoadingBlocker!.ActiveSelf);
        // The checks at 9.9 s and 10.1 s lie on either side of the 10 s limit; the subject never
        // emits, so only onError runs.
        _host.RunSeconds(9.9f);
        Assert.True(Ui.LoadingBlocker.ActiveSelf);
        _host.RunSeconds(0.2f);
        Assert.False(Ui.LoadingBlocker.ActiveSelf);
        Assert.Equal(1, errors);
        Assert.Equal(0, values);
    }

    [Fact]
    public void The_async_loading_blocker_hands_on_the_first_value()
    {
        var source = new Subject<string>();
        var completes = 0;
        var got = new List<string>();
        Ui.ShowLoadingBlockerAsyn(source, 10f, onComplete: () => completes++).Subscribe(got.Add);
        source.OnNext("first");
        source.OnNext("second");
        Assert.Equal(["first"], got);
        Assert.Equal(1, completes);
        Assert.False(Ui.LoadingBlocker!.ActiveSelf);
        // Runs past the 10 s limit to show that the timeout does not complete a finished wait a
        // second time.
        _host.RunSeconds(11f);
        Assert.Equal(1, completes);
    }
}
