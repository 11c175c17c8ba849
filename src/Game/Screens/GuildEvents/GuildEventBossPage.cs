/*
 * Runs the guild boss event screen from two inputs: a per-frame tick and messages from
 * GuildBossEventManager. The tick asks GuildEventBossRules what the current second should show and
 * passes the resulting layout to SetEventStart, which switches the panels and joins a running
 * event. Messages redraw the ranking and markers, replace the latest lines, start the banner or
 * lead into a battle. The page reads the lobby from the manager and keeps just display state such
 * as the layout, the ranking tab and the last second drawn. Subscriptions are made before the join
 * is sent, so replies find their handlers. Markers and ranking rows are components that the page
 * fills.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Game.Ui.Common.GuildEvents;
using Game.Ui.Common.Players;
using Game.Ui.Figures;
using R3;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Screens.GuildEvents;

/// <summary>
/// The guild boss event: its phase and countdown, the time bar of the bonus phases, the boss, the markers of the player
/// and of guild mates, the top twenty players or guilds, the two latest lines, the boss attack and the challenge list.
/// It starts the event's battles and shows the result when the server opens the event's auction.
/// </summary>
public sealed partial class GuildEventBossPage : PageContainer
{
    /// <summary>
    /// Localization key of the alert NotJoined shows when a challenge is tried without an own
    /// member record.
    /// </summary>
    public const string NoMemberKey = "GuildEventBossPage_NotJoined";
    /// <summary>
    /// Multiplier for red, green and blue of a button face in cooldown; alpha stays 1, so the
    /// button darkens without turning transparent.
    /// </summary>
    public const float GreyTint = 0.5f;
    /// <summary>Seconds of the start effect's clip; the layout turns to the event halfway through it.</summary>
    public const float StartEffectLength = 1.6f;

    readonly BattleManager battleManager;
    readonly GuildBossEventManager guildBossEventManager;
    readonly GuildBossEventSettingManager guildBossEventSettingManager;
    readonly GuildBossEventGuildRankGuildRewardSettingManager guildBossEventGuildRankGuildRewardSettingManager;
    readonly UserGuildManager userGuildManager;
    readonly AuctionManager auctionManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly ScreenOpener _screens;
    /// <summary>
    /// May be null; Now then falls back to GameTime.Instance, looked up on each read.
    /// </summary>
    readonly GameTime? _gameTime;

    public UiTemplate? guildEventBossRankingBar;
    public Node? eventStartEffect;
    public Text? rankingEmptyText;
    public TabBar? rankingTabBar;
    public UIScrollModule? rankingScrollModule;
    public Text? myRankTitleText, myRankText, myScoreText;
    public GuildEventBossPlayerPrefab? playerPrefab;
    /// <summary>
    /// Markers for guild mates, filled from the front by OnLobbyDataUpdate. An empty userId marks a
    /// free one.
    /// </summary>
    public List<GuildEventBossPlayerPrefab> otherPlayerPrefabs = new();
    public Text? eventRemainTimeText, eventStartCountDownText, bossPhaseText, bossNameText, messageText;
    public Text? userChallengeCountDownText, bossChallengeCountDownText;
    public Image? timeBar, userChallengeButtonImage, bossChallengeButtonImage;
    public ImageFromFile? bossIcon;
    public Node? unknownBossIcon, eventNotStartPanel, unknownBossImage, bossPanel;
    public Node? eventStartButton, teamEditButton, challengeButton, battleButton, countDownGroup, messageGroup;
    public HeroSpineLoader? bossSpineLoader;

    public GuildBossEventSetting? eventSetting;
    /// <summary>
    /// Selected ranking tab: 0 lists players, 1 lists guilds. Redraws caused by new data reuse it.
    /// </summary>
    public int _currentRankPage;
    /// <summary>
    /// Last second drawn. It goes into GuildEventBossRules.Display and is replaced by that call's
    /// answer, so frames without a change cost no redraw.
    /// </summary>
    public int _lastUpdateSecond;
    /// <summary>
    /// Layout whose parts are on screen. None is the state before the first layout is applied, so
    /// that first one counts as a change.
    /// </summary>
    public DisplayLayout _currentLayout = DisplayLayout.None;
    /// <summary>
    /// Input to the display rules that the start was announced. It is set halfway through the start
    /// effect and otherwise follows what the rules return.
    /// </summary>
    public bool hasReceiveEventStart;
    /// <summary>
    /// _created keeps the subscriptions from being made twice. _reopened is true from a return out
    /// of battle until the first layout change, and holds back the join for that one change.
    /// </summary>
    bool _created, _reopened;
    readonly Game.Net.NodeSocket _socket;

    public GuildEventBossPage(IServiceProvider services, UIManager uiManager, BattleManager battleManager, GuildBossEventManager guildBossEventManager,
        GuildBossEventSettingManager guildBossEventSettingManager, GuildBossEventGuildRankGuildRewardSettingManager guildBossEventGuildRankGuildRewardSettingManager,
        UserGuildManager userGuildManager, AuctionManager auctionManager, UserProfileLiteManager userProfileLiteManager, Game.Net.NodeSocket socket,
        GameTime? gameTime = null) : base(uiManager)
    {
        _socket = socket;
        this.battleManager = battleManager;
        this.guildBossEventManager = guildBossEventManager;
        this.guildBossEventSettingManager = guildBossEventSettingManager;
        this.guildBossEventGuildRankGuildRewardSettingManager = guildBossEventGuildRankGuildRewardSettingManager;
        this.userGuildManager = userGuildManager;
        this.auctionManager = auctionManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
        pageSignature = PageSignature.GuildEventBossPage;
    }

    /// <summary>
    /// Server time in whole seconds, the unit in which the display rules compare and count down.
    /// </summary>
    long Now => NumberHelper.ToTotalSeconds((_gameTime ?? GameTime.Instance).ServerTime);
    /// <summary>
    /// Read from the manager on each use, not stored, so the page follows a lobby the manager
    /// replaces.
    /// </summary>
    GuildBossEventLobbyData? Lobby => guildBossEventManager.currentLobbyData;

    /// <summary>The page's subscriptions, made once when it is created and ended with it.</summary>
    void OnCreate()
    {
        // A second pass would subscribe again, and each message would then be handled twice, for
        // example by starting two battles.
        if (_created) return;
        _created = true;
        eventSetting = guildBossEventSettingManager.GetSetting();
        // The list starts without rows; ShowRanking treats an empty list as a first fill and
        // scrolls it to the top.
        if (guildEventBossRankingBar != null) rankingScrollModule?.SetData(7, guildEventBossRankingBar, new List<object?>(), OnCellUpdate, 1, false);
        guildBossEventManager.guildBossEventLobbyDataUpdate.Subscribe(OnLobbyDataUpdate).AddTo(this);
        guildBossEventManager.onUserChallenge.Subscribe(OnUserChallenge).AddTo(this);
        guildBossEventManager.onBossChallenge.Subscribe(OnBossChallenge).AddTo(this);
        guildBossEventManager.onOtherUserChallenge.Subscribe(_ => UpdateMessageText()).AddTo(this);
        guildBossEventManager.onOtherBossChallenge.Subscribe(OnOtherBossChallenge).AddTo(this);
        guildBossEventManager.eventStart.Subscribe(_ => PlayStart()).AddTo(this);
        auctionManager.onCreateAuctionBoardcast.Subscribe(OnReceiveCreateAuctionBoardcast).AddTo(this);
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => OnReceiveUserProfileLites()).AddTo(this);
        // A challenge in its cooldown or against a target without score is the server's to refuse; its text says why.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildBossEventManager.Join, GuildBossEventManager.BossChallenge,
            GuildBossEventManager.UserChallenge).AddTo(this);
    }

    protected override void Start()
    {
        // Subscribing comes before the requests below, so a quick reply is not missed.
        OnCreate();
        base.Start();
        if (MainPageControl.redirectPage == PageSignature.GuildEventBossPage)
        {
            // Back from one of its battles: the lobby the manager holds is drawn, and its first layout counts as the
            // current one, so that entering it sends no join.
            MainPageControl.redirectPage = PageSignature.Null;
            _reopened = true;
            // Fills the ranking and markers from the held lobby at once, without asking the server
            // for it.
            OnLobbyDataUpdate(Lobby);
        }
        else
        {
            // A normal opening sends the join and then asks for the lobby. Nothing is drawn from a
            // reply here; that happens in OnLobbyDataUpdate when the manager publishes the lobby.
            guildBossEventManager.EmitJoin();
            guildBossEventManager.EmitGetLobby();
        }
        // A tab change passes true for resetPosition, so the newly chosen list starts at its top,
        // while data refreshes pass false and keep the scroll position.
        GuildEventBossParts.FollowTabs(rankingTabBar, i => OnClickRankingTabBar(i, true), this);
        // Draws right away, so the first layout and the latest lines do not wait for the next
        // frame or message.
        UpdateDisplay();
        UpdateMessageText();
    }

    protected override void Update() => UpdateDisplay();

    // ---------------- the second's display ----------------

    public void UpdateDisplay()
    {
        // The rules take the previous second and start flag and return the new ones. Without a
        // change the method ends before touching any control, which matters because it runs each
        // frame.
        var d = GuildEventBossRules.Display(Lobby, Now, _lastUpdateSecond, hasReceiveEventStart, eventSetting);
        if (!d.Changed) return;
        _lastUpdateSecond = d.LastUpdateSecond;
        hasReceiveEventStart = d.HasReceiveEventStart;
        // A null text or fill in the result means that control keeps its present value; it is not
        // cleared.
        if (d.CountDownText != null && eventStartCountDownText != null) eventStartCountDownText.Value = d.CountDownText;
        if (d.RemainTimeText != null && eventRemainTimeText != null) eventRemainTimeText.Value = d.RemainTimeText;
        if (d.Fill is { } fill && timeBar != null) timeBar.FillAmount = fill;
        if (d.PhaseText != null && bossPhaseText != null) bossPhaseText.Value = d.PhaseText;
        // Comes after the start flag is stored. It is called on each changed display, and
        // SetEventStart itself decides whether the layout is new.
        SetEventStart(d.Layout);
        if (d.ShowsButtons) UpdateChallengeButtons(d.BossRemain, d.UserRemain);
    }

    /// <summary>
    /// Both arguments are seconds left. With bossRemain 30 the battle button is grey and shows the
    /// remaining time; with 0 it is white and shows the ready text. The challenge button follows
    /// userRemain in the same way.
    /// </summary>
    void UpdateChallengeButtons(long bossRemain, long userRemain)
    {
        ShowCooling(bossChallengeButtonImage, ButtonStyle.Primary, bossRemain);
        ShowCooling(userChallengeButtonImage, ButtonStyle.Confirm, userRemain);
        if (bossChallengeCountDownText != null)
            bossChallengeCountDownText.Value = bossRemain > 0 ? NumberHelper.ToRemainTimeString(bossRemain, false) : Localization.Get("GuildEventBossPageCanBattle");
        if (userChallengeCountDownText != null)
            userChallengeCountDownText.Value = userRemain > 0 ? NumberHelper.ToRemainTimeString(userRemain, false) : Localization.Get("GuildEventBossPageCanChallenge");
    }

    // A button cooling down is dimmed, and its label takes the ink of the dimmed face: the dark label of the bright gold
    // does not read on it.
    static void ShowCooling(Image? face, ButtonStyle style, long remain)
    {
        if (face == null) return;
        // White is the neutral tint, so an expired cooldown restores the face's own colours.
        face.Color = remain > 0 ? Color.FromFloats(GreyTint, GreyTint, GreyTint, 1) : Color.White;
        // The ink is chosen against the colour as displayed: the style's middle colour multiplied
        // by the tint. A middle channel of 0.8 counts as 0.4 while cooling and as 0.8 again
        // afterwards. A face without a child named Label just gets the tint.
        if (face.Node.Find("Label")?.GetComponent<Text>() is { } label) label.Color = UiTheme.Colors.InkOn(UiTheme.Style(style).Middle.Multiply(face.Color));
    }

    /// <summary>Applies a layout: the boss (or the unknown boss), then, when the layout changes, the join of a running event and the parts it shows.</summary>
    public void SetEventStart(DisplayLayout layout)
    {
        // This block runs before the check for an unchanged layout, so a boss name or id that
        // changes while the layout stays the same still reaches the screen. Before the start and
        // after the end the name is the unknown boss's.
        if (layout is DisplayLayout.End or DisplayLayout.NotStarted)
        {
            if (bossNameText != null) bossNameText.Value = Localization.Get(UnknownBossKey);
        }
        else
        {
            // Escaped because the text control reads rich text; markup characters in a name would
            // otherwise be taken as formatting.
            if (bossNameText != null) bossNameText.Value = RichText.Escape(guildBossEventManager.GetBossName());
            var bossId = guildBossEventManager.GetBossId();
            // The id comes from a downloaded table: only a plain name reaches a path.
            if (Engine.Storage.SafePath.IsPlainName(bossId))
            {
                bossSpineLoader?.SetSpine(bossId, true);
                bossIcon?.LoadTex(string.Format(CultureInfo.InvariantCulture, "/Images/Heros/{0}/icon.png", bossId));
            }
        }
        if (layout == _currentLayout) return;
        // The two layouts form one pattern, so the _reopened condition applies to both. Returning
        // from battle during Preparing, the change from None to Preparing sends no join, but the
        // later change from Preparing to Started does.
        if (layout is DisplayLayout.Preparing or DisplayLayout.Started && !_reopened) guildBossEventManager.EmitJoin();
        // Cleared at the first real layout change, whichever layout it is, so the exemption is
        // used once.
        _reopened = false;
        _currentLayout = layout;
        // One row of flags per layout, kept in the rules. A new layout needs its flags there,
        // since the lines below just apply them.
        var (started, boss, unknown, notStarted, countDown) = GuildEventBossRules.Visibility(layout);
        foreach (var n in new Node?[] { eventRemainTimeText?.Node, bossPhaseText?.Node, challengeButton, battleButton, messageGroup }) n?.SetActive(started);
        bossIcon?.Node.SetActive(boss);
        bossPanel?.SetActive(boss);
        unknownBossIcon?.SetActive(unknown);
        unknownBossImage?.SetActive(unknown);
        eventNotStartPanel?.SetActive(notStarted);
        teamEditButton?.SetActive(notStarted);
        countDownGroup?.SetActive(countDown);
        // The start countdown is the opposite of the running event's parts: it hides exactly when
        // they appear.
        eventStartCountDownText?.Node.SetActive(!started);
    }

    // ---------------- ranking ----------------

    public void OnClickRankingTabBar(int index, bool resetPosition)
    {
        // A true answer from SelectTab ends the call before the page number is stored or a list is
        // drawn.
        if (GuildEventBossParts.SelectTab(rankingTabBar, index)) return;
        // Stored before the lobby check, so a tab chosen while no lobby is held is the one drawn
        // once the lobby arrives.
        _currentRankPage = index;
        if (Lobby is not { } lobby) return;
        switch (index)
        {
            case 0:
                ShowRanking(GuildEventBossRules.Top(lobby.opponents, o => o.ranking).Cast<object?>().ToList(), resetPosition);
                if (myRankTitleText != null) myRankTitleText.Value = Localization.Get("GuildEventBossPageMyRanking");
                // A missing own record passes null, which ShowOwnRank turns into the no-ranking
                // text and a score of 0.
                ShowOwnRank(lobby.myMemberData is { } me ? (me.ranking, me.score) : null);
                break;
            case 1:
                ShowRanking(GuildEventBossRules.Top(lobby.guilds, g => g.ranking).Cast<object?>().ToList(), resetPosition);
                if (myRankTitleText != null) myRankTitleText.Value = Localization.Get("GuildEventBossPageMyGuildRanking");
                var guildId = userGuildManager.currentGuildData.CurrentValue?.guildId;
                // Searches the full guild list and not the shortened rows above, so a guild below
                // the displayed places still sees its own rank and score.
                ShowOwnRank(lobby.guilds?.FirstOrDefault(g => g.guildId == guildId) is { } own ? (own.ranking, own.score) : null);
                break;
        }
    }

    /// <summary>The rows; a list filled for the first time starts at its top.</summary>
    void ShowRanking(List<object?> rows, bool resetPosition)
    {
        if (rankingScrollModule == null) return;
        // Must be read before UpdateData replaces the rows; afterwards a first fill could not be
        // told from a refresh.
        var first = rankingScrollModule.dataList.Count == 0;
        rankingScrollModule.UpdateData(rows, null, true, resetPosition || first);
        // The empty text follows the row count in both directions, so it disappears again when a
        // later update brings rows.
        rankingEmptyText?.Node.SetActive(rows.Count == 0);
        if (resetPosition || first) rankingScrollModule.ResetScrollViewPosition();
    }

    /// <summary>
    /// Null means the player or guild has no entry: the rank shows the no-ranking text and the
    /// score shows 0.
    /// </summary>
    void ShowOwnRank((int ranking, long score)? own)
    {
        if (myRankText != null) myRankText.Value = own is { } o ? o.ranking.ToString(CultureInfo.InvariantCulture) : Localization.Get("GuildEventBossNoRanking");
        if (myScoreText != null) myScoreText.Value = own is { } s ? NumberHelper.SimplifyAsChinese(s.score, "0.0") : "0";
    }

    /// <summary>
    /// Both tabs share one cell template, so the row's type decides which half of the bar is
    /// filled. An element of another type, or null, leaves the cell as it is.
    /// </summary>
    void OnCellUpdate(Node cell, object? element)
    {
        var bar = cell.GetComponent<GuildEventBossRankingBar>();
        if (element is GuildBossEventMemberData member) bar?.SetMemberData(member);
        else if (element is GuildBossEventGuildData guild) bar?.SetGuildData(guild);
    }

    // ---------------- lobby and profiles ----------------

    public void OnLobbyDataUpdate(GuildBossEventLobbyData? lobby)
    {
        // Redraws the selected tab from the manager's lobby, not from the argument, and keeps the
        // scroll position.
        OnClickRankingTabBar(_currentRankPage, false);
        // The own marker is set up while it has no user id. If no id was known yet it stays empty,
        // and the next lobby update tries again.
        if (playerPrefab != null && string.IsNullOrEmpty(playerPrefab.userId)) playerPrefab.SetupSelf();
        if (lobby == null) return;
        foreach (var entry in lobby.displayUsers ?? [])
        {
            // Finds one marker per user. With markers A, empty, empty, an entry A stops at the
            // first, and an entry B passes A and takes the second. Because markers fill from the
            // front, reaching an empty one shows that the user has none yet. Users beyond the
            // number of markers are not displayed, and a filled marker keeps its user.
            foreach (var marker in otherPlayerPrefabs)
            {
                if (marker.userId == entry.userId) break;
                if (!string.IsNullOrEmpty(marker.userId)) continue;
                marker.Setup(entry);
                marker.Node.SetActive(true);
                break;
            }
        }
    }

    void OnReceiveUserProfileLites()
    {
        // Retries markers that have a user but had no profile when they were set up; free markers
        // and finished ones are skipped.
        foreach (var marker in otherPlayerPrefabs.Append(playerPrefab))
            if (marker != null && !string.IsNullOrEmpty(marker.userId) && !marker.hasProfile) marker.SetSpine();
        // Rows look up their profile when drawn, so redrawing lets titles appear for profiles that
        // have just arrived.
        OnClickRankingTabBar(_currentRankPage, false);
    }

    public void UpdateMessageText()
    {
        if (messageText == null) return;
        var history = guildBossEventManager.messageHistory;
        // Takes the last two entries: with 5 it skips 3, and with 1 the Math.Max keeps the skip at
        // 0.
        messageText.Value = string.Join("\n", history.Skip(Math.Max(0, history.Count - 2)));
    }

    // ---------------- the start effect ----------------

    public IEnumerator PlayEventStartEffect()
    {
        // Grows for 0.8 seconds, turns the layout at the peak, then shrinks for 0.8 seconds.
        // Tweens and waits both ignore the time scale; if one of them followed it, the layout
        // would turn away from the peak.
        eventStartEffect?.SetActive(true);
        eventStartEffect?.ScaleTo(1.15f, StartEffectLength / 2).SetUnscaled();
        yield return new WaitForSecondsRealtime(StartEffectLength / 2);
        // Set before the layout is applied, so the next UpdateDisplay hands the rules a start that
        // is already known.
        hasReceiveEventStart = true;
        SetEventStart(DisplayLayout.Started);
        eventStartEffect?.ScaleTo(1f, StartEffectLength / 2).SetUnscaled();
        yield return new WaitForSecondsRealtime(StartEffectLength / 2);
        eventStartEffect?.SetActive(false);
    }

    // ---------------- buttons ----------------

    public void OnClickEventStartButton() => PlayStart();

    // The start banner is a page sequence: until it has played, the stage beneath it is not the page's settled state.
    void PlayStart() => uiManager.Transitions.Enqueue("guild boss start", () => Node.IsDestroyed ? Nothing() : PlayEventStartEffect());

    /// <summary>
    /// Stands in for the effect when the page was destroyed before its turn in the transition
    /// queue. The check runs when the queue asks for the sequence, not when it is enqueued.
    /// </summary>
    static IEnumerator Nothing() { yield break; }

    public void OnClickTeamEditButton() =>
        _screens.OpenPage(InjectedObjectID.FormationTeamEditPage, n => ScreenSetup.Call<Game.Screens.Formation.Widgets.IFormationTeamEditPage>(n, p => p.Setup(true)));

    /// <summary>True (with its alert) while the lobby holds no own member record: the challenges need it.</summary>
    bool NotJoined()
    {
        // Without a lobby this also counts as not joined. Callers must stop on true, since the
        // alert has already been shown.
        if (Lobby?.myMemberData != null) return false;
        uiManager.ShowAlert(Localization.Get(NoMemberKey), 2);
        return true;
    }

    public void OnClickChallengeButton()
    {
        if (NotJoined()) return;
        _screens.OpenPopup(InjectedObjectID.GuildEventBossChallengePopup, n => ScreenSetup.Call<GuildEventBossChallengePopup>(n, p => p.Setup()));
    }

    public void OnClickLogButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildEventBossLogPopup, n => ScreenSetup.Call<GuildEventBossLogPopup>(n, p => p.Refresh()));

    public void OnClickBattleButton()
    {
        // Sends the request and nothing more. An accepted challenge continues in OnBossChallenge,
        // and a refused one shows the server's text through the alerts set up in OnCreate.
        if (NotJoined()) return;
        guildBossEventManager.EmitBossChallenge();
    }

    public void OnClickHelpButton() =>
        _screens.OpenPopup(InjectedObjectID.HelpInfoPopup, n => ScreenSetup.Call<HelpInfoPopup>(n, p =>
            p.Setup("GuildEventBoss", "GuildEventBossPageTitle", "GuildEventBossHowToPlay_Title", "GuildEventBossHowToPlay_Content")));

    // ---------------- battles ----------------

    void OnBossChallenge(BossChallengeResponse reply)
    {
        // The new line and the marker's run start before the page goes out, so they begin while
        // the page is still visible. The first callback starts the battle and the second closes
        // the pages.
        UpdateMessageText();
        if (bossPanel != null) playerPrefab?.AttackBoss(bossPanel.AnchoredPosition);
        uiManager.ShowPageOut(() => StartBattleBossChallenge(reply), () => uiManager.CloseAllPage(true));
    }

    SceneLoadOperation? StartBattleBossChallenge(BossChallengeResponse reply)
    {
        // Gives the log an opponent named after the boss, creating the record if the log has none.
        // It must happen before the log is handed to the battle.
        if (reply.battleLog is { } log) (log.opponentDetail ??= new UserProfileLite()).name = reply.bossDisplayName;
        return StartBattle(reply.battleLog, reply.userDisplayName, reply.bossDisplayName, reply.resultMessage);
    }

    void OnUserChallenge(UserChallengeResponse reply)
    {
        UpdateMessageText();
        uiManager.ShowPageOut(() => StartBattleUserChallenge(reply), () => uiManager.CloseAllPage(true));
    }

    // The log's own names stay as the server sent them.
    SceneLoadOperation? StartBattleUserChallenge(UserChallengeResponse reply) =>
        StartBattle(reply.battleLog, reply.user1DisplayName, reply.user2DisplayName, reply.resultMessage);

    /// <summary>The event's battle of one log, its line the only text of the result page.</summary>
    SceneLoadOperation? StartBattle(BattleLog? log, string? attacker, string? defender, string? line)
    {
        // A reply without a log starts no battle and leaves the battle manager's names and result
        // text untouched.
        if (log == null) return null;
        // The names and the result line are set on the shared battle manager before the battle
        // starts, replacing those of an earlier battle.
        battleManager.atkPlayerName = attacker;
        battleManager.defPlayerName = defender;
        battleManager.resultPageExtraData = line;
        return battleManager.StartBattleAsync([log], BattleType.GuildEventBoss, null, false);
    }

    void OnOtherBossChallenge(BossChallengeResponse reply)
    {
        UpdateMessageText();
        // Another player's attack moves just that player's marker, if there is one, and this page
        // stays open.
        if (bossPanel != null) otherPlayerPrefabs.FirstOrDefault(m => m.userId == reply.userId)?.AttackBoss(bossPanel.AnchoredPosition);
    }

    // ---------------- the result ----------------

    void OnReceiveCreateAuctionBoardcast(CreateAuctionBoardcast broadcast)
    {
        // Auctions from other sources arrive on the same broadcast and are ignored, as is one
        // without a record.
        if (broadcast.auctionRecord?.sourceType != AuctionSourceType.GUILD_BOSS) return;
        // Built from the lobby and guild at this moment; the reward lookup is passed as a function
        // for the rules to call.
        var description = GuildEventBossRules.ResultText(Lobby, userGuildManager.currentGuildData.CurrentValue?.guildName,
            guildBossEventGuildRankGuildRewardSettingManager.GetSetting);
        var popup = _screens.OpenPopup(InjectedObjectID.GuildEventBossResultPopup,
            n => ScreenSetup.Call<IGuildEventResultPopup>(n, p => p.Setup(description, broadcast)));
        // Closing the result goes back from the event page too, as if its back button had been
        // clicked.
        if (popup != null) popup.onCloseDelegate += OnBackBtnClicked;
    }
}

/// <summary>A player standing before the boss: name, guild, title and figure; it runs to the boss and back when it attacks.</summary>
public sealed partial class GuildEventBossPlayerPrefab(GameAccountManager gameAccountManager, UserGuildManager userGuildManager, UserProfileLiteManager userProfileLiteManager)
    : Component
{
    /// <summary>
    /// Seconds, overlapping on purpose of the timing in Attack: the run takes 0 to 1, the attack
    /// clip starts at 0.5 and ends at 1.25, then the way back lasts until 2.25.
    /// </summary>
    public const float RunTime = 1f, AttackDelay = 0.5f, AttackTime = 0.75f;

    public Text? nameText, guildText;
    public HeroSpineLoader? heroSpineLoader;
    public PlayerTitleIcon? playerTitleIcon;
    /// <summary>
    /// Node that is moved in an attack; when unset, the component's own node moves.
    /// </summary>
    public Node? myT;
    /// <summary>
    /// Empty means the marker is free. The page relies on this both to hand out markers and to set
    /// up its own.
    /// </summary>
    public string userId = "";
    /// <summary>
    /// False while the profile has not been found; the page then calls SetSpine again when profiles
    /// arrive.
    /// </summary>
    public bool hasProfile;

    public void SetupSelf()
    {
        var own = gameAccountManager.currentUserProfile;
        // Falls back from the profile to the account, and then to empty, which leaves the marker
        // open for another setup.
        userId = own?.userId ?? gameAccountManager.currentUser?.userId ?? "";
        if (nameText != null) nameText.Value = RichText.Escape(own?.name);
        if (own != null) playerTitleIcon?.SetTitle(own);
        if (guildText != null) guildText.Value = RichText.Escape(userGuildManager.currentGuildData.CurrentValue?.guildName);
        SetSpine();
    }

    public void Setup(GuildBossEventDisplayMember member)
    {
        // A null id becomes empty, so the page's comparisons and free checks deal with one form of
        // no user.
        userId = member.userId ?? "";
        if (nameText != null) nameText.Value = RichText.Escape(member.displayName);
        if (guildText != null) guildText.Value = RichText.Escape(member.guildName);
        SetSpine();
    }

    public void SetSpine()
    {
        // Without a profile the marker keeps its name and present figure, and hasProfile stays
        // false for a later retry. With one, hasProfile is true even if the leader id is not a
        // plain name and no figure is loaded.
        var profile = userProfileLiteManager.GetUserProfileLite(userId, null);
        hasProfile = profile != null;
        if (profile == null) return;
        playerTitleIcon?.SetTitle(profile);
        if (Engine.Storage.SafePath.IsPlainName(profile.leaderId)) heroSpineLoader?.SetSpine(profile.leaderId, false);
    }

    /// <summary>Runs to <paramref name="bossPosition"/> (in the markers' parent), attacks, and comes back.</summary>
    public void AttackBoss(Vector2 bossPosition)
    {
        // Read before the run begins, because the routine needs the starting place to return to.
        var home = (myT ?? Node).AnchoredPosition;
        StartRoutine(Attack(bossPosition, home));
    }

    IEnumerator Attack(Vector2 bossPosition, Vector2 home)
    {
        var node = myT ?? Node;
        // Stops moves still running on the node, which would otherwise compete with the new one
        // for its position.
        node.KillTweens();
        node.MoveAnchored(bossPosition, RunTime);
        yield return new WaitForSeconds(AttackDelay);
        heroSpineLoader?.skeletonGraphic?.SetAnimation(0, FigureClips.Attack, true);
        yield return new WaitForSeconds(AttackTime);
        // The attack clip was started as a loop, so it would go on during the way back if idle
        // were not set here.
        heroSpineLoader?.skeletonGraphic?.SetAnimation(0, FigureClips.Idle, true);
        node.MoveAnchored(home, RunTime);
    }
}

/// <summary>A row of the page's ranking: medal or number, and a player's name or a guild's name and member count, with the score.</summary>
public sealed partial class GuildEventBossRankingBar(UserProfileLiteManager userProfileLiteManager) : Component
{
    /// <summary>
    /// Indexed through GuildEventBossRules.RankSpriteIndex, so the order of this array and that
    /// method must agree.
    /// </summary>
    public Game.Ui.Theme.Art[] rankingSprites = RankMedals.WithOther;
    public Game.Ui.Theme.ThemedImage? rankingIcon;
    public Text? rankingText, userNameText, guildnameText, involveText, scoreText;
    public Node? userGroup, guildGroup;
    public PlayerTitleIcon? playerTitleIcon;

    public void SetRank(int rank)
    {
        if (rankingIcon != null) rankingIcon.Art = rankingSprites[GuildEventBossRules.RankSpriteIndex(rank)];
        if (rankingText != null) rankingText.Value = rank.ToString(CultureInfo.InvariantCulture);
    }

    public void SetMemberData(GuildBossEventMemberData member)
    {
        // A missing profile leaves the title icon as it is; the page redraws the rows when
        // profiles arrive.
        if (userProfileLiteManager.GetUserProfileLite(member.userId, null) is { } profile) playerTitleIcon?.SetTitle(profile);
        SetRank(member.ranking);
        // Both groups are set here and in SetGuildData, because a cell that showed a guild may be
        // refilled with a player after a tab change.
        userGroup?.SetActive(true);
        guildGroup?.SetActive(false);
        if (userNameText != null) userNameText.Value = RichText.Escape(member.displayName);
        if (scoreText != null) scoreText.Value = NumberHelper.SimplifyAsChinese(member.score, "0.0");
    }

    public void SetGuildData(GuildBossEventGuildData guild)
    {
        SetRank(guild.ranking);
        guildGroup?.SetActive(true);
        userGroup?.SetActive(false);
        if (guildnameText != null) guildnameText.Value = RichText.Escape(guild.guildName);
        if (involveText != null) involveText.Value = Localization.Format("GuildEventRace_MemberCount", guild.involverCount.ToString(CultureInfo.InvariantCulture));
        if (scoreText != null) scoreText.Value = NumberHelper.SimplifyAsChinese(guild.score, "0.0");
    }
}
