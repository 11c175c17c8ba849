/*
 * Checks the rules behind the formation screens: drop decisions, unlock gates, the level-up plan,
 * sweep offers, gear and soul exchanges, and the formulas of the hero strip and widgets. No window
 * or host is started; each test builds its records in place, calls static methods and compares the
 * results. Helpers build settings rows, positions and slots, and others flatten a result into one
 * string, so that order, ids and amounts are compared together. The tests share only the Levels
 * table, which none of them changes.
 */
using System.Numerics;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.Widgets;
using Game.Settings;

namespace Game.Tests.Screens.Formation;

public sealed class FormationRulesTests
{
    /// <summary>
    /// A hero already standing on the target cell gives None whether it came from the board or the
    /// list, so that check has to win over the other. After it, a drag from the board gives Swap,
    /// even onto an empty cell, and one from the list gives Set. Null and the empty string both
    /// mean a cell without a hero.
    /// </summary>
    [Theory]
    [InlineData("1001", "1001", true, FormationDropAction.None)]
    [InlineData("1001", "1001", false, FormationDropAction.None)]
    [InlineData("1002", "1001", true, FormationDropAction.Swap)]
    [InlineData("1002", "1001", false, FormationDropAction.Set)]
    [InlineData(null, "1001", true, FormationDropAction.Swap)]
    [InlineData(null, "1001", false, FormationDropAction.Set)]
    [InlineData("", "1001", false, FormationDropAction.Set)]
    public void A_list_drop_moves_a_hero_on_the_board_and_places_one_from_the_list(string? onPosition, string hero, bool onBoard, FormationDropAction expected) =>
        Assert.Equal(expected, FormationRules.Decide(onPosition, hero, onBoard));

    [Fact]
    public void The_preview_takes_the_record_known_under_the_position_and_the_dropped_hero()
    {
        // The record belongs to another cell and another hero, so the result shows where each
        // field comes from: the cell from index 5, the hero from the argument, and the grade,
        // level and soul slot from the record.
        var saved = new UserFormationPosition
        {
            formationGradeId = 6, heroId = "1002", positionType = FormationPositionType.FRONT_LEFT,
            positionGrade = new UserFormationPositionGrade { formationGradeId = 6, heroLevel = 7 }, userSoulSlot = new UserSoulSlot { soulSlotId = "s6" },
        };
        var preview = FormationRules.Preview(5, "1101", saved);
        Assert.Equal((FormationPositionType.BACK_RIGHT, "1101", 6, 7, "s6"),
            (preview.positionType, preview.heroId, preview.formationGradeId, preview.positionGrade!.heroLevel, preview.userSoulSlot!.soulSlotId));
        // Without a saved record the preview still carries a positionGrade, at hero level 1.
        Assert.Equal(1, FormationRules.Preview(2, "1101", null).positionGrade!.heroLevel);
    }

    /// <summary>
    /// The battle index counts only inside chapter 4, where 10 is still shut and 11 opens. Chapter
    /// 5 is open at battle 0, and chapter 3 stays shut even at battle 20.
    /// </summary>
    [Theory]
    [InlineData(4, 10, false)]
    [InlineData(4, 11, true)]
    [InlineData(5, 0, true)]
    [InlineData(3, 20, false)]
    public void The_gear_tab_opens_past_battle_ten_of_chapter_four(int chapter, int battle, bool open) =>
        Assert.Equal(open, FormationRules.IsGearUnlocked(new UserProfile { chapter = chapter, battleIndex = battle }));

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void Detail_and_team_edit_views_need_six_heroes(int heroes, bool open)
    {
        // All six positions exist in both cases; those past the count hold an empty hero id. With
        // five heroes, i = 5 gets "", so the rule has to count filled positions, not the array's
        // length.
        var formation = new UserFormation
        {
            formationPosition = Enumerable.Range(0, 6).Select(i => new UserFormationPosition { positionType = (FormationPositionType)i, heroId = i < heroes ? "h" + i : "" }).ToArray(),
        };
        Assert.Equal(open, FormationRules.HasSixHeroes(formation));
        Assert.False(FormationRules.HasSixHeroes(null));
    }

    // ---------------- the level-up walk ----------------

