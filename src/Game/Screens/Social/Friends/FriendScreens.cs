using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social.Friends;

/// <summary>
/// The friends page: a left tab bar and one sub-page at a time (the friend list, finding players, the requests).
/// Opening it asks for the friend record again: nothing tells this client of another player's accept.
/// </summary>
public sealed partial class FriendMainPage(UIManager uiManager, IServiceProvider diContainer, UserFriendManager userFriendManager)
    : PageContainer(uiManager), IRedirectSetup
{
    public enum TabBarPage { FriendPage = 0, AddFriendPage = 1, FriendRequsetConfirmPage = 2 }

    public UiTemplate? commonDescriptionPopup, friendPage, addFriendPage, friendRequsetConfirmPage;
    public TabBarPage nowTabBarPage;
    public TabBar? leftBar;
    public Node? leftBarObject, pageContainer, nowPage;

    public void Setup() { }

    protected override void Start()
    {
        base.Start();
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage(cell.index); }).AddTo(leftBar);
        userFriendManager.EmitGetFriendRecord();
    }

    public void SwitchPage(int page)
    {
        nowPage?.Destroy();
        nowPage = null;
        var template = (TabBarPage)page switch
        {
            TabBarPage.FriendPage => friendPage,
            TabBarPage.AddFriendPage => addFriendPage,
            _ => friendRequsetConfirmPage,
        };
        if (template != null && pageContainer != null)
        {
            nowPage = template.Instantiate(diContainer, pageContainer);
            nowPage.GetComponent<FriendPage>()?.Setup();
            nowPage.GetComponent<AddFriendPage>()?.FriendCellSetup();
            nowPage.GetComponent<FriendRequsetConfirmPage>()?.FriendCellSetup();
        }
        nowTabBarPage = (TabBarPage)page;
    }

    public const string HelpKey = "FriendPage_Help";

    public void OnClickHelp()
    {
        var template = commonDescriptionPopup ?? diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonDescriptionPopup);
        if (template == null) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .SetText(Localization.Get(HelpKey), Localization.Get("FriendPage_Title"));
    }
}

/// <summary>What the friend sub-pages share: the manager, the requests they wait on and a redraw whenever a record or profiles arrive.</summary>
public abstract class FriendSubPage(UIManager uiManager, NodeSocket socket, UserFriendManager userFriendManager, UserProfileLiteManager userProfileLiteManager,
    PendingRequests pending) : PageContainer(uiManager)
{
    public readonly NodeSocket socket = socket;
    public readonly UserFriendManager userFriendManager = userFriendManager;
    public readonly UserProfileLiteManager userProfileLiteManager = userProfileLiteManager;
    public UiTemplate? friendCell;
    public UIScrollModule? scrollModule;
    /// <summary>The word over an empty list, saying why it is empty.</summary>
    public Text? emptyHint;
    SocialRequests? _requests;

    protected SocialRequests Requests => _requests ??= new SocialRequests(pending, uiManager, this);

    public UserFriendManager.FriendRecord? record => userFriendManager.record;

    protected override void Start()
    {
        base.Start();
        userFriendManager.recordUpdate.Skip(1).Subscribe(_ => Redraw()).AddTo(this);
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => Redraw()).AddTo(this);
    }

    protected abstract void Redraw();

    /// <summary>Each reply's record goes to the manager (whose change redraws the page).</summary>
    protected void TakeRecords(params string[] events)
    {
        foreach (var name in events)
            socket.SubscribeResponseFor<UserFriendManager.FriendRecord>(name).Subscribe(r => { if (r != null && !IsGone) userFriendManager.OnEmitRecord(r); }).AddTo(this);
    }

    /// <summary>The cached profiles of <paramref name="ids"/> in their order; players not cached yet are left out.</summary>
    protected List<UserProfileLite> Cached(IEnumerable<string>? ids) =>
        (ids ?? []).Select(id => userProfileLiteManager.GetUserProfileLite(id, null)).Where(p => p != null).Select(p => p!).ToList();

    /// <summary>Shows the rows; with no player to show at all (<paramref name="players"/> 0, not profiles still on their way) the list says so.</summary>
    protected void Fill(List<UserProfileLite> rows, bool keepPosition, int players, string emptyText)
    {
        if (emptyHint != null)
        {
            emptyHint.Value = emptyText;
            emptyHint.Node.SetActive(players == 0);
        }
        if (scrollModule == null || friendCell == null) return;
        var data = rows.Cast<object?>().ToList();
        if (scrollModule.objectList.Count > 0) scrollModule.UpdateData(data, OnCellUpdate, true, !keepPosition);
        else scrollModule.SetData(4, friendCell, data, OnCellUpdate, 1, false, null);
    }

    protected abstract void OnCellUpdate(Node cell, object? data);

    /// <summary>Sends one request about a player, once while it waits.</summary>
    public void Send(string eventName, string? id, Action emit, string? answeredText = null) => Requests.Send(eventName, id, emit, answeredText);
}

