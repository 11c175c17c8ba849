/*
 * Tests the rules behind the team edit screen by calling TeamEditRules and TeamEditFigure
 * directly, with no screen or host. The cases follow a team from its cached formation to its
 * rounds: heroes are dealt or arranged, counted against a limit and moved, ids from a reply are
 * taken over, and the teams are checked before a battle. Team builds the cached formations, so the
 * id assertions depend on its id scheme. Place and FollowRecordIds change the rounds they are
 * given, so their tests assert on the arrays passed in.
 */
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Formation;
using Game.Screens.Formation.TeamEdit;
using Game.Settings;
using Game.Tests.Core;

namespace Game.Tests.Screens.Formation;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so these tests never
/// overlap with the others that carry CoreStatics.Name.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class TeamEditRulesTests
{
    /// <summary>
    /// The index of a hero becomes both its position and the end of its record id: Team(1, "a",
    /// "b") gives r10 on position 0 and r11 on position 1. An empty string still makes a record,
    /// one that holds no hero.
    /// </summary>
    static UserFormation Team(int teamId, params string[] heroes) => new()
    {
        teamId = teamId,
        formationType = FormationType.NORMAL,
        formationPosition = heroes.Select((h, i) => new UserFormationPosition { id = $"r{teamId}{i}", heroId = h, positionType = (FormationPositionType)i }).ToArray(),
    };

    // Rounds by their heroes, "." an empty position: each hero starts in one round only, dealt in turn.
    [Theory]
    [InlineData(new[] { 3, 4, 5 }, "abcdef", "a..d..|.b..e.|..c..f")]
    [InlineData(new[] { 3, 3, 3 }, "ab.de", "a...e.|.b....|...d..")]
    [InlineData(new[] { 1, 5 }, "abcdef", "a.....|.bcdef")]
    [InlineData(new[] { 1, 1 }, "abcdef", "a.....|.b....")]
    [InlineData(new[] { 0, 2 }, "abcd", "a.c...|.b.d..")]
    public void The_formations_heroes_are_dealt_to_the_rounds_in_turn_each_to_one_round(int[] limits, string heroes, string expected)
    {
        // A dot becomes an empty hero instead of being dropped, so the heroes after it keep their
        // positions. In "ab.de" the gap takes no turn: a goes to round 0, b to 1, d to 2 and e
        // back to 0.
        var cached = Team(0, heroes.Select(h => h == '.' ? "" : h.ToString()).ToArray());
        // A full round is passed over and a limit of 0 never fills. With limits 1 and 5, a fills
        // round 0 and the other five go to round 1; with 1 and 1, c to f are left out.
        var rounds = TeamEditRules.Deal(cached, limits);
        Assert.Equal(expected, string.Join("|", rounds.Select(r => string.Concat(r.Select(e => e.heroId is { Length: > 0 } h ? h : ".")))));
        // A dealt hero keeps its position and the id of its cached record; only the round it
        // stands in is chosen by the deal.
        Assert.All(rounds.SelectMany(r => r).Where(e => e.heroId != ""), e => Assert.Equal($"r0{(int)e.positionType}", e.id));
    }

    [Fact]
    public void A_round_starts_with_the_heroes_on_its_positions_and_blank_entries_elsewhere()
    {
        var cached = Team(0, "a", "b", "c", "d", "", "f");
        var round = TeamEditRules.Arrangement(cached, [3, 4, 5]);
        // Position 4 has no hero but belongs to this round, so it keeps its record id r04. An
        // empty heroId alone therefore does not mark a blank entry; the Blank_ id does.
        Assert.Equal(["Blank_0", "Blank_1", "Blank_2", "r03", "r04", "r05"], round.Select(e => e.id));
        Assert.Equal(["", "", "", "d", "", "f"], round.Select(e => e.heroId));
    }

    [Theory]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 3, true, false)]
    [InlineData(3, 4, false, false)]
    [InlineData(0, 0, true, true)]
    [InlineData(0, 5, true, true)]
    public void A_round_passes_with_one_to_limit_heroes_and_a_limit_of_zero_always(int limit, int heroes, bool pass, bool canAdd)
    {
        // The first entries are filled up to the hero count and the rest stay empty. Under a limit
        // of 3, no heroes fail but may be added to, three pass and are full, and four fail both
        // ways.
        var round = Enumerable.Range(0, 6).Select(i => new UserFormationPosition { heroId = i < heroes ? "h" + i : "" }).ToArray();
        var result = TeamEditRules.LimitOf(limit, round);
        Assert.Equal((pass, canAdd), (result.Pass, result.CanAdd));
    }

    [Fact]
    public void A_hero_of_the_arrangement_changes_places_across_rounds_and_nothing_is_written()
    {
        var cached = Team(0, "a", "b", "c", "d", "e", "f");
        var rounds = new List<UserFormationPosition[]> { TeamEditRules.Arrangement(cached, [0, 1, 2]), TeamEditRules.Arrangement(cached, [3, 4, 5]) };
        // Hero a already stands in round 0, so putting it on entry 3 of round 1 is a swap: d goes
        // back to the entry a left. No record changes its hero, hence the null WriteTo.
        var placed = TeamEditRules.Place(rounds, 1, 3, "a", cached, [3, 4, 5]);
        Assert.Equal((false, (FormationPositionType?)null), (placed.Refused, placed.WriteTo));
        Assert.Equal("d", rounds[0][0].heroId);
        Assert.Equal("a", rounds[1][3].heroId);
    }

    [Fact]
    public void A_new_hero_on_a_blank_entry_takes_the_rounds_first_free_position_or_is_refused_when_none_is_free()
    {
        var cached = Team(0, "a", "", "c", "d", "e", "f");
        var rounds = new List<UserFormationPosition[]> { TeamEditRules.Arrangement(cached, [0, 1, 2]) };
        // Entry 4 is blank in this round, so it has no record to write. The hero is shown on entry
        // 4 while WriteTo names position 1, the only one of 0, 1 and 2 without a hero.
        var placed = TeamEditRules.Place(rounds, 0, 4, "new", cached, [0, 1, 2]);
        Assert.Equal((false, (FormationPositionType?)FormationPositionType.FRONT_CENTRE), (placed.Refused, placed.WriteTo));
        Assert.Equal("new", rounds[0][4].heroId);

        // With position 1 filled, all three positions of the round are held. The next hero has no
        // record to go to, so it is refused and its entry stays empty.
        cached.formationPosition![1].heroId = "new";
        var refused = TeamEditRules.Place(rounds, 0, 5, "other", cached, [0, 1, 2]);
        Assert.True(refused.Refused);
        Assert.Equal("", rounds[0][5].heroId);
    }

    [Fact]
    public void A_new_hero_on_a_record_whose_hero_also_stands_in_another_round_is_refused()
    {
        // Limits 4 and 4: position 0 and 1 start in both rounds.
        var cached = Team(0, "a", "b", "c", "d", "e", "f");
        var rounds = new List<UserFormationPosition[]> { TeamEditRules.Arrangement(cached, [0, 1, 2, 3]), TeamEditRules.Arrangement(cached, [4, 5, 0, 1]) };
        // Position 0 is in both rounds, so a stands in each of them on the record r00. Placing a
        // new hero there is refused, while c on position 2 stands in this round alone and its
        // record may be written.
        Assert.True(TeamEditRules.Place(rounds, 0, 0, "new", cached, [0, 1, 2, 3]).Refused);
        Assert.Equal("a", rounds[0][0].heroId);
        var placed = TeamEditRules.Place(rounds, 0, 2, "new", cached, [0, 1, 2, 3]);
        Assert.Equal((FormationPositionType?)FormationPositionType.FRONT_RIGHT, placed.WriteTo);
    }

    [Fact]
    public void A_reply_gives_the_first_entry_of_its_hero_the_records_id()
    {
        var rounds = new List<UserFormationPosition[]> { new[] { TeamEditRules.Blank(0), new UserFormationPosition { id = "Blank_1", heroId = "new" } } };
        // The match goes by heroId, since the local id Blank_1 is unknown to the reply. The record
        // of hero "none" matches no entry and changes nothing.
        TeamEditRules.FollowRecordIds(rounds, [new UserFormationPosition { id = "x", heroId = "none" }, new UserFormationPosition { id = "rec", heroId = "new" }]);
        Assert.Equal("rec", rounds[0][1].id);
    }

    public static TheoryData<BttleTeamCondition, int, int, string?> Limits => new()
    {
        { BttleTeamCondition.HeroLimit, 3, 4, "CampaignTowerWinConditionNotMeet" },
        { BttleTeamCondition.HeroLimit, 3, 3, null },
        { BttleTeamCondition.HeroLimit, 3, 0, "CampaignTowerWinConditionNotMeet" },
        { BttleTeamCondition.None, 3, 0, null },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_hero_limit_needs_one_to_its_number_of_selected_positions(BttleTeamCondition team, int param, int selected, string? alert)
    {
        // The only team has one hero and full members are asked for, yet 3 selected of 3 passes:
        // with a condition setting given, the six-record check does not stop these rows.
        var check = TeamEditRules.CheckBattle(new BattleConditionSetting { teamCondition = team, teamConParam = param }, selected, true, [Team(0, "a")]);
        Assert.Equal(alert, check.AlertKey);
        Assert.Equal(alert == null, check.Fire);
    }

    /// <summary>
    /// A known team without heroes stops a full member battle even beside a full team, while a team
    /// not known is passed over as long as another has heroes.
    /// </summary>
    public static TheoryData<string, bool, string?> EmptyTeams => new()
    {
        // Team ids by round: "-" a team not known (not yet received), "" a team without heroes.
        { "-", false, "Battle_TeamEmpty" },
        { "", false, "Battle_TeamEmpty" },
        { "a", false, null },
        { "-|-", true, "Battle_TeamEmpty" },
        { "abcdef|", true, "Battle_TeamEmpty" },
        { "abcdef|-", true, null },
    };

    [Theory]
    [MemberData(nameof(EmptyTeams))]
    public void A_battle_without_heroes_is_never_sent_whatever_its_conditions(string rounds, bool fullMember, string? alert)
    {
        // Splitting "" gives one empty string, so that row is a team with no records at all,
        // whereas "-" becomes a null team.
        var teams = rounds.Split('|').Select((r, i) => r == "-" ? null : Team(i, r.Select(c => c.ToString()).ToArray())).ToList();
        Assert.Equal(alert, TeamEditRules.CheckBattle(null, 0, fullMember, teams).AlertKey);
        var towerCondition = new BattleConditionSetting { teamCondition = BttleTeamCondition.None, winCondition = BattleWinCondition.DefeatAll };
        // A tower condition that sets no hero limit must not skip the check for empty teams, so
        // the same alert is expected with it.
        if (!fullMember) Assert.Equal(alert, TeamEditRules.CheckBattle(towerCondition, rounds.Length, false, teams).AlertKey);
    }

    [Fact]
    public void Full_member_battles_need_six_records_in_every_team_that_exists()
    {
        // Five heroes make five records here. They fail only when full members are asked for, and
        // a null second team is not counted as short.
        var five = Team(1, "a", "b", "c", "d", "e");
        Assert.Equal("CampaignTowerTeamMemberConditionWarning", TeamEditRules.CheckBattle(null, 0, true, [Team(0, "a", "b", "c", "d", "e", "f"), five]).AlertKey);
        Assert.True(TeamEditRules.CheckBattle(null, 0, true, [Team(0, "a", "b", "c", "d", "e", "f"), null]).Fire);
        Assert.True(TeamEditRules.CheckBattle(null, 0, false, [five]).Fire);
    }

    [Fact]
    public void Status_labels_name_each_heros_round_the_later_one_winning_and_round_one_takes_B_with_three_rounds()
    {
        // Hero b stands in teams 0 and 1 and takes the label of team 1. A single round needs no
        // labels, so its result is empty.
        var teams = new Dictionary<int, UserFormation> { [0] = Team(0, "a", "b"), [1] = Team(1, "b", "c"), [2] = Team(2, "d") };
        var two = TeamEditRules.StatusLabelKeys([0, 1], t => teams.GetValueOrDefault(t));
        Assert.Equal(("heroIcon_status_0", "heroIcon_status_1", "heroIcon_status_1"), (two["a"], two["b"], two["c"]));
        var three = TeamEditRules.StatusLabelKeys([0, 1, 2], t => teams.GetValueOrDefault(t));
        Assert.Equal(("heroIcon_status_1B", "heroIcon_status_2"), (three["c"], three["d"]));
        Assert.Empty(TeamEditRules.StatusLabelKeys([0], t => teams.GetValueOrDefault(t)));
    }

    [Theory]
    [InlineData("1203", "/Spines/Heros/1203/Hero1203")]
    [InlineData("9999", "/Spines/Heros/1203/Hero1203")]
    [InlineData("../../etc", "/Spines/Heros/1203/Hero1203")]
    [InlineData("1001", "/Spines/Heros/1001/Hero1001")]
    public void A_figure_is_the_heros_bundle_when_it_exists_else_hero_1203s_and_ids_that_leave_the_folder_are_refused(string heroId, string expected)
    {
        // The predicate plays the part of the file check: only paths with 1001 or 1203 exist, so
        // the other ids fall back to hero 1203. The expected text ends at the dot and leaves the
        // extension open.
        var path = TeamEditFigure.BundlePath(heroId, p => p.Contains("1001", StringComparison.Ordinal) || p.Contains("1203", StringComparison.Ordinal));
        Assert.StartsWith(expected + ".", path);
        Assert.Equal("", TeamEditFigure.PathOf("a/../b"));
    }
}