    // Rows of the demo table's shape: row k is the step from level k - 1 to k.
    static readonly HeroLevelSetting[] Levels = Enumerable.Range(1, 40).Select(k => new HeroLevelSetting { heroLevel = k, exp = 100 * k + 10 * k * k }).ToArray();

    static HeroLevelExpCostSetting Row(string id, int costExp, int amount = 1) => new() { expCost = new CostData("ITEM", id, amount), costExp = costExp };

    /// <summary>
    /// Builds the ownership lookup the walk asks. Only the asset id is compared, and an id not
    /// listed falls to the default tuple with amount 0, so Owning() means nothing is owned.
    /// </summary>
    static Func<CostData, long> Owning(params (string id, long amount)[] owned) => c => owned.FirstOrDefault(o => o.id == c.assetId).amount;

    static string Items(LevelUpPlan plan) => string.Join(",", plan.Items.Select(i => $"{i.assetType}:{i.assetId}x{i.amount}"));

    [Fact]
    public void One_level_takes_rows_in_order_while_the_need_lasts_and_lists_later_owned_rows_with_none()
    {
        // Level 30 with 1390 of row 31's 4 000 (100·31 + 10·961 = 12 710): the need is 250 only for a table whose
        // next row is 1 640 — the Part's case, rows A (100) and B (500), owning five A and two B.
        var rows = Levels.Select(l => l.heroLevel == 31 ? new HeroLevelSetting { heroLevel = 31, exp = 1640 } : l).ToArray();
        // The need is 1640 - 1390 = 250. Steps of A round up from 2.5 to three, whose 300 covers
        // it, so B takes none; it is still listed, with 0, because two are owned.
        var plan = LevelUpWalk.Plan(30, 1390, 32, 1, rows, [Row("A", 100), Row("B", 500)], Owning(("A", 5), ("B", 2)));
        Assert.True(plan.CanSend);
        Assert.Equal(31, plan.Target);
        Assert.Equal("ITEM:Ax3,ITEM:Bx0", Items(plan));

        // Two A give 200 of the 250 and no B is owned. The plan is refused as a whole, with an
        // empty list instead of a part payment.
        var short2 = LevelUpWalk.Plan(30, 1390, 32, 1, rows, [Row("A", 100), Row("B", 500)], Owning(("A", 2)));
        Assert.Equal(LevelUpRefusal.NoItem, short2.Refusal);
        Assert.Empty(short2.Items);
    }

    [Fact]
    public void Several_levels_add_the_rows_between_and_an_amount_above_one_stays_within_the_owned_count()
    {
        // Level 1, no experience, five levels: rows 2 to 6 = 240 + 390 + 560 + 750 + 960 = 2 900.
        var five = LevelUpWalk.Plan(1, 0, 20, 5, Levels, [Row("A", 100), Row("B", 500)], Owning(("A", 4), ("B", 10)));
        Assert.Equal(6, five.Target);
        Assert.Equal("ITEM:Ax4,ITEM:Bx5", Items(five)); // 400 + 2 500 covers 2 900

        // A row that takes its item two units at a step: seven owned allow three steps, not four.
        var pairs = LevelUpWalk.Plan(1, 0, 20, 5, Levels, [Row("P", 300, amount: 2), Row("B", 500)], Owning(("P", 7), ("B", 10)));
        // 2 900 would take ten steps of P, but 7 / 2 allows three. The plan lists units, not
        // steps, hence six, and the seventh unit stays unspent.
        Assert.Equal("ITEM:Px6,ITEM:Bx4", Items(pairs)); // 900, then 2 000 of the remaining 2 000
    }

    /// <summary>
    /// 30 + 5 = 35 is cut to 32 by the player level, stands when the player is at 60, and 38 + 5 =
    /// 43 is cut to 40 by the table. The large stock of A keeps items from being the limit.
    /// </summary>
    [Theory]
    [InlineData(30, 32, 5, 32)] // the player level caps the target
    [InlineData(30, 60, 5, 35)]
    [InlineData(38, 60, 5, 40)] // the last level caps it
    public void The_target_is_the_lowest_of_the_press_the_player_level_and_the_last_level(int level, int player, int press, int target) =>
        Assert.Equal(target, LevelUpWalk.Plan(level, 0, player, press, Levels, [Row("A", 100)], Owning(("A", 100_000))).Target);

