using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Social.Friends;
using Game.Screens.Social.Mail;
using Game.Screens.Social.Profile;
using Game.Screens.Social.Ranking;
using Game.Settings;
using Game.Tests.Screens.Home;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;
using static Game.Data.Guild.UserFriendManager;

namespace Game.Tests.Screens.Social;

/// <summary>Pictures of the profile, ranking, friend and mail screens in the shared real window.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class SocialSheetTests(GameWindowFixture window)
{
    const string Heroes = """
        [{"heroId":"1207","active":true},{"heroId":"1101","active":true},{"heroId":"1202","active":true},{"heroId":"1203","active":true},{"heroId":"1305","active":true},{"heroId":"1401","active":true}]
        """;

    SocialWorld World(UserProfile? profile = null)
    {
        var w = new SocialWorld(o =>
        {
            o.SettingsFiles["/ConfigData/HeroSettings.json"] = Heroes;
            o.SettingsFiles["/ConfigData/GadgetSetting.json"] = """[{"id":"1","tag":0},{"id":"2","tag":0},{"id":"3","tag":0},{"id":"5","tag":1},{"id":"6","tag":1}]""";
        }, new PortraitWindow(window.Renderer), profile);
        w.Host.Settings<HeroSettingManager>();
        w.Host.Settings<GadgetSettingManager>();
        w.Player("S1100004", "雷霆戰神", 480_000, "星辰之約", 45);
        w.Player("S1100005", "月影", 320_000, null, 38);
        w.Player("S1100006", "<b>夜行者</b>", 260_000, "龍吟閣", 33);
        w.Player("S1100007", "遠方來客", 150_000, null, 28);
        w.Player("S1100008", "黑名單玩家", 90_000, null, 20);
        w.Player("S1100003", "新手冒險者", 40_000, null, 12);
        w.Player("S1100013", "孤星", 210_000, null, 30);
        return w;
    }

    static List<string> Shots = new();

    static string Shot(SocialWorld w, string dir, string name)
    {
        var path = w.Host.Screenshot(Path.Combine(dir, name));
        Shots.Add(path);
        return path;
    }

    static void Pictures()
    {
        foreach (var shot in Shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
        Shots.Clear();
    }

    [GameWindowFact]
    public void The_profile_popups_draw()
    {
        var dir = SheetFolder.For("social-profile");
        foreach (var (name, profile) in new[] { ("named", HomeWorld.Player(20, 6, 2)), ("new", HomeWorld.Player(1, 0, 0, name: "")) })
        {
            if (name == "named") (profile.description, profile.leaderId) = ("每天上線，歡迎一起組隊打首領！", "1202");
            using var w = World(profile);
            var info = w.Host.ShowPopup<PlayerInfoPopup>(InjectedObjectID.PlayerInfoPopup);
            info.Setup();
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, $"profile-own-{name}.png");
            info.OnClickEditNameBtn();
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"profile-edit-name-{(name == "new" ? "free" : "300")}.png");
            w.Host.UIManager.ClosePopup();
            w.Host.RunSeconds(0.6f);
            info.OnClickEditDescriptionBtn();
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"profile-edit-desc-{(name == "new" ? "free" : "300")}.png");
        }
        using (var w = World())
        {
            w.Cache([.. w.Profiles.Values]);
            w.Host.Get<UserFriendManager>().OnEmitRecord(new FriendRecord { userId = SocialWorld.Own, friendIds = ["S1100004"] });
            var other = w.Host.ShowPopup<UserProfilePopup>(InjectedObjectID.UserProfilePopup);
            other.Setup("S1100004");
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, "profile-other-friend.png");
            other.Setup("S1100013");
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "profile-other-stranger.png");
            w.Host.UIManager.ClosePopup();
            w.Host.RunSeconds(0.6f);
            var formation = w.Host.ShowPopup<PlayerFormationInfoPopup>(InjectedObjectID.PlayerFormationInfoPopup);
            formation.Setup("查看", "挑戰");
            formation.SetupByOpponentDetail(new OpponentDetail
            {
                name = "雷霆戰神", level = 45, power = 480_000, serverPrefix = "S1", icon = 1305, leaderId = "1305", titleLevel = 3,
                formation = [.. new[] { ("1202", FormationPositionType.FRONT_LEFT), ("1305", FormationPositionType.FRONT_CENTRE), ("1101", FormationPositionType.BACK_LEFT), ("1401", FormationPositionType.BACK_RIGHT) }
                    .Select(h => new OpponentFormation { heroId = h.Item1, positionType = h.Item2, userHeroData = new UserHero { heroId = h.Item1, star = 5, rarity = HeroRarity.SSR } })],
            });
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "profile-formation.png");
        }
        using (var w = World())
        {
            var heroes = w.Host.Get<UserHeroManager>();
            foreach (var id in new[] { "1101", "1202", "1305" }) heroes.userHeroDic[id] = new UserHero { heroId = id, star = 3 };
            w.Host.Get<GameAccountManager>().HandleGadgetUpdates(new UserGadget { border = ["1", "2", "5"] });
            var exchange = w.Host.ShowPopup<PlayerInfoExchangePopup>(InjectedObjectID.PlayerInfoExchangePopup);
            exchange.Setup(PlayerInfoExchangePopup.TableTag.Icon);
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "exchange-icon.png");
            foreach (var tab in new[] { PlayerInfoExchangePopup.TableTag.Border, PlayerInfoExchangePopup.TableTag.PVP, PlayerInfoExchangePopup.TableTag.LeaderId })
            {
                exchange.tableTabBar!.curTabbar!.Value = exchange.tableTabBar.cells[(int)tab];
                w.Host.RunSeconds(0.3f);
                if (tab == PlayerInfoExchangePopup.TableTag.Border) exchange.UpdateContent((int)tab, 3); // not owned
                w.Host.RunFrames(2);
                Shot(w, dir, $"exchange-{tab.ToString().ToLowerInvariant()}.png");
            }
        }
        Pictures();
    }

    [GameWindowFact]
    public void The_ranking_screens_draw()
    {
        var dir = SheetFolder.For("social-ranking");
        foreach (var count in new[] { 5, 3 })
        {
            using var w = World();
            var page = w.Host.Push<MainRankingPage>(InjectedObjectID.MainRankingPage);
            var ids = new[] { "S1100004", "S1100005", "S1100006", "S1100007", "S1100013" }.Take(count);
            w.Host.Reply(UserRankingManager.GetTopUsersEvent, new RankingTopUsersResponse { users = [.. ids.Select((id, i) => new RankingTopUser { userId = id, likeCount = 9 - i })] });
            w.Host.RunUntil(() => page.topPlayerCells[count - 1].user != null, because: "the top players");
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, $"ranking-page-{count}.png");
            if (count != 5) continue;
            page.OnClickRankingButton();
            w.Host.RunSeconds(0.6f);
            var popup = w.Host.Find<MainRankingPopup>();
            var entries = popup.catalogScrollview!.Children.Select(n => n.GetComponent<Game.Ui.Common.CatalogChildCell>()).Where(c => c != null).ToList();
            for (var i = 0; i < entries.Count; i++)
            {
                popup.OnClickCatalogCell(entries[i]!);
                var rows = w.Profiles.Keys.Select((id, n) => new RankingData { userId = id, value = i == 1 ? 12_000_000 - n * 1_500_000 : 60 - n * 4 }).ToArray();
                w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse { rankingType = MainRankingPopup.Boards[i].type, rankingList = rows, userRanking = new RankingData { userId = SocialWorld.Own, value = 20 } });
                w.Host.RunSeconds(1.2f);
                Shot(w, dir, $"ranking-board-{i}.png");
            }
        }
        Pictures();
    }

    [GameWindowFact]
    public void The_friend_and_mail_screens_draw()
    {
        var dir = SheetFolder.For("social-friends-mail");
        using (var w = World())
        {
            var page = w.Host.Push<FriendMainPage>(InjectedObjectID.FriendMainPage);
            w.Host.Reply(GetFriendRecord, new FriendRecord
            {
                userId = SocialWorld.Own, friendIds = ["S1100004", "S1100005", "S1100006"], crossFriendIds = ["S1100007"], blackList = ["S1100008"], pendingList = ["S1100003"],
                FP_SendList = ["S1100004"], FP_ReceiveList = ["S1100005"], maxFriend = 30, friendPoint = 40, dailyFriendPoint = 10,
            });
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, "friends-list.png");
            w.Host.Find<FriendPage>().OnTabClick(FriendPage.friendType.BlackList);
            w.Host.RunFrames(3);
            Shot(w, dir, "friends-blacklist.png");
            w.Host.Reply(GetSuggestedFriend, new[] { w.Profiles["S1100013"], w.Profiles["S1100003"] });
            foreach (var tab in new[] { 1, 2 })
            {
                page.leftBar!.curTabbar!.Value = page.leftBar.cells[tab];
                w.Host.RunSeconds(0.4f);
                Shot(w, dir, $"friends-tab-{tab}.png");
            }
            page.leftBar!.curTabbar!.Value = page.leftBar.cells[0];
            w.Host.RunSeconds(0.4f);
            w.Host.Find<FriendPage>().OnDeleteAllClick();
            w.Host.RunSeconds(0.6f);
            var delete = w.Host.Find<FriendDeletePopup>();
            delete.checkBox!.cellSubject.OnNext(delete.friendList[1].checkBoxCell!);
            w.Host.RunFrames(2);
            Shot(w, dir, "friends-delete-popup.png");
        }
        foreach (var state in new[] { "rewards", "claimed", "empty" })
        {
            using var w = World();
            var page = w.Host.Push<MailMainPage>(InjectedObjectID.MailMainPage);
            UserMail Mail(string id, MailType type, string title, string content, int day, bool rewards, bool claimed = false, bool read = false) => new()
            {
                mailId = id, mailType = type, mailTitle = title, mailContent = content, createTime = new DateTime(2025, 3, day, 9, 0, 0, DateTimeKind.Utc),
                expireTime = new DateTime(2025, 4, day, 9, 0, 0, DateTimeKind.Utc), isRead = read, claimed = claimed,
                rewardList = rewards ? [new RewardData(AssetType.GEM, "0", 100), new RewardData(AssetType.GOLD, "0", 20000)] : [],
            };
            UserMail[] box = state == "empty" ? [] :
            [
                Mail("m1", MailType.SYSTEM, "開服禮包", "感謝您的支持，請收下開服禮物。祝您在冒險中一切順利！", 1, true, state == "claimed", state == "claimed"),
                Mail("m2", MailType.GUILD, "公會通知", "星辰之約本週活躍度名列前茅。", 2, false, read: true),
                Mail("m3", MailType.ANNOUNCEMENT, "維護公告", "伺服器已完成例行維護。", 3, false),
            ];
            w.Host.Reply(UserMailManager.AllMail, new UserMailResponse { mailList = box });
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"mail-{state}.png");
        }
        Pictures();
    }
}
