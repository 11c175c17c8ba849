using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The hero strip of a formation: one icon per position with a hero, the back row's right position first.
/// <see cref="indexMap"/> turns an icon index into the position type behind it.
/// </summary>
public class HeroScrollGroup : Component
{
    public HeroItemIconScrollBar? scrollBar;
    public UserFormation? _userFormation;
    public readonly Dictionary<int, FormationPositionType> indexMap = new();
    public CommonButton? leftButton, rightButton;
    // The icon the strip stands on: the start icon, then each one selected.
    int _shown;

    protected override void Start()
    {
        scrollBar?.indexChangeSubject.Subscribe(i =>
        {
            _shown = i;
            UpdateArrows();
        }).AddTo(this);
        UpdateArrows();
    }

    /// <summary>Shows the formation's heroes (anything shown before is replaced) at the icon of the given position type, or icon 0.</summary>
    public void Setup(UserFormation userFormation, FormationPositionType currentPositionTypeIndex)
    {
        _userFormation = userFormation;
        indexMap.Clear();
        var (ids, map) = Strip(userFormation);
        foreach (var (k, v) in map) indexMap[k] = v;
        scrollBar?.Setup(ids);
        scrollBar?.SetItemNum(userFormation.formationPosition?.Count(p => p != null) ?? 0);
        _shown = StartIndex(indexMap, currentPositionTypeIndex);
        scrollBar?.MoveTo(_shown);
        UpdateArrows();
    }

    /// <summary>An arrow whose step would land on the icon shown (an end of the strip) looks off.</summary>
    void UpdateArrows()
    {
        if (scrollBar == null) return;
        var count = scrollBar.heroList.Count;
        var current = GetCurrentIndex();
        leftButton?.SetEnable(count > 0 && HeroItemIconScrollBar.ClampIndex(current - 1, scrollBar._itemNum, count) != _shown);
        rightButton?.SetEnable(count > 0 && HeroItemIconScrollBar.ClampIndex(current + 1, scrollBar._itemNum, count) != _shown);
    }

    /// <summary>The strip's hero ids and their positions: positions sorted by type, highest first; empty positions left out.</summary>
    public static (List<string> ids, Dictionary<int, FormationPositionType> map) Strip(UserFormation formation)
    {
        var ids = new List<string>();
        var map = new Dictionary<int, FormationPositionType>();
        foreach (var p in (formation.formationPosition ?? []).Where(p => p != null).OrderByDescending(p => (int)p.positionType))
        {
            if (string.IsNullOrEmpty(p.heroId)) continue;
            map[ids.Count] = p.positionType;
            ids.Add(p.heroId);
        }
        return (ids, map);
    }

    /// <summary>The first icon of the position type, or 0 when none shows it.</summary>
    public static int StartIndex(IReadOnlyDictionary<int, FormationPositionType> map, FormationPositionType type)
    {
        foreach (var (k, v) in map.OrderBy(e => e.Key))
            if (v == type) return k;
        return 0;
    }

    public void SetStartIndex(int index) => scrollBar?.MoveTo(index);
    public int GetCurrentIndex() => scrollBar?.GetCurrentIndex() ?? 0;
    public void SetCurrentIndex(int index) => scrollBar?.SetIndex(index);
    public void OnClickLeft() => scrollBar?.SetIndex(GetCurrentIndex() - 1);
    public void OnClickRight() => scrollBar?.SetIndex(GetCurrentIndex() + 1);

    /// <summary>A strip <paramref name="width"/> wide with its two arrow buttons.</summary>
    public static Node Build(TemplateContext ctx, float width)
    {
        const float height = 176;
        var root = UI.Node("HeroScrollGroup").Size(width, height).Node;
        var group = root.AddComponent<HeroScrollGroup>();
        Themed.Panel("StripBg", PanelStyle.Inset).Fill().Stretch(50, 14, 50, 14).Under(root);
        var bar = HeroItemIconScrollBar.Build(ctx, new Vector2(width - 120, height));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.SetParent(root);
        group.scrollBar = bar.GetComponent<HeroItemIconScrollBar>();
        var left = Arrow("LeftButton", "◀").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(0, 0).Under(root).Node;
        var right = Arrow("RightButton", "▶").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(0, 0).Under(root).Node;
        Clicks.Bind(left, group.OnClickLeft, group);
        Clicks.Bind(right, group.OnClickRight, group);
        group.leftButton = left.GetComponent<CommonButton>();
        group.rightButton = right.GetComponent<CommonButton>();
        return root;
    }

