using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.TestHost;
using Game.Screens.Social.Chat;
using Game.Tests.Ui.Theme;
using Game.Ui.Figures;
using Game.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// A kept subtree of more panels than the art pictures hold: the pictures of its panels are made and let go while the
/// subtree's own picture is drawn, and that picture looks as the subtree drawn directly.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ArtInKeptPictureWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(384)]
    public void A_kept_row_of_panels_beyond_the_art_capacity_looks_as_drawn_directly(int capacity)
    {
        void Row(Node canvas, bool keep)
        {
            var row = UI.Node("Row").Fill().Under(canvas).Node;
            // Panels of one look and size at other parts of a pixel, and of other sizes.
            for (int i = 0; i < 6; i++)
                Themed.Image("Panel" + i, new PanelArt(UiTheme.Style(i % 2 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary)))
                    .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20 + 80.4f * (i % 3), -40.3f - 90.35f * (i / 3)).Size(i < 4 ? 70 : 70 + i, 60).Under(row);
            if (keep) row.AddComponent<BufferedContainer>();
        }
        void Small(IRenderer r) => ArtPictures.For(r).Capacity = capacity;
        var direct = KeptPictures.Of(window, c => Row(c, keep: false), Small);
        var kept = KeptPictures.Of(window, c => Row(c, keep: true), Small);
        KeptPictures.AssertSame(direct, kept);
    }

    // A chat row's avatar (its portrait cut to its square by a clip, its ring), a sticker and a face, shown to the screen
    // from their pictures at parts of a pixel, look as their shapes drawn there.
    [GameWindowFact]
    public void Avatars_stickers_and_faces_shown_from_their_pictures_look_as_their_shapes()
    {
        var figures = new HeroFigures();
        var stickers = TempChatStickerHolder.Build(new Node("Stickers"), figures);
        Art[] arts =
        [
            figures.Portrait("1101"), figures.Portrait("1207", "2"), new RingArt(UiTheme.Colors.Gold, UiTheme.Colors.GoldDark),
            stickers.GetStickerSprite("Sticker_1_3")!, new ChatEmojiSprites.EmojiArt(7), new ChatEmojiSprites.EmojiArt(21),
        ];
        void Build(Node canvas)
        {
            // The art's own pictures on the screen: the frame's layers would keep the still tree in a picture of their own.
            canvas.Loop!.GetService<UiSystem>()!.KeepFrameLayers = false;
            for (int i = 0; i < arts.Length; i++)
                Themed.Image("Art" + i, arts[i]).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20.3f + 110 * (i % 3), -40.6f - 130.35f * (i / 3))
                    .Size(i == 3 ? 120 : 80, i == 3 ? 120 : 80).Under(canvas);
        }
        var shapes = KeptPictures.Of(window, Build, r => ArtPictures.For(r).Enabled = false);
        var pictures = KeptPictures.Of(window, Build);
        KeptPictures.AssertSame(shapes, pictures);
    }

    // Emblems with a glyph in rows bound again and again: their pictures made anew (new parts of a pixel) or their shapes
    // drawn, the glyph drawn again is not laid out again.
    [GameWindowFact]
    public void An_emblem_glyph_drawn_again_is_not_laid_out_again()
    {
        var r = window.Renderer;
        var badge = new EmblemArt(MaskShape.Circle, new Color(200, 60, 40), new Color(250, 220, 120), "7" + Environment.ProcessId % 10);
        int Layouts(float x)
        {
            r.BeginFrame(Color.Black);
            badge.Draw(new ArtCanvas(r, new Rect(x, 100, 48, 48), 1, c => c));
            r.EndFrame();
            return r.LastFrame.TextLayouts;
        }
        Layouts(10);
        Assert.Equal(0, Layouts(60.3f));
        Assert.Equal(0, Layouts(10));
    }
}
