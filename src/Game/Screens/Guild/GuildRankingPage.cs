/*
 * Shows the weekly guild ranking on two pages: one for this week, and a history page with a tab
 * for each of two weeks. Both draw from the same GuildRankingResponse held by UserRankingManager,
 * which carries the two weeks together; the first page requests it in Start, and the history page
 * only subscribes. Each page keeps one subscription, replaced on every Setup, and passes the
 * entries to a GuildRankingContent. That component picks out the player's guild and leaves the
 * list to its CommonRankingPage base. Rows are GuildRankingBar instances, and one more of them,
 * pinned at the bottom, stands for the player's guild.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Ranking;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Guild;

/// <summary>
/// This week's guild ranking in the server's order, with each guild's president, active points, score and reward
/// band, the player's guild pinned below; the history button (shown while last week has a ranking) opens both weeks.
/// </summary>
public sealed class GuildRankingPage(UIManager uiManager, IServiceProvider services, UserRankingManager userRankingManager, UserGuildManager userGuildManager)
    : PageContainer(uiManager), IRedirectSetup
{
    public const int VisibleRows = 5;

    readonly ScreenOpener _screens = new(services, uiManager);
    public readonly UserRankingManager userRankingManager = userRankingManager;
    public readonly UserGuildManager userGuildManager = userGuildManager;
    public GuildRankingContent? rankingContent;
    public CommonButton? historyButton;
    /// <summary>
    /// Set by the first Setup and not cleared here. It keeps OnEnable from subscribing before the
    /// page has been set up.
    /// </summary>
    public bool IsInited;
    IDisposable? _rankings;

    protected override void Start()
    {
        base.Start();
        userRankingManager.EmitGetGuildRankingList();
    }

    /// <summary>Draws from the held ranking and keeps drawing each new one; called again on coming back, it replaces its subscription.</summary>
    public void Setup()
    {
        // The old subscription goes first; otherwise each return to the page would add one more
        // handler drawing the same list.
        _rankings?.Dispose();
        _rankings = userRankingManager.guildRankings.Subscribe(OnRankings).AddTo(this);
        IsInited = true;
    }

    /// <summary>
    /// An enable before the first Setup does nothing more than the base. Each later one runs Setup
    /// again, which redraws from the response held by then.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsInited) Setup();
    }

    /// <summary>
    /// An empty or missing list for this week leaves the rows as they are. The history button
    /// depends on last week's list alone, so it can show while this week is still empty, and a null
    /// response hides it.
    /// </summary>
    void OnRankings(GuildRankingResponse? response)
    {
        if (response?.guildRank is { Length: > 0 } ranks) rankingContent?.Show(ranks, userGuildManager.currentGuildData.CurrentValue);
        historyButton?.Node.SetActive(response?.guildLastRank is { Length: > 0 });
    }

    public void OnClickHistoryButton()
    {
        // The list goes back to its top only when the history page was really opened; a null
        // result leaves the scroll position alone.
        if (_screens.OpenPage(InjectedObjectID.GuildRankingHistoryPage) != null) rankingContent?.scrollview?.ResetScrollViewPosition();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildRankingPage));
        var page = ctx.Add<GuildRankingPage>(root);
        page.pageSignature = PageSignature.GuildRankingPage;
        PageParts.Header(root, page, Localization.Get("GuildRankingPageTitle", "公會週排行"));
        var body = UI.Node("Body").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        page.rankingContent = GuildRankingContent.Build(ctx, body, 110);
        var history = GuildViews.Button(body, "HistoryButton", Localization.Get("GuildRankingPageHistory", "歷史排行"), ButtonStyle.Secondary, -110, -50, 190, 64, AnchorPreset.TopRight);
        history.onClick += page.OnClickHistoryButton;
        // Hidden from the start, so it cannot be tapped before OnRankings has seen a response with
        // entries for last week.
        history.Node.SetActive(false);
        page.historyButton = history;
        return root;
    }
}

/// <summary>The guild ranking of this week and of last week, one tab each; it asks for nothing itself.</summary>
public sealed class GuildRankingHistoryPage(UIManager uiManager, UserRankingManager userRankingManager, UserGuildManager userGuildManager) : PageContainer(uiManager)
{
    public readonly UserRankingManager userRankingManager = userRankingManager;
    public readonly UserGuildManager userGuildManager = userGuildManager;
    public TabBar? tabBar;
    public GuildRankingContent? rankingContent;
    /// <summary>
    /// Records the tab last set up. Drawing does not read it; the subscription uses the index it
    /// captured.
    /// </summary>
    public int shownIndex;
    // One subscription for the tab shown; a tab change replaces it.
    IDisposable? _rankings;

    protected override void Start()
    {
        base.Start();
        // The tab bar drives the page: each selected cell calls Setup with its index, and a null
        // cell, meaning no tab is selected, is ignored.
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) Setup(cell.index); }).AddTo(this);
    }

    /// <summary>0 this week, any other index last week.</summary>
    public void Setup(int index)
    {
        shownIndex = index;
        _rankings?.Dispose();
        // The index is captured by the lambda, so a response arriving later redraws the tab being
        // shown and not the first one.
        _rankings = userRankingManager.guildRankings.Subscribe(r => OnRankings(r, index)).AddTo(this);
    }

    void OnRankings(GuildRankingResponse? response, int index)
    {
        // Index 0 reads this week's list and any other index last week's. A null response, a null
        // list and an empty list all lead to ShowNoRanking.
        var list = index == 0 ? response?.guildRank : response?.guildLastRank;
        if (list is { Length: > 0 }) rankingContent?.Show(list, userGuildManager.currentGuildData.CurrentValue);
        else rankingContent?.ShowNoRanking(userGuildManager.IsInGuild());
    }

    public void OnClickHistoryButton() { }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildRankingHistoryPage));
        var page = ctx.Add<GuildRankingHistoryPage>(root);
        page.pageSignature = PageSignature.GuildRankingHistoryPage;
        PageParts.Header(root, page, Localization.Get("GuildRankingHistoryPageTitle", "歷史排行"));
        var body = UI.Node("Body").Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        // The order of the labels matters: OnRankings treats index 0 as this week, so this week's
        // tab has to stay first.
        var bar = TabBarTemplates.Build(body, "TabBar",
            [Localization.Get("GuildRankingHistoryPageTab_This", "本週"), Localization.Get("GuildRankingHistoryPageTab_Last", "上週")], new Vector2(200, 64));
        bar.Node.AnchorMin = bar.Node.AnchorMax = bar.Node.Pivot = new Vector2(0.5f, 1);
        bar.Node.AnchoredPosition = new Vector2(0, -20);
        bar.Node.SizeDelta = new Vector2(420, 64);
        page.tabBar = bar;
        page.rankingContent = GuildRankingContent.Build(ctx, body, 110);
        return root;
    }
}

/// <summary>The guild ranking list: its rows, the own guild's bar below, and the notice shown instead of the bar without a guild.</summary>
public sealed class GuildRankingContent(UIManager uiManager, UserProfileLiteManager userProfileLiteManager) : CommonRankingPage<GuildRankingBar>(uiManager, userProfileLiteManager)
{
    /// <summary>
    /// Shared by the list's cells, the row's card and the no-guild notice, so a change here resizes
    /// them together.
    /// </summary>
    public static readonly Vector2 RowSize = new(680, 150);

    public Node? myRankingNoGuildGroup;

    /// <summary>The entries with the own guild's (none without a guild: the notice instead of the bar).</summary>
    public void Show(GuildRank[] ranks, GuildData? ownGuild)
    {
        // The player's guild is found by id. The result is null both without a guild and for a
        // guild missing from the ranking, so the two lines after Setup test ownGuild instead: an
        // unranked guild keeps its bar, and only a player without a guild gets the notice.
        var own = ownGuild == null ? null : Array.Find(ranks, r => r.guildId == ownGuild.guildId);
        Setup(GuildRankingPage.VisibleRows, ranks.Select(r => (object?)r).ToList(), own, true);
        myRankingBar?.Node.SetActive(ownGuild != null);
        myRankingNoGuildGroup?.SetActive(ownGuild == null);
    }

    /// <summary>A week without a ranking: the rows shown stay, the bar hides, the notice shows without a guild.</summary>
    public void ShowNoRanking(bool inGuild)
    {
        myRankingBar?.Node.SetActive(false);
        myRankingNoGuildGroup?.SetActive(!inGuild);
    }

    /// <summary>
    /// Builds the list, the pinned bar and the notice under the parent. The top value is the space
    /// left free above for the caller's own controls: the history button on one page, the tab bar
    /// on the other.
    /// </summary>
    public static GuildRankingContent Build(TemplateContext ctx, Node parent, float top)
    {
        var root = UI.Node(nameof(GuildRankingContent)).Fill().Stretch(0, 0, 0, top).Under(parent).Node;
        var content = ctx.Add<GuildRankingContent>(root);
        var list = UIScrollModule.Build(ctx, "Scrollview", new Vector2(700, 880), RowSize, new Vector2(0, 10), new Padding(10, 10, 6, 6));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.SetParent(root);
        content.scrollview = list;
        // The list makes its rows from this template, while the pinned bar below is built directly
        // with the same method, so both share one layout.
        content.rankingBarPrefab = new UiTemplate(nameof(GuildRankingBar), GuildRankingBar.Build);
        var mine = GuildRankingBar.Build(ctx);
        mine.Name = "MyRankingBar";
        mine.SetParent(root);
        // Anchors and pivot all lie at the bottom centre, so the position puts the bar 20 above
        // the lower edge. The notice takes the same place and size, which is why Show and
        // ShowNoRanking never turn both on.
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 20);
        // Only the pinned bar gets this gold-edged panel, which sets it apart from the rows above.
        mine.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.PanelTop, Bottom = UiTheme.Colors.Panel, Radius = 14, Edge = UiTheme.Colors.Gold, EdgeWidth = 3,
        });
        content.myRankingBar = mine.GetComponent<GuildRankingBar>();
        // Starts hidden, so nothing is said about a missing guild until Show or ShowNoRanking has
        // looked.
        var noGuild = Themed.Panel("MyRankingNoGuildGroup", PanelStyle.Inset).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 20).Size(RowSize.X, RowSize.Y).Active(false).Under(root).Node;
        Themed.Label("Text", Localization.Get("GuildRankingPageNoGuild", "尚未加入公會"), TextRole.Secondary).Fill().Under(noGuild);
        content.myRankingNoGuildGroup = noGuild;
        return content;
    }
}

/// <summary>One guild of the ranking: its place, president, emblem and name, active points, score and the rewards of its band.</summary>
public sealed class GuildRankingBar(IServiceProvider services, GuildWeeklyRankingRewardSettingManager guildWeeklyRankingRewardSettingManager,
    UserGuildManager userGuildManager) : CommonRankingBar
{
    public const string Unknown = "Unknown";
    public const float RewardScale = 0.7f;
    /// <summary>
    /// Distance between the right edges of neighbouring reward icons. Build also uses it to size
    /// the reward area.
    /// </summary>
    const float RewardStep = 86;

    public UiTemplate? itemIconPrefab;
    public Node? rewardScrollview;
    public Image? guildIcon;
    public Text? activeText, pointText;
    public GuildRank? guildRank;

    static string NotInRank => Localization.Get("GuildBossRankPageNotInRank");

    /// <summary>
    /// The guild request of the last tap. A new tap disposes it, so of several quick taps only the
    /// last opens a popup.
    /// </summary>
    IDisposable? _guildWait;

    /// <summary>The own guild's row opens its card as every other guild's does.</summary>
    public override bool OwnRowTaps => true;

    /// <summary>A tap on a guild's row: its card, with its members, from the guild as the server holds it now.</summary>
    public override void OnClickRow()
    {
        // A row without an entry falls back to the player's own guild, which lets the pinned bar
        // open its card while that guild is unranked. With neither id the tap does nothing.
        var id = guildRank?.guildId ?? userGuildManager.currentGuildData.CurrentValue?.guildId;
        if (string.IsNullOrEmpty(id)) return;
        var screens = new ScreenOpener(services, services.GetRequiredService<UIManager>());
        _guildWait?.Dispose();
        // Take(1) ends the subscription after the first guild received; without it, later values
        // from the same request could open the popup again.
        _guildWait = userGuildManager.EmitGetGuildData(id).Take(1).Subscribe(guild =>
            screens.OpenPopup(InjectedObjectID.GuildDetailPopup, n => ScreenSetup.Call<GuildDetailPopup>(n, p => p.Setup(guild)))).AddTo(this);
    }

    /// <summary>
    /// Fills a list row. Data that is not a GuildRank, null included, clears the stored entry and
    /// gives the unknown texts, zero points and no rewards. Both paths end in Rebuild, because the
    /// texts and icons may have changed the layout.
    /// </summary>
    public override void SetData(object? data)
    {
        if (data is not GuildRank rank)
        {
            guildRank = null;
            Show(Unknown, Unknown, null);
            Outside();
            Rebuild();
            return;
        }
        guildRank = rank;
        SetRank(rank.rank, NotInRank);
        ShowGuild(rank.guildName, GuildRules.President(rank.members));
        GuildIcon.Show(rank.guildIcon, guildIcon);
        if (activeText != null) activeText.Value = GuildScreens.Num(rank.weeklyActivePoint);
        if (pointText != null) pointText.Value = GuildScreens.Num(rank.guildScore);
        // A place without a reward setting gives an empty array, and ShowRewards then hides the
        // icons left from the row's previous entry.
        ShowRewards(guildWeeklyRankingRewardSettingManager.GetRankingRewardSetting(rank.rank)?.rewards ?? []);
        Rebuild();
    }

    /// <summary>
    /// Fills the pinned bar. A ranking entry is drawn as in any row. Without one, the name,
    /// president and emblem come from the guild held by the manager, and Outside then sets zero
    /// points and the not-in-rank text; without a guild both names read Unknown.
    /// </summary>
    public override void SetMe(object? data)
    {
        if (data is GuildRank)
        {
            SetData(data);
            return;
        }
        var guild = userGuildManager.currentGuildData.CurrentValue;
        if (guild != null)
        {
            // The separately held member list is preferred for finding the president; the members
            // inside the guild data serve only when that list is null.
            ShowGuild(guild.guildName, GuildRules.President(userGuildManager.currentGuildMemberData.CurrentValue?.ToArray() ?? guild.members));
            GuildIcon.Show(guild.guildIcon, guildIcon);
        }
        else Show(Unknown, Unknown, null);
        Outside();
    }

    /// <summary>
    /// Without a president, or one without user data, the player text becomes Unknown. Both names
    /// are escaped so that markup in them shows as plain text.
    /// </summary>
    void ShowGuild(string? name, GuildMember? president) =>
        Show(RichText.Escape(president?.userData?.name ?? Unknown), RichText.Escape(name), president);

    /// <summary>The texts as given; the president's title badge, left as it was without a president.</summary>
    void Show(string player, string guild, GuildMember? president)
    {
        if (playerName != null) playerName.Value = player;
        if (guildName != null) guildName.Value = guild;
        if (president == null || vipIcon == null) return;
        // A missing profile counts as title level 0, which hides the badge. The sprite is loaded
        // only for a level above 0.
        var title = president.userData?.profile?.titleLevel ?? 0;
        vipIcon.Node.SetActive(title > 0);
        if (title > 0) UiSprites.Load(Game.Ui.Common.Players.PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(title), vipIcon);
    }

    /// <summary>Out of the ranking: no points, the not-in-rank text, no rewards.</summary>
    void Outside()
    {
        if (activeText != null) activeText.Value = "0";
        if (pointText != null) pointText.Value = "0";
        SetRank(0, NotInRank);
        // The icons are hidden and not removed, so that ShowRewards can reuse them when the row
        // gets another entry.
        foreach (var icon in Icons()) icon.SetActive(false);
    }

    /// <summary>
    /// Returns a copy of the child list, so adding icons while working through it does not disturb
    /// the loop. Without a reward area it is empty.
    /// </summary>
    IEnumerable<Node> Icons() => rewardScrollview?.Children.ToList() ?? [];

    /// <summary>One icon per reward, the row's own icons reused (hidden ones too), more made when the band has more.</summary>
    void ShowRewards(RewardSetting[] rewards)
    {
        if (rewardScrollview == null || itemIconPrefab == null) return;
        var icons = Icons().ToList();
        // Three rewards on a row with two icons reuse both and create one. If the row later gets a
        // single reward, the first icon is reused and the loop at the end hides the other two.
        for (var i = 0; i < rewards.Length; i++)
        {
            var icon = i < icons.Count ? icons[i] : itemIconPrefab.Instantiate(services, rewardScrollview);
            icon.SetActive(true);
            // In order, the last one at the row's end, spaced at the icons' shown size.
            icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(1, 0.5f);
            // Offsets count back from the right edge: three rewards stand at -172, -86 and 0, so
            // the last always touches the end of the area.
            icon.AnchoredPosition = new Vector2(-(rewards.Length - 1 - i) * RewardStep, 0);
            icon.GetComponent<ItemIconController>()?.Setup(rewards[i].ToItemData(), null, null, RewardScale, RewardScale, true, false);
        }
        // The count was taken before new icons were made, so this loop only runs when there are
        // fewer rewards than there were icons.
        for (var i = rewards.Length; i < icons.Count; i++) icons[i].SetActive(false);
    }

    void Rebuild()
    {
        // The routine is started only on a row that is active in the hierarchy; filling a hidden
        // row starts none.
        if (Node.ActiveInHierarchy) StartRoutine(ForceRebuildLayout());
    }

    /// <summary>
    /// In the order of the places: first, second, third. Build prints the position plus 1 on each
    /// emblem, so reordering the colours would change which place gets which.
    /// </summary>
    static readonly Color[] Medals = [UiTheme.Colors.Gold, new Color(200, 206, 220), new Color(196, 132, 76)];

    public static Node Build(TemplateContext ctx)
    {
        var size = GuildRankingContent.RowSize;
        var card = Themed.Panel(nameof(GuildRankingBar), PanelStyle.Card).Size(size.X, size.Y).Node;
        var bar = ctx.Add<GuildRankingBar>(card);
        bar.itemIconPrefab = new UiTemplate("RewardIcon", ItemIconController.Build);
        bar.tempRankSprites = Medals.Select((c, i) => (Art)new EmblemArt(MaskShape.Circle, c, UiTheme.Colors.Darker(c, 0.5f), (i + 1).ToString(CultureInfo.InvariantCulture))).ToArray();
        bar.rankImg = Themed.Image("RankImg", bar.tempRankSprites[0]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(64, 64).Under(card).Node.GetComponent<ThemedImage>();
        bar.rankText = Themed.Label("RankText", "", TextRole.Title).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(6, 0).Size(80, 64).Under(card).Node.GetComponent<Text>();
        bar.rankText!.BestFit = true;
        bar.rankText.MinSize = 14;
        bar.guildIcon = Themed.Image("GuildIcon", ArtCatalog.GuildEmblemPlaceholder).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(92, 0).Size(90, 90).Under(card).Node.GetComponent<ThemedImage>();
        bar.guildName = GuildViews.Text(card, "GuildName", 196, -28, 220, 40, TextRole.Heading);
        // Hidden until Show finds a title level above 0. The player name starts at x 230, beyond
        // the badge's right edge at 226, so it does not move when the badge appears.
        bar.vipIcon = Themed.Image("VipIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(196, -64).Size(30, 30).Active(false).Under(card).Node.GetComponent<Image>();
        bar.playerName = GuildViews.Text(card, "PlayerName", 230, -64, 190, 34, TextRole.Secondary);
        bar.activeText = GuildViews.Field(card, "ActiveText", Localization.Get("GuildRankingBarActive", "週活躍"), 196, -98, 200, 84);
        bar.pointText = GuildViews.Field(card, "PointText", Localization.Get("GuildRankingBarScore", "積分"), 196, -128, 200, 84);
        // Three steps of 86 make the area 258 wide, enough for three icons. A fourth would push
        // the first one out past the left edge.
        var rewards = UI.Node("RewardScrollview").Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-10, 0).Size(RewardStep * 3, 90).Under(card).Node;
        bar.rewardScrollview = rewards;
        bar.layoutGroup = [rewards];
        bar.MakeRowTappable();
        return card;
    }
}
