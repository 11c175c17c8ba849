using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Game.Core;

/// <summary>Direction of <see cref="Utility.FadeCanvas"/>.</summary>
public enum Direction
{
    FadeIn = 0,
    FadeOut = 1,
}

public static partial class Utility
{
    /// <summary>Ease-in-out from (0, 0) to (1, 1): the curve a fade uses when given none.</summary>
    public static Curve EaseInOutCurve { get; } = new(new Keyframe(0, 0), new Keyframe(1, 1));

    /// <summary>
    /// Step routine fading a fade group along a curve: after <paramref name="delay"/> seconds of engine
    /// time the alpha follows the curve for <paramref name="duration"/> seconds, then settles at its end.
    /// </summary>
    public static IEnumerator FadeCanvas(FadeGroup canvasGroup, Direction direction, float duration, float delay, Curve? animationCurve = null)
    {
        var curve = animationCurve ?? EaseInOutCurve;
        var time = canvasGroup.Node.Loop?.Time ?? throw new InvalidOperationException("FadeCanvas needs a live node");
        var start = time.Time + delay;
        var end = time.Time + delay + duration;
        canvasGroup.Alpha = direction == Direction.FadeOut ? curve.Evaluate(1) : curve.Evaluate(0);
        while (time.Time <= end)
        {
            var t = duration > 0 ? (float)((time.Time - start) / duration) : 1f;
            canvasGroup.Alpha = direction == Direction.FadeOut ? curve.Evaluate(1 - t) : curve.Evaluate(t);
            yield return null;
        }
        canvasGroup.Alpha = direction == Direction.FadeOut ? curve.Evaluate(0) : curve.Evaluate(1);
    }

    /// <summary>Slides every child of <paramref name="parent"/> in along the vertical axis; dispose the result to stop.</summary>
    public static IDisposable CellAnimateMoveVertical(Node parent, Action? onFinish, float startPos) =>
        Run(parent, DoCellAnimateMoveVertical(parent, onFinish, startPos));

    public static IDisposable CellAnimateMoveHorizontal(Node parent, Action? onFinish, float startPos) =>
        Run(parent, DoCellAnimateMoveHorizontal(parent, onFinish, startPos));

    public static IEnumerator DoCellAnimateMoveVertical(Node parent, Action? onFinish, float startPos) =>
        CellSlideIn(parent, onFinish, startPos, vertical: true);

    public static IEnumerator DoCellAnimateMoveHorizontal(Node parent, Action? onFinish, float startPos) =>
        CellSlideIn(parent, onFinish, startPos, vertical: false);

    static IEnumerator CellSlideIn(Node parent, Action? onFinish, float startPos, bool vertical)
    {
        LayoutRebuilder.ForceRebuild(parent);
        foreach (var child in parent.Children.ToArray())
        {
            if (child.IsDestroyed) break;
            if (child.GetComponent<FadeGroup>() is { } group)
                child.GetTweens().To(() => group.Alpha, a => group.Alpha = a, 1f, 0.2f).SetTarget(child);
            var at = child.AnchoredPosition;
            var tween = vertical
                ? child.MoveAnchoredY(at.Y, 0.3f).From(at.Y + startPos)
                : child.MoveAnchoredX(at.X, 0.3f).From(at.X + startPos);
            tween.SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.05f);
        }
        onFinish?.Invoke();
    }

    /// <summary>Entrance of panels alternately from the left and the right; dispose the result to stop.</summary>
    public static IDisposable AnimateLeftRight(Node parent, IReadOnlyList<Node> content, Action? onFinish, bool haveWaitTime) =>
        Run(parent, DoLeftRightMove(parent, content, onFinish, haveWaitTime));

    /// <summary>
    /// Waits 0.3 s when asked, shows the parent, then moves each panel in from one screen width to the
    /// left (even panels) or right (odd panels) over 0.25 s, and calls back 0.75 s later.
    /// </summary>
    public static IEnumerator DoLeftRightMove(Node parent, IReadOnlyList<Node> content, Action? onFinish, bool haveWaitTime)
    {
        if (haveWaitTime) yield return new WaitForSeconds(0.3f);
        if (parent.GetComponent<FadeGroup>() is { } group) group.Alpha = 1;
        LayoutRebuilder.ForceRebuild(parent);
        var width = parent.Loop?.ScreenSize.X ?? 720f;
        for (var i = 0; i < content.Count; i++)
        {
            var panel = content[i];
            if (panel.IsDestroyed) continue;
            var x = panel.AnchoredPosition.X;
            panel.MoveAnchoredX(x, 0.25f).From(x + (i % 2 == 0 ? -width : width));
        }
        yield return new WaitForSeconds(0.75f);
        onFinish?.Invoke();
    }

    static IDisposable Run(Node owner, IEnumerator routine)
    {
        var loop = owner.Loop ?? throw new InvalidOperationException("the node is not in a live tree");
        var handle = loop.Routines.Start(routine);
        return Disposable.Create(handle.Stop);
    }
}
