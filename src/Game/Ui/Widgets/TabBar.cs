using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Sound;
using R3;

namespace Game.Ui;

public enum TabbarCellState
{
    Normal = 0,
    Selected = 1,
    Block = 2,
}

/// <summary>
/// A row of tabs of which one is current. Screens subscribe to <see cref="curTabbar"/> to switch their
/// sub-pages; taps and screens' own requests go through <see cref="tabBarSubject"/> with a cool-down,
/// or screens set <see cref="curTabbar"/> directly.
/// </summary>
public sealed class TabBar : Component
{
    public bool manual;
    public int cellCount;
    public UiTemplate? cellPrefab;
    public List<TabBarCell> cells = new();
    public ReactiveProperty<TabBarCell?>? curTabbar;
    public readonly Subject<TabBarCell> tabBarSubject = new();
    public float lastClickTime = float.NegativeInfinity;
    public float coolDown = 0.2f;

    protected override void Start()
    {
        curTabbar ??= new ReactiveProperty<TabBarCell?>(cells.FirstOrDefault());
        tabBarSubject.Subscribe(cell =>
        {
            var now = (float)Loop.Time.Time;
            if (now < lastClickTime + coolDown) return;
            lastClickTime = now;
            if (curTabbar.Value == null || curTabbar.Value != cell) curTabbar.Value = cell;
        }).AddTo(this);
        foreach (var cell in cells) cell.Setup();
        curTabbar.Subscribe(cell =>
        {
            Logger.Debug($"TabBar: tab {cell?.index}");
            UiSound.PlayOneShot(this, SoundEffect.SwitchPage);
        }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        tabBarSubject.Dispose();
        curTabbar?.Dispose();
    }
}

/// <summary>One tab of a <see cref="TabBar"/>: normal, selected or blocked, each with its pictures and colour.</summary>
public class TabBarCell : Component
{
    public bool isChangeImage;
    public bool dragScrollRect;
    public readonly ReactiveProperty<TabbarCellState> state = new(TabbarCellState.Normal);
    public TabBar? _tabBar;
    public int index;
    public Node? seletedImage, normalImage, lockedImage;
    public Node? broderLine;
    public Color selectedColor = Color.White, normalColor = new(180, 180, 180), blockColor = new(110, 110, 110);
    /// <summary>The red dot; screens show and hide it.</summary>
    public Node? tipPoint;
    public Text? text;
    public Image? icon;
    public Image? lockImg;
    public ScrollRect? scrollRect;
    public ObservablePointerTrigger? trigger;

    ObservablePointerTrigger Trigger => trigger ??= Node.GetComponent<ObservablePointerTrigger>() ?? Node.AddComponent(new ObservablePointerTrigger());

    protected override void Start()
    {
        if (!dragScrollRect || (scrollRect ??= Node.Parent?.GetComponentInParent<ScrollRect>()) is not { } scroll) return;
        Trigger.OnInitializePotentialDragAsObservable().Subscribe(scroll.OnInitializePotentialDrag).AddTo(this);
        Trigger.OnBeginDragAsObservable().Subscribe(scroll.OnBeginDrag).AddTo(this);
        Trigger.OnDragAsObservable().Subscribe(scroll.OnDrag).AddTo(this);
        Trigger.OnEndDragAsObservable().Subscribe(scroll.OnEndDrag).AddTo(this);
        Trigger.OnScrollAsObservable().Subscribe(scroll.OnScroll).AddTo(this);
    }

    /// <summary>Wires the tab to its bar (the bar calls it for every tab on its first frame).</summary>
    public virtual void Setup()
    {
        var t = Trigger;
        if (_tabBar?.curTabbar is { } current)
            current.Subscribe(cell =>
            {
                if (state.Value != TabbarCellState.Block) state.Value = cell == this ? TabbarCellState.Selected : TabbarCellState.Normal;
            }).AddTo(this);
        state.Subscribe(_ => StatusChange()).AddTo(this);
        t.OnPointerClickAsObservable().Subscribe(_ =>
        {
            if (dragScrollRect && scrollRect != null && scrollRect.Velocity != Vector2.Zero) return;
            OnClick();
        }).AddTo(this);
    }

