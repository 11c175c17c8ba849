/*
 * Builds the announcements popup and keeps its view in step with an AnnouncementModel. Build
 * creates the nodes and fills the component fields, then Setup creates the model and one button
 * per tab. A tap runs from AnnouncementButton.OnClick through the stored callback to the popup,
 * which updates the model and then redraws with Show. The model owns the selected and new states;
 * the buttons only mirror them.
 */
using Engine.Core;
using Engine.Storage;
using Engine.Ui;
using Game.Core;
using Game.Net.Login;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Theme;
using R3;

namespace Game.Net.LoginScene;

/// <summary>
/// The announcements of the server list: a tab per announcement in the answer's order and, for the
/// selected one, its banner, title and text. Titles and texts come from the server and are shown
/// without markup.
/// </summary>
public sealed class AnnouncementPopup : PopupContainer
{
    public Node? announcementTabParent;
    public UiTemplate announcementItemPrefab = new("UI/LoginPage/AnnouncementButton", AnnouncementButton.Build);
    public ImageFromFile? banner;
    public Text? announcementTitleText;
    public Text? announcementContentText;
    public ScrollRect? announcementScrollview;
    public ScrollRect? contentScrollview;
    public CommonButton? closeButton;
    /// <summary>
    /// Holds the buttons in the order of the model's tabs. Show pairs the two lists by position, so
    /// reordering one alone would paint the wrong tab.
    /// </summary>
    public readonly List<AnnouncementButton> announcementBtnList = new();

    /// <summary>
    /// Null until Setup receives a list; until then clicks on announcements are ignored.
    /// </summary>
    AnnouncementModel? _model;

    public AnnouncementPopup(IServiceProvider diContainer) : base(diContainer) { }

    public AnnouncementModel? Model => _model;

    /// <summary>
    /// A null list leaves the popup as Build made it, while an empty one yields a model without
    /// tabs and blank texts. Call it once per popup, because buttons are appended and earlier ones
    /// are not removed.
    /// </summary>
    public void Setup(IEnumerable<AnnouncementSetting?>? settingList)
    {
        if (settingList == null) return;
        // The model's constructor already selects the first tab and clears its new mark, so only
        // the view is left to update after the buttons exist.
        _model = new AnnouncementModel(settingList);
        foreach (var tab in _model.Tabs)
        {
            var button = announcementItemPrefab.Instantiate(_diContainer, announcementTabParent).GetComponent<AnnouncementButton>()!;
            button.Setup(tab.id ?? "", OnClickAnnouncementBtn, tab.setting);
            announcementBtnList.Add(button);
        }
        if (_model.Current.CurrentValue is { } first) Show(first);
        else Show(null);
    }

    /// <summary>
    /// The model has to change first: Show reads the selected and new flags from its tabs.
    /// </summary>
    public void OnClickAnnouncementBtn(AnnouncementSetting setting)
    {
        if (_model == null) return;
        _model.OnClickAnnouncementBtn(setting);
        Show(setting);
    }

    /// <summary>
    /// Redraws every tab and the page from the model's state; null blanks the title and text and
    /// hides the banner.
    /// </summary>
    void Show(AnnouncementSetting? setting)
    {
        if (_model != null)
            foreach (var (button, tab) in announcementBtnList.Zip(_model.Tabs))
            {
                button.SetSelected(tab.Selected);
                button.newIndicator?.SetActive(tab.IsNew);
            }
        if (announcementTitleText != null) announcementTitleText.Value = setting?.title ?? "";
        if (announcementContentText != null) announcementContentText.Value = setting?.content ?? "";
        if (banner != null)
        {
            // A null path becomes empty, which hides the banner and moves the title up.
            var path = setting?.bannerPath ?? "";
            // The path comes from the server: only a file inside the downloaded-assets folder is shown.
            var shown = path.Length > 0 && SafePath.TryCombine(Config.PersistentAssetsDirectory, path.TrimStart('/'), out _);
            banner.Node.SetActive(shown);
            if (shown) banner.LoadTex(path);
            Place(shown);
        }
        // Starts each announcement at the top, not at the scroll offset left by the previous one.
        if (contentScrollview != null) contentScrollview.VerticalNormalizedPosition = 1;
    }

    // Where the title and the text start below the page's top edge, with and without a banner.
    const float TitleTop = 18, TitleTopUnderBanner = 178, TitleHeight = 56;

    /// <summary>
    /// Moves the title and the scroll area together. With a banner the title starts at 178, 12
    /// below the banner's end (16 + 150 = 166), and the text at 178 + 56 + 12 = 246; without one
    /// they start at 18 and 86.
    /// </summary>
    void Place(bool withBanner)
    {
        var top = withBanner ? TitleTopUnderBanner : TitleTop;
        if (announcementTitleText != null) announcementTitleText.Node.AnchoredPosition = new System.Numerics.Vector2(0, -top);
        contentScrollview?.Node.Stretch(22, 20, 22, top + TitleHeight + 12);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, body) = PopupParts.Frame(nameof(AnnouncementPopup), 680, 820);
        var popup = ctx.Add<AnnouncementPopup>(root);
        PopupParts.Title(body).Value = Localization.Get("AnnouncementTitle");
        popup.closeButton = PopupParts.Close(body, popup);

