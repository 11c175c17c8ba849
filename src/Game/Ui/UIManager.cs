using System.Collections;
using Engine.Core;
using Game.Ui.Common;
using Game.Core;
using Game.Core.Installers;
using Engine.Ui;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Ui;

/// <summary>
/// The one component through which every screen is shown: the page stack, popups, overlays,
/// alerts, the two counted blockers, the blur count and the loading transitions. It lives for the
/// whole run (made from its template by <see cref="UIInstaller"/>) and re-attaches to each scene.
/// </summary>
public sealed partial class UIManager : Component
{
    public const string PopupCanvasTag = "PopupCanvas";
    public const string PerspectiveCanvasTag = "PerspectiveCanvas";
    /// <summary>The manager's canvas draws above scene canvases of a lower order.</summary>
    public const int SortingOrder = 100;

    readonly IServiceProvider _diContainer;

    /// <summary>The stat-gain effect shown by <see cref="ShowBattlePowerBar"/>; resolved on first use.</summary>
    public UiTemplate? battlePowerEffect;
    /// <summary>The alert bar shown by <see cref="ShowAlert"/>; resolved on first use.</summary>
    public UiTemplate? commonAlertBar;

    /// <summary>Engine time (seconds) when the last page-out transition began.</summary>
    public float startLoadTime;

    /// <summary>The page stack, bottom first; the last entry is the current page.</summary>
    public readonly List<PageContainer> basicUIPageList = new();
    /// <summary>The open overlays, oldest first.</summary>
    public readonly List<OverlayContainer> overlayPageList = new();

    public Node hidePool = null!;
    public Node basicUI = null!;
    public Node popupCanvas = null!;
    public Node popup = null!;
    public Node blocker = null!;
    public Node alert = null!;
    Node? pAlert;
    public Node? perspective;

    public int blackBlockerCount;
    public int alphaBlockerCount;
    public BlackBlocker? blackBlocker;
    public BlackBlocker? alphaBlocker;

    public int blurCount;
    /// <summary>The blur behind the popup layer, or none.</summary>
    public BlurFeature? blurFeature;

    /// <summary>Emits true whenever the back button of any page is pressed.</summary>
    public readonly Subject<bool> onPageBack = new();

    public SwitchPageAnimationController? switchPageAnimationController;

    Node _ownPopupLayer = null!;
    Node? _ownPerspectiveLayer;
    readonly Dictionary<UiTemplate, PageSignature> _signatures = new();
    readonly List<PageContainer> _opening = new();
    TransitionQueue? _transitions;
    Action<string>? _sceneLoaded;

    /// <summary>A page step routine: (page being opened, page that was on top, whether the new page is a root page).</summary>
    public delegate IEnumerator OpenNewPageAnimation(Node object1, Node object2, bool rootPage);

    /// <summary>A page step routine: (page leaving, page coming back).</summary>
    public delegate IEnumerator ClosePageAnimation(Node object1, Node object2);

    public UIManager(IServiceProvider diContainer)
    {
        _diContainer = diContainer;
    }

    public IServiceProvider Services => _diContainer;

    /// <summary>Page sequences, run one at a time.</summary>
    public TransitionQueue Transitions => _transitions ??= new TransitionQueue(this);

    /// <summary>The current page, or null.</summary>
    public PageContainer? CurrentPage => basicUIPageList.Count > 0 ? basicUIPageList[^1] : null;

    /// <summary>The manager's own popup layer, used when the scene brings none.</summary>
    public Node OwnPopupLayer => _ownPopupLayer;

    protected override void Awake()
    {
        _ownPopupLayer ??= popupCanvas;
        // The stand-ins drawn from the game's data (portraits from the hero table) serve every image of this loop.
        if (_diContainer.GetService(typeof(Theme.IArtSource)) is Theme.IArtSource art) Loop.SetService(art);
        AttachToScene();
    }

