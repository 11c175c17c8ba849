/*
 * Checks the gear rules as plain functions and the gear screens as a player would meet them.
 * GearRulesTests feeds static methods with small cost tables made up in the tests and needs no
 * host. GearScreenTests gets a new FormationHost for each test, opens a page or popup through it,
 * runs frames so that the set-up takes effect, and then clicks nodes or calls the page's handlers.
 * Requests are read back with Sent, and Refuse plays the server's rejection, which must undo what
 * the client had already changed locally. Both classes join the CoreStatics collection, so xUnit
 * does not run them in parallel with each other.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.Gear;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;

namespace Game.Tests.Screens.Formation;

[Collection(CoreStatics.Name)]
public sealed class GearRulesTests
{
    /// <summary>
    /// A rank that is itself a multiple of five belongs to the next tier, so 5 gives 10. From 19
    /// on, the next multiple above the rank gets five more: 19 goes to 20 + 5 = 25, and 20 and 24
    /// both go to 25 + 5 = 30.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 10)]
    [InlineData(18, 20)]
    [InlineData(19, 25)]
    [InlineData(20, 30)]
    [InlineData(24, 30)]
    public void The_inscription_tier_ends_at_the_next_multiple_of_five_and_one_further_from_nineteen(int rank, int end) =>
        Assert.Equal(end, GearRules.TierEnd(rank));

    /// <summary>
    /// Rank k costs 100 * k gold, and the null at rank 4 is the gap on which the walk has to stop.
    /// </summary>
    static CostData[]? Gold(int k) => k == 4 ? null : [new CostData("GOLD", "0", 100 * k)];

    [Fact]
    public void A_gap_in_a_rank_table_ends_the_walk_and_the_affordable_count()
    {
        // Starting at rank 1, the walk pays 200 for rank 2 and 300 for rank 3, then meets the gap
        // at 4. It therefore reaches 3 instead of 6, with the gold summed into one entry of 500.
        var (reached, costs) = GearRules.Walk(Gold, 1, 6);
        Assert.Equal(3, reached);
        Assert.Equal(500, costs.Single().amount);
        // Affordable returns a number of ranks, not the rank reached. With plenty of gold the gap
        // leaves ranks 2 and 3, so 2; with 200 gold only rank 2 fits, so 1.
        Assert.Equal(2, GearRules.Affordable(Gold, 1, 6, c => c.Sum(x => x.amount) <= 10000));
        Assert.Equal(1, GearRules.Affordable(Gold, 1, 6, c => c.Sum(x => x.amount) <= 200));
    }

    [Fact]
    public void The_multi_gear_default_counts_affordable_ranks_of_every_gear_below_them_and_offers_at_least_one()
    {
        UserGear G(GearType t, int level) => new() { gearType = t, levelRank = level };
        // The gears start at different levels on purpose: a gear pays only for ranks above its
        // own, so the helmet joins in from rank 3.
        var gears = new[] { G(GearType.GLOVES, 1), G(GearType.HELMET, 2) };
        CostData[]? Row(GearType t, int k) => [new CostData("GOLD", "0", 100)];
        // Rank 2 costs the gloves' row only, rank 3 both rows.
        Assert.Equal(300, GearRules.MultiGearCosts(gears, 1, 3, Row).Single().amount);
        // Rank 2 costs 100 and rank 3 brings the total to 300, which just fits; rank 4 would add
        // two more rows and make it 500. The result 2 is the number of ranks counted from the
        // lowest gear, not a target level.
        Assert.Equal(2, GearRules.MultiGearDefault(gears, 10, Row, c => c.Sum(x => x.amount) <= 300));
        // With nothing affordable the count would be 0, but the result is held at 1.
        Assert.Equal(1, GearRules.MultiGearDefault(gears, 10, Row, _ => false));
        // A limit of 1 leaves no rank above the lowest gear, and the result is still 1 although
        // any cost is accepted.
        Assert.Equal(1, GearRules.MultiGearDefault(gears, 1, Row, _ => true));
    }

    /// <summary>
    /// The fill is not count / 5: four gems give 0.64, not 0.8. Counts above five stay at a full
    /// bar.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.22f)]
    [InlineData(4, 0.64f)]
    [InlineData(5, 1f)]
    [InlineData(7, 1f)]
    public void The_gem_bar_fills_by_lit_gems(int count, float fill) => Assert.Equal(fill, GearRules.GemFill(count));

    /// <summary>
    /// The bar is capped at 1 while the text keeps the true numbers, so 15 of 10 reads "15/10" on a
    /// full bar. A requirement of 0 has no ratio to show, so the bar is full and the text drops the
    /// slash.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 0.9f, "9/10")]
    [InlineData(15, 10, 1f, "15/10")]
    [InlineData(4, 0, 1f, "4")]
    public void A_gear_masters_progress_is_full_with_the_rank_alone_when_nothing_is_required(int rank, int required, float fill, string text)
    {
        Assert.Equal(fill, FormationGearMasterGearCell.Fill(rank, required));
        Assert.Equal(text, FormationGearMasterGearCell.Progress(rank, required));
    }

    [Fact]
    public void A_refining_seed_is_sixty_four_capitals_and_digits_and_never_the_same()
    {
        var a = FormationGearUpgradePage.NewSeed();
        // The anchors make the pattern cover the whole string, so a 65th character or a lower-case
        // letter fails it.
        Assert.Matches("^[A-Z0-9]{64}$", a);
        Assert.NotEqual(a, FormationGearUpgradePage.NewSeed());
        // The percentage is the gain over a plain roll: (2.5 - 1) * 100 = 150.
        Assert.Equal("150%", GearRules.MultiplierToPercentageString(2.5f));
    }
}

/// <summary>
/// The gear screens headless on the demo player: FRONT_LEFT's grade holds four gears, FRONT_CENTRE's only a helmet;
/// 3 forging stones (1002001), 30 refining stones (1002018) and 58,000 gold.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class GearScreenTests : IDisposable
{
    /// <summary>
    /// The profile values are set before the screens open. User level 20 puts the gear level cap at
    /// 40, far above the helmet's level 3, so a strengthen is not stopped by the cap unless a test
    /// lowers the level.
    /// </summary>
    readonly FormationHost _host = new(profile: p => { p["chapter"] = 6; p["level"] = 20; });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs two frames first so that an alert raised just before has appeared, which means that
    /// calling this moves the screen on. With several bars up it reads the last one in tree order,
    /// and with none it returns null.
    /// </summary>
    string? Alert()
    {
        _host.Host.RunFrames(2);
        return _host.Host.Loop.Root.DescendantsAndSelf()
            .Where(n => n.ActiveInHierarchy && n.GetComponent<CommonAlertBar>() != null)
            .Select(n => n.GetComponentInChildren<Text>()?.Value).LastOrDefault();
    }

    /// <summary>
    /// Looks the position up in the current formation on each call. The position must exist in the
    /// formation, or the callers fail on the null.
    /// </summary>
    UserFormationPosition Position(FormationPositionType t) => _host.Formations.curUserFormation.Value.GetFormationPosition(t)!;

    /// <summary>
    /// Opens the tabbed hero page on its equipment tab. Callers reach the gear page through
    /// nowPage, which is read after the five frames here.
    /// </summary>
    HeroTabBarPage GearTab(FormationPositionType t)
    {
        var tab = _host.Host.Push<HeroTabBarPage>(InjectedObjectID.HeroTabBarPage);
        tab.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, t);
        _host.Host.RunFrames(5);
        return tab;
    }

    /// <summary>
    /// The tab asked for is not necessarily the one shown: for a slot without a gear the page falls
    /// back to the rarity tab.
    /// </summary>
    FormationGearUpgradePage Upgrade(FormationPositionType t, GearType type, GearPageTab tab)
    {
        var page = _host.Host.Push<FormationGearUpgradePage>(InjectedObjectID.FormationGearUpgradePage);
        page.Setup(Position(t), type, tab);
        _host.Host.RunFrames(3);
        return page;
    }

    /// <summary>
    /// An item that is missing from the bag counts as 0, the same as a stack that has been used up.
    /// </summary>
    long Stack(string id) => _host.Items.GetUserItemById(id)?.amount ?? 0;

    [Fact]
    public void The_gear_tab_shows_four_slots_in_display_order_and_the_tiers_only_with_four_gears()
    {
        var tab = GearTab(FormationPositionType.FRONT_LEFT);
        var page = tab.nowPage!.GetComponent<FormationGearPage>()!;
        Assert.Equal([GearType.GLOVES, GearType.HELMET, GearType.ARMOR, GearType.BOOTS], page.gearCells.Select(c => c.gearIcon!.userGear!.gearType));
        // In the tab's narrower page the four slots stay inside their panel, clear of its edges.
        var slots = _host.Host.Find("Slots", page.Node).WorldBounds;
        foreach (var cell in page.gearCells)
        {
            // World bounds are compared so that parent scaling counts. The slot has to keep at
            // least 8 units from the left and the right edge of the panel.
            var b = cell.gearIcon!.Node.WorldBounds;
            Assert.True(b.X >= slots.X + 8 && b.XMax <= slots.XMax - 8, $"a slot {b} runs to the edge of its panel {slots}");
        }
        Assert.True(page.descriptionGroup!.ActiveSelf);
        Assert.False(page.enableGearMasterHints!.ActiveSelf);

        // The page variable is kept across the change of position, so this also requires the open
        // page to refresh itself instead of being replaced.
        tab.SetPosition(FormationPositionType.FRONT_CENTRE);
        _host.Host.RunFrames(2);
        Assert.Equal([false, true, false, false], page.gearCells.Select(c => c.gearIcon!.Node.ActiveSelf));
        // One gear out of four gives proficiency level 0, whatever the level of that gear is.
        Assert.Equal(Localization.Format("FormationGearPage_ProficiencyLevel", 0), page.enhancedLevel!.Value);
        Assert.True(page.enableGearMasterHints.ActiveSelf);
        // The handler answers with an alert and returns without opening the popup; both halves are
        // checked, since an alert over an opened popup would be wrong too.
        page.OnClickGearMaster();
        Assert.Equal(Localization.Get("FormationGearPage_NoGearAlert"), Alert());
        Assert.Null(_host.Host.Loop.Root.GetComponentInChildren<FormationGearMasterPopup>());
    }

    [Fact]
    public void The_gear_card_names_each_row_by_its_track_so_a_stat_given_twice_reads_twice_differently()
    {
        var position = Position(FormationPositionType.FRONT_LEFT);
        var helmet = position.positionGrade!.userGears!.First(g => g!.gearType == GearType.HELMET)!;
        var card = _host.Host.ShowPopup<FormationGearInfoBubble>(InjectedObjectID.FormationGearInfoBubble);
        card.Setup(position, helmet, true);
        _host.Host.RunFrames(2);
        // Rows of tracks that give nothing are switched off and must be left out, or their stale
        // texts would enter the comparison. The array order puts the rarity row first, which the
        // last check relies on.
        var names = new[] { card.rarityAttributes, card.valueAttributes, card.upgradeAttributes }.Where(a => a!.Node.ActiveSelf)
            .Select(a => a!.states[0].stateText!.Value).ToList();
        Assert.True(names.Count >= 2, "the helmet shows at least two rows");
        // Two tracks can raise the same stat, so the labels differ only if the track is part of
        // the name.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(FormationGearInfoBubble.TrackLabel(StatType.HP, "FormationGearPage_StateBase"), names[0]);
    }

    [Fact]
    public void An_empty_slot_opens_the_forging_preview_with_the_other_tracks_blocked_and_falls_back_to_it_from_another_tab()
    {
        // Asks for the refining tab on a slot with no gear. There is nothing to refine, so the
        // page has to land on the rarity tab, say why, and show the forging panel.
        var page = Upgrade(FormationPositionType.FRONT_CENTRE, GearType.GLOVES, GearPageTab.Value);
        Assert.Equal(GearPageTab.Rarity, page.nowGearPage);
        Assert.Equal(Localization.Get("FormationGearPage_NoGearAlert"), Alert());
        Assert.True(page.buildGearPage!.ActiveSelf);
        // Cell 0 is the rarity tab, the only one of use before a gear exists.
        Assert.All(page.leftBar!.cells.Where(c => c.index != 0), c => Assert.Equal(TabbarCellState.Block, c.state.Value));
        // The preview is of rarity rank 1, the rank a forged gear starts with.
        Assert.Equal(1, page.nextRaritySetting!.rank);
    }

    [Fact]
    public void A_tap_on_the_chosen_empty_slot_says_it_holds_no_gear_and_another_empty_slot_is_chosen()
    {
        // FRONT_CENTRE holds a helmet only.
        var page = Upgrade(FormationPositionType.FRONT_CENTRE, GearType.GLOVES, GearPageTab.Rarity);
        // The slots are indexed by the enum's numeric value, so reordering GearType would move
        // them; BOOTS sits at index 3.
        Assert.True(page.gearSlots[(int)GearType.GLOVES].selection!.ActiveSelf);
        _host.Host.Click(page.gearSlots[(int)GearType.GLOVES].gearSlot!);
        Assert.Equal(Localization.Get("FormationGearPage_NoGearAlert"), Alert());
        // Tapping the slot that is already chosen must not count as pressing the forge button,
        // which would spend stones.
        Assert.Empty(_host.Sent(UserGearManager.ForgingEvent));

        _host.Host.RunSeconds(0.3f);
        _host.Host.Click(page.gearSlots[(int)GearType.BOOTS].gearSlot!);
        Assert.Equal(GearType.BOOTS, page.curGearType);
        Assert.Equal([false, false, false, true], page.gearSlots.Select(s => s.selection!.ActiveSelf));
    }

    [Fact]
    public void Forging_sends_the_first_rarity_costs_takes_the_stones_at_once_and_a_refusal_gives_them_back()
    {
        var page = Upgrade(FormationPositionType.FRONT_CENTRE, GearType.GLOVES, GearPageTab.Rarity);
        // Forging does not wait for the server: the request goes out, two of the three stones are
        // taken and the other tabs open at once. Single also proves that one press sends one
        // request.
        page.OnClickBuild();
        var sent = _host.Sent(UserGearManager.ForgingEvent).Single();
        Assert.Equal(("GLOVES", 2), (sent.GetProperty("gearType").GetString(), sent.GetProperty("formationGradeId").GetInt32()));
        Assert.Equal(1, Stack("1002001"));
        Assert.All(page.leftBar!.cells.Where(c => c.index != 0), c => Assert.Equal(TabbarCellState.Normal, c.state.Value));
        // The bubble shows the gear the server makes: level 0, its first level-up being level table row 1.
        Assert.Equal("0", _host.Host.Find<FormationGearBuildSuccessBubble>().gearIcon!.levelText!.Value);
        // The refusal has to return the two stones, bringing the stack from 1 back to 3.
        _host.Refuse(UserGearManager.ForgingEvent, "FormationGearPage_NotEnoughCostAlert");
        Assert.Equal(3, Stack("1002001"));
    }

    [Fact]
    public void A_refused_strengthen_puts_the_level_back_and_the_level_buttons_alert_in_their_order()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Level);
        // The reference is kept through the request and its refusal, so the checks below need the
        // level to be changed and restored on this same object.
        var helmet = page.curUserGear!;
        Assert.Equal(3, helmet.levelRank);
        page.OnClickStrengthen();
        var sent = _host.Sent(UserGearManager.LevelRankUpEvent).Single();
        // The request carries the wanted end state, 3 + 1 = 4, and not the number of levels to
        // add.
        Assert.Equal(4, sent.GetProperty("desiredState").GetProperty("level").GetProperty("rank").GetInt32());
        Assert.Equal(4, helmet.levelRank);
        _host.Refuse(UserGearManager.LevelRankUpEvent);
        Assert.Equal(3, helmet.levelRank);

        // At the cap (twice the user level) the buttons alert instead of sending.
        _host.Get<Game.Net.GameAccountManager>().currentUserProfile!.level = 4;
        helmet.levelRank = 8;
        // The user level and the gear were changed directly, not through the page, so the gear is
        // chosen again before the button is pressed.
        page.OnSelectGear(GearType.HELMET);
        page.OnClickStrengthen();
        Assert.Equal(Localization.Get("FormationGearPage_ReachLevelLimitAlert"), Alert());
        // Sent keeps refused requests as well, so the one found here is the earlier strengthen and
        // the press at the cap has added none.
        Assert.Single(_host.Sent(UserGearManager.LevelRankUpEvent));
    }

    [Fact]
    public void Refining_to_the_next_rank_rolls_from_a_fresh_seed_and_sends_the_rolls_the_server_can_repeat()
    {
        // This helmet starts with refining rank 0 and 0 exp, so the totals computed below come
        // from this one request alone.
        var page = Upgrade(FormationPositionType.FRONT_CENTRE, GearType.HELMET, GearPageTab.Value);
        page.OnClickRefiningOne();
        var sent = _host.Sent(UserGearManager.ValueRankUpEvent).Single();
        var seed = sent.GetProperty("seed").GetString()!;
        Assert.Matches("^[A-Z0-9]{64}$", seed);
        var rolls = sent.GetProperty("multipliers").EnumerateArray().Select(m => m.GetInt32()).ToArray();
        var weights = _host.Get<GearValueRankUpCritWeightSettingManager>().GetCritWeightSettings();
        // Each multiplier depends on the seed, its index in the list and the weights, nothing
        // else. Changing the order of the rolls or skipping an index would break the match with a
        // recomputation from the same seed.
        Assert.Equal(rolls.Select((_, k) => PseudoRandom.ValueMultiplier(seed, k, weights)), rolls);
        // A roll is worth 50 exp times its multiplier, and the first rank needs 100. Rolls of 1
        // and 3 would give 50, then 200: the sum has passed 100 and was below it before the last
        // roll, so rolling ends there.
        var exp = 50 * rolls.Sum();
        Assert.True(exp >= 100 && exp - 50 * rolls[^1] < 100, "rolls stop once the rank is reached");
        var desired = sent.GetProperty("desiredState").GetProperty("value");
        // The exp sent is the running total, including what overshoots the rank; the 100 already
        // used is not subtracted.
        Assert.Equal((1, exp), (desired.GetProperty("rank").GetInt32(), desired.GetProperty("exp").GetInt32()));
        // Each roll costs one refining stone, so the amount equals the number of multipliers and
        // the stack falls from 30 by the same number.
        Assert.Equal(rolls.Length, sent.GetProperty("costs")[0].GetProperty("amount").GetInt32());
        Assert.Equal(30 - rolls.Length, Stack("1002018"));
        // The used rolls are cleared and a new seed is taken as soon as the request is out, so the
        // next refining cannot repeat these results.
        Assert.Empty(page.valueMultipliers);
        Assert.NotEqual(seed, page.seed);

        _host.Refuse(UserGearManager.ValueRankUpEvent);
        Assert.Equal(30, Stack("1002018"));
        // Refusal restores rank and exp together with the stones. The seed is not checked here.
        Assert.Equal((0, 0), (page.curUserGear!.valueRank, page.curUserGear.valueExp));
    }

    [Fact]
    public void Inscription_costs_stand_side_by_side_each_with_its_counts_clear_of_the_next_icon()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Upgrade);
        var shown = page.inscriptionCostIcons.Where(c => c.Node.ActiveSelf).ToList();
        // Also guards the loop below, which compares neighbours and would check nothing with fewer
        // than two costs shown.
        Assert.Equal(2, shown.Count); // gold and the inscription stone
        for (var i = 0; i + 1 < shown.Count; i++)
        {
            var counts = shown[i].costAmountText!.Node.WorldBounds;
            // Measures the node around the next icon rather than the icon itself, so the frame
            // must be clear of the counts too.
            var next = shown[i + 1].iic!.Node.Parent!.WorldBounds;
            Assert.True(counts.XMax <= next.X, $"cost {i}'s counts run under cost {i + 1}'s icon");
        }
    }

    [Fact]
    public void An_inscription_flies_a_gem_from_each_cost_to_the_gear_and_lights_the_next_gem_before_it_is_sent()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Upgrade);
        // The helmet has inscription rank 1, hence one lit gem out of five.
        Assert.Equal([true, false, false, false, false], page.GemGroup.Select(g => g.Lit));
        page.OnClickInscription();
        _host.Host.RunFrames(1);
        // Searches the tree anew on each call, because the effects exist for a short time only and
        // a stored list would keep those already removed.
        FormationGearInscriptionUpgradeEffect[] Flying() => _host.Host.Loop.Root.GetComponentsInChildren<FormationGearInscriptionUpgradeEffect>().ToArray();
        Assert.Equal(page.inscriptionCostIcons.Count(c => c.Node.ActiveSelf), Flying().Length);

        // Stops the clock at the end of the flight: the gems have arrived but still exist, and the
        // request has not gone out. Sending earlier, or removing the gems on arrival, would break
        // the checks here.
        _host.Host.RunSeconds(FormationGearInscriptionUpgradeEffect.FlightTime);
        var gear = page.inscriptionGearIcon!.WorldBounds.Center;
        Assert.All(Flying(), f => Assert.True(Vector2.Distance(f.Node.WorldBounds.Center, gear) < 2, "the gem ends on the gear"));
        Assert.Empty(_host.Sent(UserGearManager.UpgradeRankUpEvent));

        // A short moment later the effects are gone, exactly one request has been sent, and the
        // second gem is lit without waiting for a reply.
        _host.Host.RunSeconds(0.4f);
        Assert.Empty(Flying());
        Assert.Single(_host.Sent(UserGearManager.UpgradeRankUpEvent));
        Assert.Equal([true, true, false, false, false], page.GemGroup.Select(g => g.Lit));
    }

    [Fact]
    public void A_gem_lights_with_its_flare_once_and_shows_its_image_a_moment_later()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Upgrade);
        // Index 2 is the third gem, still dark at rank 1, so its lighting can be seen.
        var gem = page.GemGroup[2];
        gem.PlayEffect(true);
        // The second call finds the effect already enabled and must not start it over or light the
        // gem early.
        gem.PlayEffect(true);
        _host.Host.RunFrames(1);
        Assert.True(gem.skeletonGraphic!.ActiveSelf);
        Assert.False(gem.Lit);
        // The extra 0.1 s keeps the check off the exact frame on which the flare ends.
        _host.Host.RunSeconds(FormationGearInscriptionUpgradeEffectPart2.FlareTime + 0.1f);
        Assert.True(gem.Lit);
        Assert.False(gem.skeletonGraphic.ActiveSelf);
        // Switching the effect off resets its flag only; the gem that was lit stays lit.
        gem.PlayEffect(false);
        Assert.False(gem.isEffectEnabled);
        Assert.True(gem.Lit);
    }

    [Fact]
    public void Refining_from_rank_zero_names_the_stat_it_raises()
    {
        // At refining rank 0 the current value is 0, and the bar still has to name the stat and
        // show what the next rank brings, here 5.
        var page = Upgrade(FormationPositionType.FRONT_CENTRE, GearType.HELMET, GearPageTab.Value);
        Assert.Equal(0, page.curUserGear!.valueRank);
        var bar = page.refiningStateBar!;
        // Only the start of the text is compared, so the label may carry more after the stat's
        // name.
        Assert.StartsWith(Localization.Get(nameof(StatType.HP)), bar.stateText!.Value);
        Assert.Equal(("0", "5"), (bar.leftValue!.Value, bar.rightValue!.Value));
    }

    [Fact]
    public void Inscription_to_the_tier_end_buys_what_is_affordable_and_alerts_instead_of_sending_when_nothing_is()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Upgrade);
        page.OnClickOneClickInscription();
        // The request follows the gem animation, so time has to pass before it can be found.
        _host.Host.RunSeconds(1.6f);
        var sent = _host.Sent(UserGearManager.UpgradeRankUpEvent).Single();
        var desired = sent.GetProperty("desiredState").GetProperty("upgrade").GetProperty("rank").GetInt32();
        // The goal is the tier end, 5 from rank 1, but the costs may stop it sooner, so the exact
        // rank is left open. At least one rank must be bought, hence 2 as the lower bound.
        Assert.InRange(desired, 2, 5);
        // Next to the wanted state the request carries the state before the purchase, so this must
        // still be rank 1 although the client has moved on.
        Assert.Equal(1, sent.GetProperty("gearState").GetProperty("upgrade").GetProperty("rank").GetInt32());

        // Emptying this stack makes even one rank unaffordable. Boots are then chosen so that the
        // attempt starts from a gear the first purchase did not touch.
        _host.Get<UserItemManager>().GetUserItemById("1002001")!.amount = 0;
        page.OnSelectGear(GearType.BOOTS);
        page.UpgradeRankUp(true);
        Assert.Equal(Localization.Get("FormationGearPage_NotEnoughCostAlert"), Alert());
        // Still the one request from the first half, so the unaffordable attempt has sent nothing.
        Assert.Single(_host.Sent(UserGearManager.UpgradeRankUpEvent));
    }

    [Fact]
    public void The_gear_master_shows_the_lowest_ranks_tiers_and_the_gears_in_display_order()
    {
        var popup = _host.Host.ShowPopup<FormationGearMasterPopup>(InjectedObjectID.FormationGearMasterPopup);
        popup.Setup(Position(FormationPositionType.FRONT_LEFT));
        _host.Host.RunFrames(3);
        // The display order is fixed by the popup and compared as a sequence, so the same four
        // gears in another order fail.
        Assert.Equal([GearType.GLOVES, GearType.HELMET, GearType.ARMOR, GearType.BOOTS], popup.gearCells.Select(c => c.userGear!.gearType));
        Assert.All(popup.gearCells, c => Assert.True(c.levelGroup!.ActiveSelf));
        // Tabs count from 0, so 3 is the last, and switching to it has to show the inscription
        // group in each of the cells.
        popup.OnSwitchTab(3);
        Assert.All(popup.gearCells, c => Assert.True(c.upgradeGroup!.ActiveSelf));
        // The next tier's name keeps on one line beside its level: wrapped, 銘刻大師 stood over its Lv.
        for (var tab = 0; tab < 4; tab++)
        {
            popup.OnSwitchTab(tab);
            _host.Host.RunFrames(2);
            var next = popup.Node.FindDeep("RightStateText")!.GetComponent<Engine.Ui.Text>()!;
            // An empty text has no glyphs and would pass the line check below, so the label must
            // be visible and filled first.
            Assert.True(next.Node.ActiveInHierarchy && next.Value.Length > 0);
            Assert.All(next.Layout.Glyphs, g => Assert.Equal(0, g.Line));
        }
    }
    [Fact]
    public void Quality_names_and_master_labels_read_on_the_gear_panels()
    {
        var position = Position(FormationPositionType.FRONT_LEFT);
        var card = _host.Host.ShowPopup<FormationGearInfoBubble>(InjectedObjectID.FormationGearInfoBubble);
        card.Setup(position, position.positionGrade!.userGears!.First(g => g!.gearType == GearType.HELMET)!, true);
        _host.Host.RunFrames(2);
        // Unreadable returns the texts that fail, so an empty result is the pass, and a failure
        // lists the offenders.
        Assert.Empty(Legible.Unreadable(_host.Host.Loop, card.Node));
        // The card is switched off so that it does not stay on screen with the panel that is read
        // next.
        card.Node.SetActive(false);

        var master = _host.Host.ShowPopup<FormationGearMasterPopup>(InjectedObjectID.FormationGearMasterPopup);
        master.Setup(position);
        for (var tab = 0; tab < 4; tab++)
        {
            master.OnSwitchTab(tab);
            _host.Host.RunFrames(2);
            Assert.Empty(Legible.Unreadable(_host.Host.Loop, master.Node));
        }
        master.Node.SetActive(false);

        // Covers two states of the same page: FRONT_CENTRE has no gloves and shows the forging
        // preview, while FRONT_LEFT shows the inscription tab of a gear it owns.
        foreach (var (t, tab) in new[] { (FormationPositionType.FRONT_CENTRE, GearPageTab.Rarity), (FormationPositionType.FRONT_LEFT, GearPageTab.Upgrade) })
        {
            var page = Upgrade(t, GearType.GLOVES, tab);
            Assert.Empty(Legible.Unreadable(_host.Host.Loop, page.Node));
        }
    }

    [Theory]
    [InlineData(1)] // N
    [InlineData(2)] // R
    [InlineData(3)] // SR
    [InlineData(4)] // SSR
    [InlineData(7)] // UR
    public void The_refining_talents_bubble_names_the_gear_readably_in_its_rarity_s_hue(int rarityRank)
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.HELMET, GearPageTab.Value);
        // The rank is written to the live gear before the bubble opens, so one helmet can stand in
        // for each rarity.
        page.curUserGear!.rarityRank = rarityRank;
        _host.Host.Click(page.refiningInfoButton!);
        // Waits until the popup's fade is over, so that the colours are read at full strength.
        _host.Host.RunSeconds(UIManager.PopupFadeTime + 0.05f);
        var bubble = _host.Host.Find<FormationGearValueUpInfoBubble>();
        Assert.Empty(Legible.Unreadable(_host.Host.Loop, bubble.Node));
        // Lifted, not whitened: the rarity's strongest channel stays the name's.
        static int Strongest(Color c) => c.R >= c.G && c.R >= c.B ? 0 : c.G >= c.B ? 1 : 2;
        var rarity = _host.Get<GearSettingManager>().gearRaritySettingManager.GetRarityColor(rarityRank).ToColor();
        // Compares which channel is strongest, not the colours themselves, so the name may be
        // brighter than the rarity colour. With equal channels red wins over green and green over
        // blue.
        Assert.Equal(Strongest(rarity), Strongest(bubble.gearNameText!.Color));
    }

    [Fact]
    public void The_chosen_gear_is_a_picture_and_another_gear_is_chosen_by_its_icon()
    {
        var page = Upgrade(FormationPositionType.FRONT_LEFT, GearType.GLOVES, GearPageTab.Level);
        GearIcon Icon(GearType t) => page.gearSlots[(int)t].gearSlotEquipment!;
        // The chosen gear has no click action and the others do. After a click the two roles must
        // swap, so the actions have to be set anew on each change of gear.
        Assert.Null(Icon(GearType.GLOVES)._onClickAction);
        Assert.NotNull(Icon(GearType.HELMET)._onClickAction);

        _host.Host.Click(Icon(GearType.HELMET).Node);
        Assert.Equal(GearType.HELMET, page.curGearType);
        Assert.Null(Icon(GearType.HELMET)._onClickAction);
        Assert.NotNull(Icon(GearType.GLOVES)._onClickAction);
    }

    [Fact]
    public void A_gears_notice_dot_lies_clear_of_its_refining_rank()
    {
        var tab = GearTab(FormationPositionType.FRONT_LEFT);
        var icon = tab.nowPage!.GetComponent<FormationGearPage>()!.gearCells[0].gearIcon!;
        // Rank 1 makes the label "+1", the two glyphs counted below. At rank 0 the label would be
        // empty and there would be nothing for the dot to overlap.
        icon.userGear!.valueRank = 1;
        icon.Setup(icon.userGear, () => { }, 0.8f, 0.8f, false, true);
        icon.SetNotification(true);
        _host.Host.RunFrames(2);
        var dot = icon.notificationIcon!.WorldBounds;
        var glyphs = icon.valueText!.GetGlyphScreenRects();
        Assert.Equal(2, glyphs.Count);
        Assert.All(glyphs, g => Assert.False(g.screen.Overlaps(dot), $"dot {dot} over {g.screen}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_one_click_levels_popup_and_its_close_button_lie_inside_the_window(bool everyGear)
    {
        var popup = _host.Host.ShowPopup<FormationGearOneClickEnhancedBubble>(InjectedObjectID.FormationGearOneClickEnhancedBubble);
        var gears = Position(FormationPositionType.FRONT_LEFT).positionGrade!.userGears!;
        // The two overloads lay the popup out differently: one takes the whole list of gears, the
        // other a single gear with a target five levels up and a callback.
        if (everyGear) popup.Setup(gears);
        else popup.Setup(gears[0], gears[0].levelRank + 5, _ => { });
        _host.Host.RunFrames(3);
        var (w, h) = (_host.Host.Renderer.Width, _host.Host.Renderer.Height);
        // Goes through the whole visible subtree, since a child such as the close button can stick
        // out of a panel that itself fits. Hidden nodes are left out because their bounds do not
        // matter to the player.
        foreach (var node in popup.Node.FindDeep("Popup")!.DescendantsAndSelf().Where(n => n.ActiveInHierarchy))
        {
            var b = node.WorldBounds;
            Assert.True(b.X >= 0 && b.Y >= 0 && b.XMax <= w && b.YMax <= h, $"{node.Path} {b}");
        }
    }

    /// <summary>
    /// The counts follow from the demo player: FRONT_CENTRE owns a helmet but no gloves, so a
    /// helmet has one gear to swap with and gloves have none.
    /// </summary>
    [Theory]
    [InlineData(GearType.HELMET, 1)]
    [InlineData(GearType.GLOVES, 0)]
    public void The_swap_list_names_the_other_positions_gears_of_the_type_and_says_so_when_there_are_none(GearType type, int others)
    {
        var tab = GearTab(FormationPositionType.FRONT_LEFT);
        var cell = tab.nowPage!.GetComponent<FormationGearPage>()!.gearCells.Single(c => c.gearIcon!.userGear!.gearType == type);
        // Takes the player's way: the icon opens the info card, and the card's exchange button
        // opens the swap list. Frames run between the clicks because each node exists only after
        // the one before has opened it.
        _host.Host.Click(cell.gearIcon!.Node);
        _host.Host.RunFrames(2);
        _host.Host.Click(_host.Host.Find<FormationGearInfoBubble>().Node.FindDeep("ExchangeButton")!);
        _host.Host.RunFrames(2);
        var swap = _host.Host.Find<FormationGearSwapingPopup>();
        Assert.Equal(others, swap.cells.Count);
        var empty = swap.Node.FindDeep("EmptyText");
        Assert.Equal(others == 0, empty?.ActiveInHierarchy ?? false);
        // Checked in both cases, so the text node must exist and be filled even when it is hidden
        // because there are gears to list.
        Assert.Equal(Localization.Get("FormationGearSwapingPopup_Empty"), empty?.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_one_click_levels_rows_show_their_gears_as_pictures_and_the_max_button_lies_clear_of_the_gold()
    {
        var popup = _host.Host.ShowPopup<FormationGearOneClickEnhancedBubble>(InjectedObjectID.FormationGearOneClickEnhancedBubble);
        popup.Setup(Position(FormationPositionType.FRONT_LEFT).positionGrade!.userGears!);
        _host.Host.RunFrames(3);
        // Without a click action the icons are mere pictures.
        Assert.All(popup.gearCells, c => Assert.Null(c.gearIcon!._onClickAction));
        var max = popup.numberSelectionField!.maxButton!.Node;
        var gold = popup.iic!.Node;
        Assert.True(max.WorldBounds.Intersect(gold.WorldBounds).IsEmpty, $"max {max.WorldBounds} gold {gold.WorldBounds}");
        // Clear bounds do not prove that the button can be pressed, so a ray is cast at its
        // centre. The topmost hit must be the button or something inside it, not a node lying over
        // it.
        var hit = _host.Host.Loop.GetService<UiSystem>()!.Raycast(max.WorldBounds.Center);
        Assert.True(hit is { } h && (h.Node == max || h.Node.IsDescendantOf(max)), hit?.Node.Path);
        Assert.True(popup.Node.FindDeep("Popup")!.WorldBounds.Contains(max.WorldBounds.Position), "the max button inside the panel");
    }
}
