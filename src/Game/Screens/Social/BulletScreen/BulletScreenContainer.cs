using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Social.Chat;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Social.BulletScreen;

/// <summary>The bullet screen's arithmetic: where a line starts, how long it flies, how many may fly.</summary>
public static class BulletScreenRules
{
    /// <summary>Lines in the air at once; more are dropped until some land.</summary>
    public const int MaxInAir = 50;
    /// <summary>Every line crosses the screen's width in this many seconds, however long it is.</summary>
    public const float CrossSeconds = 10;

    public static float FlightSeconds(float lineWidth, float screenWidth) => (lineWidth + screenWidth) * CrossSeconds / screenWidth;

    /// <summary>A height in the middle three quarters of the area, for a uniform draw <paramref name="unit"/> in [0, 1).</summary>
    public static float StartY(double unit, float height) => (float)(-0.375 * height + unit * 0.75 * height);

    /// <summary>The top banner scrolls its text once at a fifth of its width per second.</summary>
    public static float BannerScrollSeconds(float textWidth, float bannerWidth) => 5 * (bannerWidth + textWidth) / bannerWidth;
}

/// <summary>Hands the chat's bullet-screen layer its content: the container, built from its template and set up.</summary>
public sealed class BulletScreenHost(IServiceProvider services) : IBulletScreenContent
{
    public BulletScreenContainer? container { get; private set; }

    public void Attach(BulletScreenLayer layer)
    {
        if (container != null) return;
        if (services.GetKeyedService<UiTemplate>(InjectedObjectID.BulletScreenCamera) is { } camera) camera.Instantiate(services, layer.canvas);
        var node = services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.BulletScreenContainer).Instantiate(services, layer.container);
        container = node.GetComponent<BulletScreenContainer>();
        container?.Setup();
    }

    /// <summary>The camera the layer is drawn by: a marker, the layer's canvas already draws above every scene.</summary>
    public static Node BuildCamera(TemplateContext ctx) => new(InjectedObjectID.BulletScreenCamera);
}

/// <summary>
/// Chat lines flying right to left over every page, and the top banner of server announcements. Lines come from
/// a first-in first-out pool; at most <see cref="BulletScreenRules.MaxInAir"/> fly at once.
/// </summary>
public sealed class BulletScreenContainer : Component
{
    /// <summary>A red pocket's chest floats this long where it was put, unless it is tapped.</summary>
    public const float RedPocketSeconds = 10;
    public static readonly Vector2 RedPocketPosition = new(250, -230);

    readonly IServiceProvider _diContainer;
    readonly ChatManager chatManager;
    readonly AuctionManager auctionManager;
    readonly UserGuildManager userGuildManager;
    readonly UIManager uiManager;
    readonly PendingRequests pending;
    readonly Game.Net.GameAccountManager? gameAccountManager;

    public BulletScreenContainer(IServiceProvider diContainer, ChatManager chatManager, AuctionManager auctionManager, UserGuildManager userGuildManager,
        UIManager uiManager, PendingRequests pending, Game.Net.GameAccountManager? gameAccountManager = null)
    {
        this.gameAccountManager = gameAccountManager;
        _diContainer = diContainer;
        this.chatManager = chatManager;
        this.auctionManager = auctionManager;
        this.userGuildManager = userGuildManager;
        this.uiManager = uiManager;
        this.pending = pending;
    }

    public UiTemplate? bulletScreenUnitPrefab, guildHallRedPocketFloatingObject, redPocketResultPopup;
    public TempChatStickerHolder? stickerHolder;
    public BulletScreenTopAnnouncement? topAnnouncement;
    public readonly Queue<BulletScreenUnit> _bulletScreenObjectPool = new();
    /// <summary>Draws the starting heights; a test gives its own seed.</summary>
    public Random? random;
    Random Dice => random ??= Loop.Random;

    Node? _myRectTransform;
    bool _setUp;

    public int InAir { get; private set; }
    public int UnitCount { get; private set; }

    public void Setup()
    {
        if (_setUp) return;
        _setUp = true;
        _myRectTransform = Node;
        chatManager.receiveMessage.Subscribe(ShowBulletScreenForChatRecord).AddTo(this);
        chatManager.receiveTopAnnouncement.Subscribe(_ShowTopAnnouncement).AddTo(this);
        auctionManager.myAuctionItemBidUpdate.Subscribe(ShowBulletScreenForAuctionItem).AddTo(this);
        userGuildManager.onReceiveRedPocket.Subscribe(ShowBulletScreenForRedPocket).AddTo(this);
    }

