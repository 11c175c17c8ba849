/*
 * Plays the gear pages with a fake pointer and checks each step twice, in the client's managers
 * and in the world read back from the server. The steps build on each other: the forged gloves are
 * the ones strengthened, refined and finally refused, so they can't be reordered or run alone.
 * Most waits pair a visible result with an empty pending list, so that a step begins only when
 * earlier requests are settled. WorldGear and Stack read the server's side of the comparison.
 */
using System.Text.Json;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.Gear;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The gear screens through the game's own composition and pointer against the local game server: the empty gloves
/// slot of the front centre position forged, strengthened once and refined to the next rank with a long press; the
/// world follows the client. Refining without stones is refused: gear and stones go back to the world's, an alert
/// shows, and the button works again.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GearEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    const string Player = "S1100001";
    const string Stone = "1002018";

    [Fact]
    public async Task Forging_strengthening_and_a_long_press_refine_reach_the_world_and_a_refused_refine_puts_everything_back()
    {
        var server = fixture.Server;
        // The fixture gives the tests of this class one server, so the world is reset before the
        // gloves slot is expected to be empty.
        await server.ResetAsync();
        // Set up before the game and disposed in the finally block. The game is declared inside
        // the try, so it is disposed first and runs with this setting for its whole life.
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
            var pending = game.Get<Game.Net.PendingRequests>();
            e2e.EnterMainScene();
            Until(() => game.UIManager.CurrentPage is FormationMainPage && formations.curFormationPostion.Count == 6 && items.userItemMap.Count > 0, "the formation page");
            game.UIManager.CloseAllPopup();
            loop.RunFrames(30);

            // The front centre position's gear tab: its gloves slot is empty.
            var tab = game.UIManager.ShowPage(InjectedObjectID.HeroTabBarPage)!.GetComponent<HeroTabBarPage>()!;
            tab.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, FormationPositionType.FRONT_CENTRE);
            loop.RunFrames(30);
            var gearTab = tab.nowPage!.GetComponent<FormationGearPage>()!;
            Assert.True(gearTab.gearCells[0].noGear!.ActiveInHierarchy);
            driver.Click(gearTab.gearCells[0].noGear!);
            Until(() => game.UIManager.CurrentPage is FormationGearUpgradePage, "the upgrade page");
            var page = (FormationGearUpgradePage)game.UIManager.CurrentPage!;
            loop.RunFrames(30);
            Assert.Equal(GearType.GLOVES, page.curGearType);

            // 1. Forge.
            driver.Click(page.buildButton!);
            // The gear on the page and the empty pending list are both required; the first alone
            // could be true while the request is still open.
            Until(() => page.curUserGear != null && pending.Count == 0, "the forged gloves");
            game.UIManager.CloseAllPopup();
            loop.RunFrames(30);

            // 2. Strengthen once.
            page.leftBar!.curTabbar!.Value = page.leftBar.cells[(int)GearPageTab.Level];
            loop.RunFrames(5);
            driver.Click(page.strengthenButton!);
            Until(() => page.curUserGear!.levelRank == 1 && pending.Count == 0, "the strengthened gloves");

            // 3. Refine with a long press until the next rank.
            page.leftBar.curTabbar.Value = page.leftBar.cells[(int)GearPageTab.Value];
            loop.RunFrames(30);
            // One press is held for three seconds and has to carry the gloves to value rank 1; the
            // log check below expects a single refine request for all of it.
            driver.LongPress(page.refiningButton!.Node, 3f);
            Until(() => page.curUserGear!.valueRank == 1 && pending.Count == 0, "the refined gloves");
            game.UIManager.CloseAllPopup();

            var log = await server.GetLogAsync();
            string[] wanted = [UserGearManager.ForgingEvent, UserGearManager.LevelRankUpEvent, UserGearManager.ValueRankUpEvent];
            // Distinct drops repeats and leaves the first occurrences in log order, so this proves
            // forging, then strengthening, then refining, while a repeated event is tolerated. The
            // Single below is stricter for refining.
            Assert.Equal(wanted, log.Where(e => e.Kind == "socket" && wanted.Contains(e.Event)).Select(e => e.Event).Distinct());
            var refine = log.Single(e => e.Kind == "socket" && e.Event == UserGearManager.ValueRankUpEvent).Payload;
            Assert.Matches("^[A-Z0-9]{64}$", refine.GetProperty("seed").GetString()!);
            var world = (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);
            var gloves = page.curUserGear!;
            var stored = WorldGear(world, gloves.userGearId!);
            Assert.Equal((stored.GetProperty("levelRank").GetInt32(), stored.GetProperty("valueRank").GetInt32(), stored.GetProperty("valueExp").GetInt32()),
                (gloves.levelRank, gloves.valueRank, gloves.valueExp));
            // The world was read once above; the client's count is polled until it meets that
            // reading.
            Until(() => items.GetUserItemById(Stone)!.amount == Stack(world, Stone), "the stones as the world's");

            // 4. The stones taken away in the world: the refine is refused and everything goes back.
            await server.SetItemAsync(Player, Stone, 0);
            var before = (gloves.valueRank, gloves.valueExp);
            var stones = items.GetUserItemById(Stone)!.amount;
            page.OnUpdateLevelUI();
            loop.RunFrames(40);
            driver.Click(page.refiningButton.Node);
            // Checked with no frames run by the test after the click: the client raises the gear
            // before an answer arrives, and that is what the refusal has to undo.
            Assert.NotEqual(before, (gloves.valueRank, gloves.valueExp));
            Until(() => (gloves.valueRank, gloves.valueExp) == before && pending.Count == 0, "the refusal putting the gloves back");
            // A missing item entry counts as zero here, since the fetched list may no longer hold
            // the stone.
            Until(() => (items.GetUserItemById(Stone)?.amount ?? 0) == 0, "the stones fetched again");
            Assert.Contains(loop.Root.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null);
            // Gives the zero above its meaning: the client did hold stones when the refused click
            // was made.
            Assert.True(stones > 0);
            loop.RunFrames(60);
            // The press state must be cleared as well as the gear, otherwise the page would still
            // count as pressing.
            Assert.False(page.isPressing);
            Assert.True(page.refiningButton.Node.ActiveInHierarchy);
        }
        finally
        {
            quiet.Dispose();
        }
    }

    /// <summary>
    /// Searches the positions of every formation and takes the first match, so an id found in more
    /// than one formation is accepted; an id found nowhere throws.
    /// </summary>
    static JsonElement WorldGear(JsonElement user, string id) =>
        user.GetProperty("formations").EnumerateArray().SelectMany(f => f.GetProperty("formationPosition").EnumerateArray())
            .SelectMany(p => p.GetProperty("positionGrade").GetProperty("userGears").EnumerateArray()).First(g => g.GetProperty("userGearId").GetString() == id);

    /// <summary>
    /// Returns 0 when the user has no entry for the item and throws when there are two, so the
    /// world is expected to keep one stack per item.
    /// </summary>
    static int Stack(JsonElement user, string itemId) =>
        user.GetProperty("items").EnumerateArray().Where(s => s.GetProperty("itemId").GetString() == itemId).Select(s => s.GetProperty("amount").GetInt32()).SingleOrDefault();
}
