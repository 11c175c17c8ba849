/*
 * Drives a two-level menu, two headers with three children each, by simulated clicks in a widget
 * host. The constructor builds the tree by hand, links each child to its parent and each parent to
 * the one controller, then opens the first parent with its first child chosen. Every test starts
 * from that state, so _requests already holds id 0 before a test clicks anything.
 */
using Engine.Core;
using Engine.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Ui.Common;

public sealed class CatalogTests : IDisposable
{
    readonly WidgetHost _host = new();
    readonly CatalogController _controller;
    readonly List<CatalogParentCell> _parents = new();
    readonly List<List<CatalogChildCell>> _children = new();
    readonly List<int> _requests = new();

    public CatalogTests()
    {
        var content = UI.Column("Content", spacing: 6, controlSize: true).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(260, 900).Under(_host.Canvas).Node;
        var column = content.GetComponent<VerticalLayoutGroup>()!;
        column.ChildForceExpandHeight = false;
        column.ChildForceExpandWidth = true;
        _controller = content.AddComponent<CatalogController>();
        // Ids run on across the parents: the first gets 0 to 2 and the second 3 to 5, so
        // _children[1][2] is id 5.
        int id = 0;
        foreach (var header in new[] { "排行", "公會" })
        {
            var parent = new UiTemplate("parent", CatalogParentCell.Build).Instantiate(_host.Services, content).GetComponent<CatalogParentCell>()!;
            parent.catalogController = _controller;
            _controller.cells.Add(parent);
            parent.button!.SetText(header);
            // Subscribed before the opening choice is pushed at the end of the constructor, so
            // that push is recorded as well.
            parent.selectingCell.Subscribe(c => _requests.Add(c.id));
            var children = new List<CatalogChildCell>();
            for (int i = 0; i < 3; i++)
            {
                var child = new UiTemplate("child", CatalogChildCell.Build).Instantiate(_host.Services, content).GetComponent<CatalogChildCell>()!;
                child.selectMenu = parent;
                child.Setup(id++);
                child.SetText(header + i);
                parent.cells.Add(child);
                children.Add(child);
            }
            parent.CollapseAll();
            _parents.Add(parent);
            _children.Add(children);
        }
        _parents[0].ExpandAll();
        // The first choice goes straight into the parent's stream, not through a click, and it
        // ends up highlighted just as a clicked child does.
        _parents[0].selectingCell.OnNext(_children[0][0]);
        _host.Frames(20);
    }

    public void Dispose() => _host.Dispose();

    static bool Highlighted(CatalogChildCell c) => c.selectGroup!.ActiveSelf;

    [Fact]
    public void Choosing_a_child_of_another_parent_clears_the_first_parents_choice_and_leaves_it_open()
    {
        Assert.True(Highlighted(_children[0][0]));
        _host.Driver.Click(_parents[1].Node);
        Assert.True(_parents[1].isON);
        _host.Driver.Click(_children[1][2].Node);
        Assert.True(Highlighted(_children[1][2]));
        Assert.False(Highlighted(_children[0][0]));
        Assert.Null(_parents[0].currCell);
        Assert.True(_parents[0].isON);
        Assert.True(_children[0][0].Node.ActiveSelf);
        // The 0 comes from the constructor and the 5 from the child click; opening the second
        // header requested nothing.
        Assert.Equal([0, 5], _requests);
    }

    [Fact]
    public void Tapping_a_header_twice_returns_it_to_its_state_and_keeps_the_choice()
    {
        _host.Driver.Click(_parents[0].Node);
        Assert.False(_parents[0].isON);
        Assert.False(_children[0][0].Node.ActiveSelf);
        // Folding hides the children but must not drop the choice, or reopening would show no
        // highlight.
        Assert.Equal(_children[0][0], _parents[0].currCell);
        _host.Frames(15);
        _host.Driver.Click(_parents[0].Node);
        Assert.True(_parents[0].isON);
        Assert.True(Highlighted(_children[0][0]));
    }

    [Fact]
    public void A_locked_child_changes_nothing_but_is_still_requested()
    {
        var locked = _children[0][1];
        locked.SetLocked(true, true);
        Assert.True(locked.lockGroup!.ActiveSelf);
        Assert.False(locked.normalGroup!.ActiveSelf);
        _host.Driver.Click(locked.Node);
        Assert.Equal(_children[0][0], _parents[0].currCell);
        Assert.True(Highlighted(_children[0][0]));
        // Selecting a locked child directly must not put the highlight in place of the lock
        // picture.
        locked.SetSelected(true);
        Assert.True(locked.lockGroup.ActiveSelf);
        Assert.False(Highlighted(locked));
        // Id 1 is the locked child. The request is sent although currCell stayed on child 0, so a
        // subscriber can't take a request as proof that the choice changed.
        Assert.Equal([0, 1], _requests);
    }
}
