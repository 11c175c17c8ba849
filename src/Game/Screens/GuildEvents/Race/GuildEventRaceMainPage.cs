/*
 * Shows the race lobby and its popups for members on board, cheering and ranking, along with their
 * row components. The screens draw from GuildEventRaceManager's guild record and ship data, the
 * setting managers and the cached player profiles. Boarding and cheering only send a request;
 * lobby and cheer popup redraw through Setup when onJoinObserveation fires. Each
 * racingUpdateStatus makes the lobby try StartRace, which swaps it for the race page once the
 * manager allows it. RaceLists holds the list filling and rank badges these popups use.
 */
using Engine.Core;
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
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.GuildEvents.Race;

/// <summary>
/// The race lobby: the own guild's ship record (boarded, speed, cheers, power), the countdown to the start, boarding,
/// cheering and the member list; it gives way to the race page as soon as the race starts with the player on board.
/// </summary>
public sealed class GuildEventRaceMainPage : PageContainer, IGuildEventRaceLobby
{
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly UserGuildManager userGuildManager;
    public readonly AirshipRacingSettingManager airshipRacingSettingManager;
    public readonly UserProfileLiteManager userProfileLiteManager;
    readonly ScreenOpener _screens;
    readonly NodeSocket _socket;
    readonly GameTime? _gameTime;

    public CommonButton? onBoardBtn;
    public Text? guildNameText, onBoardNumText, speedText, cheerNumText, powerText, countdownText;
    public CurrencyNavbar? currencyNavbar;
    public List<Node> layoutGroup = new();
    /// <summary>
    /// Kept in a field so that StartRace can end this one subscription early; the others last as
    /// long as the page.
    /// </summary>
    public IDisposable? _startRaceDisposable;

