/*
 * Tests the cache that shows themed art from a kept picture, one textured quad, in place of its
 * shapes. Art has to be wanted at the same look, size and part of a pixel on two frames in a row
 * before its picture is made, so the tests count frames: DrawsOf runs one, and direct TryDraw
 * calls pass a frame number. Made counts the pictures made so far and Count those still kept.
 * Other tests check when a backdrop hides what lies below it, which the UI reports as LastCover.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.Ui.Common;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Theme;

public sealed class ArtPicturesTests : IDisposable
{
    readonly WidgetHost _host = new();
    readonly ArtPictures _pictures;

    public ArtPicturesTests()
    {
        // The cache belongs to the renderer, so each host has its own; it starts switched off on a
        // headless one and has to be enabled here.
        _pictures = ArtPictures.For(_host.Renderer);
        _pictures.Enabled = true;
        // The art's own pictures, drawn each frame: the frame's layers would keep the whole still frame instead.
        _host.Ui.KeepFrameLayers = false;
    }

    public void Dispose() => _host.Dispose();

    ThemedImage Panel(PanelStyle style, float width = 300) =>
        Themed.Image("Panel", new PanelArt(UiTheme.Style(style))).Anchor(AnchorPreset.Center).Size(width, 200).Under(_host.Canvas).Node.GetComponent<ThemedImage>()!;

    /// <summary>
    /// Runs a whole frame at each call, so a second call is what brings a picture about, and adding
    /// or removing one can change a test's outcome. Draws that do not overlap the panel are
    /// dropped.
    /// </summary>
    List<DrawCall> DrawsOf(ThemedImage image)
    {
        var calls = _host.Frame();
        var bounds = image.Node.WorldBounds;
        return calls.Where(c => c.Dest.Overlaps(bounds)).ToList();
    }

    static bool FromPicture(List<DrawCall> draws) => draws.Count == 1 && draws[0].Kind == DrawKind.Texture && draws[0].Texture!.StartsWith("layer");

    [Fact]
    public void A_panel_tells_where_the_picture_it_is_shown_from_lies_once_one_is_kept_and_a_faded_one_tells_nothing()
    {
        // What a frame's picture of the panel saves is weighed on this: one texture where the picture is kept, its shapes else.
        var image = Panel(PanelStyle.Dark);
        var bounds = image.Node.WorldBounds;
        float scale = UiMath.ScaleOf(image.Node);
        Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        // The first frame has only noted the wish, so there is no picture yet and no place to
        // tell.
        Assert.Null(_pictures.KeptPlace(image.Art!, bounds, scale, false, Color.White));
        var shown = DrawsOf(image);
        Assert.True(FromPicture(shown));
        Assert.Equal(shown[0].Dest, _pictures.KeptPlace(image.Art!, bounds, scale, false, Color.White));
        // Half alpha gives null although the picture is kept, since a faded panel is not drawn
        // from it.
        Assert.Null(_pictures.KeptPlace(image.Art!, bounds, scale, false, Color.White.WithAlpha(0.5f)));
        Assert.Null(_pictures.KeptPlace(image.Art!, bounds, scale, true, Color.White));
    }

    [Fact]
    public void A_panel_is_drawn_from_its_shapes_then_from_its_picture_until_its_look_changes()
    {
        var image = Panel(PanelStyle.Dark);
        Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        Assert.True(FromPicture(DrawsOf(image)), "shown again at the same look and size: one textured quad");
        for (int i = 0; i < 3; i++) Assert.True(FromPicture(DrawsOf(image)));
        Assert.Equal(1, _pictures.Made);

        // A tint is drawn on the picture, not into it; a faded panel draws its layers.
        image.Color = new Color(255, 0, 0);
        // Single holds only if the panel is still one quad: the kept picture is drawn in red and
        // Made stays at 1.
        Assert.Equal(new Color(255, 0, 0), DrawsOf(image).Single().Color);
        image.Color = Color.White.WithAlpha(0.5f);
        Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        image.Color = Color.White;
        Assert.Equal(1, _pictures.Made);

        image.Art = new PanelArt(UiTheme.Style(PanelStyle.Light));
        Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        Assert.True(FromPicture(DrawsOf(image)));
        Assert.Equal(2, _pictures.Made);

        // Another piece of the first look is the same picture; the grey look is another.
        image.Art = new PanelArt(UiTheme.Style(PanelStyle.Dark));
        // A new PanelArt of a known look is drawn from the picture on its first frame, so pictures
        // are found by look and not by instance.
        Assert.True(FromPicture(DrawsOf(image)));
        Assert.Equal(2, _pictures.Made);
        image.Grey = true;
        // The grey look needs two frames of its own, and this is the first.
        DrawsOf(image);
        Assert.True(FromPicture(DrawsOf(image)));
        Assert.Equal(3, _pictures.Made);
    }

    [Fact]
    public void A_resized_window_makes_the_picture_again_and_a_panel_changing_size_every_frame_draws_its_shapes()
    {
        var image = Panel(PanelStyle.Card);
        DrawsOf(image);
        var before = DrawsOf(image).Single();
        Assert.Equal(1, _pictures.Made);

        _host.Renderer.Resize(540, 960);
        // The smaller window changes the size on screen, so the old picture no longer fits and two
        // frames are needed again.
        Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        var after = DrawsOf(image).Single();
        Assert.Equal(2, _pictures.Made);
        Assert.True(after.Dest.Width < before.Dest.Width, "the picture of the smaller window is smaller");

        for (int i = 0; i < 5; i++)
        {
            // The widths run 200, 207, 214, 221, 228. None is seen twice in a row, so Made stays
            // at 2.
            image.Node.SizeDelta = new Vector2(200 + 7 * i, 200);
            Assert.Contains(DrawsOf(image), c => c.Kind == DrawKind.RoundedRect);
        }
        Assert.Equal(2, _pictures.Made);
    }

    [Fact]
    public void A_panel_moving_by_parts_of_a_pixel_shows_its_picture_and_gets_its_own_where_it_rests()
    {
        var image = Panel(PanelStyle.Dark);
        DrawsOf(image);
        DrawsOf(image);
        Assert.Equal(1, _pictures.Made);
        for (int i = 1; i <= 4; i++)
        {
            // The offsets 0.3, 0.6, 0.9 and 1.2 are each seen for one frame, too short for a
            // picture of their own. The call after the loop sees 1.2 a second time, and that makes
            // the second picture.
            image.Node.AnchoredPosition = new Vector2(0.3f * i, 0);
            Assert.True(FromPicture(DrawsOf(image)), "moving: the picture made elsewhere in a pixel stands in");
        }
        Assert.Equal(1, _pictures.Made);
        DrawsOf(image);
        Assert.Equal(2, _pictures.Made);
    }

    [Fact]
    public void Into_a_render_texture_the_shapes_are_drawn()
    {
        var art = new PanelArt(UiTheme.Style(PanelStyle.Dark));
        var r = _host.Renderer;
        var dest = new Rect(10, 10, 200, 100);
        using var target = r.CreateRenderTexture(300, 300);
        // Frames 1 and 2 fall inside the render texture and do not count as wishes; otherwise
        // frame 3 would be the next in a row and already give a picture. It takes frames 3 and 4.
        r.BeginRenderTexture(target, Color.Clear);
        Assert.False(_pictures.TryDraw(art, dest, 1, false, Color.White, frame: 1));
        Assert.False(_pictures.TryDraw(art, dest, 1, false, Color.White, frame: 2));
        r.EndRenderTexture();
        Assert.Equal(0, _pictures.Made);
        Assert.False(_pictures.TryDraw(art, dest, 1, false, Color.White, frame: 3));
        Assert.True(_pictures.TryDraw(art, dest, 1, false, Color.White, frame: 4));
    }

    [Fact]
    public void Art_seen_again_at_its_size_and_part_of_a_pixel_only_frames_later_is_drawn_from_its_shapes()
    {
        // Panels of a scrolled list pass each place in a pixel now and then: none stays a second frame.
        var art = new PanelArt(UiTheme.Style(PanelStyle.Dark));
        var dest = new Rect(10.25f, 10.5f, 200, 100);
        // The gaps from 1 to 3 and from 3 to 6 break the row each time; frame 7 follows 6
        // directly, and that makes the picture.
        foreach (var frame in new[] { 1, 3, 6 }) Assert.False(_pictures.TryDraw(art, dest, 1, false, Color.White, frame));
        Assert.Equal(0, _pictures.Made);
        Assert.True(_pictures.TryDraw(art, dest, 1, false, Color.White, frame: 7), "wanted on the next frame, it rests");
        Assert.Equal(1, _pictures.Made);
    }

    [Fact]
    public void Art_at_rest_whose_place_a_layout_rounds_otherwise_now_and_then_keeps_its_own_picture()
    {
        // Two rows of a list at rest in other parts of a pixel, set a ten-thousandth of a pixel off every third frame:
        // each is shown from its own picture, not from the other's a part of a pixel away.
        var art = new PanelArt(UiTheme.Style(PanelStyle.Dark));
        // The fractions 0.4 and 0.8 lie far enough apart for two pictures, one per row. The shift
        // of 0.00003 on frames 3, 6 and 9 must neither make a third nor switch to the other row's.
        float[] rows = [10.4f, 60.8f];
        for (int frame = 1; frame <= 9; frame++)
            foreach (var y in rows)
            {
                var dest = new Rect(20, y + (frame % 3 == 0 ? 3e-5f : 0), 284.8f, 43.2f);
                _pictures.TryDraw(art, dest, 1, false, Color.White, frame);
                // Frame 1 is left out because no picture exists yet; from then on the shifted
                // place must find the same picture as the exact one.
                if (frame > 1) Assert.Equal(_pictures.KeptPlace(art, dest with { Y = y }, 1, false, Color.White), _pictures.KeptPlace(art, dest, 1, false, Color.White));
            }
        Assert.Equal(2, _pictures.Made);
    }

    [Fact]
    public void Keeps_no_more_pictures_than_its_capacity()
    {
        _pictures.Capacity = 2;
        foreach (var width in new[] { 100, 150, 200 }) Panel(PanelStyle.Dark, width);
        // The first frame notes the three widths and the second makes their pictures; with room
        // for 2, one is dropped.
        _host.Frame();
        _host.Frame();
        Assert.Equal(3, _pictures.Made);
        Assert.Equal(2, _pictures.Count);
    }

    /// <summary>
    /// Fills its area with one colour in a single draw, so the backdrop test can count draws, and
    /// reports the opacity it was given.
    /// </summary>
    sealed class Sky(bool opaque) : Art
    {
        public override bool Opaque => opaque;
        public override void Draw(in ArtCanvas c) => c.Renderer.FillRect(c.Dest, c.Paint(UiTheme.Colors.Night));
    }

    [Theory]
    [InlineData(true, 255, true)]
    [InlineData(false, 255, false)]
    [InlineData(true, 200, false)]
    public void A_backdrop_of_opaque_art_over_the_screen_hides_what_lies_below(bool opaque, byte alpha, bool hides)
    {
        // Added first, so it lies below the backdrop. It may be left out only when the art is
        // opaque and the tint has full alpha; at alpha 200 both are drawn.
        Themed.Image("Scenery", new Sky(false)).Size(300, 300).Under(_host.Canvas);
        var backdrop = Themed.Image("Backdrop", new Sky(opaque)).Fill().Under(_host.Canvas).Node.GetComponent<ThemedImage>()!;
        backdrop.Color = Color.White.WithAlpha(alpha / 255f);

        var drawn = _host.Frame();

        Assert.Equal(hides ? 1 : 2, drawn.Count);
        Assert.Equal(hides, _host.Ui.LastCover == backdrop);
    }

    [Theory]
    [InlineData(0f, 255, true)]   // a page's ground
    [InlineData(12f, 255, false)] // rounded corners show what lies below
    [InlineData(0f, 180, false)]
    public void A_square_panel_of_opaque_colours_over_the_screen_hides_what_lies_below(float radius, byte alpha, bool hides)
    {
        Themed.Image("Scenery", new Sky(false)).Size(300, 300).Under(_host.Canvas);
        // Here the alpha sits in the panel's own colours and not in its tint, so covering is
        // decided by the style: square corners and full alpha in both colours.
        var colour = UiTheme.Colors.Night.WithAlpha(alpha / 255f);
        var ground = Themed.Image("Ground", new PanelArt(new ShapeStyle { Top = colour, Bottom = colour, Radius = radius })).Fill().Under(_host.Canvas).Node.GetComponent<ThemedImage>()!;

        _host.Frame();

        Assert.Equal(hides, _host.Ui.LastCover == ground);
    }

    // A chat list scrolling binds its rows again every frame: the avatar's portrait and ring, a sticker and a face are
    // each one textured quad once seen again, not their many shapes and figure parts.
    [Fact]
    public void An_avatar_a_sticker_and_a_face_are_each_shown_from_one_picture()
    {
        var figures = new Game.Ui.Figures.HeroFigures();
        var stickers = Game.Screens.Social.Chat.TempChatStickerHolder.Build(new Node("Stickers"), figures);
        Art[] arts =
        [
            figures.Portrait("1101"), new RingArt(UiTheme.Colors.Gold, UiTheme.Colors.GoldDark), stickers.GetStickerSprite("Sticker_2_5")!,
            new Game.Screens.Social.Chat.ChatEmojiSprites.EmojiArt(12),
        ];
        var image = Panel(PanelStyle.Dark, 80);
        foreach (var art in arts)
        {
            image.Art = art;
            // New art gives something other than one draw on its first frame, so the single quad
            // on the next must be the picture.
            Assert.NotEqual(1, DrawsOf(image).Count);
            Assert.True(FromPicture(DrawsOf(image)), art.GetType().Name);
        }
        // With equal keys the two portraits would share one picture, and one would be shown in
        // place of the other.
        Assert.NotEqual(figures.Portrait("1101").PictureKey, figures.Portrait("1101", "2").PictureKey);
    }

    // A title badge of no rank stays in place, see-through: its shapes are not drawn at all, as a sprite's are not.
    [Fact]
    public void Art_in_a_see_through_colour_draws_nothing()
    {
        var image = Panel(PanelStyle.Dark);
        image.Color = new Color(255, 255, 255, 0);
        Assert.Empty(DrawsOf(image));
        image.Color = Color.White;
        Assert.NotEmpty(DrawsOf(image));
    }

    [Fact]
    public void Headless_renderers_draw_the_shapes_unless_switched_on()
    {
        // A second host has its own renderer and so its own cache, which the constructor has not
        // switched on.
        using var other = new WidgetHost();
        Assert.False(ArtPictures.For(other.Renderer).Enabled);
    }
}
