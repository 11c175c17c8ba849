/*
 * Takes pictures of the contest and city war screens in a portrait window, for a person to look
 * at. Each test builds its own GuildWarWorld, joins, names the players and guilds, and then moves
 * through the screens by server messages and button handlers, saving a picture at each stop. Waits
 * between the steps let pages and popups finish moving, and popups are closed before the next
 * screen is taken. The assertions look at file size alone, so a wrong but full picture passes.
 */
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.GuildEvents.Contest;
using Game.Screens.GuildEvents.Occupied;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using W = Game.Tests.Screens.GuildEvents.GuildWarWorld;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>Pictures of the contest's and the city war's screens in the shared real window: lobbies, popups, maps with markers and the attack menu.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildEventWarSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// S9's name carries bold tags on purpose of show: the pictures reveal how the screens treat
    /// markup in a player's name. Powers run from five to six digits to try the width of the
    /// number.
    /// </summary>
    static readonly (string id, string name, long power)[] Players =
    [
        ("S2", "風行者", 182_000), ("S3", "墨染青衣", 95_500), ("S4", "星月", 240_000), ("S9", "<b>鐵壁</b>", 150_000), ("S10", "赤焰", 88_000), ("S11", "龍吟", 120_000),
    ];

    /// <summary>
    /// Runs after Join and before the screens open, so that names are known when markers and lists
    /// are built. The own player is not in the table.
    /// </summary>
    static void Names(W w)
    {
        w.Profiles(Players);
        w.GuildNames((W.OwnGuild, "星辰之約"), (W.Rival, "鐵血軍團"), ("g3", "晨光旅團"));
    }

    [GameWindowFact]
    public void The_contest_screens_draw()
    {
        var dir = SheetFolder.For("guild-event-war");
        var shots = new List<string>();
        using var w = new W(new PortraitWindow(window.Renderer));
        // Returns the path written, which is collected so that the files are checked together at
        // the end.
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        w.Join();
        Names(w);
        w.ContestRecord();
        w.At(W.Start.AddMinutes(12));
        // The lobby is opened before the stage states arrive, so the picture also depends on its
        // taking in an update while open.
        var lobby = w.Host.Push<GuildEventContestMainPage>(InjectedObjectID.GuildEventContestMainPage);
        // Six stages with differing states, of which boss1 also carries an auction value and boss2
        // a damage value. The second list gives guild damage by region: on boss1 the own guild
        // leads area8 with 72.5 against 40, while g3 has the full 100 in area6.
        w.ContestState([W.Stage("boss1", 2, auction: 1.25f), W.Stage("boss2", 2, damage: 1.5f), W.Stage("boss3", 4), W.Stage("boss4", 2), W.Stage("boss5", 5), W.Stage("boss6", 3)],
        [
            new { stageName = "boss1", region = "area8", guildId = W.OwnGuild, damage = 72.5f }, new { stageName = "boss1", region = "area8", guildId = W.Rival, damage = 40f },
            new { stageName = "boss1", region = "area6", guildId = "g3", damage = 100f }, new { stageName = "boss3", region = "area8", guildId = W.Rival, damage = 100f },
        ]);
        w.Host.RunSeconds(1.2f);
        shots.Add(Shot("contest-lobby.png"));

        lobby.OnClickGuildEventContestRewardDetailPopup();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("contest-reward-popup.png"));
        // Half a second for the popup to go, or it would still lie over the stage in the next
        // picture.
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);

        // No page is pushed for the stage. Entering it while the lobby is open brings up the game
        // page, which is fetched below with Find. Three guilds meet in area6, so the attack menu
        // and the damage ranking both have something to list.
        w.EnterStage("boss1", [W.Player(W.Own, "area6", points: 36), W.Player("S2", "area6"), W.Player("S3", "area4"), W.Player("S9", "area6", guild: W.Rival, troops: 7),
            W.Player("S10", "area6", guild: "g3", troops: 4), W.Player("S11", "area1", guild: W.Rival), W.Player("S4", "area0")], fakeHealth: 62.5f, realHealth: 100,
            rankings: [new { stageName = "boss1", region = "area6", guildId = W.OwnGuild, damage = 21.5f }, new { stageName = "boss1", region = "area6", guildId = "g3", damage = 12f },
                new { stageName = "boss1", region = "area6", guildId = W.Rival, damage = 4f }]);
        w.Host.RunSeconds(1.5f);
        var stage = w.Host.Find<GuildEventContestGamePage>();
        shots.Add(Shot("contest-stage.png"));
        // The first click turns on the choice of a gathering place, and the second, after the
        // picture, turns it off again so that the alerts are taken on the plain stage.
        stage.OnClickSetGatherBtn();
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("contest-stage-choose-gather.png"));
        stage.OnClickSetGatherBtn();
        // The own player beats S9 and reaches three wins in a row. The fight's result and the
        // streak come as two messages, and half a second later the alerts they raise should still
        // be up.
        w.Host.Reply("GuildContestEventSystem:ChallengePlayer", new
        {
            eventRecordId = "c1", stageName = "boss1", region = "area6", challengerUserId = W.Own, targetUserId = "S9", winnerUserId = W.Own, loserUserId = "S9",
            challenger = new { consecutiveWinCount = 3, troopPoints = 9, points = 39, winCount = 3 }, target = new { consecutiveWinCount = 0, troopPoints = 5, points = 1, winCount = 0 },
        });
        w.Host.Reply("GuildContestEventSystem:PlayerConsecutiveWin", new { eventRecordId = "c1", stageName = "boss1", userId = W.Own, consecutiveWinCount = 3 });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("contest-stage-alerts.png"));

        stage.OnClickBattlefieldStatusPopup();
        w.Host.RunSeconds(0.6f);
        shots.Add(Shot("contest-battlefield-status.png"));
        // A PNG of an empty window packs very small, so the floor of 10,000 bytes catches a screen
        // that drew nothing. The path is the failure message and names the picture.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_city_war_screens_draw()
    {
        var dir = SheetFolder.For("guild-event-war");
        var shots = new List<string>();
        using var w = new W(new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        w.Join();
        Names(w);
        // Pushed before the record and the states, as in play, where the answers reach a page
        // already open.
        var main = w.Host.Push<GuildEventOccupiedMainPage>(InjectedObjectID.GuildEventOccupiedMainPage);
        w.CityRecord();
        // Ten cities, with held, contested and free ones among them. Small Camp 2 is the own
        // guild's, and its cell is the one clicked below.
        w.CityStates(W.CityDeclare("Small Camp 1", 0, W.Rival, W.OwnGuild, "g3"), W.CityDeclare("Small Camp 2", 0, W.OwnGuild), W.CityDeclare("Small Camp 3", 0, "g3"),
            W.CityDeclare("Small Camp 4", 0), W.CityDeclare("Small Camp 5", 0), W.CityDeclare("Small Camp 6", 0), W.CityDeclare("Middle Camp 1", 0, W.Rival),
            W.CityDeclare("Middle Camp 2", 0), W.CityDeclare("Middle Camp 3", 0), W.CityDeclare("Ultimate Camp", 0, "g3", W.Rival));
        w.Host.RunSeconds(1.2f);
        shots.Add(Shot("war-cities.png"));
        main.countryPrefabs[1].OnClickButton();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("war-point-info.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);

        w.At(W.Start.AddMinutes(15));
        // Stands for the server's answer to entering. With the main page open the game page comes
        // up by itself, so it is found below and not pushed.
        w.Host.Reply(GuildEventOccupiedGameManager.EnterCity, new { userId = "", cityName = "Small Camp 1", eventRecordId = "o1", region = "area0", guildId = W.OwnGuild, troopPoints = 10 });
        // The own player is at a door worn down to 45 while the second is whole. A rival stands in
        // area12, and three guild members have points for the ranking.
        w.EnterCity("Small Camp 1", [W.Player(W.Own, "area5", points: 18, wins: 2), W.Player("S2", "area5", points: 24, wins: 4), W.Player("S3", "area2", points: 9),
            W.Player("S9", "area5", guild: W.Rival, troops: 6), W.Player("S10", "area12", guild: W.Rival), W.Player("S11", "area7", guild: W.Rival)], door1: 45, door2: 100);
        w.Host.RunSeconds(1.5f);
        var city = w.Host.Find<GuildEventOccupiedGamePage>();
        shots.Add(Shot("war-city-1.png"));
        city.OnClickRankingButton();
        w.Host.RunSeconds(0.6f);
        shots.Add(Shot("war-ranking.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);
        // The picture must be taken soon, because the banner hides itself again after a few
        // seconds.
        w.Host.Reply("GuildOccupiedEventSystem:PillarDestroyed", new { eventRecordId = "o1", cityName = "Small Camp 1", region = "area12", occupiedBy = W.Rival, occupiedRequiredEndTime = w.Now.AddMinutes(3) });
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("war-core-banner.png"));
        // Calls the page's own method directly, which spares moving the clock to the end of the
        // event and sending the closing messages.
        city._ShowEndPopup();
        w.Host.RunSeconds(0.6f);
        shots.Add(Shot("war-end-popup.png"));
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_ultimate_camp_and_the_event_page_draw()
    {
        var dir = SheetFolder.For("guild-event-war");
        using var w = new W(new PortraitWindow(window.Renderer));
        w.Join();
        Names(w);
        w.CityRecord();
        w.At(W.Start.AddMinutes(15));
        w.Host.Reply(GuildEventOccupiedGameManager.EnterCity, new { userId = "", cityName = "Ultimate Camp", eventRecordId = "o1", region = "area0", guildId = W.OwnGuild, troopPoints = 10 });
        // Here no city map was opened first, so the test pushes the game page and calls Setup
        // itself.
        var page = w.Host.Push<GuildEventOccupiedGamePage>(InjectedObjectID.GuildEventOccupiedGamePage);
        page.Setup();
        // The own player is missing from the list, as befits a spectator. Entering a different
        // city also brings up the other map.
        w.EnterCity("Ultimate Camp", [W.Player("S9", "area4", guild: W.Rival), W.Player("S10", "area12", guild: W.Rival), W.Player("S2", "area2")], spectator: true);
        w.Host.RunSeconds(1.5f);
        var map2 = w.Host.Screenshot(Path.Combine(dir, "war-city-2-spectator.png"));
        // Lies over the city page, whose picture has already been taken, so nothing needs to be
        // closed in between.
        var ev = w.Host.Push<GuildEventOccupiedEventPage>(InjectedObjectID.GuildEventOccupiedEventPage);
        w.Host.RunSeconds(1.5f);
        var evShot = w.Host.Screenshot(Path.Combine(dir, "war-event-page.png"));
        Assert.True(new FileInfo(map2).Length > 10_000);
        Assert.True(new FileInfo(evShot).Length > 10_000);
    }
}
