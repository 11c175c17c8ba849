/*
 * Builds the tappable cells of the chat's sticker picker, emoji picker and private room list. A
 * static Build makes each cell's node tree and stores the parts that change in the cell's fields;
 * the code that owns the list then fills the cell and gives it a tap action through Bind. The
 * shared base subscribes to the button once, in Start, and looks up the current action at tap
 * time, so a cell can be filled again for another item without being rebuilt. The room cell also
 * has its own hide button, which works apart from that tap action.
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
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Social.Chat;

/// <summary>A cell of a recycled list whose tap runs the action of the item it shows now.</summary>
public abstract class ChatTapCell : Component
{
    /// <summary>
    /// Must be set before Start runs, as Build does: Start reads it once, and a cell without a
    /// button then gets no tap handler.
    /// </summary>
    public CommonButton? btn;
    Action? _onTap;

    /// <summary>Replaces the tap's action: a recycled cell acts for its latest item only.</summary>
    public void Bind(Action onTap) => _onTap = onTap;

    /// <summary>
    /// Subscribed once for the cell's life, so repeated Bind calls replace the action instead of
    /// stacking handlers. A tap before the first Bind does nothing.
    /// </summary>
    protected override void Start() => btn?.OnClickAction.Subscribe(_ => _onTap?.Invoke()).AddTo(this);

    protected static CommonButton Tappable(Node node)
    {
        // The node's own image is the hit area, so its raycasts are turned on here, while the
        // builders turn them off on pictures laid over it.
        if (node.GetComponent<Image>() is { } image) image.RaycastTarget = true;
        return node.AddComponent(new CommonButton { scaler = true, scaleSize = 0.94f, dragScrollRect = true });
    }
}

public sealed class ChatOverlaySelectStickerCell : ChatTapCell
{
    /// <summary>
    /// The class has no setup method, so whoever fills the cell sets the art here directly.
    /// </summary>
    public ThemedImage? image;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("ChatOverlaySelectStickerCell", PanelStyle.Inset).Size(130, 130).Node;
        var cell = root.AddComponent<ChatOverlaySelectStickerCell>();
        cell.image = Themed.Image("Image").Fill().Stretch(8, 8, 8, 8).Under(root).Node.GetComponent<ThemedImage>();
        cell.image!.RaycastTarget = false;
        cell.btn = Tappable(root);
        return root;
    }
}

public sealed class ChatOverlaySelectEmojiCell : ChatTapCell
{
    public Text? text;

    public void Setup(string tag)
    {
        if (text != null) text.Value = tag;
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("ChatOverlaySelectEmojiCell", PanelStyle.Inset).Size(76, 76).Node;
        var cell = root.AddComponent<ChatOverlaySelectEmojiCell>();
        cell.text = Themed.Label("Text", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Under(root).Node.GetComponent<Text>();
        cell.text!.FontSize = 48;
        cell.text.RaycastTarget = false;
        cell.btn = Tappable(root);
        return root;
    }
}

/// <summary>One private room in the room list: the partner, when last seen, unread count, and hiding the room.</summary>
public sealed class ChatOverlayRoomCell : ChatTapCell
{
    readonly ChatManager chatManager;

    public ChatOverlayRoomCell(ChatManager chatManager) => this.chatManager = chatManager;

    public PlayerIcon? playerIcon;
    public PlayerTitleIcon? playerTitleIcon;
    public Text? nameText, loginTimeText, notiText;
    public Node? notiGameObject, offlineMask;
    public UserProfileLite? userProfile;
    /// <summary>
    /// Build leaves this null; without it, hiding still sends the request but no overlay is told.
    /// </summary>
    public ChatOverlay? overlay;

    /// <summary>
    /// Does not touch the tap action or the overlay, which the caller sets separately.
    /// </summary>
    public void Setup(UserProfileLite partner, int unreadCount)
    {
        userProfile = partner;
        if (nameText != null) nameText.Value = partner.name ?? "";
        playerIcon?.Setup(partner);
        playerIcon?.SetOnClickOpenUserProfilePopup(true);
        playerTitleIcon?.SetTitle(partner.titleLevel);
        // A null text means no badge: the node is hidden and the label keeps its old text, unseen
        // until the next count replaces it.
        var badge = CountBadge.Text(unreadCount);
        notiGameObject?.SetActive(badge != null);
        if (badge != null && notiText != null) notiText.Value = badge;
        if (loginTimeText != null) loginTimeText.Value = Utility.GetUserOnlineStatus(partner.lastUpdate);
        // Measured on server time, with the limit included: last seen 12:00, the mask shows from
        // 12:10:00 but not at 12:09:59.
        offlineMask?.SetActive(GameTime.Instance.ServerTime - partner.lastUpdate >= TimeSpan.FromMinutes(10));
    }

    public void OnClickHideBtn()
    {
        // Read at click time, so a reused cell hides the partner it shows now; without an id
        // nothing is sent.
        if (userProfile?.userId is not { } id) return;
        chatManager.EmitHideChannel(id);
        overlay?.OnHidePrivateRoomCheck(id);
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel("ChatOverlayRoomCell", PanelStyle.Card).Size(600, 110).Node;
        // Added through the context, unlike the picker cells, because the constructor needs a
        // ChatManager.
        var cell = ctx.Add<ChatOverlayRoomCell>(root);
        cell.btn = Tappable(root);
        cell.playerIcon = PlayerIcon.Build(ctx, root, 86);
        var icon = cell.playerIcon.Node;
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(56, 0);
        cell.playerTitleIcon = PlayerTitleIcon.Build(root, 30);
        cell.playerTitleIcon.Node.AnchorMin = cell.playerTitleIcon.Node.AnchorMax = new Vector2(0, 1);
        cell.playerTitleIcon.Node.AnchoredPosition = new Vector2(128, -30);
        cell.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(150, -30).Size(240, 36).Under(root).Node.GetComponent<Text>();
        // Player names are free text, so any markup in one is shown as typed.
        cell.nameText!.RichText = false;
        cell.loginTimeText = Themed.Label("LoginTimeText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(150, -72).Size(300, 30).Under(root).Node.GetComponent<Text>();
        // Same centre (56) and size (86) as the player icon it dims; change them together.
        cell.offlineMask = Themed.Image("OfflineMask", new MaskArt(MaskShape.Circle, new Color(0, 0, 0, 120))).Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(56, 0).Size(86, 86).Active(false).Under(root).Node;
        // Lets taps through to the icon beneath, which opens the partner's profile.
        cell.offlineMask.GetComponent<ThemedImage>()!.RaycastTarget = false;
        // The unread count between the name and the hide button, clear of both.
        var badge = Themed.Panel("NotiGameObject", PanelStyle.BarFill).Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(424, -30).Size(44, 28).Active(false).Under(root).Node;
        cell.notiGameObject = badge;
        cell.notiText = Themed.Label("NotiText", "", TextRole.Caption, TextAnchor.MiddleCenter).Fill().Under(badge).Node.GetComponent<Text>()!;
        cell.notiText.Color = UiTheme.LabelOn(PanelStyle.BarFill);
        var hide = PopupParts.Button("HideBtn", Localization.Get("ChatOverlay_Room_Hide", "隱藏"), ButtonStyle.Secondary, 110, 56);
        // In a 600 wide cell the button spans 474 to 584; the name ends at 390 and the badge spans
        // 402 to 446.
        hide.AnchorMin = hide.AnchorMax = new Vector2(1, 0.5f);
        hide.Pivot = new Vector2(1, 0.5f);
        hide.AnchoredPosition = new Vector2(-16, 0);
        hide.SetParent(root);
        Clicks.Bind(hide, cell.OnClickHideBtn, cell);
        return root;
    }
}
