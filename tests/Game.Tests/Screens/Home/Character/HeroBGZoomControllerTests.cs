/*
 * Checks the editor with which the home character is scaled and dragged, and the home page that
 * opens it. The first class puts a bare hero node on its own canvas, opens the controller over it
 * through Open, and reads the result from the node's scale and position and from the zoom record
 * in the prefs. Reset returns to the default framing, Close to the framing found at opening, and
 * Confirm writes the record. The second class reaches the same editor through the home page's
 * button and checks that the menus fade out and return.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Net;
using Game.Screens.Home.Character;
using Game.Tests.Core;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Home.Character;

[Collection(CoreStatics.Name)]
public sealed class HeroBGZoomControllerTests : IDisposable
{
    static readonly Vector2 DefaultScale = new(0.315f, 0.315f), DefaultPos = new(0, 230);
    readonly ScreenHost _host = new();
    readonly Node _hero;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with the hero at the
    /// default framing. The frame is run here so that the hero is in the running scene before a
    /// controller opens over it.
    /// </summary>
    public HeroBGZoomControllerTests()
    {
        var canvas = UI.Canvas("CharacterCanvas").Node;
        _host.Loop.Add(canvas);
        _hero = UI.Node("HeroBG1207").Anchor(AnchorPreset.Center).Pivot(0.5f, 0.78f).Size(400, 900).Under(canvas).Node;
        _hero.LocalScale = DefaultScale;
        _hero.AnchoredPosition = DefaultPos;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    PlayerPrefsManager Prefs => _host.Get<PlayerPrefsManager>();

    /// <summary>
    /// Setup has two forms: one takes a whole setting with skin and pose, the other just the
    /// character's id. The hero's present framing is left as it is, so a test that wants another
    /// starting point must set it before calling this.
    /// </summary>
    HeroBGZoomController Open(ZoomSetting? setting = null, float? min = 0.315f, float? max = 1.1f)
    {
        var node = _host.Template(InjectedObjectID.HeroBGZoomController).Instantiate(_host.Services, _host.UIManager.basicUI);
        var controller = node.GetComponent<HeroBGZoomController>()!;
        if (setting != null) controller.Setup(setting, _hero, min, max, DefaultScale, DefaultPos, Prefs);
        else controller.Setup("1207", _hero, min, max, DefaultScale, DefaultPos, Prefs);
        _host.RunFrames(1);
        return controller;
    }

    /// <summary>
    /// The scale's place in its range is t = (scale - min) / (max - min), so 0.7075 gives 0.3925 /
    /// 0.785 = 0.5. There a move of 100 becomes 100 / 1.6425 = 60.8828, while 5000 is still far
    /// beyond the limit after slowing and ends at 640.
    /// </summary>
    [Theory]
    // At the smallest scale (t = 0): no sideways move, at most 65.142853 above or below the default height.
    [InlineData(0.315f, 500f, 0f, 0f, 230f)]
    [InlineData(0.315f, 0f, 1000f, 0f, 295.142853f)]
    [InlineData(0.315f, 0f, -1000f, 0f, 164.857147f)]
    // Halfway (t = 0.5): sideways within ±640; a move is slowed by 1.6425.
    [InlineData(0.7075f, 5000f, 0f, 640f, 230f)]
    [InlineData(0.7075f, -5000f, 0f, -640f, 230f)]
    [InlineData(0.7075f, 100f, 0f, 60.882801f, 230f)]
    public void A_move_is_slowed_and_kept_inside_the_limits_of_the_scale(float scale, float dx, float dy, float x, float y)
    {
        var controller = Open();
        controller.OnScaleValueChange(scale);
        var pos = controller.GetHeroBGZoomInPos(new Vector2(dx, dy));
        Assert.Equal(x, pos.X, 3);
        Assert.Equal(y, pos.Y, 3);
    }

    [Fact]
    public void A_scale_outside_the_range_is_clamped_and_an_empty_range_gives_no_division_by_zero()
    {
        var controller = Open();
        controller.scaleSlider!.Value = 2f;
        Assert.Equal(new Vector2(1.1f, 1.1f), _hero.LocalScale);
        // Called directly, past the slider, so the lower bound has to be kept by the handler and
        // not just by the slider's own range.
        controller.OnScaleValueChange(0.1f);
        Assert.Equal(new Vector2(0.315f, 0.315f), _hero.LocalScale);

        // With min equal to max the divisor of t is zero. The sideways move of 300 must then come
        // out as 0, the same as at the smallest scale, and not as NaN.
        var flat = Open(min: 0.5f, max: 0.5f);
        var pos = flat.GetHeroBGZoomInPos(new Vector2(300, 0));
        Assert.False(float.IsNaN(pos.X) || float.IsNaN(pos.Y));
        Assert.Equal(0, pos.X);
    }

    [Fact]
    public void Reset_is_open_only_while_the_framing_differs_from_the_default()
    {
        var controller = Open();
        var reset = controller.resetButton!;
        Assert.True(reset.isDisabled); // opened at the default: nothing to reset
        controller.scaleSlider!.Value = 0.7075f;
        Assert.False(reset.isDisabled);
        controller.OnClickResetBtn();
        Assert.True(reset.isDisabled);
        // The drag goes up because the reset has put the scale back to 0.315, where sideways
        // movement is held at 0 and a sideways drag would change nothing.
        _host.Driver.Drag(controller.Node, new Vector2(0, 200));
        Assert.NotEqual(DefaultPos, _hero.AnchoredPosition);
        Assert.False(reset.isDisabled);
        _host.Click(reset.Node);
        Assert.Equal((DefaultScale, DefaultPos), (_hero.LocalScale, _hero.AnchoredPosition));
        Assert.True(reset.isDisabled);
    }

    [Fact]
    public void Close_after_reset_puts_back_the_framing_of_the_opening_and_stores_nothing()
    {
        // Set before Open, because the framing found on the node at opening is what Close returns
        // to and where the slider starts. The defaults are handed over separately and serve the
        // reset.
        _hero.LocalScale = new Vector2(0.6f, 0.6f);
        _hero.AnchoredPosition = new Vector2(40, 250);
        var controller = Open();
        Assert.Equal(0.6f, controller.scaleSlider!.Value, 4);
        Assert.False(controller.resetButton!.isDisabled);
        controller.OnClickResetBtn();
        Assert.Equal((DefaultScale, DefaultPos), (_hero.LocalScale, _hero.AnchoredPosition));
        controller.OnClickCloseBtn();
        _host.RunFrames(1);
        Assert.Equal((new Vector2(0.6f, 0.6f), new Vector2(40, 250)), (_hero.LocalScale, _hero.AnchoredPosition));
        Assert.True(controller.Node.IsDestroyed);
        Assert.Equal("", Prefs.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""));
    }

    [Fact]
    public void Confirm_stores_the_framing_with_the_openers_skin_and_pose_or_the_empty_record_without_one()
    {
        var controller = Open(new ZoomSetting { HeroId = "1207", skinId = "1", poseId = 2 });
        // The scale is raised before the drag: at 0.315 the sideways limit is 0, and the position
        // checked below could not become greater than 0.
        controller.scaleSlider!.Value = 0.7075f;
        _host.Driver.Drag(controller.Node, new Vector2(200, 0));
        controller.OnClickConfirmBtn();
        var stored = MainPageSetting.ReadZoomSetting(Prefs.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, ""))!;
        Assert.Equal(("1207", "1", 2), (stored.HeroId, stored.skinId, stored.poseId));
        Assert.Equal((0.7075f, _hero.AnchoredPosition.X), (stored.Scale!.x, stored.Position!.x));
        Assert.True(_hero.AnchoredPosition.X > 0);

        Open().OnClickConfirmBtn();
        var json = Prefs.LoadString(MainPageSetting.PlayerPrefsData.MainPageZoomKey, "");
        // The raw text is checked apart from the parsed record because they differ: an empty skin
        // and pose 0 are written, and ReadZoomSetting turns them into skin 0 and pose 1.
        Assert.Contains("\"skinId\":\"\"", json);
        Assert.Contains("\"poseId\":0", json);
        stored = MainPageSetting.ReadZoomSetting(json)!;
        Assert.Equal(("1207", "0", 1), (stored.HeroId, stored.skinId, stored.poseId));
    }
}

/// <summary>The home page's move mode: the framing editor over the home character.</summary>
[Collection(CoreStatics.Name)]
public sealed class HomeMoveModeTests
{
    [Fact]
    public void The_menus_step_aside_while_the_editor_is_up_and_come_back_when_it_closes()
    {
        var world = new Game.Tests.Screens.Home.HomeWorld();
        using var host = world.Host();
        // The flags are static, so they are set before the page is pushed and replaced in the
        // finally block, even when an assertion fails. With them off, these event popups do not
        // come up over the button to be clicked.
        Game.Screens.Home.EventPopupFlags.Process = new Game.Screens.Home.EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false,
            isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };
        try
        {
            var home = host.Push<Game.Screens.Home.MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
            host.RunSeconds(1f);
            host.Click("MoveButton");
            host.RunSeconds(0.5f);
            var editor = host.Find<HeroBGZoomController>();
            // The editor's buttons lie where the dock is: the dock is out of sight and out of reach, not under them.
            foreach (var group in new[] { home.mainButtonCanvasGroup!, home.controlMenuCanvasGroup! })
                Assert.Equal((0f, false), (group.Alpha, group.BlocksInput));
            // Asks for the alpha in effect at one button, so the fade has to reach the dock's
            // contents.
            Assert.Equal(0f, FadeGroup.AlphaOf(host.Find("GachaButton")));

            editor.OnClickCloseBtn();
            host.RunSeconds(1f);
            Assert.Equal((1f, true), (home.mainButtonCanvasGroup!.Alpha, home.mainButtonCanvasGroup.BlocksInput));
            host.Click("MoveButton"); // reachable again: the menus are back
            host.RunSeconds(0.5f);
            Assert.True(host.Exists(nameof(HeroBGZoomController)));
        }
        finally { Game.Screens.Home.EventPopupFlags.Process = new Game.Screens.Home.EventPopupFlags(); }
    }
}
