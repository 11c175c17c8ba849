/*
 * Checks the multi-player boss's decisions as plain function calls, with no screen host and no
 * server replies. Records made by the Team helper, or bare values, go into the static
 * MultiBossRules, and the last test calls MultiBossPage.FigureId. The lobby cases pass through the
 * local Reduce helper, which fills in the arguments a case does not care about and returns one
 * LobbyUpdate to be read flag by flag. The tests share only the Powers table, which none of them
 * writes to, so their order does not matter.
 */
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Modes.MultiBoss;
using Game.Settings;

namespace Game.Tests.Screens.Modes.MultiBoss;

/// <summary>The multi-player boss's rules: stage locks, the lobby's reducer, the stamina check, the settings' changes, the unlock teams.</summary>
public sealed class MultiBossRulesTests
{
    /// <summary>
    /// The rules turn a limit into its place in this table and back, so the order counts: 100000 is
    /// place 1, 10000000 is place 3, and place 0 holds 0, which means no limit.
    /// </summary>
    static readonly long[] Powers = [0, 100000, 1000000, 10000000, 100000000];

    /// <summary>
    /// An unlock index of 1 opens stage 1 but leaves stage 2 locked. In the last row index 0 is
    /// below stage 2 and the stage is still open, because zero unlock battles outweighs the index.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 3, 1, true)]    // no profile yet: locked
    [InlineData(true, 0, 3, 1, true)]     // unlock battles not won
    [InlineData(true, 1, 3, 1, false)]
    [InlineData(true, 1, 3, 2, true)]
    [InlineData(true, 0, 0, 2, false)]    // no unlock battles: never locked
    public void A_stage_is_locked_until_its_unlock_battles_are_won(bool hasProfile, int unlockIndex, int unlockBattles, int stageIndex, bool locked) =>
        Assert.Equal(locked, MultiBossRules.IsStageLocked(hasProfile ? new MultiBossUserProfile { unlockIndex = unlockIndex } : null,
            new MultiBossStageSetting { stageId = stageIndex.ToString(), index = stageIndex }, unlockBattles));

    /// <summary>
    /// The defaults give a private team of one: A leads, sits in place 1 and is not ready. An empty
    /// place is an empty string in the record, so a null m2 or m3 is turned into "".
    /// </summary>
    static MultiBossTeamRedisRecord Team(string leader = "A", string? m2 = null, string? m3 = null, bool r1 = false, bool r2 = false, bool r3 = false,
        bool h2 = false, bool h3 = false) => new()
    {
        teamId = "T1", leaderId = leader, member1Id = "A", member2Id = m2 ?? "", member3Id = m3 ?? "", isMember1Ready = r1, isMember2Ready = r2, isMember3Ready = r3,
        isMember2Helper = h2, isMember3Helper = h3, requiredPower = 100000, visibility = MultiBossTeamVisibility.PRIVATE,
    };

    /// <summary>
    /// The helper takes its flags in another order than the rule does. All three are bools, so
    /// swapping leave, battle and autoReady in this call would still compile.
    /// </summary>
    static LobbyUpdate Reduce(MultiBossTeamRedisRecord? t, string me, bool autoReady = false, TeamMember? before = null, bool leave = false, bool battle = false) =>
        MultiBossRules.Reduce(t, me, before ?? new TeamMember(), leave, battle, autoReady, Powers);

    [Fact]
    public void A_leader_who_is_not_ready_readies_itself_and_sees_the_leaders_controls()
    {
        var u = Reduce(Team(), "A");
        Assert.True(u.sendReady);
        Assert.True(u.member.isLeader);
        Assert.Equal([true, false, false], u.occupied!);
        Assert.True(u.showInvite && u.showStart && u.showSettings && u.showNotice);
        Assert.False(u.showReady || u.showCheckBoxes);
        // Null is a third answer beside true (restart) and false (stop), which the member test
        // below expects.
        Assert.Null(u.autoReadyTimer);
        Assert.True(u.isPrivate);
        Assert.Equal(1, u.powerIndex);
        Assert.False(Reduce(Team(r1: true), "A").sendReady);
    }

    [Theory]
    [InlineData(true, false, true)]   // automatic ready on, not ready: the 30 s start again
    [InlineData(true, true, false)]   // already ready: stopped
    [InlineData(false, false, false)] // off: stopped
    public void A_member_restarts_or_stops_automatic_ready_on_every_team_update(bool autoReady, bool ready, bool restart)
    {
        var u = Reduce(Team(m2: "B", r2: ready), "B", autoReady);
        Assert.Equal(restart, u.autoReadyTimer);
        // Automatic ready only runs its timer; the update itself must not send the ready request,
        // even in the first row.
        Assert.False(u.sendReady);
        Assert.True(u.showReady && u.showCheckBoxes);
        Assert.Equal(ready, u.readyShowsUnReady);
        Assert.False(u.autoStartTimer, "only the leader starts");
    }

    /// <summary>
    /// Members 1 and 2 are ready in each row, so r3 alone decides the first two. In the last row
    /// places 2 and 3 are helpers and the leader is the one fighter.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]   // full, all ready, no helper: counts down
    [InlineData(false, false, false, false)] // someone not ready: stopped
    [InlineData(true, true, true, true)]     // two helpers of three still leave one fighter
    public void The_leaders_automatic_start_runs_only_for_a_full_team_allowed_to_fight(bool r3, bool h2, bool h3, bool counts)
    {
        var u = Reduce(Team(m2: "B", m3: "C", r1: true, r2: true, r3: r3, h2: h2, h3: h3), "A");
        Assert.Equal(counts, u.startEnabled);
        Assert.Equal(counts, u.autoStartTimer);
        Assert.False(u.showNotice, "a full team");
        Assert.False(Reduce(Team(m2: "B", r1: true, r2: true), "A").autoStartTimer, "not full");
    }

