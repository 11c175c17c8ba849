/*
 * Tests what the UI draws by reading the draw calls a host's renderer records, rather than pixels.
 * Most tests build a tree, show it in a UiHost, run a frame with host.Frame() and then filter the
 * calls by kind, colour or destination. The order of the calls is the paint order, so later calls
 * lie on top. The default host draws at scale 1, so layout units equal pixels, but layout Y points
 * up while Dest.Y grows downwards: Pos(0, -100) from the top left lands at Y 100.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;


namespace Engine.Tests.Ui;

public class DrawingTests
{
    /// <summary>
    /// Names a call by its text, else its texture, else its colour, so a paint order can be
    /// compared as one string.
    /// </summary>
    static string Names(IEnumerable<DrawCall> calls) => string.Join(",", calls.Select(c => c.Text ?? c.Texture ?? c.Color.ToString()));

    static UiBuilder Label(string name, string text) => UI.Text(name, text).Size(100, 30);

    [Fact]
    public void Draws_canvases_by_sorting_order_and_each_tree_in_sibling_then_z_order_skipping_inactive()
    {
        using var host = new UiHost();
        // Top is added first, so only its sorting order can put it last.
        host.Loop.Add(UI.Canvas("Top", sortingOrder: 10).Children(Label("T", "top")));
        host.Loop.Add(UI.Canvas("Bottom", sortingOrder: 0).Children(
            Label("A", "a"),
            Label("B", "b").ZOrder(1),
            Label("C", "c"),
            Label("Hidden", "hidden").Active(false),
            UI.Panel("Group").Children(Label("D", "d"), Label("E", "e"))));

        var calls = host.Frame().Where(c => c.Kind == DrawKind.Text);

        // Within Bottom, B's z-order of 1 moves it behind its siblings in the order, past D and E
        // inside Group as well, since Group draws as a whole at its own place.
        Assert.Equal("a,c,d,e,b,top", Names(calls));
    }

    [Fact]
    public void Fade_groups_multiply_alpha_down_the_tree_and_a_zero_alpha_hides_the_subtree()
    {
        using var host = new UiHost();
        host.Show(UI.Panel("Outer").Fade(0.5f).Children(
            UI.Image("Plain", new Color(255, 0, 0, 200)).Size(10, 10),
            UI.Panel("Inner").Fade(0.5f).Children(UI.Image("Deep", Color.White).Size(10, 10)),
            UI.Panel("Gone").Fade(0).Children(UI.Image("Invisible", Color.White).Size(10, 10))));

        var rects = host.Frame().Where(c => c.Kind == DrawKind.Rect).ToList();

        Assert.Equal(2, rects.Count);
        Assert.Equal(100, rects[0].Color.A); // 200 * 0.5
        // The factors multiply down the tree: 0.5 * 0.5 = 0.25, and 255 * 0.25 = 63.75 rounds to
        // 64.
        Assert.Equal(64, rects[1].Color.A);  // 255 * 0.25
    }

    [Fact]
    public void Nested_clips_intersect_and_hidden_graphics_are_not_drawn()
    {
        using var host = new UiHost();
        host.Show(UI.Panel("Outer").Anchor(AnchorPreset.TopLeft).Size(300, 300).Clip().Children(
            UI.Panel("Inner").Anchor(AnchorPreset.TopLeft).Pos(200, 0).Size(300, 100).Clip().Children(
                UI.Image("Visible", Color.Red).Anchor(AnchorPreset.TopLeft).Size(50, 50),
                UI.Image("Outside", Color.Blue).Anchor(AnchorPreset.TopLeft).Pos(0, -200).Size(50, 50))),
            UI.Image("After", Color.Green).Size(10, 10));

        var calls = host.Frame();

        var visible = Assert.Single(calls, c => c.Color == Color.Red);
        // Outer spans X 0 to 300 and Inner 200 to 500, so they share 200 to 300; Inner's height of
        // 100 lies wholly inside Outer.
        Assert.Equal(new Rect(200, 0, 100, 100), visible.Clip);
        // Blue sits at Y 200 to 250, inside Outer but below Inner's bottom edge at 100, so it is
        // Inner's clip that drops it.
        Assert.DoesNotContain(calls, c => c.Color == Color.Blue);
        // After is a sibling of Outer, so its null clip shows that the clips end with their
        // subtrees.
        Assert.Null(Assert.Single(calls, c => c.Color == Color.Green).Clip);
    }

    [Theory]
    [InlineData(8)]  // a few rows: each child's bounds are asked for
    [InlineData(60)] // many rows: the children's bounds are kept side by side
    public void A_subtree_outside_its_clip_draws_nothing_and_one_scrolled_back_in_draws_again(int rows)
    {
        using var host = new UiHost();
        var content = UI.Panel("Content").Anchor(AnchorPreset.TopLeft).Size(300, rows * 100).Node;
        // Each row's alpha, 100 + i, serves as its identity for Drawn below. It must fit a byte,
        // so at most 156 rows can be told apart.
        for (int i = 0; i < rows; i++)
            UI.Image($"Row{i}", new Color(10, 20, 30, (byte)(100 + i))).Anchor(AnchorPreset.TopLeft).Pos(0, -i * 100).Size(300, 90).Under(content).Children(
                UI.Text("Label", $"row {i}", 20).Fill());
        host.Show(UI.Panel("View").Anchor(AnchorPreset.TopLeft).Size(300, 250).Clip().Children(new UiBuilder(content)));
        int Rows(IReadOnlyList<DrawCall> calls) => calls.Count(c => c.Kind == DrawKind.Rect);
        bool Drawn(IReadOnlyList<DrawCall> calls, int row) => calls.Any(c => c.Kind == DrawKind.Rect && c.Color.A == 100 + row);

        var calls = host.Frame();
        // Rows are 100 apart and 90 high: row 2 spans 200 to 290 and crosses the edge at 250,
        // while row 3 starts at 300.
        Assert.Equal(3, Rows(calls)); // rows 0 to 2 meet the 250-unit view
        Assert.True(Drawn(calls, 0));
        Assert.Equal(3, calls.Count(c => c.Kind == DrawKind.Text));

        // A positive Y moves the content up, so row 5 lands at 0 and row 7 at 200, while row 4
        // ends at -10, just above the view.
        content.AnchoredPosition = new Vector2(0, 500); // scrolled: rows 5 to 7 show
        calls = host.Frame();
        Assert.False(Drawn(calls, 0));
        Assert.True(Drawn(calls, 5) && Drawn(calls, 7));
        Assert.Equal(3, Rows(calls));

        content.AnchoredPosition = Vector2.Zero; // and back
        calls = host.Frame();
        Assert.True(Drawn(calls, 0));
        Assert.False(Drawn(calls, 5));

        // A change inside a skipped subtree counts: the last row's label moved up into the view draws.
        var far = content.Find($"Row{rows - 1}/Label")!;
        // The opposite insets shift the label without resizing it. With 8 rows, the last row
        // starts at 700 and its label moves up 640, to 60 through 150, inside the view.
        far.Stretch(0, (rows - 1) * 100 - 60, 0, -(rows - 1) * 100 + 60);
        calls = host.Frame();
        // Three labels of the visible rows plus the moved one; its own row's image stays outside
        // and is still not drawn.
        Assert.Equal(4, calls.Count(c => c.Kind == DrawKind.Text));
        Assert.False(Drawn(calls, rows - 1));
    }

    /// <summary>Draws a line across the screen whatever its rect: its draw bounds are the screen.</summary>
    sealed class ScreenWide : Graphic
    {
        /// <summary>
        /// FarRow and the rect of this node lie 5000 units down, far outside the view's clip. Only
        /// these wider bounds, which meet the clip, keep the subtree from being skipped.
        /// </summary>
        protected internal override Rect DrawBounds => new(0, 0, 720, 1280);
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.DrawLine(Vector2.Zero, new Vector2(720, 1280), 1, Color.White);
    }

    [Fact]
    public void A_graphic_that_widens_its_draw_bounds_is_never_skipped_with_its_subtree()
    {
        using var host = new UiHost();
        host.Show(UI.Panel("View").Anchor(AnchorPreset.TopLeft).Size(300, 250).Clip().Children(
            UI.Panel("FarRow").Anchor(AnchorPreset.TopLeft).Pos(0, -5000).Size(300, 90).Children(
                UI.Node("Wide").Add<ScreenWide>().Fill())));
        Assert.Single(host.Frame(), c => c.Kind == DrawKind.Line);
    }

    [Fact]
    public void Draw_subtree_renders_everything_before_a_node_into_the_current_target()
    {
        using var host = new UiHost();
        host.Show(
            UI.Image("Background", Color.Red).Fill(),
            UI.Panel("Popup").Children(UI.Image("Blur", Color.Green).Fill().Out(out var blur), UI.Image("Window", Color.Blue).Size(100, 100)));
        // The test opens and closes the frame itself below, so the UI must not manage it.
        host.Ui.ManageFrame = false;

        var r = host.Renderer;
        r.BeginFrame(Color.Black);
        var target = r.CreateRenderTexture(720, 1280);
        r.BeginRenderTexture(target, Color.Clear);
        // The walk ends on reaching Blur, which returns true. Neither Blur nor Window, which comes
        // after it, is drawn, leaving Background as the sole call.
        bool stopped = host.Ui.DrawSubtree(r, host.Loop.Root, stopBefore: blur);
        r.EndRenderTexture();
        r.EndFrame();

        Assert.True(stopped);
        var call = Assert.Single(r.Calls);
        Assert.Equal(Color.Red, call.Color);
        Assert.Equal(target.Name, call.Target);
    }

    [Fact]
    public void Images_draw_sliced_filled_tiled_and_preserved_aspect()
    {
        using var host = new UiHost();
        var tex = host.Renderer.CreateTexture("panel", 32, 32, new byte[32 * 32 * 4]);
        var framed = new Sprite(tex, border: Borders.All(8));
        var square = new Sprite(tex);
        // The four images are stacked at Y 0, 100, 200 and 300, so the checks below can tell whose
        // call is whose by Dest.Y alone.
        host.Show(
            UI.Image("Sliced", sprite: framed).Anchor(AnchorPreset.TopLeft).Size(100, 60),
            UI.Image("Bar", sprite: square, type: ImageType.Filled).Anchor(AnchorPreset.TopLeft).Pos(0, -100).Size(200, 20).With<Image>(i => i.FillAmount = 0.25f),
            UI.Image("Tiles", sprite: square, type: ImageType.Tiled).Anchor(AnchorPreset.TopLeft).Pos(0, -200).Size(80, 40),
            UI.Image("Icon", sprite: square).Anchor(AnchorPreset.TopLeft).Pos(0, -300).Size(100, 50).With<Image>(i => i.PreserveAspect = true));
        var calls = host.Frame();

        // 9 parts; the corners keep 8 units.
        var parts = calls.Where(c => c.Dest.Y < 60).ToList();
        Assert.Equal(9, parts.Count);
        Assert.Contains(parts, p => p.Dest == new Rect(0, 0, 8, 8));
        // The centre is what the 8-unit borders leave: 100 - 16 = 84 wide and 60 - 16 = 44 high.
        Assert.Contains(parts, p => p.Dest == new Rect(8, 8, 84, 44));

        var bar = Assert.Single(calls, c => c.Kind == DrawKind.Filled);
        Assert.Equal(0.25f, bar.Value);

        // 80x40 of 32x32 tiles: 3 columns x 2 rows, the last ones cut.
        var tiles = calls.Where(c => c.Dest.Y >= 200 && c.Dest.Y < 300).ToList();
        Assert.Equal(6, tiles.Count);
        // The last tile starts after two full columns and one full row, at X 64 and Y 200 + 32,
        // and keeps 80 - 64 = 16 by 40 - 32 = 8.
        Assert.Contains(tiles, t => t.Dest == new Rect(64, 232, 16, 8));

        // A square sprite in a 100x50 rect shrinks to 50x50 and is centred, leaving 25 on each
        // side.
        Assert.Equal(new Rect(25, 300, 50, 50), Assert.Single(calls, c => c.Dest.Y >= 300).Dest);
    }

    [Fact]
    public void Shadows_and_outlines_draw_recoloured_copies_behind_the_graphic()
    {
        using var host = new UiHost();
        host.Show(UI.Text("Title", "標題").Anchor(AnchorPreset.TopLeft).Size(200, 40).Add<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(2, 2); }));

        var texts = host.Frame().Where(c => c.Kind == DrawKind.Text).ToList();

        // Four outline copies come first, and so lie behind, then the text itself in its own
        // colour.
        Assert.Equal(5, texts.Count);
        Assert.All(texts.Take(4), t => Assert.Equal(Color.Black, t.Color));
        Assert.Equal(Color.White, texts[4].Color);
        Assert.Equal(4, texts.Take(4).Select(t => t.Dest.Position).Distinct().Count());
    }

    [Fact]
    public void Glyph_transforms_draw_each_character_moved_and_scaled_about_its_centre()
    {
        using var host = new UiHost();
        var canvas = host.Show(UI.Text("Value", "1 23", 20).Anchor(AnchorPreset.TopLeft).Size(200, 40));
        var text = canvas.FindDeep("Value")!.GetComponent<Engine.Ui.Text>()!;
        var plain = host.Frame().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal("1 23", plain.Text);

        // Glyph 1 is the space: it draws nothing whatever its entry says.
        text.GlyphTransforms = [GlyphTransform.Identity, new(new Vector2(0, 50), 3), new(new Vector2(10, 4), 2)];
        // The list has three entries for four glyphs, so "3" at index 3 has none and must draw
        // untransformed.
        var glyphs = text.Layout.Glyphs;
        var drawn = host.Frame().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(["1", "2", "3"], drawn.Select(c => c.Text));
        // A text call's Value is its font size, so scale 2 on "2" gives 40.
        Assert.Equal([20f, 40f, 20f], drawn.Select(c => c.Value));
        // "1" where the layout put it; "2" twice as large about its centre, 10 right and 4 up; "3" past the list as laid out.
        // (The canvas draws at scale 1: layout units are pixels.)
        var origin = plain.Dest.Position - glyphs[0].Rect.Position;
        Assert.Equal(plain.Dest.Position, drawn[0].Dest.Position);
        var box = glyphs[2].Rect;
        // Scaling about the centre: the doubled glyph is 2 * box.Width wide, so its left edge lies
        // one full box.Width left of the moved centre.
        Assert.Equal(origin.X + box.X + box.Width / 2 + 10 - box.Width, drawn[1].Dest.X, 2);
        // The upward offset of 4 is subtracted because Dest.Y grows downwards.
        Assert.Equal(origin.Y + box.Y + box.Height / 2 - 4 - box.Height, drawn[1].Dest.Y, 2);
        Assert.Equal(origin.X + glyphs[3].Rect.X, drawn[2].Dest.X, 2);

        // Without transforms the text goes back to one call for the whole string.
        text.GlyphTransforms = null;
        Assert.Single(host.Frame(), c => c.Kind == DrawKind.Text);
    }
}
