using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui.Theme;

namespace Game.Ui.Common.Players;

/// <summary>The profile popup a player icon opens for another player.</summary>
public interface IUserProfilePopup
{
    void Setup(string userId);
}

/// <summary>
/// A player's avatar wherever players are listed: the portrait of the icon number in its border frame, the
/// level, and a tap that opens another player's profile (never one's own, never an icon without a profile).
/// </summary>
public sealed class PlayerIcon : Component, IPlayerIcon
{
    public const string IconAtlas = "IconHero";
    public const string FrameAtlas = "IconHeroFrame";
    /// <summary>Icon 0 is the default avatar: the hero every new player starts with.</summary>
    public const string DefaultIconHero = "1207";

    readonly GameAccountManager? gameAccountManager;
    readonly ScreenOpener? _screens;

    public PlayerIcon(IServiceProvider services, GameAccountManager? gameAccountManager = null, UIManager? uiManager = null)
    {
        this.gameAccountManager = gameAccountManager;
        if (uiManager != null) _screens = new ScreenOpener(services, uiManager);
    }

    public Image? frame, icon;
    public Text? level;
    public CommonButton? button;
    /// <summary>The icon's tap area; off with the tap, so a disabled icon lets taps through to the cell below.</summary>
    public Image? hitArea;

    /// <summary>The user shown; set only from a lite profile.</summary>
    public string currentUserId { get; private set; } = "";

    public Node? levelGroup => level?.Node.Parent;

    public void Setup(UserProfileLite? userProfile)
    {
        ShowParts(userProfile != null);
        if (userProfile == null) return;
        currentUserId = userProfile.userId ?? "";
        Setup(userProfile.icon, userProfile.iconBorder, userProfile.level);
        ApplyTap();
    }

    public void Setup(int iconId, int iconBorder, int useLevel)
    {
        UiSprites.Load(IconAtlas, PortraitName(iconId), icon);
        UiSprites.Load(FrameAtlas, FrameName(iconBorder), frame);
        if (level != null) level.Value = useLevel.ToString(CultureInfo.InvariantCulture);
        ApplyTap();
    }

    // The leader's portrait is asked for second, so it is the one that stays.
    public void Setup(BotSetting botSetting)
    {
        Setup(botSetting.icon, 0, botSetting.level);
        SetHeroId(botSetting.leader);
    }

    public void Setup(OpponentDetail opponentDetail)
    {
        Setup(opponentDetail.icon, opponentDetail.iconBorder, opponentDetail.level);
        SetHeroId(opponentDetail.leaderId);
    }

    public void Setup(User? user) => ShowParts(user != null);

    public void SetHeroId(string? heroId)
    {
        if (!string.IsNullOrEmpty(heroId)) UiSprites.Load(IconAtlas, heroId, icon);
    }

    /// <summary>
    /// The caller's switch for the tap. The player's own icon never takes it, whatever the switch says, so a list
    /// showing the player among others needs no check of its own; the switch is kept for the next player shown.
    /// </summary>
    public void SetOnClickOpenUserProfilePopup(bool enabled)
    {
        _tapWanted = enabled;
        ApplyTap();
    }

    bool _tapWanted = true;

    bool ShowsOwnProfile => !string.IsNullOrEmpty(currentUserId) && currentUserId == OwnUserId;

    void ApplyTap()
    {
        // An icon that does not know whose it is has no profile to open.
        var enabled = _tapWanted && !string.IsNullOrEmpty(currentUserId) && !ShowsOwnProfile;
        if (button != null) button.Enabled = enabled;
        if (hitArea != null) hitArea.RaycastTarget = enabled;
    }

    public void OnClickProfile()
    {
        if (string.IsNullOrEmpty(currentUserId) || currentUserId == OwnUserId) return;
        var id = currentUserId;
        _screens?.OpenPopup(InjectedObjectID.UserProfilePopup, n => ScreenSetup.Call<IUserProfilePopup>(n, p => p.Setup(id)));
    }

    string OwnUserId => gameAccountManager?.currentUserProfile?.userId ?? gameAccountManager?.currentUser?.userId ?? "";

    void ShowParts(bool shown)
    {
        icon?.Node.SetActive(shown);
        levelGroup?.SetActive(shown);
    }

    public static string PortraitName(int iconId) => iconId <= 0 ? DefaultIconHero : iconId.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Frame_Avatar_" and the border number in at least two digits.</summary>
    public static string FrameName(int iconBorder) => "Frame_Avatar_" + iconBorder.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The icon in a square of <paramref name="size"/> under <paramref name="parent"/>; the level sits in a tab at its foot.</summary>
    public static PlayerIcon Build(TemplateContext ctx, Node parent, float size, string name = "PlayerIcon")
    {
        var root = UI.Node(name).Size(size, size).Under(parent).Node;
        var icon = ctx.Add<PlayerIcon>(root);
        icon.hitArea = root.AddComponent(new ThemedImage { Art = new MaskArt(MaskShape.Circle, Color.Clear), RaycastTarget = true });
        icon.button = root.AddComponent(new CommonButton { scaler = true, scaleSize = 0.95f });
        Clicks.Bind(root, icon.OnClickProfile, icon);
        var inset = size * 0.08f;
        icon.icon = Themed.Image("Icon", ArtCatalog.HeroPortrait(DefaultIconHero)).Fill().Stretch(inset, inset, inset, inset).Under(root).Node.GetComponent<ThemedImage>();
        icon.frame = Themed.Image("Frame", new RingArt(UiTheme.Colors.Gold, UiTheme.Colors.GoldDark)).Fill().Under(root).Node.GetComponent<ThemedImage>();
        var group = Themed.Panel("LevelGroup", PanelStyle.Header).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0.5f).Pos(0, size * 0.04f)
            .Size(size * 0.52f, Math.Max(18, size * 0.22f)).Under(root).Node;
        icon.level = Themed.Label("Level", "", TextRole.ButtonLabelOnGold).Fill().Under(group).Node.GetComponent<Text>()!;
        icon.level.FontSize = Math.Max(12, (int)(size * 0.16f));
        foreach (var image in new[] { icon.icon, icon.frame })
            if (image != null) image.RaycastTarget = false;
        icon.ApplyTap();
        return icon;
    }
}

