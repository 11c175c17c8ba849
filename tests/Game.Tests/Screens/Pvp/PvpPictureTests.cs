/*
 * Draws small trees in a real window and demands that one combined art gives the same pixels as
 * the separate images it replaces. Each test builds two trees through Frame, one with layered
 * nodes and one with a single art or an inlay, and passes both pixel arrays to AssertSame. The two
 * trees of a pair have to repeat the same sizes, offsets and insets, since any difference in
 * layout shows up as a difference in pixels. The window fixture is shared through the test
 * collection.
 */
using Game.Tests.TestHost;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Screens.Pvp;
using Game.Tests.Ui.Theme;
using Game.Ui.Theme;
using Color = Engine.Core.Color;

namespace Game.Tests.Screens.Pvp;

/// <summary>The arena's grounds kept as one picture, in a real window: each looks as the images it stands for, drawn one over the other.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class PvpPictureTests(GameWindowFixture window)
{
    /// <summary>
    /// The end colours all differ, so a gradient that is flipped, or two halves that are swapped,
    /// cannot pass for the right picture.
    /// </summary>
    static readonly PanelArt Ground = new(new ShapeStyle { Top = Color.Hex("#3A1C22"), Bottom = Color.Hex("#120A12"), Radius = 0 });
    static readonly PanelArt Warm = new(new ShapeStyle { Top = Color.Hex("#5A1E1E"), Bottom = Color.Hex("#1A0C10"), Radius = 0 });
    static readonly PanelArt Cold = new(new ShapeStyle { Top = Color.Hex("#102038"), Bottom = Color.Hex("#1E3C5A"), Radius = 0 });
    static readonly Color Glow = new(232, 181, 74, 40);

    [GameWindowFact]
    public void A_ground_with_its_glow_and_a_well_in_one_picture_looks_as_the_three_images()
    {
        // One well art serves both trees, so only the way it is combined with the ground can
        // differ.
        var well = new PanelArt(UiTheme.Style(PanelStyle.Inset));
        var layered = Frame(canvas =>
        {
            Themed.Image("Ground", Ground).Fill().Under(canvas);
            // The offset of 120 and the size of 900 have to equal the last two arguments of
            // GlowGroundArt below.
            Themed.Image("Ring", new MaskArt(MaskShape.Glow, Glow)).Anchor(AnchorPreset.Center).Pos(0, 120).Size(900, 900).Under(canvas);
            Themed.Image("Well", well).Fill().Stretch(16, 220, 16, 328).Under(canvas);
        });
        var one = Frame(canvas =>
        {
            var ground = Themed.Image("Ground", new GlowGroundArt(Ground, MaskShape.Glow, Glow, new Vector2(0, 120), 900)).Fill().Under(canvas).Node.GetComponent<ThemedImage>();
            var inner = Themed.Image("Well", well).Fill().Stretch(16, 220, 16, 328).Under(canvas).Node.GetComponent<ThemedImage>();
            // Stretch takes left, bottom, right, top, while Lay takes left, top, right, bottom,
            // hence 220 and 328 change places. The result is checked because ground and well left
            // as two images could still match the layered frame.
            Assert.NotNull(InlaidArt.Lay(ground, inner, 16, 328, 16, 220));
        });
        AssertSame(layered, one);
    }

    [GameWindowFact]
    public void Two_half_screen_lights_in_one_picture_look_as_two_images()
    {
        var halves = Frame(canvas =>
        {
            // Anchors from 0.5 to 1 with no extra size cover exactly the upper half; SplitArt
            // below takes that half's art first.
            var top = UI.Node("Top").Anchor(new Vector2(0, 0.5f), new Vector2(1, 1)).Size(0, 0).Under(canvas).Node;
            Themed.Image("Light", Warm).Fill().Under(top);
            var bottom = UI.Node("Bottom").Anchor(new Vector2(0, 0), new Vector2(1, 0.5f)).Size(0, 0).Under(canvas).Node;
            Themed.Image("Light", Cold).Fill().Under(bottom);
        });
        var one = Frame(canvas => Themed.Image("Light", new SplitArt(Warm, Cold)).Fill().Under(canvas));
        AssertSame(halves, one);
    }

    // A popup's frame with its list's well; a page's ground with a map's ground between its top and bottom bars.
    [GameWindowFact]
    public void A_panel_laid_into_another_in_one_picture_looks_as_the_two_images()
    {
        // The insets leave a well of 648 by 780: 680 - 16 - 16 across and 1060 - 130 - 150 down.
        Inlaid(new PanelArt(UiTheme.Style(PanelStyle.Dark)), new PanelArt(UiTheme.Style(PanelStyle.Inset)), new Vector2(680, 1060), 16, 130, 16, 150);
        Inlaid(new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Night, Bottom = UiTheme.Colors.NightDeep, Radius = 0 }),
            new PanelArt(new ShapeStyle { Top = Color.Hex("#34402F"), Bottom = Color.Hex("#1E2A22"), Radius = 0 }), null, 0, 160, 0, 470);
    }

    // In a panel of the size given (none: the whole canvas).
    void Inlaid(Art outer, Art inner, Vector2? size, float left, float top, float right, float bottom)
    {
        // The offset of 0.3 puts a sized panel a fraction of a unit off centre, so both versions
        // must also agree on edges that fall there.
        Node Panel(Node canvas, Art art) => size is { } s
            ? Themed.Image("Panel", art).Anchor(AnchorPreset.Center).Pos(0.3f, 0).Size(s.X, s.Y).Under(canvas).Node
            : Themed.Image("Panel", art).Fill().Under(canvas).Node;
        // The inner image is a child of the panel, so its insets count from the panel's edges and
        // not the canvas's.
        var two = Frame(canvas => Themed.Image("Inner", inner).Fill().Stretch(left, bottom, right, top).Under(Panel(canvas, outer)));
        var one = Frame(canvas => Panel(canvas, new InlaidArt(outer, inner, left, top, right, bottom)));
        AssertSame(two, one);
    }

    Color[] Frame(Action<Node> build) => KeptPictures.Of(window, build);

    static void AssertSame(Color[] layered, Color[] one) => KeptPictures.AssertSame(layered, one);
}
