using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Ui;
using Game.Data.Economy;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// The overlay of every guided tutorial step: a dark layer with an optional cut-out, a message box, a
/// picture of the control to press above the dark layer, and pointers. It decides where a tap goes:
/// only to a shown click target (circle or square), or anywhere; either way the popup closes and the
/// step's action runs.
/// </summary>
public sealed partial class TutorDialogPopup : PopupContainer, ITutorDialogPopup
{
    public Node? shadowLayer;
    public Node? dialogObj;
    /// <summary>The box's 點擊繼續 and its tap, there only while a tap beside the targets goes on.</summary>
    public Node? tapHint;
    public Button? dialogButton;
    public Text? msgBoxText;
    public Node? cloneObjectPlane;
    public Node? pointerObj;
    public CommonButton? circleBtn, squareBtn;
    public Node? hand, arrow, drag;

    Action? _clickAction;
    // Each pointer's own turn, to which SetPointer adds its angle.
    float _handTurn, _arrowTurn, _dragTurn;

    public TutorDialogPopup(IServiceProvider diContainer) : base(diContainer)
    {
        closeOnBlack = true;
        isFullPagebuttonActive = true;
    }

    protected override void Awake()
    {
        _handTurn = hand?.Rotation ?? 0;
        _arrowTurn = arrow?.Rotation ?? 0;
        _dragTurn = drag?.Rotation ?? 0;
        circleBtn?.OnClickAction.Subscribe(_ => OnClickTarget()).AddTo(this);
        squareBtn?.OnClickAction.Subscribe(_ => OnClickTarget()).AddTo(this);
    }

    // A tap on a click target: the popup closes first, then the step's action runs.
    void OnClickTarget()
    {
        if (IsClosing) return;
        var action = _clickAction;
        OnClose();
        action?.Invoke();
    }

    /// <summary>A tap on the message box: the background's tap when taps go to the background; nothing while a click target shows.</summary>
    public void OnClickDialog()
    {
        if (IsClosing || !isFullPagebuttonActive) return;
        onFullPageBtnClicked?.Invoke();
        OnClose();
    }

    public void InitialSetup()
    {
        SetShadowLayer(Vector2.Zero, Vector2.Zero);
        dialogObj?.SetActive(false);
        pointerObj?.SetActive(false);
    }

    public void SetDialog(string msg, Vector2 dialogObjPos)
    {
        if (dialogObj == null) return;
        dialogObj.SetActive(true);
        // Positions laid out for a wider screen would put the message out of sight: it stays whole on the canvas.
        dialogObj.AnchoredPosition = KeepInside(dialogObjPos, dialogObj.SizeDelta, uiManager.popupCanvas.Size);
        if (msgBoxText != null) msgBoxText.Value = msg;
    }

    /// <summary>
    /// The centre of a box of <paramref name="box"/> units nearest <paramref name="pos"/> that keeps it and a margin (the
    /// guide's emblem stands out of its corner) inside a canvas (centre origin).
    /// </summary>
    public static Vector2 KeepInside(Vector2 pos, Vector2 box, Vector2 canvas, float margin = 24)
    {
        if (canvas.X <= 0 || canvas.Y <= 0) return pos;
        var half = Vector2.Max(Vector2.Zero, (canvas - box) / 2 - new Vector2(margin));
        return Vector2.Clamp(pos, -half, half);
    }

    public void SetShadowLayer(Vector2 pos, Vector2 deltaSize)
    {
        if (shadowLayer == null) return;
        shadowLayer.AnchoredPosition = pos;
        shadowLayer.SizeDelta = deltaSize;
    }

    public Vector3 ConvertTutorElementPosition(Node targetObj)
    {
        var canvas = uiManager.popupCanvas.Size;
        var screen = Node.Loop?.ScreenSize ?? canvas;
        var p = CanvasPosition(targetObj.WorldBounds.Center, canvas, screen);
        return new Vector3(p, 0);
    }

    /// <summary>
    /// Where a screen point (pixels, y down) lies in a canvas of <paramref name="canvas"/> layout units
    /// over a screen of <paramref name="screen"/> pixels: origin at the centre, y up.
    /// </summary>
    public static Vector2 CanvasPosition(Vector2 screenPoint, Vector2 canvas, Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return Vector2.Zero;
        return new Vector2(canvas.X * screenPoint.X / screen.X - canvas.X * 0.5f, canvas.Y * 0.5f - canvas.Y * screenPoint.Y / screen.Y);
    }

    public Node? CloneTutorElement(Node targetObj, Vector3 targetObjPos)
    {
        var parent = cloneObjectPlane ?? Node;
        var clone = new Node(targetObj.Name + "(Clone)");
        clone.SetParent(parent);
        clone.AnchorMin = clone.AnchorMax = clone.Pivot = new Vector2(0.5f, 0.5f);
        clone.AnchoredPosition = new Vector2(targetObjPos.X, targetObjPos.Y);
        var screen = Node.Loop?.ScreenSize ?? Vector2.One;
        var canvas = uiManager.popupCanvas.Size;
        var bounds = targetObj.WorldBounds;
        clone.SizeDelta = screen.X > 0 && screen.Y > 0
            ? new Vector2(bounds.Width * canvas.X / screen.X, bounds.Height * canvas.Y / screen.Y)
            : bounds.Size;
        clone.AddComponent(new TutorElementPicture { target = targetObj, RaycastTarget = false });
        return clone;
    }