    /// <summary>The player's bid on an item was overtaken, or the item was bought out.</summary>
    public void ShowBulletScreenForAuctionItem(AuctionItemData auctionItemData)
    {
        if (_GetUnit() is not { } unit) return;
        var item = auctionItemData.itemData ?? (auctionItemData.reward is { } reward ? new ItemData(reward) : null);
        var key = auctionItemData.status == AuctionItemStatus.RESERVE_SOLD ? "AuctionBulletScreen_Buy" : "AuctionBulletScreen_Bid";
        unit.SetupMessage(Localization.Format(key, item?.GetLocalizatedName(false, false) ?? ""));
        _SetBulletScreenMovement(unit);
    }

    /// <summary>
    /// A red pocket sent in the guild: its chest floats for a while; a tap claims a share (the server keeps the day's
    /// limit) and the answer opens the result.
    /// </summary>
    public void ShowBulletScreenForRedPocket(GuildRedPocket? redPocket)
    {
        if (redPocket == null || guildHallRedPocketFloatingObject == null) return;
        var node = guildHallRedPocketFloatingObject.Instantiate(_diContainer, Node);
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
        node.AnchoredPosition = RedPocketPosition;
        node.GetComponent<GuildHallRedPocketFloatingObject>()?.Setup(redPocket, ClaimRedPocket, RedPocketSeconds);
    }

    void ClaimRedPocket(GuildRedPocket redPocket)
    {
        if (redPocket.guildRedPocketId is not { } id) return;
        userGuildManager.EmitGetRedPocketReward(id).Subscribe(ShowRedPocketResult).AddTo(this);
        // A refusal or time-out of the claim is told, the chest being gone already.
        pending.Wait(UserGuildManager.GetRedPocketReward, r => { if (!r.IsReplied) RequestAlert.Show(uiManager, r); }, joint: true).AddTo(this);
    }

    void ShowRedPocketResult(GuildRedPocket redPocket)
    {
        if (redPocketResultPopup == null) return;
        var popup = uiManager.ShowPopup<PopupContainer>(redPocketResultPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        ScreenSetup.Call<GuildHallRedPocketResultPopup>(popup.Node, p => p.Setup(redPocket));
    }

    public void ShowBulletScreenForChatRecord(ChatRecord chatRecord)
    {
        if (chatRecord.doSkipBulletScreen) return;
        // The sender wrote it: a line telling him of his own message is no news.
        if (!string.IsNullOrEmpty(chatRecord.senderId) && chatRecord.senderId == gameAccountManager?.currentUser?.userId) return;
        if (!chatManager.DoShowBulletScreenChannel(ChatManager.GetChannelType(chatRecord.channelId))) return;
        if (_GetUnit() is not { } unit) return;
        if (chatRecord.chatMessageContentType == ChatMessageContentType.STICKER) unit.Setup(chatRecord, stickerHolder?.GetStickerSprite(chatRecord.content));
        else if (chatRecord.chatMessageContentType != ChatMessageContentType.CUSTOM || chatRecord.IsCustomContentTypeUsingPlayerBubble()) unit.Setup(chatRecord, null);
        else unit.SetupMessage(chatRecord.message);
        _SetBulletScreenMovement(unit);
    }

    void _ShowTopAnnouncement(ChatRecord chatRecord) => topAnnouncement?.ShowAnnounment(chatRecord.message);

    public BulletScreenUnit? _GetUnit()
    {
        if (InAir >= BulletScreenRules.MaxInAir)
        {
            Logger.Debug($"BulletScreen: {InAir} lines in the air, a line is dropped");
            return null;
        }
        BulletScreenUnit? unit = null;
        while (unit == null && _bulletScreenObjectPool.Count > 0)
        {
            unit = _bulletScreenObjectPool.Dequeue();
            if (unit.Node.IsDestroyed) unit = null;
        }
        if (unit == null)
        {
            if (bulletScreenUnitPrefab == null) return null;
            unit = bulletScreenUnitPrefab.Instantiate(_diContainer, Node).GetComponent<BulletScreenUnit>();
            if (unit == null) return null;
            UnitCount++;
        }
        unit.Node.SetActive(true);
        InAir++;
        return unit;
    }

    public void _ReturnUnit(BulletScreenUnit unit)
    {
        unit.Node.SetActive(false);
        InAir = Math.Max(0, InAir - 1);
        _bulletScreenObjectPool.Enqueue(unit);
    }

    void _SetBulletScreenMovement(BulletScreenUnit unit)
    {
        var area = (_myRectTransform ?? Node).LocalRect;
        float w = unit.Node.SizeDelta.X, W = MathF.Max(1, area.Width), H = area.Height;
        var node = unit.Node;
        node.AnchoredPosition = new Vector2(W / 2, BulletScreenRules.StartY(Dice.NextDouble(), H));
        // Whole pixels at a time: the line is shown from its kept picture at whole pixels anyway, and a line moved by
        // parts of one would be drawn into its picture again whenever the parts round the other way.
        var perPixel = MathF.Max(1e-3f, UiMath.ScaleXOf(node));
        node.GetTweens().To(() => node.AnchoredPosition.X, x => node.AnchoredPosition = node.AnchoredPosition with { X = MathF.Round(x * perPixel) / perPixel },
                -(w + W / 2), BulletScreenRules.FlightSeconds(w, W))
            .SetTarget(node, NodeTweens.PositionX).SetEase(Ease.Linear).OnComplete(() => _ReturnUnit(unit));
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(InjectedObjectID.BulletScreenContainer).Fill();
        var container = ctx.Add<BulletScreenContainer>(root);
        container.bulletScreenUnitPrefab = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.BulletScreenUnit);
        container.guildHallRedPocketFloatingObject = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallRedPocketFloatingObject);
        container.redPocketResultPopup = ctx.Services.GetKeyedService<UiTemplate>(InjectedObjectID.GuildHallRedPocketResultPopup);
        container.stickerHolder = TempChatStickerHolder.Build(root, ctx.Services.GetService<Game.Ui.Figures.HeroFigures>());
        container.topAnnouncement = BulletScreenTopAnnouncement.Build(root);
        return root;
    }
}

