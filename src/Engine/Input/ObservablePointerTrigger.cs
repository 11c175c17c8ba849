using Engine.Core;
using R3;

namespace Engine.Input;

/// <summary>
/// Publishes the pointer events of its node as streams, for the node's lifetime (they complete when
/// the component is destroyed). Like any handler it takes the events it implements: drags that start
/// on it stop here unless a subscriber forwards them (to an enclosing scroll view, for example).
/// </summary>
public sealed class ObservablePointerTrigger : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ILongPressHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Subject<PointerEvent>? _down, _up, _click, _longPress, _potentialDrag, _beginDrag, _drag, _endDrag, _scroll;

    public Observable<PointerEvent> OnPointerDownAsObservable() => _down ??= new();
    public Observable<PointerEvent> OnPointerUpAsObservable() => _up ??= new();
    public Observable<PointerEvent> OnPointerClickAsObservable() => _click ??= new();
    public Observable<PointerEvent> OnLongPressAsObservable() => _longPress ??= new();
    public Observable<PointerEvent> OnInitializePotentialDragAsObservable() => _potentialDrag ??= new();
    public Observable<PointerEvent> OnBeginDragAsObservable() => _beginDrag ??= new();
    public Observable<PointerEvent> OnDragAsObservable() => _drag ??= new();
    public Observable<PointerEvent> OnEndDragAsObservable() => _endDrag ??= new();
    public Observable<PointerEvent> OnScrollAsObservable() => _scroll ??= new();

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => _down?.OnNext(e);
    void IPointerUpHandler.OnPointerUp(PointerEvent e) => _up?.OnNext(e);
    void IPointerClickHandler.OnPointerClick(PointerEvent e) => _click?.OnNext(e);
    void ILongPressHandler.OnLongPress(PointerEvent e) => _longPress?.OnNext(e);
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEvent e) => _potentialDrag?.OnNext(e);
    void IBeginDragHandler.OnBeginDrag(PointerEvent e) => _beginDrag?.OnNext(e);
    void IDragHandler.OnDrag(PointerEvent e) => _drag?.OnNext(e);
    void IEndDragHandler.OnEndDrag(PointerEvent e) => _endDrag?.OnNext(e);
    void IScrollHandler.OnScroll(PointerEvent e) => _scroll?.OnNext(e);

    protected internal override void OnDestroy()
    {
        foreach (var s in new[] { _down, _up, _click, _longPress, _potentialDrag, _beginDrag, _drag, _endDrag, _scroll })
        {
            s?.OnCompleted();
            s?.Dispose();
        }
    }
}
