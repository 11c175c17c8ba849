/*
 * Runs the screens for finding, joining and founding a guild, and the list of guilds a member can
 * browse. GuildJoinPopup loads the guild list and opens the create, search, invitation and detail
 * popups; GuildSearchResultPopup reuses its row, GuildInfoBar, for what a search returned. Join
 * and create requests go out through a GuildRequestWatch, and their results come back on the
 * manager's onJoinGuild and onCreateGuild streams, where each popup's Start subscribes.
 * GuildScreens holds the shared ending of a successful join, and GuildListPopup only shows guilds,
 * with the own one pinned above the rows.
 */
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
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// The way into a guild for a player without one: every guild of the server (full ones hidden on demand),
/// apply, search, a guild's detail, founding a guild and the invitations, with the hour's rejoin cooldown
/// after a leave shown and checked before an application (the server checks it on every path).
/// </summary>
public sealed class GuildJoinPopup : PopupContainer, IRedirectSetup
{
    /// <summary>
    /// Player preference key of the saved leave time, from which Start works out the cooldown; a
    /// player with nothing saved is read as "0".
    /// </summary>
    public const string LeaveGuildTime = "LeaveGuildTime";
    public const int VisibleCells = 5;
    public static readonly Vector2 BarSize = new(620, 150);

    public readonly UserGuildManager userGuildManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly PlayerPrefsManager playerPrefsManager;
    readonly ScreenOpener _screens;
    readonly GameTime? _gameTime;
    readonly GuildRequestWatch _requests;

    public UiTemplate? guildInfoBarPrefab;
    public UIScrollModule? guildInfoScrollview;
    public CommonButton? createButton, inviteButton, searchButton;
    public Toggle? hideFullGuildCheckBox;
    public Text? cooldownText;
    /// <summary>The count of the guilds' invitations waiting, over the invite button; hidden while there is none.</summary>
    public Node? inviteBadge;
    public Text? inviteBadgeText;
    /// <summary>
    /// Cooldown left, in seconds. Start computes it once, UpdateCooldown takes one off at each
    /// tick, and OnClickJoinGuild checks it before an application.
    /// </summary>
    public long cooldownCountdown;
    /// <summary>
    /// The last guild list in full, or null before the first reply. The filter for full guilds
    /// works on it without removing anything, so clearing the box brings them back with no new
    /// request.
    /// </summary>
    public List<SearchGuild>? savedGuildList;