    public GuildEventRaceMainPage(IServiceProvider services, UIManager uiManager, GuildEventRaceManager guildEventRaceManager, GameAccountManager gameAccountManager,
        UserGuildManager userGuildManager, AirshipRacingSettingManager airshipRacingSettingManager, UserProfileLiteManager userProfileLiteManager,
        NodeSocket socket, GameTime? gameTime = null) : base(uiManager)
    {
        _socket = socket;
        this.guildEventRaceManager = guildEventRaceManager;
        this.gameAccountManager = gameAccountManager;
        this.userGuildManager = userGuildManager;
        this.airshipRacingSettingManager = airshipRacingSettingManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// An injected clock wins over the global instance; the countdown takes its server time from
    /// here.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";

    /// <summary>
    /// Start draws only the currencies and the countdown. The guild's record appears through Setup,
    /// which runs on each onJoinObserveation.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        guildEventRaceManager.onJoinObserveation.Subscribe(_ => Setup()).AddTo(this);
        _startRaceDisposable = guildEventRaceManager.racingUpdateStatus.Subscribe(_ => StartRace()).AddTo(this);
        // Boarding outside its hours, or without the levels, is the server's to refuse; its text says why.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventRaceManager.OnBoard).AddTo(this);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.POWER, "", 0, null, false);
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "", 0);
        // Called directly because the interval's first tick comes only after a full second, and
        // the text would stay unset until then.
        UpdateCountdown();
        Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => UpdateCountdown()).AddTo(this);
    }

    /// <summary>
    /// Works the remaining time out anew from the server time on each tick instead of counting
    /// down, so a late tick or a corrected clock leaves no lasting error. Without a race time
    /// setting the text stays as it is.
    /// </summary>
    public void UpdateCountdown()
    {
        if (countdownText == null || airshipRacingSettingManager.GetSetting()?.raceTimeSetting is not { } race) return;
        countdownText.Value = NumberHelper.ToRemainTimeString(GuildEventRaceRules.SecondsToStart(race.startTime, Clock.ServerTime), true);
    }

    /// <summary>
    /// Redraws the whole record from the manager, so it can run any number of times. It also
    /// requests the profiles the lists will need, as the popups show only members whose profile is
    /// cached.
    /// </summary>
    public void Setup()
    {
        if (guildNameText != null) guildNameText.Value = RichText.Escape(userGuildManager.currentGuildData.CurrentValue?.guildName);
        var record = guildEventRaceManager.raceGuildRecord;
        // No record is drawn as an empty ship: zero members, zero cheers and boarding on offer.
        if (record == null)
        {
            onBoardBtn?.Node.SetActive(true);
            Set(onBoardNumText, Localization.Format("GuildEventRace_MemberCount", 0));
            Set(speedText, Localization.Format("GuildEventRace_Speed", 0));
            Set(cheerNumText, "0%");
            Set(powerText, "0");
            return;
        }
        var boarded = record.airshipRacingOnBoardRecords ?? [];
        var cheers = record.airshipRacingCheerRecords ?? [];
        // The button goes as soon as the own user is among those on board, and a redraw brings it
        // back if they no longer are.
        onBoardBtn?.Node.SetActive(!boarded.Any(b => b.userId == OwnUserId));
        Set(onBoardNumText, Localization.Format("GuildEventRace_MemberCount", boarded.Length));
        var row = airshipRacingSettingManager.GetSetting();
        // Both head counts and both boosts go into the rule; a missing setting row counts as no
        // boost.
        var multiplier = GuildEventRaceRules.SpeedMultiplier(boarded.Length, cheers.Length, row?.onBoardSpeedBoost ?? 0, row?.cheerSpeedBoost ?? 0);
        Set(speedText, Localization.Format("GuildEventRace_Speed", multiplier.ToString("0.0")));
        // The multiplication comes before the joining of the text: a boost of 5 with 3 cheers
        // gives 15%.
        Set(cheerNumText, (row?.cheerSpeedBoost ?? 0) * cheers.Length + "%");
        var missing = new List<string>();
        long power = 0;
        // A profile not cached yet adds 0 power, and its id is collected in missing, so the total
        // can rise on a later Setup.
        foreach (var b in boarded) power += userProfileLiteManager.GetUserProfileLite(b.userId, missing)?.power ?? 0;
        // The result is dropped on purpose: this lookup only collects the cheerers whose profiles
        // are unknown, for the support popup to list later.
        foreach (var c in cheers) userProfileLiteManager.GetUserProfileLite(c.userId, missing);
        Set(powerText, power.ToString());
        // A member can both board and cheer and so be collected twice; Distinct keeps the request
        // to one entry per id.
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing.Distinct().ToList());
    }

    static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Runs on every race update until IsGoToGamepage agrees, so a player who is not due on the
    /// race page stays in the lobby. The lobby goes back first and the race page is shown after it,
    /// so the back action applies to the lobby.
    /// </summary>
    public void StartRace()
    {
        if (!guildEventRaceManager.IsGoToGamepage()) return;
        // Ends the subscription before any page changes, so that a further update cannot open a
        // second race page.
        _startRaceDisposable?.Dispose();
        _startRaceDisposable = null;
        OnBackBtnClicked();
        if (_screens.Template(InjectedObjectID.GuildEventRaceGamePage) is { } page) uiManager.ShowPage(page);
    }

    /// <summary>
    /// Sends the request and changes nothing on screen; the button's state follows at the next
    /// Setup, and a refusal is shown by the alert set up in Start.
    /// </summary>
    public void OnClickReadyButton() => guildEventRaceManager.EmitOnBoard();

    public void OnClickCheerButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildEventRaceSupportPopup, node => ScreenSetup.Call<GuildEventRaceSupportPopup>(node, p => p.Setup()));

    public void OnClickMemberList()
    {
        // Members without a cached profile become null and are dropped by OfType, so the popup can
        // list fewer members than the lobby counts.
        var profiles = (guildEventRaceManager.raceGuildRecord?.airshipRacingOnBoardRecords ?? [])
            .Select(b => b.userId is { } id ? userProfileLiteManager.userProfileLites.GetValueOrDefault(id) : null)
            .OfType<UserProfileLite>().ToList();
        _screens.OpenPopup(InjectedObjectID.GuildEventRaceMemberListPopup, node => ScreenSetup.Call<GuildEventRaceMemberListPopup>(node, p => p.Setup(profiles)));
    }

    public void OnClickHelpButton() => RaceHelp.Open(_screens);
}

