using Engine.Core;
using Engine.Effects;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A whole frame starts at the last graphic that covers the screen opaquely: what lies below it is not drawn.</summary>
public class OpaqueCoverTests
{
    static readonly Color Scenery = Color.Green, Above = Color.White, Backdrop = new(10, 12, 20);

    // A scenery canvas below; above it a page canvas: a backdrop (as the case makes it) and a label over it.
    static void Scene(GameLoop loop, Func<UiBuilder, UiBuilder> cover)
    {
        loop.Add(UI.Canvas("Back").Children(UI.Image("Scenery", Scenery).Size(300, 300)));
        loop.Add(UI.Canvas("Page", sortingOrder: 10).Children(
            cover(UI.Image("Backdrop", Backdrop)),
            UI.Image("Label", Above).Size(100, 40)));
    }

    public static TheoryData<string, bool> Covers => new()
    {
        { "opaque, the whole screen", true },
        { "see-through", false },
        { "part of the screen", false },
        { "under a fade", false },
        { "under a clip", false },
        { "switched off", false },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Only_an_opaque_graphic_over_the_whole_screen_hides_what_lies_below(string cover, bool hides)
    {
        using var host = new UiHost();
        Scene(host.Loop, b => cover switch
        {
            "opaque, the whole screen" => b.Fill(),
            "see-through" => b.Fill().Color(Backdrop.WithAlpha(0.9f)),
            "part of the screen" => b.Size(700, 1280),
            "under a fade" => UI.Panel("Faded").Fill().Fade(0.99f).Children(b.Fill()),
            "under a clip" => UI.Panel("Clipped").Fill().Clip().Children(b.Fill()),
            _ => UI.Panel("Off").Fill().Children(b.Fill().Active(false)),
        });

        var colours = host.Frame().Select(c => c.Color).ToList();

        Assert.Equal(!hides, colours.Contains(Scenery));
        Assert.Contains(Above, colours);
        Assert.Equal(hides, host.Ui.LastCover != null);
    }

    [Fact]
    public void The_backdrop_itself_and_everything_after_it_are_drawn_in_order_and_nothing_is_left_out_when_switched_off()
    {
        using var host = new UiHost();
        Scene(host.Loop, b => b.Fill());

        Assert.Equal(new[] { Backdrop, Above }, host.Frame().Select(c => c.Color));

        host.Ui.SkipHiddenBelow = false;
        Assert.Equal(new[] { Scenery, Backdrop, Above }, host.Frame().Select(c => c.Color));
    }

    [Fact]
    public void A_blurred_background_hides_the_page_once_captured_and_a_resized_window_captures_it_again()
    {
        using var host = new UiHost();
        host.Loop.Add(UI.Canvas("Back").Children(UI.Image("Scenery", Scenery).Size(300, 300)));
        host.Loop.Add(UI.Canvas("Popups", sortingOrder: 10).Children(
            UI.Node("Blur").Fill().Add<BlurPass>().Out(out BlurPass blur),
            UI.Image("Panel", Above).Size(200, 100)));
        blur.AddBlur();

        // The first frame draws the page and captures it; later frames show only the kept picture under the panel.
        Assert.Contains(host.Frame(), c => c.Color == Scenery && c.Target != null);
        var kept = host.Frame();
        Assert.DoesNotContain(kept, c => c.Color == Scenery);
        Assert.Equal(Above, kept[^1].Color);
        Assert.Equal(1, blur.Captures);

        host.Renderer.Resize(540, 960);
        var resized = host.Frame();
        Assert.Equal(2, blur.Captures);
        Assert.Contains(resized, c => c.Color == Scenery && c.Target == "render540x960");
        Assert.DoesNotContain(host.Frame(), c => c.Color == Scenery);

        // A new capture is wanted: the page is drawn into it again.
        blur.Refresh();
        Assert.Contains(host.Frame(), c => c.Color == Scenery && c.Target != null);
    }
}
