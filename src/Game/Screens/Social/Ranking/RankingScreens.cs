/*
 * Drives the ranking screens: the top five page with its likes, and the popup of leaderboards. The
 * page asks UserRankingManager for the top users and gives one to each cell, which draws itself
 * from the profile held by UserProfileLiteManager and again when profiles arrive. In the popup, a
 * catalog choice replaces the sub page, sends the ranking request and passes the answer through
 * IMainRankingSubPage.Show to the rows. The trees must be built first, because these components
 * work on fields the builders fill; many null checks let a part be absent.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Resources;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Common.Ranking;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social.Ranking;

/// <summary>
/// The five top players of the server as hero figures, each with a like button, and the player's likes left today; its
/// ranking button opens the board catalog. A like holds until its answer, so a double tap likes once.
/// </summary>
public sealed partial class MainRankingPage(UIManager uiManager, IServiceProvider diContainer, UserRankingManager userRankingManager,
    UserProfileLiteManager userProfileLiteManager, PendingRequests pending) : PageContainer(uiManager), IRedirectSetup
{
    public UiTemplate? mainRankingPopup, rankingSpeechEditPopup;
    /// <summary>
    /// In rank order, index 0 being rank 1.
    /// </summary>
    public MainRankingTopPlayerCell[] topPlayerCells = [];
    public Text? remainCountText;
    /// <summary>
    /// Set from the moment a like is sent until its answer. There is one for the page, so a pending
    /// like blocks the buttons of all the cells, not just the tapped one.
    /// </summary>
    IDisposable? _likeHold;

    public void Setup() { }

    /// <summary>
    /// The like record's changes only refresh the remaining count, while a new top list refills the
    /// cells. Both subscriptions are tied to the page and end with it.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        userRankingManager.EmitRankingTopUsers();
        userRankingManager.rankingUserLikeRecord.Subscribe(_ => UpdateLikeCount()).AddTo(this);
        userRankingManager.topUsers.Subscribe(ShowTopUsers).AddTo(this);
    }

    /// <summary>
    /// The lookup collects the ids whose profiles are not held yet, and these go out as one request
    /// with duplicates removed. Cells are set up without waiting for it: a cell lacking its profile
    /// shows empty and fills in when profiles arrive. With 3 users, cells 0 to 2 get a player and
    /// cells 3 and 4 get null, which also clears whoever stood there before.
    /// </summary>
    public void ShowTopUsers(RankingTopUser[] users)
    {
        var missing = new List<string>();
        foreach (var u in users) userProfileLiteManager.GetUserProfileLite(u.userId, missing);
        if (missing.Count > 0) userProfileLiteManager.EmitGetProfileList(missing.Distinct(StringComparer.Ordinal).ToList());
        for (var i = 0; i < topPlayerCells.Length; i++) topPlayerCells[i].Setup(i < users.Length ? users[i] : null);
    }

    /// <summary>
    /// Asks the manager for the number again instead of counting down here, so the text follows the
    /// like record.
    /// </summary>
    public void UpdateLikeCount()
    {
        if (remainCountText != null) remainCountText.Value = Localization.Format("MainRankingPageRemainLikeCount", userRankingManager.GetTodayRemainLike());
    }

    /// <summary>
    /// The hold is checked first, so a second tap during a pending like neither sends nor shows an
    /// alert. A cell without a top user is ignored. The id comes from topUser, not from the
    /// profile, so a player can be liked before the profile has arrived.
    /// </summary>
    public void OnClickLikeButton(MainRankingTopPlayerCell playerCell)
    {
        if (_likeHold != null || playerCell.topUser?.userId is not { } id) return;
        if (userRankingManager.GetTodayRemainLike() <= 0)
        {
            uiManager.ShowAlert(Localization.Get("MainRankingPageLikeRemainCountZero"), 2);
            return;
        }
        // The wait is registered before the like is sent, so the answer cannot arrive with nobody
        // waiting. The hold is released first and whatever the result, or a refused like would
        // block later ones; the result is shown only while the page still exists.
        _likeHold = pending.Wait(UserRankingManager.UserLikeEvent, result =>
        {
            _likeHold = null;
            if (!IsGone) RequestAlert.Show(uiManager, result);
        }).AddTo(this);
        userRankingManager.EmitUserLike(id);
    }

    public void OnClickRankingButton() => Open(mainRankingPopup, InjectedObjectID.MainRankingPopup);
    /// <summary>
    /// The speech the top board carries is the player's signature (the top players' `content`): 留言 edits it in the
    /// profile's own editor, which says its price, sends it and says a refusal.
    /// </summary>
    public void OnClickSpeechEditButton() =>
        new ScreenOpener(diContainer, uiManager).OpenPopup(InjectedObjectID.PlayerInfoEditDescPopup,
            n => ScreenSetup.Call<Game.Screens.Social.Profile.PlayerInfoEditDescPopup>(n, p => p.Setup()));

    /// <summary>
    /// Uses the given template, or the one registered in the container under the id when it is
    /// null. With neither, nothing opens.
    /// </summary>
    void Open(UiTemplate? template, string id)
    {
        template ??= diContainer.GetKeyedService<UiTemplate>(id);
        if (template != null) uiManager.ShowPopup<PopupContainer>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
    }
}

/// <summary>One top player: the leader's figure, power, name, guild, likes and title badge; a tap opens the player's profile.</summary>
public sealed partial class MainRankingTopPlayerCell(IServiceProvider services, UIManager uiManager, UserProfileLiteManager userProfileLiteManager,
    HeroSettingManager heroSettingManager) : Component
{
    public HeroSpineLoader? characterHolder;
    public Text? powerText, playerName, guildName, likeCount;
    public Image? playerRankTitle;
    public MainRankingPage? page;
    /// <summary>
    /// The entry of the top list, set as soon as the cell is given a player; likes work from it.
    /// </summary>
    public RankingTopUser? topUser;
    /// <summary>
    /// The profile now drawn, null while the cell is empty. A tap on the card needs this one, so an
    /// empty cell opens nothing.
    /// </summary>
    public UserProfileLite? user;
    /// <summary>The hero whose figure stands, and whose it is; the figure is built again only when either changes.</summary>
    public (string? userId, string? heroId) figure;
    public int figureBuilds;
    /// <summary>
    /// The cell's one subscription to arriving profiles, replaced by each Setup.
    /// </summary>
    IDisposable? _profiles;
    readonly ScreenOpener _screens = new(services, uiManager);

    /// <summary>
    /// Runs again for every new top list. The old subscription is disposed first; otherwise they
    /// would pile up and one arrival would redraw the cell several times. The direct call then
    /// draws at once from a profile the manager already holds.
    /// </summary>
    public void Setup(RankingTopUser? topUser)
    {
        this.topUser = topUser;
        _profiles?.Dispose();
        _profiles = userProfileLiteManager.receiveUserProfileLites.Subscribe(UpdateUserData).AddTo(this);
        UpdateUserData(null);
    }

    /// <summary>
    /// The argument is only a signal: the profile is looked up by id in the manager, so null works
    /// and a batch about other players just redraws the same data. The lookup passes no list, since
    /// ShowTopUsers has already asked for missing profiles.
    /// </summary>
    public void UpdateUserData(UserProfileLite[]? userProfileLites)
    {
        if (topUser == null || userProfileLiteManager.GetUserProfileLite(topUser.userId, null) is not { } profile)
        {
            SetEmpty();
            return;
        }
        var hero = RankingRules.FigureHero(profile.leaderId, heroSettingManager);
        // Building a figure is kept to real changes. New power or likes alone only rewrite the
        // texts; another leader, or another player with the same hero, makes the pair differ and
        // rebuilds. The old figure is removed before the new one is set.
        if (figure != (profile.userId, hero))
        {
            figure = (profile.userId, hero);
            figureBuilds++;
            characterHolder?.SetSpine(null);
            characterHolder?.SetSpine(hero, true);
        }
        if (powerText != null) powerText.Value = NumberHelper.SimplifyAsChinese(profile.power, "0.0");
        // Names are chosen by players, so they are escaped and any markup in them shows as plain
        // text.
        if (playerName != null) playerName.Value = RichText.Escape(profile.name);
        // A player without a guild gets an empty line; the dash is kept for a cell without a
        // player.
        if (guildName != null) guildName.Value = RichText.Escape(profile.guildInfo?.guildName ?? "");
        if (likeCount != null) likeCount.Value = topUser.likeCount.ToString(CultureInfo.InvariantCulture);
        if (playerRankTitle != null)
        {
            // Level 0 means no title: the badge is hidden and no sprite is loaded.
            playerRankTitle.Node.SetActive(profile.titleLevel > 0);
            if (profile.titleLevel > 0) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(profile.titleLevel), playerRankTitle);
        }
        user = profile;
    }

    /// <summary>
    /// The figure pair is reset along with the figure. If it were kept, the same player coming back
    /// would compare equal in UpdateUserData and the stage would stay bare.
    /// </summary>
    public void SetEmpty()
    {
        characterHolder?.SetSpine(null);
        figure = default;
        if (powerText != null) powerText.Value = "";
        if (playerName != null) playerName.Value = "";
        if (guildName != null) guildName.Value = "-";
        if (likeCount != null) likeCount.Value = "-";
        playerRankTitle?.Node.SetActive(false);
        user = null;
    }

    public void OnClick()
    {
        if (user?.userId is not { } id) return;
        // The popup is reached through its interface and given only the id, so it does not depend
        // on the profile drawn here.
        _screens.OpenPopup(InjectedObjectID.UserProfilePopup, n => ScreenSetup.Call<IUserProfilePopup>(n, p => p.Setup(id)));
    }

    public void OnClickLike() => page?.OnClickLikeButton(this);
}

/// <summary>The catalog of leaderboards; the chosen board fills a sub page on the generic ranking page.</summary>
public sealed partial class MainRankingPopup(IServiceProvider diContainer, UserRankingManager userRankingManager) : PopupContainer(diContainer), IRedirectSetup
{
    /// <summary>
    /// The values are the indexes of Boards and the ids the catalog's children get in Setup, so the
    /// three must keep the same order.
    /// </summary>
    public enum MainRankingSubPage { None = -1, Level = 0, BattlePower = 1, PetAmount = 2, PetPower = 3, MiniGame = 4 }

    /// <summary>The board of each entry: its sub page's template id and the ranking asked for.</summary>
    public static readonly (string template, RankingType type)[] Boards =
    [
        (InjectedObjectID.MainRankingSubPageLevel, RankingType.RankingUserLevel),
        (InjectedObjectID.MainRankingSubPageBattlePower, RankingType.RankingUserPower),
        (InjectedObjectID.MainRankingSubPagePetAmount, RankingType.RankingUserHeroQuantity),
        (InjectedObjectID.MainRankingSubPagePetPower, RankingType.RankingUserHeroPower),
        (InjectedObjectID.MainRankingSubPageMiniGame, RankingType.RankingMiniGameTwo),
    ];

    /// <summary>
    /// Children are made for ids 0 to 2: Level, BattlePower and PetAmount. It must be at least 1,
    /// because Setup selects the first child, and no more than Boards has entries, because a larger
    /// id opens no board.
    /// </summary>
    public const int CatalogEntries = 3;

    public UiTemplate? catalogParentCellPrefab, catalogChildCellPrefab;
    public CatalogController? catalogController;
    public Node? catalogScrollview, rankingPageCotainer, currRankPageGo;
    public MainRankingSubPage currPage = MainRankingSubPage.None;
    public bool isInited;

    protected override void Start()
    {
        base.Start();
        Setup();
    }

    /// <summary>
    /// Builds the catalog once, however often it is called; Start calls it too. The flag is set
    /// only after the null check, so a call made before the templates are there leaves a later one
    /// free to build.
    /// </summary>
    public void Setup()
    {
        if (isInited || catalogParentCellPrefab == null || catalogChildCellPrefab == null || catalogScrollview == null) return;
        isInited = true;
        var parentNode = catalogParentCellPrefab.Instantiate(_diContainer, catalogScrollview);
        var parent = parentNode.GetComponent<CatalogParentCell>()!;
        parent.catalogController = catalogController;
        catalogController?.cells.Add(parent);
        if (parentNode.Find("Label")?.GetComponent<Text>() is { } label) label.Value = Localization.Get("RankingMainPopupCatalog_0");
        // Subscribed before the selection at the end of Setup, so the first board opens through
        // the same handler as a tapped one.
        parent.selectingCell.Subscribe(OnClickCatalogCell).AddTo(this);
        for (var i = 0; i < CatalogEntries; i++)
        {
            var child = catalogChildCellPrefab.Instantiate(_diContainer, catalogScrollview).GetComponent<CatalogChildCell>()!;
            child.Setup(i);
            child.selectMenu = parent;
            // For i = 1 the key is RankingMainPopupCatalog_0_1; the 0 is the parent's own number,
            // as in its label's key.
            child.SetText(Localization.Get(string.Format(CultureInfo.InvariantCulture, "RankingMainPopupCatalog_{0}_{1}", 0, i)));
            parent.cells.Add(child);
        }
        parent.CollapseAll();
        parent.ExpandAll();
        parent.selectingCell.OnNext(parent.cells[0]);
    }

    /// <summary>
    /// Clears the old board before anything else, so an id outside Boards or a missing template
    /// leaves the area empty. Choosing the current entry again is not skipped: its page is rebuilt
    /// and the ranking asked for anew.
    /// </summary>
    public void OnClickCatalogCell(SelectMenuCell cell)
    {
        currRankPageGo?.Destroy();
        currRankPageGo = null;
        if (cell.id >= 0 && cell.id < Boards.Length && rankingPageCotainer != null
            && _diContainer.GetKeyedService<UiTemplate>(Boards[cell.id].template) is { } template)
        {
            // The local variable matters: the callback below must test the page it was made for,
            // while currRankPageGo may by then hold another board.
            var go = currRankPageGo = template.Instantiate(_diContainer, rankingPageCotainer);
            var sub = go.GetComponent<IMainRankingSubPage>();
            // With no ranking data yet, the own row shows the player's account until the answer
            // comes.
            sub?.MyBar?.SetMe(null);
            // The answer lives with the sub page: a late answer of a board switched away from is dropped with it.
            userRankingManager.EmitGetRankingList(Boards[cell.id].type).Subscribe(r =>
            {
                if (go.IsDestroyed || sub == null) return;
                // A reply without a list counts as an empty board; no reply at all shows the
                // request's failure instead.
                if (r.response is { } reply) sub.Show(reply.rankingList ?? [], reply.userRanking);
                else RequestAlert.Show(uiManager, r.request);
            }).AddTo(go.GetComponent<Component>() ?? this);
        }
        currPage = (MainRankingSubPage)cell.id;
    }
}

/// <summary>A board's sub page as the catalog drives it.</summary>
public interface IMainRankingSubPage
{
    /// <summary>
    /// The interface is not generic, so the catalog can drive a page without knowing its bar type.
    /// Null when the page has no own row.
    /// </summary>
    CommonRankingBar? MyBar { get; }
    void Show(RankingData[] rows, RankingData? own);
}

/// <summary>One board: the generic ranking page with its bar, 7 rows at a time, with the rows' entrance.</summary>
public abstract class MainRankingSubPageBase<T>(UIManager uiManager, UserProfileLiteManager userProfileLiteManager)
    : CommonRankingPage<T>(uiManager, userProfileLiteManager), IMainRankingSubPage where T : CommonRankingBar
{
    public CommonRankingBar? MyBar => myRankingBar;

    /// <summary>
    /// The base page takes its rows as plain objects; SubRankingBar.SetData tests for RankingData
    /// again on the other side.
    /// </summary>
    public void Show(RankingData[] rows, RankingData? own) => Setup(7, rows.Cast<object?>().ToList(), own, true);
}

/// <summary>
/// The board classes add no behaviour. Each fixes a bar type, which gives BuildPage its type
/// arguments.
/// </summary>
public sealed class MainRankingSubPageLevel(UIManager u, UserProfileLiteManager p) : MainRankingSubPageBase<SubRankingLevelBar>(u, p);
public sealed class MainRankingSubPageBattlePower(UIManager u, UserProfileLiteManager p) : MainRankingSubPageBase<SubRankingBattlePowerBar>(u, p);
public sealed class MainRankingSubPagePetAmount(UIManager u, UserProfileLiteManager p) : MainRankingSubPageBase<SubRankingPetAmountBar>(u, p);
public sealed class MainRankingSubPagePetPower(UIManager u, UserProfileLiteManager p) : MainRankingSubPageBase<SubRankingPetPowerBar>(u, p);
public sealed class MainRankingSubPageMiniGame(UIManager u, UserProfileLiteManager p) : MainRankingSubPageBase<SubRankingMiniGameBar>(u, p);

/// <summary>A row of the main boards: the medal or rank, the player, and the board's value as a whole number.</summary>
public abstract class SubRankingBar(GameAccountManager? gameAccountManager, UserProfileLiteManager? userProfileLiteManager)
    : CommonRankingBar(gameAccountManager, userProfileLiteManager)
{
    /// <summary>The board's value text (level, power, amount or points).</summary>
    public Text? valueText;

    /// <summary>
    /// Anything but a RankingData, null included, becomes an unknown player out of the ranking,
    /// with rank 0 and no rank data. Otherwise rank and value are written here and BindRankData
    /// takes the row. Values are rounded to whole numbers, with halves going to the even one: 2.5
    /// shows as 2.
    /// </summary>
    public override void SetData(object? data)
    {
        if (data is not RankingData row)
        {
            rankData = null;
            if (playerName != null) playerName.Value = "Unknown";
            if (guildName != null) guildName.Value = "Unknown";
            SetRank(0, Localization.Get("GuildBossRankPageNotInRank"));
            return;
        }
        SetRank(row.rank, Localization.Get("GuildBossRankPageNotInRank"));
        if (valueText != null) valueText.Value = RankingRules.ValueText(row.value);
        BindRankData(row);
    }

    /// <summary>
    /// A ranked player's row is filled like any other; without ranking data the row falls back to
    /// the signed-in account.
    /// </summary>
    public override void SetMe(object? data)
    {
        if (data is RankingData) SetData(data);
        else ShowOwn();
    }

    /// <summary>
    /// Without an account profile the row stays as it is. The guild name comes from the profile
    /// manager and is left empty when no profile or guild is held there.
    /// </summary>
    protected virtual void ShowOwn()
    {
        if (gameAccountManager?.currentUserProfile is not { } own) return;
        if (playerName != null) playerName.Value = RichText.Escape(own.name);
        if (guildName != null) guildName.Value = RichText.Escape(userProfileLiteManager?.GetUserProfileLite(own.userId, null)?.guildInfo?.guildName ?? "");
        playerIcon?.Setup(own);
        if (vipIcon != null)
        {
            vipIcon.Node.SetActive(own.titleLevel > 0);
            if (own.titleLevel > 0) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(own.titleLevel), vipIcon);
        }
    }
}

public sealed class SubRankingLevelBar(GameAccountManager a, UserProfileLiteManager p) : SubRankingBar(a, p);
public sealed class SubRankingBattlePowerBar(GameAccountManager a, UserProfileLiteManager p) : SubRankingBar(a, p);
public sealed class SubRankingPetAmountBar(GameAccountManager a, UserProfileLiteManager p) : SubRankingBar(a, p);

public sealed class SubRankingPetPowerBar(GameAccountManager a, UserProfileLiteManager p) : SubRankingBar(a, p)
{
    /// <summary>Laid out on the row but not filled.</summary>
    public Node? heroIcon;
    public Text? heroNameText, levelText;
}

public sealed class SubRankingMiniGameBar(GameAccountManager a, UserProfileLiteManager p) : SubRankingBar(a, p)
{
    /// <summary>
    /// Replaces the base version without calling it: the rank text is set to out of the ranking,
    /// and icon and title badge are not touched. Unlike the base it does not stop when there is no
    /// account profile.
    /// </summary>
    protected override void ShowOwn()
    {
        var own = gameAccountManager?.currentUserProfile;
        if (playerName != null) playerName.Value = RichText.Escape(own?.name);
        if (guildName != null) guildName.Value = RichText.Escape(userProfileLiteManager?.GetUserProfileLite(own?.userId, null)?.guildInfo?.guildName ?? "");
        SetRank(0, Localization.Get("GuildBossRankPageNotInRank"));
    }
}

/// <summary>The speech a top player could show; nothing is sent or kept, and no screen shows it.</summary>
public sealed partial class RankingSpeechEditPopup(IServiceProvider diContainer, GameAccountManager gameAccountManager) : PopupContainer(diContainer), IRedirectSetup
{
    public readonly GameAccountManager gameAccountManager = gameAccountManager;
    public InputField? inputField;

    public void Setup() { }

    /// <summary>
    /// Confirming only closes the popup; the input's text is not read.
    /// </summary>
    public void OnClickConfirmButton() => OnClose();
}
