/*
 * Shows global arena battle records in a tabbed popup, replays a chosen one, and animates the
 * score result after a battle. The report popup asks GlobalArenaManager for a list by tab, and the
 * manager's response stream fills one of two scroll lists, whose rows are bound to ReplayDetail
 * records. Both row types end in GlobalArenaReplays.Play, which sets names, return page and log on
 * BattleManager before starting the battle. On return, SetupReplayEnd redraws the manager's last
 * response instead of requesting it again. The ranking popup runs separately: SetData starts a
 * counting routine, which may start a second one for a rank group change.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Battle.Scene;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Sound;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Screens.Pvp.GlobalArena;

/// <summary>
/// The global arena's battles: the player's own (shareable to the guild chat) and the arena's, each replayable. After a
/// replay the redirect reopens it on the list it showed.
/// </summary>
public sealed class GlobalArenaBattleReportPopup(IServiceProvider services, GlobalArenaManager globalArenaManager)
    : PopupContainer(services), IGlobalArenaBattleReportPopupRedirect
{
    public UiTemplate? reportCell, detailReportCell;
    public Node? loading, sharePopup, myReportPanel, serverReportPanel, emptyText;
    public TabBar? reportTabBar;
    public UIScrollModule? myListScrollModule, detailListScrollModule;
    public ReplayDetail? _onClickedReplayDetail;
    /// <summary>
    /// Index of the selected tab, also read as a ReplayType value, so the tab order must match that
    /// enum. Responses of another type are ignored.
    /// </summary>
    public int _currentIndex;
    /// <summary>
    /// True only while SetupReplayEnd runs. It stops the first tab from being chosen by default and
    /// stops a tab selection from sending a request, so the stored response can be shown instead.
    /// </summary>
    public bool _isReplayEnd;
    bool _started;

    protected override void Start()
    {
        base.Start();
        EnsureStarted();
    }

    /// <summary>
    /// Runs its body once, whether Start or SetupReplayEnd gets here first. Without the flag a
    /// second pass would subscribe twice, and each response would be handled twice.
    /// </summary>
    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        loading?.SetActive(true);
        // A template that was assigned beforehand is kept; otherwise the cell's own Build becomes
        // the row factory.
        reportCell ??= new UiTemplate(nameof(GlobalArenaBattleReportCell), GlobalArenaBattleReportCell.Build);
        detailReportCell ??= new UiTemplate(nameof(GlobalArenaBattleDetailReportCell), GlobalArenaBattleDetailReportCell.Build);
        // The list starts empty and only learns how to bind a row; _OnReplayListResponse supplies
        // the data later. The type test skips a row whose item is null or not a ReplayDetail.
        myListScrollModule?.SetData(6, reportCell, new List<object?>(), (n, d) =>
        {
            if (d is ReplayDetail r) n.GetComponent<GlobalArenaBattleReportCell>()?.Setup(r, this);
        }, 1, false);
        detailListScrollModule?.SetData(3, detailReportCell, new List<object?>(), (n, d) =>
        {
            if (d is ReplayDetail r) n.GetComponent<GlobalArenaBattleDetailReportCell>()?.Setup(r);
        }, 1, false);
        // Tab changes drive the requests. A null value means that no tab is selected yet and is
        // skipped.
        reportTabBar?.curTabbar?.Subscribe(c =>
        {
            if (c != null) OnClickReportTabBar(c.index);
        }).AddTo(this);
        // Subscribed before a default tab is picked below, because that pick sends a request and
        // its response must find a listener.
        globalArenaManager.onReplayListResponse.Subscribe(_OnReplayListResponse).AddTo(this);
        // Assigning the first cell goes through the subscription above and so requests its list.
        // It is skipped when a tab is already selected, or during SetupReplayEnd, which picks the
        // tab itself.
        if (reportTabBar is { cells.Count: > 0 } bar && bar.curTabbar?.Value == null && !_isReplayEnd) bar.curTabbar!.Value = bar.cells[0];
    }

    public void Setup() { }

    /// <summary>
    /// Switches to the loading state: both lists and the empty text are hidden until a response of
    /// this type arrives. The index is stored before the request goes out, since the response is
    /// checked against it.
    /// </summary>
    public void OnClickReportTabBar(int index)
    {
        _currentIndex = index;
        loading?.SetActive(true);
        myReportPanel?.SetActive(false);
        serverReportPanel?.SetActive(false);
        emptyText?.SetActive(false);
        if (!_isReplayEnd) globalArenaManager.EmitReplayList((ReplayType)index);
    }

    public void _OnReplayListResponse(ReplayListResponse response)
    {
        // A late answer for a tab the player has already left is dropped. The loading label stays
        // up for the request still pending.
        if ((int)response.type != _currentIndex) return;
        loading?.SetActive(false);
        // A missing list is treated as an empty one, so it clears the rows and brings up the empty
        // text below.
        var list = (response.replayList ?? []).Cast<object?>().ToList();
        var own = response.type == ReplayType.OWN;
        myReportPanel?.SetActive(own);
        serverReportPanel?.SetActive(!own);
        (own ? myListScrollModule : detailListScrollModule)?.UpdateData(list, null, true, true);
        emptyText?.SetActive(list.Count == 0);
    }

    /// <summary>
    /// Restores the list shown before a replay from the manager's current response. The flag must
    /// be set before EnsureStarted, which would otherwise select the first tab and request its
    /// list, and is cleared last so that later tab clicks send requests again.
    /// </summary>
    public void SetupReplayEnd()
    {
        _isReplayEnd = true;
        EnsureStarted();
        if (globalArenaManager.currentReplayListResponse is { } last)
        {
            // Set before the response is applied, or the type check in _OnReplayListResponse could
            // reject it.
            _currentIndex = (int)last.type;
            if (reportTabBar?.cells.FirstOrDefault(c => c.index == _currentIndex) is { } cell) cell.OnClick();
            // Applied after the tab click, because OnClickReportTabBar hides both panels and shows
            // the loading label. In the reverse order the restored list would be hidden again.
            _OnReplayListResponse(last);
        }
        _isReplayEnd = false;
    }

    /// <summary>
    /// One share menu serves every row: it is moved to the clicked cell's button. Nothing opens if
    /// the menu or the button node is missing.
    /// </summary>
    public void ShareButtonClick(GlobalArenaBattleReportCell cell)
    {
        if (sharePopup == null || cell.sharePopupTf == null) return;
        sharePopup.SetActive(true);
        // At the cell's share button, in the popup's own space.
        if (sharePopup.Parent?.WorldToLocal(cell.sharePopupTf.WorldBounds.Center) is { } at)
        {
            // Both anchors are collapsed to the centre, so that the position set next is an offset
            // from one point and does not stretch the menu.
            sharePopup.AnchorMin = sharePopup.AnchorMax = new Vector2(0.5f, 0.5f);
            sharePopup.AnchoredPosition = at;
        }
        // The record is remembered here and not read from the cell later, since a scrolled list
        // can bind the same cell to another record while the menu is open.
        _onClickedReplayDetail = cell.currentReplayDetail;
    }

    /// <summary>
    /// Posts the record remembered by ShareButtonClick, with an empty message. The menu closes even
    /// when there was no record to post.
    /// </summary>
    public void OnClickShareToGuild()
    {
        if (_onClickedReplayDetail != null) globalArenaManager.EmitPostReplay(_onClickedReplayDetail, ChatChannelType.Guild, "");
        sharePopup?.SetActive(false);
    }

    public void OnClickShareToFriend() => sharePopup?.SetActive(false);

    public void OnClickOther() => sharePopup?.SetActive(false);

    /// <summary>
    /// Builds the tree in its waiting state: both list panels, the empty text and the share menu
    /// are inactive, while the loading label is left visible until the first response.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GlobalArenaBattleReportPopup>(ctx, nameof(GlobalArenaBattleReportPopup), 680, 1060,
            Localization.Get("GlobalArenaBattleReportPopup_Title", "戰報"));
        popup.reportTabBar = ModeParts.Tabs(panel, 60, [Localization.Get("GlobalArenaBattleReportPopup_Own", "我的戰報"), Localization.Get("GlobalArenaBattleReportPopup_Global", "精彩對戰")], 220, 56);
        var mine = UI.Node("MyReportPanel").Fill().Stretch(0, 0, 0, 130).Active(false).Under(panel).Node;
        popup.myReportPanel = mine;
        popup.myListScrollModule = ModeParts.List(ctx, mine, "MyListScrollModule", 16, 20, 16, 0, new Vector2(620, 140), new Vector2(0, 8));
        var others = UI.Node("ServerReportPanel").Fill().Stretch(0, 0, 0, 130).Active(false).Under(panel).Node;
        popup.serverReportPanel = others;
        popup.detailListScrollModule = ModeParts.List(ctx, others, "DetailListScrollModule", 16, 20, 16, 0, new Vector2(620, 250), new Vector2(0, 8));
        popup.loading = ModeParts.Label(panel, "Loading", Localization.Get("GlobalArenaBattleReportPopup_Loading", "讀取中…"), TextRole.Heading, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(300, 60)).Node;
        popup.emptyText = ModeParts.Label(panel, "EmptyText", Localization.Get("GlobalArenaBattleReportPopup_Empty", "目前沒有戰報"), TextRole.Secondary,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 60)).Node;
        popup.emptyText.SetActive(false);
        var share = Themed.Panel("SharePopup", PanelStyle.Toast).Size(240, 220).Active(false).Under(root).Node;
        var column = UI.Column("Buttons", spacing: 8, alignment: TextAnchor.MiddleCenter).Fill().Stretch(10, 10, 10, 10).Under(share).Node;
        PvpParts.Buttons(column,
        [
            ("ShareToGuild", "GlobalArenaBattleReportPopup_Guild", "分享到公會", popup.OnClickShareToGuild),
            ("ShareToFriend", "GlobalArenaBattleReportPopup_Friend", "分享給好友", popup.OnClickShareToFriend),
            ("Other", "GlobalArenaBattleReportPopup_Cancel", "取消", popup.OnClickOther),
        ], popup, 210, 60, column: true);
        popup.sharePopup = share;
        return root;
    }
}

/// <summary>One of the player's battles: the other side, won or lost from the player's side, the score change, share and replay.</summary>
public sealed class GlobalArenaBattleReportCell(GameAccountManager accountManager, BattleManager battleManager, BotSettingManager botSettingManager) : Component
{
    public ThemedImage? frame;
    /// <summary>
    /// Indexed by result: 0 is the frame for a lost battle, 1 for a won one. Setup depends on this
    /// order.
    /// </summary>
    public Art[] winFrameSprite = [Frame(UiTheme.Colors.Negative), Frame(UiTheme.Colors.Info)];
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Text? winText, timeText, nameText, powerText, winEloText, loseEloText;
    public GlobalArenaBattleReportPopup? _popup;
    public ReplayDetail? currentReplayDetail;
    public bool _isDefence;
    public Node? sharePopupTf;

    static Art Frame(Color c) => new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Darker(c, 0.55f), Bottom = UiTheme.Colors.Darker(c, 0.8f), Radius = 14, Edge = c, EdgeWidth = 3 });

    /// <summary>
    /// Binds the row from the current player's side. If the record's userId is the player, the
    /// opponent is shown; otherwise the player was the defender and the attacker is shown. Missing
    /// player info falls back to zeros and an empty name.
    /// </summary>
    public void Setup(ReplayDetail replay, GlobalArenaBattleReportPopup popup)
    {
        currentReplayDetail = replay;
        _popup = popup;
        var attacked = replay.userId == accountManager.currentUser?.userId;
        _isDefence = !attacked;
        var other = attacked ? replay.opponentInfo : replay.userInfo;
        var otherId = attacked ? replay.opponentId : replay.userId;
        PvpParts.ShowPlayer(playerIcon, otherId, other?.icon ?? 0, other?.iconBorder ?? 0, other?.level ?? 0, botSettingManager.GetBotSetting(otherId) != null);
        playerTitleIcon?.SetTitle(other?.titleLevel ?? 0);
        if (nameText != null) nameText.Value = RichText.Escape(other?.name ?? "");
        if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese(other?.power ?? 0, "0.0");
        // battleResult is true when the attacker won, so the player lost when it equals
        // _isDefence. Attacking with true gives true == false, a win; defending with true gives
        // true == true, a loss; defending with false is a win.
        var lost = replay.battleResult == _isDefence;
        if (frame != null) frame.Art = winFrameSprite[lost ? 0 : 1];
        if (winText != null) winText.Value = Localization.Get(lost ? "GlobalArenaReplayPopup_Lose" : "GlobalArenaReplayPopup_Win");
        if (timeText != null) timeText.Value = Utility.GetUserOnlineStatus(replay.createTime);
        // The two score texts occupy the same spot with different colours, so exactly one is
        // active. Both are filled from the same eloDiff, and a rebound row must set both states
        // again.
        winEloText?.Node.SetActive(!lost);
        loseEloText?.Node.SetActive(lost);
        if (winEloText != null) winEloText.Value = Localization.Format("GlobalArenaReplayPopup_EloWin", replay.eloDiff);
        if (loseEloText != null) loseEloText.Value = Localization.Format("GlobalArenaReplayPopup_EloLose", replay.eloDiff);
    }

    public void OnClickShareButton() => _popup?.ShareButtonClick(this);

    /// <summary>
    /// Passes _isDefence as the swap flag, so a battle the player defended is replayed with the
    /// player on the attacking side.
    /// </summary>
    public void OnClickReplayBtn()
    {
        if (currentReplayDetail != null) GlobalArenaReplays.Play(battleManager, currentReplayDetail, _isDefence);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = UI.Node(nameof(GlobalArenaBattleReportCell)).Size(620, 140).Node;
        var cell = ctx.Add<GlobalArenaBattleReportCell>(node);
        cell.frame = Themed.Image("Frame", cell.winFrameSprite[1]).Fill().Under(node).Node.GetComponent<ThemedImage>();
        cell.playerIcon = PlayerIcon.Build(ctx, node, 90);
        cell.playerIcon.Node.AnchorMin = cell.playerIcon.Node.AnchorMax = new Vector2(0, 0.5f);
        cell.playerIcon.Node.AnchoredPosition = new Vector2(64, 0);
        cell.playerTitleIcon = PlayerTitleIcon.Build(node, 36, "PlayerTitleIcon");
        GlobalArenaPage.Place(cell.playerTitleIcon.Node, new Vector2(0, 1), new Vector2(120, -12));
        cell.winText = ModeParts.Label(node, "WinText", "", TextRole.Title, new Vector2(0, 1), new Vector2(162, -8), new Vector2(100, 48), TextAnchor.MiddleLeft);
        cell.nameText = ModeParts.Label(node, "NameText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(262, -10), new Vector2(200, 44), TextAnchor.MiddleLeft);
        cell.nameText.RichText = false;
        cell.powerText = ModeParts.Label(node, "PowerText", "", TextRole.Secondary, new Vector2(0, 0), new Vector2(162, 44), new Vector2(160, 32), TextAnchor.MiddleLeft);
        cell.timeText = ModeParts.Label(node, "TimeText", "", TextRole.Caption, new Vector2(0, 0), new Vector2(162, 10), new Vector2(200, 30), TextAnchor.MiddleLeft);
        cell.winEloText = ModeParts.Label(node, "WinEloText", "", TextRole.Number, new Vector2(0, 0), new Vector2(330, 44), new Vector2(100, 36), TextAnchor.MiddleLeft);
        cell.winEloText.Color = UiTheme.Colors.Info;
        cell.loseEloText = ModeParts.Label(node, "LoseEloText", "", TextRole.Number, new Vector2(0, 0), new Vector2(330, 44), new Vector2(100, 36), TextAnchor.MiddleLeft);
        cell.loseEloText.Color = UiTheme.Colors.Negative;
        var share = ModeParts.Button(node, "ShareButton", Localization.Get("BattleRecordBar_Share", "分享"), ButtonStyle.Secondary, 110, 56, new Vector2(1, 0.5f), new Vector2(-16, 32));
        // Kept so that ShareButtonClick can place the share menu over this button.
        cell.sharePopupTf = share;
        Clicks.Bind(share, cell.OnClickShareButton, cell);
        Clicks.Bind(ModeParts.Button(node, "ReplayBtn", Localization.Get("BattleRecordBar_Replay", "回放"), ButtonStyle.Primary, 110, 56, new Vector2(1, 0.5f), new Vector2(-16, -32)),
            cell.OnClickReplayBtn, cell);
        return node;
    }
}

/// <summary>A battle of the arena: winner and loser side by side with their teams, replayed with the winner attacking.</summary>
public sealed class GlobalArenaBattleDetailReportCell(BattleManager battleManager, GameTime? gameTime = null) : Component
{
    /// <summary>The team icons' scale: their slots are built for it, and setting an icon up sets its scale again.</summary>
    public const float HeroScale = 0.38f;

    readonly GameTime _time = gameTime ?? GameTime.Instance;
    public Text? winNameText, winPowerText, winEloText, loseNameText, losePowerText, loseEloText, dateText;
    public HeroIconController[] winHero = [], loseHero = [];
    public PlayerTitleIcon? winTitleIcon, loseTitleIcon;
    public ReplayDetail? currentReplayDetail;
    /// <summary>
    /// True when the attacker lost. The replay is then swapped, which puts the winner on the
    /// attacking side.
    /// </summary>
    public bool _isSwap;

    public void Setup(ReplayDetail replay)
    {
        currentReplayDetail = replay;
        _isSwap = !replay.battleResult;
        var log = replay.actionLog;
        // The attack team belongs to userInfo and the defence team to opponentInfo, so info, score
        // and team are picked together. This line and the next must stay mirror images, or a name
        // would stand over the other side's heroes. With no action log both teams are null and
        // their icons are hidden.
        var (winner, winElo, winTeam) = replay.battleResult ? (replay.userInfo, replay.userElo, log?.attackTeam) : (replay.opponentInfo, replay.opponentElo, log?.defenseTeam);
        var (loser, loseElo, loseTeam) = replay.battleResult ? (replay.opponentInfo, replay.opponentElo, log?.defenseTeam) : (replay.userInfo, replay.userElo, log?.attackTeam);
        Side(winner, winElo, winNameText, winPowerText, winEloText, winTitleIcon);
        Side(loser, loseElo, loseNameText, losePowerText, loseEloText, loseTitleIcon);
        // The creation time is shifted by timeDiff seconds before it is cut to a date, which can
        // change the day: 23:30 with a timeDiff of 3600 shows the next date.
        if (dateText != null) dateText.Value = replay.createTime.AddSeconds(_time.timeDiff).ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        Team(winHero, winTeam);
        Team(loseHero, loseTeam);
    }

    /// <summary>
    /// Fills one half. Missing info still gives a defined text: the name becomes "[]" and the power
    /// is formatted from 0. Name and server prefix are escaped separately, so the brackets around
    /// the prefix come from the format alone.
    /// </summary>
    static void Side(GlobalArenaPlayerInfo? info, int elo, Text? name, Text? power, Text? score, PlayerTitleIcon? title)
    {
        if (name != null) name.Value = string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", RichText.Escape(info?.name ?? ""), RichText.Escape(info?.serverPrefix ?? ""));
        if (power != null) power.Value = NumberHelper.SimplifyAsChinese(info?.power ?? 0, "0.0");
        if (score != null) score.Value = elo.ToString(CultureInfo.InvariantCulture);
        title?.SetTitle(info?.titleLevel ?? 0);
    }

    /// <summary>
    /// The icon's index is the hero's position in the team. Positions outside the array are
    /// ignored, and a position without hero info hides its icon, which also clears what a reused
    /// row showed before.
    /// </summary>
    static void Team(HeroIconController[] icons, TeamLog? team)
    {
        for (int k = 0; k < icons.Length; k++)
        {
            // If several entries share a position, the last one in the list wins.
            var hero = team?.heroes?.LastOrDefault(h => h != null && h.position == k)?.heroInfo;
            icons[k].Node.SetActive(hero != null);
            if (hero != null) icons[k].Setup(hero.heroId, hero.star, hero.rarity, 0, HeroScale, HeroScale, true);
        }
    }

    public void OnClickReplayBtn()
    {
        if (currentReplayDetail != null) GlobalArenaReplays.Play(battleManager, currentReplayDetail, _isSwap);
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(GlobalArenaBattleDetailReportCell), PanelStyle.Card).Size(620, 250).Node;
        var cell = ctx.Add<GlobalArenaBattleDetailReportCell>(node);
        (cell.winNameText, cell.winPowerText, cell.winEloText, cell.winTitleIcon, cell.winHero) = Half(ctx, node, "Win", 0, UiTheme.Colors.Info);
        (cell.loseNameText, cell.losePowerText, cell.loseEloText, cell.loseTitleIcon, cell.loseHero) = Half(ctx, node, "Lose", 1, UiTheme.Colors.Negative);
        cell.dateText = ModeParts.Label(node, "DateText", "", TextRole.Caption, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(200, 30));
        Clicks.Bind(ModeParts.Button(node, "ReplayBtn", Localization.Get("BattleRecordBar_Replay", "回放"), ButtonStyle.Primary, 110, 56, new Vector2(0.5f, 0.5f), new Vector2(0, 10)),
            cell.OnClickReplayBtn, cell);
        return node;
    }

    /// <summary>
    /// Builds one half of the row: side 0 spans anchors 0 to 0.4 and side 1 spans 0.6 to 1. It
    /// returns the parts as a tuple, so that Build can assign them to the winner's or the loser's
    /// fields.
    /// </summary>
    static (Text name, Text power, Text elo, PlayerTitleIcon title, HeroIconController[] heroes) Half(TemplateContext ctx, Node parent, string prefix, int side, Color hue)
    {
        var x = side == 0 ? 0f : 1f;
        // Each side 0.4 of the row, three heroes a line (6 + 2 x 88 + 46 = 228 of 248): the gap between them holds the
        // replay button (110 of 124), which stood over the right side's first hero.
        var half = UI.Node(prefix + "Side").Anchor(new Vector2(x * 0.6f, 0.15f), new Vector2(0.4f + x * 0.6f, 1)).Size(0, 0).Under(parent).Node;
        Themed.Image("Band", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Darker(hue, 0.6f), Bottom = UiTheme.Colors.Darker(hue, 0.85f), Radius = 10 })).Fill().Under(half);
        var name = ModeParts.Label(half, prefix + "NameText", "", TextRole.Heading, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(250, 40));
        name.RichText = false;
        var title = PlayerTitleIcon.Build(half, 32, prefix + "TitleIcon");
        GlobalArenaPage.Place(title.Node, new Vector2(0, 1), new Vector2(4, -10));
        var power = ModeParts.Label(half, prefix + "PowerText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(10, -48), new Vector2(110, 30), TextAnchor.MiddleLeft);
        var elo = ModeParts.Label(half, prefix + "EloText", "", TextRole.Number, new Vector2(1, 1), new Vector2(-10, -48), new Vector2(110, 30), TextAnchor.MiddleRight);
        // Six icons in two rows of three, measured from the bottom left: k = 0 sits at (6, 66), k
        // = 2 at (182, 66), k = 3 at (6, 6). The array order is the hero position that Team looks
        // up.
        var heroes = Enumerable.Range(0, 6).Select(k => ModeParts.HeroIcon(ctx, half, prefix + "Hero" + k, HeroScale, new Vector2(0, 0), new Vector2(6 + (k % 3) * 88, 6 + (1 - k / 3) * 60)))
            .ToArray();
        return (name, power, elo, title, heroes);
    }
}

/// <summary>How a report's replay is handed to the battle scene: from the player's side (or the winner's), back to the report popup.</summary>
static class GlobalArenaReplays
{
    /// <summary>
    /// Starts the replay of a record, or does nothing when it has no action log. The names come
    /// from the record and not from the log, so they are exchanged under the same flag as the log's
    /// sides. Names and return page are set before StartBattle.
    /// </summary>
    public static void Play(BattleManager battleManager, ReplayDetail replay, bool swap)
    {
        if (replay.actionLog is not { } log) return;
        battleManager.atkPlayerName = swap ? replay.opponentInfo?.name : replay.userInfo?.name;
        battleManager.defPlayerName = swap ? replay.userInfo?.name : replay.opponentInfo?.name;
        // The swap makes a new log: the listed record keeps its sides for the next look.
        var played = swap ? BattleManager.SwapBattleLogAttackAndDefenceSide(log, true) : log;
        battleManager.resultPageExtraData = PageSignature.GlobalArenaBattleReportPopup;
        battleManager.StartBattle([played], BattleType.GlobalArenaReplay, null, false);
    }
}

/// <summary>After a global arena battle: the score change counted up or down, and the rank-group change when there is one.</summary>
public sealed class GlobalArenaRankingResultPopup(IServiceProvider services, GlobalArenaRankGroupSettingManager globalArenaRankGroupSettingManager)
    : PopupContainer(services), IGlobalArenaRatingPopup
{
    public const float CountTime = 1f;

    public Node? highestRankingPointTips, rankingTitleUpTips;
    public GlobalArenaRankGroupIcon? rankGroupIcon, effectIcon;
    public Text? rankingTitleText, battleResultText, rankingPointResultText, totalRankingPointText;
    /// <summary>
    /// Handed by reference to PvpRules.EloStep on each counting step, so its value carries over
    /// between frames. SetData resets it before a new count starts.
    /// </summary>
    public bool _hasChangedRankGroup;
    public GlobalArenaManager.BattleStartResponse? _battleStartResponse;
    public Action? _closeCallback;
    public int closeCallbacksAttached, groupChanges;

    /// <summary>
    /// Shows the state before the battle, then starts the count to the new score. A null response
    /// counts as zeros: no score change and no group change, so the close callback is attached at
    /// once.
    /// </summary>
    public void SetData(bool win, GlobalArenaManager.BattleStartResponse? response, Action callback)
    {
        _battleStartResponse = response;
        _closeCallback = callback;
        UiSound.PlayOneShot(this, win ? SoundEffect.PvpRankUp : SoundEffect.PvpRankDown);
        highestRankingPointTips?.SetActive(win);
        var before = response?.beforeUserRankGroup ?? 0;
        var after = response?.currentRankGroup ?? 0;
        var elo = response?.rankRecord?.elo ?? 0;
        var beforeElo = response?.beforeUserElo ?? 0;
        rankGroupIcon?.SetRankGroup(before);
        if (rankingTitleText != null) rankingTitleText.Value = GetRankGroupDisplayName(before);
        if (battleResultText != null) battleResultText.Value = Localization.Get(win ? "GlobalArenaResultBattleWin" : "GlobalArenaResultBattleLose");
        // The difference is taken in the direction of the result, so a normal change reads as a
        // positive number: a loss from 1200 to 1185 is formatted with 15.
        if (rankingPointResultText != null)
            rankingPointResultText.Value = win ? Localization.Format("GlobalArenaResultRankingPointUp", elo - beforeElo) : Localization.Format("GlobalArenaResultRankingPointDown", beforeElo - elo);
        rankingTitleUpTips?.SetActive(false);
        var beforeRow = globalArenaRankGroupSettingManager.GetSetting(PvpRules.ShownGroup(before).ToString(CultureInfo.InvariantCulture));
        var afterRow = globalArenaRankGroupSettingManager.GetSetting(PvpRules.ShownGroup(after).ToString(CultureInfo.InvariantCulture));
        _hasChangedRankGroup = false;
        // Compares the groups as received, not the rows looked up through PvpRules.ShownGroup.
        var changed = before != after;
        // Equal groups: the way back is open now; a change opens it when its animation ends.
        if (!changed) AttachClose();
        // The log's isWin, false when there is no log, only decides whether the title-up text
        // appears. Sound, result text and score text follow the win argument.
        StartRoutine(Count(beforeElo, elo, beforeRow, afterRow, changed, response?.log?.isWin == true, after));
    }

    /// <summary>
    /// Counts the score over CountTime, one step per frame, and lets EloStep give both the text and
    /// the moment when the group change starts. It works in either direction, since the difference
    /// may be negative.
    /// </summary>
    IEnumerator Count(int from, int to, GlobalArenaRankGroupSetting? before, GlobalArenaRankGroupSetting? after, bool changed, bool won, int afterGroup)
    {
        var t = 0f;
        while (true)
        {
            // The time is capped at CountTime, so a long frame cannot overshoot the target.
            // Without a loop the whole duration is used as the step and the count ends at once.
            t = Math.Min(CountTime, t + (float)(Node.Loop?.Time.DeltaTime ?? CountTime));
            var last = t >= CountTime;
            // Linear between both scores: from 1000 to 1030, half the time gives 1015. The last
            // step uses the target itself, so no rounding is left in the final number.
            var value = last ? to : (int)Math.Round(from + (to - from) * (t / CountTime));
            var (text, start) = PvpRules.EloStep(value, last, before, after, changed, ref _hasChangedRankGroup);
            if (totalRankingPointText != null) totalRankingPointText.Value = text;
            if (start) StartRoutine(_ChangeRankGroup(afterGroup, won));
            if (last) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Enlarges the badge, exchanges its look and title at the peak, then shrinks it back. The
    /// close callback is attached only at the end, or straight away when there is no badge to
    /// animate.
    /// </summary>
    IEnumerator _ChangeRankGroup(int group, bool won)
    {
        groupChanges++;
        if (rankGroupIcon == null) { AttachClose(); yield break; }
        var done = false;
        rankGroupIcon.Node.ScaleTo(new Vector2(1.2f, 1.2f), 0.5f).OnComplete(() => done = true);
        yield return new WaitUntil(() => done);
        rankGroupIcon.SetRankGroup(group);
        effectIcon?.SetRankGroup(group);
        effectIcon?.Node.SetActive(true);
        rankingTitleUpTips?.SetActive(won);
        if (rankingTitleText != null) rankingTitleText.Value = GetRankGroupDisplayName(group);
        // Must be reset before the second tween; otherwise the wait below would see the first
        // tween's result and pass immediately.
        done = false;
        rankGroupIcon.Node.ScaleTo(new Vector2(1, 1), 0.5f).OnComplete(() => done = true);
        if (effectIcon != null)
        {
            // The effect copy grows and fades over 0.7 while the badge shrinks in 0.5. Only the
            // badge is waited for, so closing is attached before the effect has finished.
            effectIcon.Node.ScaleTo(new Vector2(1.5f, 1.5f), 0.7f);
            var fade = effectIcon.Node.GetOrAddComponent<FadeGroup>();
            effectIcon.Node.GetTweens().To(() => fade.Alpha, a => fade.Alpha = a, 0f, 0.7f);
        }
        yield return new WaitUntil(() => done);
        AttachClose();
    }

    /// <summary>
    /// Adds the callback to onCloseDelegate, or does nothing when none was given. The callback is
    /// captured in a local, so replacing _closeCallback later does not alter a handler already
    /// attached. Each call adds another handler, so it should run once per result.
    /// </summary>
    void AttachClose()
    {
        if (_closeCallback is not { } callback) return;
        closeCallbacksAttached++;
        onCloseDelegate += () => callback();
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel) = PopupParts.Frame(nameof(GlobalArenaRankingResultPopup), 620, 640);
        var popup = ctx.Add<GlobalArenaRankingResultPopup>(root);
        // Made the first sibling so that it lies behind the panel. The next line finds it as
        // root.Children[0] and makes a click on it close the popup, so these two lines must stay
        // in this order.
        Themed.Image("Shade", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 150), Bottom = new Color(0, 0, 0, 150), Radius = 0 }), raycast: true).Fill().Under(root).Node.SetAsFirstSibling();
        Clicks.Bind(root.Children[0], popup.OnClose, popup);
        popup.battleResultText = ModeParts.Label(panel, "BattleResultText", "", TextRole.Display, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(400, 70));
        // Built before the rank badge at the same place and size, so it comes earlier among the
        // siblings. It stays inactive until a group change uses it.
        popup.effectIcon = GlobalArenaRankGroupIcon.Build(ctx, panel, 200, "EffectIcon");
        GlobalArenaPage.Place(popup.effectIcon.Node, new Vector2(0.5f, 1), new Vector2(0, -100));
        popup.effectIcon.Node.SetActive(false);
        popup.rankGroupIcon = GlobalArenaRankGroupIcon.Build(ctx, panel, 200, "RankGroupIcon");
        GlobalArenaPage.Place(popup.rankGroupIcon.Node, new Vector2(0.5f, 1), new Vector2(0, -100));
        popup.rankingTitleText = ModeParts.Label(panel, "RankingTitleText", "", TextRole.Title, new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(400, 56));
        popup.rankingTitleUpTips = ModeParts.Label(panel, "RankingTitleUpTips", Localization.Get("GlobalArenaResult_GroupUp", "段位提升！"), TextRole.Heading, new Vector2(0.5f, 1),
            new Vector2(0, -366), new Vector2(400, 44)).Node;
        popup.rankingPointResultText = ModeParts.Label(panel, "RankingPointResultText", "", TextRole.Heading, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(400, 48));
        popup.totalRankingPointText = ModeParts.Label(panel, "TotalRankingPointText", "", TextRole.Number, new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(400, 48));
        popup.highestRankingPointTips = ModeParts.Label(panel, "HighestRankingPointTips", Localization.Get("GlobalArenaResult_Highest", "積分上升"), TextRole.Caption, new Vector2(0.5f, 0),
            new Vector2(0, 40), new Vector2(400, 36)).Node;
        return root;
    }
}
