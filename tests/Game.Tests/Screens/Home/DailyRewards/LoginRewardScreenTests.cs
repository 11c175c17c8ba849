/*
 * Checks the monthly login reward page and its popup, which both claim today's reward when set up.
 * DailyRewardsWorld supplies the clock, the reward tables and a fake wire: a test first answers
 * which days are taken, then opens a screen, counts the claims sent, and answers or refuses them.
 * The order matters, since the taken days decide whether a claim goes out at all. Other tests
 * cover the length of the calendar, the turn of the month, days with two rewards and the
 * completeness of the demo table.
 */
using System.Text.Json;
using Engine.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Screens.Home.DailyRewards;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Home.DailyRewards;

[Collection(CoreStatics.Name)]
public sealed class LoginRewardScreenTests
{
    static readonly DateTime FirstOfMarch = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Call Taken on the world first: Setup may send a claim, and what it sends depends on the days
    /// already known as taken. The two frames let the grid and texts settle before they are read.
    /// </summary>
    static LoginRewardPage OpenPage(DailyRewardsWorld world)
    {
        var page = world.Screen.Push<LoginRewardPage>(InjectedObjectID.LoginRewardPage);
        page.Setup();
        world.Screen.RunFrames(2);
        return page;
    }

    static LoginRewardDayPrefab[] Cells(LoginRewardPage page) => page.daysGrid!.Children.Select(c => c.GetComponent<LoginRewardDayPrefab>()!).ToArray();

    /// <summary>
    /// Null when the icon is missing or has no reward set, which is how a day without a row in the
    /// table shows up in the expected lists.
    /// </summary>
    static long? Gold(ItemIconController? icon) => icon?.itemData?.amount;

    [Fact]
    public void The_page_on_the_first_of_a_31_day_month_claims_day_one_once_and_marks_it_taken_on_the_answer()
    {
        using var world = new DailyRewardsWorld(FirstOfMarch);
        world.Taken();
        var page = OpenPage(world);

        Assert.Equal(("三月", "MAR", "3/1 - 3/31"), (page.monthText!.Value, page.monthTextENG!.Value, page.periodText!.Value));
        var cells = Cells(page);
        Assert.Equal(31, cells.Length);
        Assert.Equal(["01", "02", "31"], new[] { cells[0], cells[1], cells[30] }.Select(c => c.dayText!.Value));
        // The mask lies on the days up to and including today, the taken stamp just on days that
        // are answered as claimed. Opening the page has sent the claim, but without an answer no
        // stamp may show yet.
        Assert.Equal([true, false, false], cells.Take(3).Select(c => c.getMaskObj!.ActiveSelf));
        Assert.All(cells, c => Assert.False(c.getIcon!.ActiveSelf));
        // Rewards by month and day: March has rows for days 1, 2 and 5 only.
        Assert.Equal([100L, 200L, null, null, 500L], cells.Take(5).Select(c => Gold(c.itemIcon)));
        Assert.Equal("""{"month":3,"day":1}""", world.Host.Sent(LoginRewardManager.GetTodayReward).Single().GetRawText());

        world.Host.Reply(LoginRewardManager.GetTodayReward, new { month = 3, day = 1, rewards = new[] { new { assetType = 1, assetId = "0", amount = 100 } } });
        // No frame is run after the reply, so the page has to mark the day while handling the
        // answer. The cells are fetched anew in case the page has rebuilt its grid.
        cells = Cells(page);
        Assert.True(cells[0].getIcon!.ActiveSelf);
        Assert.False(cells[1].getIcon!.ActiveSelf);
        // Sent keeps the claims of the whole test, so one entry here means that the answer did not
        // set off a second claim.
        Assert.Single(world.Host.Sent(LoginRewardManager.GetTodayReward));
    }

    [Theory]
    [InlineData(2024, 2, 29)]
    [InlineData(2025, 2, 28)]
    [InlineData(2025, 4, 30)]
    public void The_calendar_has_a_cell_for_every_day_of_the_month(int year, int month, int days)
    {
        using var world = new DailyRewardsWorld(new DateTime(year, month, 10, 9, 0, 0, DateTimeKind.Utc));
        world.Taken();
        var page = OpenPage(world);
        Assert.Equal(days, Cells(page).Length);
        Assert.Equal($"{month}/1 - {month}/{days}", page.periodText!.Value);
        // The clock stands on the 10th, so days 1 to 10 are masked, whatever the length of the
        // month.
        Assert.Equal(10, Cells(page).Count(c => c.getMaskObj!.ActiveSelf));
    }

