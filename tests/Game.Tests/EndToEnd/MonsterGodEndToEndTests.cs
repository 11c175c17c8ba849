/*
 * Plays one long scenario in three stages that build on each other, so their order matters: the
 * god unlocked in the first is the one dragged in the second, and the third checks that a refusal
 * leaves that team as it was. Each step acts through a page method or the simulated pointer, waits
 * with Until for the client to catch up, then compares the client's managers and pages with the
 * server's world and request log. The small helpers at the end turn pages, input hits and the
 * world's JSON into values that can be compared.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Screens.Heroes.MonsterGods;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The monster gods through the game's own composition and pointer against the local game server: from the home page's
/// button to the backpack, the god held as shards is unlocked on its upgrade tab (the page shows its figure and tabs at
/// once), then dragged onto team slot 2 (one profile request; the main page follows); a god short of shards is refused
/// with the common alert and nothing changes.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MonsterGodEndToEndTests(DevServerFixture fixture) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// The key for reading this player's state out of the server's world. It has to be the account
    /// the game logs in as, or the server-side checks would look at somebody else.
    /// </summary>
    const string Player = "S1100001";

    [Fact]
    public async Task Unlock_team_slot_and_a_refused_upgrade_against_the_server()
    {
        var server = fixture.Server;
        // The class fixture's server outlives a single test, so it is reset before the game
        // connects: the exact stars, shards and slots below depend on the starting state.
        await server.ResetAsync();
        var previousFlags = EventPopupFlags.Process;
        // The flags are static and so shared by the whole process. They are set before the game is
        // built, and the finally block puts the old ones back even when an assertion fails.
        EventPopupFlags.Process = new EventPopupFlags
        {
            isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false,
        };
        try
        {
            var input = new FakeInputSource();
            using var e2e = new EndToEndGame(server, input, autoLogin: true);
            var (loop, game) = (e2e.Loop, e2e.Game);
            var driver = new UiTestDriver(loop, input);
            var gods = game.Get<UserMonsterGodManager>();
            var formations = game.Get<UserFormationManager>();
            var pending = game.Get<Game.Net.PendingRequests>();
            e2e.EnterMainScene();
            e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "the home page");
            // An open home page does not mean the data has arrived. The steps below index these
            // dictionaries directly and would throw on a missing key.
            e2e.Until(() => gods.userMonsterGodDic.Count == 4 && gods.userProfile.ContainsKey("0") && formations.allFormation.Count > 0, "the gods and teams fetched");
            game.UIManager.CloseAllPopup();

            ((MainPageBg)game.UIManager.CurrentPage!).OnClickTempMonsterGod();
            e2e.Until(() => game.UIManager.CurrentPage is MonsterGodMainPage && !game.UIManager.Transitions.Busy, "the monster-god main page");
            var main = (MonsterGodMainPage)game.UIManager.CurrentPage!;
            Assert.Equal(new string?[] { "2001", null, null }, Slots(main.monsterGodCells));

            // 1. The backpack, then the god held as shards: it opens on the upgrade tab and is unlocked there.
            main.OnClickOverviewButton();
            e2e.Until(() => game.UIManager.CurrentPage is MonsterGodBackpackPage && !game.UIManager.Transitions.Busy, "the backpack");
            ((MonsterGodBackpackPage)game.UIManager.CurrentPage!).OnClickMonsterGodCell("2002");
            e2e.Until(() => game.UIManager.CurrentPage is MonsterGodInfoMainPage { currPage: MonsterGodInfoSubPageUpgrade } && !game.UIManager.Transitions.Busy, "the info page");
            var info = (MonsterGodInfoMainPage)game.UIManager.CurrentPage!;
            var upgrade = (MonsterGodInfoSubPageUpgrade)info.currPage!;
            // Before the unlock the left bar is hidden and the unlock button shows; the wait after
            // the click looks for the bar to appear.
            Assert.Equal((false, true), (info.leftBarGo!.ActiveSelf, upgrade.unlockButton!.ActiveSelf));
            e2e.Until(() => Takes(loop, upgrade.unlockButton), "the unlock button taking input");
            driver.Click(upgrade.unlockButton);
            var sent = await server.WaitForAsync(UserMonsterGodManager.EnhancementEvent, kind: "socket");
            var query = sent[0].Payload;
            // An unlock travels as an enhancement request whose original and target rarity are the
            // same, SSR, with star 1.
            Assert.Equal(("2002", "SSR", "SSR", 1), (query.GetProperty("monsterGodId").GetString(), query.GetProperty("originalRarity").GetString(),
                query.GetProperty("targetRarity").GetString(), query.GetProperty("star").GetInt32()));
            Assert.Equal(5, query.GetProperty("costs")[0].GetProperty("amount").GetInt32());
            e2e.Until(() => gods.userMonsterGodDic["2002"].star == 1 && info.leftBarGo.ActiveSelf && info.monsterGodSpine != null && !info.monsterBW!.Node.ActiveSelf,
                "star 1 with the left bar and the figure");
            // Both figures are read from the server's world, so a client that only changed its own
            // record would fail here.
            Assert.Equal((1, 15), (WorldGod(await User(server), "2002").GetProperty("star").GetInt32(), WorldGod(await User(server), "2002").GetProperty("shards").GetInt32()));
            // The star can change while the request still counts as pending, so the popups are
            // closed only once nothing is outstanding.
            e2e.Until(() => pending.Count == 0, "the reply released");
            game.UIManager.CloseAllPopup();
            loop.RunFrames(30);

            // 2. The team page: the new god dragged onto slot 2.
            main.OnClickFormationButton();
            e2e.Until(() => game.UIManager.CurrentPage is MonsterGodFormationPage && !game.UIManager.Transitions.Busy, "the team page");
            var team = (MonsterGodFormationPage)game.UIManager.CurrentPage!;
            loop.RunFrames(10);
            // Single also checks the list itself: it throws if the god is missing from the
            // backpack or appears twice.
            var icon = team.backpackMonsterGodList.Single(i => i.iconController!.curMonsterGod?.monsterGodId == "2002");
            var slot2 = team.backpackDragDrop!.commonDragDropBases.Single(b => b.index == 2).Node;
            e2e.Until(() => Takes(loop, icon.trigger!.Node), "the backpack icon taking input");
            driver.Drag(icon.Node.WorldBounds.Center, slot2.WorldBounds.Center, steps: 20);
            e2e.Until(() => gods.userProfile["0"].slot2 == "2002" && pending.Count == 0, "the profile reply");
            // The pointer moves in 20 steps, yet the log must hold exactly one profile write, so a
            // request sent for each move would fail.
            var writes = (await server.GetLogAsync()).Count(e => e.Kind == "socket" && e.Event == UserMonsterGodManager.SetProfileEvent);
            Assert.Equal(1, writes);
            Assert.Equal(new string?[] { "2001", "2002", null }, Slots(team.monsterGodCells));
            // The main page was opened before the team page and is not reopened, so its cells must
            // have followed the profile change by themselves.
            Assert.Equal(new string?[] { "2001", "2002", null }, Slots(main.monsterGodCells));
            Assert.True(icon.iconController!.IsOccupied());
            Assert.Equal("2002", (await User(server)).GetProperty("monsterGods").GetProperty("profiles")[0].GetProperty("slot2").GetString());

            // 3. The god short of shards: the server refuses, the alert shows, record and profile stay.
            team.ShowMonsterGodInfoPage(gods.userMonsterGodDic["2004"]);
            e2e.Until(() => game.UIManager.CurrentPage is MonsterGodInfoMainPage { _monsterGodId: "2004" } && !game.UIManager.Transitions.Busy, "the short god's page");
            var shortInfo = (MonsterGodInfoMainPage)game.UIManager.CurrentPage!;
            // The enum value serves as an index into the bar's cells, so the cells must stand in
            // the order of MonsterGodInfoSubPage.
            shortInfo.leftBar!.curTabbar!.Value = shortInfo.leftBar.cells[(int)MonsterGodInfoSubPage.Upgrade];
            e2e.Until(() => shortInfo.currPage is MonsterGodInfoSubPageUpgrade { upgradeButton.ActiveSelf: true }, "the upgrade tab");
            var shortUpgrade = (MonsterGodInfoSubPageUpgrade)shortInfo.currPage!;
            e2e.Until(() => Takes(loop, shortUpgrade.upgradeButton!), "the upgrade button taking input");
            driver.Click(shortUpgrade.upgradeButton!);
            // The expected text is looked up by its key, so the check does not depend on the
            // wording.
            e2e.Until(() => Alerts(game).Contains(Localization.Get("MonsterGod_NotEnoughShard")) && pending.Count == 0, "the refusal");
            var user = await User(server);
            Assert.Equal((2, 3), (WorldGod(user, "2004").GetProperty("star").GetInt32(), WorldGod(user, "2004").GetProperty("shards").GetInt32()));
            // The client must hold the same 2 stars and 3 shards as the server, which rules out a
            // local change made ahead of the refused reply.
            Assert.Equal((2, 3), (gods.userMonsterGodDic["2004"].star, gods.userMonsterGodDic["2004"].shards));
            Assert.Equal("2002", gods.userProfile["0"].slot2);
            Assert.DoesNotContain(loop.Root.DescendantsAndSelf(), n => n.ActiveInHierarchy && n.GetComponent<MonsterGodUpgradeSuccessPopup>() != null);
        }
        finally
        {
            EventPopupFlags.Process = previousFlags;
        }
    }

    /// <summary>
    /// Gives the god ids in slot order whatever the order of the list, with null for an empty cell:
    /// 2001 alone in the first slot gives "2001", null, null.
    /// </summary>
    static string?[] Slots(List<MonsterGodDragDropCell> cells) => cells.OrderBy(c => c.SlotIndex).Select(c => c.userMonsterGod?.monsterGodId).ToArray();

    /// <summary>
    /// True only if a ray at the node's centre hits something interactable that is the node or lies
    /// beneath it. A cover on top, a disabled target or a missing UiSystem gives false, so waiting
    /// on this keeps a click from landing elsewhere.
    /// </summary>
    static bool Takes(GameLoop loop, Node node) =>
        loop.GetService<UiSystem>()?.Raycast(node.WorldBounds.Center) is { Interactable: true } hit && (hit.Node == node || hit.Node.IsDescendantOf(node));

    /// <summary>
    /// Fetches the world anew on each call; an element read earlier does not follow later changes.
    /// </summary>
    static async Task<JsonElement> User(DevServer server) => (await server.GetWorldAsync()).GetProperty("users").GetProperty(Player);

    static JsonElement WorldGod(JsonElement user, string id) =>
        user.GetProperty("monsterGods").GetProperty("records").EnumerateArray().First(g => g.GetProperty("monsterGodId").GetString() == id);

    static List<string> Alerts(Game.Core.Startup.GameStartup game) => Game.Tests.Screens.Heroes.HeroScreens.Alerts(game.UIManager.popupCanvas);
}
