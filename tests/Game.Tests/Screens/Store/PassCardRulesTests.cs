/*
 * Checks the calculations behind the store's battle pass, month card, top-up and VIP screens by
 * handing plain values to the rule classes and comparing the value, list or view that comes back.
 * Only the grade test starts a PassCardWorld, because UserBattlePassManager works from loaded
 * tables and the player's progress. The SetupUI test needs no host either: it runs on a bare cell
 * with four loose nodes. The month-card record cases share one fixed clock, and the battle-pass
 * cases build their table rows through Row.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Screens.Store.BattlePass;
using Game.Screens.Store.MonthCard;
using Game.Screens.Store.Topup;
using Game.Screens.Store.Vip;
using Game.Settings;
using Game.Tests.Core;
using static Game.Data.Economy.PaymentEventRewardManager;
using static Game.Screens.Store.MonthCard.MonthlyCardPage;

namespace Game.Tests.Screens.Store;

/// <summary>The rules of the pass, card, top-up and VIP screens, without a tree.</summary>
[Collection(CoreStatics.Name)]
public sealed class PassCardRulesTests
{
    /// <summary>
    /// Passed to the rules as the current time, so that days left depend on the test data and not
    /// on the day the test runs.
    /// </summary>
    static readonly DateTime Now = new(2025, 3, 3, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Neighbouring red pockets matter here: a loop that removes by index while moving forward
    /// would skip the second of a pair. The other rewards must keep their order, and a list of
    /// nothing but red pockets ends empty, not null.
    /// </summary>
    [Theory]
    [InlineData(new[] { AssetType.RED_POCKET, AssetType.RED_POCKET, AssetType.GEM }, new[] { AssetType.GEM })]
    [InlineData(new[] { AssetType.GEM, AssetType.RED_POCKET, AssetType.RED_POCKET, AssetType.GOLD, AssetType.RED_POCKET }, new[] { AssetType.GEM, AssetType.GOLD })]
    [InlineData(new[] { AssetType.RED_POCKET, AssetType.RED_POCKET }, new AssetType[0])]
    public void Red_pockets_all_go_however_they_lie(AssetType[] rewards, AssetType[] kept) =>
        Assert.Equal(kept, StoreRewards.WithoutRedPockets(rewards.Select(t => new ItemData(t, "0", 1))).Select(i => i.asset_type));

    // ---------------- month card ----------------

    [Theory]
    [InlineData(null, false, MonthlyCardStatus.NotPurchased, 0)]
    [InlineData(20.5, false, MonthlyCardStatus.NotClaimed, 21)] // the day not claimed yet counts
    [InlineData(20.5, true, MonthlyCardStatus.Claimed, 20)]
    [InlineData(-0.1, false, MonthlyCardStatus.NotPurchased, 0)] // run out: to buy again, not to claim
    public void A_card_s_state_and_days_left_come_from_its_record_on_the_server_clock(double? daysLeft, bool claimed, MonthlyCardStatus status, int days)
    {
        // A null daysLeft stands for a card with no record at all, which must read the same as one
        // that has run out. With 20.5 the expiry falls on 23 March at 22:00; with -0.1 it lies 2.4
        // hours before Now.
        var record = daysLeft is { } d ? new MonthCardRecord { monthCardId = "MC1", expiryTime = Now.AddDays(d), dailyClaimed = claimed } : null;
        // The half day shows how the claim moves the count: 20.5 days left read as 21 while
        // today's reward is open and as 20 once it is taken.
        Assert.Equal((status, days), (MonthCardRules.Status(record, Now), MonthCardRules.RemainDays(record, Now)));
    }

    [Fact]
    public void A_card_s_totals_and_shown_days()
    {
        // The card gives 300 gems at once and 100 gems with 9 stamina a day for 30 days, so the
        // total is 300 + 30 × 100 = 3300 gems and 30 × 9 = 270 stamina.
        RewardSetting Gems(int n) => new() { assetType = AssetType.GEM, assetId = "0", amount = n };
        var row = new MonthCardSetting
        {
            duration = 30, purchaseRewards = [Gems(300)], dailyRewards = [Gems(100), new RewardSetting { assetType = AssetType.USER_ENERGY, assetId = "0", amount = 9 }],
        };
        // Turns a reward list into text, so one comparison covers the types, the amounts, their
        // order and the merging of the two gem rewards into a single entry.
        static string Of(List<Game.Data.Progression.ItemData> items) => string.Join(",", items.Select(i => $"{i.asset_type} {i.amount}"));
        // Every reward counts, the stamina of a day as much as its gems.
        Assert.Equal(("GEM 300", "GEM 100,USER_ENERGY 9", "GEM 3300,USER_ENERGY 270"), (Of(MonthCardRules.Instant(row)), Of(MonthCardRules.Daily(row)), Of(MonthCardRules.Total(row))));
        // Zero days left falls back to the row's full duration of 30, while a running card shows
        // its own 12.
        Assert.Equal((30, 12), (MonthCardRules.ShownDays(row, 0), MonthCardRules.ShownDays(row, 12)));
        // A row with no rewards filled in must give an empty total instead of throwing.
        Assert.Empty(MonthCardRules.Total(new MonthCardSetting()));
    }

    [Theory]
    [InlineData(MonthlyCardStatus.NotPurchased, true, false, true, false)] // the claim parts keep what they had
    [InlineData(MonthlyCardStatus.NotClaimed, false, true, true, false)]
    [InlineData(MonthlyCardStatus.Claimed, false, true, false, true)]
    public void SetupUI_shows_the_groups_of_a_state(MonthlyCardStatus status, bool notPurchased, bool activated, bool claim, bool claimed)
    {
        // The constructor arguments are null, so SetupUI has to work from the four nodes alone;
        // reaching for a service there would break this test.
        var cell = new MonthlyCardCell(null!, null!, null!)
        {
            notPurchasedGroup = new Engine.Core.Node("a"), activatedGroup = new Engine.Core.Node("b"), claimButton = new Engine.Core.Node("c"), claimedGroup = new Engine.Core.Node("d"),
        };
        // Only claimedGroup is switched off beforehand. The NotPurchased case therefore expects
        // the claim button on and the claimed mark off, which is just the state they started in.
        cell.claimedGroup.SetActive(false);
        cell.SetupUI(status);
        Assert.Equal((notPurchased, activated, claim, claimed),
            (cell.notPurchasedGroup.ActiveSelf, cell.activatedGroup.ActiveSelf, cell.claimButton.ActiveSelf, cell.claimedGroup.ActiveSelf));
    }

    // ---------------- top-up ----------------

    [Theory]
    [InlineData(1, true, false, false, true)] // nothing to claim and not reached
    [InlineData(1, true, true, false, false)]
    [InlineData(2, false, false, true, false)] // steps 1 and 2 never hide for time
    [InlineData(3, false, false, true, true)]
    [InlineData(3, false, true, true, false)]
    public void Top_up_tabs_hide_when_nothing_is_left_or_the_time_to_reach_them_ran_out(int step, bool allClaimed, bool reaches, bool expired, bool hidden) =>
        Assert.Equal(hidden, TopupRules.TabHidden(step, allClaimed, reaches, expired));

    /// <summary>
    /// The first value of each view is the day the walk stopped on, counted from 1. With days 1 and
    /// 3 claimed and day 2 open it is 2; when no day is left to claim or buy, the walk ends on the
    /// last day, 3.
    /// </summary>
    public static TheoryData<claimState[], TopupClaimView> Walks => new()
    {
        { [claimState.canClaim, claimState.claimed, claimState.claimed], new TopupClaimView(1, true, true, true, false) },
        { [claimState.claimed, claimState.canClaim, claimState.claimed], new TopupClaimView(2, true, true, true, false) },
        { [claimState.claimed, claimState.claimed, claimState.claimed], new TopupClaimView(3, true, false, false, false) },
        { [claimState.buy, claimState.buy], new TopupClaimView(1, false, false, false, true) },
    };

    /// <summary>
    /// The index is raised by one because the walk takes numbered days, not list positions.
    /// </summary>
    [Theory, MemberData(nameof(Walks))]
    public void The_claim_walk_stops_at_the_first_day_to_claim_or_buy(claimState[] states, TopupClaimView view) =>
        Assert.Equal(view, TopupRules.Walk(states.Select((s, i) => (i + 1, s)).ToList()));

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, shown as 1 day and 1 hour; 7260 are
    /// 2 hours and 1 minute. Under an hour a single unit remains, so 59 seconds read as 0 minutes.
    /// A b of -1 marks those one-value formats.
    /// </summary>
    [Theory]
    [InlineData(90061, "TimeFormat_1", 1, 1)]
    [InlineData(7260, "TimeFormat_2", 2, 1)]
    [InlineData(59, "TimeFormat_3", 0, -1)]
    [InlineData(-30, "TimeFormat_3", 0, -1)]
    public void The_time_left_to_reach_a_step_takes_two_units_then_minutes_never_below_zero(int seconds, string key, int a, int b) =>
        Assert.Equal(b < 0 ? Game.Core.Localization.Format(key, a) : Game.Core.Localization.Format(key, a, b), TopupRules.RemainText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The first number is the smaller of total and amount, so 640 paid towards 490 shows 490,
    /// while the third keeps the full 640.
    /// </summary>
    [Theory]
    [InlineData(640, 490, 490)]
    [InlineData(150, 490, 150)]
    public void Progress_shows_the_total_up_to_the_step_s_amount(int total, int amount, int shown) =>
        Assert.Equal((shown, amount, total), TopupRules.Progress(total, amount));

    // ---------------- battle pass ----------------

    static BattlePassSetting Row(int grade, int level) => new() { passType = BattlePassType.NormalBattle, grade = grade, requireLevel = level };

    [Fact]
    public void A_claim_record_marks_its_rows_in_place()
    {
        // At level 6 the rows for 5 and 6 are unlocked and the one for 7 is not. The claimed lists
        // hold required levels, not row positions.
        var holders = BattlePassRules.Holders([Row(1, 5), Row(1, 6), Row(1, 7)], new BattlePassUserRecord { basicRewardClaimed = [5] }, 6);
        // Copies the list but not the holders in it, so the later comparison fails if ApplyClaim
        // swaps a holder for a new one.
        var same = holders.ToList();
        // The record carries the whole claimed list, 5 as well as the new 6. No level is passed,
        // so the unlocked flags stay as Holders set them, while the purchase reaches the locked
        // row 7 too.
        BattlePassRules.ApplyClaim(holders, new BattlePassUserRecord { purchased = true, basicRewardClaimed = [5, 6], unlockRewardClaimed = [5] });
        Assert.Equal(same, holders);
        Assert.Equal([(true, true, true, true), (true, true, true, false), (false, true, false, false)],
            holders.Select(h => (h.isUnlocked, h.isPurchased, h.basicRewardClaimed, h.unlockRewardClaimed)));
    }

    /// <summary>
    /// The lock is decided first. After that a basic tap looks only at the basic flag, and a deluxe
    /// tap needs the purchase before its own flag counts: the last case has the basic reward open
    /// and still answers AlreadyClaimed.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, BattlePassClaimAction.Locked)]
    [InlineData(true, false, false, false, false, BattlePassClaimAction.Claim)]
    [InlineData(true, false, true, false, false, BattlePassClaimAction.AlreadyClaimed)]
    [InlineData(true, false, false, false, true, BattlePassClaimAction.GoPurchase)]
    [InlineData(true, true, false, false, true, BattlePassClaimAction.Claim)]
    [InlineData(true, true, false, true, true, BattlePassClaimAction.AlreadyClaimed)]
    public void A_tap_on_a_reward_is_dispatched_by_the_row_s_state(bool unlocked, bool purchased, bool basic, bool deluxeClaimed, bool deluxe, BattlePassClaimAction action) =>
        Assert.Equal(action, BattlePassRules.Claim(new BattlePassCellHolder
        {
            setting = Row(1, 5), isUnlocked = unlocked, isPurchased = purchased, basicRewardClaimed = basic, unlockRewardClaimed = deluxeClaimed,
        }, deluxe));

    /// <summary>
    /// Exactly one of the three flags is expected in each case, so a bar can't show its button and
    /// its mark together.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, false)]
    [InlineData(true, false, true, false, false)]
    [InlineData(true, true, false, false, true)]
    public void A_benefit_bar_shows_one_state(bool reached, bool claimed, bool button, bool unfinished, bool claimedMark) =>
        Assert.Equal(new BenefitBarView(button, unfinished, claimedMark), BattlePassRules.Bar(reached, claimed));

    [Fact]
    public void A_benefit_answer_naming_no_row_is_the_tapped_bar_s()
    {
        // The third argument is the fallback, here the tapped row A. Assert.Same asks for the very
        // object from the list, not an equal copy.
        BattlePassBenefitSetting a = new() { settingId = "A" }, b = new() { settingId = "B" };
        Assert.Same(b, BattlePassRules.ClaimedRow([a, b], "B", a));
        Assert.Same(a, BattlePassRules.ClaimedRow([a, b], "nothing", a));
    }

    [Theory]
    [InlineData(BattlePassType.NormalBattle, 4, 0, 1)] // below every grade: grade 1
    [InlineData(BattlePassType.NormalBattle, 10, 0, 2)]
    [InlineData(BattlePassType.HardBattle, 0, 0, 1)] // no rows
    [InlineData(BattlePassType.Tower, 0, 3, 1)] // the campaign tower's floor
    public void The_grade_shown_is_the_last_one_reached(BattlePassType type, int chapter, int tower, int grade)
    {
        // The world's table has normal-battle rows for grade 1 at levels 5, 6 and 7 and for grade
        // 2 at level 10, so chapter 4 reaches none and chapter 10 reaches grade 2. The tower type
        // is measured by the tower record's level instead of the chapter.
        using var world = new PassCardWorld();
        world.Store.Home.Profile.chapter = chapter;
        world.Start();
        // PassCardWorld.Start does not register the campaign tower manager, so it is registered
        // here, before the reply that brings the floor.
        var towers = world.Host.Get<UserCampaignTowerManager>();
        towers.Register();
        world.Reply(UserCampaignTowerManager.GetUserRecord, new { level = tower });
        Assert.Equal(grade, world.Host.Get<UserBattlePassManager>().GetUserCurrentGrade(type));
    }

    // ---------------- VIP ----------------

    [Theory]
    [InlineData(3, 2000, 1500, 2, true, false, 0.75f, false, true, false, false)] // one above the player's level: open, with the way on
    [InlineData(4, 3000, 1500, 2, true, false, 0.5f, false, false, true, false)] // two above: locked
    [InlineData(2, 1000, 1500, 2, true, false, 1f, true, false, false, false)]
    [InlineData(2, 1000, 1500, 2, true, true, 1f, false, false, false, true)]
    [InlineData(1, 0, 0, 0, true, false, 1f, true, false, false, false)] // a level needing nothing is full
    [InlineData(0, 0, 60, 1, false, false, 1f, false, false, false, false)] // no reward: nothing to claim
    [InlineData(0, 0, 60, 1, false, true, 1f, false, false, false, false)] // nor a claimed stamp over nothing
    public void A_vip_row_shows_its_fill_and_state(int lv, int need, int exp, int level, bool reward, bool claimed, float fill, bool claim, bool redirect, bool locked, bool stamp)
    {
        // Fill is experience over need, capped at full: 1500 of 2000 is 0.75, and 1500 of 1000 is
        // 1, not 1.5. A need of 0 also counts as full.
        var view = VipRules.Row(lv, need, exp, level, claimed, reward);
        // The bar shows on an open level that needs experience: not "60/0" on the level every player starts at.
        Assert.Equal((fill, claim, redirect, locked, !locked && need > 0, stamp), (VipRules.Fill(exp, need), view.claim, view.redirect, view.locked, view.progress, view.alreadyClaimed));
    }

    /// <summary>
    /// Rounding comes after scaling: the third column reads 1.5 for 1 but 17.8 for 12, where
    /// scaling the rounded value would give 18. A whole number drops its decimal, so 6 is not
    /// written as 6.0.
    /// </summary>
    [Theory]
    [InlineData(1, "6", "7.5", "1.5", "4.9")]
    [InlineData(3, "18", "22.5", "4.4", "14.7")]
    [InlineData(12, "72", "90", "17.8", "58.8")]
    public void Help_rows_read_in_single_precision_with_one_decimal(int k, string a, string b, string c, string d) =>
        Assert.Equal([a, b, c, d], VipRules.HelpRow(k).Select(VipRules.Score));
}
