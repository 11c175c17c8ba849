/*
 * Drives the race screens through a RaceWorld: server messages go in over the fake wire, taps
 * through the driver, and the tests read back shown texts, sent requests and the page on top.
 * Helpers open the lobby, or send a first race broadcast and then open the race page above a root
 * home page. Many checks need frames to run first, because messages, layout and page transitions
 * take effect over frames. xUnit creates a new instance for each test case, so each case has its
 * own world, which Dispose tears down.
 */
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents.Race;
using Game.Ui;
using Game.Settings;
using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Game.Tests.Screens.GuildEvents.Race;

/// <summary>The race screens headless: the lobby's record, boarding and the start, the cheer popup, the race page's slots, items and result, the front controls, the ranking.</summary>
public sealed class GuildEventRaceScreensTests : IDisposable
{
    readonly RaceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks a node up by name, in the whole tree unless a subtree is given. Pass the subtree when
    /// a name repeats, as NameText does in the rows of a list.
    /// </summary>
    string Shown(string name, Node? under = null) => _w.Host.Find(name, under).GetComponent<Text>()!.Value;

    GuildEventRaceMainPage Lobby()
    {
        var page = _w.Host.Push<GuildEventRaceMainPage>(InjectedObjectID.GuildEventRaceMainPage);
        // Setup draws the page from the data held at that moment. A test that changes the data
        // later calls it again, as the next one does.
        page.Setup();
        return page;
    }