/// <summary>The friend list, the cross-server friends and the black list, with friendship points and the order buttons.</summary>
public sealed partial class FriendPage(UIManager uiManager, NodeSocket socket, UserFriendManager userFriendManager, UserProfileLiteManager userProfileLiteManager,
    PendingRequests pending, IServiceProvider diContainer) : FriendSubPage(uiManager, socket, userFriendManager, userProfileLiteManager, pending)
{
    public enum friendType { Friend = 0, CrossWorld = 1, BlackList = 2 }

    public UiTemplate? userProfilePopup, chatOverlay, friendDeletePopup;
    public Text? sameServerPlayerCount, dailyFriendshipCount, friendshipCount;
    public Node[] tabButtons = [];
    public Node? buttonGroup;
    /// <summary>The arrows of the power, guild and time orders.</summary>
    public Node[] orderIcon = [];
    public friendType type = friendType.Friend;
    public UserFriendManager.SortOrder order = UserFriendManager.SortOrder.None;
    readonly ScreenOpener _screens = new(diContainer, uiManager);

    protected override void Start()
    {
        base.Start();
        TakeRecords(UserFriendManager.SendAllFriendPoint, UserFriendManager.ReceiveAllFriendPoint, UserFriendManager.ReceiveFriendPoint,
            UserFriendManager.SendFriendPoint, UserFriendManager.BlockFriend, UserFriendManager.UnblockFriend, UserFriendManager.Unfriend);
    }

    protected override void Redraw() => Setup();

    public void Setup()
    {
        var r = record;
        var friends = r?.friendIds?.Length ?? 0;
        if (dailyFriendshipCount != null) dailyFriendshipCount.Value = Localization.Format("FriendPage_DailyFriendshipCount", r?.dailyFriendPoint ?? 0, friends);
        if (friendshipCount != null) friendshipCount.Value = Localization.Format("FriendPage_FriendshipCount", r?.friendPoint ?? 0);
        FriendCellSetup(type);
    }

    public void FriendCellSetup(friendType friendType)
    {
        type = friendType;
        if (sameServerPlayerCount != null) sameServerPlayerCount.Value = FriendRules.CountLine(record, friendType);
        buttonGroup?.SetActive(friendType != friendType.BlackList);
        // The current tab is gold, the others steel: a tap on the current one has nothing to change.
        for (var i = 0; i < tabButtons.Length; i++)
            UiTheme.Button(tabButtons[i], i == (int)friendType ? ButtonStyle.Primary : ButtonStyle.Secondary, tabButtons[i].GetComponent<CommonButton>()?.buttonText);
        var (ids, empty) = friendType switch
        {
            friendType.CrossWorld => (record?.crossFriendIds, Localization.Get("FriendPage_Empty_Cross", "目前沒有跨服好友")),
            friendType.BlackList => (record?.blackList, Localization.Get("FriendPage_Empty_Black", "黑名單中沒有玩家")),
            _ => (record?.friendIds, Localization.Get("FriendPage_Empty_Friend", "目前沒有好友")),
        };
        scrollModule?.ResetScrollViewPosition();
        Fill(FriendRules.Sort(Cached(ids), order), keepPosition: true, ids?.Length ?? 0, empty);
    }

    protected override void OnCellUpdate(Node cell, object? data)
    {
        if (data is UserProfileLite p) cell.GetComponent<FriendCell>()?.Setup(p, null, null, null, this);
    }

    public void OnTabClick(friendType friendType) => FriendCellSetup(friendType);

    // Art draws upright whatever its node's turn: the arrow turned over is a shape of its own.
    static readonly Art ArrowUp = new EmblemArt(MaskShape.Drop, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark),
        ArrowDown = new EmblemArt(MaskShape.DropTurned, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark);

    public static Art OrderArrow(bool turned) => turned ? ArrowDown : ArrowUp;

    public void OnPowerOrder() => OrderBy(UserFriendManager.SortOrder.Power, 0);
    public void OnGuildOrder() => OrderBy(UserFriendManager.SortOrder.Guild, 1);
    public void OnTimeOrder() => OrderBy(UserFriendManager.SortOrder.OnlineTime, 2);

    void OrderBy(UserFriendManager.SortOrder ascending, int arrow)
    {
        var (next, turned) = FriendRules.Press(order, ascending);
        order = next;
        for (var i = 0; i < orderIcon.Length; i++) orderIcon[i].SetActive(i == arrow);
        if (arrow < orderIcon.Length && orderIcon[arrow].GetComponent<ThemedImage>() is { } image) image.Art = OrderArrow(turned);
        Setup();
    }

    public void SendAllFriendPoint() => Send(UserFriendManager.SendAllFriendPoint, null, userFriendManager.EmitSendAllFriendPoint);
    /// <summary>Claims every point waiting; with none waiting nothing is sent and the player is told so.</summary>
    public void ReceiveAllFriendPoint()
    {
        if (!FriendRules.AnyToReceive(record))
        {
            uiManager.ShowAlert(Localization.Get("FriendPointNotReceivable"), 2);
            return;
        }
        Send(UserFriendManager.ReceiveAllFriendPoint, null, userFriendManager.EmitReceiveAllFriendPoint);
    }
    public void SendFriendPoint(string id) => Send(UserFriendManager.SendFriendPoint, id, () => userFriendManager.EmitSendFriendPoint(id));
    public void ReceiveFriendPoint(string id) => Send(UserFriendManager.ReceiveFriendPoint, id, () => userFriendManager.EmitReceiveFriendPoint(id));
    public void BlackListPlayer(string id) => Send(UserFriendManager.BlockFriend, id, () => userFriendManager.EmitBlockFriend(id));
    public void RemoveBlackListPlayer(string id) => Send(UserFriendManager.UnblockFriend, id, () => userFriendManager.EmitUnblockFriend(id));
    public void Unfriend(string id) => Send(UserFriendManager.Unfriend, id, () => userFriendManager.EmitUnfriend(id));

    public void Unfriends(IEnumerable<string> ids)
    {
        foreach (var id in ids) Unfriend(id);
    }

    public void OnDeleteAllClick()
    {
        var template = friendDeletePopup ?? diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.FriendDeletePopup);
        if (template == null) return;
        uiManager.ShowPopup<FriendDeletePopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(this);
    }

    /// <summary>The player's profile (the row's info button).</summary>
    public void FriendInfoPopup(UserProfileLite profile)
    {
        var id = profile.userId ?? "";
        _screens.OpenPopup(InjectedObjectID.UserProfilePopup, n => ScreenSetup.Call<IUserProfilePopup>(n, p => p.Setup(id)));
    }

    /// <summary>The private chat room with that friend.</summary>
    public void MassagePlayer(UserProfileLite profile) => ChatRooms.OpenPrivateRoom(uiManager, _screens, profile);
}