    public GuildJoinPopup(IServiceProvider diContainer, UserGuildManager userGuildManager, GameAccountManager gameAccountManager,
        PlayerPrefsManager playerPrefsManager, PendingRequests pending, GameTime? gameTime = null) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        this.gameAccountManager = gameAccountManager;
        this.playerPrefsManager = playerPrefsManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(diContainer, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => Node);
    }

    /// <summary>
    /// The clock is an optional dependency: one passed to the constructor wins over the shared
    /// instance.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;

    /// <summary>
    /// Requests fresh data; the rows themselves are filled in OnGuildList when the reply is
    /// published. Each call makes its own request and subscription, bound to the popup.
    /// </summary>
    public void Setup()
    {
        userGuildManager.EmitGetGuildList().Subscribe(OnGuildList).AddTo(this);
        // The own records again: the invitations' count, and the applications a guild has answered since.
        userGuildManager.CheckInvitations();
        guildInfoScrollview?.ResetScrollViewPosition();
    }

    protected override void Start()
    {
        base.Start();
        _requests.AddTo(this);
        if (createButton != null) createButton.onClick += OnClickCreateButton;
        if (searchButton != null) searchButton.onClick += OnClickSearchButton;
        if (inviteButton != null) inviteButton.onClick += OnClickInviteButton;
        // This has to come before the timer below: the first tick would otherwise find 0 and hide
        // the text. Only this line compares the saved time with the server's clock; from here on
        // the popup counts down by itself.
        cooldownCountdown = GuildRules.CooldownLeft(playerPrefsManager.LoadString(LeaveGuildTime, "0"), Clock.ServerUnixForCountDown);
        // A due time of zero makes the first tick come without a second's wait, so the text
        // appears at once. That tick already takes one off: a cooldown of 3600 is first shown as
        // 3599.
        Observable.Timer(TimeSpan.Zero, TimeSpan.FromSeconds(1), Loop.UnscaledTimeProvider).Subscribe(_ => UpdateCooldown()).AddTo(this);
        // Founding and joining are answered on these streams, as the calls that send them do not
        // subscribe to a result of their own.
        userGuildManager.onCreateGuild.Subscribe(OnCreateGuild).AddTo(this);
        userGuildManager.onJoinGuild.Subscribe(OnJoinGuild).AddTo(this);
        userGuildManager.guildInvitations.Subscribe(list =>
        {
            // A null text from CountBadge means there is nothing to count, and hides the badge.
            var text = CountBadge.Text(list.Count);
            inviteBadge?.SetActive(text != null);
            if (inviteBadgeText != null) inviteBadgeText.Value = text ?? "";
        }).AddTo(this);
        // Ticking the box only filters the saved reply again; it asks the server for nothing.
        hideFullGuildCheckBox?.OnValueChanged.Subscribe(_ => ShowSaved()).AddTo(this);
    }

    void OnGuildList(List<SearchGuild> list)
    {
        // Copied, so the popup keeps its own list whatever happens later to the one it was handed.
        savedGuildList = [.. list];
        Fill(true);
    }

    void ShowSaved()
    {
        // A tick of the box before the first reply has nothing to filter and is ignored.
        if (savedGuildList != null) Fill(false);
    }

    bool HideFull => hideFullGuildCheckBox?.IsOn ?? false;

    /// <summary>The saved reply, without full guilds while the box is checked.</summary>
    public List<SearchGuild> ShownGuilds => GuildRules.Shown(savedGuildList ?? [], HideFull, userGuildManager.IsMemberFulled);

    /// <summary>
    /// Puts ShownGuilds into the scroll list. A new reply passes true and sets the list up afresh;
    /// a change of the filter passes false and updates the existing cells, unless there are none
    /// yet.
    /// </summary>
    void Fill(bool first)
    {
        if (guildInfoScrollview == null || guildInfoBarPrefab == null) return;
        var data = ShownGuilds.Select(g => (object?)g).ToList();
        if (first || guildInfoScrollview.objectList.Count == 0) guildInfoScrollview.SetData(VisibleCells, guildInfoBarPrefab, data, OnCellUpdate);
        else guildInfoScrollview.UpdateData(data, OnCellUpdate);
    }

    /// <summary>
    /// Runs once a second and takes one off before showing the value. From 3 the ticks show 2, 1
    /// and 0, and the fourth tick hides the text.
    /// </summary>
    public void UpdateCooldown()
    {
        if (cooldownText == null) return;
        if (cooldownCountdown < 1)
        {
            cooldownText.Node.SetActive(false);
            return;
        }
        cooldownCountdown--;
        cooldownText.Node.SetActive(true);
        cooldownText.Value = Localization.Format("GuildJoinPopupCooldownText", GuildRules.Padded(cooldownCountdown));
    }

    /// <summary>
    /// Fills one row for the scroll list; null data, or a node without a GuildInfoBar, is passed
    /// over.
    /// </summary>
    public void OnCellUpdate(Node go, object? data)
    {
        if (data is not SearchGuild guild || go.GetComponent<GuildInfoBar>() is not { } bar) return;
        bar.Setup(guild);
        // The handlers hold the bar, not the guild, so a click acts on whatever guild the row
        // shows at that moment.
        bar.BindButtons(() => OnClickJoinGuild(bar), () => OnClickShowGuildInfo(bar));
    }

    /// <summary>
    /// Sends an application after the local check. A row without a guild id does nothing, and a
    /// missing profile counts as power 0, so it is measured against the guild's rule like any other
    /// value.
    /// </summary>
    public void OnClickJoinGuild(GuildInfoBar bar)
    {
        if (bar.guildData?.guildId is not { } guildId) return;
        switch (GuildRules.CheckApply(cooldownCountdown, gameAccountManager.currentUserProfile?.power ?? 0, bar.guildData.mightRule))
        {
            case GuildRules.ApplyCheck.CoolingDown:
                uiManager.ShowAlert(Localization.Format("GuildJoinPopupCooldownAlert", GuildRules.Unpadded(cooldownCountdown)), 2, Node);
                return;
            case GuildRules.ApplyCheck.PowerTooLow:
                uiManager.ShowAlert(Localization.Get("GuildJoinPopupNotMetPowerReqAlert"), 2);
                return;
        }
        // Any result other than the two refusals above reaches this line. The answer is handled in
        // OnJoinGuild.
        _requests.Send(UserGuildManager.JoinGuild, () => userGuildManager.EmitJoinGuild(guildId));
    }

    /// <summary>
    /// Handles the reply to an application: either the guild still has to answer it, or the player
    /// is in at once. Other readings of the reply are ignored here.
    /// </summary>
    void OnJoinGuild(GuildMember reply)
    {
        switch (GuildRules.ReadJoinReply(reply))
        {
            case GuildRules.JoinReply.Waiting:
                uiManager.ShowAlert(Localization.Get("GuildJoinPopupApplySuccessAlert"), 2, Node);
                break;
            case GuildRules.JoinReply.Joined:
                // The member data is fetched first and the guild page opens when it arrives, so
                // the page does not start from the state before the join.
                userGuildManager.EmitGetUserMemberData(gameAccountManager.currentUser?.userId).Subscribe(_ => GuildScreens.OpenJoined(_screens, uiManager)).AddTo(this);
                break;
        }
    }

    public void OnClickShowGuildInfo(GuildInfoBar bar)
    {
        if (bar.guildData is { } guild) _screens.OpenPopup(InjectedObjectID.GuildDetailPopup, n => ScreenSetup.Call<GuildDetailPopup>(n, p => p.Setup(guild)));
    }

    /// <summary>
    /// Chains two popups: the create form, then a confirmation on top, whose callback founds the
    /// guild. The cost is read once and given to both, so they name the same price.
    /// </summary>
    public void OnClickCreateButton()
    {
        var cost = userGuildManager.GetCreateGuildCost();
        // Filled when the form is set up, which is before its callback can run. The confirmation
        // needs it twice: for the form's input and as the place to show a refusal.
        GuildCreatePopup? create = null;
        _screens.OpenPopup(InjectedObjectID.GuildCreatePopup, n => ScreenSetup.Call<GuildCreatePopup>(n, p =>
        {
            create = p;
            // Param is called only on the final confirmation, so the guild is founded with what
            // the form holds then.
            p.Setup(cost, () => _screens.OpenPopup(InjectedObjectID.GuildCreateConfirmPopup,
                c => ScreenSetup.Call<GuildCreateConfirmPopup>(c, confirm => confirm.Setup(cost, () => CreateGuild(create.Param(), create.Node)))));
        }));
    }

    /// <summary>Founds the guild; a refusal shows inside the create popup, which stays open in front.</summary>
    public void CreateGuild(GuildCreateGuildParam param, Node? shownIn = null) =>
        _requests.Send(UserGuildManager.GuildCreate, () => userGuildManager.EmitCreateGuild(param), alertIn: () => shownIn);

    void OnCreateGuild(GuildCreate reply)
    {
        // Closing comes first; done later, it would also take away the success popup opened below.
        uiManager.CloseAllPopup();
        // A reply without guild data still opens the page, with an empty name in the success
        // popup.
        var name = reply.guildData?.guildName ?? "";
        _screens.OpenPage(InjectedObjectID.GuildMainPage, n => ScreenSetup.Call<GuildMainPage>(n, p =>
        {
            // The page is set up before its success popup is asked for.
            p.Setup();
            p.ShowCreateSuccessPopup(reply.guildCount, name);
        }));
    }

    /// <summary>
    /// The search popup hands back only the text; this popup sends the request and opens the
    /// results. The subscription belongs to this popup, so the reply still arrives when the search
    /// popup has closed.
    /// </summary>
    public void OnClickSearchButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildSearchPopup, n => ScreenSetup.Call<GuildSearchPopup>(n, p => p.Setup(text =>
            userGuildManager.EmitSearchGuild(text).Subscribe(ShowSearchResult).AddTo(this))));

    /// <summary>
    /// No set-up call is needed, since GuildInvitePopup fills itself from the manager when it
    /// starts.
    /// </summary>
    public void OnClickInviteButton() => _screens.OpenPopup(InjectedObjectID.GuildInvitePopup);

    public void ShowSearchResult(List<SearchGuild> guildList) =>
        _screens.OpenPopup(InjectedObjectID.GuildSearchResultPopup, n => ScreenSetup.Call<GuildSearchResultPopup>(n, p => p.Setup(guildList)));

    /// <summary>
    /// Builds the node tree and fills the popup's fields, which Start later uses to attach the
    /// handlers.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildJoinPopup>(ctx, nameof(GuildJoinPopup), GuildCreatePopup.JoinSize.X, GuildCreatePopup.JoinSize.Y, Localization.Get("GuildJoinPopupTitle", "加入公會"));
        popup.guildInfoBarPrefab = new UiTemplate(nameof(GuildInfoBar), GuildInfoBar.Build);
        // A borrowed toggle from the selection popup: it is renamed, moved to the panel's top left
        // corner and given its own label.
        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        toggle.Name = "HideFullGuildCheckBox";
        toggle.SetParent(panel);
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new Vector2(0, 1);
        toggle.AnchoredPosition = new Vector2(30, -60);
        toggle.GetComponentInChildren<Text>()!.Value = Localization.Get("GuildJoinPopupHideFull", "隱藏已滿的公會");
        popup.hideFullGuildCheckBox = toggle.GetComponent<Toggle>();
        popup.cooldownText = GuildViews.Text(panel, "CooldownText", -30, -82, 300, 36, TextRole.Secondary, TextAnchor.MiddleRight, AnchorPreset.TopRight);
        // With the pivot on the right edge, the text's right side stays 30 from the panel's edge.
        popup.cooldownText.Node.Pivot = new Vector2(1, 0.5f);
        popup.cooldownText.Color = UiTheme.Colors.Negative;
        // Hidden until the first tick finds a cooldown, so a player without one does not see an
        // empty text.
        popup.cooldownText.Node.SetActive(false);
        popup.guildInfoScrollview = GuildViews.List(ctx, panel, "GuildInfoScrollview", new Vector2(640, 830), BarSize, 10);
        // The three buttons are 190 wide and 210 apart, which leaves 20 between them.
        popup.createButton = GuildViews.Button(panel, "CreateButton", Localization.Get("GuildJoinPopupCreate", "建立公會"), ButtonStyle.Primary, -210, 60, 190, 66, AnchorPreset.Bottom);
        popup.searchButton = GuildViews.Button(panel, "SearchButton", Localization.Get("GuildJoinPopupSearch", "搜尋"), ButtonStyle.Secondary, 0, 60, 190, 66, AnchorPreset.Bottom);
        popup.inviteButton = GuildViews.Button(panel, "InviteButton", Localization.Get("GuildJoinPopupInvite", "邀請"), ButtonStyle.Secondary, 210, 60, 190, 66, AnchorPreset.Bottom);
        // A child of the invite button, so it moves and hides with it. It starts inactive and is
        // switched by the invitation subscription in Start.
        popup.inviteBadge = Themed.Image("InviteBadge", new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-8, -6)
            .Size(38, 38).Active(false).Under(popup.inviteButton.Node).Node;
        popup.inviteBadgeText = Themed.Label("InviteBadgeText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(popup.inviteBadge).Node.GetComponent<Text>()!;
        popup.inviteBadgeText.Color = UiTheme.Colors.Text;
        return root;
    }
}