/// <summary>The members on board, weakest first as the lobby lists them.</summary>
public sealed class GuildEventRaceMemberListPopup : PopupContainer
{
    /// <summary>
    /// Handed to RaceLists.Fill, which uses it only on the first fill, when the rows are built.
    /// </summary>
    public const int VisibleRows = 10;
    public UiTemplate? memberBarPrefab;
    public UIScrollModule? memberlistScrollview;
    public List<UserProfileLite> _userProfiles = new();

    public GuildEventRaceMemberListPopup(IServiceProvider diContainer) : base(diContainer) { }

    public void Setup(List<UserProfileLite> userProfiles)
    {
        // The sorted list is kept in the field because the row callback looks up each member's
        // place in it: index 0 is shown as rank 1.
        _userProfiles = GuildEventRaceRules.SortMembers(userProfiles);
        RaceLists.Fill(memberlistScrollview, memberBarPrefab, VisibleRows, _userProfiles, (go, p) =>
            go.GetComponent<GuildEventRaceMemberBar>()?.SetData(p, _userProfiles.IndexOf(p) + 1));
    }
}

/// <summary>A boarded member: rank badge, name, power and title.</summary>
public sealed class GuildEventRaceMemberBar : Component
{
    public Game.Ui.Theme.Art[] tempRankingIcons = [];
    public Image? rankIcon;
    public Text? rankText, nameText, powerText;
    public PlayerTitleIcon? playerTitleIcon;

    public void SetData(UserProfileLite userProfile, int rank)
    {
        RaceLists.RankBadge(rankIcon, tempRankingIcons, rank);
        if (rankText != null) rankText.Value = rank.ToString();
        if (nameText != null) nameText.Value = RichText.Escape(userProfile.name);
        if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese(userProfile.power, "0.0");
        playerTitleIcon?.SetTitle(userProfile);
    }
}

/// <summary>The cheer: its cost and reward, who has cheered, and the cheer button while the player may still cheer.</summary>
public sealed class GuildEventRaceSupportPopup : PopupContainer
{
    public const int VisibleRows = 10;
    /// <summary>
    /// Text colours of the cheer cost: the first when the player cannot pay it, the second when
    /// they can.
    /// </summary>
    public const string ShortColor = "#FF7777", EnoughColor = "#0171BE";

    public readonly GameAccountManager gameAccountManager;
    public readonly GuildEventRaceManager guildEventRaceManager;
    public readonly UserItemManager userItemManager;
    public readonly AirshipRacingSettingManager airshipRacingSettingManager;
    public readonly AirshipRacingCheerSettingManager airshipRacingCheerSettingManager;
    public readonly UserProfileLiteManager userProfileLiteManager;
    readonly IServiceProvider _services;
    readonly NodeSocket _socket;
    readonly GameTime? _gameTime;

    public UiTemplate? memberBarPrefab, labelGroupPrefab;
    public CommonButton? cheerBtn;
    public Text? cheerCostText, cheerRewardText, cheerSpeedBoostText;
    public UIScrollModule? memberlistScrollview;
    public List<UserProfileLite> _userProfiles = new();
    /// <summary>
    /// Kept in a field because the row callback reads it whenever the list draws a row, which can
    /// be after Setup has returned.
    /// </summary>
    public int cheerSpeedBoost;

