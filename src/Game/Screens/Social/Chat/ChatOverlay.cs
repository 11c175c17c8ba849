using System.Collections;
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

namespace Game.Screens.Social.Chat;

/// <summary>The chat overlay as the profile popup and the friends page use it: the private room with one player.</summary>
public interface IChatOverlay
{
    void OnClickRoom(UserProfileLite partner);
}

/// <summary>
/// The chat window over the current page: one channel at a time under its tab, its messages as bubbles, the input
/// with its send cool-down on the server-wide channels, stickers and emoji, quoted replies, the private rooms.
/// All chat state is the chat manager's; the overlay reads it and asks it to send.
/// </summary>
public sealed partial class ChatOverlay : OverlayContainer, IChatOverlay, Game.Core.MainPage.IRedirectSetup
{
    public const int TabPrivateRoomPosition = 6, TabTeamPosition = 4;

    readonly ChatManager chatManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly UserGuildManager userGuildManager;
    readonly TimeProvider _clock;
    readonly ScreenOpener _screens;

    public ChatOverlay(IServiceProvider diContainer, ChatManager chatManager, GameAccountManager gameAccountManager,
        UserProfileLiteManager userProfileLiteManager, UserGuildManager userGuildManager) : base(diContainer)
    {
        this.chatManager = chatManager;
        this.gameAccountManager = gameAccountManager;
        this.userProfileLiteManager = userProfileLiteManager;
        this.userGuildManager = userGuildManager;
        _clock = diContainer.GetService<TimeProvider>() ?? TimeProvider.System;
        _screens = new ScreenOpener(diContainer, uiManager);
        // The overlay lies on the page layer: the popup holder's black blocker would cover it, so it has its own backdrop.
        closeOnBlack = false;
    }

    public UiTemplate? messageCellPrefab, stickerCellPrefab, emojiCellPrefab, roomCellPrefab;
    public TabBar? channalTabBar, stickerTabBar;
    public Node[] channelUnreadNotiGameObject = [];
    public Text[] channelUnreadNotiText = [];
    public TabBarCell? privateRoomChannelTabCell, teamChannelTabCell;
    public Node? chatGroup, messageContent, noGuildGroup, roomGroup;
    /// <summary>The word shown in place of the rows while the channel, or the room list, has none.</summary>
    public Node? messageEmptyHint, roomEmptyHint;
    public ScrollRect? messageScollRect;
    public readonly List<ChatOverlayMessageCell> messageCellList = new();
    public InputField? inputText;
    /// <summary>Sends the input; disabled while the input is blank (there is nothing to send).</summary>
    public CommonButton? sendButton;
    public Node? sendMessageGroup, notSendMessageGroup;
    public Text? notSendMessageText;
    public Node? referenceTextGroup;
    public Text? referenceText;
    public ChatRecord? referenceMessage;
    public Node? messagePopup, messageCopyBtn;
    public ChatRecord? onclickMessage;
    public Node? stickerPopup;
    /// <summary>Over the messages while the message menu or the sticker panel is open.</summary>
    public Node? popupShade;
    public UIScrollModule? stickerScrollModule, emojiScrollModule, roomScrollModule;
    public TempChatStickerHolder? tempChatStickerHolder;
    public List<UserProfileLite?>? currentPrivateRoomList;
    public UserProfileLite? currentPrivateChatTarget;
    public Text? currentPrivateChatTargetNameText;
    public ChatChannelType currentChatChannelType { get; private set; } = ChatChannelType.System;

    bool _roomListShown, _roomListFilled, _emojiFilled, _stickerFilled;
    string? _lastSentText;

    string PartnerId => currentPrivateChatTarget?.userId ?? "";
    string OwnUserId => gameAccountManager.currentUser?.userId ?? "";

    public void Setup() { }

