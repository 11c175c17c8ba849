using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Game.Ui.Lists;

/// <summary>Passes drags that start on an element (a button, an inner list) to the scroll view around it.</summary>
public sealed class ScrollSupport : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? targetScrollRect;

    protected override void Start()
    {
        targetScrollRect ??= Node.Parent?.GetComponentInParent<ScrollRect>();
    }

    public void OnInitializePotentialDrag(PointerEvent e) => targetScrollRect?.OnInitializePotentialDrag(e);
    public void OnBeginDrag(PointerEvent e) => targetScrollRect?.OnBeginDrag(e);
    public void OnDrag(PointerEvent e) => targetScrollRect?.OnDrag(e);
    public void OnEndDrag(PointerEvent e) => targetScrollRect?.OnEndDrag(e);
}
