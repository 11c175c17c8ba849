/*
 * Shows the guild invitations a player holds and sends the answer to each. On start the popup
 * subscribes to the manager's invitation list and then asks for a fresh one; each published list
 * goes through Setup and Show into the scroll list, whose cell callback fills a row and wires its
 * two buttons. Both answers go out through the request watch and name the invitation by its
 * guildMemberId. An accepted reject drops the entry locally, while a successful accept leaves for
 * the guild's main page. The static Build methods make the node trees and fill the fields the
 * instance code reads.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>The guilds that invited the player: accept one (and join it) or reject any.</summary>
public sealed class GuildInvitePopup : PopupContainer
{
    public const int VisibleCells = 5;
    public static readonly Vector2 BarSize = new(600, 130);

    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;
    readonly GuildRequestWatch _requests;

    public UiTemplate? guildInviteBarPrefab;
    public UIScrollModule? guildInviteBarScrollview;
    public Node? titleBar, noInviteGroup;
    /// <summary>
    /// The list on show. It is replaced rather than edited in place, so a reject here leaves the
    /// list object received from the manager unchanged.
    /// </summary>
    public List<GuildMember> invitations = new();

    public GuildInvitePopup(IServiceProvider diContainer, UserGuildManager userGuildManager, PendingRequests pending) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(diContainer, uiManager);
        _requests = new GuildRequestWatch(pending, uiManager, () => Node);
    }

    protected override void Start()
    {
        base.Start();
        _requests.AddTo(this);
        // The invitations known, then the server's: nothing tells the client of a new one, so the popup asks.
        userGuildManager.guildInvitations.Subscribe(Setup).AddTo(this);
        userGuildManager.CheckInvitations();
    }

    /// <summary>
    /// A published list replaces the shown one and scrolls back to the start; a reject calls Show
    /// alone and does not reset the position.
    /// </summary>
    public void Setup(List<GuildMember> guildList)
    {
        invitations = guildList;
        Show();
        guildInviteBarScrollview?.ResetScrollViewPosition();
    }

    void Show()
    {
        titleBar?.SetActive(invitations.Count > 0);
        noInviteGroup?.SetActive(invitations.Count == 0);
        if (guildInviteBarScrollview == null || guildInviteBarPrefab == null) return;
        var data = invitations.Select(m => (object?)m).ToList();
        // While the scroll list has no cells, it needs the cell count and the template; afterwards
        // only the data and the callback are passed.
        if (guildInviteBarScrollview.objectList.Count == 0) guildInviteBarScrollview.SetData(VisibleCells, guildInviteBarPrefab, data, OnCellUpdate);
        else guildInviteBarScrollview.UpdateData(data, OnCellUpdate);
    }

    public void OnCellUpdate(Node go, object? data)
    {
        if (data is not GuildMember member || go.GetComponent<GuildInviteBar>() is not { } bar) return;
        bar.Setup(member);
        // The same node can be filled more than once. Without the clearing, handlers would pile up
        // and one click would send several requests.
        bar.rejectButton?.RemoveAllListeners();
        if (bar.rejectButton != null) bar.rejectButton.onClick += () => RejectInvite(bar);
        bar.acceptButton?.RemoveAllListeners();
        if (bar.acceptButton != null) bar.acceptButton.onClick += () => AcceptInvite(bar);
    }

    public void RejectInvite(GuildInviteBar bar)
    {
        // The id is taken before sending, so the filter below removes the invitation that was
        // clicked even if the row has been refilled by the time the answer comes.
        if (bar.data?.guildMemberId is not { } id) return;
        _requests.Send(UserGuildManager.RejectInvite, () => userGuildManager.EmitRejectInvite(id).Subscribe(ok =>
        {
            // A refused reject keeps the invitation in the list, ready for another try.
            if (!ok) return;
            invitations = invitations.Where(m => m.guildMemberId != id).ToList();
            Show();
        }).AddTo(this));
    }

    public void AcceptInvite(GuildInviteBar bar)
    {
        if (bar.data?.guildMemberId is not { } id) return;
        _requests.Send(UserGuildManager.AccpetInvite, () => userGuildManager.EmitAcceptInvite(id).Subscribe(ok =>
        {
            // Nothing is taken out of the list here, because OpenJoined closes the popups.
            if (ok) GuildScreens.OpenJoined(_screens, uiManager);
        }).AddTo(this));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildInvitePopup>(ctx, nameof(GuildInvitePopup), 660, 860, Localization.Get("GuildInvitePopupTitle", "公會邀請"));
        popup.guildInviteBarPrefab = new UiTemplate(nameof(GuildInviteBar), GuildInviteBar.Build);
        var title = Themed.Panel("TitleBar", PanelStyle.Inset).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -50).Size(600, 44).Under(panel).Node;
        Themed.Label("Text", Localization.Get("GuildInvitePopupList", "邀請你加入的公會"), TextRole.Secondary).Fill().Under(title);
        popup.titleBar = title;
        popup.noInviteGroup = GuildViews.Empty(panel, "NoInviteGroup", Localization.Get("GuildInvitePopupNoInvite", "目前沒有公會邀請"));
        popup.guildInviteBarScrollview = GuildViews.List(ctx, panel, "GuildInviteBarScrollview", new Vector2(620, 700), BarSize, -40);
        return root;
    }
}

/// <summary>One invitation: the inviting guild's emblem, name and level, reject and accept.</summary>
public sealed class GuildInviteBar : Component
{
    public Image? guildIcon;
    public Text? guildName, guildLevel;
    public CommonButton? rejectButton, acceptButton;
    /// <summary>
    /// The invitation last put in this row; the click handlers read their id from it, and do
    /// nothing while it is null.
    /// </summary>
    public GuildMember? data;

    public void Setup(GuildMember member)
    {
        data = member;
        // An invitation without guild data passes -1 as its emblem and shows level 0.
        GuildIcon.Show(member.guildData?.guildIcon ?? -1, guildIcon);
        if (guildName != null) guildName.Value = RichText.Escape(member.guildData?.guildName);
        if (guildLevel != null) guildLevel.Value = GuildScreens.Num(member.guildData?.hallLevel ?? 0);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = GuildViews.Row(nameof(GuildInviteBar), GuildInvitePopup.BarSize);
        var bar = root.AddComponent<GuildInviteBar>();
        bar.guildIcon = Themed.Image("GuildIcon", ArtCatalog.GuildEmblemPlaceholder).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, 0).Size(100, 100).Under(root).Node.GetComponent<ThemedImage>();
        bar.guildName = GuildViews.Text(root, "GuildName", 130, -40, 250, 40, TextRole.Heading);
        bar.guildLevel = GuildViews.Field(root, "GuildLevel", Localization.Get("GuildInfoBarLevel", "等級"), 130, -88, 250);
        // The two buttons sit 120 apart and are 110 wide, which leaves a gap of 10.
        bar.rejectButton = GuildViews.Button(root, "RejectButton", Localization.Get("GuildInvitePopupReject", "拒絕"), ButtonStyle.Danger, -190, 0, 110, 56, AnchorPreset.Right);
        bar.acceptButton = GuildViews.Button(root, "AcceptButton", Localization.Get("GuildInvitePopupAccept", "接受"), ButtonStyle.Confirm, -70, 0, 110, 56, AnchorPreset.Right);
        return root;
    }
}