/// <summary>What the guild screens share when a flow ends in a guild.</summary>
static class GuildScreens
{
    /// <summary>Every popup closes, the guild's main page opens with its set-up, and the joined alert shows over it.</summary>
    public static void OpenJoined(ScreenOpener screens, UIManager uiManager)
    {
        // Shared by an accepted invitation and by a join from the join popup or the search
        // results. The popups are closed before the page opens, so none of them stays in front of
        // it.
        uiManager.CloseAllPopup();
        screens.OpenPage(InjectedObjectID.GuildMainPage, n => ScreenSetup.Call<GuildMainPage>(n, p => p.Setup()));
        uiManager.ShowAlert(Localization.Get("GuildJoinPopupJoinSuccessAlert"), 2);
    }

    /// <summary>The president: the first entry with that position; its name (escaped) or nothing.</summary>
    public static string PresidentName(GuildMember[]? members) => RichText.Escape(GuildRules.President(members)?.userData?.name);

    /// <summary>
    /// Shows a player's title icon. Level 0 stands for no title: the node is hidden and no sprite
    /// is loaded.
    /// </summary>
    public static void Title(Image? image, int titleLevel)
    {
        if (image == null) return;
        image.Node.SetActive(titleLevel != 0);
        if (titleLevel != 0) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(titleLevel), image);
    }

    /// <summary>
    /// Formats with the invariant culture, so a number reads the same under any device language:
    /// 12500 gives "12500", without separators.
    /// </summary>
    public static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A row of the join and search-result lists: emblem, name, president, members, level, power rule, apply and detail.</summary>
