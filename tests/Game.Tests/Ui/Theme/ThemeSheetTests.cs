/*
 * Draws the theme's panels, buttons, item frames and catalogue art into one labelled picture, so
 * that their look can be judged by eye. The test installs the UI on a game loop with the shared
 * window as renderer, then fills a Sheet cell by cell. Sheet keeps a cursor that moves right and
 * wraps to a new row, and builds each cell's nodes at once through the callback it is given.
 * Capture comes last: it steps the loop so that the finished tree is drawn and saved.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui.Theme;
using Game.Tests.TestHost;

namespace Game.Tests.Ui.Theme;

/// <summary>
/// The collection hands this class the shared window fixture and keeps its tests from running in
/// parallel with others.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ThemeSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void Theme_sheet_draws_every_style_and_stand_in()
    {
        using var loop = new GameLoop();
        // The UI system has to be on the loop before Capture, which fetches it from there to reach
        // the renderer. Reading window.Renderer also opens the window if no earlier test did.
        UiSystem.Install(loop, window.Renderer);
        var sheet = new Sheet(loop);

        foreach (var style in Enum.GetValues<PanelStyle>().Where(s => s != PanelStyle.Dim))
            sheet.Cell(style.ToString(), 220, 120, cell => Themed.Panel("panel", style).Stretch(10, 10, 10, 10).Under(cell));
        foreach (var style in Enum.GetValues<ButtonStyle>())
            sheet.Cell(style.ToString(), 220, 90, cell =>
            {
                var b = Themed.Button("button", style).Anchor(AnchorPreset.Center).Size(style == ButtonStyle.Close ? 60 : 190, 60).Under(cell);
                var label = Themed.Label("label", style == ButtonStyle.Close ? "✕" : "確定", TextRole.ButtonLabel).Fill().Under(b.Node);
                // Styled again now that the label exists: given the label, this call also sets its
                // colour to the one that suits the button style.
                UiTheme.Button(b.Node, style, label.Node.GetComponent<Text>());
            });
        for (int r = 0; r <= 5; r++)
        {
            // A copy for each turn, because a lambda that captured r would share the one loop
            // variable and see its later values if it ran after this turn.
            int rarity = r;
            sheet.Cell("frame " + r, 130, 130, cell => UI.Node("frame").Anchor(AnchorPreset.Center).Size(110, 110).Under(cell).Node.Apply(n => UiTheme.Frame(n, rarity)));
        }
        string[] items = ["GEM", "Gold", "mission_AccountExp", "Stamina", "mission_ActivityExp", "StarCoin", "Item_1005004", "Item_1004001", "Item_1004002", "CurrencyIcon_friendPoint", "CurrencyIcon_power", "APOSTLE_ENERGY", "Item_1002001", "ITEM"];
        foreach (var name in items)
            sheet.Cell(name, 130, 130, cell => Themed.Image("icon", ArtCatalog.For("ItemIcon", name)).Anchor(AnchorPreset.Center).Size(96, 96).Under(cell));
        (string atlas, string sprite)[] tags =
        [
            ("FrameHero", "herostar_s_on"), ("FrameHero", "herostar_s_off"), ("FrameHero", "herostar_l_on"),
            ("IconHeroType", "icon_herotype_class_1_s"), ("IconHeroType", "icon_herotype_class_2_s"), ("IconHeroType", "icon_herotype_faction_1_s"),
            ("IconHeroType", "icon_herotype_faction_3_s"), ("IconHeroType", "icon_herotype_category_2"), ("IconHero", "1205"),
            ("Frame_Item", "Frame_Item_Slot"), ("Frame_Item", "Bag_Selected"), ("Frame_Item", "marker_ex_01"),
            ("Frame_Item_HeroSoul", "Itemframe_herosoul_fram_03"), ("IconHeroFrame", "Frame_Avatar_07"), ("SkinIcon", "skinIcon_1205_2"),
        ];
        foreach (var (atlas, sprite) in tags)
            sheet.Cell(sprite, 130, 130, cell => Themed.Image("art", ArtCatalog.For(atlas, sprite)).Anchor(AnchorPreset.Center).Size(90, 90).Under(cell));

        var shot = sheet.Capture("theme-sheet.png");
        // Only the presence of the picture is asserted; a wrong colour or shape does not fail this
        // test.
        Assert.True(File.Exists(shot));
    }
}

static class NodeApply
{
    /// <summary>
    /// Returns the node it was given, so an action can sit at the end of a building chain as a
    /// single expression.
    /// </summary>
    public static Node Apply(this Node node, Action<Node> action) { action(node); return node; }
}

/// <summary>
/// A sheet of labelled cells laid out left to right, top to bottom, on a night background, drawn in
/// the shared window and saved as a picture. SHEET_DIR keeps the picture for a look.
/// </summary>
sealed class Sheet
{
    readonly GameLoop _loop;
    readonly Node _content;
    /// <summary>
    /// The top left corner of the next cell, with _y growing downwards, and the height of the
    /// tallest cell in the current row, its caption included.
    /// </summary>
    float _x, _y, _rowHeight;
    const float Margin = 16;

    public Sheet(GameLoop loop, int sortingOrder = 0)
    {
        _loop = loop;
        var canvas = UI.Canvas("SheetCanvas", sortingOrder).Node;
        // The reference size equals the window's, the same width that Cell wraps against.
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(GameWindowFixture.Width, GameWindowFixture.Height);
        Canvas = canvas;
        UI.Image("Background", UiTheme.Colors.Night).Fill().Under(canvas);
        _content = UI.Node("Content").Fill().Under(canvas).Node;
        loop.Add(canvas);
        _x = Margin; _y = Margin;
        Width = GameWindowFixture.Width;
    }

    public float Width { get; }
    public Node Content => _content;
    public Node Canvas { get; }

    /// <summary>Starts a new row, <paramref name="gap"/> below the last.</summary>
    public void NewRow(float gap = 0)
    {
        // At the start of a row there is nothing to end, so the call does nothing and its gap is
        // dropped. The exact float comparison holds because _x is set from this same constant.
        if (_x == Margin) return;
        _x = Margin;
        _y += _rowHeight + Margin + gap;
        _rowHeight = 0;
    }

    /// <summary>A cell whose content is built at <paramref name="scale"/>: <paramref name="width"/> and <paramref name="height"/> are the content's own size.</summary>
    public Node Scaled(string caption, float width, float height, float scale, Action<Node> fill) =>
        Cell(caption, width * scale, height * scale, cell =>
        {
            // The inner node keeps the content's own size and is shrunk or enlarged to the cell:
            // 400 by 300 at scale 0.5 sits in a 200 by 150 cell.
            var inner = UI.Node("Scaled").Anchor(AnchorPreset.Center).Size(width, height).Scale(scale).Under(cell).Node;
            fill(inner);
        });

    /// <summary>A cell of the given size with a caption below; <paramref name="fill"/> puts content under the cell node.</summary>
    public Node Cell(string caption, float width, float height, Action<Node> fill)
    {
        const float captionHeight = 22;
        // Wraps when the cell would cross the right margin. With a width of 1280, cells of 130
        // start at 16, 162 and so on to 1038; a ninth would end at 1184 + 130 = 1314, past 1264,
        // so it starts a new row. A cell wider than the row is still placed, alone and
        // overflowing.
        if (_x + width > Width - Margin) { _x = Margin; _y += _rowHeight + Margin; _rowHeight = 0; }
        // The y is negated because the cursor counts downwards while positions from the top left
        // anchor count upwards.
        var cell = UI.Node(caption).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(_x, -_y).Size(width, height).Under(_content).Node;
        fill(cell);
        // Its top edge is pinned to the cell's bottom edge, so the caption hangs outside the cell;
        // that is why the row height below adds captionHeight.
        Themed.Label("caption", caption, TextRole.Caption).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 1).Height(captionHeight).Pos(0, 0).Under(cell);
        _x += width + Margin;
        _rowHeight = Math.Max(_rowHeight, height + captionHeight);
        return cell;
    }

    /// <summary>Runs a few frames and saves the last; returns the picture's path.</summary>
    public string Capture(string fileName, int frames = 3)
    {
        var dir = SheetFolder.For("sheet");
        var path = Path.Combine(dir, fileName);
        var ui = _loop.GetService<UiSystem>()!;
        for (int i = 0; i < frames; i++)
        {
            // Requested before the last step, so that the frame drawn by that step is the one
            // saved, after the earlier ones have let the layout settle. With frames at 0 nothing
            // is requested and the returned path names no new picture.
            if (i == frames - 1) ui.Renderer.RequestScreenshot(path);
            _loop.Step(1f / 60f);
        }
        return path;
    }
}