    protected override void Start()
    {
        base.Start();
        channalTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnChannelTapBtn(cell.index); }).AddTo(this);
        stickerTabBar?.curTabbar?.Subscribe(cell => { if (cell != null) OnStickerTapBtn(cell.index); }).AddTo(this);
        chatManager.receiveMessage.Subscribe(OnReceiveMessage).AddTo(this);
        chatManager.getChannelHistory.Subscribe(_ => OnReceiveMessage(null)).AddTo(this);
        chatManager.privateChannelListUpdate.Subscribe(_ => OnChannelTapBtn((int)currentChatChannelType)).AddTo(this);
        // Joined, left or kicked: the guild tab says whether there is a guild to talk to.
        userGuildManager.currentGuildData.Select(g => g?.guildId).DistinctUntilChanged().Skip(1).Subscribe(_ => StartRoutine(RefreshLater(0.1f))).AddTo(this);
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_OnReceiveUserProfileLites).AddTo(this);
        socket.onRefused.Where(r => r.Names(ChatManager.SendMessage)).Subscribe(OnSendRefused).AddTo(this);
        if (currentPrivateChatTarget == null) privateRoomChannelTabCell?.Node.SetActive(false);
        teamChannelTabCell?.Node.SetActive(!string.IsNullOrEmpty(chatManager.GetChannelId(ChatChannelType.MultiBossTeam, "")));
        inputText?.OnValueChanged.Subscribe(text =>
        {
            var capped = ChatRules.CapInput(text);
            if (capped != text) inputText.Value = capped;
            sendButton?.SetEnable(!string.IsNullOrWhiteSpace(capped));
        }).AddTo(this);
        sendButton?.SetEnable(!string.IsNullOrWhiteSpace(inputText?.Value));
    }

    IEnumerator RefreshLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        OnChannelTapBtn((int)currentChatChannelType);
    }

    // ---------------- channels ----------------

    /// <summary>A tap on a channel's tab: the picker and the message menu of the channel left close with it.</summary>
    public void OnChannelTapBtn(int channel)
    {
        ClosePopups();
        ShowChannel((ChatChannelType)channel, fullRebind: true);
    }

    void ShowChannel(ChatChannelType channel, bool fullRebind)
    {
        // The menu acts on a message of the channel left: it does not stay over another channel's list.
        if (channel != currentChatChannelType) ShowMessagePopup(false);
        currentChatChannelType = channel;
        var listShown = true;
        switch (channel)
        {
            case ChatChannelType.System:
                SetInput(false, "ChatOverley_System_CannotSend");
                break;
            case ChatChannelType.Guild when !userGuildManager.IsInGuild():
                SetInput(false, "ChatOverley_Guild_NoGuild");
                listShown = false;
                break;
            case ChatChannelType.UI_SelectRoom:
                chatGroup?.SetActive(false);
                roomGroup?.SetActive(true);
                _roomListShown = true;
                currentPrivateRoomList = chatManager.GetPrivateChannelList();
                // A room whose partner's profile is still coming is a room: only a list without any says there are none.
                roomEmptyHint?.SetActive(currentPrivateRoomList.Count == 0);
                _OnReceiveUserProfileLites(null);
                UpdateBadges();
                return;
            default:
                SetInput(true, null);
                break;
        }
        noGuildGroup?.SetActive(!listShown);
        messageScollRect?.Node.SetActive(listShown);
        chatGroup?.SetActive(true);
        roomGroup?.SetActive(false);
        _roomListShown = false;
        var records = chatManager.GetChatMessages(channel, PartnerId);
        BindRows(records, fullRebind);
        // While the channel's messages are on their way the list is not known to be empty: no word says it is.
        messageEmptyHint?.SetActive(records.Count == 0 && !chatManager.AwaitsHistory(channel, PartnerId));
        if (fullRebind) RemoveReferenceMessage();
        StartRoutine(ScrollToBottom());
        UpdateBadges();
    }

    void SetInput(bool canSend, string? reasonKey)
    {
        sendMessageGroup?.SetActive(canSend);
        notSendMessageGroup?.SetActive(!canSend);
        // The stickers and emoji go with the input: a channel that takes no message takes none of them.
        if (!canSend) ShowStickerPopup(false);
        if (!canSend && notSendMessageText != null) notSendMessageText.Value = Localization.Get(reasonKey!);
    }

    // Rows are made for the records in view only and kept; a row is bound again only when its record changed (or on a tab change).
    void BindRows(List<ChatRecord> records, bool fullRebind)
    {
        if (MessageList is not { } list) return;
        list.Show(records, fullRebind);
    }

    ChatMessageList? _messageList;

    /// <summary>The list of the channel's rows, once the overlay has its view.</summary>
    public ChatMessageList? MessageList
    {
        get
        {
            if (_messageList != null || messageContent == null || messageScollRect == null || messageCellPrefab == null) return _messageList;
            _messageList = new ChatMessageList(messageContent, messageScollRect, MakeRow, SetupRecord);
            messageScollRect.OnValueChanged.Subscribe(_ => _messageList.Refresh()).AddTo(this);
            return _messageList;
        }
    }

    /// <summary>The rows shown, in the records' order.</summary>
    public IEnumerable<ChatOverlayMessageCell> ShownRows => _messageList?.Shown ?? [];

    ChatOverlayMessageCell MakeRow()
    {
        var node = messageCellPrefab!.Instantiate(_diContainer, messageContent);
        var cell = node.GetComponent<ChatOverlayMessageCell>()!;
        foreach (var unit in cell.units)
            if (unit.bubbleButton != null)
            {
                var owner = cell;
                var bubble = unit.bubbleButton.Node;
                unit.bubbleButton.OnClickAction.Subscribe(_ => { if (owner.record != null) OnClickMessage(owner.record, bubble); }).AddTo(this);
            }
        messageCellList.Add(cell);
        return cell;
    }

    protected override void Update()
    {
        _messageList?.Refresh();
        KeepInputTailInView();
        // A page opened or closed under the overlay changes where a line's link leads.
        foreach (var row in messageCellList)
            if (row.shownUnit >= 0 && row.Node.ActiveSelf) row.units[row.shownUnit].RefreshLinkTap();
    }

    void SetupRecord(ChatOverlayMessageCell cell, ChatRecord record)
    {
        var profile = userProfileLiteManager.GetUserProfileLite(record.senderId, null);
        var isSelf = !string.IsNullOrEmpty(record.senderId) && record.senderId == OwnUserId;
        Art? sprite = null;
        UserProfileLite? quoted = null;
        if (record.chatMessageContentType == ChatMessageContentType.REFERENCE && record.chatReferenceContent is { } reference)
        {
            sprite = GetStickerSprite(reference.referenceSticker);
            quoted = userProfileLiteManager.GetUserProfileLite(reference.referenceSenderId, null);
        }
        else if (record.chatMessageContentType == ChatMessageContentType.STICKER) sprite = GetStickerSprite(record.content);
        cell.Setup(record, profile, isSelf, sprite, quoted);
    }

    // A line longer than the field shows its end, where the typing goes; the field clips the start.
    void KeepInputTailInView()
    {
        if (inputText?.TextComponent is not { } text) return;
        var align = text.PreferredWidth > text.Node.LocalRect.Width ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        if (text.Alignment != align) text.Alignment = align;
    }

    IEnumerator ScrollToBottom()
    {
        yield return null;
        _messageList?.ScrollToBottom();
    }

    void UpdateBadges()
    {
        for (var p = 0; p < channelUnreadNotiGameObject.Length; p++)
        {
            var count = p == TabPrivateRoomPosition && currentPrivateChatTarget != null
                ? chatManager.GetUnreadMessageCountForPrivateChannel(PartnerId)
                : chatManager.GetUnreadMessageCountForChannel(p == 5 ? ChatChannelType.Private : (ChatChannelType)p);
            var text = CountBadge.Text(count);
            channelUnreadNotiGameObject[p].SetActive(text != null);
            if (text != null && p < channelUnreadNotiText.Length) channelUnreadNotiText[p].Value = text;
        }
    }

    void OnReceiveMessage(ChatRecord? record)
    {
        // The open room list takes a private message's room and count as it comes.
        if (currentChatChannelType == ChatChannelType.UI_SelectRoom && (record == null || ChatManager.GetChannelType(record.channelId) == ChatChannelType.Private))
        {
            ShowChannel(ChatChannelType.UI_SelectRoom, fullRebind: false);
            return;
        }
        if (record == null)
        {
            if (currentChatChannelType != ChatChannelType.UI_SelectRoom) ShowChannel(currentChatChannelType, fullRebind: false);
            return;
        }
        if (ChatManager.GetChannelType(record.channelId) != currentChatChannelType)
        {
            UpdateBadges();
            return;
        }
        if (currentChatChannelType == ChatChannelType.Private && chatManager.GetTargetUserIdFromPrivateChannelId(record.channelId) != PartnerId) return;
        // A new message keeps what the player was doing: the quote stays, only changed rows are bound again.
        ShowChannel(currentChatChannelType, fullRebind: false);
    }

    // ---------------- sending ----------------

    long NowSeconds => NumberHelper.ToTotalSeconds(_clock.GetUtcNow().UtcDateTime);

    public void OnClickSendBtn()
    {
        var text = inputText?.Value ?? "";
        var channel = currentChatChannelType;
        switch (ChatRules.Decide(channel, text, NowSeconds, chatManager.lastServerChannelSendMessageTime, out var left))
        {
            case ChatSendDecision.CoolingDown:
                uiManager.ShowAlert(Localization.Format("ChatOverley_ChatCoolDown", left, Localization.Get("ChatOverlay_Tab_" + channel)), 2);
                return;
            case ChatSendDecision.Empty:
                return;
        }
        if (ChatRules.IsServerWide(channel)) chatManager.lastServerChannelSendMessageTime = NowSeconds;
        if (referenceMessage != null)
            chatManager.EmitChatSendMessage(channel, WireJson.EncodeObject(new ChatReferenceContent(text, referenceMessage)), ChatMessageContentType.REFERENCE, PartnerId);
        else chatManager.EmitChatSendMessage(channel, text, ChatMessageContentType.TEXT, PartnerId);
        _lastSentText = text;
        if (inputText != null) inputText.Value = "";
        RemoveReferenceMessage();
    }

    // A refused message comes back into an empty input, so the player can send it again.
    void OnSendRefused(SocketRefusal refusal)
    {
        RequestAlert.Show(uiManager, new RequestResult(ChatManager.SendMessage, RequestOutcome.Refused, refusal.error));
        if (inputText != null && string.IsNullOrEmpty(inputText.Value) && !string.IsNullOrEmpty(_lastSentText)) inputText.Value = _lastSentText;
        _lastSentText = null;
    }

    public void OnClickStickerCell(string stickerName)
    {
        chatManager.EmitChatSendMessage(currentChatChannelType, stickerName, ChatMessageContentType.STICKER, PartnerId);
        ShowStickerPopup(false);
    }

    public void OnClickEmojiCell(string emojiTag)
    {
        if (inputText == null) return;
        var text = inputText.Value + emojiTag;
        // An emoji that would pass the cap is not cut in half: it is left out.
        if (ChatText.CodePoints(text) <= ChatText.MaxMessageLength) inputText.Value = text;
        // The tap on the emoji took the keyboard: the field gets it back, its caret after the emoji.
        inputText.Activate();
        inputText.CaretPosition = inputText.Value.Length;
    }

    public const float StickerPopupFloor = 4, QuoteHeight = 48, MessageInset = 10;
    float _messageFloor = MessageInset; // the message view's foot above the input row

    void PlaceAroundQuote()
    {
        PlaceStickerPopup();
        FitMessagesToQuote();
    }

    // While the quote strip shows, the messages end above it rather than run under it: their last lines stay readable
    // and tappable, and the rows move up with the view's foot, so those the player saw there stay in sight.
    void FitMessagesToQuote()
    {
        if (messageScollRect?.Node is not { } view) return;
        var floor = referenceTextGroup?.ActiveSelf ?? false ? StickerPopupFloor + QuoteHeight + StickerPopupFloor : MessageInset;
        if (floor == _messageFloor) return;
        var moved = floor - _messageFloor;
        _messageFloor = floor;
        view.Stretch(MessageInset, floor, MessageInset, 0);
        _messageList?.FootMoved(moved);
    }

    public void ShowStickerPopup(bool shown)
    {
        stickerPopup?.SetActive(shown);
        PlaceStickerPopup();
        ShowShade();
    }

    // The panel opens above the quote line when there is one, so the quote and its remove button stay in reach.
    void PlaceStickerPopup()
    {
        if (stickerPopup == null) return;
        var quoted = referenceTextGroup?.ActiveSelf ?? false;
        stickerPopup.AnchoredPosition = new System.Numerics.Vector2(stickerPopup.AnchoredPosition.X, StickerPopupFloor + (quoted ? QuoteHeight + StickerPopupFloor : 0));
    }

    void ShowShade() => popupShade?.SetActive((messagePopup?.ActiveSelf ?? false) || (stickerPopup?.ActiveSelf ?? false));

    public void ClosePopups()
    {
        ShowMessagePopup(false);
        ShowStickerPopup(false);
    }

    public void ToggleStickerPopup() => ShowStickerPopup(!(stickerPopup?.ActiveSelf ?? false));

    public Art? GetStickerSprite(string? name) => tempChatStickerHolder?.GetStickerSprite(name);

    public void OnStickerTapBtn(int index)
    {
        if (index == 0)
        {
            emojiScrollModule?.Node.SetActive(true);
            stickerScrollModule?.Node.SetActive(false);
            var tags = Enumerable.Range(0, ChatText.EmojiCount).Select(i => (object?)ChatText.EmojiTag(i)).ToList();
            Fill(emojiScrollModule, emojiCellPrefab, tags, 30, SetupEmojiCell, ref _emojiFilled);
            return;
        }
        emojiScrollModule?.Node.SetActive(false);
        stickerScrollModule?.Node.SetActive(true);
        var set = index - 1;
        var count = set < (tempChatStickerHolder?.tempStickerSprites.Length ?? 0) ? tempChatStickerHolder!.tempStickerSprites[set].Length : 0;
        var names = Enumerable.Range(0, count).Select(i => (object?)ChatRules.StickerName(set, i)).ToList();
        Fill(stickerScrollModule, stickerCellPrefab, names, 12, SetupStickerCell, ref _stickerFilled);
    }

    static void Fill(UIScrollModule? module, UiTemplate? prefab, List<object?> items, int count, UIScrollModule.OnCellUpdate setup, ref bool filled)
    {
        if (module == null || prefab == null) return;
        if (!filled) module.SetData(count, prefab, items, setup);
        else module.UpdateData(items);
        filled = true;
    }

    void SetupStickerCell(Node cell, object? data)
    {
        if (data is not string name || cell.GetComponent<ChatOverlaySelectStickerCell>() is not { } sticker) return;
        if (sticker.image != null) sticker.image.Art = GetStickerSprite(name) ?? ArtCatalog.EmptySlot;
        sticker.Bind(() => OnClickStickerCell(name));
    }

    void SetupEmojiCell(Node cell, object? data)
    {
        if (data is not string tag || cell.GetComponent<ChatOverlaySelectEmojiCell>() is not { } emoji) return;
        emoji.Setup(tag);
        emoji.Bind(() => OnClickEmojiCell(tag));
    }

    // ---------------- the message menu and quotes ----------------

    /// <summary>Whether a message of this kind has the message menu (a player's text, sticker or quote).</summary>
    public static bool HasMessageMenu(ChatMessageContentType type) => type is ChatMessageContentType.TEXT or ChatMessageContentType.STICKER or ChatMessageContentType.REFERENCE;

    /// <summary>The menu of a tapped message, beside <paramref name="cell"/> (the bubble tapped, or its row).</summary>
    public void OnClickMessage(ChatRecord record, Node cell)
    {
        if (!HasMessageMenu(record.chatMessageContentType)) return;
        onclickMessage = record;
        messageCopyBtn?.SetActive(record.chatMessageContentType != ChatMessageContentType.STICKER);
        PlaceMessagePopup(cell);
        ShowMessagePopup(true);
    }

    public const float MessagePopupGap = 8;

    /// <summary>
    /// The menu sits just above the tapped message (its date and sender lines, where it shows them), or just below its
    /// bubble when the top of the message list is too near: it stays on the list, clear of the tabs and of the
    /// message's own date and name.
    /// </summary>
    void PlaceMessagePopup(Node cell)
    {
        if (messagePopup?.Parent is not { } panel) return;
        var area = panel.WorldBounds;
        var list = messageScollRect?.Node is { ActiveInHierarchy: true } view ? view.WorldBounds : area;
        var bubble = cell.WorldBounds;
        if (area.Height <= 0 || bubble.Height <= 0) return;
        var top = bubble.Y;
        if (cell.GetComponentInParent<ChatOverlayMessageCellUnit>()?.nameText is { } name && name.Node.ActiveInHierarchy && name.Value.Length > 0)
            top = MathF.Min(top, name.Node.WorldBounds.Y);
        if (cell.GetComponentInParent<ChatOverlayMessageCell>()?.dateText is { } date && date.Node.ActiveInHierarchy)
            top = MathF.Min(top, date.Node.WorldBounds.Y);
        var scale = panel.LocalRect.Height / area.Height;
        var half = messagePopup.SizeDelta.Y / scale / 2;
        var y = top - MessagePopupGap - half;
        if (y - half < list.Y) y = bubble.YMax + MessagePopupGap + half;
        y = Math.Clamp(y, list.Y + half, MathF.Max(list.Y + half, list.YMax - half));
        messagePopup.AnchoredPosition = new System.Numerics.Vector2(0, (area.Center.Y - y) * scale);
    }

    public void ShowMessagePopup(bool shown)
    {
        messagePopup?.SetActive(shown);
        ShowShade();
    }

    public void OnClickMessageCopy()
    {
        if (onclickMessage != null && inputText != null) inputText.Value = ChatRules.CapInput(ChatRules.AsTyped(onclickMessage.message));
        ShowMessagePopup(false);
    }

    public void OnClickMessageReference()
    {
        if (onclickMessage != null)
        {
            referenceMessage = onclickMessage;
            referenceTextGroup?.SetActive(true);
            var name = RichText.Escape(userProfileLiteManager.GetUserProfileLite(onclickMessage.senderId, null)?.name);
            if (referenceText != null) referenceText.Value = Localization.Format("ChatOverlay_Ref_Msg_Ref", name, onclickMessage.message);
            PlaceAroundQuote();
        }
        ShowMessagePopup(false);
    }

    public void OnClickPrivateMessage()
    {
        if (onclickMessage != null && userProfileLiteManager.GetUserProfileLite(onclickMessage.senderId, null) is { } sender && sender.userId != OwnUserId)
            OnClickRoom(sender);
        ShowMessagePopup(false);
    }

    public void RemoveReferenceMessage()
    {
        referenceMessage = null;
        referenceTextGroup?.SetActive(false);
        PlaceAroundQuote();
    }

    // ---------------- rooms ----------------

    public void _OnReceiveUserProfileLites(UserProfileLite[]? profiles)
    {
        if (!_roomListShown || currentPrivateRoomList == null || roomScrollModule == null || roomCellPrefab == null) return;
        var list = currentPrivateRoomList
            .Select(p => p == null ? null : userProfileLiteManager.GetUserProfileLite(p.userId, null))
            .Where(p => p != null).Select(p => (object?)p).ToList();
        roomScrollModule.Node.SetActive(true);
        if (!_roomListFilled) roomScrollModule.SetData(30, roomCellPrefab, list, SetupRoomCell);
        else roomScrollModule.UpdateData(list, null, true, profiles == null);
        _roomListFilled = true;
    }

    void SetupRoomCell(Node cell, object? data)
    {
        if (data is not UserProfileLite partner || cell.GetComponent<ChatOverlayRoomCell>() is not { } room) return;
        room.Setup(partner, chatManager.GetUnreadMessageCountForPrivateChannel(partner.userId));
        room.overlay = this;
        room.Bind(() => OnClickRoom(partner));
    }

    public void OnClickRoom(UserProfileLite partner)
    {
        ShowMessagePopup(false);
        currentPrivateChatTarget = partner;
        if (currentPrivateChatTargetNameText != null) currentPrivateChatTargetNameText.Value = RichText.Escape(partner.name);
        privateRoomChannelTabCell?.Node.SetActive(true);
        if (channalTabBar?.curTabbar is { } current && privateRoomChannelTabCell != null && current.Value != privateRoomChannelTabCell)
            current.Value = privateRoomChannelTabCell;
        else OnChannelTapBtn((int)ChatChannelType.Private);
    }

    public void OnHidePrivateRoomCheck(string userId)
    {
        if (currentPrivateChatTarget?.userId != userId) return;
        privateRoomChannelTabCell?.Node.SetActive(false);
        currentPrivateChatTarget = null;
    }

    public void OnClickJoinGuildBtn() => _screens.OpenGuildJoinPopup();

    public void OnClickSettingBtn() =>
        _screens.OpenPopup(InjectedObjectID.ChatSettingPopup, n => ScreenSetup.Call<ChatSettingPopup>(n, p => p.Setup()));
}
