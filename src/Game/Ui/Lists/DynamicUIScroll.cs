using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using R3;

namespace Game.Ui.Lists;

/// <summary>One entry of a variable-height list: the screen's record, its measured height, and its offset in the content.</summary>
public sealed class CellDataWithSize
{
    public CellDataWithSize(object data) { this.data = data; }

    public object data;
    /// <summary>The measured height of the entry's cell; 0 or less means not measured yet.</summary>
    public float size;
    /// <summary>Offset of the cell's top edge in the content: minus (top padding + the sizes and spacings before it).</summary>
    public float? referencePosition;

    /// <summary>The same entries as a list of plain objects, in order.</summary>
    public static List<object?> GetDataList(List<CellDataWithSize> list) => list.Select(x => (object?)x).ToList();

    public override string ToString() => $"CellDataWithSize({data}, {size}, {referencePosition})";
}

/// <summary>Where a list was: the first bound entry and the content's vertical position.</summary>
public readonly record struct ScrollResumePoint(int n, float position)
{
    public static ScrollResumePoint GetPoint(int number, float pos) => new(number, pos);
}

/// <summary>
/// A recycling list for cells whose heights differ and are known only once a cell has been filled and
/// laid out. Each record is measured once on an off-screen copy of the cell, its height cached by
/// record, the offsets of all entries computed, and <see cref="number"/> + 2 cell objects rebound as
/// the view scrolls. The screen's callback reports a measured height by setting <see cref="CellDataWithSize.size"/>
/// and pushing the entry into <see cref="sizeUpdated"/>.
/// </summary>
public sealed class DynamicUIScroll : Component
{
    public delegate void OnCellUpdate(Node go, object data);

    /// <summary>Seconds an entry may stay unmeasured before it takes the measuring copy's own height, so one silent cell cannot hold the list.</summary>
    public const float MeasureTimeout = 1f;
    const float FallbackHeight = 100f;

    readonly IServiceProvider _diContainer;
    readonly UIMemoryPool? _uiMemoryPool;

    public OnCellUpdate? CellUpdateFunction;
    public ScrollRect scrollView = null!;
    public HorizontalOrVerticalLayoutGroup layoutGroup = null!;
    public Node objectPool = null!;
    public int number;
    public UiTemplate? gameObj;
    public Node? calcObj;
    public Node? preloadObj;
    public readonly List<Node> objectList = new();
    public List<object?> dataList = new();
    public List<CellDataWithSize> cellDataList = new();
    public int n;
    public float initVertPos = 1;
    public bool shouldUpdateCell = true;
    public ScrollResumePoint? point;
    public float objectScaleX = 1, objectScaleY = 1;
    public Action<Vector2>? OnScrollChanged;
    /// <summary>Each shown cell is drawn from a picture kept of it while unchanged (see <see cref="UIScrollModule.keepCellPictures"/>).</summary>
    public bool keepCellPictures;
    /// <summary>Cells push their entry here once measured; an empty value asks for a content-size update.</summary>
    public readonly Subject<object?> sizeUpdated = new();
    IDisposable? updateEvent;
    public float lastPos = -1;
    /// <summary>The size cache, keyed by record (by identity).</summary>
    public readonly Dictionary<object, CellDataWithSize> msgRefDict = new(ReferenceEqualityComparer.Instance);

    Routine? _waitRoutine;
    float _lastOffset;

    public DynamicUIScroll(IServiceProvider diContainer, UIMemoryPool? uiMemoryPool = null)
    {
        _diContainer = diContainer;
        _uiMemoryPool = uiMemoryPool;
    }

    int Spawn => number + 2;
    Node Content => layoutGroup.Node;