/// <summary>Finding players: the suggestions, a search by name or id, and the friend requests.</summary>
public sealed partial class AddFriendPage(UIManager uiManager, NodeSocket socket, UserFriendManager userFriendManager, UserProfileLiteManager userProfileLiteManager,
    PendingRequests pending) : FriendSubPage(uiManager, socket, userFriendManager, userProfileLiteManager, pending)
{
    public const int SearchMax = 20;

    public InputField? searchFriendInputField;
    public CommonButton? searchButton, addAllButton;

    protected override void Start()
    {
        base.Start();
        // Nothing to search for while the field is empty: the button shows it.
        searchButton?.SetEnable(SearchText() != "");
        searchFriendInputField?.OnValueChanged.Subscribe(_ => searchButton?.SetEnable(SearchText() != "")).AddTo(this);
        foreach (var name in new[] { UserFriendManager.GetSuggestedFriend, UserFriendManager.SearchFriend })
        {
            var search = name == UserFriendManager.SearchFriend;
            socket.SubscribeResponseForArray<UserProfileLite>(name).Subscribe(list =>
            {
                if (list == null || IsGone) return;
                userFriendManager.OnEmitGetSuggestedFriend(list);
                showingSearch = search;
                FriendCellSetup();
            }).AddTo(this);
        }
        TakeRecords(UserFriendManager.RequestFriend);
    }

    protected override void Redraw() => FriendCellSetup();

    public void Setup() => FriendCellSetup();

    /// <summary>Over the list: the suggestions, or the players a search found.</summary>
    public Text? listCaption;
    /// <summary>Whether the list shows a search's result (until the suggestions are asked again).</summary>
    public bool showingSearch;

    public void FriendCellSetup()
    {
        // Suggestions leave out the friends (one made before an accept too); a search shows whom it found, friends with no 申請.
        var rows = showingSearch ? userFriendManager.suggestedFriends.ToList() : FriendRules.Suggested(userFriendManager.suggestedFriends, record);
        if (listCaption != null) listCaption.Value = showingSearch ? Localization.Get("AddFriendPage_SearchResult", "搜尋結果") : Localization.Get("AddFriendPage_Suggest", "推薦玩家");
        Fill(rows, keepPosition: true, rows.Count, showingSearch ? Localization.Get("AddFriendPage_NoResult", "找不到符合的玩家")
            : Localization.Get("AddFriendPage_Empty", "目前沒有推薦的玩家"));
        // With everyone listed asked already (or a friend), 全部申請 would send nothing: it looks it.
        addAllButton?.SetEnable(ToAsk().Count > 0);
    }

    string SearchText() => InputLimits.Cap(searchFriendInputField?.Value, SearchMax);

    protected override void OnCellUpdate(Node cell, object? data)
    {
        if (data is UserProfileLite p) cell.GetComponent<FriendCell>()?.Setup(p, null, this, null, null);
    }

    public void AddFriend(string id) => Send(UserFriendManager.RequestFriend, id, () => userFriendManager.EmitRequestFriend(id), Localization.Get(RequestSentKey));

    public const string RequestSentKey = "FriendRequestSent";

    public void OnAddAllFriend()
    {
        foreach (var id in ToAsk()) AddFriend(id);
    }

    // The listed players 全部申請 asks: those not asked yet, of a search's result only those its rows offer 申請 for.
    List<string> ToAsk() => FriendRules.ToRequest(showingSearch
        ? userFriendManager.suggestedFriends.Where(p => FriendRules.CellButtons(p.userId, record, FriendRules.Owner.AddFriend, default).Add)
        : userFriendManager.suggestedFriends, record);

    public void OnReflash()
    {
        userFriendManager.EmitGetSuggestedFriend();
        scrollModule?.ResetScrollViewPosition();
    }

    public void OnSearchFriend()
    {
        var text = SearchText();
        if (text == "") return;
        Send(UserFriendManager.SearchFriend, text, () => userFriendManager.EmitSearchFriend(text));
    }
}

