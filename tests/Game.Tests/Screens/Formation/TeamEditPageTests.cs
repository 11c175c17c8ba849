/*
 * Opens the team editor pages on a FormationHost, works them with drags, clicks and direct calls,
 * and checks the grid, the requests sent and the alerts shown. A test gets its page from Open, or
 * from OpenBattle and OpenOnce which build on it, or makes its own host when the player's teams
 * must differ. The host is kept in _host and reached through Host, so it has to exist before any
 * other helper is called. After the page's set-up method some frames are run, because icons, bases
 * and boxes are then found by their place on screen. Requests are read back with Host.Sent, and
 * the server's side is played by Host.Receive and Host.Refuse.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Screens.Formation.TeamEdit;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The three team editors headless on the demo player's data (team 0: five heroes with BACK_RIGHT empty; team 1 full).
/// Drags go through the real input router: a list icon lifted upwards drags a grid cell onto a base.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TeamEditPageTests : IDisposable
{
    /// <summary>
    /// Null until a test opens its page. xUnit makes a new instance of the class for each test
    /// case, so a host is never carried from one case to the next.
    /// </summary>
    FormationHost? _host;

    /// <summary>
    /// xUnit calls this after the test case, failed or not; the null check covers a case that
    /// stopped before its host was made.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The "!" silences the compiler and checks nothing: used before a host exists, this gives null
    /// and the caller fails with a null reference.
    /// </summary>
    FormationHost Host => _host!;

    /// <summary>
    /// The page comes back pushed but not set up; the caller still has to run its set-up method.
    /// The new host replaces _host without disposing an earlier one, so a test that already has a
    /// host disposes that first, as OpenOnceWithEmptySecondRound does.
    /// </summary>
    T Open<T>(string id) where T : TeamEditPageBase
    {
        _host = new FormationHost();
        return Host.Host.Push<T>(id);
    }

    /// <summary>
    /// Runs two frames so that a bar raised just now is in the tree, then reads the last active one
    /// in tree order. Null means that no bar is showing, which is how a test proves that the page
    /// kept silent.
    /// </summary>
    string? Alert()
    {
        Host.Host.RunFrames(2);
        return Host.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null)
            .Select(n => n.GetComponentInChildren<Text>()?.Value).LastOrDefault();
    }

    /// <summary>
    /// Calls the page's handler directly instead of tapping a position. The wait lets the list
    /// finish opening, since DropFromList takes its start and end points from where the nodes stand
    /// at that moment.
    /// </summary>
    void OpenList(TeamEditPageBase page)
    {
        page.OnClickPetListButton(true);
        Host.Host.RunSeconds(0.3f);
    }

    /// <summary>
    /// Skips inactive nodes in objectList, so a hero has to have a live icon in the list. First
    /// throws when there is none, which stops the test here and not at a later assertion.
    /// </summary>
    Node ListIcon(TeamEditPageBase page, string heroId) =>
        page.backpackScrollView!.objectList.First(n => n.ActiveInHierarchy && n.GetComponent<TeamEditHeroIconController>()?.heroId == heroId);

    Vector2 Centre(Node node) => node.WorldBounds.Center;

    /// <summary>Lifts a list icon upwards and releases it over a grid position.</summary>
    void DropFromList(TeamEditPageBase page, string heroId, int position)
    {
        // Both points are measured before the drag starts, with the list in its present state. The
        // position is the index of the base: 0 is sent as FRONT_LEFT, 2 as FRONT_RIGHT and 5 as
        // BACK_RIGHT.
        var from = Centre(ListIcon(page, heroId));
        var to = Centre(page.petCellDragDrop!.commonDragDropBases[position].Node);
        Host.Host.Driver.Drag(from, to, steps: 20);
        Host.Host.RunFrames(2);
    }

    (string? position, string? hero)[] Sent(string name) =>
        Host.Sent(name).Select(s => (s.GetProperty("positionType").GetString(), s.GetProperty("heroId").GetString())).ToArray();

    /// <summary>
    /// Two drops, two kinds of request: 1105 is not in the team and goes out as a set, while 1001
    /// already stands on position 0 and goes out as a swap that names the hero dragged and the
    /// position it was dropped on.
    /// </summary>
    [Fact]
    public void The_formation_editor_places_a_list_hero_on_the_empty_position_moves_one_already_placed_and_swaps_on_the_grid()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        Host.Host.RunFrames(3);
        // GridHeroes is indexed by position, with null for an empty one, so index 5 is the free
        // BACK_RIGHT.
        Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, page.GridHeroes());
        // Heroes of star 0 are listed here (the battle editor leaves them out).
        OpenList(page);
        Assert.Contains(page.backpackScrollView!.dataList.Cast<UserHero>(), h => h.heroId == "1301");

        DropFromList(page, "1105", 5);
        Assert.Equal([("BACK_RIGHT", "1105")], Sent(UserFormationManager.SetPositionEvent));
        // Checked without a Host.Receive in between: the grid shows the hero once it is dropped
        // and does not wait for an answer from the test.
        Assert.Equal("1105", page.GridHeroes()[5]);

        // A hero already on the grid is dragged as its own cell: it moves, it does not appear twice.
        DropFromList(page, "1001", 2);
        Assert.Equal([("FRONT_RIGHT", "1001")], Sent(UserFormationManager.SwapPositionEvent));
        Assert.Single(page.GridHeroes(), h => h == "1001");
        // Still the one request of the first drop, so the move of 1001 added no set of its own.
        Assert.Single(Host.Sent(UserFormationManager.SetPositionEvent));
    }

    /// <summary>
    /// The same gesture on an icon can scroll the list or lift the hero, and its direction decides.
    /// Here it goes 200 to the left and not at all upwards.
    /// </summary>
    [Fact]
    public void A_sideways_drag_scrolls_the_list_and_picks_nobody_up()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        OpenList(page);
        var icon = ListIcon(page, "1105");
        Host.Host.Driver.Drag(Centre(icon), Centre(icon) + new Vector2(-200, 0), steps: 10);
        Host.Host.RunFrames(2);
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
        Assert.Null(page.dragingCell);
        // Y grows downwards, so lifting lowers it: from 100 to 94 is a rise of 6 and picks the
        // hero up, from 100 to 95 is a rise of 5 and does not.
        Assert.True(TeamEditHeroIconController.PicksUp(new Vector2(0, 100), new Vector2(0, 94)));
        Assert.False(TeamEditHeroIconController.PicksUp(new Vector2(0, 100), new Vector2(0, 95)));
    }

    /// <summary>
    /// Setup has to bear being called again on the same page. Were its list filled or its handlers
    /// attached a second time, 1105 would be listed twice or one drop would send two requests.
    /// </summary>
    [Fact]
    public void A_second_set_up_lists_each_hero_once_and_a_drop_sends_one_request()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        page.Setup(true);
        OpenList(page);
        DropFromList(page, "1105", 5);
        Assert.Single(Host.Sent(UserFormationManager.SetPositionEvent));
        Assert.Single(page.backpackScrollView!.dataList.Cast<UserHero>(), h => h.heroId == "1105");
    }

    /// <summary>
    /// Team 1 has six heroes and is taken at once. Team 0 has five, so choosing it brings up the
    /// confirm popup.
    /// </summary>
    [Fact]
    public void A_team_preset_with_five_heroes_asks_first_and_one_with_six_becomes_the_current_team()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        page.OnChangeTeamId("1");
        Host.Host.RunFrames(2);
        Assert.Equal(1, Host.Formations.curUserFormation.Value.teamId);
        Assert.Equal(new string?[] { "1101", "1203", "1201", "1302", "1002", "1102" }, page.GridHeroes());
        // The current preset's number reads on its gold, the others' on their steel.
        Assert.Empty(Game.Tests.TestHost.Legible.Unreadable(Host.Host.Loop, page.teamBtnImages[0].Node.Parent!));
        page.OnChangeTeamId("0");
        Host.Host.RunFrames(5);
        // The current team is still 1 while the popup stands: asking must not already change it.
        Assert.Equal(1, Host.Formations.curUserFormation.Value.teamId);
        Assert.NotNull(Host.Host.Find<CommonConfirmPopup>());
    }

    [Fact]
    public void The_team_list_closes_on_a_tap_beside_its_names_or_on_the_board_beneath()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        Host.Host.RunFrames(3);
        var list = page.formationArrayPopup!;
        // The points are functions, so each is measured after the list has been opened in its own
        // turn of the loop. The first lies 6 inside the list's left edge, level with the second
        // name but beside it.
        var beside = new Func<Vector2>[] { () => new Vector2(list.WorldBounds.X + 6, Centre(page.teamName[1].Node).Y) };
        foreach (var at in beside.Concat(page.petCellDragDrop!.commonDragDropBases.Select(b => (Func<Vector2>)(() => Centre(b.Node)))))
        {
            Host.Host.Click("FormationArrayPopupButton");
            Host.Host.RunFrames(1);
            Assert.True(list.ActiveInHierarchy);
            var point = at();
            // Looked up before the click, because the click closes the list and the node that was
            // hit could no longer be found. It serves the failure message alone.
            var hit = Host.Host.Loop.GetService<UiSystem>()!.Raycast(point);
            Host.Host.Driver.Click(point);
            Host.Host.RunFrames(1);
            Assert.False(list.ActiveInHierarchy, $"{point} {hit?.Node.Path}");
            // A base under a name chose that name's team, which may ask first.
            Host.Host.Get<UIManager>().CloseAllPopup();
            Host.Host.RunSeconds(0.5f); // the button's cool-down
        }
    }

    /// <summary>
    /// Team 1 is full, so the tap changes the team without a confirm popup in the way.
    /// </summary>
    [Fact]
    public void A_name_in_the_team_list_chooses_its_team_and_closes_the_list()
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        Host.Host.RunFrames(3);
        Host.Host.Click("FormationArrayPopupButton");
        Host.Host.RunFrames(1);
        Host.Host.Driver.Click(Centre(page.teamName[1].Node));
        Host.Host.RunFrames(1);
        Assert.False(page.formationArrayPopup!.ActiveInHierarchy);
        // The page keeps its own team id beside the formation manager's current formation; both
        // have to move to the new team.
        Assert.Equal(1, page.curTeamId);
        Assert.Equal(1, Host.Formations.curUserFormation.Value!.teamId);
    }

    [Fact]
    public void Teams_the_player_has_not_made_are_named_by_default_and_logged_as_no_error()
    {
        // The demo player has teams 0 and 1; the editors ask for all five by name.
        using var log = new Game.Tests.Net.LogCapture();
        // Opened after the log capture has started, so that lines written while the page is set up
        // are caught too.
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(true);
        Host.Host.RunFrames(3);
        Assert.Equal(Localization.Get("TeamName2"), page.teamName[2].Value);
        page.OnChangeTeamId("3");
        // Pushed on the host already in use. OpenBattle would build another host and leave this
        // one undisposed.
        var battle = Host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
        battle.SetupSingleTeamBattle(Enemies("1001"), true);
        Host.Host.RunFrames(3);
        battle.OnChangeTeamId("4");
        Host.Host.RunFrames(2);
        Assert.DoesNotContain(log.Lines, l => l.Contains("[GetUserFormation]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The set-up runs before the first frames, so what it sets is in place when the page is first
    /// laid out. Tests with a battle condition set it before the enemies, in the same callback.
    /// </summary>
    BattleCoreTeamEditPage OpenBattle(Action<BattleCoreTeamEditPage> setup)
    {
        var page = Open<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
        setup(page);
        Host.Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// The place in the argument list becomes the enemy's position: Enemies("1001", "1002") puts
    /// 1001 on 0 and 1002 on 1.
    /// </summary>
    static EnemySetting[] Enemies(params string[] heroes) => heroes.Select((h, i) => new EnemySetting { heroId = h, position = i }).ToArray();

    /// <summary>
    /// The last argument of the set-up names the request the page waits for. The count goes to 1 on
    /// the first click and stays there on the second, reaches 2 after the refusal, holds at 2 while
    /// pending again, and reaches 3 after the answer.
    /// </summary>
    [Fact]
    public void The_battle_button_fires_once_and_stays_inert_until_the_openers_request_is_answered_or_refused()
    {
        var page = OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001", "1002"), true, "Battle:NormalBattle"));
        // _petCells holds the enemies' cells, one for each of the two given. Their drag cells are
        // disabled, so an enemy cannot be dragged as one's own hero can.
        Assert.Equal(2, page._petCells.Count);
        Assert.All(page._petCells, c => Assert.False(c.dragDropCell!.Enabled));
        var fired = 0;
        page.startBattleSubj.Subscribe(_ => fired++);
        Host.Host.Click(page.startButton!);
        Host.Host.Click(page.startButton!);
        Assert.Equal(1, fired);
        Host.Refuse("Battle:NormalBattle");
        Assert.False(page.IsBattlePending);
        // Called directly from here on, so the pending state is tested without the button's own
        // handling of clicks.
        page.OnClickBattleButton();
        Assert.Equal(2, fired);
        page.OnClickBattleButton();
        Assert.Equal(2, fired);
        Host.Receive("Battle:NormalBattle", new { });
        page.OnClickBattleButton();
        Assert.Equal(3, fired);
    }

    /// <summary>
    /// The text is compared with the power manager at every step, and also with its former value,
    /// since two stale values would agree with each other as well.
    /// </summary>
    [Fact]
    public void The_power_follows_the_team_as_a_hero_is_put_in_and_a_preset_is_chosen()
    {
        var page = OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001"), true));
        var power = Host.Get<TotlePowerManager>();
        var before = page.battlePowerText!.Value;
        Assert.Equal(power.GetPowerSimplify(), before);
        OpenList(page);
        DropFromList(page, "1105", 5);
        Assert.Equal(power.GetPowerSimplify(), page.battlePowerText.Value);
        Assert.NotEqual(before, page.battlePowerText.Value);
        // An empty position has a record too. Its id and grade are copied into the answer, so that
        // the answer matches the place the hero was dropped on.
        var record = Host.Formations.curUserFormation.Value.GetFormationPosition(FormationPositionType.BACK_RIGHT)!;
        Host.Receive(UserFormationManager.SetPositionEvent, new FormationPositionResponse
        {
            id = record.id, teamId = 0, heroId = "1105", positionType = FormationPositionType.BACK_RIGHT, formationGradeId = record.formationGradeId,
        });
        // The answer repeats what the page already shows, and the text must still agree with the
        // manager once it has been taken in.
        Assert.Equal(power.GetPowerSimplify(), page.battlePowerText.Value);

        var placed = page.battlePowerText.Value;
        page.OnChangeTeamId("1");
        Assert.Equal(power.GetPowerSimplify(), page.battlePowerText.Value);
        Assert.NotEqual(placed, page.battlePowerText.Value);
    }

    /// <summary>
    /// The editors are named by strings because attribute arguments must be constants; the switch
    /// turns the name into an opened page.
    /// </summary>
    [Theory]
    [InlineData(nameof(FormationTeamEditPage))]
    [InlineData(nameof(BattleCoreTeamEditPage))]
    [InlineData(nameof(OnceBattleTeamEditPage))]
    public void A_tap_on_an_empty_position_opens_the_hero_list_which_leaves_every_position_free(string editor)
    {
        TeamEditPageBase page = editor switch
        {
            nameof(FormationTeamEditPage) => Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage),
            nameof(BattleCoreTeamEditPage) => OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001"), true)),
            _ => OpenOnce(3, 3),
        };
        // OpenBattle and OpenOnce have set their pages up already; the formation editor comes from
        // Open bare and needs it here.
        if (page is FormationTeamEditPage formation) formation.Setup(true);
        Host.Host.RunFrames(3);
        // The first free position is 5 in the formation and battle editors. In the once-battle
        // editor it is 1, because the first of two rounds holds the heroes of positions 0, 2 and
        // 4.
        var empty = Enumerable.Range(0, 6).First(i => page.GridCell(i) == null);
        Assert.False(page.isPetListOn);
        Host.Host.Click(page.petCellDragDrop!.commonDragDropBases[empty].Node);
        Host.Host.RunSeconds(0.3f);
        Assert.True(page.isPetListOn);
        Assert.True(page.bottomPetList!.ActiveInHierarchy);
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
        // Heroes are dropped on the positions: the open list lies over none of them, and each takes its tap.
        var list = page.bottomPetList.WorldBounds;
        foreach (var slot in page.petCellDragDrop.commonDragDropBases)
        {
            // Y grows downwards, so a base is clear of the list when its lower edge is not below
            // the list's upper edge.
            Assert.True(slot.Node.WorldBounds.YMax <= list.Y, $"{slot.Node.Name} {slot.Node.WorldBounds} lies under the list {list}");
            // A placed hero's cell lies over its base and takes the tap in its stead, so the cell
            // is pointed at where there is one.
            Host.Host.Driver.PointOn(page.GridCell(slot.index)?.Node ?? slot.Node);
        }
        // The risen team leaves the enemies no room: they make way while the list is open and come back with the team.
        if (page.enemyArea is { } enemies) Assert.False(enemies.ActiveInHierarchy);
        Host.Host.Click(page.petListCloseButton!);
        Host.Host.RunSeconds(0.3f);
        Assert.False(page.bottomPetList.ActiveInHierarchy);
        // Zero is the board's resting place: having risen for the list, it must come all the way
        // back down.
        Assert.Equal(0, page.gridBoard!.AnchoredPosition.Y);
        if (page.enemyArea is { } back) Assert.True(back.ActiveInHierarchy && UiFx.Fade(back).Alpha == 1);
    }

    // The same position tapped again takes the list back down: a placed hero's and an empty position's alike.
    [Theory]
    [InlineData(nameof(FormationTeamEditPage))]
    [InlineData(nameof(BattleCoreTeamEditPage))]
    [InlineData(nameof(OnceBattleTeamEditPage))]
    public void A_second_tap_on_a_position_closes_the_hero_list_the_first_opened(string editor)
    {
        TeamEditPageBase page = editor switch
        {
            nameof(FormationTeamEditPage) => Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage),
            nameof(BattleCoreTeamEditPage) => OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001"), true)),
            _ => OpenOnce(3, 3),
        };
        if (page is FormationTeamEditPage formation) formation.Setup(true);
        Host.Host.RunFrames(3);
        // Both kinds of position are needed, as the tap lands on a different node: the hero's cell
        // on a placed one, the base itself on an empty one.
        var placed = Enumerable.Range(0, 6).First(i => page.GridCell(i) != null);
        var empty = Enumerable.Range(0, 6).First(i => page.GridCell(i) == null);
        foreach (var tapped in new[] { page.GridCell(placed)!.Node, page.petCellDragDrop!.commonDragDropBases[empty].Node })
        {
            Host.Host.Click(tapped);
            Host.Host.RunSeconds(0.3f);
            Assert.True(page.isPetListOn && page.bottomPetList!.ActiveInHierarchy, tapped.Path);
            Host.Host.Click(tapped);
            Host.Host.RunSeconds(0.3f);
            Assert.False(page.isPetListOn || page.bottomPetList!.ActiveInHierarchy, tapped.Path);
            Assert.Equal(0, page.gridBoard!.AnchoredPosition.Y);
        }
        // Four taps on positions have opened and closed the list twice, and none of them counted
        // as a placement.
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
    }

    [Theory]
    [InlineData(true)] // the formation team editor
    [InlineData(false)] // the global arena's defence editor
    public void The_team_preset_list_opens_over_the_grid_every_row_taking_its_tap(bool standalone)
    {
        var page = Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage);
        page.Setup(standalone);
        Host.Host.RunFrames(3);
        Host.Host.Click(page.formationArrayPopupButton!);
        Assert.True(page.formationArrayPopup!.ActiveInHierarchy);
        // PointOn fails on a row another node covers at its centre.
        foreach (var field in page.teamName) Host.Host.Driver.PointOn(field.Node);
    }

    /// <summary>
    /// The flag decides which power bar the row is measured against: battlePowerBar when true,
    /// vsBattlePowerBar when false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_god_row_stands_clear_of_the_power_bars(bool pve)
    {
        var page = OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001"), pve));
        var gods = Host.Host.Find("MonsterGodRow").WorldBounds;
        Assert.False(gods.Overlaps((pve ? page.battlePowerBar! : page.vsBattlePowerBar!).WorldBounds), "the god row covers the power bar");
        Assert.False(gods.Overlaps(page.startButton!.WorldBounds));
    }

    [Fact]
    public void The_condition_box_stands_clear_of_the_enemy_caption()
    {
        var page = OpenBattle(p =>
        {
            // Sets both a team and a win condition, so the box is measured with both of its texts
            // filled.
            p.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 4, winCondition = BattleWinCondition.PassWithinRound, winConParam = 10 });
            p.SetupSingleTeamBattle(Enemies("1001"), true);
        });
        Host.Host.RunFrames(2);
        var box = page.requirementGroup!.WorldBounds;
        var caption = Host.Host.Find("EnemyCaption").WorldBounds;
        Assert.True(page.requirementGroup.ActiveInHierarchy);
        // Asks for a gap of at least 4: a box that ends at 200 needs the caption to start at 204
        // or lower down.
        Assert.True(box.YMax + 4 <= caption.Y, $"the condition box {box} touches the enemy caption {caption}");
    }

    /// <summary>
    /// The flag is passed to Setup for the formation editor alone. In the other two rows it just
    /// states that an alert is expected.
    /// </summary>
    [Theory]
    [InlineData(nameof(FormationTeamEditPage), true)]
    [InlineData(nameof(FormationTeamEditPage), false)]
    [InlineData(nameof(BattleCoreTeamEditPage), true)]
    [InlineData(nameof(OnceBattleTeamEditPage), true)]
    public void A_refused_placement_says_why_unless_the_page_around_the_editor_does(string editor, bool standalone)
    {
        TeamEditPageBase page = editor switch
        {
            nameof(FormationTeamEditPage) => Open<FormationTeamEditPage>(InjectedObjectID.FormationTeamEditPage),
            nameof(BattleCoreTeamEditPage) => OpenBattle(p => p.SetupSingleTeamBattle(Enemies("1001"), true)),
            _ => OpenOnce(3, 3),
        };
        if (page is FormationTeamEditPage formation) formation.Setup(standalone);
        OpenList(page);
        DropFromList(page, "1105", 5);
        // The refusal's code doubles as the localisation key of the alert.
        Host.Refuse(UserFormationManager.SetPositionEvent, "HeroNotOwned");
        Assert.Equal(standalone ? Localization.Get("HeroNotOwned") : null, Alert());
        // No swap was sent in this test: the page reacts to a refusal by the event's name, whether
        // or not a drag came before it.
        Host.Refuse(UserFormationManager.SwapPositionEvent, "FormationNotFound");
        Assert.Equal(standalone ? Localization.Get("FormationNotFound") : null, Alert());
    }

    [Fact]
    public void A_battle_whose_team_is_not_known_yet_or_has_no_hero_says_why_and_fires_nothing()
    {
        // Built by hand, since Open offers no way to change the teams. With all of them cleared
        // the page has no formation to show.
        _host = new FormationHost(formations: teams => teams.Clear());
        var page = Host.Host.Push<BattleCoreTeamEditPage>(InjectedObjectID.BattleCoreTeamEditPage);
        // No team condition is set, so the missing team is the one thing that can stop the battle.
        page.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.None, winCondition = BattleWinCondition.DefeatAll });
        page.SetupSingleTeamBattle(Enemies("1001"), true, "Tower:Battle");
        Host.Host.RunFrames(3);
        var fired = 0;
        page.startBattleSubj.Subscribe(_ => fired++);
        Host.Host.Click(page.startButton!);
        Assert.Equal(Localization.Get("Battle_TeamEmpty"), Alert());
        Assert.Equal(0, fired);
        // A start that was turned down sends nothing, so no answer would come to end a pending
        // state; it must not be entered.
        Assert.False(page.IsBattlePending);
    }

    /// <summary>
    /// Team 0 brings five heroes to a limit of three. All five start selected, so the battle is
    /// refused until two are tapped off.
    /// </summary>
    [Fact]
    public void A_hero_limit_selects_placed_heroes_toggles_them_by_tap_and_needs_one_to_its_number()
    {
        var page = OpenBattle(p =>
        {
            p.SetBattleCondition(new BattleConditionSetting { teamCondition = BttleTeamCondition.HeroLimit, teamConParam = 3, winCondition = BattleWinCondition.HPRemain, winConParam = 50 });
            p.SetupSingleTeamBattle(Enemies("1001"), true);
        });
        // Sorted before comparing, so that the order in which the heroes were selected does not
        // matter.
        Assert.Equal([0, 1, 2, 3, 4], page.selectedHeroIndex.Order());
        // Five over a limit of three: the count shows in the warning colour until it is lowered.
        Assert.Equal(Localization.Format("CampaignTowerTeamConditionHeroLimit", TeamEditRules.OverLimitTag + "5</color>", 3) + "\n", page.teamConditionText!.Value);
        // Without rich text the colour tag around the count would be shown as plain characters.
        Assert.True(page.teamConditionText.RichText);
        Assert.Equal(Localization.Format("CampaignTowerWinConditionHPRemain", 50), page.winConditionText!.Value);
        var fired = 0;
        page.startBattleSubj.Subscribe(_ => fired++);
        page.OnClickBattleButton();
        Assert.Equal(Localization.Get("CampaignTowerWinConditionNotMeet"), Alert());
        // Each tap takes one hero out of the selection, 5 to 4 to 3, but leaves it on the grid:
        // its cell is still there to be asked.
        foreach (var i in new[] { 0, 1 })
        {
            Host.Host.Click(page.GridCell(i)!.Node);
            Assert.False(page.GridCell(i)!.IsSelected);
        }
        page.OnClickBattleButton();
        Assert.Equal(1, fired);
        Assert.Equal(Localization.Format("CampaignTowerTeamConditionHeroLimit", 3, 3) + "\n", page.teamConditionText.Value);
    }

    /// <summary>
    /// Round one uses team 0 and round two team 1. The next button shows on the first round, and
    /// the start button takes over on the last.
    /// </summary>
    [Fact]
    public void Two_rounds_show_each_team_label_its_heroes_swap_rounds_on_refresh_and_place_a_hero_the_team_lacks()
    {
        var page = OpenBattle(p => p.SetupDualTeamBattle([Enemies("1001"), Enemies("1002", "1101")]));
        Assert.True(page.nextButton!.ActiveSelf);
        Assert.False(page.startButton!.ActiveSelf);
        OpenList(page);
        // 1202 stands in team 0 alone and reads status 0; 1101 stands in both teams and reads
        // status 1.
        var label = ListIcon(page, "1202").GetComponent<TeamEditHeroIconController>()!.statusLabel!.Value;
        Assert.Equal(Localization.Get("heroIcon_status_0"), label);
        Assert.Equal(Localization.Get("heroIcon_status_1"), ListIcon(page, "1101").GetComponent<TeamEditHeroIconController>()!.statusLabel!.Value);
        // A status's plate is drawn only under a status: over a hero in no team it would hide the icon's badges.
        var icons = page.heroIconList.Where(i => i.Node is { ActiveInHierarchy: true }).ToList();
        Assert.All(icons, i => Assert.Equal(i.statusLabel!.Value.Length > 0, i.statusPlate!.ActiveSelf));
        Assert.Contains(icons, i => i.statusLabel!.Value.Length == 0);

        page.OnClickNextButton();
        // The second round's two enemies are in _petCells now, and the first round's single one is
        // gone.
        Assert.Equal(2, page._petCells.Count);
        Assert.Equal(new string?[] { "1101", "1203", "1201", "1302", "1002", "1102" }, page.GridHeroes());
        Assert.True(page.startButton.ActiveSelf);
        // 1001 stands in team 0 only: on team 1's grid it is placed, replacing the hero there.
        DropFromList(page, "1001", 0);
        var set = Host.Sent(UserFormationManager.SetPositionEvent).Single();
        Assert.Equal((1, "FRONT_LEFT", "1001"), (set.GetProperty("teamId").GetInt32(), set.GetProperty("positionType").GetString(), set.GetProperty("heroId").GetString()));

        page.OnClickRefreshButton();
        // The rounds have traded teams and the second one is still shown. It now holds team 0,
        // whose position 4 is 1202.
        Assert.Equal([1, 0], page.multiTeamIds);
        Assert.Equal("1202", page.GridHeroes()[4]);
    }

    /// <summary>
    /// Steps 1 to 7 are saved as if the player had left halfway; starting the tutorial again must
    /// put the last saved step back to 1.
    /// </summary>
    [Fact]
    public void A_clan_tower_tutorial_left_in_the_middle_is_rolled_back()
    {
        var page = OpenBattle(p => p.SetupDualTeamBattle([null, null]));
        var tutor = Host.Get<TutorManager>();
        for (var s = 1; s <= 7; s++) tutor.SaveTutorProcess(TutorSection.ClanTower, s);
        page.BattleCoreTutor(TutorSection.ClanTower);
        Assert.Equal(1, tutor.GetTutorLastStep(TutorSection.ClanTower)!.index);
        // Should the step be missing, the default makes this a failed comparison instead of a null
        // reference.
        Assert.Equal(("TutorMsg_ClanTower_2", 4), BattleCoreTeamEditPage.ClanTowerStep(3) is { } s3 ? (s3.key, s3.save) : default);
        Assert.Null(BattleCoreTeamEditPage.ClanTowerStep(11));
    }

    /// <summary>
    /// Each argument is one round and the number of heroes it may hold, so OpenOnce(3, 3) gives two
    /// rounds of up to three. The enemy list is built from the same array, as the two are matched
    /// by index.
    /// </summary>
    OnceBattleTeamEditPage OpenOnce(params int[] limits)
    {
        var page = Open<OnceBattleTeamEditPage>(InjectedObjectID.OnceBattleTeamEditPage);
        page.SetupBattleData(limits.ToList(), limits.Select(_ => (EnemySetting[]?)Enemies("1001")).ToList());
        Host.Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// The heroes are dealt by turns and keep their positions: 1001 to round one, 1002 to two, 1101
    /// to three, 1203 to one again and 1202 to two.
    /// </summary>
    [Fact]
    public void Once_battle_rounds_start_with_the_formations_heroes_dealt_in_turn_and_a_round_without_one_cannot_be_left()
    {
        // Five heroes over three rounds: no hero starts in two rounds, which the battle request could not name.
        var page = OpenOnce(3, 3, 3);
        Assert.Equal(new string?[] { "1001", null, null, "1203", null, null }, page.GridHeroes());
        // The rounds not shown are quieter than the shown one, yet read on their buttons.
        Assert.NotEqual(page.roundButtonTexts[0].Color, page.roundButtonTexts[1].Color);
        Assert.Empty(Game.Tests.TestHost.Legible.Unreadable(Host.Host.Loop, page.roundButtonGroup!));
        // The range stops before 3, so it covers entries 1 and 2. An empty place has an entry too,
        // with an id made from its index.
        Assert.Equal(["Blank_1", "Blank_2"], page.TeamArrangeList[0][1..3].Select(e => e.id));
        page.OnClickNextButton();
        Assert.Equal(new string?[] { null, "1002", null, null, "1202", null }, page.GridHeroes());
        page.OnClickNextButton();
        Assert.Equal(new string?[] { null, null, "1101", null, null, null }, page.GridHeroes());
        var fired = 0;
        page.startBattleSubj.Subscribe(_ => fired++);
        page.OnClickRoundButton(2);
        // Fires with rounds of two, two and one hero: the limit of three is a ceiling, and a round
        // need not be full.
        page.OnClickBattleButton();
        Assert.Equal(1, fired);

        // Disposes the first host, so the page used above must not be touched after this.
        var empty = OpenOnceWithEmptySecondRound();
        // The first call leaves round one, which has a hero. The second would leave the empty
        // round two and is turned down, so the index stays 1.
        empty.OnClickNextButton();
        empty.OnClickNextButton();
        Assert.Equal("< 人數不符 >", Alert());
        Assert.Equal(1, empty.roundIndex);
    }

    /// <summary>
    /// A clan tower case has to say two rounds, since the dual set-up is given two teams whatever
    /// the number says.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void The_round_shown_takes_no_tap_and_the_others_switch_to_theirs(bool clanTower, int rounds)
    {
        TeamEditPageBase page = clanTower
            ? OpenBattle(p => p.SetupDualTeamBattle([Enemies("1001"), Enemies("1002")]))
            : OpenOnce(Enumerable.Repeat(3, rounds).ToArray());
        bool Takes(int i) => !page.roundButtons[i].GetComponent<CommonButton>()!.isDisabled;
        Assert.False(Takes(0));
        // With a single round the range is empty and this passes without checking anything.
        Assert.All(Enumerable.Range(1, rounds - 1), i => Assert.True(Takes(i)));
        if (rounds == 1) return;
        Host.Host.Click(page.roundButtons[1]);
        Assert.Equal(1, page.roundIndex);
        Assert.True(Takes(0));
        Assert.False(Takes(1));
    }

    OnceBattleTeamEditPage OpenOnceWithEmptySecondRound()
    {
        // Releases the host the calling test already holds, before _host is overwritten.
        _host?.Dispose();
        _host = new FormationHost(formations: teams =>
        {
            // One hero: it starts in the first round, and nothing is left for the second.
            foreach (var p in teams[0]!["formationPosition"]!.AsArray().Where(p => (int)p!["positionType"]! >= 1)) p!["heroId"] = "";
        });
        var page = Host.Host.Push<OnceBattleTeamEditPage>(InjectedObjectID.OnceBattleTeamEditPage);
        page.SetupBattleData([3, 3], [null, null]);
        Host.Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// Round one holds 1001, 1101 and 1202, which is its limit of three. A newcomer on the empty
    /// position 1 would be a fourth, while an exchange between rounds leaves both counts as they
    /// were.
    /// </summary>
    [Fact]
    public void A_full_round_refuses_a_new_hero_on_an_empty_position_and_a_hero_of_another_round_changes_places_without_a_request()
    {
        var page = OpenOnce(3, 3);
        OpenList(page);
        DropFromList(page, "1105", 1);
        Assert.Equal(Localization.Get(OnceBattleTeamEditPage.CannotAddAlert), Alert());
        Assert.Null(page.GridHeroes()[1]);
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));

        // Round 2 (1002 and 1203): 1001 of round 1 dropped on 1203's place changes rounds with it.
        // The first drag also scrolled the list (a gesture moves both): back to its start.
        page.backpackScrollView!.scrollView.StopMovement();
        page.backpackScrollView.scrollView.HorizontalNormalizedPosition = 0;
        Host.Host.RunSeconds(2.5f);
        page.OnClickNextButton();
        DropFromList(page, "1001", 3);
        // The two heroes trade entries: 1203 takes entry 0 of the first round, and 1001 takes
        // entry 3 of the second.
        Assert.Equal("1203", page.TeamArrangeList[0][0].heroId);
        Assert.Equal("1001", page.TeamArrangeList[1][3].heroId);
        // Both heroes already belong to the team, so dealing them to other rounds changes the
        // page's arrangement and not the stored formation. The check also covers the drop refused
        // earlier.
        Assert.Empty(Host.Sent(UserFormationManager.SetPositionEvent));
        Assert.Empty(Host.Sent(UserFormationManager.SwapPositionEvent));
    }

    /// <summary>
    /// Round two holds 1002 and 1203, so there is room for a third. The hero is shown on position 0
    /// of the round, but in the formation 1001 has that place, so the request names the team's one
    /// free position, BACK_RIGHT.
    /// </summary>
    [Fact]
    public void A_new_hero_on_a_blank_entry_is_written_to_the_rounds_free_position_and_follows_its_record_id()
    {
        var page = OpenOnce(3, 3);
        page.OnClickNextButton();
        OpenList(page);
        DropFromList(page, "1105", 0);
        Assert.Equal([("BACK_RIGHT", "1105")], Sent(UserFormationManager.SetPositionEvent));
        Assert.Equal("1105", page.GridHeroes()[0]);
        // Position 5 is the BACK_RIGHT of the request. The answer carries the record's id, and the
        // entry where the hero was dropped must take it over.
        Host.Receive(UserFormationManager.SetPositionEvent, new { formationType = 0, teamId = 0, heroId = "1105", positionType = 5, formationGradeId = 6, id = "665f0a1b2c3d4e5f60718506" });
        Assert.Equal("665f0a1b2c3d4e5f60718506", page.TeamArrangeList[1][0].id);
    }
}
