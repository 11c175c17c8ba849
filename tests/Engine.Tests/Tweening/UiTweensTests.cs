/*
 * Tweens UI properties on a shown UiHost and checks their values after each 0.25 s frame.
 */
using Engine.Core;
using Engine.Tests.Ui;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Tests.Tweening;

public class UiTweensTests
{
    [Fact]
    public void Ui_properties_tween_and_a_colour_tween_replaces_an_alpha_fade_on_the_same_graphic()
    {
        using var host = new UiHost();
        host.Show(
            UI.Image("Bar", Color.White).Out(out Image bar).Fade(0).Out(out FadeGroup group),
            UI.Text("Label", "hi", color: Color.White).Out(out Engine.Ui.Text label));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0;

        var fade = label.FadeTo(0, 1f).SetEase(Ease.Linear);
        group.FadeTo(1, 0.5f).SetEase(Ease.Linear);
        bar.FillAmountTo(0.8f, 0.5f).SetEase(Ease.Linear);
        // Half of the 0.5 s tweens, so fill is 0.8 / 2 = 0.4, but a quarter of the label's fade.
        host.Loop.RunFrames(1, 0.25f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.4f, bar.FillAmount, 3);
        Assert.Equal(0.75f, label.Alpha, 2);

        // A colour includes alpha, so this tween takes over from the fade; otherwise the two would
        // both write the label's alpha.
        label.ColorTo(Color.Red, 0.25f);
        host.Loop.RunFrames(1, 0.25f);
        Assert.False(fade.IsActive);
        Assert.Equal(Color.Red, label.Color);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.8f, bar.FillAmount, 3);
    }
}
