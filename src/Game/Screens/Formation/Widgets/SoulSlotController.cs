using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Ui;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.Widgets;

/// <summary>
/// One soul socket: the type picture in the rank border, the rank stars, the socket number, the level
/// label and the lock mark. One border picture serves the four sockets, turned per socket.
/// </summary>
public class SoulSlotController : Component
{
    public readonly UIManager? uiManager;
    public Node? bg;
    public Image? icon, border;
    public Node? numGroup, starGroup, iconMask, notification, isLockedGameObject;
    public readonly List<Node> numList = new();
    public readonly List<Node> starList = new();
    public readonly List<Image> starImageList = new();
    public Text? strengthenLabel;
    public CommonButton? commonButton;
    /// <summary>Type pictures by type index.</summary>
    public Art[] tempFrames = FormationArt.SoulTypePictures;
    /// <summary>Rank borders by rank; entry 1 is also the empty socket's.</summary>
    public Art[] borderSprite = FormationArt.SoulBorders;
    /// <summary>Star pictures: 0 for ranks up to 5, 1 above.</summary>
    public Art[] starSprite = FormationArt.SoulStars;
    public UserSoul? currentUserSoul;
    ObservablePointerTrigger? _longPress;
    Action? _onClick;

    public SoulSlotController(UIManager? uiManager = null) => this.uiManager = uiManager;

    protected override void Start() => commonButton?.OnClickAction.Subscribe(_ => _onClick?.Invoke()).AddTo(this);

    /// <summary>Replaces what a tap on the socket does; a socket given nothing to do is a picture, its button off.</summary>
    public void SetClick(Action? onClick)
    {
        _onClick = onClick;
        commonButton?.SetEnable(onClick != null);
    }

    /// <summary>The turn of socket n in degrees: 1 upright, 2 three quarter turns, 3 a quarter turn, 4 a half turn (others upright).</summary>
    public static float SocketRotation(int slotVal) => slotVal switch
    {
        2 => 270f,
        3 => 90f,
        4 => 180f,
        _ => 0f,
    };

    public void Setup(UserSoul userSoul, bool displayNum, bool displayStar, bool displayStrVal, bool displayIsLocked, bool longPressShowInfo)
    {
        currentUserSoul = userSoul;
        iconMask?.SetActive(true);
        var socket = (int)userSoul.soulPosition is >= 2 and <= 4 ? (int)userSoul.soulPosition : 1;
        SetupSlotDisplay(socket, displayNum, displayStar, displayStrVal, displayIsLocked && userSoul.isLocked);
        var type = userSoul.typeIndex;
        if (icon is ThemedImage picture && type >= 0 && type < tempFrames.Length) picture.Art = tempFrames[type];
        for (var i = 0; i < starList.Count; i++)
        {
            starList[i].SetActive(i < userSoul.rank);
            if (i < starImageList.Count && starImageList[i] is ThemedImage star && starSprite.Length > 1)
                star.Art = starSprite[userSoul.rank <= 5 ? 0 : 1];
        }
        SetBorder(userSoul.rank, socket);
        if (strengthenLabel != null) strengthenLabel.Value = "+" + userSoul.level.ToString(CultureInfo.InvariantCulture);
        if (longPressShowInfo && _longPress == null)
        {
            _longPress = Node.GetOrAddComponent<ObservablePointerTrigger>();
            _longPress.OnLongPressAsObservable().Subscribe(_ => ShowInfo()).AddTo(this);
        }
    }

    /// <summary>The placeholder look without a soul.</summary>
    public void Setup(int slotVal, bool displayNum, bool displayStar, bool displayStrVal)
    {
        iconMask?.SetActive(true);
        SetupSlotDisplay(slotVal, displayNum, displayStar, displayStrVal, false);
        foreach (var star in starList) star.SetActive(false);
        if (strengthenLabel != null) strengthenLabel.Value = "temp";
    }

    /// <summary>An empty socket: its number mark only, the plain border and the socket's turn.</summary>
    public void SetEquipEmpty(int slotVal)
    {
        currentUserSoul = null;
        SetupSlotDisplay(slotVal, false, false, false, false);
        iconMask?.SetActive(false);
        foreach (var star in starList) star.SetActive(false);
        SetBorder(1, slotVal);
    }

    void SetBorder(int rank, int socket)
    {
        if (border is not ThemedImage image || rank < 0 || rank >= borderSprite.Length) return;
        var art = borderSprite[rank];
        // The stand-in is drawn upright: its notch is moved to the socket's corner.
        image.Art = art is SocketBorderArt socketArt ? socketArt.Turned((int)(SocketRotation(socket) / 90)) : art;
    }

