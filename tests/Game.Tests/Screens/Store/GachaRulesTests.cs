/*
 * Checks the rules behind the gacha screens as plain calls, with no world, page or server.
 * GachaRules covers tabs, costs, pity, wish slots, the treasure box and the order of drawn heroes;
 * GachaResultTaps is stepped through its states by hand, and GachaResultPopup lends its curve and
 * its choice of icon. Rules that need settings take a lookup function, so the tests pass
 * GetValueOrDefault of small dictionaries, where an unknown id gives null. Arrange adds to the
 * owned list it is given, so that list must not be shared between tests.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Store.Gacha;
using Game.Settings;

namespace Game.Tests.Screens.Store;

public sealed class GachaRulesTests
{
    static GachaSetting S(string id, int sorting, GachaType type = GachaType.NORMAL) => new() { gachaId = id, sorting = sorting, gachaType = type };

    [Fact]
    public void Tabs_follow_sorting_and_leave_out_the_tutorials_gacha_only()
    {
        // The sorting values 0, 1, 1, 2, 3 give the order. "1" and "4" tie at 1 and keep the order
        // they came in, and "8" is dropped for its TUTOR type although it would sort first.
        var tabs = GachaRules.TabSettings([S("3", 3), S("1", 1), S("9", 0, GachaType.FRIENDSHIP), S("2", 2), S("8", 0, GachaType.TUTOR), S("4", 1, GachaType.ASTROLOGY)]);
        Assert.Equal(["9", "1", "4", "2", "3"], tabs.Select(t => t.gachaId));
    }

    /// <summary>
    /// Either condition is enough: level 50 opens it at VIP 0 and VIP 10 at level 1, while 49 with
    /// 9 misses both by one.
    /// </summary>
    [Theory]
    [InlineData(49, 9, true)]
    [InlineData(50, 0, false)]
    [InlineData(1, 10, false)]
    public void Astrology_opens_at_level_50_or_vip_10(int level, int vip, bool locked) => Assert.Equal(locked, GachaRules.IsAstrologyLocked(level, vip));

    /// <summary>
    /// Ids count from 1, so the index is id - 1 modulo count, brought back above zero: 1001 gives
    /// 1000 mod 4 = 0, 0 gives -1 and so 3, -6 gives -7 and so 1. With no banners the answer is -1
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(1001, 4, 0)]
    [InlineData(0, 4, 3)]
    [InlineData(-6, 4, 1)]
    [InlineData(7, 0, -1)]
    public void Banner_index_is_a_positive_modulo(int id, int count, int expected) => Assert.Equal(expected, GachaRules.BannerIndex(id, count));

    /// <summary>
    /// An id that is not a number, or is null, gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("1001", 1001)]
    [InlineData("x1", null)]
    [InlineData(null, null)]
    public void Tab_index_parses_the_id_or_has_none(string? id, int? expected) => Assert.Equal(expected, GachaRules.TabIndex(id));

    [Fact]
    public void Ten_draws_cost_ten_times_one_and_pity_counts_down_from_the_full_count()
    {
        var s = new GachaSetting { gachaId = "1", gachaItemType = AssetType.ITEM, gachaItemId = "1008001", gachaItemAmount = 150, maxJackpotCount = 90 };
        Assert.Equal(1500, GachaRules.DrawCost(s, 10).amount);
        // 90 - 37 = 53. A user record without an inner record, and no user record at all, both
        // count as step 0 and give the full 90.
        Assert.Equal(53, GachaRules.PityLeft(s, new UserGachaRecord { record = new GachaRecord { jackpotStep = 37 } }));
        Assert.Equal(90, GachaRules.PityLeft(s, new UserGachaRecord()));
        Assert.Equal(90, GachaRules.PityLeft(s, null));
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_wish_list_opens_at_100_draws(int draws, bool open) =>
        Assert.Equal(open, GachaRules.WishUnlocked(new UserGachaRecord { record = new GachaRecord { gachaCount = draws } }));

    [Fact]
    public void Wish_slots_show_the_wishes_then_empty_slots_and_none_without_a_record()
    {
        var record = new GachaRecord { wishRewardIds = ["1401", "2001"], obtainedWishRewardIds = ["2001"] };
        // "2001" is marked true because it also stands in obtainedWishRewardIds; the third slot
        // has no wish and so a null id.
        Assert.Equal([new WishSlot("1401", false), new WishSlot("2001", true), new WishSlot(null, false)], GachaRules.WishSlots(3, 3, record));
        // The second argument bounds the list: at 1 just the first wish is left.
        Assert.Equal([new WishSlot("1401", false)], GachaRules.WishSlots(3, 1, record));
        Assert.All(GachaRules.WishSlots(2, 3, null), s => Assert.Null(s.HeroId));
        Assert.All(GachaRules.WishSlots(2, 3, new GachaRecord()), s => Assert.Null(s.HeroId));
    }

    [Fact]
    public void The_treasure_box_caps_the_points_at_the_next_step_and_stands_full_when_all_are_claimed()
    {
        var rows = new Dictionary<int, GachaTrackRewardSetting> { [1] = new() { step = 1, point = 10 }, [2] = new() { step = 2, point = 100 } };
        GachaTrackRewardSetting? Row(int step) => rows.GetValueOrDefault(step);
        // Step 1 is claimed, so step 2 is next and needs 100; the 120 points are capped to that.
        Assert.Equal((100, 100), Have(GachaRules.Treasure(new GachaTrackRecord { point = 120, rewardStep = 1 }, Row)));
        Assert.Equal((0, 10), Have(GachaRules.Treasure(null, Row)));
        // There is no row for step 3, so the last claimed step's row is used and stands full. With
        // no rows at all, as below, both numbers are 0.
        Assert.Equal((100, 100), Have(GachaRules.Treasure(new GachaTrackRecord { point = 130, rewardStep = 2 }, Row)));
        Assert.Equal((0, 0), Have(GachaRules.Treasure(null, _ => null)));
        // Drops the row from the result so that the asserts compare just the two numbers.
        static (int, int) Have((int have, int need, GachaTrackRewardSetting? row) t) => (t.have, t.need);
    }

    static readonly Dictionary<string, HeroSetting> Heroes = new[] { "1101", "1205", "1401" }
        .ToDictionary(id => id, id => new HeroSetting { heroId = id, itemValue = 10 });

    [Fact]
    public void A_hero_is_new_only_on_its_first_card_and_its_encounter_plays_once()
    {
        var owned = new List<string> { "1205" };
        var show = GachaRules.Arrange(["1101", "1205", "1101"], owned, Heroes.GetValueOrDefault, id => id);
        // 1101 is new on its first card and known on its third; 1205 was in the owned list from
        // the start.
        Assert.Equal([true, false, false], show.Cards.Select(c => c.IsNew));
        // Owned heroes have an encounter too, so 1205 is listed; 1101 was drawn twice and is
        // listed once.
        Assert.Equal(["1101", "1205"], show.Encounters);
        // Arrange writes new heroes into the caller's list, which is why the next call no longer
        // finds 1101 new.
        Assert.Contains("1101", owned);
        // The same page opening: the hero is known now.
        Assert.False(GachaRules.Arrange(["1101"], owned, Heroes.GetValueOrDefault, id => id).Cards[0].IsNew);
    }

    [Fact]
    public void Ids_past_ten_unknown_heroes_and_path_like_ids_are_skipped()
    {
        // Eleven ids: ten copies of one hero, then another that falls past the limit of ten cards.
        var ids = Enumerable.Repeat("1101", 10).Concat(["1401"]).ToList();
        Assert.Equal(10, GachaRules.Arrange(ids, [], Heroes.GetValueOrDefault, id => id).Cards.Count);
        // Neither "9999" nor "../x" has a setting in Heroes, so both drop out and the hero after
        // them still gets its card.
        var show = GachaRules.Arrange(["9999", "../x", "1401"], [], Heroes.GetValueOrDefault, id => id);
        Assert.Equal(["1401"], show.Cards.Select(c => c.HeroId));
        Assert.Empty(GachaRules.Arrange([], [], Heroes.GetValueOrDefault, id => id).Cards);
    }

    /// <summary>
    /// The first four characters are the hero's id, whatever follows; a shorter name is returned
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("1104_Lv1", "1104")]
    [InlineData("1104", "1104")]
    [InlineData("11", "11")]
    [InlineData("110456", "1104")]
    public void An_encounter_names_its_hero_by_four_characters(string name, string hero) => Assert.Equal(hero, GachaRules.EncounterHeroId(name));

    [Fact]
    public void The_first_level_encounter_is_taken_when_its_bundle_exists()
    {
        // The second argument stands for the check that a bundle exists. When the _Lv1 path is
        // there that name wins, otherwise the plain id is used.
        Assert.Equal("1104_Lv1", GachaRules.EncounterName("1104", p => p == "/Spines/Heros/1104/HeroBG1104_Lv1.bundle"));
        Assert.Equal("1104", GachaRules.EncounterName("1104", p => p == "/Spines/Heros/1104/HeroBG1104.bundle"));
        Assert.Equal("/Spines/Heros/1104/HeroBG1104_Lv1.bundle", GachaRules.EncounterPath("1104_Lv1"));
    }

    [Fact]
    public void Taps_end_the_opening_cut_an_encounter_only_after_its_flash_and_move_on_only_when_allowed()
    {
        var taps = new GachaResultTaps();
        Assert.Equal(ResultTap.EndOpening, taps.OnTap(true));
        // OnTap just reports what a tap means. The caller sets the flags, and until openingCut is
        // set the same tap would ask to end the opening again.
        taps.openingCut = true;
        Assert.Equal(ResultTap.None, taps.OnTap(true)); // asked once
        taps.BeginEncounter();
        Assert.Equal(ResultTap.None, taps.OnTap(true)); // before the flash
        taps.canSkip = true;
        Assert.Equal(ResultTap.CutEncounter, taps.OnTap(true));
        // Same state as the line above, so it is the false argument that turns the tap into None.
        Assert.Equal(ResultTap.None, taps.OnTap(false));
        // True on the first call and false after it, so the code that follows an encounter's end
        // runs once, whether a tap or the clip's own end came first.
        Assert.True(taps.FinishEncounter());
        Assert.False(taps.FinishEncounter());
        // A finished encounter is not enough; the tap moves on only once canProcess is set.
        Assert.Equal(ResultTap.None, taps.OnTap(true));
        taps.canProcess = true;
        Assert.Equal(ResultTap.NextEncounter, taps.OnTap(true));
        taps.View = ResultView.Cards;
        Assert.Equal(ResultTap.Leave, taps.OnTap(true));
        // Once the page is leaving, further taps give None, so it cannot be left twice.
        taps.pageOut = true;
        Assert.Equal(ResultTap.None, taps.OnTap(true));
    }

    [Fact]
    public void Two_rows_of_five_reveal_alternately_and_take_taps_0_2_s_after_the_second_row()
    {
        var (top, bottom, taps) = GachaResultTaps.RevealTimes(5, 5);
        // The top row starts a card every 0.2 s; rounding hides the float error of the steps.
        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f], top.Select(t => MathF.Round(t, 3)));
        // The last lower card starts at 0.9 s, 0.1 s after the last upper one at 0.8 s. Taps count
        // from 1.3 s, which is 0.4 s after that start.
        Assert.Equal(0.9f, bottom[^1], 3);
        Assert.Equal(1.3f, taps, 3);
    }

    [Fact]
    public void The_pop_in_curve_overshoots_to_120_percent_and_settles()
    {
        var curve = GachaResultPopup.PopCurve();
        Assert.Equal(0, curve.Evaluate(0), 3);
        Assert.Equal(1.2f, curve.Evaluate(0.7f), 3);
        Assert.Equal(1, curve.Evaluate(1), 3);
    }

    [Theory]
    [InlineData(AssetType.HERO, "1401", GachaRewardIcon.Hero)]
    [InlineData(AssetType.TALISMAN, "12", GachaRewardIcon.Talisman)]
    [InlineData(AssetType.ITEM, "1091205", GachaRewardIcon.Spirit)]
    [InlineData(AssetType.ITEM, "1002001", GachaRewardIcon.Item)]
    [InlineData(AssetType.GEM, "0", GachaRewardIcon.None)]
    public void Result_popup_icons_by_kind(AssetType type, string id, GachaRewardIcon icon)
    {
        // For an ITEM the icon depends on the itemType of the setting looked up: SPIRIT gives
        // Spirit and MATERIAL gives Item. The other kinds are not in this table and are told apart
        // by their asset type.
        var items = new Dictionary<string, ItemSetting> { ["1091205"] = new() { itemId = "1091205", itemType = ItemType.SPIRIT }, ["1002001"] = new() { itemId = "1002001", itemType = ItemType.MATERIAL } };
        Assert.Equal(icon, GachaResultPopup.IconOf(new ItemData(type, id, 1), items.GetValueOrDefault));
    }
}
