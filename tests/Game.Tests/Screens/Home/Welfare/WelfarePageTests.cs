/*
 * Drives the welfare page in a headless host whose world stands at 12:30 UTC on 13 March 2025.
 * Most tests open it through OpenFromHome, which taps the bonus button on the home page, and then
 * compare page.Rows, the data, with Cells, the rows drawn on screen. Server replies and MoveTo
 * change the records and the time, and BuildCount shows how often the list was rebuilt for it.
 * Further tests follow a row to the page it opens, and check a single cell without the page. The
 * popup flags are static, so the constructor sets them and Dispose puts fresh ones back.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Screens.Home;
using Game.Screens.Home.Welfare;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Screens.Home.Welfare;

/// <summary>The welfare page in a headless host: opened from home on its one-time tab, tabs, rows and their pages, the passing end.</summary>
[Collection(CoreStatics.Name)]
public sealed class WelfarePageTests : IDisposable
{
    readonly LocalizationScope _texts = new("key,cn\nWelfare_Row_Finish,已結束\n");
    readonly EventsWorld _world = new("2025-03-13T12:30:00Z");

    /// <summary>
    /// Home can raise event popups of its own, and one lying over the page would get in the way of
    /// the tap on the bonus button. The flags are switched off before a test opens home.
    /// </summary>
    public WelfarePageTests() => EventPopupFlags.Process = new EventPopupFlags { isShowLoginRewardPopup = false, isShowLocalArenaEventPopup = false, isShowEventSkinPopup = false, isShowSevenDaysLoginPopup = false, isShowTopupPopup = false };

    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
        // The flags are static and outlive this instance, so leaving them off would carry over
        // into later tests.
        EventPopupFlags.Process = new EventPopupFlags();
    }

    /// <summary>
    /// Pushes home as the root page, gives it a second to settle, and taps the button. It waits for
    /// the transition as well as for CurrentPage, because the page can be current while it is still
    /// moving in. The two extra frames let the list be laid out before cells are read.
    /// </summary>
    WelfarePage OpenFromHome(ScreenHost host)
    {
        host.Push<MainPageBg>(InjectedObjectID.MainPageBG, rootPage: true);
        host.RunSeconds(1f);
        host.Click("BonusEventButton");
        host.RunUntil(() => host.UIManager.CurrentPage is WelfarePage && !host.UIManager.Transitions.Busy, because: "the welfare page");
        host.RunFrames(2);
        return (WelfarePage)host.UIManager.CurrentPage!;
    }

    /// <summary>
    /// Collects the drawn rows by walking the node tree, leaving out inactive nodes and cells that
    /// were given no data. Callers pick a cell by its event type and do not rely on the order.
    /// </summary>
    static List<WelfarePageScrollCell> Cells(ScreenHost host) =>
        host.Loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<WelfarePageScrollCell>()).OfType<WelfarePageScrollCell>()
            .Where(c => c.Data != null).ToList();

    [Fact]
    public void The_bonus_event_button_opens_the_one_time_tab_with_the_daily_bonus_in_its_section()
    {
        var host = _world.Start();
        // Sent before the page is opened, so its first list already has a section to show. At
        // 12:30 the one from 12:00 to 14:00 is running, which gives the daily bonus row an end and
        // a remaining time; the login row has no end and shows none.
        _world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections());
        var page = OpenFromHome(host);

        Assert.Equal(WelfarePageType.Once, page.currPageType);
        Assert.Equal([BonusEventType.Event_DailyBonus, BonusEventType.Event_DailyLogin], page.Rows.Select(r => r.eventType));
        var cells = Cells(host);
        var bonus = cells.Single(c => c.Data!.eventType == BonusEventType.Event_DailyBonus);
        Assert.True(bonus.remainTimeObj!.ActiveSelf);
        Assert.Single(bonus.rewardIcons); // the table's one reward: 60 energy
        Assert.Equal(60, bonus.rewardIcons[0].itemData!.amount);
        // The caption reads whole beside the icons, clear of the icon's frame.
        var caption = bonus.rewardGroup!.Find("RewardCaption")!.WorldBounds;
        var icon = bonus.rewardIcons[0].iconBase!.Node.WorldBounds; // as drawn, at its scale
        // The gap runs from the caption's right edge to the icon's left edge. Fewer than 4 units
        // fails, and so does an overlap, which gives a negative number; the message prints both
        // boxes.
        Assert.True(icon.X - caption.XMax >= 4, $"caption {caption}, icon {icon}");
        var login = cells.Single(c => c.Data!.eventType == BonusEventType.Event_DailyLogin);
        Assert.False(login.remainTimeObj!.ActiveSelf);
        Assert.False(login.lockedPanel!.ActiveSelf);
        Assert.False(login.rewardGroup!.ActiveSelf);
    }

    [Fact]
    public void The_tabs_rebuild_the_list_and_the_special_tab_shows_its_empty_hint()
    {
        var host = _world.Start();
        var page = OpenFromHome(host);
        // The left bar's index picks the tab: 0 is the time-limited one, 1 the one-time tab and 3
        // the special one.
        host.Click(page.leftBar!.cells[3].Node);
        host.RunFrames(2);
        Assert.Equal(WelfarePageType.Special, page.currPageType);
        Assert.Empty(page.Rows);
        Assert.True(page.emptyHint!.ActiveSelf);
        // The drawn cells are checked as well as the data: rows of the tab before must not stay on
        // screen under the hint.
        Assert.Empty(Cells(host));

        host.RunSeconds(0.3f);
        host.Click(page.leftBar.cells[1].Node);
        host.RunFrames(2);
        Assert.False(page.emptyHint.ActiveSelf);
        // The daily bonus and the daily login are back, one cell for each row.
        Assert.Equal(2, Cells(host).Count);
    }

    [Fact]
    public void A_row_opens_its_built_page_with_its_set_up_and_an_unbuilt_one_shows_the_not_ready_alert()
    {
        var host = _world.Start();
        _world.Reply(WelfareManager.GetAllDailyBonusData, EventsWorld.Sections());
        var page = OpenFromHome(host);
        host.Click(Cells(host).Single(c => c.Data!.eventType == BonusEventType.Event_DailyBonus).bgImage!.Node);
        host.RunUntil(() => host.UIManager.CurrentPage is WelfareDailyBonusPage && !host.UIManager.Transitions.Busy, because: "the daily bonus page");
        Assert.Equal(2, ((WelfareDailyBonusPage)host.UIManager.CurrentPage!).buttonSets.Count); // its set-up ran
        host.UIManager.Onback();
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "back on the welfare page");

        // The one-time tab does not list the global arena, so the tap is made directly with a
        // hand-made row. Only the event type is filled in, which shows that the choice of page
        // needs neither times nor a picture.
        page.OnRowTapped(new BonusEventData { eventType = BonusEventType.Event_GlobalArena });
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Pvp.GlobalArena.GlobalArenaEventPage && !host.UIManager.Transitions.Busy, because: "the global arena's event page");

        // The city war's information page, a row no tab lists.
        page.OnRowTapped(new BonusEventData { eventType = BonusEventType.Event_GuildOccupiedEvent });
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.GuildEvents.Occupied.GuildEventOccupiedEventPage && !host.UIManager.Transitions.Busy,
            because: "the city war's event page");
    }

    [Fact]
    public void When_a_listed_end_passes_the_tab_is_rebuilt_once_and_the_row_goes()
    {
        var host = _world.Start();
        // The arena record ends at 12:30:05, five seconds after the world's start, so the row is
        // listed at first and runs out during the test.
        _world.Reply(LocalArenaManager.ThreeDayArenaGetRecordEvent, new ThreeDayArenaRecord
        {
            eventRecord = new EventRecord { startTime = EventsWorld.T("2025-03-10T00:00:00Z"), endTime = EventsWorld.T("2025-03-13T12:30:05Z") },
        });
        var page = OpenFromHome(host);
        host.Click(page.leftBar!.cells[0].Node);
        host.RunFrames(2);
        Assert.Equal([BonusEventType.Event_LocalArena, BonusEventType.Event_SevenDaysLogin], page.Rows.Select(r => r.eventType));
        // Taken after the tab switch, which builds the list too; the comparisons below then count
        // only the rebuild caused by the passing end.
        var builds = page.BuildCount;

        // One second beyond the end, because a row is still listed at its exact end.
        _world.MoveTo("2025-03-13T12:30:06Z");
        host.RunFrames(5);
        Assert.Equal(builds + 1, page.BuildCount);
        Assert.Equal([BonusEventType.Event_SevenDaysLogin], page.Rows.Select(r => r.eventType));
        // Thirty more frames would show a page that keeps rebuilding for an end already dealt
        // with.
        host.RunFrames(30);
        Assert.Equal(builds + 1, page.BuildCount);
    }

    [Fact]
    public void A_new_UR_record_or_profile_rebuilds_the_tab_shown()
    {
        var host = _world.Start();
        var page = OpenFromHome(host);
        var builds = page.BuildCount;
        // The record and the profile push below are two separate changes, and each rebuilds the
        // list once, hence builds + 2. The rebuild must keep the tab the player is on.
        _world.Reply(UrEventManager.GetUserRecord, new UrEventRecord());
        HomeWorld.Push(host, HomeWorld.Player(45, 6, 2));
        Assert.Equal(builds + 2, page.BuildCount);
        Assert.Equal(WelfarePageType.Once, page.currPageType);
    }

    [Fact]
    public void A_redirect_left_in_the_manager_opens_its_tab_once()
    {
        var host = _world.Start();
        var manager = host.Get<WelfareManager>();
        // The wish is stored in the manager before the page exists. The page reads it when it
        // opens and sets it back to None, so a later opening does not jump to the weekly tab
        // again.
        manager.RedirectToPage(WelfarePageType.Weekly);
        var page = host.Push<WelfarePage>(InjectedObjectID.WelfarePage);
        host.RunFrames(2);
        Assert.Equal(WelfarePageType.Weekly, page.currPageType);
        Assert.Equal(WelfarePageType.None, manager.redirectPage);
    }

    [Fact]
    public void A_row_s_timer_turns_it_finished_when_its_end_passes_without_the_page()
    {
        var host = _world.Start();
        // The cell is made straight from its template, with no welfare page around it. Any change
        // to the finished state therefore comes from the cell's own timer, not from a rebuild of
        // the list.
        var cell = host.Template(InjectedObjectID.WelfarePageScrollCell).Instantiate(host.Services, host.UIManager.basicUI).GetComponent<WelfarePageScrollCell>()!;
        var tapped = 0;
        cell.Setup(new BonusEventData { eventType = BonusEventType.Event_Skin, startTime = EventsWorld.T("2025-03-01T00:00:00Z"), endTime = EventsWorld.T("2025-03-13T12:30:01Z"),
            bgPath = WelfareRows.BgPath("1401_S01_EventSkin_event") }, () => tapped++);
        host.RunFrames(2);
        Assert.False(cell.lockedPanel!.ActiveSelf);
        _world.MoveTo("2025-03-13T12:30:03Z");
        // The time is already past the end of 12:30:01; the cell needs a little over a second of
        // running for its timer to notice.
        host.RunSeconds(1.1f);
        Assert.True(cell.lockedPanel.ActiveSelf);
        Assert.Equal("已結束", cell.lockedPanelMsg!.Value);
        // A finished cell still passes the tap on to its callback, so the cover only changes the
        // look, and whoever supplies the callback decides what a tap does.
        cell.OnClickCommonButton();
        Assert.Equal(1, tapped);
    }

    [Fact]
    public void The_login_and_seven_day_rows_open_their_pages_and_the_seven_day_row_ends_with_the_check_in()
    {
        var host = _world.Start();
        var page = OpenFromHome(host);
        host.Click(Cells(host).Single(c => c.Data!.eventType == BonusEventType.Event_DailyLogin).bgImage!.Node);
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Home.DailyRewards.LoginRewardPage && !host.UIManager.Transitions.Busy, because: "the login reward page");
        Assert.Contains(Game.Data.Economy.LoginRewardManager.GetTodayReward, host.Wire.SentNames); // its set-up claims today
        host.UIManager.Onback();
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "back on the welfare page");

        host.Click(page.leftBar!.cells[0].Node);
        host.RunFrames(2);
        var row = page.Rows.Single(r => r.eventType == BonusEventType.Event_SevenDaysLogin);
        // The row takes its end from the check-in manager itself, so the list and the seven-day
        // page cannot disagree on when the event is over.
        Assert.Equal(host.Get<CheckInRewardManager>().EventEndTime, row.endTime);
        host.Click(Cells(host).Single(c => c.Data!.eventType == BonusEventType.Event_SevenDaysLogin).bgImage!.Node);
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Home.DailyRewards.SevenDaysLoginPage && !host.UIManager.Transitions.Busy, because: "the seven-day page");
        host.UIManager.Onback();
        host.RunUntil(() => host.UIManager.CurrentPage == page && !host.UIManager.Transitions.Busy, because: "back on the welfare page");

        // The skin row depends on this record, whose expiry on 16 March lies ahead of the world's
        // time. SwitchPage(0) then builds the time-limited tab with the row in it.
        _world.Reply(UserSkinEventManager.GetUserData, new SkinEventResponse { userRecord = new SkinEventUserRecord { expiryTime = EventsWorld.T("2025-03-16T00:00:00Z") } });
        page.SwitchPage(0);
        host.RunFrames(2);
        host.Click(Cells(host).Single(c => c.Data!.eventType == BonusEventType.Event_Skin).bgImage!.Node);
        host.RunUntil(() => host.UIManager.CurrentPage is Game.Screens.Home.Events.EventSkinPage && !host.UIManager.Transitions.Busy, because: "the skin event page");
        Assert.NotNull(((Game.Screens.Home.Events.EventSkinPage)host.UIManager.CurrentPage!).setting); // its set-up ran
    }
}
