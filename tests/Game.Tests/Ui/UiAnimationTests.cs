/*
 * Tests UI motion, scroll focusing and the character canvas by stepping a hosted loop instead of
 * waiting in real time. A test puts its nodes on a canvas added to the loop, starts something,
 * runs a number of frames or seconds, and checks the state reached. Components and routines
 * advance just while the host runs frames, so the order of starting, running and checking matters.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Ui;
using R3;
using static Game.Tests.Ui.UiTestScreens;

namespace Game.Tests.Ui;

public sealed class UiAnimationTests : IDisposable
{
    readonly ScreenHost _host = new(o =>
    {
        Standard(o);
        // This popup carries an Animator on top of the standard screens, so that closing it has an
        // animation to wait for.
        o.Popup<TestPopup>("AnimatedPopup", (popup, node) => node.AddComponent(new Animator(AnimatorPresets.Popup(UiFxProbe.Fade(node)))));
    });

    public void Dispose() => _host.Dispose();

    Node Canvas()
    {
        var canvas = UI.Canvas("C").Node;
        _host.Loop.Add(canvas);
        return canvas;
    }

    /// <summary>
    /// Holds nothing: it gives the icon manager a component to animate, and a holder to run the
    /// routine on.
    /// </summary>
    sealed class Icon : Component;

    [Fact]
    public void Queued_icons_pop_in_one_after_another_in_order()
    {
        var canvas = Canvas();
        var manager = _host.Get<IconAnimationManager>();
        var icons = Enumerable.Range(0, 5).Select(i => UI.Node("Icon" + i).Size(80, 80).Under(canvas).Node.AddComponent(new Icon())).ToList();
        var started = new List<(int icon, double time)>();
        var list = new List<Observable<Unit>>();
        foreach (var (icon, i) in icons.Select((c, i) => (c, i)))
        {
            manager.DoSetupIcon(icon, null, list, new Dictionary<string, int>());
            // DoSetupIcon has just added this icon's animation at the end of the list. It is
            // replaced by one that notes the loop's time when subscribed to, which is when the
            // animation starts, not when it is set up.
            list[^1] = list[^1].Do(onSubscribe: () => started.Add((i, _host.Loop.Time.Time)));
        }
        // Setting up alone must already hide and lower the icons; no frame has run yet.
        Assert.All(icons, icon => Assert.Equal(0f, FadeGroup.AlphaOf(icon.Node)));
        Assert.All(icons, icon => Assert.Equal(-IconAnimationManager.PopInDrop, icon.Node.LocalPosition.Y));

        var holder = canvas.AddComponent(new Icon());
        holder.StartRoutine(manager.ProcessItemAnimation(holder, list));
        _host.RunSeconds(0.3f);
        Assert.Equal([0, 1, 2, 3, 4], started.Select(s => s.icon));
        // The lower bound rules out two icons starting at the same moment, the upper one a long
        // pause between them.
        for (int i = 1; i < started.Count; i++)
            Assert.InRange(started[i].time - started[i - 1].time, 0.005, 0.034);
        Assert.All(icons, icon => Assert.Equal(1f, FadeGroup.AlphaOf(icon.Node), 3));
        Assert.All(icons, icon => Assert.Equal(0f, icon.Node.LocalPosition.Y, 2));
    }

    [Fact]
    public void A_popup_with_an_animator_stays_until_its_close_animation_has_run()
    {
        var popup = _host.ShowPopup<TestPopup>("AnimatedPopup");
        _host.RunSeconds(0.3f);
        Assert.True(UiFx_AnimatorState(popup.Node) == "FinishIn");
        popup.OnClose();
        // Three frames are too few for the closing animation, so the popup must still exist; the
        // 0.3 seconds after them must be enough to remove both it and its black backing.
        _host.RunFrames(3);
        Assert.False(popup.Node.IsDestroyed);
        _host.RunSeconds(0.3f);
        Assert.True(popup.Node.IsDestroyed);
        Assert.True(popup.black!.Node.IsDestroyed);
    }

    /// <summary>
    /// Gives null for a node without an Animator, so the comparison fails instead of throwing.
    /// </summary>
    static string? UiFx_AnimatorState(Node node) => node.GetComponent<Animator>()?.CurrentState;

    ScrollRect Scroll(float contentHeight)
    {
        var canvas = Canvas();
        Node view = UI.Node("View").Size(400, 500).Under(canvas);
        var scroll = view.AddComponent(new ScrollRect { Vertical = true });
        // Hung from the view's top edge and as wide as the view, since a width of 0 adds nothing
        // to the stretched anchors. The scroll range is the content's height less 500, so 2000 for
        // a height of 2500.
        Node content = UI.Node("Content").Anchor(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, contentHeight).Under(view);
        scroll.Content = content;
        _host.RunFrames(1);
        return scroll;
    }

    [Fact]
    public void Content_smaller_than_its_view_keeps_the_current_position()
    {
        // 300 is less than the view's 500, so there is no range to divide by and the position must
        // come back unchanged.
        var scroll = Scroll(300);
        var before = scroll.NormalizedPosition;
        Assert.Equal(before, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(0, 250)));
    }

    [Fact]
    public void Focusing_a_point_centres_it()
    {
        var scroll = Scroll(2500);
        // 2000 above the content's bottom: (2000 − 250) / (2500 − 500) of the way up.
        var target = ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, new Vector2(0, 2000));
        Assert.Equal(0.875f, target.Y, 4);
        var item = UI.Node("Item").Size(100, 100).Under(scroll.Content!).Node;
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1);
        // 1250 below the top is also 1250 above the bottom, so centring it gives (1250 - 250) /
        // 2000 = 0.5.
        item.AnchoredPosition = new Vector2(0, -1250);
        Assert.Equal(0.5f, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(scroll, item).Y, 3);
    }

    [Fact]
    public void The_eased_scroll_with_speed_two_ends_after_half_a_second()
    {
        var scroll = Scroll(2500);
        scroll.VerticalNormalizedPosition = 1;
        // Speed 2 covers the way in 1 / 2 = 0.5 seconds. The easing is fast first: at half the
        // time the position is near 0.25, where an even pace would give 0.5.
        var routine = _host.Loop.Routines.Start(ScrollViewFocusFunctions.LerpToScrollPositionCoroutine(scroll, new Vector2(0, 0), 2f));
        _host.RunSeconds(0.25f);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.2f, 0.3f); // 75 % of the way down
        // Brings the total to 0.52 seconds, just past the end.
        _host.RunSeconds(0.27f);
        Assert.True(routine.IsDone);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_same_hero_skin_and_pose_twice_loads_once()
    {
        var control = Canvas().AddComponent(new CharacterCanvasControl());
        var loads = 0;
        control.loadHeroBackground = (_, _, _) => { loads++; return Observable.Return(new Node("Hero")); };
        var bg = 0;
        control.SetHeroSpine("101", 1, "2", CharacterCanvasControl.Type.MainPage);
        // The same hero again must not load a second time, yet its callback must still be called.
        control.SetHeroSpine("101", 1, "2", CharacterCanvasControl.Type.MainPage, callbackAfterLoadBg: _ => bg++);
        Assert.Equal(1, loads);
        Assert.Equal(1, bg);
        control.HideHero(CharacterCanvasControl.Type.MainPage);
        // Hiding switches the hero's object off and keeps it.
        Assert.False(control._GetData(CharacterCanvasControl.Type.MainPage).heroGameObject!.ActiveSelf);
    }

    [Fact]
    public void A_story_stage_carrying_the_character_canvas_tag_neither_hides_the_canvas_nor_makes_it_destroy_itself()
    {
        // Has the tag but no CharacterCanvasControl, so a search by tag alone would take it for
        // the canvas.
        var stage = new Node("CharacterCanvas") { Tag = CharacterCanvasControl.CharacterCanvasTag };
        _host.Loop.Add(stage);
        var control = CharacterCanvasControl.FindOrCreate(_host.Loop);
        _host.RunFrames(3);
        Assert.False(control.IsRemoved);
        Assert.Same(control, CharacterCanvasControl.FindOrCreate(_host.Loop));

        // A second canvas still gives way to the first.
        var second = new Node("Second") { Tag = CharacterCanvasControl.CharacterCanvasTag };
        var extra = second.AddComponent(new CharacterCanvasControl());
        _host.Loop.Add(second);
        _host.RunFrames(3);
        // This one has both the tag and the control, and came later, so it is the one to go.
        Assert.True(extra.IsRemoved);
        Assert.False(control.IsRemoved);
    }
}

static class UiFxProbe
{
    /// <summary>
    /// Uses the node's fade group if there is one, so a second call doesn't add another.
    /// </summary>
    public static FadeGroup Fade(Node node) => node.GetComponent<FadeGroup>() ?? node.AddComponent(new FadeGroup());
}