/// <summary>One flying line: the channel and sender before the text, or a sticker after them.</summary>
public sealed class BulletScreenUnit : Component
{
    const float Height = 46, StickerSize = 60, Gap = 8;

    readonly UserProfileLiteManager userProfileLiteManager;

    public BulletScreenUnit(UserProfileLiteManager userProfileLiteManager) => this.userProfileLiteManager = userProfileLiteManager;

    public Text? messageText;
    public Node? stickerGameobject;
    public ThemedImage? stickerImage;
    /// <summary>Text colours by channel value; the first also colours notices.</summary>
    public Color[] channelColor =
    [
        Color.Hex("#F5C542"), Color.Hex("#7FD4FF"), Color.Hex("#FFFFFF"), Color.Hex("#FF9F5A"), Color.Hex("#D08CFF"), Color.Hex("#FF7FB0"), Color.Hex("#CCCCCC"),
    ];

    public void Setup(ChatRecord chatRecord, Art? sprite)
    {
        var channel = ChatManager.GetChannelType(chatRecord.channelId);
        var tab = Localization.Get("ChatOverlay_Tab_" + channel);
        var sticker = chatRecord.chatMessageContentType == ChatMessageContentType.STICKER;
        stickerGameobject?.SetActive(sticker);
        if (sticker && stickerImage != null)
        {
            stickerImage.Art = sprite ?? ArtCatalog.EmptySlot;
            Node.InvalidateDrawing(); // the line's kept picture does not see a new art
        }
        var name = RichText.Escape(userProfileLiteManager.GetUserProfileLite(chatRecord.senderId, null)?.name);
        SetText(Localization.Format("ChatSetting_BulletScreen_Message", tab, name, sticker ? "" : chatRecord.message),
            (int)channel < channelColor.Length ? channelColor[(int)channel] : channelColor[0]);
    }

    public void SetupMessage(string message)
    {
        stickerGameobject?.SetActive(false);
        SetText(message, channelColor[0]);
    }

    // The line is as wide as its text (and sticker), so that the flight knows its length.
    void SetText(string text, Color color)
    {
        if (messageText == null) return;
        messageText.Value = text;
        messageText.Color = color;
        var width = MathF.Ceiling(messageText.PreferredWidth) + 4;
        // As tall as its lines (centred, they stand where they stood in the line's height): the line's kept picture, and
        // the pixels it fills while it flies, are no taller than the text. An even height keeps the centre on the pixel.
        messageText.Node.SizeDelta = new Vector2(width, MathF.Ceiling(messageText.PreferredHeight / 2) * 2);
        var total = width;
        if (stickerGameobject is { ActiveSelf: true } s)
        {
            s.AnchoredPosition = new Vector2(width + Gap, 0);
            total += Gap + StickerSize;
        }
        Node.SizeDelta = new Vector2(total, MathF.Max(Height, stickerGameobject is { ActiveSelf: true } ? StickerSize : 0));
    }

    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(InjectedObjectID.BulletScreenUnit).Anchor(AnchorPreset.Center).Pivot(0, 0.5f).Size(200, Height);
        // A flying line only moves: it is drawn from one picture of its outlined text and sticker (the outline reaches
        // 1.5 units past the text, so a small margin keeps the picture, and the pixels it fills, small).
        root.AddComponent<BufferedContainer>().Margin = 4;
        var unit = ctx.Add<BulletScreenUnit>(root);
        unit.messageText = Themed.Label("MessageText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(200, Height).Under(root).Node.GetComponent<Text>();
        unit.messageText!.Wrap = false;
        unit.messageText.FontSize = 26;
        unit.messageText.RaycastTarget = false;
        unit.messageText.Node.AddComponent(new Outline { EffectColor = new Color(0, 0, 0, 200), EffectDistance = new Vector2(1.5f, -1.5f) });
        unit.stickerGameobject = UI.Node("StickerGameobject").Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(StickerSize, StickerSize).Active(false).Under(root).Node;
        unit.stickerImage = Themed.Image("StickerImage").Fill().Under(unit.stickerGameobject).Node.GetComponent<ThemedImage>();
        unit.stickerImage!.RaycastTarget = false;
        return root;
    }
}

