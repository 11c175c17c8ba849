/*
 * Checks the tutorial dialog in two ways: its static calculations with plain numbers, and the live
 * popup in a headless host. A live test goes through Open, which shows the popup, calls
 * InitialSetup, lets the test set message, pointers and click action, and then runs the opening
 * before any tap. Taps are aimed at a pointer, the message box or a point beside both, and the
 * count of action runs shows who took them. The host is new for each test case.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Screens.Home;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Home;

/// <summary>The tutorial dialog: where a control lies on the popup canvas, pointers, and where taps go.</summary>
public sealed class TutorDialogPopupTests : IDisposable
{
    readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Screen points start at the top left with y down, canvas points at the centre with y up. So
    /// (180, 960) gives 180 - 360 = -180 and 640 - 960 = -320.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0, 0)]
    [InlineData(0, 0, -360, 640)]
    [InlineData(720, 1280, 360, -640)]
    [InlineData(180, 960, -180, -320)]
    public void A_screen_point_maps_onto_the_popup_canvas_around_its_centre(float x, float y, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), TutorDialogPopup.CanvasPosition(new Vector2(x, y), new Vector2(720, 1280), new Vector2(720, 1280)));

    /// <summary>
    /// The offset from the centre is scaled by canvas over screen: 810 - 540 = 270, times 720/1080,
    /// is 180, and 960 - 720 = 240, times 1280/1920, is 160.
    /// </summary>
    [Fact]
    public void The_canvas_size_and_the_screen_size_may_differ() =>
        Assert.Equal(new Vector2(180, 160), TutorDialogPopup.CanvasPosition(new Vector2(810, 720), new Vector2(720, 1280), new Vector2(1080, 1920)));

    /// <summary>
    /// A box of 620 by 190 may move its centre 26 sideways and 521 down on this canvas: half the
    /// spare room, 50 and 545, less a border of 24. Each axis is limited alone, so (-540, -30)
    /// becomes (-26, -30).
    /// </summary>
    [Theory]
    [InlineData(-540, -30, -26, -30)]
    [InlineData(-550, -150, -26, -150)]
    [InlineData(20, -900, 20, -521)]
    [InlineData(0, 0, 0, 0)]
    public void The_message_box_stays_whole_on_the_canvas(float x, float y, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), TutorDialogPopup.KeepInside(new Vector2(x, y), new Vector2(620, 190), new Vector2(720, 1280)));

    /// <summary>
    /// One replaces the scale only when x and y are both zero or nearly so; (0.5, 0) keeps its
    /// zero. The z of 7 has no effect.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0.000001f, 0, 1, 1)]
    [InlineData(0.5f, 0, 0.5f, 0)]
    [InlineData(2, 3, 2, 3)]
    public void A_left_out_scale_is_one(float x, float y, float ex, float ey) => Assert.Equal(new Vector2(ex, ey), TutorDialogPopup.PointerScale(new Vector3(x, y, 7)));

    /// <summary>
    /// The background takes taps when force is set or neither shape shows. Circle and square count
    /// alike, and the three flags agree in each case.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, true)]
    public void Taps_go_to_the_background_when_forced_or_when_no_click_target_shows(bool circle, bool square, bool force, bool background)
    {
        var mode = TutorDialogPopup.ClickMode(circle, square, force);
        Assert.Equal((background, background, background), (mode.closeOnBlack, mode.isFullPagebuttonActive, mode.backgroundRunsAction));
    }

    TutorDialogPopup Open(Action<TutorDialogPopup> configure)
    {
        var popup = _host.UIManager.ShowPopup<TutorDialogPopup>(_host.Template(InjectedObjectID.TutorDialogPopup));
        popup.InitialSetup();
        configure(popup);
        _host.RunSeconds(0.4f);
        return popup;
    }

    Vector2 Beside => new(40, 1200); // a point far from every pointer

    [Fact]
    public void The_tap_hint_reads_on_the_parchment_box()
    {
        var popup = Open(_ => { });
        // The hint needs a contrast of at least 3 against both parchment colours, so changing any
        // of the three colours can fail this test.
        var hint = popup.Node.FindDeep("Hint")!.GetComponent<Text>()!;
        // Down the box's whole height: the hint sits at its foot, where the parchment is darkest.
        foreach (var ground in new[] { Game.Ui.Theme.UiTheme.Colors.ParchmentTop, Game.Ui.Theme.UiTheme.Colors.Parchment })
            Assert.True(Game.Ui.Theme.UiTheme.Colors.Contrast(hint.Color, ground) >= 3, $"{hint.Color} on {ground}");
    }

    [Fact]
    public void A_message_without_click_target_closes_on_a_tap_anywhere_and_runs_the_action_once()
    {
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetDialog("歡迎", Vector2.Zero);
            p.SetClickAction(() => runs++, false);
        });
        Assert.Equal("歡迎", popup.msgBoxText!.Value);
        // The second tap comes before the half second that lets the popup close, and must not run
        // the action again.
        _host.Driver.Click(Beside);
        _host.Driver.Click(Beside);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, runs);
        Assert.True(popup.IsRemoved);
    }

    [Theory]
    [InlineData(false)]  // a tap anywhere goes on: the box says so and takes it
    [InlineData(true)]   // the lesson waits for its circle: the box neither says 點擊繼續 nor takes a tap that does nothing
    public void The_box_says_tap_to_go_on_only_where_a_tap_on_it_goes_on(bool circle)
    {
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetDialog("點擊「隊伍」", Vector2.Zero);
            if (circle)
                p.SetPointer(true, new Vector3(100, 200, 0), Vector3.Zero, false, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero,
                    false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            p.SetClickAction(() => runs++, false);
        });
        // Hint and button switch together, so the text does not invite a tap that the box would
        // ignore.
        Assert.Equal(!circle, popup.tapHint!.ActiveInHierarchy);
        Assert.Equal(!circle, popup.dialogButton!.IsInteractable());
        Assert.Equal(Color.White, popup.dialogObj!.GetComponent<Image>()!.StateTint); // the box keeps its parchment either way
        _host.Click(popup.dialogObj!);
        _host.RunSeconds(0.5f);
        Assert.Equal(circle ? 0 : 1, runs);
    }

    [Fact]
    public void With_the_circle_only_the_circle_runs_the_action_and_the_dark_layer_swallows_other_taps()
    {
        int runs = 0;
        var popup = Open(p =>
        {
            // SetPointer takes circle, square and hand in turn, each led by its on flag. Circle
            // and square go on with position and scale, the hand with position and rotation. The
            // circle's zero scale counts as left out, so it shows at full size.
            p.SetPointer(true, new Vector3(100, 200, 0), Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, new Vector3(100, 320, 0), new Vector3(0, 0, 180), Vector3.Zero,
                false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            p.SetClickAction(() => runs++, false);
        });
        Assert.Equal(new Vector2(100, 200), popup.circleBtn!.Node.AnchoredPosition);
        Assert.Equal(Vector2.One, popup.circleBtn.Node.LocalScale);
        Assert.Equal(180, popup.hand!.Rotation, 3);
        Assert.False(popup.squareBtn!.Node.ActiveSelf);
        Assert.All(popup.shadowLayer!.Children, c => Assert.True(c.GetComponent<Graphic>()!.RaycastTarget));

        _host.Driver.Click(Beside);
        _host.RunSeconds(0.3f);
        Assert.Equal(0, runs);
        Assert.False(popup.IsRemoved);

        _host.Click(popup.circleBtn.Node);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, runs);
        Assert.True(popup.IsRemoved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Forced_background_runs_the_action_from_the_circle_or_from_anywhere(bool onCircle)
    {
        // With force set the dark layer lets taps through to the background, which runs the action
        // as well. A tap on the circle must still count once, not once for each.
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetPointer(true, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero,
                false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            p.SetClickAction(() => runs++, true);
        });
        Assert.All(popup.shadowLayer!.Children, c => Assert.False(c.GetComponent<Graphic>()!.RaycastTarget));
        if (onCircle) _host.Click(popup.circleBtn!.Node);
        else _host.Driver.Click(Beside);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, runs);
        Assert.True(popup.IsRemoved);
    }

    [Fact]
    public void Circle_and_square_both_run_the_action()
    {
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetPointer(true, new Vector3(-200, 0, 0), Vector3.Zero, true, new Vector3(200, 0, 0), new Vector3(0.5f, 0.5f, 0), false, Vector3.Zero, Vector3.Zero, Vector3.Zero,
                false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            p.SetClickAction(() => runs++, false);
        });
        Assert.Equal(new Vector2(0.5f, 0.5f), popup.squareBtn!.Node.LocalScale);
        _host.Click(popup.squareBtn.Node);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_control_at_the_centre_converts_to_zero_and_its_picture_takes_no_input()
    {
        // The control sits on a canvas of its own, so its place has to be converted to the
        // popup's; centre maps to centre. The canvas joins the loop and runs a frame before it is
        // measured.
        var canvas = UI.Canvas("Target", 10).Node;
        var target = UI.Image("TargetButton", Color.White).Anchor(AnchorPreset.Center).Size(120, 80).Under(canvas).Node;
        _host.Loop.Add(canvas);
        _host.RunFrames(1);
        Game.Data.Economy.ITutorDialogPopup popup = Open(_ => { });
        var p = popup.ConvertTutorElementPosition(target);
        Assert.Equal(Vector3.Zero, p);
        var clone = popup.CloneTutorElement(target, p)!;
        // The copy refers to the real control and keeps its size, but ignores taps, so it cannot
        // block what lies under it.
        var picture = clone.GetComponent<TutorElementPicture>()!;
        Assert.Same(target, picture.target);
        Assert.False(picture.RaycastTarget);
        Assert.Equal(new Vector2(120, 80), clone.SizeDelta);
        _host.RunFrames(2); // draws headless without complaint
    }

    /// <summary>
    /// Puts a circle at the point and a hand 120 above it, turned by 180 degrees, with the other
    /// pointers off: (0, 300) puts the hand at (0, 420).
    /// </summary>
    static void PointAt(TutorDialogPopup p, Vector3 at) =>
        p.SetPointer(true, at, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, at + new Vector3(0, 120, 0), new Vector3(0, 0, 180), Vector3.Zero,
            false, Vector3.Zero, Vector3.Zero, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, Vector3.Zero);

    [Fact]
    public void A_tap_on_the_message_box_continues_as_a_tap_beside_it()
    {
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetDialog("歡迎", Vector2.Zero);
            p.SetClickAction(() => runs++, false);
        });
        _host.Click(popup.msgBoxText!.Node);
        _host.RunSeconds(0.5f);
        Assert.Equal(1, runs);
        Assert.True(popup.IsRemoved);
    }

    [Fact]
    public void With_a_click_target_a_tap_on_the_message_box_does_nothing()
    {
        // Box and circle are set far apart, at -400 and 300, so the tap on the text cannot hit the
        // circle by accident.
        int runs = 0;
        var popup = Open(p =>
        {
            p.SetDialog("點這裡", new Vector2(0, -400));
            PointAt(p, new Vector3(0, 300, 0));
            p.SetClickAction(() => runs++, false);
        });
        _host.Click(popup.msgBoxText!.Node);
        _host.RunSeconds(0.5f);
        Assert.Equal(0, runs);
        Assert.False(popup.IsRemoved);
    }

    [Fact]
    public void A_dialog_opened_by_the_tap_of_another_shows_only_its_own_pointer()
    {
        // Filled in by the first dialog's action, so it stays null if the tap on the circle was
        // not taken.
        TutorDialogPopup? second = null;
        var first = Open(p =>
        {
            PointAt(p, new Vector3(-200, 0, 0));
            p.SetClickAction(() =>
            {
                // As the tutorial's steps do: the next dialog opens from the tap's action.
                second = _host.UIManager.ShowPopup<TutorDialogPopup>(_host.Template(InjectedObjectID.TutorDialogPopup), moveBackgroundPopup: true);
                second.InitialSetup();
                PointAt(second, new Vector3(200, 0, 0));
                second.SetClickAction(() => { }, false);
            }, false);
        });
        _host.Click(first.circleBtn!.Node);
        _host.RunSeconds(1f);
        Assert.NotNull(second);
        Assert.True(first.IsRemoved);
        // Inactive dialogs are searched too and then filtered by a visible hand, so a hand left
        // over from the first dialog would be listed beside the second.
        var hands = _host.UIManager.Node.GetComponentsInChildren<TutorDialogPopup>(includeInactive: true)
            .Where(d => d.hand is { ActiveInHierarchy: true }).ToList();
        Assert.Equal([second], hands);
    }

    [Fact]
    public void A_pointer_given_a_new_shape_draws_that_shape()
    {
        // A frame runs before each reading so the sprite can follow the shape. Differing textures
        // show that the first shape's picture was not kept.
        var popup = Open(p => PointAt(p, Vector3.Zero));
        var hand = popup.hand!.GetComponent<MaskImage>()!;
        _host.RunFrames(1);
        var drop = hand.Sprite;
        Assert.NotNull(drop);
        hand.Shape = Game.Ui.Theme.MaskShape.Diamond;
        _host.RunFrames(1);
        Assert.NotNull(hand.Sprite);
        Assert.NotSame(drop!.Texture, hand.Sprite!.Texture);
    }
}
