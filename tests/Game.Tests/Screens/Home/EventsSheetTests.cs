/*
 * Draws the welfare, event and quest screens in a real window and saves a picture of each state
 * worth looking at. A test sets the output folder, builds one world per situation, feeds it server
 * replies, opens a screen, lets it run for a moment and calls Shot, which stores the path. At the
 * end it checks the size of the stored files; nothing is compared with a reference picture, so
 * judging the look is left to a person. Worlds are used one after another, because each one
 * replaces the process clock and clears it when disposed.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Screens.Home.Events;
using Game.Screens.Home.Quest;
using Game.Screens.Home.Welfare;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui;

namespace Game.Tests.Screens.Home;

/// <summary>
/// Pictures of the bonus-event and quest screens drawn in the shared real window, as a phone sees them.
/// SHEET_DIR keeps them for a look.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class EventsSheetTests(GameWindowFixture window)
{
    static string Dir() => SheetFolder.For("events-screens");

    /// <summary>
    /// Filled by Shot and read by the size check that ends a test. xUnit makes a new instance per
    /// test, so a test checks its own pictures.
    /// </summary>
    readonly List<string> _shots = new();
    /// <summary>
    /// Must be set from Dir before the first Shot; while it is empty, Path.Combine returns the bare
    /// file name.
    /// </summary>
    string _dir = "";

    void Shot(ScreenHost host, string name) => _shots.Add(host.Screenshot(Path.Combine(_dir, name)));

    /// <summary>
    /// Raises the default player level from the world's 20 to 45 and keeps its default clock.
    /// </summary>
    EventsWorld World(string now = EventsWorld.Now, int level = 45) => new(now, level);

    [GameWindowFact]
    public void The_welfare_screens_draw()
    {
        _dir = Dir();
        // This clock lies inside the arena record below, which runs from 8 March to 21:00 on 10
        // March, so the time-limited tab has a running event to show.
        using (var world = World("2025-03-09T10:00:00Z"))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            world.Reply(LocalArenaManager.ThreeDayArenaGetRecordEvent, new ThreeDayArenaRecord
            {
                eventRecord = new EventRecord { startTime = EventsWorld.T("2025-03-08T00:00:00Z"), endTime = EventsWorld.T("2025-03-10T21:00:00Z") },
            });
            // Ends exactly seven days after this world's clock, the same span as the 604800
            // seconds in the skin event's settings.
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
        // 12:30 falls inside the first stamina section, 12:00 to 14:00, so that section is open
        // and uncollected in the next two pictures.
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
            // The clock moves before the reply arrives, so the page redraws with the new time. At
            // 19:00 the first section is over and uncollected, and the second, 18:00 to 20:00, is
            // marked collected: one late and one claimed in a single picture.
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
            // Adds a spring event dated the next midnight, 14 hours after this world's clock.
            page.CreateEvent(BonusEventType.Event_Spring, "x", "", null, EventsWorld.T("2025-03-14T00:00:00Z"), default);
            page.Setup(WelfarePageType.Once);
            host.RunSeconds(0.5f);
            // Keeps just the cells that have data, since a scroll list can hold cells not yet
            // bound. At least two must remain, or the indexing below throws.
            var cells = host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<WelfarePageScrollCell>()).OfType<WelfarePageScrollCell>().Where(c => c.Data != null).ToList();
            // The cells are set up by hand to get both states into one picture: at 10:00 on 13
            // March the spring event is still to begin and the novice one ended on 12 March. The
            // empty callback makes a click do nothing.
            cells[0].Setup(new BonusEventData { eventType = BonusEventType.Event_Spring, startTime = EventsWorld.T("2025-03-14T00:00:00Z"), endTime = EventsWorld.T("2025-03-20T00:00:00Z") }, () => { });
            cells[1].Setup(new BonusEventData { eventType = BonusEventType.Event_Novice, startTime = EventsWorld.T("2025-03-01T00:00:00Z"), endTime = EventsWorld.T("2025-03-12T00:00:00Z") }, () => { });
            host.RunFrames(3);
            Shot(host, "welfare-not-started-and-finished.png");
        }
        // A missing file throws on Length, and a blank picture would compress to very little, so
        // the limit catches screens that did not draw. The path is the failure message.
        foreach (var shot in _shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_ur_newbie_and_event_screens_draw()
    {
        _dir = Dir();
        using (var world = World())
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            // One quest and one point record of UR1 are claimed while its other rows are not, so
            // the picture shows both kinds.
            world.Reply(UrEventManager.GetUserRecord, new UrEventRecord
            {
                userQuestRecord = [new UrEventUserQuestRecord { eventId = "UR1", questId = "1", isClaimed = true }],
                userPointRecord = [new UrEventUserQuestRecord { eventId = "UR1", questId = "1", isClaimed = true }],
            });
            var ur = host.Push<WelfareUREventPage>(InjectedObjectID.WelfareUREventPage);
            ur.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "ur-event.png");

            var newbie = host.Push<WelfareNewbieEventPage>(InjectedObjectID.WelfareNewbieEventPage);
            host.RunSeconds(0.3f);
            // Selects the second tab by setting the tab bar's current value, which the page reacts
            // to as it does to a tap.
            newbie.missionTypeTabBar!.curTabbar!.Value = newbie.missionTypeTabBar.cells[1];
            host.RunSeconds(0.3f);
            Shot(host, "newbie-shell.png");

            var spring = host.ShowPopup<EventSpringPopup>(InjectedObjectID.EventSpringPopup);
            spring.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "spring-popup.png");
            spring.OnClickRedirect();
            host.RunUntil(() => host.UIManager.CurrentPage is EventSpringMainPage && !host.UIManager.Transitions.Busy, because: "the spring page");
            host.RunSeconds(0.3f);
            var springPage = (EventSpringMainPage)host.UIManager.CurrentPage!;
            Shot(host, "spring-main.png");
            // The sub-pages switch inside the one spring page, so the same object serves for the
            // three pictures and nothing is pushed.
            foreach (var (index, name) in new[] { (1, "spring-sign-in.png"), (2, "spring-missions.png"), (3, "spring-store.png") })
            {
                springPage.SwitchPage(index);
                host.RunSeconds(0.3f);
                Shot(host, name);
            }

            host.Push<NoviceEventPage>(InjectedObjectID.NoviceEventPage);
            host.RunSeconds(0.5f);
            Shot(host, "novice.png");
        }
        // Called after the block above has disposed its world; disposing that one later would
        // clear the clock set by the world Banners creates.
        Banners(new PortraitWindow(window.Renderer));
        foreach (var shot in _shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    [GameWindowFact]
    public void The_skin_event_and_quest_screens_draw()
    {
        _dir = Dir();
        using (var world = World())
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            // Star 3 with step 1 claimed gives a claimed, a claimable and a locked step in the
            // same picture.
            world.Reply("Hero:GetUserAllHero", new[] { new UserHero { heroId = "1001", star = 3, rarity = Game.Data.Progression.HeroRarity.SR } });
            world.Reply(UserSkinEventManager.GetUserData, new SkinEventResponse
            {
                userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T18:00:00Z"), claimRecord = [1] },
            });
            var page = host.Push<EventSkinPage>(InjectedObjectID.EventSkinPage);
            page.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "skin-event-page.png");

            var popup = host.ShowPopup<EventSkinPopup>(InjectedObjectID.EventSkinPopup);
            popup.Setup();
            host.RunSeconds(0.5f);
            Shot(host, "skin-event-popup.png");
            popup.OnClickPreviewButton();
            host.RunSeconds(0.5f);
            Shot(host, "skin-event-preview.png");
        }
        using (var world = World(level: 45))
        {
            var host = world.Start(renderer: new PortraitWindow(window.Renderer));
            // Against the settings, DQ1 is claimed, DQ2 is complete at 3 of 3 but unclaimed, and
            // DQ3 is at 0 of 1. The 40 points reach the first activity reward and fall short of
            // the second, at 80.
            world.Reply(UserQuestManager.GetDailyQuestList, new DailyQuestResponse
            {
                dailyQuestList = [new QuestRecord { questId = "DQ1", count = 1, isClaimed = true }, new QuestRecord { questId = "DQ2", count = 3 }, new QuestRecord { questId = "DQ3", count = 0 }],
                dailyActivePointRecord = new DailyActivePointRecord { activityPoint = 40 },
            });
            // WQ1 stands at 12 of 20 and WQ2 is complete at 5 of 5.
            world.Reply(UserQuestManager.GetWeeklyQuestList, new WeeklyQuestResponse { weeklyQuestList = [new QuestRecord { questId = "WQ1", count = 12 }, new QuestRecord { questId = "WQ2", count = 5 }] });
            world.Reply(UserQuestManager.GetAchievementList, new AchievementResponse { achievementList = [new AchievementRecord { achievementId = "AC1-1", isClaimed = true }] });
            // Seven wins pass AC2-1, which needs 5, and leave AC2-2 short of its 10.
            world.Reply(UserQuestManager.GetUserHistory, new AchievementHistoryResponse { userHistory = [new AchievementHistory { gameSystemKey = "Battle|BattleWin", count = 7 }] });
            var page = host.Push<QuestPage>(InjectedObjectID.QuestPage);
            host.RunSeconds(0.5f);
            Shot(host, "quest-daily.png");
            // The daily picture above was taken without choosing a tab; from here the tabs are
            // chosen through the same page, by their index constants.
            page.questTabBar!.curTabbar!.Value = page.questTabBar.cells[QuestPage.WeeklyTab];
            host.RunSeconds(0.4f);
            Shot(host, "quest-weekly.png");
            page.questTabBar.curTabbar.Value = page.questTabBar.cells[QuestPage.AchievementTab];
            host.RunSeconds(0.4f);
            Shot(host, "quest-achievements.png");
            page.questTabBar.curTabbar.Value = page.questTabBar.cells[QuestPage.EmptyTab];
            host.RunSeconds(0.4f);
            Shot(host, "quest-empty-tab.png");
        }
        foreach (var shot in _shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }

    // The banner panel on a plain page, over two generated banner pictures (01 and 02; 04 stands past the gap).
    void Banners(Engine.Rendering.IRenderer renderer)
    {
        // The data path is process-wide, so the old value is kept outside the try, where the
        // finally block can put it back.
        var saved = Game.Core.Config.PersistentDataPath;
        var data = Directory.CreateTempSubdirectory("events-banners-").FullName;
        try
        {
            Game.Core.Config.UsePersistentDataPath(data);
            // The panel looks for /Images/RedirectBanner; under the data path that folder sits
            // below Assets.
            var folder = Path.Combine(data, "Assets", "Images", "RedirectBanner");
            Directory.CreateDirectory(folder);
            (byte, byte, byte)[] hues = [(214, 74, 60), (70, 120, 210), (90, 170, 90)];
            // n is the number in the file name and i picks the hue. Leaving out 3 makes the gap
            // that must stop the panel at two banners.
            foreach (var (n, i) in new[] { (1, 0), (2, 1), (4, 2) })
            {
                var (r, g, b) = hues[i];
                File.WriteAllBytes(Path.Combine(folder, $"RedirectBanner{n:00}.png"), Game.Tests.Core.Resources.TestImages.Png(330, 130, (x, y) =>
                {
                    // t grows from 0 at the top towards 1 at the bottom and darkens the hue by up
                    // to 45 percent. Slanted bands 24 units wide alternate between full and 0.86
                    // brightness, and a glow of up to 60 peaks at x = 240 and fades out 120 pixels
                    // away.
                    float t = y / 130f, stripe = ((x + y * 2) / 24 % 2 == 0) ? 1f : 0.86f, glow = MathF.Max(0, 1 - MathF.Abs(x - 240) / 120f) * 60;
                    // Clamps because the glow can pass the byte range: at x = 240, y = 0 a red of
                    // 214 becomes 274 and is held at 255, while a green of 74 becomes 134.
                    byte C(byte c) => (byte)Math.Clamp(c * (1 - 0.45f * t) * stripe + glow, 0, 255);
                    return (C(r), C(g), C(b), 255);
                }));
            }
            using var world = World();
            // Declared inside the try, so the host is gone before the finally block restores the
            // path and deletes the folder the pictures came from.
            var host = world.Start(renderer: renderer);
            Game.Core.Resources.ResourceManager.Create(host.Loop, host.Renderer, new Game.Core.Resources.BackgroundFileSource(host.Loop.MainThread));
            var page = host.Push<NoviceEventPage>(InjectedObjectID.NoviceEventPage);
            var panel = EventBannerPanel.Build(new Engine.Ui.TemplateContext(host.Services));
            panel.AnchorMin = panel.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            panel.AnchoredPosition = new System.Numerics.Vector2(0, 40);
            // The dim panel fills the page and becomes the banner panel's parent, so the banners
            // are drawn over a darkened screen.
            var veil = Game.Ui.Theme.Themed.Panel("Veil", Game.Ui.Theme.PanelStyle.Dim).Fill().Under(page.Node).Node;
            panel.SetParent(veil);
            // Both pictures must be found before the shot; a third banner would mean the gap was
            // ignored, and the wait would not be met.
            host.RunUntil(() => panel.GetComponent<EventBannerPanel>()!.Banners.Count == 2, because: "the banners");
            host.RunSeconds(1f);
            Shot(host, "banner-panel.png");
        }
        finally
        {
            // Restores the path before deleting, so the setting does not point at a missing
            // folder, even when a step above has thrown.
            Game.Core.Config.UsePersistentDataPath(saved);
            Directory.Delete(data, recursive: true);
        }
    }
}
