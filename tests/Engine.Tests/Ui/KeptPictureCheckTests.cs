using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Ui;
using Color = Engine.Core.Color;
using Image = Engine.Ui.Image;

namespace Engine.Tests.Ui;

public class KeptPictureCheckTests
{
    static readonly Color Dot = new(230, 40, 40);

    // A holder whose kept child stretches over it: a backdrop larger than the child (so the picture's pixel size stays
    // when the child's rect changes), a dot at the child's top right and a label.
    static (UiHost host, BufferedContainer kept) Holder()
    {
        var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        // The container's own pictures: the frame's layers would keep the whole still frame instead.
        host.Ui.KeepFrameLayers = false;
        host.Ui.CheckKeptPictures = true;
        host.Renderer.ShowPicturesAsDrawn = true;
        host.Show(
            UI.Node("Holder").Anchor(AnchorPreset.TopLeft).Pos(200, -200).Size(200, 120).Children(
                UI.Node("Kept").Fill().Add<BufferedContainer>().Children(
                    UI.Image("Back", new Color(20, 30, 60)).Size(320, 200),
                    UI.Image("Dot", Dot).Anchor(AnchorPreset.TopRight).Pos(-10, -10).Size(16, 16),
                    UI.Text("Label", "公會", 24).Size(120, 30),
                    UI.Node("Raw").Size(40, 40).Add<RawImage>(),
                    UI.Node("Late").Size(10, 10).Add<LateBinder>())));
        return (host, host.Loop.Find("Canvas/Holder/Kept")!.GetComponent<BufferedContainer>()!);
    }

    // Sets a text the first time it draws: a binding made while the UI draws.
    sealed class LateBinder : Graphic
    {
        public Action? Once;
        protected internal override void OnDraw(UiDrawContext ctx)
        {
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    // A graphic whose look follows a field set without telling anyone.
    sealed class Untold : Graphic
    {
        public Color Look = Color.Blue;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(Look));
    }

    static Rect DotOnScreen(UiHost host) => host.Frame().Single(c => c.Color == Dot && c.Target == null).Dest;

