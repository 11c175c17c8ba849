using System.Numerics;
using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Core.Color;
using DrawCall = Engine.Rendering.DrawCall;

using Image = Engine.Ui.Image;

namespace Engine.Tests.Ui;

public class BufferedContainerTests
{
    static readonly Color Body = new(40, 90, 160);

    // A card: a panel, a badge and a label under a buffered container, beside an unbuffered neighbour.
    static (UiHost host, BufferedContainer card) Card()
    {
        var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        // The container's own pictures: the frame's layers would keep the whole still frame instead.
        host.Ui.KeepFrameLayers = false;
        host.Show(
            UI.Image("Card", Body).Anchor(AnchorPreset.TopLeft).Pos(40, -40).Size(200, 120).Add<BufferedContainer>().Children(
                UI.Image("Badge", Color.Red).Anchor(AnchorPreset.TopLeft).Pos(10, -10).Size(30, 30),
                UI.Text("Label", "十連召喚", 24).Anchor(AnchorPreset.TopLeft).Pos(50, -10).Size(140, 30)),
            UI.Image("Neighbour", Color.Green).Anchor(AnchorPreset.TopLeft).Pos(300, -40).Size(50, 50));
        return (host, host.Loop.Find("Canvas/Card")!.GetComponent<BufferedContainer>()!);
    }

    // What one frame drew of the card: its own draws to the screen, its draws into a picture, the pictures shown.
    static (int direct, int intoPicture, int shown) CardFrame(UiHost host)
    {
        var calls = host.Frame();
        bool Ours(DrawCall c) => c.Color == Body || c.Color == Color.Red || c.Text == "十連召喚";
        return (calls.Count(c => Ours(c) && c.Target == null), calls.Count(c => Ours(c) && c.Target != null),
            calls.Count(c => c.Target == null && c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true));
    }

    [Fact]
    public void A_still_subtree_is_drawn_into_its_picture_once_and_shown_from_it_after()
    {
        var (host, card) = Card();
        using var _ = host;

        // Seen still for a frame, it is drawn into a picture and shown from it; from then on only the picture is drawn.
        Assert.Equal((0, 3, 1), CardFrame(host));
        for (int i = 0; i < 5; i++) Assert.Equal((0, 0, 1), CardFrame(host));
        Assert.Equal(1, card.Redraws);
        Assert.Single(host.Frame(), c => c.Color == Color.Green);
    }

    [Fact]
    public void A_picture_no_frame_shows_for_a_while_is_let_go_and_made_again_when_shown()
    {
        var (host, card) = Card();
        using var _ = host;
        host.Loop.RunFrames(3);
        Assert.True(card.HasPicture);
        Assert.Equal(1, host.Ui.ContainerPicturesKept.Pictures);

        // Its page hidden: a while later the picture is gone.
        card.Node.SetActive(false);
        host.Loop.RunFrames(UiSystem.UnshownPictureFrames * 2);
        Assert.False(card.HasPicture);
        Assert.Equal((0, 0L), host.Ui.ContainerPicturesKept);

        card.Node.SetActive(true);
        host.Loop.RunFrames(3);
        Assert.True(card.HasPicture);
        Assert.Equal(2, card.Redraws);
    }

