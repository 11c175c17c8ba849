/*
 * Draws the clan tower and the maze through the shared window renderer and saves a picture of each
 * state. Each scene is set up from hand-made records, given time to settle, shot, and cleared of
 * popups before the next. The paths are gathered in one list, and only at the end is each file's
 * size checked. The tower and the two maze worlds use the renderer one after another, each
 * disposed before the next is built.
 */
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Modes.ClanTower;
using Game.Screens.Modes.Maze;
using Game.Tests.Screens.Modes.ClanTower;
using Game.Tests.Screens.Modes.Maze;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common;

namespace Game.Tests.Screens.Modes;

/// <summary>
/// Pictures of the clan tower's three groups and of the maze playing, cleared and with its popups, drawn in the
/// shared real window as a phone sees them. SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ClanTowerMazeSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("clan-maze-screens");

    [GameWindowFact]
    public void The_clan_tower_and_the_maze_draw()
    {
        var dir = Dir();
        var shots = new List<string>();
        // Returns the path of the saved picture, which goes into the list for the check at the
        // end.
        string Shot(ScreenHost host, string name) => host.Screenshot(Path.Combine(dir, name));

        // Passing a renderer makes the world use generated hero figures, so the trial picture has
        // a hero in it.
        var world = new ClanTowerWorld(new FakeClanTowerTeamEditor(), new PortraitWindow(window.Renderer));
        using (var host = world.Host)
        {
            // No free refreshes and two paid ones put the paid refresh and its cost in the trial
            // picture.
            world.Lobby(ClanTowerWorld.Record(cleared: 7, free: 0, paid: 2, hero: "1205"));
            var page = host.Push<ClanTowerPage>(InjectedObjectID.ClanTowerPage);
            page.Setup();
            host.RunSeconds(1f);
            shots.Add(Shot(host, "clantower-clan.png"));
            page.OnClickClanButton(Campsite.OLYMPUS);
            host.RunSeconds(1.5f);
            shots.Add(Shot(host, "clantower-stage.png"));
            page.OnClickChapterRewardButton();
            host.RunSeconds(0.5f);
            shots.Add(Shot(host, "clantower-stage-preview.png"));
            page.OnClickChapterRewardCloseButton();
            // The trial is opened from the clan group, so the preview is closed and the stage
            // group left first.
            page.BackToClan();
            page.OnClickDailyTrialButton();
            host.RunSeconds(1f);
            shots.Add(Shot(host, "clantower-trial.png"));
        }

        using (var w = new MazeWorld(renderer: new PortraitWindow(window.Renderer)))
        {
            // The two players among the opponents as the demo world has them.
            w.Cache(new UserProfileLite { userId = "S1100002", name = "星月", power = 86400, vipLevel = 3, guildInfo = new GuildInfoLite { guildName = "星辰之約" } });
            w.Cache(new UserProfileLite { userId = "S1100009", name = "青嵐", power = 4200, vipLevel = 0, guildInfo = new GuildInfoLite { guildName = "星辰之約" } });
            w.Run(level: 4, star: 7, r => r.rewardClaimedIndices = [3]);
            var page = w.Open();
            w.Host.RunSeconds(1f);
            shots.Add(Shot(w.Host, "maze-playing.png"));

            page.OnClickAuto();
            w.Host.RunSeconds(0.6f);
            shots.Add(Shot(w.Host, "maze-auto-settings.png"));
            // Popups are closed and given 0.6 seconds to go, so that none is still on screen in
            // the next picture. The same pair of steps follows each popup below.
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(0.6f);

            page.OnClickClearMazeShopPopup();
            w.Host.RunSeconds(0.6f);
            shots.Add(Shot(w.Host, "maze-shop.png"));
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(0.6f);

            w.Run(level: 4, star: 7, r => r.rewardClaimedIndices = [3]);
            // Two claimed bonuses, 10 on ATK and 8 on HP, give the buff popup something to list.
            w.Run(level: 4, star: 7, r => r.statBonusClaimed = [new StatModify { statType = StatType.ATK, value = 10, multiplier = 1 }, new StatModify { statType = StatType.HP, value = 8, multiplier = 1 }]);
            page.OnClickShowBuff();
            w.Host.RunSeconds(0.6f);
            shots.Add(Shot(w.Host, "maze-buffs.png"));
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(0.6f);

            page.OnClickShowRank();
            RankingData Row(string id, int rank, float value) => new() { userId = id, rank = rank, value = value };
            // The ranking rows carry only user ids, so the names have to be cached before the
            // reply arrives. S1100002 was cached at the start.
            w.Cache(new UserProfileLite { userId = "S1100003", name = "夜語", power = 52000 }, new UserProfileLite { userId = "S1100004", name = "晨光", power = 40000 },
                new UserProfileLite { userId = Home.HomeWorld.UserId, name = "星辰旅人", power = 186400 });
            // As the server answers: the list names its ranking, or it answers no request of the page's.
            w.Reply(UserRankingManager.GetRankListEvent, new RankingResponse
            {
                rankingType = RankingType.RankingMaze,
                rankingList = [Row("S1100002", 1, 2700), Row("S1100003", 2, 1900), Row("S1100004", 3, 1500), Row(Home.HomeWorld.UserId, 4, 700)],
                userRanking = Row(Home.HomeWorld.UserId, 4, 700),
            });
            // Waits for the popup itself, which depends on the reply, and then lets it settle for
            // a second.
            w.Host.RunUntil(() => w.Host.Exists(nameof(MazeRankingPopup)), because: "the ranking popup");
            w.Host.RunSeconds(1f);
            shots.Add(Shot(w.Host, "maze-ranking.png"));
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(0.6f);

            // A bonus offered: the choice over the page.
            w.Run(level: 5, star: 8, r => r.statBonusChoices = ["MB1", "MB2", "MB3"]);
            // The page is already open, so Setup runs again to take up the three choices just put
            // into the run.
            page.Setup(false);
            w.Host.RunSeconds(3f);
            shots.Add(Shot(w.Host, "maze-bonus-choice.png"));
        }

        // A fresh world, so nothing from the run above carries over. No button is pressed here:
        // opening the page on a cleared run brings up the treasure, and closing the popups
        // uncovers the cleared page for the last picture.
        using (var w = new MazeWorld(renderer: new PortraitWindow(window.Renderer)))
        {
            w.Run(level: 10, star: 15, r => r.rewardClaimedIndices = [3, 6]);
            w.Open();
            w.Host.RunSeconds(1f);
            shots.Add(Shot(w.Host, "maze-cleared-treasure.png"));
            w.Host.UIManager.CloseAllPopup();
            w.Host.RunSeconds(1f);
            shots.Add(Shot(w.Host, "maze-cleared.png"));
        }
        // Checked after all the shots, so one small file does not keep the others from being
        // saved. It is a floor of 10,000 bytes, not a comparison with a stored picture, and the
        // path is the failure message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