/// <summary>The requests other players sent, to accept or reject one by one or all at once.</summary>
public sealed partial class FriendRequsetConfirmPage(UIManager uiManager, NodeSocket socket, UserFriendManager userFriendManager,
    UserProfileLiteManager userProfileLiteManager, PendingRequests pending) : FriendSubPage(uiManager, socket, userFriendManager, userProfileLiteManager, pending)
{
    protected override void Start()
    {
        base.Start();
        TakeRecords(UserFriendManager.AcceptFriend, UserFriendManager.RejectFriend);
    }

    protected override void Redraw() => FriendCellSetup();

    public void Setup() => FriendCellSetup();

    public CommonButton? acceptAllButton, rejectAllButton;

    public void FriendCellSetup()
    {
        var pending = record?.pendingList?.Length ?? 0;
        Fill(Cached(record?.pendingList), keepPosition: false, pending, Localization.Get("FriendRequestPage_Empty", "目前沒有好友申請"));
        // With no request, accepting or rejecting them all has nothing to act on.
        acceptAllButton?.SetEnable(pending > 0);
        rejectAllButton?.SetEnable(pending > 0);
    }

    protected override void OnCellUpdate(Node cell, object? data)
    {
        if (data is UserProfileLite p) cell.GetComponent<FriendCell>()?.Setup(p, null, null, this, null);
    }

    public void RequsetConfirm(string id) => Send(UserFriendManager.AcceptFriend, id, () => userFriendManager.EmitAcceptFriend(id));
    public void RequsetReject(string id) => Send(UserFriendManager.RejectFriend, id, () => userFriendManager.EmitRejectFriend(id));

    public void AllRequsetConfirm()
    {
        foreach (var id in (record?.pendingList ?? []).ToList()) RequsetConfirm(id);
    }

    public void AllRequsetReject()
    {
        foreach (var id in (record?.pendingList ?? []).ToList()) RequsetReject(id);
    }
}

