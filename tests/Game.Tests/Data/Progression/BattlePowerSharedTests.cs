/*
 * Runs every shared case of power.json through a PlayerWorld built from the case's own tables and
 * player, and compares the resulting team power with the case's recorded one.
 */
using System.Text.Json;
using Game.Data.Progression;

namespace Game.Tests.Data.Progression;

/// <summary>The power of the shared cases, which the local server computes to the same digit.</summary>
public class BattlePowerSharedTests
{
    public static TheoryData<int, string> Cases => SharedCases.Rows("power.json", "cases");

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_power_of_the_current_team_is_the_servers(int index, string json)
    {
        var c = JsonDocument.Parse(json).RootElement;
        using var world = new PlayerWorld(c.GetProperty("tables"), c.GetProperty("player"));
        // Both floats are compared without tolerance, so even a changed order of additions can
        // fail a case.
        Assert.True(c.GetProperty("power").GetSingle() == world.Get<TotlePowerManager>().power,
            $"case {index}: {c.GetProperty("note").GetString()}: {world.Get<TotlePowerManager>().power} for {c.GetProperty("power").GetSingle()}");
    }
}
