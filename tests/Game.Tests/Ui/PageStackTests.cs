/*
 * Checks how the UI manager keeps its stack of pages, basicUIPageList, through opening, back,
 * home, root opens and close-all. Opens and closes run as queued sequences, so a test starts one,
 * runs frames until it is done, and compares the stack, bottom page first, with the nodes that are
 * active or destroyed. Pages write what happens to them into a shared Journal, which keeps the
 * order and time of events that the end state no longer shows. Push returns with the page open,
 * while Ui.ShowPage only begins the opening, which the tests of half-open pages need.
 */
using Engine.Core;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Ui;
using R3;
using static Game.Tests.Ui.UiTestScreens;

namespace Game.Tests.Ui;

public sealed class PageStackTests : IDisposable
{
    readonly ScreenHost _host = new(Standard);
    UIManager Ui => _host.UIManager;
    Journal Journal => _host.Get<Journal>();

    public void Dispose() => _host.Dispose();

    string[] Stack() => Ui.basicUIPageList.Select(p => p.Node.Name).ToArray();

    TestPage Open(string id, bool root = false) => _host.Push<TestPage>(id, rootPage: root);

    [Fact]
    public void Opening_a_page_hides_the_one_below_after_its_loading()
    {
        var a = Open(Home, root: true);
        var callbackAt = -1;
        var node = Ui.ShowPage(_host.Template(B), onPageShown: () => callbackAt = Journal.Entries.Count);
        var b = node.GetComponent<TestPage>()!;
        // ShowPage returns the node at once and the loading only goes on as frames run, so a value
        // set here still holds the page back.
        b.LoadingFrames = 5;

        // After two of the five loading frames the new page is active but fully see-through, and
        // neither the stack nor the page below has changed.
        _host.RunFrames(2);
        Assert.True(b.InLoading);
        Assert.True(node.ActiveInHierarchy);
        Assert.Equal(0f, FadeGroup.AlphaOf(node));
        Assert.True(a.Node.ActiveSelf);
        Assert.Equal([Home], Stack());

        _host.RunUntil(() => Ui.CurrentPage == b, because: "B shown");
        Assert.False(a.Node.ActiveSelf);
        Assert.True(b.Node.ActiveSelf);
        Assert.Equal(1f, FadeGroup.AlphaOf(node));
        Assert.Equal([Home, B], Stack());
        // The entry count at the callback equals the index of the next entry: with 4 entries
        // written by then, "shown" must be entry 4.
        Assert.Equal(Journal.Entries.IndexOf(B + " shown"), callbackAt); // the callback comes just before the page's own call
    }

    [Fact]
    public void Back_brings_the_page_below_back_and_tells_it_after_a_pause()
    {
        var a = Open(Home, root: true);
        var b = Open(B);

        var start = _host.Loop.Time.Time;
        Ui.Onback();
        Assert.True(a.Node.ActiveSelf); // at once
        Assert.Equal([Home], Stack());
        Assert.Contains(B + " close", Journal.Entries);

        // Home wrote its first "shown" when it was opened, so the second one marks its return.
        _host.RunUntil(() => b.Node.IsDestroyed && Journal.Entries.Count(e => e == Home + " shown") == 2, because: "back done");
        Assert.InRange(Journal.Times.Last() - start, UIManager.PageShownDelay - 1e-4, UIManager.PageShownDelay + 0.02);
    }

    [Fact]
    public void Back_and_home_with_one_page_change_nothing()
    {
        var a = Open(Home, root: true);
        Ui.Onback();
        Ui.OnMainPage();
        _host.RunSeconds(0.5f);
        Assert.Equal([Home], Stack());
        Assert.False(a.IsGone);
    }

    [Fact]
    public void Home_from_four_pages_closes_the_middle_at_once_and_the_top_in_the_same_step()
    {
        var home = Open(Home, root: true);
        Open(B);
        Open(C);
        var d = _host.Push<OtherTestPage>(D);
        // Cleared so that the entries below come from the home step alone. They are read before a
        // frame runs, so the closes happen inside the click, from the lower pages up to the top
        // one.
        Journal.Entries.Clear();

        d.OnHomeBtnClick();
        Assert.Equal([B + " close", C + " close", D + " close"], Journal.Entries);
        Assert.True(home.Node.ActiveSelf);
        Assert.Equal([Home], Stack());

        _host.RunUntil(() => Journal.Entries.Contains(Home + " shown"), because: "home shown");
        _host.RunFrames(2);
        Assert.All(new[] { B, C, D }, name => Assert.False(_host.Exists(name)));
    }