/// <summary>One player row of the friend screens; what it offers depends on the page it was set up for.</summary>
public sealed partial class FriendCell(UserFriendManager userFriendManager) : Component
{
    public UserProfileLite? userProfileLite;
    public PlayerIcon? playerIcon;
    public Text? playerName, atk, levelText, serverName, LegionName, onlineTime;
    public CheckBoxCell? checkBoxCell;
    public Node? massageButton, addFriendButton, AddFriendConfirmGroup, removeBlackListButton;
    /// <summary>Where a found player who is already a friend would have 申請: says so.</summary>
    public Node? friendMark;
    public CommonButton? infoButton, sendFriendPointButton, getFriendPointButton;
    public AddFriendPage? addFriendPage;
    public FriendPage? friendPage;
    public FriendRequsetConfirmPage? friendRequsetConfirmPage;

    public FriendRules.Buttons shown;

    public void Setup(UserProfileLite profile, CheckBox? checkBox, AddFriendPage? addFriendPage, FriendRequsetConfirmPage? confirmPage, FriendPage? friendPage)
    {
        userProfileLite = profile;
        this.addFriendPage = addFriendPage;
        friendRequsetConfirmPage = confirmPage;
        this.friendPage = friendPage;
        playerIcon?.Setup(profile);
        if (playerName != null) playerName.Value = RichText.Escape(profile.name);
        if (atk != null) atk.Value = profile.power.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = profile.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var owner = friendPage != null ? FriendRules.Owner.FriendList : confirmPage != null ? FriendRules.Owner.Requests
            : addFriendPage != null ? FriendRules.Owner.AddFriend : FriendRules.Owner.DeletePopup;
        shown = FriendRules.CellButtons(profile.userId, userFriendManager.record, owner, friendPage?.type ?? FriendPage.friendType.Friend);
        if (checkBoxCell != null)
        {
            checkBoxCell.Node.SetActive(shown.CheckBox && checkBox != null);
            checkBoxCell.checkBox = checkBox;
        }
        addFriendButton?.SetActive(shown.Add);
        friendMark?.SetActive(shown.FriendMark);
        addFriendButton?.GetComponent<CommonButton>()?.SetEnable(shown.AddEnabled);
        AddFriendConfirmGroup?.SetActive(shown.AcceptReject);
        infoButton?.SetEnable(shown.Info);
        removeBlackListButton?.SetActive(shown.Unblock);
        massageButton?.SetActive(shown.Message);
        sendFriendPointButton?.Node.SetActive(shown.SendPoint);
        sendFriendPointButton?.SetEnable(shown.SendEnabled);
        getFriendPointButton?.Node.SetActive(shown.ReceivePoint);
        getFriendPointButton?.SetEnable(shown.ReceiveEnabled);
    }