/// <summary>The top banner: one announcement at a time, its text scrolled through once; later ones wait their turn.</summary>
public sealed class BulletScreenTopAnnouncement : Component
{
    public const float FadeSeconds = 0.3f, PauseSeconds = 0.2f;

    public Image? frame;
    public Text? text;
    public readonly List<string> pendingList = new();
    public bool isPlaying { get; private set; }
    public int Played { get; private set; }

    public void ShowAnnounment(string message)
    {
        if (isPlaying)
        {
            pendingList.Add(message);
            return;
        }
        StartRoutine(Play(message));
    }

    IEnumerator Play(string message)
    {
        isPlaying = true;
        Played++;
        if (text != null)
        {
            text.Value = message;
            text.Node.AnchoredPosition = Vector2.Zero;
            text.Node.SizeDelta = new Vector2(MathF.Ceiling(text.PreferredWidth) + 4, text.Node.SizeDelta.Y);
        }
        frame?.Node.SetActive(true);
        yield return Fade(0, 1, FadeSeconds);
        float t = text?.Node.SizeDelta.X ?? 0, f = MathF.Max(1, frame?.Node.LocalRect.Width ?? 1);
        var scroll = BulletScreenRules.BannerScrollSeconds(t, f);
        for (float s = 0; s < scroll; s += Time.DeltaTime)
        {
            if (text != null) text.Node.AnchoredPosition = new Vector2(-(t + f) * s / scroll, 0);
            yield return null;
        }
        yield return new WaitForSeconds(PauseSeconds);
        yield return Fade(1, 0, FadeSeconds);
        yield return new WaitForSeconds(PauseSeconds);
        isPlaying = false;
        frame?.Node.SetActive(false);
        if (pendingList.Count > 0)
        {
            var next = pendingList[0];
            pendingList.RemoveAt(0);
            StartRoutine(Play(next));
        }
    }

    IEnumerator Fade(float from, float to, float seconds)
    {
        if (frame?.Node.GetComponent<FadeGroup>() is not { } group) yield break;
        for (float s = 0; s < seconds; s += Time.DeltaTime)
        {
            group.Alpha = from + (to - from) * (s / seconds);
            yield return null;
        }
        group.Alpha = to;
    }

    public static BulletScreenTopAnnouncement Build(Node parent)
    {
        var node = new Node("TopAnnouncement") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        node.SetParent(parent);
        var banner = node.AddComponent<BulletScreenTopAnnouncement>();
        var frame = Themed.Image("Frame", new PanelArt(new ShapeStyle { Top = new Color(60, 20, 10, 220), Bottom = new Color(30, 10, 6, 220), Radius = 10, Edge = UiTheme.Colors.Gold, EdgeWidth = 2 }))
            .Clip().Active(false).Under(node).Node;
        frame.AnchorMin = new Vector2(0, 1);
        frame.AnchorMax = new Vector2(1, 1);
        frame.Pivot = new Vector2(0.5f, 1);
        frame.SizeDelta = new Vector2(-120, 56);
        frame.AnchoredPosition = new Vector2(0, -170);
        frame.AddComponent<FadeGroup>().Alpha = 0;
        banner.frame = frame.GetComponent<ThemedImage>();
        banner.frame!.RaycastTarget = false;
        banner.text = Themed.Label("Text", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Right).Pivot(0, 0.5f).Size(400, 56).Under(frame).Node.GetComponent<Text>();
        banner.text!.Wrap = false;
        banner.text.RaycastTarget = false;
        // The scrolling text only moves inside its clip: one picture of it.
        banner.text.Node.AddComponent<BufferedContainer>();
        return banner;
    }
}
