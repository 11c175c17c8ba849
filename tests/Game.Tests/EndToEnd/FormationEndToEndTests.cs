/*
 * Plays one long session in which each step builds on the board the step before left, so the steps
 * can't be reordered or run alone. Input goes through the fake pointer and keyboard. After each
 * action the test waits for the client's state and, for drops, for an empty list of pending
 * requests. Static helpers read the same six positions from both sides: Board from the cells on
 * screen, WorldTeam, WorldPosition and WorldHeroes from the server's JSON. Step 5 resets the
 * server to an edited copy of the JSON read after step 4, while the same client keeps running.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Tests.Screens.Formation;
using Game.Ui;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The formation page through the game's own composition and pointer against the local game server: a list hero
/// dropped on the empty position, a board cell moved, team 0 renamed and a position levelled five times; the world
/// follows the client. A hero the world no longer has is refused: the board goes back, an alert says why, and the
/// next drop is sent and kept.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class FormationEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// Key of the account under the world's "users". Step 5 also writes the edited copy back under
    /// it, so it has to be the account the client logs in with.
    /// </summary>
    const string Player = "S1100001";

    [Fact]
    public async Task Drops_moves_renames_and_levels_reach_the_world_and_a_refused_drop_puts_the_board_back()
    {
        var server = fixture.Server;
        await server.ResetAsync();
        // Made before the game starts, since the test never navigates to the formation page
        // itself: it only enters the main scene and waits for that page. The game is a using local
        // inside the try, so it is gone before the finally disposes this.
        var quiet = new DailyPopupsOff(openOn: PageSignature.FormationPage);
        try
        {
            var input = new FakeInputSource();
            using var e2e = new EndToEndGame(server, input, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            var driver = new UiTestDriver(loop, input);
            void Until(Func<bool> done, string what) => e2e.Until(done, what);
            var formations = game.Get<UserFormationManager>();
            var items = game.Get<UserItemManager>();
            var heroes = game.Get<UserHeroManager>();
            // A drop shows on the board before the server has answered, so the waits below ask for
            // a count of 0 as well as the new board.
            var pending = game.Get<Game.Net.PendingRequests>();

            e2e.EnterMainScene();
            // The page can be current before its data is in, so the wait also covers the six
            // positions, the heroes and the items.
            Until(() => game.UIManager.CurrentPage is FormationMainPage && formations.curFormationPostion.Count == 6 && heroes.userHeroDic.Count > 0
                && items.userItemMap.Count > 0, "the formation page with the team and the heroes");
            var page = (FormationMainPage)game.UIManager.CurrentPage!;
            // The failure text is a lambda, so it describes the state when it is called and not
            // the state at the start. ListIcon scrolls the list on each poll.
            RealTimeFrames.StepUntil(loop, () => Board(page)[0] == "1001" && ListIcon(page, "1201") != null, () => "the board and the list: board "
                + string.Join(",", Board(page)) + "; list " + string.Join(",", page.backpackScrollView?.objectList.Select(n => (n.UserData as UserHero)?.heroId + ":" + n.ActiveInHierarchy) ?? [])
                + "; data " + page.backpackScrollView?.dataList.Count + "; heroes " + heroes.userHeroDic.Count + "; team " + formations.normalTeamId);
            game.UIManager.CloseAllPopup();
            loop.RunFrames(30);
            // The index is the FormationPositionType value: 0 is front left, 1 front centre, 2
            // front right and 5 back right, here the empty one.
            Assert.Equal(new string?[] { "1001", "1002", "1101", "1203", "1202", null }, Board(page));

            // 1. A list hero onto the empty back right position.
            Until(() => Takes(loop, ListIcon(page, "1201")!), "the list taking input");
            DropFromList(driver, page, "1201", FormationPositionType.BACK_RIGHT);
            // The board is now 1001, 1002, 1101, 1203, 1202, 1201.
            Until(() => Board(page)[5] == "1201" && pending.Count == 0, "the placement");

            // 2. The front left cell onto the front right one: the two heroes change places.
            var from = page.petCellDragDrop!.commonDragDropBases[(int)FormationPositionType.FRONT_LEFT].Node;
            var to = page.petCellDragDrop.commonDragDropBases[(int)FormationPositionType.FRONT_RIGHT].Node;
            driver.Drag(from.WorldBounds.Center, to.WorldBounds.Center, steps: 20);
            // 1001 and 1101 trade indexes 0 and 2, and the other four stay as they were.
            Until(() => Board(page)[0] == "1101" && Board(page)[2] == "1001" && pending.Count == 0, "the move");

            // 3. Team 0 renamed through its field in the team list.
            driver.Click(page.formationArrayPopupButton!);
            loop.RunFrames(5);
            driver.Click(page.formationArrayPopup!.FindDeep("EditNameButton0")!);
            driver.Type("主力");
            driver.PressKey(Key.Enter);
            // Typing adds to the name already in the field, so the two typed characters end up
            // after the team's present name.
            Until(() => formations.allFormation["NORMAL-0"].name == "隊伍一主力", "the new name");
            // The client's copy of the name alone doesn't show that the server got it, and the
            // world is compared further down.
            await server.WaitForAsync(UserFormationManager.EditNameEvent);
            loop.RunFrames(20);
            driver.Click(page.formationArrayPopupButton!.WorldBounds.Center); // the open list's closer takes the tap there
            loop.RunFrames(5);
            Assert.False(page.formationArrayPopup.ActiveSelf);

            // 4. The back right position's five-level level-up, from its cell through the hero tab page.
            var cell = page.petCellDragDrop.commonDragDropBases[(int)FormationPositionType.BACK_RIGHT].cell.Value!.Node;
            // This cell holds 1201 from step 1; without that drop the position would have no cell
            // to tap.
            driver.Click(cell);
            Until(() => game.UIManager.CurrentPage is HeroTabBarPage { LevelUpPage: not null }, "the hero tab page");
            var tab = (HeroTabBarPage)game.UIManager.CurrentPage!;
            loop.RunFrames(30);
            var levelUp = tab.LevelUpPage!;
            driver.Click(levelUp.levelUpButton!);
            Until(() => levelUp.formationLevelUpButon!.ActiveInHierarchy, "the level tab");
            loop.RunFrames(30);
            // The grade belongs to the position, not to the hero standing on it.
            var grade = formations.GetCurrentUserFormation().GetFormationPosition(FormationPositionType.BACK_RIGHT)!.positionGrade!;
            Assert.Equal(1, grade.heroLevel);
            Until(() => Takes(loop, levelUp.formationLevelUpButon!), "the level-up button taking input");
            driver.Click(levelUp.formationLevelUpButon!);
            // One press gives five levels, 1 + 5 = 6. The grade is looked up again on each poll,
            // so the wait holds even if the reply replaces the object read above.
            Until(() => CurrentGrade(formations).heroLevel == 6 && !levelUp.apiBlock, "the level-up reply");

            // The four writes, in order, and the world is the client's.
            var writes = (await server.GetLogAsync()).Where(e => e.Kind == "socket" && e.Event.StartsWith("Formation:", StringComparison.Ordinal)
                && e.Event != UserFormationManager.GetUserAllFormationEvent).Select(e => e.Event).ToArray();
            // Comparing the whole array checks the order and also fails on a write sent twice. The
            // fetch of all formations is filtered out because it is a read.
            Assert.Equal([UserFormationManager.SetPositionEvent, UserFormationManager.SwapPositionEvent, UserFormationManager.EditNameEvent, UserFormationManager.LevelUpEvent], writes);
            var user = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            var team = WorldTeam(user, 0);
            Assert.Equal("隊伍一主力", team.GetProperty("name").GetString());
            // An empty position is null on the board and "" in the world's list, so nulls are
            // mapped before comparing.
            Assert.Equal(Board(page).Select(h => h ?? ""), WorldHeroes(team));
            var stored = WorldPosition(team, FormationPositionType.BACK_RIGHT).GetProperty("positionGrade");
            var shown = CurrentGrade(formations);
            Assert.Equal((stored.GetProperty("heroLevel").GetInt32(), stored.GetProperty("heroLevelExp").GetInt32()), (shown.heroLevel, shown.heroLevelExp));
            // Waited for, as the item amounts need not arrive together with the level. A stack
            // used up may be missing on the client, which counts as equal to 0 in the world.
            foreach (var id in new[] { "1001001", "1001002" })
                Until(() => items.GetUserItemById(id)?.amount == Stack(user, id) || (items.GetUserItemById(id) == null && Stack(user, id) == 0), "the items of " + id);

            // 5. The world loses hero 1102; dropping it is refused and the board goes back to the world's.
            // Back twice: the upgrade view closes first, then the page.
            driver.Click(tab.backButton!);
            Until(() => levelUp.levelUpPage is { ActiveSelf: false } && Takes(loop, tab.backButton!), "the upgrade view closed");
            loop.RunFrames(20); // past the button's click cool-down
            driver.Click(tab.backButton!);
            Until(() => game.UIManager.CurrentPage is FormationMainPage, "back on the formation page");
            loop.RunFrames(30);
            // A JsonElement is read-only, so the user is parsed again into nodes that can be
            // edited. The copy keeps the team, name and levels reached so far.
            var without = JsonNode.Parse(user.GetRawText())!.AsObject();
            // A JsonNode that already has a parent can't be added to another array, hence the
            // clones.
            var kept = new JsonArray(without["heroes"]!.AsArray().Where(h => h!["heroId"]!.GetValue<string>() != "1102").Select(h => h!.DeepClone()).ToArray());
            without["heroes"] = kept;
            await server.ResetAsync(new { users = new Dictionary<string, JsonNode> { [Player] = without } });
            var refusals = new List<Game.Net.SocketRefusal>();
            // Subscribed before the drop so that the refusal can't slip by unseen.
            using var _refused = game.Get<Game.Net.NodeSocket>().onRefused.Subscribe(refusals.Add);
            // The board to return to: 1101, 1002, 1001, 1203, 1202, 1201. The refused drop aims at
            // front centre, where 1002 stands.
            var before = Board(page);
            DropFromList(driver, page, "1102", FormationPositionType.FRONT_CENTRE);
            Until(() => refusals.Count == 1 && pending.Count == 0, "the refusal");
            Assert.True(refusals[0].Names(UserFormationManager.SetPositionEvent));
            Assert.Equal("HeroNotOwned", refusals[0].error);
            // Waited for separately, because the refusal can be heard before the cells are
            // redrawn.
            Until(() => Board(page).SequenceEqual(before), "the board put back");
            Assert.Equal(before.Select(h => h ?? ""), WorldHeroes(WorldTeam((await server.GetWorldAsync()).GetProperty("users").GetProperty(Player), 0)));
            // The refusal's error code is also the localization key of the alert's text. Only
            // active nodes count, so text left in a hidden alert doesn't pass.
            Assert.Contains(loop.Root.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<Text>()?.Value == Localization.Get("HeroNotOwned"));

            // The next drop is sent and kept.
            DropFromList(driver, page, "1302", FormationPositionType.FRONT_CENTRE);
            // 1302 takes the place of 1002 at index 1, which shows that the refusal left neither
            // the drag nor the sending blocked.
            Until(() => Board(page)[1] == "1302" && pending.Count == 0, "the next drop");
            var after = WorldTeam((await server.GetWorldAsync()).GetProperty("users").GetProperty(Player), 0);
            Assert.Equal(Board(page).Select(h => h ?? ""), WorldHeroes(after));
        }
        finally
        {
            quiet.Dispose();
        }
    }

    // Whether a press on the node's centre reaches it (nothing above it, no fade group with input off).
    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));

    /// <summary>
    /// One entry per position in enum order. A missing cell, missing data and an empty hero id all
    /// become null; with no drag-drop part on the page the array is empty.
    /// </summary>
    static string?[] Board(FormationMainPage page) => page.petCellDragDrop?.commonDragDropBases
        .Select(b => b.cell.Value?.Node.GetComponent<FormationMainPagePetCell>()?.curData?.heroId is { Length: > 0 } id ? id : null).ToArray() ?? [];

    /// <summary>
    /// Moves the list as a side effect, so that a hero outside the visible rows can be found; null
    /// when there is no icon.
    /// </summary>
    static Node? ListIcon(FormationMainPage page, string heroId)
    {
        if (page.backpackScrollView != null) FormationHost.ScrollListTo(page, heroId);
        return FormationHost.ListIcon(page, heroId);
    }

    static void DropFromList(UiTestDriver driver, FormationMainPage page, string heroId, FormationPositionType type)
    {
        // The icon's bounds are the start of the drag, so the list gets two frames to settle after
        // scrolling before they are read.
        if (FormationHost.ScrollListTo(page, heroId)) page.Node.Loop!.RunFrames(2);
        var icon = ListIcon(page, heroId) ?? throw new InvalidOperationException("no list icon of " + heroId);
        // Drags from the list have their own set of targets, apart from petCellDragDrop, which
        // serves moves between board cells.
        var target = page.herobackpackDragDrop!.commonDragDropBases[(int)type].Node;
        driver.Drag(icon.WorldBounds.Center, target.WorldBounds.Center, steps: 20);
    }

    static UserFormationPositionGrade CurrentGrade(UserFormationManager formations) =>
        formations.GetCurrentUserFormation().GetFormationPosition(FormationPositionType.BACK_RIGHT)!.positionGrade!;

    static JsonElement WorldTeam(JsonElement user, int teamId) =>
        user.GetProperty("formations").EnumerateArray().First(t => t.GetProperty("teamId").GetInt32() == teamId);

    /// <summary>
    /// Matches on positionType and not on the array index, so the order in which the server stores
    /// the positions doesn't matter.
    /// </summary>
    static JsonElement WorldPosition(JsonElement team, FormationPositionType type) =>
        team.GetProperty("formationPosition").EnumerateArray().First(p => p.GetProperty("positionType").GetInt32() == (int)type);

    /// <summary>
    /// Runs through positions 0 to 5, the same order as Board, so the two can be compared directly.
    /// A position missing from the world throws.
    /// </summary>
    static string[] WorldHeroes(JsonElement team) =>
        Enumerable.Range(0, 6).Select(i => WorldPosition(team, (FormationPositionType)i).GetProperty("heroId").GetString() ?? "").ToArray();

    /// <summary>
    /// Gives 0 when the user has no such item, and throws if the same id is stored in two stacks.
    /// </summary>
    static int Stack(JsonElement user, string itemId) =>
        user.GetProperty("items").EnumerateArray().Where(s => s.GetProperty("itemId").GetString() == itemId).Select(s => s.GetProperty("amount").GetInt32()).SingleOrDefault();
}
