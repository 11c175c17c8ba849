/*
 * Checks the seven-day login event from its period arithmetic up to its screens. The first tests
 * call the manager and the rules with fixed times; the later ones open the popup or the page in a
 * DailyRewardsWorld, click, and then answer the request or let simulated time pass. The screen
 * tests start at 16:00 on 13 March, when day 0 is over, day 1 runs until 21:00 and day 2 has not
 * begun. Check-ins and gems are set before a screen opens, and time must run after a clock change
 * before the cells are read.
 */
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Screens.Home.DailyRewards;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.DailyRewards;

/// <summary>
/// RemainText takes no text source as an argument, so the installed texts are shared static state;
/// tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class SevenDaysLoginTests
{
    // An account made at 10:00 on 12 March (day D); the reset is at 21:00 UTC.
    static readonly DateTime Created = new(2025, 3, 12, 10, 0, 0, DateTimeKind.Utc);
    static DateTime At(int day, int hour, int minute = 0) => new(2025, 3, day, hour, minute, 0, DateTimeKind.Utc);

    /// <summary>
    /// Day n ends n days after the first reset that follows the creation, so day 0 ends on 12 March
    /// and day 6 on 18 March, both at 21:00. The event itself ends a day after day 6, which leaves
    /// that day a late period too.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 21)]
    [InlineData(1, 13, 21)]
    [InlineData(6, 18, 21)]
    public void A_day_period_ends_at_the_reset_n_days_after_the_day_of_creation(int day, int endDay, int endHour)
    {
        using var world = new DailyRewardsWorld(At(13, 16), Created);
        var manager = world.Host.Get<CheckInRewardManager>();
        Assert.Equal(At(endDay, endHour), manager.PeriodEnd(day));
        Assert.Equal(At(19, 21), manager.EventEndTime);
        // Made after the day's reset, the first period is the one that began then.
        var late = new DateTime(2025, 3, 12, 22, 0, 0, DateTimeKind.Utc);
        Assert.Equal(At(13, 21), manager.PeriodEndOf(late, 0));
        // The event's end shifts with the first period: seven days after 13 March 21:00, against
        // 19 March for the account made at 10:00.
        Assert.Equal(At(20, 21), manager.EventEndOf(late));
    }

    /// <summary>
    /// The time left selects the state: below 0 is late, 0 to 24 hours inclusive is running, more
    /// than 24 has not begun. In a late or running period a claim takes precedence.
    /// </summary>
    [Theory]
    [InlineData(-1.0, false, CheckInCellState.LateClaimable)]
    [InlineData(-1.0, true, CheckInCellState.Claimed)]
    [InlineData(0.0, false, CheckInCellState.Claimable)]
    [InlineData(24.0, false, CheckInCellState.Claimable)] // exactly one day before its end: running
    [InlineData(24.0, true, CheckInCellState.Claimed)]
    [InlineData(24.01, false, CheckInCellState.NotClaimable)]
    [InlineData(48.0, false, CheckInCellState.NotClaimable)]
    public void A_cell_state_follows_the_time_left_in_its_period(double hoursLeft, bool claimed, CheckInCellState state)
    {
        var now = At(13, 16);
        Assert.Equal(state, SevenDaysLoginRules.StateOf(now.AddHours(hoursLeft), now, claimed));
    }

    /// <summary>
    /// The text keeps two units at most, so 2 days 3:30 loses its minutes. A negative span reads as
    /// zero minutes, which the popup needs once the event is over.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 30, "2天3小時")]
    [InlineData(0, 5, 7, "5小時7分鐘")]
    [InlineData(0, 0, 42, "42分鐘")]
    [InlineData(-1, -2, -3, "0分鐘")]
    public void The_countdown_shows_days_then_hours_then_minutes(int days, int hours, int minutes, string text)
    {
        using var texts = new LocalizationScope(DailyRewardsWorld.Texts);
        Assert.Equal(text, SevenDaysLoginRules.RemainText(new TimeSpan(days, hours, minutes, 0)));
    }

    /// <summary>
    /// Callers record check-ins before this, because SetData fills the cells from them; one frame
    /// then runs before anything is read or clicked.
    /// </summary>
    static SevenDaysLoginPopup Open(DailyRewardsWorld world)
    {
        var popup = world.Screen.ShowPopup<SevenDaysLoginPopup>(InjectedObjectID.SevenDaysLoginPopup);
        popup.SetData();
        world.Screen.RunFrames(1);
        return popup;
    }

    /// <summary>
    /// Joins the active buttons with a plus, so a cell showing two reads like "claim+late" and
    /// fails a comparison, as does a cell showing none.
    /// </summary>
    static string Shown(SevenDaysLoginRewardCell cell)
    {
        var shown = new[] { ("not", cell.notClaimButton!), ("claim", cell.claimButton!), ("late", cell.lateClaimButton!), ("claimed", cell.claimedButton!) }
            .Where(b => b.Item2.ActiveSelf).Select(b => b.Item1).ToArray();
        return string.Join("+", shown);
    }

    [Fact]
    public void Each_cell_shows_the_one_button_of_its_state_and_changes_it_when_a_period_begins_or_ends()
    {
        using var world = new DailyRewardsWorld(At(13, 16), Created);
        // Day 2 is recorded as taken before its period begins. At 16:00 it has 29 hours left, so
        // its cell still shows "not"; the claim becomes visible only after 21:00.
        world.CheckedIn(2);
        var popup = Open(world);
        var cells = popup.board.rewardCells;
        Assert.Equal(7, cells.Count);
        Assert.Equal(["late", "claim", "not", "not", "not", "not", "not"], cells.Select(Shown));
        Assert.Equal(["第1天", "第7天"], new[] { cells[0], cells[6] }.Select(c => c.dayText!.Value));
        Assert.Equal(1000L, cells[0].rewardIcon!.itemData!.amount);
        // The countdown runs to the event's end, not to the end of the current day: 13 March 16:00
        // to 19 March 21:00.
        Assert.Equal("6天5小時", popup.board.remainTimeText!.Value);

        // 21:00: day 1 is over and day 2 (taken) runs; no cell shows two buttons.
        world.At(At(13, 21, 1));
        // Moving the clock alone redraws nothing; a little over a second of frames lets the
        // popup's tick read the new time.
        world.Screen.RunSeconds(1.1f);
        Assert.Equal(["late", "late", "claimed", "not", "not", "not", "not"], cells.Select(Shown));

        // After the event's end the countdown stays at 0 minutes.
        world.At(At(20, 3));
        world.Screen.RunSeconds(1.1f);
        Assert.Equal("0分鐘", popup.board.remainTimeText!.Value);
    }

    [Fact]
    public void A_claim_shows_claimed_at_once_a_refusal_gives_the_button_back_and_the_answer_opens_the_reward_popup()
    {
        using var world = new DailyRewardsWorld(At(13, 16), Created);
        world.CheckedIn();
        var popup = Open(world);
        var day1 = popup.board.rewardCells[1];

        world.Screen.Click(day1.claimButton!);
        Assert.Equal("claimed", Shown(day1));
        world.Screen.RunSeconds(1.1f);
        Assert.Equal("claimed", Shown(day1)); // still waiting: the tick keeps it
        // The raw JSON is compared, so key names and their order count. Single also proves that
        // one click sent one request.
        Assert.Equal("""{"day":1,"requriedGem":0}""", world.Host.Sent(CheckInRewardManager.GetTodayReward).Single().GetRawText());
        // Day 1 is still running, so undoing the early "claimed" leads back to "claim", and the
        // second click below shows that the button works again.
        world.Host.Refuse(CheckInRewardManager.GetTodayReward, "CheckIn_AlreadyTaken");
        Assert.Equal("claim", Shown(day1));

        world.Screen.Click(day1.claimButton!);
        world.Host.Reply(CheckInRewardManager.GetTodayReward, new { day = 1, requriedGem = 0, rewards = new[] { new { assetType = 1, assetId = "0", amount = 2000 } } });
        world.Screen.RunSeconds(1.1f);
        Assert.Equal("claimed", Shown(day1));
        // Claiming day 1 must not touch day 0, which stays open for a late claim.
        Assert.Equal("late", Shown(popup.board.rewardCells[0]));
        Assert.NotNull(world.Screen.Find<CommonRewardPopup>());
        // The claimed stamp leaves the reward's amount and the day readable.
        var stamp = day1.claimedButton!.Find("Stamp")!.WorldBounds;
        // Takes the glyph rectangles of the cell's visible texts. Those under claimedButton are
        // left out, as text belonging to the stamp would overlap the stamp itself.
        var glyphs = day1.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && !n.IsDescendantOf(day1.claimedButton))
            .Select(n => n.GetComponent<Engine.Ui.Text>()).OfType<Engine.Ui.Text>().SelectMany(t => t.GetGlyphScreenRects()).Select(g => g.screen).ToList();
        // Guards the next check, which an empty glyph list would pass.
        Assert.True(glyphs.Count >= 4, "the day and the amount");
        Assert.DoesNotContain(glyphs, g => g.Overlaps(stamp));
    }

    [Fact]
    public void A_late_claim_asks_first_and_is_sent_with_exactly_its_price_in_gems()
    {
        // Ten gems is exactly the price, so this is the lowest balance that may claim; the next
        // test has one gem less.
        using var world = new DailyRewardsWorld(At(13, 16), Created, gems: 10);
        world.CheckedIn();
        var day0 = Open(world).board.rewardCells[0];

        world.Screen.Click(day0.lateClaimButton!);
        world.Screen.RunSeconds(0.3f);
        var confirm = world.Screen.Find<CommonConfirmPopup>();
        Assert.Equal(("補領獎勵", "花費10鑽石補領這一天的獎勵？"), (confirm.titleText!.Value, confirm.contextext!.Value));
        Assert.Empty(world.Host.Sent(CheckInRewardManager.GetTodayReward));
        world.Screen.Click(confirm.confirmBtn!);
        Assert.Equal("""{"day":0,"requriedGem":10}""", world.Host.Sent(CheckInRewardManager.GetTodayReward).Single().GetRawText());
        // As with a free claim, the cell changes before any reply has come.
        Assert.Equal("claimed", Shown(day0));
    }

    [Fact]
    public void A_late_claim_without_the_gems_shows_the_alert_after_a_moment_and_sends_nothing()
    {
        using var world = new DailyRewardsWorld(At(13, 16), Created, gems: 9);
        world.CheckedIn();
        var day0 = Open(world).board.rewardCells[0];
        world.Screen.Click(day0.lateClaimButton!);
        world.Screen.RunSeconds(0.3f);
        world.Screen.Click(world.Screen.Find<CommonConfirmPopup>().confirmBtn!);
        // The two waits bracket the alert's delay: absent 0.15 seconds after the confirmation,
        // present by 0.35 seconds.
        world.Screen.RunSeconds(0.15f);
        Assert.False(world.Screen.Exists("CommonAlertBar"));
        world.Screen.RunSeconds(0.2f);
        Assert.Single(world.Screen.Loop.Root.DescendantsAndSelf(), n => n.Name == "CommonAlertBar" && n.ActiveInHierarchy);
        Assert.Empty(world.Host.Sent(CheckInRewardManager.GetTodayReward));
        // With no request sent there is no early "claimed" either, and the player can try again.
        Assert.Equal("late", Shown(day0));
    }

    [Fact]
    public void The_page_shows_the_same_days_and_its_store_button_opens_the_exchange_store()
    {
        using var world = new DailyRewardsWorld(At(13, 16), Created);
        world.CheckedIn(0);
        // The page has the same kind of board as the popup. With day 0 taken, its cell reads
        // "claimed" where the popup tests see "late".
        var page = world.Screen.Push<SevenDaysLoginPage>(InjectedObjectID.SevenDaysLoginPage);
        page.SetData();
        world.Screen.RunFrames(1);
        Assert.Equal(["claimed", "claim", "not"], page.board.rewardCells.Take(3).Select(Shown));
        world.Screen.Click("RedirectButton");
        world.Screen.RunSeconds(1);
        Assert.Equal(Game.Screens.Store.StoreSubPage.ExchangeStore, Assert.IsType<Game.Screens.Store.StorePage>(world.Screen.UIManager.CurrentPage).Current);
    }
}
