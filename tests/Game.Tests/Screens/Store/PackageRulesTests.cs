/*
 * Checks the store's pure rules for packages: limit texts, bonuses, prices, purchase counts,
 * countdowns, ordering and the tab to open. Each test builds plain settings rows or numbers and
 * calls PackageRules or StoreTabs directly, with no host or window. Two conventions run through
 * the cases: a remaining count of -1 means no limit, and 0 means sold out.
 */
using Game.Core;
using Game.Core.Records;
using Game.Net.Records;
using Game.Screens.Store;
using Game.Screens.Store.Packages;
using Game.Settings;

namespace Game.Tests.Screens.Store;

public sealed class PackageRulesTests
{
    [Theory]
    [InlineData(3, ResetType.Weekly, "PackageCellLimitCount")]
    [InlineData(0, ResetType.Daily, "PackageCellResetHints_Daily")]
    [InlineData(-1, ResetType.Never, "")]
    public void The_limit_text_follows_the_remaining_count(int remain, ResetType reset, string key)
    {
        // Three outcomes: some left gives the reset period with the count, none left gives only
        // the hint for when it resets, and no limit gives an empty text.
        var expected = key switch
        {
            "" => "",
            "PackageCellLimitCount" => Localization.Format(key, Localization.Get("PackageCell_" + reset), remain),
            _ => Localization.Get(key),
        };
        Assert.Equal(expected, PackageRules.LimitText(remain, reset));
    }

    [Theory]
    [InlineData(0, true, 0, BonusKind.Double)]
    [InlineData(0, true, 1, BonusKind.None)]
    [InlineData(20, true, 0, BonusKind.Double)]
    [InlineData(20, true, 2, BonusKind.Bonus)]
    [InlineData(20, false, 0, BonusKind.Bonus)]
    public void Double_before_the_first_purchase_then_the_bonus_percent(int extra, bool isDouble, int bought, BonusKind kind)
    {
        var row = new MallPackageSetting { extraValue = extra, isDouble = isDouble };
        // A package never bought has no record at all, so the zero cases test the null path and
        // not a record with a total of 0.
        var record = bought == 0 ? null : new UserMallPackageRecord { purchaseTotal = bought };
        Assert.Equal(kind, PackageRules.Bonus(row, record));
        // The fixed "20%" holds because each case that expects Bonus uses an extraValue of 20.
        if (kind == BonusKind.Bonus) Assert.Equal(Localization.Format("PackageCellBonus", "20%"), PackageRules.BonusText(row, kind));
    }

    [Fact]
    public void A_free_package_or_one_without_cost_is_free()
    {
        // isFree wins over a cost that is also set: the 30 gems are ignored.
        Assert.True(PackageRules.Price(new MallPackageSetting { isFree = true, cost = [new CostData("GEM", "0", 30)] }).Free);
        Assert.True(PackageRules.Price(new MallPackageSetting { cost = [] }).Free);
        Assert.Equal(30, PackageRules.Price(new MallPackageSetting { cost = [new CostData("GEM", "0", 30)] }).Cost!.amount);
    }

    /// <summary>
    /// With a limit of 5, the number bought is 5 - remain. None bought is the free one, one bought
    /// costs 50, two bought costs 100, and from three on the list has run out, so its last price
    /// repeats.
    /// </summary>
    [Theory]
    [InlineData(5, null)]
    [InlineData(4, 50)]
    [InlineData(3, 100)]
    [InlineData(2, 100)]
    [InlineData(1, 100)]
    public void Energy_prices_free_first_then_the_costs_with_the_last_repeating(int remain, int? price)
    {
        var row = new EnergyPurchaseSetting { dailyFree = 1, purchaseLimit = 5, costs = [new CostData("GEM", "0", 50), new CostData("GEM", "0", 100)] };
        var p = PackageRules.EnergyPrice(row, remain);
        Assert.Equal(price, p.Free ? null : p.Cost!.amount);
    }

    /// <summary>
    /// The count is owned / cost rounded down, then capped: 100 / 30 gives 3, 1000 / 30 gives 33
    /// but stops at the 5 remaining, and without a limit 3333 stops at 100. A cost of 0 gives 0
    /// instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(5, 100, 30, 3)]
    [InlineData(5, 1000, 30, 5)]
    [InlineData(-1, 100000, 30, 100)]
    [InlineData(-1, 100, 30, 3)]
    [InlineData(5, 10, 30, 0)]
    [InlineData(5, 100, 0, 0)]
    public void The_picker_allows_what_is_affordable_within_the_limit_or_100(int remain, long owned, long cost, long max) =>
        Assert.Equal(max, PackageRules.PickerMax(remain, owned, cost));

    [Fact]
    public void The_energy_picker_never_offers_a_count_below_one()
    {
        // Nothing remaining gives no picker at all, since its lowest count is 1.
        Assert.Null(PackageRules.EnergyPicker(0));
        Assert.Equal((1, 1, 100), PackageRules.EnergyPicker(-1));
        Assert.Equal((1, 1, 4), PackageRules.EnergyPicker(4));
    }

    /// <summary>
    /// 90061 seconds is 86400 + 3600 + 60 + 1, one of each unit. Zero and negative times both give
    /// the four-part text of zeros.
    /// </summary>
    [Theory]
    [InlineData(90061, "01:01:01:01")]
    [InlineData(3661, "01:01:01")]
    [InlineData(0, "00:00:00:00")]
    [InlineData(-5, "00:00:00:00")]
    public void The_countdown_shows_days_only_from_a_day_on(long seconds, string text) => Assert.Equal(text, PackageRules.Countdown(seconds));

    [Fact]
    public void Sold_out_packages_go_after_the_others_which_keep_their_sorting()
    {
        MallPackageSetting P(int id, int sorting) => new() { packageId = id, sorting = sorting };
        // Package 3 has no limit, so its -1 must not be taken for sold out. The input comes in the
        // order 4, 3, 1, 2, so both groups really have to be sorted.
        var remain = new Dictionary<int, int> { [1] = 0, [2] = 3, [3] = -1, [4] = 0 };
        Assert.Equal([2, 3, 1, 4], PackageRules.Order([P(4, 4), P(3, 3), P(1, 1), P(2, 2)], id => remain[id]).Select(p => p.packageId));
    }

    /// <summary>
    /// Only page 0 without a trigger is redirected, to page 2; any other page opens as asked.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(5, false, 5)]
    [InlineData(2, true, 2)]
    public void The_store_opens_the_package_store_for_absent_triggered_packages(int page, bool hasTrigger, int opened) =>
        Assert.Equal(opened, StoreTabs.Open(page, hasTrigger));
}
