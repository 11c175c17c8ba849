using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui.Lists;

/// <summary>
/// A long list in a scroll view shown with a fixed window of cells: <see cref="number"/> visible cells
/// plus two lines. As the view scrolls, the cell that leaves the window moves to its other end and is
/// bound to the next record through <see cref="CellUpdateFunction"/>; nothing is created while scrolling.
/// The grid layout only gives cell size, spacing, padding and the constraint count: the list places
/// its cells itself (the layout group stays off, so it never undoes a move).
/// </summary>
public sealed class UIScrollModule : Component
{
    public enum ScrollViewType { Horizontal = 0, Vertical = 1 }

    /// <summary>Fills a cell from its record; called each time a cell is bound, also when it is rebound while scrolling.</summary>
    public delegate void OnCellUpdate(Node go, object? data);

    readonly IServiceProvider _diContainer;
    readonly UIMemoryPool? _uiMemoryPool;
    public readonly UIManager uiManager;

    public OnCellUpdate? CellUpdateFunction;
    public ScrollViewType scrollViewType = ScrollViewType.Vertical;
    public ScrollRect scrollView = null!;
    public GridLayoutGroup grid = null!;
    public Node objectPool = null!;
    /// <summary>Cells visible at once, raised to a multiple of the constraint count.</summary>
    public int number;
    public UiTemplate? gameObj;
    public readonly List<Node> objectList = new();
    public List<object?> dataList = new();
    /// <summary>The window start: cell <c>n mod K</c> shows record n.</summary>
    public int n;
    /// <summary>Each cell's place (its centre from the content's top-left corner) when the window starts at 0.</summary>
    public List<Vector2> objectListStartPosition = new();
    public float initVertPos = 1;
    public float scrollViewWidth;
    public float objectScaleX = 1, objectScaleY = 1;
    /// <summary>When given, cells are item icons spawned from this pool.</summary>
    public Func<Node>? itemIconPool;
    public float tempV, tempH;

    /// <summary>
    /// Each cell is drawn from a picture kept of it (<see cref="BufferedContainer"/>) while it is unchanged, also while
    /// the list scrolls; it is drawn anew after each binding and whenever something in it tells of a change. For cells
    /// whose graphics all tell of their changes (see the container); set before the list is filled. The cells then stand
    /// on whole pixels wherever the content scrolls to, so that every cell's parts sit alike within a pixel: the pictures of
    /// their panels and frames, made for one cell, serve the others, and a list stopped between pixels seldom needs new pictures.
    /// </summary>
    public bool keepCellPictures;

    /// <summary>The word the list shows in its middle while it has no record (see <see cref="SayWhenEmpty"/>).</summary>
    public Node? emptyWord;

    // How far the cells stand off their places (in the content's units): the part of a pixel the content's origin lies at, undone.
    Vector2 _pixelShift;

    bool _placing;
    IDisposable? _cellAnimation;

    public UIScrollModule(IServiceProvider diContainer, UIManager uiManager, UIMemoryPool? uiMemoryPool = null)
    {
        _diContainer = diContainer;
        this.uiManager = uiManager;
        _uiMemoryPool = uiMemoryPool;
    }

    /// <summary>K, the number of cells the window holds.</summary>
    public int CellCount => number + 2 * C;

    int C => Math.Max(1, grid.ConstraintCount);
    bool Vertical => scrollViewType == ScrollViewType.Vertical;
    Node Content => grid.Node;
    float Pitch => Vertical ? grid.CellSize.Y + grid.Spacing.Y : grid.CellSize.X + grid.Spacing.X;

    protected override void Awake()
    {
        grid.Enabled = false;
    }

    protected override void Start()
    {
        scrollViewWidth = scrollView.Node.Size.X;
        scrollView.OnValueChanged.Subscribe(v => OnValueChange(v)).AddTo(this);
    }

