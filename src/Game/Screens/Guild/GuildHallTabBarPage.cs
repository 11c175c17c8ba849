/*
 * Runs the guild hall: a page that shows one tab's content at a time, and the news tab with its
 * member list and management actions. Choosing a tab sets the tab bar's current cell, and the
 * subscription made in Start passes its index to SwitchPage, which destroys the old content and
 * instantiates the new. The news page listens to the guild and member data of UserGuildManager,
 * and both handlers finish in ShowRights so that the buttons follow the player's rights. A tap on
 * a member row hands that member to the member bubble, whose buttons read him back from there
 * before a request is sent. The static Build methods create the nodes, fill the public fields and
 * bind the clicks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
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

namespace Game.Screens.Guild;

/// <summary>The guild hall: a tab bar on the left and the content of the chosen tab beside it, made anew on every switch.</summary>
public sealed class GuildHallTabBarPage : PageContainer
{
    /// <summary>
    /// The numbers serve as tab cell indexes and as positions in MissingLog. A new tab therefore
    /// needs its label in Build, its log entry, its arm in TemplateOf and a higher bound in
    /// SwitchPage together.
    /// </summary>
    public enum GuildHallPage { NewsPage = 0, ActivePointPage = 1, RedPockePage = 2, BuildingPage = 3 }

    /// <summary>
    /// Read by the numeric page value, so RedPockePage (2) takes the third entry; the order must
    /// follow the enum.
    /// </summary>
    static readonly string[] MissingLog = [">>> 未有 newsPage !!!", ">>> 未有 activePointPage !!!", ">>> 未有 redPockePage !!!", ">>> 未有 buildingPage !!!"];

    readonly IServiceProvider diContainer;
    /// <summary>
    /// Turns true only after Start has subscribed to the tab bar, so an earlier Setup leaves the
    /// building to that subscription and the content is not made twice.
    /// </summary>
    bool _started;

    public TabBar? leftBar;
    public Node? pageContainer;
    public UiTemplate? newsPage, activePointPage, redPockePage, buildingPage;
    /// <summary>The guild's activity log, opened from the news page.</summary>
    public UiTemplate? activeLogPage;
    /// <summary>
    /// Holds the last requested page even when nothing could be instantiated for it, so it may name
    /// a tab while currentContent is null.
    /// </summary>
    public GuildHallPage currPage;
    public Node? currentContent;

    public GuildHallTabBarPage(IServiceProvider diContainer, UIManager uiManager) : base(uiManager)
    {
        this.diContainer = diContainer;
    }

    protected override void Start()
    {
        base.Start();
        // Subscribing to a reactive property delivers its present value at once, so a tab chosen
        // before the page started is shown here. A null cell means no tab is chosen and changes
        // nothing. AddTo ends the subscription with the page.
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage((GuildHallPage)cell.index); }).AddTo(this);
        _started = true;
    }

    /// <summary>Selects a tab; the tab already shown is made anew, so it asks the server again.</summary>
    public void Setup(GuildHallPage page)
    {
        // Without a tab bar, or without a cell of the wanted index, the call does nothing and the
        // shown tab stays.
        if (leftBar?.curTabbar == null) return;
        var cell = leftBar.cells.FirstOrDefault(c => c.index == (int)page);
        if (cell == null) return;
        // Setting the current cell again notifies no one; before the page starts, its subscription shows the tab.
        if (leftBar.curTabbar.Value == cell)
        {
            // On a started page showing tab 1, Setup for tab 1 comes here and rebuilds it
            // directly; Setup for tab 2 sets the cell below and reaches SwitchPage through the
            // subscription.
            if (_started) SwitchPage(page);
        }
        else leftBar.curTabbar.Value = cell;
    }

    /// <summary>
    /// An unset template and an unknown page both give null; SwitchPage tells them apart by
    /// checking the range first.
    /// </summary>
    UiTemplate? TemplateOf(GuildHallPage page) => page switch
    {
        GuildHallPage.NewsPage => newsPage,
        GuildHallPage.ActivePointPage => activePointPage,
        GuildHallPage.RedPockePage => redPockePage,
        GuildHallPage.BuildingPage => buildingPage,
        _ => null,
    };

    /// <summary>Replaces the content by a fresh one of the tab, the tab already shown included.</summary>
    public void SwitchPage(GuildHallPage page)
    {
        // The old content goes before any check, and the field is cleared with it, so the early
        // returns below can't leave a reference to a destroyed node.
        currentContent?.Destroy();
        currentContent = null;
        currPage = page;
        // The page may come from a cast cell index, which C# doesn't check against the enum. A
        // value such as 4 stops here, with the content already cleared, instead of reading past
        // the four entries of MissingLog.
        if ((int)page is < 0 or > 3) return;
        if (TemplateOf(page) is not { } template)
        {
            Logger.Error(MissingLog[(int)page]);
            return;
        }
        if (pageContainer != null) currentContent = template.Instantiate(diContainer, pageContainer);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildHallTabBarPage));
        var page = ctx.Add<GuildHallTabBarPage>(root);
        page.pageSignature = PageSignature.GuildHallTabBarPage;
        PageParts.Header(root, page, Localization.Get("GuildHallTabBarPageTitle", "公會大廳"));
        // The labels stand in the order of GuildHallPage, because a cell's index is cast to that
        // enum.
        var bar = TabBarTemplates.Build(root, "LeftBar",
            [Localization.Get("GuildHallTab_News", "公會資訊"), Localization.Get("GuildHallTab_ActivePoint", "活躍"), Localization.Get("GuildHallTab_RedPocket", "紅包"), Localization.Get("GuildHallTab_Building", "建築")],
            new Vector2(110, 100), vertical: true, spacing: 10);
        // With anchor and pivot in the top left corner, the position below is an offset from that
        // corner, and negative y goes down: 4 units in and 16 under the header.
        bar.Node.AnchorMin = bar.Node.AnchorMax = bar.Node.Pivot = new Vector2(0, 1);
        bar.Node.AnchoredPosition = new Vector2(4, -PageParts.HeaderHeight - 16);
        bar.Node.SizeDelta = new Vector2(110, 440);
        page.leftBar = bar;
        // The inset of 120 clears the tab bar, which ends at 4 + 110 = 114 units.
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(120, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        page.activePointPage = new UiTemplate(nameof(GuildActivePointPage), GuildActivePointPage.Build);
        page.buildingPage = new UiTemplate(nameof(GuildHallBuildingPage), GuildHallBuildingPage.Build);
        page.activeLogPage = new UiTemplate(nameof(GuildHallActiveLogPage), GuildHallActiveLogPage.Build);
        page.newsPage = new UiTemplate(nameof(GuildHallNewsPage), GuildHallNewsPage.Build);
        page.redPockePage = new UiTemplate(nameof(GuildHallRedPocketPage), GuildHallRedPocketPage.Build);
        return root;
    }
}

/// <summary>
/// The hall's first tab: the guild's emblem, name, level, fund and announcement, its president and members sorted
/// by rank, and the management of those who may manage (the server checks every right again).
/// </summary>
public sealed class GuildHallNewsPage : Component
{
    /// <summary>
    /// Passed to the list on its first fill. The list is 620 units high and a row 130, so fewer
    /// than five rows fit at once and ten more than cover it.
    /// </summary>
    public const int VisibleRows = 10;
    /// <summary>
    /// Used both for the row that GuildNewsMemberBar builds and for the list that places the rows,
    /// so the two can't drift apart.
    /// </summary>
    public static readonly Vector2 RowSize = new(580, 130);

    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly PlayerPrefsManager playerPrefsManager;
    readonly ScreenOpener _screens;
    readonly GameTime? _gameTime;
    /// <summary>
    /// Carries the requests by which this page changes the guild, each with its event name and the
    /// call that sends it. Refresh goes to the manager directly.
    /// </summary>
    readonly GuildRequestWatch _requests;

    public UiTemplate? guildHallNewsMemberBar;
    public GuildIcon? guildIcon;
    public Text? guildNameText, presidentNameText, guildLevelText, memberCountText, guildFundText, guildDescText;
    public GuildMemberManageBubble? memberManageBubble;
    public GuildManageBubble? guildManageBubble;
    public Node? manageLayer, manageButton, quitButton;
    public UIScrollModule? memberScrollview;
    public int viceCount;
    /// <summary>
    /// Worked out whenever member data arrives and handed to the member bubble when a row's button
    /// is tapped.
    /// </summary>
    public bool reachedViceLimit;
    /// <summary>
    /// The members in display order; empty, not null, until the first member data arrives.
    /// </summary>
    public List<GuildMember> shownMembers = new();

    public GuildHallNewsPage(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, GameAccountManager gameAccountManager,
        PlayerPrefsManager playerPrefsManager, PendingRequests pending, GameTime? gameTime = null)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        this.gameAccountManager = gameAccountManager;
        this.playerPrefsManager = playerPrefsManager;
        _gameTime = gameTime;
        _screens = new ScreenOpener(services, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => null);
        // An unregistered key gives null instead of an exception; OnMembers then leaves the list
        // unfilled but still writes the president, the count and the vice limit.
        guildHallNewsMemberBar = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallNewsMemberBar);
    }

    /// <summary>
    /// The shared instance is looked up at each use, not in the constructor, when no clock was
    /// injected.
    /// </summary>
    GameTime Clock => _gameTime ?? GameTime.Instance;

    protected override void Start()
    {
        _requests.AddTo(this);
        // The request for fresh data goes out first; the guild subscription below then delivers
        // the guild already held, so the page has something to show before the answer.
        Setup();
        userGuildManager.currentGuildData.Subscribe(OnGuild).AddTo(this);
        userGuildManager.currentGuildMemberData.Subscribe(OnMembers).AddTo(this);
    }

    public void Setup()
    {
        Refresh();
        guildIcon?.Setup(OnClickGuildIcon);
        // OnGuild and OnMembers return early on null, so without this call the buttons would keep
        // the state they were built with until data came.
        ShowRights();
    }

    public void Refresh()
    {
        // Without a current guild there is no id and nothing is sent. The answer isn't handled
        // here: the texts and the list change only through the two subscriptions made in Start.
        if (userGuildManager.currentGuildData.CurrentValue?.guildId is { } id) userGuildManager.EmitGetGuildData(id);
    }

    void OnGuild(GuildData? guild)
    {
        // A null guild leaves the last shown values and buttons as they are.
        if (guild == null) return;
        guildIcon?.SetGuildIcon(guild.guildIcon);
        if (guildLevelText != null) guildLevelText.Value = GuildScreens.Num(guild.hallLevel);
        // Names and announcements are free text, so they are escaped to keep markup in them from
        // being read as formatting.
        if (guildNameText != null) guildNameText.Value = RichText.Escape(guild.guildName);
        if (guildFundText != null) guildFundText.Value = GuildScreens.Num(guild.guildFund);
        if (guildDescText != null) guildDescText.Value = RichText.Escape(guild.description);
        ShowRights();
    }

    void OnMembers(List<GuildMember>? members)
    {
        if (members == null) return;
        shownMembers = GuildRules.Sorted(members);
        if (memberScrollview != null && guildHallNewsMemberBar != null)
        {
            var data = shownMembers.Select(m => (object?)m).ToList();
            // The first fill hands over the row template and plays the opening animation. Later
            // data only updates the existing list, so a Refresh doesn't replay it; a list that is
            // still empty takes the first branch again.
            if (memberScrollview.objectList.Count == 0)
            {
                memberScrollview.SetData(VisibleRows, guildHallNewsMemberBar, data, OnCellUpdate);
                memberScrollview.DoCommonAnimation();
            }
            else memberScrollview.UpdateData(data, OnCellUpdate);
        }
        var president = GuildRules.President([.. shownMembers]);
        // Falls back to the user id when the president's name isn't there; with no president at
        // all, null is passed on.
        if (presidentNameText != null) presidentNameText.Value = RichText.Escape(president?.userData?.name ?? president?.userId);
        // Member data may come before guild data, in which case the limit is looked up for level
        // 0.
        var level = userGuildManager.currentGuildData.CurrentValue?.hallLevel ?? 0;
        if (memberCountText != null) memberCountText.Value = $"{shownMembers.Count}/{userGuildManager.GetMemberLimitByLevel(level)}";
        viceCount = shownMembers.Count(m => m.positionType == GuildPositionType.VICE);
        // With a limit of 2, one vice gives false and two give true. A missing setting counts as a
        // limit of 0, so the flag is then true even without a vice (0 >= 0) and no appointment is
        // offered as free.
        reachedViceLimit = viceCount >= (userGuildManager.GetGuildHallLevelSetting(-1)?.viceLimit ?? 0);
        ShowRights();
    }

    // A guild held without the own record (removed by others) offers neither management nor leaving.
    void ShowRights()
    {
        var manage = userGuildManager.IsUserCanManageGuild();
        manageLayer?.SetActive(manage);
        manageButton?.SetActive(manage);
        guildIcon?.changeIcon?.SetActive(manage);
        // Only who may change the emblem taps it: to the others it is a picture, not a control that does nothing.
        if (guildIcon?.button is { } emblem) emblem.Enabled = manage;
        // Those who manage find leaving in the manage bubble instead. A plain member with his own
        // record sees this button; without the record it stays hidden.
        quitButton?.SetActive(!manage && userGuildManager.currentMemberData.CurrentValue != null);
    }

    /// <summary>
    /// The list calls this for each row it fills, with the member as plain object; other data, or a
    /// row without the bar component, is skipped.
    /// </summary>
    public void OnCellUpdate(Node row, object? data)
    {
        if (data is not GuildMember member || row.GetComponent<GuildNewsMemberBar>() is not { } bar) return;
        bar.Setup(member);
        // The closure keeps this row's member, while the player's position and the vice limit are
        // read at the tap and so are current then.
        bar.AddListener(() =>
        {
            if (memberManageBubble == null || bar.manageButton == null) return;
            // Show hands the member to the bubble, from where BubbleMember takes him for the
            // actions; Setup then gets both positions to decide what to offer.
            memberManageBubble.Show(bar.manageButton.Node, new Vector3(-170, 0, 0), member);
            memberManageBubble.Setup(userGuildManager.GetUserPositionType(), member.positionType, reachedViceLimit);
        });
    }

    /// <summary>
    /// The member the bubble was last shown for, or null. The handlers below also require a member
    /// id and do nothing without one.
    /// </summary>
    GuildMember? BubbleMember => memberManageBubble?.data as GuildMember;

    /// <summary>
    /// Takes a key for the title but finished text for the content, since the kick question has a
    /// name formatted into it. Nothing is sent until onConfirm runs.
    /// </summary>
    void Confirm(string titleKey, string content, Action onConfirm) =>
        _screens.OpenPopup(InjectedObjectID.CommonConfirmPopup, n => ScreenSetup.Call<CommonConfirmPopup>(n, p =>
            p.Setup(Localization.Get(titleKey), content, onConfirm, null, true, true, 20, 600, 380)));

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    public void OnClickManagerButton()
    {
        if (guildManageBubble == null || manageButton == null) return;
        guildManageBubble.Setup(userGuildManager.GetUserPositionType());
        guildManageBubble.Show(manageButton, new Vector3(0, 128, 0));
    }

    public void OnClickGuildListButton() => _screens.OpenPopup(InjectedObjectID.GuildListPopup, n => ScreenSetup.Call<GuildListPopup>(n, p => p.Setup()));

    /// <summary>
    /// The popup gets OnRename as its callback, so sending the name and closing the popups stay
    /// with this page.
    /// </summary>
    public void OnClickRenameButton() => _screens.OpenPopup(InjectedObjectID.GuildRenamePopup, n => ScreenSetup.Call<GuildRenamePopup>(n, p => p.Setup(OnRename, false)));

    /// <summary>
    /// The announcement is read when the popup is set up, so editing starts from the text held at
    /// that moment, or from empty text if there is none.
    /// </summary>
    public void OnClickEditAnnouncementButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildEditAnnouncementPopup, n => ScreenSetup.Call<GuildEditAnnouncementPopup>(n, p =>
            p.Setup(OnEditAnnouncement, userGuildManager.currentGuildData.CurrentValue?.description ?? "")));

    public void OnClickGuildIcon()
    {
        // ShowRights already disables the emblem for those without the right; this check goes by
        // the right as it stands at the tap.
        if (!userGuildManager.IsUserCanManageGuild()) return;
        var icon = userGuildManager.currentGuildData.CurrentValue?.guildIcon ?? 0;
        _screens.OpenPopup(InjectedObjectID.GuildChangeIconPopup, n => ScreenSetup.Call<GuildChangeIconPopup>(n, p => p.Setup(icon)));
    }

    public void OnClickDisbandButton() =>
        Confirm("GuildDisbandConfirmPopupTitle", Localization.Get("GuildDisbandConfirmPopupContent"), () =>
            _requests.Send(UserGuildManager.DisbandGuild, () => userGuildManager.EmitDisbandGuild().Subscribe(ok =>
            {
                // A false answer leaves the popups and the page as they are; only an accepted
                // request leads away from the hall.
                if (!ok) return;
                uiManager.CloseAllPopup();
                uiManager.OnMainPage();
                Alert("GuildDisbandSuccessAlert");
            }).AddTo(this)));

    public void OnClickLeaveButton()
    {
        // Leaving is sent as a kick of the player's own member record, so without that record
        // there is nothing to send.
        if (userGuildManager.currentMemberData.CurrentValue?.guildMemberId is not { } own) return;
        Confirm("GuildLeaveConfirmPopupTitle", Localization.Get("GuildLeaveConfirmPopupContent"), () =>
            _requests.Send(UserGuildManager.KickMember, () => userGuildManager.EmitKickMember(own).Subscribe(ok =>
            {
                if (!ok) return;
                // Keeps the time of leaving, by the server's clock rather than the device's, under
                // the key that GuildJoinPopup defines. It is written only after the server has
                // accepted.
                playerPrefsManager.SaveString(true, GuildJoinPopup.LeaveGuildTime, GuildScreens.Num(Clock.ServerUnixForCountDown));
                userGuildManager.LeaveGuild();
                uiManager.CloseAllPopup();
                uiManager.OnMainPage();
                Alert("GuildLeaveSuccessAlert");
            }).AddTo(this)));
    }

    /// <summary>Opens recruiting on its invite tab; back in the hall, the guild is asked again for the members approved meanwhile.</summary>
    public void OnClickRecruitButton()
    {
        var node = _screens.OpenPage(InjectedObjectID.GuildRecruitMainPage, n => ScreenSetup.Call<GuildRecruitMainPage>(n, p =>
            p.Setup(GuildRecruitMainPage.GuildRecruitSubPage.Recruit)));
        // Take(1) ends the subscription at the first return, so one opening leads to one Refresh
        // and repeated openings don't pile up. If no page was opened, nothing is subscribed.
        node?.GetComponent<GuildRecruitMainPage>()?.onPageBack.Take(1).Subscribe(_ => Refresh()).AddTo(this);
    }

    /// <summary>Opens the guild's activity log, whose template the hall page holds.</summary>
    public void OnClickActiveLogButton()
    {
        // The hall page is searched for among the parents, so on a news page placed elsewhere, or
        // with no template set, the tap does nothing.
        if (Node.GetComponentInParent<GuildHallTabBarPage>()?.activeLogPage is { } log) uiManager.ShowPage(log, null, false, true, false, false);
    }

    public void OnClickKickButton()
    {
        // The id is taken before the question is asked, so the confirmation acts on the member
        // chosen now even if the bubble has since been shown for another.
        if (BubbleMember is not { guildMemberId: { } id } member) return;
        Confirm("GuildKickConfirmPopupTitle", Localization.Format("GuildKickConfirmPopupContent", RichText.Escape(member.userData?.name)), () =>
            _requests.Send(UserGuildManager.KickMember, () => userGuildManager.EmitKickMember(id).Subscribe(ok =>
            {
                if (!ok) return;
                Alert("GuildKickSuccessAlert");
                // Closed only on success, as its member is no longer in the guild; after a refusal
                // the bubble stays as it is.
                memberManageBubble?.OnClose();
                Refresh();
            }).AddTo(this)));
    }

    public void OnClickTriggerViceButton()
    {
        if (BubbleMember is not { guildMemberId: { } id } member) return;
        // Appointing and dismissing send the same event, so sending it for a member who is already
        // vice would ask for the opposite of what the button says.
        if (member.positionType == GuildPositionType.VICE)
        {
            Alert("GuildTriggerViceFailAlert");
            return;
        }
        ToggleVice(id, "GuildTriggerViceSuccessAlert");
    }

    public void OnClickDismissButton()
    {
        if (BubbleMember is not { guildMemberId: { } id } member) return;
        // The mirror of the check above: for a member who isn't vice, the event would ask for an
        // appointment.
        if (member.positionType != GuildPositionType.VICE)
        {
            Alert("GuildDismissFailAlert");
            return;
        }
        ToggleVice(id, "GuildDismissSuccessAlert");
    }

    /// <summary>
    /// Doesn't look at the position itself. The caller must have checked it and passes the success
    /// text that fits the direction.
    /// </summary>
    void ToggleVice(string id, string successKey) =>
        MemberChange(UserGuildManager.TriggerVice, () => userGuildManager.EmitTriggerVice(id), successKey);

    public void OnClickChangePresidentButton()
    {
        if (BubbleMember is not { guildMemberId: { } id } member) return;
        // Only a vice can be handed the presidency; an ordinary member has to be appointed vice
        // first, and until then the tap ends in the alert.
        if (member.positionType != GuildPositionType.VICE)
        {
            Alert("GuildChangePresidentFailAlert");
            return;
        }
        MemberChange(UserGuildManager.ChangePresident, () => userGuildManager.EmitChangePresident(id), "GuildChangePresidentSuccessAlert");
    }

    // The bubble closes whatever the answer; a member in the answer is the success.
    void MemberChange(string eventName, Func<Observable<GuildMember>> send, string successKey) =>
        _requests.Send(eventName, () => send().Subscribe(_ =>
        {
            Alert(successKey);
            // The order, the vice count and the limit flag are recomputed only in OnMembers, so
            // the guild is asked for again after the change.
            Refresh();
        }, _ => memberManageBubble?.OnClose()).AddTo(this));

    public void OnClickActiveHelpButton() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => ScreenSetup.Call<CommonDescriptionPopup>(n, p => p.SetText(Localization.Get("GuildHallNewsActiveHowToPlay"))));

    /// <summary>
    /// A value in the answer counts as success and closes the popup that asked for the name. The
    /// name text isn't written here; it follows the guild data through OnGuild.
    /// </summary>
    public void OnRename(string guildName) =>
        _requests.Send(UserGuildManager.UpdateInfo, () => userGuildManager.EmitUpdateGuildName(guildName).Subscribe(_ =>
        {
            uiManager.CloseAllPopup();
            Alert("GuildRenameSuccessAlert");
        }).AddTo(this));

    /// <summary>
    /// Goes out under the same event name as renaming, so the request watch is given one name for
    /// both.
    /// </summary>
    public void OnEditAnnouncement(string announcement) =>
        _requests.Send(UserGuildManager.UpdateInfo, () => userGuildManager.EmitUpdateGuildAnnouncement(announcement).Subscribe(_ =>
        {
            uiManager.CloseAllPopup();
            Alert("GuildEditAnnouncementSuccessAlert");
        }).AddTo(this));

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildHallNewsPage)).Fill().Node;
        // Added before the rest because the buttons below bind their clicks to this instance's
        // methods.
        var page = ctx.Add<GuildHallNewsPage>(root);
        var info = Themed.Panel("InfoPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(360).InsetX(10, 10).Under(root).Node;
        page.guildIcon = GuildIcon.Build(info, 140);
        page.guildIcon.Node.AnchorMin = page.guildIcon.Node.AnchorMax = page.guildIcon.Node.Pivot = new Vector2(0, 1);
        page.guildIcon.Node.AnchoredPosition = new Vector2(20, -20);
        page.guildNameText = GuildViews.Text(info, "GuildNameText", 180, -40, 270, 44, TextRole.Heading);
        page.guildLevelText = GuildViews.Field(info, "GuildLevelText", Localization.Get("GuildInfoBarLevel", "等級"), 180, -86, 150);
        page.guildFundText = GuildViews.Field(info, "GuildFundText", Localization.Get("GuildHallNewsFund", "資金"), 340, -86, 220);
        page.presidentNameText = GuildViews.Field(info, "PresidentNameText", Localization.Get("GuildDetailPopupMaster", "會長"), 180, -128, 400);
        page.memberCountText = GuildViews.Field(info, "MemberCountText", Localization.Get("GuildInfoBarMembers", "成員"), 180, -170, 400);
        var logButton = GuildViews.Button(info, "ActiveLogButton", Localization.Get("GuildHallNewsActiveLog", "日誌"), ButtonStyle.Secondary, -70, -40, 110, 54, AnchorPreset.TopRight);
        logButton.onClick += page.OnClickActiveLogButton;
        page.guildDescText = PopupParts.BodyText(info, "GuildDescText", 20, 20, 20, 200);
        page.guildDescText.Wrap = true;
        page.guildDescText.Alignment = TextAnchor.UpperLeft;

        // The row keeps ten units inside the info panel's edges (the panel is inset ten from the content's).
        var buttons = UI.Node("ButtonRow").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -380).Height(70).Under(root).Node;
        var list = GuildViews.Button(buttons, "GuildListButton", Localization.Get("GuildHallNewsGuildList", "公會列表"), ButtonStyle.Secondary, -195, 0, 170, 60);
        list.onClick += page.OnClickGuildListButton;
        // Covers 110 to 280 units right of the centre, where the manage layer has its recruit
        // button (160 to 280); ShowRights never shows both.
        var quit = GuildViews.Button(buttons, "QuitButton", Localization.Get("GuildHallNewsQuit", "退出公會"), ButtonStyle.Danger, 195, 0, 170, 60);
        quit.onClick += page.OnClickLeaveButton;
        page.quitButton = quit.Node;
        // Fills the row, so its buttons are placed by the same coordinates as those put directly
        // in the row, and one SetActive hides them together.
        var manageLayer = UI.Node("ManageLayer").Fill().Under(buttons).Node;
        page.manageLayer = manageLayer;
        var rename = GuildViews.Button(manageLayer, "RenameButton", Localization.Get("GuildHallNewsRename", "改名"), ButtonStyle.Secondary, -40, 0, 120, 60);
        rename.onClick += page.OnClickRenameButton;
        var announce = GuildViews.Button(manageLayer, "EditAnnouncementButton", Localization.Get("GuildHallNewsAnnouncement", "公告"), ButtonStyle.Secondary, 90, 0, 120, 60);
        announce.onClick += page.OnClickEditAnnouncementButton;
        var recruit = GuildViews.Button(manageLayer, "RecruitButton", Localization.Get("GuildHallNewsRecruit", "招募"), ButtonStyle.Secondary, 220, 0, 120, 60);
        recruit.onClick += page.OnClickRecruitButton;
        // Sits under the guild list button: the centres are 76 units apart and the buttons 60
        // high, which leaves a gap of 16.
        var manage = GuildViews.Button(buttons, "ManageButton", Localization.Get("GuildHallNewsManage", "管理"), ButtonStyle.Primary, -195, -76, 170, 60);
        manage.onClick += page.OnClickManagerButton;
        page.manageButton = manage.Node;
        // Moved into the layer, so it is hidden with the layer as well as by its own flag.
        manage.Node.SetParent(manageLayer);

        page.memberScrollview = GuildViews.List(ctx, root, "MemberScrollview", new Vector2(590, 620), RowSize, -160);
        // Replaces the placement made by GuildViews.List with one from the bottom edge: with the
        // pivot at the bottom, the list reaches from 20 to 640 units above it, whatever the page's
        // height.
        page.memberScrollview.Node.AnchorMin = page.memberScrollview.Node.AnchorMax = new Vector2(0.5f, 0);
        page.memberScrollview.Node.Pivot = new Vector2(0.5f, 0);
        page.memberScrollview.Node.AnchoredPosition = new Vector2(0, 20);

        // The bubbles come after the list and the buttons among the root's children, because their
        // shades must lie over these to catch the taps.
        page.guildManageBubble = BuildManageBubble(root, page);
        page.memberManageBubble = BuildMemberBubble(ctx, root, page);
        return root;
    }

    /// <summary>
    /// Builds the hidden frame of a bubble: a shade over the whole page, a panel in the centre and
    /// a button column inside it. The returned body is the column, not the panel. Buttons are 60
    /// high with gaps of 10 and margins of 15, so a height of 100 holds one (60 + 30 = 90) and 240
    /// holds three (180 + 20 + 30 = 230).
    /// </summary>
    static (Node root, Node body) Bubble(Node parent, string name, float height)
    {
        var root = UI.Node(name).Fill().Active(false).Under(parent).Node;
        var shade = UI.Image("Shade", Color.Clear).Fill().Under(root).Node;
        // Though invisible, the shade has to receive taps, since a tap on it is what closes the
        // bubble.
        shade.GetComponent<Image>()!.RaycastTarget = true;
        var body = Themed.Panel("Body", PanelStyle.Bubble).Anchor(AnchorPreset.Center).Size(220, height).Under(root).Node;
        // The panel takes taps too, so one that lands between the buttons doesn't reach the shade
        // and close the bubble.
        body.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var column = UI.Column("Buttons", spacing: 10).Fill().Stretch(15, 15, 15, 15).Under(body).Node;
        return (root, column);
    }

    static CommonButton BubbleButton(Node column, string name, string label, ButtonStyle style)
    {
        var node = PopupParts.Button(name, label, style, 190, 60);
        // The column arranges its children by their layout values, so the button's height is
        // stated here as well as in its size.
        node.AddComponent<LayoutElement>().PreferredHeight = 60;
        node.SetParent(column);
        return node.GetComponent<CommonButton>()!;
    }

    static GuildManageBubble BuildManageBubble(Node parent, GuildHallNewsPage page)
    {
        var (root, body) = Bubble(parent, "GuildManageBubble", 100);
        var bubble = root.AddComponent<GuildManageBubble>();
        // The body is the button column; its parent is the visible panel.
        bubble.popup = body.Parent;
        var disband = BubbleButton(body, "DisbandButton", Localization.Get("GuildManageBubbleDisband", "解散公會"), ButtonStyle.Danger);
        disband.onClick += page.OnClickDisbandButton;
        var quit = BubbleButton(body, "BubbleQuitButton", Localization.Get("GuildHallNewsQuit", "退出公會"), ButtonStyle.Danger);
        quit.onClick += page.OnClickLeaveButton;
        (bubble.disbandButton, bubble.quitButton) = (disband.Node, quit.Node);
        // The name must match the one given to the shade in Bubble, as it is found by that text.
        Clicks.Bind(root.Find("Shade"), bubble.OnClose, bubble);
        return bubble;
    }

    static GuildMemberManageBubble BuildMemberBubble(TemplateContext ctx, Node parent, GuildHallNewsPage page)
    {
        var (root, body) = Bubble(parent, "GuildMemberManageBubble", 240);
        var bubble = ctx.Add<GuildMemberManageBubble>(root);
        bubble.popup = body.Parent;
        bubble.assignPresidentButton = BubbleButton(body, "AssignPresidentButton", Localization.Get("GuildMemberManageBubblePresident", "轉讓會長"), ButtonStyle.Secondary);
        bubble.assignPresidentButton.onClick += page.OnClickChangePresidentButton;
        bubble.assignViceButton = BubbleButton(body, "AssignViceButton", Localization.Get("GuildMemberManageBubbleVice", "任命副會長"), ButtonStyle.Secondary);
        bubble.assignViceButton.onClick += page.OnClickTriggerViceButton;
        bubble.demoteButton = BubbleButton(body, "DemoteButton", Localization.Get("GuildMemberManageBubbleDemote", "解除副會長"), ButtonStyle.Secondary);
        bubble.demoteButton.onClick += page.OnClickDismissButton;
        bubble.kickButton = BubbleButton(body, "KickButton", Localization.Get("GuildMemberManageBubbleKick", "踢出公會"), ButtonStyle.Danger);
        bubble.kickButton.onClick += page.OnClickKickButton;
        // Holds the three actions that change positions; kicking stays out, so the group can be
        // switched without it.
        bubble.masterManageGroup = [bubble.assignPresidentButton.Node, bubble.assignViceButton.Node, bubble.demoteButton.Node];
        Clicks.Bind(root.Find("Shade"), bubble.OnClose, bubble);
        return bubble;
    }
}

/// <summary>One member of the news page: icon, title, name, power, activity, online status, position and the manage button.</summary>
public sealed class GuildNewsMemberBar(UserGuildManager userGuildManager, GameAccountManager gameAccountManager, GameTime? gameTime = null) : Component
{
    public PlayerIcon? playerIcon;
    public Image? titleIcon;
    public Text? playerNameText, battlePowerText, activeText, onlineStatusText, guildPositionText;
    public Color onlineColor = UiTheme.Colors.Positive, offlineColor = UiTheme.Colors.TextMuted;
    public CommonButton? manageButton;

    /// <summary>
    /// Called again whenever the row gets new data, so each part is written anew and nothing of the
    /// previous member remains.
    /// </summary>
    public void Setup(GuildMember member)
    {
        // Either the user data or the profile may be missing; power and title level then count as
        // 0.
        var profile = member.userData?.profile;
        playerIcon?.Setup(profile);
        if (playerNameText != null) playerNameText.Value = RichText.Escape(member.userData?.name ?? member.userId);
        // The key ends in the position's own name, GuildPositionType_VICE for a vice, so a new
        // position needs a text under its name.
        if (guildPositionText != null) guildPositionText.Value = Localization.Get("GuildPositionType_" + member.positionType);
        if (activeText != null) activeText.Value = $"{member.dailyActivePoint}/{member.weeklyActivePoint}";
        if (battlePowerText != null) battlePowerText.Value = GuildScreens.Num(profile?.power ?? 0);
        GuildScreens.Title(titleIcon, profile?.titleLevel ?? 0);
        var own = member.userId == gameAccountManager.currentUser?.userId;
        // The player's own row is online now; another member counts from his last login.
        var now = (gameTime ?? GameTime.Instance).ServerTime;
        if (onlineStatusText != null)
        {
            // Without a login time the default date is used, which lies so far back that the
            // member counts as offline.
            var last = member.userData?.lastLoginTime ?? default;
            onlineStatusText.Value = Utility.GetUserOnlineStatus(own ? now : last, now);
            // A login 45 seconds ago gives 0.75 minutes and the online colour; from exactly one
            // minute on it is the offline colour. The player's own row doesn't depend on the time.
            onlineStatusText.Color = own || (now - last).TotalMinutes < 1 ? onlineColor : offlineColor;
        }
        // GuildRules decides by the viewer's position, the member and whether the row is his own;
        // without the player's own guild record the button is hidden whatever the rules say.
        manageButton?.Node.SetActive(GuildRules.RowManageShown(userGuildManager.GetUserPositionType(), member, own) && userGuildManager.currentMemberData.CurrentValue != null);
    }

    /// <summary>
    /// Replaces the listener rather than adding one. Rows are set up repeatedly, and without the
    /// clearing a tap would also run the actions of members shown there before.
    /// </summary>
    public void AddListener(Action action)
    {
        if (manageButton == null) return;
        manageButton.RemoveAllListeners();
        manageButton.onClick += action;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(InjectedObjectID.GuildHallNewsMemberBar, GuildHallNewsPage.RowSize);
        var bar = ctx.Add<GuildNewsMemberBar>(root);
        bar.playerIcon = PlayerIcon.Build(ctx, root, 100);
        bar.playerIcon.Node.AnchorMin = bar.playerIcon.Node.AnchorMax = bar.playerIcon.Node.Pivot = new Vector2(0, 0.5f);
        bar.playerIcon.Node.AnchoredPosition = new Vector2(14, 0);
        // The player icon ends at 14 + 100 = 114, this icon covers 126 to 160 and the name starts
        // at 166, so the three stand side by side without touching.
        bar.titleIcon = Themed.Image("TitleIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(126, -30).Size(34, 34).Under(root).Node.GetComponent<ThemedImage>();
        bar.playerNameText = GuildViews.Text(root, "PlayerNameText", 166, -30, 240, 40, TextRole.Heading);
        bar.guildPositionText = GuildViews.Text(root, "GuildPositionText", 410, -30, 150, 36, TextRole.Body);
        bar.guildPositionText.Color = UiTheme.Colors.GoldLight;
        bar.battlePowerText = GuildViews.Field(root, "BattlePowerText", Localization.Get("GuildInfoBarCondition", "戰力"), 126, -72, 260);
        bar.activeText = GuildViews.Field(root, "ActiveText", Localization.Get("GuildHallNewsActive", "活躍"), 126, -108, 260);
        bar.onlineStatusText = GuildViews.Text(root, "OnlineStatusText", 390, -108, 170, 32, TextRole.Secondary);
        // Between the position above and the online status below, clear of both.
        bar.manageButton = GuildViews.Button(root, "ManageButton", Localization.Get("GuildHallNewsManage", "管理"), ButtonStyle.Secondary, -60, -4, 96, 40, AnchorPreset.Right);
        bar.manageButton.dragScrollRect = true;
        return root;
    }
}
