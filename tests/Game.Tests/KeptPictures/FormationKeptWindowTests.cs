using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Tests.Screens.Formation;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Kept;

/// <summary>
/// The formation page in the window, as the main demo player opens it from the home page (the guild president's
/// heroes all stand on the board; this player's team has a free position): its board and hero list,
/// then a hero of the list dragged onto the board. Each frame from the kept pictures is the one drawn directly, the
/// placed hero's cell and the list's marks included.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class FormationKeptWindowTests(GameWindowFixture window)
{
    [GameWindowTheory]
    [MemberData(nameof(KeptWalk.Capacities), MemberType = typeof(KeptWalk))]
    public void The_formation_page_with_a_hero_placed_looks_as_drawn_directly(int artCapacity)
    {
        using var walk = new KeptWalk(window, artCapacity, user: "S1100001");
        var home = walk.Home();
        var pending = walk.Game.Get<Game.Net.PendingRequests>();

        walk.TapHome(home, "FormationButton");
        var page = walk.Page<FormationMainPage>("the formation page with its board and list",
            p => Board(p).Any(h => h != null) && p.backpackScrollView is { dataList.Count: > 0 });
        walk.Frames(60);
        walk.Same("the formation page");

        // A hero of the list not on the board, onto the free back right position.
        var board = Board(page);
        Assert.Null(board[(int)FormationPositionType.BACK_RIGHT]);
        var hero = page.backpackScrollView!.dataList.OfType<UserHero>().Select(h => h.heroId).First(id => !board.Contains(id))!;
        if (FormationHost.ScrollListTo(page, hero)) walk.Frames(20);
        walk.Same("the hero list scrolled");
        var icon = FormationHost.ListIcon(page, hero)!;
        walk.Until(() => walk.Takes(icon), "the list taking input");
        var target = page.herobackpackDragDrop!.commonDragDropBases[(int)FormationPositionType.BACK_RIGHT].Node;
        walk.Driver.Drag(icon.WorldBounds.Center, target.WorldBounds.Center, steps: 20);
        walk.Until(() => Board(page)[(int)FormationPositionType.BACK_RIGHT] == hero && pending.Count == 0, "the hero placed");
        walk.Frames(60);
        walk.Same("the formation page with the hero placed");
        walk.Drawn("the formation page with the hero placed", page.petCellDragDrop!.commonDragDropBases[(int)FormationPositionType.BACK_RIGHT].cell.Value!.Node);
        walk.Done();
    }

    static string?[] Board(FormationMainPage page) => page.petCellDragDrop?.commonDragDropBases
        .Select(b => b.cell.Value?.Node.GetComponent<FormationMainPagePetCell>()?.curData?.heroId is { Length: > 0 } id ? id : null).ToArray() ?? [];
}