    public static TheoryData<string, Action<Node, UiHost>> Changes => new()
    {
        { "the holder resized, the kept node following through its anchors", (kept, _) => kept.Parent!.SizeDelta += new Vector2(30, 0) },
        { "the kept node's own size", (kept, _) => { kept.AnchorMax = kept.AnchorMin = new Vector2(0.5f, 0.5f); kept.SizeDelta = new Vector2(230, 120); } },
        { "a raw image's texture", (kept, host) => kept.Find("Raw")!.GetComponent<RawImage>()!.Texture = host.Renderer.CreateTexture("t", 2, 2, new byte[16]) },
        { "a raw image's part", (kept, _) => kept.Find("Raw")!.GetComponent<RawImage>()!.UvRect = new Rect(0, 0, 0.5f, 1) },
        { "a text bound while drawing", (kept, _) => kept.Find("Late")!.GetComponent<LateBinder>()!.Once = () => kept.Find("Label")!.GetComponent<Engine.Ui.Text>()!.Value = "本服" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_makes_the_picture_anew_and_the_check_finds_nothing_stale(string change, Action<Node, UiHost> apply)
    {
        var (host, kept) = Holder();
        using var _ = host;
        host.Frame();
        host.Frame();
        Assert.True(kept.HasPicture, change);
        int made = kept.Redraws;

        apply(kept.Node, host);
        for (int i = 0; i < 4; i++) host.Frame();
        Assert.Empty(host.Ui.StalePictures);
        Assert.True(kept.Redraws > made, $"{change}: not made anew");
        Assert.True(kept.Reuses > 0);
    }

    [Fact]
    public void A_resize_through_the_anchors_shows_the_dot_where_it_now_stands()
    {
        var (host, kept) = Holder();
        using var _ = host;
        host.Frame();
        var before = DotOnScreen(host);
        kept.Node.Parent!.SizeDelta += new Vector2(60, 0);
        host.Frame();
        host.Frame();
        var after = DotOnScreen(host);
        // The holder grows from its top left corner: its right edge, and the dot with it, move by the growth.
        Assert.Equal(before.X + 60 * UiMath.ScaleOf(kept.Node), after.X, 0.1f);
        Assert.True(kept.HasPicture);
    }

    [Fact]
    public void A_stale_picture_fails_the_frame_naming_the_node_and_what_differs_and_is_drawn_directly()
    {
        var (host, kept) = Holder();
        using var _ = host;
        var untold = UI.Node("Untold").Size(20, 20).Add<Untold>().Under(kept.Node).Node.GetComponent<Untold>()!;
        host.Frame();
        host.Frame();
        host.Frame();
        Assert.True(kept.HasPicture);

        untold.Look = Color.Yellow;
        var failure = Assert.Throws<StalePictureException>(() => host.Loop.Step(1f / 60));
        Assert.Contains("Canvas/Holder/Kept", failure.Message);
        Assert.Contains("colour 0,0,255,255", failure.Message);
        Assert.Contains("colour 255,235,4,255", failure.Message);
        // The frame showed the subtree as it is, and the next ones a picture of it.
        Assert.Contains(host.Renderer.Calls, c => c.Color == Color.Yellow && c.Target == null);
        host.Frame();
        host.Frame();
        Assert.Single(host.Ui.StalePictures);
        Assert.Contains(host.Renderer.Calls, c => c.Color == Color.Yellow && c.Target == null);
    }

    [Fact]
    public void With_the_check_off_a_stale_picture_goes_unseen()
    {
        var (host, kept) = Holder();
        using var _ = host;
        host.Ui.CheckKeptPictures = false;
        var untold = UI.Node("Untold").Size(20, 20).Add<Untold>().Under(kept.Node).Node.GetComponent<Untold>()!;
        host.Frame();
        host.Frame();
        untold.Look = Color.Yellow;
        // Headless, a kept picture shows what it was made of: the old look.
        Assert.Contains(host.Frame(), c => c.Color == Color.Blue && c.Target == null);
        Assert.Empty(host.Ui.StalePictures);
    }

    // A band whose top snaps to the screen's rows a row otherwise on odd rows, as a gradient's bands land by rounding.
    sealed class Banded : Graphic
    {
        protected internal override void OnDraw(UiDrawContext ctx)
        {
            var b = Node.WorldBounds;
            float row = MathF.Floor(b.Y), top = row + (int)row % 2;
            ctx.Renderer.FillRect(new Rect(b.X, top, b.Width, MathF.Floor(b.YMax) - top), ctx.Resolve(Color.Green));
        }
    }

    [Fact]
    public void A_picture_moved_by_whole_pixels_goes_along_and_what_snaps_to_the_screen_otherwise_there_is_not_stale()
    {
        var (host, kept) = Holder();
        using var _ = host;
        UI.Node("Banded").Size(40, 21).Add<Banded>().Under(kept.Node);
        for (int i = 0; i < 3; i++) host.Frame();
        int made = kept.Redraws;
        // One screen pixel down and at rest: the bands would land a row otherwise relative to the picture.
        kept.Node.Parent!.AnchoredPosition += new Vector2(0, -1 / UiMath.ScaleOf(kept.Node));
        for (int i = 0; i < 4; i++) host.Frame();
        Assert.Empty(host.Ui.StalePictures);
        Assert.Equal(made, kept.Redraws);
        Assert.True(kept.HasPicture);
    }

    [Fact]
    public void Headless_a_kept_picture_shows_as_the_draws_it_was_made_of_where_it_stands_now()
    {
        var (host, kept) = Holder();
        using var _ = host;
        host.Frame();
        var direct = DotOnScreen(host);
        Assert.True(kept.HasPicture);
        Assert.Equal(direct, DotOnScreen(host));
        // Moved whole, the picture goes along.
        kept.Node.Parent!.AnchoredPosition += new Vector2(0, -40);
        var moved = DotOnScreen(host);
        Assert.Equal(direct.Y + 40 * UiMath.ScaleOf(kept.Node), moved.Y, 0.1f);
        Assert.Equal(1, kept.Redraws);
    }

    [Fact]
    public void A_setting_put_on_and_taken_off_while_drawing_is_no_change_and_one_kept_is_a_change_after_the_frame()
    {
        var (host, kept) = Holder();
        using var _ = host;
        var late = kept.Node.Find("Late")!.GetComponent<LateBinder>()!;
        var dot = kept.Node.Find("Dot")!.GetComponent<Image>()!;
        host.Frame();
        host.Frame();
        int made = kept.Redraws;
        for (int i = 0; i < 3; i++)
        {
            late.Once = () => { using (Node.UnseenChanges()) { dot.Color = Color.Green; dot.Color = Dot; } };
            host.Frame();
        }
        Assert.Equal(made, kept.Redraws);
        late.Once = () => dot.Color = Color.Green;
        host.Frame();
        host.Frame();
        host.Frame();
        Assert.Contains(host.Frame(), c => c.Color == Color.Green && c.Target == null);
        Assert.Empty(host.Ui.StalePictures);
    }
}
