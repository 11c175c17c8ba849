using System.Numerics;
using Engine.Core;

namespace Game.Ui;

/// <summary>
/// The few fade, tween and animator operations the framework applies to screens, in one place.
/// </summary>
internal static class UiFx
{
    public static bool HasFade(Node node) => node.GetComponent<FadeStub>() != null;

    public static void SetFadeAlpha(Node node, float alpha) => node.GetOrAddComponent<FadeStub>().Alpha = alpha;

    public static float FadeAlpha(Node node) => node.GetComponent<FadeStub>()?.Alpha ?? 1f;

    public static void RemoveFade(Node node)
    {
        if (node.GetComponent<FadeStub>() is { } f) f.Destroy();
    }

    public static void TweenFadeAlpha(Node node, float to, float duration, Func<float, float> ease) => SetFadeAlpha(node, to);

    public static void TweenScale(Node node, Vector2 to, float duration, Func<float, float> ease) => node.LocalScale = to;

    public static void SetTrigger(Node node, string trigger) => GetAnimator(node)?.SetTrigger(trigger);

    /// <summary>The node's animator, or null when it has none.</summary>
    public static IUiAnimator? GetAnimator(Node node) => null;
}

/// <summary>The animator operations the framework uses: triggers and the current state's name.</summary>
internal interface IUiAnimator
{
    void SetTrigger(string trigger);
    bool IsInState(string stateName);
}

internal sealed class FadeStub : Component
{
    public float Alpha = 1f;
}
