using Game.Net.Records;
using Game.Screens.Guild;
using Game.Settings;

namespace Game.Tests.Screens.Guild;

/// <summary>The hall tabs' arithmetic without a tree: bar ends, activity icons and order, building views, blessing prices, shop cells.</summary>
public sealed class GuildHallTabsRulesTests
{
    [Theory]
    [InlineData(new[] { 100, 200, 300 }, 400)] // even steps: one step past the last
    [InlineData(new[] { 5, 10, 15 }, 20)]
    [InlineData(new[] { 30, 60, 100 }, 130)]   // uneven: the last box stays inside the bar
    [InlineData(new[] { 50 }, 100)]
    [InlineData(new int[0], 0)]
    public void A_bar_ends_one_lowest_step_past_its_last(int[] steps, int maximum) =>
        Assert.Equal(maximum, GuildActivePointRules.BarMaximum(steps));

    [Theory]
    [InlineData("1", 0)]
    [InlineData("4", 3)]
    [InlineData("5", 0)]      // wraps to the first icon again
    [InlineData("0", 3)]      // no negative index
    [InlineData("-6", 1)]
    [InlineData("abc", 0)]    // not a number: the first icon
    [InlineData(null, 0)]
    public void An_activity_takes_its_icon_by_id_from_one(string? id, int index) =>
        Assert.Equal(index, GuildActivePointRules.IconIndex(id, 4));

    [Fact]
    public void Activities_not_done_come_first_each_group_in_table_order()
    {
        var rows = new[] { "1", "2", "3", "4", "5" }.Select(id => new GuildActivitySourceSetting { id = id }).ToList();
        var done = new HashSet<string> { "1", "4" };
        Assert.Equal(["2", "3", "5", "1", "4"], GuildActivePointRules.Ordered(rows, r => done.Contains(r.id!)).Select(r => r.id));
    }

    [Theory]
    [InlineData(3, 3, 20, 0)]  // three free left: the field's start costs nothing
    [InlineData(4, 3, 20, 20)] // one over: one gem price
    [InlineData(1, 3, 20, 0)]  // fewer than the free ones: still nothing
    [InlineData(5, 1, 20, 80)]
    [InlineData(2, 0, 20, 40)]
    public void Blessings_past_the_free_ones_cost_the_row_price_each(int count, int free, int gemCost, int gems) =>
        Assert.Equal(gems, GuildBlessingRules.Gems(count, free, gemCost));

    static GuildData Guild(int fund = 5000, int hall = 3, int shop = 1, int worship = 1) =>
        new() { guildFund = fund, hallLevel = hall, alchemyCourtLevel = 1, shopLevel = shop, worshipLevel = worship };

    public static TheoryData<string, GuildBuildingType, GuildData, bool, GuildBuildingRules.NextLevel?, bool[]> Views => new()
    {
        // case, building, guild, manager, next row → member group, upgrade group, unlock line, cost line
        { "member", GuildBuildingType.WORSHIP, Guild(), false, new(3000, 2), [true, false, false, false] },
        { "manager, met", GuildBuildingType.WORSHIP, Guild(), true, new(3000, 2), [false, true, false, true] },
        { "manager, guild level short", GuildBuildingType.SHOP, Guild(hall: 1), true, new(3000, 2), [false, false, true, true] },
        { "manager, top level", GuildBuildingType.HALL, Guild(), true, null, [false, false, false, false] },
        { "manager, alchemy court", GuildBuildingType.ALCHEMY_COURT, Guild(), true, new(1, 0), [false, false, false, false] },
        { "member, alchemy court", GuildBuildingType.ALCHEMY_COURT, Guild(), false, null, [true, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Who_sees_which_building_groups(string @case, GuildBuildingType type, GuildData guild, bool manager, GuildBuildingRules.NextLevel? next, bool[] shown)
    {
        var view = GuildBuildingRules.For(type, guild, manager, next);
        Assert.True(shown.SequenceEqual([view.MemberGroup, view.UpgradeGroup, view.UnlockText, view.CostText]), @case);
    }

    [Theory]
    [InlineData(3000, 3000, true, "3000/3000")]              // an equal fund is enough, not red
    [InlineData(2999, 3000, false, "<#EE5555>2999</color>/3000")]
    public void The_fund_shows_red_only_while_short(int fund, int cost, bool enough, string text)
    {
        Assert.Equal(enough, GuildBuildingRules.For(GuildBuildingType.WORSHIP, Guild(fund: fund), true, new(cost, 1)).Enough);
        Assert.Equal(text, GuildBuildingRules.FundAmounts(fund, cost, enough));
    }

    [Fact]
    public void Offers_fill_their_cells_in_order_skipping_unknown_ids_and_those_past_the_cells()
    {
        var pool = new[] { "A", "B", "C", "D", "E", "F", "G" }.Select(id => new GuildShopPoolSetting { uniqueId = id }).ToList();
        Assert.Equal([(0, "A"), (1, "B"), (3, "D")], GuildShopRules.Offers(["A", "B", "nope", "D"], pool, 6).Select(o => (o.index, o.row.uniqueId!)));
        Assert.Equal(6, GuildShopRules.Offers(["A", "B", "C", "D", "E", "F", "G"], pool, 6).Count());
        Assert.True(GuildShopRules.IsBought(["B"], "B"));
        Assert.False(GuildShopRules.IsBought(null, "B"));
    }
}
