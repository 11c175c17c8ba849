using Engine.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The guild between two clients on one local server: the president (S1100002) invites a guildless player (S1100013)
/// from the recruiting page; the invitee finds the invitation on his join popup and accepts it; the new member talks on
/// the guild channel at once, and a red pocket goes from the president to him. Kicked, he is told and taken home the
/// next time his guild screens ask; invited again, he leaves, and his guild channel goes with the guild.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GuildTwoPlayersEndToEndTests
{
    const string President = "S1100002", Newcomer = "S1100013";
    const string StarGuild = "665f0a1b2c3d4e5f6075a001", StarChannel = "Guild::" + StarGuild;

    [Fact]
    public async Task An_invited_player_joins_talks_gets_a_red_pocket_is_told_of_his_kick_and_leaves()
    {
        await using var server = await DevServer.StartAsync(user: President);
        using var two = new TwoPlayers(server, President, Newcomer);
        var (a, b) = (two.A, two.B);
        var (guildA, guildB) = (a.Game.Get<UserGuildManager>(), b.Game.Get<UserGuildManager>());
        var (chatA, chatB) = (a.Game.Get<ChatManager>(), b.Game.Get<ChatManager>());
        two.Until(() => guildA.IsActiveMember() && chatA.GetChannelId(ChatChannelType.Guild, null) == StarChannel, "the president's guild and its channel");

        // The president invites from the recruiting page, which offers no player whose guild is still locked; the row says the invitation went.
        two.Use(a);
        new ScreenOpener(a.Game.Services, a.Game.UIManager).OpenPage(InjectedObjectID.GuildRecruitMainPage,
            n => ScreenSetup.Call<GuildRecruitMainPage>(n, p => p.Setup(GuildRecruitMainPage.GuildRecruitSubPage.Recruit)));
        GuildRecruitBar? row = null;
        two.Until(() => (row = RecruitRows(a).FirstOrDefault(r => r.user?.userId == Newcomer)) != null && !a.Game.UIManager.Transitions.Busy, "the newcomer offered");
        Assert.DoesNotContain(RecruitRows(a), r => r.user?.userId == "S1100012"); // level 19, with no guild: the guild opens at 26
        two.Tap(a, row!.inviteButton!.Node);
        two.Until(() => TwoPlayers.Alerts(a).Contains("已發送邀請"), "the invitation's word");
        Assert.Equal(("已邀請", true), (row.inviteButton.buttonText!.Value, row.inviteButton.isDisabled));

        // The invitee opens the guild from home: the invitation is counted on the join popup, listed, and accepted.
        two.Use(b);
        ((MainPageBg)b.Game.UIManager.CurrentPage!).OnClickGuildButton();
        GuildJoinPopup? join = null;
        two.Until(() => (join = Find<GuildJoinPopup>(b)) is { inviteBadge.ActiveInHierarchy: true } && !b.Game.UIManager.Transitions.Busy, "the invitation counted");
        Assert.Equal("1", join!.inviteBadgeText!.Value);
        two.Tap(b, join.inviteButton!.Node);
        GuildInvitePopup? invites = null;
        two.Until(() => (invites = Find<GuildInvitePopup>(b)) != null && InviteBars(invites).Count == 1, "the invitation listed");
        Assert.Equal("星辰之約", InviteBars(invites!)[0].guildName!.Value);
        two.Tap(b, InviteBars(invites!)[0].acceptButton!.Node);
        two.Until(() => b.Game.UIManager.CurrentPage is GuildMainPage && guildB.IsActiveMember(), "the newcomer in the guild");

        // The new member's guild channel comes with the guild: his first message reaches the president.
        two.Until(() => chatB.GetChannelId(ChatChannelType.Guild, null) == StarChannel, "the newcomer's guild channel");
        var heardByA = new List<ChatRecord>();
        using var hearing = chatA.receiveMessage.Subscribe(heardByA.Add);
        two.Use(b);
        chatB.EmitChatSendMessage(ChatChannelType.Guild, "大家好", ChatMessageContentType.TEXT, "");
        two.Until(() => heardByA.Any(r => r.senderId == Newcomer && r.message == "大家好"), "the newcomer's message at the president");

        // The president's hall lists the newcomer as in the game: the server says who is connected.
        two.Use(a);
        a.Game.UIManager.OnMainPage();
        new ScreenOpener(a.Game.Services, a.Game.UIManager).OpenPage(InjectedObjectID.GuildHallTabBarPage,
            n => ScreenSetup.Call<GuildHallTabBarPage>(n, p => p.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage)));
        GuildNewsMemberBar? newcomerRow = null;
        two.Until(() => (newcomerRow = MemberRows(a).FirstOrDefault(r => r.playerNameText?.Value == "孤星")) != null, "the newcomer in the president's member list");
        Assert.Equal("線上", newcomerRow!.onlineStatusText!.Value);

        // A red pocket from the president reaches the newcomer, who claims a share.
        two.Use(a);
        guildA.EmitGetUserHaveRedPocket();
        two.Until(() => guildA.userRedPockets.CurrentValue != null, "the president's red pockets");
        guildA.EmitCreateAndUseRedPocket("RP3").Subscribe(_ => { });
        GuildRedPocket? pocket = null;
        two.Until(() => (pocket = guildB.guildRedPockets.CurrentValue?.FirstOrDefault(p => p.userId == President && p.netBalance == 300)) != null, "the pocket at the newcomer");
        var gems = await Gems(server, Newcomer);
        two.Use(b);
        var claimed = new List<GuildRedPocket>();
        guildB.EmitGetRedPocketReward(pocket!.guildRedPocketId!).Subscribe(claimed.Add);
        two.Until(() => claimed.Count == 1, "the newcomer's share");
        Assert.InRange(await Gems(server, Newcomer) - gems, 1, 300);

        // The president kicks him; the newcomer's next look at his guild tells him and takes him home.
        two.Use(a);
        var kicked = new List<bool>();
        guildA.EmitKickMember(guildB.currentMemberData.CurrentValue!.guildMemberId!).Subscribe(kicked.Add);
        two.Until(() => kicked.SequenceEqual([true]), "the kick");
        var entry = b.Game.UIManager.CurrentPage!.Node.Find("EntryGuildHall")!;
        two.Tap(b, entry);
        two.Until(() => b.Game.UIManager.CurrentPage is MainPageBg && TwoPlayers.Alerts(b).Contains("你已不是公會「星辰之約」的成員"), "the kicked member told at home");
        Assert.False(guildB.IsInGuild());
        // The hall closed while its member list slid in: the home page is not left blocked.
        two.Until(() => !b.Game.UIManager.Transitions.Busy, "the way home done");
        two.Frames(60);
        Assert.Equal(0, b.Game.UIManager.alphaBlockerCount);
        Assert.Equal("", chatB.GetChannelId(ChatChannelType.Guild, null));
        Assert.Empty(chatB.GetChannelData(ChatChannelType.Guild).chatRecords);

        // Invited again, he joins and then leaves by the hall's quit button: his guild channel goes with the guild.
        two.Use(a);
        var invited = new List<bool>();
        guildA.EmitInviteUser(Newcomer).Subscribe(invited.Add);
        two.Until(() => invited.SequenceEqual([true]), "the second invitation");
        two.Use(b);
        var invitation = WaitForInvitation(two, guildB);
        guildB.EmitAcceptInvite(invitation).Subscribe(_ => { });
        two.Until(() => guildB.IsActiveMember() && chatB.GetChannelId(ChatChannelType.Guild, null) == StarChannel, "the newcomer back with his channel");
        new ScreenOpener(b.Game.Services, b.Game.UIManager).OpenPage(InjectedObjectID.GuildHallTabBarPage,
            n => ScreenSetup.Call<GuildHallTabBarPage>(n, p => p.Setup(GuildHallTabBarPage.GuildHallPage.NewsPage)));
        two.Until(() => b.Game.UIManager.CurrentPage is GuildHallTabBarPage && !b.Game.UIManager.Transitions.Busy, "the hall");
        two.Frames(2); // the tab's first content goes at the end of its frame
        GuildHallNewsPage? news = null;
        two.Until(() => (news = Find<GuildHallNewsPage>(b)) is { quitButton.ActiveInHierarchy: true }, "the quit button");
        two.Tap(b, news!.quitButton!);
        CommonConfirmPopup? confirm = null;
        two.Until(() => (confirm = Find<CommonConfirmPopup>(b)) != null, "the leave's confirmation");
        confirm!.OnClickConfirmButton();
        two.Until(() => !guildB.IsInGuild() && b.Game.UIManager.CurrentPage is MainPageBg, "the newcomer out and home");
        Assert.Equal("", chatB.GetChannelId(ChatChannelType.Guild, null));
        Assert.DoesNotContain(Newcomer, (await server.GetWorldAsync()).GetProperty("guilds").EnumerateArray()
            .First(g => g.GetProperty("guildId").GetString() == StarGuild).GetProperty("members").EnumerateArray().Select(m => m.GetProperty("userId").GetString()));
    }

    static string WaitForInvitation(TwoPlayers two, UserGuildManager guild)
    {
        guild.CheckInvitations();
        two.Until(() => guild.guildInvitations.CurrentValue.Count == 1, "the new invitation");
        return guild.guildInvitations.CurrentValue[0].guildMemberId!;
    }

    static async Task<int> Gems(DevServer server, string user) =>
        (await server.GetWorldAsync()).GetProperty("users").GetProperty(user).GetProperty("profile").GetProperty("gems").GetInt32();

    static List<GuildRecruitBar> RecruitRows(EndToEndGame game) => Shown<GuildRecruitBar>(game).Where(r => r.user != null).ToList();

    static List<GuildInviteBar> InviteBars(GuildInvitePopup popup) =>
        popup.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildInviteBar>()).OfType<GuildInviteBar>().Where(b => b.data != null).ToList();

    static List<GuildNewsMemberBar> MemberRows(EndToEndGame game) => Shown<GuildNewsMemberBar>(game);

    static List<T> Shown<T>(EndToEndGame game) where T : Component =>
        game.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().Where(c => !c.IsDestroyed).ToList();

    static T? Find<T>(EndToEndGame game) where T : Component => Shown<T>(game).FirstOrDefault();
}