    /// <summary>
    /// Builds a list: a clipped scroll view of <paramref name="viewSize"/>, its content with the grid
    /// parameters, a hidden pool node, and the module on the scroll view's node.
    /// </summary>
    public static UIScrollModule Build(TemplateContext ctx, string name, Vector2 viewSize, Vector2 cellSize, Vector2 spacing, Padding padding,
        int constraintCount = 1, ScrollViewType type = ScrollViewType.Vertical)
    {
        var vertical = type == ScrollViewType.Vertical;
        Node view = UI.Node(name).Size(viewSize.X, viewSize.Y).Clip();
        var scroll = view.AddComponent(new ScrollRect { Vertical = vertical, Horizontal = !vertical });
        Node content = UI.Node("Content").Anchor(vertical ? new Vector2(0, 1) : new Vector2(0, 0), vertical ? new Vector2(1, 1) : new Vector2(0, 1))
            .Pivot(0, 1).Size(0, 0).Under(view);
        var grid = content.AddComponent(new GridLayoutGroup
        {
            CellSize = cellSize,
            Spacing = spacing,
            Padding = padding,
            Constraint = vertical ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount,
            ConstraintCount = constraintCount,
        });
        scroll.Content = content;
        Node pool = UI.Node("ObjectPool").Active(false).Under(view);
        var module = ctx.Add<UIScrollModule>(view);
        module.scrollView = scroll;
        module.grid = grid;
        module.objectPool = pool;
        module.scrollViewType = type;
        return module;
    }

    /// <summary>
    /// Gives the list a word, in the middle of its view, shown whenever it holds no record: why it is empty, so that
    /// an empty list never reads as a list that failed to fill.
    /// </summary>
    public UIScrollModule SayWhenEmpty(string text)
    {
        emptyWord ??= Game.Ui.Theme.Themed.Label("EmptyWord", "", Game.Ui.Theme.TextRole.Secondary, TextAnchor.MiddleCenter)
            .Stretch(20, 20, 20, 20).Under(Node).Node;
        var label = emptyWord.GetComponent<Text>()!;
        label.Value = text;
        label.Wrap = true;
        emptyWord.SetActive(dataList.Count == 0);
        return this;
    }

    // ---------- filling ----------

    /// <summary>First filling: sizes the content, creates (or takes back) the cells and binds them.</summary>
    public void SetData(int number, UiTemplate gameObj, List<object?> dataList, OnCellUpdate cellUpdate, float scale = 1f, bool withAnimation = false, Func<Node>? itemIconPool = null)
    {
        if (grid.ConstraintCount != 0 && number % C != 0) number += C - number % C;
        this.number = number;
        this.gameObj = gameObj;
        this.dataList = dataList;
        CellUpdateFunction = cellUpdate;
        this.itemIconPool = itemIconPool;

        ResetScrollViewPosition();
        ReCalculateContentSize();
        if (!withAnimation)
        {
            var k = CellCount;
            for (int i = 0; i < k; i++)
            {
                Node cell;
                if (itemIconPool != null)
                {
                    cell = itemIconPool();
                    cell.SetActive(true);
                    cell.SetParent(Content);
                    cell.LocalPosition = Vector2.Zero;
                }
                else if (i < objectList.Count)
                {
                    // A filled-again list takes its own cells back in their order: the window's arithmetic places
                    // cell i at place i, so a cell taken in the pool's order would land at another's place.
                    cell = objectList[i];
                    cell.SetParent(Content);
                }
                else cell = NewCell();
                if (i == 0) FitScale(cell);
                if (!objectList.Contains(cell)) objectList.Add(cell);
                Bind(cell, i);
            }
        }
        SaveObjectListStartPosition();
        PlaceAtStart();
        uiManager.StartRoutine(SetInitPosition());
    }

    Node NewCell() =>
        _uiMemoryPool?.SpawnPoolObject(gameObj!, Content) ?? gameObj!.Instantiate(_uiMemoryPool != null ? _diContainer : null, Content);

