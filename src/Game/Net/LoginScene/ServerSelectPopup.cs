/*
 * Lets the player pick a server, either from pages of servers or through one of the account's
 * characters. Build makes the frame, the tab column and two lists that share one place; Setup
 * fills them and opens the first page of servers. A tab calls UpdateCategory, which moves the
 * model to that category, then brings highlights and lists in line with it. A tap on a server or
 * character hands its server prefix to the model's Choose, and the model's closeRequested closes
 * the popups. The cell classes hold what they were last given and report taps through callbacks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Net.Login;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Net.LoginScene;

/// <summary>
/// The server selection: category 0 lists the account's own characters on their servers, categories
/// 1 … n the servers in pages of <see cref="ConstValue.MAX_SERVER_PER_CATEGORY"/>. Choosing a server or a
/// character changes the account's server and closes every popup.
/// </summary>
public sealed class ServerSelectPopup : PopupContainer
{
    /// <summary>
    /// Cell counts handed to the scroll modules. For comparison, the view is 670 high: account rows
    /// take 110 + 10 each, so about 5.6 fit, and server rows take 106 + 10, so about 5.8 rows of
    /// two fit.
    /// </summary>
    public const int AccountCellsInView = 6, ServerCellsInView = 20;

    public readonly GameAccountManager gameAccountManager;
    readonly ServerSelectModel _model;

    /// <summary>
    /// The three templates are read during the first Setup, so a replacement has to be assigned
    /// before it.
    /// </summary>
    public UiTemplate serverCatalogCellPrefab = new("UI/LoginPage/ServerCategoryCell", ServerCategoryCell.Build);
    public UiTemplate serverCellPrefab = new("UI/LoginPage/ServerCell", ServerCell.Build);
    public UiTemplate accountBlockPrefab = new("UI/LoginPage/AccountBlock", AccountBlock.Build);
    public Node? serverCategoryParent;
    public ServerCategoryCell? recentLoginCategoryCell;
    public UIScrollModule? accountBlockScrollModule;
    public UIScrollModule? serverCellScrollModule;
    public CommonButton? closeButton;
    public readonly List<ServerCategoryCell> serverCategoryCells = new();
    public OrderedDictionary<string, ServerInfo>? serverSettings;
    /// <summary>
    /// Set once the tabs and lists are built. It keeps a second Setup from adding the tabs again;
    /// such a call replaces serverSettings and returns to category 1.
    /// </summary>
    public bool isInited;

    public ServerSelectPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, ServerSettingManager serverSettingManager) : base(diContainer)
    {
        this.gameAccountManager = gameAccountManager;
        _model = new ServerSelectModel(gameAccountManager, serverSettingManager);
    }

    public ServerSelectModel Model => _model;

    /// <summary>
    /// Expects a popup made by Build, though missing tabs or lists are skipped by the null checks.
    /// serverSettings is stored first because AllServers and the account cells read it.
    /// </summary>
    public void Setup(OrderedDictionary<string, ServerInfo> serverSettings)
    {
        this.serverSettings = serverSettings;
        if (!isInited)
        {
            // The characters' tab already exists from Build and gets the fixed id 0, the value
            // UpdateCategory tests to choose between the two lists.
            recentLoginCategoryCell?.Setup((0, Localization.Get("server_list_category_0"), UpdateCategory));
            foreach (var category in ServerSelectModel.GetCategories(serverSettings.Count))
            {
                var cell = serverCatalogCellPrefab.Instantiate(_diContainer, serverCategoryParent).GetComponent<ServerCategoryCell>()!;
                cell.Setup((category.id, category.title, UpdateCategory));
                serverCategoryCells.Add(cell);
            }
            // The account list gets its data here and not in UpdateCategory, which just shows or
            // hides it.
            accountBlockScrollModule?.SetData(AccountCellsInView, accountBlockPrefab, _model.GetAccountSettings().Cast<object?>().ToList(), AccountBlockCellUpdate);
            // Starts the list with every page of servers; the UpdateCategory call at the end
            // replaces that with the first page.
            serverCellScrollModule?.SetData(ServerCellsInView, serverCellPrefab, AllServers().Cast<object?>().ToList(), ServerCellUpdate);
            isInited = true;
        }
        // Runs on every Setup, so the popup opens on the first page of servers and not on the
        // characters.
        UpdateCategory(1);
    }

    // The servers by sort from highest down, each page's order kept.
    IEnumerable<ServerInfo> AllServers()
    {
        var values = serverSettings?.Values.ToList() ?? [];
        // Division rounded up, so a partly filled last page counts. With a page size of 10, for
        // example, 23 servers give (23 + 9) / 10 = 3 pages, and no servers give 0 pages and an
        // empty result.
        var pages = (values.Count + ServerSelectModel.ServersPerCategory - 1) / ServerSelectModel.ServersPerCategory;
        // Page numbers count from 0 here, whereas the tabs count server pages from 1. The three
        // pages of the example are read as 2, 1, 0.
        return Enumerable.Range(0, pages).Reverse().SelectMany(p => ServerSelectModel.GetCategory(values, p));
    }

    /// <summary>
    /// Called by Setup and by the tabs with their id: 0 for the characters, 1 and up for the server
    /// pages.
    /// </summary>
    public void UpdateCategory(int index)
    {
        // The model has to move first, because its Servers are read below for the new page.
        _model.UpdateCategory(index);
        recentLoginCategoryCell?.SetSelected(index == 0);
        // Runs over all page tabs, so the one selected before loses its highlight in the same
        // pass.
        foreach (var cell in serverCategoryCells) cell.SetSelected(cell.id == index);
        // Both lists lie in the same place, so exactly one may be active.
        accountBlockScrollModule?.Node.SetActive(index == 0);
        serverCellScrollModule?.Node.SetActive(index != 0);
        // Category 0 leaves the server list's data alone, as it is hidden. For a server page the
        // scroll position is reset, so a new page does not open at the old page's offset.
        if (index != 0) serverCellScrollModule?.UpdateData(_model.Servers.Cast<object?>().ToList(), ServerCellUpdate, needUpdate: true, resetPosition: true);
    }

    /// <summary>
    /// Fills one account cell for the scroll module. Data of another type, or a node without the
    /// block component, is ignored.
    /// </summary>
    void AccountBlockCellUpdate(Node go, object? data)
    {
        if (data is not User user || go.GetComponent<AccountBlock>() is not { } block) return;
        // A character without a prefix, or with one that is not in serverSettings, gets a null
        // server; the block then shows the prefix itself.
        block.Setup(user, serverSettings != null && user.serverPrefix != null && serverSettings.TryGetValue(user.serverPrefix, out var s) ? s : null);
        block.onChoose = _model.Choose;
    }

    void ServerCellUpdate(Node go, object? data)
    {
        if (data is not ServerInfo server || go.GetComponent<ServerCell>() is not { } cell) return;
        cell.Setup(server);
        // The cell reports to the model directly, so the popup takes no part in the choice until
        // the model asks for closing.
        cell.onChoose = _model.Choose;
    }

    protected override void Start()
    {
        base.Start();
        // Closes every open popup, not just this one. The subscription is tied to the popup's
        // life.
        _model.closeRequested.Subscribe(_ => uiManager.CloseAllPopup()).AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, body) = PopupParts.Frame(nameof(ServerSelectPopup), 680, 780);
        var popup = ctx.Add<ServerSelectPopup>(root);
        PopupParts.Title(body).Value = Localization.Get("ServerSelectTitle");
        popup.closeButton = PopupParts.Close(body, popup);

        // Categories down the left side: the account's characters first, then the pages of servers.
        var categories = UI.ScrollView("Categories", vertical: true, spacing: 10).Anchor(AnchorPreset.TopLeft).Pos(24, -80).Size(190, 670).Under(body).Node;
        // Tabs go into the scroll view's content node, which is what scrolls. Setup adds the page
        // tabs to the same parent.
        popup.serverCategoryParent = categories.GetComponent<ScrollRect>()!.Content;
        // Built and attached here, before Setup can add any page tab, so it stays first in the
        // column.
        var recent = ServerCategoryCell.Build(ctx);
        recent.SetParent(popup.serverCategoryParent);
        popup.recentLoginCategoryCell = recent.GetComponent<ServerCategoryCell>();

        // The tabs end at 24 + 190 = 214 and the well starts at 226. It ends at 656, which leaves
        // 24 of the 680 wide frame, the same margin as on the left.
        var well = Themed.Panel("ListWell", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pos(226, -80).Size(430, 670).Under(body).Node;
        // Two columns need 2 x 201 + 8 = 410, and with 5 of padding on each side 420 of the 430
        // available. A wider cell or gap has to stay within that.
        var servers = UIScrollModule.Build(ctx, "ServerList", new Vector2(430, 670), new Vector2(201, 106), new Vector2(8, 10), new Padding(5, 5, 8, 8), constraintCount: 2);
        servers.Node.Ui().Anchor(AnchorPreset.Center);
        servers.Node.SetParent(well);
        popup.serverCellScrollModule = servers;
        // One column: 410 plus 10 of padding on each side fills the 430 exactly.
        var accounts = UIScrollModule.Build(ctx, "AccountList", new Vector2(430, 670), new Vector2(410, 110), new Vector2(0, 10), new Padding(10, 10, 8, 8));
        accounts.Node.Ui().Anchor(AnchorPreset.Center);
        accounts.Node.SetParent(well);
        // Starts hidden to match the server page that Setup opens first.
        accounts.Node.SetActive(false);
        popup.accountBlockScrollModule = accounts;
        return root;
    }
}

/// <summary>A category tab of the server selection.</summary>
public sealed class ServerCategoryCell : Component
{
    public Node? selectedImage;
    public Text? title;
    public CommonButton? button;
    public int id;
    public Action<int>? onClickCallback;

    /// <summary>
    /// Has to run before the tab is of use: the id is both what a tap reports and what
    /// UpdateCategory compares for the highlight.
    /// </summary>
    public void Setup((int id, string title, Action<int> callback) data)
    {
        id = data.id;
        if (title != null) title.Value = data.title;
        onClickCallback = data.callback;
    }

    public void SetSelected(bool isSelect)
    {
        selectedImage?.SetActive(isSelect);
        // The title colour changes together with the panel behind it, since the selected panel
        // needs a different text colour.
        if (title != null) title.Color = isSelect ? UiTheme.Colors.TextOnGold : UiTheme.Colors.Text;
    }

    /// <summary>
    /// Build binds the click before any callback is known, so the callback and id are read at the
    /// time of the tap. Without a callback the tap does nothing.
    /// </summary>
    public void Onclick() => onClickCallback?.Invoke(id);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(ServerCategoryCell), PanelStyle.Card).Size(190, 72).Node;
        var cell = root.AddComponent<ServerCategoryCell>();
        cell.button = PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, cell.Onclick, cell);
        // Added before the title so that the text is drawn over it. The inset of 3 leaves the
        // card's edge visible.
        cell.selectedImage = Themed.Panel("Selected", PanelStyle.Header).Fill().Stretch(3, 3, 3, 3).Active(false).Under(root).Node;
        cell.title = LoginUi.Label(root, "Title", "", TextRole.Body);
        cell.title.Node.Stretch(6, 0, 6, 0);
        // A long title shrinks to fit, down to size 14, and a short one grows no larger than the
        // body size.
        cell.title.BestFit = true;
        cell.title.MinSize = 14;
        cell.title.MaxSize = UiTheme.TextSize.Body;
        return root;
    }
}

/// <summary>A server of the list: its name, the new tag of a recommended server and its status light.</summary>
public sealed class ServerCell : Component
{
    public Text? serverName;
    public Node? newTag;
    public ThemedImage? serverStatus;
    public CommonButton? button;
    public ServerInfo? serverDetail;
    public Action<string?>? onChoose;

    /// <summary>
    /// Sets the name and switches the tag on or off every time, so a cell given another server
    /// keeps nothing of the previous one.
    /// </summary>
    public void Setup(ServerInfo serverDetail)
    {
        this.serverDetail = serverDetail;
        if (serverName != null) serverName.Value = ServerSelectModel.ServerName(serverDetail);
        newTag?.SetActive(ServerSelectModel.ShowsNewTag(serverDetail));
    }

    /// <summary>The status light is drawn by the template and not changed.</summary>
    public void SwitchServerStatus(int status) { }

    /// <summary>
    /// A tap before Setup passes a null prefix on, provided a callback is set.
    /// </summary>
    public void OnClick() => onChoose?.Invoke(serverDetail?.serverPrefix);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(ServerCell), PanelStyle.Card).Size(201, 106).Node;
        var cell = root.AddComponent<ServerCell>();
        cell.button = PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, cell.OnClick, cell);
        cell.serverStatus = Themed.Image("Status", new MaskArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)))
            .Anchor(AnchorPreset.Left).Pos(14, 0).Size(20, 20).Under(root).Node.GetComponent<ThemedImage>();
        cell.serverName = LoginUi.Label(root, "ServerName", "", TextRole.Body, TextAnchor.MiddleLeft);
        // The light covers 14 to 34 from the left, so the inset of 44 leaves 10 before the name.
        cell.serverName.Node.Stretch(44, 0, 10, 0);
        cell.serverName.BestFit = true;
        cell.serverName.MinSize = 14;
        cell.serverName.MaxSize = UiTheme.TextSize.Body;
        var tag = Themed.Panel("NewTag", PanelStyle.Header).Anchor(AnchorPreset.TopRight).Pos(-6, -6).Size(56, 26).Under(root).Node;
        // The with expression makes a changed copy, so the shared Danger button style keeps its
        // own radius and shadow. A radius of 13 is half the tag's height of 26, which rounds its
        // ends fully.
        UiTheme.ThemedOn(tag).Art = new PanelArt(UiTheme.Style(ButtonStyle.Danger) with { Radius = 13, ShadowSize = 0 });
        var tagText = LoginUi.Label(tag, "Label", "NEW", TextRole.Caption);
        tagText.Node.Stretch();
        tagText.Color = UiTheme.Colors.Text;
        cell.newTag = tag;
        return root;
    }
}

/// <summary>One of the account's characters: its name and the name of its server.</summary>
public sealed class AccountBlock : Component
{
    public Text? playerName;
    public Text? serverName;
    public Text? serverAreaName;
    public ThemedImage? playerIcon;
    public CommonButton? button;
    public User? user;
    public Action<string?>? onChoose;

    /// <summary>
    /// Takes a null server for a character whose server is not in the list. The second line then
    /// falls back from the server's name to the character's prefix, and to an empty text if that is
    /// null too.
    /// </summary>
    public void Setup(User user, ServerInfo? serverInfo)
    {
        this.user = user;
        if (playerName != null) playerName.Value = user.name ?? "";
        if (serverName != null) serverName.Value = serverInfo != null ? ServerSelectModel.ServerName(serverInfo) : user.serverPrefix ?? "";
        if (serverAreaName != null) serverAreaName.Value = "";
        // The portrait shows the first character of the name, so Mira gives M. The check is needed
        // because taking one character of an empty name would throw.
        if (playerIcon != null && !string.IsNullOrEmpty(user.name)) playerIcon.Art = new PortraitArt(user.name[..1], UiTheme.Colors.Info);
    }

    public void OnClick() => onChoose?.Invoke(user?.serverPrefix);

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(AccountBlock), PanelStyle.Card).Size(410, 110).Node;
        var block = root.AddComponent<AccountBlock>();
        block.button = PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, block.OnClick, block);
        block.playerIcon = Themed.Image("PlayerIcon", new PortraitArt("?", UiTheme.Colors.Info)).Anchor(AnchorPreset.Left).Pos(18, 0).Size(84, 84).Under(root)
            .Node.GetComponent<ThemedImage>();
        block.playerName = LoginUi.Label(root, "PlayerName", "", TextRole.Heading, TextAnchor.LowerLeft);
        // The icon ends at 18 + 84 = 102, so the inset of 118 leaves 16 before the texts. The
        // server labels below use the same inset.
        block.playerName.Node.Stretch(118, 56, 12, 14);
        block.playerName.RichText = false; // a player's own name
        block.serverName = LoginUi.Label(root, "ServerName", "", TextRole.Secondary, TextAnchor.UpperLeft);
        block.serverName.Node.Stretch(118, 12, 12, 60);
        // Shares its rectangle with the server name, aligned to the opposite side. Setup keeps it
        // empty.
        block.serverAreaName = LoginUi.Label(root, "ServerAreaName", "", TextRole.Caption, TextAnchor.UpperRight);
        block.serverAreaName.Node.Stretch(118, 12, 12, 60);
        return root;
    }
}
