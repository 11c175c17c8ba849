/*
 * Builds and runs the guild hall's active-point tab and the activity rows listed in it.
 * GuildActivePointPage.Build lays out the tree and stores the parts on the page; Start then sets
 * up the reward bar and subscribes to the managers, whose guild, member and ranking values fill
 * the texts, boxes and icons. UpdateActivitySources hands today's sorted activities to the scroll
 * list, which calls OnCellUpdate so that a GuildActivePointRedirectBar fills itself. A row's
 * button closes the hall first and opens the activity once the hall has reported that it went
 * back.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// The hall's active-point tab: the guild's active points of the day on a bar of boxes each member claims, today's
/// activities with the member's progress and a way to each, and the guild's place in this week's ranking.
/// </summary>
public sealed class GuildActivePointPage : Component
{
    /// <summary>
    /// Given to the list on its first fill. The 480-high window over 120-high rows can touch five
    /// at once: 60 of one, three whole ones, and 60 of another.
    /// </summary>
    public const int VisibleRows = 5;
    /// <summary>
    /// Used both for the list's cells and for the row that GuildActivePointRedirectBar.Build makes,
    /// so the two sizes can't drift apart.
    /// </summary>
    public static readonly Vector2 RowSize = new(580, 120);

    readonly IServiceProvider diContainer;
    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    public readonly GuildBossEventManager guildBossEventManager;
    public readonly UserRankingManager userRankingManager;
    public readonly GuildWeeklyRankingRewardSettingManager guildWeeklyRankingRewardSettingManager;
    readonly GuildActivitySourceSettingManager _activities;
    /// <summary>
    /// Optional: Clock falls back to the shared instance when the container gives none.
    /// </summary>
    readonly GameTime? _gameTime;
    readonly ScreenOpener _screens;
    /// <summary>
    /// Holds the input blocker for a running claim. Start ties it to this page, so a claim still
    /// waiting when the page goes doesn't leave the blocker up.
    /// </summary>
    readonly GuildBlockingRequests _requests;

    /// <summary>
    /// Null when no template is registered under the key; the activity list is then not filled.
    /// </summary>
    public UiTemplate? guildActivePointRedirectBar;
    public Text? guildNameText, playerPositionText, guildPointText, guildRankingText, PlayerActivePointText;
    public TreasureRewardProgressBarStyle2? activePointProgressBar;
    public UIScrollModule? redirectBarScrollModule;
    /// <summary>
    /// The reward slots of the ranking panel, in display order. Build adds three hidden ones and
    /// OnRanking shows as many as the row has rewards for.
    /// </summary>
    public List<ItemIconController> tempIcon = new();
    /// <summary>
    /// The activities in the order last worked out. It is replaced, not edited, on each update, and
    /// also when there is no list to show it.
    /// </summary>
    public List<GuildActivitySourceSetting> shownActivities = new();

    public GuildActivePointPage(IServiceProvider diContainer, UIManager uiManager, UserGuildManager userGuildManager, GuildBossEventManager guildBossEventManager,
        UserRankingManager userRankingManager, GuildWeeklyRankingRewardSettingManager guildWeeklyRankingRewardSettingManager,
        GuildActivitySourceSettingManager activities, PendingRequests pending, GameTime? gameTime = null)
    {
        this.diContainer = diContainer;
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        this.guildBossEventManager = guildBossEventManager;
        this.userRankingManager = userRankingManager;
        this.guildWeeklyRankingRewardSettingManager = guildWeeklyRankingRewardSettingManager;
        _activities = activities;
        _gameTime = gameTime;
        _screens = new ScreenOpener(diContainer, uiManager);
        // Unlike the blessing popups, which pass their own node as the parent for alerts, the page
        // passes none.
        _requests = new GuildBlockingRequests(pending, uiManager, () => null);
        // GetKeyedService returns null for a missing registration instead of throwing, so
        // UpdateActivitySources has to check the field.
        guildActivePointRedirectBar = diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.GuildActivePointRedirectBar);
    }

    /// <summary>
    /// Looked up on each use, so the shared instance is read when the time is needed and not when
    /// the page is constructed.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;

    /// <summary>
    /// The order matters: the bar gets its boxes before the guild and member subscriptions, because
    /// their handlers move the bar and mark those boxes. Each subscription ends with the page
    /// through AddTo.
    /// </summary>
    protected override void Start()
    {
        _requests.AddTo(this);
        // The lobby data can change which activities count as completed, so each update sorts and
        // fills the rows again.
        guildBossEventManager.guildBossEventLobbyDataUpdate.Subscribe(_ => UpdateActivitySources()).AddTo(this);
        // Asks the server only when no lobby data is held yet; the reply arrives through the
        // subscription above.
        if (guildBossEventManager.currentLobbyData == null) guildBossEventManager.EmitGetLobby();
        SetupBar();
        // The current guild is delivered at once on subscribing, so the bar shows today's points
        // without waiting for a change. A null guild leaves the bar as it stands.
        userGuildManager.currentGuildData.Subscribe(g => { if (g != null) activePointProgressBar?.UpdateProgress(g.dailyActivePoint); }).AddTo(this);
        userGuildManager.currentMemberData.Subscribe(OnMember).AddTo(this);
        userRankingManager.guildRankings.Subscribe(OnRanking).AddTo(this);
        // Sent after the subscription to guildRankings, so that the handler is already in place
        // when the reply comes.
        userRankingManager.EmitGetGuildRankingList();
        // Fills the rows at once with what is known now; a later lobby update only refreshes them.
        UpdateActivitySources();
    }

    /// <summary>
    /// The rows must be ascending, because the bar's end is the last step plus the lowest. Steps
    /// 50, 120, 200 end at 250; in the order 200, 50, 120 the end would be 170, short of the box at
    /// 200.
    /// </summary>
    void SetupBar() =>
        GuildActivePointBar.Setup(activePointProgressBar, userGuildManager.GetGuildActiveRewardSettings().OrderBy(r => r.requireActivePoint).ToList(),
            r => r.requireActivePoint, OnClickUnclaimed, OnClickPreview);

    /// <summary>
    /// Runs for each member value: marks the boxes the member has claimed, then writes the points
    /// and the position. It only ever adds claimed marks, it doesn't take one back.
    /// </summary>
    void OnMember(GuildMember? member)
    {
        if (member == null) return;
        // The claimed list holds row ids, so a box is matched by its row's id and not by its place
        // on the bar. A null or empty list skips the marking.
        if (member.activeRewards is { Length: > 0 } claimed)
            GuildActivePointBar.MarkClaimed<GuildActiveRewardSetting>(activePointProgressBar, row => Array.IndexOf(claimed, row.id) >= 0);
        if (PlayerActivePointText != null) PlayerActivePointText.Value = GuildScreens.Num(member.dailyActivePoint);
        // The position's enum name is the end of the text key, so a new position needs a text
        // under GuildPositionType_ with the same spelling.
        if (playerPositionText != null) playerPositionText.Value = Localization.Get("GuildPositionType_" + member.positionType);
    }

    /// <summary>
    /// Claims a reached box. While an earlier claim still waits, Send returns false without
    /// sending, so a double tap asks once.
    /// </summary>
    void OnClickUnclaimed(TreasureRewardProgressCellStyle2 cell)
    {
        // Also turns away a row whose id is null, since the request needs the id.
        if (cell.setting is not GuildActiveRewardSetting { id: { } id }) return;
        _requests.Send(UserGuildManager.GetActiveReward, () => userGuildManager.EmitGetActivePointReward(id).Subscribe(rewards =>
        {
            // Marked from the reply itself, so the box changes without waiting for new member
            // data, and not before the server has answered.
            cell.SetClaimed();
            // The chest's gain in the common reward popup: floating labels over the opened box went by unread.
            if (rewards.Length > 0) CommonRewardPopup.Open(diContainer, uiManager, [.. rewards.Select(r => r.ToItemData())]);
        }).AddTo(this));
    }

    /// <summary>
    /// Serves both preview callbacks of the bar. The bar is needed too, as the preview compares its
    /// progress with the box's step to say whether the box is reached.
    /// </summary>
    void OnClickPreview(TreasureRewardProgressCellStyle2 cell)
    {
        if (cell.setting is GuildActiveRewardSetting row && activePointProgressBar != null)
            GuildActivePointBar.OpenPreview(_screens, activePointProgressBar, cell, row.rewards, activePoint: true);
    }

    /// <summary>
    /// Works out today's activities and shows them. It may be called again at any time: Start calls
    /// it once and each lobby update calls it again.
    /// </summary>
    public void UpdateActivitySources()
    {
        // Uses the server's time, so the device's clock does not decide which day's activities
        // appear.
        var today = _activities.GetTodayActivities(Clock.ServerTime);
        // Done before the null check below, so shownActivities is current even without a list. The
        // sort is stable: with A completed and B and C open, the order A, B, C becomes B, C, A.
        shownActivities = GuildActivePointRules.Ordered(today, userGuildManager.HasCompletedGuildActivity);
        if (redirectBarScrollModule == null || guildActivePointRedirectBar == null) return;
        var data = shownActivities.Cast<object?>().ToList();
        // Once the list has row objects, only their data is renewed. While it has none, as on the
        // first call, SetData has to give it the row template and the callback.
        if (redirectBarScrollModule.objectList.Count > 0) redirectBarScrollModule.UpdateData(data, OnCellUpdate);
        else redirectBarScrollModule.SetData(VisibleRows, guildActivePointRedirectBar, data, OnCellUpdate);
    }

    /// <summary>
    /// Called by the list with a row node and its entry. Data of another type, or a node without
    /// the row component, is passed over and the row keeps what it showed.
    /// </summary>
    public void OnCellUpdate(Node row, object? data)
    {
        if (data is GuildActivitySourceSetting setting) row.GetComponent<GuildActivePointRedirectBar>()?.SetData(setting);
    }

    /// <summary>
    /// Finds the player's guild in the ranking and shows its place, score and the rewards for that
    /// place. A guild that is not listed gets the unranked text, 0 points and a sample of the
    /// rewards.
    /// </summary>
    void OnRanking(GuildRankingResponse? response)
    {
        // A null or empty ranking changes nothing, so the texts are not switched to unranked
        // before a list has come.
        if (response?.guildRank is not { Length: > 0 } ranks) return;
        var own = userGuildManager.currentGuildData.CurrentValue?.guildId;
        // The null check keeps an entry without a guild id from matching a player without a guild,
        // where both sides would be null.
        var entry = ranks.FirstOrDefault(r => r.guildId != null && r.guildId == own);
        GuildWeeklyRankingRewardSetting? row;
        if (entry != null)
        {
            if (guildRankingText != null) guildRankingText.Value = GuildScreens.Num(entry.rank);
            if (guildPointText != null) guildPointText.Value = GuildScreens.Num(entry.guildScore);
            row = guildWeeklyRankingRewardSettingManager.GetRankingRewardSetting(entry.rank);
        }
        else
        {
            if (guildRankingText != null) guildRankingText.Value = Localization.Get("GuildBossRankPageNotInRank");
            if (guildPointText != null) guildPointText.Value = "0";
            var all = guildWeeklyRankingRewardSettingManager.ConfigMap;
            // Takes the last row in the table's order as the sample for an unranked guild. An
            // empty table gives null, and then no icon is filled.
            row = all.Count > 0 ? all.GetAt(all.Count - 1).Value : null;
        }
        var rewards = row?.rewards ?? [];
        // Stops at the shorter of the two: five rewards fill the three slots and the last two are
        // not shown, while two rewards fill the first two slots.
        for (var i = 0; i < rewards.Length && i < tempIcon.Count; i++)
        {
            // An unranked guild earns nothing yet, so its icons keep the reward's type and id but
            // carry the amount 0.
            var item = entry != null ? rewards[i].ToItemData() : new ItemData(rewards[i].assetType, rewards[i].assetId, 0);
            tempIcon[i].Node.SetActive(true);
            tempIcon[i].Setup(item, null, null, 0.7f, 0.7f, true, true);
        }
    }

    public void OnClickInfoButton() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => ScreenSetup.Call<CommonDescriptionPopup>(n, p => p.SetText(Localization.Get("GuildActivePointInfoContent"))));

    /// <summary>
    /// The ranking page is set up through IRedirectSetup, so this code depends on that interface
    /// and not on the page's class.
    /// </summary>
    public void OnClickGuildRankingButton() => _screens.OpenPage(InjectedObjectID.GuildRankingPage, n => ScreenSetup.Call<IRedirectSetup>(n, p => p.Setup()));

    /// <summary>
    /// Makes the tree and hands its parts to the page component. Apart from fixed captions it shows
    /// no data; the values come from the subscriptions in Start.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildActivePointPage)).Fill().Node;
        // Added before the children, because the lines below store their parts on this instance
        // and bind the buttons to its methods.
        var page = ctx.Add<GuildActivePointPage>(root);

        var top = Themed.Panel("ActivePointPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(300).InsetX(10, 10).Under(root).Node;
        Themed.Label("ActivePointTitle", Localization.Get("GuildActivePointTitle", "今日公會活躍"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(20, -34).Size(300, 44).Under(top);
        var info = GuildViews.Button(top, "InfoButton", "?", ButtonStyle.Secondary, -40, -34, 52, 52, AnchorPreset.TopRight);
        info.onClick += page.OnClickInfoButton;
        page.playerPositionText = GuildViews.Field(top, "PlayerPositionText", Localization.Get("GuildActivePointPosition", "職位"), 20, -84, 260);
        page.PlayerActivePointText = GuildViews.Field(top, "PlayerActivePointText", Localization.Get("GuildActivePointMine", "個人活躍"), 290, -84, 260, 110);
        var bar = TreasureRewardProgressBarStyle2.Build(ctx);
        // Both anchors and the pivot sit at the bottom centre, so the position below is an offset
        // from the panel's bottom edge.
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(24, 14);
        bar.SetParent(top);
        page.activePointProgressBar = bar.GetComponent<TreasureRewardProgressBarStyle2>();

        Themed.Label("ActivityTitle", Localization.Get("GuildActivePointActivities", "今日活動"), TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(24, -340).Size(300, 40).Under(root);
        var list = Game.Ui.Lists.UIScrollModule.Build(ctx, "RedirectBarScrollModule", new Vector2(590, 480), RowSize, new Vector2(0, 10), new Padding(5, 0, 6, 6));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -370);
        list.Node.SetParent(root);
        page.redirectBarScrollModule = list;

        var ranking = Themed.Panel("RankingPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(300).InsetX(10, 10).Under(root).Node;
        page.guildNameText = GuildViews.Text(ranking, "GuildNameText", 20, -34, 380, 44, TextRole.Heading);
        // A fixed heading for the ranking panel, written here once; the ranking handler does not
        // touch it.
        page.guildNameText.Value = Localization.Get("GuildActivePointWeeklyRanking", "本週公會排行");
        page.guildRankingText = GuildViews.Field(ranking, "GuildRankingText", Localization.Get("GuildActivePointRank", "排名"), 20, -84, 260);
        page.guildPointText = GuildViews.Field(ranking, "GuildPointText", Localization.Get("GuildActivePointScore", "積分"), 290, -84, 260);
        GuildViews.Text(ranking, "RankingRewardCaption", 20, -130, 300, 34, TextRole.Secondary).Value = Localization.Get("GuildActivePointRankReward", "排名獎勵");
        var grid = UI.Row("RankingRewardGrid", 12, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(20, 20).Size(400, 110).Under(ranking).Node;
        // The number of slots made here is the limit on how many rewards OnRanking can show. Three
        // slots of 100 take 300 of the grid's 400, before gaps.
        for (var i = 0; i < 3; i++)
        {
            var slot = UI.Node("RewardSlot" + i).Size(100, 100).Under(grid).Node;
            slot.AddComponent<LayoutElement>().PreferredWidth = 100;
            var icon = ItemIconController.Build(ctx);
            icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
            icon.SetParent(slot);
            // Hidden until OnRanking has a reward for it, so no empty icon shows while the ranking
            // loads.
            icon.SetActive(false);
            page.tempIcon.Add(icon.GetComponent<ItemIconController>()!);
        }
        var open = GuildViews.Button(ranking, "GuildRankingButton", Localization.Get("GuildActivePointRankingButton", "查看排行"), ButtonStyle.Primary, -110, 70, 180, 64, AnchorPreset.BottomRight);
        open.onClick += page.OnClickGuildRankingButton;
        return root;
    }
}

/// <summary>One of today's guild activities: its icon, name with the member's count, what it earns, and the way to it or its completed mark.</summary>
public sealed class GuildActivePointRedirectBar : Component
{
    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly GuildBossEventManager guildBossEventManager;
    readonly ScreenOpener _screens;

    /// <summary>
    /// The icons by activity id: the first belongs to id 1. With an empty array the icon stays as
    /// it was built.
    /// </summary>
    public Art[] iconSprites = [];
    public ThemedImage? gameSystemIcon;
    public Text? gameSystemNameText, gameSystemDescriptionText;
    public Node? completedGroup;
    public CommonButton? redirectButton;
    /// <summary>
    /// The activity this row shows now. SetData replaces it, and the button reads it at the moment
    /// of the tap.
    /// </summary>
    public GuildActivitySourceSetting? setting;

    public GuildActivePointRedirectBar(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, GuildEventRaceManager guildEventRaceManager,
        GuildBossEventManager guildBossEventManager)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        this.guildEventRaceManager = guildEventRaceManager;
        this.guildBossEventManager = guildBossEventManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Fills the row from one activity. It sets every part again, including which of the button and
    /// the completed mark shows, so a row can be given another activity.
    /// </summary>
    public void SetData(GuildActivitySourceSetting setting)
    {
        this.setting = setting;
        // Ids start at 1 and wrap: with four icons, id 1 takes index 0, id 4 takes index 3 and id
        // 5 takes index 0 again.
        if (gameSystemIcon != null && iconSprites.Length > 0) gameSystemIcon.Art = iconSprites[GuildActivePointRules.IconIndex(setting.id, iconSprites.Length)];
        // The enum's name ends both text keys below, so a new system needs a title and a
        // description text under that name.
        var system = setting.systemId.ToString();
        if (gameSystemDescriptionText != null) gameSystemDescriptionText.Value = Localization.Format("GuildActivePointRedirectDesc_" + system, setting.pointGain);
        // The member's progress in this system, shown before the required times: a count of 1 with
        // 3 times reads (1/3) after the title.
        var count = userGuildManager.CheckGuildActivityCompleteness(setting.systemId);
        if (gameSystemNameText != null)
            gameSystemNameText.Value = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})", Localization.Get("GuildActivePointRedirectTitle_" + system), count, setting.times);
        // The same test that sorts the rows in UpdateActivitySources, so a row marked completed is
        // also one that was sorted to the end.
        var done = userGuildManager.HasCompletedGuildActivity(setting);
        completedGroup?.SetActive(done);
        redirectButton?.Node.SetActive(!done);
    }

    /// <summary>Leaves the hall, then opens the activity from the page below.</summary>
    public void OnClickRediectButton()
    {
        // Without an activity, or when the hall is not among the open pages, the tap does nothing.
        // Copying the activity to a local fixes the target even if the row is given other data
        // later.
        if (setting is not { } row || uiManager.GetPageInBasicUIPageList<GuildHallTabBarPage>() is not { } hall) return;
        // Subscribed before the back call below, so the event is not missed if it fires during
        // that call. Take(1) opens the activity once, and the wait is tied to the hall, not to
        // this row.
        hall.onPageBack.Take(1).Subscribe(_ => Open(row.systemId)).AddTo(hall);
        hall.OnBackBtnClicked();
    }

    /// <summary>
    /// Opens the way to an activity. A system without a case here does nothing after the hall has
    /// closed, so a new activity needs its own case.
    /// </summary>
    void Open(GuildActivitySystem system)
    {
        switch (system)
        {
            case GuildActivitySystem.GuildEventBoss:
                _screens.OpenPage(InjectedObjectID.GuildEventBossPage);
                break;
            case GuildActivitySystem.Worship:
                // The blessing is entered through the guild's main page. If that page is not open,
                // nothing happens.
                uiManager.GetPageInBasicUIPageList<GuildMainPage>()?.OnClickEntryGuildBlessing();
                break;
            case GuildActivitySystem.AirShip:
                guildEventRaceManager.OpenEventUIFlow();
                break;
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(InjectedObjectID.GuildActivePointRedirectBar, GuildActivePointPage.RowSize);
        var bar = ctx.Add<GuildActivePointRedirectBar>(root);
        // The order is the order of the activity ids, from 1. Inserting or moving an entry changes
        // the icons of the rows behind it.
        bar.iconSprites =
        [
            new EmblemArt(MaskShape.Drop, Color.Hex("#2B9BB0"), UiTheme.Colors.Gold, "艇"),
            new EmblemArt(MaskShape.Diamond, Color.Hex("#2E9E6A"), UiTheme.Colors.Gold, "福"),
            new EmblemArt(MaskShape.Shield, Color.Hex("#C8423B"), UiTheme.Colors.Gold, "戰"),
            new EmblemArt(MaskShape.Hexagon, Color.Hex("#8A4FC8"), UiTheme.Colors.Gold, "活"),
        ];
        // Starts with the first icon only so that the image has one; SetData picks the row's own.
        bar.gameSystemIcon = Themed.Image("GameSystemIcon", bar.iconSprites[0]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, 0).Size(92, 92).Under(root).Node.GetComponent<ThemedImage>();
        bar.gameSystemNameText = GuildViews.Text(root, "GameSystemNameText", 120, -34, 300, 40, TextRole.Heading);
        bar.gameSystemDescriptionText = GuildViews.Text(root, "GameSystemDescriptionText", 120, -80, 280, 34, TextRole.Secondary);
        bar.redirectButton = GuildViews.Button(root, "RedirectButton", Localization.Get("GuildActivePointGo", "前往"), ButtonStyle.Primary, -80, 0, 130, 60, AnchorPreset.Right);
        bar.redirectButton.dragScrollRect = true;
        bar.redirectButton.onClick += bar.OnClickRediectButton;
        // Takes the same place as the button and starts hidden. SetData shows exactly one of the
        // two, so they don't overlap.
        var done = Themed.Panel("CompletedGroup", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-80, 0).Size(130, 56).Active(false).Under(root).Node;
        var label = Themed.Label("CompletedText", Localization.Get("GuildActivePointCompleted", "已完成"), TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(done).Node.GetComponent<Text>()!;
        label.Color = UiTheme.Colors.Positive;
        bar.completedGroup = done;
        return root;
    }
}
