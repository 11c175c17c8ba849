/*
 * Tests a banner carousel that loops by keeping a copy of the last record before the first and a
 * copy of the first after the last, and the inset a screen scaler makes for a notch. Carousel
 * builds one with pages of width W; a test then moves it by index, by timer or by drag, lets it
 * settle, and compares the content's X and the selections collected in _selected.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Ui.Lists;
using R3;

namespace Game.Tests.Ui;

public sealed class ScrollerTests : IDisposable
{
    const float W = 600;

    readonly ScreenHost _host = new(o => o.Template("Banner", _ => UI.Image("Banner", Color.White).Size(W, 300)));
    readonly List<int> _selected = new();

    public void Dispose() => _host.Dispose();

    Scroller Carousel(int records, bool manual = false)
    {
        var scroller = Scroller.Build("Banners", new Vector2(W, 300));
        scroller.manual = manual;
        var canvas = UI.Canvas("BannerCanvas").Node;
        scroller.Node.SetParent(canvas);
        _host.Loop.Add(canvas);
        _host.RunFrames(1);
        scroller.Setup(Enumerable.Range(0, records).Select(i => (object?)i).ToList(), _host.Template("Banner"), (_, _) => { });
        // Subscribed after Setup, so selections made during Setup itself are not collected.
        scroller.OnBannerSelected.Subscribe(_selected.Add);
        _host.RunFrames(2);
        return scroller;
    }

    float X(Scroller s) => s.content.AnchoredPosition.X;

    void Settle(Scroller s) => _host.RunSeconds(2f);

    [Fact]
    public void Three_records_make_five_pages_and_the_first_record_shows()
    {
        var s = Carousel(3);
        Assert.Equal(5 * W, s.content.Size.X, 1);
        Assert.Equal(5, s.content.ChildCount);
        // Three records and two copies give 5 x 600 = 3000. The leading copy takes the first page,
        // so record i rests at -(i + 1) x 600: record 0 at -600, record 1 at -1200.
        Assert.Equal(-W, X(s));

        s.MoveToIndex(1);
        Settle(s);
        Assert.Equal(-2 * W, X(s), 2);
        Assert.Equal([1], _selected);
    }

    [Fact]
    public void Advancing_from_the_last_record_wraps_to_the_first()
    {
        var s = Carousel(3);
        s.autoRoll = true;
        s.MoveToIndex(2);
        Settle(s);
        Assert.Equal(2, s.currentIndex);
        // Record 2 is the last, so the roll runs onto the copy of the first record and ends at the
        // real one, at -600.
        _host.RunSeconds(s.rollFreq + 2f);
        Assert.Equal(-W, X(s), 2);
        Assert.Equal(0, _selected.Last());
    }

    [Theory]
    [InlineData(320f, -3 * W, 2)]   // past half a page to the right: onto the copy of the last record, then the real one
    [InlineData(200f, -W, 0)]       // less than half: back
    public void A_drag_snaps_to_the_nearest_page(float by, float expectedX, int expectedIndex)
    {
        // The content starts at -600. A drag of 320 brings it to -280, nearer to 0 than to -600; a
        // drag of 200 brings it to -400, so it goes back.
        var s = Carousel(3);
        // A slow drag, so it is no swipe.
        _host.Driver.Drag(s.Node, new Vector2(by, 0), steps: 40);
        Settle(s);
        Assert.Equal(expectedX, X(s), 1);
        Assert.Equal(expectedIndex, _selected.Last());
    }

    [Fact]
    public void A_quick_swipe_turns_the_page()
    {
        var s = Carousel(3);
        // 120 is less than half of a 600 page, so snapping alone would go back; it is the speed of
        // the four steps that turns the page.
        _host.Driver.Drag(s.Node, new Vector2(-120, 0), steps: 4);
        Settle(s);
        Assert.Equal(1, s.currentIndex);
    }

    [Theory]
    [InlineData(-40f, 4)]    // too short
    [InlineData(-120f, 30)]  // released after half a second
    public void Slow_or_short_swipes_do_not_turn_the_page(float by, int steps)
    {
        var s = Carousel(3);
        _host.Driver.Drag(s.Node, new Vector2(by, 0), steps: steps);
        Settle(s);
        Assert.Equal(0, s.currentIndex);
        Assert.Equal(-W, X(s), 1);
    }

    [Fact]
    public void One_record_neither_scrolls_nor_advances()
    {
        // A single record gets no copies, so the content has one child and nowhere to roll to,
        // even with autoRoll on.
        var s = Carousel(1);
        s.autoRoll = true;
        Assert.False(s.autoRoll && s.scroll.Enabled);
        Assert.False(s.scroll.Enabled);
        _host.RunSeconds(6f);
        Assert.Empty(_selected);
        Assert.Equal(1, s.content.ChildCount);
    }

    [Fact]
    public void Manual_mode_ignores_indices_outside_the_content()
    {
        var s = Carousel(3, manual: true);
        s.content.AnchoredPosition = Vector2.Zero;
        s.MoveToIndex(-1);
        s.MoveToIndex(5);
        Settle(s);
        Assert.Empty(_selected);
        s.MoveToIndex(2);
        Settle(s);
        // No leading copy shifts the content in manual mode, so index i rests at -i x 600, here
        // -1200.
        Assert.Equal(-2 * W, X(s), 1);
        Assert.Equal(2, _selected.Last());
    }
}

public sealed class ScreenScalerTests
{
    [Fact]
    public void The_larger_notch_insets_both_sides_in_canvas_units()
    {
        // The notch is scaled from screen to canvas width, 90 x 1920 / 2400 = 72, and the result
        // is the same on whichever side it lies.
        Assert.Equal(72f, ScreenScaler.Offset(90, 0, 2400, 1920), 3);
        Assert.Equal(72f, ScreenScaler.Offset(0, 90, 2400, 1920), 3);
        Assert.Equal(0f, ScreenScaler.Offset(0, 0, 2400, 1920));
    }

    [Fact]
    public void An_element_keeps_its_vertical_offsets()
    {
        using var host = new ScreenHost();
        var node = UI.Node("Bar").Stretch(0, 10, 0, 20).Node;
        var canvas = UI.Canvas("C").Node;
        node.SetParent(canvas);
        host.Loop.Add(canvas);
        // Both fields are static and are set before the scaler is added, so it works with 72. The
        // width then loses 2 x 72 = 144, and the height the 10 + 20 given to Stretch.
        ScreenScaler.safeAreaCalculated = true;
        ScreenScaler.safeOffset = 72;
        var scaler = node.AddComponent(new ScreenScaler());
        scaler.SetReferenceResolution();
        host.RunFrames(1);
        Assert.Equal(canvas.Size.X - 144, node.Size.X, 2);
        Assert.Equal(canvas.Size.Y - 30, node.Size.Y, 2);
    }
}
