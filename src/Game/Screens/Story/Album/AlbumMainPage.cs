/*
 * Lists the story albums as banners and replays a story the player has already read. Build lays
 * out the tab bar and the scroll list; Setup then subscribes to the selected tab and fills the
 * list with the sorted rows. The list calls OnCellUpdate, which passes each row to an
 * AlbumStoryCell. The cell looks up the row's story, picks a picture, and decides from the
 * player's story records whether it is locked. That stored result later decides whether a click
 * plays the story or shows the unlock requirement.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Story.Album;

/// <summary>The story albums: every album row in its order as a banner; a story already read replays from its banner.</summary>
public sealed class AlbumMainPage(UIManager uiManager, AVGAlbumSettingManager albumSettingManager) : PageContainer(uiManager), IRedirectSetup
{
    public static readonly Vector2 CellSize = new(660, 210);
    public const int VisibleCells = 12;

    public readonly AVGAlbumSettingManager albumSettingManager = albumSettingManager;
    public UiTemplate? storyCellPrefab;
    public TabBar? tabbar;
    public Node? storySubPage;
    public UIScrollModule? storyScrollView;
    /// <summary>
    /// The sub-page now showing, or null when the selected tab has none; OnSwitchTab hides it
    /// before showing another.
    /// </summary>
    public Node? curPage;
    IDisposable? _tabs;

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(AlbumMainPage));
        var page = ctx.Add<AlbumMainPage>(root);
        page.pageSignature = PageSignature.AlbumMainPage;
        PageParts.Header(root, page, Localization.Get("AlbumMainPage_Title", "回憶錄"));
        page.storyCellPrefab = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.AlbumStoryCell);

        var tabs = UI.Row("Tabbar", spacing: 12).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 14).Size(660, 64).Under(root).Node;
        var bar = tabs.AddComponent(new TabBar());
        var story = PopupParts.TextTab("StoryTab", Localization.Get("AlbumMainPage_StoryTab", "劇情"), 200, 60);
        var hero = PopupParts.TextTab("HeroTab", Localization.Get("AlbumMainPage_HeroTab", "英雄"), 200, 60);
        foreach (var (cell, i) in new[] { (story, 0), (hero, 1) })
        {
            // OnSwitchTab receives this index and tells the tabs apart by it: 0 is the stories, 1
            // the heroes.
            cell.index = i;
            cell.Node.SetParent(tabs);
            bar.cells.Add(cell);
            cell.SetupEditor(bar);
        }
        // A reactive property sends its current value to a new subscriber, so starting on the
        // story tab makes Setup's subscription open the story sub-page at once, without a click.
        bar.curTabbar = new ReactiveProperty<TabBarCell?>(story);
        page.tabbar = bar;
        // The heroes' memories have no page yet: their tab stays closed and says they are coming (it opened a blank page).
        hero.state.Value = TabbarCellState.Block;
        hero.Node.GetOrAddComponent<Engine.Input.ObservablePointerTrigger>().OnPointerClickAsObservable()
            .Subscribe(_ => page.uiManager.ShowAlert(Localization.Get("AlbumMainPage_HeroTabSoon"), 2)).AddTo(page);

        // The tab strip starts 14 below the header and is 64 high, ending at header + 78; the
        // inset of header + 90 leaves 12 between it and the list.
        var sub = UI.Node("StorySubPage").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight + 90).Under(root).Node;
        // The width of 680 is the 660 of a cell plus 10 of padding on either side.
        var list = UIScrollModule.Build(ctx, "StoryScrollView", new Vector2(680, 1060), CellSize, new Vector2(0, 14), new Padding(10, 10, 6, 20));
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.SetParent(sub);
        page.storySubPage = sub;
        page.storyScrollView = list;
        return root;
    }

    /// <summary>The album rows in their order (a stable sort: rows of one index keep the table's order).</summary>
    public static List<AVGAlbumSetting> Ordered(IEnumerable<AVGAlbumSetting> rows) => rows.OrderBy(r => r.index).ToList();

    public void Setup()
    {
        // Setup may run more than once; dropping the earlier subscription keeps one tab change
        // from being handled twice.
        _tabs?.Dispose();
        _tabs = tabbar?.curTabbar?.Subscribe(cell => { if (cell != null) OnSwitchTab(cell.index); });
        _tabs?.AddTo(this);
        if (storyScrollView == null || storyCellPrefab == null) return;
        var rows = Ordered(albumSettingManager.ConfigMap.Values).Select(r => (object?)r).ToList();
        // Cells that already exist are given the new rows; while there are none, including after a
        // first fill with no rows, SetData builds the list.
        if (storyScrollView.objectList.Count > 0) storyScrollView.UpdateData(rows, OnCellUpdate);
        else storyScrollView.SetData(VisibleCells, storyCellPrefab, rows, OnCellUpdate);
    }

    public static void OnCellUpdate(Node cell, object? row)
    {
        if (row is AVGAlbumSetting setting) cell.GetComponent<AlbumStoryCell>()?.Setup(setting);
    }

    public void OnSwitchTab(int index)
    {
        // The old page is hidden and forgotten first, so any index but 0 leaves no sub-page
        // showing.
        curPage?.SetActive(false);
        curPage = null;
        if (index != 0 || storySubPage == null) return;
        storySubPage.SetActive(true);
        curPage = storySubPage;
    }
}

/// <summary>One album banner: locked (tinted, its unlock hint shown) until the player has read the story.</summary>
public sealed class AlbumStoryCell(UIManager uiManager, AVGManager avgManager, AVGSettingManager avgSettingManager, UserAvgRecordManager userAvgRecordManager) : Component
{
    public const string BannerFolder = "/Images/AlbumBanner/";

    public Color color_gary = new(90, 90, 100, 255), color_normal = Color.White;
    public ImageFromFile? imageFromFile;
    public ThemedImage? icon;
    public Node? lockedGroup;
    public Text? unlockHints, titleText;
    /// <summary>
    /// Whether the player's records hold this album's story; set in Setup and read on a click, so
    /// it is as fresh as the last Setup.
    /// </summary>
    public bool isOwned;
    public AVGSetting? _avgSetting;
    public AVGAlbumSetting? _albumSetting;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(InjectedObjectID.AlbumStoryCell, PanelStyle.Card).Size(AlbumMainPage.CellSize.X, AlbumMainPage.CellSize.Y).Node;
        var cell = ctx.Add<AlbumStoryCell>(root);
        var banner = Themed.Image("Icon").Fill().Stretch(8, 8, 8, 8).Clip().Under(root).Node;
        cell.icon = banner.GetComponent<ThemedImage>();
        cell.icon!.RaycastTarget = true;
        // Automatic loading is off because the banner's path is known only when Setup receives the
        // album row, and Setup then calls LoadTex itself.
        cell.imageFromFile = banner.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = cell.icon });
        // The story's title on a band across the banner's top, over the lock too.
        var band = Themed.Panel("TitleBand", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -8).Height(46).InsetX(8, 8).Under(root).Node;
        cell.titleText = Themed.Label("TitleText", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(18, 0, 18, 0).Under(band).Node.GetComponent<Text>();
        var locked = UI.Node("LockedGroup").Fill().Stretch(8, 8, 8, 8).Under(root).Node;
        UI.Image("Shade", new Color(0, 0, 0, 120)).Fill().Raycast(false).Under(locked);
        Themed.Image("Lock", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.GoldDark, "鎖", UiTheme.Colors.GoldLight))
            .Anchor(AnchorPreset.Center).Pos(0, 0).Size(72, 72).Under(locked);
        cell.unlockHints = Themed.Label("UnlockHints", "", TextRole.Body).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 22).Size(600, 44).Under(locked).Node.GetComponent<Text>();
        cell.lockedGroup = locked;
        // The band was added before the locked group, whose shade would otherwise cover the title;
        // as last sibling it is drawn on top.
        band.SetAsLastSibling();
        root.AddComponent(new CommonButton { dragScrollRect = true, needCooldown = false }).OnClickAction.Subscribe(_ => cell.OnClickButton()).AddTo(cell);
        return root;
    }

    public void Setup(AVGAlbumSetting albumSetting)
    {
        // The icon name comes from the album table, so the path is checked with IsSafe and for an
        // existing file before it is loaded.
        var path = BannerFolder + albumSetting.icon + ".png";
        _albumSetting = albumSetting;
        _avgSetting = avgSettingManager.GetAVGSetting(albumSetting.avgId);
        if (icon != null && imageFromFile != null)
        {
            if (StoryPaths.IsSafe(path, "banner") && Resources.Exists(path)) imageFromFile.LoadTex(path);
            else
            {
                // No banner file: the story's first backdrop stands in.
                imageFromFile.Unload();
                // The backdrop is chosen by the story's background, then by the album's icon name,
                // and last by an empty string if both are null.
                icon.Art = new StoryBackdropArt(_avgSetting?.background ?? albumSetting.icon ?? "");
            }
        }
        // The story's name is a localization key; a missing story or an empty name gives a blank
        // title instead of a lookup.
        if (titleText != null) titleText.Value = _avgSetting?.name is { Length: > 0 } name ? Localization.Get(name) : "";
        if (_avgSetting?.id == null) return;
        // Records are keyed by the story's id, not the album's, so albums that share a story
        // unlock together.
        isOwned = userAvgRecordManager.recordDict.ContainsKey(_avgSetting.id);
        SetLocked(!isOwned);
        // The key ends in the album's index, so index 3 reads AlbumUnlockHints_3; a new album row
        // needs its own text here and under the AlbumStoryUnlockRequirement_ key used on a click.
        if (unlockHints != null) unlockHints.Value = Localization.Get("AlbumUnlockHints_" + albumSetting.index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetLocked(bool isLocked)
    {
        lockedGroup?.SetActive(isLocked);
        if (icon != null) icon.Color = isLocked ? color_gary : color_normal;
    }

    public void OnClickButton()
    {
        if (_albumSetting == null) return;
        var id = _avgSetting?.id;
        // Both tests must pass to play: a story that was read but that the manager has no setting
        // for falls through to the same alert as a locked one.
        if (isOwned && avgManager.HasAVGSetting(id))
        {
            avgManager.PlayAVGById(id!, () => { }, null);
            return;
        }
        uiManager.ShowAlert(Localization.Get("AlbumStoryUnlockRequirement_" + _albumSetting.index.ToString(System.Globalization.CultureInfo.InvariantCulture)), 2);
    }

    /// <summary>
    /// Within the cell, the plain name Resources means this nested class, which is why the body
    /// spells out the full namespace to reach ResourceManager. It turns the relative banner path
    /// into a full one before asking whether it exists.
    /// </summary>
    static class Resources
    {
        public static bool Exists(string path) => Game.Core.Resources.ResourceManager.IsExist(Game.Core.Resources.ResourceManager.FullPath(path));
    }
}
