/*
 * Checks the store's rules as plain calls, without a screen or a game world. Small factories build
 * settings rows with just the fields a rule reads, and lambdas stand in for what the game would
 * look up, such as remaining stock or whether a price can be paid. The wish list is the one object
 * here with state: a start selection is set by Reset, then changed by taps. The other rules return
 * their result from their arguments alone.
 */
using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store.DailyWish;
using Game.Screens.Store.Gacha;
using Game.Screens.Store.Packages;
using Game.Screens.Store.Skins;
using Game.Settings;

namespace Game.Tests.Screens.Store;

public sealed class AstrologyRulesTests
{
    /// <summary>
    /// The ids are I0, I1 and so on; the tests look at the percentages.
    /// </summary>
    static GachaPreviewItemSetting[] Items(params float[] percents) => percents.Select((p, i) => new GachaPreviewItemSetting { itemId = "I" + i, percent = p }).ToArray();

    /// <summary>
    /// French and Turkish formatting differ from the invariant one in decimal mark or percent
    /// pattern, so a rule that used the current culture would fail here.
    /// </summary>
    [Theory]
    [InlineData("zh-TW")]
    [InlineData("fr-FR")]
    [InlineData("tr-TR")]
    [InlineData("")]
    public void Chances_show_two_decimals_and_a_plain_percent_sign_in_any_culture(string culture)
    {
        // The culture belongs to the thread, so it is put back even when an assertion fails;
        // otherwise later tests could format differently.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The side prizes take 2.5 and 7.5, which leaves 100 - 10 = 90 for the main prize.
            var (sides, main) = AstrologyRules.Chances(Items(2.5f, 7.5f), 2);
            Assert.Equal(["2.50%", "7.50%"], sides.Select(s => AstrologyRules.Percent(s.Chance)));
            Assert.Equal("90.00%", AstrologyRules.Percent(main!.Value));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Five items of 10 with three icons give 100 - 30 = 70. A sum of 110 gives no main chance at
    /// all, while a sum of exactly 100 still gives 0.00%.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 10f, 10f, 10f, 10f, 10f }, 3, "70.00%")] // more items than icons: only the shown ones count
    [InlineData(2, new[] { 60f, 50f }, 2, null)]                      // over 100 %: the main text stays as it was
    [InlineData(2, new[] { 50f, 50f }, 2, "0.00%")]
    [InlineData(4, new float[0], 0, "100.00%")]
    public void The_main_prize_has_what_the_shown_side_prizes_leave(int icons, float[] percents, int shown, string? main)
    {
        var (sides, chance) = AstrologyRules.Chances(Items(percents), icons);
        Assert.Equal(shown, sides.Count);
        // A null chance stays null here, which keeps "no value" apart from "0.00%".
        Assert.Equal(main, chance is { } c ? AstrologyRules.Percent(c) : null);
    }

    /// <summary>
    /// An id shorter than four characters is used whole. One that could lead out of the folder
    /// gives an empty path instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("1207", "/Spines/Heros/1207/HeroBG1207_Lv1.")]
    [InlineData("120799", "/Spines/Heros/1207/HeroBG1207_Lv1.")] // a longer id: its first four characters
    [InlineData("12", "/Spines/Heros/12/HeroBG12_Lv1.")]
    [InlineData("../x", "")]
    public void The_wish_heros_figure_comes_from_its_first_four_characters_inside_the_asset_folder(string heroId, string prefix)
    {
        var path = AstrologyRules.FigurePath(heroId);
        // The rows hold the path up to the dot, and the extension comes from Config, so the test
        // holds whatever extension is configured.
        if (prefix.Length == 0) Assert.Equal("", path);
        else Assert.Equal(prefix + Config.AssetsBundleExtension, path);
    }

    [Theory]
    [InlineData("1106", "1106")]
    [InlineData("", "1006")]
    [InlineData("1001", "1006")] // the wish hero is no longer a candidate: the first one
    public void The_wish_list_preselects_the_wish_hero_or_the_first_candidate(string wish, string expected)
    {
        // 1001 is missing from the candidates, so that row falls back to 1006, the first in list
        // order and not a nearest match.
        var candidates = new[] { "1006", "1106", "1207" }.Select(h => new HeroSetting { heroId = h }).ToList();
        Assert.Equal(expected, AstrologyRules.Preselect(candidates, wish)!.heroId);
        // With no candidates there is nothing to fall back to, and the answer is null even when a
        // wish is set.
        Assert.Null(AstrologyRules.Preselect([], wish));
    }
}

/// <summary>
/// Covers both modes of the wish list. In the normal mode taps add and remove up to the capacity,
/// and fixed heroes can't be removed. In astrology mode a tap on another hero replaces the one
/// chosen.
/// </summary>
public sealed class WishListSelectionTests
{
    // Taps: "c:<hero>" on a grid cell, "s:<slot>" on a selected slot; each with the result and the selection after it.
    [Theory]
    [InlineData(false, 3, "A,B", "A,B", "c:C", "Added", "A,B,C")]
    [InlineData(false, 3, "A,B", "A,B,C", "c:D", "Full", "A,B,C")]
    [InlineData(false, 3, "A,B", "A,B,C", "c:A", "Fixed", "A,B,C")]
    [InlineData(false, 3, "A", "A,B,C", "s:1", "Removed", "A,C")]
    [InlineData(false, 3, "A", "A,B,C", "s:0", "Fixed", "A,B,C")]
    [InlineData(false, 3, "", "A", "s:2", "EmptySlot", "A")]
    [InlineData(false, 3, "", "A,B", "c:A", "Removed", "B")]
    [InlineData(true, 1, "", "A", "c:B", "Replaced", "B")]
    [InlineData(true, 1, "", "A", "c:A", "Chosen", "A")]          // no way to empty it
    [InlineData(true, 1, "", "A", "s:0", "Chosen", "A")]
    [InlineData(true, 1, "", "", "s:0", "EmptySlot", "")]
    [InlineData(true, 1, "", "", "c:A", "Replaced", "A")]
    public void A_tap_follows_the_lists_mode(bool astrology, int capacity, string fixedIds, string start, string tap, string result, string after)
    {
        // Splitting an empty string would give one empty id, so it is turned into an empty list
        // first.
        static string[] Ids(string s) => s.Length == 0 ? [] : s.Split(',');
        var selection = new WishListSelection(astrology, capacity, Ids(fixedIds));
        selection.Reset(Ids(start));
        // Keeps the list object itself, not a copy, because the last assertion compares
        // references.
        var before = selection.Selected;
        // The text after the letter and colon is a hero id for a cell and a zero-based index for a
        // slot: "s:1" on A,B,C removes B.
        var got = tap[0] == 'c' ? selection.TapCell(tap[2..]) : selection.TapSlot(int.Parse(tap[2..], CultureInfo.InvariantCulture));
        Assert.Equal(Enum.Parse<WishTap>(result), got);
        Assert.Equal(Ids(after), selection.Selected);
        // A change is a new list, so that the observed value changes.
        Assert.Equal(got is WishTap.Added or WishTap.Removed or WishTap.Replaced, !ReferenceEquals(before, selection.Selected));
    }

