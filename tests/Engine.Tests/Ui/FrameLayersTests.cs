using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Core.Color;
using Image = Engine.Ui.Image;
using DrawCall = Engine.Rendering.DrawCall;

namespace Engine.Tests.Ui;

/// <summary>
/// A whole frame drawn from kept pictures of its still layers: what stands still is shown from pictures, what moves is
/// drawn directly over or between them, a change anywhere makes its picture anew, a change no one told is found by the
/// check, and the pictures of what is gone are let go.
/// </summary>
public class FrameLayersTests
{
    static readonly Color Back = new(20, 30, 60), Front = new(200, 180, 40), Moving = new(230, 40, 40), Far = new(40, 200, 90);

    // A backdrop over the whole screen, a part that moves when the test moves it, a panel over it (a shade, a rim and eight icons), and a badge far from it.
    static UiHost Page(bool showAsDrawn = false)
    {
        var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        host.Ui.CheckKeptPictures = true;
        host.Renderer.ShowPicturesAsDrawn = showAsDrawn;
        host.Show(
            UI.Node("Page").Fill().Children(
                UI.Image("Backdrop", Back).Fill(),
                UI.Image("Mover", Moving).Anchor(AnchorPreset.TopLeft).Pos(100, -300).Size(120, 120),
                UI.Image("Panel", Front).Anchor(AnchorPreset.TopLeft).Pos(60, -340).Size(300, 60).Children(
                    [UI.Image("Shade", new Color(0, 0, 0, 60)).Fill(), UI.Image("Rim", new Color(255, 255, 255, 40)).Fill(),
                     .. Enumerable.Range(0, 8).Select(i => UI.Image("Icon" + i, Far).Anchor(AnchorPreset.TopLeft).Pos(6 + i * 36, -15).Size(30, 30))]),
                UI.Image("Badge", Far).Anchor(AnchorPreset.TopLeft).Pos(560, -1100).Size(80, 80)));
        return host;
    }

    // Frames after which what changed once stands in a picture: settled, seen still for a frame, made.
    const int Settled = FrameLayers.SettleOnce + 4;

    static Node Find(UiHost host, string name) => host.Loop.Find("Canvas/Page/" + name)!;
    static Node PageOf(UiHost host) => host.Loop.Find("Canvas/Page")!;

    static List<DrawCall> Frames(UiHost host, int frames, Action? each = null)
    {
        for (int i = 0; i < frames; i++)
        {
            each?.Invoke();
            host.Loop.RunFrames(1);
        }
        return host.Renderer.Calls.Where(c => c.Target == null).ToList();
    }

    // What a frame draws, the draws that overlap kept in their order: a part taken into an earlier picture goes before
    // what it does not overlap, which leaves the same pixels.
    static List<(DrawKind, Rect, Color)> Drawn(List<DrawCall> calls)
    {
        var drawn = calls.Select(c => (c.Kind, c.Dest, c.Color)).ToList();
        for (int i = 1; i < drawn.Count; i++)
            for (int j = i; j > 0 && !drawn[j - 1].Dest.Overlaps(drawn[j].Dest) && Order(drawn[j - 1]) > Order(drawn[j]); j--)
                (drawn[j - 1], drawn[j]) = (drawn[j], drawn[j - 1]);
        return drawn;
    }

    static float Order((DrawKind, Rect Dest, Color) d) => d.Dest.Y * 10000 + d.Dest.X;

    static void Wiggle(UiHost host) => Find(host, "Mover").AnchoredPosition += new Vector2(0.5f, 0);

