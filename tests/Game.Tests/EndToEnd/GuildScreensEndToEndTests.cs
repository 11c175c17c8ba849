/*
 * Plays one long scenario in which a whole client and a bare second connection act on the same
 * server. Screen calls drive the client, e2e.Until steps its frames until a manager or page shows
 * the result, and the server's log or the second connection's replies then confirm it. The steps
 * form a chain: the guild id read after founding is what the search must return, and the
 * guildMemberId in the application is what the acceptance needs. Reordering them breaks the test.
 */
using System.Collections.Concurrent;
using Engine.Core;
using Game.Core;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild screens against the local game server, two players: a guildless swordsman founds a guild from the
/// home page's guild button, a second player on a raw connection finds it and applies, the founder accepts, and
/// the founder's reopened guild pages show both; the applicant hears only the answers to its own requests.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildScreensEndToEndTests
{
    /// <summary>
    /// The scenario needs this account to start without a guild, so that the guild button leads to
    /// the join popup, and with enough gems for the 300 taken below.
    /// </summary>
    const string Founder = "S1100008";   // 「流浪劍客」, level 26, 300 gems, no guild
    const string Applicant = "S1100013"; // 「孤星」, no guild
    const string Name = "破曉之盟";

    /// <summary>
    /// Gives null while no active node carries a live T, so a wait such as
    /// Find&lt;T&gt;(loop)?.shownMembers.Count == 1 is simply false until the screen is there.
    /// </summary>
    static T? Find<T>(GameLoop loop) where T : Component =>
        loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().FirstOrDefault(c => !c.IsDestroyed);

    [Fact]
    public async Task A_guild_founded_from_the_home_page_takes_an_applicant_that_the_founder_accepts()
    {
        // Disposal runs in reverse order of declaration, so the client is stopped before the
        // server it talks to.
        await using var server = await DevServer.StartAsync(user: Founder);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var account = game.Get<GameAccountManager>();
        var guild = game.Get<UserGuildManager>();
        e2e.Until(() => account.currentUserProfile != null, "the profile");
        // Read before founding, as the baseline for the fee check; the wait above is needed
        // because the profile is null until it has arrived.
        var gems = account.currentUserProfile!.gems;

        // The home page's guild button asks for the membership and opens the join popup.
        ((MainPageBg)game.UIManager.CurrentPage!).OnClickGuildButton();
        e2e.Until(() => Find<GuildJoinPopup>(loop)?.savedGuildList != null, "the join popup with the server's guilds");
        Find<GuildJoinPopup>(loop)!.OnClickCreateButton();
        // Waiting for all 12 cells matters because cells[3] is picked next, and indexing a list
        // still being filled would throw.
        e2e.Until(() => Find<GuildCreatePopup>(loop)?.guildIconMenu?.cells.Count == 12, "the create popup");
        var create = Find<GuildCreatePopup>(loop)!;
        create.guildName!.Value = Name;
        // Pushes the cell into the menu's selection stream in place of a tap. Index 3 is the value
        // expected as guildIcon in the request.
        create.guildIconMenu!.selectingCell.OnNext(create.guildIconMenu.cells[3]);
        create.OnCreateButtonClicked();
        e2e.Until(() => Find<GuildCreateConfirmPopup>(loop) != null, "the fee's confirmation");
        Find<GuildCreateConfirmPopup>(loop)!.OnClickConfirmButton();
        e2e.Until(() => game.UIManager.CurrentPage is GuildMainPage && guild.IsActiveMember()
            && Find<CommonConfirmPopup>(loop)?.titleText?.Value == Localization.Get("GuildCreateSuccessPopupTitle"), "the guild's main page with the success popup");

        var sent = Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == UserGuildManager.GuildCreate).Payload;
        // No description was entered, so the popup's placeholder text is what must go out.
        Assert.Equal((Name, 3, Localization.Get("GuildCreatePopupGuildAnnouncementPlaceHolder")),
            (sent.GetProperty("guildName").GetString(), sent.GetProperty("guildIcon").GetInt32(), sent.GetProperty("description").GetString()));
        // Waited for rather than asserted at once, so the new balance may arrive later than the
        // guild page.
        e2e.Until(() => account.currentUserProfile!.gems == gems - 300, "the fee taken from the gems");
        var guildId = guild.currentGuildData.CurrentValue!.guildId!;

        ((GuildMainPage)game.UIManager.CurrentPage!).OnClickEntryGuildHall();
        e2e.Until(() => Find<GuildHallNewsPage>(loop)?.shownMembers.Count == 1, "the news page with the founder alone");
        Assert.Equal("流浪劍客", Find<GuildHallNewsPage>(loop)!.presidentNameText!.Value);

        // The applicant, on a second connection, hears only what it asks for.
        var demo = await server.LoginOfAsync(Applicant);
        using var applicant = await DevServerTests.ConnectAsync(server);
        var inbox = new DevServerTests.Inbox(applicant, "User:Login", UserGuildManager.SearchGuild, UserGuildManager.JoinGuild, UserGuildManager.GetUserMemberData);
        await applicant.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "b", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        // Recording starts only after the login's answer, which keeps that event out of the list
        // compared at the end. The queue is concurrent because the connection, not the test's own
        // flow, calls the handler.
        var heard = new ConcurrentQueue<string>();
        applicant.OnAny((name, _) => heard.Enqueue(name));
        // Searches by the first two of the name's four characters, so a partial match must find
        // the guild, and no other guild may match.
        await applicant.EmitAsync(UserGuildManager.SearchGuild, new { searchName = "破曉" });
        var found = (await inbox.Next(UserGuildManager.SearchGuild)).GetProperty("data");
        Assert.Equal(guildId, Assert.Single(found.EnumerateArray()).GetProperty("guildId").GetString());
        await applicant.EmitAsync(UserGuildManager.JoinGuild, new { guildId });
        var application = (await inbox.Next(UserGuildManager.JoinGuild)).GetProperty("data");
        Assert.Equal((int)GuildMemberStatus.WAITING_GUILD_ACCPET, application.GetProperty("memberStatus").GetInt32());

        // The founder accepts, then opens the guild again from home: its start asks for the members anew.
        var accepted = false;
        // Only an answer of true ends the wait; a refusal reported as false would leave it running
        // until it fails.
        using var accept = guild.EmitAcceptMember(application.GetProperty("guildMemberId").GetString()!).Subscribe(ok => accepted = ok);
        e2e.Until(() => accepted, "the acceptance");
        // Highest sequence number so far. Reading the log from here leaves out earlier requests,
        // which could otherwise satisfy the two Contains checks without the reopened guild asking
        // for anything.
        var mark = (await server.GetLogAsync()).Max(e => e.Seq);
        game.UIManager.OnMainPage();
        e2e.Until(() => game.UIManager.CurrentPage is MainPageBg && !game.UIManager.Transitions.Busy, "back home");
        ((MainPageBg)game.UIManager.CurrentPage!).OnClickGuildButton();
        e2e.Until(() => game.UIManager.CurrentPage is GuildMainPage { IsGone: false } && !game.UIManager.Transitions.Busy, "the guild's main page again");
        var asked = (await server.GetLogAsync(mark)).Where(e => e.Kind == "socket").Select(e => e.Event).ToList();
        Assert.Contains(UserGuildManager.GetGuildUserData, asked);
        Assert.Contains(UserGuildManager.GetGuildData, asked);
        ((GuildMainPage)game.UIManager.CurrentPage!).OnClickEntryGuildHall();
        e2e.Until(() => Find<GuildHallNewsPage>(loop)?.shownMembers.Count == 2, "the news page with both members");
        // The comparison is ordered: the founder has to come before the new member.
        Assert.Equal(["流浪劍客", "孤星"], Find<GuildHallNewsPage>(loop)!.shownMembers.Select(m => m.userData?.name));

        await applicant.EmitAsync(UserGuildManager.GetUserMemberData, new { userId = Applicant });
        var membership = (await inbox.Next(UserGuildManager.GetUserMemberData)).GetProperty("data").GetProperty("member");
        var record = Assert.Single(membership.EnumerateArray());
        Assert.Equal(((int)GuildMemberStatus.ACTIVE, guildId), (record.GetProperty("memberStatus").GetInt32(), record.GetProperty("guildId").GetString()));
        // Compares the full list in order: three requests, three events. An unrequested notice of
        // the acceptance would be a fourth entry and fail here.
        Assert.Equal([UserGuildManager.SearchGuild, UserGuildManager.JoinGuild, UserGuildManager.GetUserMemberData], heard.ToArray());
    }
}
