/*
 * Checks the cost and reward records: merging cost lists, turning the asset type into an enum
 * member, converting to item data, and the json form. CostData keeps its type as text and resolves
 * it only on request, while RewardData holds the enum itself. Most tests compare ToString output,
 * which has the form type:id, then x and the amount.
 */
using System.Text.Json;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Tests.Core.Records;

public class CostAndRewardTests
{
    [Fact]
    public void Combine_merges_by_type_and_id_into_new_objects()
    {
        var a = new[] { new CostData("GEM", "", 10) };
        var b = new[] { new CostData("GEM", "", 5), new CostData("GOLD", "", 3) };

        var result = CostData.Combine(a, b);

        // The two GEM entries share type and id, so 10 + 5 gives 15, while GOLD has no partner and
        // stays at 3. The checks after this show that neither input was changed or handed back.
        Assert.Equal(["GEM:x15", "GOLD:x3"], result.Select(x => x.ToString()));
        Assert.Equal(10, a[0].amount);
        Assert.DoesNotContain(result, r => ReferenceEquals(r, a[0]) || b.Contains(r));
    }

    [Fact]
    public void Combine_without_second_list_returns_copies()
    {
        var a = new[] { new CostData("GEM", "", 10), new CostData("GEM", "", 2) };
        var result = CostData.Combine(a, null);
        // With no second list nothing is merged, not even equal entries within the first: 10 and 2
        // stay apart instead of becoming 12.
        Assert.Equal(["GEM:x10", "GEM:x2"], result.Select(x => x.ToString()));
        Assert.False(ReferenceEquals(a[0], result[0]));
    }

    [Theory]
    [InlineData("GEM", "gem", false)]   // the type text is compared exactly
    [InlineData("ITEM", "ITEM", true)]
    public void Combine_compares_type_texts_exactly(string first, string second, bool merged)
    {
        var result = CostData.Combine([new CostData(first, "1", 1)], [new CostData(second, "1", 1)]);
        Assert.Equal(merged ? 1 : 2, result.Length);
    }

    [Theory]
    [InlineData("GEM", AssetType.GEM)]
    [InlineData("GUILD_COIN", AssetType.GUILD_COIN)]
    [InlineData("10", AssetType.ITEM)]
    [InlineData("0", AssetType.GEM)]
    public void Asset_type_text_is_a_member_name_or_its_number(string text, AssetType expected)
    {
        var cost = new CostData(text, "1001", 4);
        Assert.Equal(expected, cost.assetTypeAsEnum);
        var item = cost.ToItemData();
        // The item's amount is a long, hence 4L for the int passed in.
        Assert.Equal((expected, "1001", 4L), (item.asset_type, item.asset_id, item.amount));
    }

    /// <summary>
    /// Stricter than Enum.TryParse, which accepts surrounding blanks, comma lists and numbers
    /// without a member, such as 99 or -1.
    /// </summary>
    [Theory]
    [InlineData("gem")]
    [InlineData(" GEM")]
    [InlineData("GEM,GOLD")]
    [InlineData("99")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData(null)]
    public void Asset_type_text_that_names_no_member_cannot_be_converted(string? text)
    {
        var cost = new CostData(text, "", 1);
        Assert.False(AssetTypeNames.TryParse(text, out _));
        // The constructor accepts any text, even null; the error appears only on conversion.
        Assert.Throws<ArgumentException>(() => cost.ToItemData());
    }

    [Fact]
    public void Copy_constructor_copies_field_by_field()
    {
        var original = new CostData("GOLD", "x", 7);
        var copy = new CostData(original);
        original.amount = 1;
        // The id is itself "x", so the doubled x is id plus separator. The amount stays 7 although
        // the original was changed to 1 after copying.
        Assert.Equal("GOLD:xx7", copy.ToString());
    }

    [Fact]
    public void Reward_converts_to_item_data()
    {
        var item = new RewardData(AssetType.HERO, "10001", 2).ToItemData();
        Assert.Equal((AssetType.HERO, "10001", 2L), (item.asset_type, item.asset_id, item.amount));
    }

    [Fact]
    public void Json_keys_and_type_forms_are_those_of_the_files()
    {
        var reward = JsonSerializer.Deserialize<RewardData>("""{"assetType":10,"assetId":"1005004","amount":3}""")!;
        Assert.Equal((AssetType.ITEM, "1005004", 3), (reward.assetType, reward.assetId, reward.amount));
        // Rewards write the type as a number and costs write it as text. Comparing the whole
        // string also fixes key names and their order.
        Assert.Equal("""{"assetType":10,"assetId":"1005004","amount":3}""", JsonSerializer.Serialize(reward));

        var cost = JsonSerializer.Deserialize<CostData>("""{"assetType":"GEM","assetId":"","amount":50}""")!;
        Assert.Equal(AssetType.GEM, cost.assetTypeAsEnum);
        Assert.Equal("""{"assetType":"GEM","assetId":"","amount":50}""", JsonSerializer.Serialize(cost));
    }
}
