/*
 * Checks when BlurPass takes a fresh capture of what lies below it and when it keeps the one it
 * has. Each test puts a "Back" canvas under a "Popups" canvas of higher sorting order, turns the
 * blur on and runs frames so that the first capture is made. It then changes something and reads
 * the Captures counter, along with the recorded draw calls whose Target is set, which are those
 * made into a render texture. The last two tests also switch on CheckKeptPictures, which brings
 * stale kept pictures to light.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Effects;
using Engine.Tests.Ui;
using Engine.Ui;
using Image = Engine.Ui.Image;

namespace Engine.Tests.Effects;

public class BlurBelowChangesTests
{
    [Fact]
    public void The_blur_captures_again_when_what_lies_below_changes_and_not_for_the_popup_above_it()
    {
        using var host = new UiHost();
        host.Loop.Add(UI.Canvas("Back").Children(UI.Node("Pages").Fill().Children(UI.Image("Old", Color.Green).Size(300, 300))));
        host.Loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(
            UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur),
            UI.Image("Panel", Color.White).Size(200, 100)));
        blur.AddBlur();
        host.Frame();
        host.Frame();
        // Two frames ran but only the first captured; the second reused the kept picture. Later
        // counts build on this 1.
        Assert.Equal(1, blur.Captures);

        // The popup above animating is no change below.
        var panel = host.Loop.Find("Popups/Panel")!;
        for (int i = 0; i < 3; i++)
        {
            panel.AnchoredPosition += new Vector2(0, 5);
            panel.GetComponent<Image>()!.Alpha = 0.5f + i * 0.1f;
            host.Frame();
        }
        Assert.Equal(1, blur.Captures);

        // A page opened in the same frame, then filled in: each change below is captured, once.
        var pages = host.Loop.Find("Back/Pages")!;
        // Adding a node counts as a change below, and the red draw into a render texture shows
        // that the new page is already in that same frame's capture.
        UI.Image("New", Color.Red).Size(300, 300).Under(pages);
        var first = host.Frame();
        Assert.Equal(2, blur.Captures);
        Assert.Contains(first, c => c.Target != null && c.Color == Color.Red);
        pages.Find("New")!.GetComponent<Image>()!.Color = Color.Yellow;
        Assert.Contains(host.Frame(), c => c.Target != null && c.Color == Color.Yellow);
        // A frame with no change: the count goes from 2 to 3 for the yellow recolouring alone, so
        // this frame must add nothing.
        host.Frame();
        Assert.Equal(3, blur.Captures);
        pages.Find("Old")!.SetActive(false);
        host.Frame();
        Assert.Equal(4, blur.Captures);
    }

    // An arm that swings for ever.
    const string Swinging = """
    {
      "bones": [ { "name": "root" }, { "name": "shoulder", "parent": "root", "x": 10, "y": 100 } ],
      "slots": [ { "name": "arm", "bone": "shoulder" } ],
      "skins": [ { "name": "default", "attachments": { "arm": { "picture": "arm.png", "x": 25, "width": 50, "height": 10 } } } ],
      "animations": { "idle": { "duration": 1, "bones": { "shoulder": [ { "time": 0 }, { "time": 1, "rotation": -90 } ] } } }
    }
    """;

    [Fact]
    public void A_figure_moving_below_stands_still_in_the_capture_while_a_change_beside_it_is_captured_checked_or_not()
    {
        using var host = new UiHost();
        host.Ui.CheckKeptPictures = true;
        host.Loop.Add(UI.Canvas("Back").Children(UI.Node("Page").Fill().Children(
            UI.Node("Figure").Size(100, 100).Add(new SkeletonGraphic(SkeletonData.Parse(Swinging))),
            UI.Image("Badge", Color.Green).Size(20, 20))));
        host.Loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur)));
        blur.AddBlur();
        host.Frame();
        // Its pose changes every frame: the popup's background still shows the pose it was captured with.
        for (int i = 0; i < 10; i++) host.Frame();
        Assert.Equal(1, blur.Captures);
        // The check is on while the figure moves, so an empty list shows that its motion is not
        // counted as staleness.
        Assert.Empty(host.Ui.StalePictures);

        // Recolouring the badge is an ordinary change, so it brings the second capture even though
        // the figure's motion brought none.
        host.Loop.Find("Back/Page/Badge")!.GetComponent<Image>()!.Color = Color.Red;
        host.Frame();
        Assert.Equal(2, blur.Captures);
    }

    // A graphic whose look follows a field set without telling anyone.
    sealed class Untold : Graphic
    {
        /// <summary>
        /// A plain field: writing it notifies nothing, and the new colour shows only when OnDraw
        /// next runs.
        /// </summary>
        public Color Look = Color.Blue;
        protected internal override void OnDraw(UiDrawContext ctx) => ctx.Renderer.FillRect(Node.WorldBounds, ctx.Resolve(Look));
    }

    [Fact]
    public void Checked_a_capture_of_a_screen_that_changed_untold_is_stale_and_taken_again()
    {
        using var host = new UiHost();
        host.Ui.CheckKeptPictures = true;
        host.Loop.Add(UI.Canvas("Back").Children(UI.Node("Page").Size(300, 300).Add<Untold>().Out(out Untold page)));
        host.Loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur)));
        blur.AddBlur();
        host.Frame();
        host.Frame();
        Assert.Equal(1, blur.Captures);

        page.Look = Color.Yellow;
        // The exception leaves no list of calls to return, so the loop is stepped directly and the
        // calls are read from the renderer afterwards.
        var failure = Assert.Throws<StalePictureException>(() => host.Loop.Step(1f / 60));
        Assert.Contains("Popups/Blur", failure.Message);
        // The capture is retaken before the exception gets out, so the count is already 2 and the
        // yellow page is among the recorded calls.
        Assert.Equal(2, blur.Captures);
        Assert.Contains(host.Renderer.Calls, c => c.Target != null && c.Color == Color.Yellow);
    }
}
