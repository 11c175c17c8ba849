using Engine.Core;
using Engine.Ui;

namespace Engine.Tweening;

/// <summary>Tweens of UI properties: graphic colour and alpha (images, texts), fade group alpha, image fill.</summary>
public static class UiTweens
{
    public const string Color = "Color", Alpha = "Color.Alpha", GroupAlpha = "Alpha", FillAmount = "FillAmount";

    /// <summary>The whole colour, alpha included.</summary>
    public static Tweener<Color> ColorTo(this Graphic graphic, Color end, float duration) =>
        graphic.Node.GetTweens().To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic, Color);

    /// <summary>The colour's alpha alone.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float alpha, float duration) =>
        graphic.Node.GetTweens().To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration).SetTarget(graphic, Alpha);

    public static Tweener<float> FadeTo(this FadeGroup group, float alpha, float duration) =>
        group.Node.GetTweens().To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group, GroupAlpha);

    public static Tweener<float> FillAmountTo(this Image image, float amount, float duration) =>
        image.Node.GetTweens().To(() => image.FillAmount, a => image.FillAmount = a, amount, duration).SetTarget(image, FillAmount);
}