public sealed class GuildInfoBar(UserGuildManager userGuildManager, GameAccountManager gameAccountManager) : Component
{
    public Image? guildIcon, guildOwnerTitle;
    public Text? guildName, guildOwnerName, guildMemberCount, guildLevel, condition;
    public CommonButton? actionButton, onClickButton;
    /// <summary>
    /// The guild now in the row, null before the first Setup. ShowApplied and the click handlers of
    /// both popups read it.
    /// </summary>
    public SearchGuild? guildData;
    public Node[] layoutGroup = [];

    public const string AppliedKey = "GuildInfoBarApplied";

    /// <summary>
    /// Keeps the button right while the row stays on screen: when the applications change, it is
    /// redrawn without refilling the list.
    /// </summary>
    protected override void Start() => userGuildManager.guildApplications.Subscribe(_ => ShowApplied()).AddTo(this);

    /// <summary>A guild the player has applied to says so on its switched-off button, and takes no second application.</summary>
    void ShowApplied()
    {
        // A row that has no guild yet counts as not applied, so an update that comes before Setup
        // leaves the button enabled.
        var applied = guildData?.guildId is { } id && userGuildManager.guildApplications.CurrentValue.Any(a => a.guildId == id);
        actionButton?.SetEnable(!applied);
        // Both texts are set each time, because a reused row may still carry the label of the
        // guild it showed before.
        if (actionButton?.buttonText is { } label)
            label.Value = applied ? Localization.Get(AppliedKey, "已申請") : Localization.Get("GuildInfoBarApply", "申請");
    }

