/*
 * Pins down where the UI's layout groups put children and how large fitted nodes become, in exact
 * pixels. Each test builds a small tree in its own host, shows it and reads sizes or bounds back
 * from the nodes. Show leaves the layout applied, so first results are read without a further
 * frame. Later changes to children, visibility or text are read only after a Frame, or after a
 * forced rebuild where a test wants them at once. The last test counts rebuilds instead of
 * measuring.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class LayoutTests
{
    static Rect R(Node n) => n.WorldBounds; // screen pixels; the test host is 720x1280 at scale 1

    [Fact]
    public void Vertical_layout_places_children_with_padding_and_spacing_and_aligns_them()
    {
        using var host = new UiHost();
        host.Show(UI.Column("List", spacing: 10, alignment: TextAnchor.UpperRight).Anchor(AnchorPreset.TopLeft).Size(300, 500).Padding(20, 30, 40, 0).Children(
            UI.Image("A").Size(100, 50),
            UI.Image("B").Size(200, 80),
            UI.Image("Skip").Size(10, 10).Layout(ignore: true),
            UI.Image("Hidden").Size(10, 10).Active(false),
            UI.Image("C").Size(50, 20)));
        var list = host.Loop.Find("Canvas/List")!;

        // Right-aligned in the 300-30 wide inner area; stacked from y=40 with 10 between.
        CanvasTests.AssertRect(new Rect(170, 40, 100, 50), R(list.Find("A")!));
        // B starts at 40 + 50 + 10 = 100. The right padding puts the shared right edge at 300 - 30
        // = 270, hence x = 270 - 200 = 70.
        CanvasTests.AssertRect(new Rect(70, 100, 200, 80), R(list.Find("B")!));
        // C follows B directly at 100 + 80 + 10 = 190: neither the ignored nor the inactive child
        // takes height or a gap.
        CanvasTests.AssertRect(new Rect(220, 190, 50, 20), R(list.Find("C")!));

        // Showing a hidden child and adding one re-lays out on the next frame.
        list.Find("Hidden")!.SetActive(true);
        UI.Image("D").Size(30, 30).Under(list);
        host.Frame();
        // Once shown, Hidden takes its place in child order, between B and C, and not at the end.
        // It pushes C down by its height and one gap, 10 + 10, to 210; D then lands at 210 + 20 +
        // 10 = 240.
        CanvasTests.AssertRect(new Rect(260, 190, 10, 10), R(list.Find("Hidden")!));
        CanvasTests.AssertRect(new Rect(220, 210, 50, 20), R(list.Find("C")!));
        CanvasTests.AssertRect(new Rect(240, 240, 30, 30), R(list.Find("D")!));
    }

    [Fact]
    public void Controlled_sizes_share_the_spare_room_by_flexibility_and_texts_get_their_wrapped_height()
    {
        using var host = new UiHost();
        host.Show(
            UI.Row("Bar").Anchor(AnchorPreset.TopLeft).Size(600, 100).Control(width: true, height: true, expandHeight: true).Children(
                UI.Image("Fixed").Layout(preferredWidth: 100),
                UI.Image("One").Layout(minWidth: 50, flexibleWidth: 1),
                UI.Image("Two").Layout(minWidth: 50, flexibleWidth: 2)),
            UI.Column("Chat", spacing: 5).Anchor(AnchorPreset.TopLeft).Pos(0, -200).Size(200, 600).Control(width: true, height: true, expandWidth: true).Children(
                UI.Text("Line", "一二三四五六七八九十一二三四五", 20, alignment: TextAnchor.UpperLeft),
                UI.Image("Rule").Layout(preferredHeight: 4)));

        // The 400 left over the preferred sizes (100, 50, 50) goes 1:2 to the flexible two.
        var bar = host.Loop.Find("Canvas/Bar")!;
        // One gets 50 + 400/3 and Two 50 + 800/3, so the widths are rounded before comparing.
        // Fixed has no flexible width and stays at 100.
        Assert.Equal(new[] { 100f, 183.33f, 316.67f }, bar.Children.Select(c => MathF.Round(c.Size.X, 2)));
        // The images name no height; the bar's height control with expansion stretches them to its
        // own 100.
        Assert.All(bar.Children, c => Assert.Equal(100, c.Size.Y));
        // 15 characters of 20 in a 200-wide column: two lines of 20.
        var chat = host.Loop.Find("Canvas/Chat")!;
        Assert.Equal(new Vector2(200, 40), chat.Find("Line")!.Size);
        // Pos counts upward while screen bounds count downward, so the column's -200 puts its top
        // at 200. The rule then sits below the 40-high text and the gap: 200 + 40 + 5 = 245.
        CanvasTests.AssertRect(new Rect(0, 245, 200, 4), R(chat.Find("Rule")!));
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_rows_and_a_label_with_its_text()
    {
        using var host = new UiHost();
        host.Show(
            UI.Column("Content", spacing: 10).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Padding(0, 0, 20, 20).Fit().Out(out var content).Children(
                Enumerable.Range(0, 5).Select(i => UI.Image($"Row{i}").Size(700, 100))),
            UI.Text("Badge", "新", 30).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Fit(FitMode.PreferredSize, FitMode.PreferredSize).Out(out var badge));

        Assert.Equal(20 + 5 * 100 + 4 * 10 + 20, content.Size.Y);
        // The width comes from the stretched anchors across the 720 screen, not from the 700-wide
        // rows: Fit without arguments sizes only the height here.
        Assert.Equal(720, content.Size.X);
        Assert.Equal(new Vector2(30, 30), badge.Size);

        UI.Image("Row5").Size(700, 100).Under(content);
        badge.GetComponent<Engine.Ui.Text>()!.Value = "新活動";
        host.Frame();
        Assert.Equal(20 + 6 * 100 + 5 * 10 + 20, content.Size.Y);
        // Three characters of 30 make 90 on one line.
        Assert.Equal(new Vector2(90, 30), badge.Size);
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_a_forced_rebuild_applies_at_once()
    {
        using var host = new UiHost();
        host.Show(UI.Grid("Icons", cell: new Vector2(100, 100), spacing: new Vector2(10, 20), columns: 3).Anchor(AnchorPreset.TopLeft).Size(400, 400).Fit()
            .Out(out var grid).Children(Enumerable.Range(0, 5).Select(i => UI.Image($"I{i}"))));

        CanvasTests.AssertRect(new Rect(110, 0, 100, 100), R(grid.Find("I1")!));
        // Index 4 in three columns is row 1, column 1: x = 100 + 10 and y = 100 + 20.
        CanvasTests.AssertRect(new Rect(110, 120, 100, 100), R(grid.Find("I4")!));
        // Two rows and one gap, 2 * 100 + 20; the fitter replaces the 400 height given above.
        Assert.Equal(220, grid.Size.Y);

        UI.Image("I5").Under(grid);
        UI.Image("I6").Under(grid);
        // No Frame follows, so the results below depend on this call alone. I5 fills the second
        // row and I6 opens a third at 2 * 120 = 240.
        LayoutRebuilder.ForceRebuild(grid);
        CanvasTests.AssertRect(new Rect(0, 240, 100, 100), R(grid.Find("I6")!));
        Assert.Equal(340, grid.Size.Y);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount)]
    [InlineData(GridConstraint.FixedRowCount)]
    [InlineData(GridConstraint.Flexible)]
    public void An_empty_grid_lays_out_to_nothing(GridConstraint constraint)
    {
        using var host = new UiHost();
        host.Show(UI.Grid("Empty", cell: new Vector2(100, 100), spacing: new Vector2(10, 10), columns: 2).Anchor(AnchorPreset.TopLeft).Size(400, 400).Out(out var grid));
        grid.GetComponent<GridLayoutGroup>()!.Constraint = constraint;
        // With no children there are no cells to divide among rows or columns; both this rebuild
        // and the frame after it must finish without throwing under each constraint.
        LayoutRebuilder.ForceRebuild(grid);
        host.Frame();
        Assert.Equal(0, grid.ChildCount);
    }

    [Fact]
    public void An_unchanged_layout_is_not_rebuilt_every_frame()
    {
        using var host = new UiHost();
        host.Show(UI.Column("List", spacing: 4).Size(300, 300).Fit().Children(UI.Image("A").Size(10, 10), UI.Text("T", "字", 20).Size(20, 20)));
        host.Frame();
        // Building the tree already counts rebuilds, so the checks compare with this settled count
        // and not with zero.
        int before = host.Ui.Layout.RebuildCount;

        host.Loop.RunFrames(10);
        Assert.Equal(before, host.Ui.Layout.RebuildCount);

        host.Loop.Find("Canvas/List/T")!.GetComponent<Engine.Ui.Text>()!.Value = "字字";
        host.Frame();
        // Exactly one more: a text change must trigger a rebuild, but not several for the same
        // frame.
        Assert.Equal(before + 1, host.Ui.Layout.RebuildCount);
    }
}
