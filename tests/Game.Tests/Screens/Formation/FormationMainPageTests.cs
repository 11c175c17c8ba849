/*
 * Drives the formation page in a headless host and checks what the player would see and what would
 * go out to the server. A test opens the page, acts through clicks, drags or direct handler calls,
 * and then reads the board, the nodes and the recorded requests. Replies arrive only when a test
 * injects them with Receive or Refuse, so the state before a reply and the state after it can be
 * checked apart. The host and the page are kept in two fields that must be filled before the
 * helpers are used. Frames are run between an action and its check so that the page can catch up.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Formation;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The formation page headless on the demo player's data: team 0 with five heroes (BACK_RIGHT empty), team 1 full.
/// Drops go through the real input router and the drag groups' overlap areas.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class FormationMainPageTests : IDisposable
{
    /// <summary>
    /// Null until a test opens the page. xUnit builds a new instance of the class for each test, so
    /// neither field carries over from one test to the next.
    /// </summary>
    FormationHost? _host;
    FormationMainPage? _page;

    /// <summary>
    /// xUnit calls this after each test, failed ones included; the null check covers a test that
    /// stopped before its host was built.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Builds the host from the edited JSON, then pushes and sets up the page. The tutorial step is
    /// set before the push, so the page already finds it when it starts; the default Msg_End keeps
    /// the forced drag lesson out of the other tests. The five frames let the page settle before a
    /// test reads positions or clicks.
    /// </summary>
    FormationMainPage Open(Action<JsonObject>? profile = null, Action<JsonArray>? formations = null, TutorNewbieStep step = TutorNewbieStep.Msg_End)
    {
        _host = new FormationHost(profile: profile, formations: formations);
        _host.Get<NewbieTutorialManager>().currentStep = step;
        _page = _host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
        _page.Setup(false);
        _host.Host.RunFrames(5);
        return _page;
    }

    /// <summary>
    /// Non-null views of the two fields. Reading through them before the page is opened ends in a
    /// null reference.
    /// </summary>
    FormationHost Host => _host!;
    FormationMainPage Page => _page!;

    /// <summary>
    /// Scrolls first, so that the icon is there to be found and its bounds are where a drag can
    /// pick it up.
    /// </summary>
    Node ListIcon(string heroId)
    {
        ScrollListTo(heroId);
        return FormationHost.ListIcon(Page, heroId)!;
    }

    /// <summary>
    /// The position's base in the drop group that serves the list. The board's own cells belong to
    /// a second group, petCellDragDrop, and both are indexed by the enum's value.
    /// </summary>
    Node Base(FormationPositionType type) => Page.herobackpackDragDrop!.commonDragDropBases[(int)type].Node;

    Vector2 Centre(Node node) => node.WorldBounds.Center;

    /// <summary>Lifts a list icon and releases it over a position of the board (the list scrolled to it first).</summary>
    void DropFromList(string heroId, FormationPositionType type) => Host.Host.Driver.Drag(Centre(ListIcon(heroId)), Centre(Base(type)), steps: 20);

    /// <summary>
    /// Runs frames only when the helper returns true, so that the layout has followed the scroll
    /// before bounds are read.
    /// </summary>
    void ScrollListTo(string heroId)
    {
        if (FormationHost.ScrollListTo(Page, heroId)) Host.Host.RunFrames(2);
    }

    /// <summary>
    /// Hero ids in position order, the index being the FormationPositionType value. A missing cell,
    /// component or data gives null, so an empty BACK_RIGHT shows as null at index 5.
    /// </summary>
    string?[] Board() => Page.petCellDragDrop!.commonDragDropBases
        .Select(b => b.cell.Value?.Node.GetComponent<FormationMainPagePetCell>()?.curData?.heroId).ToArray();


    [Fact]
    public void The_lists_toggle_stands_clear_of_the_view_buttons()
    {
        Open();
        var toggle = Host.Host.Find("BottomPetListHideShowButton").WorldBounds;
        foreach (var name in new[] { "DetailButton", "TeamEditButton", "HeroListButton" })
            Assert.False(Host.Host.Find(name).WorldBounds.Overlaps(toggle), name + " lies under the list's toggle");
    }

    [Fact]
    public void A_tap_on_an_empty_position_shows_the_list_and_says_a_hero_is_dragged_there()
    {
        Open();
        // Hides the list first, so the check below can pass only if the tap brought it back.
        Page.bottomPetList!.SetActive(false);
        var empty = Page.petCellDragDrop!.commonDragDropBases[(int)FormationPositionType.BACK_RIGHT].Node;
        Host.Host.Click(empty);
        Host.Host.RunFrames(2);
        Assert.True(Page.bottomPetList.ActiveSelf);
        // Finds the alert by its component and reads only bars that are active in the tree, so a
        // hidden bar with the same text does not count.
        Assert.Contains(Game.Core.Localization.Get("FormationMainPage_EmptyPositionHint"), Host.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>() != null).Select(n => n.GetComponentInChildren<Engine.Ui.Text>()?.Value));
    }

    [Fact]
    public void The_team_list_closes_on_a_tap_beside_its_rows_and_its_rows_keep_their_taps()
    {
        Open();
        var list = Page.formationArrayPopup!;
        Host.Host.Click(Page.formationArrayPopupButton!);
        Assert.True(list.ActiveSelf);
        var covered = Page.petCellDragDrop!.commonDragDropBases[4].Node;
        // Guards the test's own premise: without this overlap, the later tap would not show that
        // the board under the list is left alone.
        Assert.True(covered.WorldBounds.Overlaps(list.WorldBounds)); // the fifth base lies under the open list
        // One tap must do two things: leave the list open and unlock the name field of team 0.
        Host.Host.Click(list.FindDeep("EditNameButton0")!);
        Assert.True(list.ActiveSelf);
        Assert.True(Page.teamName[0].Interactable);
        // Only X is replaced, 10 units left of the list's edge; Y stays at the height of the
        // covered base.
        Host.Host.Driver.Click(covered.WorldBounds.Center with { X = list.WorldBounds.X - 10 }); // beside the list, over the board
        Host.Host.RunFrames(1);
        Assert.False(list.ActiveSelf);
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, Board()); // the tap only closed the list
    }

    [Fact]
    public void A_team_without_a_name_is_called_alike_on_the_board_and_in_the_team_list()
    {
        // Blanks the names before the host is built, so both labels have to fall back to the same
        // localized key, TeamName0.
        Open(formations: teams => { foreach (var team in teams) team!["name"] = ""; });
        Host.Host.RunFrames(1);
        Assert.Equal(Localization.Get("TeamName0"), Page.teamName[0].Value);
        Assert.Equal(Page.teamName[0].Value, Page.curteamName!.Value);
    }

    [Fact]
    public void A_team_not_made_yet_is_called_by_its_number_on_the_board_while_another_team_is_renamed()
    {
        Open();
        // Team ids count from zero and are passed as text: "3" is the fourth team, shown as 隊伍四
        // and matched by teamName[3].
        Page.OnChangeTeamId("3");
        Host.Host.RunFrames(1);
        Assert.Equal("隊伍四", Page.curteamName!.Value);
        Assert.Equal(Page.teamName[3].Value, Page.curteamName.Value);

        // Renaming team 0 redraws the list; the board keeps the chosen team's name.
        Host.Receive(UserFormationManager.EditNameEvent, new JsonObject { ["formationType"] = "NORMAL", ["teamId"] = 0, ["name"] = "主力" });
        // Delivers the full set of teams while team 3 is still chosen, which is the moment the
        // board's label could jump to another team's name.
        Host.Receive(UserFormationManager.GetUserAllFormationEvent, FormationHost.World<JsonArray>("formations.json"));
        Host.Host.RunFrames(1);
        Assert.Equal("隊伍四", Page.curteamName.Value);
    }

    [Fact]
    public void Teams_that_arrive_after_the_page_opened_are_drawn_with_their_names()
    {
        // Empties the array in place, so the page opens with no team at all and each position
        // reads null until the reply below.
        Open(formations: teams => teams.Clear());
        Assert.All(Board(), Assert.Null);
        Host.Receive(UserFormationManager.GetUserAllFormationEvent, FormationHost.World<JsonArray>("formations.json"));
        Host.Host.RunFrames(1);
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, Board());
        Assert.Equal("隊伍二", Page.teamName[1].Value);
    }

    [Fact]
    public void The_board_and_the_list_show_the_current_team_and_the_heroes_with_stars()
    {
        Open();
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, Board());
        // Reads the list's data, not its icons, so heroes scrolled out of view are counted too.
        var listed = Page.backpackScrollView!.dataList.Cast<UserHero>().Select(h => h.heroId).ToArray();
        Assert.DoesNotContain("1301", listed); // star 0
        Assert.Equal(13, listed.Length);
        // The inTeam mark follows the chosen team: 1001 stands on the board of team 0 and 1102
        // does not.
        Assert.True(ListIcon("1001").GetComponent<FormationHeroIconController>()!.heroiconController!.inTeam!.ActiveSelf);
        Assert.False(ListIcon("1102").GetComponent<FormationHeroIconController>()!.heroiconController!.inTeam!.ActiveSelf);

        // A faction tab keeps its heroes only; the "all" tab shows them all again.
        var ocean = Page.bottomPetTabList!.cells.First(c => c.index == (int)Campsite.OCEAN);
        Host.Host.Click(ocean.Node);
        Host.Host.RunFrames(2);
        var settings = Host.Get<Game.Settings.HeroSettingManager>();
        Assert.All(Page.backpackScrollView.dataList.Cast<UserHero>(), h => Assert.Equal(Campsite.OCEAN, settings.GetSetting(h.heroId!)!.campsite));
        Host.Host.RunSeconds(0.3f);
        // Camp tabs carry their Campsite value as index, and -1 marks the "all" tab.
        Host.Host.Click(Page.bottomPetTabList.cells.First(c => c.index == -1).Node);
        Host.Host.RunFrames(2);
        Assert.Equal(13, Page.backpackScrollView.dataList.Count);
    }

    [Fact]
    public void A_list_hero_dropped_on_the_empty_position_is_placed_and_shown_at_once_and_the_board_follows_the_reply()
    {
        Open();
        DropFromList("1102", FormationPositionType.BACK_RIGHT);
        // Single fails on no request as well as on two, so this also proves that one drop sends
        // exactly one.
        var sent = Host.Sent(UserFormationManager.SetPositionEvent).Single();
        Assert.Equal(("NORMAL", 0, "BACK_RIGHT", "1102", "隊伍一"), (sent.GetProperty("formationType").GetString(), sent.GetProperty("teamId").GetInt32(),
            sent.GetProperty("positionType").GetString(), sent.GetProperty("heroId").GetString(), sent.GetProperty("name").GetString()));
        // No reply has been injected yet, so the page must have placed the hero by itself.
        Assert.Equal("1102", Board()[5]);

        // The request names its enums, while the reply gives them as numbers: formationType 0
        // answers "NORMAL" and positionType 5 answers "BACK_RIGHT".
        Host.Receive(UserFormationManager.SetPositionEvent, new { formationType = 0, teamId = 0, heroId = "1102", positionType = 5, formationGradeId = 6 });
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", "1102" }, Board());
        Assert.True(ListIcon("1102").GetComponent<FormationHeroIconController>()!.heroiconController!.inTeam!.ActiveSelf);
        // A hero who was not on the board is placed with a set request; swaps are for heroes
        // already there.
        Assert.Empty(Host.Sent(UserFormationManager.SwapPositionEvent));
    }

    [Fact]
    public void A_hero_on_the_board_dropped_from_the_list_moves_and_the_same_hero_on_its_own_position_sends_nothing()
    {
        Open();
        // 1001 already stands at FRONT_LEFT, index 0, so this drop changes nothing.
        DropFromList("1001", FormationPositionType.FRONT_LEFT);
        // Checks formation requests of every kind, leaving out the one that fetches the teams,
        // since no drop causes it.
        Assert.DoesNotContain(Host.Wire.Sent, s => s.name.StartsWith("Formation:", StringComparison.Ordinal) && s.name != UserFormationManager.GetUserAllFormationEvent);

        // The target is empty, yet a swap request is expected, because what decides is that 1001
        // is already on the board.
        DropFromList("1001", FormationPositionType.BACK_RIGHT);
        var sent = Host.Sent(UserFormationManager.SwapPositionEvent).Single();
        Assert.Equal(("BACK_RIGHT", "1001"), (sent.GetProperty("positionType").GetString(), sent.GetProperty("heroId").GetString()));
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
    }

    [Fact]
    public void A_board_cell_dragged_onto_another_position_asks_for_one_move()
    {
        Open();
        // Both ends come from the board's own group here, as the cell itself is lifted and not a
        // list icon.
        var from = Page.petCellDragDrop!.commonDragDropBases[(int)FormationPositionType.FRONT_LEFT].Node;
        var to = Page.petCellDragDrop.commonDragDropBases[(int)FormationPositionType.FRONT_RIGHT].Node;
        Host.Host.Driver.Drag(Centre(from), Centre(to), steps: 15);
        var sent = Host.Sent(UserFormationManager.SwapPositionEvent).Single();
        Assert.Equal(("FRONT_RIGHT", "1001"), (sent.GetProperty("positionType").GetString(), sent.GetProperty("heroId").GetString()));

        // The reply holds only the two heroes that moved: 1001 goes to 2 and 1101 to 0. The
        // expected board has indexes 0 and 2 exchanged and the others untouched, so the reply must
        // be merged into the team, not replace it.
        Host.Receive(UserFormationManager.SwapPositionEvent, new[]
        {
            new { formationType = 0, teamId = 0, heroId = "1001", positionType = 2, formationGradeId = 1 },
            new { formationType = 0, teamId = 0, heroId = "1101", positionType = 0, formationGradeId = 3 },
        });
        Assert.Equal(new string?[] { "1101", "1002", "1001", "1203", "1202", null }, Board());
    }

    [Fact]
    public void A_refused_placement_puts_the_board_back_and_says_why()
    {
        Open();
        // FRONT_CENTRE is held by 1002, so the early placement covers a hero that the refusal must
        // bring back.
        DropFromList("1102", FormationPositionType.FRONT_CENTRE);
        Assert.Equal("1102", Board()[1]);
        Host.Refuse(UserFormationManager.SetPositionEvent, "HeroNotOwned");
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, Board());
        Assert.Contains(Host.Host.Loop.Root.DescendantsAndSelf(), n => n.GetComponent<Text>()?.Value == Game.Core.Localization.Get("HeroNotOwned") && n.ActiveInHierarchy);

        // The next drop works again.
        DropFromList("1102", FormationPositionType.BACK_RIGHT);
        // The refused request stays in the record, so two in all means the second drop was sent
        // and the page was not left waiting.
        Assert.Equal(2, Host.Sent(UserFormationManager.SetPositionEvent).Length);
    }

    [Fact]
    public void Switching_teams_rebuilds_the_board_and_renaming_sends_the_field_text()
    {
        Open();
        Host.Host.Click(Page.teamBtnImages[1].Node);
        Assert.Equal(1, Page.curTeamId);
        Assert.Equal(new string?[] { "1101", "1203", "1201", "1302", "1002", "1102" }, Board());
        // The manager's current team is the formation type and the team id joined by a dash.
        Assert.Equal("NORMAL-1", Host.Formations.normalTeamId);
        // The marks are the reverse of team 0's: 1102 belongs to team 1 and 1001 does not, so the
        // list must be redrawn on a switch too.
        Assert.True(ListIcon("1102").GetComponent<FormationHeroIconController>()!.heroiconController!.inTeam!.ActiveSelf);
        Assert.False(ListIcon("1001").GetComponent<FormationHeroIconController>()!.heroiconController!.inTeam!.ActiveSelf);

        Page.OnClickFormationArrayPopupButton();
        Host.Host.RunFrames(1);
        Host.Host.Click(Page.formationArrayPopup!.FindDeep("EditNameButton0")!);
        // Typing adds to the name already in the field: 隊伍一 followed by 主力 gives the 隊伍一主力
        // expected below.
        Host.Host.Driver.Type("主力");
        // Leaving the field ends the edit; the request is looked for only after this, and the
        // field must then be locked again.
        Page.teamName[0].Deactivate();
        Host.Host.RunFrames(1);
        var sent = Host.Sent(UserFormationManager.EditNameEvent).Single();
        Assert.Equal((0, "NORMAL", "隊伍一主力"), (sent.GetProperty("teamId").GetInt32(), sent.GetProperty("formationType").GetString(), sent.GetProperty("name").GetString()));
        Assert.False(Page.teamName[0].Interactable);
    }

    [Fact]
    public void The_detail_view_needs_six_heroes()
    {
        Open();
        // Team 0 has five heroes, so the click must leave the edit view in place.
        Host.Host.Click(Page.detailButton!);
        Assert.False(Page.detailPage!.ActiveSelf);
        Assert.True(Page.editPage!.ActiveSelf);

        // Team 1 has all six positions filled, so the same button now opens the detail view.
        Page.OnChangeTeamId("1");
        Host.Host.RunSeconds(0.3f);
        Host.Host.Click(Page.detailButton!);
        Assert.True(Page.detailPage.ActiveSelf);
        // Back from the detail view returns to the edit view within the same page.
        Page.OnBackBtnClicked();
        Assert.True(Page.editPage.ActiveSelf);
        Assert.False(Page.detailPage.ActiveSelf);
    }

    [Fact]
    public void A_camp_tab_with_no_owned_hero_says_so()
    {
        // One owned hero: its camp's tab and "all" list it, the other camps are empty.
        _host = new FormationHost(heroes: h => { while (h.Count > 1) h.RemoveAt(1); });
        // Repeats the steps of Open by hand, because Open has no parameter for the hero list. Keep
        // the two in the same order: step, push, setup, frames.
        _host.Get<NewbieTutorialManager>().currentStep = TutorNewbieStep.Msg_End;
        _page = _host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
        _page.Setup(false);
        _host.Host.RunFrames(5);
        Assert.False(Page.listEmptyText!.ActiveSelf);
        // Collects which outcomes occurred. Ending with two entries proves that both a filled and
        // an empty tab were visited; otherwise the loop could pass on one kind alone.
        var seen = new HashSet<bool>();
        foreach (var cell in Page.bottomPetTabList!.cells)
        {
            Host.Host.Click(cell.Node);
            Host.Host.RunSeconds(0.4f);
            var rows = Page.backpackScrollView!.dataList.Count;
            // The text must show exactly when the tab has no rows, so both a missing and a
            // leftover message fail.
            Assert.Equal(rows == 0, Page.listEmptyText.ActiveSelf);
            seen.Add(rows == 0);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_embedded_team_editor_shows_its_own_header_alone_and_gives_the_page_its_header_back()
    {
        Open();
        Page.OnChangeTeamId("1");
        Host.Host.RunSeconds(0.3f);
        // Looks among the page's direct children only, because the embedded editor has a node
        // called "Header" as well.
        var header = Page.Node.Children.First(c => c.Name == "Header");
        Host.Host.Click(Page.teamEditButton!);
        Host.Host.RunFrames(3);
        var editor = Page.teamEditPage!;
        Assert.True(editor.ActiveInHierarchy);
        Assert.False(header.ActiveInHierarchy);
        Assert.True(editor.FindDeep("Header")!.ActiveInHierarchy);
        // Uses the editor's own back handler, which must close the editor and also bring back the
        // header of the page around it.
        editor.GetComponent<Game.Screens.Formation.TeamEdit.FormationTeamEditPage>()!.OnBackBtnClicked();
        Assert.True(header.ActiveInHierarchy);
        Assert.False(editor.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 4-10 is still closed and 4-11 is open. 5-0 shows
    /// that the chapter counts first, as a later chapter opens the tab even at battle 0.
    /// </summary>
    [Theory]
    [InlineData(4, 10, false)]
    [InlineData(4, 11, true)]
    [InlineData(5, 0, true)]
    public void The_gloves_open_the_gear_tab_past_battle_ten_of_chapter_four(int chapter, int battle, bool opens)
    {
        Open(p => { p["chapter"] = chapter; p["battleIndex"] = battle; });
        var cell = Page.petCellDragDrop!.commonDragDropBases[0].cell.Value!.Node.GetComponent<FormationMainPagePetCell>()!;
        Page.OnClickGearIcon(cell.curData!);
        Host.Host.RunFrames(30);
        // Null when the page was not opened, so one comparison with the expected flag covers both
        // outcomes.
        var tab = Host.Host.UIManager.GetPageInBasicUIPageList<HeroTabBarPage>();
        Assert.Equal(opens, tab != null);
        if (opens) Assert.Equal(HeroTabBarPage.TabBarPage.EquipmentPage, tab!.nowTabBarPage);
    }

    [Fact]
    public void A_position_cell_opens_the_hero_tab_page_on_the_level_up_tab_for_its_position()
    {
        Open();
        // FRONT_CENTRE holds 1002 in team 0, and that is the hero the opened tab must show.
        var cell = Page.petCellDragDrop!.commonDragDropBases[(int)FormationPositionType.FRONT_CENTRE].cell.Value!.Node;
        Host.Host.Click(cell);
        Host.Host.RunFrames(30);
        var tab = Host.Host.UIManager.GetPageInBasicUIPageList<HeroTabBarPage>()!;
        Assert.Equal(HeroTabBarPage.TabBarPage.HeroPage, tab.nowTabBarPage);
        Assert.Equal("1002", tab.LevelUpPage!.curUserData.Value!.heroId);
    }

    [Fact]
    public void The_forced_drag_lesson_points_at_its_cell_and_only_the_copys_drop_there_places_the_hero_and_moves_on()
    {
        // The step has to be in place before the page is pushed, which is why it goes through Open
        // and is not set afterwards.
        Open(step: TutorNewbieStep.Msg_Team_Edit_Force_Drag_Hero_To_Cell);
        Host.Host.RunFrames(30);
        var dialog = Host.Host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<TutorDialogPopup>()).Single(d => d != null)!;
        // The lesson is expected to use the last hero in the list's data; the check on the icon's
        // UserData below confirms it.
        var hero = Page.backpackScrollView!.dataList.Cast<UserHero>().Last();
        Assert.Equal(Localization.Get(FormationMainPage.ForcedDragMessageKey), dialog.msgBoxText!.Value);
        // The circle on the target cell, the hand above it and the drag hint beside it.
        var cell = dialog.ConvertTutorElementPosition(Page.formationPetCell!);
        Assert.True(dialog.circleBtn!.Node.ActiveInHierarchy && dialog.hand!.ActiveInHierarchy && dialog.drag!.ActiveInHierarchy);
        Assert.Equal(new Vector2(cell.X, cell.Y), dialog.circleBtn.Node.AnchoredPosition);
        // Offsets count from the cell's position converted into the dialog's coordinates. For a
        // cell at (100, 200), the hand is at (100, 320) and the hint at (-190, 135).
        Assert.Equal(new Vector2(cell.X, cell.Y + 120), dialog.hand.AnchoredPosition);
        Assert.Equal(new Vector2(cell.X - 290, cell.Y - 65), dialog.drag.AnchoredPosition);
        // The copy lies over the list icon, which is hidden while the copy is dragged.
        var clone = Page.tutorialDragClone!;
        var icon = Page.firstHeroIconController!;
        Assert.Equal(hero, icon.UserData);
        Assert.True(clone.Node.IsDescendantOf(dialog.cloneObjectPlane!));
        Assert.Equal(hero.heroId, clone.heroId);
        // Compares centres with a tolerance of 2 units, since the copy hangs under another parent
        // and need not match exactly.
        Assert.True(Vector2.Distance(Centre(icon), Centre(clone.Node)) < 2);
        Assert.Equal(0, icon.GetComponent<FadeGroup>()!.Alpha);

        // A tap beside the copy and a drop on another cell change nothing; the copy springs back.
        Host.Host.Driver.Click(Centre(Page.formationPetCell!));
        Host.Host.RunSeconds(0.5f);
        Host.Host.Driver.Drag(Centre(clone.Node), Centre(Base(FormationPositionType.FRONT_LEFT)), steps: 20);
        Host.Host.RunFrames(3);
        // The step, the requests and the dialog are checked together, so a wrong drop can neither
        // place the hero nor end the lesson.
        Assert.Equal(TutorNewbieStep.Msg_Team_Edit_Force_Drag_Hero_To_Cell, Host.Get<NewbieTutorialManager>().currentStep);
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
        Assert.False(dialog.IsClosing);
        Assert.True(Vector2.Distance(Centre(icon), Centre(clone.Node)) < 2);

        // Dropped on the target cell, the hero is placed there at once and the lesson moves on.
        Host.Host.Driver.Drag(Centre(clone.Node), Centre(Page.formationPetCell!), steps: 20);
        Host.Host.RunFrames(3);
        var sent = Host.Sent(UserFormationManager.SetPositionEvent).Single();
        Assert.Equal(("BACK_RIGHT", hero.heroId), (sent.GetProperty("positionType").GetString(), sent.GetProperty("heroId").GetString()));
        // As with a normal drop, the hero is on the board before any reply has been injected.
        Assert.Equal(hero.heroId, Board()[(int)FormationPositionType.BACK_RIGHT]);
        Assert.Equal(hero.heroId, Page.tutorialDragUserFormationPosition!.heroId);
        Assert.Equal(TutorNewbieStep.Msg_Team_Edit_Kizuna_Intro, Host.Get<NewbieTutorialManager>().currentStep);
        // The progress request carries the key of the step just finished, not of the one that has
        // begun.
        Assert.Equal("Msg_Team_Edit_Force_Drag_Hero_To_Cell", Host.Sent(NewbieTutorialManager.UpdateTutorialProgress).Single().GetProperty("key").GetString());
        // Accepts both states, as the dialog may still be closing after the three frames.
        Assert.True(dialog.IsClosing || dialog.IsRemoved);
        Assert.Equal(1, icon.GetComponent<FadeGroup>()!.Alpha);
        // The icon must also lose its lesson target, so nothing of the lesson stays on it once it
        // is visible again.
        Assert.Null(icon.GetComponent<FormationHeroIconController>()!.tutoriaDraglTarget);
    }
}