    /// <summary>
    /// A is owned in both cases, so the refusal comes from the cap and not from a lack of items.
    /// </summary>
    [Theory]
    [InlineData(32, 32)] // at the player level, though higher rows exist
    [InlineData(40, 60)] // at the last level
    public void At_the_cap_nothing_is_sent(int level, int player) =>
        Assert.Equal(LevelUpRefusal.LevelMax, LevelUpWalk.Plan(level, 0, player, 5, Levels, [Row("A", 100)], Owning(("A", 100))).Refusal);

    [Fact]
    public void No_item_owned_and_an_unowned_row_sends_nothing_or_leaves_the_row_out()
    {
        Assert.Equal(LevelUpRefusal.NoItem, LevelUpWalk.Plan(3, 0, 20, 1, Levels, [Row("A", 100)], Owning()).Refusal);
        // Level 2 costs 240. Z comes first but none is owned, so it is left out altogether, unlike
        // an owned row with nothing to take, which is listed with 0. Three steps of A then cover
        // the need.
        var plan = LevelUpWalk.Plan(1, 0, 20, 1, Levels, [Row("Z", 100), Row("A", 100)], Owning(("A", 9)));
        Assert.Equal("ITEM:Ax3", Items(plan));
    }

    [Fact]
    public void The_bar_reads_the_experience_over_the_next_row_and_is_full_past_the_last()
    {
        // Hides the static Row helper inside this test. It returns null past level 40, which is
        // how Bar learns that there is no next level and shows a full bar with dashes.
        HeroLevelSetting? Row(int k) => Levels.FirstOrDefault(l => l.heroLevel == k);
        Assert.Equal((0.5f, "120/240"), LevelUpWalk.Bar(1, 120, Row));
        Assert.Equal((1f, "-/-"), LevelUpWalk.Bar(40, 0, Row));
    }

    // ---------------- sweeps ----------------

    static BlitzSetting Sweep(int stamina, int perSweep) => new()
    {
        id = "B", stamina = stamina, fixedRewards = [new RewardSetting { assetType = AssetType.ITEM, assetId = "1005001", amount = perSweep }],
    };

    /// <summary>
    /// A shortage is divided by the reward of one sweep and rounded up, 7 / 3 to three. With
    /// nothing missing, the stamina is divided by the cost and rounded down, 59 / 6 to nine, and a
    /// cost of 0 must not reach that division. The last case shows that a shortage is offered in
    /// full even with no stamina left.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 6, 96, 3)] // missing 7, three a sweep: three sweeps
    [InlineData(0, 2, 6, 59, 9)] // nothing missing: what the stamina pays for
    [InlineData(-4, 2, 0, 59, 0)] // a sweep costs nothing: none offered
    [InlineData(1, 2, 6, 0, 1)]
    public void The_offer_covers_the_shortage_or_spends_the_stamina(long missing, int perSweep, int stamina, int ap, int offered) =>
        Assert.Equal(offered, SweepMath.Offered(missing, Sweep(stamina, perSweep), ap));

    /// <summary>
    /// The cost is stamina times sweeps and may equal what the player has: 6 of 6 passes, while ten
    /// sweeps need 60 and 59 falls short.
    /// </summary>
    [Theory]
    [InlineData(5, 6, 1, false)]
    [InlineData(6, 6, 1, true)]
    [InlineData(59, 6, 0, false)] // no sweep asked
    [InlineData(59, 6, 10, false)]
    public void A_sweep_needs_the_stamina_of_every_sweep(int ap, int stamina, int times, bool enough) =>
        Assert.Equal(enough, SweepMath.IsEnoughStamina(Sweep(stamina, 2), times, ap));

    [Fact]
    public void The_result_lines_count_up_from_what_the_player_had_when_the_sweep_was_sent() =>
        Assert.Equal([12L, 14L, 16L], Enumerable.Range(1, 3).Select(i => SweepMath.RunningCount(10, i, 2)));

    // ---------------- the detail view's exchanges ----------------

    static UserFormationPosition Position(int grade, params (string id, GearType type)[] gears) => new()
    {
        formationGradeId = grade,
        positionGrade = new UserFormationPositionGrade { formationGradeId = grade, userGears = gears.Select(g => new UserGear { userGearId = g.id, gearType = g.type, formationGradeId = grade }).ToArray() },
    };

    static string Gears(SwapGearData[]? list) => string.Join(",", (list ?? []).Select(g => $"{g.userGearId}@{g.formationGradeId}:{g.gearType}"));

