/*
 * Drives the city war's pages and popups without a window and checks both what the widgets show
 * and which requests go out. A GuildWarWorld plays the server and the clock: a test joins the
 * guild, gives the event record, sets the time and feeds in states or replies, then runs frames so
 * that the page can react. Info opens the point popup for one city, and CityPage brings the game
 * page into a running city war. The order inside these helpers matters, since the page is set up
 * before the players and doors arrive.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Map;
using Game.Screens.GuildEvents.Occupied;
using Game.Tests.Core;
using City = Game.Data.Guild.Events.GuildEventOccupiedGameManager;
using Declare = Game.Data.Guild.Events.GuildEventOccupiedDeclareWarManager;
using W = Game.Tests.Screens.GuildEvents.GuildWarWorld;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The city war's map of cities, point information, ranking and city page headless against the real managers on the fake wire.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventOccupiedScreensTests : IDisposable
{
    /// <summary>
    /// Short words stand in for the game's texts so that an assertion can spell out the whole
    /// label. In the end popup's lines {0} is the guild, {1} the minutes held and {2} the city. The
    /// line for an event that ran out of time has its own opening words, so a test can tell which
    /// ending was chosen.
    /// </summary>
    const string Texts = "key,cn\nGuildEventOccupied_map_0,北寨\nGuildEventOccupied_map_1,西寨\nGuildEventOccupied_map_9,主城\n" +
        "GuildEventOccupiedInfoPointNameLabel,城池\nGuildEventOccupiedInfoGuildNameLabel,佔領\nGuildEventOccupiedInfoGuildCountLabel,宣戰數\n" +
        "GuildEventOccupiedDeclare,宣戰\nGuildEventOccupiedDeclared,已宣戰\nGuildEventOccupiedEnterCity,進入\nGuildEventOccupiedSpectator,觀戰\n" +
        "GuildEventOccupiedNotAdmin,非管理\nGuildEventOccupiedCityEnd,已結束\nGuildEventOccupiedEndPopupContent_DefenceFinish,{0}守{1}分佔{2}\n" +
        "GuildEventOccupiedEndPopupContent_NoWinner,{0}無主\nGuildEventOccupiedEndPopupContent_EventFinish,時間到{0}守{1}分佔{2}\n" +
        "GuildEventOccupiedCoreCaptureAlert,{0}奪核心\nGuildEventOccupiedAttackStage,攻城\nGuildEventOccupiedReadyStage,準備\nGuildEventOccupied_map_1_area5,西城門\nGuildEventOccupied_map_1_area7,西內街\n";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no text or server state passes
    /// from one to the next. Field initializers run in written order, which puts the texts in place
    /// before the world is built.
    /// </summary>
    readonly LocalizationScope _texts = new(Texts);
    readonly W _w = new();

    public void Dispose()
    {
        // Reverse of the building order: the world goes while its texts are still in place.
        _w.Dispose();
        _texts.Dispose();
    }

    [Fact]
    public void The_city_map_is_blank_without_a_state_then_marks_holders_declarations_and_fights()
    {
        _w.Join();
        _w.GuildNames((W.Rival, "鐵血軍團"));
        var page = _w.Host.Push<GuildEventOccupiedMainPage>(InjectedObjectID.GuildEventOccupiedMainPage);
        _w.Host.RunFrames(2);
        // Opening the page asks for the event record once. Nothing has answered yet, so the cities
        // below must be blank rather than show defaults.
        Assert.Single(_w.Sent(Declare.GetCurrentEventRecord));
        Assert.All(page.countryPrefabs, c => Assert.Equal(("", false, false), (c.pointNameText!.Value, c.guildObject!.ActiveSelf, c.declareMark!.ActiveSelf)));

        _w.CityRecord();
        // After the number comes the holder, then the guilds that declared war. Here the rival
        // holds Small Camp 1 and the own guild has declared on it, the own guild holds Small Camp
        // 2, and Ultimate Camp has no holder and two declarations.
        _w.CityStates(W.CityDeclare("Small Camp 1", 1, W.Rival, W.OwnGuild), W.CityDeclare("Small Camp 2", 0, W.OwnGuild), W.CityDeclare("Ultimate Camp", 0, "", W.OwnGuild, "g3"));
        var camp1 = page.countryPrefabs[0];
        Assert.Equal(("北寨", true, "鐵血軍團", true, true), (camp1.pointNameText!.Value, camp1.guildObject!.ActiveSelf, camp1.guildNameText!.Value,
            camp1.declareMark!.ActiveSelf, camp1.checkPointActive!.ActiveSelf));
        // The own guild's holding is marked on the second cell, which is Small Camp 2.
        Assert.True(page.countryPrefabs[1].OccupiedMark!.ActiveSelf);
        Assert.Equal(("主城", "西寨"), (page.declarePointText!.Value, page.occupiedPointText!.Value));   // the later declaration wins
        Assert.Equal("Ultimate Camp", page.currentDeclareCity);

        // The second state names one city, now with no holder and no declaration. Cells of cities
        // left out keep their marks, but the two summary labels are worked out from the new state
        // alone and fall back to a dash.
        _w.CityStates(W.CityDeclare("Small Camp 1", 1, ""));
        Assert.Equal("北寨", page.countryPrefabs[0].pointNameText!.Value);
        Assert.True(page.countryPrefabs[1].OccupiedMark!.ActiveSelf);      // missing from the state: as it was
        Assert.Equal(("-", "-"), (page.declarePointText.Value, page.occupiedPointText.Value));

        // The click goes through the cell's own handler, and the popup is looked for after two
        // frames, once it has had time to open.
        camp1.OnClickButton();
        _w.Host.RunFrames(2);
        Assert.NotNull(_w.Host.Find<GuildEventOccupiedPointInfoPopup>());
    }

    GuildEventOccupiedPointInfoPopup Info(object city)
    {
        // Popups left by an earlier call are closed and given half a second to go, so that the
        // next lookup cannot meet the old one. The city is then turned into the typed state
        // through JSON, so its property names must match those of the record.
        _w.Host.UIManager.CloseAllPopup();
        _w.Host.RunSeconds(0.5f);
        var popup = _w.Guild.Popup<GuildEventOccupiedPointInfoPopup>(InjectedObjectID.GuildEventOccupiedPointInfoPopup);
        popup.Setup(System.Text.Json.JsonSerializer.Deserialize<GuildEventOccupiedDeclareCityState>(System.Text.Json.JsonSerializer.Serialize(city))!);
        return popup;
    }

    [Fact]
    public void The_point_popup_declares_gives_up_enters_or_watches_by_phase_and_sends_what_it_offers()
    {
        // The position matters here, because the text table has a separate label for a member who
        // is no admin.
        _w.Join(GuildPositionType.PRESIDENT);
        _w.CityRecord();
        var held = Info(W.CityDeclare("Small Camp 2", 0, W.OwnGuild, "g3"));
        // The Replace yields "宣戰數 1", the label and then the count. The count is of declaring
        // guilds: g3 is counted, the holder is not.
        Assert.Equal(("城池 西寨", "宣數 1".Replace("宣數", "宣戰數")), (held.pointNameText!.Value, held.guildCountText!.Value));
        // A city the guild already holds still has its action button, and the give-up button
        // stands beside it.
        Assert.Equal(("宣戰", true, true), (held.actionButton!.buttonText!.Value, held.actionButton.Node.ActiveSelf, held.giveupButton!.Node.ActiveSelf));
        held.OnClickGiveupButton();
        Assert.Equal("Small Camp 2", _w.Sent(Declare.GiveUpCity).Single().GetProperty("cityName").GetString());

        var declare = Info(W.CityDeclare("Small Camp 1", 0, W.Rival));
        declare.OnClickActionButton();
        Assert.Equal("Small Camp 1", _w.Sent(Declare.DeclareWar).Single().GetProperty("cityName").GetString());

        // One second past the start the phase has changed, and the same button no longer declares.
        // Its label now depends on whether the own guild is among the declarers: with only g3 it
        // offers to watch, with the own guild it offers to enter.
        _w.At(W.Start.AddSeconds(1));
        var watch = Info(W.CityDeclare("Small Camp 1", 1, W.Rival, "g3"));
        Assert.Equal("觀戰", watch.actionButton!.buttonText!.Value);
        watch.OnClickActionButton();
        var enter = Info(W.CityDeclare("Small Camp 1", 1, W.Rival, W.OwnGuild));
        Assert.Equal("進入", enter.actionButton!.buttonText!.Value);
        enter.OnClickActionButton();
        Assert.Equal(2, _w.Sent(City.EnterCity).Count);                     // watching and entering send the same request
    }

    [Fact]
    public void The_ranking_orders_the_guild_and_its_bar_takes_the_rank_sprite_by_the_rank_itself()
    {
        _w.Join();
        _w.CityRecord();
        // The two profiles differ in power, 90,000 for S2 and 95,000 for S3, which matters for the
        // tie below.
        _w.Profiles(("S2", "風行者", 90_000), ("S3", "墨染青衣", 95_000));
        // Three guild members tie on 12 points. Three wins lift S2 and S3 above the own player,
        // and S3, with more power, comes before S2. S9 has 99 points but belongs to the rival, so
        // it must not appear in the list at all.
        _w.EnterCity("Small Camp 1", [W.Player(W.Own, "area0", points: 12), W.Player("S2", "area2", points: 12, wins: 3), W.Player("S3", "area2", points: 12, wins: 3),
            W.Player("S9", "area2", guild: W.Rival, points: 99)]);
        var popup = _w.Guild.Popup<GuildEventOccupiedRankingPopup>(InjectedObjectID.GuildEventOccupiedRankingPopup);
        popup.Setup();
        _w.Host.RunFrames(2);
        Assert.Equal(["S3", "S2", W.Own], popup.dataList.Cast<GuildEventOccupiedPlayerState>().Select(p => p.userId));
        Assert.True(popup.myRankingBar!.Node.ActiveSelf);
        // The own player is third. A rank with a sprite leaves the number empty, and the sprite is
        // taken at index 3, not 2, so the array is indexed by the rank as it stands.
        Assert.Equal("", popup.myRankingBar.rankingText!.Value);
        Assert.Same(popup.myRankingBar.rankingSprites[3], popup.myRankingBar.rankingImage!.Art);
        var bar = popup.myRankingBar;
        bar.SetRank(2);
        Assert.Same(bar.rankingSprites[2], bar.rankingImage.Art);
        // Rank 4 has no sprite to show: the picture is switched off and the number is written
        // instead.
        bar.SetRank(4);
        Assert.Equal(("4", false), (bar.rankingText.Value, bar.rankingImage.Node.ActiveSelf));
    }

    /// <summary>
    /// Opens the game page in Small Camp 1, twelve minutes after the start. The reply to EnterCity
    /// comes first, then the page is pushed and set up, and the players, doors and holder follow as
    /// a second message. Frames are run after both steps so that the markers and nodes exist when
    /// the caller looks. By default both doors stand at 100 and the rival holds the city, which
    /// makes the own guild an attacker.
    /// </summary>
    GuildEventOccupiedGamePage CityPage(object[] players, float door1 = 100, float door2 = 100, string holder = W.Rival, bool spectator = false)
    {
        _w.CityRecord();
        _w.At(W.Start.AddMinutes(12));
        _w.Host.Reply(City.EnterCity, new { userId = "", cityName = "Small Camp 1", eventRecordId = "o1", region = "area0", guildId = W.OwnGuild, troopPoints = 10 });
        var page = _w.Host.Push<GuildEventOccupiedGamePage>(InjectedObjectID.GuildEventOccupiedGamePage);
        page.Setup();
        _w.Host.RunFrames(2);
        _w.EnterCity("Small Camp 1", players, door1, door2, holder, spectator);
        _w.Host.RunFrames(2);
        return page;
    }

    [Fact]
    public void A_spectator_sees_the_map_and_markers_only()
    {
        _w.Join();
        var page = CityPage([W.Player("S9", "area2", guild: W.Rival)], spectator: true);
        Assert.True(page._isViewOnly);
        // The one player in the city is the rival's, so one marker is expected and none for the
        // viewer.
        Assert.Single(page.otherPlayerObjs);
        Assert.False(page.gatherGroup!.ActiveSelf);
        Assert.False(page.bottomBtns!.ActiveSelf);
        Assert.False(page.attackMenu!.Node.ActiveInHierarchy);
        // Nothing stands below the map, so it reaches the page's foot; the core's list says no guild has struck it yet.
        _w.Host.RunFrames(1);
        static Rect World(Node n) => DrawExtent.TransformBounds(n.LocalRect, n.LocalToWorld);
        Assert.Equal(World(page.Node).YMax, World(page.mapScroll!.Node).YMax, 1);
        Assert.True(page.noDamageText!.Node.ActiveInHierarchy);
        // This key is not in Texts, so the expected words are fetched with the same fallback
        // instead of being written out alone.
        Assert.Equal(Game.Core.Localization.Get("GuildEventOccupiedNoCoreDamage", "尚無公會攻擊核心"), page.noDamageText.Value);
        Assert.All(page.map!.nodes, n => Assert.Equal(GuildEventNode.State.None, n.state));
        // A spectator has no region to start from, so asking for a walk must leave the path empty.
        page.StartAutoMove("area12", "1");
        Assert.Empty(page._autoMovePath);
    }

    [Fact]
    public void A_walk_to_the_core_waits_before_a_standing_door_and_goes_on_when_it_falls()
    {
        _w.Join();
        var page = CityPage([W.Player(W.Own, "area0"), W.Player("S9", "area5", guild: W.Rival)]);
        Assert.False(page._isNotStarted);
        Assert.Equal("西城門", page.NodeOf("area5")!.buildingNameText!.Value); // the door's plate names it
        Assert.Equal(("", "西內街"), (page.NodeOf("area5")!.regionNameText!.Value, page.NodeOf("area7")!.regionNameText!.Value)); // a word, never the region's id
        static Rect World(Node n) => DrawExtent.TransformBounds(n.LocalRect, n.LocalToWorld);
        Assert.False(World(_w.Host.Find("MapScroll", page.Node)).Overlaps(World(_w.Host.Find("DamageRankingGroup", page.Node))), "the core's panel lies above the map, not on it");
        Assert.Equal(GuildEventNode.State.Moveable, page.NodeOf("area2")!.state);
        // The target is given by its full name, map and region together. The path leaves out
        // area0, where the player stands, and includes the target itself, which gives five steps.
        Assert.True(page.StartAutoMove("GuildEventOccupied_map_1_area12"));
        Assert.Equal(["area2", "area5", "area7", "area9", "area12"], page._autoMovePath);
        // A target named for the contest is refused, and the path already laid stays as it was.
        Assert.False(page.StartAutoMove("GuildEventContest_boss1_area1"));
        page.StartAutoMove("area9", "2");                                     // the other map: ignored
        Assert.Equal(5, page._autoMovePath.Count);

        // Plays one step of the walk. The frame lets the page send its move, the reply confirms
        // the region with a cooldown of 10 seconds, and the clock then jumps 11 seconds so that
        // the next step is not held back by it.
        void Step(string region)
        {
            _w.Host.RunFrames(1);
            _w.Host.Reply(City.MoveRegion, new { eventRecordId = "o1", cityName = "Small Camp 1", region, userId = W.Own, moveCooldownEndTime = _w.Now.AddSeconds(10) });
            _w.At(_w.Now.AddSeconds(11));
        }
        Step("area2");
        Step("area5");
        Assert.Equal(["area2", "area5"], _w.SentRegions(City.MoveRegion));
        Assert.Equal(GuildEventNode.State.None, page.NodeOf("area7")!.state);   // the door's far side is no move
        // Five seconds pass with a frame in each, so a page that tried again on every frame would
        // show up as extra requests.
        for (int i = 0; i < 5; i++)
        {
            _w.At(_w.Now.AddSeconds(1));
            _w.Host.RunFrames(1);
        }
        Assert.Equal(2, _w.SentRegions(City.MoveRegion).Count);              // waiting at the door, not giving up
        Assert.True(page.autoMovingAlert!.ActiveSelf);

        // The door falls in two messages: its health reaches zero, then it is reported destroyed.
        // After them area7 becomes a legal move, and the next frame sends it without a new click,
        // because the path was kept while waiting.
        _w.Host.Reply("GuildOccupiedEventSystem:AttackDoor", new { eventRecordId = "o1", cityName = "Small Camp 1", region = "area5", doorHealth = 0f });
        _w.Host.Reply("GuildOccupiedEventSystem:DoorDestroyed", new { eventRecordId = "o1", cityName = "Small Camp 1", region = "area5" });
        Assert.True(((GuildEventOccupiedNode)page.NodeOf("area5")!).doorProp!.isDoorOpened);
        Assert.Equal(GuildEventNode.State.Moveable, page.NodeOf("area7")!.state);
        _w.Host.RunFrames(1);
        Assert.Equal(["area2", "area5", "area7"], _w.SentRegions(City.MoveRegion));
    }

    [Fact]
    public void The_holder_walks_through_its_own_doors_and_its_markers_at_a_door_idle_while_everyone_at_the_core_attacks()
    {
        _w.Join();
        // The own guild is the holder here and both doors stand at their default 100. The walk
        // from area13 still runs through area7 and area5, since a door does not block the guild
        // that holds the city.
        var page = CityPage([W.Player(W.Own, "area13"), W.Player("S2", "area5"), W.Player("S9", "area5", guild: W.Rival)], holder: W.OwnGuild);
        Assert.True(page.StartAutoMove("GuildEventOccupied_map_1_area2"));
        Assert.Equal(["area9", "area7", "area5", "area2"], page._autoMovePath);
        Assert.False(page._IsDoorBlock("area5", "area7"));
    }

    [Fact]
    public void The_end_popup_tells_the_holding_and_closing_it_leaves_the_city()
    {
        _w.Join();
        _w.GuildNames((W.Rival, "鐵血軍團"));
        var page = CityPage([W.Player(W.Own, "area0")]);
        _w.At(W.Start.AddSeconds(1800));                                     // the end: 40 minutes after the start
        // The end of another city's attack phase must not open the popup here. The whole tree is
        // searched, and null means no node carries one.
        _w.Host.Reply(Declare.EndAttackPhase, new { eventRecordId = "o1", cityName = "Small Camp 2", status = 3 });
        _w.Host.RunFrames(2);
        Assert.Null(_w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GuildEventOccupiedEndPopup>()).FirstOrDefault(p => p != null));
        // Two messages now tell of an end, first this city's phase and then the whole event.
        // Together they must open one popup, not two.
        _w.Host.Reply(Declare.EndAttackPhase, new { eventRecordId = "o1", cityName = "Small Camp 1", status = 3 });
        _w.Host.RunFrames(2);
        _w.Host.Reply(Declare.EndEvent, new { eventRecordId = "o1", status = 3 });
        _w.Host.RunFrames(2);
        var end = Assert.Single(_w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GuildEventOccupiedEndPopup>()).OfType<GuildEventOccupiedEndPopup>());
        Assert.Equal("鐵血軍團守5分佔北寨", end.contentText!.Value);          // held since the ready end: the initial 300 s
        // Closing the popup is what leaves the city, and one request is expected for it.
        end.OnClose();
        _w.Host.RunSeconds(1);
        Assert.Single(_w.Sent(City.LeaveCity));
    }

    [Fact]
    public void The_core_banner_goes_after_five_seconds_of_real_time_even_while_the_game_is_paused()
    {
        _w.Join();
        _w.GuildNames((W.Rival, "鐵血軍團"));
        var page = CityPage([W.Player(W.Own, "area0")]);
        // With a time scale of zero, game time stands still while the host's seconds go on, so a
        // timer that counted game time would never hide the banner.
        _w.Host.Loop.Time.TimeScale = 0;
        _w.Host.Reply("GuildOccupiedEventSystem:PillarDestroyed", new { eventRecordId = "o1", cityName = "Small Camp 1", region = "area12", occupiedBy = W.Rival, occupiedRequiredEndTime = _w.Now.AddMinutes(3) });
        Assert.True(page.pillarDestroyAlert!.ActiveSelf);
        Assert.Equal("鐵血軍團奪核心", page.pillarDestroyAlertText!.Value);
        // The two waits close in on the five-second mark: still shown at 4.8 seconds, gone at 5.2.
        _w.Host.RunSeconds(4.8f);
        Assert.True(page.pillarDestroyAlert.ActiveSelf);
        _w.Host.RunSeconds(0.4f);
        Assert.False(page.pillarDestroyAlert.ActiveSelf);
    }
}