    // Binds a cell; a kept picture of it is drawn anew, whatever the binding changed.
    void UpdateCell(Node cell, object? data)
    {
        if (keepCellPictures && cell.GetComponent<BufferedContainer>() == null) cell.AddComponent<BufferedContainer>();
        CellUpdateFunction?.Invoke(cell, data);
        cell.InvalidateDrawing();
    }

    // Cells are scaled down to fit the grid cell, never up.
    void FitScale(Node cell)
    {
        var size = cell.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        objectScaleX = Math.Min(grid.CellSize.X / size.X, 1f);
        objectScaleY = Math.Min(grid.CellSize.Y / size.Y, 1f);
    }

    // A cell within the records is scaled and bound; one past them rests under the pool.
    void Bind(Node cell, int index, bool callback = true)
    {
        cell.LocalScale = new Vector2(objectScaleX, objectScaleY);
        if (index < dataList.Count)
        {
            if (cell.Parent != Content) cell.SetParent(Content);
            if (callback) UpdateCell(cell, dataList[index]);
        }
        else
        {
            cell.SetParent(objectPool);
        }
    }

    /// <summary>Replaces the records and rebinds the cells, at the top or (with <paramref name="resetPosition"/> false) where the view was.</summary>
    public void UpdateData(List<object?> dataList, OnCellUpdate? cellUpdate = null, bool needUpdate = true, bool resetPosition = true)
    {
        if (cellUpdate != null) CellUpdateFunction = cellUpdate;
        if (resetPosition) ResetScrollViewPosition();
        else
        {
            tempV = scrollView.VerticalNormalizedPosition;
            tempH = scrollView.HorizontalNormalizedPosition;
        }
        this.dataList = dataList;
        ReCalculateContentSize();
        var k = CellCount;
        for (int i = 0; i < k; i++)
        {
            Node cell;
            if (i < objectList.Count) cell = objectList[i];
            else
            {
                if (itemIconPool != null)
                {
                    cell = itemIconPool();
                    cell.SetActive(true);
                    cell.SetParent(Content);
                }
                else cell = NewCell();
                if (objectList.Count == 0) FitScale(cell);
                objectList.Add(cell);
            }
            Bind(cell, i, needUpdate);
        }
        if (objectListStartPosition.Count != objectList.Count) SaveObjectListStartPosition();
        if (resetPosition)
        {
            PlaceAtStart();
            OnValueChange(default);
        }
        else UpdateScrollViewPosition();
    }

    /// <summary>Appends records and shows the first cells again.</summary>
    public void AddData(List<object?> dataList)
    {
        if (grid == null || objectPool == null) return;
        this.dataList.AddRange(dataList);
        ReCalculateContentSize();
        var count = Math.Min(number + C, dataList.Count);
        for (int i = 0; i < count && i < objectList.Count; i++)
        {
            objectList[i].SetParent(Content);
            objectList[i].SetActive(true);
        }
    }

    /// <summary>Removes the first equal record and shows the list from its top.</summary>
    public void RemoveData(object? data)
    {
        var index = dataList.FindIndex(d => Equals(d, data));
        if (index >= 0) dataList.RemoveAt(index);
        UpdateData(dataList, null, true, true);
    }

    // ---------- positions ----------

    /// <summary>Sizes the content for the records: lines × pitch plus the paddings, less one spacing.</summary>
    public void ReCalculateContentSize()
    {
        emptyWord?.SetActive(dataList.Count == 0);
        var lines = (dataList.Count + C - 1) / C;
        var p = grid.Padding;
        if (Vertical)
            Content.SizeDelta = new Vector2(0, (grid.CellSize.Y + grid.Spacing.Y) * lines + p.Top + p.Bottom - grid.Spacing.Y);
        else
            Content.SizeDelta = new Vector2((grid.CellSize.X + grid.Spacing.X) * lines + p.Left + p.Right - grid.Spacing.X, 0);
    }

