using System.Collections;
using System.Globalization;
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
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// Where a guild looks for members: players without a guild to invite, and the applicants with the joining rules.
/// One sub page at a time, made anew on each tab, so each tab loads its list whenever it shows.
/// </summary>
public sealed class GuildRecruitMainPage : PageContainer
{
    public enum GuildRecruitSubPage { Recruit = 0, Approve = 1 }

    public const float ContentWidth = 590;

    readonly IServiceProvider diContainer;
    readonly NodeSocket socket;

    public UiTemplate? guildRecruitSubPageRecruit, guildRecruitSubPageApprove;
    public GuildRecruitSubPage currPage;
    public TabBar? leftBar;
    public Node? pageContainer, recruitPage, approvePage, currPageGo;

    public GuildRecruitMainPage(IServiceProvider diContainer, UIManager uiManager, NodeSocket socket) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.socket = socket;
        guildRecruitSubPageRecruit = diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.GuildRecruitSubPageRecruit);
        guildRecruitSubPageApprove = diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.GuildRecruitSubPageApprove);
    }

    protected override void Start()
    {
        base.Start();
        // Every refusal of a guild request met while recruiting (an invite, an approval, a rule change) shows here, in
        // its own words; a failed connection is not a refusal and its text is not for players.
        socket.onRefused.Subscribe(r =>
        {
            if (r.system == "Guild" || r.EventName.StartsWith("Guild:", StringComparison.Ordinal))
                uiManager.ShowAlert(RequestAlert.Text(new RequestResult(r.EventName, RequestOutcome.Refused, r.error)), 2);
        }).AddTo(this);
        leftBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage((GuildRecruitSubPage)cell.index); }).AddTo(this);
    }

    public void Setup(GuildRecruitSubPage Page)
    {
        if (leftBar?.curTabbar == null) return;
        var cell = leftBar.cells.FirstOrDefault(c => c.index == (int)Page);
        if (cell != null) leftBar.curTabbar.Value = cell;
    }

    public void SwitchPage(GuildRecruitSubPage Page)
    {
        currPageGo?.Destroy();
        currPageGo = null;
        recruitPage = approvePage = null;
        if (pageContainer != null)
        {
            if (Page == GuildRecruitSubPage.Approve && guildRecruitSubPageApprove != null)
            {
                currPageGo = approvePage = guildRecruitSubPageApprove.Instantiate(diContainer, pageContainer);
                approvePage.GetComponent<GuildRecruitSubPageApprove>()?.Setup();
            }
            else if (Page == GuildRecruitSubPage.Recruit && guildRecruitSubPageRecruit != null)
                currPageGo = recruitPage = guildRecruitSubPageRecruit.Instantiate(diContainer, pageContainer);
        }
        currPage = Page;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildRecruitMainPage));
        var page = ctx.Add<GuildRecruitMainPage>(root);
        page.pageSignature = PageSignature.GuildRecruitMainPage;
        PageParts.Header(root, page, Localization.Get("GuildRecruitMainPageTitle", "公會招募"));
        var bar = TabBarTemplates.Build(root, "LeftBar",
            [Localization.Get("GuildRecruitMainPageTab_Recruit", "招募"), Localization.Get("GuildRecruitMainPageTab_Approve", "審核")],
            new Vector2(110, 100), vertical: true, spacing: 10);
        bar.Node.AnchorMin = bar.Node.AnchorMax = bar.Node.Pivot = new Vector2(0, 1);
        bar.Node.AnchoredPosition = new Vector2(4, -PageParts.HeaderHeight - 16);
        bar.Node.SizeDelta = new Vector2(110, 220);
        page.leftBar = bar;
        page.pageContainer = UI.Node("PageContainer").Fill().Stretch(120, 0, 0, PageParts.HeaderHeight).Under(root).Node;
        return root;
    }
}

/// <summary>
/// Up to ten players without a guild to invite, one by one or all at once, a new draw, and the recruiting post. A player
/// whose application to the guild waits is offered 同意 instead: inviting him would ask him again what he asked for.
/// </summary>
public sealed class GuildRecruitSubPageRecruit : Component
{
    public const int VisibleCells = 8;

    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    public readonly PlayerPrefsManager playerPrefsManager;
    readonly ScreenOpener _screens;