    string Id => userProfileLite?.userId ?? "";

    public void OnFriendClick()
    {
        if (friendPage != null && userProfileLite != null) friendPage.FriendInfoPopup(userProfileLite);
    }

    public void OnAddFriend() => addFriendPage?.AddFriend(Id);
    public void OnAccept() => friendRequsetConfirmPage?.RequsetConfirm(Id);
    public void OnReject() => friendRequsetConfirmPage?.RequsetReject(Id);
    public void OnSendPoint() => friendPage?.SendFriendPoint(Id);
    public void OnReceivePoint() => friendPage?.ReceiveFriendPoint(Id);
    public void OnUnblock() => friendPage?.RemoveBlackListPlayer(Id);

    public void OnMessage()
    {
        if (friendPage != null && userProfileLite != null) friendPage.MassagePlayer(userProfileLite);
    }
}

/// <summary>Removing friends: every friend with a check box; the removal is confirmed first.</summary>
public sealed partial class FriendDeletePopup(IServiceProvider diContainer, UserFriendManager userFriendManager, UserProfileLiteManager userProfileLiteManager)
    : PopupContainer(diContainer)
{
    public Node? content;
    public UiTemplate? friendCell, commonConfirmPopup;
    public FriendPage? friendPage;
    public CheckBox? checkBox;
    public readonly List<FriendCell> friendList = new();
    public readonly List<FriendCell> selectedFriend = new();
    /// <summary>Removes the chosen friends; disabled while none is chosen.</summary>
    public CommonButton? removeButton;

    public void Setup(FriendPage page)
    {
        friendPage = page;
        Fill();
        if (checkBox == null) return;
        checkBox.cellSubject.Subscribe(pressed =>
        {
            if (pressed.index < 0 || pressed.index >= friendList.Count) return;
            var row = friendList[pressed.index];
            if (!selectedFriend.Remove(row)) selectedFriend.Add(row);
            removeButton?.SetEnable(selectedFriend.Count > 0);
        }).AddTo(this);
        // A removal's answer takes the removed friends out, and what was picked with them: a second 移除 finds no one gone.
        userFriendManager.recordUpdate.Skip(1).Subscribe(_ => Fill()).AddTo(this);
    }

    /// <summary>A row per friend of the record, none picked.</summary>
    void Fill()
    {
        foreach (var cell in friendList) cell.Node.Destroy();
        friendList.Clear();
        selectedFriend.Clear();
        checkBox?.cells.Clear();
        removeButton?.SetEnable(false);
        var record = userFriendManager.record;
        var rows = (record?.friendIds ?? []).Concat(record?.crossFriendIds ?? [])
            .Select(id => userProfileLiteManager.GetUserProfileLite(id, null)).Where(p => p != null).ToList();
        if (content == null || friendCell == null || checkBox == null) return;
        for (var i = 0; i < rows.Count; i++)
        {
            var cell = friendCell.Instantiate(_diContainer, content).GetComponent<FriendCell>();
            if (cell == null) continue;
            if (cell.checkBoxCell != null)
            {
                cell.checkBoxCell.index = i;
                checkBox.cells.Add(cell.checkBoxCell);
            }
            cell.Setup(rows[i]!, checkBox, null, null, null);
            friendList.Add(cell);
        }
    }

    /// <summary>Asks first; on confirm the selected friends go, in the order they were picked. The popup stays open.</summary>
    public void OnClickRemoveFriends()
    {
        var ids = selectedFriend.Select(c => c.userProfileLite?.userId).Where(id => id != null).Select(id => id!).ToList();
        if (ids.Count == 0 || friendPage == null) return;
        var template = commonConfirmPopup ?? _diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup);
        if (template == null) return;
        var page = friendPage;
        uiManager.ShowPopup<CommonConfirmPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, false)
            .Setup(Localization.Get("FriendDeletePopup_ConfirmTitle"), Localization.Format("FriendDeletePopup_ConfirmContent", ids.Count),
                () => page.Unfriends(ids), null, true, true, 20, 600, 380);
    }
}

