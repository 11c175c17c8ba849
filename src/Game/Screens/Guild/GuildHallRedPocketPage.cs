/*
 * Shows the two red-pocket lists of the guild hall and builds the rows in them. The page
 * subscribes to the guild manager's streams in Start, turns each delivery into a sorted-out list
 * through GuildRedPocketRules, and hands it to a scroll list that binds one cell per entry. A cell
 * only decides what to show and which callback its button runs; the press comes back to the page
 * with the cell itself, and the page sends the request or opens a popup. Build only makes the
 * nodes, so data reaches them through the subscriptions.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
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
/// The hall's red-pocket tab: the red pockets other members sent, to claim a share of, and the player's own, to
/// send, claim from and watch; with the claims left today and the gems grabbed. The server decides every share.
/// </summary>
public sealed class GuildHallRedPocketPage : Component
{
    /// <summary>
    /// Passed to both scroll lists when they are first filled; later refreshes go through
    /// UpdateData and do not pass it again.
    /// </summary>
    public const int CellCount = 10;
    /// <summary>
    /// Shared by the lists and by the Build of both cells, so a row and the slot the list gives it
    /// keep the same size. Change it here only, and check the fixed positions inside the cells,
    /// which are laid out for 570 by 120.
    /// </summary>
    public static readonly Vector2 CellSize = new(570, 120);
    /// <summary>
    /// Leaves 20 of width beside the 570 wide cells, and shows 440 / 120, so three whole rows and
    /// two thirds of a fourth.
    /// </summary>
    static readonly Vector2 ListSize = new(590, 440);

    readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;
    readonly GuildRequestWatch _requests;
    readonly UserProfileLiteManager? _profiles;
    /// <summary>
    /// Ids already sent in a profile request. Nothing here clears it, so one page instance asks for
    /// a sender once at most, even when the reply brings no name. Ids are compared exactly, by
    /// ordinal.
    /// </summary>
    readonly HashSet<string> _profilesAsked = new(StringComparer.Ordinal);

    /// <summary>
    /// GetKeyedService gives null for a key that is not registered, so each template may be
    /// missing; the list handlers check theirs before filling a list.
    /// </summary>
    public UiTemplate? descPopup, redPocketCell, myRedPocketCell, sendPopup, resultPopup;
    public UIScrollModule? redPocketScrollview, myRedPocketScrollview;
    public Node? noGuildRedPocketGroup, noPlayerRedPocketGroup;
    public Text? canGrabPocketValue, grabbedGemValue;
    /// <summary>
    /// The list as GuildList returned it, replaced whole on each delivery. The redraw after a
    /// profile reply and the sum of grabbed gems read this copy, not the manager's raw list.
    /// </summary>
    public List<GuildRedPocket> guildRedPockets = new();
    /// <summary>The own list as shown: achievement rows and granted red pockets.</summary>
    public List<object> myRedPockets = new();

    public GuildHallRedPocketPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, PendingRequests pending)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(services, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
        // Optional: without this service no profiles are requested, and a sender missing from the
        // member list is shown by his account id.
        _profiles = services.GetService(typeof(UserProfileLiteManager)) as UserProfileLiteManager;
        descPopup = services.GetKeyedService<UiTemplate>(InjectedObjectID.CommonDescriptionPopup);
        redPocketCell = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallRedPocketCell);
        myRedPocketCell = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallMyRedPocketCell);
        sendPopup = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallRedPocketSendPopup);
        resultPopup = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallRedPocketResultPopup);
    }

    /// <summary>
    /// Subscribes before it asks the server, so the handlers are already in place when the reply
    /// updates the manager's streams. Each subscription is tied to the page with AddTo, so it does
    /// not go on calling into a page that is gone.
    /// </summary>
    protected override void Start()
    {
        _requests.AddTo(this);
        userGuildManager.guildRedPockets.Subscribe(OnGuildRedPockets).AddTo(this);
        userGuildManager.userRedPockets.Subscribe(OnUserRedPockets).AddTo(this);
        userGuildManager.currentMemberData.Subscribe(ShowAllowance).AddTo(this);
        userGuildManager.onReceiveRedPocket.Subscribe(_ => { }).AddTo(this);
        // A profile reply changes no red pocket, only the names that can be looked up. Binding the
        // same list again makes every bound cell call SenderName once more and pick up the new
        // name.
        _profiles?.receiveUserProfileLites.Subscribe(_ => UpdateGuildRedPocketScrollview(guildRedPockets)).AddTo(this);
        userGuildManager.EmitGetUserHaveRedPocket();
    }

    // A red pocket outlives its sender's membership: one who left the guild is no longer in the member list, so his name
    // is asked for once as a profile rather than shown as his account id.
    string? SenderName(string userId) => _profiles?.GetUserProfileLite(userId, null)?.name;

    void AskForSendersNotListed(List<GuildRedPocket> pockets)
    {
        // The sender's name has no other source than the profile service here, so without it there
        // is nothing to ask.
        if (_profiles == null) return;
        // Null until the member list has arrived. The test below then counts every sender as not
        // listed, because null is not equal to true.
        var members = userGuildManager.currentGuildMemberData.CurrentValue;
        // Keeps the distinct non-null sender ids that have neither a member name nor a known
        // profile. The Add must stay last in the condition: it records the id, and should do so
        // only for one that is really missing. With pockets from A, A and B, where A is a named
        // member and B has left, only B is recorded and requested; on the next delivery Add
        // returns false for B. ToList also matters, since running the query twice would find B
        // already recorded.
        var missing = pockets.Select(p => p.userId).OfType<string>().Distinct()
            .Where(id => members?.Any(m => m.userId == id && m.userData?.name != null) != true && SenderName(id) == null && _profilesAsked.Add(id))
            .ToList();
        if (missing.Count > 0) _profiles.EmitGetProfileList(missing);
    }

    /// <summary>
    /// Only asks again; the answer reaches the lists through the subscriptions made in Start.
    /// </summary>
    public void Setup() => userGuildManager.EmitGetUserHaveRedPocket();

    /// <summary>
    /// Null until the own member record is known, and passed on as null to the list rules.
    /// </summary>
    string? OwnUserId => userGuildManager.currentMemberData.CurrentValue?.userId;

    /// <summary>
    /// Rebuilds the guild list from a delivery, then asks for unknown senders, fills the cells and
    /// switches between the list and the notice for an empty one. Null means that nothing has been
    /// delivered and leaves the page as it is, while an empty list shows the notice.
    /// </summary>
    void OnGuildRedPockets(List<GuildRedPocket>? pockets)
    {
        if (pockets == null) return;
        guildRedPockets = GuildRedPocketRules.GuildList(pockets, OwnUserId, userGuildManager.IsGuildRedPocketCanBeClaim);
        AskForSendersNotListed(guildRedPockets);
        if (redPocketScrollview != null && redPocketCell != null)
        {
            var data = guildRedPockets.Select(p => (object?)p).ToList();
            // The first fill has to be SetData, which gets the cell template and makes the cells.
            // Once objectList holds cells, UpdateData binds the new data to them instead.
            if (redPocketScrollview.objectList.Count == 0) redPocketScrollview.SetData(CellCount, redPocketCell, data, OnGuildCellUpdate);
            else UpdateGuildRedPocketScrollview(guildRedPockets);
        }
        var any = guildRedPockets.Count > 0;
        redPocketScrollview?.Node.SetActive(any);
        noGuildRedPocketGroup?.SetActive(!any);
        if (any) ShowGrabbed();
    }

    /// <summary>
    /// Refreshes an already filled list. It takes no template, so the first fill in
    /// OnGuildRedPockets has to come before it for there to be cells to bind.
    /// </summary>
    public void UpdateGuildRedPocketScrollview(List<GuildRedPocket> redPockets) =>
        redPocketScrollview?.UpdateData(redPockets.Select(p => (object?)p).ToList(), OnGuildCellUpdate);

    void OnGuildCellUpdate(Node go, object? data)
    {
        if (data is GuildRedPocket pocket && go.GetComponent<GuildHallRedPocketCell>() is { } cell)
        {
            // Must be set before SetData, which already calls it to write the owner line.
            cell.senderName = SenderName;
            // The callbacks capture the cell and not the pocket, so a press acts on whatever red
            // pocket the cell holds at that moment, also after it was bound to another entry.
            cell.SetData(pocket, () => ClaimPocket(cell), () => WatchPocket(cell));
        }
    }

    /// <summary>
    /// Joins the manager's achievement rows with the granted red pockets into one list and shows
    /// it. An empty result ends early with the notice in place of the list; otherwise the grabbed
    /// total is refreshed too, as it also counts claims from the own red pockets.
    /// </summary>
    void OnUserRedPockets(List<GuildUserHaveRedPocket>? granted)
    {
        myRedPockets = GuildRedPocketRules.OwnList(userGuildManager.GetUserHaveRedPockets(), granted);
        if (myRedPockets.Count == 0)
        {
            myRedPocketScrollview?.Node.SetActive(false);
            noPlayerRedPocketGroup?.SetActive(true);
            return;
        }
        ShowGrabbed();
        myRedPocketScrollview?.Node.SetActive(true);
        noPlayerRedPocketGroup?.SetActive(false);
        if (myRedPocketScrollview == null || myRedPocketCell == null) return;
        var data = myRedPockets.Select(p => (object?)p).ToList();
        if (myRedPocketScrollview.objectList.Count == 0) myRedPocketScrollview.SetData(CellCount, myRedPocketCell, data, OnMyCellUpdate);
        else myRedPocketScrollview.UpdateData(data, OnMyCellUpdate);
    }

    /// <summary>
    /// The own list mixes two types, and both end in the same cell. A granted pocket is sent by its
    /// own id, while an achievement row has no granted pocket yet: it is wrapped to look like one
    /// and its send callback creates and sends in one request. An entry of another type leaves the
    /// cell untouched.
    /// </summary>
    void OnMyCellUpdate(Node go, object? data)
    {
        if (go.GetComponent<GuildHallMyRedPocketCell>() is not { } cell) return;
        if (data is GuildUserHaveRedPocket pocket) cell.SetData(pocket, () => SendPocket(cell), () => ClaimPocket(cell), () => WatchPocket(cell));
        else if (data is GuildRedPocketSetting row)
            cell.SetData(row.AsGuildUserHaveRedPocket(), () => CreateAndSendPocket(cell), () => ClaimPocket(cell), () => WatchPocket(cell));
    }

    /// <summary>
    /// Adds up over the guild list and the granted own ones, which arrive on separate streams. Both
    /// handlers therefore call this, and whichever delivery comes last leaves the full sum.
    /// </summary>
    void ShowGrabbed()
    {
        if (grabbedGemValue != null)
            grabbedGemValue.Value = GuildScreens.Num(GuildRedPocketRules.Grabbed(guildRedPockets, userGuildManager.userRedPockets.CurrentValue,
                userGuildManager.GetGuildRedPocketUserClaimedAmount));
    }

    /// <summary>
    /// Runs on every change of the own member record. It uses the same Allowance call as the check
    /// in Claim, so the number shown and the number that stops a claim agree; keep the two in step.
    /// </summary>
    void ShowAllowance(GuildMember? own)
    {
        if (canGrabPocketValue != null) canGrabPocketValue.Value = GuildScreens.Num(GuildRedPocketRules.Allowance(userGuildManager.GetRedPocketLimit(), own));
    }

    public void OnClickHelp() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => ScreenSetup.Call<CommonDescriptionPopup>(n, p => p.SetText(Localization.Get("GuildHallRedPocketPageHowToPlay"))));

    public void ClaimPocket(GuildHallRedPocketCell cell) => Claim(cell.redPocket?.guildRedPocketId);

    /// <summary>
    /// An own red pocket is claimed by the id of its guild record, found in redPocketData. While
    /// there is no such record the id is null and Claim sends nothing.
    /// </summary>
    public void ClaimPocket(GuildHallMyRedPocketCell cell) => Claim(cell.redPocket?.redPocketData?.guildRedPocketId);

    /// <summary>
    /// The common end of both claim buttons. With an allowance of 1 the request goes out; with 0
    /// the player gets the alert and nothing is sent. The limit is tested before the id, so a
    /// player who has used up the day sees the alert in either case.
    /// </summary>
    void Claim(string? guildRedPocketId)
    {
        if (GuildRedPocketRules.Allowance(userGuildManager.GetRedPocketLimit(), userGuildManager.currentMemberData.CurrentValue) <= 0)
        {
            uiManager.ShowAlert(Localization.Get("GuildHallRedPocketPageReachedLimitAlert"), 2);
            return;
        }
        if (guildRedPocketId == null) return;
        // The reply is the red pocket with its claims, and goes straight to the result popup. The
        // emit is wrapped in a lambda so that the request watch decides when it runs.
        _requests.Send(UserGuildManager.GetRedPocketReward, () => userGuildManager.EmitGetRedPocketReward(guildRedPocketId).Subscribe(OpenResult).AddTo(this));
    }

    public void WatchPocket(GuildHallRedPocketCell cell) => Watch(cell.redPocket);

    public void WatchPocket(GuildHallMyRedPocketCell cell) => Watch(cell.redPocket?.redPocketData);

    void Watch(GuildRedPocket? pocket)
    {
        // The pattern fails for a null pocket, a null claim array and an empty one alike, so the
        // popup opens only when there is at least one claim to list.
        if (pocket?.memberGotRedPocket is { Length: > 0 }) OpenResult(pocket);
    }

    void OpenResult(GuildRedPocket pocket) =>
        _screens.OpenPopup(InjectedObjectID.GuildHallRedPocketResultPopup, n => ScreenSetup.Call<GuildHallRedPocketResultPopup>(n, p => p.Setup(pocket)));

    /// <summary>
    /// Takes the id now, before the popup opens. The cell may be bound to another pocket while the
    /// popup is up, and the send must still go to the one that was pressed.
    /// </summary>
    public void SendPocket(GuildHallMyRedPocketCell cell)
    {
        if (cell.redPocket?.userHaveRedPocketId is not { } id) return;
        OpenSend(cell.redPocket, UserGuildManager.UseRedPocket, () => userGuildManager.EmitUseRedPocket(id));
    }

    public void CreateAndSendPocket(GuildHallMyRedPocketCell cell)
    {
        // An achievement row is named by its redPocketId, the id of the setting, since no granted
        // pocket with an id of its own exists before the request.
        if (cell.redPocket?.redPocketId is not { } id) return;
        OpenSend(cell.redPocket, UserGuildManager.CreateAndUseRedPocket, () => userGuildManager.EmitCreateAndUseRedPocket(id));
    }

    // The own list redraws from the manager's record once the reply comes.
    void OpenSend(GuildUserHaveRedPocket pocket, string eventName, Func<Observable<GuildUseRedPocketResponse>> send) =>
        _screens.OpenPopup(InjectedObjectID.GuildHallRedPocketSendPopup, n => ScreenSetup.Call<GuildHallRedPocketSendPopup>(n, p =>
        {
            p.Setup(pocket);
            // Adds to the press and must not clear the listeners first, because the popup's Build
            // has already put its own closing there. The subscription belongs to the page, so
            // closing the popup does not end it before the reply arrives. The request is made
            // inside the lambda, so opening the popup and leaving it sends nothing.
            if (p.sendButton != null) p.sendButton.onClick += () => _requests.Send(eventName, () => send().Subscribe(_ => { }).AddTo(this));
        }));

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildHallRedPocketPage)).Fill().Node;
        var page = ctx.Add<GuildHallRedPocketPage>(root);
        var info = Themed.Panel("InfoPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(86).InsetX(6, 10).Under(root).Node;
        page.canGrabPocketValue = GuildViews.Field(info, "CanGrabPocketValue", Localization.Get("GuildHallRedPocketPageCanGrab", "今日可搶"), 20, -43, 230, 110);
        page.grabbedGemValue = GuildViews.Field(info, "GrabbedGemValue", Localization.Get("GuildHallRedPocketPageGrabbed", "已搶鑽石"), 260, -43, 220, 110);
        page.canGrabPocketValue.Color = page.grabbedGemValue.Color = UiTheme.Colors.GoldLight;
        var help = GuildViews.Button(info, "HelpButton", "?", ButtonStyle.Secondary, -44, 0, 60, 60, AnchorPreset.Right);
        help.onClick += page.OnClickHelp;

        Section(root, "GuildRedPocketTitle", Localization.Get("GuildHallRedPocketPageGuildList", "公會紅包"), -106);
        // Works out to 592 - 146 - 220 = 226; the own list below gets 592 - 640 - 220 = -268. Both
        // steps match the title bars: -106 to -600 is 494, and so is 146 to 640. Each list begins
        // 40 below the top of its bar, which is 36 high, leaving a gap of 4. Move a bar and its
        // list together.
        page.redPocketScrollview = GuildViews.List(ctx, root, "RedPocketScrollview", ListSize, CellSize, 592 - 146 - ListSize.Y / 2);
        // Takes the same centre as the list, as only one of the two is active at a time.
        page.noGuildRedPocketGroup = GuildViews.Empty(root, "NoGuildRedPocketGroup", Localization.Get("GuildHallRedPocketPageNoGuildPocket", "目前沒有可搶的紅包"), 592 - 146 - ListSize.Y / 2);
        Section(root, "MyRedPocketTitle", Localization.Get("GuildHallRedPocketPageMyList", "我的紅包"), -600);
        page.myRedPocketScrollview = GuildViews.List(ctx, root, "MyRedPocketScrollview", ListSize, CellSize, 592 - 640 - ListSize.Y / 2);
        page.noPlayerRedPocketGroup = GuildViews.Empty(root, "NoPlayerRedPocketGroup", Localization.Get("GuildHallRedPocketPageNoMyPocket", "目前沒有紅包"), 592 - 640 - ListSize.Y / 2);
        return root;
    }

    static void Section(Node root, string name, string title, float y)
    {
        var bar = Themed.Panel(name, PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, y).Height(36).InsetX(140, 150).Under(root).Node;
        Themed.Label("Text", title, TextRole.ButtonLabelOnGold).Fill().Under(bar);
    }
}

/// <summary>The pieces the red-pocket cells and popups share: the chest stand-in, the gem figure, the value's colour.</summary>
static class RedPocketViews
{
    /// <summary>The value's blue, RGB (17, 102, 204).</summary>
    public static readonly Color ValueColor = new(17, 102, 204);

    /// <summary>A chest of the skeleton stand-in: its picture, and an "Unlocked" animation for the tap that opens it.</summary>
    public static (ThemedImage art, SkeletonGraphic skeleton) Chest(Node parent, string name, float size, float x, float y, AnchorPreset anchor = AnchorPreset.Left)
    {
        // The picture and the skeleton share this box. The picture is what the player sees; the
        // skeleton is kept for its animation events.
        var box = UI.Node(name).Anchor(anchor).Pivot(0.5f, 0.5f).Pos(x, y).Size(size, size).Under(parent).Node;
        var art = Themed.Image("ChestArt", ArtCatalog.TreasureBox("On")).Fill().Under(box).Node.GetComponent<ThemedImage>()!;
        // Declares the two animations by name and duration only. "Unlocked" has to match the name
        // the floating chest looks for, or a tap there finds no animation and opens the pocket at
        // once.
        var skeleton = box.AddComponent(new SkeletonGraphic(SkeletonData.Parse("""{"animations":{"idle":{"duration":1},"Unlocked":{"duration":0.5}}}""", "RedPocketChest")));
        // Drawn clear and closed to taps, so it neither covers the picture nor takes the press
        // meant for it.
        skeleton.Color = Color.Clear;
        skeleton.RaycastTarget = false;
        return (art, skeleton);
    }

    /// <summary>
    /// The pivot is the middle of the left edge, so x is where the gem starts and y is its middle
    /// line. In a well 30 high, y = -15 centres it.
    /// </summary>
    public static ThemedImage Gem(Node parent, float x, float y, float size = 34) =>
        Themed.Image("GemIcon", ArtCatalog.For("ItemIcon", "GEM")).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(x, y).Size(size, size).Under(parent).Node.GetComponent<ThemedImage>()!;
}

/// <summary>A red pocket another member sent: its title, sender and gems, claim while it can be claimed, else watch its claims.</summary>
public sealed class GuildHallRedPocketCell(UserGuildManager userGuildManager) : Component
{
    /// <summary>Backgrounds: 0 claimable, 2 no longer claimable.</summary>
    public Art[] tempBgs = [];
    public Text? title, owner, value;
    public SkeletonGraphic? chestBox;
    public ThemedImage? bgImg, chestImg, gemIcon;
    public CommonButton? claimButton;
    /// <summary>The theme's grey tint stands for the grey material.</summary>
    public bool grayMaterial;
    public GuildRedPocket? redPocket;
    /// <summary>
    /// Kept as fields because SetStatus picks one of them for the button; SetData must store both
    /// before it calls SetStatus.
    /// </summary>
    public Action? claimCallback, watchCallback;
    /// <summary>The name of a sender the member list does not hold (one who left the guild), when known.</summary>
    public Func<string, string?>? senderName;

    /// <summary>
    /// Fills the row from three sources: the setting row for the gems, the member list for the
    /// sender, and the manager's rule for whether it can be claimed. It is called again each time
    /// the list binds the cell, so everything shown has to be written anew.
    /// </summary>
    public void SetData(GuildRedPocket redPocket, Action claim, Action watch)
    {
        this.redPocket = redPocket;
        claimCallback = claim;
        watchCallback = watch;
        var row = userGuildManager.GetGuildRedPocketSetting(redPocket.redPocketId);
        if (title != null) title.Value = GuildRedPocketRules.Title(redPocket.redPocketId, GuildRedPocketRules.TitleLength);
        var sender = userGuildManager.currentGuildMemberData.CurrentValue?.FirstOrDefault(m => m.userId == redPocket.userId);
        // Tries the member list, then the profile lookup; the line below falls back to the account
        // id. A sender who left the guild thus shows as his id until his profile comes, and by
        // name after the redraw.
        var name = sender?.userData?.name ?? (redPocket.userId is { } from ? senderName?.Invoke(from) : null);
        // Names are text from players, so they are escaped before a label that reads rich text
        // gets them.
        if (owner != null) owner.Value = RichText.Escape(name ?? redPocket.userId);
        if (value != null) value.Value = GuildScreens.Num(row?.getReward?.amount ?? 0);
        if (claimButton != null)
        {
            claimButton.RemoveAllListeners();
            claimButton.onClick += claim;
        }
        // Has to be the last step: it clears the button and gives it either the claim or the watch
        // callback, replacing the listener added above.
        SetStatus(true, userGuildManager.IsGuildRedPocketCanBeClaim(redPocket));
    }

    /// <summary>
    /// Unsent pockets are only greyed, with the button and background left alone. For sent ones the
    /// single button serves two purposes, and canBeClaim chooses its label, its callback and the
    /// background together. SetData passes true for isSent.
    /// </summary>
    public void SetStatus(bool isSent, bool canBeClaim)
    {
        if (!isSent)
        {
            grayMaterial = true;
            if (chestImg != null) chestImg.Grey = true;
            if (gemIcon != null) gemIcon.Grey = true;
            return;
        }
        grayMaterial = false;
        // The length is checked against 2 because index 2 is the highest one used here.
        if (bgImg != null && tempBgs.Length > 2) bgImg.Art = tempBgs[canBeClaim ? 0 : 2];
        if (chestImg != null) chestImg.Grey = false;
        if (gemIcon != null) gemIcon.Grey = false;
        if (value != null) value.Color = RedPocketViews.ValueColor;
        if (claimButton == null) return;
        claimButton.SetText(Localization.Get(canBeClaim ? "GuildHallRedPocketCellClaim" : "GuildHallRedPocketCellClaimed"));
        // Cells are bound many times, and without the clearing each binding would leave one more
        // callback on the same press.
        claimButton.RemoveAllListeners();
        claimButton.onClick += canBeClaim ? claimCallback : watchCallback;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildHallRedPocketCell), GuildHallRedPocketPage.CellSize);
        var cell = ctx.Add<GuildHallRedPocketCell>(root);
        cell.tempBgs =
        [
            new PanelArt(new ShapeStyle { Top = Color.Hex("#D9483B"), Bottom = Color.Hex("#8E1F1A"), Radius = 14, Edge = UiTheme.Colors.Gold, EdgeWidth = 2 }),
            new PanelArt(new ShapeStyle { Top = Color.Hex("#B9483B"), Bottom = Color.Hex("#6E1F1A"), Radius = 14, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2 }),
            new PanelArt(new ShapeStyle { Top = Color.Hex("#6A5050"), Bottom = Color.Hex("#3E2C2C"), Radius = 14, Edge = UiTheme.Colors.WellEdge, EdgeWidth = 2 }),
        ];
        cell.bgImg = Themed.Image("BgImg", cell.tempBgs[0]).Fill().Under(root).Node.GetComponent<ThemedImage>();
        (cell.chestImg, cell.chestBox) = RedPocketViews.Chest(root, "ChestBox", 90, 62, 0);
        // Three lines in the cell's 120, apart from each other and from its edges.
        cell.title = GuildViews.Text(root, "Title", 120, -26, 250, 36, TextRole.Heading);
        cell.title.Color = UiTheme.Colors.GoldLight;
        cell.owner = GuildViews.Text(root, "Owner", 120, -60, 250, 28, TextRole.Secondary);
        cell.owner.Color = UiTheme.Colors.Text;
        // The value's blue reads on parchment, not on the navy of a well.
        var well = Themed.Panel("ValueWell", PanelStyle.Light).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(120, -95).Size(160, 30).Under(root).Node;
        // The gem covers 4 to 30 across the well and the value starts at 36. The well itself is 30
        // high around -95, so it ends at 110 and leaves 10 to the cell's lower edge.
        cell.gemIcon = RedPocketViews.Gem(well, 4, -15, 26);
        cell.value = GuildViews.Text(well, "Value", 36, -15, 118, 28, TextRole.BodyOnLight);
        cell.claimButton = GuildViews.Button(root, "ClaimButton", Localization.Get("GuildHallRedPocketCellClaim"), ButtonStyle.Primary, -84, 0, 140, 60, AnchorPreset.Right);
        cell.claimButton.dragScrollRect = true;
        return root;
    }
}

/// <summary>One of the player's red pockets: send it while unsent, claim from it once sent, watch its claims once claimed.</summary>
public sealed class GuildHallMyRedPocketCell(UserGuildManager userGuildManager) : Component
{
    /// <summary>Chests: 1 sent and claimed by its owner, 0 otherwise.</summary>
    public Art[] tempPocketIcons = [];
    public ThemedImage? chestImg;
    public Text? title, value;
    public CommonButton? sendButton, claimButton, disableButton;
    public GuildUserHaveRedPocket? redPocket;

    /// <summary>
    /// Stores the pocket first, since the callbacks read it from the cell when pressed. Texts,
    /// status and listeners are set only if the setting row is known; without one the method
    /// returns before them.
    /// </summary>
    public void SetData(GuildUserHaveRedPocket redPocket, Action? send, Action? claim, Action? watch)
    {
        this.redPocket = redPocket;
        if (userGuildManager.GetGuildRedPocketSetting(redPocket.redPocketId) is not { } row) return;
        if (title != null) title.Value = GuildRedPocketRules.Title(row.redPocketId, GuildRedPocketRules.OwnTitleLength);
        if (value != null) value.Value = GuildScreens.Num(row.getReward?.amount ?? 0);
        SetStatus(UserGuildManager.IsUserRedPocketSent(redPocket), UserGuildManager.IsUserRedPocketClaimed(redPocket));
        Listen(sendButton, send);
        Listen(claimButton, claim);
        Listen(disableButton, watch);
    }

    /// <summary>
    /// Replaces the button's listeners instead of adding to them, as a cell is bound repeatedly. A
    /// null action leaves the button as it was.
    /// </summary>
    static void Listen(CommonButton? button, Action? action)
    {
        if (button == null || action == null) return;
        button.RemoveAllListeners();
        button.onClick += action;
    }

    /// <summary>
    /// Shows one button by state: unsent gives send, sent but unclaimed gives claim, sent and
    /// claimed gives watch. Claimed without being sent matches none of the three, so no button is
    /// active then.
    /// </summary>
    public void SetStatus(bool isSent, bool isClaimed)
    {
        sendButton?.Node.SetActive(!isSent && !isClaimed);
        claimButton?.Node.SetActive(isSent && !isClaimed);
        disableButton?.Node.SetActive(isSent && isClaimed);
        if (chestImg != null && tempPocketIcons.Length > 1) chestImg.Art = tempPocketIcons[isSent && isClaimed ? 1 : 0];
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildHallMyRedPocketCell), GuildHallRedPocketPage.CellSize);
        var cell = ctx.Add<GuildHallMyRedPocketCell>(root);
        // The order is fixed by SetStatus, which uses index 1 for a sent and claimed pocket and
        // index 0 for the rest.
        cell.tempPocketIcons = [ArtCatalog.TreasureBox("On"), ArtCatalog.TreasureBox("Unlocked")];
        cell.chestImg = Themed.Image("ChestImg", cell.tempPocketIcons[0]).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(62, 0).Size(90, 90).Under(root).Node.GetComponent<ThemedImage>();
        cell.title = GuildViews.Text(root, "Title", 120, -36, 260, 40, TextRole.Heading);
        var well = Themed.Panel("ValueWell", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(120, -84).Size(160, 34).Under(root).Node;
        RedPocketViews.Gem(well, 4, -17, 28);
        cell.value = GuildViews.Text(well, "Value", 38, -17, 116, 30, TextRole.Number);
        cell.value.Color = UiTheme.Colors.GoldLight;
        cell.sendButton = GuildViews.Button(root, "SendButton", Localization.Get("GuildHallMyRedPocketCellSend", "發紅包"), ButtonStyle.Confirm, -84, 0, 140, 60, AnchorPreset.Right);
        cell.claimButton = GuildViews.Button(root, "ClaimButton", Localization.Get("GuildHallRedPocketCellClaim"), ButtonStyle.Primary, -84, 0, 140, 60, AnchorPreset.Right);
        // The three buttons lie on the same spot with the same size, so two must be hidden at any
        // time. Build leaves send showing until SetStatus has run.
        cell.disableButton = GuildViews.Button(root, "WatchButton", Localization.Get("GuildHallMyRedPocketCellWatch", "查看"), ButtonStyle.Secondary, -84, 0, 140, 60, AnchorPreset.Right);
        foreach (var b in new[] { cell.sendButton, cell.claimButton, cell.disableButton }) b.dragScrollRect = true;
        cell.claimButton.Node.SetActive(false);
        cell.disableButton.Node.SetActive(false);
        return root;
    }
}
