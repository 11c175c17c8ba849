using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Resources;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home.Events;

/// <summary>One promotional banner: its place from 0 and its picture's path.</summary>
public sealed record EventBannerData(int id, string path);

/// <summary>
/// A self-starting carousel of the numbered banner pictures that exist among the downloaded and built-in files, with a
/// row of dots marking the one in view. The banners are whatever files exist, counted from 01 up to the first gap;
/// tapping one leads nowhere. No screen places the panel yet.
/// </summary>
public sealed partial class EventBannerPanel(IServiceProvider services) : Component
{
    public const string PathFormat = "/Images/RedirectBanner/RedirectBanner{0}.png";

    public Scroller? scroller;
    public UiTemplate? bannerPrefab, spotPrefab;
    public Node? spotParent;
    public readonly ReactiveProperty<int> currIndex = new(0);
    /// <summary>Whether a path names an existing file; the resource manager's look-up unless set.</summary>
    public Func<string, bool>? fileExists;
    public List<EventBannerData> Banners { get; private set; } = new();

    /// <summary>The banner paths: 01, 02, ... while a file exists; the first missing number ends the list.</summary>
    public static List<string> Paths(Func<string, bool> exists)
    {
        var paths = new List<string>();
        for (int n = 1; n < 100; n++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, PathFormat, n.ToString("00", CultureInfo.InvariantCulture));
            if (!exists(path)) break;
            paths.Add(path);
        }
        return paths;
    }

    protected override void Start() => Setup();

    public void Setup()
    {
        var exists = fileExists ?? (AtlasManager.ResourcesOf(Node.Loop) is { } resources ? p => resources.IsExistEx(ResourceManager.FullPath(p)) : _ => false);
        Banners = Paths(exists).Select((path, i) => new EventBannerData(i, path)).ToList();
        if (scroller != null && bannerPrefab != null && Banners.Count > 0)
        {
            scroller.Setup(Banners.Cast<object?>().ToList(), bannerPrefab, OnCellUpdate);
            scroller.OnBannerSelected.Subscribe(index =>
            {
                if (index != currIndex.Value) currIndex.Value = index;
            }).AddTo(this);
        }
        if (spotParent == null || spotPrefab == null) return;
        foreach (var banner in Banners)
            spotPrefab.Instantiate(services, spotParent).GetComponentInChildren<EventBannerSpot>(includeInactive: true)?.Setup(this, banner.id);
    }

    public void OnCellUpdate(Node cell, object? data)
    {
        if (data is EventBannerData banner) cell.GetComponentInChildren<EventBannerPrefab>(includeInactive: true)?.Setup(banner);
    }

    protected override void OnDestroy() => currIndex.Dispose();
}

/// <summary>A banner of the carousel: its picture from its file (the theme's stand-in until it arrives).</summary>
public sealed partial class EventBannerPrefab : Component
{
    public ImageFromFile? imageFromFile;
    public CommonButton? button;
    public int index;

    protected override void Awake()
    {
        if (button != null) button.onClick += OnClickBanner;
    }

    public void Setup(EventBannerData banner)
    {
        index = banner.id;
        imageFromFile?.LoadTex(banner.path);
    }

    public void OnClickBanner() => Logger.Debug("Banner clicked, index: " + index.ToString(CultureInfo.InvariantCulture));
}

/// <summary>A dot under the carousel, marked while its banner is in view.</summary>
public sealed partial class EventBannerSpot : Component
{
    public Node? selected;
    public int index;

    public void Setup(EventBannerPanel bannerPanel, int index)
    {
        this.index = index;
        bannerPanel.currIndex.Subscribe(i => SetSelected(i == index)).AddTo(this);
    }

    public void SetSelected(bool isSelected) => selected?.SetActive(isSelected);
}

public sealed partial class EventBannerPanel
{
    public static readonly Vector2 BannerSize = new(660, 260);

    /// <summary>The panel: the carousel of one banner in view, the dots below it.</summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(EventBannerPanel)).Size(BannerSize.X, BannerSize.Y + 40).Node;
        var panel = ctx.Add<EventBannerPanel>(root);
        var scroller = Scroller.Build("Scroller", BannerSize);
        scroller.autoRoll = true;
        scroller.Node.AnchorMin = scroller.Node.AnchorMax = new Vector2(0.5f, 1);
        scroller.Node.Pivot = new Vector2(0.5f, 1);
        scroller.Node.SetParent(root);
        panel.scroller = scroller;
        panel.bannerPrefab = new UiTemplate(nameof(EventBannerPrefab), BuildBanner);
        panel.spotParent = UI.Row("SpotParent", spacing: 12, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(26).Under(root).Node;
        panel.spotPrefab = new UiTemplate(nameof(EventBannerSpot), BuildSpot);
        return root;
    }

    static Node BuildBanner(TemplateContext ctx)
    {
        var node = UI.Node(nameof(EventBannerPrefab)).Size(BannerSize.X, BannerSize.Y).Node;
        var banner = node.AddComponent<EventBannerPrefab>();
        var image = Themed.Image("Image", BannerArt.For("RedirectBanner", Localization.Get("EventBanner_StandIn", "精彩活動"))).Fill().Stretch(6, 0, 6, 0).Under(node).Node;
        var themed = image.GetComponent<ThemedImage>()!;
        banner.imageFromFile = image.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = true });
        banner.imageFromFile.ui1 = themed;
        banner.button = PopupParts.Tappable(image);
        return node;
    }

    static Node BuildSpot(TemplateContext ctx)
    {
        var node = Themed.Image(nameof(EventBannerSpot), new MaskArt(MaskShape.Circle, UiTheme.Colors.PanelEdge)).Size(18, 18).Node;
        var spot = node.AddComponent<EventBannerSpot>();
        spot.selected = Themed.Image("Selected", new MaskArt(MaskShape.Circle, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark)).Fill().Active(false).Under(node).Node;
        return node;
    }
}
