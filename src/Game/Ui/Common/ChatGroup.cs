/*
 * Mirrors the chat manager's state into one tappable line and keeps no message or count of its
 * own. Build makes the nodes, adds the component and hands it the text and badge nodes its methods
 * write to. From Start on, a received message redraws the line, while a change of the unread count
 * redraws both badge and line. A tap on the strip goes through OnClickChatBtn to the screen
 * opener.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Ui.Theme;
using R3;

namespace Game.Ui.Common;

/// <summary>
/// The one-line chat strip of the home page: the latest message with its channel, the total unread count,
/// and a tap that opens the chat overlay.
/// </summary>
public sealed class ChatGroup : Component
{
    readonly ChatManager chatManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly ScreenOpener _screens;

    public ChatGroup(IServiceProvider diContainer, ChatManager chatManager, UIManager uiManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.chatManager = chatManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _screens = new ScreenOpener(diContainer, uiManager);
    }

    public Text? messageText, chatNoticeText;
    public Node? chatNoticeGameObject;

    protected override void Start()
    {
        if (messageText != null)
        {
            messageText.Color = Color.White;
            messageText.Value = "";
        }
        UpdateChatUnreadNum();
        chatManager.receiveMessage.Subscribe(ReceiveMessage).AddTo(this);
        // The login history arrives after this strip starts and raises only the unread count: show its latest line then.
        chatManager.unreadCountUpdate.Subscribe(_ =>
        {
            UpdateChatUnreadNum();
            ReceiveMessage(chatManager.latestMessageRecord);
        }).AddTo(this);
        // Draws a record the manager already holds without waiting for the next event; with none
        // yet the line stays empty.
        ReceiveMessage(chatManager.latestMessageRecord);
    }

    public void UpdateChatUnreadNum()
    {
        var total = chatManager.GetUnreadMessageCount();
        // A null text hides the badge; the old number then stays in the label unseen until the
        // next non-null text replaces it.
        var text = CountBadge.Text(total);
        chatNoticeGameObject?.SetActive(text != null);
        if (text != null && chatNoticeText != null) chatNoticeText.Value = text;
    }

    public void ReceiveMessage(ChatRecord? record)
    {
        if (messageText == null) return;
        if (record == null)
        {
            messageText.Value = "";
            return;
        }
        var channel = ChatManager.GetChannelType(record.channelId).ToString();
        // The channel type's enum name ends both keys, so renaming a value also needs its two
        // localization entries renamed.
        var tab = Localization.Get("ChatOverlay_Tab_" + channel);
        var color = Localization.Get("ChatGroup_Message_Color_" + channel);
        // Custom records that use no player bubble are written without a sender. The others take
        // the name from the profile manager, escaped so that markup characters in a name show as
        // plain text.
        messageText.Value = record.chatMessageContentType == ChatMessageContentType.CUSTOM && !record.IsCustomContentTypeUsingPlayerBubble()
            ? Localization.Format("ChatGroup_Message_System", color, tab, record.message)
            : Localization.Format("ChatGroup_Message", color, tab, RichText.Escape(userProfileLiteManager.GetUserProfileLite(record.senderId, null)?.name), record.message);
    }

    public void OnClickChatBtn() => _screens.OpenOverlay(InjectedObjectID.ChatOverlay);

    public static ChatGroup Build(TemplateContext ctx, Node parent, float width)
    {
        var root = Themed.Panel("ChatGroup", PanelStyle.Dark).Size(width, 52).Under(parent).Node;
        root.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle { Top = new Color(10, 14, 28, 170), Bottom = new Color(10, 14, 28, 140), Radius = 12 });
        root.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var group = ctx.Add<ChatGroup>(root);
        root.AddComponent(new CommonButton { scaler = true, scaleSize = 0.98f });
        Clicks.Bind(root, group.OnClickChatBtn, group);
        // The right inset of 60 keeps the words clear of the badge: centred 30 from the right edge
        // and 44 wide, the badge covers 8 to 52, which leaves a gap of 8.
        group.messageText = Themed.Label("MessageText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Fill().Stretch(14, 0, 60, 0).Under(root).Node.GetComponent<Text>();
        // A long line is cut at the strip's edge: wrapped, and every line after the first left out.
        group.messageText!.Wrap = true;
        group.messageText.VerticalOverflow = VerticalOverflow.Truncate;
        group.messageText.FontSize = 22;
        // The button sits on the root panel, so the label lets taps through to it.
        group.messageText.RaycastTarget = false;
        var badge = Themed.Panel("ChatNoticeGameObject", PanelStyle.BarFill).Anchor(AnchorPreset.Right).Pivot(0.5f, 0.5f).Pos(-30, 0).Size(44, 28).Active(false).Under(root).Node;
        group.chatNoticeGameObject = badge;
        group.chatNoticeText = Themed.Label("ChatNoticeText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(badge).Node.GetComponent<Text>()!;
        group.chatNoticeText.Color = UiTheme.LabelOn(PanelStyle.BarFill);
        return group;
    }
}
