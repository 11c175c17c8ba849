/*
 * Runs the repository's battle simulator script in a node process and checks that the log it
 * prints fits the client's BattleLog records. SimulatedLog returns the script's standard output
 * for a stage and seed, Wire.RoundTrip turns it into records, and the test then checks the log's
 * inner consistency. Node must be installed and the repository folder reachable. The expected end
 * reasons belong to the given seeds, so a change to the simulator's rules can call for new ones.
 */
using System.Diagnostics;
using Game.Battle;
using Game.Tests.EndToEnd;
using Game.Tests.Net.Records;

namespace Game.Tests.Battle;

/// <summary>The local server's simulated logs read into the client's battle-log records and write back unchanged.</summary>
public class SimulatedBattleLogTests
{
    static string SimulatedLog(string stage, int seed)
    {
        var script = Path.Combine(DevServer.FindRepositoryRoot(), "devserver", "test-support", "battle-log.js");
        var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { script, stage, seed.ToString() }) start.ArgumentList.Add(arg);
        using var node = Process.Start(start)!;
        // Both streams are read while the script runs. A child that fills an unread pipe stops and
        // waits, and the wait below would then time out.
        var stdout = node.StandardOutput.ReadToEndAsync();
        var stderr = node.StandardError.ReadToEndAsync();
        Assert.True(node.WaitForExit(DevServer.Timeout), "the simulator script hangs");
        Assert.True(node.ExitCode == 0, stderr.Result);
        return stdout.Result;
    }

    [Theory]
    [InlineData("D-1", 7, "Atk Win")]
    [InlineData("D-2", 3, "Over round limit")]
    public void A_simulated_log_decodes_and_round_trips(string stage, int seed, string reason)
    {
        var log = Wire.RoundTrip<BattleLog>(SimulatedLog(stage, seed));

        Assert.Equal(stage, log.battleId);
        Assert.Equal(0, log.roundLogs![0].round);
        var actions = log.roundLogs.SelectMany(r => r.actions!).ToList();
        // In the closing action the executor field holds the end reason, not a unit's serial id.
        Assert.Equal((ActionDisplayType.BattleEnd, reason), (actions[^1].displayType, actions[^1].executor));
        Assert.Equal(reason == "Atk Win", log.isWin);
        var units = log.attackTeam!.heroes!.Concat(log.defenseTeam!.heroes!).Select(h => h.serialId).ToHashSet();
        Assert.All(actions.Where(a => a.displayType is ActionDisplayType.Attack or ActionDisplayType.Skill), a => Assert.Contains(a.executor, units));
        Assert.All(actions.SelectMany(a => a.state!), s => Assert.InRange(s.CURRENT_HP, 0, s.MAX_HP));
        if (stage == "D-1")
        {
            var kinds = actions.SelectMany(a => a.infos!).Select(i => i.skillType).ToHashSet();
            // Superset takes the required set first: these five kinds must occur, and further
            // kinds may.
            Assert.Superset(new HashSet<InfoSkillType> { InfoSkillType.SharedDamage, InfoSkillType.PercentageDOT, InfoSkillType.GodDamage, InfoSkillType.Evade, InfoSkillType.Heal }, kinds);
            Assert.Contains(actions, a => a.displayType == ActionDisplayType.GodSkill && a.teamState!.Count > 0);
        }
    }
}