    public UiTemplate? guildRecruitBar;
    public UIScrollModule? scrollview;
    public CommonButton? recruitAllButton;
    /// <summary>
    /// The rows whose invitation waits to go: one is out at a time, as a reply names no invitee, so an invite-all
    /// sends row after row, each when the one before is answered.
    /// </summary>
    readonly List<GuildRecruitBar> _inviteQueue = new();
    GuildRecruitBar? _inviting;
    /// <summary>The guild's waiting applications by the applicant's id, and the players last drawn.</summary>
    Dictionary<string, GuildMember> _applications = new();
    List<object?> _shown = new();
    bool _askingApplications;

    readonly NodeSocket _socket;
    /// <summary>The row whose invitation went last: a refusal answers it, as one is out at a time.</summary>
    GuildRecruitBar? _lastSent;

    public GuildRecruitSubPageRecruit(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, PlayerPrefsManager playerPrefsManager,
        NodeSocket socket)
    {
        _socket = socket;
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        this.playerPrefsManager = playerPrefsManager;
        _screens = new ScreenOpener(services, uiManager);
        guildRecruitBar = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildRecruitBar);
    }

    public void Setup() { }

    protected override void Start()
    {
        userGuildManager.onGetWithoutGuildUsers.Subscribe(OnUsers).AddTo(this);
        // An invitation the guild sent before waits still: the row says so, as after its own invitation.
        _socket.onRefused.Subscribe(r =>
        {
            if (!r.Names(UserGuildManager.InviteUser) || r.error != AlreadyInvited || _lastSent?.user is not { } invitee) return;
            _lastSent.Invited(invitee, true, alert: false);
            ShowInviteAll();
        }).AddTo(this);
        userGuildManager.EmitGetWithoutGuildUsers();
        AskApplications();
    }

    /// <summary>Asks for the waiting applications (a manager's list), once while one ask is out.</summary>
    void AskApplications()
    {
        if (_askingApplications || !userGuildManager.IsUserCanManageGuild()) return;
        _askingApplications = true;
        userGuildManager.EmitGetGuildWaitUserList().Subscribe(list =>
        {
            _applications = list.Where(m => m.userId != null).GroupBy(m => m.userId!).ToDictionary(g => g.Key, g => g.First());
            if (_shown.Count > 0) scrollview?.UpdateData(_shown, OnCellUpdate, true, false);
        }, _ => _askingApplications = false).AddTo(this);
    }

    void OnUsers(List<UserProfile> users)
    {
        // An empty draw keeps the rows shown.
        if (users.Count == 0 || scrollview == null || guildRecruitBar == null) return;
        _inviteQueue.Clear();
        _shown = users.Select(u => (object?)u).ToList();
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(_shown, OnCellUpdate);
        else scrollview.SetData(VisibleCells, guildRecruitBar, _shown, OnCellUpdate);
    }

    public void OnCellUpdate(Node go, object? data)
    {
        if (data is UserProfile user && go.GetComponent<GuildRecruitBar>() is { } bar)
        {
            _inviteQueue.Remove(bar);
            bar.SetupRecruit(user, Invite, user.userId is { } id ? _applications.GetValueOrDefault(id) : null);
            ShowInviteAll();
        }
    }

    // 全部邀請 is live while a row is left to invite: with none, it looks switched off instead of doing nothing.
    void ShowInviteAll() => recruitAllButton?.SetEnable(Rows().Any(r => r.Invitable));

    IEnumerable<GuildRecruitBar> Rows() => scrollview?.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildRecruitBar>())
        .OfType<GuildRecruitBar>().Where(b => b.user != null) ?? [];

    /// <summary>Invites every row left to invite; an applicant's 同意 is his own tap.</summary>
    public void OnClickRecruitAllButton()
    {
        foreach (var row in Rows().Where(r => r.Invitable))
        {
            row.inviteButton!.SetEnable(false);
            Invite(row);
        }
        ShowInviteAll();
    }

    /// <summary>Queues the row's invitation (once while it waits) and sends the next one when none is out.</summary>
    public void Invite(GuildRecruitBar row)
    {
        if (row != _inviting && !_inviteQueue.Contains(row)) _inviteQueue.Add(row);
        SendNextInvite();
    }

    void SendNextInvite()
    {
        while (_inviting == null && _inviteQueue.Count > 0)
        {
            var next = _inviteQueue[0];
            _inviteQueue.RemoveAt(0);
            if (next.user?.userId is not { } id) continue;
            var invitee = next.user;
            _inviting = _lastSent = next;
            userGuildManager.EmitInviteUser(id).Subscribe(ok => { next.Invited(invitee, ok); ShowInviteAll(); }, _ =>
            {
                if (_inviting != next) return;
                _inviting = null;
                // The next one goes on the next frame: sent while the answer is handled, the answer would end its wait too.
                StartRoutine(NextFrame(SendNextInvite));
            }).AddTo(this);
        }
    }

    static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    public const string AlreadyInvited = "GuildInviteAlreadySent";

    public void OnClickRefreshButton()
    {
        userGuildManager.EmitGetWithoutGuildUsers();
        AskApplications();
    }

    public void OnClickPostRecruiltmentButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildPostRecruitmentPopup, n => ScreenSetup.Call<GuildPostRecruitmentPopup>(n, p => p.Setup(text =>
        {
            userGuildManager.EmitPostRecruitment(text);
            p.OnClose();
        }, "")));

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildRecruitSubPageRecruit)).Fill().Node;
        var page = ctx.Add<GuildRecruitSubPageRecruit>(root);
        page.scrollview = GuildViews.List(ctx, root, "Scrollview", new Vector2(GuildRecruitMainPage.ContentWidth, 960), GuildRecruitBar.Size, 50);
        var buttons = UI.Node("ButtonRow").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 24).Height(72).Under(root).Node;
        var refresh = GuildViews.Button(buttons, "RefreshButton", Localization.Get("GuildRecruitSubPageRecruitRefresh", "換一批"), ButtonStyle.Secondary, -195, 0, 180, 66);
        refresh.onClick += page.OnClickRefreshButton;
        var all = GuildViews.Button(buttons, "RecruitAllButton", Localization.Get("GuildRecruitSubPageRecruitAll", "全部邀請"), ButtonStyle.Primary, 0, 0, 180, 66);
        all.onClick += page.OnClickRecruitAllButton;
        page.recruitAllButton = all;
        var post = GuildViews.Button(buttons, "PostRecruitmentButton", Localization.Get("GuildRecruitSubPageRecruitPost", "發布招募"), ButtonStyle.Confirm, 195, 0, 180, 66);
        post.onClick += page.OnClickPostRecruiltmentButton;
        return root;
    }
}