/// <summary>A player icon in a selectable grid cell.</summary>
public sealed class PlayerIconSlot : Component
{
    public PlayerIcon? playerIcon;
    public Node? usingObj;
    public CommonButton? commonButton;

    public void Setup(User? user) => playerIcon?.Setup(user);
}

/// <summary>The badge of a player's title rank; rank 0 leaves it transparent but in place.</summary>
public sealed class PlayerTitleIcon : Component
{
    public const string TitleAtlas = "TitlePage";

    public Image? image;

    public void SetTitle(UserProfileLite userProfile) => SetTitle(userProfile.titleLevel);

    public void SetTitle(int titleLevel)
    {
        if (image == null) return;
        if (titleLevel <= 0)
        {
            image.Color = new Color(0, 0, 0, 0);
            return;
        }
        image.Color = Color.White;
        UiSprites.Load(TitleAtlas, TitleSetting.TitleIconName(titleLevel), image);
    }

    public static PlayerTitleIcon Build(Node parent, float size, string name = "PlayerTitleIcon")
    {
        var image = Themed.Image(name).Size(size, size).Under(parent).Node.GetComponent<ThemedImage>()!;
        image.RaycastTarget = false;
        var title = image.Node.AddComponent<PlayerTitleIcon>();
        title.image = image;
        return title;
    }
}

/// <summary>A row of a player: icon, title badge, name, server and battle power.</summary>
public sealed class PlayerInfoBar : Component
{
    public PlayerIcon? playerIcon;
    public Image? rankIcon;
    public Text? playerName, playerServer, playerPower;
    public Node? serverGroup, powerGroup;

    public void Setup(UserProfileLite userProfileLite)
    {
        playerIcon?.Setup(userProfileLite);
        rankIcon?.Node.SetActive(userProfileLite.titleLevel != 0);
        if (userProfileLite.titleLevel != 0) UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(userProfileLite.titleLevel), rankIcon);
        SetTexts(userProfileLite.name, userProfileLite.power, userProfileLite.serverPrefix);
    }

    public void SetupGlobalArena(Game.Data.Modes.GlobalArenaManager.GlobalArenaPlayerInfo playerInfo)
    {
        playerIcon?.Setup(playerInfo.icon, playerInfo.iconBorder, playerInfo.level);
        UiSprites.Load(PlayerTitleIcon.TitleAtlas, TitleSetting.TitleIconName(playerInfo.titleLevel), rankIcon);
        SetTexts(playerInfo.name, playerInfo.power, playerInfo.serverPrefix);
    }

    void SetTexts(string? name, long power, string? server)
    {
        if (playerName != null) playerName.Value = name ?? "";
        if (playerPower != null) playerPower.Value = NumberHelper.SimplifyAsChinese(power, "0.0");
        if (playerServer != null) playerServer.Value = server ?? "";
    }

    public static PlayerInfoBar Build(TemplateContext ctx, Node parent, float width, string name = "PlayerInfoBar")
    {
        var root = Themed.Panel(name, PanelStyle.Dark).Size(width, 120).Under(parent).Node;
        var bar = root.AddComponent<PlayerInfoBar>();
        bar.playerIcon = PlayerIcon.Build(ctx, root, 100);
        bar.playerIcon.Node.AnchorMin = bar.playerIcon.Node.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        bar.playerIcon.Node.AnchoredPosition = new System.Numerics.Vector2(60, 0);
        var title = PlayerTitleIcon.Build(root, 44, "RankIcon");
        title.Node.AnchorMin = title.Node.AnchorMax = new System.Numerics.Vector2(0, 1);
        title.Node.AnchoredPosition = new System.Numerics.Vector2(140, -30);
        bar.rankIcon = title.image;
        bar.playerName = Line(root, "PlayerName", 170, -30, width - 190, TextRole.Heading);
        bar.playerName.RichText = false;
        bar.serverGroup = UI.Node("ServerGroup").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(120, -66).Size(width - 140, 28).Under(root).Node;
        bar.playerServer = Line(bar.serverGroup, "PlayerServer", 0, 0, width - 140, TextRole.Secondary, AnchorPreset.Left);
        bar.powerGroup = UI.Node("PowerGroup").Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(120, -96).Size(width - 140, 28).Under(root).Node;
        bar.playerPower = Line(bar.powerGroup, "PlayerPower", 0, 0, width - 140, TextRole.Body, AnchorPreset.Left);
        return bar;
    }

    static Text Line(Node parent, string name, float x, float y, float width, TextRole role, AnchorPreset anchor = AnchorPreset.TopLeft) =>
        Themed.Label(name, "", role, TextAnchor.MiddleLeft).Anchor(anchor).Pivot(0, 0.5f).Pos(x, y).Size(width, 32).Under(parent).Node.GetComponent<Text>()!;
}
