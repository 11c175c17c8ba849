using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Net;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Social.Chat;

/// <summary>One row of the chat list: the date line and one of three layouts (another player, oneself, a system line).</summary>
public sealed class ChatOverlayMessageCell : Component
{
    public const float RowWidth = 620;

    public ChatOverlayMessageCellUnit[] units = new ChatOverlayMessageCellUnit[3];
    public Text? dateText;
    public Node? dateGameObject;

    /// <summary>The record the row shows; rows are re-bound only when it changes.</summary>
    public ChatRecord? record { get; private set; }
    public int shownUnit { get; private set; } = -1;

    public void Setup(ChatRecord chatRecord, UserProfileLite? userProfile, bool isSelf, Art? sprite, UserProfileLite? referenceUserProfile)
    {
        record = chatRecord;
        shownUnit = chatRecord.chatMessageContentType == ChatMessageContentType.CUSTOM && !chatRecord.IsCustomContentTypeUsingPlayerBubble() ? 2 : isSelf ? 1 : 0;
        // Each part is switched once, to its new state: a part switched off and on again wakes its whole subtree.
        for (var i = 0; i < units.Length; i++) units[i].Node.SetActive(i == shownUnit);
        var shown = units[shownUnit];
        shown.Setup(chatRecord, userProfile, sprite, referenceUserProfile);
        var dateHeight = 0f;
        if (dateGameObject != null)
        {
            dateGameObject.SetActive(chatRecord.ui_ShowDate);
            if (chatRecord.ui_ShowDate && dateText != null)
            {
                dateText.Value = ChatManager.ToDisplayTime(chatRecord.createTime).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                dateHeight = dateGameObject.SizeDelta.Y;
            }
        }
        shown.Node.AnchoredPosition = new Vector2(0, -dateHeight);
        Node.SizeDelta = new Vector2(RowWidth, dateHeight + shown.Height);
        Node.InvalidateDrawing(); // the row's kept picture does not see the arts (portrait, sticker) set above
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node("ChatOverlayMessageCell").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(RowWidth, 120);
        // A row stands still while the list scrolls it: it is drawn from one picture until it is bound again.
        root.AddComponent<BufferedContainer>();
        var cell = root.AddComponent<ChatOverlayMessageCell>();
        var date = UI.Node("DateGroup").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(36).Under(root).Node;
        cell.dateGameObject = date;
        Themed.Panel("DatePlate", PanelStyle.Inset).Anchor(AnchorPreset.Center).Size(180, 28).Under(date);
        cell.dateText = Themed.Label("DateText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Size(180, 28).Under(date).Node.GetComponent<Text>();
        for (var i = 0; i < 3; i++) cell.units[i] = ChatOverlayMessageCellUnit.Build(ctx, root, i);
        return root;
    }
}

/// <summary>One layout of a chat row: icon, name and time, and the bubble with its text, sticker or quote.</summary>
public sealed class ChatOverlayMessageCellUnit : Component
{
    /// <summary>Bubble texts grow with their text up to this width, then wrap.</summary>
    public const float MaxTextWidth = 350;
    const float Pad = 14, IconSize = 80, NameHeight = 30, StickerSize = 120, QuoteStickerSize = 60;

    public ChatOverlayMessageCellPointerClickHandler? clickHandler;
    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Text? nameText, messageText, referenceText;
    public ThemedImage? sticker, referenceSticker;
    public Node? stickerGameObject, referenceStickerGameObject;
    public Node? bubble;
    /// <summary>The bubble's button: the overlay binds it to the message menu.</summary>
    public CommonButton? bubbleButton;
    public int kind;

    public float Height { get; private set; }

    bool _linked;
    // The line with its links, and as plain text: a link that leads nowhere now does not look like one.
    string _linkedText = "", _plainText = "";
    IReadOnlyList<string> _links = [];

    /// <summary>
    /// The line takes a tap only while one of its links leads somewhere (a position call while its event map is
    /// open, an invite while the lobby is not): a tap that could do nothing is not offered, nor drawn as a link.
    /// </summary>
    public void RefreshLinkTap()
    {
        if (clickHandler == null) return;
        var leads = _linked && clickHandler.LeadsAny(_links);
        if (clickHandler.Enabled != leads) clickHandler.Enabled = leads;
        // The tap reaches the handler only where the text itself is hit; over the bubble it would stop at the bubble.
        if (messageText != null && messageText.RaycastTarget != leads) messageText.RaycastTarget = leads;
        if (_linked && messageText != null && messageText.Value != (leads ? _linkedText : _plainText)) messageText.Value = leads ? _linkedText : _plainText;
    }

