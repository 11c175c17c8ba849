/*
 * Checks how cells are dragged between slots, by building rows of slots in a widget host and
 * driving a simulated pointer over them. Group builds a row and returns its CommonDragDrop, from
 * which Centre and Cell read positions and occupants. Gestures go through DragThrough, which
 * leaves the pointer pressed so that a test can look at the state in mid-drag, or through the
 * host's driver, which also releases. After a drop the slot's cell, the cell's cellBase and the
 * node's parent have to agree. The last test drives DragTargets by itself, with strings for slots.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Ui.Common;

public sealed class DragDropTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so slots and pointer state do
    /// not carry over from one test to the next.
    /// </summary>
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A group of slots in a row (150 wide, 200 apart) with a cell in each slot named by <paramref name="cells"/>.</summary>
    CommonDragDrop Group(string name, float y, params string?[] cells)
    {
        var root = UI.Node(name).Fill().Under(_host.Canvas).Node;
        var group = root.AddComponent(new CommonDragDrop(_host.Services));
        for (int i = 0; i < cells.Length; i++)
        {
            // Slots 150 wide at a step of 200 leave a gap of 50. A 120-wide cell held midway
            // covers the gap and reaches 35 into both neighbours, which the overlap test relies
            // on.
            var slotNode = UI.Node($"{name}Slot{i}").Anchor(AnchorPreset.Left).Pos(100 + 200 * i, y).Size(150, 150).Under(root).Node;
            slotNode.AddComponent<OverlapArea>();
            var slot = slotNode.AddComponent<CommonDragDropBase>();
            slot.index = i;
            slot.cellTf = slotNode;
            slot.lightEffect = UI.Node("Light").Active(false).Under(slotNode).Node;
            group.commonDragDropBases.Add(slot);
            // A null name leaves the slot without a cell, which is how tests ask for an empty one.
            if (cells[i] is { } cellName)
            {
                var cellNode = UI.Image(cellName, Color.White).Size(120, 120).Under(slotNode).Node;
                cellNode.AddComponent<OverlapArea>();
                var cell = cellNode.AddComponent<CommonDragDropCell>();
                // The link is kept in both directions, cell to slot and slot to cell. Setting just
                // one would start the test in a state that a drop never leaves behind.
                cell.cellBase = slot;
                slot.cell.Value = cell;
            }
        }
        group.dragTF = UI.Node("DragLayer").Fill().Under(root).Node;
        // Frames run before the group is handed back, so Centre reads bounds after the host has
        // processed the new nodes.
        _host.Frames(2);
        return group;
    }

    Vector2 Centre(CommonDragDrop g, int slot) => g.commonDragDropBases[slot].Node.WorldBounds.Center;

    /// <summary>
    /// Call this for a filled slot. On an empty one it returns null without complaint, and the test
    /// fails later, where the cell is used.
    /// </summary>
    CommonDragDropCell Cell(CommonDragDrop g, int slot) => g.commonDragDropBases[slot].cell.Value!;

    /// <summary>Presses on a point and moves the pointer through the given points, a few frames each, without releasing.</summary>
    void DragThrough(Vector2 from, params Vector2[] points)
    {
        _host.Input.Press(from);
        _host.Frames();
        var at = from;
        foreach (var p in points)
        {
            // Each leg is walked in quarters, ending exactly on the point. Dividing by 4f matters:
            // integer division would give 0 for the first three steps and then jump.
            for (int i = 1; i <= 4; i++)
            {
                _host.Input.MoveTo(Vector2.Lerp(at, p, i / 4f));
                _host.Frames();
            }
            at = p;
        }
    }

    [Fact]
    public void The_last_slot_entered_is_the_target_and_leaving_it_falls_back_to_the_earliest_still_overlapped()
    {
        var g = Group("G", 0, "A", null, null);
        var cell = Cell(g, 0);
        // Between slot 1 and slot 2 the 120-wide cell overlaps both; further right only slot 2.
        var between = (Centre(g, 1) + Centre(g, 2)) / 2;
        // Moving 15 is enough to count as a drag, yet the cell still lies over its own slot, and
        // that slot is not offered as a target.
        DragThrough(Centre(g, 0), Centre(g, 0) + new Vector2(15, 0));
        Assert.True(cell.IsDragging);
        Assert.Null(cell.target);
        // The path enters slot 1, then slot 2 while slot 1 is still overlapped, so TargetList
        // holds them in order of entry and the later one is lit.
        DragThrough(Centre(g, 0) + new Vector2(15, 0), Centre(g, 1), between);
        Assert.Equal(g.commonDragDropBases[2], cell.target);
        Assert.Equal([g.commonDragDropBases[1], g.commonDragDropBases[2]], cell.TargetList);
        Assert.True(g.commonDragDropBases[2].lightEffect!.ActiveSelf);
        Assert.False(g.commonDragDropBases[1].lightEffect!.ActiveSelf);
        // Going back to the centre of slot 1 leaves slot 2, so target and light must both move
        // back without slot 1 being entered again.
        DragThrough(between, Centre(g, 1));
        Assert.Equal(g.commonDragDropBases[1], cell.target);
        Assert.True(g.commonDragDropBases[1].lightEffect!.ActiveSelf);
        Assert.False(g.commonDragDropBases[2].lightEffect!.ActiveSelf);
        _host.Driver.Release();
    }

    [Fact]
    public void Dropping_outside_every_slot_puts_the_cell_back_and_says_nothing()
    {
        var g = Group("G", 0, "A", "B", null);
        var cell = Cell(g, 0);
        int messages = 0;
        cell.onDroppedBaseIndex.Subscribe(_ => messages++);
        cell.onDroppedTargerBase.Subscribe(_ => messages++);
        // 400 is far beyond a slot 150 high, so the release happens with no slot under the cell.
        _host.Driver.Drag(Centre(g, 0), Centre(g, 0) + new Vector2(0, 400));
        Assert.False(cell.IsDragging);
        Assert.Equal(g.commonDragDropBases[0].Node, cell.Node.Parent);
        // The cell was created with no offset from its slot, so the old parent together with a
        // zero local position means it is fully home.
        Assert.Equal(Vector2.Zero, cell.Node.LocalPosition);
        Assert.Equal(0, messages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dropping_on_a_filled_slot_swaps_the_cells_and_tells_both(bool onlySelf)
    {
        var g = Group("G", 0, "One", null, "Two");
        var one = Cell(g, 0);
        var two = Cell(g, 2);
        one.droppedOnlyCallSelf = onlySelf;
        var log = new List<string>();
        one.onDroppedTargerBase.Subscribe(b => log.Add($"one target base {b.index}"));
        one.onDropedTargerCell.Subscribe(c => log.Add($"one target cell {c?.Name}"));
        one.onDropedSelfCell.Subscribe(c => log.Add($"one self cell {c.Name}"));
        one.onDroppedSelfBase.Subscribe(b => log.Add($"one self base {b.index}"));
        one.onDroppedCell.Subscribe(c => log.Add($"one cell {c.Name}"));
        one.onDroppedBaseIndex.Subscribe(i => log.Add($"one index {i}"));
        one.onDroppedBase.Subscribe(b => log.Add($"one base {b.index}"));
        two.onDroppedBaseIndex.Subscribe(i => log.Add($"two index {i}"));
        two.onDroppedBase.Subscribe(b => log.Add($"two base {b.index}"));
        two.onDroppedCell.Subscribe(c => log.Add($"two cell {c.Name}"));
        var reports = new List<int>();
        g.subject.Subscribe(s => reports.Add(s.index));

        _host.Driver.Drag(Centre(g, 0), Centre(g, 2), steps: 20);

        // The flag silences the events of the displaced cell and nothing else. The swap, the
        // dragged cell's own events and the group's reports are the same in both cases.
        var toldTwo = onlySelf ? Array.Empty<string>() : ["two index 0", "two base 0", "two cell One"];
        // The order is part of the contract: first the dragged cell tells of the target and of the
        // slot it left (0), then the displaced cell reports its new slot, and last the dragged
        // cell reports where it landed (2).
        Assert.Equal([
            "one target base 2", "one target cell Two", "one self cell One", "one self base 0",
            .. toldTwo,
            "one cell One", "one index 2", "one base 2"], log);
        Assert.Equal(two, g.commonDragDropBases[0].cell.Value);
        Assert.Equal(one, g.commonDragDropBases[2].cell.Value);
        Assert.Equal(g.commonDragDropBases[2], one.cellBase);
        Assert.Equal(g.commonDragDropBases[0].Node, two.Node.Parent);
        Assert.Equal(g.commonDragDropBases[2].Node, one.Node.Parent);
        // The group's subject reports both slots that changed, the one left before the one dropped
        // on.
        Assert.Equal([0, 2], reports);
        Assert.False(g.commonDragDropBases[2].lightEffect!.ActiveSelf);
    }

    [Fact]
    public void A_drop_on_an_empty_slot_empties_the_old_one()
    {
        var g = Group("G", 0, "One", null, null);
        var one = Cell(g, 0);
        _host.Driver.Drag(Centre(g, 0), Centre(g, 1), steps: 12);
        Assert.Null(g.commonDragDropBases[0].cell.Value);
        Assert.Equal(one, g.commonDragDropBases[1].cell.Value);
    }

    [Fact]
    public void A_tap_clicks_and_a_drag_released_on_the_cell_does_not()
    {
        var g = Group("G", 0, "One", null, null);
        var one = Cell(g, 0);
        int clicks = 0;
        one.OnClickEvent.Subscribe(_ => clicks++);
        _host.Driver.Click(one.Node);
        Assert.Equal(1, clicks);
        // A move of 30 stays within the cell's half width of 60, so press and release both happen
        // on the cell and just the drag can rule out a click.
        _host.Driver.Drag(Centre(g, 0), Centre(g, 0) + new Vector2(30, 0), steps: 5);
        _host.Frames();
        Assert.Equal(1, clicks);
        Assert.Equal(Vector2.Zero, one.Node.LocalPosition);
    }

    [Fact]
    public void A_cell_cannot_be_dropped_into_another_groups_slot()
    {
        var top = Group("Top", 200, "One", null);
        var bottom = Group("Bottom", -200, null, null);
        var one = Cell(top, 0);
        // The slot aimed at is empty, so belonging to another group is the one thing that stops
        // the drop.
        _host.Driver.Drag(Centre(top, 0), Centre(bottom, 1), steps: 20);
        Assert.Equal(one, top.commonDragDropBases[0].cell.Value);
        Assert.Null(bottom.commonDragDropBases[1].cell.Value);
    }

    [Fact]
    public void Drop_to_moves_a_cell_without_a_gesture()
    {
        var g = Group("G", 0, "One", "Two", null);
        var one = Cell(g, 0);
        int index = -1;
        one.onDroppedBaseIndex.Subscribe(i => index = i);
        // No frame runs between this call and the assertions, so the swap and the event must be
        // complete when DropTo returns.
        one.DropTo(g.commonDragDropBases[1]);
        Assert.Equal(1, index);
        Assert.Equal(one, g.commonDragDropBases[1].cell.Value);
        Assert.Equal("Two", g.commonDragDropBases[0].cell.Value!.Name);
    }

    [Fact]
    public void The_drag_target_is_the_last_slot_entered_and_falls_back_to_the_first_left()
    {
        var lit = new HashSet<string>();
        // The callback mirrors the lights into a set, so a slot left lit by mistake shows up as an
        // extra entry.
        var targets = new DragTargets<string>((slot, on) => { if (on) lit.Add(slot); else lit.Remove(slot); });
        targets.Enter("1");
        targets.Enter("2");
        Assert.Equal("2", targets.Target);
        Assert.Equal(["2"], lit);
        targets.Enter("3");
        // With 1 and 2 still overlapped the target becomes 1, the earliest entered, and not 2, the
        // one entered just before 3.
        targets.Exit("3");
        Assert.Equal("1", targets.Target); // the first slot still overlapped
        Assert.Equal(["1"], lit);
        // Leaving a slot that is not the target must not disturb the target.
        targets.Exit("2");
        Assert.Equal("1", targets.Target);
        // Drop hands over the target, puts out its light and forgets the overlaps, so a second
        // call finds nothing although slot 1 was never exited.
        Assert.Equal("1", targets.Drop());
        Assert.Empty(lit);
        Assert.Null(targets.Drop()); // a drop outside every slot
    }
}