    /// <summary>
    /// Fills the row from one guild. Optional parts are skipped when their node is missing, and
    /// names are escaped so markup typed by a player is shown as plain text.
    /// </summary>
    public void Setup(SearchGuild guildInfo)
    {
        guildData = guildInfo;
        // Has to follow the assignment above, as it compares the stored guild with the
        // applications; the other way round a reused row would show the previous guild's state.
        ShowApplied();
        var limit = userGuildManager.GetMemberLimitByLevel(guildInfo.hallLevel);
        // Counts only the entries that GuildRules.Active keeps, against the limit for the guild's
        // hall level.
        if (guildMemberCount != null)
            guildMemberCount.Value = GuildRules.MemberCount(GuildRules.Active(guildInfo.members).Length, limit);
        // May be null when no entry holds the position; the name is then blank and the title icon
        // hidden.
        var president = GuildRules.President(guildInfo.members);
        if (guildOwnerName != null) guildOwnerName.Value = RichText.Escape(president?.userData?.name);
        if (guildLevel != null) guildLevel.Value = GuildScreens.Num(guildInfo.hallLevel);
        if (guildName != null) guildName.Value = RichText.Escape(guildInfo.guildName);
        if (condition != null)
        {
            // A rule of 0 or less means any power will do, and shows the text for no limit instead
            // of a number.
            var text = guildInfo.mightRule <= 0 ? Localization.Get("NoPowerLimit") : GuildScreens.Num(guildInfo.mightRule);
            // The rule turns red only when the player falls short: with a rule of 5000, a power of
            // 4999 shows it red and 5000 shows it plain.
            condition.Value = (gameAccountManager.currentUserProfile?.power ?? 0) < guildInfo.mightRule ? $"<color=#ee5555>{text}</color>" : text;
        }
        if (guildOwnerTitle != null)
        {
            var profile = president?.userData?.profile;
            guildOwnerTitle.Node.SetActive(profile != null);
            if (profile != null) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(profile.titleLevel), guildOwnerTitle);
        }
        GuildIcon.Show(guildInfo.guildIcon, guildIcon);
    }

    /// <summary>
    /// Gives the row its two actions, replacing earlier ones. Both popups call this on each cell
    /// update, so without the clearing a refilled row would apply several times on one click.
    /// </summary>
    public void BindButtons(Action apply, Action detail)
    {
        actionButton?.RemoveAllListeners();
        if (actionButton != null) actionButton.onClick += apply;
        onClickButton?.RemoveAllListeners();
        if (onClickButton != null) onClickButton.onClick += detail;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildInfoBar), GuildJoinPopup.BarSize);
        // Added through the context, as the bar takes two managers in its constructor; the
        // invitation row, which takes none, uses AddComponent.
        var bar = ctx.Add<GuildInfoBar>(root);
        // The whole row opens the detail, while the button placed on it later applies.
        bar.onClickButton = PopupParts.Tappable(root, inScrollList: true);
        bar.guildIcon = Themed.Image("GuildIcon", ArtCatalog.GuildEmblemPlaceholder).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(110, 110).Under(root).Node.GetComponent<ThemedImage>();
        bar.guildName = GuildViews.Text(root, "GuildName", 140, -30, 320, 40, TextRole.Heading);
        bar.guildOwnerTitle = Themed.Image("GuildOwnerTitle").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(140, -75).Size(34, 34).Under(root).Node.GetComponent<ThemedImage>();
        bar.guildOwnerName = GuildViews.Text(root, "GuildOwnerName", 180, -75, 115, 34);
        bar.guildLevel = GuildViews.Field(root, "GuildLevel", Localization.Get("GuildInfoBarLevel", "等級"), 300, -75, 170, 60);
        bar.guildMemberCount = GuildViews.Field(root, "GuildMemberCount", Localization.Get("GuildInfoBarMembers", "成員"), 140, -118, 160, 60);
        bar.condition = GuildViews.Field(root, "Condition", Localization.Get("GuildInfoBarCondition", "戰力"), 300, -118, 170, 60);
        bar.actionButton = GuildViews.Button(root, "ActionButton", Localization.Get("GuildInfoBarApply", "申請"), ButtonStyle.Confirm, -80, 0, 130, 58, AnchorPreset.Right);
        bar.actionButton.dragScrollRect = true;
        return root;
    }
}

