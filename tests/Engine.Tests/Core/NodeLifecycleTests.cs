/*
 * Pins down how nodes and components live in a game loop and how a node's rectangle is worked out
 * from its parent. The lifecycle tests attach a recording component, change the tree or run
 * frames, and compare the recorded calls in order, which shows what happens at once and what waits
 * for a frame. Scene loading and error reporting are checked through the same loop. The rectangle
 * tests need no loop: they pin a parent's rectangle by hand and read the child's world bounds
 * straight after each change.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class NodeLifecycleTests
{
    /// <summary>
    /// Records its lifecycle calls in order, so one list comparison checks which calls came, how
    /// often and in what sequence.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        void Log(string s) => Calls.Add(Tag + s);
        protected internal override void Awake() => Log("Awake");
        protected internal override void OnEnable() => Log("OnEnable");
        protected internal override void Start() => Log("Start");
        protected internal override void Update() => Log("Update");
        protected internal override void LateUpdate() => Log("LateUpdate");
        protected internal override void OnDisable() => Log("OnDisable");
        protected internal override void OnDestroy() => Log("OnDestroy");
    }

    [Fact]
    public void Component_calls_come_in_lifecycle_order()
    {
        var loop = new GameLoop();
        var node = new Node("a");
        var p = node.AddComponent<Probe>();
        Assert.Empty(p.Calls); // built off-tree: nothing runs yet

        // Joining the loop wakes the component right away, while Start is left for the first
        // frame.
        loop.Add(node);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);

        loop.RunFrames(2);
        // Start comes once, ahead of the first Update; the second frame adds an Update and a
        // LateUpdate alone.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, p.Calls);

        p.Calls.Clear();
        // Switching off and on is told at once as OnDisable and OnEnable, with no second Awake or
        // Start. The frame run in between adds nothing to the list.
        node.SetActive(false);
        loop.RunFrames(1);
        node.SetActive(true);
        // The node still gets the Update and LateUpdate of the frame it dies in, and OnDisable
        // comes before OnDestroy.
        node.Destroy();
        Assert.False(node.IsDestroyed); // takes effect at the end of the frame
        loop.RunFrames(1);
        Assert.True(node.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        var loop = new GameLoop();
        var node = loop.Add(new Node("a"));
        node.Destroy(0.5f);
        // A frame is 1/60 s by default, so 0.5 s is 30 frames: after 29 the node must still live,
        // and the next one ends it.
        loop.RunFrames(29);
        Assert.False(node.IsDestroyed);
        loop.RunFrames(1);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Child_is_inactive_under_an_inactive_parent_and_wakes_with_it()
    {
        var loop = new GameLoop();
        var parent = loop.Add(new Node("p"));
        var child = parent.AddChild(new Node("c"));
        // The node is already active in the loop, so Awake and OnEnable run during this call.
        var probe = child.AddComponent<Probe>();
        // Only the parent's own flag changes. The child keeps ActiveSelf and loses
        // ActiveInHierarchy, and its component is told by OnDisable.
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, probe.Calls);

        var late = new Node("late");
        var lateProbe = late.AddComponent<Probe>();
        parent.AddChild(late);
        Assert.Empty(lateProbe.Calls); // no Awake while the parent is inactive

        // The late node has never been active in the loop, so this is where its Awake finally
        // comes, followed by OnEnable.
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable" }, lateProbe.Calls);
    }

    [Fact]
    public void Disabled_component_gets_no_update_but_keeps_its_node()
    {
        var loop = new GameLoop();
        var p = loop.Add(new Node("a")).AddComponent<Probe>();
        loop.RunFrames(1);
        p.Enabled = false;
        // Cleared after the switch, so that whatever switching off logs does not count against the
        // two silent frames.
        p.Calls.Clear();
        loop.RunFrames(2);
        Assert.Empty(p.Calls);
        // Enabling again brings OnEnable but no second Start, since Start already ran in the first
        // frame.
        p.Enabled = true;
        loop.RunFrames(1);
        Assert.Equal(new[] { "OnEnable", "Update", "LateUpdate" }, p.Calls);
    }

    [Fact]
    public void Siblings_move_first_last_and_by_index()
    {
        var parent = new Node("p");
        var a = parent.AddChild(new Node("a"));
        var b = parent.AddChild(new Node("b"));
        var c = parent.AddChild(new Node("c"));
        // The order goes from abc to cab here; SetAsLastSibling makes it abc again, and giving a
        // the index 1 makes it bac.
        c.SetAsFirstSibling();
        Assert.Equal("cab", string.Concat(parent.Children.Select(n => n.Name)));
        c.SetAsLastSibling();
        a.SiblingIndex = 1;
        Assert.Equal("bac", string.Concat(parent.Children.Select(n => n.Name)));
        Assert.Equal(2, c.SiblingIndex);
        Assert.Same(c, parent.Find("c"));
        // b is a child of parent, so this would close a loop in the tree; it must throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void Find_by_path_and_tag_and_components_up_and_down()
    {
        var loop = new GameLoop();
        var canvas = loop.Add(new Node("Canvas"));
        var page = canvas.AddChild(new Node("Page"));
        var title = page.AddChild(new Node("Title") { Tag = "title" });
        var probe = title.AddComponent<Probe>();
        Assert.Same(title, loop.Find("Canvas/Page/Title"));
        // A leading slash makes no difference to the path, and a path with a missing step gives
        // null rather than an exception.
        Assert.Same(title, loop.Find("/Canvas/Page/Title"));
        Assert.Null(loop.Find("Canvas/Nope"));
        Assert.Same(title, loop.FindWithTag("title"));
        Assert.Same(probe, canvas.GetComponentInChildren<Probe>());
        // The search upward starts at the node itself: the probe sits on title, not above it.
        Assert.Same(probe, title.GetComponentInParent<Probe>());
        Assert.Equal("Canvas/Page/Title", title.Path);
        // Title's own flag stays on, but an inactive ancestor is enough to hide its components
        // from the default search.
        page.SetActive(false);
        Assert.Null(canvas.GetComponentInChildren<Probe>());
        Assert.Same(probe, canvas.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Scene_load_keeps_only_surviving_nodes()
    {
        var loop = new GameLoop();
        // A scene is a name with a function that adds its nodes; the function is what Load uses to
        // build it.
        loop.Scenes.Register("Login", l => l.Add(new Node("LoginCanvas")));
        loop.Scenes.Register("DemoScene", l => l.Add(new Node("MainCanvas")));
        string? loaded = null;
        loop.Scenes.SceneLoaded += n => loaded = n;
        loop.Scenes.Load("Login");
        // Added while Login is loaded, so without the survival flag it would be cleared away along
        // with the login canvas.
        var keeper = loop.Add(new Node("Socket") { SurvivesSceneLoad = true });
        var login = loop.Find("LoginCanvas")!;
        var probe = login.AddComponent<Probe>();

        // Load works at once: no frame is run before the old canvas is found destroyed and the new
        // one present, unlike Destroy on a node, which waits for the end of the frame.
        loop.Scenes.Load("DemoScene");
        Assert.True(login.IsDestroyed);
        Assert.Contains("OnDestroy", probe.Calls);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(loop.Find("MainCanvas"));
        Assert.Equal("DemoScene", loaded);
    }

    [Fact]
    public void Async_scene_load_waits_for_activation()
    {
        var loop = new GameLoop();
        loop.Scenes.Register("DemoScene", l => l.Add(new Node("MainCanvas")));
        var op = loop.Scenes.LoadAsync("DemoScene");
        // While activation is held back, progress stops at 0.9 and the scene's nodes are not
        // built, however many frames go by.
        op.AllowSceneActivation = false;
        loop.RunFrames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(loop.Find("MainCanvas"));
        op.AllowSceneActivation = true;
        loop.RunUntil(() => op.IsDone, 5);
        Assert.NotNull(loop.Find("MainCanvas"));
    }

    [Fact]
    public void Exceptions_in_component_calls_are_reported_not_thrown()
    {
        var loop = new GameLoop();
        var seen = new List<Exception>();
        // The sink is static and shared with other code, so the old one is kept and put back in
        // the finally block even if an assertion fails.
        var old = EngineErrors.Sink;
        EngineErrors.Sink = (e, _) => seen.Add(e);
        try
        {
            loop.Add(new Node("x")).AddComponent(new Throwing());
            loop.RunFrames(2);
            // Two frames give two reports: a component that threw is still updated in the next
            // frame.
            Assert.Equal(2, seen.Count);
        }
        finally { EngineErrors.Sink = old; }
    }

    sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// Checks rectangles in a space where y grows upward. SetLayoutOverride fixes the parent's
/// rectangle and matrix directly, so no canvas or screen is needed.
/// </summary>
public class RectTransformTests
{
    /// <summary>
    /// In the third case the anchor is the parent's top-left corner (0, 100). The offset (10, -10)
    /// puts the pivot at (10, 90), and as the pivot is the child's own top-left, its bottom lies at
    /// 90 - 20 = 70. In the fourth the anchors span the parent, so the size is a difference: 200 -
    /// 20 = 180 and 100 - 10 = 90.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> expected rect (x, y, w, h) in parent space (parent 0,0..200,100)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 20, 10, 90, 45, 20, 10)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5, 5, 20, 10, 5, 5, 20, 10)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10, -10, 30, 20, 10, 70, 30, 20)]   // top-left anchored, pivot top-left
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -10, 10, 5, 180, 90)] // stretched with insets
    public void Anchors_pivot_and_size_place_the_rect(float aminx, float aminy, float amaxx, float amaxy, float px, float py,
        float posx, float posy, float sdx, float sdy, float ex, float ey, float ew, float eh)
    {
        var parent = new Node("p");
        parent.SetLayoutOverride(new Rect(0, 0, 200, 100), Matrix3x2.Identity);
        var n = parent.AddChild(new Node("n")
        {
            AnchorMin = new(aminx, aminy), AnchorMax = new(amaxx, amaxy), Pivot = new(px, py),
            AnchoredPosition = new(posx, posy), SizeDelta = new(sdx, sdy),
        });
        Assert.Equal(new Rect(ex, ey, ew, eh), n.WorldBounds);
    }

    [Fact]
    public void Stretch_insets_and_parent_moves_propagate()
    {
        var parent = new Node("p");
        parent.SetLayoutOverride(new Rect(0, 0, 200, 100), Matrix3x2.Identity);
        // The insets leave 200 - 10 - 20 = 170 by 100 - 5 - 15 = 80. The odd pivot shows that the
        // result does not depend on it.
        var n = parent.AddChild(new Node("n") { Pivot = new(0.3f, 0.8f) }.Stretch(left: 10, bottom: 5, right: 20, top: 15));
        Assert.Equal(new Rect(10, 5, 170, 80), n.WorldBounds);
        // The child follows without being touched: its width grows by the parent's 100 to 270, and
        // the translation moves its left edge from 10 to 17.
        parent.SetLayoutOverride(new Rect(0, 0, 300, 100), Matrix3x2.CreateTranslation(7, 0));
        Assert.Equal(new Rect(17, 5, 270, 80), n.WorldBounds);
        // Size means the final size even under stretched anchors. Written straight into SizeDelta,
        // (100, 50) would be added to the 300 by 100 parent and read back as 400 by 150.
        n.Size = new Vector2(100, 50);
        Assert.Equal(new Vector2(100, 50), n.Size);
    }

    [Fact]
    public void A_moved_parent_updates_its_childrens_world_rects()
    {
        var root = new Node("root");
        root.SetLayoutOverride(new Rect(0, 0, 400, 400), Matrix3x2.Identity);
        var list = root.AddChild(new Node("list") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new(100, 300) });
        var row = list.AddChild(new Node("row") { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), Pivot = Vector2.Zero, AnchoredPosition = new(0, 50), SizeDelta = new(0, 20) });
        var icon = row.AddChild(new Node("icon") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(5, 2), SizeDelta = new(10, 10) });
        var other = root.AddChild(new Node("other") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(200, 0), SizeDelta = new(50, 50) });
        Assert.Equal(new Rect(5, 52, 10, 10), icon.WorldBounds);

        list.AnchoredPosition = new Vector2(30, 100); // the grandchild is asked first, the row in between never
        Assert.Equal(new Rect(35, 152, 10, 10), icon.WorldBounds);
        Assert.Equal(new Rect(30, 150, 100, 20), row.WorldBounds);
        Assert.Equal(new Rect(200, 0, 50, 50), other.WorldBounds);

        list.SizeDelta = new Vector2(150, 300); // the row stretches with it, the icon keeps its place
        // The list scales about its pivot at (30, 100), so the icon's offset (5, 52) inside it
        // doubles: 30 + 10 = 40 and 100 + 104 = 204. The row spans the new width of 150, doubled
        // to 300.
        list.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Rect(40, 204, 20, 20), icon.WorldBounds);
        Assert.Equal(new Rect(30, 200, 300, 40), row.WorldBounds);

        // The local values are kept, not the place on screen: the row now spans 50 units from x
        // 200, and the old list's scale no longer reaches it or the icon.
        row.SetParent(other); // re-parented: it follows its new parent
        Assert.Equal(new Rect(205, 52, 10, 10), icon.WorldBounds);
        Assert.Equal(new Rect(200, 50, 50, 20), row.WorldBounds);
    }

    [Fact]
    public void Scale_and_rotation_apply_around_the_pivot()
    {
        var parent = new Node("p");
        parent.SetLayoutOverride(new Rect(0, 0, 100, 100), Matrix3x2.Identity);
        // Anchors and pivot are left at their defaults, which put the node at the parent's centre;
        // doubled, 20 by 10 becomes 40 by 20 about (50, 50).
        var n = parent.AddChild(new Node("n") { SizeDelta = new(20, 10), LocalScale = new(2, 2) });
        Assert.Equal(new Rect(30, 40, 40, 20), n.WorldBounds);
        n.LocalScale = Vector2.One;
        // The bounds are an upright box round the turned node, so a quarter turn swaps width and
        // height and leaves the centre in place.
        n.Rotation = 90;
        var b = n.WorldBounds;
        Assert.Equal(10, b.Width, 3);
        Assert.Equal(20, b.Height, 3);
        Assert.Equal(new Vector2(50, 50), b.Center);
    }
}