    public GuildEventRaceSupportPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager, GuildEventRaceManager guildEventRaceManager,
        UserItemManager userItemManager, AirshipRacingSettingManager airshipRacingSettingManager, AirshipRacingCheerSettingManager airshipRacingCheerSettingManager,
        UserProfileLiteManager userProfileLiteManager, NodeSocket socket, GameTime? gameTime = null) : base(diContainer)
    {
        _socket = socket;
        this.gameAccountManager = gameAccountManager;
        this.guildEventRaceManager = guildEventRaceManager;
        this.userItemManager = userItemManager;
        this.airshipRacingSettingManager = airshipRacingSettingManager;
        this.airshipRacingCheerSettingManager = airshipRacingCheerSettingManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _services = diContainer;
        _gameTime = gameTime;
    }

    GameTime Clock => _gameTime ?? GameTime.Instance;

    protected override void Start()
    {
        base.Start();
        // Listens to the same stream as the lobby, so an open popup and the lobby behind it redraw
        // from the same record.
        guildEventRaceManager.onJoinObserveation.Subscribe(_ => Setup()).AddTo(this);
        guildEventRaceManager.onCheerSuccess.Subscribe(_OnCheerSuccess).AddTo(this);
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => Node, GuildEventRaceManager.Cheer).AddTo(this);
    }

    /// <summary>
    /// Redraws boost, cheerers, reward, cost and button from the current state. Nothing is carried
    /// over from the last call, so it serves both the opening and every later change.
    /// </summary>
    public void Setup()
    {
        var race = airshipRacingSettingManager.GetSetting();
        cheerSpeedBoost = race?.cheerSpeedBoost ?? 0;
        if (cheerSpeedBoostText != null) cheerSpeedBoostText.Value = Localization.Format("GuildEventRaceSupportPopup_SpeedUp", cheerSpeedBoost);
        var record = guildEventRaceManager.raceGuildRecord;
        // Cheerers without a cached profile get no row; the lobby's Setup is what requests them.
        _userProfiles = (record?.airshipRacingCheerRecords ?? [])
            .Select(c => c.userId is { } id ? userProfileLiteManager.userProfileLites.GetValueOrDefault(id) : null).OfType<UserProfileLite>().ToList();
        // The remainder by 2 picks the row colour: rows 0, 2 and 4 take the first colour, rows 1,
        // 3 and 5 the second.
        RaceLists.Fill(memberlistScrollview, memberBarPrefab, VisibleRows, _userProfiles, (go, p) =>
            go.GetComponent<GuildEventRaceSupportBar>()?.SetData(p, _userProfiles.IndexOf(p) % 2, cheerSpeedBoost));

        var row = airshipRacingCheerSettingManager.GetSetting();
        // Only the first reward and the first cost are displayed, while the check below is given
        // the whole cost list.
        if (cheerRewardText != null) cheerRewardText.Value = (row?.rewards?.FirstOrDefault()?.amount ?? 0).ToString();
        // The cost row decides, whatever its currency: the demo cost is gold.
        var enough = userItemManager.CheckEnoughCost(row?.costs);
        var cost = row?.costs?.FirstOrDefault()?.amount ?? 0;
        if (cheerCostText != null) cheerCostText.Value = $"<color={(enough ? EnoughColor : ShortColor)}>{cost}</color>";
        // Needs both the means to pay and the right to cheer. It is judged only here, so a change
        // in either shows at the next Setup.
        cheerBtn?.SetEnable(enough && _CanSupport());
    }

    /// <summary>
    /// Collects the inputs of the cheering rule: the guild's record, the own user, the daily limit,
    /// the race's end and the server time. Missing settings are passed as 0 instead of throwing.
    /// </summary>
    public bool _CanSupport()
    {
        var race = airshipRacingSettingManager.GetSetting();
        return GuildEventRaceRules.CanSupport(guildEventRaceManager.raceGuildRecord, gameAccountManager.currentUser?.userId ?? "",
            airshipRacingCheerSettingManager.GetSetting()?.guildPerDayLimit ?? 0, race?.raceTimeSetting?.endTime ?? 0, Clock.ServerTime);
    }

    public void OnClickCheerBtn() => guildEventRaceManager.EmitCheer();

    /// <summary>
    /// Shows the first reward as a floating label. The label goes under the popup's parent, so it
    /// does not depend on the popup staying open; with no reward or no parent nothing is shown.
    /// </summary>
    public void _OnCheerSuccess(RewardData[] rewards)
    {
        if (rewards.Length == 0 || Node.Parent == null) return;
        // A prefab set on the popup comes first; the registered template is looked up only without
        // one.
        var template = labelGroupPrefab ?? new ScreenOpener(_services, uiManager).Template(InjectedObjectID.ItemListLabelGroup);
        // The routine is started on the label group rather than on the popup, so closing the popup
        // does not cut the animation short.
        if (template?.Instantiate(_services, Node.Parent).GetComponent<ItemListLabelGroup>() is { } group)
            group.StartRoutine(group.ShowLabels([rewards[0].ToItemData()], null));
    }
}

