/*
 * Takes one host through the boss pages, their popups and both mini-games in a single ordered run,
 * and at the end requires a picture file of more than 10,000 bytes for each stop. What a screen
 * shows comes from the replies handed to MultiBossWorld and from calls made on the page itself, so
 * a picture depends on the steps before it. Shot is the common step: it lets the host run, saves
 * the picture and keeps its path in _shots. Popups are closed before the next screen is opened, so
 * that they don't stay in later pictures.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Screens.Modes.MiniGames;
using Game.Screens.Modes.MultiBoss;
using Game.Tests.Core;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Modes.MultiBoss;

/// <summary>
/// Pictures of the multi-player boss screens and the two mini-games, drawn in the shared real window with the game's
/// texts: the boss page locked and unlocked, the unlock page, the lobby as leader and as member, the popups, and both
/// games mid-play, in fever and at their results. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class MultiBossSheetTests(GameWindowFixture window)
{
    static readonly string Root = DevServer.FindRepositoryRoot();
    readonly List<string> _shots = new();
    string _dir = "";

    /// <summary>
    /// The settle time lets openings and animations move on before the picture. It also moves a
    /// running game on, so the mini-game shots pass 0.1 to 0.3 seconds instead of the default.
    /// </summary>
    void Shot(ScreenHost host, string name, float settle = 0.6f)
    {
        host.RunSeconds(settle);
        _shots.Add(host.Screenshot(Path.Combine(_dir, name)));
    }

    [GameWindowFact]
    public void The_boss_and_mini_game_screens_draw()
    {
        // Set before the first Shot, because with the empty default Path.Combine would give a bare
        // file name.
        _dir = SheetFolder.For("multi-boss-screens");
        // Declared before the world, so it is disposed after it and the texts last as long as the
        // screens.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Root, "content", "Native", "Assets", "Localization.csv")));
        using var world = new MultiBossWorld();
        var host = world.Start(new PortraitWindow(window.Renderer));
        // MultiBossWorld.Start registers the boss and profile managers but not this one, which the
        // finish reply further down needs.
        host.Get<UserMiniGameManager>().Register();

        var page = host.Push<MultiBossPage>(InjectedObjectID.MultiBossPage);
        page.Setup();
        // Taken before any profile reply has been sent; the reply below then unlocks the first
        // boss while the page stays open.
        Shot(host, "boss-page-locked.png");
        world.Profile(unlockIndex: 1);
        page.OnClickBossSelectMenuTab(0);
        Shot(host, "boss-page-unlocked.png");

        var unlock = host.Push<MultiBossUnlockPage>(InjectedObjectID.MultiBossUnlockPage);
        unlock.Setup(1);
        Shot(host, "unlock-page.png");

        var harvest = host.ShowPopup<MultiBossTodayHarvestPopup>(InjectedObjectID.MultiBossTodayHarvestPopup);
        harvest.Setup();
        Shot(host, "today-harvest.png");
        harvest.OnClose();
        var book = host.ShowPopup<MultiBossHandBookPopup>(InjectedObjectID.MultiBossHandBookPopup);
        book.Setup();
        Shot(host, "handbook-record.png");
        // Writes the tab bar's current cell directly, so the second tab opens without a click.
        book.tabBar!.curTabbar!.Value = book.tabBar.cells[1];
        Shot(host, "handbook-strategy.png");
        book.OnClose();
        var create = host.ShowPopup<MultiBossDifficultySelectPopup>(InjectedObjectID.MultiBossDifficultySelectPopup);
        create.Setup();
        Shot(host, "create-team.png");
        create.OnClose();
        var join = host.ShowPopup<MultiBossJoinTeamPopup>(InjectedObjectID.MultiBossJoinTeamPopup);
        join.Setup();
        // The reply names the leader only by id, and empty member ids are free places. The
        // player's name follows in the separate profile reply.
        world.Modes.Reply(MultiBossManager.listTeams, new { teams = new[] { new { teamId = "T9", leaderId = "S1100004", battleId = "1", requiredPower = 100000, member1Id = "S1100004", member2Id = "", member3Id = "" } } });
        world.Profiles(("S1100004", "墨染青衣"));
        Shot(host, "join-team.png");
        join.OnClose();

        // The team must be known before the lobby is set up. Me leads from the first place, a
        // ready member has the second, and the third stays free for the invitation step below.
        world.TeamReply(MultiBossManager.createTeam, MultiBossWorld.Team(m2: "S1100004", r2: true, power: 1000000));
        var lobby = host.Push<MultiBossLobbyPage>(InjectedObjectID.MultiBossLobbyPage);
        lobby.Setup();
        world.Profiles((MultiBossWorld.Me, "星辰旅人"), ("S1100004", "墨染青衣"));
        Shot(host, "lobby-leader.png");
        var settings = host.ShowPopup<MultiBossLobbySettingPopup>(InjectedObjectID.MultiBossLobbySettingPopup);
        settings.Setup();
        Shot(host, "lobby-settings.png");
        settings.OnClose();
        // The leader's order popup on the member's block, and its member menu.
        lobby.ShowAdjustOrderPopup(true, lobby.playerBlocks[1]);
        Shot(host, "lobby-order.png");
        lobby.ShowAdjustOrderPopup(false);
        lobby.ShowPrivilegePopup(lobby.playerBlocks[1]);
        Shot(host, "lobby-member-menu.png");
        lobby.ClosePrivilegePopup();
        // The free slot's invitations: one friend with stamina for the battle, one without (the support button).
        lobby.playerBases[2].OnClickInviteButton();
        world.Profiles(("S1100003", "風行者"), ("S1100005", "小雪球"));
        world.Modes.Reply(MultiBossManager.listInvites, new
        {
            onlineFriends = new[] { new { userId = "S1100003", stamina = 5 }, new { userId = "S1100005", stamina = 0 } }, onlineGuildMembers = Array.Empty<object>(),
        });
        Shot(host, "lobby-invite.png");
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);
        // Automatic energy use with three energy items held.
        world.Modes.Reply(Game.Data.Progression.UserItemManager.UserItemUpdateEvent, new[] { new { userId = MultiBossWorld.Me, itemId = MultiBossLobbyPage.EnergyItem, amount = 3 } });
        lobby.OnClickAutoUseSetting();
        Shot(host, "lobby-auto-energy.png");
        host.UIManager.CloseAllPopup();
        host.RunSeconds(0.4f);
        // The same lobby page turns from leader to member through this reply alone: the other
        // player now leads from the first place and Me stands second, not ready.
        world.Modes.Reply(MultiBossManager.joinTeam, new { teamId = "T1", team = MultiBossWorld.Team(leader: "S1100004", m1: "S1100004", m2: MultiBossWorld.Me, r1: true) });
        Shot(host, "lobby-member.png");

        // The flags are static and outlive a page, so they are set before either game is pushed;
        // the run then doesn't depend on what opened the games earlier.
        MiniGame2Page.isFirst = MiniGame1Page.isFirst = false;
        var rhythm = host.Push<MiniGame2Page>(InjectedObjectID.MiniGame2Page);
        rhythm.Setup(120);
        // A fixed seed makes the draws from this generator repeat from run to run.
        rhythm.random = new Random(5);
        // The number is a limit in frames, and the text names what was being waited for.
        host.RunUntil(() => rhythm.gameStatus == MiniGame2Status.Playing, 400, "the count-down");
        host.RunSeconds(1.2f);
        rhythm.AddResult(0, 0, MiniGame2NoteGrade.Great, false);
        Shot(host, "rhythm-playing.png", 0.2f);
        rhythm.StartFever();
        // Five taps 0.06 seconds apart take 0.3 seconds, and the shot settles for 0.3 more, so the
        // picture is taken about 0.6 seconds after the fever starts.
        for (int i = 0; i < 5; i++)
        {
            rhythm.OnTapNoteFever(null);
            host.RunSeconds(0.06f);
        }
        Shot(host, "rhythm-fever.png", 0.3f);
        rhythm.EndGame();
        // The result needs the server's answer with the rewards, so the reply comes after EndGame
        // and before the wait for shownResult.
        world.Modes.Reply(UserMiniGameManager.ActionFinish, new { userRecord = new { gameType = 2 }, rewards = new[] { new { assetType = 1, assetId = "0", amount = 2000 } } });
        host.RunUntil(() => rhythm.shownResult != null, 200, "the result");
        Shot(host, "rhythm-result.png");
        rhythm.shownResult!.OnClose();
        // Closing the result also ends the page; waiting until it is gone keeps it out of the
        // second game's pictures.
        host.RunUntil(() => rhythm.IsGone, 200, "the rhythm page gone");

        var shots = host.Push<MiniGame1Page>(InjectedObjectID.MiniGame1Page);
        // The character appears some frames after the push, and the start button is pressed only
        // once it is there.
        host.RunUntil(() => shots.eventSpine != null, 60, "the character");
        shots.OnClickStartButton();
        host.RunUntil(() => shots.gamePanel!.ActiveSelf, 400, "the count-down");
        host.RunSeconds(0.5f);
        Shot(host, "timing-shot-running.png", 0.1f);
        shots.OnClickShootButton();
        Shot(host, "timing-shot-result.png", 0.2f);

        Assert.All(_shots, s => Assert.True(new FileInfo(s).Length > 10_000, s));
    }
}
