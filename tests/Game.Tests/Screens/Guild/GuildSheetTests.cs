/*
 * Draws the guild screens in a real window and saves them as pictures for viewing. The first test
 * takes the demo guild from a local server, sets the client's clock to that server's time, and
 * walks one GuildWorld through the screens, from a player without a guild to a president and then
 * a basic member. The steps share that world, so their order matters: popups are closed and given
 * time to go before the next picture. The automatic checks are few: two last login texts, and a
 * minimum size for the picture files. The second test draws the create popup with enough gems.
 */
using System.Text.Json;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.EndToEnd;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Guild;

/// <summary>Pictures of the guild screens in the shared real window: the lobby, the join flow, the popups, the news page by position.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// The guild asked for in the server's demo world. The names checked on the news page belong to
    /// its members, so another id would need other expectations.
    /// </summary>
    const string DemoGuildId = "665f0a1b2c3d4e5f6075a001";

    /// <summary>
    /// The demo world's first guild as the local server hands it out (its members with their players, powers and
    /// last logins) and the server's time of that answer, which the sheet's clock takes.
    /// </summary>
    static (JsonElement guild, DateTime now) DemoGuild() => Task.Run(async () =>
    {
        // The work runs on a pool thread because the caller blocks on the result; continuations
        // then do not need the blocked thread. The server is disposed when the block ends.
        await using var server = await DevServer.StartAsync();
        // The clock is frozen before the guild is requested, so the returned time and the last
        // logins in the answer belong to the same moment.
        var now = await server.SetClockAsync(frozen: true);
        var reply = await server.DryRunAsync(UserGuildManager.GetGuildData, new { guildId = DemoGuildId });
        // Clone detaches the element from its document, so it stays readable after the server and
        // its reply are gone.
        return (reply.GetProperty("reply").GetProperty("data").Clone(), now);
    }).GetAwaiter().GetResult();

    /// <summary>The demo guild's members; without its president where the player leads the guild.</summary>
    static object[] Members(JsonElement guild, bool withPresident = true) => guild.GetProperty("members").EnumerateArray()
        .Where(m => withPresident || m.GetProperty("positionType").GetInt32() != (int)GuildPositionType.PRESIDENT).Select(m => (object)m).ToArray();

    /// <summary>
    /// Three rows that differ in what they show: a power rule of 20,000, none, and 500,000, with
    /// the full member list, two members and one.
    /// </summary>
    static object[] Listed(object[] members) =>
    [
        new { guildId = "a", guildName = "星辰之約", guildIcon = 2, hallLevel = 3, mightRule = 20000, members },
        new { guildId = "b", guildName = "晨光旅團", guildIcon = 5, hallLevel = 2, mightRule = 0, members = members.Take(2).ToArray() },
        new { guildId = "c", guildName = "龍吟閣", guildIcon = 9, hallLevel = 3, mightRule = 500_000, members = members.Take(1).ToArray() },
    ];

    [GameWindowFact]
    public void The_guild_screens_draw()
    {
        var dir = SheetFolder.For("guild-screens");
        var shots = new List<string>();
        var (demo, now) = DemoGuild();
        // The player joins as president later on, so the demo guild's own president is left out to
        // avoid two of them.
        var members = Members(demo, withPresident: false);
        // 120 gems are below the fee for founding a guild, which gives the picture of the create
        // popup the state its file name tells.
        using var w = new GuildWorld(renderer: new PortraitWindow(window.Renderer), gems: 120);
        // The sheet's clock stands where the server's did: the members' last logins read as the demo world has them.
        w.Host.Get<Game.Core.GameTime>().SetServerTime(now);
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));

        // A guild's invitation waits, as the own records said when the guild button was pressed.
        w.Host.Get<UserGuildManager>().EmitGetUserMemberData("");
        w.Host.Reply(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { GuildWorld.Member("m-inv", GuildWorld.Own, "星辰旅人", GuildPositionType.BASIC, GuildMemberStatus.WAITING_USER_ACCPET) },
        });
        var join = w.Popup<GuildJoinPopup>(InjectedObjectID.GuildJoinPopup);
        join.Setup();
        w.Host.Reply(UserGuildManager.SearchGuild, Listed(members));
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-join.png"));
        join.OnClickCreateButton();
        w.Host.RunSeconds(1f);
        shots.Add(Shot("guild-create-short-of-gems.png"));
        w.Host.UIManager.CloseAllPopup();
        // The popups need time to leave; a picture taken at once could still show the old one
        // behind the new. The same pause follows each closing below.
        w.Host.RunSeconds(0.4f);

        var result = w.Popup<GuildSearchResultPopup>(InjectedObjectID.GuildSearchResultPopup);
        result.Setup([]);
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-search-empty.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        var search = w.Popup<GuildSearchPopup>(InjectedObjectID.GuildSearchPopup);
        // The search is only drawn and never started, so the callback has nothing to do.
        search.Setup(_ => { });
        shots.Add(Shot("guild-search.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var invites = w.Popup<GuildInvitePopup>(InjectedObjectID.GuildInvitePopup);
        // The popup asks for the records when it opens. An empty answer gives the picture without
        // invitations, and the Setup call after it fills the same popup with two.
        w.Host.Reply(UserGuildManager.GetUserMemberData, new { member = Array.Empty<object>() });
        shots.Add(Shot("guild-invites-empty.png"));
        invites.Setup([new GuildMember { guildMemberId = "i1", memberStatus = GuildMemberStatus.WAITING_USER_ACCPET, guildData = new GuildData { guildName = "星辰之約", guildIcon = 2, hallLevel = 3 } },
            new GuildMember { guildMemberId = "i2", memberStatus = GuildMemberStatus.WAITING_USER_ACCPET, guildData = new GuildData { guildName = "龍吟閣", guildIcon = 9, hallLevel = 1 } }]);
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-invites.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var detail = w.Popup<GuildDetailPopup>(InjectedObjectID.GuildDetailPopup);
        // Joining is what fills currentGuildData, so it must come before the next line reads it.
        // From here on the player leads the guild, which the hall's pictures need.
        w.Join(GuildPositionType.PRESIDENT, members);
        detail.Setup(w.Manager.currentGuildData.CurrentValue!);
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-detail.png"));
        detail.OnClickMemberListButton();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-member-list.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var main = w.Host.Push<GuildMainPage>(InjectedObjectID.GuildMainPage);
        main.Setup();
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-main.png"));
        w.Host.Push<GuildEventMainPage>(InjectedObjectID.GuildEventMainPage);
        shots.Add(Shot("guild-events.png"));

        var hall = w.Host.Push<GuildHallTabBarPage>(InjectedObjectID.GuildHallTabBarPage);
        hall.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage);
        w.Host.RunSeconds(1f);
        var news = w.Host.Find<GuildHallNewsPage>();
        shots.Add(Shot("guild-news-president.png"));
        // Last logins 8:20 and 21:40 the day before, seen at ten: told on the page's clock, not the machine's.
        string Status(string name) => w.Host.Find<GuildNewsMemberBar>(r => r.playerNameText!.Value == name).onlineStatusText!.Value;
        // From 8:20 to 10:00 is 1 hour 40 minutes and from 21:40 to 10:00 is 12 hours 20 minutes.
        // The page drops the minutes and says 1 and 12.
        Assert.Equal((Localization.Format("Hours_ago", 1), Localization.Format("Hours_ago", 12)), (Status("青嵐"), Status("赤焰")));
        news.OnClickManagerButton();
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-news-manage-bubble.png"));
        news.guildManageBubble!.OnClose();
        // Takes the first row that can be managed. The president's own row has no button and is
        // passed over.
        var row = w.Host.Find<GuildNewsMemberBar>(r => r.manageButton!.Node.ActiveSelf);
        row.manageButton!.Click();
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-news-member-bubble.png"));
        news.memberManageBubble!.OnClose();

        news.OnClickGuildIcon();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-change-icon.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        news.OnClickRenameButton();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-rename.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        news.OnClickEditAnnouncementButton();
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-announcement.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        news.OnClickGuildListButton();
        // The reply follows the tap that opens the list, because that is what sends the search.
        w.Host.Reply(UserGuildManager.SearchGuild, Listed(members));
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-list.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        // The same page for a basic member of the whole demo guild: no management, a quit button, the vice's row bubble-free.
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members: [.. Members(demo), GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.BASIC)]));
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-news-basic.png"));
        // Checked at the end, so a picture that is too small does not keep the later ones from
        // being drawn. The failing file's path is the message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_create_popup_with_enough_gems_shows_the_twelve_emblems()
    {
        var dir = SheetFolder.For("guild-screens");
        // No gem count is given, so the default applies, which covers the fee. That is the
        // counterpart to the picture taken with 120 gems.
        using var w = new GuildWorld(renderer: new PortraitWindow(window.Renderer));
        var create = w.Popup<GuildCreatePopup>(InjectedObjectID.GuildCreatePopup);
        create.Setup(w.Manager.GetCreateGuildCost(), () => { });
        w.Host.RunFrames(3);
        // Chooses the eighth cell through the selection stream, so the picture shows a choice
        // other than the first emblem.
        create.guildIconMenu!.selectingCell.OnNext(create.guildIconMenu.cells[7]);
        w.Host.RunFrames(2);
        var shot = w.Host.Screenshot(Path.Combine(dir, "guild-create-emblems.png"));
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