/// <summary>A member who cheered: title, name and the speed they added, rows alternating in colour.</summary>
public sealed class GuildEventRaceSupportBar : Component
{
    public PlayerTitleIcon? playerTitleIcon;
    public Text? playerNameText, contributeText;
    public Image? bgImage;
    public Color[] bgColors = [];

    public void SetData(UserProfileLite user, int bg, int cheerSpeedBoost)
    {
        if (playerNameText != null) playerNameText.Value = RichText.Escape(user.name);
        // An index outside the palette leaves the colour alone, so a bar with one colour or none
        // still draws.
        if (bgImage != null && bg >= 0 && bg < bgColors.Length) bgImage.Color = bgColors[bg];
        if (contributeText != null) contributeText.Value = Localization.Format("GuildEventRaceSupportPopup_Cell_SpeedUp", cheerSpeedBoost);
        playerTitleIcon?.SetTitle(user);
    }
}

/// <summary>The race's ranking: finished guilds while it runs, all of them after it; the own guild's bar below.</summary>
public sealed class GuildEventRaceRankingPopup : PopupContainer
{
    public readonly GuildEventRaceManager guildEventRaceManager;
    public UiTemplate? guildEventRaceRankingPopupBar;
    public UIScrollModule? rankingScrollModule;
    public GuildEventRaceRankingPopupBar? playerRankingBar;
    public List<GuildEventRaceShipData> ships = new();

    public GuildEventRaceRankingPopup(IServiceProvider diContainer, GuildEventRaceManager guildEventRaceManager) : base(diContainer) =>
        this.guildEventRaceManager = guildEventRaceManager;

    /// <summary>
    /// Builds the ranking once, on opening. There is no subscription, so ships that finish while
    /// the popup is open appear only when it is opened again.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        // While isRaceStarted is set, only finished ships pass; otherwise all do. With five guilds
        // of which two have finished, the list holds two during the race and five after it.
        ships = guildEventRaceManager.allShipDatas.Where(s => !guildEventRaceManager.isRaceStarted || s.finishedResult != null).ToList();
        // Sorts the new list made by ToList, so the manager's allShipDatas keeps its own order.
        ships.Sort(GuildEventRaceShipData.CompareRank);
        // The number of rows comes from all ships, not the filtered ones, and is at least 1: with
        // five ships and two finished, five rows are asked for and two entries supplied.
        if (rankingScrollModule != null && guildEventRaceRankingPopupBar != null)
            rankingScrollModule.SetData(Math.Max(1, guildEventRaceManager.allShipDatas.Count), guildEventRaceRankingPopupBar, ships.Select(s => (object?)s).ToList(),
                (go, d) => { if (d is GuildEventRaceShipData s) go.GetComponent<GuildEventRaceRankingPopupBar>()?.Setup(s); });
        // The own bar is filled whether or not the own guild passed the filter, so an unfinished
        // guild still sees its standing.
        if (guildEventRaceManager.playerShipData is { } own) playerRankingBar?.Setup(own);
    }
}