    public void Setup(ChatRecord chatRecord, UserProfileLite? userProfile, Art? sprite, UserProfileLite? referenceUserProfile)
    {
        _linked = false;
        if (clickHandler != null)
        {
            clickHandler.Enabled = false;
            clickHandler.record = chatRecord;
        }
        if (messageText != null) messageText.RaycastTarget = false;
        var type = chatRecord.chatMessageContentType;
        var quotesSticker = type == ChatMessageContentType.REFERENCE && !string.IsNullOrEmpty(chatRecord.chatReferenceContent?.referenceSticker);
        Show(messageText, type is not (ChatMessageContentType.STICKER or ChatMessageContentType.INVITE or ChatMessageContentType.SYSTEM or ChatMessageContentType.TOP_ANNOUNCEMENT));
        Show(referenceText, type == ChatMessageContentType.REFERENCE && !quotesSticker);
        stickerGameObject?.SetActive(type == ChatMessageContentType.STICKER);
        referenceStickerGameObject?.SetActive(quotesSticker);
        // Only a message the menu acts on (copy, quote, private chat) takes a tap on its bubble; a system line's bubble is no control.
        if (bubbleButton != null) bubbleButton.Enabled = ChatOverlay.HasMessageMenu(type);
        if (type == ChatMessageContentType.CUSTOM)
        {
            SetMessage(chatRecord.message);
            _links = messageText?.Layout.Links.ToList() ?? [];
            _linked = _links.Count > 0;
            _linkedText = messageText?.Value ?? "";
            _plainText = ChatRules.WithoutLinks(_linkedText);
            RefreshLinkTap();
        }
        else switch (type)
        {
            case ChatMessageContentType.STICKER:
                if (sticker != null) sticker.Art = sprite ?? ArtCatalog.EmptySlot;
                break;
            case ChatMessageContentType.REFERENCE:
            {
                var quote = chatRecord.chatReferenceContent;
                var message = chatRecord.message;
                var quotedName = RichText.Escape(referenceUserProfile?.name);
                SetMessage(ReferenceEquals(userProfile, referenceUserProfile) && userProfile != null
                    ? message
                    : Localization.Format("ChatOverlay_Ref_Msg_Msg", quotedName, message));
                if (!quotesSticker)
                {
                    if (referenceText != null)
                    {
                        referenceText.Value = Localization.Format("ChatOverlay_Ref_Msg_Ref", quotedName, ChatText.Sanitize(quote?.referenceMessage));
                        UpdateTextWidth(referenceText);
                    }
                }
                else if (referenceSticker != null) referenceSticker.Art = sprite ?? ArtCatalog.EmptySlot;
                break;
            }
            case ChatMessageContentType.INVITE or ChatMessageContentType.SYSTEM or ChatMessageContentType.TOP_ANNOUNCEMENT:
                break;
            default:
                SetMessage(chatRecord.message);
                break;
        }
        if (userProfile != null && playerIcon != null)
        {
            if (nameText != null)
                nameText.Value = RichText.Escape(userProfile.name) + "  [" + ChatManager.ToDisplayTime(chatRecord.createTime).ToString("HH:mm", CultureInfo.InvariantCulture) + "]";
            playerTitleIcon?.SetTitle(userProfile.titleLevel);
            playerIcon.Setup(userProfile);
            playerIcon.SetOnClickOpenUserProfilePopup(true);
        }
        else
        {
            playerTitleIcon?.SetTitle(0);
            if (nameText != null && playerIcon != null) nameText.Value = "";
        }
        Arrange();
    }

    void SetMessage(string text)
    {
        if (messageText == null) return;
        messageText.Value = text;
        UpdateTextWidth(messageText);
    }

    static void Show(Text? text, bool shown) => text?.Node.SetActive(shown);

    /// <summary>A text as wide as it reads, up to <see cref="MaxTextWidth"/>; wider ones wrap at that width.</summary>
    public static void UpdateTextWidth(Text text)
    {
        var width = MathF.Min(MathF.Ceiling(text.PreferredWidth) + 2, MaxTextWidth);
        text.Node.SizeDelta = new Vector2(width, text.Node.SizeDelta.Y);
        text.Node.SizeDelta = new Vector2(width, MathF.Ceiling(text.PreferredHeight));
    }

