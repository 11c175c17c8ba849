using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui;

/// <summary>Scrolls a scroll view so that a point of its content, or an item in it, comes to the middle of the view.</summary>
public static class ScrollViewFocusFunctions
{
    /// <summary>
    /// The normalized position that centres <paramref name="focusPoint"/> (measured from the content's
    /// lower-left corner); an axis that does not scroll, or whose content fits, keeps its current value.
    /// </summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 focusPoint)
    {
        var result = scrollView.NormalizedPosition;
        if (scrollView.Content is not { } content) return result;
        var viewport = (content.Parent ?? scrollView.Node).LocalRect.Size;
        var size = content.LocalRect.Size * content.LocalScale;
        if (scrollView.Horizontal && size.X > viewport.X)
            result.X = Math.Clamp((focusPoint.X * content.LocalScale.X - viewport.X * 0.5f) / (size.X - viewport.X), 0f, 1f);
        if (scrollView.Vertical && size.Y > viewport.Y)
            result.Y = Math.Clamp((focusPoint.Y * content.LocalScale.Y - viewport.Y * 0.5f) / (size.Y - viewport.Y), 0f, 1f);
        return result;
    }

    /// <summary>The normalized position that centres an item of the content.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Node item)
    {
        if (scrollView.Content is not { } content) return scrollView.NormalizedPosition;
        var centreWorld = Vector2.Transform(item.LocalRect.Center, item.LocalToWorld);
        var local = content.WorldToLocal(centreWorld) ?? Vector2.Zero;
        var size = content.LocalRect.Size;
        local += size * content.Pivot;
        return CalculateFocusedScrollPosition(scrollView, local);
    }

    public static void FocusAtPoint(ScrollRect scrollView, Vector2 focusPoint) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, focusPoint);

    public static void FocusOnItem(ScrollRect scrollView, Node item) =>
        scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, item);

    /// <summary>Eases out to the target: 1 − (1 − t)² of the way, t growing by <paramref name="speed"/> per unscaled second.</summary>
    public static IEnumerator LerpToScrollPositionCoroutine(ScrollRect scrollView, Vector2 targetNormalizedPos, float speed)
    {
        var start = scrollView.NormalizedPosition;
        float t = 0;
        scrollView.NormalizedPosition = Eased(start, targetNormalizedPos, t);
        yield return null;
        while (true)
        {
            t += speed * scrollView.Loop.Time.UnscaledDeltaTime;
            if (t >= 1)
            {
                scrollView.NormalizedPosition = targetNormalizedPos;
                yield break;
            }
            scrollView.NormalizedPosition = Eased(start, targetNormalizedPos, t);
            yield return null;
        }
    }

    static Vector2 Eased(Vector2 from, Vector2 to, float t) => from + (to - from) * (1 - (1 - t) * (1 - t));

    public static IEnumerator FocusAtPointCoroutine(ScrollRect scrollView, Vector2 focusPoint, float speed) =>
        LerpToScrollPositionCoroutine(scrollView, CalculateFocusedScrollPosition(scrollView, focusPoint), speed);

    public static IEnumerator FocusOnItemCoroutine(ScrollRect scrollView, Node item, float speed) =>
        LerpToScrollPositionCoroutine(scrollView, CalculateFocusedScrollPosition(scrollView, item), speed);

    /// <summary>Moves toward the item's centring position, recomputed each frame, for <paramref name="duration"/> scaled seconds.</summary>
    public static IEnumerator ScrollToItem(ScrollRect scrollView, Node item, float duration)
    {
        float time = 0;
        while (time < duration)
        {
            var current = scrollView.NormalizedPosition;
            var target = CalculateFocusedScrollPosition(scrollView, item);
            scrollView.NormalizedPosition = current + (target - current) * Math.Clamp(Math.Min(time, duration) / duration, 0f, 1f);
            yield return null;
            time += scrollView.Loop.Time.DeltaTime;
        }
    }
}
