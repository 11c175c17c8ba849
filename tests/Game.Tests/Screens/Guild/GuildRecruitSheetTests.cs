/*
 * Draws the guild's recruiting, red-pocket and ranking screens in a real window and saves them as
 * pictures in one folder. Each drawing test brings a page to a state with faked replies, lets time
 * run so that popups open or close, takes a shot and hands the paths to Check at the end. Check
 * looks at file size, so judging the looks is left to a person. One test differs: it compares two
 * frames of the same scene instead of saving any. The ranking test takes its board from a local
 * server first and then replays it on the fake wire.
 */
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Guild;

/// <summary>Pictures of the recruiting tabs, the hall's red-pocket tab with its popups, and the weekly ranking pages, in the shared real window.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildRecruitSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// The folder name shared by the tests that save pictures, so their file names must differ from
    /// one another.
    /// </summary>
    const string Sheet = "guild-recruit-pockets-ranking";

    /// <summary>
    /// A picture of 10,000 bytes or less fails, which catches a nearly blank one; a missing file
    /// throws when its length is read. The path is the failure message.
    /// </summary>
    static void Check(IEnumerable<string> shots)
    {
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_recruiting_tabs_draw()
    {
        var dir = SheetFolder.For(Sheet);
        var shots = new List<string>();
        using var w = new GuildWorld(renderer: new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        w.Join(GuildPositionType.PRESIDENT);
        // The stored rule of 12,345 is off the steps of ten thousand, so the approve tab has a
        // rounded value to draw.
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members: [GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.PRESIDENT)], mightRule: 12_345));

        var page = w.Host.Push<GuildRecruitMainPage>(InjectedObjectID.GuildRecruitMainPage);
        w.Host.RunFrames(2);
        // The demo world's players without a guild whose guild is open; the first one invited, its row saying so.
        w.Host.Reply(UserGuildManager.GetWithoutGuildUsers, new[]
        {
            GuildRecruitTests.Invitee("S1100013", "孤星", 30, 4_200, 1), GuildRecruitTests.Invitee("S1100008", "流浪劍客", 26, 4_200, 1),
        });
        w.Host.RunFrames(3);
        // The condition uses ?. because a bar may hold no user, as a row for an applicant does.
        var first = w.Host.Find<GuildRecruitBar>(b => b.user?.userId == "S1100013");
        first.OnClickInviteButton();
        // The row changes on the server's answer, so the reply and a few frames must come before
        // the shot.
        w.Host.Reply(UserGuildManager.InviteUser, GuildWorld.Member("m-inv", "S1100013", "孤星", GuildPositionType.BASIC));
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-recruit.png"));

        w.Host.Find<GuildRecruitSubPageRecruit>().OnClickPostRecruiltmentButton();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-post-recruitment.png"));
        // Without closing the popup and letting time run, it could still be on the next picture.
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        // Setup replaces the sub page. The frames let the new one come up before the applicants'
        // reply arrives.
        page.Setup(GuildRecruitMainPage.GuildRecruitSubPage.Approve);
        w.Host.RunFrames(2);
        w.Host.Reply(UserGuildManager.GetGuildWaitUserData, new[]
        {
            // Others of the demo world without a guild, asking to join.
            GuildWorld.Member("a1", "S1100011", "白露", status: GuildMemberStatus.WAITING_GUILD_ACCPET, power: 4_200, level: 18),
            GuildWorld.Member("a2", "S1100005", "小雪球", status: GuildMemberStatus.WAITING_GUILD_ACCPET, power: 4_200, level: 8),
            GuildWorld.Member("a3", "S1100006", "S1新人", status: GuildMemberStatus.WAITING_GUILD_ACCPET, power: 0, level: 1),
        });
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-recruit-approve.png"));
        // Checked last, so one poor picture does not keep the later ones from being written.
        Check(shots);
    }

    [GameWindowFact]
    public void After_a_red_pocket_is_sent_the_tab_from_its_kept_pictures_looks_as_drawn_directly()
    {
        using var w = GuildRedPocketTests.World(new PortraitWindow(window.Renderer));
        var page = GuildRedPocketTests.Open(w, obtained: 3);
        w.Host.RunSeconds(0.5f); // the rows' pictures are made
        var unsent = w.Host.Find<GuildHallMyRedPocketCell>(c => c.redPocket?.userHaveRedPocketId == "u-unsent");
        // Goes through the real buttons, cell and then popup, with time between for the popup to
        // open.
        unsent.sendButton!.Click();
        w.Host.RunSeconds(0.4f);
        w.Host.Find<GuildHallRedPocketSendPopup>().sendButton!.Click();
        w.Host.RunSeconds(0.4f);
        // One object serves both replies and the nested pocket data, so the ids and the balance
        // agree wherever the tab reads them.
        var sent = new { guildRedPocketId = "p-new", redPocketId = "RP2", userId = GuildWorld.Own, guildId = GuildWorld.GuildId, netBalance = 100, memberGotRedPocket = Array.Empty<object>() };
        w.Host.Reply(UserGuildManager.UseRedPocket, new
        {
            memberRedPocket = new { userHaveRedPocketId = "u-unsent", userId = GuildWorld.Own, redPocketId = "RP2", canUse = false, redPocketData = sent },
            guildRedPocket = sent,
        });
        w.Host.Reply(UserGuildManager.ReceiveOthersRedPocket, sent);
        w.Host.RunSeconds(1f);
        // Game time stops before the two frames are taken; otherwise something that moved between
        // them could count as a difference.
        w.Host.Loop.Time.TimeScale = 0;
        var (direct, kept) = KeptPictures.Frames(w.Host);
        KeptPictures.AssertSame(direct, kept);
    }

    [GameWindowFact]
    public void The_red_pocket_tab_and_its_popups_draw()
    {
        var dir = SheetFolder.For(Sheet);
        var shots = new List<string>();
        using var w = GuildRedPocketTests.World(new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        var page = GuildRedPocketTests.Open(w, obtained: 3);
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("guild-red-pockets.png"));

        var unsent = w.Host.Find<GuildHallMyRedPocketCell>(c => c.redPocket?.userHaveRedPocketId == "u-unsent");
        // The page's method is called with the cell directly, so this picture does not depend on
        // where the button lies.
        page.SendPocket(unsent);
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-red-pocket-send.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        // The cell chosen decides the popup's state: p-claimed gives the result picture, p-empty
        // the too-slow one further down. Both pockets come from the world that GuildRedPocketTests
        // builds.
        page.WatchPocket(w.Host.Find<GuildHallRedPocketCell>(c => c.redPocket?.guildRedPocketId == "p-claimed"));
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-red-pocket-result.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        page.WatchPocket(w.Host.Find<GuildHallRedPocketCell>(c => c.redPocket?.guildRedPocketId == "p-empty"));
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-red-pocket-too-slow.png"));
        Check(shots);
    }

    /// <summary>
    /// Both must exist in the local server's demo world: the user has to log in, and the guild has
    /// to stand in this week's ranking.
    /// </summary>
    const string DemoUser = "S1100002", DemoGuild = "665f0a1b2c3d4e5f6075a001";

    /// <summary>The guild boards' reply of the local server for its demo world's guild president, asked on a connection of its own.</summary>
    static System.Text.Json.JsonElement DemoGuildBoard() => Task.Run(async () =>
    {
        // Task.Run moves the awaits off the test's thread, which then blocks for the result, so no
        // continuation has to wait for the blocked thread. Server and socket are closed when the
        // block ends.
        await using var server = await Game.Tests.EndToEnd.DevServer.StartAsync(user: DemoUser);
        var demo = await server.LoginOfAsync(DemoUser);
        using var socket = await Game.Tests.EndToEnd.DevServerTests.ConnectAsync(server);
        // The inbox is made before anything is emitted, so an early answer is not missed. It is
        // given the two event names awaited below.
        var inbox = new Game.Tests.EndToEnd.DevServerTests.Inbox(socket, "User:Login", UserRankingManager.GetGuildRankEvent);
        await socket.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "sheet", deviceType = "desktop", platformType = "ANDROID" });
        // The login must be answered before the ranking is asked for on the same socket.
        await inbox.Next("User:Login");
        await socket.EmitAsync(UserRankingManager.GetGuildRankEvent, new { });
        // Clone frees the element from its JSON document, so it stays readable after the socket
        // and server are gone.
        return (await inbox.Next(UserRankingManager.GetGuildRankEvent)).GetProperty("data").Clone();
    }).GetAwaiter().GetResult();

    [GameWindowFact]
    public void The_ranking_pages_draw()
    {
        var dir = SheetFolder.For(Sheet);
        var shots = new List<string>();
        // The boards as the local server answers them from its demo world: its guilds, their emblems and presidents.
        var board = DemoGuildBoard();
        using var w = GuildRankingTests.World(new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        // The player as the demo world has it: a member of its first guild.
        var guildId = board.GetProperty("guildRank").EnumerateArray().Select(g => g.GetProperty("guildId").GetString()!).First(id => id == DemoGuild);
        var own = GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.BASIC, guildId: guildId);
        var guild = GuildWorld.Guild(id: guildId, members: [own]);
        // The membership is answered by hand with the board's guild id, so that the own bar can
        // find its guild among the ranked ones. Member data and guild data must name the same id.
        w.Host.Reply(UserGuildManager.GetUserMemberData, new { member = new[] { GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.BASIC, guildData: guild, guildId: guildId) } });
        w.Host.Reply(UserGuildManager.GetGuildData, guild);
        var page = w.Host.Push<GuildRankingPage>(InjectedObjectID.GuildRankingPage);
        page.Setup();
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, board);
        w.Host.RunSeconds(1.5f);
        shots.Add(Shot("guild-ranking.png"));

        page.OnClickHistoryButton();
        w.Host.RunSeconds(0.6f);
        var history = w.Host.Find<GuildRankingHistoryPage>();
        // Switches to last week; the longer wait lets the new rows settle before the shot.
        history.tabBar!.curTabbar!.Value = history.tabBar.cells[1];
        w.Host.RunSeconds(1.5f);
        shots.Add(Shot("guild-ranking-last-week.png"));
        Check(shots);
    }
}
