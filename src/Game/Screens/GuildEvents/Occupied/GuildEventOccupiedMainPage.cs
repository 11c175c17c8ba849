/*
 * Draws the war map and keeps it in step with the event state held by the declare-war manager.
 * Build creates the nodes and fills the page's public fields; Start then subscribes to the
 * managers' streams and asks for the current event record. State updates and arriving guild names
 * lead to RefreshCity, which hands each marker its city's state and rewrites the own guild's two
 * lines. Update only rewrites the countdown, gated by lastCountDown, which RefreshCity resets. A
 * tapped marker opens the information popup with the state it last received, and the game page
 * opens when the game manager reports an entry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.GuildEvents.Occupied;

/// <summary>
/// The city war's map of the ten cities: the phase countdown, the city the own guild holds and the one it declared
/// on. A city opens its point information; entering a city is a request, and the game page opens on the entry.
/// </summary>
public sealed class GuildEventOccupiedMainPage : PageContainer
{
    public readonly GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager;
    public readonly GuildEventOccupiedGameManager guildEventOccupiedGameManager;
    public readonly UserGuildManager userGuildManager;
    public readonly UserProfileLiteManager userProfileLiteManager;
    readonly ScreenOpener _screens;
    readonly GameTime _time;
    readonly Game.Net.NodeSocket _socket;

    public Text? occupiedPointText, declarePointText, countDownTitleText, countDownText;
    /// <summary>
    /// Matched by position: element i shows GuildOccupiedEventCityName.CityName[i] and stands at
    /// CityPlaces[i]. Reordering one of these lists without the others puts names and states on the
    /// wrong places.
    /// </summary>
    public GuildEventOccupiedCountryPrefab[] countryPrefabs = [];
    /// <summary>
    /// The second the countdown was last drawn for. long.MinValue stands for "not drawn yet", so
    /// the next Update redraws.
    /// </summary>
    public long lastCountDown = long.MinValue;
    /// <summary>
    /// The raw city name as the state gives it, while declarePointText shows the display name of
    /// the same city.
    /// </summary>
    public string currentDeclareCity = "";

    public GuildEventOccupiedMainPage(UIManager uiManager, IServiceProvider services, GuildEventOccupiedDeclareWarManager guildEventOccupiedDeclareWarManager,
        GuildEventOccupiedGameManager guildEventOccupiedGameManager, UserGuildManager userGuildManager, UserProfileLiteManager userProfileLiteManager,
        Game.Net.NodeSocket socket, GameTime? gameTime = null)
        : base(uiManager)
    {
        _socket = socket;
        this.guildEventOccupiedDeclareWarManager = guildEventOccupiedDeclareWarManager;
        this.guildEventOccupiedGameManager = guildEventOccupiedGameManager;
        this.userGuildManager = userGuildManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _screens = new ScreenOpener(services, uiManager);
        // Without an injected clock the shared instance is used; passing one lets the countdown
        // run on a chosen time.
        _time = gameTime ?? GameTime.Instance;
        pageSignature = PageSignature.GuildEventOccupiedMainPage;
    }

    /// <summary>
    /// Read afresh on each use, so a change of guild shows at the next refresh. Null means no
    /// current guild.
    /// </summary>
    string? OwnGuildId => userGuildManager.currentGuildData.CurrentValue?.guildId;

    protected override void Start()
    {
        base.Start();
        // Draws whatever state the manager already holds, so the map does not wait for the first
        // update.
        RefreshCity();
        var declare = guildEventOccupiedDeclareWarManager;
        declare.onEventStateUpdate.Subscribe(_ => RefreshCity()).AddTo(this);
        // Markers read guild names only while they are set up, so a name that arrives later needs
        // a full repaint to appear.
        userProfileLiteManager.receiveGetGuildName.Subscribe(_ => RefreshCity()).AddTo(this);
        guildEventOccupiedGameManager.onUserEnterCity.Subscribe(_ => UserEnterCity()).AddTo(this);
        // The end of a phase changes nothing on the map by itself. It asks for the event state
        // again, and the repaint follows through onEventStateUpdate.
        declare.onEndAttackPhase.Subscribe(_ => declare.EmitGetEventState()).AddTo(this);
        declare.onEndEvent.Subscribe(_ => declare.EmitGetEventState()).AddTo(this);
        // The city popup closes as it sends; a refused entry, declaration or surrender is told here.
        Game.Screens.Guild.GuildRefusalAlerts.Show(_socket, uiManager, () => null, GuildEventOccupiedGameManager.EnterCity,
            GuildEventOccupiedDeclareWarManager.DeclareWar, GuildEventOccupiedDeclareWarManager.GiveUpCity).AddTo(this);
        // Sent last, once the subscriptions above are in place, so that no answer can come before
        // there is a listener.
        declare.EmitGetCurrentEventRecord();
    }

    /// <summary>
    /// Repaints from the manager's current state and can be called at any time, with or without a
    /// state, a guild or a built view.
    /// </summary>
    public void RefreshCity()
    {
        // Forces the countdown to redraw in the next Update even within the same second, since the
        // record or phase behind it may have changed.
        lastCountDown = long.MinValue;
        var state = guildEventOccupiedDeclareWarManager.currentEventState;
        // Stops at the shorter of the two lists, so a page without markers, or with fewer than the
        // city names, is still valid.
        for (int i = 0; i < countryPrefabs.Length && i < GuildOccupiedEventCityName.CityName.Count; i++)
        {
            var city = GuildOccupiedEventCityName.CityName[i];
            // No state at all blanks the marker. A state that merely lacks this city takes neither
            // branch, and the marker keeps what it showed before.
            if (state == null) countryPrefabs[i].Setup(city, null);
            else if (state.cityStates?.FirstOrDefault(c => c.cityName == city) is { } found) countryPrefabs[i].Setup(city, found);
        }
        // Both lines return to a dash before the search, so a city that was lost or is no longer
        // declared on does not stay on display.
        if (occupiedPointText != null) occupiedPointText.Value = "-";
        if (declarePointText != null) declarePointText.Value = "-";
        var own = OwnGuildId;
        // Comes after the markers are drawn: a player without a guild still sees the map, only the
        // two own-guild lines stay at the dash.
        if (state == null || own == null) return;
        foreach (var city in state.cityStates ?? [])
        {
            // declaredBy holds guild ids, and null counts as nobody. Should the own guild appear
            // in several cities, the last one in the list is shown.
            if ((city.declaredBy ?? []).Contains(own))
            {
                currentDeclareCity = city.cityName ?? "";
                if (declarePointText != null) declarePointText.Value = GuildOccupiedEventCityName.GetCityDisplayName(city.cityName);
            }
            // Checked apart from the declaration, so holding one city and declaring on another
            // fills both lines in the same pass.
            if (city.occupiedBy == own && occupiedPointText != null) occupiedPointText.Value = GuildOccupiedEventCityName.GetCityDisplayName(city.cityName);
        }
    }

    public void UserEnterCity()
    {
        // Entry can be reported while a game page is already open. A page that is listed and not
        // gone blocks a second one; a page on its way out does not.
        if (uiManager.basicUIPageList.Any(p => p is IOccupiedGamePage && !p.IsGone)) return;
        // The new page is started through the interface, so this class needs only the object id
        // and not the page's concrete type.
        _screens.OpenPage(InjectedObjectID.GuildEventOccupiedGamePage, n => ScreenSetup.Call<IOccupiedGamePage>(n, p => p.Setup()));
    }

    /// <summary>
    /// Runs on every frame, but goes past the comparison only when the second has changed or
    /// RefreshCity has reset the gate.
    /// </summary>
    protected override void Update()
    {
        var now = _time.ServerTime;
        var second = Contest.GuildEventContestRules.Whole(now);
        if (second == lastCountDown) return;
        lastCountDown = second;
        // Yields a title key, a running flag and the seconds left. The key must be set in both
        // cases, because the lines below use it whether or not the countdown runs.
        var phase = GuildEventOccupiedRules.MainCountdown(guildEventOccupiedDeclareWarManager.currentEventRecord, now);
        // While running, the small line names the phase and the large one shows the time.
        // Otherwise the small line is empty and the large one carries the phase text instead of a
        // time.
        if (countDownTitleText != null) countDownTitleText.Value = phase.running ? Localization.Get(phase.titleKey!) : "";
        if (countDownText != null) countDownText.Value = phase.running ? NumberHelper.ToRemainTimeString(phase.seconds, true) : Localization.Get(phase.titleKey!);
    }

    public void OnClickRewardButton() => _screens.OpenPopup(InjectedObjectID.GuildEventContestRewardDetailPopup);

    public void OnClickRankingButton() =>
        _screens.OpenPopup(InjectedObjectID.GuildEventOccupiedRankingPopup, n => ScreenSetup.Call<GuildEventOccupiedRankingPopup>(n, p => p.Setup()));

    // ---------------- view ----------------

    /// <summary>The ten cities' places on the map, from its centre: the six small camps around, the middle camps inside, the ultimate camp at the heart.</summary>
    public static readonly Vector2[] CityPlaces =
    [
        new(-230, 330), new(230, 330), new(-250, 20), new(250, 20), new(-250, -330), new(250, -330),
        new(0, 300), new(-105, -200), new(105, -200), new(0, 50),
    ];

    /// <summary>
    /// Adds the page component before the rest, so that each label and marker can be stored in its
    /// field as it is made. Start depends on those fields for its first drawing.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = PageParts.Root(nameof(GuildEventOccupiedMainPage));
        var page = ctx.Add<GuildEventOccupiedMainPage>(root);
        PageParts.Header(root, page, Localization.Get("GuildEventOccupiedMainPageTitle", "城池爭奪"));
        // Hangs from the top edge with its pivot at the top, 12 units below the header, so it
        // follows a change of HeaderHeight.
        var info = Themed.Panel("InfoPanel", PanelStyle.Toast).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -PageParts.HeaderHeight - 12).Height(150).InsetX(24, 24)
            .Under(root).Node;
        page.countDownTitleText = ModeParts.Label(info, "CountDownTitleText", "", TextRole.Secondary, new Vector2(0, 1), new Vector2(24, -14), new Vector2(300, 40), TextAnchor.MiddleLeft);
        page.countDownText = ModeParts.Label(info, "CountDownText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(24, -54), new Vector2(300, 44), TextAnchor.MiddleLeft);
        // The caption's -200 is the value's -20 less the value's width of 180, so the two boxes
        // meet. Widening the value means moving the caption too.
        ModeParts.Label(info, "OccupiedPointTitle", Localization.Get("GuildEventOccupiedMainPage_Occupied", "佔領城池"), TextRole.Secondary, new Vector2(1, 1),
            new Vector2(-200, -14), new Vector2(180, 40), TextAnchor.MiddleRight);
        page.occupiedPointText = ModeParts.Label(info, "OccupiedPointText", "-", TextRole.Body, new Vector2(1, 1), new Vector2(-20, -14), new Vector2(180, 40), TextAnchor.MiddleRight);
        ModeParts.Label(info, "DeclarePointTitle", Localization.Get("GuildEventOccupiedMainPage_Declared", "宣戰城池"), TextRole.Secondary, new Vector2(1, 1),
            new Vector2(-200, -60), new Vector2(180, 40), TextAnchor.MiddleRight);
        page.declarePointText = ModeParts.Label(info, "DeclarePointText", "-", TextRole.Body, new Vector2(1, 1), new Vector2(-20, -60), new Vector2(180, 40), TextAnchor.MiddleRight);

        // The city places are offsets from this panel's centre. The outermost small camps sit at x
        // 250 with nodes 150 wide and reach 325, inside the half width of 340.
        var map = Themed.Image("CityMap", new PanelArt(new ShapeStyle { Top = Color.Hex("#2B3A2E"), Bottom = Color.Hex("#1B2420"), Radius = 24, Edge = UiTheme.Colors.GoldDark, EdgeWidth = 3 }))
            .Anchor(AnchorPreset.Center).Pos(0, -60).Size(680, 900).Under(root).Node;
        var countries = new List<GuildEventOccupiedCountryPrefab>();
        // The index goes along with the place because the marker takes its size, colour and emblem
        // from it.
        for (int i = 0; i < CityPlaces.Length; i++) countries.Add(GuildEventOccupiedCountryPrefab.Build(ctx, map, i, CityPlaces[i]));
        page.countryPrefabs = [.. countries];

        var ranking = ModeParts.Button(root, "RankingButton", Localization.Get("GuildEventOccupiedRankingButton", "排行"), ButtonStyle.Primary, 300, 80, new Vector2(0, 0), new Vector2(40, 40));
        Clicks.Bind(ranking, page.OnClickRankingButton, page);
        var reward = ModeParts.Button(root, "RewardButton", Localization.Get("GuildEventContestRewardButton", "獎勵說明"), ButtonStyle.Secondary, 300, 80, new Vector2(1, 0), new Vector2(-40, 40));
        Clicks.Bind(reward, page.OnClickRewardButton, page);
        return root;
    }
}

/// <summary>The city war game page as the main page reaches it.</summary>
public interface IOccupiedGamePage
{
    /// <summary>
    /// Receives no city, so the implementing page has to learn from elsewhere which city was
    /// entered.
    /// </summary>
    void Setup();
}

/// <summary>One city on the war map: its name, its holder, the marks of a fight under way, the own guild's declaration and holding.</summary>
public sealed class GuildEventOccupiedCountryPrefab : Component
{
    public readonly UIManager uiManager;
    public readonly UserGuildManager userGuildManager;
    public readonly UserProfileLiteManager userProfileLiteManager;
    readonly ScreenOpener _screens;

    /// <summary>
    /// Build leaves the holder panel, the glow and both marks inactive; Setup alone switches them
    /// on, so an unset marker shows just its icon.
    /// </summary>
    public Node? icon, guildObject, checkPointActive, declareMark, OccupiedMark;
    public Text? pointNameText, guildNameText;
    public CommonButton? button;
    /// <summary>
    /// The state last given to Setup. It doubles as the switch for taps: while it is null,
    /// OnClickButton does nothing.
    /// </summary>
    public GuildEventOccupiedDeclareCityState? data;

    public GuildEventOccupiedCountryPrefab(IServiceProvider services, UIManager uiManager, UserGuildManager userGuildManager, UserProfileLiteManager userProfileLiteManager)
    {
        this.uiManager = uiManager;
        this.userGuildManager = userGuildManager;
        this.userProfileLiteManager = userProfileLiteManager;
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Redraws the marker completely and may be called repeatedly. A null state hides everything
    /// but the icon and makes the marker unresponsive to taps.
    /// </summary>
    public void Setup(string cityName, GuildEventOccupiedDeclareCityState? state)
    {
        data = state;
        if (pointNameText != null) pointNameText.Value = state == null ? "" : GuildOccupiedEventCityName.GetCityDisplayName(cityName);
        if (state == null)
        {
            checkPointActive?.SetActive(false);
            guildObject?.SetActive(false);
            declareMark?.SetActive(false);
            OccupiedMark?.SetActive(false);
            // guildNameText keeps its old value here, which does not show because it lies inside
            // the hidden guildObject.
            return;
        }
        var own = userGuildManager.currentGuildData.CurrentValue?.guildId;
        var held = !string.IsNullOrEmpty(state.occupiedBy);
        guildObject?.SetActive(held);
        // Looked up only for a held city. Escaping makes markup characters in a guild name appear
        // as plain text.
        if (held && guildNameText != null) guildNameText.Value = RichText.Escape(userProfileLiteManager.GetGuildName(state.occupiedBy!));
        declareMark?.SetActive(own != null && (state.declaredBy ?? []).Contains(own));
        // The null check matters: a player without a guild and a city without a holder could both
        // be null, and the comparison alone would then mark the city as held by the player.
        OccupiedMark?.SetActive(own != null && state.occupiedBy == own);
        // The glow covers READY as well as ATTACKING, so it appears before the fighting itself
        // begins.
        checkPointActive?.SetActive(state.status is GuildEventOccupiedEventStatus.READY or GuildEventOccupiedEventStatus.ATTACKING);
    }

    public void OnClickButton()
    {
        if (data is not { } city) return;
        // The popup gets the state captured at the tap, so a repaint of the marker meanwhile does
        // not swap the city under it.
        _screens.OpenPopup(InjectedObjectID.GuildEventOccupiedPointInfoPopup, n => ScreenSetup.Call<GuildEventOccupiedPointInfoPopup>(n, p => p.Setup(city)));
    }

    public static GuildEventOccupiedCountryPrefab Build(TemplateContext ctx, Node map, int index, Vector2 place)
    {
        // Three ranks come from the index: 0 to 5 small, 6 to 8 middle, 9 ultimate. Index 7, for
        // example, gives size 124, a node of 164 by 184 and an icon of about 99. CityPlaces and
        // CityName must keep this order.
        var ultimate = index == 9;
        var size = ultimate ? 150f : index >= 6 ? 124f : 110f;
        var node = UI.Node("City" + index).Anchor(AnchorPreset.Center).Pos(place.X, place.Y).Size(size + 40, size + 60).Under(map).Node;
        var city = ctx.Add<GuildEventOccupiedCountryPrefab>(node);
        var hue = ultimate ? UiTheme.Colors.Gold : index >= 6 ? Color.Hex("#8064A2") : Color.Hex("#4F81BD");
        // Only the icon is made a raycast target, and the tap is bound to it.
        city.icon = Themed.Image("Icon", new EmblemArt(MaskShape.Shield, hue, UiTheme.Colors.Darker(hue, 0.5f), ultimate ? "城" : index >= 6 ? "營" : "寨"), raycast: true)
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Size(size * 0.8f, size * 0.8f).Under(node).Node;
        city.button = PopupParts.Tappable(city.icon);
        Clicks.Bind(city.icon, city.OnClickButton, city);
        // Set 30 units above the bottom edge, which is the height of the holder panel below it, so
        // name and holder do not overlap.
        city.pointNameText = ModeParts.Label(node, "PointNameText", "", TextRole.Body, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(size + 40, 34));
        var guild = Themed.Panel("GuildObject", PanelStyle.Toast).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Size(size + 30, 30).Active(false).Under(node).Node;
        city.guildObject = guild;
        city.guildNameText = ModeParts.Label(guild, "GuildNameText", "", TextRole.Secondary, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size + 20, 28));
        city.checkPointActive = Themed.Image("CheckPointActive", new MaskArt(MaskShape.Glow, new Color(255, 90, 60, 150))).Anchor(AnchorPreset.Top).Pivot(0.5f, 1)
            .Pos(0, 10).Size(size, size).Active(false).Under(node).Node;
        // Made after the icon but moved to the first place among the children, so the glow lies
        // behind the icon instead of covering it.
        city.checkPointActive.SetSiblingIndex(0);
        city.declareMark = Themed.Image("DeclareMark", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Negative, UiTheme.Colors.GoldLight, "戰")).Anchor(AnchorPreset.TopLeft)
            .Pivot(0, 1).Size(40, 40).Active(false).Under(node).Node;
        city.OccupiedMark = Themed.Image("OccupiedMark", new EmblemArt(MaskShape.Circle, UiTheme.Colors.Positive, UiTheme.Colors.GoldLight, "守")).Anchor(AnchorPreset.TopRight)
            .Pivot(1, 1).Size(40, 40).Active(false).Under(node).Node;
        return city;
    }
}