    // Places the parts in the bubble and sizes bubble and unit; the system line is centred across the row.
    void Arrange()
    {
        if (bubble == null) return;
        float w = 0, h = 0;
        var parts = new List<Node>();
        if (referenceText is { } quote && quote.Node.ActiveSelf) parts.Add(quote.Node);
        if (referenceStickerGameObject is { ActiveSelf: true } rs) parts.Add(rs);
        if (messageText is { } message && message.Node.ActiveSelf) parts.Add(message.Node);
        if (stickerGameObject is { ActiveSelf: true } st) parts.Add(st);
        foreach (var part in parts)
        {
            part.AnchorMin = part.AnchorMax = new Vector2(kind == 1 ? 1 : 0, 1);
            part.Pivot = new Vector2(kind == 1 ? 1 : 0, 1);
            part.AnchoredPosition = new Vector2(kind == 1 ? -Pad : Pad, -(Pad + h));
            h += part.SizeDelta.Y + 6;
            w = MathF.Max(w, part.SizeDelta.X);
        }
        var size = new Vector2(w + 2 * Pad, MathF.Max(h - 6, 20) + 2 * Pad);
        if (kind == 2)
        {
            size = new Vector2(MathF.Max(size.X, 200), size.Y);
            bubble.SizeDelta = size;
            foreach (var part in parts)
            {
                part.AnchorMin = part.AnchorMax = new Vector2(0.5f, 1);
                part.Pivot = new Vector2(0.5f, 1);
                part.AnchoredPosition = new Vector2(0, part.AnchoredPosition.Y);
            }
            Height = size.Y + 10;
        }
        else
        {
            bubble.SizeDelta = size;
            Height = MathF.Max(IconSize, NameHeight + size.Y) + 12;
        }
        Node.SizeDelta = new Vector2(ChatOverlayMessageCell.RowWidth, Height);
    }

    public static ChatOverlayMessageCellUnit Build(TemplateContext ctx, Node row, int kind)
    {
        var names = new[] { "OtherUnit", "SelfUnit", "SystemUnit" };
        Node root = UI.Node(names[kind]).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(ChatOverlayMessageCell.RowWidth, 120).Under(row);
        var unit = root.AddComponent<ChatOverlayMessageCellUnit>();
        unit.kind = kind;
        var self = kind == 1;
        var system = kind == 2;
        if (!system)
        {
            unit.playerIcon = PlayerIcon.Build(ctx, root, IconSize);
            var icon = unit.playerIcon.Node;
            icon.AnchorMin = icon.AnchorMax = new Vector2(self ? 1 : 0, 1);
            icon.Pivot = new Vector2(self ? 1 : 0, 1);
            icon.AnchoredPosition = new Vector2(self ? -8 : 8, -4);
            unit.playerTitleIcon = PlayerTitleIcon.Build(root, 28);
            var title = unit.playerTitleIcon.Node;
            title.AnchorMin = title.AnchorMax = new Vector2(self ? 1 : 0, 1);
            title.Pivot = new Vector2(self ? 1 : 0, 1);
            title.AnchoredPosition = new Vector2(self ? -(IconSize + 16) : IconSize + 16, -4);
            unit.nameText = Themed.Label("NameText", "", TextRole.Secondary, self ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft)
                .Anchor(self ? AnchorPreset.TopRight : AnchorPreset.TopLeft).Pivot(self ? 1 : 0, 1).Pos(self ? -(IconSize + 50) : IconSize + 50, -4).Size(360, 28).Under(root).Node.GetComponent<Text>();
            unit.nameText!.RichText = false;
        }
        var bubbleColor = system ? new Color(20, 28, 44, 200) : self ? Color.Hex("#2F6B4F") : Color.Hex("#2E3A55");
        var bubble = Themed.Image("Bubble", new PanelArt(new ShapeStyle
            {
                Top = UiTheme.Colors.Lighter(bubbleColor, 0.08f), Bottom = bubbleColor, Radius = 14,
                Edge = UiTheme.Colors.Lighter(bubbleColor, 0.3f), EdgeWidth = 2,
            }))
            .Anchor(system ? AnchorPreset.Top : self ? AnchorPreset.TopRight : AnchorPreset.TopLeft).Pivot(system ? 0.5f : self ? 1 : 0, 1)
            .Pos(system ? 0 : self ? -(IconSize + 16) : IconSize + 16, system ? -4 : -(NameHeight + 4)).Size(200, 60).Under(root).Node;
        bubble.GetComponent<ThemedImage>()!.RaycastTarget = true;
        unit.bubble = bubble;
        unit.bubbleButton = bubble.AddComponent(new CommonButton { scaler = false, dragScrollRect = true });
        // The quoted line is muted in the bubble's own hue, light enough to read on the green bubble too.
        unit.referenceText = Line(bubble, "ReferenceText", UiTheme.Colors.Lighter(bubbleColor with { A = 255 }, 0.7f));
        unit.messageText = Line(bubble, "MessageText", system ? UiTheme.Colors.GoldLight : UiTheme.Colors.Text);
        unit.clickHandler = ctx.Add<ChatOverlayMessageCellPointerClickHandler>(unit.messageText.Node);
        unit.clickHandler.messageText = unit.messageText;
        unit.clickHandler.Enabled = false;
        unit.stickerGameObject = UI.Node("StickerGroup").Size(StickerSize, StickerSize).Active(false).Under(bubble).Node;
        unit.sticker = Themed.Image("Sticker").Fill().Under(unit.stickerGameObject).Node.GetComponent<ThemedImage>();
        unit.referenceStickerGameObject = UI.Node("ReferenceStickerGroup").Size(QuoteStickerSize, QuoteStickerSize).Active(false).Under(bubble).Node;
        unit.referenceSticker = Themed.Image("ReferenceSticker").Fill().Under(unit.referenceStickerGameObject).Node.GetComponent<ThemedImage>();
        root.SetActive(false);
        return unit;
    }