    [Fact]
    public void A_whole_set_goes_to_the_other_grade_and_back_and_two_empty_sets_send_nothing()
    {
        // Both lists keep the same order, the first position's gears and then the second's; only
        // the grade ids change sides. A helmet on each side trades places, while the armor moves
        // alone.
        var swap = FormationExchange.WholeSetGear(Position(1, ("h1", GearType.HELMET), ("a1", GearType.ARMOR)), Position(2, ("h2", GearType.HELMET)))!;
        Assert.Equal("h1@1:HELMET,a1@1:ARMOR,h2@2:HELMET", Gears(swap.currGears));
        Assert.Equal("h1@2:HELMET,a1@2:ARMOR,h2@1:HELMET", Gears(swap.desiredGears));
        Assert.Null(FormationExchange.WholeSetGear(Position(1), Position(2)));
        // A missing other position gives null as well, even though this side has a helmet to move.
        Assert.Null(FormationExchange.WholeSetGear(Position(1, ("h1", GearType.HELMET)), null));
    }

    [Fact]
    public void A_single_piece_moves_with_the_other_grades_piece_of_its_type_and_an_empty_exchange_sends_nothing()
    {
        // Grade 2 wears no armor, so a1 moves with nothing coming back, and the helmets on both
        // sides stay out of the lists.
        var one = FormationExchange.SingleGear(Position(1, ("h1", GearType.HELMET), ("a1", GearType.ARMOR)), Position(2, ("h2", GearType.HELMET)), GearType.ARMOR)!;
        Assert.Equal(("a1@1:ARMOR", "a1@2:ARMOR"), (Gears(one.currGears), Gears(one.desiredGears)));
        var both = FormationExchange.SingleGear(Position(1, ("h1", GearType.HELMET)), Position(2, ("h2", GearType.HELMET)), GearType.HELMET)!;
        Assert.Equal("h1@2:HELMET,h2@1:HELMET", Gears(both.desiredGears));
        Assert.Null(FormationExchange.SingleGear(Position(1, ("h1", GearType.HELMET)), Position(2), GearType.BOOTS));
    }

    static UserSoulSlot Slot(string p) => new() { soulSlotId = "slot" + p, p1UserSoulId = p + "1", p2UserSoulId = p + "2", p3UserSoulId = p + "3", p4UserSoulId = "" };

    static string Ids(UserSoulSlot s) => $"{s.soulSlotId}:{s.p1UserSoulId},{s.p2UserSoulId},{s.p3UserSoulId},{s.p4UserSoulId}";

    [Fact]
    public void Souls_change_slots_whole_or_one_socket_and_the_current_lists_are_copies()
    {
        var a = Slot("a");
        var b = Slot("b");
        // The slot ids stay where they are and the soul ids cross over, the empty fourth socket
        // included. The later calls reuse a and b and expect their first contents, so an exchange
        // must not write to its arguments.
        var whole = FormationExchange.WholeSetSoul("F", a, b);
        Assert.Equal(["slota:b1,b2,b3,", "slotb:a1,a2,a3,"], whole.desiredSoulPositions!.Select(Ids));
        Assert.Equal(["slota:a1,a2,a3,", "slotb:b1,b2,b3,"], whole.currSoulPositions!.Select(Ids));
        Assert.NotSame(a, whole.currSoulPositions![0]);

        var third = FormationExchange.SingleSoul("F", a, b, SoulPositionType.p3);
        Assert.Equal(["slota:a1,a2,b3,", "slotb:b1,b2,a3,"], third.desiredSoulPositions!.Select(Ids));
        // Any names no single socket, so nothing crosses over and the desired list equals the
        // current one.
        Assert.Equal(["slota:a1,a2,a3,", "slotb:b1,b2,b3,"], FormationExchange.SingleSoul("F", a, b, SoulPositionType.Any).desiredSoulPositions!.Select(Ids));
        Assert.Equal("F", third.formationId);
    }

    // ---------------- the hero strip ----------------