    /// <summary>
    /// Reset cleans what it is given. From A, A, blank, B, C with room for two, the repeat and the
    /// blank take no place, so B still fits and C is cut.
    /// </summary>
    [Fact]
    public void A_start_keeps_one_hero_for_astrology_and_the_capacity_otherwise()
    {
        var astro = new WishListSelection(true, 1, []);
        astro.Reset(["A", "B"]);
        Assert.Equal(["A"], astro.Selected);
        var normal = new WishListSelection(false, 2, []);
        normal.Reset(["A", "A", "", "B", "C"]);
        Assert.Equal(["A", "B"], normal.Selected);
    }
}

public sealed class StoreListsTests
{
    /// <summary>
    /// Sets just the id and the sorting; the remaining stock comes from the lambda each test
    /// passes.
    /// </summary>
    static MallPackageSetting P(int id, int sorting) => new() { packageId = id, sorting = sorting };

    [Fact]
    public void Gem_rows_put_sold_out_packages_last_and_the_energy_row_before_packages_of_sorting_0_or_more()
    {
        var energy = new EnergyPurchaseSetting();
        // Package 3 has -1 remaining and still sorts among those on sale, so just 0 counts as sold
        // out here.
        var remain = new Dictionary<int, int> { [1] = 0, [2] = 3, [3] = -1, [4] = 2 };
        var rows = StoreLists.GemRows(energy, false, [P(1, 1), P(2, 9), P(3, 0), P(4, -1)], id => remain[id]);
        // By sorting the order is 4 (-1), 3 (0), 1 (1), 2 (9). The energy row goes in before 3,
        // the first with 0 or more, and package 1 moves to the end because it is sold out.
        Assert.Equal(["4", "E", "3", "2", "1"], rows.Select(r => r is MallPackageSetting p ? p.packageId.ToString(CultureInfo.InvariantCulture) : "E"));
        // A sold-out energy row loses its place near the head and goes behind the packages.
        var soldOutEnergy = StoreLists.GemRows(energy, true, [P(2, 9)], id => remain[id]);
        Assert.IsType<EnergyPurchaseSetting>(soldOutEnergy[^1]);
        Assert.Null(StoreLists.GemRows(null, false, [P(2, 9)], id => remain[id])[0]); // no energy row: a blank cell at the head
    }

