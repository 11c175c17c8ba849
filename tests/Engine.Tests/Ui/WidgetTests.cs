/*
 * Drives UI widgets (scroll view, slider, input field, overlap area) with simulated input and
 * checks what they do and report. Each test makes its own Rig, shows a small tree on the rig's
 * host, then sends clicks, drags and keys through the driver and steps frames by hand, so tests
 * share no state. Results are read from the widgets and from lists filled by subscriptions, which
 * must be in place before the input they record. Pointer Y grows downwards while anchored Y grows
 * upwards, so a drag and the movement it causes have opposite signs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using R3;

namespace Engine.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// Owns the host for one test. Host is a field initialiser, so it exists by the time the
    /// constructor body hands its loop and input to the driver.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly UiHost Host = new();
        public readonly UiTestDriver Driver;
        public Rig() { Driver = new UiTestDriver(Host.Loop, Host.Input); }
        public void Dispose() => Host.Dispose();
    }


    /// <summary>
    /// Builds a 600 by 800 scroll view of rows 100 high with 10 between them, so n rows measure
    /// 100n + 10(n - 1), or 2190 for 20 rows. A clicked row adds its node name to clicks, the same
    /// name the driver finds it by.
    /// </summary>
    static UiBuilder List(int rows, List<string> clicks, out ScrollRect scroll)
    {
        var b = UI.ScrollView("List", spacing: 10).Anchor(AnchorPreset.TopLeft).Pos(60, -100).Size(600, 800)
            .Items(Enumerable.Range(0, rows).Select(i =>
            {
                var row = UI.Button($"Row{i}", $"第{i}行").Height(100);
                row.Node.GetComponent<Button>()!.OnClick.Subscribe(_ => clicks.Add($"Row{i}"));
                return row;
            }));
        scroll = b.Node.GetComponent<ScrollRect>()!;
        return b;
    }

    [Fact]
    public void A_drag_on_a_button_inside_a_scroll_view_scrolls_and_does_not_click()
    {
        using var rig = new Rig();
        var clicks = new List<string>();
        rig.Host.Show(List(20, clicks, out var scroll));
        var positions = new List<Vector2>();
        scroll.OnValueChanged.Subscribe(positions.Add);
        Assert.Equal(1, scroll.VerticalNormalizedPosition); // starts at the top

        // A plain click first: it shows that the rows do react, so the missing "Row3" below is due
        // to the drag and not to dead buttons.
        rig.Driver.Click("Row1");
        var content = scroll.Content!;
        float before = content.AnchoredPosition.Y;
        rig.Driver.Drag(rig.Driver.Find("Row3"), new Vector2(0, -300), steps: 10);  // finger up: content moves up

        Assert.Equal(new[] { "Row1" }, clicks);
        Assert.InRange(content.AnchoredPosition.Y - before, 300, 400); // the finger's 300, and a little glide after
        Assert.NotEmpty(positions);
        Assert.True(scroll.VerticalNormalizedPosition < 1);
        // The press that began the drag must be given up as well, or the button would stay drawn
        // as held down.
        Assert.False(rig.Driver.Find("Row3").GetComponent<Button>()!.IsPressed);
    }

    [Fact]
    public void Content_pulled_past_the_top_springs_back_and_a_flick_glides_to_a_stop()
    {
        using var rig = new Rig();
        rig.Host.Show(List(20, [], out var scroll));
        var content = scroll.Content!;

        // Pulled 200 down past the top edge: rubber-banded less than the finger, then back to 0.
        rig.Driver.Drag(rig.Driver.Find("Row0"), new Vector2(0, 200), steps: 4, release: false);
        // Content pulled below its resting place has a negative Y, so the sign is turned to get a
        // distance. 1 to 199 means it followed the finger's 200 only in part.
        float pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, 1, 199);
        rig.Driver.Release();
        rig.Driver.Frames(60);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // Springing back, it stands still once it is within half a pixel of its place: a list whose last sub-pixel
        // glide takes a second more looks at rest and drops taps as moving.
        rig.Driver.Drag(rig.Driver.Find("Row0"), new Vector2(0, 200), steps: 4);
        // Stops at the first frame in which less than half a pixel is left, with 120 frames as the
        // limit. The next check then allows no remainder: content at 0.3 in that frame would fail,
        // for it must already have been set to 0.
        for (int frame = 0; frame < 120 && -content.AnchoredPosition.Y >= 0.5f; frame++) rig.Driver.Frames(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        // A quick flick up keeps the list moving after the release, slowing until it stops.
        rig.Driver.Drag(rig.Driver.Find("Row2"), new Vector2(0, -200), steps: 2);
        float atRelease = content.AnchoredPosition.Y;
        rig.Driver.Frames(10);
        float gliding = content.AnchoredPosition.Y;
        Assert.True(gliding > atRelease + 50, $"still moving after release: {atRelease} -> {gliding}");
        rig.Host.Loop.RunSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Normalized_position_wheel_and_scroll_into_view_move_the_content()
    {
        using var rig = new Rig();
        rig.Host.Show(List(20, [], out var scroll));
        var content = scroll.Content!;
        // The part that does not fit the view, which is also how far the content can travel: 2190
        // - 800 = 1390.
        float hidden = content.Size.Y - 800;          // 20 rows of 100 with 10 between, in an 800 view
        Assert.Equal(20 * 100 + 19 * 10 - 800, hidden);

        // The normalized position runs from 1 at the top to 0 at the end, so the content stands at
        // (1 - position) * hidden: 1390 for 0, 695 for 0.5.
        scroll.VerticalNormalizedPosition = 0;      // the end
        Assert.Equal(hidden, content.AnchoredPosition.Y, 2);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(hidden / 2, content.AnchoredPosition.Y, 2);

        rig.Driver.Scroll(rig.Driver.Find("List"), 2);    // wheel up two notches: towards the top
        Assert.Equal(hidden / 2 - 2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);

        // Row19 is the last row, so bringing it into view means going all the way to the end,
        // 1390.
        scroll.ScrollIntoView(rig.Driver.Find("Row19"));
        Assert.Equal(hidden, content.AnchoredPosition.Y, 2);
        rig.Driver.Click("Row19");
    }

    [Fact]
    public void Slider_follows_presses_and_drags_within_its_range()
    {
        using var rig = new Rig();
        // With the pivot at the top left, the slider covers x 100 to 500 and y 100 to 130 on the
        // screen, so x maps to (x - 100) / 400 of the range and y 115 is its middle.
        rig.Host.Show(UI.Slider("Volume", 0, 10, 5).Anchor(AnchorPreset.TopLeft).Pos(100, -100).Pivot(0, 1).Size(400, 30).Out(out Slider slider)
            .With<Slider>(s => s.WholeNumbers = true));
        var values = new List<float>();
        slider.OnValueChanged.Subscribe(values.Add);

        // x is 420, four fifths of the width, which gives 8 of 10.
        rig.Driver.Click(new Vector2(100 + 400 * 0.8f, 115));
        // The press lands on 420 again and raises nothing, as the value is 8 already. The four
        // steps of 80 pixels then give 6, 4, 2 and 0, so the list holds a single 8.
        rig.Driver.Drag(new Vector2(100 + 400 * 0.8f, 115), new Vector2(100, 115), steps: 4);

        Assert.Equal(new[] { 8f, 6f, 4f, 2f, 0f }, values);
        Assert.Equal(new Vector2(0, 1), slider.FillRect!.AnchorMax);
        // Values set from code are rounded too, and a half goes up: 2.5 becomes 3, where rounding
        // to even would give 2. The handle then sits at 3 / 10 of the width.
        slider.Value = 2.5f;
        Assert.Equal(3, slider.Value);
        Assert.Equal(new Vector2(0.3f, 0), slider.HandleRect!.AnchorMin);
    }

    [Fact]
    public void Input_field_takes_typed_and_pasted_text_up_to_its_limit_and_submits()
    {
        using var rig = new Rig();
        rig.Host.Show(UI.InputField("Name", "輸入名字", characterLimit: 6).Out(out InputField field));
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.Subscribe(changes.Add);
        field.OnSubmit.Subscribe(submitted.Add);
        field.OnEndEdit.Subscribe(ended.Add);
        var placeholder = rig.Driver.Find("Name/Placeholder");
        Assert.True(placeholder.ActiveSelf);

        rig.Driver.Type("勇者"); // nothing: not focused yet
        rig.Driver.Click(field.Node);
        Assert.True(field.IsFocused);
        // Five of the six characters allowed, so only one character of the pasted text still fits.
        rig.Driver.Type("勇者<b>");
        rig.Host.Input.Clipboard = "大人物\n!!";
        // Control has to stay down while V is pressed to make it a paste, and must be let go
        // afterwards so that the keys below arrive without it.
        rig.Host.Input.PressKey(Key.LeftControl, hold: true);
        rig.Driver.PressKey(Key.V);
        rig.Host.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal("勇者<b>大", field.Value);   // cut at six characters
        Assert.Equal("勇者<b>大", rig.Driver.Find("Name/Text").GetComponent<Engine.Ui.Text>()!.VisibleText); // shown literally
        Assert.False(placeholder.ActiveSelf);

        // Backspace takes the pasted character off the end, Home moves the caret to the front, and
        // Delete removes the first character, which leaves "者<b>" for Enter to submit.
        rig.Driver.PressKey(Key.Backspace);
        rig.Driver.PressKey(Key.Home);
        rig.Driver.PressKey(Key.Delete);
        rig.Driver.PressKey(Key.Enter);

        Assert.Equal("者<b>", field.Value);
        // Typed text arrives as one change, not one per character, and Home and Enter add none
        // because they leave the text alone.
        Assert.Equal(new[] { "勇者<b>", "勇者<b>大", "勇者<b>", "者<b>" }, changes);
        Assert.Equal(new[] { "者<b>" }, submitted);
        Assert.Equal(new[] { "者<b>" }, ended);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Stands in for the sprite set and notes the index of each draw call. With a Count of 25 the
    /// valid indexes are 0 to 24, which is why 30 serves below as a number past the set.
    /// </summary>
    sealed class Faces : ITextSpriteSet
    {
        public readonly List<int> Drawn = [];
        public int Count => 25;
        public void Draw(Engine.Rendering.IRenderer renderer, int index, Rect screen, Color tint) => Drawn.Add(index);
    }

    [Fact]
    public void A_field_showing_sprites_draws_each_tag_as_its_picture_and_edits_it_as_one_character()
    {
        using var rig = new Rig();
        var faces = new Faces();
        rig.Host.Loop.SetService<ITextSpriteSet>(faces);
        rig.Host.Show(UI.InputField("Chat").Size(600, 60).Out(out InputField field));
        field.SpriteCount = 25;
        var text = field.TextComponent!;
        // "笑" 0, "<sprite=3>" 1 to 10, "好" 11; a number past the set and other tags stay as written.
        field.Value = "笑<sprite=3>好";
        rig.Driver.Frames();
        Assert.Equal(3, text.Layout.Glyphs.Count);
        // Drawn gains an entry each time the picture is painted, so only the distinct indexes are
        // compared, not how often.
        Assert.Equal([3], faces.Drawn.Distinct());
        field.Value = "<sprite=30><b>";
        Assert.Equal("<sprite=30><b>", text.VisibleText);

        field.Value = "笑<sprite=3>好";
        rig.Driver.Click(field.Node);
        var steps = new List<int>();
        // The tag fills indexes 1 to 10, so the caret may stand at 0, 1, 11 or 12. From the end at
        // 12, Left goes to 11, Left again jumps the whole tag to 1, and Right jumps back to 11.
        foreach (var key in new[] { Key.Left, Key.Left, Key.Right })
        {
            rig.Driver.PressKey(key);
            steps.Add(field.CaretPosition);
        }
        Assert.Equal([11, 1, 11], steps);
        // With the caret at 11, just behind the tag, one Backspace removes its ten characters
        // together and leaves the caret at 1.
        rig.Driver.PressKey(Key.Backspace);
        Assert.Equal(("笑好", 1), (field.Value, field.CaretPosition));

        field.Value = "笑<sprite=3>好";
        field.CaretPosition = 5; // inside the tag: after the picture
        Assert.Equal(11, field.CaretPosition);
        field.CaretPosition = 1;
        rig.Driver.PressKey(Key.Delete);
        Assert.Equal("笑好", field.Value);

        // A tap on the picture's right half puts the caret after it, on its left half before it.
        field.Value = "笑<sprite=3>好";
        // A frame runs on the new text before its glyph rectangles are read; index 1 is the
        // picture, after "笑" at 0.
        rig.Driver.Frames();
        var face = text.GetGlyphScreenRects()[1].screen;
        rig.Driver.Click(new Vector2(face.XMax - 2, face.Center.Y));
        Assert.Equal(11, field.CaretPosition);
        rig.Driver.Click(new Vector2(face.X + 2, face.Center.Y));
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void A_limit_leaves_out_a_sprite_tag_that_would_not_fit_whole()
    {
        using var rig = new Rig();
        rig.Host.Show(UI.InputField("Chat", characterLimit: 14).Out(out InputField field));
        field.SpriteCount = 25;
        // "ab" and the first tag take 2 + 10 = 12 characters. The second tag would make 22, and it
        // is dropped whole instead of being cut to the two characters left.
        field.Value = "ab<sprite=3><sprite=4>";
        Assert.Equal("ab<sprite=3>", field.Value);
        rig.Driver.Click(field.Node);
        // A paste follows the same rule: "c" makes 13 and stays, the tag would make 23 and goes.
        rig.Host.Input.Clipboard = "c<sprite=5>";
        rig.Host.Input.PressKey(Key.LeftControl, hold: true);
        rig.Driver.PressKey(Key.V);
        rig.Host.Input.ReleaseKey(Key.LeftControl);
        Assert.Equal("ab<sprite=3>c", field.Value);
    }

    [Fact]
    public void A_multi_line_field_takes_enter_as_a_new_line_and_ends_editing_when_the_focus_moves()
    {
        using var rig = new Rig();
        rig.Host.Show(
            UI.InputField("Notice", lineType: LineType.MultiLineNewline).Pos(0, 200).Out(out InputField field),
            UI.Button("Elsewhere").Pos(0, -300));
        var ended = new List<string>();
        field.OnEndEdit.Subscribe(ended.Add);

        rig.Driver.Click(field.Node);
        rig.Driver.Type("公會");
        // Enter goes into the text here and does not end editing, so the only end-edit event comes
        // from the click on the other button.
        rig.Driver.PressKey(Key.Enter);
        rig.Driver.Type("公告");
        rig.Driver.Frames(2);
        // Looked up while the field is being edited and kept, so the check at the end sees the
        // same node after the focus has gone.
        var caret = rig.Driver.Find("Notice/Text/Caret");
        rig.Driver.Click("Elsewhere");

        Assert.Equal("公會\n公告", field.Value);
        Assert.Equal(new[] { "公會\n公告" }, ended);
        Assert.False(caret.ActiveSelf);
    }

    [Fact]
    public void Overlap_areas_raise_enter_stay_and_exit_once_per_frame_in_a_stable_order()
    {
        using var rig = new Rig();
        // SlotA covers x 0 to 100 and SlotB 200 to 300. The cell is 120 wide, so it can touch both
        // at once only while its left edge is between 80 and 100.
        rig.Host.Show(
            UI.Panel("SlotA").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(0, 0).Size(100, 100).Add<OverlapArea>(),
            UI.Panel("SlotB").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(200, 0).Size(100, 100).Add<OverlapArea>(),
            UI.Panel("Cell").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(500, 0).Size(120, 50).Add<OverlapArea>().Out(out var cell));
        var log = new List<string>();
        foreach (var name in new[] { "SlotA", "SlotB", "Cell" })
        {
            var area = rig.Driver.Find(name).GetComponent<OverlapArea>()!;
            area.OnEnter.Subscribe(o => log.Add($"{name}+{o.Name}"));
            area.OnStay.Subscribe(o => log.Add($"{name}={o.Name}"));
            area.OnExit.Subscribe(o => log.Add($"{name}-{o.Name}"));
        }

        // Moves the cell, runs the frame that raises the events, then writes "|" so that the log
        // shows which frame an event belongs to.
        void MoveTo(float x) { cell.AnchoredPosition = new Vector2(x, 0); rig.Driver.Frames(); log.Add("|"); }
        MoveTo(0);    // over A
        MoveTo(10);   // still over A
        MoveTo(90);   // over A and B
        MoveTo(150);  // over B only
        // Switching the area off while it overlaps SlotB must still give both sides their exit, or
        // SlotB would go on believing the cell is there.
        cell.GetComponent<OverlapArea>()!.Enabled = false;
        rig.Driver.Frames();

        // "+" is enter, "=" stay and "-" exit. Both areas of a pair hear of it, the slot first; a
        // pair that enters gets no stay in the same frame, and enters and exits come before the
        // stays of other pairs.
        Assert.Equal(
            "SlotA+Cell,Cell+SlotA,|,SlotA=Cell,Cell=SlotA,|,SlotB+Cell,Cell+SlotB,SlotA=Cell,Cell=SlotA,|,SlotA-Cell,Cell-SlotA,SlotB=Cell,Cell=SlotB,|,SlotB-Cell,Cell-SlotB",
            string.Join(",", log));
    }
}
