/*
 * Runs the contest's lobby, status popup and stage page without a display and checks what they
 * show and which requests they send. Each test drives one simulated world in `_w`: `Join` comes
 * first, then server data is injected (`ContestRecord`, `ContestState`, `EnterStage`,
 * `Host.Reply`), the server clock is set with `At`, and frames are run so that the pages catch up.
 * Assertions then read the widgets directly or list the outgoing requests with `Sent` and
 * `SentRegions`. A request gets no answer unless the test injects one, which is how refused
 * entries and refused steps are played. `Lobby` and `StagePage` hold the shared opening sequences.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.GuildEvents.Map;
using Game.Tests.Core;
using Contest = Game.Data.Guild.Events.GuildEventContestManager;
using W = Game.Tests.Screens.GuildEvents.GuildWarWorld;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The contest's lobby, status popup and stage page headless against the real manager on the fake wire.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventContestScreensTests : IDisposable
{
    /// <summary>
    /// A small table of key and text that the assertions compare against literally, so changing a
    /// word here breaks the expected strings below. The formats combine: boss1 with the normal
    /// difficulty goes through {0}({1}) and becomes 林地(普).
    /// </summary>
    const string Texts = "key,cn\nGuildEventContestPlayerCount,參戰{0}\nGuildEventContestPreReadyStage,開戰前\nGuildEventContestReadyStage,準備\n" +
        "GuildEventContestAttackStage,攻擊\nGuildEventContestEndStage,結束\nGuildEventContest_Tag_RewardUp,獎{0}\nGuildEventContest_Tag_DamageUp,傷{0}\n" +
        "GuildEventContest_boss1,林地\nGuildEventContest_boss2,峽谷\nGuildEventContest_BossNameWithDifficulty,{0}({1})\nGuildEventContest_Difficulty_Hard,難\n" +
        "GuildEventContest_Difficulty_Normal,普\nGuildEventContestBattlefieldStatusPopup_HighestDamage_None,無\nGuildEventOccupiedGuildMemberCount,成員{0}\n" +
        "GuildEventOccupiedGatherPosition_Set_None,未設\nGuildEventOccupiedGatherPosition_None_Normal,未有集合\nGuildEventOccupiedGatherPosition_Set_Set,設定\n" +
        "GuildEventOccupiedGatherPosition_Set_Del,刪除\nGuildEventOccupiedGatherPosition_Set_Cancel,取消\n" +
        "GuildEventOccupiedGatherPosition_Region,集合<a href={0}>{1}</a>\nGuildEventContest_PositionFormat,{0}-{1}\nGuildEventContest_area4,古樹\n";

    /// <summary>
    /// Field initialisers run in textual order, so the texts are installed before the world is
    /// built.
    /// </summary>
    readonly LocalizationScope _texts = new(Texts);
    readonly W _w = new();

    /// <summary>
    /// Reverse order of construction: the world goes first, while the texts its pages use are still
    /// installed.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// Opens the lobby and runs two frames so that its first request is out and its widgets are set
    /// before anything is asserted. Callers join first.
    /// </summary>
    GuildEventContestMainPage Lobby()
    {
        var page = _w.Host.Push<GuildEventContestMainPage>(InjectedObjectID.GuildEventContestMainPage);
        _w.Host.RunFrames(2);
        return page;
    }

    /// <summary>
    /// Follows one lobby through three situations in order: no record, a record before the start,
    /// and the ready phase. The clock only moves forward, and each countdown is worked out from the
    /// moment set just before it.
    /// </summary>
    [Fact]
    public void The_lobby_hides_count_and_phase_without_a_record_then_counts_down_and_dresses_each_stage()
    {
        _w.Join();
        var page = Lobby();
        // Opening the page asks for the record exactly once; the two frames already run must not
        // repeat the request.
        Assert.Single(_w.Sent(Contest.GetCurrentEventRecord));
        Assert.False(page.playerCountObject!.ActiveSelf);
        Assert.False(page.notStartPanelGroup!.ActiveSelf);
        Assert.Equal(6, page.bossPrefabs.Length);

        _w.ContestRecord();
        _w.At(_w.Now.AddSeconds(1));                                      // shown from the next server second
        _w.Host.RunFrames(2);
        Assert.True(page.notStartPanelGroup.ActiveSelf);
        Assert.False(page.playerCountObject.ActiveSelf);                 // before the start: no entrants yet
        // One second has passed since the record came, so 29:59 is left of thirty minutes.
        Assert.Equal(("開戰前", "00:29:59"), (page.countDownTitleText!.Value, page.countDownText!.Value));
        // Bonuses are multipliers shown as the percentage above one: 1.25 gives 25, and 1.125
        // gives 12.5, shown as 12. boss1 carries both kinds and its label shows the reward. The
        // second argument picks the icon: 2 lights the war icon, 4 the capture icon, and boss2
        // with 0 stays disabled.
        _w.ContestState([W.Stage("boss1", 2, auction: 1.25f, damage: 1.5f), W.Stage("boss2", 0), W.Stage("boss4", 4, damage: 1.125f)]);
        var boss1 = page.bossPrefabs[0];
        Assert.Equal(("林地(普)", true, true), (boss1.nameText!.Value, boss1.inwarIcon!.ActiveSelf, boss1.enabled));
        Assert.Equal("獎25", boss1.buffText!.Value);
        Assert.False(page.bossPrefabs[1].buffObject!.ActiveSelf);
        Assert.False(page.bossPrefabs[1].enabled);
        Assert.Equal(("傷12", true), (page.bossPrefabs[3].buffText!.Value, page.bossPrefabs[3].captureIcon!.ActiveSelf));
        Assert.False(page.bossPrefabs[5].enabled);                        // no stage info: grey

        // Five seconds into the ready phase leaves 9:55, so that phase lasts ten minutes. Other
        // tests use minute 12 to be past it.
        _w.At(W.Start.AddSeconds(5));
        _w.Host.RunFrames(2);
        Assert.True(page.playerCountObject.ActiveSelf);
        Assert.Equal(("準備", "00:09:55"), (page.countDownTitleText.Value, page.countDownText.Value));
        boss1.OnClick();
        Assert.Equal("boss1", _w.Sent(Contest.EnterStage).Single().GetProperty("stageName").GetString());
        Assert.Same(page, _w.Host.UIManager.CurrentPage);                // a refused entry leaves the lobby as it is
    }

    /// <summary>
    /// Follows a link from the lobby to the walk on the stage page. The manager's
    /// `autoMoveTargetLink` carries the target across the page change.
    /// </summary>
    [Fact]
    public void A_chat_link_enters_its_stage_only_inside_the_event_and_the_entry_opens_the_stage_page()
    {
        _w.Join();
        var page = Lobby();
        _w.ContestRecord();
        const string link = "GuildEventContest_boss2_area4";
        // The result tells whether the link was understood, not whether an entry was requested:
        // before the start it is true although nothing is sent. A link with an extra part at its
        // end gives false.
        Assert.True(page.StartAutoMove(link));
        Assert.Empty(_w.Sent(Contest.EnterStage));                        // before the start
        Assert.False(page.StartAutoMove("GuildEventContest_boss2_area4_x"));
        _w.At(W.Start.AddMinutes(12));
        Assert.True(page.StartAutoMove(link));
        Assert.Equal("boss2", _w.Sent(Contest.EnterStage).Single().GetProperty("stageName").GetString());
        Assert.Equal(link, _w.Contest.autoMoveTargetLink);

        // Only this injected entry changes the page; the request above left the lobby open.
        _w.EnterStage("boss2", [W.Player(W.Own, "area0")]);
        _w.Host.RunFrames(3);
        var game = Assert.IsType<GuildEventContestGamePage>(_w.Host.UIManager.CurrentPage);
        Assert.Equal("峽谷", game.titleText!.Value);
        Assert.Equal("", _w.Contest.autoMoveTargetLink);                 // taken by the stage page, which walks there
        // The walk starts from area0, where the entry placed the player. The path leaves out the
        // start and ends with the target.
        Assert.Equal(["area1", "area4"], game._autoMovePath);
        Assert.True(game.autoMovingAlert!.ActiveSelf);
    }

    /// <summary>
    /// Opens the popup twice, first before the event and then from inside boss1, because the
    /// buttons leading into a stage depend on both the phase and the player's own stage.
    /// </summary>
    [Fact]
    public void The_status_popup_shows_top_guilds_over_a_hundred_damage_and_the_way_into_other_stages()
    {
        _w.Join();
        _w.GuildNames(("g2", "鐵血軍團"), ("g3", "晨光旅團"));
        _w.ContestRecord(status: 0);
        _w.ContestState([W.Stage("boss1", 0)]);
        var pre = _w.Guild.Popup<GuildEventContestBattlefieldStatusPopup>(InjectedObjectID.GuildEventContestBattlefieldStatusPopup);
        pre.Setup();
        _w.Host.RunFrames(2);
        Assert.True(pre.titleBarNoGoTo!.ActiveSelf);
        // Searches the whole node tree, since cells are created by the popup and not reachable
        // through a field used here. Before the event their go-to object is null, not merely
        // hidden.
        Assert.All(_w.Host.Loop.Root.DescendantsAndSelf().Where(n => n.GetComponent<GuildEventContestBattlefieldStatusPopupCell>() != null),
            n => Assert.Null(n.GetComponent<GuildEventContestBattlefieldStatusPopupCell>()!.goToGameObject));
        // Time for the first popup to close, because the query further down collects active cells
        // from the whole tree and not from one popup.
        _w.Host.UIManager.CloseAllPopup();
        _w.Host.RunSeconds(0.5f);

        _w.Host.Reply("GuildContestEventSystem:StartAttackPhase", new { eventRecordId = "c1", status = 2 });
        _w.EnterStage("boss1", [W.Player(W.Own, "area0")]);
        var popup = _w.Guild.Popup<GuildEventContestBattlefieldStatusPopup>(InjectedObjectID.GuildEventContestBattlefieldStatusPopup);
        popup.Setup();
        // Damage is summed per stage: boss1 has 70 + 40 = 110, so its top guild g2 is named, while
        // boss2 stays at 99 and names nobody. All the entries are for area8 and fill only the real
        // figure; the fake one keeps its text for none.
        _w.ContestState([W.Stage("boss1", 2), W.Stage("boss2", 2)],
        [
            new { stageName = "boss1", region = "area8", guildId = "g2", damage = 70f }, new { stageName = "boss1", region = "area8", guildId = "g3", damage = 40f },
            new { stageName = "boss2", region = "area8", guildId = "g3", damage = 99f },
        ]);
        _w.Host.RunFrames(2);
        // Sorting by stage name fixes the indexes used below: cells[0] is boss1 and cells[1] is
        // boss2, whatever order the tree gives.
        var cells = _w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<GuildEventContestBattlefieldStatusPopupCell>()).OfType<GuildEventContestBattlefieldStatusPopupCell>()
            .Where(c => c.Node.ActiveInHierarchy).OrderBy(c => c._stageName).ToList();
        Assert.Equal(("鐵血軍團", "無"), (cells[0].realHighestDamageText!.Value, cells[0].fakeHighestDamageText!.Value));
        Assert.Equal("無", cells[1].realHighestDamageText!.Value);       // 99 together: no top guild
        // The player stands in boss1, so that cell shows the in-stage text in place of the button.
        Assert.Equal((false, true), (cells[0].goToGameObject!.ActiveSelf, cells[0].inStageText!.ActiveSelf));
        Assert.True(cells[1].goToGameObject!.ActiveSelf);
        // A leftover link to a third stage must be cleared by the click, or the stage page opened
        // next would take it up as its walk target.
        _w.Contest.autoMoveTargetLink = "GuildEventContest_boss3_area1";
        cells[1].OnClickGoToStage();
        Assert.Equal("", _w.Contest.autoMoveTargetLink);
        Assert.Equal("boss2", _w.Sent(Contest.EnterStage).Last().GetProperty("stageName").GetString());
    }

    /// <summary>
    /// Opens the stage page with the player entered in boss1. Status and clock have to agree:
    /// status 1 is set at minute 2, inside the ready phase, and any other at minute 12, after it.
    /// `Setup` comes after the entry, so it finds the players already delivered. Callers join first
    /// and pass the own player among `players`.
    /// </summary>
    GuildEventContestGamePage StagePage(object[] players, int status = 2, float fake = 100)
    {
        _w.ContestRecord(status);
        _w.At(W.Start.AddMinutes(status == 1 ? 2 : 12));
        var page = _w.Host.Push<GuildEventContestGamePage>(InjectedObjectID.GuildEventContestGamePage);
        _w.Host.RunFrames(2);
        _w.EnterStage("boss1", players, fakeHealth: fake);
        page.Setup();
        _w.Host.RunFrames(2);
        return page;
    }

    [Fact]
    public void The_stage_page_places_every_player_offers_the_neighbours_and_hides_bosses_while_getting_ready()
    {
        _w.Join();
        _w.Profiles(("S9", "<b>敵</b>", 50_000));
        var page = StagePage([W.Player(W.Own, "area0"), W.Player("S9", "area6", guild: W.Rival), W.Player("S8", "area1")], status: 1);
        Assert.NotNull(page.userPlayerObj);
        Assert.Equal(2, page.otherPlayerObjs.Count);
        // Only the opening bracket is escaped, which is enough to stop the name from being read as
        // markup.
        Assert.Equal("&lt;b>敵&lt;/b>", page.FindMarker("S9")!.playerName!.Value);   // other players' names are drawn as written
        // From area0 the three neighbours can be moved to, while area4 is two steps away and
        // offers nothing.
        var states = page.map!.nodes.ToDictionary(n => n.regionName, n => n.state);
        Assert.Equal([GuildEventNode.State.Moveable, GuildEventNode.State.Moveable, GuildEventNode.State.Moveable], new[] { states["area1"], states["area2"], states["area3"] });
        Assert.Equal(GuildEventNode.State.None, states["area4"]);
        Assert.False(page.NodeOf("area6")!.hpBarObject!.ActiveSelf);      // ready: bars and figures hidden
        Assert.False(((GuildEventContestNode)page.NodeOf("area6")!).bossGameObject!.ActiveSelf);

        // The phase change arrives as a push alone; the open page must react within a frame,
        // without another `Setup`.
        _w.Host.Reply("GuildContestEventSystem:StartAttackPhase", new { eventRecordId = "c1", status = 2 });
        _w.Host.RunFrames(1);
        Assert.True(page.NodeOf("area6")!.hpBarObject!.ActiveSelf);
    }

    /// <summary>
    /// Puts four markers on one node, the worst case for overlapping name plates, then checks that
    /// the layout work stops once nothing moves.
    /// </summary>
    [Fact]
    public void Plates_of_markers_on_one_node_keep_apart_the_own_in_its_place_and_still_markers_are_not_laid_out_again()
    {
        _w.Join();
        _w.Profiles(("S2", "風行者", 1), ("S3", "墨染青衣", 1), ("S9", "鐵壁", 1));
        var page = StagePage([W.Player(W.Own, "area6"), W.Player("S2", "area6"), W.Player("S3", "area6"), W.Player("S9", "area6", guild: W.Rival)]);
        _w.Host.RunFrames(2);
        var markers = page.otherPlayerObjs.Prepend(page.userPlayerObj!).ToList();
        // A plate's final rectangle is its home shifted by the offset the layout gave it. The own
        // marker is placed first in the list.
        var laid = markers.Select(m => m.PlateHome with { X = m.PlateHome.X + m.plate!.AnchoredPosition.X, Y = m.PlateHome.Y + m.plate.AnchoredPosition.Y }).ToList();
        // Compares each pair once; four markers make six pairs.
        for (var i = 0; i < laid.Count; i++)
            for (var j = i + 1; j < laid.Count; j++)
                Assert.False(laid[i].Overlaps(laid[j]), $"{markers[i].playerName!.Value} over {markers[j].playerName!.Value}");
        // A zero offset means the own plate stayed at home and the others made room.
        Assert.Equal(System.Numerics.Vector2.Zero, page.userPlayerObj!.plate!.AnchoredPosition);

        // The counter must stand still over five frames; a layout run on every frame would raise
        // it.
        var layouts = page.plates.Layouts;
        _w.Host.RunFrames(5);
        Assert.Equal(layouts, page.plates.Layouts);
    }

    [Fact]
    public void A_still_name_plate_is_shown_from_its_picture_and_drawn_again_when_its_name_arrives()
    {
        // Switches on keeping pictures of subtrees, the path whose counters are read below.
        _w.Host.Loop.GetService<Engine.Ui.UiSystem>()!.KeepSubtreePictures = true;
        // The plate's own picture: the frame's layers would keep the whole still map instead.
        _w.Host.Loop.GetService<Engine.Ui.UiSystem>()!.KeepFrameLayers = false;
        _w.Join();
        var page = StagePage([W.Player(W.Own, "area0"), W.Player("S9", "area1", guild: W.Rival)]);
        // Lets the plate settle first, so that the counters taken next do not include its initial
        // drawing.
        _w.Host.RunFrames(3);
        var plate = page.FindMarker("S9")!.plate!.GetComponent<Engine.Ui.BufferedContainer>()!;
        var (redraws, reuses) = (plate.Redraws, plate.Reuses);
        _w.Host.RunFrames(5);
        Assert.Equal(redraws, plate.Redraws);
        Assert.True(plate.Reuses >= reuses + 5, "a still plate is one picture a frame");

        // The profile arrives only now, though the marker has stood since the entry, so the kept
        // picture is out of date and has to be replaced.
        _w.Profiles(("S9", "鐵壁", 1));
        _w.Host.RunFrames(3);
        Assert.Equal("鐵壁", page.FindMarker("S9")!.playerName!.Value);
        Assert.True(plate.Redraws > redraws, "a new name draws the plate anew");
    }

    /// <summary>
    /// Removes the own player from the profile cache, so the leader and the name can only come from
    /// the account's profile. The child node under the loader shows that the hero was really
    /// loaded, beyond its id being set.
    /// </summary>
    [Fact]
    public void The_own_marker_shows_the_accounts_leader_and_name_though_the_profile_cache_lacks_the_player()
    {
        _w.Join();
        _w.Host.Get<Game.Net.UserProfileLiteManager>().userProfileLites.Remove(W.Own);
        _w.Host.Get<Game.Net.GameAccountManager>().currentUserProfile!.leaderId = "1202";
        var page = StagePage([W.Player(W.Own, "area0")]);
        var own = page.userPlayerObj!;
        Assert.Equal("1202", own.currentHeroId);
        Assert.NotNull(own.heroSpineLoader!.Node.Children.FirstOrDefault());
        Assert.Equal("星辰旅人", own.playerName!.Value);
    }

    /// <summary>
    /// Covers the whole life of a walk on the page: planning, one confirmed step, the cooldown, an
    /// unanswered step, and links that need no walk or belong elsewhere.
    /// </summary>
    [Fact]
    public void The_walk_moves_a_step_at_a_time_and_a_refused_step_is_sent_four_times_then_given_up()
    {
        _w.Join();
        var page = StagePage([W.Player(W.Own, "area0")]);
        Assert.True(page.StartAutoMove("GuildEventContest_boss1_area6"));
        Assert.Equal(["area1", "area4", "area6"], page._autoMovePath);
        _w.Host.RunFrames(1);
        Assert.Equal(["area1"], _w.SentRegions(Contest.MoveRegion));
        // The confirmation takes area1 off the path and starts a cooldown of ten seconds, which
        // holds back area4.
        _w.Host.Reply(Contest.MoveRegion, new { eventRecordId = "c1", stageName = "boss1", region = "area1", userId = W.Own, moveCooldownEndTime = _w.Now.AddSeconds(10) });
        Assert.Equal(["area4", "area6"], page._autoMovePath);
        _w.Host.RunSeconds(5);
        Assert.Single(_w.SentRegions(Contest.MoveRegion));                // the move cooldown
        _w.At(_w.Now.AddSeconds(6));
        // Each turn moves the clock 0.6 seconds, just over the half-second throttle, so a turn can
        // send one request. Nothing answers area4, so it goes out once and is repeated three
        // times; the remaining turns show that no fifth follows.
        for (int i = 0; i < 14; i++)
        {
            _w.At(_w.Now.AddSeconds(0.6));
            _w.Host.RunFrames(1);
        }
        Assert.Equal(["area1", "area4", "area4", "area4", "area4"], _w.SentRegions(Contest.MoveRegion));
        Assert.Empty(page._autoMovePath);
        Assert.False(page.autoMovingAlert!.ActiveSelf);

        // The confirmed move left the player on area1, so the link is accepted with nothing to
        // walk. The link after it belongs to the city war and is refused.
        Assert.True(page.StartAutoMove("GuildEventContest_boss1_area1"));  // already there
        Assert.Empty(page._autoMovePath);
        Assert.False(page.StartAutoMove("GuildEventOccupied_map_1_area1"));
    }

    [Fact]
    public void Gather_controls_follow_the_position_a_manager_keeps_cancel_while_choosing_and_a_member_gets_no_button()
    {
        _w.Join(GuildPositionType.BASIC);
        var member = StagePage([W.Player(W.Own, "area0")]);
        Assert.False(member.gatherPositionBtn!.ActiveSelf);
        Assert.Equal("未有集合", member.gatherPositionText!.Value);
        // The position is in boss2 while the player is in boss1, so the label gets a link and no
        // node on this map is marked. The link's text joins the boss and area names as 峽谷-古樹.
        _w.Host.Reply("GuildContestEventSystem:SetGatheredPosition", new { eventRecordId = "c1", stageName = "boss2", region = "area4", guildId = W.OwnGuild });
        Assert.Equal("集合<a href=GuildEventContest_boss2_area4>峽谷-古樹</a>", member.gatherPositionText.Value);
        Assert.All(member.map!.nodes, n => Assert.False(n.gather!.ActiveSelf));   // another stage: link only
        _w.Host.RunFrames(1);
        // Link 0 marks glyphs of plain text and higher numbers those inside a link, so the two
        // checks hit the leading words and then the place name.
        var glyphs = member.gatherPositionText.GetGlyphScreenRects();
        Assert.Null(member.GatherLinkAt(glyphs.First(g => g.glyph.Link == 0).screen.Center));
        Assert.Equal("GuildEventContest_boss2_area4", member.GatherLinkAt(glyphs.First(g => g.glyph.Link > 0).screen.Center));
        member.OnBackBtnClicked();
        _w.Host.RunSeconds(1);
        Assert.Single(_w.Sent(Contest.LeaveStage));
    }

    /// <summary>
    /// Takes the gather button through set, cancel and delete on the page; its rules alone are
    /// tested in GuildEventMapRulesTests.
    /// </summary>
    [Fact]
    public void A_manager_chooses_a_gather_node_and_the_confirmation_offers_delete()
    {
        _w.Join(GuildPositionType.PRESIDENT);
        var page = StagePage([W.Player(W.Own, "area0")]);
        Assert.Equal("設定", page.gatherPositionBtnText!.Value);
        page.OnClickSetGatherBtn();
        Assert.Equal("取消", page.gatherPositionBtnText.Value);
        Assert.All(page.map!.nodes, n => Assert.Equal(GuildEventNode.State.SelectGather, n.state));
        // A position pushed while the manager is still choosing must not end the choice, so the
        // button keeps cancel.
        _w.Host.Reply("GuildContestEventSystem:SetGatheredPosition", new { eventRecordId = "c1", stageName = "boss1", region = "area2", guildId = W.OwnGuild });
        Assert.Equal("取消", page.gatherPositionBtnText.Value);
        page.NodeOf("area4")!.OnClickButton();
        Assert.Equal(["area4"], _w.SentRegions(Contest.SetGatheredPosition));
        // This answers the manager's own request and does end the choice: the button turns to
        // delete and the nodes get their walking states back.
        _w.Host.Reply(Contest.SetGatheredPosition, new { eventRecordId = "c1", stageName = "boss1", region = "area4", guildId = W.OwnGuild });
        Assert.Equal("刪除", page.gatherPositionBtnText.Value);
        Assert.Equal(GuildEventNode.State.Moveable, page.NodeOf("area1")!.state);
        page.OnClickSetGatherBtn();
        Assert.Single(_w.Sent(Contest.UnsetGatheredPosition));
    }
}