    /// <summary>
    /// Sorting gives 2, 4, 1, 3, with ties in input order. Item 2 is sold out and moves last, which
    /// leaves 4, 1, 3, 2.
    /// </summary>
    [Fact]
    public void Pool_rows_go_by_sorting_then_sold_out_last_both_stable()
    {
        StoreItemPoolSetting R(int id, int sorting) => new() { storeItemId = id, sorting = sorting };
        var rows = StoreLists.PoolRows([R(1, 2), R(2, 1), R(3, 2), R(4, 1)], r => r.storeItemId == 2 ? 0 : 1);
        Assert.Equal([4, 1, 3, 2], rows.Select(r => r.storeItemId));
    }
}

public sealed class SkinRulesTests
{
    /// <summary>
    /// A null price leaves unlockCost null, which is how a skin without a price is written.
    /// </summary>
    static CharacterSkinSetting Skin(string c, string s, HeroRarity r = HeroRarity.SSR, int? price = 980) =>
        new() { characterId = c, skinId = s, rarity = r, unlockCost = price is { } p ? new Game.Core.Records.CostData("GEM", "0", p) : null, showInShop = true };

    [Fact]
    public void The_list_fills_at_least_five_cells_and_a_skin_is_owned_by_any_obtained_record()
    {
        // Three skins are followed by two nulls, the blank cells. Six skins stay six, so five is a
        // minimum and not a page size.
        Assert.Equal([true, true, true, false, false], SkinRules.Entries([Skin("1001", "1"), Skin("1101", "1"), Skin("1202", "1")]).Select(e => e != null));
        Assert.Equal(6, SkinRules.Entries(Enumerable.Range(0, 6).Select(i => Skin("1001", i.ToString(CultureInfo.InvariantCulture)))).Count);
        // A record alone doesn't mean ownership; at least one must have obtained set.
        Assert.False(SkinRules.Owned([new PoseSkinUserRecord { obtained = false }]));
        Assert.True(SkinRules.Owned([new PoseSkinUserRecord { obtained = false }, new PoseSkinUserRecord { obtained = true }]));
    }

