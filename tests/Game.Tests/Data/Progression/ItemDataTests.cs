/*
 * Pins the arithmetic, conversions and text keys of ItemData, an asset type with an optional id
 * and a 64-bit amount. The first tests add, multiply and combine items and check that the inputs
 * stay unchanged. The nested class reads localized names from a small table of its own, while the
 * last test looks up the keys of the demo settings in the localization file of the repository.
 * That last one reads real content, so it can fail after a change of data alone.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Tests.Core;

namespace Game.Tests.Data.Progression;

public class ItemDataTests
{
    static ItemData I(AssetType t, string? id, long n) => new(t, id, n);
    /// <summary>
    /// Relies on ItemData's own text form, type, colon, id, then x and the amount, so GOLD with id
    /// "g" and amount 10 reads "GOLD:gx10".
    /// </summary>
    static string Show(IEnumerable<ItemData> items) => string.Join(" ", items.Select(x => x.ToString()));

    [Theory]
    [InlineData(AssetType.GOLD, "", AssetType.GOLD, "", "GOLD:x15")]
    [InlineData(AssetType.GOLD, "", AssetType.GEM, "", "GOLD:x10 GEM:x5")]
    [InlineData(AssetType.ITEM, "1", AssetType.ITEM, "2", "ITEM:1x10 ITEM:2x5")]
    public void Plus_sums_the_same_asset_or_keeps_both(AssetType ta, string ia, AssetType tb, string ib, string expected)
    {
        var a = I(ta, ia, 10);
        var b = I(tb, ib, 5);
        var sum = a + b;
        Assert.Equal(expected, Show(sum));
        // The result must hold new objects even when nothing is merged, so that a later change to
        // the sum cannot alter an operand.
        Assert.DoesNotContain(sum, x => ReferenceEquals(x, a) || ReferenceEquals(x, b));
        Assert.Equal(10, a.amount);
    }

    [Fact]
    public void Times_is_computed_in_64_bits()
    {
        // In 32 bits this product would overflow; the expected amount is 8589934588.
        var big = I(AssetType.GOLD, null, int.MaxValue) * 4;
        Assert.Equal(4L * int.MaxValue, big.amount);
    }

    [Fact]
    public void Combine_adds_to_the_first_match_and_never_merges_the_first_list()
    {
        // The same asset stands twice in the first list on purpose. The added 1 goes to the first
        // entry only, 10 to 11, the entry of 5 stays separate, and the unmatched GEM goes to the
        // end.
        var a = new[] { I(AssetType.GOLD, "g", 10), I(AssetType.GOLD, "g", 5) };
        var result = ItemData.Combine(a, [I(AssetType.GOLD, "g", 1), I(AssetType.GEM, null, 2)]);
        Assert.Equal("GOLD:gx11 GOLD:gx5 GEM:x2", Show(result));
        Assert.Equal(10, a[0].amount);
        Assert.Equal("GOLD:gx10", Show(ItemData.Combine(a[..1], null)));
    }

    [Fact]
    public void Null_and_empty_ids_are_different_assets()
    {
        // Two entries mean that the ids were compared as they are, with null not treated as an
        // empty id.
        Assert.Equal(2, (I(AssetType.GEM, null, 1) + I(AssetType.GEM, "", 1)).Length);
    }

    [Fact]
    public void IsEmpty_looks_for_a_positive_amount()
    {
        Assert.True(ItemData.IsEmpty(null));
        Assert.True(ItemData.IsEmpty([]));
        // Zero and negative amounts both count as nothing, so a list with entries can still be
        // empty.
        Assert.True(ItemData.IsEmpty([I(AssetType.GEM, "", 0), I(AssetType.GOLD, "", -3)]));
        Assert.False(ItemData.IsEmpty([I(AssetType.GEM, "", 0), I(AssetType.GOLD, "", 1)]));
    }

    [Fact]
    public void Converts_from_cost_reward_and_reward_setting()
    {
        Assert.Equal("GEM:x3", new ItemData(new CostData("GEM", "", 3)).ToString());
        Assert.Equal("SOUL:5x2", new ItemData(new RewardData(AssetType.SOUL, "5", 2)).ToString());
        // The setting asks for a random amount from 1 to 9, yet the conversion takes the fixed
        // amount of 4 and rolls nothing.
        var setting = new RewardSetting { assetType = AssetType.ITEM, assetId = "7", amountType = AmountType.RANDOM, amount = 4, minAmount = 1, maxAmount = 9 };
        Assert.Equal("ITEM:7x4", setting.ToItemData().ToString());
    }

    [Theory]
    [InlineData(AssetType.HERO, "AB12", "hero_name_ab12", "common_itemDesc_HERO")]
    [InlineData(AssetType.ITEM, "Box1", "item_name_box1", "item_desc_box1")]
    [InlineData(AssetType.ITEM, null, "item_name_", "item_desc_")]
    [InlineData(AssetType.PROFILE_ICON_BORDER, "Gold1", "PlayerIconBorder_Gold1", "common_itemDesc_PROFILE_ICON_BORDER")]
    [InlineData(AssetType.GEM, "", "common_itemName_GEM", "common_itemDesc_GEM")]
    [InlineData(AssetType.GUILD_COIN, "1005004", "common_itemName_GUILD_COIN", "common_itemDesc_GUILD_COIN")]
    public void Name_and_description_keys(AssetType type, string? id, string name, string description)
    {
        // Hero and item ids are lowercased in the key, a border's id keeps its case, and GEM and
        // GUILD_COIN use the type alone even when an id is given. A null id leaves just the
        // prefix.
        var item = I(type, id, 1);
        Assert.Equal(name, item.GetName());
        Assert.Equal(description, item.GetDescription());
    }

    [Collection(CoreStatics.Name)]
    public class LocalizedNames : IDisposable
    {
        /// <summary>
        /// The shard row is a pattern whose {0} takes the hero's name. GEM has no row here, so the
        /// name expected for it below must come from somewhere other than this table.
        /// </summary>
        readonly LocalizationScope _texts = new("""
            key,cn
            item_name_hero_shard,{0}碎片
            hero_name_10001,雅典娜
            common_itemName_GOLD,金幣
            """);

        public void Dispose() => _texts.Dispose();

        [Theory]
        [InlineData(AssetType.GOLD, "", 1, true, "金幣")]
        [InlineData(AssetType.GOLD, "", 2, true, "金幣x2")]
        [InlineData(AssetType.GOLD, "", 2, false, "金幣")]
        [InlineData(AssetType.HERO_SHARD, "10001", 30, true, "雅典娜碎片x30")]
        [InlineData(AssetType.GEM, "", 5, true, "鑽石x5")]
        public void Localized_name_with_optional_amount(AssetType type, string id, long amount, bool showAmount, string expected)
        {
            // An amount of 1 is left out even when amounts are asked for; 2 is shown as x2.
            Assert.Equal(expected, I(type, id, amount).GetLocalizatedName(showAmount, addColorCode: true));
        }

        [Fact]
        public void A_hero_shard_s_name_is_built_from_rows_and_never_asked_of_the_table_as_a_key()
        {
            var missing = new List<string>();
            void OnMissing(Localization _, string key) => missing.Add(key);
            // The event is static and outlives this test, so the handler has to come off in the
            // finally block, or it would go on collecting keys from later tests.
            Localization.TextMissing += OnMissing;
            try
            {
                var shard = I(AssetType.HERO_SHARD, "10001", 30);
                Assert.Equal(["雅典娜碎片", "雅典娜碎片x30"], [shard.ShownName(), shard.GetLocalizatedName(true, false)]);
                Assert.Equal("金幣", I(AssetType.GOLD, "", 1).ShownName());
            }
            finally { Localization.TextMissing -= OnMissing; }
            // The right names alone would not prove the point: a lookup that failed first and then
            // fell back would still leave its key in this list.
            Assert.Empty(missing);
        }
    }

    static string Repo()
    {
        // Climbs from the test's output folder to the first folder holding Game.slnx. Run outside
        // the repository, the climb passes the root, the folder becomes null and Path.Combine
        // throws.
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir)!;
        return dir;
    }

    static HashSet<string> ShippedKeys()
    {
        using var reader = new StreamReader(Path.Combine(Repo(), "content", "Native", "Assets", "Localization.csv"));
        var csv = new Game.Core.LocalizationCsv(reader);
        var keys = new HashSet<string>();
        // A row counts only if it has a second column; the text in that column may be empty. The
        // header row's first cell lands in the set too, which does no harm to the lookups.
        for (var row = csv.ReadRow(); row != null; row = csv.ReadRow())
            if (row.Count > 1) keys.Add(row[0].Trim());
        return keys;
    }

    static IEnumerable<System.Text.Json.JsonElement> DemoRows(string table) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo(), "content", "ConfigData", table + ".json"))).RootElement.EnumerateArray();

    [Fact]
    public void Every_demo_god_and_energy_purchase_has_its_texts_in_the_shipped_table()
    {
        var keys = ShippedKeys();
        var missing = new List<string>();
        // A god may appear in several rows, and Distinct keeps a missing name from being reported
        // more than once.
        foreach (var god in DemoRows("MonsterGodSetting").Select(r => r.GetProperty("monsterGodId").GetString()).Distinct())
            if (!keys.Contains("monster_god_name_" + god)) missing.Add("monster_god_name_" + god);
        foreach (var row in DemoRows("EnergyPurchaseSetting"))
        {
            var energy = row.GetProperty("energy");
            var item = I((AssetType)energy.GetProperty("assetType").GetInt32(), energy.GetProperty("assetId").GetString(), 1);
            // Only ITEM is looked up by its own name key; the other energy types need a
            // "PackageName_" key with the type's name instead.
            var name = item.asset_type == AssetType.ITEM ? item.GetName() : "PackageName_" + item.asset_type;
            foreach (var key in new[] { name, item.GetDescription() })
                if (!keys.Contains(key)) missing.Add(key);
        }
        // Missing keys are gathered first and asserted once, so a single run lists them all.
        Assert.True(missing.Count == 0, "no text for: " + string.Join(", ", missing));
    }
}
