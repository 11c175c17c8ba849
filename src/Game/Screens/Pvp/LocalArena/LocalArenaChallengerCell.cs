/*
 * Draws one row of the local arena's opponent list and turns its taps into challenges. Bot
 * settings are first converted to an opponent detail, so bots and players go through the same
 * Setup. Setup looks up the rank, and from it come the art and the button group; the group in turn
 * decides which taps count, since the click handlers read the groups' active flags as their state.
 * Challenges leave through callbacks that the owner of the row assigns, directly or by way of the
 * formation popup. Build lays out the nodes and must have set the art arrays before Setup can pick
 * from them.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Resources;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.Players;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Pvp.LocalArena;

/// <summary>
/// One challenger of the local arena list: rank badge and plate, name, power, title, the leader's figure, and the
/// button group of its rank against the player's. Bots are shown through an opponent detail made from their rows.
/// </summary>
public sealed class LocalArenaChallengerCell : Component
{
    readonly UIManager uiManager;
    readonly HeroSettingManager heroSettingManager;
    readonly LocalArenaManager localArenaManager;
    readonly LocalArenaSystemSettingManager localArenaSystemSettingManager;
    readonly BotTeamDetailManager BotSettingManager;
    readonly ScreenOpener _screens;
    /// <summary>
    /// Tells whether a hero's leader bundle can be loaded. The resource manager is looked up at
    /// each call, not in the constructor, so a cell may be made before the game loop exists; until
    /// then the answer is false.
    /// </summary>
    readonly Func<string, bool> _bundleExists;

    // One entry per top-3 rank, then the one of every other rank.
    public Art[] tempBgSprites = [], tempBadgeSprites = [];
    public Color[] nameBgColors = [];
    public OpponentDetail? _opponentDetail;
    /// <summary>
    /// Taken from the manager's opponent list in Setup, not from the detail; 0 means the user was
    /// not found there.
    /// </summary>
    public int rank;
    public string? userId;
    public ThemedImage? bgImage, nameBgImage, rankBadgeImage;
    public Text? rankNumText, playerNameText, playerPowerText, batchBattleBtnText;
    public PlayerTitleIcon? titleGrade;
    public Node? aboveMeButtonGroup, belowMeButtonGroup, mySelfGroup, topTenGroup;
    /// <summary>
    /// Gets the rank and the detail shown. The batch callback below gets the rank alone.
    /// </summary>
    public Action<int, OpponentDetail>? onClickChallengeCallback;
    public Action<int>? onClickMultiChallengeCallback;
    public HeroSpineLoader? skeletonGraphic;
    public Node? spineHolder;
    /// <summary>The tap on the player's figure and name; the player's own row takes none.</summary>
    public CommonButton? playerInfoButton;
    public Image? playerInfoHit;
    public bool isBot;
    public BotSetting? _botSetting;
    /// <summary>
    /// The hero the figure really shows, which may differ from the leader id in the detail.
    /// </summary>
    public string? shownLeader;

    public LocalArenaChallengerCell(IServiceProvider services, UIManager uiManager, HeroSettingManager heroSettingManager, LocalArenaManager localArenaManager,
        LocalArenaSystemSettingManager localArenaSystemSettingManager, BotTeamDetailManager botTeamDetailManager, ResourceManager? resources = null)
    {
        this.uiManager = uiManager;
        this.heroSettingManager = heroSettingManager;
        this.localArenaManager = localArenaManager;
        this.localArenaSystemSettingManager = localArenaSystemSettingManager;
        BotSettingManager = botTeamDetailManager;
        _screens = new ScreenOpener(services, uiManager);
        var rm = resources;
        // Without the game's resources (a screen host) no bundle is on disk.
        _bundleExists = id => (rm ?? (GameLoop.Main != null ? ResourceManager.Instance : null))?.IsExistEx(ResourceManager.FullPath(PvpRules.LeaderBundlePath(id))) ?? false;
    }

    /// <summary>
    /// Worked out afresh on each read from the setting and the current user record, so it needs no
    /// refresh of its own.
    /// </summary>
    int BattlesLeft => PvpRules.BattlesLeft(localArenaSystemSettingManager.GetSetting("1"), localArenaManager.userDataInfo.Value?.userRecord);

    /// <summary>
    /// A changed user record alters the battles left but not the ranks, so the batch label is
    /// redrawn without a full Setup. The subscription ends with the cell.
    /// </summary>
    protected override void Start() =>
        localArenaManager.updateUserRecordSubject.Subscribe(_ => DrawBatchLabel()).AddTo(this);

    /// <summary>
    /// Builds the detail a real player would have come with, then goes on through the other Setup.
    /// The bot's id serves as user id, so its rank is looked up in the same opponent list.
    /// </summary>
    public void Setup(BotSetting bot)
    {
        _botSetting = bot;
        // A bot without an id or without team rows gets an empty formation, not an error.
        var rows = BotSettingManager.settingDic.TryGetValue(bot.botId ?? "", out var r) ? r : [];
        // Each team row becomes one formation slot. Its position is used both as grade id and as
        // position type, and hero level goes into the position grade while star and rarity go into
        // the hero data. A hero without a setting gets the default rarity.
        var detail = new OpponentDetail
        {
            userId = bot.botId, name = bot.name, icon = bot.icon, power = bot.power, level = bot.level, titleLevel = bot.titleGrade, leaderId = bot.leader,
            formation = rows.Select(row => new OpponentFormation
            {
                formationType = FormationType.NORMAL, teamId = 0, formationGradeId = (int)row.position, positionType = row.position, heroId = row.heroId, userId = bot.botId,
                positionGrade = new UserFormationPositionGrade { heroLevel = row.level, formationGradeId = (int)row.position },
                userHeroData = new UserHero
                {
                    heroId = row.heroId, star = row.star, rarity = heroSettingManager.GetSetting(row.heroId)?.rarity ?? default, awakening = 0, grade = 0,
                },
            }).ToArray(),
        };
        isBot = true;
        Setup(detail);
    }

    /// <summary>
    /// Draws the whole row. The rank must be set first, because the label, the art choice and
    /// SetButtonGroup all read it.
    /// </summary>
    public void Setup(OpponentDetail detail)
    {
        _opponentDetail = detail;
        userId = detail.userId;
        // A null user id or one missing from the list gives rank 0, and the rest of the row is
        // drawn with that number.
        rank = userId != null && localArenaManager.opponentList.TryGetValue(userId, out var entry) ? entry.rank : 0;
        if (playerNameText != null) playerNameText.Value = RichText.Escape(detail.name ?? "");
        if (playerPowerText != null) playerPowerText.Value = detail.power.ToString(CultureInfo.InvariantCulture);
        if (rankNumText != null) rankNumText.Value = Localization.Format("LocalArenaChallengerCell_Rank", rank);
        titleGrade?.SetTitle(detail.titleLevel);
        // The length checks here and below keep an empty array from being indexed; the art then
        // stays as it was built.
        if (bgImage != null && tempBgSprites.Length > 0) bgImage.Art = tempBgSprites[PvpRules.ArtIndex(rank, tempBgSprites.Length)];
        // Repaints the existing name plate in the rank's colour; the name text is passed along
        // because it is drawn on that plate.
        if (nameBgImage != null && nameBgColors.Length > 0) UiTheme.Plate(nameBgImage.Node, NamePlate(nameBgColors[PvpRules.ArtIndex(rank, nameBgColors.Length)]), playerNameText);
        if (rankBadgeImage != null && tempBadgeSprites.Length > 0) rankBadgeImage.Art = tempBadgeSprites[PvpRules.ArtIndex(rank, tempBadgeSprites.Length)];
        SetButtonGroup();
        SetSpine(detail.leaderId);
    }

    /// <summary>
    /// Compares the player's own ranking, 0 while no user data is loaded, with this row's rank and
    /// shows the matching group. The click handlers rely on these flags, so run it again whenever
    /// either rank changes.
    /// </summary>
    void SetButtonGroup()
    {
        var own = localArenaManager.userDataInfo.Value?.currentRanking ?? 0;
        var group = PvpRules.GroupOf(own, rank);
        aboveMeButtonGroup?.SetActive(group == ChallengerGroup.AboveMe);
        belowMeButtonGroup?.SetActive(group == ChallengerGroup.BelowMe);
        mySelfGroup?.SetActive(group == ChallengerGroup.MySelf);
        topTenGroup?.SetActive(group == ChallengerGroup.TopTen);
        var others = group != ChallengerGroup.MySelf;
        // On the player's own row the button is disabled and its hit area stops taking raycasts as
        // well. Both are set in each direction, so a reused row becomes tappable again.
        if (playerInfoButton != null) playerInfoButton.Enabled = others;
        if (playerInfoHit != null) playerInfoHit.RaycastTarget = others;
        DrawBatchLabel();
    }

    /// <summary>
    /// Writes how many battles one batch tap would use, from the battles left. Called from
    /// SetButtonGroup and whenever the user record changes.
    /// </summary>
    void DrawBatchLabel()
    {
        if (batchBattleBtnText != null)
            batchBattleBtnText.Value = Localization.Format("pvp_quick_challenge_multiple_challenge_btn", PvpRules.BatchAmount(BattlesLeft));
    }

    /// <summary>
    /// Picks the hero to show from two tests, whether it has a setting and whether its bundle is on
    /// disk, so that the loader is not simply handed the requested id.
    /// </summary>
    public void SetSpine(string? heroId)
    {
        var hero = PvpRules.LeaderHero(heroId, id => heroSettingManager.GetSetting(id) != null, _bundleExists);
        shownLeader = hero;
        skeletonGraphic?.SetSpine(hero);
    }

    /// <summary>
    /// Opens the formation popup for this row. Nothing happens on the player's own row or before a
    /// Setup; this repeats the disabled button's rule for calls that reach the method another way.
    /// </summary>
    public void OnClickPlayerInfoButton()
    {
        if (mySelfGroup?.ActiveSelf == true || _opponentDetail is not { } detail) return;
        // The group and the detail are captured at the tap, so the popup's buttons stay set for
        // the opponent tapped even though its setup runs in a callback.
        var topTen = topTenGroup?.ActiveSelf == true;
        _screens.OpenPopup(InjectedObjectID.PlayerFormationInfoPopup, n => ScreenSetup.Call<IPlayerFormationInfoPopup>(n, p =>
        {
            // The popup is filled first, then given its button texts; the handlers are attached
            // last.
            p.Rank = rank;
            p.SetupByOpponentDetail(detail);
            p.Setup(Localization.Get("btn_check"), Localization.Get("btn_challenge"));
            var popup = n.GetComponent<PopupContainer>();
            // The formation is what there is to see: once seen, the left button puts it away.
            if (p.LeftButton is { } left && popup != null) left.onClick += popup.OnClose;
            if (p.RightButton is { } right)
            {
                // In the top-ten case the button is greyed out and also gets no handler, so it
                // cannot lead to a challenge.
                right.SetEnable(!topTen);
                // The challenge goes on below (the team editor, or the matchup): the popup gives way to it.
                if (!topTen) right.onClick += () =>
                {
                    popup?.OnClose();
                    OnClickChallengeButton();
                };
            }
        }));
    }

    /// <summary>
    /// Shared by both challenge buttons and the formation popup. It checks the top-ten group again
    /// because the popup calls it later, when the row may have been redrawn.
    /// </summary>
    public void OnClickChallengeButton()
    {
        if (topTenGroup?.ActiveSelf == true || _opponentDetail == null) return;
        onClickChallengeCallback?.Invoke(rank, _opponentDetail);
    }

    /// <summary>
    /// Needs no group check of its own: its button sits inside the below-me group and can be tapped
    /// only while that group shows.
    /// </summary>
    public void OnClickMultiChallengeButton() => onClickMultiChallengeCallback?.Invoke(rank);

    // ---------------- view ----------------

    static readonly Color[] Plates = [Color.Hex("#E8B54A"), Color.Hex("#B8C4D8"), Color.Hex("#C98A52"), Color.Hex("#3A4668")];

    /// <summary>
    /// Builds the row with the last plate's look and the button groups hidden; Setup then picks the
    /// art and the group for the rank.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(LocalArenaChallengerCell), PanelStyle.Card).Size(660, 190).Node;
        var cell = ctx.Add<LocalArenaChallengerCell>(node);
        // The rank's colour shows in the edge over a deep card of its hue, so that the light texts on it read.
        cell.tempBgSprites = Plates.Select(c => (Art)new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Darker(c, 0.45f), Bottom = UiTheme.Colors.Darker(c, 0.8f), Radius = 16,
            Edge = c, EdgeWidth = 3 })).ToArray();
        // Indexes 0 to 2 get a star and index 3 a hexagon, in the same order as the plates, so one
        // index fits the card, the badge and the name colour.
        cell.tempBadgeSprites = Plates.Select((c, i) => (Art)new EmblemArt(i < 3 ? MaskShape.Star : MaskShape.Hexagon, c, UiTheme.Colors.Darker(c, 0.5f))).ToArray();
        // The static array itself, not a copy: changing an element through one cell would recolour
        // the others.
        cell.nameBgColors = Plates;
        cell.bgImage = Themed.Image("BgImage", cell.tempBgSprites[^1]).Fill().Stretch(4, 4, 4, 4).Under(node).Node.GetComponent<ThemedImage>();
        // The leader stands at the left over the plate.
        var holder = UI.Node("SpineHolder").Anchor(AnchorPreset.BottomLeft).Pivot(0.5f, 0).Pos(130, 6).Size(180, 180).Under(node).Node;
        // Half scale around the bottom-centre pivot: the 180 box is drawn 90 wide, from x 85 to
        // 175, and its foot stays at (130, 6).
        holder.LocalScale = new Vector2(0.5f, 0.5f);
        cell.spineHolder = holder;
        cell.skeletonGraphic = ctx.Add<HeroSpineLoader>(holder);
        var info = UI.Node("PlayerInfoButton").Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(20, 8).Size(200, 176).Under(node).Node;
        // A fully clear panel that takes raycasts, since the figure's tap area needs a target
        // without covering the figure.
        Themed.Image("Hit", new PanelArt(new ShapeStyle { Top = Color.Clear, Bottom = Color.Clear, Radius = 0 }), raycast: true).Fill().Under(info);
        cell.playerInfoHit = info.Find("Hit")?.GetComponent<Image>();
        cell.playerInfoButton = PopupParts.Tappable(info);
        Clicks.Bind(info, cell.OnClickPlayerInfoButton, cell);
        var badge = UI.Node("RankBadge").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(10, -8).Size(84, 84).Under(node).Node;
        cell.rankBadgeImage = Themed.Image("RankBadgeImage", cell.tempBadgeSprites[^1]).Fill().Under(badge).Node.GetComponent<ThemedImage>();
        cell.rankNumText = ModeParts.Label(badge, "RankNumText", "", TextRole.Number, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 40));
        var plate = UI.Node("NameBgImage").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(220, -18).Size(300, 52).Under(node).Node;
        cell.playerNameText = ModeParts.Label(plate, "PlayerNameText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(270, 44), TextAnchor.MiddleLeft);
        cell.nameBgImage = UiTheme.Plate(plate, NamePlate(Plates[^1]), cell.playerNameText);
        // Lets taps pass through the plate, which is decoration only.
        cell.nameBgImage.RaycastTarget = false;
        cell.titleGrade = PlayerTitleIcon.Build(node, 52, "TitleGrade");
        cell.titleGrade.Node.AnchorMin = cell.titleGrade.Node.AnchorMax = cell.titleGrade.Node.Pivot = new Vector2(0, 1);
        cell.titleGrade.Node.AnchoredPosition = new Vector2(530, -18);
        ModeParts.Label(node, "PowerCaption", Localization.Get("LocalArenaChallengerCell_Power", "戰力"), TextRole.Secondary, new Vector2(0, 1), new Vector2(222, -74),
            new Vector2(80, 36), TextAnchor.MiddleLeft);
        cell.playerPowerText = ModeParts.Label(node, "PlayerPowerText", "", TextRole.Number, new Vector2(0, 1), new Vector2(300, -74), new Vector2(200, 36), TextAnchor.MiddleLeft);

        // The four groups fill this same box on top of each other, so no more than one may be
        // active at a time.
        var buttons = UI.Node("Buttons").Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 10).Size(420, 68).Under(node).Node;
        cell.aboveMeButtonGroup = Group(buttons, "AboveMeButtonGroup");
        Clicks.Bind(ModeParts.Button(cell.aboveMeButtonGroup, "ChallengeButton", Localization.Get("btn_challenge", "挑戰"), ButtonStyle.Primary, 180, 68,
            new Vector2(1, 0.5f), Vector2.Zero), cell.OnClickChallengeButton, cell);
        cell.belowMeButtonGroup = Group(buttons, "BelowMeButtonGroup");
        var batch = ModeParts.Button(cell.belowMeButtonGroup, "MultiChallengeButton", "", ButtonStyle.Confirm, 200, 68, new Vector2(1, 0.5f), Vector2.Zero);
        // The button is made with an empty text; its label is kept here so that DrawBatchLabel can
        // write the amount later.
        cell.batchBattleBtnText = batch.GetComponentInChildren<Text>();
        Clicks.Bind(batch, cell.OnClickMultiChallengeButton, cell);
        // Moved 210 to the left, past the 200-wide batch button, so the two stand side by side.
        Clicks.Bind(ModeParts.Button(cell.belowMeButtonGroup, "ChallengeButton", Localization.Get("btn_challenge", "挑戰"), ButtonStyle.Primary, 180, 68,
            new Vector2(1, 0.5f), new Vector2(-210, 0)), cell.OnClickChallengeButton, cell);
        cell.mySelfGroup = Group(buttons, "MySelfGroup");
        ModeParts.Label(cell.mySelfGroup, "MySelfText", Localization.Get("LocalArenaChallengerCell_Myself", "我的排名"), TextRole.Heading, new Vector2(1, 0.5f),
            new Vector2(-10, 0), new Vector2(240, 60));
        cell.topTenGroup = Group(buttons, "TopTenGroup");
        ModeParts.Label(cell.topTenGroup, "TopTenText", Localization.Get("LocalArenaChallengerCell_TopTen", "進入前二十名方可挑戰"), TextRole.Secondary, new Vector2(1, 0.5f),
            new Vector2(-10, 0), new Vector2(400, 60), TextAnchor.MiddleRight);
        return node;
    }

    /// <summary>
    /// Shades from the given colour at the top to a darker one below; used by Build and by Setup so
    /// that the first and later plates match.
    /// </summary>
    static ShapeStyle NamePlate(Color c) => new() { Top = c, Bottom = UiTheme.Colors.Darker(c, 0.4f), Radius = 10 };

    /// <summary>
    /// Starts hidden, so a row that has not been set up offers no button.
    /// </summary>
    static Node Group(Node parent, string name) => UI.Node(name).Fill().Active(false).Under(parent).Node;
}