    public void SaveObjectListStartPosition()
    {
        objectListStartPosition = new List<Vector2>(objectList.Count);
        var cell = grid.CellSize;
        var sp = grid.Spacing;
        var p = grid.Padding;
        for (int i = 0; i < objectList.Count; i++)
        {
            int along = i / C, across = i % C;
            objectListStartPosition.Add(Vertical
                ? new Vector2(cell.X / 2 + p.Left + (cell.X + sp.X) * across, -(cell.Y / 2 + p.Top + (cell.Y + sp.Y) * along))
                : new Vector2(cell.X / 2 + p.Left + (cell.X + sp.X) * along, -(cell.Y / 2 + p.Top + (cell.Y + sp.Y) * across)));
        }
    }

    // The grid's own placement: every cell at its start place.
    void PlaceAtStart()
    {
        if (objectListStartPosition.Count != objectList.Count) SaveObjectListStartPosition();
        for (int i = 0; i < objectList.Count; i++) Place(objectList[i], objectListStartPosition[i]);
        AlignCellsToPixels();
    }

    // Puts a cell's centre at a place measured from the content's top-left corner.
    void Place(Node cell, Vector2 fromTopLeft)
    {
        var r = Content.LocalRect;
        var centre = new Vector2(r.X, r.YMax) + fromTopLeft;
        cell.LocalPosition = centre + (cell.Pivot - new Vector2(0.5f, 0.5f)) * cell.Size * cell.LocalScale + _pixelShift;
    }

    // Moves the cells by the part of a pixel the content's origin stands at, so that every cell lands on a whole pixel
    // (to a rounding of the float sums: a few cells may stand a hair off, which is still one of few parts of a pixel).
    void AlignCellsToPixels()
    {
        if (!keepCellPictures || objectList.Count == 0) return;
        var m = Content.LocalToWorld;
        if (m.M11 == 0 || m.M22 == 0 || m.M12 != 0 || m.M21 != 0) return;
        var origin = new Vector2(m.M31, m.M32);
        var shift = new Vector2(MathF.Round(origin.X) - origin.X, MathF.Round(origin.Y) - origin.Y) / new Vector2(m.M11, m.M22);
        var by = shift - _pixelShift;
        if (MathF.Abs(by.X) < 1e-4f && MathF.Abs(by.Y) < 1e-4f) return;
        _pixelShift = shift;
        foreach (var cell in objectList) Shift(cell, by);
    }

    static void Shift(Node cell, Vector2 by) => cell.LocalPosition += by;

    public IEnumerator SetInitPosition()
    {
        yield return null;
        if (IsRemoved || !scrollView.Vertical) yield break;
        _placing = true;
        scrollView.VerticalNormalizedPosition = initVertPos;
        _placing = false;
        OnValueChange(default);
    }

    /// <summary>Back to the start of the list: the top of a vertical list, the left end of a horizontal one.</summary>
    public void ResetScrollViewPosition()
    {
        scrollView.StopMovement();
        _placing = true;
        if (scrollView.Vertical) scrollView.VerticalNormalizedPosition = 1;
        if (scrollView.Horizontal) scrollView.HorizontalNormalizedPosition = 0;
        _placing = false;
        n = 0;
        PlaceAtStart();
        OnValueChange(default);
    }

    /// <summary>Restores the position saved by <see cref="UpdateData"/> and moves the window forward to it.</summary>
    public void UpdateScrollViewPosition()
    {
        scrollView.StopMovement();
        _placing = true;
        if (scrollView.Horizontal) scrollView.HorizontalNormalizedPosition = tempH;
        if (scrollView.Vertical) scrollView.VerticalNormalizedPosition = tempV;
        _placing = false;
        n = 0;
        PlaceAtStart();
        OnValueChange(default);
    }