    protected override void Start()
    {
        _sceneLoaded = _ => AttachToScene();
        Loop.Scenes.SceneLoaded += _sceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_sceneLoaded != null && Node.Loop != null) Node.Loop.Scenes.SceneLoaded -= _sceneLoaded;
        onPageBack.Dispose();
    }

    // Finds the scene's popup layer and perspective canvas, and applies the blur state. Popups that
    // the scene load destroyed gave their blur references back themselves, so the count is only applied.
    void AttachToScene()
    {
        if (Node.Loop is not { } loop) return;
        var sceneLayer = loop.FindWithTag(PopupCanvasTag);
        if (sceneLayer != null) popupCanvas = sceneLayer;
        else if (popupCanvas == null || popupCanvas.IsDestroyed) popupCanvas = _ownPopupLayer;
        if (loop.FindWithTag(PerspectiveCanvasTag) is { } p) perspective = p;
        else if (perspective is null or { IsDestroyed: true }) perspective = _ownPerspectiveLayer;
        if (pAlert is { IsDestroyed: true }) pAlert = null;
        ApplyBlur();
    }

    /// <summary>Hook called when a page becomes current; the page's music is chosen elsewhere.</summary>
    public void UpdateBgm(PageContainer page) { }

    // ---------- the template ----------

    /// <summary>
    /// Builds the manager's tree, back to front: the page layer, the popup holder, the blocker node
    /// with the two blockers, the popup layer, the alert layer, the transition screens, the hide pool.
    /// </summary>
    public static Node BuildTemplate(TemplateContext ctx)
    {
        Node root = Engine.Ui.UI.Canvas("UIManager", SortingOrder);
        Node Layer(string name) { var n = new Node(name); n.Stretch(); root.AddChild(n); return n; }

        var basicUI = Layer("BasicUI");
        // Menus drawn in perspective beside their pages: above every page, below the popups.
        var perspectiveLayer = Layer("PerspectiveLayer");
        var holder = Layer("Popup");
        var blockerNode = Layer("Blocker");
        var black = BlackBlocker.BuildCurtain();
        black.Node.SetParent(blockerNode);
        black.Node.SetActive(false);
        var transparent = BlackBlocker.Build("AlphaBlocker", new Color(0, 0, 0, 0));
        transparent.Node.SetParent(blockerNode);
        transparent.Node.SetActive(false);
        var blur = Layer(BlurFeature.FeatureName).AddComponent(new BlurFeature());
        blur.Create();
        var popupLayer = Layer("PopupCanvas");
        var alertLayer = Layer("Alert");
        var transitions = TransitionScreens.Build(root);
        var hide = Layer("HidePool");
        hide.SetActive(false);

        var manager = ctx.Add<UIManager>(root);
        manager.basicUI = basicUI;
        manager.popup = holder;
        manager.blocker = blockerNode;
        manager.blackBlocker = black;
        manager.alphaBlocker = transparent;
        manager.popupCanvas = popupLayer;
        manager._ownPopupLayer = popupLayer;
        manager._ownPerspectiveLayer = perspectiveLayer;
        manager.perspective = perspectiveLayer;
        manager.alert = alertLayer;
        manager.hidePool = hide;
        manager.pageOutSpine = transitions.PageOut;
        manager.pageInSpine = transitions.PageIn;
        manager.loadingScreen = transitions.LoadingScreen;
        manager.loginLoading = transitions.LoginLoading;
        manager.LoadingBlocker = transitions.LoadingBlocker;
        manager.switchPageAnimationController = ctx.Add<SwitchPageAnimationController>(root);
        manager.blurFeature = blur;
        return root;
    }

    UiTemplate? Template(ref UiTemplate? field, string id)
    {
        if (field != null) return field;
        try { field = _diContainer.GetRequiredKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException)
        {
            Logger.Warning($"UIManager: template {id} is not available ({e.Message})");
        }
        return field;
    }

    /// <summary>Builds a fresh tree of a template with its injections, under <paramref name="parent"/>.</summary>
    public Node Instantiate(UiTemplate template, Node? parent = null) => template.Instantiate(_diContainer, parent);
}