    void SetupSlotDisplay(int slotVal, bool displayNum, bool displayStar, bool displayStrVal, bool isLocked)
    {
        for (var i = 0; i < numList.Count; i++) numList[i].SetActive(i == slotVal - 1);
        numGroup?.SetActive(displayNum);
        starGroup?.SetActive(displayStar);
        strengthenLabel?.Node.SetActive(displayStrVal);
        var turn = SocketRotation(slotVal);
        if (bg != null) bg.Rotation = turn;
        if (border != null) border.Node.Rotation = turn;
        isLockedGameObject?.SetActive(isLocked);
    }

    /// <summary>Scales the widget; the notice dot keeps its size on screen.</summary>
    public void SetScale(Vector2 scale)
    {
        Node.LocalScale = scale;
        if (notification != null && scale.X != 0 && scale.Y != 0) notification.LocalScale = new Vector2(1 / scale.X, 1 / scale.Y);
    }

    /// <summary>Opens the soul's info card with no action buttons; nothing without a soul.</summary>
    public void ShowInfo()
    {
        if (currentUserSoul == null || uiManager == null) return;
        if (uiManager.ShowPopup<IFormationSoulInfoBubble>(InjectedObjectID.FormationSoulInfoBubble) is not { } bubble) return;
        bubble.Setup(currentUserSoul, null, null, FormationPositionType.NONE);
        bubble.ButtonSetup(FormationSoulInfoBubbleButtons.None);
    }

    public static Node Build(TemplateContext ctx) => Build(ctx, 110);

    /// <summary>A socket of <paramref name="size"/> layout units.</summary>
    public static Node Build(TemplateContext ctx, float size)
    {
        var root = UI.Node("SoulSlotController").Size(size, size).Node;
        var slot = ctx.Add<SoulSlotController>(root);
        var hit = root.AddComponent<ThemedImage>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        // Off until a tap is given: most sockets only show a soul.
        slot.commonButton = root.AddComponent(new CommonButton { scaler = true, isDisabled = true });
        slot.bg = Themed.Image("Bg", FormationArt.SocketBackground).Fill().Under(root).Node;
        var mask = UI.Node("IconMask").Fill().Under(root).Node;
        slot.iconMask = mask;
        slot.icon = Themed.Image("Icon").Fill().Stretch(size * 0.16f, size * 0.16f, size * 0.16f, size * 0.16f).Under(mask).Node.GetComponent<ThemedImage>();
        slot.border = Themed.Image("Border", FormationArt.SoulBorders[1]).Fill().Under(root).Node.GetComponent<ThemedImage>();
        var stars = UI.Row("StarGroup", spacing: 0, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Height(size * 0.2f).Pos(0, -size * 0.04f).Under(root).Node;
        slot.starGroup = stars;
        for (var i = 0; i < 5; i++)
        {
            var star = Themed.Image("Star" + i, FormationArt.SoulStars[0]).Size(size * 0.18f, size * 0.18f).Under(stars).Node;
            slot.starList.Add(star);
            slot.starImageList.Add(star.GetComponent<ThemedImage>()!);
            star.SetActive(false);
        }
        var numbers = UI.Node("NumGroup").Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(size * 0.14f, -size * 0.14f).Size(size * 0.26f, size * 0.26f).Under(root).Node;
        slot.numGroup = numbers;
        for (var n = 1; n <= 4; n++)
        {
            var mark = Themed.Image("Num" + n, FormationArt.SocketNumber(n)).Fill().Under(numbers).Node;
            slot.numList.Add(mark);
            mark.SetActive(false);
        }
        // The font keeps a readable floor; on a small socket the label's box grows to hold its line.
        var fontSize = MathF.Max(14, size * 0.2f);
        var label = Themed.Label("StrengthenLabel", "", TextRole.Number, TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-size * 0.04f, -size * 0.02f)
            .Size(size * 0.6f, MathF.Max(size * 0.3f, fontSize * 1.4f)).Under(root).Node;
        slot.strengthenLabel = label.GetComponent<Text>();
        slot.strengthenLabel!.FontSize = fontSize;
        slot.isLockedGameObject = Themed.Image("IsLocked", FormationArt.Lock).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(size * 0.02f, size * 0.18f).Size(size * 0.24f, size * 0.24f).Active(false).Under(root).Node;
        // The dot hangs off the socket's corner: inside it, it lay over the strengthen level written there.
        slot.notification = Themed.Image("Notification", FormationArt.NoticeDot).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(7, 7).Size(22, 22).Active(false).Under(root).Node;
        return root;
    }
}
