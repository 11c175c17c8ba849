/*
 * Checks that the kept pictures, which spare a page from drawing its parts anew, change nothing on
 * screen. Both tests fill a page through a GuildWarWorld on the real window, let it settle, stop
 * the time and take the same moment twice, drawn directly and from kept pictures. They also ask
 * the Ui whether certain nodes really came from a picture, since two equal frames would prove
 * nothing if no picture had been used.
 */
using Engine.Ui;
using Game.Core.Installers;
using Game.Screens.GuildEvents.Contest;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using W = Game.Tests.Screens.GuildEvents.GuildWarWorld;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The contest stage's and the city's kept pictures (name plates, nodes, the frame's panels, the attack menu, the gather line, the core's strip) in a real window: each page looks as it does drawn directly.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class GuildEventPictureTests(GameWindowFixture window)
{
    [GameWindowFact]
    public void The_stage_from_its_kept_pictures_looks_as_drawn_directly()
    {
        // The repository's own text table is used, so labels have their real lengths. Being
        // declared before the world, it is disposed after it.
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "content", "Native", "Assets", "Localization.csv")));
        using var w = new W(window.Renderer);
        w.Join();
        w.Profiles(("S2", "風行者", 182_000), ("S3", "墨染青衣", 95_500), ("S9", "鐵壁", 150_000), ("S10", "赤焰", 88_000));
        w.GuildNames((W.OwnGuild, "星辰之約"), (W.Rival, "鐵血軍團"), ("g3", "晨光旅團"));
        w.ContestRecord();
        w.At(W.Start.AddMinutes(12));
        var page = w.Host.Push<GuildEventContestGamePage>(InjectedObjectID.GuildEventContestGamePage);
        w.Host.RunFrames(2);
        // Four players share area6, so their plates crowd round the own node, and S3 stands apart
        // in area4.
        w.EnterStage("boss1", [W.Player(W.Own, "area6", points: 36), W.Player("S2", "area6"), W.Player("S3", "area4"), W.Player("S9", "area6", guild: W.Rival, troops: 7),
            W.Player("S10", "area6", guild: "g3", troops: 4)], fakeHealth: 62.5f,
            rankings: [new { stageName = "boss1", region = "area6", guildId = W.OwnGuild, damage = 21.5f }, new { stageName = "boss1", region = "area6", guildId = "g3", damage = 12f }]);
        page.Setup();
        w.Host.RunSeconds(1.5f);
        w.Host.Loop.Time.TimeScale = 0; // the figures hold still
        var (direct, kept) = KeptPictures.Frames(w.Host);
        // Those in view (the four on the own node, the node itself) were shown from pictures: their own, or the frame's layers'.
        var ui = w.Host.Ui;
        // Leaves four plates to check: the own one and those of S2, S9 and S10. S3 is dropped
        // because it stands outside the view, where no picture need be drawn.
        var plates = page.otherPlayerObjs.Prepend(page.userPlayerObj!).Where(m => m.userId != "S3").Select(m => m.plate!).ToList();
        Assert.All(plates, p => Assert.True(ui.DrawnFromPicture(p), "a name plate not kept"));
        Assert.True(ui.DrawnFromPicture(page.NodeOf("area6")!.Node), "the own node not kept");
        Assert.True(ui.DrawnFromPicture(page.attackMenu!.Node), "the attack menu not kept");
        Assert.True(ui.DrawnFromPicture(page.gatherGroup!), "the gather line not kept");
        KeptPictures.AssertSame(direct, kept);
    }

    [GameWindowFact]
    public void The_city_from_its_kept_pictures_looks_as_drawn_directly()
    {
        using var texts = new LocalizationScope(File.ReadAllText(Path.Combine(Game.Tests.EndToEnd.DevServer.FindRepositoryRoot(), "content", "Native", "Assets", "Localization.csv")));
        using var w = new W(window.Renderer);
        w.Join();
        w.Profiles(("S2", "風行者", 182_000), ("S9", "鐵壁", 150_000), ("S11", "龍吟", 120_000));
        w.GuildNames((W.OwnGuild, "星辰之約"), (W.Rival, "鐵血軍團"));
        w.CityRecord();
        w.At(W.Start.AddMinutes(12));
        // Sent before the page is pushed, so that the city is entered by the time Setup runs. The
        // players follow afterwards.
        w.Host.Reply(Game.Data.Guild.Events.GuildEventOccupiedGameManager.EnterCity,
            new { userId = "", cityName = "Small Camp 1", eventRecordId = "o1", region = "area0", guildId = W.OwnGuild, troopPoints = 10 });
        var page = w.Host.Push<Game.Screens.GuildEvents.Occupied.GuildEventOccupiedGamePage>(InjectedObjectID.GuildEventOccupiedGamePage);
        page.Setup();
        w.Host.RunFrames(2);
        // One door is damaged to 45, so its bar is partly filled, and three players meet at it.
        w.EnterCity("Small Camp 1", [W.Player(W.Own, "area5"), W.Player("S2", "area5"), W.Player("S9", "area5", guild: W.Rival), W.Player("S11", "area2", guild: W.Rival)], door1: 45);
        w.Host.RunSeconds(1.5f);
        // Both frames must show the same instant, or a moving figure would count as a difference.
        w.Host.Loop.Time.TimeScale = 0;
        var (direct, kept) = KeptPictures.Frames(w.Host);
        // The strip is looked up below this page by its node name, so renaming that node breaks
        // the lookup.
        Assert.True(w.Host.Ui.DrawnFromPicture(w.Host.Find("DamageRankingGroup", page.Node)), "the core's strip not kept");
        KeptPictures.AssertSame(direct, kept);
    }
}