    [Fact]
    public void Home_with_the_home_page_in_the_middle_keeps_only_it()
    {
        // Home lies between two pages here, so it cannot be taken from the bottom of the stack: B,
        // Home, C has to become Home alone, and Home, hidden under C, has to be shown again.
        Open(B, root: true);
        Open(Home);
        Open(C);

        Ui.OnMainPage();
        _host.RunSeconds(0.2f);
        Assert.Equal([Home], Stack());
        Assert.True(_host.Find(Home).ActiveSelf);
        Assert.False(_host.Exists(B));
        Assert.False(_host.Exists(C));
    }

    [Fact]
    public void Home_without_a_home_page_is_safe_and_changes_nothing()
    {
        Open(B, root: true);
        Open(C);
        Ui.OnMainPage();
        _host.RunSeconds(0.3f);
        Assert.Equal([B, C], Stack());
        Assert.True(_host.Find(C).ActiveSelf);
    }

    [Fact]
    public void A_root_open_destroys_every_page_and_leaves_the_new_one_alone()
    {
        Open(Home, root: true);
        Open(B);
        Open(C);

        var d = _host.Push<OtherTestPage>(D, rootPage: true);
        _host.RunFrames(2);
        Assert.Equal([D], Stack());
        Assert.True(d.isRoot);
        Assert.All(new[] { Home, B, C }, name => Assert.False(_host.Exists(name)));
    }

    [Fact]
    public void Close_all_without_animation_empties_the_stack_at_once()
    {
        var hooks = 0;
        Open(Home, root: true).onCloseAnimation = () => hooks++;
        Open(B).onCloseAnimation = () => hooks++;

        Ui.CloseAllPage(runCloseAnimation: false);
        Assert.Empty(Ui.basicUIPageList);
        // The list is empty as soon as the call returns; the nodes are looked for after some
        // frames, in which no close hook may run either.
        _host.RunSeconds(0.1f);
        Assert.Equal(0, hooks);
        Assert.False(_host.Exists(Home));
        Assert.False(_host.Exists(B));
    }

    [Fact]
    public void A_page_with_a_close_animation_hook_runs_it_and_waits_before_it_goes()
    {
        var hooks = 0;
        Open(Home, root: true);
        var b = Open(B);
        b.onCloseAnimation = () => hooks++;
        Ui.Onback();
        // The hook has run by 0.2 s while the node is still there; by 0.5 s it is gone, so the
        // wait ends between the two.
        _host.RunSeconds(0.2f);
        Assert.Equal(1, hooks);
        Assert.False(b.Node.IsDestroyed);
        _host.RunSeconds(0.3f);
        Assert.True(b.Node.IsDestroyed);
    }

    [Fact]
    public void Showing_a_page_already_in_the_stack_moves_it_to_the_top()
    {
        var home = Open(Home, root: true);
        var b = Open(B);
        Open(C);

        // Opening it again reuses the same page and moves its entry, so the two backs below meet
        // two pages and no leftover entry.
        var again = Open(B);
        Assert.Same(b, again);
        Assert.Equal([Home, C, B], Stack());
        Assert.False(home.Node.ActiveSelf);

        Ui.Onback();
        _host.RunSeconds(0.2f);
        Assert.Equal([Home, C], Stack());
        Ui.Onback();
        _host.RunSeconds(0.2f);
        Assert.Equal([Home], Stack());
    }

    [Fact]
    public void Sequences_asked_for_together_run_one_after_another()
    {
        Open(Home, root: true);
        // The second open and the back wait in the queue while this page loads for ten frames. The
        // stack then grows to Home, B, C and loses C again.
        var b = Ui.ShowPage(_host.Template(B)).GetComponent<TestPage>()!;
        b.LoadingFrames = 10;
        Ui.ShowPage(_host.Template(C));
        Ui.Onback(); // queued behind both opens: it closes C, not B

        _host.RunUntil(() => !Ui.Transitions.Busy, because: "queue empty");
        Assert.Equal([Home, B], Stack());
        Assert.True(b.Node.ActiveSelf);
        Assert.False(_host.Exists(C));
        Assert.True(Journal.Entries.IndexOf(B + " shown") < Journal.Entries.IndexOf(C + " loading"));
    }

