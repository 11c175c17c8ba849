using Crawler;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Tests.Crawler;

/// <summary>
/// The robot player's crowding and emptiness checks on small screens built here: a map of stage points, a gallery's
/// cards with their badges, a button with a count hung from it, a grid of empty cells beside its info panel. Each
/// places the fault a player met, and the layouts beside it that are no fault.
/// </summary>
public sealed class CrawlerCheckTests
{
    static readonly Rect Window = CrawlerStage.Window;

    sealed class Stage : CrawlerStage;

    // A stage point as the campaign map lays it: a node holding its icon and, beside it, the stage's name.
    static Node Point(Node under, string name, float x, float y, float nameX, float nameY)
    {
        var point = UI.Node(name).Anchor(AnchorPreset.Center).Pos(x, y).Size(80, 80).Under(under).Node;
        UI.Image("StageIcon", new Color(90, 130, 200)).Fill().Under(point);
        UI.Text("StageNameText", name, 22).Anchor(AnchorPreset.Center).Pos(nameX, nameY).Size(72, 26).Under(point);
        return point;
    }

    static List<string> OverNeighbours(Stage stage, IReadOnlyList<Layer> layers)
    {
        stage.Loop.RunFrames(1);
        var pictures = Crowding.OpaquePictures(layers, Window);
        return Crowding.TextsOverNeighbours(stage.Texts(), pictures, n => Screen.LayerOf(layers, n)).ToList();
    }