/// <summary>The applicants, approved or rejected one by one, and the joining rules: automatic acceptance and the minimum power.</summary>
public sealed class GuildRecruitSubPageApprove : Component
{
    public const int VisibleCells = 7;

    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;

    public UiTemplate? guildRecruitBar;
    public UIScrollModule? scrollview;
    public CommonButton? recruitAllButton;
    public CommonCheckBox? autoAcceptCheckBox;
    public NumberSelectionField? powerLimitNumField;
    /// <summary>Sends the rounded minimum power; shown to managers while it differs from the guild's.</summary>
    public CommonButton? mightRuleConfirmButton;
    public Node? noApplicantGroup;
    public readonly Subject<GuildMember> approveMember = new(), rejectMember = new();
    public List<GuildMember> guildMemberList = new();

    public GuildRecruitSubPageApprove(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        guildRecruitBar = services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildRecruitBar);
    }

    GuildData? Guild => userGuildManager.currentGuildData.CurrentValue;

    public void Setup()
    {
        userGuildManager.EmitGetGuildWaitUserList().Subscribe(list =>
        {
            guildMemberList = list;
            ShowList();
        }).AddTo(this);
        autoAcceptCheckBox?.toggle?.SetIsOnWithoutNotify(Guild?.autoAccept ?? false);
        // A stored rule off the steps shows rounded; it is sent only by the confirm.
        powerLimitNumField?.Setup(GuildRecruitRules.RoundMightRule(Guild?.mightRule ?? 0), GuildRecruitRules.MightRuleMax, 0);
    }

    protected override void Start()
    {
        approveMember.Subscribe(m => Removed(m, "GuildApproveMemberSuccessAlert")).AddTo(this);
        rejectMember.Subscribe(m => Removed(m, "GuildRejectMemberSuccessAlert")).AddTo(this);
        autoAcceptCheckBox?.toggle?.OnValueChanged.Subscribe(OnAutoAccept).AddTo(this);
        powerLimitNumField?.inputField?.OnEndEdit.Subscribe(_ => RoundField()).AddTo(this);
        userGuildManager.currentGuildData.Subscribe(_ => ShowConfirm()).AddTo(this);
        userGuildManager.currentMemberData.Subscribe(_ => ShowConfirm()).AddTo(this);
        ShowConfirm();
    }

    void ShowList()
    {
        noApplicantGroup?.SetActive(guildMemberList.Count == 0);
        if (scrollview == null || guildRecruitBar == null) return;
        var data = guildMemberList.Select(m => (object?)m).ToList();
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(data, OnCellUpdate);
        else scrollview.SetData(VisibleCells, guildRecruitBar, data, OnCellUpdate);
    }

    public void OnCellUpdate(Node go, object? data)
    {
        if (data is GuildMember member) go.GetComponent<GuildRecruitBar>()?.SetupApprove(member, approveMember, rejectMember);
    }

    void Removed(GuildMember member, string alertKey)
    {
        uiManager.ShowAlert(Localization.Get(alertKey), 2);
        if (guildMemberList.FindIndex(m => m.guildMemberId == member.guildMemberId) is not (var i and >= 0)) return;
        guildMemberList = [.. guildMemberList];
        guildMemberList.RemoveAt(i);
        ShowList();
    }

    void OnAutoAccept(bool value)
    {
        if (Guild is not { } guild || value == guild.autoAccept) return;
        userGuildManager.EmitUpdateGuildAutoAccept(value).Subscribe(_ => uiManager.ShowAlert(Localization.Get("GuildAutoAcceptUpdateSuccess"), 2)).AddTo(this);
    }

    /// <summary>The typed power rounded to its step, written back into the field.</summary>
    long RoundField()
    {
        if (powerLimitNumField == null) return 0;
        var rounded = GuildRecruitRules.RoundMightRule(powerLimitNumField.inputValue.Value);
        powerLimitNumField.inputValue.Value = rounded;
        powerLimitNumField.inputField?.SetTextWithoutNotify(rounded.ToString(CultureInfo.InvariantCulture));
        ShowConfirm();
        return rounded;
    }

    void ShowConfirm() => mightRuleConfirmButton?.Node.SetActive(
        GuildRecruitRules.MightRuleConfirmShown(userGuildManager.IsUserCanManageGuild(), powerLimitNumField?.inputValue.Value ?? 0, Guild?.mightRule ?? 0));

    public void OnClickMightRuleConfirmButton()
    {
        var rounded = RoundField();
        if (Guild is not { } guild || rounded == guild.mightRule) return;
        mightRuleConfirmButton?.SetEnable(false);
        userGuildManager.EmitUpdateGuildMightRule(rounded).Subscribe(
            _ => uiManager.ShowAlert(Localization.Get("GuildMightRuleUpdateSuccess"), 2),
            _ =>
            {
                mightRuleConfirmButton?.SetEnable(true);
                ShowConfirm();
            }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        approveMember.Dispose();
        rejectMember.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(GuildRecruitSubPageApprove)).Fill().Node;
        var page = ctx.Add<GuildRecruitSubPageApprove>(root);
        var rules = Themed.Panel("RulePanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -10).Height(190).InsetX(6, 10).Under(root).Node;

        var toggle = CommonSelectionPopup.BuildToggle(ctx);
        toggle.Name = "AutoAcceptCheckBox";
        toggle.SetParent(rules);
        toggle.AnchorMin = toggle.AnchorMax = toggle.Pivot = new Vector2(0, 1);
        toggle.AnchoredPosition = new Vector2(20, -16);
        toggle.GetComponentInChildren<Text>()!.Value = Localization.Get("GuildRecruitSubPageApproveAutoAccept", "自動同意加入申請");
        var check = toggle.AddComponent<CommonCheckBox>();
        check.toggle = toggle.GetComponent<Toggle>();
        page.autoAcceptCheckBox = check;

        var caption = GuildViews.Text(rules, "PowerLimitCaption", 20, -110, 170, 40, TextRole.Secondary);
        caption.Value = Localization.Get("GuildRecruitSubPageApprovePowerLimit", "最低戰力");
        // The input's pivot is its top: its middle on the caption's line.
        var input = GuildViews.Input(rules, "PowerLimitInput", "0", 8, -20, -82, 190, 56);
        input.TextComponent!.Alignment = TextAnchor.MiddleCenter;
        input.TextComponent.Color = UiTheme.Colors.GoldLight;
        var field = input.Node.AddComponent<NumberSelectionField>();
        field.inputField = input;
        page.powerLimitNumField = field;
        var confirm = GuildViews.Button(rules, "MightRuleConfirmButton", Localization.Get("GuildRecruitSubPageApproveConfirm", "確認"), ButtonStyle.Confirm, -80, -110, 130, 56, AnchorPreset.TopRight);
        confirm.Node.SetActive(false);
        confirm.onClick += page.OnClickMightRuleConfirmButton;
        page.mightRuleConfirmButton = confirm;
        var hint = GuildViews.Text(rules, "PowerLimitHint", 20, -162, 520, 30, TextRole.Caption);
        hint.Value = Localization.Get("GuildRecruitSubPageApprovePowerStep", "以一萬為單位");

        page.scrollview = GuildViews.List(ctx, root, "Scrollview", new Vector2(GuildRecruitMainPage.ContentWidth, 960), GuildRecruitBar.Size, -105);
        page.noApplicantGroup = GuildViews.Empty(root, "NoApplicantGroup", Localization.Get("GuildRecruitSubPageApproveEmpty", "目前沒有加入申請"), -105);
        return root;
    }
}

