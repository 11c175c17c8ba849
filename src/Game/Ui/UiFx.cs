using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Ui;

/// <summary>The fade, tween and animator operations the framework applies to screens, in one place.</summary>
internal static class UiFx
{
    public const string AlphaProperty = "Alpha";

    public static FadeGroup Fade(Node node)
    {
        var fade = node.GetComponent<FadeGroup>();
        // A disabled group is one on its way out (see RemoveFade): the node gets a fresh one.
        return fade is { Enabled: true } ? fade : node.AddComponent(new FadeGroup());
    }

    public static void SetFadeAlpha(Node node, float alpha)
    {
        var fade = Fade(node);
        KillAlphaTween(node, fade);
        fade.Alpha = alpha;
    }

    public static float FadeAlpha(Node node) => node.GetComponent<FadeGroup>()?.Alpha ?? 1f;

    /// <summary>Removes the node's fade group at once (the page is drawn without it from this frame on).</summary>
    public static void RemoveFade(Node node)
    {
        if (node.GetComponent<FadeGroup>() is not { } fade) return;
        KillAlphaTween(node, fade);
        fade.Enabled = false;
        fade.Destroy();
    }

    public static Tweener<float> TweenFadeAlpha(Node node, float to, float duration, Curve ease)
    {
        var fade = Fade(node);
        return node.GetTweens().To(() => fade.Alpha, v => fade.Alpha = v, to, duration)
            .SetTarget(fade, AlphaProperty).SetLink(node).SetEase(ease);
    }

    public static Tweener<Vector2> TweenScale(Node node, Vector2 to, float duration, Curve ease) =>
        node.ScaleTo(to, duration).SetEase(ease);

    static void KillAlphaTween(Node node, FadeGroup fade)
    {
        if (node.Loop?.GetService<Tweens>() is { } tweens) tweens.Kill(fade);
    }

    public static void SetTrigger(Node node, string trigger) => GetAnimator(node)?.SetTrigger(trigger);

    /// <summary>The node's animator, or null when it has none.</summary>
    public static Animator? GetAnimator(Node node) => node.GetComponent<Animator>();
}
