using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.GuildEvents.Map;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Contest;

/// <summary>
/// What the contest's stage page and the city war's city page share: the scrolled map with the players' markers,
/// the walk to a linked region, the gather line and its button, the revive, streak and challenge alerts, and the
/// phase countdown once a server second. Each page says how its event's manager answers.
/// </summary>
public abstract class GuildEventMapPage : PageContainer, IRegionAutoMove
{
    /// <summary>The challenge-result banner hides itself after this many seconds.</summary>
    public const float AttackAlertSeconds = 3;

    protected readonly IServiceProvider diContainer;
    protected readonly ScreenOpener screens;
    protected readonly GameTime time;
    public readonly UserProfileLiteManager userProfileLiteManager;
    public readonly GameAccountManager gameAccountManager;
    public readonly UserGuildManager userGuildManager;

    public Node? deadBlocker, alertHolder, autoMovingAlert, attackAlert, scrollViewContent, playersLayer, gatherGroup, gatherPositionBtn;
    public Text? titleText, playerCountText, eventCountDownText, attackAlertText, gatherPositionText, gatherPositionBtnText;
    public GuildEventContestAttackMenu? attackMenu;
    public UIScrollModule? damageRankingScroll;
    public ScrollRect? mapScroll;
    // The map's insets in the page, and the page ground with the map ground laid in, to re-lay when the map's foot moves.
    float _mapTop, _mapBottom;
    bool _mapAtFoot;
    ThemedImage? _pageGround;
    Art? _pageGroundArt, _mapGroundArt;
    public Vector2 moveOffset = new(0, 150);
    public GuildEventContestPlayer? userPlayerObj;
    public readonly List<GuildEventContestPlayer> otherPlayerObjs = new();
    public WiningStreakAlert? currStreakAlert;
    public long _lastUpdateTime = long.MinValue;
    public readonly GuildEventAutoWalk walk = new();
    public readonly GuildEventGatherButton gatherButton = new();
    float _attackAlertLeft;