    public void OnClick()
    {
        if (state.Value != TabbarCellState.Block) _tabBar?.tabBarSubject.OnNext(this);
    }

    public void StatusChange()
    {
        var s = state.Value;
        if (isChangeImage)
        {
            seletedImage?.SetActive(s == TabbarCellState.Selected);
            var locked = s == TabbarCellState.Block && lockedImage != null;
            normalImage?.SetActive(s != TabbarCellState.Selected && !locked);
            lockedImage?.SetActive(locked);
        }
        else seletedImage?.SetActive(s == TabbarCellState.Selected);
        var color = s switch { TabbarCellState.Selected => selectedColor, TabbarCellState.Block => blockColor, _ => normalColor };
        if (text != null) text.Color = color;
        if (icon != null) icon.Color = color;
        lockImg?.Node.SetActive(s == TabbarCellState.Block);
    }

    /// <summary>Wiring of a bar's tabs as it is built: owner, position, and the separators between tabs.</summary>
    public void SetupEditor(TabBar tabBar)
    {
        _tabBar = tabBar;
        index = tabBar.cells.IndexOf(this);
        broderLine?.SetActive(index < tabBar.cells.Count - 1);
    }

    protected override void OnDestroy() => state.Dispose();
}

/// <summary>
/// A list of choices, optionally in a vertical scroll view whose cell nearest the centre becomes the
/// choice while the cells grow toward the centre. Distances are in world units of the game's camera
/// canvas: <see cref="WorldUnit"/> layout units each.
/// </summary>
public class SelectMenu : Component
{
    /// <summary>Layout units per world unit of the scene camera (1280 layout units over 12.8 world units).</summary>
    public const float WorldUnit = 100f;

    public bool scrollToSelectEnabled;
    public List<SelectMenuCell> cells = new();
    public SelectMenuCell? currCell;
    public readonly Subject<SelectMenuCell> selectingCell = new();
    public ScrollRect? scrollRect;
    public float scaleSize = 1.2f;
    public float cooldownTime = 0.2f;
    public float lastClickTime;
    /// <summary>Whether the first cell becomes the choice on the first frame when there is none (a list that starts unchosen turns it off).</summary>
    public bool selectFirstOnStart = true;

    protected override void Awake()
    {
        selectingCell.Subscribe(cell =>
        {
            if (cell.isLocked && !cell.canSelectWhileLocked || cell == currCell) return;
            currCell = cell;
            foreach (var c in cells) c.SetSelected(c == cell);
        }).AddTo(this);
    }

    protected override void Start()
    {
        lastClickTime = -cooldownTime;
        if (cells.Count == 0)
            foreach (var n in Node.DescendantsAndSelf())
                if (n != Node && n.GetComponent<SelectMenuCell>() is { } c) cells.Add(c);
        if (selectFirstOnStart) currCell ??= cells.FirstOrDefault();
        foreach (var cell in cells) cell.ForwardDrags(this);
        if (scrollRect != null) scrollRect.OnValueChanged.Subscribe(OnValueChanged).AddTo(this);
        if (currCell == null) return;
        currCell.SetSelected(true);
        if (scrollRect != null && scrollToSelectEnabled) ScrollToCentre(currCell);
    }

    /// <summary>Scrolls a cell to the centre of the view in 0.3 s.</summary>
    public void ScrollToCentre(SelectMenuCell cell)
    {
        if (scrollRect == null) return;
        scrollRect.StopMovement();
        StartRoutine(ScrollViewFocusFunctions.ScrollToItem(scrollRect, cell.Node, 0.3f));
    }