    static Text Line(Node bubble, string name, Color color)
    {
        var text = Themed.Label(name, "", TextRole.Body, TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Size(MaxTextWidth, 30).Under(bubble).Node.GetComponent<Text>()!;
        text.Color = color;
        text.FontSize = 24;
        text.Wrap = true;
        text.RichText = true;
        text.RaycastTarget = false;
        return text;
    }
}

/// <summary>
/// Follows a tapped link of a chat line: finds the link under the pointer among the text's glyphs, checks its id
/// again, and acts: walk on an open event map, join an invited team (confirmed), show a recruiting guild, load a
/// shared replay.
/// </summary>
public sealed class ChatOverlayMessageCellPointerClickHandler : Component, IPointerClickHandler
{
    readonly IServiceProvider _services;
    readonly UIManager uiManager;
    readonly MultiBossManager? multiBossManager;
    readonly UserGuildManager? userGuildManager;
    readonly GlobalArenaManager? globalArenaManager;
    readonly PendingRequests? pendingRequests;
    readonly ScreenOpener _screens;

    readonly GameAccountManager? gameAccountManager;
    readonly Game.Screens.Modes.MultiBoss.MultiBossJoining? joining;

    public ChatOverlayMessageCellPointerClickHandler(IServiceProvider services, UIManager uiManager, MultiBossManager? multiBossManager = null,
        UserGuildManager? userGuildManager = null, GlobalArenaManager? globalArenaManager = null, PendingRequests? pendingRequests = null,
        GameAccountManager? gameAccountManager = null, Game.Screens.Modes.MultiBoss.MultiBossJoining? joining = null)
    {
        this.gameAccountManager = gameAccountManager;
        this.joining = joining;
        _services = services;
        this.uiManager = uiManager;
        this.multiBossManager = multiBossManager;
        this.userGuildManager = userGuildManager;
        this.globalArenaManager = globalArenaManager;
        this.pendingRequests = pendingRequests;
        _screens = new ScreenOpener(services, uiManager);
    }

    public Text? messageText;
    public ChatRecord? record;
    IDisposable? _guildWait, _replayWait;

    public void OnPointerClick(PointerEvent e)
    {
        if (!Enabled || (LinkAt(e.Position) ?? SoleLink()) is not { } linkId) return;
        OnLink(linkId);
    }

    /// <summary>Whether a tap on some link of the line would act now.</summary>
    public bool LeadsAnywhere() => messageText != null && LeadsAny(messageText.Layout.Links);

    public bool LeadsAny(IEnumerable<string> links) => links.Any(Leads);