    [Fact]
    public void The_lobby_shows_zeros_without_a_record_and_the_boarded_ships_figures_with_one()
    {
        var page = Lobby();
        Assert.True(page.onBoardBtn!.Node.ActiveInHierarchy);
        Assert.Equal([Localization.Format("GuildEventRace_MemberCount", 0), Localization.Format("GuildEventRace_Speed", 0), "0%", "0"],
            new[] { Shown("OnBoardNumText"), Shown("SpeedText"), Shown("CheerNumText"), Shown("PowerText") });
        Assert.Equal("00:25:00", Shown("CountdownText"));

        _w.Record([RaceWorld.Own, "S2", "S3"], ["S4", "S5"]);
        // One request is expected for the whole record, although it names five users.
        Assert.Single(_w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent));
        _w.Profiles((RaceWorld.Own, "星辰旅人", 1000), ("S2", "風行者", 2500), ("S3", "墨染青衣", 500));
        page.Setup();
        Assert.False(page.onBoardBtn.Node.ActiveInHierarchy);
        Assert.Equal(Localization.Format("GuildEventRace_Speed", "1.1"), Shown("SpeedText"));   // 5×3 + 2×2 = 19 → 1 → 1.1
        // Two cheers at 2 each; those who boarded do not count here.
        Assert.Equal("4%", Shown("CheerNumText"));
        // The sum of the three boarded members' power, 1000 + 2500 + 500.
        Assert.Equal("4000", Shown("PowerText"));
    }

    [Fact]
    public void Boarding_asks_the_server_and_the_first_broadcast_with_the_player_opens_the_race_page()
    {
        Lobby();
        _w.Host.Driver.Click(_w.Host.Find("OnBoardBtn"));
        Assert.Equal(RaceWorld.OwnGuild, _w.Sent(OnBoard).Single().GetProperty("guildId").GetString());
        _w.Host.Reply(OnBoard, new { });
        Assert.Equal(2, _w.Sent(JoinObservation).Count);

        // Another guild's member gets no own record: the lobby stays.
        _w.Host.Wire.Receive(RaceData, new { shipData = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 0, 1, [RaceWorld.Member("S2")]) }, time = 1 });
        _w.Host.RunFrames(2);
        Assert.IsType<GuildEventRaceMainPage>(_w.Host.UIManager.CurrentPage);
        _w.Second(2, 10);
        // The new page can be current while its transition still runs, so the wait also asks for
        // Transitions.Busy to be over.
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage is GuildEventRaceGamePage && !_w.Host.UIManager.Transitions.Busy, because: "the race page shown");
    }

    [Theory]
    [InlineData(50_000, false, true)]
    [InlineData(9_999, false, false)]    // short of the cost row's gold
    [InlineData(50_000, true, false)]    // cheered already
    public void The_cheer_button_follows_the_cost_row_and_the_own_cheer(long gold, bool cheered, bool enabled)
    {
        // Gold is fixed when the world is built, so this test makes its own beside the fixture's
        // _w. All calls below have to use w.
        using var w = new RaceWorld(gold);
        w.Record([], cheered ? [RaceWorld.Own] : []);
        var popup = w.Host.ShowPopup<GuildEventRaceSupportPopup>(InjectedObjectID.GuildEventRaceSupportPopup);
        popup.Setup();
        Assert.Equal(!enabled, popup.cheerBtn!.isDisabled);
        // The colour follows the gold alone: in the third row the price keeps its affordable
        // colour although the button is disabled. The price is 10000, so 9,999 is the nearest
        // amount that fails.
        Assert.Equal($"<color={(gold >= 10_000 ? "#0171BE" : "#FF7777")}>10000</color>", popup.cheerCostText!.Value);
        Assert.Equal("10", popup.cheerRewardText!.Value);
        // Just the first row goes on to tap the button and check the request.
        if (!enabled) return;
        w.Host.Driver.Click(w.Host.Find("CheerBtn"));
        var sent = w.Sent(Cheer).Single();
        Assert.Equal(10000, sent.GetProperty("costs")[0].GetProperty("amount").GetInt32());
        Assert.Equal("1005004", sent.GetProperty("rewards")[0].GetProperty("assetId").GetString());
        // Answers the pending cheer with an error code; the alert below must show the localized
        // sentence, not the code.
        w.Host.Refuse(Cheer, "AirshipRacing_CheerLimit");
        w.Host.RunFrames(2);
        Assert.Contains("今日應援次數已達上限", Alerts(w.Host.Loop.Root)); // a refused cheer says why
    }

    /// <summary>
    /// Gathers the texts of the alert bars visible under the given root, with an empty string for a
    /// bar that has no text.
    /// </summary>
    static List<string> Alerts(Node root) => root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>() != null)
        .Select(n => n.GetComponent<Game.Ui.Common.CommonAlertBar>()!.contentText?.Value ?? "").ToList();

    /// <summary>
    /// Sends the first broadcast before opening the page, so the page starts with ships to draw, as
    /// if entered during a race. The home page is pushed as root, so that closing the race page has
    /// somewhere to return to.
    /// </summary>
    GuildEventRaceGamePage RacePage(params object[] others)
    {
        _w.Second(1, 1000, null, 0, others);
        _w.Host.Push<PageContainer>(RaceWorld.HomeId, rootPage: true);
        var page = _w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        _w.Host.RunFrames(2);
        return page;
    }

    [Fact]
    public void The_race_page_opened_mid_race_ranks_the_ships_of_the_latest_broadcast_before_the_next_rank_list()
    {
        // The ship g2 has a duration and so counts as finished, while g3 is still racing. The
        // filter below drops rows that are active but carry no rank text.
        var page = RacePage(RaceWorld.Ship("g2", 10000, 2, rank: 1, duration: 95), RaceWorld.Ship("g3", 970, 3, rank: 3));
        var rows = page.frontUI!.rankPanel!.rankScroll!.objectList.Where(n => n.ActiveSelf)
            .Select(n => n.GetComponent<GuildEventRaceFrontUIRealTimeRankUnit>()!).Where(r => r.rankText!.Value != "").ToList();
        // The own ship has no rank in these broadcasts (0), so it heads the list; the others follow theirs.
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.rankText!.Value));
        // The second column depends on the ship's state: a finished one shows its time, here 95
        // seconds, and a racing one its distance. The first column is the row's position, so g2
        // reads "2" here although its broadcast rank is 1.
        Assert.Equal([Localization.Format("GuildEventRace_Distance", "1000"), NumberHelper.ToRemainTimeString(95, false), Localization.Format("GuildEventRace_Distance", "970")],
            rows.Select(r => r.dataText!.Value));
    }

    [Fact]
    public void The_own_guild_s_rank_row_sits_in_the_ranking_panel_below_its_list_and_off_the_ships()
    {
        var page = RacePage(RaceWorld.Ship("g2", 10000, 2, rank: 1, duration: 95), RaceWorld.Ship("g3", 970, 3, rank: 3));
        var panel = page.frontUI!.rankPanel!;
        // World bounds put the three boxes in one coordinate space, so they can be compared
        // although the nodes have different parents.
        var (own, box, list) = (panel.myGuildRankUnit!.Node.WorldBounds, panel.Node.WorldBounds, panel.rankScroll!.Node.WorldBounds);
        Assert.True(own.X >= box.X && own.XMax <= box.XMax && own.Y >= box.Y && own.YMax <= box.YMax, $"the own row {own} leaves the panel {box}");
        Assert.False(own.Overlaps(list), $"the own row {own} lies over the list {list}");
        // Collects the paths of texts outside the panel that touch the own row, so a failure names
        // the nodes in the way. Empty texts are left out because they draw nothing.
        var under = page.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && !n.IsDescendantOf(panel.Node) && n.GetComponent<Text>() is { Value.Length: > 0 }
            && n.WorldBounds.Overlaps(own)).Select(n => n.Path);
        Assert.Empty(under);
    }

    [Fact]
    public void The_boss_encounter_panel_lies_clear_of_the_page_s_controls_and_texts()
    {
        var page = RacePage();
        // The encounter starts at second 2 and lasts until 20, so the panel is open when it is
        // measured.
        _w.EncounterSecond(2, 1010, until: 20, damage: 68);
        var panel = page.frontUI!.encounterPanel!.Node;
        Assert.True(panel.ActiveInHierarchy);
        // The search below leaves out the panel, its descendants and its ancestors. An ancestor
        // that holds the panel would overlap it by nature and say nothing about the layout.
        var box = panel.WorldBounds;
        // Its damage lines start at the panel's left: the cheer button once lay over their first words.
        var over = page.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && !n.IsDescendantOf(panel) && n != panel && !panel.IsDescendantOf(n)
            && (n.GetComponent<Button>() != null || n.GetComponent<Text>() is { Value.Length: > 0 }) && n.WorldBounds.Overlaps(box)).Select(n => n.Path);
        Assert.Empty(over);
    }

    [Fact]
    public void Opponents_stand_by_their_lead_and_finished_ones_leave_their_slots()
    {
        var page = RacePage(RaceWorld.Ship("g2", 1250, 2), RaceWorld.Ship("g3", 970, 3));
        _w.Second(2, 1000, null, 0, RaceWorld.Ship("g2", 1250, 2), RaceWorld.Ship("g3", 970, 3));
        // Gives the ships time to finish sliding to their new places before the positions are
        // read.
        _w.Host.RunSeconds(1.2f);
        // A lead of 250 reaches the slot's end at 200, and 30 behind gives -60. With two opponents
        // the third slot stays hidden.
        Assert.Equal(200, page.opponentShips[0].Node.LocalPosition.X, 1);
        Assert.Equal(-60, page.opponentShips[1].Node.LocalPosition.X, 1);
        Assert.False(page.opponentShips[2].Node.ActiveSelf);
        // The race lasts 15 minutes: at second 2, 900 - 2 = 898 seconds remain, which is 14:58.
        Assert.Equal(Localization.Format("GuildEventRaceGamePageCountdown", "14:58"), page.timerText!.Value);

        // Now g2 carries a duration, so it has finished and its slot empties. The 8 is the own
        // ship's fall-off time, which brings up the blocker with its countdown.
        _w.Second(3, 1010, null, 8, RaceWorld.Ship("g2", 10000, 2, duration: 3), RaceWorld.Ship("g3", 980, 3));
        Assert.False(page.opponentShips[0].Node.ActiveSelf);
        Assert.True(page.fallOffBlocker!.ActiveSelf);
        Assert.Equal(Localization.Format("GuildEventContestReviveTimeFormat", "8"), page.fallOffTimerText!.Value);
        // Second 1000 lies past the 900 of the race; the timer has to stop at zero and not run
        // negative.
        _w.Second(1000, 1020, null, 0, RaceWorld.Ship("g3", 990, 3));
        Assert.Equal(Localization.Format("GuildEventRaceGamePageCountdown", "00:00"), page.timerText.Value);
    }

    [Fact]
    public void An_item_between_ships_on_screen_plays_and_one_off_screen_plays_nothing()
    {
        var page = RacePage(RaceWorld.Ship("g2", 1100, 2));
        // Builds the server's broadcast of one used item, in the list form in which it arrives.
        object Use(string from, string to, string item, int amount) => new { data = new[] { new { item = new { guildId = from, targetGuildId = to, itemId = item, amount }, isTargetShieldsUp = false } } };
        _w.Host.Wire.Receive(RaceUseItem, Use("g9", "g2", "AI1", 3));
        _w.Host.RunFrames(1);
        // The sender g9 has no ship on this page, so nothing is counted, even though the target g2
        // is on screen.
        Assert.Equal(0, page.opponentShips[0].inMissileCount);
        _w.Host.Wire.Receive(RaceUseItem, Use(RaceWorld.OwnGuild, "g2", "AI1", 3));
        _w.Host.Wire.Receive(RaceUseItem, Use(RaceWorld.OwnGuild, "g2", "AI1", 2));
        _w.Host.RunFrames(1);
        // Both broadcasts came in before one frame and add up, 3 + 2 = 5, once as leaving the
        // sender and once as approaching the target.
        Assert.Equal((5, 5), (page.playerShip!.outMissileCount, page.opponentShips[0].inMissileCount));
        // Long enough for the missiles to play out. Each one counted in must be counted out again,
        // so both counters return to 0.
        _w.Host.RunSeconds(6);
        Assert.Equal((0, 0), (page.playerShip.outMissileCount, page.opponentShips[0].inMissileCount));
    }

    /// <summary>
    /// Source 0 is the airship auction that the race page reacts to; the tests use 1 for an auction
    /// from elsewhere.
    /// </summary>
    static object Auction(int source) => new { auctionRecord = new { auctionRecordId = "a1", guildId = RaceWorld.OwnGuild, sourceType = source, status = 0 }, auctionItems = Array.Empty<object>() };

    [Fact]
    public void The_airship_auction_opens_the_result_and_other_sources_are_left_alone()
    {
        var page = RacePage(RaceWorld.Ship("g2", 900, 2));
        // An auction of another source comes first, so that a page opening its result on just any
        // auction would fail at the null check.
        _w.Host.Wire.Receive(Game.Data.Guild.Events.AuctionManager.CreateAuction, Auction(1));
        _w.Host.RunFrames(2);
        Assert.Null(_w.Result);
        // The finish broadcast supplies finishedResult and the rank list supplies the rank. The
        // check below wants both in place before the auction arrives.
        _w.Host.Wire.Receive(RaceShipFinish, new[] { new { guildId = RaceWorld.OwnGuild, duration = 754, rank = 2 } });
        _w.Host.Wire.Receive(RankListData, new { rankList = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 10000, 1, rank: 2, duration: 754), RaceWorld.Ship("g2", 900, 2, rank: 1) } });
        _w.Host.RunFrames(1);
        Assert.Equal((2, 2), (_w.Race.playerShipData!.rank, _w.Race.playerShipData.finishedResult?.rank));
        _w.Host.Wire.Receive(Game.Data.Guild.Events.AuctionManager.CreateAuction, Auction(0));
        _w.Host.RunUntil(() => _w.Result != null, because: "the result popup");
        // The duration of 754 seconds reads as 12:34. The guild has finished, so the text uses the
        // form with a time.
        Assert.Equal(Localization.Format("GuildEventRaceGamePage_AuctionDescription", "星辰之約", "12:34", 2, 3000, 80), _w.Result!.description);
        _w.Result.OnClose();
        // Closing the popup also closes the race page, which leaves the home page current.
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage?.Node.Name == RaceWorld.HomeId, because: "the race page closes with its result");
    }

    [Fact]
    public void An_auction_that_comes_with_the_broadcast_turning_the_lobby_into_the_race_page_still_shows_its_result()
    {
        _w.Host.Push<PageContainer>(RaceWorld.HomeId, rootPage: true);
        Lobby();
        // The race's last broadcast and its auction in one frame: the race page opens after the auction came in.
        _w.Host.Wire.Receive(RaceData, new { shipData = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 10000, 1, [RaceWorld.Member(RaceWorld.Own)], rank: 2, duration: 754) }, time = 2 });
        // No frame runs between the two messages, so the auction arrives while the lobby is still
        // the current page. It has to be kept until the race page opens and can show it.
        _w.Host.Wire.Receive(Game.Data.Guild.Events.AuctionManager.CreateAuction, Auction(0));
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage is GuildEventRaceGamePage && !_w.Host.UIManager.Transitions.Busy, because: "the race page shown");
        Assert.NotNull(_w.Result);

        // Shown once: the race page opened again later does not show it again.
        _w.Result!.OnClose();
        _w.Host.RunUntil(() => _w.Host.UIManager.CurrentPage?.Node.Name == RaceWorld.HomeId, because: "the race page closes with its result");
        // Showing the result used up the kept auction, so a second opening finds none. The three
        // frames give a wrongly repeated popup the time to appear.
        _w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        _w.Host.RunFrames(3);
        Assert.Null(_w.Result);
    }

    [Fact]
    public void A_rank_without_a_reward_row_shows_no_fund_rather_than_failing()
    {
        var page = RacePage(RaceWorld.Ship("g2", 900, 2));
        _w.Host.Wire.Receive(RankListData, new { rankList = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 1000, 1, rank: 2) } });
        _w.Host.RunFrames(1);
        // Calls the page's handler directly, without the wire, and gives it no auction items.
        page._OnReceiveCreateAuctionBoardcast(new CreateAuctionBoardcast { auctionRecord = new AuctionRecordData { sourceType = AuctionSourceType.AIRSHIP } });
        _w.Host.RunUntil(() => _w.Result != null, because: "the result popup");
        // No finish was broadcast, so the unfinished form appears with the distance 1000 in place
        // of a time. The live rank 2 is still named, while both fund figures fall back to 0.
        Assert.Equal(Localization.Format("GuildEventRaceGamePage_AuctionDescription_NotFinish", "星辰之約", "1000", 2, 0, 0), _w.Result!.description);
    }

    [Fact]
    public void The_laser_popup_without_lasers_lists_the_holders_and_the_missile_fires_up_to_ten()
    {
        // The player holds 25 missiles but no laser, while S2 and S3 hold lasers. One crew thus
        // serves both halves: first the list of other holders, then the firing.
        var holders = new[] { RaceWorld.Member(RaceWorld.Own, RaceWorld.Items(missiles: 25, lasers: 0)), RaceWorld.Member("S2", RaceWorld.Items(lasers: 2)), RaceWorld.Member("S3", RaceWorld.Items(lasers: 1)) };
        _w.Host.Wire.Receive(RaceData, new { shipData = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 1000, 1, holders), RaceWorld.Ship("g2", 1100, 2) }, time = 1 });
        _w.Host.RunFrames(1);
        var page = _w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        // The names arrive after the page has opened, and the rows below need them.
        _w.Profiles(("S2", "風行者", 1), ("S3", "墨染青衣", 1));
        var popup = page.frontUI!.actionPopup!;

        page.frontUI.showActionPopup((int)GuildEventRaceFrontUIActionPopup.ActionType.LASERBEAM);
        _w.Host.RunFrames(2);
        Assert.True(popup.selfActionButton!.isDisabled);
        Assert.True(popup.otherUserItemScroll!.Node.ActiveInHierarchy);
        Assert.Equal(100, popup.otherUserItemScroll.Node.SizeDelta.Y);
        // Each row reads as name and amount. The player has no laser and is not among the rows
        // compared.
        Assert.Equal(["風行者 : 2", "墨染青衣 : 1"], popup.otherUserItemScroll.objectList.Where(n => n.ActiveSelf).Select(n => Shown("NameText", n)).Take(2));
        var fire = _w.Host.Find("FireButton", popup.targetScroll!.Node).GetComponent<CommonButton>()!;
        Assert.True(fire.isDisabled);
        // The grey look is checked apart from isDisabled, since a button could refuse taps and
        // still be drawn as if it were live.
        Assert.True(((Game.Ui.Theme.ThemedImage)fire.image!).Grey, "a fire button with nothing to fire looks greyed");

        page.frontUI.showActionPopup((int)GuildEventRaceFrontUIActionPopup.ActionType.MISSILE);
        _w.Host.RunFrames(2);
        // The button is looked up again rather than taken from fire, so the check holds even if
        // switching the action rebuilt the target rows.
        Assert.False(((Game.Ui.Theme.ThemedImage)_w.Host.Find("FireButton", popup.targetScroll.Node).GetComponent<CommonButton>()!.image!).Grey);
        Assert.Equal(Localization.Get("GuildEventRaceGamePageButtonMissile"), popup.actionName_Text!.Value);
        popup.multiCheckBox!.IsOn = true;
        _w.Host.Driver.Click(_w.Host.Find("FireButton", popup.targetScroll.Node));
        var sent = _w.Sent(UseItem).Single();
        // The toggle asks for ten and 25 are held, so the request carries 10.
        Assert.Equal(("g2", "AI1", 10), (sent.GetProperty("targetGuildId").GetString(), sent.GetProperty("itemId").GetString(), sent.GetProperty("amount").GetInt32()));
        // The count falls to 25 - 10 = 15 as soon as the request is out: no reply has been given
        // yet. The popup and the front controls must agree.
        Assert.Equal("15", popup.actionCount_Text!.Value);
        Assert.Equal("15", page.frontUI.missileCount_Text!.Value);
        _w.Host.Refuse(UseItem, "AirshipRacing_TargetFinished");
        _w.Host.RunFrames(2);
        Assert.Contains("對方飛艇已抵達終點", Alerts(_w.Host.Loop.Root)); // a refused item says why
    }

    [Fact]
    public void The_ranking_while_racing_lists_finished_guilds_and_an_unfinished_one_shows_the_999_row()
    {
        _w.Second(1, 1000, null, 0, RaceWorld.Ship("g2", 10000, 2, duration: 1));
        _w.Race.Init();
        _w.Host.Wire.Receive(RankListData, new { rankList = new[] { RaceWorld.Ship(RaceWorld.OwnGuild, 1000, 1, rank: 2), RaceWorld.Ship("g2", 10000, 2, rank: 1, duration: 1) } });
        _w.Host.RunFrames(1);
        var popup = _w.Host.ShowPopup<GuildEventRaceRankingPopup>(InjectedObjectID.GuildEventRaceRankingPopup);
        // The own ship is still racing and has no duration, so the list leaves it out; it appears
        // in the player's bar instead.
        Assert.Equal(["g2"], popup.ships.Select(s => s.guildId));
        var own = popup.playerRankingBar!;
        Assert.Equal([true, true], own.icons.Select(i => i.Node.ActiveSelf));
        // An unfinished ship is scored by its distance, not by a time.
        Assert.Equal(Localization.Format("GuildEventRace_Distance", "1000"), own.scoreText!.Value);
    }
    /// <summary>What a ship draws: its texts' glyphs and its pictures, its trail left out (a plain line under anything).</summary>
    static List<Rect> Drawn(Node ship)
    {
        // Collects screen rectangles depth first, so that two ships can be compared by what is
        // drawn rather than by their nodes' boxes.
        var rects = new List<Rect>();
        void Walk(Node n)
        {
            // Leaving here skips the whole subtree, so children of a hidden node are not counted
            // although their own flag may be on.
            if (!n.ActiveSelf || n.Name == "StarRail") return;
            // A text counts glyph by glyph, so the empty part of a wide text box is no false
            // overlap. Its node's image would not be counted as well, because the branches exclude
            // each other.
            if (n.GetComponent<Text>() is { Value.Length: > 0 } t) rects.AddRange(t.GetGlyphScreenRects().Select(g => g.screen));
            else if (n.GetComponent<Image>() is { Enabled: true }) rects.Add(n.WorldBounds);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(ship);
        return rects;
    }

    [Fact]
    public void A_ship_at_either_end_of_its_reach_keeps_clear_of_the_rank_panel_the_item_grid_the_cheer_and_the_other_rows()
    {
        // Four opponents, so that rows next to each other are really drawn and can collide.
        object[] others = [RaceWorld.Ship("g2", 1200, 2), RaceWorld.Ship("g3", 1100, 3), RaceWorld.Ship("g4", 900, 4), RaceWorld.Ship("g5", 800, 5)];
        var lite = _w.Host.Get<Game.Net.UserProfileLiteManager>();
        // All five guilds get the same long name and an icon before the page opens, so that the
        // name labels take part in the test at a demanding width.
        foreach (var id in new[] { RaceWorld.OwnGuild, "g2", "g3", "g4", "g5" })
            lite.guildDataLiteDictionary[id] = new Game.Net.GuildDataLite { guildId = id, guildName = "鐵血軍團長名", guildIcon = 3 };
        _w.Second(1, 1000, RaceWorld.Items(), 0, others);
        var page = _w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        _w.Second(2, 1000, RaceWorld.Items(), 0, others);
        var ships = page.opponentShips.Append(page.playerShip!).ToArray();
        foreach (var ship in ships)
        {
            // Every label at its widest: both counts, both countdowns.
            ship.damageIcon!.SetActive(true);
            foreach (var t in new[] { ship.damageItemAmountText!, ship.speedItemAmounText! }) t.Value = "99";
            foreach (var t in new[] { ship.shieldCountDownText!, ship.speedDownCountDownText! }) { t.Node.SetActive(true); t.Value = "59秒"; }
            ship.speedText!.Value = Localization.Format("GuildEventRace_Speed", "18.0");
            ship.distanceText!.Value = Localization.Format("GuildEventRace_Distance", "10000");
        }
        // The parts that ships must avoid: the rank panel, the cheer button and each item button.
        // Badges are added on their own, because a badge may stick out of its button's bounds.
        var fixedParts = new[] { _w.Host.Find("RankPanel").WorldBounds, _w.Host.Find("SupportBtn").WorldBounds }
            .Concat(_w.Host.Find("ItemPanel").Children.SelectMany(b => new[] { b.WorldBounds, _w.Host.Find("Badge", b).WorldBounds })).ToArray();
        // Made just to read the default reach in both directions, so the test follows if those
        // distances change.
        var reach = new GuildEventRaceShipData("g", "", 0, 0);
        foreach (var x in new[] { -reach.backwardDistanceX, reach.forwardDistanceX })
        {
            foreach (var slot in page.opponentShips)
            {
                // A slide still running would move the slot away from the test position, so it is
                // stopped first. Only X is replaced; the row's height on the page stays as laid
                // out.
                slot.Node.KillTweens();
                slot.Node.LocalPosition = slot.Node.LocalPosition with { X = x };
            }
            // One frame lets the moved nodes settle before their rectangles are taken.
            _w.Host.RunFrames(1);
            var rows = ships.Select(s => Drawn(s.Node)).ToArray();
            for (var i = 0; i < ships.Length; i++)
            {
                // Each row is held against the fixed parts, then against the rows after it, so
                // each pair is compared once. The player's ship is the last entry and takes part
                // without having been moved.
                Assert.All(rows[i], r => Assert.DoesNotContain(fixedParts, f => f.Overlaps(r)));
                for (var j = i + 1; j < ships.Length; j++)
                    Assert.False(rows[i].Any(a => rows[j].Any(b => a.Overlaps(b))), $"{ships[i].Node.Name} and {ships[j].Node.Name} overlap at {x}");
            }
        }
    }
}
