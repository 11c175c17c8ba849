using Engine.Core;
using Game.Core.Installers;
using Game.Tests.Core;
using Game.Tests.Screens.Social;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Ui.Common;

/// <summary>The shared widgets show when a tap would do nothing: the amount steps at their limits, a currency icon with no action.</summary>
[Collection(CoreStatics.Name)]
public sealed class CommonWidgetLimitTests
{
    [Theory]
    [InlineData(1, 1, 5, true, false)]   // at the minimum: minus has nothing to take away
    [InlineData(5, 1, 5, false, true)]   // at the maximum: plus and max have nothing to add
    [InlineData(3, 1, 5, false, false)]
    [InlineData(1, 1, 1, true, true)]    // a single possible amount: no step at all
    public void The_amount_steps_look_disabled_where_they_would_change_nothing(long start, long min, long max, bool minusOff, bool plusOff)
    {
        using var w = new SocialWorld();
        var (field, _) = CommonConfirmPopup.NumberField(w.Host.UIManager.Node);
        w.Host.RunFrames(1);
        field.Setup(start, max, min);
        Assert.Equal(minusOff, field.minusButton!.isDisabled);
        Assert.Equal(plusOff, field.plusButton!.isDisabled);
        Assert.Equal(plusOff, field.maxButton!.isDisabled);
    }

    [Fact]
    public void A_step_to_a_limit_disables_it_and_a_step_back_enables_it_again_and_a_disabled_field_keeps_them_off()
    {
        using var w = new SocialWorld();
        var (field, _) = CommonConfirmPopup.NumberField(w.Host.UIManager.Node);
        w.Host.RunFrames(1);
        field.Setup(2, 3, 1);
        w.Host.Click(field.plusButton!.Node);
        Assert.Equal(3, field.inputValue.Value);
        Assert.True(field.plusButton.isDisabled);
        w.Host.Click(field.minusButton!.Node);
        Assert.False(field.plusButton.isDisabled);
        field.SetEnabled(false);
        Assert.True(field.minusButton.isDisabled && field.plusButton.isDisabled);
        field.SetEnabled(true);
        Assert.False(field.minusButton.isDisabled || field.plusButton.isDisabled);
    }

    [Fact]
    public void A_currency_icon_is_a_button_only_once_it_has_an_action()
    {
        using var w = new SocialWorld();
        var node = w.Host.Template(InjectedObjectID.CurrencyHolder).Instantiate(w.Host.Services, w.Host.UIManager.Node);
        w.Host.RunFrames(1);
        var holder = node.GetComponent<CurrencyHolder>()!;
        Assert.False(holder.iconButton!.ActiveSelf); // a picture, not a tap that does nothing
        Node? pressed = null;
        holder.pressIconAction = n => pressed = n;
        w.Host.Click(holder.iconButton);
        Assert.Same(holder.iconButton, pressed);
        holder.pressIconAction = null;
        Assert.False(holder.iconButton.ActiveSelf);
    }
}