    [Fact]
    public void The_strip_lists_positions_with_a_hero_back_right_first()
    {
        var formation = new UserFormation
        {
            formationPosition =
            [
                new() { positionType = FormationPositionType.FRONT_LEFT, heroId = "A" },
                new() { positionType = FormationPositionType.FRONT_CENTRE, heroId = "" },
                new() { positionType = FormationPositionType.FRONT_RIGHT, heroId = "C" },
                new() { positionType = FormationPositionType.BACK_RIGHT, heroId = "F" },
            ],
        };
        var (ids, map) = HeroScrollGroup.Strip(formation);
        // The strip runs against the order of the input and skips the empty front centre. The
        // map's keys are therefore icon indexes, not position numbers: icon 1 is front right.
        Assert.Equal(["F", "C", "A"], ids);
        Assert.Equal(new Dictionary<int, FormationPositionType> { [0] = FormationPositionType.BACK_RIGHT, [1] = FormationPositionType.FRONT_RIGHT, [2] = FormationPositionType.FRONT_LEFT }, map);
        Assert.Equal(1, HeroScrollGroup.StartIndex(map, FormationPositionType.FRONT_RIGHT));
        Assert.Equal(0, HeroScrollGroup.StartIndex(map, FormationPositionType.BACK_LEFT)); // no icon: the first
    }

    /// <summary>
    /// The upper bound is the smaller of the record and icon counts, less one: 6 and 3 give 2, 2
    /// and 4 give 1. Below zero the first icon is taken.
    /// </summary>
    [Theory]
    [InlineData(-3, 6, 3, 0)]
    [InlineData(99, 6, 3, 2)] // six records, three icons: the last icon
    [InlineData(1, 6, 3, 1)]
    [InlineData(5, 2, 4, 1)]
    public void A_selection_stays_among_the_icons_that_exist_and_show(int asked, int itemNum, int icons, int selected) =>
        Assert.Equal(selected, HeroItemIconScrollBar.ClampIndex(asked, itemNum, icons));

    /// <summary>
    /// The position is index / (count - 1), so a count of 1 would divide by zero and is answered
    /// with 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f)] // one icon: the strip does not scroll
    [InlineData(1, 3, 0.5f)]
    [InlineData(2, 3, 1f)]
    public void The_strip_position_of_an_icon_never_divides_by_zero(int index, int count, float position) =>
        Assert.Equal(position, HeroItemIconScrollBar.Normalized(index, count));

    /// <summary>
    /// A unit is 100, and the extra 0.2 is divided by distance / 100 * 2.5, but by no less than 1.
    /// At 20 that factor is 0.5, so the icon keeps its full size; at 400 it is 10, leaving 1.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(20f, 1.2f)] // within 1 / sensitivity of a unit: full size
    [InlineData(100f, 1.08f)] // a unit away: 1 + 0.2 / 2.5
    [InlineData(400f, 1.02f)]
    public void Icons_grow_towards_the_centre(float distance, float scale) =>
        Assert.Equal(scale, HeroItemIconScrollBar.ScaleAt(distance, 1.2f, 2.5f), 3);

    // ---------------- widgets ----------------

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 1)]
    [InlineData(24, 4)]
    [InlineData(99, 4)] // beyond the badges: the last
    public void The_inscription_badge_is_one_per_five_ranks(int upgradeRank, int badge) =>
        Assert.Equal(badge, GearIcon.InscriptionTier(upgradeRank, 5));

    /// <summary>
    /// The turn does not grow with the socket number, so it has to be looked up, not multiplied.
    /// Numbers outside 1 to 4 leave the border unturned.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 270f)]
    [InlineData(3, 90f)]
    [InlineData(4, 180f)]
    [InlineData(0, 0f)]
    [InlineData(7, 0f)]
    public void One_border_serves_four_sockets_turned_by_socket(int socket, float degrees) =>
        Assert.Equal(degrees, SoulSlotController.SocketRotation(socket));

    /// <summary>
    /// The larger of the two movements decides, whatever its sign: (5, -30) is mostly vertical, so
    /// it lifts a hero out of a horizontal list but scrolls a vertical one.
    /// </summary>
    [Fact]
    public void The_hero_list_mark_of_a_drag_scrolls_along_the_list_and_lifts_across_it()
    {
        Assert.True(FormationHeroIconController.ScrollsList(new Vector2(30, 5), horizontalList: true));
        Assert.False(FormationHeroIconController.ScrollsList(new Vector2(5, -30), horizontalList: true));
        Assert.True(FormationHeroIconController.ScrollsList(new Vector2(5, -30), horizontalList: false));
    }
}