/// <summary>Asks for a guild name to search; an empty one is refused inside the popup.</summary>
public sealed class GuildSearchPopup(IServiceProvider diContainer) : CommonConfirmPopup(diContainer)
{
    public InputField? guildNameInput;

    /// <summary>
    /// Takes the action to run with the entered text. The callback is set after the inherited
    /// Setup, and reads the input when it runs, so it gets the text as confirmed.
    /// </summary>
    public void Setup(Action<string> onSearch)
    {
        Setup(Localization.Get("GuildSearchPopupTitle", "搜尋公會"), "", null);
        onConfirmCallback = () => onSearch(guildNameInput?.Value ?? "");
    }

    public override void OnClickConfirmButton()
    {
        // Only null or an empty text is refused, and a missing input field counts as empty.
        // Returning before the base call keeps the confirmation from going ahead, so the player
        // can type again.
        if (string.IsNullOrEmpty(guildNameInput?.Value))
        {
            uiManager.ShowAlert(Localization.Get("GuildSearchPopupGuildNameEmptyAlert"), 2, Node);
            return;
        }
        base.OnClickConfirmButton();
    }

    /// <summary>
    /// Hides the inherited Build to make the same confirm layout with this popup's type, then adds
    /// the input.
    /// </summary>
    public static new Node Build(TemplateContext ctx)
    {
        var root = Build<GuildSearchPopup>(ctx, nameof(GuildSearchPopup));
        var popup = root.GetComponent<GuildSearchPopup>()!;
        // The text well is not needed, since Setup passes an empty message and the input takes its
        // place.
        popup.normalGroup!.Find("ContextWell")?.SetActive(false);
        popup.guildNameInput = GuildViews.Input(popup.normalGroup, "GuildNameInput", Localization.Get("GuildSearchPopupPlaceholder", "輸入公會名稱"), GuildRules.NameLimit, 0, -100, 480, 64);
        return root;
    }
}

/// <summary>The guilds a search found; applying from here is sent at once (the server checks the cooldown and the power).</summary>
public sealed class GuildSearchResultPopup : PopupContainer
{
    public const int VisibleCells = 7;

    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;
    readonly GuildRequestWatch _requests;

    public Node? titleBar, noResultGroup;
    public UiTemplate? guildInfoBarPrefab;
    public UIScrollModule? scrollview;

    public GuildSearchResultPopup(IServiceProvider diContainer, UserGuildManager userGuildManager, PendingRequests pending) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(diContainer, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => Node);
    }

    /// <summary>
    /// Listens for join replies on the manager's stream; the popup's own request does not carry the
    /// result back.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        _requests.AddTo(this);
        userGuildManager.onJoinGuild.Subscribe(reply =>
        {
            // Here the reply must bring its guild data to count as joined. The page then opens
            // directly, without the fetch of member data that GuildJoinPopup makes first.
            switch (GuildRules.ReadJoinReply(reply, needsGuildData: true))
            {
                case GuildRules.JoinReply.Waiting:
                    uiManager.ShowAlert(Localization.Get("GuildJoinPopupApplySuccessAlert"), 2, Node);
                    break;
                case GuildRules.JoinReply.Joined:
                    GuildScreens.OpenJoined(_screens, uiManager);
                    break;
            }
        }).AddTo(this);
    }

    /// <summary>
    /// Shows one finished search. An empty result hides the title bar and shows the notice instead,
    /// and the scroll list is still set so no earlier rows remain.
    /// </summary>
    public void Setup(List<SearchGuild> guildList)
    {
        titleBar?.SetActive(guildList.Count > 0);
        noResultGroup?.SetActive(guildList.Count == 0);
        if (scrollview != null && guildInfoBarPrefab != null) scrollview.SetData(VisibleCells, guildInfoBarPrefab, guildList.Select(g => (object?)g).ToList(), OnCellUpdate);
    }

    public void OnCellUpdate(Node go, object? data)
    {
        if (data is not SearchGuild guild || go.GetComponent<GuildInfoBar>() is not { } bar) return;
        bar.Setup(guild);
        bar.BindButtons(() => OnClickApplyButton(bar), () => OnClickShowGuildInfo(bar));
    }

    public void OnClickApplyButton(GuildInfoBar bar)
    {
        // The answer, a refusal apart, comes through the subscription in Start; a row without a
        // guild id sends nothing.
        if (bar.guildData?.guildId is { } guildId) _requests.Send(UserGuildManager.JoinGuild, () => userGuildManager.EmitJoinGuild(guildId));
    }

    public void OnClickShowGuildInfo(GuildInfoBar bar)
    {
        if (bar.guildData is { } guild) _screens.OpenPopup(InjectedObjectID.GuildDetailPopup, n => ScreenSetup.Call<GuildDetailPopup>(n, p => p.Setup(guild)));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildSearchResultPopup>(ctx, nameof(GuildSearchResultPopup), 680, 1100, Localization.Get("GuildSearchResultPopupTitle", "搜尋結果"));
        popup.guildInfoBarPrefab = new UiTemplate(nameof(GuildInfoBar), GuildInfoBar.Build);
        var title = Themed.Panel("TitleBar", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -50).Size(620, 44).Under(panel).Node;
        Themed.Label("Text", Localization.Get("GuildSearchResultPopupFound", "找到的公會"), TextRole.Secondary).Fill().Under(title);
        popup.titleBar = title;
        popup.noResultGroup = GuildViews.Empty(panel, "NoResultGroup", Localization.Get("GuildSearchResultPopupNoResult", "找不到符合的公會"));
        // Rows have the size set by GuildJoinPopup, because GuildInfoBar builds itself to that
        // size.
        popup.scrollview = GuildViews.List(ctx, panel, "Scrollview", new Vector2(640, 960), GuildJoinPopup.BarSize, -30);
        return root;
    }
}