    /// <summary>
    /// Both ids go into a file name, so a path character or a blank in either one gives empty paths
    /// for the banner and the large picture alike.
    /// </summary>
    [Theory]
    [InlineData("1001", "2", "/Images/HeroSkin/heroImage_skin_1001S2.png", "/Images/HeroSkin/heroImage_skin_1001S2_cg.png")]
    [InlineData("../1001", "2", "", "")]
    [InlineData("1001", "2/..", "", "")]
    [InlineData("1001", "", "", "")]
    public void Skin_pictures_come_only_from_plain_ids(string c, string s, string banner, string cg)
    {
        Assert.Equal(banner, SkinRules.BannerPath(c, s));
        Assert.Equal(cg, SkinRules.CgPath(c, s));
    }

    /// <summary>
    /// A rarity without a colour, such as the cast 9, leaves the name bare instead of wrapping it
    /// in a tag.
    /// </summary>
    [Theory]
    [InlineData(HeroRarity.R, "<color=#2288CC>N</color>")]
    [InlineData(HeroRarity.SR, "<color=#9955CC>N</color>")]
    [InlineData(HeroRarity.SSR, "<color=#EE8800>N</color>")]
    [InlineData(HeroRarity.UR, "<color=#00BBBB>N</color>")]
    [InlineData((HeroRarity)9, "N")]
    public void The_confirmation_name_takes_its_raritys_colour(HeroRarity rarity, string expected) => Assert.Equal(expected, SkinRules.RarityName("N", rarity));

    /// <summary>
    /// The price is looked at first: without one the step is None, although the lambda says the
    /// player has enough.
    /// </summary>
    [Theory]
    [InlineData(null, true, SkinPurchaseStep.None)]
    [InlineData(980, true, SkinPurchaseStep.Confirm)]
    [InlineData(980, false, SkinPurchaseStep.Redirect)]
    public void The_purchase_button_confirms_redirects_or_does_nothing(int? price, bool enough, SkinPurchaseStep step) =>
        Assert.Equal(step, SkinRules.Purchase(Skin("1001", "1", price: price), _ => enough));

    /// <summary>
    /// The item id joins character and skin with two colons, and the amount is a long, hence 1L in
    /// the tuple.
    /// </summary>
    [Fact]
    public void An_unlock_shows_one_skin_item_of_character_and_skin()
    {
        var item = SkinRules.Reward(new PoseSkinUserRecord { characterId = "1001", skinId = "2" });
        Assert.Equal((AssetType.SKIN, "1001::2", 1L), (item.asset_type, item.asset_id, item.amount));
    }
}

public sealed class DailyWishRulesTests
{
    [Fact]
    public void Drawn_slots_leave_the_wheel_and_the_record_lists_them_newest_first_skipping_ids_without_a_row()
    {
        // Id 99 has no wheel slot and no reward row. It hides nothing on the wheel and is left out
        // of the list.
        var record = new DailyWishUserRecord { drawChance = 2, drawRecord = [3, 99, 7] };
        Assert.Equal([1, 2, 4, 5, 6, 8, 9, 10, 11, 12], Enumerable.Range(1, 12).Where(id => DailyWishRules.SlotShown(id, record.drawRecord)));
        // Without a draw record the whole wheel is shown.
        Assert.True(Enumerable.Range(1, 12).All(id => DailyWishRules.SlotShown(id, null)));
        var rows = DailyWishRules.Record(record, id => id <= 12 ? new DailyWishRewardSetting { rewardId = id } : null);
        // The draws are stored oldest first, so 3, 99, 7 is read backwards as 7, 99, 3, and 99
        // drops out.
        Assert.Equal([7, 3], rows.Select(r => r.rewardId));
        Assert.Empty(DailyWishRules.Record(null, id => new DailyWishRewardSetting { rewardId = id }));
        Assert.True(DailyWishRules.CanSpin(record));
        Assert.False(DailyWishRules.CanSpin(new DailyWishUserRecord { drawChance = 0 }));
        // A missing record counts as no spin left, the same as zero chances.
        Assert.False(DailyWishRules.CanSpin(null));
    }
}