/// <summary>One guild of the race ranking: rank, emblem, name, members who raced, time or distance, its mail rewards.</summary>
public sealed class GuildEventRaceRankingPopupBar : Component
{
    public readonly AirshipRacingMailRewardSettingManager airshipRacingMailRewardSettingManager;
    public readonly UserProfileLiteManager userProfileLiteManager;
    public Game.Ui.Theme.Art[] rankingSprites = [];
    public Image? rankingIcon, guildIcon;
    public Text? rankingText, guildnameText, involveText, scoreText;
    public ItemIconController[] icons = [];

    public GuildEventRaceRankingPopupBar(AirshipRacingMailRewardSettingManager airshipRacingMailRewardSettingManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.airshipRacingMailRewardSettingManager = airshipRacingMailRewardSettingManager;
        this.userProfileLiteManager = userProfileLiteManager;
    }

    /// <summary>
    /// Fills the bar for one guild. Rank, name, member count and score come from the ship data, the
    /// emblem from the cached guild data and the rewards from the mail reward table.
    /// </summary>
    public void Setup(GuildEventRaceShipData shipData)
    {
        SetRank(shipData.rank);
        if (guildnameText != null) guildnameText.Value = RichText.Escape(shipData.guildName);
        if (involveText != null) involveText.Value = shipData.joinedMemberCount.ToString();
        if (scoreText != null) scoreText.Value = RaceTexts.Score(shipData);
        // The rewards are looked up by what RewardRank makes of the ship, not directly by the rank
        // displayed above; a missing row hides all the icons.
        var row = airshipRacingMailRewardSettingManager.GetSetting(GuildEventRaceRules.RewardRank(shipData));
        // Without a guild id or cached guild data the emblem keeps its present picture.
        if (shipData.guildId != null && userProfileLiteManager.GetGuildDataLite(shipData.guildId) is { } lite)
            Game.Screens.Guild.GuildIcon.Show(lite.guildIcon, guildIcon);
        var rewards = row?.rewards ?? [];
        // The icons are a fixed set: with four icons and two rewards, 0 and 1 are filled and 2 and
        // 3 hidden, while rewards beyond the last icon are not shown. Every icon is set either
        // way, so filling the bar again leaves no old reward behind.
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].Node.SetActive(i < rewards.Length);
            if (i < rewards.Length) icons[i].Setup(rewards[i].ToItemData(), null, null, 0.8f, 0.8f, true, false);
        }
    }

    public void SetRank(int index)
    {
        RaceLists.RankBadge(rankingIcon, rankingSprites, index);
        if (rankingText != null) rankingText.Value = index.ToString();
    }
}

/// <summary>The list filling and rank badges the race's popups share.</summary>
public static class RaceLists
{
    /// <summary>Fills a list (its first fill builds the rows), back at its start.</summary>
    public static void Fill<T>(UIScrollModule? list, UiTemplate? row, int visible, List<T> items, Action<Node, T> cell) where T : class
    {
        // A popup whose list or row template is not set stays without rows instead of failing.
        if (list == null || row == null) return;
        var data = items.Select(i => (object?)i).ToList();
        // The list passes its data back as plain objects, so the type is restored here; null or
        // another type leaves the row untouched.
        void Update(Node go, object? d) { if (d is T t) cell(go, t); }
        // An empty objectList marks the first fill. SetData then builds the rows from the
        // template, and later calls only exchange the data, so another template or visible count
        // has no effect on a list already built.
        if (list.objectList.Count == 0) list.SetData(visible, row, data, Update);
        else list.UpdateData(data, Update);
        // Without this a refilled list would keep its old scroll position, which may not suit the
        // new number of entries.
        list.ResetScrollViewPosition();
    }

    public static void RankBadge(Image? image, Game.Ui.Theme.Art[] sprites, int rank)
    {
        // The rank's sprite index is used directly on the array, so exactly four sprites are
        // required; with any other number, or an image that is not themed, the badge keeps its
        // picture.
        if (image is Game.Ui.Theme.ThemedImage themed && sprites.Length == 4) themed.Art = sprites[GuildEventRaceRules.RankSprite(rank)];
    }
}