    /// <summary>How far the list has scrolled from its start: up for a vertical list (positive), left for a horizontal one (negative).</summary>
    public float ScrollOffset
    {
        get
        {
            var view = scrollView.Viewport ?? scrollView.Node;
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            if (view.WorldToLocal(c[1]) is not { } topLeft) return 0;
            var v = view.LocalRect;
            return Vertical ? topLeft.Y - v.YMax : topLeft.X - v.X;
        }
    }

    /// <summary>The scroll listener: moves the cells that left the window to its other end and rebinds them.</summary>
    public void OnValueChange(Vector2 vector2)
    {
        if (_placing || objectList.Count == 0) return;
        int k = objectList.Count, r = dataList.Count, c = C;
        var p = grid.Padding;
        var pitch = Pitch;
        var jump = pitch * k / c;
        var d = ScrollOffset;
        if (Vertical)
        {
            while (n + k < r && d > pitch * (n / c + 2) + p.Top)
            {
                var cell = objectList[n % k];
                Shift(cell, new Vector2(0, -jump));
                UpdateCell(cell, dataList[n + k]);
                n++;
            }
            while (n > 0 && d <= pitch * CeilDiv(n, c) + p.Top)
            {
                n--;
                if (n >= r) continue;
                var cell = objectList[n % k];
                Shift(cell, new Vector2(0, jump));
                UpdateCell(cell, dataList[n]);
            }
        }
        else
        {
            while (n + k < r && d < -(pitch * (n / c + 1) + p.Left))
            {
                var cell = objectList[n % k];
                UpdateCell(cell, dataList[n + k]);
                Shift(cell, new Vector2(jump, 0));
                n++;
            }
            while (n > 0 && d >= -(pitch * CeilDiv(n, c) + p.Left))
            {
                n--;
                if (n >= r) continue;
                var cell = objectList[n % k];
                UpdateCell(cell, dataList[n]);
                Shift(cell, new Vector2(-jump, 0));
            }
        }
        AlignCellsToPixels();
    }

    static int CeilDiv(int a, int b) => (a + b - 1) / b;

    // ---------- cells ----------

    /// <summary>Closing screens call this on every list they hold; the cells stay with the list.</summary>
    public void RecyclePool() { }

    public void SleepCells()
    {
        if (objectPool == null) return;
        foreach (var cell in objectList) cell.SetParent(objectPool);
    }

    /// <summary>Destroys every cell; the list forgets them, so a later <see cref="SetData"/> makes new ones.</summary>
    public void DestoryAllChild()
    {
        foreach (var cell in objectList) cell.Destroy();
        objectList.Clear();
        objectListStartPosition.Clear();
        n = 0;
    }

    /// <summary>The cells' entry animation: they fade and slide in once no input blocker is held.</summary>
    public void DoCommonAnimation() => StartRoutine(DoCellAnimation());

    IEnumerator DoCellAnimation()
    {
        while (uiManager.alphaBlockerCount > 0) yield return null;
        yield return null;
        foreach (var child in Content.Children) UiFx.Fade(child).Alpha = 0;
        _cellAnimation?.Dispose();
        // The blocker goes when the cells are in, or when the animation is cut short (the list closed under it):
        // once either way, or a page closed mid-animation would leave the screen blocked.
        uiManager.AddAlphaBlocker();
        var released = false;
        void Release()
        {
            if (released) return;
            released = true;
            uiManager.lessAlphaBlocker();
        }
        var run = Vertical ? Utility.CellAnimateMoveVertical(Content, Release, -100) : Utility.CellAnimateMoveHorizontal(Content, Release, 100);
        _cellAnimation = Disposable.Combine(run, Disposable.Create(Release)).AddTo(this);
    }
}

/// <summary>The pool both lists ask first for a cell; it never has one.</summary>
public sealed class UIMemoryPool
{
    public readonly List<Node> _activeList = new();

    public Node? SpawnPoolObject(UiTemplate refrenceObj, Node? targetParent = null) => null;

    public void DespawnPoolObject(Node poolObj) { }

    public bool IsActivedPoolObj(Node obj) => _activeList.Contains(obj);
}
