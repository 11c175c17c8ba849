/*
 * Tests a team's total power in a world built from the shared case file, whose tables and player
 * data can be changed before the world starts. The manager remembers the last power it computed,
 * so the order of reads matters: a change is measured against the previous reading. Further tests
 * follow that change into the level-up effect, add a campsite bonus through a replaced service,
 * and push the total past the range of its number types.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Data.Progression;

public class TotlePowerManagerTests
{
    // The shared case of one hero (ATK 1000, HP 5000, PHY_DEF 300, MAG_DEF 300) on an otherwise empty team: power 6030.
    static JsonNode OneHero() => JsonNode.Parse(SharedCases.Read("power.json").GetProperty("cases")[0].GetRawText())!;

    /// <summary>
    /// Services given here are handed to the host's options, which lets a test put its own
    /// ICampsiteBonus in place.
    /// </summary>
    static PlayerWorld World(JsonNode c, Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? services = null) =>
        new(JsonSerializer.SerializeToElement(c["tables"]), JsonSerializer.SerializeToElement(c["player"]),
            services == null ? null : o => o.AddServices(services));

    sealed class FlatCampsite(float bonus) : ICampsiteBonus
    {
        /// <summary>
        /// An empty position passes a null hero and gets 0, so only occupied positions add to the
        /// team's percentage.
        /// </summary>
        public CampsiteSystemBonusSetting GetBonusSetting(UserHero? hero) => new() { bonusValue = hero == null ? 0 : bonus };
    }

    [Fact]
    public void The_power_its_record_its_change_the_team_totals_and_one_positions_power()
    {
        using var world = World(OneHero());
        var power = world.Get<TotlePowerManager>();
        Assert.Equal(0, power.powerRecord);
        // Nothing computed before: no earlier power, so no change (not a jump from 0 to the whole power).
        var first = power.powerData;
        Assert.Equal((6030f, 6030f, 0f), (first.originPower, first.totlePower, first.addPower));
        // This second read computes anew and compares with the 6030 recorded by the first, hence a
        // change of 0. That is why the first result was kept in a variable.
        var again = power.powerData;
        Assert.Equal((6030f, 0f), (again.originPower, again.addPower));
        Assert.Equal("6030", power.GetPowerSimplify());
        Assert.Equal([StatType.ATK, StatType.HP, StatType.PHY_DEF, StatType.MAG_DEF], power.AllStat.statDic.Keys);
        Assert.Equal([1000f, 5000f, 300f, 300f], power.AllStat.statDic.Values);
        var position = world.Get<UserFormationManager>().GetCurrentUserFormation().formationPosition![0];
        Assert.Equal(6030f, power.GetHeroPower(position));
        // The second position is empty and yields 0 for a stat, without failing.
        Assert.Equal(0f, power.GetStat(world.Get<UserFormationManager>().GetCurrentUserFormation().formationPosition![1], StatType.HP));
    }

    [Fact]
    public void Picking_the_team_again_before_any_power_was_read_shows_no_jump_from_zero()
    {
        // The tutorial picks team 0 again before the player's power was ever shown: the power bar has no earlier power.
        using var world = World(OneHero());
        world.Get<UserFormationManager>().SetTeamId(FormationType.NORMAL, "0");
        world.Host.Host.RunFrames(2);
        var effect = world.Host.Host.Find<Game.Ui.Common.FormationLevelUpEffect>();
        Assert.Equal(0f, effect.battlePowerCore!.Alpha); // no power part: nothing changed
        Assert.Equal("", effect.battlePowerTMP!.Value);

        // Once a power is recorded, a change counts from it.
        world.Get<UserFormationManager>().SetTeamId(FormationType.NORMAL, "1");
        world.Host.Host.RunFrames(2);
        // The first effect can still be found, so the filter skips it to reach the one made by
        // this change of team.
        var loss = world.Host.Host.Find<Game.Ui.Common.FormationLevelUpEffect>(e => e != effect);
        Assert.Equal(("6030", "<#F9423A>-6030"), (loss.battlePowerTMP!.Value, loss.battlePowerAddTMP!.Value));
    }

    [Fact]
    public void The_campsite_bonus_of_each_placed_hero_is_a_team_percentage_of_every_stat()
    {
        using var world = World(OneHero(), s => s.AddSingleton<ICampsiteBonus>(new FlatCampsite(10)));
        // ATK 1000 counts at 0.7, HP 5000 at 1 and each defence of 300 at 0.55, which makes 6030.
        // With 10 % on each stat the parts become those in the sum, 6633 in all.
        Assert.Equal(6633f, world.Get<TotlePowerManager>().power); // ceiling(770 + 5500 + 181.5 + 181.5)
    }

    [Fact]
    public void A_power_beyond_the_64_bit_range_is_written_at_its_end()
    {
        var c = OneHero();
        // A float ends near 3.4e38, so this HP still fits alone; filling a second position as well
        // carries the team's total over the limit to infinity.
        c["tables"]!["HeroSettings"]![0]!["hp"] = 3e38;
        c["player"]!["formations"]![0]!["formationPosition"]![1]!["heroId"] = "p";
        using var world = World(c);
        var power = world.Get<TotlePowerManager>();
        Assert.True(float.IsPositiveInfinity(power.power));
        // The limit is 9223372036.85 thousand millions, so the expected .9 also shows that the
        // last digit is rounded and not cut off.
        Assert.StartsWith("9223372036.9", power.GetPowerSimplify()); // long.MaxValue in thousand millions
    }
}
