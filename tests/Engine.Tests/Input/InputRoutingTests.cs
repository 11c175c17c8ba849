/*
 * Plays simulated pointer and key input against a small UI and checks which handlers hear it and
 * in what order. Each test builds its own Rig, whose driver acts on the loop and input of the
 * rig's host, then compares the strings that subscriptions or handlers collected. The driver's
 * click on a node throws a UiTestException when that node would not get the input, and the
 * blocking tests read its message. A click at a bare point goes to whatever lies there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Ui;
using Engine.Ui;
using R3;

namespace Engine.Tests.Input;

public class InputRoutingTests
{
    sealed class Rig : IDisposable
    {
        public readonly UiHost Host = new();
        public readonly UiTestDriver Driver;
        public readonly List<string> Clicks = [];
        public Rig() { Driver = new UiTestDriver(Host.Loop, Host.Input); }

        /// <summary>
        /// Out sets b before Also runs its action, so the subscription reaches the button just
        /// built. All buttons share one list, which therefore keeps the click order across them.
        /// </summary>
        public UiBuilder Button(string name) => UI.Button(name, "按鈕").Out(out Engine.Ui.Button b).Also(() => b.OnClick.Subscribe(_ => Clicks.Add(name)));
        public void Dispose() => Host.Dispose();
    }

    /// <summary>Logs what a drag handler receives.</summary>
    sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = [];
        public Vector2 Moved;
        public void OnBeginDrag(PointerEvent e) => Calls.Add("begin");
        /// <summary>
        /// Repeated moves collapse into one entry, so the list does not depend on the number of
        /// drag steps, while Moved still sums every delta. OnBeginDrag must have run first, because
        /// reading the last entry of an empty list throws.
        /// </summary>
        public void OnDrag(PointerEvent e) { Moved += e.Delta; if (Calls[^1] != "drag") Calls.Add("drag"); }
        public void OnEndDrag(PointerEvent e) => Calls.Add("end");
    }

    [Fact]
    public void A_click_reaches_the_topmost_node_that_takes_input_through_its_label()
    {
        using var rig = new Rig();
        rig.Host.Show(
            rig.Button("Below").Pos(0, 0),
            rig.Button("Above").Pos(60, 0),
            UI.Panel("Row").Pos(0, -300).Size(400, 100).Children(rig.Button("Child").Pos(0, 0)));

        rig.Driver.Click(rig.Driver.Find("Above"));
        // Above starts 60 to the right of Below's left edge, so a point 5 in from the left is
        // clear of it.
        rig.Driver.Click(rig.Driver.Find("Below/Label").WorldBounds.Position + new Vector2(5, 40)); // where only Below shows
        rig.Driver.Click(rig.Driver.Find("Child/Label"));

        Assert.Equal(new[] { "Above", "Below", "Child" }, rig.Clicks);
    }

    [Fact]
    public void A_fade_group_with_input_off_stops_clicks_and_one_that_lets_input_pass_does_not_block()
    {
        using var rig = new Rig();
        rig.Host.Show(
            UI.Panel("Locked").Size(300, 100).Pos(0, 200).Fade(interactable: false).Children(rig.Button("Inside")),
            rig.Button("Under").Pos(0, -200),
            UI.Image("Overlay", new Color(0, 0, 0, 100)).Pos(0, -200).Size(400, 200).Fade(blocksInput: false));

        var inside = rig.Driver.Find("Inside");
        // Pressed through the raw input because the driver's own Click throws for this node, as
        // checked below. The press and release must leave no entry in Clicks.
        rig.Host.Input.Press(inside.WorldBounds.Center);
        rig.Driver.Frames();
        rig.Driver.Release();
        var error = Assert.Throws<UiTestException>(() => rig.Driver.Click(inside));
        rig.Driver.Click(rig.Driver.Find("Under"));

        Assert.Equal(new[] { "Under" }, rig.Clicks);
        Assert.Contains("takes no input", error.Message);
        // The button itself was never switched off; the group around it is enough to give it the
        // disabled state and tint.
        Assert.Equal(SelectionState.Disabled, inside.GetComponent<Engine.Ui.Button>()!.State);
        Assert.Equal(ColorBlock.Default.Disabled, inside.GetComponent<Image>()!.StateTint);
    }

    [Fact]
    public void A_full_screen_blocker_swallows_the_pointer()
    {
        using var rig = new Rig();
        rig.Host.Show(rig.Button("Ok"), UI.Image("Blocker", Color.Clear).Fill().Out(out var blocker));
        var ok = rig.Driver.Find("Ok");

        // The click at a point hits the blocker without throwing, though the blocker is fully
        // transparent. Only the last click, made once the blocker is inactive, adds an entry.
        rig.Driver.Click(ok.WorldBounds.Center);
        var error = Assert.Throws<UiTestException>(() => rig.Driver.Click(ok));
        blocker.SetActive(false);
        rig.Driver.Click(ok);

        Assert.Equal(new[] { "Ok" }, rig.Clicks);
        Assert.Contains("hits 'Canvas/Blocker'", error.Message);
        Assert.Contains("Ok pos(0,0) size(240x80) screen(240,600 240x80)", error.Message); // the dump shows where things are
    }

    [Fact]
    public void A_drag_past_the_threshold_goes_to_the_drag_handler_above_and_cancels_the_click()
    {
        using var rig = new Rig();
        rig.Host.Show(UI.Panel("List").Size(600, 600).Add<DragLog>().Out(out var list).Children(rig.Button("Row")));
        var row = rig.Driver.Find("Row");
        var button = row.GetComponent<Engine.Ui.Button>()!;
        var log = list.GetComponent<DragLog>()!;

        rig.Driver.Drag(row, new Vector2(0, 5), steps: 5);        // under the threshold: a click
        // The pointer stays down after the last step so that the button's state can be read in
        // mid-drag.
        rig.Driver.Drag(row, new Vector2(0, 120), steps: 6, release: false);
        Assert.False(button.IsPressed); // the drag took over: the button let go
        rig.Driver.Release();

        Assert.Equal(new[] { "Row" }, rig.Clicks);
        Assert.Equal(new[] { "begin", "drag", "end" }, log.Calls);
        // Six steps of 20 make 120, so the distance covered before the threshold was passed is
        // counted too. The first, short drag adds nothing, or the sum would be 125.
        Assert.Equal(120, log.Moved.Y, 1);
    }

    [Fact]
    public void The_pointer_trigger_publishes_its_events_for_the_nodes_lifetime()
    {
        using var rig = new Rig();
        rig.Host.Show(UI.Image("Cell", Color.Gray).Size(200, 200).Add<ObservablePointerTrigger>().Out(out ObservablePointerTrigger trigger));
        var events = new List<string>();
        bool completed = false;
        trigger.OnPointerDownAsObservable().Subscribe(_ => events.Add("down"));
        trigger.OnPointerUpAsObservable().Subscribe(_ => events.Add("up"));
        trigger.OnPointerClickAsObservable().Subscribe(e => events.Add($"click@{e.Time:0.00}"), _ => completed = true);
        trigger.OnLongPressAsObservable().Subscribe(_ => events.Add("long"));
        trigger.OnScrollAsObservable().Subscribe(e => events.Add($"scroll{e.ScrollDelta.Y}"));
        trigger.OnBeginDragAsObservable().Subscribe(_ => events.Add("begin"));
        trigger.OnEndDragAsObservable().Subscribe(_ => events.Add("end"));
        var cell = trigger.Node;

        rig.Driver.Click(cell);
        rig.Driver.LongPress(cell, 0.6f);
        rig.Driver.Scroll(cell, -2);
        rig.Driver.Drag(cell, new Vector2(50, 0), steps: 2);
        // Destroying the node completes its streams, which the second callback of the click
        // subscription records.
        cell.Destroy();
        rig.Driver.Frames();

        // A long press still ends in a click, while a drag gives none and reports its end after
        // the pointer goes up. The second click comes 0.62 after the first, which covers the 0.6
        // hold.
        Assert.Equal(new[] { "down", "up", "click@0.05", "down", "long", "up", "click@0.67", "scroll-2", "down", "begin", "up", "end" }, events);
        Assert.True(completed);
    }

    [Fact]
    public void Every_handler_on_the_taking_node_gets_the_event()
    {
        using var rig = new Rig();
        rig.Host.Show(rig.Button("Both").Add<ObservablePointerTrigger>().Out(out ObservablePointerTrigger trigger));
        var triggerEvents = new List<string>();
        trigger.OnPointerClickAsObservable().Subscribe(_ => triggerEvents.Add("click"));
        trigger.OnLongPressAsObservable().Subscribe(_ => triggerEvents.Add("long"));

        rig.Driver.Click("Both");
        rig.Driver.LongPress(trigger.Node, 0.6f);

        Assert.Equal(new[] { "Both", "Both" }, rig.Clicks); // the button still clicks beside the trigger
        // The long press reports once while held and again as a click on release, so two gestures
        // give three events.
        Assert.Equal(new[] { "click", "long", "click" }, triggerEvents);
    }

    [Fact]
    public void Escape_is_the_back_key_and_enter_submits()
    {
        using var rig = new Rig();
        rig.Host.Show();
        var input = rig.Host.Ui.Input!;
        int back = 0, submit = 0;
        input.Back.Subscribe(_ => back++);
        input.Submit.Subscribe(_ => submit++);

        rig.Driver.PressKey(Key.Escape);
        rig.Driver.PressKey(Key.Enter);
        // Further frames would expose a key press that is reported more than once.
        rig.Driver.Frames(3);

        Assert.Equal((1, 1), (back, submit));
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var rig = new Rig();
        var group = new ToggleGroup();
        rig.Host.Show(
            UI.Panel("Options").Size(300, 300).Add(group).Children(
                UI.Toggle("A", isOn: true, label: "甲", group: group).Pos(0, 100),
                UI.Toggle("B", label: "乙", group: group).Pos(0, 0),
                UI.Toggle("C", label: "丙", group: group).Pos(0, -100)));
        var changes = new List<string>();
        foreach (var t in group.Toggles) t.OnValueChanged.Subscribe(on => changes.Add(t.Name + (on ? "+" : "-")));

        rig.Driver.Click("B/Label");
        rig.Driver.Click("B/Box");  // pressing the one that is on keeps it on

        // Turning B on switches A off first. The second click changes no value, so it publishes
        // nothing.
        Assert.Equal(new[] { "A-", "B+" }, changes);
        Assert.Equal("B", Assert.Single(group.ActiveToggles()).Name);
        Assert.False(rig.Driver.Find("A/Box/Checkmark").GetComponent<Image>()!.Enabled);
        Assert.True(rig.Driver.Find("B/Box/Checkmark").GetComponent<Image>()!.Enabled);
    }
}

static class BuilderTestExtensions
{
    /// <summary>
    /// Runs the action at once, not later, and returns the same builder, so a call chain can use a
    /// value that an earlier Out has set.
    /// </summary>
    public static UiBuilder Also(this UiBuilder b, Action action) { action(); return b; }
}
