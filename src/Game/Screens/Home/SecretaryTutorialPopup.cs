/*
 * Shows a short picture guide as swipeable pages with one dot per page. Build makes the frame, the
 * scroller and the templates; Setup must follow it, handing the page numbers to the scroller and
 * creating the dots. The pages and dots share state through currIndex: the scroller's selection
 * writes it, and each dot subscribes to it and lights itself when the number is its own. Closing
 * the popup runs the callback given to Setup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Home;

/// <summary>
/// A picture guide of the companion feature: three swipeable pages with a row of dots, and a callback
/// run when it closes. No template id opens it (the companion screens show their guide in the common
/// help popup); it exists with this behaviour.
/// </summary>
public sealed class SecretaryTutorialPopup : PopupContainer
{
    /// <summary>
    /// Must agree with the number of entries in SecretaryPicturePrefab.Pages: with 4 here, the last
    /// page would repeat the third entry, because the index is clamped.
    /// </summary>
    public const int PageCount = 3;
    /// <summary>
    /// The same size as the root that SecretaryPicturePrefab.Build makes, so one page fills the
    /// scroller's view.
    /// </summary>
    static readonly Vector2 PageSize = new(560, 620);

    public Scroller? scroller;
    public UiTemplate? tutorialPicturePrefab, spotPrefab;
    public Node? spotParent;
    /// <summary>
    /// The page now showing, from 0. A new subscriber receives the current value at once, which is
    /// how the first dot lights before any swipe.
    /// </summary>
    public readonly ReactiveProperty<int> currIndex = new(0);
    public Action? onCloseCallback;

    public SecretaryTutorialPopup(IServiceProvider diContainer) : base(diContainer)
    {
        closeOnBlack = true;
        isFullPagebuttonActive = true;
    }

    /// <summary>
    /// Call once per popup, after Build has set the fields: each call adds another set of dots and
    /// another subscription. The callback may be null.
    /// </summary>
    public void Setup(Action? onCloseCallback)
    {
        this.onCloseCallback = onCloseCallback;
        onCloseDelegate = OnCloseTutorialPopup;
        var pages = Enumerable.Range(0, PageCount).Select(i => (object?)i).ToList();
        if (scroller != null && tutorialPicturePrefab != null) scroller.Setup(pages, tutorialPicturePrefab, OnCellUpdate);
        if (spotPrefab != null && spotParent != null)
            for (int i = 0; i < PageCount; i++)
                spotPrefab.Instantiate(_diContainer, spotParent).GetComponent<SecretaryTutorialSpot>()?.Setup(this, i);
        // The dots are made before this check, so without a scroller they still appear, with the
        // first one lit.
        if (scroller == null) return;
        scroller.autoRoll = false;
        // Passes on changes of page only. A swipe from page 0 to 1 sets currIndex to 1, which
        // turns the first dot off and the second on.
        scroller.OnBannerSelected.Where(i => i != currIndex.Value).Subscribe(i => currIndex.Value = i).AddTo(this);
    }

    void OnCloseTutorialPopup() => onCloseCallback?.Invoke();

    public void OnCellUpdate(Node page, object? data)
    {
        if (page.GetComponent<SecretaryPicturePrefab>() is { } picture && data is int index) picture.Setup(index);
    }

    /// <summary>
    /// The popup owns currIndex; disposing it also completes the dots' subscriptions.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        currIndex.Dispose();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(SecretaryTutorialPopup), 620, 800);
        var popup = ctx.Add<SecretaryTutorialPopup>(root);
        PopupParts.Title(panel).Value = Localization.Get("SecretaryTutorialPopupTitle", "夥伴指南");
        var scroller = Scroller.Build("Scroller", PageSize);
        // Hangs the scroller from the panel's top centre. It covers 64 to 684 of the 800 units,
        // which leaves the bottom for the dots.
        scroller.Node.AnchorMin = scroller.Node.AnchorMax = new Vector2(0.5f, 1);
        scroller.Node.Pivot = new Vector2(0.5f, 1);
        scroller.Node.AnchoredPosition = new Vector2(0, -64);
        scroller.Node.SetParent(panel);
        popup.scroller = scroller;
        popup.tutorialPicturePrefab = new UiTemplate("SecretaryPicturePrefab", SecretaryPicturePrefab.Build);
        popup.spotPrefab = new UiTemplate("SecretaryTutorialSpot", SecretaryTutorialSpot.Build);
        // Three dots of 22 with two gaps of 18 need 102 units, well within the 200 given.
        popup.spotParent = UI.Node("Spots").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 40).Size(200, 30)
            .Add(new HorizontalLayoutGroup { Spacing = 18, ChildAlignment = TextAnchor.MiddleCenter }).Under(panel).Node;
        return root;
    }
}

/// <summary>One picture page of the companion guide.</summary>
public sealed class SecretaryPicturePrefab : Component
{
    /// <summary>
    /// The order here is the order of the pages. The glyph is drawn in the emblem and also picks
    /// its hue.
    /// </summary>
    static readonly (string glyph, string key, string text)[] Pages =
    [
        ("伴", "SecretaryTutorialPage_1", "與夥伴聊天，加深彼此的羈絆。"),
        ("禮", "SecretaryTutorialPage_2", "贈送禮物，提升好感等級。"),
        ("約", "SecretaryTutorialPage_3", "好感提升後，邀請夥伴一同約會。"),
    ];

    public int index;
    public ThemedImage? picture;
    public Text? caption;

    public void Setup(int id)
    {
        index = id;
        // A number out of range shows the nearest page: -1 gives the first, 5 the third. The index
        // field keeps the number as given.
        var (glyph, key, text) = Pages[Math.Clamp(id, 0, Pages.Length - 1)];
        if (picture != null)
            picture.Art = new LayeredArt(new PanelArt(UiTheme.Style(PanelStyle.Card)),
                new EmblemArt(MaskShape.Circle, ArtCatalog.Hue(glyph), UiTheme.Colors.Darker(ArtCatalog.Hue(glyph), 0.5f), glyph, share: 0.5f));
        if (caption != null) caption.Value = Localization.Get(key, text);
    }

    /// <summary>
    /// A tap is only logged; it does not turn the page.
    /// </summary>
    public void OnClickBanner() => Logger.Debug("tutorial picture clicked, index: " + index);

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryPicturePrefab)).Size(560, 620).Node;
        var page = root.AddComponent<SecretaryPicturePrefab>();
        // Has no art until Setup sets it. The inset of 110 clears the caption, which reaches 30 +
        // 70 = 100 units up.
        var picture = Themed.Image("Picture", null, raycast: true).Fill().Stretch(20, 110, 20, 10).Under(root).Node;
        page.picture = picture.GetComponent<ThemedImage>();
        Clicks.Bind(picture, page.OnClickBanner, page);
        page.caption = Themed.Label("Caption", "", TextRole.Body).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 30).Height(70)
            .Under(root).Node.GetComponent<Text>();
        return root;
    }
}

/// <summary>One dot of the companion guide: lit while its page shows.</summary>
public sealed class SecretaryTutorialSpot : Component
{
    public Node? selected;
    public int index;

    public void Setup(SecretaryTutorialPopup popup, int index)
    {
        this.index = index;
        // Runs at once with the current page and then on each change, until the dot is destroyed.
        // The lambda compares with the parameter, not the field.
        popup.currIndex.Subscribe(i => SetSelected(i == index)).AddTo(this);
    }

    public void SetSelected(bool isSelected) => selected?.SetActive(isSelected);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Image(nameof(SecretaryTutorialSpot), new MaskArt(MaskShape.Circle, UiTheme.Colors.WellEdge, UiTheme.Colors.NightDeep)).Size(22, 22).Node;
        var spot = root.AddComponent<SecretaryTutorialSpot>();
        spot.selected = Themed.Image("Selected", new MaskArt(MaskShape.Circle, UiTheme.Colors.GoldLight, UiTheme.Colors.GoldDark)).Fill().Under(root).Node;
        // Starts unlit, so a dot stays dark until Setup subscribes it.
        spot.selected.SetActive(false);
        return root;
    }
}
