using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;

namespace Game.Ui.Common;

/// <summary>
/// A small bubble shown next to a UI element and kept inside the visible area. It is only hidden and
/// shown again; the opener may attach <see cref="data"/>, cleared on close.
/// </summary>
public class CommonBubblePopup : Component
{
    /// <summary>The bubble's body, which is moved.</summary>
    public Node? popup;
    public object? data;

    public void Show(Node parent, Vector3 offset, object? data = null, bool alwaysInsideSafeArea = true)
    {
        Node.SetActive(true);
        this.data = data;
        var body = popup ?? Node;
        var world = Vector2.Transform(Vector2.Zero, parent.LocalToWorld);
        if (body.Parent?.WorldToLocal(world) is { } local) body.LocalPosition = local;
        body.LocalPosition += new Vector2(offset.X, offset.Y);
        if (alwaysInsideSafeArea) KeepInside(body);
    }

    public virtual void OnClose()
    {
        Node.SetActive(false);
        data = null;
    }

    /// <summary>Moves the body back inside the area of the screen scaler (or else the nearest canvas) above it, by the overhang on each side.</summary>
    void KeepInside(Node body)
    {
        var area = body.GetComponentInParent<Lists.ScreenScaler>()?.rectTransform ?? body.GetComponentInParent<Canvas>()?.Node;
        if (area == null) return;
        var bounds = area.LocalRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        body.GetWorldCorners(corners);
        if (area.WorldToLocal(corners[1]) is not { } topLeft || area.WorldToLocal(corners[3]) is not { } bottomRight) return;
        float dx = 0, dy = 0;
        if (topLeft.X < bounds.X) dx = bounds.X - topLeft.X;
        if (topLeft.Y > bounds.YMax) dy = bounds.YMax - topLeft.Y;
        if (bottomRight.X > bounds.XMax) dx += bounds.XMax - bottomRight.X;
        if (bottomRight.Y < bounds.Y) dy += bounds.Y - bottomRight.Y;
        body.LocalPosition += new Vector2(dx, dy);
    }
}
