/*
 * Checks the interface helpers: fades, slide-ins, shuffling, hit tests on nodes, node clean-up,
 * device data and self-filling labels. Timed helpers run inside a GameLoop that the test steps by
 * hand, so an effect can be examined before, during and after its run. Tests that replace a static
 * hook, such as the random source or the model reader, save it first and restore it in a finally
 * block, so a failed assertion cannot leak the replacement into later tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Storage;
using Engine.Ui;
using Game.Core;

namespace Game.Tests.Core;

[Collection(CoreStatics.Name)]
public sealed class UtilityUiTests
{
    [Fact]
    public void A_delayed_fade_in_holds_the_start_value_then_follows_the_curve_to_its_end()
    {
        using var loop = new GameLoop(new Vector2(720, 1280));
        var node = loop.Add(new Node("Panel"));
        var group = node.AddComponent<FadeGroup>();
        var curve = Curve.Linear((0, 0.2f), (1, 0.9f));
        // The fade lasts 1 s after a 0.5 s delay, so it ends at 1.5 s.
        var routine = loop.Routines.Start(Utility.FadeCanvas(group, Direction.FadeIn, 1f, 0.5f, curve));

        loop.RunSeconds(0.45f, 0.05f);
        Assert.Equal(0.2f, group.Alpha, 3);
        loop.RunSeconds(0.5f, 0.05f); // t = 0.95 s: half way through the fade
        // Progress is 0.45 here, giving 0.2 + 0.7 * 0.45 = 0.515; the range leaves room for a
        // frame's difference.
        Assert.InRange(group.Alpha, 0.5f, 0.6f);
        loop.RunSeconds(0.6f, 0.05f);
        Assert.True(routine.IsDone);
        Assert.Equal(0.9f, group.Alpha, 3);
    }

    [Fact]
    public void A_fade_out_starts_at_the_curve_end()
    {
        using var loop = new GameLoop();
        var group = loop.Add(new Node("Panel")).AddComponent<FadeGroup>();
        loop.Routines.Start(Utility.FadeCanvas(group, Direction.FadeOut, 0.5f, 0f));
        // Checked before any frame runs: starting the routine already sets the first value.
        Assert.Equal(1f, group.Alpha, 3);
        loop.RunSeconds(0.6f);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void A_slide_in_over_no_children_finishes_at_once_and_over_children_after_each()
    {
        using var loop = new GameLoop();
        var empty = loop.Add(new Node("Empty"));
        var finished = 0;
        Utility.CellAnimateMoveVertical(empty, () => finished++, -100);
        // With nothing to animate the callback runs inside the call itself; no frame has passed
        // yet.
        Assert.Equal(1, finished);

        var list = loop.Add(new Node("List"));
        for (var i = 0; i < 3; i++) list.AddChild(new Node("Cell" + i) { AnchoredPosition = new Vector2(0, 100 * i) });
        Utility.CellAnimateMoveVertical(list, () => finished++, -50);
        Assert.Equal(-50, list.GetChild(0).AnchoredPosition.Y, 1); // starts below its place
        loop.RunSeconds(0.5f);
        // The count rises by one for the whole list, not once per cell.
        Assert.Equal(2, finished);
        Assert.Equal(200, list.GetChild(2).AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_slide_in_lays_the_cells_out_first_and_slides_each_to_its_place()
    {
        using var loop = new GameLoop();
        var list = loop.Add(UI.Column("List").Size(400, 600).Node);
        for (var i = 0; i < 3; i++) UI.Node("Cell" + i).Size(400, 100).Under(list);
        // The column is filled just before this call, with no frame between. The slide must lay it
        // out first, or it would take unplaced positions as the cells' targets. A null callback is
        // accepted.
        Utility.CellAnimateMoveVertical(list, null, -50);
        loop.RunSeconds(0.5f);
        var ys = list.Children.Select(c => c.AnchoredPosition.Y).ToArray();
        Assert.Equal(100, ys[0] - ys[1], 1);
        Assert.Equal(100, ys[1] - ys[2], 1);
    }

    [Fact]
    public void Disposing_a_slide_in_stops_it()
    {
        using var loop = new GameLoop();
        var list = loop.Add(new Node("List"));
        for (var i = 0; i < 5; i++) list.AddChild(new Node("Cell" + i));
        var finished = false;
        var run = Utility.CellAnimateMoveHorizontal(list, () => finished = true, 30);
        run.Dispose();
        // Stepped well past the 0.5 s in which a three-cell slide finishes, so a run still alive
        // would have had time to call back.
        loop.RunSeconds(1f);
        Assert.False(finished);
    }

    /// <summary>
    /// Counts only draws made through Next(int); a shuffle using another overload would go
    /// uncounted and break the expected totals.
    /// </summary>
    sealed class CountingRandom : Random
    {
        public int Draws;
        public override int Next(int maxValue) { Draws++; return base.Next(maxValue); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_zero_or_one_element_draws_nothing(int count)
    {
        var saved = Extensions.rng;
        var counting = new CountingRandom();
        Extensions.rng = counting;
        try
        {
            var list = Enumerable.Range(7, count).ToList();
            list.Shuffle();
            Assert.Equal(Enumerable.Range(7, count), list);
            Assert.Equal(0, counting.Draws);
        }
        finally { Extensions.rng = saved; }
    }

    [Fact]
    public void Shuffling_keeps_the_elements_and_draws_once_per_swap()
    {
        var saved = Extensions.rng;
        var counting = new CountingRandom();
        Extensions.rng = counting;
        try
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle();
            // Sorting the result compares the contents without depending on the random order.
            Assert.Equal(Enumerable.Range(0, 10), list.Order());
            // Ten elements need nine draws, since the last one left has nothing to swap with.
            Assert.Equal(9, counting.Draws);
        }
        finally { Extensions.rng = saved; }
    }

    [Fact]
    public void Points_inside_and_outside_a_node()
    {
        using var loop = new GameLoop(new Vector2(720, 1280));
        var node = loop.Add(new Node("Box"));
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Size = new Vector2(200, 100);
        var rect = node.GetWorldRect();
        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

        Assert.Equal(200, Math.Abs(rect.Width), 1);
        Assert.True(node.PolyContainsPoint(centre));
        // The box reaches 100 to each side and 50 up and down from its centre, so 101 and 51 fall
        // just outside.
        Assert.False(node.PolyContainsPoint(centre + new Vector2(101, 0)));
        Assert.False(node.PolyContainsPoint(centre + new Vector2(0, -51)));
        node.Rotation = 45;
        Assert.True(node.PolyContainsPoint(centre));
        // This point is about 127 from the centre along an axis of the turned box, beyond its
        // half-length of 100. It still lies inside the upright bounding rectangle, which reaches
        // about 106, so a test against that rectangle would fail here.
        Assert.False(node.PolyContainsPoint(centre + new Vector2(90, 90)));
        // About 42 from the centre, within even the shorter half-side of 50, whichever way the box
        // turns.
        Assert.True(node.PolyContainsPoint(centre + new Vector2(30, 30)));
    }

    [Fact]
    public void Reset_and_child_removal()
    {
        using var loop = new GameLoop();
        var node = loop.Add(new Node("N") { AnchoredPosition = new Vector2(3, 4), LocalScale = new Vector2(2, 2), Rotation = 30 });
        node.AddChild(new Node("a"));
        node.AddChild(new Node("b"));
        node.Reset();
        Assert.Equal((Vector2.Zero, Vector2.One, 0f), (node.AnchoredPosition, node.LocalScale, node.Rotation));
        node.RemoveAllChilds();
        // The count is read after a frame, which leaves room for removal that completes at the
        // frame's end.
        loop.RunFrames(1);
        Assert.Equal(0, node.ChildCount);
        Assert.Equal(new object?[] { 1, "a", null }, ConversionHelper.ToObjectList(new object?[] { 1, "a", null }));
    }

    [Fact]
    public void The_device_data_is_a_kept_install_id_the_host_model_and_the_platform_text()
    {
        using var dir = new TempDir();
        var store = new PreferenceStore(Path.Join(dir.Path, "prefs.json"));
        var saved = DeviceUtil.ReadModel;
        DeviceUtil.ReadModel = () => "Desktop Model 9";
        try
        {
            var first = DeviceUtil.GetDeviceInfo(store);
            Assert.Equal(32, first.deviceId.Length);
            Assert.Equal("Desktop Model 9", first.deviceType);
            Assert.Equal("ANDROID", first.platform);
            // A second store on the same file must find the id, so GetDeviceInfo has to write it
            // to disk itself.
            var reopened = new PreferenceStore(Path.Join(dir.Path, "prefs.json"));
            Assert.Equal(first.deviceId, DeviceUtil.GetDeviceInfo(reopened).deviceId);

            DeviceUtil.ReadModel = () => throw new IOException("refused");
            var refused = DeviceUtil.GetDeviceInfo(store);
            // A failed model read also discards the id, though the store holds one; only the
            // platform text stays.
            Assert.Equal(("UNKNOW", "UNKNOW", "ANDROID"), (refused.deviceId, refused.deviceType, refused.platform));
            Assert.Equal("UNKNOW", DeviceUtil.GetDeviceInfo(null).deviceId);
        }
        finally { DeviceUtil.ReadModel = saved; }
    }

    [Fact]
    public void AutoGetLocalization_fills_its_text_on_the_first_frame()
    {
        using var texts = new LocalizationScope("key,cn\nTitle,標題\n");
        using var loop = new GameLoop();
        var node = new Node("Label");
        var text = node.AddComponent<Text>();
        node.AddComponent(new AutoGetLocalization { key = "Title" });
        loop.Add(node);
        // This node has no Text, so the component must cope with finding none during the frame
        // below.
        loop.Add(new Node("Bare")).AddComponent(new AutoGetLocalization { key = "Title" });
        loop.RunFrames(1);
        Assert.Equal("標題", text.Value);
    }
}