    [Fact]
    public void An_empty_record_means_kicked_unless_leaving_or_in_battle_and_keeps_the_member_view()
    {
        var before = new TeamMember { userId = "B", pos = TeamMemberPosition.p2 };
        var kicked = Reduce(null, "B", before: before);
        Assert.True(kicked.kicked);
        // The very same instance has to come back: with no record to read, the view keeps the
        // member's last place instead of a blank one.
        Assert.Same(before, kicked.member);
        Assert.Null(kicked.occupied);
        Assert.False(kicked.autoStartTimer);
        Assert.False(Reduce(null, "B", leave: true).kicked);
        Assert.False(Reduce(null, "B", battle: true).kicked);
    }

    /// <summary>
    /// The second row meets every condition for using an item. Each row after it breaks just one of
    /// them: the switch, the remaining count, then the items owned.
    /// </summary>
    [Theory]
    [InlineData(5, 1, false, 0, 0, MultiBossRules.EnergyCheck.Enough)]
    [InlineData(0, 1, true, 2, 3, MultiBossRules.EnergyCheck.UseItem)]
    [InlineData(0, 1, false, 2, 3, MultiBossRules.EnergyCheck.NotEnough)]   // automatic use off
    [InlineData(0, 1, true, 0, 3, MultiBossRules.EnergyCheck.NotEnough)]    // no count left
    [InlineData(0, 1, true, 2, 0, MultiBossRules.EnergyCheck.NotEnough)]    // no item
    public void Short_of_stamina_an_energy_item_is_used_only_when_allowed(int stamina, int cost, bool auto, int count, long items, MultiBossRules.EnergyCheck expected) =>
        Assert.Equal(expected, MultiBossRules.CheckEnergy(stamina, cost, auto, count, items));

    /// <summary>
    /// The team starts out public with limit 100000, which is place 1. Null means "send nothing",
    /// so 0L in the third row is a real change that must not be mistaken for it.
    /// </summary>
    [Theory]
    [InlineData(true, 1, null, null)]                                // nothing changed
    [InlineData(false, 1, MultiBossTeamVisibility.PRIVATE, null)]
    [InlineData(true, 0, null, 0L)]                                  // back to "no limit"
    [InlineData(false, 3, MultiBossTeamVisibility.PRIVATE, 10000000L)]
    public void Team_settings_send_only_what_changed(bool publicOn, int powerIndex, MultiBossTeamVisibility? visibility, long? power)
    {
        var team = new MultiBossTeamRedisRecord { visibility = MultiBossTeamVisibility.PUBLIC, requiredPower = 100000 };
        Assert.Equal((visibility, power), MultiBossRules.SettingsChanges(team, publicOn, powerIndex, Powers));
        // A power that is not in the table gives -1; it is not rounded to a neighbouring step.
        Assert.Equal(-1, MultiBossRules.PowerIndex(Powers, 12345));
    }

    [Fact]
    public void Unlock_teams_name_the_formation_positions_of_their_heroes_and_skip_empty_places()
    {
        UserFormationPosition P(string id, string hero, FormationPositionType type = FormationPositionType.FRONT_LEFT) => new() { id = id, heroId = hero, positionType = type };
        var formation = new[] { P("pos1", "1001"), P("pos2", "1002"), P("pos3", "1203") };
        // The teams' own entries carry no id, so it has to be looked up in the formation by hero:
        // 1002 gives pos2. The position type comes from the team's entry, BACK_LEFT, and not from
        // the formation's FRONT_LEFT.
        var teams = MultiBossRules.UnlockTeams([[P("", "1002", FormationPositionType.BACK_LEFT), P("", "")], [], [P("", "1203", FormationPositionType.FRONT_CENTRE)]], formation);
        Assert.Equal(3, teams.Length);
        Assert.Equal(("pos2", FormationPositionType.BACK_LEFT), (teams[0].Single().positionId, teams[0].Single().position));
        // An empty team keeps its place in the result, so the third team stays at index 2.
        Assert.Empty(teams[1]);
        Assert.Equal("pos3", teams[2].Single().positionId);
    }

    /// <summary>
    /// The first lambda plays the check for an existing bundle: own answers for the boss's id,
    /// fallback for 1101. In the last row neither exists, yet 1101 is shown, so the id's form must
    /// be judged as well.
    /// </summary>
    [Theory]
    [InlineData("1301", true, true, "1301")]
    [InlineData("1301", false, true, "1101")]
    [InlineData("1301", false, false, "1301")]   // neither bundle: the boss's own generated figure
    [InlineData("../x", false, false, "1101")]   // not a plain id: never a path
    public void A_boss_figure_falls_back_to_the_stand_in_then_to_its_generated_figure(string id, bool own, bool fallback, string shown) =>
        Assert.Equal(shown, MultiBossPage.FigureId(id, "1101", p => (own && p.Contains(id)) || (fallback && p.Contains("1101")), h => "/Spines/Heros/" + h));
}
