/*
 * Drives the text popup through a screen host that is new for each test, since xUnit constructs
 * the class per test and disposes it afterwards. One test goes through clicks and simulated time,
 * the other calls OnConfirm directly. Both read the result from inputValue, which Setup replaces,
 * so a subscription has to come after Setup.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Installers;
using Game.Tests.TestHost;
using R3;

namespace Game.Tests.Core;

public sealed class InputTextPopupTests : IDisposable
{
    readonly ScreenHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Confirm_publishes_the_typed_text_once_and_a_tap_outside_keeps_it_open()
    {
        var popup = _host.ShowPopup<InputTextPopup>(InjectedObjectID.InputTextPopup);
        popup.Setup("player1");
        Assert.Equal("player1", _host.Find("InputContent").GetComponent<Engine.Ui.InputField>()!.Value);

        var values = new List<string>();
        bool completed = false;
        popup.inputValue.Subscribe(values.Add, _ => completed = true);

        _host.Driver.Click(new Vector2(10, 10)); // the full-page button, outside the panel
        _host.RunSeconds(0.3f);
        Assert.False(popup.IsClosing);

        popup.inputContent!.Value = "player2";
        _host.Click("ConfirmBtn");
        _host.RunSeconds(1);
        // The popup has already confirmed once, so this click must leave the list at one entry.
        _host.Click("ConfirmBtn");
        Assert.Equal(["player2"], values);
        Assert.True(completed);
    }

    [Fact]
    public void Each_setup_gives_a_fresh_stream()
    {
        var popup = _host.ShowPopup<InputTextPopup>(InjectedObjectID.InputTextPopup);
        popup.Setup("a");
        var first = popup.inputValue;
        popup.OnConfirm();
        popup.Setup("b");
        var values = new List<string>();
        // Subscribing after the second Setup and receiving just "b" shows that the earlier "a" is
        // not replayed.
        popup.inputValue.Subscribe(values.Add);
        popup.OnConfirm();
        Assert.NotSame(first, popup.inputValue);
        Assert.Equal(["b"], values);
    }
}
