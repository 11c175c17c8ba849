/*
 * Checks that a pointer trigger on a list cell, which otherwise keeps drags to itself, passes
 * drags and wheel turns on to the list once it is connected. Each test builds its list through
 * List and drives it with the host's simulated pointer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Tests.Ui.Common;

namespace Game.Tests.Core;

public sealed class UtilityScrollTests : IDisposable
{
    readonly WidgetHost _host = new();

    public void Dispose() => _host.Dispose();

    (ScrollRect scroll, Node cell, ObservablePointerTrigger trigger) List()
    {
        var view = UI.ScrollView("List").Anchor(AnchorPreset.Center).Size(400, 400).Node;
        var scroll = view.GetComponent<ScrollRect>()!;
        // With inertia off the content stays where the drag left it, so positions can be compared.
        scroll.Inertia = false;
        Node? first = null;
        for (int i = 0; i < 10; i++)
        {
            var cell = UI.Image("Cell" + i, Color.Gray).Height(120).Under(scroll.Content!).Node;
            if (i == 2) first = cell;
        }
        _host.Show(view);
        return (scroll, first!, first!.AddComponent(new ObservablePointerTrigger()));
    }

    [Fact]
    public void Drags_and_the_wheel_on_a_cell_with_a_trigger_move_the_list()
    {
        var (scroll, cell, trigger) = List();
        _host.Driver.Drag(cell, new Vector2(0, -150));
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 1); // the trigger swallows the drag

        Utility.ObservableEventTriggerAddScroll(scroll, trigger);
        _host.Driver.Drag(cell, new Vector2(0, -150));
        var dragged = scroll.Content.AnchoredPosition.Y;
        Assert.True(dragged > 100, $"content at {dragged}");
        // The end of the drag must reach the list too, or it would stay in its dragging state.
        Assert.False(scroll.IsDragging);

        _host.Driver.Scroll(cell, -1);
        Assert.True(scroll.Content.AnchoredPosition.Y > dragged);
    }

    /// <summary>
    /// Passes as long as neither call throws.
    /// </summary>
    [Fact]
    public void Missing_arguments_do_nothing()
    {
        var (scroll, _, trigger) = List();
        Utility.ObservableEventTriggerAddScroll(null, trigger);
        Utility.ObservableEventTriggerAddScroll(scroll, null);
    }
}
