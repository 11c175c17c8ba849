using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// The base of every item, hero, soul and player icon: click and long press, selection and claimed
/// marks, and drags passed on to a surrounding scroll view so that dragging across icons scrolls the
/// list and does not click.
/// </summary>
public class IconBase : Component, IPopInIcon
{
    public const string FrameAtlas = "Frame_Item";

    public ObservablePointerTrigger? trigger;
    /// <summary>Long presses; the pointer trigger's own when not set.</summary>
    public ObservablePointerTrigger? longPressTrigger;
    public FadeGroup? canvasGroup;
    public Image? empty;
    public Node? content;
    public Image? selected;
    public Node? claimed;
    public Node? tick;
    public Action? _onClickAction;
    public Action? _onLongPointerDownAction;
    public Observable<Unit>? currAnim { get; set; }
    public bool beingDrag;

    public Node rectTransform => Node;

    protected override void Start()
    {
        beingDrag = false;
        trigger ??= Node.GetOrAddComponent<ObservablePointerTrigger>();
        UiSprites.Load(FrameAtlas, "Frame_Item_Slot", empty);
        UiSprites.Load(FrameAtlas, "Bag_Selected", selected);
        trigger.OnPointerClickAsObservable().Subscribe(_ =>
        {
            if (!beingDrag) _onClickAction?.Invoke();
        }).AddTo(this);
        (longPressTrigger ?? trigger).OnLongPressAsObservable().Subscribe(_ => _onLongPointerDownAction?.Invoke()).AddTo(this);
        // A host that took its inner icon's trigger leaves the forwarding to the inner icon (once is enough).
        if (trigger.Node == Node && Node.Parent?.GetComponentInParent<ScrollRect>() is { } scroll)
            DragForwarding.To(scroll, trigger, this, begin: () => beingDrag = true, end: () => beingDrag = false);
    }

    /// <summary>Local scale (scaleX, scaleY); with <paramref name="isInitAlpha"/> the fade group is opaque and back at its place.</summary>
    public void Setup(float scaleX, float scaleY, bool isInitAlpha)
    {
        Node.LocalScale = new Vector2(scaleX, scaleY);
        if (isInitAlpha && canvasGroup != null)
        {
            canvasGroup.Alpha = 1;
            canvasGroup.Node.LocalPosition = Vector2.Zero;
        }
    }

    public void SetSelected(bool isSelected) => selected?.Node.SetActive(isSelected);

    /// <summary>The claimed overlay follows the argument; the tick shows either way.</summary>
    public void SetClaimed(bool isClaimed)
    {
        claimed?.SetActive(isClaimed);
        tick?.SetActive(true);
    }

    /// <summary>Shows the claimed overlay and hides the tick, whatever the argument.</summary>
    public void SetDim(bool isDim)
    {
        claimed?.SetActive(true);
        tick?.SetActive(false);
    }

    public virtual void UpdateAmount(long amount) { }

    protected override void OnDestroy()
    {
        if (canvasGroup != null) canvasGroup.Node.KillTweens();
    }
}

/// <summary>Passes the drag and scroll events of a widget to the scroll view it lies in.</summary>
public static class DragForwarding
{
    public static void To(ScrollRect scroll, ObservablePointerTrigger trigger, Component owner, Action? begin = null, Action? end = null)
    {
        trigger.OnInitializePotentialDragAsObservable().Subscribe(scroll.OnInitializePotentialDrag).AddTo(owner);
        trigger.OnBeginDragAsObservable().Subscribe(e => { begin?.Invoke(); scroll.OnBeginDrag(e); }).AddTo(owner);
        trigger.OnDragAsObservable().Subscribe(scroll.OnDrag).AddTo(owner);
        trigger.OnEndDragAsObservable().Subscribe(e => { scroll.OnEndDrag(e); end?.Invoke(); }).AddTo(owner);
        trigger.OnScrollAsObservable().Subscribe(scroll.OnScroll).AddTo(owner);
    }
}