    /// <summary>Whether <see cref="OnLink"/> would act on this id now, as it decides.</summary>
    public bool Leads(string linkId)
    {
        if (!ChatText.IsValidLinkId(linkId)) return false;
        if (linkId.StartsWith(ChatText.OccupiedPrefix, StringComparison.Ordinal) || linkId.StartsWith(ChatText.ContestPrefix, StringComparison.Ordinal))
            return uiManager.basicUIPageList.Any(p => !p.Node.IsDestroyed && p is IRegionAutoMove);
        // One's own invite is to the team one is in: nothing to join.
        if (ChatText.Rest(linkId, ChatMessageContentSystemType.MULTIBOSS_INVITE) != null)
            return multiBossManager != null && record != null && !OwnRecord() && !LobbyOpen();
        if (ChatText.Rest(linkId, ChatMessageContentSystemType.GUILD_RECRUITMENT) != null) return userGuildManager != null;
        return ChatText.Rest(linkId, ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY) != null && globalArenaManager != null;
    }

    bool OwnRecord() => !string.IsNullOrEmpty(record?.senderId) && record.senderId == gameAccountManager?.currentUser?.userId;

    bool LobbyOpen() => uiManager.basicUIPageList.Any(p => !p.Node.IsDestroyed && p.Node.Name.StartsWith(InjectedObjectID.MultiBossLobbyPage, StringComparison.Ordinal));

    /// <summary>The line's link when it has exactly one: a tap beside it on the line still means it.</summary>
    public string? SoleLink() => messageText?.Layout.Links is { Count: 1 } links ? links[0] : null;

    /// <summary>The link id of the glyph under a screen point, or null.</summary>
    public string? LinkAt(Vector2 screen)
    {
        if (messageText == null) return null;
        var layout = messageText.Layout;
        foreach (var (glyph, rect) in messageText.GetGlyphScreenRects())
            if (glyph.Link > 0 && rect.Contains(screen) && glyph.Link <= layout.Links.Count) return layout.Links[glyph.Link - 1];
        return null;
    }

    public void OnLink(string linkId)
    {
        if (!ChatText.IsValidLinkId(linkId))
        {
            Logger.Debug("Chat: a link of no known shape was ignored");
            return;
        }
        if (linkId.StartsWith(ChatText.OccupiedPrefix, StringComparison.Ordinal) || linkId.StartsWith(ChatText.ContestPrefix, StringComparison.Ordinal))
        {
            var moved = false;
            foreach (var page in uiManager.basicUIPageList.ToArray())
                if (!page.Node.IsDestroyed && page is IRegionAutoMove map) moved |= map.StartAutoMove(linkId);
            if (!moved) Logger.Debug("Chat: no open event map takes this position link");
            return;
        }
        if (ChatText.Rest(linkId, ChatMessageContentSystemType.MULTIBOSS_INVITE) is { } teamId)
        {
            JoinTeam(teamId);
            return;
        }
        if (ChatText.Rest(linkId, ChatMessageContentSystemType.GUILD_RECRUITMENT) is { } guildId)
        {
            ShowGuild(guildId);
            return;
        }
        if (ChatText.Rest(linkId, ChatMessageContentSystemType.GLOBAL_ARENA_REPLAY) is { } replay) WatchReplay(replay);
    }

    // A replay the server no longer holds (or refuses) says so; its answer opens the replay as the arena's does.
    void WatchReplay(string replay)
    {
        if (globalArenaManager == null) return;
        _replayWait?.Dispose();
        if (pendingRequests != null)
            _replayWait = pendingRequests.Wait(GlobalArenaManager.ReplayDetailEvent, result => { if (!result.IsReplied) RequestAlert.Show(uiManager, result); }).AddTo(this);
        if (!globalArenaManager.EmitReplayDetail(replay))
        {
            _replayWait?.Dispose();
            _replayWait = null;
        }
    }

    void JoinTeam(string teamId)
    {
        if (multiBossManager == null || record == null) return;
        if (LobbyOpen() || OwnRecord()) return;
        multiBossManager.JoinFromInvite(record.content, () => joining?.Watch(teamId));
    }

    void ShowGuild(string guildId)
    {
        if (userGuildManager == null) return;
        _guildWait?.Dispose();
        _guildWait = userGuildManager.EmitGetGuildData(guildId).Take(1).Subscribe(guild =>
        {
            if (guild is { guildStatus: true })
                _screens.OpenPopup(InjectedObjectID.GuildDetailPopup, n => ScreenSetup.Call<IGuildDetailPopup>(n, p => p.Setup(guild)));
            else uiManager.ShowAlert(Localization.Get("GuildStatusInactiveAlert"), 2);
        });
        _guildWait.AddTo(this);
    }
}

/// <summary>The guild detail popup of the guild screens, as a recruitment link opens it.</summary>
public interface IGuildDetailPopup
{
    void Setup(GuildData guildData);
}
