/*
 * Shows one guild in a popup, lists its active members in a second popup, and sets which actions
 * the two guild bubbles offer. For the popups and the member bar, Build lays out the nodes and
 * stores the widgets in the component's fields, and Setup later writes values through them, with
 * null checks on the text widgets. The detail popup keeps the filtered members in memberList and
 * hands them to the list popup on a click; the scroll module then passes each one to a bar through
 * OnCellUpdate. GuildRules settles membership, power and button visibility, and these classes
 * display its answers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>One guild as a player considering it sees it: active members against the limit, their total power, the president and the join rule.</summary>
public sealed class GuildDetailPopup(IServiceProvider diContainer, UserGuildManager userGuildManager) : PopupContainer(diContainer), Game.Screens.Social.Chat.IGuildDetailPopup
{
    /// <summary>
    /// Build leaves this null, and the click handler then looks the template up by its injected id;
    /// a template set here is used instead.
    /// </summary>
    public UiTemplate? GuildMemberListPopup;
    public GuildIcon? guildIcon;
    public Text? guildName, guildLevel, guildDescription, guildMemberCount, guildPower, guildMasterName, joinRequest;
    public Image? guildMasterTitleIcon;
    public CommonButton? memberListButton;
    /// <summary>
    /// Starts empty and is replaced by each Fill, so a click before Setup opens a list without
    /// rows.
    /// </summary>
    public GuildMember[] memberList = [];

    public void Setup(GuildData data) => Fill(data.guildName, data.guildIcon, data.hallLevel, data.description, data.mightRule, data.members);

    public void Setup(SearchGuild data) => Fill(data.guildName, data.guildIcon, data.hallLevel, data.description, data.mightRule, data.members);

    /// <summary>
    /// Common body of both Setup overloads, which pass the same six fields from two record types,
    /// so a new line in the popup needs its value added to both calls.
    /// </summary>
    void Fill(string? name, int icon, int hallLevel, string? description, long mightRule, GuildMember[]? members)
    {
        // Filtered before the texts are written, because the member count and the guild power are
        // both taken from this array and so leave out the same people.
        memberList = GuildRules.Active(members);
        // The president is looked up in the full array, not in the filtered one, so the filter has
        // no say in who is named.
        var president = GuildRules.President(members);
        if (guildName != null) guildName.Value = RichText.Escape(name);
        if (guildLevel != null) guildLevel.Value = GuildScreens.Num(hallLevel);
        if (guildMasterName != null) guildMasterName.Value = RichText.Escape(president?.userData?.name);
        // The limit follows from the hall level: 12 active members in a hall whose level allows 30
        // read as 12/30.
        if (guildMemberCount != null) guildMemberCount.Value = $"{memberList.Length}/{userGuildManager.GetMemberLimitByLevel(hallLevel)}";
        if (guildPower != null) guildPower.Value = GuildScreens.Num(GetGuildPower(memberList));
        if (guildDescription != null) guildDescription.Value = RichText.Escape(description);
        if (joinRequest != null) joinRequest.Value = GuildScreens.Num(mightRule);
        guildIcon?.SetGuildIcon(icon);
        // Each step to the title may be null, and 0 is then passed; the call is made even so,
        // because the icon may still hold the title of the guild shown before.
        GuildScreens.Title(guildMasterTitleIcon, president?.userData?.profile?.titleLevel ?? 0);
    }

    /// <summary>
    /// Does no filtering of its own: Fill passes the active members, and another caller has to
    /// choose which members count.
    /// </summary>
    public static long GetGuildPower(IEnumerable<GuildMember> members) => GuildRules.Power(members);

    public void OnClickMemberListButton()
    {
        // Without a template from either source the click ends quietly and this popup stays as it
        // is.
        var template = GuildMemberListPopup ?? new ScreenOpener(_diContainer, uiManager).Template(InjectedObjectID.GuildMemberListPopup);
        if (template == null) return;
        var popup = uiManager.ShowPopup<GuildMemberListPopup>(template, moveBackgroundPopup: false);
        // The rows can only be filled once the popup exists. Its Setup copies the members into a
        // new list, so a later Fill here does not change a list that is already open.
        popup.Setup(memberList);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildDetailPopup>(ctx, nameof(GuildDetailPopup), 640, 820, Localization.Get("GuildDetailPopupTitle", "公會資訊"));
        popup.guildIcon = GuildIcon.Build(panel, 140);
        // With anchors and pivot all in the top left corner, the position below is the distance of
        // the icon's own corner from the panel's: 40 to the right and 70 down.
        popup.guildIcon.Node.AnchorMin = popup.guildIcon.Node.AnchorMax = popup.guildIcon.Node.Pivot = new Vector2(0, 1);
        popup.guildIcon.Node.AnchoredPosition = new Vector2(40, -70);
        popup.guildName = GuildViews.Text(panel, "GuildName", 200, -100, 400, 44, TextRole.Heading);
        popup.guildLevel = GuildViews.Field(panel, "GuildLevel", Localization.Get("GuildInfoBarLevel", "等級"), 200, -150, 400);
        popup.guildMasterTitleIcon = Themed.Image("GuildMasterTitleIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(284, -195).Size(34, 34).Under(panel).Node.GetComponent<ThemedImage>();
        popup.guildMasterName = GuildViews.Field(panel, "GuildMasterName", Localization.Get("GuildDetailPopupMaster", "會長"), 200, -195, 400);
        // The title icon spans 284 to 318 (its left edge plus 34), between the label and the name,
        // so the name is moved 40 to the right to make room for it.
        popup.guildMasterName.Node.AnchoredPosition += new Vector2(40, 0);
        popup.guildMemberCount = GuildViews.Field(panel, "GuildMemberCount", Localization.Get("GuildInfoBarMembers", "成員"), 40, -250, 560, 120);
        popup.guildPower = GuildViews.Field(panel, "GuildPower", Localization.Get("GuildDetailPopupPower", "總戰力"), 40, -295, 560, 120);
        popup.joinRequest = GuildViews.Field(panel, "JoinRequest", Localization.Get("GuildDetailPopupJoinRequest", "戰力要求"), 40, -340, 560, 120);
        // Keeps 130 free at the bottom for the member list button and 380 at the top for the rows,
        // the last of which is placed at 340.
        popup.guildDescription = PopupParts.BodyText(panel, "GuildDescription", 40, 130, 40, 380);
        popup.guildDescription.Wrap = true;
        popup.guildDescription.Alignment = TextAnchor.UpperLeft;
        popup.memberListButton = GuildViews.Button(panel, "MemberListButton", Localization.Get("GuildDetailPopupMemberList", "成員列表"), ButtonStyle.Secondary, 0, 60, 240, 66, AnchorPreset.Bottom);
        popup.memberListButton.onClick += popup.OnClickMemberListButton;
        return root;
    }
}

/// <summary>The active members of a guild shown in its detail.</summary>
public sealed class GuildMemberListPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const int VisibleCells = 7;
    /// <summary>
    /// Sizes both the list's cells and the root of each bar, which have to agree; the positions
    /// inside the bar are fixed numbers and do not follow a change made here.
    /// </summary>
    public static readonly Vector2 BarSize = new(600, 110);

    public UIScrollModule? memberScrollview;
    public UiTemplate? guildMemberBarPrefab;

    /// <summary>
    /// Needs the scroll view and the bar template that Build stores, and does nothing without them;
    /// an empty array gives a list without rows.
    /// </summary>
    public void Setup(GuildMember[] members)
    {
        if (memberScrollview == null || guildMemberBarPrefab == null) return;
        memberScrollview.SetData(VisibleCells, guildMemberBarPrefab, members.Select(m => (object?)m).ToList(), OnCellUpdate);
    }

    /// <summary>
    /// Runs for a cell whenever the scroll module binds it to an entry. It is static because the
    /// node and the member are all it needs, and data of another type leaves the cell untouched.
    /// </summary>
    public static void OnCellUpdate(Node go, object? data)
    {
        if (data is GuildMember member) go.GetComponent<GuildMemberListPopupMemberBar>()?.Setup(member);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildMemberListPopup>(ctx, nameof(GuildMemberListPopup), 680, 960, Localization.Get("GuildMemberListPopupTitle", "成員列表"));
        // Only the way to build a bar is stored here; bars are made when Setup hands this template
        // to the scroll view.
        popup.guildMemberBarPrefab = new UiTemplate(nameof(GuildMemberListPopupMemberBar), GuildMemberListPopupMemberBar.Build);
        popup.memberScrollview = GuildViews.List(ctx, panel, "MemberScrollview", new Vector2(620, 860), BarSize, -20);
        return root;
    }
}

/// <summary>A member of the detail's list: title, name, level, power and online text.</summary>
public sealed class GuildMemberListPopupMemberBar : Component
{
    public Image? titleIcon;
    public Text? nameText, levelText, powerText, onlineStatusText;
    public Color onlineColor = UiTheme.Colors.Positive, offlineColor = UiTheme.Colors.TextMuted;

    /// <summary>
    /// Name, level, power and title are written even when the profile is missing, with 0 for the
    /// numbers, so a recycled bar does not keep those of the member it showed before.
    /// </summary>
    public void Setup(GuildMember member)
    {
        var profile = member.userData?.profile;
        if (nameText != null) nameText.Value = RichText.Escape(member.userData?.name);
        if (levelText != null) levelText.Value = GuildScreens.Num(profile?.level ?? 0);
        if (powerText != null) powerText.Value = GuildScreens.Num(profile?.power ?? 0);
        GuildScreens.Title(titleIcon, profile?.titleLevel ?? 0);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildMemberListPopupMemberBar), GuildMemberListPopup.BarSize);
        var bar = root.AddComponent<GuildMemberListPopupMemberBar>();
        bar.titleIcon = Themed.Image("TitleIcon").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(50, 50).Under(root).Node.GetComponent<ThemedImage>();
        bar.nameText = GuildViews.Text(root, "NameText", 90, -32, 300, 40, TextRole.Heading);
        bar.levelText = GuildViews.Field(root, "LevelText", Localization.Get("GuildInfoBarLevel", "等級"), 90, -78, 240);
        // The level field runs from 90 to 330, where this one starts; 330 plus 260 ends at 590,
        // inside the bar's width of 600.
        bar.powerText = GuildViews.Field(root, "PowerText", Localization.Get("GuildInfoBarCondition", "戰力"), 330, -78, 260);
        bar.onlineStatusText = GuildViews.Text(root, "OnlineStatusText", 400, -32, 190, 34, TextRole.Secondary, TextAnchor.MiddleRight);
        return root;
    }
}

/// <summary>The guild-wide actions of the news page: disband for the president, quit for a vice president.</summary>
public sealed class GuildManageBubble : CommonBubblePopup
{
    public Node? disbandButton, quitButton;

    /// <summary>
    /// Both buttons are set on each call, to on or off, so a bubble opened again for another
    /// position keeps nothing from the last one.
    /// </summary>
    public void Setup(GuildPositionType userPositionType)
    {
        var (disband, quit) = GuildRules.ManageBubbleFor(userPositionType);
        disbandButton?.SetActive(disband);
        quitButton?.SetActive(quit);
    }
}

/// <summary>The actions on one member (its record is the bubble's data); which show depends on both positions.</summary>
public sealed class GuildMemberManageBubble(UIManager uiManager) : CommonBubblePopup
{
    public readonly UIManager uiManager = uiManager;
    public Node[] masterManageGroup = [];
    public CommonButton? assignPresidentButton, assignViceButton, demoteButton, kickButton;

    protected override void Start()
    {
        // Answers a tap on the assign button while it is disabled, the state Setup gives it
        // through AssignViceEnabled. If the button is null the whole chain is skipped; otherwise
        // the subscription ends with this bubble.
        assignViceButton?.OnClickDisableAction.Subscribe(_ => uiManager.ShowAlert(Localization.Get("GuildAssignViceReachedLimitAlert"), 2)).AddTo(this);
    }

    /// <summary>
    /// A null in the rules' answer means "leave this button as it is", while true and false show
    /// and hide it. With Kick null, for example, the kick button keeps its present state.
    /// </summary>
    public void Setup(GuildPositionType userPositionType, GuildPositionType targetPositionType, bool isReachedViceLimit)
    {
        var shown = GuildRules.MemberBubbleFor(userPositionType, targetPositionType, isReachedViceLimit);
        foreach (var node in masterManageGroup) node.SetActive(shown.MasterGroup);
        if (shown.AssignPresident is { } president) assignPresidentButton?.Node.SetActive(president);
        if (shown.AssignVice is { } vice) assignViceButton?.Node.SetActive(vice);
        // Being enabled is separate from being shown: AssignVice true with AssignViceEnabled false
        // gives a visible button that only explains, through the alert from Start, why it cannot
        // be used.
        if (shown.AssignViceEnabled is { } enabled) assignViceButton?.SetEnable(enabled);
        if (shown.Demote is { } demote) demoteButton?.Node.SetActive(demote);
        if (shown.Kick is { } kick) kickButton?.Node.SetActive(kick);
    }
}