    /// <summary>Builds a list: a clipped scroll view, its content with a vertical layout group, a hidden pool, and the list on the view's node.</summary>
    public static DynamicUIScroll Build(TemplateContext ctx, string name, Vector2 viewSize, Padding padding, float spacing)
    {
        Node view = UI.Node(name).Size(viewSize.X, viewSize.Y).Clip();
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, Horizontal = false });
        Node content = UI.Node("Content").Anchor(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 0).Under(view);
        var group = content.AddComponent(new VerticalLayoutGroup
        {
            Padding = padding,
            Spacing = spacing,
            ControlChildWidth = false,
            ControlChildHeight = false,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
            ChildAlignment = TextAnchor.UpperCenter,
        });
        // Off by default: the list places its cells at their offsets; it is switched on only while the cells are the entries in order.
        group.Enabled = false;
        scroll.Content = content;
        Node pool = UI.Node("ObjectPool").Active(false).Under(view);
        var list = ctx.Add<DynamicUIScroll>(view);
        list.scrollView = scroll;
        list.layoutGroup = group;
        list.objectPool = pool;
        return list;
    }

    protected override void Start()
    {
        scrollView.OnValueChanged.Subscribe(OnValueChange).AddTo(this);
        if (OnScrollChanged != null)
        {
            scrollView.OnValueChanged.Subscribe(v => OnScrollChanged?.Invoke(v)).AddTo(this);
            OnScrollChanged(scrollView.NormalizedPosition);
        }
        SubscribeSizeReports();
        if (!isVertical() && layoutGroup is not HorizontalLayoutGroup)
            Logger.Debug("DynamicUIScroll need Horzontal or Vertical layout group");
    }

    void SubscribeSizeReports()
    {
        updateEvent?.Dispose();
        updateEvent = sizeUpdated.Subscribe(OnSizeReport).AddTo(this);
    }

    // ---------- the size cache and the offsets ----------

    public bool isVertical() => layoutGroup is VerticalLayoutGroup;

    public float GetLayoutSpacing() => layoutGroup.Spacing;

    public List<CellDataWithSize> ToCellData(List<object?> list)
    {
        var result = new List<CellDataWithSize>(list.Count);
        foreach (var record in list)
        {
            if (record == null) continue;
            if (!msgRefDict.TryGetValue(record, out var entry))
            {
                entry = new CellDataWithSize(record);
                msgRefDict[record] = entry;
            }
            result.Add(entry);
        }
        return result;
    }

    void Measure(CellDataWithSize entry)
    {
        if (gameObj == null || CellUpdateFunction == null) return;
        calcObj ??= MakeCopy("(Calc)");
        CellUpdateFunction(calcObj, entry);
        _unmeasuredSince ??= Loop.Time.Time;
    }

    double? _unmeasuredSince;

    Node MakeCopy(string suffix)
    {
        var copy = gameObj!.Instantiate(_diContainer, Node);
        copy.Name += suffix;
        copy.LocalPosition = new Vector2(2000, 2000);
        return copy;
    }

    public bool TryUpdateContentSize(out Vector2 size)
    {
        size = Vector2.Zero;
        if (!isVertical()) return true;
        var p = layoutGroup.Padding;
        float spacing = GetLayoutSpacing(), f = p.Top;
        foreach (var entry in cellDataList)
        {
            if (entry.size <= 0 && msgRefDict.TryGetValue(entry.data, out var cached)) entry.size = cached.size;
            if (entry.size <= 0)
            {
                Measure(entry);
                return false;
            }
            entry.referencePosition = -f;
            msgRefDict[entry.data] = entry;
            f += entry.size + spacing;
        }
        _unmeasuredSince = null;
        size = new Vector2(0, f - spacing + p.Bottom);
        return true;
    }

    public void UpdateContentSize()
    {
        if (TryUpdateContentSize(out var size)) ApplyContentSize(size);
        else if (_waitRoutine == null || _waitRoutine.IsDone)
            _waitRoutine = StartRoutine(WaitThenUpdate());
    }

    IEnumerator WaitThenUpdate()
    {
        yield return WaitAllCellSize();
        if (TryUpdateContentSize(out var size)) ApplyContentSize(size);
    }

    void ApplyContentSize(Vector2 size)
    {
        Content.SizeDelta = size;
        Content.AnchoredPosition = Vector2.Zero;
    }

    void OnSizeReport(object? value)
    {
        if (value is CellDataWithSize reported)
        {
            if (msgRefDict.ContainsKey(reported.data)) msgRefDict[reported.data] = reported;
            var first = cellDataList.FirstOrDefault(e => ReferenceEquals(e.data, reported.data));
            if (first != null) first.size = reported.size;
        }
        UpdateContentSize();
    }

    /// <summary>Measures every entry without a size on the measuring copy, in turn; the sum is not needed.</summary>
    public float GetContentSize(bool last = false)
    {
        var p = layoutGroup.Padding;
        float spacing = GetLayoutSpacing(), sum = p.Top + p.Bottom;
        foreach (var entry in cellDataList)
        {
            if (entry.size <= 0 && msgRefDict.TryGetValue(entry.data, out var cached)) entry.size = cached.size;
            if (entry.size <= 0)
            {
                Measure(entry);
                msgRefDict[entry.data] = entry;
            }
            sum += entry.size + spacing;
        }
        return cellDataList.Count > 0 ? sum - spacing : sum;
    }

    public bool AllCellSizeReady() => cellDataList.All(e => e.size > 0 || msgRefDict.TryGetValue(e.data, out var c) && c.size > 0);

    /// <summary>Waits, checking once per frame, until every entry has a size; an entry still silent after <see cref="MeasureTimeout"/> takes the measuring copy's height.</summary>
    public IEnumerator WaitAllCellSize()
    {
        var since = Loop.Time.Time;
        while (!AllCellSizeReady())
        {
            if (Loop.Time.Time - since >= MeasureTimeout) { FillMissingSizes(); break; }
            yield return null;
        }
    }

    void FillMissingSizes()
    {
        var fallback = calcObj is { } c && c.Size.Y > 0 ? c.Size.Y : FallbackHeight;
        foreach (var e in cellDataList)
            if (e.size <= 0 && !(msgRefDict.TryGetValue(e.data, out var cached) && cached.size > 0))
            {
                Logger.Warning($"DynamicUIScroll: no height reported for {e.data}; using {fallback}");
                e.size = fallback;
            }
    }

    // ---------- filling ----------

    public void SetData(int number, UiTemplate gameObj, List<object?> dataList, OnCellUpdate cellUpdate, float scale = 1f, bool withAnimation = false,
        Action<Vector2>? OnScrollChanged = null, Dictionary<object, CellDataWithSize>? referenceDatas = null, List<object?>? referenceDataList = null)
    {
        SubscribeSizeReports();
        if (referenceDatas != null) UpdateRefernceData(referenceDatas);
        if (referenceDataList != null) UpdateRefernceData(referenceDataList);
        this.number = number;
        this.gameObj = gameObj;
        this.dataList = dataList;
        cellDataList = ToCellData(dataList);
        CellUpdateFunction = cellUpdate;
        this.OnScrollChanged = OnScrollChanged;

        if (!withAnimation)
        {
            for (int i = 0; i < Spawn; i++)
            {
                Node obj;
                if (objectList.Count < Spawn || objectPool.ChildCount == 0) obj = NewObject();
                else
                {
                    obj = objectPool.GetChild(0);
                    obj.SetParent(Content);
                }
                obj.Name += " (" + i + ")";
                if (!objectList.Contains(obj)) objectList.Add(obj);
                if (i >= cellDataList.Count) obj.SetParent(objectPool);
                obj.LocalScale = new Vector2(objectScaleX, objectScaleY);
            }
        }
        else StartRoutine(SpawnAnimated());

        BeginMeasuring(measureAll: true);
    }

    IEnumerator SpawnAnimated()
    {
        for (int i = 0; i < Spawn; i++)
        {
            var obj = NewObject();
            if (!objectList.Contains(obj)) objectList.Add(obj);
            obj.LocalScale = new Vector2(objectScaleX, objectScaleY);
            if (i < cellDataList.Count) UpdateCell(obj, cellDataList[i]);
            else obj.SetParent(objectPool);
            scrollView.VerticalNormalizedPosition = 0.1f;
            yield return new WaitForSeconds(0.1f);
        }
    }

    // Binds a shown cell; a kept picture of it is drawn anew, whatever the binding changed.
    void UpdateCell(Node cell, object data)
    {
        if (keepCellPictures && cell.GetComponent<BufferedContainer>() == null) cell.AddComponent<BufferedContainer>();
        CellUpdateFunction?.Invoke(cell, data);
        cell.InvalidateDrawing();
    }

    Node NewObject() => _uiMemoryPool?.SpawnPoolObject(gameObj!, Content) ?? gameObj!.Instantiate(_diContainer, Content);

    // Steps shared by SetData and UpdateData: collect sizes, then bind the last entries and show the end.
    void BeginMeasuring(bool measureAll)
    {
        if (cellDataList.Count > 0)
        {
            shouldUpdateCell = false;
            if (measureAll) GetContentSize();
            StartRoutine(BindWhenMeasured());
        }
        if (scrollView.Horizontal) scrollView.HorizontalNormalizedPosition = initVertPos;
        if (scrollView.Vertical) scrollView.VerticalNormalizedPosition = initVertPos;
        sizeUpdated.OnNext(null);
    }

    IEnumerator BindWhenMeasured()
    {
        yield return null; // after the set-up call has returned, even when every size is known already
        yield return WaitAllCellSize();
        if (TryUpdateContentSize(out var size)) ApplyContentSize(size);
        var count = objectList.Count;
        if (count == 0) yield break;
        for (int index = Math.Max(0, cellDataList.Count - count); index < cellDataList.Count; index++)
        {
            var obj = objectList[index % count];
            UpdateCell(obj, cellDataList[index]);
            PlaceAt(obj, cellDataList[index]);
        }
        shouldUpdateCell = true;
        scrollView.VerticalNormalizedPosition = 0;
        // The view reports a change only when its normalized position differs from the last one it reported.
        OnValueChange(scrollView.NormalizedPosition);
    }

    public void UpdateData(List<object?> dataList, ScrollResumePoint? InitPoint = null)
    {
        this.dataList = dataList;
        cellDataList = ToCellData(dataList);
        if (InitPoint != null) point = InitPoint;
        n = 0;
        if (objectList.Count == Spawn) n = Math.Max(0, dataList.Count - Spawn);
        layoutGroup.Enabled = cellDataList.Count < Spawn || n == 0;
        for (int index = 0; index < Spawn; index++)
        {
            Node obj;
            if (index < objectList.Count) obj = objectList[index];
            else
            {
                obj = NewObject();
                objectList.Add(obj);
            }
            obj.SetParent(index < cellDataList.Count ? Content : objectPool);
            obj.LocalScale = new Vector2(objectScaleX, objectScaleY);
        }
        BeginMeasuring(measureAll: false);
    }

    public void AddData(List<object?> dataList, bool shouldUpdateCell = true)
    {
        if (layoutGroup == null || objectPool == null) return;
        var old = cellDataList.Count;
        this.dataList.AddRange(dataList);
        cellDataList.AddRange(ToCellData(dataList));
        if (objectList.Count >= cellDataList.Count) layoutGroup.Enabled = true;
        for (int index = old; index < cellDataList.Count; index++)
        {
            var count = objectList.Count;
            if (count == 0 || index < 0)
            {
                Logger.Debug("object index invalid");
                return;
            }
            var obj = objectList[index % count];
            if (obj.Parent != Content)
            {
                obj.SetParent(Content);
                obj.LocalScale = new Vector2(objectScaleX, objectScaleY);
                UpdateCell(obj, cellDataList[index]);
            }
            else if (shouldUpdateCell) UpdateCell(obj, cellDataList[index]);
            else if (calcObj != null) Measure(cellDataList[index]);
        }
        sizeUpdated.OnNext(null);
    }

    // ---------- preloading ----------

    public void PreloadData(List<object?> preloadList, UiTemplate? preObj = null, OnCellUpdate? onCellUpdate = null)
    {
        var entries = ToCellData(preloadList);
        cellDataList = new List<CellDataWithSize>();
        if (gameObj == null && preObj == null || CellUpdateFunction == null && onCellUpdate == null) return;
        if (preObj != null) gameObj = preObj;
        if (onCellUpdate != null) CellUpdateFunction = onCellUpdate;
        StartRoutine(PreloadTicks(entries));
    }

    IEnumerator PreloadTicks(List<CellDataWithSize> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            MeasureOnPreload(entries[i]);
            msgRefDict.TryAdd(entries[i].data, entries[i]);
            yield return new WaitForSeconds(0.1f);
        }
    }

    void MeasureOnPreload(CellDataWithSize entry)
    {
        if (gameObj == null || CellUpdateFunction == null) return;
        preloadObj ??= MakeCopy("(pre)");
        CellUpdateFunction(preloadObj, entry);
    }

    public IEnumerator PrepareData(List<object?> preloadList, Action? onFinish)
    {
        var entries = ToCellData(preloadList);
        var pending = entries.Where(e => !(e.size > 0 || msgRefDict.TryGetValue(e.data, out var c) && c.size > 0)).ToList();
        foreach (var e in pending)
        {
            MeasureOnPreload(e);
            msgRefDict.TryAdd(e.data, e);
        }
        while (!PreloadDataSizeReady(pending)) yield return null;
        onFinish?.Invoke();
        sizeUpdated.OnNext(null);
    }

    public bool PreloadDataSizeReady(List<CellDataWithSize> cellDatas) =>
        cellDatas.All(e => e.size > 0 || msgRefDict.TryGetValue(e.data, out var c) && c.size > 0);

    // ---------- reading and resetting ----------

    public ScrollResumePoint GetScrollResume() => new(n, ScrollOffset);

    public int GetNbyNormalizedPosition()
    {
        var t = (1 - scrollView.VerticalNormalizedPosition) * -Content.Size.Y;
        int lo = 0, hi = cellDataList.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (mid == lo) return lo;
            if (t > (cellDataList[mid].referencePosition ?? 0)) hi = mid - 1;
            else lo = mid + 1;
        }
        return hi;
    }

    public Dictionary<object, CellDataWithSize> GetReferneceDatas() => msgRefDict;
    public List<object?> GetReferneceDataList() => msgRefDict.Values.Select(v => (object?)v).ToList();
    public List<CellDataWithSize> GetCellData() => cellDataList;

    public void UpdateRefernceData(Dictionary<object, CellDataWithSize> dict)
    {
        foreach (var (key, value) in dict) msgRefDict.TryAdd(key, value);
    }

    public void UpdateRefernceData(List<object?> list)
    {
        foreach (var item in list)
            if (item is CellDataWithSize e) msgRefDict.TryAdd(e.data, e);
    }

    public void RefreshObject()
    {
        foreach (var obj in objectList)
        {
            if (_uiMemoryPool == null || !_uiMemoryPool.IsActivedPoolObj(obj)) continue;
            _uiMemoryPool.DespawnPoolObject(obj);
            obj.SetParent(objectPool);
            obj.LocalPosition = new Vector2(5000, 5000);
        }
    }

    public void ClearAllScrollCell()
    {
        foreach (var obj in objectList) _uiMemoryPool?.DespawnPoolObject(obj);
        dataList = new List<object?>();
        objectList.Clear();
    }

    public void RemoveData() { }
    public void Reset() { }

    // ---------- scrolling ----------

    /// <summary>How far the content has scrolled toward the end (its top above the view's top).</summary>
    public float ScrollOffset
    {
        get
        {
            var view = scrollView.Viewport ?? scrollView.Node;
            Span<Vector2> c = stackalloc Vector2[4];
            Content.GetWorldCorners(c);
            return view.WorldToLocal(c[1]) is { } topLeft ? topLeft.Y - view.LocalRect.YMax : 0;
        }
    }

    // The cell's top edge at the entry's offset from the content's top.
    void PlaceAt(Node obj, CellDataWithSize entry)
    {
        var top = Content.LocalRect.YMax + (entry.referencePosition ?? 0);
        obj.LocalPosition = new Vector2(0, top - (1 - obj.Pivot.Y) * obj.Size.Y * obj.LocalScale.Y);
    }

    public void OnValueChange(Vector2 vector2)
    {
        if (objectList.Count == 0 || cellDataList.Count == 0 || cellDataList.Any(e => e.size <= 0)) return;
        if (shouldUpdateCell) newUpdateCellLoop(vector2);
    }

    public void newUpdateCellLoop(Vector2 vector2)
    {
        int objects = objectList.Count, entries = cellDataList.Count;
        if (entries < objects) return;
        if (scrollView.VerticalNormalizedPosition < 0.00001f) n = entries - objects;
        var viewport = (scrollView.Viewport ?? scrollView.Node).WorldBounds;
        var d = ScrollOffset;
        // Toward the start: the view's own glide, or (wheel and scripted moves, which carry no velocity) a smaller offset than last time.
        var towardStart = scrollView.Velocity.Y < 0 || d < _lastOffset;
        _lastOffset = d;

        while (n + objects < entries && cellDataList[n + objects].referencePosition is not null
               && cellDataList[n].referencePosition is { } offset && d > MathF.Abs(offset))
        {
            var obj = objectList[n % objects];
            if (Overlaps(obj, viewport)) break;
            var entry = cellDataList[n + objects];
            UpdateCell(obj, entry);
            PlaceAt(obj, entry);
            n++;
        }
        while (n > 0 && towardStart && cellDataList[n].referencePosition is { } offset && d <= MathF.Abs(offset))
        {
            n--;
            var obj = objectList[n % objects];
            if (Overlaps(obj, viewport)) continue;
            UpdateCell(obj, cellDataList[n]);
            PlaceAt(obj, cellDataList[n]);
        }
    }

    static bool Overlaps(Node obj, Rect v)
    {
        var r = obj.WorldBounds;
        return r.Y < v.YMax && r.YMax > v.Y && r.X < v.XMax && r.XMax > v.X;
    }
}
