/*
 * Builds the home page's node tree in code and hands the page component the nodes it will drive
 * later. Build makes the root and the page, then fills the four menu groups one after another, and
 * creation order is drawing order. The builder methods share a few helpers for buttons, dots and
 * locks, and store what must change at run time in the page's fields. They also add the moving
 * parts to slideIns, which the page's Awake turns into tweens, so positions and entries must be
 * final by then. Much of the tree starts empty or hidden, and the page's life cycle methods fill
 * and show it.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;

namespace Game.Screens.Home;

// The home page's tree, back to front: the touch area over the character, the four menu groups (top:
// player panel, currencies and character tools; left: social; right: events; bottom: the mode row and
// the dock around the big adventure button), and the button that leaves view mode. Everything is
// anchored to an edge, so the portrait layout also holds on a wide window.
public sealed partial class MainPageBg
{
    /// <summary>
    /// Alpha is 205 of 255, about 80% opaque, so the character stays faintly visible through the
    /// player panel.
    /// </summary>
    static readonly Color PanelGlass = new(14, 18, 34, 205);

    /// <summary>
    /// Returns the root alone; the page is reached through the component added to it. Its fields
    /// are filled as a side effect of the builders below, so a node left unassigned stays null and
    /// the page's null checks skip it.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        Node root = UI.Node(nameof(MainPageBg)).Stretch();
        var page = ctx.Add<MainPageBg>(root);

        // Taps on the character (behind every menu).
        var pet = UI.Image("PetBg", Color.Clear).Anchor(AnchorPreset.Center).Pos(0, 10).Size(520, 820).Under(root).Node;
        Clicks.Bind(pet, page.OnClickPetBg, page);

        // The out argument writes straight into the page's field. ResetFade and Fade work on these
        // four fields, so a fifth menu group would also have to be added to Groups and to the plan
        // in Fade.
        var control = Group(root, "ControlMenu", out page.controlMenuCanvasGroup);
        BuildControlMenu(ctx, page, control);
        var social = Group(root, "SocialMenu", out page.socialMenuCanvasGroup);
        BuildSocialMenu(ctx, page, social);
        var events = Group(root, "EventMenu", out page.eventCanvasGroup);
        BuildEventMenu(page, events);
        var main = Group(root, "MainButtons", out page.mainButtonCanvasGroup);
        BuildMainButtons(page, main);
        // Must follow the four builders: KeepParts walks the children a group has at this moment,
        // and a part added afterwards would get no container.
        foreach (var group in (Node[])[control, social, events, main]) KeepParts(group);

        // This button hangs on the root and not in a menu group, because it has to stay visible
        // while the groups are faded out. Being created last, it also lies over them.
        var zoomIn = Pill("ZoomInButton", Label("MainPage_Btn_Back", "返回"), "◀", 200, 70).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 60).Under(root).Node;
        Clicks.Bind(zoomIn, page.FadeIn, page);
        // Hidden until FadeOut shows it; FadeIn, which is also its click action, hides it again.
        zoomIn.SetActive(false);
        page.zoomInButton = zoomIn;
        return root;
    }

    /// <summary>
    /// Makes a full-screen layer that starts at alpha 0, so the menus stay unseen until the page's
    /// first FadeIn. The group comes from GetComponent and may be null, which the fading code
    /// allows for.
    /// </summary>
    static Node Group(Node root, string name, out FadeGroup? group)
    {
        var node = UI.Node(name).Stretch().Fade(alpha: 0).Under(root).Node;
        group = node.GetComponent<FadeGroup>();
        return node;
    }

    // Each menu stands still over the moving figure: drawn from pictures, not from its hundred shapes and texts. One picture
    // a part (a column, a bar, a button) and not one a group: a group's parts lie at far edges of the screen, and a
    // picture of them all would lay its see-through middle over the screen on every frame.
    static void KeepParts(Node group)
    {
        // Direct children alone get a container, and whatever they hold is covered by it. The
        // control menu, for example, gets three: Top, CharacterTools and DeveloperMenu.
        foreach (var part in group.Children) part.AddComponent<BufferedContainer>().Margin = 48;
    }

    /// <summary>
    /// Read while the tree is being built, so a caption keeps the language in force at that time
    /// until the page is built again.
    /// </summary>
    static string Label(string key, string fallback) => Localization.Get(key, fallback);

    // ---------------- top: player panel, currencies, character tools ----------------

    static void BuildControlMenu(TemplateContext ctx, MainPageBg page, Node group)
    {
        var top = UI.Node("Top").Stretch().Under(group).Node;
        // The offset is where the part comes from, relative to its resting place: 50 units above.
        // Top and the character tools are listed separately because they enter from different
        // sides.
        page.slideIns.Add((top, new Vector2(0, 50)));

        var bar = Themed.Panel("PlayerInfoBar", PanelStyle.Dark).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(12, -12).Size(404, 150).Under(top).Node;
        // The with expression copies the shared Dark style and changes the two colours in the
        // copy, so other dark panels keep their look.
        UiTheme.Panel(bar, PanelStyle.Dark).Art = new PanelArt(UiTheme.Style(PanelStyle.Dark) with { Top = PanelGlass, Bottom = PanelGlass.WithAlpha(0.75f) });
        // The panel's own picture takes the tap, so the space between the texts also opens the
        // profile.
        bar.GetComponent<ThemedImage>()!.RaycastTarget = true;
        bar.AddComponent(new CommonButton { scaler = true, scaleSize = 0.97f });
        Clicks.Bind(bar, page.OnClickPlayerInfoBar, page);

        var avatar = UI.Node("PlayerIcon").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -14).Size(104, 104).Under(bar).Node;
        var playerIcon = Game.Ui.Common.Players.PlayerIcon.Build(ctx, avatar, 104);
        // Anchors from zero to one with a zero size delta make the icon follow its holder's size
        // exactly, here 104 by 104.
        playerIcon.Node.AnchorMin = Vector2.Zero;
        playerIcon.Node.AnchorMax = Vector2.One;
        playerIcon.Node.SizeDelta = Vector2.Zero;
        playerIcon.levelGroup?.SetActive(false); // the panel shows the level in its own badge
        playerIcon.SetOnClickOpenUserProfilePopup(false); // the panel's own tap opens the player's profile
        page.playerIcon = playerIcon;
        // Centred under the avatar: 14 + 104 / 2 = 66. The avatar ends at -118 and the badge
        // covers -107 to -137, so it straddles the lower edge.
        var level = Themed.Panel("LevelBadge", PanelStyle.Header).Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(66, -122).Size(88, 30).Under(bar).Node;
        page.playerLevelText = Themed.Label("PlayerLevelText", "", TextRole.ButtonLabelOnGold).Fill().Under(level).Node.GetComponent<Text>()!;
        page.playerLevelText.FontSize = UiTheme.TextSize.Caption;
        // Sits at the avatar's upper right corner, whose right edge is at 14 + 104 = 118.
        // UpdatePanelNotice switches it.
        page.playerBarNotice = Dot(bar, "PlayerBarNotice", new Vector2(112, -14));

        // The name ends at 132 + 214 = 346, just short of the title icon at 350; widening one
        // means moving the other.
        page.playerNameText = Themed.Label("PlayerNameText", "", TextRole.Heading, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(132, -14).Size(214, 40).Under(bar).Node.GetComponent<Text>()!;
        // Names differ in length, so the text shrinks from heading size down to 16 to fit its 214
        // units.
        page.playerNameText.BestFit = true;
        page.playerNameText.MinSize = 16;
        page.playerNameText.MaxSize = UiTheme.TextSize.Heading;
        page.playerNameText.RichText = false;
        // The drawn emblem is what shows until SetupUserInfo loads the sprite for the player's
        // title. With title level 0 the whole node is hidden instead.
        page.playerTitleIcon = Themed.Image("PlayerTitleIcon", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "稱", UiTheme.Colors.TextOnGold))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(350, -16).Size(38, 38).Under(bar).Node.GetComponent<ThemedImage>();

        // Four units wider than a full bar: the fill starts at x 2, which leaves a rim of 2 at
        // both ends.
        var track = Themed.Panel("PlayerExpTrack", PanelStyle.BarTrack).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(132, -62).Size(MainPageRules.LevelBarWidth + 4, 10).Under(bar).Node;
        // Starts with no width. The pivot is on the left edge, so the bar grows to the right when
        // SetupUserInfo sets its width.
        page.playerExpBar = Themed.Panel("PlayerExpBar", PanelStyle.BarFill).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(2, 0)
            .Size(0, MainPageRules.LevelBarHeight).Under(track).Node;
        page.playerExpBar.GetComponent<ThemedImage>()!.Art = new PanelArt(UiTheme.Style(PanelStyle.BarFill) with { Radius = 3 });

        Themed.Image("PowerIcon", new EmblemArt(MaskShape.Star, Color.Hex("#FF6A4D"), Color.Hex("#7E2212"), "力"))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(128, -80).Size(34, 34).Under(bar);
        // Stays empty until the page writes PowerText into it, on showing and again whenever the
        // power is marked stale.
        page.battlePowerText = Themed.Label("BattlePowerText", "", TextRole.Number, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(166, -80).Size(110, 34).Under(bar).Node.GetComponent<Text>()!;
        page.battlePowerText.FontSize = UiTheme.TextSize.Body;
        page.battlePowerText.Color = UiTheme.Colors.GoldLight;

        // Closes the row inside the 404 wide panel: the power text ends at 276, and the chip runs
        // from 282 to 394.
        var stage = Themed.Panel("StageChip", PanelStyle.Inset).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(282, -80).Size(112, 34).Under(bar).Node;
        Themed.Label("StageCaption", Label("MainPage_Stage", "關卡"), TextRole.Caption, TextAnchor.MiddleLeft).Fill().Stretch(10, 0, 0, 0).Under(stage);
        // Shares the chip with the caption: both fill it, one aligned left and one right, so a
        // long stage text would run into the caption.
        page.currentStageText = Themed.Label("CurrentStageText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(0, 0, 10, 0).Under(stage).Node.GetComponent<Text>()!;
        page.currentStageText.Color = UiTheme.Colors.GoldLight;

        // The currencies, stacked at the top-right so the panel keeps its width on a narrow screen.
        var currencies = UI.Column("CurrencyNavbar", spacing: 8, alignment: TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1)
            .Pos(-12, -16).Size(230, 120).Under(top).Node;
        // The column is empty at this point. The page's Start adds the energy and gem entries, for
        // which the navbar is given the CurrencyHolder template and the column to put them in.
        var navbar = ctx.Add<CurrencyNavbar>(currencies);
        navbar.Content = currencies;
        navbar.currencyHolder = new UiTemplate(Game.Core.Installers.InjectedObjectID.CurrencyHolder, CurrencyHolder.Build);
        page.currencyNavbar = navbar;

        // The character tools, above the mode row on the right.
        var tools = UI.Column("CharacterTools", spacing: 10, alignment: TextAnchor.LowerRight).Anchor(AnchorPreset.BottomRight).Pivot(1, 0)
            .Pos(-14, 292).Size(80, 262).Under(group).Node;
        // Comes in from 60 units to the right, the edge it is anchored to.
        page.slideIns.Add((tools, new Vector2(60, 0)));
        Small(page, tools, "ChangeHeroButton", Label("MainPage_Btn_ChangeHero", "換角"), "換", page.OnClickChangeHeroButton);
        Small(page, tools, "MoveButton", Label("MainPage_Btn_Move", "調整"), "調", page.OnClickMoveButton);
        Small(page, tools, "ZoomButton", Label("MainPage_Btn_View", "觀賞"), "賞", page.OnClickZoomButton);

        // Developer controls: shown only with the developer setting.
        var dev = UI.Column("DeveloperMenu", spacing: 8, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(14, -150).Size(150, 200).Under(group).Node;
        // The developer captions are plain literals and do not pass through Label, so they are the
        // same in every language.
        DevButton(page, dev, "ChangeBgButton", "背景", page.OnClickChangeBgButton);
        DevButton(page, dev, "TestAvgButton", "劇情", () => page.OnClickTestAVG("1"));
        DevButton(page, dev, "BloomButton", "泛光", page.OnToggleBloomButton);
        DevButton(page, dev, "SettingButton", "後製", page.OnClickSettingButton);
        // Awake sets the final state from the developer setting. The menu is not in slideIns: it
        // fades with its group but does not slide.
        dev.SetActive(false);
        page.developerMenu = dev;
    }

    // ---------------- left: social ----------------

    static void BuildSocialMenu(TemplateContext ctx, MainPageBg page, Node group)
    {
        // Starts below the player panel, which ends at 12 + 150 = 162; the column begins at 178,
        // leaving 16 between them.
        var column = UI.Column("SocialColumn", spacing: 6, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(14, -178).Size(96, 440).Under(group).Node;
        page.slideIns.Add((column, new Vector2(-70, 0)));
        var mail = Icon(page, column, "MailButton", Label("MainPage_Btn_Mail", "信件"), "信", Color.Hex("#5B8CE0"), 84, page.OnClickMail);
        // Start sets the dot from the mail manager, each mail update sets it again, and
        // OnFadeInEnd can turn it on.
        page.mailNoticeGameObject = Dot(mail, "MailNotice", new Vector2(76, -4));
        Icon(page, column, "FriendButton", Label("MainPage_Btn_Friend", "好友"), "友", Color.Hex("#E0709E"), 84, page.OnClickFriend);
        Icon(page, column, "RankingButton", Label("MainPage_Btn_Ranking", "排行"), "榜", Color.Hex("#D9A441"), 84, page.OnClickRanking);
        Icon(page, column, "AlbumButton", Label("MainPage_Btn_Album", "回憶"), "憶", Color.Hex("#9C72D8"), 84, page.OnClickAlbumPage);

        // Chat sits low on the left, above the mode row.
        var chat = Icon(page, group, "ChatBtn", Label("MainPage_Btn_Chat", "聊天"), "聊", Color.Hex("#49B8A8"), 84, page.OnClickChatBtn, MaskShape.Circle);
        // The columns place their own buttons, but this one stands directly under the group, so it
        // needs its own anchors. Anchors and pivot go to the lower left corner first, which makes
        // the position below count from there.
        chat.AnchorMin = chat.AnchorMax = chat.Pivot = Vector2.Zero;
        chat.AnchoredPosition = new Vector2(14, 292);
        // MakeSlideIns later takes the button's position as its resting place, so the position has
        // to be set before Awake runs, as it is here.
        page.slideIns.Add((chat, new Vector2(-70, 0)));
        page.chatBtn = chat;
        // The chat strip beside the button, when the chat is there to read.
        if (ctx.Services.GetService(typeof(Game.Data.Guild.ChatManager)) != null)
        {
            // Without a registered chat service this is skipped, chatGroup stays null and
            // CheckSystemLock passes over it. The strip fades with the social group but has no
            // slide entry.
            var strip = ChatGroup.Build(ctx, group, 460);
            strip.Node.AnchorMin = strip.Node.AnchorMax = strip.Node.Pivot = Vector2.Zero;
            // Level with the chat button and clear of the mode row below (its hexagons start at 324).
            strip.Node.AnchoredPosition = new Vector2(110, 330);
            page.chatGroup = strip.Node;
        }
        // A child of the chat button, so it slides, scales and disappears with it.
        var badge = Themed.Panel("ChatNotice", PanelStyle.BarFill).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-10, -8).Size(44, 28).Under(chat).Node;
        // A radius of 14 on a height of 28 rounds the ends fully, giving a pill with room for more
        // than one digit.
        badge.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = UiTheme.Colors.Lighter(UiTheme.Colors.Notice, 0.2f), Bottom = UiTheme.Colors.Darker(UiTheme.Colors.Notice, 0.2f), Radius = 14,
            Edge = Color.White.Fade(0.8f), EdgeWidth = 1.5f,
        });
        page.chatNoticeText = Themed.Label("ChatNoticeText", "", TextRole.Caption).Fill().Under(badge).Node.GetComponent<Text>()!;
        page.chatNoticeText.Color = Color.White;
        // UpdateChatUnreadNum shows it once there is a badge text.
        badge.SetActive(false);
        page.chatNoticeGameObject = badge;
    }

    // ---------------- right: events ----------------

    static void BuildEventMenu(MainPageBg page, Node group)
    {
        // Starts below the currencies, which end at 16 + 120 = 136, leaving 14 between them.
        var column = UI.Column("EventColumn", spacing: 6, alignment: TextAnchor.UpperRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-14, -150).Size(96, 560).Under(group).Node;
        page.slideIns.Add((column, new Vector2(70, 0)));
        Icon(page, column, "StoreButton", Label("MainPage_Btn_Store", "商店"), "商", Color.Hex("#E39A3B"), 84, page.OnClickStoreButton);
        // Kept in a field, like the quest button, because CheckSystemLock hides it until its
        // feature opens.
        page.bonusEventBtn = Icon(page, column, "BonusEventButton", Label("MainPage_Btn_Welfare", "福利"), "福", Color.Hex("#E8574F"), 84, page.OnClickBonusEventButton);
        var quest = Icon(page, column, "QuestButton", Label("MainPage_Btn_Quest", "任務"), "任", Color.Hex("#4FA86B"), 84, page.OnClickQuestButton);
        page.questBtn = quest;
        // Hidden until a quest record update reaches the subscription made in Start, which then
        // sets it either way.
        page.questBtnNotice = Dot(quest, "QuestNotice", new Vector2(76, -4));
        page.secretaryButtonGo = Icon(page, column, "SecretaryButton", Label("MainPage_Btn_Secretary", "夥伴"), "伴", Color.Hex("#E07FC0"), 84, page.OnClickSecretaryList);
        Icon(page, column, "MonsterGodButton", Label("MainPage_Btn_MonsterGod", "神獸"), "獸", Color.Hex("#5FB7D9"), 84, page.OnClickTempMonsterGod);
    }

    // ---------------- bottom: mode row and dock ----------------

    static void BuildMainButtons(MainPageBg page, Node group)
    {
        // One full-screen holder for the mode row, the dock and the adventure button, so that a
        // single tween lifts them together and their spacing holds during the slide.
        var bottom = UI.Node("Bottom").Stretch().Under(group).Node;
        page.slideIns.Add((bottom, new Vector2(0, -90)));

        // The row stands clear above the raised adventure button (26 + 190), so that it covers no label.
        var row = UI.Row("ModeRow", spacing: 14, alignment: TextAnchor.MiddleCenter).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 222).Height(116).Under(bottom).Node;
        Icon(page, row, "AreaButton", Label("MainPage_Btn_Area", "區域"), "域", Color.Hex("#6C8FB8"), 86, page.OnClickAreaButton, MaskShape.Hexagon);
        // Lock returns the overlay and not the button, so these four fields hold what
        // CheckSystemLock shows while a feature is closed. The area button has no lock.
        page.campaignPageBtnLockGroup = Lock(Icon(page, row, "CampaignButton", Label("MainPage_Btn_Campaign", "遠征"), "征", Color.Hex("#B8805A"), 86, page.OnClickCampaignButton, MaskShape.Hexagon));
        page.raidPageBtnLockGroup = Lock(Icon(page, row, "RaidButton", Label("MainPage_Btn_Raid", "討伐"), "討", Color.Hex("#B85A6A"), 86, page.OnClickRaidButton, MaskShape.Hexagon));
        page.pvpEntryBtnLockGroup = Lock(Icon(page, row, "PvpButton", Label("MainPage_Btn_Pvp", "競技"), "競", Color.Hex("#8A6AC8"), 86, page.OnClickPvpButton, MaskShape.Hexagon));
        page.guildBtnLockGroup = Lock(Icon(page, row, "GuildButton", Label("MainPage_Btn_Guild", "公會"), "會", Color.Hex("#5AA890"), 86, page.OnClickGuildButton, MaskShape.Hexagon));

        var dock = Themed.Panel("Dock", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 0).Height(150).Under(bottom).Node;
        dock.GetComponent<ThemedImage>()!.Art = new PanelArt(new ShapeStyle
        {
            Top = Color.Hex("#252C4A").WithAlpha(0.96f), Bottom = UiTheme.Colors.NightDeep, Radius = 0,
            Edge = UiTheme.Colors.GoldDark, EdgeWidth = 2, Gloss = new Color(255, 255, 255, 10),
            Shadow = UiTheme.Colors.Shadow, ShadowSize = 18, ShadowOffset = new(0, 8),
        });
        // The dock takes taps itself, so one that lands between two buttons stops here and does
        // not reach what lies behind.
        dock.GetComponent<ThemedImage>()!.RaycastTarget = true;
        // The pivot lies on the dock's top edge, so the strip of 4 stands 2 above it and 2 below.
        Themed.Panel("DockTrim", PanelStyle.Header).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 0.5f).Height(4).Under(dock);
        var slots = UI.Row("DockSlots", spacing: 26, alignment: TextAnchor.MiddleCenter).Fill().Stretch(0, 10, 0, 10).Under(dock).Node;
        page.teamEditButtonGo = Icon(page, slots, "FormationButton", Label("MainPage_Btn_Formation", "隊伍"), "隊", Color.Hex("#4F86C6"), 92, page.OnClickFormationButton, MaskShape.Shield);
        Icon(page, slots, "SupportButton", Label("MainPage_Btn_Support", "英雄"), "英", Color.Hex("#C9854E"), 92, page.OnClickSupportButton, MaskShape.Shield);
        // An empty slot that holds the middle open for the adventure button. With two buttons of
        // equal width on both sides it falls on the screen's centre, and the opening is 150 + 2 *
        // 26 = 202 against a button width of 168. Adding a button on one side would shift it off
        // centre.
        UI.Node("StageGap").Size(150, 100).Under(slots);
        page.gachaButtonGo = Icon(page, slots, "GachaButton", Label("MainPage_Btn_Gacha", "召喚"), "召", Color.Hex("#B065D6"), 92, page.OnClickGachaButton, MaskShape.Shield);
        Icon(page, slots, "ItemBackpackButton", Label("MainPage_Btn_Backpack", "背包"), "包", Color.Hex("#7F9C4A"), 92, page.OnClickItemBackpackButton, MaskShape.Shield);

        // The adventure button, raised out of the dock's middle.
        var stage = UI.Node("MainStoryButton").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 26).Size(168, 190).Under(bottom).Node;
        // Wider than the button it belongs to, 260 against 168, and added first so that it shines
        // from behind the emblem.
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pos(0, 30).Size(260, 260).Under(stage);
        // The emblem is set to take the tap, while the click is bound to the parent, so the emblem
        // and the ribbon shrink together as one button.
        Themed.Image("Icon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Gold, UiTheme.Colors.GoldDark, "冒", UiTheme.Colors.TextOnGold, 0.96f), raycast: true)
            .Anchor(AnchorPreset.Top).Pos(0, 0).Size(150, 150).Under(stage);
        // Emblem and ribbon fill the button's height exactly: 150 + 40 = 190.
        var ribbon = Themed.Panel("Ribbon", PanelStyle.Header).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 0).Size(150, 40).Under(stage).Node;
        Themed.Label("Label", Label("MainPage_Btn_Stage", "冒險"), TextRole.ButtonLabelOnGold).Fill().Under(ribbon).Node.GetComponent<Text>()!.FontSize = UiTheme.TextSize.Heading;
        stage.AddComponent(new CommonButton { scaler = true });
        Clicks.Bind(stage, page.OnClickMainStoryButton, page);
        page.stageButtonBo = stage;
    }

    // ---------------- parts ----------------

    /// <summary>An emblem button with its label below; the whole of it takes the tap.</summary>
    static Node Icon(MainPageBg page, Node parent, string name, string text, string glyph, Color hue, float size, Action onClick, MaskShape shape = MaskShape.Circle)
    {
        // The node is larger than its emblem to make room for the label: size 84 gives 92 by 108.
        // The label is 28 high in the 24 units below the emblem, so it overlaps the emblem by 4.
        // Lock relies on the extra 8 in width.
        var node = UI.Node(name).Size(size + 8, size + 24).Under(parent).Node;
        UI.Node("Icon").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(size, size)
            .Add(new CachedArtImage { Art = new EmblemArt(shape, hue, UiTheme.Colors.Darker(hue, 0.55f), glyph, Color.White, 0.94f), RaycastTarget = true, Tolerance = 0.3f })
            .Under(node);
        // A drop shadow keeps the label legible over the backdrop at a third of an outline's draws.
        UI.Text("Label", text, UiTheme.TextSize.Caption + 1, UiTheme.Colors.Text).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 0).Height(28)
            .Add(new Shadow { EffectColor = new Color(6, 8, 16, 230), EffectDistance = new Vector2(1.5f, -1.5f) }).Under(node);
        node.AddComponent(new CommonButton { scaler = true });
        // The click sits on the outer node, which callers get back to hang a dot, a badge or a
        // lock on, or to hide the button as a whole.
        Clicks.Bind(node, onClick, page);
        return node;
    }

    /// <summary>
    /// An emblem of 60 in one muted hue, which sets the tools apart from the coloured feature
    /// buttons.
    /// </summary>
    static void Small(MainPageBg page, Node parent, string name, string label, string glyph, Action onClick) =>
        Icon(page, parent, name, label, glyph, Color.Hex("#56638F"), 60, onClick);

    static void DevButton(MainPageBg page, Node parent, string name, string label, Action onClick)
    {
        var node = PopupParts.Button(name, label, ButtonStyle.Secondary, 130, 42);
        node.SetParent(parent);
        Clicks.Bind(node, onClick, page);
    }

    /// <summary>
    /// Hands back the builder and not the node, so that the caller can go on to anchor and place
    /// the button.
    /// </summary>
    static UiBuilder Pill(string name, string label, string glyph, float width, float height)
    {
        var b = Themed.Button(name, ButtonStyle.Secondary).Size(width, height);
        b.Node.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var text = Themed.Label("Label", glyph + "  " + label, TextRole.ButtonLabel).Fill().Under(b.Node).Node.GetComponent<Text>()!;
        // The style is applied again with the text, which did not exist yet when Themed.Button
        // made the node.
        UiTheme.Button(b.Node, ButtonStyle.Secondary, text);
        b.Node.AddComponent(new CommonButton { scaler = true });
        return b;
    }

    /// <summary>A red dot at a top-left-relative spot of a node; hidden until something is due.</summary>
    static Node Dot(Node parent, string name, Vector2 at)
    {
        // The pivot is the dot's centre, so the given spot is its middle. At (76, -4) on a 92 wide
        // button it covers 64 to 88 across and stands 8 above the top edge.
        var dot = Themed.Image(name, new MaskArt(MaskShape.Circle, UiTheme.Colors.Notice, Color.White.Fade(0.9f))).Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f)
            .Pos(at.X, at.Y).Size(24, 24).Under(parent).Node;
        dot.SetActive(false);
        return dot;
    }

    /// <summary>The lock drawn over a button while its feature is closed.</summary>
    static Node Lock(Node button)
    {
        // Takes back the 8 that Icon added, so the overlay matches the emblem: 94 - 8 = 86 in the
        // mode row. The button must therefore come from Icon.
        var size = button.SizeDelta.X - 8;
        // Added after the emblem, so it draws over it. It is anchored to the top and as high as
        // the emblem, which leaves most of the label readable.
        var group = UI.Node("LockGroup").Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, 0).Size(size, size).Under(button).Node;
        // The shade is a hexagon like the mode row's emblems; on a button of another shape its
        // outline would not match.
        Themed.Image("Shade", new MaskArt(MaskShape.Hexagon, new Color(6, 8, 16, 130))).Fill().Under(group);
        Themed.Image("Padlock", new EmblemArt(MaskShape.Shield, Color.Hex("#A8ADBD"), Color.Hex("#363A47"), "鎖", Color.Hex("#23262F")))
            .Anchor(AnchorPreset.BottomRight).Pivot(0.5f, 0.5f).Pos(-size * 0.16f, size * 0.16f).Size(size * 0.42f, size * 0.42f).Under(group);
        // Unlike a dot, the lock is returned visible, so a feature looks closed until
        // CheckSystemLock has run.
        return group;
    }
}