    [Fact]
    public void Close_all_also_closes_a_page_still_opening()
    {
        Open(Home, root: true);
        var b = Ui.ShowPage(_host.Template(B)).GetComponent<TestPage>()!;
        b.LoadingFrames = 10;
        // Two frames in, the page is still loading and not yet in the stack, so a close-all that
        // read the stack alone would leave it behind.
        _host.RunFrames(2);

        Ui.CloseAllPage();
        _host.RunUntil(() => !Ui.Transitions.Busy, because: "queue empty");
        _host.RunFrames(2);
        Assert.Empty(Ui.basicUIPageList);
        Assert.True(b.Node.IsDestroyed);
    }

    [Fact]
    public void The_lookup_by_kind_returns_the_lowest_page()
    {
        Open(Home, root: true);
        var d = _host.Push<OtherTestPage>(D);
        // Two pages of one kind are open, and the search takes the one nearer the bottom. A kind
        // that is not in the stack gives null.
        _host.Push<OtherTestPage>("PageE");
        Assert.Same(d, Ui.GetPageInBasicUIPageList<OtherTestPage>());
        Assert.Null(Ui.GetPageInBasicUIPageList<PopupContainer>());
    }

    [Fact]
    public void The_default_animation_switches_the_curtain_and_a_root_open_holds_the_input_blocker()
    {
        Open(Home, root: true);
        var old = Open(B);
        var curtain = Ui.blackBlocker!.Node;

        // With the animation on, the curtain leaves its resting parent for the page layer during
        // the switch and goes back afterwards. The root open also holds one alpha blocker, which
        // has to be returned or input would stay blocked.
        Ui.ShowPage(_host.Template(C), rootPage: true, skipAnim: false);
        _host.RunUntil(() => curtain.ActiveSelf, because: "curtain up");
        Assert.Same(Ui.basicUI, curtain.Parent);
        Assert.Equal(1, Ui.alphaBlockerCount);
        Assert.True(Ui.alphaBlocker!.Node.ActiveSelf);

        _host.RunUntil(() => !Ui.Transitions.Busy, because: "open done");
        _host.RunFrames(1);
        Assert.False(curtain.ActiveSelf);
        Assert.Same(Ui.blocker, curtain.Parent);
        Assert.Equal(0, Ui.alphaBlockerCount);
        Assert.True(old.Node.IsDestroyed);
        Assert.Equal([C], Stack());
    }

    [Fact]
    public void A_page_in_front_of_popups_hides_them_until_its_back_button()
    {
        Open(Home, root: true);
        var popup = _host.ShowPopup<TestPopup>("PopupA");
        Assert.Equal(1, Ui.blurCount);

        // The popup is hidden and its blur reference given back within this call, before a frame
        // runs. The back button undoes both just as directly, so the count goes 1, 0, 1.
        var page = Ui.ShowPage(_host.Template(B), inFrontOfPopup: true).GetComponent<TestPage>()!;
        Assert.False(popup.Node.ActiveSelf);
        Assert.Equal(0, Ui.blurCount);
        _host.RunUntil(() => Ui.CurrentPage == page, because: "B shown");

        page.OnBackBtnClicked();
        Assert.True(popup.Node.ActiveSelf);
        Assert.Equal(1, Ui.blurCount);
    }

    [Fact]
    public void Back_tells_the_page_then_the_manager_before_the_page_below_is_current()
    {
        Open(Home, root: true);
        var b = Open(B);
        var order = new List<string>();
        b.onPageBack.Subscribe(_ => order.Add("page"));
        Ui.onPageBack.Subscribe(_ => order.Add("manager"));
        b.OnBackBtnClicked();
        // No frame has run since the click, so both events fire inside it, in this order.
        Assert.Equal(["page", "manager"], order);
        _host.RunSeconds(0.2f);
        Assert.Equal(Home, Ui.CurrentPage!.Node.Name);
    }
}