    [Theory]
    [InlineData(660, 1200, true, "Overlay", "Overlay > Popup")]                // a chat's panel over most of the screen, a shade taking the taps beside it
    [InlineData(500, 600, true, "Page > Overlay", "Page > Overlay > Popup")]   // a popup's panel: the page shows round it
    [InlineData(660, 1200, false, "Page > Overlay", "Overlay > Popup")]        // no shade: the page's strip still answers, until a popup's shade takes its taps
    public void The_screens_a_player_sees_start_at_the_layer_that_covers_what_lies_under_it(float width, float height, bool shade, string seen, string seenUnderPopup)
    {
        using var stage = new Stage();
        var canvas = stage.Canvas();
        var page = UI.Image("Page", new Color(40, 60, 90)).Fill().Raycast(true).Under(canvas).Node;
        UI.Image("PageButton", new Color(200, 160, 60)).Anchor(AnchorPreset.TopRight).Pos(-10, -300).Size(40, 40).Raycast(true).Under(page);
        var overlay = UI.Node("Overlay").Fill().Under(canvas).Node;
        if (shade) UI.Image("Backdrop", new Color(0, 0, 0, 110)).Fill().Raycast(true).Under(overlay);
        UI.Image("Panel", new Color(30, 30, 40)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(width, height).Raycast(true).Under(overlay);
        var popup = UI.Node("Popup").Fill().Active(false).Under(canvas).Node;
        UI.Image("Backdrop", new Color(0, 0, 0, 110)).Fill().Raycast(true).Under(popup);
        UI.Image("Panel", new Color(60, 60, 80)).Anchor(AnchorPreset.Center).Size(400, 300).Raycast(true).Under(popup);
        stage.Loop.RunFrames(1);
        List<Layer> layers = [new("Page", [page], false), new("Overlay", [overlay], true)];
        Assert.Equal(seen, Screen.SeenTemplates(stage.Loop, layers));
        // A small popup over them is seen with what it lies over.
        popup.SetActive(true);
        stage.Loop.RunFrames(1);
        Assert.Equal(seenUnderPopup, Screen.SeenTemplates(stage.Loop, [.. layers, new("Popup", [popup], true)]));
    }

    [Theory]
    [InlineData("below", true)]    // the path climbs: 8-5's name, under its point, lies over the point of 8-4 below
    [InlineData("beside", false)]  // the name stands beside its point, clear of the stage below
    [InlineData("panel", false)]   // a panel laid over the map hides 8-4's point where the name meets it
    [InlineData("popup", false)]   // the name is a popup's, drawn over the page's map
    public void A_name_at_rest_over_the_point_of_the_stage_below_is_crowded(string layout, bool crowded)
    {
        using var stage = new Stage();
        var map = stage.Canvas("Map");
        var points = UI.Node("StagePoints").Fill().Under(map).Node;
        Point(points, "8-4", 0, 0, 0, -57);
        if (layout == "panel") UI.Image("InfoPanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Center).Pos(0, 10).Size(300, 60).Under(map);
        // 8-5 stands right over 8-4: its name, 57 under its point, falls on 8-4's icon.
        var top = layout == "popup" ? UI.Node("StagePoints").Fill().Under(stage.Canvas("Popup")).Node : layout == "panel" ? UI.Node("StagePoints").Fill().Under(map).Node : points;
        Point(top, "8-5", 0, 70, layout == "beside" ? 80 : 0, layout == "beside" ? 0 : -57);
        var layers = layout == "popup"
            ? new[] { new Layer("Map", [map], false), new Layer("Popup", [top.Parent!], true) }
            : new[] { new Layer("Map", [map], false) };
        var found = OverNeighbours(stage, layers);
        Assert.Equal(crowded, found.Any(f => f.Contains("\"8-5\" lies over", StringComparison.Ordinal) && f.Contains("8-4/StageIcon", StringComparison.Ordinal)));
        // A stage's name beside its own icon is no neighbour's.
        Assert.True(found.Count == (crowded ? 1 : 0), string.Join("\n", found));
    }

    [Theory]
    [InlineData(true)]   // a cell's name laid over the ground of its own cell, with the cell's buy button beside it
    [InlineData(false)]  // a heading over the ground of a panel of another kind
    public void A_text_on_its_own_cells_ground_or_another_kinds_panel_is_not_a_neighbours(bool inCell)
    {
        using var stage = new Stage();
        var page = stage.Canvas("Page");
        var list = UI.Column("Content", 8).Anchor(AnchorPreset.Center).Size(600, 400).Under(page).Node;
        for (var i = 0; i < 2; i++)
        {
            var cell = UI.Node("PackageCell").Size(600, 160).Under(list).Node;
            UI.Button("BgImg").Fill().Under(cell);
            UI.Button("BuyButton", "購買").Anchor(AnchorPreset.Right).Size(160, 60).Under(cell);
            if (inCell) UI.Text("NameText", "每日免費禮包", 28).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(24, 0).Size(300, 40).Under(cell);
        }
        if (!inCell) UI.Text("Heading", "每日限購", 30).Anchor(AnchorPreset.Center).Pos(0, 84).Size(300, 40).Under(page);
        var found = OverNeighbours(stage, [new Layer("Page", [page], false)]);
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    // A gallery's two cards: the rarity badge in the top-left corner, the talent grade along the top, the god's picture
    // below it (or up to the top), and a count on a dark plate in the picture's corner.
    static List<string> OverOwnPictures(Stage stage, string layout)
    {
        var page = stage.Canvas("Page");
        var grid = UI.Row("Grid", 16).Anchor(AnchorPreset.Center).Size(440, 300).Under(page).Node;
        for (var i = 0; i < 2; i++)
        {
            var card = UI.Image("MonsterGodBackpackCell", new Color(60, 60, 80)).Size(200, 300).Under(grid).Node;
            if (layout == "grade on the card's ground") UI.Image("CardArt", new Color(70, 70, 100)).Fill().Under(card);
            float top = layout == "grade over the god's picture" ? 8 : 72;
            UI.Image("MonsterImage", new Color(150, 120, 90)).Fill().Stretch(8, 96, 8, top).Under(card);
            var badge = UI.Image("BgImage", new Color(230, 170, 40)).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(8, -8).Size(56, 56);
            if (layout != "badge drawn after") badge.Under(card);
            // Along the top, from over the badge's right half (or right of it) to the card's right edge.
            float left = layout.StartsWith("badge", StringComparison.Ordinal) ? 36 : 72;
            UI.Text("LevelText", "天賦等級 3", 24, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(left, -20).Size(192 - left, 32).Under(card);
            if (layout == "badge drawn after") badge.Under(card);
            if (layout == "word in its list's well")
            {
                UI.Image("ListWell", new Color(30, 30, 44)).Fill().Stretch(8, 96, 8, 72).Under(card);
                UI.Text("EmptyText", "尚無排名", 24).Fill().Stretch(8, 96, 8, 72).Under(card);
            }
            if (layout == "count on its bar's fill")
            {
                // A full bar whose fill, inset in its frame, is a little lower than the count's line.
                var bar = UI.Image("BarBg", new Color(20, 20, 28)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 104).Size(180, 28).Under(card).Node;
                UI.Image("Fill", new Color(80, 200, 120)).Fill().Stretch(3, 3, 3, 3).Under(bar);
                // Drawn in a font whose line is taller than its letters, as a window's is: the line's leading reaches past the fill.
                var count = UI.Text("CountText", "60/60", 20).Fill().Under(bar).Node.GetComponent<Text>()!;
                count.Font = new LeadedFont();
            }
            if (layout == "count on its plate")
            {
                UI.Image("CountPlate", new Color(20, 20, 20)).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-12, 104).Size(60, 30).Under(card);
                UI.Text("CountText", "x20", 20).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-12, 104).Size(60, 30).Under(card);
            }
        }
        if (layout == "name over the page's sky")
        {
            // A star of the page's scene, and a name standing on the page over it, in no card of its own.
            UI.Image("Star", new Color(250, 240, 200)).Anchor(AnchorPreset.Center).Pos(0, -250).Size(40, 40).Under(page);
            UI.Text("ShipName", "天賦等級 3", 24).Anchor(AnchorPreset.Center).Pos(0, -250).Size(160, 32).Under(page);
        }
        stage.Loop.RunFrames(1);
        var layers = new[] { new Layer("MonsterGodBackpackPage", [page], false) };
        var pictures = Crowding.OpaquePictures(layers, Window);
        Layer? LayerOf(Node n) => Screen.LayerOf(layers, n);
        return Crowding.TextsOverPicturesUnder(stage.Texts(), pictures, LayerOf, Window).Concat(Crowding.PicturesOverTexts(stage.Texts(), pictures, LayerOf)).ToList();
    }

    [Theory]
    [InlineData("badge drawn before", "BgImage")]          // the talent grade written over its own card's rarity badge
    [InlineData("badge drawn after", "BgImage")]           // the badge laid over the grade
    [InlineData("grade over the god's picture", "MonsterImage")] // the picture reaches up under the grade
    [InlineData("clear", null)]                            // the grade stands right of the badge, over the card
    [InlineData("grade on the card's ground", null)]       // a picture laid over the whole card is its ground
    [InlineData("count on its plate", null)]               // a count over the god's picture, on a dark plate of its own
    [InlineData("count on its bar's fill", null)]          // a count on its bar, whose fill is a little lower than its line
    [InlineData("word in its list's well", null)]          // an empty list's word in the middle of the list's well
    [InlineData("name over the page's sky", null)]         // a name on the page over a star of its scene
    public void A_text_over_a_badge_or_figure_of_its_own_cell_is_crowded_whatever_the_draw_order(string layout, string? under)
    {
        using var stage = new Stage();
        var found = OverOwnPictures(stage, layout);
        Assert.Equal(under == null ? 0 : 2, found.Count(f => f.Contains("\"天賦等級 3\"", StringComparison.Ordinal) && f.Contains(under ?? "", StringComparison.Ordinal)));
        Assert.True(found.Count == (under == null ? 0 : 2), string.Join("\n", found));
    }

    [Theory]
    [InlineData("narrow row", true)]  // the gem box's plate and its + button run 26 past the right edge
    [InlineData("wide row", false)]   // the row is wide enough for both boxes
    [InlineData("tab's glow", false)] // a chosen tab's glow, spread around the tab, fades past the left edge
    public void A_currency_box_whose_plate_lies_beside_its_amount_is_past_the_window_when_cut_by_its_edge(string layout, bool past)
    {
        using var stage = new Stage();
        var bar = UI.Node("TopBar").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(100).Under(stage.Canvas()).Node;
        // A row laid out from its right end, whose boxes keep their width: a narrow row pushes the last one past its end.
        float width = layout == "narrow row" ? 380 : 430;
        var row = UI.Node("CurrencyNavbar").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-24, 0).Size(width, 60).Under(bar).Node;
        foreach (var (name, x) in new[] { ("Gold", 0f), ("Gem", 220f) })
        {
            var box = UI.Node(name + "Holder").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(x, 0).Size(210, 54).Under(row).Node;
            UI.Image("Bg", new Color(20, 24, 40)).Fill().Stretch(18, 4, 0, 4).Under(box);
            UI.Image("Icon", new Color(240, 200, 60)).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(54, 54).Under(box);
            UI.Text("Amount", "12,345", 22).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(60, 0).Size(102, 54).Under(box);
            UI.Button("AddButton", "+").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-5, 0).Size(38, 38).Under(box);
        }
        if (layout == "tab's glow")
        {
            var tab = UI.Node("Tab_ALL").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(100, 100).Under(bar.Parent!).Node;
            tab.AddComponent<Toggle>();
            UI.Image("OnSelectImage", new Color(255, 240, 200)).Fill().Stretch(-26, -26, -26, -26).Under(tab);
            UI.Text("Label", "全部", 24).Fill().Under(tab);
        }
        stage.Loop.RunFrames(1);
        var layers = new[] { new Layer("MonsterGodBackpackPage", [bar.Parent!], false) };
        var found = Crowding.BoxesPastTheWindow(Crowding.OpaquePictures(layers, Window), Window).ToList();
        Assert.Equal(past, found.Any(f => f.Contains("GemHolder/Bg runs past the window", StringComparison.Ordinal)));
        Assert.True(found.Count == (past ? 2 : 0), string.Join("\n", found));
    }