    static UiBuilder Arrow(string name, string glyph)
    {
        var b = Themed.Button(name, ButtonStyle.Secondary).Size(46, 86);
        b.Node.GetComponent<ThemedImage>()!.RaycastTarget = true;
        Themed.Label("Label", glyph, TextRole.ButtonLabel).Fill().Under(b.Node);
        b.Node.AddComponent(new CommonButton { scaler = true, image = b.Node.GetComponent<ThemedImage>() });
        return b;
    }
}

/// <summary>
/// The strip itself: a horizontal list of hero icons where the icon nearest the centre is drawn larger;
/// a tap or the end of a drag settles on an icon and glides it to the centre.
/// </summary>
public class HeroItemIconScrollBar : Component
{
    /// <summary>Layout units per unit of the scale's distance (the original measured in world units of 100 layout units).</summary>
    public const float DistanceUnit = 100f;

    readonly IServiceProvider container;
    readonly UserHeroManager userHeroManager;
    public UiTemplate? iconTemplate;
    public ScrollRect? scrollRect;
    public readonly List<Node> heroList = new();
    public Node? select;
    public float scaleSize = 1.2f;
    public float scrolltime = 0.3f;
    public float sensitivity = 2.5f;
    public bool isDrag;
    public int _itemNum;
    public readonly Subject<int> indexChangeSubject = new();
    Routine? _scroll;
    readonly CompositeDisposable _icons = new();

    public HeroItemIconScrollBar(IServiceProvider container, UserHeroManager userHeroManager)
    {
        this.container = container;
        this.userHeroManager = userHeroManager;
    }

    protected override void Start()
    {
        scrollRect?.OnValueChanged.Subscribe(OnValueChaged).AddTo(this);
        OnValueChaged(default);
    }

    /// <summary>One icon per hero id (earlier icons are removed first).</summary>
    public void Setup(List<string> heroIdList)
    {
        _icons.Clear();
        foreach (var old in heroList) Cell(old).Destroy();
        heroList.Clear();
        select = null;
        var content = scrollRect?.Content;
        if (content == null) return;
        iconTemplate ??= ScreenTemplates.TryGet(container, InjectedObjectID.HeroIconController);
        foreach (var id in heroIdList)
        {
            if (iconTemplate == null) break;
            // The row places the cell; the icon grows about its centre inside it. A row places a scaled child by
            // its scaled corner, which pushed the centre icon down and right out of the strip's frame.
            var cell = UI.Node("HeroCell").Under(content).Node;
            var icon = iconTemplate.Instantiate(container, cell);
            cell.SizeDelta = icon.SizeDelta;
            icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
            icon.AnchoredPosition = Vector2.Zero;
            icon.GetComponent<HeroIconController>()?.Setup(userHeroManager.GetUserHero(id), 1, 1, true);
            heroList.Add(icon);
            var trigger = icon.GetOrAddComponent<ObservablePointerTrigger>();
            if (scrollRect is { } scroll)
            {
                trigger.OnInitializePotentialDragAsObservable().Subscribe(scroll.OnInitializePotentialDrag).AddTo(_icons);
                trigger.OnBeginDragAsObservable().Subscribe(e => { isDrag = true; scroll.OnBeginDrag(e); }).AddTo(_icons);
                trigger.OnDragAsObservable().Subscribe(scroll.OnDrag).AddTo(_icons);
                trigger.OnScrollAsObservable().Subscribe(scroll.OnScroll).AddTo(_icons);
                trigger.OnEndDragAsObservable().Subscribe(e => { scroll.OnEndDrag(e); Settle(); }).AddTo(_icons);
            }
            var picked = icon;
            trigger.OnPointerClickAsObservable().Subscribe(_ =>
            {
                select = picked;
                StartScroll();
            }).AddTo(_icons);
        }
        _itemNum = heroIdList.Count;
        OnValueChaged(default);
    }

    // The end of a drag settles on the icon drawn largest (a later icon wins a tie).
    void Settle()
    {
        Node? best = null;
        foreach (var icon in heroList)
            if (best == null || icon.LocalScale.X >= best.LocalScale.X) best = icon;
        select = best;
        isDrag = false;
        StartScroll();
    }

    /// <summary>Icon j shows when j is below <paramref name="itemNum"/>.</summary>
    public void SetItemNum(int itemNum)
    {
        _itemNum = itemNum;
        for (var j = 0; j < heroList.Count; j++) Cell(heroList[j]).SetActive(j < itemNum);
    }

