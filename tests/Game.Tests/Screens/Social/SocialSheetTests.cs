/*
 * Draws the social screens with demo data in a real window and saves screenshots for people to
 * look at. World joins the shared renderer to a fresh social world filled from the demo tables and
 * profiles; each test then opens screens, supplies the server's answers itself and calls Shot
 * after letting the host run. Shot records each path in the static Shots list, and Pictures,
 * called last in a test, checks the size of those files and empties the list. The automatic check
 * is therefore coarse: it tells that something was drawn, while the look is judged by eye.
 */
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
    /// <summary>The demo world as the client sees it: the demo tables, the demo players' lite profiles, the own player <paramref name="profile"/> (the demo player by default).</summary>
    SocialWorld World(UserProfile? profile = null)
    {
        // The two templates are registered here because the friend test opens these popups by id.
        // The hero and gadget settings are loaded once the world exists, before any screen needs
        // them.
        var w = new SocialWorld(o =>
        {
            DemoWorld.Tables(o, "HeroSettings", "GadgetSetting", "UserLevelSetting");
            o.Template(InjectedObjectID.FriendInfoPopup, FriendInfoPopup.Build).Template(InjectedObjectID.FriendBlackListPopup, FriendBlackListPopup.Build);
        }, new PortraitWindow(window.Renderer), profile ?? DemoWorld.Profile<UserProfile>(SocialWorld.Own));
        w.Host.Settings<HeroSettingManager>();
        w.Host.Settings<GadgetSettingManager>();
        foreach (var id in DemoWorld.UserIds) w.Add(DemoWorld.Profile<UserProfileLite>(id));
        return w;
    }

    /// <summary>
    /// Static, so it outlives the test instance; a test must end with Pictures, or its paths stay
    /// in the list for the next check.
    /// </summary>
    static List<string> Shots = new();

    /// <summary>
    /// Takes the picture at once, so the caller must first run enough frames or seconds for the
    /// screen to settle. The path is recorded for the later size check.
    /// </summary>
    static string Shot(SocialWorld w, string dir, string name)
    {
        var path = w.Host.Screenshot(Path.Combine(dir, name));
        Shots.Add(path);
        return path;
    }

    /// <summary>
    /// Runs after the last shot, so the whole set is on disk for viewing even when one picture
    /// fails. A file must be larger than 10,000 bytes, and the failing path is the assertion's
    /// message.
    /// </summary>
    static void Pictures()
    {
        foreach (var shot in Shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
        Shots.Clear();
    }

    [GameWindowFact]
    public void The_profile_popups_draw()
    {
        var dir = SheetFolder.For("social-profile");
        // The demo player, and a new player that has neither named itself nor chosen a leader yet.
        var fresh = DemoWorld.Profile<UserProfile>("S1100006");
        (fresh.userId, fresh.name, fresh.leaderId) = (SocialWorld.Own, "", "");
        // The new player's profile takes the own player's id, so the world treats it as the player
        // at the screen, with an empty name and leader. Each pass gets its own world and its own
        // file names, so neither overwrites the other.
        foreach (var (name, profile) in new[] { ("named", DemoWorld.Profile<UserProfile>(SocialWorld.Own)), ("new", fresh) })
        {
            using var w = World(profile);
            var info = w.Host.ShowPopup<PlayerInfoPopup>(InjectedObjectID.PlayerInfoPopup);
            info.Setup();
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, $"profile-own-{name}.png");
            info.OnClickEditNameBtn();
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"profile-edit-name-{(name == "new" ? "free" : "300")}.png");
            // The name editor is closed and given time to go before the description editor opens,
            // otherwise both would be in the second picture.
            w.Host.Find<PlayerInfoEditNamePopup>().OnClose();
            w.Host.RunSeconds(0.6f);
            info.OnClickEditDescriptionBtn();
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"profile-edit-desc-{(name == "new" ? "free" : "300")}.png");
        }
        using (var w = World())
        {
            // Profiles and the friend record go in before the popup is set up. S1100004 is in
            // friendIds and S1100013 is not, so one popup set up twice gives the friend's view and
            // then the stranger's.
            w.Cache([.. w.Profiles.Values]);
            w.Host.Get<UserFriendManager>().OnEmitRecord(new FriendRecord { userId = SocialWorld.Own, friendIds = ["S1100004"] });
            var other = w.Host.ShowPopup<UserProfilePopup>(InjectedObjectID.UserProfilePopup);
            other.Setup("S1100004");
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, "profile-other-friend.png");
            other.Setup("S1100013");
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "profile-other-stranger.png");
            other.OnClose();
            w.Host.RunSeconds(0.6f);
            var formation = w.Host.ShowPopup<PlayerFormationInfoPopup>(InjectedObjectID.PlayerFormationInfoPopup);
            formation.Setup("查看", "挑戰");
            formation.SetupByOpponentDetail(Opponent("S1100004"));
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "profile-formation.png");
        }
        using (var w = World())
        {
            var heroes = w.Host.Get<UserHeroManager>();
            // Heroes and gadgets are put straight into their managers, with no request, before the
            // exchange popup opens and lists what the player owns. The dictionary is keyed by hero
            // id, so a repeated id would keep the last entry.
            foreach (var hero in DemoWorld.User<UserHero[]>(SocialWorld.Own, "heroes")) heroes.userHeroDic[hero.heroId!] = hero;
            w.Host.Get<GameAccountManager>().HandleGadgetUpdates(DemoWorld.User<UserGadget>(SocialWorld.Own, "gadget"));
            var exchange = w.Host.ShowPopup<PlayerInfoExchangePopup>(InjectedObjectID.PlayerInfoExchangePopup);
            exchange.Setup(PlayerInfoExchangePopup.TableTag.Icon);
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "exchange-icon.png");
            // Icon is missing from this list because Setup opened on it and its picture is already
            // taken.
            foreach (var tab in new[] { PlayerInfoExchangePopup.TableTag.Border, PlayerInfoExchangePopup.TableTag.PVP, PlayerInfoExchangePopup.TableTag.LeaderId })
            {
                // Setting the tab bar's current value switches the tab as a choice would. The
                // enum's number serves as the index, so the cells must stand in the order of
                // TableTag.
                exchange.tableTabBar!.curTabbar!.Value = exchange.tableTabBar.cells[(int)tab];
                w.Host.RunSeconds(0.3f);
                w.Host.RunFrames(2);
                Shot(w, dir, $"exchange-{tab.ToString().ToLowerInvariant()}.png");
            }
        }
        Pictures();
    }

    // A demo player's first team as the arena gives it.
    static OpponentDetail Opponent(string id)
    {
        var p = DemoWorld.Profile<UserProfileLite>(id);
        // ToDictionary throws on a repeated hero id, so a player's demo heroes must be distinct.
        var heroes = DemoWorld.User<UserHero[]>(id, "heroes").ToDictionary(h => h.heroId!);
        var team = DemoWorld.User<System.Text.Json.JsonElement>(id, "formations")[0].GetProperty("formationPosition");
        // The index i in the formation reads the position type back from the same team element.
        // That holds because nothing filters or reorders the positions on the way; a Where before
        // the last Select would pair heroes with the wrong places. A hero missing from the
        // player's own list gets null data.
        return new OpponentDetail
        {
            userId = id, name = p.name, level = p.level, power = (int)p.power, serverPrefix = p.serverPrefix, icon = p.icon, iconBorder = p.iconBorder, leaderId = p.leaderId,
            titleLevel = p.titleLevel,
            formation = [.. team.EnumerateArray().Select(f => f.GetProperty("heroId").GetString()!).Select((hero, i) => new OpponentFormation
            {
                heroId = hero, positionType = (FormationPositionType)team[i].GetProperty("positionType").GetInt32(), userHeroData = heroes.GetValueOrDefault(hero),
            })],
        };
    }

    // A board as the server ranks the demo world: by the value, ties by user id, the first row rank 1.
    static RankingData[] Board(Func<string, float> value) =>
        [.. DemoWorld.UserIds.Select(id => (id, v: value(id))).OrderByDescending(r => r.v).ThenBy(r => r.id, StringComparer.Ordinal)
            .Select((r, i) => new RankingData { userId = r.id, value = r.v, rank = i + 1 })];

    /// <summary>
    /// Indexed by board, in the same order as the popup's catalog and MainRankingPopup.Boards:
    /// level, power, number of heroes. A board added or moved there needs the same change here.
    /// </summary>
    static readonly Func<string, float>[] BoardValues =
    [
        id => DemoWorld.Profile<UserProfileLite>(id).level,
        id => DemoWorld.Profile<UserProfileLite>(id).power,
        id => DemoWorld.User<System.Text.Json.JsonElement[]>(id, "heroes").Length,
    ];

    [GameWindowFact]
    public void The_ranking_screens_draw()
    {
        var dir = SheetFolder.For("social-ranking");
        // Five users fill the page and three leave its last two cells empty, so both looks are
        // drawn.
        foreach (var count in new[] { 5, 3 })
        {
            using var w = World();
            var page = w.Host.Push<MainRankingPage>(InjectedObjectID.MainRankingPage);
            // Takes the strongest demo players by power, leaving out the own player. Likes then
            // run down from 9, so with five users the last shows 5.
            var top = Board(BoardValues[1]).Where(r => r.userId != SocialWorld.Own).Take(count).ToList();
            w.Host.Reply(UserRankingManager.GetTopUsersEvent, new RankingTopUsersResponse { users = [.. top.Select((r, i) => new RankingTopUser { userId = r.userId, likeCount = 9 - i })] });
            w.Host.RunUntil(() => page.topPlayerCells[count - 1].user != null, because: "the top players");
            w.Host.RunSeconds(0.5f);
            Shot(w, dir, $"ranking-page-{count}.png");
            // The boards do not depend on how many top players there are, so they are drawn in the
            // first pass alone. The world is still disposed on continue.
            if (count != 5) continue;
            page.OnClickRankingButton();
            w.Host.RunSeconds(0.6f);
            var popup = w.Host.Find<MainRankingPopup>();
            var entries = popup.catalogScrollview!.Children.Select(n => n.GetComponent<Game.Ui.Common.CatalogChildCell>()).OfType<Game.Ui.Common.CatalogChildCell>().ToList();
            // Guards the loop: each entry needs a function in BoardValues, and a missing one would
            // end in an index error.
            Assert.Equal(MainRankingPopup.CatalogEntries, entries.Count);
            for (var i = 0; i < entries.Count; i++)
            {
                // Picked as a player picks, so that the catalog's highlight moves with the board.
                w.Host.Click(entries[i].Node);
                w.Host.RunFrames(2);
                Assert.Equal((MainRankingPopup.MainRankingSubPage)i, popup.currPage);
                Assert.True(entries[i].selectGroup!.ActiveSelf);
                var rows = Board(BoardValues[i]);
                // The answer must carry the type of the board that is open, since an answer for
                // another board is dropped. First throws when the own player is not among the demo
                // users, so that id has to be in the demo data.
                w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse
                {
                    rankingType = MainRankingPopup.Boards[i].type, rankingList = rows, userRanking = rows.First(r => r.userId == SocialWorld.Own),
                });
                // Longer than the other waits, because the rows slide in after the answer.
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
            // One record feeds several pictures: three friends and one from another server group
            // for the list, one blocked player for the blacklist and one pending request. A friend
            // point is sent to one friend and received from another, so their rows differ.
            w.Host.Reply(GetFriendRecord, new FriendRecord
            {
                userId = SocialWorld.Own, friendIds = ["S1100002", "S1100005", "S1100003"], crossFriendIds = ["S1100016"], blackList = ["S1100008"], pendingList = ["S1100013"],
                FP_SendList = ["S1100002"], FP_ReceiveList = ["S1100005"], maxFriend = 30, friendPoint = 40, dailyFriendPoint = 10,
            });
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, "friends-list.png");
            var friends = w.Host.Find<FriendPage>();
            friends.OnTabClick(FriendPage.friendType.BlackList);
            w.Host.RunFrames(3);
            Shot(w, dir, "friends-blacklist.png");
            // Back to the friend tab first, because the order is changed on that list.
            // OnPowerOrder is called twice since each call moves the order on, and the second one
            // gives descending.
            friends.OnTabClick(FriendPage.friendType.Friend);
            w.Host.RunFrames(2);
            // Power descending: the order's arrow turned, inside its button.
            friends.OnPowerOrder();
            friends.OnPowerOrder();
            w.Host.RunFrames(3);
            Shot(w, dir, "friends-power-descending.png");

            // The two popups no screen opens, as an opener would show them.
            var info = w.Host.ShowPopup<FriendInfoPopup>(InjectedObjectID.FriendInfoPopup);
            info.Setup(w.Profiles["S1100002"], friends);
            w.Host.RunSeconds(0.3f);
            Shot(w, dir, "friends-info-popup.png");
            info.OnClose();
            w.Host.RunSeconds(0.6f);
            // Each variant is closed and given time to leave before the next opens, so the two do
            // not overlap in a picture.
            foreach (var black in new[] { true, false })
            {
                var blackList = w.Host.ShowPopup<FriendBlackListPopup>(InjectedObjectID.FriendBlackListPopup);
                blackList.Setup(black);
                w.Host.RunSeconds(0.3f);
                Shot(w, dir, black ? "friends-blacklist-popup-add.png" : "friends-blacklist-popup-remove.png");
                blackList.OnClose();
                w.Host.RunSeconds(0.6f);
            }

            // The suggestions are supplied before the tabs are visited, so the first tab drawn
            // already has players to show.
            w.Host.Reply(GetSuggestedFriend, new[] { w.Profiles["S1100013"], w.Profiles["S1100011"] });
            foreach (var tab in new[] { 1, 2 })
            {
                page.leftBar!.curTabbar!.Value = page.leftBar.cells[tab];
                w.Host.RunSeconds(0.4f);
                Shot(w, dir, $"friends-tab-{tab}.png");
            }
            // A search that finds a friend among others: the list says it is a search's, and offers no request to the friend.
            page.leftBar!.curTabbar!.Value = page.leftBar.cells[1];
            w.Host.RunSeconds(0.4f);
            // S1100002 is in friendIds and S1100013 is not, which gives the result list one row of
            // each kind.
            w.Host.Reply(SearchFriend, new[] { w.Profiles["S1100002"], w.Profiles["S1100013"] });
            w.Host.RunSeconds(0.4f);
            Shot(w, dir, "friends-search-result.png");
            // The first tab is chosen again because FriendPage, whose delete action comes next,
            // belongs to it.
            page.leftBar!.curTabbar!.Value = page.leftBar.cells[0];
            w.Host.RunSeconds(0.4f);
            w.Host.Find<FriendPage>().OnDeleteAllClick();
            w.Host.RunSeconds(0.6f);
            var delete = w.Host.Find<FriendDeletePopup>();
            // Pushes the second friend's checkbox through the subject that the group listens to,
            // so the picture shows a chosen row. At least two friends must be listed.
            delete.checkBox!.cellSubject.OnNext(delete.friendList[1].checkBoxCell!);
            w.Host.RunFrames(2);
            Shot(w, dir, "friends-delete-popup.png");
        }
        // Three worlds, one for each state, so the claimed flag and the empty box do not carry
        // over.
        foreach (var state in new[] { "rewards", "claimed", "empty" })
        {
            using var w = World();
            var page = w.Host.Push<MailMainPage>(InjectedObjectID.MailMainPage);
            var box = state == "empty" ? [] : DemoWorld.User<UserMail[]>(SocialWorld.Own, "mails");
            // Changes the first mail alone, leaving the others as the demo has them; the demo box
            // must not be empty for this state.
            if (state == "claimed") (box[0].claimed, box[0].isRead) = (true, true);
            // Creation times are moved with the server clock as reference before the answer is
            // sent, since the page reads them from that answer.
            foreach (var mail in box) mail.createTime = DemoWorld.AsOf(mail.createTime, Game.Core.GameTime.Instance.ServerTime);
            w.Host.Reply(UserMailManager.AllMail, new UserMailResponse { mailList = box });
            w.Host.RunSeconds(0.6f);
            Shot(w, dir, $"mail-{state}.png");
        }
        Pictures();
    }
}
