using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Lists;

/// <summary>Insets a full-width element on both sides by the device's larger side notch, computed once per run.</summary>
public sealed class ScreenScaler : Component
{
    public static bool safeAreaCalculated;
    public static float safeOffset;

    public Node rectTransform => Node;
    public Node? canvasRt;

    protected override void Awake()
    {
        canvasRt = Node.GetComponentInParent<Canvas>()?.Node;
    }

    protected override void Start() => SetReferenceResolution();

    public void SetReferenceResolution()
    {
        if (!safeAreaCalculated && canvasRt?.GetComponent<Canvas>() is { } canvas && Node.Loop is { } loop && loop.GetService<UiSystem>() is { } ui)
        {
            var safe = ui.SafeArea;
            var screenWidth = loop.ScreenSize.X;
            var left = safe.X;
            var right = screenWidth - (safe.X + safe.Width);
            safeOffset = Offset(left, right, screenWidth, canvas.Size.X);
            safeAreaCalculated = true;
        }
        // Left offset +inset, right offset -inset; the vertical offsets stay.
        var min = Node.AnchoredPosition - Node.SizeDelta * Node.Pivot;
        var max = Node.AnchoredPosition + Node.SizeDelta * (System.Numerics.Vector2.One - Node.Pivot);
        min.X = safeOffset;
        max.X = -safeOffset;
        Node.SizeDelta = max - min;
        Node.AnchoredPosition = min + Node.SizeDelta * Node.Pivot;
    }

    /// <summary>The larger side inset, in canvas units.</summary>
    public static float Offset(float leftPixels, float rightPixels, float screenWidthPixels, float canvasWidth) =>
        screenWidthPixels <= 0 ? 0 : Math.Max(leftPixels, rightPixels) * canvasWidth / screenWidthPixels;
}
