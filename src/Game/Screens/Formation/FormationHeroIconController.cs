using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Engine.Ui;
using Game.Core.Installers;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The drag handle of a hero-list icon: a drag along the list scrolls it, a drag away from it lifts the icon,
/// which follows the pointer and reports the position base it is released on. A tap is a click.
/// </summary>
public class FormationHeroIconController : Component
{
    readonly UIManager? uiManager;
    public HeroIconController? heroiconController;
    public ObservablePointerTrigger? trigger;
    public readonly Subject<Unit> OnClickEvent = new();
    public readonly Subject<int> onDroppedBaseIndex = new();
    public bool drag, draged;
    public CommonDragDropBase? target;
    public readonly List<CommonDragDropBase> targetList = new();
    public CommonDragDrop? main;
    /// <summary>The tutorial's target object; set on a tutorial clone.</summary>
    public Node? tutoriaDraglTarget;
    public Node? oriParent;
    public ScrollRect? scrollRect;
    // The current gesture scrolls the list (a drag along it) rather than lifting the icon.
    bool _scrolling;
    Vector2 _grab;
    // Where the icon sat in its parent when lifted: a list cell goes back to its own place in the list.
    Vector2 _home;

    public FormationHeroIconController(UIManager? uiManager = null) => this.uiManager = uiManager;

    public string? heroId => heroiconController?.heroId;
    public bool IsTutorialClone => tutoriaDraglTarget != null && uiManager == null;

    protected override void Start()
    {
        oriParent = Node.Parent;
        scrollRect ??= Node.Parent?.GetComponentInParent<ScrollRect>();
        trigger ??= Node.GetOrAddComponent<ObservablePointerTrigger>();
        trigger.OnPointerDownAsObservable().Subscribe(_ => draged = false).AddTo(this);
        trigger.OnPointerClickAsObservable().Subscribe(_ => { if (!draged) OnClickEvent.OnNext(Unit.Default); }).AddTo(this);
        trigger.OnInitializePotentialDragAsObservable().Subscribe(e => scrollRect?.OnInitializePotentialDrag(e)).AddTo(this);
        trigger.OnBeginDragAsObservable().Subscribe(BeginDrag).AddTo(this);
        trigger.OnDragAsObservable().Subscribe(e => { if (_scrolling) scrollRect?.OnDrag(e); }).AddTo(this);
        trigger.OnEndDragAsObservable().Subscribe(e =>
        {
            if (!_scrolling) return;
            _scrolling = false;
            scrollRect?.OnEndDrag(e);
        }).AddTo(this);
        trigger.OnScrollAsObservable().Subscribe(e => scrollRect?.OnScroll(e)).AddTo(this);
        trigger.OnPointerUpAsObservable().Subscribe(_ => { if (drag) Release(); }).AddTo(this);
        if (Node.GetComponent<OverlapArea>() is { } area)
        {
            area.OnEnter.Subscribe(OnEnter).AddTo(this);
            area.OnExit.Subscribe(OnExit).AddTo(this);
        }
    }

    /// <summary>Whether a drag that starts with <paramref name="delta"/> scrolls a list of that direction (else it lifts the icon).</summary>
    public static bool ScrollsList(Vector2 delta, bool horizontalList) =>
        horizontalList ? MathF.Abs(delta.X) >= MathF.Abs(delta.Y) : MathF.Abs(delta.Y) >= MathF.Abs(delta.X);

    void BeginDrag(PointerEvent e)
    {
        draged = true;
        var delta = e.Position - e.PressPosition;
        if (scrollRect != null && !IsTutorialClone && ScrollsList(delta, scrollRect.Horizontal))
        {
            _scrolling = true;
            scrollRect.OnBeginDrag(e);
            return;
        }
        drag = true;
        _grab = Vector2.Zero;
        _home = Node.LocalPosition;
        if (!IsTutorialClone && main?.dragTF is { } layer)
        {
            var world = Vector2.Transform(Vector2.Zero, Node.LocalToWorld);
            Node.SetParent(layer);
            Place(world);
        }
    }

    Vector2 Pointer => Node.Loop?.GetService<InputSystem>()?.PointerPosition ?? Vector2.Zero;

    protected override void Update()
    {
        if (!drag) return;
        // A tutorial clone is held a little below the pointer, so the finger does not hide it.
        Place(IsTutorialClone ? Pointer + new Vector2(0, 68 * UiMath.ScaleOf(Node)) : Pointer);
    }

    void Place(Vector2 world)
    {
        if (Node.Parent?.WorldToLocal(world) is { } local) Node.LocalPosition = local;
    }

    CommonDragDropBase? BaseOf(OverlapArea other)
    {
        var slot = other.Node.GetComponent<CommonDragDropBase>();
        if (slot == null) return null;
        if (slot.main != null && slot.main == main) return slot;
        return tutoriaDraglTarget != null && other.Node == tutoriaDraglTarget ? slot : null;
    }

    void OnEnter(OverlapArea other)
    {
        if (!drag || BaseOf(other) is not { } slot) return;
        target = slot;
        targetList.Add(slot);
        if (tutoriaDraglTarget == null) slot.lightEffect?.SetActive(true);
    }

    void OnExit(OverlapArea other)
    {
        if (BaseOf(other) is not { } slot || !targetList.Remove(slot)) return;
        if (slot == target)
        {
            target = targetList.Count > 0 ? targetList[0] : null;
            target?.lightEffect?.SetActive(true);
        }
        slot.lightEffect?.SetActive(false);
    }

    /// <summary>Ends the lift: tells the base it was released on, and springs back into the list.</summary>
    public void Release()
    {
        drag = false;
        var dropped = target;
        dropped?.lightEffect?.SetActive(false);
        if (!IsTutorialClone && oriParent != null) Node.SetParent(oriParent);
        Node.LocalPosition = IsTutorialClone ? Vector2.Zero : _home;
        target = null;
        targetList.Clear();
        if (dropped != null) onDroppedBaseIndex.OnNext(dropped.index);
    }

    protected override void OnDestroy()
    {
        OnClickEvent.Dispose();
        onDroppedBaseIndex.Dispose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var size = Game.Ui.Theme.UiTheme.Metrics.IconSize;
        var root = UI.Node(nameof(FormationHeroIconController)).Size(size, size).Node;
        root.AddComponent<OverlapArea>();
        var handle = ctx.Add<FormationHeroIconController>(root);
        if (ScreenTemplates.TryGet(ctx.Services, InjectedObjectID.HeroIconController) is { } template)
        {
            var icon = template.Instantiate(ctx.Services, root);
            icon.AnchorMin = icon.AnchorMax = new Vector2(0.5f, 0.5f);
            handle.heroiconController = icon.GetComponent<HeroIconController>();
            // The handle takes the pointer: the icon's own drags would all scroll the list.
            if (icon.GetComponent<Game.Ui.Theme.ThemedImage>() is { } inner) inner.RaycastTarget = false;
        }
        // Drawn over the icon so that it takes the pointer first.
        var hit = UI.Node("Hit").Fill().Under(root).Node.AddComponent<Game.Ui.Theme.ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        handle.trigger = hit.Node.AddComponent<ObservablePointerTrigger>();
        return root;
    }
}
