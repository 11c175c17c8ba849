using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Game.Ui;

/// <summary>
/// Turns a horizontal scroll view into pages that snap one at a time, with optional arrows and a
/// row of dots. While dragging, the page whose centre comes within <see cref="SnapDistance"/> of the
/// view's centre becomes current; the drag's end scrolls it to the centre.
/// </summary>
public sealed class UIPageView : Component
{
    /// <summary>Horizontal distance (layout units) within which a page's centre counts as centred.</summary>
    public const float SnapDistance = 7f;

    public ScrollRect? scrollRect;
    public PageViewSlider? pageViewSlider;
    public CommonButton? nextPageButton, prevPageButton;
    public readonly List<Node> pageCells = new();
    public Node? currCell;
    public readonly ReactiveProperty<int> currPageIndex = new(0);

    protected override void Start()
    {
        scrollRect ??= Node.GetComponent<ScrollRect>();
        if (scrollRect == null) return;
        scrollRect.Horizontal = true;
        scrollRect.Vertical = false;
        scrollRect.OnValueChanged.Subscribe(OnValueChanged).AddTo(this);
        if (pageCells.Count == 0 && scrollRect.Content != null) pageCells.AddRange(scrollRect.Content.Children);
        currCell ??= pageCells.FirstOrDefault();
        nextPageButton?.OnClickAction.Subscribe(_ => ScrollToNextPage()).AddTo(this);
        prevPageButton?.OnClickAction.Subscribe(_ => ScrollToPrevPage()).AddTo(this);
        currPageIndex.Subscribe(i =>
        {
            pageViewSlider?.SetPage(i);
            UpdateArrow();
        }).AddTo(this);
        currPageIndex.Value = currCell == null ? -1 : pageCells.IndexOf(currCell);
        foreach (var page in pageCells) ForwardDrags(page, scrollRect);
    }

    void ForwardDrags(Node page, ScrollRect scroll)
    {
        var trigger = page.GetComponent<ObservablePointerTrigger>() ?? page.AddComponent(new ObservablePointerTrigger());
        trigger.OnInitializePotentialDragAsObservable().Subscribe(scroll.OnInitializePotentialDrag).AddTo(this);
        trigger.OnBeginDragAsObservable().Subscribe(scroll.OnBeginDrag).AddTo(this);
        trigger.OnDragAsObservable().Subscribe(scroll.OnDrag).AddTo(this);
        trigger.OnScrollAsObservable().Subscribe(scroll.OnScroll).AddTo(this);
        trigger.OnEndDragAsObservable().Subscribe(e =>
        {
            scroll.OnEndDrag(e);
            scroll.StopMovement();
            if (currCell == null) return;
            StartRoutine(ScrollViewFocusFunctions.ScrollToItem(scroll, currCell, 0.3f));
            currPageIndex.Value = pageCells.IndexOf(currCell);
        }).AddTo(this);
    }

    public void OnValueChanged(Vector2 position)
    {
        if (scrollRect?.Content is not { } content) return;
        var view = scrollRect.Viewport ?? scrollRect.Node;
        var x0 = view.LocalRect.Center.X;
        foreach (var child in content.Children)
        {
            var world = Vector2.Transform(child.LocalRect.Center, child.LocalToWorld);
            var x = view.WorldToLocal(world)?.X ?? float.NaN;
            if (MathF.Abs(x - x0) <= SnapDistance) currCell = child;
        }
    }

    /// <summary>Reads the pages again after a screen has filled the content.</summary>
    public void UpdateData()
    {
        pageCells.Clear();
        if (scrollRect?.Content != null) pageCells.AddRange(scrollRect.Content.Children);
        pageViewSlider?.SetPageCount(pageCells.Count);
    }

