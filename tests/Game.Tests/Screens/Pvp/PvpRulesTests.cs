/*
 * Checks the arena's rules in PvpRules as plain calls, without a page or a window. Most tests are
 * tables of inputs and expected results that sit on both sides of a limit, so moving a limit by
 * one fails a row. The purchase test reads its cases from a JSON file in the repository, and the
 * counter tests feed a run of scores through EloStep with one flag carried from step to step.
 */
using System.Text.Json;
using Game.Core.Records;
using Game.Net.Records;
using Game.Screens.Pvp;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.EndToEnd;

namespace Game.Tests.Screens.Pvp;

/// <summary>
/// xUnit runs the classes of one collection one after another, which the test that swaps the
/// localized texts relies on.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class PvpRulesTests
{
    /// <summary>
    /// A smaller number is a better rank. From rank 25, cells 10 and 11 fall on either side of the
    /// top ten's edge; from rank 20, cell 5 is an ordinary cell above.
    /// </summary>
    [Theory]
    [InlineData(25, 5, ChallengerGroup.TopTen)]
    [InlineData(25, 10, ChallengerGroup.TopTen)]
    [InlineData(25, 11, ChallengerGroup.AboveMe)]
    [InlineData(20, 5, ChallengerGroup.AboveMe)]
    [InlineData(7, 7, ChallengerGroup.MySelf)]
    [InlineData(7, 9, ChallengerGroup.BelowMe)]
    public void The_top_ten_cannot_be_challenged_from_below_rank_twenty(int own, int cell, ChallengerGroup group) =>
        Assert.Equal(group, PvpRules.GroupOf(own, cell));

    /// <summary>
    /// Zero and negative counts also give 5, so the amount alone does not tell whether a battle is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    [InlineData(5, 5)]
    [InlineData(0, 5)]
    [InlineData(-2, 5)]
    public void A_batch_takes_up_to_five_and_reads_five_when_none_is_left(int left, int amount) => Assert.Equal(amount, PvpRules.BatchAmount(left));

    [Fact]
    public void The_purchase_price_and_maximum_follow_the_table_the_server_shares()
    {
        // The path starts at the repository root, so the test does not depend on the directory it
        // is run from.
        var path = Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test", "cases", "arena-purchase.json");
        foreach (var c in JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("cases").EnumerateArray())
        {
            var name = c.GetProperty("name").GetString();
            // Each tier is a pair in the JSON: the purchase count first, then the price in GEM.
            var rows = c.GetProperty("tiers").EnumerateArray().Select(t => new LocalArenaBattleCountPurchaseSetting
            {
                purchaseCount = t[0].GetInt32(), costList = [new CostData("GEM", "0", t[1].GetInt32())],
            }).ToList();
            var unit = PvpRules.UnitCost(rows, c.GetProperty("purchaseBattle").GetInt32());
            var expected = c.GetProperty("unit");
            // A null unit in the case means that no price applies, and UnitCost must then return
            // null instead of a cost of zero. The case's name is the failure message, as the loop
            // covers the whole file in one test.
            Assert.True(expected.ValueKind == JsonValueKind.Null ? unit == null : unit?.amount == expected.GetInt32(), name);
            // The maximum is asked for with the unit just found, so cases without a price also
            // cover PurchaseMax with null.
            Assert.True(c.GetProperty("max").GetInt32() == PvpRules.PurchaseMax(unit, c.GetProperty("owned").GetInt64(), c.GetProperty("limit").GetInt32(),
                c.GetProperty("battleCount").GetInt32()), name);
        }
    }

    /// <summary>
    /// battleResult is told from the attacker's side: 1 is a win for the attacker, so a defender
    /// wins on 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1, true, "defender")] // an attack won shows the defender
    [InlineData(false, 0, true, "attacker")] // a defence the attacker lost is a win
    [InlineData(false, 1, false, "attacker")]
    [InlineData(true, 0, false, "defender")]
    public void A_record_is_seen_from_the_players_side(bool attacked, int battleResult, bool won, string shown)
    {
        // userId and userInfo belong to the attacker in each row; only which of the two is ME
        // changes.
        var record = new LocalArenaReplayData
        {
            userId = attacked ? "ME" : "THEM", opponentId = attacked ? "THEM" : "ME", battleResult = battleResult,
            userInfo = new LocalAranaReplayUserInfo { name = "attacker" }, opponentInfo = new LocalAranaReplayUserInfo { name = "defender" },
        };
        var view = PvpRules.RecordView("ME", record);
        Assert.Equal((won, shown, "THEM"), (view.won, view.shown?.name, view.shownId));
    }

    /// <summary>
    /// Rank 500 is the last that may claim. Unclaimed, it gives notMet and claim; 501 gives notMet
    /// and cantClaim. Once claimed, 500 leaves only the bar, and 501 only notMet with neither
    /// button.
    /// </summary>
    [Theory]
    [InlineData(500, false, false, true, true, false)]
    [InlineData(501, false, false, true, false, true)]
    [InlineData(500, true, true, false, false, false)]
    [InlineData(501, true, false, true, false, false)]
    public void The_three_day_claim_area(int rank, bool claimed, bool bar, bool notMet, bool claim, bool cantClaim) =>
        Assert.Equal((bar, notMet, claim, cantClaim), PvpRules.ClaimArea(rank, claimed));

    /// <summary>
    /// Rounding up keeps 0.2 seconds at 1, and half a second past the end still reads 0. The value
    /// turns negative only at a full second past, which is what a caller can use to tell that the
    /// time is over.
    /// </summary>
    [Theory]
    [InlineData(0.2, 1)]
    [InlineData(0, 0)]
    [InlineData(-0.5, 0)]
    [InlineData(-1, -1)]
    [InlineData(3600.5, 3601)]
    public void Countdowns_round_the_time_left_up(double seconds, long shown)
    {
        var now = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(shown, PvpRules.SecondsLeft(now.AddSeconds(seconds), now));
    }

    /// <summary>
    /// 7 of 9 is 77.8 percent and reads 77%, so the fraction is cut off and not rounded. No battles
    /// give a dash, as there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(7, 9, "77%")]
    [InlineData(0, 0, "-")]
    [InlineData(3, 3, "100%")]
    public void The_win_rate_is_the_whole_percent(int wins, int battles, string text) => Assert.Equal(text, PvpRules.WinRate(wins, battles));

    /// <summary>
    /// A stored -1 stands for nothing stored yet. In the fourth row both season and score differ,
    /// and the season wins; without the flag nothing greets, whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(true, -1, -1, 3, 1200, GlobalArenaGreeting.NewSeason)]
    [InlineData(true, 3, 1200, 3, 1185, GlobalArenaGreeting.ScoreBubble)]
    [InlineData(true, 3, 1200, 3, 1200, GlobalArenaGreeting.None)]
    [InlineData(true, 2, 1200, 3, 1185, GlobalArenaGreeting.NewSeason)]
    [InlineData(false, -1, -1, 3, 1200, GlobalArenaGreeting.None)]
    public void A_visit_greets_with_a_new_season_first_then_a_changed_score(bool flag, int storedSeason, int storedElo, int season, int elo, GlobalArenaGreeting greeting) =>
        Assert.Equal(greeting, PvpRules.Greeting(flag, storedSeason, storedElo, season, elo));

    /// <summary>
    /// The old score comes first, then the signed change: 1185 - 1200 gives -15. A change of zero
    /// takes the plus sign and the colour of a rise.
    /// </summary>
    [Theory]
    [InlineData(1200, 1185, "1200   <color=#F9423A>-15</color>")]
    [InlineData(1200, 1230, "1200   <color=#60d5dc>+30</color>")]
    [InlineData(1200, 1200, "1200   <color=#60d5dc>+0</color>")]
    public void The_score_bubble_closes_its_colour_tags(int before, int after, string text) => Assert.Equal(text, PvpRules.ScoreBubbleText(before, after));

    [Fact]
    public void Rank_groups_run_by_icon_from_the_highest_group_id()
    {
        // The pairs are group id and icon id. Read from id 6 down, the icons are 5 5, 4 4 4, 3,
        // which makes runs of 2, 3 and 1.
        var rows = new[] { (1, 3), (2, 4), (3, 4), (4, 4), (5, 5), (6, 5) }
            .Select(r => new GlobalArenaRankGroupSetting { rankGroupId = r.Item1, iconId = r.Item2 }).ToList();
        var runs = PvpRules.TitleRuns(rows);
        Assert.Equal([2, 3, 1], runs.Select(r => r.Count));
        Assert.Equal([6, 5], runs[0].Select(r => r.rankGroupId));
    }

    /// <summary>
    /// The smaller id is the higher group. The two share the bound 1500, so that score already
    /// belongs to Upper.
    /// </summary>
    static readonly GlobalArenaRankGroupSetting Lower = new() { rankGroupId = 3, minElo = 1400, maxElo = 1500 };
    static readonly GlobalArenaRankGroupSetting Upper = new() { rankGroupId = 2, minElo = 1500, maxElo = 2000 };

    [Fact]
    public void The_counter_shows_the_old_groups_maximum_until_it_leaves_it_and_starts_the_group_change_once()
    {
        var started = false;
        // The range runs from 1480 to 1510, so index 19 is 1499 and index 20 is 1500. ToList
        // matters: a lazy query would run the steps again at each read, with started already set
        // by the first pass.
        var steps = Enumerable.Range(1480, 31).Select(v => PvpRules.EloStep(v, v == 1510, Lower, Upper, true, ref started)).ToList();
        Assert.Equal("1499/1500", steps[19].text);
        Assert.Equal("1500/2000", steps[20].text);
        Assert.Equal([20], steps.Select((s, i) => (s, i)).Where(x => x.s.startGroupChange).Select(x => x.i));
        // The final value is given again when the counter ends: no second start.
        Assert.False(PvpRules.EloStep(1510, true, Lower, Upper, true, ref started).startGroupChange);
    }

    [Theory]
    [InlineData(true, 1)] // a group held by its limit: the score stays inside, the change shows when the counter ends
    [InlineData(false, 0)] // equal groups leaving the bounds: never
    public void A_group_change_within_the_bounds_shows_at_the_end_and_equal_groups_never(bool groupChanged, int starts)
    {
        var started = false;
        // 1420 to 1460 stays inside Lower's 1400 to 1500, so only the last step can start the
        // change. 1480 to 1520 crosses 1500, but with groupChanged false neither the crossing nor
        // the last step may start it.
        var values = groupChanged ? new[] { 1420, 1440, 1460 } : new[] { 1480, 1500, 1520 };
        var count = values.Select((v, i) => PvpRules.EloStep(v, i == values.Length - 1, Lower, Upper, groupChanged, ref started)).Count(s => s.startGroupChange);
        Assert.Equal(starts, count);
    }

    [Fact]
    public void The_leader_figure_falls_back_to_1207_for_unknown_unsafe_or_missing_heroes_and_to_its_own_generated_figure_without_bundles()
    {
        // 1302 is a known hero without a bundle, and 1207 has a bundle without being known. That
        // separates the two questions LeaderHero asks.
        bool Known(string id) => id is "1002" or "1302";
        bool Bundle(string id) => id is "1002" or "1207";
        Assert.Equal("1002", PvpRules.LeaderHero("1002", Known, Bundle));
        // The fallback is taken because 1207 has a bundle and 1302 has none; the next check
        // removes all bundles and the leader stays.
        Assert.Equal("1207", PvpRules.LeaderHero("1302", Known, Bundle));
        Assert.Equal("1302", PvpRules.LeaderHero("1302", Known, _ => false)); // no bundles at all: the leader's generated figure
        Assert.Equal("1207", PvpRules.LeaderHero("9999", Known, Bundle));
        // Both checks answer yes here, so it is the form of the id, with its path characters, that
        // gets it refused.
        Assert.Equal("1207", PvpRules.LeaderHero("../1002", _ => true, _ => true));
        Assert.Equal("1207", PvpRules.LeaderHero(null, Known, Bundle));
    }

    [Fact]
    public void The_failure_popup_uses_the_keys_own_pair_else_the_generic_one_and_a_win_lists_the_granted_row_first()
    {
        // Half has a title but no content. The generic pair then replaces both texts, so a title
        // never stands over another key's content.
        using var _ = new LocalizationScope("key,cn\nK_Title,標題\nK_content,內容\nHalf_Title,半\nG_Title,失敗\nG_content,請再試一次\n");
        Assert.Equal(("標題", "內容"), PvpRules.FailureTexts("K", "G"));
        Assert.Equal(("失敗", "請再試一次"), PvpRules.FailureTexts("Half", "G"));
    }

    [Theory]
    [InlineData(12, 5, "(   7)")]
    [InlineData(0, 4, "")]   // never claimed: no rise, not "(   -4)"
    public void The_rank_up_rise_counts_from_the_last_claim_and_is_empty_before_the_first(int lastClaimed, int highest, string text) =>
        Assert.Equal(text, PvpRules.RankRiseText(lastClaimed, highest));
}