    [Fact]
    public void A_frame_that_stands_still_is_one_picture_made_once()
    {
        using var host = Page();
        var screen = Frames(host, Settled);
        var picture = Assert.Single(screen);
        Assert.StartsWith("layer", picture.Texture);
        int made = host.Ui.LayerPicturesMade;
        Frames(host, 30);
        Assert.Equal(made, host.Ui.LayerPicturesMade);
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void What_moves_is_drawn_directly_between_the_pictures_of_the_still_parts_behind_and_in_front_of_it()
    {
        using var host = Page();
        var screen = Frames(host, Settled, () => Wiggle(host));
        int made = host.Ui.LayerPicturesMade;
        screen = Frames(host, 30, () => Wiggle(host));
        // The backdrop, with the far badge taken into its picture (it overlaps nothing drawn after the backdrop), the
        // moving part, and the panel in front of it: nothing is made again while only the part moves.
        Assert.Collection(screen,
            c => Assert.StartsWith("layer", c.Texture),
            c => Assert.Equal(Moving, c.Color),
            c => Assert.StartsWith("layer", c.Texture));
        Assert.Equal(made, host.Ui.LayerPicturesMade);
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void A_still_part_filling_little_of_its_picture_is_drawn_directly_and_never_made_again()
    {
        // Two small tags at the moving part's opposite corners: a picture of them would fill the whole rect between them,
        // far more than the tags.
        using var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        host.Ui.CheckKeptPictures = true;
        var tag = new Color(250, 250, 250, 200);
        host.Show(UI.Node("Page").Fill().Children(
            UI.Image("Backdrop", Back).Fill(),
            UI.Image("Mover", Moving).Anchor(AnchorPreset.TopLeft).Pos(100, -300).Size(120, 120),
            UI.Node("Tags").Anchor(AnchorPreset.TopLeft).Pos(80, -280).Size(180, 160).Children(
                UI.Image("A", tag).Anchor(AnchorPreset.TopLeft).Pos(0, 0).Size(40, 20),
                UI.Image("B", tag).Anchor(AnchorPreset.TopLeft).Pos(140, -140).Size(40, 20))));
        Frames(host, Settled, () => Wiggle(host));
        int made = host.Ui.LayerPicturesMade;
        var screen = Frames(host, 30, () => Wiggle(host));
        Assert.Collection(screen,
            c => Assert.StartsWith("layer", c.Texture),
            c => Assert.Equal(Moving, c.Color),
            c => Assert.Equal(tag, c.Color),
            c => Assert.Equal(tag, c.Color));
        Assert.Equal(made, host.Ui.LayerPicturesMade);
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void Menus_kept_in_pictures_of_their_own_are_drawn_from_them_and_not_from_a_picture_of_the_whole_window()
    {
        // Two columns and a bar along the window's edges, each of many shapes and kept in a picture of its own, in front of
        // a moving figure: counted shape by shape they would fill more than the window, drawn from their pictures far less.
        using var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        host.Ui.CheckKeptPictures = true;
        static UiBuilder Menu(string name, float x, float y, float w, float h) =>
            UI.Node(name).Anchor(AnchorPreset.TopLeft).Pos(x, y).Size(w, h).Add<BufferedContainer>().Children(
                [.. Enumerable.Range(0, 10).Select(i => UI.Image("Shape" + i, new Color(40, 50, (byte)(60 + i * 10), 220)).Fill())]);
        var screenArea = host.Renderer.Width * host.Renderer.Height;
        host.Show(UI.Node("Page").Fill().Children(
            UI.Image("Backdrop", Back).Fill(),
            UI.Image("Mover", Moving).Anchor(AnchorPreset.TopLeft).Pos(300, -600).Size(120, 120),
            UI.Node("Menus").Fill().Children(
                Menu("Left", 0, -160, 180, 1000), Menu("Right", 540, -160, 180, 1000), Menu("Top", 0, 0, 720, 150))));
        Frames(host, 2 * Settled, () => Wiggle(host));
        var screen = Frames(host, 30, () => Wiggle(host));
        var menus = screen.SkipWhile(c => c.Color != Moving).Skip(1).ToList();
        Assert.Equal(3, menus.Count);
        Assert.All(menus, c => Assert.InRange(c.Dest.Width * c.Dest.Height, 1, screenArea / 3));
        Assert.Empty(host.Ui.StalePictures);
    }

    // Takes taps over the whole screen and draws nothing (a popup's closer).
    sealed class TakesTaps : Graphic
    {
        protected internal override void OnDraw(UiDrawContext ctx) { }
    }

    [Fact]
    public void A_popup_behind_a_closer_over_the_whole_screen_is_kept_in_a_picture_of_its_panel_only()
    {
        using var host = Page();
        host.Ui.ReportLayers = true;
        var popup = UI.Node("Popup").Fill().Under(PageOf(host)).Node;
        UI.Node("Closer").Fill().Add<TakesTaps>().Under(popup);
        UI.Image("Box", Front).Anchor(AnchorPreset.TopLeft).Pos(100, -500).Size(300, 200).Children(
            [UI.Image("Shade", new Color(0, 0, 0, 60)).Fill(), .. Enumerable.Range(0, 6).Select(i => UI.Image("Icon" + i, Far).Anchor(AnchorPreset.TopLeft).Pos(10 + i * 48, -80).Size(40, 40))])
            .Under(popup);
        var kept = Frames(host, Settled, () => Wiggle(host));
        Assert.Contains(host.Ui.LayerReport.Split('\n'), l => l.StartsWith("picture") && l.Contains("Popup"));
        var last = host.Renderer.Calls.Last(c => c.Target == null && c.Texture?.StartsWith("layer") == true);
        Assert.InRange(last.Dest.Width * last.Dest.Height, 1, 2 * (300 + 64) * (200 + 64));
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void Shown_as_drawn_the_kept_frame_is_the_frame_drawn_directly()
    {
        using var host = Page(showAsDrawn: true);
        var kept = Drawn(Frames(host, 20, () => Wiggle(host)));
        host.Ui.KeepSubtreePictures = false;
        var direct = Drawn(Frames(host, 1));
        Assert.Equal(direct, kept);
        Assert.Equal(0, host.Ui.LayerPicturesKept.Pictures);
    }

    public static TheoryData<string, Action<UiHost>> Changes => new()
    {
        { "a colour", host => Find(host, "Panel").GetComponent<Image>()!.Color = Color.White },
        { "a move", host => Find(host, "Badge").AnchoredPosition += new Vector2(-20, 0) },
        { "a part hidden", host => Find(host, "Badge").SetActive(false) },
        { "a part added", host => UI.Image("New", Color.White).Anchor(AnchorPreset.TopLeft).Pos(400, -600).Size(40, 40).Under(PageOf(host)) },
        { "a fade", host => PageOf(host).AddComponent<FadeGroup>().Alpha = 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_in_a_kept_layer_shows_at_once_and_makes_the_picture_anew(string change, Action<UiHost> apply)
    {
        using var host = Page(showAsDrawn: true);
        Frames(host, Settled);
        int made = host.Ui.LayerPicturesMade;
        apply(host);
        var kept = Drawn(Frames(host, 1));
        host.Ui.KeepSubtreePictures = false;
        var direct = Drawn(Frames(host, 1));
        host.Ui.KeepSubtreePictures = true;
        Assert.Equal(direct, kept);
        Frames(host, Settled);
        Assert.True(host.Ui.LayerPicturesMade > made, $"{change}: no picture made anew");
        Assert.Empty(host.Ui.StalePictures);
    }

    // A graphic whose look follows a field set without telling anyone.
    sealed class Untold : Graphic
    {
        public Color Look = Color.Blue;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(Look));
    }

    [Fact]
    public void A_change_no_one_told_is_a_stale_picture_that_fails_the_frame_and_is_drawn_as_it_is()
    {
        using var host = Page(showAsDrawn: true);
        var untold = UI.Node("Untold").Anchor(AnchorPreset.TopLeft).Pos(400, -800).Size(20, 20).Add<Untold>().Under(PageOf(host)).Node.GetComponent<Untold>()!;
        Frames(host, Settled);
        untold.Look = Color.Yellow;
        var failure = Assert.Throws<StalePictureException>(() => host.Loop.Step(1f / 60));
        Assert.Contains("colour 255,235,4,255", failure.Message);
        Assert.Contains(host.Renderer.Calls, c => c.Color == Color.Yellow && c.Target == null);
    }

    // Shows what is drawn below it: a picture of it would freeze that.
    sealed class SeesBelow : Graphic
    {
        protected internal override bool CanBeKept => false;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(Color.Blue));
    }

    [Fact]
    public void A_part_that_cannot_be_kept_is_drawn_directly_and_the_rest_from_pictures()
    {
        using var host = Page();
        UI.Node("Below").Anchor(AnchorPreset.TopLeft).Pos(400, -800).Size(20, 20).Add<SeesBelow>().Under(PageOf(host));
        var screen = Frames(host, 20);
        Assert.Contains(screen, c => c.Color == Color.Blue);
        Assert.All(screen.Where(c => c.Color != Color.Blue), c => Assert.StartsWith("layer", c.Texture));
    }

    [Fact]
    public void A_part_never_kept_over_the_whole_screen_leaves_the_still_parts_in_their_pictures()
    {
        // A glow over the screen is drawn directly every frame; the page under it stands still and stays in its picture.
        using var host = Page();
        UI.Node("Glow").Fill().Add<SeesBelow>().Under(PageOf(host));
        Frames(host, 2 * Settled);
        int made = host.Ui.LayerPicturesMade;
        for (int f = 0; f < 150; f++)
        {
            var screen = Frames(host, 1);
            Assert.Contains(screen, c => c.Texture?.StartsWith("layer") == true);
        }
        Assert.Equal(made, host.Ui.LayerPicturesMade);
    }

    // Reads the screen below it within a few pixels (a glow) and notes what the frame's layers tell it of what changed below.
    sealed class NotesBelow : Graphic
    {
        public readonly List<BelowChange?> Told = [];
        protected internal override bool CanBeKept => false;
        protected internal override float ReadReach => 8;
        protected internal override void OnDraw(UiDrawContext ctx) => Told.Add(ctx.Ui!.BelowChanged);
    }

    [Fact]
    public void A_part_that_reads_the_screen_is_told_where_what_lies_below_it_changed_since_the_frame_before()
    {
        using var host = Page();
        var reader = UI.Node("Reader").Fill().Under(PageOf(host)).Node.AddComponent(new NotesBelow());
        var mover = Find(host, "Mover");
        var screen = new Rect(0, 0, host.Renderer.Width, host.Renderer.Height);
        Frames(host, 2 * Settled);

        // A part moving under it: where it is and where it was, not the still parts around it kept in their pictures.
        for (int f = 0; f < 20; f++)
        {
            var before = mover.WorldBounds;
            Frames(host, 1, () => Wiggle(host));
            var told = reader.Told[^1]!.Value;
            Assert.True(Contains(told.Area, before) && Contains(told.Area, mover.WorldBounds), $"frame {f}: told {told.Area}, the part was at {before}, is at {mover.WorldBounds}");
            // The first frames it moves, the pictures around it are made anew: anything may have changed.
            if (f < 6) continue;
            Assert.Equal(told.Now - 1, told.Since);
            Assert.True(told.Area.Width * told.Area.Height < screen.Width * screen.Height / 4, $"frame {f}: told {told.Area}");
        }

        // Gone from one frame to the next: where it was drawn the frame before.
        var last = mover.WorldBounds;
        Frames(host, 1, () => mover.SetActive(false));
        var gone = reader.Told[^1]!.Value;
        Assert.True(gone.Since != gone.Now - 1 || Contains(gone.Area, last), $"told {gone.Area}, the part was at {last}");
        Frames(host, 1, () => mover.SetActive(true));

        // It stops and is taken into a picture (after a wait, made again soon after it was made): nothing changed below
        // once the pictures stand as they did.
        Frames(host, 3 * FrameLayers.Settle);
        Assert.Equal(0, reader.Told[^1]!.Value.Area.Width * reader.Told[^1]!.Value.Area.Height);

        // A still part far from it changes: its picture is made anew, and what lies below may differ there too.
        var badge = Find(host, "Badge");
        Frames(host, 1, () => badge.GetComponent<Image>()!.Color = Moving);
        var change = reader.Told[^1]!.Value;
        Assert.True(change.Since != change.Now - 1 || Contains(change.Area, badge.WorldBounds), $"told {change.Area}, the badge is at {badge.WorldBounds}");

        // Drawn directly, the frame tells nothing.
        host.Ui.KeepSubtreePictures = false;
        Frames(host, 1);
        Assert.Null(reader.Told[^1]);
    }

    static bool Contains(Rect outer, Rect inner) => outer.X <= inner.X && outer.Y <= inner.Y && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    // A sheet over the page, drawn after the part that moves: the page's picture shows only around it when the sheet
    // covers what it spans (opaque), whole when what lies under it shows through, when something drawn between reads the
    // screen below it anywhere, or when the renderer records each picture as the draws it was made of. A glow drawn
    // between reads the screen within its reach of a pixel: the picture leaves out the sheet's inside beyond that.
    [Theory]
    [InlineData(255, false, null, true)]
    [InlineData(200, false, null, false)]
    [InlineData(255, true, null, false)]
    [InlineData(255, false, "glow", true)]
    [InlineData(255, false, "anywhere", false)]
    public void A_picture_under_an_opaque_sheet_drawn_after_it_shows_only_around_the_sheet(byte alpha, bool showAsDrawn, string? reader, bool cut)
    {
        using var host = Page(showAsDrawn);
        var glow = reader == "glow" ? new Engine.Effects.BloomPass() : null;
        if (reader != null) UI.Node("Reader").Fill().Under(PageOf(host)).Node.AddComponent(glow ?? (Graphic)new SeesBelow());
        var sheet = UI.Image("Sheet", new Color(90, 90, 120, alpha)).Anchor(AnchorPreset.TopLeft).Pos(40, -200).Size(500, 800).Under(PageOf(host)).Node;
        var screen = Frames(host, 200, () => Wiggle(host));
        var s = sheet.WorldBounds;
        float reach = glow?.ReadReach ?? 0;
        Assert.True(glow == null || reach >= 40, $"a glow reads {reach} pixels away");
        var area = Rect.FromMinMax(s.X + reach, s.Y + reach, s.XMax - reach, s.YMax - reach);
        // The backdrop, the panel and the badge, before the part that moves, in one picture (the part, under the sheet
        // beyond a glow's reach, draws nothing; the panel's own picture after it does).
        var first = screen.FirstOrDefault(c => c.Texture?.StartsWith("layer") == true).Texture;
        var page = screen.TakeWhile(c => c.Color != Moving).Where(c => c.Texture == first).ToList();
        if (!cut)
        {
            Assert.True(showAsDrawn || page.Count == 1, string.Join("\n", page.Select(c => c.Dest)));
            if (!showAsDrawn) Assert.True(page[0].Dest.Overlaps(area));
            Assert.Empty(host.Ui.StalePictures);
            return;
        }
        Assert.True(page.Count > 1);
        var place = page.Select(c => c.Dest).Aggregate((a, b) => Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        // The pieces leave out the sheet (within the glow's reach of its edge), overlap each other nowhere, and fill the
        // rest of the picture's place.
        Assert.All(page, c => Assert.False(c.Dest.Overlaps(area), $"{c.Dest} under the sheet {area}"));
        for (int i = 0; i < page.Count; i++)
            for (int j = i + 1; j < page.Count; j++) Assert.False(page[i].Dest.Overlaps(page[j].Dest));
        var under = place.Intersect(area);
        Assert.Equal(place.Width * place.Height - under.Width * under.Height, page.Sum(c => c.Dest.Width * c.Dest.Height), 1);
        Assert.Empty(host.Ui.StalePictures);
    }

    // A sheet drawn after the part that moves, over most of it: the part is drawn only where it shows, beside the sheet,
    // when the sheet covers what it spans; whole when what lies under it shows through.
    [Theory]
    [InlineData(255, true)]
    [InlineData(200, false)]
    public void A_moving_part_mostly_under_an_opaque_sheet_drawn_after_it_is_drawn_only_beside_it(byte alpha, bool cut)
    {
        using var host = Page();
        var sheet = UI.Image("Sheet", new Color(90, 90, 120, alpha)).Anchor(AnchorPreset.TopLeft).Pos(150, -200).Size(500, 800).Under(PageOf(host)).Node;
        int f = 0;
        var screen = Frames(host, 60, () => Find(host, "Mover").AnchoredPosition += new Vector2(++f % 2 == 0 ? 0.5f : -0.5f, 0));
        var mover = Assert.Single(screen, c => c.Color == Moving);
        if (!cut)
        {
            Assert.Null(mover.Clip);
            return;
        }
        Assert.NotNull(mover.Clip);
        Assert.True(mover.Clip!.Value.XMax <= sheet.WorldBounds.X && mover.Clip.Value.Overlaps(mover.Dest), $"drawn in {mover.Clip}, the sheet at {sheet.WorldBounds}");
        Assert.Empty(host.Ui.StalePictures);
    }

    // Sixty sparks over the page.
    static List<Node> Sparks(UiHost host, int size) => Enumerable.Range(0, 60).Select(i =>
        UI.Image("Spark" + i, Color.White).Anchor(AnchorPreset.TopLeft).Pos(20 + i % 10 * 60, -(500 + i / 10 * 60)).Size(size, size).Under(PageOf(host)).Node).ToList();

    [Fact]
    public void Many_small_parts_moving_over_a_page_whose_pictures_save_much_leave_it_to_its_pictures()
    {
        // Lines flying over a page of glass panes over the whole window, which its picture shows for one: its pictures are
        // shown every frame, the lines drawn over them.
        using var host = Page();
        for (int i = 0; i < 4; i++) UI.Image("Glass" + i, new Color(255, 255, 255, 20)).Fill().Under(PageOf(host));
        var sparks = Sparks(host, 20);
        for (int f = 0; f < 400; f++)
        {
            var screen = Frames(host, 1, () => { foreach (var s in sparks) s.AnchoredPosition += new Vector2(0.5f, 0); });
            if (f >= 100) Assert.Contains(screen, c => c.Texture?.StartsWith("layer") == true);
        }
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void A_frame_mostly_of_moving_parts_rests_and_shows_its_still_pictures_again_after_each_rest()
    {
        // Sixty sparks moving every frame over the page, outweighing what stands still: the frame is drawn directly for a
        // while, then looked at again.
        using var host = Page();
        var sparks = Sparks(host, 130);
        void Move() { foreach (var s in sparks) s.AnchoredPosition += new Vector2(0.5f, 0); }
        Frames(host, 200, Move);
        int made = host.Ui.LayerPicturesMade;
        Assert.True(made > 0);
        bool rested = false, shown = false;
        for (int f = 0; f < 400; f++)
        {
            var screen = Frames(host, 1, Move);
            if (screen.Any(c => c.Texture?.StartsWith("layer") == true)) shown = true;
            else rested = true;
        }
        Assert.True(rested && shown);
        Assert.Equal(made, host.Ui.LayerPicturesMade);
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void A_frame_still_moving_when_looked_at_again_rests_again_at_once_longer_each_time_and_is_kept_again_once_it_stops()
    {
        using var host = Page();
        var sparks = Sparks(host, 130);
        // To and fro, so that they stay on the screen, and never where they were a rest ago.
        int moves = 0;
        void Move()
        {
            var by = new Vector2(MathF.Sin(++moves * 0.37f) - MathF.Sin((moves - 1) * 0.37f), 0) * 20;
            foreach (var s in sparks) s.AnchoredPosition += by;
        }
        Frames(host, 200, Move);
        // Looking is what a frame shown from its pictures costs: a few frames after each rest, not a third of them.
        int looked = 0;
        for (int f = 0; f < 900; f++)
            if (Frames(host, 1, Move).Any(c => c.Texture?.StartsWith("layer") == true)) looked++;
        Assert.InRange(looked, 1, 30);
        // Stopped, it is drawn from its pictures again within the longest rest.
        var screen = Frames(host, FrameLayers.LongestRest + FrameLayers.Settle + Settled);
        Assert.Contains(screen, c => c.Texture?.StartsWith("layer") == true);
        Assert.Empty(host.Ui.StalePictures);
    }

    // A row of cells, a different one picked every twenty frames: each pick cuts the pictures around the cell picked
    // otherwise, and the cells after it start a picture of their own (about one picture a pick, each shown a few frames).
    static Action<int> PickedRow(UiHost host)
    {
        var cells = Enumerable.Range(0, 8).Select(i =>
            UI.Image("Cell" + i, Far).Anchor(AnchorPreset.TopLeft).Pos(40 + i * 44, -700).Size(40, 40).Under(PageOf(host)).Node.GetComponent<Image>()!).ToList();
        int picks = 0;
        return f =>
        {
            if (f % 20 != 0) return;
            picks++;
            cells[picks % cells.Count].Color = new Color((byte)(picks * 20), 120, 90);
        };
    }

    [Fact]
    public void Parts_whose_pictures_are_cut_otherwise_at_every_pick_are_drawn_directly_after_a_few_remakes_and_kept_again_once_picks_stop()
    {
        using var host = Page();
        var pick = PickedRow(host);
        const int few = 8 * 20, many = 60 * 20;
        for (int f = 0; f < few; f++) { pick(f); host.Loop.RunFrames(1); }
        int made = host.Ui.LayerPicturesMade;
        for (int f = few; f < few + many; f++) { pick(f); host.Loop.RunFrames(1); }
        // Sixty picks more make a picture now and then, where the while the parts are restless ends.
        Assert.InRange(host.Ui.LayerPicturesMade - made, 0, 20);
        Assert.Empty(host.Ui.StalePictures);

        // Once nothing has moved for three quarters of a second, it is one picture again.
        var screen = Frames(host, FrameLayers.SettleOnce + FrameLayers.Quiet + Settled);
        Assert.StartsWith("layer", Assert.Single(screen).Texture);
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void Parts_whose_pictures_save_more_than_they_show_stay_in_pictures_made_again_at_every_pick()
    {
        // The same picks under glass panes over the whole window: their picture, made again at a pick, pays for itself in
        // two frames shown, where drawing the panes directly until the picks stop fills the window four times a frame.
        using var host = Page();
        var pick = PickedRow(host);
        var glass = Enumerable.Range(0, 4).Select(i => UI.Image("Glass" + i, new Color(255, 255, 255, 20)).Fill().Under(PageOf(host)).Node).ToList();
        const int frames = 60 * 20;
        int shown = 0;
        for (int f = 0; f < frames; f++)
        {
            pick(f);
            host.Loop.RunFrames(1);
            if (host.Ui.DrawnFromPicture(glass[0])) shown++;
        }
        Assert.True(shown > frames * 3 / 4, $"the panes shown from pictures in {shown} frames of {frames}");
        Assert.Empty(host.Ui.StalePictures);
    }

    // Four glass panes over the whole window drawn as shapes where a probe looks, and to the screen as the one texture
    // held of them (an art from its kept picture).
    sealed class PanesShownAsOne : Graphic
    {
        protected internal override void OnDraw(UiDrawContext ctx)
        {
            for (int i = 0; i < 4; i++) ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(new Color(255, 255, 255, 20)));
        }

        protected internal override Rect? OneTextureOn(IRenderer screen, UiDrawContext ctx) => ctx.Place(Node.WorldBounds);
    }

    [Fact]
    public void Parts_drawn_to_the_screen_as_one_texture_save_no_more_than_it_and_are_held_restless_under_the_picks()
    {
        // The picks of the panes' test, the panes one graphic shown as one texture: their picture saves a window's fill
        // at most, not their four shapes', and made again at every pick costs more than it saves.
        using var host = Page();
        var pick = PickedRow(host);
        var panes = UI.Node("Panes").Fill().Add<PanesShownAsOne>().Under(PageOf(host)).Node;
        const int frames = 60 * 20;
        int shown = 0;
        for (int f = 0; f < frames; f++)
        {
            pick(f);
            host.Loop.RunFrames(1);
            if (host.Ui.DrawnFromPicture(panes)) shown++;
        }
        Assert.True(shown < frames / 4, $"the panes shown from pictures in {shown} frames of {frames}");
        Assert.Empty(host.Ui.StalePictures);
    }

    [Fact]
    public void A_part_kept_in_a_picture_of_its_own_that_changed_once_is_drawn_as_one_from_that_picture()
    {
        // A list's cell: tapped, its tick shows; opened, its parts would be drawn one by one.
        using var host = Page();
        var cell = UI.Node("Cell").Anchor(AnchorPreset.TopLeft).Pos(100, -700).Size(300, 100).Children(
            UI.Image("Face", Front).Fill(),
            UI.Image("Tick", Far).Anchor(AnchorPreset.TopLeft).Pos(10, -10).Size(30, 30),
            UI.Image("Mark", Back).Anchor(AnchorPreset.TopLeft).Pos(250, -10).Size(30, 30)).Under(PageOf(host)).Node;
        cell.AddComponent<BufferedContainer>();
        Frames(host, 2 * Settled);
        var ticked = new Color(250, 20, 200);
        host.Loop.Find("Canvas/Page/Cell/Tick")!.GetComponent<Image>()!.Color = ticked;
        for (int f = 0; f < FrameLayers.SettleOnce; f++)
        {
            var screen = Frames(host, 1);
            if (f >= 2) Assert.DoesNotContain(screen, c => c.Texture == null && c.Color == ticked);
        }
        Assert.Empty(host.Ui.StalePictures);
    }

    // Shows another part of the tree (a tutorial's picture of the control it points at).
    sealed class ShowsElsewhere : Graphic
    {
        public Node? Shown;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Ui!.DrawSubtree(ctx.Renderer, Shown!);
    }

    [Fact]
    public void A_graphic_showing_another_part_of_the_tree_is_drawn_directly_and_follows_that_part()
    {
        using var host = Page(showAsDrawn: true);
        var badge = Find(host, "Badge");
        var twin = UI.Node("Twin").Fill().Under(UI.Canvas("Over").Under(host.Loop.Root).Node).Add<ShowsElsewhere>().Node.GetComponent<ShowsElsewhere>()!;
        twin.Shown = badge;
        Frames(host, 20);
        // Changed once, the badge is drawn directly for a while, and the twin over it from a picture of its own, were it kept.
        badge.GetComponent<Image>()!.Color = Color.Yellow;
        Frames(host, 4);
        badge.GetComponent<Image>()!.Color = Color.White;
        Frames(host, 1);
        Assert.Empty(host.Ui.StalePictures);
        // The badge itself, and the twin's drawing of it, both in the new colour.
        Assert.Equal(2, host.Renderer.Calls.Count(c => c.Color == Color.White && c.Target == null));
    }

    [Fact]
    public void The_pictures_of_a_page_gone_or_hidden_are_let_go()
    {
        using var host = Page();
        Frames(host, Settled, () => Wiggle(host));
        Assert.True(host.Ui.LayerPicturesKept.Pictures >= 2);
        Find(host, "Mover").Parent!.SetActive(false);
        Frames(host, 5);
        Assert.Equal(0, host.Ui.LayerPicturesKept.Pictures);
        Assert.Equal(0, host.Ui.LayerPicturesKept.Pixels);

        Find(host, "Mover").Parent!.SetActive(true);
        Frames(host, Settled);
        Assert.True(host.Ui.LayerPicturesKept.Pictures >= 1);
        Find(host, "Mover").Parent!.Destroy();
        Frames(host, 5);
        Assert.Equal(0, host.Ui.LayerPicturesKept.Pictures);
    }

    [Fact]
    public void A_clock_ticking_each_second_stays_out_of_the_pictures_around_it()
    {
        using var host = Page();
        var clock = UI.Text("Clock", "10:00", 24).Anchor(AnchorPreset.TopLeft).Pos(400, -60).Size(120, 30).Under(PageOf(host)).Node.GetComponent<Engine.Ui.Text>()!;
        int second = 0;
        void Tick(int frame) { if (frame % 60 == 0) clock.Value = $"10:{++second:00}"; }
        for (int f = 0; f < 240; f++) { Tick(f); host.Loop.RunFrames(1); }
        int made = host.Ui.LayerPicturesMade;
        for (int f = 240; f < 480; f++) { Tick(f); host.Loop.RunFrames(1); }
        // Once the clock is known to tick, each tick draws the clock anew and nothing else.
        Assert.Equal(made, host.Ui.LayerPicturesMade);
        Assert.Contains(host.Renderer.Calls, c => c.Kind == DrawKind.Text && c.Target == null);
    }
}

/// <summary>In the window, a frame drawn from the pictures of its layers looks as the same frame drawn directly, pixel by pixel.</summary>
[Collection(UiWindowCollection.Name)]
public sealed class FrameLayersWindowTests(UiWindowFixture window)
{
    [UiWindowFact]
    public void A_frame_of_see_through_layers_around_a_moving_part_looks_as_drawn_directly()
    {
        var r = window.Renderer;
        using var loop = new GameLoop();
        var ui = UiSystem.Install(loop, r);
        ui.KeepSubtreePictures = true;
        ui.CheckKeptPictures = true;
        var shot = Path.Combine(Path.GetTempPath(), $"frame-layers-{Environment.ProcessId}.png");
        loop.Add(UI.Canvas().Children(
            UI.Image("Back", new Color(24, 26, 36)).Fill(),
            UI.Image("Glow", new Color(255, 220, 120, 90)).Anchor(AnchorPreset.TopLeft).Pos(40.3f, -60.6f).Size(400, 300),
            UI.Image("Mover", new Color(200, 60, 60, 180)).Anchor(AnchorPreset.TopLeft).Pos(120, -200).Size(160, 160),
            UI.Image("Card", new Color(52, 64, 96, 200)).Anchor(AnchorPreset.TopLeft).Pos(80.4f, -300.2f).Size(360, 140).Children(
                UI.Text("Name", "英雄召喚<color=#FFD24A>限定</color>", 30).Anchor(AnchorPreset.TopLeft).Pos(20, -20).Size(300, 40)
                    .Add<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(1.5f, 1.5f); })),
            UI.Image("Far", new Color(90, 200, 120, 160)).Anchor(AnchorPreset.TopLeft).Pos(500, -800).Size(120, 90)));
        var mover = loop.Find("Canvas/Mover")!;

        Color[] Picture(bool keep)
        {
            ui.KeepSubtreePictures = keep;
            loop.RunFrames(3);
            r.RequestScreenshot(shot);
            loop.RunFrames(1);
            var image = Raylib.LoadImage(shot);
            try
            {
                var pixels = new Color[image.Width * image.Height];
                for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * image.Width + x] = new Color(c.R, c.G, c.B);
                }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }
        // Rounding where see-through layers meet in a picture moves a channel by a step or three, no more.
        static int Worst(Color[] a, Color[] b) => a.Zip(b).Max(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))));

        // Moving every frame: drawn directly between the pictures of the layers behind and in front of it.
        for (int i = 0; i < 30; i++)
        {
            mover.AnchoredPosition += new Vector2(0.37f, -0.21f);
            loop.RunFrames(1);
        }
        int made = ui.LayerPicturesMade;
        var between = Picture(keep: true);
        Assert.True(made >= 2, $"{made} pictures made");
        var direct = Picture(keep: false);
        Assert.True(Worst(direct, between) <= 3, $"the frame around the moving part differs by {Worst(direct, between)}");

        // Standing still long enough, the whole frame is one picture.
        ui.KeepSubtreePictures = true;
        loop.RunFrames(FrameLayers.Settle + 2);
        var still = Picture(keep: true);
        Assert.Equal(1, ui.LayerPicturesKept.Pictures);
        Assert.True(Worst(direct, still) <= 3, $"the still frame differs by {Worst(direct, still)}");
        Assert.Empty(ui.StalePictures);
        File.Delete(shot);
    }
}