    public void ScrollToPage(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= pageCells.Count || scrollRect == null) return;
        currPageIndex.Value = pageIndex;
        currCell = pageCells[pageIndex];
        scrollRect.StopMovement();
        StartRoutine(ScrollViewFocusFunctions.ScrollToItem(scrollRect, currCell, 0.3f));
    }

    public void ScrollToNextPage()
    {
        if (currPageIndex.Value < pageCells.Count - 1) ScrollToPage(currPageIndex.Value + 1);
    }

    public void ScrollToPrevPage()
    {
        if (currPageIndex.Value > 0) ScrollToPage(currPageIndex.Value - 1);
    }

    public void UpdateArrow()
    {
        nextPageButton?.Node.SetActive(currPageIndex.Value < pageCells.Count - 1);
        prevPageButton?.Node.SetActive(currPageIndex.Value > 0);
    }

    protected override void OnDestroy() => currPageIndex.Dispose();
}

/// <summary>The row of page dots of a <see cref="UIPageView"/>.</summary>
public sealed class PageViewSlider : Component
{
    /// <summary>[0] the dot of another page, [1] the dot of the current page.</summary>
    public Sprite?[] scrollBarPointSprites = new Sprite?[2];
    public Node? pointParent;
    public Image[] pointImgs = [];

    public void SetPageCount(int count)
    {
        for (int i = 0; i < pointImgs.Length; i++) pointImgs[i].Node.SetActive(i < count);
    }

    public void SetPage(int pageIndex)
    {
        for (int i = 0; i < pointImgs.Length; i++) pointImgs[i].Sprite = scrollBarPointSprites[i == pageIndex ? 1 : 0];
    }
}

/// <summary>Repeats an action while held: the first time after <see cref="requiredFirstPressTime"/> (at least <see cref="requiredPressTime"/>), then every <see cref="requiredPressTime"/>.</summary>
public sealed class LongPressButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public event Action? onButtonPressed;
    public event Action? onButtonUp;
    public float requiredFirstPressTime;
    public float requiredPressTime;
    public bool isFirstPress;
    public bool isPointerDown;
    /// <summary>At least one repetition has fired during this press.</summary>
    public bool isPressing;
    public float pressingTimer;

    protected override void Start()
    {
        pressingTimer = 0;
        isFirstPress = true;
    }

    public void OnPointerDown(PointerEvent e) => isPointerDown = true;

    public void OnPointerUp(PointerEvent e) => OnPointerUp();

    /// <summary>Ends the press (the pointer came up, or the screen stops the repetition itself).</summary>
    public void OnPointerUp()
    {
        isPointerDown = false;
        if (!isPressing) return;
        pressingTimer = 0;
        isFirstPress = true;
        isPressing = false;
        onButtonUp?.Invoke();
    }

    public void ResetTimer() => pressingTimer = 0;

    protected override void Update()
    {
        if (!isPointerDown) return;
        pressingTimer += Time.DeltaTime;
        if ((pressingTimer >= requiredFirstPressTime - 1e-5f || !isFirstPress) && pressingTimer >= requiredPressTime - 1e-5f)
        {
            onButtonPressed?.Invoke();
            isPressing = true;
            isFirstPress = false;
            pressingTimer = 0;
        }
    }
}

/// <summary>Reports one long press per touch: <see cref="IntervalSecond"/> of real time held down.</summary>
public sealed class ObservableLongPointerDownTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public float IntervalSecond = 1f;
    public Action? OnDownAction;
    public Action? OnUpAction;
    Subject<Unit>? onLongPointerDown;
    public event Action? onLongClickEvent;
    double? raiseTime;

    public Observable<Unit> OnLongPointerDownAsObservable() => onLongPointerDown ??= new Subject<Unit>();

    public void OnPointerDown(PointerEvent e)
    {
        raiseTime = Loop.Time.UnscaledTime + IntervalSecond;
        OnDownAction?.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        raiseTime = null;
        OnUpAction?.Invoke();
    }

    protected override void Update()
    {
        if (raiseTime is not { } due || Loop.Time.UnscaledTime < due - 1e-6) return;
        raiseTime = null;
        onLongPointerDown?.OnNext(Unit.Default);
        onLongClickEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        onLongPointerDown?.OnCompleted();
        onLongPointerDown?.Dispose();
    }
}