        var tabs = UI.ScrollView("Tabs", vertical: true, spacing: 10).Anchor(AnchorPreset.TopLeft).Pos(24, -80).Size(190, 710).Under(body).Node;
        popup.announcementScrollview = tabs.GetComponent<ScrollRect>();
        popup.announcementTabParent = popup.announcementScrollview!.Content;

        // The page starts 12 right of the tab column (24 + 190 = 214) and ends at 656, leaving the
        // same margin of 24 on the right of the 680 wide frame.
        var page = Themed.Panel("Page", PanelStyle.Light).Anchor(AnchorPreset.TopLeft).Pos(226, -80).Size(430, 710).Under(body).Node;
        var bannerNode = UI.Image("Banner", Color.White).Anchor(AnchorPreset.Top).Pos(0, -16).Size(398, 150).Active(false).Under(page).Node;
        popup.banner = bannerNode.AddComponent<ImageFromFile>();
        // No path is known while building; Show calls LoadTex once an announcement is selected.
        popup.banner.awakeLoad = false;
        popup.banner.resizeBytexture = true;
        popup.banner.ui1 = bannerNode.GetComponent<Image>();

        var title = Themed.Label("AnnouncementTitle", "", TextRole.Heading).Anchor(AnchorPreset.StretchTop).Height(TitleHeight).InsetX(20, 20).Under(page).Node;
        popup.announcementTitleText = title.GetComponent<Text>()!;
        popup.announcementTitleText.Color = UiTheme.Colors.TextDark;
        popup.announcementTitleText.RichText = false;
        UI.Image("Divider", UiTheme.Colors.ParchmentEdge.Fade(0.7f)).Anchor(AnchorPreset.StretchBottom).Height(2).Under(title);

        var content = UI.ScrollView("Content", vertical: true).Anchor(AnchorPreset.StretchAll).Under(page).Node;
        popup.contentScrollview = content.GetComponent<ScrollRect>();
        // The height follows the wrapped text, so a long announcement makes the scroll content
        // taller instead of being cut to the view.
        var text = Themed.Label("AnnouncementContent", "", TextRole.BodyOnLight, TextAnchor.UpperLeft).Fit(FitMode.Unconstrained, FitMode.PreferredSize)
            .Under(popup.contentScrollview!.Content!).Node.GetComponent<Text>()!;
        text.RichText = false;
        text.Wrap = true;
        popup.announcementContentText = text;
        // Matches the banner, which is built inactive. It comes after the title and scroll fields
        // are assigned, since Place skips those still null.
        popup.Place(withBanner: false);
        return root;
    }
}

/// <summary>The tab of one announcement: its title, the selected look and the new mark until it is first read.</summary>
public sealed class AnnouncementButton : Component
{
    public Node? selectedImage;
    public Node? topIndicator;
    public Node? newIndicator;
    public Text? title;
    public CommonButton? button;
    public string id = "";
    public Action<AnnouncementSetting>? onClickCallback;
    public AnnouncementSetting? setting;

    /// <summary>
    /// Starts the tab as unselected and new; the popup's Show then applies the real state from the
    /// model, so the first tab loses its mark at once.
    /// </summary>
    public void Setup(string id, Action<AnnouncementSetting> onClickCallback, AnnouncementSetting setting)
    {
        this.id = id;
        this.onClickCallback = onClickCallback;
        this.setting = setting;
        if (title != null) title.Value = setting.title ?? "";
        selectedImage?.SetActive(false);
        newIndicator?.SetActive(true);
    }

    /// <summary>
    /// The title colour changes along with the plate, as the text sits on a different background
    /// when selected.
    /// </summary>
    public void SetSelected(bool isSelect)
    {
        selectedImage?.SetActive(isSelect);
        if (title != null) title.Color = isSelect ? UiTheme.Colors.TextOnGold : UiTheme.Colors.Text;
    }

    /// <summary>
    /// Does nothing until Setup has supplied the announcement and the callback.
    /// </summary>
    public void OnClick()
    {
        if (setting != null) onClickCallback?.Invoke(setting);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(AnnouncementButton), PanelStyle.Card).Size(190, 80).Node;
        var cell = root.AddComponent<AnnouncementButton>();
        cell.button = PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, cell.OnClick, cell);
        cell.selectedImage = Themed.Panel("Selected", PanelStyle.Header).Fill().Stretch(3, 3, 3, 3).Active(false).Under(root).Node;
        cell.title = LoginUi.Label(root, "Title", "", TextRole.Body);
        cell.title.Node.Stretch(10, 0, 10, 0);
        cell.title.RichText = false;
        // Long titles shrink to fit the tab, from the body size down to 14 at the smallest.
        cell.title.BestFit = true;
        cell.title.MinSize = 14;
        cell.title.MaxSize = UiTheme.TextSize.Body;
        cell.newIndicator = Themed.Image("NewIndicator", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.4f)))
            .Anchor(AnchorPreset.TopRight).Pos(-6, -6).Size(22, 22).Under(root).Node;
        cell.topIndicator = UI.Node("TopIndicator").Active(false).Under(root).Node;
        return root;
    }
}
