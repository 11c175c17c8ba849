/*
 * Builds and fills two demo popups, the daily rewards and a ranking that switches between members
 * and guilds. The reward popup passes rows of items to a scroll module, whose callback gives each
 * row to a GuildBossRewardBar, and that bar runs a second, horizontal scroll module for its icons.
 * The ranking holds one list of ranks for both tabs: ShowTab flips showMemberTab and refreshes the
 * list, and the cell callback reads the flag to choose how a bar draws itself. Rank 0 stands for
 * unranked and is used for the player's own line. Each class's static Build makes the nodes and
 * sets the fields that the other methods read.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>The daily rewards of the demo: thirty rows of three items, each row with its claim button.</summary>
public sealed class GuildBossRewardPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    /// <summary>
    /// Passed to each reward row, so all rows show the same title and description and differ only
    /// in their items.
    /// </summary>
    public const int Level = 1;

    public UIScrollModule? scrollModule;
    public UiTemplate? rewardBar;

    /// <summary>
    /// Has to be called by whoever opens the popup, since nothing here fills the list on its own.
    /// It can be called again: the second time the rows go through UpdateData, and the view returns
    /// to its starting position.
    /// </summary>
    public void Setup()
    {
        if (scrollModule == null || rewardBar == null) return;
        // Cast boxes a whole ItemData array as one list entry, so one entry is one row and not one
        // item.
        var rows = GuildBossDemoData.RewardRows().Cast<object?>().ToList();
        if (scrollModule.objectList.Count > 0) scrollModule.UpdateData(rows, null, true, true);
        else scrollModule.SetData(15, rewardBar, rows, OnCellUpdate, 1, false, null);
        scrollModule.ResetScrollViewPosition();
    }

    static void OnCellUpdate(Node cell, object? data)
    {
        if (data is ItemData[] row) cell.GetComponent<GuildBossRewardBar>()?.SetData(Level, row);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossRewardPopup>(ctx, nameof(GuildBossRewardPopup), 660, 1000,
            Localization.Get("GuildBossRewardPopup_Title", "每日獎勵"));
        PopupParts.Close(panel, popup);
        // The 600 by 170 row size repeats the one in GuildBossRewardBar.Build; a change to either
        // belongs in both.
        popup.scrollModule = ModeParts.List(ctx, panel, "ScrollModule", 20, 24, 20, 70, new Vector2(600, 170), new Vector2(0, 10));
        popup.rewardBar = new UiTemplate(InjectedObjectID.GuildBossRewardBar, GuildBossRewardBar.Build);
        return root;
    }
}

/// <summary>One daily reward row: its title and description of the level, the items, and the claim that lists them.</summary>
public sealed class GuildBossRewardBar(UIManager uiManager, IServiceProvider services) : Component
{
    public readonly UIManager uiManager = uiManager;
    readonly ScreenOpener _screens = new(services, uiManager);
    /// <summary>
    /// Build leaves this null, and SetData hands it to the scroll module as it is, null included.
    /// </summary>
    public Func<Node>? itemIconPool;
    public UiTemplate? itemIconController;
    public Text? titleText, descText;
    public UIScrollModule? scrollModule;

    /// <summary>
    /// Sets the texts before checking the list, so a bar without a list still shows its title. A
    /// bar that already has icon cells gets UpdateData instead of SetData, which lets the same bar
    /// be given another row's rewards.
    /// </summary>
    public void SetData(int level, ItemData[] rewards)
    {
        if (titleText != null) titleText.Value = Localization.Format("GuildBossRewardPageCellTitle", level);
        if (descText != null) descText.Value = Localization.Format("GuildBossRewardPageCellDesc", level);
        if (scrollModule == null || itemIconController == null) return;
        var items = rewards.Cast<object?>().ToList();
        if (scrollModule.objectList.Count > 0) scrollModule.UpdateData(items, null, true, true);
        else scrollModule.SetData(5, itemIconController, items, OnItemUpdate, 1, false, itemIconPool);
    }

    /// <summary>
    /// Unlike the row callback, this one calls Setup even when the data is no ItemData; the icon
    /// then receives null.
    /// </summary>
    static void OnItemUpdate(Node cell, object? data) =>
        cell.GetComponent<ItemIconController>()?.Setup(data as ItemData, null, null, 0.75f, 0.75f, true, true);

    /// <summary>
    /// Opens the item list with one fixed entry, Item("0", 100), whichever row was tapped: SetData
    /// does not keep the row's rewards, so there is nothing of the row to read here.
    /// </summary>
    public void OnClickClaim() =>
        _screens.OpenPopup(InjectedObjectID.ItemListPopup, n => ScreenSetup.Call<ItemListPopup>(n, p => p.Setup([GuildBossDemoData.Item("0", 100)], "commonpopup_reward", null)));

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(InjectedObjectID.GuildBossRewardBar, PanelStyle.Card).Size(600, 170).Node;
        var bar = ctx.Add<GuildBossRewardBar>(node);
        bar.titleText = ModeParts.Label(node, "TitleText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(20, -8), new Vector2(360, 40), TextAnchor.MiddleLeft);
        bar.descText = ModeParts.Label(node, "DescText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(20, -46), new Vector2(360, 32), TextAnchor.MiddleLeft);
        // Four icons take 4 * 84 + 3 * 10 = 366 of the 400 width; a fifth would bring it to 460,
        // and from there on the list has to scroll sideways.
        var list = UIScrollModule.Build(ctx, "ScrollModule", new Vector2(400, 90), new Vector2(84, 84), new Vector2(10, 0), new Padding(4, 4, 2, 2), 1,
            UIScrollModule.ScrollViewType.Horizontal);
        // With anchors and pivot in the bottom left corner, the position below is the plain
        // distance from the row's left and bottom edges: the list spans 16 to 416 across.
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0, 0);
        list.Node.AnchoredPosition = new Vector2(16, 8);
        // UIScrollModule.Build is given no parent, so the list has to be attached to the row here.
        list.Node.SetParent(node);
        bar.scrollModule = list;
        bar.itemIconController = new UiTemplate(InjectedObjectID.ItemIconController, ItemIconController.Build);
        var claim = ModeParts.Button(node, "ClaimButton", Localization.Get("GuildBossRewardBar_Claim", "領取"), ButtonStyle.Confirm, 150, 64, new Vector2(1, 0.5f),
            new Vector2(-16, -10));
        Clicks.Bind(claim, bar.OnClickClaim, bar);
        return node;
    }
}

/// <summary>The demo ranking of members or guilds: fifty ranks, and the player's own line, which ranks nowhere.</summary>
public sealed class GuildBossRankingPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public UiTemplate? rankingBarPrefab;
    public UIScrollModule? rankingScrollModule;
    public GuildBossRankingBar? myRankingBar;
    public Node? activeMemberTab, activeGuildTab;
    public Text? row2Label, row3Label;
    /// <summary>
    /// Read by OnCellUpdate each time a cell is filled. Its starting value has to match Build,
    /// which shows the marker of the member tab and writes the member column heads.
    /// </summary>
    public bool showMemberTab = true;
    public List<object?> dataList = new();

    protected override void Start()
    {
        base.Start();
        // Ranks run from 1 to 50, which leaves 0 free to mean unranked. Both tabs share this list,
        // since a cell needs only the rank and the current tab to fill itself.
        dataList = Enumerable.Range(1, 50).Cast<object?>().ToList();
        if (rankingScrollModule == null || rankingBarPrefab == null) return;
        if (rankingScrollModule.objectList.Count > 0) rankingScrollModule.UpdateData(dataList, null, true, true);
        else rankingScrollModule.SetData(10, rankingBarPrefab, dataList, OnCellUpdate, 1, false, null);
    }

    /// <summary>
    /// An instance method, unlike the other row callbacks here, because it depends on the tab shown
    /// at the moment a cell is filled.
    /// </summary>
    void OnCellUpdate(Node cell, object? data)
    {
        if (data is not int rank || cell.GetComponent<GuildBossRankingBar>() is not { } bar) return;
        if (showMemberTab) bar.SetMemberRankData(rank);
        else bar.SetGuildRankData(rank);
    }

    public void OnClickMemberTab() => ShowTab(true, "GuildBossRankPagePlayer", "GuildBossRankPagePlayTimesLabel");

    public void OnClickGuildTab() => ShowTab(false, "GuildBossRankGuildLabel", "GuildBossRankGuildHeadLabel");

    /// <summary>
    /// Takes the localization keys of the second and third column heads, the two that differ
    /// between the tabs. The first and last head are the same for both and are not kept in fields.
    /// </summary>
    void ShowTab(bool members, string row2, string row3)
    {
        activeMemberTab?.SetActive(members);
        activeGuildTab?.SetActive(!members);
        // Must be set before UpdateData below, whose refreshed cells read it through OnCellUpdate;
        // set afterwards, they could still be drawn for the tab just left.
        showMemberTab = members;
        if (row2Label != null) row2Label.Value = Localization.Get(row2);
        if (row3Label != null) row3Label.Value = Localization.Get(row3);
        rankingScrollModule?.UpdateData(dataList, null, true, true);
        // Rank 0 makes the own line show the not-in-rank text, in the form that fits the tab.
        if (members) myRankingBar?.SetMemberRankData(0);
        else myRankingBar?.SetGuildRankData(0);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBossRankingPopup>(ctx, nameof(GuildBossRankingPopup), 680, 1080,
            Localization.Get("GuildBossRankingPopup_Title", "討伐排行"));
        PopupParts.Close(panel, popup);
        // The field keeps the marker that Tab returns, not the button, because ShowTab only has to
        // switch the marker on and off.
        popup.activeMemberTab = Tab(panel, popup, "MemberTab", Localization.Get("GuildBossRankingPopup_MemberTab", "成員"), -150, true, popup.OnClickMemberTab);
        popup.activeGuildTab = Tab(panel, popup, "GuildTab", Localization.Get("GuildBossRankingPopup_GuildTab", "公會"), 150, false, popup.OnClickGuildTab);
        var heads = Themed.Panel("Columns", PanelStyle.Inset).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -150).Height(44).InsetX(20, 20).Under(panel).Node;
        ModeParts.Label(heads, "Row1Label", Localization.Get("GuildBossRankPageRankLabel", "排名"), TextRole.Caption, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(90, 40));
        popup.row2Label = ModeParts.Label(heads, "Row2Label", Localization.Get("GuildBossRankPagePlayer", "玩家"), TextRole.Caption, new Vector2(0, 0.5f), new Vector2(200, 0),
            new Vector2(160, 40));
        popup.row3Label = ModeParts.Label(heads, "Row3Label", Localization.Get("GuildBossRankPagePlayTimesLabel", "挑戰次數"), TextRole.Caption, new Vector2(0, 0.5f),
            new Vector2(380, 0), new Vector2(120, 40));
        ModeParts.Label(heads, "Row4Label", Localization.Get("GuildBossRankPageScoreLabel", "今日積分"), TextRole.Caption, new Vector2(1, 0.5f), new Vector2(-20, 0),
            new Vector2(120, 40));
        // The insets are chosen around fixed neighbours. Above, the column heads end at 150 + 44 =
        // 194, just inside the 200; below, the own line reaches from 40 to 40 + 110 = 150, inside
        // the 170. Moving or resizing either means adjusting these numbers.
        popup.rankingScrollModule = ModeParts.List(ctx, panel, "RankingScrollModule", 20, 170, 20, 200, new Vector2(620, 110), new Vector2(0, 8));
        popup.rankingBarPrefab = new UiTemplate(InjectedObjectID.GuildBossRankingBar, GuildBossRankingBar.Build);
        // The own line is built by the same method as the list rows, so any layout change to a row
        // reaches it too. It is no cell of the scroll module, so its name, place and parent are
        // set by hand.
        var mine = GuildBossRankingBar.Build(ctx);
        mine.Name = "MyRankingBar";
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 40);
        mine.SetParent(panel);
        popup.myRankingBar = mine.GetComponent<GuildBossRankingBar>();
        return root;
    }

    // A tab button with its gold marker shown while it is the current one.
    static Node Tab(Node panel, GuildBossRankingPopup popup, string name, string label, float x, bool active, Action click)
    {
        var button = ModeParts.Button(panel, name, label, ButtonStyle.Secondary, 260, 64, new Vector2(0.5f, 1), new Vector2(x, -70));
        Clicks.Bind(button, click, popup);
        // The marker's bottom edge lies 8 below the button and it is 8 high, so it sits directly
        // under the button without covering its label.
        return Themed.Panel("Active" + name, PanelStyle.Header).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, -8).Height(8).Under(button).Active(active).Node;
    }
}

/// <summary>One line of the demo ranking, as a member or as a guild.</summary>
public sealed class GuildBossRankingBar : Component
{
    /// <summary>
    /// Indexed by rank - 1, so the order is first, second, third. Empty until Build fills it.
    /// </summary>
    public Art[] rankingSprites = [];
    public Text? todayScore;
    public ThemedImage? rankingIcon;
    public Text? rankingText, row3Text, userNameText;
    public PlayerIcon? playerIcon;
    public Node? vipIcon;
    public Text? guildNameText;
    public Node? guildIcon;
    public Text? headNameText;

    /// <summary>
    /// Ranks 1 to 3 show a medal and hide the number; any other rank shows text. Rank 2 takes
    /// rankingSprites[1], rank 7 shows "7", and rank 0 shows the not-in-rank text.
    /// </summary>
    void SetRank(int rank)
    {
        var sprite = rank is >= 1 and <= 3;
        rankingIcon?.Node.SetActive(sprite);
        rankingText?.Node.SetActive(!sprite);
        // The length check covers an array with fewer than three medals: the icon then keeps the
        // art it had.
        if (sprite && rankingIcon != null && rank - 1 < rankingSprites.Length) rankingIcon.Art = rankingSprites[rank - 1];
        // Written even while the text is hidden, so a bar used again for another rank carries no
        // old number.
        if (rankingText != null) rankingText.Value = rank == 0 ? Localization.Get("GuildBossRankPageNotInRank") : rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets everything that depends on the rank or the mode, so a bar last used for a guild can be
    /// turned into a member line and back. The play count is a fixed 0; only the rank and the score
    /// differ from line to line.
    /// </summary>
    public void SetMemberRankData(int rank)
    {
        SetRank(rank);
        Show(member: true);
        if (row3Text != null) row3Text.Value = Localization.Format("GuildBossRankPagePlayTimes", 0);
        if (todayScore != null) todayScore.Value = GuildBossDemoData.TodayScore(rank).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The names are fixed demo texts. The score comes from the same TodayScore as a member's and
    /// is told apart only by its "P" suffix.
    /// </summary>
    public void SetGuildRankData(int rank)
    {
        SetRank(rank);
        Show(member: false);
        if (row3Text != null) row3Text.Value = Localization.Format("GuildBossRankPageHead", "Head name");
        if (headNameText != null) headNameText.Value = "Guild name";
        if (todayScore != null) todayScore.Value = GuildBossDemoData.TodayScore(rank).ToString(CultureInfo.InvariantCulture) + "P";
    }

    /// <summary>
    /// The member and guild nodes occupy the same part of the row, with player icon and guild icon
    /// both at x 124, so one set has to be off while the other is on. The rank, the third column
    /// and the score belong to both and are not touched.
    /// </summary>
    void Show(bool member)
    {
        playerIcon?.Node.SetActive(member);
        vipIcon?.SetActive(member);
        userNameText?.Node.SetActive(member);
        guildNameText?.Node.SetActive(!member);
        guildIcon?.SetActive(!member);
        headNameText?.Node.SetActive(!member);
    }

    static readonly Color[] Medals = [Color.Hex("#E8B54A"), Color.Hex("#B8C4D8"), Color.Hex("#C98A52")];

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(InjectedObjectID.GuildBossRankingBar, PanelStyle.Card).Size(620, 110).Node;
        var bar = ctx.Add<GuildBossRankingBar>(node);
        // The cast makes this a real Art array. Without it an EmblemArt array would stand behind
        // the Art[] field, and storing another kind of Art in it would throw.
        bar.rankingSprites = Medals.Select(c => (Art)new EmblemArt(MaskShape.Star, c, UiTheme.Colors.Darker(c, 0.5f))).ToArray();
        bar.rankingIcon = Themed.Image("RankingIcon", bar.rankingSprites[0]).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(60, 0).Size(70, 70).Under(node).Node
            .GetComponent<ThemedImage>();
        bar.rankingText = ModeParts.Label(node, "RankingText", "", TextRole.Number, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(100, 60));
        bar.playerIcon = PlayerIcon.Build(ctx, node, 84);
        var icon = bar.playerIcon.Node;
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        // The icon covers 124 to 208, and the VIP icon follows at 216.
        icon.AnchoredPosition = new Vector2(124, 0);
        bar.playerIcon.Setup(1101, 1, 30);
        bar.vipIcon = Themed.Image("VipIcon", new EmblemArt(MaskShape.Shield, Color.Hex("#E8B54A"), Color.Hex("#6A4A12"), "V")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(216, 22).Size(34, 34).Under(node).Node;
        bar.userNameText = ModeParts.Label(node, "UserNameText", Localization.Get("GuildBossRankingBar_Player", "玩家名稱"), TextRole.Body, new Vector2(0, 0.5f),
            new Vector2(256, 22), new Vector2(160, 40), TextAnchor.MiddleLeft);
        bar.guildIcon = Themed.Image("GuildIcon", new EmblemArt(MaskShape.Shield, Color.Hex("#4A78B8"), Color.Hex("#1E3050"), "會")).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(124, 0).Size(80, 88).Under(node).Node;
        bar.guildNameText = ModeParts.Label(node, "GuildNameText", Localization.Get("GuildBossRankingBar_Guild", "公會名稱"), TextRole.Body, new Vector2(0, 0.5f),
            new Vector2(216, 22), new Vector2(180, 40), TextAnchor.MiddleLeft);
        bar.headNameText = ModeParts.Label(node, "HeadNameText", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(216, -22), new Vector2(180, 36), TextAnchor.MiddleLeft);
        bar.row3Text = ModeParts.Label(node, "Row3Text", "", TextRole.Secondary, new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(110, 40));
        bar.todayScore = ModeParts.Label(node, "TodayScore", "", TextRole.Number, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(100, 44), TextAnchor.MiddleRight);
        // A new bar starts in member form, in line with the popup's showMemberTab, until one of
        // the two Set methods runs.
        bar.guildIcon.SetActive(false);
        bar.guildNameText.Node.SetActive(false);
        bar.headNameText.Node.SetActive(false);
        return node;
    }
}
