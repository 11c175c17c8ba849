/*
 * Builds and drives the popups for founding a guild and for changing its emblem, name or
 * announcement, plus the emblem grid that two of them share. Each popup has a static Build, which
 * lays out the nodes and keeps them in fields, and a Setup, which has to run afterwards to supply
 * the callback, cost or current value. Where a price applies, Setup asks UserItemManager whether
 * it is covered and keeps the answer in a bool that the click handler reads later. Founding,
 * renaming and editing the announcement hand over to a callback given to Setup, while the emblem
 * popup sends its own request and closes on the answer.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>The twelve emblems to choose from, as cells of one select menu in a grid.</summary>
static class GuildIconGrid
{
    public static readonly UiTemplate Cell = new(nameof(GuildIconSelectCell), GuildIconSelectCell.Build);

    /// <summary>
    /// Makes an empty grid with the menu on the same node. The cells come later from Fill, which a
    /// popup's Setup calls with its own service provider.
    /// </summary>
    public static (Node grid, SelectMenu menu) Build(Node parent, string name, float y)
    {
        // The size is exact for 4 columns and 3 rows: four cells have three gaps of 16 between
        // them (48), three rows have two (32). Changing the spacing, the column count or the
        // number of emblems means changing these sums too.
        var grid = UI.Grid(name, GuildIconSelectCell.Size, new Vector2(16, 16), 4).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, y)
            .Size(4 * GuildIconSelectCell.Size.X + 48, 3 * GuildIconSelectCell.Size.Y + 32).Under(parent).Node;
        var menu = grid.AddComponent<SelectMenu>();
        return (grid, menu);
    }

    /// <summary>Cells 0 to 11 in order under the grid, each of the menu with its emblem.</summary>
    public static List<GuildIconSelectCell> Fill(IServiceProvider services, Node grid, SelectMenu menu, int inUse = -1)
    {
        var cells = new List<GuildIconSelectCell>();
        for (var i = 0; i < GuildRules.IconCount; i++)
        {
            // The loop index serves as cell id, emblem number and list position at once, so
            // cells[n] is the cell of emblem n. GuildChangeIconPopup.Setup relies on this when it
            // picks the cell in use by index.
            var node = Cell.Instantiate(services, grid);
            node.Name = "GuildIconSelectCell" + i;
            var cell = node.GetComponent<GuildIconSelectCell>()!;
            cell.Setup(i);
            cell.selectMenu = menu;
            // The default inUse of -1 matches no index, so a grid filled without it marks no cell
            // as in use.
            cell.SetInUse(i == inUse);
            GuildIcon.Show(i, cell.guildIcon);
            cells.Add(cell);
        }
        // Handing the cells to the menu also marks the grid as filled: both popups test
        // cells.Count == 0 before calling Fill, so a second Setup doesn't add another set.
        menu.cells = cells.Cast<SelectMenuCell>().ToList();
        return cells;
    }
}

/// <summary>Founding a guild: its name, emblem and announcement, and the fee; the join popup sends it after the confirmation.</summary>
public sealed class GuildCreatePopup(IServiceProvider diContainer, UserItemManager userItemManager) : PopupContainer(diContainer)
{
    public InputField? guildName, guildAnnouncement;
    public Node? iconScrollview;
    public SelectMenu? guildIconMenu;
    public Text? createFee;
    public Image? feeIcon;
    public CommonButton? createButton;
    public Action? onConfirmCallback;
    /// <summary>
    /// Worked out once in Setup and read at the click. It is false until Setup has run, so an
    /// earlier click would end in the fee alert.
    /// </summary>
    public bool enoughFee;

    /// <summary>
    /// Shows held against required amount and prepares the button. The inner format colours the
    /// held amount and the outer one adds the cost: 300 held of 500 gives
    /// "&lt;color=#EE5555&gt;300&lt;/color&gt;/500", while a covered fee turns the first number
    /// blue. A cost that converts to no item counts as 0 held and loads no icon.
    /// </summary>
    public void Setup(CostData cost, Action onConfirm)
    {
        onConfirmCallback = onConfirm;
        var item = cost.TryToItemData();
        var held = item != null ? userItemManager.GetUserItemCount(item) : 0;
        enoughFee = userItemManager.CheckEnoughCost(cost);
        if (createFee != null)
            createFee.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
                string.Format(CultureInfo.InvariantCulture, enoughFee ? "<color=#1166CC>{0}</color>" : "<color=#EE5555>{0}</color>", held), cost.amount);
        if (createButton != null)
        {
            // Build leaves this button without a handler, so it is attached here. Clearing first
            // keeps a repeated Setup from running the click twice.
            createButton.RemoveAllListeners();
            createButton.onClick += OnCreateButtonClicked;
        }
        if (item != null) UiSprites.Load("ItemIcon", userItemManager.GetAtlasIconName(item), feeIcon);
        if (iconScrollview != null && guildIconMenu != null && guildIconMenu.cells.Count == 0) GuildIconGrid.Fill(_diContainer, iconScrollview, guildIconMenu);
        guildAnnouncement?.SetTextWithoutNotify(Localization.Get("GuildCreatePopupGuildAnnouncementPlaceHolder"));
    }

    /// <summary>
    /// Checks the fee first, then the name, and each failure shows an alert over this popup and
    /// leaves it open. The callback carries no values, so its owner reads the entries through
    /// Param.
    /// </summary>
    public void OnCreateButtonClicked()
    {
        if (!enoughFee)
        {
            uiManager.ShowAlert(Localization.Get("GuildCreatePopupCreateFeeNotEnoughAlert"), 2, Node);
            return;
        }
        if (string.IsNullOrEmpty(guildName?.Value))
        {
            uiManager.ShowAlert(Localization.Get("GuildCreatePopupGuildNameEmptyAlert"), 2, Node);
            return;
        }
        onConfirmCallback?.Invoke();
    }

    /// <summary>The request as the popup stands: the name, the chosen emblem (the first until another is chosen) and the announcement.</summary>
    public GuildCreateGuildParam Param() => new(guildName?.Value ?? "", guildIconMenu?.currCell?.id ?? 0, guildAnnouncement?.Value ?? "");

    /// <summary>The join popup's size: opened over it, the create popup covers it whole, so no edge of it shows behind.</summary>
    public static readonly Vector2 JoinSize = new(680, 1100);

    /// <summary>
    /// Positions are fixed offsets from the panel's top or bottom. The grid starts at -228 and the
    /// next caption stands at -612, so taller cells or another row must fit in those 384 units or
    /// push everything below them down.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildCreatePopup>(ctx, nameof(GuildCreatePopup), JoinSize.X, JoinSize.Y, Localization.Get("GuildCreatePopupTitle", "建立公會"));
        GuildViews.Text(panel, "NameCaption", 40, -80, 300, 36, TextRole.Secondary).Value = Localization.Get("GuildCreatePopupNameCaption", "公會名稱");
        popup.guildName = GuildViews.Input(panel, "GuildName", Localization.Get("GuildCreatePopupNamePlaceholder", "最多 12 個字"), GuildRules.NameLimit, 0, -108, 580, 60);
        GuildViews.Text(panel, "IconCaption", 40, -198, 300, 36, TextRole.Secondary).Value = Localization.Get("GuildCreatePopupIconCaption", "公會徽章");
        (popup.iconScrollview, popup.guildIconMenu) = GuildIconGrid.Build(panel, "IconScrollview", -228);
        GuildViews.Text(panel, "AnnouncementCaption", 40, -612, 300, 36, TextRole.Secondary).Value = Localization.Get("GuildCreatePopupAnnouncementCaption", "公會公告");
        popup.guildAnnouncement = GuildViews.Input(panel, "GuildAnnouncement", "", GuildRules.AnnouncementLimit, 0, -645, 580, 200, multiLine: true);
        var fee = UI.Node("FeeGroup").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 120).Size(400, 50).Under(panel).Node;
        popup.feeIcon = Themed.Image("FeeIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(60, 0).Size(46, 46).Under(fee).Node.GetComponent<ThemedImage>();
        popup.createFee = GuildViews.Text(fee, "CreateFee", 120, 0, 240, 44, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        popup.createButton = GuildViews.Button(panel, "CreateButton", Localization.Get("GuildCreatePopupCreate", "建立"), ButtonStyle.Primary, 0, 62, 240, 70, AnchorPreset.Bottom);
        return root;
    }
}

/// <summary>The last question before founding: the fee to be paid.</summary>
public sealed class GuildCreateConfirmPopup(IServiceProvider diContainer, UserItemManager userItemManager) : CommonConfirmPopup(diContainer)
{
    public Image? consumeItemIcon;
    public Text? itemConsumeValue;

    /// <summary>
    /// Passes the texts and callback to the inherited Setup, then fills in the fee. The amount
    /// shows even if the cost converts to no item; only the icon depends on that. Whether the fee
    /// is covered isn't tested here, as GuildCreatePopup does so before it invokes its callback.
    /// </summary>
    public void Setup(CostData cost, Action onConfirm)
    {
        Setup(Localization.Get("GuildCreateConfirmPopupTitle", "確認建立"), Localization.Get("GuildCreateConfirmPopupContent", "確定要花費以下費用建立公會嗎？"), onConfirm);
        if (itemConsumeValue != null) itemConsumeValue.Value = GuildScreens.Num(cost.amount);
        if (cost.TryToItemData() is { } item) UiSprites.Load("ItemIcon", userItemManager.GetAtlasIconName(item), consumeItemIcon);
    }

    /// <summary>
    /// Hides the inherited static Build, but calls its generic form for the common layout and then
    /// adds the fee row to the same popup.
    /// </summary>
    public static new Node Build(TemplateContext ctx)
    {
        var root = Build<GuildCreateConfirmPopup>(ctx, nameof(GuildCreateConfirmPopup));
        var popup = root.GetComponent<GuildCreateConfirmPopup>()!;
        var row = UI.Node("ConsumeGroup").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 118).Size(240, 48).Under(popup.popupTransform!).Node;
        popup.consumeItemIcon = Themed.Image("ConsumeItemIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(40, 0).Size(44, 44).Under(row).Node.GetComponent<ThemedImage>();
        popup.itemConsumeValue = GuildViews.Text(row, "ItemConsumeValue", 96, 0, 120, 44, TextRole.Heading, TextAnchor.MiddleLeft, AnchorPreset.Left);
        popup.contextext!.Node.Parent!.Stretch(0, 60, 0, 0);
        return root;
    }
}

/// <summary>A manager's change of the guild's emblem: the one in use starts chosen, the confirm shows once another is.</summary>
public sealed class GuildChangeIconPopup : PopupContainer
{
    public readonly UserGuildManager userGuildManager;
    readonly GuildRequestWatch _requests;

    public SelectMenu? selectMenu;
    public Node? scrollModule, inUseText, confirmButton;
    public int inUseIndex;

    public GuildChangeIconPopup(IServiceProvider diContainer, UserGuildManager userGuildManager, PendingRequests pending) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
    }

    /// <summary>
    /// Subscribes before pushing the current emblem, so the opening state goes through the same
    /// handler as a later choice. With emblem 3 in use, ShowFor(3) shows the text and hides the
    /// button; choosing 5 swaps them. An index past the last cell, such as 12 of 12, chooses
    /// nothing and calls ShowFor(-1).
    /// </summary>
    public void Setup(int inUseIndex)
    {
        this.inUseIndex = inUseIndex;
        if (selectMenu == null || scrollModule == null) return;
        selectMenu.selectingCell.Subscribe(cell => ShowFor(cell.id)).AddTo(this);
        var cells = selectMenu.cells.Count == 0 ? GuildIconGrid.Fill(_diContainer, scrollModule, selectMenu, inUseIndex) : selectMenu.cells.OfType<GuildIconSelectCell>().ToList();
        if (inUseIndex >= 0 && inUseIndex < cells.Count) selectMenu.selectingCell.OnNext(cells[inUseIndex]);
        else ShowFor(-1);
    }

    /// <summary>
    /// Exactly one of the two is active after each call. They occupy the same area at the bottom of
    /// the panel, so showing both would overlap them.
    /// </summary>
    void ShowFor(int id)
    {
        inUseText?.SetActive(id == inUseIndex);
        confirmButton?.SetActive(id != inUseIndex);
    }

    public void OnClickConfirmButton()
    {
        // With no cell chosen there is nothing to send, so the click does nothing.
        if (selectMenu?.currCell is not { } cell) return;
        var id = cell.id;
        // The lambda starts the request only when the watch runs it. Alert and closing wait for
        // the answer, so the popup stays open in the meantime.
        _requests.Send(UserGuildManager.UpdateInfo, () => userGuildManager.EmitUpdateIcon(id).Subscribe(_ =>
        {
            uiManager.ShowAlert(Localization.Get("GuildChangeIconSuccess"), 2);
            OnClose();
        }).AddTo(this));
    }

    protected override void Start()
    {
        base.Start();
        // Ties the watch, created in the constructor, to the popup's lifetime.
        _requests.AddTo(this);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildChangeIconPopup>(ctx, nameof(GuildChangeIconPopup), 640, 680, Localization.Get("GuildChangeIconPopupTitle", "更換徽章"));
        (popup.scrollModule, popup.selectMenu) = GuildIconGrid.Build(panel, "ScrollModule", -70);
        // Setup chooses the emblem in use itself, and an automatic choice of the first cell would
        // compete with it.
        popup.selectMenu.selectFirstOnStart = false;
        var inUse = Themed.Label("InUseText", Localization.Get("GuildChangeIconPopupInUseText", "使用中的徽章"), TextRole.Secondary).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 48).Size(300, 50).Under(panel).Node;
        popup.inUseText = inUse;
        var confirm = GuildViews.Button(panel, "ConfirmButton", Localization.Get("GuildChangeIconPopupConfirm", "更換"), ButtonStyle.Primary, 0, 62, 240, 70, AnchorPreset.Bottom);
        popup.confirmButton = confirm.Node;
        confirm.onClick += popup.OnClickConfirmButton;
        return root;
    }
}

/// <summary>A new guild name at the rename cost; the hall sends it and closes the popup on success.</summary>
public sealed class GuildRenamePopup(IServiceProvider diContainer, UserGuildManager userGuildManager, UserItemManager userItemManager) : CommonConfirmPopup(diContainer)
{
    public InputField? renameInput;
    public Text? renameCostText;
    public Node? freeTextGroup, costGroup;
    public CommonButton? confirmButton;
    public Image? costIcon;
    public Action<string>? renameAction;
    public bool enoughCost;

    /// <summary>
    /// The inherited Setup gets no callback and is told not to close after confirming, because the
    /// name goes out through renameAction and the popup must stay until its owner closes it. A free
    /// rename returns before any price is read.
    /// </summary>
    public void Setup(Action<string> onConfirm, bool isFree)
    {
        Setup(Localization.Get("GuildRenamePopupTitle", "公會改名"), "", null, closeSelfAfterConfirm: false);
        renameAction = onConfirm;
        freeTextGroup?.SetActive(isFree);
        costGroup?.SetActive(!isFree);
        if (isFree)
        {
            enoughCost = true;
            return;
        }
        var cost = userGuildManager.GetGuildRenameCost();
        enoughCost = userItemManager.CheckEnoughCost(cost);
        var item = cost.TryToItemData();
        var held = item != null ? userItemManager.GetUserItemCount(item) : 0;
        // Only a shortfall is coloured: 100 held of 200 gives "<color=#EE5555>100</color>/200",
        // while 500 held gives plain "500/200".
        if (renameCostText != null)
            renameCostText.Value = string.Format(CultureInfo.InvariantCulture, enoughCost ? "{0}/{1}" : "<color=#EE5555>{0}</color>/{1}", held, cost.amount);
        if (item != null) UiSprites.Load("ItemIcon", userItemManager.GetAtlasIconName(item), costIcon);
        confirmButton?.SetEnable(enoughCost);
    }

    /// <summary>
    /// Replaces the inherited click handling, since the callback here needs the typed name. An
    /// empty name gives an alert and keeps the popup open.
    /// </summary>
    public override void OnClickConfirmButton()
    {
        var name = renameInput?.Value ?? "";
        if (string.IsNullOrEmpty(name))
        {
            uiManager.ShowAlert(Localization.Get("GuildRenamePopupInputEmptyAlert"), 2, Node);
            return;
        }
        // Repeats the condition that disables the button in Setup, so a click that still arrives
        // sends nothing when the cost isn't covered.
        if (enoughCost) renameAction?.Invoke(name);
    }

    public static new Node Build(TemplateContext ctx)
    {
        var root = Build<GuildRenamePopup>(ctx, nameof(GuildRenamePopup));
        var popup = root.GetComponent<GuildRenamePopup>()!;
        // The common layout's text area is hidden because the name input takes its place in the
        // same group.
        popup.normalGroup!.Find("ContextWell")?.SetActive(false);
        popup.renameInput = GuildViews.Input(popup.normalGroup, "RenameInput", Localization.Get("GuildRenamePopupPlaceholder", "輸入新的公會名稱"), GuildRules.NameLimit, 0, -60, 480, 64);
        var cost = UI.Node("CostGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -140).Size(300, 48).Under(popup.normalGroup).Node;
        popup.costGroup = cost;
        popup.costIcon = Themed.Image("CostIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(60, 0).Size(44, 44).Under(cost).Node.GetComponent<ThemedImage>();
        popup.renameCostText = GuildViews.Text(cost, "RenameCostText", 116, 0, 170, 44, TextRole.Body, TextAnchor.MiddleLeft, AnchorPreset.Left);
        // Shares position and size with CostGroup and starts inactive; Setup turns on one of the
        // two, depending on whether the rename is free.
        var free = Themed.Label("FreeTextGroup", Localization.Get("GuildRenamePopupFree", "本次免費"), TextRole.Secondary).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -140).Size(300, 48).Active(false).Under(popup.normalGroup).Node;
        popup.freeTextGroup = free;
        popup.confirmButton = popup.confirmBtn?.GetComponent<CommonButton>();
        return root;
    }
}

/// <summary>The guild's announcement; the hall sends it and closes the popup on success.</summary>
public sealed class GuildEditAnnouncementPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public InputField? input;
    public Text? placeholder;
    public CommonButton? confirmButton;
    public Action<string>? postAction;

    /// <summary>
    /// Loads the current announcement for editing, or the hint text when it is null or empty. The
    /// text is set without notifying, so filling it in doesn't count as the player's input.
    /// </summary>
    public void Setup(Action<string> onConfirm, string? defaultText)
    {
        postAction = onConfirm;
        var hint = Localization.Get("GuildEditAnnouncementPopupPlaceholder");
        input?.SetTextWithoutNotify(string.IsNullOrEmpty(defaultText) ? hint : defaultText);
        if (placeholder != null) placeholder.Value = hint;
    }

    /// <summary>
    /// Reads postAction at the time of the click, which lets Build attach this handler before Setup
    /// has supplied the action.
    /// </summary>
    public void OnClickConfirmButton() => GuildViews.ConfirmText(uiManager, Node, input, postAction);

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildEditAnnouncementPopup>(ctx, nameof(GuildEditAnnouncementPopup), 620, 520, Localization.Get("GuildEditAnnouncementPopupTitle", "編輯公告"));
        popup.input = GuildViews.Input(panel, "Input", "", GuildRules.AnnouncementLimit, 0, -200, 540, 240, multiLine: true);
        // Stays null if the input has no placeholder or it carries no Text, which is why Setup
        // tests it before writing the hint.
        popup.placeholder = popup.input.Placeholder?.GetComponent<Text>();
        popup.confirmButton = GuildViews.Button(panel, "ConfirmButton", Localization.Get("GuildEditAnnouncementPopupConfirm", "確定"), ButtonStyle.Primary, 0, 60, 240, 70, AnchorPreset.Bottom);
        popup.confirmButton.onClick += popup.OnClickConfirmButton;
        return root;
    }
}