    [Fact]
    public void A_taken_day_s_stamp_leaves_its_reward_s_amount_readable()
    {
        using var world = new DailyRewardsWorld(FirstOfMarch);
        world.Taken((3, 1));
        var cell = Cells(OpenPage(world))[0];
        Assert.True(cell.getIcon!.ActiveInHierarchy);
        // Collects the screen rectangles of the glyphs visible in the cell, leaving out text that
        // belongs to the stamp itself, which would overlap its own bounds.
        var glyphs = cell.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<Engine.Ui.Text>())
            .OfType<Engine.Ui.Text>().Where(t => t.Node != cell.getIcon && !t.Node.IsDescendantOf(cell.getIcon))
            .SelectMany(t => t.GetGlyphScreenRects()).Select(g => g.screen).ToList();
        // Guards the check below, which would pass on an empty list if the texts were not drawn at
        // all.
        Assert.True(glyphs.Count >= 6); // the day and the amount
        Assert.DoesNotContain(glyphs, g => g.Overlaps(cell.getIcon.WorldBounds));
    }

    [Fact]
    public void A_day_already_taken_sends_nothing_from_the_page_or_the_popup()
    {
        using var world = new DailyRewardsWorld(FirstOfMarch);
        world.Taken((3, 1));
        var page = OpenPage(world);
        Assert.True(Cells(page)[0].getIcon!.ActiveSelf);
        // The popup opens while the page is still up, so the empty list of claims covers both
        // screens.
        var popup = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
        popup.Setup();
        world.Screen.RunFrames(2);
        Assert.Empty(world.Host.Sent(LoginRewardManager.GetTodayReward));
    }

    [Fact]
    public void The_popup_shows_the_coming_days_into_the_next_month_and_opens_the_reward_popup_with_the_claim()
    {
        using var world = new DailyRewardsWorld(new DateTime(2025, 4, 30, 12, 0, 0, DateTimeKind.Utc));
        world.Taken();
        var popup = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
        popup.Setup();
        world.Screen.RunFrames(2);

        Assert.Equal(LoginRewardPopup.ComingDays, popup.rewardIcons.Length);
        // The first icon is today, 30 April, and the second 1 May, so the lookup has to cross into
        // the next month. The table has no rows for 2 to 4 May, which leaves the last three empty.
        Assert.Equal([430L, 501L, null, null, null], popup.rewardIcons.Select(Gold));
        Assert.Equal(["今天", "5/1", "5/2"], popup.rewardDates.Take(3).Select(d => d!.Value));
        Assert.Equal(("四月", "APR", "4/1 - 4/30"), (popup.monthText!.Value, popup.monthTextENG!.Value, popup.periodText!.Value));

        Assert.False(popup.rewardIcons[0].claimed!.ActiveSelf);
        // The answer to the claim, not the opening of the popup, is what brings up the reward
        // popup and marks today's icon.
        world.Host.Reply(LoginRewardManager.GetTodayReward, new { month = 4, day = 30, rewards = new[] { new { assetType = 1, assetId = "0", amount = 430 } } });
        world.Screen.RunSeconds(0.5f);
        var rewards = world.Screen.Find<CommonRewardPopup>();
        // One slot for one reward; inactive slots are counted too, so a hidden leftover or a
        // second copy of the reward would fail here.
        Assert.Single(rewards.Node.GetComponentsInChildren<ExtensionSlot>(includeInactive: true));
        Assert.True(popup.rewardIcons[0].claimed!.ActiveSelf, "today shows taken once its claim is answered");
        Assert.False(popup.rewardIcons[1].claimed!.ActiveSelf);
    }

    /// <summary>
    /// Tables builds a new dictionary at each call, so replacing the login rewards here does not
    /// reach other tests. The check-in table stays as it was.
    /// </summary>
    static Dictionary<string, string> TwoRewardsOnTheSecond()
    {
        var tables = DailyRewardsWorld.Tables();
        tables["/ConfigData/LoginRewardItemSetting.json"] = Game.Tests.Data.Economy.EconomyHost.Json(new[]
        {
            new { id = "3-1", month = 3, day = 1, rewards = new[] { new { assetType = 1, assetId = "0", amount = 100 } } },
            new { id = "3-2", month = 3, day = 2, rewards = new[] { new { assetType = 0, assetId = "0", amount = 20 }, new { assetType = 1, assetId = "0", amount = 200 } } },
        });
        return tables;
    }

    // The icon as drawn: its inner icon, at the scale it was given.
    static Engine.Core.Rect Drawn(ItemIconController? icon) => icon!.iconBase!.Node.WorldBounds;

    /// <summary>
    /// A hidden icon reports null whatever data it still holds, so the expected values do not
    /// depend on whether the screen clears it.
    /// </summary>
    static (long? amount, bool shown)[] Shown(params ItemIconController?[] icons) =>
        icons.Select(i => (i!.Node.ActiveSelf ? i.itemData?.amount : null, i.Node.ActiveSelf)).ToArray();

    [Fact]
    public void A_day_with_two_rewards_shows_both_on_the_page_and_the_popup_one_under_the_other()
    {
        using var world = new DailyRewardsWorld(FirstOfMarch, tables: TwoRewardsOnTheSecond());
        world.Taken();
        var cells = Cells(OpenPage(world));
        Assert.Equal([(100L, true), (null, false)], Shown(cells[0].itemIcon, cells[0].itemIcon2));
        Assert.Equal([(20L, true), (200L, true)], Shown(cells[1].itemIcon, cells[1].itemIcon2));
        Assert.True(cells[1].itemIcon!.Node.AnchoredPosition.Y > cells[1].itemIcon2!.Node.AnchoredPosition.Y);
        // The difference in height alone would not be enough, as two icons could still cover each
        // other in part.
        Assert.False(Drawn(cells[1].itemIcon).Overlaps(Drawn(cells[1].itemIcon2)));
        // Each reward tells what it is when tapped, on a day to come and on today's, taken and shaded.
        foreach (var (icon, amount) in new[] { (cells[1].itemIcon2!, 200L), (cells[0].itemIcon!, 100L) })
        {
            // For today's cell the tap must reach the icon even though the mask lies over it.
            world.Screen.Click(icon.Node);
            world.Screen.RunSeconds(0.4f);
            var detail = world.Screen.Find<CommonItemDetailPopup>();
            Assert.Equal(amount, detail.itemIcon!.itemData!.amount);
            detail.OnClose();
            world.Screen.RunSeconds(1);
            // The popup must be gone before the next round, or Find could return the one that
            // shows the earlier reward.
            Assert.False(world.Screen.Exists(nameof(CommonItemDetailPopup)));
        }

        var popup = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
        popup.Setup();
        world.Screen.RunFrames(2);
        // Read in pairs, first and second reward of a day: 1 March has one and its second icon
        // stays hidden, 2 March has both.
        Assert.Equal([(100L, true), (null, false), (20L, true), (200L, true)],
            Shown(popup.rewardIcons[0], popup.secondRewardIcons[0], popup.rewardIcons[1], popup.secondRewardIcons[1]));
        // The same X puts the two in one column, and the next check keeps them from covering each
        // other there.
        Assert.Equal(popup.rewardIcons[1].Node.AnchoredPosition.X, popup.secondRewardIcons[1].Node.AnchoredPosition.X);
        Assert.False(Drawn(popup.rewardIcons[1]).Overlaps(Drawn(popup.secondRewardIcons[1])));
    }

    /// <summary>The demo table has a row for every day a month can have, so no day ahead shows an empty cell.</summary>
    [Fact]
    public void The_demo_login_table_has_every_day_of_every_month()
    {
        var rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(Game.Tests.Settings.DemoSettingsTests.DemoConfigData, "LoginRewardItemSetting.json"))).RootElement
            .EnumerateArray().Select(r => (r.GetProperty("month").GetInt32(), r.GetProperty("day").GetInt32(), r.GetProperty("rewards").GetArrayLength())).ToList();
        // 2024 is a leap year, so 29 February is asked for too. A row with an empty reward list
        // counts as missing.
        foreach (var month in Enumerable.Range(1, 12))
            foreach (var day in Enumerable.Range(1, DateTime.DaysInMonth(2024, month)))
                Assert.Contains(rows, r => r.Item1 == month && r.Item2 == day && r.Item3 > 0);
    }

    [Fact]
    public void The_page_and_the_popup_opened_together_send_one_claim_and_a_refusal_sends_nothing_more_until_the_next_opening()
    {
        using var world = new DailyRewardsWorld(FirstOfMarch);
        world.Taken();
        OpenPage(world);
        var popup = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
        popup.Setup();
        world.Screen.RunFrames(2);
        // The page has sent its claim and is still waiting for the answer when the popup is set
        // up, so the popup must not send another.
        Assert.Single(world.Host.Sent(LoginRewardManager.GetTodayReward));

        world.Host.Refuse(LoginRewardManager.GetTodayReward, "LoginReward_AlreadyTaken");
        // Three seconds of frames give a repeated claim time to show itself; a screen that tried
        // again on each frame would fail the count below.
        world.Screen.RunSeconds(3);
        Assert.Single(world.Host.Sent(LoginRewardManager.GetTodayReward));
        Assert.False(world.Screen.Exists("CommonRewardPopup"));

        popup.OnClose();
        world.Screen.RunSeconds(0.5f);
        var again = world.Screen.ShowPopup<LoginRewardPopup>(InjectedObjectID.LoginRewardPopup);
        again.Setup();
        // One claim from before and one from this opening. The refusal did not mark the day as
        // taken, so a new Setup may claim again.
        Assert.Equal(2, world.Host.Sent(LoginRewardManager.GetTodayReward).Count);
    }
}
