/*
 * Tests a scrolling list that shows many records through a few recycled cells. List builds one on
 * a canvas in the hosted loop, Fill gives it records, and ScrollTo moves its content; each then
 * runs frames so that the list can react before anything is checked. Bind notes which record each
 * cell was last given, and AssertWindow compares that and the cells' places with what the list's
 * first record n calls for. xUnit makes a new instance for each test, so the host and the notes
 * start empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Tests.TestHost;
using Game.Ui.Lists;

namespace Game.Tests.Ui;

public sealed class UIScrollModuleTests : IDisposable
{
    /// <summary>
    /// Pitch is the distance from one line's top to the next: 100 + 10 = 110. The offsets and
    /// heights expected below are built from it.
    /// </summary>
    const float CellH = 100, SpacingY = 10, Top = 20, Bottom = 30, Pitch = CellH + SpacingY;

    readonly ScreenHost _host = new(o => o
        .Template("Cell", _ => UI.Node("Cell").Size(200, 100))
        .Template("Card", _ => UI.Image("Card", new Color(40, 60, 90)).Size(200, 100).Children(UI.Text("Label", "", 24).Fill()).Node));
    /// <summary>
    /// The last record bound to each cell; binding a cell again overwrites its entry.
    /// </summary>
    readonly Dictionary<Node, object?> _shown = new();
    /// <summary>
    /// Counts calls of Bind over the whole test, so a test that measures one step sets it to 0
    /// first.
    /// </summary>
    int _binds;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With the default height of 500 at most five lines show in full or in part when the list is
    /// at its top, which is why the one-column tests ask for 5 cells.
    /// </summary>
    UIScrollModule List(int columns = 1, UIScrollModule.ScrollViewType type = UIScrollModule.ScrollViewType.Vertical, float viewHeight = 500)
    {
        var ctx = new TemplateContext(_host.Services);
        var list = UIScrollModule.Build(ctx, "List", new Vector2(columns * 200, viewHeight), new Vector2(200, CellH), new Vector2(0, SpacingY),
            new Padding(0, 0, Top, Bottom), columns, type);
        var canvas = UI.Canvas("ListCanvas").Node;
        list.Node.SetParent(canvas);
        _host.Loop.Add(canvas);
        _host.RunFrames(1);
        return list;
    }

    /// <summary>
    /// Each record equals its own index, so a test can compare what a cell shows directly with a
    /// place in the list.
    /// </summary>
    static List<object?> Records(int count) => ConversionHelper.ToObjectList(Enumerable.Range(0, count));

    /// <summary>
    /// number is the count of cells wanted in view; the list adds two lines of its own, so 5 in one
    /// column gives 7 cells.
    /// </summary>
    void Fill(UIScrollModule list, int number, int records)
    {
        list.SetData(number, _host.Template("Cell"), Records(records), Bind);
        _host.RunFrames(2);
    }

    void Bind(Node cell, object? data)
    {
        _shown[cell] = data;
        _binds++;
    }

    /// <summary>
    /// offset is absolute, not a step: 0 is the top, and a larger value brings later records into
    /// view.
    /// </summary>
    void ScrollTo(UIScrollModule list, float offset)
    {
        var content = list.grid.Node;
        content.AnchoredPosition = content.AnchoredPosition with { Y = offset };
        _host.RunFrames(1);
    }

    // Every cell in the content shows the record the window gives it, at that record's place.
    void AssertWindow(UIScrollModule list)
    {
        int k = list.objectList.Count, c = list.grid.ConstraintCount;
        for (int j = 0; j < k; j++)
        {
            // Cell j shows the first record from n on that leaves the remainder j when divided by
            // k. With k = 7 and n = 8, cell 1 shows 8 and cell 0 shows 14: (0 - 8) % 7 is -1, and
            // adding k before the second % makes it 6.
            var record = list.n + ((j - list.n) % k + k) % k;
            var cell = list.objectList[j];
            // Near the end of the data, or with few records, some cells have no record to show, so
            // there is nothing to compare.
            if (record >= list.dataList.Count) continue;
            Assert.Equal(record, _shown[cell]);
            var expectedY = -(CellH / 2 + Top + Pitch * (record / c));
            var top = list.grid.Node.LocalRect.YMax;
            Assert.Equal(expectedY, cell.LocalPosition.Y - top, 2);
        }
    }

    [Fact]
    public void The_empty_word_shows_exactly_while_the_list_holds_no_record()
    {
        var list = List().SayWhenEmpty("尚無紀錄");
        bool Said() => list.emptyWord!.ActiveInHierarchy;
        Assert.True(Said());
        Fill(list, 5, 3);
        Assert.False(Said());
        // No frame is run between the change and the check: the word must follow the data at once.
        list.UpdateData(Records(0));
        Assert.True(Said());
        list.UpdateData(Records(1));
        Assert.False(Said());
        list.RemoveData(0);
        Assert.True(Said());
        Assert.False(list.emptyWord!.IsDescendantOf(list.grid.Node)); // it stays in the view's middle, never scrolled with the rows
    }

    [Fact]
    public void The_window_holds_two_lines_more_than_the_visible_cells()
    {
        var list = List(columns: 3);
        Fill(list, 7, 40);
        // The 7 cells asked for are rounded up to whole lines of 3, giving 9; two more lines make
        // 15.
        Assert.Equal(9, list.number);
        Assert.Equal(15, list.objectList.Count);
        // 40 records in 3 columns need 14 lines, the last one part full. The last line has no gap
        // after it, hence the one SpacingY taken off: 1580 in all.
        Assert.Equal(Pitch * 14 + Top + Bottom - SpacingY, list.grid.Node.Size.Y, 2);
        AssertWindow(list);
    }

    [Fact]
    public void Kept_cell_pictures_go_along_with_the_scroll_and_only_a_rebound_cell_is_drawn_anew()
    {
        _host.Ui.KeepSubtreePictures = true;
        // The cells' own pictures: the frame's layers would keep the whole still list in one.
        _host.Ui.KeepFrameLayers = false;
        var list = List();
        list.keepCellPictures = true;
        list.SetData(5, _host.Template("Card"), Records(20), (cell, data) =>
        {
            _shown[cell] = data;
            cell.Find("Label")!.GetComponent<Text>()!.Value = "第" + data + "名";
        });
        _host.RunFrames(3);
        var cells = list.objectList.Select(c => c.GetComponent<BufferedContainer>()!).ToList();
        // The five cells in view have their pictures; the two below it are not drawn yet.
        Assert.Equal([1, 1, 1, 1, 1, 0, 0], cells.Select(c => c.Redraws));

        // Scrolled within the window, the cells move and none is drawn again.
        for (int y = 20; y <= 60; y += 20) ScrollTo(list, y);
        _host.RunFrames(2);
        // At offset 60 the view reaches down to 560, while the sixth cell begins at 20 + 5 × 110 =
        // 570, so the same five stay in view.
        Assert.Equal([1, 1, 1, 1, 1, 0, 0], cells.Select(c => c.Redraws));
        // Five frames have run since the scrolling began, so five cells in view can reuse their
        // pictures 25 times; the check asks for more than 20.
        Assert.True(cells.Sum(c => c.Reuses) > 5 * 4);

        // Further on, the first cell is bound to record 7 and comes into view drawn anew; the two below get their first pictures.
        ScrollTo(list, 391);
        _host.RunFrames(2);
        Assert.Equal(7, _shown[list.objectList[0]]);
        // The view now covers 391 to 891. Record 7 lies at 790 to 890, inside it, but record 8
        // would begin at 900, so the first cell alone has a second drawing.
        Assert.Equal([2, 1, 1, 1, 1, 1, 1], cells.Select(c => c.Redraws));
    }

    [Theory]
    [InlineData(13.37f, 0)]
    [InlineData(66.51f, 0)]
    [InlineData(391.3f, 7)]
    public void Kept_cells_stand_on_whole_pixels_within_half_a_pixel_of_their_places(float offset, int first)
    {
        _host.Ui.KeepSubtreePictures = true;
        var list = List();
        list.keepCellPictures = true;
        list.SetData(5, _host.Template("Card"), Records(20), (cell, data) => _shown[cell] = data);
        _host.RunFrames(3);
        ScrollTo(list, offset);
        _host.RunFrames(1);

        Assert.Equal(first, _shown[list.objectList[0]]);
        var top = list.grid.Node.LocalRect.YMax;
        float scale = UiMath.ScaleOf(list.grid.Node);
        // Parked cells hang under the pool and have no place in the content to compare with.
        foreach (var cell in list.objectList.Where(c => c.Parent == list.grid.Node))
        {
            var b = cell.WorldBounds;
            Assert.Equal(MathF.Round(b.X), b.X, 3);
            Assert.Equal(MathF.Round(b.Y), b.Y, 3);
            var place = -(CellH / 2 + Top + Pitch * (int)_shown[cell]!);
            // The scale turns the distance into pixels. Rounding can move a cell by half a pixel
            // at most; the extra 0.001 allows for float error.
            Assert.InRange(MathF.Abs(cell.LocalPosition.Y - top - place) * scale, 0, 0.5f + 1e-3f);
        }
    }

    [Fact]
    public void Fewer_records_than_cells_park_the_rest_and_never_move_a_cell()
    {
        var list = List(columns: 3);
        Fill(list, 9, 4);
        Assert.Equal(4, list.objectList.Count(c => c.Parent == list.grid.Node));
        Assert.Equal(11, list.objectList.Count(c => c.Parent == list.objectPool));
        // ToList fixes the places now; a lazy Select would be read after the scroll and compare
        // the new places with themselves.
        var places = list.objectList.Select(c => c.LocalPosition).ToList();
        ScrollTo(list, 400);
        Assert.Equal(places, list.objectList.Select(c => c.LocalPosition));
        Assert.Equal(0, list.n);
    }

    [Fact]
    public void A_cell_moves_to_the_far_end_after_two_lines_and_comes_back()
    {
        var list = List();
        Fill(list, 5, 20);
        var cell0 = list.objectList[0];
        var start = cell0.LocalPosition;

        // Offset 241 is one past the padding and two whole lines. The window then starts at record
        // 1, so the cell of record 0 is free to take record 7, seven lines further down.
        ScrollTo(list, 2 * Pitch + Top + 1);
        Assert.Equal(1, list.n);
        Assert.Equal(7, _shown[cell0]);
        Assert.Equal(start.Y - 7 * Pitch, cell0.LocalPosition.Y, 2);

        ScrollTo(list, Pitch + Top);
        Assert.Equal(0, list.n);
        Assert.Equal(0, _shown[cell0]);
        Assert.Equal(start.Y, cell0.LocalPosition.Y, 2);
    }

    [Fact]
    public void Thousands_of_rows_scroll_through_the_same_cells()
    {
        var list = List();
        Fill(list, 5, 5000);
        var cells = list.objectList.ToList();
        var contentHeight = list.grid.Node.Size.Y;

        for (float y = 0; y < contentHeight - 500; y += 237) ScrollTo(list, y);
        Assert.Equal(cells, list.objectList);
        Assert.True(list.n > 4980, $"n = {list.n}");
        AssertWindow(list);

        for (float y = contentHeight - 500; y >= 0; y -= 611) ScrollTo(list, y);
        // The steps of 611 end at 251, not at 0, so the top has to be asked for by itself.
        ScrollTo(list, 0);
        Assert.Equal(0, list.n);
        AssertWindow(list);
        Assert.Equal(cells, list.objectList);
    }

    [Fact]
    public void Updating_in_place_keeps_the_position_and_shows_the_new_records_around_it()
    {
        var list = List();
        Fill(list, 5, 50);
        ScrollTo(list, 10 * Pitch + Top);
        var n = list.n;
        var offset = list.ScrollOffset;

        // As many records as before but with other values, so a cell that kept its old record
        // would be noticed.
        var changed = ConversionHelper.ToObjectList(Enumerable.Range(1000, 50));
        list.UpdateData(changed, null, true, false);
        _host.RunFrames(1);
        Assert.Equal(n, list.n);
        Assert.Equal(offset, list.ScrollOffset, 1);
        // Record n stands in cell n % 7, and its new value is its index plus 1000.
        Assert.Equal(1000 + n, _shown[list.objectList[n % list.objectList.Count]]);
    }

    [Fact]
    public void Updating_without_callbacks_places_the_cells_only()
    {
        var list = List();
        Fill(list, 5, 20);
        // Fill has already bound the cells, and those calls must not count.
        _binds = 0;
        list.UpdateData(Records(30), null, needUpdate: false);
        Assert.Equal(0, _binds);
        Assert.Equal(Pitch * 30 + Top + Bottom - SpacingY, list.grid.Node.Size.Y, 2);
    }

    [Fact]
    public void Removing_a_record_returns_the_list_to_its_top()
    {
        var list = List();
        Fill(list, 5, 30);
        ScrollTo(list, 8 * Pitch);
        list.RemoveData(3);
        _host.RunFrames(1);
        Assert.Equal(0, list.n);
        Assert.Equal(0, list.ScrollOffset, 1);
        // The records after the removed one move up a place, so the fourth cell now shows 4.
        Assert.Equal(4, _shown[list.objectList[3]]);
    }

    [Theory]
    [InlineData(20, 10)]
    [InlineData(2, 2)] // fewer records than cells: the parked ones must not come back at another's place
    [InlineData(20, 2)]
    public void Cells_parked_by_sleep_are_taken_back_by_the_next_filling(int first, int second)
    {
        var list = List();
        Fill(list, 5, first);
        var cells = list.objectList.ToList();
        list.SleepCells();
        Fill(list, 5, second);
        Assert.Equal(cells, list.objectList);
        Assert.Equal(7, list.objectList.Count);
        // The first cells show the records, in the content, at their places.
        Assert.All(list.objectList.Take(Math.Min(second, 7)), c => Assert.Same(list.grid.Node, c.Parent));
        // With 10 records Skip passes over all 7 cells and leaves nothing to check; with 2, the
        // last five must be parked.
        Assert.All(list.objectList.Skip(second), c => Assert.Same(list.objectPool, c.Parent));
        AssertWindow(list);
    }

    [Fact]
    public void After_destroying_the_cells_a_new_filling_makes_fresh_ones()
    {
        var list = List();
        Fill(list, 5, 20);
        // A copy, so that the old cells can still be compared after the list has made its new
        // ones.
        var old = list.objectList.ToList();
        list.DestoryAllChild();
        _host.RunFrames(1);
        Fill(list, 5, 20);
        Assert.Equal(7, list.objectList.Count);
        Assert.All(list.objectList, c => Assert.False(c.IsDestroyed));
        Assert.Empty(list.objectList.Intersect(old));
    }

    [Fact]
    public void A_horizontal_list_recycles_along_x()
    {
        var list = List(type: UIScrollModule.ScrollViewType.Horizontal);
        list.grid.Padding = new Padding(15, 0, 0, 0);
        list.SetData(3, _host.Template("Cell"), Records(30), Bind);
        _host.RunFrames(2);
        var cell0 = list.objectList[0];
        var x0 = cell0.LocalPosition.X;
        var content = list.grid.Node;
        // Scrolling on moves the content left, so X is negative. 216 is one past the padding of 15
        // and one column of 200; unlike the vertical list, this one moves its first cell on after
        // a single column.
        content.AnchoredPosition = content.AnchoredPosition with { X = -(200 + 15 + 1) };
        _host.RunFrames(1);
        Assert.Equal(1, list.n);
        // Three cells asked for and two more make five, so the first cell goes from record 0 to
        // record 5.
        Assert.Equal(5, _shown[cell0]);
        Assert.Equal(x0 + 5 * 200, cell0.LocalPosition.X, 2);
    }
}
