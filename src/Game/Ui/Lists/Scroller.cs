/*
 * Drives a scroll view's content through its anchored X: page i rests at -width * (i + 1), or at
 * -width * i when manual is set. Setup relies on the page step that Awake reads from the grid, and
 * creates the pages; Update then handles drag, swipe and timer, in that order. All three move
 * through MoveTo, which stops the previous ScrollTo routine before starting another. A finished
 * ScrollTo corrects the position, swapping an end copy for its real page, then stores and emits
 * currentIndex.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui.Lists;

/// <summary>
/// A horizontal carousel of equal pages, one in view: it wraps from the last page to the first
/// (a copy of each end page sits beyond the other end), can advance by itself, snaps to the nearest
/// page after a drag and turns a quick swipe into a page change.
/// </summary>
public sealed class Scroller : Component
{
    public delegate void OnCellUpdate(Node go, object? data);

    /// <summary>Seconds a press may last and still count as a swipe.</summary>
    public const float SwipeTime = 0.3f;
    /// <summary>A swipe's horizontal length in screen pixels, exclusive bounds.</summary>
    public const float SwipeMin = 50, SwipeMax = 1000;

    /// <summary>
    /// When set, positions carry no offset for a leading copy, and moves stop at the ends instead
    /// of wrapping.
    /// </summary>
    public bool manual;
    public bool autoRoll;
    /// <summary>
    /// An interval despite its name: the seconds between automatic advances.
    /// </summary>
    public float rollFreq = 5;
    public float timer;
    public Node content = null!;
    public float scrollSpeed = 1000;
    /// <summary>Emits the index of the page in view after every scroll.</summary>
    public readonly Subject<int> OnBannerSelected = new();
    public float height;
    /// <summary>
    /// The step from one page to the next, spacing included; all position arithmetic uses it.
    /// </summary>
    public float width;
    public ScrollRect scroll = null!;
    public GridLayoutGroup grid = null!;
    public bool dragging;
    /// <summary>
    /// Updated when a scroll finishes, so during a drag or an unfinished scroll it still holds the
    /// earlier page.
    /// </summary>
    public int currentIndex;
    public List<object?> data = new();
    public UiTemplate? prefab;
    public OnCellUpdate? onCellUpdate;
    public IDisposable? scrollTask;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    public bool isSwiping;

    bool _wasDown;
    double _pressTime;

    /// <summary>Builds a carousel: a clipped horizontal scroll view of one page, its content with a one-row grid, and the carousel.</summary>
    public static Scroller Build(string name, Vector2 pageSize, float spacing = 0)
    {
        Node view = UI.Node(name).Size(pageSize.X, pageSize.Y).Clip();
        var scrollRect = view.AddComponent(new ScrollRect { Horizontal = true, Vertical = false, Inertia = false });
        // Anchored and pivoted at the left edge, so X is 0 at the first child and grows negative
        // toward later pages.
        Node contentNode = UI.Node("Content").Anchor(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Size(pageSize.X, 0).Under(view);
        contentNode.AddComponent(new GridLayoutGroup
        {
            CellSize = pageSize,
            Spacing = new Vector2(spacing, 0),
            Constraint = GridConstraint.FixedRowCount,
            ConstraintCount = 1,
            StartAxis = GridAxis.Vertical,
        });
        scrollRect.Content = contentNode;
        // The content is set before the component is added because Awake reads the grid from it.
        var scroller = new Scroller { content = contentNode };
        view.AddComponent(scroller);
        return scroller;
    }

    protected override void Awake()
    {
        grid = content.GetComponent<GridLayoutGroup>()!;
        scroll = Node.GetComponent<ScrollRect>()!;
        width = grid.CellSize.X + grid.Spacing.X;
        height = grid.CellSize.Y + grid.Spacing.Y;
    }

    int N => data.Count;

    public void Setup(List<object?> data, UiTemplate prefab, OnCellUpdate onCellUpdate)
    {
        this.data = data;
        this.prefab = prefab;
        this.onCellUpdate = onCellUpdate;
        if (N == 1)
        {
            // A single page gets no copies, and neither dragging nor rolling.
            content.SizeDelta = new Vector2(width, content.SizeDelta.Y);
            InstantiateItem(data[0]);
            scroll.Enabled = false;
            autoRoll = false;
            return;
        }
        if (N == 0) return;
        content.SizeDelta = new Vector2(width * (N + 2), content.SizeDelta.Y);
        // Creation order is page order: three records give 2, 0, 1, 2, 0, so the start position of
        // -width shows record 0.
        InstantiateItem(data[N - 1]);
        foreach (var record in data) InstantiateItem(record);
        InstantiateItem(data[0]);
        content.AnchoredPosition = new Vector2(-width, 0);
    }

    public void InstantiateItem(object? record)
    {
        var page = prefab!.Instantiate(null, content);
        onCellUpdate?.Invoke(page, record);
    }

    protected override void Update()
    {
        // Manual mode keeps running without records, since its limits come from the content's
        // width and not from the data.
        if (N <= 1 && !manual) return;
        FollowDrag();
        Swipe();
        if (!autoRoll) return;
        timer += Time.DeltaTime;
        if (timer > rollFreq)
        {
            MoveToIndex(currentIndex + 1);
            timer = 0;
        }
    }

    // The view's own drag moves the content; when it ends, the carousel snaps to the nearest page.
    void FollowDrag()
    {
        if (scroll.IsDragging)
        {
            dragging = true;
            timer = 0;
            return;
        }
        if (!dragging) return;
        dragging = false;
        // currentIndex is untouched here, so a swipe handled later in the same frame still counts
        // from the page before the drag and replaces this snap.
        var target = new Vector2(content.AnchoredPosition.X + GetDiff(), 0);
        if (manual)
        {
            // With width 400 and content 1200, a target of -1200 lies past the end and becomes
            // -800, the last page.
            if (target.X >= 0) target = Vector2.Zero;
            else if (target.X <= -ContentWidth) target = new Vector2(width - ContentWidth, 0);
        }
        MoveTo(target);
    }

    void Swipe()
    {
        if (Loop.GetService<InputSystem>() is not { } input) return;
        var down = input.IsPointerDown;
        var pos = input.PointerPosition;
        if (down && !_wasDown)
        {
            if (Node.WorldBounds is var r && pos.X >= r.X && pos.X < r.XMax && pos.Y >= r.Y && pos.Y < r.YMax)
            {
                firstPressPos = pos;
                isSwiping = true;
                _pressTime = Time.UnscaledTime;
            }
            else isSwiping = false;
        }
        // Checked before the release below, so a press held too long is dropped even when it ends
        // in this frame.
        if (isSwiping && Time.UnscaledTime - _pressTime > SwipeTime) isSwiping = false;
        if (!down && _wasDown)
        {
            if (isSwiping)
            {
                secondPressPos = pos;
                currentSwipe = secondPressPos - firstPressPos;
                if (secondPressPos != firstPressPos)
                {
                    var dx = MathF.Abs(currentSwipe.X);
                    Logger.Debug("Math.Abs(currentSwipe.x): " + dx);
                    if (dx > SwipeMin && dx < SwipeMax) MoveToIndex(currentSwipe.X < 0 ? currentIndex + 1 : currentIndex - 1);
                }
            }
            isSwiping = false;
        }
        _wasDown = down;
    }

    float ContentWidth => content.Size.X;

    /// <summary>The move from the content's position to the nearest page boundary.</summary>
    public float GetDiff()
    {
        // With width 400, X = -500 gives a = 100 and a move of +100 to -400; X = -700 gives a =
        // 300 and -100, to -800.
        var a = MathF.Abs(content.AnchoredPosition.X) % width;
        return width - a >= width / 2 ? a : -(width - a);
    }

    public void MoveToIndex(int index)
    {
        float x;
        if (manual)
        {
            if (index < 0 || ContentWidth <= width * index) return;
            // Indices -1 and N are valid in wrapping mode: they lead to the end copies at 0 and
            // -width * (N + 1).
            x = -width * index;
        }
        else x = -width * (index + 1);
        MoveTo(new Vector2(x, 0));
    }

    public void MoveTo(Vector2 target)
    {
        scrollTask?.Dispose();
        var routine = StartRoutine(ScrollTo(target));
        scrollTask = Disposable.Create(routine.Stop).AddTo(this);
    }

    public IEnumerator ScrollTo(Vector2 target)
    {
        scroll.StopMovement();
        while (true)
        {
            var pos = content.AnchoredPosition;
            var d = Vector2.Distance(pos, target);
            // The fraction gives a constant speed whatever the distance; the zero case avoids
            // dividing by zero.
            var f = d <= 0 ? 1f : Math.Clamp(Time.DeltaTime * scrollSpeed / d, 0f, 1f);
            content.AnchoredPosition = Vector2.Lerp(pos, target, f);
            yield return null;
            // Tests the distance from before this step, so the loop runs once more after arriving.
            if (d <= 0) break;
        }
        var x = content.AnchoredPosition.X;
        if (manual)
        {
            if (x >= 0) content.AnchoredPosition = Vector2.Zero;
            else if (x <= -ContentWidth) content.AnchoredPosition = new Vector2(width - ContentWidth, 0);
        }
        else
        {
            // The copy and the real page look alike, so the jump is unseen: with three pages of
            // 400, X = 0 becomes -1200, the real last page.
            if (x >= 0) content.AnchoredPosition = new Vector2(-N * width, 0);
            else if (x <= -width * (N + 1)) content.AnchoredPosition = new Vector2(-width, 0);
        }
        currentIndex = GetSelectedIndex();
        OnBannerSelected.OnNext(currentIndex);
    }

    public int GetSelectedIndex()
    {
        var x = content.AnchoredPosition.X;
        // With width 400, X = -1200 gives |-800 / 400| = 2 when wrapping; the cast drops any
        // fraction.
        return (int)MathF.Abs(manual ? x / width : (x + width) / width);
    }

    protected override void OnDestroy() => OnBannerSelected.Dispose();
}
