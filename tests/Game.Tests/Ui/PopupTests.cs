/*
 * Tests the UI manager's popups and overlays and its counters for input blocker, black blocker and
 * blur. An open popup sits on one of two layers: popupCanvas holds what is in front, and the popup
 * holder takes those sent behind until a close brings one back. A popup takes a blur reference as
 * it opens and gives it back when it is closed, hidden or destroyed, so many tests end on
 * blurCount. Fades, closes and destruction need frames, hence the short runs between the steps.
 */
using Game.Core.Sound;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Ui;
using R3;
using static Game.Tests.Ui.UiTestScreens;

namespace Game.Tests.Ui;

public sealed class PopupTests : IDisposable
{
    readonly ScreenHost _host = new(Standard);
    UIManager Ui => _host.UIManager;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Comes back with the popup opened and its blur reference taken. Tests that watch the opening,
    /// or must set a field before it, call Ui.ShowPopup instead. With move false, a popup already
    /// in front stays there.
    /// </summary>
    TestPopup Show(string id, bool move = true) => _host.ShowPopup<TestPopup>(id, move);

    [Fact]
    public void A_new_popup_sends_the_open_one_to_the_holder_and_closing_it_brings_that_one_back()
    {
        var a = Show("PopupA");
        var b = Ui.ShowPopup<TestPopup>(_host.Template("PopupB"));
        Assert.Same(Ui.popup, a.Node.Parent);
        Assert.Same(Ui.popupCanvas, b.Node.Parent);

        // One opening is looked at three times: after a frame it is almost see-through and larger
        // than 1, about 0.1 s later smaller than 1, and after 0.25 s at rest.
        _host.RunFrames(1);
        Assert.InRange(FadeGroup.AlphaOf(b.Node), 0.001f, 0.2f);
        Assert.True(b.Node.LocalScale.X > 1f, "the popup shows a little larger first");
        _host.RunSeconds(0.1f);
        Assert.True(b.Node.LocalScale.X < 1f, "then a little smaller");
        _host.RunSeconds(0.15f);
        Assert.Equal(1f, FadeGroup.AlphaOf(b.Node), 3);
        Assert.Equal(Vector2.One, b.Node.LocalScale);

        b.OnClose();
        _host.RunFrames(2);
        Assert.Same(Ui.popupCanvas, a.Node.Parent);
        Assert.Equal(Vector2.Zero, a.Node.LocalPosition);
        Assert.True(b.Node.IsDestroyed);
    }

    [Fact]
    public void Popups_open_together_come_back_one_per_close_the_lowest_first()
    {
        var a = Show("PopupA");
        var b = Show("PopupB", move: false);
        var c = Show("PopupC");
        // The holder also has the popups' black nodes as children, so the list is narrowed to
        // popups. Its last child, the popup opened first, is the next to come back.
        var holderPopups = Ui.popup.Children.Where(n => n.GetComponent<PopupContainer>() != null).ToList();
        Assert.Equal([b.Node, a.Node], holderPopups);

        c.OnClose();
        _host.RunFrames(2);
        Assert.Same(Ui.popupCanvas, a.Node.Parent);
        Assert.Same(Ui.popup, b.Node.Parent);

        a.OnClose();
        _host.RunFrames(2);
        Assert.Same(Ui.popupCanvas, b.Node.Parent);
    }

    [Fact]
    public void Without_animation_a_popup_only_fades_and_gets_no_animation_component()
    {
        var p = Ui.ShowPopup<TestPopup>(_host.Template("PopupA"), needAnim: false);
        _host.RunFrames(1);
        Assert.Equal(Vector2.One, p.Node.LocalScale);
        Assert.Null(p.Node.GetComponent<PopupAnim>());
        Assert.True(FadeGroup.AlphaOf(p.Node) < 1f);

        var q = Ui.ShowPopup<TestPopup>(_host.Template("PopupB"));
        Assert.NotNull(q.Node.GetComponent<PopupAnim>());
    }

    [Fact]
    public void An_overlay_opened_with_a_slide_only_fades_and_is_listed_until_it_closes()
    {
        // An overlay goes under basicUI and not on the popup layers. The slide asked for leaves
        // its scale at 1, and it takes no blur reference.
        var overlay = Ui.ShowOverlay<TestOverlay>(_host.Template("Overlay"), AnimationType.SlideIn);
        Assert.Same(Ui.basicUI, overlay.Node.Parent);
        _host.RunFrames(1);
        Assert.Equal(Vector2.One, overlay.Node.LocalScale);
        Assert.Same(overlay, Ui.GetOverlayInPageList<TestOverlay>());
        _host.RunSeconds(0.3f);
        Assert.Equal(0, Ui.blurCount);

        overlay.OnClose();
        _host.RunFrames(2);
        Assert.Null(Ui.GetOverlayInPageList<TestOverlay>());
        Assert.True(overlay.Node.IsDestroyed);
    }

