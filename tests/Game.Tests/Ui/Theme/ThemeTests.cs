/*
 * Checks the theme in two ways: by recording what a themed image draws, and by calling the theme's
 * colour, art and mask functions directly. Drawing tests put an image on the host's canvas with
 * Image, change it, then read the next frame's draw calls through DrawsOf. Contrast tests work out
 * the colour behind a label with FaceAt and compare it with the label's ink. Catalogue tests look
 * only at the kind or key of the art a name leads to.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Tests.Ui.Common;
using Game.Ui;
using Game.Ui.Theme;

namespace Game.Tests.Ui.Theme;

public sealed class ThemeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no canvas or recorded draw
    /// carries over from one to the next.
    /// </summary>
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a 100 by 100 image in the middle of the canvas and runs frames before returning it,
    /// so that its world bounds are laid out when DrawsOf reads them.
    /// </summary>
    ThemedImage Image(Art? art)
    {
        var node = Themed.Image("Picture", art).Anchor(AnchorPreset.Center).Size(100, 100).Under(_host.Canvas).Node;
        _host.Frames();
        return node.GetComponent<ThemedImage>()!;
    }

    /// <summary>
    /// Each call renders one more frame, so changes to the node must come before it. The match is
    /// by overlap of rectangles, not by owner: anything else drawn over the same place would be
    /// returned too. Callers that look at the result more than once turn it into a list.
    /// </summary>
    IEnumerable<DrawCall> DrawsOf(Node node)
    {
        var bounds = node.WorldBounds;
        return _host.Frame().Where(c => c.Dest.Overlaps(bounds));
    }

    [Fact]
    public void Without_a_sprite_the_art_is_drawn_and_a_sprite_replaces_it()
    {
        var image = Image(ArtCatalog.ItemFrame(4));
        var drawn = DrawsOf(image.Node).ToList();
        Assert.Contains(drawn, c => c.Kind == DrawKind.RoundedOutline && c.Color == UiTheme.Colors.ItemRarity(4));
        Assert.DoesNotContain(drawn, c => c.Kind == DrawKind.Texture);

        // A 4 by 4 picture at four bytes a pixel takes 64 bytes. Its name is what the recorded
        // draw call carries, which lets the next check tell the sprite from the art.
        image.Sprite = Sprite.Of(_host.Renderer.CreateTexture("frame", 4, 4, new byte[64]));
        drawn = DrawsOf(image.Node).ToList();
        Assert.Single(drawn, c => c.Kind == DrawKind.Texture && c.Texture == "frame");
        Assert.DoesNotContain(drawn, c => c.Kind == DrawKind.RoundedOutline);
    }

    [Fact]
    public void Asking_for_another_sprite_drops_the_old_one_and_shows_the_new_names_art()
    {
        var image = Image(null);
        image.Request("ItemIcon", "Gold");
        var gold = image.Art;
        Assert.IsType<EmblemArt>(gold);
        image.Sprite = Sprite.Of(_host.Renderer.CreateTexture("gold", 4, 4, new byte[64]));
        // Asking again for the same name must keep the sprite already there; only a different name
        // clears it, as the next request shows.
        image.Request("ItemIcon", "Gold");
        Assert.NotNull(image.Sprite);
        image.Request("ItemIcon", "GEM");
        Assert.Null(image.Sprite);
        Assert.NotSame(gold, image.Art);
        Assert.Equal(("ItemIcon", "GEM"), image.SpriteKey);
        // The catalogue answers null for an atlas it does not know, as a later test shows for
        // another unknown name, yet the image still ends up with a diamond emblem: the fallback
        // comes from the request, not from ArtCatalog.For.
        image.Request("Unknown", "whatever");
        Assert.Equal(MaskShape.Diamond, ((EmblemArt)image.Art!).Shape);
    }

    /// <summary>
    /// IsType wants the exact class, so a name that moves to another kind of art fails here even if
    /// the new kind derives from the expected one.
    /// </summary>
    [Theory]
    [InlineData("Frame_Item", "frame_item_frame_05", typeof(PanelArt))]
    [InlineData("Frame_Item", "Frame_Item_Slot", typeof(PanelArt))]
    [InlineData("FrameHero", "herostar_s_on", typeof(MaskArt))]
    [InlineData("FrameHero", "frame_heroitem_frame_03", typeof(PanelArt))]
    [InlineData("IconHeroType", "icon_herotype_faction_1000_s", typeof(EmblemArt))]
    [InlineData("IconHero", "1205", typeof(PortraitArt))]
    [InlineData("ItemIcon", "Item_1002001", typeof(EmblemArt))]
    [InlineData("Frame_Item_HeroSoul", "Itemframe_herosoul_fram_02_effect", typeof(MaskArt))]
    public void Every_sprite_name_the_widgets_ask_for_has_a_stand_in(string atlas, string sprite, Type kind) =>
        Assert.IsType(kind, ArtCatalog.For(atlas, sprite));

    // A real-money price names no item, so its icon asks for the asset type's own name: it must wear the star coin the
    // currency bar and the package popups show, not a disc made up from the name.
    [Fact]
    public void A_real_money_price_wears_the_star_coin_of_the_currency_bar() =>
        Assert.Equal(ArtCatalog.For("ItemIcon", "StarCoin")!.PictureKey, ArtCatalog.For("ItemIcon", "REAL_MONEY")!.PictureKey);

    // What an image shows tells a picture made up from a name (no art of its own) from an asset's own: a price's icon is
    // held by the robot player against the currency bar's.
    [Theory]
    [InlineData("USER_ENERGY", "USER_ENERGY")]
    [InlineData("Item_1009999", "Item_1009999")]
    [InlineData("Stamina", null)]
    [InlineData("REAL_MONEY", null)]
    public void An_image_tells_a_picture_made_up_from_a_name_from_an_assets_own(string sprite, string? madeUpFor)
    {
        // The image is never put on a canvas or drawn: both properties must answer from the art
        // alone.
        var image = new ThemedImage { Art = ArtCatalog.For("ItemIcon", sprite) };
        Assert.Equal(madeUpFor, image.MadeUpFor);
        Assert.Equal(image.Art!.PictureKey, image.Picture);
    }

    /// <summary>
    /// The first name has the shape of a readable frame name, but ends in 0x where 05 is accepted
    /// above. It must give null rather than a frame of some default rarity.
    /// </summary>
    [Theory]
    [InlineData("Frame_Item", "frame_item_frame_0x")]
    [InlineData("SomeAtlas", "anything")]
    public void Names_it_cannot_read_get_no_stand_in(string atlas, string sprite) => Assert.Null(ArtCatalog.For(atlas, sprite));

    [Fact]
    public void A_greyed_image_draws_its_art_in_grey_and_the_tint_fades_it()
    {
        // The source colour is a theme colour, so equal red, green and blue in the draw call show
        // that Grey took effect and that the white tint added no hue.
        var image = Image(new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive));
        image.Grey = true;
        image.Color = new Color(255, 255, 255, 128);
        var circle = DrawsOf(image.Node).Single(c => c.Kind == DrawKind.Texture);
        Assert.Equal(circle.Color.R, circle.Color.G);
        Assert.Equal(circle.Color.G, circle.Color.B);
        // The tint's alpha of 128 has to reach the draw call; the range leaves a few steps for
        // rounding.
        Assert.InRange(circle.Color.A, 120, 135);
    }

    [Fact]
    public void A_filled_bar_draws_its_art_cut_to_the_filled_part()
    {
        // At an unscaled width of 100, a fill of 0.25 leaves 25 units: no clip may end more than
        // 0.1 past that point.
        var image = Image(new PanelArt(UiTheme.Style(PanelStyle.BarFill)));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        var drawn = DrawsOf(image.Node).ToList();
        var bounds = image.Node.WorldBounds;
        var clips = drawn.Where(c => c.Clip != null).Select(c => c.Clip!.Value).ToList();
        Assert.NotEmpty(clips);
        // Nothing reaches past the filled quarter; the art itself spans all of it.
        Assert.All(clips, c => Assert.True(c.XMax <= bounds.X + bounds.Width * 0.25f + 0.1f, $"{c} leaves the filled part"));
        // Compared to one decimal place. Together with the limit above it pins the cut from both
        // sides: the widest clip must span the filled part, so art cut too short fails as well.
        Assert.Equal(bounds.Width * 0.25f, clips.Max(c => c.Width), 1);
        // An empty bar must issue no draw at all, not one with a clip of zero width.
        image.FillAmount = 0;
        Assert.Empty(DrawsOf(image.Node));
    }

    [Fact]
    public void Panels_and_buttons_take_their_style_on_a_node_once()
    {
        var node = UI.Node("Box").Size(200, 80).Under(_host.Canvas).Node;
        var panel = UiTheme.Panel(node, PanelStyle.Light);
        // Styling a node that already has a themed image must reuse that component and swap its
        // style; a second one would draw both grounds on top of each other.
        Assert.Same(panel, UiTheme.Button(node, ButtonStyle.Danger));
        Assert.Equal(UiTheme.Style(ButtonStyle.Danger), ((PanelArt)panel.Art!).Style);
        var text = Themed.Label("Label", "確定", TextRole.Title).Node.GetComponent<Text>()!;
        Assert.Equal(UiTheme.TextSize.Title, text.FontSize);
        Assert.NotNull(text.Node.GetComponent<Outline>());
        // A node that already carries a plain image is refused with an exception rather than
        // restyled.
        Assert.Throws<InvalidOperationException>(() => UiTheme.Panel(UI.Image("Plain", Color.White).Node, PanelStyle.Dark));
    }

    // The ground of a button's label a share of the way down its face: the fill's gradient, and the gloss's two
    // half-strength steps over the top 42% and 24%.
    static Color FaceAt(ShapeStyle style, float down)
    {
        // Here down runs from 0 at the top edge to 1 at the bottom.
        var ground = Color.Lerp(style.Top, style.Bottom, down);
        var half = style.Gloss.Fade(0.5f);
        // The steps overlap: at 0.2 both apply, at 0.3 only the taller one, and from 0.42 down
        // neither. Each is mixed in as an opaque colour weighted by its alpha, which is how a
        // translucent layer lands on an opaque ground: a half of alpha 51 shifts the ground a
        // fifth of the way to the gloss.
        foreach (var share in new[] { 0.42f, 0.24f })
            if (down < share) ground = Color.Lerp(ground, half with { A = 255 }, half.A / 255f);
        return ground;
    }

    [Theory]
    [InlineData(ButtonStyle.Primary)]
    [InlineData(ButtonStyle.Secondary)]
    [InlineData(ButtonStyle.Danger)]
    [InlineData(ButtonStyle.Confirm)]
    [InlineData(ButtonStyle.Disabled)]
    [InlineData(ButtonStyle.Close)]
    public void Every_button_style_label_reads_on_its_face(ButtonStyle kind)
    {
        var style = UiTheme.Style(kind);
        var ink = UiTheme.LabelColor(kind);
        // The middle of the face lies below both gloss steps, so the stricter ratio is tested
        // against the plain gradient.
        Assert.True(UiTheme.Colors.Contrast(ink, FaceAt(style, 0.5f)) >= 4.5, $"{kind}: {ink} on {FaceAt(style, 0.5f)}");
        // Down the whole height of a line of text, under the gloss too.
        for (var down = 0.3f; down <= 0.7f; down += 0.05f)
            Assert.True(UiTheme.Colors.Contrast(ink, FaceAt(style, down)) >= 3, $"{kind} at {down:0.00}: {ink} on {FaceAt(style, down)}");
        var label = Themed.Label("Label", "領取", TextRole.ButtonLabel).Node.GetComponent<Text>()!;
        // Handing over the label must give it the same ink that was measured above; otherwise the
        // contrast checks would say nothing about the real button.
        UiTheme.Button(UI.Node("Button").Node, kind, label);
        Assert.Equal(ink, label.Color);
    }

    // A label that wraps stands its first line high on the plate, under the gloss: down two lines of text, not one.
    [Fact]
    public void A_tab_label_reads_on_its_plate_down_two_wrapped_lines()
    {
        var bar = TabBarTemplates.Build(UI.Node("Root").Node, "Tabs", ["每日任務", "成就"], new Vector2(120, 60));
        var cell = bar.cells[0];
        // An unselected tab's ink is measured on the Secondary plate and a selected one's on the
        // Primary plate. Starting at 0.2 takes in the narrower gloss step, which ends at 0.24 and
        // which the button test's range from 0.3 misses.
        foreach (var (ink, kind) in new[] { (cell.normalColor, ButtonStyle.Secondary), (cell.selectedColor, ButtonStyle.Primary) })
            for (var down = 0.2f; down <= 0.85f; down += 0.05f)
                Assert.True(UiTheme.Colors.Contrast(ink, FaceAt(UiTheme.Style(kind), down)) >= 3, $"{kind} at {down:0.00}: {ink} on {FaceAt(UiTheme.Style(kind), down)}");
    }

    [Theory]
    [InlineData("#E8B54A", false)]
    [InlineData("#56C687", false)]
    [InlineData("#B8C4D8", false)]
    [InlineData("#222A43", true)]
    [InlineData("#3A4668", true)]
    [InlineData("#9F2F23", true)]
    public void A_label_on_a_fill_is_light_on_a_dark_fill_and_deep_in_the_fill_s_hue_on_a_light_one(string fill, bool light)
    {
        var ground = Color.Hex(fill);
        var ink = UiTheme.Colors.InkOn(ground);
        // Comparing with the theme's text colour tells which branch was taken: dark fills get
        // exactly that colour, light ones an ink of their own.
        Assert.Equal(light, ink == UiTheme.Colors.Text);
        Assert.True(UiTheme.Colors.Contrast(ink, ground) >= 4.5, $"{ink} on {fill}");
        // For #E8B54A the channels are 232, 181 and 74, so red, index 0, must also lead in the
        // ink. IndexOf returns the first match, so a tie goes to the earlier channel.
        if (!light && ground.R != ground.G)
            // The same hue: the strongest channel of the fill is the strongest of its ink.
            Assert.Equal(new[] { ground.R, ground.G, ground.B }.ToList().IndexOf(Math.Max(ground.R, Math.Max(ground.G, ground.B))),
                new[] { ink.R, ink.G, ink.B }.ToList().IndexOf(Math.Max(ink.R, Math.Max(ink.G, ink.B))));
    }

    [Theory]
    [InlineData("#399666", "#3F4864")] // quality green on a panel row
    [InlineData("#2277EE", "#3F4864")] // quality blue on a panel row
    [InlineData("#CC00FF", "#3F4864")]
    [InlineData("#55637C", "#222A43")] // a dim slate on the panel
    [InlineData("#5AD999", "#EADBB8")] // a light ground: darkened instead
    public void A_readable_ink_reaches_3_to_1_in_its_own_hue_and_moves_no_further(string inkHex, string groundHex)
    {
        Color ink = Color.Hex(inkHex), ground = Color.Hex(groundHex);
        var shown = UiTheme.Colors.ReadableOn(ink, ground);
        // The lower limit is the promise of legibility; the upper one catches an ink pushed
        // further from its own colour than it needed to be.
        Assert.InRange(UiTheme.Colors.Contrast(shown, ground), 3, 3.6);
        // Gives 0, 1 or 2 for red, green or blue, with ties going to the earlier channel: #399666
        // gives 1 and #CC00FF gives 2. It stands for the hue here, so a shift that keeps the same
        // leading channel passes.
        static int Strongest(Color c) => c.R >= c.G && c.R >= c.B ? 0 : c.G >= c.B ? 1 : 2;
        Assert.Equal(Strongest(ink), Strongest(shown));
        Assert.Equal(shown, UiTheme.Colors.ReadableOn(shown, ground)); // what reads is kept
    }

    [Fact]
    public void Shape_masks_cover_their_inside_and_leave_the_corners_clear()
    {
        foreach (var shape in Enum.GetValues<MaskShape>())
        {
            var px = ShapeMasks.Render(shape);
            // Pixels are stored row by row at four bytes each with alpha last, so the corner's
            // alpha is byte 3 and that of its right neighbour byte 7.
            int Alpha(int x, int y) => px[(y * ShapeMasks.Size + x) * 4 + 3];
            Assert.Equal(0, Alpha(0, 0));
            // The sample sits four pixels below the exact centre. The check mark is left out of
            // this half of the test, so only its clear corner is verified.
            if (shape != MaskShape.Check) Assert.True(Alpha(ShapeMasks.Size / 2, ShapeMasks.Size / 2 + 4) > 200, shape.ToString());
        }
    }
}