    [Theory]
    [InlineData(-3, true)]    // hung from the button's lower edge: half on its face, half off
    [InlineData(-30, false)]  // under the button, clear of it
    [InlineData(0, false)]    // on the button's face (pivot at its centre)
    public void A_buttons_own_line_across_its_edge_is_crowded(float below, bool crowded)
    {
        using var stage = new Stage();
        var banner = UI.Image("Banner", new Color(40, 50, 80)).Anchor(AnchorPreset.Center).Size(600, 240).Under(stage.Canvas()).Node;
        var button = UI.Button("ServerRewardButton", "全服福利", fontSize: 20).Anchor(AnchorPreset.Center).Size(150, 42).Under(banner).Node;
        // The count's centre sits `below` the button's lower edge (or on its middle with 0).
        UI.Text("PurchaseCountText", "全服已購買 12 次", 16).Anchor(below == 0 ? AnchorPreset.Center : AnchorPreset.Bottom).Pivot(0.5f, 0.5f)
            .Pos(0, below).Size(140, 22).Under(button);
        stage.Loop.RunFrames(1);
        var found = Crowding.TextsPastTheirPill(stage.Texts()).ToList();
        Assert.Equal(crowded, found.Any(f => f.Contains("straddles the edge of its ServerRewardButton", StringComparison.Ordinal)));
        Assert.DoesNotContain(found, f => f.Contains("全服福利", StringComparison.Ordinal));
    }

