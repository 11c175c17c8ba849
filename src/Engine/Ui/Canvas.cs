using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The root of a UI tree, on a top-level node. It maps the tree's layout space (y up, units of the
/// reference layout when a <see cref="CanvasScaler"/> is present) onto the window, so that every
/// node's <see cref="Node.LocalToWorld"/> lands in screen pixels (y down). Canvases draw in
/// ascending <see cref="SortingOrder"/>; ties keep sibling order.
/// </summary>
public sealed class Canvas : Component
{
    int _sortingOrder;
    float _scaleFactor = 1f;
    Vector2 _appliedScreen;
    float _appliedScale;
    bool _applied;

    /// <summary>Draw order among canvases: higher draws later (on top) and is hit first.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Layout units to screen pixels. Set by the <see cref="CanvasScaler"/> when there is one.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value > 0 ? value : 1f; Refresh(); }
    }

    /// <summary>The canvas size in layout units (the window divided by the scale).</summary>
    public Vector2 Size => Node.LocalRect.Size;

    /// <summary>The safe area's insets in layout units: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) SafeInsets
    {
        get
        {
            var loop = Node.Loop;
            if (loop?.GetService<UiSystem>() is not { } ui) return default;
            var screen = loop.ScreenSize;
            var safe = ui.SafeArea;
            float s = _scaleFactor;
            return (safe.X / s, (screen.Y - safe.YMax) / s, (screen.X - safe.XMax) / s, safe.Y / s);
        }
    }

    protected internal override void OnEnable() => Refresh();

    /// <summary>Recomputes the scale and the mapping onto the window (the UI system calls it every frame; cheap when nothing changed).</summary>
    public void Refresh()
    {
        if (Node?.Loop is not { } loop || Node.Parent != loop.Root) return;
        var screen = loop.ScreenSize;
        if (Node.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler) _scaleFactor = scaler.ScaleFor(screen);
        if (_applied && screen == _appliedScreen && _scaleFactor == _appliedScale) return;
        _applied = true;
        _appliedScreen = screen;
        _appliedScale = _scaleFactor;
        float s = _scaleFactor;
        var size = screen / s;
        // Layout space is y-up from the bottom-left; the screen is y-down from the top-left.
        var toScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0, screen.Y);
        Node.SetLayoutOverride(new Rect(0, 0, size.X, size.Y), toScreen);
    }

    internal void Invalidate() { _applied = false; Refresh(); }
}

public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and the height (<see cref="CanvasScaler.Match"/>: 0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference layout stays visible: the smaller of the two scales.</summary>
    Expand,
    /// <summary>The reference layout covers the window: the larger of the two scales.</summary>
    Shrink,
}

/// <summary>Scales a canvas so that the reference layout (720×1280 portrait) fits any window.</summary>
public sealed class CanvasScaler : Component
{
    Vector2 _reference = new(720, 1280);
    ScreenMatchMode _mode = ScreenMatchMode.Expand;
    float _match;

    public Vector2 ReferenceResolution { get => _reference; set { _reference = value; Changed(); } }
    public ScreenMatchMode MatchMode { get => _mode; set { _mode = value; Changed(); } }
    /// <summary>0 matches the width, 1 the height, in between blends (logarithmically).</summary>
    public float Match { get => _match; set { _match = Math.Clamp(value, 0, 1); Changed(); } }

    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || _reference.X <= 0 || _reference.Y <= 0) return 1f;
        float sx = screen.X / _reference.X, sy = screen.Y / _reference.Y;
        return _mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), _match)),
        };
    }

    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();

    void Changed()
    {
        if (Node?.GetComponent<Canvas>() is { } canvas) canvas.Invalidate();
    }
}
