/*
 * Builds the chat overlay's node tree in code and hands its parts to the ChatOverlay component
 * through that component's fields. Build adds the component to the root first, then creates
 * backdrop, panel, tabs, message area, room list, input row, popups and menu in turn, storing each
 * node the rest of the class needs and binding taps to its methods. The class's other half reads
 * those fields with null checks, so a field left unset here turns its feature off quietly instead
 * of throwing. Groups that depend on state start inactive, and ShowChannel, SetInput and the popup
 * methods switch them later.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Screens.Social.Chat;

// The overlay's tree: a tall panel on the left of the screen with the channel tabs along its top, the message
// list (or the room list) in the middle, the sticker panel and the quote line over the input row at its foot.
public sealed partial class ChatOverlay
{
    /// <summary>
    /// InputHeight is used twice and must agree: it is the band the chat group leaves free at its
    /// foot, and the height of the input row that hangs into that band.
    /// </summary>
    public const float Width = 660, TabHeight = 64, InputHeight = 96, SideButton = 52;

    /// <summary>
    /// The order gives a tab's position, the index gives the channel: OnChannelTapBtn casts the
    /// index to ChatChannelType. The two part ways at the end, where position 5 carries index 99
    /// and position 6 carries index 5. OnClickSendBtn also builds a key from "ChatOverlay_Tab_" and
    /// the channel's name, so renaming a key here affects the cool-down alert too.
    /// </summary>
    static readonly (string key, string fallback, int index)[] Tabs =
    [
        ("ChatOverlay_Tab_System", "系統", 0), ("ChatOverlay_Tab_ServerArea", "跨服", 1), ("ChatOverlay_Tab_Server", "本服", 2),
        ("ChatOverlay_Tab_Guild", "公會", 3), ("ChatOverlay_Tab_MultiBossTeam", "隊伍", 4), ("ChatOverlay_Tab_UI_SelectRoom", "私聊", 99),
        ("ChatOverlay_Tab_Private", "", 5),
    ];

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(ChatOverlay)).Fill().Node;
        var overlay = ctx.Add<ChatOverlay>(root);
        var services = ctx.Services;
        overlay.messageCellPrefab = Template(services, InjectedObjectID.ChatOverlayMessageCell);
        overlay.stickerCellPrefab = Template(services, InjectedObjectID.ChatOverlaySelectStickerCell);
        overlay.emojiCellPrefab = Template(services, InjectedObjectID.ChatOverlaySelectEmojiCell);
        overlay.roomCellPrefab = Template(services, InjectedObjectID.ChatOverlayRoomCell);

        var backdrop = UI.Image("Backdrop", new Color(0, 0, 0, 110)).Fill().Under(root).Node.GetComponent<Image>()!;
        // The backdrop has to take taps itself, since a tap beside the panel is what closes the
        // overlay.
        backdrop.RaycastTarget = true;
        Clicks.Bind(backdrop.Node, overlay.OnClose, overlay);

        var panel = Themed.Panel("ChatPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchLeft).Pivot(0, 0.5f).Pos(0, 0).Width(Width).Stretch(0, 40, 0, 40).Under(root).Node;
        // These four lines decide the panel's final rectangle, whatever the chain above has set:
        // 660 wide at the left edge, and as tall as the root less 80, which the centred pivot
        // splits into 40 above and 40 below.
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(Width, -80);
        panel.AnchoredPosition = new Vector2(0, 0);
        // The panel takes the taps on its bare parts; otherwise they would reach the backdrop
        // behind it and close the overlay.
        panel.GetComponent<ThemedImage>()!.RaycastTarget = true;

        // Tabs
        var tabs = TabBarTemplates.Build(panel, "ChannelTabBar", Tabs.Select(t => Localization.Get(t.key, t.fallback)).ToList(), new Vector2(86, TabHeight - 8),
            spacing: 4, indexes: Tabs.Select(t => t.index).ToList());
        overlay.channalTabBar = tabs;
        var bar = tabs.Node;
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        // The bar is 640 wide (660 - 20). Seven tabs of 86 with six gaps of 4 need 626, so an
        // eighth tab would not fit at this size.
        bar.SizeDelta = new Vector2(-20, TabHeight);
        // The bar ends 70 below the panel's top (6 + 64), and the chat group starts at 74
        // (TabHeight + 10).
        bar.AnchoredPosition = new Vector2(0, -6);
        // Both arrays run by tab position, not by channel index; UpdateBadges walks them the same
        // way and maps position 5 to the private channel's count.
        overlay.channelUnreadNotiGameObject = new Node[Tabs.Length];
        overlay.channelUnreadNotiText = new Text[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            var cell = tabs.cells[i].Node;
            // A badge stays hidden until UpdateBadges gets a text for its count.
            var badge = Themed.Panel("UnreadNoti", PanelStyle.BarFill).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-8, -6).Size(40, 24).Active(false).Under(cell).Node;
            overlay.channelUnreadNotiGameObject[i] = badge;
            overlay.channelUnreadNotiText[i] = Themed.Label("UnreadNotiText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(badge).Node.GetComponent<Text>()!;
            overlay.channelUnreadNotiText[i].Color = UiTheme.LabelOn(PanelStyle.BarFill);
        }
        // Cells are picked by position, so these constants must follow any reordering of Tabs.
        // Start hides the private tab while there is no partner, and the team tab while the team
        // channel has no id.
        overlay.privateRoomChannelTabCell = tabs.cells[TabPrivateRoomPosition];
        overlay.teamChannelTabCell = tabs.cells[TabTeamPosition];
        // The private tab's own label doubles as the partner's name: OnClickRoom writes the name
        // into it.
        overlay.currentPrivateChatTargetNameText = overlay.privateRoomChannelTabCell.text;
        overlay.currentPrivateChatTargetNameText!.RichText = false;
        // A name is one word: on one line, made smaller to fit rather than broken.
        overlay.currentPrivateChatTargetNameText.Wrap = false;

        // The side buttons fit in the strip the panel leaves on the right of the canvas.
        var settings = PopupParts.Button("SettingBtn", "", ButtonStyle.Secondary, SideButton, SideButton);
        // Place takes the button's centre, so x = 690 with a width of 52 spans 664 to 716, 4 clear
        // of the panel's edge. The close button's centre is 66 higher, which leaves 14 between the
        // two.
        Place(settings, root, new Vector2(Width + 30, -142), new Vector2(0, 1));
        Themed.Image("Gear", new EmblemArt(MaskShape.Hexagon, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "設")).Fill().Stretch(6, 6, 6, 6).Under(settings);
        Clicks.Bind(settings, overlay.OnClickSettingBtn, overlay);
        var close = PopupParts.Button("CloseBtn", "✕", ButtonStyle.Close, SideButton, SideButton);
        Place(close, root, new Vector2(Width + 30, -76), new Vector2(0, 1));
        Clicks.Bind(close, overlay.OnClose, overlay);

        // Messages
        var chat = UI.Node("ChatGroup").Fill().Stretch(0, InputHeight, 0, TabHeight + 10).Under(panel).Node;
        overlay.chatGroup = chat;
        var view = UI.Node("MessageScrollView").Fill().Stretch(MessageInset, MessageInset, MessageInset, 0).Clip().Under(chat).Node;
        // The pivot at the top matters to ChatMessageList: it sets this node's height from the row
        // heights, places rows at negative offsets from the top, and reads the node's Y as the
        // scroll distance, from 0 to the hidden height.
        var content = UI.Node("MessageContent").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(0).Under(view).Node;
        var scroll = view.AddComponent(new ScrollRect { Content = content, Vertical = true, Horizontal = false });
        overlay.messageScollRect = scroll;
        // MessageList creates the row list only once this node, the scroll rect and the message
        // cell template are all set.
        overlay.messageContent = content;
        // Outside the content: the rows' recycling never touches it.
        overlay.messageEmptyHint = Themed.Label("EmptyHint", Localization.Get("ChatOverlay_NoMessage", "目前沒有訊息"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Fill().Active(false).Under(view).Node;
        // A sibling of the message view rather than its child, because ShowChannel turns the view
        // off when it shows this group.
        var noGuild = UI.Node("NoGuildGroup").Fill().Active(false).Under(chat).Node;
        overlay.noGuildGroup = noGuild;
        Themed.Label("NoGuildText", Localization.Get("ChatOverley_Guild_NoGuild", "尚未加入公會"), TextRole.Heading, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.Center).Pos(0, 60).Size(520, 60).Under(noGuild);
        var join = PopupParts.Button("JoinGuildBtn", Localization.Get("ChatOverlay_JoinGuild", "加入公會"), ButtonStyle.Primary, 240, 72);
        Place(join, noGuild, new Vector2(0, -30), new Vector2(0.5f, 0.5f));
        Clicks.Bind(join, overlay.OnClickJoinGuildBtn, overlay);

        // Rooms
        var rooms = UI.Node("RoomGroup").Fill().Stretch(10, 10, 10, TabHeight + 10).Active(false).Under(panel).Node;
        overlay.roomGroup = rooms;
        overlay.roomScrollModule = UIScrollModule.Build(ctx, "RoomList", new Vector2(Width - 40, 900), new Vector2(600, 110), new Vector2(0, 8), new Padding(10, 10, 6, 6));
        // The list is stretched over the room group here, replacing the fixed size given to Build.
        overlay.roomScrollModule.Node.AnchorMin = Vector2.Zero;
        overlay.roomScrollModule.Node.AnchorMax = Vector2.One;
        overlay.roomScrollModule.Node.SizeDelta = Vector2.Zero;
        overlay.roomScrollModule.Node.SetParent(rooms);
        // _OnReceiveUserProfileLites turns the list on when it first has rows to set.
        overlay.roomScrollModule.Node.SetActive(false);
        overlay.roomEmptyHint = Themed.Label("EmptyHint", Localization.Get("ChatOverlay_NoRoom", "目前沒有聊天室"), TextRole.Secondary, TextAnchor.MiddleCenter)
            .Fill().Active(false).Under(rooms).Node;

        // Input row
        var input = UI.Node("InputRow").Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(InputHeight).Under(chat).Node;
        // With its pivot at the bottom, the row is pushed down by its own height and fills the
        // band under the chat group. As a child of that group it still disappears with it when the
        // room list opens.
        input.AnchoredPosition = new Vector2(0, -InputHeight);
        var send = UI.Node("SendMessageGroup").Fill().Under(input).Node;
        overlay.sendMessageGroup = send;
        // The field is 422 wide and spans 88 to 510. The sticker button ends at 82 and the send
        // button starts at 519, so a change to one width must be weighed against the others. The
        // clipping is what KeepInputTailInView relies on for long lines.
        var field = UI.InputField("InputText", Localization.Get("ChatOverlay_Input_Hint", "輸入訊息…"), 26).Anchor(AnchorPreset.Left).Pivot(0, 0.5f)
            .Pos(88, 0).Size(Width - 88 - 150, 70).Clip().Under(send).Node;
        // The field's own image goes clear and the themed well becomes its first child, so it lies
        // behind the text.
        field.GetComponent<Image>()!.Color = Color.Clear;
        UiTheme.Panel(UI.Node("Well").Fill().Under(field).Node, PanelStyle.Inset).Node.SetAsFirstSibling();
        overlay.inputText = field.GetComponent<InputField>()!;
        overlay.inputText.TextComponent!.Color = UiTheme.Colors.Text;
        // A picked emoji shows in the field as the picture its message will show.
        overlay.inputText.SpriteCount = ChatText.EmojiCount;
        var stickerBtn = PopupParts.Button("StickerBtn", "", ButtonStyle.Secondary, 68, 68);
        Place(stickerBtn, send, new Vector2(48, 0), new Vector2(0, 0.5f));
        Themed.Image("Smile", new ChatEmojiSprites.EmojiArt(0)).Fill().Stretch(8, 8, 8, 8).Under(stickerBtn);
        Clicks.Bind(stickerBtn, overlay.ToggleStickerPopup, overlay);
        var sendBtn = PopupParts.Button("SendBtn", Localization.Get("ChatOverlay_Send", "發送"), ButtonStyle.Primary, 130, 70);
        Place(sendBtn, send, new Vector2(-76, 0), new Vector2(1, 0.5f));
        Clicks.Bind(sendBtn, overlay.OnClickSendBtn, overlay);
        // Start keeps this button disabled while the input is blank.
        overlay.sendButton = sendBtn.GetComponent<CommonButton>();
        var notSend = Themed.Panel("NotSendMessageGroup", PanelStyle.Inset).Fill().Stretch(12, 12, 12, 12).Active(false).Under(input).Node;
        // SetInput shows either this group or the send group, never both, and writes the reason
        // into the text below.
        overlay.notSendMessageGroup = notSend;
        overlay.notSendMessageText = Themed.Label("NotSendMessageText", "", TextRole.Secondary, TextAnchor.MiddleCenter).Fill().Under(notSend).Node.GetComponent<Text>();

        // Behind an open message menu or sticker panel: a tap on the messages closes them rather than doing nothing.
        var shade = UI.Image("ShadeUnderPopup", Color.Clear).Fill().Stretch(10, 10, 10, 0).Active(false).Under(chat).Node;
        // Though fully clear, the shade must be a raycast target to catch taps. It covers the chat
        // group only, so the input row below stays usable while a popup is open.
        shade.GetComponent<Image>()!.RaycastTarget = true;
        overlay.popupShade = shade;
        Clicks.Bind(shade, overlay.ClosePopups, overlay);

        // Quote line above the input
        // A strip at the foot of the messages, just above the input row.
        var quote = Themed.Panel("ReferenceTextGroup", PanelStyle.Inset).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, StickerPopupFloor).Height(QuoteHeight).InsetX(12, 12).Active(false).Under(chat).Node;
        // Whether this strip is active is the state that PlaceStickerPopup and FitMessagesToQuote
        // read, so PlaceAroundQuote must run after each switch. The strip covers 4 to 52 above the
        // input row; with it shown, messages and sticker panel start at 56 (4 + 48 + 4).
        overlay.referenceTextGroup = quote;
        // The 60 on the right keeps the text off the remove button, which covers 6 to 46 from that
        // edge.
        overlay.referenceText = Themed.Label("ReferenceText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(14, 0, 60, 0).Under(quote).Node.GetComponent<Text>();
        var dropQuote = PopupParts.Button("RemoveReferenceBtn", "✕", ButtonStyle.Close, 40, 40);
        Place(dropQuote, quote, new Vector2(-26, 0), new Vector2(1, 0.5f));
        Clicks.Bind(dropQuote, overlay.RemoveReferenceMessage, overlay);

        // Stickers and emoji
        var stickers = Themed.Panel("StickerPopup", PanelStyle.Card).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, StickerPopupFloor).Height(420).Active(false).Under(chat).Node;
        stickers.SizeDelta = new Vector2(-20, 420);
        stickers.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // The panel lies over the messages: a tap on its bare body closes it as a tap on the shade beside it does; its
        // tabs and cells take their own taps.
        Clicks.Bind(stickers, overlay.ClosePopups, overlay);
        overlay.stickerPopup = stickers;
        // Tab order has meaning: OnStickerTapBtn takes index 0 as emoji and any other index as
        // sticker set index - 1.
        overlay.stickerTabBar = TabBarTemplates.Build(stickers, "StickerTabBar",
            [Localization.Get("ChatOverlay_Sticker_Emoji", "表情"), Localization.Get("ChatOverlay_Sticker_Set0", "貼圖一"),
             Localization.Get("ChatOverlay_Sticker_Set1", "貼圖二"), Localization.Get("ChatOverlay_Sticker_Set2", "貼圖三")], new Vector2(140, 52), spacing: 6);
        var sbar = overlay.stickerTabBar.Node;
        sbar.AnchorMin = new Vector2(0, 1);
        sbar.AnchorMax = new Vector2(1, 1);
        sbar.Pivot = new Vector2(0.5f, 1);
        sbar.SizeDelta = new Vector2(-20, 56);
        sbar.AnchoredPosition = new Vector2(0, -8);
        // Seven emoji cells need 568 across (7 × 76 + 6 × 6) and four sticker cells 550 (4 × 130 +
        // 3 × 10), before padding, within a list 620 wide. One more column of either would
        // overflow.
        overlay.emojiScrollModule = UIScrollModule.Build(ctx, "EmojiList", new Vector2(Width - 40, 340), new Vector2(76, 76), new Vector2(6, 6), new Padding(8, 8, 6, 6), constraintCount: 7);
        overlay.stickerScrollModule = UIScrollModule.Build(ctx, "StickerList", new Vector2(Width - 40, 340), new Vector2(130, 130), new Vector2(10, 10), new Padding(10, 10, 6, 6), constraintCount: 4);
        // Both lists share one place, since OnStickerTapBtn shows one at a time. They reach 350
        // above the panel's foot (10 + 340), and the tab bar begins at 356 (420 - 8 - 56).
        foreach (var list in new[] { overlay.emojiScrollModule, overlay.stickerScrollModule })
        {
            list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0);
            list.Node.Pivot = new Vector2(0.5f, 0);
            list.Node.AnchoredPosition = new Vector2(0, 10);
            list.Node.SetParent(stickers);
        }
        // GetService gives null when no HeroFigures is registered, so the holder is built with or
        // without them.
        overlay.tempChatStickerHolder = TempChatStickerHolder.Build(root, services.GetService<Game.Ui.Figures.HeroFigures>());

        // Message menu
        var menu = Themed.Panel("MessagePopup", PanelStyle.Card).Anchor(AnchorPreset.Center).Pos(0, 0).Size(420, 96).Active(false).Under(panel).Node;
        menu.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // Over the messages as the sticker panel is: a tap beside its buttons closes it.
        Clicks.Bind(menu, overlay.ClosePopups, overlay);
        // PlaceMessagePopup moves the menu by an offset from its parent's centre, so the centre
        // anchor set above must stay.
        overlay.messagePopup = menu;
        var row = UI.Row("Buttons", 10, TextAnchor.MiddleCenter).Fill().Under(menu).Node;
        // Only the copy button is kept in a field, because OnClickMessage hides it for stickers.
        // Three buttons of 120 with two gaps of 10 take 380 of the menu's 420.
        overlay.messageCopyBtn = MenuButton(row, "MessageCopyBtn", Localization.Get("ChatOverlay_Menu_Copy", "複製"), overlay.OnClickMessageCopy, overlay);
        MenuButton(row, "MessageReferenceBtn", Localization.Get("ChatOverlay_Menu_Reference", "引用"), overlay.OnClickMessageReference, overlay);
        MenuButton(row, "PrivateMessageBtn", Localization.Get("ChatOverlay_Menu_Private", "私聊"), overlay.OnClickPrivateMessage, overlay);
        return root;
    }

    /// <summary>
    /// Gives null both when no template is registered under the id and when resolving it throws one
    /// of the two caught exceptions; other exceptions pass through. Callers of the template fields
    /// check for null, so the overlay still opens, only without those cells.
    /// </summary>
    static UiTemplate? Template(IServiceProvider services, string id)
    {
        try { return services.GetKeyedService<UiTemplate>(id); }
        catch (Exception e) when (e is InvalidOperationException or ScreenTemplateNotBuiltException) { return null; }
    }

    /// <summary>
    /// Pins a node to one point of its parent: equal anchors mean it does not stretch, and the
    /// centred pivot makes pos the offset of its centre. With anchor (1, 0.5) and pos (-76, 0), the
    /// centre lies 76 inside the right edge.
    /// </summary>
    static void Place(Node node, Node parent, Vector2 pos, Vector2 anchor)
    {
        node.AnchorMin = node.AnchorMax = anchor;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = pos;
        node.SetParent(parent);
    }

    /// <summary>
    /// The row lays out the buttons, so no position is set here. Each handler closes the menu
    /// itself after acting.
    /// </summary>
    static Node MenuButton(Node row, string name, string label, Action onClick, ChatOverlay overlay)
    {
        var button = PopupParts.Button(name, label, ButtonStyle.Secondary, 120, 64);
        button.SetParent(row);
        Clicks.Bind(button, onClick, overlay);
        return button;
    }
}