/// <summary>The guilds as a member sees them from the hall: the own guild on top, every guild below.</summary>
public sealed class GuildListPopup : PopupContainer
{
    public const int VisibleCells = 6;
    public static readonly Vector2 BarSize = new(620, 130);

    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;

    public UiTemplate? guildListBarPrefab;
    public GuildListBar? myGuildBar;
    public UIScrollModule? scrollview;
    /// <summary>
    /// The last list received, or null before the reply; the rows get their guilds from the scroll
    /// list's data.
    /// </summary>
    public List<SearchGuild>? guildList;

    public GuildListPopup(IServiceProvider diContainer, UserGuildManager userGuildManager) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(diContainer, uiManager);
    }

    /// <summary>
    /// Gives the scroll list its cell count and template with no rows yet. The reply handled in
    /// Start calls UpdateData, which passes neither, so it relies on this set-up.
    /// </summary>
    public void Setup()
    {
        if (scrollview != null && guildListBarPrefab != null) scrollview.SetData(VisibleCells, guildListBarPrefab, [], OnCellUpdate);
    }

    protected override void Start()
    {
        base.Start();
        // Each reply replaces the data of the rows, and the set-up cells stay.
        userGuildManager.EmitSearchGuild("").Subscribe(list =>
        {
            guildList = list;
            scrollview?.UpdateData(list.Select(g => (object?)g).ToList(), OnCellUpdate);
        }).AddTo(this);
        // Follows the own guild: the pinned bar is refilled when guild data is published, and
        // hidden when the player has none.
        userGuildManager.currentGuildData.Subscribe(guild =>
        {
            myGuildBar?.Node.SetActive(guild != null);
            if (guild == null || myGuildBar == null) return;
            // Read as it stands when the guild is published; a missing member list is treated as
            // empty.
            var members = userGuildManager.currentGuildMemberData.CurrentValue ?? [];
            myGuildBar.SetupMe(guild, members);
            // The own guild's bar opens its detail as every row below does.
            var shown = Listed(guild, members);
            // The subscription can fire again for the same bar, and a second handler would open
            // the detail twice.
            myGuildBar.button?.RemoveAllListeners();
            if (myGuildBar.button != null) myGuildBar.button.onClick += () => OpenDetail(shown);
        }).AddTo(this);
    }

    /// <summary>The own guild as a row of the list sees it; the member list stands in when the guild came without its members.</summary>
    static SearchGuild Listed(GuildData guild, List<GuildMember> members) => new()
    {
        guildId = guild.guildId, serverPrefix = guild.serverPrefix, guildName = guild.guildName, guildIcon = guild.guildIcon,
        description = guild.description, descriptionShort = guild.descriptionShort, autoAccept = guild.autoAccept, mightRule = guild.mightRule,
        hallLevel = guild.hallLevel, status = guild.guildStatus, members = guild.members is { Length: > 0 } m ? m : [.. members],
    };

    public void OnCellUpdate(Node go, object? data)
    {
        if (data is not SearchGuild guild || go.GetComponent<GuildListBar>() is not { } bar) return;
        bar.Setup(guild);
        bar.button?.RemoveAllListeners();
        // The handler can hold the guild itself, because each refill of the row replaces it along
        // with the data.
        if (bar.button != null) bar.button.onClick += () => OpenDetail(guild);
    }

    /// <summary>The detail in front of the list, which stays where it is.</summary>
    void OpenDetail(SearchGuild guild)
    {
        // Without a template for the detail popup, the click does nothing.
        if (_screens.Template(InjectedObjectID.GuildDetailPopup) is not { } template) return;
        var popup = uiManager.ShowPopup<PopupContainer>(template, moveBackgroundPopup: false);
        ScreenSetup.Call<GuildDetailPopup>(popup.Node, p => p.Setup(guild));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildListPopup>(ctx, nameof(GuildListPopup), 680, 1100, Localization.Get("GuildListPopupTitle", "公會列表"));
        popup.guildListBarPrefab = new UiTemplate(nameof(GuildListBar), GuildListBar.Build);
        // The pinned bar is built by the same method as the rows, so the two look alike; only its
        // name and place are changed.
        var mine = GuildListBar.Build(ctx);
        mine.Name = "MyGuildBar";
        // Anchored and pivoted at the top centre, it starts 56 below the panel's top edge.
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 1);
        mine.AnchoredPosition = new Vector2(0, -56);
        mine.SetParent(panel);
        popup.myGuildBar = mine.GetComponent<GuildListBar>();
        popup.scrollview = GuildViews.List(ctx, panel, "Scrollview", new Vector2(640, 860), BarSize, -100);
        return root;
    }
}

