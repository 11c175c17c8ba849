/*
 * Plays one guild race from lobby to finish in a single test and saves a picture at each stage.
 * RaceWorld supplies the stage: the record and profiles come first, then race seconds received on
 * the fake wire, so the screens open on data that is already there. The steps share one world and
 * build on each other, so moving one changes the pictures after it. Shot saves a picture and
 * returns its path, CloseAll clears the popups between steps, and the collected paths are checked
 * at the end.
 */
using Game.Core.Installers;
using Game.Screens.GuildEvents.Race;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using static Game.Data.Guild.Events.GuildEventRaceManager;
using ActionType = Game.Screens.GuildEvents.Race.GuildEventRaceFrontUIActionPopup.ActionType;

namespace Game.Tests.Screens.GuildEvents.Race;

/// <summary>Pictures of the race screens in the shared real window: the lobby and its popups, the race mid-flight with each action popup.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildEventRaceSheetTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_race_screens_draw()
    {
        var dir = SheetFolder.For("guild-race");
        var shots = new List<string>();
        // The 5,000 gold lies below the 10,000 a cheer costs in RaceWorld's table, which is what
        // leaves the cheer popup short of gold.
        using var w = new RaceWorld(gold: 5_000, renderer: new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        void CloseAll()
        {
            w.Host.UIManager.CloseAllPopup();
            // Time has to pass here so that a closing popup is gone before the next picture.
            w.Host.RunSeconds(0.4f);
        }

        w.Record([RaceWorld.Own, "S2", "S3"], ["S4", "S5"]);
        // S3's name carries a colour tag, and g5's guild name below a bold one, so the pictures
        // show what markup in a name does to the screens.
        w.Profiles((RaceWorld.Own, "星辰旅人", 186_400), ("S2", "風行者", 182_000), ("S3", "<color=#f00>墨染青衣</color>", 95_500), ("S4", "赤焰", 38_200), ("S5", "青嵐", 41_000));
        var lobby = w.Host.Push<GuildEventRaceMainPage>(InjectedObjectID.GuildEventRaceMainPage);
        lobby.Setup();
        w.Host.RunFrames(3);
        shots.Add(Shot("race-lobby.png"));
        lobby.OnClickMemberList();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("race-member-list.png"));
        CloseAll();
        lobby.OnClickCheerButton();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("race-cheer-short-of-gold.png"));
        CloseAll();

        object Crew(params string[] ids) => ids.Select(id => RaceWorld.Member(id)).ToArray();
        // The lead moves g2 and g3 alone: with a lead of 60 the four stand at 1300, 1110, 960 and
        // 820.
        object[] Others(float lead) =>
        [
            RaceWorld.Ship("g2", 1240 + lead, 2, (object[])Crew("S21", "S22")), RaceWorld.Ship("g3", 1050 + lead, 3, (object[])Crew("S31")),
            RaceWorld.Ship("g4", 960, 4, (object[])Crew("S41")), RaceWorld.Ship("g5", 820, 5, (object[])Crew("S51")),
        ];
        var lite = w.Host.Get<Game.Net.UserProfileLiteManager>();
        foreach (var (id, name) in new[] { ("g2", "鐵血軍團"), ("g3", "晨光旅團"), ("g4", "龍吟閣"), ("g5", "<b>夜鷹</b>") })
            lite.guildDataLiteDictionary[id] = new Game.Net.GuildDataLite { guildId = id, guildName = name, guildIcon = 3 };
        w.Second(1, 1000, RaceWorld.Items(missiles: 12, boosts: 3, lasers: 0, shields: 1), 0, Others(0));
        var page = w.Host.Push<GuildEventRaceGamePage>(InjectedObjectID.GuildEventRaceGamePage);
        for (var t = 2; t <= 6; t++)
        {
            // g2 fires 4 missiles at the own ship in seconds 2 and 3, 8 in all, each time before
            // that second's ship data arrives.
            if (t <= 3) w.Host.Wire.Receive(UseItemTarget, new { guildId = "g2", targetGuildId = RaceWorld.OwnGuild, itemId = "AI1", amount = 4, itemEffectType = 0 });
            w.Second(t, 1000 + t * 12, RaceWorld.Items(missiles: 12, boosts: 3, lasers: 0, shields: 1), 0, Others(t * 10));
            // The own ship goes from 1024 to 1072 during the loop and stays under g3's 1090, so
            // its rank 3 agrees with the locations. A faster ship would need another rank here.
            w.Host.Wire.Receive(RankListData, new { rankList = new[] { RaceWorld.Ship("g2", 1280, 2, rank: 1), RaceWorld.Ship("g3", 1090, 3, rank: 2),
                RaceWorld.Ship(RaceWorld.OwnGuild, 1000 + t * 12, 1, rank: 3), RaceWorld.Ship("g4", 960, 4, rank: 4), RaceWorld.Ship("g5", 820, 5, rank: 5) } });
        }
        w.Host.RunSeconds(1.2f);
        object Use(string from, string to, string item) => new { data = new[] { new { item = new { guildId = from, targetGuildId = to, itemId = item, amount = 1 }, isTargetShieldsUp = false } } };
        w.Host.Wire.Receive(RaceUseItem, Use(RaceWorld.OwnGuild, RaceWorld.OwnGuild, "AI2"));
        w.Host.Wire.Receive(RaceUseItem, Use("g2", "g2", "AI4"));
        w.Host.Wire.Receive(RaceUseItem, Use("g3", "g4", "AI3"));
        // The boost, slow-down and shield last 10, 8 and 15 seconds in the item table, so 0.9
        // seconds falls within all three.
        w.Host.RunSeconds(0.9f);
        shots.Add(Shot("race-flight.png"));
        // Walking the enum gives a newly added action type its picture without a change here.
        foreach (var type in Enum.GetValues<ActionType>())
        {
            page.frontUI!.showActionPopup((int)type);
            w.Host.RunFrames(3);
            shots.Add(Shot($"race-action-{type.ToString().ToLowerInvariant()}.png"));
            page.frontUI.CloseActionPopup();
        }
        // At second 7 the hold still has 13 seconds to run, so the picture falls inside the
        // encounter.
        w.EncounterSecond(7, 1090, until: 20, damage: 68, Others(70));
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("race-boss-encounter.png"));
        page.OnClickSupportButton();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("race-cheer-from-race.png"));
        CloseAll();
        var ranking = w.Host.ShowPopup<GuildEventRaceRankingPopup>(InjectedObjectID.GuildEventRaceRankingPopup);
        w.Host.RunFrames(3);
        shots.Add(Shot("race-ranking-running.png"));
        CloseAll();
        w.Host.Wire.Receive(RaceShipFinish, new[] { new { guildId = "g2", duration = 512, rank = 1 } });
        w.Host.Wire.Receive(RaceShipEnd, new { });
        w.Host.RunFrames(1);
        w.Host.ShowPopup<GuildEventRaceRankingPopup>(InjectedObjectID.GuildEventRaceRankingPopup);
        w.Host.RunFrames(3);
        shots.Add(Shot("race-ranking-after.png"));
        // File size is the one thing asserted, so a wrong but well-filled picture passes and has
        // to be noticed by eye.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
