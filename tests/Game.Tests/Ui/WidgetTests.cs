/*
 * Exercises the shared widgets (buttons, number fields, check boxes, tabs, menus, page views and
 * long presses) inside a headlessly driven screen host. A test builds its nodes under a canvas
 * added to the host's loop, runs a frame so the components are live, then sends input and checks
 * values, sounds or node state. Time moves only when the test runs frames or seconds, so waits
 * decide whether a second tap falls inside a cooldown. Some tests call a pointer handler directly
 * to choose the event's time themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Core.Sound;
using Game.Tests.TestHost;
using Game.Ui;
using R3;

namespace Game.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the clock, input and list of
    /// played sounds start fresh and Dispose ends them.
    /// </summary>
    readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    Node Canvas()
    {
        var canvas = UI.Canvas("C").Node;
        _host.Loop.Add(canvas);
        return canvas;
    }

    /// <summary>
    /// The frame at the end lets the button join the running loop before a test sends it input.
    /// </summary>
    CommonButton Button(Node parent, string name = "Ok")
    {
        var b = CommonButton.Build<CommonButton>(name, "OK");
        b.Node.SizeDelta = new Vector2(200, 80);
        b.Node.SetParent(parent);
        _host.RunFrames(1);
        return b;
    }

    // ---------- common button ----------

    [Fact]
    public void Clicks_closer_than_the_cooldown_sound_but_are_dropped()
    {
        var b = Button(Canvas());
        var accepted = 0;
        var listeners = 0;
        b.OnClickAction.Subscribe(_ => accepted++);
        b.onClick += () => listeners++;

        _host.Click(b.Node); // the first click passes at once
        Assert.Equal(1, accepted);
        // Stopping two frames short of 0.15 s keeps the second tap inside the cooldown. It adds a
        // second sound while both counters stay at 1.
        _host.RunSeconds(0.15f - 2 * ScreenHost.FrameTime);
        _host.Click(b.Node);
        Assert.Equal(1, accepted);
        Assert.Equal(1, listeners);
        Assert.Equal([SoundEffect.Click, SoundEffect.Click], _host.Sounds.Played);

        _host.RunSeconds(0.3f);
        _host.Click(b.Node);
        Assert.Equal(2, accepted);
    }

    [Fact]
    public void A_click_just_past_the_cooldown_passes_however_long_the_game_has_run()
    {
        var b = Button(Canvas());
        var accepted = 0;
        b.OnClickAction.Subscribe(_ => accepted++);
        // Near 28 hours a single-precision time is off by up to 4 ms, enough to swallow this second tap.
        b.OnPointerClick(new PointerEvent { Hit = b.Node, Time = 100000.301 });
        // Passing the times by hand spares a long run. Floats near 100000 stand 1/128 s (about 7.8
        // ms) apart, wider than the 4 ms by which this tap clears the cooldown.
        b.OnPointerClick(new PointerEvent { Hit = b.Node, Time = 100000.301 + b.cooldown + 0.004 });
        Assert.Equal(2, accepted);
    }

    [Fact]
    public void A_disabled_button_only_reports_disabled_clicks()
    {
        var b = Button(Canvas());
        // Press scaling is switched on so that the unchanged scale below shows the disabled state
        // holding it back, not a button that never scales.
        b.scaler = true;
        var accepted = 0;
        var disabled = 0;
        b.OnClickAction.Subscribe(_ => accepted++);
        b.OnClickDisableAction.Subscribe(_ => disabled++);
        b.SetEnable(false);
        _host.Input.Press(_host.Driver.PointOn(b.Node));
        _host.RunSeconds(0.3f);
        Assert.Equal(Vector2.One, b.Node.LocalScale); // no press feedback
        _host.Input.Release();
        _host.RunFrames(1);
        Assert.Equal(0, accepted);
        Assert.Equal(1, disabled);
        Assert.Empty(_host.Sounds.Played);
    }

    [Fact]
    public void A_disabled_button_with_a_themed_face_draws_it_grey_until_enabled_again()
    {
        var node = Game.Ui.Theme.Themed.Button("Themed", Game.Ui.Theme.ButtonStyle.Primary).Under(Canvas()).Node;
        var face = node.GetComponent<Game.Ui.Theme.ThemedImage>()!;
        var b = node.AddComponent(new CommonButton { image = face });
        b.SetEnable(false);
        Assert.True(face.Grey);
        b.SetEnable(true);
        Assert.False(face.Grey);
    }

    [Theory]
    [InlineData(Game.Ui.Theme.ButtonStyle.Primary)]
    [InlineData(Game.Ui.Theme.ButtonStyle.Confirm)]
    [InlineData(Game.Ui.Theme.ButtonStyle.Secondary)]
    [InlineData(Game.Ui.Theme.ButtonStyle.Danger)]
    public void A_disabled_button_s_label_reads_on_its_grey_face_and_takes_its_own_colour_back_when_enabled(Game.Ui.Theme.ButtonStyle style)
    {
        var node = Game.Ui.Common.PopupParts.Button("Claim", "領取", style);
        node.SetParent(Canvas());
        var b = node.GetComponent<CommonButton>()!;
        var face = (Game.Ui.Theme.ThemedImage)b.image!;
        // A colour chosen by the test shows that enabling brings back the label's own ink and not
        // some default of the style.
        b.buttonText!.Color = Color.Hex("#112233");
        b.SetEnable(false);
        // The second call is deliberate: disabling an already disabled button must not remember
        // the disabled ink as the label's own colour, or enabling would restore the wrong one.
        b.SetEnable(false);
        var ink = b.buttonText.Color;
        Assert.True(Game.Ui.Theme.UiTheme.Colors.Contrast(ink, face.Face!.Value) >= 4.5, $"{ink} on {face.Face}");
        b.SetEnable(true);
        Assert.Equal(Color.Hex("#112233"), b.buttonText.Color);
    }

    [Fact]
    public void A_button_in_a_gliding_list_ignores_the_tap()
    {
        var canvas = Canvas();
        Node view = UI.Node("View").Size(400, 400).Under(canvas);
        var scroll = view.AddComponent(new ScrollRect { Vertical = true });
        Node content = UI.Node("Content").Size(400, 2000).Under(view);
        scroll.Content = content;
        var b = Button(content);
        b.dragScrollRect = true;
        _host.RunFrames(1);
        var accepted = 0;
        b.OnClickAction.Subscribe(_ => accepted++);
        // The velocity is set straight before the tap with no frame between, so the list cannot
        // slow down first. No sound plays either, unlike a tap dropped by the cooldown.
        scroll.Velocity = new Vector2(0, 500);
        b.OnPointerClick(new PointerEvent { Time = 10 });
        Assert.Equal(0, accepted);
        Assert.Empty(_host.Sounds.Played);
    }

    // ---------- number field and check boxes ----------

    (NumberSelectionField field, InputField input) Field()
    {
        var canvas = Canvas();
        Node input = UI.InputField("Amount").Size(200, 60).Under(canvas);
        // The field component sits on the canvas and only refers to the input node, so tests get
        // both: one to step the amount, the other to read what is shown.
        var field = canvas.AddComponent(new NumberSelectionField { inputField = input.GetComponent<InputField>() });
        _host.RunFrames(1);
        return (field, input.GetComponent<InputField>()!);
    }

    /// <summary>
    /// With bounds 1 to 10, setting 0 gives 1 and setting 50 gives 10; 8 + 5 = 13 is cut to 10, and
    /// 3 - 5 = -2 is raised to 1.
    /// </summary>
    [Theory]
    [InlineData("set", 0, 5, 1)]
    [InlineData("set", 50, 5, 10)]
    [InlineData("add", 5, 8, 10)]
    [InlineData("minus", 5, 3, 1)]
    public void Steps_stay_within_the_bounds(string op, int n, long start, long expected)
    {
        var (field, input) = Field();
        var value = field.Setup(start, 10, 1);
        switch (op)
        {
            case "set": field.OnClickSet(n); break;
            case "add": field.OnClickAdd(n); break;
            case "minus": field.OnClickMinus(n); break;
        }
        Assert.Equal(expected, value.Value);
        Assert.Equal(expected.ToString(), input.Value);
    }

    [Theory]
    [InlineData("0", 1, 20, "1")]
    [InlineData("999", 1, 20, "20")]
    public void Typed_amounts_are_brought_within_the_bounds(string typed, long min, long max, string shown)
    {
        var (field, input) = Field();
        // Setup takes the upper bound before the lower, the reverse of this test's parameters.
        // Assigning the text then makes the field correct both the text and the value.
        var value = field.Setup(5, max, min);
        input.Value = typed;
        Assert.Equal(shown, input.Value);
        Assert.Equal(long.Parse(shown), value.Value);
    }

    // Typed as a player types: the field takes the keyboard from a tap, the characters come through the input.
    string TypeInto(InputField input, string text, bool leave = false)
    {
        // A field that already has focus is not clicked again, so the text lands at the caret
        // position the test has set.
        if (!input.IsFocused) _host.Click(input.Node);
        _host.Input.Type(text);
        _host.RunFrames(1);
        if (leave)
        {
            _host.Input.PressKey(Key.Escape);
            _host.RunFrames(1);
        }
        return input.Value;
    }

    /// <summary>
    /// Characters are judged one by one: in "a-1b2" the letters drop out and the minus still comes
    /// first, leaving "-12"; in "12-3.4" the minus comes after digits and is dropped along with the
    /// point.
    /// </summary>
    [Theory]
    [InlineData("星辰1", "1")]
    [InlineData("a-1b2", "-12")]
    [InlineData("12-3.4", "1234")]
    public void An_integer_field_takes_only_digits_and_a_leading_minus(string typed, string kept)
    {
        var canvas = Canvas();
        Node node = UI.InputField("Count").Size(200, 60).Under(canvas);
        var input = node.GetComponent<InputField>()!;
        input.ContentType = InputContentType.IntegerNumber;
        _host.RunFrames(1);
        Assert.Equal(kept, TypeInto(input, typed));
        // Nothing goes before the sign, and a pasted text is kept to its digits as well.
        input.CaretPosition = 0;
        // A text without a sign gets "x" because a 5 typed before its digits would be accepted and
        // change it.
        Assert.Equal(kept, TypeInto(input, kept.StartsWith('-') ? "5" : "x"));
        input.CaretPosition = input.Value.Length;
        _host.Input.Clipboard = "七7";
        // Control stays held through the frame that handles V, so the key press reads as a paste,
        // and is released afterwards.
        _host.Input.PressKey(Key.LeftControl, hold: true);
        _host.Input.PressKey(Key.V);
        _host.RunFrames(1);
        _host.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal(kept + "7", input.Value);
    }

    [Fact]
    public void The_amount_field_keeps_only_a_number_within_the_bounds_as_it_is_typed()
    {
        var (field, input) = Field();
        var value = field.Setup(3, 5, 1);
        // Clearing without notice empties the text but leaves the amount alone, so typing starts
        // from a blank field.
        input.SetTextWithoutNotify("");
        Assert.Equal("1", TypeInto(input, "星辰1"));
        Assert.Equal(1, value.Value);
        // The 9 follows the 1 already there, making 19, which is cut to the maximum of 5.
        Assert.Equal("5", TypeInto(input, "9"));
        Assert.Equal(5, value.Value);
        // Going to the minimum first makes the 5 expected next a real change. Twenty nines exceed
        // the largest long, 9223372036854775807, and must still end at the maximum.
        field.OnClickMin();
        input.SetTextWithoutNotify("");
        Assert.Equal("5", TypeInto(input, "99999999999999999999"));
        // Left empty, the field shows again the amount a confirm would send.
        _host.Input.PressKey(Key.Backspace);
        _host.RunFrames(1);
        Assert.Equal("", input.Value);
        // Types nothing and presses Escape, so the text can only come back from the amount the
        // field kept while it was blank.
        Assert.Equal("5", TypeInto(input, "", leave: true));
        Assert.Equal(5, value.Value);
    }

    [Fact]
    public void Text_that_is_no_number_changes_nothing_and_the_start_stays_within_bounds()
    {
        var (field, input) = Field();
        // The start of 30 lies above the maximum of 20, so the amount begins at 20 and no lower
        // bound is passed.
        var value = field.Setup(30, 20);
        Assert.Equal(20, value.Value);
        input.Value = "abc";
        Assert.Equal(20, value.Value);
        // A disabled field refuses the step buttons as well as typing: the amount stays 20 though
        // the minimum was asked for.
        field.SetEnabled(false);
        field.OnClickMin();
        Assert.Equal(20, value.Value);
        Assert.False(input.Interactable);
    }

    [Theory]
    [InlineData(CheckBox.CheckBoxType.Single)]
    [InlineData(CheckBox.CheckBoxType.Multiple)]
    public void Check_box_groups_choose_on_press(CheckBox.CheckBoxType type)
    {
        var canvas = Canvas();
        var group = canvas.AddComponent(new CheckBox { type = type });
        var cells = Enumerable.Range(0, 3).Select(i =>
        {
            Node n = UI.Image("Cell" + i, Color.White).Size(100, 100).Pos(-150 + 150 * i, 0).Under(canvas);
            var tick = UI.Node("Tick").Under(n).Node;
            return n.AddComponent(new CheckBoxCell { index = i, checkBox = group, tickGO = tick });
        }).ToList();
        group.cells = cells;
        _host.RunFrames(1);

        _host.Click(cells[0].Node);
        // The second press tells the types apart: a single choice stays ticked, while in a
        // multiple group the same press unticks it.
        _host.Click(cells[0].Node);
        if (type == CheckBox.CheckBoxType.Single)
        {
            Assert.True(cells[0].isTrue.Value);
            _host.Click(cells[2].Node);
            Assert.Equal([false, false, true], cells.Select(c => c.isTrue.Value));
            Assert.True(cells[2].tickGO!.ActiveSelf);
        }
        else Assert.False(cells[0].isTrue.Value);
    }

    // ---------- tab bar ----------

    TabBar Tabs(Node canvas, int count = 3)
    {
        var bar = canvas.AddComponent(new TabBar());
        for (int i = 0; i < count; i++)
        {
            Node n = UI.Image("Tab" + i, Color.White).Size(150, 80).Pos(-200 + 200 * i, 0).Under(canvas);
            var selected = UI.Node("Selected").Under(n).Node;
            var cell = n.AddComponent(new TabBarCell { seletedImage = selected });
            bar.cells.Add(cell);
        }
        foreach (var c in bar.cells) c.SetupEditor(bar);
        // The first frame makes the first tab current and plays a switch sound, so tests that
        // count sounds start from one.
        _host.RunFrames(1);
        return bar;
    }

    [Fact]
    public void Two_quick_taps_change_the_tab_once_and_each_change_plays_the_switch_sound()
    {
        var bar = Tabs(Canvas());
        Assert.Same(bar.cells[0], bar.curTabbar!.Value);
        Assert.Equal([SoundEffect.SwitchPage], _host.Sounds.Played);
        Assert.True(bar.cells[0].seletedImage!.ActiveSelf);

        _host.Click(bar.cells[1].Node);
        _host.Click(bar.cells[2].Node); // within the cool-down
        Assert.Same(bar.cells[1], bar.curTabbar.Value);
        Assert.Equal(TabbarCellState.Selected, bar.cells[1].state.Value);
        Assert.Equal(TabbarCellState.Normal, bar.cells[0].state.Value);

        // Waiting out the cool-down shows that the next tap does nothing because its tab is
        // already current. The count of 2 is the opening sound and the one accepted change.
        _host.RunSeconds(0.3f);
        _host.Click(bar.cells[1].Node); // the current tab: nothing but the time
        Assert.Equal(2, _host.Sounds.Played.Count);
    }

    [Fact]
    public void A_blocked_tab_cannot_be_chosen_and_stays_blocked()
    {
        var bar = Tabs(Canvas());
        bar.cells[2].state.Value = TabbarCellState.Block;
        _host.Click(bar.cells[2].Node);
        Assert.Same(bar.cells[0], bar.curTabbar!.Value);
        // Without this wait the tap on the second tab could be dropped by the cool-down, and the
        // test would not show that a real change leaves the block in place.
        _host.RunSeconds(0.3f);
        _host.Click(bar.cells[1].Node);
        Assert.Equal(TabbarCellState.Block, bar.cells[2].state.Value);
        // Assigning the current tab directly goes past the tap check, and even then the cell keeps
        // its blocked state.
        bar.curTabbar.Value = bar.cells[2];
        Assert.Equal(TabbarCellState.Block, bar.cells[2].state.Value);
    }

    [Fact]
    public void A_locked_choice_never_becomes_current()
    {
        var canvas = Canvas();
        var menu = canvas.AddComponent(new SelectMenu());
        var cells = Enumerable.Range(0, 2).Select(i =>
        {
            Node n = UI.Image("Choice" + i, Color.White).Size(100, 100).Pos(-100 + 200 * i, 0).Under(canvas);
            return n.AddComponent(new SelectMenuCell { id = i, selectMenu = menu });
        }).ToList();
        // Locked before the first frame, so the menu makes its opening choice with the lock
        // already in place.
        cells[1].SetLocked(true, true);
        _host.RunFrames(1);
        Assert.Same(cells[0], menu.currCell);
        _host.Click(cells[1].Node);
        Assert.Same(cells[0], menu.currCell);
        // The cell is still locked; only the permission changes, so the accepted tap below is due
        // to this flag.
        cells[1].canSelectWhileLocked = true;
        _host.RunSeconds(0.3f);
        _host.Click(cells[1].Node);
        Assert.Same(cells[1], menu.currCell);
    }

    // ---------- page view and long presses ----------

    [Fact]
    public void A_page_view_starts_on_its_first_page_and_ignores_pages_out_of_range()
    {
        var canvas = Canvas();
        Node view = UI.Node("Pages").Size(600, 400).Clip().Under(canvas);
        var scroll = view.AddComponent(new ScrollRect { Horizontal = true });
        Node content = UI.Node("Content").Anchor(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Size(1800, 0).Under(view);
        scroll.Content = content;
        // Page centres at 300, 900 and 1500 fill the 1800 wide content with three pages as wide as
        // the view.
        for (int i = 0; i < 3; i++) UI.Image("Page" + i, Color.White).Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Size(600, 400).Pos(300 + 600 * i, 0).Under(content);
        var next = Button(canvas, "Next");
        var prev = Button(canvas, "Prev");
        var dots = Enumerable.Range(0, 3).Select(i => UI.Image("Dot" + i).Under(canvas).Node.GetComponent<Image>()!).ToArray();
        // Two separate sprites let the test tell the dots apart by reference; the slider takes
        // them as off first, then on.
        var on = new Sprite(_host.Renderer.CreateTexture("on", 1, 1, [255, 255, 255, 255]));
        var off = new Sprite(_host.Renderer.CreateTexture("off", 1, 1, [0, 0, 0, 255]));
        var slider = canvas.AddComponent(new PageViewSlider { pointImgs = dots, scrollBarPointSprites = [off, on] });
        var pages = view.AddComponent(new UIPageView { nextPageButton = next, prevPageButton = prev, pageViewSlider = slider });
        _host.RunFrames(2);

        Assert.Equal(0, pages.currPageIndex.Value);
        Assert.False(prev.Node.ActiveSelf);
        Assert.True(next.Node.ActiveSelf);
        Assert.Same(on, dots[0].Sprite);
        Assert.Same(off, dots[1].Sprite);

        // Valid pages are 0 to 2, so 3 and -1 lie just past either end and must leave the index
        // alone.
        pages.ScrollToPage(3);
        pages.ScrollToPage(-1);
        Assert.Equal(0, pages.currPageIndex.Value);
        pages.ScrollToNextPage();
        // The index is read after half a second, giving the scroll time to arrive.
        _host.RunSeconds(0.5f);
        Assert.Equal(1, pages.currPageIndex.Value);
        Assert.True(prev.Node.ActiveSelf);
        Assert.Same(on, dots[1].Sprite);
    }

    [Fact]
    public void A_long_press_button_repeats_after_its_first_delay()
    {
        var canvas = Canvas();
        Node n = UI.Image("Refine", Color.White).Size(200, 80).Under(canvas);
        var button = n.AddComponent(new LongPressButton { requiredFirstPressTime = 0.5f, requiredPressTime = 0.1f });
        var times = new List<double>();
        var ups = 0;
        button.onButtonPressed += () => times.Add(_host.Loop.Time.Time);
        button.onButtonUp += () => ups++;
        _host.RunFrames(1);
        var start = _host.Loop.Time.Time;
        _host.Input.Press(_host.Driver.PointOn(n));
        _host.RunSeconds(0.82f);
        _host.Input.Release();
        _host.RunFrames(1);

        // A hold of 0.82 s covers presses at about 0.5, 0.6, 0.7 and 0.8 s. The ranges below allow
        // for presses landing on frame boundaries.
        Assert.Equal(4, times.Count);
        Assert.InRange(times[0] - start, 0.49, 0.53);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.09, 0.12);
        Assert.Equal(1, ups);
    }

    /// <summary>
    /// 0.9 s is too short to fire at all, while 3 s fires once and does not repeat for the rest of
    /// the touch.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0)]
    [InlineData(3f, 1)]
    public void A_long_press_fires_once_per_touch_after_its_interval(float hold, int expected)
    {
        var canvas = Canvas();
        Node n = UI.Image("Icon", Color.White).Size(100, 100).Under(canvas);
        var trigger = n.AddComponent(new ObservableLongPointerDownTrigger());
        var fired = 0;
        trigger.OnLongPointerDownAsObservable().Subscribe(_ => fired++);
        _host.RunFrames(1);
        _host.Input.Press(_host.Driver.PointOn(n));
        _host.RunSeconds(hold);
        _host.Input.Release();
        _host.RunFrames(2);
        Assert.Equal(expected, fired);
    }
}