    // A backpack tab: a list of 30 cells (the first wearing the selection mark) beside an info panel of three fields.
    static List<string> EmptyTab(Stage stage, bool firstHolds, string? panelName)
    {
        var page = stage.Canvas("Page");
        var view = UI.ScrollView("NormalScroll").Anchor(AnchorPreset.Top).Pos(0, -120).Size(560, 880).Under(page).Node;
        var content = view.GetComponent<ScrollRect>()!.Content!;
        for (var i = 0; i < 30; i++)
        {
            var cell = UI.Image("BackpackItemCell", new Color(50, 50, 70)).Size(104, 104).Under(content).Node;
            UI.Image("Frame", new Color(120, 110, 90)).Fill().Under(cell);
            if (i == 0) UI.Image("Selected", new Color(250, 220, 90)).Fill().Under(cell);
            if (i == 0 && firstHolds) UI.Image("Icon", new Color(200, 80, 80)).Size(80, 80).Under(cell);
        }
        var panel = UI.Image("InfoPanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 12).Size(696, 260).Under(page).Node;
        UI.Text("ItemNameText", panelName ?? "", 30).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -26).Size(520, 44).Under(panel);
        UI.Text("ItemOwnAmountText", "", 22).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(140, -76).Size(400, 34).Under(panel);
        UI.Text("ItemDescText", "", 22).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 20).Size(640, 100).Under(panel);
        stage.Loop.RunFrames(2);
        var layers = new[] { new Layer("ItemBackpackPage", [page], false) };
        return Emptiness.Of(layers, stage.Texts(), [], Window, _ => false).ToList();
    }

    [Theory]
    [InlineData(false, null, true)]          // thirty empty cells, the first only marked chosen, and the panel blank
    [InlineData(false, "此分頁沒有物品", false)] // the panel says the tab is empty
    [InlineData(true, null, false)]          // the marked cell holds an item: a grid with content
    public void Empty_cells_one_wearing_the_selection_mark_beside_a_blank_info_panel_are_empty(bool firstHolds, string? panelName, bool empty)
    {
        using var stage = new Stage();
        var found = EmptyTab(stage, firstHolds, panelName);
        Assert.Equal(empty, found.Any(f => f.Contains("NormalScroll shows 30 empty slots, its info panel InfoPanel blank,", StringComparison.Ordinal)));
        Assert.True(empty || found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData("領取", false)]
    [InlineData("全服福利領取中", true)] // the label runs to the button's ends
    public void A_label_that_fills_its_button_to_its_ends_is_crowded(string label, bool crowded)
    {
        using var stage = new Stage();
        UI.Button("ServerRewardButton", label, fontSize: 21).Anchor(AnchorPreset.Center).Size(150, 42).Under(stage.Canvas());
        stage.Loop.RunFrames(1);
        var found = Crowding.TextsPastTheirPill(stage.Texts()).ToList();
        Assert.Equal(crowded, found.Any(f => f.Contains("fills its ServerRewardButton", StringComparison.Ordinal)));
        Assert.True(found.Count == (crowded ? 1 : 0), string.Join("\n", found));
    }

    // A grid of six slots that draw alike and say nothing, laid out on a page outside any list.
    [Theory]
    [InlineData(null, true)]
    [InlineData("尚未獲得徽章", false)] // a word beside the grid says why
    [InlineData("__icon", false)]      // one slot holds an icon: a grid with content
    public void A_grid_of_empty_slots_without_a_word_is_empty(string? word, bool empty)
    {
        using var stage = new Stage();
        var page = stage.Canvas("Page");
        var grid = UI.Grid("BadgeGrid", new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(10, 10), columns: 3)
            .Anchor(AnchorPreset.Center).Size(320, 210).Under(page).Node;
        for (var i = 0; i < 6; i++)
        {
            var slot = UI.Image("BadgeSlot", new Color(50, 50, 70)).Under(grid).Node;
            if (i == 0 && word == "__icon") UI.Image("Icon", new Color(200, 80, 80)).Size(80, 80).Under(slot);
        }
        if (word is { } w && !w.StartsWith("__", StringComparison.Ordinal)) UI.Text("EmptyHint", w, 24).Anchor(AnchorPreset.Center).Pos(0, 160).Size(300, 40).Under(page);
        stage.Loop.RunFrames(2);
        var found = Emptiness.Of([new Layer("BadgePage", [page], false)], stage.Texts(), [], Window, _ => false).ToList();
        Assert.Equal(empty, found.Any(f => f.Contains("BadgeGrid shows 6 empty slots and no word why", StringComparison.Ordinal)));
        Assert.True(found.Count == (empty ? 1 : 0), string.Join("\n", found));
    }

    // A list with no row, shown or turned off by its page and leaving its place empty, says why or is empty.
    [Theory]
    [InlineData(true, null, "MemberScroll is hidden, empty, and nothing says why")]
    [InlineData(true, "目前沒有成員", null)] // a word stands in the list's place
    [InlineData(false, null, "MemberScroll shows no row and no word why")]
    [InlineData(false, "目前沒有成員", null)]
    public void A_list_without_rows_or_a_word_why_is_empty(bool turnedOff, string? word, string? finding)
    {
        using var stage = new Stage();
        var page = stage.Canvas("Page");
        UI.Text("PageTitle", "成員", 36).Anchor(AnchorPreset.Top).Pos(0, -60).Size(300, 60).Under(page);
        UI.ScrollView("MemberScroll").Anchor(AnchorPreset.Center).Size(560, 600).Active(!turnedOff).Under(page);
        if (word != null) UI.Text("EmptyHint", word, 24).Anchor(AnchorPreset.Center).Size(300, 40).Under(page);
        stage.Loop.RunFrames(2);
        var found = Emptiness.Of([new Layer("MemberPage", [page], false)], stage.Texts(), [], Window, _ => false).ToList();
        if (finding == null) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.Contains(finding, Assert.Single(found), StringComparison.Ordinal);
    }

    // A line a panel's own clip (no list, which is scrolled) cuts to a few pixels of its height cannot be read there.
    [Theory]
    [InlineData(10f, true)]  // its glyphs, 6 px below its top, show 4 px
    [InlineData(50f, false)] // the line wholly in sight
    public void A_line_cut_to_a_few_pixels_by_a_panels_clip_is_unreadable(float inSight, bool cut)
    {
        using var stage = new Stage();
        var panel = UI.Image("NoticePanel", new Color(30, 30, 40)).Anchor(AnchorPreset.Center).Size(500, 200).Clip().Under(stage.Canvas()).Node;
        // The line's top edge stands `inSight` above the panel's lower edge.
        var line = UI.Text("NoticeText", "活動即將開始", 28, new Color(244, 240, 230)).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Pos(0, inSight).Size(400, 40).Under(panel).Node;
        stage.Loop.RunFrames(1);
        var ui = stage.Loop.GetService<UiSystem>()!;
        var probe = new DrawProbe(ui.Renderer);
        probe.Start(System.Numerics.Vector2.Zero);
        ui.DrawSubtree(probe, stage.Loop.Root);
        var found = Readable.Unreadable([line.GetComponent<Text>()!], probe.Draws, _ => null).ToList();
        Assert.Equal(cut, found.Any(f => f.Contains("\"活動即將開始\" is cut to", StringComparison.Ordinal)));
        Assert.True(found.Count == (cut ? 1 : 0), string.Join("\n", found));
    }

    // A line whose box runs past the window's edge runs off the screen with it.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(330f, true)]
    public void A_line_whose_box_runs_past_the_window_is_crowded(float x, bool off)
    {
        using var stage = new Stage();
        UI.Text("EventName", "冬夜祭典", 28).Anchor(AnchorPreset.Center).Pos(x, 0).Size(200, 40).Under(stage.Canvas());
        stage.Loop.RunFrames(1);
        var found = Checks.Crowded(stage.Texts(), Window).ToList();
        if (!off) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.Contains("\"冬夜祭典\" runs off the screen", Assert.Single(found), StringComparison.Ordinal);
    }

    // A marquee's line sliding over a button of its page; at rest, or sliding clear of it, it is no fault.
    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 300f, false)]
    public void A_line_in_motion_over_a_control_is_crowded(bool moving, float below, bool crowded)
    {
        using var stage = new Stage();
        var page = stage.Canvas("Page");
        var button = UI.Button("NoticeButton", "公告").Anchor(AnchorPreset.Center).Size(200, 70).Under(page).Node;
        var line = UI.Text("MarqueeText", "維護公告：今晚停機", 28).Anchor(AnchorPreset.Center).Pos(0, -below).Size(300, 40).Under(page).Node;
        if (moving) line.MoveAnchoredX(-400, 4f).SetLoops(-1);
        stage.Loop.RunFrames(2);
        var layers = new[] { new Layer("Page", [page], false) };
        var controls = new[] { new Control(button.Path, "button", button.WorldBounds.Center, button, "Page") };
        var found = Crowding.MovingTextsOverControls(stage.Texts(), controls, n => Screen.LayerOf(layers, n)).ToList();
        Assert.Equal(crowded ? [$"\"維護公告：今晚停機\" moves over {button.Path}"] : [], found);
    }

    // A chapter's title wrapped in a cell of its width: at 92 px the fixed font's line ends after 啟, at 84 at the space.
    [Theory]
    [InlineData("第一章 啟程之地", 92f, true)]
    [InlineData("第一章 啟程之地", 84f, false)]       // broken at the space: its words whole
    [InlineData("第一章\n啟程之地", 92f, false)]      // a line of its own the text asks for
    [InlineData("第一章 啟程之地", 300f, false)]      // on one line
    [InlineData("活動獎勵將於結算後發放至信箱", 92f, false)] // prose wraps anywhere
    public void A_name_broken_across_lines_inside_a_word_is_crowded(string title, float width, bool broken)
    {
        using var stage = new Stage();
        var text = UI.Text("ChapterText", title, 20).Anchor(AnchorPreset.Center).Size(width, 80).Under(stage.Canvas()).Node.GetComponent<Text>()!;
        text.Wrap = true;
        stage.Loop.RunFrames(1);
        var found = Crowding.BrokenLines(stage.Texts()).ToList();
        Assert.Equal(broken ? ["\"第一章 啟程之地\" is broken inside a word, \"第一章 啟\" over \"程之地\", at Canvas/ChapterText"] : [], found);
    }

    // Three wrapped lines of 20 in a box 48 high: cut to the two it holds, or hung past its foot.
    [Theory]
    [InlineData(VerticalOverflow.Truncate, 48f, "has more lines than its box holds, cut after \"困難第十章 深淵之王\"")]
    [InlineData(VerticalOverflow.Overflow, 48f, "runs outside its rect")]
    [InlineData(VerticalOverflow.Truncate, 64f, null)]
    [InlineData(VerticalOverflow.Truncate, 26f, null, "星月：\U000F0000")] // a chat line ending in a sticker, whole on its line
    public void A_text_with_more_lines_than_its_box_holds_is_crowded(VerticalOverflow overflow, float height, string? finding, string line = "困難第十章 深淵之王 的歸來")
    {
        using var stage = new Stage();
        var text = UI.Text("ChapterText", line, 20).Anchor(AnchorPreset.Center).Size(100, height).Under(stage.Canvas()).Node.GetComponent<Text>()!;
        text.Wrap = true;
        text.VerticalOverflow = overflow;
        stage.Loop.RunFrames(1);
        var found = Crowding.BrokenLines(stage.Texts()).Concat(Checks.Crowded(stage.Texts(), Window)).ToList();
        if (finding == null) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.True(Assert.Single(found).Contains(finding, StringComparison.Ordinal), found[0]);
    }

    // A reward list's rows, each labelled by the ranks it pays, under a medal or a row's text of another kind.
    [Theory]
    [InlineData("RankText", "第1名|第2名|第11～50名", "leave 3–10 in no band (第2名 then 第11～50名)")]
    [InlineData("RankText", "第1名|第2名|第3～10名|第11～50名|51名以後", null)]
    [InlineData("RankText", "第1名|第2～10名|第5～20名", "name 5–10 twice")]
    [InlineData("RankText", "1-3|5-10|11-50", "leave 4 in no band")]
    [InlineData("RankText", "第1名|第2名|第3名", null)]            // a ranking of players, one row a rank
    [InlineData("RankText", "第1名|第4名|第9名", null)]            // the challengers a ladder offers, who skip ranks
    [InlineData("StageNameText", "1-1|1-2|1-3", null)]           // stage numbers read like bands, in no rank's node
    [InlineData("RankText", "第1名|第2名", null)]                 // two rows: too few to call a span
    public void Rank_bands_that_leave_a_gap_or_overlap_are_impossible(string node, string labels, string? finding)
    {
        using var stage = new Stage();
        var page = stage.Canvas("Page");
        var list = UI.Column("RewardList", 8).Anchor(AnchorPreset.Center).Size(600, 600).Under(page).Node;
        foreach (var label in labels.Split('|'))
        {
            var row = UI.Node("RewardRow").Size(600, 80).Under(list).Node;
            UI.Text("RewardCount", "x100", 22).Anchor(AnchorPreset.Right).Size(120, 40).Under(row);
            UI.Text(node, label, 24).Anchor(AnchorPreset.Left).Size(200, 40).Under(row);
        }
        stage.Loop.RunFrames(1);
        var found = Checks.RankBandGaps([new Layer("RewardPopup", [page], true)]).ToList();
        if (finding == null) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.Contains(finding, Assert.Single(found), StringComparison.Ordinal);
    }

    // A popup of words with a record well under its caption, the well's text blank, written, or the well holding a picture.
    [Theory]
    [InlineData("", false, true)]
    [InlineData("小明 祈福了 1 次", false, false)]
    [InlineData("", true, false)]   // the well shows a picture of its own
    public void A_blank_well_in_a_popup_of_words_is_empty(string record, bool picture, bool empty)
    {
        using var stage = new Stage();
        var popup = stage.Canvas("Popup");
        var panel = UI.Image("Panel", new Color(40, 44, 60)).Anchor(AnchorPreset.Center).Size(660, 760).Under(popup).Node;
        UI.Text("TitleText", "公會祈福", 32).Anchor(AnchorPreset.Top).Pos(0, -30).Size(300, 44).Under(panel);
        UI.Text("BarCaption", "公會今日祈福", 24).Anchor(AnchorPreset.Top).Pos(0, -120).Size(300, 34).Under(panel);
        var well = UI.Image("BlessingRecordWell", new Color(24, 26, 36)).Anchor(AnchorPreset.Center).Size(580, 160).Under(panel).Node;
        UI.Text("BlessingRecord", record, 22).Fill().Under(well);
        if (picture) UI.Image("RecordIcon", new Color(200, 160, 60)).Anchor(AnchorPreset.Center).Size(60, 60).Under(well);
        UI.Text("FreeText", "今日免費 1 次", 24).Anchor(AnchorPreset.Bottom).Pos(0, 120).Size(300, 34).Under(panel);
        stage.Loop.RunFrames(1);
        var found = Emptiness.Of([new Layer("GuildBlessingPopup", [popup], true)], stage.Texts(), [], Window, _ => false).ToList();
        Assert.Equal(empty ? ["the panel Popup/Panel/BlessingRecordWell of the popup GuildBlessingPopup stands empty, its BlessingRecord blank, among the popup's words"] : [], found);
    }

    // A mail box: a list of mails, each row carrying the highlight it wears when open, beside the open mail's panel.
    [Theory]
    [InlineData(-1, true, true)]    // the guild tab's rows, none lit, beside the server's gift still open
    [InlineData(1, true, false)]    // the open mail's row lit
    [InlineData(-1, false, false)]  // nothing open: the panel hidden
    [InlineData(-2, true, false)]   // a bar of the player's own row under the list, the size of a row
    [InlineData(-3, true, false)]   // rows no tap chooses: their glow marks something else (a quest to claim)
    public void A_detail_beside_a_list_that_lights_none_of_its_rows_belongs_to_no_row(int lit, bool panelShown, bool fault)
    {
        using var stage = new Stage();
        var page = stage.Canvas("MailPage");
        var list = UI.ScrollView("MailScroll").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(10, 0).Size(300, 900).Under(page).Node;
        var content = list.GetComponent<ScrollRect>()!.Content!;
        for (var i = 0; i < 3; i++)
        {
            var row = UI.Image("MailCell", new Color(50, 56, 70)).Size(280, 100).Raycast(true).Under(content).Node;
            if (lit != -3) row.AddComponent<Button>();
            UI.Image("HightLight", new Color(220, 180, 60)).Fill().Active(i == lit).Under(row);
            UI.Text("TitleText", "公會通知 " + i, 22).Anchor(AnchorPreset.Center).Size(240, 40).Under(row);
        }
        var panel = (lit == -2 ? UI.Image("MailGroup", new Color(40, 44, 60)).Anchor(AnchorPreset.Left).Pivot(0, 1).Pos(10, -460).Size(300, 100)
            : UI.Image("MailGroup", new Color(40, 44, 60)).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Size(380, 900)).Active(panelShown).Under(page).Node;
        UI.Text("MailTitle", "伺服器補償", 28).Anchor(AnchorPreset.Top).Pos(0, -40).Size(300, 40).Under(panel);
        UI.Text("MailContent", "感謝各位玩家的耐心等候", 22).Anchor(AnchorPreset.Center).Size(340, 200).Under(panel);
        stage.Loop.RunFrames(2);
        var found = Emptiness.DetailsOfNoRow([new Layer("MailPage", [page], false)], stage.Texts(), Window).ToList();
        Assert.Equal(fault ? ["the list MailPage/MailScroll lights none of its rows beside MailPage/MailGroup, which tells of one"] : [], found);
    }

    // A section 140 high whose column of bonus lines has the 88 under its title: three lines of 30 with 4 between stack
    // 98, the last hung past the column and 2 past the section's foot; of 28 with 2 between they fill it.
    [Theory]
    [InlineData(30f, 4f, true, "\"+3% 攻擊\" is laid 10 px past its GradeBonusTf, 2 past its section GradeBonus")]
    [InlineData(28f, 2f, true, null)]
    [InlineData(30f, 4f, false, null)] // a column drawn on nothing: no edge in sight
    public void A_line_a_column_lays_past_its_box_is_crowded(float line, float spacing, bool drawn, string? finding)
    {
        using var stage = new Stage();
        var section = UI.Image("GradeBonus", new Color(40, 44, 60, (byte)(drawn ? 255 : 0))).Anchor(AnchorPreset.Center).Size(600, 140).Under(stage.Canvas("Page")).Node;
        var column = UI.Column("GradeBonusTf", spacing, TextAnchor.UpperLeft).Fill().Stretch(20, 8, 20, 44).Under(section).Node;
        foreach (var bonus in new[] { "+1% 攻擊", "+2% 攻擊", "+3% 攻擊" })
            UI.Text("GradeBonusText", bonus, 22).Size(560, line).Under(column);
        stage.Loop.RunFrames(2);
        var found = Crowding.TextsPastTheirColumn(stage.Texts(), Window).ToList();
        if (finding == null) Assert.True(found.Count == 0, string.Join("\n", found));
        else Assert.True(Assert.Single(found).Contains(finding, StringComparison.Ordinal), found[0]);
    }

    // A font whose lines are 1.3 times their letters, laid out with the fixed font's advances.
    sealed class LeadedFont : Engine.Text.IFont
    {
        public string Name => "leaded";
        public bool IsValid => true;
        public float LineHeight(float size) => 1.3f * size;
        public float Ascent(float size) => 1.05f * size;
        public float Advance(int codepoint, float size) => Engine.Text.FixedFont.Instance.Advance(codepoint, size);
    }
}
