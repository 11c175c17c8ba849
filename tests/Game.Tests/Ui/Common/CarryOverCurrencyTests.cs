/*
 * Checks two ways of shortening currency amounts to text, each case running under the test texts
 * that WidgetTexts.Install puts in place until the method ends.
 */
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Ui.Common;

[Collection(CoreStatics.Name)]
public sealed class CarryOverCurrencyTests
{
    [Theory]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(12_345_678, "12M")]
    [InlineData(12_500_000, "13M")]
    [InlineData(0, "0")]
    public void Items_abbreviate_from_a_million(long amount, string expected)
    {
        using var _ = WidgetTexts.Install();
        Assert.Equal(expected, CarryOverCurrency.CarryOverItem(amount, "0"));
    }

    /// <summary>
    /// Rounding never moves an amount on to the next unit: 999,999 gives 1000K, and only 1,000,000
    /// gives 1M. B keeps two decimals and has no unit above it.
    /// </summary>
    [Theory]
    [InlineData(100_000, "100000")]
    [InlineData(100_001, "100K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(999_999_999, "1000M")]
    [InlineData(2_500_000_000, "2.50B")]
    [InlineData(7_000_000_000_000, "7000.00B")]
    public void Value_bars_abbreviate_in_three_units(long amount, string expected)
    {
        using var _ = WidgetTexts.Install();
        Assert.Equal(expected, CarryOverCurrency.CarryOver(amount));
    }
}
