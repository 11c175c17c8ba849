/*
 * Checks a scroll list whose entries differ in height, where the heights become known only as
 * cells are bound. List puts the control on a canvas, and Fill binds records through a callback
 * that reports heights back through sizeUpdated; frames have to run before the outcome can be
 * read. The callback notes in _shown which record a cell got last, and _silent makes it withhold
 * the heights. HeightOf is a pure function of the record, so the tests can work out the expected
 * offsets themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Tests.TestHost;
using Game.Ui.Lists;

namespace Game.Tests.Ui;

public sealed class DynamicUIScrollTests : IDisposable
{
    const float Top = 10, Bottom = 20, Spacing = 5;

    readonly ScreenHost _host = new(o => o.Template("LogCell", _ => UI.Node("LogCell").Size(400, 60)));
    readonly Dictionary<Node, object> _shown = new();
    /// <summary>
    /// Read at each bind, so a test can set it before Fill to withhold heights from the start, or
    /// afterwards to silence only later binds.
    /// </summary>
    bool _silent;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Heights cycle through 50, 70, 90, 110 and 130, so neighbours differ and five consecutive
    /// records add up to 450.
    /// </summary>
    static float HeightOf(object record) => 50 + (int)record % 5 * 20;

    DynamicUIScroll List(float viewHeight = 400)
    {
        var list = DynamicUIScroll.Build(new TemplateContext(_host.Services), "Log", new Vector2(400, viewHeight), new Padding(0, 0, Top, Bottom), Spacing);
        var canvas = UI.Canvas("LogCanvas").Node;
        list.Node.SetParent(canvas);
        _host.Loop.Add(canvas);
        _host.RunFrames(1);
        return list;
    }

    void Fill(DynamicUIScroll list, int number, List<object?> records)
    {
        // The size is stored in the entry before the entry is published, so a subscriber that
        // reads it finds the new height.
        list.SetData(number, _host.Template("LogCell"), records, (go, data) =>
        {
            var entry = (CellDataWithSize)data;
            // Nodes whose name ends in (Calc) are left out, so _shown holds only the other cells
            // that were bound.
            if (!go.Name.EndsWith("(Calc)")) _shown[go] = entry.data;
            if (_silent) return;
            go.Size = new Vector2(400, HeightOf(entry.data));
            entry.size = HeightOf(entry.data);
            list.sizeUpdated.OnNext(entry);
        });
        _host.RunFrames(3);
    }

    static List<object?> Records(int count) => ConversionHelper.ToObjectList(Enumerable.Range(0, count).Select(i => (object)i));

    [Fact]
    public void Offsets_and_content_height_follow_the_measured_heights()
    {
        var list = List();
        var records = Records(30);
        Fill(list, 4, records);
        var expected = Top;
        foreach (var entry in list.cellDataList)
        {
            // Offsets run downwards as negative numbers: record 0 sits at -10, record 1 at -(10 +
            // 50 + 5) = -65, record 2 at -140.
            Assert.Equal(-expected, entry.referencePosition);
            expected += HeightOf(entry.data) + Spacing;
        }
        // The loop adds a gap after the last entry too, so one is taken off: 10 + 2700 + 29 * 5 +
        // 20 = 2875 for 30 records.
        Assert.Equal(expected - Spacing + Bottom, list.layoutGroup.Node.Size.Y, 2);
    }

    [Fact]
    public void Once_measured_the_list_shows_its_end()
    {
        var list = List();
        var records = Records(30);
        Fill(list, 4, records);
        Assert.True(list.shouldUpdateCell);
        Assert.Equal(0f, list.scrollView.VerticalNormalizedPosition, 3);
        var shownRecords = list.objectList.Select(o => (int)_shown[o]).OrderBy(x => x);
        // Asking for 4 cells yields 6, and at the end of 30 records these hold the last six, 24 to
        // 29.
        Assert.Equal(Enumerable.Range(24, 6), shownRecords);
        // Each shown cell sits at its entry's offset.
        foreach (var obj in list.objectList)
        {
            var entry = list.cellDataList[(int)_shown[obj]];
            // Turns the pivot position into the cell's top edge; a 50 high cell with its pivot at
            // 0.5 adds 25.
            var top = obj.LocalPosition.Y + (1 - obj.Pivot.Y) * obj.Size.Y;
            Assert.Equal(list.layoutGroup.Node.LocalRect.YMax + entry.referencePosition!.Value, top, 2);
        }
    }

    [Fact]
    public void An_empty_list_parks_every_cell_and_binds_nothing()
    {
        var list = List();
        Fill(list, 4, new List<object?>());
        Assert.Equal(6, list.objectList.Count);
        Assert.All(list.objectList, o => Assert.Same(list.objectPool, o.Parent));
        Assert.Empty(_shown);
    }

    [Fact]
    public void Heights_measured_once_are_kept_for_the_same_records()
    {
        var list = List();
        var records = Records(10);
        Fill(list, 4, records);
        var sizes = list.cellDataList.Select(e => e.size).ToList();
        _silent = true; // a second filling with the same records needs no measuring
        list.UpdateData(records);
        _host.RunFrames(3);
        // No height can be reported in these three frames, so a ready list has to rely on the
        // sizes it already holds.
        Assert.True(list.shouldUpdateCell);
        Assert.Equal(sizes, list.cellDataList.Select(e => e.size));
    }

    [Fact]
    public void A_few_entries_leave_the_layout_group_on_and_park_the_rest()
    {
        var list = List();
        Fill(list, 10, Records(20));
        // The numbers 100 to 102 did not occur in the first filling. Their cells take 50 + 70 + 90
        // plus gaps and padding, 250 in all, which fits the view of 400.
        list.UpdateData(Records(3).Select(r => (object?)(100 + (int)r!)).ToList());
        Assert.True(list.layoutGroup.Enabled);
        // 10 requested cells make 12, so three shown entries leave 9 parked.
        Assert.Equal(9, list.objectList.Count(o => o.Parent == list.objectPool));
    }

    [Fact]
    public void An_entry_that_never_reports_its_height_does_not_hold_the_list()
    {
        var list = List();
        _silent = true;
        Fill(list, 4, Records(10));
        Assert.False(list.shouldUpdateCell);
        // Runs just past the timeout, after which the list has to go on with a positive size for
        // the entries nobody measured.
        _host.RunSeconds(DynamicUIScroll.MeasureTimeout + 0.2f);
        Assert.True(list.shouldUpdateCell);
        Assert.All(list.cellDataList, e => Assert.True(e.size > 0));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    public void The_entry_at_the_position_of_one_or_no_entries(int count, int expected)
    {
        var list = List();
        Fill(list, 4, Records(count));
        Assert.Equal(expected, list.GetNbyNormalizedPosition());
    }

    [Fact]
    public void Scrolling_back_to_the_top_with_the_wheel_rebinds_the_first_entries()
    {
        var list = List(viewHeight: 300);
        Fill(list, 4, Records(200));
        var end = list.n;
        Assert.True(end > 150, $"n {end} norm {list.scrollView.VerticalNormalizedPosition} offset {list.ScrollOffset} h {list.layoutGroup.Node.Size.Y} upd {list.shouldUpdateCell}");
        var content = list.layoutGroup.Node;
        // Moves up in steps of 90 with a frame after each, so the list can follow gradually. The
        // loop ends before zero is set, hence the separate last move to the top.
        for (var y = content.AnchoredPosition.Y; y > 0; y -= 90)
        {
            content.AnchoredPosition = new Vector2(0, Math.Max(0, y));
            _host.RunFrames(1);
        }
        content.AnchoredPosition = Vector2.Zero;
        _host.RunFrames(1);
        Assert.Equal(0, list.n);
        // _shown keeps the last record of every node it has seen, so it is narrowed to the nodes
        // now in objectList.
        Assert.Contains(0, _shown.Where(kv => list.objectList.Contains(kv.Key)).Select(kv => (int)kv.Value));
    }
}
