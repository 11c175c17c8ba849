/*
 * Opens the companion guide in a headless host, scrolls it to its third page and taps beside it,
 * checking the dots, the removal and the callback count on the way.
 */
using System.Numerics;
using Engine.Ui;
using Game.Screens.Home;
using Game.Tests.TestHost;

namespace Game.Tests.Screens.Home;

/// <summary>The companion guide: its dots follow the page in view, and closing runs the callback once.</summary>
public sealed class SecretaryTutorialPopupTests : IDisposable
{
    readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_dots_follow_the_page_and_a_tap_beside_it_closes_it_with_one_callback()
    {
        int closed = 0;
        var popup = _host.UIManager.ShowPopup<SecretaryTutorialPopup>(new UiTemplate("SecretaryTutorialPopup", SecretaryTutorialPopup.Build));
        popup.Setup(() => closed++);
        _host.RunSeconds(0.4f);
        bool[] Lit() => popup.spotParent!.Children.Select(s => s.GetComponent<SecretaryTutorialSpot>()!.selected!.ActiveSelf).ToArray();
        Assert.Equal([true, false, false], Lit());

        popup.scroller!.MoveToIndex(2);
        _host.RunSeconds(1.5f);
        Assert.Equal(2, popup.currIndex.Value);
        Assert.Equal([false, false, true], Lit());

        // Both taps come before the half second that lets the guide close, so a count of one shows
        // that the second tap does not run the callback again.
        _host.Driver.Click(new Vector2(20, 1260));
        _host.Driver.Click(new Vector2(20, 1260));
        _host.RunSeconds(0.5f);
        Assert.Equal(1, closed);
        Assert.True(popup.IsRemoved);
    }
}