    [Fact]
    public void Blocker_counts_never_go_below_zero()
    {
        var blocker = Ui.alphaBlocker!.Node;
        Ui.AddAlphaBlocker();
        Ui.AddAlphaBlocker();
        Ui.lessAlphaBlocker();
        Assert.True(blocker.ActiveSelf);
        Ui.lessAlphaBlocker();
        Assert.False(blocker.ActiveSelf);
        // Were the count to fall to -1 here, the next add would only bring it to 0 and the blocker
        // would stay hidden.
        Ui.lessAlphaBlocker();
        Assert.Equal(0, Ui.alphaBlockerCount);
        Ui.AddAlphaBlocker();
        Assert.True(blocker.ActiveSelf);

        Ui.LessBlackBlocker();
        Assert.Equal(0, Ui.blackBlockerCount);
        Ui.AddBlackBlocker();
        Assert.True(Ui.blackBlocker!.Node.ActiveSelf);
        Ui.LessBlackBlocker();
        Assert.False(Ui.blackBlocker.Node.ActiveSelf);
    }

    [Fact]
    public void The_input_blocker_goes_in_front_of_open_popups_and_rests_under_the_blocker_node_otherwise()
    {
        Ui.AddAlphaBlocker();
        Assert.Same(Ui.blocker, Ui.alphaBlocker!.Node.Parent);
        Ui.lessAlphaBlocker();

        var p = Show("PopupA");
        // The blocker gets its parent when it is raised: with a popup open it joins the popup's
        // layer as a later sibling, which puts it in front.
        Ui.AddAlphaBlocker();
        Assert.Same(Ui.popupCanvas, Ui.alphaBlocker.Node.Parent);
        Assert.True(Ui.alphaBlocker.Node.SiblingIndex > p.Node.SiblingIndex);
    }

    [Fact]
    public void Blur_references_follow_the_popups_that_hold_them()
    {
        var a = Show("PopupA");
        var b = Show("PopupB");
        Assert.Equal(2, Ui.blurCount);
        a.OnClose();
        b.OnClose();
        _host.RunFrames(2);
        Assert.Equal(0, Ui.blurCount);

        _host.Loop.Scenes.Register("Next", _ => { });
        _host.Loop.Scenes.Load("Next");
        _host.RunFrames(1);
        Assert.Equal(0, Ui.blurCount);
    }

    [Fact]
    public void A_popup_without_its_open_routine_gives_back_no_reference_it_never_took()
    {
        var a = Show("PopupA");
        var quiet = Ui.ShowPopup<TestPopup>(_host.Template("PopupB"), moveBackgroundPopup: false);
        // Set after ShowPopup returns but before a frame runs, so the opening takes no reference.
        // The count of 1 belongs to the first popup, and closing this one must leave it alone.
        quiet.noAnimation = true;
        _host.RunSeconds(0.3f);
        Assert.Null(quiet.black);
        Assert.Equal(1, Ui.blurCount);
        quiet.OnClose();
        _host.RunFrames(2);
        Assert.Equal(1, Ui.blurCount);
        Assert.True(a.HoldsBlurReference);
    }

    [Fact]
    public void A_popup_destroyed_by_a_scene_load_gives_its_blur_reference_back()
    {
        // A node with this tag becomes the popup layer when its scene is loaded. The popup shown
        // on it later goes with the scene, without OnClose, so its reference has to come back
        // through its destruction; the manager then falls back to its own layer.
        var sceneLayer = new Node("ScenePopups") { Tag = UIManager.PopupCanvasTag };
        _host.Loop.Scenes.Register("WithLayer", l => l.Add(sceneLayer));
        _host.Loop.Scenes.Register("Other", _ => { });
        _host.Loop.Scenes.Load("WithLayer");
        Assert.Same(sceneLayer, Ui.popupCanvas);

        Show("PopupA");
        Assert.Equal(1, Ui.blurCount);
        _host.Loop.Scenes.Load("Other");
        Assert.Equal(0, Ui.blurCount);
        Assert.Same(Ui.OwnPopupLayer, Ui.popupCanvas);
    }

    [Fact]
    public void The_full_page_button_sits_behind_the_content_and_closes_the_popup()
    {
        var p = Show("PopupA");
        var clicked = 0;
        p.onFullPageBtnClicked = () => clicked++;
        Assert.NotNull(p.black);
        Assert.Same(Ui.popup, p.black!.Node.Parent);
        // Child 0 is drawn before its siblings, so the button lies behind the popup's content.
        Assert.Same(p.myFullPageBtn!.Node, p.Node.GetChild(0));

        p.isFullPagebuttonActive = false;
        _host.Click(p.myFullPageBtn.Node);
        _host.RunFrames(2);
        Assert.False(p.IsClosing);

        p.isFullPagebuttonActive = true;
        _host.Click(p.myFullPageBtn.Node);
        _host.RunFrames(2);
        // One count for two clicks: the click made while the button was switched off did nothing.
        Assert.Equal(1, clicked);
        Assert.True(p.Node.IsDestroyed);
        Assert.True(p.black.Node.IsDestroyed);
    }