/// <summary>
/// A friend's card: icon, name, level, power and server, with block, private chat and unfriend. No screen opens it
/// (a friend row opens the full profile). Each action closes the card first; blocking and unfriending ask before
/// they go, as every ending of a relation does.
/// </summary>
public sealed partial class FriendInfoPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public PlayerIcon? playerIcon;
    public Text? playerLevel, playerName, atk, server;
    public FriendPage? friendPage;
    public UserProfileLite? userProfileLite;

    public void Setup(UserProfileLite profile, FriendPage friendPage)
    {
        userProfileLite = profile;
        this.friendPage = friendPage;
        playerIcon?.Setup(profile);
        if (playerName != null) playerName.Value = RichText.Escape(profile.name);
        if (atk != null) atk.Value = profile.power.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (playerLevel != null) playerLevel.Value = profile.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (server != null) server.Value = RichText.Escape(profile.serverPrefix);
    }

    string ShownName => RichText.Escape(userProfileLite?.name ?? userProfileLite?.userId);

    public void OnClickBlackList()
    {
        if (!Take(out var page, out var id)) return;
        SocialParts.Confirm(_diContainer, uiManager, Localization.Get("FriendPage_BlackList"), Localization.Format("UserProfilePopup_ConfirmBlock", ShownName),
            () => page.BlackListPlayer(id));
    }

    public void OnClickChat()
    {
        var profile = userProfileLite;
        if (!Take(out var page, out _) || profile == null) return;
        page.MassagePlayer(profile);
    }

    public void OnClickUnfriend()
    {
        if (!Take(out var page, out var id)) return;
        SocialParts.Confirm(_diContainer, uiManager, Localization.Get("FriendPage_DeleteFriend"), Localization.Format("UserProfilePopup_ConfirmUnfriend", ShownName),
            () => page.Unfriend(id));
    }

    // Closes the card for an action on its friend; false when it was set up for nobody.
    bool Take(out FriendPage page, out string id)
    {
        page = friendPage!;
        id = userProfileLite?.userId ?? "";
        if (friendPage == null || friendPage.IsGone || id.Length == 0) return false;
        OnClose();
        return true;
    }
}

/// <summary>
/// Asks whether to put a player on the black list or take one off it: one popup, its title and buttons by the
/// case. No screen opens it; an opener gives <see cref="onConfirm"/>, the confirm button's action.
/// </summary>
public sealed partial class FriendBlackListPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? titleText, blackListText;
    public Node? icon, BlackListButtonGroup, RemoveBlackListButtonGroup;
    public Action? onConfirm;

    public void Setup(bool isBlackList)
    {
        if (titleText != null) titleText.Value = Localization.Get(isBlackList ? "FriendPage_BlackList" : "FriendPage_RemoveBlackList");
        if (blackListText != null) blackListText.Value = Localization.Get(isBlackList ? "FriendBlackListPopup_BlackListText" : "FriendBlackListPopup_RemoveBlackListText");
        BlackListButtonGroup?.SetActive(isBlackList);
        RemoveBlackListButtonGroup?.SetActive(!isBlackList);
    }

    public void OnClickConfirm()
    {
        var act = onConfirm;
        OnClose();
        act?.Invoke();
    }
}
