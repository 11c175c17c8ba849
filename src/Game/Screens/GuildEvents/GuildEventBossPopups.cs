/*
 * Drives the boss event's popups: choosing a member of another guild to challenge, reading the
 * battle log, comparing rankings and closing the event with its result. The challenge, log and
 * ranking popups read their data from the shared GuildBossEventManager, and GuildEventBossRules
 * filters and sorts its lobby entries. A scroll list calls back for a cell, and the callback
 * passes the element to the row component, which writes the texts. The log and ranking popups wire
 * themselves in Start, whereas the challenge and result popups need their Setup called for the
 * first fill. View fields are null-checked, so a missing node skips its own part only.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Common.GuildEvents;
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using R3;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Screens.GuildEvents;

/// <summary>The members of other guilds the player may challenge, with their protection left; it follows the lobby while open.</summary>
public sealed partial class GuildEventBossChallengePopup(IServiceProvider services, GuildBossEventManager guildBossEventManager,
    GuildBossEventSettingManager guildBossEventSettingManager, GameTime? gameTime = null) : PopupContainer(services)
{
    public UiTemplate? guildEventBossChallengeBarPrefab;
    public UIScrollModule? memberScrollModule;
    /// <summary>Said instead of the list when no member of another guild can be challenged.</summary>
    public Text? emptyText;
    public GuildBossEventSetting? eventSetting;
    /// <summary>
    /// Server second of the latest Setup or lobby update. It must be set before Refresh, which
    /// derives the protection offset from it.
    /// </summary>
    public long _lastUpdateSecond;
    /// <summary>
    /// Protection cooldown minus the refresh second. Adding the second at which a member was last
    /// challenged gives the protection left, so rows need neither the clock nor the setting.
    /// </summary>
    public long _currentSecondOffSet;

    /// <summary>
    /// Server time rather than device time, because it is compared with the challenge times in the
    /// lobby data. An injected GameTime takes precedence over the shared instance.
    /// </summary>
    long NowSecond => NumberHelper.ToTotalSeconds((gameTime ?? GameTime.Instance).ServerTime);

    protected override void Start()
    {
        base.Start();
        // A lobby update redraws without resetting the scroll position, so the player keeps their
        // place. AddTo ties the subscription to this popup's lifetime.
        guildBossEventManager.guildBossEventLobbyDataUpdate.Subscribe(_ =>
        {
            _lastUpdateSecond = NowSecond;
            Refresh(false);
        }).AddTo(this);
    }

    /// <summary>The first refresh; the setting row is read here, before it, rather than taken from a template copy.</summary>
    public void Setup()
    {
        eventSetting ??= guildBossEventSettingManager.GetSetting();
        _lastUpdateSecond = NowSecond;
        Refresh(true);
    }

    /// <summary>
    /// Rebuilds the offset and the list from the current lobby. A missing lobby gives an empty list
    /// and thus the empty message, not an error.
    /// </summary>
    public void Refresh(bool resetPosition)
    {
        // Read here as well as in Setup, because a lobby update can call Refresh on its own; a row
        // already found is kept.
        eventSetting ??= guildBossEventSettingManager.GetSetting();
        // With a cooldown of 600 and a refresh at second 10000 the offset is -9400; a member last
        // challenged at 9700 then has 9700 - 9400 = 300 seconds left. Without a setting row the
        // cooldown counts as 0.
        _currentSecondOffSet = (eventSetting?.userProtectionCooldown ?? 0) - _lastUpdateSecond;
        var list = GuildEventBossRules.Challengeable(guildBossEventManager.currentLobbyData).Cast<object?>().ToList();
        // Comes before the early return, so the message is right even when the list or its
        // template is missing.
        emptyText?.Node.SetActive(list.Count == 0);
        if (memberScrollModule == null || guildEventBossChallengeBarPrefab == null) return;
        // A list that already holds entries only gets new data; one that is still empty goes
        // through SetData, which also supplies the template and the cell callback.
        if (memberScrollModule.objectList.Count > 0) memberScrollModule.UpdateData(list, null, true, resetPosition);
        else memberScrollModule.SetData(7, guildEventBossChallengeBarPrefab, list, OnCellUpdate, 1, false);
    }

    /// <summary>
    /// Reads the offset when the cell is drawn, so a cell filled later by scrolling uses the same
    /// offset as the rest of the latest refresh.
    /// </summary>
    void OnCellUpdate(Node cell, object? element)
    {
        if (element is GuildBossEventMemberData member) cell.GetComponent<GuildEventBossChallengeBar>()?.Setup(member, _currentSecondOffSet);
    }
}

/// <summary>One member to challenge: rank, name, guild, power, score, whether that member challenged the player, and the protection left.</summary>
public sealed partial class GuildEventBossChallengeBar(GuildBossEventManager guildBossEventManager, UserProfileLiteManager userProfileLiteManager) : Component
{
    public Text? rankText, nameText, guildText, powerText, scoreText, coolDownText;
    public Node? fightBeforeIcon;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    /// <summary>
    /// The member now shown, replaced by each Setup, so a click challenges whoever the row displays
    /// at that moment.
    /// </summary>
    public GuildBossEventMemberData? currentMemberData;

    public void Setup(GuildBossEventMemberData member, long currentSecondOffSet)
    {
        currentMemberData = member;
        if (rankText != null) rankText.Value = member.ranking.ToString(CultureInfo.InvariantCulture);
        // Names are escaped so that markup characters in them appear as plain text and cannot
        // restyle the label.
        if (nameText != null) nameText.Value = RichText.Escape(member.displayName);
        if (guildText != null) guildText.Value = RichText.Escape(member.guildName);
        // Cleared first because the power comes from the profile, which may be missing; a reused
        // row would otherwise keep the previous member's number.
        if (powerText != null) powerText.Value = "";
        if (scoreText != null) scoreText.Value = NumberHelper.SimplifyAsChinese(member.score, "0.0");
        fightBeforeIcon?.SetActive(guildBossEventManager.userIdThatChallengedMe.Contains(member.userId ?? ""));
        var left = GuildEventBossRules.ProtectionLeft(member, currentSecondOffSet);
        if (userProfileLiteManager.GetUserProfileLite(member.userId, null) is { } profile)
        {
            playerIcon?.Setup(profile);
            if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese(profile.power, "0.0");
            playerTitleIcon?.SetTitle(profile);
        }
        // Zero or less means the protection is over. With an offset of -9400 and a last challenge
        // at 9000 the result is -400, so the challenge caption shows; 300 would show as a
        // remaining time. A member with no recorded challenge gives 0.
        if (coolDownText != null)
            coolDownText.Value = left <= 0 ? Localization.Get("GuildEventBossChallengePlayerButton") : NumberHelper.ToRemainTimeString(left, false);
    }

    /// <summary>Sends the challenge whatever the protection shows: the server decides.</summary>
    public void OnClickBattleButton()
    {
        if (currentMemberData != null) guildBossEventManager.EmitUserChallenge(currentMemberData);
    }
}

/// <summary>The event's lines: all of them, or the player's own and those aimed at the player.</summary>
public sealed partial class GuildEventBossLogPopup(IServiceProvider services, GuildBossEventManager guildBossEventManager) : PopupContainer(services)
{
    public Text? historyText;
    public ScrollRect? scrollRect;
    public TabBar? tabBar;
    /// <summary>
    /// 0 selects the whole history; any other value selects the player's own lines.
    /// </summary>
    public int currentIndex;
    bool _subscribed;

    protected override void Start()
    {
        base.Start();
        Subscribe();
    }

    /// <summary>
    /// The flag lets the wiring happen once only; a second pass would redraw the log twice for each
    /// event.
    /// </summary>
    void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        guildBossEventManager.onUserChallenge.Subscribe(_ => Refresh()).AddTo(this);
        guildBossEventManager.onBossChallenge.Subscribe(_ => Refresh()).AddTo(this);
        guildBossEventManager.onOtherUserChallenge.Subscribe(_ => Refresh()).AddTo(this);
        guildBossEventManager.onOtherBossChallenge.Subscribe(_ => Refresh()).AddTo(this);
        GuildEventBossParts.FollowTabs(tabBar, OnClickTabBar, this);
    }

    /// <summary>
    /// Stores the index before Refresh, which reads it to choose the history. The scroll position 1
    /// is the top, so a newly chosen tab is read from its first line, while redraws caused by
    /// events leave the position alone.
    /// </summary>
    public void OnClickTabBar(int index)
    {
        if (GuildEventBossParts.SelectTab(tabBar, index)) return;
        currentIndex = index;
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
        Refresh();
    }

    /// <summary>
    /// Rewrites the whole text from the manager's history, in the order the manager holds it, so no
    /// line has to be tracked here.
    /// </summary>
    public void Refresh()
    {
        if (historyText == null) return;
        historyText.Value = string.Join("\n", currentIndex == 0 ? guildBossEventManager.messageHistory : guildBossEventManager.myMessageHistory);
    }
}

/// <summary>The whole top twenty of players or guilds, with the player's own line under the list.</summary>
public sealed partial class GuildEventBossRankingPopup(IServiceProvider services, GuildBossEventManager guildBossEventManager, GameAccountManager gameAccountManager,
    UserGuildManager userGuildManager) : PopupContainer(services)
{
    public UiTemplate? guildEventBossRankingPopupBar;
    public TabBar? rankingTabBar;
    public UIScrollModule? rankingScrollModule;
    public GuildEventBossRankingPopupBar? playerRankingBar;

    protected override void Start()
    {
        base.Start();
        // Gives the list its template and an empty set of rows before the tabs are wired, so a tab
        // change only has to swap data and callback through UpdateData.
        if (guildEventBossRankingPopupBar != null) rankingScrollModule?.SetData(4, guildEventBossRankingPopupBar, new List<object?>(), OnCellUpdatePlayer, 1, false);
        GuildEventBossParts.FollowTabs(rankingTabBar, OnClickRankingTabBar, this);
    }

    /// <summary>
    /// Fills both the list and the player's own line for the chosen tab. Without a lobby it stops
    /// after the tab selection and leaves the rows as they were.
    /// </summary>
    public void OnClickRankingTabBar(int index)
    {
        if (GuildEventBossParts.SelectTab(rankingTabBar, index)) return;
        if (guildBossEventManager.currentLobbyData is not { } lobby) return;
        var guildName = userGuildManager.currentGuildData.CurrentValue?.guildName;
        if (index == 0)
        {
            // The callback is passed along with the data because the same cells serve players and
            // guilds, and each kind needs its own handler.
            rankingScrollModule?.UpdateData(GuildEventBossRules.Top(lobby.opponents, o => o.ranking).Cast<object?>().ToList(), OnCellUpdatePlayer, true, true);
            rankingScrollModule?.ResetScrollViewPosition();
            var own = gameAccountManager.currentUserProfile;
            // A player without a record in the lobby still gets a line, built from the account's
            // profile: rank -1 makes SetRankingIcon show the "no rank" text, and the score is 0.
            playerRankingBar?.SetPlayerData(lobby.myMemberData ?? new GuildBossEventMemberData
            {
                userId = own?.userId, displayName = own?.name, guildName = guildName, power = own?.power ?? 0, ranking = -1, score = 0,
            });
        }
        else if (index == 1)
        {
            rankingScrollModule?.UpdateData(GuildEventBossRules.Top(lobby.guilds, g => g.ranking).Cast<object?>().ToList(), OnCellUpdateGuild, true, true);
            rankingScrollModule?.ResetScrollViewPosition();
            // The substitute for a missing guild record carries no guildId, so SetGuildData skips
            // the level lookup for it.
            playerRankingBar?.SetGuildData(lobby.myGuildData ?? new GuildBossEventGuildData { guildName = guildName, involverCount = 0, ranking = -1, score = 0 });
        }
    }

    /// <summary>
    /// The type test ignores null and guild entries, so a row is only ever filled by the handler
    /// that matches its data.
    /// </summary>
    void OnCellUpdatePlayer(Node cell, object? element)
    {
        if (element is GuildBossEventMemberData m) cell.GetComponent<GuildEventBossRankingPopupBar>()?.SetPlayerData(m);
    }

    void OnCellUpdateGuild(Node cell, object? element)
    {
        if (element is GuildBossEventGuildData g) cell.GetComponent<GuildEventBossRankingPopupBar>()?.SetGuildData(g);
    }
}

/// <summary>A row of the full ranking: the rank (medal, number, or "no rank"), and a player's or a guild's figures.</summary>
public sealed partial class GuildEventBossRankingPopupBar(UserProfileLiteManager userProfileLiteManager) : Component
{
    /// <summary>
    /// Index 0 to 2 stands for rank 1 to 3, so the array needs at least three pictures.
    /// </summary>
    public Art[] rankingSprites = RankMedals.Podium;
    public ThemedImage? rankingIcon;
    public Text? rankingText;
    public Node? playerPanel, guildPanel;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Text? userNameText, playerGuildNameText, rankingPointText, battlePowerText;
    public Text? guildNameText, guildLevelText, guildPlayerCountText, guildRankingPointText;

    /// <summary>
    /// Shows either the medal or the text, which share the same place. Rank 2 shows picture 1; rank
    /// 7 shows "7"; -1 shows the "no rank" wording.
    /// </summary>
    public void SetRankingIcon(int rank)
    {
        var medal = rank is >= 1 and <= 3;
        rankingIcon?.Node.SetActive(medal);
        rankingText?.Node.SetActive(!medal);
        if (medal && rankingIcon != null) rankingIcon.Art = rankingSprites[rank - 1];
        if (rankingText != null) rankingText.Value = rank == -1 ? Localization.Get("GuildEventBossNoRanking") : rank.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Used for list cells and for the player's own line alike. Score and power come from the
    /// member record; the profile only supplies the icon and title.
    /// </summary>
    public void SetPlayerData(GuildBossEventMemberData member)
    {
        SetRankingIcon(member.ranking);
        if (userNameText != null) userNameText.Value = RichText.Escape(member.displayName);
        if (playerGuildNameText != null) playerGuildNameText.Value = RichText.Escape(member.guildName);
        if (rankingPointText != null) rankingPointText.Value = NumberHelper.SimplifyAsChinese(member.score, "0.0");
        if (battlePowerText != null) battlePowerText.Value = NumberHelper.SimplifyAsChinese(member.power, "0.0");
        if (userProfileLiteManager.GetUserProfileLite(member.userId, null) is { } profile)
        {
            playerIcon?.Setup(profile);
            playerTitleIcon?.SetTitle(profile);
        }
        // Both panels are set each time, because the row may have shown a guild before the tab
        // changed.
        guildPanel?.SetActive(false);
        playerPanel?.SetActive(true);
    }

    public void SetGuildData(GuildBossEventGuildData guild)
    {
        SetRankingIcon(guild.ranking);
        if (guildNameText != null) guildNameText.Value = RichText.Escape(guild.guildName);
        if (guildPlayerCountText != null) guildPlayerCountText.Value = guild.involverCount.ToString(CultureInfo.InvariantCulture);
        if (guildRankingPointText != null) guildRankingPointText.Value = NumberHelper.SimplifyAsChinese(guild.score, "0.0");
        // The level is not taken from the ranking record but looked up by guild id. The id is
        // tested first, so no lookup is made without one.
        if (guildLevelText != null && !string.IsNullOrEmpty(guild.guildId) && userProfileLiteManager.GetGuildDataLite(guild.guildId) is { } lite)
            guildLevelText.Value = "Lv." + lite.guildLevel.ToString(CultureInfo.InvariantCulture);
        playerPanel?.SetActive(false);
        guildPanel?.SetActive(true);
    }
}

/// <summary>
/// The result that closes a guild event when its auction opens: the description and the auctioned items, the way to the
/// event's ranking, and to the auction's dividends.
/// </summary>
public sealed partial class GuildEventBossResultPopup(IServiceProvider services) : PopupContainer(services), IGuildEventResultPopup
{
    public const float AuctionDelay = 0.1f;

    ScreenOpener? _opener;
    ScreenOpener _screens => _opener ??= new ScreenOpener(_diContainer, uiManager);

    public UiTemplate? itemIconPrefab;
    public Text? descriptionText;
    public UIScrollModule? uiScrollModule;
    /// <summary>
    /// Stays null when the broadcast has no auction record, and the ranking button then opens
    /// nothing.
    /// </summary>
    public AuctionSourceType? currentType;

    /// <summary>
    /// Takes everything the popup shows from its caller; a broadcast without items gives an empty
    /// list.
    /// </summary>
    public void Setup(string description, CreateAuctionBoardcast broadcast)
    {
        currentType = broadcast.auctionRecord?.sourceType;
        if (descriptionText != null) descriptionText.Value = description;
        var items = (broadcast.auctionItems ?? []).Cast<object?>().ToList();
        if (itemIconPrefab != null) uiScrollModule?.SetData(18, itemIconPrefab, items, OnCellUpdate, 1, false);
        // Runs on the UI manager, so the routine is not bound to this popup and ResetGrid must
        // check that the grid still exists.
        uiManager.StartRoutine(ResetGrid());
    }

    IEnumerator ResetGrid()
    {
        // Waits one frame, so the position is reset after SetData has filled the grid instead of
        // in the same step.
        yield return null;
        if (uiScrollModule?.grid is { Node.IsDestroyed: false } grid) grid.Node.AnchoredPosition = Vector2.Zero;
    }

    void OnCellUpdate(Node cell, object? element)
    {
        if (element is not AuctionItemData item) return;
        // Ready item data wins; only when it is missing is an item built from the reward. With
        // neither, the icon is set up with null.
        var data = item.itemData ?? (item.reward != null ? new ItemData(item.reward) : null);
        cell.GetComponent<ItemIconController>()?.Setup(data, null, null, 0.8f, 0.8f, true, true);
    }

    public void OnClickRankingButton()
    {
        // Only boss and airship auctions have a ranking to open; other types, and null, fall
        // through without effect.
        switch (currentType)
        {
            case AuctionSourceType.GUILD_BOSS:
                _screens.OpenPopup(InjectedObjectID.GuildEventBossRankingPopup);
                break;
            case AuctionSourceType.AIRSHIP:
                _screens.OpenPopup(InjectedObjectID.GuildEventRaceRankingPopup); // it sets itself up as it starts, as the boss ranking does
                break;
        }
    }

    /// <summary>Closes, and a tenth of a second later (real time) opens the auction's dividends.</summary>
    public void OnClickAuction()
    {
        OnClose();
        // Held in a local so the delayed call uses the opener itself and does not go back to the
        // popup, which has been closed by then.
        var screens = _screens;
        // Uses the node's own loop, or the main loop if the node has none after closing, so the
        // page can still open.
        Tweens.For(Node.Loop ?? GameLoop.Main!).DelayedCall(AuctionDelay, () =>
            screens.OpenPage(InjectedObjectID.AuctionMainPage, n => ScreenSetup.Call<IAuctionMainPage>(n, p => p.Setup(AuctionSubPage.DividendPage)))).SetUnscaled();
    }
}
