using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;

namespace Game.Tests.Screens.Guild;

/// <summary>Pictures of the guild screens in the shared real window: the lobby, the join flow, the popups, the news page by position.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildSheetTests(GameWindowFixture window)
{
    static readonly object[] Members =
    [
        GuildWorld.Member("m-vice", "S2", "風行者", GuildPositionType.VICE, power: 182_000, level: 42),
        GuildWorld.Member("m-elite", "S3", "墨染青衣", GuildPositionType.ELITE, power: 95_500, level: 35),
        GuildWorld.Member("m-b1", "S4", "<color=#f00>青嵐</color>", GuildPositionType.BASIC, power: 41_000, level: 28),
        GuildWorld.Member("m-b2", "S5", "赤焰", GuildPositionType.BASIC, power: 38_200, level: 27),
    ];

    static object[] Listed() =>
    [
        new { guildId = "a", guildName = "星辰之約", guildIcon = 2, hallLevel = 3, mightRule = 20000, members = Members },
        new { guildId = "b", guildName = "晨光旅團", guildIcon = 5, hallLevel = 2, mightRule = 0, members = Members.Take(2).ToArray() },
        new { guildId = "c", guildName = "龍吟閣", guildIcon = 9, hallLevel = 3, mightRule = 500_000, members = Members.Take(1).ToArray() },
    ];

    [GameWindowFact]
    public void The_guild_screens_draw()
    {
        var dir = SheetFolder.For("guild-screens");
        var shots = new List<string>();
        using var w = new GuildWorld(renderer: new PortraitWindow(window.Renderer), gems: 120);
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));

        var join = w.Popup<GuildJoinPopup>(InjectedObjectID.GuildJoinPopup);
        join.Setup();
        w.Host.Reply(UserGuildManager.SearchGuild, Listed());
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-join.png"));
        join.OnClickCreateButton();
        w.Host.RunSeconds(1f);
        shots.Add(Shot("guild-create-short-of-gems.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var result = w.Popup<GuildSearchResultPopup>(InjectedObjectID.GuildSearchResultPopup);
        result.Setup([]);
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-search-empty.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);
        var search = w.Popup<GuildSearchPopup>(InjectedObjectID.GuildSearchPopup);
        search.Setup(_ => { });
        shots.Add(Shot("guild-search.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var invites = w.Popup<GuildInvitePopup>(InjectedObjectID.GuildInvitePopup);
        w.Host.Reply(UserGuildManager.GetUserMemberData, new { member = Array.Empty<object>() });
        shots.Add(Shot("guild-invites-empty.png"));
        invites.Setup([new GuildMember { guildMemberId = "i1", memberStatus = GuildMemberStatus.WAITING_USER_ACCPET, guildData = new GuildData { guildName = "星辰之約", guildIcon = 2, hallLevel = 3 } },
            new GuildMember { guildMemberId = "i2", memberStatus = GuildMemberStatus.WAITING_USER_ACCPET, guildData = new GuildData { guildName = "龍吟閣", guildIcon = 9, hallLevel = 1 } }]);
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-invites.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        var detail = w.Popup<GuildDetailPopup>(InjectedObjectID.GuildDetailPopup);
        w.Join(GuildPositionType.PRESIDENT, Members);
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
        news.OnClickManagerButton();
        w.Host.RunFrames(2);
        shots.Add(Shot("guild-news-manage-bubble.png"));
        news.guildManageBubble!.OnClose();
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
        w.Host.Reply(UserGuildManager.SearchGuild, Listed());
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("guild-list.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.4f);

        // The same page for a basic member: no management, a quit button, the vice's row bubble-free.
        w.Host.Reply(UserGuildManager.GetGuildData, GuildWorld.Guild(members:
            [GuildWorld.Member("m-pres", "S6", "星月", GuildPositionType.PRESIDENT, power: 240_000, level: 50), .. Members, GuildWorld.Member("m-own", GuildWorld.Own, "星辰旅人", GuildPositionType.BASIC)]));
        w.Host.RunFrames(3);
        shots.Add(Shot("guild-news-basic.png"));
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_create_popup_with_enough_gems_shows_the_twelve_emblems()
    {
        var dir = SheetFolder.For("guild-screens");
        using var w = new GuildWorld(renderer: new PortraitWindow(window.Renderer));
        var create = w.Popup<GuildCreatePopup>(InjectedObjectID.GuildCreatePopup);
        create.Setup(w.Manager.GetCreateGuildCost(), () => { });
        w.Host.RunFrames(3);
        create.guildIconMenu!.selectingCell.OnNext(create.guildIconMenu.cells[7]);
        w.Host.RunFrames(2);
        var shot = w.Host.Screenshot(Path.Combine(dir, "guild-create-emblems.png"));
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