    public void SetPointer(bool circleOn, Vector3 circlePos, Vector3 circleScale, bool squareOn, Vector3 squarePos, Vector3 squareScale,
        bool handOn, Vector3 handPos, Vector3 handRotation, Vector3 handScale, bool arrowOn, Vector3 arrowPos, Vector3 arrowRotation,
        Vector3 arrowScale, bool dragOn, Vector3 dragaPos, Vector3 dragRotation, Vector3 dragScale)
    {
        pointerObj?.SetActive(true);
        Place(circleBtn?.Node, circleOn, circlePos, circleScale);
        Place(squareBtn?.Node, squareOn, squarePos, squareScale);
        Place(hand, handOn, handPos, handScale, _handTurn + handRotation.Z);
        Place(arrow, arrowOn, arrowPos, arrowScale, _arrowTurn + arrowRotation.Z);
        Place(drag, dragOn, dragaPos, dragScale, _dragTurn + dragRotation.Z);
    }

    static void Place(Node? node, bool on, Vector3 pos, Vector3 scale, float? rotation = null)
    {
        if (node == null) return;
        node.SetActive(on);
        if (!on) return;
        node.AnchoredPosition = new Vector2(pos.X, pos.Y);
        node.LocalScale = PointerScale(scale);
        if (rotation is { } r) node.Rotation = r;
    }

    /// <summary>A scale left out (x and y zero) is (1, 1); any other is taken as its x and y.</summary>
    public static Vector2 PointerScale(Vector3 scale) => scale.X * scale.X + scale.Y * scale.Y < 1e-10f ? Vector2.One : new Vector2(scale.X, scale.Y);

    bool CircleShown => circleBtn is { Node.ActiveSelf: true } && pointerObj is { ActiveSelf: true };
    bool SquareShown => squareBtn is { Node.ActiveSelf: true } && pointerObj is { ActiveSelf: true };

    public void SetClickAction(Action actionCallback, bool ForceUsingBackgroundBtn)
    {
        _clickAction = actionCallback;
        var mode = ClickMode(CircleShown, SquareShown, ForceUsingBackgroundBtn);
        closeOnBlack = mode.closeOnBlack;
        isFullPagebuttonActive = mode.isFullPagebuttonActive;
        onFullPageBtnClicked = mode.backgroundRunsAction ? actionCallback : null;
        // A lesson that waits for its target's tap (or a drag) says no 點擊繼續, and its box takes no tap that does nothing.
        tapHint?.SetActive(isFullPagebuttonActive);
        if (dialogButton != null) dialogButton.Interactable = isFullPagebuttonActive;
    }

    /// <summary>
    /// Where taps go: forced, or with no click target shown, the background runs the action (and closes);
    /// otherwise only the click targets do.
    /// </summary>
    public static (bool closeOnBlack, bool isFullPagebuttonActive, bool backgroundRunsAction) ClickMode(bool circleShown, bool squareShown, bool force) =>
        force || !(circleShown || squareShown) ? (true, true, true) : (false, false, false);

    public override IEnumerator OpenPopup()
    {
        yield return base.OpenPopup();
        // With a click target the dark layer swallows taps beside it; in background mode they pass to the full-page button.
        if (shadowLayer == null) yield break;
        foreach (var child in shadowLayer.Children)
            if (child.GetComponent<Graphic>() is { } g) g.RaycastTarget = !isFullPagebuttonActive;
    }
}

/// <summary>
/// A picture of another node's tree, drawn where this node is: the tree is drawn into a render target
/// each frame and its screen rectangle copied here. It takes no input; the original stays where it is.
/// </summary>
public sealed class TutorElementPicture : Graphic
{
    public Node? target;
    IRenderTexture? _picture;

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (ctx.IsEffectPass || ctx.Ui is not { } ui || target is not { IsDestroyed: false } source) return;
        var r = ctx.Renderer;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (_picture == null || _picture.Width != r.Width || _picture.Height != r.Height)
        {
            _picture?.Dispose();
            _picture = r.CreateRenderTexture(r.Width, r.Height);
        }
        r.BeginRenderTexture(_picture, Color.Clear);
        try { ui.DrawSubtree(r, source); }
        finally { r.EndRenderTexture(); }
        var from = source.WorldBounds;
        if (from.IsEmpty) return;
        r.DrawTexture(_picture, from, ctx.Place(Node.WorldBounds), ctx.Resolve(DrawColor));
    }

    protected override void OnDestroy()
    {
        _picture?.Dispose();
        _picture = null;
    }
}
