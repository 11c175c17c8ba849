/*
 * Drives the formation detail view through simulated pointer input, checking the swap requests it
 * sends and what it draws afterwards. xUnit builds a new instance for each test, so the
 * constructor opens the view on a fresh host and the log of sent requests holds only that test's
 * traffic. A test picks a display mode where it needs one, drags or clicks nodes found by list
 * position, then reads the recorded payloads. Some tests go on to feed back a reply or a refusal
 * and check the redraw.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// The detail view on team 0 of the demo player with a sixth hero on BACK_RIGHT: FRONT_LEFT (grade 1) wears four
/// gears, FRONT_CENTRE (grade 2) a helmet and soul 401 in socket 1; the others wear nothing.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class FormationDetailPageTests : IDisposable
{
    readonly FormationHost _host;
    readonly FormationDetailPage _detail;

    public FormationDetailPageTests()
    {
        // The heroId at index 5 has to be set before the host sends the formations to the client,
        // because the view is built from the records received then.
        _host = new FormationHost(formations: teams => teams[0]!["formationPosition"]![5]!["heroId"] = "1102");
        var page = _host.Host.Push<FormationMainPage>(InjectedObjectID.FormationMainPage);
        page.Setup(false);
        _host.Host.RunFrames(2);
        // The detail view is reached through the main page, which must be set up and have run its
        // frames first; formationDetail is read only after the click.
        page.OnClickDetailPage();
        _host.Host.RunFrames(3);
        _detail = page.formationDetail!;
        Assert.True(_detail.Node.ActiveInHierarchy);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The enum value doubles as the index of the tab cell, so the order of DisplayType and that of
    /// the tab bar must agree.
    /// </summary>
    void Mode(FormationDetailPage.DisplayType mode)
    {
        _host.Host.RunSeconds(0.3f);
        _host.Host.Click(_detail.tabBar!.cells[(int)mode].Node);
        _host.Host.RunFrames(2);
    }

    /// <summary>
    /// Both centres are read before the pointer goes down, so a target that moves during the drag
    /// is not followed.
    /// </summary>
    void Drag(Node from, Node to) => _host.Host.Driver.Drag(from.WorldBounds.Center, to.WorldBounds.Center, steps: 15);

    /// <summary>
    /// What listPosition means depends on the group: groups with one cell per position take the
    /// position type's value, while groups of single slots take kind + 4 * Index(position).
    /// </summary>
    static CommonDragDropBase At(CommonDragDrop group, int listPosition) => group.commonDragDropBases[listPosition];

    /// <summary>
    /// The single-slot groups list positions in reverse, four slots each. A type of value 5 gives 0
    /// and owns slots 0 to 3; a type of value 0 gives 5 and owns slots 20 to 23.
    /// </summary>
    static int Index(FormationPositionType type) => 5 - (int)type;

    [Fact]
    public void A_grade_dropped_on_another_position_asks_for_one_exchange_and_the_reply_redraws_both()
    {
        // The drag starts on the cell, the content that moves, and ends on the other position's
        // slot node, which stays where it is.
        var from = At(_detail.lvDragDrop!, (int)FormationPositionType.FRONT_LEFT).cell.Value!.Node;
        var to = At(_detail.lvDragDrop!, (int)FormationPositionType.FRONT_CENTRE).Node;
        Drag(from, to);
        var sent = _host.Sent(UserFormationManager.SwapGradeEvent).Single();
        // The request names only the dragged grade and the position it goes to; the grade that has
        // to make room is not mentioned.
        Assert.Equal(("NORMAL", 0, "FRONT_CENTRE", 1), (sent.GetProperty("formationType").GetString(), sent.GetProperty("teamId").GetInt32(),
            sent.GetProperty("positionType").GetString(), sent.GetProperty("formationGradeId").GetInt32()));

        _host.Receive(UserFormationManager.SwapGradeEvent, new[]
        {
            new { teamId = 0, formationType = 0, positionType = 1, formationGradeId = 2 },
            new { teamId = 0, formationType = 0, positionType = 0, formationGradeId = 1 },
        });
        // Looks the cell up through its slot on each call, so it reads what the slot holds after
        // the reply and not a node kept from before the drag.
        string Level(FormationPositionType t) => At(_detail.lvDragDrop!, (int)t).cell.Value!.Node.GetComponent<FormationGradeCell>()!.heroLevelText!.Value;
        Assert.Equal(("11", "10"), (Level(FormationPositionType.FRONT_LEFT), Level(FormationPositionType.FRONT_CENTRE))); // a level, not a gain
    }

    [Fact]
    public void Whole_gear_sets_go_across_and_two_positions_without_gear_send_nothing()
    {
        Mode(FormationDetailPage.DisplayType.Equipment);
        var left = At(_detail.GearDragDrop!, (int)FormationPositionType.FRONT_LEFT);
        Drag(left.cell.Value!.Node, At(_detail.GearDragDrop!, (int)FormationPositionType.FRONT_CENTRE).Node);
        var sent = _host.Sent("Gear:Swap").Single();
        // Four pieces from FRONT_LEFT and the one helmet of FRONT_CENTRE make five; empty slots
        // add no entry.
        Assert.Equal(5, sent.GetProperty("currGears").GetArrayLength());
        Assert.All(sent.GetProperty("desiredGears").EnumerateArray().Take(4), g => Assert.Equal(2, g.GetProperty("formationGradeId").GetInt32()));

        var right = At(_detail.GearDragDrop!, (int)FormationPositionType.BACK_LEFT);
        Drag(right.cell.Value!.Node, At(_detail.GearDragDrop!, (int)FormationPositionType.BACK_CENTRE).Node);
        // Sent returns the whole log since the host started, so a single entry here means the
        // second drag added none.
        Assert.Single(_host.Sent("Gear:Swap"));
        Assert.Same(right.cell.Value!.Node.Parent, right.CellParent); // put back
    }

    [Fact]
    public void One_piece_moves_alone_and_while_it_is_dragged_only_its_kind_of_slot_takes_it()
    {
        Mode(FormationDetailPage.DisplayType.Equipment);
        var armour = At(_detail.gearCellDragDrop!, (int)GearType.ARMOR + 4 * Index(FormationPositionType.FRONT_LEFT));
        var target = At(_detail.gearCellDragDrop!, (int)GearType.ARMOR + 4 * Index(FormationPositionType.FRONT_CENTRE));
        var helmet = At(_detail.gearCellDragDrop!, (int)GearType.HELMET + 4 * Index(FormationPositionType.FRONT_CENTRE));

        // The press is driven by hand instead of through Drag, because the checks in the middle
        // need the pointer still held down.
        var from = armour.cell.Value!.Node.WorldBounds.Center;
        var before = target.Node.WorldBounds;
        _host.Host.Input.Press(from);
        _host.Host.RunFrames(1);
        // Six moves of 4 units take the pointer 24 units from the press point, enough for the drag
        // to have begun while it is still on its way.
        for (var i = 1; i <= 6; i++)
        {
            _host.Host.Input.MoveTo(from + new Vector2(0, -4 * i));
            _host.Host.RunFrames(1);
        }
        Assert.True(_detail.dragBG!.ActiveSelf);
        // One armour slot for each of the six positions is moved under dragBG during the drag. The
        // slot's index field counts kinds from one, hence the + 1.
        Assert.Equal(6, _detail.dragBG.Children.Count(c => c.GetComponent<CommonDragDropBase>()?.index == (int)GearType.ARMOR + 1));
        Assert.False(helmet.Node.GetComponent<OverlapArea>()!.Enabled);
        Assert.True(target.Node.GetComponent<OverlapArea>()!.Enabled);
        // The target now has another parent, yet must not have shifted on screen, or the player
        // would aim at a moving slot.
        Assert.Equal(before.Center, target.Node.WorldBounds.Center);
        var to = target.Node.WorldBounds.Center;
        for (var i = 1; i <= 10; i++)
        {
            // The path is measured from the press point, not from where the first moves ended; at
            // i = 10 it lands exactly on the target's centre.
            _host.Host.Input.MoveTo(Vector2.Lerp(from, to, i / 10f));
            _host.Host.RunFrames(1);
        }
        _host.Host.Input.Release();
        _host.Host.RunFrames(2);
        Assert.False(_detail.dragBG.ActiveSelf);
        // The borrowed slots must leave dragBG again on release, otherwise they would be hidden
        // along with it.
        Assert.DoesNotContain(_detail.dragBG.Children, c => c.GetComponent<CommonDragDropBase>() != null);

        var sent = _host.Sent("Gear:Swap").Single();
        // One entry only: the target's armour slot was empty, and the helmet worn there is not
        // part of the exchange. The same gear id then goes from grade 1 to grade 2.
        Assert.Equal(["665f0a1b2c3d4e5f60718902@1:ARMOR"], Describe(sent.GetProperty("currGears")));
        Assert.Equal(["665f0a1b2c3d4e5f60718902@2:ARMOR"], Describe(sent.GetProperty("desiredGears")));

        // Refused: every cell is drawn again from the records.
        _host.Refuse("Gear:Swap", "Gear_StateChanged");
        Assert.NotNull(armour.cell.Value!.Node.GetComponentInChildren<Game.Screens.Formation.Widgets.GearIcon>());
        _host.Host.RunFrames(2);
        Assert.Equal(Game.Core.Localization.Get("Gear_StateChanged"), _host.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>() != null).Select(n => n.GetComponentInChildren<Engine.Ui.Text>()?.Value).LastOrDefault());
    }

    /// <summary>
    /// Flattens each entry to id@grade:kind, so that one comparison checks the number, order and
    /// content of the list.
    /// </summary>
    static string[] Describe(JsonElement list) =>
        list.EnumerateArray().Select(g => $"{g.GetProperty("userGearId").GetString()}@{g.GetProperty("formationGradeId").GetInt32()}:{g.GetProperty("gearType").GetString()}").ToArray();

    // A tap is a press and a release without a drag: the grip tells how it is used and goes back to its place, left of the four slots.
    [Theory]
    [InlineData(FormationDetailPage.DisplayType.Equipment)]
    [InlineData(FormationDetailPage.DisplayType.SoulEquipment)]
    public void A_tapped_set_grip_says_it_drags_and_stays_left_of_its_slots(FormationDetailPage.DisplayType mode)
    {
        Mode(mode);
        var (sets, slots) = mode == FormationDetailPage.DisplayType.Equipment
            ? (_detail.GearDragDrop!, _detail.gearCellDragDrop!) : (_detail.soulEquipmentDragDrop!, _detail.soulCellDragDrop!);
        // BACK_RIGHT wears nothing, so this also shows that a position without any gear or souls
        // still has its grip.
        var grip = At(sets, (int)FormationPositionType.BACK_RIGHT).cell.Value!.Node;
        var before = grip.WorldBounds;
        _host.Host.Click(grip);
        _host.Host.RunFrames(2);
        Assert.Equal(before, grip.WorldBounds);
        Assert.Equal(Game.Core.Localization.Get("FormationDetailPage_WholeSetHint"), _host.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null).Select(n => n.GetComponentInChildren<Text>()?.Value).LastOrDefault());
        var ui = _host.Host.Ui;
        // The topmost hit at the grip's centre must be the grip or something inside it; anything
        // lying over it would take the tap.
        Assert.True(ui.Raycast(grip.WorldBounds.Center) is { } hit && (hit.Node == grip || hit.Node.IsDescendantOf(grip)));
        for (var k = 0; k < 4; k++)
            Assert.False(grip.WorldBounds.Overlaps(At(slots, k + 4 * Index(FormationPositionType.BACK_RIGHT)).Node.WorldBounds));
    }

    [Fact]
    public void An_empty_gear_slot_opens_its_position_s_gear()
    {
        Mode(FormationDetailPage.DisplayType.Equipment);
        // FRONT_CENTRE wears a helmet only: its armour slot is empty.
        var empty = At(_detail.gearCellDragDrop!, (int)GearType.ARMOR + 4 * Index(FormationPositionType.FRONT_CENTRE)).cell.Value!.Node;
        _host.Host.Click(empty);
        // Gives the tab page half a second to open before it is looked up.
        _host.Host.RunSeconds(0.5f);
        var tab = _host.Host.Find<HeroTabBarPage>();
        Assert.Equal(FormationPositionType.FRONT_CENTRE, tab._formationGrade!.positionType);
        Assert.NotNull(tab.nowPage?.GetComponent<Game.Screens.Formation.Gear.FormationGearPage>());
    }

    [Fact]
    public void A_soul_dragged_to_another_position_exchanges_its_socket_only()
    {
        Mode(FormationDetailPage.DisplayType.SoulEquipment);
        // No kind is added to 4 * Index, so this is the first of the position's four sockets, the
        // one sent as p1UserSoulId.
        var soul = At(_detail.soulCellDragDrop!, 4 * Index(FormationPositionType.FRONT_CENTRE));
        Assert.NotNull(soul.cell.Value!.Node.GetComponentInChildren<Game.Screens.Formation.Widgets.SoulSlotController>());
        Drag(soul.cell.Value!.Node, At(_detail.soulCellDragDrop!, 4 * Index(FormationPositionType.FRONT_LEFT)).Node);
        var sent = _host.Sent("Soul:Swap").Single();
        Assert.Equal(_host.Formations.curUserFormation.Value.id, sent.GetProperty("formationId").GetString());
        var desired = sent.GetProperty("desiredSoulPositions").EnumerateArray().ToArray();
        // The position dragged from comes first and the one dropped on second, so the soul's id
        // must stand in the second entry.
        Assert.Equal(("", "665f0a1b2c3d4e5f60718401"), (desired[0].GetProperty("p1UserSoulId").GetString(), desired[1].GetProperty("p1UserSoulId").GetString()));
        Assert.Equal(2, sent.GetProperty("currSoulPositions").GetArrayLength());
    }
}