    public static TheoryData<string, Action<Node>> Changes => new()
    {
        { "text", card => card.Find("Label")!.GetComponent<Engine.Ui.Text>()!.Value = "單抽" },
        { "colour", card => card.Find("Badge")!.GetComponent<Image>()!.Color = Color.Yellow },
        { "move inside", card => card.Find("Badge")!.AnchoredPosition += new Vector2(5, 0) },
        { "child hidden", card => card.Find("Badge")!.SetActive(false) },
        { "child added", card => UI.Image("New", Color.White).Size(10, 10).Under(card) },
        { "fill", card => card.Find("Badge")!.GetComponent<Image>()!.FillAmount = 0.5f },
        { "said", card => card.Find("Badge")!.InvalidateDrawing() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_inside_draws_the_subtree_anew(string change, Action<Node> apply)
    {
        var (host, card) = Card();
        using var _ = host;
        CardFrame(host);
        CardFrame(host);

        apply(card.Node);
        // Changed: drawn directly; still again: a new picture; then shown from it.
        var changed = CardFrame(host);
        Assert.True(changed.direct > 0 && changed.intoPicture == 0 && changed.shown == 0, $"{change}: {changed}");
        var again = CardFrame(host);
        Assert.True(again is { direct: 0, intoPicture: > 0, shown: 1 }, $"{change}: {again}");
        Assert.Equal((0, 0, 1), CardFrame(host));
        Assert.Equal(2, card.Redraws);
    }

    [Fact]
    public void A_subtree_changing_every_frame_is_drawn_directly_and_a_moving_container_takes_its_picture_along()
    {
        var (host, card) = Card();
        using var _ = host;
        var label = card.Node.Find("Label")!.GetComponent<Engine.Ui.Text>()!;
        for (int i = 0; i < 4; i++)
        {
            label.Value = "倒數 " + i;
            var f = CardFrame(host);
            Assert.True(f is { direct: > 0, intoPicture: 0, shown: 0 }, $"frame {i}: {f}");
        }
        Assert.Equal(0, card.Redraws);

        CardFrame(host);
        Assert.Equal(1, card.Redraws);
        // The card itself moving (a scrolled row) is no change inside: the picture moves with it.
        var before = host.Renderer.Calls.Single(c => c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true).Dest;
        for (int i = 1; i <= 3; i++)
        {
            card.Node.AnchoredPosition += new Vector2(0, 7);
            Assert.Equal((0, 0, 1), CardFrame(host));
            var at = host.Renderer.Calls.Single(c => c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true).Dest;
            Assert.Equal(before.Y - 7 * i * UiMath.ScaleOf(card.Node), at.Y, 0.01f);
        }
        Assert.Equal(1, card.Redraws);
    }

    // A row flung through a list's clip leaves it before a picture made of it pays for its pass: it is drawn directly
    // while it goes at that pace, and kept once it slows (a slow scroll keeps its rows in pictures that move along).
    [Theory]
    [InlineData(90f, false)]
    [InlineData(5f, true)]
    public void A_subtree_flung_through_its_clip_is_drawn_directly_until_it_slows(float step, bool keptWhileMoving)
    {
        using var host = new UiHost();
        host.Ui.KeepSubtreePictures = true;
        host.Ui.KeepFrameLayers = false;
        host.Show(UI.Node("List").Anchor(AnchorPreset.TopLeft).Pos(40, -40).Size(300, 300).Add<RectMask>().Children(
            UI.Image("Card", Body).Anchor(AnchorPreset.TopLeft).Pos(0, 0).Size(200, 120).Add<BufferedContainer>().Children(
                UI.Image("Badge", Color.Red).Anchor(AnchorPreset.TopLeft).Pos(10, -10).Size(30, 30),
                UI.Text("Label", "十連召喚", 24).Anchor(AnchorPreset.TopLeft).Pos(50, -10).Size(140, 30))));
        var card = host.Loop.Find("Canvas/List/Card")!.GetComponent<BufferedContainer>()!;
        CardFrame(host);
        CardFrame(host);
        Assert.Equal(1, card.Redraws);
        // Bound again as the list moves it.
        card.Node.Find("Label")!.GetComponent<Engine.Ui.Text>()!.Value = "單抽";
        for (int i = 0; i < 12; i++)
        {
            // Down a step and back, near the clip's top: at 90 units a frame it is out of the clip within two frames.
            card.Node.AnchoredPosition = new Vector2(0, i % 2 == 0 ? -step : 0);
            var f = CardFrame(host);
            if (!keptWhileMoving) Assert.True(f is { direct: > 0, intoPicture: 0, shown: 0 }, $"frame {i}: {f}");
        }
        Assert.Equal(keptWhileMoving ? 2 : 1, card.Redraws);

        // At rest it is kept.
        CardFrame(host);
        Assert.Equal((0, 0, 1), CardFrame(host));
        Assert.Equal(2, card.Redraws);
    }

    [Theory]
    [InlineData(0.37f, 0f)]
    [InlineData(0f, -0.37f)]
    [InlineData(0.61f, 0.23f)]
    public void A_subtree_moving_by_parts_of_a_pixel_is_drawn_into_its_picture_once(float dx, float dy)
    {
        var (host, card) = Card();
        using var _ = host;
        float scale = UiMath.ScaleOf(card.Node);
        CardFrame(host);
        for (int i = 0; i < 99; i++)
        {
            // Screen pixels a frame, as a scrolled row moves.
            card.Node.AnchoredPosition += new Vector2(dx, -dy) / scale;
            var f = CardFrame(host);
            Assert.True(f is { direct: 0, shown: 1 }, $"frame {i}: {f}");
        }
        Assert.Equal(1, card.Redraws);
        // At rest (elsewhere in a pixel than where it was made) it is made anew where it stands, once.
        CardFrame(host);
        CardFrame(host);
        Assert.Equal(2, card.Redraws);
    }

    [Theory]
    [InlineData(-20, true)]
    [InlineData(-100, false)]
    [InlineData(20, false)]
    public void A_subtree_grown_smaller_shows_its_new_size_from_the_texture_it_had_unless_that_is_far_too_large(float grow, bool sameTexture)
    {
        var (host, card) = Card();
        using var _ = host;
        CardFrame(host);
        var before = host.Renderer.Calls.Single(c => c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true);
        card.Node.SizeDelta += new Vector2(0, grow);
        CardFrame(host);
        CardFrame(host);
        Assert.Equal(2, card.Redraws);
        var after = host.Renderer.Calls.Single(c => c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true);
        // Headless textures are named by their size.
        Assert.Equal(sameTexture, before.Texture == after.Texture);
        // Only the picture's own part of the texture is shown.
        if (sameTexture) Assert.Equal(before.Dest.Size + new Vector2(0, grow * UiMath.ScaleOf(card.Node)), after.Dest.Size);
    }

    [Fact]
    public void A_picture_is_shown_only_where_its_subtree_drew_not_over_the_clear_margin_around_it()
    {
        var (host, card) = Card();
        using var _ = host;
        card.Margin = 40;
        CardFrame(host);
        CardFrame(host);
        var shown = host.Renderer.Calls.Single(c => c.Target == null && c.Texture?.StartsWith("layer", StringComparison.Ordinal) == true).Dest;
        var bounds = card.Node.WorldBounds;
        // The card's own fill and its label's room above and below: a few pixels past the card, not the forty of the margin.
        Assert.True(shown.X <= bounds.X && shown.Y <= bounds.Y && shown.XMax >= bounds.XMax && shown.YMax >= bounds.YMax, $"{shown} cuts into {bounds}");
        Assert.True(shown.X >= bounds.X - 20 && shown.Y >= bounds.Y - 20 && shown.XMax <= bounds.XMax + 20 && shown.YMax <= bounds.YMax + 20, $"{shown} spreads far past {bounds}");
    }

    [Fact]
    public void A_subtree_showing_what_lies_below_it_is_never_kept_and_headless_draws_everything_by_default()
    {
        var (host, card) = Card();
        using var _ = host;
        UI.Node("Blur").Fill().Add<BlurPass>().Under(card.Node);
        for (int i = 0; i < 4; i++) Assert.True(CardFrame(host).direct > 0);
        Assert.False(card.HasPicture);

        using var plain = new UiHost();
        Assert.False(plain.Ui.KeepSubtreePictures);
    }
}

[Collection(UiWindowCollection.Name)]
public sealed class BufferedContainerWindowTests(UiWindowFixture window)
{
    [UiWindowFact]
    public void A_picture_shows_as_the_subtree_drawn_directly_at_rest_after_a_move_by_parts_of_a_pixel()
    {
        var r = window.Renderer;
        using var loop = new GameLoop();
        var ui = UiSystem.Install(loop, r);
        // The container's own picture: the frame's layers would keep the whole still frame instead.
        ui.KeepFrameLayers = false;
        var shot = Path.Combine(Path.GetTempPath(), $"buffered-{Environment.ProcessId}.png");
        loop.Add(UI.Canvas().Children(
            UI.Image("Back", new Color(24, 26, 36)).Fill(),
            UI.Image("Card", new Color(52, 64, 96, 220)).Anchor(AnchorPreset.TopLeft).Pos(60.3f, -80.6f).Size(300, 160).Add<BufferedContainer>().Children(
                UI.Image("Glow", new Color(255, 220, 120, 90)).Anchor(AnchorPreset.TopLeft).Pos(-8, 8).Size(120, 120),
                UI.Image("Badge", new Color(200, 60, 60, 180)).Anchor(AnchorPreset.TopLeft).Pos(20, -20).Size(60, 60),
                UI.Text("Name", "英雄召喚<color=#FFD24A>限定</color>", 30).Anchor(AnchorPreset.TopLeft).Pos(90, -30).Size(200, 40)
                    .Add<Outline>(o => { o.EffectColor = Color.Black; o.EffectDistance = new Vector2(1.5f, 1.5f); }))));
        var card = loop.Find("Canvas/Card")!;
        var buffered = card.GetComponent<BufferedContainer>()!;

        Color[] Picture()
        {
            loop.RunFrames(3);
            r.RequestScreenshot(shot);
            loop.RunFrames(1);
            var image = Raylib.LoadImage(shot);
            try
            {
                var area = card.WorldBounds;
                var list = new List<Color>();
                for (int y = (int)area.Y - 12; y < (int)area.YMax + 12; y++)
                for (int x = (int)area.X - 12; x < (int)area.XMax + 12; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    list.Add(new Color(c.R, c.G, c.B));
                }
                return [.. list];
            }
            finally { Raylib.UnloadImage(image); }
        }

        ui.KeepSubtreePictures = false;
        var direct = Picture();
        ui.KeepSubtreePictures = true;
        var kept = Picture();
        Assert.True(buffered.Reuses > 0);
        // Moved by parts of a pixel and at rest again: made anew where it stands, the same picture as drawn directly there.
        card.AnchoredPosition += new Vector2(0.45f, -0.3f);
        loop.RunFrames(1);
        var moved = Picture();
        Assert.Equal(2, buffered.Redraws);
        ui.KeepSubtreePictures = false;
        var movedDirect = Picture();

        static int Worst(Color[] a, Color[] b) => a.Zip(b).Max(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))));
        Assert.True(Worst(direct, kept) <= 2, $"kept picture differs by {Worst(direct, kept)}");
        Assert.True(Worst(movedDirect, moved) <= 2, $"picture after the move differs by {Worst(movedDirect, moved)}");
        File.Delete(shot);
    }
}