/// <summary>A row of the guild list: emblem, name, level, members and the president.</summary>
public sealed class GuildListBar(UserGuildManager userGuildManager) : Component
{
    public GuildIcon? icon;
    public Text? guildName, guildLevel, guildMemberCount, guildPresidentName;
    public Image? presidentTitleIcon;
    public CommonButton? button, chatButton;

    /// <summary>
    /// A listed guild counts its active members only, but looks for the president among all its
    /// entries.
    /// </summary>
    public void Setup(SearchGuild guildData) =>
        Fill(guildData.guildIcon, guildData.guildName, guildData.hallLevel, GuildRules.Active(guildData.members).Length, guildData.members);

    /// <summary>
    /// The own guild counts the separate member list, and uses it to find the president too when
    /// the guild came without members. With no members on the guild and 12 in the list, the bar
    /// shows 12 and searches those 12.
    /// </summary>
    public void SetupMe(GuildData guildData, List<GuildMember> memberList) =>
        Fill(guildData.guildIcon, guildData.guildName, guildData.hallLevel, memberList.Count, guildData.members is { Length: > 0 } m ? m : [.. memberList]);

    /// <summary>
    /// Common to listed guilds and the own one; the caller supplies the member count, since the two
    /// are counted differently.
    /// </summary>
    void Fill(int emblem, string? name, int level, int members, GuildMember[]? entries)
    {
        icon?.SetGuildIcon(emblem);
        if (guildName != null) guildName.Value = RichText.Escape(name);
        if (guildLevel != null) guildLevel.Value = GuildScreens.Num(level);
        if (guildMemberCount != null) guildMemberCount.Value = $"{members}/{userGuildManager.GetMemberLimitByLevel(level)}";
        var president = GuildRules.President(entries);
        // A president whose name is missing is shown by user id, and no president at all leaves
        // the text blank.
        if (guildPresidentName != null) guildPresidentName.Value = RichText.Escape(president?.userData?.name ?? president?.userId);
        // Without user data the icon is hidden here. With user data but no profile, level 0 goes
        // to GuildScreens.Title, which hides it as well.
        if (president?.userData == null) presidentTitleIcon?.Node.SetActive(false);
        else GuildScreens.Title(presidentTitleIcon, president.userData.profile?.titleLevel ?? 0);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildListBar), GuildListPopup.BarSize);
        // The bar needs the manager in its constructor for the member limit, so it is added
        // through the context.
        var bar = ctx.Add<GuildListBar>(root);
        bar.button = PopupParts.Tappable(root, inScrollList: true);
        bar.icon = GuildIcon.Build(root, 100);
        bar.icon.Node.AnchorMin = bar.icon.Node.AnchorMax = bar.icon.Node.Pivot = new Vector2(0, 0.5f);
        bar.icon.Node.AnchoredPosition = new Vector2(16, 0);
        // The emblem lies over the row's own button; with raycasts off, a tap on it reaches the
        // row.
        if (bar.icon.icon is ThemedImage i) i.RaycastTarget = false;
        bar.guildName = GuildViews.Text(root, "GuildName", 130, -30, 300, 40, TextRole.Heading);
        bar.guildLevel = GuildViews.Field(root, "GuildLevel", Localization.Get("GuildInfoBarLevel", "等級"), 440, -30, 170);
        bar.presidentTitleIcon = Themed.Image("PresidentTitleIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(130, -78).Size(34, 34).Under(root).Node.GetComponent<ThemedImage>();
        bar.guildPresidentName = GuildViews.Text(root, "GuildPresidentName", 170, -78, 260, 34);
        bar.guildMemberCount = GuildViews.Field(root, "GuildMemberCount", Localization.Get("GuildInfoBarMembers", "成員"), 440, -78, 170);
        return root;
    }
}
