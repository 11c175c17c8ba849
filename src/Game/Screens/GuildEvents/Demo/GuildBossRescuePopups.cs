/*
 * Builds and drives two demo popups, a list of members to rescue and a log of past rescues, with
 * their content coming from GuildBossDemoData. Each class has a static Build that assembles the
 * nodes and stores the ones needed later in the component's fields; the instance methods only fill
 * what Build stored, and skip what is null. The rescue list fills itself in Start and refills on a
 * sort click, while the log waits for Setup, called when the rescue popup opens it. Rows come from
 * UiTemplate objects that wrap the row class's own Build, and their heights follow constants that
 * Build and SetData must agree on.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>The demo rescue list: fifty members by power, sortable either way, and the rescue log behind its button.</summary>
public sealed class GuildBossRescuePopup(IServiceProvider diContainer, UIManager uiManager) : PopupContainer(diContainer)
{
    readonly ScreenOpener _screens = new(diContainer, uiManager);
    public UiTemplate? rescueBarPrefab;
    public UIScrollModule? scrollview;
    public Node? powerSortIcon;
    public Text? remainCountText;
    public List<object?> dataList = new();
    /// <summary>
    /// Start loads the list with a literal descending: true and Build draws the arrow with
    /// SortArrow(true), so a different starting order has to be changed in all three places.
    /// </summary>
    public bool isDescending = true;

    protected override void Start()
    {
        base.Start();
        // The numbers are boxed because the scroll module works on a list of objects; OnCellUpdate
        // unboxes them again.
        dataList = GuildBossDemoData.RescueNumbers(descending: true).Cast<object?>().ToList();
        if (scrollview == null || rescueBarPrefab == null) return;
        // UpdateData passes no template or callback, so it relies on an earlier SetData; an empty
        // objectList means there was none yet and the full set-up is needed.
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(dataList, null, true, true);
        else scrollview.SetData(10, rescueBarPrefab, dataList, OnCellUpdate, 1, false, null);
        // Comes after the fill, so that the rows are there while the view is held at its top
        // during the opening.
        ListTop.Keep(this, scrollview.scrollView);
    }

    static void OnCellUpdate(Node cell, object? data)
    {
        // A row whose data is not an int, null included, is left as it stands.
        if (data is int n) cell.GetComponent<GuildBossRescueBar>()?.SetData(n);
    }

    // Art draws upright whatever its node's turn: the arrow turned over is a shape of its own.
    static readonly Art ArrowDescending = new MaskArt(MaskShape.Drop, UiTheme.Colors.GoldLight), ArrowAscending = new MaskArt(MaskShape.DropTurned, UiTheme.Colors.GoldLight);

    public static Art SortArrow(bool descending) => descending ? ArrowDescending : ArrowAscending;

    /// <summary>
    /// Flips the order first, because both the arrow and the new list are taken from the flipped
    /// value. The first click turns true into false: the arrow becomes ArrowAscending and the
    /// numbers are fetched again in ascending order.
    /// </summary>
    public void OnClickPowerSort()
    {
        isDescending = !isDescending;
        if (powerSortIcon?.GetComponent<ThemedImage>() is { } icon) icon.Art = SortArrow(isDescending);
        dataList = GuildBossDemoData.RescueNumbers(isDescending).Cast<object?>().ToList();
        scrollview?.UpdateData(dataList, null, true, true);
    }

    /// <summary>
    /// The log has no Start of its own, so its rows are filled here, by the callback that receives
    /// the opened popup's node.
    /// </summary>
    public void OnClickRescueRecord() =>
        _screens.OpenPopup(InjectedObjectID.GuildBossRescueLogPopup, n => n.GetComponent<GuildBossRescueLogPopup>()?.Setup());

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossRescuePopup>(ctx, nameof(GuildBossRescuePopup), 660, 1040,
            Localization.Get("GuildBossRescuePopup_Title", "救援"));
        PopupParts.Close(panel, popup);
        popup.remainCountText = ModeParts.Label(panel, "RemainCountText", Localization.Get("GuildBossRescuePopup_Remain", "今日剩餘救援次數：3"), TextRole.Body,
            new Vector2(0, 1), new Vector2(30, -70), new Vector2(380, 44), TextAnchor.MiddleLeft);
        var sort = ModeParts.Button(panel, "PowerSortButton", Localization.Get("GuildBossRescuePopup_Power", "戰力"), ButtonStyle.Secondary, 170, 56, new Vector2(1, 1),
            new Vector2(-30, -64));
        // Starts with the descending arrow to match isDescending. OnClickPowerSort finds the
        // ThemedImage on this node again and swaps only its Art.
        popup.powerSortIcon = Themed.Image("PowerSortIcon", SortArrow(true)).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-24, 0)
            .Size(24, 24).Under(sort).Node;
        Clicks.Bind(sort, popup.OnClickPowerSort, popup);
        // The insets run left, bottom, right, top: 120 below keeps the rows clear of the record
        // button, 130 above clear of the count and the sort button. The row size of 600 by 110
        // repeats the one in GuildBossRescueBar.Build, and the two have to change together.
        popup.scrollview = ModeParts.List(ctx, panel, "Scrollview", 20, 120, 20, 130, new Vector2(600, 110), new Vector2(0, 8));
        popup.rescueBarPrefab = new UiTemplate(InjectedObjectID.GuildBossRescueBar, GuildBossRescueBar.Build);
        var record = PopupParts.BottomButton(panel, "RescueRecordButton", Localization.Get("GuildBossRescuePopup_Record", "救援紀錄"), ButtonStyle.Secondary);
        Clicks.Bind(record, popup.OnClickRescueRecord, popup);
        return root;
    }
}

/// <summary>One member of the rescue list; only the power changes with the row.</summary>
public sealed class GuildBossRescueBar : Component
{
    public PlayerIcon? playerIcon;
    public Text? userNameText, powerText, rescueCountText;

    public void SetData(int index)
    {
        // The invariant culture keeps the digits and sign the same whatever the device's language
        // settings.
        if (powerText != null) powerText.Value = GuildBossDemoData.RescuePower(index).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickRescue() { }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(InjectedObjectID.GuildBossRescueBar, PanelStyle.Card).Size(600, 110).Node;
        var bar = ctx.Add<GuildBossRescueBar>(node);
        bar.playerIcon = PlayerIcon.Build(ctx, node, 84);
        var icon = bar.playerIcon.Node;
        // Anchoring and pivoting at the row's left centre makes the 14 below the distance from the
        // row's edge to the icon's edge. The icon is 84 wide and so ends at 98, which leaves
        // another 14 before the texts at 112.
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(14, 0);
        bar.playerIcon.Setup(1101, 1, 30);
        bar.userNameText = ModeParts.Label(node, "UserNameText", Localization.Get("GuildBossRankingBar_Player", "玩家名稱"), TextRole.Body, new Vector2(0, 1),
            new Vector2(112, -12), new Vector2(220, 40), TextAnchor.MiddleLeft);
        bar.powerText = ModeParts.Label(node, "PowerText", "", TextRole.Number, new Vector2(0, 0), new Vector2(112, 12), new Vector2(200, 36), TextAnchor.MiddleLeft);
        bar.rescueCountText = ModeParts.Label(node, "RescueCountText", "0/3", TextRole.Secondary, new Vector2(1, 0.5f), new Vector2(-180, 0), new Vector2(80, 40));
        var rescue = ModeParts.Button(node, "RescueButton", Localization.Get("GuildBossRescueBar_Rescue", "救援"), ButtonStyle.Confirm, 140, 60, new Vector2(1, 0.5f),
            new Vector2(-16, 0));
        Clicks.Bind(rescue, bar.OnClickRescue, bar);
        return node;
    }
}

/// <summary>The demo rescue log: eight days of given and received rescue orders.</summary>
public sealed class GuildBossRescueLogPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? rescueLogCell;
    public ScrollRect? logCellScrollview;

    /// <summary>
    /// Adds one cell per day under the scroll content. Nothing is cleared beforehand, so a popup
    /// instance expects a single call; a second one would append the same days again.
    /// </summary>
    public void Setup()
    {
        if (rescueLogCell == null || logCellScrollview?.Content is not { } content) return;
        foreach (var day in GuildBossDemoData.RescueLog())
            rescueLogCell.Instantiate(_diContainer, content).GetComponent<GuildBossRescueLogCell>()?.SetData(day);
        ListTop.Keep(this, logCellScrollview);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossRescueLogPopup>(ctx, nameof(GuildBossRescueLogPopup), 620, 960,
            Localization.Get("GuildBossRescueLogPopup_Title", "救援紀錄"));
        PopupParts.Close(panel, popup);
        var well = Themed.Panel("LogWell", PanelStyle.Inset).Fill().Stretch(20, 24, 20, 70).Under(panel).Node;
        var scroll = UI.ScrollView("LogCellScrollview", spacing: 10).Fill().Stretch(8, 8, 8, 8).Under(well).Node;
        popup.logCellScrollview = scroll.GetComponent<ScrollRect>();
        popup.rescueLogCell = new UiTemplate(InjectedObjectID.GuildBossRescueLogCell, GuildBossRescueLogCell.Build);
        return root;
    }
}

/// <summary>One day of the rescue log: the date over its lines.</summary>
public sealed class GuildBossRescueLogCell(IServiceProvider container) : Component
{
    /// <summary>
    /// In this initializer the name means the constructor parameter, while in SetData it means the
    /// field, so the provider is held only once.
    /// </summary>
    public readonly IServiceProvider container = container;
    public UiTemplate? logCellBar;
    public Text? dateText;
    public Node? logParent;

    /// <summary>
    /// SetData computes the day's height from these, while Build and
    /// GuildBossRescueLogCellBar.Build size the date bar and the lines with the literals 44 and 52.
    /// Both sides must stay equal, or the days overlap or drift apart.
    /// </summary>
    public const float DateHeight = 44, LineHeight = 52, Spacing = 4;

    /// <summary>
    /// Writes the date even when the line template or the line column is missing; only the lines
    /// and the resizing depend on those two.
    /// </summary>
    public void SetData(GuildBossRescueLogData data)
    {
        if (dateText != null) dateText.Value = data.date;
        if (logCellBar == null || logParent == null) return;
        foreach (var line in data.logs)
        {
            var bar = logCellBar.Instantiate(container, logParent).GetComponent<GuildBossRescueLogCellBar>();
            if (bar?.text != null) bar.text.Value = line;
        }
        // The day's height follows its lines, so the log's column places the next day below them.
        var lines = data.logs.Length * (LineHeight + Spacing);
        logParent.SizeDelta = logParent.SizeDelta with { Y = lines };
        // Three lines give lines = 3 * (52 + 4) = 168 and a height of 44 + 4 + 168 = 216. The gap
        // is counted after the last line too, and a day without lines is 48 high.
        var height = DateHeight + Spacing + lines;
        Node.SizeDelta = Node.SizeDelta with { Y = height };
        // The size and the preferred height are set to the same value, so the cell measures the
        // same whether it is read directly or through a layout. GetOrAddComponent keeps a repeated
        // call from adding a second LayoutElement.
        Node.GetOrAddComponent<LayoutElement>().PreferredHeight = height;
        // Lays the lines out at once, after the column has received its new height.
        LayoutRebuilder.ForceRebuild(logParent);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Column(InjectedObjectID.GuildBossRescueLogCell, spacing: Spacing).Width(560).Node;
        var cell = ctx.Add<GuildBossRescueLogCell>(node);
        var date = Themed.Panel("DateBar", PanelStyle.Header).Size(560, 44).Under(node).Node;
        date.AddComponent<LayoutElement>().PreferredHeight = 44;
        cell.dateText = ModeParts.Label(date, "DateText", "", TextRole.ButtonLabelOnGold, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(300, 40), TextAnchor.MiddleLeft);
        cell.logParent = UI.Column("LogParent", spacing: Spacing).Width(560).Under(node).Node;
        cell.logCellBar = new UiTemplate(InjectedObjectID.GuildBossRescueLogCellBar, GuildBossRescueLogCellBar.Build);
        return node;
    }
}

/// <summary>One line of a rescue log day.</summary>
public sealed class GuildBossRescueLogCellBar : Component
{
    public Image? icon;
    public Text? text;

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(InjectedObjectID.GuildBossRescueLogCellBar, PanelStyle.Card).Size(560, 52).Node;
        // Must equal GuildBossRescueLogCell.LineHeight, from which the day's total is computed.
        node.AddComponent<LayoutElement>().PreferredHeight = 52;
        var bar = ctx.Add<GuildBossRescueLogCellBar>(node);
        bar.icon = Themed.Image("Icon", new EmblemArt(MaskShape.Shield, Color.Hex("#5FD37A"), Color.Hex("#1F4A2A"), "援")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0)
            .Size(36, 36).Under(node).Node.GetComponent<ThemedImage>();
        bar.text = ModeParts.Label(node, "Text", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(480, 44), TextAnchor.MiddleLeft);
        return node;
    }
}