    [Fact]
    public void Without_close_on_black_a_popup_still_takes_blur_and_plays_its_sounds()
    {
        var p = Ui.ShowPopup<TestPopup>(_host.Template("PopupA"));
        // Set before the first frame, so the opening makes neither the black node nor the
        // full-page button; blur and sounds must not depend on them.
        p.closeOnBlack = false;
        _host.RunSeconds(0.3f);
        Assert.Null(p.black);
        Assert.Null(p.myFullPageBtn);
        Assert.Equal(1, Ui.blurCount);
        Assert.Equal([SoundEffect.OpenPopup], _host.Sounds.Played);
        p.OnClose();
        _host.RunFrames(2);
        Assert.Equal([SoundEffect.OpenPopup, SoundEffect.ClosePopup], _host.Sounds.Played);
    }

    [Fact]
    public void Hiding_every_popup_hides_the_top_one_with_its_blocker_and_gives_back_one_blur_reference()
    {
        var a = Show("PopupA");
        var b = Show("PopupB");
        Assert.Equal(2, Ui.blurCount);
        Assert.Same(Ui.popup, a.Node.Parent);

        // This reaches the popup in front and its black node, so the count goes from 2 to 1 and
        // back, while the one in the holder keeps its reference.
        Ui.SetAllPopupEnable(false);
        Assert.False(b.Node.ActiveSelf);
        Assert.False(b.black!.Node.ActiveSelf);
        Assert.True(a.Node.ActiveSelf); // in the holder: left alone
        Assert.Equal(1, Ui.blurCount);

        Ui.SetAllPopupEnable(true);
        Assert.True(b.Node.ActiveSelf);
        Assert.True(b.black.Node.ActiveSelf);
        Assert.Equal(2, Ui.blurCount);
    }

    [Fact]
    public void A_popup_with_a_close_animation_stays_until_it_ends_while_the_one_below_comes_back()
    {
        var a = Show("PopupA");
        var b = Show("PopupB");
        var animated = 0;
        var closed = 0;
        // This hook only counts and destroys nothing, so the node is still there a second later.
        // The close delegate and the return of the popup below do not wait for it.
        b.onCloseAnimation = () => animated++;
        b.onCloseDelegate += () => closed++;

        b.OnClose();
        _host.RunFrames(1);
        Assert.Equal(1, closed);
        Assert.Equal(1, animated);
        Assert.Same(Ui.popupCanvas, a.Node.Parent);
        _host.RunSeconds(1f);
        Assert.False(b.Node.IsDestroyed);
    }

    [Fact]
    public void Close_all_closes_popups_on_both_layers()
    {
        var a = Show("PopupA");
        // Opening this one sends the first to the holder, so the close-all below has a popup to
        // find on either layer.
        var b = Show("PopupB");
        Ui.CloseAllPopup();
        _host.RunFrames(3);
        Assert.True(a.Node.IsDestroyed);
        Assert.True(b.Node.IsDestroyed);
        Assert.Equal(0, Ui.blurCount);
    }

    [Fact]
    public void The_popup_alert_node_is_made_once_and_kept_in_front()
    {
        // Read before the popup is added, so being the last child afterwards means it was put in
        // front again.
        var first = Ui.popupAlert;
        Show("PopupA");
        Assert.Same(first, Ui.popupAlert);
        Assert.Same(Ui.popupCanvas, first.Parent);
        Assert.Equal(Ui.popupCanvas.ChildCount - 1, first.SiblingIndex);
    }

    [Fact]
    public void The_input_blocker_stops_taps_to_the_page_behind()
    {
        var clicks = 0;
        var page = _host.Push<TestPage>(Home, rootPage: true);
        var button = Engine.Ui.UI.Button("Go", "Go").Size(200, 80).Under(page.Node).Node.GetComponent<Engine.Ui.Button>()!;
        button.OnClick.Subscribe(_ => clicks++);
        _host.Click(button.Node);
        Assert.Equal(1, clicks);

        Ui.AddAlphaBlocker();
        // With the blocker over the button the driver refuses the click with an exception, and the
        // handler is not reached.
        Assert.Throws<Engine.Input.UiTestException>(() => _host.Click(button.Node));
        Assert.Equal(1, clicks);
        Ui.lessAlphaBlocker();
        _host.Click(button.Node);
        Assert.Equal(2, clicks);
    }
}
