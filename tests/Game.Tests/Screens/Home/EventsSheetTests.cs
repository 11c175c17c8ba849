using Game.Core.Installers;
using Game.Data.Economy;
using Game.Net.Records;
using Game.Screens.Home.Welfare;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;

namespace Game.Tests.Screens.Home;

/// <summary>
/// Pictures of the bonus-event and quest screens drawn in the shared real window, as a phone sees them.
/// EVENTS_SCREENS_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class EventsSheetTests(GameWindowFixture window)
{
    static string Dir()
    {
        var keep = Environment.GetEnvironmentVariable("EVENTS_SCREENS_DIR");
        var dir = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("events-screens-").FullName : keep;
        Directory.CreateDirectory(dir);
        return dir;
    }

    readonly List<string> _shots = new();
    string _dir = "";

    void Shot(ScreenHost host, string name) => _shots.Add(host.Screenshot(Path.Combine(_dir, name)));

    EventsWorld World(string now = EventsWorld.Now, int level = 45) => new(now, level);

    [GameWindowFact]
    public void The_welfare_screens_draw()
    {
        _dir = Dir();
        using (var world = World("2025-03-09T10:00:00Z"))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            world.Reply(LocalArenaManager.ThreeDayArenaGetRecordEvent, new ThreeDayArenaRecord
            {
                eventRecord = new EventRecord { startTime = EventsWorld.T("2025-03-08T00:00:00Z"), endTime = EventsWorld.T("2025-03-10T21:00:00Z") },
            });
            world.Reply(UserSkinEventManager.GetUserData, new SkinEventResponse { userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T10:00:00Z") } });
            var page = host.Push<WelfarePage>(InjectedObjectID.WelfarePage);
            page.Setup(WelfarePageType.TimeLimit);
            host.RunSeconds(0.5f);
            Shot(host, "welfare-time-limit.png");
            page.Setup(WelfarePageType.Weekly);
            host.RunSeconds(0.5f);
            Shot(host, "welfare-weekly.png");
            page.Setup(WelfarePageType.Special);
            host.RunSeconds(0.5f);
            Shot(host, "welfare-special-empty.png");
        }
        using (var world = World("2025-03-13T12:30:00Z"))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections());
            var page = host.Push<WelfarePage>(InjectedObjectID.WelfarePage);
            page.Setup(WelfarePageType.Once);
            host.RunSeconds(0.5f);
            Shot(host, "welfare-once-countdown.png");

            var bonus = host.Push<WelfareDailyBonusPage>(InjectedObjectID.WelfareDailyBonusPage);
            bonus.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "daily-bonus-first-open.png");
            world.MoveTo("2025-03-13T19:00:00Z");
            world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections(first: false, second: true));
            host.RunSeconds(0.3f);
            Shot(host, "daily-bonus-late-and-claimed.png");
        }
        using (var world = World("2025-03-13T10:00:00Z"))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections());
            var page = host.Push<WelfarePage>(InjectedObjectID.WelfarePage);
            page.CreateEvent(BonusEventType.Event_Spring, "x", "", null, EventsWorld.T("2025-03-14T00:00:00Z"), default);
            page.Setup(WelfarePageType.Once);
            host.RunSeconds(0.5f);
            var cells = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<WelfarePageScrollCell>()).OfType<WelfarePageScrollCell>().Where(c => c.Data != null).ToList();
            cells[0].Setup(new BonusEventData { eventType = BonusEventType.Event_Spring, startTime = EventsWorld.T("2025-03-14T00:00:00Z"), endTime = EventsWorld.T("2025-03-20T00:00:00Z") }, () => { });
            cells[1].Setup(new BonusEventData { eventType = BonusEventType.Event_Novice, startTime = EventsWorld.T("2025-03-01T00:00:00Z"), endTime = EventsWorld.T("2025-03-12T00:00:00Z") }, () => { });
            host.RunFrames(3);
            Shot(host, "welfare-not-started-and-finished.png");
        }
        foreach (var shot in _shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