    /// <summary>The row's cell that holds an icon.</summary>
    static Node Cell(Node icon) => icon.Parent!;

    /// <summary>
    /// Puts icon i at the centre at once and selects it, as a tap does, but tells nothing: its hero is shown already.
    /// The arrows step from the selected icon.
    /// </summary>
    public void MoveTo(int i)
    {
        if (heroList.Count > 0) select = heroList[ClampIndex(i, _itemNum, heroList.Count)];
        if (scrollRect == null || heroList.Count <= 1) return;
        // Icons made this frame have no place yet: the strip is laid out first.
        if (scrollRect.Content is { } content) LayoutRebuilder.ForceRebuild(content);
        scrollRect.HorizontalNormalizedPosition = Normalized(i, heroList.Count);
        OnValueChaged(default);
    }

    /// <summary>Selects icon i, kept among the icons that exist and can be shown, and glides it to the centre.</summary>
    public void SetIndex(int i)
    {
        if (heroList.Count == 0) return;
        select = heroList[ClampIndex(i, _itemNum, heroList.Count)];
        StartScroll();
    }

    public int GetCurrentIndex() => select == null ? 0 : Math.Max(0, heroList.IndexOf(select));

    /// <summary>The index an icon request lands on: within both the showable count and the icons made.</summary>
    public static int ClampIndex(int i, int itemNum, int icons) => Math.Max(0, Math.Min(i, Math.Min(itemNum, icons) - 1));

    /// <summary>The strip's position of icon i of n (0 with a single icon: it does not scroll).</summary>
    public static float Normalized(int i, int n) => n <= 1 ? 0 : Math.Clamp(i / (float)(n - 1), 0, 1);

    /// <summary>The scale of an icon <paramref name="distance"/> layout units from the centre.</summary>
    public static float ScaleAt(float distance, float scaleSize, float sensitivity)
    {
        var d = Math.Abs(distance) / DistanceUnit;
        var share = d <= 0 ? 1 : Math.Clamp(1 / (sensitivity * d), 0, 1);
        return 1 + (scaleSize - 1) * share;
    }

    public void OnValueChaged(Vector2 _)
    {
        if (scrollRect?.Content is not { } content) return;
        var view = scrollRect.Viewport ?? scrollRect.Node;
        var centre = view.WorldBounds.Center.X;
        var unit = UiMath.ScaleOf(view);
        foreach (var icon in heroList)
        {
            var d = (Cell(icon).WorldBounds.Center.X - centre) / (unit <= 0 ? 1 : unit);
            var s = ScaleAt(d, scaleSize, sensitivity);
            icon.LocalScale = new Vector2(s, s);
        }
    }

    void StartScroll()
    {
        if (_scroll is { IsDone: false }) StopRoutine(_scroll);
        _scroll = StartRoutine(ScrollTo());
    }

    public IEnumerator ScrollTo()
    {
        indexChangeSubject.OnNext(GetCurrentIndex());
        if (scrollRect == null || select == null) yield break;
        var target = Normalized(heroList.IndexOf(select), heroList.Count);
        float t = 0;
        while (t < scrolltime && !isDrag)
        {
            var x = scrollRect.HorizontalNormalizedPosition;
            scrollRect.HorizontalNormalizedPosition = x + (target - x) * Math.Clamp(Math.Min(t, scrolltime) / scrolltime, 0, 1);
            yield return null;
            t += Time.DeltaTime;
        }
        if (t >= scrolltime && !isDrag) scrollRect.HorizontalNormalizedPosition = target;
    }

    protected override void OnDestroy()
    {
        _icons.Dispose();
        indexChangeSubject.Dispose();
    }

    public static Node Build(TemplateContext ctx, Vector2 size)
    {
        const float icon = 120, gap = 26;
        var view = UI.Node("HeroItemIconScrollBar").Size(size.X, size.Y).Clip().Node;
        var hit = view.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var bar = ctx.Add<HeroItemIconScrollBar>(view);
        var side = (size.X - icon) / 2;
        var content = UI.Row("Content", gap, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Width(0)
            .Padding(side, side, 0, 0).Fit(FitMode.PreferredSize, FitMode.Unconstrained).Under(view).Node;
        bar.scrollRect = view.AddComponent(new ScrollRect { Content = content, Horizontal = true, Vertical = false, MovementType = MovementType.Clamped });
        return view;
    }
}