    public virtual void OnValueChanged(Vector2 position)
    {
        if (scrollRect?.Content is not { } content) return;
        var view = scrollRect.Viewport ?? scrollRect.Node;
        var centre = view.LocalRect.Center.Y;
        foreach (var child in content.Children)
        {
            var world = Vector2.Transform(child.LocalRect.Center, child.LocalToWorld);
            var d = ((view.WorldToLocal(world)?.Y ?? 0) - centre) / WorldUnit;
            if (d >= -0.1f && d <= 0.3f && child.GetComponent<SelectMenuCell>() is { } cell) selectingCell.OnNext(cell);
            var s = 1 + (scaleSize - 1) * MathF.Min(d == 0 ? 1 : 0.15f / MathF.Abs(d), 1);
            child.LocalScale = new Vector2(s, s);
        }
    }

    public virtual void OnEndDrag(PointerEvent e) => Logger.Debug("Stopped dragging " + Node.Name + "!");

    protected override void OnDestroy() => selectingCell.Dispose();
}

/// <summary>One choice of a <see cref="SelectMenu"/>.</summary>
public class SelectMenuCell : Component
{
    public int id;
    public bool isLocked;
    public bool canSelectWhileLocked;
    public SelectMenu? selectMenu;
    public ObservablePointerTrigger? trigger;
    public Image? OnNormalImage;
    public Node? OnNormalGo, OnSelectImage, OnLockImage;
    public Text? normalText, onSelectText;
    public float clickTime;

    ObservablePointerTrigger Trigger => trigger ??= Node.GetComponent<ObservablePointerTrigger>() ?? Node.AddComponent(new ObservablePointerTrigger());

    protected override void Start()
    {
        selectMenu ??= Node.Parent?.GetComponentInParent<SelectMenu>();
        if (selectMenu == null) return;
        var menu = selectMenu;
        Trigger.OnPointerClickAsObservable().Subscribe(e =>
        {
            clickTime = (float)e.Time;
            if (menu.scrollRect != null)
            {
                if (menu.scrollRect.Velocity != Vector2.Zero) return;
                if (menu.scrollToSelectEnabled) menu.ScrollToCentre(this);
                else menu.selectingCell.OnNext(this);
                return;
            }
            if (clickTime > menu.lastClickTime + menu.cooldownTime)
            {
                menu.lastClickTime = clickTime;
                menu.selectingCell.OnNext(this);
            }
        }).AddTo(this);
    }

    // Drags on a cell move the menu's list; when one ends, the current choice is scrolled back to the centre.
    internal void ForwardDrags(SelectMenu menu)
    {
        if (menu.scrollRect is not { } scroll) return;
        Trigger.OnInitializePotentialDragAsObservable().Subscribe(scroll.OnInitializePotentialDrag).AddTo(this);
        Trigger.OnBeginDragAsObservable().Subscribe(scroll.OnBeginDrag).AddTo(this);
        Trigger.OnDragAsObservable().Subscribe(scroll.OnDrag).AddTo(this);
        Trigger.OnEndDragAsObservable().Subscribe(e =>
        {
            scroll.OnEndDrag(e);
            menu.OnEndDrag(e);
            if (!menu.scrollToSelectEnabled || menu.currCell == null) return;
            scroll.StopMovement();
            menu.ScrollToCentre(menu.currCell);
        }).AddTo(this);
    }

    public virtual void SetSelected(bool isSelected)
    {
        OnNormalGo?.SetActive(!isSelected);
        OnSelectImage?.SetActive(isSelected);
        if (OnNormalImage != null) OnNormalImage.Enabled = !isSelected;
    }

    public virtual void SetLocked(bool isLock, bool showLockImage)
    {
        isLocked = isLock;
        OnLockImage?.SetActive(isLock && showLockImage);
    }

    public virtual void SetName(string name)
    {
        if (normalText != null) normalText.Value = name;
        if (onSelectText != null) onSelectText.Value = name;
    }

    public void SetId(int id) => this.id = id;
}