/// <summary>A player of either tab: an invitee with the invite button, or an applicant with reject and accept.</summary>
public sealed class GuildRecruitBar : Component
{
    public static readonly Vector2 Size = new(570, 120);

    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;

    public Image? titleIcon;
    public Text? nameText, levelText, powerText, statusText;
    public Node? recruitGroup, approveGroup;
    public CommonButton? inviteButton, rejectButton, acceptButton;
    public GuildMember? member;
    public UserProfile? user;
    public Subject<GuildMember>? approveMember, rejectMember;
    public readonly Subject<UserProfile> inviteMember = new();
    Action<GuildRecruitBar>? _invite;
    IDisposable? _answer;

    public GuildRecruitBar(UIManager uiManager, UserGuildManager userGuildManager)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
    }

    /// <summary>
    /// An invitee; its invite button hands the row to <paramref name="invite"/>, which sends it in turn. With the player's
    /// waiting <paramref name="application"/> the button is 同意 and accepts it.
    /// </summary>
    public void SetupRecruit(UserProfile user, Action<GuildRecruitBar> invite, GuildMember? application = null)
    {
        this.user = user;
        member = application;
        _invite = invite;
        _answer?.Dispose();
        GuildScreens.Title(titleIcon, user.titleLevel);
        Show(string.IsNullOrEmpty(user.name) ? user.userId : user.name, GuildScreens.Num(user.level), GuildScreens.Num(user.power));
        recruitGroup?.SetActive(true);
        approveGroup?.SetActive(false);
        inviteButton?.SetEnable(true);
        if (inviteButton?.buttonText is { } label)
            label.Value = application != null ? Localization.Get(AcceptKey, "同意") : Localization.Get("GuildRecruitBarInvite", "邀請");
    }

    /// <summary>A recruit row whose invitation is still to send: not an applicant's, not sent.</summary>
    public bool Invitable => user != null && member == null && inviteButton is { isDisabled: false };

    public void SetupApprove(GuildMember data, Subject<GuildMember> approveMember, Subject<GuildMember> rejectMember)
    {
        member = data;
        user = null;
        this.approveMember = approveMember;
        this.rejectMember = rejectMember;
        _answer?.Dispose();
        var profile = data.userData?.profile;
        GuildScreens.Title(titleIcon, profile?.titleLevel ?? 0);
        Show(data.userData?.name ?? data.userId, profile != null ? GuildScreens.Num(profile.level) : "??", profile != null ? GuildScreens.Num(profile.power) : "??");
        recruitGroup?.SetActive(false);
        approveGroup?.SetActive(true);
    }

    void Show(string? name, string level, string power)
    {
        if (nameText != null) nameText.Value = RichText.Escape(name);
        if (levelText != null) levelText.Value = level;
        if (powerText != null) powerText.Value = power;
    }

    public const string InvitedKey = "GuildRecruitBarInvited", AcceptKey = "GuildRecruitBarAccept", JoinedKey = "GuildRecruitBarJoined";

    public void OnClickInviteButton()
    {
        if (inviteButton is { isDisabled: true } || user == null) return;
        if (member == null)
        {
            _invite?.Invoke(this);
            return;
        }
        inviteButton?.SetEnable(false);
        Answer(userGuildManager.EmitAcceptMember, _ =>
        {
            uiManager.ShowAlert(Localization.Get("GuildApproveMemberSuccessAlert"), 2);
            if (inviteButton?.buttonText is { } label) label.Value = Localization.Get(JoinedKey, "已加入");
        }, () => inviteButton?.SetEnable(true));
    }

    /// <summary>
    /// The answer to the invitation of <paramref name="invitee"/> (without its alert for one sent before); a row bound to
    /// another player since ignores it.
    /// </summary>
    public void Invited(UserProfile invitee, bool ok, bool alert = true)
    {
        if (!ok || user != invitee || Node.IsDestroyed) return;
        if (alert) uiManager.ShowAlert(Localization.Get("GuildInviteMemberSuccessAlert"), 2);
        inviteButton?.SetEnable(false);
        // The row says the invitation went: it waits for the player's answer, which nothing tells the guild.
        if (inviteButton?.buttonText is { } label) label.Value = Localization.Get(InvitedKey, "已邀請");
        inviteMember.OnNext(invitee);
    }

    public void OnClickApproveButton() => Answer(userGuildManager.EmitAcceptMember, m => approveMember?.OnNext(m));

    public void OnClickRejectButton() => Answer(userGuildManager.EmitRejectMember, m => rejectMember?.OnNext(m));

    /// <summary>Answers the row's application; <paramref name="failed"/> runs on a refusal or a false answer while the row still holds it.</summary>
    void Answer(Func<string, Observable<bool>> send, Action<GuildMember> done, Action? failed = null)
    {
        if (member is not { guildMemberId: { } id } applicant) return;
        _answer?.Dispose();
        var answered = false;
        _answer = send(id).Subscribe(ok =>
        {
            answered = true;
            if (member != applicant) return;
            if (ok) done(applicant);
            else failed?.Invoke();
        }, _ => { if (!answered && member == applicant) failed?.Invoke(); }).AddTo(this);
    }

    protected override void OnDestroy()
    {
        inviteMember.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildRecruitBar), Size);
        var bar = ctx.Add<GuildRecruitBar>(root);
        bar.titleIcon = Themed.Image("TitleIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(16, -32).Size(34, 34).Active(false).Under(root).Node.GetComponent<ThemedImage>();
        bar.nameText = GuildViews.Text(root, "NameText", 56, -32, 260, 40, TextRole.Heading);
        bar.levelText = GuildViews.Field(root, "LevelText", Localization.Get("GuildInfoBarLevel", "等級"), 16, -80, 150, 64);
        bar.powerText = GuildViews.Field(root, "PowerText", Localization.Get("GuildInfoBarCondition", "戰力"), 160, -80, 180, 64);
        bar.statusText = GuildViews.Text(root, "StatusText", 330, -32, 100, 36, TextRole.Secondary);
        var recruit = UI.Node("RecruitGroup").Fill().Under(root).Node;
        bar.recruitGroup = recruit;
        bar.inviteButton = GuildViews.Button(recruit, "InviteButton", Localization.Get("GuildRecruitBarInvite", "邀請"), ButtonStyle.Confirm, -80, 0, 130, 60, AnchorPreset.Right);
        bar.inviteButton.dragScrollRect = true;
        bar.inviteButton.onClick += bar.OnClickInviteButton;
        var approve = UI.Node("ApproveGroup").Fill().Active(false).Under(root).Node;
        bar.approveGroup = approve;
        bar.rejectButton = GuildViews.Button(approve, "RejectButton", Localization.Get("GuildInvitePopupReject", "拒絕"), ButtonStyle.Danger, -170, 0, 100, 56, AnchorPreset.Right);
        bar.rejectButton.dragScrollRect = true;
        bar.rejectButton.onClick += bar.OnClickRejectButton;
        bar.acceptButton = GuildViews.Button(approve, "AcceptButton", Localization.Get("GuildInvitePopupAccept", "接受"), ButtonStyle.Confirm, -60, 0, 100, 56, AnchorPreset.Right);
        bar.acceptButton.dragScrollRect = true;
        bar.acceptButton.onClick += bar.OnClickApproveButton;
        return root;
    }
}