    protected GuildEventMapPage(UIManager uiManager, IServiceProvider diContainer, UserProfileLiteManager userProfileLiteManager,
        GameAccountManager gameAccountManager, UserGuildManager userGuildManager, GameTime? gameTime) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userProfileLiteManager = userProfileLiteManager;
        this.gameAccountManager = gameAccountManager;
        this.userGuildManager = userGuildManager;
        screens = new ScreenOpener(diContainer, uiManager);
        time = gameTime ?? GameTime.Instance;
    }

    public IReadOnlyList<string> _autoMovePath => walk.Path;
    protected string OwnUserId => gameAccountManager.currentUser?.userId ?? "";
    protected string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;
    protected DateTime Now => time.ServerTime;

    // ---------------- what each event answers ----------------

    protected abstract string PlayerTemplateId { get; }
    public abstract GuildEventNode? NodeOf(string? region);
    protected abstract IEnumerable<GuildEventNode> AllNodes { get; }
    protected abstract DateTime MoveCooldownEndTime { get; }
    protected abstract DateTime DeathEndTime { get; }
    protected abstract string? OwnRegion { get; }
    protected abstract void EmitMoveRegion(string region);
    protected abstract void EmitUnsetGatheredPosition();
    /// <summary>Sets the move targets around the own region again.</summary>
    public abstract void _UpdateCurrentMoveNode();
    /// <summary>The once-a-second refresh: the phase line and whatever else counts down.</summary>
    protected abstract void RefreshSecond(DateTime now);
    /// <summary>A link of the gather line was tapped.</summary>
    protected abstract void FollowGatherLink(string linkId);
    public abstract bool StartAutoMove(string linkId);
    /// <summary>Whether a door keeps the walk from its next step (the walk waits before it).</summary>
    protected virtual bool IsStepBlocked(string from, string to) => false;

    // ---------------- markers ----------------

    public GuildEventContestPlayer? FindMarker(string? userId) =>
        userId == OwnUserId ? userPlayerObj : otherPlayerObjs.FirstOrDefault(p => p.userId == userId);

    /// <summary>A new marker under the players' layer, beneath those already there, named from the cached profile.</summary>
    protected GuildEventContestPlayer? CreateMarker(string userId, string guildId)
    {
        if (playersLayer == null || screens.Template(PlayerTemplateId) is not { } template) return null;
        var node = template.Instantiate(diContainer, playersLayer);
        node.SiblingIndex = 0;
        var marker = node.GetComponentInChildren<GuildEventContestPlayer>(includeInactive: true);
        if (marker == null) return null;
        marker.random = new Random(GuildEventMapRules.MarkerSeed(userId));
        // The own profile is the account's: the lite cache may not hold it, or hold a copy from before the last update.
        var profile = userId == OwnUserId && gameAccountManager.currentUserProfile is { } own ? own : userProfileLiteManager.GetUserProfileLite(userId, null);
        marker.Setup(userId, guildId, OwnGuildId != null && guildId == OwnGuildId, RichText.Escape(profile?.name ?? ""),
            RichText.Escape(userProfileLiteManager.GetGuildName(guildId)), profile?.leaderId ?? "");
        return marker;
    }

    /// <summary>The marker of a player, made when missing; the own one in its own colour. Returns it and whether it was made now.</summary>
    protected (GuildEventContestPlayer? marker, bool created) MarkerFor(string? userId, string? guildId)
    {
        var id = userId ?? "";
        if (FindMarker(id) is { } found) return (found, false);
        var made = CreateMarker(id, guildId ?? "");
        if (made == null) return (null, false);
        if (id == OwnUserId)
        {
            made.SetSelfColor();
            userPlayerObj = made;
        }
        else otherPlayerObjs.Add(made);
        return (made, true);
    }

    /// <summary>Puts a marker on its region's node straight away (no teleport), where a teleport would land, so markers on one node stay apart.</summary>
    protected void Place(GuildEventContestPlayer marker, string? region)
    {
        if (NodeOf(region) is not { } node) return;
        var rect = marker.myRect ?? marker.Node;
        // A marker already standing on the node keeps its spot.
        if (Vector2.Distance(rect.AnchoredPosition, node.AnchoredPosition - new Vector2(0, GuildEventMapRules.MarkerDrop)) <= GuildEventMapRules.MarkerSpread * 1.5f) return;
        rect.AnchoredPosition = GuildEventMapRules.MarkerTarget(node.AnchoredPosition, marker.Dice);
    }

    protected void TeleportTo(GuildEventContestPlayer? marker, string? region)
    {
        if (marker != null && NodeOf(region) is { } node) marker.Teleport(node, false);
    }

    protected void RemoveMarker(string? userId)
    {
        var marker = otherPlayerObjs.FirstOrDefault(p => p.userId == userId);
        if (marker == null) return;
        otherPlayerObjs.Remove(marker);
        marker.Node.Destroy();
    }

    public void _OnReceiveUserProfiles(UserProfileLite[] profiles)
    {
        foreach (var profile in profiles)
            if (otherPlayerObjs.FirstOrDefault(p => p.userId == profile.userId)?.playerName is { } label) label.Value = RichText.Escape(profile.name ?? "");
    }

    public void _OnReceiveGetGuildName(GuildData guild)
    {
        foreach (var marker in otherPlayerObjs)
            if (marker.guildId == guild.guildId && marker.guildName != null) marker.guildName.Value = RichText.Escape(guild.guildName ?? "");
    }

    // ---------------- map ----------------

    /// <summary>Centres the map on a node or marker, <see cref="moveOffset"/> above it, as far as the map's edges allow.</summary>
    public void MapMoveTo(Node? target)
    {
        if (target == null || scrollViewContent == null) return;
        scrollViewContent.AnchoredPosition = -(target.AnchoredPosition + moveOffset);
    }

    public void OnClickResetCameraButton() => MapMoveTo(userPlayerObj?.myRect ?? userPlayerObj?.Node);

    /// <summary>Every node open for choosing the gather position.</summary>
    protected void ChooseGatherNodes()
    {
        foreach (var node in AllNodes)
        {
            node.cooldown = 0;
            node.SetState(GuildEventNode.State.SelectGather);
        }
    }

    /// <summary>Every node without a move; then the neighbours of <paramref name="region"/> as move targets with the move cooldown.</summary>
    protected void ShowMoves(string? region, Func<string, string, bool>? blocked = null)
    {
        foreach (var node in AllNodes) node.SetState(GuildEventNode.State.None);
        if (region == null || NodeOf(region) is not { } here) return;
        var cooldown = (float)(MoveCooldownEndTime - Now).TotalSeconds;
        foreach (var next in Neighbours(here))
        {
            if (blocked != null && blocked(region, next.regionName)) continue;
            next.cooldown = cooldown;
            next.SetState(cooldown > 0 ? GuildEventNode.State.Cooldown : GuildEventNode.State.Moveable);
        }
    }

    protected abstract IEnumerable<GuildEventNode> Neighbours(GuildEventNode node);

    // ---------------- walking ----------------

    /// <summary>Plans the walk from the own region to <paramref name="target"/>; a target that cannot be reached plans nothing.</summary>
    protected void PlanWalk(string target, Func<string, string, int>? stepCost = null)
    {
        var path = GuildEventPathFinding.Plan(OwnRegion, target, region => NodeOf(region) is { } n ? Neighbours(n).Select(x => x.regionName).ToList() : null, stepCost);
        if (path.Count == 0)
        {
            Logger.Debug($"{Node.Name}: no way from {OwnRegion} to {target}");
            return;
        }
        walk.Start(path);
        autoMovingAlert?.SetActive(true);
    }

    public void StopAutoMove()
    {
        walk.Stop();
        autoMovingAlert?.SetActive(false);
    }

    /// <summary>The server confirmed a move of the player: the walk drops the step it made.</summary>
    protected void ConfirmStep(string? region)
    {
        if (walk.Confirm(region)) autoMovingAlert?.SetActive(false);
    }

    protected override void Update()
    {
        var now = Now;
        var second = GuildEventContestRules.Whole(now);
        if (second != _lastUpdateTime)
        {
            _lastUpdateTime = second;
            RefreshSecond(now);
        }
        if (walk.IsWalking)
        {
            if (walk.Tick(now, MoveCooldownEndTime, OwnRegion, IsStepBlocked) is { } step) EmitMoveRegion(step);
            if (!walk.IsWalking) StopAutoMove();
        }
        if (_attackAlertLeft > 0)
        {
            _attackAlertLeft -= Time.DeltaTime;
            if (_attackAlertLeft <= 0) attackAlert?.SetActive(false);
        }
    }

    /// <summary>Keeps the markers' name plates from covering each other and the nodes' labels, the own plate in its place first.</summary>
    public readonly NamePlateDeclutter plates = new();

    // After the markers' moves of this frame.
    protected override void LateUpdate() => plates.Update(userPlayerObj, otherPlayerObjs, AllNodes);

    // ---------------- gather ----------------

    /// <summary>The gather line: a link to the position, or the none text; the button (managers only) follows the position unless choosing.</summary>
    protected void ShowGather(bool hasPosition, string linkText)
    {
        var manager = userGuildManager.IsUserCanManageGuild();
        gatherPositionBtn?.SetActive(manager);
        if (gatherPositionText != null)
            gatherPositionText.Value = hasPosition ? linkText
                : Localization.Get(manager ? "GuildEventOccupiedGatherPosition_Set_None" : "GuildEventOccupiedGatherPosition_None_Normal");
        if (!manager) return;
        gatherButton.OnPosition(hasPosition);
        ShowGatherLabel();
    }

    protected void ShowGatherLabel()
    {
        if (gatherPositionBtnText != null) gatherPositionBtnText.Value = Localization.Get(gatherButton.labelKey);
    }

    public void OnClickSetGatherBtn()
    {
        switch (gatherButton.Click())
        {
            case GuildEventGatherButton.Effect.ChooseNode: ChooseGatherNodes(); break;
            case GuildEventGatherButton.Effect.RestoreNodes: _UpdateCurrentMoveNode(); break;
            case GuildEventGatherButton.Effect.Unset: EmitUnsetGatheredPosition(); break;
        }
        ShowGatherLabel();
    }

    public void _SetGatherPositionComplete(string _)
    {
        gatherButton.Complete();
        ShowGatherLabel();
        _UpdateCurrentMoveNode();
    }

    /// <summary>Shows the gather flag on the node of <paramref name="region"/> only.</summary>
    protected void ShowGatherFlag(string? region)
    {
        foreach (var node in AllNodes) node.gather?.SetActive(!string.IsNullOrEmpty(region) && node.regionName == region);
    }

    /// <summary>The link of the gather line under a screen point, or null.</summary>
    public string? GatherLinkAt(Vector2 screen)
    {
        if (gatherPositionText == null) return null;
        var layout = gatherPositionText.Layout;
        foreach (var (glyph, rect) in gatherPositionText.GetGlyphScreenRects())
            if (glyph.Link > 0 && rect.Contains(screen) && glyph.Link <= layout.Links.Count) return layout.Links[glyph.Link - 1];
        return null;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (GatherLinkAt(e.Position) is { } link) FollowGatherLink(link);
    }

    // ---------------- alerts ----------------

    public void ShowReviveAlert()
    {
        var left = (float)(DeathEndTime - Now).TotalSeconds;
        if (left <= 0 || alertHolder == null || screens.Template(InjectedObjectID.ReviveAlert) is not { } template) return;
        deadBlocker?.SetActive(true);
        template.Instantiate(diContainer, alertHolder).GetComponentInChildren<ReviveAlert>(includeInactive: true)?.Show(left, deadBlocker);
    }

    /// <summary>The streak of a player; the alert on screen gives way, so one shows at a time.</summary>
    public void ShowWinningStreak(string? userId, int count)
    {
        currStreakAlert?.Dispose();
        currStreakAlert = null;
        if (alertHolder == null || screens.Template(InjectedObjectID.WinningStreakAlert) is not { } template) return;
        var alert = template.Instantiate(diContainer, alertHolder).GetComponentInChildren<WiningStreakAlert>(includeInactive: true);
        if (alert == null) return;
        currStreakAlert = alert;
        if (userProfileLiteManager.GetUserProfileLite(userId, null) is { } profile) alert.Show(profile, count);
        else alert.ShowTemp(FindMarker(userId)?.playerName?.Value ?? "", count);
    }

    public void _ShowChallengeResult(string text)
    {
        if (attackAlertText != null) attackAlertText.Value = text;
        attackAlert?.SetActive(true);
        _attackAlertLeft = AttackAlertSeconds;
    }

    // ---------------- view ----------------

    /// <summary>
    /// The map down to the page's foot when nothing stands below it (a spectator has no gather line nor attack menu),
    /// else above the menu.
    /// </summary>
    protected void SetMapToFoot(bool toFoot)
    {
        if (toFoot == _mapAtFoot) return;
        _mapAtFoot = toFoot;
        var bottom = toFoot ? 0 : _mapBottom;
        mapScroll?.Node.Stretch(0, bottom, 0, _mapTop);
        if (_pageGround != null && _pageGroundArt != null && _mapGroundArt != null)
            _pageGround.Art = new InlaidArt(_pageGroundArt, _mapGroundArt, 0, _mapTop, 0, bottom);
    }

    /// <summary>
    /// The page's frame: header, phase line and member count, the scrolled map of <paramref name="size"/> (markers above
    /// the nodes), the gather line, the attack menu, the corner buttons, the alerts and the dead blocker.
    /// <paramref name="infoHeight"/> is room under the phase line for a panel of the page's own, which the map then
    /// starts below instead of lying under it. Returns the node the map goes under.
    /// </summary>
    protected static Node BuildFrame(TemplateContext ctx, Node root, GuildEventMapPage page, string title, Vector2 size, out Node bottomButtons, float infoHeight = 0)
    {
        const float bottom = 470;
        float top = InfoTop + infoHeight;
        var view = UI.Node("MapScroll").Fill().Stretch(0, bottom, 0, top).Clip().Under(root).Node;
        var mapGround = Themed.Image("MapGround", new PanelArt(new ShapeStyle { Top = Color.Hex("#34402F"), Bottom = Color.Hex("#1E2A22"), Radius = 0 })).Fill().Under(view)
            .Node.GetComponent<ThemedImage>();
        // The map's ground is the first thing drawn after the page's: laid into the page ground's picture, the two cost one.
        page._pageGround = root.Children.FirstOrDefault(c => c.Name == "Ground")?.GetComponent<ThemedImage>();
        (page._pageGroundArt, page._mapGroundArt, page._mapTop, page._mapBottom) = (page._pageGround?.Art, mapGround?.Art, top, bottom);
        InlaidArt.Lay(page._pageGround, mapGround, 0, top, 0, bottom);
        var content = UI.Node("Content").Anchor(AnchorPreset.Center).Size(size.X, size.Y).Under(view).Node;
        var scroll = view.AddComponent(new ScrollRect { Vertical = true, Horizontal = true, MovementType = MovementType.Clamped, Content = content });
        page.mapScroll = scroll;
        page.scrollViewContent = content;
        var mapHolder = UI.Node("MapHolder").Fill().Under(content).Node;
        page.playersLayer = UI.Node("PlayersLayer").Fill().Under(content).Node;

        // The frame around the map changes seldom (the countdown once a second): each piece is kept
        // as one picture between its changes, with room for its panel's shadow.
        PageParts.Header(root, page, title).Node.Parent!.AddComponent<BufferedContainer>().Margin = 20;
        page.titleText = root.DescendantsAndSelf().First(n => n.Name == "TitleText").GetComponent<Text>();
        var strip = Themed.Panel("InfoStrip", PanelStyle.Dark).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight).Height(64).Under(root).Node;
        strip.AddComponent<BufferedContainer>().Margin = 26;
        page.eventCountDownText = ModeParts.Label(strip, "EventCountDownText", "", TextRole.Body, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(420, 50), TextAnchor.MiddleLeft);
        page.playerCountText = ModeParts.Label(strip, "PlayerCountText", "", TextRole.Body, new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(240, 50), TextAnchor.MiddleRight);

        var gather = Themed.Panel("GatherGroup", PanelStyle.Toast).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, bottom - 62).Height(58).InsetX(8, 8).Under(root).Node;
        page.gatherGroup = gather;
        gather.AddComponent<BufferedContainer>().Margin = 16; // the toast panel's shadow: 10 wide, 4 down
        var line = Themed.Label("GatherPositionText", "", TextRole.Body, TextAnchor.MiddleLeft).Anchor(AnchorPreset.StretchAll).Stretch(16, 4, 190, 4).Under(gather).Node;
        page.gatherPositionText = line.GetComponent<Text>();
        page.gatherPositionText!.RaycastTarget = true;
        line.GetOrAddComponent<ObservablePointerTrigger>().OnPointerClickAsObservable().Subscribe(page.OnPointerClick).AddTo(page);
        var button = ModeParts.Button(gather, "GatherPositionBtn", "", ButtonStyle.Primary, 170, 50, new Vector2(1, 0.5f), new Vector2(-6, 0));
        page.gatherPositionBtn = button;
        page.gatherPositionBtnText = button.GetComponent<CommonButton>()?.buttonText;
        Clicks.Bind(button, page.OnClickSetGatherBtn, page);

        var menuHolder = UI.Node("AttackMenuHolder").Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 6).Size(710, 400).Under(root).Node;
        page.attackMenu = GuildEventContestAttackMenu.Build(ctx, menuHolder, 710, 400);
        // Changed by a cooldown's second, a health or a new target: kept as one picture between (room for the dark panel's shadow).
        page.attackMenu.Node.AddComponent<BufferedContainer>().Margin = 26;

        bottomButtons = UI.Column("BottomBtns", spacing: 10, alignment: TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(10, -top - 10).Size(110, 400)
            .Under(root).Node;
        bottomButtons.AddComponent<BufferedContainer>();
        (string name, string key, string label, Action click)[] corner =
        [
            ("RewardButton", "GuildEventMapPage_Reward", "獎勵", () => page.OnClickRewardButton()),
            ("SendCoordinateButton", "GuildEventMapPage_SendCoordinate", "發送座標", () => page.OnClickSendCoodinate()),
            ("ResetCameraButton", "GuildEventMapPage_ResetCamera", "回到自己", page.OnClickResetCameraButton),
        ];
        foreach (var (name, key, label, click) in corner) CornerButton(bottomButtons, page, name, Localization.Get(key, label), ButtonStyle.Secondary, click);

        page.autoMovingAlert = Themed.Panel("AutoMovingAlert", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -top - 12).Size(260, 50).Active(false).Under(root).Node;
        ModeParts.Label(page.autoMovingAlert, "Text", Localization.Get("GuildEventMapPage_AutoMoving", "自動前往中…"), TextRole.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44));
        page.attackAlert = Themed.Panel("AttackAlert", PanelStyle.Toast).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -top - 70).Size(660, 64).Active(false).Under(root).Node;
        page.attackAlertText = ModeParts.Label(page.attackAlert, "AttackAlertText", "", TextRole.Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 58));
        page.deadBlocker = Themed.Image("DeadBlocker", new PanelArt(new ShapeStyle { Top = UiTheme.Colors.Dim, Bottom = UiTheme.Colors.Dim, Radius = 0 }), raycast: true)
            .Fill().Active(false).Under(root).Node;
        page.alertHolder = UI.Node("AlertHolder").Fill().Under(root).Node;
        return mapHolder;
    }

    /// <summary>A button of the column at the map's left edge.</summary>
    protected static void CornerButton(Node column, GuildEventMapPage page, string name, string label, ButtonStyle style, Action click)
    {
        var b = PopupParts.Button(name, label, style, 110, 56, UiTheme.TextSize.Caption);
        b.SetParent(column);
        b.AddComponent<LayoutElement>().PreferredHeight = 56;
        Clicks.Bind(b, click, page);
    }

    /// <summary>Where the page's own panel starts: under the header and the phase line.</summary>
    protected const float InfoTop = PageParts.HeaderHeight + 64;

    /// <summary>The panel at the map's top right that holds the damage ranking, above the map and below the alerts.</summary>
    protected static Node RankingPanel(Node root, GuildEventMapPage page, float height)
    {
        var panel = Themed.Panel("DamageRankingGroup", PanelStyle.Dark).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-8, -PageParts.HeaderHeight - 74).Size(380, height)
            .Under(root).Node;
        // Changed only when the damage does: kept as one picture between (room for the dark panel's shadow).
        panel.AddComponent<BufferedContainer>().Margin = 26;
        panel.SiblingIndex = page.autoMovingAlert!.SiblingIndex;
        return panel;
    }

    /// <summary>The damage-ranking list under the panel's top <paramref name="top"/>.</summary>
    protected static Game.Ui.Lists.UIScrollModule RankingList(TemplateContext ctx, Node panel, float top) =>
        ModeParts.List(ctx, panel, "DamageRankingScroll", 6, 6, 6, top, new Vector2(356, 54), new Vector2(0, 4));

    public void OnClickRewardButton() => screens.OpenPopup(InjectedObjectID.GuildEventContestRewardDetailPopup);

    public abstract void OnClickSendCoodinate();

    /// <summary>Spacing of the stones a path is drawn with.</summary>
    public const float PathStep = 34;

    /// <summary>
    /// The paths between neighbouring regions of a map, each drawn once under the nodes as a row of stones: a
    /// rotated panel is drawn by its upright bounds, so a slanted path cannot be one long panel.
    /// </summary>
    protected static void DrawPaths(Node mapNode, GuildEventMapGraph graph)
    {
        var paths = UI.Node("Paths").Fill().Under(mapNode).Node;
        paths.SiblingIndex = 0;
        var stone = new MaskArt(MaskShape.Circle, Color.Hex("#C8B48A"));
        foreach (var r in graph.regions)
            foreach (var n in r.neighbours)
            {
                if (string.CompareOrdinal(r.region, n) >= 0 || graph.Get(n) is not { } other) continue;
                var count = Math.Max(1, (int)(Vector2.Distance(r.position, other.position) / PathStep));
                for (int i = 1; i < count; i++)
                {
                    var at = Vector2.Lerp(r.position, other.position, (float)i / count);
                    Themed.Image("Path_" + r.region + "_" + n, stone).Anchor(AnchorPreset.Center).Pos(at.X, at.Y).Size(16, 16).Under(paths);
                }
            }
    }
}
